using Engine;

/// <summary>
/// How screen modules find each other. Each module has an element class with one static accessor that calls
/// <see cref="Find{TManager}"/>; its manager, model, view and controller derive from that element. A manager puts
/// itself in the registry when it wakes and takes itself out when it is destroyed, so a read walks no scene. The
/// registry belongs to one engine run: once another run has started (tests start many) the old run's modules read
/// as absent. A caller still uses the answer at once and never keeps it across loads.
/// </summary>
public static class ScreenModule
{
    /// <summary>The modules of one manager type that have woken in this run, in the order they woke.</summary>
    static class Live<TManager> where TManager : Component
    {
        public static readonly List<TManager> Woken = new();
        public static int Generation = -1;

        /// <summary>Forgets the modules of a finished run.</summary>
        public static List<TManager> ForThisRun()
        {
            int generation = Runtime.Current.Generation;
            if (Generation != generation)
            {
                Woken.Clear();
                Generation = generation;
            }
            return Woken;
        }
    }

    /// <summary>Called by a manager's Awake.</summary>
    public static void Register<TManager>(TManager manager) where TManager : Component
    {
        if (!Runtime.HasCurrent) return;
        var woken = Live<TManager>.ForThisRun();
        if (!woken.Contains(manager)) woken.Add(manager);
    }

    /// <summary>Called by a manager's OnDestroy.</summary>
    public static void Unregister<TManager>(TManager manager) where TManager : Component
    {
        if (!Runtime.HasCurrent) return;
        Live<TManager>.ForThisRun().Remove(manager);
    }

    /// <summary>The first woken manager of that type whose object is active and not being destroyed, or null.</summary>
    public static TManager? Find<TManager>() where TManager : Component
    {
        if (!Runtime.HasCurrent) return null;
        var woken = Live<TManager>.ForThisRun();
        for (int i = 0; i < woken.Count; i++)
        {
            var m = woken[i];
            if (m.Destroyed || m.DestroyPending) continue;
            var go = m.GameObject;
            if (go.Destroyed || go.DestroyPending || !go.ActiveInHierarchy) continue;
            return m;
        }
        return null;
    }
}
