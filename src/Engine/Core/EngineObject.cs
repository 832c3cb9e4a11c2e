using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    /// <summary>Set once the object's destruction has run; from then on it counts as absent.</summary>
    public bool Destroyed { get; internal set; }

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool DestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{GetType().Name} '{Name}'{(Destroyed ? " (destroyed)" : "")}";

    /// <summary>Destroys <paramref name="obj"/> at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj.IsAlive() || obj.DestroyPending) return;
        obj.DestroyPending = true;
        MarkHierarchy(obj);
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys <paramref name="obj"/> now; only for code that owns the whole hierarchy (scene unload, tests).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        obj.DestroyPending = true;
        MarkHierarchy(obj);
        Runtime.Current.DestroyNow(obj);
    }

    // Lookups below an object skip what is about to go, so caches of what is there must see it change now.
    static void MarkHierarchy(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObjectOrNull, _ => null };
        go?.Transform.MarkHierarchyChanged();
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go.IsAlive()) Runtime.Current.Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }
}

public static class EngineObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.Destroyed;
}
