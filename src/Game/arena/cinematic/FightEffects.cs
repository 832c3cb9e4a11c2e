using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;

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

/// <summary>Hit, critical, miss and dodge effects between the fighters, the knockout overlay and the damage shake.</summary>
public sealed class CinematicDirector_VisualDamage : Component
{
    public GameObject? MeronNormal, WalaNormal, MeronCritical, WalaCritical, MeronMiss, WalaMiss, MeronDodge, WalaDodge;
    public GameObject? MeronHitFeedback, WalaHitFeedback;
    public GameObject? KnockoutObject;
    /// <summary>Feather and blood bursts at the impact point: (where, how many).</summary>
    public Action<Vector3, int>? featherParticle, bloodParticle;
    public ICameraNoise? vCam;
    ICameraNoise? restCam;
    public Coroutine? Shake;
    public int knockoutShows;

    static CinematicDirector_Manager M => CinematicDirector_Manager.Instance!;

    protected override void Start() { restCam = vCam; }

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
        => Show(meron ? MeronCritical : WalaCritical, Vector3.Lerp(source.Position, target.Position, 0.7f) + Lift(1));

    public void PlayMiss(bool meron, Transform source) => Show(meron ? MeronMiss : WalaMiss, source.Position + Lift(1.5f));
    public void PlayDodge(bool meron, Transform source) => Show(meron ? MeronDodge : WalaDodge, source.Position + Lift(1.5f));

    public void PlayFeedBack(bool meron, Transform source, Transform target)
        => Show(meron ? WalaHitFeedback : MeronHitFeedback, CDUtility.LocalPoint(target, 0, Lift(1).Y, -Lift(1).Y), CDUtility.Facing(source.Position, target.Position));

    public GameObject? Normal(bool meron) => meron ? MeronNormal : WalaNormal;
    public GameObject? Critical(bool meron) => meron ? MeronCritical : WalaCritical;
    public GameObject? Miss(bool meron) => meron ? MeronMiss : WalaMiss;
    public GameObject? Dodge(bool meron) => meron ? MeronDodge : WalaDodge;

    public void ShowKnockout()
    {
        if (KnockoutObject == null || KnockoutObject.ActiveSelf) return;
        KnockoutObject.SetActive(true);
        knockoutShows++;
    }

    public void HideKnockout() => KnockoutObject?.SetActive(false);

    /// <summary>Shakes the live fight camera by the damage in percent of the victim's health; dropped while a shake runs.</summary>
    public void CameraShake(float damage)
    {
        if (Shake != null) return;
        var s = M.settings;
        float amplitude = damage >= 100 ? s.damage_100 : damage >= 71 ? s.damage_71_99 : damage >= 51 ? s.damage_51_70
            : damage >= 41 ? s.damage_41_50 : damage >= 31 ? s.damage_31_40 : damage >= 21 ? s.damage_21_30
            : damage >= 11 ? s.damage_11_20 : damage >= 0 ? s.damage_0_10 : 0;
        Shake = StartCoroutine(ICShake(amplitude * 10, 5, 0.2f));
    }

    public IEnumerator ICShake(float amplitude, float frequency, float seconds)
    {
        float ts = CinematicDirector_Dev.CurrentTimeScale;
        if (ts < 1 && ts > 0)
        {
            frequency /= ts;
            seconds *= ts;
            if (M.cm != null) vCam = M.cm.deathCam;
        }
        CDEffects.CameraShake(vCam, amplitude, frequency);
        yield return new WaitForSeconds(seconds);
        CDEffects.CameraShake(vCam, 0, 0);
        yield return new WaitForSeconds(0.5f);
        Shake = null;
    }

    /// <summary>The shake back on the camera it started on, and still.</summary>
    public void RestoreShakeCamera()
    {
        if (Shake != null) { StopCoroutine(Shake); Shake = null; }
        CDEffects.CameraShake(vCam, 0, 0);
        vCam = restCam ?? vCam;
        CDEffects.CameraShake(vCam, 0, 0);
    }
}

/// <summary>The fight's own sound: the crowd, the fight source and its pitch (slow motion lowers it).</summary>
public sealed class CinematicDirector_AudioManager : Component
{
    public AudioSource? audioSource;
    public AudioClip? audioCrowd;
    public float pitch = 1;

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

/// <summary>Marks a rooster's model; on while the rooster dodges successfully (its after-image comes later).</summary>
public sealed class CockTrail : Component
{
    public bool Meron;
}

/// <summary>Dresses each rooster in its breed's colours; an unknown breed gets the first breed's.</summary>
public sealed class CinematicDirector_BreedManager : Component
{
    /// <summary>Recolours rooster 0 (meron) or 1 (wala) with a breed's name; set by the scene builder.</summary>
    public Action<int, string>? Apply;
    public readonly string?[] applied = new string?[2];

    public void SetBreed(int cock, string? breed)
    {
        if (cock is < 0 or > 1) return;
        applied[cock] = breed ?? "";
        Apply?.Invoke(cock, breed ?? "");
    }
}
