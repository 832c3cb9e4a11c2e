/*
 * Checks the farm's REST client and the queue under it against the devserver's farm server:
 * sending order, failure paths, query strings, logging and the clock. FarmAPIHandler calls are
 * queued in FWebRequest, whose handler lives in the active scene and sends the next request after
 * the previous callback. The queue advances only while the headless host is pumped, so tests make
 * their calls first and then pump until a callback has set a local variable. The handler, its base
 * address and token are static state, which is why the constructor sets them anew for each test.
 */
using System.Collections;
using Engine;
using Talonvale.Farm;
using Talonvale.Farm.JSONContainers;

namespace Integration.Tests;

/// <summary>The farm's request queue and REST client against the devserver's farm server.</summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmApiTests : IDisposable
{
    readonly DevServer server;
    readonly HeadlessHost host = Net.Host();
    readonly string token;
    /// <summary>
    /// Read and written under its own lock, since log messages may come from a thread other than
    /// the test's.
    /// </summary>
    readonly List<string> log = new();

    /// <summary>
    /// The order matters: the server is reset before the login, and the recorded requests are
    /// cleared after it, so a test sees only its own. The old static request handler is dropped and
    /// the scene loaded before Initialize, which makes a handler in that scene.
    /// </summary>
    public FarmApiTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        token = server.Login();
        server.ClearFarmRequests();
        FWebRequest.requestHandler = null;
        GameScenes.RegisterAll(host.Scenes);
        host.LoadScene(GameScenes.GlobalUI);
        host.Step();
        FarmAPIHandler.Initialize(server.FarmBase, token);
        Log.Logged += OnLog;
    }

    /// <summary>
    /// The static log subscription and the logging override would carry over into later tests, so
    /// both are undone along with the server's faults and data.
    /// </summary>
    public void Dispose()
    {
        Log.Logged -= OnLog;
        NetLog.Override = null;
        host.Dispose();
        server.ClearFaults();
        server.Reset();
    }

    void OnLog(LogEntry e) { lock (log) log.Add(e.Message); }

    /// <summary>
    /// Runs frames until the condition holds and fails with the given text when the time is up.
    /// </summary>
    void Pump(Func<bool> until, string what, double seconds = 15) => Assert.True(host.PumpUntil(until, seconds), what);

    /// <summary>What the farm server received since the test began, as (method, raw path and query).</summary>
    List<(string Method, string Url)> FarmRequests() => server.FarmRequests();

    /// <summary>
    /// Keeps the order in which the server received the requests, which the queue tests rely on.
    /// </summary>
    List<string> FarmSaw(string pathPrefix = "/api/") => FarmRequests()
        .Select(r => r.Url).Where(u => u.StartsWith(pathPrefix, StringComparison.Ordinal)).ToList();

    /// <summary>The query of the one request the server received on that path, read the way the server reads it.</summary>
    List<(string Key, string Value)> QueryOf(string path)
    {
        // Single also checks that the call was sent once. The "?" in the prefix keeps out longer
        // paths that begin the same way.
        var url = Assert.Single(FarmSaw("/" + path + "?"));
        // For example "?token=abc&uid=u-1" becomes ("token", "abc"), ("uid", "u-1").
        // UnescapeDataString leaves a "+" as it is, so a space sent as "+" would show up as a
        // changed value.
        return url[(url.IndexOf('?') + 1)..].Split('&')
            .Select(p => p.Split('=', 2))
            .Select(kv => (Uri.UnescapeDataString(kv[0]), kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : ""))
            .ToList();
    }

    // ---------------------------------------------------------------- the queue

    [Fact]
    public void Three_calls_in_one_frame_go_out_one_after_another_each_after_the_previous_callback()
    {
        // The first reply is held back 300 ms. If the requests went out side by side, the server
        // would have seen all three by the first callback and the count of 1 below would fail.
        server.Fault("/api/v1/farm/upgrade-requirements", "slow", ms: 300);
        var order = new List<(string Name, int ServerSaw, int Pending)>();
        FarmAPIHandler.GetUpgradeRequirements(_ => order.Add(("requirements", FarmSaw().Count, FWebRequest.pendingWebRequest)));
        FarmAPIHandler.GetUpgradeTree(_ => order.Add(("tree", FarmSaw().Count, FWebRequest.pendingWebRequest)));
        FarmAPIHandler.InitializeFarm(_ => order.Add(("farm", FarmSaw().Count, FWebRequest.pendingWebRequest)));
        // Calls count as pending as soon as they are queued, before any of them is sent.
        Assert.Equal(3, FWebRequest.pendingWebRequest);
        Assert.Empty(FarmSaw());   // nothing leaves in the frame of the call

        Pump(() => order.Count == 3, "the three farm requests did not all call back");
        // Each callback ran while the server had seen only its own request and the earlier ones.
        Assert.Equal([("requirements", 1, 3), ("tree", 2, 2), ("farm", 3, 1)], order);
        Assert.Equal(["/api/v1/farm/upgrade-requirements", "/api/v1/farm/building-upgrade-tree", "/api/v1/farm/initiate-farm"],
            FarmSaw().Select(u => u[..u.IndexOf('?')]));
        Assert.Equal(0, FWebRequest.pendingWebRequest);
    }

    [Fact]
    public void The_pending_count_is_one_while_a_request_is_in_flight_and_zero_after_its_callback()
    {
        // A value no count can have, so the wait below ends only once the callback has run,
        // whatever it read.
        int inCallback = -1;
        FarmAPIHandler.GetBrooderFeed(_ => inCallback = FWebRequest.pendingWebRequest);
        Assert.Equal(1, FWebRequest.pendingWebRequest);
        Pump(() => inCallback >= 0, "no callback");
        // The count falls after the callback, not before it, so code in a callback still sees its
        // own request as pending.
        Assert.Equal(1, inCallback);
        Assert.Equal(0, FWebRequest.pendingWebRequest);
    }

    [Fact]
    public void The_queue_ends_with_its_scene_and_a_new_one_is_made_on_need()
    {
        // This handler was made by Initialize in the constructor and belongs to the active scene,
        // so loading another scene ends it.
        var old = FWebRequest.requestHandler!;
        Assert.Same(host.Scenes.ActiveScene, old.GameObject.Scene);
        server.Fault("/api/v1/farm/initiate-farm", "hold");
        bool called = false;
        FarmAPIHandler.InitializeFarm(_ => called = true);
        // The request must be in flight before the scene goes, or the test would only cover one
        // that was never sent.
        Pump(() => FarmSaw().Count == 1, "the held request never reached the server");
        host.Scenes.LoadScene(GameScenes.GlobalUI);
        host.Frames(3);
        Assert.False(old.IsAlive());
        // The count has to return to zero with the dropped queue; a leftover 1 would make later
        // waits for an empty queue run to their cap.
        Assert.Equal(0, FWebRequest.pendingWebRequest);
        server.Release();

        FarmAPIHandler.Initialize(server.FarmBase, token);
        Assert.NotSame(old, FWebRequest.requestHandler);
        XFarmResponseArray<XFarmUpgradeTree>? tree = null;
        FarmAPIHandler.GetUpgradeTree(r => tree = r);
        Pump(() => tree != null, "the new queue does not run");
        // The held request was released above, so these extra frames give its late reply a chance
        // to run the old callback wrongly.
        host.Frames(5);
        Assert.False(called);   // the dropped request's callback never runs
    }

    [Fact]
    public void Waiting_for_the_queue_to_drain_ends_at_the_cap_when_the_server_holds_a_request()
    {
        server.Fault("/api/v1/farm/initiate-farm", "hold");
        FarmAPIHandler.InitializeFarm(null);
        var waiter = Net.Component("drain");
        var wait = waiter.StartCoroutine(FWebRequest.WaitForDrain());
        Pump(() => FarmSaw().Count == 1, "the held request never reached the server");
        // 9.5 s and then 0.6 s more, 10.1 s in all, bracket the cap: the wait must still run
        // before ten seconds and be over just after.
        host.RunFor(9.5);
        Assert.False(wait.IsDone);
        host.RunFor(0.6);
        Assert.True(wait.IsDone);
        // The cap ends only the wait. The request itself stays pending and finishes normally once
        // the server lets it go.
        Assert.Equal(1, FWebRequest.pendingWebRequest);

        server.Release();
        Pump(() => FWebRequest.pendingWebRequest == 0, "the released request never finished");
        Assert.True(waiter.StartCoroutine(FWebRequest.WaitForDrain()).IsDone);   // an empty queue does not wait at all
    }

    // ---------------------------------------------------------------- failures

    [Fact]
    public void A_transport_failure_and_an_http_error_reach_the_callers_failure_path()
    {
        server.Fault("/api/v1/farm/initiate-farm", "500");
        string? error500 = null;
        bool parsed = false;
        FarmAPIHandler.InitializeFarm(_ => parsed = true, e => error500 = e);
        Pump(() => error500 != null, "no failure for the 500");
        Assert.Contains("500", error500);

        // Initialize is called again only to point the client at a port where nothing listens;
        // further down it is set back to the farm server.
        FarmAPIHandler.Initialize($"http://127.0.0.1:{Net.ClosedPort()}/", token);
        string? dead = null;
        FarmAPIHandler.GetUpgradeTree(_ => parsed = true, e => dead = e);
        Pump(() => dead != null, "no failure for a dead port");
        Assert.False(string.IsNullOrEmpty(dead));

        // The HTTP client sends a request again, a few times, when its connection drops before any answer, so the
        // fault covers every try.
        server.Fault("/api/v1/farm/condition", "refuse", count: 20);
        FarmAPIHandler.Initialize(server.FarmBase, token);
        string? dropped = null;
        FarmAPIHandler.GetRegimens(_ => parsed = true, e => dropped = e);
        Pump(() => dropped != null, "no failure for a dropped connection");
        server.ClearFaults();

        // One flag serves all three success callbacks, so a failure that also reached any of them
        // would show here.
        Assert.False(parsed);
        Assert.False(GlobalUIManager.Instance!.isErrorPopUpOpen);   // the callers' own handlers took them all
        Assert.Equal(0, FWebRequest.pendingWebRequest);
    }

    [Fact]
    public void Without_a_network_error_handler_a_failure_shows_the_network_error_dialog_and_closing_it_leaves_the_farm()
    {
        int exits = 0;
        void OnExit() => exits++;
        // ExitRequested is static, so the handler is removed in the finally block even when an
        // assertion fails.
        FarmAPIHandler.ExitRequested += OnExit;
        try
        {
            server.Fault("/api/v1/farm/brooder-feed-status", "500");
            bool parsed = false;
            FarmAPIHandler.GetBrooderFeed(_ => parsed = true);
            var shell = GlobalUIManager.Instance!;
            Pump(() => shell.isErrorPopUpOpen, "no network error dialog");
            Assert.Equal("Network Error", shell.lbl_ErrorTitle!.Text);
            Assert.Contains("500", shell.lbl_ErrorDescription!.Text);
            Assert.False(parsed);
            // The open dialog alone does not leave the farm; the exit is requested when the dialog
            // is closed, and once only.
            Assert.Equal(0, exits);

            shell.CloseErrorPopUp();
            Assert.Equal(1, exits);

            // The badge fetch's own handler takes the same failure: no dialog.
            server.Fault("/api/v1/farm/initiate-farm", "500");
            string? badge = null;
            FarmAPIHandler.InitializeFarm(null, e => badge = e);
            Pump(() => badge != null, "the badge's handler got nothing");
            // Gives a wrongly opened dialog some frames to appear before its absence is checked.
            host.Frames(20);
            Assert.False(shell.isErrorPopUpOpen);
            Assert.Equal(1, exits);
        }
        finally { FarmAPIHandler.ExitRequested -= OnExit; }
    }

    /// <summary>
    /// An unreadable reply differs from a network failure. With an error handler it goes there, and
    /// without one the ordinary callback gets a response with Success false and a message, with no
    /// network error dialog.
    /// </summary>
    [Fact]
    public void A_reply_that_does_not_read_reaches_the_failure_path_and_the_queue_goes_on()
    {
        server.Fault("/api/v1/farm/initiate-farm", "nonjson");
        server.Fault("/api/v1/farm/brooder-feed-status", "nonjson");
        server.Fault("/api/v1/farm/building-upgrade-tree", "empty");
        string? withHandler = null;
        XFarmResponse<XFarmBrooderFeed>? withoutHandler = null;
        XFarmResponseArray<XFarmUpgradeTree>? empty = null;
        XFarmResponseArray<XFarmUpgradeRequirements>? after = null;
        FarmAPIHandler.InitializeFarm(_ => Assert.Fail("an unreadable reply reached the success path"), e => withHandler = e);
        FarmAPIHandler.GetBrooderFeed(r => withoutHandler = r);
        FarmAPIHandler.GetUpgradeTree(r => empty = r);
        // Queued last and without a fault, so its success shows that the queue got past all three
        // bad replies.
        FarmAPIHandler.GetUpgradeRequirements(r => after = r);
        Pump(() => after != null, "the queue stopped at an unreadable reply");

        Assert.StartsWith(FarmAPIHandler.UnreadableReply, withHandler);
        Assert.False(withoutHandler!.Success);
        Assert.StartsWith(FarmAPIHandler.UnreadableReply, withoutHandler.Message);
        Assert.False(empty!.Success);
        Assert.True(after!.Success);
        Assert.False(GlobalUIManager.Instance!.isErrorPopUpOpen);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_queue_goes_on()
    {
        XFarmResponseArray<XFarmUpgradeTree>? after = null;
        // The first two callbacks throw on different reply types, a farm response and the plain
        // server time, so both ways of calling back are covered.
        FarmAPIHandler.GetUpgradeRequirements(_ => throw new InvalidOperationException("panel went away"));
        FarmAPIHandler.GetServerTime(_ => throw new InvalidOperationException("clock went away"));
        FarmAPIHandler.GetUpgradeTree(r => after = r);
        Pump(() => after != null, "the queue stopped at a callback that threw");
        Assert.True(after!.Success);
        // A throwing callback must still take its request off the count, or the queue would never
        // be seen as empty.
        Assert.Equal(0, FWebRequest.pendingWebRequest);
        lock (log)
        {
            Assert.Contains(log, l => l.Contains("upgrade-requirements") && l.Contains("panel went away"));
            Assert.Contains(log, l => l.Contains("server-time") && l.Contains("clock went away"));
        }
    }

    // ---------------------------------------------------------------- the query forms

    [Fact]
    public void Operations_send_their_keys_in_order_and_values_arrive_intact()
    {
        // Holds the characters that would break a query if sent raw: "&" and "=" would split it,
        // and a space or "+" could be mixed up.
        const string odd = "b&1=2 +x";
        int answered = 0;
        // The empty first argument is left out of the query, while the empty bloodline given to
        // GetBrooderYield below is sent as an empty value.
        FarmAPIHandler.BuildOrUpgrade("", "u-1", _ => answered++);
        FarmAPIHandler.ClaimRooster([1, 0, 2, 0, 0, 3], _ => answered++);
        FarmAPIHandler.Condition("r-7", "c-2", _ => answered++);
        FarmAPIHandler.GetBrooderYield("", _ => answered++);
        FarmAPIHandler.MoveBuilding(odd, 3, -4, _ => answered++);
        Pump(() => answered == 5, "not every operation called back");

        (string, string) Token() => ("token", token);
        Assert.Equal([Token(), ("uid", "u-1")], QueryOf("api/v1/farm/build-upgrade"));
        Assert.Equal([Token(), ("s0", "1"), ("s1", "0"), ("s2", "2"), ("s3", "0"), ("s4", "0"), ("s5", "3")], QueryOf("api/v1/farm/claim-hatchlings"));
        // The keys go out in the server's order, conditionId first, although the method takes the
        // rooster first.
        Assert.Equal([Token(), ("conditionId", "c-2"), ("roosterId", "r-7")], QueryOf("api/v1/farm/condition-rooster"));
        Assert.Equal([Token(), ("bloodlineId", "")], QueryOf("api/v1/farm/brooder-yield"));
        Assert.Equal([Token(), ("buildingId", odd), ("x", "3"), ("y", "-4")], QueryOf("api/v1/farm/move-building"));
        // Every operation above uses its own path, so the path without its query can serve as a
        // key; a repeated one would throw.
        var methods = FarmRequests()
            .ToDictionary(r => r.Url[..r.Url.IndexOf('?')], r => r.Method);
        Assert.Equal("POST", methods["/api/v1/farm/build-upgrade"]);
        Assert.Equal("GET", methods["/api/v1/farm/brooder-yield"]);
    }

    [Fact]
    public void The_token_never_appears_in_a_log_line()
    {
        // Turns network logging on for this test, since without log lines the search for the token
        // would prove nothing.
        NetLog.Override = true;
        int answered = 0;
        void Count<T>(T _) => answered++;
        FarmAPIHandler.UseBrooderFeed("FEED_1", Count);
        FarmAPIHandler.BoostBreedingPen("bp-1", "BOOST_1", Count);
        FarmAPIHandler.CreateYield("bl-1", "hy-1", 2, "", Count);
        FarmAPIHandler.AddRoosterFeed("tp-1", "FEED_2", Count);
        FarmAPIHandler.Appraise(1, "br-1", "bl-1", "SUP", 1, (_, _) => answered++);
        FarmAPIHandler.GetTeepees(Count);
        FarmAPIHandler.EnhanceRoosterWithBooster("tp-1", "SUP", Count);
        Pump(() => answered == 7, "not every operation called back");
        // A token with separators, so that its plain and its encoded form would both be caught.
        const string secret = "S3cr3t&tok=en+9";
        FarmAPIHandler.Initialize($"http://127.0.0.1:{Net.ClosedPort()}/", secret);
        string? failed = null;
        FarmAPIHandler.InitializeFarm(null, e => failed = e);
        Pump(() => failed != null, "no transport failure");

        lock (log)
        {
            // First make sure that the three kinds of line were written with the token masked;
            // only then does its absence elsewhere mean something.
            Assert.Contains(log, l => l.StartsWith("URI: ", StringComparison.Ordinal) && l.Contains("token=****"));
            Assert.Contains(log, l => l.StartsWith("Quantity: ", StringComparison.Ordinal) && l.Contains("token=****"));
            Assert.Contains(log, l => l.Contains(" : ") && l.Contains("initiate-farm") && l.Contains("token=****"));
            // Looks for both tokens in plain and encoded form, and for the part before the first
            // separator, which would betray a mask that stops too early.
            foreach (var form in new[] { token, Uri.EscapeDataString(token), secret, Uri.EscapeDataString(secret), "S3cr3t" })
                Assert.DoesNotContain(log, l => l.Contains(form, StringComparison.Ordinal));
        }
    }

    // ---------------------------------------------------------------- the farm clock

    [Fact]
    public void The_farm_clock_runs_on_the_servers_time()
    {
        string? text = null;
        FarmAPIHandler.GetServerTime(t => text = t);
        Pump(() => text != null, "no server time");
        // MinValue is the mark of a text that could not be parsed, so any other result means the
        // server's form was understood.
        var said = FNetwork.ParseServerTime(text);
        Assert.NotEqual(DateTime.MinValue, said);   // the server's form "yyyy-MM-dd H:mm:ss"

        FGameData.InitializeGameInfo(new SOFarmData(), FarmAPIHandler.ServerTime);
        Pump(() => FGameData.gameInfo!.Time != DateTime.MinValue, "the clock never got the server's time");
        // The clock fetches the time itself, a little after the first reading, so it may be some
        // seconds ahead. The range allows two seconds behind and five ahead.
        Assert.InRange((FGameData.gameInfo!.Time - said).TotalSeconds, -2, 5);
    }
}
