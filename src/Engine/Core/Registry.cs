namespace Engine;

/// <summary>The lists a system keeps of its live components: one entry a component, however often it is enabled.</summary>
internal static class Registry
{
    internal static void AddOnce<T>(this List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
}
