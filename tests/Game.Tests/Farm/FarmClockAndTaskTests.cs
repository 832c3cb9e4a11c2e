/*
 * Checks the farm's time sums, its clock, its task runner and the base classes of its panels. The
 * arithmetic tests call pure functions; the others build a HeadlessHost per test and move time by
 * hand with Step and RunFor. The clock and the runner sit in static fields, so the tests that use
 * them clear those fields before and after, and the shared xunit collection keeps the two
 * host-based classes from running side by side. Clock tests get their server time from a held
 * reply that StartClock delivers; task tests count the ticks of routines started on the runner.
 */
using System.Collections;
using Engine;
using Talonvale.Farm;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;
using Talonvale.Farm.Model;
using Talonvale.Farm.View;

namespace Game.Tests.Farm;

/// <summary>The farm's time arithmetic: pure functions, checked against worked numbers.</summary>
public class FarmTimeArithmeticTests
{
    /// <summary>
    /// 3725 seconds are 1 h 2 min 5 s; without hours the hour is dropped, not turned into 62
    /// minutes. 90000 seconds are 25 hours, which leaves 1 after the whole day. NaN reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3725f, true, "01:02:05")]
    [InlineData(3725f, false, "02:05")]
    [InlineData(90000f, true, "01:00:00")]     // whole days are not shown
    [InlineData(3725f + 0.0004f, false, "02:05")]
    [InlineData(float.NaN, false, "00:00")]
    [InlineData(float.NaN, true, "00:00:00")]
    public void Seconds_become_clock_text(float seconds, bool hours, string expected) =>
        Assert.Equal(expected, FUtility.SecondsToTimeSpan(seconds, hours));

    /// <summary>
    /// A TimeSpan ends near 9.2e11 seconds, so these values cannot be converted directly. The
    /// pattern allows a minus before each part, because the parts of a negative TimeSpan are
    /// negative themselves.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(1e30f)]
    public void Seconds_beyond_a_time_span_give_text_instead_of_throwing(float seconds)
    {
        Assert.Matches(@"^-?\d\d:-?\d\d:-?\d\d$", FUtility.SecondsToTimeSpan(seconds, true));
    }

    /// <summary>
    /// Points are the whole intervals passed, and the next tick is what is left of the current one:
    /// 1500 s at 600 gives 2 points, with 300 s used and 300 to go. Exactly on a tick, as at 1200,
    /// a full interval lies ahead.
    /// </summary>
    [Theory]
    [InlineData(1500, 600f, 300f, 2)]
    [InlineData(1200, 600f, 600f, 2)]
    [InlineData(0, 600f, 600f, 0)]
    [InlineData(599, 600f, 1f, 0)]
    // An interval of 0 or below never ticks: no NaN and no huge point count.
    [InlineData(1500, 0f, 0f, 0)]
    [InlineData(1500, -10f, 0f, 0)]
    public void Next_tick_and_points_from_elapsed_time(int elapsedSeconds, float rate, float nextTick, int points)
    {
        var elapsed = TimeSpan.FromSeconds(elapsedSeconds);
        Assert.Equal(nextTick, FUtility.GetCurrentTime(elapsed, rate), 3);
        Assert.Equal(points, FUtility.GetPointsEarned(elapsed, rate));
        Assert.False(float.IsNaN(FUtility.GetRemainingTime(elapsed, rate)));
    }

    /// <summary>
    /// The fill is value over maximum, and inverted it is one minus that: 2 of 8 gives 0.25,
    /// inverted 0.75. With a maximum of 0 the plain fill counts as 0, so the inverted one is 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, false, 0.5f)]
    [InlineData(5f, 10f, true, 0.5f)]
    [InlineData(2f, 8f, true, 0.75f)]
    [InlineData(3f, 0f, false, 0f)]      // no maximum: an empty bar, not NaN
    [InlineData(3f, 0f, true, 1f)]
    public void Progress_bar_fill(float value, float max, bool invert, float expected) =>
        Assert.Equal(expected, FUtility.ScaleTo01(value, max, invert), 4);

    /// <summary>
    /// Raw weights from 1 to 50 map on a straight line to 1.4 to 2.7: 1.4 + 49 × 0.026530614 = 2.7.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.4f)]
    [InlineData(50f, 2.7f)]
    public void Display_weight_of_a_rooster(float raw, float expected) =>
        Assert.Equal(expected, FUtility.ComputeWeight(raw), 4);

    /// <summary>
    /// The hour may have one digit or two, but the space and the seconds are required. Text in
    /// another form, empty text and null give the earliest date instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 7:04:09", 2024, 3, 5, 7, 4, 9)]
    [InlineData("2024-03-05 17:04:09", 2024, 3, 5, 17, 4, 9)]
    [InlineData("2024-03-05T07:04:09", 1, 1, 1, 0, 0, 0)]
    [InlineData("2024-03-05 7:04", 1, 1, 1, 0, 0, 0)]
    [InlineData("05/03/2024 7:04:09", 1, 1, 1, 0, 0, 0)]
    [InlineData("", 1, 1, 1, 0, 0, 0)]
    [InlineData(null, 1, 1, 1, 0, 0, 0)]
    public void Server_time_is_read_in_its_one_form_only(string? text, int y, int mo, int d, int h, int mi, int s) =>
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), FNetwork.ParseServerTime(text));

    [Fact]
    public void Time_passed_and_elapsed_against_a_given_time()
    {
        var now = new DateTime(2024, 3, 5, 7, 4, 9);
        Assert.True(FUtility.TimeHasPassedCustom(now, ""));
        Assert.True(FUtility.TimeHasPassedCustom(now, null));
        // The comparison is strict: a moment equal to now has not passed yet, one second earlier
        // has. Empty text and null, above, count as passed.
        Assert.False(FUtility.TimeHasPassedCustom(now, "2024-03-05 7:04:09"));
        Assert.True(FUtility.TimeHasPassedCustom(now, "2024-03-05 7:04:08"));
        Assert.Equal(TimeSpan.FromSeconds(70), FUtility.GetElapsedTimeCustom("2024-03-05 7:02:59", now, true));
        Assert.Equal(TimeSpan.Zero, FUtility.GetElapsedTimeCustom("", now, true));
        Assert.Equal(TimeSpan.FromHours(1),
            FUtility.GetElapsedTime("2024-03-05 7:04:09", "2024-03-05 8:04:09", true));
    }
}

/// <summary>The farm clock and the farm's task runner on the engine's manual clock.</summary>
[Collection("FarmStatics")]
public sealed class FarmClockAndTaskTests : IDisposable
{
    readonly HeadlessHost host;

    public FarmClockAndTaskTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        // Cleared before the test as well as after it: a clock left over could be taken for a
        // running one, and one test needs to begin without a runner.
        FGameData.gameInfo = null;
        StaticTaskRunner.runner = null;
    }

    public void Dispose()
    {
        FGameData.gameInfo = null;
        StaticTaskRunner.runner = null;
        host.Dispose();
    }

    /// <summary>The farm server's time reply, held until the test lets it arrive.</summary>
    sealed class HeldTimeReply : IFarmServerTime
    {
        /// <summary>
        /// Keeps the callbacks without running them, so a test picks the moment and the text of the
        /// reply and can count the requests.
        /// </summary>
        public readonly List<Action<string?>> Asked = new();
        public void GetServerTime(Action<string?> reply) => Asked.Add(reply);
    }

    static readonly DateTime ServerTime = new(2024, 3, 5, 7, 4, 9);

    /// <summary>
    /// Starts a clock and delivers its server time. It works only when no clock is running: a
    /// running one is kept, so its time would fail the check for the earliest date. The newest
    /// request is answered, which matters when a test starts a second clock with the same api.
    /// </summary>
    FGameData.FGameDataRunner StartClock(HeldTimeReply api, string body = "2024-03-05 7:04:09")
    {
        FGameData.InitializeGameInfo(new SOFarmData(), api);
        Assert.Equal(DateTime.MinValue, FGameData.gameInfo!.Time);     // nothing yet before the reply
        api.Asked[^1](body);
        return FGameData.gameInfo;
    }

    [Theory]
    [InlineData(0.3)]       // frames that never land on a whole second
    [InlineData(0.7)]
    [InlineData(1.0 / 60)]
    public void The_clock_starts_one_second_past_the_server_time_and_keeps_pace_with_any_frame_length(double frame)
    {
        var clock = StartClock(new HeldTimeReply());
        Assert.Equal(ServerTime.AddSeconds(1), clock.Time);
        host.RunFor(60, frame);
        // One second of head start plus 60 ticks makes 61, with a second of slack either way. A
        // clock that began each wait anew at the frame that ended the last would tick every 1.2 s
        // at 0.3 s frames, and gain only about 50.
        Assert.InRange((clock.Time - ServerTime).TotalSeconds, 60, 62);
        Assert.Equal(clock.Time, FUtility.ParseGeneral(clock.GameTime));
        Assert.Equal("[Game Info]", clock.GameObject.Name);
    }

    [Fact]
    public void A_slowed_game_does_not_slow_the_farm_clock()
    {
        var clock = StartClock(new HeldTimeReply());
        host.Runtime.Time.TimeScale = 0.25;
        host.RunFor(20, 0.1);
        // On scaled time the clock would gain only about 5 seconds here.
        Assert.InRange((clock.Time - ServerTime).TotalSeconds, 20, 22);
    }

    [Fact]
    public void A_running_clock_is_kept_and_a_clock_of_an_ended_farm_is_replaced()
    {
        var api = new HeldTimeReply();
        var first = StartClock(api);
        FGameData.InitializeGameInfo(new SOFarmData(), api);
        // Still one request: the second call found a live clock and asked the server nothing.
        Assert.Single(api.Asked);
        Assert.Same(first, FGameData.gameInfo);

        EngineObject.Destroy(first.GameObject);
        // Gives the destruction a frame to take effect, so that the next start finds the old clock
        // gone and makes a new one.
        host.Step();
        var second = StartClock(api, "2025-01-01 0:00:00");
        Assert.NotSame(first, second);
        Assert.Equal(new DateTime(2025, 1, 1, 0, 0, 1), second.Time);
    }

    [Fact]
    public void Timers_read_the_farm_clock_not_the_device_clock()
    {
        var clock = StartClock(new HeldTimeReply());
        // The clock stands at 7:04:19 after this. Frames of 0.25 s add up to whole seconds without
        // rounding, which lets the next line compare exactly.
        host.RunFor(9, 0.25);                       // server time + 10 s
        Assert.Equal(TimeSpan.FromSeconds(70), FUtility.GetElapsedTime("2024-03-05 7:03:09", false));
        Assert.Equal(TimeSpan.Zero, FUtility.GetElapsedTime(null, true));
        Assert.False(FUtility.TimeHasPassed(clock.GameTime));
        Assert.True(FUtility.TimeHasPassed("2024-03-05 7:04:18"));
        Assert.True(FUtility.TimeHasPassed(""));
    }

    [Fact]
    public void A_server_time_in_another_form_leaves_the_clock_at_the_earliest_date()
    {
        var clock = StartClock(new HeldTimeReply(), "not a time");
        host.RunFor(3, 0.25);
        // The earliest date plus the one-second start and three ticks. A real time stamp then lies
        // in the clock's future, so the elapsed time below is negative.
        Assert.Equal(DateTime.MinValue.AddSeconds(4), clock.Time);
        Assert.True(FUtility.GetElapsedTime("2024-03-05 7:04:09", false) < TimeSpan.Zero);
    }

    /// <summary>
    /// Counts before its first wait, so a run of n seconds gives n + 1 counts.
    /// </summary>
    static IEnumerator CountSeconds(int[] counts, int slot)
    {
        while (true) { counts[slot]++; yield return new WaitForSeconds(1); }
    }

    static IEnumerator ThrowsAfterOne()
    {
        yield return new WaitForSeconds(1);
        throw new InvalidOperationException("broken timer");
    }

    [Fact]
    public void Stopping_one_task_leaves_the_others_running_and_stop_all_ends_them_all()
    {
        var counts = new int[3];
        var handles = Enumerable.Range(0, 3).Select(i => StaticTaskRunner.Start(CountSeconds(counts, i))).ToArray();
        StaticTaskRunner.Start(ThrowsAfterOne());
        host.RunFor(2.5, 0.1);
        // Counts at 0, 1 and 2 seconds. The routine that threw at 1 second ran on the same runner
        // and must not have ended the others.
        Assert.All(counts, c => Assert.Equal(3, c));     // a throwing timer stops alone

        StaticTaskRunner.Stop(handles[1]);
        // The cast picks the overload that takes a handle, as Stop also takes a name; a null
        // handle is accepted and stops nothing.
        StaticTaskRunner.Stop((Coroutine?)null);
        host.RunFor(2, 0.1);
        // By 4.5 seconds the running tasks have also counted at 3 and 4; the stopped one keeps its
        // 3.
        Assert.Equal(new[] { 5, 3, 5 }, counts);

        StaticTaskRunner.StopAll();
        host.RunFor(3, 0.1);
        Assert.Equal(new[] { 5, 3, 5 }, counts);
        Assert.Equal(0, StaticTaskRunner.runner!.Running);
    }

    [Fact]
    public void Stop_by_name_ends_only_the_tasks_of_that_routine()
    {
        var counts = new int[2];
        StaticTaskRunner.Start(CountSeconds(counts, 0));
        StaticTaskRunner.Start(Other(counts));
        StaticTaskRunner.Stop(nameof(CountSeconds));
        host.RunFor(2, 0.1);
        // The stopped task still has one count although no frame ran before the stop: Start runs a
        // routine up to its first wait at once.
        Assert.Equal(new[] { 1, 3 }, counts);

        static IEnumerator Other(int[] counts)
        {
            while (true) { counts[1]++; yield return new WaitForSeconds(1); }
        }
    }

    [Fact]
    public void Stop_all_without_a_runner_does_nothing_and_a_runner_of_an_ended_scene_is_replaced()
    {
        StaticTaskRunner.StopAll();
        // StopAll must not make a runner merely to stop nothing.
        Assert.Null(StaticTaskRunner.runner);

        var counts = new int[2];
        StaticTaskRunner.Start(CountSeconds(counts, 0));
        var first = StaticTaskRunner.runner!;
        EngineObject.Destroy(first.GameObject);
        host.Step();

        var handle = StaticTaskRunner.Start(CountSeconds(counts, 1));
        Assert.False(handle.IsDone);
        host.RunFor(2, 0.1);
        Assert.Equal(3, counts[1]);
        // The static field still held the runner of the destroyed object; Start has to notice that
        // and make a new one, or the second task would not tick.
        Assert.NotSame(first, StaticTaskRunner.runner);
    }

    [Fact]
    public void A_thousand_per_second_tasks_all_tick_and_all_stop()
    {
        var counts = new int[1000];
        for (int i = 0; i < counts.Length; i++) StaticTaskRunner.Start(CountSeconds(counts, i));
        host.RunFor(3, 0.05);
        // Counts at 0, 1, 2 and 3 seconds; a lower number would mean that tasks were skipped or
        // fell behind under the load.
        Assert.All(counts, c => Assert.Equal(4, c));
        StaticTaskRunner.StopAll();
        host.RunFor(2, 0.05);
        Assert.All(counts, c => Assert.Equal(4, c));
    }
}

/// <summary>The panel bases: collections by concrete type, the view's lifecycle and the binding handler.</summary>
[Collection("FarmStatics")]
public sealed class FarmMVCTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<string> log = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; the event is
    /// static and would otherwise hold on to this test's list.
    /// </summary>
    readonly Action<LogEntry> listen;

    public FarmMVCTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        // The list is locked here and where it is checked, so an entry logged from another thread
        // cannot change it during a check.
        listen = e => { lock (log) log.Add(e.Message); };
        Log.Logged += listen;
    }

    public void Dispose()
    {
        Log.Logged -= listen;
        host.Dispose();
    }

    class PlayerModel : FarmModel { }
    /// <summary>
    /// Derives from PlayerModel to show that a lookup goes by the exact type and not by
    /// inheritance.
    /// </summary>
    class RichPlayerModel : PlayerModel { }
    class HeaderView : FarmView
    {
        public int subscribed, unsubscribed;
        public override void SubscribeToEvents() => subscribed++;
        public override void UnsubscribeToEvents() => unsubscribed++;
    }
    class PanelController : FarmController
    {
        public int initialized;
        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            // The base call stores the views, models and parameters that the tests read back from
            // the controller.
            base.Initialize(views, models, viewParams);
            initialized++;
        }
    }

    [Fact]
    public void Collections_hold_one_object_per_exact_type()
    {
        var models = new FarmModelCollection();
        var rich = new RichPlayerModel();
        models.AddModel(new PlayerModel());
        models.AddModel(rich);
        var later = new PlayerModel();
        models.AddModel(later);
        // The later PlayerModel took the place of the first, which leaves two entries. Asking for
        // the base type finds nothing, although both entries derive from it.
        Assert.Same(later, models.GetModel<PlayerModel>());
        Assert.Same(rich, models.GetModel<RichPlayerModel>());
        Assert.Null(models.GetModel<FarmModel>());
        Assert.Equal(2, models.models.Count);
    }

    [Fact]
    public void A_view_subscribes_and_shows_then_unsubscribes_and_hides()
    {
        var view = new GameObject("Header").AddComponent<HeaderView>();
        var controller = new GameObject("Panel").AddComponent<PanelController>();
        view.GameObject.SetActive(false);
        view.Initialize(controller);
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal(1, view.subscribed);
        // Hiding the object above may already have unsubscribed the view, so the count is compared
        // with this value and not with zero. UnsubscribeToEvents has to bear being called twice in
        // a row.
        int before = view.unsubscribed;

        view.Deinitialize();
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(before + 2, view.unsubscribed);    // once directly, once as its object is disabled
        Assert.Empty(view.GetElements().Args);
    }

    [Fact]
    public void The_handler_initializes_the_panels_own_controller()
    {
        var panel = new GameObject("Panel");
        // Kept inactive while it is put together, so that the handler first wakes with its
        // controller reference set; on an active object it would warn at once, as the unbound
        // handler in the next test does.
        panel.SetActive(false);
        var controller = panel.AddComponent<PanelController>();
        var handler = panel.AddComponent<FarmMVCHandler>();
        handler.controllerReference = controller;
        panel.SetActive(true);
        var view = new GameObject("Header").AddComponent<HeaderView>();
        var model = new PlayerModel();
        var args = new FarmCustomEventArgs("pen-1", 3);

        Assert.Same(handler, handler.Initialize([view], [model], args));
        Assert.True(handler.isInitialized);
        Assert.Equal(1, controller.initialized);
        Assert.Same(view, controller.Views.GetView<HeaderView>());
        Assert.Same(model, controller.Models.GetModel<PlayerModel>());
        Assert.Same(args, controller.ViewParameters);

        Assert.Same(handler, handler.Initialize([], [], null));     // empty but present arrays are fine
        Assert.Equal(2, controller.initialized);
        // The second call replaced the collections: the view from the first call is gone.
        Assert.Null(controller.Views.GetView<HeaderView>());
    }

    [Fact]
    public void The_handler_refuses_missing_parts_and_says_so()
    {
        var unbound = new GameObject("Unbound").AddComponent<FarmMVCHandler>();
        lock (log) Assert.Contains("WARNING: controllerReference is null", log);
        Assert.Null(unbound.Initialize([], [], null));
        Assert.False(unbound.isInitialized);

        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var controller = panel.AddComponent<PanelController>();
        var handler = panel.AddComponent<FarmMVCHandler>();
        handler.controllerReference = controller;
        panel.SetActive(true);
        // Null is refused where an empty array is accepted, and the refusal comes before the
        // controller is called, so its count stays 0.
        Assert.Null(handler.Initialize(null, [], null));
        Assert.Null(handler.Initialize([], null, null));
        Assert.Equal(0, controller.initialized);
        lock (log) Assert.Contains("MVC: one or more components are missing!", log);
    }
}
