namespace Engine.Audio;

/// <summary>
/// Small building blocks for sounds made in code: oscillators, envelopes, plucked strings, noise,
/// filters and a loop buffer notes are mixed into. Everything is mono float PCM and deterministic
/// for a given seed, so generated sounds are the same on every run.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 22050;

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static int Frames(double seconds, int rate = DefaultRate) => Math.Max(1, (int)Math.Round(seconds * rate));

    // ---- oscillators (phase in cycles, 0..1) ----

    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);
    public static double Saw(double phase) => 2 * (phase - Math.Floor(phase + 0.5));
    public static double Square(double phase) => Pulse(phase, 0.5);
    public static double Pulse(double phase, double duty) => phase - Math.Floor(phase) < duty ? 1 : -1;
    public static double Triangle(double phase) { double p = phase - Math.Floor(phase); return p < 0.5 ? 4 * p - 1 : 3 - 4 * p; }

    /// <summary>
    /// A tone whose frequency follows <paramref name="hz"/> (time in seconds → Hz) through <paramref name="wave"/>,
    /// shaped by an attack and an exponential decay (or a release at the end).
    /// </summary>
    public static float[] Tone(double seconds, Func<double, double> hz, Func<double, double> wave,
        double attack = 0.005, double decay = 0, double release = 0.05, int rate = DefaultRate)
    {
        int n = Frames(seconds, rate);
        var o = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            phase += hz(t) / rate;
            o[i] = (float)(wave(phase) * Envelope(t, seconds, attack, decay, release));
        }
        return o;
    }

    /// <summary>Attack ramp, then e^(-t/decay) when decay is given, and a linear release into the end.</summary>
    public static double Envelope(double t, double length, double attack, double decay, double release)
    {
        double a = attack > 0 ? Math.Min(1, t / attack) : 1;
        double d = decay > 0 ? Math.Exp(-Math.Max(0, t - attack) / decay) : 1;
        double r = release > 0 ? Math.Clamp((length - t) / release, 0, 1) : 1;
        return a * d * r;
    }

    /// <summary>Sum of sine partials (ratio, level, decay seconds): bells, gongs, bars.</summary>
    public static float[] Partials(double seconds, double baseHz, (double ratio, double level, double decay)[] partials,
        double attack = 0.002, int rate = DefaultRate)
    {
        int n = Frames(seconds, rate);
        var o = new float[n];
        foreach (var (ratio, level, decay) in partials)
        {
            double f = baseHz * ratio;
            if (f >= rate / 2.0) continue;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / rate;
                o[i] += (float)(level * Math.Sin(2 * Math.PI * f * t) * Envelope(t, seconds, attack, decay, 0.01));
            }
        }
        return o;
    }

    /// <summary>
    /// A plucked string (Karplus-Strong): a noise burst in a delay line of one period, filtered each pass.
    /// <paramref name="brightness"/> (0..1) keeps more of the high partials; <paramref name="sustain"/> (0..1) how long it rings.
    /// An all-pass stage supplies the fraction of a sample the period needs, so notes are in tune at any pitch.
    /// </summary>
    public static float[] Pluck(double hz, double seconds, Random rng, double brightness = 0.5, double sustain = 0.996,
        int rate = DefaultRate)
    {
        int n = Frames(seconds, rate);
        var o = new float[n];
        // The loop filter y = (1-w)x[n] + w x[n-1] delays by about w samples.
        double w = 0.5 - 0.45 * Math.Clamp(brightness, 0, 1);
        double loop = rate / hz - w;
        int period = Math.Max(2, (int)Math.Floor(loop - 0.1));
        double frac = loop - period;
        double c = (1 - frac) / (1 + frac);
        var line = new double[period];
        for (int i = 0; i < period; i++) line[i] = rng.NextDouble() * 2 - 1;
        // Smooth the burst for a darker attack.
        for (int k = 1; k < period; k++) line[k] = line[k] * (0.2 + 0.8 * brightness) + line[k - 1] * (0.8 - 0.8 * brightness);
        double prev = 0, apIn = 0, apOut = 0;
        int idx = 0;
        for (int i = 0; i < n; i++)
        {
            double x = line[idx];
            o[i] = (float)x;
            double f = sustain * ((1 - w) * x + w * prev);
            prev = x;
            double ap = c * f + apIn - c * apOut;
            apIn = f; apOut = ap;
            line[idx] = ap;
            idx = idx + 1 == period ? 0 : idx + 1;
        }
        ApplyRelease(o, 0.02, rate);
        return o;
    }

    /// <summary>White noise shaped by an envelope.</summary>
    public static float[] Noise(double seconds, Random rng, double attack = 0.001, double decay = 0.05, double release = 0.01,
        int rate = DefaultRate)
    {
        int n = Frames(seconds, rate);
        var o = new float[n];
        for (int i = 0; i < n; i++)
            o[i] = (float)((rng.NextDouble() * 2 - 1) * Envelope((double)i / rate, seconds, attack, decay, release));
        return o;
    }

    /// <summary>A drum body: a sine that falls from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static float[] Thump(double startHz, double endHz, double seconds, double decay, int rate = DefaultRate)
        => Tone(seconds, t => endHz + (startHz - endHz) * Math.Exp(-t / 0.03), Sine, 0.001, decay, 0.01, rate);

    // ---- filters (in place) ----

    public static float[] LowPass(float[] x, double cutoffHz, int rate = DefaultRate)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoffHz / rate);
        double y = 0;
        for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); x[i] = (float)y; }
        return x;
    }

    public static float[] HighPass(float[] x, double cutoffHz, int rate = DefaultRate)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoffHz / rate);
        double low = 0;
        for (int i = 0; i < x.Length; i++) { low += a * (x[i] - low); x[i] = (float)(x[i] - low); }
        return x;
    }

    /// <summary>Band-pass (constant peak gain) whose centre may move: <paramref name="centreHz"/> maps time in seconds to Hz.</summary>
    public static float[] BandPass(float[] x, Func<double, double> centreHz, double q, int rate = DefaultRate)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double f = Math.Clamp(centreHz((double)i / rate), 20, rate * 0.45);
            double w = 2 * Math.PI * f / rate, alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
            double a0 = 1 + alpha;
            double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
            double y = b0 * x[i] + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
            x[i] = (float)y;
        }
        return x;
    }

    public static float[] BandPass(float[] x, double centreHz, double q, int rate = DefaultRate) => BandPass(x, _ => centreHz, q, rate);

    /// <summary>Soft saturation: drive into tanh, scaled back to the input's level.</summary>
    public static float[] Drive(float[] x, double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = (float)(Math.Tanh(x[i] * drive) / norm);
        return x;
    }

    public static float[] Gain(float[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] = (float)(x[i] * gain);
        return x;
    }

    /// <summary>Sums sounds, each at its offset in seconds, into one buffer long enough for all of them.</summary>
    public static float[] Sequence(int rate, params (double at, float[] sound)[] parts)
    {
        int n = parts.Length == 0 ? 1 : parts.Max(p => (int)Math.Round(p.at * rate) + p.sound.Length);
        var o = new float[n];
        foreach (var (at, sound) in parts)
        {
            int start = (int)Math.Round(at * rate);
            for (int i = 0; i < sound.Length; i++) o[start + i] += sound[i];
        }
        return o;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static float[] Normalize(float[] x, double peak = 0.9)
    {
        float max = 0;
        foreach (var v in x) max = Math.Max(max, Math.Abs(v));
        if (max <= 1e-9f) return x;
        return Gain(x, peak / max);
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0;
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return Math.Sqrt(sum / x.Length);
    }

    /// <summary>Fades the last <paramref name="seconds"/> out so a sound never ends on a click.</summary>
    public static float[] ApplyRelease(float[] x, double seconds, int rate = DefaultRate)
    {
        int n = Math.Min(x.Length, Frames(seconds, rate));
        for (int i = 0; i < n; i++) x[x.Length - 1 - i] *= (float)i / n;
        return x;
    }
}

/// <summary>
/// A loop of fixed length that notes are mixed into; a note running past the end wraps round to the
/// start, so the loop repeats without a seam.
/// </summary>
public sealed class LoopBuffer
{
    public LoopBuffer(double seconds, int rate = Synth.DefaultRate)
    {
        Rate = rate;
        Data = new float[Synth.Frames(seconds, rate)];
    }

    public int Rate { get; }
    public float[] Data { get; }

    public void Add(double atSeconds, float[] sound, double gain = 1)
    {
        int n = Data.Length;
        int start = ((int)Math.Round(atSeconds * Rate) % n + n) % n;
        for (int i = 0; i < sound.Length; i++) Data[(start + i) % n] += (float)(sound[i] * gain);
    }

    public AudioClip ToClip(string name) => new(name, Data, Rate);
}
