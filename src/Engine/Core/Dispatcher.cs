using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work posted from other threads (sockets, decoders, tasks) runs here, on the main thread,
/// once per frame in the order it was posted.
/// </summary>
public sealed class Dispatcher
{
    readonly ConcurrentQueue<Action> queue = new();
    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public int Pending => queue.Count;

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
}

public static class MainThread
{
    public static Dispatcher Dispatcher => Runtime.Current.Dispatcher;
    public static void Post(Action action) => Runtime.Current.Dispatcher.Post(action);
    public static bool IsCurrent => Runtime.HasCurrent && Runtime.Current.Dispatcher.IsMainThread;
}
