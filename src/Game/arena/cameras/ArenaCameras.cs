using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Render3D;
using Talonvale.CinematicDirector;

/// <summary>Turns its object the way the camera looks (the fight's main camera when no reference is set).</summary>
public sealed class FaceCamera : Component
{
    public Camera3D? Reference;
    /// <summary>The fight's render camera, for objects that have no reference of their own.</summary>
    public static Func<Camera3D?>? MainCamera { get; internal set; }

    /// <summary>Turns the objects without a reference to <paramref name="camera"/> until the scope ends.</summary>
    public static IDisposable OverrideMainCamera(Func<Camera3D?> camera) => Hook.Swap(() => MainCamera, v => MainCamera = v, camera);

    protected override void LateUpdate()
    {
        var cam = Reference ?? MainCamera?.Invoke();
        if (cam == null) return;
        var from = cam.Position;
        var to = from + cam.Forward;
        // Our cameras look along -Z: the object's +Z points back at the camera, its front faces the viewer.
        Transform.Rotation = Quaternion.Normalize(Look.Rotation(from - to, Vector3.UnitY));
    }
}

/// <summary>
/// Shrinks its object as the camera zooms in, so a crowd picture never fills a zoomed lens: at
/// <see cref="MaximumFOVThreshold"/> or wider it is full size, at <see cref="MinimumFOV"/> a quarter.
/// </summary>
public sealed class ScaleToCamera : Component
{
    public Camera3D? Reference;
    public float AdditionalScaleMultiplier = 1, MaximumFOVThreshold = 60, MinimumFOV = 20, MinimumScale = 0.1f;
    public bool InitialScaleIsMaximum, MapValues = true;
    public Vector3 baseScale;
    /// <summary>The avatar template's own picture size, laid on top of the scale (1 for most).</summary>
    public float PictureScale = 1;
    bool started;

    protected override void Start() { baseScale = Transform.LocalScale; started = true; }

    protected override void LateUpdate()
    {
        if (!started || Reference == null) return;
        float f = Reference.FieldOfView;
        // At the threshold the map gives the full scale; a lens that jumps past it (a change of camera) gets it too,
        // rather than keeping whatever shrunken scale the last zoomed frame left.
        if (f >= MaximumFOVThreshold)
        {
            if (MapValues) Transform.LocalScale = Vector3.One * AdditionalScaleMultiplier;
            return;
        }
        Vector3 s = MapValues
            ? Vector3.One * AdditionalScaleMultiplier * CDUtility.MapRange(f, MinimumFOV, MaximumFOVThreshold, 0.25f, 1)
            : baseScale * f * AdditionalScaleMultiplier;
        if (InitialScaleIsMaximum) s = Vector3.Clamp(s, new Vector3(MinimumScale), Vector3.Max(baseScale, new Vector3(MinimumScale)));
        if (CDUtility.IsFinite(s)) Transform.LocalScale = s;
    }
}

/// <summary>
/// Switches off the name and speech panels of crowd avatars outside the camera's view: a panel stays on while the
/// angle between the camera's forward and the avatar is at most the field of view plus the leeway.
/// </summary>
public sealed class DisableOnCameraAngle : Component
{
    public Camera3D? Reference;
    public float AdditionalLeeway = 10;
    public List<Engine.UI.UIRoot> AudienceCanvas = new();
    public List<Audience> Audience = new();
    public bool AutoSearch;

    protected override void Start()
    {
        if (AutoSearch) AudienceCanvas = Runtime.Current.FindObjectsOfType<Engine.UI.UIRoot>().Where(r => r.SortOrder == Engine.UI.UIRoot.Layers.World).ToList();
    }

    /// <summary>Whether a point lies inside the culler's cone of a camera.</summary>
    public static bool InView(Vector3 cameraPosition, Vector3 cameraForward, float fieldOfView, float leeway, Vector3 point)
    {
        var to = point - cameraPosition;
        if (to.LengthSquared() < 1e-10f) return true;
        float cos = Vector3.Dot(Vector3.Normalize(cameraForward), Vector3.Normalize(to));
        float angle = MathF.Acos(Math.Clamp(cos, -1, 1)) * 180 / MathF.PI;
        // A little tolerance: a panel exactly on the limit stays on.
        return angle <= fieldOfView + leeway + 1e-3f;
    }

    protected override void Update()
    {
        if (Reference == null) return;
        var pos = Reference.Position; var fwd = Reference.Forward; float fov = Reference.FieldOfView;
        foreach (var a in Audience)
        {
            if (!a.IsAlive() || a.PersonalPanel == null) continue;
            bool on = InView(pos, fwd, fov, AdditionalLeeway, a.Transform.Position);
            if (a.PersonalPanel.GameObject.ActiveSelf != on) a.PersonalPanel.GameObject.SetActive(on);
        }
    }
}

/// <summary>The discrete (derby) arena's intro camera: plays its main camera move once and hands over to the fight.</summary>
public sealed class DiscreteArenaCamera : Component
{
    public Animator? camAnimator;
    public string overviewCamera = "Overview", ringCamera = "Ring", mainCamera = "Main";
    public List<string> majorCamera = new(), minorCamera = new();
    public GameObject? introCam;

    public IEnumerator IRunCameras()
    {
        camAnimator?.Play(mainCamera, 0, 0);
        yield return new WaitForSeconds(0.5f);
        while (camAnimator != null && camAnimator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1) yield return null;
    }

    public IEnumerator IRunCameraBackyard()
    {
        yield return new WaitForSeconds(3);
    }
}

/// <summary>
/// A projector screen of the discrete arena: shows its pictures in a random order, each once per cycle, for
/// <see cref="switchInterval"/> seconds each (the last of a cycle 2 s longer).
/// </summary>
public sealed class DiscreteArenaProjector : Component
{
    public float switchInterval = 6;
    public Material? projectorMaterial;
    public List<TextureImage> projectorTextures = new();
    public List<TextureImage> usedTextures = new();
    public Random Random = new();

    protected override void Start() => StartCoroutine(Cycle());

    IEnumerator Cycle()
    {
        if (projectorTextures.Count == 0) yield break;
        while (true)
        {
            var pick = projectorTextures[Random.Next(projectorTextures.Count)];
            if (projectorMaterial != null) projectorMaterial.Texture = pick;
            projectorTextures.Remove(pick);
            usedTextures.Add(pick);
            if (projectorTextures.Count > 0)
            {
                yield return new WaitForSeconds(switchInterval);
                continue;
            }
            projectorTextures = usedTextures;
            yield return new WaitForSeconds(2);
            usedTextures = new List<TextureImage>();
            yield return new WaitForSeconds(switchInterval);
        }
    }
}

/// <summary>An arena's id and name.</summary>
public sealed class Arena
{
    public string ArenaId = "";
    public string ArenaName = "";
}
