using System.Collections;
using Engine;
using Engine.Audio;
using Engine.UI;

/// <summary>
/// The interface sounds (clicks, close, selection, results, paying and receiving crowns, wrong input)
/// and the hype-bet burst of the fight browser. Lives on the game-state object. Clips left unset are
/// filled with the generated ones when the component wakes.
/// </summary>
public sealed class PlaySFX : Component
{
    const float ClickBlockSeconds = 0.3f;

    public AudioClip? sound_GeneralClick, sound_Close, sound_Selection, sound_Selection2, sound_WinResult, sound_LossResult, sound_DrawResult;
    /// <summary>By amount tier: elements 0, 1, 2.</summary>
    public AudioClip[]? sound_Pay, sound_Recieve;
    public AudioClip? sound_Add;
    public AudioClip? Buildup;
    public AudioClip[]? ValueProc;
    public AudioClip? EndSound;
    public AudioClip? sound_MainButton, sound_Swipe, sound_WrongInfo;
    public float volume = 0.7f;
    public float pitch = 0.7f;
    /// <summary>The returning block: clicks are silent while the menu plays its return sound.</summary>
    public bool isReturning;
    /// <summary>The click block: on for a short while after a click played.</summary>
    public bool generalTriggered;
    public AudioSource? audioSource;

    /// <summary>Runs the click block's delayed clear; the global UI shell takes this over when it exists.</summary>
    public static IDelayedActions? DelayedActions { get; set; }

    /// <summary>Picks the hype-bet tick clips; replaceable for a fixed sequence.</summary>
    public Random Random { get; set; } = new();

    protected override void Awake() => FillDefaultClips();

    // The widget kit's own click and close sounds are these.
    protected override void OnEnable()
    {
        UISounds.Click = GeneralSFX;
        UISounds.Close = CloseSFX;
    }

    protected override void OnDisable()
    {
        if (UISounds.Click == (Action)GeneralSFX) UISounds.Click = null;
        if (UISounds.Close == (Action)CloseSFX) UISounds.Close = null;
    }

    /// <summary>Sets every clip that is still unset to its generated sound.</summary>
    public void FillDefaultClips()
    {
        sound_GeneralClick ??= GameSounds.Get("GeneralClick");
        sound_Close ??= GameSounds.Get("Close");
        sound_Selection ??= GameSounds.Get("Selection");
        sound_Selection2 ??= GameSounds.Get("Selection2");
        sound_WinResult ??= GameSounds.Get("WinResult");
        sound_LossResult ??= GameSounds.Get("LossResult");
        sound_DrawResult ??= GameSounds.Get("DrawResult");
        sound_Pay ??= GameSounds.Set("Pay");
        sound_Recieve ??= GameSounds.Set("Recieve");
        sound_Add ??= GameSounds.Get("Add");
        Buildup ??= GameSounds.Get("Buildup");
        ValueProc ??= GameSounds.Set("ValueProc");
        EndSound ??= GameSounds.Get("EndSound");
        sound_MainButton ??= GameSounds.Get("MainButton");
        sound_Swipe ??= GameSounds.Get("Swipe");
        sound_WrongInfo ??= GameSounds.Get("WrongInfo");
    }

    void Toolkit(AudioClip? clip, float vol, float pit) => Sound.PlayOneShot(clip, vol, pit);
    void Toolkit(AudioClip? clip) => Sound.PlayOneShot(clip, volume, pitch);

    static AudioClip? Element(AudioClip[]? clips, int i) => clips != null && i < clips.Length ? clips[i] : null;

    public void GeneralSFX()
    {
        if (generalTriggered || isReturning) return;
        Toolkit(sound_GeneralClick);
        generalTriggered = true;
        void Clear() => generalTriggered = false;
        if (DelayedActions != null) DelayedActions.WaitForAction(ClickBlockSeconds, Clear);
        else if (IsActiveAndEnabled) After(ClickBlockSeconds, Clear);
        else Clear();   // nothing could clear it later: never leave clicks blocked for good
    }

    public void CloseSFX() => Toolkit(sound_Close);
    public void SelectSFX(bool second) => Toolkit(second ? sound_Selection2 : sound_Selection);
    public void WinResultSFX() => Toolkit(sound_WinResult);
    public void LossResultSFX() => Toolkit(sound_LossResult);
    public void DrawResultSFX() => Toolkit(sound_DrawResult);
    public void AddCrown() => Toolkit(sound_Add);
    public void WrongInfoSFX() => Toolkit(sound_WrongInfo);
    public void MainButton() => Toolkit(sound_MainButton);
    public void Swiping() => Toolkit(sound_Swipe);
    public void PlayClip(AudioClip? clip) => Toolkit(clip);

    /// <summary>The pay sound for an amount of crowns: bigger amounts, bigger clip; nothing to pay clicks.</summary>
    public void PayCrowns(int amount)
    {
        if (amount <= 0) { GeneralSFX(); return; }
        Toolkit(Element(sound_Pay, Tier(amount)));
    }

    /// <summary>The receive sound for an amount of crowns, at full volume and pitch; 500 or more takes the big pay clip.</summary>
    public void CollectCrowns(int amount)
    {
        if (amount <= 0) { GeneralSFX(); return; }
        int tier = Tier(amount);
        Toolkit(tier == 2 ? Element(sound_Pay, 2) : Element(sound_Recieve, tier), 1f, 1f);
    }

    static int Tier(int amount) => amount >= 500 ? 2 : amount >= 200 ? 1 : 0;

    /// <summary>Starts one hype-bet burst for a pot growth of <paramref name="fraction"/> of the event's maximum bet.</summary>
    public void PlayHypeBet(float fraction)
    {
        if (!IsActiveAndEnabled) return;
        StartCoroutine(HypeBet(fraction));
    }

    /// <summary>Ticks and the wait after each, by pot growth; the first row that holds wins.</summary>
    public static (int ticks, float wait) HypeTier(float fraction, float fixedStep)
    {
        if (fraction >= 1f) return (20, fixedStep);
        if (fraction >= 0.75f) return (10, 2 * fixedStep);
        if (fraction >= 0.5f) return (7, 0.1f);
        if (fraction >= 0.25f) return (5, 0.25f);
        return (3, 0.4f);
    }

    IEnumerator HypeBet(float fraction)
    {
        if (audioSource == null || !audioSource.IsAlive()) audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        Toolkit(Buildup);
        yield return new WaitForSeconds(0.2);
        var (ticks, wait) = HypeTier(fraction, (float)Time.FixedDeltaTime);
        for (int i = 0; i < ticks; i++)
        {
            if (ValueProc is { Length: > 0 } clips) audioSource.PlayOneShot(clips[Random.Next(clips.Length)], volume);
            yield return new WaitForSeconds(wait);
        }
        Toolkit(EndSound);
    }
}
