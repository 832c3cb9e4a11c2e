using Engine;

/// <summary>
/// A name that code finds an object by, independent of the object's own name ("FarmTile", "Ball"). The engine has
/// no tags of its own, so objects that other code looks up carry one of these.
/// </summary>
public sealed class Tag : Component
{
    public string Value = "";

    /// <summary>The first object carrying <paramref name="tag"/> in the loaded scenes (inactive ones too), or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var t in Runtime.FindAll<Tag>(includeInactive: true))
            if (t.Value == tag && t.IsAlive()) return t.GameObject;
        return null;
    }
}
