/*
 * Checks how a round places its clash area and times its attackers. The timing test needs a copied
 * round template alone, while the wall tests resize the bounds of an open fight and call
 * KeepInside directly; the last test plays until the first phase is logged and reads the area
 * then.
 */
using System.Numerics;
using Talonvale.CinematicDirector;

namespace Game.Tests.Fight;

public class RoundGeometryTests
{
    [Theory]
    [InlineData(30, 9, 0.2f, true)]     // 21: skipped, not 20
    [InlineData(30, 10, 0.1f, false)]
    [InlineData(20, 20, 0f, false)]
    [InlineData(40, 5, 0.3f, true)]
    [InlineData(20.5f, 10, 0.05f, false)]   // 10.5 lies between the bands: the template's delay stays
    public void The_initiative_gap_sets_the_attackers_wait_and_whether_the_pre_animation_is_skipped(float a, float b, float delay, bool skip)
    {
        // The template's delay is 0.05. A gap inside a band overwrites it, and 20.5 - 10 = 10.5
        // leaves it.
        var round = CockBehaviourCatalogue.Settings().round.Copy();
        round.PreAnimationSkipping(MathF.Abs(a - b));
        Assert.Equal(delay, round.moveDelay, 4);
        Assert.Equal(skip, round.skipPreAnimation);
    }

    /// <summary>
    /// The radius is 5. Both moved points fit 15 / distance, 15 / 4.5 = 10 / 3 and 15 / 6 = 2.5, so
    /// a point farther out ends nearer the centre.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 10, 10 / 3f)]
    [InlineData(6, 10, 2.5f)]
    [InlineData(3, 10, 3)]
    public void A_wanted_clash_area_near_a_round_wall_is_pulled_towards_the_centre(float distance, float diameter, float expected)
    {
        using var rig = new FightRig().Open("draw").UntilPreMatch();
        rig.Mc.BoundsCollider!.LocalScale = new Vector3(diameter, 1, diameter);
        var p = CDRound.KeepInside(rig.Mc, new Vector3(distance, 0, 0), Vector3.Zero);
        Assert.Equal(expected, p.X, 3);
    }

    [Fact]
    public void A_wanted_clash_area_half_a_unit_inside_a_box_wall_ends_three_and_a_half_inside()
    {
        using var rig = new FightRig().Open("draw").UntilPreMatch();
        rig.Mc.Cylindrical = false;
        rig.Mc.BoundsCollider!.LocalScale = new Vector3(10, 1, 10);
        var p = CDRound.KeepInside(rig.Mc, new Vector3(4.5f, 0, 0), Vector3.Zero);
        Assert.Equal(1.5f, p.X, 3);
    }

    [Fact]
    public void The_first_clash_stands_by_morale_and_turns_by_the_script()
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();   // morale 80 against 20, yaw 170
        rig.PressStart();
        // Stopping at the first logged phase reads the area before later rounds move it.
        Assert.True(rig.PlayUntilFinished(stopWhen: () => rig.Mc.phaseLog.Count > 0));
        var area = rig.Manager.clashArea;
        Assert.Equal(1.8f, area.Position.X, 3);
        Assert.Equal(0, area.Position.Z, 3);
        // A yaw may come back negative, so it is brought into 0..360 first: -190 becomes 170.
        Assert.Equal(170, ((CDUtility.Yaw(area.Rotation) % 360) + 360) % 360, 1);
    }
}
