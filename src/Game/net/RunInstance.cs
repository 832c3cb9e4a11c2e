using Engine;

/// <summary>
/// A static "live instance" that belongs to one engine run: once another run has started (tests start many) the
/// old component reads as absent instead of answering with state from a finished run.
/// </summary>
public struct RunInstance<T> where T : Component
{
    T? value;
    int generation;

    public T? Get() => value.IsAlive() && Runtime.HasCurrent && generation == Runtime.Current.Generation ? value : null;

    public void Set(T? component)
    {
        value = component;
        generation = Runtime.HasCurrent ? Runtime.Current.Generation : 0;
    }

    /// <summary>Forgets <paramref name="self"/> when it is the instance; true when it was.</summary>
    public bool Clear(T self)
    {
        if (!ReferenceEquals(value, self)) return false;
        value = null;
        return true;
    }
}
