/*
 * Pins how match and betting records are filled from server JSON whose keys often differ from the
 * member names. Each test feeds a small literal through RecordJson.Read, which ignores key case
 * and accepts numbers sent as text, then checks the members. Several members carry state of their
 * own: two match id keys share one value, and the start time is converted from its text on reading
 * and then kept.
 */
using System.Text.Json;

namespace Game.Tests.Records;

public class MatchRecordTests
{
    [Fact]
    public void WireKeysFillTheRenamedMembers()
    {
        const string json = """
            {"EventId":"e1","MatchNo":"7","MatchName":"M","StartTime":"2026-03-01T10:00:00","Duration":15,
             "CreatedAt":"c","UpdatedAt":"u","MatchWinner":"wala","Meron":{"Id":"m","A":1},"Wala":{"Id":"w"},
             "first_rooster_id":"m","second_rooster_id":"w","MeronBet":100,"CanClaim":true}
            """;
        var m = RecordJson.Read<GFMatch>(json);
        Assert.Equal("e1", m.EventID);
        Assert.Equal(7, m.MatchNumber);
        Assert.Equal("2026-03-01T10:00:00", m.DateStart);
        Assert.Equal(15, m.Duration);
        Assert.Equal(("c", "u"), (m.CreatedDate, m.ModifiedDate));
        Assert.Equal("m", m.Meron!.Id);
        Assert.Equal("w", m.Wala!.Id);
        Assert.Equal("m", m.FirstRoosterID);
        // Both spellings of the first rooster's id must answer with the value that came in under
        // first_rooster_id.
        Assert.Equal("m", m.First_RoosterId);
        Assert.Equal("w", m.SecondRoosterID);
        Assert.Equal(100, m.MeronBet);
        // A stake or result that was not sent stays null, which keeps "no bet known" distinct from
        // a bet of 0.
        Assert.Null(m.WalaBet);
        Assert.Null(m.MeronResult);
        Assert.True(m.CanClaim);
        Assert.Equal(new DateTime(2026, 3, 1, 10, 0, 0), m.DateStartValue);
    }

    /// <summary>
    /// The serializer sets members in the order the keys appear in the text, so with both keys
    /// present the last one overwrites the shared value. A missing key and an explicit null both
    /// end as an empty string, so callers can use the id without a null check.
    /// </summary>
    [Theory]
    [InlineData("""{"MatchId":"a"}""", "a")]
    [InlineData("""{"EventMatchID":"b"}""", "b")]
    [InlineData("""{"MatchId":"a","EventMatchID":"b"}""", "b")]   // the later key wins
    [InlineData("""{"EventMatchID":"b","MatchId":"a"}""", "a")]
    [InlineData("""{}""", "")]
    [InlineData("""{"MatchId":null}""", "")]
    public void BothMatchIdKeysShareOneValue(string json, string id)
    {
        var m = RecordJson.Read<GFMatch>(json);
        Assert.Equal(id, m.MatchID);
        Assert.Equal(id, m.EventMatchID);
    }

    [Fact]
    public void NewMatchHasEmptyIdsAndNoStartTime()
    {
        var m = new GFMatch();
        Assert.Equal(("", "", ""), (m.MatchID, m.FirstRoosterID, m.SecondRoosterID));
        Assert.Equal(DateTime.MinValue, m.DateStartValue);
    }

    [Fact]
    public void StartTimeIsParsedOnceAndKept()
    {
        var m = new GFMatch { DateStart = "2026-01-02 03:04:05" };
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), m.DateStartValue);
        // The first successful read of DateStartValue fixes the result, so a later change of
        // DateStart no longer reaches it. Code that reuses a match object for another start time
        // would keep seeing the old one.
        m.DateStart = "2030-01-01 00:00:00";
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), m.DateStartValue);
    }

    /// <summary>
    /// A failed conversion gives DateTime.MinValue but is not remembered, so the next read tries
    /// the text again and picks up a corrected date.
    /// </summary>
    [Fact]
    public void UnreadableStartTimeGivesTheSmallestDateWithoutThrowing()
    {
        var m = new GFMatch { DateStart = "not a date" };
        Assert.Equal(DateTime.MinValue, m.DateStartValue);
        m.DateStart = "2026-01-02T00:00:00";
        Assert.Equal(new DateTime(2026, 1, 2), m.DateStartValue);   // not cached while unconverted
    }

    [Fact]
    public void BetSettingsReadTheirWireKeysAndKeepAbsentOptionalsApart()
    {
        // InviMeronPrebet is left out and HouseCut is sent as null; both must read as null and not
        // as 0.
        var s = RecordJson.Read<EventBetSetting>("""{"EventId":"e","EventMax":"5000","Multiplier":0.5,"invisiblewala":"12.5","HouseCut":null}""");
        Assert.Equal("e", s.EventID);
        Assert.Equal(5000, s.EventMaxBetAmount);
        Assert.Equal(0.5f, s.PrebetMultiplier);
        Assert.Null(s.InviMeronPrebet);
        Assert.Equal(12.5f, s.InviWalaPrebet);
        Assert.Null(s.HouseCut);
    }

    [Fact]
    public void OtherRecordsReadTheirKeys()
    {
        var pair = RecordJson.Read<GFMatchRooster>("""{"Meron":{"Id":"a"},"Wala":{"Id":"b"}}""");
        Assert.Equal(("a", "b"), (pair.MeronDetails!.Id, pair.WalaDetails!.Id));

        var teepee = RecordJson.Read<TeepeeGameFowl>("""{"Id":"t1","Rooster":{"BuildingId":"t1"},"IsDead":true,"Hunger":{"Feeds":"1.5","TotalHungerTime":60}}""");
        // The same id arrives on the building and inside its rooster, and the two must agree.
        Assert.Equal(teepee.Id, teepee.Rooster!.BuildingId);
        Assert.True(teepee.IsDead);
        Assert.Equal(1.5f, teepee.Hunger!.Feeds);

        var history = RecordJson.Read<PlayerHistory>("""{"MatchId":"m","MeronOdds":"1.9","WalaBet":20,"MatchNo":"12"}""");
        Assert.Equal(1.9f, history.MeronOdds);
        Assert.Equal(20, history.WalaBet);
        // In the history record MatchNo stays text, unlike GFMatch, where the same key fills an
        // int.
        Assert.Equal("12", history.MatchNo);

        var tote = RecordJson.Read<GFRoosterToteBox>("""{"Agility":"B","GeneticLevel":"3"}""");
        Assert.Equal(("B", 3), (tote.Agility, tote.GeneticLevel));
    }
}
