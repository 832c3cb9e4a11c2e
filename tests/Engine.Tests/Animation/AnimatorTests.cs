/*
 * Drives an Animator by hand: a test starts a state or a fade, moves time on with Evaluate and
 * reads back the joint placement and the state info. The constructor gives each test a fresh root
 * with two joints and a controller whose clips set plain offsets, so a blend weight can be read
 * straight off joint "J". The final test lets the host run the component instead, because scaled
 * game time only reaches the animator that way.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    readonly GameObject root, joint, other;
    readonly Animator animator;

    public AnimatorTests()
    {
        host.Runtime.Time.FixedDeltaTime = 0;
        root = new GameObject("Root");
        joint = new GameObject("J", root);
        other = new GameObject("K", root);
        joint.Transform.LocalPosition = new Vector3(0, 5, 0);   // rest placement: poses are relative to it
        var c = new AnimatorController();
        // "A" is added first, which makes it the state layer 0 starts in. "B" is 2 s long, so one
        // second of play is 0.5 of normalised time.
        c.AddState("A", Constant("A", 1f, x: 0, loop: true));
        c.AddState("B", Constant("B", 2f, x: 1, loop: false));
        // The offset is the clip time itself, so the joint's x shows the time the pose was taken
        // at, after wrapping.
        c.AddState("Loop", new AnimationClip("Loop", 1f, true, (p, t, _) => p.SetOffset("J", new Vector3(t, 0, 0))));
        c.AddState("Over", new AnimationClip("Over", 1f, true, (p, t, _) => p.SetOffset("K", new Vector3(0, 0, 3))), layer: 1);
        animator = root.AddComponent<Animator>();
        animator.Controller = c;
    }

    /// <summary>
    /// The offset ignores the clip time, so with these clips a change in x can only come from the
    /// blend.
    /// </summary>
    static AnimationClip Constant(string name, float length, float x, bool loop)
        => new(name, length, loop, (p, t, _) => p.SetOffset("J", new Vector3(x, 0, 0)));

    /// <summary>
    /// The rest placement has x = 0, so this is the blended clip offset with nothing added.
    /// </summary>
    float JointX => joint.Transform.LocalPosition.X;

    /// <summary>
    /// Evaluate(0) applies the pose without moving time on. The y of 5 survives both states because
    /// an offset is added to the rest placement: 0 gives (0, 5, 0) and 1 gives (1, 5, 0).
    /// </summary>
    [Fact]
    public void Starts_in_the_first_state_and_poses_relative_to_rest()
    {
        animator.Evaluate(0);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Equal(new Vector3(0, 5, 0), joint.Transform.LocalPosition);
        animator.Play("B");
        animator.Evaluate(0);
        Assert.Equal(new Vector3(1, 5, 0), joint.Transform.LocalPosition);
    }

    /// <summary>
    /// With x going from 0 to 1, the expected value is elapsed / 0.4, so 0.1 s gives 0.25. At
    /// exactly 0.4 s the fade already counts as finished.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, true)]
    [InlineData(0.1, 0.25, true)]
    [InlineData(0.2, 0.5, true)]
    [InlineData(0.4, 1.0, false)]
    public void Fixed_time_cross_fade_blends_linearly_over_its_duration(double elapsed, double expectedX, bool fading)
    {
        animator.Evaluate(0);
        animator.CrossFadeInFixedTime("B", 0.4f, 0, normalizedTimeOffset: 0.25f);
        // The target is the current state as soon as the fade starts, at its offset.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("B", info.Name);
        Assert.Equal(0.25f, info.NormalizedTime, 4);
        animator.Evaluate((float)elapsed);
        Assert.Equal((float)expectedX, JointX, 4);
        Assert.Equal(fading, animator.IsInTransition(0));
        // The target plays on during the fade. "B" lasts 2 s, so 0.4 s adds 0.2 to the starting
        // offset and gives 0.45.
        Assert.Equal(0.25f + (float)elapsed / 2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Normalised_cross_fade_lasts_a_fraction_of_the_state_it_leaves()
    {
        animator.Play("B");                 // 2 s long
        animator.CrossFade("A", 0.25f);     // so the fade takes 0.5 s
        // Half of the 0.5 s fade from x = 1 to x = 0 leaves 0.5. Measured by the 1 s length of
        // "A", the fade would already be over here.
        animator.Evaluate(0.25f);
        Assert.Equal(0.5f, JointX, 4);
        animator.Evaluate(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(0f, JointX, 4);
    }

    [Fact]
    public void Asking_again_for_the_state_being_faded_into_does_not_restart_the_fade()
    {
        animator.CrossFadeInFixedTime("B", 0.4f);
        animator.Evaluate(0.2f);
        // The repeated request comes halfway. A restart would leave the fade only half done after
        // the next 0.2 s; carrying on makes 0.4 s in all, so x is 1 and "B" stands at 0.4 / 2 =
        // 0.2.
        animator.CrossFadeInFixedTime("B", 0.4f);
        animator.Evaluate(0.2f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(1f, JointX, 4);
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_fade_started_mid_fade_starts_from_the_blended_pose()
    {
        animator.CrossFadeInFixedTime("B", 0.4f);
        animator.Evaluate(0.2f);            // halfway: x = 0.5
        // The new fade must leave from x = 0.5, the pose on show. Halfway to 0 that is 0.25;
        // leaving from the full pose of "B" would give 0.5.
        animator.CrossFadeInFixedTime("A", 0.2f);
        animator.Evaluate(0.1f);            // halfway from 0.5 back to 0
        Assert.Equal(0.25f, JointX, 4);
    }

    [Fact]
    public void Normalised_time_grows_past_one_and_loops_wrap_their_pose()
    {
        animator.Play("Loop");
        animator.Evaluate(2.25f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // Normalised time keeps the whole cycles, 2.25, while the pose is taken at the remainder,
        // 0.25.
        Assert.Equal(2.25f, info.NormalizedTime, 4);
        Assert.True(info.Loop);
        Assert.Equal(0.25f, JointX, 4);
        animator.Play("B", 0, 0.5f);
        animator.Evaluate(3f);              // a clip that does not loop holds its end
        // Starting at 0.5, 3 s of a 2 s clip add 1.5. The time runs on to 2 although the pose
        // stays at the end.
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(1f, JointX, 4);
    }

    [Fact]
    public void Upper_layer_overrides_only_its_joints_by_its_weight()
    {
        animator.Play("B");
        animator.Play("Over", 1);
        // An upper layer starts with no weight, so "Over" plays here but joint "K" stays at rest
        // until a weight is set.
        Assert.Equal(0f, animator.GetLayerWeight(1));
        animator.Evaluate(0);
        Assert.Equal(Vector3.Zero, other.Transform.LocalPosition);
        animator.SetLayerWeight(1, 0.5f);
        animator.Evaluate(0);
        // Half of the clip's z offset of 3.
        Assert.Equal(new Vector3(0, 0, 1.5f), other.Transform.LocalPosition);
        Assert.Equal(1f, JointX, 4);        // layer 1 leaves the joint it does not set alone
        // Weights are limited to 1, so 7 is stored as 1. Layer 0 has full weight without being
        // given one.
        animator.SetLayerWeight(1, 7f);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        Assert.Equal(1f, animator.GetLayerWeight(0));
    }

    [Fact]
    public void Damped_float_approaches_its_target_without_overshoot()
    {
        animator.SetFloat("MoveSpeed", 0);
        float last = 0;
        for (int i = 0; i < 60; i++)
        {
            // Sixty calls of 1/60 s make one second, several times the damping time of 0.15 s.
            animator.SetFloat("MoveSpeed", 5, 0.15f, 1f / 60);
            float v = animator.GetFloat("MoveSpeed");
            // The lower bound is the previous value, so a step backwards fails as well as an
            // overshoot.
            Assert.InRange(v, last, 5f);
            last = v;
            if (i == 8) Assert.InRange(v, 1f, 4.5f);   // 0.15 s in: on its way, not there
        }
        Assert.Equal(5f, last, 2);
        // Without a damping time the value is set at once. A parameter that was never set reads as
        // 0.
        animator.SetFloat("MoveSpeed", 2);
        Assert.Equal(2f, animator.GetFloat("MoveSpeed"));
        Assert.Equal(0f, animator.GetFloat("Unset"));
    }

    [Fact]
    public void Unknown_state_is_a_warning_and_changes_nothing()
    {
        var warnings = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        // The handler hangs on the static log, so the finally block removes it even when a call
        // throws; otherwise it would go on collecting after this test.
        Log.Logged += Listen;
        try
        {
            // This fade is valid. It is what the three refused calls below must leave running.
            animator.CrossFadeInFixedTime("B", 0.3f);
            animator.CrossFade("Nope", 0.1f);
            animator.Play("Over", 0);                 // exists, but on another layer
            animator.CrossFadeInFixedTime("A", 0.1f, layer: 5);
        }
        finally { Log.Logged -= Listen; }
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"Nope\""));
        Assert.Equal("B", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(animator.IsInTransition(0));
    }

    [Fact]
    public void Clip_events_fire_once_per_crossing_and_each_cycle_of_a_loop()
    {
        var c = animator.Controller!;
        // These clips have no pose function; they carry only events, placed in seconds of clip
        // time.
        var once = new AnimationClip("Once", 1f, false);
        once.Events.Add((0.5f, "hit"));
        var loop = new AnimationClip("Cycle", 1f, true);
        loop.Events.Add((0.25f, "step"));
        c.AddState("Once", once);
        c.AddState("Cycle", loop);
        var fired = new List<string>();
        animator.ClipEvent += fired.Add;
        animator.Play("Once");
        // Thirty steps of 0.1 s run 3 s, three times the clip's length, so an event that fired
        // again after the end would show up.
        for (int i = 0; i < 30; i++) animator.Evaluate(0.1f);
        Assert.Equal(new[] { "hit" }, fired);
        fired.Clear();
        animator.Play("Cycle");
        // One long step covers several cycles, so the events have to be counted per crossing and
        // not once per Evaluate.
        animator.Evaluate(2.5f);            // passes 0.25, 1.25 and 2.25
        Assert.Equal(3, fired.Count);
    }

    [Fact]
    public void Playback_follows_scaled_game_time_and_speed()
    {
        animator.Play("Loop");
        host.Step();                        // starts the component
        // Read after the starting step, so that the time this step adds stays out of the
        // difference.
        float before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        host.Runtime.Time.TimeScale = 0.25;
        host.RunFor(1.0);
        float slowed = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime - before;
        // One second at scale 0.25 is a quarter cycle of the 1 s clip. Below, 0.5 s at speed 2 is
        // one whole cycle.
        Assert.Equal(0.25f, slowed, 2);
        host.Runtime.Time.TimeScale = 1;
        animator.Speed = 2;
        before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        host.RunFor(0.5);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime - before, 2);
    }
}
