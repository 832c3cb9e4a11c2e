using Engine;

/// <summary>
/// A test that opens a real window. Without a display it is reported as skipped, with the reason, instead of
/// passing without having looked at anything.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.CheckDisplay(out string reason)) Skip = reason;
    }
}

/// <summary>A table of window cases; skipped without a display, as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.CheckDisplay(out string reason)) Skip = reason;
    }
}
