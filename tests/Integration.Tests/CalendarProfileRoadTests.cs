using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The reward calendars and the profile after a real start against the devserver: the calendars the sign-in walks
/// through and their claims (once a day, as the server keeps them), the closing of each calendar window (the walk's,
/// a featured link's, the list's), and the avatar and name changes with the server's refusals.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class CalendarProfileRoadTests : IDisposable
{
    readonly DevServer server;
    RealStart? start;

    public CalendarProfileRoadTests(DevServer server) => this.server = server;

    public void Dispose()
    {
        start?.Dispose();
        server.Reset();
    }

    HeadlessHost Host => start!.Host;
    GlobalUIManager Shell => GlobalUIManager.Instance!;
    RewardCalendarManager Cal => RewardCalendarElement.Calendar!;
    ProfileManager Profile => ProfileElement.Profile!;
    AccountManager Account => AccountManager.Current!;
    int Held(string code) => GameData.Instance!.PlayerInventory.FirstOrDefault(s => s.Code == code)?.Qty ?? 0;
    int Claims() => server.Requests().Count(r => r.Url.StartsWith("/v1/calendar/claim-calendar-reward", StringComparison.Ordinal));

    void CloseItemPopup()
    {
        Host.Click(Shell.btn_ItemPopUpOk!);
        start!.Expect(() => !Shell.isSingleItemOpen, "the reward popup stayed");
    }

    [Fact]
    public void After_sign_in_the_sponsored_then_the_monthly_calendar_show_and_each_day_is_claimed_once()
    {
        start = new RealStart(server).ToMainMenu();
        var sponsor = Cal.view!.go_SC.Single();
        start.Expect(() => sponsor.IsShown, "the sponsored calendar did not open after sign-in");
        Assert.Equal("Feed Mill Sponsor Week", sponsor.lbl_SCTitle!.Text);
        Assert.Equal(4, sponsor.SCParent!.Items().Count);

        // Two taps before the reply send one claim; the first day's feed joins the inventory.
        int feed = Held("FEED01");
        server.ClearRequests();
        Host.Click(sponsor.btn_Claim!);
        Host.Click(sponsor.btn_Claim!);
        start.Expect(() => Shell.isSingleItemOpen, "no reward popup");
        Assert.Equal(1, Claims());
        Assert.Equal("Feed Mill Sponsor Week Bonus", Shell.lbl_ItemPopUpTitle!.Text);
        Assert.Equal("Successfully Claimed. Corn Feed 1 x3 has been added to your inventory.", Shell.lbl_ItemPopUpMsg!.Text);
        Assert.Equal(feed + 3, Held("FEED01"));
        Assert.False(sponsor.btn_Claim!.GameObject.ActiveSelf);
        Assert.True(sponsor.SCParent.Items()[0].GameObject.GetComponent<CalendarBonusInfo>()!.FinishedOverlay!.ActiveSelf);

        // Its OK closes the window, and the walk moves on to the monthly calendar.
        CloseItemPopup();
        var view = Cal.view!;
        start.Expect(() => view.monthlyShown && !sponsor.IsShown, "the monthly calendar did not follow");
        Host.RunFor(0.5);       // the sponsored window's closing clip
        Host.Click(view.MC_btnClaim!);
        start.Expect(() => Shell.isSingleItemOpen, "no monthly reward popup");
        Assert.Equal("Successfully claimed [FFDE00]500[-] Golden Crowns.\nTotal Golden Crowns: [FFDE00]50,500[-]", Shell.lbl_ItemPopUpMsg!.Text);
        Assert.Equal(50_500, Account.GoldenCrowns);
        Assert.Equal(50_500, server.Economy().GetProperty("CoinAmount").GetInt32());
        CloseItemPopup();
        start.Expect(() => MenuManager.Instance!.view!.lbl_GoldenCrowns!.Text == "50,500", "the header never rolled to the new balance");
        Assert.False(Cal.controller!.hasUnclaimedRewards());

        // The same day again: the server refuses, and nothing on the client changes.
        server.ClearRequests();
        var monthly = Cal.model!.MonthlyBonus;
        monthly.isClaimed = false;      // as a stale window would hold it
        Cal.controller.PostMonthlyBonus();
        start.Expect(() => Claims() == 1 && !Cal.controller.isClicked, "the repeated claim was not answered");
        Assert.False(Shell.isSingleItemOpen);
        Assert.False(monthly.isClaimed);
        Assert.Equal(50_500, server.Economy().GetProperty("CoinAmount").GetInt32());

        // The next day the list shows the calendars claimable again.
        server.AdminPost("/__dev/calendar/next-day?username=tester");
        server.AdminPost("/__dev/item?username=tester&code=VIP7&qty=1");
        Cal.controller.GetRewardCalendar();
        start.Expect(() => Cal.model.MonthlyBonus != monthly && !Cal.model.MonthlyBonus.isClaimed, "the calendars were not fetched again");
        Assert.Equal(2, Cal.model.MonthlyBonus.BonusDetail!.Single(d => d.isCurrent).Index);
        Assert.True(Cal.controller.hasUnclaimedRewards());
    }

    Button CloseOf(GameObject window) => window.GetComponentsInChildren<Button>().First(b => b.Name == "btn_Close");

    bool AnyCalendarShown() => Cal.view!.monthlyShown || Cal.view.listShown || Cal.view.go_SC.Any(w => w.IsShown);

    /// <summary>One press of a window's Close; the window's closing clip runs out before the next press.</summary>
    void PressClose(GameObject window)
    {
        Host.Click(CloseOf(window));
        Host.RunFor(0.5);
    }

    [Theory]
    [InlineData("cal-sponsor")]
    [InlineData("cal-monthly")]
    public void One_press_of_close_closes_each_calendar_of_the_walk_and_of_a_featured_link(string linked)
    {
        start = new RealStart(server).ToMainMenu();
        var view = Cal.view!;
        var page = PageElement.Page!.model!;
        var links = MenuManager.Instance!.LinkMng!;
        var walked = view.go_SC.Single();
        start.Expect(() => walked.IsShown, "the sponsored calendar did not open after sign-in");
        Host.RunFor(0.5);
        PressClose(walked.GameObject);
        Assert.False(walked.IsShown);
        Assert.True(view.monthlyShown);
        PressClose(view.MonthlyCalendarWindow!);
        Assert.False(AnyCalendarShown());
        Assert.Equal(MenuState.MainMenu, page.mState);

        // The links follow the walk; the calendar's link opens its window, which one press closes for good.
        start.Expect(() => links.Window!.ActiveSelf, "no featured link after the walk");
        links.FeaturedLink!.Close();
        Assert.Equal(FeaturedPage.Calendar, links.FeaturedLink.feature!.Page);
        links.FeaturedLink.feature.ID = linked;     // as a server listing a link to the monthly calendar would send it
        Host.RunFor(0.5);
        Host.Click(links.FeaturedLink.spr_Icon!);
        GameObject window = linked == "cal-monthly" ? view.MonthlyCalendarWindow! : view.go_SC.Single(w => w.IsShown).GameObject;
        Assert.Equal(linked == "cal-monthly" ? "Monthly Login Rewards" : "Feed Mill Sponsor Week",
            window.GetComponentsInChildren<Label>().First(l => l.Name is "lbl_MCTitle" or "lbl_SCTitle").Text);
        Host.RunFor(0.5);
        PressClose(window);
        Assert.False(AnyCalendarShown());
        Assert.Equal(MenuState.MainMenu, page.mState);
        Assert.False(links.fromLinking);
        Assert.Equal(FeaturedPage.InAppShop, links.FeaturedLink.feature!.Page);

        // The shop's link ends its jump when the shop closes; a calendar opened from the list afterwards closes back to the list.
        Host.Click(links.FeaturedLink.spr_Icon!);
        Assert.True(links.fromLinking);
        ShopElement.Shop!.controller!.CloseShop();
        Assert.False(links.fromLinking);
        NavigationElement.Nav!.view!.CalendarClicked();
        start.Expect(() => view.listShown && view.go_RC.Count == 2, "the calendar list did not open");
        Host.RunFor(0.5);
        Host.Click(view.go_RC.Single(t => t.isMonthly));
        Assert.True(view.monthlyShown);
        Host.RunFor(0.5);
        PressClose(view.MonthlyCalendarWindow!);
        Assert.False(view.monthlyShown);
        Assert.True(view.listShown);
    }

    [Fact]
    public void A_vip_player_is_granted_the_vip_reward_of_the_day()
    {
        start = new RealStart(server).ToMainMenu("rival", "rival123");
        var sponsor = Cal.view!.go_SC.Single();
        start.Expect(() => sponsor.IsShown, "the sponsored calendar did not open after sign-in");
        Assert.True(Account.isUserVip);
        Host.Click(sponsor.btn_Claim!);
        start.Expect(() => Shell.isSingleItemOpen, "no reward popup");
        Assert.Equal("Successfully Claimed. Corn Feed 1 x6 has been added to your inventory.", Shell.lbl_ItemPopUpMsg!.Text);
    }

    [Fact]
    public void Opening_a_vip_token_fetches_the_calendars_whose_reply_makes_the_player_vip()
    {
        start = new RealStart(server).ToMainMenu().PastCalendars();
        var inv = Shell.InventoryMng!;
        inv.controller!.OpenInventory();
        start.Expect(() => inv.view!.IsOpen && inv.view.Slots.Count > 0, "inventory never opened");
        Host.Click(inv.view!.Slots.First(s => s.inventory?.Code == "VIP7"));
        server.ClearRequests();
        Host.Click(inv.view.btn_OpenItem!);
        start.Expect(() => server.Requests().Any(r => r.Url.StartsWith("/v1/calendar/login-calendar-events", StringComparison.Ordinal))
            && Profile.view!.go_PlayerVipIndicator!.ActiveSelf, "the calendars were not fetched after the VIP token");
        Assert.True(Account.isUserVip);
        Assert.Equal("b_0002", Profile.view!.spr_MainMenuAvatarBorder!.SpriteName);
    }

    [Fact]
    public void The_name_window_opened_before_the_statistics_asks_for_them_and_the_server_decides_every_name()
    {
        start = new RealStart(server).ToMainMenu();
        var c = Profile.controller!;
        var v = Profile.view!;
        var m = Profile.model!;
        Assert.Null(m.playerStats);

        // No statistics yet: the window starts with no token shown and fetches them, then offers the change.
        c.OpenIGNWindow();
        Assert.Equal("Remaining change name : 0", v.lbl_TokenQuantity!.Text);
        Assert.False(v.go_AvailableToChange!.ActiveSelf);
        start.Expect(() => v.lbl_TokenQuantity.Text == "Remaining change name : 1", "the token count never arrived");
        Assert.True(v.go_AvailableToChange.ActiveSelf);
        Assert.True(v.bc_InputIGN!.Enabled);

        // Characters outside the name alphabet vanish as they are typed.
        Host.Click(m.input_NewName!);
        Host.Type("Ri#v!al");
        Assert.Equal("Rival", m.input_NewName!.Value);
        Assert.Equal("5/20", v.lbl_CharacterCount!.Text);

        void Submit(string name, string error)
        {
            m.input_NewName!.Value = name;
            v.lbl_Error!.Text = "";
            c.ChangeIGN();
            start!.Expect(() => v.lbl_Error.Text == error && !Shell.isTransparentLoaderActive, $"no \"{error}\" for {name}");
            Assert.True(m.isChangeIGNOpen);
            Assert.Equal("Tester", Account.IGN);
        }
        Submit("Rival", "Name Taken");
        Submit("Admin Kid", "Username is invalid");
        Submit("ab", "Username is invalid");
        Assert.Equal(1, m.playerStats!.IgnTokenCount);
        Assert.Equal(1, Held(ProfileController.NameToken));

        // Enter in the field sends it, as it does on the sign-in page and in the chat.
        Host.Click(m.input_NewName!);
        m.input_NewName!.Value = "Rooster King";
        Host.Press(Key.Enter);
        start.Expect(() => !m.isChangeIGNOpen, "the accepted name did not close the window");
        Assert.Equal("Rooster King", Account.IGN);
        Assert.Equal("Rooster King", v.lbl_PlayerName!.Text);
        Assert.Equal("Rooster King", MenuManager.Instance!.view!.lbl_PlayerName!.Text);
        Assert.Equal(0, m.playerStats.IgnTokenCount);
        Assert.Equal(0, Held(ProfileController.NameToken));
        Assert.Equal("Rooster King", server.Account("tester").GetProperty("Ign").GetString());

        // Without a token the window offers no change, and a request sent anyway is refused by the server.
        c.OpenIGNWindow();
        Assert.False(v.go_AvailableToChange.ActiveSelf);
        Assert.False(v.bc_InputIGN.Enabled);
        m.input_NewName.Value = "Third Name";
        c.ChangeIGN();
        Host.RunFor(1);
        start.Expect(() => !Shell.isTransparentLoaderActive, "the refused change never answered");
        Assert.Equal("Rooster King", server.Account("tester").GetProperty("Ign").GetString());
        Assert.Equal("", v.lbl_Error!.Text);
        Assert.True(m.isChangeIGNOpen);
    }

    [Fact]
    public void An_owned_avatar_becomes_the_portrait_and_one_not_owned_is_refused()
    {
        start = new RealStart(server).ToMainMenu();
        var c = Profile.controller!;
        var v = Profile.view!;
        var m = Profile.model!;
        Assert.Equal("a_0001", m.PlayerAvatar);
        Assert.Equal(["a_0010"], m.AvailableAvatar);

        c.OpenAvatarWindow();
        start.Expect(() => v.AvatarParent!.Items().Count == 1, "the avatar tiles were not laid out");
        var tile = v.AvatarParent!.Items()[0].GameObject.GetComponent<AvatarInfo>()!;
        Host.Click(tile);
        Assert.Same(tile, m.selectedAvatar);
        Assert.True(tile.go_Selected!.ActiveSelf);
        c.ChangeAvatar();
        start.Expect(() => !v.avatarWindow!.Shown, "the change did not close the window");
        Assert.Equal("a_0010", Account.AvatarCode);
        Assert.Equal("a_0010", v.spr_MainMenuAvatar!.SpriteName);
        Assert.Equal("a_0010", v.spr_Avatar!.SpriteName);
        Assert.Equal("a_0010", server.Account("tester").GetProperty("Portrait").GetString());

        // A portrait the player does not own: refused, and the avatar and the open window stay.
        m.AvailableAvatar.Add("a_0099");
        c.OpenAvatarWindow();
        start.Expect(() => v.AvatarParent.Items().Count == 2, "the avatar tiles were not laid out again");
        Host.Click(v.AvatarParent.Items()[1].GameObject.GetComponent<AvatarInfo>()!);
        c.ChangeAvatar();
        start.Expect(() => !Shell.isTransparentLoaderActive, "the refused change never answered");
        Assert.True(v.avatarWindow!.Shown);
        Assert.Equal("a_0010", Account.AvatarCode);
        Assert.Equal("a_0010", server.Account("tester").GetProperty("Portrait").GetString());
    }

    [Fact]
    public void The_statistics_show_what_the_server_counts()
    {
        start = new RealStart(server).ToMainMenu();
        PageElement.Page!.controller!.PlayerMenu();
        var v = Profile.view!;
        start.Expect(() => Profile.model!.playerStats != null, "no statistics");
        Assert.True(v.page_PlayerStats!.ActiveInHierarchy);
        Assert.Equal("1,125", v.lbl_TotalWinnings!.Text);
        Assert.Equal("250", v.lbl_LargestBet!.Text);
        Assert.Equal("N/A", v.lbl_PlayerVipExpiration!.Text);     // not a VIP: no countdown
        Assert.False(v.go_PlayerVipIndicator!.ActiveSelf);
        Assert.Equal("b_0001", v.spr_AvatarBorder!.SpriteName);
    }
}
