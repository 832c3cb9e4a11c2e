/*
 * Checks that a bet made by a second player is both drawn and heard on the fight screen. The rival
 * joins the match the rig has selected, over a connection of its own, and then bets 300 on it.
 * Frames are pumped until the label appears, and again until the clip is recorded.
 */
using Engine.Audio;

namespace Integration.Tests;

/// <summary>The fight screen hears the betting connection itself: another player's bet rises beside the pot on display.</summary>
[Collection(DevServerCollection.Name)]
public class FightPotRiseTests(DevServer server)
{
    [Fact]
    public void A_rivals_bet_on_the_match_on_display_rises_beside_the_pot_with_the_hype_sound()
    {
        using var rig = new FightRig(server);
        var ms = rig.Selected;
        using var rival = new OtherPlayer(rig.Menu.Host, server, "betting", ["joinMatchSuccess"]);
        rival.Emit("join_match", new SocketIOMatch { EventMatchID = ms.MatchID! });
        Assert.True(rig.Pump(() => rival.Of("joinMatchSuccess").Count == 1));
        // Empties the record of played clips, so a Buildup found below was started after the rival
        // had joined.
        AudioSystem.Current.ClearPlayed();

        rival.Emit("new_bet", new SocketIOBet { EventMatchID = ms.MatchID!, SecondRooster = 300, token = rival.Token, Phase = 1 });
        var panel = rig.View.lbl_TotalPot!.Transform.Parent!;
        Assert.True(rig.Pump(() => panel.Find("PotFeedback") != null), "the rival's bet did not rise beside the pot");
        Assert.Equal("+\u00A4 300", panel.Find("PotFeedback")!.GameObject.GetComponent<Engine.UI.Label>()!.Text);
        Assert.True(rig.Pump(() => AudioSystem.Current.Played.Any(p => p.Clip == "Buildup")), "the hype sound did not start");
    }
}
