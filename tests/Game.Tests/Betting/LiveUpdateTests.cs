/*
 * Drives the open fight page with live messages and reads back what changed in the model, the
 * cards and the side panel. A message goes through UpdateMatches, whose userBet flag decides what
 * it brings: false brings both sides' totals and new odds, true brings the player's own stakes.
 * UpdateFightTracker instead files a bet under its event's group. Two tests look at layout: they
 * compare world rectangles, so that large numbers cannot run into neighbouring widgets. Animated
 * values settle as the rig is stepped, so a step comes before such a value is read.
 */
using System.Globalization;
using Engine.UI;
namespace Game.Tests.Betting;

public class LiveUpdateTests
{
    /// <summary>
    /// The stakes stay at their defaults here. Sent with userBet false, such a message must leave
    /// the stakes already on the match alone.
    /// </summary>
    static MatchSelector Update(string id, int meron, int wala) => new() { MatchID = id, MeronTotalBets = meron, WalaTotalBets = wala };

    [Fact]
    public void An_update_sets_odds_totals_and_payouts_in_every_list_and_redraws_the_card_and_the_panel()
    {
        using var rig = new FightPageRig();
        // A separate object that shares just the MatchID with the entry in AllMatches, so the
        // update has to find it by ID.
        var top = new MatchSelector { MatchID = "m1", EventID = "ev-1" };
        rig.Model.TopMatches.Add(top);
        rig.Selected.MeronBetAmount = 500;

        rig.Controller.UpdateMatches(Update("m1", 2000, 1000), userBet: false);

        // Maximum 10,000, multiplier 0.1, house cut 10 %: pool (1,000 + 2,000) + (1,000 + 1,000) = 5,000 less 10 %.
        var all = rig.Model.AllMatches[0];
        // The 4,500 left after the cut is divided by each side's own total: 4,500 / 2,000 = 2.25
        // and 4,500 / 1,000 = 4.5.
        Assert.Equal((2.25f, 4.5f), (all.MeronRatio, all.WalaRatio));
        Assert.Equal((2.25f, 4.5f), (top.MeronRatio, top.WalaRatio));
        Assert.Equal((2000, 1000), (top.MeronTotalBets, top.WalaTotalBets));
        // 2.25 × 500 = 1,125, so the payout is worked out again from the new odds and the old
        // stake.
        Assert.Equal(1125, all.MeronNetPayout);   // the own 500 are kept: not the player's update
        Assert.Contains("\u00A4 2,000", rig.Card(0).lbl_Totals!.Text);
        // The pot counts up to its new total within a second.
        rig.Step(1);
        Assert.Equal(("225", "450", "\u00A4 3,000"), (rig.View.lbl_MeronOdds!.Text, rig.View.lbl_WalaOdds!.Text, rig.View.lbl_TotalPot!.Text));
    }

    [Theory]
    [InlineData(700, "\u00A4 3,000")]
    [InlineData(10_000, "\u00A4 1,234,567")]
    public void The_pots_increase_never_runs_over_the_caption_or_the_rows_buttons(int increase, string total)
    {
        using var rig = new FightPageRig();
        var v = rig.View;
        // A seven-digit total makes the label's text wider, which leaves less free room for the
        // increase.
        v.lbl_TotalPot!.Text = total;
        var panel = v.lbl_TotalPot.Transform.Parent!;
        var caption = panel.Find("PotCaption")!.GameObject.GetComponent<Label>()!;
        var buttons = new[] { v.btn_Share!, v.btn_WatchLive!, v.btn_WatchReplay! }.Select(b => b.GetComponent<Widget>()!).ToList();
        v.TotalPotFeedback(increase);
        var rising = panel.Find("PotFeedback")!.GameObject.GetComponent<Label>()!;
        // Eight looks 0.2 s apart follow the label from its start to 1.4 s, since an overlap could
        // happen midway and be gone at the end.
        for (int i = 0; i < 8; i++)
        {
            var r = rising.WorldRect;
            Assert.True(r.Intersect(caption.WorldRect).IsEmpty, $"the increase {r} runs over TOTAL POT {caption.WorldRect}");
            Assert.True(r.Intersect(v.lbl_TotalPot.WorldRect).IsEmpty, $"the increase {r} covers the total");
            Assert.All(buttons, b => Assert.True(r.Intersect(b.WorldRect).IsEmpty, $"the increase {r} covers {b.Name}"));
            rig.Step(0.2);
        }
    }

    [Theory]
    [InlineData(52_160, 51_200, 250, 0)]
    [InlineData(1_234_567, 9_876_543, 20_000, 20_000)]
    public void A_cards_pots_and_stakes_stay_left_of_its_status_badge(int meron, int wala, int ownMeron, int ownWala)
    {
        using var rig = new FightPageRig();
        // Stakes first, totals second: the second message has zero stakes, and if those were
        // copied the own-bet line would lose the long text this test needs.
        rig.Controller.UpdateMatches(new MatchSelector { MatchID = "m1", MeronBetAmount = ownMeron, WalaBetAmount = ownWala }, userBet: true);
        rig.Controller.UpdateMatches(Update("m1", meron, wala), userBet: false);
        rig.Step(1);
        var card = rig.Card(0);
        Assert.Contains(meron.ToString("n0", CultureInfo.InvariantCulture), card.lbl_Totals!.Text);
        // The badge and the countdown under it share one column; the two lines end before it.
        var column = card.spr_FightStatusBG!.WorldRect.Left;
        foreach (var line in new[] { card.lbl_Totals, card.lbl_OwnBet! })
        {
            Assert.True(line.WorldRect.Right <= column, $"{line.Name} ends at {line.WorldRect.Right:0}, in the badge's column from {column:0}");
            // A label's box can end before the column while its text spills out of it, so the text
            // width is checked too, with half a unit of tolerance.
            Assert.True(line.TextSize.X <= line.Size.X + 0.5f, $"{line.Name}'s text is {line.TextSize.X:0} wide in {line.Size.X:0}");
        }
    }

    [Fact]
    public void The_players_own_update_brings_the_stakes_and_empty_totals_keep_the_odds()
    {
        using var rig = new FightPageRig();
        var r = rig.Model.AllMatches[1];
        // Pool (1,000 + 0) + (1,000 + 4,000) = 6,000, less 10 % is 5,400; over wala's 4,000 that
        // gives odds of 1.35.
        rig.Controller.UpdateMatches(Update("m2", 0, 4000), userBet: false);
        float wala = r.WalaRatio;
        // This message has zero totals. Working the odds out from them would leave wala nothing to
        // divide by, so the earlier ratio must stand.
        rig.Controller.UpdateMatches(new MatchSelector { MatchID = "m2", WalaBetAmount = 300 }, userBet: true);
        Assert.Equal(wala, r.WalaRatio);
        Assert.Equal(300, r.WalaBetAmount);
        Assert.True(r.hasBet);
        Assert.Equal(MatchSelector.NetPayout(wala, 300), r.WalaNetPayout);
        Assert.True(float.IsNaN(r.MeronRatio));   // nothing on meron, no pre-bet in the denominator
    }

    [Fact]
    public void A_tracker_group_without_matches_does_not_hide_the_groups_behind_it()
    {
        using var rig = new FightPageRig();
        var tracked = new MatchSelector { MatchID = "m3", EventID = "ev-1" };
        // The empty group comes first on purpose: a search that gave up there would never reach m3
        // in the second group.
        rig.Model.AllPlayerMatches = [new FightTracker { EventID = "ev-9" }, new FightTracker { EventID = "ev-1", Matches = { tracked } }];
        rig.Controller.UpdateMatches(Update("m3", 100, 100), userBet: false);
        Assert.Equal((100, 100), (tracked.MeronTotalBets, tracked.WalaTotalBets));
        // With 100 a side the pool is 2,200 less 10 %, so the ratio comes to 1,980 / 100 = 19.8.
        Assert.True(tracked.MeronRatio > 0);
    }

    [Fact]
    public void A_first_bet_goes_into_its_event_group_in_match_order()
    {
        using var rig = new FightPageRig();
        var group = new FightTracker { EventID = "ev-1", Matches = { new MatchSelector { MatchID = "a", MatchNumber = 5 } } };
        rig.Model.AllPlayerMatches = [group];
        // Number 2 sorts before the 5 already in the group, so appending the bet at the end would
        // fail the order check.
        var bet = new MatchSelector { MatchID = "b", MatchNumber = 2 };
        rig.Controller.UpdateFightTracker("ev-1", bet);
        Assert.Equal(["b", "a"], group.Matches.Select(m => m.MatchID));
        // A later bet on the same match is a new object with the same MatchID; it has to take the
        // first slot from the older one, or the group would go on showing the old stake.
        var again = new MatchSelector { MatchID = "b", MatchNumber = 2, MeronBetAmount = 9 };
        rig.Controller.UpdateFightTracker("ev-1", again);
        Assert.Same(again, group.Matches[0]);
    }
}
