/*
 * Runs the main menu headless through MainMenuRig and checks how it starts, where its buttons
 * lead, how its timers behave and what its widgets show. A test first sets the data the start
 * depends on, then calls Enter, then moves time on with Step, Frames or RunFor and reads the
 * views, models and static Instance objects. Those statics are shared by the whole process, so a
 * rig must be disposed before another test builds its own, and the farm flags are reset by hand
 * where they are used.
 */
using Engine;
using Engine.UI;
using VORNClassification;
using Talonvale.Farm;

namespace Game.Tests.MainMenu;

public class MainMenuStartTests
{
    /// <summary>
    /// Columns: the scene the player comes from, the return flag, the page the menu must open on,
    /// and the names rig.Shown() must list in that order. The flag alone does not decide the page:
    /// MainMenu with true still lands on the main page, while Tracker with true lands on the fight
    /// tracker.
    /// </summary>
    public static TheoryData<SceneState, bool, MenuState, string[]> Returns => new()
    {
        // First entry after sign-in: the main page, whatever the return flag says.
        { SceneState.Login, false, MenuState.MainMenu, ["main", "3d"] },
        { SceneState.MainMenu, true, MenuState.MainMenu, ["main", "3d"] },
        // Back to the tracker the fight was watched from, its watched match selected.
        { SceneState.Tracker, true, MenuState.FightTrackerMenu, ["fight"] },
        // Back to the linked match: the event page hands the saved matches straight to the fight page.
        { SceneState.Linking, true, MenuState.FightBrowserMenu, ["fight"] },
        { SceneState.History, true, MenuState.PlayerMenu, ["player"] },
        // Not back from a fight: the scene's own first page.
        { SceneState.Farm, false, MenuState.MainMenu, ["main", "3d"] },
    };

    [Theory, MemberData(nameof(Returns))]
    public void The_start_routes_by_where_the_player_comes_from(SceneState from, bool fromCinematic, MenuState page, string[] shown)
    {
        // The API calls are named through nameof, so renaming one of them breaks the build here
        // instead of leaving a text that matches nothing.
        using var rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetInboxVersion), nameof(IKarselApiHandler.GetPlayerStats), nameof(IKarselApiHandler.GetRegisterEventDetails));
        rig.Data.scene = from;
        rig.Data.FromCinematic = fromCinematic;
        // Put there in every case, so that finding null after the start proves it was dropped and
        // not that it was never set.
        rig.Data.fightData = new GCMatchData();
        rig.Enter();

        Assert.Equal(page, rig.State);
        Assert.Equal(shown, rig.Shown());
        Assert.False(rig.Shell.isLoaderActive);
        // The checks below compare against this flag instead of asserting true, so a row that does
        // not come from Login also proves that the sockets were not started and the history was
        // not loaded.
        bool afterSignIn = from == SceneState.Login;
        // Derby and notification sockets and the fight history belong to the first entry only.
        Assert.Equal(afterSignIn, rig.Hub.DerbyHandler!.Connecting != null);
        Assert.Equal(afterSignIn, rig.Hub.NotifHandler!.Connecting != null);
        Assert.Equal(afterSignIn, HistoryElement.History!.controller!.historyLoaded);
        // Any other entry re-enters the chat; a return from a fight drops the finished fight's script.
        Assert.Equal(!afterSignIn, ChatElement.Chat!.controller!.reenteredAfterFight);
        Assert.Equal(fromCinematic, rig.Data.fightData == null);
        // PlayerMenu alone does not tell which part of the profile is open; a return to the
        // history must also have its history page showing.
        if (from == SceneState.History) Assert.True(ProfileElement.Profile!.view!.page_PlayerHistory!.ActiveSelf);
    }

    [Fact]
    public void The_start_readies_every_screen_and_shows_the_player()
    {
        using var rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetInboxVersion), nameof(IKarselApiHandler.GetPlayerStats), nameof(IKarselApiHandler.GetRegisterEventDetails));
        rig.Data.isReloaded = true;
        rig.Data.FromCinematic = true;
        rig.Data.scene = SceneState.MainMenu;
        // Added before the start, which has to carry it over into the profile's list of avatars.
        rig.Data.AquiredAvatars.Add("AV_7");
        // The full loader is raised before the menu loads, so the later check that it is down
        // shows that the start itself lowered it.
        rig.Shell.PlayLoading(true);
        rig.Enter();

        Assert.Equal("Kristoffer", rig.View.lbl_PlayerName!.Text);
        Assert.Equal("125,400", rig.View.lbl_GoldenCrowns!.Text);
        Assert.Equal("320", rig.View.lbl_PlatinumCrowns!.Text);
        Assert.Equal(1, LeaderboardElement.Leaderboard!.controller!.initialized);
        Assert.True(LeaderboardElement.Leaderboard.view!.defaultTabShown);
        Assert.Equal(1, RegisterElement.Register!.controller!.rewardsParsed);
        // The inbox page shows what the sign-in loaded; the start downloads nothing again.
        Assert.Same(rig.Data.PlayerInbox, InboxElement.Inbox!.model!.PlayerInbox);
        Assert.False(InboxElement.Inbox.controller!.gettingInbox);
        Assert.Contains("AV_7", ProfileElement.Profile!.model!.AvailableAvatar);
        Assert.False(rig.Shell.isLoaderActive);
        Assert.True(rig.Shell.ChatWindow == null || rig.Shell.ChatWindow.ActiveSelf);
        // Until the betting socket authenticates, the reload marks stay and the side bar is refreshed only by the
        // calendars' setup (none were loaded).
        rig.Host.RunFor(2);
        Assert.True(rig.Data.isReloaded && rig.Data.FromCinematic);
        // A count of one, not merely above zero: a second refresh within these two seconds would
        // mean that something other than the calendars' setup had run.
        Assert.Equal(1, NavigationElement.Nav!.dotsRefreshed);
        Assert.False(rig.Menu.controller!.AuthenticationDone);
    }

    [Fact]
    public void Beside_an_arena_the_menu_leaves_the_arena_screens_alone()
    {
        using var rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetInboxVersion), nameof(IKarselApiHandler.GetPlayerStats), nameof(IKarselApiHandler.GetRegisterEventDetails));
        rig.Data.scene = SceneState.MainMenu;
        rig.Host.LoadScene("BettingCore");
        // Additive keeps BettingCore loaded next to the menu. A plain load would replace it, and
        // the start would then see no arena.
        rig.Host.Scenes.LoadScene(MainMenuScene.Name, LoadSceneMode.Additive);
        rig.Host.RunFor(0.2);
        Assert.NotNull(MenuManager.Instance);
        // The register page and the event arena stay untouched, while the leaderboard is still set
        // up once. The start therefore leaves out particular screens and does not stop early.
        Assert.Equal(0, RegisterElement.Register!.controller!.rewardsParsed);
        Assert.False(EventElement.EventArena!.view!.isInitialized);
        Assert.Equal(1, LeaderboardElement.Leaderboard!.controller!.initialized);
    }
}

/// <summary>
/// xUnit builds a new instance for each test case, so every case gets its own freshly entered menu
/// from the field and the constructor, and Dispose tears it down before the next one.
/// </summary>
public class MainMenuButtonTests : IDisposable
{
    readonly MainMenuRig rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetInboxVersion), nameof(IKarselApiHandler.GetPlayerStats));

    public MainMenuButtonTests() => rig.Enter();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Columns: the button's name, the state it leads to, the one name rig.Shown() must then list,
    /// and the name of the page object that holds the back button.
    /// </summary>
    public static TheoryData<string, MenuState, string, string> Buttons => new()
    {
        { "btn_FightTracker", MenuState.FightTrackerMenu, "fight", "page_FightMenu" },
        { "btn_Leaderboards", MenuState.LeaderboardsMenu, "leaderboards", "page_LeaderboardsMenu" },
        { "btn_Inbox", MenuState.InboxMenu, "inbox", "page_InboxMenu" },
        { "btn_Player", MenuState.PlayerMenu, "player", "page_PlayerMenu" },
        { "btn_Events", MenuState.EventMenu, "event", "page_EventMenu" },
    };

    [Theory, MemberData(nameof(Buttons))]
    public void An_entry_button_opens_its_page_and_its_back_button_returns(string button, MenuState state, string shown, string page)
    {
        rig.Host.Click(rig.Entry(button));
        // Long enough for the page change to finish: the loader is checked to be down right after,
        // and the back button is pressed next.
        rig.Host.RunFor(1.2);
        Assert.Equal(state, rig.State);
        Assert.Equal([shown], rig.Shown());
        Assert.False(rig.Shell.isLoaderActive);

        // More than one page may own a btn_Back, so only those active in the hierarchy count.
        // Single also fails if two pages are open at once or the open page has no way back.
        var back = Runtime.FindAll<Button>().Single(b => b.GameObject.Name == "btn_Back" && b.GameObject.ActiveInHierarchy);
        // The button sits two levels below its page, so moving it in the page's tree breaks this
        // check even if the button still works.
        Assert.Equal(page, back.Transform.Parent!.Parent!.GameObject.Name);
        rig.Host.Click(back);
        rig.Host.RunFor(1.2);
        Assert.Equal(MenuState.MainMenu, rig.State);
        Assert.Equal(["main", "3d"], rig.Shown());
    }

    [Fact]
    public void Quick_fight_goes_into_the_arena_of_a_paid_betting_event_and_says_so_when_there_is_none()
    {
        // Pressed with no events loaded: the state must not change, and the toast is the only
        // answer the player gets.
        rig.Host.Click(rig.Entry("btn_QuickFight"));
        rig.Host.Step();
        Assert.Equal(MenuState.MainMenu, rig.State);
        Assert.Equal(EventView.NoEvents, AndroidToast.Instance!.Current);

        var events = EventElement.EventArena!;
        var paid = new EventSelector { EventID = "e1", Category = CategoryState.Events, Phase = EventPhase.BettingPhase, PaidFee = true };
        events.model!.EventCard.Add(paid);
        // The card was added after the menu had started, so the choice of the quick fight has to
        // be made again before the second press can find it.
        events.view!.SetQuickFight();
        rig.Host.RunFor(1);
        rig.Host.Click(rig.Entry("btn_QuickFight"));
        rig.Host.RunFor(1.2);
        // An event without an arena of its own is betted on in the derby arena.
        Assert.Equal("DerbyArena", SceneManager.GetActiveScene().Name);
        // The chosen event must be saved along with the scene change, so the arena can be tied
        // back to e1.
        Assert.Equal("e1", GameData.Instance!.SavedEventDetails?.EventID);
    }

    [Fact]
    public void Farm_and_shop_open_their_own_screens()
    {
        rig.Host.Click(rig.Entry("btn_Shop"));
        rig.Host.Step();
        var shop = ShopElement.Shop!.view!;
        Assert.True(shop.ShopMainGO!.ActiveSelf);
        // The shop is closed and given a second to go, so that the farm button is pressed from the
        // bare menu.
        ShopElement.Shop.controller!.CloseShop();
        rig.Host.RunFor(1);

        rig.Host.Click(rig.Entry("btn_Farm"));
        rig.Host.RunFor(0.2);
        Assert.Equal(SceneState.Farm, rig.Data.scene);
        Assert.True(rig.Host.Scenes.IsLoaded(PageController.FarmScene));
        // Leaving the menu hands the crown display on (in the farm to the farm's own header): the menu's is let go.
        Assert.False(HeaderIcons.Golden is { } icon && icon.Scene.Name == MainMenuScene.Name);
    }

    [Fact]
    public void The_big_buttons_respect_the_switches_and_an_open_web_page()
    {
        // Both switches are off, so neither press may change the state or load the farm. A second
        // of running gives a late page change time to show itself.
        rig.Hub.isArenaIncluded = false;
        rig.Hub.isFarmIncluded = false;
        rig.Host.Click(rig.Entry("btn_Events"));
        rig.Host.Click(rig.Entry("btn_Farm"));
        rig.Host.RunFor(1);
        Assert.Equal(MenuState.MainMenu, rig.State);
        Assert.False(rig.Host.Scenes.IsLoaded(PageController.FarmScene));

        rig.Hub.isArenaIncluded = true;
        // The arena switch is on again, so this flag is what must hold the events button back now.
        // It is set directly, without opening a page, which keeps the test to the flag alone.
        rig.Menu.WebMng!.isOpenWebView = true;
        rig.Host.Click(rig.Entry("btn_Events"));
        rig.Host.Click(rig.Entry("btn_FightTracker"));
        rig.Host.RunFor(1);
        Assert.Equal(MenuState.MainMenu, rig.State);
    }

    [Fact]
    public void The_header_takes_the_place_of_the_shell_counters()
    {
        // The shell's counters are not removed but made invisible through the alpha of the panel
        // around them, so code that still reaches for them finds them.
        var counters = rig.Shell.GoldenCrowns!.Transform.Parent!.GameObject.GetComponent<Panel>()!;
        Assert.Equal(0f, counters.Alpha);
        Assert.NotNull(HeaderIcons.For(CurrencyType.GoldenCrowns));
        rig.Data.Account!.GoldenCrowns += 500;
        rig.View.AddValueToBoomCoins(500, 0);
        // Same, not Equal: the shell's counter has to write into the menu's own label object, so
        // that an amount changed through the shell shows in the menu's header.
        Assert.Same(rig.View.lbl_GoldenCrowns, rig.Shell.GoldenCrowns.lbl_DisplayValue);
    }
}

public class MenuTimingTests : IDisposable
{
    readonly MainMenuRig rig = new();

    public MenuTimingTests() => rig.Enter();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Samples both sides of the two-second limit: nothing at 1.9 seconds, one run at 2.1. The
    /// second wait is cut off by loading another scene, and two further seconds must not bring its
    /// action.
    /// </summary>
    [Fact]
    public void Wait_for_action_runs_after_game_time_and_stops_with_the_scene()
    {
        int ran = 0;
        rig.Menu.WaitForAction(2, () => ran++);
        rig.Host.RunFor(1.9);
        Assert.Equal(0, ran);
        rig.Host.RunFor(0.2);
        Assert.Equal(1, ran);

        rig.Menu.WaitForAction(1, () => ran++);
        rig.Host.LoadScene("LoginScreen");
        rig.Host.RunFor(2);
        Assert.Equal(1, ran);
        Assert.Null(MenuManager.Instance);
    }

    [Fact]
    public void Wait_until_action_tests_once_per_frame_and_runs_once()
    {
        bool open = false;
        int tests = 0, ran = 0;
        rig.Menu.WaitUntilAction(() => { tests++; return open; }, () => ran++);
        rig.Host.Frames(10);
        Assert.Equal(0, ran);
        // Ten frames give ten tests, and the range allows one more, for a test made at the moment
        // of the call. Two tests per frame would give about twenty and fail.
        Assert.InRange(tests, 10, 11);
        open = true;
        rig.Host.Frames(3);
        Assert.Equal(1, ran);
        // Once the action has run, the condition must no longer be asked. Otherwise each finished
        // wait would go on costing a call per frame.
        int seen = tests;
        rig.Host.Frames(3);
        Assert.Equal(seen, tests);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(2.0)]
    public void The_loaders_hold_the_full_loader_for_their_time(double seconds)
    {
        // LoadingScreen takes no time and holds for its own half second, so the 0.5 row selects
        // it; other values go to LoadingTimer. The comparison is exact because 0.5 has an exact
        // binary form.
        if (seconds == 0.5) rig.Menu.LoadingScreen(); else rig.Menu.LoadingTimer(seconds);
        Assert.True(rig.Shell.isLoaderActive);
        // Looks a tenth of a second before and after the end. For 2.0 that means still up at 1.9
        // and down at 2.1.
        rig.Host.RunFor(seconds - 0.1);
        Assert.True(rig.Shell.isLoaderActive);
        rig.Host.RunFor(0.2);
        Assert.False(rig.Shell.isLoaderActive);
    }

    [Fact]
    public void Returning_sound_mutes_clicks_for_half_a_second()
    {
        var sfx = rig.Data.SFX!;
        rig.Menu.ReturningSFX();
        Assert.True(sfx.isReturning);
        // Still muted at 0.45 seconds and free again at 0.55, which encloses the half second
        // without depending on the exact frame.
        rig.Host.RunFor(0.45);
        Assert.True(sfx.isReturning);
        rig.Host.RunFor(0.1);
        Assert.False(sfx.isReturning);
    }

    /// <summary>
    /// Without a slash the whole text is the name, and after a trailing slash nothing is left, so
    /// the result can be empty but an empty address does not throw.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/img/banners/derby.png", "derby.png")]
    [InlineData("derby.png", "derby.png")]
    [InlineData("https://cdn.example/img/", "")]
    [InlineData("", "")]
    public void Unique_name_is_the_text_after_the_last_slash(string address, string name)
        => Assert.Equal(name, MenuManager.ReturnUniqueName(address));
}

public class MenuWidgetTests : IDisposable
{
    readonly MainMenuRig rig = new();

    public MenuWidgetTests()
    {
        // The farm flags are static and outlive a rig. They are cleared before the menu reads them
        // at its start and again in Dispose, so that tests neither inherit nor leave any.
        SOFarmNotifier.Reset();
        rig.Enter();
    }

    public void Dispose()
    {
        SOFarmNotifier.Reset();
        rig.Dispose();
    }

    /// <summary>
    /// With hungry and dead both set, the picture is Dead; once dead is cleared, the hungry flag
    /// still stands and CautionHungry appears. In the same way AppraisalIsEmpty wins over
    /// AppraisalAllReady, which is still set. A badge without a flag is hidden and carries NoState.
    /// </summary>
    [Fact]
    public void Farm_badges_show_by_their_flags_with_the_most_urgent_picture()
    {
        SOFarmNotifier.TeepeeHasHungryRooster = true;
        SOFarmNotifier.TeepeeHasDeadRooster = true;
        SOFarmNotifier.AppraisalAllReady = true;
        SOFarmNotifier.BrooderIsHungry = true;
        rig.View.UpdateFarmNotification();
        var v = rig.View;
        Assert.Equal("Dead", v.spr_NotifTeepeeBuff!.SpriteName);
        Assert.True(v.spr_NotifTeepeeBuff.GameObject.ActiveSelf);
        Assert.Equal("BrooderReady", v.spr_NotifAppraisal!.SpriteName);
        Assert.Equal("CautionHungry", v.spr_NotifAppraisalBuff!.SpriteName);
        Assert.False(v.spr_NotifBreedingPen!.GameObject.ActiveSelf);
        Assert.Equal("NoState", v.spr_NotifBreedingPen.SpriteName);
        // The teepee has two separate sprites: the buff picture shows while this one stays hidden,
        // as neither flag set here belongs to it.
        Assert.False(v.spr_NotifTeepee!.GameObject.ActiveSelf);

        SOFarmNotifier.AppraisalIsEmpty = true;
        SOFarmNotifier.TeepeeHasDeadRooster = false;
        rig.View.UpdateFarmNotification();
        Assert.Equal("BrooderEmpty", v.spr_NotifAppraisal.SpriteName);
        Assert.Equal("CautionHungry", v.spr_NotifTeepeeBuff.SpriteName);
    }

    [Fact]
    public void Rewards_window_lists_each_container_with_its_tier_and_closes()
    {
        // Champion has an order but no container, and Unlisted has a container but no order. Rows
        // follow the containers, so there are two, and the one without a matching order keeps a
        // null reward.
        var orders = new List<RewardOrder> { new() { Name = "Champion", Order = 1 }, new() { Name = "Runner-up", Order = 2 } };
        var rewards = new List<RewardContainer>
        {
            new() { Name = "Runner-up", Rewards = [new ItemDetail { Code = "GC", Qty = 500 }] },
            new() { Name = "Unlisted" },
        };
        // The first argument picks the title: false gives the derby rewards, true the betting
        // rewards.
        rig.View.OpenRewardsInfo(false, orders, rewards);
        rig.Host.Step();
        Assert.True(rig.View.IsRewardsWindowOpen);
        Assert.Equal(MenuView.DerbyRewardsTitle, rig.View.lbl_RewardsTitle!.Text);
        Assert.Equal(rig.Shell.Green, rig.View.lbl_RewardsTitle.Color);
        Assert.False(rig.View.go_RewardsLinking!.ActiveSelf);
        var rows = rig.View.go_RewardsParent!.Transform.Children.Select(c => c.GameObject.GetComponent<LBRewardInfo>()!).ToList();
        Assert.Equal(["0", "1"], rows.Select(r => r.GameObject.Name));
        Assert.Equal("Runner-up", rows[0].reward?.Name);
        Assert.Null(rows[1].reward);

        // Opening again replaces the rows.
        rig.View.OpenRewardsInfo(true, orders, rewards.Take(1).ToList());
        rig.Host.Step();
        // If the old rows stayed, there would be three here: two from the first opening and one
        // from the second.
        Assert.Single(rig.View.go_RewardsParent.Transform.Children);
        Assert.Equal(MenuView.BettingRewardsTitle, rig.View.lbl_RewardsTitle.Text);
        rig.View.CloseRewardInfo();
        Assert.False(rig.View.IsRewardsWindowOpen);
    }

    [Fact]
    public void A_fast_spin_knocks_the_rooster_over_only_after_550_ms()
    {
        var fowl = rig.Menu.PlayerGameFowl!;
        // The lambda captures the variable itself, so assigning ms later moves the clock the
        // rooster reads, with no real time passing.
        double ms = 100;
        fowl.Elapsed = () => ms;
        // The same 200 drags are made at 100 ms and again at 600 ms. Distance is equal both times,
        // so only the elapsed time can explain why the second round knocks the rooster over.
        for (int i = 0; i < 200; i++) fowl.OnDrag(new(20, 0));
        Assert.False(fowl.spinnedFast);
        fowl.OnDragEnd();
        Assert.Equal(0, fowl.spinVal);

        ms = 600;
        for (int i = 0; i < 200; i++) fowl.OnDrag(new(20, 0));
        Assert.True(fowl.spinnedFast);
        Assert.Equal("KO_Ground", fowl.lastAnimation);
        // While the rooster is down, a further drag must not add to the spin. It gets up by itself
        // within 2.1 seconds of game time.
        float held = fowl.spinVal;
        fowl.OnDrag(new(20, 0));
        Assert.Equal(held, fowl.spinVal);
        rig.Host.RunFor(2.1);
        Assert.False(fowl.spinnedFast);
    }
}

public class PromotionalLoadingTests
{
    [Fact]
    public void The_loading_picture_fills_the_screen_with_a_picture_and_a_tip_of_the_promotional_set_and_keeps_moving()
    {
        using var rig = new MainMenuRig();
        rig.Enter();
        var seen = new HashSet<string>();
        // Twelve openings, of which at least two must differ in their picture. The set of names
        // seen is judged after the loop, while the checks inside hold for each opening.
        for (int i = 0; i < 12; i++)
        {
            rig.View.PromotionalLoading(true);
            rig.Host.Step();
            var picture = rig.View.spr_Promotional!;
            seen.Add(picture.SpriteName ?? "");
            Assert.Contains(picture.SpriteName, PromotionalArt.Pictures);
            Assert.NotNull(Atlases.AtlasOf(picture.SpriteName!));
            // Compared by size and not by sprite name, so a picture that leaves a strip of the
            // screen uncovered fails on either axis.
            Assert.True(picture.Size.X >= Theme.ScreenWidth && picture.Size.Y >= Theme.ScreenHeight, $"a {picture.Size} picture");
            Assert.Contains(rig.View.lbl_Tips!.Text, PromotionalArt.Tips);
            rig.View.PromotionalLoading(false);
        }
        Assert.True(seen.Count > 1, "always the same picture");

        // Painted on a worker when first wanted: the picture comes in once it is painted.
        rig.View.PromotionalLoading(true);
        // Waits on the wall clock, as the host's frames do not drive the worker. The next Step
        // then lets the view pick up the finished picture.
        Assert.True(SpinWait.SpinUntil(() => PromotionalArt.Ready, TimeSpan.FromSeconds(60)), "the pictures were never painted");
        rig.Host.Step();
        Assert.True(rig.View.spr_Promotional!.GameObject.ActiveInHierarchy, "the painted picture stays hidden");
        rig.View.PromotionalLoading(false);

        // Four to six seconds of waiting: something on it turns all the while.
        rig.View.PromotionalLoading(true);
        var spinner = rig.View.PromotionalImage!.GetComponentInChildren<Spinner>()!;
        float before = spinner.Angle;
        rig.Host.RunFor(0.5);
        Assert.NotEqual(before, spinner.Angle);
    }
}
