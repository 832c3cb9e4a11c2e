using System.Collections;
using System.Globalization;
using Engine;
using Essentials;

namespace Talonvale.Farm.Utilities
{
    /// <summary>
    /// Named one-shot timers that run a callback after a number of seconds, on a hidden runner object that survives
    /// scene loads. The main menu's farm badges come on through them while the player waits in the menu.
    /// </summary>
    public static class Notifier
    {
        public const string RunnerName = "[Farm Notifier]";

        /// <summary>One running timer.</summary>
        public sealed class Entry
        {
            public string id = "";
            /// <summary>Seconds the timer was started with.</summary>
            public float time;
            /// <summary>The local date and time it was started at, as text.</summary>
            public string timeFired = "";
            internal Coroutine? handle;
        }

        static NotifierRunner? runner;
        // The engine the runner was made in: a runner left from an engine that has ended (a test's host) is none.
        static Runtime? runnerRuntime;

        static bool Alive => runner.IsAlive() && !runner!.DestroyPending
            && Runtime.HasCurrent && ReferenceEquals(runnerRuntime, Runtime.Current);

        /// <summary>The running timers, in the order they were started.</summary>
        public static IReadOnlyList<Entry> Timers => Alive ? runner!.entries : [];

        public static bool IsRunning(string id) => Alive && runner!.entries.Any(e => e.id == id);

        /// <summary>Seconds the timer of that id was started with; null when none runs.</summary>
        public static float? TimeOf(string id) => Alive ? runner!.entries.FirstOrDefault(e => e.id == id)?.time : null;

        static void EnsureRunner()
        {
            if (Alive) return;
            var go = new GameObject(RunnerName);
            EngineObject.DontDestroyOnLoad(go);
            runner = go.AddComponent<NotifierRunner>();
            runnerRuntime = Runtime.Current;
        }

        /// <summary>
        /// Starts a timer of <paramref name="time"/> seconds under <paramref name="id"/>. An id that already runs is
        /// refused unless <paramref name="overrideTimer"/>, which cancels the running one first; a time of 0 or less
        /// (or no number) is refused.
        /// </summary>
        public static void Start(string id, float time, Action? callback, bool overrideTimer)
        {
            EnsureRunner();
            id ??= "";
            if (!overrideTimer && IsRunning(id))
            {
                DebugLog("Invalid Id. A notification with the Id " + id + " already exists.");
                return;
            }
            if (!(time > 0) || float.IsInfinity(time))
            {
                DebugLog("Invalid time");
                return;
            }
            if (overrideTimer)
            {
                DebugLog("Overriding " + id);
                Cancel(id);
            }
            var entry = new Entry { id = id, time = time, timeFired = DateTime.Now.ToString(CultureInfo.InvariantCulture) };
            runner!.entries.Add(entry);
            entry.handle = runner.StartCoroutine(Run(entry, callback));
        }

        // Real seconds, as the due moments they come from are counted: a slowed game does not hold a badge back.
        static IEnumerator Run(Entry entry, Action? callback)
        {
            yield return new WaitForSecondsRealtime(entry.time);
            // Removed before the callback runs, so a callback that starts the same id again is not refused.
            runner?.entries.Remove(entry);
            try { callback?.Invoke(); }
            catch (Exception ex) { Log.Error($"farm notifier {entry.id}: its callback failed: {ex.GetType().Name}: {ex.Message}"); }
        }

        public static void Cancel(string id)
        {
            if (!Alive) { DebugLog("Runner does not exist!"); return; }
            var entry = runner!.entries.FirstOrDefault(e => e.id == id);
            if (entry == null) { DebugLog("No notification with the Id " + id + " was found."); return; }
            runner.StopCoroutine(entry.handle);
            runner.entries.Remove(entry);
            DebugLog("The notification with the Id " + id + " was cancelled.");
        }

        public static void CancelAll()
        {
            if (!Alive) { DebugLog("Runner does not exist!"); return; }
            runner!.StopAllCoroutines();
            runner.entries.Clear();
        }

        static void DebugLog(string text) => VORNDebug.GetInstance()?.NormalLog(text);

        public sealed class NotifierRunner : Component
        {
            internal readonly List<Entry> entries = new();
        }
    }
}
