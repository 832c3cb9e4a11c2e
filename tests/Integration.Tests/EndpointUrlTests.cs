/*
 * Sends operations through KarselApiHandler and compares the requests the devserver recorded with
 * a table of expected methods and URLs. Cases holds the expectations and Call maps an operation's
 * name to the real call with its arguments, so a new row needs a matching case in the switch. The
 * theory also reads the lane key from the client's dispatcher before pumping the host. A separate
 * test shows that the two kinds of sign-in, which share the /login path, are queued in different
 * lanes.
 */
using Engine;

namespace Integration.Tests;

/// <summary>The wire form of a sample of operations: method, exact path and query as the server receives them, and lane key.</summary>
[Collection(DevServerCollection.Name)]
public sealed class EndpointUrlTests : IDisposable
{
    readonly DevServer server;
    readonly HeadlessHost host = Net.Host();

    public EndpointUrlTests(DevServer server)
    {
        this.server = server;
        server.Reset();
    }

    public void Dispose()
    {
        host.Dispose();
        server.Reset();
    }

    /// <summary>
    /// The space in the second id shows that list values are escaped one by one: the expected query
    /// holds roosters[0]=r-001&amp;roosters[1]=r%20002.
    /// </summary>
    static readonly string[] Two = ["r-001", "r 002"];

    // Each case: the call (its callback sets done), the method, the URL after the base ("{t}" = token) and the lane key after the base.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // sign-in, account and server
        { "PostLogin", "POST", "/login?username=tester&password=p%26w%3D&isFB=0", "/login" },
        { "PostFBLogin", "POST", "/login?fbid=fb%2F1&isFB=1", "/login?fbid" },
        { "PostRegister", "POST", "/register?username=new_one&email=a%40b.c&password=secret1&bday=2000-01-02&isFB=0&lang=English", "/register" },
        { "PostFacebookRegister", "POST", "/register?fname=Ana&fbid=fb1&mname=&lname=Cruz&isFB=1&fbtoken=ft&phone=%2B63&bday=&lang=English", "/register" },
        { "PostRecoveryCode", "POST", "/generate-password-code?email=a%40b.c", "/generate-password-code" },
        { "PostChangePassword", "POST", "/change-password?username=tester&recoveryCode=123456&password=n%20p", "/change-password" },
        { "PostRefreshToken", "POST", "/refresh-token?token={t}", "/refresh-token" },
        { "GetVersion", "GET", "/should-update-version?ver=1.2.3", "/should-update-version" },
        { "GetServerStatus", "GET", "/v1/server-setting", "/v1/server-setting" },
        { "GetItemVersion", "GET", "/v1/item-version", "/v1/item-version" },
        { "GetPlayerInfo", "GET", "/v1/player/?token={t}", "/v1/player" },
        { "PostChangeIGN", "POST", "/v1/claim-item?itemCode=IGN01&new_ign=Ma%C3%B1o%20Z&token={t}", "/v1/claim-item" },
        { "PostClaimSignUpBonus", "POST", "/v1/player/signup-bonus?token={t}", "/v1/player/signup-bonus" },
        // events, matches, bets, quick fights
        { "GetAllEvents", "GET", "/v1/events?token={t}", "/v1/events" },
        // Ids from the server stay values of their key, whatever they hold.
        { "PostJoinEvent(hostile)", "POST", "/v1/player/player-join-event?eid=ev%201%26eid%3D2&token={t}", "/v1/player/player-join-event" },
        { "GetRegisteredUserRooster(hostile)", "GET", "/v1/player/player-join-derby?eid=ev%26token%3Dx%231&token={t}", "/v1/player/player-join-derby" },
        { "GetGameFowlDetail(hostile)", "GET", "/v1/rooster-detail?token={t}&roosterId=r%2F..%2F1%3Fx", "/v1/rooster-detail" },
        { "GetEventsByMatchNumber", "GET", "/v1/event-matches?eventId=ev-100&afterMatchNo=12&token={t}", "/v1/event-matches" },
        { "PostBetMatch", "POST", "/v1/match-join?mid=ev-100-m1&token={t}", "/v1/match-join" },
        { "PostMatchHistory", "DELETE", "/v1/ongoing?mid=ev-100-m1&token={t}", "/v1/ongoing" },
        { "PostWatchedMatch", "POST", "/v1/skinmanager/player-match-log?token={t}&mid=ev-100-m1&is_skipped=1", "/v1/skinmanager/player-match-log" },
        { "GetRegisterEventDetails(null)", "GET", "/v1/event/rooster-derbies?token={t}", "/v1/event/rooster-derbies" },
        { "GetRegisterEventDetails(id)", "GET", "/v1/event/rooster-derbies?token={t}&eid=ev-200", "/v1/event/rooster-derbies" },
        { "PostRegisterRooster", "POST", "/v1/player/enter-derby?eid=ev-200&token={t}&roosters[0]=r-001&roosters[1]=r%20002", "/v1/player/enter-derby" },
        { "PostRegisterQuickFight", "POST", "/v1/quick-fight/register?token={t}&templateId=qf-1&roosters[0]=r-001&roosters[1]=r%20002", "/v1/quick-fight/register" },
        { "PostUpdateCoin", "POST", "/v1/player/update-coin?coin=1500&mid=ev-100-m1&token={t}", "/v1/player/update-coin" },
        // items, shop, inbox, calendars, leaderboards
        { "GetPlayerInventory", "GET", "/v1/inventory?token={t}", "/v1/inventory" },
        { "PostClaimItem", "POST", "/v1/claim-item?itemCode=TB01&token={t}", "/v1/claim-item" },
        { "PostPurchase", "POST", "/v1/shop/?token={t}&sid=sp-4&qty=2", "/v1/shop" },
        { "GetShopItems", "GET", "/v1/shop/subcategory-items?cid=sub-1&token={t}", "/v1/shop/subcategory-items" },
        { "PostClaimInbox", "POST", "/v1/player/inbox-claim?headerId=msg-1&token={t}", "/v1/player/inbox-claim" },
        { "PostRewardBonus", "POST", "/v1/calendar/claim-calendar-reward?hid=cal-monthly&token={t}", "/v1/calendar/claim-calendar-reward" },
        { "GetBettingLB", "GET", "/v1/leaderboard/leaderboard-ranking?token={t}&hid=lb-bet-weekly&limit=10&offset=0", "/v1/leaderboard/leaderboard-ranking" },
        { "GetDerbyLeaderboardRewards", "GET", "/v1/player/claim-event-reward?token={t}&eid=ev-200", "/v1/player/claim-event-reward" },
        { "GetDerbyLB(hostile)", "GET", "/v1/leaderboard/derby-leaderboard-ranking?token={t}&hid=ev%26hid%3Dx%231", "/v1/leaderboard/derby-leaderboard-ranking" },
        { "PostClaimLeaderboard(hostile)", "POST", "/v1/leaderboard/claim?hid=lb%201%26token%3Dx&token={t}", "/v1/leaderboard/claim" },
    };

    /// <summary>
    /// A suffix in brackets tells apart rows that use one operation with different arguments, or
    /// marks ids holding reserved characters. The arguments here and the expected URL in Cases must
    /// be changed together.
    /// </summary>
    static void Call(KarselApiHandler c, string name, Action done)
    {
        // Being generic, R fits callbacks of any reply type without a lambda per case. It ignores
        // ok, so a refused or failed call completes the test too: only what was sent matters.
        // PostFBLogin needs its own lambda because its callback takes three arguments.
        void R<T>(bool ok, T r) => done();
        switch (name)
        {
            // The password holds & and =, which unescaped would split it into a second parameter;
            // it must travel as p%26w%3D.
            case "PostLogin": c.PostLogin("tester", "p&w=", false, R); break;
            case "PostFBLogin": c.PostFBLogin("fb/1", (_, _, _) => done()); break;
            case "PostRegister": c.PostRegister("new_one", "secret1", "a@b.c", "2000-01-02", R); break;
            // Empty strings keep their keys, giving mname= and bday= in the URL. The plus of the
            // phone number must become %2B, since a bare plus in a query is commonly read as a
            // space.
            case "PostFacebookRegister": c.PostFacebookRegister("fb1", "ft", "Ana", "", "Cruz", "+63", "", null, R); break;
            // This operation takes a ready key=value pair, so the caller escapes the address.
            // PostChangePassword below mixes both forms: its first argument is a finished pair,
            // while the password goes in raw and the client turns "n p" into n%20p.
            case "PostRecoveryCode": c.PostRecoveryCode("email=" + Uri.EscapeDataString("a@b.c"), R); break;
            case "PostChangePassword": c.PostChangePassword("username=tester", "123456", "n p", R); break;
            case "PostRefreshToken": c.PostRefreshToken(R); break;
            case "GetVersion": c.GetVersion("1.2.3", R); break;
            case "GetServerStatus": c.GetServerStatus(R); break;
            case "GetItemVersion": c.GetItemVersion(R); break;
            case "GetPlayerInfo": c.GetPlayerInfo(R); break;
            // Text outside ASCII is escaped as its UTF-8 bytes, so ñ becomes %C3%B1. The request
            // goes to the claim-item path and therefore expects the same lane key as
            // PostClaimItem.
            case "PostChangeIGN": c.PostChangeIGN("IGN01", "Maño Z", R); break;
            case "PostClaimSignUpBonus": c.PostClaimSignUpBonus(R); break;
            case "GetAllEvents": c.GetAllEvents(R); break;
            case "PostJoinEvent(hostile)": c.PostJoinEvent("ev 1&eid=2", R); break;
            case "GetRegisteredUserRooster(hostile)": c.GetRegisteredUserRooster("ev&token=x#1", R); break;
            // Escaped slashes keep the id inside its value: r/../1?x goes out as r%2F..%2F1%3Fx,
            // so the dots cannot move the path and the question mark cannot start another query.
            case "GetGameFowlDetail(hostile)": c.GetGameFowlDetail("r/../1?x", R); break;
            case "GetEventsByMatchNumber": c.GetEventsByMatchNumber("ev-100", 12, R); break;
            case "PostBetMatch": c.PostBetMatch("ev-100-m1", R); break;
            // Despite the Post in its name, this operation is expected on the wire as a DELETE.
            case "PostMatchHistory": c.PostMatchHistory("ev-100-m1", R); break;
            case "PostWatchedMatch": c.PostWatchedMatch("ev-100-m1", true, R); break;
            // A null id leaves the eid key out altogether, unlike the empty strings of
            // PostFacebookRegister, which keep theirs.
            case "GetRegisterEventDetails(null)": c.GetRegisterEventDetails(null, R); break;
            case "GetRegisterEventDetails(id)": c.GetRegisterEventDetails("ev-200", R); break;
            case "PostRegisterRooster": c.PostRegisterRooster("ev-200", Two, R); break;
            // The empty third argument adds nothing to the URL; the expected query ends with the
            // two roosters.
            case "PostRegisterQuickFight": c.PostRegisterQuickFight("qf-1", Two, "", R); break;
            case "PostUpdateCoin": c.PostUpdateCoin("ev-100-m1", 1500, R); break;
            case "GetPlayerInventory": c.GetPlayerInventory(R); break;
            case "PostClaimItem": c.PostClaimItem("TB01", R); break;
            // The URL has a slash before its query (/v1/shop/?token=), while the lane key is
            // expected without it, as with GetPlayerInfo.
            case "PostPurchase": c.PostPurchase("sp-4", 2, R); break;
            case "GetShopItems": c.GetShopItems("sub-1", R); break;
            case "PostClaimInbox": c.PostClaimInbox("msg-1", R); break;
            case "PostRewardBonus": c.PostRewardBonus("cal-monthly", R); break;
            case "GetBettingLB": c.GetBettingLB("lb-bet-weekly", 10, 0, R); break;
            case "GetDerbyLeaderboardRewards": c.GetDerbyLeaderboardRewards("ev-200", R); break;
            case "GetDerbyLB(hostile)": c.GetDerbyLB("ev&hid=x#1", R); break;
            case "PostClaimLeaderboard(hostile)": c.PostClaimLeaderboard("lb 1&token=x", R); break;
            // A row in Cases without a branch here fails at once with its name, instead of waiting
            // for a callback that never comes.
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Operation_sends_its_exact_url_method_and_lane(string operation, string method, string url, string lane)
    {
        string token = server.Login();
        // Clearing after the login leaves an empty record, so the single request expected below is
        // the operation's own.
        server.ClearRequests();
        var client = new KarselApiHandler(server.ApiBase, Net.Component());
        client.Authenticate("acc-1001", token);
        bool done = false;
        Call(client, operation, () => done = true);
        // Checked before the host is pumped, while the request is still held by the dispatcher.
        // Single also fails if one operation queues two requests.
        Assert.Equal(server.ApiBase + lane, Assert.Single(client.RequestDispatcher!.Requests).BaseURL);
        Assert.True(host.PumpUntil(() => done, 10), "no callback");
        var sent = Assert.Single(server.Requests());
        Assert.Equal(method, sent.Method);
        // The comparison is exact, so the order of parameters and the form of escapes count as
        // well. Only the token varies between runs, hence its placeholder.
        Assert.Equal(url.Replace("{t}", token), sent.Url);
    }

    [Fact]
    public void Sign_in_by_name_and_social_sign_in_do_not_share_a_lane()
    {
        var client = new KarselApiHandler(server.ApiBase, Net.Component());
        // The delay keeps both sign-ins outstanding together. With keys /login and /login?fbid the
        // dispatcher must hold two requests at once, and both callbacks must arrive, whatever
        // their result.
        server.Fault("/login", "slow", ms: 500);
        int done = 0;
        client.PostLogin("tester", "tester123", false, (_, _) => done++);
        client.PostFBLogin("fb-none", (_, _, _) => done++);
        Assert.Equal(2, client.RequestDispatcher!.Requests.Count);
        Assert.True(host.PumpUntil(() => done == 2, 10));
    }
}
