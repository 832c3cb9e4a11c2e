using Engine;
using VORNClassification;

/// <summary>The page module's element: every part of it reaches the manager through <see cref="Page"/>.</summary>
public class PageElement : Component
{
    public static PageManager? Page => ScreenModule.Find<PageManager>();

    /// <summary>
    /// The page the player is on. In an arena's live betting there is no menu page; its betting room is the fight
    /// browser, so the match rooms' live totals and the browser's paging run there as they do on the menu's page.
    /// </summary>
    public static MenuState? State => Page?.model?.mState ?? (NextMatchIterator.Instance != null ? MenuState.FightBrowserMenu : null);
}

/// <summary>The page machine of the main menu (and of an arena's betting scene).</summary>
public class PageManager : PageElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public PageModel? model;
    public PageView? view;
    public PageController? controller;
}

public class PageModel : PageElement
{
    /// <summary>The page on show.</summary>
    public MenuState mState = MenuState.MainMenu;
}

/// <summary>The page objects and the switches between them: every switch hides all pages and shows one.</summary>
public class PageView : PageElement
{
    public GameObject? page_MainMenu, page_MainMenu3DBG, page_EventMenu, page_FightMenu, page_RegisterMenu,
        page_RoosterSelectionMenu, page_CreditsMenu, page_InboxMenu, page_LeaderboardsMenu, page_QuickFightMenu,
        page_ResultMenu, page_ResultWinner, page_ResultNext, page_PlayerMenu;

    public const string BettingScene = "BettingCore";

    static PageModel? Model => Page?.model;

    public void CloseAll()
    {
        var tips = ToolTipManager.Instance;
        tips?.controller?.HideToolTip();
        tips?.view?.DisplayToolTipIndicator(false);
        // The result halves stay as they are: the result page keeps its last half for the next visit.
        foreach (var page in new[] { page_MainMenu, page_MainMenu3DBG, page_EventMenu, page_FightMenu, page_ResultMenu,
                     page_PlayerMenu, page_RegisterMenu, page_RoosterSelectionMenu, page_InboxMenu,
                     page_LeaderboardsMenu, page_CreditsMenu, page_QuickFightMenu })
            page?.SetActive(false);
    }

    void Show(MenuState state, params GameObject?[] pages)
    {
        CloseAll();
        if (Model is { } m) m.mState = state;
        foreach (var p in pages) p?.SetActive(true);
    }

    public void MainMenu() => Show(MenuState.MainMenu, page_MainMenu, page_MainMenu3DBG);
    public void TrackerMenu() => Show(MenuState.FightTrackerMenu, page_FightMenu);
    public void BrowserMenu() => Show(MenuState.FightBrowserMenu, page_FightMenu);
    public void QueuedMenu() => Show(MenuState.FightQueueMenu, page_FightMenu);
    public void RegisterMenu() => Show(MenuState.RegisterMenu, page_RegisterMenu);
    public void RoosterSelectionMenu() => Show(MenuState.RoosterSelectionMenu, page_RoosterSelectionMenu);
    public void PlayerMenu() => Show(MenuState.PlayerMenu, page_PlayerMenu);
    public void InboxMenu() => Show(MenuState.InboxMenu, page_InboxMenu);
    public void LeaderboardsMenu() => Show(MenuState.LeaderboardsMenu, page_LeaderboardsMenu);
    public void CreditsMenu() => Show(MenuState.CreditsMenu, page_CreditsMenu);
    public void QuickFightMenu() => Show(MenuState.QuickFightMenu, page_QuickFightMenu);

    /// <summary>Inside an arena the event page belongs to the arena's own screens, so nothing changes here.</summary>
    public void EventMenu()
    {
        if (SceneManager.IsSceneLoaded(BettingScene)) return;
        Show(MenuState.EventMenu, page_EventMenu);
    }

    /// <summary>In an arena the result shows over whatever is open, without changing the page state.</summary>
    public void ResultMenu()
    {
        bool inArena = SceneManager.LoadedSceneNames.Any(n => n.Contains("Arena", StringComparison.Ordinal));
        if (!inArena)
        {
            CloseAll();
            if (Model is { } m) m.mState = MenuState.ResultMenu;
        }
        page_ResultMenu?.SetActive(true);
        page_ResultWinner?.SetActive(true);
        page_ResultNext?.SetActive(false);
    }

    public void ResultNext()
    {
        if (Model is { } m) m.mState = MenuState.ResultNext;
        page_ResultWinner?.SetActive(false);
        page_ResultNext?.SetActive(true);
    }
}
