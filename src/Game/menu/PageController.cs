/*
 * Moves the menu from one page to another, pairing each switch with some of the sound, loader,
 * music and screen set-up it needs. PageView hides the old page and writes the new state into
 * PageModel, so a recording transition copies the state into prevScreen before it calls the view.
 * The event page's origin, the quick-fight reset, the main menu's music and the way back from
 * rooster selection are then decided from prevScreen. The back methods choose a target from the
 * current state, prevScreen or sState and call the ordinary transitions, which record in turn.
 */
using Engine;
using VORNClassification;

/// <summary>
/// The page transitions the buttons, the other screens and the back key use. Each ties the page switch to its
/// sound, loader, music and the set-up of the screen that owns the page. Transitions that "record" remember the page
/// that was on show in <see cref="prevScreen"/>.
/// </summary>
public class PageController : PageElement
{
    /// <summary>The page on show when the last recording transition began.</summary>
    public MenuState prevScreen = MenuState.MainMenu;

    /// <summary>Where the quick-fight page returns to.</summary>
    public MenuState sState = MenuState.MainMenu;

    public const string FarmScene = "NewFarm";

    static PageModel? Model => Page?.model;
    static PageView? View => Page?.view;
    /// <summary>
    /// With no page manager registered this reads as MainMenu, so Record stores MainMenu too.
    /// </summary>
    MenuState Current => Model?.mState ?? MenuState.MainMenu;

    /// <summary>
    /// Must run before the view call, because the view overwrites mState; called later it would
    /// store the page being opened.
    /// </summary>
    void Record() => prevScreen = Current;

    static void Click() => GameData.Instance?.SFX?.GeneralSFX();
    static void CloseSound() => GameData.Instance?.SFX?.CloseSFX();
    static void Music(string mode, float seconds) => AudioManager.Instance?.SelectMode(mode, seconds);

    /// <summary>The full-screen loader for a while; the main menu's own timer when it is there.</summary>
    static void Loader(double seconds)
    {
        if (MenuManager.Instance is { } menu) menu.LoadingTimer(seconds);
        else MenuManager.ShowLoaderFor(seconds);
    }

    static void ReturningSFX()
    {
        if (MenuManager.Instance is { } menu) menu.ReturningSFX();
        else MenuManager.PlayReturningSound();
    }

    /// <summary>Nothing may open underneath an open web page.</summary>
    static bool WebViewOpen => MenuManager.Instance?.WebMng?.isOpenWebView == true;

    public void MainMenu()
    {
        CloseSound();
        Record();
        GameData.Instance?.Controller?.CheckInboxLastUpdate();
        ChatElement.Chat?.controller?.ExitToMainMenu();
        MenuManager.Instance?.LinkMng?.DisplayFeatures();
        EventElement.EventArena?.view?.SetQuickFight();
        View?.MainMenu();
        // prevScreen now holds the page just left, so opening the main menu from itself leaves the
        // music alone.
        if (prevScreen != MenuState.MainMenu) Music("Default", 1f);
        MenuManager.Instance?.view?.ForceFarmGrid();
    }

    public void TrackerMenu()
    {
        if (WebViewOpen) return;
        Click();
        Record();
        FightElement.Fight?.view?.go_TrackerLoader?.SetActive(true);
        View?.TrackerMenu();
        FightElement.Fight?.controller?.TrackerInitialize();
        Music("OGBMenu", 1f);
    }

    public void BrowserMenu()
    {
        Click();
        Record();
        Loader(1);
        View?.BrowserMenu();
        Music("HypeMusic", 0.5f);
    }

    public void QueuedMenu()
    {
        Record();
        Click();
        Loader(0.5);
        // Runs before the view switches, so mState still names the old page here;
        // TrackerInitialize in TrackerMenu runs after its switch.
        FightElement.Fight?.controller?.QueuedInitialize();
        View?.QueuedMenu();
    }

    public void EventMenu()
    {
        Record();
        Music("Default", 1f);
        Loader(0.5);
        Click();
        // Relies on the Record above: coming from the register page gives Register, while the main
        // menu gives None.
        var origin = prevScreen switch
        {
            MenuState.FightBrowserMenu => EventFromMenu.Betting,
            MenuState.RegisterMenu => EventFromMenu.Register,
            MenuState.QuickFightMenu => EventFromMenu.QuickFight,
            _ => EventFromMenu.None,
        };
        EventElement.EventArena?.controller?.InitializeEventArena(origin);
        // Does nothing while the betting scene is loaded, so mState then stays put although
        // prevScreen has been rewritten.
        View?.EventMenu();
    }

    public void RegisterMenu()
    {
        Record();
        Click();
        Loader(0.5);
        View?.RegisterMenu();
    }

    public void RoosterSelectionMenu()
    {
        Record();
        Click();
        Loader(0.5);
        View?.RoosterSelectionMenu();
    }

    public void QuickFightMenu()
    {
        Record();
        Click();
        Loader(0.5);
        // Coming back from the queue keeps the roster the player was picking.
        if (prevScreen != MenuState.FightQueueMenu && QuickFightElement.QuickFight?.model is { } qf) qf.isPickingRoster = false;
        View?.QuickFightMenu();
    }

    public void ResultMenu()
    {
        Click();
        Record();
        Loader(0.5);
        View?.ResultMenu();
    }

    public void RewardMenu()
    {
        Click();
        Record();
        Loader(0.5);
        // Swaps only the two result halves and closes no page, so it counts on ResultMenu having
        // already shown their page.
        View?.ResultNext();
    }

    public void PlayerMenu()
    {
        if (WebViewOpen || Current == MenuState.PlayerMenu) return;
        Click();
        // Read before the view call, which sets the state to PlayerMenu. Nothing is recorded here,
        // so prevScreen keeps its older value.
        if (Current == MenuState.MainMenu) Loader(0.5);
        View?.PlayerMenu();
        ProfileElement.Profile?.view?.ShowProfile();
    }

    public void InboxMenu()
    {
        View?.InboxMenu();
        Click();
    }

    public void LeaderboardMenu()
    {
        View?.LeaderboardsMenu();
        Click();
    }

    public void FarmMenu()
    {
        // Comparing with true also stops here when there is no NetManager.
        if (NetManager.Instance?.isFarmIncluded != true) return;
        Talonvale.Farm.FarmScene.MarkAsked();
        Loader(0.5);
        var shell = GlobalUIManager.Instance;
        shell?.ActiveLayer2Camera(false);
        if (GameData.Instance is { } data) data.scene = SceneState.Farm;
        SceneManager.LoadScene(FarmScene);
        Music("Farm", 0f);
        shell?.ChatUI(false);
        VideoAdsManager.Instance?.AddCount();
    }

    public void MarketMenu() { }

    public void SkipToTracker()
    {
        Loader(1);
        View?.TrackerMenu();
        FightElement.Fight?.controller?.TrackerInitialize();
        var data = GameData.Instance;
        string? claiming = MatchResultElement.Result?.model?.ClaimingMatch?.MatchID;
        var tracker = data?.PlayerTracker.FirstOrDefault(t => t.EventID == data.EventID);
        // With no match being claimed the search is skipped, so a null ID cannot pair with an
        // entry whose MatchID is null.
        var match = claiming == null ? null : tracker?.Matches.FirstOrDefault(m => m.MatchID == claiming);
        if (match != null) match.hasBet = true;
    }

    public void SkipToMatches()
    {
        View?.EventMenu();
        EventElement.EventArena?.view?.SkipToMatches();
    }

    public void BackFromFightMenu()
    {
        ReturningSFX();
        var data = GameData.Instance;
        if (data?.scene == SceneState.Linking || Current == MenuState.FightTrackerMenu)
        {
            Loader(0.5);
            // Kept in a local because the scene is reset only after MainMenu has run, so the calls
            // made there still see Linking.
            bool fromLink = data?.scene == SceneState.Linking;
            MainMenu();
            if (fromLink) { data!.scene = SceneState.MainMenu; data.MatchID = ""; }
        }
        else if (Current == MenuState.FightBrowserMenu)
        {
            Loader(0.5);
            // Current is still FightBrowserMenu, so EventMenu records it and passes Betting as the
            // origin.
            EventMenu();
        }
        else if (Current == MenuState.FightQueueMenu)
        {
            // Records FightQueueMenu, which makes QuickFightMenu leave isPickingRoster as it was.
            QuickFightMenu();
        }
        // Runs whichever branch was taken, and also when none was.
        FightElement.Fight?.controller?.ResetFightList();
        data?.Push?.LeavingEventMatches();
    }

    public void BackFromRoosterSelectionMenu()
    {
        ReturningSFX();
        // The value is read once, before the chosen transition records RoosterSelectionMenu over
        // it. For any other page only the sound plays.
        switch (prevScreen)
        {
            case MenuState.MainMenu: MainMenu(); break;
            case MenuState.RegisterMenu: RegisterMenu(); break;
            case MenuState.QuickFightMenu: QuickFightMenu(); break;
        }
    }

    public void BackFromQuickFight()
    {
        ReturningSFX();
        // prevScreen would not do here: after a trip to the queue and back it holds
        // FightQueueMenu, not the page that led to quick fight.
        switch (sState)
        {
            case MenuState.MainMenu: MainMenu(); break;
            case MenuState.EventMenu: EventMenu(); Loader(0.5); break;
        }
    }
}
