using System.Reflection;
using System.Runtime.CompilerServices;
using System.Numerics;
using Engine;

namespace Essentials;

/// <summary>Copies of scene objects and stable identities of engine objects, for the pools.</summary>
public static class EssObjects
{
    static readonly ConditionalWeakTable<EngineObject, object> ids = new();
    static int lastId;

    /// <summary>A number that names this object for as long as it lives; no two live objects share one.</summary>
    public static int InstanceId(EngineObject obj) => (int)ids.GetValue(obj, _ => Interlocked.Increment(ref lastId));

    /// <summary>
    /// A copy of <paramref name="source"/> and its children at a place and turn, with every component's own fields
    /// copied. References that point into the copied hierarchy are pointed at the copy's matching objects; lists are
    /// copied so the copies do not share them. The copy wakes only once it is complete.
    /// </summary>
    public static GameObject Instantiate(GameObject source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pending = new List<(Component From, Component To)>();
        var root = CopyNode(source, parent, map, pending, isRoot: true);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        foreach (var (from, to) in pending) CopyFields(from, to, map);
        // The root was made inactive so nothing woke half-copied; now it takes the source's flag.
        if (source.ActiveSelf) root.SetActive(true);
        return root;
    }

    static GameObject CopyNode(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pending, bool isRoot)
    {
        var copy = parent != null ? new GameObject(source.Name, parent) : new GameObject(source.Name);
        if (isRoot || !source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c.Destroyed) continue;
            var made = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = made;
            pending.Add((c, made));
        }
        foreach (var child in source.Transform.Children.ToArray())
            CopyNode(child.GameObject, copy.Transform, map, pending, isRoot: false);
        // Components join once their fields are in place (CopyFields runs before the root wakes).
        foreach (var c in source.Components)
            if (map.TryGetValue(c, out var m)) copy.AddComponent((Component)m);
        return copy;
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        for (var t = from.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) { f.SetValue(to, f.GetValue(from)); continue; }
                var value = f.GetValue(from);
                f.SetValue(to, Remap(value, map));
            }
        }
        to.Enabled = from.Enabled;
    }

    static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is System.Collections.IList list && value.GetType().IsGenericType
            && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (System.Collections.IList)Activator.CreateInstance(value.GetType())!;
            foreach (var item in list) copy.Add(Remap(item, map));
            return copy;
        }
        return value;
    }
}
