using System.Text.Json;

namespace Game.Tests.Records;

public class GameFowlTests
{
    /// <summary>
    /// Arguments go in the order A, S, T, I, G; all are ints, so a swapped pair compiles and only
    /// shows up as wrong figures.
    /// </summary>
    static GameFowl Fowl(int a, int s, int t, int i, int g) => new() { A = a, S = s, T = t, I = i, G = g };

    [Fact]
    public void AllTensGiveTheWorkedSinglePrecisionValues()
    {
        var f = Fowl(10, 10, 10, 10, 10);
        Assert.Equal(4.8f, f.Initiative);
        Assert.Equal(20f, f.Morale);
        Assert.Equal(8.2f, f.Power);
        Assert.Equal(6f, f.Speed);
        Assert.Equal(32f, f.Accuracy);
        Assert.Equal(9f, f.Defense);
        Assert.Equal(30f, f.Health);
        Assert.Equal(8.2f, f.MinDamage);
        Assert.Equal(13.2f, f.MaxDamage);
        Assert.Equal(9f, f.Cutting);
    }

    [Fact]
    public void ValuesAreSinglePrecisionNotDoubleRounded()
    {
        // (1 + 2) x 0.19 + 1 is 1.5699999f in float steps; a double computation would give 1.57f.
        var f = Fowl(1, 13, 4, 9, 2);
        Assert.Equal(1.5699999f, f.Initiative);
        Assert.NotEqual(1.57f, f.Initiative);
        Assert.Equal(11f, f.Morale);
        Assert.Equal(9.6399994f, f.Power);
        Assert.Equal(24.4f, f.Accuracy);
        Assert.Equal(5.4f, f.Defense);     // min(A, I) = A
        Assert.Equal(18f, f.Health);
        Assert.Equal(1.35f, f.Cutting);
    }

    /// <summary>
    /// A = 0 overrides the formulas, so even MaxDamage loses its flat 5. Health still gives 10 + 2
    /// x 7 = 24 and Morale 6 + 4 = 10, while Power matches the all-tens bird because S is 10 in
    /// both.
    /// </summary>
    [Fact]
    public void ZeroAgilityZeroesTheAgilityStatsButNotHealthOrMorale()
    {
        var f = Fowl(0, 10, 7, 4, 6);
        Assert.All(new[] { f.Initiative, f.Speed, f.Accuracy, f.Defense, f.MinDamage, f.MaxDamage, f.Cutting },
            v => Assert.Equal(0f, v));
        Assert.Equal(24f, f.Health);
        Assert.Equal(10f, f.Morale);
        Assert.Equal(8.2f, f.Power);
    }

    /// <summary>
    /// MaxDamage is MinDamage plus 5: 8.2 gives 13.2 for all tens, and 0 gives 5 here.
    /// </summary>
    [Fact]
    public void ZeroStrengthLeavesMaxDamageAtFive()
    {
        var f = Fowl(5, 0, 5, 5, 5);
        Assert.Equal(0f, f.Power);
        Assert.Equal(0f, f.MinDamage);
        Assert.Equal(5f, f.MaxDamage);
    }

    [Theory]
    [InlineData(0, 5, 0f)]   // no gameness: no morale, whatever the intellect
    [InlineData(5, 0, 5f)]
    [InlineData(3, 4, 7f)]
    public void MoraleIsGamenessPlusIntellect(int g, int i, float morale)
        => Assert.Equal(morale, Fowl(1, 1, 1, i, g).Morale);

    [Fact]
    public void StatsFollowTheCurrentStatsOnEveryRead()
    {
        var f = Fowl(10, 10, 10, 10, 10);
        Assert.Equal(30f, f.Health);
        f.T = 20;
        Assert.Equal(50f, f.Health);
    }

    [Fact]
    public void ReadingIgnoresSentStatsAndWritingCarriesComputedOnes()
    {
        // Covers keys in another case, numbers sent as text, an unknown key, and derived stats
        // with false values (Initiative 99, health 1) that must lose to the computed 4.8 and 30.
        const string json = """
            {"Id":"r1","a":"10","S":10,"T":10,"i":10,"G":10,"IsVip":true,"Initiative":99,"health":1,"Weight":"2.5","BaseA":3,"Unknown":[1]}
            """;
        var f = RecordJson.Read<GameFowl>(json);
        Assert.Equal("r1", f.Id);
        Assert.Equal(10, f.A);
        Assert.True(f.BreederVIP);
        Assert.Equal(3, f.BaseA);
        Assert.Equal(2.5f, f.Weight);
        Assert.Equal(4.8f, f.Initiative);
        Assert.Equal(30f, f.Health);
        Assert.Null(f.Conditioning);

        using var written = JsonDocument.Parse(RecordJson.Write(f));
        var root = written.RootElement;
        Assert.Equal(4.8f, root.GetProperty("Initiative").GetSingle());
        Assert.Equal(13.2f, root.GetProperty("MaxDamage").GetSingle());
        Assert.True(root.GetProperty("IsVip").GetBoolean());
        // The flag goes out under its wire key IsVip only; writing the member name as well would
        // send it twice.
        Assert.False(root.TryGetProperty("BreederVIP", out _));
    }
}
