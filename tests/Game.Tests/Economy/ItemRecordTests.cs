/*
 * Checks the item records and text helpers directly, without a shell, menu or server. Small
 * hand-made inputs go into stacks, inbox messages, the expiry text, the player file and the
 * picture address check, and the results are compared field by field. The tests share no state,
 * and the expiry test passes in its own current time, so its result does not depend on the clock.
 */
using System.Text.Json;
using VORNClassification;

namespace Game.Tests.Economy;

/// <summary>The item vocabulary: sort keys, stacks, inbox messages, expiry texts, the player file and picture addresses.</summary>
public sealed class ItemRecordTests
{
    /// <summary>
    /// Padding makes text order agree with number order: "000007" sorts before "000030", while a
    /// bare "7" would come after "30".
    /// </summary>
    [Theory]
    [InlineData("7", "Feed", "000007")]           // a whole-number alternative name
    [InlineData("30", "VIP 7", "000030")]         // the alternative name wins over the name's digits
    [InlineData("Feed", "Corn 3", "000003")]      // letters: the digits of the name
    [InlineData("Feed", "Corn 1 and 2", "000012")] // every digit of the name, run together
    [InlineData("Feed", "Corn", "Feed")]          // no digits anywhere: the alternative name itself
    [InlineData("", "Corn", "")]
    public void The_sort_key_is_a_six_digit_number_where_one_is_found(string alt, string name, string expected)
        => Assert.Equal(expected, PlayerInventory.SortKey(alt, name));

    [Fact]
    public void A_stack_whose_catalogue_item_is_missing_carries_only_code_and_quantity()
    {
        // Without a catalogue item the stack is still built from the line, with no name, level 0
        // and both flags off, so it is neither shown nor usable.
        var s = new PlayerInventory(null, new ItemDetail("GONE", 4));
        Assert.Equal(("GONE", 4), (s.Code, s.Qty));
        Assert.Null(s.Name);
        Assert.False(s.isVisible || s.isUsable);
        Assert.Equal(0, s.Level);
        // The alternative name "Feed" is not a number, so the sort key comes from the 2 in "Corn
        // 2".
        var full = new PlayerInventory(new GameItem { Code = "FEED01", Name = "Corn 2", AltName = "Feed", IsVisible = true, Level = 3 },
            new ItemDetail("FEED01", 9));
        Assert.Equal(("000002", true, 3, 9), (full.SortName, full.isVisible, full.Level, full.Qty));
    }

    static InboxResponse Reply(bool claimed, string type, params ItemDetail[] lines)
        => new() { Id = "m1", Type = type, IsClaimed = claimed, Details = lines, Icon = "Gift", Title = "T" };

    /// <summary>
    /// Handed to each message to tell it which codes are crowns; only those lines are dropped when
    /// their quantity is zero or less.
    /// </summary>
    static bool Crown(string code) => code is "GOLDEN_CROWNS" or "PLATINUM_CROWNS";

    [Fact]
    public void A_message_orders_its_lines_by_code_and_drops_empty_crown_lines()
    {
        // The lines come in unsorted. Crown lines of 0 and -3 go, the FEED01 line of 0 stays, and
        // the remaining three are put in code order.
        var m = new InboxMessage(Reply(false, "Reward", new ItemDetail("TB01", 1), new ItemDetail("GOLDEN_CROWNS", 0), new ItemDetail("FEED01", 0),
            new ItemDetail("PLATINUM_CROWNS", -3), new ItemDetail("AV010", 1)), Crown);
        // An empty item line stays: only crown lines of nothing are dropped.
        Assert.Equal(["AV010", "FEED01", "TB01"], m.Items.Select(i => i.Code));
        Assert.Equal((InboxType.Item, InboxSender.Reward, InboxMessageState.Unread, InboxItemState.Unclaimed),
            (m.iType, m.iSender, m.iMsgState, m.iItemState));
    }

    [Fact]
    public void A_message_of_only_empty_crowns_is_a_claimed_message_and_a_claimed_one_arrives_read()
    {
        // Once both crown lines are dropped nothing is left to claim, so the items count as
        // claimed although the reply says otherwise. The message itself is still unread.
        var empty = new InboxMessage(Reply(false, "System", new ItemDetail("GOLDEN_CROWNS", 0), new ItemDetail("PLATINUM_CROWNS", 0)), Crown);
        Assert.Equal((InboxType.Message, InboxItemState.Claimed, InboxMessageState.Unread), (empty.iType, empty.iItemState, empty.iMsgState));
        var claimed = new InboxMessage(Reply(true, "Player", new ItemDetail("TB01", 1)), Crown);
        Assert.Equal((InboxMessageState.Read, InboxItemState.Claimed, InboxSender.Player), (claimed.iMsgState, claimed.iItemState, claimed.iSender));
        // "News" is not a sender the record knows, so it falls back to System.
        Assert.Equal(InboxSender.System, new InboxMessage(Reply(false, "News"), Crown).iSender);
    }

    /// <summary>
    /// Each unit is rounded down: 30 hours are 1 day, 50 hours are 2 days, and 23 hours 59 minutes
    /// stay at 23 hours. A smaller unit is used only when the larger one would be zero.
    /// </summary>
    [Theory]
    [InlineData(30 * 60, "Expires in 1 Day")]
    [InlineData(50 * 60, "Expires in 2 Days")]
    [InlineData(5 * 60, "Expires in 5 Hours")]
    [InlineData(45, "Expires in 45 Mins")]
    [InlineData(23 * 60 + 59, "Expires in 23 Hours")]   // a day less a minute still reads in hours
    public void The_expiry_text_goes_by_days_then_hours_then_minutes(int minutesAhead, string expected)
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        string date = now.AddMinutes(minutesAhead).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, InboxModel.ExpiresIn(date, now));
    }

    [Fact]
    public void The_player_file_is_pretty_json_of_three_named_lists_with_empty_picture_objects()
    {
        var asset = new VORNPlayerData();
        asset.playerData.PlayerInventory.Add(new PlayerInventory(new GameItem { Code = "TB01", Name = "Tote Box" }, new ItemDetail("TB01", 2)));
        asset.playerData.PlayerReadInbox.Add("msg-1");
        string text = asset.DataToJSON();
        Assert.Contains("\n", text);
        var pd = JsonDocument.Parse(text).RootElement.GetProperty("playerData");
        var stack = pd.GetProperty("PlayerInventory")[0];
        // The comparison covers order as well as names, so renaming, adding or moving a written
        // property of the stack fails here.
        Assert.Equal(["Name", "Code", "CodeGroup", "AltName", "SortName", "Description", "Category", "Type", "FarmValue", "FarmValue2",
            "Qty", "isVisible", "isUsable", "Level", "Image", "Thumbnail"], stack.EnumerateObject().Select(p => p.Name));
        Assert.Equal("{}", stack.GetProperty("Image").GetRawText());
        // An empty list is still written, as an array of length zero, and not left out.
        Assert.Equal(0, pd.GetProperty("PlayerRoosters").GetArrayLength());
    }

    [Fact]
    public void Reading_a_player_file_that_lacks_a_list_keeps_that_list_and_a_broken_one_changes_nothing()
    {
        var asset = new VORNPlayerData();
        asset.playerData.PlayerRoosters.Add(new GameFowl { Id = "r-1" });
        asset.playerData.PlayerReadInbox.Add("old");
        // The file names two of the three lists. Those are replaced, not merged, so "old"
        // disappears, while the roosters it does not mention stay as they were.
        Assert.True(asset.ReadFromJson("{\"playerData\":{\"PlayerInventory\":[{\"Code\":\"TB01\",\"Qty\":3}],\"PlayerReadInbox\":[\"m2\"]}}"));
        Assert.Equal("r-1", Assert.Single(asset.playerData.PlayerRoosters).Id);
        Assert.Equal(3, Assert.Single(asset.playerData.PlayerInventory).Qty);
        Assert.Equal("m2", Assert.Single(asset.playerData.PlayerReadInbox));

        // The cases are empty text, text that is not JSON, a root that is an array, and valid JSON
        // with an object where a list belongs. Each returns false rather than throwing.
        foreach (var broken in new[] { "", "not json", "[]", "{\"playerData\":{\"PlayerInventory\":{\"x\":1}}}" })
            Assert.False(asset.ReadFromJson(broken));
        Assert.Equal(3, Assert.Single(asset.playerData.PlayerInventory).Qty);
    }

    [Theory]
    [InlineData("https://cdn.example.com/icon.png", true)]
    [InlineData("http://127.0.0.1:9112/files/a.png", true)]
    [InlineData("ftp://cdn.example.com/icon.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert('http')", false)]
    [InlineData("see http://x", false)]
    [InlineData("http://", false)]
    public void Inbox_pictures_come_only_from_http_or_https_addresses(string address, bool accepted)
        => Assert.Equal(accepted, InboxIcons.Accepted(address));

    /// <summary>
    /// The repeated part alone is as long as the limit, so the prefix takes the address over it
    /// whatever the limit's value.
    /// </summary>
    [Fact]
    public void An_over_long_picture_address_is_refused()
        => Assert.False(InboxIcons.Accepted("https://cdn.example.com/" + new string('a', InboxIcons.MaxAddressLength)));
}
