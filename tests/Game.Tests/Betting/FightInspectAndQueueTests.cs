/*
 * Drives the real fight page through FightPageRig and reads the widgets back, so these tests cover
 * the path from model data to displayed text. Each test puts roosters or tracker groups into the
 * rig's model, opens a page or selects a card, and runs frames with Step before it checks anything
 * that needs time to settle. The inspect panel is tested for a browsed match and for a queued
 * rooster, and the tracker's group heads for a derby reward and for a countdown that ends. Groups
 * and roosters must be in the model before the page call that lists them.
 */
using Engine;
using VORNClassification;

namespace Game.Tests.Betting;

/// <summary>The selected fight's full inspect panel, the queue tab's waiting-rooster rows and the tracker's derby board badge.</summary>
public class FightInspectAndQueueTests
{
    /// <summary>
    /// Only agility, grade, breeder, building and conditioning vary. The Id is made from the
    /// agility, so two roosters in one test need different values of a to stay distinct.
    /// </summary>
    static GameFowl Rooster(string breeder, int a, int grade = 3, string? building = null, string? conditioning = null) => new()
    {
        Id = "q-" + a, Breed = "Kelso", Breeder = breeder, A = a, S = 20, T = 30, I = 10, G = 40, Grade = grade, Weight = 50,
        BuildingId = building, Conditioning = conditioning,
    };

    [Fact]
    public void The_inspect_panel_opens_and_closes_with_both_roosters_derived_stats_and_is_locked_on_hidden_stats_events()
    {
        using var rig = new FightPageRig();
        rig.Selected.MeronInformation = Rooster("Ana", 10);
        rig.Selected.WalaInformation = Rooster("Ben", 30, grade: 5);
        var view = rig.View;
        view.ChangeGeneralDisplay(rig.Card(0), false);
        rig.Step();
        Assert.False(view.tp_SecondaryStats!.ActiveSelf);
        Assert.Equal(FightView.InspectOpenText, view.lbl_InspectStatus!.Text);

        view.OpenCloseInspect();
        Assert.True(view.tp_SecondaryStats.ActiveSelf);
        Assert.Equal(FightView.InspectCloseText, view.lbl_InspectStatus.Text);
        // Accuracy (0.5 I + A) x 0.8 + 20, rounded: 32 and 48; grade and damage as their own texts.
        Assert.Equal("32", view.lbl_MeronSecondary[0]!.Text);
        Assert.Equal("48", view.lbl_WalaSecondary[0]!.Text);
        Assert.Equal("Grade 5", view.lbl_WalaSecondary[7]!.Text);
        // Only the shape of the damage range is checked, two whole numbers joined by a dash, so a
        // change of the damage formula does not break this test.
        Assert.Matches(@"^\d+-\d+$", view.lbl_MeronSecondary[8]!.Text);
        Assert.EndsWith("%", view.lbl_MeronSecondary[9]!.Text);
        Assert.True(view.spr_WalaDmgCutting!.ActiveSelf);

        // Selecting another card closes the panel again.
        view.ChangeGeneralDisplay(rig.Card(1), false);
        Assert.False(view.tp_SecondaryStats.ActiveSelf);
        Assert.False(view.isInspectOpen);

        // The event's name alone brings the lock here. It is changed before the card is displayed
        // again, and the toggle that opened the panel earlier must now do nothing.
        rig.Model.eventSelected!.EventName = "HIDE Night";
        view.ChangeGeneralDisplay(rig.Card(0), false);
        Assert.Equal(FightView.InspectLockedText, view.lbl_InspectStatus.Text);
        view.OpenCloseInspect();
        Assert.False(view.tp_SecondaryStats.ActiveSelf);
    }

    [Fact]
    public void A_waiting_rooster_shows_its_row_and_an_inspect_panel_that_stays_open_with_the_meron_side_only()
    {
        using var rig = new FightPageRig();
        // The first rooster has everything the second lacks. Its empty breeder must come out as a
        // name in the row, not as a blank.
        var waiting = Rooster("", 10, grade: 4, building: "teepee-1", conditioning: "Sprint");
        var plain = Rooster("", 12);
        // One queued group with two roosters gives two cards in list order: cards[0] is the
        // conditioned rooster, cards[1] the plain one.
        rig.Model.QueuedMatches = [new FightTracker { EventID = "qf-1", EventName = "Quick Fight", Category = CategoryState.QuickFight,
            isQueued = true, Roosters = [waiting, plain] }];
        var view = rig.View;
        view.FightQueue();
        rig.Step();

        var row = view.cards[0].go_Queued!.GetComponent<QueuedInfo>()!;
        Assert.True(view.cards[0].go_Queued!.ActiveSelf);
        Assert.Same(waiting, row.GameFowlOrigin());
        Assert.Equal("Kristoffer", row.lbl_Breeder!.Text);
        Assert.Equal(["10", "20", "30", "10", "40", "Grade 4"],
            new[] { row.lbl_Agi, row.lbl_Str, row.lbl_Tou, row.lbl_Int, row.lbl_Gam, row.lbl_Grade }.Select(l => l!.Text));
        Assert.Equal(GameData.ComputeWeight(50) + " kg", row.lbl_Wgt!.Text);
        Assert.True(row.go_Conditioning!.ActiveSelf);
        // The source mark follows the BuildingId: "teepee-1" lights the teepee and not the tote
        // box, while the null of the other rooster lights the tote box.
        Assert.True(row.go_SourceTeepee!.ActiveSelf);
        Assert.False(row.go_SourceToteBox!.ActiveSelf);
        Assert.False(row.go_Matched!.ActiveSelf);
        var other = view.cards[1].go_Queued!.GetComponent<QueuedInfo>()!;
        Assert.False(other.go_Conditioning!.ActiveSelf);
        Assert.True(other.go_SourceToteBox!.ActiveSelf);

        // With true as the second argument the panel opens by itself, without OpenCloseInspect,
        // and the later toggle must not close it.
        view.ChangeGeneralDisplay(view.cards[0], true);
        rig.Step();
        Assert.True(view.tp_SecondaryStats!.ActiveSelf);
        Assert.Equal(FightView.InspectQueueText, view.lbl_InspectStatus!.Text);
        Assert.False(view.tr_Arrow!.GameObject.ActiveSelf);
        Assert.Equal("32", view.lbl_MeronSecondary[0]!.Text);
        Assert.Equal("in_RegSecondaryStat", view.meronSecondaryBG);
        Assert.False(view.spr_WalaDmgCutting!.ActiveSelf);
        Assert.False(view.lbl_WalaSecondary[0]!.GameObject.ActiveSelf);
        view.OpenCloseInspect();
        Assert.True(view.tp_SecondaryStats.ActiveSelf);
    }

    [Fact]
    public void A_finished_derby_group_shows_its_board_badge_and_reward_mark_until_the_reward_is_claimed()
    {
        using var rig = new FightPageRig();
        var now = ServerSettings.CurrentServerTime;
        // The match is finished and its own reward already claimed, so the board's reward is what
        // remains to be collected for ev-7.
        FightTracker Group(string id) => new()
        {
            EventID = id, EventName = "Derby " + id, Category = CategoryState.Derby, EndTime = now.AddHours(-1),
            Matches = [new MatchSelector { EventID = id, MatchID = id + "-m1", MatchNumber = 1, isFinished = true, isRewardClaim = true,
                MeronInformation = new GameFowl { Breeder = "Kristoffer" }, WalaInformation = new GameFowl { Breeder = "Ben" } }],
        };
        var boards = LeaderboardElement.Leaderboard!.model;
        // Only ev-7 gets a board. The selection is filled before the tracker opens, so its head
        // finds the board at once while ev-8 has to ask for one.
        boards.LeaderboardSelection = [new LBSelection { Category = LeaderboardsCategory.Derby, ID = "ev-7", isClaimable = true }];
        rig.Model.AllPlayerMatches = [Group("ev-7"), Group("ev-8")];
        rig.View.FightTracker();
        rig.Step();
        var heads = rig.View.go_ByCard.OfType<ByEventInfo>().ToList();
        var ranked = heads[0];

        Assert.Equal("Result Available", ranked.lbl_Status!.Text);
        Assert.True(ranked.spr_DerbyLB!.ActiveSelf);
        Assert.Equal("DerbyLBUnclaimed", ranked.derbyLBSprite);
        Assert.True(ranked.go_DerbyRewardAvailable!.ActiveSelf);
        Assert.False(ranked.go_Delete!.ActiveSelf);

        // Reports the claim as successful directly, with no request to a server. The badge, the
        // reward mark and the delete button must all change in this one call.
        ranked.OnSuccessLBClaimFinished();
        Assert.Equal("DerbyLBClaimed", ranked.derbyLBSprite);
        Assert.False(ranked.go_DerbyRewardAvailable.ActiveSelf);
        Assert.True(ranked.go_Delete.ActiveSelf);

        // No board for the event: the boards are asked for once and nothing is shown meanwhile.
        var unranked = heads[1];
        Assert.True(unranked.downloadDerbyLB);
        Assert.False(unranked.spr_DerbyLB!.ActiveSelf);
        Assert.False(unranked.go_Delete!.ActiveSelf);
        // The second check clears the waiting flag although no board has arrived, and delete stays
        // hidden both before and after it.
        unranked.CheckTracker();
        Assert.False(unranked.downloadDerbyLB);
        Assert.False(unranked.go_Delete.ActiveSelf);
    }

    [Fact]
    public void A_group_works_its_status_out_again_when_its_last_card_s_countdown_ends()
    {
        using var rig = new FightPageRig();
        var start = rig.Now.AddMinutes(1);
        rig.Model.AllPlayerMatches = [new FightTracker
        {
            EventID = "ev-7", EventName = "Derby Seven", Category = CategoryState.Derby, EndTime = start,
            Matches = [new MatchSelector { EventID = "ev-7", MatchID = "ev-7-m1", MatchNumber = 1, MatchStart = start, hasBet = true, MeronBetAmount = 100,
                MeronInformation = new GameFowl { Breeder = "Kristoffer" }, WalaInformation = new GameFowl { Breeder = "Ben" } }],
        }];
        rig.View.FightTracker();
        rig.Step();
        var head = rig.View.go_ByCard.OfType<ByEventInfo>().Single();
        Assert.Equal("Ongoing", head.lbl_Status!.Text);

        // Setting the clock runs no frame. The 1.1 s step that follows lets the card see that its
        // start has passed, finish its match and pass the change on to the group's head.
        rig.Now = start.AddSeconds(1);
        rig.Step(1.1);
        Assert.True(rig.View.cards.Single().ms!.isFinished);
        Assert.Equal("Result Available", head.lbl_Status!.Text);
    }
}
