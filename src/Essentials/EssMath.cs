using System.Numerics;

namespace Essentials;

/// <summary>Float comparison, combinatorics, floor modulo, wrapping, edit distance and nearest points.</summary>
public static class EssMath
{
    /// <summary>Differ by less than the smallest positive float: in effect exact equality.</summary>
    public static bool EqualTo(float a, float b) => MathF.Abs(a - b) < float.Epsilon;
    public static bool GreaterThanOrEqualTo(float a, float b) => a > b || EqualTo(a, b);
    public static bool LessThanOrEqualTo(float a, float b) => a < b || EqualTo(a, b);

    /// <summary>i! in 32-bit integers (wraps beyond 12!); 1 below 2.</summary>
    public static int Factorial(int i)
    {
        int f = 1;
        unchecked { for (int k = 2; k <= i; k++) f *= k; }
        return f;
    }

    public static int Combinations(int n, int r, bool includeRepetitions = false)
    {
        unchecked
        {
            int divisor = includeRepetitions ? Factorial(r) * Factorial(n - 1) : Factorial(r) * Factorial(n - r);
            if (divisor == 0) return 0;
            return (includeRepetitions ? Factorial(n + r - 1) : Factorial(n)) / divisor;
        }
    }

    public static int Permutations(int n, int r, bool includeRepetitions = false)
    {
        if (includeRepetitions) return (int)Math.Floor(Math.Pow(n, r));
        int divisor = Factorial(n - r);
        return divisor == 0 ? 0 : Factorial(n) / divisor;
    }

    /// <summary>Floor modulo: the result has the sign of <paramref name="b"/> (-7 mod 3 is 2).</summary>
    public static int Modulo(int a, int b)
    {
        if (b == 0) throw new ArgumentOutOfRangeException(nameof(b), 0, "Cannot be zero.");
        return a - b * (int)MathF.Floor((float)a / b);
    }

    public static float Modulo(float a, float b)
    {
        if (EqualTo(b, 0)) throw new ArgumentOutOfRangeException(nameof(b), b, "Cannot be zero.");
        return a - MathF.Floor(a / b) * b;
    }

    /// <summary>Wraps into [min, max] with both ends in the range (max - min + 1 values).</summary>
    public static int Wrap(int i, int min, int max)
    {
        if (min > max) throw new ArgumentException("min is greater than max.", nameof(min));
        if (min == max) return max;
        return min + Modulo(i - min, max - min + 1);
    }

    /// <summary>The same rule as the int wrap: the period is max - min + 1.</summary>
    public static float Wrap(float f, float min, float max)
    {
        if (min > max) throw new ArgumentException("min is greater than max.", nameof(min));
        if (EqualTo(min, max)) return min;
        return min + Modulo(f - min, max - min + 1);
    }

    /// <summary>Edit distance with unit costs for insertion, deletion and substitution.</summary>
    public static int LevenshteinDistance(string str, string value)
    {
        str ??= "";
        value ??= "";
        if (str.Length == 0) return value.Length;
        if (value.Length == 0) return str.Length;
        var prev = new int[value.Length + 1];
        var cur = new int[value.Length + 1];
        for (int j = 0; j <= value.Length; j++) prev[j] = j;
        for (int i = 1; i <= str.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= value.Length; j++)
            {
                int cost = str[i - 1] == value[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[value.Length];
    }

    public static Vector3 NearestPoint(Vector3 origin, Vector3[] points) => Extreme(origin, points, nearest: true);
    public static Vector3 FarthestPoint(Vector3 origin, Vector3[] points) => Extreme(origin, points, nearest: false);

    static Vector3 Extreme(Vector3 origin, Vector3[] points, bool nearest)
    {
        if (points == null) throw new ArgumentNullException(nameof(points), "Cannot be null.");
        if (points.Length == 0) throw new ArgumentException("Cannot be empty.", nameof(points));
        int best = 0;
        float bestDistance = Vector3.DistanceSquared(origin, points[0]);
        for (int i = 1; i < points.Length; i++)
        {
            float d = Vector3.DistanceSquared(origin, points[i]);
            if (nearest ? d < bestDistance : d > bestDistance) { best = i; bestDistance = d; }
        }
        return points[best];
    }

    /// <summary>The point of the line through start and end closest to <paramref name="point"/>; strict keeps it on the segment.</summary>
    public static Vector3 NearestPointOnALine(Vector3 start, Vector3 end, Vector3 point, bool strict = false)
    {
        var d = Vector3.Normalize(end - start);
        float t = Vector3.Dot(point - start, d) / Vector3.Dot(d, d);
        if (strict) t = Math.Clamp(t, 0, (end - start).Length());
        return start + d * t;
    }
}
