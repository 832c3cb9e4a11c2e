/*
 * Checks audio sources, one-shots, clips and the mixed output without a sound device. The timing
 * tests step a headless host and look at AudioSystem.Current, where Played records what was
 * started and Voices holds what is still sounding. The output tests call Render and compare
 * samples in the buffer. Each test has its own host, closed by Dispose.
 */
using Engine;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SourceTests : IDisposable
{
    readonly HeadlessHost host = new();

    public SourceTests() { Log.ToConsole = false; }
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The clip has seconds × rate frames, all at one level, so a rendered sample shows the applied
    /// gain directly.
    /// </summary>
    static AudioClip Tone(string name, double seconds, int rate = 1000, float level = 0.5f)
        => new(name, Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), rate);

    /// <summary>
    /// Steps the host once, so that the new component has been through a frame before a test uses
    /// it.
    /// </summary>
    AudioSource NewSource()
    {
        var s = new GameObject("src").AddComponent<AudioSource>();
        host.Step();
        return s;
    }

    [Fact]
    public void OneShotsAreRecordedAndEndAfterTheirLengthOverPitch()
    {
        var clip = Tone("ping", 1.0);
        Sound.PlayOneShot(clip, 0.7f, 2f);
        var played = Assert.Single(AudioSystem.Current.Played);
        Assert.Equal(("ping", 0.7f, 2f, true), (played.Clip, played.Volume, played.Pitch, played.OneShot));

        host.Step(0.4);
        Assert.Single(AudioSystem.Current.Voices);
        host.Step(0.2);   // 0.6 s at double speed is past the 1 s clip
        Assert.Empty(AudioSystem.Current.Voices);
        // No device is running, so the voice above was ended by the host's steps alone.
        Assert.False(AudioDevice.IsReady);
    }

    [Fact]
    public void LoopingSourceWrapsAndStopsWhenDisabled()
    {
        var s = NewSource();
        s.Clip = Tone("loop", 1.0);
        s.Loop = true;
        s.Play();
        host.Step(0.75);
        host.Step(0.5);
        Assert.True(s.IsPlaying);
        // 0.75 + 0.5 = 1.25 s, which wraps to 0.25 in the 1 s clip.
        Assert.Equal(0.25, s.Time, 3);

        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioSystem.Current.Voices);
    }

    [Fact]
    public void SourcesStartedTogetherStayInStep()
    {
        var a = NewSource(); var b = NewSource();
        a.Clip = Tone("a", 2); b.Clip = Tone("b", 2);
        a.Loop = b.Loop = true;
        a.Play(); b.Play();
        // The uneven steps, 1.73 s in all, give rounding errors a chance to build up. The two
        // times must still be equal without any tolerance.
        for (int i = 0; i < 100; i++) host.Step(0.0173);
        Assert.Equal(a.Time, b.Time);
    }

    [Fact]
    public void SourceOneShotTakesTheSourceVolumePitchAndGroup()
    {
        var mixer = new AudioMixer("m");
        var g = mixer.AddGroup("Sfx");
        var s = NewSource();
        s.Volume = 0.5f; s.Pitch = 1.5f; s.OutputGroup = g;
        s.PlayOneShot(Tone("hit", 0.5), 0.4f);
        var p = AudioSystem.Current.Played.Single();
        // The source's volume multiplies the one for this shot: 0.5 × 0.4 = 0.2. Pitch and group
        // are taken over as they are.
        Assert.Equal(0.2f, p.Volume, 5);
        Assert.Equal(1.5f, p.Pitch);
        Assert.Equal("Sfx", p.Group);
    }

    /// <summary>
    /// Covers a source without a clip, a null clip, and both ways of playing on an inactive source.
    /// Such calls must not even leave a record in Played.
    /// </summary>
    [Fact]
    public void PlayWithoutClipOrOnInactiveSourceDoesNothing()
    {
        var s = NewSource();
        s.Play();
        Sound.PlayOneShot(null);
        s.Clip = Tone("x", 1);
        s.GameObject.SetActive(false);
        s.Play();
        s.PlayOneShot(s.Clip);
        Assert.Empty(AudioSystem.Current.Played);
    }

    [Fact]
    public void RenderAppliesGroupVolumeAndFinishesOneShots()
    {
        var mixer = new AudioMixer("m");
        var g = mixer.AddGroup("G");
        mixer.AddSnapshot("Off", new Dictionary<string, float> { ["G"] = 0 });
        mixer.AddSnapshot("Half", new Dictionary<string, float> { ["G"] = 0.5f });
        var sys = AudioSystem.Current;
        var clip = Tone("t", 0.01, AudioSystem.OutputRate, 0.5f);   // 441 frames

        mixer.TransitionTo("Half", 0);
        sys.PlayOneShot(clip, 1, 1, g);
        var buf = new float[600];
        // The buffer is longer than the clip. Sample 10 lies inside it, 0.5 × 0.5 = 0.25; sample
        // 500 lies past its end. Rendering alone finishes the voice, with no host step.
        sys.Render(buf);
        Assert.Equal(0.25f, buf[10], 4);   // clips hold 16-bit samples
        Assert.Equal(0f, buf[500]);
        Assert.Empty(sys.Voices);

        mixer.TransitionTo("Off", 0);
        sys.PlayOneShot(clip, 1, 1, g);
        // The buffer still holds the earlier sound, so Render has to overwrite it and not add to
        // it.
        sys.Render(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void ClipsKeepSamplesInRangeAndTurnBrokenOnesToSilence()
    {
        // Generated sound can overshoot or divide by zero; a clip holds what the sound card can play.
        var clip = new AudioClip("odd", [2f, -3f, float.NaN, float.PositiveInfinity, 0.5f], AudioSystem.OutputRate);
        // Values out of range go to the nearest limit, but NaN and infinity become 0, not 1. The
        // rounding removes the small error of 16-bit storage.
        Assert.Equal([1f, -1f, 0f, 0f, 0.5f], clip.ReadSamples().Select(v => MathF.Round(v, 4)));
        using var wav = new MemoryStream();
        clip.WriteWav(wav);
        // A WAV header of 44 bytes, then two bytes for each frame. The first sample therefore
        // starts at byte 44, and 1 is stored as the largest short.
        Assert.Equal(44 + 2 * clip.Frames, wav.Length);
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav.GetBuffer(), 44));
    }

    [Fact]
    public void RenderResamplesForPitchAndLoopsWithoutAGap()
    {
        var sys = AudioSystem.Current;
        // A ramp clip at half the output rate, played at pitch 2: one clip frame per output frame.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => i / 200f).ToArray(), AudioSystem.OutputRate / 2);
        var s = NewSource();
        s.Clip = ramp; s.Loop = true; s.Pitch = 2f;
        s.Play();
        var buf = new float[250];
        sys.Render(buf);
        // Frame i of the ramp holds i / 200. Output 20 is frame 20, 0.1; output 120 is frame 20
        // again after the wrap; output 150 is frame 50, 0.25.
        Assert.Equal(0.1f, buf[20], 4);   // clips hold 16-bit samples
        Assert.Equal(0.1f, buf[120], 4);   // wrapped round once
        Assert.Equal(0.25f, buf[150], 4);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void LoudSumIsClippedSoftly()
    {
        var sys = AudioSystem.Current;
        var clip = Tone("big", 0.01, AudioSystem.OutputRate, 1f);
        // Four clips at full level add up to 4. The output must stay within 1, yet still be loud.
        for (int i = 0; i < 4; i++) sys.PlayOneShot(clip);
        var buf = new float[100];
        sys.Render(buf);
        Assert.InRange(buf[0], 0.9f, 1f);
    }
}
