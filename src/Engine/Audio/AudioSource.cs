namespace Engine.Audio;

/// <summary>
/// Plays a clip (optionally looping) and one-shots through a mixer group. Disabling or destroying
/// the source stops what it plays.
/// </summary>
public sealed class AudioSource : Component
{
    Voice? main;
    float volume = 1f, pitch = 1f;

    public AudioClip? Clip { get; set; }
    public AudioMixerGroup? OutputGroup { get; set; }
    bool loop;
    public bool Loop
    {
        get => loop;
        set { loop = value; if (main != null) main.Loop = value; }
    }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; if (main != null) main.Volume = volume; }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = AudioSystem.SafePitch(value); if (main != null) main.Pitch = pitch; }
    }

    /// <summary>The main clip is playing (not paused, not finished).</summary>
    public bool IsPlaying => main is { Finished: false, Paused: false };

    /// <summary>Position of the main clip in seconds.</summary>
    public double Time
    {
        get => main is { Finished: false } m ? m.Position / m.Clip.SampleRate : 0;
        set { if (main is { Finished: false } m) m.Position = Math.Clamp(value, 0, m.Clip.Length) * m.Clip.SampleRate; }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    /// <summary>Plays <see cref="Clip"/> from the start; nothing when the source is inactive or has no clip.</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || !IsActiveAndEnabled) return;
        main = AudioSystem.Current.Start(new Voice { Clip = Clip, Owner = this, Group = OutputGroup, Volume = volume, Pitch = pitch, Loop = Loop });
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        AudioSystem.Current.Start(new Voice
        {
            Clip = clip, Owner = this, Group = OutputGroup, Volume = volume * Math.Max(0, volumeScale), Pitch = pitch, OneShot = true,
        });
    }

    public void Stop() => AudioSystem.Current.StopAll(this);

    public void Pause() { if (main != null) main.Paused = true; }
    public void UnPause() { if (main != null) main.Paused = false; }

    void StopMain()
    {
        if (main != null) AudioSystem.Current.Stop(main);
        main = null;
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
