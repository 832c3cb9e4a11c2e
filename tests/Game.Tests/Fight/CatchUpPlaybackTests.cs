using System.Numerics;
using Engine;
using Talonvale.CinematicDirector;

namespace Game.Tests.Fight;

/// <summary>
/// A fight joined late runs faster until it has caught up with the server. Run so for its first seconds, it must play
/// the rounds, phases and outcome of the same fight played whole at its own pace, keep the roosters in the pit, and
/// go on in normal time. (Where the roosters end up and how long the deciding slow motion lasts follow the frame rate
/// at any speed, so they are not compared.)
/// </summary>
public class CatchUpPlaybackTests
{
    const float Reach = FightScene.BoundsDiameter / 2 + 0.75f;

    public static TheoryData<string, double> Cases => new()
    {
        // fixture, seconds of the fight's own pace caught up at the raised scale (the draw ends before it is caught up)
        { "knockout", 6 },
        { "knockout", 20 },
        { "counter", 14 },
        { "tight", 10 },
        { "draw", 30 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_fight_caught_up_for_its_first_seconds_plays_the_rounds_and_outcome_of_the_fight_played_whole(string fixture, double caughtUpSeconds)
    {
        var whole = Play(fixture, 0);
        var joined = Play(fixture, caughtUpSeconds);

        Assert.Equal(whole.Phases, joined.Phases);
        Assert.Equal(whole.Banner, joined.Banner);
        Assert.Equal(whole.Restarts, joined.Restarts);
        Assert.True(joined.InPit, "a rooster left the pit or its position is not a number while catching up");
        Assert.True(joined.Seconds < whole.Seconds, $"the caught-up fight took {joined.Seconds:0.0} s, played whole {whole.Seconds:0.0} s");
        if (joined.CaughtUp)
        {
            Assert.Equal(1, joined.TimeScale);
            Assert.Equal(0.02, joined.FixedStep, 6);
        }
    }

    record Outcome(List<(int, string)> Phases, int Banner, List<int> Restarts, bool InPit, double Seconds, bool CaughtUp, double TimeScale, double FixedStep);

    static Outcome Play(string fixture, double caughtUpSeconds)
    {
        using var rig = new FightRig().Open(fixture).UntilPreMatch();
        rig.PressStart();
        double start = Time.RealTime, clock = 0;
        bool caughtUp = caughtUpSeconds <= 0;
        if (!caughtUp) CinematicDirector_Dev.SetCatchUp(NextMatchIterator.CatchUpScale);
        Assert.True(rig.PlayUntilFinished(maxGameSeconds: 400, stopWhen: () =>
        {
            // The fight's own seconds: real time, counted faster while it catches up.
            clock += Time.UnscaledDeltaTime * CinematicDirector_Dev.CurrentCatchUp;
            if (!caughtUp && clock >= caughtUpSeconds) { CinematicDirector_Dev.SetCatchUp(1); caughtUp = true; }
            return false;
        }), "the match did not end");
        var mc = rig.Mc;
        bool inPit = rig.Frames.All(f => CDUtility.IsFinite(f.Meron) && CDUtility.IsFinite(f.Wala) && Flat(f.Meron) <= Reach && Flat(f.Wala) <= Reach);
        return new Outcome(mc.phaseLog.ToList(), mc.banner!.shownIndex, mc.rounds.Select(r => r.restarts).ToList(), inPit,
            Time.RealTime - start, caughtUp, Time.TimeScale, Time.FixedDeltaTime);
    }

    static float Flat(Vector3 p) => new Vector2(p.X, p.Z).Length();
}
