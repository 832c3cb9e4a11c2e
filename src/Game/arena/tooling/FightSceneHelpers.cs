using System.Collections;
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Render3D;
using Engine.UI;
using Essentials;
using Talonvale.CinematicDirector;

namespace Talonvale.Tooling;

/// <summary>Steadier framing while the player touches the screen: the composer damps harder and its soft zone shrinks.</summary>
public sealed class GameCamDamp : Component
{
    /// <summary>0 to 100.</summary>
    public float DampingValue;
    public VirtualCamera? virtualGameCam;
    /// <summary>Whether the device reads fingers; a desktop reads the mouse button instead.</summary>
    public static bool TouchSupported = false;
    /// <summary>How many fingers touch the screen this frame (a touch device's input sets it).</summary>
    public static Func<int> TouchCount = () => 0;

    Composer? composer;
    float originalDampValue, originalSoftZoneWidth;

    protected override void Start()
    {
        composer = virtualGameCam?.Composer;
        if (composer == null) { EngineObject.Destroy(this); return; }
        originalDampValue = composer.Damping;
        originalSoftZoneWidth = composer.SoftZone.X;
    }

    protected override void Update()
    {
        if (composer == null) return;
        if (TouchSupported)
        {
            if (TouchCount() > 0) Apply(); else Restore();
        }
        else if (Input.PointerPressed) Apply();
        else if (Input.PointerReleased) Restore();
    }

    void Apply()
    {
        composer!.Damping = DampingValue;
        composer.SoftZone = composer.SoftZone with { X = composer.DeadZone.X };
    }

    void Restore()
    {
        composer!.Damping = originalDampValue;
        composer.SoftZone = composer.SoftZone with { X = originalSoftZoneWidth };
    }
}

/// <summary>An object that shrinks as the camera zooms in.</summary>
public sealed class ScaleToCamera : Component
{
    public Camera3D? Reference;
    public float AdditionalScaleMultiplier = 1;
    public float MaximumFOVThreshold, MinimumFOV, MinimumScale;
    public bool InitialScaleIsMaximum;
    public bool MapValues = true;
    Vector3 baseScale;

    protected override void Start() => baseScale = Transform.LocalScale;

    protected override void LateUpdate()
    {
        if (Reference == null) return;
        var s = ScaleFor(Reference.FieldOfView);
        if (s is Vector3 v) Transform.LocalScale = v;
    }

    /// <summary>The scale at a field of view; null at or above the threshold, where the scale stays.</summary>
    public Vector3? ScaleFor(float fov)
    {
        if (fov >= MaximumFOVThreshold) return null;
        var s = MapValues
            ? Vector3.One * AdditionalScaleMultiplier * CDUtility.MapRange(fov, MinimumFOV, MaximumFOVThreshold, 0.25f, 1)
            : baseScale * fov * AdditionalScaleMultiplier;
        if (InitialScaleIsMaximum)
            s = new Vector3(Math.Clamp(s.X, MinimumScale, baseScale.X), Math.Clamp(s.Y, MinimumScale, baseScale.Y), Math.Clamp(s.Z, MinimumScale, baseScale.Z));
        return s;
    }

    public Vector3 BaseScale => baseScale;
}

/// <summary>An object that always turns the way the camera looks.</summary>
public sealed class FaceCamera : Component
{
    public Camera3D? Reference;

    protected override void LateUpdate()
    {
        var cam = Reference ?? CinematicDirector_Manager.Instance?.cm?.mainCamera;
        if (cam == null) return;
        var from = cam.Transform.Position;
        var to = from + cam.Transform.Forward;
        Transform.Rotation = Quaternion.Normalize(CDUtility.LookRotation(to - from));
    }
}

/// <summary>A second camera that copies another's zoom.</summary>
public sealed class ImitateCamera : Component
{
    public Camera3D? Reference;
    Camera3D? thisCamera;

    protected override void Start() => thisCamera = GetComponent<Camera3D>();

    protected override void LateUpdate()
    {
        if (Reference != null && thisCamera != null) thisCamera.FieldOfView = Reference.FieldOfView;
    }
}

/// <summary>A knock-out splash that plays once and then vanishes; shown again, it plays from its start.</summary>
public sealed class KoOnDisable : Component
{
    public UIAnimation? animator;
    public Sprite? sprite;
    /// <summary>The splash's clip.</summary>
    public string clip = "";

    protected override void OnEnable()
    {
        animator ??= GetComponent<UIAnimation>();
        StartCoroutine(Play());
    }

    IEnumerator Play()
    {
        if (animator == null) yield break;
        if (clip.Length > 0 && !animator.IsPlaying(clip)) animator.Play(clip);
        yield return new WaitUntil(() => animator.NormalizedTime >= 1 || !animator.IsPlaying());
        yield return WaitForEndOfFrame.Instance;
        sprite ??= GetComponent<Sprite>();
        if (sprite != null) sprite.Color = Rgba.Clear;
    }

    protected override void OnDisable()
    {
        if (animator != null)
        {
            animator.Stop();
            animator.Enabled = true;
        }
        if (sprite != null) sprite.Color = Rgba.White;
    }
}

/// <summary>
/// Developer test: the P key seats a random crowd template on a free ordinary seat of a random sector. It answers only
/// with the developer options on, so a player's key press never seats anyone.
/// </summary>
public sealed class spawnTest : Component
{
    public List<CrowdSector> sectors = new();
    public List<GameObject> crowdTemplates = new();
    public static Func<bool> DeveloperKeysOn = () => DebugModeChecker.DeveloperOptionsOn;

    protected override void Update()
    {
        if (!DeveloperKeysOn() || !Input.GetKeyDown(Key.P)) return;
        var free = sectors.Where(s => s.IsAlive() && s.SpawnAvailable(false)).ToArray();
        if (free.Length == 0 || crowdTemplates.Count == 0) return;
        var sector = EssRandom.Choice(free);
        var seat = sector.GetAvailableSpawnPoint(false);
        if (seat == null) return;
        seat.Taken = true;
        var template = EssRandom.Choice(crowdTemplates.ToArray());
        float yaw = sector.Transform.EulerAngles.Y;
        EssObjects.Instantiate(template, seat.Position, Transform.FromEuler(new Vector3(0, yaw, 0)));
    }
}

/// <summary>Marks the demonstration's ball.</summary>
public sealed class Ball : Component { }

/// <summary>Developer test of the short amount text: the input field's number, shortened, on the label.</summary>
public sealed class Test_Temp : Component
{
    public TextInput? inp_Input;
    public Label? lbl_Output;

    public void Convert()
    {
        if (inp_Input == null || lbl_Output == null) return;
        lbl_Output.Text = int.TryParse(inp_Input.Value, out int amount) ? Converting(amount) : "";
    }

    /// <summary>999, 1.5K, 1M, 1000M, 1.25B: the game's own short amount text.</summary>
    public string Converting(int amount) => GameData.TrucateCrowns(amount);
}

/// <summary>Developer test: the random mock fight of two designs, its log lines written to the log.</summary>
public sealed class FightScriptTest : SerializingComponent
{
    public Gamecock gamecock1 = new();
    public Gamecock gamecock2 = new();

    public MatchResult Simulate()
    {
        var result = MatchResult.Simulate(gamecock1, gamecock2);
        foreach (var line in result.Logs ?? []) Log.Info(line);
        return result;
    }
}
