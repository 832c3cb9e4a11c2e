/*
 * Checks how breeding pens and training pens gain, spend and boost their points over time. A test
 * loads a pen from server JSON through the farm's building collections, attaches an event
 * recorder, starts one of the pen's tasks on the static task runner and steps the engine's manual
 * clock. The pens count against the farm clock in the static FGameData.gameInfo, so the
 * constructor sets that up before any pen is loaded. The clock, the task runner and the level
 * tables in Constants are static, so they are put back before and after each test.
 */
using System.Globalization;
using Engine;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

namespace Game.Tests.Farm;

/// <summary>
/// The breeding pen and the training pens, loaded from farm states as the server writes them and run on the farm's
/// task runner, on a farm clock that starts at 2024-03-05 12:00:00 and moves only as the engine's manual clock is
/// stepped.
/// </summary>
[Collection("FarmStatics")]
public sealed class FarmPenModelTests : IDisposable
{
    /// <summary>
    /// Record times and expected time stamps are both counted from this instant, at which the
    /// constructor makes the farm clock start.
    /// </summary>
    static readonly DateTime Now = new(2024, 3, 5, 12, 0, 0);
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    readonly HeadlessHost host;
    readonly List<string> log = new();
    readonly Action<LogEntry> listen;

    /// <summary>
    /// Statics left by an earlier test are cleared before the new clock is made: the level tables,
    /// the game info and the task runner. The server's reply is given one second early because the
    /// clock starts a second on, and the assertion makes a change in that visible here rather than
    /// in scattered countdowns.
    /// </summary>
    public FarmPenModelTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        Constants.RestoreBuiltIn();
        FGameData.gameInfo = null;
        StaticTaskRunner.runner = null;
        FGameData.InitializeGameInfo(new SOFarmData(), new ClockReply(ServerTime(-1)));   // the clock starts a second on
        Assert.Equal(Now, Clock);
        listen = e => { lock (log) log.Add(e.Message); };
        Log.Logged += listen;
    }

    /// <summary>
    /// Running pen tasks read the farm clock, so they are stopped before gameInfo is cleared. The
    /// level tables are restored because one test replaces them.
    /// </summary>
    public void Dispose()
    {
        Log.Logged -= listen;
        StaticTaskRunner.StopAll();
        StaticTaskRunner.runner = null;
        FGameData.gameInfo = null;
        Constants.RestoreBuiltIn();
        host.Dispose();
    }

    /// <summary>
    /// Answers within the call, so the farm clock is set as soon as InitializeGameInfo returns.
    /// </summary>
    sealed class ClockReply(string text) : IFarmServerTime
    {
        public void GetServerTime(Action<string?> reply) => reply(text);
    }

    /// <summary>
    /// Looks the game info up at each use instead of keeping it, since one test destroys it and
    /// makes a new one.
    /// </summary>
    static DateTime Clock => FGameData.gameInfo!.Time;

    /// <summary>The farm clock's start moved by some seconds, in the server's form.</summary>
    static string ServerTime(double seconds) => Now.AddSeconds(seconds).ToString("yyyy-MM-dd H:mm:ss", Inv);

    /// <summary>
    /// Looks for a part of a message, so a test can name the telling words without the full line.
    /// </summary>
    bool Logged(string part) { lock (log) return log.Any(l => l.Contains(part, StringComparison.Ordinal)); }

    /// <summary>Steps whole seconds of the farm clock, in frames that land on quarter seconds.</summary>
    void Run(double seconds) => host.RunFor(seconds, 0.25);

    /// <summary>
    /// Sends a complete farm state in which only the two pen lists vary. Training pens of all kinds
    /// travel in the Generic list and are sorted into their collections by their Code.
    /// </summary>
    static FarmBuildingCollections Load(string breedingPens = "[]", string trainingPens = "[]")
    {
        var reply = Helper.FromJson<XFarmResponse<XFarmInitializeFarmData>>(
            "{\"Success\":true,\"Data\":{\"FarmHouse\":[],\"BreedingFacility\":[],\"Brooder\":[],\"TeepeeList\":[],"
            + "\"BreedingPen\":" + breedingPens + ",\"Generic\":" + trainingPens + "}}")!;
        var farm = new FarmBuildingCollections();
        farm.Initialize(reply.Data);
        return farm;
    }

    /// <summary>One breeding pen record; a null time is sent as null.</summary>
    static string PenRecord(int energy, int max, int minutes, string? lastUpdated, string? boostEnd = null)
        => $$"""
           [ { "Id": "bp-1", "Type": "t-bp", "Name": "Breeding Pen", "Level": 1, "X": 1, "Y": 2, "Energy": {{energy}},
               "MaxEnergy": {{max}}, "EnergyInterval": {{minutes}}, "Multiplier": "1", "BoostStart": null,
               "BoostEnd": {{Quote(boostEnd)}}, "TotalTime": 0, "TotalBoostedTime": 0, "LastUpdatedDate": {{Quote(lastUpdated)}} } ]
           """;

    /// <summary>
    /// Writes a JSON null for null and adds no escapes, so it suits only texts without quotes or
    /// backslashes.
    /// </summary>
    static string Quote(string? s) => s == null ? "null" : "\"" + s + "\"";

    /// <summary>
    /// Single() also asserts that exactly one pen came out of the record. The interval is given in
    /// minutes, as the server sends it.
    /// </summary>
    static FarmBreedingPen BreedingPen(int energy, int max, int minutes, string? lastUpdated, string? boostEnd = null)
        => Load(PenRecord(energy, max, minutes, lastUpdated, boostEnd)).breedingPens.Buildings.Single();

    /// <summary>Every event of a pen, as "name value", checking that each is raised with the pen as sender.</summary>
    sealed class Events
    {
        /// <summary>
        /// Kept in the order raised, so tests can ask for the first countdown or check that the
        /// last event was "maxed".
        /// </summary>
        public readonly List<string> Seen = new();

        /// <summary>
        /// Records only what is raised after it is made, so loading the pen leaves no trace in the
        /// list. Create it before the call whose events matter.
        /// </summary>
        public Events(FarmBreedingPen pen)
        {
            pen.OnEnergyTimeUpdate += (s, t) => Add(pen, s, "time", t);
            pen.OnGenerateEnergy += (s, n) => Add(pen, s, "point", n);
            pen.OnEnergyMaxed += (s, _) => Add(pen, s, "maxed", null);
            pen.OnClaimEnergy += (s, n) => Add(pen, s, "claimed", n);
            pen.OnBoosterEquipped += (s, item) => Add(pen, s, "equipped", item.Name);
            pen.OnBoostTimeUpdate += (s, t) => Add(pen, s, "boost", t);
            pen.OnBoosterExpired += (s, _) => Add(pen, s, "expired", null);
            pen.OnUpgrade += (s, level) => Add(pen, s, "upgrade", level);
        }

        public Events(FarmTrainingPen pen)
        {
            pen.OnEnergyTimeUpdate += (s, t) => Add(pen, s, "time", t);
            pen.OnGenerateEnergy += (s, n) => Add(pen, s, "point", n);
            pen.OnEnergyMaxed += (s, _) => Add(pen, s, "maxed", null);
        }

        /// <summary>
        /// An event without a value is stored as its bare name. Numbers are written in the
        /// invariant culture, so a countdown of 299f becomes "time 299" on any machine.
        /// </summary>
        void Add(object pen, object? sender, string name, object? value)
        {
            Assert.Same(pen, sender);
            Seen.Add(value == null ? name : name + " " + Convert.ToString(value, Inv));
        }

        /// <summary>
        /// The space after the name keeps a longer event name with the same beginning from
        /// matching. Any, below, is looser and accepts any beginning.
        /// </summary>
        public string? First(string name) => Seen.FirstOrDefault(s => s.StartsWith(name + " ", StringComparison.Ordinal) || s == name);
        public bool Any(string name) => Seen.Any(s => s.StartsWith(name, StringComparison.Ordinal));
    }

    /// <summary>
    /// FarmValue is the boost's length in minutes, held as text; the boost tests pass null and
    /// unreadable texts through it.
    /// </summary>
    static PlayerInventory Booster(string? farmValue, string type = "Standard")
        => new() { Name = "Breeding Booster", Code = "PEN_NORMAL_BOOSTER_1", Type = type, FarmValue = farmValue, Qty = 1 };

    // ---------------------------------------------------------------- breeding points

    public static TheoryData<string, int, string?, double, double, int, float, string?> PointCases => new()
    {
        // what, energy, last update (seconds before the clock's start), boost end (seconds after), run, energy, countdown, first countdown event
        { "1500 s into 600 s intervals: 300 left, the first event says 299", 3, "1500", 0, 0, 3, 299, "time 299" },
        { "the point comes 300 s later and a full interval starts", 3, "1500", 0, 300, 4, 599, "time 299" },
        { "boosted: half the interval, 1500 s is a whole number of them", 3, "1500", 3600, 0, 3, 299, "time 299" },
        { "boosted: the next interval is half too while the boost lasts", 3, "1500", 3600, 300, 4, 299, "time 299" },
        { "boosted: after the boost the next interval is whole again", 3, "1500", 200, 300, 4, 599, "time 299" },
        { "no last update: a whole interval from now", 0, null, 0, 0, 0, 599, "time 599" },
        { "the last point fills the pen", 11, "600", 0, 600, 12, 600, "time 599" },
        { "a full pen only says so", 12, "1500", 0, 10, 12, 300, null },
    };

    /// <summary>
    /// What is left is the interval minus the age's remainder: 1500 mod 600 = 300 leaves 300 s. The
    /// task takes one second off as it starts, hence "time 299". A boost halves the interval to 300
    /// s, and 1500 is five whole ones, so a full 300 s lies ahead, again shown as 299. Once a boost
    /// of 200 s has ended, the interval that begins at 300 s is 600 s again, shown as 599.
    /// </summary>
    [Theory]
    [MemberData(nameof(PointCases))]
    public void Breeding_points_come_one_an_interval_on_the_farm_clock(string what, int energy, string? agoSeconds,
        double boostSeconds, double run, int expectedEnergy, float expectedCountdown, string? firstEvent)
    {
        // The text serves only to name the row in the test results.
        _ = what;
        var pen = BreedingPen(energy, 12, 10, agoSeconds == null ? null : ServerTime(-double.Parse(agoSeconds, Inv)),
            boostSeconds > 0 ? ServerTime(boostSeconds) : null);
        // The stored interval is in seconds, 10 minutes making 600. It reads 600 for the boosted
        // rows too, so the halving is applied when the countdown is worked out and not written
        // into this field.
        Assert.Equal(600, pen.interval);
        var events = new Events(pen);

        StaticTaskRunner.Start(pen.GenerateBreedingPoints());
        Run(run);

        Assert.Equal(expectedEnergy, pen.energy);
        // The countdown of a full pen is not compared, so the figures the table gives for the two
        // rows that end at 12 have no effect.
        if (expectedEnergy < 12) Assert.Equal(expectedCountdown, pen.currentTime);
        Assert.Equal(firstEvent, events.First("time"));
        // One event is expected for each point gained, which would expose points handed out in a
        // lump or announced twice.
        Assert.Equal(expectedEnergy - energy, events.Seen.Count(s => s.StartsWith("point", StringComparison.Ordinal)));
        if (expectedEnergy == 12)
        {
            Assert.Equal("maxed", events.Seen[^1]);
            // Reaching the maximum also clears the time stamp: a full pen has no interval in
            // progress to measure from.
            Assert.Null(pen.lastUpdated);
        }
        else Assert.DoesNotContain("maxed", events.Seen);
    }

    [Fact]
    public void A_point_stamps_the_farm_clocks_time_and_the_countdown_keeps_to_the_clock()
    {
        // 1500 s leaves 300 s of the running interval, so the point falls exactly at the end of
        // the run. Its stamp has to equal the farm clock at that moment, since the next interval
        // is measured from it.
        var pen = BreedingPen(3, 12, 10, ServerTime(-1500));
        StaticTaskRunner.Start(pen.GenerateBreedingPoints());
        Run(300);
        Assert.Equal(Now.AddSeconds(300), FUtility.ParseGeneral(pen.lastUpdated));
        Assert.Equal(Clock, FUtility.ParseGeneral(pen.lastUpdated));
    }

    [Theory]
    [InlineData(0.7, 1.0)]
    [InlineData(1.0 / 60, 1.0)]
    [InlineData(0.25, 0.25)]     // a slowed game: the farm clock and its timers go on at full speed
    public void The_countdown_keeps_pace_with_the_farm_clock_at_any_frame_length_and_game_speed(double frame, double timeScale)
    {
        // The last update is the clock's start, so a whole 600 s interval lies ahead.
        var pen = BreedingPen(0, 12, 10, ServerTime(0));
        host.Runtime.Time.TimeScale = timeScale;
        StaticTaskRunner.Start(pen.GenerateBreedingPoints());
        host.RunFor(100, frame);
        double passed = (Clock - Now).TotalSeconds;
        // Frames of 0.7 s do not add up to exactly 100 s, so the time really passed is read from
        // the farm clock and only bounded here. Even at a quarter of the game speed it has to be
        // about 100 s.
        Assert.InRange(passed, 99, 101);
        // The extra 1 is the second the task takes off at its start; beyond that the countdown may
        // differ from the clock by no more than a hundredth of a second.
        Assert.Equal(600 - 1 - passed, pen.currentTime, 0.01);
    }

    [Fact]
    public void A_farm_clock_set_back_by_a_new_one_does_not_stall_a_running_countdown()
    {
        var pen = BreedingPen(0, 12, 10, ServerTime(0));
        StaticTaskRunner.Start(pen.GenerateBreedingPoints());
        Run(10);
        // 600 less the starting second and the ten seconds run.
        Assert.Equal(589, pen.currentTime);

        // The step after the destruction lets the old game info disappear before a new one is made
        // with a clock an hour earlier. A countdown taken plainly from the clock would then stand
        // still or jump by 3600 s; it must instead go on from 589 to about 584.
        EngineObject.Destroy(FGameData.gameInfo!.GameObject);
        host.Step();
        FGameData.InitializeGameInfo(new SOFarmData(), new ClockReply(ServerTime(-3600)));
        Run(5);
        Assert.InRange(pen.currentTime, 583, 585);
    }

    // ---------------------------------------------------------------- claims

    [Theory]
    [InlineData(12, 20, 12, 0, true)]     // claimed from full
    [InlineData(8, 5, 5, 3, false)]
    [InlineData(5, 5, 5, 0, false)]
    [InlineData(0, 5, 0, 0, false)]
    [InlineData(4, -3, 0, 4, false)]      // no room: nothing, rather than points added to the pen
    public void A_claim_takes_what_the_player_has_room_for(int energy, int space, int claimed, int left, bool wasFull)
    {
        // The claim is the smaller of the pen's points and the player's room, and not below 0:
        // with 8 points and room for 5 it takes 5 and leaves 3. wasFull is set only when the pen
        // stood at its maximum, as in the first row.
        var pen = BreedingPen(energy, 12, 10, ServerTime(-100));
        var events = new Events(pen);
        // Moves the clock on so that the stamp checked at the end can only come from the claim.
        // The pen was loaded with a stamp 100 s before the start.
        Run(5);

        Assert.Equal(claimed, pen.UseEnergy(space));
        Assert.Equal((left, wasFull), (pen.energy, pen.wasFull));
        // The event is raised even when nothing could be claimed, with the value 0.
        Assert.Equal([$"claimed {claimed}"], events.Seen);
        Assert.Equal(Clock, FUtility.ParseGeneral(pen.lastUpdated));
    }

    [Fact]
    public void A_pen_claimed_while_full_counts_a_whole_interval_from_its_next_start()
    {
        var pen = BreedingPen(12, 12, 10, ServerTime(-1500));
        Assert.Equal(12, pen.UseEnergy(20));
        // The 250 s between the claim and the next start must not count. Measured from the claim's
        // stamp, 350 s would be left; a whole interval, shown as 599, is expected because the pen
        // was claimed while full.
        Run(250);
        var events = new Events(pen);
        StaticTaskRunner.Start(pen.GenerateBreedingPoints());

        Assert.Equal("time 599", events.First("time"));
        // The mark is used up by that start, which also stamps the clock's time, so later starts
        // measure from there as usual.
        Assert.False(pen.wasFull);
        Assert.Equal(Clock, FUtility.ParseGeneral(pen.lastUpdated));
    }

    // ---------------------------------------------------------------- boosts

    [Theory]
    [InlineData("120", 7200)]
    [InlineData("1.5", 90)]
    [InlineData("not a number", 0)]
    [InlineData("-30", 0)]
    [InlineData("NaN", 0)]
    [InlineData(null, 0)]
    public void A_boost_lasts_the_boosters_minutes_and_its_timer_shows_the_time_until_it_ends(string? farmValue, int seconds)
    {
        // The age of 1400 s is chosen so that the two rates give different countdowns: 1400 mod
        // 300 = 200 leaves 100 s, while 1400 mod 600 = 200 leaves 400 s.
        var pen = BreedingPen(3, 12, 10, ServerTime(-1400));
        var events = new Events(pen);
        pen.SetBooster(Booster(farmValue));
        Assert.True(pen.HasBooster);
        Assert.Equal("equipped Breeding Booster", events.Seen.Single());

        // The order counts: SetBoostEnd works out the end from the equipped booster's minutes and
        // the clock, Boost then adjusts the countdown to it, and the timer shows the time up to
        // that end. "1.5" makes 90 s, so fractions of a minute are kept.
        pen.SetBoostEnd();
        pen.Boost();
        StaticTaskRunner.Start(pen.BoostExpireTimer());

        Assert.Equal(ServerTime(seconds), pen.boostEnd);
        Assert.Equal(seconds > 0, pen.IsBoosted);
        Assert.True(Logged("T: " + FGameData.gameInfo!.GameTime + " > "));
        if (seconds > 0)
        {
            Assert.Equal($"boost {seconds - 1}", events.First("boost"));   // not a fixed four hours
            Assert.Equal(100, pen.currentTime);                            // 1400 s into 300 s intervals
        }
        else
        {
            // A booster of no usable length ends at the very moment it starts. The timer reports
            // only the expiry and no boost time, and the pen keeps its normal rate.
            Assert.Equal("expired", events.Seen[^1]);
            Assert.False(events.Any("boost"));
            Assert.Equal(400, pen.currentTime);                            // no boost, no halving: 1400 s into 600 s
        }
    }

    [Fact]
    public void The_boost_timer_ends_when_the_boost_does_and_one_started_later_shows_what_is_left()
    {
        var pen = BreedingPen(3, 12, 10, ServerTime(-1500));
        var events = new Events(pen);
        pen.SetBooster(Booster("2"));
        pen.SetBoostEnd();
        pen.Boost();
        // Lets part of the two minutes pass before a timer exists, which shows that the timer
        // reads the stored end and does not count the booster's length from its own start.
        Run(50);

        // The panel opens 50 s after the boost: it shows 70 s left, not the two minutes of the booster.
        StaticTaskRunner.Start(pen.BoostExpireTimer());
        Assert.Equal("boost 69", events.First("boost"));
        // 50 + 69 = 119 s of the boost's 120 have passed, so it still holds; the one second that
        // follows ends it.
        Run(69);
        Assert.DoesNotContain("expired", events.Seen);
        Assert.True(pen.IsBoosted);
        Run(1);
        Assert.Equal("expired", events.Seen[^1]);
        Assert.Equal(0, pen.boostTimer);
        Assert.False(pen.IsBoosted);                // the rate and the timer end together
    }

    [Fact]
    public void A_boost_during_the_point_task_carries_its_countdown_over_to_the_halved_rate()
    {
        var pen = BreedingPen(3, 12, 10, ServerTime(-100));
        var events = new Events(pen);
        StaticTaskRunner.Start(pen.GenerateBreedingPoints());
        Assert.Equal("time 499", events.First("time"));
        // The countdown is worked out afresh when the boost starts: the 120 s already waited are
        // kept in full and taken from the halved interval, 300 - 120 = 180, rather than the
        // remaining 480 s being halved to 240.
        Run(20);                                   // 120 s since the last point: 180 left of a 300 s interval

        pen.SetBooster(Booster("60"));
        pen.SetBoostEnd();
        pen.Boost();
        Assert.Equal(180, pen.currentTime);
        Run(1);
        Assert.Equal(179, pen.currentTime);
        Run(179);
        // Boost set the countdown to 180 without taking a second off, so 180 s bring it to 0 with
        // the point still to come. The next second brings the point and a new countdown.
        Assert.Equal((3, 0f), (pen.energy, pen.currentTime));
        Run(1);
        Assert.Equal(4, pen.energy);
        Assert.Equal(299, pen.currentTime);        // the next interval is boosted too
    }

    [Fact]
    public void Booster_slot_ignores_nothing_and_unequips_without_an_event()
    {
        var pen = BreedingPen(3, 12, 10, ServerTime(-100));
        var events = new Events(pen);
        // The recorder reads the item's name, so an event raised for a null booster would fail
        // inside it.
        pen.SetBooster(null);
        Assert.False(pen.HasBooster);
        pen.SetBooster(new PlayerInventory { Name = "" });
        Assert.False(pen.HasBooster);
        pen.SetBooster(Booster("60"));
        pen.UnequipBooster();
        Assert.Null(pen.booster);
        // Two events for three SetBooster calls: the booster with an empty name still raises one,
        // though HasBooster stays false for it, and the named one raises the other. Unequipping
        // adds none.
        Assert.Equal(2, events.Seen.Count);
    }

    // ---------------------------------------------------------------- upgrades

    [Fact]
    public void An_upgrade_fills_the_pen_to_the_new_levels_limit_and_without_settings_only_raises_the_level()
    {
        var pen = BreedingPen(3, 12, 10, ServerTime(-100));
        var events = new Events(pen);
        pen.Upgrade(new XFarmUpgradeSettings { Level = 2, PenLimit = 18 });
        Assert.Equal((18, 18, 2), (pen.energy, pen.maxEnergy, pen.level));
        // The point event carries the pen's new total, 18, and not the 15 points added. The pen is
        // announced as full before the upgrade itself is.
        Assert.Equal(["point 18", "maxed", "upgrade 2"], events.Seen);

        events.Seen.Clear();
        // Without settings the level goes up by one and neither the limit nor the points change,
        // so there is no point or full event either.
        pen.Upgrade(null);
        Assert.Equal((18, 18, 3), (pen.energy, pen.maxEnergy, pen.level));
        Assert.Equal(["upgrade 3"], events.Seen);

        // A negative limit is read as 0 and logged, and the points are cut to it, so the pen does
        // not hold more than its limit.
        pen.Upgrade(new XFarmUpgradeSettings { Level = 4, PenLimit = -5 });
        Assert.Equal((0, 0), (pen.energy, pen.maxEnergy));
        Assert.True(Logged("pen limit came as -5"));
    }

    // ---------------------------------------------------------------- training points

    public static TheoryData<string, string, float, int, int, int, double, float, int, float> TrainingCases => new()
    {
        // what, code, interval sent, charge, max, last update (s before the clock's start, < 0 ahead), run, interval, charge, countdown
        { "a fly pen counts minutes as seconds; 60 s into 480", "FLY_PEN", 8, 5, 8, 60, 0, 480, 5, 419 },
        { "the point comes with the countdown's end", "FLY_PEN", 8, 5, 8, 60, 420, 480, 6, 479 },
        { "the last point fills the pen", "FLY_PEN", 8, 7, 8, 60, 420, 480, 8, 480 },
        { "a pen of no room is full at once", "FLY_PEN", 8, 0, 0, 60, 0, 480, 0, 420 },
        // The server sends every kind's interval in minutes; each kind counts it in seconds.
        { "a round pen counts minutes as seconds too", "ROUND_PEN", 8, 2, 8, 0, 480, 480, 3, 479 },
        { "a square pen counts minutes as seconds too", "SQUARE_PEN", 10, 0, 8, 120, 0, 600, 0, 479 },
        { "a last update ahead of the clock counts as now", "FLY_PEN", 8, 5, 8, -30, 0, 480, 5, 479 },
        // The top level's interval is 0: the pen makes nothing, rather than all its points at once.
        { "an interval of 0 makes no points", "SCRATCH_PEN", 0, 3, 100, 60, 30, 0, 3, 0 },
        { "a square pen at 0 the same", "SQUARE_PEN", 0, 0, 8, 0, 5, 0, 0, 0 },
    };

    /// <summary>
    /// Minutes become seconds, so 8 gives 480. Updated 60 s ago, 420 s are left, shown as 419 once
    /// the task has taken its first second. A last update 30 s ahead of the clock counts as now and
    /// shows 479, not more than an interval. A pen that is already full takes no second off and
    /// stays at 420, and one that has just filled rests at a full 480.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrainingCases))]
    public void Training_points_come_one_an_interval_on_the_farm_clock(string what, string code, float sent, int charge,
        int max, int agoSeconds, double run, float interval, int expectedCharge, float countdown)
    {
        _ = what;
        var farm = Load(trainingPens: $$"""
            [ { "Id": "tp-1", "Type": "t-{{code}}", "Code": "{{code}}", "Name": "Pen", "Level": 1, "X": 0, "Y": 0,
                "Charge": {{charge}}, "MaxCharge": {{max}}, "ChargeInterval": {{sent.ToString(Inv)}},
                "LastUpdatedDate": "{{ServerTime(-agoSeconds)}}" } ]
            """);
        // Each kind of pen has its own collection, so Single() on the right one also proves that
        // the code was sorted correctly. Codes not named here are looked up among the square pens.
        FarmTrainingPen pen = code switch
        {
            "FLY_PEN" => farm.flyPens.Buildings.Single(),
            "ROUND_PEN" => farm.roundPens.Buildings.Single(),
            "SCRATCH_PEN" => farm.scratchPens.Buildings.Single(),
            _ => farm.squarePens.Buildings.Single(),
        };
        var events = new Events(pen);
        Assert.Equal(interval, pen.chargeInterval);

        StaticTaskRunner.Start(pen.GenerateTrainingPoints());
        Run(run);

        Assert.Equal(expectedCharge, pen.energy);
        Assert.Equal(countdown, pen.currentTime);
        // A pen announces that it is full exactly when its charge reaches its maximum, which
        // includes the pen whose maximum is 0.
        Assert.Equal(expectedCharge >= max, events.Seen.Contains("maxed"));
        Assert.Equal(expectedCharge - charge, events.Seen.Count(s => s.StartsWith("point", StringComparison.Ordinal)));
        // With no interval the task gives up before the first countdown: no event of any kind,
        // only a log line that says why the pen stands still.
        if (interval == 0)
        {
            Assert.Empty(events.Seen);
            Assert.True(Logged("makes no points"));
        }
    }

    [Fact]
    public void Spending_training_points_is_a_plain_subtraction_without_an_event()
    {
        var pen = Load(trainingPens: """[ { "Id": "fp-1", "Code": "FLY_PEN", "Level": 1, "Charge": 6, "MaxCharge": 8, "ChargeInterval": 8 } ]""")
            .flyPens.Buildings.Single();
        var events = new Events(pen);
        // Unlike a breeding pen's claim, this raises no event, and the caller decides how much to
        // take.
        pen.UseEnergy(4);
        Assert.Equal(2, pen.energy);
        Assert.Empty(events.Seen);
    }

    [Theory]
    [InlineData("FLY_PEN")]
    [InlineData("SCRATCH_PEN")]
    public void An_upgraded_training_pen_counts_with_its_new_levels_limit_and_interval_and_keeps_its_points(string code)
    {
        var table = code == "FLY_PEN" ? Constants.FlyPen : Constants.ScratchPen;
        // One entry per level, the first for level 1, so the upgrade to level 2 should pick 12 and
        // 480. These intervals are in seconds already, whereas the record's ChargeInterval of 10
        // is in minutes. The tables are static; Dispose puts the built-in ones back.
        table.SetMaxEnergy([8, 12, 100]);
        table.SetInterval([600, 480, 360]);
        var farm = Load(trainingPens: $$"""[ { "Id": "tp-1", "Code": "{{code}}", "Level": 1, "Charge": 8, "MaxCharge": 8, "ChargeInterval": 10 } ]""");
        FarmTrainingPen pen = code == "FLY_PEN" ? farm.flyPens.Buildings.Single() : farm.scratchPens.Buildings.Single();
        int raised = 0;
        pen.OnUpgrade += (_, level) => raised = level;

        pen.Upgrade(null);

        // The points stay at 8 while the limit rises to 12. A breeding pen, by contrast, is filled
        // to its new limit by an upgrade.
        Assert.Equal((8, 12, 480f, 2), (pen.energy, pen.maxEnergy, pen.chargeInterval, pen.level));
        Assert.Equal(2, raised);
        // The full pen of level 1 has room again and fills on the new level's interval.
        StaticTaskRunner.Start(pen.GenerateTrainingPoints());
        Assert.InRange(pen.currentTime, 0, 480);
    }

    [Fact]
    public void A_breeding_pen_with_an_interval_of_0_makes_no_points_instead_of_filling_at_once()
    {
        // An interval of 0 cannot be divided into the time passed. The task must end without a
        // point, a countdown or a full event, and say so in the log, instead of granting the nine
        // missing points at once.
        var pen = BreedingPen(3, 12, 0, ServerTime(-100));
        var events = new Events(pen);
        StaticTaskRunner.Start(pen.GenerateBreedingPoints());
        Run(30);
        Assert.Equal(3, pen.energy);
        Assert.Equal(0, pen.currentTime);
        Assert.Empty(events.Seen);
        Assert.True(Logged("an interval of 0 s makes no points"));
    }

    // ---------------------------------------------------------------- hostile records

    [Fact]
    public void Hostile_pen_records_are_read_as_sound_values_with_a_log_line()
    {
        // Each record carries its own faults, so one bad field can be told from another: a
        // negative energy with an unreadable date, a boost end in the form with a T, a negative
        // interval beside a good boost end, a negative charge with a NaN interval, and an
        // unreadable training date.
        var farm = Load(
            """
            [ { "Id": "bp-1", "Level": 1, "Energy": -4, "MaxEnergy": 12, "EnergyInterval": 10, "LastUpdatedDate": "last tuesday" },
              { "Id": "bp-2", "Level": 1, "Energy": 2, "MaxEnergy": 12, "EnergyInterval": 10, "BoostEnd": "2024-03-05T13:00:00" },
              { "Id": "bp-3", "Level": 1, "Energy": 2, "MaxEnergy": 12, "EnergyInterval": -10, "BoostEnd": "2024-03-05 13:00:00" } ]
            """,
            """
            [ { "Id": "fp-1", "Code": "FLY_PEN", "Level": 1, "Charge": -3, "MaxCharge": 8, "ChargeInterval": "NaN" },
              { "Id": "fp-2", "Code": "FLY_PEN", "Level": 1, "Charge": 1, "MaxCharge": 8, "ChargeInterval": 8, "LastUpdatedDate": "soon" } ]
            """);

        var unread = farm.breedingPens.GetBreedingPen("bp-1")!;
        Assert.Equal(0, unread.energy);
        Assert.Equal(Now, FUtility.ParseGeneral(unread.lastUpdated));          // read as now, not as the year 1
        StaticTaskRunner.Start(unread.GenerateBreedingPoints());
        // An unreadable last update read as now leaves a whole interval of 600 s, less the second
        // taken off at the start.
        Assert.Equal(599, unread.currentTime);

        // A boost end in another form is no boost: the rate and the timer agree on it.
        var otherForm = farm.breedingPens.GetBreedingPen("bp-2")!;
        Assert.False(otherForm.IsBoosted);
        Assert.Equal(0, otherForm.boostTimer);

        var noInterval = farm.breedingPens.GetBreedingPen("bp-3")!;
        Assert.Equal(0, noInterval.interval);
        // The bad interval is set to 0 without harming the rest of the record: the boost ends at
        // 13:00:00, an hour after the clock's start, so its timer holds 3600 s.
        Assert.True(noInterval.IsBoosted);
        Assert.Equal(3600, noInterval.boostTimer);

        var fly = farm.flyPens.Buildings;
        Assert.Equal((0, 0f, 0f), (fly[0].energy, fly[0].chargeInterval, fly[0].currentTime));
        // The unreadable date counts as now, which leaves the whole 480 s. No task has been
        // started on this pen, so no second has been taken off.
        Assert.Equal(480, fly[1].currentTime);

        // Each repaired value has to be reported with its field and the value received, so that a
        // bad record can be traced from the log.
        foreach (var line in new[] { "energy came as -4", "last update \"last tuesday\" is not a time", "is not a server time",
                                     "interval came as -10", "chargeInterval came as NaN", "last update \"soon\" is not a time" })
            Assert.True(Logged(line), $"no log line saying \"{line}\"");
    }
}
