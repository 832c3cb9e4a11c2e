/*
 * Covers the leaderboards from plain text helpers up to the real windows. The first class checks
 * how time left, dates, ranks, points and names are written; the second checks which reward tier a
 * rank belongs to, for derby and betting boards. The last class enters the main menu through a
 * rig, opens windows and lists with boards made by Derby, and runs the host for a while, because
 * rows and entries appear over time. The tier and text rules of the first two classes show up
 * again there as label texts, colours and claim items.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.UI;
using Game.Tests.MainMenu;
using VORNClassification;

namespace Game.Tests.Social;

public class LeaderboardTextTests
{
    /// <summary>
    /// The largest unit that fits is used and the rest is cut off: 90,000 s is a day and an hour
    /// and shows 1 Day, and 3,599 s is 59 minutes and 59 seconds and shows 59 Minutes. Plural
    /// values are padded to two digits, the single day is not.
    /// </summary>
    [Theory]
    [InlineData(90_000, "1 Day")]
    [InlineData(200_000, "02 Days")]
    [InlineData(172_800, "02 Days")]     // exactly two days is already the plural form
    [InlineData(7_200, "02 Hours")]
    [InlineData(3_599, "59 Minutes")]
    [InlineData(300, "05 Minutes")]
    public void Time_left_is_days_hours_or_minutes(int seconds, string expected)
        => Assert.Equal(expected, LeaderboardText.TimeLeft(TimeSpan.FromSeconds(seconds)));

    // The server writes "yyyy-MM-dd HH:mm:ss" whatever the player's culture; a device whose calendar or order differs
    // must read and write the same dates (a culture-bound parse read these as Hijri years or swapped day and month).
    [Theory]
    [InlineData("ar-SA")]
    [InlineData("en-GB")]
    [InlineData("de-DE")]
    [InlineData("th-TH")]
    public void Board_dates_are_read_in_the_servers_format_whatever_the_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // The culture belongs to the running thread, so the finally block puts the old one back;
        // otherwise later tests on this thread could format under it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var derby = new LBSelection { Category = LeaderboardsCategory.Derby, StartFrom = "2026-12-03 20:57:00", EndTo = "2026-12-04 03:05:09" };
            // A derby board shows its date range and does not count as ended, although Seconds is
            // left at 0; for the betting board below, 0 seconds means ended. The second value of
            // the pair carries that ended state.
            Assert.Equal(("12/03/26 - 12/04/26", false), LeaderboardText.DateLine(derby));
            var ended = new LBSelection { Category = LeaderboardsCategory.Betting, EndTo = "2026-12-03 00:00:00", Seconds = 0 };
            Assert.Equal(("Ended on 12-03-2026", true), LeaderboardText.DateLine(ended));
            Assert.Equal(new DateTime(2026, 12, 4, 3, 5, 9), LeaderboardText.ParseDate("2026-12-04 03:05:09"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_running_board_counts_down_and_a_date_that_is_no_date_writes_nothing()
    {
        // While seconds remain, the text comes from them alone, so an unreadable EndTo does no
        // harm: 200,000 s is a little over two days. Once they run out the date is needed, and an
        // unreadable one leaves the text after "Ended on " empty.
        Assert.Equal(("Ends in 02 Days", false), LeaderboardText.DateLine(new LBSelection { Seconds = 200_000, EndTo = "soon" }));
        Assert.Equal(("Ended on ", true), LeaderboardText.DateLine(new LBSelection { EndTo = "soon" }));
        Assert.Null(LeaderboardText.ParseDate(""));
    }

    /// <summary>
    /// The whole text has to be a number, so "12th" is refused and not read as 12. Zero counts as
    /// no rank, like missing text.
    /// </summary>
    [Theory]
    [InlineData("n/a", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("12th", null)]
    [InlineData("0", null)]
    [InlineData("7", 7)]
    public void Only_a_positive_number_is_a_rank(string? text, int? rank) => Assert.Equal(rank, LeaderboardText.RankNumber(text));

    /// <summary>
    /// Integer division drops the half: 5 + 3 / 2 = 5 + 1 = 6.
    /// </summary>
    [Fact]
    public void Derby_points_are_wins_and_half_the_draws_rounded_down()
        => Assert.Equal(6, LeaderboardText.DerbyPoints(win: 5, draw: 3));

    [Theory]
    [InlineData("[FF0000]Red[-] Baron", "Red Baron")]
    // Taking the inner tag out must not leave a tag that the label would then read.
    [InlineData("[[FF0000]FF0000]Sneaky[-]", "Sneaky")]
    [InlineData("[b]Bold[/b]  Name", "Bold Name")]
    [InlineData("Plain [not a tag]", "Plain [not a tag]")]
    [InlineData(null, "")]
    public void Player_names_lose_their_markup(string? raw, string shown) => Assert.Equal(shown, LeaderboardText.PlayerName(raw));

    /// <summary>
    /// Equal ends give a single rank and different ends a range. A From without an upper end,
    /// whether To is null or 0, reads All; with neither end only the bare word remains.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Rank 1")]
    [InlineData(2, 10, "Rank 2 - Rank 10")]
    [InlineData(11, null, "All")]
    [InlineData(null, null, "Rank ")]
    [InlineData(3, 0, "All")]
    public void A_tier_names_its_rank_range(int? from, int? to, string expected)
        => Assert.Equal(expected, LBRewardInfo.RankFromTo(new ItemDetail { Code = "GOLDEN_CROWNS", Qty = 1, From = from, To = to }));
}

public class LeaderboardTierTests
{
    /// <summary>
    /// Here the Order number is the rank that earns the tier, so these values decide what TierOf
    /// returns.
    /// </summary>
    static readonly RewardOrder[] Orders =
    [
        new() { Name = "Champion", Order = 1 }, new() { Name = "Runner Up", Order = 2 }, new() { Name = "Third", Order = 3 },
    ];

    static JsonElement Reward(string json) => JsonDocument.Parse(json).RootElement;

    /// <summary>
    /// A derby tier belongs to exactly one rank, the one equal to its Order. Rank 4 has no such
    /// entry and gets null.
    /// </summary>
    [Theory]
    [InlineData(3, "Third")]
    [InlineData(1, "Champion")]
    [InlineData(4, null)]
    public void A_derby_rank_selects_the_tier_of_that_order(int rank, string? tier)
    {
        var board = new LBSelection(new DerbyLeaderboard
        {
            Id = "ev-1", RewardDetails = Orders,
            Reward = Reward("""{"Third":[{"Code":"GC500","Qty":2}],"Champion":[{"Code":"PC50","Qty":1}],"Runner Up":[{"Code":"TKT01","Qty":1}]}"""),
        });
        Assert.Equal(["Champion", "Runner Up", "Third"], board.LeaderboardRewards.Select(c => c.Name));
        Assert.Equal(tier, board.TierOf(rank)?.Name);
    }

    /// <summary>
    /// A betting tier takes its ranks from From and To of its items, with both ends included: 10
    /// still falls in Top 10. The Everyone tier has no To and is not picked for rank 51, although
    /// it starts at 1.
    /// </summary>
    [Theory]
    [InlineData(12, "Top 50")]
    [InlineData(10, "Top 10")]
    [InlineData(1, "Champion")]
    [InlineData(51, null)]
    public void A_betting_rank_selects_the_tier_whose_range_holds_it(int rank, string? tier)
    {
        var board = new LBSelection(new BettingLeaderboard
        {
            Id = "lb-1",
            Reward = Reward("""
                {"Champion":[{"From":1,"To":1,"Code":"GOLDEN_CROWNS","Qty":9}],
                 "Top 10":[{"From":2,"To":10,"Code":"GOLDEN_CROWNS","Qty":5}],
                 "Top 50":[{"From":11,"To":50,"Code":"GOLDEN_CROWNS","Qty":1}],
                 "Everyone":[{"From":1,"Code":"TKT01","Qty":1}]}
                """),
        });
        Assert.Equal(tier, board.TierOf(rank)?.Name);
    }
}

/// <summary>The ranking window and the tier rows in the real main menu, with boards as a reply would have left them.</summary>
public sealed class LeaderboardWindowTests : IDisposable
{
    readonly MainMenuRig rig = new();

    /// <summary>
    /// Enter has to run before any test body, since View reads the leaderboard element that lives
    /// in the main menu.
    /// </summary>
    public LeaderboardWindowTests() => rig.Enter();
    public void Dispose() => rig.Dispose();

    static LeaderboardView View => LeaderboardElement.Leaderboard!.view!;

    /// <summary>
    /// Makes a derby board that is claimable, with three tiers matching orders 1 to 3 and as many
    /// ranking rows as asked for. The rank is text, as the server sends it, so "n/a" can stand for
    /// a player without one. Every standing has 5 wins and 3 draws, worth 6 points. Only the third
    /// tier holds two items, which lets tests tell it apart by count.
    /// </summary>
    static LBSelection Derby(string rank, int rows) => new()
    {
        Category = LeaderboardsCategory.Derby, ID = "ev-9", Name = "Derby Night", StartFrom = "2026-12-26 20:00:00",
        EndTo = "2026-12-27 02:00:00", isClaimable = true,
        RewardOrders = [new() { Name = "Champion", Order = 1 }, new() { Name = "Runner Up", Order = 2 }, new() { Name = "Third", Order = 3 }],
        LeaderboardRewards =
        [
            new() { Name = "Champion", Rewards = [new ItemDetail("PLATINUM_CROWNS", 50)] },
            new() { Name = "Runner Up", Rewards = [new ItemDetail("GOLDEN_CROWNS", 4000)] },
            new() { Name = "Third", Rewards = [new ItemDetail("GOLDEN_CROWNS", 2000), new ItemDetail("TKT01", 1)] },
        ],
        Ranking = Enumerable.Range(1, rows).Select(i => new LBRanking { Rank = i, Name = "P" + i, Win = 5, Lose = 1, Draw = 3 }).ToList(),
        PlayerRank = new LBPlayerRank { Rank = rank, DisplayName = "Kristoffer", Win = 5, Lose = 1, Draw = 3 },
    };

    [Fact]
    public void Rows_come_one_at_a_time_and_closing_the_window_stops_them()
    {
        var window = View.Derby!;
        window.OpenWindow(Derby("3", rows: 8));
        rig.Host.Step();
        Assert.True(window.IsWindowActive);
        Assert.Single(window.Rows);
        // One row is there after the first step, and two and a half row durations bring two more,
        // so 3 of the 8. The extra half keeps the check away from the moment at which a row
        // appears.
        rig.Host.RunFor(LBRankingRow.RowDuration * 2.5);
        Assert.Equal(3, window.Rows.Count);
        Assert.Equal(["0", "1", "2"], window.Rows.Select(r => r.GameObject.Name));

        window.CloseWindow();
        // A full second would be time for further rows; the count staying at 3 shows that closing
        // ended the sequence and did not merely hide the window.
        rig.Host.RunFor(1);
        Assert.False(window.IsWindowActive);
        Assert.Equal(3, window.Rows.Count);
    }

    [Fact]
    public void The_standing_shows_derby_points_and_the_claim_shows_the_items_of_the_players_tier()
    {
        var window = View.Derby!;
        window.OpenWindow(Derby("3", rows: 2));
        rig.Host.RunFor(0.5);
        Assert.Equal("3", window.currentRank_Number!.Text);
        Assert.Equal("6", window.currentRank_DPoints!.Text);
        Assert.Equal("[81EB11]5[-] / [E40000]1[-] / [8f8f8f]3[-]", window.currentRank_WLD!.Text);
        // Rank 3 picks the third medal colour and, through Order 3, the tier Third, whose two
        // items fill the claim list.
        Assert.Equal(LeaderboardElement.Leaderboard!.model.thirdRank, window.currentRank_NumberBG!.Color);
        Assert.True(window.btnClaim!.ActiveSelf);
        Assert.Equal(["GOLDEN_CROWNS", "TKT01"], window.PlayerRewards.Select(r => r.item!.Code));
        // Row 1 of the ranking: the medal colour and the shine of the top three.
        var first = window.Rows[0];
        Assert.True(first.rankShine!.ActiveSelf);
        Assert.Equal("Rank", first.numberSprite);

        // Without a rank the button may show, but no tier is the player's.
        window.OpenWindow(Derby("n/a", rows: 2));
        rig.Host.RunFor(0.5);
        Assert.Equal("1000+", window.currentRank_Number.Text);
        Assert.False(window.currentRank_NumberBG.Enabled);
        Assert.Equal(LeaderboardElement.Leaderboard.model.defaultRank, window.currentRank_NumberBG.Color);
        Assert.True(window.btnClaim.ActiveSelf);
        Assert.Empty(window.PlayerRewards);
    }

    [Fact]
    public void The_bonus_switch_adds_one_bonus_row_per_item_once_and_switching_off_removes_exactly_those()
    {
        var board = Derby("1", rows: 0);
        // The board has no ranking rows, because only its orders and tiers are passed on here.
        rig.View.OpenRewardsInfo(false, board.RewardOrders, board.LeaderboardRewards);
        rig.Host.RunFor(0.2);
        // Tiers are laid out in order, so the last child is Third, the one with two items.
        var third = rig.View.go_RewardsParent!.Transform.Children.Select(c => c.GameObject.GetComponent<LBRewardInfo>()!).Last();
        Assert.Equal("Third", third.lbl_Name!.Text);
        // Reads the children anew on each call and skips those waiting for destruction, so the
        // result reflects the current rows.
        InboxItemInfo[] Items() => third.Parent!.Transform.Children.Where(c => !c.GameObject.DestroyPending)
            .Select(c => c.GameObject.GetComponent<InboxItemInfo>()!).ToArray();
        var normal = Items();
        Assert.Equal(["Item#0", "Item#1"], normal.Select(i => i.GameObject.Name));

        third.BonusItems(true);
        third.BonusItems(true);      // equipping again while the bonus shows adds nothing
        // Two normal items plus one bonus row for each give 4; a second switch-on that added again
        // would give 6.
        Assert.Equal(4, Items().Length);
        Assert.Equal([false, false, true, true], Items().Select(i => i.isBonus));
        third.BonusItems(false);
        rig.Host.Step();
        // Compares with the item objects captured at the start, so the normal rows must be the
        // very same ones and not rebuilt copies.
        Assert.Equal(normal, Items());
    }

    [Fact]
    public void A_list_entry_writes_its_title_date_and_the_players_rank()
    {
        var model = LeaderboardElement.Leaderboard!.model;
        var derby = Derby("2", rows: 0);
        derby.EntryCount = 3;
        var betting = new LBSelection { Category = LeaderboardsCategory.Betting, ID = "lb-1", Name = "Weekly", Seconds = 7_200, PlayerRank = new() { Rank = "4" } };
        // Betting stands at index 0 and derby at 1; the entry names checked below come from these
        // positions.
        model.LeaderboardSelection = [betting, derby];
        LeaderboardElement.Leaderboard.controller!.OpenLeaderboardsList();
        rig.Host.RunFor(0.2);
        var entry = View.LBBettingListParent!.GameObject.GetComponentsInChildren<LeaderboardsInfo>().Single();
        Assert.Equal(("Weekly", "Ends in 02 Hours", "4"), (entry.lbl_Title!.Text, entry.lbl_Date!.Text, entry.lbl_Rank!.Text));
        // Only ranks 1 to 3 have medal colours, so rank 4 falls back to the default. The notice
        // further down is off because this board was not marked claimable.
        Assert.Equal(model.defaultRank, entry.spr_RankBG!.Color);
        Assert.Equal("0", entry.GameObject.Name);
        Assert.False(entry.go_notif!.ActiveSelf);

        // The derby entry is looked up only after its tab is clicked and the host has run, and the
        // betting scroll view must be hidden by then.
        rig.Host.Click(View.Tabs.Single(t => t.category == LeaderboardsCategory.Derby));
        rig.Host.RunFor(0.2);
        var derbyEntry = View.LBDerbyListParent!.GameObject.GetComponentsInChildren<LeaderboardsInfo>().Single();
        // The derby title also carries the entry count, 3 here, and its date is the range from
        // StartFrom to EndTo and not a countdown.
        Assert.Equal(("Derby Night | 3 Cock Derby", "12/26/26 - 12/27/26", "2"), (derbyEntry.lbl_Title!.Text, derbyEntry.lbl_Date!.Text, derbyEntry.lbl_Rank!.Text));
        Assert.Equal(model.secondRank, derbyEntry.spr_RankBG!.Color);
        Assert.Equal("1", derbyEntry.GameObject.Name);      // named by its place in the whole list
        Assert.True(derbyEntry.go_notif!.ActiveSelf);
        Assert.False(View.LBBettingSV!.GameObject.ActiveSelf);
    }
}
