/*
 * Joins a transform, an active flag and a component list into one node of the scene tree. The
 * constructor links the node under a parent, or makes it a root of the scene new objects currently
 * go to. AddComponent then registers each component with the runtime and activates it if the node
 * and its ancestors are all switched on. Effective activity is computed on demand, so a caller
 * changing it must read ActiveInHierarchy first and pass that old value to HierarchyActiveChanged,
 * which walks the subtree only when the result differs.
 */
namespace Engine;

/// <summary>A named node of a scene: a transform, an active flag and components added in code.</summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    string name;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        Transform = new Transform(this);
        var rt = Runtime.Current;
        Runtime = rt;
        if (parent != null)
        {
            // Thrown before the node is linked to a parent or a scene's roots, so a refused object
            // is not left in either.
            if (!parent.GameObject.IsAlive()) throw new InvalidOperationException("parent is destroyed");
            Scene = parent.GameObject.Scene;
            Transform.SetParentOnCreate(parent);
        }
        else
        {
            Scene = rt.Scenes.CreationTarget;
            Scene.AddRoot(this);
        }
    }

    /// <summary>Creates a child object.</summary>
    public GameObject(string name, GameObject parent) : this(name, parent.Transform) { }

    public override string Name { get => name; set => name = value ?? ""; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    internal Runtime Runtime { get; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Climbs from this node to the root; a single switched-off ancestor is enough to
            // answer false.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (value == activeSelf || Destroyed) return;
        // Must be read before the flag flips. Under an inactive parent, SetActive(true) sees false
        // both before and after, so no component is activated.
        bool was = ActiveInHierarchy;
        activeSelf = value;
        Transform.MarkHierarchyChanged();
        HierarchyActiveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        // Needs a public parameterless constructor; other components go through the overload
        // taking an instance.
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component made elsewhere (for components that need constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (Destroyed || DestroyPending) throw new InvalidOperationException($"cannot add a component to destroyed {this}");
        if (component.GameObjectOrNull != null) throw new InvalidOperationException("component already belongs to an object");
        // Attached and listed before activation, so code run by Activate can already find the
        // component through GetComponent. On an inactive object it is only registered here, and
        // Propagate activates it later.
        component.Attach(this);
        components.Add(component);
        Transform.MarkHierarchyChanged();
        Runtime.Register(component);
        if (ActiveInHierarchy) Runtime.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order added wins; a component whose destruction is merely pending
        // still counts.
        foreach (var c in components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Depth first, own components before children. This test includes the ancestors, so
        // nothing is found below a switched-off parent unless includeInactive is set.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // An object destroyed or about to be hides its whole subtree. The next test reads only
        // activeSelf, so ancestors above the starting object don't matter.
        if (Destroyed || DestroyPending) return;
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.Destroyed && !c.DestroyPending) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and passes through inactive ancestors too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        Transform.MarkHierarchyChanged();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        // Children created later copy their parent's Scene, so the whole subtree must agree.
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Delivers enable/disable callbacks after this object's effective active state may have changed.</summary>
    internal void HierarchyActiveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        Propagate(this, now);
    }

    static void Propagate(GameObject go, bool active)
    {
        if (go.Destroyed) return;
        // Walks a copy, because activation may add or remove components meanwhile; the check below
        // skips those destroyed along the way.
        foreach (var c in go.components.ToArray())
        {
            if (c.Destroyed) continue;
            if (active) go.Runtime.Activate(c);
            else go.Runtime.Deactivate(c);
        }
        // A child switched off by itself was inactive before and stays so.
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.activeSelf) Propagate(child.GameObject, active);
    }
}
