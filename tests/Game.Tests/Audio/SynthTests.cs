using Engine.Audio;

namespace Game.Tests.Audio;

public class SynthTests
{
    [Fact]
    public void ThirteenStemsOfOneLoopLengthAtEvenLevels()
    {
        var stems = MusicStems.All;
        Assert.Equal(MusicStems.Names, stems.Select(s => s.Name));
        int frames = (int)Math.Round(MusicStems.LoopSeconds * Synth.DefaultRate);
        Assert.Equal(16.0, MusicStems.LoopSeconds);
        foreach (var clip in stems)
        {
            Assert.Equal(frames, clip.Frames);
            Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f));
            Assert.InRange(Synth.Rms(clip.Samples), 0.03, 0.09);
        }
    }

    [Fact]
    public void StemsLoopWithoutASeam()
    {
        foreach (var clip in MusicStems.All)
        {
            var s = clip.Samples;
            // The step across the loop point is no bigger than the loudest steps inside the loop.
            double seam = Math.Abs(s[0] - s[^1]);
            double typicalMax = 0;
            for (int i = 1; i < s.Length; i++) typicalMax = Math.Max(typicalMax, Math.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typicalMax, $"{clip.Name}: seam {seam} > {typicalMax}");
        }
    }

    [Fact]
    public void RhythmStemsHitOnTheSharedBeatGrid()
    {
        // Every percussive stem has its loudest onset within a few milliseconds of a sixteenth note.
        double sixteenth = MusicStems.Beat / 4;
        foreach (var name in new[] { "HypeDrums", "Drums", "Tongatong", "Wooden", "Kulintang" })
        {
            var s = MusicStems.Get(name).Samples;
            int window = 64, best = 0;
            double bestRise = 0;
            for (int i = window; i + window < s.Length; i += window / 2)
            {
                double before = Synth.Rms(s.AsSpan(i - window, window)), after = Synth.Rms(s.AsSpan(i, window));
                if (after - before > bestRise) { bestRise = after - before; best = i; }
            }
            double t = (double)best / Synth.DefaultRate;
            double offGrid = Math.Abs(t / sixteenth - Math.Round(t / sixteenth)) * sixteenth;
            Assert.True(offGrid < 0.01, $"{name}: loudest onset at {t:0.000} s is {offGrid * 1000:0} ms off the grid");
        }
    }
}
