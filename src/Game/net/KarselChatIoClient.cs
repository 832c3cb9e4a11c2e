using System.Globalization;
using System.Text.Json;
using Engine;

public delegate void OnChatUpdate(ChatIOMessage line);
public delegate void OnChatHistory(List<ChatIOMessage> lines);
public delegate void OnJoinRoom(ChatIOJoin join);

/// <summary>
/// The chat server's client: the general room and the arena (event) rooms. Received lines lose their <c>token</c>
/// before anything shows, stores or logs them. Subscribers run on the main thread.
/// </summary>
public class KarselChatIoClient : SocketClientBase
{
    public const string NotConnectedText = "Not Connected";

    /// <summary>
    /// Lines of one room waiting for the main thread, and lines of a history, beyond which the older ones are not
    /// worth working: a room's list keeps its last 100 lines anyway.
    /// </summary>
    public const int LinesKeptPerRoom = 100;

    OnChatUpdate? _onChatUpdate;
    OnChatHistory? _onChatHistory;
    OnJoinRoom? _onJoinRoom;
    Action? _onJoinRoomSuccess;

    public string PendingEvent { get; private set; } = "";
    public string CurrentEvent { get; private set; } = "";
    public bool isChatJoined { get; private set; }

    public OnChatUpdate? OnChatUpdate { get => _onChatUpdate; set => _onChatUpdate = value; }
    public OnChatHistory? OnChatHistory { get => _onChatHistory; set => _onChatHistory = value; }
    public OnJoinRoom? OnJoinRoom { get => _onJoinRoom; set => _onJoinRoom = value; }

    /// <summary>Main thread, on every open and close: the chat view redraws its connection state here.</summary>
    public event Action<bool>? ConnectionChanged;

    protected override string ClientName => "chat";

    public void InitializeHandler()
    {
        if (!SocketSwitches.Chat()) return;
        Open();
    }

    public void QuitHandler() => Close();

    protected override IEnumerable<(string Event, Action<SocketEvent> Reaction)> Handlers()
    {
        yield return ("output", OnOutput);
        yield return ("JoinChatGeneralSuccess", OnGeneralJoin);
        yield return ("JoinChatRoomSuccess", OnRoomJoin);
        yield return ("chat-history", OnHistory);
    }

    protected override void OnOpen() => OnMain(() => ConnectionChanged?.Invoke(true));

    protected override Supersede? Prepare(SocketEvent e)
    {
        switch (e.Name)
        {
            case "output":
                // Read here, off the frame; a room's flood keeps only the lines its list would still show.
                var line = SocketLog.Read<ChatIOMessage>(e, ClientName);
                e.Prepared = line;
                return line == null ? null : new Supersede(("chat-line", line.EventID ?? ""), LinesKeptPerRoom);
            case "chat-history":
                e.Prepared = ReadHistory(e);
                return null;
            default:
                return null;
        }
    }

    protected override void OnClose(string reason)
    {
        Debug("User is disconnected from Chat");
        OnMain(() => ConnectionChanged?.Invoke(false));
    }

    // ---------------------------------------------------------------- sending

    /// <summary>Sends a line; the failure action runs when the line could not go out (no connection).</summary>
    public void EmitSendChat(string eventID, string message, Action? success, Action? failure)
    {
        var account = AccountManager.Current;
        var line = new ChatIOMessage
        {
            AccountID = account?.AccountID ?? "",
            token = account?.UserToken ?? "",
            EventID = eventID ?? "",
            displayName = account?.IGN ?? "",
            message = message,
            date = ServerSettings.CurrentServerTime,
        };
        if (Emit("input", line)) success?.Invoke();
        else failure?.Invoke();
    }

    public void EmitJoinEventChat(string eventID, Action? onJoined = null)
    {
        var account = AccountManager.Current;
        Emit("join", new ChatIOJoin { AccountID = account?.AccountID ?? "", EventID = eventID ?? "", displayName = account?.IGN ?? "" });
        PendingEvent = eventID ?? "";
        // A join for another room replaces an older completion: it belongs to a switch that is no longer wanted.
        _onJoinRoomSuccess = onJoined;
    }

    public void EmitLeaveEventChat(string eventID, Action? success, Action? failure)
    {
        if (Emit("leave", new EventIdPayload(eventID ?? ""))) success?.Invoke();
        else failure?.Invoke();
    }

    public void EmitGetChatHistory(string eventID, int limit, Action? success)
    {
        Emit("get-chat-history", new ChatIOHistory
        {
            AccountID = AccountId,
            EventID = eventID ?? "",
            limit = limit.ToString(CultureInfo.InvariantCulture),
            token = AccessToken,
        });
        success?.Invoke();
    }

    sealed record EventIdPayload(string EventID);

    // ---------------------------------------------------------------- received

    void OnOutput(SocketEvent e)
    {
        DebugPayload("CHAT MESSAGE: ", e.Json);
        var line = e.Prepared as ChatIOMessage ?? SocketLog.Read<ChatIOMessage>(e, ClientName);
        if (line == null) return;
        line.token = null;
        _onChatUpdate?.Invoke(line);
    }

    void OnGeneralJoin(SocketEvent e)
    {
        DebugPayload("ON GENERAL JOIN: ", e.Json);
        var join = SocketLog.Read<ChatIOJoin>(e, ClientName);
        if (join == null) return;
        isChatJoined = true;
        _onJoinRoom?.Invoke(join);
    }

    void OnRoomJoin(SocketEvent e)
    {
        var join = SocketLog.Read<ChatIOJoin>(e, ClientName);
        DebugPayload("ON JOIN EVENT CHAT: ", e.Json);
        if (join == null) return;
        // The room tells everyone in it who joined: only our own join of the room we asked for completes the switch.
        if (IsOwnJoinOfPending(join))
        {
            CurrentEvent = PendingEvent;
            PendingEvent = "";
            var done = _onJoinRoomSuccess;
            _onJoinRoomSuccess = null;
            done?.Invoke();
        }
        _onJoinRoom?.Invoke(join);
    }

    bool IsOwnJoinOfPending(ChatIOJoin join)
        => PendingEvent.Length > 0 && join.EventID == PendingEvent && join.AccountID == AccountId;

    /// <summary>A switch that was never confirmed is given up: its completion will not run.</summary>
    public void CancelPendingJoin()
    {
        PendingEvent = "";
        _onJoinRoomSuccess = null;
    }

    void OnHistory(SocketEvent e)
    {
        DebugPayload("CHAT HISTORY: ", e.Json);
        var lines = e.Prepared as List<ChatIOMessage> ?? ReadHistory(e);
        if (lines.Count == 0) return;
        foreach (var l in lines) l.token = null;
        _onChatHistory?.Invoke(lines);
    }

    /// <summary>
    /// The last <see cref="LinesKeptPerRoom"/> lines of a history, each read on its own: a line that does not fit (a
    /// wrong kind, a null) costs only itself, and the lines before the kept ones are never read.
    /// </summary>
    List<ChatIOMessage> ReadHistory(SocketEvent e)
    {
        var lines = new List<ChatIOMessage>();
        if (string.IsNullOrEmpty(e.Json)) return lines;
        try
        {
            using var doc = JsonDocument.Parse(e.Json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !TryGetChat(doc.RootElement, out var chat) || chat.ValueKind != JsonValueKind.Array)
            {
                NetLog.Error($"{ClientName}: \"{e.Name}\" payload holds no line list");
                return lines;
            }
            int count = chat.GetArrayLength();
            int bad = 0;
            foreach (var item in chat.EnumerateArray().Skip(Math.Max(0, count - LinesKeptPerRoom)))
            {
                if (item.ValueKind != JsonValueKind.Object) { if (item.ValueKind != JsonValueKind.Null) bad++; continue; }
                try
                {
                    if (item.Deserialize<ChatIOMessage>(ServerJson.Options) is { } line) lines.Add(line);
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NotSupportedException) { bad++; }
            }
            if (bad > 0) NetLog.Error($"{ClientName}: {bad} unreadable line(s) of a history skipped");
        }
        catch (JsonException ex) { NetLog.Error($"{ClientName}: unreadable \"{e.Name}\" payload ({ex.Message})"); }
        return lines;
    }

    static bool TryGetChat(JsonElement root, out JsonElement chat)
    {
        if (root.TryGetProperty("chat", out chat)) return true;
        foreach (var p in root.EnumerateObject())
            if (string.Equals(p.Name, "chat", StringComparison.OrdinalIgnoreCase)) { chat = p.Value; return true; }
        return false;
    }
}
