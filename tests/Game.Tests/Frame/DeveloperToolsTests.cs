/*
 * Tests the tools around the game by driving a headless host frame by frame. Log messages are
 * written through Log, collected by an installed Debugger and read back from its rows once the
 * window is open and a frame has run. Reminder tests pause and resume the runtime and let
 * simulated hours pass, looking at the pending and shown lists of LocalNotifications.Current. The
 * sprite checker runs inside a loaded scene, and its CSV file is read from disk.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Frame;

/// <summary>The developer log window, the reminder scheduled when the window loses focus, and the atlas sprite checker.</summary>
public sealed class DeveloperToolsTests : IDisposable
{
    readonly HeadlessHost host;

    public DeveloperToolsTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        // Current is static, so a fresh instance keeps reminders from leaking between tests, and
        // the empty presenter displays nothing on the machine running them.
        LocalNotifications.Current = new LocalNotifications { Presenter = _ => { } };
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// 3725.5 s is 3600 + 2 × 60 + 5.5, hence 01h:02m:05s:500ms. Milliseconds are padded to two
    /// digits, not three: 0 gives 00 and 70 stays 70.
    /// </summary>
    [Theory]
    [InlineData(3725.5, "01h:02m:05s:500ms")]
    [InlineData(0, "00h:00m:00s:00ms")]
    [InlineData(59.07, "00h:00m:59s:70ms")]
    public void Log_lines_are_stamped_with_hours_minutes_seconds_and_milliseconds(double seconds, string stamp)
        => Assert.Equal(stamp, LogMessage.Stamp(seconds));

    [Fact]
    public void Three_identical_lines_show_once_collapsed_and_three_times_not()
    {
        var lines = new[] { new LogMessage("same", "", LogType.Log, 1), new LogMessage("same", "", LogType.Log, 2),
            new LogMessage("same", "", LogType.Log, 3), new LogMessage("other", "", LogType.Warning, 4) };
        // The three equal lines differ in time, so collapsing must ignore the time stamp; "other"
        // makes the second row.
        Assert.Equal(2, LogMessage.Shown(lines, collapse: true).Count());
        Assert.Equal(4, LogMessage.Shown(lines, collapse: false).Count());
    }

    [Theory]
    [InlineData(0.02f, 50f, "50.00 FPS")]
    [InlineData(0.04f, 25f, "25.00 FPS")]
    [InlineData(0.1f, 10f, "10.00 FPS")]
    public void The_frame_rate_box_shows_the_average_of_each_half_second(float frame, float fps, string text)
    {
        var d = Debugger.Install();
        // One frame past the half second, whatever the rounding of the frame times.
        for (int i = 0; i <= Math.Round(0.5 / frame); i++) d.CountFrame(frame, 1);
        // At 0.02 s a frame the loop runs 26 times, 0.52 s in total, which closes one half-second
        // window and yields 50.00.
        Assert.Equal(text, d.fpsString);
        // The bounds are exclusive: above 30 is green, above 20 yellow, the rest red, so 50, 25
        // and 10 cover the three colours.
        Assert.Equal(fps > 30 ? Palette.Green : fps > 20 ? Palette.Yellow : Palette.Red, Debugger.FpsColour(d.fps));
    }

    [Fact]
    public void The_open_window_lists_what_the_app_logs_and_clear_empties_it()
    {
        var d = Debugger.Install();
        host.Step();
        // The same line from the same place twice (text and trace alike).
        for (int i = 0; i < 2; i++) Log.Warning("a warning for the window");
        host.Step();
        d.Open();
        host.Step();
        // Collapsed by default, with details: the line once, its stamp under it.
        Assert.Single(d.Rows, r => r.Text.Contains("a warning for the window"));
        Assert.Equal(Palette.Yellow, d.Rows.First(r => r.Text.Contains("a warning")).Color);
        d.FlipCollapse();
        host.Step();
        // The rows are rebuilt from the kept messages, so turning collapse off brings the second
        // copy back.
        Assert.Equal(2, d.Rows.Count(r => r.Text.Contains("a warning for the window")));
        d.Clear();
        host.Step();
        Assert.Empty(d.Rows);
    }

    /// <summary>
    /// Without NoInlining the JIT could merge this method into its caller, and its name would be
    /// missing from the trace the test searches.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void WarnFromHere() => Log.Warning("a warning with its trace");

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void ThrowFromHere() => throw new InvalidOperationException("broken on purpose");

    [Fact]
    public void The_detailed_view_shows_where_a_line_was_written_and_an_exception_its_own_trace()
    {
        var d = Debugger.Install();
        host.Step();
        WarnFromHere();
        // An exception gets its stack trace when thrown; one merely constructed would have none to
        // show.
        try { ThrowFromHere(); }
        catch (InvalidOperationException ex) { Log.Exception(ex, "reading a reply"); }
        host.Step();
        d.Open();
        host.Step();

        var warning = d.logMessages.Single(m => m.condition == "a warning with its trace");
        Assert.StartsWith("   at ", warning.stackTrace);
        Assert.Contains(nameof(WarnFromHere), warning.stackTrace);
        // The logger's own frames are cut from the top, so the trace begins at the code that wrote
        // the line.
        Assert.DoesNotContain("Engine.Log.", warning.stackTrace);
        var error = d.logMessages.Single(m => m.condition.StartsWith("reading a reply"));
        // The condition is the given context, a colon, then the exception's full type name and
        // message.
        Assert.Equal("reading a reply: System.InvalidOperationException: broken on purpose", error.condition);
        Assert.Equal(LogType.Exception, error.type);
        Assert.Contains(nameof(ThrowFromHere), error.stackTrace);
        // Both traces reach the rows of the detailed view.
        Assert.Contains(d.Rows, r => r.Name == "Detail" && r.Text.Contains(nameof(WarnFromHere)));
        Assert.Contains(d.Rows, r => r.Name == "Detail" && r.Text.Contains(nameof(ThrowFromHere)));
    }

    [Fact]
    public void The_developer_options_bring_the_log_window_and_nothing_else_does()
    {
        // Establishes that no log window exists beforehand, so the one found after Confirm came
        // from it.
        Assert.Null(Runtime.FindAny<Debugger>());
        var checker = new GameObject("Lock").AddComponent<DebugModeChecker>();
        checker.Confirm();
        Assert.NotNull(Runtime.FindAny<Debugger>());
    }

    // ---------------------------------------------------------------- reminders

    VORNNotification Notifier() => new GameObject("VORNNotification").AddComponent<VORNNotification>();

    [Fact]
    public void Losing_focus_for_a_minute_shows_no_reminder_and_the_return_cancels_it()
    {
        Notifier();
        host.Step();
        host.Runtime.SetPaused(true);
        var pending = Assert.Single(LocalNotifications.Current.Pending);
        Assert.Equal((VORNNotification.ReminderTitle, VORNNotification.ReminderText), (pending.Title, pending.Text));
        // 14,400 s is four hours, measured from the real time at the moment of the pause.
        Assert.Equal(14_400, pending.DueRealTime - host.Runtime.Time.RealTime, 1);
        host.RunFor(60, dt: 1);
        host.Runtime.SetPaused(false);
        Assert.Empty(LocalNotifications.Current.Pending);
        // Running well past the due time shows that the reminder was cancelled and not just
        // postponed.
        host.RunFor(5 * 3600, dt: 10);
        Assert.Empty(LocalNotifications.Current.Shown);
    }

    [Fact]
    public void Away_five_hours_one_reminder_shows_after_four_and_a_second_pause_schedules_again()
    {
        var n = Notifier();
        host.Step();
        host.Runtime.SetPaused(true);
        // Stops at 14,370 s, half a minute before the reminder is due; the next run ends at 17,970
        // s.
        host.RunFor(4 * 3600 - 30, dt: 10);
        Assert.Empty(LocalNotifications.Current.Shown);
        host.RunFor(3600, dt: 10);
        Assert.Single(LocalNotifications.Current.Shown);
        host.Runtime.SetPaused(false);
        // Returning must clear this flag, and the pause that follows must again leave one reminder
        // pending.
        Assert.False(n.notif);
        host.Runtime.SetPaused(true);
        Assert.Single(LocalNotifications.Current.Pending);
    }

    [Fact]
    public void Going_to_the_background_marks_the_hub_so_the_return_checks_the_sockets()
    {
        var hub = new GameObject("NetManager").AddComponent(new NetManager { ReadSettings = false });
        Notifier();
        host.Step();
        host.Runtime.SetPaused(true);
        // Set by the pause and cleared again by the return, the flag covers one trip to the
        // background.
        Assert.True(((NetManager)hub).isCalledOnPause);
        host.Runtime.SetPaused(false);
        Assert.False(((NetManager)hub).isCalledOnPause);
    }

    // ---------------------------------------------------------------- atlas checker

    [Fact]
    public void The_checker_counts_shown_sprites_and_lists_the_rest_of_their_atlas_as_unused()
    {
        var atlas = new Atlas("CheckerFixture");
        // CheckA will be placed twice, CheckB and CheckC not at all, which gives the checker both
        // a used and an unused group.
        foreach (var name in new[] { "CheckA", "CheckB", "CheckC" }) atlas.Add(name, 8, 8, _ => { });
        Atlases.Register(atlas);
        host.Scenes.Register("Fixture", _ =>
        {
            var root = new GameObject("Root");
            root.Sprite("One", "CheckA", default).Atlas = "CheckerFixture";
            var hidden = root.Sprite("Two", "CheckA", default);
            hidden.Atlas = "CheckerFixture";
            // An inactive object still counts as a use, hence the 2 for CheckA in the expected
            // file.
            hidden.GameObject.SetActive(false);
            new GameObject("Tool").AddComponent<SpriteChecker.AtlasSpriteChecker_CSV>().fileName = "Fixture.csv";
        });
        host.LoadScene("Fixture");
        host.Step();
        var tool = Runtime.FindAny<SpriteChecker.AtlasSpriteChecker_CSV>()!;
        var lines = File.ReadAllLines(tool.WrittenPath);
        string text = SpriteChecker.AtlasSpriteChecker_CSV.AtlasText(atlas);
        Assert.Equal(Path.Combine(host.DataPath, "Checker", "CSV", "Spr_Fixture.csv"), tool.WrittenPath);
        // One file holds two tables: first the unused sprites with a blank third column, then the
        // used ones with their counts.
        Assert.Equal(["Atlas Name,Sprite Name, ", $"{text},CheckB, ", $"{text},CheckC, ", "Atlas Name,Sprite Name,Counts", $"{text},CheckA,2"], lines);
    }

    [Fact]
    public void The_checker_scene_writes_the_main_menus_sprite_list()
    {
        GameScenes.RegisterAll(host.Scenes);
        host.LoadScene(MenuPeripheryScene.AtlasCheckScene);
        host.Frames(2);
        var tool = Runtime.FindAny<SpriteChecker.AtlasSpriteChecker_CSV>()!;
        var lines = File.ReadAllLines(tool.WrittenPath);
        // A row ending in a number belongs to the used table, one ending in a comma and a space to
        // the unused table. The menu therefore uses the unselected background seven times and the
        // selected one not at all.
        Assert.Contains(lines, l => l.Contains(NavigationView.navBGUnselected) && l.EndsWith(",7"));
        Assert.Contains(lines, l => l.Contains(NavigationView.navBGSelected) && l.EndsWith(", "));
    }
}
