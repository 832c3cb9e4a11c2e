namespace Engine.Audio;

/// <summary>A sound that was started: what tests and the developer log see of what would be heard.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, float Pitch, string? Group, bool OneShot, double RealTime, long Frame);

/// <summary>One sound being played right now.</summary>
public readonly record struct VoiceInfo(string Clip, double Position, float Gain, float Pitch, bool Loop, string? Group, AudioSource? Source);

internal sealed class Voice
{
    public required AudioClip Clip;
    public AudioSource? Owner;
    public AudioMixerGroup? Group;
    public float Volume = 1, Pitch = 1;
    public bool Loop, OneShot, Paused;
    /// <summary>Read position in frames of the clip.</summary>
    public double Position;
    public bool Finished;
    /// <summary>Frame the voice started in; the frame's time had already passed, so it does not count.</summary>
    public long StartFrame = -1;

    public float Gain(float master)
    {
        float g = Volume * master;
        if (Group != null) g *= Group.EffectiveVolume;
        if (Owner != null && Owner.Mute) g = 0;
        return g;
    }

    /// <summary>Moves the read position by <paramref name="frames"/> clip frames; false once a non-looping voice has run out.</summary>
    public bool Advance(double frames)
    {
        Position += frames;
        int n = Clip.Frames;
        if (n == 0) return Loop;
        if (Position < n) return true;
        if (!Loop) { Position = n; return false; }
        Position %= n;
        return true;
    }
}

/// <summary>
/// The engine's sound: every playing voice of the running engine, mixed in software. When the window
/// host has opened the audio device the mix goes out through a Raylib stream; otherwise voices only
/// advance with the frame clock, so everything stays observable and silent.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Rate the mix is rendered at for the device.</summary>
    public const int OutputRate = 44100;

    static AudioSystem? current;

    readonly List<Voice> voices = new();
    // The per-frame passes walk a copy (a voice that ends is removed as they go) without making one each frame.
    readonly List<Voice> advancing = new(), rendering = new();

    static List<Voice> CopyInto(List<Voice> into, List<Voice> from)
    {
        into.Clear();
        into.AddRange(from);
        return into;
    }
    readonly List<PlayedSound> played = new();
    readonly Runtime runtime;
    AudioDriver? driver;
    float[] scratch = [];

    AudioSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The running engine's audio; a new engine run gets a fresh one.</summary>
    public static AudioSystem Current
    {
        get
        {
            var rt = Runtime.Current;
            var s = current;
            if (s == null || s.runtime != rt) current = s = new AudioSystem(rt);
            return s;
        }
    }

    /// <summary>Scales everything that is heard.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every sound started since the last <see cref="ClearPlayed"/>, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => played;
    public void ClearPlayed() => played.Clear();
    /// <summary>At most this many started sounds are remembered; the oldest go first.</summary>
    public int PlayedLimit { get; set; } = 1000;

    public event Action<PlayedSound>? SoundPlayed;

    public IReadOnlyList<VoiceInfo> Voices =>
        voices.Where(v => !v.Finished)
              .Select(v => new VoiceInfo(v.Clip.Name, v.Position / v.Clip.SampleRate, v.Gain(MasterVolume), v.Pitch, v.Loop, v.Group?.Name, v.Owner))
              .ToList();

    /// <summary>True when the window host's audio device takes the mix.</summary>
    public static bool DeviceReady => AudioDevice.IsReady;

    internal Voice Start(Voice v)
    {
        EnsureDriver();
        v.StartFrame = runtime.Time.FrameCount;
        voices.Add(v);
        var rec = new PlayedSound(v.Clip.Name, v.Volume, v.Pitch, v.Group?.Name, v.OneShot, runtime.Time.RealTime, runtime.Time.FrameCount);
        played.Add(rec);
        if (played.Count > PlayedLimit) played.RemoveRange(0, played.Count - PlayedLimit);
        try { SoundPlayed?.Invoke(rec); }
        catch (Exception ex) { Log.Exception(ex, "SoundPlayed handler"); }
        return v;
    }

    internal void Stop(Voice v)
    {
        v.Finished = true;
        voices.Remove(v);
    }

    internal void StopAll(AudioSource owner)
    {
        foreach (var v in voices.ToArray())
            if (v.Owner == owner) Stop(v);
    }

    /// <summary>One-shot sound not tied to a source (interface sounds).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f, AudioMixerGroup? group = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Start(new Voice { Clip = clip, Volume = Math.Max(0, volume), Pitch = SafePitch(pitch), Group = group, OneShot = true });
    }

    internal static float SafePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 8f) : 1f;

    void EnsureDriver()
    {
        if (driver.IsAlive() && !driver.DestroyPending) return;
        var go = new GameObject("[Audio]");
        driver = go.AddComponent<AudioDriver>();
        driver.System = this;
        EngineObject.DontDestroyOnLoad(go);
    }

    /// <summary>Called once per frame with the frame's real seconds.</summary>
    internal void Tick(double unscaledDelta)
    {
        if (AudioDevice.IsReady) AudioDevice.Pump(this);
        else Advance(unscaledDelta);
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> of real time without producing sound.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        foreach (var v in CopyInto(advancing, voices))
        {
            if (v.Paused || v.StartFrame == runtime.Time.FrameCount) continue;
            if (!v.Advance(seconds * v.Clip.SampleRate * v.Pitch)) Stop(v);
        }
    }

    /// <summary>
    /// Mixes the next <paramref name="output"/>.Length frames of every voice at <paramref name="rate"/> and moves them on.
    /// Voices are resampled linearly (which also gives pitch) and the sum is clipped softly.
    /// </summary>
    public void Render(Span<float> output, int rate = OutputRate)
    {
        output.Clear();
        if (scratch.Length < output.Length) scratch = new float[output.Length];
        foreach (var v in CopyInto(rendering, voices))
        {
            if (v.Paused) continue;
            float gain = v.Gain(MasterVolume);
            var src = v.Clip.Pcm;
            int n = src.Length;
            float unitGain = gain / AudioClip.FullScale;
            double step = (double)v.Clip.SampleRate / rate * v.Pitch;
            double pos = v.Position;
            bool alive = true;
            for (int i = 0; i < output.Length; i++)
            {
                if (pos >= n)
                {
                    if (!v.Loop || n == 0) { alive = false; break; }
                    pos %= n;
                }
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                float a = src[i0];
                float b = i0 + 1 < n ? src[i0 + 1] : (v.Loop ? src[0] : 0f);
                output[i] += (a + (b - a) * frac) * unitGain;
                pos += step;
            }
            if (alive && pos >= n && !v.Loop) alive = false;
            v.Position = alive && v.Loop && n > 0 ? pos % n : pos;
            if (!alive) Stop(v);
        }
        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i];
            // Soft knee above 0.8 keeps a loud sum from wrapping or crackling.
            if (s > 0.8f) output[i] = 0.8f + 0.2f * MathF.Tanh((s - 0.8f) / 0.2f);
            else if (s < -0.8f) output[i] = -0.8f - 0.2f * MathF.Tanh((-s - 0.8f) / 0.2f);
        }
    }
}

/// <summary>Drives the running engine's audio once per frame from the frame's real (unscaled) time.</summary>
internal sealed class AudioDriver : Component
{
    internal AudioSystem? System;

    protected internal override void Update() => System?.Tick(Time.UnscaledDeltaTime);

    protected internal override void OnApplicationQuit() => AudioDevice.Silence();
}

/// <summary>Static access to the running engine's audio.</summary>
public static class Sound
{
    public static AudioSystem System => AudioSystem.Current;

    /// <summary>The interface toolkit's sound: plays a clip once at a volume and pitch. A missing clip plays nothing.</summary>
    public static void PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f, AudioMixerGroup? group = null)
    {
        if (clip == null) return;
        AudioSystem.Current.PlayOneShot(clip, volume, pitch, group);
    }
}
