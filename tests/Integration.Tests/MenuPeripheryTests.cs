/*
 * Drives the main menu through a real sign-in against the devserver and checks what surrounds it:
 * the first visit's windows, reward calendars, featured links, the maintenance poll and the
 * account refresh. Each test signs in through one helper, which stores the running start that the
 * Host and Shell shortcuts read, so neither works before it. Tests then move simulated time
 * forward, press keys or click, and compare the screen with the server's account and request log.
 * Tests that register their own account reset the server first and tell the helper to keep its
 * state.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The main menu's surroundings against the devserver, on a real start: a new account's first visit, the featured
/// links, the maintenance poll and the settings page's refresh.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class MenuPeripheryTests(DevServer server) : IDisposable
{
    /// <summary>
    /// Null until SignIn runs, and replaced by each further sign-in. Dispose ends only the one held
    /// last, so a test that signs in twice must dispose the first itself.
    /// </summary>
    RealStart? start;
    HeadlessHost Host => start!.Host;
    GlobalUIManager Shell => start!.Shell;
    /// <summary>
    /// Looked up on each use, so after a second sign-in it gives the current instance. Locals taken
    /// from it earlier still point at the old menu.
    /// </summary>
    MenuManager Menu => MenuManager.Instance!;

    public void Dispose() => start?.Dispose();

    /// <param name="fresh">false keeps what the test set up on the server (a registered account)</param>
    RealStart SignIn(string name, string password, bool announcement = false, bool fresh = true)
    {
        // With fresh left true the server is reset here, which would drop an account registered
        // just before. The announcement path has to be set before ToMainMenu, because the menu is
        // already up when that returns.
        start = new RealStart(server, reset: fresh);
        if (announcement) Host.Runtime.Settings.Set("menu.announcementPath", "/v1/announcement");
        return start.ToMainMenu(name, password);
    }

    /// <summary>Draws the state as it stands in a real window, when there is a display, and keeps the frame.</summary>
    void Screenshot(string name)
    {
        // Without a display the method returns quietly, so tests must not rely on the picture
        // having been taken. With one, it runs up to 20 frames on the test's own runtime.
        if (!WindowHost.CheckDisplay(out _)) return;
        string shot = Path.Combine(DevServer.FindRepoRoot(), "artifacts", "screens", name + ".png");
        Assert.Equal(0, new WindowHost(Host.Runtime, name).Run(maxFrames: 20, screenshotPath: shot));
        Assert.True(File.Exists(shot));
    }

    /// <summary>
    /// The values go into the query string unescaped, so use names and passwords made of plain
    /// letters and digits.
    /// </summary>
    void Register(string name, string password) => server.AdminPost($"/register?username={name}&password={password}&email=&bday=");

    /// <summary>
    /// The field is emptied first so that a refused name does not stay in front of the new one, and
    /// it is clicked before typing to give it the focus.
    /// </summary>
    void TypeName(InitialManager init, string name)
    {
        init.input_IGN!.Value = "";
        Host.Click(init.input_IGN);
        Host.Type(name);
        Host.Click(init.InitialIGNWindow!.GetComponentsInChildren<Button>().First(b => b.Name == "btn_ConfirmIGN"));
    }

    /// <summary>
    /// Follows one account through two sign-ins. The first must show the name window, the bonus and
    /// the announcement; the second must show neither the name window nor the bonus.
    /// </summary>
    [Fact]
    public void A_new_account_names_itself_claims_the_sign_up_bonus_once_and_reads_the_announcement()
    {
        server.Reset();
        Register("rookie1", "rookie123");
        SignIn("rookie1", "rookie123", announcement: true, fresh: false);
        var init = Menu.InitMng!;
        Assert.True(init.IsIGNWindowOpen);
        start!.Expect(() => init.IsSignUpBonusOpen, "the sign-up bonus window never opened");
        var account = server.Account("rookie1");
        // The starting 1,000 plus the bonus of 5,000 gives 6,000 on the server, and the claim date
        // must be stored with it.
        Assert.Equal(1000 + 5000, account.GetProperty("CoinAmount").GetInt32());
        Assert.False(string.IsNullOrEmpty(account.GetProperty("SignupBonusClaimDate").GetString()));
        // The header shows the balance with the bonus in it.
        Assert.Equal("6,000", Menu.view!.lbl_GoldenCrowns!.Text);

        // The announcement page is the server's plain text, shown in the game's own panel.
        var web = Menu.WebMng!;
        Assert.True(web.isOpenWebView);
        start.Expect(() => web.webViewObject?.Kind == "text", "the announcement never loaded");
        Assert.Contains("Welcome to Talonvale!", web.webViewObject!.lbl_Text!.Text);
        // The header names the page; the server's address is no concern of the player's.
        Assert.Equal(SampleWebView.AnnouncementTitle, web.webViewObject.lbl_Title!.Text);
        Assert.DoesNotContain(web.webViewObject.GameObject.GetComponentsInChildren<Label>(), l => l.Text.Contains("http", StringComparison.Ordinal));

        // "Tester" is refused as taken, and the name window has to stay open for another try.
        TypeName(init, "Tester");
        start.Expect(() => init.lbl_IGNWarning!.Text == InitialManager.NameTakenText, "a taken name was not refused");
        Host.RunFor(0.5);
        Screenshot("menu-first-visit-name-taken");
        Assert.True(init.IsIGNWindowOpen);
        // The markup must be stripped: "[b]Rookie[/b] Star" becomes "Rookie Star" in the local
        // account, on the server and in the header alike.
        TypeName(init, "[b]Rookie[/b] Star");
        start.Expect(() => !init.IsIGNWindowOpen, "the name window never closed");
        Assert.Equal("Rookie Star", AccountManager.Current!.IGN);
        Assert.Equal("Rookie Star", server.Account("rookie1").GetProperty("Ign").GetString());
        Assert.Equal("Rookie Star", Menu.view.lbl_PlayerName!.Text);
        Assert.Equal("", init.input_IGN!.Value);

        // The calendars wait for the bonus window: set up once, when it closes.
        Assert.Equal(0, init.CalendarsSetUp);
        init.CloseSignUpBonus();
        Assert.False(init.IsSignUpBonusOpen);
        Assert.Equal(1, init.CalendarsSetUp);
        web.DestroyWebViewWindow();

        // A second sign-in: the name is there, the bonus is claimed, and the page waits for the news button.
        start.Dispose();
        // The account is kept this time. One second passes so that a bonus window would have time
        // to open, and the balance must still be 6,000, not 11,000.
        SignIn("rookie1", "rookie123", fresh: false);
        Assert.False(Menu.InitMng!.IsIGNWindowOpen);
        Host.RunFor(1);
        Assert.False(Menu.InitMng.IsSignUpBonusOpen);
        Assert.Equal(6000, server.Account("rookie1").GetProperty("CoinAmount").GetInt32());
    }

    [Fact]
    public void A_new_accounts_calendar_walk_runs_once_after_the_bonus_window_which_the_back_key_closes_first()
    {
        server.Reset();
        Register("rookie3", "rookie123");
        SignIn("rookie3", "rookie123", fresh: false);
        var init = Menu.InitMng!;
        var calendars = RewardCalendarElement.Calendar!;
        MenuState Page() => PageElement.Page!.model!.mState;
        // Covers the monthly calendar, the list and the go_SC windows, so one check proves that no
        // calendar is up.
        bool AnyCalendarShown() => calendars.view!.monthlyShown || calendars.view.listShown || calendars.view.go_SC.Any(w => w.IsShown);
        start!.Expect(() => init.IsSignUpBonusOpen, "the sign-up bonus window never opened");
        Host.RunFor(1);
        // Nothing lies over the bonus window: the calendars wait for it.
        Assert.False(AnyCalendarShown());
        Assert.Equal(0, init.CalendarsSetUp);

        // Escape plays the back key. The first press must close only the bonus window, and that
        // closing is what starts the calendar walk.
        Host.Press(Key.Escape);
        Assert.False(init.IsSignUpBonusOpen);
        start.Expect(() => calendars.model!.currentSponsor?.IsShown == true, "the walk never showed the sponsored calendar");
        Assert.Equal(MenuState.CalendarMenu, Page());
        // Waits just past the back button's lock, so that the next press is not swallowed by the
        // one before it.
        Host.RunFor(AndroidBackbutton.LockSeconds + 0.1);
        Host.Press(Key.Escape);
        start.Expect(() => calendars.view!.monthlyShown && calendars.model!.currentSponsor == null, "the walk never moved on to the monthly calendar");
        Host.RunFor(AndroidBackbutton.LockSeconds + 0.1);
        Host.Press(Key.Escape);
        // Two more seconds give a wrongly repeated walk time to show itself before the final
        // checks.
        Host.RunFor(2);
        // The walk ended once: nothing opens again, and the page is the main page.
        Assert.False(AnyCalendarShown());
        Assert.Equal(MenuState.MainMenu, Page());
        Assert.Equal(1, init.CalendarsSetUp);
    }

    /// <summary>
    /// Compares positions in the UI's draw list, where an earlier entry is painted first and so
    /// lies beneath later ones.
    /// </summary>
    [Fact]
    public void The_chat_handle_and_the_fight_notifier_stay_beneath_a_calendars_dimming()
    {
        SignIn("tester", "tester123");
        var calendars = RewardCalendarElement.Calendar!;
        start!.Expect(() => calendars.model!.currentSponsor?.IsShown == true && Shell.ChatWindow!.ActiveInHierarchy, "no calendar over the menu with its chat");
        Host.RunFor(1);
        var ui = UISystem.For(Host.Runtime);
        var handle = Shell.ChatWindow!.GetComponentsInChildren<Button>().Single(b => b.Name == "btn_Chat");
        var notifier = FightNotifElement.FightNotif!.View!.NotifButton!.GetComponent<Box>()!;
        var backdrop = calendars.model!.currentSponsor!.GameObject.GetComponentsInChildren<Box>().First(b => b.Name == "Backdrop");
        // Gives the widget's first index in the draw list. First throws when the widget is not
        // drawn at all, so the comparisons cannot pass on a hidden handle or notifier.
        int Drawn(Widget w) => ui.DrawList.Select((d, i) => (d, i)).First(x => x.d.Widget == w).i;
        Assert.True(Drawn(handle.GetComponent<Box>()!) < Drawn(backdrop), "the chat handle draws over the calendar's dimming");
        Assert.True(Drawn(notifier) < Drawn(backdrop), "the fight notifier draws over the calendar's dimming");
        // Drawing order alone does not settle input: a tap at the handle's centre must not reach
        // the handle either.
        Assert.NotSame(handle.TouchArea, ui.Raycast(UITesting.CenterOf(handle)));
    }

    /// <summary>
    /// The list is walked in order: the Derby Night event, the sponsored calendar, then the shop.
    /// Following a link counts as seeing it, just as closing it does.
    /// </summary>
    [Fact]
    public void Featured_links_show_one_at_a_time_and_an_event_link_opens_its_event()
    {
        SignIn("tester", "tester123");
        var links = Menu.LinkMng!;
        // The links wait for the calendar walk after sign-in.
        Host.RunFor(1);
        Assert.False(links.Window!.ActiveSelf);
        start!.PastCalendars();
        start!.Expect(() => links.Window!.ActiveSelf, "no featured link was shown");
        Assert.Equal("Derby Night", links.FeaturedLink!.feature!.Name);
        Assert.Equal(GameIcons.Trophy, links.FeaturedLink.spr_IconImage!.SpriteName);
        Host.RunFor(0.5);   // the window's opening clip

        Host.Click(links.FeaturedLink.spr_Icon!);
        Assert.Equal(MenuState.EventMenu, PageElement.Page!.model!.mState);
        // The page changes at once, but the event is selected later, so this waits. Only then must
        // the linking flag be down and the first link marked as shown.
        start.Expect(() => EventElement.EventArena?.model?.currentEvent?.es?.EventName == "Derby Night", "the linked event was not selected");
        Assert.False(links.fromLinking);
        Assert.True(links.features[0].isShown);
        Assert.False(links.Window!.ActiveSelf);

        // Back on the main page the next unseen link shows; closing each in turn ends the list.
        PageElement.Page.controller!.MainMenu();
        Assert.True(links.Window.ActiveSelf);
        Assert.Equal("cal-sponsor", links.FeaturedLink.feature!.ID);
        // Close brings up the next unseen link within the same call, with no frames in between;
        // after the last one it leaves the window closed.
        links.FeaturedLink.Close();
        Assert.Equal(FeaturedPage.InAppShop, links.FeaturedLink.feature!.Page);
        links.FeaturedLink.Close();
        Assert.False(links.Window.ActiveSelf);
        Assert.All(links.features, f => Assert.True(f.isShown));
    }

    [Fact]
    public void The_menu_asks_every_15_minutes_and_a_maintenance_answer_closes_the_app_after_the_popup()
    {
        SignIn("tester", "tester123");
        // Read before the server's text is changed, so the popup can be compared with what the
        // settings held earlier.
        string message = start!.Settings.GetMaintenanceMessage();
        // Fifteen minutes are 900 seconds. The run stops at 899, the log is emptied, and two more
        // seconds cross the mark, so a status request found afterwards belongs to the poll and not
        // to the sign-in. The half-second step keeps the number of frames low.
        Host.RunFor(899, dt: 0.5);
        server.ClearRequests();
        Host.RunFor(2, dt: 0.5);
        start.Expect(() => server.Requests().Any(r => r.Url.StartsWith("/v1/server-setting")), "no status request after 15 minutes");
        Host.RunFor(1);
        Assert.False(Shell.isErrorPopUpOpen);

        server.AdminPost("/__dev/server-setting?is_server_maintenance=1&maintenance_message=Sweeping%20the%20pit");
        Host.RunFor(900, dt: 0.5);
        start.Expect(() => Shell.isErrorPopUpOpen, "the maintenance answer was not shown");
        Assert.Equal(IdleTimer.MaintenanceTitle, Shell.lbl_ErrorTitle!.Text);
        // The text is what the server settings held from their own last request, not this poll's reply.
        Assert.Equal(message, Shell.lbl_ErrorDescription!.Text);
        // Showing the popup must not quit the app by itself; the request to quit comes only when
        // the player closes it.
        Assert.False(Host.Runtime.QuitRequested);
        Host.RunFor(0.5);
        Screenshot("menu-maintenance");
        Shell.CloseErrorPopUp();
        Assert.True(Host.Runtime.QuitRequested);
    }

    [Fact]
    public void Refreshing_reloads_balances_and_rests_a_minute_and_an_empty_inventory_is_a_complete_refresh()
    {
        server.Reset();
        Register("rookie2", "rookie123");
        SignIn("rookie2", "rookie123", fresh: false);
        Menu.InitMng!.CloseSignUpBonus();
        var refresh = Menu.SettingsMng!;
        // The balance changes on the server alone, so 777 can reach the screen only through the
        // refresh.
        server.AdminPost("/__dev/balance?username=rookie2&golden=777");
        // A new account's farm comes with starter feeds: they go, for an inventory the server answers empty.
        foreach (var code in new[] { "FEED01", "TEEPEE_FEED_A", "TEEPEE_SUPP_STD" }) server.AdminPost($"/__dev/item?username=rookie2&code={code}&qty=0");

        refresh.OpenWindow();
        Assert.Equal(SettingsManager.ConfirmText, Shell.lbl_PopUpDescrip!.Text);
        Shell.PositiveActionPopup();
        // Waits for the new balance and for the loader to go, since the balance may arrive while
        // other parts of the refresh are still running.
        start!.Expect(() => AccountManager.Current!.GoldenCrowns == 777 && !Shell.isTransparentLoaderActive, "the refresh never finished");
        Host.RunFor(1);
        // An empty inventory must count as an answer: no error appears, and the local list is
        // empty.
        Assert.False(Shell.isErrorPopUpOpen);
        Assert.Empty(GameData.Instance!.PlayerInventory);
        Assert.Equal("777", Menu.view!.lbl_GoldenCrowns!.Text);

        // Within the minute the button does nothing; after it, it asks again.
        Shell.ClosePopUp();
        // About two seconds after the refresh the button must open nothing. Another 60 bring it to
        // about 62, past the minute's rest, and the popup opens again.
        Host.RunFor(1);
        refresh.OpenWindow();
        Assert.False(Shell.isPopUpOpen);
        Host.RunFor(60);
        refresh.OpenWindow();
        Assert.True(Shell.isPopUpOpen);
    }

    [Fact]
    public void An_expired_token_is_renewed_once_and_a_banned_account_is_told_without_a_refresh_loop()
    {
        SignIn("tester", "tester123");
        var refresh = Menu.SettingsMng!;
        // Tokens expire on the server while the client still holds its old one. Emptying the log
        // afterwards keeps the sign-in's own requests out of the counts below.
        server.ExpireTokens();
        server.ClearRequests();
        refresh.OpenWindow();
        Shell.PositiveActionPopup();
        start!.Expect(() => !refresh.isRefreshingAccount || !Shell.isTransparentLoaderActive, "the refresh never finished");
        Host.RunFor(1);
        Assert.Single(server.Requests(), r => r.Url.StartsWith("/refresh-token"));
        // At least two player requests are expected, because the one refused for its expired token
        // has to be sent again after the renewal.
        Assert.True(server.Requests().Count(r => r.Url.StartsWith("/v1/player?") || r.Url.StartsWith("/v1/player/?")) >= 2);
        // Passes the minute's rest after the first refresh; within it, OpenWindow would not bring
        // up the popup that the next step confirms.
        Host.RunFor(61);

        server.AdminPost("/__dev/ban?username=tester");
        server.ClearRequests();
        refresh.OpenWindow();
        Shell.PositiveActionPopup();
        start.Expect(() => Shell.isErrorPopUpOpen, "the ban was not shown");
        Host.RunFor(2);
        // A ban must not be treated like an expired token. Two seconds after the popup no renewal
        // may have been tried, and both the refreshing flag and the loader must be down.
        Assert.DoesNotContain(server.Requests(), r => r.Url.StartsWith("/refresh-token"));
        Assert.False(refresh.isRefreshingAccount);
        Assert.False(Shell.isTransparentLoaderActive);
    }
}
