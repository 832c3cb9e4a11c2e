/*
 * Fetches the betting and derby boards, lists them by tab, opens their rankings and claims their
 * rewards. The controller fills one shared list in the model from the server's replies, and the
 * view rebuilds its entries and dots from that list. Tapping an entry leads to ShowLeaderboards,
 * which opens the board's window from a stored ranking or asks for one first. Replies arrive later
 * through callbacks, so these check that the page, the entry or the card still applies before
 * touching it. The model's currentLB and the controller's currentInfo remember where a board was
 * opened from, which a later claim needs.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

// The leaderboards page of the main menu: the betting and derby board lists with their tabs, dots and the player's
// rank on each board, and the three ways a board opens (the page's entries, the event browser, the fight tracker).

/// <summary>The leaderboards module's element: finds the scene's module on every call.</summary>
public class LeaderboardElement : Component
{
    public static LeaderboardManager? Leaderboard => ScreenModule.Find<LeaderboardManager>();
}

public class LeaderboardManager : LeaderboardElement
{
    /// <summary>
    /// Registering here is what lets the static Leaderboard property find this manager; OnDestroy
    /// takes it out again.
    /// </summary>
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public LeaderboardView? view;
    public LeaderboardController? controller;
    public LeaderboardModel model = new();
}

/// <summary>The boards of both kinds in arrival order, the rank colours and the board on show.</summary>
public class LeaderboardModel
{
    /// <summary>
    /// Both kinds share this list and are told apart by Category. A derby reply replaces the list
    /// object, so read it through the model each time and don't keep a reference.
    /// </summary>
    public List<LBSelection> LeaderboardSelection = new();
    public Rgba firstRank = Rgba.Hex("#F5B82E"), secondRank = Rgba.Hex("#C9D6E8"), thirdRank = Rgba.Hex("#D08A4E"), defaultRank = Palette.DarkGray;
    /// <summary>The list entry the shown board was opened from, or none.</summary>
    public LeaderboardsInfo? currentLB;
    public string rankBG = "Rank", defaultBG = "Default";

    /// <summary>
    /// Ranks outside 1 to 3, zero and negatives included, count as ordinary: rank 3 gives "Rank",
    /// rank 4 gives "Default". The two colour methods below draw the same line.
    /// </summary>
    public string RenameBGName(int rank) => rank is >= 1 and <= 3 ? rankBG : defaultBG;

    /// <summary>Dark figures on the light medal colours of the top three.</summary>
    public static Rgba RankTextColor(int rank) => rank is >= 1 and <= 3 ? Palette.DarkText : Palette.Text;

    public Rgba ReturnRankColor(int rank) => rank switch { 1 => firstRank, 2 => secondRank, 3 => thirdRank, _ => defaultRank };
}

public class LeaderboardController : LeaderboardElement
{
    public const string SomethingWrong = "Something went wrong!", EmptyBoard = "Leaderboard is Empty";
    public const string NoBoardTitle = "Leaderboard Error", NoBoardText = "No Leaderboard Available Yet. \n Check back later.";

    /// <summary>How often the menu's start filled the lists.</summary>
    public int initialized;
    /// <summary>
    /// True from the moment the derby request is sent until its reply has been handled. It blocks a
    /// second request, and AfterDerbyList waits on it.
    /// </summary>
    public bool isGettingDerbyLB;
    public float coolDown = 20;
    /// <summary>
    /// False during the cool-down. RefreshDerbyLB clears it and the CoolDown coroutine sets it
    /// again.
    /// </summary>
    public bool allowGet = true;
    /// <summary>
    /// Tells a late reply whether the page's list must be rebuilt at once or can wait until the
    /// page is opened.
    /// </summary>
    public bool isLeaderOpen;
    /// <summary>The fight-tracker card a derby board was opened from, or none.</summary>
    public ByEventInfo? currentInfo;

    static LeaderboardModel? Model => Leaderboard?.model;
    static LeaderboardView? View => Leaderboard?.view;

    public void InitializeLeaderboards()
    {
        initialized++;
        // Cleared first because the betting reply only appends; without this a second start would
        // list the betting boards twice.
        Model?.LeaderboardSelection.Clear();
        GetBettingLeaderboardList();
        RefreshDerbyLB();
    }

    void GetBettingLeaderboardList()
    {
        NetManager.LiveApi?.GetBettingLBList((ok, reply) =>
        {
            if (!ok || reply == null) return;
            if (!reply.Success) { Banned(reply); return; }
            // An empty reply or an empty array ends here and leaves the list and the dots as they
            // are.
            if (reply.DataText() is not { Length: > 0 } text || text == "[]" || Model is not { } m) return;
            if (!ServerJson.TryParse<BettingLeaderboard[]>(text, out var boards, out var error) || boards == null)
            {
                Log.Warning("betting boards reply unreadable: " + error);
                return;
            }
            var now = ServerSettings.CurrentServerTime;
            foreach (var b in boards)
            {
                if (b == null) continue;
                // Boards stay listed for a week after they end, so their rewards can still be claimed.
                if (LeaderboardText.ParseDate(b.DateTo) is { } end && end.AddDays(7) <= now) continue;
                m.LeaderboardSelection.Add(new LBSelection(b));
            }
            // The dots depend on the list just filled, so they are worked out after the loop. The
            // entries are rebuilt only while the page is open.
            View?.DisplayNotif();
            if (isLeaderOpen) View?.RebuildActive();
        });
    }

    /// <summary>Asks the derby boards again, at most once every <see cref="coolDown"/> seconds.</summary>
    public void RefreshDerbyLB()
    {
        if (!allowGet) return;
        // Taken before the request is sent, so further calls return at once even while the reply
        // is pending or when there is no connection object.
        allowGet = false;
        if (!isGettingDerbyLB && NetManager.LiveApi is { } api)
        {
            isGettingDerbyLB = true;
            api.GetDerbyLBList(OnDerbyList);
        }
        // Started even when no request went out: its wait then has nothing to hold it, and the
        // page is simply redrawn from the boards already known.
        StartCoroutine(AfterDerbyList());
        StartCoroutine(CoolDown());
    }

    void OnDerbyList(bool ok, DataResponse? reply)
    {
        try
        {
            if (!ok || reply == null) return;
            if (!reply.Success) { Banned(reply); return; }
            if (reply.DataText() is not { Length: > 0 } text || Model is not { } m) return;
            if (!ServerJson.TryParse<DerbyLeaderboard[]>(text, out var boards, out var error) || boards == null)
            {
                Log.Warning("derby boards reply unreadable: " + error);
                return;
            }
            // New boards are appended before the filter below, so the first of each ID wins. With
            // A and B known and a reply of B and C, the list becomes A, B, C and the older B stays
            // with its ranking and rank.
            m.LeaderboardSelection.AddRange(boards.Where(b => b != null).Select(b => new LBSelection(b)));
            // A board already known keeps its place and what was fetched for it.
            var seen = new HashSet<string>();
            m.LeaderboardSelection = m.LeaderboardSelection.Where(b => seen.Add(b.ID)).ToList();
            // The fight tracker looks its derby boards up in this list, so its cards are refreshed
            // when that page is on show.
            if (PageElement.Page?.model?.mState == MenuState.FightTrackerMenu) FightElement.Fight?.view?.UpdateTrackers();
        }
        finally { isGettingDerbyLB = false; }
    }

    IEnumerator AfterDerbyList()
    {
        yield return new WaitUntil(() => !isGettingDerbyLB);
        View?.DisplayNotif();
        if (isLeaderOpen) View?.RebuildActive();
    }

    IEnumerator CoolDown()
    {
        yield return new WaitForSeconds(coolDown);
        allowGet = true;
    }

    /// <summary>A refusal that names a ban shows the account's ban; any other refusal shows nothing.</summary>
    internal static bool Banned(DataResponse reply)
    {
        // A null message compares as not true, so it counts as no ban. The match ignores case and
        // finds the word anywhere in the message.
        if (reply.Message?.Contains("banned", StringComparison.OrdinalIgnoreCase) != true) return false;
        GlobalUIManager.Instance?.DisplayErrorCode(reply);
        return true;
    }

    public void OpenLeaderboardsList()
    {
        PageElement.Page?.controller?.LeaderboardMenu();
        View?.DisplayBettingLeaderboard();
        isLeaderOpen = true;
    }

    public void CloseLeaderboardsList()
    {
        PageElement.Page?.controller?.MainMenu();
        View?.DisplayNotif();
        isLeaderOpen = false;
        // Forgets the fight-tracker card, so that a later claim is not credited to it.
        currentInfo = null;
    }

    /// <summary>The betting board of an event, from the event page's rewards window.</summary>
    public void FromEventBrowser(string id)
    {
        MenuManager.Instance?.view?.CloseRewardInfo();
        // The second condition keeps an empty id from matching a board whose own ID is empty.
        var board = Model?.LeaderboardSelection.FirstOrDefault(b => b.ID == id && !string.IsNullOrEmpty(id));
        if (board == null)
        {
            GlobalUIManager.Instance?.DisplayErrorPopUp(NoBoardText, NoBoardTitle);
            return;
        }
        // No list entry took part, so null is passed; a claim made from this window then has no
        // entry whose dot must be cleared.
        View?.ShowLeaderboards(board, null);
    }

    /// <summary>The derby board of a finished fight-tracker group.</summary>
    public void FromFightTracker(ByEventInfo card)
    {
        // Remembered before the window opens, because ClaimDerbyLeaderboardReward takes the
        // event's id from this card. When no board matches, nothing opens and no message is shown.
        currentInfo = card;
        string id = card.tracker?.EventID ?? "";
        var board = Model?.LeaderboardSelection.FirstOrDefault(b => b.IsFor(id));
        if (board != null) View?.ShowLeaderboards(board, null);
    }

    // ---------------------------------------------------------------- claims

    public void ClaimLeaderboardReward()
    {
        var window = View?.Betting;
        if (window?.lb is not { } board || NetManager.LiveApi is not { } api) return;
        var shell = GlobalUIManager.Instance;
        // Window, board and entry are captured before the request goes out. Another board may be
        // opened while the reply is on its way, and the result must reach the one that was
        // claimed.
        var entry = Model?.currentLB;
        shell?.PlayTransparentLoader(true);
        api.PostClaimLeaderboard(board.ID, Claimed(window, entry, shell, () => board.isClaimable = false));
    }

    // Both claims end alike: a refusal shows the server's status, a success its toast and the new holdings; either
    // way the claim button and the entry's note go, and the loader closes whatever happened.
    Action<bool, XSimpleResponse?> Claimed(LeaderboardRankingWindow window, LeaderboardsInfo? entry, GlobalUIManager? shell, Action onSuccess,
        Action? afterReply = null) => (ok, reply) =>
    {
        try
        {
            // Without a reply the method leaves before the claim button, the dot and afterReply
            // are reached, so the claim stays open for another try. The finally block still closes
            // the loader.
            if (!ok || reply == null) { shell?.DisplayStatusCode(reply?.Message); return; }
            if (reply.Success)
            {
                // Must run before DisplayNotif below: it clears the board's claimable flag, from
                // which the dots are worked out.
                onSuccess();
                AndroidToast.Instance?.ShowToast(reply.Message ?? "");
                RefreshHoldings(window.btnClaim?.Transform);
            }
            else shell?.DisplayStatusCode(reply.Message);
            View?.DisplayNotif();
            // The window or the entry may have been destroyed while waiting, for example by a
            // rebuild of the list, so each is checked before it is touched.
            if (window.IsAlive()) window.DisplayClaimButton(false);
            if (entry.IsAlive()) entry!.SetNotif(false);
            afterReply?.Invoke();
        }
        finally { shell?.PlayTransparentLoader(false); }
    };

    public void ClaimDerbyLeaderboardReward()
    {
        var window = View?.Derby;
        if (window?.lb is not { } board || NetManager.LiveApi is not { } api) return;
        var shell = GlobalUIManager.Instance;
        var entry = Model?.currentLB;
        // The list entry takes precedence: the card counts only when the board was not opened from
        // the list. The event id is then the board's ID with an entry, the card's EventID with a
        // card, and the board's ID again when neither gives one.
        var card = entry == null ? currentInfo : null;
        string eventId = entry != null ? board.ID : card?.tracker?.EventID ?? board.ID;
        shell?.PlayTransparentLoader(true);
        api.GetDerbyLeaderboardRewards(eventId, Claimed(window, entry, shell, () =>
        {
            if (entry != null) board.isClaimable = false;
            // A card still alive handles the success itself. One that has been destroyed meanwhile
            // is not null but can't be called, so the flag is cleared on the board directly.
            if (card.IsAlive()) card!.OnSuccessLBClaimFinished();
            else if (card != null) board.isClaimable = false;
        }, () => currentInfo = null));
    }

    /// <summary>What a claim granted is read back from the server, never reckoned here from the tier shown.</summary>
    static void RefreshHoldings(Transform? origin) => Holdings.ReadBack(origin);

    // ---------------------------------------------------------------- own rank

    /// <summary>The player's own place on a betting board from a ranking reply.</summary>
    internal static void FillBettingRank(LBSelection board, SingleLeaderboard page)
    {
        // Only rank and score come from the reply; name, portrait and VIP mark come from the local
        // account. A missing rank becomes "n/a" rather than empty, because an empty rank means
        // "not asked yet" and would make Show ask again each time. A score that is not a whole
        // number becomes 0.
        var account = AccountManager.Current;
        board.PlayerRank = new LBPlayerRank
        {
            DisplayName = account?.IGN ?? "",
            Rank = string.IsNullOrEmpty(page.CurrentPlayerRank) ? "n/a" : page.CurrentPlayerRank,
            Score = int.TryParse(page.CurrentPlayerScore, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 0,
            Portrait = account?.AvatarCode ?? "",
            IsVip = account?.isUserVip ?? false,
        };
    }

    /// <summary>The player's own place on a derby board.</summary>
    internal static void FillDerbyRank(LBSelection board, DerbyPlayerRanking own)
    {
        // Uses the same "n/a" rule as the betting rank. Derby places are told by wins, losses and
        // draws, so the score is fixed at 0.
        var account = AccountManager.Current;
        board.PlayerRank = new LBPlayerRank
        {
            DisplayName = account?.IGN ?? "",
            Rank = string.IsNullOrEmpty(own.Ranking) ? "n/a" : own.Ranking,
            Win = own.Win, Lose = own.Lose, Draw = own.Draw, Score = 0,
            Portrait = account?.AvatarCode ?? "",
            IsVip = account?.isUserVip ?? false,
        };
    }

    /// <summary>Asks the player's own place on a board; <paramref name="done"/> runs once it is filled.</summary>
    internal static void AskOwnRank(LBSelection board, Action done)
    {
        var api = NetManager.LiveApi;
        // Without a connection, or when the reply fails or can't be read, done is not called and
        // the rank stays empty, so the next Show of an entry asks again.
        if (api == null) return;
        if (board.Category == LeaderboardsCategory.Derby)
            api.GetDerbyPlayerRank(board.ID, (ok, reply) =>
            {
                if (Read<DerbyPlayerRanking>(ok, reply) is { } own) { FillDerbyRank(board, own); done(); }
            });
        else
            api.GetBettingLB(board.ID, 0, 0, (ok, reply) =>
            {
                if (Read<SingleLeaderboard>(ok, reply) is { } page) { FillBettingRank(board, page); done(); }
            });
    }

    /// <summary>The data of a successful reply, or null (a ban is shown; other failures leave the rank to be asked again).</summary>
    static T? Read<T>(bool ok, DataResponse? reply) where T : class
    {
        if (!ok || reply == null) return null;
        if (!reply.Success) { Banned(reply); return null; }
        if (reply.DataText() is not { Length: > 0 } text) return null;
        if (ServerJson.TryParse<T>(text, out var value, out var error)) return value;
        Log.Warning("leaderboard rank reply unreadable: " + error);
        return null;
    }
}

public class LeaderboardView : LeaderboardElement
{
    public Grid? LBBettingListParent, LBDerbyListParent;
    public ScrollView? LBBettingSV, LBDerbySV;
    /// <summary>
    /// Makes one list entry under the given grid. It must be set before a list is displayed; while
    /// it is null, Display skips every board and the list counts as empty.
    /// </summary>
    public Func<GameObject, LeaderboardsInfo>? LBListTemplate;
    public GameObject? LBNotif;
    public LeaderboardRankingWindow? Betting, Derby;
    public List<LeaderboardsTabInfo> Tabs = new();
    public LeaderboardsTabInfo? activeTab;
    public Label? lbl_Empty;
    public bool defaultTabShown;

    static LeaderboardModel? Model => Leaderboard?.model;

    public void InitialLeaderboardView()
    {
        defaultTabShown = true;
        // Keeps a tab chosen earlier and falls back to the first one; without tabs the betting
        // list is shown. This only picks which list is visible and does not fill it.
        activeTab ??= Tabs.FirstOrDefault();
        foreach (var tab in Tabs) tab.ActiveIndication(tab == activeTab);
        ShowGrid(activeTab?.category ?? LeaderboardsCategory.Betting);
    }

    public void DisplayNotif()
    {
        // Everything is worked out afresh from the boards' isClaimable flags, so call this after a
        // flag or the list changes. A missing model counts as no boards and turns the dots off.
        var boards = Model?.LeaderboardSelection ?? [];
        LBNotif?.SetActive(boards.Any(b => b.isClaimable));
        foreach (var tab in Tabs) tab.go_Notif?.SetActive(boards.Any(b => b.Category == tab.category && b.isClaimable));
    }

    public void DisplayBettingLeaderboard() => Display(LeaderboardsCategory.Betting, LBBettingListParent, LBBettingSV);
    public void DisplayDerbyLeaderboards() => Display(LeaderboardsCategory.Derby, LBDerbyListParent, LBDerbySV);

    /// <summary>Rebuilds the list of the tab on show.</summary>
    public void RebuildActive()
    {
        if (activeTab?.category == LeaderboardsCategory.Derby) DisplayDerbyLeaderboards();
        else DisplayBettingLeaderboard();
    }

    void Display(LeaderboardsCategory category, Grid? grid, ScrollView? sv)
    {
        if (grid == null) return;
        // Loops over a copy, since destroying children can change the collection being read. The
        // old entries are also switched off, so that they are out of sight before the new ones are
        // laid out.
        foreach (var child in grid.Transform.Children.ToArray()) { child.GameObject.SetActive(false); Destroy(child.GameObject); }
        var boards = Model?.LeaderboardSelection ?? [];
        int shown = 0;
        for (int i = 0; i < boards.Count; i++)
        {
            if (boards[i].Category != category || LBListTemplate == null) continue;
            var entry = LBListTemplate(grid.GameObject);
            // The name is the board's index in the shared list, not its row: with betting, derby,
            // betting, the betting entries are called 0 and 2.
            entry.GameObject.Name = i.ToString(CultureInfo.InvariantCulture);
            // Must be set before the entry's Start, because Show returns without drawing anything
            // while lb is null.
            entry.lb = boards[i];
            shown++;
        }
        grid.Reposition();
        sv?.ResetPosition();
        // Both lists share this one label, so only the list of the tab on show may write to it.
        // Filling the betting list behind the derby tab leaves the label alone.
        if (lbl_Empty != null && (activeTab?.category ?? LeaderboardsCategory.Betting) == category)
        {
            lbl_Empty.Text = category == LeaderboardsCategory.Derby ? "No derby boards yet." : "No betting boards yet.";
            lbl_Empty.GameObject.SetActive(shown == 0);
        }
    }

    public void SwitchCategory(LeaderboardsTabInfo tab)
    {
        // Only the old tab is turned off here; the new one has already lit itself in its OnClick.
        // activeTab must be set before RebuildActive, which reads it to choose the list.
        if (activeTab != null && activeTab != tab) activeTab.ActiveIndication(false);
        activeTab = tab;
        ShowGrid(tab.category);
        RebuildActive();
    }

    void ShowGrid(LeaderboardsCategory category)
    {
        LBBettingSV?.GameObject.SetActive(category == LeaderboardsCategory.Betting);
        LBDerbySV?.GameObject.SetActive(category == LeaderboardsCategory.Derby);
    }

    /// <summary>Opens a board's window, fetching its ranking first when it has none yet.</summary>
    public void ShowLeaderboards(LBSelection board, LeaderboardsInfo? entry)
    {
        GameData.Instance?.SFX?.GeneralSFX();
        // Stored even when null, which clears the entry of the previous board. The claim methods
        // rely on this to tell whether the board came from the list.
        if (Model is { } m) m.currentLB = entry;
        var shell = GlobalUIManager.Instance;
        // A ranking fetched once is kept on the board and shown without asking again. An empty one
        // is not taken as fetched, so such a board asks on every opening.
        if (board.Ranking.Count > 0)
        {
            WindowOf(board)?.OpenWindow(board);
            shell?.PlayTransparentLoader(false);
            return;
        }
        if (NetManager.LiveApi is not { } api) return;
        shell?.PlayTransparentLoader(true);
        if (board.Category == LeaderboardsCategory.Derby)
            api.GetDerbyLB(board.ID, (ok, reply) => Ranked(ok, reply, board, entry, derby: true));
        else
            api.GetBettingLB(board.ID, 10, 0, (ok, reply) => Ranked(ok, reply, board, entry, derby: false));
    }

    LeaderboardRankingWindow? WindowOf(LBSelection board) => board.Category == LeaderboardsCategory.Derby ? Derby : Betting;

    void Ranked(bool ok, DataResponse? reply, LBSelection board, LeaderboardsInfo? entry, bool derby)
    {
        var shell = GlobalUIManager.Instance;
        try
        {
            // Each failure has its own ending: no reply gives a general toast, a refusal shows
            // only a ban, and an empty ranking gives the empty-board toast. In all of them the
            // window stays closed and the finally block closes the loader.
            if (!ok || reply == null) { AndroidToast.Instance?.ShowToast(LeaderboardController.SomethingWrong); return; }
            if (!reply.Success) { LeaderboardController.Banned(reply); return; }
            string? text = reply.DataText();
            if (text is not { Length: > 0 } || text == "[]") { AndroidToast.Instance?.ShowToast(LeaderboardController.EmptyBoard); return; }
            List<LBRanking> rows;
            // The two kinds differ in shape: a derby reply is a bare array of rows, while a
            // betting reply is an object holding the rows and the player's own rank.
            if (derby)
            {
                if (!ServerJson.TryParse<LBRanking[]>(text, out var lines, out var error) || lines == null) { Unreadable(error); return; }
                rows = lines.Where(l => l != null).ToList();
            }
            else
            {
                if (!ServerJson.TryParse<SingleLeaderboard>(text, out var page, out var error) || page == null) { Unreadable(error); return; }
                // Fills the player's rank from the same reply when it is not known yet, and
                // redraws the entry if it still exists. A rank already set, "n/a" included, is
                // left alone.
                if (string.IsNullOrEmpty(board.PlayerRank.Rank))
                {
                    LeaderboardController.FillBettingRank(board, page);
                    if (entry.IsAlive()) entry!.SetPlayerRanking();
                }
                rows = (page.Ranking ?? []).Where(l => l != null).ToList();
            }
            // The player may have left the pages the window belongs to while the reply was on its way.
            var state = PageElement.Page?.model?.mState;
            // A derby's event page names its derby board, so that window belongs there too.
            bool here = state == MenuState.LeaderboardsMenu || state == MenuState.EventMenu || (derby && state == MenuState.FightTrackerMenu);
            // Leaving here stores no rows, so the next opening fetches the ranking again.
            if (!here) return;
            // Stored before the window opens; from now on ShowLeaderboards finds these rows and
            // skips the request.
            board.Ranking = rows;
            WindowOf(board)?.OpenWindow(board);
        }
        finally { shell?.PlayTransparentLoader(false); }
    }

    static void Unreadable(string? error)
    {
        Log.Warning("leaderboard ranking reply unreadable: " + error);
        AndroidToast.Instance?.ShowToast(LeaderboardController.SomethingWrong);
    }
}

/// <summary>A category tab of the leaderboards page.</summary>
public class LeaderboardsTabInfo : LeaderboardElement
{
    public LeaderboardsCategory category;
    public UIAnimation? anim;
    public Label? lbl_Category;
    public GameObject? go_Notif, go_Active;
    public bool isActive;

    public void OnClick()
    {
        // A tap on the tab already on show does nothing: no sound, no rebuild and no new rank
        // requests from fresh entries.
        if (isActive) return;
        GameData.Instance?.SFX?.GeneralSFX();
        ActiveIndication(true);
        Leaderboard?.view?.SwitchCategory(this);
    }

    public void ActiveIndication(bool on)
    {
        // Sets the look and the guard used by OnClick together, so change a tab's state through
        // this method and not through isActive alone.
        isActive = on;
        if (lbl_Category != null) lbl_Category.Color = on ? Palette.DarkText : Palette.Text;
        go_Active?.SetActive(on);
        anim?.Play(on ? "ShowLB" : "Hide");
    }
}

/// <summary>One board in the page's list: its title, dates, the player's rank and its dot.</summary>
public class LeaderboardsInfo : LeaderboardElement
{
    public LBSelection? lb;
    public GameObject? go_notif;
    public Label? lbl_Title, lbl_Date, lbl_Rank;
    public TextureWidget? spr_Image;
    public Box? spr_RankBG;
    public TimeSpan t;

    protected override void Start() => Show();

    public void Show()
    {
        if (lb == null) return;
        if (lbl_Title != null)
            lbl_Title.Text = lb.Category == LeaderboardsCategory.Derby
                ? string.Format(CultureInfo.InvariantCulture, "{0} | {1} Cock Derby", lb.Name, lb.EntryCount)
                : lb.Name;
        if (lbl_Date != null)
        {
            t = TimeSpan.FromSeconds(lb.Seconds);
            (lbl_Date.Text, bool ended) = LeaderboardText.DateLine(lb);
            lbl_Date.Color = ended ? Palette.Red : Palette.TextSecondary;
        }
        spr_Image?.GameObject.SetActive(!string.IsNullOrEmpty(lb.ImageURL));
        if (!string.IsNullOrEmpty(lb.ImageURL) && spr_Image != null) GameData.Instance?.Img?.GetOrDownload(lb.ImageURL, spr_Image);
        // A rank already known is drawn at once; otherwise it is asked for and drawn when it
        // arrives. Entries are rebuilt often, but the rank is kept on the board, so a rebuilt
        // entry needs no new request.
        if (!string.IsNullOrEmpty(lb.PlayerRank.Rank)) SetPlayerRanking();
        else
        {
            var board = lb;
            // The reply may come after this entry was destroyed or given another board, so both
            // are checked before drawing. The rank itself is stored on the board it was asked for
            // either way.
            LeaderboardController.AskOwnRank(board, () => { if (this.IsAlive() && lb == board) SetPlayerRanking(); });
        }
        SetNotif(lb.isClaimable);
    }

    public void SetNotif(bool on) => go_notif?.SetActive(on);

    public void SetPlayerRanking()
    {
        if (lb == null) return;
        // Without a module a fresh model supplies the default colours, so the rank can still be
        // drawn.
        var model = Leaderboard?.model ?? new LeaderboardModel();
        if (LeaderboardText.RankNumber(lb.PlayerRank.Rank) is { } rank)
        {
            if (spr_RankBG != null) { spr_RankBG.Enabled = true; spr_RankBG.Color = model.ReturnRankColor(rank); }
            if (lbl_Rank != null) { lbl_Rank.Text = rank.ToString(CultureInfo.InvariantCulture); lbl_Rank.Color = LeaderboardModel.RankTextColor(rank); }
        }
        else
        {
            // A rank that yields no number is shown as "1000+" with its medal background switched
            // off. The branch above switches it on again, since the same entry can be redrawn once
            // its rank is known.
            if (spr_RankBG != null) { spr_RankBG.Enabled = false; spr_RankBG.Color = model.defaultRank; }
            if (lbl_Rank != null) { lbl_Rank.Text = "1000+"; lbl_Rank.Color = Palette.Text; }
        }
    }

    public void OnClick()
    {
        // Passes itself along so that the reply can redraw its rank and a later claim can clear
        // its dot.
        if (lb != null) Leaderboard?.view?.ShowLeaderboards(lb, this);
    }
}
