using VORNClassification;

namespace Game.Tests.Economy;

/// <summary>The shop's catalogue rules: reset moments on the device's calendar, codes, currencies, limits and duplicates.</summary>
public sealed class ShopCatalogueTests
{
    // now, next daily, next weekly, next monthly (all local, "yyyy-MM-dd HH:mm")
    [Theory]
    [InlineData("2026-12-28 10:15", "2026-12-29 00:00", "2027-01-04 00:00", "2027-01-02 00:00")]  // a Monday: the weekly moment is 7 days ahead
    [InlineData("2027-01-03 23:59", "2027-01-04 00:00", "2027-01-04 00:00", "2027-02-02 00:00")]  // a Sunday: Monday is tomorrow
    [InlineData("2027-01-31 08:00", "2027-02-01 00:00", "2027-02-01 00:00", "2027-02-02 00:00")]  // across the month's end
    [InlineData("2026-12-15 12:00", "2026-12-16 00:00", "2026-12-21 00:00", "2027-01-02 00:00")]  // across the year's end
    [InlineData("2028-02-29 00:00", "2028-03-01 00:00", "2028-03-06 00:00", "2028-03-02 00:00")]  // a leap day at midnight
    // The 1st belongs to the period that started on the 2nd of the month before: its reset is tomorrow, not a month away.
    [InlineData("2027-03-01 09:00", "2027-03-02 00:00", "2027-03-08 00:00", "2027-03-02 00:00")]
    [InlineData("2027-03-02 00:00", "2027-03-03 00:00", "2027-03-08 00:00", "2027-04-02 00:00")]  // the moment itself: the next one
    public void Reset_moments_follow_the_local_calendar(string now, string daily, string weekly, string monthly)
    {
        var t = new ModifiedDateTime { Clock = () => At(now) };
        t.Compute();
        Assert.Equal((At(daily), At(weekly), At(monthly)), (t.Daily, t.Weekly, t.Monthly));
        Assert.Equal(At(daily), t.ReturnTime(ShopReset.SHOP_RESET_DAILY));
        Assert.Equal(At(weekly), t.ReturnTime(ShopReset.SHOP_RESET_WEEKLY));
        Assert.Equal(At(monthly), t.ReturnTime(ShopReset.SHOP_RESET_NONE));   // every other type reads the monthly one
    }

    [Fact]
    public void One_passed_moment_moves_per_recalculation_and_the_clock_is_the_one_the_moments_were_set_on()
    {
        var clock = At("2027-01-03 22:00");      // Sunday night: daily and weekly both fall on Monday 00:00
        var t = new ModifiedDateTime { Clock = () => clock };
        t.Compute();
        Assert.Equal(TimeSpan.FromHours(2), t.Remaining(ShopReset.SHOP_RESET_DAILY));
        clock = At("2027-01-04 00:00:30");
        Assert.True(t.Remaining(ShopReset.SHOP_RESET_WEEKLY) <= TimeSpan.Zero);
        t.RecalculateTime();
        Assert.Equal((At("2027-01-05 00:00"), At("2027-01-04 00:00")), (t.Daily, t.Weekly));   // the daily first
        t.RecalculateTime();
        Assert.Equal(At("2027-01-11 00:00"), t.Weekly);
        t.RecalculateTime();                     // nothing daily or weekly has passed: the monthly is worked out again
        Assert.Equal(At("2027-02-02 00:00"), t.Monthly);
    }

    [Theory]
    [InlineData("SH_ONE", ShopLayout.SH_ONE, "", false)]
    [InlineData("SH_BUN GOLD", ShopLayout.SH_BUN, "GOLD", true)]
    [InlineData("SH_PLAT gold", ShopLayout.SH_PLAT, "gold", false)]     // the gold test is case-sensitive
    [InlineData("SH_VIP RED EDGE", ShopLayout.SH_VIP, "RED EDGE", false)] // everything after the first blank
    [InlineData("sh_one", ShopLayout.SH_ONE, "", false)]                // not a member name: shown as single items
    [InlineData("3", ShopLayout.SH_ONE, "", false)]                     // a number is not a member name either
    public void A_layout_code_gives_the_layout_and_the_border(string code, ShopLayout layout, string border, bool gold)
    {
        var sub = new ShopSubCat(new ShopSubcategory { Id = "s", Code = code, ResetType = "SHOP_RESET_WEEKLY" }, null, null);
        Assert.Equal((layout, border, gold), (sub.Layout, sub.BorderType, sub.isGold));
        Assert.Equal(ShopReset.SHOP_RESET_WEEKLY, sub.ResetType);
        Assert.Equal(layout, ShopTabInfo.ParsedLayout(code));
    }

    [Theory]
    [InlineData("CURRENCY_GOLD", null, CurrencyType.GoldenCrowns, 0, false)]
    [InlineData("CURRENCY_ITEM", 3, CurrencyType.Item, 3, false)]
    [InlineData("CURRENCY_CASH", 0, CurrencyType.Cash, 0, true)]        // 0: hidden, and the client's 0 means "no limit"
    [InlineData("", 1, CurrencyType.PlatinumCrowns, 1, false)]
    [InlineData("currency_gold", 1, CurrencyType.PlatinumCrowns, 1, false)]
    public void An_entry_reads_its_currency_and_limit(string currency, int? limit, CurrencyType type, int clientLimit, bool hidden)
    {
        var p = new ShopProduct { Id = "e", Currency = currency, PurchaseLimit = limit, ItemCode = "PKG01", PurchaseCount = 1, Price = 5 };
        var item = new ShopItem(p);
        var bundle = new ShopBundle(p);
        Assert.Equal((type, clientLimit, hidden), (item.cType, item.PurchaseLimit, item.nonPurchasable));
        Assert.Equal((type, clientLimit, hidden), (bundle.cType, bundle.PurchaseLimit, bundle.nonPurchasable));
        var fromBundle = new ShopPurchase(bundle);
        Assert.Same(bundle.Items, fromBundle.Items);      // the card fills the bundle's list; the window reads the same one
        Assert.Equal((1, 1, clientLimit), (fromBundle.Qty, fromBundle.Count, fromBundle.Limit));
    }

    [Fact]
    public void Tabs_go_to_the_shops_their_codes_name_and_duplicate_entries_are_dropped()
    {
        Assert.Equal((true, false), Shops("sh_items"));
        Assert.Equal((false, false), Shops("SH_ITEMS"));
        Assert.Equal((true, true), Shops("sh_br"));
        Assert.Equal((false, true), Shops("br_x"));

        var sub = new ShopSubCat(new ShopSubcategory { Id = "s", Code = "SH_BUN" }, null, null);
        sub.Refill([new() { Id = "a", Price = 1 }, new() { Id = "b" }, new() { Id = "a", Price = 2 }]);
        Assert.Equal(["a", "b"], sub.Bundles.Select(b => b.ID));
        Assert.Equal(1, sub.Bundles[0].Price);
        Assert.Empty(sub.Items);
    }

    [Theory]
    [InlineData(ShopLayout.SH_PLAT, 2, 510)]
    [InlineData(ShopLayout.SH_PLAT, 4, 885)]
    [InlineData(ShopLayout.SH_PLAT, 5, 1260)]
    [InlineData(ShopLayout.SH_BUN, 1, 345)]
    [InlineData(ShopLayout.SH_BUN, 3, 775)]
    [InlineData(ShopLayout.SH_ONE, 5, 540)]
    [InlineData(ShopLayout.SH_ONE, 6, 950)]
    [InlineData(ShopLayout.BR_ONE, 15, 1360)]
    public void A_subcategory_frame_grows_by_rows_of_its_cards(ShopLayout layout, int cards, float height)
        => Assert.Equal(height, ShopSubCatInfo.HeightFor(layout, cards));

    static (bool, bool) Shops(string code)
    {
        var n = new ShopNavigation { Code = code };
        return (n.InMainShop, n.InBarterShop);
    }

    static DateTime At(string text) => DateTime.ParseExact(text, text.Length > 16 ? "yyyy-MM-dd HH:mm:ss" : "yyyy-MM-dd HH:mm",
        System.Globalization.CultureInfo.InvariantCulture);
}
