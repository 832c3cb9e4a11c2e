/*
 * Sorts the VIP offers, shows each as a card and turns a tap on one into a purchase request.
 * ShopVipStatusInfo makes a ShopVipInfo through Template and hands it its subcategory afterwards,
 * so a card reads Vip no earlier than its own Start. A one-item offer prepares its ShopPurchase in
 * Start, while an offer with more leaves it unset until the player picks a currency. Both ways
 * meet in OpenPurchaseWindow, which does nothing while purchase is null.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

// The VIP page: one offer card per subcategory of the VIP token tab, each at one price (with its contents) or at two
// (the currency choice), and the benefit rows beside them.

public class ShopVipStatusInfo : ShopElement
{
    public List<ShopSubCat> Vip = new();
    public Grid? Parent;
    public Func<GameObject, ShopVipInfo>? Template;

    protected override void Start()
    {
        // Two-price offers first; offers with as many items keep their order (a stable sort).
        Vip = Vip.OrderByDescending(s => s.Items.Count).ToList();
        DisplayPackages();
    }

    public void DisplayPackages()
    {
        if (Parent == null || Template == null) return;
        for (int i = 0; i < Vip.Count; i++)
        {
            var card = Template(Parent.GameObject);
            card.GameObject.Name = i.ToString(CultureInfo.InvariantCulture);
            card.Vip = Vip[i];
        }
        Parent.Reposition();
    }
}

public class ShopVipInfo : ShopElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public ShopSubCat? Vip;
    public Label? lbl_Title, lbl_Price;
    public Grid? ItemParent;
    public Func<GameObject, ItemInfo>? ItemTemplate;
    public ShopPurchase? purchase;
    public bool twoCurrency;
    public List<PlayerInventory> VipItems = new();
    public List<StringString> currency = new();

    protected override void Start()
    {
        var items = Vip?.Items ?? new();
        // An offer without items shows just its subcategory's name; purchase stays null, and
        // Purchase returns early on the same test.
        if (items.Count == 0) { if (lbl_Title != null) lbl_Title.Text = Vip?.Name ?? ""; return; }
        var data = GameData.Instance;
        twoCurrency = items.Count > 1;
        var first = data?.ReturnItemInformation(items[0].Code);
        if (lbl_Title != null) lbl_Title.Text = first?.Name ?? items[0].Code;
        if (twoCurrency)
        {
            foreach (var it in items.Take(2))
            {
                // Any type other than cash or platinum falls to the gold form, so 1200 gold reads
                // ">$ 1,200".
                string price = it.cType switch
                {
                    CurrencyType.Cash => string.Format(Inv, "₱ {0:n0}", it.Price),
                    CurrencyType.PlatinumCrowns => string.Format(Inv, ">! {0:n0}", it.Price),
                    _ => string.Format(Inv, ">$ {0:n0}", it.Price),
                };
                string button = it.cType switch { CurrencyType.Cash => "Cash", CurrencyType.PlatinumCrowns => "Platinum", _ => "Gold" };
                // The order must follow items: entry 0 is the price of items[0] and entry 1 that
                // of items[1], which is how the purchase callbacks pick the item.
                currency.Add(new StringString(price, button));
            }
            if (lbl_Price != null) lbl_Price.Text = ShopText.Icons(currency[0].Key + " or " + currency[1].Key);
            return;
        }
        if (VipItems.Count == 0 && !string.IsNullOrEmpty(first?.PackageItems))
        {
            VipItems.AddRange(ShopRules.PackageContents(first, data));
            StartCoroutine(DisplayItems());
        }
        // The price shows the coin of the offer's own currency, so a crown price never reads as cash.
        if (lbl_Price != null) lbl_Price.Text = ShopText.Icons(ShopRules.Price(items[0].cType, items[0].Price));
        purchase = new ShopPurchase(items[0]);
        // The purchase takes the whole list, including the token lines that DisplayItems leaves
        // out of the rows.
        purchase.Items.AddRange(VipItems);
    }

    /// <summary>
    /// Adds one row at a time and waits half its Duration before the next, so the entry animations
    /// overlap. The grid is laid out again after each row.
    /// </summary>
    public IEnumerator DisplayItems()
    {
        if (ItemParent == null || ItemTemplate == null) yield break;
        for (int i = 0; i < VipItems.Count; i++)
        {
            var line = VipItems[i];
            if ((line.CodeGroup ?? "").Contains("Token", StringComparison.Ordinal)) continue;
            var row = ItemTemplate(ItemParent.GameObject);
            // The padded index keeps names distinct when a code repeats: code X at index 3 becomes
            // "X_003".
            row.GameObject.Name = string.Format(Inv, "{0}_{1:D3}", line.Code, i);
            row.item = line;
            row.SetGoldenBorder();
            row.GetComponent<ShopFrame>()?.Set("sh_ContGold");
            ItemParent.Reposition();
            yield return new WaitForSeconds(row.Duration / 2);
        }
    }

    public void Purchase()
    {
        var items = Vip?.Items ?? new();
        if (items.Count == 0) return;
        if (!twoCurrency) { OpenPurchaseWindow(); return; }
        // Nothing is bought yet: each callback makes a fresh purchase for the chosen item,
        // replacing that of an earlier choice.
        Shop?.view?.DisplayPreference(currency[0].Key, currency[1].Key, currency[0].Value, currency[1].Value,
            () => { purchase = new ShopPurchase(items[0]); OpenPurchaseWindow(); },
            PurchaseViaNonCash);
    }

    public void PurchaseViaNonCash()
    {
        var items = Vip?.Items ?? new();
        if (items.Count < 2) return;
        purchase = new ShopPurchase(items[1]);
        OpenPurchaseWindow();
    }

    public void OpenPurchaseWindow()
    {
        if (purchase != null) Shop?.view?.OpenPurchaseConfirmation(purchase, null, null);
    }
}
