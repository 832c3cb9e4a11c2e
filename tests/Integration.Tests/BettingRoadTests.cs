/*
 * Plays betting from stake to payout against a development server, with the client running
 * headless. BrowserRoad carries a test from sign-in to a fight browser with a joined match, and
 * its helpers are meant to run in order: Bet, then Settle, then TrackerCard. BettingRoadTests
 * builds one BrowserRoad per test and covers live totals, refusals, odds and claims made in the
 * menus; ArenaClaimTests drives an ArenaRig for claims made after a fight in the arena. Tests
 * change the match through the server's admin routes, then pump frames until the client shows the
 * effect. The views and models are reached through static instances and the server belongs to a
 * shared collection, so the tests rely on not running side by side.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// A real start signed in as the player does, then the event page's Bet button of an event: the fight browser lists
/// the server's matches, the first card is selected and joins its room.
/// </summary>
public sealed class BrowserRoad : IDisposable
{
    public readonly RealStart Start;
    readonly DevServer server;

    /// <param name="signedIn">what the server does between the sign-in and the event page</param>
    public BrowserRoad(DevServer server, string eventId = "ev-100", Action? signedIn = null)
    {
        this.server = server;
        Start = new RealStart(server);
        Start.ToMainMenu().PastCalendars();
        // Runs before the event page is opened, so a fault set up here is already in force when
        // that page and the browser load.
        signedIn?.Invoke();
        Host.Click(MainMenuScene.Entries["btn_Events"]);
        var events = EventElement.EventArena!;
        Start.Expect(() => Page == MenuState.EventMenu && events.view!.go_Events.Any(w => w.es is { Phase: EventPhase.BettingPhase } && w.es.EventID == eventId),
            $"the event page did not list {eventId} for betting");
        // The page draws its cards again as its lists come in, each time selecting its first card: the event is
        // picked once the selection holds.
        bool Picked() => events.model!.currentEvent is { } w && w.IsAlive() && w.es is { Phase: EventPhase.BettingPhase } && w.es.EventID == eventId && events.view!.btn_Event!.GameObject.ActiveInHierarchy;
        // Up to ten attempts: a pick counts once it has held for Hold's whole stretch, otherwise
        // the card is clicked again. The card is looked up afresh on each attempt, because a
        // redraw can replace the one clicked before.
        for (int i = 0; i < 10 && !(Picked() && Hold(Picked)); i++)
        {
            events.view!.go_Events.First(w => w.es is { Phase: EventPhase.BettingPhase } && w.es.EventID == eventId).OnClick();
            Host.Step();
        }
        Assert.True(Picked(), $"{eventId} could not be picked (phase {events.model!.ePhase})");
        Host.Click(events.view!.btn_Event!);
        // An event not entered yet asks for its entrance fee first.
        Pump(() => Shell.isPopUpOpen || Page == MenuState.FightBrowserMenu, 5);
        // The pump before this gives no verdict of its own: it stops at whichever comes first, the
        // fee question or the browser. Accepting the question leads to the browser too, so both
        // ways meet in the Expect that follows.
        if (Shell.isPopUpOpen) Shell.PositiveActionPopup();
        Start.Expect(() => Page == MenuState.FightBrowserMenu && View.cards.Count > 0 && Model.fightSelected is { isJoinedSocket: true },
            $"the browser of {eventId} did not open with a joined card (page {Page}, phase {events.model!.ePhase}, chosen {events.model.currentEvent?.es?.EventID}, popup {Shell.isPopUpOpen}, toasts {string.Join("|", AndroidToast.Instance!.Shown)}, cards {View.cards.Count}, selected {Model.fightSelected?.MatchID}/{Model.fightSelected?.isJoinedSocket})");
        // Forgets the requests made on the way here, so a test that inspects the server's record
        // starts from its own actions.
        server.ClearRequests();
    }

    public HeadlessHost Host => Start.Host;

    /// <summary>
    /// True if the condition survives 30 checks 0.05 seconds apart, about 1.5 seconds of running
    /// time; it gives up at the first check that fails.
    /// </summary>
    bool Hold(Func<bool> still)
    {
        for (int i = 0; i < 30; i++) { Host.RunFor(0.05); if (!still()) return false; }
        return true;
    }
    public GlobalUIManager Shell => Start.Shell;
    public static FightView View => FightElement.Fight!.view!;
    public static FightModel Model => FightElement.Fight!.model!;
    public static MenuState Page => PageElement.Page!.model!.mState;
    public MatchSelector Selected => Model.fightSelected!;
    /// <summary>
    /// Matches by MatchID and not by reference, since a list may hold another record of the same
    /// match. Throws if the match is not listed, so wait for the card first.
    /// </summary>
    public MatchInfo CardOf(MatchSelector ms) => View.cards.First(c => c.ms?.MatchID == ms.MatchID);
    /// <summary>
    /// Read from the server's account on every call, not from the client's own figure, so comparing
    /// two reads shows what was really paid.
    /// </summary>
    public int ServerCoins => server.Account("tester").GetProperty("CoinAmount").GetInt32();

    /// <summary>
    /// Returns false when the time runs out instead of failing, so the caller has to assert the
    /// result.
    /// </summary>
    public bool Pump(Func<bool> until, double seconds = 10) => Start.Pump(until, seconds);
    public void Admin(string pathAndQuery) => server.AdminPost(pathAndQuery);

    /// <summary>Taps the side's Enter Bet and then the increments, as the player builds an amount.</summary>
    public void Choose(BetState side, params Denomination[] steps)
    {
        if (side == BetState.Meron) View.OpenMeronBet(); else View.OpenWalaBet();
        foreach (var d in steps)
        {
            // Each step adds to the amount already chosen: with a maximum of 5,000, two steps of
            // TenPercent give 1,000. The short run after it separates one tap from the next.
            View.AddIncrement(d);
            Host.RunFor(0.12);
        }
    }

    /// <summary>Places the amount on the selected match and waits for the server's answer.</summary>
    public MatchSelector Bet(BetState side, params Denomination[] steps)
    {
        // Taken before the bet so that the waits below, and the caller, keep to this match even if
        // the selection moves on.
        var ms = Selected;
        Choose(side, steps);
        View.ConfirmBet();
        // Both halves are needed: an idle match is not betting either, so only a stake above zero
        // shows that the bet was taken. A refused bet leaves the stakes at zero and runs into the
        // time limit.
        Assert.True(Pump(() => !ms.isBetting && ms.MeronBetAmount + ms.WalaBetAmount > 0, 15), "the bet was not taken");
        // A later claim goes through the tracker, so the bet counts as done only when the player's
        // tracker lists the match as well.
        Assert.True(Pump(() => GameData.Instance!.PlayerTracker.Any(t => t.Matches.Any(m => m.MatchID == ms.MatchID))), "the bet is not tracked");
        return ms;
    }

    /// <summary>The match is fought and settled on the server; this client's clock is put past its start.</summary>
    IDisposable? clockAhead;

    /// <summary>
    /// The winner is named before the match is advanced to finished, so that the result is there
    /// when it ends. Both sides must move: the server decides the payout, while the client judges
    /// by its clock whether the match has started.
    /// </summary>
    public void Settle(MatchSelector ms, string winner)
    {
        Admin($"/__dev/match/winner?matchId={ms.MatchID}&winner={winner}");
        Admin($"/__dev/match/advance?matchId={ms.MatchID}&to=finished");
        // An earlier shift is released before the distance is measured, so that two calls do not
        // stack their shifts.
        clockAhead?.Dispose();
        // One second past the start: a match due in 40 seconds puts the clock 41 seconds ahead. If
        // it started more than a second ago the result would be negative, and the line below makes
        // it zero so the clock is not turned back.
        var ahead = ms.MatchStart - ServerSettings.CurrentServerTime + TimeSpan.FromSeconds(1);
        if (ahead < TimeSpan.Zero) ahead = TimeSpan.Zero;
        clockAhead = ServerSettings.RunAhead(ahead);
    }

    /// <summary>The tracker tab with the match's card selected.</summary>
    public MatchInfo TrackerCard(MatchSelector ms)
    {
        // Opening the tracker rebuilds the list, so the card is looked up after the wait; a card
        // held from the browser would be the wrong one to select.
        PageElement.Page!.controller!.TrackerMenu();
        Start.Expect(() => Page == MenuState.FightTrackerMenu && View.cards.Any(c => c.ms?.MatchID == ms.MatchID), "the tracker does not list the match");
        var card = CardOf(ms);
        View.SelectCard(card);
        // Lets more than a full second pass, so the card and the claim button have caught up
        // before the test reads them.
        Host.RunFor(1.2);
        return card;
    }

    public void Dispose()
    {
        // The clock shift is given up before the client is shut down, so it does not carry over
        // into the next test's start.
        clockAhead?.Dispose();
        Start.Dispose();
    }
}

[Collection(DevServerCollection.Name)]
public class BettingRoadTests(DevServer server)
{
    /// <summary>
    /// The danger checked here is that a live total redraws the panel and loses the player's
    /// unfinished choice. The stake must therefore survive three totals and still be open to a
    /// further increment.
    /// </summary>
    [Fact]
    public void Live_totals_of_the_match_on_display_refresh_the_amounts_under_the_open_bet_panel_which_keeps_side_and_amount()
    {
        using var road = new BrowserRoad(server);
        var ms = road.Selected;
        var view = BrowserRoad.View;
        road.Choose(BetState.Meron, Denomination.TenPercent, Denomination.TenPercent);   // 1,000 of the 5,000 maximum
        Assert.Equal((BetState.Meron, 1000), (view.bState, view.tempMeron));

        // Other players stake while the player is still choosing: three totals, one after the other.
        for (int i = 1; i <= 3; i++)
        {
            // The route adds a stake to the total instead of setting it: 100, 200 and 300 on wala
            // give 100, 300 and 600, which is what the formula below yields for i = 1, 2 and 3.
            road.Admin($"/__dev/match/bettor?matchId={ms.MatchID}&wala={i * 100}");
            int expected = 100 * (i * (i + 1) / 2);
            Assert.True(road.Pump(() => ms.WalaTotalBets == expected), $"total {i} did not arrive ({ms.WalaTotalBets})");
            road.Host.RunFor(0.1);
            // "Close" on the meron button is how an open meron panel reads, so the label is
            // checked along with the side and amount.
            Assert.Equal((BetState.Meron, 1000, "Close"), (view.bState, view.tempMeron, view.lbl_MeronEnterBet!.Text));
            Assert.True(view.go_BetPanel!.ActiveSelf, "the bet panel closed under a live total");
            Assert.True(road.Pump(() => view.lbl_TotalPot!.Text == "\u00A4 " + expected.ToString("n0", System.Globalization.CultureInfo.InvariantCulture)),
                "the pot does not show the new total: " + view.lbl_TotalPot!.Text);
        }
        Assert.NotEqual("0", view.lbl_WalaOdds!.Text);

        // The amount chosen before the totals came is the one placed.
        view.AddIncrement(Denomination.TenPercent);
        road.Host.RunFor(0.12);
        // Three steps of 500 in all, two from before the totals and one after, make the 1,500
        // expected below. Had a total reset the amount, 500 would be placed.
        view.ConfirmBet();
        Assert.True(road.Pump(() => ms.MeronBetAmount == 1500 && !ms.isBetting, 15), "the bet was not taken");
    }

    [Fact]
    public void A_bet_refused_because_the_match_has_ended_leaves_the_card_and_the_panel_closed()
    {
        // Not a backyard event, whose finished cards leave the list at once.
        using var road = new BrowserRoad(server, "ev-400");
        var ms = road.Selected;
        var card = road.CardOf(ms);
        var view = BrowserRoad.View;
        Assert.Equal(MatchInfo.StatusOpen, card.lbl_FightStatus!.Text);
        // The server moved the match to its fight ahead of the start this client was given.
        road.Admin($"/__dev/match/advance?matchId={ms.MatchID}&to=fighting");
        // The client still takes the match for open, so the panel opens as usual; the mismatch
        // comes to light when the server answers the bet.
        road.Choose(BetState.Meron, Denomination.TenPercent);
        view.ConfirmBet();
        Assert.True(road.Pump(() => road.Shell.isErrorPopUpOpen && !ms.isBetting, 15), "no refusal");
        Assert.Equal("This match has ended.", road.Shell.lbl_ErrorDescription!.Text);
        road.Shell.CloseErrorPopUp();
        road.Host.RunFor(1.2);

        // The refusal itself must mark the match finished, since the client's clock has not
        // reached the start it was given and would keep the card open.
        Assert.True(ms.isFinished);
        Assert.Equal(MatchInfo.StatusFinished, card.lbl_FightStatus!.Text);
        Assert.Equal(("Fight has Ended", "No Bets Placed", "No Bets Placed"), (view.lbl_CountdownStatus!.Text, view.lbl_MeronEnterBet!.Text, view.lbl_WalaEnterBet!.Text));
        Assert.False(view.go_SideButtons!.ActiveSelf, "Enter Bet is still offered");
        // The countdown has stopped: a second later it still shows what it showed.
        string shown = view.lbl_Countdown!.Text;
        road.Host.RunFor(1.5);
        Assert.Equal(shown, view.lbl_Countdown!.Text);
        Assert.Equal((0, 0), (ms.MeronBetAmount, ms.WalaBetAmount));
    }

    public static TheoryData<string, string> ServerFailures => new()
    {
        { "connection", "Connection Error" },
        { "computing", "Something went wrong computing payout." },
    };

    /// <summary>
    /// Both kinds of failure must reach the player as the same message and leave the claim
    /// untouched. The failure is set after the match is settled and before the claim, so it is the
    /// claim that meets it.
    /// </summary>
    [Theory, MemberData(nameof(ServerFailures))]
    public void A_claim_the_server_fails_tells_the_player_keeps_the_claim_and_a_later_one_pays(string kind, string _)
    {
        using var road = new BrowserRoad(server);
        var ms = road.Bet(BetState.Meron, Denomination.TenPercent);
        road.Settle(ms, "meron");
        road.Admin($"/__dev/match/payout-error?matchId={ms.MatchID}&kind={kind}");
        var card = road.TrackerCard(ms);
        var view = BrowserRoad.View;
        Assert.True(view.btn_Claim!.ActiveInHierarchy, "no claim button");
        // Read after the stake was taken, so a failed claim must leave this figure as it is and a
        // paid one must add the whole payout.
        int coins = road.ServerCoins;

        view.ClaimSelected();
        Assert.True(road.Pump(() => road.Shell.isErrorPopUpOpen), "the refusal was not shown");
        Assert.Equal((MatchInfo.ClaimErrorText, "Payout Error"), (road.Shell.lbl_ErrorDescription!.Text, road.Shell.lbl_ErrorTitle!.Text));
        Assert.False(view.go_ListLoader!.ActiveSelf, "the loader stayed up");
        road.Shell.CloseErrorPopUp();
        road.Host.RunFor(0.5);
        // The way on: the claim is still offered and the card still says the payout waits.
        Assert.False(ms.isRewardClaim);
        Assert.True(view.btn_Claim!.ActiveInHierarchy, "the claim is no longer offered");
        Assert.True(card.go_ToClaim!.ActiveSelf);
        Assert.Equal(coins, road.ServerCoins);

        // Without a kind the route lifts the failure, and the same button can then be used again.
        road.Admin($"/__dev/match/payout-error?matchId={ms.MatchID}");
        view.ClaimSelected();
        Assert.True(road.Pump(() => ms.isRewardClaim), "the second claim did not pay");
        Assert.Equal(coins + ms.MeronNetPayout, road.ServerCoins);
        Assert.Equal("Meron Wins", card.lbl_FightStatus!.Text);
    }
    /// <summary>
    /// The match exists here as two records, the tracker's and the arena's. The claim is made on
    /// the arena's, and the tracker's card must still show the loss and the claim afterwards.
    /// </summary>
    [Fact]
    public void A_lost_bet_claimed_on_the_result_screen_reads_as_the_loss_it_was_in_the_tracker_with_its_countdown_stopped()
    {
        using var road = new BrowserRoad(server);
        var ms = road.Bet(BetState.Meron, Denomination.TenPercent);   // 500 on meron
        road.Settle(ms, "wala");
        road.Host.RunFor(1.2);

        // Back from watching it, as a watch offered by the fight notifier returns: the arena's own record of the match.
        var data = GameData.Instance!;
        // These fields outlive the scene change and tell the main menu where to resume, so they
        // must be filled before LoadScene.
        data.scene = SceneState.Tracker;
        data.FromCinematic = true;
        data.FromFightNotif = true;
        data.EventID = ms.EventID!;
        data.SavedEventDetails = EventElement.EventArena!.model!.currentEventSelected;
        // A separate object with the same MatchID, so nothing done to it reaches ms by reference.
        // The stakes and ratios are copied because the result screen works from this record.
        var watched = data.match = new MatchSelector
        {
            EventID = ms.EventID, MatchID = ms.MatchID, MatchNumber = ms.MatchNumber, StartDate = ms.StartDate, MatchStart = ms.MatchStart,
            Duration = ms.Duration, MeronInformation = ms.MeronInformation, WalaInformation = ms.WalaInformation,
            MeronBetAmount = ms.MeronBetAmount, WalaBetAmount = ms.WalaBetAmount, MeronRatio = ms.MeronRatio, WalaRatio = ms.WalaRatio, hasBet = true,
        };
        // Must name the same winner as Settle did, or the screen and the server would disagree
        // about the outcome.
        data.fightData = new GCMatchData { WinnerID = "wala" };
        road.Host.LoadScene(MainMenuScene.Name);
        road.Start.Expect(() => BrowserRoad.Page == MenuState.ResultMenu && !road.Shell.isLoaderActive, "the result did not open");
        // The first click on the result claims and moves on to ResultNext; the second, after a
        // pause, leaves for the tracker.
        road.Host.Click(new System.Numerics.Vector2(640, 300));
        road.Start.Expect(() => BrowserRoad.Page == MenuState.ResultNext && watched.isRewardClaim, "the claim did not answer");
        road.Host.RunFor(0.8);
        road.Host.Click(new System.Numerics.Vector2(640, 300));
        road.Start.Expect(() => BrowserRoad.Page == MenuState.FightTrackerMenu && BrowserRoad.View.cards.Any(c => c.ms?.MatchID == ms.MatchID),
            "the exit did not lead to the tracker with the match");
        road.Host.RunFor(1.2);

        // Single also proves that the second record did not add a second card for the same match.
        var card = BrowserRoad.View.cards.Single(c => c.ms?.MatchID == ms.MatchID);
        // The card reads as a payout of 0 followed by a down arrow and the 500 staked on the
        // losing side.
        Assert.Equal(("Wala Wins", "[FFDE00]0[-] [E40000](\u25BC500)[-]"), (card.lbl_FightStatus!.Text, card.lbl_FightInfo!.Text));
        Assert.True(card.go_Claimed!.ActiveSelf);
        Assert.False(card.go_ToClaim!.ActiveSelf);
        string shown = card.lbl_Countdown?.Text ?? "";
        road.Host.RunFor(1.5);
        Assert.Equal(shown, card.lbl_Countdown?.Text ?? "");
    }
    [Fact]
    public void A_quick_fight_match_without_a_setting_of_its_own_takes_the_quick_fight_odds_and_the_claim_pays_them()
    {
        // The server has no bet setting for the template: the quick-fight model's own is the one that counts.
        using var road = new BrowserRoad(server, "qf-1", () => server.Fault("/v1/events/event-settings", "refusal", 50));
        // Checks the premise: if a setting for this event had arrived, the odds below would not
        // show which one was used as the fallback.
        Assert.DoesNotContain(GameData.Instance!.EventBetSettings, s => s.EventID == "qf-1");
        var ms = road.Selected;
        var view = BrowserRoad.View;
        road.Admin($"/__dev/match/bettor?matchId={ms.MatchID}&meron=300&wala=100");
        Assert.True(road.Pump(() => ms.MeronTotalBets == 300 && ms.WalaTotalBets == 100), "the totals did not arrive");
        // All 400 staked, less the 6.4 % cut, over each side's stake.
        Assert.Equal((1.25f, 3.74f), (ms.MeronRatio, ms.WalaRatio));
        // The labels show the ratio times one hundred: 400 less 6.4 % is 374.4, over 300 gives
        // 1.25 or "125", and over 100 gives 3.74 or "374".
        Assert.True(road.Pump(() => (view.lbl_MeronOdds!.Text, view.lbl_WalaOdds!.Text) == ("125", "374")), $"{view.lbl_MeronOdds!.Text} / {view.lbl_WalaOdds!.Text}");

        road.Choose(BetState.Meron, Denomination.TenPercent);   // 100 of the 1,000 maximum
        view.ConfirmBet();
        Assert.True(road.Pump(() => ms.MeronBetAmount == 100 && !ms.isBetting, 15), "the bet was not taken");
        // The player's own stake moves the odds: 500 in all less 6.4 % is 468, over the 400 now on
        // meron gives 1.17.
        Assert.Equal(1.17f, ms.MeronRatio);
        // 1.17 × 100 in single precision is 116.99999, paid as 116 here and on the server alike.
        Assert.True(road.Pump(() => view.lbl_MeronPayout!.Text == "\u00A4 116"), view.lbl_MeronPayout!.Text);

        road.Settle(ms, "meron");
        road.Host.RunFor(1.2);
        int coins = road.ServerCoins;
        // Claims straight from the browser's card, without going through the tracker or its claim
        // button.
        road.CardOf(ms).ClaimFightPayout();
        Assert.True(road.Pump(() => ms.isRewardClaim), "the claim did not answer");
        Assert.Equal((116, coins + 116), (ms.MeronNetPayout, road.ServerCoins));
    }
    [Fact]
    public void Cards_of_rooms_never_joined_show_the_totals_the_server_lists_with_them()
    {
        using var road = new BrowserRoad(server, "ev-400");
        // Leaves out the selected card, which has joined its room, and matches about to start,
        // which could close during the test. ToList fixes the choice before the sorting redraws
        // the cards.
        var open = BrowserRoad.View.cards.Where(c => c.ms!.MatchStart > ServerSettings.CurrentServerTime.AddSeconds(30) && !c.isSelected).ToList();
        Assert.True(open.Count >= 2, "two open cards besides the selected one");
        var (big, small) = (open[0].ms!, open[1].ms!);
        // 3,000 against 300 puts the two matches in a known order, so the second one is sure to be
        // the card that is not selected.
        road.Admin($"/__dev/match/bettor?matchId={big.MatchID}&meron=3000");
        road.Admin($"/__dev/match/bettor?matchId={small.MatchID}&meron=200&wala=100");
        // The top matches come from the server, the richest first; only the first card is selected and joins its room.
        FightElement.Fight!.controller!.SortByTotalPot();
        road.Start.Expect(() => BrowserRoad.Model.sorting == MSSortBy.TotalPot && BrowserRoad.View.cards.Count > 1
            && BrowserRoad.View.cards[0].ms!.MatchID == big.MatchID && BrowserRoad.View.cards[1].ms!.MatchID == small.MatchID, "the top matches did not show");
        road.Host.RunFor(0.5);
        var second = BrowserRoad.View.cards[1];
        Assert.False(second.isSelected);
        Assert.False(second.ms!.isJoinedSocket);
        // With no room joined, no live total can have reached this card, so the figures must have
        // come with the list itself.
        Assert.Equal((200, 100), (second.ms.MeronTotalBets, second.ms.WalaTotalBets));
        Assert.Equal("[E0413A]M[-] \u00A4 200   [2F7DE1]W[-] \u00A4 100", second.lbl_Totals!.Text);
    }
}

/// <summary>The arena's result windows after a fight the player bet on in its betting room.</summary>
[Collection(DevServerCollection.Name)]
public sealed class ArenaClaimTests(DevServer server) : IDisposable
{
    /// <summary>
    /// Held in a field so that Dispose can release it even when BetAndWatch fails halfway; it stays
    /// null if the rig was not built.
    /// </summary>
    ArenaRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>Bets the amount on meron in the arena's betting room, then the fight is fought, won by the winner given, and played to its end.</summary>
    (ArenaRig Rig, MatchSelector Card) BetAndWatch(string winner, Denomination stake, string? payoutError = null)
    {
        rig = new ArenaRig(server);
        rig.EnterAndWaitForCards();
        var card = rig.First;
        // The winner and any payout failure are set up before the bet, because the arena claims by
        // itself after the fight and leaves the test no moment to step in.
        rig.Admin($"/__dev/match/winner?matchId={card.MatchID}&winner={winner}");
        if (payoutError != null) rig.Admin($"/__dev/match/payout-error?matchId={card.MatchID}&kind={payoutError}");
        rig.Browser.OpenMeronBet();
        rig.Browser.AddIncrement(stake);
        rig.Browser.ConfirmBet();
        Assert.True(rig.Pump(() => card.MeronBetAmount > 0 && !card.isBetting), "the bet was not taken");
        rig.EndBetting();
        // Compares with the very card that was bet on, so the wait is not satisfied by some other
        // fight being staged.
        Assert.True(rig.Pump(() => rig.Loop!.FightOnShow && GameData.Instance!.match == card), "the fight was not staged");
        // The server must have finished the match before the fight ends on screen, since the
        // arena's claim follows and needs a settled result.
        rig.Admin($"/__dev/match/advance?matchId={card.MatchID}&to=finished");
        var fight = Talonvale.CinematicDirector.CinematicDirector_Manager.Instance!;
        // The skip is tried again on each check until it is accepted, and not before the fight has
        // started, because the second half is evaluated only when the first holds.
        Assert.True(rig.Pump(() => fight.matchStarted && fight.mc.SkipFight(), 30), "the fight did not start");
        Assert.True(rig.Pump(() => fight.matchFinish, 30), "the fight did not finish");
        return (rig, card);
    }

    /// <summary>
    /// Looked up at each use, so it follows the current instance.
    /// </summary>
    static CustomMatchResult Windows => CustomMatchResult.Instance!;

    /// <summary>
    /// There is no claim call here: the error popup is the answer to the claim the arena made
    /// itself. Neither a payout nor winnings may appear, as the server confirmed none.
    /// </summary>
    [Theory]
    [InlineData("connection")]
    [InlineData("computing")]
    public void A_claim_the_server_fails_is_told_with_the_way_on_and_no_payout_is_shown(string kind)
    {
        var (r, card) = BetAndWatch("meron", Denomination.TenPercent, kind);
        Assert.True(r.Pump(() => r.Shell.isErrorPopUpOpen, 30), "the refusal was not shown");
        Assert.Equal((MatchInfo.ClaimErrorText, "Payout Error"), (r.Shell.lbl_ErrorDescription!.Text, r.Shell.lbl_ErrorTitle!.Text));
        Assert.False(card.isRewardClaim);
        Assert.DoesNotContain("Payout: ", Windows.lbl_FinalPayout!.Text);
        Assert.Equal("", Windows.lbl_Winnings!.Text);
        // The popup's OK goes on with the loop; the payout stays to be claimed from the tracker.
        r.Shell.CloseErrorPopUp();
        // Both the loop's match and the first card must have changed, which shows that the arena
        // went on to another match and not merely that the popup closed.
        Assert.True(r.Pump(() => r.Loop!.ms != card && r.First != card, 30), "the loop did not go on");
        Assert.True(r.InArena);
    }

    [Theory]
    [InlineData("meron")]
    [InlineData("wala")]
    public void The_bet_result_shows_only_what_the_claim_answered_winnings_being_the_payout_less_the_stake(string winner)
    {
        var (r, card) = BetAndWatch(winner, Denomination.TenPercent);
        // Collects what the window reads at each check while it is open. The last two samples are
        // left out of the closing comparison, since the answer may already show there; with five
        // samples the first three are compared.
        var seen = new List<string>();
        Assert.True(r.Pump(() =>
        {
            if (Windows.BetResultWindow!.ActiveSelf) seen.Add(Windows.lbl_Winnings!.Text + " | " + Windows.lbl_FinalPayout!.Text);
            return card.isRewardClaim && Windows.BetResultWindow.ActiveSelf;
        }, 30), "the claim did not answer");
        // One more frame, so the labels are read after the claim's answer has been drawn.
        r.Host.Step();
        int stake = card.MeronBetAmount;
        string N(int v) => v.ToString("n0", System.Globalization.CultureInfo.InvariantCulture);
        if (winner == "meron")
        {
            Assert.True(card.MeronNetPayout > stake);
            // A stake of 100 paid back as 116 would read "Winnings: 16" and "Payout: 116": the
            // payout includes the stake, the winnings do not.
            Assert.Equal(("Winnings: " + N(card.MeronNetPayout - stake), "Payout: " + N(card.MeronNetPayout)), (Windows.lbl_Winnings!.Text, Windows.lbl_FinalPayout!.Text));
        }
        else Assert.Equal(("", "Payout: 0"), (Windows.lbl_Winnings!.Text, Windows.lbl_FinalPayout!.Text));
        // Before the answer nothing but the stakes and the claim under way.
        Assert.All(seen.Take(seen.Count - 2), s => Assert.Equal(" | Claiming...", s));
    }

    /// <summary>
    /// The arena and the main menu keep their own lists, so a claim made in one must be seen to
    /// reach the other, or the player would be offered the same payout twice.
    /// </summary>
    [Fact]
    public void A_claim_made_in_the_arena_shows_as_claimed_in_the_main_menu_s_tracker()
    {
        var (r, card) = BetAndWatch("meron", Denomination.TenPercent);
        Assert.True(r.Pump(() => card.isRewardClaim, 30), "the arena did not claim");
        // Noted before leaving the arena, to be compared with what the tracker's card shows.
        int paid = card.MeronNetPayout;
        r.Loop!.BackToMenuObject!.GoBackToMainMenu();
        // The scene's name alone is not enough: the menu's model must exist and the loader be gone
        // before the tracker can be opened.
        Assert.True(r.Pump(() => SceneManager.GetActiveScene().Name == MainMenuScene.Name && MenuManager.Instance?.model != null && !r.Shell.isLoaderActive, 30),
            "not back in the main menu");
        r.Host.RunFor(1);
        PageElement.Page!.controller!.TrackerMenu();
        var view = BrowserRoad.View;
        Assert.True(r.Pump(() => BrowserRoad.Page == MenuState.FightTrackerMenu && view.cards.Any(c => c.ms?.MatchID == card.MatchID)), "the tracker does not list the match");
        r.Host.RunFor(1.2);
        var tracked = view.cards.Single(c => c.ms?.MatchID == card.MatchID);
        Assert.True(tracked.ms!.isRewardClaim);
        Assert.True(tracked.go_Claimed!.ActiveSelf, "not marked claimed");
        Assert.False(tracked.go_ToClaim!.ActiveSelf, "still offered for a claim");
        Assert.Equal("Meron Wins", tracked.lbl_FightStatus!.Text);
        Assert.StartsWith("[FFDE00]" + paid, tracked.lbl_FightInfo!.Text);
        // The claim button belongs to the selected card, so the card is selected first; otherwise
        // a hidden button would prove nothing about this match.
        view.SelectCard(tracked);
        r.Host.RunFor(0.5);
        Assert.False(view.btn_Claim!.ActiveInHierarchy, "the claim is still offered");
    }
}
