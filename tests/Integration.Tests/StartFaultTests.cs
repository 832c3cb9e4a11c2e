/*
 * Runs the real client headlessly from the splash scene through login to the main menu, with
 * faults injected in the devserver or the data folder, and checks what is on show and which data
 * is loaded. A test places its fault first, because the request it is meant for may go out as soon
 * as a scene loads. It then goes through SignIn or ToMainMenu, or loads the first scene itself,
 * and pumps the host until a condition holds. The devserver is shared between tests, so its state
 * is wiped before and after each one.
 */
using Engine;
using Engine.UI;

namespace Integration.Tests;

/// <summary>
/// Faults on the road from launch to the main menu and just after it, driven through the real start against the
/// devserver: the content check's toast and retry, a server without events, and token refusals at the main menu.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class StartFaultTests : IDisposable
{
    readonly DevServer server;
    readonly HeadlessHost host;

    public StartFaultTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        server.ClearFaults();
        host = Net.Host();
        Net.UseDevServer(host, server);
        // Must follow UseDevServer, which sets this list to "Token Expired" alone. The
        // unknown-session test also needs "Invalid token" to count as a token refusal.
        host.Runtime.Settings.Set("game.tokenExpiredMessages", new System.Text.Json.Nodes.JsonArray("Token Expired", "Invalid token"));
        AssetBundleTracker.Reset();
        GameScenes.RegisterAll(host.Scenes);
        // Keeps the latest sequence the login controller asks for, so tests can read its Tips.
        // Until then boot is null. Disposing progress ends the override.
        progress = LoginController.OverrideProgress(() => boot = new BootSequence());
    }

    BootSequence? boot;
    readonly IDisposable progress;

    public void Dispose()
    {
        progress.Dispose();
        host.Dispose();
        server.ClearFaults();
        server.Reset();
    }

    /// <summary>
    /// Fails the test when the time runs out, so the lines after a Pump can rely on its condition.
    /// </summary>
    void Pump(Func<bool> until, string what, double seconds = 20) => Assert.True(host.PumpUntil(until, seconds), what);

    /// <summary>
    /// Looked up anew on each use, because a restarted splash is a different object from the one
    /// seen before.
    /// </summary>
    splashDownload? Download => host.Runtime.FindObjectOfType<splashDownload>();
    GameData Data => GameData.Instance!;
    int Saw(string path) => server.Requests().Count(r => r.Url.StartsWith(path + "?", StringComparison.Ordinal));

    void ToMainMenu()
    {
        SignIn();
        Pump(() => host.Scenes.IsLoaded(MainMenuScene.Name), $"never reached the main menu: {string.Join(" | ", boot?.Tips ?? [])} / {GlobalUIManager.Instance?.lbl_ErrorDescription?.Text}", 40);
        host.Frames(5);
        // The request journal now starts at the menu, so a refresh found later was not made during
        // sign-in.
        server.ClearRequests();
    }

    /// <summary>
    /// Returns right after the click without waiting for the outcome, so a caller can step in
    /// halfway through the start.
    /// </summary>
    void SignIn()
    {
        host.LoadScene(GameScenes.First);
        Pump(() => Download is { DownloadPrompt.Shown: true }, "no download prompt");
        Download!.Pass();
        Pump(() => host.Scenes.IsLoaded(LoginScene.Name) && LoginElement.App?.model?.isServerCheck == true, "never reached the login screen");
        var view = LoginElement.App!.view!;
        host.Click(view.input_LoginUsername!);
        host.Type("tester");
        host.Click(view.input_LoginPassWord!);
        host.Type("tester123");
        host.Click(view.go_LoginPage!.GetComponentsInChildren<Button>().First(b => b.Name == "SignIn"));
    }

    [Fact]
    public void A_start_reply_that_arrives_after_the_start_was_reset_is_dropped()
    {
        server.Fault("/v1/player/player-inbox", "slow", ms: 1500);
        SignIn();
        Pump(() => boot?.Tips.Contains("Getting Player Inbox Messages...") == true, "the start never asked for the inbox");
        var controller = LoginElement.App!.controller!;
        controller.LoginFailed();
        // Without this wait the checks below could pass merely because the reply was still on its
        // way.
        Net.Quiet(host);   // the slow inbox reply lands meanwhile
        Assert.False(controller.wasInboxInitialized);
        Assert.Empty(Data.PlayerInbox);
        Assert.False(host.Scenes.IsLoaded(MainMenuScene.Name));
    }

    [Fact]
    public void A_bundle_list_that_fails_on_its_second_fetch_shows_the_toast_on_the_splash()
    {
        const string list = "/assetBundles/dev/dataList.karsel";
        // The test counts on one fault being used up per request, in order: the 1 ms delay takes
        // the first fetch, the 500 the second, and the reloaded splash finds none left.
        server.Fault(list, "slow", ms: 1);     // the first fetch goes through
        server.Fault(list, "500");             // the comparison's fetch fails
        host.LoadScene(GameScenes.First);
        Pump(() => AndroidToast.Instance?.Shown.Contains(KarselApiHandler.OopsText) == true, "the toast never showed");
        Assert.False(host.Scenes.IsLoaded(GameScenes.GlobalUI));
        Assert.True(AndroidToast.Instance!.View!.GameObject.ActiveSelf);
        // The splash starts over and goes on; the toast is still the one toast of the run.
        Pump(() => Download is { DownloadPrompt.Shown: true }, "the reloaded splash did not go on");
        // Inactive objects are included so that a hidden second toast is counted too.
        Assert.Single(host.Runtime.FindObjectsOfType<AndroidToast>(includeInactive: true));
    }

    [Fact]
    public void Retry_after_a_failed_server_check_shows_the_answer_of_the_check_it_starts()
    {
        server.Fault("/v1/server-setting", "500", count: 50);
        host.LoadScene(GameScenes.First);
        Pump(() => Download is { RetryPopUp.Shown: true }, "no retry popup");
        server.ClearFaults();
        host.RunFor(2);   // the server is back before the player presses retry
        Download!.RetryDownload();
        // Waits for either outcome, so a stale failure is caught at once by the next check instead
        // of running into the time-out.
        Pump(() => Download.DownloadPrompt!.Shown || Download.RetryPopUp!.Shown, "nothing followed the retry");
        Assert.True(Download.DownloadPrompt!.Shown, "the retry showed the old check's failure");
    }

    [Fact]
    public void Folders_where_the_data_files_belong_neither_block_the_start_nor_the_sign_in()
    {
        // Each name becomes a folder with a folder inside, so it can be neither opened as a file
        // nor removed by a non-recursive delete. The acc-1001 names match the account checked at
        // the end.
        foreach (string name in new[] { "talonvale.karsel", "vornai.karsel", "vornimg.karsel", "vornpir-acc-1001.karsel", "vornah-acc-1001.karsel",
                     "prefs.json", KeyStore.KeyFileName, AssetBundleTracker.ListFileName, "arenaads.vab", "promotions.vab" })
            Directory.CreateDirectory(Path.Combine(host.DataPath, name, "inside"));
        File.WriteAllText(Path.Combine(host.DataPath, StoreDownloadImages.CacheFolder), "a file where the image folder belongs");
        ToMainMenu();
        Assert.NotEmpty(Data.EventCard);
        Assert.NotEmpty(Data.AllItems);
        Assert.Equal("acc-1001", Data.Account!.AccountID);
    }

    [Fact]
    public void A_server_without_events_still_loads_the_quick_fights_at_sign_in()
    {
        server.AdminPost("/__dev/events/clear");
        ToMainMenu();
        // Shows that the clearing took effect; otherwise the quick fights would be loaded in an
        // ordinary start.
        Assert.Empty(Data.EventCard);
        Assert.NotEmpty(Data.QuickFightCard);
        Assert.NotEmpty(Data.Controller!.BettingQF);
    }

    [Fact]
    public void An_expired_token_at_the_main_menu_is_refreshed_and_the_request_made_again()
    {
        ToMainMenu();
        string old = Data.Account!.UserToken;
        var clock = ServerSettings.Current!;
        // Both values were possibly filled during the start. Blanking them means only a fresh
        // answer can end the wait below.
        clock.RawServerTime = default;
        Data.InboxLastUpdate = "";
        server.ExpireTokens();
        Data.Controller!.CheckInboxLastUpdate();
        clock.GetServerTime();
        // Both meet the expired token at once: one refresh serves them, then each asks again with the new token.
        Pump(() => Data.InboxLastUpdate.Length > 0 && clock.RawServerTime != default, "not asked again after a refresh");
        Assert.NotEqual(old, Data.Account.UserToken);
        // The token is held in two places, and both must carry the new one.
        Assert.Equal(Data.Account.UserToken, NetManager.Instance!.ApiHandler!.AccessToken);
        // The version is the server's date, never its refusal.
        Assert.True(ServerSettings.TryParseServerTime(Data.InboxLastUpdate, out _), Data.InboxLastUpdate);
        Assert.True(host.Scenes.IsLoaded(MainMenuScene.Name));
    }

    [Fact]
    public void A_session_the_server_no_longer_knows_leads_back_to_the_sign_in()
    {
        ToMainMenu();
        server.Reset();   // the server forgot every session: "Invalid token", and the refresh is refused too
        Data.Controller!.CheckInboxLastUpdate();
        // Both scenes are checked, since the login scene being loaded does not by itself show that
        // the menu is gone.
        Pump(() => host.Scenes.IsLoaded(LoginScene.Name) && !host.Scenes.IsLoaded(MainMenuScene.Name), "the player was not signed out");
        Assert.Contains(server.Requests(), r => r.Url.StartsWith("/refresh-token"));
        // Signing out leaves the account object in place with an empty ID.
        Assert.Equal("", Data.Account!.AccountID);
    }
}
