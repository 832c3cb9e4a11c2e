using Engine;
using Engine.Audio;

/// <summary>
/// The background music: thirteen stems that always play together, and one mixer moved between
/// named snapshots ("modes") to choose what is heard. The player's music switch is saved; while
/// music is off, mode requests are ignored, so switching back on returns to the last mode applied.
/// One per app, kept across scene loads.
/// </summary>
public sealed class AudioManager : Component
{
    public const string Nil = "nil";
    public const string MusicOffMode = "MusicOff";

    static RunInstance<AudioManager> instance;

    /// <summary>The live manager of the running engine.</summary>
    public static AudioManager? Instance => instance.Get();

    /// <summary>Where the music switch is saved; the account store can replace the plain preference.</summary>
    public static IMusicSetting MusicSetting { get; set; } = new PreferenceMusicSetting();

    /// <summary>The interface sounds the music switch clicks with (the game state's sound component).</summary>
    public static Func<PlaySFX?> SfxLookup { get; internal set; } = () => Runtime.FindAny<PlaySFX>();

    /// <summary>The control that shows the switch (the navigation's music button), when a scene has one.</summary>
    public static Func<IMusicControl?> MusicControlLookup { get; private set; } = () => Runtime.FindAny<IMusicControl>();

    /// <summary>Replaces the lookups given (the others stay) until the scope ends.</summary>
    public static IDisposable OverrideLookups(Func<PlaySFX?>? sfx = null, Func<IMusicControl?>? music = null)
        => Hook.All(
            Hook.Swap(() => SfxLookup, v => SfxLookup = v, sfx ?? SfxLookup),
            Hook.Swap(() => MusicControlLookup, v => MusicControlLookup = v, music ?? MusicControlLookup));

    public AudioSource? Master;
    public AudioSource? HypeGuitar, HypeDrums, ACGLead, ACGRhythm, Bass, Kudyapi, Drums, Kulintang, Tongatong, Wooden, Hum, PaldongLip, Tongali;
    public AudioSource[] allSources = new AudioSource[13];
    public string currentMode = Nil;
    public bool bgmOn = true;

    public AudioMixer? Mixer { get; private set; }

    protected override void Awake()
    {
        currentMode = Nil;
        if (Runtime.FindAll<AudioManager>(includeInactive: true).Any(m => m != this && !m.DestroyPending && m.currentMode != Nil))
        {
            // The manager already playing keeps the music going; a copy from a newly loaded scene goes.
            Destroy(GameObject);
            return;
        }

        instance.Set(this);
        Mixer = MusicMixer.Create();
        Master = AddComponent<AudioSource>();
        Master.OutputGroup = Mixer.Master;
        for (int i = 0; i < MusicStems.Names.Length; i++)
        {
            string name = MusicStems.Names[i];
            var src = new GameObject(name, GameObject).AddComponent<AudioSource>();
            src.Clip = MusicStems.Get(name);
            src.Loop = true;
            src.OutputGroup = Mixer.FindGroup(name);
            allSources[i] = src;
        }
        (HypeGuitar, HypeDrums, ACGLead, ACGRhythm, Bass, Kudyapi, Drums) =
            (allSources[0], allSources[1], allSources[2], allSources[3], allSources[4], allSources[5], allSources[6]);
        (Kulintang, Tongatong, Wooden, Hum, PaldongLip, Tongali) =
            (allSources[7], allSources[8], allSources[9], allSources[10], allSources[11], allSources[12]);
        currentMode = "LogIn";
        // Known early so a request made before the first frame already respects a saved "off".
        bgmOn = ReadSetting();
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (Instance != this || Mixer == null) return;
        Mixer.UpdateMode = AudioMixerUpdateMode.UnscaledTime;
        bgmOn = ReadSetting();
        Master!.Enabled = bgmOn;
        Mixer.TransitionTo(bgmOn ? currentMode : MusicOffMode, 0);
        if (bgmOn) PlayAllStems();
        ShowSwitch();
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    /// <summary>Fades the music to a mode over <paramref name="fade"/> seconds (real time); ignored while music is off.</summary>
    public void SelectMode(string mode, float fade)
    {
        if (!bgmOn || Mixer == null) return;
        if (!Mixer.TransitionTo(mode, fade))
        {
            Log.Warning($"music mode '{mode}' does not exist; staying at '{currentMode}'");
            return;
        }
        currentMode = mode;
    }

    /// <summary>The music switch: flips music on or off, saves the choice and shows it.</summary>
    public void BGMOnOff()
    {
        SfxLookup()?.GeneralSFX();
        bgmOn = !bgmOn;
        Mixer?.TransitionTo(bgmOn ? currentMode : MusicOffMode, 0.2);
        if (allSources.Any(s => s == null || !s.IsPlaying)) PlayAllStems();
        MusicSetting.SaveBGMSetting(bgmOn);
        ShowSwitch();
    }

    /// <summary>Starts every stem from the top in the same call, so they stay in step.</summary>
    void PlayAllStems()
    {
        foreach (var s in allSources) s?.Play();
    }

    static bool ReadSetting()
    {
        var setting = MusicSetting;
        return !setting.HasSetting || setting.storedBGMSetting;
    }

    void ShowSwitch()
    {
        try { MusicControlLookup()?.SwitchMusic(bgmOn); }
        catch (Exception ex) { Log.Exception(ex, "showing the music switch"); }
    }
}
