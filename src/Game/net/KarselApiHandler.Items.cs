/*
 * Covers the requests for items, roosters, the shop, the inbox, reward calendars and leaderboards.
 * Each method turns its arguments into query pairs and passes them to GetTyped or PostRecord,
 * which return without a callback when Validate fails and otherwise place the request and deliver
 * a typed reply. The derby reward claim goes through GetText and parses the reply itself. Lane
 * keys are built from the path without the query, so calls to one endpoint with different ids
 * share a lane. Nothing is cached here: after a claim or purchase the caller has to ask again for
 * lists it shows.
 */
using Engine;

// Item catalogue, inventory, item claims, rooster lists, shop, inbox, reward calendars, leaderboards.
public partial class KarselApiHandler
{
    public void GetAllItems(Action<bool, DataResponse?>? callback) => GetTyped("/v1/all-items", Token(), callback);

    public void GetPlayerInventory(Action<bool, DataResponse?>? callback) => GetTyped("/v1/inventory", Token(), callback);

    /// <summary>
    /// Sends the item code alone; a rename goes to the same endpoint through PostChangeIGN.
    /// </summary>
    public void PostClaimItem(string itemCode, Action<bool, ValueResponse?>? callback)
        => PostRecord("/v1/claim-item", Q().Add("itemCode", itemCode).Add("token", _accessToken), callback);

    public void GetPlayerRoosters(Action<bool, DataResponse?>? callback) => GetTyped("/v1/player-roosters", Token(), callback);

    /// <summary>
    /// Token() makes a new query on each call, so adding a pair here cannot leak into another
    /// request.
    /// </summary>
    public void GetGameFowlDetail(string roosterId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/rooster-detail", Token().Add("roosterId", roosterId), callback);

    public void GetTeepeeRoosters(Action<bool, DataResponse?>? callback) => GetTyped("/v1/farm/get-teepees", Token(), callback);

    public void GetPlayerBloodline(Action<bool, DataResponse?>? callback) => GetTyped("/v1/farm/player-bloodline", Token(), callback);

    public void GetGameShop(Action<bool, DataResponse?>? callback) => GetTyped("/v1/shop/category", Token(), callback);

    public void GetShopItems(string subcategoryId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/shop/subcategory-items", Q().Add("cid", subcategoryId).Add("token", _accessToken), callback);

    /// <summary>
    /// The lane key drops the path's closing slash. The quantity is written in plain digits
    /// whatever the device's language: 3 gives "qty=3".
    /// </summary>
    public void PostPurchase(string shopItemId, int quantity, Action<bool, DataResponse?>? callback)
        => PostRecord("/v1/shop/", Token().Add("sid", shopItemId).Add("qty", quantity), callback, laneKey: "/v1/shop");

    public void GetPlayerInbox(Action<bool, DataResponse?>? callback) => GetTyped("/v1/player/player-inbox", Token(), callback);

    /// <summary>
    /// The message id travels under the key headerId, as it does for PostDeleteInbox.
    /// </summary>
    public void PostClaimInbox(string messageId, Action<bool, XSimpleResponse?>? callback)
        => PostRecord("/v1/player/inbox-claim", Q().Add("headerId", messageId).Add("token", _accessToken), callback);

    public void PostDeleteInbox(string messageId, Action<bool, XSimpleResponse?>? callback)
        => PostRecord("/v1/player/inbox-delete", Q().Add("headerId", messageId).Add("token", _accessToken), callback);

    public void PostClaimAllInbox(Action<bool, XSimpleResponse?>? callback) => PostRecord("/v1/player/inbox-claim-all", Token(), callback);

    public void PostDeleteAllInbox(Action<bool, XSimpleResponse?>? callback) => PostRecord("/v1/player/inbox-delete-all", Token(), callback);

    public void GetRewardCalendar(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/calendar/login-calendar-events", Token(), callback);

    /// <summary>
    /// The key hid holds a calendar id here and a leaderboard id in the leaderboard calls, so its
    /// meaning depends on the path.
    /// </summary>
    public void PostRewardBonus(string calendarId, Action<bool, DataResponse?>? callback)
        => PostRecord("/v1/calendar/claim-calendar-reward", Q().Add("hid", calendarId).Add("token", _accessToken), callback);

    /// <summary>
    /// The date is sent as the caller formatted it, only percent-encoded: a slash in it becomes
    /// %2F.
    /// </summary>
    public void PostClaimLoginReward(int amount, string date, Action<bool, XSimpleResponse?>? callback)
        => PostRecord("/v1/player/claim-login-reward", Q().Add("amt", amount).Add("rdate", date).Add("token", _accessToken), callback);

    public void GetBettingLBList(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/leaderboard/leaderboard-list", Token(), callback);

    public void GetDerbyLBList(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/leaderboard/derby-leaderboard-list", Token(), callback);

    /// <summary>
    /// With limit 20 and offset 40 the query ends in "limit=20&amp;offset=40". Two pages, or two
    /// leaderboards, have the same lane key.
    /// </summary>
    public void GetBettingLB(string leaderboardId, int limit, int offset, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/leaderboard/leaderboard-ranking", Token().Add("hid", leaderboardId).Add("limit", limit).Add("offset", offset), callback);

    public void GetDerbyLB(string leaderboardId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/leaderboard/derby-leaderboard-ranking", Token().Add("hid", leaderboardId), callback);

    public void GetDerbyPlayerRank(string leaderboardId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/leaderboard/derby-player-ranking", Token().Add("hid", leaderboardId), callback);

    /// <summary>Claims a derby reward with a GET; the text is read as the envelope, and anything else reaches the callback as a failure record.</summary>
    public void GetDerbyLeaderboardRewards(string eventId, Action<bool, XSimpleResponse?>? callback)
        => GetText("/v1/player/claim-event-reward", Token().Add("eid", eventId), callback == null ? null : (ok, text) =>
        {
            // A readable envelope keeps the transport flag. A transport failure arrives as plain
            // text, not JSON, so it takes the other branch: status 429 gives false and a record
            // whose message ends in "Response code:429". When the transport succeeded but the body
            // did not fit, the message is the parse error, or "empty reply" if there is none.
            if (ServerJson.TryParse<XSimpleResponse>(text, out var reply, out var error) && reply != null) callback(ok, reply);
            else callback(false, FailureRecord<XSimpleResponse>(ok ? error ?? "empty reply" : text ?? ""));
        });

    /// <summary>
    /// The counterpart for derby events is GetDerbyLeaderboardRewards, which takes an event id and
    /// sends a GET.
    /// </summary>
    public void PostClaimLeaderboard(string leaderboardId, Action<bool, XSimpleResponse?>? callback)
        => PostRecord("/v1/leaderboard/claim", Q().Add("hid", leaderboardId).Add("token", _accessToken), callback);
}
