namespace Engine;

/// <summary>Options a host gives the engine when it starts.</summary>
public sealed class RuntimeOptions
{
    public IClock? Clock { get; init; }
    /// <summary>The app's persistent data folder; null uses the default under the user's data home.</summary>
    public string? DataDir { get; init; }
    /// <summary>The packaged assets folder; null uses "assets" beside the executable.</summary>
    public string? AssetsDir { get; init; }
    /// <summary>An extra settings file laid over the packaged and data-folder ones.</summary>
    public string? ConfigFile { get; init; }
    public bool LogToFile { get; init; } = true;
    /// <summary>At most this many fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 10;
}

/// <summary>
/// One running engine: the object world, scenes, time, routines, the dispatcher, input, preferences and settings.
/// A host creates it and calls <see cref="Tick"/> once per frame.
/// </summary>
public sealed class Runtime : IDisposable
{
    static Runtime? current;

    readonly List<Component> components = new();
    // The components whose type has each per-frame hook, in the order they were added: a frame walks only these,
    // never the many widgets without per-frame work, whose objects it would otherwise fetch one by one.
    readonly List<Component> updates = new(), lateUpdates = new(), fixedUpdates = new();
    readonly List<Component> startQueue = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly IClock clock;
    readonly int maxFixedSteps;
    double lastClock;
    bool anyRemoved;
    bool inFrame;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        clock = options.Clock ?? new RealClock();
        maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        lastClock = clock.Now;
        Folders = new AppFolders(options.DataDir, options.AssetsDir);
        current = this;
        Generation = nextGeneration++;
        if (options.LogToFile) Log.OpenFile(Path.Combine(Folders.DataPath, "talonvale.log"));
        Settings = Settings.Load(Folders, options.ConfigFile);
        Dispatcher.Budget = TimeSpan.FromMilliseconds(Settings.Get("engine.dispatchBudgetMs", Dispatcher.DefaultBudget.TotalMilliseconds));
        Preferences = new PreferenceStore(Path.Combine(Folders.DataPath, "prefs.json"));
        Scenes = new SceneSystem(this);
        Coroutines = new CoroutineScheduler(this);
    }

    static int nextGeneration = 1;

    /// <summary>The engine the static facades (Time, SceneManager, Preferences...) talk to.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no engine runtime is running");
    public static bool HasCurrent => current != null;

    /// <summary>Distinct per runtime, so static per-type state (singletons) can tell a fresh run from an old one.</summary>
    public int Generation { get; }

    public TimeState Time { get; } = new();
    public Dispatcher Dispatcher { get; } = new();
    public InputState Input { get; } = new();
    /// <summary>Copy and paste go here; the window host puts the system clipboard in.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public SceneSystem Scenes { get; }
    internal CoroutineScheduler Coroutines { get; }
    public AppFolders Folders { get; }
    public Settings Settings { get; }
    public PreferenceStore Preferences { get; }
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }
    public bool IsPaused { get; private set; }
    public int RunningCoroutines => Coroutines.Count;

    /// <summary>Called between late update and the end of the frame; the window host draws here.</summary>
    public event Action? Render;

    public void Quit(int exitCode = 0) { QuitRequested = true; ExitCode = exitCode; }
    /// <summary>Takes back a quit asked for this frame, before the host acts on it.</summary>
    public void CancelQuit() { QuitRequested = false; ExitCode = 0; }

    /// <summary>Raised by <see cref="ReleaseUnusedMemory"/>; the window host answers it as it answers a scene change.</summary>
    public event Action? MemoryReleaseRequested;

    /// <summary>
    /// A screen that stays up has dropped a whole world's worth of objects (the arena after a fight): the memory they
    /// held goes back to the system a few frames later, as after a scene change. Without it the arena's watch loop,
    /// which never changes scene, kept every fight's leftovers in the old generation until the collector got round to
    /// it on its own, and the resident size crept up fight after fight.
    /// </summary>
    public void ReleaseUnusedMemory() => MemoryReleaseRequested?.Invoke();

    /// <summary>Runs one frame with the time the clock shows now.</summary>
    public void Tick()
    {
        current = this;
        inFrame = true;
        try
        {
            Dispatcher.MainThreadId = Environment.CurrentManagedThreadId;
            AdvanceTime();
            Scenes.ProcessPending();
            Input.BeginFrame();
            Dispatcher.Drain();
            FixedSteps();
            RunStarts();
            ForEach(Component.Hook.Update, static c => c.CallUpdate());
            Coroutines.ResumeFrame();
            ForEach(Component.Hook.LateUpdate, static c => c.CallLateUpdate());
            try { Render?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "render"); }
            Coroutines.ResumeEndOfFrame();
            ProcessDestroys();
            Scenes.ProcessPending();
            ProcessDestroys();
            Preferences.SaveIfDirty();
        }
        finally { inFrame = false; }
    }

    public bool InFrame => inFrame;

    void AdvanceTime()
    {
        double now = clock.Now;
        double dt = Math.Max(0, now - lastClock);
        lastClock = now;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.RealTime += dt;
        Time.DeltaTime = dt * Time.TimeScale;
        Time.GameTime += Time.DeltaTime;
        Time.FixedAccumulator += Time.DeltaTime;
    }

    void FixedSteps()
    {
        double step = Time.FixedDeltaTime;
        if (step <= 0) { Time.FixedAccumulator = 0; return; }
        int n = 0;
        while (Time.FixedAccumulator + 1e-9 >= step)
        {
            Time.FixedAccumulator -= step;
            if (n++ >= maxFixedSteps) { Time.FixedAccumulator = 0; break; }
            Time.InFixedStep = true;
            try
            {
                ForEach(Component.Hook.FixedUpdate, static c => c.CallFixedUpdate());
                Coroutines.ResumeFixed();
            }
            finally { Time.InFixedStep = false; }
        }
    }

    void RunStarts()
    {
        // Components created by a Start also start in this pass, and so do components a Start enabled or activated
        // after the pass had passed them over: a gate that opens what it guards from its Start (the first scene's
        // key check enables the splash, whose wait counts from its own Start) must not cost that a frame.
        for (bool again = true; again;)
        {
            again = false;
            int skippedBefore = 0;
            for (int i = 0; i < startQueue.Count; i++)
            {
                var c = startQueue[i];
                if (c.Destroyed || c.DestroyPending || c.started) continue;
                if (!c.IsActiveAndEnabled) { skippedBefore++; continue; }
                c.started = true;
                Safe(c.CallStart, c, "Start");
                if (skippedBefore > 0) again = true;
            }
        }
        // A component left inactive waits outside the queue: its next enable puts it back. Kept in, each one would
        // cost every frame's pass, and a list of a thousand sleeping rows would slow every frame.
        startQueue.RemoveAll(static c =>
        {
            if (!c.Destroyed && !c.DestroyPending && !c.started && c.IsActiveAndEnabled) return false;
            c.queuedForStart = false;
            return true;
        });
    }

    void ForEach(Component.Hook hook, Action<Component> call)
    {
        var list = hook switch { Component.Hook.Update => updates, Component.Hook.LateUpdate => lateUpdates, _ => fixedUpdates };
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.started || c.Destroyed || !c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} on {c.GameObjectOrNull?.Name}"); }
        }
    }

    internal void Register(Component c)
    {
        components.Add(c);
        if ((c.hooks & Component.Hook.Update) != 0) updates.Add(c);
        if ((c.hooks & Component.Hook.LateUpdate) != 0) lateUpdates.Add(c);
        if ((c.hooks & Component.Hook.FixedUpdate) != 0) fixedUpdates.Add(c);
        startQueue.Add(c);
        c.queuedForStart = true;
    }

    /// <summary>The object became active in the hierarchy: Awake once, then OnEnable if enabled.</summary>
    internal void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Safe(c.CallAwake, c, "Awake");
            if (c.Destroyed || c.DestroyPending || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) DeliverEnable(c);
    }

    internal void Deactivate(Component c)
    {
        if (c.enableDelivered) DeliverDisable(c);
        Coroutines.StopAll(c);
    }

    internal void DeliverEnable(Component c)
    {
        if (c.enableDelivered) return;
        c.enableDelivered = true;
        // A flag, not a search of the queue: a screen built in one frame queues every widget it adds.
        if (!c.started && !c.queuedForStart) { startQueue.Add(c); c.queuedForStart = true; }
        Safe(c.CallOnEnable, c, "OnEnable");
    }

    internal void DeliverDisable(Component c)
    {
        if (!c.enableDelivered) return;
        c.enableDelivered = false;
        Safe(c.CallOnDisable, c, "OnDisable");
    }

    internal void QueueDestroy(EngineObject obj)
    {
        destroyQueue.Add(obj);
        if (!inFrame) { /* between frames: the next frame's end takes it */ }
    }

    void ProcessDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        if (anyRemoved)
        {
            components.RemoveAll(static c => c.Destroyed);
            updates.RemoveAll(static c => c.Destroyed);
            lateUpdates.RemoveAll(static c => c.Destroyed);
            fixedUpdates.RemoveAll(static c => c.Destroyed);
            anyRemoved = false;
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.Destroyed) return;
        obj.DestroyPending = true;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void DestroyObject(GameObject go)
    {
        if (go.Destroyed) return;
        go.DestroyPending = true;
        foreach (var child in go.Transform.Children.ToArray()) DestroyObject(child.GameObject);
        foreach (var c in go.Components.ToArray()) DestroyComponent(c);
        var parent = go.Transform.Parent;
        if (parent != null) parent.DetachChild(go.Transform);
        else go.Scene.RemoveRoot(go);
        go.Transform.ClearParentForDestroy();
        go.Destroyed = true;
    }

    void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        c.DestroyPending = true;
        if (c.enableDelivered) DeliverDisable(c);
        Coroutines.StopAll(c);
        if (c.awoken) Safe(c.CallOnDestroy, c, "OnDestroy");
        Coroutines.StopAll(c);
        c.GameObject.RemoveComponent(c);
        c.Destroyed = true;
        anyRemoved = true;
    }

    /// <summary>Components of type T over the loaded scenes, in load order then the persistent scene, depth first.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.RootObjects.ToArray())
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public GameObject? Find(string name)
    {
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.RootObjects)
            {
                var hit = FindByName(root, name);
                if (hit != null) return hit;
            }
        return null;
    }

    static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.IsAlive() || !go.ActiveSelf) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var hit = FindByName(c.GameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Tells every live component the app went to the background or came back.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        foreach (var c in components.ToArray())
            if (!c.Destroyed && c.awoken) Safe(() => c.CallOnApplicationPause(paused), c, "OnApplicationPause");
    }

    /// <summary>Runs the quit callbacks and saves preferences; the host calls it once before it closes.</summary>
    public void Shutdown()
    {
        current = this;
        foreach (var c in components.ToArray())
            if (!c.Destroyed && c.awoken) Safe(c.CallOnApplicationQuit, c, "OnApplicationQuit");
        Preferences.Save();
    }

    public void Dispose()
    {
        if (current == this) current = null;
    }

    void Safe(Action a, Component c, string what)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{what} on {c.GameObjectOrNull?.Name}"); }
    }

    static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }

    /// <summary>Static lookups over the running engine.</summary>
    public static T? FindAny<T>(bool includeInactive = false) where T : class => Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => Current.FindObjectsOfType<T>(includeInactive);
}
