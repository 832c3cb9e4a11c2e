using Engine;

/// <summary>
/// How screen modules find each other. Each module has an element class with one static accessor that calls
/// <see cref="Find{TManager}"/>; its manager, model, view and controller derive from that element. Nothing is cached:
/// every call searches the loaded scenes again, so a caller uses the answer at once and never keeps it across loads.
/// </summary>
public static class ScreenModule
{
    /// <summary>The first active, enabled manager of that type in the loaded scenes, or null.</summary>
    public static TManager? Find<TManager>() where TManager : Component
        => Runtime.HasCurrent ? Runtime.FindAny<TManager>() : null;
}
