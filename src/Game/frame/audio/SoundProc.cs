using Engine;
using Engine.Audio;

/// <summary>The fight sound library of an arena scene: the rooster sounds the models draw from.</summary>
public sealed class AudioLibrary : Component
{
    static RunInstance<AudioLibrary> instance;

    public static AudioLibrary? Instance => instance.Get();

    public AudioClip? WalkPeck;
    public AudioClip[]? Pecks, Flaps, Bonks, IdleCaws, DeathCaws, CriticalCaws, TariSlash, DodgeWoosh, KnockOutSound;

    protected override void Awake() => FillDefaultClips();

    protected override void Start() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>Sets every list that is still unset to the generated sounds.</summary>
    public void FillDefaultClips()
    {
        WalkPeck ??= GameSounds.Get("WalkPeck");
        Pecks ??= GameSounds.Set("Peck");
        Flaps ??= GameSounds.Set("Flap");
        Bonks ??= GameSounds.Set("Bonk");
        IdleCaws ??= GameSounds.Set("IdleCaw");
        DeathCaws ??= GameSounds.Set("DeathCaw");
        CriticalCaws ??= GameSounds.Set("CriticalCaw");
        TariSlash ??= GameSounds.Set("TariSlash");
        DodgeWoosh ??= GameSounds.Set("DodgeWoosh");
        KnockOutSound ??= GameSounds.Set("KnockOut");
    }
}

/// <summary>
/// The sounds of one rooster model, called by its animation events: each plays one clip, drawn at
/// random from the library's list, once at a fixed volume.
/// </summary>
public sealed class SoundProc : Component
{
    public AudioSource? AudioPlayer;
    public AudioLibrary? Reference;
    public Random Random { get; set; } = new();

    public void PlayWalkPeck() { if (Reference.IsAlive()) PlayOne(Reference.WalkPeck is { } c ? [c] : null, 0.1f); }
    public void PlayPeck() => PlayOne(Reference.IsAlive() ? Reference.Pecks : null, 0.05f);
    public void PlayFlap() => PlayOne(Reference.IsAlive() ? Reference.Flaps : null, 0.05f);
    public void PlayBonk() => PlayOne(Reference.IsAlive() ? Reference.Bonks : null, 1f);
    public void PlayIdleCaw() => PlayOne(Reference.IsAlive() ? Reference.IdleCaws : null, 0.1f);
    public void PlayDeathCaw() => PlayOne(Reference.IsAlive() ? Reference.DeathCaws : null, 0.5f);
    public void PlayCriticalCaw() => PlayOne(Reference.IsAlive() ? Reference.CriticalCaws : null, 0.7f);
    public void PlayTariSlash() => PlayOne(Reference.IsAlive() ? Reference.TariSlash : null, 1f);
    public void PlayDodgeWoosh() => PlayOne(Reference.IsAlive() ? Reference.DodgeWoosh : null, 0.3f);
    public void PlayKO() => PlayOne(Reference.IsAlive() ? Reference.KnockOutSound : null, 1f);

    void PlayOne(AudioClip[]? clips, float vol)
    {
        if (!AudioPlayer.IsAlive() || clips is not { Length: > 0 }) return;
        AudioPlayer.PlayOneShot(clips[Random.Next(clips.Length)], vol);
    }
}
