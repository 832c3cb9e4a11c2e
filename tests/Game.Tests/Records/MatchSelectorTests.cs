/*
 * Checks the view of a match that the betting screens use: how it is built from a GFMatch and how
 * later bet updates change it. Match supplies a finished match with a stake on Wala only.
 * MatchUpdate takes another MatchSelector as the carrier of new totals, and its userBet flag
 * decides whether the stakes are copied too; net payouts are then worked out from the stakes and
 * ratios, and onUpdate is raised.
 */
namespace Game.Tests.Records;

public class MatchSelectorTests
{
    static GFMatch Match() => RecordJson.Read<GFMatch>("""
        {"EventId":"e","MatchId":"m1","MatchName":"Main","MatchNo":4,"MatchWinner":"meron","StartTime":"2026-05-01T10:00:00",
         "Duration":15,"CreatedAt":"c","UpdatedAt":"u","Meron":{"Id":"a"},"Wala":{"Id":"b"},"WalaBet":200,"MeronResult":50,
         "IsPlayerRewardDouble":true,"CanClaim":true}
        """);

    [Fact]
    public void BuiltFromAMatchRecord()
    {
        var ms = new MatchSelector(Match());
        Assert.Equal(("e", "m1", "Main", 4, "meron"), (ms.EventID, ms.MatchID, ms.MatchName, ms.MatchNumber, ms.Winner));
        Assert.Equal(("c", "u"), (ms.DateCreated, ms.DateModified));
        Assert.Equal(("a", "b"), (ms.MeronInformation!.Id, ms.WalaInformation!.Id));
        Assert.Equal("15", ms.Duration);
        Assert.Equal(new DateTime(2026, 5, 1, 10, 0, 0), ms.StartDate);
        // Duration counts minutes and is added to the start time: 10:00 plus 15 gives 10:15.
        Assert.Equal(new DateTime(2026, 5, 1, 10, 15, 0), ms.MatchStart);
        // Amounts absent from the record become 0 here, although GFMatch holds them as null; the
        // 200 on Wala alone is enough for hasBet.
        Assert.Equal((0, 200, 50, 0), (ms.MeronBetAmount, ms.WalaBetAmount, ms.MeronPayout, ms.WalaPayout));
        Assert.True(ms.hasBet);
        Assert.Equal((0f, 0f), (ms.MeronRatio, ms.WalaRatio));
        Assert.True(ms.usedSilverTicket);
        Assert.True(ms.canClaimReward);
        Assert.False(ms.isRewardClaim);
    }

    [Fact]
    public void MatchWithoutStakesHasNoBetAndAMissingStartDoesNotThrow()
    {
        // With no start text the start is DateTime.MinValue, and taking 5 minutes off that would
        // throw out of range, so MatchStart has to stay at the minimum.
        var ms = new MatchSelector(new GFMatch { Duration = -5 });
        Assert.False(ms.hasBet);
        Assert.Equal(DateTime.MinValue, ms.MatchStart);
        Assert.Equal("", ms.MatchID);
    }

    [Fact]
    public void OwnBetUpdateTakesStakesAndPaysInSinglePrecision()
    {
        var ms = new MatchSelector(Match()) { MeronRatio = 0.7f, WalaRatio = 1.9f };
        object? sender = null;
        ms.onUpdate += (s, _) => sender = s;
        ms.MatchUpdate(new MatchSelector { MeronBetAmount = 10, WalaBetAmount = 333, MeronTotalBets = 900, WalaTotalBets = 1200 }, userBet: true);
        Assert.Equal((10, 333), (ms.MeronBetAmount, ms.WalaBetAmount));
        Assert.Equal(7, ms.MeronNetPayout);      // 0.7f x 10 is 7 in float; in double it would truncate to 6
        // The fraction is dropped, not rounded: 1.9 x 333 is 632.7 and pays 632.
        Assert.Equal(632, ms.WalaNetPayout);
        Assert.Equal((900, 1200), (ms.MeronTotalBets, ms.WalaTotalBets));
        Assert.Same(ms, sender);
    }

    [Fact]
    public void OthersBetUpdateKeepsOwnStakes()
    {
        var ms = new MatchSelector(Match()) { WalaRatio = 2f };
        // The carrier's 999 stakes must be ignored, while its totals are still taken over. The
        // payout is then 2 x the kept 200 = 400.
        ms.MatchUpdate(new MatchSelector { MeronBetAmount = 999, WalaBetAmount = 999, MeronTotalBets = 5, WalaTotalBets = 6 }, userBet: false);
        Assert.Equal((0, 200), (ms.MeronBetAmount, ms.WalaBetAmount));
        Assert.Equal(400, ms.WalaNetPayout);
        Assert.Equal((5, 6), (ms.MeronTotalBets, ms.WalaTotalBets));
        Assert.True(ms.hasBet);
    }

    [Fact]
    public void PayoutReplyReads()
    {
        var p = RecordJson.Read<MatchPayout>("""{"MeronBet":"10","WalaResult":25,"Result":"won","MatchWinner":"wala"}""");
        Assert.Equal((10, 25, "won", "wala"), (p.MeronBet, p.WalaResult, p.Result, p.MatchWinner));
    }
}
