using VORNClassification;

namespace Game.Tests.Betting;

public sealed class FightBrowserRulesTests
{
    [Theory]
    [InlineData("Quick Fight", CategoryState.QuickFight)]
    [InlineData("Derby", CategoryState.Derby)]
    [InlineData("Events", CategoryState.Events)]
    [InlineData("Mystery Cup", CategoryState.None)]
    [InlineData("3", CategoryState.None)]
    [InlineData("", CategoryState.None)]
    public void A_tracker_category_text_that_names_no_category_is_None(string text, CategoryState expected)
        => Assert.Equal(expected, FightTracker.ReadCategory(text));

    [Fact]
    public void Stat_bars_run_from_a_tenth_to_full_and_all_equal_stats_give_full_bars()
    {
        int[] all = [10, 20, 30, 40, 50, 15, 25, 35, 45, 12];
        Assert.Equal(1f, FightView.SliderValue(50, all), 4);
        Assert.InRange(FightView.SliderValue(10, all), 0.09f, 0.11f);
        int[] same = Enumerable.Repeat(10, 10).ToArray();
        Assert.Equal(1f, FightView.SliderValue(10, same));
    }

    [Fact]
    public void A_group_ends_its_duration_times_half_its_entries_after_its_first_match()
    {
        var g = new FightTracker(new EventFightTracker
        {
            EventID = "e", MatchStartDate = "2026-05-01T14:00:00", MatchDuration = 10, EntryCount = 9, Category = "Derby",
            EventMatches = [new GFMatch { MatchID = "m1", MatchNumber = 1 }],
        });
        Assert.Equal(new DateTime(2026, 5, 1, 14, 40, 0), g.EndTime);
        Assert.False(g.isQueued);
        Assert.Equal("m1", Assert.Single(g.Matches).MatchID);
    }
}
