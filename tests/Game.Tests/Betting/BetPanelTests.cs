/*
 * Exercises the betting panel on a FightPageRig: opening a side, building a stake from the
 * increment buttons, the max button, and the checks made before a bet is sent. A typical test sets
 * the crowns and the bets already placed on rig.Selected, opens a side, adds increments and reads
 * the pending stakes tempMeron and tempWala. That order matters, because opening or resetting the
 * panel starts the pending stakes from the placed ones. The refusal texts are checked apart from
 * the page, as a plain lookup.
 */
using VORNClassification;

namespace Game.Tests.Betting;

public class BetPanelTests
{
    public static TheoryData<int, int[]> IncrementRows => new()
    {
        { 10_000, [100, 200, 500, 1000, 2000] },
        { 150, [2, 3, 8, 15, 30] },   // 1.5 rounds to the even 2, 7.5 to 8
    };

    [Theory]
    [MemberData(nameof(IncrementRows))]
    public void Increments_are_shares_of_the_event_maximum_rounded_half_to_even(int max, int[] values)
    {
        using var rig = new FightPageRig(max: max);
        var kinds = new[] { Denomination.OnePercent, Denomination.TwoPercent, Denomination.FivePercent, Denomination.TenPercent, Denomination.TwentyPercent };
        Assert.Equal(values, kinds.Select(rig.View.GetDenomVal));
        // Max is no fixed share of the event maximum, so it reads 0 here; its amount depends on
        // the balance and on both stakes.
        Assert.Equal(0, rig.View.GetDenomVal(Denomination.Max));
    }

    [Fact]
    public void Opening_a_side_dresses_the_panel_and_its_buttons_and_the_same_side_closes_it()
    {
        using var rig = new FightPageRig();
        // Set before the side opens, so that the buttons are judged against 700 crowns.
        rig.Crowns = 700;
        rig.OpenSide(BetState.Wala);
        Assert.Equal(BetState.Wala, rig.View.bState);
        Assert.Equal("Wala | Enter Bet", rig.View.lbl_BetSide!.Text);
        Assert.Equal(("Enter Bet", "Close"), (rig.View.lbl_MeronEnterBet!.Text, rig.View.lbl_WalaEnterBet!.Text));
        Assert.True(rig.View.go_BetPanel!.ActiveSelf);
        // With 700 crowns the 1,000 and 2,000 buttons cannot be taken.
        Assert.Equal([true, true, true, false, false], rig.View.btn_BetCalc.Take(5).Select(b => b.enabled));
        Assert.False(rig.View.btn_BetCalc[3].button!.TouchArea.Enabled);
        Assert.Equal(BetIncrementInfo.WalaDisabledLabel, rig.View.btn_BetCalc[3].lbl!.Color);

        // A second press on the open side works as a toggle: the state returns to Close and both
        // buttons read Enter Bet again.
        rig.View.OpenWalaBet();
        Assert.Equal(BetState.Close, rig.View.bState);
        Assert.Equal(("Enter Bet", "Enter Bet"), (rig.View.lbl_MeronEnterBet.Text, rig.View.lbl_WalaEnterBet.Text));
    }

    [Fact]
    public void A_side_of_a_room_not_joined_stays_closed_with_a_notice()
    {
        using var rig = new FightPageRig();
        // Joining the room is a precondition for opening a side. Without it the press changes no
        // state and only shows the connecting notice.
        rig.Selected.isJoinedSocket = false;
        rig.View.OpenMeronBet();
        Assert.Equal(BetState.Close, rig.View.bState);
        Assert.Equal(FightView.ConnectingText, AndroidToast.Instance!.Current);
    }

    [Fact]
    public void Increments_add_up_stop_at_the_room_left_and_then_refuse()
    {
        using var rig = new FightPageRig();
        // The maximum covers both sides together: with 8,500 on Wala, Meron has 1,500 left. The
        // first press takes 500, the second is cut from 2,000 to 1,000, and the third finds no
        // room, so it shows the message and leaves the stake alone.
        rig.Selected.WalaBetAmount = 8_500;
        rig.OpenSide(BetState.Meron);
        rig.Add(Denomination.FivePercent);
        Assert.Equal(500, rig.View.tempMeron);
        rig.Add(Denomination.TwentyPercent);   // 2,000 asked, 1,000 left under the maximum
        Assert.Equal((1_500, 8_500), (rig.View.tempMeron, rig.View.tempWala));
        Assert.Equal("1,500", rig.View.lbl_BetAmount!.Text);
        rig.Add(Denomination.OnePercent);
        Assert.Equal(FightView.MaxReachedText, rig.Shell.lbl_ErrorDescription!.Text);
        Assert.Equal(1_500, rig.View.tempMeron);
        Assert.Contains("Add", rig.Sounds);
    }

    [Fact]
    public void A_press_within_a_tenth_of_a_second_of_the_last_is_ignored()
    {
        using var rig = new FightPageRig();
        rig.OpenSide(BetState.Meron);
        // The two calls run with no simulated time between them, so the second falls inside the
        // guard and the stake is 100, not 200.
        rig.View.AddIncrement(Denomination.OnePercent);
        rig.View.AddIncrement(Denomination.OnePercent);
        Assert.Equal(100, rig.View.tempMeron);
    }

    // Minimum 10, maximum 10,000.
    [Theory]
    [InlineData(50_000, "MAX", true)]
    [InlineData(10_000, "MAX", true)]
    [InlineData(3_000, "ALL IN", true)]
    [InlineData(10, "MAX", false)]
    [InlineData(5, "MAX", false)]
    public void The_max_button_reads_all_in_below_the_maximum_and_is_dead_at_or_below_the_minimum(int crowns, string label, bool enabled)
    {
        // The label and the enabled state follow separate rules. 3,000 crowns lie between the
        // limits and read ALL IN; 10 and 5 read MAX although the button is dead, as they do not
        // exceed the minimum of 10.
        using var rig = new FightPageRig();
        rig.Crowns = crowns;
        Assert.Equal(label, rig.View.MaxButtonLabel());
        Assert.Equal(enabled, rig.View.MaxButtonEnabled());
    }

    [Fact]
    public void Max_fills_the_side_to_what_the_other_side_leaves()
    {
        using var rig = new FightPageRig();
        rig.OpenSide(BetState.Meron);
        rig.Add(Denomination.Max);
        Assert.Equal(10_000, rig.View.tempMeron);

        // Closing first lets the next opening start from the placed bet set below, which leaves
        // Wala 10,000 - 4,000 = 6,000.
        rig.View.CloseBet();
        rig.Selected.MeronBetAmount = 4_000;
        rig.OpenSide(BetState.Wala);
        rig.Add(Denomination.Max);
        Assert.Equal(6_000, rig.View.tempWala);
    }

    [Fact]
    public void All_in_stakes_the_balance_but_never_past_the_room_under_the_maximum()
    {
        using var rig = new FightPageRig();
        // 6,000 crowns are below the event maximum, which turns the button's label to ALL IN.
        rig.Crowns = 6_000;
        rig.Selected.WalaBetAmount = 5_000;
        rig.OpenSide(BetState.Meron);
        Assert.Equal("ALL IN", rig.View.btn_BetCalc[5].lbl!.Text);
        rig.Add(Denomination.Max);
        // The whole balance would make 11,000 on the match; the server refuses anything past 10,000.
        Assert.Equal(5_000, rig.View.tempMeron);

        rig.View.ResetBet();
        rig.Selected.WalaBetAmount = 0;
        rig.Selected.MeronBetAmount = 1_000;
        // This reset picks up the placed amounts changed just above, so Meron starts at 1,000.
        // Adding the balance of 6,000 gives 7,000, which fits under 10,000 with Wala now empty.
        rig.View.ResetBet();
        rig.Add(Denomination.Max);
        Assert.Equal(7_000, rig.View.tempMeron);   // the placed 1,000 plus the whole balance
    }

    [Fact]
    public void An_all_or_nothing_event_stakes_exactly_its_maximum_once()
    {
        // Equal minimum and maximum are what switch the page from the increment layout to the
        // all-or-nothing one.
        using var rig = new FightPageRig(min: 5_000, max: 5_000);
        Assert.False(rig.View.go_MinMaxBetting!.ActiveSelf);
        Assert.True(rig.View.go_AllOrNothingBetting!.ActiveSelf);
        Assert.Contains("[FFDE00]\u00A4 5,000[-]", rig.View.lbl_AONAmount!.Text);
        // Opening the side is enough to fill in the full 5,000; no increment is pressed.
        rig.OpenSide(BetState.Wala);
        Assert.Equal((0, 5_000), (rig.View.tempMeron, rig.View.tempWala));

        // With the stake placed the totals show it and confirming has nothing to send.
        rig.View.CloseBet();
        rig.Selected.WalaBetAmount = 5_000;
        rig.OpenSide(BetState.Wala);
        // The pending stake equals the placed one, so there is no difference to send and isBetting
        // stays false.
        rig.View.ConfirmBet();
        Assert.False(rig.Selected.isBetting);
    }

    [Fact]
    public void Confirming_checks_the_room_the_bet_in_flight_and_the_balance_before_sending()
    {
        using var rig = new FightPageRig();
        rig.OpenSide(BetState.Meron);
        rig.Add(Denomination.TenPercent);

        // The stake is 1,000, a tenth of the maximum. Each stage removes the obstacle before it,
        // so the message seen belongs to the next check in line: room joined, no bet in flight,
        // then enough crowns.
        rig.Selected.isJoinedSocket = false;
        rig.View.ConfirmBet();
        Assert.Equal(FightView.WaitJoinText, AndroidToast.Instance!.Current);

        rig.Selected.isJoinedSocket = true;
        rig.Selected.isBetting = true;
        rig.View.ConfirmBet();
        Assert.Equal(FightView.WaitBetText, AndroidToast.Instance.Current);

        rig.Selected.isBetting = false;
        // One crown short of the 1,000 stake, the closest balance that must still be refused.
        rig.Crowns = 999;
        rig.View.ConfirmBet();
        Assert.Equal(FightView.InsufficientText, rig.Shell.lbl_ErrorDescription!.Text);
        Assert.False(rig.Selected.isBetting);
    }

    [Fact]
    public void A_bet_that_cannot_go_out_fails_at_once_and_the_card_shows_it()
    {
        using var rig = new FightPageRig();
        rig.OpenSide(BetState.Meron);
        rig.Add(Denomination.TenPercent);
        rig.View.ConfirmBet();   // the betting client is not connected
        rig.Step();
        Assert.Equal("Something went wrong!", rig.Shell.lbl_ErrorDescription!.Text);
        Assert.False(rig.Selected.isBetting);
        Assert.True(rig.Card(0).go_BettingError!.ActiveSelf);
        // A failed bet must leave the placed amount untouched. The flag for a bet in flight is
        // cleared too, or later confirmations would be turned away with the waiting notice.
        Assert.Equal(0, rig.Selected.MeronBetAmount);
        Assert.Equal(BetState.Close, rig.View.bState);
    }

    /// <summary>
    /// Each row holds the kind, the message and the title. Unauthenticated Player is the one row
    /// with an empty title, and the last two kinds share the general message.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "Betting Ended", "This match has ended.", "Error" },
        { "Coin Error", "Golden Crowns doesn't match. Please refresh your cache. Go to Settings.", "Error" },
        { "Unauthenticated Player", "Something went wrong. Please reconnect.", "" },
        { "Over Maximum Bet", "Over Maximum Bet Allowed.", "Error" },
        { "Player Not In Match", "Something went wrong!\nPlease try betting again.", "Error" },
        { "Database Error", "Something went wrong!", "Error" },
        { "Unknown Match", "Something went wrong!", "Error" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_refusal_kind_has_its_text(string kind, string text, string title)
        => Assert.Equal((text, title), FightController.FailureText(kind));
}
