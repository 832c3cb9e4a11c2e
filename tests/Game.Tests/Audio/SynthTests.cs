/*
 * Measures generated audio directly from its samples, without a host. The stem tests check length,
 * level, loop point and beat alignment of the clips in MusicStems. The tuning tests render single
 * notes with Synth.Pluck, estimate their frequency by autocorrelation and compare it with the
 * wanted pitch in cents.
 */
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
            // Equal frame counts keep looping stems aligned; one that was a few samples short
            // would drift further from the others on each pass.
            Assert.Equal(frames, clip.Frames);
            Assert.All(clip.ReadSamples(), v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f));
            // The band spans a factor of three, roughly 9.5 dB between the quietest and the
            // loudest stem allowed.
            Assert.InRange(Synth.Rms(clip.ReadSamples()), 0.03, 0.09);
        }
    }

    [Fact]
    public void StemsLoopWithoutASeam()
    {
        foreach (var clip in MusicStems.All)
        {
            var s = clip.ReadSamples();
            // The step across the loop point is no bigger than the loudest steps inside the loop.
            double seam = Math.Abs(s[0] - s[^1]);
            double typicalMax = 0;
            // Finds the largest step between neighbouring samples. The limit thus scales with the
            // stem: a sharp drum tolerates a bigger jump at the loop point than a smooth pad.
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
            var s = MusicStems.Get(name).ReadSamples();
            int window = 64, best = 0;
            double bestRise = 0;
            // Compares the level of the 64 samples before and after each point, moving on by 32,
            // so the sharpest rise is located to about half a window.
            for (int i = window; i + window < s.Length; i += window / 2)
            {
                double before = Synth.Rms(s.AsSpan(i - window, window)), after = Synth.Rms(s.AsSpan(i, window));
                if (after - before > bestRise) { bestRise = after - before; best = i; }
            }
            double t = (double)best / Synth.DefaultRate;
            // Distance to the nearest sixteenth, in seconds: an onset at 3.02 sixteenths is 0.02
            // of a sixteenth off, and so is one at 2.98.
            double offGrid = Math.Abs(t / sixteenth - Math.Round(t / sixteenth)) * sixteenth;
            Assert.True(offGrid < 0.01, $"{name}: loudest onset at {t:0.000} s is {offGrid * 1000:0} ms off the grid");
        }
    }
}

public class PluckTuningTests
{
    /// <summary>Fundamental by autocorrelation near the expected period, refined with a parabola.</summary>
    static double MeasureHz(float[] s, double expectedHz, int rate)
    {
        // Skips the first tenth of a second, where the attack is still settling, then correlates
        // over 0.2 s. The samples must therefore reach past 0.3 s by at least the longest lag.
        int from = rate / 10, len = rate / 5;
        double best = double.MinValue; int bestLag = 0;
        // Searching within about 10% of the expected period keeps the peak at twice the period, an
        // octave down, out of reach. A period of 100 samples gives lags 90 to 111.
        int lo = (int)(rate / expectedHz * 0.9), hi = (int)(rate / expectedHz * 1.1) + 1;
        var r = new double[hi + 2];
        // One lag more is computed at each end, so the parabola has both neighbours even when the
        // best lag is lo or hi.
        for (int lag = lo - 1; lag <= hi + 1; lag++)
        {
            double sum = 0;
            for (int i = from; i < from + len; i++) sum += s[i] * s[i + lag];
            r[lag] = sum;
        }
        for (int lag = lo; lag <= hi; lag++) if (r[lag] > best) { best = r[lag]; bestLag = lag; }
        double a = r[bestLag - 1], b = r[bestLag], c = r[bestLag + 1];
        // Offset of the parabola's top from the middle lag. With a = 1, b = 3, c = 2 it is 0.5 *
        // -1 / -3, about 0.17 towards the larger neighbour c.
        double shift = 0.5 * (a - c) / (a - 2 * b + c);
        return rate / (bestLag + shift);
    }

    [Theory]
    [InlineData(57, 0.45)]
    [InlineData(64, 0.85)]
    [InlineData(72, 0.6)]
    [InlineData(76, 0.85)]
    [InlineData(81, 0.6)]
    public void PlucksAreInTune(int midi, double brightness)
    {
        double hz = Synth.NoteHz(midi);
        // The fixed seed makes the pluck, and so the measured pitch, repeatable.
        var s = Synth.Pluck(hz, 0.5, new Random(1), brightness, 0.996);
        // An octave is 1200 cents, so the 6 allowed either way are about 0.35% in frequency, or
        // 1.5 Hz at 440 Hz.
        double cents = 1200 * Math.Log2(MeasureHz(s, hz, Synth.DefaultRate) / hz);
        Assert.InRange(cents, -6, 6);
    }
}
