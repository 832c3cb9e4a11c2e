using System.Collections;

namespace Engine;

/// <summary>Anything a routine can wait on until it reports done (web requests, scene loads, routines).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

public sealed class WaitForSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}

public sealed class WaitForSecondsRealtime(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame after the wait began on which the condition holds (tested once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame after the wait began on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A running routine; other routines can wait on it.</summary>
public sealed class Coroutine : IAsyncOperation
{
    internal enum Wait { None, NextFrame, GameTime, RealTime, Condition, Routine, Async, EndOfFrame, Fixed }

    internal readonly IEnumerator routine;
    internal Wait wait;
    internal long yieldFrame;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal IAsyncOperation? operation;
    internal Coroutine? child;           // a nested routine this one started by yielding an IEnumerator
    internal readonly List<Coroutine> waiters = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        this.routine = routine;
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
    /// <summary>True when the routine was stopped (by a call, its owner going away or an exception) rather than running to its end.</summary>
    public bool WasStopped { get; internal set; }
    public Exception? Error { get; internal set; }
}

internal sealed class CoroutineScheduler(Runtime rt)
{
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> endOfFrame = new();
    readonly List<Coroutine> fixedStep = new();

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.IsAlive() || owner.DestroyPending || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because {owner.GameObject.Name} is inactive or destroyed");
            co.IsDone = co.WasStopped = true;
            return co;
        }
        owner.routines.Add(co);
        running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine co) => Finish(co, stopped: true, null);

    public void StopAll(Component owner)
    {
        foreach (var co in owner.routines.ToArray()) Finish(co, stopped: true, null);
    }

    /// <summary>Resumes every routine whose wait is over; runs after Update.</summary>
    public void ResumeFrame()
    {
        if (running.Count == 0) return;
        long frame = rt.Time.FrameCount;
        // A copy, as routines start and end while they run; kept, so a frame does not make a new one.
        resuming.Clear();
        resuming.AddRange(running);
        foreach (var co in resuming)
        {
            if (co.IsDone || frame <= co.yieldFrame) continue;
            bool ready;
            try
            {
                ready = co.wait switch
                {
                    Coroutine.Wait.NextFrame or Coroutine.Wait.None => true,
                    Coroutine.Wait.GameTime => rt.Time.GameTime + 1e-9 >= co.resumeAt,
                    Coroutine.Wait.RealTime => rt.Time.RealTime + 1e-9 >= co.resumeAt,
                    Coroutine.Wait.Condition => co.condition!(),
                    Coroutine.Wait.Async => co.operation!.IsDone,
                    Coroutine.Wait.Routine => co.operation!.IsDone,
                    _ => false,
                };
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine of {co.Owner.GameObject.Name} failed in its wait condition");
                Finish(co, stopped: true, ex);
                continue;
            }
            if (ready) Step(co);
        }
    }

    readonly List<Coroutine> resuming = new();

    public void ResumeEndOfFrame() => ResumeList(endOfFrame, Coroutine.Wait.EndOfFrame);
    public void ResumeFixed() => ResumeList(fixedStep, Coroutine.Wait.Fixed);

    void ResumeList(List<Coroutine> list, Coroutine.Wait kind)
    {
        if (list.Count == 0) return;
        var batch = list.ToArray();
        list.Clear();
        foreach (var co in batch)
            if (!co.IsDone && co.wait == kind) Step(co);
    }

    void Step(Coroutine co)
    {
        while (true)
        {
            if (co.IsDone) return;
            co.wait = Coroutine.Wait.None;
            co.condition = null;
            co.operation = null;
            bool more;
            try { more = co.routine.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine of {DescribeOwner(co)} failed");
                Finish(co, stopped: true, ex);
                return;
            }
            if (co.IsDone) return;   // stopped from inside its own body
            if (!more) { Finish(co, stopped: false, null); return; }
            if (!SetWait(co, co.routine.Current)) return;
        }
    }

    /// <summary>Records what the routine waits on; true when the wait is already over and it continues now.</summary>
    bool SetWait(Coroutine co, object? value)
    {
        co.yieldFrame = rt.Time.FrameCount;
        switch (value)
        {
            case null:
                co.wait = Coroutine.Wait.NextFrame; return false;
            case WaitForSeconds s:
                co.wait = Coroutine.Wait.GameTime; co.resumeAt = rt.Time.GameTime + s.Seconds; return false;
            case WaitForSecondsRealtime r:
                co.wait = Coroutine.Wait.RealTime; co.resumeAt = rt.Time.RealTime + r.Seconds; return false;
            case WaitUntil u:
                co.wait = Coroutine.Wait.Condition; co.condition = u.Condition; return false;
            case WaitWhile w:
                co.wait = Coroutine.Wait.Condition; var c = w.Condition; co.condition = () => !c(); return false;
            case WaitForEndOfFrame:
                co.wait = Coroutine.Wait.EndOfFrame; endOfFrame.Add(co); return false;
            case WaitForFixedUpdate:
                co.wait = Coroutine.Wait.Fixed; fixedStep.Add(co); return false;
            case Coroutine other:
                return WaitOnRoutine(co, other);
            case IEnumerator nested:
                var child = Start(co.Owner, nested);
                co.child = child;
                return WaitOnRoutine(co, child);
            case IAsyncOperation op:
                co.wait = Coroutine.Wait.Async; co.operation = op; return false;
            case Task task:
                co.wait = Coroutine.Wait.Async; co.operation = new TaskOperation(task); return false;
            default:
                co.wait = Coroutine.Wait.NextFrame; return false;
        }
    }

    static bool WaitOnRoutine(Coroutine co, Coroutine other)
    {
        if (other.IsDone) { co.child = null; return true; }
        co.wait = Coroutine.Wait.Routine;
        co.operation = other;
        other.waiters.Add(co);
        return false;
    }

    void Finish(Coroutine co, bool stopped, Exception? error)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.WasStopped = stopped;
        co.Error = error;
        running.Remove(co);
        co.Owner.routines.Remove(co);
        if (co.child != null && !co.child.IsDone) Finish(co.child, stopped: true, null);
        co.child = null;
        if (co.waiters.Count == 0) return;
        var waiters = co.waiters.ToArray();
        co.waiters.Clear();
        // Waiting routines go on as soon as the one they wait on ends, in the same frame.
        foreach (var w in waiters)
            if (!w.IsDone && w.wait == Coroutine.Wait.Routine && w.operation == co)
            {
                w.child = null;
                Step(w);
            }
    }

    static string DescribeOwner(Coroutine co) => co.Owner.GameObjectOrNull?.Name ?? co.Owner.GetType().Name;

    sealed class TaskOperation(Task task) : IAsyncOperation
    {
        public bool IsDone => task.IsCompleted;
    }
}
