using System.Collections;
using Engine;

/// <summary>One request of a lane: its full URL and its routine, created unstarted.</summary>
public sealed class RequestData(string url, IEnumerator function)
{
    public string URL { get; } = url;
    public IEnumerator Function { get; } = function;
    /// <summary>Set when the lane's runner starts the routine.</summary>
    public Coroutine? Routine { get; set; }
}

/// <summary>One lane: the requests placed under one key, run one after another.</summary>
public sealed class Request(string baseUrl)
{
    public string BaseURL { get; } = baseUrl;
    public bool Canceled { get; set; }
    public Queue<RequestData> RequestQueue { get; } = new();
    public Coroutine? Routine { get; set; }
}

/// <summary>
/// Runs requests in lanes: one lane per key, the requests of a lane strictly one after another, lanes side by side.
/// A request whose URL is already waiting in a lane replaces that whole lane (its waiting requests are dropped
/// without callback; the one it is running finishes). Everything runs on the main thread as routines of <see cref="Host"/>.
/// </summary>
public sealed class RequestManager
{
    public RequestManager() { }
    public RequestManager(Component? host) { Host = host; }

    /// <summary>The live lanes, in order of creation.</summary>
    public List<Request> Requests { get; } = new();
    public Component? Host { get; set; }

    public void RequestAction(string key, string url, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        for (int i = 0; i < Requests.Count; i++)
        {
            var lane = Requests[i];
            if (lane.Routine == null || !lane.RequestQueue.Any(r => r.URL == url)) continue;
            NetLog.Normal("<color=#AA4400FF>Canceled routine of " + NetLog.MaskUrl(lane.BaseURL) + "</color>");
            Host?.StopCoroutine(lane.Routine);
            Requests.RemoveAt(i);
            break;
        }

        var existing = Requests.Find(l => l.BaseURL == key);
        if (existing != null)
        {
            existing.RequestQueue.Enqueue(new RequestData(url, routine));
            return;
        }
        if (!Host.IsAlive())
        {
            NetLog.Error("Request dropped, no live host to run it: " + NetLog.MaskUrl(url));
            return;
        }
        var fresh = new Request(key);
        fresh.RequestQueue.Enqueue(new RequestData(url, routine));
        Requests.Add(fresh);
        fresh.Routine = Host.StartCoroutine(runRequest(fresh));
        // A host that cannot run routines (inactive object) must not leave a lane that blocks its key for ever.
        if (fresh.Routine.IsDone && fresh.Routine.WasStopped) Requests.Remove(fresh);
    }

    /// <summary>
    /// Cancels every lane: no waiting request starts and none of them calls back; each running request finishes and
    /// calls back, after which its lane logs the cancellation and goes away.
    /// </summary>
    public void CancelAllRequest()
    {
        foreach (var lane in Requests)
        {
            lane.Canceled = true;
            while (lane.RequestQueue.Count > 0)
            {
                var waiting = lane.RequestQueue.Dequeue();
                if (waiting.Routine != null) Host?.StopCoroutine(waiting.Routine);
            }
        }
    }

    /// <summary>
    /// Whether a lane <see cref="CancelAllRequest"/> cancelled is still finishing the request it was running. A request
    /// placed under such a lane's key before it is gone is dropped with it, without callback.
    /// </summary>
    public bool HasCanceledLanes => Requests.Any(l => l.Canceled);

    IEnumerator runRequest(Request lane)
    {
        while (lane.RequestQueue.Count > 0 && !lane.Canceled)
        {
            var next = lane.RequestQueue.Dequeue();
            next.Routine = Host!.StartCoroutine(next.Function);
            yield return next.Routine;
        }
        if (lane.Canceled) NetLog.Normal("<color=#FFFF00FF>Canceled: " + NetLog.MaskUrl(lane.BaseURL) + "</color>");
        Requests.Remove(lane);
    }
}
