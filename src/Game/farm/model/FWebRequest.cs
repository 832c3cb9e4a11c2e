using System.Collections;
using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm's request queue: one HTTP request at a time, in call order, each caller's callback run before the
    /// next request goes out. The farm start relies on that order (the server time is answered before the buildings
    /// are read). The queue lives on an object of the scene that made it and ends with that scene.
    /// </summary>
    public static class FWebRequest
    {
        public enum RequestType { Get = 0, Post = 1 }

        /// <summary>What a farm request waits at most for its answer.</summary>
        public const double TimeoutSeconds = 30;

        /// <summary>What the farm's reload and exit wait at most for the queue to drain.</summary>
        public const double DrainCapSeconds = 10;

        public const string HandlerName = "[Web Request Handler]";

        public static FRequestHandler? requestHandler;

        // The engine the queue was made in: a queue left from an engine that has ended (a test's host) is no queue.
        static Runtime? handlerRuntime;

        static bool Alive => requestHandler.IsAlive() && !requestHandler.DestroyPending
            && Runtime.HasCurrent && ReferenceEquals(handlerRuntime, Runtime.Current);

        /// <summary>Makes the queue's object when there is none; one that ended with its scene counts as none.</summary>
        public static void EnsureHandler()
        {
            if (Alive) return;
            requestHandler = new GameObject(HandlerName).AddComponent<FRequestHandler>();
            handlerRuntime = Runtime.Current;
        }

        /// <summary>
        /// Queues a request for the full address <paramref name="uri"/> under the label <paramref name="api"/>.
        /// Without a live queue (never set up, or ended with its scene) the request is dropped with a log line.
        /// </summary>
        public static void Call(string api, string uri, Action<string>? success, Action<string>? fail, RequestType req)
        {
            if (!Alive)
            {
                Log.Warning($"farm request {api} dropped: the farm request queue is not set up");
                return;
            }
            requestHandler!.AddRequest(api, requestHandler._NetworkRequest(api, uri, success, fail, req));
        }

        /// <summary>The entries in the queue, the running one included; 0 without a live queue.</summary>
        public static int pendingWebRequest => Alive ? requestHandler!.c.Count : 0;

        /// <summary>
        /// Waits until the queue is empty or <paramref name="maxSeconds"/> of real time have passed, whichever comes
        /// first, so a farm that leaves or reloads never hangs on a server that does not answer.
        /// </summary>
        public static IEnumerator WaitForDrain(double maxSeconds = DrainCapSeconds)
        {
            double until = Engine.Time.RealTime + Math.Min(Math.Max(maxSeconds, 0), DrainCapSeconds);
            while (pendingWebRequest > 0 && Engine.Time.RealTime + 1e-9 < until) yield return null;
        }

        /// <summary>The text read as <typeparamref name="T"/>; throws when it is no JSON or does not fit.</summary>
        public static T? ParseData<T>(string data, bool ignoreSuccessCheck) => Helper.FromJson<T>(data);

        /// <summary>
        /// The text read as <typeparamref name="T"/> when the reply's <c>Success</c> is true; null for a refusal.
        /// Throws like <see cref="ParseData{T}"/> when the text does not read at all.
        /// </summary>
        public static T? ParseDataWithFallback<T>(string data, bool ignoreSuccessCheck) where T : class
        {
            NetLog.Normal("data " + NetLog.Body(data));
            var bare = Helper.FromJson<XFarmResponse>(data);
            return bare is { Success: true } ? Helper.FromJson<T>(data) : null;
        }

        /// <summary>Runs the queue on its object: the entries one after another, each removed once it has ended.</summary>
        public sealed class FRequestHandler : Component
        {
            /// <summary>One queued request: its label (the path) and its task.</summary>
            public sealed class FRequestInfo(string name, IEnumerator k)
            {
                public string name = name;
                public IEnumerator k = k;
            }

            /// <summary>The queue, in arrival order; the first entry is the one running.</summary>
            public readonly List<FRequestInfo> c = new();

            Coroutine? loop;

            public void AddRequest(string label, IEnumerator task)
            {
                c.Add(new FRequestInfo(label, task));
                // A loop that is already running reaches the new entry; one stopped with its object is started again.
                if (loop == null || loop.IsDone) loop = StartCoroutine(RunQueue());
            }

            IEnumerator RunQueue()
            {
                while (c.Count > 0)
                {
                    // A delay of 0 still lets a frame pass, so the next request starts on a later frame.
                    yield return new WaitForSeconds(Constants.Settings.WebRequestDelay);
                    var entry = c[0];
                    // The task catches its callbacks' faults; a fault of the engine in it ends the task, not the queue.
                    yield return entry.k;
                    c.Remove(entry);
                }
                c.Clear();
            }

            /// <summary>The request task: sends, waits for the end of the transfer, then calls back once.</summary>
            internal IEnumerator _NetworkRequest(string label, string uri, Action<string>? OnSuccess, Action<string>? OnFail, RequestType rType)
            {
                using var request = rType == RequestType.Post ? WebRequest.Post(uri, ("post", "true")) : WebRequest.Get(uri);
                request.TimeoutSeconds = TimeoutSeconds;
                yield return request.Send();
                if (request.IsNetworkError || request.IsHttpError)
                {
                    string error = string.IsNullOrEmpty(request.Error) ? $"Response code:{request.ResponseCode}" : request.Error!;
                    NetLog.Error(NetLog.MaskUrl(uri) + " : " + error);
                    Deliver(label, OnFail, error);
                }
                else Deliver(label, OnSuccess, request.Text ?? "");
            }

            // A callback that throws costs its own request, never the requests queued after it.
            static void Deliver(string label, Action<string>? callback, string text)
            {
                if (callback == null) return;
                try { callback(text); }
                catch (Exception ex) { Log.Error($"farm request {label}: its callback failed: {ex.GetType().Name}: {ex.Message}"); }
            }
        }
    }
}
