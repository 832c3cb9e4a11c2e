/*
 * Checks how the dispatcher spreads posted work over frames and how keyed work replaces older
 * entries. The tests swap its clock for a counter, so the budget runs out after a number of looks
 * and not after real time, then call host.Step to run the queue.
 */
using System.Diagnostics;

namespace Engine.Tests.Core;

public class DispatcherTests : EngineTest
{
    Dispatcher D => host.Runtime.Dispatcher;

    /// <summary>Every look at the budget clock costs one millisecond of it.</summary>
    void EachLookCostsAMillisecond()
    {
        long now = 0;
        D.Timestamp = () => now += Stopwatch.Frequency / 1000;
    }

    [Fact]
    public void Work_beyond_the_frame_budget_runs_in_later_frames_in_its_order()
    {
        EachLookCostsAMillisecond();
        var ran = new List<int>();
        // The copy gives each lambda its own number; capturing i would make them all add 100.
        for (int i = 0; i < 100; i++) { int n = i; D.Post(() => ran.Add(n)); }

        host.Step();
        Assert.InRange(ran.Count, 1, 7);
        int frames = 1;
        while (ran.Count < 100 && frames < 100) { host.Step(); frames++; }
        Assert.Equal(Enumerable.Range(0, 100), ran);
        // Seven entries a frame at most means 100 need at least 15 frames; the integer division
        // asks for 14.
        Assert.True(frames >= 100 / 7, $"all of it in {frames} frames");
        Assert.Equal(0, D.Pending);
    }

    [Fact]
    public void A_frame_runs_at_least_one_entry_and_no_budget_runs_all()
    {
        long now = 0;
        D.Timestamp = () => now += Stopwatch.Frequency;   // every look: a whole second
        int runs = 0;
        for (int i = 0; i < 10; i++) D.Post(() => runs++);
        host.Step();
        Assert.Equal(1, runs);

        // Zero lifts the limit rather than allowing no time, so the nine entries left run in one
        // frame.
        D.Budget = TimeSpan.Zero;
        host.Step();
        Assert.Equal(10, runs);
    }

    [Fact]
    public void Superseded_work_is_dropped_unrun_and_the_rest_keeps_its_place()
    {
        var ran = new List<string>();
        D.Post("match-a", 1, () => ran.Add("a1"));
        D.Post(() => ran.Add("p1"));
        D.Post("room", 2, () => ran.Add("r1"));
        D.Post("match-a", 1, () => ran.Add("a2"));
        D.Post("room", 2, () => ran.Add("r2"));
        D.Post("room", 2, () => ran.Add("r3"));
        D.Post(() => ran.Add("p2"));
        // The number after the key is how many entries of it may wait: a2 pushes out a1, and r3
        // pushes out r1. Seven posts less two leaves five.
        Assert.Equal(5, D.Pending);

        host.Step();
        Assert.Equal(["p1", "a2", "r2", "r3", "p2"], ran);
        Assert.Equal(2, D.Dropped);

        // Once run, a key starts afresh: the next entry of it is not dropped for the one that already ran.
        D.Post("match-a", 1, () => ran.Add("a3"));
        host.Step();
        Assert.Equal("a3", ran[^1]);
        Assert.Equal(0, D.Pending);
    }

    [Fact]
    public void Keyed_work_left_by_the_budget_is_still_superseded_by_what_comes_next()
    {
        EachLookCostsAMillisecond();
        var ran = new List<int>();
        for (int i = 0; i < 50; i++) { int n = i; D.Post("totals", 1, () => ran.Add(n)); D.Post(() => { }); }
        host.Step();
        // Entry 49 still waits behind 49 empty ones, more than the first frame can run, so this
        // post replaces it.
        D.Post("totals", 1, () => ran.Add(99));
        while (D.Pending > 0) host.Step();
        Assert.Equal([99], ran);
    }
}
