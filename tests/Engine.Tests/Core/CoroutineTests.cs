/*
 * Checks when a coroutine starts, resumes, stops and fails. The tests start iterator methods on a
 * component, move time on by hand through the inherited host, and read what the routine left in
 * the log list, a counter or the handle StartCoroutine returned. StartCoroutine itself runs the
 * routine up to its first wait, so the expected values before the first step are part of the rule
 * under test. xUnit builds a new instance for each test, so the log starts empty.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class CoroutineTests : EngineTest
{
    readonly List<string> log = new();
    Host Owner() => new GameObject("owner").AddComponent<Host>();

    [Fact]
    public void Start_runs_synchronously_to_the_first_wait_and_null_waits_one_frame()
    {
        var owner = Owner();
        // Two waits cut the body into three pieces: "a" runs inside StartCoroutine, "b" in the
        // first step, "c" in the second. The iterator runs off its end right after "c", so the
        // handle is done in that same step.
        IEnumerator R() { log.Add("a"); yield return null; log.Add("b"); yield return null; log.Add("c"); }
        var co = owner.StartCoroutine(R());
        Assert.Equal(new[] { "a" }, log);
        host.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.False(co.IsDone);
        host.Step();
        Assert.True(co.IsDone);
        Assert.False(co.WasStopped);
    }

    public static TheoryData<string, double, double> TimedWaits => new()
    {
        // kind, seconds waited, frames needed at 0.1 s per frame with time scale 0.5 (game time advances 0.05 per frame)
        { "game", 0.2, 4 },
        { "real", 0.2, 2 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void Timed_waits_count_game_or_real_seconds(string kind, double seconds, double frames)
    {
        // Half speed drives the two clocks apart: after two steps of 0.1 real time is 0.2 but game
        // time is 0.1. A wait that counted the wrong clock would therefore give the other row's
        // frame count.
        host.Runtime.Time.TimeScale = 0.5;
        var owner = Owner();
        bool done = false;
        IEnumerator R()
        {
            if (kind == "game") yield return new WaitForSeconds(seconds);
            else yield return new WaitForSecondsRealtime(seconds);
            done = true;
        }
        owner.StartCoroutine(R());
        int n = 0;
        // The cap turns a wait that does not end into a failed count instead of a hung test run.
        while (!done && n < 100) { host.Step(0.1); n++; }
        Assert.Equal((int)frames, n);
    }

    [Fact]
    public void Until_and_while_are_tested_once_per_frame_starting_next_frame()
    {
        var owner = Owner();
        int checks = 0;
        bool flag = true;
        IEnumerator R()
        {
            // The counter sits inside the condition, so it counts evaluations and not frames. Once
            // the condition holds, the routine goes straight on to the next wait in the same
            // frame.
            yield return new WaitUntil(() => { checks++; return flag; });
            log.Add("until");
            yield return new WaitWhile(() => flag);
            log.Add("while");
        }
        owner.StartCoroutine(R());
        Assert.Equal(0, checks);               // not tested in the frame the wait began
        host.Step();
        Assert.Equal(1, checks);
        Assert.Equal(new[] { "until" }, log);
        // The flag is still true, so WaitWhile must hold through these frames; the next step after
        // it turns false lets the routine end.
        host.Frames(3);
        Assert.Single(log);
        flag = false;
        host.Step();
        Assert.Equal(new[] { "until", "while" }, log);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame()
    {
        var go = new GameObject("p");
        var probe = go.AddComponent<Probe>();
        IEnumerator R() { yield return WaitForEndOfFrame.Instance; Probe.Journal.Add("eof"); }
        // Probe writes its Update entry before calling this hook, so the count is 1 in the first
        // frame and the routine is started in that frame alone.
        probe.OnUpdate = p => { if (Probe.Journal.Count(e => e == "p.Update") == 1) p.StartCoroutine(R()); };
        host.Step();
        // No p.Fixed entry is expected, which holds because a default frame is shorter than one
        // fixed step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "eof" }, Drain());
    }

    [Fact]
    public void Fixed_wait_resumes_after_a_fixed_step()
    {
        var owner = Owner();
        bool done = false;
        IEnumerator R() { yield return WaitForFixedUpdate.Instance; done = true; }
        owner.StartCoroutine(R());
        host.Step(0.01);
        Assert.False(done);
        // The first 0.01 is short of the 0.02 fixed step; the total is now 0.021, just past it, so
        // one fixed step runs and the wait ends.
        host.Step(0.011);
        Assert.True(done);
    }

    [Fact]
    public void Waiting_on_another_routine_and_on_nested_enumerators()
    {
        var owner = Owner();
        IEnumerator Child(string name) { log.Add(name + "+"); yield return null; log.Add(name + "-"); }
        IEnumerator Instant() { log.Add("instant"); yield break; }
        IEnumerator Parent()
        {
            yield return owner.StartCoroutine(Child("x"));
            log.Add("after x");
            yield return Child("y");
            log.Add("after y");
            // This enumerator ends without waiting, so it costs no frame: "instant" and "after
            // instant" land in the same step as "after y".
            yield return Instant();
            log.Add("after instant");
        }
        owner.StartCoroutine(Parent());
        Assert.Equal(new[] { "x+" }, log);
        host.Step();
        // The parent goes on in the same frame its child ends, and starts the nested one at once.
        Assert.Equal(new[] { "x+", "x-", "after x", "y+" }, log);
        host.Step();
        Assert.Equal(new[] { "x+", "x-", "after x", "y+", "y-", "after y", "instant", "after instant" }, log);
    }

    [Fact]
    public void Waits_on_async_operations_and_tasks()
    {
        var owner = Owner();
        var tcs = new TaskCompletionSource();
        var op = new FakeOp();
        IEnumerator R() { yield return op; log.Add("op"); yield return tcs.Task; log.Add("task"); }
        owner.StartCoroutine(R());
        // Neither the operation nor the task is finished, so these frames show that the first wait
        // really holds the routine.
        host.Frames(2);
        Assert.Empty(log);
        op.IsDone = true;
        host.Step();
        Assert.Equal(new[] { "op" }, log);
        tcs.SetResult();
        host.Step();
        Assert.Equal(new[] { "op", "task" }, log);
    }

    sealed class FakeOp : IAsyncOperation { public bool IsDone { get; set; } }

    [Fact]
    public void Stop_one_stop_all_and_owner_deactivation_or_destruction_end_routines()
    {
        var owner = Owner();
        // It cannot end by itself, so a handle that reports IsDone below was ended from outside.
        IEnumerator Forever() { while (true) yield return null; }
        var a = owner.StartCoroutine(Forever());
        var b = owner.StartCoroutine(Forever());
        owner.StopCoroutine(a);
        Assert.True(a.IsDone && a.WasStopped);
        Assert.False(b.IsDone);
        owner.StopAllCoroutines();
        Assert.True(b.IsDone);

        var c = owner.StartCoroutine(Forever());
        // Deactivation ends the routine inside the call; no step is needed before the check,
        // unlike the destroy further down.
        owner.GameObject.SetActive(false);
        Assert.True(c.IsDone);
        // A refused start still returns a handle, already done, so callers can read it without a
        // null check.
        var refused = owner.StartCoroutine(Forever());   // inactive owners cannot start routines
        Assert.True(refused.IsDone);

        owner.GameObject.SetActive(true);
        var d = owner.StartCoroutine(Forever());
        EngineObject.Destroy(owner.GameObject);
        host.Step();
        Assert.True(d.IsDone);
        // The count covers the whole test: stopped, refused and destroyed routines must leave
        // nothing behind in the runtime.
        Assert.Equal(0, host.Runtime.RunningCoroutines);
    }

    [Fact]
    public void Disabling_the_component_alone_keeps_its_routines()
    {
        var owner = Owner();
        int ticks = 0;
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        owner.StartCoroutine(R());
        owner.Enabled = false;
        host.Frames(2);
        // One tick comes from StartCoroutine and two from the frames run while the component was
        // disabled.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void After_runs_the_action_once_when_its_game_time_is_up()
    {
        var owner = Owner();
        int ran = 0;
        owner.After(0.5, () => ran++);
        // Four steps reach 0.4 of the 0.5 seconds; the fifth reaches the delay and runs the
        // action.
        for (int i = 0; i < 4; i++) host.Step(0.1);
        Assert.Equal(0, ran);
        host.Step(0.1);
        Assert.Equal(1, ran);
        host.Frames(10);
        Assert.Equal(1, ran);
        Assert.Equal(0, host.Runtime.RunningCoroutines);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void After_never_runs_once_its_owner_went_away_first(string how)
    {
        var owner = Owner();
        int ran = 0;
        var pending = owner.After(0.5, () => ran++);
        host.Step(0.1);
        if (how == "destroy") EngineObject.Destroy(owner.GameObject);
        else owner.GameObject.SetActive(false);
        host.Step(0.1);   // a destroy takes effect at the end of its frame
        // Coming back must not revive the wait. The steps after this bring the total to 1.0
        // second, twice the delay, so a surviving action would have run.
        if (how == "deactivate") owner.GameObject.SetActive(true);
        for (int i = 0; i < 8; i++) host.Step(0.1);
        Assert.Equal(0, ran);
        Assert.True(pending.WasStopped);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_its_waiter_goes_on()
    {
        var owner = Owner();
        Log.ToConsole = false;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
        IEnumerator Good() { yield return null; yield return null; log.Add("good"); }
        // This nests a Bad enumerator of its own, apart from the one started directly above.
        IEnumerator Waiter() { yield return Bad(); log.Add("waiter"); }
        var bad = owner.StartCoroutine(Bad());
        owner.StartCoroutine(Good());
        owner.StartCoroutine(Waiter());
        host.Frames(3);
        Assert.True(bad.IsDone);
        Assert.IsType<InvalidOperationException>(bad.Error);
        // Bad throws in the first frame, which lets its waiter go on, while Good still has a
        // second wait to pass; hence "waiter" comes before "good".
        Assert.Equal(new[] { "waiter", "good" }, log);
    }
}
