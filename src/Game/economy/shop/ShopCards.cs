/*
 * Fills the shop's cards with data and starts purchases from them. Activating a ShopTabInfo
 * requests its pending subcategories one after another, stores the replies in the ShopTab and then
 * has the shop's view switch to that tab. A ShopSubCatInfo creates its entry cards from the view's
 * templates and assigns the record right after creation; the card's Start reads it, so the record
 * must be set before Start runs. Entry cards wrap their record in a ShopPurchase and pass it to
 * the view's purchase confirmation. Purchase counts live on the shared records, and limit
 * refreshes refill a subcategory's lists from new replies.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

// The cards of the shop's content: tab buttons (with the tab's loading), subcategory cards (with their limit and
// end-date checks), single-entry cards, bundle cards, Platinum Crowns cards, the featured banner and benefit rows.

/// <summary>A frame drawn in code for a frame sprite name of the shop ("SH_SUB", "Sh_ItemGOLD", "sh_ContGold"...).</summary>
public class ShopFrame : Component
{
    public Box? box;
    public string FrameName = "";

    /// <summary>
    /// Derives fill, gradient and outline from the name alone. The name is kept even when there is
    /// no box to colour, and null becomes an empty name, which gives the plain look.
    /// </summary>
    public void Set(string name)
    {
        FrameName = name ?? "";
        if (box == null) return;
        // A gold card is bright (its texts turn dark); a gold content row keeps its dark tile inside a gold edge.
        bool goldRow = FrameName == "sh_ContGold";
        // The suffix test is case-sensitive: "Sh_ItemGOLD" is a gold card, "sh_ContGold" is the
        // gold row handled above, and "SH_SUB" is plain.
        bool gold = !goldRow && FrameName.EndsWith("GOLD", StringComparison.Ordinal);
        box.Color = gold ? Palette.Yellow : goldRow ? Palette.Deep : Palette.PanelRaised;
        box.GradientBottom = gold ? Palette.YellowPressed : goldRow ? Palette.Deep : Palette.Panel;
        box.OutlineColor = gold || goldRow ? Palette.YellowPressed : Palette.PanelBorder;
    }
}

/// <summary>A balance in the shop's header, following the account (and the main menu's rolling counter while one runs).</summary>
public class ShopBalance : ShopElement
{
    public Label? label;
    public bool golden;

    /// <summary>
    /// Takes the text from the main menu's label when it has one, so both places show the same
    /// number while the counter rolls. Otherwise it formats the account's balance, with
    /// GoldenOverride ahead of the account for golden crowns and 0 when no account is there.
    /// </summary>
    protected override void Update()
    {
        if (label == null) return;
        var menu = MainMenuLoaded.Menu?.view;
        var rolling = golden ? menu?.lbl_GoldenCrowns : menu?.lbl_PlatinumCrowns;
        var account = AccountManager.Current;
        string text = rolling?.Text is { Length: > 0 } r ? r
            : GlobalUIManager.Amount(golden ? FarmCrowns.GoldenOverride ?? account?.GoldenCrowns ?? 0 : account?.PlatinumCrowns ?? 0);
        // Runs with every update, so the label is written to just when the text differs.
        if (label.Text != text) label.Text = text;
    }
}

/// <summary>A tab button: shows its tab, and loads the tab's subcategories the first time it is activated.</summary>
public class ShopTabInfo : ShopElement
{
    public ShopTab? Tab;
    public Box? spr_ButtonBG;
    public Sprite? spr_Icon;
    public Label? lbl_TabName;
    public GameObject? go_Active;
    /// <summary>
    /// isGettingItem is true from the moment a subcategory is requested until its reply has been
    /// handled. The loading routine waits on it, and Active checks it before starting a load.
    /// </summary>
    public bool isActive, isGettingItem;
    /// <summary>The loading routine has run to its end (the tab was shown afterwards).</summary>
    public bool loadedOnce;

    /// <summary>
    /// The live handler goes first, then the NetManager instance's own; null when neither exists,
    /// which callers must handle.
    /// </summary>
    static IKarselApiHandler? Api => NetManager.LiveApi ?? NetManager.Instance?.ApiHandler;

    public void Show()
    {
        if (spr_Icon != null)
        {
            // The tab's code names its icon; the icon table gives the picture of a code the atlases lack.
            string code = Tab?.ShopIcon ?? "";
            // Takes the first table row whose ItemCodes contain the code. With no such row the
            // code itself serves as the sprite name, and OrUnknown has the last word on it.
            string sprite = Shop?.model?.TabIcons.FirstOrDefault(r => r.ItemCodes.Contains(code))?.SpriteName ?? code;
            spr_Icon.SpriteName = GameIcons.OrUnknown(sprite);
        }
        if (lbl_TabName != null) lbl_TabName.Text = Tab?.Category ?? "";
    }

    public void OnClick()
    {
        if (!isActive) Active(true);
    }

    /// <summary>
    /// Sets the button's look for both states, then shows the content when switched on. A loaded
    /// tab is shown at once; otherwise loading starts, unless a request is still out, and the
    /// loading routine does the switch at its end.
    /// </summary>
    public void Active(bool show)
    {
        if (spr_ButtonBG != null) spr_ButtonBG.Color = show ? Palette.Red : Palette.PanelRaised;
        go_Active?.SetActive(show);
        isActive = show;
        if (!show || Tab == null) return;
        var view = Shop?.view;
        if (Tab.Loaded) { view?.SwitchTab(Tab.Category, this); return; }
        if (!isGettingItem) StartCoroutine(QueueGetItems());
    }

    public static ShopLayout ParsedLayout(string? code) => ShopRules.ParseLayoutCode(code).Layout;

    /// <summary>
    /// Requests the pending subcategories one at a time, in list order, and shows the tab when the
    /// last one is done. Active has checked that Tab is set before it starts this.
    /// </summary>
    public IEnumerator QueueGetItems()
    {
        var tab = Tab!;
        Shop?.view?.LoadingSwitchTab(this);
        var pending = tab.tempSubList.ToList();
        for (int j = 0; j < pending.Count; j++)
        {
            // Set before the call, because a reply may arrive inside it and clear the flag at
            // once. Setting it afterwards would leave the loop below waiting for a reply that has
            // already come.
            isGettingItem = true;
            var sub = pending[j];
            if (Api is { } api) api.GetShopItems(sub.Id ?? "", (ok, reply) => OnSubItems(ok, reply, tab, sub));
            else isGettingItem = false;
            while (isGettingItem) yield return null;
        }
        if (tab.Subs.Count > 0) tab.Subs = tab.Subs.OrderBy(s => s.isGold ? 0 : 1).ToList();   // stable: gold first
        tab.tempSubList.Clear();
        loadedOnce = true;
        Shop?.view?.SwitchTab(tab.Category, this);
    }

    /// <summary>
    /// Stores one reply in the tab. Early returns still pass through the finally block, which must
    /// clear the flag or the loading routine would wait for ever.
    /// </summary>
    internal void OnSubItems(bool ok, DataResponse? reply, ShopTab tab, ShopSubcategory sub)
    {
        try
        {
            // A failed subcategory is logged and left out; the routine goes on with the next one.
            if (!ok || reply is not { Success: true }) { Log.Warning($"shop subcategory {sub.Id} not loaded: {reply?.Message ?? "no reply"}"); return; }
            var products = ReadProducts(reply);
            if (products == null) return;
            var layout = ParsedLayout(sub.Code);
            // A lone subcategory gets no card of its own: its entries and end date go straight to
            // the tab. The VIP layout is the exception and is kept as a subcategory even when it
            // stands alone.
            if (tab.SubCount == 1 && layout != ShopLayout.SH_VIP)
            {
                tab.EndDate = sub.EndDate ?? "";
                if (layout == ShopLayout.SH_BUN)
                    tab.Bundles = ShopRules.FirstOfEach(tab.Bundles.Concat(products.Select(p => new ShopBundle(p))), b => b.ID);
                else tab.Items = ShopRules.FirstOfEach(tab.Items.Concat(products.Select(p => new ShopItem(p))), i => i.ID);
            }
            else
            {
                // A subcategory carries either bundles or items; the list that its layout does not
                // use is passed as null.
                var sc = layout == ShopLayout.SH_BUN
                    ? new ShopSubCat(sub, null, products.Select(p => new ShopBundle(p)).ToList())
                    : new ShopSubCat(sub, products.Select(p => new ShopItem(p)).ToList(), null);
                tab.Subs.Add(sc);
                tab.Subs = ShopRules.FirstOfEach(tab.Subs, s => s.ID);
            }
        }
        finally { isGettingItem = false; }
    }

    /// <summary>
    /// Tells two cases apart for its callers: a reply without data gives an empty list, which is a
    /// valid answer, while unreadable data gives null, on which callers keep what they have.
    /// </summary>
    internal static List<ShopProduct>? ReadProducts(DataResponse reply)
    {
        try { return (Helper.FromJsonToArray<ShopProduct>(reply.DataText() ?? "[]") ?? []).ToList(); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            Log.Warning("shop entries unreadable: " + ex.Message);
            return null;
        }
    }

    /// <summary>Refreshes this tab's loaded subcategories in the background (not the tab being shown).</summary>
    public void ResetContentLimits()
    {
        // Does nothing for the active tab, for a tab without loaded subcategories or when there is
        // no handler.
        if (isActive || Tab is not { Subs.Count: > 0 } tab || Api is not { } api) return;
        // These requests go out together without waiting for one another, unlike the first load.
        // The loop walks a copy, so changes to Subs do not disturb it, and a failed reply leaves
        // its subcategory as it was.
        foreach (var sub in tab.Subs.ToArray())
            api.GetShopItems(sub.ID, (ok, reply) =>
            {
                if (ok && reply is { Success: true } && ReadProducts(reply) is { } products) sub.Refill(products);
            });
    }
}

/// <summary>A subcategory card with its own entry cards, limit label and end-date timer.</summary>
public class ShopSubCatInfo : ShopElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>The frame heights are those of a taller screen; the desktop page shows them at this scale.</summary>
    public const float FrameScale = 0.6f;

    public ShopSubCat? Sub;
    public ShopFrame? spr_BorderBG;
    public Label? lbl_SubName, lbl_SubTimer, lbl_LimitReset;
    public Table? TableParent;
    public Grid? GridParent;
    public bool hasTimer;
    public DateTime ShopEnd;
    /// <summary>The frame's height before scaling, as the layout gives it.</summary>
    public float FrameHeight;
    /// <summary>
    /// Handles of the two repeating checks. Null means not running: it allows a new check to start
    /// and tells a waiting one to end.
    /// </summary>
    public Coroutine? resetCheck, endCheck;

    static IKarselApiHandler? Api => NetManager.LiveApi ?? NetManager.Instance?.ApiHandler;

    /// <summary>
    /// Fills the header texts from the subcategory, checks the end date and then builds the
    /// content. Without a Sub the labels come from an empty one and Initialize returns without
    /// creating cards.
    /// </summary>
    protected override void Start()
    {
        var sub = Sub ?? new ShopSubCat();
        spr_BorderBG?.Set("SH_SUB" + sub.BorderType);
        if (lbl_SubName != null) lbl_SubName.Text = sub.Name;
        // A gold frame is bright: its texts turn dark to stay readable.
        if (sub.isGold)
            foreach (var l in new[] { lbl_SubName, lbl_SubTimer, lbl_LimitReset }) if (l != null) l.Color = Palette.DarkText;
        hasTimer = sub.EndDate.Length > 0;
        if (lbl_SubTimer != null) lbl_SubTimer.Text = hasTimer ? "[8F8F8F]Ends in:[-]" : "";
        if (lbl_LimitReset != null)
            lbl_LimitReset.Text = sub.ResetType != ShopReset.SHOP_RESET_NONE
                ? "Limits refresh: " + sub.ResetType.DisplayText() + " " + ReturnReset(sub.ResetType) : "";
        if (hasTimer)
        {
            // A date that cannot be parsed counts as no end date: the timer text is cleared and
            // the card stays.
            if (DateTime.TryParse(sub.EndDate, Inv, DateTimeStyles.AllowWhiteSpaces, out var end)) { ShopEnd = end; EndDateTimer(); }
            else { hasTimer = false; if (lbl_SubTimer != null) lbl_SubTimer.Text = ""; }
        }
        Initialize();
    }

    protected override void OnDisable()
    {
        StopChecks();
    }

    void StopChecks()
    {
        if (resetCheck != null) StopCoroutine(resetCheck);
        if (endCheck != null) StopCoroutine(endCheck);
        // Both handles are cleared even when called from inside a check, so that Repeat ends at
        // its next turn and a re-enabled card can start checks again.
        resetCheck = endCheck = null;
    }

    public static string ReturnReset(ShopReset r) => r switch
    {
        ShopReset.SHOP_RESET_DAILY => "(12AM)",
        ShopReset.SHOP_RESET_WEEKLY => "(Mon 12AM)",
        _ => "",
    };

    /// <summary>
    /// Can be run again: it removes the old cards, drops repeated IDs from the list its layout
    /// uses, looks at the reset moment and creates the cards anew. It runs at Start and after a
    /// successful refresh.
    /// </summary>
    public void Initialize()
    {
        if (Sub is not { } sub) return;
        CleanContent();
        if (sub.Layout == ShopLayout.SH_BUN) sub.Bundles = ShopRules.FirstOfEach(sub.Bundles, b => b.ID);
        else sub.Items = ShopRules.FirstOfEach(sub.Items, i => i.ID);
        if (sub.ResetType != ShopReset.SHOP_RESET_NONE) ResetTimer();
        DisplayItems();
    }

    /// <summary>
    /// Gives the unscaled height for n entries, using integer division to count further rows.
    /// Platinum has two a row, so 5 entries give 510 + 375 * 2 = 1260; single items have five a
    /// row, so 6 give 540 + 410 = 950; 2 bundles give 430 + 130 = 560. No entries still give the
    /// height of one row.
    /// </summary>
    public static float HeightFor(ShopLayout layout, int n) => layout switch
    {
        ShopLayout.SH_PLAT => n < 3 ? 510 : 510 + 375 * ((n - 1) / 2),
        ShopLayout.SH_BUN => n < 2 ? 345 : 215 * n + 130,
        _ => n < 6 ? 540 : 540 + 410 * ((n - 1) / 5),
    };

    public void CleanContent()
    {
        // Clears both parents, as the layout decides which one was filled. The children are copied
        // first because destroying them can change the list being walked.
        foreach (var p in new GameObject?[] { TableParent?.GameObject, GridParent?.GameObject })
            if (p != null)
                foreach (var c in p.Transform.Children.ToArray()) { c.GameObject.SetActive(false); Destroy(c.GameObject); }
    }

    public void DisplayItems()
    {
        var sub = Sub!;
        var view = Shop?.view;
        int n = sub.Layout == ShopLayout.SH_BUN ? sub.Bundles.Count : sub.Items.Count;
        FrameHeight = HeightFor(sub.Layout, n);
        // Changes the height and keeps the width: an unscaled 540 becomes 540 * 0.6 = 324. The
        // view then moves the neighbouring cards to suit.
        if (spr_BorderBG?.box is { } frame) frame.Size = frame.Size with { Y = FrameHeight * FrameScale };
        view?.ParentReposition();
        switch (sub.Layout)
        {
            case ShopLayout.SH_PLAT:
                // Must agree with the two entries a row that HeightFor assumes for this layout.
                if (TableParent != null) TableParent.Columns = 2;
                Cards(sub.Items, view?.PlatinumTemplate, "Platinum_{0}", (card, item) => card.Item = item);
                break;
            case ShopLayout.SH_BUN:
                Cards(sub.Bundles, view?.BundleTemplate, "Bundle_{0}", (card, bundle) => card.Bundle = bundle);
                break;
            default:
                StartCoroutine(SingleItem());
                break;
        }
    }

    // The table's cards, one a record, laid out again after each so the frame grows as they come.
    void Cards<TCard, TRecord>(IReadOnlyList<TRecord> records, Func<GameObject, TCard>? template, string nameFormat, Action<TCard, TRecord> fill)
        where TCard : Component
    {
        // A missing template or table simply ends the loop, leaving the frame without cards.
        for (int i = 0; i < records.Count && template != null && TableParent != null; i++)
        {
            var card = template(TableParent.GameObject);
            card.GameObject.Name = string.Format(Inv, nameFormat, i);
            fill(card, records[i]);
            ParentReposition();
        }
    }

    IEnumerator SingleItem()
    {
        var view = Shop?.view;
        // Works on a copy, since a refresh may replace or refill the list while this routine waits
        // between cards.
        var items = Sub!.Items.ToList();
        for (int i = 0; i < items.Count; i++)
        {
            if (view?.ItemsTemplate == null || GridParent == null) yield break;
            var card = view.ItemsTemplate(GridParent.GameObject);
            card.GameObject.Name = string.Format(Inv, "Item_{0}", i);
            card.Item = items[i];
            GridParent.Reposition();
            // Waits half a card's animation, so the next card starts while this one is still
            // moving. With the default duration of 0.2 that is 0.1 seconds.
            yield return new WaitForSeconds(card.Duration / 2);
        }
    }

    public void ParentReposition()
    {
        TableParent?.Reposition();
        GridParent?.Reposition();
    }

    // ---------------------------------------------------------------- limit and end-date checks

    /// <summary>
    /// Compares the subcategory's reset moment with the device's clock, the clock the moment was set on. Past it,
    /// every tab's limits are refreshed and so is this card; within the last hour the check repeats every minute.
    /// </summary>
    public void ResetTimer()
    {
        var time = GameData.Instance?.Time;
        if (time == null || Sub == null) return;
        var remaining = time.Remaining(Sub.ResetType);
        if (remaining <= TimeSpan.Zero)
        {
            Shop?.view?.ResetAllLimits();
            ResetContentLimits();
            StopChecks();
            return;
        }
        // The repeating check starts within the last hour and not twice: with 59 minutes left it
        // begins, with 90 nothing is scheduled here. The running test passed along makes it end
        // once StopChecks has cleared the handle.
        if (remaining < TimeSpan.FromHours(1) && resetCheck == null && IsActiveAndEnabled)
            resetCheck = StartCoroutine(Repeat(60, ResetTimer, () => resetCheck != null));
    }

    /// <summary>
    /// Waits first and checks afterwards, since the caller has just done a check itself. The
    /// running test comes after the wait, so a stop during the wait prevents one more check.
    /// </summary>
    static IEnumerator Repeat(double seconds, Action check, Func<bool> running)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(seconds);
            if (!running()) yield break;
            check();
        }
    }

    public void ResetContentLimits()
    {
        var view = Shop?.view;
        if (Sub is not { } sub || Api is not { } api) return;
        // Switched on after the checks above, so an early return cannot leave the loader showing.
        // The finally block in the reply switches it off for failures as well.
        view?.ShopContentLoader(true);
        api.GetShopItems(sub.ID, (ok, reply) =>
        {
            try
            {
                // The card may have been destroyed while the request was out, so IsAlive is tested
                // before its content is rebuilt.
                if (ok && reply is { Success: true } && ShopTabInfo.ReadProducts(reply) is { } products && this.IsAlive())
                {
                    sub.Refill(products);
                    Initialize();
                }
            }
            finally { view?.ShopContentLoader(false); }
        });
    }

    /// <summary>
    /// Measures against the server's time, whereas the limit reset uses the device's clock. Once
    /// the end has passed the card hides itself, the view closes the gap and the checks stop.
    /// </summary>
    public void EndDateTimer()
    {
        var remaining = ShopEnd - ServerSettings.CurrentServerTime;
        if (remaining <= TimeSpan.Zero)
        {
            GameObject.SetActive(false);
            Shop?.view?.ParentReposition();
            StopChecks();
            return;
        }
        if (lbl_SubTimer == null) return;
        // The parts are cut, not rounded: 1 day, 5 hours and 59 minutes shows "1D 5H". Under an
        // hour it shows whole minutes, so the last 59 seconds read "0 Minutes".
        if (remaining.Days > 0 || remaining.Hours > 0)
            lbl_SubTimer.Text = string.Format(Inv, "[8F8F8F]Ends in:[-] {0}D {1}H", remaining.Days, remaining.Hours);
        else
        {
            lbl_SubTimer.Text = string.Format(Inv, "[8F8F8F]Ends in:[-] {0} Minutes", remaining.Minutes);
            // Repeats every 30 seconds, started in the last hour, when the text counts in minutes.
            if (endCheck == null && IsActiveAndEnabled) endCheck = StartCoroutine(Repeat(30, EndDateTimer, () => endCheck != null));
        }
    }
}

/// <summary>A single-entry card.</summary>
public class ShopItemInfo : ShopElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public ShopItem? Item;
    public ShopFrame? spr_BorderBG;
    public Sprite? spr_Item, spr_BarterItem;
    public Label? lbl_ItemName, lbl_ItemLvl, lbl_ItemLimit, lbl_Amount, lbl_BarterQuantity, lbl_Qty;
    public GameObject? go_BtnBuy, go_Barter, go_VolPack;
    public ShopPurchase? purchase;
    public GameItem? info;
    /// <summary>
    /// The code and quantity shown on the volume pack mark; set by VolPack and passed on to the
    /// confirmation while that mark is visible.
    /// </summary>
    public StringInt? detail;
    public bool isAvatar;
    public Tweener? tp;
    public float Duration => tp?.Duration ?? 0.2f;

    protected override void Start()
    {
        var item = Item ?? new ShopItem();
        // Leaves before a purchase is created, so PurchaseItem has nothing to open for a hidden
        // entry.
        if (item.nonPurchasable) { GameObject.SetActive(false); return; }
        var data = GameData.Instance;
        purchase = new ShopPurchase(item);
        info = data?.ReturnItemInformation(item.Code);
        isAvatar = info?.CodeGroup == "Avatar";
        bool farm = info != null && data!.IsFarmItem(info.Category ?? "");
        // The name falls back to the item's code when the game data does not know the item or
        // holds no name for it.
        if (lbl_ItemName != null) lbl_ItemName.Text = (farm ? info!.AltName : info?.Name) ?? item.Code;
        if (lbl_ItemLvl != null) lbl_ItemLvl.Text = farm ? string.Format(Inv, "Lv. {0}", info!.Level) : "";
        spr_BorderBG?.Set("Sh_Item" + item.BorderType);
        if (spr_Item != null) spr_Item.SpriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(item.Code));
        // An avatar the player already owns counts as bought once, on the record and the purchase
        // alike. With a limit of 1, Refresh then hides the buy button.
        if (isAvatar && data?.AquiredAvatars.Contains(item.Code) == true)
        {
            item.PurchaseCount = 1;
            purchase.Count = 1;
        }
        go_Barter?.SetActive(item.cType == CurrencyType.Item);
        if (item.cType == CurrencyType.Item)
        {
            if (lbl_Amount != null) lbl_Amount.Text = "";
            if (lbl_BarterQuantity != null) lbl_BarterQuantity.Text = string.Format(Inv, "x {0}", item.Price);
            if (spr_BarterItem != null) spr_BarterItem.SpriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(item.BarterCode));
        }
        else if (lbl_Amount != null) lbl_Amount.Text = item.Price <= 0 ? "Free" : ShopText.Icons(ShopRules.Price(item.cType, item.Price));
        go_VolPack?.SetActive(false);
        // Comes after the name was set, because VolPack replaces info with the item inside: a
        // package keeps its own name but shows its content's picture, level and quantity.
        if (item.cType == CurrencyType.Cash || (item.cType != CurrencyType.Item && info?.CodeGroup == "Package")) VolPack();
        Refresh();
    }

    void Refresh()
    {
        var item = Item!;
        // A limit of 0 means unlimited: no limit text, and the button stays. With a limit of 5, a
        // count of 4 shows "Limit: 4/5" with the button, and 5 hides the button. Avatars show no
        // limit text, though the limit still counts for the button.
        if (lbl_ItemLimit != null)
            lbl_ItemLimit.Text = item.PurchaseLimit == 0 || isAvatar ? "" : string.Format(Inv, "Limit: {0}/{1}", item.PurchaseCount, item.PurchaseLimit);
        go_BtnBuy?.SetActive(item.PurchaseLimit == 0 || item.PurchaseCount < item.PurchaseLimit);
    }

    public void VolPack()
    {
        var data = GameData.Instance;
        go_VolPack?.SetActive(true);
        if (info?.CodeGroup == "Package")
        {
            // A package that lists no line shows itself, one of it.
            var first = ShopRules.PackageLines(info).FirstOrDefault();
            detail = first != null ? new StringInt(first.Code ?? "", first.Qty) : new StringInt(Item!.Code, 1);
        }
        else detail = new StringInt(Item!.Code, 1);
        var shown = data?.ReturnItemInformation(detail.Key);
        // An item unknown to the game data leaves the package's own info in place, while the
        // purchase line is still added under the listed code.
        info = shown ?? info;
        bool farm = shown != null && data!.IsFarmItem(shown.Category ?? "");
        if (lbl_ItemLvl != null) lbl_ItemLvl.Text = farm ? string.Format(Inv, "Lv. {0}", shown!.Level) : "";
        purchase?.Items.Add(new PlayerInventory(shown, new ItemDetail(detail.Key, detail.Value)));
        if (spr_Item != null) spr_Item.SpriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(detail.Key));
        if (lbl_Qty != null) lbl_Qty.Text = string.Format(Inv, "x{0}", detail.Value);
    }

    /// <summary>
    /// Adds qty to the count on the record, copies the total to the purchase and refreshes label
    /// and button. The quantity is an increase, not a new total.
    /// </summary>
    public void UpdatePurchaseButton(int qty)
    {
        if (Item == null) return;
        Item.PurchaseCount += qty;
        if (purchase != null) purchase.Count = Item.PurchaseCount;
        Refresh();
    }

    public void PurchaseItem()
    {
        // The buy button's visibility is the gate: a hidden or missing button refuses the
        // purchase, so a used-up limit blocks it here too.
        if (go_BtnBuy?.ActiveSelf != true || purchase == null) return;
        Shop?.view?.OpenPurchaseConfirmation(purchase, this, go_VolPack?.ActiveSelf == true ? detail : null);
    }
}

/// <summary>A bundle card with a row of its contents.</summary>
public class ShopBundleInfo : ShopElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public ShopBundle? Bundle;
    public ShopFrame? spr_BundleBorder;
    public Label? lbl_BundleName, lbl_BundlePrice, lbl_BundleLimit;
    public Button? btn_Purchase;
    public Grid? ItemParent;
    public Func<GameObject, ItemInfo>? ItemTemplate;
    public ShopPurchase? purchase;
    public StringInt? detail;
    public bool isVolPack, isGold;

    protected override void Start()
    {
        var b = Bundle ?? new ShopBundle();
        if (b.nonPurchasable) { GameObject.SetActive(false); return; }
        var data = GameData.Instance;
        isGold = b.BorderType == "GOLD";
        spr_BundleBorder?.Set("sh_Bundle" + b.BorderType);
        if (lbl_BundleName != null) lbl_BundleName.Text = data?.ReturnItemInformation(b.ItemCode)?.Name ?? b.ItemCode;
        if (lbl_BundlePrice != null) lbl_BundlePrice.Text = ShopText.Icons(ShopRules.Price(b.cType, b.Price, itemAsPlatinum: true));
        if (isGold)
            foreach (var l in new[] { lbl_BundleName, lbl_BundlePrice, lbl_BundleLimit }) if (l != null) l.Color = Palette.DarkText;
        purchase = new ShopPurchase(b);
        // Adding 0 changes no count but fills the limit text and sets the button's state. It
        // follows the creation of the purchase so that the purchase receives the count as well.
        UpdatePurchaseButton(0);
        ParsePackages();
    }

    public void UpdatePurchaseButton(int qty)
    {
        var b = Bundle!;
        b.PurchaseCount += qty;
        if (purchase != null) purchase.Count = b.PurchaseCount;
        if (lbl_BundleLimit != null) lbl_BundleLimit.Text = b.PurchaseLimit != 0 ? string.Format(Inv, "Limit: {0}/{1}", b.PurchaseCount, b.PurchaseLimit) : "";
        // A used-up limit disables the button here, where the single-entry card hides it.
        if (btn_Purchase != null) btn_Purchase.IsEnabled = b.PurchaseLimit == 0 || b.PurchaseCount < b.PurchaseLimit;
    }

    public void ParsePackages()
    {
        var b = Bundle!;
        var data = GameData.Instance;
        // The lines are kept on the bundle record, so they are worked out just when it has none; a
        // card built later for the same record does not double them.
        if (b.Items.Count == 0)
        {
            var item = data?.ReturnItemInformation(b.ItemCode);
            // An item that lists no package contents, or is unknown, stands for itself with a
            // quantity of 1.
            if (string.IsNullOrEmpty(item?.PackageItems)) b.Items.Add(new PlayerInventory(item, new ItemDetail(b.ItemCode, 1)));
            else b.Items.AddRange(ShopRules.PackageContents(item, data));
        }
        StartCoroutine(DisplayItems());
    }

    public IEnumerator DisplayItems()
    {
        var b = Bundle!;
        // A bundle with a single line is treated as a volume pack. This comes before the check on
        // the grid, so the confirmation gets its detail even on a card that cannot show rows.
        if (b.Items.Count == 1) VolPack();
        if (ItemParent == null || ItemTemplate == null) yield break;
        foreach (var c in ItemParent.Transform.Children.ToArray()) { c.GameObject.SetActive(false); Destroy(c.GameObject); }
        var lines = b.Items.ToList();
        for (int i = 0; i < lines.Count; i++)
        {
            var row = ItemTemplate(ItemParent.GameObject);
            // The index is padded to three digits: the eighth row ends in "_007".
            row.GameObject.Name = string.Format(Inv, "{0}_{1:D3}", b.ItemCode, i);
            row.item = lines[i];
            ItemParent.Reposition();
            yield return new WaitForSeconds(row.Duration / 2);
        }
        // Run after the last row, when the card's content is complete, so the view can place its
        // cards again.
        Shop?.view?.ParentReposition();
    }

    public void VolPack()
    {
        isVolPack = true;
        // Needs at least one line; DisplayItems calls it when there is exactly one.
        var line = Bundle!.Items[0];
        detail = new StringInt(line.Code ?? "", line.Qty);
    }

    public void PurchaseBundle()
    {
        // A disabled button refuses, but a missing one does not, because null is not equal to
        // false. No card is passed to the confirmation, unlike the purchase of a single item.
        if (purchase == null || btn_Purchase?.IsEnabled == false) return;
        Shop?.view?.OpenPurchaseConfirmation(purchase, null, isVolPack ? detail : null);
    }

    public void MoreBundleInfo()
        => GlobalUIManager.Instance?.OpenItemInfo("Package Item/s",
            (Bundle?.Items ?? []).Select(l => new ItemDetail(l.Code ?? "", l.Qty)).ToList());
}

/// <summary>A Platinum Crowns card (two columns).</summary>
public class ShopPlatinumInfo : ShopElement
{
    public ShopItem? Item;
    public Sprite? spr_ItemImage;
    public Label? lbl_ItemName, lbl_ItemPrice;
    public GameItem? gi;
    public ShopPurchase? purchase;

    protected override void Start()
    {
        var item = Item ?? new ShopItem();
        var data = GameData.Instance;
        purchase = new ShopPurchase(item);
        gi = data?.ReturnItemInformation(item.Code);
        if (lbl_ItemName != null) lbl_ItemName.Text = gi?.Name ?? item.Code;
        // Needs both purchase and gi from the lines above: it reads the item's group and adds the
        // package's lines to the purchase.
        ParsePackage();
        if (lbl_ItemPrice != null) lbl_ItemPrice.Text = ShopText.Icons(ShopRules.Price(item.cType, item.Price));
    }

    public void ParsePackage()
    {
        var data = GameData.Instance;
        string code = Item?.Code ?? "";
        // Plain crowns show their own picture and add no lines to the purchase; other entries are
        // opened up as packages below, with the first line giving the picture.
        if (data != null && data.IsConsumableCrowns(gi?.CodeGroup ?? ""))
        {
            if (spr_ItemImage != null) spr_ItemImage.SpriteName = GameIcons.OrUnknown(data.ReturnAtlasName(code));
            return;
        }
        var contents = ShopRules.PackageContents(gi, data);
        purchase?.Items.AddRange(contents);
        // Neither crowns nor a package with known contents: the card shows the entry's own item.
        string shown = contents.Count > 0 ? contents[0].Code ?? "" : code;
        if (spr_ItemImage != null) spr_ItemImage.SpriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(shown));
    }

    public void PurchaseItem()
    {
        if (purchase != null) Shop?.view?.OpenPurchaseConfirmation(purchase, null, null);
    }
}

/// <summary>The featured banner of a tab.</summary>
public class ShopFeaturedInfo : ShopElement
{
    public string TabName = "";
    public Sprite? spr_Banner;
    public Label? lbl_Banner;

    protected override void Start()
    {
        // The first row for the tab's name gives the picture. Without a row the sprite name is
        // null, which OrUnknown receives, and the tab's name is still written on the banner.
        var row = Shop?.model?.FeaturedImage.FirstOrDefault(r => r.Tab == TabName);
        if (spr_Banner != null) spr_Banner.SpriteName = GameIcons.OrUnknown(row?.Sprite);
        if (lbl_Banner != null) lbl_Banner.Text = TabName;
    }
}

/// <summary>A benefit row: an icon and its description.</summary>
public class ShopBenefitInfo : ShopElement
{
    public StringString info = new();
    public Sprite? spr_Icon;
    public Label? lbl_Description;

    protected override void Start()
    {
        // The pair's key is the icon's sprite name and its value the text, so info must be set
        // before Start runs.
        if (spr_Icon != null) spr_Icon.SpriteName = GameIcons.OrUnknown(info.Key);
        if (lbl_Description != null) lbl_Description.Text = info.Value;
    }
}
