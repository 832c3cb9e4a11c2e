using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Render3D;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>
/// An effect shown by activating it: it stands where it was placed for its life, then hides itself.
/// <see cref="Shown"/> counts the showings (tests and the HUD read it).
/// </summary>
public sealed class CDEffectObject : Component
{
    public float Life = 0.45f;
    /// <summary>Counts real time, so slow motion does not hold it on screen.</summary>
    public bool RealTime;
    public int Shown;
    float left;

    protected override void OnEnable() { left = Life; Shown++; }

    protected override void Update()
    {
        left -= RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (left <= 0) GameObject.SetActive(false);
    }
}

/// <summary>Hit, critical, miss and dodge effects between the fighters, impact particles, the knockout overlay and the damage shake.</summary>
public sealed class CinematicDirector_VisualDamage : Component
{
    public GameObject? MeronNormal, WalaNormal, MeronCritical, WalaCritical, MeronMiss, WalaMiss, MeronDodge, WalaDodge;
    public GameObject? MeronHitFeedback, WalaHitFeedback;
    public GameObject? KnockoutObject;
    /// <summary>Feather and blood bursts at the impact point: (where, how many).</summary>
    public Action<Vector3, int>? featherParticle, bloodParticle;
    /// <summary>The camera a shake acts on when no camera manager says which one is live.</summary>
    public ICameraNoise? vCam;
    /// <summary>The camera the player watches through: the hit feedback is turned by where things fall on its screen.</summary>
    public Camera3D? mainCamera;
    public Coroutine? Shake;
    /// <summary>The camera the running (or last) shake acts on.</summary>
    public ICameraNoise? ShakeTarget { get; private set; }
    public int knockoutShows;

    static CinematicDirector_Manager M => CinematicDirector_Manager.Instance!;

    static bool Active(GameObject? go) => go != null && go.ActiveSelf;

    static void Show(GameObject? effect, Vector3 at, Quaternion? facing = null)
    {
        if (effect == null) return;
        effect.Transform.Position = at;
        if (facing is { } f) effect.Transform.Rotation = f;
        effect.SetActive(false);
        effect.SetActive(true);
    }

    public bool IsActive(GameObject? effect) => Active(effect);

    static Vector3 Lift(float height) => new(0, height * (CinematicDirector_Manager.Instance?.settings.heightScale ?? 1), 0);

    public void PlayHit(bool meron, Transform source, Transform target)
        => Show(meron ? MeronNormal : WalaNormal, Vector3.Lerp(source.Position, target.Position, 0.7f) + Lift(1),
            CDUtility.Facing(source.Position, target.Position));

    public void PlayCrit(bool meron, Transform source, Transform target)
    {
        var camera = M.cm?.LivePosition ?? target.Position;
        Show(meron ? MeronCritical : WalaCritical, Vector3.Lerp(source.Position, target.Position, 0.7f) + Lift(1),
            CDUtility.Facing(source.Position, camera));
    }

    public void PlayMiss(bool meron, Transform source) => Show(meron ? MeronMiss : WalaMiss, source.Position + Lift(1.5f));
    public void PlayDodge(bool meron, Transform source) => Show(meron ? MeronDodge : WalaDodge, source.Position + Lift(1.5f));

    /// <summary>
    /// The hit feedback at the victim, just behind it, facing away from the striker, and turned on screen so it sprays
    /// away from the striker's hit flash.
    /// </summary>
    public void PlayFeedBack(bool meron, Transform source, Transform target)
    {
        var feedback = meron ? WalaHitFeedback : MeronHitFeedback;
        var reference = meron ? MeronNormal : WalaNormal;
        if (feedback == null) return;
        var at = CDUtility.LocalPoint(target, 0, Lift(1).Y, -Lift(1).Y);
        if (mainCamera != null && reference != null && feedback.GetComponent<BillboardFlash>() is { } flash)
        {
            var (rotation, flip) = FeedbackTurn(mainCamera.WorldToScreen(at), mainCamera.WorldToScreen(reference.Transform.Position));
            flash.Rotation = rotation;
            flash.FlipRotation = flip;
        }
        Show(feedback, at, CDUtility.Facing(source.Position, target.Position));
    }

    /// <summary>
    /// The turn of the hit feedback from its screen point <paramref name="a"/> and the hit flash's <paramref name="b"/>
    /// (pixels, y down): radians clockwise, and whether it turns the other way (when it is left of the flash), so the
    /// picture's top points from the flash to the feedback.
    /// </summary>
    public static (float Rotation, bool Flip) FeedbackTurn(Vector2 a, Vector2 b)
    {
        float d = MathF.Abs(a.X - b.X), f = MathF.Abs(a.Y - b.Y), g = MathF.Sqrt(d * d + f * f);
        // Both at one point: no direction to follow, so lie level rather than turn by an undefined angle.
        float level = g > 0 ? MathF.Acos(Math.Clamp(d / g, 0, 1)) : 0;
        bool above = a.Y < b.Y;
        return (above ? 1.5708f - level : level + 1.5708f, a.X < b.X);
    }

    public GameObject? Normal(bool meron) => meron ? MeronNormal : WalaNormal;
    public GameObject? Critical(bool meron) => meron ? MeronCritical : WalaCritical;
    public GameObject? Miss(bool meron) => meron ? MeronMiss : WalaMiss;
    public GameObject? Dodge(bool meron) => meron ? MeronDodge : WalaDodge;

    bool knockoutShown;

    /// <summary>The knockout overlay, once a match: it hides itself after its time, and the slow motion may outlast it.</summary>
    public void ShowKnockout()
    {
        if (KnockoutObject == null || KnockoutObject.ActiveSelf || knockoutShown) return;
        KnockoutObject.SetActive(true);
        knockoutShown = true;
        knockoutShows++;
    }

    /// <summary>The knockout overlay exists and has not been shown this match.</summary>
    public bool KnockoutPending => KnockoutObject is { ActiveSelf: false } && !knockoutShown;

    public void HideKnockout() { KnockoutObject?.SetActive(false); knockoutShown = false; }

    /// <summary>The amplitude of a shake for damage in percent of the victim's health, by the settings' bands.</summary>
    public static float ShakeAmplitude(CinematicDirector_Settings s, float damage) =>
        damage >= 100 ? s.damage_100 : damage >= 71 ? s.damage_71_99 : damage >= 51 ? s.damage_51_70
        : damage >= 41 ? s.damage_41_50 : damage >= 31 ? s.damage_31_40 : damage >= 21 ? s.damage_21_30
        : damage >= 11 ? s.damage_11_20 : damage >= 0 ? s.damage_0_10 : 0;

    /// <summary>Shakes the camera on show by the damage in percent of the victim's health; dropped while a shake runs.</summary>
    public void CameraShake(float damage)
    {
        if (Shake != null) return;
        Shake = StartCoroutine(ICShake(ShakeAmplitude(M.settings, damage) * 10, 5, 0.2f));
    }

    /// <summary>
    /// One shake of the live camera. In slow motion it runs faster and shorter in game time, so it looks the same;
    /// the camera it shakes is the one live when it starts (the fatal-blow camera in the last clash), for this shake
    /// only, so the next match shakes its game camera again.
    /// </summary>
    public IEnumerator ICShake(float amplitude, float frequency, float seconds)
    {
        float ts = CinematicDirector_Dev.CurrentTimeScale;
        if (ts < 1 && ts > 0)
        {
            frequency /= ts;
            seconds *= ts;
        }
        var target = (ICameraNoise?)M.cm?.Live ?? vCam;
        ShakeTarget = target;
        CDEffects.CameraShake(target, amplitude, frequency);
        yield return new WaitForSeconds(seconds);
        CDEffects.CameraShake(target, 0, 0);
        yield return new WaitForSeconds(0.5f);
        Shake = null;
    }

    /// <summary>No shake running and every fight camera still.</summary>
    public void StopShake()
    {
        if (Shake != null) { StopCoroutine(Shake); Shake = null; }
        CDEffects.CameraShake(ShakeTarget, 0, 0);
        CDEffects.CameraShake(vCam, 0, 0);
        if (M?.cm != null) foreach (var c in M.cm.cdCameras) CDEffects.CameraShake(c, 0, 0);
        ShakeTarget = null;
    }
}

/// <summary>The fight's own sound: the crowd, the fight source and its pitch (slow motion lowers it).</summary>
public sealed class CinematicDirector_AudioManager : Component
{
    public AudioSource? audioSource;
    public AudioClip? audioCrowd, audioBGMSegment;
    /// <summary>The crown-collecting sounds, small to large.</summary>
    public AudioClip[] audioCollectCrowns = [];
    public float pitch = 1;

    /// <summary>The crown sound for an amount: 500 or more the largest, 200 or more the next, 1 or more the next, else the smallest.</summary>
    public static int CrownClipIndex(int amount) => amount >= 500 ? 3 : amount >= 200 ? 2 : amount >= 1 ? 1 : 0;

    public void CollectCrowns(int amount)
    {
        if (audioSource == null || audioCollectCrowns.Length < 4) return;
        audioSource.Loop = false;
        audioSource.Volume = 1;
        SetPitch(1);
        audioSource.Clip = audioCollectCrowns[CrownClipIndex(amount)];
        audioSource.Enabled = true;
        audioSource.Play();
    }

    public void PlayBGM()
    {
        if (audioSource == null || audioBGMSegment == null) return;
        audioSource.Clip = audioBGMSegment;
        audioSource.Play();
    }

    public void PlaySound(AudioClip? clip) => audioSource?.PlayOneShot(clip);

    public void EnableAudioSource() { if (audioSource != null) audioSource.Enabled = true; }
    public void DisableAudioSource() { if (audioSource != null) audioSource.Enabled = false; }

    public void PlayCrowd()
    {
        if (audioSource == null || audioCrowd == null) return;
        audioSource.Clip = audioCrowd;
        audioSource.Loop = true;
        audioSource.Play();
    }

    public void SetPitch(float value)
    {
        pitch = value;
        if (audioSource != null) audioSource.Pitch = value;
    }
}

/// <summary>Two sources of the fight scene, a long sound and a short one, that start together with the scene.</summary>
public sealed class CinematicDirectorCustomAudio : Component
{
    public AudioSource? _long, _short;

    protected override void Start()
    {
        if (_long?.Clip != null) _long.Play();
        if (_short?.Clip != null) _short.Play();
    }
}

/// <summary>
/// The after-image trail of a rooster, on while it dodges successfully: every <see cref="Rate"/> physics steps (in
/// game time, so slow motion spaces them out) a frozen, tinted copy of the rooster is left behind and fades away.
/// </summary>
public sealed class CockTrail : Component
{
    public float deltaTime;
    public float Rate = 4;
    public bool Meron;
    /// <summary>Where the after-images live (not under the rooster, so they stay where they were left).</summary>
    public GameObject? Holder;
    /// <summary>The model copied: the rooster's own object unless set.</summary>
    public GameObject? ToSpawn;
    public GameObject? trail, previousTrail;
    public int Spawned;

    protected override void OnEnable() { deltaTime = Rate; previousTrail = null; }

    protected override void FixedUpdate()
    {
        deltaTime += CinematicDirector_Dev.CurrentTimeScale;
        if (deltaTime < Rate) return;
        deltaTime = 0;
        Spawn();
    }

    void Spawn()
    {
        var model = ToSpawn ?? GameObject;
        var copy = Holder != null ? new GameObject("AfterImage", Holder) : new GameObject("AfterImage");
        var mesh = MeshSnapshot.Bake(model);
        var r = copy.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Layer = MeshRenderer.EffectsLayer;
        var tint = (Meron ? Palette.Red : Rgba.Hex("#E8F0FF")).WithAlpha(0.38f);
        r.Material = new Material { Color = tint, Lit = false };
        var fader = copy.AddComponent<RendererFader>();
        var vfx = VFXCam.Instance;
        vfx?.ThingsToHide.Add(copy);
        r.Enabled = !(vfx?.Hide ?? false);
        if (previousTrail != null && previousTrail.GetComponent<RendererFader>() is { } before)
            before.Target = (mesh.BoundsMin + mesh.BoundsMax) / 2;
        trail = copy;
        previousTrail = copy;
        Spawned++;
        _ = fader;
    }
}

/// <summary>Fades an after-image out, gliding it towards the next one, and removes it once it is gone.</summary>
public sealed class RendererFader : Component
{
    public Vector3 Target;
    public float deltaTime;
    readonly List<MeshRenderer> renderers = new();
    Vector3 offset;

    protected override void Start()
    {
        Target = Vector3.Zero;
        deltaTime = 0;
        // A fader on a live rooster (it carries the rooster's sound) never fades it.
        if (GameObject.GetComponent<AudioSource>() != null) { Enabled = false; return; }
        renderers.AddRange(GameObject.GetComponentsInChildren<MeshRenderer>(true));
    }

    public float Alpha => renderers.Count > 0 ? renderers[0].Material?.Color.A ?? 0 : 0;

    protected override void FixedUpdate()
    {
        deltaTime += CinematicDirector_Dev.CurrentTimeScale;
        if (deltaTime > 1)
        {
            foreach (var r in renderers)
                if (r.Material is { } m) m.Color = m.Color.WithAlpha(MathF.Max(0, m.Color.A - 0.02f));
            if (Target != Vector3.Zero)
            {
                // The copy's mesh is baked in world space, so the object's offset moves it; glide its centre.
                var centre = (renderers.Count > 0 && renderers[0].Mesh is { } mesh ? (mesh.BoundsMin + mesh.BoundsMax) / 2 : Vector3.Zero) + offset;
                var step = CDUtility.MoveTowards(centre, Target, 0.02f) - centre;
                offset += step;
                Transform.Position += step;
            }
        }
        if (renderers.Count == 0 || Alpha <= 0.005f)
        {
            VFXCam.Instance?.RemoveFromVFXList(Transform);
            Destroy(GameObject);
        }
    }
}

/// <summary>
/// The effects camera: a second pass over the live camera (same place, same lens) that draws the after-images,
/// and the switch that shows or hides them.
/// </summary>
public sealed class VFXCam : Component
{
    static RunInstance<VFXCam> instance;
    public static VFXCam? Instance => instance.Get();
    public Camera3D? CameraToFollow;
    public readonly List<GameObject> ThingsToHide = new();
    public bool Hide;
    public Camera3D? thisCamera;

    protected override void Awake() { instance.Set(this); }
    protected override void OnDestroy() { instance.Clear(this); }

    protected override void Start()
    {
        thisCamera = GameObject.GetComponent<Camera3D>();
        Hide = false;
    }

    /// <summary>Takes the followed camera's place and lens (the fight's camera rig calls it after moving that camera).</summary>
    public void Follow()
    {
        if (CameraToFollow == null || thisCamera == null) return;
        Transform.Position = CameraToFollow.Transform.Position;
        Transform.Rotation = CameraToFollow.Transform.Rotation;
        thisCamera.FieldOfView = CameraToFollow.FieldOfView;
        thisCamera.Near = CameraToFollow.Near;
        thisCamera.Far = CameraToFollow.Far;
    }

    protected override void LateUpdate() => Follow();

    public void Activate()
    {
        GameObject.SetActive(!GameObject.ActiveSelf);
        HideRenderer();
    }

    public void HideRenderer()
    {
        foreach (var go in ThingsToHide)
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = Hide;
        Hide = !Hide;
    }

    public void RemoveFromVFXList(Transform t)
    {
        int i = ThingsToHide.FindIndex(g => g.Transform == t);
        if (i < 0) return;
        ThingsToHide.RemoveAt(i);
        ThingsToHide.Capacity = ThingsToHide.Count;
    }

    /// <summary>Every after-image gone (the fight ended or was skipped).</summary>
    public void Clear()
    {
        foreach (var go in ThingsToHide) if (go.IsAlive()) Destroy(go);
        ThingsToHide.Clear();
    }
}

/// <summary>The authored breed skins, one entry per breed; an unknown name gets the first entry.</summary>
public sealed class BBreedList
{
    public readonly List<BreedProperties> breeds = new();

    public BreedProperties SearchBreed(string breed)
    {
        foreach (var b in breeds) if (b.Name == breed) return b;
        return breeds[0];
    }

    public BreedProperties SearchBreed(int index) => breeds[index];
}

/// <summary>Paints each rooster's five skin regions with its breed's textures; an unknown breed gets the first breed's.</summary>
public sealed class CinematicDirector_BreedManager : Component
{
    public BBreedList breedList = BreedSkins.List;
    public readonly string?[] applied = new string?[2];
    /// <summary>Rebuilds a rooster's model when its breed's shape differs (comb, tail length); set by the scene builder.</summary>
    public Action<int, string>? Rebuild;

    static CinematicDirector_Manager M => CinematicDirector_Manager.Instance!;

    public void SetBreed(int cock, string? breed)
    {
        breed ??= "";
        if (cock is < 0 or > 1) return;
        applied[cock] = breed;
        Rebuild?.Invoke(cock, breed);
        var model = (cock == 0 ? M.mc.cock1 : M.mc.cock2).transform;
        if (model != null) BreedSkins.Dress(model.GameObject, breedList.SearchBreed(breed));
    }

    public void SetBreed(int cock, int breed)
    {
        if (cock is < 0 or > 1) return;
        var model = (cock == 0 ? M.mc.cock1 : M.mc.cock2).transform;
        if (model != null) BreedSkins.Dress(model.GameObject, breedList.SearchBreed(breed));
    }
}
