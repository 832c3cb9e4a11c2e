namespace Integration.Tests;

/// <summary>
/// The servers going away while a signed-in player idles at the main menu, in a client started as the executable
/// starts it: the server process is stopped (or freezes), the menu notices, retries, gives up with its popup, and a
/// new server process on the same ports brings every socket back without a restart of the client.
/// The devserver here is the test's own, with a short socket heartbeat, since it is stopped and replaced.
/// </summary>
public sealed class DeadServerTests : IDisposable
{
    readonly DevServer server = DevServer.Restartable("--ping-interval", "400", "--ping-timeout", "400");

    public void Dispose() => server.Dispose();

    [Theory]
    // The process ends the way an operator stops it: the socket servers close their connections and exit.
    [InlineData("TERM")]
    // The process hangs (or the cable is cut): nothing closes, the server only falls silent.
    [InlineData("STOP")]
    public void A_server_lost_at_the_main_menu_is_noticed_retried_and_recovered_from_when_a_new_one_starts(string signal)
    {
        using var run = new RealStart(server).ToMainMenu();
        var hub = run.Hub;
        run.Expect(() => hub.DerbyHandler!.IsClientConnected && hub.NotifHandler!.IsClientConnected, "derby and notification sockets did not connect");
        Net.Quiet(run.Host);

        server.Signal(signal);
        run.Expect(() => run.Model.isReconnecting && run.Ticker == MenuView.ReconnectingText, "the lost betting server started no reconnect run", 15);
        Assert.False(run.Betting.IsClientConnected);
        if (signal == "STOP") server.Kill();

        // Five refused tries, then the popup; the ticker stays while betting is down.
        run.Expect(() => run.Shell.isErrorPopUpOpen, "no retry popup after five tries", 40);
        Assert.Equal(MenuView.FailedText, run.Shell.lbl_ErrorDescription!.Text);
        Assert.False(run.Model.isReconnecting);

        server.Restart();
        run.Shell.CloseErrorPopUp();   // OK: a fresh run
        run.Expect(() => run.Betting.Authenticated && !run.Model.isReconnecting, "betting did not come back", 30);
        run.Expect(() => !run.Shell.isTickerActive, "the ticker stayed up");
        run.Expect(() => hub.DerbyHandler!.IsClientConnected && hub.NotifHandler!.IsClientConnected, "derby and notification sockets did not come back");
        Assert.False(run.Shell.isErrorPopUpOpen);
        Assert.True(run.Host.Scenes.IsLoaded(MainMenuScene.Name));
    }
}
