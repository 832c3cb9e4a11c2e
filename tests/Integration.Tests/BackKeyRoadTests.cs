using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The back key (Escape, pressed as a player presses it) after a real start: over every kind of window it closes the
/// topmost one and leaves the page and the windows beneath it; with no window left it steps back a page.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class BackKeyRoadTests(DevServer server) : IDisposable
{
    RealStart? start;
    HeadlessHost Host => start!.Host;
    GlobalUIManager Shell => start!.Shell;
    MenuState Page => PageElement.Page!.model!.mState;
    ShopView Shop => ShopElement.Shop!.view!;
    LeaderboardView Boards => LeaderboardElement.Leaderboard!.view!;
    NavigationView Nav => NavigationElement.Nav!.view!;

    public void Dispose()
    {
        start?.Dispose();
        server.Reset();
    }

    /// <summary>One press, once the last one's half-second lock has passed.</summary>
    void Back()
    {
        Host.RunFor(AndroidBackbutton.LockSeconds + 0.05);
        Host.Press(Key.Escape);
    }

    bool Loaded(string tab) => Shop.currentTabInfo?.Tab is { Category: var c, Loaded: true } && c == tab && Shop.go_ShopContentLoader!.ActiveSelf == false;

    void OpenPurchase(string tab, string code)
    {
        start!.Expect(() => Shop.IsOpen && Loaded(tab), "the shop never showed " + tab);
        Host.RunFor(1.5);    // the cards come in one after another
        var card = Shop.ContentSV!.GameObject.GetComponentsInChildren<ShopItemInfo>().First(c => c.Item!.Code == code);
        Host.Click(card.go_BtnBuy!.GetComponent<Button>()!);
        Assert.True(Shop.IsPurchaseOpen, "no purchase window for " + code);
    }

    [Fact]
    public void Escape_closes_the_topmost_window_of_every_kind_before_the_page_beneath_it()
    {
        start = new RealStart(server).ToMainMenu().PastCalendars();
        var links = MenuManager.Instance!.LinkMng!;
        start.Expect(() => links.Window!.ActiveSelf, "no featured link was shown");
        Host.RunFor(0.5);

        // A featured link on the main page: it goes (the next one takes its place), and nothing asks to quit.
        var first = links.FeaturedLink!.feature;
        Back();
        Assert.NotSame(first, links.FeaturedLink.feature);
        Assert.False(Shell.isPopUpOpen);
        while (links.Window!.ActiveSelf) links.FeaturedLink!.Close();

        // A purchase window over the shop, then the shop itself.
        Host.Click(MainMenuScene.Entries["btn_Shop"]);
        OpenPurchase("Featured", "IGN_TOKEN");
        Back();
        Assert.Equal((false, true), (Shop.IsPurchaseOpen, Shop.IsOpen));
        Back();
        Assert.False(Shop.IsOpen);
        Assert.Equal(MenuState.MainMenu, Page);

        // The same over the Item Exchange.
        ShopElement.Shop!.controller!.ShowBarter();
        OpenPurchase("Item Exchange", "TKT01");
        Back();
        Assert.Equal((false, true), (Shop.IsPurchaseOpen, Shop.IsOpen));
        Back();
        Assert.False(Shop.IsOpen);

        // A betting board's window over the event page: the window goes, the page stays; then the page goes.
        PageElement.Page!.controller!.EventMenu();
        Host.RunFor(1);
        LeaderboardElement.Leaderboard!.controller!.FromEventBrowser("lb-ev-100");
        start.Expect(() => Boards.Betting!.IsWindowActive, "the event's board never opened");
        Back();
        Assert.False(Boards.Betting!.IsWindowActive);
        Assert.Equal(MenuState.EventMenu, Page);
        Back();
        Assert.Equal(MenuState.MainMenu, Page);

        // A derby board's window over the fight tracker.
        PageElement.Page.controller.TrackerMenu();
        Host.RunFor(1);
        Boards.ShowLeaderboards(LeaderboardElement.Leaderboard.model.LeaderboardSelection.First(b => b.Category == LeaderboardsCategory.Derby), null);
        start.Expect(() => Boards.Derby!.IsWindowActive, "the derby board never opened");
        Back();
        Assert.False(Boards.Derby!.IsWindowActive);
        Assert.Equal(MenuState.FightTrackerMenu, Page);
        Back();
        start.Expect(() => Page == MenuState.MainMenu, "the tracker never stepped back");
        Host.RunFor(1);

        // A message over the settings window, then the settings window.
        Host.Click(Nav.Settings!);
        Assert.True(Nav.IsSettingsShowing);
        Shell.DisplayOkPopUp("Hello");
        Back();
        Assert.Equal((false, true), (Shell.isOkPopUpOpen, Nav.IsSettingsShowing));
        Back();
        Assert.False(Nav.IsSettingsShowing);

        // The inventory and the calendar list from the bar: each closes, and its bar button is no longer lit.
        Host.Click(Nav.PlayerInventory!);
        start.Expect(() => Shell.InventoryMng!.view!.IsOpen, "the inventory never opened");
        Back();
        Assert.False(Shell.InventoryMng!.view!.IsOpen);
        Assert.Equal(NavigationView.navBGUnselected, Nav.BtnBG_PlayerInventory!.SpriteName);
        Host.Click(Nav.Calendar!);
        var calendars = RewardCalendarElement.Calendar!.view!;
        Assert.True(calendars.listShown);
        Back();
        Assert.False(calendars.listShown);
        Assert.Equal(NavigationView.navBGUnselected, Nav.BtnBG_Calendar!.SpriteName);
        Assert.Equal(MenuState.MainMenu, Page);

        // With nothing open on the main page it asks to quit; the next press closes that question.
        Back();
        Assert.True(Shell.isPopUpOpen);
        Back();
        Assert.False(Shell.isPopUpOpen);
        Assert.False(Host.Runtime.QuitRequested);
    }

    /// <summary>Down, held a little under a tenth of a second, up: one press of a player's, at a point of the button as it shows.</summary>
    void PressOnce(Button button, float belowTop)
    {
        var rect = button.GetComponent<Widget>()!.WorldRect;
        var at = new System.Numerics.Vector2(rect.Center.X, rect.Top + belowTop);
        Host.Input.MovePointer(at);
        Host.Input.PointerDown(at);
        Host.Step(1 / 30.0);
        Host.RunFor(0.07, 1 / 30.0);
        Host.Input.PointerUp(at);
        Host.Step(1 / 30.0);
    }

    Button PopupButton(string name) => Shell.PopUpWindow!.Root.GetComponentsInChildren<Button>().Single(b => b.Name == name);

    [Fact]
    public void A_modal_button_pressed_once_as_a_player_presses_it_acts_the_first_time()
    {
        start = new RealStart(server).ToMainMenu().PastCalendars();
        var links = MenuManager.Instance!.LinkMng!;
        Host.RunFor(1);
        while (links.Window!.ActiveSelf) links.FeaturedLink!.Close();
        Host.RunFor(1);

        // "No" on the quit question, pressed near its top edge once the window has settled: the button sinks
        // under the pointer while held.
        Back();
        Assert.True(Shell.isPopUpOpen);
        Host.RunFor(0.5);
        PressOnce(PopupButton("Negative"), 1);
        Assert.False(Shell.isPopUpOpen);

        // Settings, Quit, Yes: "Yes" pressed in the frame the question opens, while it still grows in.
        Host.Click(Nav.Settings!);
        Host.RunFor(0.5);
        Host.Click(Nav.SettingWindow!.GetComponentsInChildren<Button>().Single(b => b.Name == "btn_Quit"));
        Assert.True(Shell.isPopUpOpen);
        PressOnce(PopupButton("Positive"), 2);
        Assert.True(Host.Runtime.QuitRequested);
    }
}

/// <summary>A fight shared in the chat, opened from its row after a real start: the browser shows that fight.</summary>
[Collection(DevServerCollection.Name)]
public sealed class SharedFightRoadTests(DevServer server) : IDisposable
{
    RealStart? start;

    public void Dispose()
    {
        start?.Dispose();
        server.Reset();
    }

    void OpenFightOfMessage(string matchId)
    {
        var inbox = InboxElement.Inbox!;
        server.AdminPost($"/__dev/inbox?username=tester&id=fight-{matchId}&type=Reward&title=Fight&matchId={matchId}");
        inbox.controller!.GetPlayerInbox();
        start!.Expect(() => inbox.model!.PlayerInbox.Any(m => m.MatchID == matchId), "the message never arrived");
        inbox.controller.OpenInbox();
        start.Expect(() => inbox.view!.go_InboxMessageSummary.Count > 0, "no rows");
        start.Host.Click(inbox.view!.go_InboxTabs.First(t => t.category == InboxSender.Reward));
        start.Expect(() => inbox.view.go_InboxMessageSummary.Any(r => r.msg!.MatchID == matchId), "no row of the fight");
        start.Host.Click(inbox.view.go_InboxMessageSummary.First(r => r.msg!.MatchID == matchId));
        start.Expect(() => inbox.model!.currentMatchResult != null && !start.Shell.isTransparentLoaderActive, "the fight was never read");
        inbox.controller.ViewFight();
        start.Shell.PositiveActionPopup();
        var fights = FightElement.Fight!.view!;
        start.Expect(() => PageElement.Page!.model!.mState == MenuState.FightBrowserMenu && fights.currentMatchInfo?.ms != null
            && !start.Shell.isLoaderActive, "the browser never opened with a fight selected", 30);
        start.Host.RunFor(1);
    }

    [Fact]
    public void A_linked_fight_opens_the_browser_at_that_fight()
    {
        start = new RealStart(server).ToMainMenu().PastCalendars();
        // A fight still to come, but neither the first of them (the browser's own choice) nor on its first page.
        OpenFightOfMessage("ev-400-m4");
        Assert.Equal("ev-400-m4", FightElement.Fight!.view!.currentMatchInfo!.ms!.MatchID);
    }
}
