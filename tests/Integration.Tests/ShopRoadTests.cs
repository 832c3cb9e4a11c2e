using System.Text.Json;
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The shop as a player uses it after a real start against the devserver: tabs fetched once, purchases with crowns
/// and exchange items up to their limits, the server's refusals, packages opened through the claim (and kept when the
/// claim fails), the VIP gate and page, and a daily limit that starts again at local midnight.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class ShopRoadTests : IDisposable
{
    readonly DevServer server;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "talonvale-shop-" + Guid.NewGuid().ToString("N")[..10]);
    RealStart? start;

    public ShopRoadTests(DevServer server) => this.server = server;

    public void Dispose()
    {
        start?.Dispose();
        server.ClearFaults();
        server.Reset();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    HeadlessHost Host => start!.Host;
    ShopView View => ShopElement.Shop!.view!;
    ShopController Controller => ShopElement.Shop!.controller!;
    GameData Data => GameData.Instance!;
    AccountManager Account => AccountManager.Current!;
    List<string> Toasts => AndroidToast.Instance!.Shown;
    int Held(string code) => Data.PlayerInventory.FirstOrDefault(s => s.Code == code)?.Qty ?? 0;
    int ServerHeld(string code) => server.Economy().GetProperty("Inventory").EnumerateArray()
        .Where(l => l.GetProperty("Code").GetString() == code).Select(l => l.GetProperty("Qty").GetInt32()).FirstOrDefault();

    void OpenShop(Action? beforeSignIn = null)
    {
        start = new RealStart(server, dataDir: dataDir);
        beforeSignIn?.Invoke();
        start.ToMainMenu().PastCalendars();
        Host.Click(MainMenuScene.Entries["btn_Shop"]);
        start.Expect(() => View.IsOpen && Loaded("Featured"), "the shop never showed its first tab");
    }

    bool Loaded(string tab) => View.currentTabInfo?.Tab is { Category: var c, Loaded: true } && c == tab && View.go_ShopContentLoader!.ActiveSelf == false;

    void Tab(string name)
    {
        Host.Click(View.go_NavTab.First(b => b.Tab!.Category == name));
        start!.Expect(() => Loaded(name), "tab " + name + " never showed");
        Host.RunFor(1.5);    // the cards come in one after another
    }

    T Card<T>(Func<T, bool> which) where T : Component
        => View.ContentSV!.GameObject.GetComponentsInChildren<T>().First(which);

    void Buy(ShopItemInfo card)
    {
        Host.Click(card.go_BtnBuy!.GetComponent<Button>()!);
        Assert.True(View.IsPurchaseOpen);
    }

    void PressPurchase() => Host.Click(View.btn_Purchase!);

    JsonElement PostDirect(string pathAndQuery)
    {
        using var http = new HttpClient();
        var task = http.PostAsync(server.ApiBase + pathAndQuery, null);
        using var r = task.ConfigureAwait(false).GetAwaiter().GetResult();
        return JsonDocument.Parse(r.Content.ReadAsStringAsync().ConfigureAwait(false).GetAwaiter().GetResult()).RootElement.Clone();
    }

    int Count(string url) => server.Requests().Count(r => r.Url.Contains(url, StringComparison.Ordinal));

    [Fact]
    public void Tabs_load_once_and_crowns_buy_up_to_the_limit_that_the_server_enforces()
    {
        server.ClearRequests();
        // The seed account owns the avatar on sale, and an owned avatar is not for sale again.
        OpenShop(() => server.AdminPost("/__dev/item?username=tester&code=PLAYER_AVATAR_0010&qty=0"));
        // Only the first tab was fetched, each of its subcategories once; showing it again asks for nothing.
        Assert.Equal(0, Count("cid=sub-supplies"));
        Assert.Equal([1, 1, 1], new[] { "sub-banner", "sub-daily", "sub-weekly" }.Select(s => Count("cid=" + s)));
        Tab("Golden Crowns");
        Tab("Featured");
        Assert.Equal(1, Count("cid=sub-daily"));
        Assert.Equal(1, Count("cid=sub-supplies"));

        // Two of an entry limited to two a day: the stepper stops at the limit, the balance rolls down by the total.
        var token = Card<ShopItemInfo>(c => c.Item!.Code == "IGN_TOKEN");
        Assert.Equal("Limit: 0/2", token.lbl_ItemLimit!.Text);
        int held = Held("IGN_TOKEN");
        Buy(token);
        // The window's two buttons stand apart: a press meant for one must not land on the other.
        var close = View.go_PurchaseConfirmation!.GetComponentsInChildren<Button>().Single(b => b.Name == "btn_Close").GetComponent<Widget>()!.WorldRect;
        var purchase = View.btn_Purchase!.GetComponent<Widget>()!.WorldRect;
        Assert.True(close.X - purchase.Right >= 16, $"Purchase {purchase} and Close {close} nearly touch");
        View.AddQty(); View.AddQty(); View.AddQty();
        Assert.Equal(2, ShopElement.Shop!.model!.PurchaseItem!.Qty);
        Assert.Equal("2,000", View.lbl_ItemPrice!.Text);
        PressPurchase();
        start!.Expect(() => Toasts.Contains("Purchase Success"), "no purchase");
        Assert.Equal(48_000, Account.GoldenCrowns);
        Assert.Equal(48_000, server.Economy().GetProperty("CoinAmount").GetInt32());
        Assert.Equal(held + 2, Held("IGN_TOKEN"));
        Assert.Equal("Limit: 2/2", token.lbl_ItemLimit.Text);
        Assert.False(token.go_BtnBuy!.ActiveSelf);
        Assert.False(View.IsPurchaseOpen);
        start.Expect(() => MenuManager.Instance!.view!.lbl_GoldenCrowns!.Text == "48,000", "the counter never rolled down");

        // The server counts too: an entry whose limit it has reached since the last fetch is refused with its reason,
        // and nothing is taken or added.
        server.AdminPost("/__dev/shop-count?username=tester&sid=sp-3&count=1");
        Buy(Card<ShopItemInfo>(c => c.Item!.Code == "PLAYER_AVATAR_0010"));
        PressPurchase();
        start.Expect(() => Toasts.Contains("Purchase limit reached"), "the refusal was not shown");
        start.Expect(() => ShopElement.Shop!.model!.PurchaseItem!.Count == 1, "the entry was not read back");
        Assert.Equal(300, Account.PlatinumCrowns);
        Assert.True(View.IsPurchaseOpen);
        // The back action closes one overlay at a time, the avatar preview first.
        Controller.AvatarPreview("");
        Assert.True(ShopElement.Shop!.model!.isAvatarPreview);
        View.CloseShopWindows();
        Assert.Equal((false, true, true), (View.go_AvatarPreview!.ActiveSelf, View.IsPurchaseOpen, View.IsOpen));
        View.CloseShopWindows();
        Assert.Equal((false, true), (View.IsPurchaseOpen, View.IsOpen));

        // Three tickets at 150 with 449 crowns: the client's own check names the 450 and sends nothing.
        Account.GoldenCrowns = 449;
        server.ClearRequests();
        Buy(Card<ShopItemInfo>(c => c.Item!.Code == "TKT01"));
        View.AddQty(); View.AddQty();
        PressPurchase();
        Assert.True(start.Shell.isErrorPopUpOpen);
        Assert.Equal("Insufficient Funds", start.Shell.lbl_ErrorTitle!.Text);
        Assert.Contains("[E40000]1[-] more", start.Shell.lbl_ErrorDescription!.Text);
        Assert.False(start.Shell.isTransparentLoaderActive);
        Assert.Equal(0, Count("/v1/shop/?"));
    }

    [Fact]
    public void Bought_packages_open_through_the_claim_and_one_that_cannot_be_opened_is_kept()
    {
        OpenShop();
        // A bundle of feed, a ticket and crown pouches: one package claim; the feed and the ticket join the stacks.
        int feed = Held("FEED01"), tickets = Held("TKT01");
        Host.RunFor(1.5);
        var starter = Card<ShopBundleInfo>(b => b.Bundle!.ItemCode == "PKG01");
        Assert.Equal(3, starter.Bundle!.Items.Count);
        starter.PurchaseBundle();      // below the fold: pressed as its button would
        Assert.Equal(3, View.GridWindowParent!.Transform.Children.Count);     // the package's lines, row by row
        server.ClearRequests();
        PressPurchase();
        start!.Expect(() => Held("FEED01") == feed + 5 && !Controller.isClaimingPlatBundles, "the package never opened");
        Assert.Equal(tickets + 1, Held("TKT01"));
        Assert.Equal(["/v1/shop/", "/v1/claim-item?itemCode=PKG01"], server.Requests().Where(r => r.Method == "POST")
            .Select(r => r.Url[..r.Url.IndexOf(r.Url.StartsWith("/v1/shop/", StringComparison.Ordinal) ? '?' : '&')]));
        Assert.Equal(0, ServerHeld("PKG01") - 1);     // the seed's one is still there; the bought one was opened
        Assert.False(start.Shell.isTransparentLoaderActive);

        // A claim the server refuses: the paid package stays the player's, in the inventory, to be opened later.
        Tab("Golden Crowns");
        server.Fault("/v1/claim-item", "refusal");
        Host.Click(Card<ShopBundleInfo>(b => b.Bundle!.ItemCode == "PKG_FEED").btn_Purchase!);
        PressPurchase();
        start.Expect(() => Toasts.Contains(ShopController.PackageMissingText), "no claim failure");
        Assert.Equal(1, Held("PKG_FEED"));
        Assert.Equal(1, ServerHeld("PKG_FEED"));
        Assert.False(Controller.isClaimingPlatBundles);
        Assert.False(start.Shell.isTransparentLoaderActive);

        // A crate of three platinum pouches: the package claim, then one claim per pouch, one after another; the
        // popup names the last total.
        Tab("Platinum Crowns");
        server.ClearRequests();
        Host.Click(Card<ShopPlatinumInfo>(p => p.Item!.Code == "PKG_PLAT").GameObject.GetComponentsInChildren<Button>().First());
        Assert.True(View.go_SpecialItem!.ActiveSelf);
        PressPurchase();
        start.Expect(() => start.Shell.isSingleItemOpen, "no crown popup");
        Assert.Equal("Total Platinum Crowns: [50FAFA]450[-].", start.Shell.lbl_ItemPopUpMsg!.Text);
        Assert.Equal(450, Account.PlatinumCrowns);
        Assert.Equal(4, Count("/v1/claim-item"));
        start.Shell.CloseSingleItemPopUp();
        Host.RunFor(0.5);

        // The same crate when every pouch claim fails: no total of 0, no roll, and the pouches wait in the inventory.
        server.Fault("/v1/claim-item", "refusal", count: 3, match: "PC50");
        int pouches = Held("PC50");
        Host.Click(Card<ShopPlatinumInfo>(p => p.Item!.Code == "PKG_PLAT").GameObject.GetComponentsInChildren<Button>().First());
        Assert.True(View.IsPurchaseOpen);
        PressPurchase();
        start.Expect(() => !Controller.isClaimingPlatBundles && Held("PC50") == pouches + 3, "the pouches were lost");
        Assert.False(start.Shell.isSingleItemOpen);
        Assert.True(start.Shell.isErrorPopUpOpen);
        Assert.Equal(450, Account.PlatinumCrowns);
        Assert.Equal(pouches + 3, ServerHeld("PC50"));
        start.Shell.CloseErrorPopUp();

        // An opened package whose contents the client could not list is no crown package: the stacks are read again
        // from the server instead.
        Data.PlayerInventory.RemoveAll(s => s.Code == "FEED01");
        Controller.isClaimingPlatBundles = true;
        Controller.OnPackageClaim(true, new ValueResponse { Success = true, ItemCodeGroup = "Package" }, new ShopPurchase { Code = "PKG_FEED" });
        Assert.False(Controller.isClaimingPlatBundles);
        start.Expect(() => Held("FEED01") == ServerHeld("FEED01") && Held("FEED01") > 0, "the inventory was not read again");
        Assert.False(start.Shell.isSingleItemOpen);
    }

    [Fact]
    public void The_vip_gate_holds_on_both_sides_and_items_exchange_for_items()
    {
        OpenShop();
        Tab("VIP Exclusives");
        Assert.True(View.go_VIPBar!.ActiveSelf);
        Assert.True(View.btn_BuyVip!.ActiveSelf);
        Buy(Card<ShopItemInfo>(c => c.Item!.Code == "TKT01"));
        Assert.Equal("VIP Only", View.lbl_PurchaseBtn!.Text);
        Assert.False(View.btn_Purchase!.IsEnabled);
        View.ClosePurchaseConfirmation();
        // Asked directly, the server refuses the entry to an account that is not VIP.
        var reply = PostDirect($"/v1/shop/?token={server.Login()}&sid=sp-61&qty=1");
        Assert.False(reply.GetProperty("Success").GetBoolean());
        Assert.Equal("VIP Only", reply.GetProperty("Message").GetString());

        // The bar's button leads to the token tab: the two-price offer first, its prices joined in the items' order.
        Host.Click(View.btn_BuyVip.GetComponent<Button>()!);
        start!.Expect(() => Loaded("VIP Status"), "the token tab never showed");
        Host.RunFor(1);
        var offers = View.ContentSV!.GameObject.GetComponentsInChildren<ShopVipInfo>();
        Assert.Equal(["VIP Token (30 days)", "VIP Starter"], offers.Select(o => o.lbl_Title!.Text));
        Assert.Equal(ShopText.Icons(">! 200 or >$ 9,000"), offers[0].lbl_Price!.Text);
        Assert.Equal(["GC500", "TKT01"], offers[1].VipItems.Where(l => !l.CodeGroup!.Contains("Token")).Select(l => l.Code));
        Assert.Equal(2, offers[1].ItemParent!.Transform.Children.Count);   // the token itself gets no row
        Host.Click(offers[0].GameObject.GetComponentsInChildren<Button>().First());
        Assert.True(View.go_CurrencyPreferenceWindow!.ActiveSelf);
        View.SecondCurrencyPreference();
        Assert.Equal(CurrencyType.GoldenCrowns, ShopElement.Shop!.model!.PurchaseItem!.Currency);
        PressPurchase();
        start.Expect(() => Toasts.Contains("Purchase Success"), "the token was not bought");
        Assert.Equal(41_000, Account.GoldenCrowns);
        View.CloseShopWindows();
        Assert.False(View.IsOpen);

        // The barter shop: five shards for a ticket; four owned are not enough and nothing is sent.
        Controller.ShowBarter();
        start.Expect(() => Loaded("Item Exchange"), "the exchange never showed");
        Host.RunFor(1.5);
        int shards = Held("SHARD_0001"), tickets = Held("TKT01");
        var ticket = Card<ShopItemInfo>(c => c.Item!.Code == "TKT01");
        Assert.Equal("x 5", ticket.lbl_BarterQuantity!.Text);
        Buy(ticket);
        Assert.Equal("Exchange for Mega Event Ticket", View.lbl_BuyTitle!.Text);
        Assert.Equal($"OWNED: {shards}", View.lbl_OwnedQty!.Text);
        PressPurchase();
        start.Expect(() => Toasts.Contains("Exchange Success"), "no exchange");
        Assert.Equal((shards - 5, tickets + 1), (Held("SHARD_0001"), Held("TKT01")));
        Data.PlayerInventory.First(s => s.Code == "SHARD_0001").Qty = 4;
        Buy(ticket);
        PressPurchase();
        Assert.Equal("Not enough item quantity to exchange.", start.Shell.lbl_ErrorDescription!.Text);
        Assert.Equal("Item Exchange", start.Shell.lbl_ErrorTitle!.Text);
        start.Shell.CloseErrorPopUp();
        View.ClosePurchaseConfirmation();
        Host.RunFor(0.5);     // the popup's closing

        // Behind the VIP gate a crown entry shows its crown price, not the parts of the exchange opened before it.
        Controller.ShowShop();
        start.Expect(() => Loaded("Featured"), "the main shop never came back");
        Tab("VIP Exclusives");
        Buy(Card<ShopItemInfo>(c => c.Item!.Code == "TBX01"));
        Assert.Equal((true, false), (View.go_NonBarter!.ActiveSelf, View.go_Barter!.ActiveSelf));
        Assert.Equal("1,500", View.lbl_ItemPrice!.Text);
    }

    [Fact]
    public void A_refused_purchase_reads_the_entry_and_the_balance_back_from_the_server()
    {
        OpenShop();
        Host.RunFor(1.5);    // the cards come in one after another
        ShopItemInfo Token() => Card<ShopItemInfo>(c => c.Item!.Code == "IGN_TOKEN");
        Assert.Equal("Limit: 0/2", Token().lbl_ItemLimit!.Text);
        Buy(Token());
        Assert.Equal("Limit: 0/2", View.lbl_ItemLimit!.Text);
        // Meanwhile, in another client, the player bought both of today's and spent crowns.
        server.AdminPost("/__dev/shop-count?username=tester&sid=sp-1&count=2");
        server.AdminPost("/__dev/balance?username=tester&golden=31234");

        PressPurchase();
        start!.Expect(() => Toasts.Contains("Purchase limit reached"), "the refusal was not shown");
        start.Expect(() => View.lbl_ItemLimit!.Text == "Limit: 2/2", "the window kept its old count");
        Assert.Equal("Limit: 2/2", Token().lbl_ItemLimit!.Text);
        Assert.False(Token().go_BtnBuy!.ActiveSelf);
        start.Expect(() => Account.GoldenCrowns == 31_234 && MenuManager.Instance!.view!.lbl_GoldenCrowns!.Text == "31,234",
            "the header kept the old balance");
        Assert.Equal("31,234", start.Shell.lbl_GoldenCrowns!.Text);
        Assert.Equal(1, ShopElement.Shop!.model!.PurchaseItem!.Qty);
    }

    [Fact]
    public void A_daily_limit_starts_again_at_local_midnight_on_both_sides()
    {
        // The device's clock stands at 23:30; the daily subcategory's card checks every minute in its last hour.
        var tonight = DateTime.Now.Date.AddHours(23.5);
        var clock = tonight;
        start = new RealStart(server, dataDir: dataDir).ToMainMenu().PastCalendars();
        Data.Time!.Clock = () => clock;
        Data.Time.Compute();
        Host.Click(MainMenuScene.Entries["btn_Shop"]);
        start.Expect(() => View.IsOpen && Loaded("Featured"), "the shop never showed its first tab");
        Host.RunFor(1.5);
        Buy(Card<ShopItemInfo>(c => c.Item!.Code == "IGN_TOKEN"));
        View.AddQty();
        PressPurchase();
        start.Expect(() => Toasts.Contains("Purchase Success"), "no purchase");
        var daily = Card<ShopSubCatInfo>(s => s.Sub!.ResetType == ShopReset.SHOP_RESET_DAILY);
        Assert.NotNull(daily.resetCheck);

        // Past midnight on the device and on the server: the next check refreshes the card and moves the moment on.
        clock = tonight.AddMinutes(31);
        server.AdminPost($"/__dev/shop-clock?aheadSeconds={(int)(clock - DateTime.Now).TotalSeconds}");
        Host.RunFor(61);
        start.Expect(() => Card<ShopItemInfo>(c => c.Item!.Code == "IGN_TOKEN").lbl_ItemLimit!.Text == "Limit: 0/2", "the limit never started again");
        Assert.Equal(tonight.Date.AddDays(2), Data.Time.Daily);
        Assert.True(Card<ShopItemInfo>(c => c.Item!.Code == "IGN_TOKEN").go_BtnBuy!.ActiveSelf);
    }
}
