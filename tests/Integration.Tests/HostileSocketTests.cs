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
    public static void Send(SocketIoConnection connection, string eventName, string rawArgs, int count = 1)
        => _ = connection.EmitAsync("devserver_send", new Dictionary<string, object> { ["event"] = eventName, ["args"] = rawArgs, ["count"] = count });

    /// <summary>
    /// A budget clock on which every look at the time costs a millisecond: the dispatcher's 6 ms then lets a few
    /// entries through per frame, as a flood whose every line costs more than the frame can spare would.
    /// </summary>
    public static void SlowWork(HeadlessHost host)
    {
        long now = 0;
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        host.Runtime.Dispatcher.Timestamp = () => now += ms;
    }

    public const int EntriesPerFrame = 7;

    /// <summary>A chat line as the chat server relays it, its text "line {seq}".</summary>
    public static string ChatLine(string room = "", string text = "line {seq}")
        => $"{{\"displayName\":\"Flood\",\"message\":\"{text}\",\"isVip\":false,\"isGM\":false,\"AccountID\":\"acc-9\",\"EventID\":\"{room}\",\"date\":\"2026-01-01T00:00:00\"}}";
}

[Collection(DevServerCollection.Name)]
public sealed class ChatFloodTests(DevServer server)
{
    [Fact]
    public void A_flood_of_lines_keeps_frames_coming_and_the_room_keeps_its_last_hundred()
    {
        using var rig = new ChatRig(server);
        HostilePeer.SlowWork(rig.Host);
        var perFrame = new Dictionary<long, int>();
        rig.Client.OnChatUpdate += _ => perFrame[rig.Host.Runtime.Time.FrameCount] = perFrame.GetValueOrDefault(rig.Host.Runtime.Time.FrameCount) + 1;

        const int n = 20_000;
        HostilePeer.Send(rig.Client.Connection!, "output", HostilePeer.ChatLine(), n);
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
        Assert.True(rig.Model.GeneralMessages.Count <= rig.View.maxMessages);
    }

    [Theory]
    [InlineData("output")]
    [InlineData("JoinChatGeneralSuccess")]
    [InlineData("JoinChatRoomSuccess")]
    public void A_lone_surrogate_in_a_chat_payload_costs_nothing_but_its_own_characters(string eventName)
    {
        using var rig = new ChatRig(server);
        NetLog.Enabled = true;
        NetLog.Override = true;
        var logged = new List<string>();
        var before = NetLog.NormalLog;
        NetLog.NormalLog = logged.Add;
        try
        {
            var lines = new List<ChatIOMessage>();
            var joins = new List<ChatIOJoin>();
            rig.Client.OnChatUpdate += lines.Add;
            rig.Client.OnJoinRoom += joins.Add;
            string raw = eventName == "output"
                ? "{\"displayName\":\"Bad \\udc00\",\"message\":\"hi \\ud83d\",\"EventID\":\"\",\"token\":\"secret\",\"date\":\"2026-01-01T00:00:00\"}"
                : "{\"AccountID\":\"acc-9\",\"EventID\":\"\",\"displayName\":\"Bad \\ud800\",\"token\":\"secret\"}";
            HostilePeer.Send(rig.Client.Connection!, eventName, raw);
            HostilePeer.Send(rig.Client.Connection!, "output", HostilePeer.ChatLine(text: "after"));
            Assert.True(rig.Pump(() => lines.Any(l => l.message == "after")), "the line after the bad one never came");
            if (eventName == "output") Assert.Contains(lines, l => l.message == "hi \uFFFD" && l.displayName == "Bad \uFFFD");
            else Assert.Contains(joins, j => j.displayName == "Bad \uFFFD");
            Assert.DoesNotContain(logged, l => l.Contains("secret"));
        }
        finally
        {
            NetLog.NormalLog = before;
            NetLog.Override = null;
        }
    }
}
