/*
 * Drives the reward calendars through a real main menu, using a rig that is created for each test
 * and disposed after it. A test fills the rig's login reward data, enters the menu, then runs the
 * host for half a second of simulated time before it looks at the windows. Enter sets the scene to
 * Login, which makes the walk through unclaimed calendars start; the last test sets MainMenu
 * instead and gets no walk. Cal, View and Model go through the calendar element's static property,
 * so they are for use after the menu has been entered.
 */
using Engine;
using Engine.UI;
using Game.Tests.MainMenu;
using VORNClassification;

namespace Game.Tests.Economy;

/// <summary>
/// The reward calendars in the real main menu, headless: the walk after sign-in through the calendars with an unclaimed
/// day, the list window, the window heights by day count and the day tiles.
/// </summary>
public sealed class CalendarTests : IDisposable
{
    readonly MainMenuRig rig = new();

    public void Dispose() => rig.Dispose();

    RewardCalendarManager Cal => RewardCalendarElement.Calendar!;
    RewardCalendarView View => Cal.view!;
    RewardCalendarModel Model => Cal.model!;

    /// <summary>
    /// Builds one server calendar. The days are handed over in reverse, so a test that sees them in
    /// order proves they were sorted. Day d pays d * 100, or d * 200 for VIP, and day 3 is the hot
    /// one. The current day is the last done day if today is claimed, else the day after it: done 2
    /// and unclaimed gives day 3, done 1 and claimed gives day 1.
    /// </summary>
    static RewardCalendarData Calendar(string id, bool sponsor, int days, bool claimed = false, int done = 0) => new()
    {
        Id = id, Name = id, Description = "about " + id, Expiration = "2027-01-31", IsClaimedToday = claimed,
        CalendarType = sponsor ? "SPONSOR" : "REGULAR",
        Details = Enumerable.Range(1, days).Reverse().Select(d => new CalendarDetail
        {
            Order = d, Icon = "GOLDEN_CROWNS", Value = (d * 100).ToString(), ValueVip = (d * 200).ToString(),
            BorderType = d == 3 ? "HOT" : "NORMAL", IsDone = d <= done, IsCurrent = d == (claimed ? done : done + 1),
        }).ToArray(),
    };

    void Enter(params RewardCalendarData[] calendars)
    {
        // The rewards and the Login scene must be in place before the menu is entered, because
        // entering is what starts the walk. No arguments give an empty list, not null.
        rig.Data.LoginReward = calendars.Select(c => new RewardCalendar(c)).ToList();
        rig.Data.scene = SceneState.Login;
        rig.Enter();
        rig.Host.RunFor(0.5);
    }

    /// <summary>
    /// Searches the windows again on each read, so the same property gives the next calendar once
    /// the walk has moved on, and null when no sponsored window is shown.
    /// </summary>
    SponsoredCalendarInfo? ShownSponsor => View.go_SC.FirstOrDefault(w => w.IsShown);

    [Fact]
    public void The_walk_shows_each_unclaimed_sponsored_calendar_in_order_then_the_monthly_one_then_the_featured_links()
    {
        Enter(Calendar("s1", true, 3), Calendar("s2", true, 3, claimed: true, done: 1), Calendar("s3", true, 3), Calendar("m", false, 7));
        Assert.Equal("s1", ShownSponsor?.sc?.CalendarID);
        Assert.Equal(MenuState.CalendarMenu, rig.State);

        ShownSponsor!.CloseCalendar();
        rig.Host.RunFor(0.5);
        Assert.Equal("s3", ShownSponsor?.sc?.CalendarID);     // the claimed second one is passed over

        ShownSponsor!.CloseCalendar();
        rig.Host.RunFor(0.5);
        Assert.Null(ShownSponsor);
        Assert.True(View.monthlyShown);
        // The featured links wait for the monthly window to close, not just for the last sponsored
        // one.
        Assert.False(rig.Menu.LinkMng!.FeaturesShown);

        Cal.controller!.CloseMonthlyCalendar();
        rig.Host.RunFor(0.5);
        Assert.False(View.monthlyShown);
        Assert.Equal(MenuState.MainMenu, rig.State);
        Assert.True(rig.Menu.LinkMng.FeaturesShown);
        // Closing a window claims nothing, so unclaimed rewards remain after the whole walk.
        Assert.True(Cal.controller.hasUnclaimedRewards());
    }

    [Fact]
    public void Without_calendars_nothing_opens_the_list_says_so_and_the_dot_is_off()
    {
        Enter();
        Assert.Null(ShownSponsor);
        Assert.False(View.monthlyShown);
        Assert.False(Cal.controller!.hasUnclaimedRewards());
        Cal.controller.OpenCalendar();
        rig.Host.RunFor(0.5);
        Assert.True(View.listShown);
        Assert.True(View.Label_EmptyCalendar!.GameObject.ActiveInHierarchy);
        Assert.Empty(View.go_RC);
    }

    [Fact]
    public void Without_a_regular_calendar_the_placeholder_counts_as_claimed_has_no_tile_and_the_walk_ends_with_the_links()
    {
        Enter(Calendar("s1", true, 4));
        // The model holds a monthly calendar even when the server sent none. Since it counts as
        // claimed, the walk passes over it and goes from s1 straight to the links.
        Assert.True(Model.MonthlyBonus.isClaimed);
        Assert.Equal(RewardCalendarController.PlaceholderId, Model.MonthlyBonus.CalendarID);
        ShownSponsor!.CloseCalendar();
        rig.Host.RunFor(0.5);
        Assert.False(View.monthlyShown);
        Assert.True(rig.Menu.LinkMng!.FeaturesShown);

        Cal.controller!.OpenCalendar();
        rig.Host.RunFor(0.5);
        var tile = Assert.Single(View.go_RC);
        Assert.False(tile.isMonthly);
        Assert.True(tile.dot_Notif!.ActiveSelf);      // its day is still unclaimed
    }

    /// <summary>
    /// The heights fit rows of seven days: 470 for one row and 240 more for each further row. So 8
    /// days need two rows, 710, and 25 days are cut to 21, three rows, 950. A sponsored window with
    /// 3 days is sized as 10, two rows, and one with 8 days as 15, three rows.
    /// </summary>
    [Theory]
    [InlineData(false, 7, 7, 470)]
    [InlineData(false, 8, 8, 710)]
    [InlineData(false, 25, 21, 950)]      // at most 21 day tiles, and the tallest background
    [InlineData(true, 3, 3, 710)]         // a sponsored window counts its days plus 7
    [InlineData(true, 8, 8, 950)]
    public void A_window_grows_by_rows_of_days(bool sponsor, int days, int tiles, int rowHeight)
    {
        Enter(Calendar("c", sponsor, days));
        Grid grid;
        Box bg;
        if (sponsor) { var w = ShownSponsor!; grid = w.SCParent!; bg = w.BG!; }
        else { Assert.True(View.monthlyShown); grid = View.MCGrid!; bg = View.spr_MonthlyBG!; }
        Assert.Equal(tiles, grid.Items().Count);
        Assert.Equal(rowHeight * RewardCalendarView.HeightScale, bg.Size.Y, 3);
    }

    [Fact]
    public void Day_tiles_are_in_day_order_with_hot_days_marked_and_done_days_checked()
    {
        // With two days done and today unclaimed, day 3 is both the current day and the hot one,
        // while day 4 is neither and serves as the plain tile to compare with.
        Enter(Calendar("m", false, 7, done: 2));
        var days = View.MCGrid!.Items().Select(t => t.GameObject.GetComponent<CalendarBonusInfo>()!).ToList();
        Assert.Equal(["01", "02", "03", "04", "05", "06", "07"], days.Select(d => d.lbl_title!.Text));
        Assert.Equal(CalendarBonusInfo.HotTitle, days[2].lbl_title!.Color);
        Assert.True(days[2].HotBorder!.ActiveSelf);
        Assert.False(days[3].HotBorder!.ActiveSelf);
        Assert.Equal(Rgba.White, days[3].lbl_title!.Color);
        Assert.True(days[1].FinishedOverlay!.ActiveSelf);
        Assert.Equal(Model.claimedYesterday, days[1].spr_Checkmark!.Color);
        Assert.False(days[2].FinishedOverlay!.ActiveSelf);
        Assert.Same(days[2], Model.currentBonus);
        Assert.Equal("300", days[2].lbl_reward!.Text);        // quantities as the server wrote them
        Assert.Equal("600", days[2].lbl_rewardVip!.Text);
        Assert.True(View.MC_btnClaim!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_menu_that_is_not_the_first_after_sign_in_walks_nothing_and_the_list_opens_each_calendar()
    {
        // Set up by hand because Enter would set the Login scene and so start the walk.
        rig.Data.LoginReward = [new RewardCalendar(Calendar("s1", true, 3)), new RewardCalendar(Calendar("m", false, 7))];
        rig.Data.scene = SceneState.MainMenu;
        rig.Enter();
        rig.Host.RunFor(0.5);
        Assert.Null(ShownSponsor);
        Assert.False(View.monthlyShown);

        Cal.controller!.OpenCalendar();
        rig.Host.RunFor(0.5);
        Assert.Equal(["s1", "m"], View.go_RC.Select(t => t.lbl_Title!.Text));
        // Despite its name, the call on a monthly tile opens the monthly window, and the list
        // closes for it.
        View.go_RC[1].ShowSingleSponsorCalendar();
        rig.Host.RunFor(0.5);
        Assert.True(View.monthlyShown);
        Assert.False(View.listShown);
        // Closing a calendar opened from the list goes back to the list.
        Assert.True(Cal.controller.BackKey());
        rig.Host.RunFor(0.5);
        Assert.True(View.listShown);
        Assert.False(View.monthlyShown);
        View.go_RC[0].ShowSingleSponsorCalendar();
        rig.Host.RunFor(0.5);
        Assert.Equal("s1", ShownSponsor?.sc?.CalendarID);
        Assert.True(Cal.controller.BackKey());
        rig.Host.RunFor(0.5);
        Assert.Null(ShownSponsor);
        Assert.True(View.listShown);
        // The third back press has no calendar left to close, so it closes the list itself and the
        // menu returns to its main state.
        Assert.True(Cal.controller.BackKey());
        rig.Host.RunFor(0.5);
        Assert.False(View.listShown);
        Assert.Equal(MenuState.MainMenu, rig.State);
    }
}
