using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Work posted from other threads (sockets, decoders, tasks) runs here, on the main thread, once per frame in the
/// order it was posted. A frame gives it at most <see cref="Budget"/>: what is left runs in the next frame, so a
/// flood faster than the work it brings can slow the game down but never stop its frames. Work that supersedes
/// itself (a room's chat lines, a match's totals) is posted under a key with the number of entries worth keeping;
/// older ones of that key are dropped unrun.
/// </summary>
public sealed class Dispatcher
{
    sealed class Entry(Action action, Lane? lane)
    {
        public readonly bool Keyed = lane != null;
        public Action? Action = action;
        public Lane? Lane = lane;
    }

    sealed class Lane(object key)
    {
        public readonly object Key = key;
        public readonly Queue<Entry> Waiting = new();
    }

    /// <summary>The time a frame gives queued work when nobody sets another.</summary>
    public static readonly TimeSpan DefaultBudget = TimeSpan.FromMilliseconds(6);

    readonly ConcurrentQueue<Entry> queue = new();
    readonly object laneGate = new();
    readonly Dictionary<object, Lane> lanes = new();
    readonly ManualResetEventSlim posted = new(false);
    readonly Dictionary<string, int> kinds = new();
    int pending;
    long dropped;
    int awaited;

    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>How long one <see cref="Drain"/> may run; zero or less runs everything queued before it.</summary>
    public TimeSpan Budget { get; set; } = DefaultBudget;

    /// <summary>The clock the budget is measured on, in <see cref="Stopwatch.Frequency"/> ticks; tests give their own.</summary>
    public Func<long> Timestamp { get; set; } = Stopwatch.GetTimestamp;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Interlocked.Increment(ref pending);
        queue.Enqueue(new Entry(action, null));
        posted.Set();
    }

    /// <summary>
    /// Posts work that later work of the same <paramref name="key"/> supersedes: of the entries of that key not yet run,
    /// only the last <paramref name="keep"/> stay queued (in their places); the older ones are dropped without running.
    /// </summary>
    public void Post(object key, int keep, Action action)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(action);
        keep = Math.Max(1, keep);
        lock (laneGate)
        {
            if (!lanes.TryGetValue(key, out var lane)) lanes[key] = lane = new Lane(key);
            var entry = new Entry(action, lane);
            lane.Waiting.Enqueue(entry);
            while (lane.Waiting.Count > keep)
            {
                var old = lane.Waiting.Dequeue();
                old.Action = null;
                old.Lane = null;
                Interlocked.Decrement(ref pending);
                dropped++;
            }
            // Queued under the lock, so the lane's order and the queue's order agree between posting threads.
            Interlocked.Increment(ref pending);
            queue.Enqueue(entry);
        }
        posted.Set();
    }

    /// <summary>Work queued and not yet run (superseded work not counted).</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>How many superseded entries were dropped unrun since the start.</summary>
    public long Dropped { get { lock (laneGate) return dropped; } }

    /// <summary>
    /// Whether work on another thread has said it will post here (a request on the wire, a socket connecting or
    /// waiting for the answer to what it sent). A host on a manual clock waits for it in wall time instead of
    /// running game time past it, since game-time deadlines around it would otherwise fire before any reply could.
    /// </summary>
    public bool IsAwaitingReply => Volatile.Read(ref awaited) > 0;

    /// <summary>How many replies of one kind (as given to <see cref="ExpectReply"/>) are on their way.</summary>
    public int Awaiting(string kind)
    {
        lock (kinds) return kinds.TryGetValue(kind, out int n) ? n : 0;
    }

    /// <summary>
    /// Marks a reply of the given kind ("http", "socket"...) as on its way until the returned handle is disposed
    /// (once; later disposals do nothing).
    /// </summary>
    public IDisposable ExpectReply(string kind)
    {
        lock (kinds) kinds[kind] = (kinds.TryGetValue(kind, out int n) ? n : 0) + 1;
        Interlocked.Increment(ref awaited);
        return new Expectation(this, kind);
    }

    /// <summary>Blocks until something is queued or <paramref name="timeout"/> passes; true when work is queued.</summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        if (!queue.IsEmpty) return true;
        posted.Reset();
        // A post between the check and the reset set the event before the reset cleared it: look again.
        if (!queue.IsEmpty) return true;
        return posted.Wait(timeout) || !queue.IsEmpty;
    }

    /// <summary>
    /// Runs what was queued before the call, for at most <see cref="Budget"/> (always at least one entry); work posted
    /// while draining, and what the budget left, waits for the next frame.
    /// </summary>
    public void Drain()
    {
        int n = queue.Count;
        if (n == 0) return;
        long limit = Budget > TimeSpan.Zero ? Timestamp() + (long)(Budget.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        bool ranOne = false;
        while (n-- > 0)
        {
            if (ranOne && Timestamp() >= limit) break;
            if (!queue.TryDequeue(out var entry)) break;
            var action = Take(entry);
            if (action == null) continue;   // superseded: costs nothing of the budget worth measuring
            ranOne = true;
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "dispatched action failed"); }
        }
    }

    Action? Take(Entry entry)
    {
        if (!entry.Keyed)
        {
            var plain = entry.Action;
            entry.Action = null;
            Interlocked.Decrement(ref pending);
            return plain;
        }
        lock (laneGate)
        {
            var action = entry.Action;
            if (action == null) return null;
            entry.Action = null;
            var lane = entry.Lane!;
            entry.Lane = null;
            // A lane's entries run in their order, so the one running is the lane's oldest.
            if (lane.Waiting.Count > 0 && ReferenceEquals(lane.Waiting.Peek(), entry)) lane.Waiting.Dequeue();
            if (lane.Waiting.Count == 0) lanes.Remove(lane.Key);
            Interlocked.Decrement(ref pending);
            return action;
        }
    }

    sealed class Expectation(Dispatcher owner, string kind) : IDisposable
    {
        int done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) != 0) return;
            lock (owner.kinds) owner.kinds[kind]--;
            Interlocked.Decrement(ref owner.awaited);
        }
    }
}

/// <summary>The kinds of reply <see cref="Dispatcher.ExpectReply"/> counts apart.</summary>
public static class ReplyKind
{
    public const string Http = "http";
    public const string Socket = "socket";
}

public static class MainThread
{
    public static Dispatcher Dispatcher => Runtime.Current.Dispatcher;
    public static void Post(Action action) => Runtime.Current.Dispatcher.Post(action);
    public static bool IsCurrent => Runtime.HasCurrent && Runtime.Current.Dispatcher.IsMainThread;
}
