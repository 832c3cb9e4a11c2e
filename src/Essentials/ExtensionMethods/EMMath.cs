/*
 * Gives numbers and points extension syntax for EssMath, which does the tolerant comparisons,
 * factorial, modulo, wrapping and point searches. Parity, the square test, clamping and rounding
 * are worked out here.
 */
using System.Numerics;

namespace Essentials.ExtensionMethods;

public static class EMMath
{
    public static bool EqualTo(this float a, float b) => EssMath.EqualTo(a, b);
    public static bool GreaterThanOrEqualTo(this float a, float b) => EssMath.GreaterThanOrEqualTo(a, b);
    public static bool LessThanOrEqualTo(this float a, float b) => EssMath.LessThanOrEqualTo(a, b);

    /// <summary>
    /// The remainder takes the sign of i (-3 % 2 is -1), so Abs makes negative numbers behave like
    /// positive ones.
    /// </summary>
    public static bool IsEven(this int i) => Math.Abs(i % 2) == 0;
    public static bool IsOdd(this int i) => Math.Abs(i % 2) != 0;

    public static bool IsPerfectSquare(this int i)
    {
        if (i < 0) return false;
        double root = Math.Sqrt(i);
        // A whole root leaves no fraction: 16 gives 4 and 0, while 15 gives about 3.873 and 0.873.
        // Zero counts as a square.
        return EssMath.EqualTo((float)(root - Math.Floor(root)), 0);
    }

    public static bool InRange(this int i, int min, int max) => min <= i && i <= max;
    /// <summary>
    /// Unlike the int overload, the ends are judged by EssMath's float comparisons.
    /// </summary>
    public static bool InRange(this float f, float min, float max) => EssMath.GreaterThanOrEqualTo(f, min) && EssMath.LessThanOrEqualTo(f, max);
    /// <summary>
    /// The lower bound is tested first and the bounds are not checked against each other, so no
    /// order of them throws, unlike Math.Clamp.
    /// </summary>
    public static int Clamp(this int i, int min, int max) => i < min ? min : i > max ? max : i;
    public static float Clamp(this float f, float min, float max) => f < min ? min : f > max ? max : f;

    public static int Factorial(this int i) => EssMath.Factorial(i);
    public static int Modulo(this int a, int b) => EssMath.Modulo(a, b);
    public static float Modulo(this float a, float b) => EssMath.Modulo(a, b);
    public static int Wrap(this int i, int min, int max) => EssMath.Wrap(i, min, max);
    public static float Wrap(this float f, float min, float max) => EssMath.Wrap(f, min, max);

    /// <summary>Rounded to that many decimals, ties to even.</summary>
    public static float RoundToNearest(this float f, int decimals) => (float)Math.Round(f, decimals, MidpointRounding.ToEven);

    public static Vector3 FarthestPoint(this Vector3 point, Vector3[] points) => EssMath.FarthestPoint(point, points);
    public static Vector3 NearestPoint(this Vector3 point, Vector3[] points) => EssMath.NearestPoint(point, points);
}
