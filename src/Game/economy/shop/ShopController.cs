using System.Collections;
using System.Globalization;
using Engine;
using Talonvale.Farm;
using VORNClassification;

// The shop's working logic: the catalogue load at sign-in, opening and closing the main and barter shops, and the
// purchase with its local payment, the gain of the bought item and the opening of bought packages.

public class ShopController : ShopElement
{
    public const string PackageFailedText = "Something went wrong with opening your package.";
    public const string PackageMissingText = "This package doesn't seem to exist.";

    public bool isGettingShop;
    public bool isClaimingPlatBundles;
    public bool mainShop = true;

    static ShopModel? Model => Shop?.model;
    static ShopView? View => Shop?.view;
    static GameData? Data => GameData.Instance;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    static IKarselApiHandler? Api => NetManager.LiveApi ?? NetManager.Instance?.ApiHandler;

    // One categories request at a time within a run; one of an earlier run (or one dropped unanswered) never blocks a new one.
    static int pendingRun = -1;
    static bool Pending => Runtime.HasCurrent && pendingRun == Runtime.Current.Generation;

    /// <summary>
    /// Requests the shop tabs; on success fills both tab lists and tells the sign-in, which builds the tab rows.
    /// <paramref name="failed"/> runs on a failure or refusal. A second call while one is outstanding sends nothing.
    /// </summary>
    public static void GetGameShop(IKarselApiHandler api, Action<bool, DataResponse?>? failed = null)
    {
        if (Pending) return;
        pendingRun = Runtime.Current.Generation;
        if (Shop?.controller is { } self) self.isGettingShop = true;
        api.GetGameShop((ok, reply) =>
        {
            pendingRun = -1;
            if (Shop?.controller is { } c) c.isGettingShop = false;
            if (ok && reply is { Success: true } && ReadTabs(reply.DataText()))
            {
                LoginElement.App?.controller?.OnShopFinished();
                return;
            }
            Log.Warning("shop categories not loaded: " + (reply?.Message ?? "no reply"));
            failed?.Invoke(ok, reply);
        });
    }

    /// <summary>The instance form the screens call.</summary>
    public void GetGameShop()
    {
        if (Api is { } api) GetGameShop(api);
    }

    /// <summary>Fills the tab lists from a category reply; false when it cannot be read.</summary>
    static bool ReadTabs(string? text)
    {
        ShopNavigation[]? tabs;
        try { tabs = Helper.FromJsonToArray<ShopNavigation>(text ?? "[]"); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            Log.Warning("shop categories unreadable: " + ex.Message);
            return false;
        }
        if (Model is not { } m) return true;
        m.AllShopContent.Clear();
        m.BarterShopContent.Clear();
        foreach (var n in tabs ?? [])
        {
            if (n.InMainShop) m.AllShopContent.Add(new ShopTab(n));
            if (n.InBarterShop) m.BarterShopContent.Add(new ShopTab(n));
        }
        return true;
    }

    // ---------------------------------------------------------------- opening and closing

    public void ShowShop() => Open(main: true, null);
    public void ShowFarmShop() => Open(main: true, Model?.Tab_Farm.Category);
    public void ShowPlatinumTab() => Open(main: true, Model?.Tab_Platinum.Category);
    public void ShowVipStatusTab() => Open(main: true, Model?.Tab_VipToken.Category);
    public void ShowBarter() => Open(main: false, null);

    public void SwitchShop()
    {
        if (mainShop) ShowBarter(); else ShowShop();
    }

    void Open(bool main, string? category)
    {
        GameData.Instance?.SFX?.GeneralSFX();
        View?.ShopMenu(true, !main, category);
        mainShop = main;
        HeaderIcons.ShopOpen = true;
    }

    public void FromDeepLinking(FeaturedPage page)
    {
        if (PageElement.Page?.model is { } pm) pm.mState = MenuState.Menu;
        if (page == FeaturedPage.InAppShop) ShowShop(); else ShowFarmShop();
    }

    public void CloseShop()
    {
        GameData.Instance?.SFX?.CloseSFX();
        // A page that closes takes its windows along: none is left floating over the menu, still usable.
        if (View is { } v)
        {
            if (v.IsPurchaseOpen) v.ClosePurchaseConfirmation();
            if (v.go_CurrencyPreferenceWindow?.ActiveSelf == true) v.CloseCurrencyPreference();
            if (v.go_AvatarPreview?.ActiveSelf == true) v.ClosePreview();
        }
        if (FarmManager.Instance != null) FarmComponentManager.Instance?.cameraHandler?.SettingsBasedOnCurrentState();
        View?.ShopMenu(false, false, null);
        View?.ShopContentLoader(false);
        HeaderIcons.ShopOpen = false;
        var page = PageElement.Page;
        if (MenuManager.Instance != null && page?.model is { mState: MenuState.Menu } m && page.controller is { } c)
        {
            m.mState = c.prevScreen;
            // A shop opened from a featured link ends that link's jump, so the next link can show.
            MenuManager.Instance.LinkMng?.CloseFeaturedLink();
        }
        Shell?.CloseShopInInventory();
    }

    public void AvatarPreview(string code)
    {
        if (string.IsNullOrEmpty(code)) code = Model?.PurchaseItem?.Code ?? "";
        GameData.Instance?.SFX?.GeneralSFX();
        View?.AvatarPreview(Data?.ReturnCrowdAtlasName(code, false) ?? code);
    }

    // ---------------------------------------------------------------- purchase

    /// <summary>The purchase window's button: checks the client's copy of the balances and sends the purchase.</summary>
    public void Purchase()
    {
        if (Model?.PurchaseItem is not { } p) return;
        int total = p.Price * p.Qty;
        var shell = Shell;
        shell?.PlayTransparentLoader(true);
        if (p.Price != 0 && total == 0) { shell?.PlayTransparentLoader(false); return; }
        var data = Data;
        var account = AccountManager.Current;
        bool affordable = p.Currency switch
        {
            CurrencyType.Item => data != null && data.PlayerHasItem(p.BarterCode) && data.ReturnQtyOfItem(p.BarterCode) >= total,
            CurrencyType.PlatinumCrowns => total == 0 || (account?.PlatinumCrowns ?? 0) >= total,
            CurrencyType.GoldenCrowns => total == 0 || (account?.GoldenCrowns ?? 0) >= total,
            _ => total == 0,
        };
        if (!affordable)
        {
            if (p.Currency == CurrencyType.Item)
                shell?.DisplayErrorPopUp(data?.PlayerHasItem(p.BarterCode) == true
                    ? "Not enough item quantity to exchange." : "Item does not exist in your inventory.", "Item Exchange");
            else shell?.OpenCrownRelated(p.Currency, total);
            shell?.PlayTransparentLoader(false);
            return;
        }
        if (Api is not { } api) { shell?.PlayTransparentLoader(false); return; }
        api.PostPurchase(p.ID, p.Qty, (ok, reply) => OnPurchase(ok, reply, p, total));
    }

    internal void OnPurchase(bool ok, DataResponse? reply, ShopPurchase p, int total)
    {
        var shell = Shell;
        try
        {
            if (!ok || reply == null) { AndroidToast.Instance?.ShowToast("Something went wrong!"); return; }
            if (!reply.Success)
            {
                // The server's reason (a limit reached, a VIP-only entry, a balance it does not see) is shown, so a
                // refused purchase never looks like a button that did nothing.
                AndroidToast.Instance?.ShowToast(string.IsNullOrEmpty(reply.Message) ? "Purchase refused." : reply.Message!);
                ReadBack(p);
                return;
            }
            bool exchange = p.Currency == CurrencyType.Item;
            Pay(p, total);
            var item = Data?.ReturnItemInformation(p.Code);
            var inventory = Shell?.InventoryMng?.controller;
            if (item?.CodeGroup == "Package")
            {
                isClaimingPlatBundles = true;
                // One package is opened now; further units of the same purchase stay in the inventory as packages.
                if (p.Qty > 1) inventory?.AquiredInventoryItem(p.Code, p.Qty - 1, false);
                NonCashPackage(p, exchange);
            }
            else inventory?.AquiredInventoryItem(p.Code, p.Qty, false);
            AndroidToast.Instance?.ShowToast(exchange ? "Exchange Success" : "Purchase Success");
            View?.OnPurchaseSuccess(p.Qty);
            if (!exchange) GameData.Instance?.SFX?.PayCrowns(total);
            Shell?.InventoryMng?.view?.OnPurchasedComplete();
            if (Model is { } m) m.PurchaseItem = null;
        }
        finally
        {
            if (!isClaimingPlatBundles) shell?.PlayTransparentLoader(false);
        }
    }

    /// <summary>
    /// A refusal says the client's copy was behind the server's (a count reached elsewhere, a balance spent in
    /// another client): the entry and the balances are read back, so the card, the purchase window and the header
    /// show the server's figures rather than the ones that led to the refusal.
    /// </summary>
    void ReadBack(ShopPurchase p)
    {
        if (Api is not { } api) return;
        // One after the other: once the entry shows its new count, the balance is the server's too.
        api.GetPlayerInfo((ok, reply) =>
        {
            if (ok && reply is { Success: true } && AccountManager.Current is { } account
                && ServerJson.TryParse<XUser>(reply.DataText(), out var user, out _) && user != null)
            {
                account.GoldenCrowns = user.CoinAmount;
                account.PlatinumCrowns = user.PlatinumCoin;
                MainMenuLoaded.Menu?.view?.UpdateMoney();
                Shell?.UpdateCrownsLabel();
                Shell?.SetupCrownsAnimationValues();
            }
            ReadEntryBack(api, p);
        });
    }

    void ReadEntryBack(IKarselApiHandler api, ShopPurchase p)
    {
        var sub = Model?.AllShopContent.Concat(Model.BarterShopContent).SelectMany(t => t.Subs).FirstOrDefault(s => Holds(s, p.ID));
        if (sub == null) return;
        api.GetShopItems(sub.ID, (ok, reply) =>
        {
            if (!ok || reply is not { Success: true } || ShopTabInfo.ReadProducts(reply) is not { } products) return;
            sub.Refill(products);
            var item = sub.Items.FirstOrDefault(i => i.ID == p.ID);
            var bundle = sub.Bundles.FirstOrDefault(b => b.ID == p.ID);
            if (item == null && bundle == null) return;
            // The cards on show take the server's count where they stand, without being built again.
            if (item != null)
                foreach (var c in Runtime.FindAll<ShopItemInfo>())
                    if (!c.Destroyed && c.Item is { } shown && shown.ID == p.ID) c.UpdatePurchaseButton(item.PurchaseCount - shown.PurchaseCount);
            if (bundle != null)
                foreach (var c in Runtime.FindAll<ShopBundleInfo>())
                    if (!c.Destroyed && c.Bundle is { } shown && shown.ID == p.ID) c.UpdatePurchaseButton(bundle.PurchaseCount - shown.PurchaseCount);
            (p.Count, p.Limit) = item != null ? (item.PurchaseCount, item.PurchaseLimit) : (bundle!.PurchaseCount, bundle.PurchaseLimit);
            View?.ShowPurchaseLimit(p);
        });
    }

    static bool Holds(ShopSubCat sub, string id) => sub.Items.Any(i => i.ID == id) || sub.Bundles.Any(b => b.ID == id);

    static void Pay(ShopPurchase p, int total)
    {
        var account = AccountManager.Current;
        var shell = Shell;
        var menu = MainMenuLoaded.Menu?.view;
        var farm = FarmManager.Instance != null ? FarmComponentManager.Instance?.farmData.SOHandler.player : null;
        switch (p.Currency)
        {
            case CurrencyType.Item:
                shell?.InventoryMng?.controller?.BarterItems(p.BarterCode, total);
                break;
            case CurrencyType.PlatinumCrowns:
                if (farm != null) farm.Platinum -= total;
                if (account != null) account.PlatinumCrowns -= total;
                shell?.UpdatePlatinumCrownsLabel(total, false, menu?.lbl_PlatinumCrowns);
                break;
            case CurrencyType.GoldenCrowns:
                if (farm != null) farm.Crowns -= total;
                if (account != null) account.GoldenCrowns -= total;
                shell?.UpdateGoldenCrownsLabel(total, false, menu?.lbl_GoldenCrowns);
                break;
        }
    }

    /// <summary>Opens a bought package through the claim operation.</summary>
    public void NonCashPackage(ShopPurchase purchase, bool parse)
    {
        var data = Data;
        if (parse)
            purchase.Items.AddRange(ShopRules.PackageContents(data?.ReturnItemInformation(purchase.Code), data));
        if (Api is not { } api)
        {
            KeepUnopened(purchase);
            Done();
            return;
        }
        api.PostClaimItem(purchase.Code, (ok, reply) => OnPackageClaim(ok, reply, purchase));
    }

    internal void OnPackageClaim(bool ok, ValueResponse? reply, ShopPurchase purchase)
    {
        var data = Data;
        var inventory = Shell?.InventoryMng?.controller;
        bool crownRoutine = false;
        try
        {
            if (!ok || reply == null) { AndroidToast.Instance?.ShowToast(PackageFailedText); KeepUnopened(purchase); return; }
            if (!reply.Success) { AndroidToast.Instance?.ShowToast(PackageMissingText); KeepUnopened(purchase); return; }
            var lines = purchase.Items;
            if (lines.Count == 0)
            {
                // Contents the client could not read: the server has put them into the inventory, so it is read again.
                ReloadInventory();
                return;
            }
            if (data != null && lines.All(l => data.IsConsumableCrowns(l.CodeGroup ?? "") || data.IsConsumableCrowns(l.Code ?? "")))
            {
                crownRoutine = true;
                StartCoroutine(CoinsBundle(lines));
                return;
            }
            foreach (var l in lines)
            {
                if (data != null && data.IsConsumableCrowns(l.Code ?? "")) continue;
                inventory?.AquiredInventoryItem(l.Code ?? "", l.Qty, false);
            }
            Shell?.InventoryMng?.view?.OnPurchasedComplete();
        }
        finally
        {
            if (!crownRoutine) Done();
        }
    }

    void Done()
    {
        isClaimingPlatBundles = false;
        Shell?.PlayTransparentLoader(false);
    }

    /// <summary>A paid package that could not be opened stays the player's: it joins the inventory unopened.</summary>
    static void KeepUnopened(ShopPurchase purchase)
    {
        Shell?.InventoryMng?.controller?.AquiredInventoryItem(purchase.Code, 1, false);
        Shell?.InventoryMng?.view?.OnPurchasedComplete();
    }

    /// <summary>Reads the player's inventory from the server again, replacing the local stacks.</summary>
    public void ReloadInventory()
    {
        if (Api is not { } api) return;
        api.GetPlayerInventory((ok, reply) =>
        {
            if (!ok || reply is not { Success: true } || Data is not { } data) return;
            try
            {
                var lines = Helper.FromJsonToArray<ItemDetail>(reply.DataText() ?? "[]") ?? [];
                data.PlayerInventory = lines.Select(i => new PlayerInventory(data.ReturnItemInformation(i.Code ?? ""), i)).ToList();
                data.UpdatingLocalFile();
                Shell?.InventoryMng?.view?.OnPurchasedComplete();
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Warning("inventory reply unreadable: " + ex.Message);
            }
        });
    }

    /// <summary>
    /// Claims the crown items of an opened package one after another. The balances move only by what the server
    /// answered: a claim that failed leaves its item in the inventory to be opened later, and with no claim
    /// answered the balances and the popup stay as they were.
    /// </summary>
    public IEnumerator CoinsBundle(List<PlayerInventory> lines)
    {
        isClaimingPlatBundles = true;
        var data = Data;
        int? golden = null, platinum = null;
        var unopened = new List<PlayerInventory>();
        bool transportError = false;
        foreach (var line in lines)
        {
            bool done = false;
            string code = line.Code ?? "";
            if (Api is not { } api) { unopened.Add(line); continue; }
            api.PostClaimItem(code, (ok, reply) =>
            {
                if (!ok || reply == null)
                {
                    if (!transportError) Shell?.DisplayErrorPopUp(InventoryController.ClaimFailedText, "Error");
                    transportError = true;
                    unopened.Add(line);
                }
                else if (reply.Success)
                {
                    bool isGolden = data != null && (data.IsConsumableCrowns(reply.ItemCodeGroup ?? "")
                        ? data.CrownCurrency(reply.ItemCodeGroup!) : data.CrownCurrency(code)) == CurrencyType.GoldenCrowns;
                    if (isGolden) golden = reply.UpdatedValue; else platinum = reply.UpdatedValue;
                }
                else unopened.Add(line);
                done = true;
            });
            while (!done) yield return null;
        }
        var shell = Shell;
        shell?.PlayTransparentLoader(false);
        foreach (var l in unopened) shell?.InventoryMng?.controller?.AquiredInventoryItem(l.Code ?? "", Math.Max(1, l.Qty), false);
        var account = AccountManager.Current;
        if (account != null && (golden != null || platinum != null))
        {
            var menu = MainMenuLoaded.Menu?.view;
            if (platinum is { } p) shell?.PlatinumCrowns?.CoinsValue(p - account.PlatinumCrowns, menu?.lbl_PlatinumCrowns);
            if (golden is { } g) shell?.GoldenCrowns?.CoinsValue(g - account.GoldenCrowns, menu?.lbl_GoldenCrowns);
            string message = platinum is { } pt
                ? string.Format(CultureInfo.InvariantCulture, "Total Platinum Crowns: [50FAFA]{0:n0}[-].", pt)
                : string.Format(CultureInfo.InvariantCulture, "Total Golden Crowns: [FFDE00]{0:n0}[-].", golden!.Value);
            shell?.DisplaySingleItemPopUp("Success", lines[0].Code ?? "", message);
            account.UpdateCrowns(golden ?? 0, platinum ?? 0);
            menu?.UpdateMoney();
        }
        else if (!transportError && unopened.Count > 0)
            shell?.DisplayErrorPopUp(InventoryController.ClaimFailedText, "Error");
        isClaimingPlatBundles = false;
    }
}
