/*
 * Drives the data loader against the devserver and checks both the resulting game state and the
 * requests the server recorded. The constructor resets the server, loads the global UI scene,
 * takes the game data and its loader from there and signs in; each test then calls the loader and
 * pumps the host until a reply has been handled. Game time is moved separately in big steps, which
 * is how the ten-minute poll is reached quickly. The server is shared by the test collection, so
 * its state is reset before and after each test.
 */
using Engine;
using VORNClassification;

namespace Integration.Tests;

/// <summary>The data loader against the devserver: the ten-minute event poll on the manual clock, the on-demand loads and their failures.</summary>
[Collection(DevServerCollection.Name)]
public sealed class DataLoaderTests : IDisposable
{
    readonly DevServer server;
    readonly HeadlessHost host = Net.Host();
    readonly GameData data;
    readonly DataController loader;
    /// <summary>
    /// Set by SignIn in the constructor, before a test body runs, and replaced when a test signs in
    /// again.
    /// </summary>
    KarselApiHandler client = null!;

    public DataLoaderTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        host.Scenes.Register("MainMenu", _ => new GameObject("MenuRoot"));
        // The game data instance is read after this scene has loaded and the host has stepped
        // once, so the order of these lines matters.
        host.LoadScene(GameScenes.GlobalUI);
        host.Step();
        data = GameData.Instance!;
        data.msgToken = ["Token Expired"];
        loader = data.Controller!;
        SignIn("tester", "tester123", "acc-1001");
    }

    public void Dispose()
    {
        host.Dispose();
        server.Reset();
    }

    /// <summary>
    /// Gets a token over plain HTTP, then gives the same new client to the loader and the net
    /// manager and the same token to the account, so that they agree on who is signed in. The
    /// request log is cleared last, which makes the counts in a test start at zero after its latest
    /// sign-in.
    /// </summary>
    void SignIn(string user, string password, string accountId)
    {
        string token = server.Login(user, password);
        client = new KarselApiHandler(server.ApiBase, Net.Component("rest"));
        client.Authenticate(accountId, token);
        loader.Api = client;
        NetManager.Instance!.ApiHandler = client;
        data.Account!.AccountID = accountId;
        data.Account.UserToken = token;
        server.ClearRequests();
    }

    void Pump(Func<bool> until, string what, double seconds = 10) => Assert.True(host.PumpUntil(until, seconds), what);

    /// <summary>
    /// Counts logged requests whose URL is this path followed by a query string. The "?" keeps
    /// longer paths out: "/v1/events" does not count "/v1/events/x?id=1".
    /// </summary>
    int Saw(string path) => server.Requests().Count(r => r.Url.StartsWith(path + "?", StringComparison.Ordinal));

    /// <summary>
    /// Also true before anything has been sent, so waits usually pair it with a request count or a
    /// change in the data.
    /// </summary>
    bool Idle => client.RequestDispatcher!.Requests.Count == 0;

    /// <summary>Game time passes in big steps (the poll runs on game time); no reply is waited for.</summary>
    void Advance(double seconds) => host.RunFor(seconds, 0.5);

    [Fact]
    public void The_poll_asks_for_events_every_ten_minutes_and_three_quick_calls_leave_one_poll()
    {
        loader.AutoDerby();
        Assert.True(loader.IsPolling);
        Advance(599);
        Assert.Equal(0, Saw("/v1/events"));
        // 599 + 1.5 = 600.5 seconds, just past the 600-second interval.
        Advance(1.5);
        Pump(() => Saw("/v1/events") == 1 && !loader.isGettingEvents, "the poll did not ask after 600 s");
        Assert.Equal(6, data.EventCard.Count);
        Assert.Equal(data.EventCard.Select(c => c.EventID), loader.ListEventIDs);
        Assert.Equal(CategoryState.Derby, data.EventCard[1].Category);
        Pump(() => Saw("/v1/event/rooster-derbies") == 1 && !loader.isGettingRegisterDetails, "new ids should ask for registrations");

        // Three direct calls on top of the first poll make four requests. Each call pushes the
        // next poll back to 600 seconds after itself.
        for (int i = 0; i < 3; i++)
        {
            loader.GetAllEvents();
            Pump(() => !loader.isGettingEvents, "events reply");
            Advance(20);
        }
        Assert.Equal(4, Saw("/v1/events"));
        Assert.Equal(1, Saw("/v1/event/rooster-derbies"));    // same ids, same order: nothing rebuilt
        // The last call was 20 seconds ago, so this stops at 599 seconds after it. Polls left over
        // from the two earlier calls would have come due about 20 and 40 seconds sooner and would
        // show up in the next count.
        Advance(600 - 20 - 1);
        Assert.Equal(4, Saw("/v1/events"));
        Advance(1.5);
        Pump(() => Saw("/v1/events") == 5 && Idle, "one poll, due 600 s after the last call");
        // A second poll running beside the first would ask again within this time.
        Advance(30);
        Assert.Equal(5, Saw("/v1/events"));
    }

    [Fact]
    public void Same_events_again_only_hide_the_loader()
    {
        loader.GetAllEvents();
        Pump(() => !loader.isGettingEvents && !loader.isGettingRegisterDetails && Idle, "first load");
        var cards = data.EventCard;
        // Shown by hand, so that the second load has a loader to hide.
        GlobalUIManager.Instance!.PlayLoading(true);
        loader.GetAllEvents();
        Pump(() => !loader.isGettingEvents, "second load");
        // The same list object, not merely equal contents, shows that the cards were not rebuilt.
        Assert.Same(cards, data.EventCard);
        Assert.False(GlobalUIManager.Instance.isLoaderActive);
    }

    [Fact]
    public void An_expired_token_is_refreshed_without_asking_for_events_again_and_the_poll_asks_later()
    {
        string oldToken = client.AccessToken;
        server.ExpireTokens();
        loader.GetAllEvents();
        Pump(() => !loader.isGettingEvents && server.Requests().Any(r => r.Url.StartsWith("/refresh-token")) && Idle, "no token refresh");
        Pump(() => client.AccessToken != oldToken, "the client did not take the new token");
        Assert.Equal(client.AccessToken, data.Account!.UserToken);
        // One request means the refused call was not repeated after the refresh, unlike the
        // inventory load, which is asked twice.
        Assert.Equal(1, Saw("/v1/events"));
        Assert.Empty(data.EventCard);

        // AutoDerby is not called in this test; the direct call to GetAllEvents is enough to
        // schedule the next poll.
        Advance(601);
        Pump(() => data.EventCard.Count == 6, "the poll should load the events with the new token");
    }

    /// <summary>The seed account's stacks, in the devserver fixture's order.</summary>
    static readonly string[] TesterStacks = ["IGN_TOKEN", "TB01", "FEED01", "GC500", "PC50", "VIP7", "TBX01", "PKG01", "TKT01", "SHARD_0001", "PLAYER_AVATAR_0010"];

    [Fact]
    public void A_refresh_follow_up_runs_the_failed_step_again()
    {
        server.ExpireTokens();
        loader.GetPlayerInventory();
        Pump(() => data.PlayerInventory.Count == TesterStacks.Length, "the inventory was not asked again after the refresh");
        // The refused request and its repeat with the new token.
        Assert.Equal(2, Saw("/v1/inventory"));
    }

    [Fact]
    public void Busy_flags_are_released_when_cancel_all_drops_their_requests()
    {
        // Each fault slows one reply by 800 ms. The direct client calls take those replies, so the
        // loader's own requests are still queued behind them when everything is cancelled.
        server.Fault("/v1/events", "slow", ms: 800);
        server.Fault("/v1/player/last-inbox-date", "slow", ms: 800);
        client.GetAllEvents(null);            // another request ahead in each lane
        client.GetInboxVersion(null);
        loader.GetAllEvents();
        loader.CheckInboxLastUpdate();
        Assert.True(loader.isGettingEvents && loader.isRequesting);
        client.RequestDispatcher!.CancelAllRequest();
        Pump(() => Idle, "lanes did not finish");
        host.Step();
        Assert.False(loader.isGettingEvents);
        Assert.False(loader.isRequesting);

        loader.CheckInboxLastUpdate();        // asked again, no longer blocked
        // Two requests are the direct call and this repeat; the cancelled one never reached the
        // server. The events count below adds up the same way, with the poll as its second
        // request.
        Pump(() => Saw("/v1/player/last-inbox-date") == 2 && !loader.isRequesting, "inbox version not asked again");
        Advance(601);
        Pump(() => Saw("/v1/events") == 2 && data.EventCard.Count == 6, "the poll must not wait for ever");
    }

    [Fact]
    public void Inventory_and_catalogue_stay_until_new_data_arrives()
    {
        var oldLine = new PlayerInventory { Code = "OLD", Qty = 1 };
        data.PlayerInventory = [oldLine];
        data.AllItems = [new GameItem { Code = "OLD" }];

        // Each fault covers one reply, so the later loads reach the server normally.
        server.Fault("/v1/inventory", "500");
        server.Fault("/v1/all-items", "404");
        loader.GetPlayerInventory();
        loader.GetAllItems();
        Pump(() => Saw("/v1/inventory") == 1 && Idle, "failed loads");
        Assert.Equal("OLD", Assert.Single(data.PlayerInventory).Code);
        Assert.Equal("OLD", Assert.Single(data.AllItems).Code);

        server.Fault("/v1/inventory", "slow", ms: 500);
        server.Fault("/v1/all-items", "slow", ms: 500);
        loader.GetPlayerInventory();
        loader.GetAllItems();
        // A few frames pass while the replies are held back for 500 ms, which would expose a
        // loader that clears its lists when it sends the request.
        host.Frames(5);
        Assert.Equal("OLD", Assert.Single(data.PlayerInventory).Code);     // while the request runs
        Assert.Equal("OLD", Assert.Single(data.AllItems).Code);
        Pump(() => Idle, "loads");
        Assert.Equal(TesterStacks, data.PlayerInventory.Select(i => i.Code));
        Assert.True(data.AllItems.Count > 3);
        // The catalogue is sorted by code group and then by name, both ordinal, and the stored
        // copy must keep that order.
        var ordered = data.AllItems.OrderBy(i => i.CodeGroup, StringComparer.Ordinal).ThenBy(i => i.Name, StringComparer.Ordinal);
        Assert.Equal(ordered.Select(i => i.Code), data.AllItems.Select(i => i.Code));
        Assert.Equal(data.AllItems.Select(i => i.Code), loader.StoredItems.Select(i => i.Code));
    }

    [Fact]
    public void The_downloaded_catalogue_is_stored_so_the_next_version_check_needs_no_download()
    {
        var settings = new GameObject("ServerSettings").AddComponent<ServerSettings>();
        settings.Api = client;
        settings.DownloadAllItems = loader.GetAllItems;
        settings.CheckItemVersion();
        Pump(() => data.AllItems.Count > 3 && Idle, "the catalogue was not downloaded");
        // Copied to a list now, because a lazy query would read AllItems after it is cleared below
        // and find nothing.
        var codes = data.AllItems.Select(i => i.Code).ToList();

        // The next start: an empty game state and the item file as the device keeps it.
        data.AllItems.Clear();
        // With the list and the stored items both emptied in memory, the catalogue can come back
        // only from what was saved or from a new download; the count of one request rules out the
        // download.
        data.StoreAccount!.storedItems = new ItemData();
        settings.CheckItemVersion();
        Pump(() => data.AllItems.Count > 0 && Idle, "the stored catalogue was not used");
        Assert.Equal(codes, data.AllItems.Select(i => i.Code));
        Assert.Equal(1, Saw("/v1/all-items"));
    }

    [Fact]
    public void An_empty_tracker_reply_empties_the_tracker_and_a_failure_shows_the_error()
    {
        SignIn("rival", "rival123", "acc-1002");
        // A leftover entry, so that an empty reply has something to remove. It tells a reply with
        // no entries apart from a reply that was ignored.
        data.PlayerTracker = [new FightTracker { EventID = "stale" }];
        loader.GetPlayerFights();
        Pump(() => Idle && Saw("/v1/ongoing") == 1, "tracker load");
        Assert.Empty(data.PlayerTracker);

        server.Fault("/v1/ongoing", "500");
        loader.GetPlayerFights();
        Pump(() => GlobalUIManager.Instance!.isErrorPopUpOpen, "no error popup for a failed tracker");
        Assert.Equal(DataController.TrackerError, GlobalUIManager.Instance!.lbl_ErrorDescription!.Text);
        Assert.Equal("Error", GlobalUIManager.Instance.lbl_ErrorTitle!.Text);
    }

    [Fact]
    public void Tracker_groups_and_their_bet_settings_load()
    {
        loader.GetPlayerFights();
        Pump(() => Idle && data.PlayerTracker.Count > 0, "tracker load");
        Assert.All(data.PlayerTracker, t => Assert.Equal("ev-100", t.EventID));
        Assert.Equal("ev-100", Assert.Single(data.EventBetSettings).EventID);    // two entries of one event: one setting
    }

    [Fact]
    public void Registration_details_replace_the_last_list_and_keep_the_quick_fight_entries()
    {
        loader.GetQuickFights();
        // The count is checked first because All is true for an empty collection and the wait
        // would end before the templates arrived.
        Pump(() => loader.QFChecker.Count > 0 && loader.QFChecker.All(c => c.CheckDone) && Idle, "quick fights");
        Assert.Equal(2, data.QuickFightCard.Count);      // the plain card and its betting card
        var betting = Assert.Single(loader.BettingQF);
        Assert.Same(betting, data.QuickFightCard[1]);
        Assert.Equal((true, 0, EventPhase.BettingPhase), (betting.PaidFee, betting.EntranceFee, betting.Phase));
        var template = Assert.Single(data.RegisteredDetails);
        Assert.Equal("qf-1", template.EventID);
        Assert.Equal("Winner", Assert.Single(template.EventRewards!).Name);

        // The second pass would give five entries if the two derbies were appended; the list stays
        // at three, with the quick fight entry kept at the end.
        for (int i = 0; i < 2; i++)
        {
            loader.GetRegisterEventDetails();
            Pump(() => !loader.isGettingRegisterDetails && Idle, "registration details");
            Assert.Equal(["ev-200", "ev-600", "qf-1"], data.RegisteredDetails.Select(r => r.EventID));
        }
        var derby = data.RegisteredDetails[0];
        Assert.Equal(["Champion", "Runner Up"], derby.EventRewards!.Select(t => t.Name));

        loader.GetQuickFights();      // the templates again: replaced, not added
        Pump(() => Saw("/v1/quick-fight/templates") == 2 && loader.QFChecker.All(c => c.CheckDone) && Idle, "quick fights again");
        Assert.Equal(2, data.QuickFightCard.Count);
        Assert.Single(loader.BettingQF);
        Assert.Equal(["ev-200", "ev-600", "qf-1"], data.RegisteredDetails.Select(r => r.EventID));
    }

    [Fact]
    public void Inbox_version_is_stored_and_sign_out_stops_the_poll()
    {
        loader.CheckInboxLastUpdate();
        Pump(() => !loader.isRequesting, "inbox version");
        Assert.NotEqual("", data.InboxLastUpdate);

        loader.AutoDerby();
        server.Fault("/v1/events", "slow", ms: 600);
        loader.GetAllEvents();
        // Resets while the slowed reply is still on its way, so the busy flag must drop without
        // waiting for it.
        loader.ResetEventData();
        Assert.False(loader.IsPolling);
        Assert.False(loader.isGettingEvents);
        Pump(() => Idle, "the running request finishes");
        Assert.Empty(data.EventCard);             // a late answer for the signed-out account changes nothing
        Assert.Equal("", data.InboxLastUpdate);
        // Longer than the 600-second interval, so a poll that survived the reset would add a
        // second request.
        Advance(700);
        Assert.Equal(1, Saw("/v1/events"));
    }
}
