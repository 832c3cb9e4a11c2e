/*
 * Tests the match browser from its plain rules up to the running page. The rules for categories,
 * stat bars and fight groups are called directly, without a page. The paging tests give
 * BrowserInitialize a made-up list, step the host so the cards exist, then call LazyLoading once
 * for each further page. Server calls are marked unreachable there, so the cards can come only
 * from the supplied matches.
 */
using VORNClassification;

namespace Game.Tests.Betting;

public sealed class FightBrowserRulesTests
{
    /// <summary>
    /// The text "3" guards against reading by number: Enum.TryParse accepts numeric text, so a
    /// plain parse would turn it into a value instead of None.
    /// </summary>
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
        // The lowest stat in the list, 10, maps to about 0.1 and the highest, 50, to 1, so even
        // the weakest stat shows a sliver of bar.
        int[] all = [10, 20, 30, 40, 50, 15, 25, 35, 45, 12];
        Assert.Equal(1f, FightView.SliderValue(50, all), 4);
        Assert.InRange(FightView.SliderValue(10, all), 0.09f, 0.11f);
        // With equal stats the highest minus the lowest is 0, which leaves no range to scale by;
        // the bar must come out full rather than NaN.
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
        // Half of 9 entries counts as 4 whole matches. At 10 minutes each that is 40 minutes after
        // 14:00, where 4.5 would have given 14:45.
        Assert.Equal(new DateTime(2026, 5, 1, 14, 40, 0), g.EndTime);
        Assert.False(g.isQueued);
        Assert.Equal("m1", Assert.Single(g.Matches).MatchID);
    }

    [Fact]
    public void A_match_listed_twice_in_an_ongoing_fight_record_is_tracked_once_with_its_first_record()
    {
        var g = new FightTracker(new EventFightTracker
        {
            EventID = "e", Category = "Backyard",
            EventMatches = [new GFMatch { MatchID = "m2", MatchNumber = 2, MeronBet = 100 }, new GFMatch { MatchID = "m3", MatchNumber = 3 },
                new GFMatch { MatchID = "m2", MatchNumber = 2, MeronBet = 900 }],
        });
        Assert.Equal(["m2", "m3"], g.Matches.Select(m => m.MatchID));
        // The later m2 record, with a bet of 900, is dropped whole and does not overwrite the 100
        // already read.
        Assert.Equal(100, g.Matches[0].MeronBetAmount);
    }
}

/// <summary>The browser in the real main menu: hour groups, pages as the player scrolls, and the end of the list.</summary>
public sealed class FightBrowserPagingTests
{
    /// <summary>
    /// Spaces the matches 20 minutes apart from ten past the rig's hour, so each clock hour holds
    /// three and the group headings can be predicted.
    /// </summary>
    static List<MatchSelector> Matches(FightPageRig rig, int count) => Enumerable.Range(1, count).Select(i => new MatchSelector
    {
        EventID = "ev-1", MatchID = $"p{i}", MatchNumber = i, Duration = "10", StartDate = rig.Now,
        MatchStart = rig.Now.AddMinutes(10 + 20 * (i - 1)),
        MeronInformation = new GameFowl { Breed = "Kelso" }, WalaInformation = new GameFowl { Breed = "Hatch" }, isJoinedSocket = true,
    }).ToList();

    [Fact]
    public void Thirty_matches_show_ten_then_pages_of_eleven_in_hour_groups_until_the_end()
    {
        using var rig = new FightPageRig(matches: 1);
        rig.Menu.Unreachable(nameof(IKarselApiHandler.GetPopularMatches));
        // The total arrives as text. It equals the length of the list, so the paging can reach the
        // end without asking the server.
        rig.Event.NumberOfMatches = "30";
        rig.Controller.BrowserInitialize(rig.Event, Matches(rig, 30));
        rig.Step();
        var view = rig.View;
        Assert.Equal(10, view.cards.Count);
        // 10:10, 10:30, 10:50 under 10 AM, three an hour after that.
        Assert.Equal(["10 AM", "11 AM", "12 PM", "1 PM"], view.go_ByCard.OfType<ByTimeInfo>().Select(g => g.Time));
        Assert.Equal("p1", rig.Selected.MatchID);

        view.LazyLoading();
        Assert.Equal(21, view.cards.Count);
        // The page went on in the 1 PM group (its first match was on the first page) without a second heading.
        Assert.Single(view.go_ByCard.OfType<ByTimeInfo>(), g => g.Time == "1 PM");
        // The order numbers must run on over the page border, with no restart and no gap.
        Assert.Equal(Enumerable.Range(0, 21), view.cards.Select(c => c.OrderID));
        // Only nine of the thirty are left for a page of eleven, so this page is short. The call
        // after it finds nothing more and announces the end.
        view.LazyLoading();
        Assert.Equal(30, view.cards.Count);
        view.LazyLoading();
        Assert.Contains("End of Derby.", AndroidToast.Instance!.Shown);
        // The flag and the loader must be released at the end of the list as well, or the browser
        // would look busy for good.
        Assert.False(view.isLazyLoading);
        Assert.False(view.go_MoreMatchLoader!.ActiveSelf);
    }

    [Fact]
    public void A_page_that_cannot_be_fetched_is_tried_a_few_times_then_the_paging_is_free_again()
    {
        using var rig = new FightPageRig(matches: 1);
        rig.Menu.Unreachable(nameof(IKarselApiHandler.GetPopularMatches), nameof(IKarselApiHandler.GetEventsByMatchNumber));
        // The server says 40 matches; the ten downloaded all have cards, so the next page must come from it (unreachable).
        rig.Event.NumberOfMatches = "40";
        rig.Controller.BrowserInitialize(rig.Event, Matches(rig, 10));
        rig.Step();
        rig.View.LazyLoading();
        Assert.True(rig.View.isLazyLoading);
        // Waits for the view's paging flag and the model's loading flag together, as the retries
        // are over only when both have dropped. The 20 bounds the wait, so endless retrying fails
        // the test.
        Assert.True(rig.Menu.Host.RunUntil(() => !rig.View.isLazyLoading && !rig.Model.isLoadingMatches, 20), "the paging stayed busy");
        Assert.False(rig.View.go_MoreMatchLoader!.ActiveSelf);
        Assert.Equal(10, rig.View.cards.Count);
    }
}

public sealed class FightBrowserOpeningTests
{
    [Fact]
    public void Opening_the_browser_on_the_list_it_already_shows_keeps_the_matches_once_each()
    {
        using var rig = new FightPageRig(matches: 3);
        rig.Menu.Unreachable(nameof(IKarselApiHandler.GetPopularMatches));
        // The model's own list is handed back to it, with its first match added again. Emptying
        // AllMatches before reading the argument would risk losing the matches, and adding without
        // a check would show m1 twice.
        var list = rig.Model.AllMatches;
        list.Add(list[0]);
        rig.Controller.BrowserInitialize(rig.Event, list);
        rig.Step();
        Assert.Equal(["m1", "m2", "m3"], rig.Model.AllMatches.Select(m => m.MatchID));
        Assert.Equal(3, rig.View.cards.Count);
    }
}
