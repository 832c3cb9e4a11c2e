using System.Net.Http.Json;
using Engine;
using Engine.Ads;
using Talonvale.CinematicDirector;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// A client started as the executable starts it, signed in through the login screen, enters an event's Live Arena
/// from the event page. The devserver's match cycle runs on its own clock; the tests move it with the admin paths
/// (a pace change, a match moved, a fight started) the way a real server's schedule moves under a player.
/// </summary>
public sealed class LiveArena : IDisposable
{
    public readonly RealStart Start;
    readonly DevServer server;

    public LiveArena(DevServer server)
    {
        this.server = server;
        Start = new RealStart(server).ToMainMenu().PastCalendars();
        // The server's match cycle runs on the wall clock: the loop's polls and the fights keep step with it.
        Host.MaxClockSpeed = 4;
        ToEventPage();
    }

    public HeadlessHost Host => Start.Host;
    public NextMatchIterator? Loop => NextMatchIterator.Instance;
    public FightView Browser => FightElement.Fight!.view!;
    public List<string> Toasts => AndroidToast.Instance!.Shown;
    public bool InArena => SceneManager.GetActiveScene().Name.Contains("Arena", StringComparison.Ordinal);
    public bool OnEventPage => SceneManager.GetActiveScene().Name == MainMenuScene.Name && PageElement.Page?.model?.mState == MenuState.EventMenu;
    public MatchSelector First => Browser.cards[0].ms!;
    static DateTime Now => ServerSettings.CurrentServerTime;

    public void Expect(Func<bool> until, string what, double seconds = 25) => Start.Expect(until, what, seconds);

    public void ToEventPage()
    {
        PageElement.Page!.controller!.EventMenu();
        Expect(() => OnEventPage && EventElement.EventArena?.view?.go_Events.Any(w => w.es?.EventID == "ev-100") == true, "the event page did not list ev-100");
        // The page selects its default card a moment after it shows.
        Host.RunFor(1);
    }

    /// <summary>Taps the event's card until the page shows it (the page may still be choosing its default card).</summary>
    void Select(string eventId)
    {
        var view = EventElement.EventArena!.view!;
        Expect(() =>
        {
            var widget = view.go_Events.Single(w => w.es!.EventID == eventId);
            widget.OnClick();
            return ReferenceEquals(EventElement.EventArena.model!.currentEvent, widget) && (view.btn_Live!.GameObject.ActiveInHierarchy || view.btn_Event!.GameObject.ActiveInHierarchy);
        }, $"{eventId} could not be selected", 10);
        Host.Step();
    }

    /// <summary>The event page's Bet: the menu's fight browser downloads and lists the event's matches.</summary>
    public void BrowseInMenu(string eventId = "ev-100")
    {
        Select(eventId);
        foreach (var press in EventElement.EventArena!.view!.btn_Event!.OnClick.ToList()) press();
        Expect(() => PageElement.Page?.model?.mState == MenuState.FightBrowserMenu && FightElement.Fight?.view?.cards.Count > 0, $"the menu's fight browser did not fill: page {PageElement.Page?.model?.mState}, popup {Start.Shell.isPopUpOpen}, paid {EventElement.EventArena!.model!.currentEventSelected?.PaidFee}, phase {EventElement.EventArena!.model!.ePhase}");
    }

    /// <summary>Presses the selected event's Live Arena.</summary>
    public void PressLive(string eventId = "ev-100")
    {
        var live = EventElement.EventArena!.view!.btn_Live!;
        // The page may still move to its default card after a tap: the event is tapped again until it holds.
        Expect(() =>
        {
            Select(eventId);
            Host.RunFor(0.5);
            return live.GameObject.ActiveInHierarchy && EventElement.EventArena.model!.currentEvent?.es?.EventID == eventId;
        }, $"no Live Arena for {eventId} (phase {EventElement.EventArena.model!.ePhase}, card {EventElement.EventArena.model.currentEvent?.es?.EventID})", 15);
        foreach (var press in live.OnClick.ToList()) press();
    }

    /// <summary>Every start the arena's list held from its download on while <see cref="Enter"/> waited (the smallest date: none).</summary>
    public readonly HashSet<DateTime> StartsShown = new();

    /// <summary>Presses the selected event's Live Arena and waits until the loop shows a card for betting.</summary>
    public void Enter(string eventId = "ev-100")
    {
        PressLive(eventId);
        Expect(() =>
        {
            if (InArena && EventSelectorHolder.Instance is { matchesArrived: true } && FightElement.Fight?.model is { } fm)
                foreach (var m in fm.AllMatches) StartsShown.Add(m.StartDate);
            return InArena && Loop is { } l && l.backToDroneFunctions.Count > 0 && Browser.cards.Count > 0
                && Browser.currentMatchInfo?.ms?.isJoinedSocket == true && l.FightNumber?.Text.Length > 0;
        }, "the arena did not fill", 40);
    }

    public void Admin(string pathAndQuery) => server.AdminPost(pathAndQuery);

    /// <summary>The server's phase of a match ("scheduled", "open", "fighting", "finished").</summary>
    public string Phase(string matchId)
        => http.GetFromJsonAsync<System.Text.Json.JsonElement>($"{server.ApiBase}/__dev/match?matchId={matchId}").GetAwaiter().GetResult()
            .GetProperty("Data").GetProperty("phase").GetString()!;

    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>Whether the card counts down to a start still to come, with a real date.</summary>
    public static bool Upcoming(MatchSelector m) => m.StartDate.Year > 2000 && m.MatchStart > Now;

    public void Dispose()
    {
        server.ClearFaults();
        Start.Dispose();
    }
}

[Collection(DevServerCollection.Name)]
public sealed class LiveArenaTests(DevServer server) : IDisposable
{
    LiveArena? rig;

    LiveArena Rig() => rig = new LiveArena(server);

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void After_browsing_the_event_in_the_menu_the_arena_still_opens_on_the_match_to_come_with_its_start()
    {
        var rig = Rig();
        rig.BrowseInMenu();
        rig.ToEventPage();
        rig.Enter();
        Assert.DoesNotContain(DateTime.MinValue, rig.StartsShown);
        var first = rig.First;
        Assert.Equal("open", rig.Phase(first.MatchID!));
        Assert.All(rig.Browser.cards, c => Assert.True(LiveArena.Upcoming(c.ms!), $"{c.ms!.MatchID} starts {c.ms.StartDate:u}"));
        Assert.Equal(first.MatchNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Loop!.FightNumber!.Text);
        // Nothing is taken while the first card's betting runs.
        rig.Host.RunFor(3);
        Assert.Same(first, rig.First);
        Assert.False(rig.Loop.FightOnShow);
        Assert.Empty(rig.Loop.PolledRequests);
    }

    [Fact]
    public void A_second_visit_opens_on_the_next_match_and_its_back_button_goes_to_the_drone_view_first()
    {
        var rig = Rig();
        rig.Enter();
        var firstLoop = rig.Loop!;
        var back = rig.Loop!.BackButton!;
        Press(back);
        Assert.Equal(1, rig.Loop.State);
        Press(back);
        rig.Expect(() => rig.OnEventPage, "the first visit did not leave to the event page");
        rig.Host.RunFor(1);
        Assert.True(rig.Loop == null, $"the first visit's loop outlived it: scenes {string.Join(",", rig.Host.Scenes.LoadedSceneNames)}, alive {firstLoop.IsAlive()}");

        rig.Enter();
        var loop = rig.Loop!;
        Assert.NotSame(firstLoop, loop);
        Assert.All(rig.Browser.cards, c => Assert.True(LiveArena.Upcoming(c.ms!), $"{c.ms!.MatchID} starts {c.ms.StartDate:u}"));
        Assert.True(loop.BackLeadsToDrone, $"the second visit's back button leads out at once (taken {loop.ms?.MatchID}, polled {loop.PolledRequests.Count}, first {rig.First.MatchID})");
        Press(loop.BackButton!);
        rig.Host.Step();
        Assert.Equal(1, loop.State);
        Assert.True(rig.InArena, "the second visit's first back left the arena");
        Assert.All(rig.Browser.cards, c => Assert.True(LiveArena.Upcoming(c.ms!), $"{c.ms!.MatchID} starts {c.ms.StartDate:u}"));
    }

    [Fact]
    public void A_fight_the_server_runs_when_the_player_comes_in_is_the_first_one_watched()
    {
        var rig = Rig();
        // A fresh event stands at its fifth match, open for bets; its fight begins before the player comes in.
        rig.Admin("/__dev/match/advance?matchId=ev-100-m5&to=fighting");
        rig.PressLive();
        rig.Expect(() => rig.Loop is { FightOnShow: true }, "no fight was staged", 40);
        Assert.Equal("ev-100-m5", GameData.Instance!.match!.MatchID);
        Assert.Equal("ev-100-m5", rig.Loop!.PolledRequests[0].MatchId);
        Assert.All(rig.Browser.cards, c => Assert.True(LiveArena.Upcoming(c.ms!), c.ms!.MatchID));
    }

    /// <summary>How long the devserver's fights run (its match cycle's fightSeconds).</summary>
    const double ServerFightSeconds = 60;

    [Fact]
    public void A_fight_the_server_has_run_for_a_while_is_joined_where_it_stands_and_its_result_follows_the_servers_end()
    {
        var rig = Rig();
        // The fifth match's fight began 20 s before the player comes in.
        rig.Admin("/__dev/match/advance?matchId=ev-100-m5&to=fighting&ago=20");
        rig.PressLive();
        rig.Expect(() => rig.Loop is { FightOnShow: true }, "no fight was staged", 40);
        var loop = rig.Loop!;
        var watched = GameData.Instance!.match!;
        Assert.Equal("ev-100-m5", watched.MatchID);
        double ServerSeconds() => (DateTimeNow() - watched.MatchStart).TotalSeconds;
        Assert.InRange(ServerSeconds(), 19, ServerFightSeconds);

        // It is joined behind the cover, without the pre-fight wait, and first shown where the server's fight stands.
        var fight = CinematicDirector_Manager.Instance!;
        bool covered = false;
        double shownAt = 0, serverAtShown = 0;
        rig.Expect(() =>
        {
            covered |= loop.CatchingUp && loop.JoinCover!.ActiveSelf && !loop.PrefightScreen!.ActiveSelf;
            if (!fight.matchStarted || loop.JoinCover!.ActiveSelf) return false;
            (shownAt, serverAtShown) = (loop.FightClock, ServerSeconds());
            return true;
        }, "the joined fight was never shown", 30);
        Assert.True(Math.Abs(shownAt - serverAtShown) < 1.5, $"shown {shownAt:0.0} s into the fight, {serverAtShown:0.0} s into the server's");
        Assert.True(covered, "the fight did not catch up behind the join cover");
        Assert.False(fight.matchFinish, "the joined fight was over when shown");
        var join = Assert.Single(loop.Joins);
        Assert.Equal("ev-100-m5", join.MatchId);
        Assert.InRange(join.ServerSecondsAtJoin, 19, ServerFightSeconds);
        Assert.False(loop.CatchingUp);
        Assert.Equal(1, CinematicDirector_Dev.CurrentCatchUp);

        // It plays on at its own pace; its result comes no later than shortly after the server's fight ended.
        rig.Expect(() => CustomMatchResult.Instance!.MatchResultWindow!.ActiveSelf, "no result after the joined fight", 90);
        Assert.True(ServerSeconds() <= ServerFightSeconds + 5, $"the result came {ServerSeconds():0.0} s into a {ServerFightSeconds} s fight");
        Assert.Equal(1, Time.TimeScale);
        Assert.DoesNotContain(NextMatchIterator.FatalText, rig.Toasts);
    }

    [Fact]
    public void A_match_the_server_moves_is_followed_by_its_card_and_polled_only_once_its_fight_begins()
    {
        var rig = Rig();
        rig.Enter();
        var loop = rig.Loop!;
        var card = rig.First;
        string id = card.MatchID!;
        // The server brings the fight forward: the card counts down to the new start.
        rig.Admin($"/__dev/match/start-in?matchId={id}&seconds=5");
        rig.Expect(() => card.MatchStart - DateTimeNow() < TimeSpan.FromSeconds(6), "the card did not follow the earlier start");
        var early = card.MatchStart;
        // Then moves it back: the countdown runs out on the start it knew, and the card stays open for bets.
        rig.Admin($"/__dev/match/start-in?matchId={id}&seconds=40");
        rig.Expect(() => DateTimeNow() > early + TimeSpan.FromSeconds(3), "the old start did not pass");
        Assert.Same(card, rig.First);
        Assert.True(card.MatchStart > DateTimeNow() + TimeSpan.FromSeconds(20), $"the card kept the start {card.MatchStart:T}");
        Assert.False(card.isFinished);
        Assert.Empty(loop.PolledRequests);
        Assert.True(rig.Loop!.BettingInterface!.ActiveSelf);
        // Its fight comes at last: the card is taken and the script arrives at the first or second request.
        rig.Admin($"/__dev/match/start-in?matchId={id}&seconds=2");
        rig.Expect(() => loop.FightOnShow && GameData.Instance!.match == card, "the moved match was not staged", 40);
        Assert.InRange(loop.PolledRequests.Count(r => r.MatchId == id), 1, 2);
        Assert.DoesNotContain(NextMatchIterator.FatalText, rig.Toasts);
        Assert.True(rig.InArena);
    }

    [Fact]
    public void The_interstitial_comes_between_fights_and_the_loop_waits_for_its_close()
    {
        var rig = Rig();
        rig.Enter();
        var loop = rig.Loop!;
        var ads = VideoAdsManager.Instance!;
        ads.requiredCount = 1;
        var service = (DesktopVideoAds)ads.Ads;
        int toasts = rig.Toasts.Count;
        var card = rig.First;
        rig.Admin($"/__dev/match/start-in?matchId={card.MatchID}&seconds=2");
        rig.Expect(() => loop.FightOnShow && GameData.Instance!.match == card, "the fight was not staged", 40);
        // The player skips the fight once it runs.
        rig.Expect(() => CinematicDirector_Manager.Instance!.matchStarted
            && CinematicDirector_Manager.Instance.cm?.cameraState == CinematicDirectorCameraState.Fight
            && CinematicDirector_Manager.Instance.mc.SkipFight(), "the fight did not start", 60);
        bool resultUpWhenShown = false;
        rig.Expect(() =>
        {
            if (!ads.FullScreenShowing) return false;
            resultUpWhenShown = CustomMatchResult.Instance!.MatchResultWindow!.ActiveSelf;
            return true;
        }, "no interstitial came", 30);
        Assert.False(resultUpWhenShown, "the interstitial covered the result windows");
        // While it is up the loop stands still: no betting room, no next card.
        rig.Host.RunFor(service.InterstitialSeconds - 1);
        Assert.True(ads.FullScreenShowing);
        Assert.False(loop.BettingInterface!.ActiveSelf);
        rig.Host.RunFor(1.5);
        service.Close();
        rig.Expect(() => loop.BettingInterface.ActiveSelf && loop.NextMatchPanel!.ActiveSelf && loop.ms != card, "the betting room did not come back after the ad");
        Assert.Equal(loop.ms!.MatchNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), loop.FightNumber!.Text);
        Assert.DoesNotContain(rig.Toasts.Skip(toasts), t => t.Contains("Video", StringComparison.Ordinal));
    }

    [Fact]
    public void A_match_decided_while_another_fight_played_is_not_replayed_the_loop_goes_on_with_the_next_open_one()
    {
        var rig = Rig();
        rig.Enter();
        var loop = rig.Loop!;
        string first = rig.First.MatchID!;
        Assert.Equal("ev-100-m5", first);
        rig.Admin($"/__dev/match/start-in?matchId={first}&seconds=2");
        rig.Expect(() => loop.FightOnShow && GameData.Instance!.match?.MatchID == first, "the first fight was not staged", 40);
        // While it plays, the server fights and settles the next match.
        rig.Admin("/__dev/match/advance?matchId=ev-100-m6&to=finished");
        rig.Expect(() => CinematicDirector_Manager.Instance!.matchStarted
            && CinematicDirector_Manager.Instance.cm?.cameraState == CinematicDirectorCameraState.Fight
            && CinematicDirector_Manager.Instance.mc.SkipFight(), "the fight did not start", 60);
        rig.Expect(() => loop.ms?.MatchID != first && !loop.FightOnShow && loop.BettingInterface!.ActiveSelf, "no next card after the fight", 40);
        Assert.Equal("ev-100-m7", loop.ms!.MatchID);
        Assert.Equal("7", loop.FightNumber!.Text);
        Assert.DoesNotContain(rig.Browser.cards, c => c.ms!.MatchID == "ev-100-m6");
        Assert.DoesNotContain(loop.PolledRequests, r => r.MatchId == "ev-100-m6");
    }

    static DateTime DateTimeNow() => ServerSettings.CurrentServerTime;

    static void Press(Engine.UI.Button button)
    {
        foreach (var a in button.OnClick.ToList()) a();
    }
}
