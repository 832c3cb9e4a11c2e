/*
 * Checks a farm notifier that turns farm records into badge flags and due moments, and the timers
 * that later switch the badges on. Three test classes approach it from different sides: sign-in
 * records set straight on the notifier, live farm models passed through CheckFarm, and the main
 * menu with its running timers. The notifier, aliased N, keeps its inputs, flags and due moments
 * in static members, so the classes share one test collection and reset N both before and after a
 * test. A test sets the clock first, then the records, then calls the checks and reads the
 * results, because the expected moments are counted from that clock.
 */
using Engine;
using Essentials;
using Game.Tests.MainMenu;
using Talonvale.Farm;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Utilities;
using N = Talonvale.Farm.SOFarmNotifier;

namespace Game.Tests.Farm;

/// <summary>
/// The farm notifier's checks over the sign-in records, on a farm server clock that stands at 2024-03-05 12:00:00
/// when the check runs (the engine's manual clock moves it on only where a test steps it).
/// </summary>
[Collection("FarmStatics")]
public sealed class FarmNotifierCheckTests : IDisposable
{
    /// <summary>
    /// The instant that record times and expected due moments are both counted from, which is what
    /// lets the tests compare due moments exactly.
    /// </summary>
    static readonly DateTime Now = new(2024, 3, 5, 12, 0, 0);
    readonly HeadlessHost host;
    readonly List<string> log = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; a second lambda
    /// with the same body would not unsubscribe the first.
    /// </summary>
    readonly Action<LogEntry> listen;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each theory row. Reset
    /// clears what an earlier case left in the statics before the clock is set to Now; the engine's
    /// manual clock then carries that server clock forward.
    /// </summary>
    public FarmNotifierCheckTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        N.Reset();
        N.SetServerClock(Now);
        listen = e => { lock (log) log.Add(e.Message); };
        Log.Logged += listen;
    }

    /// <summary>
    /// The listener comes off first, so messages raised while the notifier and the host are torn
    /// down no longer reach this test's list.
    /// </summary>
    public void Dispose()
    {
        Log.Logged -= listen;
        N.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Positive seconds lie ahead of the check and negative ones behind it: At(1200) gives
    /// "2024-03-05 12:20:00" and At(-100) gives "2024-03-05 11:58:20".
    /// </summary>
    internal static string At(double secondsFromNow) => FarmTime(Now.AddSeconds(secondsFromNow));
    /// <summary>
    /// The single H writes the hour without a leading zero, so nine o'clock is "9:00:00". The
    /// invariant culture matters because a colon in a custom format stands for the culture's own
    /// time separator.
    /// </summary>
    internal static string FarmTime(DateTime t) => t.ToString("yyyy-MM-dd H:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Wraps the farm's JSON in the reply envelope and deserializes it, so the tests meet the same
    /// container types a server reply would fill. The live model tests use it too, which keeps both
    /// routes on identical input.
    /// </summary>
    internal static XFarmInitializeFarmData State(string json)
        => Helper.FromJson<XFarmResponse<XFarmInitializeFarmData>>("{\"Success\":true,\"Data\":" + json + "}")!.Data!;

    /// <summary>
    /// Tests that set only initData run the brooder's two checks as well, without having supplied a
    /// yield or a feed, so the checks have to cope with missing records.
    /// </summary>
    static void CheckAll()
    {
        N.CheckBreedingForNotif();
        N.CheckHatcheryCooldown();
        N.CheckEmptyTeepee();
        N.CheckRoosterHunger();
        N.GetBrooderYield();
        N.CheckBrooderHunger();
    }

    /// <summary>
    /// The age is given as a positive number and negated here. The interval is in minutes: Pen(11,
    /// 12, 10, 100) lacks one point, has a 600 s interval and is 100 s into it, so it fills in 500
    /// s.
    /// </summary>
    static string Pen(int energy, int max, int minutes, double updatedSecondsAgo, string id = "bp")
        => $$"""{"Id":"{{id}}","Energy":{{energy}},"MaxEnergy":{{max}},"EnergyInterval":{{minutes}},"LastUpdatedDate":"{{At(-updatedSecondsAgo)}}"}""";

    /// <summary>
    /// An empty rooster name writes a null Rooster but keeps the hunger record, which gives a
    /// teepee with a stale hunger time. A negative hungerFromNow means the feed ran out that long
    /// ago. The feed count is written in the invariant culture because a decimal comma would break
    /// the JSON.
    /// </summary>
    static string Teepee(string rooster, double feeds, double hungerFromNow, bool dead = false)
    {
        string r = rooster == "" ? "null" : "{\"Id\":\"" + rooster + "\"}";
        return "{\"Id\":\"tp\",\"Rooster\":" + r + ",\"isDead\":" + (dead ? "true" : "false")
            + ",\"Hunger\":{\"Feeds\":" + feeds.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ",\"EstimatedHungerTime\":\"" + At(hungerFromNow) + "\"}}";
    }

    // ---------------------------------------------------------------- each badge's due moment

    public static TheoryData<string, string, string, double?> Forecasts => new()
    {
        // name, farm state, what is forecast, seconds from the check to its due moment (null: none)
        { "pen 11 of 12, 10 min per point, updated 100 s ago", $"{{\"BreedingPen\":[{Pen(11, 12, 10, 100)}]}}", "pen", 500 },
        { "pen 3 of 12, updated 4 min ago", $"{{\"BreedingPen\":[{Pen(3, 12, 10, 240)}]}}", "pen", 360 + 600 * 8 },
        { "pen long since updated counts the part of its interval", $"{{\"BreedingPen\":[{Pen(10, 12, 10, 1500)}]}}", "pen", 300 + 600 },
        { "pen with no interval forecasts nothing", $"{{\"BreedingPen\":[{Pen(3, 12, 0, 100)}]}}", "pen", null },
        { "hatchery cooling down 20 min", $"{{\"BreedingFacility\":[{{\"Id\":\"h1\",\"Cooldown\":\"{At(1200)}\"}},{{\"Id\":\"h2\",\"Cooldown\":\"{At(3000)}\"}}]}}", "hatchery", 1200 },
        { "teepee rooster fed for 5 h", $"{{\"TeepeeList\":[{Teepee("r1", 5, 5 * 3600)}]}}", "teepee hungry", 5 * 3600 },
        { "teepee rooster hungry 2 h", $"{{\"TeepeeList\":[{Teepee("r1", 0, -2 * 3600)}]}}", "teepee critical", 10 * 3600 },
        { "teepee rooster hungry 14 h", $"{{\"TeepeeList\":[{Teepee("r1", 0, -14 * 3600)}]}}", "teepee death", 10 * 3600 },
        // Feed counted before its time ran out: the clock says it is gone.
        { "teepee rooster past its hunger time with feed on record", $"{{\"TeepeeList\":[{Teepee("r1", 2, -3600)}]}}", "teepee critical", 11 * 3600 },
    };

    /// <summary>
    /// The pen rows add what is left of the running interval to whole intervals for the other
    /// missing points. With 3 of 12, updated 240 s ago, that is 360 + 8 * 600 = 5160 s; an age of
    /// 1500 s leaves 1500 mod 600 = 300 s gone, so 300 + 600. Of two cooling hatcheries the sooner
    /// counts. A rooster turns critical 12 h after its hunger time and dies after 24 h, so 2 h of
    /// hunger leaves 10 h to critical and 14 h leaves 10 h to death.
    /// </summary>
    [Theory, MemberData(nameof(Forecasts))]
    public void Each_badge_forecast_is_a_due_moment_on_the_farm_servers_clock(string name, string state, string what, double? seconds)
    {
        N.initData = State(state);
        CheckAll();
        // A misspelt forecast name in the table throws here instead of quietly reading some other
        // badge.
        DateTime? due = what switch
        {
            "pen" => N.BreedingPenDue,
            "hatchery" => N.HatcheryIdleDue,
            "teepee hungry" => N.TeepeeHungerDue,
            "teepee critical" => N.TeepeeCriticalDue,
            "teepee death" => N.TeepeeDeathDue,
            _ => throw new ArgumentException(what),
        };
        // The default arm can stand for the death forecast only because the switch above has
        // already rejected unknown names. A new forecast kind needs an arm in both.
        float value = what switch
        {
            "pen" => N.BreedingPenNextUpdate,
            "hatchery" => N.HatcheryNextIdle,
            "teepee hungry" => N.TeepeeNextHungerTime,
            "teepee critical" => N.TeepeeNextHungerCritical,
            _ => N.TeepeeNextDead,
        };
        // No forecast is a null moment together with a float of 0. The 0 by itself does not mean
        // that the badge is due now; the nullable moment tells the two apart.
        if (seconds == null)
        {
            Assert.Null(due);
            Assert.Equal(0, value);
            return;
        }
        Assert.True(due.HasValue, name);
        // The moment is compared exactly, while the float of seconds is compared after rounding to
        // whole seconds, since the precision argument is 0.
        Assert.Equal(Now.AddSeconds(seconds.Value), due!.Value);
        Assert.Equal(seconds.Value, value, 0);

        // An hour on, the same moment is an hour nearer: nothing is counted from the start again.
        host.RunFor(3600, 1);
        // SecondsUntil is signed and measures against the moving clock, so a forecast of 500 s
        // reads -3100 after the hour instead of stopping at 0.
        Assert.Equal(seconds.Value - 3600, N.SecondsUntil(due.Value), 0);
    }

    [Fact]
    public void Pens_not_full_with_equal_update_times_forecast_the_last_of_them()
    {
        // Pen a lacks ten points and would fill in 500 + 9 * 600 = 5900 s; pen b lacks two and
        // fills in 500 + 600 = 1100 s. The expected value is that of b, which stands last in the
        // list.
        N.initData = State($"{{\"BreedingPen\":[{Pen(2, 12, 10, 100, "a")},{Pen(10, 12, 10, 100, "b")}]}}");
        N.CheckBreedingForNotif();
        Assert.False(N.BreedingPenHasNotif);
        Assert.Equal(500 + 600, N.BreedingPenNextUpdate, 0);
    }

    /// <summary>
    /// The badge needs both a maximum above 0 and points at or above it. In the 0 of 0 row the
    /// points equal the maximum, yet the pen must not count as full.
    /// </summary>
    [Theory]
    [InlineData(12, 12, true)]
    [InlineData(13, 12, true)]      // more than the pen holds is full, not a negative forecast
    [InlineData(0, 0, false)]       // a pen without room never fills
    public void A_pen_at_its_maximum_sets_the_badge_and_forecasts_nothing(int energy, int max, bool full)
    {
        N.initData = State($"{{\"BreedingPen\":[{Pen(energy, max, 10, 100)}]}}");
        N.CheckBreedingForNotif();
        Assert.Equal(full, N.BreedingPenHasNotif);
        Assert.Null(N.BreedingPenDue);
    }

    /// <summary>
    /// One idle hatchery is enough for the badge, although h1 still cools for 600 s. With the badge
    /// on there is nothing left to forecast, so h1's moment must not appear as the due one.
    /// </summary>
    [Theory]
    [InlineData("")]            // no cooldown: idle
    [InlineData("past")]
    public void A_hatchery_whose_cooldown_has_ended_is_idle_at_once(string cooldown)
    {
        // An attribute argument has to be a constant, so the row carries the word "past" and the
        // actual time, one second before the check, is built here.
        string text = cooldown == "past" ? At(-1) : "";
        N.initData = State($"{{\"BreedingFacility\":[{{\"Id\":\"h1\",\"Cooldown\":\"{At(600)}\"}},{{\"Id\":\"h2\",\"Cooldown\":\"{text}\"}}]}}");
        N.CheckHatcheryCooldown();
        Assert.True(N.HatcheryHasIdle);
        Assert.Null(N.HatcheryIdleDue);
    }

    [Fact]
    public void A_farm_without_teepees_has_no_teepee_badge()
    {
        N.initData = State("{\"BreedingPen\":[]}");
        // Both flags are switched on beforehand to prove that the checks clear them; a check that
        // only ever set flags would leave them true for a farm without teepees.
        N.TeepeeIsEmpty = N.TeepeeHasHungryRooster = true;
        CheckAll();
        Assert.False(N.TeepeeIsEmpty);
        Assert.False(N.TeepeeHasHungryRooster || N.TeepeeHasHungryRoosterCritical || N.TeepeeHasDeadRooster);
    }

    [Fact]
    public void An_empty_teepee_sets_its_badge_and_its_old_hunger_time_forecasts_nothing()
    {
        // The first teepee has no rooster but a hunger time 20 h old, which would read as hungry
        // and critical if it were counted. The due moment must come from r1 in the second teepee,
        // whose feed lasts 3 h more.
        N.initData = State($"{{\"TeepeeList\":[{Teepee("", 0, -20 * 3600)},{Teepee("r1", 3, 3 * 3600)}]}}");
        CheckAll();
        Assert.True(N.TeepeeIsEmpty);
        Assert.False(N.TeepeeHasHungryRooster);
        Assert.Equal(Now.AddHours(3), N.TeepeeHungerDue);
    }

    [Fact]
    public void A_teepee_reporting_its_rooster_dead_sets_the_dead_badge()
    {
        // The feed ran out only an hour ago, so by the clock the rooster has 23 h to live. The
        // badge can therefore come only from the record's own isDead, and it leaves no death to
        // forecast.
        N.initData = State($"{{\"TeepeeList\":[{Teepee("r1", 0, -3600, dead: true)}]}}");
        N.CheckRoosterHunger();
        Assert.True(N.TeepeeHasDeadRooster);
        Assert.Null(N.TeepeeDeathDue);
    }

    // A rooster 30 h past its hunger time that the server does not yet report dead died 6 h ago: the badge says so
    // at once, where the absolute value of the span would have forecast the death 6 h ahead.
    [Fact]
    public void A_death_moment_already_passed_sets_the_dead_badge_at_once()
    {
        // 30 h is beyond both the 12 h limit for critical and the 24 h limit for death, so both
        // badges are on together. A moment already behind the clock leaves a forecast of 0 and a
        // null moment, not a negative number.
        N.initData = State($"{{\"TeepeeList\":[{Teepee("r1", 0, -30 * 3600)}]}}");
        N.CheckRoosterHunger();
        Assert.True(N.TeepeeHasDeadRooster);
        Assert.True(N.TeepeeHasHungryRoosterCritical);
        Assert.Equal(0, N.TeepeeNextDead);
        Assert.Null(N.TeepeeDeathDue);
    }

    // ---------------------------------------------------------------- the brooder

    static XFarmBrooderYieldData Yield(int pending, int ready, float rate, float elapsed, bool batch = true)
        => new()
        {
            TotalPending = pending, TotalReady = ready, Rate = rate,
            List = batch ? [new XFarmBrooderYieldBatch { Id = "b1", Pending = pending, Ready = ready, ElapsedTime = elapsed }] : [],
        };

    // Three queued at one per 600 s, the first half grown: 300 s to the first, then two more at 600 s each, 1500 s
    // in all (the first, then one interval for each of the others).
    [Fact]
    public void The_brooder_is_all_ready_when_its_last_queued_hatchling_has_grown()
    {
        // The batch carries an elapsed time rather than a time stamp, so the due moment is counted
        // from the clock at the check. A rate of 1 corresponds to the 600 s interval, and three
        // pending hatchlings rule out both the empty and the all-ready badge.
        N.appraisalData = Yield(3, 0, 1, 300);
        N.GetBrooderYield();
        Assert.Equal(1500, N.AppraisalPendingComplete, 0);
        Assert.Equal(Now.AddSeconds(1500), N.AppraisalCompleteDue);
        Assert.False(N.AppraisalIsEmpty || N.AppraisalAllReady);
    }

    /// <summary>
    /// The last row shows that the list of batches outweighs the totals: three are reported
    /// pending, but without a batch the brooder counts as empty. None of the rows has a growing
    /// batch, hence no completion moment.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true, false, true)]     // only ready ones
    [InlineData(0, 0, true, true, false)]     // nothing queued or ready
    [InlineData(3, 0, false, true, false)]    // no batch at all
    public void The_brooder_yield_badges(int pending, int ready, bool batch, bool empty, bool allReady)
    {
        N.appraisalData = Yield(pending, ready, 1, 0, batch);
        N.GetBrooderYield();
        Assert.Equal(empty, N.AppraisalIsEmpty);
        Assert.Equal(allReady, N.AppraisalAllReady);
        Assert.Null(N.AppraisalCompleteDue);
    }

    public static TheoryData<double, double, bool, bool, string?, double?> BrooderFeeds => new()
    {
        // feeds, hunger time from now, hungry, critical, forecast, seconds to it
        { 2, 3600, false, false, "hunger", 3600 },
        { 0, -2 * 3600, true, false, "critical", 10 * 3600 },
        { 0, -13 * 3600, true, true, null, null },
        // The feed on record ran out an hour ago by the clock: hungry now, critical 11 h on.
        { 2, -3600, true, false, "critical", 11 * 3600 },
    };

    /// <summary>
    /// The brooder keeps the same 12 h limit between hungry and critical as the teepees: 2 h
    /// without feed leaves 10 h, and 13 h is past it. Critical comes on top of hungry rather than
    /// replacing it, and a critical brooder has nothing further to forecast.
    /// </summary>
    [Theory, MemberData(nameof(BrooderFeeds))]
    public void The_brooder_feed_badges_and_forecasts(double feeds, double hungerFromNow, bool hungry, bool critical, string? forecast, double? seconds)
    {
        // Gives the brooder a batch with three pending and one ready, so its hunger is judged for
        // a brooder that has something in it.
        N.appraisalData = Yield(3, 1, 1, 0);
        N.brooderFeed = new XFarmBrooderFeed { Feeds = (float)feeds, EstimatedHungerTime = At(hungerFromNow) };
        N.CheckBrooderHunger();
        Assert.Equal(hungry, N.BrooderIsHungry);
        Assert.Equal(critical, N.BrooderIsCritical);
        // For a row without a forecast this picks the critical moment, but the value goes unused:
        // that branch asserts that both moments are null.
        var due = forecast == "hunger" ? N.BrooderHungerDue : N.BrooderCriticalDue;
        if (forecast == null) Assert.True(N.BrooderHungerDue == null && N.BrooderCriticalDue == null);
        else Assert.Equal(Now.AddSeconds(seconds!.Value), due);
    }

    // ---------------------------------------------------------------- hostile records

    public static TheoryData<string, string> Hostile => new()
    {
        { "pen interval of 0", $"{{\"BreedingPen\":[{Pen(3, 12, 0, 100)}]}}" },
        { "negative points", $"{{\"BreedingPen\":[{Pen(-5, 12, 10, 100)}]}}" },
        { "a time in another form", "{\"BreedingPen\":[{\"Id\":\"p\",\"Energy\":1,\"MaxEnergy\":12,\"EnergyInterval\":10,\"LastUpdatedDate\":\"yesterday\"}],\"BreedingFacility\":[{\"Id\":\"h\",\"Cooldown\":\"soon\"}]}" },
        { "duplicate ids", $"{{\"BreedingPen\":[{Pen(3, 12, 10, 100)},{Pen(3, 12, 10, 100)}],\"TeepeeList\":[{Teepee("r1", 0, -3600)},{Teepee("r1", 0, -3600)}]}}" },
        { "unknown kinds and nulls", "{\"Generic\":[{\"Code\":\"MOON_PEN\"}],\"BreedingPen\":[null],\"TeepeeList\":[null,{\"Id\":\"t\",\"Rooster\":{\"Id\":\"r\"},\"Hunger\":null}]}" },
    };

    /// <summary>
    /// Each row damages the farm state in its own way, while the yield and the feed are broken
    /// alike in all rows: a negative total, NaN rates and times, and a date in another order.
    /// Reaching the loop at all shows that no check threw.
    /// </summary>
    [Theory, MemberData(nameof(Hostile))]
    public void Hostile_farm_states_give_no_NaN_and_no_fault(string name, string state)
    {
        N.initData = State(state);
        N.appraisalData = new XFarmBrooderYieldData { TotalPending = -4, TotalReady = 2, Rate = float.NaN, List = [new() { Pending = 3, ElapsedTime = float.NaN }] };
        N.brooderFeed = new XFarmBrooderFeed { Feeds = float.NaN, EstimatedHungerTime = "13/05/2024" };
        CheckAll();
        // Asking for v >= 0 already fails on NaN, since comparisons with NaN are false; IsFinite
        // adds the guard against positive infinity, which a division by a zero interval or rate
        // could give.
        foreach (var v in new[] { N.BreedingPenNextUpdate, N.HatcheryNextIdle, N.AppraisalPendingComplete, N.BrooderNextHunger,
                     N.BrooderNextCritical, N.TeepeeNextHungerTime, N.TeepeeNextHungerCritical, N.TeepeeNextDead })
            Assert.True(float.IsFinite(v) && v >= 0, $"{name}: a forecast of {v}");
    }

    [Fact]
    public void Hostile_numbers_are_read_as_none_with_a_log_line()
    {
        // Three hatchlings are pending at a rate of 0, so no interval can be worked out from it.
        // The forecast must be none, with a log line that names the rate, rather than an infinite
        // time.
        N.appraisalData = new XFarmBrooderYieldData { TotalPending = 3, Rate = 0, List = [new() { Pending = 3, ElapsedTime = 100 }] };
        N.GetBrooderYield();
        Assert.Equal(0, N.AppraisalPendingComplete);
        Assert.Null(N.AppraisalCompleteDue);
        lock (log) Assert.Contains(log, l => l.Contains("rate of 0", StringComparison.Ordinal));
        // An unreadable cooldown must also leave a trace, and the log line quotes the text as it
        // was received. Only the message is checked here, not what the hatchery badge then shows.
        N.initData = State("{\"BreedingFacility\":[{\"Id\":\"h\",\"Cooldown\":\"soon\"}]}");
        N.CheckHatcheryCooldown();
        lock (log) Assert.Contains(log, l => l.Contains("cannot be read: \"soon\"", StringComparison.Ordinal));
    }
}

/// <summary>
/// The same checks over the live farm models when the farm is left, on the farm clock: they read the models the
/// farm state filled as the records read the state itself, and they hand the farm clock on to the menu's timers.
/// </summary>
[Collection("FarmStatics")]
public sealed class FarmNotifierLiveModelTests : IDisposable
{
    static readonly DateTime Now = new(2024, 3, 5, 12, 0, 0);
    readonly HeadlessHost host;

    /// <summary>
    /// Clearing the static gameInfo first makes the initialization below set up a farm clock for
    /// this host, not carry on with one from an earlier test. The closing assertion guards the
    /// rest: the record times are written relative to Now, so a clock off by a second would shift
    /// each expected moment.
    /// </summary>
    public FarmNotifierLiveModelTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        N.Reset();
        FGameData.gameInfo = null;
        FGameData.InitializeGameInfo(new SOFarmData(), new ClockReply("2024-03-05 11:59:59"));   // the clock starts a second on
        Assert.Equal(Now, FGameData.gameInfo!.Time);
    }

    public void Dispose()
    {
        FGameData.gameInfo = null;
        N.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Replies inside the call itself, so the farm clock is already running when InitializeGameInfo
    /// returns and the constructor can check it.
    /// </summary>
    sealed class ClockReply(string text) : IFarmServerTime
    {
        public void GetServerTime(Action<string?> reply) => reply(text);
    }

    /// <summary>
    /// These times count from the Now of the other test class, so the two constants have to stay
    /// equal.
    /// </summary>
    static string At(double s) => FarmNotifierCheckTests.At(s);

    /// <summary>
    /// The first farm has a pen still filling, a cooling hatchery, a rooster 14 h past its feed and
    /// an empty teepee. The second has a full pen, an idle hatchery and a fed rooster. The third
    /// leaves the pen and hatchery lists out altogether. The strings use three dollar signs so that
    /// the JSON's own doubled closing braces stay plain text.
    /// </summary>
    public static TheoryData<string> States => new()
    {
        $$$"""{"BreedingPen":[{"Id":"a","Energy":11,"MaxEnergy":12,"EnergyInterval":10,"LastUpdatedDate":"{{{At(-100)}}}"}],"BreedingFacility":[{"Id":"h","Cooldown":"{{{At(1200)}}}"}],"TeepeeList":[{"Id":"t1","Rooster":{"Id":"r1"},"Hunger":{"Feeds":0,"EstimatedHungerTime":"{{{At(-14 * 3600)}}}"}},{"Id":"t2"}]}""",
        $$$"""{"BreedingPen":[{"Id":"a","Energy":12,"MaxEnergy":12,"EnergyInterval":10}],"BreedingFacility":[{"Id":"h","Cooldown":""}],"TeepeeList":[{"Id":"t1","Rooster":{"Id":"r1"},"Hunger":{"Feeds":4,"EstimatedHungerTime":"{{{At(4 * 3600)}}}"}}]}""",
        $$$"""{"TeepeeList":[{"Id":"t1","Rooster":{"Id":"r1"},"Hunger":{"Feeds":0,"EstimatedHungerTime":"{{{At(-2 * 3600)}}}"}}]}""",
    };

    /// <summary>
    /// Gathers ten flags and eight due moments in a fixed order, which Assert.Equal compares
    /// element by element. A badge added to the notifier escapes the comparison until it is listed
    /// here.
    /// </summary>
    static (bool[] flags, DateTime?[] dues) Snapshot() => (
        [N.BreedingPenHasNotif, N.HatcheryHasIdle, N.AppraisalAllReady, N.AppraisalIsEmpty, N.BrooderIsHungry, N.BrooderIsCritical,
         N.TeepeeIsEmpty, N.TeepeeHasHungryRooster, N.TeepeeHasHungryRoosterCritical, N.TeepeeHasDeadRooster],
        [N.BreedingPenDue, N.HatcheryIdleDue, N.AppraisalCompleteDue, N.BrooderHungerDue, N.BrooderCriticalDue, N.TeepeeHungerDue,
         N.TeepeeCriticalDue, N.TeepeeDeathDue]);

    [Theory, MemberData(nameof(States))]
    public void Leaving_the_farm_gives_the_badges_the_sign_in_would_give_for_the_same_farm(string json)
    {
        var state = FarmNotifierCheckTests.State(json);
        var yield = new XFarmBrooderYieldData { TotalPending = 3, TotalReady = 2, Rate = 1, List = [new() { Id = "b", BloodlineId = "bl-1", Pending = 3, Ready = 2, ElapsedTime = 300 }] };
        var feed = new XFarmBrooderFeed { Feeds = 2, Rate = 1f / 3600, EstimatedHungerTime = At(2 * 3600) };

        // The first pass plays the sign-in: the clock is set by hand, the records go straight into
        // the notifier and the six checks run one by one.
        N.SetServerClock(Now);
        N.initData = state;
        N.appraisalData = yield;
        N.brooderFeed = feed;
        N.CheckBreedingForNotif();
        N.CheckHatcheryCooldown();
        N.GetBrooderYield();
        N.CheckBrooderHunger();
        N.CheckRoosterHunger();
        N.CheckEmptyTeepee();
        var fromRecords = Snapshot();

        // Without this reset the flags and moments of the first pass would still stand, and a
        // CheckFarm that did nothing would pass. It comes before the models are built, so the
        // second snapshot owes nothing to the records.
        N.Reset();
        var farm = new SOFarmData();
        farm.buildings.Initialize(state);
        // The yield names a bloodline, and the model can pass a selection on to the server through
        // this delegate. An empty one keeps the test free of a server.
        farm.appraisal.SelectBloodlineOnServer = (_, _) => { };
        farm.appraisal.UpdateBrooderYield(new XFarmResponse<XFarmBrooderYieldData> { Success = true, Data = yield });
        farm.appraisal.UpdateBrooderFeed(new XFarmResponse<XFarmBrooderFeed> { Success = true, Data = feed });
        N.CheckFarm(farm);
        var fromModels = Snapshot();

        Assert.Equal(fromRecords.flags, fromModels.flags);
        Assert.Equal(fromRecords.dues, fromModels.dues);
        // The menu's timers count on from the farm clock as it stood when the farm was left.
        Assert.Equal(Now, N.ServerNow);
    }

    [Fact]
    public void No_models_at_all_leave_every_badge_off()
    {
        // With nothing in the models the brooder counts as empty, so AppraisalIsEmpty is the one
        // flag here that is expected on. Hunger stays off for that empty brooder.
        N.CheckFarm(new SOFarmData());
        Assert.False(N.BreedingPenHasNotif || N.HatcheryHasIdle || N.TeepeeIsEmpty || N.TeepeeHasHungryRooster || N.BrooderIsHungry);
        Assert.True(N.AppraisalIsEmpty);
        N.CheckBreedingForNotif(null);
        // A direct call with a null feed and a second argument of 5 does report hunger, in
        // contrast to CheckFarm on the empty farm above.
        N.CheckBrooderHunger(null, 5);
        Assert.True(N.BrooderIsHungry);
    }
}

/// <summary>
/// The named timers and the handler that shows the badges on every main-menu load, over the real main menu and
/// global shell (the handler made as the first scene makes it), on the engine's manual clock.
/// </summary>
[Collection("FarmStatics")]
public sealed class FarmNotifierMenuTests : IDisposable
{
    readonly MainMenuRig rig;
    readonly List<string> log = new();
    readonly Action<LogEntry> listen;

    public FarmNotifierMenuTests()
    {
        // GetServerTime is among the calls made unreachable, so the tests put the server clock
        // where they want it through SetServerClock.
        rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetInboxVersion), nameof(IKarselApiHandler.GetPlayerStats),
            nameof(IKarselApiHandler.GetRegisterEventDetails), nameof(IKarselApiHandler.GetServerTime));
        N.Reset();
        // The debug log is where the timers write; switched on as the developer options switch it.
        (VORNDebug.GetInstance() ?? new GameObject("VORNDebug").AddComponent<VORNDebug>()).isDebugOn = true;
        // The handler has to exist before a test enters the menu, because the menu load is what
        // makes it start the timers and show the badges.
        FarmNotificationHandler.Create();
        listen = e => { lock (log) log.Add(e.Message); };
        Log.Logged += listen;
    }

    public void Dispose()
    {
        Log.Logged -= listen;
        N.Reset();
        rig.Dispose();
    }

    /// <summary>
    /// Matches a whole message exactly. Where only part of the wording is known, a test searches
    /// the list itself.
    /// </summary>
    bool Logged(string line) { lock (log) return log.Contains(line); }

    /// <summary>The state of a check at the farm server's time now: a pen full in 500 s, a hatchery idle in 900 s.</summary>
    static void Forecast(double penSeconds = 500, double hatcherySeconds = 900)
    {
        // Read once, so that both moments count from the same instant and agree with the float
        // forecasts set beside them.
        var now = N.ServerNow;
        N.BreedingPenNextUpdate = (float)penSeconds;
        N.BreedingPenDue = now.AddSeconds(penSeconds);
        N.HatcheryNextIdle = (float)hatcherySeconds;
        N.HatcheryIdleDue = now.AddSeconds(hatcherySeconds);
        // Marks the brooder as empty and the rooster as dead, leaving the pen and the hatchery as
        // the forecasts under test. The test of the brooder's hunger timer switches the first flag
        // off again before it enters the menu.
        N.AppraisalIsEmpty = true;
        N.TeepeeHasDeadRooster = true;
    }

    [Fact]
    public void Timers_start_on_the_main_menu_and_switch_their_badge_on_when_due()
    {
        // The clock must be set before Forecast, which builds its due moments from ServerNow.
        N.SetServerClock(new DateTime(2024, 3, 5, 12, 0, 0));
        Forecast();
        rig.Enter();
        Assert.Equal(500, Notifier.TimeOf(FarmNotificationHandler.BreedingPenTimer)!.Value, 0);
        Assert.Equal(900, Notifier.TimeOf(FarmNotificationHandler.HatcheryTimer)!.Value, 0);
        Assert.Equal(Notifier.RunnerName, rig.Host.Runtime.FindObjectOfType<Notifier.NotifierRunner>()!.GameObject.Name);
        Assert.False(rig.View.spr_NotifBreedingPen!.GameObject.ActiveSelf);

        // The 500 s moment is approached from both sides, at 499 s and at 501 s, so the check does
        // not hang on the exact frame in which the timer fires. A timer that has fired is gone
        // from the notifier, while the 900 s one runs on.
        rig.Host.RunFor(499, 1);
        Assert.False(N.BreedingPenHasNotif);
        rig.Host.RunFor(2, 1);
        Assert.True(N.BreedingPenHasNotif);
        Assert.True(rig.View.spr_NotifBreedingPen.GameObject.ActiveSelf);
        Assert.Equal("BreedingPenReady", rig.View.spr_NotifBreedingPen.SpriteName);
        Assert.False(Notifier.IsRunning(FarmNotificationHandler.BreedingPenTimer));
        Assert.True(Notifier.IsRunning(FarmNotificationHandler.HatcheryTimer));
    }

    // The menu entered again 200 s on counts the 300 s left, not the 500 it was first told.
    [Fact]
    public void Each_main_menu_load_counts_what_is_left_of_each_forecast()
    {
        N.SetServerClock(new DateTime(2024, 3, 5, 12, 0, 0));
        Forecast();
        rig.Enter();
        rig.Host.RunFor(200, 1);
        rig.Enter();
        // TimeOf tells the length a timer was started with, not what remains of it. The pen's
        // timer was started anew with 500 - 200 = 300 s, whereas the hatchery's still reads 900
        // although 200 s of it have run.
        Assert.Equal(300, Notifier.TimeOf(FarmNotificationHandler.BreedingPenTimer)!.Value, 0);
        // The hatchery's timer runs on as it was (it is never restarted), its moment unchanged.
        Assert.Equal(900, Notifier.TimeOf(FarmNotificationHandler.HatcheryTimer)!.Value, 0);
        // This makes 501 s since the forecast: past the pen's 500 and short of the hatchery's 900.
        // The 400 s that follow bring it to 901.
        rig.Host.RunFor(301, 1);
        Assert.True(N.BreedingPenHasNotif);
        Assert.False(N.HatcheryHasIdle);
        rig.Host.RunFor(400, 1);
        Assert.True(N.HatcheryHasIdle);
        Assert.True(rig.View.spr_NotifHatchery!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_moment_that_passed_away_from_the_menu_sets_its_badge_when_the_menu_loads()
    {
        N.SetServerClock(new DateTime(2024, 3, 5, 12, 0, 0));
        Forecast();
        // The menu has not been entered yet, so no timer exists that could switch the pen's flag
        // on, and it stays off although its 500 s pass.
        rig.Host.LoadScene("BettingCore");
        rig.Host.RunFor(600, 1);
        Assert.False(N.BreedingPenHasNotif);
        rig.Enter();
        Assert.True(N.BreedingPenHasNotif);
        Assert.True(rig.View.spr_NotifBreedingPen!.GameObject.ActiveSelf);
        // Of the hatchery's 900 s, 600 were spent elsewhere. The range allows up to two seconds
        // for the steps that loading the menu takes.
        Assert.InRange(Notifier.TimeOf(FarmNotificationHandler.HatcheryTimer)!.Value, 298, 300);
    }

    [Fact]
    public void Away_from_the_menu_only_the_brooder_timers_set_their_flags_and_the_login_screen_stops_them_all()
    {
        N.SetServerClock(new DateTime(2024, 3, 5, 12, 0, 0));
        Forecast(penSeconds: 100);
        N.AppraisalIsEmpty = false;
        // Forecast covers no brooder moment, so it is set here, at the same 100 s as the pen's.
        // Once the menu is left, that makes the two kinds of timer directly comparable.
        N.BrooderHungerDue = N.ServerNow.AddSeconds(100);
        rig.Enter();
        Assert.True(Notifier.IsRunning(FarmNotificationHandler.BrooderHungerTimer));
        rig.Host.LoadScene("BettingCore");
        rig.Host.RunFor(101, 1);
        Assert.True(N.BrooderIsHungry);
        Assert.False(N.BreedingPenHasNotif);

        rig.Host.LoadScene("LoginScreen");
        // A step lets the scene change reach the handler before the timers are counted.
        rig.Host.Step();
        Assert.Empty(Notifier.Timers);
        Assert.True(N.BrooderIsHungry);   // the flags keep their values until the next fetch
    }

    [Fact]
    public void Timers_refuse_a_running_id_without_override_and_a_time_of_none()
    {
        rig.Enter();
        // Entering the menu may have started timers of its own; they are cleared so that the later
        // count of exactly one timer means "x".
        Notifier.CancelAll();
        // Each callback adds a different amount, so the sum tells which of them ran: 100 means
        // that only the overriding timer fired.
        int fired = 0;
        Notifier.Start("x", 10, () => fired++, false);
        Notifier.Start("x", 50, () => fired += 10, false);
        Assert.True(Logged("Invalid Id. A notification with the Id x already exists."));
        Assert.Equal(10, Notifier.TimeOf("x"));
        // A time of 0 and a NaN are both refused with a log line, and neither leaves a timer
        // registered under the id.
        Notifier.Start("y", 0, null, false);
        Notifier.Start("y", float.NaN, null, false);
        Assert.True(Logged("Invalid time"));
        Assert.False(Notifier.IsRunning("y"));
        Notifier.Start("x", 20, () => fired += 100, true);
        Assert.True(Logged("Overriding x"));
        Assert.Single(Notifier.Timers);
        // 21 s is past both the replaced 10 s timer and the new 20 s one, so a first timer still
        // alive would make the sum 101.
        rig.Host.RunFor(21, 1);
        Assert.Equal(100, fired);

        // Cancelling an unknown id is reported in the log and does not throw.
        Notifier.Cancel("gone");
        Assert.Contains(log, l => l.Contains("gone", StringComparison.Ordinal) && l.Contains("found", StringComparison.Ordinal));
        // A cancelled timer must not run its callback: six seconds later, past its time of 5, the
        // sum is still 100.
        Notifier.Start("z", 5, () => fired++, false);
        Notifier.Cancel("z");
        rig.Host.RunFor(6, 1);
        Assert.Equal(100, fired);
    }

    /// <summary>
    /// The debug log was switched on in the constructor, so the silence of the farm hooks is not
    /// due to that switch. Finding the ordinary debug line proves that the listener works, without
    /// which the missing farm lines would show nothing.
    /// </summary>
    [Fact]
    public void The_farm_debug_hooks_stay_silent_while_the_debug_log_writes()
    {
        FDebug.Log("farm hook line", "Farm_TileMap", true);
        FDebug.LogError("farm hook error", "Farm_TileMap", true);
        VORNDebug.GetInstance()!.NormalLog("debug log line");
        Assert.True(Logged("debug log line"));
        Assert.DoesNotContain(log, l => l.Contains("farm hook", StringComparison.Ordinal));
    }

    [Fact]
    public void Forecasts_of_no_number_never_crash_or_freeze_the_menu()
    {
        N.SetServerClock(new DateTime(2024, 3, 5, 12, 0, 0));
        // Three extremes at once: the largest date, the smallest date and a moment 5000 years
        // ahead. The smallest one lies in the past, so the hatchery's badge comes on when the menu
        // loads, while the far ones must neither throw nor hold up the frames that follow.
        N.BreedingPenDue = DateTime.MaxValue;
        N.HatcheryIdleDue = DateTime.MinValue;
        N.AppraisalCompleteDue = N.ServerNow.AddYears(5000);
        rig.Enter();
        rig.Host.RunFor(2, 1);
        Assert.True(N.HatcheryHasIdle);
        Assert.True(rig.Menu.IsAlive());
    }
}
