using Engine;
using Engine.Audio;
using static Engine.Audio.Synth;

// The farm's short sounds: one player object, made on first use in the farm's scene, and the farm's sound set.

namespace Talonvale.Farm
{
    /// <summary>Plays the farm's sounds on its one player, made from the farm sound set's template on first use.</summary>
    public static class FarmAudio
    {
        /// <summary>The one farm audio player, or none.</summary>
        public static FarmAudioPlayer? audioPlayer;
        // The engine the player was made in: one left from an engine that has ended (a test's host) is none.
        static Runtime? playerIn;

        /// <summary>Plays <paramref name="clip"/> from its start, in place of whatever the player was playing.</summary>
        public static void Play(AudioClip? clip)
        {
            if (clip == null || !Runtime.HasCurrent) return;
            if (!FarmModalWidgets.Live(audioPlayer) || !ReferenceEquals(playerIn, Runtime.Current))
            {
                var set = FarmRepository.Instance?.local?.audioPlayer ?? SOFarmAudio.Default;
                audioPlayer = (set.audioPlayer ?? FarmAudioPlayer.Build)();
                playerIn = Runtime.Current;
            }
            audioPlayer!.Play(clip);
        }
    }

    /// <summary>The farm audio player: one source, so a new sound cuts the one before.</summary>
    public class FarmAudioPlayer : Component
    {
        public AudioSource? source;

        /// <summary>The default template: an object of its own in the scene loaded now.</summary>
        public static FarmAudioPlayer Build()
        {
            var go = new GameObject("FarmAudioPlayer");
            var player = go.AddComponent<FarmAudioPlayer>();
            player.source = go.AddComponent<AudioSource>();
            return player;
        }

        public void Play(AudioClip clip)
        {
            if (source == null || !source.IsAlive()) source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            source.Clip = clip;
            source.Play();
        }
    }

    /// <summary>
    /// The farm's sound set: the player's template and its clips. The farm plays only <see cref="claimBP"/> and
    /// <see cref="noClaim"/>; the others are there for the screens that want them. Clips are made in code once per
    /// process, as the game's other sounds are.
    /// </summary>
    public class SOFarmAudio
    {
        /// <summary>The set a farm without a repository plays from.</summary>
        public static readonly SOFarmAudio Default = new();

        public Func<FarmAudioPlayer>? audioPlayer = FarmAudioPlayer.Build;
        public AudioClip? claimBP = FarmSounds.Get(FarmSounds.ClaimBP),
            noClaim = FarmSounds.Get(FarmSounds.NoClaim),
            buildingList = FarmSounds.Get(FarmSounds.BuildingList),
            breedingPen = FarmSounds.Get(FarmSounds.BreedingPen),
            breedingFacility = FarmSounds.Get(FarmSounds.BreedingFacility),
            enhanceRoosterSuccess = FarmSounds.Get(FarmSounds.EnhanceRoosterSuccess),
            enhanceRoosterFail = FarmSounds.Get(FarmSounds.EnhanceRoosterFail),
            slotMachineLaunch = FarmSounds.Get(FarmSounds.SlotMachineLaunch),
            slotMachineBall = FarmSounds.Get(FarmSounds.SlotMachineBall),
            slotMachineBallSpecial = FarmSounds.Get(FarmSounds.SlotMachineBallSpecial),
            slotMachineBallZero = FarmSounds.Get(FarmSounds.SlotMachineBallZero);
    }

    /// <summary>The farm's sounds, made in code once per process; names are what the audio log records.</summary>
    public static class FarmSounds
    {
        public const string ClaimBP = "FarmClaimBP", NoClaim = "FarmNoClaim", BuildingList = "FarmBuildingList",
            BreedingPen = "FarmBreedingPen", BreedingFacility = "FarmBreedingFacility",
            EnhanceRoosterSuccess = "FarmEnhanceRoosterSuccess", EnhanceRoosterFail = "FarmEnhanceRoosterFail",
            SlotMachineLaunch = "FarmSlotMachineLaunch", SlotMachineBall = "FarmSlotMachineBall",
            SlotMachineBallSpecial = "FarmSlotMachineBallSpecial", SlotMachineBallZero = "FarmSlotMachineBallZero";

        const int Rate = DefaultRate;
        static readonly Lazy<Dictionary<string, AudioClip>> clips = new(Make);

        public static IReadOnlyDictionary<string, AudioClip> All => clips.Value;

        public static AudioClip Get(string name) => All.TryGetValue(name, out var c) ? c : throw new ArgumentException($"no farm sound {name}");

        static Dictionary<string, AudioClip> Make()
        {
            var d = new Dictionary<string, AudioClip>();
            var rng = new Random(38);
            void Add(string name, float[] pcm, double peak = 0.8) => d[name] = new AudioClip(name, Normalize(ApplyRelease(pcm, 0.01), peak), Rate);

            // Points poured in: a quick rising run of soft chimes over a sparkle.
            Add(ClaimBP, Mix(Sequence(Rate, Enumerable.Range(0, 7).Select(i => (i * 0.05, Gain(Bell(NoteHz(72 + Steps[i]), 0.35), 1 - i * 0.06))).ToArray()),
                Gain(HighPass(Noise(0.5, rng, 0.02, 0.2), 6000), 0.15)));
            // Nothing to take: two low dull knocks, the second lower.
            Add(NoClaim, LowPass(Sequence(Rate, (0, Tone(0.1, _ => 220, Square, 0.002, 0.04)), (0.12, Tone(0.16, _ => 165, Square, 0.002, 0.06))), 1800), 0.5);
            // Paging through buildings: a light wooden tick.
            Add(BuildingList, Mix(Thump(900, 500, 0.06, 0.015), Gain(BandPass(Noise(0.03, rng, 0.0005, 0.008), 2400, 3), 0.6)));
            // A pen opens: a hen's content cluck.
            Add(BreedingPen, Cluck(rng, 2, 470));
            Add(BreedingFacility, Mix(Sequence(Rate, (0, Bell(NoteHz(67), 0.4)), (0.09, Bell(NoteHz(71), 0.5))), Gain(Cluck(rng, 1, 520), 0.5)));
            Add(EnhanceRoosterSuccess, Sequence(Rate, (0, Bell(NoteHz(72), 0.5)), (0.1, Bell(NoteHz(76), 0.5)), (0.2, Bell(NoteHz(79), 0.5)),
                (0.32, Bell(NoteHz(84), 0.9))));
            Add(EnhanceRoosterFail, LowPass(Sequence(Rate, (0, Tone(0.3, t => 330 - 60 * t, Saw, 0.01, 0.15)), (0.22, Tone(0.45, t => 262 - 50 * t, Saw, 0.01, 0.25))), 1300), 0.6);
            Add(SlotMachineLaunch, Mix(Tone(0.35, t => 200 + 1800 * t, Square, 0.005, 0, 0.05), Gain(BandPass(Noise(0.35, rng, 0.05, 0, 0.05), t => 600 + 6000 * t, 2), 2)), 0.6);
            Add(SlotMachineBall, Mix(Thump(1400, 900, 0.05, 0.012), Gain(Bell(2400, 0.12), 0.4)));
            Add(SlotMachineBallSpecial, Mix(Bell(NoteHz(88), 0.5), Gain(Bell(NoteHz(95), 0.5), 0.6), Gain(HighPass(Noise(0.3, rng, 0.01, 0.12), 7000), 0.2)));
            Add(SlotMachineBallZero, LowPass(Thump(300, 120, 0.15, 0.05), 1200), 0.6);
            return d;
        }

        static readonly int[] Steps = [0, 2, 4, 7, 9, 12, 16];

        static float[] Mix(params float[][] parts) => Sequence(Rate, parts.Select(p => (0.0, p)).ToArray());

        static float[] Bell(double hz, double seconds) =>
            Partials(seconds, hz, [(1, 1, seconds * 0.45), (2, 0.4, seconds * 0.25), (3, 0.15, seconds * 0.15)]);

        static float[] Cluck(Random rng, int count, double hz)
        {
            var parts = new List<(double, float[])>();
            for (int i = 0; i < count; i++)
            {
                var src = Tone(0.09, t => hz * (1.15 - 1.5 * t), Saw, 0.003, 0.03);
                parts.Add((i * 0.15, Mix(BandPass((float[])src.Clone(), 750, 4), Gain(BandPass(src, 1700, 5), 0.6))));
            }
            return Sequence(Rate, parts.ToArray());
        }
    }
}
