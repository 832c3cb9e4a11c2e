/*
 * Runs the ball show through the real farm and reads the machine's own counters, bodies and
 * baskets instead of a picture. A test calls Show with six counts, one for each bucket, then moves
 * the host's clock until the completion callback has raised the shared counter, and checks what is
 * left. Show must come first, because the host and the machine exist only once the farm has been
 * entered. Balls of bucket b are on layer 10 + b, so a basket's tally by layer tells its own balls
 * from strays. Dispose leaves the farm and resets the server that the collection shares.
 */
using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;
using Talonvale.Farm;

namespace Integration.Tests;

/// <summary>
/// The ball-drop show on the farm of a real start (sign-in, the Farm card, the farm's start against the devserver):
/// started as the brooder panel starts it, on the manual clock: the launch a second in, the burst's rate, every ball
/// in its own bucket's basket with the basket's animation, and the end by the last ball or by a press.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmSlotMachineTests(DevServer server) : IDisposable
{
    /// <summary>
    /// Null until Show has entered the farm, so Host and Machine can be used only after that call;
    /// Dispose hands it on even when it is still null.
    /// </summary>
    RealStart? start;
    HeadlessHost Host => start!.Host;
    static FarmSlotMachine Machine => FarmComponentManager.Instance!.slotMachine!;
    /// <summary>
    /// Counts calls of the completion callback instead of noting a flag, so a show that completes
    /// twice is caught. xUnit builds a new instance for each test case, so it starts at zero.
    /// </summary>
    int completions;

    public void Dispose()
    {
        FarmRoad.Leave(start);
        server.Reset();
    }

    void Show(params int[] counts)
    {
        start = FarmRoad.Enter(server);
        // The seed goes in before Initialize, so the show draws from the same random sequence on
        // each run.
        Machine.random = new Random(7);
        Machine.Initialize(counts, () => completions++);
    }

    /// <summary>
    /// Expects exactly one completion, so it suits only a test's first show. Callers run the host
    /// at least one step past the completion before calling it.
    /// </summary>
    void AssertEnded()
    {
        Assert.Equal(1, completions);
        Assert.False(Machine.IsShowing);
        Assert.Equal(0, Machine.ballParent.ChildCount);
        Assert.Empty(Machine.physics.Bodies);
        Assert.False(Machine.slotMachineCamera!.Enabled);
        Assert.False(Machine.board!.ActiveSelf);
        Assert.False(Machine.view!.ActiveSelf);
        Assert.Empty(World2D.For(Host.Runtime).ActiveStages);
    }

    [Fact]
    public void With_no_hatchlings_the_show_ends_a_second_after_it_starts_with_the_smallest_burst()
    {
        Show(0, 0, 0, 0, 0, 0);
        Assert.True(Machine.slotMachineCamera!.Enabled);
        Assert.True(Machine.view!.ActiveInHierarchy);
        Assert.Single(World2D.For(Host.Runtime).ActiveStages);
        // Stops just short of the one-second mark; the wait of 0.2 after it puts the end between
        // about 0.95 and 1.15 seconds.
        Host.RunFor(0.95);
        Assert.Equal(0, completions);
        Assert.True(Host.RunUntil(() => completions > 0, 0.2), "the show did not end about a second in");
        // No balls would give a rate of 0 × 5 = 0, which the lower limit raises to 10.
        Assert.Equal(10f, Machine.EmissionRate);
        Assert.Equal(0, Machine.BallsCreated);
        Host.Step();
        AssertEnded();
    }

    [Theory]
    [InlineData(new[] { 60, 10, 10, 10, 5, 5 }, 400f)]   // 500 clamped
    [InlineData(new[] { 0, 1, 0, 0, 0, 0 }, 10f)]        // 5 clamped
    [InlineData(new[] { 12, 6, 5, 4, 2, 1 }, 150f)]
    public void The_burst_rate_is_five_a_ball_within_10_and_400(int[] counts, float rate)
    {
        // The third case lies inside the limits: 12 + 6 + 5 + 4 + 2 + 1 = 30 balls, and 30 × 5 =
        // 150.
        Show(counts);
        Assert.True(Host.RunUntil(() => Machine.BallsCreated > 0, 1.2), "no ball was launched");
        Assert.Equal(rate, Machine.EmissionRate);
        var burst = Machine.particleBurst!.GetComponent<ParticleEmitter2D>()!;
        Assert.Equal(rate, burst.RateOverTime);
        Assert.True(burst.IsPlaying);
        Assert.Equal(counts.Sum(), Machine.totalBalls);
        Assert.Equal(counts.Sum(), Machine.ballParent.ChildCount);
    }

    [Theory]
    [InlineData(0, SlotMachineColliders.Normal)]
    [InlineData(1, SlotMachineColliders.Normal)]
    [InlineData(2, SlotMachineColliders.Normal)]
    [InlineData(3, SlotMachineColliders.Normal)]
    [InlineData(4, SlotMachineColliders.Special)]
    [InlineData(5, SlotMachineColliders.Special)]
    public void Every_ball_of_a_bucket_lands_in_its_own_basket_which_plays_the_bucket_s_animation(int bucket, string animation)
    {
        var counts = new int[6];
        counts[bucket] = 10;
        Show(counts);
        Assert.True(Host.RunUntil(() => completions > 0, 30), $"the show never ended: {Machine.ballParent.ChildCount} balls left");
        Host.Step();
        for (int b = 0; b < 6; b++)
            Assert.Equal(b == bucket ? 10 : 0, Machine.baskets[b].landedByLayer.Sum());
        // With bucket 4, for example, all ten must be on layer 14 of basket 4; the loop above has
        // shown the other baskets empty.
        Assert.Equal(10, Machine.baskets[bucket].landedByLayer[10 + bucket]);
        Assert.Equal(animation, Machine.baskets[bucket].animator!.State);
        Assert.Equal(10, Machine.BallsCreated);
        AssertEnded();
    }

    [Fact]
    public void Two_hundred_balls_of_every_bucket_all_sort_into_their_baskets_and_the_show_ends_when_the_last_is_taken()
    {
        int[] counts = [100, 30, 25, 20, 15, 10];
        Show(counts);
        Assert.True(Host.RunUntil(() => Machine.BallsCreated > 0, 1.2));
        // Each ball's landing sound: the template's or, on an even chance, the alternative.
        var clips = Machine.ballParent.Children.Select(t => t.GameObject.GetComponent<Engine.Audio.AudioSource>()!.Clip).ToList();
        int alternative = clips.Count(c => ReferenceEquals(c, Machine.ballAlternativeClip));
        Assert.Equal(200, clips.Count(c => ReferenceEquals(c, Machine.ballClip) || ReferenceEquals(c, Machine.ballAlternativeClip)));
        // An even chance over 200 balls gives about 100, with a standard deviation near 7, so the
        // range allows some four deviations either way.
        Assert.InRange(alternative, 70, 130);
        Assert.True(Host.RunUntil(() => completions > 0, 60), $"the show never ended: {Machine.ballParent.ChildCount} balls left: "
            + string.Join("; ", Machine.physics.Bodies.Select(b => $"{b.Layer} {b.Position} {b.Velocity}")));
        Host.Step();
        for (int b = 0; b < 6; b++)
        {
            Assert.Equal(counts[b], Machine.baskets[b].landedByLayer[10 + b]);
            // The total equals the basket's own layer, so no ball of another bucket got in.
            Assert.Equal(counts[b], Machine.baskets[b].landedByLayer.Sum());
        }
        AssertEnded();
    }

    [Theory]
    [InlineData(new[] { 390, 84, 60, 36, 18, 12 })]   // a full brooder of 600 at the server's odds
    [InlineData(new[] { 1000, 0, 0, 0, 0, 0 })]       // the most one show makes, all in the widest bucket
    public void The_crowd_of_a_big_appraisal_stays_on_the_board_and_every_ball_lands_in_its_own_basket(int[] counts)
    {
        Show(counts);
        Assert.True(Host.RunUntil(() => completions > 0, 150), $"the show never ended: {Machine.ballParent.ChildCount} balls left: "
            + string.Join("; ", Machine.physics.Bodies.Take(5).Select(b => $"{b.Layer} {b.Position}")));
        Host.Step();
        // A lost ball doesn't keep the show from ending, so completion alone would not prove that
        // the whole crowd stayed on the board.
        Assert.Equal(0, Machine.BallsLost);
        for (int b = 0; b < 6; b++)
            Assert.Equal(counts[b], Machine.baskets[b].landedByLayer[10 + b]);
        AssertEnded();
    }

    [Fact]
    public void A_ball_thrown_off_the_board_goes_and_the_others_still_end_the_show()
    {
        Show(0, 0, 3, 0, 0, 0);
        Assert.True(Host.RunUntil(() => Machine.BallsCreated > 0, 1.2));
        // Puts one ball a unit beyond the outer edge of the side wall, leaving two of the three to
        // land.
        Machine.physics.Bodies[0].Position = new Vector2(FarmSlotMachine.WallX + FarmSlotMachine.SideDepth + 1, 0);
        Assert.True(Host.RunUntil(() => completions > 0, 30), "a ball off the board held the show open");
        Host.Step();
        Assert.Equal(1, Machine.BallsLost);
        Assert.Equal(2, Machine.baskets[2].landedByLayer[12]);
        AssertEnded();
    }

    [Fact]
    public void A_press_in_the_first_second_ends_the_show_at_once_and_no_ball_comes_later()
    {
        Show(5, 5, 5, 5, 5, 5);
        Host.RunFor(0.5);
        Host.Click(new Vector2(640, 360));
        Assert.Equal(1, completions);
        // Runs well past the one-second launch, which would show up here if the press had not
        // cancelled it.
        Host.RunFor(2);
        Assert.Equal(0, Machine.BallsCreated);
        AssertEnded();
    }

    [Fact]
    public void A_press_while_the_balls_fall_removes_them_all_and_completes_once()
    {
        Show(20, 4, 4, 4, 4, 4);
        Assert.True(Host.RunUntil(() => Machine.BallsCreated > 0, 1.2));
        Host.RunFor(0.3);
        // 20 + 5 × 4 = 40: the balls are all still falling, so the press meets a full board.
        Assert.Equal(40, Machine.ballParent.ChildCount);
        Host.Click(new Vector2(100, 650));
        Host.RunFor(3);
        // Balls removed by the press must not count as landed.
        Assert.Equal(0, Machine.baskets.Sum(b => b.landedByLayer.Sum()));
        AssertEnded();

        // The board starts afresh for the next show.
        Machine.Initialize([0, 0, 3, 0, 0, 0], () => completions++);
        // The counter already stands at 1 from the pressed show, so the second show's end is the
        // step to 2.
        Assert.True(Host.RunUntil(() => completions > 1, 30));
        Assert.Equal(3, Machine.baskets[2].landedByLayer[12]);
        Assert.Equal(2, completions);
    }
}
