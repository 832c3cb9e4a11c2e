using System.Collections;
using Engine;

namespace Talonvale.Farm
{
    /// <summary>The one runner of every farm timer, so the farm can stop them all when it is left or reloaded.</summary>
    public static class StaticTaskRunner
    {
        public static TaskRunner? runner;

        // The engine the runner was made in: a runner left from an engine that has ended (a test's host) is no runner.
        static Runtime? runnerRuntime;

        static bool Alive => runner != null && runner.IsAlive() && !runner.DestroyPending
            && Runtime.HasCurrent && ReferenceEquals(runnerRuntime, Runtime.Current);

        /// <summary>Starts the task; a runner left over from an ended scene is replaced, not reused.</summary>
        public static Coroutine Start(IEnumerator task)
        {
            if (!Alive)
            {
                runner = new GameObject("[Task Runner]").AddComponent<TaskRunner>();
                runnerRuntime = Runtime.Current;
            }
            return runner!.Add(task);
        }

        public static void Stop(Coroutine? handle)
        {
            if (handle != null && Alive) runner!.StopCoroutine(handle);
        }

        public static void Stop(string name)
        {
            if (Alive) runner!.Stop(name);
        }

        public static void StopAll()
        {
            if (Alive) runner!.StopAll();
        }

        public sealed class TaskRunner : Component
        {
            readonly List<(Coroutine handle, string name)> tasks = new();

            public int Running
            {
                get { tasks.RemoveAll(t => t.handle.IsDone); return tasks.Count; }
            }

            public Coroutine Add(IEnumerator task)
            {
                tasks.RemoveAll(t => t.handle.IsDone);
                var handle = StartCoroutine(task);
                if (!handle.IsDone) tasks.Add((handle, NameOf(task)));
                return handle;
            }

            /// <summary>Stops the tasks made by the routine of that name (the method the task was written in).</summary>
            public void Stop(string name)
            {
                foreach (var (handle, n) in tasks.ToArray())
                    if (n == name) StopCoroutine(handle);
                tasks.RemoveAll(t => t.handle.IsDone);
            }

            public void StopAll()
            {
                StopAllCoroutines();
                tasks.Clear();
            }

            // A compiled iterator's type is named "<Method>d__N"; the method's name is the routine's name.
            static string NameOf(IEnumerator task)
            {
                string n = task.GetType().Name;
                int open = n.IndexOf('<'), close = n.IndexOf('>');
                return open >= 0 && close > open ? n[(open + 1)..close] : n;
            }
        }
    }
}
