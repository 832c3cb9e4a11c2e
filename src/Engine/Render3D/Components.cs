using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.UI;

namespace Engine.Render3D;

/// <summary>
/// What the 3D world of one runtime holds: the enabled renderers, cameras, lights, shadows and billboard batches.
/// Components enter on enable and leave on disable, so the window host never walks the object tree.
/// </summary>
public sealed class World3D
{
    static readonly ConditionalWeakTable<Runtime, World3D> worlds = new();

    public static World3D For(Runtime runtime) => worlds.GetValue(runtime, static _ => new World3D());
    public static World3D Current => For(Runtime.Current);

    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Camera3D> Cameras = new();
    internal readonly List<Light3D> Lights = new();
    internal readonly List<ContactShadow> Shadows = new();
    internal readonly List<BillboardBatch> Billboards = new();
    internal readonly List<StageView> Stages = new();

    /// <summary>The stage views shown now; each is drawn by its own camera over the UI below it.</summary>
    public IReadOnlyList<StageView> ActiveStages => Stages;

    public IReadOnlyList<MeshRenderer> ActiveRenderers => Renderers;
    public IReadOnlyList<Light3D> ActiveLights => Lights;

    /// <summary>The camera that draws: the enabled one with the highest priority (the later one on a tie).</summary>
    public Camera3D? LiveCamera
    {
        get
        {
            Camera3D? best = null;
            foreach (var c in Cameras)
                if (c.IsActiveAndEnabled && !c.EffectsPass && c.StageLayer == 0 && (best == null || c.Priority >= best.Priority)) best = c;
            return best;
        }
    }

    /// <summary>The enabled camera of the effects pass, if any: it draws the effects layer over the world.</summary>
    public Camera3D? EffectsCamera
    {
        get
        {
            foreach (var c in Cameras) if (c.IsActiveAndEnabled && c.EffectsPass) return c;
            return null;
        }
    }

    /// <summary>Draw calls the last drawn frame used (window host only).</summary>
    public int LastDrawCalls { get; internal set; }
}

/// <summary>Draws a mesh with a material at its object's place.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>
    /// 0: the world, drawn by the live camera; <see cref="EffectsLayer"/>: drawn only by the effects camera's pass;
    /// <see cref="FirstStageLayer"/> and above: drawn only by the stage view of that layer.
    /// </summary>
    public int Layer { get; set; }
    public const int EffectsLayer = 1, FirstStageLayer = 2;

    /// <summary>A sphere in world space holding the whole mesh as placed now (for leaving unseen parts undrawn).</summary>
    public (Vector3 Centre, float Radius) WorldBounds()
    {
        if (Mesh == null) return (Transform.Position, 0);
        var placement = Transform.LocalToWorld;
        var centre = Vector3.Transform((Mesh.BoundsMin + Mesh.BoundsMax) / 2, placement);
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return (centre, (Mesh.BoundsMax - Mesh.BoundsMin).Length() / 2 * scale);
    }

    protected internal override void OnEnable() => World3D.For(GameObject.Runtime).Renderers.AddOnce(this);
    protected internal override void OnDisable() => World3D.For(GameObject.Runtime).Renderers.Remove(this);
    protected internal override void OnDestroy() => World3D.For(GameObject.Runtime).Renderers.Remove(this);

    /// <summary>Adds a child object drawing <paramref name="mesh"/>.</summary>
    public static MeshRenderer Create(GameObject parent, string name, Mesh mesh, Material material, Vector3? position = null)
    {
        var go = new GameObject(name, parent);
        if (position is { } p) go.Transform.LocalPosition = p;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh; r.Material = material;
        return r;
    }
}

/// <summary>
/// A perspective camera looking along its object's forward (-Z). The enabled camera with the highest
/// <see cref="Priority"/> draws the world; <see cref="WorldToScreen"/> maps into the 1280 x 720 UI coordinates.
/// </summary>
public sealed class Camera3D : Component
{
    public const float ScreenWidth = 1280, ScreenHeight = 720;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 200f;
    public int Priority { get; set; }
    /// <summary>A second camera that draws only the effects layer, after the world, over it (it never becomes live).</summary>
    public bool EffectsPass { get; set; }
    /// <summary>The colour behind everything; null leaves what the host cleared to.</summary>
    public Rgba? Background { get; set; }
    /// <summary>Non-zero: the camera of a stage view, which draws only that layer and never becomes live.</summary>
    public int StageLayer { get; set; }
    /// <summary>Width over height of the picture the camera draws (the screen's, unless a stage view says otherwise).</summary>
    public float Aspect { get; set; } = ScreenWidth / ScreenHeight;

    protected internal override void OnEnable() => World3D.For(GameObject.Runtime).Cameras.AddOnce(this);
    protected internal override void OnDisable() => World3D.For(GameObject.Runtime).Cameras.Remove(this);
    protected internal override void OnDestroy() => World3D.For(GameObject.Runtime).Cameras.Remove(this);

    public Vector3 Position => Transform.Position;
    public Vector3 Forward => Transform.Forward;
    public Vector3 Up => Transform.Up;

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Position + Forward, Up);

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float fov = Math.Clamp(FieldOfView, 1f, 170f) * MathF.PI / 180f;
            float near = Math.Max(0.001f, Near), far = Math.Max(near + 0.01f, Far);
            return Matrix4x4.CreatePerspectiveFieldOfView(fov, Math.Max(0.01f, Aspect), near, far);
        }
    }

    /// <summary>Turns the camera to look at a point.</summary>
    public void LookAt(Vector3 target) => Transform.Rotation = Look.Rotation(Position - target, Vector3.UnitY);

    /// <summary>
    /// The view's six planes (left, right, bottom, top, near, far) as (normal, distance), the normal pointing inwards:
    /// a point p is inside a plane when dot(normal, p) + distance is 0 or more.
    /// </summary>
    public void FrustumPlanes(Span<Vector4> planes)
    {
        var m = ViewMatrix * ProjectionMatrix;
        // From the combined matrix (row-vector convention: columns give the planes).
        planes[0] = new(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        planes[1] = new(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        planes[2] = new(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        planes[3] = new(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        planes[4] = new(m.M13, m.M23, m.M33, m.M43);
        planes[5] = new(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    /// <summary>Whether any part of a sphere lies inside the view (between the near and far planes, inside the sides).</summary>
    public bool CanSee(Vector3 centre, float radius)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(planes);
        foreach (var p in planes)
        {
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len < 1e-9f) continue;
            if ((Vector3.Dot(new Vector3(p.X, p.Y, p.Z), centre) + p.W) / len < -radius) return false;
        }
        return true;
    }

    /// <summary>Where a world point shows on the virtual screen (top-left origin, y down).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        TryWorldToScreen(world, out var p);
        return p;
    }

    /// <summary>As <see cref="WorldToScreen"/>; false when the point is behind the camera.</summary>
    public bool TryWorldToScreen(Vector3 world, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        if (clip.W <= 1e-6f) { screen = new Vector2(-10000, -10000); return false; }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x + 1) * 0.5f * ScreenWidth, (1 - y) * 0.5f * ScreenHeight);
        return true;
    }
}

public enum LightKind { Key, Fill, Ambient }

/// <summary>A directional light shining along its object's forward (-Z); an ambient light only adds its colour.</summary>
public sealed class Light3D : Component
{
    public LightKind Kind { get; set; } = LightKind.Key;
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>The layer the light shines on: the world's (0) or a stage view's.</summary>
    public int Layer { get; set; }

    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected internal override void OnEnable() => World3D.For(GameObject.Runtime).Lights.AddOnce(this);
    protected internal override void OnDisable() => World3D.For(GameObject.Runtime).Lights.Remove(this);
    protected internal override void OnDestroy() => World3D.For(GameObject.Runtime).Lights.Remove(this);

    /// <summary>Adds a light object aimed from <paramref name="from"/> towards the origin.</summary>
    public static Light3D Create(GameObject parent, string name, LightKind kind, Rgba color, float intensity, Vector3 from)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = from;
        if (from.LengthSquared() > 0) go.Transform.Rotation = Look.Rotation(from, Vector3.UnitY);
        var l = go.AddComponent<Light3D>();
        l.Kind = kind; l.Color = color; l.Intensity = intensity;
        return l;
    }
}

/// <summary>A soft dark blob on the floor under its object; it shrinks and fades as the object rises.</summary>
public sealed class ContactShadow : Component
{
    public float Radius { get; set; } = 0.25f;
    public float Opacity { get; set; } = 0.45f;
    public float FloorHeight { get; set; }
    /// <summary>Height above the floor at which the blob has faded out.</summary>
    public float FadeHeight { get; set; } = 2.5f;

    protected internal override void OnEnable() => World3D.For(GameObject.Runtime).Shadows.AddOnce(this);
    protected internal override void OnDisable() => World3D.For(GameObject.Runtime).Shadows.Remove(this);
    protected internal override void OnDestroy() => World3D.For(GameObject.Runtime).Shadows.Remove(this);

    /// <summary>
    /// The blob's radius and opacity now: full on the floor, smaller and fainter with height. Radius and fade height
    /// are in the object's own units, so a scaled-up object casts a larger blob.
    /// </summary>
    public (float Radius, float Opacity) Now()
    {
        var scale = Transform.LossyScale;
        float size = MathF.Max(0.0001f, (MathF.Abs(scale.X) + MathF.Abs(scale.Z)) / 2);
        float h = Math.Max(0, Transform.Position.Y - FloorHeight);
        float k = Math.Clamp(1 - h / Math.Max(0.01f, FadeHeight * size), 0, 1);
        return (Radius * size * (0.55f + 0.45f * k), Opacity * k);
    }
}

/// <summary>One flat picture of a billboard batch, standing at a point and turned to the camera.</summary>
public struct Billboard
{
    public Vector3 Position;   // local to the batch's object; the bottom middle of the picture
    public Vector2 Size;
    public Rgba Tint;
    public int Frame;          // column of the batch's picture strip
    public float Phase;        // offsets the batch's bob per billboard
    public float Rotation;     // radians, clockwise on screen, about the picture's centre
}

/// <summary>
/// Many camera-facing pictures drawn in one call from one texture strip (a crowd): each turns about the vertical
/// so it stays upright, and bobs by <see cref="BobHeight"/> at <see cref="BobRate"/> cycles per second.
/// </summary>
public sealed class BillboardBatch : Component
{
    public List<Billboard> Items { get; } = new();
    public TextureImage? Strip { get; set; }
    /// <summary>How many equal columns the strip holds.</summary>
    public int Frames { get; set; } = 1;
    public float BobHeight { get; set; }
    public float BobRate { get; set; } = 1.5f;
    /// <summary>Brightness the pictures are drawn at (they take no light).</summary>
    public float Brightness { get; set; } = 1f;
    /// <summary>Pictures nearer the camera than this are left out: a crowd member never fills the lens.</summary>
    public float HideNearerThan { get; set; } = 1.5f;
    /// <summary>The layer the batch draws in: the world's (0) or a stage view's.</summary>
    public int Layer { get; set; }

    protected internal override void OnEnable() => World3D.For(GameObject.Runtime).Billboards.AddOnce(this);
    protected internal override void OnDisable() => World3D.For(GameObject.Runtime).Billboards.Remove(this);
    protected internal override void OnDestroy() => World3D.For(GameObject.Runtime).Billboards.Remove(this);
}

/// <summary>Rotations that face a direction.</summary>
public static class Look
{
    /// <summary>The rotation that turns local +Z to <paramref name="forward"/>, keeping <paramref name="up"/> up.</summary>
    public static Quaternion Rotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
