/*
 * Tests the lookups, sorting, text formatting and clearing of the central GameData object. The
 * constructor builds the game state and fills its image, crown, order and item tables with a small
 * catalogue, which the lookup and sorting tests share. Other tests add inventory, trackers,
 * roosters or atlases on top, while the number and text helpers are static and need none of it.
 * Dispose shuts down the host after each test.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Game.Tests.Frame;

public class GameDataTests : IDisposable
{
    readonly HeadlessHost host;
    readonly GameData data;

    public GameDataTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        data = GlobalUIView.BuildGameState();
        data.ItemImagesCode.Add(new ImageItem { SpriteName = "spr_feed", ItemCodes = { "FEED_1", "FEED_2" } });
        // Codes listed here take their group from the currency, not from AllItems, which has no
        // entry for them.
        data.ConsumableCrowns.Add(new ConsumableCrown { Currency = CurrencyType.GoldenCrowns, Codes = { "GC_500", "GC_1000" } });
        data.ConsumableCrowns.Add(new ConsumableCrown { Currency = CurrencyType.PlatinumCrowns, Codes = { "PC_10" } });
        // The position in this list ranks the groups when item lines are sorted; "Mystery" is left
        // out on purpose to test an unlisted group.
        data.GameItemOrder.AddRange(new[] { "Gold Crown", "Platinum Crown", "Feed" });
        // AltName supplies the sort name within a group, so FEED_2 with 3 must come before FEED_1
        // with 7.
        data.AllItems.Add(new GameItem { Code = "FEED_1", CodeGroup = "Feed", AltName = "7" });
        data.AllItems.Add(new GameItem { Code = "FEED_2", CodeGroup = "Feed", AltName = "3" });
        data.AllItems.Add(new GameItem { Code = "MYST", CodeGroup = "Mystery", AltName = "Gold" });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A name without a known colour word falls back to White, whether or not it is a tote box.
    /// </summary>
    [Theory]
    [InlineData("Tote Box", ToteboxRarity.White)]
    [InlineData("Golden Tote Box", ToteboxRarity.Gold)]
    [InlineData("Grey Tote Box", ToteboxRarity.Grey)]
    [InlineData("Box of Wonders", ToteboxRarity.White)]
    public void Tote_box_rarity(string group, ToteboxRarity rarity) => Assert.Equal(rarity, data.ReturnToteboxRarity(group));

    /// <summary>
    /// Avatar codes are built from their number, other codes are looked up in the image table, and
    /// a code found in neither way gives "Unknown".
    /// </summary>
    [Theory]
    [InlineData("PLAYER_AVATAR_0012", "a_0012")]
    [InlineData("FEED_2", "spr_feed")]
    [InlineData("NOWHERE", "Unknown")]
    public void Atlas_names(string code, string sprite) => Assert.Equal(sprite, data.ReturnAtlasName(code));

    [Fact]
    public void An_avatar_code_never_consults_the_item_table()
    {
        // Inserted at the front, this entry would win any table search, so a result of a_1 proves
        // the avatar rule comes first.
        data.ItemImagesCode.Insert(0, new ImageItem { SpriteName = "wrong", ItemCodes = { "PLAYER_AVATAR_1" } });
        Assert.Equal("a_1", data.ReturnAtlasName("PLAYER_AVATAR_1"));
    }

    [Fact]
    public void Crowd_names_fall_back_to_the_first_sprite()
    {
        var atlas = new Atlas("crowds-test");
        atlas.Add("c_first", 4, 4, _ => { });
        atlas.Add("c_0099", 4, 4, _ => { });
        data.Atl_Crowds = atlas;
        // With the flag false the name becomes a crowd sprite: a_0012 asks for c_0012, which the
        // atlas lacks, so its first sprite is used. With the flag true the avatar name is returned
        // without that check.
        Assert.Equal("c_first", data.ReturnCrowdAtlasName("a_0012", false));
        Assert.Equal("c_0099", data.ReturnCrowdAtlasName("a_0099", false));
        Assert.Equal("c_0099", data.ReturnCrowdAtlasName("PLAYER_AVATAR_0099", false));
        Assert.Equal("a_0012", data.ReturnCrowdAtlasName("PLAYER_AVATAR_0012", true));
        Assert.Equal("a_0012", data.ReturnCrowdAtlasName("a_0012", true));
    }

    [Fact]
    public void Item_lines_sort_crowns_by_quantity_and_unlisted_groups_first()
    {
        var lines = new List<ItemDetail>
        {
            new() { Code = "FEED_1", Qty = 1 },
            new() { Code = "GC_1000", Qty = 1000 },
            new() { Code = "MYST", Qty = 1 },
            new() { Code = "PC_10", Qty = 10 },
            new() { Code = "GC_500", Qty = 500 },
            new() { Code = "FEED_2", Qty = 1 },
        };
        var sorted = data.UpdateItemDetails(lines);
        Assert.NotSame(lines, sorted);
        // MYST leads because its group is unlisted. Gold then precedes Platinum and Feed as in
        // GameItemOrder, and inside a group the sort name decides: 000500 before 001000, 000003
        // before 000007.
        Assert.Equal(new[] { "MYST", "GC_500", "GC_1000", "PC_10", "FEED_2", "FEED_1" }, sorted.Select(l => l.Code));
        Assert.Equal("Gold Crown", sorted[1].CodeGroup);
        // Zero padding lets a text comparison order numbers correctly; unpadded, "1000" would sort
        // before "500".
        Assert.Equal("000500", sorted[1].SortName);
        Assert.Equal("Platinum Crown", sorted[3].CodeGroup);
        Assert.Equal("000003", sorted[4].SortName);
    }

    [Fact]
    public void An_item_line_missing_from_the_catalogue_sorts_first_with_no_group()
    {
        var sorted = data.UpdateItemDetails(new List<ItemDetail>
        {
            new() { Code = "FEED_1", CodeGroup = "Feed" },
            new() { Code = "BRAND_NEW", CodeGroup = "Feed", Qty = 2 },
        });
        Assert.Equal(new[] { "BRAND_NEW", "FEED_1" }, sorted.Select(l => l.Code));
        // The line arrived with the group "Feed", yet the catalogue does not know its code, so the
        // group is blanked and the line sorts as unlisted.
        Assert.Equal("", sorted[0].CodeGroup);
    }

    /// <summary>
    /// Numbers are padded to six digits; longer numbers and text that is not a number pass through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("7", "000007")]
    [InlineData("Gold", "Gold")]
    [InlineData("123456789", "123456789")]
    public void Convert_to_string(string text, string result) => Assert.Equal(result, GameData.ConvertToString(text));

    /// <summary>
    /// The cases lie on one straight line: 1.3 over 49 steps is about 0.0265 a step, so weight 10
    /// gives 1.4 + 9 × 0.0265, rounded to 1.64.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.4")]
    [InlineData(50f, "2.7")]
    [InlineData(10f, "1.64")]
    public void Display_weight(float weight, string text) => Assert.Equal(text, GameData.ComputeWeight(weight));

    /// <summary>
    /// The sign is dropped and two decimals are kept at most. The suffix is chosen before rounding,
    /// so 999,999 becomes 1000K and not 1M. int.MinValue has no positive int counterpart, so its
    /// size must be taken in a wider type.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(0, "0")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(-1500, "1.5K")]
    [InlineData(999_999, "1000K")]
    [InlineData(2_000_000, "2M")]
    [InlineData(1_234_567, "1.23M")]
    [InlineData(1_250_000_000, "1.25B")]
    [InlineData(int.MinValue, "2.15B")]
    public void Truncated_crowns(int amount, string text) => Assert.Equal(text, GameData.TrucateCrowns(amount));

    /// <summary>
    /// Unsupported characters are removed, runs of spaces shrink to one, and a single space at
    /// either end survives. Full-width letters turn into their plain forms, and null gives an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("Hello!!! World", "Hello World")]
    [InlineData("Cock😀Fighter", "CockFighter")]
    [InlineData(" lead   and  trail ", " lead and trail ")]
    [InlineData("[VIP]_name.x@y*z-1", "[VIP]_name.x@y*z-1")]
    [InlineData("ｆｕｌｌ", "full")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Plain_text(string? text, string result) => Assert.Equal(result, GameData.ConvertToPlainText(text));

    [Fact]
    public void Inventory_roosters_trackers_and_settings_lookups()
    {
        data.PlayerInventory.Add(new PlayerInventory { Code = "FEED_1", Qty = 4 });
        Assert.Equal(4, data.ReturnQtyOfItem("FEED_1"));
        Assert.Equal(0, data.ReturnQtyOfItem("FEED_2"));
        Assert.True(data.PlayerHasItem("FEED_1"));
        Assert.True(data.ExisitingGameItem("MYST"));
        Assert.Null(data.ReturnItemInformation("NONE"));
        Assert.Equal("", data.GetTemplateID("e1"));
        data.PlayerTracker.Add(new FightTracker { EventID = "e1", TemplateID = "t9" });
        Assert.Equal("t9", data.GetTemplateID("e1"));

        data.UpdateGameFowl(new GameFowl { Id = "r1", Breed = "Kelso" });
        // The same Id replaces the stored entry in its place, while r2 is appended; r2 has no
        // breed, hence the null below.
        data.UpdateGameFowl(new GameFowl { Id = "r1", Breed = "Hatch" });
        data.UpdateGameFowl(new GameFowl { Id = "r2" });
        Assert.Equal(new[] { "Hatch", null }, data.PlayerRoosters.Select(r => r.Breed));
        // Both paths must lead to one list object, otherwise an update through one would not be
        // seen through the other.
        Assert.Same(data.PlayerRoosters, data.Data_Inventory!.playerData.PlayerRoosters);
    }

    [Fact]
    public void Clearing_keeps_event_cards_and_bet_settings()
    {
        data.EventCard.Add(new EventSelector { EventID = "e" });
        data.EventBetSettings.Add(new EventBetSetting { EventID = "e" });
        data.PlayerInbox.Add(new InboxMessage { InboxID = "m" });
        data.PlayerBloodline = "Kelso";
        data.ClearGameData();
        Assert.Single(data.EventCard);
        // The event card and bet setting survive the clearing, while inbox, catalogue and
        // bloodline are emptied.
        Assert.True(data.BetSettingExist("e"));
        Assert.Empty(data.PlayerInbox);
        Assert.Empty(data.AllItems);
        Assert.Equal("", data.PlayerBloodline);
    }

    [Theory]
    [InlineData("Token expired", true)]
    [InlineData("expired", true)]
    [InlineData("", false)]
    [InlineData("Something else", false)]
    public void Expired_token_messages(string message, bool expired)
    {
        // The reply is searched for inside the stored message, so the fragment "expired" counts as
        // a match. An empty reply is contained in any text and therefore needs its own refusal.
        data.msgToken.Add("Token expired. Please login again");
        Assert.Equal(expired, data.IsTokenExpired(message));
    }
}
