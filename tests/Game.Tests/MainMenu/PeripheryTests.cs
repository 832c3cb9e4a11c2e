/*
 * Drives what surrounds the main menu: the back key, navigation bar, settings, announcement and
 * web pages, chat gestures and the return from an arena. Stored choices and runtime settings are
 * written before rig.Enter, because the menu's start acts on them; after that, the tests press
 * keys, click or call the views and let game time run between steps. Waits just past half a second
 * step over the locks on keys and swipes. The screenshot tests render the same menu in a real
 * window and check one area of the saved frame.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Game.Tests.MainMenu;

/// <summary>The back key, the navigation bar and its settings window on the real main menu.</summary>
public class BackKeyAndNavigationTests
{
    /// <summary>
    /// Looked up anew on each use, so it follows the navigation element of the menu loaded now. It
    /// must not be used before a rig has entered.
    /// </summary>
    static NavigationView Nav => NavigationElement.Nav!.view!;

    /// <summary>
    /// The callback runs before the menu starts, which is the only moment at which stored settings
    /// can still affect that start. The second of running afterwards lets the entry settle before
    /// keys are pressed.
    /// </summary>
    static MainMenuRig Enter(Action<MainMenuRig>? before = null)
    {
        var rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetInboxVersion));
        before?.Invoke(rig);
        rig.Enter();
        rig.Host.RunFor(1);
        return rig;
    }

    /// <summary>
    /// The first press opens the popup and starts a lock of half a second. A press at once is
    /// swallowed, one after 0.6 seconds closes the popup, and none of them quits; that takes the
    /// popup's own yes.
    /// </summary>
    [Fact]
    public void Escape_on_the_main_page_asks_to_quit_and_the_next_press_after_half_a_second_closes_that_popup()
    {
        using var rig = Enter();
        rig.Host.Press(Key.Escape);
        Assert.True(rig.Shell.isPopUpOpen);
        Assert.Equal(NavigationView.QuitTitle, rig.Shell.lbl_PopUpTitle!.Text);
        Assert.Equal(NavigationView.QuitText, rig.Shell.lbl_PopUpDescrip!.Text);

        // Held or pressed again within the lock: nothing more happens.
        rig.Host.Press(Key.Escape);
        Assert.True(rig.Shell.isPopUpOpen);
        rig.Host.RunFor(0.6);
        rig.Host.Press(Key.Escape);
        Assert.False(rig.Shell.isPopUpOpen);
        Assert.False(rig.Host.Runtime.QuitRequested);

        // Yes on the quit popup ends the app.
        rig.Host.RunFor(0.6);
        // Opens the popup again after a further 0.6 seconds, as the press that closed it started a
        // lock too.
        rig.Host.Press(Key.Escape);
        rig.Shell.PositiveActionPopup();
        Assert.True(rig.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_topmost_window_first_then_steps_back_a_page()
    {
        using var rig = Enter();
        PageElement.Page!.controller!.EventMenu();
        rig.Host.RunFor(1);     // past the page change's loader
        // Three layers are stacked here: the event page, the settings over it and the OK popup on
        // top. Each press of Escape may take away just one, so the state below is checked after
        // each.
        Nav.OpenSettings();
        rig.Shell.DisplayTicker(false, 0, "");     // the rig's sockets never connect; its reconnect ticker is not under test
        rig.Shell.DisplayOkPopUp("Hello");

        rig.Host.Press(Key.Escape);
        Assert.False(rig.Shell.isOkPopUpOpen);
        Assert.True(Nav.IsSettingsShowing);
        // Without this wait the next press would fall into the lock of the previous one and do
        // nothing.
        rig.Host.RunFor(0.6);
        rig.Host.Press(Key.Escape);
        Assert.False(Nav.IsSettingsShowing);
        Assert.Equal(MenuState.EventMenu, rig.State);
        rig.Host.RunFor(0.6);
        rig.Host.Press(Key.Escape);
        Assert.Equal(MenuState.MainMenu, rig.State);
    }

    [Fact]
    public void With_the_full_loader_up_escape_does_nothing_and_takes_no_lock()
    {
        using var rig = Enter();
        rig.Shell.PlayLoading(true);
        rig.Host.Press(Key.Escape);
        Assert.False(rig.Shell.isPopUpOpen);
        rig.Shell.PlayLoading(false);
        // Follows the ignored press with no wait in between. Had that press taken the half-second
        // lock, this one would be swallowed and no popup would open.
        rig.Host.Press(Key.Escape);
        Assert.True(rig.Shell.isPopUpOpen);
    }

    [Fact]
    public void Escape_closes_an_open_page_panel_before_it_would_ask_to_quit()
    {
        using var rig = Enter();
        var web = rig.Menu.WebMng!;
        web.AnnouncementWebViewOpen();
        Assert.True(web.isOpenWebView);
        // The bar's buttons stand still under a page.
        Nav.SettingClicked();
        Assert.False(Nav.IsSettingsShowing);

        rig.Host.Press(Key.Escape);
        Assert.False(web.isOpenWebView);
        Assert.False(rig.Shell.isPopUpOpen);
        // Inactive panels are searched as well, so a panel that was merely hidden would be found.
        // Closing has to destroy it.
        Assert.DoesNotContain(Runtime.FindAll<WebPagePanel>(includeInactive: true), p => !p.Destroyed);
    }

    [Fact]
    public void The_video_toggle_is_set_from_the_stored_choice_only_at_the_first_opening_and_med_stores_one()
    {
        // Zero is the stored value for low, and it is written before the start so that the first
        // opening of the settings finds it.
        using var rig = Enter(r => r.Data.StoreAccount!.SaveVideoQuality(0));
        Nav.OpenSettings();
        Assert.True(Nav.tgl_Low!.Value);
        Assert.Equal("V." + (ServerSettings.Current?.VersionNumber ?? ""), Nav.VersionNumber!.Text);

        rig.Host.Click(Nav.tgl_Med!);
        // The choice must reach both the account object and the saved preference; a change to only
        // one of them would be lost or go unseen.
        Assert.Equal(1, rig.Data.StoreAccount!.storedVideoSetting);
        Assert.Equal(1, Preferences.GetInt("Video"));
        rig.Host.Click(Nav.tgl_Low!);
        Assert.Equal(0, rig.Data.StoreAccount.storedVideoSetting);

        // A second opening in the same visit leaves the toggles as the player left them.
        rig.Data.StoreAccount.SaveVideoQuality(1);
        Nav.CloseSettings();
        Nav.OpenSettings();
        // The store now says 1, yet low is still on, which shows that the second opening did not
        // read the stored value.
        Assert.True(Nav.tgl_Low!.Value);
        Assert.False(Nav.tgl_Med!.Value);
    }

    [Fact]
    public void The_music_switch_turns_the_mixer_off_and_on_and_shows_it()
    {
        using var rig = Enter();
        var music = AudioManager.Instance!;
        Assert.True(music.bgmOn);
        Nav.OpenSettings();
        rig.Host.Click(Nav.btn_musicSwitch!);
        // Half a second for the knob to reach its side, since its position is read below and not
        // just the switch's state.
        rig.Host.RunFor(0.5);
        Assert.False(music.bgmOn);
        Assert.Equal(AudioManager.MusicOffMode, music.Mixer!.CurrentSnapshot?.Name);
        Assert.Equal("OFF", Nav.lbl_musicSwitch!.Text);
        Assert.Equal(NavigationView.MusicOffColor, Nav.spr_musicSwitch!.Color);
        // The transform is kept and read again after the second click, so both positions come from
        // the same knob.
        var knob = Nav.pos_musicSwitch!.Transform;
        Assert.True(knob.LocalPosition.X < 0, "off puts the knob on the left");
        Assert.True(Nav.lbl_musicSwitch.Transform.LocalPosition.X > 0, "the OFF label sits right of the knob");

        rig.Host.Click(Nav.btn_musicSwitch!);
        rig.Host.RunFor(0.5);
        Assert.True(music.bgmOn);
        Assert.NotEqual(AudioManager.MusicOffMode, music.Mixer.CurrentSnapshot?.Name);
        Assert.Equal("ON", Nav.lbl_musicSwitch.Text);
        Assert.True(knob.LocalPosition.X > 0, "on puts the knob on the right, as switches show it");
        Assert.True(Nav.lbl_musicSwitch.Transform.LocalPosition.X < 0, "the ON label sits left of the knob");
    }

    [Fact]
    public void Cancelling_logout_reopens_settings_and_cancelling_quit_only_closes_the_popup()
    {
        using var rig = Enter();
        Nav.OpenSettings();
        Nav.LogoutConfirm();
        // Asking for logout closes the settings to make room for the popup, which is why
        // cancelling has to bring them back.
        Assert.False(Nav.IsSettingsShowing);
        Assert.Equal(NavigationView.LogoutTitle, rig.Shell.lbl_PopUpTitle!.Text);
        rig.Shell.NegativeActionPopup();
        Assert.True(Nav.IsSettingsShowing);

        // Closed first, so that settings reopened by mistake on cancelling the quit would show in
        // the check below.
        Nav.CloseSettings();
        Nav.QuitConfirmation();
        rig.Shell.NegativeActionPopup();
        Assert.False(Nav.IsSettingsShowing);
        Assert.False(rig.Shell.isPopUpOpen);
        Assert.False(rig.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_featured_box_and_the_navigation_bar_keep_clear_of_the_roosters_spotlight()
    {
        using var rig = Enter();
        var v = rig.Page.view!;
        var spot = v.page_MainMenu3DBG!.Transform.Find("Spotlight")!.GameObject.GetComponent<Box>()!.WorldRect;
        var centre = spot.Center;
        // Half the width is the radius, which treats the spotlight's box as a square around a
        // circle.
        float radius = spot.Width / 2;
        var featured = v.page_MainMenu!.Transform.Find("FeaturedLinkWindow/Card")!.GameObject.GetComponent<Box>()!.WorldRect;
        var bar = v.page_MainMenu.Transform.Find("NavigationBar/BarBG")!.GameObject.GetComponent<Box>()!.WorldRect;
        foreach (var (name, r) in new[] { ("featured box", featured), ("navigation bar", bar) })
        {
            // The nearest point of the box to the circle's centre must lie outside the circle.
            var nearest = new System.Numerics.Vector2(Math.Clamp(centre.X, r.X, r.Right), Math.Clamp(centre.Y, r.Y, r.Bottom));
            // Example: with the centre at (100, 100), a radius of 50 and a box from x 160 to 300
            // and y 80 to 120, the nearest point is (160, 100). Its distance is 60, so the box is
            // clear. If the centre lies inside the box, the distance is 0 and the check fails.
            Assert.True(System.Numerics.Vector2.Distance(nearest, centre) >= radius, $"the {name} {r} covers the spotlight at {centre} r {radius}");
        }
    }

    [Fact]
    public void Credits_open_from_settings_roll_and_the_back_key_returns_to_the_main_page()
    {
        using var rig = Enter();
        Nav.OpenSettings();
        Nav.OpenCredits();
        Assert.Equal(MenuState.CreditsMenu, rig.State);
        Assert.False(Nav.IsSettingsShowing);
        Assert.True(Nav.tp_Credits!.IsPlaying);
        // The roll names the makers by craft and the libraries the game ships with, as their licences ask.
        var lines = Nav.tp_Credits.GameObject.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        // Empty labels are left out of the count, and on failure the message prints all lines, so
        // the missing text can be seen without a window.
        Assert.True(lines.Count(l => l.Length > 0) >= 15, string.Join(" | ", lines));
        Assert.Contains(lines, l => l.Contains("raylib", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("SocketIOClient", StringComparison.Ordinal));
        rig.Host.Press(Key.Escape);
        Assert.Equal(MenuState.MainMenu, rig.State);
        // The roll must be switched off on leaving, not just hidden with its page, or it would go
        // on moving unseen.
        Assert.False(Nav.tp_Credits.Enabled);
    }

    [Fact]
    public void The_inventory_dot_follows_unclaimed_bundles()
    {
        using var rig = Enter();
        var inventory = rig.Shell.InventoryMng!;
        inventory.model!.newItemID.Add("PKG01");
        // The dot does not watch the list. It changes when RefreshDots runs, or ResetRadio further
        // down, so code that alters the list has to call one of them.
        NavigationElement.Nav!.RefreshDots();
        Assert.True(Nav.dot_Inventory!.ActiveSelf);
        inventory.model.newItemID.Clear();
        Nav.ResetRadio();
        Assert.False(Nav.dot_Inventory.ActiveSelf);
        Assert.Equal(NavigationView.navBGUnselected, Nav.BtnBG_PlayerInventory!.SpriteName);
    }
}

/// <summary>The announcement's "not again for 12 hours" choice, the page panel's rules and the name cleaning.</summary>
public class FirstVisitAndPageTests
{
    /// <summary>
    /// Sets the page's path and the stored choice before Enter, because the start decides there and
    /// then whether to open the announcement. An empty text stands for no choice.
    /// </summary>
    static MainMenuRig EnterWithAnnouncement(string stored)
    {
        var rig = new MainMenuRig();
        rig.Host.Runtime.Settings.Set("menu.announcementPath", "/v1/announcement");
        rig.Data.StoreAccount!.storedAnnouncementTime = stored;
        rig.Enter();
        return rig;
    }

    /// <summary>
    /// The limit lies at twelve hours: 11 hours 59 minutes still holds the announcement back, and
    /// exactly 12 has lapsed. The minute to spare also keeps the second row from lapsing while the
    /// test runs.
    /// </summary>
    public static TheoryData<double?, string, bool, bool> Choices => new()
    {
        // hours since the choice (none: the raw text instead), raw stored text, page opens, choice kept
        { null, "", true, false },
        { 11 + 59.0 / 60, "", false, true },
        { 12, "", true, false },
        // A time the fixed format cannot read (another machine's culture) counts as lapsed, never as a crash.
        { null, "12/27/2026 9:15:00 PM", true, false },
    };

    [Theory, MemberData(nameof(Choices))]
    public void The_first_visit_opens_the_announcement_unless_the_player_chose_otherwise_less_than_12_hours_ago(double? hoursAgo, string raw, bool opens, bool kept)
    {
        // The stored time is made at the moment of the test: the choice's age is measured on the clock that runs now.
        string stored = hoursAgo is { } h ? InitialManager.WriteTime(ServerSettings.CurrentServerTime.AddHours(-h)) : raw;
        using var rig = EnterWithAnnouncement(stored);
        Assert.Equal(opens, rig.Menu.WebMng!.isOpenWebView);
        Assert.Equal(kept, rig.View.IsNewsTicked);
        // A choice that has lapsed or cannot be read is wiped from the store, while one still in
        // force stays exactly as written, so its twelve hours do not start again on each visit.
        Assert.Equal(kept ? stored : "", rig.Data.StoreAccount!.storedAnnouncementTime);
    }

    [Fact]
    public void Ticking_the_box_twice_leaves_no_choice_stored_and_the_time_is_written_in_the_fixed_format()
    {
        using var rig = EnterWithAnnouncement("");
        rig.View.DontShowAnnouncementPopUp();
        string stored = rig.Data.StoreAccount!.storedAnnouncementTime;
        Assert.True(InitialManager.TryReadTime(stored, out var when));
        // Two seconds either way allow for the time that passes between storing the choice and
        // reading the clock here.
        Assert.InRange((ServerSettings.CurrentServerTime - when).TotalSeconds, -2, 2);
        Assert.True(rig.View.IsNewsTicked);
        // The same call works as a switch: the second one clears the stored time as well as the
        // tick.
        rig.View.DontShowAnnouncementPopUp();
        Assert.Equal("", rig.Data.StoreAccount.storedAnnouncementTime);
        Assert.False(rig.View.IsNewsTicked);
    }

    [Fact]
    public void A_return_from_an_arena_opens_neither_the_first_visit_windows_nor_the_announcement()
    {
        var rig = new MainMenuRig();
        using (rig)
        {
            rig.Host.Runtime.Settings.Set("menu.announcementPath", "/v1/announcement");
            // An empty name and a configured announcement would each give a first visit something
            // to open. The scene set next is what marks this as a return and keeps both shut.
            rig.Data.Account!.IGN = "";
            rig.Data.scene = SceneState.MainMenu;
            rig.Enter();
            Assert.False(rig.Menu.InitMng!.IsIGNWindowOpen);
            Assert.False(rig.Menu.WebMng!.isOpenWebView);
            // Skipping the windows must not skip the calendars' setup, which still runs exactly
            // once.
            Assert.Equal(1, rig.Menu.InitMng.CalendarsSetUp);
        }
    }

    [Fact]
    public void Opening_the_report_page_over_the_announcement_replaces_it_and_closes_settings()
    {
        using var rig = EnterWithAnnouncement("");
        var web = rig.Menu.WebMng!;
        // The panel opened by the start is kept, so that the test can tell a new panel from the
        // old one loaded with another address.
        var first = web.webViewObject;
        NavigationElement.Nav!.view!.OpenSettings();
        web.ReportWebViewOpen();
        rig.Host.Step();
        Assert.True(web.isOpenWebView);
        Assert.NotSame(first, web.webViewObject);
        // The announcement's panel has to be destroyed, or it would remain under the report page
        // with nothing left pointing to it.
        Assert.True(first!.Destroyed);
        Assert.False(NavigationElement.Nav.view.IsSettingsShowing);
        Assert.False(web.announcementObject!.ActiveSelf);
    }

    /// <summary>
    /// The history grows to start, 1, 2. Back gives 1, forward gives 2, and back gives 1 again;
    /// loading 3 from there cuts off 2 and leaves start, 1, 3. Nothing lies ahead then, and one
    /// step back is 1.
    /// </summary>
    [Fact]
    public void Back_and_forward_walk_the_pages_of_the_window_and_a_new_page_drops_those_ahead()
    {
        using var rig = EnterWithAnnouncement("");
        var web = rig.Menu.WebMng!;
        var page = web.webViewObject!;
        web.BackWardClick();      // nothing behind the first page
        Assert.Equal(web.LoadedUrl, page.Url);
        page.Load("https://a.example/1", _ => { });
        page.Load("https://a.example/2", _ => { });
        web.BackWardClick();
        Assert.Equal("https://a.example/1", page.Url);
        web.ForwardClick();
        Assert.Equal("https://a.example/2", page.Url);
        web.BackWardClick();
        page.Load("https://a.example/3", _ => { });
        Assert.False(page.CanGoForward);
        web.BackWardClick();
        Assert.Equal("https://a.example/1", page.Url);
    }

    [Theory]
    [InlineData("https://news.talonvale.example/today", true)]
    [InlineData("http://127.0.0.1:8600/v1/announcement", true)]
    [InlineData("http://news.talonvale.example/today", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("news/today.html", false)]
    public void Only_https_pages_and_the_local_servers_own_pages_load(string url, bool loads)
        => Assert.Equal(loads, WebPagePanel.MayLoad(url));

    [Theory]
    [InlineData("https://x.example/a", true)]
    [InlineData("http://127.0.0.1/a", false)]
    [InlineData("file:///home", false)]
    [InlineData("", false)]
    public void The_system_browser_gets_https_addresses_only(string url, bool opened)
    {
        var seen = new List<Uri>();
        // While the override is in force, addresses go into the list and no real browser opens;
        // disposing it ends that. The count below then shows that a refused address was never
        // handed on, whatever Open returned.
        using (DesktopBrowser.Override(seen.Add))
            Assert.Equal(opened, DesktopBrowser.Open(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    /// <summary>
    /// The margin grows with the screen's height at 250 to 2160. For 720 that is 720 × 250 / 2160 =
    /// 83.3, which becomes 83.
    /// </summary>
    [Theory]
    [InlineData(2160, 250)]
    [InlineData(1080, 125)]
    [InlineData(720, 83)]
    public void The_announcement_leaves_the_bottom_bar_free(int screen, int margin)
        => Assert.Equal(margin, SampleWebView.AnnouncementBottomMargin(screen));

    [Fact]
    public void Blanks_in_a_page_address_are_sent_as_percent_twenty()
    {
        using var rig = new MainMenuRig();
        rig.Enter();
        var web = rig.Menu.WebMng!;
        // Replaced after the start, so the page opened next is the one with the blank and not the
        // configured one. LoadedUrl then holds the address in its encoded form.
        web.announcementUrl = "https://news.example/this week.txt";
        web.AnnouncementWebViewOpen();
        Assert.Equal("https://news.example/this%20week.txt", web.LoadedUrl);
    }

    /// <summary>
    /// The bracketed tags go and the text between them stays, including colour codes, the closing
    /// [-] and a link's address. A name without tags comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("[b]Red[/b] Rooster", "Red Rooster")]
    [InlineData("[ff0000]Hot[-]", "Hot")]
    [InlineData("[url=https://x]Me[/url]", "Me")]
    [InlineData("Plain", "Plain")]
    public void A_chosen_name_is_sent_and_kept_without_markup(string typed, string sent)
        => Assert.Equal(sent, InitialManager.RemoveMarkup(typed));
}

/// <summary>Draws the menu's surroundings in a real window and keeps the frames.</summary>
public class PeripheryScreenshotTests
{
    /// <summary>
    /// Looks upwards for the folder with Talonvale.slnx and falls back to the temp folder when
    /// there is none, so a picture can be written either way.
    /// </summary>
    static string ShotsDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screens");
    }

    [WindowTheory]
    [InlineData("debugger")]
    [InlineData("credits")]
    [InlineData("navdots")]
    public void The_menu_with_its_developer_window_or_credits_renders(string kind)
    {
        Shots.Mark area;
        string shot = Path.Combine(ShotsDir(), $"menu-{kind}.png");
        using (var rig = new MainMenuRig())
        {
            rig.Enter();
            if (kind == "debugger")
            {
                // Installed before the messages are logged and opened after them, with a step on
                // each side, so the window has these lines to show.
                var d = Debugger.Install();
                rig.Host.Step();
                Log.Info("main menu ready");
                Log.Warning("betting socket refused: the rig's port is closed");
                Log.Warning("betting socket refused: the rig's port is closed");
                Log.Error("a red line for the window");
                rig.Host.Step();
                d.Open();
                // Compact: in the detailed view each line's stack trace (a test runner's is long) pushes the next down.
                d.FlipDetails();
            }
            else if (kind == "credits")
            {
                NavigationElement.Nav!.view!.OpenCredits();
                // The credits roll with time, and four seconds bring the opening lines, which the
                // check looks for, onto the screen.
                rig.Host.RunFor(4);
            }
            else
            {
                // Both dots on: an unclaimed bundle in the inventory and calendar rewards waiting.
                rig.Shell.InventoryMng!.model!.newItemID.Add("PKG01");
                var monthly = new RewardCalendar { CalendarID = "monthly", isClaimed = false };
                // The same calendar object goes into the login rewards and into the calendar's own
                // model, unclaimed in both, before the dots are refreshed.
                GameData.Instance!.LoginReward.Add(monthly);
                RewardCalendarElement.Calendar!.model!.MonthlyBonus = monthly;
                NavigationElement.Nav!.RefreshDots();
                Assert.True(NavigationElement.Nav.view!.dot_Calendar!.ActiveSelf && NavigationElement.Nav.view.dot_Inventory!.ActiveSelf);
            }
            rig.Host.RunFor(0.5);
            Assert.Equal(0, new WindowHost(rig.Host.Runtime, kind).Run(maxFrames: 20, screenshotPath: shot));
            // The area is measured after the window has run, so it matches the layout in the saved
            // frame, and inside the using block, because the widgets belong to the living rig.
            area = kind switch
            {
                "debugger" => Shots.Text(rig.Host.Runtime, "a red line for the window"),
                // The roll moves up at an even pace: its opening lines are on screen by now, its last still below.
                "credits" => Shots.Text(rig.Host.Runtime, "Game Design"),
                // The calendar's dot: its own area and a margin of the button it sits on.
                _ => Shots.Widget(NavigationElement.Nav!.view!.dot_Calendar!.GetComponent<Engine.UI.Widget>()!, "the calendar's dot"),
            };
        }
        // Runs after the rig is gone, as it needs only the saved picture and the area taken from
        // it.
        Shots.AssertDrawn(shot, area);
    }
}

/// <summary>The chat's tap and swipe closing, and the way back from an arena.</summary>
public class ChatGestureAndReturnTests
{
    [Fact]
    public void A_tap_outside_the_chat_closes_it_and_a_tap_on_news_or_the_chat_input_does_not()
    {
        using var rig = new MainMenuRig();
        rig.Enter();
        var gestures = Runtime.FindAny<InputManager>()!;
        var chat = ChatElement.Chat!.model!;
        ChatElement.Chat!.controller!.OpenCloseTab();
        // The tap that opened the chat must not close it: taps count only a second after it opened.
        gestures.SimpleTap(new(null));
        Assert.True(chat.isChatOpen);
        // Goes past the one-second guard, so from here on it is the tapped object and not the
        // guard that keeps the chat open.
        rig.Host.RunFor(1.1);
        gestures.SimpleTap(new(new GameObject("News")));
        gestures.SimpleTap(new(new GameObject("Input_Chat")));
        var tagged = new GameObject("Line");
        // The object's name means nothing to the chat; the tag alone has to be enough to mark it
        // as part of it.
        tagged.AddComponent<Tag>().Value = InputManager.ChatTag;
        gestures.SimpleTap(new(tagged));
        // Anything inside the chat's own window (its list, its send button) keeps it open.
        var inside = rig.Shell.ChatWindow!.GetComponentsInChildren<Button>(includeInactive: true).First().GameObject;
        gestures.SimpleTap(new(inside));
        Assert.True(chat.isChatOpen);

        // With a popup up the tap belongs to the popup.
        rig.Shell.DisplayOkPopUp("Hello");
        gestures.SimpleTap(new(null));
        Assert.True(chat.isChatOpen);
        // The popup and the ticker are cleared away, so that the real clicks below land on the
        // chat and the page and not on something lying over them.
        rig.Shell.CloseOkPopUp();
        rig.Shell.DisplayTicker(false, 0, "");

        // A real tap inside the open chat's list keeps it; one on an empty spot of the main page, clear of it, closes it.
        rig.Host.RunFor(0.5);
        // These clicks go through the real hit test at fixed screen positions, unlike the gestures
        // above, which name their target. If the chat or the main page is laid out anew, the two
        // points have to move with it.
        rig.Host.Click(new System.Numerics.Vector2(250, 400));
        Assert.True(chat.isChatOpen);
        rig.Host.Click(new System.Numerics.Vector2(760, 690));
        Assert.False(chat.isChatOpen);
    }

    [Fact]
    public void Swiping_the_chat_away_to_the_left_closes_it_and_marks_the_swipe_for_half_a_second()
    {
        using var rig = new MainMenuRig();
        rig.Enter();
        rig.Shell.DisplayTicker(false, 0, "");
        var gestures = Runtime.FindAny<InputManager>()!;
        var chat = ChatElement.Chat!.model!;
        chat.isChatOpen = true;
        // Each of these two swipes has one condition wrong: the right object in the wrong
        // direction, then the right direction on another object. The chat closes only when both
        // fit.
        gestures.OnDragEnd(new(new GameObject("ChatCollider"), SwipeDirection.Right));
        gestures.OnDragEnd(new(new GameObject("Elsewhere"), SwipeDirection.Left));
        Assert.True(chat.isChatOpen);
        gestures.OnDragEnd(new(new GameObject("ChatCollider"), SwipeDirection.Left));
        Assert.False(chat.isChatOpen);
        Assert.True(gestures.isSwiping);
        // The mark has to clear by itself, and 0.6 seconds is just past its half second.
        rig.Host.RunFor(0.6);
        Assert.False(gestures.isSwiping);
    }

    [Fact]
    public void The_way_back_from_an_arena_runs_once_and_lands_on_the_event_page()
    {
        using var rig = new MainMenuRig();
        rig.Enter();
        // Kept to prove that the return builds a new menu instead of showing the old one again.
        var oldMenu = rig.Menu;
        // Stands for a fight left in slow motion. The return has to set the scale back to 1 at
        // once, as the menu's waits run on game time and would take four times as long at 0.25.
        Time.TimeScale = 0.25;
        int loads = 0;
        // Subscribed before the two calls, so it counts both loads if the second call is not
        // ignored.
        rig.Host.Scenes.SceneLoaded += (scene, _) => { if (scene.Name == MainMenuScene.Name) loads++; };
        var back = new GameObject("BackToMenu").AddComponent<BackToMenu>();
        back.GoBackToMainMenu();
        back.GoBackToMainMenu();     // the watchdog while the return is under way
        Assert.Equal(1.0, Time.TimeScale);
        Assert.True(rig.Shell.isLoaderActive);
        rig.Host.RunFor(2);
        Assert.NotSame(oldMenu, MenuManager.Instance);
        Assert.Equal(1, loads);
        // A second menu manager would mean that the old menu stayed loaded beside the new one.
        Assert.Single(Runtime.FindAll<MenuManager>());
        Assert.Equal(MenuState.EventMenu, rig.State);
        // The object that carries out the return must outlast the scene change and then remove
        // itself, or one would be left behind after every fight.
        Assert.True(back.Destroyed);
    }
}
