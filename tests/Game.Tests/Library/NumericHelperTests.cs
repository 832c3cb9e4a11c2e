/*
 * Checks EssMath, Spherical, EssRandom and DicePool against worked values and, for random draws,
 * against expected frequencies. EssRandom draws from one static source, so a test first seeds it
 * or puts a ScriptedRandom in its place, and Dispose seeds it again from the clock so that neither
 * carries over. Frequency tests use a fixed seed and accept a band around the expected count.
 */
using System.Numerics;
using Essentials;
using Essentials.ExtensionMethods;
using Game.Tests.Tooling;

namespace Game.Tests.Library;

public sealed class NumericHelperTests : IDisposable
{
    public void Dispose() => EssRandom.Seed(Environment.TickCount);

    /// <summary>
    /// The % operator takes the sign of the dividend, so -7 % 3 is -1 and adding the divisor gives
    /// 2. In the same way 7 and -3 leave 1, and 1 - 3 = -2.
    /// </summary>
    [Theory]
    [InlineData(-7, 3, 2)]     // floor modulo: the sign of the divisor
    [InlineData(7, 3, 1)]
    [InlineData(7, -3, -2)]
    [InlineData(-7, -3, -1)]
    [InlineData(-3, 3, 0)]
    public void Modulo_is_floor_modulo(int a, int b, int expected)
    {
        Assert.Equal(expected, EssMath.Modulo(a, b));
        // The cast selects the float overload, which must agree with the integer one.
        Assert.Equal(expected, EssMath.Modulo((float)a, b));
    }

    [Fact]
    public void Modulo_by_zero_is_refused_with_the_argument()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => EssMath.Modulo(5, 0));
        // ActualValue is a boxed object, so it is cast back to int for the comparison.
        Assert.Equal(("b", 0), (e.ParamName, (int)e.ActualValue!));
        Assert.StartsWith("Cannot be zero.", e.Message);
    }

    /// <summary>
    /// The period is max - min + 1. For -5 to 5 it is 11, so -12 becomes -1; for 0 to 360 it is
    /// 361, so 360 stays and 361 goes to 0. With equal ends the period is 1 and the result is that
    /// one value.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 9, 9)]
    [InlineData(10, 0, 9, 0)]
    [InlineData(7, 3, 3, 3)]
    [InlineData(25, 0, 9, 5)]
    [InlineData(360, 0, 360, 360)]   // both ends are in the range
    [InlineData(361, 0, 360, 0)]
    [InlineData(-12, -5, 5, -1)]
    public void Wrap_keeps_both_ends_in_the_range(int i, int min, int max, int expected)
    {
        Assert.Equal(expected, EssMath.Wrap(i, min, max));
        Assert.Equal(expected, i.Wrap(min, max));
    }

    /// <summary>
    /// From 0 to 9 the period is 10, so 10.5 becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 9f, 9f)]
    [InlineData(10.5f, 0f, 9f, 0.5f)]   // the period is max - min + 1
    [InlineData(4f, 2f, 2f, 2f)]
    public void Float_wrap_uses_the_same_period(float f, float min, float max, float expected)
        => Assert.Equal(expected, EssMath.Wrap(f, min, max), 4);

    [Fact]
    public void Wrap_refuses_a_minimum_above_the_maximum()
        => Assert.Equal("min", Assert.Throws<ArgumentException>(() => EssMath.Wrap(1, 5, 4)).ParamName);

    /// <summary>
    /// For 5 and 2 without repeats there are 5 * 4 = 20 ordered picks and half as many unordered
    /// ones. With repeats it is 5 * 5 = 25 and 6 * 5 / 2 = 15. Choosing nothing can be done in one
    /// way.
    /// </summary>
    [Theory]
    [InlineData(5, 2, false, 10, 20)]
    [InlineData(5, 2, true, 15, 25)]
    [InlineData(4, 4, false, 1, 24)]
    [InlineData(6, 0, false, 1, 1)]
    public void Combinations_and_permutations(int n, int r, bool repeats, int combinations, int permutations)
    {
        Assert.Equal(combinations, EssMath.Combinations(n, r, repeats));
        Assert.Equal(permutations, EssMath.Permutations(n, r, repeats));
    }

    /// <summary>
    /// Anything below 2 gives 1, negative numbers included. The true 13! is 6227020800, and less
    /// 4294967296 that leaves 1932053504; the wrap is not reported as an error.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 120)]
    [InlineData(12, 479001600)]
    [InlineData(13, 1932053504)]   // 13! wraps in 32 bits
    public void Factorial_in_32_bit_integers(int i, int expected) => Assert.Equal(expected, EssMath.Factorial(i));

    /// <summary>
    /// Insertions, deletions and replacements cost 1 each. Swapping two neighbours is no edit of
    /// its own, so "ab" to "ba" costs 2.
    /// </summary>
    [Theory]
    [InlineData("kitten", "sitting", 3)]
    [InlineData("flaw", "lawn", 2)]
    [InlineData("", "abc", 3)]
    [InlineData("abc", "", 3)]
    [InlineData("same", "same", 0)]
    [InlineData("ab", "ba", 2)]
    public void Edit_distance(string a, string b, int expected)
    {
        Assert.Equal(expected, EssMath.LevenshteinDistance(a, b));
        Assert.Equal(expected, a.LevenshteinDistance(b));
    }

    [Fact]
    public void Nearest_and_farthest_points_take_the_first_of_equals_and_refuse_empty_lists()
    {
        // The first two points are both 2 from the origin and the last two both 5, so each search
        // meets a tie and must keep the earlier point.
        Vector3[] points = [new(0, 0, 2), new(2, 0, 0), new(0, 5, 0), new(-5, 0, 0)];
        Assert.Equal(points[0], EssMath.NearestPoint(Vector3.Zero, points));
        Assert.Equal(points[2], EssMath.FarthestPoint(Vector3.Zero, points));
        Assert.Equal("points", Assert.Throws<ArgumentNullException>(() => EssMath.NearestPoint(Vector3.Zero, null!)).ParamName);
        Assert.StartsWith("Cannot be empty.", Assert.Throws<ArgumentException>(() => EssMath.FarthestPoint(Vector3.Zero, [])).Message);
        // The point is dropped at a right angle onto the line along x, which leaves x = 2.
        Assert.Equal(new Vector3(2, 0, 0), EssMath.NearestPointOnALine(Vector3.Zero, new(4, 0, 0), new(2, 3, 0)));
        // The foot of this point is at x = 9, past the end; strict keeps the result within the
        // segment, at 4.
        Assert.Equal(new Vector3(4, 0, 0), EssMath.NearestPointOnALine(Vector3.Zero, new(4, 0, 0), new(9, 3, 0), strict: true));
    }

    /// <summary>
    /// The rows with negative x matter because a plain arctangent of z / x cannot tell a direction
    /// from its opposite.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-1f, 0.5f, 2f)]
    [InlineData(-3f, -2f, -1f)]
    [InlineData(0f, 1f, 1f)]      // x = 0 stands in as the smallest float
    [InlineData(2f, 0f, -4f)]
    public void Spherical_coordinates_round_trip(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);
        Spherical s = v;
        Vector3 back = s;
        Assert.True(Vector3.Distance(v, back) < 1e-4f, $"{v} came back as {back} via {s}");
        var doubled = s * 2;
        // Scaling acts on the radius only and leaves both angles alone.
        Assert.Equal((s.r * 2, s.e, s.p), (doubled.r, doubled.e, doubled.p));
        // Exact equality is fair here, as doubling and halving a float of this size loses nothing.
        Assert.True(doubled / 2 == s);
    }

    [Fact]
    public void Spherical_text_and_the_zero_vector()
    {
        Assert.Equal("Radius: 2 Elevation: 0.5 Polar: -1", new Spherical(2, 0.5f, -1).ToString());
        // The zero vector has no direction, so its elevation is not a number.
        Assert.True(float.IsNaN(Spherical.CartesianToSpherical(Vector3.Zero).e));
        // A Vector3 converts to Spherical implicitly, but a boxed one is another type and is never
        // equal.
        Assert.False(new Spherical(1, 0, 0).Equals((object)new Vector3(1, 0, 0)));
        // A polar angle of a quarter turn points along z. The float cosine of that angle is not
        // quite 0, hence the tolerant comparer.
        Assert.Equal(new Vector3(0, 0, 3), Spherical.SphericalToCartesian(3, 0, MathF.PI / 2), new ApproxVector());
    }

    sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and a constant is the simple way to
        /// hold to that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    // ---------------------------------------------------------------- random draws

    [Fact]
    public void Equal_ends_give_that_value_and_a_reversed_range_is_refused()
    {
        Assert.Equal(5, EssRandom.Range(5, 5));
        Assert.Equal(5f, EssRandom.Range(5f, 5f));
        Assert.Equal("min", Assert.Throws<ArgumentException>(() => EssRandom.Range(6, 5)).ParamName);
        Assert.StartsWith("min is greater than max.", Assert.Throws<ArgumentException>(() => EssRandom.Range(6f, 5f)).Message);
    }

    [Fact]
    public void The_float_range_includes_its_top()
    {
        // The highest value Random.Next can return, then the lowest. They are used up in this
        // order, so the first draw gives the top of the range and the second the bottom.
        new ScriptedRandom(int.MaxValue - 1, 0).Use();
        Assert.Equal(3f, EssRandom.Range(1f, 3f));
        Assert.Equal(1f, EssRandom.Range(1f, 3f));
    }

    [Fact]
    public void Chance_counts_both_ends_of_its_space()
    {
        EssRandom.Seed(21);
        const int n = 110_000;
        int hits = Enumerable.Range(0, n).Count(_ => EssRandom.Chance(0, 10));
        // Both ends count, so 0 to 10 has 11 values and 10,000 hits are expected. The margin of
        // 600 is about six standard deviations.
        Assert.InRange(hits, n / 11 - 600, n / 11 + 600);   // 1 in 11, not 1 in 10
        // A factor equal to the space covers all of it, so the draw cannot miss.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(EssRandom.Chance(10, 10)));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(EssRandom.Chance(100f, 100f)));
        Assert.StartsWith("Cannot less than zero.", Assert.Throws<ArgumentException>(() => EssRandom.Chance(0, -1)).Message);
        Assert.Equal("factor", Assert.Throws<ArgumentException>(() => EssRandom.Chance(11f, 10f)).ParamName);
    }

    [Fact]
    public void Weighted_choice_pads_missing_weights_with_zero_and_falls_back_to_the_last_choice()
    {
        EssRandom.Seed(4);
        string[] abc = ["a", "b", "c"];
        // Two weights for three choices: c is padded with 0, so only a has any weight. With all
        // weights at 0, as below, no choice is reached and the last one is returned.
        Assert.All(Enumerable.Range(0, 100), _ => Assert.Equal("a", EssRandom.WeightedChoice(abc, new[] { 1, 0 })));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.Equal("c", EssRandom.WeightedChoice(abc, new[] { 0, 0 })));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.Equal("c", EssRandom.WeightedChoice(abc, new[] { 0f, 0f, 0f })));
        // b holds 3 of 4 parts, so about 6000 of 8000 draws are expected.
        int bs = Enumerable.Range(0, 8000).Count(_ => EssRandom.WeightedChoice(abc, new[] { 1, 3 }) == "b");
        Assert.InRange(bs, 5700, 6300);
        // The top of the float draw lands past every weight: the last choice.
        new ScriptedRandom(int.MaxValue - 1).Use();
        Assert.Equal("c", EssRandom.WeightedChoice(abc, new[] { 1f, 1f, 1f }));
    }

    [Theory]
    [InlineData(true, false, false, "choices", "Cannot be null.")]
    [InlineData(false, true, false, "weights", "Cannot be null.")]
    [InlineData(false, false, true, "choices", "choices length is less than weights length.")]
    public void Weighted_choice_refuses_bad_lists(bool noChoices, bool noWeights, bool tooManyWeights, string param, string message)
    {
        string[]? choices = noChoices ? null : ["a", "b"];
        // Three weights for two choices is the error; fewer weights than choices would be padded
        // with zeros.
        int[]? weights = noWeights ? null : tooManyWeights ? [1, 2, 3] : [1, 2];
        var e = Assert.ThrowsAny<ArgumentException>(() => EssRandom.WeightedChoice(choices!, weights!));
        Assert.Equal(param, e.ParamName);
        Assert.StartsWith(message, e.Message);
        Assert.StartsWith("Cannot be empty.", Assert.Throws<ArgumentException>(() => EssRandom.WeightedChoice(Array.Empty<string>(), new[] { 1 })).Message);
        Assert.StartsWith("Cannot be empty.", Assert.Throws<ArgumentException>(() => EssRandom.Choice(Array.Empty<int>())).Message);
    }

    // ---------------------------------------------------------------- dice

    [Fact]
    public void A_pool_of_unusual_dice_is_custom_and_its_statistics_follow_the_roll()
    {
        EssRandom.Seed(8);
        // The constructor already rolls, so the results can be read without a call to Reroll.
        // Seven faces match no named type, hence Custom.
        var pool = new DicePool(3, 7);
        Assert.Equal(DicePool.DiceType.Custom, pool.Type);
        Assert.Equal("3D7", pool.ToString());
        var rolls = pool.Rolls;
        Assert.Equal(3, rolls.Length);
        Assert.All(rolls, r => Assert.InRange(r, 1, 7));
        Assert.Equal((rolls.Max(), rolls.Min(), rolls.Sum(), (float)rolls.Average()), (pool.HighestRoll, pool.LowestRoll, pool.TotalRoll, pool.AverageRoll));

        // The type follows the number of faces, so setting 20 turns the custom pool into a D20.
        pool.Faces = 20;
        Assert.Equal(DicePool.DiceType.D20, pool.Type);
        pool.Size = 5;
        Assert.Equal(3, pool.Rolls.Length);   // a new size waits for the next roll
        pool.Reroll();
        Assert.Equal(5, pool.Rolls.Length);
        // Without dice there is no highest roll, and the answer is 0 instead of an exception.
        Assert.Equal(0, new DicePool(0, DicePool.DiceType.D6).HighestRoll);
    }

    [Fact]
    public void Many_rolls_of_a_d6_average_three_and_a_half()
    {
        EssRandom.Seed(13);
        var pool = new DicePool(10_000, DicePool.DiceType.D6);
        // The mean of one die is 3.5. Over 10,000 rolls the standard error is about 0.017, so the
        // band is roughly three of those to either side.
        Assert.InRange(pool.AverageRoll, 3.45f, 3.55f);
        Assert.Equal((6, 1), (pool.HighestRoll, pool.LowestRoll));
    }
}
