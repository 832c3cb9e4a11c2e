using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a game object. Lifecycle: Awake once when the object is first active,
/// OnEnable/OnDisable as it becomes active and enabled or not, Start once before the first Update,
/// Update/LateUpdate per frame, FixedUpdate per fixed step, OnDestroy at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;
    bool enabled = true;
    internal bool awoken, started, enableDelivered, queuedForStart;
    internal readonly List<Coroutine> routines = new();
    internal readonly Hook hooks;

    /// <summary>The per-frame hooks a component type overrides; the loop calls only those.</summary>
    [Flags]
    internal enum Hook : byte { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hook> hooksByType = new();

    protected Component() { hooks = hooksByType.GetOrAdd(GetType(), HooksOf); }

    static Hook HooksOf(Type type)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        bool Overrides(string name)
        {
            try { return type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component); }
            catch (System.Reflection.AmbiguousMatchException) { return true; }
        }
        Hook h = Hook.None;
        if (Overrides(nameof(Update))) h |= Hook.Update;
        if (Overrides(nameof(LateUpdate))) h |= Hook.LateUpdate;
        if (Overrides(nameof(FixedUpdate))) h |= Hook.FixedUpdate;
        return h;
    }

    internal GameObject? GameObjectOrNull => gameObject;
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value == enabled || Destroyed) return;
            enabled = value;
            if (gameObject == null || !gameObject.ActiveInHierarchy || !awoken) return;
            if (value) gameObject.Runtime.DeliverEnable(this);
            else gameObject.Runtime.DeliverDisable(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !Destroyed && gameObject != null && gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => gameObject = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // The runtime's entry points; subclasses override the protected hooks above.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine and runs it at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Runtime.Coroutines.Start(this, routine);

    /// <summary>
    /// Runs the action once after that many seconds of game time. It is a routine of this component: it goes with
    /// the component's destruction or its object's deactivation, and is stopped like any other routine.
    /// </summary>
    public Coroutine After(double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return StartCoroutine(AfterRoutine(seconds, action));
    }

    static IEnumerator AfterRoutine(double seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) GameObject.Runtime.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines()
    {
        if (gameObject != null) gameObject.Runtime.Coroutines.StopAll(this);
    }
}
