/*
 * Pins down the small calculations a fight rests on and the tables its moves are looked up in. The
 * geometry tests mostly call the helpers directly with numbers that can be checked by hand, and
 * open a fight scene just where a live rooster transform is needed. The move tests share one
 * static catalogue and check which behaviour a script's move leads to, which entry wins when ids
 * repeat, and that the animation names it holds exist in the rooster's clip table. Because that
 * catalogue outlives each test, a test that changes a behaviour has to work on a copy.
 */
using System.Numerics;
using Engine.Animation;
using Talonvale.CinematicDirector;

namespace Game.Tests.Fight;

public class GeometryTests
{
    /// <summary>
    /// The result is c + (v - a) / (b - a) * (d - c). For 150 in 0..100 that is -10 + 1.5 * 20 =
    /// 20, and for 60 in -100..100 it is -3 + 0.8 * 6 = 1.8.
    /// </summary>
    [Theory]
    [InlineData(150, 0, 100, -10, 10, 20)]    // not clamped: outside the old range maps outside the new one
    [InlineData(50, 0, 100, -3, 3, 0)]
    [InlineData(60, -100, 100, -3, 3, 1.8)]   // morale 80 against 20 puts the first clash at x = 1.8
    [InlineData(-60, -100, 100, -3, 3, -1.8)]
    public void MapRange_is_a_plain_linear_remap(float v, float a, float b, float c, float d, float expected)
        => Assert.Equal(expected, CDUtility.MapRange(v, a, b, c, d), 4);

    [Fact]
    public void A_path_move_bends_towards_the_control_near_its_start_first()
    {
        // Path order is start, control near the end, control near the start, end. With from (0,0,0), to (4,0,0) and
        // the modifier (0,4,0), not sharp: near end = mid(modifier, to) = (2,2,0), near start = mid(from, modifier) = (0,2,0).
        var path = CDUtility.bezierPathHelper(Vector3.Zero, new Vector3(4, 0, 0), new Vector3(0, 4, 0), sharpCurve: false);
        Assert.Equal(new Vector3(2, 2, 0), path[1]);
        Assert.Equal(new Vector3(0, 2, 0), path[2]);
        // B(1/4) = 27/64 P0 + 27/64 Cstart + 9/64 Cend + 1/64 P3 = (18/64 + 4/64, 54/64 + 18/64, 0) = (0.34375, 1.125, 0).
        var p = PathTween.Evaluate(path, 0.25f);
        Assert.Equal(0.34375f, p.X, 5);
        Assert.Equal(1.125f, p.Y, 5);
        // The two-modifier form keeps the same order; sharp uses both modifiers as they are.
        var sharp = CDUtility.bezierPathHelper(Vector3.Zero, new Vector3(4, 0, 0), new Vector3(3, 1, 0), new Vector3(1, 1, 0), sharpCurve: true);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(3, 1, 0), new Vector3(1, 1, 0), new Vector3(4, 0, 0) }, sharp);
    }

    [Fact]
    public void Crossings_and_segments()
    {
        // The two lines are the diagonals of a square on the XZ plane, so they meet at its centre,
        // the origin.
        var cross = CDUtility.GetIntersectionZ(new(-1, 0, -1), new(1, 0, 1), new(-1, 0, 1), new(1, 0, -1));
        Assert.Equal(Vector3.Zero, cross);
        Assert.True(CDUtility.withinLine(new(-1, 0, -1), new(1, 0, 1), cross));
        // Parallel lines, and a line whose points share X, give no finite point, which no segment contains.
        Assert.False(CDUtility.IsFinite(CDUtility.GetIntersectionZ(new(0, 0, 0), new(1, 0, 1), new(0, 0, 1), new(1, 0, 2))));
        // Either outcome passes here: a point that is not finite, or a finite one that the segment
        // check rejects. Callers therefore need both checks before they use a crossing.
        var alongZ = CDUtility.GetIntersectionZ(new(0, 0, -2), new(0, 0, 2), new(-1, 0, 0), new(1, 0, 0));
        Assert.False(CDUtility.IsFinite(alongZ) && CDUtility.withinLine(new(0, 0, -2), new(0, 0, 2), alongZ));
        // 0.05 past the straight length still lies on the segment; 0.2 past does not.
        Assert.True(CDUtility.withinLine(new(0, 0, 0), new(4, 0, 0), new(2, 0, MathF.Sqrt(1.025f * 1.025f - 1) * 2)));
        // The point lies off the middle of a segment of length 4, so its distances to the two ends
        // are equal. Here they are 2 * 1.05 = 2.1 each, 4.2 together, which is too far; the point
        // above gives 2.05 each, 4.1 together, and is still accepted.
        Assert.False(CDUtility.withinLine(new(0, 0, 0), new(4, 0, 0), new(2, 0, MathF.Sqrt(1.05f * 1.05f - 1) * 2)));
    }

    [Fact]
    public void A_landing_with_no_way_to_go_has_nothing_left_to_cover()
    {
        using var rig = new FightRig().Open("draw").UntilPreMatch();
        var rooster = rig.Mc.cock1.transform;
        var at = rooster.Position;
        // Once this was 0 / 0: the landing never counted as done and its loop never ended.
        Assert.Equal(0, CDCockBehaviour_Attack.getTotalDistance(rooster, at, at));
        // The rooster stands midway between two points 4 apart, so the fraction is 0.5 whichever
        // end it is measured from.
        Assert.Equal(0.5f, CDCockBehaviour_Attack.getTotalDistance(rooster, at + new Vector3(2, 0, 0), at - new Vector3(2, 0, 0)), 4);
    }

    /// <summary>
    /// The angle is taken as a signed one, clamped, and returned in 0..360. So -30 is within the
    /// limits and comes back as 330, while 200 counts as -160, is raised to -40 and comes back as
    /// 320.
    /// </summary>
    [Theory]
    [InlineData(-30, -40, 40, 330)]
    [InlineData(60, -40, 40, 40)]
    [InlineData(200, -40, 40, 320)]
    public void ClampAngle(float angle, float min, float max, float expected) => Assert.Equal(expected, CDUtility.ClampAngle(angle, min, max));

    [Fact]
    public void A_rotation_step_reports_completion_exactly_at_an_incrementor_of_one()
    {
        // At 0.999 the quarter turn is almost done, yet the step must not report completion. A
        // loop waiting on isCompleted thus ends on the incrementor and not on how close the angle
        // is.
        var p = new CDRotationParameter(Quaternion.Identity, CDUtility.FromYaw(90), Quaternion.Identity, 0.999f, 1, 1);
        Assert.False(CDRotation.SlerpRotate(p).isCompleted);
        p.Incrementor = 1;
        Assert.True(CDRotation.SlerpRotate(p).isCompleted);
    }

    [Fact]
    public void A_rooster_frame_faces_plus_z_with_its_right_at_minus_x()
    {
        using var rig = new FightRig().Open("draw").UntilPreMatch();
        var meron = rig.Mc.cock1.transform;   // stands at -Z facing +Z
        Assert.Equal(new Vector3(0, 0, 1), CDUtility.Forward(meron), new Vector3Comparer());
        // The rooster's right is world -X, so 2.5 to its right shows up as -2.5 on X, while 0.3
        // forward stays +0.3 on Z.
        Assert.Equal(meron.Position + new Vector3(-2.5f, 0, 0.3f), CDUtility.LocalPoint(meron, 2.5f, 0, 0.3f), new Vector3Comparer());
        Assert.True(CDUtility.SignedLookAngle(meron, meron.Position + new Vector3(-1, 0, 1)) > 0);   // to its right
    }

    /// <summary>
    /// Compares positions with a tolerance, since rotated vectors carry rounding errors that exact
    /// equality would trip over.
    /// </summary>
    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Two vectors that count as equal may differ in their bits, so a hash of their values
        /// could separate them. A constant keeps the rule that equal items have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class MoveTableTests
{
    /// <summary>
    /// Shared by the tests of this class and kept between them, so a change made to one of its
    /// behaviours would show up in the others.
    /// </summary>
    static readonly CockBehaviourList Catalogue = CockBehaviourCatalogue.Create();

    /// <summary>
    /// Sixteen move numbers lead to ten behaviours. 1 to 8 share an attack in pairs; from 9 on, the
    /// odd numbers each have an attack of their own and the even ones are dodges.
    /// </summary>
    [Theory]
    [InlineData("1", "atk_daa")] [InlineData("2", "atk_daa")] [InlineData("3", "atk_dga")] [InlineData("4", "atk_dga")]
    [InlineData("5", "atk_cad")] [InlineData("6", "atk_cad")] [InlineData("7", "atk_cgd")] [InlineData("8", "atk_cgd")]
    [InlineData("9", "atk_cag")] [InlineData("11", "atk_cgg")] [InlineData("13", "atk_ag")] [InlineData("15", "atk_gg")]
    [InlineData("10", "dgd_ad")] [InlineData("14", "dgd_ad")] [InlineData("12", "dgd_gd")] [InlineData("16", "dgd_gd")]
    [InlineData("atk_gg", "atk_gg")]   // a behaviour id is searched as it is
    public void Every_script_move_finds_its_behaviour(string move, string behaviour)
        => Assert.Equal(behaviour, Catalogue.SearchBehaviourList(move)!.behaviourId);

    /// <summary>
    /// The search does not throw on null and is case-sensitive: "ATK_GG" misses although "atk_gg"
    /// is a valid id. Assert.Same demands the default object itself, not an equal one.
    /// </summary>
    [Theory]
    [InlineData("0")] [InlineData("17")] [InlineData(null)] [InlineData("ATK_GG")]
    public void Unknown_moves_get_the_default_behaviour(string? move)
        => Assert.Same(Catalogue.defaultBehaviour, Catalogue.SearchBehaviourList(move));

    [Fact]
    public void The_catalogue_serves_every_kind_the_round_needs()
    {
        // IsType accepts the exact class and no subclass, so this fixes both the class and the
        // attack type of each id.
        foreach (var id in new[] { "atk_daa", "atk_dga", "atk_cad", "atk_cgd", "atk_cag", "atk_cgg", "atk_ag", "atk_gg" })
            Assert.Equal(AttackType.Attack, Assert.IsType<CDCockBehaviour_Attack>(Catalogue.SearchBehaviourList(id)).attackType);
        Assert.Equal(AttackType.AirDodge, Assert.IsType<CDCockBehaviour_AirDodge>(Catalogue.SearchBehaviourList("dgd_ad")).attackType);
        Assert.Equal(AttackType.GroundDodge, Assert.IsType<CDCockBehaviour_GroundDodge>(Catalogue.SearchBehaviourList("dgd_gd")).attackType);
        Assert.IsType<CDCockBehaviour_Walk>(Assert.Single(Catalogue.approachBehaviours));
        Assert.Equal(4, Assert.IsType<CDCockBehaviour_PreAnimation>(Catalogue.preAnimationBehaviours).preAnimations.Count);
        // Every animator state the authored assets name is one the rooster rig provides.
        var states = RoosterClips.Lengths.Keys.ToHashSet();
        // Assert.Subset takes the allowed set first. A state name missing from the rooster's clips
        // fails here and not in the middle of a fight.
        foreach (var a in Catalogue.cockBehaviours.OfType<CDCockBehaviour_Attack>())
            Assert.Subset(states, new HashSet<string> { a.attackStateName, a.landingStateName, a.landStateName });
        foreach (var p in ((CDCockBehaviour_PreAnimation)Catalogue.preAnimationBehaviours!).preAnimations)
            Assert.Contains(p.animationStateName, states);
    }

    [Fact]
    public void Duplicate_ids_the_earlier_behaviour_and_the_later_death_animation_win()
    {
        // Move "13" leads to the id "atk_ag", which both entries carry, so the search has a real
        // choice and must take the first.
        var first = new CDCockBehaviour { behaviourId = "atk_ag" };
        var list = new CockBehaviourList { cockBehaviours = { first, new CDCockBehaviour { behaviourId = "atk_ag" } } };
        Assert.Same(first, list.SearchBehaviourList("13"));
        var a = new CDDeathAnimations { deathId = "x" }; var b = new CDDeathAnimations { deathId = "x" }; var c = new CDDeathAnimations { deathId = "y" };
        // With the order c, a, b the last "x" is b. An unknown id then returns c, the first in the
        // list, and not b, which was chosen just before.
        list.deathAnimations.AddRange([c, a, b]);
        Assert.Same(b, list.SetDeathAnimation("x"));
        Assert.Same(c, list.SetDeathAnimation("unknown"));
    }

    /// <summary>
    /// The ids fall into quarters whose upper ends are included: 25 still picks index 0 and 26
    /// already picks 1. An index of -1 marks ids outside 0..100, which must leave the earlier
    /// choice alone.
    /// </summary>
    [Theory]
    [InlineData(25, 0)] [InlineData(26, 1)] [InlineData(75, 2)] [InlineData(100, 3)] [InlineData(101, -1)] [InlineData(-1, -1)]
    public void Pre_animation_ids_pick_by_quarter_and_keep_the_choice_out_of_range(int id, int index)
    {
        // Picking writes to the behaviour, so it is done on a copy to leave the shared catalogue
        // as it was.
        var pre = (CDCockBehaviour_PreAnimation)Catalogue.preAnimationBehaviours!.Copy();
        // A first pick gives the out-of-range ids something to keep; without it "unchanged" could
        // just mean null.
        pre.SetPreAnimTemporary(50);
        var before = pre.preAnim;
        pre.SetPreAnimTemporary(id);
        Assert.Same(index < 0 ? before : pre.preAnimations[index], pre.preAnim);
    }

    [Fact]
    public void The_move_log_scrolls_down_newest_on_top()
    {
        // The log is reached through its Instance, which needs a fight scene to be open.
        using var rig = new FightRig().Open("draw").UntilPreMatch();
        var log = WhatMove.Instance!;
        // Four lines go into three labels, so "A", the oldest, drops out. The flag true selects
        // Meron's column, and Wala's must stay blank.
        foreach (var line in new[] { "A", "B", "C", "D" }) WhatMove.DisplayMove(true, line);
        Assert.Equal(new[] { "D", "C", "B" }, log.Meron.Select(l => l.Text));
        Assert.All(log.Wala, l => Assert.Equal("", l.Text));
    }
}
