/*
 * Follows the result screen from the return to the main menu through its taps to the page it
 * leaves for. ReturnFrom puts the watched match into the rig's data and enters the menu, which
 * opens the screen by itself. With a stake, the first tap leads to the bet result and the second
 * leaves; without one, the first tap already leaves. Tests that go on to the bet result mark the
 * match as claimed, so no server reply is needed.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.MainMenu;
using VORNClassification;

namespace Game.Tests.Betting;

/// <summary>
/// The result screen on the real main menu, opened the way a return from a watched fight opens it (the menu's start
/// routes by where the fight was watched from). The claims themselves are tested against the devserver.
/// </summary>
public sealed class MatchResultScreenTests : IDisposable
{
    readonly MainMenuRig rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetEventsByMatchNumber));

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Both properties go through the static Result at each use, so ReturnFrom has to run before
    /// they are read.
    /// </summary>
    MatchResultView View => MatchResultElement.Result!.view!;
    MatchResultModel Model => MatchResultElement.Result!.model!;

    /// <summary>Back from the arena: the main menu loads with the watched card handed over.</summary>
    MatchSelector ReturnFrom(SceneState from, string winner, int meron, int wala, int meronPayout = 0, int walaPayout = 0, bool claimed = false)
    {
        // The odds 1.234 and 2.5 differ on purpose: the first needs rounding up, the second does
        // not.
        var match = new MatchSelector
        {
            MatchID = "m1", EventID = "ev-1", MatchNumber = 12, Winner = winner, MeronRatio = 1.234f, WalaRatio = 2.5f,
            MeronBetAmount = meron, WalaBetAmount = wala, MeronNetPayout = meronPayout, WalaNetPayout = walaPayout, isRewardClaim = claimed,
            MeronInformation = new GameFowl { Breed = "Kelso", Breeder = "Kristoffer", Weight = 30 },
            WalaInformation = new GameFowl { Breed = "Hatch", Breeder = "Rival", Weight = 40 },
        };
        // The whole handover has to be in place before Enter, because the menu's start reads it to
        // choose the page to open.
        rig.Data.scene = from;
        rig.Data.FromCinematic = true;
        rig.Data.match = match;
        rig.Data.fightData = new GCMatchData { WinnerID = winner };
        rig.Data.SavedEventDetails = new EventSelector { EventID = "ev-1", EventName = "Sabong Live" };
        rig.Enter();
        rig.Host.RunFor(1);
        return match;
    }

    /// <summary>
    /// A real click at a fixed point, so the tap passes through the menu's input instead of calling
    /// the view directly.
    /// </summary>
    void Tap() => rig.Host.Click(new Vector2(640, 300));

    [Fact]
    public void A_watched_fight_opens_its_result_with_the_winner_and_the_odds_rounded_up()
    {
        ReturnFrom(SceneState.Browser, "meron", 100, 0);
        Assert.Equal(MenuState.ResultMenu, rig.State);
        Assert.Contains("result", rig.Shown());
        // 1.234 is 123.4 hundredths and shows as 124; rounding to the nearest would give 123.
        Assert.Equal(("Win", "Lose", "124", "250", "12"), (View.lbl_MeronSide!.Text, View.lbl_WalaSide!.Text, View.lbl_MeronOdds!.Text,
            View.lbl_WalaOdds!.Text, View.lbl_MatchNumber!.Text));
        Assert.Equal((Rgba.White, Palette.DarkGray), (View.MeronSideImage!.Color, View.WalaSideImage!.Color));
        Assert.Equal(("Kelso", "Rival", GameData.ComputeWeight(30)), (View.lbl_MeronBreed!.Text, View.lbl_WalaBreeder!.Text, View.lbl_MeronWeight!.Text));
        Assert.Equal(MatchResultView.TapToContinue, View.lbl_ResultTip!.Text);
        // This match has a stake and is not claimed yet, so the screen is set to claim it without
        // being asked.
        Assert.True(Model.isAutoClaim);
    }

    [Fact]
    public void Without_stakes_the_first_tap_leaves_for_the_page_the_fight_was_watched_from()
    {
        ReturnFrom(SceneState.Tracker, "wala", 0, 0);
        Assert.Equal(MatchResultView.TapToExit, View.lbl_ResultTip!.Text);
        Assert.Equal(("Lose", "Win"), (View.lbl_MeronSide!.Text, View.lbl_WalaSide!.Text));
        Tap();
        // Long enough for the exit to finish. The tap skips the bet result, since there is nothing
        // to show on it.
        rig.Host.RunFor(1.5);
        Assert.Equal(MenuState.FightTrackerMenu, rig.State);
        Assert.Null(Model.ClaimingMatch);
    }

    /// <summary>
    /// Winnings are the payout less the winning side's stake: 186 − 100 = 86 and 3,600 − 2,000 =
    /// 1,600. A lost stake is put in [s] tags and not taken off the final payout. The draw row
    /// passes payouts of 0, so its 500 has to come from the stakes, 300 + 200.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int, string[]> Rewards => new()
    {
        // winner, stakes, payouts -> meron bet, wala bet, meron winnings (shown or "-"), wala winnings, final, panels
        { "draw", "draw", 300, 200, 0, 0, ["300", "200", "-", "-", "500", "both"] },
        { "meron only", "meron", 100, 0, 186, 0, ["100", "[s]0[/s]", "86", "-", "186", "meron"] },
        { "wala on both", "wala", 1_000, 2_000, 0, 3_600, ["[s]1,000[/s]", "2,000", "-", "1,600", "3,600", "both"] },
    };

    [Theory, MemberData(nameof(Rewards))]
    public void The_bet_result_shows_stakes_winnings_and_the_payout_of_an_already_claimed_match_without_asking_the_server(
        string why, string winner, int meron, int wala, int meronPayout, int walaPayout, string[] shown)
    {
        ReturnFrom(SceneState.Browser, winner, meron, wala, meronPayout, walaPayout, claimed: true);
        Tap();
        rig.Host.RunFor(0.6);
        Assert.True(MenuState.ResultNext == rig.State, why);
        // A hidden winnings row may still hold old text, so it is read as "-" whatever its label
        // says.
        string Winnings(GameObject? row, Label? l) => row!.ActiveSelf ? l!.Text : "-";
        string panels = View.OverallMeron!.ActiveSelf && View.OverallWala!.ActiveSelf ? "both" : View.OverallMeron.ActiveSelf ? "meron" : "wala";
        Assert.Equal(shown, new[] { View.lbl_MeronBet!.Text, View.lbl_WalaBet!.Text, Winnings(View.MeronWinnings, View.lbl_MeronWinnings),
            Winnings(View.WalaWinnings, View.lbl_WalaWinnings), View.lbl_FinalPayout!.Text, panels });
        var win = rig.Menu.model!.WinColor;
        if (winner == "draw") Assert.Equal((win, win), (View.lbl_MeronBet.Color, View.lbl_WalaBet.Color));
        // No claim went out: the match was claimed already, so no loader waits on a reply.
        Assert.False(rig.Shell.isLoaderActive);
    }

    [Fact]
    public void A_single_stake_centres_its_panel_and_the_exit_puts_both_back_after_a_second()
    {
        // A stake on meron alone hides wala's panel, which is why the one left moves to the
        // centre.
        ReturnFrom(SceneState.Browser, "meron", 100, 0, 186, claimed: true);
        Tap();
        rig.Host.RunFor(0.6);
        Assert.Equal(MatchResultView.Centred, View.OverallMeron!.Transform.LocalPosition);
        Assert.False(View.OverallWala!.ActiveSelf);
        Tap();
        rig.Host.RunFor(0.5);
        // Half a second into the exit the panel must not have jumped yet, as the screen is still
        // visible. By 1.2 s both are back home, ready for a result with two stakes.
        Assert.Equal(MatchResultView.Centred, View.OverallMeron.Transform.LocalPosition);
        rig.Host.RunFor(0.7);
        Assert.Equal((MatchResultView.MeronHome, MatchResultView.WalaHome), (View.OverallMeron.Transform.LocalPosition, View.OverallWala.Transform.LocalPosition));
        Assert.Equal(MenuState.FightBrowserMenu, rig.State);
        Assert.Equal("Default", AudioManager.Instance!.currentMode);
    }

    [Fact]
    public void A_winner_the_screen_does_not_know_changes_no_label()
    {
        // Starts from a valid winner, so the labels hold real text that a wrong redraw would
        // change.
        ReturnFrom(SceneState.Browser, "meron", 100, 0, 186, claimed: true);
        var before = (View.lbl_MeronSide!.Text, View.lbl_WalaSide!.Text);
        // Changed on the match the screen is already showing, then both display methods are called
        // directly. An unknown winner has to pass through them without a change and without an
        // exception.
        Model.ClaimingMatch!.Winner = "nobody";
        View.DisplayResult();
        Assert.Equal(before, (View.lbl_MeronSide.Text, View.lbl_WalaSide.Text));
        string bet = View.lbl_MeronBet!.Text;
        View.DisplayReward();
        Assert.Equal(bet, View.lbl_MeronBet.Text);
    }
}
