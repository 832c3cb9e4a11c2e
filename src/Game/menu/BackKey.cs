using System.Collections;
using Engine;
using VORNClassification;

/// <summary>
/// The back key (Escape) in the main menu: each press closes the topmost window, or steps one page back, or on the
/// main page asks to quit. A press is handled at most once every half second.
/// </summary>
public class AndroidBackbutton : Component
{
    public const double LockSeconds = 0.5;

    public bool isClicked;
    public string currentState = "";

    static GlobalUIManager? Shell => GlobalUIManager.Instance;

    protected override void Update()
    {
        if (!Input.GetKey(Key.Escape) || isClicked || Shell?.isLoaderActive == true) return;
        isClicked = true;
        Runtime.Current.Input.Consume(Key.Escape);
        Handle();
        ChatElement.Chat?.controller?.CloseChat();
        Shell?.PlayTransparentLoader(false);
        if (Shell is { } shell) shell.WaitForAction(LockSeconds, () => { if (this.IsAlive()) isClicked = false; });
        else isClicked = false;
    }

    static void Handle()
    {
        var shell = Shell;
        var menu = MenuManager.Instance;
        // A fight on its way to the screen is given up first: the player stays where they were.
        if (GameData.Instance?.Controller?.CancelWatch() == true) return;
        if (shell?.isInformationHandlerOpen == true) { shell.CloseInformationHandler(); return; }
        // Windows count as showing only when they are on screen, not merely switched on under a hidden parent.
        if (shell?.ToteBoxMng is { WindowBG.ActiveInHierarchy: true } tote) { tote.Close(); return; }
        if (shell?.isMoreInfoOpen == true) { shell.CloseItemInfo(); return; }
        if (menu?.view is { IsRewardsWindowOpen: true } mv) { mv.CloseRewardInfo(true); return; }
        // The shop's own windows (a purchase, a currency choice, a preview) go before the shop page beneath them.
        if (ShopElement.Shop is { view: { } shop } && (shop.ShopMainGO is { ActiveInHierarchy: true } || shop.IsPurchaseOpen
            || ShopElement.Shop.model?.isAvatarPreview == true)) { shop.CloseShopWindows(); return; }
        if (shell?.InventoryMng?.view is { IsOpen: true }) { shell.InventoryMng.controller?.CloseInventory(); return; }
        if (NavigationElement.Nav?.view is { IsSettingsShowing: true } nav) { nav.CloseSettings(); return; }
        if (menu?.LinkMng is { Window.ActiveInHierarchy: true, FeaturedLink.isActive: true } links) { links.FeaturedLink!.Close(); return; }
        // A ranking window lies over whichever page opened it (the boards, the event page, the fight tracker).
        if (CloseRankingWindow()) return;
        ByPage(PageElement.Page?.model?.mState ?? MenuState.MainMenu);
    }

    static bool CloseRankingWindow()
    {
        var boards = LeaderboardElement.Leaderboard?.view;
        if (boards?.Betting is { IsWindowActive: true } betting) { betting.CloseWindow(); return true; }
        if (boards?.Derby is { IsWindowActive: true } derby) { derby.CloseWindow(); return true; }
        return false;
    }

    static void ByPage(MenuState page)
    {
        var pages = PageElement.Page?.controller;
        var menu = MenuManager.Instance;
        switch (page)
        {
            case MenuState.MainMenu:
                if (menu?.InitMng is { IsSignUpBonusOpen: true } init) init.CloseSignUpBonus();
                else if (menu?.WebMng is { isOpenWebView: true } web) web.DestroyWebViewWindow();
                else NavigationElement.Nav?.view?.QuitConfirmation();
                return;
            case MenuState.CalendarMenu:
                RewardCalendarElement.Calendar?.controller?.BackKey();
                return;
            case MenuState.LeaderboardsMenu:
                if (LeaderboardElement.Leaderboard?.controller is { } boards) boards.CloseLeaderboardsList();
                else pages?.MainMenu();
                return;
            case MenuState.CreditsMenu:
                NavigationElement.Nav?.view?.CloseCredits();
                return;
        }
        if (FightElement.Fight?.view is { } fight && fight.GetBettingState() != BetState.Close)
        {
            fight.CloseBet();
            return;
        }
        switch (page)
        {
            case MenuState.FightTrackerMenu:
            case MenuState.FightBrowserMenu:
            case MenuState.FightQueueMenu:
                pages?.BackFromFightMenu();
                break;
            case MenuState.EventMenu:
                pages?.MainMenu();
                EventElement.EventArena?.view?.MainPage(false, EventFromMenu.None);
                break;
            case MenuState.RegisterMenu:
                RegisterElement.Register?.controller?.ResetRegMenu();
                pages?.EventMenu();
                break;
            case MenuState.RoosterSelectionMenu:
                pages?.BackFromRoosterSelectionMenu();
                break;
            case MenuState.ResultMenu:
                menu?.ReturningSFX();
                pages?.TrackerMenu();
                MatchResultElement.Result?.view?.ResetResult();
                break;
            case MenuState.PlayerMenu:
                if (ProfileElement.Profile?.controller?.BackKey() == true) break;
                pages?.MainMenu();
                break;
            case MenuState.PlayerRecords:
            case MenuState.PlayerHistory:
                pages?.MainMenu();
                break;
            case MenuState.InboxMenu:
                var inbox = InboxElement.Inbox?.view;
                if (inbox?.IsInboxResponseActive() == true) InboxElement.Inbox?.controller?.CloseInboxResponse();
                else if (inbox?.IsMessageFullActive() == true) inbox.CloseMessageFull();
                else pages?.MainMenu();
                break;
            case MenuState.QuickFightMenu:
                pages?.BackFromQuickFight();
                break;
        }
    }
}

/// <summary>A gesture the chat's touch handlers receive: the object under the finger and the swipe's direction.</summary>
public readonly record struct ChatGesture(GameObject? Picked, Engine.UI.SwipeDirection? Direction = null);

/// <summary>
/// Closes the chat when the player taps outside it or swipes it away to the left. The touch of the window host is
/// read here as taps and drags; <see cref="chatDelayedClose"/> says the chat is open long enough to be closed.
/// </summary>
public class InputManager : Component
{
    public const string ChatTag = "UI_Chat";
    static readonly string[] TapKeepers = { "Input_Chat", "News" };
    static readonly string[] SwipeAreas = { "ChatCollider", "Widget", "Input_Chat", "Btn_ChatWindow" };

    public bool isSwiping;
    public bool isTapped;

    /// <summary>The chat's delayed-close flag: set a second after it opens, so the tap that opened it cannot close it.</summary>
    static bool chatDelayedClose() => ChatElement.Chat?.model?.delayCloseChat == true;
    /// <summary>Whether an object is part of the chat's own window: tagged, or anywhere under the shell's chat layer.</summary>
    public static bool HasChatTag(GameObject go)
    {
        if (go.GetComponent<Tag>()?.Value == ChatTag) return true;
        var chat = GlobalUIManager.Instance?.ChatWindow?.Transform;
        return chat != null && go.Transform.IsChildOf(chat);
    }

    static bool ChatOpen => ChatElement.Chat?.model?.isChatOpen == true;
    static bool PopupOpen => GlobalUIManager.Instance?.isInformationHandlerOpen == true;

    System.Numerics.Vector2 pressedAt;
    GameObject? pressedOn;

    // The pointer is the finger: a short press and release is a tap, a longer way before the release a drag.
    protected override void Update()
    {
        var input = Runtime.Current.Input;
        if (input.PointerPressed)
        {
            pressedAt = input.PointerPosition;
            // Asked at the pointer itself: the hover is cleared on a press, so reading it depends on which runs first.
            pressedOn = Engine.UI.UISystem.For(Runtime.Current).Raycast(input.PointerPosition)?.GameObject;
        }
        if (!input.PointerReleased) return;
        var delta = input.PointerPosition - pressedAt;
        if (delta.Length() < Engine.UI.UISystem.For(Runtime.Current).DragThreshold) SimpleTap(new(pressedOn));
        else
        {
            var dir = MathF.Abs(delta.X) >= MathF.Abs(delta.Y)
                ? (delta.X < 0 ? Engine.UI.SwipeDirection.Left : Engine.UI.SwipeDirection.Right)
                : (delta.Y < 0 ? Engine.UI.SwipeDirection.Up : Engine.UI.SwipeDirection.Down);
            OnDragEnd(new(pressedOn, dir));
        }
        pressedOn = null;
    }

    public void SimpleTap(ChatGesture gesture)
    {
        if (PopupOpen || ChatElement.Chat == null || !ChatOpen || !chatDelayedClose()) return;
        var picked = gesture.Picked;
        if (picked == null || (!HasChatTag(picked) && !TapKeepers.Contains(picked.Name)))
            ChatElement.Chat?.controller?.CloseChat();
    }

    public void OnDragStart(ChatGesture gesture) { }
    public void OnSwipe(ChatGesture gesture) { }

    public void OnDragEnd(ChatGesture gesture)
    {
        if (PopupOpen || gesture.Direction != Engine.UI.SwipeDirection.Left || gesture.Picked == null || !ChatOpen) return;
        if (!SwipeAreas.Contains(gesture.Picked.Name)) return;
        isSwiping = true;
        ChatElement.Chat?.controller?.CloseChat();
        MenuManager.Instance?.WaitForAction(0.5, () => { if (this.IsAlive()) isSwiping = false; });
    }
}

/// <summary>
/// The way from an arena back to the main menu's event page; it runs once per object, so the watchdog and the back
/// button cannot start it twice. While it exists the menu's start leaves the chat's re-entry to it.
/// </summary>
public class BackToMenu : Component
{
    public bool clicked;

    public void GoBackToMainMenu()
    {
        if (clicked) return;
        clicked = true;
        Talonvale.CinematicDirector.CinematicDirector_Dev.SetTimeScale(1, applyNow: true);
        GlobalUIManager.Instance?.PlayLoading(true);
        // Only this object outlives the scene it leaves: kept under its parent, the whole tree it sits in (an
        // arena's betting room with its watch loop and buttons) would go on running in the menu and in later arenas.
        if (Transform.Parent != null) Transform.SetParent(null);
        DontDestroyOnLoad(GameObject);
        StartCoroutine(Return());
    }

    IEnumerator Return()
    {
        yield return new WaitForEndOfFrame();
        var load = SceneManager.LoadSceneAsync(MainMenuScene.Name);
        yield return load;
        MenuManager.Instance?.ReturningSFX();
        PushMatchesStop();
        AudioManager.Instance?.SelectMode("Default", 2);
        MatchResultElement.Result?.view?.ResetResult();
        if (NetManager.Instance?.isArenaIncluded == true) MenuManager.Instance?.view?.ArenaMenu();
        // The loader that covered the way back goes once the menu is up; an error the arena raised stays readable.
        GlobalUIManager.Instance?.PlayLoading(false);
        Destroy(GameObject);
    }

    // The match-room service's waits end with the arena it served.
    static void PushMatchesStop()
    {
        foreach (var push in Runtime.FindAll<PushMatches>(includeInactive: true)) push.StopAllCoroutines();
    }
}
