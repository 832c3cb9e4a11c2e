using System.Globalization;
using Engine;
using Essentials;
using Engine.UI;
using Talonvale.Farm;
using VORNClassification;

// The inventory: one window of the global UI that every scene shares, with the grid of owned stacks, the detail
// panel and one action button ("Open" claims the item from the server, "Use" hands it to the farm or the quick
// fight); and the bookkeeping of gains and deductions other screens call.

public class InventoryElement : Component
{
    public static InventoryManager? Inventory => ScreenModule.Find<InventoryManager>();
}

public class InventoryManager : InventoryElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public InventoryModel? model;
    public InventoryView? view;
    public InventoryController? controller;
}

public class InventoryModel : InventoryElement
{
    /// <summary>The code groups that open in the tote-box show.</summary>
    public List<string> ToteBox = ItemTables.ToteBoxGroups.ToList();
    /// <summary>Codes of stacks marked as new; selecting a stack removes its code.</summary>
    public List<string> newItemID = new();
    public InventorySlotInfo? activeSlot;
    /// <summary>Set when a VIP token claim succeeded (the reward calendars read and clear it).</summary>
    public bool claimedItem;
    /// <summary>False while a tote-box claim is outstanding.</summary>
    public bool onClaimedItemFinished = true;
    /// <summary>The action button means "Use" (true) or "Open" (false).</summary>
    public bool isUser;
}

public class InventoryView : InventoryElement
{
    public const int MaxSlots = 50;
    public const float DescriptionTall = 350, DescriptionShort = 200;

    public GameObject? InventoryMainGO;
    public ShellPopup? window;
    public Grid? grid;
    public ScrollView? scroll;
    /// <summary>Builds one slot under the grid.</summary>
    public Func<GameObject, InventorySlotInfo>? SlotTemplate;
    public readonly List<InventorySlotInfo> Slots = new();

    public Sprite? spr_Image;
    public Label? lbl_itemName, lbl_itemDescrip, lbl_OpenItem, lbl_Empty;
    public Button? btn_OpenItem;

    public string iState = "General";
    public string iCodeGroup = "";
    public int ItemLevel = -1;

    public bool IsOpen => window?.Shown == true;

    public void ShowInventory(bool show, string state, string codeGroup, int level)
    {
        if (show && GameData.Instance is { } data) ItemTables.Apply(data);
        GlobalUIManager.Instance?.ActiveLayer2Camera(show);
        if (show) window?.Show(); else window?.Hide();
        iState = state;
        iCodeGroup = codeGroup ?? "";
        ItemLevel = level;
        if (!show) return;
        DisplayItems();
        UpdateIndicator();
    }

    /// <summary>The stacks the window lists, in display order.</summary>
    public List<PlayerInventory> Filtered()
    {
        var data = GameData.Instance;
        var stacks = data?.PlayerInventory ?? new();
        if (iState == "General" && string.IsNullOrEmpty(iCodeGroup))
        {
            var order = data?.GameItemOrder ?? new();
            return stacks.OrderBy(s => order.IndexOf(s.CodeGroup ?? ""))
                .ThenBy(s => s.SortName ?? "", StringComparer.Ordinal).ToList();
        }
        return stacks.Where(s => s.CodeGroup == iCodeGroup && (ItemLevel < 0 || s.Level == ItemLevel))
            .OrderBy(s => s.SortName ?? "", StringComparer.Ordinal).ToList();
    }

    public void DisplayItems()
    {
        Slots.Clear();
        if (grid == null) return;
        foreach (var child in grid.Transform.Children.ToArray())
        {
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
        var list = Filtered();
        for (int i = 0; i < list.Count && Slots.Count < MaxSlots; i++)
        {
            if (!list[i].isVisible) continue;
            var slot = SlotTemplate?.Invoke(grid.GameObject);
            if (slot == null) break;
            slot.Name = i.ToString(CultureInfo.InvariantCulture);
            slot.GameObject.Name = slot.Name;
            slot.inventory = list[i];
            slot.Index = Slots.Count;
            slot.Refresh();
            Slots.Add(slot);
        }
        lbl_Empty?.GameObject.SetActive(Slots.Count == 0);
        grid.Reposition();
        scroll?.ResetPosition();
    }

    public void UpdateIndicator()
    {
        var fresh = Inventory?.model?.newItemID ?? new();
        foreach (var s in Slots) s.FreshItem(fresh.Contains(s.inventory?.Code ?? ""));
    }

    /// <summary>Renumbers the slots to their positions in the grid.</summary>
    public void UpdateOrderList()
    {
        for (int i = 0; i < Slots.Count; i++) Slots[i].Index = i;
    }

    public void CheckClaimableItem(bool usable, string code, string category)
    {
        var item = GameData.Instance?.ReturnItemInformation(code);
        bool hidden = code is "EVENT_PASS_0001" or "SHARD_0001"
            || (!usable && string.IsNullOrEmpty(item?.FarmValue))
            || category != iState;
        ShowOpenItemButton(!hidden);
        if (lbl_itemDescrip != null) lbl_itemDescrip.Size = lbl_itemDescrip.Size with { Y = hidden ? DescriptionTall : DescriptionShort };
        if (hidden) return;
        bool use = iState != "General";
        if (lbl_OpenItem != null) lbl_OpenItem.Text = use ? "Use" : "Open";
        if (Inventory?.model is { } m) m.isUser = use;
    }

    public void ShowOpenItemButton(bool show) => btn_OpenItem?.GameObject.SetActive(show);

    /// <summary>Shows or hides the window object alone, with no animation and no rebuild.</summary>
    public void SpecialShowInventory(bool show) => InventoryMainGO?.SetActive(show);

    /// <summary>Rebuilds the grid after purchases and gains that happened while it was open.</summary>
    public void OnPurchasedComplete()
    {
        if (IsOpen) { DisplayItems(); UpdateIndicator(); }
    }

    /// <summary>The disc behind the picture and the line that stands in the empty panel.</summary>
    public GameObject? imageGlow, emptyPrompt;

    public void ShowDetail(string sprite, string name, string description)
    {
        if (spr_Image != null)
        {
            // "Default" is the empty panel's picture: nothing is selected, so nothing is shown but a prompt.
            spr_Image.GameObject.SetActive(sprite != "Default");
            imageGlow?.SetActive(sprite != "Default");
            emptyPrompt?.SetActive(sprite == "Default");
            spr_Image.SpriteName = GameIcons.OrUnknown(sprite);
        }
        if (lbl_itemName != null) lbl_itemName.Text = name;
        if (lbl_itemDescrip != null) lbl_itemDescrip.Text = description;
    }
}

public class InventoryController : InventoryElement
{
    public const string ClaimFailedText = "Something went wrong with claiming. Please try again later.";

    /// <summary>A claim sent by "Open" is outstanding; the action button is ignored until its reply.</summary>
    public bool isClicked;

    static InventoryModel? Model => Inventory?.model;
    static InventoryView? View => Inventory?.view;
    static GameData? Data => GameData.Instance;
    static PlaySFX? Sfx => GameData.Instance?.SFX;
    static IKarselApiHandler? Api => NetManager.Instance?.ApiHandler;
    static bool InFarm => FarmManager.Instance != null;

    public void OpenInventory()
    {
        Sfx?.GeneralSFX();
        View?.ShowInventory(true, "General", "", -1);
    }

    public void OpenFilteredInventory(string state, string codeGroup, int lvl)
    {
        Sfx?.GeneralSFX();
        View?.ShowInventory(true, state, codeGroup, lvl);
    }

    public void CloseInventory()
    {
        Sfx?.CloseSFX();
        View?.ShowInventory(false, "General", "", -1);
        ResetInventory();
        if (InFarm) FarmComponentManager.Instance?.cameraHandler?.SettingsBasedOnCurrentState();
        if (MainMenuLoaded.Menu != null)
        {
            NavigationElement.Nav?.RefreshDots();
            // The bar's inventory button was lit when the inventory opened.
            NavigationElement.Nav?.view?.ResetRadio();
        }
        GlobalUIManager.Instance?.ToteBoxMng?.Close();
    }

    protected override void Start()
    {
        if (Data is { } data) ItemTables.Apply(data);
    }

    public void SetupInventory()
    {
        if (Data is { } data) ItemTables.Apply(data);
        Data?.Controller?.GetInventoryAvatar();
        ResetInventory();
    }

    public void ResetInventory()
    {
        var m = Model;
        if (m?.activeSlot is { } slot && slot.IsAlive()) slot.Select(false);
        if (m != null) m.activeSlot = null;
        View?.ShowDetail("Default", "", "");
        View?.ShowOpenItemButton(false);
    }

    public bool hasUnclaimBundle() => Model?.newItemID.Count > 0;

    /// <summary>A slot was tapped: it becomes the selection and the detail panel shows it.</summary>
    public void DeactivateActivate(InventorySlotInfo slot)
    {
        var m = Model;
        if (m == null || slot.inventory is not { } stack) return;
        if (m.activeSlot == slot) return;
        Sfx?.GeneralSFX();
        if (InFarm) FarmComponentManager.Instance?.inventory?.SetSelectedItem(slot);
        GlobalUIManager.Instance?.ToteBoxMng?.Close();
        if (m.activeSlot.IsAlive()) m.activeSlot!.Select(false);
        m.activeSlot = slot;
        View?.ShowDetail(slot.spriteName, stack.Name ?? stack.Code ?? "", stack.Description ?? "");
        View?.CheckClaimableItem(stack.isUsable, stack.Code ?? "", stack.Category ?? "");
        if (InFarm && View?.btn_OpenItem is { } b)
            b.IsEnabled = (FarmComponentManager.Instance?.inventory?.CurrentObject?.data.level ?? 0) >= stack.Level;
        m.newItemID.Remove(stack.Code ?? "");
        slot.Select(true);
        slot.FreshItem(false);
    }

    /// <summary>The action button: use the stack, open a tote box in its show, or claim the item from the server.</summary>
    public void OpenInventoryItem()
    {
        if (isClicked) return;
        var m = Model;
        if (m?.activeSlot is not { } slot || slot.inventory is not { } stack) return;
        Sfx?.GeneralSFX();
        if (m.isUser)
        {
            if (InFarm && FarmComponentManager.Instance?.inventory is { } picker)
            {
                picker.DeductItem = count => Deduct(slot, stack, count);
                picker.UseItem();
            }
            else QuickFightElement.QuickFight?.controller?.EquipItem(stack.Code ?? "");
            CloseInventory();
            return;
        }
        if (m.ToteBox.Contains(stack.CodeGroup ?? ""))
        {
            m.onClaimedItemFinished = false;
            var show = GlobalUIManager.Instance?.ToteBoxMng;
            show?.SetToteBoxRarity(stack.CodeGroup ?? "");
            show?.OpenLootBox();
            return;
        }
        if (Api is not { } api) return;
        isClicked = true;
        GlobalUIManager.Instance?.PlayTransparentLoader(true);
        api.PostClaimItem(stack.Code ?? "", (ok, reply) => OnClaim(ok, reply, slot, stack));
    }

    void Deduct(InventorySlotInfo slot, PlayerInventory stack, int count)
    {
        if (count < stack.Qty)
        {
            stack.Qty -= count;
            if (slot.IsAlive()) slot.Refresh();
        }
        else RemoveSlot(slot.Index, stack.Code ?? "");
        Data?.UpdatingLocalFile();
    }

    internal void OnClaim(bool ok, ValueResponse? reply, InventorySlotInfo slot, PlayerInventory stack)
    {
        var shell = GlobalUIManager.Instance;
        try
        {
            if (!ok || reply == null) { shell?.DisplayErrorPopUp(ClaimFailedText, "Error"); return; }
            if (!reply.Success) { Log.Info($"claim of {stack.Code} refused: {reply.Message}"); return; }
            string text = ClaimText(reply, stack);
            TakeOne(slot, stack);
            Action? after = reply.ItemCodeGroup == "Package" ? OpenedPackage(stack.Code ?? "") : null;
            shell?.DisplaySingleItemPopUp("Opened " + (stack.Name ?? stack.Code), stack.Code ?? "", text, after);
        }
        finally
        {
            shell?.PlayTransparentLoader(false);
            isClicked = false;
        }
    }

    /// <summary>The popup text of a successful claim, with what the claim changes on the client for its kind.</summary>
    string ClaimText(ValueResponse reply, PlayerInventory stack)
    {
        var data = Data;
        var account = AccountManager.Current;
        string group = reply.ItemCodeGroup ?? "";
        if (group == "VIP Token")
        {
            if (Model is { } m) m.claimedItem = true;
            bool extended = account?.isUserVip == true;
            if (account != null) account.isUserVip = true;
            // The calendars' reply carries the server's VIP flag and the VIP rewards.
            RewardCalendarElement.Calendar?.controller?.GetRewardCalendar();
            string days = data?.ReturnItemInformation(stack.Code ?? "")?.AltName ?? stack.AltName ?? "";
            return (extended ? "Extended VIP status for" : "VIP status granted for") + " " + days + " days.";
        }
        if (data != null && data.IsConsumableCrowns(group))
        {
            bool golden = data.CrownCurrency(group) == CurrencyType.GoldenCrowns;
            int total = reply.UpdatedValue;
            if (account != null)
            {
                if (MainMenuLoaded.Menu?.view is { } menu)
                    menu.AddValueToBoomCoins(golden ? total - account.GoldenCrowns : 0, golden ? 0 : total - account.PlatinumCrowns);
                // The reply's total is the server's balance: the account takes it, so the counters roll to it.
                if (golden) account.GoldenCrowns = total; else account.PlatinumCrowns = total;
                if (MainMenuLoaded.Menu == null) GlobalUIManager.Instance?.UpdateCrownsLabel();
            }
            return golden
                ? string.Format(CultureInfo.InvariantCulture, "Total Golden Crowns: [FFDE00]{0:n0}[-].", total)
                : string.Format(CultureInfo.InvariantCulture, "Total Platinum Crowns: [50FAFA]{0:n0}[-].", total);
        }
        VORNDebug.Instance?.NormalLog("Not any item to claim");
        return "Successfully";
    }

    /// <summary>
    /// A package's contents, which the server has just put into the player's inventory: the stacks gain them at
    /// once, and the popup's OK shows them in the package show.
    /// </summary>
    Action? OpenedPackage(string code)
    {
        var data = Data;
        string? contents = data?.ReturnItemInformation(code)?.PackageItems;
        if (data == null || string.IsNullOrEmpty(contents)) return null;
        if (!ServerJson.TryParse<List<ItemDetail?>>(contents, out var lines, out var error) || lines == null)
        {
            Log.Warning($"package {code} lists unreadable contents: {error}");
            return null;
        }
        var shown = new List<PlayerInventory>();
        foreach (var line in lines.OfType<ItemDetail>().Where(l => !string.IsNullOrEmpty(l.Code) && l.Qty > 0))
        {
            AquiredInventoryItem(line.Code!, line.Qty, false);
            shown.Add(new PlayerInventory(data.ReturnItemInformation(line.Code!), line));
        }
        View?.OnPurchasedComplete();
        return () => GlobalUIManager.Instance?.PackageMng?.OpenPackage(shown);
    }

    /// <summary>One item of an opened stack is gone: a stack of one loses its slot, a larger one its count drops.</summary>
    internal void TakeOne(InventorySlotInfo slot, PlayerInventory stack)
    {
        if (stack.Qty <= 1)
        {
            RemoveSlot(slot.IsAlive() ? slot.Index : -1, stack.Code ?? "");
            return;
        }
        stack.Qty -= 1;
        Data?.UpdatingLocalFile();
        if (slot.IsAlive()) slot.Refresh();
    }

    public void RemoveSlot(int index, string code)
    {
        var view = View;
        if (view != null && index >= 0 && index < view.Slots.Count)
        {
            var slot = view.Slots[index];
            view.Slots.RemoveAt(index);
            slot.GameObject.SetActive(false);
            Destroy(slot.GameObject);
        }
        var data = Data;
        if (data != null)
        {
            int i = data.PlayerInventory.FindIndex(s => s.Code == code);
            if (i >= 0) data.PlayerInventory.RemoveAt(i);
        }
        view?.UpdateOrderList();
        data?.UpdatingLocalFile();
        ResetInventory();
        var grid = view?.grid;
        void Relay() { if (grid.IsAlive()) grid!.Reposition(); }
        if (MainMenuLoaded.Menu is { } menu) menu.WaitForAction(0.5, Relay);
        else Relay();
    }

    /// <summary>An item gained: added to the held stack (or set, with <paramref name="updateValue"/>), or a new stack.</summary>
    public void AquiredInventoryItem(string code, int qty, bool updateValue)
    {
        var data = Data;
        if (data == null || string.IsNullOrEmpty(code)) return;
        var item = data.ReturnItemInformation(code);
        var held = data.PlayerInventory.FirstOrDefault(s => s.Code == code);
        if (held != null) held.Qty = updateValue ? qty : held.Qty + qty;
        else if (item == null)
        {
            // Nothing could show or use a stack without its catalogue item; the server holds it all the same.
            Log.Warning($"gained {qty} of {code}, which the catalogue lacks: not added");
            return;
        }
        else data.PlayerInventory.Add(new PlayerInventory(item, new ItemDetail(code, qty)));
        if (item?.CodeGroup == "Avatar")
        {
            data.Controller?.AddAquiredAvatar(code);
            ProfileElement.Profile?.controller?.AddAquiredAvatar(code);
        }
        data.UpdatingLocalFile();
        SetupInventory();
    }

    /// <summary>The items of a reward list that are not crowns, added as gains.</summary>
    public void AddNewItems(IEnumerable<ItemDetail> rewards)
    {
        var data = Data;
        if (data == null) return;
        foreach (var r in rewards)
        {
            string code = r.Code ?? "";
            if (code.Length == 0 || data.IsConsumableCrowns(code)) continue;
            var held = data.PlayerInventory.FirstOrDefault(s => s.Code == code);
            if (held != null) held.Qty += r.Qty;
            else if (data.ReturnItemInformation(code) is { } item) data.PlayerInventory.Add(new PlayerInventory(item, new ItemDetail(code, r.Qty)));
            else Log.Warning($"reward {code} is not in the catalogue: not added");
        }
        data.UpdatingLocalFile();
        SetupInventory();
    }

    /// <summary>
    /// Items taken after an exchange or an entry: the held stack drops by the amount and goes once it is at or below 0
    /// (a stack is never kept, or saved, with nothing in it). A code the player does not hold changes nothing.
    /// </summary>
    public void BarterItems(string code, int qty)
    {
        var data = Data;
        if (data == null) return;
        var held = data.PlayerInventory.FirstOrDefault(s => s.Code == code);
        if (held == null)
        {
            Log.Warning($"asked to take {qty} of {code}, which the player does not hold: nothing taken");
            return;
        }
        held.Qty -= qty;
        if (held.Qty <= 0) data.PlayerInventory.Remove(held);
        data.UpdatingLocalFile();
    }

    /// <summary>The tote-box claim of the selected stack, sent on the first tap on the box.</summary>
    public void OpenToteBox()
    {
        var m = Model;
        if (m?.activeSlot is not { } slot || slot.inventory is not { } stack || Api is not { } api)
        {
            if (m != null) m.onClaimedItemFinished = true;
            return;
        }
        isClicked = true;
        api.PostClaimItem(stack.Code ?? "", (ok, reply) => OnToteBoxClaim(ok, reply, slot, stack));
    }

    internal void OnToteBoxClaim(bool ok, ValueResponse? reply, InventorySlotInfo slot, PlayerInventory stack)
    {
        var m = Model;
        try
        {
            if (!ok || reply is not { Success: true })
            {
                GlobalUIManager.Instance?.DisplayErrorPopUp(ClaimFailedText, "Error");
                return;
            }
            var won = (reply.Data ?? []).Where(r => r != null).ToList();
            GlobalUIManager.Instance?.ToteBoxMng?.InputRooster(won);
            if (MainMenuLoaded.Menu != null && RoosterElement.Rooster?.controller is { } list) list.AddRoosters(won);
            else if (Data is { } data) data.PlayerRoosters.AddRange(won);
            TakeOne(slot, stack);
        }
        finally
        {
            if (m != null) m.onClaimedItemFinished = true;
            isClicked = false;
        }
    }
}

/// <summary>One grid slot: an owned stack's icon and quantity, a selection mark and a new-item mark.</summary>
public class InventorySlotInfo : InventoryElement
{
    public PlayerInventory? inventory;
    public int Index;
    public string spriteName = "";
    public bool isSelected;
    public Sprite? Icon;
    public Label? lbl_Qty;
    public GameObject? go_Selected, go_Indicator;

    public void Refresh()
    {
        var data = GameData.Instance;
        spriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(inventory?.Code ?? ""));
        if (Icon != null) Icon.SpriteName = spriteName;
        if (lbl_Qty != null) lbl_Qty.Text = "x" + (inventory?.Qty ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick() => Inventory?.controller?.DeactivateActivate(this);

    public void Select(bool on)
    {
        isSelected = on;
        go_Selected?.SetActive(on);
    }

    public void FreshItem(bool show) => go_Indicator?.SetActive(show);
}

/// <summary>A reward row of the shop's bundle and VIP pages: crowns by amount, items by icon, quantity and level.</summary>
public class ItemInfo : InventoryElement
{
    public PlayerInventory? item;
    public Sprite? Icon, Own;
    public Label? lbl_Qty, lbl_Lvl, lbl_Amount, lbl_Tip;
    public GameObject? go_Qty, go_Tooltip;
    public Tweener? tp;
    public float Duration => tp?.Duration ?? 0.15f;

    protected override void Start() => Show();

    public void Show()
    {
        string code = item?.Code ?? "";
        int qty = item?.Qty ?? 0;
        if (code.Length == 0)
        {
            if (lbl_Tip != null) lbl_Tip.Text = item?.Description ?? "";
            return;
        }
        ItemLineView.Fill(code, qty, Icon, go_Qty, lbl_Qty, lbl_Lvl, lbl_Amount, lbl_Tip);
    }

    public void OnPress(bool down) => ToolTip(down);
    public void ToolTip(bool show) => go_Tooltip?.SetActive(show);
    public void SetGoldenBorder() { if (Own != null) Own.SpriteName = "sh_ContGold"; }
}

/// <summary>The bonus-item slot of the quick-fight entry.</summary>
public class ItemEquipInfo : InventoryElement
{
    /// <summary>How far below the slot's middle the description sits under an item's name.</summary>
    public const float DescriptionBelowName = 9;

    public Sprite? spr_Icon;
    public GameObject? go_Remove;
    public Label? lbl_EquipItemName, lbl_EquipItemDescrip;

    public void ChangeEquippedItem(string? code)
    {
        bool has = !string.IsNullOrEmpty(code);
        go_Remove?.SetActive(has);
        var item = has ? GameData.Instance?.ReturnItemInformation(code!) : null;
        if (spr_Icon != null) spr_Icon.SpriteName = has ? GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(code!)) : GameIcons.Equip;
        if (lbl_EquipItemName != null) lbl_EquipItemName.Text = item?.Name ?? "";
        if (lbl_EquipItemDescrip != null)
        {
            lbl_EquipItemDescrip.Text = has ? "Reward Bonus X " + item?.FarmValue : "Equip Bonus Item";
            // Alone, the line sits in the middle of the slot; under a name, below it.
            var at = lbl_EquipItemDescrip.Transform.LocalPosition;
            float y = string.IsNullOrEmpty(lbl_EquipItemName?.Text) ? 0 : DescriptionBelowName;
            lbl_EquipItemDescrip.Transform.LocalPosition = at with { Y = y };
        }
    }

    /// <summary>Opens the picker through the quick-fight page, which keeps it shut once the player has entered.</summary>
    public void OnClick() => QuickFightElement.QuickFight?.controller?.OpenInventory();
}

/// <summary>The main menu of this run when it is loaded (its static instance may belong to a run that has ended).</summary>
public static class MainMenuLoaded
{
    public static MenuManager? Menu => ScreenModule.Find<MenuManager>();
}
