/*
 * Checks the farm building models by loading them from records, running their timer tasks and
 * comparing the state, events and log lines that result. The constructor builds a fresh headless
 * engine and farm clock for a test, the helpers turn JSON into loaded models, and the test then
 * starts a model's task on StaticTaskRunner and steps the host to let time pass. The models reach
 * the clock, the constants and the runner through statics, so the class sits in an xUnit
 * collection, whose tests do not run in parallel with one another, and Dispose resets those
 * statics. Expected times are offsets from Start, in farm time or in engine seconds.
 */
using Engine;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.Tables;

namespace Game.Tests.Farm;

/// <summary>
/// The hatchery, teepee, brooder and farm-house models, read from records as the farm server writes them, with their
/// per-second tasks on the farm's task runner. The farm clock starts at 2024-03-05 7:00:09 on the engine's manual
/// clock; a test that steps the engine moves the farm clock with it.
/// </summary>
[Collection("FarmStatics")]
public sealed class FarmHatcheryTeepeeTests : IDisposable
{
    /// <summary>
    /// One second later than the server reply given in the constructor, because the clock gains a
    /// second when it is set up. Every expected countdown is worked out from this moment, so
    /// changing it means recalculating the record times in the tests.
    /// </summary>
    static readonly DateTime Start = new(2024, 3, 5, 7, 0, 9);

    readonly HeadlessHost host;
    readonly List<string> log = new();
    /// <summary>
    /// Kept in a field so that Dispose can detach the very delegate the constructor attached; a new
    /// lambda there would not match it, and the static event would keep this instance alive.
    /// </summary>
    readonly Action<LogEntry> listen;

    public FarmHatcheryTeepeeTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        // Constants, game info and runner are cleared before the game info is built, so nothing
        // left in the statics by an earlier test reaches this one.
        Constants.RestoreBuiltIn();
        FGameData.gameInfo = null;
        StaticTaskRunner.runner = null;
        FGameData.InitializeGameInfo(new SOFarmData(), new ClockReply("2024-03-05 7:00:08"));   // the clock starts a second on
        Assert.Equal(Start, Clock);
        // The listener is attached after the setup, so messages logged while the clock starts
        // cannot satisfy a later Logged check.
        listen = e => { lock (log) log.Add(e.Message); };
        Log.Logged += listen;
    }

    public void Dispose()
    {
        // Undoes the constructor with the host last: the listener goes first, then the running
        // tasks are stopped before the runner and the game info they may use are dropped.
        Log.Logged -= listen;
        StaticTaskRunner.StopAll();
        StaticTaskRunner.runner = null;
        FGameData.gameInfo = null;
        Constants.RestoreBuiltIn();
        host.Dispose();
    }

    sealed class ClockReply(string text) : IFarmServerTime
    {
        /// <summary>
        /// Answers within the call itself, so the farm clock is already running when
        /// InitializeGameInfo returns and the constructor can assert on it without stepping the
        /// engine.
        /// </summary>
        public void GetServerTime(Action<string?> reply) => reply(text);
    }

    static DateTime Clock => FGameData.gameInfo!.Time;
    /// <summary>
    /// Engine seconds, not farm time. Tests compare this with absolute values such as 5, 15 and 25,
    /// which works because each test gets its own host and begins at 0.
    /// </summary>
    static double Seconds => Time.RealTime;
    /// <summary>
    /// Writes a time in the server's form, with no leading zero on the hour: At(240) gives
    /// "2024-03-05 7:04:09".
    /// </summary>
    static string At(int secondsFromStart) => Start.AddSeconds(secondsFromStart).ToString("yyyy-MM-dd H:mm:ss");

    /// <summary>
    /// Searches everything logged since the constructor finished, by ordinal substring. It takes
    /// the same lock as the listener, so the list cannot change while it is being read.
    /// </summary>
    bool Logged(string part) { lock (log) return log.Any(l => l.Contains(part, StringComparison.Ordinal)); }

    /// <summary>
    /// Goes through JSON instead of building the record directly, so that null, missing and oddly
    /// formed fields pass through the same deserialisation as a stored record.
    /// </summary>
    static FarmHatchery Hatchery(string json)
    {
        var h = new FarmHatchery();
        h.Initialize(Helper.FromJson<XFarmHatchery>(json));
        return h;
    }

    static FarmTeepee Teepee(string json)
    {
        var t = new FarmTeepee();
        t.Initialize(Helper.FromJson<XFarmTeepee>(json));
        return t;
    }

    // ---- hatchery ------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("\"2024-03-05 7:04:09\"", "2024-03-05 7:04:09", 240f, true)]
    [InlineData("\"2024-03-05 6:00:09\"", "2024-03-05 6:00:09", -3600f, false)]   // ended an hour ago
    [InlineData("\"2024-03-05 7:00:09\"", "2024-03-05 7:00:09", 0f, false)]        // ends this second
    [InlineData("null", "", float.NaN, false)]
    [InlineData("\"\"", "", float.NaN, false)]
    // Another form would pass the lenient "has it passed" test but not the countdown: no cooldown at all.
    [InlineData("\"2024-03-05T07:04:09\"", "", float.NaN, false)]
    public void A_hatchery_loads_its_cooldown_from_the_servers_time(string cooldownJson, string cooldown, float countdown, bool onCooldown)
    {
        // The cooldown is spliced in as raw JSON, quotes included, which lets a row pass a real
        // null as well as a string.
        var h = Hatchery("""{ "Id": "hy-1", "Name": "Hatchery", "Level": 1, "X": 3, "Y": 4, "Cooldown": """ + cooldownJson + " }");
        Assert.Equal((cooldown, onCooldown, FarmObjectType.Hatchery), (h.cooldown, h.OnCooldown, h.type));
        // NaN in a row only marks "no cooldown expected". The comparison also rules out a NaN
        // result, since NaN is not less than any number.
        if (float.IsNaN(countdown)) Assert.True(h.currentTime < -1e9);   // far below 0: no cooldown, and a number
        else Assert.Equal(countdown, h.currentTime);
        // The capital T occurs only in the row with the ISO form, so that row must log a
        // complaint, while null, empty and past times must load without one.
        Assert.Equal(cooldownJson.Contains('T'), Logged("is not a server time"));
    }

    [Fact]
    public void A_cooldown_counts_down_each_second_and_ends_twice_once_from_the_countdown_and_once_from_the_end_notice()
    {
        var h = new FarmHatchery { id = "hy-1" };
        // Sets the end 240 s after the clock's present time, which makes the expected ticks run
        // from 239 down to 0.
        h.SetCurrentTime(At(240));
        Assert.True(h.OnCooldown);
        var ticks = new List<float>();
        var ends = new List<double>();
        int starts = 0;
        h.OnCooldownStart += (_, _) => starts++;
        h.OnCooldownTick += (_, left) => ticks.Add(left);
        h.OnCooldownEnd += (_, _) => ends.Add(Seconds);

        // Start runs the task up to its first wait before it returns, so the handlers above have
        // to be attached first or the start event and the first tick would be missed.
        StaticTaskRunner.Start(h.StartCooldown());
        Assert.Equal((1, 239f), (starts, ticks.Single()));   // the first step at once
        // Stops half a second short of the end. Tick number i comes at second i, so the tick with
        // 0 left has already come at 239 s, yet the end is not due until 240 s.
        host.RunFor(239.5, 0.1);
        Assert.Empty(ends);
        Assert.Equal(Enumerable.Range(0, 240).Select(i => 239f - i), ticks);
        host.RunFor(1, 0.1);
        Assert.Equal(2, ends.Count);
        // Both ends are due at 240 s; the margin covers the 0.1 s frames, since a task can only
        // resume on a frame.
        Assert.All(ends, t => Assert.InRange(t, 239.9, 240.2));
        Assert.False(h.OnCooldown);
        Assert.Equal(0f, h.currentTime);
    }

    [Theory]
    [InlineData(0.7)]       // frames that never land on a whole second
    [InlineData(0.35)]
    public void The_countdown_keeps_pace_with_the_farm_clock_whatever_the_frame_length(double frame)
    {
        var h = new FarmHatchery { id = "hy-1" };
        h.SetCurrentTime(At(600));
        StaticTaskRunner.Start(h.StartCooldown());
        // If every one-second wait were rounded up to whole frames, a tick would take 1.4 s at 0.7
        // s frames, and after 300 s the countdown would trail by about 86 s. The leftover of a
        // frame therefore has to carry over into the next wait.
        host.RunFor(300, frame);
        // The reference value is taken from the stored end time and the farm clock, independently
        // of the ticks. The 1.5 s tolerance allows for a tick in progress plus a frame.
        float byClock = (float)(FNetwork.ParseServerTime(h.cooldown) - Clock).TotalSeconds;
        Assert.InRange(h.currentTime - byClock, -1.5f, 1.5f);
    }

    [Fact]
    public void A_hatchery_without_a_cooldown_ends_at_once_and_its_end_notice_a_frame_later()
    {
        var h = new FarmHatchery { id = "hy-new" };
        // With no time left the countdown raises start and end in its first step and never ticks.
        // The separate end notice needs one frame before it raises the second end, and the five
        // seconds afterwards show that nothing repeats.
        h.ResetCurrentTime();
        var events = new List<string>();
        h.OnCooldownStart += (_, _) => events.Add("start");
        h.OnCooldownTick += (_, _) => events.Add("tick");
        h.OnCooldownEnd += (_, _) => events.Add("end");
        StaticTaskRunner.Start(h.StartCooldown());
        Assert.Equal(["start", "end"], events);
        host.Step();
        Assert.Equal(["start", "end", "end"], events);
        host.RunFor(5, 0.1);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void Leaving_the_farm_stops_the_countdown_and_the_end_notice_that_outlives_the_panel()
    {
        var h = new FarmHatchery { id = "hy-1" };
        h.SetCurrentTime(At(60));
        int ends = 0;
        h.OnCooldownEnd += (_, _) => ends++;
        var countdown = StaticTaskRunner.Start(h.StartCooldown());
        host.RunFor(10, 0.1);
        // Stops the countdown task alone. The end notice runs as a task of its own, so after 10 +
        // 51 = 61 s the 60 s cooldown still raises one end instead of the usual two.
        StaticTaskRunner.Stop(countdown);        // the panel closes: the end notice goes on
        host.RunFor(51, 0.1);
        Assert.Equal(1, ends);

        // At counts from Start, and about 61 s have passed, so this cooldown has roughly 139 s
        // left. The 200 s run after StopAll goes well past its end, which proves that both tasks
        // were stopped.
        h.SetCurrentTime(At(200));               // a second breeding, then the farm is left
        StaticTaskRunner.Start(h.StartCooldown());
        host.RunFor(5, 0.1);
        StaticTaskRunner.StopAll();
        host.RunFor(200, 0.5);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Boosters_and_bloodlines_of_a_hatchery()
    {
        var h = new FarmHatchery();
        var equipped = new List<PlayerInventory?>();
        int unequipped = 0;
        h.OnEquipBooster += (_, item) => equipped.Add(item);
        h.OnUnequipBooster += (_, _) => unequipped++;

        // EquipBooster raises its event for null and for an item with an empty name too, so
        // listeners must accept null. HasBooster goes by the name, which is why three calls give
        // three events but only the last one counts as equipped.
        h.EquipBooster(null);                                     // none is equipped and still announced
        Assert.False(h.HasBooster);
        h.EquipBooster(new PlayerInventory { Name = "" });
        Assert.False(h.HasBooster);
        var standard = new PlayerInventory { Name = "Standard Booster", Code = "HB_STD" };
        h.EquipBooster(standard);
        Assert.True(h.HasBooster);
        Assert.Equal(3, equipped.Count);
        Assert.Null(equipped[0]);
        Assert.Same(standard, equipped[2]);
        Assert.True(Logged("event invoked!"));
        h.UnequipBooster();
        Assert.Equal((false, null, 1), (h.HasBooster, h.booster, unequipped));

        Assert.False(h.HasBloodline);
        h.SetBloodline(new() { bloodlineId = "bl-1" });
        Assert.True(h.HasBloodline);
        h.RemoveBloodline();
        Assert.False(h.HasBloodline);
    }

    // ---- teepee: loading -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(10, "", false, FarmRoosterStatus.MaxGrade)]
    [InlineData(10, "", true, FarmRoosterStatus.Deceased)]
    [InlineData(4, "Sprint", false, FarmRoosterStatus.Conditioned)]
    [InlineData(4, "Sprint", true, FarmRoosterStatus.Deceased)]
    [InlineData(4, "", false, FarmRoosterStatus.Normal)]
    [InlineData(9, null, false, FarmRoosterStatus.Normal)]
    public void A_teepee_rooster_loads_with_the_status_of_its_record(int grade, string? conditioning, bool dead, FarmRoosterStatus status)
    {
        // The rows fix the precedence of the status: death outranks both the top grade and
        // conditioning, and null conditioning counts as none. Building names another place on
        // purpose, to show that the rooster's teepee is taken from the record that houses it.
        var record = new XFarmTeepee
        {
            Id = "tp-1", Level = 1, Charge = 3, MaxCharge = 6, ChargeInterval = 1800, LastUpdatedDate = "2024-03-05 6:10:09",
            isDead = dead,
            Rooster = new XFarmTeepeeRooster { Id = "r-1", Grade = grade, Conditioning = conditioning, Building = "elsewhere" },
        };
        var t = new FarmTeepee();
        int announced = 0;
        t.OnInitializeRooster += (_, _) => announced++;
        t.Initialize(record);
        Assert.True(t.HasRooster);
        Assert.Equal((status, "tp-1", 1), (t.rooster!.status, t.rooster.teepee, announced));
        // From 6:10:09 to 7:00:09 is 3000 s. One full interval of 1800 s drops out, 1200 s of the
        // next has run, and 1800 - 1200 = 600 s remain.
        Assert.Equal(600f, t.currentTime);          // 3000 s into an 1800 s charge
    }

    [Fact]
    public void A_teepee_record_without_a_rooster_is_an_empty_teepee_with_no_countdown_and_no_event()
    {
        // The 77 is a marker: finding it unchanged shows that Initialize leaves the countdown
        // alone when no rooster is housed.
        var t = new FarmTeepee { currentTime = 77 };
        int announced = 0;
        t.OnInitializeRooster += (_, _) => announced++;
        t.Initialize(Helper.FromJson<XFarmTeepee>("""{ "Id": "tp-2", "Level": 1, "Charge": 6, "MaxCharge": 6, "ChargeInterval": 1800 }"""));
        Assert.False(t.HasRooster);
        // An empty teepee loaded from a record still holds a rooster object, so code must ask
        // HasRooster and not test for null. The hunger object is likewise present although the
        // record has none.
        Assert.NotNull(t.rooster);
        Assert.Equal((0, 77f), (announced, t.currentTime));
        Assert.NotNull(t.hunger);
        Assert.False(t.HasFeed);
    }

    [Fact]
    public void Hostile_teepee_records_are_clamped_with_a_log_line_and_leave_no_timer_without_a_number()
    {
        var t = new FarmTeepee();
        t.Initialize(new XFarmTeepee
        {
            Id = "tp-x", Level = 0, Charge = -2, MaxCharge = -1, ChargeInterval = -60, LastUpdatedDate = "last tuesday",
            Hunger = new XFarmTeepeeHunger { Feeds = float.NaN, Rate = float.NegativeInfinity, TotalHungerTime = float.NaN },
            Rooster = new XFarmTeepeeRooster { Id = "r-x", Grade = 15, UpgradeCount = -3, HungerStack = -1, Potential = -2, Weight = float.NaN },
        });
        // Level is held at 1 or more, and the counts and the interval at 0 or more. NaN and
        // infinite feed values become 0, since arithmetic on them would spoil every later
        // countdown.
        Assert.Equal((1, 0, 0, 0f), (t.level, t.charge, t.maxCharge, t.interval));
        Assert.Equal((0f, 0f, 0f), (t.hunger.Feeds, t.hunger.Rate, t.hunger.TotalHungerTime));
        var r = t.rooster!;
        Assert.Equal((10, 0, 0, 0, 0f), (r.grade, r.enhanceAttempts, r.hungerStack, r.potential, r.weight));
        // The status follows the clamped grade: 15 is cut to 10, and 10 is the top.
        Assert.Equal(FarmRoosterStatus.MaxGrade, r.status);
        Assert.Equal(0f, t.currentTime);
        Assert.Equal(Clock, FUtility.ParseGeneral(t.lastUpdated));       // an unreadable last update counts from now
        Assert.True(Logged("last update \"last tuesday\" is no time"));
        Assert.True(Logged("grade came as 15"));
        Assert.True(Logged("no charge interval"));

        var charges = new List<int>();
        // Loading clamped both counts to 0, so room for five charges is made here. Without it the
        // task would have nothing to add and the test could not tell an interval of 0 from a full
        // teepee.
        t.charge = 1;
        t.maxCharge = 6;
        t.OnChargeIncreased += (_, c) => charges.Add(c);
        StaticTaskRunner.Start(t.ChargeEnergy());          // an interval of 0 charges nothing, never all at once
        host.RunFor(3, 0.1);
        Assert.Equal((1, 0), (t.charge, charges.Count));
    }

    // ---- teepee: charge ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(5, 1799f)]      // from 5 charges a whole interval from now, however long ago the last update
    [InlineData(3, 599f)]       // below it the running interval goes on: 3000 s into 1800 s
    public void The_charge_task_starts_a_whole_interval_near_full_and_goes_on_with_the_running_one_below(int charge, float afterFirstStep)
    {
        // With two dollar signs a single brace is plain JSON and a doubled one inserts a value;
        // the other JSON templates with inserted values work the same way.
        var t = Teepee($$"""{ "Id": "tp-1", "Level": 1, "Charge": {{charge}}, "MaxCharge": 6, "ChargeInterval": 1800, "LastUpdatedDate": "2024-03-05 6:10:09", "Rooster": { "Id": "r-1", "Grade": 4 } }""");
        var timer = new List<float>();
        t.OnChargeTimerUpdate += (_, s) => timer.Add(s);
        StaticTaskRunner.Start(t.ChargeEnergy());
        // The first step already takes a second off: 1800 - 1 = 1799 for the fresh interval, and
        // 600 - 1 = 599 for the running one.
        Assert.Equal(afterFirstStep, timer.Single());
    }

    [Fact]
    public void Charges_come_one_interval_apart_up_to_the_maximum_and_then_the_last_update_is_now()
    {
        var t = Teepee("""{ "Id": "tp-1", "Level": 1, "Charge": 3, "MaxCharge": 6, "ChargeInterval": 10, "LastUpdatedDate": "2024-03-05 7:00:04", "Rooster": { "Id": "r-1", "Grade": 4 } }""");
        // The last update lies 5 s back in a 10 s interval, so the first charge is due at 5 s and
        // the next two at 15 s and 25 s.
        Assert.Equal(5f, t.currentTime);
        var increased = new List<(int charge, double at)>();
        var maxed = new List<int>();
        t.OnChargeIncreased += (_, c) => increased.Add((c, Seconds));
        t.OnChargeMaxed += (_, c) => maxed.Add(c);
        var task = StaticTaskRunner.Start(t.ChargeEnergy());

        // Runs 15 s beyond the last charge, more than another interval, so a task that went on
        // past the maximum of 6 would show up as a seventh charge or as not done.
        host.RunFor(40, 0.1);
        Assert.Equal([4, 5, 6], increased.Select(i => i.charge));
        Assert.Equal([5.0, 15.0, 25.0], increased.Select(i => Math.Round(i.at)));
        Assert.Equal([6], maxed);
        Assert.True(task.IsDone);
        // The stored last update is the farm time at which the teepee became full, 7:00:34, and
        // not the time at which the run stopped.
        Assert.Equal(Start.AddSeconds(25), FUtility.ParseGeneral(t.lastUpdated));
    }

    [Theory]
    [InlineData(TeepeeFeed.Premium, 2f, true, 900f)]
    [InlineData(TeepeeFeed.Premium, 0f, true, 1800f)]     // the premium feed has run out
    [InlineData(TeepeeFeed.Other, 2f, true, 1800f)]
    [InlineData(TeepeeFeed.Premium, 2f, false, 1800f)]    // no rooster eats it
    public void Upgrading_takes_the_new_levels_interval_halved_while_the_rooster_eats_the_premium_feed(TeepeeFeed food, float feeds, bool rooster, float interval)
    {
        string code = food == TeepeeFeed.Premium ? FarmTeepee.PremiumFeedCode : "TEEPEE_FEED_A";
        // The fragment brings its own leading comma, so leaving the rooster out still gives valid
        // JSON.
        string housed = rooster ? """, "Rooster": { "Id": "r-1" }""" : "";
        var t = Teepee($$"""{ "Id": "tp-1", "Level": 1, "Charge": 3, "MaxCharge": 6, "ChargeInterval": 14400, "LastUpdatedDate": "2024-03-05 7:00:04", "Hunger": { "FeedCode": "{{code}}", "Feeds": {{feeds}}, "Rate": 1 }{{housed}} }""");
        var levels = new List<int>();
        t.OnUpgrade += (_, l) => levels.Add(l);
        t.Upgrade(new XFarmUpgradeSettings { Level = 2, TeepeeInterval = 1800 });
        // The 5 s already elapsed count against the new interval: 900 - 5 = 895 with the premium
        // feed eaten, 1800 - 5 = 1795 otherwise. Halving needs the premium code, feed left and a
        // rooster, and the rows take away one of these at a time.
        Assert.Equal((2, interval, interval - 5), (t.level, t.interval, t.currentTime));
        Assert.Equal([2], levels);
        Assert.True(Logged("elapsed time 00:00:05"));
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# rejects a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum TeepeeFeed { Premium, Other }

    [Fact]
    public void Upgrading_without_a_row_or_with_a_row_of_no_interval_only_raises_the_level()
    {
        var t = Teepee("""{ "Id": "tp-1", "Level": 1, "Charge": 3, "MaxCharge": 6, "ChargeInterval": 14400, "LastUpdatedDate": "2024-03-05 7:00:04", "Rooster": { "Id": "r-1" } }""");
        // 14400 - 5 = 14395 s. Neither upgrade below may disturb it: a null row raises the level
        // by one, and an interval of 0 is logged and the old one kept, so the charge timer never
        // loses its length.
        float countdown = t.currentTime;
        t.Upgrade(null);
        Assert.Equal((2, 14400f, countdown), (t.level, t.interval, t.currentTime));
        t.Upgrade(new XFarmUpgradeSettings { Level = 3, TeepeeInterval = 0 });
        Assert.Equal((3, 14400f, countdown), (t.level, t.interval, t.currentTime));
        Assert.True(Logged("the level 3 interval came as 0"));
    }

    // ---- teepee: feed and hunger ---------------------------------------------------------------------------------

    [Fact]
    public void The_feed_task_announces_an_empty_feed_at_its_start_eats_each_second_and_ends_when_the_feed_is_gone()
    {
        var t = Teepee("""{ "Id": "tp-1", "Level": 1, "Charge": 6, "MaxCharge": 6, "ChargeInterval": 1800, "Hunger": { "FeedCode": "TEEPEE_FEED_A", "Feeds": 1.0, "Rate": 0.4 }, "Rooster": { "Id": "r-1" } }""");
        var events = new List<(string what, float feeds, double at)>();
        t.OnFeedEmpty += (_, _) => events.Add(("empty", t.hunger.Feeds, Seconds));
        t.OnFeedUpdate += (_, h) => events.Add(("update", h.Feeds, Seconds));
        var task = StaticTaskRunner.Start(t.ConsumeFeed());
        host.RunFor(10, 0.1);

        Assert.True(task.IsDone);
        // The first "empty" comes while a full 1.0 is still there, so a listener must read the
        // feed amount and not take the event as proof of hunger.
        Assert.Equal(["empty", "update", "update", "update", "empty"], events.Select(e => e.what));
        // 1.0 falls by 0.4 a step to 0.6, 0.2 and -0.2. The amount is tested before a meal and not
        // after it, so it may end below 0, and the closing event comes a second later, at 3 s.
        // Rounding hides float error.
        Assert.Equal([0.6f, 0.2f, -0.2f], events.Where(e => e.what == "update").Select(e => MathF.Round(e.feeds, 4)));
        Assert.Equal([0.0, 0.0, 1.0, 2.0, 3.0], events.Select(e => Math.Round(e.at)));
        Assert.True(Logged("feed?"));
    }

    [Theory]
    [InlineData(true, 3f, 0, false, FarmTeepeeHungerState.None)]      // fed
    [InlineData(false, 0f, 0, false, FarmTeepeeHungerState.None)]     // nobody to feed
    [InlineData(true, 0f, 0, false, FarmTeepeeHungerState.Caution)]
    [InlineData(true, -0.2f, 0, false, FarmTeepeeHungerState.Caution)]
    [InlineData(true, 0f, 1, false, FarmTeepeeHungerState.Critical)]
    [InlineData(true, 0f, 4, false, FarmTeepeeHungerState.Critical)]
    [InlineData(true, 3f, 2, false, FarmTeepeeHungerState.None)]      // fed again after starving
    [InlineData(true, 0f, 4, true, FarmTeepeeHungerState.Dead)]
    [InlineData(true, 3f, 0, true, FarmTeepeeHungerState.Dead)]
    public void A_teepee_roosters_hunger_state(bool rooster, float feeds, int hungerStack, bool dead, FarmTeepeeHungerState state)
    {
        // Death comes first, whatever the feed. Otherwise a missing rooster or any feed above 0
        // gives None, even with a hunger stack; with the feed gone, a stack of 0 is Caution and 1
        // or more is Critical. The -0.2 row covers the remainder the feed task can leave.
        var t = new FarmTeepee { isDead = dead, hunger = new XFarmTeepeeHunger { Feeds = feeds } };
        t.rooster = new FarmRooster { id = rooster ? "r-1" : "", hungerStack = hungerStack };
        Assert.Equal(state, t.HungerState);
    }

    [Fact]
    public void A_rooster_whose_feed_runs_out_turns_from_fed_to_caution_then_critical_and_dead_as_the_server_reports_it()
    {
        const string head = """ "Id": "tp-1", "Level": 1, "Charge": 6, "MaxCharge": 6, "ChargeInterval": 1800 """;
        var t = Teepee("{" + head + """, "Hunger": { "Feeds": 2, "Rate": 1, "EstimatedHungerTime": "2024-03-05 7:00:11" }, "Rooster": { "Id": "r-1", "HungerStack": 0 } }""");
        var seen = new List<(FarmTeepeeHungerState state, double at)>();
        // Records a state only when it differs from the last one, so the feed events that change
        // nothing leave no entry.
        void Note() { if (seen.Count == 0 || seen[^1].state != t.HungerState) seen.Add((t.HungerState, Seconds)); }
        Note();
        t.OnFeedUpdate += (_, _) => Note();
        t.OnFeedEmpty += (_, _) => Note();
        StaticTaskRunner.Start(t.ConsumeFeed());
        host.RunFor(5, 0.1);
        Assert.Equal([FarmTeepeeHungerState.None, FarmTeepeeHungerState.Caution], seen.Select(s => s.state));
        // Feed 2 at rate 1 drops to 1 in the first step and to 0 one second later, and Caution
        // starts with that update, not with the empty event that follows.
        Assert.Equal(1.0, Math.Round(seen[1].at));
        Assert.Equal(FarmTeepeeHungerState.Caution, t.HungerForecast!.Value.StateAt(Clock));

        // The feed task brings the rooster no further than Caution. Critical and Dead come with a
        // new record, through the hunger stack and the isDead flag, so the same teepee is loaded
        // again here.
        t.Initialize(Helper.FromJson<XFarmTeepee>("{" + head + """, "Hunger": { "Feeds": 0 }, "Rooster": { "Id": "r-1", "HungerStack": 1 } }"""));
        Assert.Equal(FarmTeepeeHungerState.Critical, t.HungerState);
        t.Initialize(Helper.FromJson<XFarmTeepee>("{" + head + """, "isDead": true, "Hunger": { "Feeds": 0 }, "Rooster": { "Id": "r-1", "HungerStack": 2 } }"""));
        Assert.Equal((FarmTeepeeHungerState.Dead, FarmRoosterStatus.Deceased), (t.HungerState, t.rooster!.status));
    }

    [Theory]
    [InlineData(3600, FarmTeepeeHungerState.None, 3600, 46800, 90000)]          // an hour of feed left
    [InlineData(-11 * 3600, FarmTeepeeHungerState.Caution, -39600, 3600, 46800)]
    [InlineData(-13 * 3600, FarmTeepeeHungerState.Critical, -46800, -3600, 39600)]
    [InlineData(-30 * 3600, FarmTeepeeHungerState.Dead, -108000, -64800, -21600)]  // the server has not said so yet
    [InlineData(0, FarmTeepeeHungerState.Caution, 0, 43200, 86400)]              // a moment reached has arrived
    public void The_hunger_forecast_gives_the_moments_of_hunger_critical_and_death_on_the_farm_clock(
        int hungerFromNow, FarmTeepeeHungerState state, int untilHungry, int untilCritical, int untilDead)
    {
        var t = new FarmTeepee { rooster = new FarmRooster { id = "r-1" } };
        t.hunger.EstimatedHungerTime = Start.AddSeconds(hungerFromNow).ToString("yyyy-MM-dd H:mm:ss");
        // Critical lies 12 hours (43200 s) and death 24 hours (86400 s) after hunger. With hunger
        // 3600 s ahead that gives 46800 and 90000. The forecast goes by the clock alone, so it can
        // say Dead while the teepee's own isDead is still false.
        var f = t.HungerForecast!.Value;
        Assert.Equal(state, f.StateAt(Clock));
        Assert.Equal((untilHungry, untilCritical, untilDead),
            ((int)(f.Hungry - Clock).TotalSeconds, (int)(f.Critical - Clock).TotalSeconds, (int)(f.Dead - Clock).TotalSeconds));
    }

    [Theory]
    [InlineData(true, "", false)]
    [InlineData(true, "2024-03-05T07:00:09", true)]     // another form: no forecast, and the log says so
    [InlineData(false, "2024-03-05 7:00:09", false)]    // no rooster, no hunger
    public void No_hunger_forecast_without_a_rooster_or_a_readable_hunger_time(bool rooster, string hungerTime, bool logged)
    {
        var t = new FarmTeepee { rooster = rooster ? new FarmRooster { id = "r-1" } : null };
        // An empty time is an ordinary case and stays out of the log; an unreadable one is logged.
        // Without a rooster the property gives null with no complaint, even for a readable time.
        t.hunger.EstimatedHungerTime = hungerTime;
        Assert.Null(t.HungerForecast);
        Assert.Equal(logged, Logged("is not a server time; no forecast"));
    }

    // ---- teepee: enhancing, equipping, removing ------------------------------------------------------------------

    static EnhanceTable Table() => new()
    {
        enhanceInfo = Enumerable.Range(0, 10).Select(g => new EnhanceAddedStats { agility = 1, strength = 2, toughness = 3, intellect = 4, gameness = 5 }).ToArray(),
    };

    [Theory]
    [InlineData(true, 4, 5, 4, 3)]
    [InlineData(false, 4, 4, 4, 3)]
    [InlineData(true, 9, 10, 1, 0)]     // the last charge; grade 10 is the top
    public void An_enhancement_uses_one_charge_and_reports_the_charges_left_and_the_attempts(bool success, int grade, int newGrade, int charge, int chargeLeft)
    {
        var t = Teepee($$"""{ "Id": "tp-1", "Level": 1, "Charge": {{charge}}, "MaxCharge": 6, "ChargeInterval": 1800, "Rooster": { "Id": "r-1", "Grade": {{grade}}, "UpgradeCount": 3, "A": 10 } }""");
        var used = new List<object?[]>();
        t.OnChargeUse += (_, e) => used.Add(e.Args);
        t.EnhanceRooster(Table(), success);
        // The charge and the attempt are counted whether or not the enhancement succeeds; grade
        // and stats move only on success. In the last row grade 9 uses the tenth and last entry of
        // the table and reaches 10.
        Assert.Equal((newGrade, chargeLeft, 4), (t.rooster!.grade, t.charge, t.rooster.enhanceAttempts));
        // The event carries its numbers by position: charges left first, then total attempts.
        // Listeners depend on that order.
        Assert.Equal(new object?[] { chargeLeft, 4 }, used.Single());
        Assert.Equal(success ? 11 : 10, t.rooster.primaryStats.agility);
        Assert.Equal(newGrade == 10, t.rooster.status == FarmRoosterStatus.MaxGrade);
    }

    [Fact]
    public void An_enhancement_without_a_charge_or_a_rooster_never_goes_below_nothing()
    {
        var t = Teepee("""{ "Id": "tp-1", "Level": 1, "Charge": 0, "MaxCharge": 6, "ChargeInterval": 1800, "Rooster": { "Id": "r-1" } }""");
        t.EnhanceRooster(Table(), true);
        // The record gives no grade, which loads as 1, and it stays 1 although success was passed:
        // with 0 charges the call is logged and changes neither number.
        Assert.Equal((0, 1), (t.charge, t.rooster!.grade));
        Assert.True(Logged("did not hold"));

        var empty = Teepee("""{ "Id": "tp-2", "Level": 1, "Charge": 4, "MaxCharge": 6, "ChargeInterval": 1800 }""");
        int used = 0;
        empty.OnChargeUse += (_, _) => used++;
        empty.EnhanceRooster(Table(), true);
        // Without a rooster no charge is spent and no event raised, even though four charges are
        // available.
        Assert.Equal((4, 0), (empty.charge, used));
    }

    [Fact]
    public void Emptying_a_teepee_takes_the_rooster_out_and_its_id_with_it()
    {
        var t = Teepee("""{ "Id": "tp-1", "Level": 1, "Charge": 2, "MaxCharge": 6, "ChargeInterval": 1800, "isDead": true, "Rooster": { "Id": "r-1" } }""");
        // Holds the rooster object as a list elsewhere might. Emptying sets the teepee's reference
        // to null and also blanks the id on the object itself, so such a holder can see that the
        // rooster is gone.
        var listed = t.rooster!;
        int removed = 0;
        t.OnRoosterRemoved += (_, _) => removed++;
        t.EmptyTeepee();
        Assert.Equal((false, false, null, "", 1), (t.HasRooster, t.isDead, t.rooster, listed.id, removed));
        Assert.Equal(FarmTeepeeHungerState.None, t.HungerState);

        var farm = new FarmBuildingCollections();
        farm.teepees.Initialize([Helper.FromJson<XFarmTeepee>("""{ "Id": "tp-1", "Rooster": { "Id": "r-1" } }""")!]);
        Assert.Equal(0, farm.teepees.EmptyTeepees);
        // The collection's count follows the building's present state; no new Initialize is needed
        // after a teepee is emptied.
        farm.teepees.Buildings[0].EmptyTeepee();
        Assert.Equal(1, farm.teepees.EmptyTeepees);
    }

    [Fact]
    public void Feed_and_supplement_items_are_equipped_with_their_events_and_none_is_ignored()
    {
        var t = new FarmTeepee();
        var feeds = new List<PlayerInventory>();
        var supplements = new List<PlayerInventory>();
        t.OnFeedEquipped += (_, i) => feeds.Add(i);
        t.OnSupplementEquipped += (_, i) => supplements.Add(i);
        // Null is dropped here without an event, unlike EquipBooster on the hatchery, so these
        // listeners never receive null from the two setters.
        t.SetFeed(null);
        t.SetSupplement(null);
        Assert.Equal((0, 0, false), (feeds.Count, supplements.Count, t.HasSupplement));

        var feed = new PlayerInventory { Name = "Teepee Feed", Code = "TEEPEE_FEED_A" };
        var supplement = new PlayerInventory { Name = "Vitamins", Code = "TEEPEE_SUP_A" };
        t.SetFeed(feed);
        t.SetSupplement(supplement);
        Assert.Equal((feed, supplement, true), (t.feed, t.supplement, t.HasSupplement));
        Assert.Equal([feed], feeds);
        Assert.Equal([supplement], supplements);
        t.Unequipsupplement();
        // Unequipping clears the supplement without raising the equipped event, so the count stays
        // at the one real item.
        Assert.Equal((false, 1), (t.HasSupplement, supplements.Count));
    }

    [Theory]
    [InlineData(6, new[] { 3, 8 }, 3)]
    [InlineData(7, new[] { 3, 8 }, 8)]
    [InlineData(10, new[] { 3, 8 }, 8)]
    [InlineData(7, new[] { 3 }, 0)]          // the pair is short: no bonus, no index fault
    [InlineData(2, new int[0], 0)]
    public void A_special_supplements_bonus_depends_on_the_roosters_grade(int grade, int[] values, int bonus)
    {
        // The values are a pair: the first applies up to grade 6, the second from grade 7. With
        // grade 7 and a single value the second is missing, and the result is 0.
        var t = new FarmTeepee { rooster = new FarmRooster { id = "r-1", grade = grade } };
        Assert.Equal(bonus, t.GetSpecialSupplementValue(values));
    }

    // ---- farm house and brooder ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(2, 40, 144, 2, 40, 144)]
    [InlineData(1, 0, 0, 1, 0, 0)]               // a balance of 0 is a balance
    [InlineData(3, 150, 144, 3, 150, 144)]       // the server's count is kept as it is
    [InlineData(0, -5, -1, 1, 0, 0)]             // no level and negative counts
    public void The_farm_house_carries_the_farm_level_and_the_players_breeding_points(int level, int energy, int max, int readLevel, int readEnergy, int readMax)
    {
        var house = new FarmHouse();
        house.Initialize(new XFarmMain { Id = "fh-1", Name = "Farm House", Level = level, X = 10, Y = 11, Energy = energy, MaxEnergy = max });
        Assert.Equal(("fh-1", "Farm House", 10, 11, FarmObjectType.FarmHouse), (house.id, house.name, house.xPos, house.yPos, house.type));
        // Level is raised to at least 1 and negative points to 0, but energy is not capped by its
        // maximum: 150 of 144 stays 150.
        Assert.Equal((readLevel, readEnergy, readMax), (house.level, house.energy, house.maxEnergy));

        int upgraded = 0;
        house.OnUpgrade += (_, l) => upgraded = l;
        house.Upgrade(new XFarmUpgradeSettings { Level = readLevel + 1 });
        // Upgrading takes the level from the row, announces it and leaves the player's points as
        // they were.
        Assert.Equal((readLevel + 1, readLevel + 1, readEnergy), (house.level, upgraded, house.energy));
    }

    [Theory]
    [InlineData(1, "2", 200, 2)]
    [InlineData(3, "null", 600, 0)]
    [InlineData(7, "-4", 200, 0)]        // a level outside the table holds as level 1
    public void A_brooder_reads_its_bloodline_and_session_and_holds_its_levels_capacity(int level, string appraisals, int capacity, int count)
    {
        var b = new FarmBrooder();
        // The record's own Capacity of 5 is a decoy: the expected 200 and 600 follow from the
        // level, and level 7 falls back to the 200 of level 1. A null or negative appraisal count
        // reads as 0.
        b.Initialize(Helper.FromJson<XFarmBrooder>($$"""{ "Id": "br-1", "Type": "t-brood", "Level": {{level}}, "Name": "Brooder", "X": 7, "Y": 7, "SelectedBloodlineId": "bl-1", "Capacity": 5, "Session": { "s0": 1, "s1": 2, "hen": 4 }, "AppraisalCount": {{appraisals}} }"""));
        Assert.Equal(("br-1", "bl-1", FarmObjectType.Brooder), (b.id, b.selectedBloodline, b.type));
        // The session total is the sum of its three entries, 1 + 2 + 4 = 7.
        Assert.Equal((capacity, count, 7), (b.Capacity, b.appraisalCount, b.session!.GetTotal()));
    }
}
