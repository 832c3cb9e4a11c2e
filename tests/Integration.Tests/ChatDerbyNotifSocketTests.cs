/*
 * Drives the chat, derby and notification socket clients over live connections to the devserver. A
 * class's constructor builds a GameSocketRig, signs in and connects the one handler its tests
 * need, and xunit makes a new instance for every test, so the recorded lists start empty. A test
 * then emits, pumps the host until the reply shows, and asserts on what was recorded. OtherPlayer
 * is a second connection that records the events named to it. Where nothing should arrive, a
 * RoundTrip comes before the assertion, so that a stray message would have had time to land.
 */
using System.Text.Json;
using Engine;

namespace Integration.Tests;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which lets these classes share a single
/// devserver and its accounts.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class ChatSocketTests : IDisposable
{
    readonly DevServer server;
    readonly GameSocketRig rig;
    readonly List<ChatIOMessage> lines = new();
    readonly List<List<ChatIOMessage>> histories = new();
    readonly List<ChatIOJoin> joins = new();

    public ChatSocketTests(DevServer server)
    {
        this.server = server;
        rig = new GameSocketRig(server);
        rig.SignIn();
        // The lists are hooked up before the connection opens, so the first join notice cannot
        // slip past them.
        rig.Chat.OnChatUpdate += lines.Add;
        rig.Chat.OnChatHistory += histories.Add;
        rig.Chat.OnJoinRoom += joins.Add;
        rig.Connect(rig.Hub.InitializeChatHandler, rig.Chat);
        // The tests send to the general room (event id "") straight away, so the join has to be
        // confirmed first.
        Assert.True(rig.Pump(() => rig.Chat.isChatJoined), "no general-room join notice");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The chat text is itself JSON, carried as a string inside the outer message. The two flags
    /// are what the client claims about itself, which the server may overrule.
    /// </summary>
    static string Raw(string text, bool claimVip, bool claimGm)
        => new RawChatMessage { ac = "AV001", iv = claimVip, ig = claimGm, msg = text }.ToJson();

    [Fact]
    public void Lines_are_relayed_with_the_servers_identity_and_never_with_a_token()
    {
        using var rival = new OtherPlayer(rig, server, "chat", ["output"]);
        bool sent = false, failed = false;
        rig.Chat.EmitSendChat("", Raw("hello", claimVip: true, claimGm: true), () => sent = true, () => failed = true);
        // The callbacks have run by the time the emit returns. They report that the line was sent;
        // its relay, back to the sender too, is awaited below.
        Assert.True(sent);
        Assert.False(failed);
        Assert.True(rig.Pump(() => rival.Of("output").Count == 1 && lines.Count == 1));

        // What the other player's wire carries: the server's marks, not ours, and no token member at all.
        var wire = JsonDocument.Parse(rival.Of("output")[0].Json!).RootElement;
        Assert.False(wire.TryGetProperty("token", out _));
        Assert.Equal("Tester", wire.GetProperty("displayName").GetString());
        Assert.Equal("acc-1001", wire.GetProperty("AccountID").GetString());
        Assert.False(wire.GetProperty("isGM").GetBoolean());
        Assert.False(wire.GetProperty("isVip").GetBoolean());
        Assert.Equal("", wire.GetProperty("EventID").GetString());
        // The message member needs a second parse. Both claims went out as true and come back
        // false, so the server rewrites the inner marks as well as the outer ones.
        var inner = Helper.FromJson<RawChatMessage>(wire.GetProperty("message").GetString()!)!;
        Assert.Equal(("hello", false, false), (inner.msg, inner.iv, inner.ig));

        // A forged line claiming every mark and another's identity is rewritten the same way.
        _ = rig.Chat.Connection!.EmitAsync("input", new ChatIOMessage
        {
            displayName = "VORN_Announcer", AccountID = "acc-1002", message = "forged", isGM = true, isVip = true,
            token = rig.Account.UserToken, EventID = "",
        });
        Assert.True(rig.Pump(() => lines.Count == 2));
        var forged = lines[1];
        Assert.Equal(("Tester", "acc-1001", false, false), (forged.displayName, forged.AccountID, forged.isGM, forged.isVip));
        Assert.All(lines, l => Assert.Null(l.token));

        // The GM account's lines carry its marks.
        rival.Emit("input", new ChatIOMessage { message = Raw("from the gm", false, false), EventID = "" });
        // The line was sent with both claims false, so the marks seen here come from the server's
        // knowledge of the account.
        Assert.True(rig.Pump(() => lines.Count == 3));
        Assert.Equal(("Rival", true, true), (lines[2].displayName, lines[2].isGM, lines[2].isVip));
        Assert.True(Helper.FromJson<RawChatMessage>(lines[2].message!)!.ig);
    }

    [Fact]
    public void History_comes_back_in_order_marked_as_history_without_tokens()
    {
        foreach (var text in new[] { "one", "two", "three" })
            rig.Chat.EmitSendChat("", text, null, null);
        // All three echoes are awaited first, so the server holds the lines before the history is
        // asked for.
        Assert.True(rig.Pump(() => lines.Count == 3));

        // A limit of 2 takes the newest two of the three lines but returns them oldest first:
        // "two", then "three".
        rig.Chat.EmitGetChatHistory("", 2, null);
        Assert.True(rig.Pump(() => histories.Count == 1));
        var h = histories[0];
        Assert.Equal(["two", "three"], h.Select(l => l.message));
        Assert.All(h, l => { Assert.True(l.isHistory); Assert.Null(l.token); });

        // An empty room's history reaches nobody.
        rig.Chat.EmitGetChatHistory("ev-999", 25, null);
        // A reply that must not come cannot be awaited. The round trip on the same connection
        // gives a wrongly sent history time to arrive before the count is checked.
        rig.RoundTrip(rig.Chat.Connection);
        Assert.Single(histories);
    }

    [Fact]
    public void Event_rooms_keep_their_lines_and_the_join_completes_once()
    {
        using var rival = new OtherPlayer(rig, server, "chat", ["output"]);
        int completions = 0;
        rig.Chat.EmitJoinEventChat("ev-200", () => completions++);
        // The room is pending as soon as the join is emitted and becomes current when the server
        // confirms, which also clears the pending id and runs the callback.
        Assert.Equal("ev-200", rig.Chat.PendingEvent);
        Assert.True(rig.Pump(() => completions == 1));
        Assert.Equal("ev-200", rig.Chat.CurrentEvent);
        Assert.Equal("", rig.Chat.PendingEvent);
        Assert.Contains(joins, j => j.EventID == "ev-200" && j.AccountID == "acc-1001");

        rig.Chat.EmitSendChat("ev-200", "arena line", null, null);
        Assert.True(rig.Pump(() => lines.Count == 1));
        Assert.Equal("ev-200", lines[0].EventID);
        // The rival is connected but has not joined ev-200, so the arena line must not have
        // reached it.
        rig.RoundTrip(rival.Connection);
        Assert.Empty(rival.Of("output"));

        // A line to a room the sender is not in goes nowhere.
        rival.Emit("input", new ChatIOMessage { message = "intruder", EventID = "ev-200" });
        // The order matters: first the server works through the rival's line, then anything it
        // relayed to this player gets time to arrive.
        rig.RoundTrip(rival.Connection, rig.Chat.Connection);
        Assert.Single(lines);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_send_while_disconnected_reports_failure()
    {
        rig.Chat.QuitHandler();
        Assert.True(rig.Pump(() => !rig.Chat.IsClientConnected));
        bool sent = false, failed = false;
        // Nothing is queued for later: without a connection the failure callback runs before the
        // call returns, and the success callback does not run.
        rig.Chat.EmitSendChat("", "lost", () => sent = true, () => failed = true);
        Assert.False(sent);
        Assert.True(failed);
    }

    [Fact]
    public void A_handshake_without_a_live_token_is_refused()
    {
        rig.Chat.QuitHandler();
        // The constructor connected with a live token. The bad one is handed to the hub before the
        // chat handler starts again, so the new handshake carries it.
        rig.Account.UserToken = "not-a-token";
        rig.Hub.AppendCredentials();
        rig.Hub.InitializeChatHandler();
        rig.WaitConnectAttempt(rig.Chat);
        Assert.False(rig.Chat.IsClientConnected);
    }
}

[Collection(DevServerCollection.Name)]
public sealed class DerbySocketTests : IDisposable
{
    readonly DevServer server;
    readonly GameSocketRig rig;

    public DerbySocketTests(DevServer server)
    {
        this.server = server;
        rig = new GameSocketRig(server);
        rig.SignIn();
        rig.Connect(rig.Hub.InitializeDerbyHandler, rig.Derby);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_registration_answers_with_the_free_slots_and_watchers_of_the_derby_see_them()
    {
        Assert.True(rig.Derby.Authenticated);
        using var rival = new OtherPlayer(rig, server, "derby", ["status"]);
        rival.Emit("join_event", new { EventID = "ev-200" });
        // The rival's join must be handled before the registration goes out, or the status update
        // could miss it.
        rig.RoundTrip(rival.Connection);

        var updates = new List<DerbyIOEntryUpdate>();
        rig.Derby.OnDerbyEntryUpdate += updates.Add;
        (bool Ok, DerbyIOEntryUpdate? Update)? done = null;
        // Each rooster id stands between # signs, with commas between the ids. The entry stays in
        // PendingDerbyEntry until the reply arrives, and the reply reaches both this callback and
        // OnDerbyEntryUpdate.
        rig.Derby.EmitDerbyEntry("ev-200", "#r-001#,#r-002#,#r-005#", (ok, u) => done = (ok, u));
        Assert.NotNull(rig.Derby.PendingDerbyEntry);
        Assert.Equal("ply-1001", rig.Derby.PendingDerbyEntry!.playerId);
        Assert.True(rig.Pump(() => done != null));
        Assert.True(done!.Value.Ok);
        Assert.True(done.Value.Update!.Success);
        Assert.Equal(5, done.Value.Update.RemainingSlot);
        Assert.Null(rig.Derby.PendingDerbyEntry);
        Assert.Single(updates);

        Assert.True(rig.Pump(() => rival.Of("status").Count == 1));
        // Watchers get the same update wrapped in an outer object, under its member s.
        var seen = rival.Of("status")[0].Read<DerbyIORawEntryUpdate>()!.s!;
        Assert.Equal(5, seen.RemainingSlot);
        // One entry of three roosters at the derby's fee of 100 each.
        Assert.Equal(49700, server.Account("tester").GetProperty("CoinAmount").GetInt32());
    }

    /// <summary>
    /// The cases are a rooster of another owner, an event the server does not accept as a derby,
    /// and an empty list. All three must still run the callback, or a caller would wait for good.
    /// </summary>
    [Theory]
    [InlineData("ev-200", "#r-003#", "You do not own that rooster")]
    [InlineData("ev-100", "#r-001#", "Unknown derby")]
    [InlineData("ev-200", "", "No roosters given")]
    public void A_refused_registration_still_completes_with_the_servers_reason(string eventId, string roosters, string reason)
    {
        DerbyIOEntryUpdate? update = null;
        rig.Derby.EmitDerbyEntry(eventId, roosters, (_, u) => update = u);
        Assert.True(rig.Pump(() => update != null));
        Assert.False(update!.Success);
        Assert.Equal(reason, update.Message);
    }
}

/// <summary>
/// The test class is itself the notification target: the fetches a notice would start are written
/// to calls, so their kind, order and number can be compared.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class NotificationSocketTests : IDisposable, INotificationTargets
{
    readonly DevServer server;
    readonly GameSocketRig rig;
    readonly List<string> calls = new();

    public NotificationSocketTests(DevServer server)
    {
        this.server = server;
        rig = new GameSocketRig(server);
        rig.SignIn();
        var go = new GameObject("SocketNotification");
        go.AddComponent<AndroidToast>();
        go.AddComponent(new SocketNotification { Targets = this });
        // One frame lets the added components start before the first notice can arrive.
        rig.Host.Frames(1);
        rig.Connect(rig.Hub.InitializeNotificationHandler, rig.Notif);
        Assert.True(rig.Notif.Authenticated);
        // The connection is authenticated although its address has no query, so the credentials do
        // not travel in the URL.
        Assert.Empty(rig.Notif.Address!.Query);
    }

    public void Dispose() => rig.Dispose();

    void INotificationTargets.GetQFMatches(string templateId) => calls.Add("qf:" + templateId);
    void INotificationTargets.GetPlayerFights() => calls.Add("tracker");
    void INotificationTargets.GetPlayerInbox() => calls.Add("inbox");

    /// <summary>
    /// Has the server send a notice, asked for over a short-lived second connection, and returns
    /// once this client has handled it. Some notices start no fetch, so the arrival itself is what
    /// gets awaited.
    /// </summary>
    void Notify(string action, string[] players, string actionId)
    {
        using var other = new OtherPlayer(rig, server, "notif", []);
        int before = calls.Count;
        var seen = new List<SocketIONotif>();
        var handler = rig.Notif.Notification;
        // The wrapper records the notice and runs the usual handler in the same call, so its
        // fetches are in calls when the pump ends. The handler is put back afterwards, or wrappers
        // would pile up from one call to the next.
        rig.Notif.Notification = n => { seen.Add(n); handler?.Invoke(n); };
        other.Emit("devserver_notify", new { action, data = players, ActionId = actionId });
        Assert.True(rig.Pump(() => seen.Count == 1));
        rig.Notif.Notification = handler;
    }

    [Fact]
    public void Notices_refresh_for_everyone_or_only_for_the_players_they_name()
    {
        var toast = AndroidToast.Instance!;
        // The named player is somebody else: the quick fight list still refreshes, but the fight
        // tracker and its toast do not.
        Notify("qf_update", ["ply-2000"], "Quick Fight Bronze");
        Assert.Equal(["qf:Quick Fight Bronze"], calls);
        Assert.Empty(toast.Shown);

        calls.Clear();
        // The tracker is fetched once for every matching entry in the list, so an id given twice
        // yields two fetches.
        Notify("qf_update", ["ply-1001", "ply-1001"], "Quick Fight Bronze");
        Assert.Equal(["qf:Quick Fight Bronze", "tracker", "tracker"], calls);
        Assert.Contains("Your fight tracker has been updated.", toast.Shown);

        // Outside the main menu the inbox toast shows without a fetch.
        calls.Clear();
        Notify("inbox_update", ["ply-1001"], "");
        Assert.Empty(calls);
        Assert.Contains("Your inbox has been updated.", toast.Shown);

        calls.Clear();
        // An action the client does not know is ignored, even when it names this player.
        Notify("something_else", ["ply-1001"], "");
        Assert.Empty(calls);
    }
}
