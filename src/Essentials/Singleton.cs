using Engine;

namespace Essentials;

/// <summary>Per-type registration state of a singleton kind. Reset when a new engine run starts.</summary>
internal sealed class SingletonState<T> where T : Component
{
    public T? instance;
    public bool scenePersistent = true;
    public bool autoDeleteDuplicates;
    public bool persistentInstanceDestroyed;
    public readonly object threadLock = new();
    public int generation;
}

/// <summary>
/// The shared rules of both singleton bases; <typeparamref name="TKind"/> keeps the state of
/// <see cref="Singleton{T}"/> and <see cref="FSSingleton{T}"/> apart, <paramref name="logs"/> says who writes log lines.
/// </summary>
internal static class SingletonRules<TKind, T> where T : Component
{
    static SingletonState<T> state = new();

    public static SingletonState<T> State
    {
        get
        {
            int g = Runtime.Current.Generation;
            if (state.generation != g) state = new SingletonState<T> { generation = g };
            return state;
        }
    }

    public static string Name => typeof(T).FullName ?? typeof(T).Name;

    public static T? Get(bool logs)
    {
        var s = State;
        if (s.persistentInstanceDestroyed)
        {
            if (logs) Log.Warning($"{Name}: The scene persistent instance has already been destroyed. Would not create a new instance anymore.");
            return null;
        }
        lock (s.threadLock)
        {
            if (s.instance.IsAlive()) return s.instance;
            var found = Runtime.Current.FindObjectsOfType<T>();
            if (found.Count > 0 && found[0].IsAlive())
            {
                for (int i = 1; i < found.Count; i++)
                    if (found[i].IsAlive()) Retire(found[i], s, logs);
                s.instance = found[0];
                return s.instance;
            }
            var go = new GameObject(Name + " Singleton");
            var created = (T)go.AddComponent(typeof(T));
            // Creation ran the claim; a component whose claim was overridden away still becomes the instance.
            s.instance = created;
            if (s.scenePersistent) EngineObject.DontDestroyOnLoad(go);
            if (logs) Log.Info($"{Name}: An instance was needed in the scene, creating a new one.");
            return s.instance;
        }
    }

    public static void Claim(T self, bool persistentFlag, bool autoDeleteFlag, bool logs)
    {
        var s = State;
        if (!s.instance.IsAlive())
        {
            s.instance = self;
            s.scenePersistent = persistentFlag;
            s.autoDeleteDuplicates = autoDeleteFlag;
            if (s.scenePersistent) EngineObject.DontDestroyOnLoad(self.GameObject);
        }
        else if (!ReferenceEquals(s.instance, self))
        {
            Retire(self, s, logs);
        }
    }

    public static void Release(T self)
    {
        var s = State;
        if (s.scenePersistent && s.instance.IsAlive() && ReferenceEquals(s.instance, self))
            s.persistentInstanceDestroyed = true;
    }

    static void Retire(T duplicate, SingletonState<T> s, bool logs)
    {
        if (s.autoDeleteDuplicates)
        {
            if (logs) Log.Warning($"{Name}: A duplicate was found in the scene. Deleting it.");
            EngineObject.Destroy(duplicate);
        }
        else
        {
            if (logs) Log.Warning($"{Name}: A duplicate was found in the scene. Disabling it.");
            duplicate.Enabled = false;
        }
    }
}

/// <summary>
/// A component of which one instance per type is registered and reachable through <see cref="Instance"/>;
/// by default it survives scene loads and later copies are disabled.
/// Subclasses that override Awake or OnDestroy must call the base.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // Values a scene would set on the component.
    public bool m_isScenePersistent = true;
    public bool m_isAutoDeleteDuplicates;

    public static T? Instance => SingletonRules<Singleton<T>, T>.Get(logs: true);
    public static new string Name => SingletonRules<Singleton<T>, T>.Name;
    public static bool ScenePersistent => SingletonRules<Singleton<T>, T>.State.scenePersistent;
    public static bool AutoDeleteDuplicates => SingletonRules<Singleton<T>, T>.State.autoDeleteDuplicates;
    public bool IsScenePersistent => m_isScenePersistent;
    public bool IsAutoDeleteDuplicates => m_isAutoDeleteDuplicates;
    public bool IsInstance => ReferenceEquals(SingletonRules<Singleton<T>, T>.State.instance, this);

    protected override void Awake() => ClaimInstance();
    protected override void OnDestroy() => ReleaseInstance();

    protected virtual void ClaimInstance()
        => SingletonRules<Singleton<T>, T>.Claim((T)this, m_isScenePersistent, m_isAutoDeleteDuplicates, logs: true);

    protected virtual void ReleaseInstance() => SingletonRules<Singleton<T>, T>.Release((T)this);
}

/// <summary>
/// The same as <see cref="Singleton{T}"/> over the serializing component base: its deserialising step runs first
/// when a component is created, and it writes no log lines.
/// </summary>
public abstract class FSSingleton<T> : SerializingComponent where T : FSSingleton<T>
{
    public bool m_isScenePersistent = true;
    public bool m_isAutoDeleteDuplicates;

    public static T? Instance => SingletonRules<FSSingleton<T>, T>.Get(logs: false);
    public static new string Name => SingletonRules<FSSingleton<T>, T>.Name;
    public static bool ScenePersistent => SingletonRules<FSSingleton<T>, T>.State.scenePersistent;
    public static bool AutoDeleteDuplicates => SingletonRules<FSSingleton<T>, T>.State.autoDeleteDuplicates;
    public bool IsScenePersistent => m_isScenePersistent;
    public bool IsAutoDeleteDuplicates => m_isAutoDeleteDuplicates;
    public bool IsInstance => ReferenceEquals(SingletonRules<FSSingleton<T>, T>.State.instance, this);

    protected override void Awake() => ClaimInstance();
    protected override void OnDestroy() => ReleaseInstance();

    protected virtual void ClaimInstance()
    {
        Deserialize();
        SingletonRules<FSSingleton<T>, T>.Claim((T)this, m_isScenePersistent, m_isAutoDeleteDuplicates, logs: false);
    }

    protected virtual void ReleaseInstance() => SingletonRules<FSSingleton<T>, T>.Release((T)this);
}
