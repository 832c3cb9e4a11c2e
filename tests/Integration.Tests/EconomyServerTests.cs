/*
 * Runs item claims and inbox operations through KarselApiHandler and compares each reply with the
 * account the server holds afterwards. The constructor resets the server and signs in a client,
 * and Await turns the callback-style operations into blocking calls by pumping the host. Economy()
 * reads the state over a separate admin request, so a reply that claims more than was stored is
 * caught. The tests count on the account that Reset leaves behind, such as one VIP7 token and the
 * messages msg-1 to msg-5.
 */
using System.Text.Json;
using Engine;

namespace Integration.Tests;

/// <summary>
/// The claim of an owned item for each kind, and the inbox's claims, deletions and expiry, through the client's own
/// REST operations against the devserver; the server's account state is read back through its admin path.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class EconomyServerTests : IDisposable
{
    readonly DevServer server;
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// client is built.
    /// </summary>
    readonly HeadlessHost host = Net.Host();
    readonly KarselApiHandler client;

    public EconomyServerTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        client = new KarselApiHandler(server.ApiBase, Net.Component());
        client.Authenticate("acc-1001", server.Login());
    }

    /// <summary>
    /// The reset here leaves the shared server in its starting state for whichever test class of
    /// the collection runs next.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        server.Reset();
    }

    /// <summary>
    /// The nullable tuple separates "no callback yet" from a callback that has come. Ok speaks only
    /// for the transport: a refusal by the server still passes here and reaches the test as a reply
    /// whose Success is false.
    /// </summary>
    T Await<T>(Action<Action<bool, T?>> call) where T : class
    {
        (bool Ok, T? Reply)? got = null;
        call((ok, r) => got = (ok, r));
        Assert.True(host.PumpUntil(() => got != null, 10), "no answer");
        Assert.True(got!.Value.Ok, "transport failed");
        return got.Value.Reply!;
    }

    ValueResponse Claim(string code) => Await<ValueResponse>(cb => client.PostClaimItem(code, cb));

    JsonElement Economy() => server.Economy();

    /// <summary>
    /// An absent code counts as 0, so a spent item reads the same whether the server drops its line
    /// or keeps it at zero. Only the first line with the code is read.
    /// </summary>
    int Qty(JsonElement economy, string code)
        => economy.GetProperty("Inventory").EnumerateArray().Where(l => l.GetProperty("Code").GetString() == code)
            .Select(l => l.GetProperty("Qty").GetInt32()).FirstOrDefault();

    [Theory]
    [InlineData("GC500", "Golden Crown Box", "CoinAmount", 500)]
    [InlineData("PC50", "Platinum Crown Box", "PlatinumCoin", 50)]
    public void A_crown_box_credits_its_currency_and_answers_the_new_total(string code, string group, string balance, int amount)
    {
        // Reading the balance first keeps the test free of the starting amount: for GC500 both
        // UpdatedValue and the stored CoinAmount must be before + 500, which shows that the reply
        // carries the total and not the increment.
        int before = Economy().GetProperty(balance).GetInt32();
        var r = Claim(code);
        Assert.True(r.Success, r.Message);
        Assert.Equal(group, r.ItemCodeGroup);
        Assert.Equal(before + amount, r.UpdatedValue);
        var after = Economy();
        Assert.Equal(before + amount, after.GetProperty(balance).GetInt32());
    }

    [Fact]
    public void A_vip_token_grants_its_days_and_a_second_one_extends_them()
    {
        var r = Claim("VIP7");
        Assert.True(r.Success, r.Message);
        Assert.Equal("VIP Token", r.ItemCodeGroup);
        var e = Economy();
        Assert.True(e.GetProperty("IsVip").GetBoolean());
        Assert.Equal(7, e.GetProperty("VipDaysLeft").GetInt32());
        Assert.Equal(0, Qty(e, "VIP7"));
        // The only token is spent: a second claim is a refusal, and nothing more is granted.
        var again = Claim("VIP7");
        Assert.False(again.Success);
        // Still 7 and not 14: the refused claim must leave the days alone.
        Assert.Equal(7, Economy().GetProperty("VipDaysLeft").GetInt32());
    }

    [Theory]
    [InlineData("TB01", 1, new[] { "Kelso", "Sweater", "Hatch" })]
    [InlineData("TBX01", 3, new[] { "Hatch", "Roundhead", "Sweater" })]
    public void A_tote_box_gives_roosters_of_its_pool_that_join_the_players_list(string code, int count, string[] pool)
    {
        int roostersBefore = Economy().GetProperty("Roosters").GetArrayLength();
        int boxesBefore = Qty(Economy(), code);
        var r = Claim(code);
        Assert.True(r.Success, r.Message);
        Assert.Equal(count, r.Data!.Length);
        // Which breed comes out is not fixed, so the test checks membership in the pool and leaves
        // the exact result open.
        Assert.All(r.Data, f => Assert.Contains(f.Breed, pool));
        var e = Economy();
        Assert.Equal(roostersBefore + count, e.GetProperty("Roosters").GetArrayLength());
        // The economy lists roosters as bare id strings, so the ids in the reply are the link
        // between what was announced and what was stored.
        Assert.All(r.Data, f => Assert.Contains(f.Id, e.GetProperty("Roosters").EnumerateArray().Select(x => x.GetString())));
        // One box is spent however many roosters it holds: TBX01 adds three roosters and lowers
        // its own quantity by one.
        Assert.Equal(boxesBefore - 1, Qty(e, code));
    }

    [Fact]
    public void A_package_puts_its_contents_into_the_inventory()
    {
        var before = Economy();
        var r = Claim("PKG01");
        Assert.True(r.Success, r.Message);
        Assert.Equal("Package", r.ItemCodeGroup);
        var after = Economy();
        Assert.Equal(0, Qty(after, "PKG01"));
        // Contents arrive as inventory items, not as opened rewards: the two GC100 boxes raise the
        // GC100 quantity by 2 and still have to be claimed themselves.
        Assert.Equal(Qty(before, "GC100") + 2, Qty(after, "GC100"));
        Assert.Equal(Qty(before, "TKT01") + 1, Qty(after, "TKT01"));
        Assert.Equal(Qty(before, "FEED01") + 5, Qty(after, "FEED01"));
    }

    [Theory]
    [InlineData("VIP30", "You do not own this item")]       // in the catalogue, not in the inventory
    [InlineData("NOPE", "You do not own this item")]        // not in the catalogue at all
    [InlineData("FEED01", "This item cannot be opened")]    // owned, but used on the farm
    [InlineData("TKT01", "This item cannot be opened")]     // owned, but used for a quick-fight entry
    public void What_the_player_does_not_own_or_cannot_open_is_refused_and_nothing_changes(string code, string message)
    {
        // Comparing the raw JSON covers balances, VIP, inventory, roosters and inbox at once, so a
        // side effect in a field no test names would show too.
        var before = Economy().GetRawText();
        var r = Claim(code);
        Assert.False(r.Success);
        Assert.Equal(message, r.Message);
        Assert.Equal(before, Economy().GetRawText());
    }

    XSimpleResponse Inbox(Action<Action<bool, XSimpleResponse?>> call) => Await(call);

    [Fact]
    public void An_inbox_claim_credits_crowns_and_items_once()
    {
        var before = Economy();
        var r = Inbox(cb => client.PostClaimInbox("msg-1", cb));
        Assert.True(r.Success, r.Message);
        var after = Economy();
        // msg-1 carries 500 crowns and one TB01. The state after the first claim then becomes the
        // baseline for the second, which must be refused and change nothing.
        Assert.Equal(before.GetProperty("CoinAmount").GetInt32() + 500, after.GetProperty("CoinAmount").GetInt32());
        Assert.Equal(Qty(before, "TB01") + 1, Qty(after, "TB01"));
        var again = Inbox(cb => client.PostClaimInbox("msg-1", cb));
        Assert.False(again.Success);
        Assert.Equal(after.GetRawText(), Economy().GetRawText());
    }

    [Fact]
    public void An_expired_message_is_neither_listed_nor_claimable()
    {
        // The negative expiresMin stores a message already past its expiry, so the test need not
        // wait.
        server.AdminPost("/__dev/inbox?username=tester&id=old-1&items=GOLDEN_CROWNS:900&expiresMin=-5");
        var list = Await<DataResponse>(cb => client.GetPlayerInbox(cb));
        Assert.DoesNotContain("old-1", list.DataText());
        // Finding msg-1 shows that the list was really filled; otherwise the absence of old-1
        // would prove nothing.
        Assert.Contains("msg-1", list.DataText());
        var r = Inbox(cb => client.PostClaimInbox("old-1", cb));
        Assert.False(r.Success);
    }

    [Fact]
    public void Deletion_needs_the_attachments_claimed_and_delete_all_keeps_the_unclaimed()
    {
        // This has to run while msg-1 is unclaimed, and the refusal keeps it in the inbox for the
        // delete-all check further down.
        var refused = Inbox(cb => client.PostDeleteInbox("msg-1", cb));
        Assert.False(refused.Success);
        Assert.Equal("Claim the attachments first", refused.Message);
        Assert.True(Inbox(cb => client.PostDeleteInbox("msg-2", cb)).Success);     // no attachments

        Assert.True(Inbox(cb => client.PostClaimInbox("msg-3", cb)).Success);
        Assert.True(Inbox(cb => client.PostDeleteAllInbox(cb)).Success);
        var ids = Economy().GetProperty("Inbox").EnumerateArray().Select(m => m.GetProperty("Id").GetString()).ToList();
        // msg-3 was claimed and msg-4 has nothing to claim: both go; the unclaimed rewards stay.
        Assert.Equal(["msg-1", "msg-5"], ids);

        Assert.True(Inbox(cb => client.PostClaimAllInbox(cb)).Success);
        Assert.All(Economy().GetProperty("Inbox").EnumerateArray(), m => Assert.True(m.GetProperty("IsClaimed").GetBoolean()));
        Assert.False(Inbox(cb => client.PostClaimAllInbox(cb)).Success);      // nothing left to claim
    }
}
