using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work posted from other threads (sockets, decoders, tasks) runs here, on the main thread,
/// once per frame in the order it was posted.
/// </summary>
public sealed class Dispatcher
{
    readonly ConcurrentQueue<Action> queue = new();
    readonly ManualResetEventSlim posted = new(false);
    readonly Dictionary<string, int> kinds = new();
    int awaited;
    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
        posted.Set();
    }

    public int Pending => queue.Count;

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

    /// <summary>Runs what was queued before the call; work posted while draining waits for the next frame.</summary>
    public void Drain()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "dispatched action failed"); }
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
