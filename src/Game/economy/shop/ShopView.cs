/*
 * Builds and drives the shop page from the catalogue held by the shop's model. The tab rows are
 * created first, ShopMenu then picks the tab to open, and SwitchTab clears the content area and
 * fills it with the cards the tab's layout asks for. OpenPurchaseConfirmation stores the chosen
 * entry as the model's PurchaseItem, and the amount methods read and change that entry until a
 * purchase or a close hides the window. currentTabInfo ties the parts together: it decides which
 * button is switched off, when a running item coroutine stops and whether the VIP gate applies.
 * Most UI references are nullable, and a missing one skips its step. ShopText turns the crown
 * marks in price texts into characters that labels draw as coins.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The shop's page, shared by the main shop ("Shop") and the barter shop ("Item Exchange"): the tab rows, the content
/// area rebuilt per tab by its layout, and the purchase window, the currency choice and the avatar preview.
/// </summary>
public class ShopView : ShopElement
{
    /// <summary>
    /// Number and date texts are formatted with this culture, so the separators do not change with
    /// the player's device: 1500 with "n0" gives "1,500".
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Page.
    public GameObject? ShopMainGO, go_VIPBar, btn_BuyVip;
    public ScrollView? TabSV, ContentSV;
    public Table? ShopTabParent, BarterTabParent, TableParent;
    /// <summary>
    /// Takes the loose items that SingleItem adds, while SwitchTab puts its layout cards under
    /// TableParent. CleanContent empties both.
    /// </summary>
    public Grid? GridParent;
    public Label? lbl_PageTitle, lbl_TabTitle, lbl_TabCountdown;
    /// <summary>
    /// Buttons of the main shop in catalogue order, so the first one becomes the default tab.
    /// Barter buttons are not added here; ShopMenu finds them as children of BarterTabParent.
    /// </summary>
    public readonly List<ShopTabInfo> go_NavTab = new();

    // Card templates: each builds one card under the given parent.
    public Func<GameObject, ShopTabInfo>? TabTemplate;
    /// <summary>
    /// A template left null means its cards are skipped, not that the page fails; the callers check
    /// before they build.
    /// </summary>
    public Func<GameObject, ShopFeaturedInfo>? FeaturedTemplate;
    public Func<GameObject, ShopSubCatInfo>? SubCatTemplate;
    public Func<GameObject, ShopVipStatusInfo>? VipTemplate;
    public Func<GameObject, ItemInfo>? BuyItemTemplate;
    public Func<GameObject, ShopBundleInfo>? BundleTemplate;
    public Func<GameObject, ShopItemInfo>? ItemsTemplate;
    public Func<GameObject, ShopPlatinumInfo>? PlatinumTemplate;

    // Currency choice window.
    public GameObject? go_CurrencyPreferenceWindow;
    public Label? lbl_FirstCurrency, lbl_SecondCurrency, lbl_FirstBtn, lbl_SecondBtn;

    // Purchase window.
    public GameObject? go_PurchaseConfirmation;
    public Grid? GridWindowParent;
    public Label? lbl_BuyTitle, lbl_ItemPrice, lbl_PurchaseBtn;
    public Sprite? spr_Currency;
    public Button? btn_Purchase;
    public GameObject? go_NonBarter, go_Barter;
    public Sprite? spr_BarterItem;
    public Label? lbl_BarterItemName, lbl_BarterQty, lbl_BarterLvl, lbl_OwnedQty;
    public GameObject? go_ItemInfo, go_ItemWithQty, go_AddSubtract;
    public Sprite? spr_ItemImage;
    public ShopFrame? spr_ItemBorder;
    public Label? lbl_ItemName, lbl_ItemLvl, lbl_ItemDescrip, lbl_ItemLimit, lbl_ItemOwned, lbl_ItemQty;
    public GameObject? go_AvatarInfo;
    public Label? lbl_AvatarType;
    public GameObject? go_AvatarPreview;
    public Sprite? spr_AvatarPreview;
    public GameObject? go_SpecialItem;
    public Sprite? spr_PlatinumImage;
    public Label? lbl_PlatinumName;

    public GameObject? go_ShopContentLoader;

    // State.
    public ShopTabInfo? currentTabInfo;
    /// <summary>
    /// The card the purchase window was opened from. It can be null, and the card can be destroyed
    /// while the window is open, so OnPurchaseSuccess checks it before use.
    /// </summary>
    public ShopItemInfo? currentShopInfo;
    /// <summary>
    /// Kept from DisplayPreference until the player picks. Closing the window leaves them set; the
    /// next DisplayPreference replaces both.
    /// </summary>
    public Action? act_FirstCurrency, act_SecondCurrency;
    /// <summary>
    /// isPurchaseFree and isBarter are worked out when the purchase window opens, and ComputeQty
    /// relies on them at each change of amount. isResettingLimits guards ResetAllLimits against
    /// re-entry.
    /// </summary>
    public bool isPickingPreference, isPurchaseFree, isResettingLimits, isBarter;

    /// <summary>
    /// Looked up anew on every access and null while there is no shop, which is why callers test it
    /// or copy it into a local first.
    /// </summary>
    static ShopModel? Model => Shop?.model;
    static GameData? Data => GameData.Instance;
    static PlaySFX? Sfx => GameData.Instance?.SFX;

    /// <summary>
    /// Comparing with true makes a missing page object count as closed.
    /// </summary>
    public bool IsOpen => ShopMainGO?.ActiveSelf == true;
    public bool IsPurchaseOpen => go_PurchaseConfirmation?.ActiveSelf == true;

    // ---------------------------------------------------------------- tab rows

    public void MainShopInitialize()
    {
        // The old buttons are forgotten before their objects are destroyed, so neither the list
        // nor currentTabInfo keeps pointing at a dead button after a rebuild.
        go_NavTab.Clear();
        currentTabInfo = null;
        Clear(ShopTabParent?.GameObject);
        foreach (var tab in Model?.AllShopContent ?? [])
        {
            var b = TabButton(ShopTabParent, tab);
            if (b != null) go_NavTab.Add(b);
        }
        ShopTabParent?.Reposition();
        // Must follow the loop, because the shortcuts are looked up in go_NavTab.
        SetupSkippingTabs();
        // Hides a purchase window left open from before the rebuild; it also plays the close
        // sound.
        ClosePurchaseConfirmation();
    }

    /// <summary>
    /// Rebuilds the barter row alone. It leaves currentTabInfo and the shortcuts untouched, since
    /// those shortcuts point into the main row.
    /// </summary>
    public void BarterInitialized()
    {
        Clear(BarterTabParent?.GameObject);
        foreach (var tab in Model?.BarterShopContent ?? []) TabButton(BarterTabParent, tab);
        BarterTabParent?.Reposition();
    }

    /// <summary>
    /// Returns null when the row or the template is missing, and the caller then leaves the button
    /// out of its list.
    /// </summary>
    ShopTabInfo? TabButton(Table? parent, ShopTab tab)
    {
        if (parent == null || TabTemplate == null) return null;
        var b = TabTemplate(parent.GameObject);
        b.GameObject.Name = "Tab_" + tab.Category;
        // The tab is assigned before Show, so the button has its data by the time it is displayed.
        b.Tab = tab;
        b.Show();
        return b;
    }

    /// <summary>
    /// Points the model's shortcuts at live buttons. A category without a button gets null, which
    /// overwrites any button from an earlier build. Run it again whenever go_NavTab is rebuilt.
    /// </summary>
    public void SetupSkippingTabs()
    {
        if (Model is not { } m) return;
        m.Tab_Default.Tab = go_NavTab.FirstOrDefault();
        foreach (var skip in new[] { m.Tab_Farm, m.Tab_VipToken, m.Tab_Platinum })
            skip.Tab = go_NavTab.FirstOrDefault(b => b.Tab?.Category == skip.Category);
    }

    static void Clear(GameObject? parent)
    {
        if (parent == null) return;
        // The loop runs over a copy, because destroying children can change the collection being
        // walked. Each child is switched off first, so it is hidden whenever the destruction takes
        // effect.
        foreach (var child in parent.Transform.Children.ToArray())
        {
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
    }

    // ---------------------------------------------------------------- showing the page

    public void ShopMenu(bool show, bool barter, string? category)
    {
        ShopMainGO?.SetActive(show);
        ShopTabParent?.Reposition();
        BarterTabParent?.Reposition();
        var m = Model;
        ShopTabInfo? open;
        if (barter)
        {
            if (lbl_PageTitle != null) lbl_PageTitle.Text = "Item Exchange";
            // Inactive objects are included because the barter row may still be hidden here; it is
            // switched on further down.
            open = BarterTabParent?.GameObject.GetComponentsInChildren<ShopTabInfo>(includeInactive: true).FirstOrDefault();
        }
        else
        {
            if (lbl_PageTitle != null) lbl_PageTitle.Text = "Shop";
            go_NavTab.FirstOrDefault(b => b.isActive)?.Active(false);
            open = m?.Tab_Default.Tab;
            // A null or unknown category keeps the default tab. A known shortcut replaces it even
            // when its button is null, and the page then opens without content instead of falling
            // back to the default.
            if (m != null && category != null)
            {
                if (category == m.Tab_Farm.Category) open = m.Tab_Farm.Tab;
                else if (category == m.Tab_VipToken.Category) open = m.Tab_VipToken.Tab;
                else if (category == m.Tab_Platinum.Category) open = m.Tab_Platinum.Tab;
            }
        }
        ShopTabParent?.GameObject.SetActive(!barter);
        BarterTabParent?.GameObject.SetActive(barter);
        // IsAlive is checked because a rebuild of the row may have destroyed the remembered
        // button.
        if (currentTabInfo != null && currentTabInfo != open && currentTabInfo.IsAlive()) currentTabInfo.Active(false);
        // Set before the button is activated, so that LoadingSwitchTab or SwitchTab, when called
        // for this button, sees it as current and does not switch it off.
        currentTabInfo = open;
        // With no tab to open (an empty catalogue, a shortcut whose tab is missing) the page shows no content.
        if (open != null && open.IsAlive()) open.Active(true);
        else if (show) { CleanContent(); if (lbl_TabTitle != null) lbl_TabTitle.Text = ""; }
        TabSV?.ResetPosition();
        GlobalUIManager.Instance?.SetupCrownsAnimationValues();
        GlobalUIManager.Instance?.UpdateCrownsLabel();
    }

    /// <summary>
    /// The waiting state of a tab: old content goes, the loader shows and the titles are blanked.
    /// It does not change currentTabInfo; SwitchTab does that and hides the loader again.
    /// </summary>
    public void LoadingSwitchTab(ShopTabInfo info)
    {
        if (currentTabInfo != null && currentTabInfo != info && currentTabInfo.IsAlive()) currentTabInfo.Active(false);
        CleanContent();
        ShopContentLoader(true);
        VIPFeatured(info.Tab?.isVip == true);
        if (lbl_TabTitle != null) lbl_TabTitle.Text = "";
        if (lbl_TabCountdown != null) lbl_TabCountdown.Text = "";
    }

    /// <summary>
    /// Shows a tab whose data is ready. A button without a tab is treated as an empty one, so the
    /// page is cleared and titled but gets no cards.
    /// </summary>
    public void SwitchTab(string tabName, ShopTabInfo info)
    {
        Sfx?.GeneralSFX();
        ShopContentLoader(false);
        var tab = info.Tab ?? new ShopTab();
        VIPFeatured(tab.isVip);
        // Back to a single column on each switch, because the Platinum layout below sets two
        // columns and different padding on the same table.
        if (TableParent != null) { TableParent.Columns = 1; TableParent.Padding = new(0, 2.5f); }
        if (currentTabInfo != null && currentTabInfo != info && currentTabInfo.IsAlive()) currentTabInfo.Active(false);
        // Must be set before SingleItem starts, since that coroutine stops as soon as the current
        // tab is not its own.
        currentTabInfo = info;
        CleanContent();
        if (lbl_TabTitle != null) lbl_TabTitle.Text = tabName;
        if (lbl_TabCountdown != null)
        {
            lbl_TabCountdown.Text = "";
            // Whole days and hours only: 2 days, 5 hours and 40 minutes left reads "2D 5h". A date
            // already past gives negative parts, which are raised to 0. A text that is not a date
            // leaves the countdown blank.
            if (tab.EndDate.Length > 0 && t(tab.EndDate) is { } left)
                lbl_TabCountdown.Text = string.Format(Inv, "[8F8F8F]Ends in:[-] {0}D {1}h", Math.Max(0, left.Days), Math.Max(0, left.Hours));
        }
        var parent = TableParent?.GameObject;
        // The model maps the tab name to a layout. Without a model the plain layout is used, and a
        // layout name not listed here adds no cards.
        switch (Model?.ReturnShopLayout(tabName) ?? "")
        {
            case "":
                if (parent == null) break;
                // The first non-empty kind wins: subcategories, then bundles, then loose items. A
                // tab that has both subcategories and items shows just the subcategories here.
                if (tab.Subs.Count > 0)
                    foreach (var sub in tab.Subs) SubCard(parent, "SubCategory_" + sub.Name, sub);
                else if (tab.Bundles.Count > 0)
                    foreach (var b in tab.Bundles)
                    {
                        if (BundleTemplate == null) break;
                        var card = BundleTemplate(parent);
                        card.GameObject.Name = "Bundle_" + b.ItemCode;
                        card.Bundle = b;
                    }
                else StartCoroutine(SingleItem(tab));
                break;
            case "Featured":
                if (parent == null || FeaturedTemplate == null) break;
                var banner = FeaturedTemplate(parent);
                banner.GameObject.Name = tabName;
                banner.TabName = tabName;
                // Starts at 1, so the first subcategory gets no card from this loop: with three
                // subcategories, cards are made for the second and third.
                for (int i = 1; i < tab.Subs.Count; i++) SubCard(parent, "Featured_" + tab.Subs[i].Name, tab.Subs[i]);
                break;
            case "Vip":
                if (parent == null || VipTemplate == null) break;
                var vip = VipTemplate(parent);
                vip.GameObject.Name = "Vip Status";
                // The card gets its own list, so later additions to or removals from the tab's
                // list do not reach it.
                vip.Vip = tab.Subs.ToList();
                break;
            case "Platinum":
                if (parent == null || PlatinumTemplate == null) break;
                if (TableParent != null) { TableParent.Columns = 2; TableParent.Padding = new(5, 5); }
                foreach (var item in tab.Items)
                {
                    var card = PlatinumTemplate(parent);
                    card.GameObject.Name = "Platinum_" + item.Code;
                    card.Item = item;
                }
                break;
        }
        ParentReposition();
        ContentSV?.ResetPosition();
    }

    void SubCard(GameObject parent, string name, ShopSubCat sub)
    {
        if (SubCatTemplate == null) return;
        var card = SubCatTemplate(parent);
        card.GameObject.Name = name;
        card.Sub = sub;
    }

    /// <summary>The items of a tab shown without subcategory cards, one card after another.</summary>
    IEnumerator SingleItem(ShopTab tab)
    {
        var grid = GridParent;
        if (grid == null || ItemsTemplate == null) yield break;
        // A copy, because the loop pauses between cards and the tab's list could change in the
        // meantime.
        var items = tab.Items.ToList();
        for (int i = 0; i < items.Count; i++)
        {
            // Checked again after every pause: the player may have moved to another tab, or the
            // grid may be gone, and cards must not land in someone else's content.
            if (!grid.IsAlive() || currentTabInfo?.Tab != tab) yield break;
            var card = ItemsTemplate(grid.GameObject);
            card.GameObject.Name = string.Format(Inv, "Item_{0}", i);
            card.Item = items[i];
            ParentReposition();
            // The next card starts after half of this card's Duration, so the cards appear
            // staggered: a Duration of 0.4 gives a 0.2 second gap.
            yield return new WaitForSeconds(card.Duration / 2);
        }
    }

    public void ShopContentLoader(bool show) => go_ShopContentLoader?.SetActive(show);

    /// <summary>
    /// Call after adding cards. The table has to be laid out before the grid is moved, because the
    /// grid's offset is taken from the table's block size.
    /// </summary>
    public void ParentReposition()
    {
        TableParent?.Reposition();
        GridParent?.Reposition();
        // The grid sits under the table's block, so a tab of items alone starts at the top.
        if (GridParent != null && TableParent != null)
        {
            var p = GridParent.Transform.LocalPosition;
            GridParent.Transform.LocalPosition = p with { Y = TableParent.BlockSize.Y };
        }
    }

    public void CleanContent()
    {
        // Comes first, otherwise a running SingleItem would go on adding cards to the grid just
        // emptied. It stops the other coroutines started on this component too.
        StopAllCoroutines();
        Clear(TableParent?.GameObject);
        Clear(GridParent?.GameObject);
        ContentSV?.ResetPosition();
    }

    /// <summary>The time from the server clock to a date text; null when the text is not a date.</summary>
    public static TimeSpan? t(string s)
        => DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var d)
            ? d - ServerSettings.CurrentServerTime : null;

    // ---------------------------------------------------------------- limit refresh of all tabs

    public void ResetAllLimits()
    {
        // A call made from inside the reset, for example by a time recalculation that triggers it
        // again, returns at once instead of recursing.
        if (isResettingLimits) return;
        isResettingLimits = true;
        foreach (var b in go_NavTab.ToArray()) b.ResetContentLimits();
        Data?.Time?.RecalculateTime();
        isResettingLimits = false;
    }

    // ---------------------------------------------------------------- VIP bar

    public void VIPFeatured(bool isVip)
    {
        go_VIPBar?.SetActive(isVip);
        // An account that is not known yet counts as not VIP, so the buy button shows.
        btn_BuyVip?.SetActive(isVip && AccountManager.Current?.isUserVip != true);
        var colour = isVip ? Palette.DarkText : Palette.Text;
        if (lbl_TabTitle != null) lbl_TabTitle.Color = colour;
        if (lbl_TabCountdown != null) lbl_TabCountdown.Color = colour;
    }

    /// <summary>
    /// The VIP bar's button: the VIP token tab. A tab not opened yet is loaded first, so the offers are there to buy.
    /// </summary>
    public void BuyVipToken()
    {
        var skip = Model?.Tab_VipToken;
        // Does nothing when the catalogue has no VIP token tab or its button has been destroyed.
        if (skip?.Tab is not { } button || !button.IsAlive()) return;
        if (button.Tab?.Loaded == true) SwitchTab(skip.Category, button);
        else button.Active(true);
    }

    // ---------------------------------------------------------------- purchase window

    public void OpenPurchaseConfirmation(ShopPurchase p, ShopItemInfo? info, StringInt? pack)
    {
        Sfx?.GeneralSFX();
        currentShopInfo = info;
        var m = Model;
        var data = Data;
        // The gate only disables and relabels the button; the entry can still be viewed. It
        // depends on the open tab, not on the entry itself.
        bool vipGate = currentTabInfo?.Tab?.isVip == true && AccountManager.Current?.isUserVip != true;
        // The price parts follow the entry also behind the VIP gate, so an earlier exchange never leaves its parts shown.
        isBarter = p.Currency == CurrencyType.Item;
        go_NonBarter?.SetActive(!isBarter);
        go_Barter?.SetActive(isBarter);
        if (lbl_OwnedQty != null) lbl_OwnedQty.Text = string.Format(Inv, "OWNED: {0}", data?.ReturnQtyOfItem(p.BarterCode) ?? 0);
        if (btn_Purchase != null) btn_Purchase.IsEnabled = !vipGate;
        if (lbl_PurchaseBtn != null) lbl_PurchaseBtn.Text = vipGate ? "VIP Only" : isBarter ? "Exchange" : "Purchase";
        // The amount buttons, ComputeQty and ShowPurchaseLimit work on this stored entry, so it
        // must be set before ComputeQty is called below.
        if (m != null) m.PurchaseItem = p;
        isPurchaseFree = p.Price == 0;
        // Written to the entry itself, so an amount chosen in an earlier opening does not carry
        // over.
        p.Qty = 1;
        var item = data?.ReturnItemInformation(p.Code);
        // A known item implies that data is present, which is why data is not tested again. Farm
        // items are titled by AltName, others by Name, and an entry with no name falls back to its
        // code.
        bool farm = item != null && data!.IsFarmItem(item.Category ?? "");
        string display = (farm ? item!.AltName : item?.Name) ?? p.Code;
        go_PurchaseConfirmation?.SetActive(true);
        go_PurchaseConfirmation?.GetComponentInChildren<UIAnimation>()?.Play("ShowWindow");
        if (lbl_BuyTitle != null) lbl_BuyTitle.Text = "Buy " + display;
        string layout;
        if (isBarter)
        {
            var barter = data?.ReturnItemInformation(p.BarterCode);
            if (lbl_BuyTitle != null) lbl_BuyTitle.Text = "Exchange for " + (item?.Name ?? p.Code);
            if (spr_BarterItem != null) spr_BarterItem.SpriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(p.BarterCode));
            if (lbl_BarterItemName != null) lbl_BarterItemName.Text = barter?.AltName ?? "";
            if (lbl_BarterLvl != null) lbl_BarterLvl.Text = farm ? string.Format(Inv, "Lv. ({0})    ", barter?.Level ?? 0) : "";
            layout = "Item";
        }
        else layout = m?.ReturnBuyLayout(item?.CodeGroup ?? "") ?? "Item";
        // A pack never uses the grid, as its single content item is shown instead. Otherwise an
        // entry opened from the Platinum tab gets the Special layout, whatever its code group
        // says.
        if (pack != null && layout == "GridStyle") layout = "Item";
        else if (m != null && currentTabInfo?.Tab?.Category is { } cat && cat == m.Tab_Platinum.Category && cat.Length > 0) layout = "Special";

        switch (layout)
        {
            case "Special":
                // Each layout only switches its own parts on. It relies on
                // ClosePurchaseConfirmation having hidden those of the previous layout.
                go_SpecialItem?.SetActive(true);
                if (lbl_PlatinumName != null) lbl_PlatinumName.Text = item?.AltName ?? "";
                if (spr_PlatinumImage != null)
                    spr_PlatinumImage.SpriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(p.Items.Count > 0 ? p.Items[0].Code ?? "" : p.Code));
                break;
            case "GridStyle":
                if (GridWindowParent != null && BuyItemTemplate != null)
                {
                    foreach (var line in p.Items)
                    {
                        var row = BuyItemTemplate(GridWindowParent.GameObject);
                        row.GameObject.Name = "Item_" + line.Code;
                        row.item = line;
                    }
                    GridWindowParent.Reposition();
                }
                break;
            case "Avatar":
                go_ItemInfo?.SetActive(true);
                go_AvatarInfo?.SetActive(true);
                if (spr_ItemImage != null)
                {
                    // An avatar without its crowd picture in the atlases shows its item icon.
                    string crowd = GameIcons.OrUnknown(data?.ReturnCrowdAtlasName(p.Code, true));
                    spr_ItemImage.SpriteName = crowd != GameIcons.Unknown ? crowd : GameIcons.OrUnknown(data?.ReturnAtlasName(p.Code));
                }
                spr_ItemBorder?.Set(p.Currency == CurrencyType.PlatinumCrowns ? "sh_ContGold" : "sh_Cont");
                if (lbl_ItemName != null) lbl_ItemName.Text = item?.Name ?? "";
                if (lbl_ItemLvl != null) lbl_ItemLvl.Text = "";
                if (lbl_ItemDescrip != null) lbl_ItemDescrip.Text = "";
                if (lbl_AvatarType != null)
                {
                    string type = item?.Type ?? "";
                    // "Standard" shows the crowd mark, "Special" shows the crowd and the animated
                    // mark, and any other type leaves the label empty.
                    lbl_AvatarType.Text = (type is "Standard" or "Special" ? ">(.) Crowd Avatar  " : "") + (type == "Special" ? "  >(*) Animated" : "");
                }
                break;
            default:
                go_ItemInfo?.SetActive(true);
                go_ItemWithQty?.SetActive(true);
                // Cash entries and packs hide the plus and minus buttons, so the amount stays at
                // the 1 set above.
                go_AddSubtract?.SetActive(p.Currency != CurrencyType.Cash && pack == null);
                if (spr_ItemImage != null) spr_ItemImage.SpriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(p.Code));
                spr_ItemBorder?.Set(p.Currency == CurrencyType.PlatinumCrowns ? "sh_ContGold" : "sh_Cont");
                if (lbl_ItemName != null) lbl_ItemName.Text = display;
                if (lbl_ItemDescrip != null) lbl_ItemDescrip.Text = item?.Description ?? "";
                if (lbl_ItemLimit != null) lbl_ItemLimit.Text = LimitText(p);
                if (lbl_ItemLvl != null) lbl_ItemLvl.Text = farm ? string.Format(Inv, "Lv. {0}", item!.Level) : "";
                if (lbl_ItemOwned != null) lbl_ItemOwned.Text = string.Format(Inv, "OWNED: {0:n0}", data?.ReturnQtyOfItem(p.Code) ?? 0);
                // Has to run before the pack block, which replaces the amount label with the
                // pack's own quantity.
                ComputeQty();
                if (pack != null)
                {
                    var packItem = data?.ReturnItemInformation(pack.Key);
                    if (spr_ItemImage != null) spr_ItemImage.SpriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(pack.Key));
                    if (lbl_ItemQty != null) lbl_ItemQty.Text = pack.Value.ToString("n0", Inv);
                    if (lbl_ItemLvl != null)
                        lbl_ItemLvl.Text = packItem != null && data!.IsFarmItem(packItem.Category ?? "") ? string.Format(Inv, "Lv. {0}", packItem.Level) : "";
                }
                break;
        }
        // Free and cash prices have no coin, so the price label sits at 0 instead of being moved
        // 20 to make room for the icon.
        bool noIcon = isPurchaseFree || p.Currency == CurrencyType.Cash;
        spr_Currency?.GameObject.SetActive(!noIcon);
        if (spr_Currency != null) spr_Currency.SpriteName = p.Currency == CurrencyType.PlatinumCrowns ? GameIcons.PlatinumCrowns : GameIcons.GoldenCrowns;
        if (lbl_ItemPrice != null)
        {
            lbl_ItemPrice.LocalPosition = new(noIcon ? 0 : 20, -2);
            // Written last, over the text ComputeQty may have set, because only this line adds the
            // peso sign: a cash price of 1500 reads "₱1,500".
            lbl_ItemPrice.Text = isPurchaseFree ? "Free"
                : (p.Currency == CurrencyType.Cash ? "₱" : "") + (p.Price * Math.Max(1, p.Qty)).ToString("n0", Inv);
        }
    }

    /// <summary>
    /// A limit of 0 means unlimited and gives no text. Count 3 with limit 10 reads "Limit: 3/10".
    /// </summary>
    static string LimitText(ShopPurchase p) => p.Limit != 0 ? string.Format(Inv, "Limit: {0}/{1}", p.Count, p.Limit) : "";

    /// <summary>The window still showing <paramref name="p"/> takes its count and limit anew; the amount stays within what is left.</summary>
    public void ShowPurchaseLimit(ShopPurchase p)
    {
        // A refresh for an entry other than the one on display is ignored, so it cannot alter the
        // open window.
        if (!IsPurchaseOpen || Model?.PurchaseItem != p) return;
        if (go_ItemWithQty?.ActiveSelf == true && lbl_ItemLimit != null) lbl_ItemLimit.Text = LimitText(p);
        // With limit 10, count 7 and amount 5, the amount drops to 3. With nothing left the upper
        // bound is held at 1, since Math.Clamp throws when the maximum is below the minimum.
        if (p.Limit != 0) p.Qty = Math.Clamp(p.Qty, 1, Math.Max(1, p.Limit - p.Count));
        ComputeQty();
    }

    /// <summary>
    /// Redraws the amount and the total after a change to Qty. A barter total goes to the barter
    /// label as "x 30" for a price of 10 and an amount of 3; otherwise the price label is updated.
    /// </summary>
    public void ComputeQty()
    {
        if (Model?.PurchaseItem is not { } p) return;
        if (lbl_ItemQty != null) lbl_ItemQty.Text = p.Qty.ToString("n0", Inv);
        if (isBarter) { if (lbl_BarterQty != null) lbl_BarterQty.Text = string.Format(Inv, "x {0:n0}", p.Price * p.Qty); }
        else if (lbl_ItemPrice != null) lbl_ItemPrice.Text = isPurchaseFree ? "Free" : (p.Price * p.Qty).ToString("n0", Inv);
    }

    public void AddQty()
    {
        if (Model?.PurchaseItem is not { } p) return;
        // What may still be bought: limit 5 with count 3 stops at 2. Without a limit the amount
        // stops at 9999.
        int ceiling = p.Limit == 0 ? 9999 : p.Limit - p.Count;
        if (p.Qty >= ceiling) return;
        Sfx?.GeneralSFX();
        p.Qty++;
        ComputeQty();
    }

    public void SubtractQty()
    {
        // The amount never goes below 1 here.
        if (Model?.PurchaseItem is not { } p || p.Qty <= 1) return;
        Sfx?.GeneralSFX();
        p.Qty--;
        ComputeQty();
    }

    public void OnPurchaseSuccess(int qty)
    {
        // The card is updated only while it exists; a tab switch behind the window may have
        // destroyed it.
        if (currentShopInfo != null && currentShopInfo.IsAlive()) currentShopInfo.UpdatePurchaseButton(qty);
        ClosePurchaseConfirmation();
    }

    /// <summary>
    /// Hides the parts that the different layouts switch on and empties the grid rows, so the next
    /// opening starts clean. The model's PurchaseItem is left as it is.
    /// </summary>
    public void ClosePurchaseConfirmation()
    {
        Sfx?.CloseSFX();
        go_PurchaseConfirmation?.SetActive(false);
        go_SpecialItem?.SetActive(false);
        go_ItemInfo?.SetActive(false);
        go_ItemWithQty?.SetActive(false);
        go_AvatarInfo?.SetActive(false);
        Clear(GridWindowParent?.GameObject);
    }

    // ---------------------------------------------------------------- currency choice

    public void DisplayPreference(string firstC, string secondC, string firstBtn, string secondBtn, Action firstAct, Action secondAct)
    {
        Sfx?.GeneralSFX();
        go_CurrencyPreferenceWindow?.SetActive(true);
        if (lbl_FirstCurrency != null) lbl_FirstCurrency.Text = ShopText.Icons(firstC);
        if (lbl_SecondCurrency != null) lbl_SecondCurrency.Text = ShopText.Icons(secondC);
        if (lbl_FirstBtn != null) lbl_FirstBtn.Text = firstBtn;
        if (lbl_SecondBtn != null) lbl_SecondBtn.Text = secondBtn;
        act_FirstCurrency = firstAct;
        act_SecondCurrency = secondAct;
    }

    public void FirstCurrencyPreference() => Pick(act_FirstCurrency);
    public void SecondCurrencyPreference() => Pick(act_SecondCurrency);

    void Pick(Action? act)
    {
        // Without an action nothing happens and the window stays open.
        if (act == null) return;
        isPickingPreference = true;
        // The window closes before the action runs, so an action that opens the choice again is
        // not closed straight afterwards. Closing also clears isPickingPreference, so the flag is
        // already false when the action runs.
        CloseCurrencyPreference();
        Sfx?.GeneralSFX();
        act();
    }

    public void CloseCurrencyPreference()
    {
        Sfx?.CloseSFX();
        go_CurrencyPreferenceWindow?.SetActive(false);
        isPickingPreference = false;
    }

    // ---------------------------------------------------------------- avatar preview

    public void AvatarPreview(string spriteName)
    {
        go_AvatarPreview?.SetActive(true);
        if (spr_AvatarPreview != null) spr_AvatarPreview.SpriteName = GameIcons.OrUnknown(spriteName);
        // The flag on the model mirrors the preview's visibility, and ClosePreview clears it.
        if (Model is { } m) m.isAvatarPreview = true;
    }

    public void ClosePreview()
    {
        Sfx?.CloseSFX();
        go_AvatarPreview?.SetActive(false);
        if (Model is { } m) m.isAvatarPreview = false;
    }

    /// <summary>The back action: closes the first open overlay, the preview first; with none open, the shop.</summary>
    public void CloseShopWindows()
    {
        if (!isPickingPreference) Sfx?.CloseSFX();
        if (go_AvatarPreview?.ActiveSelf == true) ClosePreview();
        else if (go_PurchaseConfirmation?.ActiveSelf == true) ClosePurchaseConfirmation();
        else if (go_CurrencyPreferenceWindow?.ActiveSelf == true) CloseCurrencyPreference();
        else Shop?.controller?.CloseShop();
    }
}

/// <summary>The display form of the shop's price texts: the inline crown marks drawn as the game's coins.</summary>
public static class ShopText
{
    /// <summary>The character labels draw as the platinum coin.</summary>
    public const char PlatinumMark = '\u00A2';

    /// <summary>
    /// Shared by the whole program, so the icons are registered once, at the first call of Icons.
    /// </summary>
    static bool registered;

    /// <summary>">$" becomes the golden coin and ">!" the platinum coin; every other character stays.</summary>
    public static string Icons(string text)
    {
        if (!registered)
        {
            GameIcons.Register();
            InlineIcons.Register(PlatinumMark, GameIcons.PlatinumCrowns);
            registered = true;
        }
        // A null text becomes an empty one. ">$500" turns into the golden crown's mark followed by
        // "500", which the label then draws as a coin and the number.
        return (text ?? "").Replace(">$", GameIcons.CrownMark.ToString()).Replace(">!", PlatinumMark.ToString());
    }
}
