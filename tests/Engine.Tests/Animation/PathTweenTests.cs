/*
 * Checks path moves on transforms in simulated time: a test opens its own headless host, starts
 * moves with PathTweens.DOPath, runs the host for a set time and looks at the position and the
 * state of the tween. The host has to exist before the game objects do, and it is disposed when
 * the test ends.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Engine.Tests.Animation;

public class PathTweenTests
{
    /// <summary>
    /// The path goes on to 2, back to 1 and on to 3. Its halfway point is the middle of the step
    /// back, x = 1.5.
    /// </summary>
    static readonly Vector3[] Straight = [Vector3.Zero, new(2, 0, 0), new(1, 0, 0), new(3, 0, 0)];

    [Fact]
    public void A_path_move_runs_on_scaled_game_time_so_slow_motion_stretches_it()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Mover");
        host.Step();
        var tween = PathTweens.DOPath(go.Transform, Straight, 1f);
        Time.TimeScale = 0.25;
        host.RunFor(2);   // 0.5 s of game time
        Assert.True(PathTweens.IsTweening(go.Transform));
        Assert.InRange(tween.ElapsedPercentage, 0.45f, 0.55f);
        Assert.Equal(1.5f, go.Transform.Position.X, 1);    // linear in time, and this path is even along x
        Time.TimeScale = 1;
        // Half the move is left, so 0.6 s at full speed passes its end. The position must then be
        // the last point exactly, with no overshoot.
        host.RunFor(0.6);
        Assert.False(PathTweens.IsTweening(go.Transform));
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(3, 0, 0), go.Transform.Position);
    }

    [Fact]
    public void Kill_stops_every_move_of_its_target_where_it_is_and_leaves_others_running()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A");
        var b = new GameObject("B");
        host.Step();
        // Two moves may run on one target at the same time; Kill ends both and returns how many it
        // stopped.
        PathTweens.DOPath(a.Transform, Straight, 1f, Ease.InOutSine);
        PathTweens.DOPath(a.Transform, Straight, 2f);
        var other = PathTweens.DOPath(b.Transform, Straight, 1f);
        host.RunFor(0.3);
        var at = a.Transform.Position;
        Assert.Equal(2, PathTweens.Kill(a.Transform));
        host.RunFor(0.3);
        Assert.Equal(at, a.Transform.Position);
        Assert.False(PathTweens.IsTweening(a.Transform));
        // Only 0.6 s of this 1 s move have passed, so it would be inactive here only if Kill had
        // reached beyond its target.
        Assert.True(other.IsActive);
    }

    [Fact]
    public void A_move_of_no_duration_lands_at_once_and_a_destroyed_target_ends_its_move()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A");
        var b = new GameObject("B");
        host.Step();
        var instant = PathTweens.DOPath(a.Transform, Straight, 0);
        // Five seconds is far longer than the two steps below, so only the loss of the target can
        // end this move.
        var orphan = PathTweens.DOPath(b.Transform, Straight, 5);
        EngineObject.Destroy(b);
        host.Step();
        host.Step();
        Assert.True(instant.IsComplete);
        Assert.Equal(new Vector3(3, 0, 0), a.Transform.Position);
        Assert.True(orphan.IsKilled);
    }

    [Fact]
    public void A_routine_waiting_on_a_move_resumes_the_frame_it_ends()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Probe").AddComponent<Waiter>();
        host.Step();
        probe.StartCoroutine(probe.Run());
        // 0.45 s falls short of the 0.5 s move and 0.52 s is just past it, which leaves the
        // routine very few frames to notice the end.
        host.RunFor(0.45);
        Assert.False(probe.Done);
        host.RunFor(0.07);
        Assert.True(probe.Done);
    }

    sealed class Waiter : Component
    {
        public bool Done;
        public IEnumerator Run()
        {
            PathTweens.DOPath(Transform, Straight, 0.5f, Ease.OutSine);
            // The condition is asked again frame by frame, so the routine needs no callback from
            // the move.
            yield return new WaitUntil(() => !PathTweens.IsTweening(Transform));
            Done = true;
        }
    }
}
