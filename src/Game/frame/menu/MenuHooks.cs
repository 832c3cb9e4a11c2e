using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

// Screens of the main menu that the menu's start and buttons call, in their least form: each keeps the state its
// callers read and does the smallest useful thing. The screen that owns each replaces it.

/// <summary>The fight history screen's element (least form: the start's history load).</summary>
public class HistoryElement : Component
{
    public static HistoryManager? History => ScreenModule.Find<HistoryManager>();
}

public class HistoryManager : HistoryElement
{
    public HistoryController? controller;
}

public class HistoryController : HistoryElement
{
    public bool historyLoaded;

    /// <summary>Loads the player's fight history from its local file.</summary>
    public void InitializePlayerHistory()
    {
        GameData.Instance?.StoreAccount?.LoadPlayerHistory();
        historyLoaded = true;
    }
}

/// <summary>The leaderboards screen's element (least form).</summary>
public class LeaderboardElement : Component
{
    public static LeaderboardManager? Leaderboard => ScreenModule.Find<LeaderboardManager>();
}

public class LeaderboardManager : LeaderboardElement
{
    public LeaderboardView? view;
    public LeaderboardController? controller;
    public LeaderboardModel model = new();
}

/// <summary>The derby boards the server lists (least form: what the fight tracker's badges read).</summary>
public class LeaderboardModel
{
    public List<DerbyBoard> LeaderboardSelection = new();
}

/// <summary>One derby board: the event it ranks and whether its reward can still be claimed.</summary>
public class DerbyBoard
{
    [System.Text.Json.Serialization.JsonPropertyName("Id")] public string? ID { get; set; }
    public string? EventId { get; set; }
    public string? Name { get; set; }
    public bool isClaimable { get; set; }

    /// <summary>Whether this board ranks the event; the server names the event beside the board's own id.</summary>
    public bool IsFor(string eventId) => eventId.Length > 0 && (EventId == eventId || ID == eventId);
}

public class LeaderboardView : LeaderboardElement
{
    public bool defaultTabShown;
    public void InitialLeaderboardView() => defaultTabShown = true;
}

public class LeaderboardController : LeaderboardElement
{
    public int initialized;
    public void InitializeLeaderboards() => initialized++;

    /// <summary>The tracker card whose derby board was asked for last.</summary>
    public ByEventInfo? fromTracker;

    /// <summary>Fetches the derby boards again; the tracker page, when shown, re-reads its groups' badges.</summary>
    public void RefreshDerbyLB()
    {
        NetManager.LiveApi?.GetDerbyLBList((ok, reply) =>
        {
            if (ok && reply is { Success: true } && Leaderboard?.model is { } m && reply.DataText() is { Length: > 0 } text)
            {
                try { m.LeaderboardSelection = (Helper.FromJsonToArray<DerbyBoard>(text) ?? []).Where(b => b != null).ToList(); }
                catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or FormatException)
                {
                    Log.Warning($"derby boards reply unreadable: {ex.Message}");
                }
            }
            // A failed refresh still lets the tracker settle: its second look shows nothing new.
            if (PageElement.Page?.model?.mState == MenuState.FightTrackerMenu) FightElement.Fight?.view?.UpdateTrackers();
        });
    }

    /// <summary>The derby board of a tracker group (least form: remembered for the leaderboards screen).</summary>
    public void FromFightTracker(ByEventInfo card) => fromTracker = card;
}

/// <summary>The side bar's element (least form: the dots the start refreshes).</summary>
public class NavigationElement : Component
{
    public static NavigationManager? Nav => ScreenModule.Find<NavigationManager>();
}

public class NavigationManager : NavigationElement
{
    public int dotsRefreshed;
    public void RefreshDots() => dotsRefreshed++;
}

/// <summary>The shop's element (least form: a window that opens on a tab and closes).</summary>
public class ShopElement : Component
{
    public static ShopManager? Shop => ScreenModule.Find<ShopManager>();
}

public class ShopManager : ShopElement
{
    public ShopView? view;
    public ShopController? controller;
}

public class ShopView : ShopElement
{
    public GameObject? ShopMainGO;
    public Label? lbl_Tab;
    public string tab = "";
}

public class ShopController : ShopElement
{
    /// <summary>Opens the shop on its VIP tab.</summary>
    public void ShowVipStatusTab()
    {
        if (Shop?.view is not { } view) return;
        view.tab = "VIP";
        view.ShopMainGO?.SetActive(true);
    }

    // One categories request at a time within a run; one of an earlier run (or one dropped unanswered) never blocks a new one.
    static int pendingRun = -1;
    static bool Pending => Runtime.HasCurrent && pendingRun == Runtime.Current.Generation;

    /// <summary>The last shop categories reply, as received (the shop screens fill their tabs from it).</summary>
    public static string? Categories { get; private set; }

    /// <summary>Requests the shop categories and tells the sign-in when they are in; <paramref name="failed"/> runs on a failure or refusal.</summary>
    public static void GetGameShop(IKarselApiHandler api, Action<bool, DataResponse?>? failed = null)
    {
        if (Pending) return;
        pendingRun = Runtime.Current.Generation;
        api.GetGameShop((ok, reply) =>
        {
            pendingRun = -1;
            if (ok && reply is { Success: true })
            {
                Categories = reply.DataText();
                LoginElement.App?.controller?.OnShopFinished();
                return;
            }
            Log.Warning("shop categories not loaded: " + (reply?.Message ?? "no reply"));
            failed?.Invoke(ok, reply);
        });
    }

    public void ShowShop() => Open("Golden Crowns");
    public void ShowPlatinumTab() => Open("Platinum Crowns");

    void Open(string tab)
    {
        GameData.Instance?.SFX?.GeneralSFX();
        if (Shop?.view is not { } v) return;
        v.tab = tab;
        if (v.lbl_Tab != null) v.lbl_Tab.Text = tab;
        v.ShopMainGO?.SetActive(true);
        HeaderIcons.ShopOpen = true;
    }

    public void CloseShop()
    {
        GameData.Instance?.SFX?.CloseSFX();
        Shop?.view?.ShopMainGO?.SetActive(false);
        HeaderIcons.ShopOpen = false;
        var page = PageElement.Page;
        if (MenuManager.Instance != null && page?.model is { mState: MenuState.Menu } m && page.controller is { } c)
            m.mState = c.prevScreen;
    }
}

/// <summary>The arena's way back to the menu; its presence tells the menu the return is handled there.</summary>
public partial class BackToMenu : Component { }

/// <summary>The farm's status flags the menu's farm badges show.</summary>
public static class SOFarmNotifier
{
    public static bool BreedingPenHasNotif, HatcheryHasIdle, TeepeeIsEmpty, TeepeeHasDeadRooster,
        TeepeeHasHungryRoosterCritical, TeepeeHasHungryRooster, AppraisalIsEmpty, AppraisalAllReady,
        BrooderIsCritical, BrooderIsHungry;

    public static void Reset()
        => BreedingPenHasNotif = HatcheryHasIdle = TeepeeIsEmpty = TeepeeHasDeadRooster = TeepeeHasHungryRoosterCritical
            = TeepeeHasHungryRooster = AppraisalIsEmpty = AppraisalAllReady = BrooderIsCritical = BrooderIsHungry = false;
}

/// <summary>One row of the rewards window: a prize tier and what it holds.</summary>
public class LBRewardInfo : Component
{
    public RewardOrder? reward;
    public RewardContainer? rewardItems;
    public Label? lbl_Name, lbl_Items;

    protected override void Start() => Show();

    public void Show()
    {
        if (lbl_Name != null) lbl_Name.Text = reward?.Name ?? rewardItems?.Name ?? "";
        if (lbl_Items != null)
            lbl_Items.Text = string.Join("  ", (rewardItems?.Rewards ?? []).Select(i => $"{i.Code} x{i.Qty}"));
    }
}

/// <summary>
/// The rooster on the main page: dressed in the player's bloodline, turned by dragging, and knocked over by a fast
/// spin. The desktop client draws it flat, so the breed shows as its name and the turn as the emblem's rotation.
/// </summary>
public class BreedsSelectionInfo : Component
{
    public GameObject? Rooster3D;
    public Label? lbl_Breed;
    public float rotSpd = 20;
    public float spinVal;
    public bool spinnedFast;
    public readonly Stopwatch timer = new();
    public string breed = "";
    /// <summary>The animation played last ("KO_Ground" after a fast spin).</summary>
    public string lastAnimation = "";
    /// <summary>Milliseconds on the stopwatch; tests put the clock where they need it.</summary>
    public Func<double>? Elapsed;

    public void SetBreed(string name)
    {
        breed = name ?? "";
        if (lbl_Breed != null) lbl_Breed.Text = breed.Length > 0 ? breed : "Gamefowl";
    }

    public void OnDrag(Vector2 delta)
    {
        if (spinnedFast) return;
        if (!timer.IsRunning) timer.Start();
        float angle = delta.X * rotSpd * 0.017453292f;
        if (Rooster3D != null) Rooster3D.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
        spinVal += MathF.Abs(angle);
        double ms = Elapsed?.Invoke() ?? timer.Elapsed.TotalMilliseconds;
        if (spinVal >= 1000 && ms > 550)
        {
            spinnedFast = true;
            lastAnimation = "KO_Ground";
            MenuManager.Instance?.WaitForAction(2, RotateReset);
        }
    }

    public void OnDragEnd() => RotateReset();

    public void RotateReset()
    {
        spinVal = 0;
        spinnedFast = false;
        timer.Reset();
    }
}

/// <summary>Calls of the menu's start on screens whose classes are not the menu's own.</summary>
public static class MenuScreenCalls
{
    /// <summary>
    /// The return from a fight: when the player comes back from the cinematic, the page is chosen by where they went
    /// from. The data loader's routing takes this over; until then the menu routes itself.
    /// </summary>
    public static Action? SceneChecker;

    public static void RouteReturn()
    {
        if (SceneChecker != null) { SceneChecker(); return; }
        if (GameData.Instance?.Controller is { } loader) { loader.SceneChecker(); return; }
        var data = GameData.Instance;
        if (data == null || !data.FromCinematic) return;
        var shell = GlobalUIManager.Instance;
        shell?.PlayLoading(true);
        var pages = PageElement.Page?.controller;
        switch (data.scene)
        {
            case SceneState.MainMenu: shell?.PlayLoading(false); pages?.MainMenu(); break;
            case SceneState.Tracker or SceneState.Browser: pages?.ResultMenu(); break;
            case SceneState.Linking: pages?.SkipToMatches(); break;
            case SceneState.History: pages?.PlayerMenu(); ProfileElement.Profile?.controller?.PlayerHistoryTab(); break;
        }
        data.fightData = null;
        data.match = null;
    }
}
