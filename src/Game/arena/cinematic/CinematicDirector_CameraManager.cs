using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Render3D;

namespace Talonvale.CinematicDirector;

public enum CinematicDirectorCameraState { Intro, PreFight, Cock1, Cock2, Fight, Focus, Death, Drone, Default }

/// <summary>A fight camera: a virtual camera of the engine's rig whose noise gains the shake drives.</summary>
public sealed class CDVirtualCamera(string name) : ICameraNoise
{
    public readonly VirtualCamera Rig = new(name);
    public string Name => Rig.Name;
    public int Priority { get => Rig.Priority; set => Rig.Priority = value; }
    public float FieldOfView { get => Rig.FieldOfView; set => Rig.FieldOfView = value; }
    public float AmplitudeGain { get => Rig.AmplitudeGain; set => Rig.AmplitudeGain = value; }
    public float FrequencyGain { get => Rig.FrequencyGain; set => Rig.FrequencyGain = value; }
}

/// <summary>
/// The fight's cameras on the engine's virtual-camera rig: intro, two close-ups, the game camera that frames both
/// roosters (orbit and pinch zoom), the fatal-blow camera and the idle view. The highest priority is live; the
/// rig blends between them and drives the scene's render camera each late update.
/// </summary>
public sealed class CinematicDirector_CameraManager : Component
{
    public CDVirtualCamera introCamera = new("Intro"), c1Camera = new("Cock1"), c2Camera = new("Cock2"),
        gameCamera = new("Game"), idleCamera = new("Idle"), deathCam = new("Death");
    public CDVirtualCamera? droneCam;
    /// <summary>The fight's live camera, which the rig's poses drive.</summary>
    public Camera3D? mainCamera;
    public readonly List<CDVirtualCamera> cdCameras = new();
    public int activeCamPriority = 20, inactiveCamPriority = 10;
    public CinematicDirectorCameraState cameraState = CinematicDirectorCameraState.Default;
    /// <summary>The turning intro's speed about the pit, degrees per second.</summary>
    public float introTurnDegreesPerSecond = 10f;
    public readonly CameraBrain brain = new();
    /// <summary>The game camera's group framing of both roosters: its orbit turns it, the pinch sets its least distance.</summary>
    public readonly GroupFraming gameCamtarget = new() { FramingSize = 0.55f, FrameDamping = 0.6f, Elevation = 0.38f };
    /// <summary>The fatal-blow camera's framing of both roosters: it zooms its lens only.</summary>
    public readonly GroupFraming deathFraming = new() { FramingSize = 0.3f, FrameDamping = 0.25f };
    /// <summary>The fatal blow's follow point beside the killer's clash spot, made once per scene.</summary>
    public Transform? fatalBlowTarget;

    /// <summary>The least framing distance of the game camera as the touch controls set it, in the rig's units (7..15).</summary>
    public float Zoom { get; private set; } = 8f;
    public const float ZoomMin = 7, ZoomMax = 15;
    /// <summary>This pit against the one the camera spots and zoom limits were laid out for.</summary>
    public float StageScale = 0.5f;
    /// <summary>How far from the pit's centre a camera may stand: inside the wall, so no stand or crowd comes between.</summary>
    public float PitRadius = 3.9f;
    public bool panBegan, notFromSwipe = true;

    public Vector3 LivePosition => brain.Output.Position;
    public Vector3 LiveForward => brain.Output.Forward;
    public float LiveFov => brain.Output.FieldOfView;
    /// <summary>The camera on show: the highest priority now (the rig takes it over at its next update).</summary>
    public CDVirtualCamera? Live { get { var h = brain.Highest(); return cdCameras.FirstOrDefault(c => c.Rig == h); } }
    /// <summary>Receives the pose each late update.</summary>
    public Action<CameraPose>? Apply;

    static CinematicDirector_Manager M => CinematicDirector_Manager.Instance!;
    float introAngle;

    protected override void Awake()
    {
        cdCameras.AddRange([introCamera, c1Camera, c2Camera, gameCamera, deathCam]);
        if (droneCam != null) cdCameras.Add(droneCam);
        cdCameras.Add(idleCamera);
        foreach (var c in cdCameras) brain.Cameras.Add(c.Rig);

        introCamera.Rig.Pose = _ =>
        {
            var p = new Vector3(MathF.Sin(introAngle) * 7.5f, 4.2f, MathF.Cos(introAngle) * 7.5f);
            return CameraPose.Looking(p, new Vector3(0, 0.4f, 0), introCamera.FieldOfView);
        };
        introCamera.Rig.BlendIn = 0;
        idleCamera.Rig.Pose = _ => CameraPose.Looking(new Vector3(0, 3.6f, -PitRadius), new Vector3(0, 0.3f, 0), idleCamera.FieldOfView);
        CloseUp(c1Camera, () => M.mc.cock1);
        CloseUp(c2Camera, () => M.mc.cock2);
        // The second close-up cuts: a blend from the first would fly through the pit between the roosters, aiming
        // at the sand halfway, with one rooster's legs at the frame's edge.
        c2Camera.Rig.BlendIn = 0;

        gameCamtarget.AimOffset = new Vector3(0, 0.3f, 0);
        gameCamtarget.MaxDistance = ZoomMax * StageScale;
        SetZoom(Zoom);
        gameCamera.Rig.Group = gameCamtarget;
        gameCamera.Rig.BlendIn = 0.8f;
        gameCamera.Rig.Pose = dt =>
        {
            var pose = gameCamtarget.Evaluate(gameCamera.FieldOfView, dt);
            var inside = InsidePit(pose.Position);
            if (inside == pose.Position) return pose;
            return CameraPose.Looking(inside, gameCamtarget.Aim, pose.FieldOfView);
        };

        deathCam.FieldOfView = 40;
        deathCam.Rig.Dutch = -10;
        deathCam.Rig.FollowOffset = Vector3.Zero;
        // The rig's screen runs top to bottom. The group sits a little below the middle: higher, the leaping killer
        // leaves the top of the frame; lower, the shot is mostly roof.
        deathCam.Rig.Composer = new Composer { ScreenPosition = new(0.5f, 0.58f), DeadZone = new(0.01f, 0.01f), SoftZone = new(0.04f, 0.04f), Damping = 0.25f };
        deathCam.Rig.LensGroup = deathFraming;
        deathCam.Rig.MinFov = 35; deathCam.Rig.MaxFov = 80;
        deathCam.Rig.BlendIn = 0.5f;
        deathCam.Rig.LookAt = () => deathFraming.Bounds().Centre + new Vector3(0, 0.25f, 0);
        PrioritizeCamera(idleCamera);
        brain.CutNext();
    }


    /// <summary>The group framing's targets follow a rebuilt rooster (a breed change builds a new model).</summary>
    public void TrackRoosters(Transform meron, Transform wala)
    {
        foreach (var g in new[] { gameCamtarget, deathFraming }) { g.Targets.Clear(); g.Targets.Add(meron); g.Targets.Add(wala); }
    }

    void CloseUp(CDVirtualCamera cam, Func<CDCockComponent> cock)
    {
        cam.FieldOfView = 38;
        cam.Rig.BlendIn = 0.5f;
        cam.Rig.FollowDamping = 0.2f;
        cam.Rig.Composer = new Composer { ScreenPosition = new(0.5f, 0.45f), DeadZone = new(0.06f, 0.06f), Damping = 0.2f };
        cam.Rig.Pose = null;
        cam.Rig.Follow = null;
        cam.Rig.LookAt = () => cock().transform.Position + new Vector3(0, 0.35f, 0);
        cam.Rig.FollowPoint = () => InsidePit(CDUtility.LocalPoint(cock().transform, 0.55f, 0.55f, 1.25f));
    }

    /// <summary>A camera pose pulled inside the pit; what it loses in reach it makes up in height.</summary>
    public Vector3 InsidePit(Vector3 p)
    {
        var flat = new Vector2(p.X, p.Z);
        float d = flat.Length();
        if (d <= PitRadius) return p;
        flat *= PitRadius / d;
        return new Vector3(flat.X, p.Y + (d - PitRadius) * 0.6f, flat.Y);
    }

    public void SetZoom(float zoom)
    {
        Zoom = Math.Clamp(zoom, ZoomMin, ZoomMax);
        gameCamtarget.MinDistance = Zoom * StageScale;
    }

    public void PrioritizeCamera(CDVirtualCamera? camera)
    {
        foreach (var c in cdCameras) c.Priority = inactiveCamPriority;
        if (camera != null) camera.Priority = activeCamPriority;
    }

    public void ResetCameras()
    {
        CinematicDirector_Dev.SetTimeScale(1);
        PrioritizeCamera(introCamera);
        brain.CutNext();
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

    public void SwitchToReplay()
    {
        CinematicDirector_Dev.SetTimeScale(0.195f);
        PrioritizeCamera(deathCam);
        cameraState = CinematicDirectorCameraState.Death;
    }

    public void SwitchToCock(int cock)
    {
        if (cock == 1) { PrioritizeCamera(c1Camera); cameraState = CinematicDirectorCameraState.Cock1; }
        else if (cock == 2) { PrioritizeCamera(c2Camera); cameraState = CinematicDirectorCameraState.Cock2; }
    }

    /// <summary>Turns the game camera about the roosters by the pointer's sideways movement.</summary>
    public void SwitchToGamePan(float mouseX)
    {
        gameCamtarget.OrbitYaw += mouseX * 30 * Time.UnscaledDeltaTime;
    }

    static void ShowRoosters(bool show)
    {
        M.mc.cock1.transform?.GameObject.SetActive(show);
        M.mc.cock2.transform?.GameObject.SetActive(show);
    }

    /// <summary>The turning intro: the camera circles the pit for the settings' intro time; a tap ends it.</summary>
    public IEnumerator IntroCameraBackyard()
    {
        cameraState = CinematicDirectorCameraState.Intro;
        PrioritizeCamera(introCamera);
        brain.CutNext();
        float left = M.settings.arenaIntroDuration;
        while (left > 0)
        {
            if (cameraState == CinematicDirectorCameraState.Intro && Input.PointerReleased) break;
            left -= Time.DeltaTime;
            introAngle += Time.DeltaTime * introTurnDegreesPerSecond * MathF.PI / 180f;
            yield return null;
        }
    }

    /// <summary>
    /// The discrete arena's intro: the intro camera rides the sequencer's camera object through its move, and the
    /// object is hidden when the move is over.
    /// </summary>
    public IEnumerator IntroCameraDiscrete(DiscreteArenaCamera sequence)
    {
        cameraState = CinematicDirectorCameraState.Intro;
        var turning = introCamera.Rig.Pose;
        var rider = sequence.introCam?.Transform;
        if (rider != null)
            introCamera.Rig.Pose = _ => new CameraPose(rider.Position, rider.Rotation, introCamera.FieldOfView, 6);
        PrioritizeCamera(introCamera);
        brain.CutNext();
        yield return sequence.IRunCameras();
        sequence.introCam?.SetActive(false);
        introCamera.Rig.Pose = turning;
    }

    /// <summary>The big arena's intro moves, in the order they play, by their names in the ad-board manager's camera list.</summary>
    public static readonly string[] MegaIntroCameras = ["Camera4", "Camera1"];
    /// <summary>The big arena's intro rig: the animator that plays its moves and the object the intro camera rides.</summary>
    public Animator? introAnimator;
    public Transform? introRider;

    /// <summary>
    /// The big arena's intro: each named move of the ad-board manager's camera list plays on the intro rig, from its
    /// start, for its clip's length; the intro camera rides the rig meanwhile.
    /// </summary>
    public IEnumerator IntroCameraMega()
    {
        cameraState = CinematicDirectorCameraState.Intro;
        var turning = introCamera.Rig.Pose;
        var rider = introRider;
        if (rider != null)
            introCamera.Rig.Pose = _ => new CameraPose(rider.Position, rider.Rotation, introCamera.FieldOfView, 6);
        PrioritizeCamera(introCamera);
        brain.CutNext();
        foreach (var name in MegaIntroCameras)
        {
            var clip = M.adm?.materialList.SearchAdCamera(name).cameraAnimation;
            if (clip == null || introAnimator == null) continue;
            introAnimator.Play(clip.Name, 0, 0);
            yield return new WaitForSeconds(clip.Length);
        }
        introCamera.Rig.Pose = turning;
    }

    /// <summary>Told when the drone view is entered (true) or left (false): the arena's loop shows or hides its betting view.</summary>
    public event Action<bool>? DroneToggled;

    /// <summary>Into the drone view, or from it back to the idle betting view.</summary>
    public void SwitchToDrone()
    {
        if (droneCam == null) return;
        if (droneCam.Priority == activeCamPriority)
        {
            SwitchToIdle();
            DroneToggled?.Invoke(false);
            return;
        }
        PrioritizeCamera(droneCam);
        cameraState = CinematicDirectorCameraState.Drone;
        DroneToggled?.Invoke(true);
    }

    /// <summary>Both close-ups, 3 s of game time each; a tap ends the one on show.</summary>
    public void CockCamera(Action onComplete) => StartCoroutine(CockCameraRoutine(onComplete));

    IEnumerator CockCameraRoutine(Action onComplete)
    {
        foreach (int cock in new[] { 1, 2 })
        {
            if (cock == 2) yield return WaitForEndOfFrame.Instance;
            SwitchToCock(cock);
            for (int i = 0; i < 3; i++) yield return WaitForEndOfFrame.Instance;
            float timer = 3;
            while (timer > 0)
            {
                timer -= Time.DeltaTime;
                if (Input.PointerReleased) timer = 0;
                yield return WaitForEndOfFrame.Instance;
            }
        }
        onComplete();
    }

    /// <summary>
    /// The fatal-blow camera beside the killing clash: on the side of the survivor's clash spot that faces the game
    /// camera, 2 above it and 1.5 ahead towards the other rooster (at the stage's scale), framing both roosters.
    /// </summary>
    public void TransitionToFatalBlow(CDCockComponent target)
    {
        var other = target == M.mc.cock1 ? M.mc.cock2 : M.mc.cock1;
        if (fatalBlowTarget == null) fatalBlowTarget = new GameObject("FatalBlowFollow", GameObject).Transform;
        var f = fatalBlowTarget;
        f.Position = target.clashTarget.Position;
        f.Rotation = CDUtility.Facing(f.Position, other.clashTarget.Position);
        float k = StageScale;
        var a = CDUtility.LocalPoint(f, -4.5f * k, 2 * k, 1.5f * k);
        var b = CDUtility.LocalPoint(f, 4.5f * k, 2 * k, 1.5f * k);
        var game = gameCamera.Rig.State.Position;
        f.Position = InsidePit(Vector3.Distance(a, game) < Vector3.Distance(b, game) ? a : b);
        deathCam.Rig.Follow = f;
        PrioritizeCamera(deathCam);
        cameraState = CinematicDirectorCameraState.Death;
    }

    /// <summary>Pointer controls of the game camera (mouse for touch): drag orbits, the wheel pinches. Off in the drone view.</summary>
    public void TouchControls()
    {
        if (cameraState == CinematicDirectorCameraState.Drone) return;
        var input = Runtime.Current.Input;
        if (input.ScrollDelta != 0)
        {
            // One wheel notch stands for fingers moving 40 units apart (closer) or together.
            float q = 0, p = -input.ScrollDelta * 40;
            SetZoom(Zoom + (p - q) * 0.05f);
        }
        if (input.PointerPressed) panBegan = true;
        else if (input.PointerHeld && input.PointerDelta != Vector2.Zero && panBegan && notFromSwipe) SwitchToGamePan(input.PointerDelta.X * 0.25f);
        if (input.PointerReleased) { panBegan = false; notFromSwipe = true; }
    }

    /// <summary>A two-finger pinch: the previous and present positions of both touches.</summary>
    public void Pinch(Vector2 aBefore, Vector2 bBefore, Vector2 aNow, Vector2 bNow)
    {
        float p = Vector2.Distance(aBefore, bBefore), q = Vector2.Distance(aNow, bNow);
        SetZoom(Zoom + (p - q) * 0.05f);
    }

    protected override void LateUpdate()
    {
        TouchControls();
        var pose = brain.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Apply?.Invoke(pose);
    }
}
