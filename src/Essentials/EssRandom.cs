namespace Essentials;

/// <summary>
/// Validated random draws over one shared uniform generator. The generator can be replaced or seeded, so a run of
/// the designers' simulators repeats exactly.
/// </summary>
public static class EssRandom
{
    static Random source = new();

    /// <summary>The generator every draw of the library takes its numbers from.</summary>
    public static Random Source
    {
        get => source;
        set => source = value ?? throw new ArgumentNullException(nameof(value), "Cannot be null.");
    }

    /// <summary>Replaces the generator with one started from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => source = new Random(seed);

    /// <summary>A uniform int in [min, max); min itself when both are equal.</summary>
    public static int Range(int min, int max)
    {
        if (min > max) throw new ArgumentException("min is greater than max.", nameof(min));
        return min == max ? min : source.Next(min, max);
    }

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (min > max) throw new ArgumentException("min is greater than max.", nameof(min));
        // Next() answers 0..int.MaxValue - 1, so the top of the range can be drawn.
        double u = source.Next() / (double)(int.MaxValue - 1);
        return (float)(min + (max - (double)min) * u);
    }

    /// <summary>True with probability (factor + 1) / (space + 1).</summary>
    public static bool Chance(int factor, int space)
    {
        if (space < 0) throw new ArgumentException("Cannot less than zero.", nameof(space));
        if (factor > space) throw new ArgumentException("factor is greater than space.", nameof(factor));
        return source.Next(0, space + 1) <= factor;
    }

    /// <summary>Draws r in [0, space] and answers r at or below factor.</summary>
    public static bool Chance(float factor, float space)
    {
        if (space < 0) throw new ArgumentException("Cannot less than zero.", nameof(space));
        if (factor > space) throw new ArgumentException("factor is greater than space.", nameof(factor));
        float r = Range(0f, space);
        return r < factor || EssMath.EqualTo(r, factor);
    }

    /// <summary>True one time in two.</summary>
    public static bool SplitChance() => source.Next(0, 2) == 0;

    public static T Choice<T>(T[] array)
    {
        if (array == null) throw new ArgumentNullException(nameof(array), "Cannot be null.");
        if (array.Length == 0) throw new ArgumentException("Cannot be empty.", nameof(array));
        return array[source.Next(0, array.Length)];
    }

    /// <summary>A choice picked with the chance of its weight; weights missing at the end count as 0.</summary>
    public static T WeightedChoice<T>(T[] choices, int[] weights)
    {
        var w = CheckWeights(choices, weights);
        return Walk(choices, w, Range(0, w.Sum()));
    }

    /// <summary>The same walk with float weights; the draw includes the sum itself, where the last choice is taken.</summary>
    public static T WeightedChoice<T>(T[] choices, float[] weights)
    {
        var w = CheckWeights(choices, weights);
        float sum = 0;
        foreach (float x in w) sum += x;
        return Walk(choices, w, Range(0f, sum));
    }

    /// <summary>The first choice whose weight is above what is left of the draw; the last when none is.</summary>
    static T Walk<T, TW>(T[] choices, TW[] weights, TW r) where TW : System.Numerics.INumber<TW>
    {
        for (int i = 0; i < choices.Length; i++)
        {
            if (r < weights[i]) return choices[i];
            r -= weights[i];
        }
        return choices[^1];
    }

    static TW[] CheckWeights<T, TW>(T[] choices, TW[] weights)
    {
        if (choices == null) throw new ArgumentNullException(nameof(choices), "Cannot be null.");
        if (weights == null) throw new ArgumentNullException(nameof(weights), "Cannot be null.");
        if (choices.Length == 0) throw new ArgumentException("Cannot be empty.", nameof(choices));
        if (weights.Length == 0) throw new ArgumentException("Cannot be empty.", nameof(weights));
        if (weights.Length > choices.Length) throw new ArgumentException("choices length is less than weights length.", nameof(choices));
        if (weights.Length == choices.Length) return weights;
        var padded = new TW[choices.Length];
        Array.Copy(weights, padded, weights.Length);
        return padded;
    }
}
