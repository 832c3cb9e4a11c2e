/*
 * Renders each music mode through the audio system on a headless host and measures how loud it
 * comes out, then checks the mixer's snapshot and group tables against the mode and stem names.
 * xUnit builds a new class instance for each test, so each gets its own host, torn down in
 * Dispose.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Audio;

public class MusicMixTests : IDisposable
{
    readonly HeadlessHost host = new();
    public MusicMixTests() { Log.ToConsole = false; }
    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryModeIsAudibleWithoutHardClippingAndMusicOffIsSilent()
    {
        host.Scenes.Register("Boot", _ => new GameObject("Music").AddComponent<AudioManager>());
        host.LoadScene("Boot");
        var m = AudioManager.Instance!;
        var buffer = new float[AudioSystem.OutputRate * 4];
        foreach (var mode in MusicMixer.Modes)
        {
            m.SelectMode(mode, 0);
            AudioSystem.Current.Render(buffer);
            double rms = Synth.Rms(buffer);
            // Silence has to be exact here. The continue keeps the mode from the range below,
            // which an RMS of 0 would fail.
            if (mode == "MusicOff") { Assert.Equal(0, rms); continue; }
            Assert.InRange(rms, 0.05, 0.4);
            // Fewer than one sample in a thousand may pass 0.9 in magnitude, so a stray peak is
            // accepted and sustained limiting is not.
            int clipped = buffer.Count(v => Math.Abs(v) > 0.9f);
            Assert.True(clipped < buffer.Length / 1000, $"{mode}: {clipped} samples in the limiter");
        }
    }

    [Fact]
    public void EveryModeNamesEveryStemAndMusicOffMutesThemAll()
    {
        var mixer = MusicMixer.Create();
        Assert.Equal(MusicMixer.Modes, mixer.Snapshots.Select(s => s.Name));
        // Skip(1) passes over the first group, which is not compared with a stem. The rest must
        // match the stem names in order, since Equal compares sequences element by element.
        Assert.Equal(MusicStems.Names, mixer.Groups.Skip(1).Select(g => g.Name));
        foreach (var mode in MusicMixer.Modes.Where(m => m != "MusicOff"))
            Assert.Contains(MusicStems.Names, stem => MusicMixer.Level(mode, stem) > 0);
        Assert.All(MusicStems.Names, stem => Assert.Equal(0f, MusicMixer.Level("MusicOff", stem)));
    }
}
