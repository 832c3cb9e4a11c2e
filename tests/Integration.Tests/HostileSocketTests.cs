/*
 * Has the devserver send floods, oversized lists and malformed text to the chat and betting
 * clients, and checks that frames stay short and connections stay up. HostilePeer writes the
 * "devserver_send" requests, slows the dispatcher's clock and captures network log lines; the two
 * test classes build on it. Most tests follow one path: subscribe to the client's events, send the
 * bad packets, send a good one behind them, and pump until the good one shows. Since packets on a
 * connection arrive in order, the bad ones have been dealt with by then.
 */
using System.Text.Json;
using Engine;

namespace Integration.Tests;

/// <summary>
/// The socket servers turned hostile: floods, huge lists and broken text, sent raw by the devserver ("devserver_send"),
/// against the clients as a real start builds them.
/// </summary>
static class HostilePeer
{
    /// <summary>Asks the server behind <paramref name="connection"/> to send it <paramref name="count"/> raw packets.</summary>
    public static void Send(SocketIoConnection connection, string eventName, string rawArgs, int count = 1, string? done = null)
    {
        var request = new Dictionary<string, object> { ["event"] = eventName, ["args"] = rawArgs, ["count"] = count };
        // Without this key the server sends no marker after the packets.
        if (done != null) request["done"] = done;
        _ = connection.EmitAsync("devserver_send", request);
    }

    /// <summary>
    /// As <see cref="Send"/>, and waits, without running a frame, until the last packet has reached the client: the
    /// server follows the packets with a marker event, seen on the receiving thread as it lands behind them.
    /// </summary>
    public static void SendAndAwaitArrival(SocketIoConnection connection, string eventName, string rawArgs, int count)
    {
        // A fresh name for each call, so a marker from an earlier flood cannot end this wait.
        string done = "devserver_sent_" + Guid.NewGuid().ToString("N");
        var arrived = new ManualResetEventSlim();
        // The work sits in the third argument, which runs on the receiving thread. The ordinary
        // handler is empty because it would need a frame, and no frame runs while the Wait below
        // blocks this thread.
        connection.On(done, _ => { }, _ => { arrived.Set(); return null; });
        Send(connection, eventName, rawArgs, count, done);
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(60)), "the flood never finished arriving");
        connection.Off(done);
    }

    /// <summary>One packet whose "{many}" the server fills with <paramref name="times"/> copies of <paramref name="item"/> ("{i}" its index).</summary>
    public static void SendMany(SocketIoConnection connection, string eventName, string rawArgs, string item, int times)
        => _ = connection.EmitAsync("devserver_send", new Dictionary<string, object>
        {
            ["event"] = eventName, ["args"] = rawArgs, ["count"] = 1, ["many"] = new Dictionary<string, object> { ["item"] = item, ["times"] = times },
        });

    /// <summary>
    /// A budget clock on which every look at the time costs a millisecond: the dispatcher's 6 ms then lets a few
    /// entries through per frame, as a flood whose every line costs more than the frame can spare would.
    /// </summary>
    public static void SlowWork(HeadlessHost host)
    {
        long now = 0;
        // Stopwatch ticks in one millisecond: at a frequency of 10,000,000 this is 10,000, and
        // each reading moves the clock on by that much. Real time no longer counts, so the result
        // does not depend on the machine's speed.
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        host.Runtime.Dispatcher.Timestamp = () => now += ms;
    }

    /// <summary>
    /// The most handler calls the flood tests accept in one frame under SlowWork: a 6 ms budget at
    /// one millisecond a look, with one entry to spare. It has to move with the dispatcher's budget
    /// or with how often it reads the clock.
    /// </summary>
    public const int EntriesPerFrame = 7;

    /// <summary>The network log lines written while it lives, with the lines switched on whatever the rig said.</summary>
    public sealed class NetLines : IDisposable
    {
        readonly List<string> lines = new();
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the setting from
        /// before it is switched on, and Dispose can restore it.
        /// </summary>
        readonly bool enabled = NetLog.Enabled;
        readonly IDisposable capture;

        public NetLines()
        {
            NetLog.Enabled = true;
            NetLog.Override = true;
            // Lines may be logged from another thread than the test's, so adding and copying take
            // the same lock.
            capture = NetLog.Capture(l => { lock (lines) lines.Add(l); });
        }

        public List<string> Lines { get { lock (lines) return lines.ToList(); } }

        public void Dispose()
        {
            capture.Dispose();
            NetLog.Override = null;
            NetLog.Enabled = enabled;
        }
    }

    /// <summary>A chat line as the chat server relays it, its text "line {seq}".</summary>
    public static string ChatLine(string room = "", string text = "line {seq}")
        => $"{{\"displayName\":\"Flood\",\"message\":\"{text}\",\"isVip\":false,\"isGM\":false,\"AccountID\":\"acc-9\",\"EventID\":\"{room}\",\"date\":\"2026-01-01T00:00:00\"}}";
}

/// <summary>
/// Runs the chat client and the chat view's model together through a ChatRig, checking both what
/// the client raises and which lines the room goes on holding.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class ChatFloodTests(DevServer server)
{
    [Fact]
    public void A_flood_of_lines_keeps_frames_coming_and_the_room_keeps_its_last_hundred()
    {
        using var rig = new ChatRig(server);
        HostilePeer.SlowWork(rig.Host);
        var perFrame = new Dictionary<long, int>();
        // Counts the lines raised under each frame number; the sum is the number of lines worked,
        // the largest value the worst frame.
        rig.Client.OnChatUpdate += _ => perFrame[rig.Host.Runtime.Time.FrameCount] = perFrame.GetValueOrDefault(rig.Host.Runtime.Time.FrameCount) + 1;

        // The whole flood lands before a frame runs, so what is worked depends on what the client keeps, not on how
        // many frames a fast machine fits in while the packets arrive.
        const int n = 20_000;
        HostilePeer.SendAndAwaitArrival(rig.Client.Connection!, "output", HostilePeer.ChatLine(), n);
        Assert.True(rig.Pump(() => rig.Model.GeneralMessages.LastOrDefault()?.message == $"line {n - 1}", 60), "the flood's last line never showed");

        Assert.All(perFrame.Values, count => Assert.True(count <= HostilePeer.EntriesPerFrame, $"{count} lines in one frame"));
        // Lines a room's list would drop anyway were never worked.
        Assert.True(perFrame.Values.Sum() < n / 4, $"{perFrame.Values.Sum()} of {n} lines worked");
        var kept = rig.Model.GeneralMessages.Where(l => l.displayName == "Flood").Select(l => l.message).ToList();
        Assert.Equal(Enumerable.Range(n - 100, 100).Select(i => $"line {i}"), kept);
        Assert.True(rig.Pump(() => rig.Rows(true).LastOrDefault() == $"line {n - 1}"), "the last row was never drawn");
        Assert.True(rig.Rows(true).Count <= rig.View.maxMessages);
    }

    [Fact]
    public void A_history_of_thousands_is_read_to_its_last_hundred_and_a_bad_line_costs_only_itself()
    {
        using var rig = new ChatRig(server);
        var histories = new List<List<ChatIOMessage>>();
        rig.Client.OnChatHistory += histories.Add;
        // The four odd entries lie inside the last hundred (4900 to 4999), so each has to be met
        // by the reader. Entry 4950 is kept with its broken half replaced; 4960, 4970 and 4980 are
        // dropped, leaving 97. The other entries carry their index as a time of day in seconds:
        // 4999 becomes 01:23:19.
        var lines = Enumerable.Range(0, 5000).Select(i => i switch
        {
            4950 => "{\"displayName\":\"Old\",\"message\":\"broken \\ud800 half\",\"EventID\":\"\",\"date\":\"2026-01-01T01:00:00\"}",
            4960 => "42",
            4970 => "null",
            4980 => "{\"displayName\":\"Old\",\"message\":\"bad date\",\"EventID\":\"\",\"date\":{\"no\":1}}",
            _ => $"{{\"displayName\":\"Old\",\"message\":\"old {i}\",\"EventID\":\"\",\"date\":\"2026-01-01T{i / 3600 % 24:00}:{i / 60 % 60:00}:{i % 60:00}\"}}",
        });
        HostilePeer.Send(rig.Client.Connection!, "chat-history", "{\"chat\":[" + string.Join(",", lines) + "]}");
        Assert.True(rig.Pump(() => histories.Count == 1), "the history never arrived");

        var got = histories[0];
        Assert.Equal(97, got.Count);   // the last hundred, less the number, the null and the unreadable date
        Assert.Equal("old 4999", got[^1].message);
        Assert.Contains(got, l => l.message == "broken \uFFFD half");
        Assert.True(rig.Pump(() => rig.Model.GeneralMessages.Any(l => l.message == "old 4999")));

        // History after history goes in front of what is held; the list keeps its cap and its newest lines.
        var older = Enumerable.Range(0, 100).Select(i => $"{{\"displayName\":\"Old\",\"message\":\"older {i}\",\"EventID\":\"\",\"date\":\"2025-06-01T00:00:{i % 60:00}\"}}");
        HostilePeer.Send(rig.Client.Connection!, "chat-history", "{\"chat\":[" + string.Join(",", older) + "]}");
        Assert.True(rig.Pump(() => histories.Count == 2), "the second history never arrived");
        // The older lines are dated 2025 and belong in front, so when the cap is applied it must
        // cut from the front: "older 0" goes and "old 4999" stays.
        Assert.True(rig.Model.GeneralMessages.Count <= rig.View.maxMessages, $"{rig.Model.GeneralMessages.Count} lines held");
        Assert.Contains(rig.Model.GeneralMessages, l => l.message == "old 4999");
        Assert.DoesNotContain(rig.Model.GeneralMessages, l => l.message == "older 0");
    }

    /// <summary>
    /// Covers the chat line and both join replies, which reach different events of the client. In
    /// each, the unpaired half must become U+FFFD while the rest of the payload is still delivered.
    /// </summary>
    [Theory]
    [InlineData("output")]
    [InlineData("JoinChatGeneralSuccess")]
    [InlineData("JoinChatRoomSuccess")]
    public void A_lone_surrogate_in_a_chat_payload_costs_nothing_but_its_own_characters(string eventName)
    {
        using var rig = new ChatRig(server);
        using var log = new HostilePeer.NetLines();
        var lines = new List<ChatIOMessage>();
        var joins = new List<ChatIOJoin>();
        rig.Client.OnChatUpdate += lines.Add;
        rig.Client.OnJoinRoom += joins.Add;
        string raw = eventName == "output"
            ? "{\"displayName\":\"Bad \\udc00\",\"message\":\"hi \\ud83d\",\"EventID\":\"\",\"token\":\"secret\",\"date\":\"2026-01-01T00:00:00\"}"
            : "{\"AccountID\":\"acc-9\",\"EventID\":\"\",\"displayName\":\"Bad \\ud800\",\"token\":\"secret\"}";
        HostilePeer.Send(rig.Client.Connection!, eventName, raw);
        // Sent behind the bad payload on the same connection; once it shows, the bad one has been
        // handled and the checks below need no further wait.
        HostilePeer.Send(rig.Client.Connection!, "output", HostilePeer.ChatLine(text: "after"));
        Assert.True(rig.Pump(() => lines.Any(l => l.message == "after")), "the line after the bad one never came");
        if (eventName == "output") Assert.Contains(lines, l => l.message == "hi \uFFFD" && l.displayName == "Bad \uFFFD");
        else Assert.Contains(joins, j => j.displayName == "Bad \uFFFD");
        // The payloads carry a token field, whose value must not reach the log even when the text
        // around it is malformed.
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret"));
    }
}

/// <summary>
/// Each test gets a signed-in rig with a connected betting client. Watch gathers logged handler
/// failures, so a test can tell an exception that was caught and logged from a packet that was
/// handled.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class BettingHostileTests : IDisposable
{
    const string OpenMatch = "ev-200-m1";
    readonly GameSocketRig rig;
    readonly List<string> failures = new();

    public BettingHostileTests(DevServer server)
    {
        rig = new GameSocketRig(server);
        rig.SignIn();
        rig.Connect(rig.Hub.InitializeBettingHandler, rig.Betting);
        Log.Logged += Watch;
    }

    void Watch(LogEntry e)
    {
        // Recognises failures by their log wording, so these phrases have to match the messages
        // written where handlers and dispatched actions are run.
        if (e.Message.Contains("socket handler for") || e.Message.Contains("dispatched action failed")) lock (failures) failures.Add(e.Message);
    }

    public void Dispose()
    {
        // Log.Logged is static and would otherwise keep calling into this instance during later
        // tests.
        Log.Logged -= Watch;
        rig.Dispose();
    }

    /// <summary>
    /// The total argument is pasted in unquoted, so "{seq}" becomes a JSON number once the server
    /// fills it in: the last of 10,000 packets carries 9999 for rooster 1, the side
    /// GetAllPlayersMeronBet reads.
    /// </summary>
    static string Total(string match, string account, string total)
        => $"{{\"message\":{{\"EventMatchID\":\"{match}\",\"AccountID\":\"{account}\",\"Coins\":\"1\",\"matchTotals\":[{{\"rooster\":\"1\",\"total\":{total}}},{{\"rooster\":\"2\",\"total\":1}}]}}}}";

    [Fact]
    public void A_flood_of_totals_keeps_frames_coming_each_match_ends_at_its_last_total_and_our_bet_is_still_answered()
    {
        bool? joined = null;
        rig.Betting.EmitJoinMatch(OpenMatch, "ev-200", "Derby Night", "Derby", 50, 20000, "1", "Match 1", "r-001", "r-002",
            "Asil", "Kelso", "2026-01-01 10:00:00", "2026-01-01 10:15:00", "15", null, "", "", true, false, false, (ok, _, _) => joined = ok);
        // The join is finished before the clock is slowed and the floods start, so the bet below
        // is made on a match already joined.
        Assert.True(rig.Pump(() => joined == true), "join not answered");
        HostilePeer.SlowWork(rig.Host);
        var perFrame = new Dictionary<long, int>();
        var last = new Dictionary<string, int>();
        rig.Betting.OnMatchUpdateEvent += u =>
        {
            long f = rig.Host.Runtime.Time.FrameCount;
            perFrame[f] = perFrame.GetValueOrDefault(f) + 1;
            last[u.EventMatchID] = u.GetAllPlayersMeronBet();
        };

        const int n = 10_000;
        // Two matches flood the one event name, so a newer total may replace a waiting one of its
        // own match but not the other's: both must end at n - 1.
        HostilePeer.Send(rig.Betting.Connection!, "total_player_bet", Total("m-a", "acc-9", "{seq}"), n);
        HostilePeer.Send(rig.Betting.Connection!, "total_player_bet", Total("m-b", "acc-9", "{seq}"), n);
        (bool Ok, string Text)? bet = null;
        // Queued behind both floods. Its answer must not be dropped along with the superseded
        // totals.
        rig.Betting.EmitNewBet(OpenMatch, 500, 0, rig.Account.UserToken, 1, (ok, text) => bet = (ok, text));

        Assert.True(rig.Pump(() => last.GetValueOrDefault("m-a") == n - 1 && last.GetValueOrDefault("m-b") == n - 1 && bet != null, 60),
            "the floods' last totals or the bet's answer never came");
        Assert.True(bet!.Value.Ok, bet.Value.Text);
        Assert.All(perFrame.Values, count => Assert.True(count <= HostilePeer.EntriesPerFrame, $"{count} totals in one frame"));
        // Superseded totals are dropped unrun; how many depends on how fast frames come against the flood.
        Assert.True(perFrame.Values.Sum() < 2 * n, $"{perFrame.Values.Sum()} of {2 * n} totals worked: none was superseded");
        Assert.True(rig.Betting.IsClientConnected);
    }

    /// <summary>
    /// The payloads take different routes through the client: two raise a match update, one raises
    /// the unauthenticated callback, and joinMatchSuccess is checked through the log alone.
    /// Whichever it is, no handler may fail and the token may not be logged.
    /// </summary>
    [Theory]
    [InlineData("total_player_bet", "{\"message\":{\"EventMatchID\":\"m\\ud800\",\"AccountID\":\"\\udfff\",\"token\":\"secret\"}}")]
    [InlineData("joinMatchSuccess", "{\"message\":\"x\",\"betReturn\":{\"EventMatchID\":\"m\\ud800\",\"token\":\"secret\"}}")]
    [InlineData("unauthenticatedPlayer", "{\"message\":\"who \\udbff are you\",\"token\":\"secret\"}")]
    [InlineData("playerMatchBets", "{\"EventMatchID\":\"m\\ud800\",\"token\":\"secret\"}")]
    public void A_lone_surrogate_in_a_betting_payload_is_logged_and_handled(string eventName, string raw)
    {
        using var log = new HostilePeer.NetLines();
        var updates = new List<SocketIOMatchUpdate>();
        bool unauthenticated = false;
        rig.Betting.OnMatchUpdateEvent += updates.Add;
        rig.Betting.OnUnautheticatedPlayerEvent = () => unauthenticated = true;
        HostilePeer.Send(rig.Betting.Connection!, eventName, raw);
        HostilePeer.Send(rig.Betting.Connection!, "playerMatchBets", "{\"EventMatchID\":\"after\"}");
        Assert.True(rig.Pump(() => updates.Any(u => u.EventMatchID == "after")), "the event after the bad one never came");

        if (eventName is "total_player_bet" or "playerMatchBets") Assert.Contains(updates, u => u.EventMatchID == "m\uFFFD");
        if (eventName == "unauthenticatedPlayer") Assert.True(unauthenticated);
        // playerMatchBets is left out here; its evidence is the update checked above.
        if (eventName != "playerMatchBets") Assert.Contains(log.Lines, l => l.Contains("\uFFFD") || l.Contains("\\uFFFD"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret"));
        lock (failures) Assert.Empty(failures);
    }

    [Fact]
    public void A_total_of_a_hundred_thousand_stakes_and_a_list_of_twenty_thousand_matches_are_read_to_their_caps()
    {
        var updates = new List<SocketIOMatchUpdate>();
        List<GFMatch>? listed = null;
        rig.Betting.OnMatchUpdateEvent += updates.Add;
        rig.Betting.OnEventMatchesWithBet = l => listed = l;
        // Entry i names rooster "i": only entries 1 and 2 are sides (meron, wala).
        HostilePeer.SendMany(rig.Betting.Connection!, "total_player_bet",
            "{\"message\":{\"EventMatchID\":\"m-big\",\"AccountID\":\"acc-9\",\"matchTotals\":[{many}]}}", "{\"rooster\":\"{i}\",\"total\":{i}}", 100_000);
        // A bare array rather than an object with a message, and a separate cap: this list is held
        // to MaxListed, the stakes to MaxStakes.
        HostilePeer.SendMany(rig.Betting.Connection!, "playerEventMatchesWithBet", "[{many}]", "{\"Id\":\"m{i}\"}", 20_000);
        Assert.True(rig.Pump(() => updates.Any(u => u.EventMatchID == "m-big") && listed != null), "the big payloads never arrived");

        var big = updates.Single(u => u.EventMatchID == "m-big");
        Assert.Equal(StakeList.MaxStakes, big.matchTotals!.Count);
        // Indexes start at 0, so the two sides are the second and third entries. Reading 1 and 2
        // shows that the cap keeps the front of the list, unlike chat history, which keeps its
        // end.
        Assert.Equal((1, 2), (big.GetAllPlayersMeronBet(), big.GetAllPlayersWalaBet()));
        Assert.Equal(KarselSocketIoClient.MaxListed, listed!.Count);
        Assert.True(rig.Betting.IsClientConnected);
    }

    [Theory]
    [InlineData("nested past any reader's depth")]
    [InlineData("a raw control character")]
    [InlineData("a broken escape")]
    public void A_packet_the_socket_library_cannot_read_is_skipped_and_the_connection_stays(string what)
    {
        // The control character is a real U+0001 inside the JSON string, where JSON allows it only
        // escaped. The last case sends a backslash followed by x01, which is not a JSON escape.
        string raw = what switch
        {
            "nested past any reader's depth" => "{\"message\":" + new string('[', 5000) + new string(']', 5000) + "}",
            "a raw control character" => "{\"message\":\"\u0001\"}",
            _ => "{\"message\":\"\\x01\"}",
        };
        // Counted because a client that dropped and reconnected would still look connected at the
        // end; zero closes rules that out.
        int closes = 0;
        rig.Betting.Disconnected += () => closes++;
        var updates = new List<SocketIOMatchUpdate>();
        rig.Betting.OnMatchUpdateEvent += updates.Add;
        // Three packets under each of four event names, twelve in all, so skipping must work
        // repeatedly and whichever handler the packet was meant for.
        foreach (var ev in new[] { "total_player_bet", "joinMatchSuccess", "playerMatchBets", "betError_DBError" })
            HostilePeer.Send(rig.Betting.Connection!, ev, raw, 3);
        HostilePeer.Send(rig.Betting.Connection!, "playerMatchBets", "{\"EventMatchID\":\"after\"}");
        Assert.True(rig.Pump(() => updates.Any(u => u.EventMatchID == "after")), "the connection did not carry the next packet");
        Assert.True(rig.Betting.IsClientConnected);
        Assert.True(rig.Betting.Connection!.IsConnected);
        Assert.Equal(0, closes);
    }
}
