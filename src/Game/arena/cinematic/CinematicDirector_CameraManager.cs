using System.Collections;
using System.Numerics;
using Engine;

namespace Talonvale.CinematicDirector;

public enum CinematicDirectorCameraState { Intro, PreFight, Cock1, Cock2, Fight, Focus, Death, Drone, Default }

/// <summary>
/// One virtual camera of the fight: where it stands, what it looks at and its field of view, worked out each frame
/// by its <see cref="Pose"/>; the live one is the one with the highest priority. Noise gains shake it.
/// </summary>
public sealed class CDVirtualCamera(string name) : ICameraNoise
{
    public string Name { get; } = name;
    public int Priority;
    public float FieldOfView = 45f;
    public Func<(Vector3 Position, Vector3 LookAt)>? Pose;
    public float AmplitudeGain { get; set; }
    public float FrequencyGain { get; set; }
    /// <summary>Seconds a blend into this camera takes; 0 cuts.</summary>
    public float BlendIn = 0.6f;
}

/// <summary>
/// The fight's cameras: a small rig of virtual cameras (intro, two close-ups, the game camera that frames both roosters,
/// fatal blow, idle), one live by priority, blended onto the scene's render camera each frame.
/// </summary>
public sealed class CinematicDirector_CameraManager : Component
{
    public CDVirtualCamera introCamera = new("Intro"), c1Camera = new("Cock1"), c2Camera = new("Cock2"),
        gameCamera = new("Game"), idleCamera = new("Idle"), deathCam = new("Death");
    public readonly List<CDVirtualCamera> cdCameras = new();
    public int activeCamPriority = 20, inactiveCamPriority = 10;
    public CinematicDirectorCameraState cameraState = CinematicDirectorCameraState.Default;
    public float introTurnDegreesPerSecond = 12f;

    /// <summary>The rendered pose this frame (what the scene's 3D camera takes).</summary>
    public Vector3 LivePosition { get; private set; } = new(0, 4, -7);
    public Vector3 LiveLookAt { get; private set; }
    public float LiveFov { get; private set; } = 45f;
    public CDVirtualCamera? Live { get; private set; }
    /// <summary>Receives the pose each late update: position, look-at point, field of view.</summary>
    public Action<Vector3, Vector3, float>? Apply;

    static CinematicDirector_Manager M => CinematicDirector_Manager.Instance!;
    float introAngle, blend = 1, blendTime;
    Vector3 fromPos, fromLook; float fromFov;
    double noiseTime;

    protected override void Awake()
    {
        cdCameras.AddRange([introCamera, c1Camera, c2Camera, gameCamera, deathCam, idleCamera]);
        introCamera.Pose = () =>
        {
            var p = new Vector3(MathF.Sin(introAngle) * 7.5f, 4.2f, MathF.Cos(introAngle) * 7.5f);
            return (p, new Vector3(0, 0.4f, 0));
        };
        idleCamera.Pose = () => (new Vector3(0, 3.6f, -7.5f), new Vector3(0, 0.3f, 0));
        c1Camera.Pose = () => { var (p, l) = CloseUp(M.mc.cock1); return (InsidePit(p), l); };
        c2Camera.Pose = () => { var (p, l) = CloseUp(M.mc.cock2); return (InsidePit(p), l); };
        c1Camera.FieldOfView = c2Camera.FieldOfView = 38f;
        gameCamera.Pose = GroupFraming;
        deathCam.Pose = () => (deathPosition, deathLook);
        deathCam.FieldOfView = 40f;
        PrioritizeCamera(idleCamera);
    }

    static (Vector3, Vector3) CloseUp(CDCockComponent c)
    {
        var t = c.transform;
        var head = t.Position + new Vector3(0, 0.35f, 0);
        return (CDUtility.LocalPoint(t, 0.55f, 0.55f, 1.25f), head);
    }

    /// <summary>Frames both roosters from the side the camera already stands on, far enough to keep both in view.</summary>
    (Vector3, Vector3) GroupFraming()
    {
        var a = M.mc.cock1.transform.Position; var b = M.mc.cock2.transform.Position;
        var mid = (a + b) / 2;
        var across = b - a; across.Y = 0;
        float span = across.Length();
        var side = Vector3.Cross(across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX, Vector3.UnitY);
        var current = LivePosition - mid; current.Y = 0;
        if (Vector3.Dot(side, current) < 0) side = -side;
        float distance = Math.Clamp(span * 1.1f + 2.4f, MinDistance, 8f);
        var pos = mid + side * distance + new Vector3(0, 1.1f + distance * 0.2f, 0);
        return (InsidePit(pos), mid + new Vector3(0, 0.3f, 0));
    }

    /// <summary>How far from the pit's centre a camera may stand: inside the wall, so no stand or crowd comes between.</summary>
    public float PitRadius = 3.9f;

    /// <summary>A camera pose pulled inside the pit; what it loses in reach it makes up in height.</summary>
    public Vector3 InsidePit(Vector3 p)
    {
        var flat = new Vector2(p.X, p.Z);
        float d = flat.Length();
        if (d <= PitRadius) return p;
        flat *= PitRadius / d;
        return new Vector3(flat.X, p.Y + (d - PitRadius) * 0.6f, flat.Y);
    }

    /// <summary>The game camera's least distance (the pinch zoom).</summary>
    public float MinDistance = 3.4f;

    Vector3 deathPosition, deathLook;
    /// <summary>This pit against the one the camera spots were laid out for.</summary>
    public float StageScale = 0.5f;

    public void PrioritizeCamera(CDVirtualCamera? camera)
    {
        foreach (var c in cdCameras) c.Priority = inactiveCamPriority;
        if (camera != null) camera.Priority = activeCamPriority;
    }

    public void ResetCameras()
    {
        CinematicDirector_Dev.SetTimeScale(1);
        PrioritizeCamera(introCamera);
        Cut();
    }

    public void SwitchToPreFight()
    {
        cameraState = CinematicDirectorCameraState.PreFight;
        ShowRoosters(true);
    }

    public void SwitchToIdle()
    {
        PrioritizeCamera(idleCamera);
        cameraState = CinematicDirectorCameraState.PreFight;
        ShowRoosters(false);
    }

    public void SwitchToGame()
    {
        CinematicDirector_Dev.SetTimeScale(1);
        if (cameraState != CinematicDirectorCameraState.Fight) ShowRoosters(true);
        PrioritizeCamera(gameCamera);
        cameraState = CinematicDirectorCameraState.Fight;
    }

    public void SwitchToCock(int cock)
    {
        if (cock == 1) { PrioritizeCamera(c1Camera); cameraState = CinematicDirectorCameraState.Cock1; }
        else if (cock == 2) { PrioritizeCamera(c2Camera); cameraState = CinematicDirectorCameraState.Cock2; }
    }

    static void ShowRoosters(bool show)
    {
        M.mc.cock1.transform?.GameObject.SetActive(show);
        M.mc.cock2.transform?.GameObject.SetActive(show);
    }

    /// <summary>The intro: the camera turns around the pit for the settings' intro time; a tap ends it.</summary>
    public IEnumerator IntroCameraBackyard()
    {
        cameraState = CinematicDirectorCameraState.Intro;
        PrioritizeCamera(introCamera);
        Cut();
        float left = M.settings.arenaIntroDuration;
        while (left > 0)
        {
            if (Input.PointerReleased) break;
            left -= Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>Both close-ups, 3 s of game time each; a tap ends the one on show.</summary>
    public void CockCamera(Action onComplete) => StartCoroutine(CockCameraRoutine(onComplete));

    IEnumerator CockCameraRoutine(Action onComplete)
    {
        foreach (int cock in new[] { 1, 2 })
        {
            SwitchToCock(cock);
            Cut();
            for (int i = 0; i < 3; i++) yield return WaitForEndOfFrame.Instance;
            float timer = 3;
            while (timer > 0)
            {
                timer -= Time.DeltaTime;
                if (Input.PointerReleased) timer = 0;
                yield return WaitForEndOfFrame.Instance;
            }
            yield return WaitForEndOfFrame.Instance;
        }
        onComplete();
    }

    /// <summary>The fatal-blow camera beside the killing clash, on the side facing the game camera.</summary>
    public void TransitionToFatalBlow(CDCockComponent target)
    {
        var other = target == M.mc.cock1 ? M.mc.cock2 : M.mc.cock1;
        var from = target.clashTarget.Position;
        var face = CDUtility.Facing(from, other.clashTarget.Position);
        Vector3 Local(float x, float y, float z) => from + Vector3.Transform(new Vector3(-x, y, z), face);
        // The rig's spots beside the clash, (±4.5, 2, 1.5), taken at the stage's scale so the camera stays inside the pit.
        float k = StageScale;
        var a = Local(-4.5f * k, 2 * k, 1.5f * k); var b = Local(4.5f * k, 2 * k, 1.5f * k);
        var game = gameCamera.Pose!().Item1;
        deathPosition = InsidePit(Vector3.Distance(a, game) < Vector3.Distance(b, game) ? a : b);
        deathLook = (from + other.clashTarget.Position) / 2 + new Vector3(0, 0.5f, 0);
        PrioritizeCamera(deathCam);
        cameraState = CinematicDirectorCameraState.Death;
    }

    void Cut() { blend = 1; blendTime = 0; Live = null; }

    protected override void LateUpdate()
    {
        introAngle += Time.DeltaTime * introTurnDegreesPerSecond * MathF.PI / 180f;
        var live = cdCameras.OrderByDescending(c => c.Priority).First();
        if (live != Live)
        {
            if (Live != null && live.BlendIn > 0) { fromPos = LivePosition; fromLook = LiveLookAt; fromFov = LiveFov; blend = 0; blendTime = live.BlendIn; }
            else blend = 1;
            Live = live;
        }
        var (pos, look) = live.Pose?.Invoke() ?? (LivePosition, LiveLookAt);
        if (blend < 1)
        {
            blend = MathF.Min(1, blend + Time.UnscaledDeltaTime / MathF.Max(0.01f, blendTime));
            float s = blend * blend * (3 - 2 * blend);
            pos = Vector3.Lerp(fromPos, pos, s); look = Vector3.Lerp(fromLook, look, s);
            LiveFov = fromFov + (live.FieldOfView - fromFov) * s;
        }
        else LiveFov = live.FieldOfView;
        noiseTime += Time.UnscaledDeltaTime * MathF.Max(1, live.FrequencyGain);
        if (live.AmplitudeGain > 0)
        {
            float t = (float)noiseTime, a = live.AmplitudeGain * 0.03f;
            look += new Vector3(MathF.Sin(t * 13.1f) + 0.5f * MathF.Sin(t * 29.7f), MathF.Sin(t * 17.3f + 1.3f), MathF.Sin(t * 11.9f + 2.1f)) * a;
        }
        if (CDUtility.IsFinite(pos) && CDUtility.IsFinite(look)) { LivePosition = pos; LiveLookAt = look; }
        Apply?.Invoke(LivePosition, LiveLookAt, LiveFov);
    }
}
