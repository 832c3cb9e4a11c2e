/*
 * Tests the music player, which runs thirteen stems together and changes mood by fading mixer
 * levels, not by starting and stopping clips. Boot loads a scene with an AudioManager, optionally
 * after storing the BGM preference, and hands back the instance. Tests then call SelectMode or
 * BGMOnOff, advance the host, and compare group volumes with the levels MusicMixer gives for a
 * mode. Stored preferences use 1 for music off and 0 for on.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Audio;

public class AudioManagerTests : IDisposable
{
    readonly HeadlessHost host = new();

    public AudioManagerTests()
    {
        Log.ToConsole = false;
        AudioManager.MusicSetting = new PreferenceMusicSetting();
        host.Scenes.Register("Boot", _ => new GameObject("Music").AddComponent<AudioManager>());
        // A second manager, used to show that the first one wins when a later scene brings its
        // own.
        host.Scenes.Register("Other", _ => new GameObject("Music again").AddComponent<AudioManager>());
        host.Scenes.Register("Empty", _ => { });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The preference has to be written before the scene loads, since the manager takes its
    /// starting state from it. Passing null leaves the store untouched.
    /// </summary>
    AudioManager Boot(int? savedBgm = null)
    {
        if (savedBgm is { } v) Preferences.SetInt("BGM", v);
        host.LoadScene("Boot");
        return AudioManager.Instance!;
    }

    /// <summary>
    /// Reads the mixer group's volume, the value that fades; whether a stem's source is running is
    /// a separate matter, covered by the two helpers below.
    /// </summary>
    static float Level(AudioManager m, string stem) => m.Mixer!.FindGroup(stem)!.Volume;
    static bool AllPlaying(AudioManager m) => m.allSources.All(s => s.IsPlaying);
    static bool NonePlaying(AudioManager m) => m.allSources.All(s => !s.IsPlaying);

    [Fact]
    public void StartsAtLogInWithAllStemsPlayingInStep()
    {
        var m = Boot();
        Assert.Equal("LogIn", m.currentMode);
        Assert.Equal("LogIn", m.Mixer!.CurrentSnapshotName);
        Assert.True(m.bgmOn);
        Assert.True(m.Master!.Enabled);
        Assert.Equal(13, m.allSources.Length);
        Assert.Equal(MusicStems.Names, m.allSources.Select(s => s.Clip!.Name));
        Assert.Same(m.Kulintang, m.allSources[7]);
        Assert.True(AllPlaying(m));
        host.RunFor(20);   // past one loop
        // All times must be exactly equal even after a loop, because stems that drift apart would
        // no longer fit together.
        Assert.Single(m.allSources.Select(s => s.Time).Distinct());
        Assert.Equal(MusicMixer.Level("LogIn", "Hum"), Level(m, "Hum"));
        Assert.Equal(0f, Level(m, "HypeDrums"));
    }

    [Fact]
    public void ModeFadesInRealTimeWhateverTheTimeScale()
    {
        var m = Boot();
        Time.TimeScale = 0;
        m.SelectMode("HypeMusic", 0.5f);
        Assert.Equal("HypeMusic", m.currentMode);
        // Half of the 0.5-second fade, so a linear change stands at the midpoint even though
        // TimeScale is 0.
        host.RunFor(0.25, 0.05);
        float from = MusicMixer.Level("LogIn", "HypeDrums"), to = MusicMixer.Level("HypeMusic", "HypeDrums");
        Assert.Equal((from + to) / 2, Level(m, "HypeDrums"), 3);
        // At 0.55 seconds the fade is over and the level must be the target itself, with no
        // rounding allowed.
        host.RunFor(0.3, 0.05);
        Assert.Equal(to, Level(m, "HypeDrums"));
        Assert.Equal(0f, Level(m, "PaldongLip"));
        // The time scale is static, so it is put back for the tests that follow.
        Time.TimeScale = 1;
    }

    [Fact]
    public void UnknownModeIsIgnored()
    {
        var m = Boot();
        m.SelectMode("Default", 0);
        m.SelectMode("Disco", 1);
        Assert.Equal("Default", m.currentMode);
        Assert.Equal("Default", m.Mixer!.CurrentSnapshotName);
    }

    [Fact]
    public void MusicSavedOffStaysSilentAndIgnoresModesUntilSwitchedOn()
    {
        // Kept alive across the scene load so that a PlaySFX exists to sound the click when the
        // music is switched on.
        EngineObject.DontDestroyOnLoad(new GameObject("GameData").AddComponent<PlaySFX>());
        var m = Boot(savedBgm: 1);
        Assert.False(m.bgmOn);
        Assert.False(m.Master!.Enabled);
        Assert.Equal("MusicOff", m.Mixer!.CurrentSnapshotName);
        Assert.True(NonePlaying(m));

        m.SelectMode("HypeMusic", 0.5f);
        // A request made while the music is off is dropped, not remembered, so switching on later
        // returns to LogIn.
        Assert.Equal("LogIn", m.currentMode);
        Assert.Equal("MusicOff", m.Mixer.CurrentSnapshotName);

        Audio.ClearPlayed();
        m.BGMOnOff();
        Assert.True(m.bgmOn);
        Assert.True(AllPlaying(m));
        Assert.Equal("LogIn", m.Mixer.CurrentSnapshotName);
        Assert.Contains(Audio.Played, p => p.Clip == "GeneralClick");
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, Preferences.GetInt("BGM", -1));
        host.RunFor(0.1, 0.05);
        // Half the level after 0.1 seconds means the switch fades over 0.2 seconds, so the further
        // 0.15 reaches the full level.
        Assert.Equal(MusicMixer.Level("LogIn", "Hum") / 2, Level(m, "Hum"), 3);
        host.RunFor(0.15, 0.05);
        Assert.Equal(MusicMixer.Level("LogIn", "Hum"), Level(m, "Hum"));
    }

    [Fact]
    public void SwitchingOffKeepsStemsRunningAndOnReturnsToTheLastMode()
    {
        var m = Boot();
        m.SelectMode("Farm", 0);
        host.RunFor(1);
        m.BGMOnOff();
        Assert.Equal(1, Preferences.GetInt("BGM", -1));
        host.RunFor(0.25);
        Assert.All(m.Mixer!.Groups.Skip(1), g => Assert.Equal(0f, g.Volume));
        Assert.True(AllPlaying(m));          // levels change, the stems play on in step
        double before = m.allSources[0].Time;

        m.SelectMode("HypeMusic", 1);        // ignored while off
        m.BGMOnOff();
        Assert.Equal("Farm", m.Mixer.CurrentSnapshotName);
        // No frame runs between the two readings, so equal times show that switching on did not
        // rewind the stem.
        Assert.Equal(before, m.allSources[0].Time);   // not restarted
    }

    [Fact]
    public void SavedChoiceSurvivesARestart()
    {
        Boot().BGMOnOff();
        Preferences.Save();
        // A second host on the same data folder stands for a new start of the game and can learn
        // the choice only from what Save wrote.
        using var again = new HeadlessHost(host.DataPath);
        again.Scenes.Register("Boot", _ => new GameObject("Music").AddComponent<AudioManager>());
        again.LoadScene("Boot");
        Assert.False(AudioManager.Instance!.bgmOn);
    }

    [Fact]
    public void SecondManagerInALaterSceneGoesAndMusicPlaysOn()
    {
        var m = Boot();
        host.RunFor(3);
        double t = m.allSources[4].Time;
        host.LoadScene("Other");
        // Gives the surplus manager a frame in which to go before the managers are counted,
        // inactive ones included.
        host.Step();
        Assert.Same(m, AudioManager.Instance);
        Assert.Single(host.Runtime.FindObjectsOfType<AudioManager>(true));
        Assert.True(AllPlaying(m));
        Assert.True(m.allSources[4].Time > t);
        host.LoadScene("Empty");
        Assert.True(m.IsAlive());
        Assert.True(AllPlaying(m));
    }

    /// <summary>
    /// Records each state the manager sends to a music control, in order.
    /// </summary>
    sealed class MusicButton : Component, IMusicControl
    {
        public readonly List<bool> Shown = new();
        public void SwitchMusic(bool on) => Shown.Add(on);
    }

    [Fact]
    public void MusicControlShowsTheSwitch()
    {
        host.Scenes.Register("Menu", _ =>
        {
            new GameObject("Nav").AddComponent<MusicButton>();
            new GameObject("Music").AddComponent<AudioManager>();
        });
        host.LoadScene("Menu");
        var button = host.Runtime.FindObjectOfType<MusicButton>()!;
        AudioManager.Instance!.BGMOnOff();
        // The first entry is the state shown at start, the second comes from the switch.
        Assert.Equal(new[] { true, false }, button.Shown);
    }

    /// <summary>
    /// Inside this class the name Audio means this property, not the namespace, and it asks for the
    /// current system at each use.
    /// </summary>
    static AudioSystem Audio => AudioSystem.Current;
}
