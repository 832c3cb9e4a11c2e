/*
 * Runs the registration page of one derby, from drawing its slots to booking the server's answer.
 * RegisterInitialize puts the record into the model and has the view draw it, PickRoosters and
 * UpdatePickedRoosters fill the slots, and CheckRegisterRooster leads through RegisterRooster to
 * the socket and OnAnswer. The model's records are the same objects as in GameData's
 * RegisteredDetails, so a change made here shows there until a new reply replaces them. RegID
 * outlives the open page; while it is set, event cards join no derby room, so ExitRegister has to
 * clear it afterwards.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Essentials;
using VORNClassification;

/// <summary>The derby registration page's element: every part reaches the manager through <see cref="Register"/>.</summary>
public class RegisterElement : Component
{
    public static RegisterManager? Register => ScreenModule.Find<RegisterManager>();
}

/// <summary>
/// Can be found from Awake until OnDestroy. Outside that span Register may be null, which is why
/// callers reach the parts with null checks.
/// </summary>
public class RegisterManager : RegisterElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public RegisterModel? model;
    public RegisterView? view;
    public RegisterController? controller;
}

public class RegisterModel : RegisterElement
{
    /// <summary>The player's registration records of all derbies and quick-fight templates.</summary>
    public List<GFRegister> RegisterEvent = new();
    /// <summary>
    /// The record the page shows, or null after ResetRegMenu; without it neither the Register
    /// button nor the rooster picker does anything.
    /// </summary>
    public GFRegister? currentRegEvent;
    public List<RegisteredGameFowl> RegisteredGameFowl = new();
    public List<EventSummary> AllPlayerRoosterEntry = new();
    /// <summary>The roosters in the entry slots, in slot order.</summary>
    public List<GameFowl> CurrentRoosterEntry = new();
    /// <summary>The derby whose registration was last opened; kept while an entry is under way.</summary>
    public string RegID = "";
    /// <summary>
    /// Taken from the record when the page opens and set again by a successful answer; while true,
    /// a click on a slot no longer opens the rooster selection.
    /// </summary>
    public bool isUserRegistered;

    /// <summary>
    /// Replaces the whole list with a copy of the given entries; earlier ones are not kept.
    /// </summary>
    public void AddEntry(IEnumerable<EventSummary> es) => AllPlayerRoosterEntry = es.ToList();
}

public class RegisterView : RegisterElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The slot widgets in order. Their number caps what is drawn: roosters beyond it stay in the
    /// model without a slot.
    /// </summary>
    public List<EntrySlotInfo> EntryReg = new();
    public Label? lbl_EventTitle, lbl_EndsAt, lbl_StartsAt, lbl_RegisteredCount, lbl_RosterCount, lbl_RegisterFee, lbl_ReqItem,
        lbl_ReqQty, lbl_ItemOwned, lbl_NoReqItem, lbl_Status;
    /// <summary>The prize rows, one per reward tier.</summary>
    public Transform? PrizeParent;
    public Func<GameObject, LBRewardInfo>? PrizeTemplate;
    public readonly List<LBRewardInfo> info_Prizes = new();
    public GameObject? go_ReqItem;
    public VORNButton? btn_Register;
    public Box? box_Register;

    public void EnableRegisterButton(bool show) => EventPages.ShowRegisterActive(btn_Register, box_Register, show);
    public void EnableRegisterLoader(bool show) => EventPages.ShowRegisterLoading(btn_Register, box_Register, show);

    static void Set(Label? l, string text) { if (l != null) l.Text = text; }

    /// <summary>The page for the open derby: slots, dates, requirements and prizes.</summary>
    public void InitializeView()
    {
        var m = Register?.model;
        var reg = m?.currentRegEvent;
        if (m == null || reg == null) return;
        Set(lbl_RegisteredCount, "0");
        // Every slot is closed and emptied first, then the derby's share is opened: with 8 widgets
        // and a RosterCount of 5, slots 0 to 4 open and 5 to 7 stay closed. This has to precede
        // the filling below, since SlotStatus removes the occupant.
        foreach (var slot in EntryReg) slot.SlotStatus(false);
        for (int i = 0; i < reg.RosterCount && i < EntryReg.Count; i++) EntryReg[i].SlotStatus(true);
        if (m.CurrentRoosterEntry.Count > 0)
        {
            for (int i = 0; i < reg.RosterCount && i < m.CurrentRoosterEntry.Count && i < EntryReg.Count; i++)
                if (m.CurrentRoosterEntry[i] is { } gf) EntryReg[i].InputRoosterChoice(gf, null);
            Set(lbl_RegisteredCount, reg.RosterCount.ToString(Inv));
        }
        Set(lbl_EventTitle, reg.EventName.Replace("HIDE", "", StringComparison.Ordinal).Trim());
        Set(lbl_RosterCount, reg.RosterCount.ToString(Inv));
        Set(lbl_EndsAt, When(reg.EntryEndDate));
        // The start date comes from the card selected on the event page, not from the record;
        // without a selected card the label shows "--".
        Set(lbl_StartsAt, When(EventElement.EventArena?.model?.currentEventSelected?.MatchStartDate ?? DateTime.MinValue));
        EnableRegisterButton(false);
        RegistrationReq(reg);
        DisplayPrizes(reg);
        Set(lbl_Status, m.isUserRegistered ? "You are registered in this derby." : "");
    }

    /// <summary>A required item's name: its short name, with its level for a farm item (a farm item comes in levels).</summary>
    public static string RequiredItemName(GameData data, GameItem? item, string code)
    {
        // Falls back from AltName to Name to the code, on null only. A farm item named Trough at
        // level 3 reads "Trough (Lv. 3)"; an unknown item shows its bare code.
        string name = item?.AltName ?? item?.Name ?? code;
        return item != null && data.IsFarmItem(item.Category ?? "") ? name + string.Format(Inv, " (Lv. {0})", item.Level) : name;
    }

    /// <summary>
    /// DateTime.MinValue stands for a missing date.
    /// </summary>
    static string When(DateTime t) => t == DateTime.MinValue ? "--" : t.ToString("MMM dd, yyyy | h:mm tt", Inv);

    /// <summary>
    /// Drawn with the page and again after a successful entry, so that the owned quantity follows
    /// the handed-over items. An item counts as required when it has a code and a quantity above
    /// zero; otherwise "NONE" is shown.
    /// </summary>
    public void RegistrationReq(GFRegister reg)
    {
        var data = GameData.Instance;
        go_ReqItem?.SetActive(reg.ItemQty > 0);
        Set(lbl_NoReqItem, string.IsNullOrEmpty(reg.ItemCode) || reg.ItemQty <= 0 ? "NONE" : "");
        Set(lbl_RegisterFee, reg.Fee.ToString("n0", Inv));
        if (string.IsNullOrEmpty(reg.ItemCode) || data == null) return;
        Set(lbl_ReqItem, RequiredItemName(data, data.ReturnItemInformation(reg.ItemCode), reg.ItemCode));
        Set(lbl_ReqQty, string.Format(Inv, "x {0:n0}", reg.ItemQty));
        Set(lbl_ItemOwned, string.Format(Inv, "OWNED: {0:n0}", data.ReturnQtyOfItem(reg.ItemCode)));
    }

    void DisplayPrizes(GFRegister reg)
        => LBRewardInfo.Rows(PrizeParent, PrizeTemplate, reg.RewardDetails ?? [], reg.EventRewards ?? [], info_Prizes);
}

/// <summary>
/// Derby registration: the page for one derby, the rooster picks, and the entry over the derby socket after the
/// crowns, the required item and the teepee roosters were checked in that order (the server checks them again).
/// </summary>
public class RegisterController : RegisterElement
{
    public const string InsufficientItemTitle = "Insufficient Requirements";
    /// <summary>
    /// The quantity goes in first and the item name second.
    /// </summary>
    public const string InsufficientItemText = "Insufficient requirements, need {0} x {1}";
    public const string DeadRoosterText = "It seems like one of your gamefowl is dead. Please reselect.";
    public const string SuccessToast = "Successfully Registered GameFowls";

    /// <summary>
    /// True from just before the entry is sent until OnAnswer ends. It blocks a second entry and
    /// keeps ExitRegister from dropping RegID meanwhile.
    /// </summary>
    public bool isRegistering;
    /// <summary>
    /// Counts the runs of ParseReward, not the rewards.
    /// </summary>
    public int rewardsParsed;

    static RegisterModel? Model => Register?.model;
    static RegisterView? View => Register?.view;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;

    /// <summary>
    /// Rebuilds the parsed rewards of the model's records, which include the quick-fight templates'
    /// entries that OnRegisterDetails leaves unparsed. Records without a raw reward keep what they
    /// have.
    /// </summary>
    public void ParseReward()
    {
        rewardsParsed++;
        foreach (var r in Model?.RegisterEvent ?? [])
            if (r.Reward != null) r.EventRewards = RewardList.FromRewardObject(r.Reward, r.RewardDetails);
    }

    public void OnGetEventDetailsFinished()
    {
        if (Model is not { } m || GameData.Instance is not { } data) return;
        // Copies the list but shares the records. It must be filled before StartingRegistration,
        // where the event cards look up their records in it.
        m.RegisterEvent = data.RegisteredDetails.ToList();
        ParseReward();
        EventElement.EventArena?.view?.StartingRegistration();
    }

    /// <summary>
    /// Opens the page for one record. The given roosters are used only when the record says the
    /// player is registered; otherwise the slots start empty.
    /// </summary>
    public void RegisterInitialize(GFRegister reg, List<GameFowl> gf)
    {
        if (Model is not { } m) return;
        m.currentRegEvent = reg;
        m.isUserRegistered = reg.isUserRegister;
        m.CurrentRoosterEntry = m.isUserRegistered ? gf.ToList() : new List<GameFowl>();
        View?.InitializeView();
        m.RegID = reg.EventID;
    }

    /// <summary>
    /// Empties the page but leaves RegID alone, so a pending entry can still be matched to its
    /// derby.
    /// </summary>
    public void ResetRegMenu()
    {
        if (Model is { } m) { m.currentRegEvent = null; m.CurrentRoosterEntry.Clear(); }
        foreach (var slot in View?.EntryReg ?? []) slot.SlotStatus(false);
    }

    /// <summary>
    /// Does nothing while an entry is pending; OnAnswer calls it again afterwards if the player is
    /// on the event page by then.
    /// </summary>
    public void ExitRegister()
    {
        if (!isRegistering && Model is { } m) m.RegID = "";
    }

    /// <summary>
    /// Marks the record of the RegID derby as entered. The argument is the number of places left,
    /// not a slot index; an unknown RegID changes nothing.
    /// </summary>
    public void NoRegID(int slot)
    {
        if (Model is not { } m) return;
        var r = m.RegisterEvent.FirstOrDefault(x => x.EventID == m.RegID);
        if (r == null) return;
        r.isUserRegister = true;
        r.RemainingSlot = slot;
    }

    /// <summary>
    /// Puts entered roosters back on the open page, but only when it has no picks and still shows
    /// the RegID derby, so that neither new picks nor another derby's page are overwritten.
    /// </summary>
    public void ReAddRooster(List<GameFowl> gf)
    {
        if (Model is not { } m || m.currentRegEvent == null) return;
        if (m.CurrentRoosterEntry.Count != 0 || m.currentRegEvent.EventID != m.RegID) return;
        m.isUserRegistered = true;
        m.CurrentRoosterEntry = gf.ToList();
        View?.InitializeView();
    }

    public void PickRoosters()
    {
        var reg = Model?.currentRegEvent;
        if (reg == null) return;
        PageElement.Page?.controller?.RoosterSelectionMenu();
        if (RoosterElement.Rooster?.model is { } rm) rm.RegistrationState = MenuState.RegisterMenu;
        RoosterElement.Rooster?.controller?.SetupRoosterSelectionValues(reg.RosterCount);
    }

    /// <summary>
    /// Stores a copy, so later changes to the caller's list do not reach the entry.
    /// </summary>
    public void UpdatePickedRoosters(List<GameFowl> gf)
    {
        if (Model is not { } m) return;
        m.CurrentRoosterEntry = gf.ToList();
        var slots = View?.EntryReg ?? [];
        for (int i = 0; i < gf.Count && i < slots.Count; i++) slots[i].InputRoosterChoice(gf[i], null);
    }

    /// <summary>The Register button: the teepee roosters are checked first when an entered rooster lives in one.</summary>
    public void CheckRegisterRooster()
    {
        if (Model is not { } m || m.currentRegEvent == null || isRegistering) return;
        // From here on each way out has to switch the loader off again: the refusals in
        // RegisterRooster, the dead-rooster branch and OnAnswer all do.
        View?.EnableRegisterLoader(true);
        if (!m.CurrentRoosterEntry.Any(g => !string.IsNullOrEmpty(g.BuildingId))) { RegisterRooster(); return; }
        var rooster = RoosterElement.Rooster?.controller;
        if (rooster == null) { RegisterRooster(); return; }
        bool answered = false;
        // The second callback touches the loader only if the first has not run; otherwise it could
        // hide the loader while the entry still waits for its answer.
        rooster.GetUpdatedTeepeeRoosters(() => { answered = true; CheckTeepeeRoosters(); }, () => { if (!answered) View?.EnableRegisterLoader(false); });
    }

    void CheckTeepeeRoosters()
    {
        if (Model is not { } m) return;
        var roosters = RoosterElement.Rooster?.model;
        // Without a rooster model no rooster counts as dead, and the entry goes on.
        bool Dead(GameFowl g) => roosters?.IsDead(g) == true;
        if (m.CurrentRoosterEntry.Any(Dead))
        {
            Shell?.DisplayErrorPopUp(DeadRoosterText, "Error");
            // The slots and the model's list hold the roosters separately, so both are cleaned.
            // The entry stops here and the player has to press Register again.
            foreach (var slot in View?.EntryReg ?? [])
                if (slot.OccupiedGameFowl is { } g && Dead(g)) slot.RemoveThisSelection();
            m.CurrentRoosterEntry.RemoveAll(Dead);
            View?.EnableRegisterLoader(false);
            return;
        }
        RegisterRooster();
    }

    public void RegisterRooster()
    {
        if (isRegistering || Model is not { } m || m.currentRegEvent is not { } reg) return;
        var account = AccountManager.Current;
        int fee = reg.Fee;
        // A free entry has nothing to check; a paid one must stay below the balance.
        if (fee > 0 && fee >= (account?.GoldenCrowns ?? 0))
        {
            Shell?.OpenCrownRelated(CurrencyType.GoldenCrowns, fee);
            Shell?.PlayLoading(false);
            View?.EnableRegisterLoader(false);
            return;
        }
        var data = GameData.Instance;
        // Without game data the owned quantity counts as 0, so a required item then refuses the
        // entry.
        if (reg.ItemQty > 0 && (data?.ReturnQtyOfItem(reg.ItemCode) ?? 0) < reg.ItemQty)
        {
            string name = data?.ReturnItemInformation(reg.ItemCode)?.Name ?? reg.ItemCode;
            Shell?.DisplayErrorPopUp(string.Format(CultureInfo.InvariantCulture, InsufficientItemText, reg.ItemQty, name), InsufficientItemTitle);
            View?.EnableRegisterLoader(false);
            return;
        }
        var derby = NetManager.Instance?.DerbyHandler;
        // Set before sending, because an answer may come at once, as it does below without a
        // socket, and OnAnswer must have the last word on the flag.
        isRegistering = true;
        // The answer works on this copy and the captured record and fee, so it books the entry
        // that was sent even if the page was reset or another derby opened meanwhile.
        var kept = m.CurrentRoosterEntry.ToList();
        var ids = kept.Select(g => g.Id ?? "").ToArray();
        string roosterIds = RoosterIds(ids);
        VORNDebug.Instance?.NormalLog(roosterIds);
        string eventId = reg.EventID;
        // A missing socket is treated as a failed answer, so the page is cleaned up in one place.
        if (derby == null) { OnAnswer(false, null, reg, fee, kept, ids); return; }
        derby.EmitDerbyEntry(eventId, roosterIds, (ok, update) => OnAnswer(ok, update, reg, fee, kept, ids));
    }

    /// <summary>Rooster ids in slot order, each between two "#", joined by commas: #a1#,#b2#.</summary>
    public static string RoosterIds(IEnumerable<string> ids) => string.Join(",", ids.Select(id => "#" + id + "#"));

    /// <summary>
    /// Books the outcome of an entry. The page may be gone by now, so model, view and data are
    /// looked up again and may be null.
    /// </summary>
    void OnAnswer(bool ok, DerbyIOEntryUpdate? update, GFRegister reg, int fee, List<GameFowl> kept, string[] ids)
    {
        var m = Model;
        var data = GameData.Instance;
        if (ok && update is { Success: true })
        {
            if (data != null) data.isUserRegistered = true;
            if (m != null) m.isUserRegistered = true;
            // The balance is lowered locally by the fee captured at sending; the update is read
            // only for its message, success and remaining slots.
            if (AccountManager.Current is { } account) account.GoldenCrowns -= fee;
            Shell?.GoldenCrowns?.DeductCoins(fee, MenuManager.Instance?.view?.lbl_GoldenCrowns);
            data?.SFX?.PayCrowns(fee);
            if (reg.ItemQty > 0)
            {
                // The barter comes before the redraw, so that the owned quantity is read after it.
                InventoryElement.Inventory?.controller?.BarterItems(reg.ItemCode, reg.ItemQty);
                View?.RegistrationReq(reg);
            }
            RoosterElement.Rooster?.controller?.RemoveRegisteredRoosterFromInventory(ids);
            EventElement.EventArena?.controller?.EventRegisterComplete(kept, update.RemainingSlot);
            AndroidToast.Instance?.ShowToast(SuccessToast);
            // Asks for the registration list again; its reply replaces the derby records. The
            // request is skipped while one is already pending.
            data?.Controller?.GetRegisterEventDetails();
            View?.InitializeView();
        }
        else
        {
            Shell?.DisplayStatusCode(update?.Message);
        }
        View?.EnableRegisterButton(false);
        View?.EnableRegisterLoader(false);
        Shell?.PlayLoading(false);
        // Must be cleared before ExitRegister, which would otherwise keep RegID and leave the
        // event cards locked out of their derby rooms.
        isRegistering = false;
        if (PageElement.Page?.model?.mState == MenuState.EventMenu) ExitRegister();
    }
}
