using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using VORNClassification;

// The shop's catalogue: the wire records of the category and subcategory replies, the records the client builds from
// them, the model that holds the loaded tabs, and the local moments at which purchase limits start again.

/// <summary>One shop tab of the category reply.</summary>
public class ShopNavigation
{
    public string? Name { get; set; }
    public string? Code { get; set; }
    public bool IsVip { get; set; }
    public List<ShopSubcategory>? SubCategory { get; set; }

    /// <summary>The tab belongs to the main shop (the code holds "sh", case-sensitive).</summary>
    public bool InMainShop => (Code ?? "").Contains("sh", StringComparison.Ordinal);
    /// <summary>The tab belongs to the barter shop (the code holds "br", case-sensitive).</summary>
    public bool InBarterShop => (Code ?? "").Contains("br", StringComparison.Ordinal);
}

/// <summary>One subcategory of a tab.</summary>
public class ShopSubcategory
{
    public string? Id { get; set; }
    public string? ResetType { get; set; }
    public string? Name { get; set; }
    public string? Code { get; set; }
    public string? StartDate { get; set; }
    public string? EndDate { get; set; }
}

/// <summary>One entry for sale of the subcategory reply.</summary>
public class ShopProduct
{
    public string? ProductId { get; set; }
    public string? Id { get; set; }
    public string? Currency { get; set; }
    public string? Code { get; set; }
    public int? PurchaseLimit { get; set; }
    public int PurchaseCount { get; set; }
    public int Price { get; set; }
    public string? ItemCode { get; set; }
    public int Discount { get; set; }
    public string? TradeItemCode { get; set; }
}

/// <summary>A code and a quantity (a pack line).</summary>
public class StringInt
{
    public StringInt() { }
    public StringInt(string key, int value) { Key = key; Value = value; }
    public string Key { get; set; } = "";
    public int Value { get; set; }
}

/// <summary>Two texts: an icon and a description, or a price and its button text.</summary>
public class StringString
{
    public StringString() { }
    public StringString(string key, string value) { Key = key; Value = value; }
    public string Key { get; set; } = "";
    public string Value { get; set; } = "";
}

/// <summary>A banner picture for a tab name.</summary>
public class StringSprite
{
    public string Tab { get; set; } = "";
    public string Sprite { get; set; } = "";
}

public static class ShopRules
{
    public static CurrencyType Currency(string? wire) => wire switch
    {
        "CURRENCY_GOLD" => CurrencyType.GoldenCrowns,
        "CURRENCY_CASH" => CurrencyType.Cash,
        "CURRENCY_ITEM" => CurrencyType.Item,
        _ => CurrencyType.PlatinumCrowns,
    };

    /// <summary>
    /// The layout named before the first blank of a layout code, and the border type after it. A name that is not a
    /// layout reads as the single-item layout, so the subcategory still shows its entries as cards.
    /// </summary>
    public static (ShopLayout Layout, string Border) ParseLayoutCode(string? code)
    {
        code ??= "";
        int blank = code.IndexOf(' ');
        string name = blank < 0 ? code : code[..blank];
        string border = blank < 0 ? "" : code[(blank + 1)..];
        var layout = Enum.GetNames<ShopLayout>().Contains(name) ? Enum.Parse<ShopLayout>(name) : ShopLayout.SH_ONE;
        return (layout, border);
    }

    /// <summary>A reset type by its member name; an unknown text never resets.</summary>
    public static ShopReset Reset(string? wire)
        => Enum.GetNames<ShopReset>().Contains(wire ?? "") ? Enum.Parse<ShopReset>(wire!) : ShopReset.SHOP_RESET_NONE;

    /// <summary>The first entry of each key, in order; later ones with the same key are dropped.</summary>
    public static List<T> FirstOfEach<T>(IEnumerable<T> list, Func<T, string?> key)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return list.Where(x => seen.Add(key(x) ?? "")).ToList();
    }

    /// <summary>
    /// The lines of a package text (backslashes removed, a JSON array of item lines) whose codes the catalogue
    /// knows; an unreadable text gives no lines.
    /// </summary>
    public static List<PlayerInventory> PackageContents(GameItem? item, GameData? data)
    {
        var lines = PackageLines(item);
        if (data == null) return new();
        return lines.Where(l => data.ExisitingGameItem(l.Code ?? ""))
            .Select(l => new PlayerInventory(data.ReturnItemInformation(l.Code!), l)).ToList();
    }

    /// <summary>Every line of a package text, known or not.</summary>
    public static List<ItemDetail> PackageLines(GameItem? item)
    {
        string text = (item?.PackageItems ?? "").Replace("\\", "");
        if (text.Length == 0) return new();
        if (!ServerJson.TryParse<List<ItemDetail?>>(text, out var lines, out var error) || lines == null)
        {
            Log.Warning($"package {item?.Code} lists unreadable contents: {error}");
            return new();
        }
        return lines.OfType<ItemDetail>().ToList();
    }

    /// <summary>A price after its currency's inline icon: "₱" cash, ">!" platinum, ">$" golden (and, for bundles, items read as platinum).</summary>
    public static string Price(CurrencyType c, int price, bool itemAsPlatinum = false)
    {
        string prefix = c switch
        {
            CurrencyType.Cash => "₱",
            CurrencyType.PlatinumCrowns => ">!",
            CurrencyType.Item when itemAsPlatinum => ">!",
            _ => ">$",
        };
        return prefix + " " + price.ToString("n0", CultureInfo.InvariantCulture);
    }
}

/// <summary>A shop tab as the client keeps it.</summary>
public class ShopTab
{
    public ShopTab() { }

    public ShopTab(ShopNavigation n)
    {
        Category = n.Name ?? "";
        ShopIcon = n.Code ?? "";
        isVip = n.IsVip;
        tempSubList = (n.SubCategory ?? []).Where(s => s != null).ToList();
        SubCount = tempSubList.Count;
    }

    public string Category = "";
    public string ShopIcon = "";
    public bool isVip;
    public string EndDate = "";
    /// <summary>The number of subcategories the tab was sent with.</summary>
    public int SubCount;
    public List<ShopSubcategory> tempSubList = new();
    public List<ShopBundle> Bundles = new();
    public List<ShopItem> Items = new();
    public List<ShopSubCat> Subs = new();

    public bool Loaded => tempSubList.Count == 0;
}

/// <summary>A loaded subcategory.</summary>
public class ShopSubCat
{
    public ShopSubCat() { }

    public ShopSubCat(ShopSubcategory s, List<ShopItem>? items, List<ShopBundle>? bundles)
    {
        ID = s.Id ?? ""; Name = s.Name ?? ""; StartDate = s.StartDate ?? ""; EndDate = s.EndDate ?? "";
        (Layout, BorderType) = ShopRules.ParseLayoutCode(s.Code);
        isGold = BorderType == "GOLD";
        ResetType = ShopRules.Reset(s.ResetType);
        if (items != null) Items = items;
        else if (bundles != null) Bundles = bundles;
    }

    public string ID = "", Name = "", StartDate = "", EndDate = "";
    public ShopLayout Layout;
    public string BorderType = "";
    public bool isGold;
    public ShopReset ResetType;
    public List<ShopBundle> Bundles = new();
    public List<ShopItem> Items = new();

    /// <summary>Replaces the entries with a fresh reply's, by layout, first of each id.</summary>
    public void Refill(IEnumerable<ShopProduct> products)
    {
        Bundles = new();
        Items = new();
        if (Layout == ShopLayout.SH_BUN) Bundles = ShopRules.FirstOfEach(products.Select(p => new ShopBundle(p)), b => b.ID);
        else Items = ShopRules.FirstOfEach(products.Select(p => new ShopItem(p)), i => i.ID);
    }
}

/// <summary>An entry shown as a bundle card.</summary>
public class ShopBundle
{
    public ShopBundle() { }

    public ShopBundle(ShopProduct p)
    {
        ID = p.Id ?? ""; PID = p.ProductId ?? ""; ItemCode = p.ItemCode ?? ""; BorderType = p.Code ?? "";
        cType = ShopRules.Currency(p.Currency);
        PurchaseLimit = p.PurchaseLimit ?? 0;
        nonPurchasable = p.PurchaseLimit == 0;
        PurchaseCount = p.PurchaseCount; Price = p.Price; Discount = p.Discount;
    }

    public string ID = "", PID = "", ItemCode = "", BorderType = "";
    public CurrencyType cType;
    public int PurchaseLimit, PurchaseCount, Price, Discount;
    public List<PlayerInventory> Items = new();
    public bool nonPurchasable;
}

/// <summary>An entry shown as a single card.</summary>
public class ShopItem
{
    public ShopItem() { }

    public ShopItem(ShopProduct p)
    {
        ID = p.Id ?? ""; PID = p.ProductId ?? ""; Code = p.ItemCode ?? ""; BarterCode = p.TradeItemCode ?? ""; BorderType = p.Code ?? "";
        cType = ShopRules.Currency(p.Currency);
        PurchaseLimit = p.PurchaseLimit ?? 0;
        nonPurchasable = p.PurchaseLimit == 0;
        PurchaseCount = p.PurchaseCount; Price = p.Price; Discount = p.Discount;
    }

    public string ID = "", PID = "", Code = "", BarterCode = "", BorderType = "";
    public CurrencyType cType;
    public int Price, PurchaseLimit, PurchaseCount, Discount;
    public bool nonPurchasable;
}

/// <summary>The entry in the purchase window.</summary>
public class ShopPurchase
{
    public ShopPurchase() { }

    public ShopPurchase(ShopBundle b)
    {
        ID = b.ID; PID = b.PID; Code = b.ItemCode; Currency = b.cType; Price = b.Price; Qty = 1;
        Count = b.PurchaseCount; Limit = b.PurchaseLimit;
        Items = b.Items;    // the bundle's own list: its card fills it
    }

    public ShopPurchase(ShopItem i)
    {
        ID = i.ID; PID = i.PID; Code = i.Code; BarterCode = i.BarterCode; Currency = i.cType; Price = i.Price;
        Count = i.PurchaseCount; Limit = i.PurchaseLimit;
    }

    public string ID = "", PID = "", Code = "", BarterCode = "";
    public CurrencyType Currency;
    public int Price, Qty, Count, Limit;
    public List<PlayerInventory> Items = new();
}

/// <summary>A shortcut to one main-shop tab by its name.</summary>
public class ShopTabSkip
{
    public ShopTabSkip() { }
    public ShopTabSkip(string category) { Category = category; }
    public string Category = "";
    public ShopTabInfo? Tab;
}

/// <summary>The shop's element: every class of the module reaches the shop root through it.</summary>
public class ShopElement : Component
{
    public static ShopManager? Shop => ScreenModule.Find<ShopManager>();
}

public class ShopManager : ShopElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public ShopModel? model;
    public ShopView? view;
    public ShopController? controller;
}

/// <summary>The loaded catalogue and the tables a scene would hold.</summary>
public class ShopModel : ShopElement
{
    public List<ShopTab> AllShopContent = new();
    public List<ShopTab> BarterShopContent = new();
    public List<ImageItem> ShopLayout = new();
    public List<ImageItem> BuyLayout = new();
    public List<StringSprite> FeaturedImage = new();
    /// <summary>Pictures of tab codes that are not sprite names themselves.</summary>
    public List<ImageItem> TabIcons = new();
    public ShopPurchase? PurchaseItem;
    public ShopTabSkip Tab_Default = new(), Tab_Farm = new(), Tab_VipToken = new(), Tab_Platinum = new();
    public bool isAvatarPreview;

    public void ClearAllData()
    {
        AllShopContent.Clear();
        BarterShopContent.Clear();
        PurchaseItem = null;
        isAvatarPreview = false;
    }

    public string ReturnShopLayout(string name) => ShopLayout.FirstOrDefault(r => r.ItemCodes.Contains(name))?.SpriteName ?? "";
    public string ReturnBuyLayout(string category) => BuyLayout.FirstOrDefault(r => r.ItemCodes.Contains(category))?.SpriteName ?? "Item";
}

/// <summary>
/// The next local moments at which daily, weekly and monthly purchase limits start again: the next midnight, the
/// next Monday 00:00, and 00:00 of the 2nd day of the next month. They are read on the device's own clock, the same
/// clock the limit checks compare them with.
/// </summary>
public class ModifiedDateTime : Component
{
    /// <summary>The device's local clock; tests put a manual clock here.</summary>
    public Func<DateTime> Clock = () => ServerSettings.LocalClock();

    public DateTime Daily, Weekly, Monthly;
    bool computed;

    protected override void Start() => Compute();

    public void Compute()
    {
        var now = Clock();
        Daily = NextDaily(now); Weekly = NextWeekly(now); Monthly = NextMonthly(now);
        computed = true;
    }

    public static DateTime NextDaily(DateTime now) => now.Date.AddDays(1);

    public static DateTime NextWeekly(DateTime now)
    {
        int ahead = ((int)DayOfWeek.Monday - (int)now.DayOfWeek + 7) % 7;
        return now.Date.AddDays(ahead == 0 ? 7 : ahead);
    }

    /// <summary>
    /// The next 2nd of a month at 00:00. On the 1st that is tomorrow: the month's period starts on the 2nd, so a
    /// moment a month away would leave a whole period without its reset.
    /// </summary>
    public static DateTime NextMonthly(DateTime now)
    {
        var first = new DateTime(now.Year, now.Month, 1);
        return now.Day < 2 ? first.AddDays(1) : first.AddMonths(1).AddDays(1);
    }

    public DateTime ReturnTime(ShopReset reset)
    {
        if (!computed) Compute();
        return reset switch
        {
            ShopReset.SHOP_RESET_WEEKLY => Weekly,
            ShopReset.SHOP_RESET_DAILY => Daily,
            _ => Monthly,
        };
    }

    /// <summary>Moves one passed moment on: the daily first, then the weekly, else the monthly.</summary>
    public void RecalculateTime()
    {
        if (!computed) Compute();
        var now = Clock();
        if (now >= Daily) { Daily = NextDaily(now); return; }
        if (now >= Weekly) { Weekly = NextWeekly(now); return; }
        Monthly = NextMonthly(now);
    }

    /// <summary>The time left until a reset type's moment, on the same clock as the moment.</summary>
    public TimeSpan Remaining(ShopReset reset) => ReturnTime(reset) - Clock();
}
