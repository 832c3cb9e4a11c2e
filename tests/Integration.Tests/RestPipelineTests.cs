/*
 * Checks how KarselApiHandler queues its requests and what its callbacks are told. Requests to one
 * address share a lane of the RequestDispatcher and run one at a time, while different lanes
 * overlap; faults set on the devserver slow, hold or spoil replies so that these states can be
 * seen. A callback gets a flag and a reply: for most calls here the flag says that a readable
 * reply came, and the reply's Success holds the server's verdict. Each test starts from a reset
 * server with a fresh token, and Dispose undoes the static log settings.
 */
using Engine;

namespace Integration.Tests;

/// <summary>The REST client's lanes, failure rules and replies against the devserver.</summary>
[Collection(DevServerCollection.Name)]
public sealed class RestPipelineTests : IDisposable
{
    readonly DevServer server;
    readonly HeadlessHost host = Net.Host();
    /// <summary>
    /// Lines logged during the test. Each access takes the lock, so a line logged from another
    /// thread cannot upset a test that is reading.
    /// </summary>
    readonly List<string> log = new();
    readonly string token;

    /// <summary>
    /// The order matters: the reset comes before the sign-in so that the token belongs to the fresh
    /// state, and the request list is cleared after it so that the sign-in is not counted.
    /// </summary>
    public RestPipelineTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        token = server.Login();
        server.ClearRequests();
        // The override and the Logged event are static and outlive this instance, so Dispose has
        // to undo both.
        NetLog.Override = true;
        Log.Logged += OnLog;
    }

    public void Dispose()
    {
        // Unhooked first, so nothing logged while the host and server are cleaned up lands in this
        // test's list.
        Log.Logged -= OnLog;
        NetLog.Override = null;
        host.Dispose();
        server.Reset();
    }

    void OnLog(LogEntry e) { lock (log) log.Add(e.Message); }

    /// <summary>
    /// Gives a client that is already authenticated. A null address means the devserver's, but an
    /// empty one is passed on as it is, which the test without a base address relies on.
    /// </summary>
    KarselApiHandler Client(string? baseUrl = null)
    {
        var client = new KarselApiHandler(baseUrl ?? server.ApiBase, Net.Component());
        client.Authenticate("acc-1001", token);
        return client;
    }

    void Pump(Func<bool> until, string what, double seconds = 10) => Assert.True(host.PumpUntil(until, seconds), what);

    /// <summary>
    /// Counts since the last clearing, by prefix: a bare path takes in all its queries, and a
    /// prefix with a query narrows the count to one of them.
    /// </summary>
    int ServerSaw(string pathPrefix) => server.Requests().Count(r => r.Url.StartsWith(pathPrefix, StringComparison.Ordinal));

    /// <summary>
    /// When Validate fails, an ordinary call is dropped silently: no lane, no request and no
    /// callback, so a caller must not wait for one. Sign-in is the exception and does call back,
    /// with a failure.
    /// </summary>
    [Fact]
    public void Without_base_address_or_live_host_nothing_is_sent_except_sign_in()
    {
        var noBase = Client("");
        bool called = false;
        Assert.False(noBase.Validate());
        noBase.GetAllEvents((_, _) => called = true);
        Assert.Empty(noBase.RequestDispatcher!.Requests);

        (bool Ok, DataResponse? Reply)? login = null;
        noBase.PostLogin("tester", "tester123", false, (ok, r) => login = (ok, r));
        Pump(() => login != null, "sign-in without a base address never called back");
        Assert.False(login!.Value.Ok);
        // Code 0 stands for no HTTP answer at all.
        Assert.EndsWith("Response code:0", login.Value.Reply!.Message);

        var deadHost = Client();
        EngineObject.Destroy(deadHost.Host!.GameObject);
        // A frame passes between Destroy and the check, so that the destruction has been carried
        // out.
        host.Step();
        Assert.False(deadHost.Validate());
        deadHost.GetAllEvents((_, _) => called = true);
        // Nothing is expected, so some frames have to pass before that means anything. The flag
        // also covers the call made without a base address.
        host.Frames(30);
        Assert.False(called);
        Assert.Equal(0, ServerSaw("/v1/events"));
    }

    [Fact]
    public void Requests_of_one_lane_run_one_after_another_in_order()
    {
        var client = Client();
        // The delay keeps the first request running while the lane is inspected.
        server.Fault("/v1/events", "slow", ms: 300);
        var order = new List<string>();
        int seenWhenFirstCalledBack = -1;
        // The count is taken inside the first callback: 1 means that the second request had not
        // been sent yet. It starts at -1 so that a callback that never ran cannot pass for a
        // count.
        client.GetAllEvents((ok, _) => { order.Add("first"); seenWhenFirstCalledBack = ServerSaw("/v1/events"); });
        client.GetAllEvents((ok, _) => order.Add("second"));
        var lane = Assert.Single(client.RequestDispatcher!.Requests);
        Assert.Equal(server.ApiBase + "/v1/events", lane.BaseURL);
        // Two calls but one entry: the first has already left the queue to run.
        Assert.Single(lane.RequestQueue);
        Pump(() => order.Count == 2, "lane did not finish");
        Assert.Equal(["first", "second"], order);
        Assert.Equal(1, seenWhenFirstCalledBack);
        // An emptied lane is removed from the dispatcher, which other tests use as the sign that
        // all is done.
        Pump(() => client.RequestDispatcher.Requests.Count == 0, "lane stayed after its queue emptied");
    }

    [Fact]
    public void Requests_of_different_lanes_are_in_flight_together()
    {
        var client = Client();
        // Both replies take 1.5 seconds, so the server can see both requests before either
        // callback only if they overlap. Run one after the other, the first would have called back
        // before the second was sent.
        server.Fault("/v1/events", "slow", ms: 1500);
        server.Fault("/v1/inventory", "slow", ms: 1500);
        int done = 0;
        client.GetAllEvents((_, _) => done++);
        client.GetPlayerInventory((_, _) => done++);
        Assert.Equal(2, client.RequestDispatcher!.Requests.Count);
        Pump(() => ServerSaw("/v1/events") == 1 && ServerSaw("/v1/inventory") == 1, "both requests should reach the server");
        Assert.Equal(0, done);
        Pump(() => done == 2, "lanes did not finish");
    }

    /// <summary>
    /// A runs and B waits behind it. C asks for the same URL as the waiting B, so the lane is
    /// cancelled: B is dropped without a callback, A is left to finish, and C starts in a new lane.
    /// A caller whose request is repeated this way hears back once, through the later call.
    /// </summary>
    [Fact]
    public void A_url_that_waits_in_a_lane_replaces_the_lane_and_its_waiting_request_never_calls_back()
    {
        var client = Client();
        // A stays unanswered until the test lets it go, so nothing here depends on how fast the machine is.
        server.Fault("/v1/event-matches", "hold", match: "eventId=ev-100");
        var calls = new List<string>();
        client.GetEventsByMatchNumber("ev-100", 0, (ok, _) => calls.Add("A"));
        client.GetEventsByMatchNumber("ev-200", 0, (ok, _) => calls.Add("B"));
        client.GetEventsByMatchNumber("ev-200", 0, (ok, _) => calls.Add("C"));
        var lane = Assert.Single(client.RequestDispatcher!.Requests);
        Assert.Empty(lane.RequestQueue);     // C started at once in a fresh lane
        Pump(() => calls.Count == 1, "C should call back while A is held");
        Assert.Equal(["C"], calls);
        server.Release();
        Pump(() => calls.Count == 2, "A should call back once released");
        // A few more frames, in which a B that was merely late would show up.
        host.Frames(10);
        Assert.Equal(["C", "A"], calls);      // C ran beside the held A; B never ran
        // Asked for twice, sent once.
        Assert.Equal(1, ServerSaw("/v1/event-matches?eventId=ev-200"));
        // The line names the lane's address, without the query of the request that was dropped.
        lock (log) Assert.Contains(log, l => l == $"<color=#AA4400FF>Canceled routine of {server.ApiBase}/v1/event-matches</color>");
    }

    [Fact]
    public void Cancel_all_lets_the_running_request_finish_and_drops_the_rest()
    {
        var client = Client();
        server.Fault("/v1/event-matches", "slow", ms: 500);
        var calls = new List<string>();
        client.GetEventsByMatchNumber("ev-100", 0, (_, _) => calls.Add("A"));
        // The second argument differs in each call, so none repeats a waiting request and the lane
        // is not replaced as it would be for a duplicate.
        client.GetEventsByMatchNumber("ev-100", 1, (_, _) => calls.Add("B"));
        client.GetEventsByMatchNumber("ev-100", 2, (_, _) => calls.Add("C"));
        client.RequestDispatcher!.CancelAllRequest();
        // D is asked for after the cancellation, while A still runs in the same lane, and is
        // dropped with B and C.
        client.GetEventsByMatchNumber("ev-100", 3, (_, _) => calls.Add("D"));
        // Waits for the lane to go and not for callbacks, as the dropped requests never give one.
        Pump(() => client.RequestDispatcher.Requests.Count == 0, "cancelled lane did not go away");
        host.Frames(10);
        Assert.Equal(["A"], calls);
        Assert.Equal(1, ServerSaw("/v1/event-matches"));
        lock (log) Assert.Contains($"<color=#FFFF00FF>Canceled: {server.ApiBase}/v1/event-matches</color>", log);
    }

    /// <summary>
    /// Pairs of a fault and a piece of the message it leads to. A status of 200 does not save a
    /// reply: an empty body fails with "Response code:200", and one that is not JSON fails with the
    /// exception's type.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "empty", "Response code:200" },
        { "429", "Response code:429" },
        { "500", "Response code:500" },
        { "404", "Response code:404" },
        { "nonjson", "Exception type:" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Transport_failures_reach_the_callback_as_false_with_the_code_in_the_message(string kind, string expected)
    {
        var client = Client();
        server.Fault("/v1/events", kind);
        (bool Ok, DataResponse? Reply)? got = null;
        client.GetAllEvents((ok, r) => got = (ok, r));
        Pump(() => got != null, "no callback");
        Assert.False(got!.Value.Ok);
        Assert.False(got.Value.Reply!.Success);
        Assert.Null(got.Value.Reply.Data);
        // Looks anywhere in the message, since for a body that is not JSON the expected words come
        // first and not last.
        Assert.Contains(expected, got.Value.Reply.Message);
    }

    /// <summary>
    /// Covers three kinds of callback. Those with a record get a reply whose Message tells the
    /// failure; the server time is plain text, so there the failure message takes the place of the
    /// text and the flag is what tells them apart.
    /// </summary>
    [Fact]
    public void Refused_connection_fails_with_code_0_for_records_and_raw_texts()
    {
        var client = Client($"http://127.0.0.1:{Net.ClosedPort()}");
        (bool, DataResponse?)? events = null;
        (bool, string?)? time = null;
        (bool, XSimpleResponse?)? reward = null;
        client.GetAllEvents((ok, r) => events = (ok, r));
        client.GetServerTime((ok, t) => time = (ok, t));
        client.GetDerbyLeaderboardRewards("ev-200", (ok, r) => reward = (ok, r));
        Pump(() => events != null && time != null && reward != null, "no callback");
        Assert.False(events!.Value.Item1);
        Assert.EndsWith("Response code:0", events.Value.Item2!.Message);
        Assert.False(time!.Value.Item1);
        Assert.Equal("Error message: Cannot connect to destination host Response code:0", time.Value.Item2);
        Assert.False(reward!.Value.Item1);
        Assert.False(reward.Value.Item2!.Success);
        Assert.EndsWith("Response code:0", reward.Value.Item2.Message);
    }

    /// <summary>
    /// The flag is true although the server refused, because its JSON reply could be read. A caller
    /// has to test Success as well and can show the server's own message.
    /// </summary>
    [Fact]
    public void A_json_refusal_with_an_error_status_is_handed_on_as_the_servers_reply()
    {
        var client = Client();
        (bool Ok, DataResponse? Reply)? got = null;
        client.GetMatchDetail("no-such-match", (ok, r) => got = (ok, r));
        Pump(() => got != null, "no callback");
        Assert.True(got!.Value.Ok);
        Assert.False(got.Value.Reply!.Success);
        Assert.Equal("Match not found", got.Value.Reply.Message);
    }

    /// <summary>
    /// Here the flag follows the status, unlike for the calls that hand a refusal on: a 404 gives
    /// false, yet the server's message is kept. For the 429 the message is the client's own, ending
    /// in the code.
    /// </summary>
    [Fact]
    public void Delete_succeeds_on_2xx_and_a_refusal_or_429_is_a_failure()
    {
        var client = Client();
        (bool Ok, XSimpleResponse? Reply)? refused = null;
        client.PostMatchHistory("no-such-match", (ok, r) => refused = (ok, r));   // the server answers 404 with a refusal
        Pump(() => refused != null, "no callback");
        Assert.False(refused!.Value.Ok);
        Assert.False(refused.Value.Reply!.Success);
        Assert.Equal("Match not found", refused.Value.Reply.Message);

        server.Fault("/v1/ongoing", "429");
        (bool Ok, XSimpleResponse? Reply)? throttled = null;
        client.PostMatchHistory("ev-100-m1", (ok, r) => throttled = (ok, r));
        Pump(() => throttled != null, "no callback");
        Assert.False(throttled!.Value.Ok);
        Assert.EndsWith("Response code:429", throttled.Value.Reply!.Message);
    }

    [Fact]
    public void Quick_fight_templates_that_are_not_json_fail_with_the_exception_message()
    {
        var client = Client();
        server.Fault("/v1/quick-fight/templates", "nonjson");
        (bool Ok, DataResponse? Reply)? got = null;
        client.GetQuickFightTemplates((ok, r) => got = (ok, r));
        Pump(() => got != null, "no callback");
        Assert.False(got!.Value.Ok);
        Assert.StartsWith("Exception type:", got.Value.Reply!.Message);
        // The answer itself came through with 200; reading the body is what failed, and the
        // message carries both facts.
        Assert.EndsWith("Response code:200", got.Value.Reply.Message);
    }

    [Fact]
    public void A_null_callback_still_sends_the_request()
    {
        var client = Client();
        client.PostWatchedMatch("ev-100-m1", true, null);
        // With no callback to wait for, the empty lane list shows that the request has ended and
        // the missing callback did no harm.
        Pump(() => client.RequestDispatcher!.Requests.Count == 0, "lane did not finish");
        Assert.Equal(1, ServerSaw("/v1/skinmanager/player-match-log"));
    }

    /// <summary>
    /// An expired token does not count as a transport failure: the flag is true, Success is false
    /// and the message says why. The refresh has to work while the client still holds the expired
    /// token, and the new one arrives as plain text in Data.
    /// </summary>
    [Fact]
    public void Expired_token_is_refused_and_a_refresh_brings_a_working_one()
    {
        var client = Client();
        server.ExpireTokens();
        (bool Ok, DataResponse? Reply)? refused = null;
        client.GetAllEvents((ok, r) => refused = (ok, r));
        Pump(() => refused != null, "no callback");
        Assert.True(refused!.Value.Ok);
        Assert.False(refused.Value.Reply!.Success);
        Assert.Equal("Token Expired", refused.Value.Reply.Message);

        (bool Ok, SingleData? Reply)? refreshed = null;
        client.PostRefreshToken((ok, r) => refreshed = (ok, r));
        Pump(() => refreshed != null, "no refresh callback");
        Assert.True(refreshed!.Value.Reply!.Success);
        Assert.False(string.IsNullOrEmpty(refreshed.Value.Reply.Data));
        // The new token is handed to the client before the next request, which shows that the
        // server accepts it.
        client.Authenticate(client.UserId, refreshed.Value.Reply.Data!);

        (bool Ok, DataResponse? Reply)? events = null;
        client.GetAllEvents((ok, r) => events = (ok, r));
        Pump(() => events != null, "no callback");
        Assert.True(events!.Value.Reply!.Success);
        var list = Helper.FromJsonToArray<System.Text.Json.JsonElement>(events.Value.Reply.DataText()!)!;
        // The list sits in Data; six events are what the devserver holds after a reset.
        Assert.Equal(6, list.Length);
    }

    [Fact]
    public void Sign_in_reads_the_user_and_no_log_line_shows_a_secret()
    {
        var client = Client();
        (bool Ok, DataResponse? Reply)? login = null;
        client.PostLogin("tester", "tester123", false, (ok, r) => login = (ok, r));
        Pump(() => login != null, "no callback");
        var user = Helper.FromJson<XUser>(login!.Value.Reply!.DataText()!)!;
        Assert.Equal("acc-1001", user.AccountID);
        Assert.False(string.IsNullOrEmpty(user.Token));

        // Goes on with the token just received, so this one and the constructor's have both been
        // used by the time the log is searched.
        client.Authenticate(user.AccountID!, user.Token!);
        (bool Ok, DataResponse? Reply)? info = null;
        client.GetPlayerInfo((ok, r) => info = (ok, r));
        (bool Ok, XSimpleResponse? Reply)? reset = null;
        client.PostChangePassword("username=tester", "123456", "newsecret9", (ok, r) => reset = (ok, r));
        Pump(() => info != null && reset != null, "no callback");

        lock (log)
        {
            // The masked fields have to be there, which proves that the requests were logged; on
            // an empty log the checks below would pass without meaning anything.
            Assert.Contains(log, l => l.Contains("password=****"));
            Assert.Contains(log, l => l.Contains("recoveryCode=****"));
            foreach (var secret in new[] { "tester123", user.Token!, token, "newsecret9", "123456" })
                Assert.DoesNotContain(log, l => l.Contains(secret));
            // Even the field's name must be missing, so a sign-in reply logged with its token cut
            // out would fail too.
            Assert.DoesNotContain(log, l => l.Contains("\"Token\""));
        }
    }

    [Fact]
    public void The_server_decides_balances_and_refuses_what_the_player_cannot_afford()
    {
        var client = Client();
        (bool Ok, DataResponse? Reply)? buy = null;
        client.PostPurchase("sp-40", 5, (ok, r) => buy = (ok, r));    // 12,500 of 50,000 crowns
        Pump(() => buy != null, "no callback");
        Assert.True(buy!.Value.Reply!.Success);
        // 50,000 less 12,500 leaves 37,500, read from the server's account and not from the
        // client.
        Assert.Equal(37500, server.Account("tester").GetProperty("CoinAmount").GetInt32());

        (bool Ok, DataResponse? Reply)? again = null;
        // One more costs 2,500, which 37,500 would cover, so it is the limit that refuses it and
        // not the balance.
        client.PostPurchase("sp-40", 1, (ok, r) => again = (ok, r));  // over the item's limit of 5
        (bool Ok, SingleData? Reply)? coin = null;
        // A million is far above the 37,500 left.
        client.PostUpdateCoin("ev-100-m1", 1_000_000, (ok, r) => coin = (ok, r));
        Pump(() => again != null && coin != null, "no callback");
        Assert.False(again!.Value.Reply!.Success);
        Assert.False(coin!.Value.Reply!.Success);
        // Neither refusal may have taken anything, so the balance is the same as after the first
        // purchase.
        Assert.Equal(37500, server.Account("tester").GetProperty("CoinAmount").GetInt32());
    }
}
