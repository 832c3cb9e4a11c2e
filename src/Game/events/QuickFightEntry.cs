/*
 * Runs the page on which a player enters roosters into one quick-fight template.
 * InitializeQuickFight copies the template's card and registration record into the model's
 * Settings and then has the view draw them, which also resets the entry through RefreshEntry.
 * Picked roosters and the bonus item are held in the model and controller until
 * CheckRegisterRooster passes them to RegisterQuickFight, which posts them, and OnRegistered
 * applies the reply to balance, items and page. Manager, model, view and controller find one
 * another through the static QuickFight property, so the manager must be registered before any of
 * them can work.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The quick-fight page's element: every part of the module reaches the manager through <see cref="QuickFight"/>.</summary>
public class QuickFightElement : Component
{
    /// <summary>
    /// Looked up again on each access and possibly null, so callers go through "?." or a pattern
    /// check and do nothing when no manager is found.
    /// </summary>
    public static QuickFightManager? QuickFight => ScreenModule.Find<QuickFightManager>();
}

public class QuickFightManager : QuickFightElement
{
    /// <summary>
    /// Registering on wake is what lets the QuickFight lookup find this manager; OnDestroy
    /// withdraws it so that a destroyed page is not handed out.
    /// </summary>
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public QuickFightModel? model;
    public QuickFightView? view;
    public QuickFightController? controller;
}

/// <summary>The template a quick-fight page is open for, as the page shows it.</summary>
public class QuickFightSettings
{
    public string Name = "";
    public string Arena = "";
    public CategoryState Category = CategoryState.QuickFight;
    public int RosterCount;
    /// <summary>The whole entry fee.</summary>
    public int RoosterEntryFee;
    public int MaxBetAmount;
    public string Description = "";
    /// <summary>The item an entry needs, and how many.</summary>
    public string ItemCode = "";
    public int ReqQty;
    public List<RewardContainer> Rewards = new();
    public List<RewardOrder> RewardOrder = new();
}

/// <summary>A template's event card with its registration record.</summary>
public class XQuickFight
{
    public EventSelector? es;
    public GFRegister? reg;
}

public class QuickFightModel : QuickFightElement
{
    public QuickFightSettings Settings = new();
    /// <summary>The bet setting of every quick-fight match's odds.</summary>
    public EventBetSetting BetSettings = new();
    /// <summary>
    /// Starts without a card, and RegisterQuickFight returns at once while "es" is null, so nothing
    /// can be posted before InitializeQuickFight has run.
    /// </summary>
    public XQuickFight currentQF = new();
    /// <summary>The roosters in the entry slots, in slot order.</summary>
    public List<GameFowl> CurrentRoosterEntry = new();
    public ItemEquipInfo? info_ItemEquip;
    /// <summary>
    /// The template id that RefreshEntry uses to filter the player's tracker groups again.
    /// </summary>
    public string QFID = "";
    /// <summary>
    /// While set, OpenQuickFightRegistrationMenu does not rebuild the view. A rebuild goes through
    /// RefreshEntry, which would clear the picked roosters and the bonus item.
    /// </summary>
    public bool isPickingRoster;
    /// <summary>
    /// Set after a successful entry. It blocks picking roosters and opening the bonus-item
    /// inventory until RefreshEntry clears it.
    /// </summary>
    public bool isPlayerRegistered;

    /// <summary>
    /// These values are set here and not in InitializeQuickFight, which replaces Settings but
    /// leaves BetSettings alone, so they carry over from one template to the next.
    /// </summary>
    protected override void Awake()
    {
        BetSettings.PrebetMultiplier = 1;
        BetSettings.InviMeronPrebet = 0;
        BetSettings.InviWalaPrebet = 0;
        BetSettings.HouseCut = 0.064f;
    }
}

/// <summary>
/// The quick-fight page: the template's slots, fee, required item and prizes, the bonus item and the Register button.
/// </summary>
public class QuickFightView : QuickFightElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public List<EntrySlotInfo> EntryReg = new();
    public Label? lbl_Title, lbl_EntryCount, lbl_RosterCount, lbl_RegistrationFee, lbl_ReqItem, lbl_ReqQty, lbl_ItemOwned,
        lbl_NoReqItem, lbl_Description, lbl_Status;
    public GameObject? go_ReqItem;
    public VORNButton? btn_Register;
    public Box? box_Register;
    public Button? btn_Refresh, btn_Queued;
    /// <summary>The prize rows, one per reward tier.</summary>
    public Transform? PrizeParent;
    public Func<GameObject, LBRewardInfo>? PrizeTemplate;
    /// <summary>
    /// LBRewardInfo.Rows receives this list when the prizes are drawn, and the controller's
    /// DoubleRewards later walks the same list to switch the bonus display.
    /// </summary>
    public readonly List<LBRewardInfo> info_Prizes = new();

    static QuickFightModel? Model => QuickFight?.model;
    static void Set(Label? l, string text) { if (l != null) l.Text = text; }

    public void InitializeView()
    {
        var m = Model;
        if (m == null) return;
        foreach (var slot in EntryReg) slot.SlotStatus(false);
        // The marker is removed by exact case, and the blanks left around it are trimmed: "HIDE
        // Daily Cup" shows as "Daily Cup".
        Set(lbl_Title, m.Settings.Name.Replace("HIDE", "", StringComparison.Ordinal).Trim());
        Set(lbl_Description, m.Settings.Description);
        Set(lbl_RosterCount, m.Settings.RosterCount.ToString(Inv));
        // The prizes are drawn before RefreshEntry because that call removes the bonus item, which
        // switches the bonus display off on the prize rows.
        DisplayPrizes();
        QuickFight?.controller?.RefreshEntry();
        RegistrationReq();
    }

    void DisplayPrizes()
    {
        var m = Model;
        LBRewardInfo.Rows(PrizeParent, PrizeTemplate, m?.Settings.RewardOrder ?? [], m?.Settings.Rewards ?? [], info_Prizes);
    }

    /// <summary>The fee and the required item, with how many of it the player owns.</summary>
    public void RegistrationReq()
    {
        var m = Model;
        var data = GameData.Instance;
        if (m == null) return;
        var s = m.Settings;
        go_ReqItem?.SetActive(s.ReqQty > 0);
        Set(lbl_NoReqItem, string.IsNullOrEmpty(s.ItemCode) || s.ReqQty <= 0 ? "NONE" : "");
        // The invariant culture keeps the grouping the same on every device: 1500 shows as
        // "1,500".
        Set(lbl_RegistrationFee, s.RoosterEntryFee.ToString("n0", Inv));
        // Without an item code there is nothing to look up, so the item labels keep their text;
        // the "NONE" label and the fee are already set by then.
        if (string.IsNullOrEmpty(s.ItemCode) || data == null) return;
        var item = data.ReturnItemInformation(s.ItemCode);
        Set(lbl_ReqItem, RegisterView.RequiredItemName(data, item, s.ItemCode));
        Set(lbl_ReqQty, string.Format(Inv, "x {0:n0}", s.ReqQty));
        Set(lbl_ItemOwned, string.Format(Inv, "OWNED: {0:n0}", data.ReturnQtyOfItem(s.ItemCode)));
    }

    public void CheckQueuedButton()
    {
        // With no fight model the comparison is against null and gives false, so the button is
        // disabled, just as for an empty queue.
        bool any = FightElement.Fight?.model?.QueuedMatches.Count > 0;
        if (btn_Queued != null) btn_Queued.IsEnabled = any;
    }

    public void EnableRegisterButton(bool show) => EventPages.ShowRegisterActive(btn_Register, box_Register, show);

    public void EnableLoaderButton(bool show) => EventPages.ShowRegisterLoading(btn_Register, box_Register, show);

    public void EnableRefreshButton(bool show) => btn_Refresh?.GameObject.SetActive(show);

    public void ShowStatus(string text) => Set(lbl_Status, text);
}

/// <summary>
/// Quick-fight entry: the player's roosters and an optional bonus item go into one template. The client checks the
/// crowns, the required item and the teepee roosters in that order; the server checks them again and generates the
/// matches, which arrive later with the notification socket's "qf_update".
/// </summary>
public class QuickFightController : QuickFightElement
{
    public const string SuccessText = "Succesfully Registered GameFowls";
    public const string TicketGroup = "Ticket";

    /// <summary>
    /// True from sending the registration until shortly after its reply, so that a second press
    /// cannot post the same entry twice.
    /// </summary>
    public bool isClicked;
    public string EquippedItemCode = "";

    static QuickFightModel? Model => QuickFight?.model;
    static QuickFightView? View => QuickFight?.view;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;

    public void InitializeQuickFight(EventSelector es, GFRegister reg)
    {
        if (Model is not { } m) return;
        if (PageElement.Page?.controller is { } pages) pages.sState = MenuState.EventMenu;
        FillQueue(reg.EventID);
        m.currentQF = new XQuickFight { es = es, reg = reg };
        // The fee is multiplied out once here: 3 roosters at 200 each give 600, and later code
        // must not multiply by the roster count again. The reward lists are copied, so the
        // settings do not share list objects with the registration record.
        m.Settings = new QuickFightSettings
        {
            Name = es.EventName, Category = CategoryState.QuickFight, RosterCount = reg.RosterCount,
            RoosterEntryFee = reg.RosterCount * reg.EachRoosterFee, MaxBetAmount = es.MaximumBet, Description = es.Description,
            Rewards = (reg.EventRewards ?? []).ToList(), RewardOrder = (reg.RewardDetails ?? []).ToList(),
            ItemCode = es.ItemCodeReq, ReqQty = es.ItemQtyReq,
        };
        // Must be set before the page opens, because opening it reaches RefreshEntry, which fills
        // the queue by this id.
        m.QFID = reg.EventID;
        View?.CheckQueuedButton();
        OpenQuickFightRegistrationMenu();
    }

    /// <summary>The fight queue's list becomes the player's tracker groups of this template.</summary>
    static void FillQueue(string templateId)
    {
        // ToList takes a snapshot, so groups added to the tracker later appear only after another
        // FillQueue.
        if (FightElement.Fight?.model is { } fm && GameData.Instance is { } data)
            fm.QueuedMatches = data.PlayerTracker.Where(t => t.TemplateID == templateId).ToList();
    }

    public void OpenQuickFightRegistrationMenu()
    {
        if (Model is { isPickingRoster: false }) View?.InitializeView();
    }

    /// <summary>A fresh entry on the same template: empty slots, no bonus item, Register inactive.</summary>
    public void RefreshEntry()
    {
        var m = Model;
        var v = View;
        if (m == null) return;
        m.isPlayerRegistered = false;
        m.CurrentRoosterEntry.Clear();
        RemoveEquipItem();
        if (v?.lbl_EntryCount != null) v.lbl_EntryCount.Text = "0";
        var slots = v?.EntryReg ?? [];
        // All slots are switched off first, since the previous template may have used more of
        // them. With a roster count of 3 and 5 slots, the first 3 are then switched on; a count
        // above the number of slots stops at the last slot.
        foreach (var slot in slots) slot.SlotStatus(false);
        for (int i = 0; i < m.Settings.RosterCount && i < slots.Count; i++) slots[i].SlotStatus(true);
        v?.EnableRegisterButton(false);
        // Register stays inactive until UpdatePickedGameFowls receives as many roosters as the
        // template asks for.
        v?.EnableRefreshButton(false);
        v?.ShowStatus("");
        FillQueue(m.QFID);
        v?.CheckQueuedButton();
    }

    public void PickGameFowls()
    {
        if (Model is not { } m || m.isPlayerRegistered) return;
        m.isPickingRoster = true;
        PageElement.Page?.controller?.RoosterSelectionMenu();
        if (RoosterElement.Rooster?.model is { } rm) rm.RegistrationState = MenuState.QuickFightMenu;
        RoosterElement.Rooster?.controller?.SetupRoosterSelectionValues(m.Settings.RosterCount);
    }

    public void UpdatePickedGameFowls(List<GameFowl> gf)
    {
        if (Model is not { } m) return;
        // A copy, so that removing dead roosters in CheckTeepeeRoosters does not change the
        // caller's list.
        m.CurrentRoosterEntry = gf.ToList();
        var slots = View?.EntryReg ?? [];
        for (int i = 0; i < gf.Count && i < slots.Count; i++) slots[i].InputRoosterChoice(gf[i], null);
        if (View?.lbl_EntryCount != null) View.lbl_EntryCount.Text = gf.Count.ToString(CultureInfo.InvariantCulture);
        // Only a full entry can be registered: with a roster count of 3, two picks leave the
        // button inactive.
        View?.EnableRegisterButton(gf.Count == m.Settings.RosterCount);
    }

    /// <summary>
    /// The bonus-item widget: the shared inventory opens in its "Registration" state on the tickets; its "Use" button
    /// equips the chosen one here.
    /// </summary>
    public void OpenInventory()
    {
        if (GameData.Instance == null || Model is not { isPlayerRegistered: false }) return;
        GlobalUIManager.Instance?.InventoryMng?.controller?.OpenFilteredInventory("Registration", TicketGroup, -1);
    }

    /// <summary>
    /// The code is only remembered here. The item is spent in OnRegistered, once the server has
    /// accepted the entry.
    /// </summary>
    public void EquipItem(string code)
    {
        EquippedItemCode = code;
        Model?.info_ItemEquip?.ChangeEquippedItem(code);
        DoubleRewards(true);
    }

    public void RemoveEquipItem()
    {
        EquippedItemCode = "";
        Model?.info_ItemEquip?.ChangeEquippedItem("");
        DoubleRewards(false);
    }

    static void DoubleRewards(bool show)
    {
        // Rows that are no longer alive are passed over, since the list can outlast the row
        // objects.
        foreach (var row in View?.info_Prizes ?? []) if (row.IsAlive()) row.BonusItems(show);
    }

    /// <summary>The Register button: the teepee roosters are checked first when an entered rooster lives in one.</summary>
    public void CheckRegisterRooster()
    {
        var m = Model;
        if (m == null || isClicked) return;
        // The loader shows from here on; the checks that refuse the entry and OnRegistered switch
        // it off again.
        View?.EnableLoaderButton(true);
        if (!m.CurrentRoosterEntry.Any(g => !string.IsNullOrEmpty(g.BuildingId))) { RegisterQuickFight(); return; }
        var rooster = RoosterElement.Rooster?.controller;
        if (rooster == null) { RegisterQuickFight(); return; }
        bool answered = false;
        // The second callback switches the loader off only if the first has not run. Once it has,
        // CheckTeepeeRoosters decides, and a registration may already be waiting for its reply.
        rooster.GetUpdatedTeepeeRoosters(() => { answered = true; CheckTeepeeRoosters(); },
            () => { if (!answered) View?.EnableLoaderButton(false); });
    }

    void CheckTeepeeRoosters()
    {
        if (Model is not { } m) return;
        var roosters = RoosterElement.Rooster?.model;
        // Only roosters with a building id can count as dead here; without a rooster model none
        // does.
        bool Dead(GameFowl g) => !string.IsNullOrEmpty(g.BuildingId) && roosters?.IsDead(g) == true;
        if (m.CurrentRoosterEntry.Any(Dead))
        {
            Shell?.DisplayErrorPopUp(RegisterController.DeadRoosterText, "Error");
            // Slots and model list are cleared by the same test so that they stay in step. With 5
            // entered and 2 dead, 3 remain, the label shows "3", and nothing is posted.
            foreach (var slot in View?.EntryReg ?? [])
                if (slot.OccupiedGameFowl is { } g && Dead(g)) slot.RemoveThisSelection();
            m.CurrentRoosterEntry.RemoveAll(Dead);
            if (View?.lbl_EntryCount != null) View.lbl_EntryCount.Text = m.CurrentRoosterEntry.Count.ToString(CultureInfo.InvariantCulture);
            View?.EnableLoaderButton(false);
            return;
        }
        RegisterQuickFight();
    }

    /// <summary>
    /// Also serves as the retry after a token refresh, so the crown and item checks are repeated
    /// then, but the teepee check is not.
    /// </summary>
    public void RegisterQuickFight()
    {
        if (isClicked || Model is not { } m || m.currentQF.es is not { } es) return;
        var data = GameData.Instance;
        int fee = m.Settings.RoosterEntryFee;
        // A free entry has nothing to check; a paid one must stay below the balance.
        if (fee > 0 && fee >= (AccountManager.Current?.GoldenCrowns ?? 0))
        {
            Shell?.OpenCrownRelated(CurrencyType.GoldenCrowns, fee);
            Shell?.PlayLoading(false);
            View?.EnableLoaderButton(false);
            return;
        }
        var s = m.Settings;
        // Owning exactly the required number is enough: 2 of 2 passes, 1 of 2 is refused. Without
        // game data the owned count is taken as 0.
        if (s.ReqQty > 0 && (data?.ReturnQtyOfItem(s.ItemCode) ?? 0) < s.ReqQty)
        {
            string name = data?.ReturnItemInformation(s.ItemCode)?.Name ?? s.ItemCode;
            Shell?.DisplayErrorPopUp(string.Format(CultureInfo.InvariantCulture, RegisterController.InsufficientItemText, s.ReqQty, name),
                RegisterController.InsufficientItemTitle);
            View?.EnableLoaderButton(false);
            return;
        }
        var api = NetManager.Instance?.ApiHandler;
        if (api == null) { View?.EnableLoaderButton(false); return; }
        // Set only after the checks have passed, so a refused attempt leaves the button usable
        // without any release.
        isClicked = true;
        // The ids, fee and bonus item are captured at sending and handed to OnRegistered, so a
        // change on the page before the reply does not alter what they settle.
        var ids = m.CurrentRoosterEntry.Select(g => g.Id ?? "").ToArray();
        string item = EquippedItemCode;
        api.PostRegisterQuickFight(es.EventID, ids, string.IsNullOrEmpty(item) ? null : item,
            (ok, reply) => OnRegistered(ok, reply, fee, ids, item));
    }

    void OnRegistered(bool ok, XSimpleResponse? reply, int fee, string[] ids, string item)
    {
        var m = Model;
        var data = GameData.Instance;
        if (ok && reply is { Success: true } && m != null)
        {
            // The local balance is lowered by the fee that was checked, so the next entry is
            // compared with the reduced amount: 2000 less 600 leaves 1400.
            if (AccountManager.Current is { } account) account.GoldenCrowns -= fee;
            Shell?.GoldenCrowns?.DeductCoins(fee, MenuManager.Instance?.view?.lbl_GoldenCrowns);
            data?.SFX?.PayCrowns(fee);
            // The bonus item is used up; it stays equipped on the page.
            if (!string.IsNullOrEmpty(item)) InventoryElement.Inventory?.controller?.BarterItems(item, 1);
            if (m.Settings.ReqQty > 0) InventoryElement.Inventory?.controller?.BarterItems(m.Settings.ItemCode, m.Settings.ReqQty);
            // Comes after the BarterItems calls because it reads the owned quantity of the
            // required item anew.
            View?.RegistrationReq();
            View?.EnableLoaderButton(false);
            View?.EnableRefreshButton(true);
            RoosterElement.Rooster?.controller?.RemoveRegisteredRoosterFromInventory(ids);
            FightNotifElement.FightNotif?.View?.TimedShow(SuccessText, 3.5f);
            AndroidToast.Instance?.ShowToast(SuccessText);
            View?.ShowStatus("Entered. Your matches appear once the server has paired them.");
            m.isPlayerRegistered = true;
        }
        else
        {
            View?.EnableLoaderButton(false);
            View?.EnableRefreshButton(false);
            if (ok && reply != null && data?.IsTokenExpired(reply.Message) == true)
            {
                // Released before the refresh, since RegisterQuickFight returns at once while this
                // is set. The early return also skips the error popup, as the entry is to be tried
                // again.
                isClicked = false;
                NetManager.Instance?.RefreshExpiredToken(RegisterQuickFight);
                return;
            }
            Shell?.DisplayErrorPopUp(reply?.Message ?? "", "Error");
        }
        Shell?.PlayLoading(false);
        // The guard is held for a short wait after the reply, on success and error alike, to
        // absorb quick repeated presses; with no menu to run the wait it is released at once.
        void Release() => isClicked = false;
        if (MenuManager.Instance is { } menu) menu.WaitForAction(0.5, Release);
        else Release();
    }
}
