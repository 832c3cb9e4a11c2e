using System.Numerics;
using Engine;

namespace Essentials.ExtensionMethods;

public static class EMComponent
{
    /// <summary>The object's name after the names of all its ancestors, root first, joined by ".".</summary>
    public static string FullName(this Component component)
    {
        var names = new List<string>();
        for (var t = component.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join(".", names);
    }

    /// <summary>A new empty object under the component's transform, at its place and turn.</summary>
    public static Transform AddChild(this Component component)
    {
        var child = new GameObject("GameObject");
        child.Transform.Position = component.Transform.Position;
        child.Transform.Rotation = component.Transform.Rotation;
        child.Transform.SetParent(component.Transform);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        return child.Transform;
    }

    /// <summary>A new empty object put between the component's transform and its parent; the component sits at its origin.</summary>
    public static Transform AddParent(this Component component)
    {
        var t = component.Transform;
        var parent = new GameObject("GameObject");
        parent.Transform.Position = t.Position;
        parent.Transform.Rotation = t.Rotation;
        if (t.Parent != null) parent.Transform.SetParent(t.Parent, worldPositionStays: true);
        t.SetParent(parent.Transform);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        return parent.Transform;
    }

    public static T GetOrAddComponent<T>(this Component component) where T : Component, new()
        => component.GetComponent<T>() ?? component.AddComponent<T>();
}
