using System.Text.Json;
using Engine;
using Engine.UI;
using Talonvale.CinematicDirector;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The signed-in main menu's event page enters an event's live betting: the arena loads, its betting room follows,
/// and the watch loop walks the event's matches against the devserver's match cycle. A card's betting is ended by
/// moving the client's match clock past its start and the server's match on to its fight through the admin paths.
/// </summary>
public sealed class ArenaRig : IDisposable
{
    public readonly MainMenuRig Menu;
    readonly DevServer server;
    TimeSpan ahead = TimeSpan.Zero;
    IDisposable? clockAhead;

    public ArenaRig(DevServer server)
    {
        this.server = server;
        Menu = new MainMenuRig(server);
        Menu.Account.GoldenCrowns = server.Account("tester").GetProperty("CoinAmount").GetInt32();
        server.ClearRequests();
        var data = GameData.Instance!;
        data.Controller!.GetAllEvents();
        Assert.True(Pump(() => data.EventCard.Count > 0), "events did not arrive");
        EventElement.EventArena!.controller!.InitializeEvents();
        PageElement.Page!.controller!.EventMenu();
        Assert.True(Pump(() => PageElement.Page!.model!.mState == MenuState.EventMenu && EventElement.EventArena!.view!.go_Events.Count > 0),
            "the event page did not draw its cards");
    }

    public HeadlessHost Host => Menu.Host;
    public GlobalUIManager Shell => Menu.Shell;
    public NextMatchIterator? Loop => NextMatchIterator.Instance;
    public FightView Browser => FightElement.Fight!.view!;
    public List<string> Toasts => AndroidToast.Instance!.Shown;
    public string HandOverFile => EventHandOver.PathIn(Host.DataPath);
    public bool InArena => SceneManager.GetActiveScene().Name.Contains("Arena", StringComparison.Ordinal);
    public bool BackInMenu => SceneManager.GetActiveScene().Name == MainMenuScene.Name && PageElement.Page?.model?.mState == MenuState.EventMenu;

    public bool Pump(Func<bool> until, double seconds = 15) => Menu.Pump(until, seconds);

    /// <summary>Selects the event's card on the event page and presses its Live Arena button.</summary>
    public void Enter(string eventId)
    {
        var view = EventElement.EventArena!.view!;
        var widget = view.go_Events.Single(w => w.es!.EventID == eventId);
        widget.OnClick();
        Host.Step();
        Assert.True(view.btn_Live!.GameObject.ActiveInHierarchy, $"no live button for {eventId} (phase {EventElement.EventArena.model!.ePhase})");
        foreach (var press in view.btn_Live.OnClick.ToList()) press();
    }

    /// <summary>Selects an event's card and waits until the page counts down to its next match (which it may ask the server for).</summary>
    public void SelectAndWait(string eventId)
    {
        var view = EventElement.EventArena!.view!;
        view.go_Events.Single(w => w.es!.EventID == eventId).OnClick();
        Assert.True(Pump(() => view.RunningTimer == nameof(EventView.NextMatchTimer), 10), "no running match: " + view.lbl_InfoPhaseDateTime!.Text);
    }

    /// <summary>Enters and waits until the loop shows the browser's first card for betting.</summary>
    public void EnterAndWaitForCards(string eventId = "ev-100")
    {
        Enter(eventId);
        WaitForCards();
    }

    /// <summary>Waits until the arena's loop shows the browser's first card for betting, its room joined.</summary>
    public void WaitForCards()
    {
        // The arena's start waits on loading work the pump is not told of as well as on the server: on a loaded
        // machine game time must not run the wait out far ahead of the wall clock.
        using var _ = Hook.Swap(() => Host.MaxClockSpeed, v => Host.MaxClockSpeed = v, 8);
        Assert.True(Pump(() => InArena && Loop != null && Browser.cards.Count > 0 && Loop.backToDroneFunctions.Count > 0
            && Browser.currentMatchInfo?.ms?.isJoinedSocket == true && Loop.FightNumber?.Text.Length > 0, 40),
            "the arena did not fill: " + Describe(server));
    }

    /// <summary>What of the arena's start has come about, for a wait that ran out.</summary>
    public static string Describe(DevServer server)
    {
        var loop = NextMatchIterator.Instance;
        var holder = EventSelectorHolder.Instance;
        var fight = FightElement.Fight;
        var shown = fight?.view?.currentMatchInfo?.ms;
        var shell = GlobalUIManager.Instance;
        var betting = NetManager.Instance?.BettingHandler;
        var asked = server.Requests().Where(r => r.Url.Contains("match", StringComparison.Ordinal)).Select(r => r.Url.Split("&token=")[0]);
        return $"scenes {string.Join(",", SceneManager.LoadedSceneNames)}; loop {loop?.Phase.ToString() ?? "none"}, wired {loop?.backToDroneFunctions.Count}, number '{loop?.FightNumber?.Text}'; "
            + $"hand-over {holder?.es?.EventID} tries {holder?.tries} arrived {holder?.matchesArrived} gave up {holder?.gaveUp}; matches {fight?.model?.AllMatches.Count} cards {fight?.view?.cards.Count}; "
            + $"shown {shown?.MatchID} joined {shown?.isJoinedSocket}; betting {betting?.IsClientConnected}/{betting?.Authenticated}; server time {ServerSettings.CurrentServerTime:HH:mm:ss}; "
            + $"toasts {string.Join(" | ", AndroidToast.Instance?.Shown ?? [])}; popup {shell?.isPopUpOpen}/{shell?.isErrorPopUpOpen} {shell?.lbl_ErrorDescription?.Text}; loader {shell?.isLoaderActive}; "
            + $"requests {string.Join(" ", asked)}";
    }

    public MatchSelector First => Browser.cards[0].ms!;

    /// <summary>The first card's betting ends: here by the match clock, on the server by its fight starting (or not).</summary>
    public MatchSelector EndBetting(bool serverFights = true)
    {
        var card = First;
        if (serverFights) Admin($"/__dev/match/advance?matchId={card.MatchID}&to=fighting");
        ahead = card.MatchStart - ServerNow + TimeSpan.FromSeconds(1);
        if (ahead < TimeSpan.Zero) ahead = TimeSpan.Zero;
        clockAhead?.Dispose();
        clockAhead = ServerSettings.RunAhead(ahead);
        return card;
    }

    /// <summary>The server's own time, without the time this client was let run ahead of it.</summary>
    public DateTime ServerNow => ServerSettings.CurrentServerTime - ahead;

    public void Admin(string pathAndQuery) => server.AdminPost(pathAndQuery);

    /// <summary>Closes an interstitial on screen, as the player does; always true, so it can lead a wait's condition.</summary>
    public bool CloseAd()
    {
        if (VideoAdsManager.Instance is { FullScreenShowing: true } ads && ads.Ads is Engine.Ads.DesktopVideoAds desktop) desktop.Close();
        return true;
    }

    public int MatchResultRequests(string matchId)
        => server.Requests().Count(r => r.Url.StartsWith("/v1/match-result", StringComparison.Ordinal) && r.Url.Contains(matchId, StringComparison.Ordinal));

    public void Dispose()
    {
        clockAhead?.Dispose();
        server.ClearFaults();
        Menu.Dispose();
    }
}

[Collection(DevServerCollection.Name)]
public sealed class ArenaLoopTests(DevServer server) : IDisposable
{
    readonly List<ArenaRig> rigs = new();

    ArenaRig Rig()
    {
        var rig = new ArenaRig(server);
        rigs.Add(rig);
        return rig;
    }

    public void Dispose()
    {
        foreach (var r in rigs) r.Dispose();
    }

    [Fact]
    public void No_entrance_fee_is_taken_while_the_betting_socket_is_down_and_the_fee_is_paid_once_it_is_back()
    {
        var rig = Rig();
        int coins = server.Account("tester").GetProperty("CoinAmount").GetInt32();
        rig.Menu.RefuseHandshakes(1000);
        rig.Menu.DropBetting();
        Assert.True(rig.Pump(() => !rig.Menu.Betting.IsClientConnected), "the betting socket stayed up");

        rig.Enter("ev-400");
        Assert.True(rig.Shell.isPopUpOpen, "no entrance fee asked");
        server.ClearRequests();
        rig.Shell.PositiveActionPopup();
        Assert.True(rig.Shell.isErrorPopUpOpen, "the payment went ahead without a betting server");
        Assert.Equal((BettingSocketChecker.Message, ""), (rig.Shell.lbl_ErrorDescription!.Text, rig.Shell.lbl_ErrorTitle!.Text));
        Assert.DoesNotContain(server.Requests(), r => r.Url.Contains("player-join-event", StringComparison.Ordinal));
        Assert.Equal(coins, server.Account("tester").GetProperty("CoinAmount").GetInt32());
        Assert.False(rig.InArena);
        rig.Shell.CloseErrorPopUp();

        // The menu reconnects on its own; then the same press pays and enters.
        server.ClearFaults();
        Assert.True(rig.Pump(() => rig.Menu.Betting.Authenticated, 30), "betting did not come back");
        rig.Enter("ev-400");
        rig.Shell.PositiveActionPopup();
        Assert.True(rig.Pump(() => rig.InArena, 25), "the paid entry did not reach the arena");
        Assert.Equal(coins - 250, server.Account("tester").GetProperty("CoinAmount").GetInt32());
    }

    [Fact]
    public void Live_betting_loads_the_arena_with_its_betting_room_and_consumes_the_hand_over()
    {
        var rig = Rig();
        rig.EnterAndWaitForCards();
        Assert.Equal("BackyardArena_OG", SceneManager.GetActiveScene().Name);
        Assert.True(rig.Host.Scenes.IsLoaded(BettingCoreScene.Name));
        Assert.False(File.Exists(rig.HandOverFile));
        Assert.Equal("ev-100", EventSelectorHolder.Instance!.es!.EventID);
        // Only matches still to come are walked, in order, each in the room of the first card.
        var now = ServerSettings.CurrentServerTime;
        Assert.All(FightElement.Fight!.model!.AllMatches, m => Assert.True(m.MatchStart > now, m.MatchID));
        Assert.Same(rig.First, FightElement.Fight.model!.AllMatches[0]);
        Assert.Equal(rig.First.MatchNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Loop!.FightNumber!.Text);
        // The arena's own start stood aside: no fight was prepared or started without the loop.
        Assert.False(CinematicDirector_Manager.Instance!.matchStarted);
        Assert.False(rig.Loop.FightOnShow);
        Assert.True(rig.Loop.BackLeadsToDrone);
    }

    [Fact]
    public void The_back_key_does_what_the_back_button_does_once_per_half_second_and_leaves_at_once_during_a_fight()
    {
        var rig = Rig();
        rig.EnterAndWaitForCards();
        var loop = rig.Loop!;
        // Betting view: the first press goes to the drone view; a second within half a second does nothing.
        rig.Host.Input.TapKey(Key.Escape);
        rig.Host.Step();
        rig.Host.RunFor(0.2);
        rig.Host.Input.TapKey(Key.Escape);
        rig.Host.Step();
        Assert.Equal(1, loop.State);
        Assert.False(loop.BackLeadsToDrone);
        Assert.False(loop.BackToMenuObject!.clicked);
        // The free-view button brings the betting view back and the back button to its first mode.
        Assert.False(rig.Loop!.BettingInterface!.ActiveSelf);
        var freeView = Runtime.FindAny<BackButtonLabelHolder>()!;
        Assert.True(freeView.GameObject.ActiveSelf, "the free-view button shows in the drone view");
        freeView.OnPress();
        Assert.True(freeView.GameObject.ActiveSelf, "a press during the cooldown does nothing");
        rig.Host.RunFor(1.2);
        freeView.OnPress();
        Assert.False(freeView.GameObject.ActiveSelf);
        Assert.True(rig.Loop.BettingInterface.ActiveSelf);
        Assert.Equal(0, loop.State);
        Assert.True(loop.BackLeadsToDrone);

        rig.EndBetting();
        Assert.True(rig.Pump(() => loop.FightOnShow, 30), "the fight was not staged");
        rig.Host.Input.TapKey(Key.Escape);
        Assert.True(rig.Pump(() => rig.BackInMenu, 20), "the back key did not leave the arena during the fight");
    }

    [Fact]
    public void Three_matches_in_a_row_each_bet_fought_claimed_and_followed_by_the_next()
    {
        var rig = Rig();
        rig.EnterAndWaitForCards();
        var account = GameData.Instance!.Account!;
        var watched = new List<string>();
        int releases = 0;
        rig.Host.Runtime.MemoryReleaseRequested += () => releases++;
        // What the arena's world holds between fights: every fight's roosters' after-images and effects are gone by then.
        var held = new List<(int Drawn, int Renderers)>();
        for (int round = 0; round < 3; round++)
        {
            var card = rig.First;
            Assert.DoesNotContain(card.MatchID, watched);
            rig.Admin($"/__dev/match/winner?matchId={card.MatchID}&winner=meron");
            // The player stakes 100 on meron through the bet panel.
            rig.Browser.OpenMeronBet();
            rig.Browser.AddIncrement(Denomination.OnePercent);
            rig.Browser.ConfirmBet();
            Assert.True(rig.Pump(() => card.MeronBetAmount > 0 && !card.isBetting), $"the bet on {card.MatchID} was not taken");
            // The room's live totals reach the arena's betting room as they reach the menu's browser.
            Assert.True(rig.Pump(() => card.MeronTotalBets > 0), $"the totals of {card.MatchID} never arrived");
            int before = account.GoldenCrowns;

            rig.EndBetting();
            Assert.True(rig.Pump(() => rig.Loop!.FightOnShow && GameData.Instance!.match == card), $"{card.MatchID} was not staged");
            Assert.DoesNotContain(rig.Browser.cards, c => ReferenceEquals(c.ms, card));
            rig.Admin($"/__dev/match/advance?matchId={card.MatchID}&to=finished");
            // The first fight plays to its end; the later ones are skipped once they run, as a player may.
            if (round > 0)
                Assert.True(rig.Pump(() => CinematicDirector_Manager.Instance!.matchStarted
                    && CinematicDirector_Manager.Instance.cm?.cameraState == CinematicDirectorCameraState.Fight
                    && CinematicDirector_Manager.Instance.mc.SkipFight(), 30), "the fight did not start");
            Assert.True(rig.Pump(() => CinematicDirector_Manager.Instance!.matchFinish, 30), "the fight did not finish");
            Assert.True(rig.Pump(() => card.isRewardClaim, 30), "the payout was not claimed");
            Assert.Contains(card.MatchID, CustomMatchResult.Instance!.Claims);
            Assert.True(card.MeronNetPayout > card.MeronBetAmount, "meron won: the claim pays more than the stake");
            // An interstitial that is due comes between fights; the player closes it.
            Assert.True(rig.Pump(() => rig.CloseAd() && rig.Loop!.ms != card && !rig.Loop.FightOnShow && rig.First != card, 30), $"the next card did not follow (round {round}, ad up {VideoAdsManager.Instance?.FullScreenShowing}, loop on {rig.Loop?.ms?.MatchID}, first {rig.First.MatchID})");
            Assert.True(account.GoldenCrowns >= before + card.MeronNetPayout - 1, "the balance took the payout");
            watched.Add(card.MatchID!);
            held.Add((Engine.Render3D.World3D.Current.ActiveRenderers.Count, Runtime.FindAll<Engine.Render3D.MeshRenderer>(includeInactive: true).Count));
        }
        Assert.Equal(3, rig.Loop!.FightsPlayed);
        Assert.All(held, h => Assert.Equal(held[0], h));
        Assert.Equal(3, releases);
        Assert.Equal(3, watched.Distinct().Count());
        Assert.True(rig.InArena);
    }

    [Fact]
    public void The_arena_downloads_its_matches_though_the_event_page_s_read_of_them_was_still_on_its_way_at_the_press()
    {
        var rig = Rig();
        // The page's own reads of the event's matches, sent when its card is selected, are held by the server past
        // the press of Live Arena, which cancels the reads on their way before the arena loads.
        server.Fault("/v1/event-matches", "hold", 10);
        rig.Enter("ev-100");
        Assert.True(rig.Pump(() => rig.InArena && EventSelectorHolder.Instance?.es != null, 20), "the arena did not take the hand-over");
        Assert.Contains(server.Requests(), r => r.Url.StartsWith("/v1/event-matches", StringComparison.Ordinal));
        server.ClearFaults();
        rig.WaitForCards();
    }

    [Fact]
    public void Nine_not_ready_answers_two_seconds_apart_end_the_loop_silently_then_fatally()
    {
        var rig = Rig();
        rig.EnterAndWaitForCards();
        var loop = rig.Loop!;
        var card = rig.EndBetting(serverFights: false);
        Assert.True(rig.Pump(() => rig.BackInMenu, 60), "the loop did not give up");
        var at = loop.PolledRequests.Where(r => r.MatchId == card.MatchID).Select(r => r.At).ToList();
        Assert.Equal(NextMatchIterator.MaxTries, at.Count);
        Assert.All(at.Zip(at.Skip(1)), p => Assert.True(p.Second - p.First >= NextMatchIterator.PollSeconds - 1e-6));
        Assert.Equal(NextMatchIterator.MaxTries, rig.MatchResultRequests(card.MatchID!));
        Assert.Contains(NextMatchIterator.FatalText, rig.Toasts);
        Assert.DoesNotContain(rig.Toasts, t => t.StartsWith(NextMatchIterator.WatchErrorText, StringComparison.Ordinal));
    }

    [Fact]
    public void A_match_the_server_moves_after_its_card_closed_is_followed_by_the_poll_instead_of_polled_to_death()
    {
        var rig = Rig();
        rig.EnterAndWaitForCards();
        var loop = rig.Loop!;
        // The client's clock passes the card's start while the server has not begun the fight.
        var card = rig.EndBetting(serverFights: false);
        Assert.True(rig.Pump(() => loop.PolledRequests.Any(r => r.MatchId == card.MatchID), 20), "the card was not taken");
        // The server moves the fight a minute past the start the card had: the poll finds out and waits for it.
        double seconds = (card.MatchStart - rig.ServerNow).TotalSeconds + 60;
        rig.Admin($"/__dev/match/start-in?matchId={card.MatchID}&seconds={seconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)}");
        Assert.True(rig.Pump(() => card.MatchStart > ServerSettings.CurrentServerTime + TimeSpan.FromSeconds(30), 20), "the poll did not learn of the move");
        rig.Host.RunFor(3 * NextMatchIterator.MaxTries);
        Assert.True(rig.InArena, "the moved match was polled to death");
        Assert.InRange(loop.PolledRequests.Count(r => r.MatchId == card.MatchID), 1, 3);
        Assert.DoesNotContain(NextMatchIterator.FatalText, rig.Toasts);
        // Its fight begins: the schedule says so, the poll asks again and the fight is staged.
        rig.Admin($"/__dev/match/advance?matchId={card.MatchID}&to=fighting");
        Assert.True(rig.Pump(() => loop.FightOnShow && GameData.Instance!.match == card, 40), "the moved match was not staged");
    }

    [Theory]
    [InlineData("refusal", NextMatchIterator.WatchErrorText)]
    [InlineData("500", NextMatchIterator.RetryingText)]
    public void The_poll_waits_two_seconds_between_tries_and_toasts_failures_other_than_not_ready(string fault, string toast)
    {
        var rig = Rig();
        rig.EnterAndWaitForCards();
        var loop = rig.Loop!;
        server.Fault("/v1/match-result", fault, 1);
        var card = rig.EndBetting();
        Assert.True(rig.Pump(() => loop.FightOnShow, 30), "the second try did not bring the script");
        var tries = loop.PolledRequests.Where(r => r.MatchId == card.MatchID).ToList();
        Assert.Equal(2, tries.Count);
        Assert.True(tries[1].At - tries[0].At >= NextMatchIterator.PollSeconds - 1e-6, $"tries {tries[1].At - tries[0].At:F2} s apart");
        Assert.Contains(rig.Toasts, t => t.StartsWith(toast, StringComparison.Ordinal));
        // A transport failure is no refusal of the server's: it is retried without a watch error.
        if (toast == NextMatchIterator.RetryingText)
            Assert.DoesNotContain(rig.Toasts, t => t.StartsWith(NextMatchIterator.WatchErrorText, StringComparison.Ordinal));
    }

    [Fact]
    public void An_expired_token_is_refreshed_and_the_same_request_sent_again_without_a_second_wiring()
    {
        var rig = Rig();
        rig.EnterAndWaitForCards();
        var loop = rig.Loop!;
        int wired = loop.backToDroneFunctions.Count;
        server.ClearRequests();
        server.Fault("/v1/match-result", "expired", 1);
        var card = rig.EndBetting();
        Assert.True(rig.Pump(() => loop.FightOnShow, 30), "the fight did not come after the refresh");
        var requests = server.Requests();
        Assert.Single(requests, r => r.Url.StartsWith("/refresh-token", StringComparison.Ordinal));
        // The request that met the expired token and its repeat: one try, answered with the script.
        Assert.Equal(2, loop.PolledRequests.Count(r => r.MatchId == card.MatchID));
        Assert.Equal(wired, loop.backToDroneFunctions.Count);
        Assert.Same(card, GameData.Instance!.match);
    }

    [Theory]
    [InlineData("download fails")]
    [InlineData("no hand-over")]
    public void A_failed_start_is_tried_again_then_an_error_leads_back_to_the_menu_and_the_hand_over_is_gone(string fault)
    {
        var rig = Rig();
        if (fault == "download fails")
        {
            // The event page's own look at the event's matches comes first; the faults are for the arena's download.
            rig.SelectAndWait("ev-100");
            server.ClearRequests();
            server.Fault("/v1/event-matches", "500", 10);
        }
        else
        {
            // The file is taken away as soon as the arena is asked for, before the betting room reads it.
            rig.Host.Scenes.SceneLoaded += (s, _) => { if (s.Name == "BackyardArena_OG") EventHandOver.Delete(rig.Host.DataPath); };
        }
        rig.Enter("ev-100");
        Assert.True(rig.Pump(() => rig.InArena && EventSelectorHolder.Instance != null, 20), "the arena did not open");
        Assert.True(rig.Pump(() => rig.BackInMenu, 40), "the arena did not give up");
        Assert.False(File.Exists(rig.HandOverFile));
        Assert.True(rig.Shell.isErrorPopUpOpen);
        Assert.False(rig.Shell.isLoaderActive, "a loader stayed up");
        if (fault == "download fails") Assert.Equal(1 + EventSelectorHolder.RetrySeconds.Length, server.Requests().Count(r => r.Url.StartsWith("/v1/event-matches", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_finished_events_last_match_is_watched_before_no_more_matches()
    {
        var rig = Rig();
        // ev-500 has ended: the cycle gives it no new match, and its last one was fought long ago.
        var ev = GameData.Instance!.EventCard.Single(e => e.EventID == "ev-500");
        ev.PaidFee = true;
        EventElement.EventArena!.model!.currentEventSelected = ev;
        EventElement.EventArena.model.currentEvent = null;
        EventElement.EventArena.controller!.LiveBettingButton();
        Assert.True(rig.Pump(() => rig.InArena && rig.Loop != null && rig.Browser.cards.Count == 1, 25), "the arena did not fill");
        var last = rig.First;
        var loop = rig.Loop!;
        Assert.True(rig.Pump(() => loop.FightOnShow, 30), "the last match was not staged");
        Assert.Same(last, GameData.Instance.match);
        Assert.Empty(rig.Browser.cards);
        Assert.True(rig.Pump(() => rig.BackInMenu, 60), "the loop did not end");
        Assert.Equal(1, loop.FightsPlayed);
        Assert.Contains(NextMatchIterator.NoMoreText, rig.Toasts);
    }
}

/// <summary>The devserver's fast pace keeps a betting window between its fights, as a real schedule does.</summary>
[Collection(DevServerCollection.Name)]
public sealed class MatchPaceTests : IDisposable
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly DevServer server;

    public MatchPaceTests(DevServer server) => this.server = server;

    public void Dispose() => server.AdminPost("/__dev/reset");

    /// <summary>A fight may be started at most its own length ago: the refusal names how long it runs.</summary>
    async Task<int> FightSeconds(string matchId)
    {
        using var r = await http.PostAsync(server.ApiBase + $"/__dev/match/advance?matchId={matchId}&to=fighting&ago=100000", null);
        var text = await r.Content.ReadAsStringAsync();
        var m = System.Text.RegularExpressions.Regex.Match(text, @"below (\d+)");
        Assert.True(m.Success, text);
        return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(1, 30, 3)]
    [InlineData(10, 60, 6)]
    public async Task Paced_fights_last_at_most_half_the_spacing_so_the_next_match_can_be_bet_on_between_them(int minutes, int seconds, int clashes)
    {
        server.AdminPost("/__dev/reset");
        server.AdminPost($"/__dev/match-pace?eventId=ev-100&minutes={minutes}");
        var first = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(server.ApiBase + "/__dev/match?matchId=ev-100-m5"));
        Assert.Equal("open", first.RootElement.GetProperty("Data").GetProperty("phase").GetString());
        Assert.Equal(seconds, await FightSeconds("ev-100-m5"));

        // The script the client plays fits that time too (a clash plays in about nine seconds), and still ends with
        // the announced winner's deciding clash. m6 holds six clashes when nothing bounds it.
        server.AdminPost("/__dev/match/advance?matchId=ev-100-m6&to=fighting");
        string token = server.Login();
        var reply = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(server.ApiBase + $"/v1/match-result?matchId=ev-100-m6&token={token}"));
        var data = reply.RootElement.GetProperty("Data");
        var script = System.Text.Json.JsonDocument.Parse(data.GetProperty("MatchScript").GetString()!).RootElement.GetProperty("cla");
        Assert.InRange(script.GetArrayLength(), 2, clashes);
        var last = script[script.GetArrayLength() - 1];
        string winner = data.GetProperty("MatchWinner").GetString()!;
        Assert.Equal(winner == "meron", last.GetProperty("wla").GetProperty("hth").GetInt32() <= 0);
    }
}
