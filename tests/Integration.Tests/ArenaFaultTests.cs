using Engine;
using Engine.UI;
using Talonvale.CinematicDirector;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The servers going away on the road to a fight, in a client started as the executable starts it: in the arena's
/// live loop and in a fight watched from the tracker the player is told and brought back, Back and the back key
/// answer whatever the fight waits for, and a new server process on the same ports brings the sockets back.
/// The devserver is the test's own, with a short socket heartbeat, since it is stopped and replaced.
/// </summary>
public sealed class ArenaFaultTests : IDisposable
{
    readonly DevServer server = DevServer.Restartable("--ping-interval", "400", "--ping-timeout", "400");
    RealStart? run;

    public void Dispose()
    {
        run?.Dispose();
        server.Dispose();
    }

    RealStart Menu()
    {
        run = new RealStart(server).ToMainMenu().PastCalendars();
        run.Expect(() => GameData.Instance!.EventCard.Count > 0, "the events never arrived");
        return run;
    }

    HeadlessHost Host => run!.Host;
    static string Active => SceneManager.GetActiveScene().Name;
    static bool InArena => Active.Contains("Arena", StringComparison.Ordinal);
    bool InMenu => Active == MainMenuScene.Name && !InArena && run!.Host.Scenes.LoadedSceneNames.All(n => !n.Contains("Arena", StringComparison.Ordinal));

    /// <summary>The event page's Live Arena of the event, then the wait until the loop shows its first card for betting.</summary>
    void EnterLiveArena(string eventId = "ev-100")
    {
        PageElement.Page!.controller!.EventMenu();
        var view = EventElement.EventArena!.view!;
        run!.Expect(() => view.go_Events.Any(w => w.es?.EventID == eventId), "the event page never listed the event");
        view.go_Events.Single(w => w.es!.EventID == eventId).OnClick();
        run.Expect(() => view.btn_Live!.GameObject.ActiveInHierarchy, $"no Live Arena button (phase {EventElement.EventArena.model!.ePhase})");
        foreach (var press in view.btn_Live!.OnClick.ToList()) press();
        Assert.True(run.Pump(() => InArena && NextMatchIterator.Instance is { } loop && loop.backToDroneFunctions.Count > 0
            && FightElement.Fight?.view?.currentMatchInfo?.ms?.isJoinedSocket == true && !run.Shell.isLoaderActive, 40),
            "the arena's betting room never filled: " + ArenaRig.Describe(server));
    }

    /// <summary>The tracker's card of the match, selected, and its Watch Fight pressed; then the wait for the arena.</summary>
    void WatchFromTracker(string matchId)
    {
        PressWatchFight(matchId);
        run!.Expect(() => InArena && CinematicDirector_Manager.Instance != null, "the fight's arena never loaded", 30);
    }

    void PressWatchFight(string matchId)
    {
        PageElement.Page!.controller!.TrackerMenu();
        MatchInfo? card = null;
        run!.Expect(() => (card = Runtime.FindAll<MatchInfo>().FirstOrDefault(c => c.ms?.MatchID == matchId && c.GameObject.ActiveInHierarchy)) != null,
            "the tracker never showed the match");
        card!.OnClick();
        var panel = FightElement.Fight!.view!;
        run.Expect(() => panel.btn_WatchReplay!.ActiveInHierarchy, "the tracker offered no Watch Fight");
        Host.Click(panel.btn_WatchReplay!.GetComponent<Button>()!);
    }

    static UI_CDMain Hud => CinematicDirector_Manager.Instance!.ui!;

    [Fact]
    public void A_fight_watched_from_the_tracker_after_a_live_arena_visit_shows_its_pre_match_panel_and_plays()
    {
        Menu();
        EnterLiveArena();
        var loop = NextMatchIterator.Instance!;
        // Back into the drone view, then out of the arena.
        Host.Click(loop.BackButton!);
        run!.Expect(() => loop.State == 1, "the first Back did not reach the drone view");
        Host.Click(loop.BackButton!);
        run.Expect(() => InMenu && MenuManager.Instance?.controller?.AuthenticationDone == true, "the arena was not left", 30);
        // Nothing of the betting room is left running behind the menu.
        Assert.Null(NextMatchIterator.Instance);
        Assert.Empty(Runtime.FindAll<NextMatchIterator>(includeInactive: true));

        WatchFromTracker("ev-100-m1");
        run.Expect(() => Hud.PreMatchGO!.ActiveSelf, "the pre-match panel never showed", 30);
        Assert.Null(NextMatchIterator.Instance);
        Host.Click(Hud.StartButton!);
        run.Expect(() => CinematicDirector_Manager.Instance!.matchStarted, "the fight never started", 30);
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("back button")]
    public void A_fight_watched_from_the_tracker_can_be_left_at_once_while_its_intro_runs_with_the_server_gone(string way)
    {
        Menu();
        WatchFromTracker("ev-100-m1");
        server.Kill();
        var back = Runtime.FindAny<ArenaWayOut>()!;
        // The intro runs: the loader is gone, the pre-match panel not yet up.
        run!.Expect(() => back.BackButton!.ActiveInHierarchy && !run.Shell.isLoaderActive, "the arena showed no Back");
        Assert.False(Hud.PreMatchGO!.ActiveSelf, "the intro already ended");
        if (way == "back key") Host.Input.TapKey(Key.Escape);
        else Host.Click(back.BackButton!.GetComponent<Button>()!);
        run.Expect(() => InMenu, "the arena did not answer " + way, 20);
        Assert.False(run.Shell.isLoaderActive, "a loader stayed up");
    }

    [Fact]
    public void The_back_key_gives_up_a_watch_that_waits_for_a_frozen_server_and_its_late_reply_loads_no_arena()
    {
        Menu();
        var picture = MenuManager.Instance!.view!.PromotionalImage!;
        server.Signal("STOP");
        PressWatchFight("ev-100-m1");
        run!.Expect(() => picture.ActiveSelf, "the watch showed no promotional picture");
        Host.RunFor(1);
        Assert.True(picture.ActiveSelf, "the watch ended by itself");
        Host.Input.TapKey(Key.Escape);
        run.Expect(() => !picture.ActiveSelf, "the back key did not answer during the watch's wait");
        Assert.Equal(MenuState.FightTrackerMenu, PageElement.Page!.model!.mState);
        Assert.False(GameData.Instance!.Controller!.IsWatchPending);

        // The server wakes and answers the request it held: the given-up watch loads nothing.
        server.Signal("CONT");
        Assert.False(Host.PumpUntil(() => InArena || SceneManager.LoadedSceneNames.Any(n => n.Contains("Arena", StringComparison.Ordinal)), 8),
            "the late reply loaded the arena");
        Assert.True(InMenu);
    }

    [Fact]
    public void A_fight_watched_from_the_tracker_tells_the_player_when_the_server_is_gone_and_its_ok_leads_back()
    {
        Menu();
        WatchFromTracker("ev-100-m1");
        server.Kill();
        double lost = -1;
        run!.Expect(() =>
        {
            if (lost < 0 && !run.Betting.IsClientConnected) lost = Time.GameTime;
            return run.Shell.isErrorPopUpOpen;
        }, "the lost server was never reported", 40);
        Assert.Equal((BettingSocketChecker.Message, ""), (run.Shell.lbl_ErrorDescription!.Text, run.Shell.lbl_ErrorTitle!.Text));
        Assert.True(Time.GameTime - lost >= FightScene.BettingLostSeconds, $"told after {Time.GameTime - lost:F1} s");
        Assert.True(InArena);
        run.Shell.CloseErrorPopUp();
        run.Expect(() => InMenu, "OK did not lead back to the menu", 20);
    }

    [Fact]
    public void The_live_arena_losing_its_server_tells_the_player_once_leads_back_and_the_sockets_return_with_a_new_server()
    {
        Menu();
        EnterLiveArena();
        var hub = run!.Hub;
        run.Expect(() => hub.DerbyHandler!.IsClientConnected && hub.NotifHandler!.IsClientConnected, "derby and notification sockets did not connect");
        var watchdog = Runtime.FindAny<BettingSocketChecker>()!;
        Assert.True(watchdog.DisconnectionThreshold >= 5 && watchdog.DisconnectionThreshold <= 15, "a threshold that neither fires on a blip nor leaves the player waiting");

        var browser = FightElement.Fight!.view!;
        var shown = browser.currentMatchInfo!.ms!;
        // A second card's room is joined too, then the first card is shown again.
        var other = browser.cards.First(c => !ReferenceEquals(c.ms, shown));
        browser.SelectCard(other);
        run.Expect(() => other.ms!.isJoinedSocket && browser.lbl_Connection!.Text.Contains("In the match room"), "the second card's room was not joined");
        browser.SelectCard(browser.cards.First(c => ReferenceEquals(c.ms, shown)));
        server.Signal("TERM");
        double lost = -1;
        // The room went with the connection, and the betting room says so at once.
        run.Expect(() => browser.lbl_Connection!.Text == FightView.NoRoomText, "the betting room still shows the match room joined");
        Assert.False(shown.isJoinedSocket);
        // Nor is a card chosen now shown in a room, though its room was joined before.
        browser.SelectCard(other);
        Assert.False(other.ms!.isJoinedSocket);
        Assert.Equal(FightView.NoRoomText, browser.lbl_Connection!.Text);
        browser.SelectCard(browser.cards.First(c => ReferenceEquals(c.ms, shown)));
        run.Expect(() =>
        {
            if (lost < 0 && !run.Betting.IsClientConnected) lost = Time.GameTime;
            return run.Shell.isErrorPopUpOpen;
        }, "the lost betting server was never reported", 40);
        Assert.Equal((BettingSocketChecker.Message, ""), (run.Shell.lbl_ErrorDescription!.Text, run.Shell.lbl_ErrorTitle!.Text));
        Assert.True(Time.GameTime - lost >= watchdog.DisconnectionThreshold, $"told after {Time.GameTime - lost:F1} s");
        Assert.False(watchdog.enableTimer);
        Assert.False(watchdog.GameObject.ActiveSelf);
        Assert.False(run.Shell.isLoaderActive, "a loader covers the popup");
        Assert.True(InArena, "the arena left before the player answered");

        server.Restart();
        // OK: the betting client starts again and the player is back at the menu, where every socket returns.
        run.Shell.CloseErrorPopUp();
        run.Expect(() => InMenu, "OK did not lead back to the menu", 20);
        run.Expect(() => run.Betting.Authenticated, "betting did not come back", 30);
        run.Expect(() => hub.DerbyHandler!.IsClientConnected && hub.NotifHandler!.IsClientConnected && hub.ChatHandler!.IsClientConnected,
            "derby, notification and chat sockets did not come back", 30);
        run.Expect(() => !run.Shell.isTickerActive, "the ticker stayed up");
        Assert.False(run.Model.isReconnecting);
        Assert.False(run.Shell.isErrorPopUpOpen, run.Shell.lbl_ErrorDescription?.Text);
    }

    [Fact]
    public void A_server_that_returns_only_after_the_arena_was_left_is_reconnected_to_from_the_menu()
    {
        Menu();
        EnterLiveArena();
        var hub = run!.Hub;
        server.Kill();
        run.Expect(() => run.Shell.isErrorPopUpOpen, "the lost betting server was never reported", 40);
        // OK while the server is still down: the restart fails, and the menu takes over with its reconnect run.
        run.Shell.CloseErrorPopUp();
        run.Expect(() => InMenu, "OK did not lead back to the menu", 20);
        run.Expect(() => run.Model.isReconnecting && run.Ticker == MenuView.ReconnectingText, "the menu started no reconnect run", 20);
        server.Restart();
        run.Expect(() => run.Betting.Authenticated && !run.Model.isReconnecting, "betting did not come back", 40);
        run.Expect(() => hub.DerbyHandler!.IsClientConnected && hub.NotifHandler!.IsClientConnected, "derby and notification sockets did not come back", 30);
        run.Expect(() => !run.Shell.isTickerActive, "the ticker stayed up");
    }
}
