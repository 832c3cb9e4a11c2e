using Engine.Audio;
using static Engine.Audio.Synth;

/// <summary>
/// The interface and fight sounds, made in code once per process. Names are the clip names the
/// sound components play, so what would have been heard can be read back by name.
/// </summary>
public static class GameSounds
{
    const int Rate = DefaultRate;
    static readonly Lazy<Dictionary<string, AudioClip>> clips = new(Build);

    public static IReadOnlyDictionary<string, AudioClip> All => clips.Value;

    static Task? preparing;

    /// <summary>
    /// Starts making the sounds on a worker thread. The first screen after the splash plays them, and making them
    /// on its first frame stalled the main thread by about a tenth of a second; the start calls this while the
    /// splash waits (a caller that comes sooner waits for the same work, it is never done twice).
    /// </summary>
    public static void Prepare()
    {
        if (clips.IsValueCreated || preparing != null) return;
        preparing = Task.Run(() => _ = clips.Value);
    }

    public static AudioClip Get(string name) => All.TryGetValue(name, out var c) ? c : throw new ArgumentException($"no sound {name}");

    /// <summary>Every clip whose name is <paramref name="prefix"/> followed by a number, in number order.</summary>
    public static AudioClip[] Set(string prefix) =>
        All.Values.Where(c => c.Name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(c.Name.AsSpan(prefix.Length), out _))
                  .OrderBy(c => int.Parse(c.Name.AsSpan(prefix.Length))).ToArray();

    static Dictionary<string, AudioClip> Build()
    {
        var d = new Dictionary<string, AudioClip>();
        var rng = new Random(77);
        void Add(string name, float[] pcm, double peak = 0.85) => d[name] = new AudioClip(name, Normalize(ApplyRelease(pcm, 0.01), peak), Rate);

        // ---- interface ----
        Add("GeneralClick", Mix(Tone(0.05, _ => 1800, Sine, 0.001, 0.012), Gain(HighPass(Noise(0.02, rng, 0.0005, 0.004), 3000), 0.5)));
        Add("Close", Sequence(Rate, (0, Tone(0.06, _ => 880, Triangle, 0.002, 0.03)), (0.05, Tone(0.09, _ => 587, Triangle, 0.002, 0.04))));
        Add("Selection", Tone(0.09, t => 660 + 3500 * t, Triangle, 0.002, 0.04));
        Add("Selection2", Sequence(Rate, (0, Bell(784, 0.25)), (0.06, Bell(1175, 0.3))));
        Add("WinResult", Sequence(Rate, (0, Bell(523, 0.6)), (0.12, Bell(659, 0.6)), (0.24, Bell(784, 0.6)), (0.38, Bell(1047, 1.1)),
            (0.38, Gain(Bell(659, 1.1), 0.5))));
        Add("LossResult", LowPass(Sequence(Rate, (0, Tone(0.4, _ => 440, Saw, 0.01, 0.25)), (0.3, Tone(0.4, _ => 349, Saw, 0.01, 0.25)),
            (0.6, Tone(0.9, t => 294 - 12 * t, Saw, 0.01, 0.5))), 1400));
        Add("DrawResult", Sequence(Rate, (0, Bell(659, 0.4)), (0.25, Bell(659, 0.7)), (0.25, Gain(Bell(440, 0.7), 0.6))));
        for (int tier = 0; tier < 3; tier++)
        {
            int coins = tier switch { 0 => 1, 1 => 3, _ => 6 };
            var pay = Sequence(Rate, Enumerable.Range(0, coins).Select(i => (i * 0.055, Coin(rng, 1 - i * 0.04))).ToArray());
            if (tier == 2) pay = Mix(pay, Gain(BandPass(Noise(0.5, rng, 0.05, 0.2), t => 800 + 3000 * t, 1.5), 1.5));
            Add($"Pay{tier}", pay);
            int up = tier switch { 0 => 2, 1 => 4, _ => 8 };
            Add($"Recieve{tier}", Sequence(Rate, Enumerable.Range(0, up).Select(i => (i * 0.06, Coin(rng, 1 + i * 0.06))).ToArray()));
        }
        Add("Add", Coin(rng, 1.2));
        Add("Buildup", Mix(Tone(0.25, t => 300 + 2400 * t * t / 0.0625, Square, 0.01, 0, 0.03),
            Gain(BandPass(Noise(0.25, rng, 0.2, 0, 0.02), t => 500 + 8000 * t, 2), 3)), 0.6);
        for (int i = 0; i < 4; i++)
        {
            double hz = 1200 * Math.Pow(2, i * 3 / 12.0);
            Add($"ValueProc{i}", Mix(Tone(0.045, _ => hz, Square, 0.001, 0.012), Gain(Tone(0.045, _ => hz * 2, Sine, 0.001, 0.01), 0.5)));
        }
        Add("EndSound", Mix(Bell(880, 0.8), Gain(Bell(1319, 0.8), 0.7), Gain(Bell(1760, 0.6), 0.4), Gain(Coin(rng, 1.4), 0.6)));
        Add("MainButton", Sequence(Rate, (0, Thump(420, 180, 0.08, 0.03)), (0.02, Gain(Bell(1568, 0.15), 0.5))));
        Add("Swipe", BandPass(Noise(0.22, rng, 0.06, 0, 0.08), t => 600 + 4000 * t / 0.22, 2));
        Add("WrongInfo", LowPass(Sequence(Rate, (0, Tone(0.12, _ => 155, Square, 0.002, 0, 0.01)), (0.16, Tone(0.18, _ => 130, Square, 0.002, 0, 0.02))), 2500), 0.45);

        // ---- fight ----
        Add("WalkPeck", LowPass(BandPass(Noise(0.04, rng, 0.0005, 0.008), 1800, 3), 5000));
        for (int i = 0; i < 3; i++) Add($"Peck{i}", BandPass(Noise(0.05, rng, 0.0003, 0.006), 2300 + 400 * i, 4));
        for (int i = 0; i < 3; i++) Add($"Flap{i}", Flap(rng, 3 + i, 0.06 + 0.01 * i));
        for (int i = 0; i < 2; i++)
            Add($"Bonk{i}", Mix(Thump(140 - 20 * i, 55, 0.25, 0.08), Gain(LowPass(Noise(0.06, rng, 0.0005, 0.015), 1500), 0.8)));
        for (int i = 0; i < 3; i++) Add($"IdleCaw{i}", Cluck(rng, 1 + i % 2, 420 + 60 * i));
        for (int i = 0; i < 2; i++) Add($"DeathCaw{i}", Crow(rng, 1.2, t => 620 - 300 * t - 40 * i, 0.5));
        for (int i = 0; i < 2; i++) Add($"CriticalCaw{i}", Crow(rng, 0.45, t => 900 + 300 * Math.Sin(Math.PI * t / 0.45) + 80 * i, 1.0));
        for (int i = 0; i < 2; i++)
            Add($"TariSlash{i}", Mix(BandPass(Noise(0.25, rng, 0.01, 0.07), t => 7000 - 16000 * t, 3),
                Gain(Partials(0.3, 3100 + 400 * i, [(1, 0.5, 0.12), (1.51, 0.3, 0.08), (2.23, 0.2, 0.05)]), 0.6)));
        for (int i = 0; i < 2; i++) Add($"DodgeWoosh{i}", BandPass(Noise(0.3, rng, 0.1, 0, 0.12), t => 400 + 2600 * Math.Sin(Math.PI * t / 0.3), 1.8 + i));
        Add("KnockOut0", Mix(Thump(110, 38, 1.0, 0.3), Gain(LowPass(Noise(0.3, rng, 0.001, 0.08), 900), 1.2),
            Gain(Partials(1.2, 196, [(1, 0.4, 0.5), (2.7, 0.2, 0.3)], 0.01), 0.5)));
        // The attack cry, the strike landing, the grunt of being struck, and the crowd's bed under the fight.
        Add("AttackCaw", Crow(rng, 0.5, t => 760 + 260 * Math.Sin(Math.PI * t / 0.5), 0.8));
        Add("StrikeHit", Mix(Thump(220, 90, 0.12, 0.04), Gain(BandPass(Noise(0.12, rng, 0.001, 0.04), 2600, 2), 0.9)));
        Add("StrikeHurt", Mix(Cluck(rng, 1, 360), Gain(Thump(160, 70, 0.15, 0.05), 0.7)));
        Add("CrowdBed", CrowdBed(rng, 6.0), 0.5);
        return d;
    }

    /// <summary>
    /// Many voices murmuring: band-passed noise swelling slowly, with a few distant shouts; its two ends meet, so it loops.
    /// </summary>
    static float[] CrowdBed(Random rng, double seconds)
    {
        var murmur = BandPass(Noise(seconds, rng, 0.0, 0.0, 0.0), 650, 0.7);
        var air = Gain(LowPass(Noise(seconds, rng, 0.0, 0.0, 0.0), 300), 0.8);
        var bed = Mix(murmur, air);
        int n = bed.Length;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            bed[i] *= (float)(0.75 + 0.25 * Math.Sin(2 * Math.PI * t / seconds * 2) * Math.Sin(2 * Math.PI * t / seconds * 3 + 1));
        }
        var shouts = Sequence(Rate, Enumerable.Range(0, 5).Select(i => (0.4 + i * 1.1 + rng.NextDouble() * 0.3,
            Gain(LowPass(Cluck(rng, 1, 220 + 60 * rng.NextDouble()), 1200), 0.35))).ToArray());
        bed = Mix(bed, shouts);
        if (bed.Length > n) Array.Resize(ref bed, n);
        // Cross-fade the last quarter second into the start so the loop has no seam.
        int fade = Math.Min(n / 4, Rate / 4);
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            bed[i] = bed[i] * k + bed[n - fade + i] * (1 - k);
        }
        Array.Resize(ref bed, n - fade);
        return bed;
    }

    static float[] Mix(params float[][] parts) => Sequence(Rate, parts.Select(p => (0.0, p)).ToArray());

    static float[] Bell(double hz, double seconds) =>
        Partials(seconds, hz, [(1, 1, seconds * 0.45), (2, 0.4, seconds * 0.25), (3, 0.15, seconds * 0.15), (4.2, 0.08, seconds * 0.08)]);

    /// <summary>A small metal coin landing: two bright inharmonic rings and a tick.</summary>
    static float[] Coin(Random rng, double pitch) =>
        Mix(Partials(0.25, 2637 * pitch, [(1, 0.6, 0.06), (1.34, 0.5, 0.05), (2.03, 0.25, 0.03)], 0.0005),
            Gain(HighPass(Noise(0.01, rng, 0.0002, 0.002), 5000), 0.5));

    static float[] Flap(Random rng, int beats, double spacing)
    {
        var parts = new List<(double, float[])>();
        for (int i = 0; i < beats; i++)
            parts.Add((i * spacing, Gain(LowPass(Noise(0.07, rng, 0.004, 0.02), 1100 - 80 * i), 1 - i * 0.12)));
        return Sequence(Rate, parts.ToArray());
    }

    /// <summary>A hen-like "bok": a short buzzy pulse through two vowel formants.</summary>
    static float[] Cluck(Random rng, int count, double hz)
    {
        var parts = new List<(double, float[])>();
        for (int i = 0; i < count; i++)
        {
            var src = Tone(0.09, t => hz * (1.15 - 1.5 * t), Saw, 0.003, 0.03);
            var a = BandPass((float[])src.Clone(), 750, 4);
            var b = BandPass(src, 1700, 5);
            parts.Add((i * 0.16, Mix(a, Gain(b, 0.6))));
        }
        return Sequence(Rate, parts.ToArray());
    }

    /// <summary>A crow: a rough, gliding voice through moving formants, with breath.</summary>
    static float[] Crow(Random rng, double seconds, Func<double, double> hz, double roughness)
    {
        int n = Frames(seconds);
        var src = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double jitter = 1 + roughness * 0.04 * (rng.NextDouble() * 2 - 1);
            phase += hz(t) * jitter / Rate;
            double am = 1 + roughness * 0.5 * Math.Sin(2 * Math.PI * 38 * t);
            src[i] = (float)(Saw(phase) * am * Envelope(t, seconds, 0.02, 0, seconds * 0.35));
        }
        var f1 = BandPass((float[])src.Clone(), t => 800 + 300 * Math.Sin(Math.PI * t / seconds), 3);
        var f2 = BandPass(src, t => 1900 + 500 * Math.Sin(Math.PI * t / seconds), 4);
        var breath = HighPass(Noise(seconds, rng, 0.02, 0, seconds * 0.3), 2500);
        return Mix(f1, Gain(f2, 0.7), Gain(breath, 0.08 * roughness));
    }
}
