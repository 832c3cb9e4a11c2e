/*
 * Covers the life of the match cards on the fight page, from the countdown to the claimed result,
 * and the list that holds them. A card follows the rig's clock through Tick, which its own
 * one-second routine also calls on, and redraws with FightPhase; the selected card drives the side
 * panel as well. BetSystem announces joins and bets by match ID, and a card reacts to its own. In
 * a long list just the cards in view, plus the selected one, are awake, and they borrow their
 * widgets from a small pool of MatchCardFace objects. State that must outlive a face therefore
 * belongs on the card or its match.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Game.Tests.Betting;

public class MatchCardTests
{
    /// <summary>
    /// 25 × 3,600 s is one day and one hour; the hours component of a TimeSpan would show 01. A
    /// time already past is held at zero instead of showing a minus sign.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600, "25:00:00")]   // total hours, not the hours of the day
    [InlineData(3599, "00:59:59")]
    [InlineData(-5, "00:00:00")]
    public void The_countdown_shows_total_hours(int seconds, string text)
        => Assert.Equal(text, MatchInfo.CountdownText(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The last value is the outcome the card keeps: 1 for even, 2 for a gain, 3 for a loss. The
    /// bracket shows the difference without a sign, the arrow gives its direction: 0 against 600
    /// reads as down 600.
    /// </summary>
    [Theory]
    [InlineData(1500, 1000, "[FFDE00]1500[-] [81EB11](\u25B2500)[-]", 2)]
    [InlineData(1000, 1000, "[FFDE00]1000[-] [8F8F8FFF](0)[-]", 1)]
    [InlineData(0, 600, "[FFDE00]0[-] [E40000](\u25BC600)[-]", 3)]
    public void The_payout_line_compares_the_payout_with_the_stake(int payout, int stake, string line, int result)
    {
        Assert.Equal(line, MatchInfo.PayoutLine(payout, stake, out int r));
        Assert.Equal(result, r);
    }

    [Fact]
    public void Match_number_and_start_are_formatted_for_the_card()
    {
        // Padding is to at least three digits; a longer number is kept whole.
        Assert.Equal(("007", "1234"), (MatchInfo.FightNumber(7), MatchInfo.FightNumber(1234)));
        // The month comes before the day, so 1 May 2026 is written 05/01/26.
        Assert.Equal("10:30 AM  05/01/26", MatchInfo.StartText(new DateTime(2026, 5, 1, 10, 30, 0)));
    }

    [Fact]
    public void A_card_counts_down_to_its_fight_and_turns_finished_at_the_second()
    {
        using var rig = new FightPageRig();
        var card = rig.Card(0);   // fight at 10:30
        // One second before the start. Tick is called directly here, so nothing depends on when
        // the card's routine fires.
        rig.Now = new DateTime(2026, 5, 1, 10, 29, 59);
        Assert.True(card.Tick());
        Assert.Equal("00:00:01", card.lbl_Countdown!.Text);
        // The panel shows the same countdown because the first card is the selected one when the
        // page opens.
        Assert.Equal("00:00:01", rig.View.lbl_Countdown!.Text);
        Assert.Equal("Fight Starts In", rig.View.lbl_CountdownStatus!.Text);
        Assert.Equal(MatchInfo.StatusOpen, card.lbl_FightStatus!.Text);

        rig.Now = rig.Now.AddSeconds(1);
        // Slightly more than one period, so the routine is sure to run once without the test
        // calling Tick itself.
        rig.Step(1.05);   // the card's own one-second routine
        Assert.True(card.ms!.isFinished);
        Assert.Equal(MatchInfo.StatusFinished, card.lbl_FightStatus.Text);
        Assert.Equal("Fight has Ended", rig.View.lbl_CountdownStatus.Text);
        Assert.Equal((Rgba.White, Rgba.Black), (card.lbl_FightStatus.Color, card.spr_FightStatusBG!.Color));
        Assert.False(rig.View.go_SideButtons!.ActiveSelf);
    }

    [Fact]
    public void A_finished_backyard_card_leaves_the_browser_once_the_bet_panel_is_closed()
    {
        using var rig = new FightPageRig(category: CategoryState.Backyard);
        // An open bet panel holds the card back: removing it now would take away the match the
        // player is betting on.
        rig.OpenSide(BetState.Meron);
        rig.Now = rig.Card(0).ms!.MatchStart;
        rig.Step(1.05);
        Assert.Equal(3, rig.View.cards.Count);   // the panel is still open
        rig.View.CloseBet();
        // The removal happens as the page runs on, not inside CloseBet, so a step is needed before
        // the list is read.
        rig.Step();
        Assert.Equal(["m2", "m3"], rig.View.cards.Select(c => c.ms!.MatchID));
        // The removed card was the selected one, so the selection has to move on to the next card
        // that is left.
        Assert.Equal("m2", rig.Selected.MatchID);
    }

    [Fact]
    public void The_status_badge_is_yellow_outlined_open_and_solid_yellow_with_an_own_bet()
    {
        using var rig = new FightPageRig();
        var card = rig.Card(1);
        Assert.Equal((MatchInfo.OutlineBadge, rig.Shell.Yellow), (card.statusSprite, card.lbl_FightStatus!.Color));
        card.ms!.hasBet = true;
        // Setting hasBet changes nothing on screen by itself; the redraw reads it. Black text then
        // replaces yellow, which could not be read on a solid yellow badge.
        card.FightPhase();
        Assert.Equal((MatchInfo.SolidBadge, Rgba.Black, rig.Shell.Yellow), (card.statusSprite, card.lbl_FightStatus.Color, card.spr_FightStatusBG!.Color));
        Assert.True(card.go_WithBet!.ActiveSelf);
    }

    [Fact]
    public void A_claimed_draw_is_an_even_line_with_the_draw_sound()
    {
        using var rig = new FightPageRig();
        var card = rig.Card(0);
        var ms = card.ms!;
        rig.Now = ms.MatchStart;
        ms.MeronBetAmount = 300;
        ms.WalaBetAmount = 200;
        // A draw returns both stakes: 300 + 200 paid against 300 + 200 staked leaves a difference
        // of 0 and outcome 1.
        MatchInfo.ApplyClaim(ms, new MatchPayout { MeronBet = 300, WalaBet = 200, MeronResult = 300, WalaResult = 200, MatchWinner = "draw", Result = "Draw" });
        card.onViewResult = true;
        card.FightPhase();
        Assert.Equal("Draw", card.lbl_FightStatus!.Text);
        Assert.Equal("[FFDE00]500[-] [8F8F8FFF](0)[-]", card.lbl_FightInfo!.Text);
        Assert.Equal(1, card.result);
        Assert.Contains("DrawResult", rig.Sounds);
        Assert.DoesNotContain("WinResult", rig.Sounds);
    }

    [Fact]
    public void A_claim_made_while_the_card_is_shown_fills_the_line_it_reads_and_the_crowns_roll_to_the_new_balance()
    {
        using var rig = new FightPageRig();
        rig.Crowns = 40_000;
        var card = rig.Card(0);
        var ms = card.ms!;
        rig.Now = ms.MatchStart;
        // The test puts no stake on the match itself; the 1,000 comes with the claim, and 1,900 −
        // 1,000 gives the 900 in the line below.
        MatchInfo.ApplyClaim(ms, new MatchPayout { MeronBet = 1000, MeronResult = 1900, MatchWinner = "meron", Result = "Win", CoinAmount = 41_900 });
        card.onViewResult = true;
        card.FightPhase();
        // The card's line reads the net payout, so the claim has to fill that field as well as the
        // plain payout.
        Assert.Equal((1900, 1900), (ms.MeronPayout, ms.MeronNetPayout));
        Assert.Equal("Meron Wins", card.lbl_FightStatus!.Text);
        Assert.Equal("[FFDE00]1900[-] [81EB11](\u25B2900)[-]", card.lbl_FightInfo!.Text);
        Assert.Contains("WinResult", rig.Sounds);

        // The account holds the new balance before the roll starts, and the roll ends on it.
        Assert.Equal(41_900, rig.Menu.Data.Account!.GoldenCrowns);
        // The roll is display only: it starts at the old 40,000 and ends at the claim's
        // CoinAmount, while the account already holds the final figure.
        var counter = rig.Shell.GoldenCrowns!;
        Assert.Equal((40_000, 41_900), (counter.initialValue, counter.finalValue));
        rig.Step(1);
        Assert.Equal("41,900", rig.Menu.View.lbl_GoldenCrowns!.Text);
    }

    [Fact]
    public void A_join_failing_for_want_of_a_connection_is_left_to_the_reconnection()
    {
        using var rig = new FightPageRig();
        var card = rig.Card(1);
        // An unjoined match makes the selection start a join, which is the path under test.
        card.ms!.isJoinedSocket = false;
        rig.View.SelectCard(card);   // the betting client is down: the join fails at once
        rig.Step(0.2);
        // A lost connection must not use up a retry, open an error popup or leave the match in the
        // join queue. The card drops the attempt and the page goes into its connecting state
        // instead.
        Assert.Equal(0, card.retryCount);
        Assert.False(card.isJoiningMatch);
        Assert.False(rig.Shell.isErrorPopUpOpen);
        Assert.False(rig.Menu.Data.Push!.isJoiningBet);
        Assert.Empty(rig.Menu.Data.Push.joinQueue);
        Assert.Equal("connStart", rig.View.connectionState);
    }

    [Fact]
    public void A_card_gone_from_the_scene_hears_no_announcement()
    {
        using var rig = new FightPageRig();
        var card = rig.Card(2);
        // Keeps the match reachable after its card is gone, so the test can see whether anything
        // still writes to it.
        var ms = card.ms!;
        ms.isJoinedSocket = false;
        EngineObject.Destroy(card.GameObject);
        // The step lets the destruction take effect before anything is announced.
        rig.Step();
        // BetSystem is static and outlives the card. A handler left registered would set
        // isJoinedSocket here and isBetting on the next line.
        BetSystem.JoinFight(ms.MatchID!);
        BetSystem.SubmitBet(ms.MatchID!);
        Assert.False(ms.isJoinedSocket);
        Assert.False(ms.isBetting);
    }

    [Fact]
    public void Announcements_reach_only_the_card_of_their_match()
    {
        using var rig = new FightPageRig();
        BetSystem.SubmitBet("m2");
        Assert.Equal([false, true, false], rig.View.cards.Select(c => c.ms!.isBetting));
        // A successful finish ends the betting state and turns on the with-bet mark, and both must
        // happen on m2's card alone.
        BetSystem.BetFinished("m2", true);
        Assert.False(rig.Card(1).ms!.isBetting);
        Assert.True(rig.Card(1).go_WithBet!.ActiveSelf);
        Assert.False(rig.Card(0).go_WithBet!.ActiveSelf);
    }
}

public class FightListTests
{
    [Fact]
    public void Only_the_cards_in_view_are_awake_and_one_scrolled_back_in_catches_up_with_the_clock()
    {
        using var rig = new FightPageRig(matches: 40);
        var active = rig.View.cards.Where(c => c.GameObject.ActiveSelf).ToList();
        // A range, because the number depends on how many rows fit the view; all 40 awake would
        // mean that the list does not put cards to sleep.
        Assert.InRange(active.Count, 3, 8);
        Assert.Contains(rig.Card(0), active);

        // Still heard while asleep: the bet hub and the record reach a card out of view.
        var far = rig.Card(30);
        // Announced while the card has no widgets: the flag goes onto the match, where the card
        // finds it on waking.
        BetSystem.SubmitBet(far.ms!.MatchID!);
        Assert.True(far.ms.isBetting);

        rig.Now = far.ms.MatchStart;   // its fight began while it was out of view
        rig.View.ScrollToCard(30);
        rig.Step();
        Assert.True(far.GameObject.ActiveSelf);
        Assert.True(rig.Card(0).GameObject.ActiveSelf);   // out of view, but selected: its countdown drives the panel
        Assert.False(rig.Card(1).GameObject.ActiveSelf);
        Assert.True(far.ms.isFinished);
        Assert.Equal(MatchInfo.StatusFinished, far.lbl_FightStatus!.Text);
        // The whole list can still be scrolled: its extent is the list's, not the awake cards'.
        Assert.True(rig.View.sv_Cards!.Value > 0.5f);
    }
}

public class CardFaceTests
{
    [Fact]
    public void Scrolling_a_long_list_end_to_end_lends_a_few_faces_and_each_shows_only_its_own_card()
    {
        using var rig = new FightPageRig(matches: 300);
        // Scrolled to its end, the page asks for the matches after the last; none come.
        rig.Menu.Unreachable(nameof(IKarselApiHandler.GetEventsByMatchNumber));
        var matches = rig.Model.AllMatches;
        // Cards 0, 7, 14 and so on get a bet, 43 of the 300, so faces keep passing between cards
        // with and without one. A mark the last wearer left behind would show up in the loop
        // below.
        for (int i = 0; i < matches.Count; i += 7) { matches[i].MeronBetAmount = 100; matches[i].hasBet = true; }
        // Builds the cards again so that they are drawn with the bets just added.
        rig.View.ShowCards(rig.Event, matches);
        rig.Step();
        // Index 3 is match number 4, the number the loop checks. It comes after ShowCards because
        // the cards of the new list have to hear it.
        BetSystem.BetFinished(matches[3].MatchID!, false);   // a failed bet's mark, on one card only

        var sv = rig.View.sv_Cards!;
        for (int step = 0; step <= 60; step++)
        {
            // Sixty-one positions from 0 to 1, with a single frame between them, so a face has to
            // be right in the frame it is lent.
            sv.Value = step / 60f;
            rig.Step(1.0 / 60);
            foreach (var card in rig.View.cards.Where(c => c.GameObject.ActiveSelf))
            {
                Assert.NotNull(card.Face);
                Assert.Equal(MatchInfo.FightNumber(card.ms!.MatchNumber), card.lbl_FightNo!.Text);
                Assert.Equal(card.ms.hasBet, card.go_WithBet!.ActiveSelf);
                Assert.Equal(card.ms.MatchNumber == 4, card.go_BettingError!.ActiveSelf);
            }
            // A card that falls asleep has to hand its face back, otherwise the pool would grow
            // with the scrolling.
            Assert.All(rig.View.cards.Where(c => !c.GameObject.ActiveSelf), c => Assert.Null(c.Face));
        }
        // Every face there is: the ones worn and the spares, a screenful and a few for 300 cards.
        int faces = rig.Menu.Host.Runtime.FindObjectsOfType<MatchCardFace>(includeInactive: true).Count;
        Assert.InRange(faces, 3, 40);
    }

    [Fact]
    public void A_list_built_again_reuses_the_faces_of_the_one_it_replaces()
    {
        using var rig = new FightPageRig(matches: 40);
        // Inactive faces are counted too: the spares in the pool may be reused just like the worn
        // ones.
        var before = rig.Menu.Host.Runtime.FindObjectsOfType<MatchCardFace>(includeInactive: true).ToHashSet();
        rig.View.ShowCards(rig.Event, rig.Model.AllMatches);
        rig.Step();
        var after = rig.Menu.Host.Runtime.FindObjectsOfType<MatchCardFace>(includeInactive: true);
        Assert.All(after, f => Assert.Contains(f, before));
        // The link has to hold in both directions. A face still naming a card of the old list as
        // its Owner would be drawn for the wrong match.
        Assert.All(rig.View.cards.Where(c => c.Face != null), c => Assert.Same(c, c.Face!.Owner));
    }
}

public class CardSelectionTests
{
    [Fact]
    public void Selecting_another_card_moves_the_selection_and_leaves_every_card_in_its_column()
    {
        using var rig = new FightPageRig();
        rig.View.SelectCard(rig.Card(1));
        Assert.Equal((false, true), (rig.Card(0).isSelected, rig.Card(1).isSelected));
        // The panel's selection is the card's own match object and not a copy, so a stake written
        // to one is seen through the other.
        Assert.Same(rig.Card(1).ms, rig.Selected);
        Assert.Equal("Fight 002", rig.View.lbl_FightNumber!.Text);
        Assert.Equal(rig.Card(1).Transform.Position.X, rig.Card(0).Transform.Position.X);
    }
}
