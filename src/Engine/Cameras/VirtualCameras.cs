using System.Numerics;
using Engine.Render3D;

namespace Engine.Cameras;

/// <summary>Smooth gradient noise in one dimension, about -1..1, the same for the same seed and time.</summary>
public static class Perlin
{
    static float Grad(int i, int seed)
    {
        unchecked
        {
            uint h = (uint)(i * 374761393 + seed * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }

    public static float Noise(float t, int seed = 0)
    {
        int i = (int)MathF.Floor(t);
        float f = t - i;
        float a = Grad(i, seed) * f, b = Grad(i + 1, seed) * (f - 1);
        float u = f * f * f * (f * (f * 6 - 15) + 10);
        return (a + (b - a) * u) * 2f;
    }
}

/// <summary>Where a virtual camera stands this frame: position, rotation (looking along -Z) and vertical field of view.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float Focus = 3f)
{
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public static CameraPose Looking(Vector3 position, Vector3 target, float fov, float dutchDegrees = 0)
    {
        var q = Look.Rotation(position - target, Vector3.UnitY);
        if (dutchDegrees != 0) q = q * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dutchDegrees * MathF.PI / 180f);
        return new CameraPose(position, q, fov, MathF.Max(0.5f, Vector3.Distance(position, target)));
    }

    /// <summary>
    /// A blend that keeps what both cameras look at in view: the position moves straight, the aim moves between the two
    /// cameras' focus points (what each looks at) and the roll turns on its own.
    /// </summary>
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t)
    {
        var pos = Vector3.Lerp(a.Position, b.Position, t);
        var aim = Vector3.Lerp(a.Position + a.Forward * a.Focus, b.Position + b.Forward * b.Focus, t);
        static Quaternion Roll(CameraPose p) => Quaternion.Inverse(Look.Rotation(-p.Forward, Vector3.UnitY)) * p.Rotation;
        var rot = Look.Rotation(pos - aim, Vector3.UnitY) * Quaternion.Slerp(Roll(a), Roll(b), t);
        return new(pos, Quaternion.Normalize(rot), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t, Vector3.Distance(pos, aim));
    }
}

/// <summary>
/// Keeps a group of targets in view: aims at their centre and stands back far enough for all of them to fit
/// <see cref="FramingSize"/> of the screen's height, between <see cref="MinDistance"/> and <see cref="MaxDistance"/>;
/// the camera's side of the group is kept, turned by <see cref="OrbitYaw"/>. Distance and aim are damped.
/// </summary>
public sealed class GroupFraming
{
    public readonly List<Transform> Targets = new();
    public float FramingSize = 0.6f;
    /// <summary>Seconds to close most of the gap to the wanted distance and aim (0 snaps).</summary>
    public float FrameDamping = 0.5f;
    public float MinDistance = 3, MaxDistance = 30;
    /// <summary>Height of the camera above the aim, per unit of distance.</summary>
    public float Elevation = 0.35f;
    /// <summary>Added to the aim (a little above the feet).</summary>
    public Vector3 AimOffset;
    /// <summary>Degrees the camera has been turned about the group (the orbit).</summary>
    public float OrbitYaw;
    /// <summary>The side the camera looks from before any orbit, flat.</summary>
    public Vector3 BaseDirection = new(1, 0, 0);

    Vector3 centre; float distance; bool started;
    /// <summary>The damped point the camera aims at.</summary>
    public Vector3 Aim => centre;

    public (Vector3 Centre, float Radius) Bounds()
    {
        if (Targets.Count == 0) return (Vector3.Zero, 0);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var t in Targets) { var p = t.Position; min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return ((min + max) / 2, (max - min).Length() / 2);
    }

    /// <summary>The distance that fits a group of this radius into the framing size at this field of view, clamped.</summary>
    public float DistanceFor(float radius, float fov)
    {
        float half = MathF.Tan(fov * MathF.PI / 360f) * Math.Clamp(FramingSize, 0.05f, 1f);
        float d = (radius + 0.35f) / MathF.Max(0.01f, half);
        return Math.Clamp(d, MinDistance, MathF.Max(MinDistance, MaxDistance));
    }

    public void Snap() => started = false;

    public CameraPose Evaluate(float fov, float dt)
    {
        var (c, r) = Bounds();
        c += AimOffset;
        float want = DistanceFor(r, fov);
        if (!started || FrameDamping <= 0) { centre = c; distance = want; started = true; }
        else
        {
            float k = 1 - MathF.Exp(-dt * 3f / FrameDamping);
            centre = Vector3.Lerp(centre, c, k);
            distance += (want - distance) * k;
        }
        var dir = Vector3.Transform(BaseDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(BaseDirection) : Vector3.UnitX,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, OrbitYaw * MathF.PI / 180f));
        var pos = centre + dir * distance + new Vector3(0, distance * Elevation, 0);
        return CameraPose.Looking(pos, centre, fov);
    }
}

/// <summary>
/// Aims at a target while keeping it at <see cref="ScreenPosition"/> (0..1, y down): inside the dead zone the aim
/// holds still, in the soft zone it follows with <see cref="Damping"/>, beyond it it snaps to the soft zone's edge.
/// </summary>
public sealed class Composer
{
    public Vector2 ScreenPosition = new(0.5f, 0.5f);
    public Vector2 DeadZone = new(0.05f, 0.05f), SoftZone = new(0.5f, 0.5f);
    public float Damping = 0.25f;
    Quaternion rotation; bool started;

    public void Snap() => started = false;

    /// <summary>The target's screen point from a camera pose (0..1, y down); NaN when behind.</summary>
    public static Vector2 ScreenPoint(CameraPose pose, Vector3 target, float aspect = 16f / 9f)
    {
        var local = Vector3.Transform(target - pose.Position, Quaternion.Inverse(pose.Rotation));
        if (local.Z >= -1e-5f) return new Vector2(float.NaN);
        float t = MathF.Tan(pose.FieldOfView * MathF.PI / 360f);
        float x = local.X / -local.Z / (t * aspect), y = local.Y / -local.Z / t;
        return new Vector2(0.5f + x * 0.5f, 0.5f - y * 0.5f);
    }

    public Quaternion Aim(Vector3 position, Vector3 target, float fov, float dt)
    {
        // The rotation that puts the target exactly on the screen position.
        float t = MathF.Tan(fov * MathF.PI / 360f);
        var offset = new Vector2((ScreenPosition.X - 0.5f) * 2 * t * 16f / 9f, (0.5f - ScreenPosition.Y) * 2 * t);
        var ideal = Look.Rotation(position - target, Vector3.UnitY);
        // Turn so that the target lands off-centre: rotate the view away from the target by the offset's angles.
        ideal = ideal * Quaternion.CreateFromYawPitchRoll(MathF.Atan(offset.X), -MathF.Atan(offset.Y), 0);
        if (!started) { rotation = ideal; started = true; return rotation; }
        var now = ScreenPoint(new CameraPose(position, rotation, fov), target);
        if (float.IsNaN(now.X)) { rotation = ideal; return rotation; }
        var d = now - ScreenPosition;
        if (MathF.Abs(d.X) <= DeadZone.X / 2 && MathF.Abs(d.Y) <= DeadZone.Y / 2) return rotation;
        if (MathF.Abs(d.X) > SoftZone.X / 2 || MathF.Abs(d.Y) > SoftZone.Y / 2) { rotation = ideal; return rotation; }
        float k = Damping <= 0 ? 1 : 1 - MathF.Exp(-dt * 3f / Damping);
        rotation = Quaternion.Slerp(rotation, ideal, k);
        return rotation;
    }
}

/// <summary>
/// One virtual camera of a rig. Its body is one of: a pose worked out by a function, a group framing, or a follow
/// target with an offset (damped) aimed by a composer. Noise gains shake it with Perlin noise.
/// </summary>
public sealed class VirtualCamera(string name)
{
    public string Name { get; } = name;
    public int Priority;
    public bool Enabled = true;
    public float FieldOfView = 45f;
    /// <summary>Roll in degrees about the view direction.</summary>
    public float Dutch;
    /// <summary>Seconds a blend into this camera takes; 0 cuts.</summary>
    public float BlendIn = 0.6f;
    public Func<float, CameraPose>? Pose;
    public GroupFraming? Group;
    public Transform? Follow;
    /// <summary>Stands in for <see cref="Follow"/>: a point worked out each frame.</summary>
    public Func<Vector3>? FollowPoint;
    public Vector3 FollowOffset;
    /// <summary>When set, the lens zooms (within <see cref="MinFov"/>..<see cref="MaxFov"/>) to keep this group in its framing size.</summary>
    public GroupFraming? LensGroup;
    public float FollowDamping;
    public Func<Vector3>? LookAt;
    public Composer? Composer;
    /// <summary>Field of view range that a group-framing camera keeps within when it zooms by lens.</summary>
    public float MinFov = 1, MaxFov = 170;
    public float AmplitudeGain { get; set; }
    public float FrequencyGain { get; set; }
    /// <summary>Degrees of shake per unit of amplitude gain.</summary>
    public float NoiseDegrees = 0.6f;
    public int NoiseSeed;

    public CameraPose State { get; private set; }
    Vector3 followPos; bool followStarted;
    float lensFov = float.NaN;
    double noiseTime;

    /// <summary>Forget every damped value: the next update jumps straight to the wanted pose.</summary>
    public void Snap() { followStarted = false; lensFov = float.NaN; Group?.Snap(); Composer?.Snap(); }

    public CameraPose Update(float dt)
    {
        float fov = Math.Clamp(FieldOfView, MinFov, MaxFov);
        CameraPose pose;
        if (Pose != null) pose = Pose(dt);
        else if (Group != null) pose = Group.Evaluate(fov, dt);
        else
        {
            var want = (FollowPoint?.Invoke() ?? Follow?.Position ?? Vector3.Zero) + FollowOffset;
            if (LensGroup != null)
            {
                var (c, r) = LensGroup.Bounds();
                float d = MathF.Max(0.1f, Vector3.Distance(want, c));
                float wantFov = Math.Clamp(2 * MathF.Atan((r + 0.35f) / (Math.Clamp(LensGroup.FramingSize, 0.05f, 1f) * d)) * 180f / MathF.PI, MinFov, MaxFov);
                if (float.IsNaN(lensFov) || LensGroup.FrameDamping <= 0) lensFov = wantFov;
                else lensFov += (wantFov - lensFov) * (1 - MathF.Exp(-dt * 3f / LensGroup.FrameDamping));
                fov = lensFov;
            }
            if (!followStarted || FollowDamping <= 0) { followPos = want; followStarted = true; }
            else followPos = Vector3.Lerp(followPos, want, 1 - MathF.Exp(-dt * 3f / FollowDamping));
            var target = LookAt?.Invoke() ?? followPos + new Vector3(0, 0, -1);
            var rot = Composer != null ? Composer.Aim(followPos, target, fov, dt) : Look.Rotation(followPos - target, Vector3.UnitY);
            pose = new CameraPose(followPos, rot, fov, MathF.Max(0.5f, Vector3.Distance(followPos, target)));
        }
        if (Dutch != 0)
            pose = pose with { Rotation = pose.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Dutch * MathF.PI / 180f) };
        State = pose;
        return pose;
    }

    /// <summary>The pose with this camera's noise laid on (the rotation only, so the framing stays).</summary>
    public CameraPose WithNoise(CameraPose pose, float unscaledDt)
    {
        if (AmplitudeGain <= 0) return pose;
        noiseTime += unscaledDt * MathF.Max(0.01f, FrequencyGain);
        float t = (float)noiseTime, a = AmplitudeGain * NoiseDegrees * MathF.PI / 180f;
        var shake = Quaternion.CreateFromYawPitchRoll(Perlin.Noise(t, NoiseSeed) * a, Perlin.Noise(t, NoiseSeed + 17) * a, Perlin.Noise(t, NoiseSeed + 31) * a * 0.5f);
        return pose with { Rotation = pose.Rotation * shake };
    }
}

/// <summary>
/// Drives one render camera from a set of virtual cameras: the enabled one with the highest priority is live (the
/// first listed on a tie); a change of live camera blends position, rotation and field of view over the new
/// camera's <see cref="VirtualCamera.BlendIn"/>, or cuts when that is 0 or <see cref="CutNext"/> is asked for.
/// </summary>
public sealed class CameraBrain
{
    public readonly List<VirtualCamera> Cameras = new();
    public VirtualCamera? Live { get; private set; }
    public CameraPose Output { get; private set; } = new(new Vector3(0, 4, -7), Quaternion.Identity, 45);
    /// <summary>0..1 while a blend runs, 1 when none does.</summary>
    public float BlendProgress { get; private set; } = 1;
    public bool IsBlending => BlendProgress < 1;
    CameraPose from; float blendTime;
    bool cut = true;

    /// <summary>The next change of live camera (or the current blend) jumps instead of blending.</summary>
    public void CutNext() { cut = true; BlendProgress = 1; }

    public VirtualCamera? Highest()
    {
        VirtualCamera? best = null;
        foreach (var c in Cameras) if (c.Enabled && (best == null || c.Priority > best.Priority)) best = c;
        return best;
    }

    /// <param name="dt">game time, for damping</param><param name="unscaledDt">real time, for blends and noise</param>
    public CameraPose Update(float dt, float unscaledDt)
    {
        var live = Highest();
        if (live == null) return Output;
        if (live != Live)
        {
            if (Live != null && !cut && live.BlendIn > 0) { from = Output; BlendProgress = 0; blendTime = live.BlendIn; }
            else { BlendProgress = 1; live.Snap(); }
            Live = live;
        }
        cut = false;
        var pose = live.Update(dt);
        if (BlendProgress < 1)
        {
            BlendProgress = MathF.Min(1, BlendProgress + unscaledDt / MathF.Max(0.01f, blendTime));
            float s = BlendProgress * BlendProgress * (3 - 2 * BlendProgress);
            pose = CameraPose.Lerp(from, pose, s);
        }
        pose = live.WithNoise(pose, unscaledDt);
        if (float.IsFinite(pose.Position.X) && float.IsFinite(pose.Position.Y) && float.IsFinite(pose.Position.Z)) Output = pose;
        return Output;
    }

    public void ApplyTo(Camera3D camera)
    {
        camera.Transform.Position = Output.Position;
        camera.Transform.Rotation = Output.Rotation;
        camera.FieldOfView = Output.FieldOfView;
    }
}
