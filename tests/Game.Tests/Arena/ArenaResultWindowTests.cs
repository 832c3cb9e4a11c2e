/*
 * Covers what a player sees between fights: the winner, then the bet result if there was a bet,
 * then the signal that the arena loop may continue. The constructor walks through the main menu
 * into the betting room and keeps its CustomMatchResult. Each test hands that object a match
 * through ViewResult, moves on with StartAutomation or Next, and watches Pass, the windows and the
 * claims.
 */
using Engine;
using Game.Tests.MainMenu;
using VORNClassification;

namespace Game.Tests.Arena;

/// <summary>
/// The arena's result windows, in the betting room a live-betting entry brings (the server is out of reach here,
/// so the room has no cards and nothing is claimed).
/// </summary>
public sealed class ArenaResultWindowTests : IDisposable
{
    readonly MainMenuRig rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetEventsByMatchNumber));
    readonly CustomMatchResult result;

    public ArenaResultWindowTests()
    {
        rig.Host.Scenes.Register(BettingCoreScene.Name, BettingCoreScene.Build);
        rig.Enter();
        var card = new EventSelector { EventID = "e1", EventName = "Pit Night", Category = CategoryState.Backyard, PaidFee = true, ArenaName = "Backyard Arena" };
        // LiveBettingButton takes no argument, so the chosen event has to be in the model before
        // it is called.
        EventElement.EventArena!.model!.currentEventSelected = card;
        EventElement.EventArena.controller!.LiveBettingButton();
        Assert.True(rig.Host.RunUntil(() => CustomMatchResult.Instance != null, 5), "the betting room did not load");
        result = CustomMatchResult.Instance!;
        // Shortens each automatic wait to one second; the run times in the tests are measured
        // against it.
        result.AutomationDuration = 1;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The winner is fixed as wala. A meronBet of 0 stands for no bet, and the meron's breeder is
    /// left empty on purpose of the label check.
    /// </summary>
    static MatchSelector Match(int meronBet, bool claimed = false) => new()
    {
        MatchID = "m1", MatchNumber = 7, Winner = "wala", MeronBetAmount = meronBet, isRewardClaim = claimed,
        MeronInformation = new GameFowl { Breed = "Kelso", Breeder = "" }, WalaInformation = new GameFowl { Breed = "Grey", Breeder = "Ana" },
    };

    [Fact]
    public void Without_a_bet_the_winner_shows_for_the_automations_time_then_the_loop_may_go_on()
    {
        result.ViewResult(GameData.Instance!.SavedEventDetails, Match(0));
        result.StartAutomation();
        Assert.Equal("WALA WINS", result.lbl_Winner!.Text);
        // An empty breeder is replaced by the breed, hence "Kelso"; a breeder that is given,
        // "Ana", is shown in preference to "Grey".
        Assert.Equal(("Kelso", "Ana"), (result.lbl_MeronBreeder!.Text, result.lbl_WalaBreeder!.Text));
        // 0.9 seconds falls short of the one-second wait and 1.1 goes past it, which pins the
        // moment Pass turns true.
        rig.Host.RunFor(0.9);
        Assert.False(result.Pass);
        rig.Host.RunFor(0.2);
        Assert.True(result.Pass);
        Assert.False(result.MatchResultWindow!.ActiveSelf);
        Assert.Empty(result.Claims);
    }

    [Fact]
    public void With_a_claimed_bet_the_bet_result_follows_the_winner_before_the_loop_goes_on()
    {
        result.ViewResult(null, Match(500, claimed: true));
        result.Next();
        Assert.True(result.BetResultWindow!.ActiveSelf);
        Assert.False(result.CockMatchResultWindow!.ActiveSelf);
        Assert.Equal("Meron: 500", result.lbl_MeronBet!.Text);
        Assert.False(result.Pass);
        // Pass follows without another call once the bet window has had its second.
        rig.Host.RunFor(1.1);
        Assert.True(result.Pass);
        // The bet is marked as claimed already, so showing it must not start another claim.
        Assert.Empty(result.Claims);
    }

    [Fact]
    public void Windows_without_a_match_say_so_and_leave_the_arena()
    {
        result.ViewResult(null, null);
        result.Next();
        Assert.True(rig.Shell.isErrorPopUpOpen);
        Assert.Equal((CustomMatchResult.PostMatchErrorText, CustomMatchResult.PostMatchErrorTitle),
            (rig.Shell.lbl_ErrorDescription!.Text, rig.Shell.lbl_ErrorTitle!.Text));
        Assert.True(rig.Host.RunUntil(() => SceneManager.GetActiveScene().Name == MainMenuScene.Name, 5));
    }
}
