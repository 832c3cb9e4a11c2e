/*
 * Synthesizes a looping piece of music in code, as parallel instrument tracks of equal length. The
 * first read of All, or an earlier Prepare, runs Build through a Lazy, which gives each track's
 * maker its own seeded Random. A maker places notes and hits from the shared Chords table, a tune
 * or a fixed pattern into a fresh LoopBuffer; Level then evens out the loudness and the buffer
 * becomes a clip. The position in Names ties a maker, its seed and its clip together, so these
 * orders must agree.
 */
using Engine.Audio;
using static Engine.Audio.Synth;

/// <summary>
/// The background music: one 16-second loop (120 bpm, 8 bars, A minor, Am F C G Am F G Em) written
/// out as thirteen instrument stems that always play together. The mixer's snapshots pick which stems
/// are heard, so every mix is the same piece in a different arrangement.
/// </summary>
public static class MusicStems
{
    public const double Bpm = 120;
    /// <summary>
    /// Chords holds one entry per bar, so a larger value here makes Chords[bar] run out of range
    /// until chords are added, and the tunes, written for beats 0 to 32, would leave the new bars
    /// empty.
    /// </summary>
    public const int Bars = 8;
    public const double Beat = 60.0 / Bpm;
    /// <summary>
    /// Four beats to the bar: 8 * 4 * 0.5 s = 16 s.
    /// </summary>
    public const double LoopSeconds = Bars * 4 * Beat;
    const int Rate = DefaultRate;
    const double TargetRms = 0.08;

    /// <summary>Stem names in the order the music manager holds its sources.</summary>
    public static readonly string[] Names =
    [
        "HypeGuitar", "HypeDrums", "ACGLead", "ACGRhythm", "Bass", "Kudyapi", "Drums",
        "Kulintang", "Tongatong", "Wooden", "Hum", "PaldongLip", "Tongali",
    ];

    /// <summary>
    /// Build must wait for the first read: static fields are set in textual order, so running it
    /// here would find Chords and the tunes below still null. Lazy's default mode lets one thread
    /// build while others block, and it keeps a thrown exception and throws it again on later
    /// reads.
    /// </summary>
    static readonly Lazy<AudioClip[]> stems = new(Build);

    /// <summary>The thirteen stems, made once per process (the PCM is shared, read-only).</summary>
    public static IReadOnlyList<AudioClip> All => stems.Value;

    /// <summary>
    /// Holds the started task so that a repeated Prepare queues nothing. Nobody awaits it; readers
    /// synchronize through the Lazy instead.
    /// </summary>
    static Task? preparing;

    /// <summary>
    /// Starts making the stems on worker threads. Making them takes about half a second of every core; the splash
    /// calls this as its 3 s wait begins, so the music manager, created seconds later, finds them made instead of stalling
    /// the main thread (a caller that comes sooner waits for the same work, it is never done twice).
    /// </summary>
    public static void Prepare()
    {
        // Leaves at once when the clips exist or a build is under way. If the build fails, the
        // task stays set and the error reaches whoever reads All next.
        if (stems.IsValueCreated || preparing != null) return;
        preparing = Task.Run(() => _ = stems.Value);
    }

    /// <summary>
    /// All is evaluated before the name is looked up, so even an unknown name first waits for the
    /// build and then gets the ArgumentException.
    /// </summary>
    public static AudioClip Get(string name) => All[Array.IndexOf(Names, name) is var i and >= 0 ? i : throw new ArgumentException($"no stem {name}")];

    // One chord per bar: bass root and a three-note guitar voicing.
    static readonly (int root, int[] triad)[] Chords =
    [
        (45, [57, 60, 64]), // Am
        (41, [57, 60, 65]), // F
        (48, [55, 60, 64]), // C
        (43, [55, 59, 62]), // G
        (45, [57, 60, 64]), // Am
        (41, [57, 60, 65]), // F
        (43, [55, 59, 62]), // G
        (40, [55, 59, 64]), // Em
    ];

    // A minor pentatonic tunes: (beat, midi note, beats long).
    static readonly (double at, int note, double len)[] GuitarTune =
    [
        (0, 69, 1), (1, 72, .5), (1.5, 74, .5), (2, 76, 1), (3, 79, .5), (3.5, 76, .5),
        (4, 81, 1.5), (5.5, 79, .5), (6, 76, 1), (7, 72, 1),
        (8, 76, .5), (8.5, 79, .5), (9, 76, .5), (9.5, 74, .5), (10, 72, 1.5), (11.5, 74, .5),
        (12, 74, 1), (13, 67, .5), (13.5, 69, .5), (14, 74, 1.5), (15.5, 76, .5),
        (16, 81, .5), (16.5, 79, .5), (17, 76, 1), (18, 74, .5), (18.5, 76, .5), (19, 72, 1),
        (20, 69, 1), (21, 72, .5), (21.5, 76, .5), (22, 81, 2),
        (24, 79, 1), (25, 76, .5), (25.5, 74, .5), (26, 67, 1), (27, 74, 1),
        (28, 76, 1.5), (29.5, 74, .5), (30, 76, .5), (30.5, 67, .5), (31, 69, 1),
    ];

    /// <summary>
    /// Entries are in beats from the loop's start. The last note covers beats 28 to 32 and so fills
    /// the final bar exactly; beats 15.5 to 16 are a rest.
    /// </summary>
    static readonly (double at, int note, double len)[] FluteTune =
    [
        (0, 76, 2), (2, 74, 1), (3, 72, 1), (4, 69, 3), (7, 72, 1), (8, 67, 2), (10, 72, 1), (11, 74, 1),
        (12, 74, 3.5), (16, 76, 1.5), (17.5, 79, .5), (18, 81, 2), (20, 79, 1), (21, 76, 1), (22, 72, 2),
        (24, 74, 2), (26, 67, 1), (27, 74, 1), (28, 76, 4),
    ];

    /// <summary>
    /// Sparse long notes with rests between them; the last one, 29.5 + 2.5, ends on beat 32, the
    /// loop's end.
    /// </summary>
    static readonly (double at, int note, double len)[] NoseFluteTune =
    [
        (2, 81, 2), (6, 84, 2), (10, 79, 2), (13, 86, 3), (18, 88, 2), (22, 84, 2), (25, 86, 2), (29.5, 88, 2.5),
    ];

    static AudioClip[] Build()
    {
        // Must stay in the order of Names, because index i picks both the maker and the clip's
        // name. MusicMixer's level rows follow the same order, so moving an entry in one place
        // alone puts a sound under another stem's name and level.
        var makers = new Func<Random, LoopBuffer>[]
        {
            HypeGuitar, HypeDrums, AcgLead, AcgRhythm, Bass, Kudyapi, HandDrums,
            Kulintang, Tongatong, Wooden, Hum, PaldongLip, Tongali,
        };
        var clips = new AudioClip[Names.Length];
        // One core stays free for the frames that go on meanwhile.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.For(0, Names.Length, options, i =>
        {
            // Random is not thread-safe, so each stem gets its own. Seeding by index also keeps
            // the noise and plucks the same however the workers are scheduled; moving a stem
            // changes its seed.
            var buffer = makers[i](new Random(1000 + i));
            Level(buffer.Data);
            // Each worker writes only its own slot, so no lock is needed, and Parallel.For returns
            // only after the slots are filled.
            clips[i] = buffer.ToClip(Names[i]);
        });
        return clips;
    }

    /// <summary>
    /// Brings a stem to the common RMS so that the mixer's levels compare like with like, then
    /// lowers it if its peak would come too near full scale. With RMS 0.02 and peak 0.3, the first
    /// gain of 4 lifts the peak to 1.2; the second, 0.95 / 1.2, brings it to 0.95 and leaves the
    /// RMS near 0.063, below the target.
    /// </summary>
    static void Level(float[] data)
    {
        double rms = Rms(data);
        // A silent buffer would otherwise divide by zero.
        if (rms <= 0) return;
        Gain(data, TargetRms / rms);
        float peak = data.Max(Math.Abs);
        if (peak > 0.95f) Gain(data, 0.95 / peak);
    }

    /// <summary>
    /// Every maker starts from this same length, which keeps the stems aligned when they loop
    /// together.
    /// </summary>
    static LoopBuffer NewLoop() => new(LoopSeconds, Rate);
    static double At(double beat) => beat * Beat;
    /// <summary>
    /// Bars start 2 s apart: bar 3 gives At(12) = 6 s.
    /// </summary>
    static IEnumerable<(int bar, double start)> EachBar() => Enumerable.Range(0, Bars).Select(b => (b, At(b * 4)));

    // ---- rock layer ----

    static LoopBuffer HypeGuitar(Random rng)
    {
        var loop = NewLoop();
        foreach (var (bar, start) in EachBar())
        {
            // Root, fifth and octave, one octave above the bass: Am gives 57, 64, 69.
            int root = Chords[bar].root + 12;
            int[] power = [root, root + 7, root + 12];
            for (int e = 0; e < 8; e++)
            {
                // Of the eight half-beat strokes, the first and sixth ring for 0.7 s, over the
                // strokes after them; the others are choked at 0.11 s, well inside their 0.25 s
                // step.
                bool open = e == 0 || e == 5;
                double len = open ? Beat * 1.4 : Beat * 0.22;
                loop.Add(start + e * Beat / 2, PowerChord(power, len, open ? 0.6 : 0.07), open ? 1.0 : 0.7);
            }
        }
        return loop;
    }

    /// <summary>
    /// Plays each note as two saws, 0.06 semitone either side of pitch, which beat against each
    /// other. The notes are summed before Drive so that the distortion acts on the whole chord;
    /// driving them one by one would sound different. The low-passes come last because they tame
    /// the harmonics the drive adds.
    /// </summary>
    static float[] PowerChord(int[] notes, double seconds, double decay)
    {
        var sum = new float[Frames(seconds + 0.05)];
        foreach (int n in notes)
            foreach (double detune in new[] { -0.06, 0.06 })
            {
                double hz = NoteHz(n + detune);
                var t = Tone(seconds + 0.05, _ => hz, Saw, 0.003, decay, 0.04);
                for (int i = 0; i < t.Length; i++) sum[i] += t[i];
            }
        Drive(Gain(sum, 0.35), 5);
        return LowPass(LowPass(sum, 2800), 3500);
    }

    static LoopBuffer HypeDrums(Random rng)
    {
        var loop = NewLoop();
        foreach (var (bar, start) in EachBar())
        {
            foreach (double k in new[] { 0, 1.5, 2, 3.75 }) loop.Add(start + At(k), Kick(rng));
            foreach (double s in new[] { 1.0, 3.0 }) loop.Add(start + At(s), Snare(rng));
            for (int h = 0; h < 8; h++) loop.Add(start + h * Beat / 2, Hat(rng, h % 2 == 0 ? 0.05 : 0.025), h % 2 == 0 ? 0.5 : 0.35);
            // Crashes fall on bars 0 and 4, the start of each four-bar half.
            if (bar % 4 == 0) loop.Add(start, Crash(rng), 0.45);
            // A fill at eighth-of-a-beat steps closes bars 3 and 7; in bar 3 it starts at 6 + 1.75
            // = 7.75 s.
            if (bar % 4 == 3) foreach (double f in new[] { 3.5, 3.625, 3.75, 3.875 }) loop.Add(start + At(f), Snare(rng), 0.55);
        }
        return loop;
    }

    static float[] Kick(Random rng)
    {
        var body = Thump(160, 48, 0.35, 0.16);
        var click = LowPass(Noise(0.01, rng, 0.0005, 0.003), 4000);
        // Runs over the click's length, so the body must be at least as long.
        for (int i = 0; i < click.Length; i++) body[i] += click[i] * 0.4f;
        return body;
    }

    static float[] Snare(Random rng)
    {
        var noise = BandPass(Noise(0.22, rng, 0.001, 0.07), 2200, 0.8);
        // Has the noise's 0.22 s length, since the loop below indexes both arrays together.
        var tone = Tone(0.22, t => 200 - 30 * t, Sine, 0.001, 0.05);
        for (int i = 0; i < noise.Length; i++) noise[i] = noise[i] * 1.6f + tone[i] * 0.6f;
        return noise;
    }

    /// <summary>
    /// The burst is cut at three times its decay, so the on-beat hat lasts 0.15 s and the off-beat
    /// one 0.075 s.
    /// </summary>
    static float[] Hat(Random rng, double decay) => HighPass(Noise(decay * 3, rng, 0.0005, decay), 7000);
    static float[] Crash(Random rng) => HighPass(Noise(1.6, rng, 0.002, 0.6), 4500);

    // ---- guitars and bass ----

    static LoopBuffer AcgRhythm(Random rng)
    {
        var loop = NewLoop();
        // Down, down, up, up, down, up across the bar.
        (double beat, bool down, double gain)[] strums = [(0, true, 1), (1, true, .8), (1.5, false, .55), (2.5, false, .55), (3, true, .8), (3.5, false, .5)];
        foreach (var (bar, start) in EachBar())
        {
            var (root, triad) = Chords[bar];
            int[] strings = [root + 12, triad[0], triad[1], triad[2], triad[0] + 12];
            foreach (var (beat, down, gain) in strums)
            {
                // Up strokes run from the highest string down; reversing into a new array leaves
                // strings intact for the next down stroke.
                var order = down ? strings : strings.Reverse().ToArray();
                // Strings start 12 ms apart, so the fifth sounds 48 ms after the beat.
                for (int s = 0; s < order.Length; s++)
                    loop.Add(start + At(beat) + s * 0.012, Pluck(NoteHz(order[s]), 1.1, rng, 0.45, 0.995), gain * 0.5);
            }
        }
        return loop;
    }

    static LoopBuffer AcgLead(Random rng)
    {
        // Notes ring 0.4 s beyond their written length, into the next one. The 0.6 s floor matters
        // only for notes under 0.4 beat; a half-beat note already gets 0.65 s.
        var loop = NewLoop();
        foreach (var (at, note, len) in GuitarTune)
            loop.Add(At(at), Pluck(NoteHz(note), Math.Max(0.6, len * Beat + 0.4), rng, 0.6, 0.997));
        return loop;
    }

    static LoopBuffer Bass(Random rng)
    {
        var loop = NewLoop();
        (double beat, int offset, double len)[] line = [(0, 0, 1.2), (1.5, 0, 0.4), (2, 7, 0.9), (3, 12, 0.4), (3.5, 7, 0.4)];
        foreach (var (bar, start) in EachBar())
        {
            int root = Chords[bar].root;
            foreach (var (beat, offset, len) in line)
            {
                // Offsets are semitones above the root: 0, 7 (fifth) and 12 (octave), so Am plays
                // 45, 45, 52, 57, 52.
                double hz = NoteHz(root + offset);
                double seconds = len * Beat;
                var saw = LowPass(Tone(seconds, _ => hz, Saw, 0.004, 0.35, 0.03), 500);
                // The unfiltered sine keeps the fundamental firm under the saw, whose upper
                // harmonics are cut. Both use the same length because they are mixed sample by
                // sample.
                var sub = Tone(seconds, _ => hz, Sine, 0.004, 0.5, 0.03);
                for (int i = 0; i < saw.Length; i++) saw[i] = saw[i] * 0.8f + sub[i];
                loop.Add(start + At(beat), saw);
            }
        }
        return loop;
    }

    // ---- Filipino instruments ----

    static LoopBuffer HandDrums(Random rng)
    {
        var loop = NewLoop();
        // Low open strokes and high slaps of a pair of hand drums.
        (double sixteenth, bool low, double gain)[] hits =
            [(0, true, 1), (3, false, .6), (4, false, .8), (6, true, .8), (8, true, .9), (10, false, .5), (11, false, .6), (12, false, .8), (14, true, .6), (15, false, .4)];
        foreach (var (_, start) in EachBar())
            foreach (var (s, low, gain) in hits)
            {
                float[] sound;
                if (low) sound = Thump(190, 95, 0.3, 0.12);
                else
                {
                    sound = BandPass(Noise(0.1, rng, 0.0005, 0.03), 1600, 1.5);
                    var skin = Tone(0.1, _ => 420, Sine, 0.0005, 0.025);
                    for (int i = 0; i < sound.Length; i++) sound[i] = sound[i] * 2.5f + skin[i] * 0.5f;
                }
                // Positions count sixteenths of 0.125 s, so hit 6 falls 0.75 s into the bar.
                loop.Add(start + s * Beat / 4, sound, gain);
            }
        return loop;
    }

    static LoopBuffer Kudyapi(Random rng)
    {
        var loop = NewLoop();
        const int drone = 64; // E4, the open drone string
        foreach (var (bar, start) in EachBar())
        {
            var (root, triad) = Chords[bar];
            int[] tune = [root + 24, drone, triad[1] + 12, drone, triad[2] + 12, drone, triad[1] + 12, drone];
            for (int e = 0; e < 8; e++)
            {
                // Tests the pitch and not the position, so a melody note that equals the drone is
                // played softly too: in the Em bar the first note is 40 + 24 = 64.
                bool isDrone = tune[e] == drone;
                loop.Add(start + e * Beat / 2, Pluck(NoteHz(tune[e]), 0.9, rng, 0.85, 0.994), isDrone ? 0.45 : 0.8);
            }
        }
        return loop;
    }

    static readonly int[] Gongs = [69, 72, 74, 76, 79, 81];

    static LoopBuffer Kulintang(Random rng)
    {
        var loop = NewLoop();
        // One step per sixteenth: a number indexes Gongs, so it must stay within 0 to 5, and -1 is
        // a rest. Even bars take the first row, odd bars the second.
        int[][] patterns =
        [
            [0, -1, 2, 3, -1, 2, 4, -1, 3, -1, 2, 0, -1, 2, 3, -1],
            [5, -1, 4, 3, -1, 4, 2, -1, 3, 2, -1, 1, 2, -1, 0, -1],
        ];
        // Each gong is rendered once and its array reused for every stroke, which works because no
        // random noise goes into it.
        var gongs = Gongs.Select(n => Partials(0.9, NoteHz(n), [(1, 1, 0.35), (2, 0.35, 0.2), (2.76, 0.18, 0.12), (5.4, 0.08, 0.05)])).ToArray();
        foreach (var (bar, start) in EachBar())
        {
            var p = patterns[bar % 2];
            for (int s = 0; s < 16; s++)
                if (p[s] >= 0) loop.Add(start + s * Beat / 4, gongs[p[s]], s % 4 == 0 ? 1.0 : 0.7);
        }
        return loop;
    }

    static LoopBuffer Tongatong(Random rng)
    {
        var loop = NewLoop();
        // Note numbers per half beat, -1 for a rest. The figure ignores Chords and repeats
        // unchanged in every bar.
        int[] tubes = [57, -1, 52, 55, -1, 57, 50, -1];
        foreach (var (_, start) in EachBar())
            for (int e = 0; e < 8; e++)
            {
                if (tubes[e] < 0) continue;
                // Rendered anew for each stroke, since the noise is mixed into this array; a
                // shared one would gather more noise with every hit.
                var tube = Partials(0.35, NoteHz(tubes[e]), [(1, 1, 0.09), (2.4, 0.25, 0.04), (4.1, 0.1, 0.02)], 0.001);
                var hit = LowPass(Noise(0.02, rng, 0.0005, 0.006), 1200);
                for (int i = 0; i < hit.Length; i++) tube[i] += hit[i] * 0.5f;
                loop.Add(start + e * Beat / 2, tube);
            }
        return loop;
    }

    static LoopBuffer Wooden(Random rng)
    {
        var loop = NewLoop();
        int[] hits = [0, 3, 6, 10, 12];
        foreach (var (bar, start) in EachBar())
            foreach (int s in hits)
            {
                // The last hit, on the fourth beat, sounds higher than the others.
                double hz = s == 12 ? 1900 : 1250;
                var block = BandPass(Noise(0.08, rng, 0.0005, 0.012), hz, 6);
                var ring = Partials(0.08, hz, [(1, 0.5, 0.02)], 0.0005);
                for (int i = 0; i < block.Length; i++) block[i] = block[i] * 3 + ring[i];
                loop.Add(start + s * Beat / 4, block);
            }
        return loop;
    }

    static LoopBuffer Hum(Random rng)
    {
        var loop = NewLoop();
        // Each chord starts 0.15 s before its bar and lasts 2.3 s, so the fading chord overlaps
        // the rising one by 0.3 s. Bar 0 therefore starts at -0.15 s, which LoopBuffer.Add has to
        // accept. The seed differs between the notes of a chord, so their vibratos do not move in
        // step.
        foreach (var (bar, start) in EachBar())
            foreach (int note in Chords[bar].triad)
                loop.Add(start - 0.15, Voice(NoteHz(note), 4 * Beat + 0.3, 0.3, 0.35, 5.2, 0.004, bar * 3 + note));
        return loop;
    }

    static LoopBuffer PaldongLip(Random rng)
    {
        var loop = NewLoop();
        foreach (var (at, note, len) in FluteTune)
            loop.Add(At(at), Flute(NoteHz(note), len * Beat + 0.15, rng, breath: 0.12, vibrato: 0.006));
        return loop;
    }

    static LoopBuffer Tongali(Random rng)
    {
        // The extra 0.2 s carries the last note past the 16 s mark, so LoopBuffer.Add must also
        // take sounds that overrun the end.
        var loop = NewLoop();
        foreach (var (at, note, len) in NoseFluteTune)
            loop.Add(At(at), Flute(NoteHz(note), len * Beat + 0.2, rng, breath: 0.3, vibrato: 0.003), 0.7);
        return loop;
    }

    /// <summary>A hummed note: a soft harmonic series with slow vibrato through a closed-mouth formant.</summary>
    static float[] Voice(double hz, double seconds, double attack, double release, double vibratoHz, double depth, int seed)
    {
        int n = Frames(seconds);
        var o = new float[n];
        // Both phases count cycles, not radians. A seed of 57 gives 21.09, so that vibrato starts
        // 0.09 of a cycle in.
        double phase = 0, vibPhase = seed * 0.37;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = hz * (1 + depth * Math.Sin(2 * Math.PI * (vibratoHz * t + vibPhase)));
            // The pitch changes from sample to sample, so phase is accumulated; computing it as f
            // * t would make it jump. The harmonics all read this one phase and stay locked
            // together.
            phase += f / Rate;
            double s = 0;
            for (int k = 1; k <= 8; k++) s += Math.Sin(2 * Math.PI * k * phase) / Math.Pow(k, 1.6);
            o[i] = (float)(s * Envelope(t, seconds, attack, 0, release));
        }
        // The returned array is not used here, so this step counts on BandPass filtering o in
        // place.
        BandPass(o, 320, 0.7);
        return LowPass(o, 900);
    }

    /// <summary>A flute note: a nearly pure tone with a little second harmonic, breath noise and vibrato that grows in.</summary>
    static float[] Flute(double hz, double seconds, Random rng, double breath, double vibrato)
    {
        int n = Frames(seconds);
        var o = new float[n];
        // Breath noise is centred at 1.5 times the note's pitch, so it follows the melody. It is
        // made for the same seconds as the tone because the loop reads air[i] for each of the n
        // samples.
        var air = BandPass(Noise(seconds, rng, 0.05, 0, 0.1), hz * 1.5, 1.2);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // Vibrato at 5 Hz reaches full depth after 0.4 s; at 0.1 s it has a quarter of it,
            // 0.0015 for a depth of 0.006.
            double vib = vibrato * Math.Min(1, t / 0.4) * Math.Sin(2 * Math.PI * 5 * t);
            phase += hz * (1 + vib) / Rate;
            double tone = Math.Sin(2 * Math.PI * phase) + 0.15 * Math.Sin(4 * Math.PI * phase);
            // The envelope covers tone and breath alike, so the noise fades with the note. Breath
            // 0.3 weighs the noise by 1.8, against 0.72 for 0.12.
            o[i] = (float)((tone + air[i] * breath * 6) * Envelope(t, seconds, 0.06, 0, 0.12));
        }
        return o;
    }
}
