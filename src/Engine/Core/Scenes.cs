/*
 * Scene loads and unloads are queued as operations and carried out by ProcessPending, which
 * Runtime.Tick calls near the start and the end of a frame. A load looks up the registered
 * builder, unloads the other scenes in Single mode, runs the builder on a new scene, then raises
 * the events. While a builder runs, the field "building" makes its scene the target for new
 * objects. The persistent scene stays outside the loaded list, which is why a Single load leaves
 * its objects alone. Exceptions from builders and event handlers are logged and the operation
 * still completes.
 */
namespace Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();
    internal Scene(string name, int buildIndex, int handle) { Name = name; BuildIndex = buildIndex; Handle = handle; }

    public string Name { get; }
    public int BuildIndex { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    /// <summary>
    /// A filtered copy, so the caller can destroy or move roots while walking it, which the live
    /// RootObjects list doesn't allow.
    /// </summary>
    public GameObject[] GetRootGameObjects() => roots.Where(r => r.IsAlive()).ToArray();

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);
    /// <summary>
    /// The index counts positions after the removal: with A, B, C, moving A to 2 leaves B, C and
    /// then inserts at 2, giving B, C, A. Too large or negative indexes are clamped, and an object
    /// that is not a root here is ignored.
    /// </summary>
    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => Name;
}

/// <summary>Progress of an asynchronous scene load or unload.</summary>
public sealed class SceneOperation : IAsyncOperation
{
    internal SceneOperation(string name, LoadSceneMode mode, bool unload) { SceneName = name; Mode = mode; IsUnload = unload; }
    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public bool IsUnload { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false, a load stops at 0.9 progress and the scene is not built.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public string? Error { get; internal set; }
    public event Action<SceneOperation>? Completed;
    /// <summary>
    /// Frames this operation has waited so far; int.MaxValue marks a load that is due on the first
    /// pass that sees it.
    /// </summary>
    internal int frames;
    /// <summary>
    /// Frame count of the last pass that handled this operation, so that the two passes of one tick
    /// don't count as two frames.
    /// </summary>
    internal long lastFrame = -1;
    /// <summary>
    /// Runs for failed operations as well, so a handler has to check Error. Progress and IsDone are
    /// set first so that handlers see the finished state.
    /// </summary>
    internal void Complete()
    {
        Progress = 1; IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, "scene operation callback failed"); }
    }
}

/// <summary>The scenes of a running engine: named builders (in place of an editor), loading and queries.</summary>
public sealed class SceneSystem
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    readonly Runtime rt;
    readonly List<(string Name, Action<Scene> Build)> registry = new();
    readonly List<Scene> loaded = new();
    readonly List<SceneOperation> pending = new();
    int nextHandle = 1;
    Scene active;
    Scene? building;

    internal SceneSystem(Runtime rt)
    {
        this.rt = rt;
        Persistent = new Scene(PersistentSceneName, -1, nextHandle++) { IsLoaded = true };
        // A nameless placeholder gives objects created before the first load a scene to go to and
        // keeps the active scene from being null. Its empty name hides it from LoadedScenes, and
        // the first Single load unloads it.
        active = new Scene("", -1, nextHandle++) { IsLoaded = true };
        loaded.Add(active);
    }

    /// <summary>Objects kept across loads live here.</summary>
    public Scene Persistent { get; }
    public Scene ActiveScene => active;

    /// <summary>(previous active scene, new active scene)</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers a scene builder; registration order is the build order.</summary>
    public void Register(string name, Action<Scene> build)
    {
        // Registering a known name again replaces the builder in place, so its build index and
        // those of the others stay the same.
        int i = registry.FindIndex(r => r.Name == name);
        if (i >= 0) registry[i] = (name, build);
        else registry.Add((name, build));
    }

    public IReadOnlyList<string> RegisteredNames => registry.Select(r => r.Name).ToList();
    public bool CanLoad(string name) => registry.Any(r => r.Name == name);
    public bool IsLoaded(string name) => loaded.Any(s => s.IsLoaded && s.Name == name);
    public Scene? GetLoaded(string name) => loaded.FirstOrDefault(s => s.IsLoaded && s.Name == name);
    public IReadOnlyList<Scene> LoadedScenes => loaded.Where(s => s.IsLoaded && s.Name.Length > 0).ToList();
    public IReadOnlyList<string> LoadedSceneNames => LoadedScenes.Select(s => s.Name).ToList();
    public int LoadedCount => LoadedScenes.Count;

    /// <summary>
    /// Objects made by an additive builder belong to the scene being built, even though another
    /// scene is active.
    /// </summary>
    internal Scene CreationTarget => building ?? active;

    /// <summary>All scenes whose objects take part in the frame, in a fixed order: load order, then the persistent one.</summary>
    internal IEnumerable<Scene> AllScenes()
    {
        // This walks the live list lazily, so loading or unloading a scene during the walk would
        // make the enumeration throw.
        foreach (var s in loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>Loads a scene by name at the end of the current frame (or at the start of the next one when called between frames).</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name, mode, unload: false) { frames = int.MaxValue };
        pending.Add(op);
    }

    /// <summary>
    /// An index out of range throws here at the call, while an unknown name is reported later, when
    /// the operation runs.
    /// </summary>
    public void LoadScene(int buildIndex) => LoadScene(registry[buildIndex].Name);

    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name, mode, unload: false);
        pending.Add(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name, LoadSceneMode.Additive, unload: true);
        pending.Add(op);
        return op;
    }

    /// <summary>Loads the active scene again.</summary>
    public void ReloadActive() => LoadScene(active.Name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent) return false;
        // Choosing the scene that is already active counts as success but raises no event.
        if (scene == active) return true;
        var old = active;
        active = scene;
        Raise(() => ActiveSceneChanged?.Invoke(old, scene));
        return true;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent) return;
        // Must come before SetSceneRecursive: afterwards root.Scene would be the persistent scene
        // and the old one would keep a stale root.
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Runs due scene operations. Sync loads run at once; async ones take two frames (progress 0.9, then built).</summary>
    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        long frame = rt.Time.FrameCount;
        // Walks a copy, because due operations are removed on the way and builders or handlers may
        // queue more; those wait for the next pass.
        foreach (var op in pending.ToArray())
        {
            if (op.lastFrame == frame) continue;
            op.lastFrame = frame;
            // An async load requested during Update of frame 5 gets frames = 1 and progress 0.9 at
            // the end of frame 5, then is built at the start of frame 6. With AllowSceneActivation
            // false it stays queued at 0.9. An unload waits the same way but ignores that switch.
            if (op.frames == int.MaxValue || (op.frames >= 1 && op.AllowSceneActivation) || op.IsUnload && op.frames >= 1)
            {
                pending.Remove(op);
                if (op.IsUnload) Unload(op);
                else Load(op);
            }
            else
            {
                op.frames++;
                op.Progress = 0.9f;
            }
        }
    }

    void Load(SceneOperation op)
    {
        int index = registry.FindIndex(r => r.Name == op.SceneName);
        // Checked before anything is unloaded, so a wrong name leaves the current scenes in place.
        if (index < 0)
        {
            op.Error = $"Scene '{op.SceneName}' couldn't be loaded because it has not been registered";
            Log.Error(op.Error);
            op.Complete();
            return;
        }
        var old = active;
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) UnloadScene(s);
        }
        var scene = new Scene(op.SceneName, index, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        // Set before the builder runs, so the builder already sees the new scene as active. An
        // additive load takes over too when just the nameless placeholder is active.
        if (op.Mode == LoadSceneMode.Single || active.Name.Length == 0) active = scene;
        building = scene;
        // If the builder throws, the scene stays loaded with whatever it had built, and the events
        // below still follow. The finally block sends later objects back to the active scene.
        try { registry[index].Build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"building scene '{op.SceneName}' failed"); }
        finally { building = null; }
        Log.Info($"Loaded scene \"{scene.Name}\" ({op.Mode})");
        // Listeners hear of the active scene change first, then of the load, and the operation's
        // own callback comes last.
        if (active != old) Raise(() => ActiveSceneChanged?.Invoke(old, active));
        Raise(() => SceneLoaded?.Invoke(scene, op.Mode));
        op.Complete();
    }

    void Unload(SceneOperation op)
    {
        // If the same name is loaded more than once, the earliest loaded one goes.
        var scene = GetLoaded(op.SceneName);
        if (scene == null)
        {
            op.Error = $"Scene '{op.SceneName}' is not loaded";
            Log.Warning(op.Error);
        }
        else
        {
            UnloadScene(scene);
            if (active == scene)
            {
                // The most recently loaded named scene takes over: with A, B, C loaded and B
                // active, unloading B activates C.
                var next = loaded.LastOrDefault(s => s.IsLoaded && s.Name.Length > 0);
                if (next != null)
                {
                    active = next;
                    Raise(() => ActiveSceneChanged?.Invoke(scene, next));
                }
            }
        }
        op.Complete();
    }

    void UnloadScene(Scene s)
    {
        // Destroys at once instead of queueing, so the old objects are gone before a new scene is
        // built. The copy is needed because each destroyed root removes itself from the list.
        foreach (var root in s.RootObjects.ToArray()) rt.DestroyNow(root);
        s.IsLoaded = false;
        loaded.Remove(s);
        if (s.Name.Length > 0) Raise(() => SceneUnloaded?.Invoke(s));
    }

    /// <summary>
    /// Keeps a throwing handler from cutting a load or unload short. Subscribers after the one that
    /// threw are skipped for that event.
    /// </summary>
    static void Raise(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, "scene event handler failed"); }
    }
}

/// <summary>Static access to the running engine's scenes, for game code.</summary>
public static class SceneManager
{
    static SceneSystem S => Runtime.Current.Scenes;
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(name, mode);
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(name, mode);
    public static SceneOperation UnloadSceneAsync(string name) => S.UnloadSceneAsync(name);
    public static Scene GetActiveScene() => S.ActiveScene;
    public static bool IsSceneLoaded(string name) => S.IsLoaded(name);
    public static bool CanLoad(string name) => S.CanLoad(name);
    public static IReadOnlyList<string> LoadedSceneNames => S.LoadedSceneNames;
    public static int SceneCount => S.LoadedCount;
}
