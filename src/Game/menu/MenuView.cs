using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;
using Talonvale.Farm;

/// <summary>
/// The main page's own widgets: crown labels, farm badges, the rewards window, the promotional loading picture, the
/// big menu buttons, and the reconnect of the betting socket.
/// </summary>
public class MenuView : Component
{
    public const string ReconnectingText = "Reconnecting to servers. . .";
    public const string FailedText = "Failed to connect. Please click 'ok' to retry";

    public Label? lbl_GoldenCrowns, lbl_PlatinumCrowns, lbl_PlayerName;
    public GameObject? announceCheckmark;

    public Grid? grid_NotificationParent;
    public Sprite? spr_NotifBreedingPen, spr_NotifHatchery, spr_NotifAppraisal, spr_NotifAppraisalBuff, spr_NotifTeepee, spr_NotifTeepeeBuff;

    public GameObject? DownloadingObj;

    public GameObject? go_RewardsWindow, go_RewardsParent, go_RewardsLinking;
    public Func<GameObject, GameObject>? RewardRowTemplate;
    public Grid? grid_Rewards;
    public Sprite? spr_RewardsTitle;
    public Label? lbl_RewardsTitle;
    public UIAnimation? rewardAnim;

    public GameObject? PromotionalImage;
    public Sprite? spr_Promotional;
    public Label? lbl_Tips;

    /// <summary>How often the farm badge grid was laid out again.</summary>
    public int FarmGridLaidOut { get; private set; }

    static MenuModel? Model => MenuManager.Instance?.model;
    static bool WebViewOpen => MenuManager.Instance?.WebMng?.isOpenWebView == true;
    static NetManager? Hub => NetManager.Instance;

    KarselSocketIoClient? watched;
    ConnectionSupervisor? supervisor;

    protected override void OnEnable()
    {
        watched = Hub?.BettingHandler;
        if (watched != null) watched.Connected += OnBettingOpened;
        supervisor = ConnectionSupervisor.Instance;
        if (supervisor != null) supervisor.StateChanged += OnConnectionChanged;
    }

    protected override void OnDisable()
    {
        if (watched != null) watched.Connected -= OnBettingOpened;
        watched = null;
        if (supervisor != null) supervisor.StateChanged -= OnConnectionChanged;
        supervisor = null;
    }

    /// <summary>The betting client opened: after a reconnect the ticker goes away (on the main page through the reconnection).</summary>
    void OnBettingOpened()
    {
        if (Model is not { reJoinBetServer: true } m) return;
        if (PageElement.Page?.model?.mState is { } state && state != MenuState.MainMenu)
            GlobalUIManager.Instance?.DisplayTicker(false, 0, "");
        else OnPlayerReconnection();
        m.reJoinBetServer = false;
    }

    // ---------------------------------------------------------------- crowns

    public void UpdateMoney()
    {
        var account = AccountManager.Current;
        if (lbl_GoldenCrowns != null) lbl_GoldenCrowns.Text = string.Format(CultureInfo.InvariantCulture, "{0:n0}", account?.GoldenCrowns ?? 0);
        if (lbl_PlatinumCrowns != null) lbl_PlatinumCrowns.Text = string.Format(CultureInfo.InvariantCulture, "{0:n0}", account?.PlatinumCrowns ?? 0);
        if (lbl_PlayerName != null) lbl_PlayerName.Text = string.IsNullOrEmpty(account?.IGN) ? "Player" : account!.IGN;
    }

    /// <summary>Hands each amount to its global counter, which rolls it into this menu's label.</summary>
    public void AddValueToBoomCoins(int golden, int platinum)
    {
        var shell = GlobalUIManager.Instance;
        if (shell == null) return;
        if (golden != 0) shell.GoldenCrowns?.CoinsValue(golden, lbl_GoldenCrowns);
        if (platinum != 0) shell.PlatinumCrowns?.CoinsValue(platinum, lbl_PlatinumCrowns);
    }

    // ---------------------------------------------------------------- big buttons

    public void FarmMenu()
    {
        if (WebViewOpen) return;
        if (Hub?.isFarmIncluded == true) PageElement.Page?.controller?.FarmMenu();
        else AndroidToast.Instance?.ShowToast(PageNotes.FarmClosed);
    }

    public void ArenaMenu()
    {
        if (WebViewOpen || Hub?.isArenaIncluded != true) return;
        EventElement.EventArena?.view?.EventArenaChecker();
        PageElement.Page?.controller?.EventMenu();
    }

    public void QuickFightMenu()
    {
        if (WebViewOpen || Hub?.isArenaIncluded != true) return;
        var events = EventElement.EventArena;
        events?.controller?.InitializeEventArena(EventFromMenu.None);
        events?.view?.GoToQuickFight();
    }

    // ---------------------------------------------------------------- farm badges

    public void UpdateFarmNotification()
    {
        Badge(spr_NotifBreedingPen, SOFarmNotifier.BreedingPenHasNotif, SOFarmNotifier.BreedingPenHasNotif ? "BreedingPenReady" : "NoState");
        Badge(spr_NotifHatchery, SOFarmNotifier.HatcheryHasIdle, SOFarmNotifier.HatcheryHasIdle ? "HatcheryCooldown" : "NoState");
        Badge(spr_NotifTeepee, SOFarmNotifier.TeepeeIsEmpty, SOFarmNotifier.TeepeeIsEmpty ? "TeepeeEmpty" : "NoState");
        bool dead = SOFarmNotifier.TeepeeHasDeadRooster, critical = SOFarmNotifier.TeepeeHasHungryRoosterCritical,
            hungry = SOFarmNotifier.TeepeeHasHungryRooster;
        Badge(spr_NotifTeepeeBuff, dead || critical || hungry,
            dead ? "Dead" : critical ? "CriticalHungry" : hungry ? "CautionHungry" : "NoState");
        bool empty = SOFarmNotifier.AppraisalIsEmpty, ready = SOFarmNotifier.AppraisalAllReady;
        Badge(spr_NotifAppraisal, empty || ready, empty ? "BrooderEmpty" : ready ? "BrooderReady" : "NoState");
        bool bCritical = SOFarmNotifier.BrooderIsCritical, bHungry = SOFarmNotifier.BrooderIsHungry;
        Badge(spr_NotifAppraisalBuff, bCritical || bHungry, bCritical ? "CriticalHungry" : bHungry ? "CautionHungry" : "NoState");
        ForceFarmGrid();
    }

    static void Badge(Sprite? badge, bool shown, string sprite)
    {
        if (badge == null) return;
        badge.SpriteName = sprite;
        badge.GameObject.SetActive(shown);
    }

    /// <summary>Lays the farm badge grid out again a moment later, once the badges shown have settled.</summary>
    public void ForceFarmGrid()
    {
        FarmGridLaidOut++;
        var grid = grid_NotificationParent;
        GlobalUIManager.Instance?.WaitForAction(0.2, () => { if (grid.IsAlive()) grid!.Reposition(); });
    }

    // ---------------------------------------------------------------- rewards window

    public const string BettingRewardsTitle = "Betting Leaderboard Rewards", DerbyRewardsTitle = "Derby Rewards";

    public void OpenRewardsInfo(bool isLeaderboard, IList<RewardOrder> orders, IList<RewardContainer> rewards)
    {
        var page = PageElement.Page?.model?.mState;
        bool betting = EventElement.EventArena?.model?.currentEventSelected?.Phase == EventPhase.BettingPhase;
        go_RewardsLinking?.SetActive(page == MenuState.EventMenu && betting);
        GameData.Instance?.SFX?.GeneralSFX();
        var shell = GlobalUIManager.Instance;
        if (lbl_RewardsTitle != null)
        {
            lbl_RewardsTitle.Text = isLeaderboard ? BettingRewardsTitle : DerbyRewardsTitle;
            lbl_RewardsTitle.Color = isLeaderboard ? shell?.Yellow ?? Palette.Yellow : shell?.Green ?? Palette.Green;
        }
        go_RewardsWindow?.SetActive(true);
        rewardAnim?.Play("ShowWindow");
        DisplayRewards(orders, rewards);
    }

    public void DisplayRewards(IList<RewardOrder> orders, IList<RewardContainer> rewards)
    {
        if (go_RewardsParent == null) return;
        foreach (var child in go_RewardsParent.Transform.Children.ToArray()) Destroy(child.GameObject);
        for (int i = 0; i < rewards.Count; i++)
        {
            var container = rewards[i];
            var row = RewardRowTemplate?.Invoke(go_RewardsParent) ?? new GameObject("Row", go_RewardsParent);
            row.Name = i.ToString(CultureInfo.InvariantCulture);
            var info = row.GetComponent<LBRewardInfo>() ?? row.AddComponent<LBRewardInfo>();
            info.reward = orders.FirstOrDefault(o => o.Name == container.Name);
            info.rewardItems = container;
            info.Show();
        }
        grid_Rewards?.Reposition();
    }

    public bool IsRewardsWindowOpen => go_RewardsWindow != null && go_RewardsWindow.ActiveSelf;

    public void CloseRewardInfo(bool suppressSound = false)
    {
        if (!suppressSound) GameData.Instance?.SFX?.CloseSFX();
        rewardAnim?.Play("HideWindow");
        go_RewardsWindow?.SetActive(false);
    }

    // ---------------------------------------------------------------- promotional loading

    public void PromotionalLoading(bool show)
    {
        PromotionalImage?.SetActive(show);
        if (show && spr_Promotional != null && lbl_Tips != null) GameData.Instance?.Promotions?.Play(spr_Promotional, lbl_Tips);
        // The picture comes in once it is painted (about a second, the first time); drawn before, the frame would
        // wait for the painter. The backdrop, the tip and the turning mark show meanwhile.
        if (show && spr_Promotional != null && !PromotionalArt.Ready)
        {
            spr_Promotional.GameObject.SetActive(false);
            StartCoroutine(ShowPictureWhenPainted(spr_Promotional));
        }
    }

    static IEnumerator ShowPictureWhenPainted(Sprite picture)
    {
        while (!PromotionalArt.Ready) yield return null;
        if (picture.IsAlive()) picture.GameObject.SetActive(true);
    }

    // ---------------------------------------------------------------- betting reconnect

    /// <summary>
    /// The menu's face of a reconnect run: the ticker while it tries, the ticker gone once betting is back, and the
    /// retry offer once it gave up.
    /// </summary>
    void OnConnectionChanged(ConnectionStatus before, ConnectionStatus now)
    {
        var shell = GlobalUIManager.Instance;
        switch (now.State)
        {
            case ConnectionState.Reconnecting when before.State != ConnectionState.Reconnecting:
                showingReconnect = true;
                shell?.DisplayTicker(true, 0, ReconnectingText);
                break;
            // Also a connect that took over from a run (the bet panel's or the watchdog's reconnect) ends its ticker.
            case ConnectionState.Connected when showingReconnect || before.State == ConnectionState.Reconnecting:
                showingReconnect = false;
                if (Model is { } m) m.reJoinBetServer = true;
                shell?.DisplayTicker(false, 0, "");
                break;
            case ConnectionState.GaveUp:
                // The ticker stays until a later run connects: the player still has no live betting.
                shell?.DisplayErrorPopUp(FailedText, "", RetryToRecon);
                break;
        }
    }

    bool showingReconnect;

    /// <summary>
    /// The reconnect run of the betting socket (the connection supervisor's): five tries 5 s apart with the ticker up,
    /// then the retry offer. Ends at once while a run is under way or the player signs out; otherwise waits for the run.
    /// </summary>
    public IEnumerator OnPlayerDisconnected()
    {
        var run = ConnectionSupervisor.Instance?.Reconnect();
        if (run != null) yield return run;
    }

    /// <summary>The retry offer's OK: the betting client stops and a fresh run starts.</summary>
    public void RetryToRecon()
    {
        var run = ConnectionSupervisor.Instance?.Retry();
        if (run != null && ServerSettings.Current is { } settings) settings.AttemptToRecon = run;
    }

    public void OnPlayerReconnection()
    {
        GlobalUIManager.Instance?.DisplayTicker(false, 0, "");
        if (Model is { } m) m.isReconnecting = false;
    }

    // ---------------------------------------------------------------- announcement

    public void NewsCheckmark(bool on) => announceCheckmark?.SetActive(on);

    public bool IsNewsTicked => announceCheckmark != null && announceCheckmark.ActiveSelf;

    /// <summary>The news button: the announcement page, with the tick showing whether the player chose not to see it again.</summary>
    public void NewsMenu()
    {
        if (WebViewOpen) return;
        GameData.Instance?.SFX?.GeneralSFX();
        NewsCheckmark(!string.IsNullOrEmpty(GameData.Instance?.StoreAccount?.storedAnnouncementTime));
        MenuManager.Instance?.WebMng?.AnnouncementWebViewOpen();
        ChatElement.Chat?.controller?.CloseChat();
    }

    /// <summary>The check box: ticked keeps the page closed for 12 hours from now on the server clock.</summary>
    public void DontShowAnnouncementPopUp()
    {
        bool wasOn = IsNewsTicked;
        NewsCheckmark(!wasOn);
        var store = GameData.Instance?.StoreAccount;
        if (store == null) return;
        store.storedAnnouncementTime = wasOn ? "" : MenuManager.Instance?.LatestTime() ?? "";
        store.SaveData();
    }
}
