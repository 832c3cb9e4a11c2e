using Engine;
using Talonvale.Farm;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;

namespace Game.Tests.Farm;

/// <summary>
/// The brooder model: yields, the growing batch's countdown, hatchling growth and feed consumption on the farm clock
/// (driven by the engine's manual clock), the automatic bloodline switch, and hostile replies.
/// </summary>
[Collection("FarmStatics")]
public sealed class FarmBrooderModelTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<string> log = new();
    readonly Action<LogEntry> listen;
    readonly SOFarmAppraisal model = new();
    /// <summary>The bloodline switches the model asked the server for, each with its held reply.</summary>
    readonly List<(string Id, Action<XFarmResponse<string>>? Reply)> switches = new();

    public FarmBrooderModelTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        FGameData.gameInfo = null;
        StaticTaskRunner.runner = null;
        listen = e => { lock (log) log.Add(e.Message); };
        Log.Logged += listen;
        model.SelectBloodlineOnServer = (id, reply) => switches.Add((id, reply));
        StartClock();
    }

    public void Dispose()
    {
        Log.Logged -= listen;
        StaticTaskRunner.StopAll();
        FGameData.gameInfo = null;
        StaticTaskRunner.runner = null;
        host.Dispose();
    }

    sealed class HeldTimeReply : IFarmServerTime
    {
        public Action<string?>? Reply;
        public void GetServerTime(Action<string?> reply) => Reply = reply;
    }

    void StartClock()
    {
        var api = new HeldTimeReply();
        FGameData.InitializeGameInfo(new SOFarmData(), api);
        api.Reply!("2024-03-05 7:04:09");
    }

    static XFarmBrooderYieldBatch Batch(string bloodline, int ready, int pending, int death = 0, float elapsed = 0, string? id = null, string? updated = null) =>
        new() { Id = id ?? "bt-" + bloodline, BloodlineId = bloodline, Ready = ready, Pending = pending, Death = death, ElapsedTime = elapsed, LastUpdated = updated };

    static XFarmResponse<XFarmBrooderYieldData> Yield(float rate, params XFarmBrooderYieldBatch[] batches) => new()
    {
        Success = true,
        Data = new XFarmBrooderYieldData
        {
            List = batches, Rate = rate,
            TotalReady = batches.Sum(b => b?.Ready ?? 0), TotalPending = batches.Sum(b => b?.Pending ?? 0), TotalDeaths = batches.Sum(b => b?.Death ?? 0),
        },
    };

    static XFarmBrooderFeed Feed(float feeds, float rate) => new() { FeedCode = "BROODER_NORMAL_FEED_10000", Feeds = feeds, Rate = rate };

    bool Logged(string part) { lock (log) return log.Any(l => l.Contains(part)); }

    // ---------------------------------------------------------------- countdown arithmetic (single precision)

    [Theory]
    [InlineData(2f, 750f, 225f, 300f)]        // a quarter of the way through a 300 s hatchling
    [InlineData(1f, 1200f, 600f, 600f)]       // a whole number of periods: the full countdown
    [InlineData(1f, 1500f, 300f, 600f)]
    [InlineData(0.5f, 0f, 1200f, 1200f)]
    [InlineData(3f, 599f, 200f / 600f, 200f)]
    [InlineData(2f, float.NaN, 300f, 300f)]   // an elapsed time that is no number counts as none
    [InlineData(2f, -150f, 300f, 300f)]
    // No rate: nothing grows, and neither value is infinite or NaN.
    [InlineData(0f, 750f, 0f, 0f)]
    [InlineData(-1f, 750f, 0f, 0f)]
    [InlineData(float.NaN, 750f, 0f, 0f)]
    [InlineData(1e-40f, 750f, 0f, 0f)]
    public void Time_to_the_next_hatchling_from_elapsed_growth_and_rate(float rate, float elapsed, float expected, float perHatchling)
    {
        float left = FarmBrooderYieldData.SetCurrentTime(out float spH, elapsed, rate, isConstantTime: true);
        Assert.Equal(perHatchling, spH, 4);
        Assert.Equal(expected, left, 4);
        Assert.True(float.IsFinite(left) && float.IsFinite(spH));
    }

    // ---------------------------------------------------------------- growth

    public static TheoryData<float, float, int, float, double, int, int, int, float> GrowthCases => new()
    {
        // rate, elapsed, queued, feed, seconds run → ready moved, queued left, growth seconds raised, countdown
        { 60f, 0f, 3, 100f, 35, 3, 0, 30, 10f },      // one hatchling each 10 s; the task ends with the batch
        { 60f, 300f, 2, 100f, 25, 2, 0, 15, 10f },    // half grown: the first comes after 5 s
        { 60f, 0f, 3, 100f, 15.5, 1, 2, 16, 4f },     // mid-way: one moved, the countdown on the next
        { 60f, 0f, 3, 0f, 35, 0, 3, 0, 10f },         // no feed: stands still, keeps its computed countdown
        { 60f, 0f, 3, -2f, 35, 0, 3, 0, 10f },
        { 0f, 0f, 3, 100f, 35, 0, 3, 0, 0f },         // no rate: nothing becomes ready at once
    };

    [Theory]
    [MemberData(nameof(GrowthCases))]
    public void Hatchlings_grow_one_at_a_time_while_feed_lasts(float rate, float elapsed, int queued, float feed,
        double seconds, int moved, int left, int growthSeconds, float countdown)
    {
        model.UpdateBrooderYield(Yield(rate, Batch("bl-1", 4, queued, elapsed: elapsed)));
        model.feedData.feed = Feed(feed, 0f);
        int ready = 0;
        var ticks = new List<(float Left, float PerHatchling)>();
        model.OnHatchlingReady += (s, _) => { Assert.Same(model, s); ready++; };
        model.OnGrowingHatchlings += (_, e) => ticks.Add(((float)e.Args[0]!, (float)e.Args[1]!));

        var task = StaticTaskRunner.Start(model.GrowCurrentYield());
        host.RunFor(seconds, 0.1);

        Assert.Equal(moved, ready);
        Assert.Equal(left, model.currentYield.queued);
        Assert.Equal(growthSeconds, ticks.Count);
        Assert.Equal(countdown, model.currentTime, 3);
        Assert.Equal(4 + moved, model.yieldData.totalReady);
        Assert.Equal(queued - moved, model.yieldData.totalQueued);
        Assert.Equal(4 + moved, model.selectedBloodlineData.totalReady);
        Assert.Equal(queued - moved, model.selectedBloodlineData.totalQueued);
        Assert.Equal(left == 0 || feed <= 0 || rate <= 0, task.IsDone);
        Assert.All(ticks, t => Assert.True(float.IsFinite(t.Left) && t.PerHatchling > 0));
        if (ticks.Count > 1) Assert.Equal(ticks[0].Left - 1, ticks[1].Left, 3);
    }

    [Fact]
    public void Growth_counts_farm_seconds_so_a_slowed_game_does_not_slow_it()
    {
        model.UpdateBrooderYield(Yield(60f, Batch("bl-1", 0, 5)));
        model.feedData.feed = Feed(100f, 0f);
        int ready = 0;
        model.OnHatchlingReady += (_, _) => ready++;
        StaticTaskRunner.Start(model.GrowCurrentYield());
        host.Runtime.Time.TimeScale = 0.25;
        host.RunFor(25, 0.1);
        Assert.Equal(2, ready);
    }

    [Fact]
    public void Growth_stops_when_the_feed_runs_out_and_the_feed_task_says_so()
    {
        model.UpdateBrooderYield(Yield(60f, Batch("bl-1", 0, 5)));
        model.UpdateBrooderFeed(new XFarmResponse<XFarmBrooderFeed> { Success = true, Data = Feed(5f, 1f) });
        int ready = 0, emptied = 0, growthSeconds = 0;
        model.OnHatchlingReady += (_, _) => ready++;
        model.OnGrowingHatchlings += (_, _) => growthSeconds++;
        model.feedData.OnFeedEmpty += (s, _) => { Assert.Same(model.feedData, s); emptied++; };

        // As the panel starts them: the feed task, then the growth task.
        var feedTask = StaticTaskRunner.Start(model.feedData.ConsumeFeed());
        var growth = StaticTaskRunner.Start(model.GrowCurrentYield());
        host.RunFor(12, 0.1);

        Assert.True(feedTask.IsDone);
        Assert.True(growth.IsDone);
        Assert.Equal(1, emptied);
        Assert.Equal(0, ready);                 // 10 s per hatchling, feed for 5
        Assert.InRange(growthSeconds, 5, 6);
        Assert.Equal(10f - growthSeconds, model.currentTime, 3);
        Assert.Equal(5, model.currentYield.queued);
    }

    [Fact]
    public void Growth_ends_at_once_when_no_batch_has_hatchlings_queued()
    {
        model.UpdateBrooderYield(Yield(60f, Batch("bl-1", 7, 0)));
        model.feedData.feed = Feed(100f, 0f);
        model.currentTime = 42f;
        var task = StaticTaskRunner.Start(model.GrowCurrentYield());
        Assert.True(task.IsDone);
        Assert.Equal(42f, model.currentTime);
    }

    // ---------------------------------------------------------------- feed consumption

    [Theory]
    [InlineData(0.05f, 0f, 5.0, true, new[] { 0.011f, -0.028f })]     // rate 0 eats 0.039 a second, and may go below 0
    [InlineData(1f, 0.5f, 5.0, true, new[] { 0.5f, 0f })]
    [InlineData(3f, 0.5f, 3.5, false, new[] { 2.5f, 2f, 1.5f })]      // still eating
    [InlineData(0f, 0.5f, 5.0, false, new float[0])]                  // nothing to eat: ends silently
    [InlineData(float.NaN, 0.5f, 5.0, false, new float[0])]           // an amount that is no number is none
    [InlineData(0.05f, -1f, 5.0, true, new[] { 0.011f, -0.028f })]    // a rate below 0 is none, so the idle rate
    public void Feed_is_eaten_each_farm_second_until_none_is_left(float feeds, float rate, double seconds, bool empties, float[] left)
    {
        model.feedData.UpdateFeed(Feed(feeds, rate));
        var seen = new List<float>();
        int emptied = 0;
        model.feedData.OnFeedConsume += (s, f) => { Assert.Same(model.feedData, s); seen.Add(f); };
        model.feedData.OnFeedEmpty += (_, _) => emptied++;

        var task = StaticTaskRunner.Start(model.feedData.ConsumeFeed());
        host.RunFor(seconds, 0.1);

        Assert.Equal(left.Length, seen.Count);
        for (int i = 0; i < left.Length; i++) Assert.Equal(left[i], seen[i], 5);
        Assert.Equal(empties ? 1 : 0, emptied);
        Assert.Equal(empties || left.Length == 0, task.IsDone);
    }

    [Fact]
    public void A_new_feed_record_is_announced_and_its_expiry_read_in_the_server_form()
    {
        int added = 0;
        model.feedData.OnFeedAdd += (s, _) => { Assert.Same(model.feedData, s); added++; };
        var feed = Feed(10f, 0.5f);
        feed.EstimatedHungerTime = "2024-03-05 9:04:09";
        model.UpdateBrooderFeed(new XFarmResponse<XFarmBrooderFeed> { Success = true, Data = feed });
        Assert.Equal(1, added);
        Assert.Equal(new DateTime(2024, 3, 5, 9, 4, 9), model.feedData.FeedExpiry);

        // Hostile: no record keeps the old one; a time in another form is named and reads as long passed.
        model.UpdateBrooderFeed(new XFarmResponse<XFarmBrooderFeed> { Success = true, Data = null });
        Assert.Same(feed, model.feedData.feed);
        Assert.Equal(1, added);
        var odd = Feed(-4f, float.PositiveInfinity);
        odd.EstimatedHungerTime = "2024-03-05T09:04:09Z";
        model.feedData.UpdateFeed(odd);
        Assert.Equal(0f, model.feedData.feed.Feeds);
        Assert.Equal(0f, model.feedData.feed.Rate);
        Assert.Equal(DateTime.MinValue, model.feedData.FeedExpiry);
        Assert.True(Logged("is not a server time"));
        Assert.True(Logged("feed left came as -4"));
    }

    // ---------------------------------------------------------------- the selected bloodline

    [Fact]
    public void A_reply_with_batches_follows_the_servers_first_batch_and_its_countdown()
    {
        model.UpdateBrooderYield(Yield(2f,
            Batch("bl-2", 3, 6, elapsed: 750f, updated: "2024-03-05 7:00:00"),
            Batch("bl-1", 5, 0, death: 1, updated: "2024-03-05 6:00:00"),
            Batch("bl-2", 1, 2, death: 2, id: "bt-2b")));

        Assert.Empty(switches);
        Assert.Equal("bl-2", model.yieldData.selectedBloodline);
        Assert.Equal("2024-03-05 7:00:00", model.yieldData.lastUpdated);
        Assert.Equal(225f, model.currentTime);
        Assert.Equal(300f, model.boostedRate);
        // The selected bloodline's totals over both its batches, carried by its first batch with hatchlings queued.
        var sel = model.selectedBloodlineData;
        Assert.Equal(("bt-bl-2", 4, 8, 2), (sel.id, sel.totalReady, sel.totalQueued, sel.totalDeceased));
        // The growing batch carries its own counts as totals.
        var cur = model.currentYield;
        Assert.Equal(("bt-bl-2", 6, 3, 6), (cur.id, cur.queued, cur.totalReady, cur.totalQueued));
    }

    public static TheoryData<string, string[], string?> SwitchCases => new()
    {
        // selected bloodline (first batch) with only ready hatchlings → the first bloodline with some queued
        { "only ready, another queued", ["bl-1:5:0", "bl-2:0:4", "bl-3:0:2"], "bl-2" },
        { "only ready, the queued one later", ["bl-1:5:0", "bl-3:1:0", "bl-3:0:3"], "bl-3" },
        // nothing queued anywhere: no request
        { "nothing queued", ["bl-1:5:0", "bl-2:2:0"], null },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void A_selected_bloodline_with_nothing_queued_asks_the_server_to_grow_the_first_that_has(string _, string[] batches, string? asked)
    {
        var list = batches.Select((b, i) => b.Split(':')).Select((p, i) => Batch(p[0], int.Parse(p[1]), int.Parse(p[2]), id: $"bt-{i}")).ToArray();
        int setRaised = 0;
        model.OnSetBloodline += (s, _) => { Assert.Same(model, s); setRaised++; };
        model.currentTime = 99f;

        model.UpdateBrooderYield(Yield(2f, list));

        Assert.Equal("bl-1", model.yieldData.selectedBloodline);
        // Its totals read 0 although it has ready hatchlings: no batch of it has any queued.
        Assert.Equal((null, 0, 0), (model.selectedBloodlineData.bloodlineId, model.selectedBloodlineData.totalReady, model.selectedBloodlineData.totalQueued));
        Assert.Null(model.currentYield.id);             // nothing of the selection grows: the growing batch stays as it was
        if (asked == null)
        {
            Assert.Empty(switches);
            Assert.Equal(99f, model.currentTime);
            return;
        }
        Assert.Equal(asked, Assert.Single(switches).Id);
        Assert.Equal(0, setRaised);                     // not before the reply

        switches[0].Reply!(new XFarmResponse<string> { Success = false, Message = "refused" });   // applied whatever its Success
        Assert.Equal(1, setRaised);
        Assert.Equal("bl-1", model.yieldData.selectedBloodline);    // the next yield reply brings the server's order
        Assert.Equal(300f, model.currentTime);
        Assert.Equal(300f, model.boostedRate);
    }

    [Fact]
    public void The_players_choice_of_bloodline_is_followed_and_growth_takes_it()
    {
        model.UpdateBrooderYield(Yield(60f, Batch("bl-1", 1, 2), Batch("bl-2", 0, 3, elapsed: 300f)));
        model.feedData.feed = Feed(100f, 0f);
        model.SetBloodline("bl-2");

        Assert.Empty(switches);
        Assert.Equal("bl-2", model.yieldData.selectedBloodline);
        Assert.Equal(("bl-2", 3), (model.currentYield.bloodlineId, model.currentYield.queued));
        Assert.Equal(5f, model.currentTime);

        int ready = 0;
        model.OnHatchlingReady += (_, _) => ready++;
        StaticTaskRunner.Start(model.GrowCurrentYield());
        host.RunFor(6, 0.1);
        Assert.Equal(1, ready);
        Assert.Equal((1, 2), (model.selectedBloodlineData.totalReady, model.selectedBloodlineData.totalQueued));

        // A choice with only ready hatchlings sends the switch for the first bloodline with some queued.
        model.SetBloodline("bl-9");
        Assert.Equal("bl-1", Assert.Single(switches).Id);
    }

    // ---------------------------------------------------------------- replies and lookups

    [Fact]
    public void A_reply_without_batches_updates_only_the_totals()
    {
        model.UpdateBrooderYield(Yield(2f, Batch("bl-1", 1, 4, elapsed: 750f)));
        var batches = model.yieldData.breedBatches;
        model.UpdateBrooderYield(new XFarmResponse<XFarmBrooderYieldData>
        {
            Success = true, Data = new XFarmBrooderYieldData { List = [], Rate = 9f, TotalReady = 7, TotalPending = 8, TotalDeaths = 9 },
        });
        Assert.Same(batches, model.yieldData.breedBatches);
        Assert.Equal((2f, "bl-1", 225f), (model.yieldData.rate, model.yieldData.selectedBloodline, model.currentTime));
        Assert.Equal((7, 8, 9), (model.yieldData.totalReady, model.yieldData.totalQueued, model.yieldData.totalDeath));
    }

    [Theory]
    [InlineData("2024-03-05 6:00:00", "2024-03-05 7:00:00", "2024-03-05 7:00:00")]    // the first batch with hatchlings queued
    [InlineData(null, "", "clock")]                                                     // its time missing: the farm clock's
    [InlineData(null, "2024-03-05T07:00:00Z", "clock")]                                 // in another form: likewise, named in the log
    public void The_yields_time_is_the_growing_batchs(string? first, string? second, string expected)
    {
        model.UpdateBrooderYield(Yield(1f, Batch("bl-1", 2, 0, updated: first), Batch("bl-2", 0, 1, updated: second)));
        Assert.Equal(expected == "clock" ? FGameData.gameInfo!.GameTime : expected, model.yieldData.lastUpdated);
        Assert.Equal(second is { Length: > 0 } && expected == "clock", Logged("is not a server time"));

        model.UpdateBrooderYield(Yield(1f, Batch("bl-1", 2, 0, updated: "2024-03-05 5:00:00"), Batch("bl-2", 3, 0, updated: "2024-03-05 6:00:00")));
        Assert.Equal("2024-03-05 6:00:00", model.yieldData.lastUpdated);    // none queued: the last batch's
    }

    [Fact]
    public void Hostile_yield_replies_change_nothing_or_are_clamped_with_a_log_line()
    {
        model.UpdateBrooderYield(Yield(2f, Batch("bl-1", 1, 4)));
        var before = model.yieldData;

        model.UpdateBrooderYield(null);
        model.UpdateBrooderYield(new XFarmResponse<XFarmBrooderYieldData> { Success = false, Message = "refused" });
        Assert.Same(before, model.yieldData);
        Assert.Equal(4, model.yieldData.totalQueued);
        Assert.True(Logged("carries no data"));

        // A missing list counts as none: only the totals, clamped.
        model.UpdateBrooderYield(new XFarmResponse<XFarmBrooderYieldData>
        {
            Success = true, Data = new XFarmBrooderYieldData { List = null, TotalPending = -3, TotalReady = 2, TotalDeaths = -1 },
        });
        Assert.Equal((2, 0, 0), (model.yieldData.totalReady, model.yieldData.totalQueued, model.yieldData.totalDeath));
        Assert.Single(model.yieldData.breedBatches);
        Assert.True(Logged("no batch list"));

        // Empty entries left out; counts below 0, elapsed times and rates that are no number read as 0.
        var bad = Batch("bl-2", -5, 3, death: -1, elapsed: float.NaN);
        model.UpdateBrooderYield(Yield(float.NaN, null!, bad));
        var kept = Assert.Single(model.yieldData.breedBatches);
        Assert.Equal((0, 3, 0, 0f), (kept.Ready, kept.Pending, kept.Death, kept.ElapsedTime));
        Assert.Equal(0f, model.yieldData.rate);
        Assert.Equal((0f, 0f), (model.currentTime, model.boostedRate));
        Assert.True(Logged("an empty batch"));
        Assert.True(Logged("ready came as -5"));
    }

    [Fact]
    public void Bloodline_totals_and_the_bloodlines_with_yields()
    {
        model.UpdateBrooderYield(Yield(1f,
            Batch("bl-1", 2, 0, id: "a"), Batch("bl-2", 0, 0, death: 4, id: "b"), Batch("bl-3", 0, 5, id: "c"),
            Batch("bl-1", 1, 3, id: "d"), Batch("bl-2", 0, 0, death: 1, id: "e")));
        var y = model.yieldData;

        Assert.Equal(["bl-1", "bl-3"], y.GetBloodlinesWithYields().Select(b => b.bloodlineId));    // deaths only: dropped
        var any = y.GetBloodlineTotalHatchlings("bl-1", hasPendingOnly: false);
        var pending = y.GetBloodlineTotalHatchlings("bl-1", hasPendingOnly: true);
        Assert.Equal(("a", 3, 3), (any.id, any.totalReady, any.totalQueued));
        Assert.Equal(("d", 3, 3), (pending.id, pending.totalReady, pending.totalQueued));
        var none = y.GetBloodlineTotalHatchlings("bl-2", hasPendingOnly: true);
        Assert.Equal((null, 0), (none.id, none.totalDeceased));
        Assert.Null(y.GetBatch("bl-9"));
        Assert.Equal("c", y.GetBatchWithPending("bl-3")!.Id);
    }

    // ---------------------------------------------------------------- room, bars and the brooder's state

    [Theory]
    [InlineData(600, 600, 20, 0, 1f)]         // over full: no room, never below 0
    [InlineData(600, 100, 50, 450, 0.25f)]
    [InlineData(0, 5, 1, 0, 0f)]              // no capacity: no room and an empty bar, not NaN
    [InlineData(-5, 0, 0, 0, 0f)]
    [InlineData(800, 0, 0, 800, 0f)]
    public void Free_space_and_fill_of_the_brooders(int capacity, int queued, int ready, int free, float fill)
    {
        model.capacity = capacity;
        model.yieldData.totalQueued = queued;
        model.yieldData.totalReady = ready;
        Assert.Equal(free, model.FreeSpace);
        Assert.Equal(fill, model.FillShare, 4);
    }

    [Theory]
    [InlineData(3, 1, 0.25f)]
    [InlineData(0, 0, 0f)]          // no hatchlings: an empty growth bar, not NaN
    [InlineData(0, 4, 1f)]
    public void Share_of_ready_hatchlings(int queued, int ready, float share)
    {
        model.yieldData.totalQueued = queued;
        model.yieldData.totalReady = ready;
        Assert.Equal(share, model.yieldData.ReadyShare, 4);
    }

    [Theory]
    [InlineData(150f, 300f, 0.5f)]
    [InlineData(5f, 0f, 0f)]        // no seconds per hatchling: an empty radial timer, not NaN
    [InlineData(float.NaN, 300f, 0f)]
    public void Share_of_the_countdown_left(float left, float perHatchling, float share) =>
        Assert.Equal(share, SOFarmAppraisal.CountdownShare(left, perHatchling), 4);

    [Fact]
    public void A_brooders_session_count_and_capacity_then_clearing_and_unloading()
    {
        var brooder = new FarmBrooder();
        brooder.Initialize(new XFarmBrooder
        {
            Id = "br-1", Level = 3, Session = new XFarmBrooderSession { s0 = 1, s2 = 2, hen = 3 }, AppraisalCount = 2,
        });
        model.SetBrooderData(brooder);
        Assert.True(model.HasSession);
        Assert.Equal((2, 600, 6), (model.appraisalCount, model.capacity, model.sessionData!.GetTotal()));

        brooder.session = null;
        model.SetBrooderData(brooder);
        Assert.False(model.HasSession);
        model.SetBrooderData(null);                 // no brooder: nothing changes
        Assert.Equal(600, model.capacity);

        model.claimData.claimed.Set(1, 2, 3, 4, -5);
        model.claimData.sold.Set(6, 7, 0, 0, 0, 0, 1);
        Assert.Equal((1, 0), (model.claimData.claimed.s1, model.claimData.claimed.s5));
        Assert.Equal((6, 7, 1), (model.claimData.sold.hen, model.claimData.sold.unfit, model.claimData.sold.s5));

        int heard = 0;
        model.OnHatcheryBreed += (s, _) => { Assert.Same(model, s); heard++; };
        model.RaiseOnHatcheryBreed();
        model.UpdateBrooderYield(Yield(2f, Batch("bl-1", 1, 4)));
        model.appraisedHatchlings = 5;
        var oldFeed = model.feedData;

        model.ClearData();
        Assert.Equal((0, 0, 0f, 0f, 0), (model.appraisedHatchlings, model.capacity, model.currentTime, model.boostedRate, model.appraisalCount));
        Assert.Empty(model.yieldData.breedBatches);
        Assert.NotSame(oldFeed, model.feedData);
        Assert.False(model.HasSession);
        Assert.Equal(0, model.claimData.sold.hen);

        model.RaiseOnHatcheryBreed();
        model.Unload();
        model.RaiseOnHatcheryBreed();               // nobody listens any more
        Assert.Equal(2, heard);
    }
}
