using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Talonvale.CinematicDirector;

namespace Game.Tests.Fight;

public class FightPlaybackTests
{
    // The pit's bounds have a radius of 3.1; a dodge or a roll may carry a rooster a little past them, never out of the pit.
    // The bounds (radius 3.1) plus a margin: a leap, a landing or a roll may carry a rooster past them, up to the wall.
    const float Reach = FightScene.BoundsDiameter / 2 + 0.75f;

    public static TheoryData<string, int, bool> Fixtures => new()
    {
        // fixture, banner text (0 meron, 1 wala, 2 draw), decisive
        { "knockout", 0, true },
        { "draw", 2, false },
        { "counter", 0, true },
        { "tight", 0, true },
    };

    [Theory, MemberData(nameof(Fixtures))]
    public void A_fixture_plays_from_the_pre_match_panel_through_every_round_to_the_winner_banner(string fixture, int bannerText, bool decisive)
    {
        using var rig = new FightRig().Open(fixture).UntilPreMatch();
        Assert.Empty(rig.Mc.phaseLog);
        Assert.Equal(FightFixtures.Script(fixture).cla!.Count, rig.Mc.rounds.Count);
        rig.PressStart();

        Assert.True(rig.PlayUntilFinished(maxGameSeconds: 120), "the match did not end within two minutes of game time");
        Assert.Equal(1, rig.FinishCount);
        Assert.Equal(bannerText, rig.Mc.banner!.shownIndex);
        Assert.Contains(rig.Frames, f => f.Banner);

        // Each round: the approach, repositions that restart it from the approach, the pre-animation in the first round only, the attack.
        for (int r = 0; r < rig.Mc.rounds.Count; r++)
        {
            var phases = rig.Mc.phaseLog.Where(p => p.Round == r).Select(p => p.Phase).ToArray();
            var expected = new List<string>();
            for (int i = 0; i < rig.Mc.rounds[r].restarts; i++) expected.AddRange(["Approach", "Reposition"]);
            expected.Add("Approach");
            if (r == 0) expected.Add("PreAnimation");
            expected.AddRange(["Attack", "Complete"]);
            Assert.Equal(expected, phases);
        }

        foreach (var f in rig.Frames)
        {
            Assert.True(CDUtility.IsFinite(f.Meron) && CDUtility.IsFinite(f.Wala), $"a rooster's position is not a number at {f.GameTime:0.00}s");
            Assert.True(Flat(f.Meron) <= Reach && Flat(f.Wala) <= Reach, $"a rooster left the pit at {f.GameTime:0.00}s: {f.Meron} {f.Wala}");
        }

        // Slow motion belongs to the deciding clash alone, and the fight ends at normal speed.
        int last = rig.Mc.rounds.Count - 1;
        Assert.All(rig.Frames.Where(f => f.TimeScale < 1), f => Assert.Equal(last, f.Round));
        Assert.Equal(decisive, rig.Frames.Any(f => f.TimeScale < 1));
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(0.02, Time.FixedDeltaTime, 6);
        Assert.False(PathTweens.IsTweening(rig.Mc.cock1.transform) || PathTweens.IsTweening(rig.Mc.cock2.transform));
    }

    static float Flat(Vector3 p) => new Vector2(p.X, p.Z).Length();

    [Fact]
    public void A_tight_first_approach_repositions_both_roosters_and_restarts_the_round()
    {
        using var rig = new FightRig().Open("tight").UntilPreMatch();
        rig.PressStart();
        Assert.True(rig.PlayUntilFinished());
        var first = rig.Mc.rounds[0];
        Assert.Equal(1, first.restarts);
        Assert.True(first.fromReposition);
        Assert.False(first.TightPath);   // the approach that met the opponent cleared it
        Assert.Equal(0, rig.Mc.rounds[1].restarts);
    }

    [Fact]
    public void A_counter_in_the_first_clash_makes_both_attacks_start_with_the_ground_look()
    {
        // Meron's first move is a counter ("5"): wala's attack starts first and marks the round as skipping the pre-animation.
        using var rig = new FightRig().Open("counter").UntilPreMatch();
        rig.PressStart();
        var round = rig.Mc.rounds[0];
        Assert.True(rig.PlayUntilFinished(stopWhen: () => round.Phase == "Attack"));
        rig.Host.Step();
        Assert.True(round.skipPreAnimation);
        Assert.Contains("atk_cad", round.cock1Attack.behaviourId);
    }

    [Fact]
    public void Skip_is_refused_during_the_close_ups_and_then_ends_the_match_with_the_fight_state_reset()
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        rig.PressStart();
        rig.Host.RunFor(1);
        Assert.Equal(CinematicDirectorCameraState.Cock1, rig.Manager.cm!.cameraState);
        Assert.False(rig.Mc.SkipFight());
        Assert.False(rig.Finished);

        // Skip in the middle of the second clash's jumps.
        Assert.True(rig.PlayUntilFinished(stopWhen: () => rig.Mc.currentRound == 1 && rig.Mc.rounds[1].Phase == "Attack"
            && PathTweens.IsTweening(rig.Mc.cock1.transform) && rig.Manager.pm!.Shake != null));
        Assert.True(PathTweens.IsTweening(rig.Mc.cock1.transform) || PathTweens.IsTweening(rig.Mc.cock2.transform));
        rig.Host.Click(rig.Manager.ui!.SkipButton!);

        Assert.Equal(1, rig.FinishCount);
        Assert.True(rig.Manager.isSkipped && rig.Manager.matchFinish);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(PathTweens.IsTweening(rig.Mc.cock1.transform) || PathTweens.IsTweening(rig.Mc.cock2.transform));
        Assert.False(rig.Manager.pm!.KnockoutObject!.ActiveSelf);
        Assert.Equal(1, rig.Manager.am!.pitch);
        Assert.Equal(0, rig.Manager.cm.gameCamera.AmplitudeGain + rig.Manager.cm.deathCam.AmplitudeGain);
        Assert.False(rig.Manager.mc.SkipFight());   // a second skip after the end does nothing
        rig.Host.RunFor(2);
        Assert.Equal(1, rig.FinishCount);
    }

    [Fact]
    public void A_standalone_fight_returns_to_the_main_menu_when_it_ends()
    {
        using var rig = new FightRig();
        FightFixtures.Store("tight");
        rig.Load("BackyardArena_OG", takeOverTheEnd: false).UntilPreMatch();
        rig.PressStart();
        Assert.True(rig.Host.RunUntil(() => rig.Mc.SkipFight(), 20));
        Assert.True(rig.Host.RunUntil(() => SceneManager.GetActiveScene().Name == "MainMenu", 5));
        Assert.True(rig.Data.FromCinematic);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void ResetMatch_puts_both_roosters_back_where_the_match_started_them()
    {
        using var rig = new FightRig().Open("draw").UntilPreMatch();
        // Nobody moves from the pre-match panel until the fight camera takes over.
        var start1 = rig.Mc.cock1.transform.Position;
        var start2 = rig.Mc.cock2.transform.Position;
        rig.PressStart();
        Assert.True(rig.PlayUntilFinished());
        Assert.True(Vector3.Distance(start1, rig.Mc.cock1.transform.Position) > 0.1f, $"{start1} {rig.Mc.cock1.transform.Position}");
        rig.Mc.ResetMatch();
        Assert.Equal(start1, rig.Mc.cock1.transform.Position);
        Assert.Equal(start2, rig.Mc.cock2.transform.Position);
        Assert.Equal(1, Time.TimeScale);
    }

    public static TheoryData<float, int, float> MaxHealthCases => new()
    {
        // the rooster's health after clash 1, the opponent's damage in clash 1, the damage reference
        { 86, 14, 100 },
        { 70, 0, 70 },      // untouched in the first clash: its health then is the reference
        { -20, 10, 100 },   // a reference at or below 0 counts as 100
        { 0, 0, 100 },
    };

    [Theory, MemberData(nameof(MaxHealthCases))]
    public void The_damage_reference_is_the_health_before_the_first_clash(float healthAfter, int opponentDamage, float reference)
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        rig.Mc.matchData = [new CDRoundData { Cock1Health = healthAfter, Cock2Damage = opponentDamage, Cock2Health = 50, Cock1Damage = 5 }];
        Assert.Equal(reference, rig.Mc.MaxHealth(rig.Mc.cock1));
        Assert.Equal(55, rig.Mc.MaxHealth(rig.Mc.cock2));
    }
}
