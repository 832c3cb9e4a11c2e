/*
 * Pins down how farm addresses are put together and when a server reply is turned into a typed
 * record. The address cases compare the whole string, so order, separators and encoding are
 * checked at once; the reply cases feed raw JSON to ParseDataWithFallback and expect null unless
 * the server reported success.
 */
using Talonvale.Farm;

namespace Game.Tests.Farm;

/// <summary>The one builder of farm addresses: token first, keys in the order given, every key and value percent-encoded.</summary>
public class FarmUrlTests
{
    const string Base = "http://farm.test/";

    /// <summary>
    /// Percent-encoding turns "a&amp;b=c d+e" into a%26b%3Dc%20d%2Be: a space is written %20 and
    /// not +, and a real + becomes %2B.
    /// </summary>
    [Theory]
    [InlineData("plain", "tok", new[] { "bid", "b1" }, "http://farm.test/api/x?token=tok&bid=b1")]
    [InlineData("no keys", "tok", new string[0], "http://farm.test/api/x?token=tok")]
    [InlineData("empty value keeps its key", "tok", new[] { "bloodlineId", "" }, "http://farm.test/api/x?token=tok&bloodlineId=")]
    [InlineData("separators in a value", "tok", new[] { "id", "a&b=c d+e" }, "http://farm.test/api/x?token=tok&id=a%26b%3Dc%20d%2Be")]
    [InlineData("a value cannot add a key", "tok", new[] { "id", "x&token=stolen" }, "http://farm.test/api/x?token=tok&id=x%26token%3Dstolen")]
    [InlineData("separators in the token", "t&k=1 +/", new[] { "id", "1" }, "http://farm.test/api/x?token=t%26k%3D1%20%2B%2F&id=1")]
    [InlineData("a key is encoded too", "tok", new[] { "a b&", "1" }, "http://farm.test/api/x?token=tok&a%20b%26=1")]
    [InlineData("non-ASCII as UTF-8", "tok", new[] { "name", "Ñandú" }, "http://farm.test/api/x?token=tok&name=%C3%91and%C3%BA")]
    [InlineData("order kept", "tok", new[] { "conditionId", "c1", "roosterId", "r1" }, "http://farm.test/api/x?token=tok&conditionId=c1&roosterId=r1")]
    public void Addresses_are_built_with_every_key_and_value_encoded(string why, string token, string[] pairs, string expected)
    {
        // Attribute arguments cannot hold tuples, so keys and values come in one flat array and
        // are paired here; an empty array gives no pairs and no trailing &.
        var keys = Enumerable.Range(0, pairs.Length / 2).Select(i => (pairs[2 * i], (string?)pairs[2 * i + 1])).ToArray();
        _ = why;   // names the case in the test list
        Assert.Equal(expected, FarmAPIHandler.BuildUri(Base, token, "api/x", keys));
    }

    /// <summary>
    /// The key stays in the address with nothing after the equals sign.
    /// </summary>
    [Fact]
    public void A_null_value_or_token_is_sent_empty()
        => Assert.Equal("http://farm.test/p?token=&k=", FarmAPIHandler.BuildUri(Base, null!, "p", ("k", null)));
}

/// <summary>The appraisal's second reading: the typed record only for a reply the server carried out.</summary>
public class FarmReplyFallbackTests
{
    /// <summary>
    /// Data alone is not enough: the second reply carries it with Success false and still gives
    /// null, as does the third, where Success is missing.
    /// </summary>
    [Theory]
    [InlineData("""{"Success":true,"Data":{"AppraiseCount":2,"Session":{"s1":3}}}""", true)]
    [InlineData("""{"Success":false,"Message":"Not enough crowns","Data":{"AppraiseCount":2}}""", false)]
    [InlineData("""{"Message":"no Success at all"}""", false)]
    public void The_typed_record_comes_only_with_success(string body, bool typed)
    {
        var reply = FWebRequest.ParseDataWithFallback<Talonvale.Farm.JSONContainers.XFarmResponse<Talonvale.Farm.JSONContainers.XFarmBrooderReturn>>(body, false);
        Assert.Equal(typed, reply != null);
        if (typed) Assert.Equal((2, 3), (reply!.Data!.AppraiseCount, reply.Data.Session!.s1));
    }
}
