/*
 * Drives a ServerSettings component on a headless host against the devserver. The constructor
 * resets the server, logs in and gives the component its API handler. A test then changes the
 * server through its /__dev/ routes or injects a fault, starts a request, and pumps the host until
 * a flag, event or value shows that the outcome was handled. Dispose resets the server again, so
 * changed settings and faults do not reach the next test.
 */
using Engine;

namespace Integration.Tests;

/// <summary>Server status, maintenance, version checks and the server clock against the devserver.</summary>
[Collection(DevServerCollection.Name)]
public sealed class ServerSettingsTests : IDisposable
{
    readonly DevServer server;
    /// <summary>
    /// Built by its initialiser, hence before the constructor body, which already creates game
    /// objects.
    /// </summary>
    readonly HeadlessHost host = Net.Host();
    readonly HttpClient admin = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly KarselApiHandler api;
    readonly ServerSettings settings;
    readonly GameData data;

    /// <summary>
    /// The reset comes before the login, so the token belongs to the state the test runs on. Api
    /// and both versions are set before any frame is stepped, because the component's first update
    /// already sends a request.
    /// </summary>
    public ServerSettingsTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        data = GlobalUIView.BuildGameState();
        api = new KarselApiHandler(server.ApiBase, Net.Component());
        api.Authenticate("acc-1001", server.Login());
        settings = new GameObject("ServerSettings").AddComponent<ServerSettings>();
        settings.Api = api;
        settings.VersionNumber = "1.0.0";
        settings.CacheVersion = "1";
    }

    public void Dispose()
    {
        host.Dispose();
        server.Reset();
        admin.Dispose();
    }

    /// <summary>
    /// Blocks until the server has answered, so the change is in place before the test's next
    /// request. A failure status throws here instead of showing up later as a puzzling assertion.
    /// </summary>
    void Admin(string pathAndQuery)
    {
        using var r = admin.PostAsync(server.ApiBase + pathAndQuery, null).GetAwaiter().GetResult();
        r.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Steps the host until the condition holds; reaching the limit of 10 fails the test with the
    /// given text.
    /// </summary>
    void Pump(Func<bool> until, string what) => Assert.True(host.PumpUntil(until, 10), what);

    [Fact]
    public void The_first_update_asks_for_the_status_and_reads_switches_colour_and_message()
    {
        // The test never calls GetServerStatus: this one step must start the request. Checking the
        // flag before pumping shows that the wait below has something to wait for.
        host.Step();
        Assert.True(settings.CheckingServer);
        Pump(() => !settings.CheckingServer, "status reply never arrived");
        Assert.True(settings.ServerCheckSuccess);
        Assert.False(settings.IsServerMaintenance);
        Assert.True(settings.IsBettingSocketOn && settings.IsChatSocketOn && settings.IsDerbySocketOn);
        Assert.Equal(Engine.UI.Rgba.Hex("F5B82E"), settings.chatClr);
        Assert.Equal("The arena is being swept. Back soon!", settings.GetMaintenanceMessage());
    }

    [Fact]
    public void Maintenance_with_switches_off_is_read_and_an_empty_message_gives_the_fixed_text()
    {
        // Derby is left out of the query, so it must still read as on. The colour is changed
        // together with chat being switched off, and the client must then keep the colour it had
        // before the reply.
        Admin("/__dev/server-setting?is_server_maintenance=1&maintenance_message=&betting_connection=0&chat_connection=0&chat_color=00FF00");
        var before = settings.chatClr;
        settings.GetServerStatus();
        Pump(() => !settings.CheckingServer, "status reply never arrived");
        Assert.True(settings.IsServerMaintenance);
        Assert.False(settings.IsBettingSocketOn);
        Assert.False(settings.IsChatSocketOn);
        Assert.True(settings.IsDerbySocketOn);
        Assert.Equal(before, settings.chatClr);
        Assert.StartsWith("Server is under maintenance please check back again later.", settings.GetMaintenanceMessage());
    }

    [Theory]
    [InlineData("500")]
    [InlineData("refuse")]
    [InlineData("empty")]
    [InlineData("nonjson")]
    public void A_failed_status_request_keeps_every_value_and_ends_the_wait(string fault)
    {
        // A good reply comes first, to give the component values worth keeping. The server's
        // settings are then changed, so a kept value differs from a newly read one: betting stays
        // on in the client although the server now has it off.
        settings.GetServerStatus();
        Pump(() => !settings.CheckingServer, "first status reply never arrived");
        Admin("/__dev/server-setting?betting_connection=0&is_server_maintenance=1");
        server.Fault("/v1/server-setting", fault);

        settings.GetServerStatus();
        // The flag must go up within the call itself. It was left false by the first reply, so
        // otherwise the wait below could end before the failure was handled.
        Assert.True(settings.CheckingServer);
        Pump(() => !settings.CheckingServer, "failed status request never ended the wait");
        // Still true from the first reply: a later failure does not clear it.
        Assert.True(settings.ServerCheckSuccess);
        Assert.True(settings.IsBettingSocketOn);
        Assert.False(settings.IsServerMaintenance);
    }

    [Fact]
    public void Before_any_successful_reply_a_failure_leaves_all_switches_off()
    {
        // The fault is set before the first request, so there are no earlier values to keep and
        // the switches show their starting state.
        server.Fault("/v1/server-setting", "500");
        settings.GetServerStatus();
        Pump(() => !settings.CheckingServer, "failed status request never ended the wait");
        Assert.False(settings.ServerCheckSuccess);
        Assert.False(settings.IsBettingSocketOn || settings.IsChatSocketOn || settings.IsDerbySocketOn);
    }

    /// <summary>The devserver writes its UTC wall clock without a zone, so the client runs on that wall clock.</summary>
    static double SecondsAheadOfUtc(DateTime serverTime) => (serverTime - DateTime.UtcNow).TotalSeconds;

    [Fact]
    public void A_server_clock_90_s_ahead_puts_every_later_reading_90_s_ahead()
    {
        Admin("/__dev/clock?skewSeconds=90");
        DateTime raw = default;
        settings.GetServerTime();
        // RawServerTime holds the default until a time has been read, which makes it the sign of
        // arrival.
        Pump(() => (raw = settings.RawServerTime) != default, "server time never arrived");
        // Three seconds either way (90 - 3 = 87, 90 + 3 = 93) leave room for the request's travel
        // and the time between the two clock readings.
        Assert.InRange(SecondsAheadOfUtc(settings.ServerTime()), 87, 93);
        host.RunFor(2);
        Assert.InRange(SecondsAheadOfUtc(settings.ServerTime()), 87, 93);
        Assert.InRange(SecondsAheadOfUtc(ServerSettings.CurrentServerTime), 87, 93);
    }

    [Theory]
    [InlineData("nonjson")]
    [InlineData("500")]
    [InlineData("empty")]
    public void An_unreadable_or_failed_time_reply_keeps_the_last_offset(string fault)
    {
        // A skew other than zero matters here: had the failure reset the offset to zero, the
        // comparison at the end would show it.
        Admin("/__dev/clock?skewSeconds=-300");
        settings.GetServerTime();
        Pump(() => settings.RawServerTime != default, "server time never arrived");
        var offset = settings.serverOffset;

        server.Fault("/v1/server-time", fault);
        settings.GetServerTime();
        // A failed time request changes nothing the test could wait for. So it waits until the
        // server has logged two time requests, the good one and the faulted one, and the
        // dispatcher holds none.
        Pump(() => server.Requests().Count(r => r.Url.StartsWith("/v1/server-time")) >= 2 && api.RequestDispatcher!.Requests.Count == 0,
            "second time request never ended");
        // A few more frames give late handling of the reply a chance to change the offset before
        // it is compared.
        host.Frames(3);
        Assert.Equal(offset, settings.serverOffset);
    }

    /// <summary>
    /// The event's argument is true when the version is accepted, so false means an update is
    /// required. 0.9.9 fails and 1.0.0 passes; 2.1 shows that a version of two parts is accepted
    /// too.
    /// </summary>
    [Theory]
    [InlineData("0.9.9", false)]
    [InlineData("1.0.0", true)]
    [InlineData("2.1", true)]
    public void The_version_check_says_whether_an_update_is_required(string version, bool current)
    {
        // Nullable, so that no answer yet can be told from the answer false.
        bool? answer = null;
        settings.AppVersionChecked += ok => answer = ok;
        settings.VersionNumber = version;
        settings.CheckVersionNumber();
        Pump(() => answer != null, "version answer never arrived");
        Assert.Equal(current, answer);
    }

    [Fact]
    public void Version_and_item_checks_that_fail_in_transport_reset_the_login()
    {
        int failed = 0;
        settings.LoginFailed += () => failed++;
        server.Fault("/should-update-version", "500");
        server.Fault("/v1/item-version", "429");
        settings.CheckVersionNumber();
        settings.CheckItemVersion();
        bool? versionAnswer = null;
        settings.AppVersionChecked += ok => versionAnswer = ok;
        // Two failures end the wait (2 + 0). A wrongly given version answer ends it as well (0 +
        // 10), so the test then fails on the assertion below instead of running into the limit.
        Pump(() => failed + (versionAnswer != null ? 10 : 0) >= 2, "failures never reported");
        Assert.Null(versionAnswer);
        Assert.Equal(2, failed);
    }

    [Fact]
    public void The_item_check_uses_a_current_stored_catalogue_and_downloads_an_old_one()
    {
        var store = data.StoreAccount!;
        int downloads = 0;
        // Only counts the calls and fetches nothing, so what the store holds afterwards is the
        // work of the check alone.
        settings.DownloadAllItems = () => downloads++;

        settings.CheckItemVersion();
        Pump(() => downloads == 1, "missing catalogue not downloaded");
        // The check itself writes the server's version into the store, before any catalogue has
        // come in.
        Assert.Equal("7", store.storedItems.ItemVersion);

        // Same version as the server's, so the one stored item must reach the game data and the
        // count must stay at 1.
        store.storedItems = new ItemData { ItemVersion = "7", AllItems = { new GameItem { Code = "FEED_1" } } };
        store.SaveItemData();
        settings.CheckItemVersion();
        Pump(() => data.AllItems.Count == 1, "stored catalogue not used");
        Assert.Equal(1, downloads);

        // Version 6 against the server's 7: the old item is dropped, the version becomes 7 and a
        // second download is asked for.
        store.storedItems = new ItemData { ItemVersion = "6", AllItems = { new GameItem { Code = "OLD" } } };
        store.SaveItemData();
        settings.CheckItemVersion();
        Pump(() => downloads == 2, "old catalogue not downloaded again");
        Assert.Equal("7", store.storedItems.ItemVersion);
        Assert.Empty(store.storedItems.AllItems);
    }

    [Fact]
    public void Farm_upgrade_settings_arrive_unparsed()
    {
        settings.GetUpgradeSettings();
        Pump(() => data.FarmSettings!.UpgradeSettingsRaw != "", "upgrade settings never arrived");
        // The reply body as it came: the farm's bare array of per-kind, per-level rows.
        Assert.StartsWith("[{\"Name\":", data.FarmSettings!.UpgradeSettingsRaw);
        // Matches the text exactly, so a body written anew with a space after the colon would
        // fail.
        Assert.Contains("\"FarmMaxEnergy\":144", data.FarmSettings!.UpgradeSettingsRaw);
    }

    [Fact]
    public void An_unauthenticated_player_in_the_main_menu_reloads_the_balance_and_authenticates_again()
    {
        // A bare object is enough for the menu, since what counts is that a scene of this name is
        // loaded. The step after LoadScene lets the load take effect.
        host.Scenes.Register(ServerSettings.MainMenuScene, _ => new GameObject("menu"));
        host.Scenes.LoadScene(ServerSettings.MainMenuScene, LoadSceneMode.Additive);
        host.Step();
        var account = data.Account!;
        account.AccountID = "acc-1001";
        account.UserToken = api.AccessToken;
        // Set to a value of the test's own, so that the reload shows as a change to the server's
        // amount.
        account.GoldenCrowns = 1;
        bool flagged = false;
        settings.UnauthenticatedInMenu += () => flagged = true;
        // The handler's user no longer matches the account, which is what makes the player count
        // as unauthenticated.
        api.UserId = "someone-else";

        settings.OnAuthenticatedPlayer();
        // The event is raised within the call, without a frame; the balance needs a reply and
        // therefore pumping.
        Assert.True(flagged);
        int expected = server.Account("tester").GetProperty("CoinAmount").GetInt32();
        Pump(() => account.GoldenCrowns == expected, "balance never reloaded");
        Assert.Equal(("acc-1001", account.UserToken), (api.UserId, api.AccessToken));
    }

    [Fact]
    public void A_refused_player_record_asks_for_a_token_refresh_and_outside_the_menu_nothing_is_asked()
    {
        int refreshes = 0;
        settings.RefreshExpiredToken = _ => refreshes++;
        settings.OnAuthenticatedPlayer();
        // Nothing is expected to happen, so there is no condition to wait for, only a fixed number
        // of frames.
        host.Frames(5);
        Assert.Equal(0, refreshes);

        host.Scenes.Register(ServerSettings.MainMenuScene, _ => new GameObject("menu"));
        host.Scenes.LoadScene(ServerSettings.MainMenuScene, LoadSceneMode.Additive);
        host.Step();
        // The token from the constructor is now refused, so with the menu loaded the same call
        // must lead to exactly one refresh request.
        server.ExpireTokens();
        settings.OnAuthenticatedPlayer();
        Pump(() => refreshes == 1, "refresh never asked for");
    }
}
