/*
 * Drops and pushes balls in a 2D physics world and checks where they end up against segments,
 * one-sided walls, pegs, triggers and one another. A test builds its own world, adds static shapes
 * and bodies, and sets up layers before time runs. It then calls Step a fixed number of times, or
 * Advance with elapsed seconds, and reads the positions. Resting positions are compared within a
 * tolerance, but two runs over the same total time must match exactly.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public class PhysicsWorld2DTests
{
    /// <summary>
    /// A floor at height 0, ten units wide, with nothing below it: a ball that gets through keeps
    /// falling, so a negative Y means it was not stopped.
    /// </summary>
    static PhysicsWorld2D Floor(int floorLayer = 0)
    {
        var w = new PhysicsWorld2D();
        w.AddSegment(new(-5, 0), new(5, 0), floorLayer);
        return w;
    }

    [Theory]
    [InlineData(0.3f, 0.25f)]
    [InlineData(-4.7f, 0.25f)]   // near an end, left of the origin
    [InlineData(2.5f, 1.5f)]     // larger than a cell of the statics' grid
    [InlineData(0.5f, 0.05f)]
    public void A_dropped_ball_comes_to_rest_on_the_floor_and_never_sinks_into_it(float x, float radius)
    {
        var w = Floor();
        var ball = w.AddBody(new(x, 4), radius, 0);
        // Follows the lowest point of the whole run, to catch a ball that dips into the floor and
        // springs back before the end. For radius 0.25 the centre may never go down to 0.2 and
        // must finish between 0.2375 and 0.2625.
        float lowest = float.MaxValue;
        for (int i = 0; i < 360; i++)
        {
            w.Step();
            lowest = MathF.Min(lowest, ball.Position.Y);
        }
        Assert.InRange(ball.Position.Y, radius * 0.95f, radius * 1.05f);
        Assert.True(ball.Velocity.Length() < 0.2f, $"still moving at {ball.Velocity}");
        Assert.True(lowest > radius * 0.8f, $"sank to {lowest}");
    }

    [Fact]
    public void A_very_fast_ball_does_not_pass_through_a_thin_wall()
    {
        var w = Floor();
        var ball = w.AddBody(new(0, 3), 0.1f, 0);
        // With a step of a hundredth of a second, for example, this speed covers 5 units, 25 times
        // the ball's diameter. Looking for overlap only at the end of a step would miss the floor.
        ball.Velocity = new Vector2(0, -500);
        for (int i = 0; i < 240; i++) w.Step();
        Assert.True(ball.Position.Y > 0, $"went through to {ball.Position.Y}");
    }

    [Theory]
    // start height against a one-sided floor (open above, solid 0.5 below); where the ball ends
    [InlineData(0.1f, true)]     // pressed into the face: pushed back out on the open side
    [InlineData(-0.3f, true)]    // inside the solid: out on the open side, not through
    [InlineData(-0.8f, false)]   // past the solid: the wall does not reach it
    public void A_one_sided_wall_puts_what_is_inside_its_solid_on_its_open_side(float startY, bool above)
    {
        // Without gravity the wall is the only thing that can move the ball, so one step shows its
        // whole correction.
        var w = new PhysicsWorld2D { Gravity = Vector2.Zero };
        // The open side lies to the left when going from the first point to the second, here
        // upwards. At -0.3 the centre is inside the solid and comes out at 0.25, its radius. At
        // -0.8 the ball's top is at -0.55, below the solid's lower edge at -0.5, so it stays
        // exactly where it was.
        w.AddWall(new(-5, 0), new(5, 0), 0, 0.5f);
        var ball = w.AddBody(new(0, startY), 0.25f, 0);
        w.Step();
        if (above) Assert.InRange(ball.Position.Y, 0.249f, 0.251f);
        else Assert.Equal(startY, ball.Position.Y);
    }

    [Fact]
    public void A_crowd_pressing_on_a_one_sided_wall_never_pushes_a_ball_through()
    {
        // A narrow shaft of thin one-sided walls, filled well over its height: the bottom balls bear the whole crowd.
        var w = new PhysicsWorld2D();
        // The end points run down the left wall, along the floor and up the right wall, which
        // turns each open side inwards. Swapping the two ends of a wall would put its solid inside
        // the shaft.
        w.AddWall(new(-0.6f, 0), new(0.6f, 0), 0, 0.2f);
        w.AddWall(new(-0.6f, 80), new(-0.6f, 0), 0, 0.2f);
        w.AddWall(new(0.6f, 0), new(0.6f, 80), 0, 0.2f);
        // Columns at -0.3, 0 and 0.3 are filled in turn, each ball 0.2 higher than the last.
        // Neighbours start about 0.36 apart, more than the diameter of 0.3, so none overlap at
        // first. The topmost starts at 60.1, below the wall tops at 80.
        for (int i = 0; i < 300; i++) w.AddBody(new(-0.3f + (i % 3) * 0.3f, 0.3f + i * 0.2f), 0.15f, 0);
        for (int i = 0; i < 600; i++) w.Step();
        Assert.All(w.Bodies, b => Assert.True(b.Position.Y > 0 && MathF.Abs(b.Position.X) < 0.6f, $"escaped to {b.Position}"));
    }

    [Fact]
    public void A_ball_falling_on_a_peg_off_its_centre_is_thrown_to_that_side()
    {
        var w = new PhysicsWorld2D();
        w.AddPeg(Vector2.Zero, 0.1f, 0);
        // At contact the centres are 0.3 apart and the ball's is 0.05 to the right, so the push
        // leans right by about a sixth. There is no floor, so the ball must also fall past the
        // peg.
        var ball = w.AddBody(new(0.05f, 2), 0.2f, 0);
        for (int i = 0; i < 240; i++) w.Step();
        Assert.True(ball.Position.X > 0.5f, $"x {ball.Position.X}");
        Assert.True(ball.Position.Y < -1, $"y {ball.Position.Y}");
    }

    [Theory]
    [InlineData(3, 3, true, true)]
    [InlineData(3, 4, true, true)]
    [InlineData(3, 4, false, false)]
    [InlineData(4, 3, false, false)]     // the matrix holds both ways
    public void The_layer_matrix_decides_whether_a_ball_stops_on_a_wall(int ballLayer, int wallLayer, bool collide, bool stops)
    {
        var w = Floor(wallLayer);
        // Equal layers are left alone, so that case checks the default. Otherwise the pair is set
        // as wall, ball and queried below as ball, wall, which would fail if the matrix held one
        // way only.
        if (ballLayer != wallLayer) w.SetCollision(wallLayer, ballLayer, collide);
        var ball = w.AddBody(new(0, 2), 0.25f, ballLayer);
        for (int i = 0; i < 240; i++) w.Step();
        Assert.Equal(stops, ball.Position.Y > 0);
        Assert.Equal(collide, w.Collides(ballLayer, wallLayer));
    }

    [Fact]
    public void Collide_only_leaves_a_layer_hitting_just_the_listed_layers()
    {
        var w = new PhysicsWorld2D();
        w.CollideOnly(10, 9, 10, 16);
        // Asked with 10 first here and second in the next line, so both directions are covered.
        foreach (var other in new[] { 0, 11, 15, 17, 31 }) Assert.False(w.Collides(10, other), $"10 hits {other}");
        foreach (var other in new[] { 9, 10, 16 }) Assert.True(w.Collides(other, 10), $"{other} misses 10");
        // A pair not involving layer 10 keeps its default and still collides.
        Assert.True(w.Collides(11, 12));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Balls_of_colliding_layers_stack_and_others_pass_through_one_another(bool collide)
    {
        var w = new PhysicsWorld2D();
        // The shaft is 0.6 wide and the balls 0.5, so they cannot settle side by side. Colliding
        // balls end one diameter apart, about 0.5; the others both sink to the floor and end
        // almost at the same point.
        w.AddSegment(new(-0.3f, 0), new(0.3f, 0), 0);
        w.AddSegment(new(-0.3f, 0), new(-0.3f, 5), 0);
        w.AddSegment(new(0.3f, 0), new(0.3f, 5), 0);
        w.SetCollision(1, 2, collide);
        var low = w.AddBody(new(0, 0.5f), 0.25f, 1);
        var high = w.AddBody(new(0, 1.5f), 0.25f, 2);
        for (int i = 0; i < 480; i++) w.Step();
        float gap = Vector2.Distance(low.Position, high.Position);
        if (collide) Assert.InRange(gap, 0.47f, 0.52f);
        else Assert.True(gap < 0.05f, $"kept {gap} apart");
    }

    [Fact]
    public void A_trigger_reports_each_body_once_while_it_stays_and_only_of_its_layers()
    {
        var w = Floor();
        // Makes sure that b also lands on the floor and rests inside the box; otherwise its
        // missing report would prove nothing about the mask.
        w.SetCollision(0, 5, true);
        var heard = new List<PhysicsBody2D>();
        // The mask has one bit per layer: 1 << 0 admits layer 0, while b on layer 5 would need 1
        // << 5. Ball a rests inside the box for the remaining steps and is still reported once.
        w.AddTrigger(new(-5, 0), new(5, 1), heard.Add, layerMask: 1 << 0);
        var a = w.AddBody(new(-1, 3), 0.25f, 0);
        var b = w.AddBody(new(1, 3), 0.25f, 5);
        for (int i = 0; i < 360; i++) w.Step();
        Assert.Equal(new[] { a }, heard);
        Assert.True(b.Position.Y is > 0 and < 1);   // inside, but not on the trigger's layers
    }

    [Fact]
    public void A_body_removed_by_a_trigger_report_leaves_the_world_and_the_others_go_on()
    {
        var w = Floor();
        PhysicsWorld2D world = w;
        // Remove is called from within a step, while the world is reporting, so the world must
        // cope with its body list changing there. The second ball starts half a unit higher and
        // arrives later, which shows that stepping and reporting go on after the first removal.
        w.AddTrigger(new(-5, 0), new(5, 1), body => world.Remove(body));
        var a = w.AddBody(new(-1, 3), 0.25f, 0);
        var b = w.AddBody(new(1, 3.5f), 0.25f, 0);
        for (int i = 0; i < 360; i++) w.Step();
        Assert.Empty(w.Bodies);
        Assert.False(a.InWorld);
        Assert.False(b.InWorld);
    }

    [Fact]
    public void The_same_time_handed_in_different_frames_gives_the_same_run()
    {
        PhysicsWorld2D Make()
        {
            var w = Floor();
            w.AddPeg(new(0.1f, 1.5f), 0.1f, 0);
            for (int i = 0; i < 6; i++) w.AddBody(new(-0.6f + i * 0.25f, 3 + i * 0.4f), 0.2f, 0);
            return w;
        }
        var even = Make();
        for (int i = 0; i < 120; i++) even.Advance(1.0 / 60);
        var uneven = Make();
        // One round of these chunks adds up to 0.2 seconds, so ten rounds cover the same 2 seconds
        // as the even run. The longest, 0.0995, must fit under the default step limit, or steps
        // would be dropped and the runs would differ.
        double[] chunks = [0.003, 0.031, 0.0165, 0.05, 0.0995];
        double total = 0;
        // The small margin ends the loop when rounding leaves the sum just short of 2, and the
        // last chunk is cut to what remains.
        for (int i = 0; total < 2 - 1e-9; i++)
        {
            double dt = Math.Min(chunks[i % chunks.Length], 2 - total);
            uneven.Advance(dt);
            total += dt;
        }
        Assert.Equal(even.Steps, uneven.Steps);
        // Exact equality holds only if Advance works in fixed steps and carries unused time over
        // to the next call.
        Assert.Equal(even.Bodies.Select(b => b.Position), uneven.Bodies.Select(b => b.Position));
    }

    [Fact]
    public void A_stalled_frame_runs_at_most_its_share_of_steps_and_drops_the_rest()
    {
        var w = Floor();
        w.MaxStepsPerAdvance = 4;
        // One second is worth more than four steps, and the surplus is thrown away. Had it been
        // kept, the next half step would run something; instead it returns 0 and the second half
        // completes one step.
        Assert.Equal(4, w.Advance(1));
        Assert.Equal(0, w.Advance(w.FixedStep * 0.5));
        Assert.Equal(1, w.Advance(w.FixedStep * 0.5));
        // A time that is not a number runs no steps, and a ball with zero radius is rejected with
        // an exception.
        Assert.Equal(0, w.Advance(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.AddBody(Vector2.Zero, 0, 0));
    }
}
