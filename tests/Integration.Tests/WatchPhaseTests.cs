using VORNClassification;
using Phase = NextMatchIterator.WatchPhase;

namespace Integration.Tests;

/// <summary>
/// The arena's watch loop walks its phases in order against the devserver's match cycle, on the host's manual clock:
/// each phase is recorded as the loop enters it, so one that lasts no frame (a joined fight's pre-fight) still shows.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class WatchPhaseTests(DevServer server) : IDisposable
{
    ArenaRig? rig;

    public void Dispose() => rig?.Dispose();

    static List<Phase> Record(NextMatchIterator loop)
    {
        var seen = new List<Phase> { loop.Phase };
        loop.PhaseEntered += seen.Add;
        return seen;
    }

    /// <summary>Enters ev-100's arena and records the loop's phases from the first card's betting on.</summary>
    (NextMatchIterator Loop, List<Phase> Seen) EnterAndRecord()
    {
        rig = new ArenaRig(server);
        rig.EnterAndWaitForCards();
        var loop = rig.Loop!;
        return (loop, Record(loop));
    }

    [Fact]
    public void A_card_is_bet_on_taken_polled_fought_and_its_result_shown_before_the_next_card_is_bet_on()
    {
        var (loop, seen) = EnterAndRecord();
        var card = rig!.EndBetting();
        Assert.True(rig.Pump(() => loop.FightOnShow, 30), $"{card.MatchID} was not staged (phases {string.Join(",", seen)})");
        rig.Admin($"/__dev/match/advance?matchId={card.MatchID}&to=finished");
        Assert.True(rig.Pump(() => rig.CloseAd() && seen.Count > 1 && seen[^1] == Phase.Betting, 90),
            $"the next card was not bet on (phases {string.Join(",", seen)})");
        Assert.Equal(
            [Phase.Betting, Phase.TakingCard, Phase.Polling, Phase.PreFight, Phase.Fight, Phase.Result, Phase.ChoosingNext, Phase.Betting],
            seen);
        Assert.NotSame(card, loop.ms);
        Assert.True(rig.InArena);
    }

    [Fact]
    public void An_events_last_match_is_set_up_for_watched_and_the_loop_leaves_when_no_new_card_comes()
    {
        rig = new ArenaRig(server);
        // ev-500 has ended: its last match was fought long ago, so it is joined where it stands.
        var ev = GameData.Instance!.EventCard.Single(e => e.EventID == "ev-500");
        ev.PaidFee = true;
        EventElement.EventArena!.model!.currentEventSelected = ev;
        EventElement.EventArena.model.currentEvent = null;
        EventElement.EventArena.controller!.LiveBettingButton();
        Assert.True(rig.Pump(() => rig.Loop != null, 25), "the arena did not load");
        var loop = rig.Loop!;
        var seen = Record(loop);
        Assert.True(rig.Pump(() => rig.CloseAd() && loop.Phase == Phase.Left, 90), $"the loop did not end (phases {string.Join(",", seen)})");
        Assert.Equal(
            [Phase.SettingUp, Phase.Betting, Phase.TakingCard, Phase.Polling, Phase.PreFight, Phase.Fight, Phase.Result, Phase.ChoosingNext, Phase.Left],
            seen);
        Assert.Contains(NextMatchIterator.NoMoreText, rig.Toasts);
    }

    [Fact]
    public void A_card_whose_script_never_comes_leaves_from_the_poll_without_a_fight()
    {
        var (loop, seen) = EnterAndRecord();
        rig!.EndBetting(serverFights: false);
        Assert.True(rig.Pump(() => loop.Phase == Phase.Left, 60), $"the loop did not give up (phases {string.Join(",", seen)})");
        Assert.Equal([Phase.Betting, Phase.TakingCard, Phase.Polling, Phase.Left], seen);
        Assert.Equal(0, loop.FightsPlayed);
        Assert.Contains(NextMatchIterator.FatalText, rig.Toasts);
    }
}
