/*
 * Tests and changes enum values by turning both operands into int, applying a bit operation and,
 * for changes, turning the result back into the enum. The two tests go through TryBits and answer
 * false when a value does not fit, while the three changes go through Combine and throw.
 */
namespace Essentials.ExtensionMethods;

/// <summary>Bit operations on flag enumerations whose values fit in 32 bits.</summary>
public static class EMEnumFlags
{
    /// <summary>
    /// Convert.ToInt32 raises OverflowException for a value outside int, such as a uint member
    /// above int.MaxValue.
    /// </summary>
    static bool TryBits<T>(T value, out int bits) where T : struct, Enum
    {
        try { bits = Convert.ToInt32(value); return true; }
        catch (OverflowException) { bits = 0; return false; }
    }

    public static bool Is<T>(this T e, T v) where T : struct, Enum
        => TryBits(e, out int a) && TryBits(v, out int b) && a == b;

    public static bool Has<T>(this T e, T v) where T : struct, Enum
    {
        if (!TryBits(e, out int a) || !TryBits(v, out int b)) return false;
        // Every value contains zero bits, so zero is matched only by zero; otherwise all bits of v
        // must be set: 5 has 4, but not 6.
        return b == 0 ? a == 0 : (a & b) == b;
    }

    public static T Add<T>(this T e, T v) where T : struct, Enum => Combine(e, v, (a, b) => a | b, "Could not add value to enumerated type '{0}'.");
    public static T Remove<T>(this T e, T v) where T : struct, Enum => Combine(e, v, (a, b) => a & ~b, "Could not remove value to enumerated type '{0}'.");
    public static T Toggle<T>(this T e, T v) where T : struct, Enum => Combine(e, v, (a, b) => a ^ b, "Could not toggle value to enumerated type '{0}'.");

    static T Combine<T>(T e, T v, Func<int, int, int> op, string message) where T : struct, Enum
    {
        try
        {
            int a = Convert.ToInt32(e), b = Convert.ToInt32(v);
            return (T)Enum.ToObject(typeof(T), op(a, b));
        }
        catch (Exception ex) when (ex is OverflowException or InvalidCastException or ArgumentException)
        {
            // One exception type reaches callers, with the cause kept inside.
            throw new ArgumentException(string.Format(message, typeof(T).Name), ex);
        }
    }
}
