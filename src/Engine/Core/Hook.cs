namespace Engine;

/// <summary>
/// Replacing a static hook for a while (a clock, a browser launcher, a factory). The scope puts back what was there
/// when it is disposed, so a test that fails half-way still leaves the hook as it found it for the next one.
/// </summary>
public static class Hook
{
    /// <summary>Sets the hook through <paramref name="set"/> and answers a scope that restores the value read before.</summary>
    public static IDisposable Swap<T>(Func<T> get, Action<T> set, T value)
    {
        var before = get();
        set(value);
        return new Restore(() => set(before));
    }

    /// <summary>One scope over several swaps; they are undone in the reverse order.</summary>
    public static IDisposable All(params IDisposable[] scopes)
        => new Restore(() => { for (int i = scopes.Length - 1; i >= 0; i--) scopes[i].Dispose(); });

    sealed class Restore(Action undo) : IDisposable
    {
        Action? undo = undo;
        public void Dispose()
        {
            var u = undo;
            undo = null;
            u?.Invoke();
        }
    }
}
