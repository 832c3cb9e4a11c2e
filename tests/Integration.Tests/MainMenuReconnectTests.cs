/*
 * Checks how the main menu recovers a lost betting connection and how it renews the session token,
 * with real sockets and requests to the devserver. MainMenuRig does the long setup in its
 * constructor: shell, server settings, network hub, sign-in, betting connection, then the menu.
 * Each test builds its own rig, breaks something through a server fault or a dropped socket, and
 * pumps the host while it watches the ticker, the popup and the times in Starts. The rig must be
 * disposed, since it holds open sockets and switches off a static log flag.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Engine;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The real main menu over the real global shell and server settings, signed in to the devserver with the betting
/// socket authenticated, as the boot sequence leaves it.
/// </summary>
public sealed class MainMenuRig : IDisposable
{
    public HeadlessHost Host { get; }
    public NetManager Hub { get; }
    public ServerSettings Settings { get; }
    /// <summary>Game time of every betting start the menu made.</summary>
    public List<double> Starts { get; } = new();
    readonly DevServer server;

    /// <summary>
    /// The order matters: the settings and the hub must be ready before the account connects, and
    /// betting must be connected before the menu loads and waits for its authentication. Each wait
    /// is asserted, so a failed setup shows up here and not as a puzzling test result.
    /// </summary>
    public MainMenuRig(DevServer server)
    {
        this.server = server;
        server.Reset();
        server.ClearFaults();
        Host = Net.Host();
        // The first visit's announcement page would cover the menu; no test here looks at it.
        Host.Runtime.Settings.Set("menu.announcementPath", "");
        NetLog.Enabled = false;
        GameScenes.RegisterAll(Host.Scenes);
        // The sign-out test only needs to see a scene of this name loaded, so a bare root object
        // is enough.
        Host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        Host.LoadScene(GameScenes.GlobalUI);
        var settingsObject = new GameObject("ServerSettings");
        Settings = settingsObject.AddComponent<ServerSettings>();
        Hub = Net.Hub(server, arena: true);
        Assert.True(Pump(() => !Settings.CheckingServer && Settings.IsBettingSocketOn), "server settings did not arrive");
        // Attached before the first connection, so the setup's own starts are recorded too; the
        // list is cleared at the end for that reason.
        Hub.BettingHandler!.Starting += () => Starts.Add(Time.GameTime);

        // Signs in with a plain blocking request instead of the login screen and copies the reply
        // into the account.
        using var http = new HttpClient();
        var r = http.PostAsync($"{server.ApiBase}/login?username=tester&password=tester123&isFB=0", null).GetAwaiter().GetResult();
        var data = r.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult().GetProperty("Data");
        Account.AccountID = data.GetProperty("AccountId").GetString()!;
        Account.PlayerID = data.GetProperty("PlayerId").GetString()!;
        Account.IGN = data.GetProperty("Ign").GetString()!;
        Account.UpdateToken(data.GetProperty("Token").GetString()!);
        Account.SignUpBonusClaimDate = "2024-01-01 09:00:00";   // the seed account claimed its bonus long ago
        // Runs after the token is set, because it writes the account's credentials into the
        // betting address that the next call connects to.
        Hub.AppendCredentials();
        Hub.InitializeBettingHandler();
        Assert.True(Pump(() => Betting.IsClientConnected, 15), "betting did not connect");

        GameData.Instance!.scene = SceneState.Login;
        Host.LoadScene(MainMenuScene.Name);
        Assert.True(Pump(() => Menu.controller!.AuthenticationDone, 15), "the menu's authentication wait did not end");
        Starts.Clear();
    }

    public AccountManager Account => GameData.Instance!.Account!;
    public KarselSocketIoClient Betting => Hub.BettingHandler!;
    public MenuManager Menu => MenuManager.Instance!;
    public MenuModel Model => Menu.model!;
    public GlobalUIManager Shell => GlobalUIManager.Instance!;
    /// <summary>
    /// Empty while the ticker is hidden, so comparing it with a text also checks that the ticker is
    /// visible.
    /// </summary>
    public string Ticker => Shell.isTickerActive ? Shell.lbl_Ticker!.Text : "";

    /// <summary>
    /// Returns false on a time-out instead of failing, so callers wrap it in an assertion.
    /// </summary>
    public bool Pump(Func<bool> until, double seconds = 10) => Host.PumpUntil(until, seconds);

    /// <summary>The betting server closes the connection, the way a server restart does.</summary>
    public void DropBetting() => _ = Betting.Connection!.EmitAsync("devserver_close", new { });

    /// <summary>The betting server refuses the next handshakes.</summary>
    public void RefuseHandshakes(int count) => server.Fault("socket:betting:connect", "refuse", count);

    public void Dispose()
    {
        // The sockets close while the host still exists, and the log flag is turned back on
        // because it is static and would stay off for other tests.
        Net.CloseSockets(Host, Hub);
        Host.Dispose();
        NetLog.Enabled = true;
    }
}

[Collection(DevServerCollection.Name)]
public class MainMenuReconnectTests(DevServer server)
{
    /// <summary>
    /// Allows a little slack around 5 seconds because tries start on frame boundaries. With fewer
    /// than two starts nothing is compared, so the tests assert the count first.
    /// </summary>
    static void AssertFiveSecondsApart(IReadOnlyList<double> starts)
    {
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 4.95, 5.2);
    }

    [Fact]
    public void The_menu_start_sockets_and_authentication_wait_ran_against_the_server()
    {
        using var rig = new MainMenuRig(server);
        Assert.True(rig.Pump(() => rig.Hub.DerbyHandler!.IsClientConnected && rig.Hub.NotifHandler!.IsClientConnected, 15));
        // Once by the calendars' setup (this rig loads none), once when the betting socket authenticated.
        Assert.Equal(2, NavigationElement.Nav!.dotsRefreshed);
    }

    [Fact]
    public void A_drop_is_retried_every_5_s_until_the_server_is_back()
    {
        using var rig = new MainMenuRig(server);
        // Armed before the drop so that the first try already meets it. Two tries are refused and
        // the third connects, which gives the three starts asserted below.
        rig.RefuseHandshakes(2);
        rig.DropBetting();
        Assert.True(rig.Pump(() => rig.Model.isReconnecting, 10));
        Assert.Equal(MenuView.ReconnectingText, rig.Ticker);

        Assert.True(rig.Pump(() => !rig.Model.isReconnecting, 30));
        Assert.Equal(3, rig.Starts.Count);
        AssertFiveSecondsApart(rig.Starts);
        Assert.True(rig.Betting.IsClientConnected);
        Assert.False(rig.Shell.isTickerActive);
        Assert.True(rig.Model.reJoinBetServer);
        Assert.False(rig.Shell.isErrorPopUpOpen);
    }

    [Fact]
    public void Five_failed_tries_end_in_the_retry_popup_whose_ok_starts_a_fresh_run()
    {
        using var rig = new MainMenuRig(server);
        // Far more refusals than the five tries a run makes, so none of them can succeed.
        rig.RefuseHandshakes(100);
        rig.DropBetting();
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen, 40));
        // Each refused try reports its own close, and none of them starts a second run.
        Assert.Equal(5, rig.Starts.Count);
        AssertFiveSecondsApart(rig.Starts);
        Assert.Equal(MenuView.FailedText, rig.Shell.lbl_ErrorDescription!.Text);
        Assert.Equal("", rig.Shell.lbl_ErrorTitle!.Text);
        Assert.False(rig.Model.isReconnecting);
        // Five starts have four gaps of 5 seconds, so 20 seconds in all, less a small tolerance.
        Assert.True(rig.Starts[^1] - rig.Starts[0] >= 19.9);

        // Removes the refusals still left over, so the run started by OK connects on its first try
        // and records a single start.
        server.ClearFaults();
        rig.Starts.Clear();
        rig.Shell.CloseErrorPopUp();
        Assert.True(rig.Pump(() => rig.Model.isReconnecting, 5));
        Assert.Equal(MenuView.ReconnectingText, rig.Ticker);
        Assert.True(rig.Pump(() => !rig.Model.isReconnecting, 20));
        Assert.Single(rig.Starts);
        Assert.True(rig.Betting.IsClientConnected);
        Assert.False(rig.Shell.isTickerActive);
        Assert.NotNull(rig.Settings.AttemptToRecon);
    }

    [Fact]
    public void No_reconnect_while_the_player_signs_out()
    {
        using var rig = new MainMenuRig(server);
        // Set before the drop, since the menu has to find the flag when the close is reported.
        rig.Model.isLoggingOut = true;
        rig.DropBetting();
        // Waits until the connection is really gone; otherwise the quiet period below could pass
        // with nothing having been dropped.
        Assert.True(rig.Pump(() => !rig.Betting.IsClientConnected, 10));
        // Longer than a reconnect run's five seconds between tries: a run would have started by now.
        rig.Host.RunFor(6);
        Assert.Empty(rig.Starts);
        Assert.False(rig.Shell.isTickerActive);
        Assert.False(rig.Model.isReconnecting);
    }
}

[Collection(DevServerCollection.Name)]
public class MenuTokenRefreshTests(DevServer server)
{
    [Fact]
    public void An_accepted_refresh_takes_the_new_token_everywhere_and_reconnects_betting()
    {
        using var rig = new MainMenuRig(server);
        string old = rig.Account.UserToken;
        // Betting is closed first, so being authenticated at the end can only come from a new
        // connection.
        rig.Betting.QuitHandler();
        rig.Menu.controller!.RefreshToken();
        Assert.True(rig.Pump(() => rig.Account.UserToken != old, 10));
        var store = GameData.Instance!.StoreAccount!;
        // Reads the saved account back in, which shows that the token was written to storage and
        // not just held in memory.
        store.LoadData();
        Assert.Equal(rig.Account.UserToken, store.storedUserToken);
        Assert.Contains("token=" + rig.Account.UserToken, rig.Hub.BettingUri);
        Assert.True(rig.Pump(() => rig.Betting.Authenticated, 15));
        Assert.False(rig.Shell.isErrorPopUpOpen);
    }

    [Fact]
    public void A_refused_refresh_is_a_failure_that_signs_out()
    {
        using var rig = new MainMenuRig(server);
        // The server no longer knows the token: it answers, and refuses.
        rig.Hub.ApiHandler!.Authenticate(rig.Account.AccountID, "not-a-token");
        // Only the REST client was given the bad token; the account keeps its own, and a refused
        // refresh must leave it unchanged.
        string kept = rig.Account.UserToken;
        rig.Menu.controller!.RefreshToken();
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen, 10));
        Assert.Equal(kept, rig.Account.UserToken);
        // The sign-out happens when the popup is closed, not when the refusal arrives.
        rig.Shell.CloseErrorPopUp();
        Assert.True(rig.Pump(() => rig.Host.Scenes.IsLoaded("LoginScreen"), 5));
    }

    [Fact]
    public void A_refresh_lost_in_transport_keeps_the_account_and_offers_a_retry()
    {
        using var rig = new MainMenuRig(server);
        var store = GameData.Instance!.StoreAccount!;
        string old = rig.Account.UserToken;
        // One request is lost without an answer, so the server has not refused the token. Unlike a
        // refusal, this must keep the account and the menu, and the retry after it gets through.
        server.Fault("/refresh-token", "refuse", 1);
        rig.Menu.controller!.RefreshToken();
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen, 15));
        Assert.Equal(old, rig.Account.UserToken);
        // Loads the saved account again to check what is in storage: the same id and the old
        // token.
        store.LoadData();
        Assert.Equal(rig.Account.AccountID, store.storedAccountID);
        Assert.Equal(old, store.storedUserToken);
        Assert.True(store.LoginChecker(), "the saved account must survive a lost connection");
        Assert.True(rig.Host.Scenes.IsLoaded(MainMenuScene.Name));

        rig.Shell.CloseErrorPopUp();   // OK retries
        Assert.True(rig.Pump(() => rig.Account.UserToken != old, 10));
        Assert.True(rig.Host.Scenes.IsLoaded(MainMenuScene.Name));
    }
}
