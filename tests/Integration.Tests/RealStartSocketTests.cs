/*
 * Each test brings a whole client up through RealStart, provokes one event on a socket, and
 * watches what the client does in its requests, its shell and its models. Requests are counted
 * from the last ClearRequests, so that call comes after the main menu is reached, or the start's
 * own traffic would count too. Where a test asserts an exact count or that nothing happened, it
 * first lets the sockets and the host settle, since a wait that ends on a condition cannot show
 * that nothing more follows.
 */
namespace Integration.Tests;

/// <summary>
/// The socket reactions of a client started as the executable starts it (the splash builds the network hub before
/// the server settings), against the devserver: nothing here is wired by hand.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class RealStartSocketTests(DevServer server)
{
    /// <summary>
    /// Matches by prefix, so a path counts with whatever query or tail follows it.
    /// </summary>
    int Requests(string path) => server.Requests().Count(r => r.Url.StartsWith(path, StringComparison.Ordinal));

    [Fact]
    public void A_flood_of_unauthenticated_reports_refreshes_the_token_once_and_the_session_goes_on()
    {
        // The token is read before it is expired, as the wait further down compares against it.
        using var run = new RealStart(server).ToMainMenu();
        string old = run.Hub.ApiHandler!.AccessToken;
        server.ClearRequests();
        server.ExpireTokens();
        // Every refused request of the betting session answers "unauthenticatedPlayer".
        for (int i = 0; i < 20; i++) run.Betting.EmitGetPayout("no-such-match");
        run.Expect(() => run.Hub.ApiHandler!.AccessToken != old, "the token was never refreshed");
        // The changed token proves the first refresh alone; a second one could still be on its
        // way, so things settle before the count.
        Net.RoundTrip(run.Host, run.Betting.Connection);
        Net.Quiet(run.Host);
        Assert.Equal(1, Requests("/refresh-token"));
        Assert.True(run.Host.Scenes.IsLoaded(MainMenuScene.Name));
    }

    [Fact]
    public void A_reconnection_shows_the_loader_until_betting_is_back()
    {
        using var run = new RealStart(server).ToMainMenu();
        // Betting is quit first, so the connected client awaited below comes from the restart and
        // not from the sign-in.
        run.Betting.QuitHandler();
        run.Settings.Reconnected();
        // Read with no frame in between: the loader has to be up when Reconnected returns.
        Assert.True(run.Shell.isLoaderActive);
        run.Expect(() => run.Betting.IsClientConnected, "betting was not started again");
        run.Expect(() => !run.Shell.isLoaderActive, "the loader stayed up");
    }

    [Fact]
    public void A_lost_betting_connection_stops_the_betting_client()
    {
        using var run = new RealStart(server).ToMainMenu();
        run.Model.isLoggingOut = true;   // no reconnect run, so what stays is what the disconnection left
        // The task is dropped because the effect shows in the client, which moves on while Expect
        // pumps.
        _ = run.Betting.Connection!.EmitAsync("devserver_close", new { });
        run.Expect(() => run.Betting.Connection == null, "the betting client was not stopped");
        Assert.False(run.Betting.IsClientConnected);
    }

    [Fact]
    public void A_refused_betting_handshake_ends_the_start_at_once_with_the_betting_text()
    {
        using var run = new RealStart(server, stepTimeoutSeconds: 60).ToLoginScreen();
        // Set after the start was built, because RealStart's constructor clears the faults. With
        // the step limit at 60 seconds and the wait at 20, a popup cannot stem from the time-out.
        server.Fault("socket:betting:connect", "refuse", count: 1);
        run.SignIn();
        // Far inside the step's time-out: only the refusal itself can end the wait this soon.
        run.Expect(() => run.Shell.isErrorPopUpOpen, "the refusal was not reported", 20);
        Assert.Equal(BootSequence.BettingLostText, run.Shell.lbl_ErrorDescription!.Text);
        run.Shell.CloseErrorPopUp();
        run.Host.Step();
        Assert.False(LoginElement.App!.model!.isLoginingIn);
    }

    [Theory]
    [InlineData("qf_update", true, "/v1/ongoing", "Your fight tracker has been updated.")]
    [InlineData("inbox_update", true, "/v1/player/player-inbox", "Your inbox has been updated.")]
    [InlineData("inbox_update", false, "/v1/player/player-inbox", null)]
    public void A_notification_for_the_player_refreshes_what_it_names(string action, bool forMe, string refreshed, string? toast)
    {
        using var run = new RealStart(server).ToMainMenu();
        var notif = run.Hub.NotifHandler!;
        run.Expect(() => notif.IsClientConnected, "notification socket did not connect");
        var toasts = AndroidToast.Instance!.Shown;
        // The start may have shown toasts of its own; the list is emptied so that the comparison
        // below sees those of this notification.
        toasts.Clear();
        server.ClearRequests();
        string me = GameData.Instance!.Account!.PlayerID;
        // The player stands second in the list, so a client that looked at the first entry alone
        // would fail here.
        _ = notif.Connection!.EmitAsync("devserver_notify", new { action, data = forMe ? new[] { "someone-else", me } : ["someone-else"], ActionId = "" });
        if (forMe)
        {
            run.Expect(() => Requests(refreshed) > 0, $"{refreshed} was not requested");
            // No pumping since the request was seen: the toast has to be up by then.
            Assert.Equal([toast!], toasts);
        }
        else
        {
            // There is no event to wait for, so the notification gets time to arrive before its
            // absence of effect is asserted.
            Net.RoundTrip(run.Host, notif.Connection);
            Net.Quiet(run.Host);
            Assert.Equal(0, Requests(refreshed));
            Assert.Empty(toasts);
        }
    }

    [Fact]
    public void A_quick_fight_notification_reloads_its_template_for_everyone()
    {
        using var run = new RealStart(server).ToMainMenu();
        var notif = run.Hub.NotifHandler!;
        run.Expect(() => notif.IsClientConnected, "notification socket did not connect");
        server.ClearRequests();
        // The player list is empty, yet the template named by ActionId has to be fetched again.
        _ = notif.Connection!.EmitAsync("devserver_notify", new { action = "qf_update", data = Array.Empty<string>(), ActionId = "qf-1" });
        run.Expect(() => server.Requests().Any(r => r.Url.Contains("qf-1", StringComparison.Ordinal)), "the template's matches were not reloaded");
    }
}
