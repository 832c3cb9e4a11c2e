using System.Collections;
using Engine;
using VORNClassification;

/// <summary>
/// The main menu's start (sockets after sign-in, the return from a fight, leaderboards and events, the wait for the
/// betting socket's authentication) and its few server calls.
/// </summary>
public class MenuController : Component
{
    public const string BettingScene = "BettingCore";

    /// <summary>Set once the betting socket authenticated after this menu started.</summary>
    public bool AuthenticationDone { get; private set; }

    static MenuManager? Menu => MenuManager.Instance;
    static NetManager? Hub => NetManager.Instance;

    protected override void Start()
    {
        var data = GameData.Instance;
        var shell = GlobalUIManager.Instance;

        ServerSettings.Current?.GetServerTime();

        shell?.ChatUI(true);
        // The desktop renderer has one quality level, so there is nothing to lower here.
        shell?.SetupCrownsAnimationValues();

        bool afterSignIn = data == null || data.scene == SceneState.Login;
        if (afterSignIn)
        {
            Hub?.InitializeDerbyHandler();
            Hub?.InitializeNotificationHandler();
            HistoryElement.History?.controller?.InitializePlayerHistory();
        }
        if (data?.isReloaded == true) data.Controller?.GetRegisterEventDetails();
        if (!afterSignIn) ReturnToMainMenu();

        MenuScreenCalls.RouteReturn();

        if (LeaderboardElement.Leaderboard is { } boards)
        {
            boards.controller?.InitializeLeaderboards();
            boards.view?.InitialLeaderboardView();
        }

        var events = EventElement.EventArena;
        events?.controller?.InitializeEvents();

        if (!SceneManager.IsSceneLoaded(BettingScene))
        {
            events?.view?.MainPage(false, EventFromMenu.None);
            RegisterElement.Register?.controller?.ParseReward();
            RoosterElement.Rooster?.controller?.RoosterInitialize();
            InboxElement.Inbox?.controller?.InitializePlayerInbox();
            ProfileElement.Profile?.controller?.GetPlayerInventoryAvatars();
            events?.view?.SetQuickFight();
        }

        Menu?.view?.UpdateMoney();
        shell?.PlayLoading(false);

        StartCoroutine(WaitForAuthentication());
        if (!afterSignIn) StartCoroutine(ResumeLostBetting());
    }

    /// <summary>How long a return to the menu lets a betting connection already on its way open before the reconnect run starts.</summary>
    public const double ResumeGraceSeconds = 3;

    /// <summary>
    /// A betting socket lost away from the menu (in an arena) has no reconnect run of its own: back in the menu, one
    /// starts unless the connection opens meanwhile; the sockets that went down with it come back with it.
    /// </summary>
    IEnumerator ResumeLostBetting()
    {
        double until = Time.RealTime + ResumeGraceSeconds;
        while (Time.RealTime < until && Hub?.BettingHandler is { IsClientConnected: false }) yield return null;
        var hub = Hub;
        var settings = ServerSettings.Current;
        if (hub?.BettingHandler == null || settings == null || !settings.IsBettingSocketOn) yield break;
        if (hub.BettingHandler.IsClientConnected) { hub.RestartDroppedCompanions(); yield break; }
        if (Menu?.model is not { isReconnecting: false, isLoggingOut: false }) yield break;
        if (hub.Supervisor?.Reconnect() is { } run) settings.AttemptToRecon = run;
    }

    static void ReturnToMainMenu()
    {
        // Inside an arena its own way back re-enters the chat.
        if (Runtime.FindAny<BackToMenu>() == null) ChatElement.Chat?.controller?.FromCinematicChatInitialize();
    }

    IEnumerator WaitForAuthentication()
    {
        yield return new WaitUntil(() => Hub?.BettingHandler?.Authenticated == true);
        var data = GameData.Instance;
        if (data != null && data.isReloaded)
        {
            data.FromCinematic = false;
            data.isReloaded = false;
        }
        NavigationElement.Nav?.RefreshDots();
        AuthenticationDone = true;
    }

    /// <summary>The bet panel's reconnect: the betting socket starts over.</summary>
    public void ReconBetSocket()
    {
        Hub?.ReInitializeConnection();
        GameData.Instance?.SFX?.WrongInfoSFX();
        GlobalUIManager.Instance?.PlayLoading(true);
        FightElement.Fight?.view?.CloseBet();
        if (Menu?.model is { } m) m.isReconnecting = false;
    }

    public const string SessionEndedText = "Your session has ended. Please log in again.";

    bool refreshing;

    /// <summary>
    /// A fresh access token. Accepted (a success with a token): the account, the REST client and the account file take
    /// it and the betting socket connects with it. Refused: the session is over, so the player signs in again.
    /// Not answered (no network, server down): the account stays as it is and the player may try again; deleting the
    /// saved account over a lost connection would sign them out for nothing.
    /// </summary>
    public void RefreshToken()
    {
        var api = Hub?.ApiHandler;
        if (api == null || refreshing) return;
        refreshing = true;
        api.PostRefreshToken((ok, reply) =>
        {
            refreshing = false;
            var ui = GlobalUIManager.Instance;
            if (!ok)
            {
                ui?.PlayLoading(false);
                ui?.DisplayStatusCode(reply?.Message, RefreshToken);
                return;
            }
            if (reply == null || !reply.Success || string.IsNullOrEmpty(reply.Data))
            {
                ui?.PlayLoading(false);
                string text = string.IsNullOrWhiteSpace(reply?.Message) ? SessionEndedText : reply!.Message!;
                ui?.DisplayErrorPopUp(text, "Error", () => GlobalUIManager.Instance?.Logout());
                return;
            }
            var account = AccountManager.Current;
            // The account keeps the new token, re-authorises the REST client and saves the account file.
            if (account != null) account.UpdateToken(reply.Data);
            else api.Authenticate("", reply.Data);
            var hub = Hub;
            hub?.AppendCredentials();
            hub?.InitializeBettingHandler();
            ui?.PlayLoading(false);
        });
    }

    public void PlatinumShop() => ShopElement.Shop?.controller?.ShowPlatinumTab();

    public void QuitApp() => Runtime.Current.Quit();
}
