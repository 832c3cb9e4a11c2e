/*
 * Checks how the menu moves between pages: which page objects are on, which state the model holds,
 * which page is remembered as the previous one, and what sound, music and loader go with the move.
 * Most tests put the machine on a page with At, call one controller method and compare the result.
 * At changes fields only, so a test that needs a page object to be on turns it on itself. Loader,
 * mute and scene checks also depend on host time, so they step or run the host before they look.
 */
using Engine;
using VORNClassification;

namespace Game.Tests.Menu;

public class PageMachineTests : IDisposable
{
    // The pages these tests open ask for the player's stats and the inbox's version; nothing here reads them.
    readonly MenuScene s = new(unreachable: [nameof(IKarselApiHandler.GetInboxVersion), nameof(IKarselApiHandler.GetPlayerStats)]);

    public void Dispose() => s.Dispose();

    PageController C => s.Controller;

    /// <summary>Puts the machine on a page with <paramref name="prev"/> as the page it came from, quietly.</summary>
    void At(MenuState state, MenuState prev = MenuState.MainMenu)
    {
        // Only the two fields change: no page object is switched and no sound plays, so Shown
        // still reports what was on before.
        s.Model.mState = state;
        C.prevScreen = prev;
    }

    [Fact]
    public void Accessors_search_the_loaded_scenes_on_every_call()
    {
        // Found through the runtime, so the accessor is compared with a separate search.
        var page = s.Rig.Host.Runtime.FindObjectOfType<PageManager>()!;
        var controller = page.controller!;
        Assert.Same(page, PageElement.Page);
        Assert.Same(s.Rig.Host.Runtime.FindObjectOfType<EventManager>(), EventElement.EventArena);

        // An inactive object is not found, so the accessor gives null until the page is switched
        // on again; a cached instance would fail here.
        page.GameObject.SetActive(false);
        Assert.Null(PageElement.Page);
        page.GameObject.SetActive(true);
        Assert.Same(page, PageElement.Page);

        s.Host.LoadScene("LoginScreen");
        Assert.Null(PageElement.Page);
        Assert.Null(MenuManager.Instance);
        controller.MainMenu();       // a held reference keeps working without its module: nothing throws
    }

    /// <summary>
    /// Each row holds a PageView method name, the state it sets and the names Shown should report.
    /// The three fight states share one page object, while the main and result pages bring a second
    /// object with them.
    /// </summary>
    public static TheoryData<string, MenuState, string[]> ViewOperations => new()
    {
        { "MainMenu", MenuState.MainMenu, ["main", "3d"] },
        { "TrackerMenu", MenuState.FightTrackerMenu, ["fight"] },
        { "BrowserMenu", MenuState.FightBrowserMenu, ["fight"] },
        { "QueuedMenu", MenuState.FightQueueMenu, ["fight"] },
        { "EventMenu", MenuState.EventMenu, ["event"] },
        { "RegisterMenu", MenuState.RegisterMenu, ["register"] },
        { "RoosterSelectionMenu", MenuState.RoosterSelectionMenu, ["rooster"] },
        { "PlayerMenu", MenuState.PlayerMenu, ["player"] },
        { "InboxMenu", MenuState.InboxMenu, ["inbox"] },
        { "LeaderboardsMenu", MenuState.LeaderboardsMenu, ["leaderboards"] },
        { "CreditsMenu", MenuState.CreditsMenu, ["credits"] },
        { "QuickFightMenu", MenuState.QuickFightMenu, ["quickfight"] },
        { "ResultMenu", MenuState.ResultMenu, ["result", "winner"] },
    };

    [Theory, MemberData(nameof(ViewOperations))]
    public void A_view_operation_hides_every_page_and_shows_its_own(string op, MenuState state, string[] shown)
    {
        // Two pages are switched on first, so a view operation that only shows its own page and
        // hides nothing would fail.
        s.View.page_CreditsMenu!.SetActive(true);
        s.View.page_PlayerMenu!.SetActive(true);
        s.Tips.controller!.show = true;
        // Called by name through reflection, so renaming a PageView method breaks its row at run
        // time and not at build time.
        typeof(PageView).GetMethod(op)!.Invoke(s.View, null);
        Assert.Equal(state, s.Model.mState);
        Assert.Equal(shown, s.Shown());
        Assert.False(s.Tips.controller.show);
    }

    [Fact]
    public void Close_all_skips_missing_pages_and_leaves_the_result_halves()
    {
        // With the event page and the 3D background set to null, EventMenu still changes the state
        // but has nothing to show, hence the empty list below.
        using var bare = new MenuScene(v => { v.page_EventMenu = null; v.page_MainMenu3DBG = null; v.page_ResultNext!.SetActive(true); });
        bare.View.EventMenu();
        Assert.Equal(MenuState.EventMenu, bare.Model.mState);
        Assert.Empty(bare.Shown());
        // ActiveSelf is read because the result page above the two halves is off, which makes both
        // inactive in the hierarchy whatever their own switch says.
        Assert.True(bare.View.page_ResultWinner!.ActiveSelf && bare.View.page_ResultNext!.ActiveSelf);
        // An unrelated page is opened so it can be seen that ResultNext closes nothing.
        bare.View.page_InboxMenu!.SetActive(true);
        bare.View.ResultNext();
        Assert.Equal(MenuState.ResultNext, bare.Model.mState);
        Assert.Equal(["inbox"], bare.Shown());     // no page closes and the result page itself stays off
        Assert.False(bare.View.page_ResultWinner.ActiveSelf);
        Assert.True(bare.View.page_ResultNext.ActiveSelf);
    }

    [Fact]
    public void Main_menu_ties_the_page_to_its_screens_and_starts_default_music_only_when_coming_from_elsewhere()
    {
        // The chat gets leftovers of an event, so the reset to the general tab is visible after
        // the move.
        s.Chat.model!.lastEventID = "ev-100";
        s.Chat.model.isEventTabAvailable = true;
        s.Chat.model.isGeneralActive = false;
        s.Events.model!.EventCard.Add(new EventSelector { EventID = "ev-1", Category = CategoryState.Events, Phase = EventPhase.BettingPhase });

        C.MainMenu();       // already on the main page
        Assert.Equal(["Close"], MenuScene.Sounds);
        // The state was already MainMenu, so the sign-in music goes on; the second call below
        // comes from the inbox and does switch to the default track.
        Assert.Equal("LogIn", s.Music);
        Assert.Equal("", s.Chat.model.lastEventID);
        Assert.False(s.Chat.model.isEventTabAvailable);
        Assert.True(s.Chat.model.isGeneralActive);
        Assert.True(s.Menu.LinkMng!.FeaturesShown);
        Assert.Equal("ev-1", s.Events.view!.QuickArenaEvent?.EventID);
        Assert.Equal(1, s.Menu.view!.FarmGridLaidOut);
        Assert.Equal(["main", "3d"], s.Shown());

        At(MenuState.InboxMenu);
        C.MainMenu();
        Assert.Equal(MenuState.InboxMenu, C.prevScreen);
        Assert.Equal(MenuState.MainMenu, s.Model.mState);
        Assert.Equal("Default", s.Music);
    }

    [Fact]
    public void Tracker_opens_with_its_loader_set_up_and_music_unless_a_web_page_is_open()
    {
        // An open web view stops the move before anything happens: no state change and no click.
        s.Menu.WebMng!.isOpenWebView = true;
        C.TrackerMenu();
        Assert.Equal(MenuState.MainMenu, s.Model.mState);
        Assert.Empty(MenuScene.Sounds);

        s.Menu.WebMng.isOpenWebView = false;
        C.TrackerMenu();
        Assert.Equal(MenuState.FightTrackerMenu, s.Model.mState);
        Assert.Equal(MenuState.MainMenu, C.prevScreen);
        Assert.Equal(["GeneralClick"], MenuScene.Sounds);
        Assert.True(s.Fight.model!.isTracker);
        Assert.Equal("OGBMenu", s.Music);
        Assert.Equal(["fight"], s.Shown());
    }

    [Fact]
    public void Browser_shows_the_loader_for_a_second_with_hype_music()
    {
        At(MenuState.EventMenu);
        C.BrowserMenu();
        Assert.Equal(MenuState.EventMenu, C.prevScreen);
        Assert.Equal(MenuState.FightBrowserMenu, s.Model.mState);
        Assert.Equal("HypeMusic", s.Music);
        Assert.True(s.Shell.isLoaderActive);
        // The two runs bracket the loader's second: still on after 0.9, gone after 1.1.
        s.Host.RunFor(0.9);
        Assert.True(s.Shell.isLoaderActive);
        s.Host.RunFor(0.2);
        Assert.False(s.Shell.isLoaderActive);
    }

    /// <summary>
    /// The origin follows from the page being left. Three pages have an origin of their own; the
    /// tracker is not among them and gives None.
    /// </summary>
    [Theory]
    [InlineData(MenuState.FightBrowserMenu, EventFromMenu.Betting)]
    [InlineData(MenuState.RegisterMenu, EventFromMenu.Register)]
    [InlineData(MenuState.QuickFightMenu, EventFromMenu.QuickFight)]
    [InlineData(MenuState.FightTrackerMenu, EventFromMenu.None)]
    public void Event_page_is_set_up_with_the_origin_of_the_page_it_came_from(MenuState from, EventFromMenu origin)
    {
        At(from);
        C.EventMenu();
        Assert.Equal(origin, s.Events.view!.origin);
        Assert.True(s.Events.view.isInitialized);
        Assert.Equal(MenuState.EventMenu, s.Model.mState);
        Assert.Equal(from, C.prevScreen);
        Assert.Equal("Default", s.Music);
        Assert.True(s.Shell.isLoaderActive);
        Assert.Equal(["GeneralClick"], MenuScene.Sounds);
        s.Host.RunFor(0.6);
        Assert.False(s.Shell.isLoaderActive);
    }

    [Fact]
    public void Inside_an_arena_the_event_page_sets_up_but_the_page_stays()
    {
        // Loaded additively, so the menu scene and its page module stay alive beside the arena.
        s.Host.Scenes.LoadScene("BettingCore", LoadSceneMode.Additive);
        s.Host.Step();
        At(MenuState.FightBrowserMenu, MenuState.MainMenu);
        // At switches no page objects, so the fight page is turned on by hand to see whether it
        // survives the call.
        s.View.page_FightMenu!.SetActive(true);
        C.EventMenu();
        // The previous page is recorded even though the state stays: At set it to MainMenu and the
        // call replaced that with the current page.
        Assert.Equal(MenuState.FightBrowserMenu, C.prevScreen);
        Assert.Equal(MenuState.FightBrowserMenu, s.Model.mState);
        Assert.Contains("fight", s.Shown());
        Assert.DoesNotContain("event", s.Shown());
        Assert.Equal(EventFromMenu.Betting, s.Events.view!.origin);
        Assert.Equal("Default", s.Music);
        Assert.True(s.Shell.isLoaderActive);
        Assert.Equal(["GeneralClick"], MenuScene.Sounds);
    }

    /// <summary>
    /// The pick starts as true in each row, so a kept value of false means the page cleared it.
    /// </summary>
    [Theory]
    [InlineData(MenuState.FightQueueMenu, true)]
    [InlineData(MenuState.EventMenu, false)]
    [InlineData(MenuState.MainMenu, false)]
    public void Quick_fight_page_keeps_the_roster_pick_only_when_coming_back_from_the_queue(MenuState from, bool kept)
    {
        s.QuickFight.model!.isPickingRoster = true;
        At(from);
        C.QuickFightMenu();
        Assert.Equal(kept, s.QuickFight.model.isPickingRoster);
        Assert.Equal(MenuState.QuickFightMenu, s.Model.mState);
        Assert.Equal(from, C.prevScreen);
    }

    [Fact]
    public void Player_page_does_not_reopen_and_shows_a_loader_only_from_the_main_page()
    {
        C.PlayerMenu();
        Assert.Equal(MenuState.PlayerMenu, s.Model.mState);
        Assert.True(s.Shell.isLoaderActive);
        Assert.True(s.Profile.view!.page_PlayerStats!.ActiveSelf);
        Assert.Equal(MenuState.MainMenu, C.prevScreen);     // does not record
        // Lets the first loader run out and clears the played sounds, so the checks below see only
        // what the next calls do.
        s.Settle();

        // Switched off by hand as a marker: a second opening would turn the stats page on again.
        s.Profile.view.page_PlayerStats.SetActive(false);
        C.PlayerMenu();
        Assert.Empty(MenuScene.Sounds);
        Assert.False(s.Profile.view.page_PlayerStats.ActiveSelf);

        At(MenuState.InboxMenu);
        C.PlayerMenu();
        Assert.Equal(MenuState.PlayerMenu, s.Model.mState);
        Assert.False(s.Shell.isLoaderActive);
        Assert.Equal(["GeneralClick"], MenuScene.Sounds);
    }

    [Fact]
    public void Inbox_and_leaderboards_do_not_record_the_page_they_came_from()
    {
        // The current and previous pages differ on purpose. A call that recorded would turn
        // RegisterMenu into EventMenu, and the comparison of both values would show it.
        At(MenuState.EventMenu, MenuState.RegisterMenu);
        C.InboxMenu();
        Assert.Equal((MenuState.InboxMenu, MenuState.RegisterMenu), (s.Model.mState, C.prevScreen));
        C.LeaderboardMenu();
        Assert.Equal((MenuState.LeaderboardsMenu, MenuState.RegisterMenu), (s.Model.mState, C.prevScreen));
    }

    [Fact]
    public void Result_pages_in_and_out_of_an_arena()
    {
        At(MenuState.FightTrackerMenu);
        // The second half of the result is left on, so ResultMenu has to switch it off and go back
        // to the winner half.
        s.View.page_ResultNext!.SetActive(true);
        C.ResultMenu();
        Assert.Equal(MenuState.ResultMenu, s.Model.mState);
        Assert.Equal(["result", "winner"], s.Shown());
        // The click block of the first move has to pass before the next page is asked for.
        s.Settle();
        C.RewardMenu();
        Assert.Equal(MenuState.ResultNext, s.Model.mState);
        Assert.Equal(MenuState.ResultMenu, C.prevScreen);
        Assert.Equal(["result", "next"], s.Shown());

        s.Host.Scenes.LoadScene("BackyardArena_OG", LoadSceneMode.Additive);
        s.Host.Step();
        // In an arena the result opens over the fight page: both are shown and the state remains
        // the browser's, unlike in the menu above.
        At(MenuState.FightBrowserMenu);
        s.View.page_ResultMenu!.SetActive(false);
        s.View.page_FightMenu!.SetActive(true);
        C.ResultMenu();
        Assert.Equal(MenuState.FightBrowserMenu, s.Model.mState);
        Assert.Equal(["fight", "result", "winner"], s.Shown());
    }

    [Fact]
    public void Farm_page_loads_the_farm_only_with_the_farm_switch_on()
    {
        C.FarmMenu();
        // A scene load needs a step to take effect, so without this one the unchanged scene name
        // would prove nothing.
        s.Host.Step();
        Assert.Equal(MenuScene.Name, s.Host.Scenes.ActiveScene.Name);

        NetManager.Instance!.isFarmIncluded = true;
        int moments = s.Ads.currentCount;       // the menu's own load counts too
        C.FarmMenu();
        Assert.Equal(SceneState.Farm, s.Data.scene);
        Assert.Equal("Farm", s.Music);
        Assert.Equal(moments + 1, s.Ads.currentCount);
        Assert.True(s.Shell.isLoaderActive);
        s.Host.Step();
        Assert.Equal(PageController.FarmScene, s.Host.Scenes.ActiveScene.Name);
        // The farm scene is active by now, yet the loader still has to go off on time.
        s.Host.RunFor(0.6);
        Assert.False(s.Shell.isLoaderActive);      // the loader's timer outlives the menu scene
    }

    [Fact]
    public void Skip_to_tracker_marks_the_claimed_match_as_bet_on()
    {
        var claimed = new MatchSelector { MatchID = "m-2" };
        var other = new MatchSelector { MatchID = "m-1" };
        // The same match id sits under two events, so the id alone is not enough: Data.EventID
        // decides that the one under ev-2 is marked.
        s.Data.PlayerTracker.Add(new FightTracker { EventID = "ev-1", Matches = [other, new MatchSelector { MatchID = "m-2" }] });
        s.Data.PlayerTracker.Add(new FightTracker { EventID = "ev-2", Matches = [claimed] });
        s.Data.EventID = "ev-2";
        // A separate object with the same id, so the tracker's match has to be found by id and not
        // by reference.
        s.Result.model!.ClaimingMatch = new MatchSelector { MatchID = "m-2" };
        At(MenuState.ResultNext, MenuState.RegisterMenu);
        C.SkipToTracker();
        Assert.True(claimed.hasBet);
        Assert.False(s.Data.PlayerTracker[0].Matches[1].hasBet);
        Assert.Equal(MenuState.FightTrackerMenu, s.Model.mState);
        Assert.Equal(MenuState.RegisterMenu, C.prevScreen);

        s.Result.model.ClaimingMatch = null;
        C.SkipToTracker();     // no result open: nothing to mark, nothing breaks
    }

    /// <summary>
    /// Tracker goes to the main menu, queue to the quick-fight page, and browser to the event page
    /// unless the scene is Linking, which leads to the main menu and resets the scene. From any
    /// other page, here the inbox, the state stays.
    /// </summary>
    [Theory]
    [InlineData(MenuState.FightTrackerMenu, SceneState.MainMenu, MenuState.MainMenu, SceneState.MainMenu)]
    [InlineData(MenuState.FightBrowserMenu, SceneState.Linking, MenuState.MainMenu, SceneState.MainMenu)]
    [InlineData(MenuState.FightBrowserMenu, SceneState.Browser, MenuState.EventMenu, SceneState.Browser)]
    [InlineData(MenuState.FightQueueMenu, SceneState.Tracker, MenuState.QuickFightMenu, SceneState.Tracker)]
    [InlineData(MenuState.InboxMenu, SceneState.MainMenu, MenuState.InboxMenu, SceneState.MainMenu)]
    public void Back_from_a_fight_page(MenuState from, SceneState scene, MenuState to, SceneState sceneAfter)
    {
        s.Data.scene = scene;
        s.Data.Push!.AllJoinedMatches.Add("m-1");
        s.Fight.model!.isTracker = true;
        // The previous page is EventMenu in every row, yet the targets differ, so they do not
        // simply follow it.
        At(from, MenuState.EventMenu);
        C.BackFromFightMenu();
        Assert.Equal(to, s.Model.mState);
        Assert.Equal(sceneAfter, s.Data.scene);
        Assert.False(s.Fight.model.isTracker);       // the list is reset in every case
        Assert.Empty(s.Data.Push.AllJoinedMatches);             // and the event's rooms are left
        Assert.Equal("Close", MenuScene.Sounds.FirstOrDefault());
        Assert.DoesNotContain("GeneralClick", MenuScene.Sounds);     // the returning mute holds the page's click back
        s.Host.RunFor(0.6);
        Assert.False(s.Data.SFX!.isReturning);
    }

    /// <summary>
    /// Here the target is the previous page, but only for the three that are accepted; with the
    /// inbox as previous page the selection stays open.
    /// </summary>
    [Theory]
    [InlineData(MenuState.MainMenu, MenuState.MainMenu)]
    [InlineData(MenuState.RegisterMenu, MenuState.RegisterMenu)]
    [InlineData(MenuState.QuickFightMenu, MenuState.QuickFightMenu)]
    [InlineData(MenuState.InboxMenu, MenuState.RoosterSelectionMenu)]
    public void Back_from_the_rooster_selection_goes_where_it_came_from(MenuState prev, MenuState to)
    {
        At(MenuState.RoosterSelectionMenu, prev);
        C.BackFromRoosterSelectionMenu();
        Assert.Equal(to, s.Model.mState);
    }

    /// <summary>
    /// The return page is read from sState. The previous page is FightQueueMenu in every row and
    /// never the target, and an sState of FightBrowserMenu leaves the player on the quick-fight
    /// page.
    /// </summary>
    [Theory]
    [InlineData(MenuState.MainMenu, MenuState.MainMenu)]
    [InlineData(MenuState.EventMenu, MenuState.EventMenu)]
    [InlineData(MenuState.FightBrowserMenu, MenuState.QuickFightMenu)]
    public void Back_from_the_quick_fight_page_goes_to_its_return_page(MenuState sState, MenuState to)
    {
        At(MenuState.QuickFightMenu, MenuState.FightQueueMenu);
        C.sState = sState;
        C.BackFromQuickFight();
        Assert.Equal(to, s.Model.mState);
        if (to == MenuState.EventMenu) Assert.True(s.Shell.isLoaderActive);
    }
}
