using System.Globalization;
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
        Debug("CHAT MESSAGE: " + SocketLog.WithoutToken(e.Json));
        var line = SocketLog.Read<ChatIOMessage>(e, ClientName);
        if (line == null) return;
        line.token = null;
        _onChatUpdate?.Invoke(line);
    }

    void OnGeneralJoin(SocketEvent e)
    {
        Debug("ON GENERAL JOIN: " + SocketLog.WithoutToken(e.Json));
        var join = SocketLog.Read<ChatIOJoin>(e, ClientName);
        if (join == null) return;
        isChatJoined = true;
        _onJoinRoom?.Invoke(join);
    }

    void OnRoomJoin(SocketEvent e)
    {
        var join = SocketLog.Read<ChatIOJoin>(e, ClientName);
        Debug("ON JOIN EVENT CHAT: " + SocketLog.WithoutToken(e.Json));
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
        Debug("CHAT HISTORY: " + SocketLog.WithoutToken(e.Json));
        var history = SocketLog.Read<ChatIOHistoryMessage>(e, ClientName);
        var lines = history?.chat?.Where(l => l != null).ToList();
        if (lines == null || lines.Count == 0) return;
        foreach (var l in lines) l.token = null;
        _onChatHistory?.Invoke(lines);
    }
}
