namespace Game.Tests.Betting;

public class OddsTests
{
    static EventBetSetting Setting(float? multiplier, float house = 0.05f)
        => new() { EventID = "ev-1", EventMaxBetAmount = 10_000, PrebetMultiplier = multiplier, InviMeronPrebet = 500, InviWalaPrebet = 500, HouseCut = house };

    // Maximum 10,000, hidden pre-bets 500 a side, house cut 5 %, totals 2,000 on meron and 1,000 on wala.
    public static TheoryData<float?, float, float> WorkedRows => new()
    {
        { 0.1f, 2.85f, 5.7f },     // pool 5,700 over the totals alone
        { null, 0.32f, 0.35f },    // no multiplier in the pool, but both denominators still add the maximum
        { 1.5f, 2.69f, 2.94f },    // pool 32,300 over maximum + totals
        { 1f, 1.9f, 2.07f },       // exactly 1 keeps the maximum in the denominators
        { 0.999f, 11.39f, 22.78f }, // just below 1 drops it
    };

    [Theory]
    [MemberData(nameof(WorkedRows))]
    public void Odds_follow_the_pool_the_house_cut_and_the_prebets(float? multiplier, float meron, float wala)
        => Assert.Equal((meron, wala), FightController.Odds(Setting(multiplier), 2000, 1000));

    [Fact]
    public void A_house_cut_of_one_leaves_no_pool()
        => Assert.Equal((0f, 0f), FightController.Odds(Setting(0.1f, house: 1f), 2000, 1000));

    [Fact]
    public void A_side_with_nothing_to_divide_by_has_no_odds_and_pays_nothing()
    {
        var (meron, wala) = FightController.Odds(Setting(0.1f), 0, 1000);
        Assert.True(float.IsNaN(meron));
        // The pre-bets still fill the pool: (500 + 1,000) + (500 + 2,000) = 4,000, less 5 %, over wala's 1,000.
        Assert.Equal(3.8f, wala);
        Assert.Equal("\u2014", FightController.OddsText(meron));
        Assert.Equal(0, MatchSelector.NetPayout(meron, 500));
    }

    [Theory]
    [InlineData(2.85f, "285")]
    [InlineData(1.234f, "124")]   // rounded up
    [InlineData(0f, "0")]
    public void Odds_show_as_hundredths_rounded_up(float ratio, string text) => Assert.Equal(text, FightController.OddsText(ratio));

    [Fact]
    public void A_net_payout_is_truncated_in_single_precision()
        => Assert.Equal(1994, MatchSelector.NetPayout(2.85f, 700));   // 2.85f × 700 is 1994.9999
}
