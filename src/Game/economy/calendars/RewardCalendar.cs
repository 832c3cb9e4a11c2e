using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The reward calendars' element: every part of the module reaches the manager through <see cref="Calendar"/>.</summary>
public class RewardCalendarElement : Component
{
    public static RewardCalendarManager? Calendar => ScreenModule.Find<RewardCalendarManager>();
}

public class RewardCalendarManager : RewardCalendarElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public RewardCalendarModel? model;
    public RewardCalendarView? view;
    public RewardCalendarController? controller;
}

public class RewardCalendarModel : RewardCalendarElement
{
    public RewardCalendar MonthlyBonus = RewardCalendarController.Placeholder();
    public List<RewardCalendar> SponsoredBonus = new();
    public RewardCalendarInfo? currentCalendar;
    public CalendarBonusInfo? currentBonus;
    public SponsoredCalendarInfo? currentSponsor;
    public int bonusCount;
    public Rgba claimedYesterday = Palette.Green.WithAlpha(0.8f), claimedToday = Palette.Yellow;
    public bool fromRCWindow;
    public bool isCalendarMenu;
    public int firstRow = 470, secondRow = 710, thirdRow = 950;

    /// <summary>The placeholder stands in when the server has no regular calendar: claimed, no tile, no days.</summary>
    public bool IsPlaceholder(RewardCalendar c) => c.CalendarID == RewardCalendarController.PlaceholderId && c.BonusDetail == null;

    /// <summary>The background height for a number of day tiles.</summary>
    public int RowHeight(int tiles) => tiles <= 7 ? firstRow : tiles <= 14 ? secondRow : thirdRow;
}

/// <summary>
/// The calendars' logic: the setup when the main menu starts, the walk through unclaimed calendars after sign-in, the
/// list, monthly and sponsored windows, the claims and the closing order.
/// </summary>
public class RewardCalendarController : RewardCalendarElement
{
    public const string PlaceholderId = "VORN";
    public const int MonthlyTileLimit = 21;

    public List<RewardCalendar> tempBonusList = new();
    public bool claimedAllSponsored;
    public bool isClicked;

    static RewardCalendarModel? Model => Calendar?.model;
    static RewardCalendarView? View => Calendar?.view;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    static void Click() => GameData.Instance?.SFX?.GeneralSFX();
    static void CloseSound() => GameData.Instance?.SFX?.CloseSFX();

    public static RewardCalendar Placeholder() => new(new RewardCalendarData
    {
        Id = PlaceholderId, Name = PlaceholderId, Description = PlaceholderId, CalendarType = PlaceholderId, IsClaimedToday = true,
    });

    static void PageState(MenuState state)
    {
        if (PageElement.Page?.model is { } page) page.mState = state;
    }

    static void RefreshNavDots() => NavigationElement.Nav?.RefreshDots();

    // The featured links take over once the calendars are done with.
    static void StartFeaturedLinks() => MenuManager.Instance?.LinkMng?.InitializeFeature();

    /// <summary>
    /// The featured links while a jump to this calendar is under way, else null. The id is compared as well: a jump
    /// elsewhere (the shop) may still be marked, and a calendar opened from its list tile then is no jump's target.
    /// </summary>
    public static LinkManager? LinkedTo(RewardCalendar? calendar)
        => MenuManager.Instance?.LinkMng is { fromLinking: true } links && calendar != null && links.linkingID == calendar.CalendarID
            ? links : null;

    // ---------------------------------------------------------------- fetching and setting up

    /// <summary>Fetches the calendars again (after a VIP token was opened); a failure keeps the ones shown.</summary>
    public void GetRewardCalendar()
    {
        var api = NetManager.LiveApi;
        if (api == null) return;
        api.GetRewardCalendar((ok, reply) =>
        {
            var shell = Shell;
            if (!ok) { shell?.DisplayStatusCode(reply?.Message); return; }
            if (reply == null) return;
            if (!reply.Success)
            {
                if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) shell?.DisplayErrorCode(reply);
                else shell?.DisplayErrorPopUp("Something went wrong. Try Again", "Error");
                return;
            }
            if (AccountManager.Current is { } account) account.isUserVip = reply.IsVip;
            if (reply.DataText() is { Length: > 0 } text)
            {
                try
                {
                    var list = Helper.FromJsonToArray<RewardCalendarData>(text);
                    if (list != null)
                    {
                        tempBonusList = list.Where(x => x != null).Select(x => new RewardCalendar(x)).ToList();
                        if (GameData.Instance is { } data) data.LoginReward = tempBonusList.ToList();
                    }
                }
                catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException)
                {
                    Log.Warning("calendar reply unreadable: " + ex.Message);
                    return;
                }
            }
            ProfileElement.Profile?.view?.UpdateVipStatus();
            SegregateCalendar();
            if (InventoryElement.Inventory?.model is { } inv) inv.claimedItem = true;
        });
    }

    /// <summary>The main menu's start: the calendars loaded at sign-in are sorted out and, right after sign-in, walked.</summary>
    public void SetupCalendar()
    {
        ProfileElement.Profile?.view?.UpdateVipStatus();
        var data = GameData.Instance;
        var view = View;
        if (data == null || data.LoginReward.Count == 0)
        {
            view?.Label_EmptyCalendar?.GameObject.SetActive(true);
            RefreshNavDots();
            StartFeaturedLinks();
            return;
        }
        view?.Label_EmptyCalendar?.GameObject.SetActive(false);
        tempBonusList = data.LoginReward.ToList();
        SegregateCalendar();
    }

    public void SegregateCalendar()
    {
        var m = Model;
        if (m == null) return;
        m.SponsoredBonus = tempBonusList.Where(c => c.Type == CalendarType.Sponsor).ToList();
        var regular = tempBonusList.FirstOrDefault(c => c.Type == CalendarType.Regular);
        if (regular != null && regular.BonusDetail != null)
            regular.BonusDetail = regular.BonusDetail.OrderBy(d => d.Index).ToList();   // OrderBy is stable
        m.MonthlyBonus = regular ?? Placeholder();

        var data = GameData.Instance;
        if (data?.scene == SceneState.Login)
        {
            var inv = InventoryElement.Inventory?.model;
            if (inv is not { claimedItem: true }) CheckSponsorBonusAvailable();
            else
            {
                ResetAllRewardCalendar();
                inv.claimedItem = false;
            }
        }
        else if (m.SponsoredBonus.Count > 0) View?.BuildSponsoredWindows(m.SponsoredBonus);
    }

    /// <summary>Every window is built anew from the current calendars.</summary>
    public void ResetAllRewardCalendar()
    {
        var m = Model;
        var v = View;
        if (m == null || v == null) return;
        v.ClearListTiles();
        v.ClearMonthlyDays();
        v.currentMonthly = m.MonthlyBonus;
        v.BuildSponsoredWindows(m.SponsoredBonus);
        if (v.MonthlyCalendarWindow?.ActiveSelf == true) v.DrawMonthly();
        if (v.RewardCalendarWindow?.ActiveSelf == true) v.DrawListTiles();
    }

    // ---------------------------------------------------------------- the walk after sign-in

    /// <summary>Shows the first unclaimed sponsored calendar, else the unclaimed monthly one, else the featured links.</summary>
    public void CheckSponsorBonusAvailable()
    {
        var m = Model;
        var v = View;
        if (m == null || v == null) return;
        if (m.SponsoredBonus.Count > 0)
        {
            v.BuildSponsoredWindows(m.SponsoredBonus);
            int first = m.SponsoredBonus.FindIndex(c => !c.isClaimed);
            if (first >= 0)
            {
                m.bonusCount = first;
                ShowSponsoredCalendar();
                claimedAllSponsored = true;
                return;
            }
            if (claimedAllSponsored) return;
            if (!m.MonthlyBonus.isClaimed) v.ShowMonthlyCalendar(true);
            else
            {
                RefreshNavDots();
                StartFeaturedLinks();
            }
            return;
        }
        if (!m.MonthlyBonus.isClaimed) v.ShowMonthlyCalendar(true);
    }

    public void ShowSponsoredCalendar()
    {
        var m = Model;
        var v = View;
        if (m == null || v == null) return;
        m.currentSponsor?.Activate(false);
        while (m.bonusCount < v.go_SC.Count && v.go_SC[m.bonusCount].sc?.isClaimed == true) m.bonusCount++;
        if (m.bonusCount >= v.go_SC.Count)
        {
            m.currentSponsor = null;
            if (m.MonthlyBonus.isClaimed) { RefreshNavDots(); StartFeaturedLinks(); }
            else v.ShowMonthlyCalendar(true);
            return;
        }
        m.currentSponsor = v.go_SC[m.bonusCount];
        m.currentSponsor.Activate(true);
    }

    // ---------------------------------------------------------------- the list window

    public void OpenCalendar()
    {
        Click();
        View?.ShowRewardCalendar(true);
        if (Model is { } m) m.fromRCWindow = true;
        PageState(MenuState.CalendarMenu);
    }

    public void CloseCalendar()
    {
        var m = Model;
        if (m != null) { m.currentCalendar = null; m.fromRCWindow = false; }
        CloseSound();
        View?.ShowRewardCalendar(false);
        RefreshNavDots();
        // The bar's calendar button was lit when the list opened; it goes back to plain with the list.
        NavigationElement.Nav?.view?.ResetRadio();
        if (m is not { isCalendarMenu: true }) PageState(MenuState.MainMenu);
    }

    public void OpenSingleCalendar(RewardCalendarInfo tile)
    {
        if (Model is { } m) { m.isCalendarMenu = true; m.currentCalendar = tile; }
        View?.ShowRewardCalendar(false);
    }

    public void OpenMonthlyCalendar()
    {
        Click();
        View?.ShowMonthlyCalendar(true);
        PageState(MenuState.CalendarMenu);
    }

    public void CloseMonthlyCalendar()
    {
        var m = Model;
        CloseSound();
        View?.ShowMonthlyCalendar(false);
        RefreshNavDots();
        if (LinkedTo(m?.MonthlyBonus) is { } links)
        {
            PageState(MenuState.MainMenu);
            links.CloseFeaturedLink();
            return;
        }
        if (m is not { fromRCWindow: true })
        {
            PageState(MenuState.MainMenu);
            StartFeaturedLinks();
            return;
        }
        OpenCalendar();
        m.isCalendarMenu = false;
    }

    /// <summary>Nothing links into the calendars from outside yet.</summary>
    public void FromDeepLinking() { }

    // ---------------------------------------------------------------- claims

    public void PostMonthlyBonus()
    {
        var m = Model;
        if (isClicked || m == null) return;
        var api = NetManager.LiveApi;
        if (api == null) return;
        Shell?.PlayTransparentLoader(true);
        isClicked = true;
        var calendar = m.MonthlyBonus;
        api.PostRewardBonus(calendar.CalendarID, (ok, reply) =>
        {
            try
            {
                if (!ok) { Shell?.DisplayStatusCode(reply?.Message); return; }
                var value = ClaimValue(reply, requireSuccess: false);
                if (value == null) return;
                string message = GrantText(value);
                calendar.isClaimed = true;
                Click();
                Model?.currentBonus?.Claimed();
                string sprite = value.Code == "VIP Token" ? "OpenVIP" : value.Code ?? "";
                Shell?.DisplaySingleItemPopUp(calendar.CalendarName + " Bonus", sprite, message);
                View?.MC_btnClaim?.GameObject.SetActive(false);
                RefreshNavDots();
            }
            finally
            {
                Shell?.PlayTransparentLoader(false);
                isClicked = false;
            }
        });
    }

    /// <summary>The granted reward inside a claim reply, or null when the reply holds none (the claim may be tried again).</summary>
    public static ValueResponse? ClaimValue(DataResponse? reply, bool requireSuccess)
    {
        if (reply == null || (requireSuccess && !reply.Success)) return null;
        string? text = reply.DataText();
        if (string.IsNullOrEmpty(text) || text == "null") return null;
        return ServerJson.TryParse<ValueResponse>(text, out var value, out _) ? value : null;
    }

    /// <summary>What a granted day changes on the client, and the popup text that says so.</summary>
    public static string GrantText(ValueResponse value)
    {
        var data = GameData.Instance;
        string type = value.Type ?? "";
        var inv = CultureInfo.InvariantCulture;
        if (data != null && data.IsConsumableCrowns(type))
        {
            bool golden = data.CrownCurrency(type) == CurrencyType.GoldenCrowns;
            if (golden) MainMenuLoaded.Menu?.view?.AddValueToBoomCoins(value.Value, 0);
            else MainMenuLoaded.Menu?.view?.AddValueToBoomCoins(0, value.Value);
            AccountManager.Current?.UpdateCrowns(golden ? value.UpdatedValue : 0, golden ? 0 : value.UpdatedValue);
            return golden
                ? string.Format(inv, "Successfully claimed [FFDE00]{0:n0}[-] Golden Crowns.\nTotal Golden Crowns: [FFDE00]{1:n0}[-]", value.Value, value.UpdatedValue)
                : string.Format(inv, "Successfully claimed [50FAFA]{0:n0}[-] Platinum Crowns.\nTotal Platinum Crowns: [50FAFA]{1:n0}[-]", value.Value, value.UpdatedValue);
        }
        string code = value.Code ?? "";
        InventoryElement.Inventory?.controller?.AquiredInventoryItem(code, value.UpdatedValue, true);
        string name = data?.ReturnItemInformation(code)?.Name ?? code;
        return string.Format(inv, "Successfully Claimed. {0} x{1} has been added to your inventory.", name, value.Value);
    }

    // ---------------------------------------------------------------- state the menu reads

    /// <summary>Whether the calendar button shows its dot.</summary>
    public bool hasUnclaimedRewards()
    {
        if (GameData.Instance is not { LoginReward.Count: > 0 }) return false;
        var m = Model;
        if (m == null) return false;
        if (m.SponsoredBonus.Any(c => !c.isClaimed)) return true;
        return !m.MonthlyBonus.isClaimed;
    }

    /// <summary>
    /// The back key while a calendar is up: the calendar opened from a tile, else the walk's sponsored window, else the
    /// monthly window, else the list. Answers whether it closed anything.
    /// </summary>
    public bool BackKey()
    {
        var m = Model;
        var v = View;
        if (m == null || v == null) return false;
        // The tile stays current while the list is back up, so only a calendar still on show counts as opened from it.
        if (m.currentCalendar is { } tile && (tile.isMonthly ? v.monthlyShown : tile.sponsored?.IsShown == true))
        {
            tile.CloseCalendar();
            return true;
        }
        if (m.currentSponsor != null && m.currentSponsor.IsShown) { m.currentSponsor.CloseCalendar(); return true; }
        if (v.MonthlyCalendarWindow?.ActiveSelf == true && v.monthlyShown) { CloseMonthlyCalendar(); return true; }
        if (v.RewardCalendarWindow?.ActiveSelf == true && v.listShown) { CloseCalendar(); return true; }
        return false;
    }
}
