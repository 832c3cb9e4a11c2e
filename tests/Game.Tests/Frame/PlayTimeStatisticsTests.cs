/*
 * Runs the play-time statistics end to end in a headless app over a temporary folder, then checks
 * the files on disk and the counters in memory. Start is the way in: it closes any earlier run,
 * sets the date the overridden clock returns, fills the settings, loads the first scene and hands
 * back the master that the run created. Calling it again within a test is a restart on the same
 * folder, which is how records carry on or get archived. The file helpers use the cipher with the
 * same key material Start puts in the settings, so tests can both plant records and read them
 * back. The later tests attach trackers to objects or load arenas, and compare the master's
 * tracked data with the time or visits expected.
 */
using System.Text.RegularExpressions;
using Engine;
using VORNClassification;

namespace Game.Tests.Frame;

/// <summary>
/// The play-time statistics as a real start makes them: the splash scene builds the master from the settings, the
/// local date comes from a manual clock, and the files are read back with the cipher and the settings' key material.
/// </summary>
public sealed class PlayTimeStatisticsTests : IDisposable
{
    /// <summary>
    /// Start passes this pair through the settings, while Plain and WriteRecord hand it straight to
    /// the cipher. Both sides must use the same values, or a planted record would be unreadable to
    /// the app and a saved one to the tests.
    /// </summary>
    const string Phrase = "TalonvaleStatisticsOfPlayedTime", Vector = "st4tk3y9playt1me";
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case an
    /// empty folder and no record leaks between them.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "talonvale-stats-" + Guid.NewGuid().ToString("N")[..10]);
    HeadlessHost? host;
    /// <summary>
    /// The local date the statistics see. Only Start assigns it, so it stands still during a run:
    /// RunFor adds played time but cannot carry a run past midnight.
    /// </summary>
    DateTime today;
    readonly IDisposable clock;

    public PlayTimeStatisticsTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(dataDir);
        // The lambda reads the field at each call, so a later assignment in Start takes effect
        // without overriding the clock again.
        clock = TimeStatisticsMaster.OverrideClock(() => today);
    }

    public void Dispose()
    {
        // The host goes first, while the clock override and the folder still exist for whatever it
        // does on closing.
        host?.Dispose();
        clock.Dispose();
        // Saved records and archives are read-only, and a read-only file can make the recursive
        // delete fail.
        foreach (var f in Directory.EnumerateFiles(dataDir)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(dataDir, true);
    }

    string Current => Path.Combine(dataDir, TimeStatisticsMaster.FileName);

    /// <summary>One app run on that local date and time: the splash builds the master and its first save runs.</summary>
    TimeStatisticsMaster Start(DateTime now, double frequency = 60, Action<Settings>? settings = null)
    {
        // The old run closes before the date changes, so it never sees the next run's day.
        host?.Dispose();
        today = now;
        host = new HeadlessHost(dataDir);
        var s = host.Runtime.Settings;
        s.Set("stats.passPhrase", Phrase);
        s.Set("stats.initVector", Vector);
        s.Set("stats.trackingFrequency", frequency);
        // Runs after the defaults so a test can override any of them, and before the first scene
        // loads, because that scene builds the master from these values.
        settings?.Invoke(s);
        GameScenes.RegisterAll(host.Scenes);
        host.LoadScene(GameScenes.First);
        host.Frames(2);
        // Null when the settings rule statistics out, despite the non-null return type; one test
        // relies on exactly that.
        return TimeStatisticsMaster.Instance!;
    }

    static string Plain(string path) => SimpleEncrypt.DecryptString(File.ReadAllText(path), Phrase, Vector);
    static TimeData Read(string path) => TimeData.FromJson(Plain(path))!;

    void WriteRecord(string path, TimeData data)
    {
        // Use it before Start: saved files are read-only, and WriteAllText cannot normally
        // overwrite such a file.
        File.WriteAllText(path, SimpleEncrypt.EncryptString(data.ToJson(), Phrase, Vector));
    }

    [Fact]
    public void The_first_run_writes_todays_record_at_once_read_only_with_the_keys_in_order()
    {
        Start(new DateTime(2026, 12, 27, 21, 0, 0));
        Assert.True(File.Exists(Current));
        Assert.True(File.GetAttributes(Current).HasFlag(FileAttributes.ReadOnly));
        // Only a quoted word directly followed by a colon matches, so values are skipped, and the
        // matches keep the order of the text, which the comparison checks too.
        var keys = Regex.Matches(Plain(Current), "\"(\\w+)\":").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(["CreationPeriod", "TimesOpened", "TotalOpenTime", "LoginTime", "MainMenuTime", "FarmTime", "MatchMenuTime",
            "InspectTime", "OGBMenuTime", "EventDerby", "EventBackyard", "EventEvent"], keys);
        var record = Read(Current);
        // The date is the invariant "yyyy-MM-dd" whatever the machine's culture.
        Assert.Equal(("2026-12-27", 1), (record.CreationPeriod, record.TimesOpened));
    }

    [Fact]
    public void A_record_started_at_23_59_is_archived_at_the_first_run_after_midnight()
    {
        Start(new DateTime(2026, 12, 27, 23, 59, 0), frequency: 30);
        // 61 seconds of play from 23:59 would pass midnight on a real clock; here the date stays
        // on the 27th, so the record must not be archived yet.
        host!.RunFor(61);
        host.Runtime.Shutdown();     // a normal quit writes the record once more
        float counted = Read(Current).TotalOpenTime;
        Assert.InRange(counted, 60f, 62f);

        // The same day again: the record carries on.
        Start(new DateTime(2026, 12, 27, 23, 59, 30));
        Assert.Equal(2, Read(Current).TimesOpened);
        Assert.Empty(TimeStatisticsMaster.Archives(dataDir));

        Start(new DateTime(2026, 12, 28, 0, 1, 0));
        var archive = Assert.Single(TimeStatisticsMaster.Archives(dataDir));
        Assert.Equal(1, archive.Number);
        Assert.True(File.GetAttributes(archive.Path).HasFlag(FileAttributes.ReadOnly));
        var old = Read(archive.Path);
        Assert.Equal(("2026-12-27", 2), (old.CreationPeriod, old.TimesOpened));
        // The second run may have added time of its own before the archive was made, so the total
        // may exceed the first reading but not fall below it.
        Assert.True(old.TotalOpenTime >= counted);
        Assert.Equal(("2026-12-28", 1), (Read(Current).CreationPeriod, Read(Current).TimesOpened));
    }

    [Fact]
    public void Archives_are_numbered_after_the_highest_a_broken_one_is_deleted_and_a_number_past_a_long_is_left_alone()
    {
        var day = new TimeData { CreationPeriod = "2026-01-01", TimesOpened = 3 };
        // Ten files make number order differ from text order, where "stat10" sorts before "stat2".
        for (int i = 1; i <= 10; i++) WriteRecord(Path.Combine(dataDir, $"stat{i}.karsel"), day);
        // Too long for an int, still a long: it counts.
        WriteRecord(Path.Combine(dataDir, "stat3000000000.karsel"), day);
        // Too long even for a long: not an archive name at all, so it is neither counted nor touched.
        string huge = Path.Combine(dataDir, "stat99999999999999999999999.karsel");
        File.WriteAllText(huge, "kept");
        File.WriteAllText(Path.Combine(dataDir, "stat4.karsel"), "not base64 at all!");
        // Dated before the run's day, so Start must archive it. Its 9 openings tell it apart from
        // the planted archives, which hold 3.
        WriteRecord(Current, new TimeData { CreationPeriod = "2026-12-20", TimesOpened = 9 });

        Start(new DateTime(2026, 12, 27, 10, 0, 0));
        var numbers = TimeStatisticsMaster.Archives(dataDir).Select(a => a.Number).Order().ToArray();
        // Number 4 is gone because its content was broken, and the old current record took
        // 3000000000 + 1 = 3000000001.
        Assert.Equal([1, 2, 3, 5, 6, 7, 8, 9, 10, 3000000000, 3000000001], numbers);
        Assert.Equal(9, Read(Path.Combine(dataDir, "stat3000000001.karsel")).TimesOpened);
        Assert.Equal("kept", File.ReadAllText(huge));
    }

    [Fact]
    public void An_unreadable_current_file_is_set_aside_and_the_run_starts_a_fresh_record()
    {
        File.WriteAllText(Current, "garbage that no cipher wrote");
        Start(new DateTime(2026, 12, 27, 10, 0, 0));
        var aside = Assert.Single(Directory.EnumerateFiles(dataDir, "stat.karsel.unreadable-*"));
        Assert.Equal("garbage that no cipher wrote", File.ReadAllText(aside));
        Assert.Equal(1, Read(Current).TimesOpened);
    }

    [Fact]
    public void Without_its_key_material_or_with_tracking_off_no_statistics_exist()
    {
        Assert.Null(Start(DateTime.Now, settings: s => s.Set("stats.enableTracking", false)));
        Assert.False(File.Exists(Current));
        // The callback replaces the valid vector Start has just set, so this run has tracking on
        // but unusable key material.
        Assert.Null(Start(DateTime.Now, settings: s => s.Set("stats.initVector", "short")));
        Assert.False(File.Exists(Current));
    }

    // ---------------------------------------------------------------- trackers

    // The splash moves on to the next scenes while a test runs; the tracked objects stay, as the master does.
    static GameObject Kept(string name)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    [Fact]
    public void A_scene_tracker_counts_only_while_enabled_and_its_time_reaches_the_record_once()
    {
        var master = Start(DateTime.Now, frequency: 1000);
        var go = Kept("MenuTracker");
        var trigger = go.AddComponent<TrackerTrigger>();
        trigger.DataID = DataID.MainMenu;
        host!.RunFor(10);
        go.SetActive(false);
        host.RunFor(60);
        // 10 seconds before hiding and 5 after give the 15 expected; counting the 60 hidden
        // seconds would give 75.
        go.SetActive(true);
        host.RunFor(5);
        master.SaveNow();
        Assert.InRange(master.TrackedData.MainMenuTime, 14.9f, 15.1f);
        host.RunFor(3);
        // No save is asked for here: destroying the tracker must itself bring its last 3 seconds
        // into the record, 15 + 3 = 18. The SaveNow further down then proves they are not added
        // twice.
        EngineObject.Destroy(go);
        host.Frames(3);
        Assert.InRange(master.TrackedData.MainMenuTime, 17.9f, 18.2f);
        Assert.DoesNotContain(master.timeTrackers, t => t.TrackID == DataID.MainMenu);
        master.SaveNow();
        Assert.InRange(master.TrackedData.MainMenuTime, 17.9f, 18.2f);
        Assert.Empty(master.debugs);
    }

    [Fact]
    public void A_page_tracker_entered_from_another_page_stays_listed_but_adds_nothing()
    {
        var master = Start(DateTime.Now, frequency: 1000);
        var go = Kept("PageTracker");
        // The object is hidden while the component is added and set up, so DataID and
        // PreviousStateTrigger already hold their values when SetActive(true) enables it.
        go.SetActive(false);
        var page = go.AddComponent<TimeTrackerMenuState>();
        page.DataID = DataID.MatchMenu;
        page.PreviousStateTrigger = MenuState.EventMenu;
        go.SetActive(true);
        host!.RunFor(20);
        master.SaveNow();
        Assert.Contains(master.timeTrackers, t => t.TrackID == DataID.MatchMenu);
        Assert.Equal(0f, master.TrackedData.MatchMenuTime);
    }

    [Fact]
    public void A_deferred_tracker_starts_counting_on_the_first_frame_its_object_is_hidden()
    {
        var master = Start(DateTime.Now, frequency: 1000);
        var watched = Kept("Loader");
        var waiter = Kept("Waiter").AddComponent<TrackerTriggerWaitOnObject>();
        waiter.ObjectInQuestion = watched;
        waiter.WaitUntilShown = false;
        waiter.DataID = DataID.Login;
        // These 5 seconds pass while the watched object is still shown. They must not count, so
        // the final figure is about 4 seconds and not 9.
        host!.RunFor(5);
        Assert.DoesNotContain(master.timeTrackers, t => t.TrackID == DataID.Login);
        watched.SetActive(false);
        host.Frames(3);
        Assert.Contains(master.timeTrackers, t => t.TrackID == DataID.Login);
        // The waiter removes itself once it has fired, yet the Login tracker it started goes on
        // counting.
        Assert.True(waiter.Destroyed);
        host.RunFor(4);
        master.SaveNow();
        Assert.InRange(master.TrackedData.LoginTime, 3.9f, 4.2f);
    }

    [Fact]
    public void The_main_menu_counts_its_time()
    {
        var master = Start(DateTime.Now, frequency: 1000);
        // No tracker is attached by hand, so the counted time has to come from what the scene
        // itself sets up.
        host!.LoadScene(MainMenuScene.Name);
        host.RunFor(30);
        master.SaveNow();
        Assert.InRange(master.TrackedData.MainMenuTime, 29f, 30.5f);
    }

    [Theory]
    [InlineData("DerbyArena", 1, 0, 0)]
    [InlineData("BackyardArena_OG", 0, 1, 0)]
    [InlineData("MegaArena", 0, 0, 1)]
    // Only the three named scenes count: a name that merely holds an arena's word is no visit to it.
    [InlineData("BackyardArena_ZIR", 0, 0, 0)]
    [InlineData("EventArena", 0, 0, 0)]
    [InlineData("MegaDerbyArena", 0, 0, 0)]
    [InlineData("MainMenu", 0, 0, 0)]
    public void An_arena_load_counts_a_visit_by_the_scenes_exact_name(string scene, int derby, int backyard, int big)
    {
        // A new folder means a new record with its visit counters at zero, so each row's numbers
        // are totals, not differences.
        var master = Start(DateTime.Now, frequency: 1000);
        TimeStatisticsMaster.CountArenaLoad(scene);
        Assert.Equal((derby, backyard, big), (master.TrackedData.EventDerby, master.TrackedData.EventBackyard, master.TrackedData.EventEvent));
    }

    [Fact]
    public void A_watched_fight_counts_the_arena_its_script_names_and_a_fallback_counts_none()
    {
        var master = Start(DateTime.Now, frequency: 1000);
        host!.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        host.LoadScene(GameScenes.GlobalUI);
        host.Step();
        var data = GameData.Instance!;
        // Counts reads through this reference at each call, so it shows the counters as they are
        // then, while the stored tuple keeps the earlier values.
        var visits = master.TrackedData;
        (int, int, int) Counts() => (visits.EventDerby, visits.EventBackyard, visits.EventEvent);
        var before = Counts();
        // The game has no such arena: the derby arena plays it, and that is no visit to the derby arena.
        data.fightData = new GCMatchData { ArenaName = "Special Night" };
        data.Controller!.LoadArena();
        host.Step();
        // The toast proves that the fallback was really taken; without it, unchanged counters
        // could just mean that no arena was loaded.
        Assert.Contains(DataController.ArenaFallbackToast, AndroidToast.Instance!.Shown);
        Assert.Equal(before, Counts());
        data.fightData = new GCMatchData { ArenaName = "Derby Night" };
        data.Controller!.LoadArena();
        host.Step();
        Assert.Equal((before.Item1 + 1, before.Item2, before.Item3), Counts());
    }
}
