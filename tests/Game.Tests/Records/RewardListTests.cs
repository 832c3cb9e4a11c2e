/*
 * Checks how RewardList.FromRewardObject turns a JSON object, with one property per reward tier,
 * into a sorted list of containers. Tiers are sorted by where their name stands in the order
 * array, and by name where that ties. The input may be an object or text that holds one; anything
 * else gives null.
 */
using System.Text.Json;

namespace Game.Tests.Records;

public class RewardListTests
{
    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it does not depend on the document's
    /// lifetime.
    /// </summary>
    static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();
    /// <summary>
    /// The Order numbers fall as the position rises (99, 98, ...), so code that sorted by them
    /// would return the tiers reversed and fail.
    /// </summary>
    static RewardOrder[] Order(params string[] names) => names.Select((n, i) => new RewardOrder { Name = n, Order = 99 - i }).ToArray();
    static string[] Names(List<RewardContainer>? list) => list!.Select(c => c.Name!).ToArray();

    const string TwoTiers = """{"B":[{"Code":"gc","Qty":"100"}],"A":[{"code":"x","CodeGroup":"g","Qty":1},{"Code":"y","Qty":2}]}""";

    [Theory]
    [InlineData(new[] { "B", "A" }, new[] { "B", "A" })]
    [InlineData(new[] { "B" }, new[] { "A", "B" })]          // A is not in the order: position -1, first
    [InlineData(new string[0], new[] { "A", "B" })]
    [InlineData(new[] { "A", "B", "C" }, new[] { "A", "B" })]
    public void TiersFollowTheOrderNamesNotTheOrderNumbers(string[] order, string[] expected)
        => Assert.Equal(expected, Names(RewardList.FromRewardObject(Json(TwoTiers), Order(order))));

    [Fact]
    public void UnorderedTiersKeepNameOrderInFront()
    {
        // Z, C and A all get position -1 and so fall back to name order, ahead of M at position 0.
        var list = RewardList.FromRewardObject(Json("""{"Z":[],"C":[],"M":[],"A":[]}"""), Order("M"));
        Assert.Equal(new[] { "A", "C", "Z", "M" }, Names(list));
    }

    [Fact]
    public void ItemLinesAreReadWithTheRecordRules()
    {
        var list = RewardList.FromRewardObject(Json(TwoTiers), null)!;
        var a = list[0].Rewards!;
        Assert.Equal(2, a.Length);
        Assert.Equal(("x", "g", 1), (a[0].Code, a[0].CodeGroup, a[0].Qty));
        Assert.Equal(100, list[1].Rewards![0].Qty);
    }

    [Fact]
    public void RewardObjectSentAsTextIsReadToo()
    {
        // Serializing a string gives a JSON string literal, so the reward object has to be parsed
        // a second time out of that text.
        var wrapped = Json(JsonSerializer.Serialize(TwoTiers));
        Assert.Equal(new[] { "B", "A" }, Names(RewardList.FromRewardObject(wrapped, Order("B", "A"))));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("\"\"")]
    [InlineData("[1,2]")]        // not an object: logged, no list
    [InlineData("\"{broken\"")]
    public void NoListWithoutARewardObject(string? json)
    {
        Engine.Log.ToConsole = false;
        Assert.Null(RewardList.FromRewardObject(json == null ? null : Json(json), Order("A")));
    }

    [Fact]
    public void ATierThatIsNotAnItemListIsEmptyNotFatal()
    {
        Engine.Log.ToConsole = false;
        // A null order list sorts by name, which is why index 0 is the faulty tier A and index 1
        // is B.
        var list = RewardList.FromRewardObject(Json("""{"A":5,"B":[{"Code":"c"}]}"""), null)!;
        Assert.Empty(list[0].Rewards!);
        Assert.Single(list[1].Rewards!);
    }

    [Fact]
    public void RewardReplyReadsTheAnyValueMember()
    {
        // A stands first in RewardDetails but has the higher Order number, so the expected A, B
        // shows that position decides.
        var reply = RecordJson.Read<RewardObject>($$"""{"Reward":{{TwoTiers}},"RewardDetails":[{"Name":"A","Order":2},{"Name":"B","Order":1}]}""");
        Assert.Equal(new[] { "A", "B" }, Names(RewardList.FromRewardObject(reply.Reward, reply.RewardDetails)));
        Assert.Null(RecordJson.Read<RewardObject>("{}").Reward);
    }
}
