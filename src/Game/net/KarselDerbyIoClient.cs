using Engine;

public delegate void OnDerbyEntryUpdate(DerbyIOEntryUpdate update);

/// <summary>
/// The derby server's client: derby registrations and the live count of free slots, on the main thread. Every
/// "status" goes to the event cards; only the one that answers the pending entry completes it (a status naming another
/// derby or another player is someone else's), and an entry left unanswered fails after <see cref="AnswerTimeoutSeconds"/>
/// or when the connection closes, so a later press can always start a new entry.
/// </summary>
public class KarselDerbyIoClient : SocketClientBase
{
    public const string NoAnswerText = "No answer from the derby server";

    /// <summary>How long an entry waits for its status.</summary>
    public double AnswerTimeoutSeconds { get; set; } = 15;

    volatile bool authenticated;
    Action<bool, DerbyIOEntryUpdate?>? _onNewDerbyEntry;
    double answerDeadline;
    OnDerbyEntryUpdate? _onDerbyEntryUpdate;

    public bool Authenticated { get => authenticated; private set => authenticated = value; }
    public DerbyIOEntry? PendingDerbyEntry { get; private set; }
    public OnDerbyEntryUpdate? OnDerbyEntryUpdate { get => _onDerbyEntryUpdate; set => _onDerbyEntryUpdate = value; }

    protected override string ClientName => "derby";

    public void InitializeHandler()
    {
        if (!SocketSwitches.Derby()) return;
        Open();
    }

    public void QuitHandler()
    {
        Authenticated = false;
        Close();
    }

    protected override IEnumerable<(string Event, Action<SocketEvent> Reaction)> Handlers()
    {
        yield return ("status", OnStatus);
    }

    protected override void OnOpen()
    {
        Debug("User is connected to Derby Socket");
        Authenticated = true;
    }

    protected override void OnClose(string reason)
    {
        Debug("User is disconnected to Derby Socket");
        Authenticated = false;
        // No status can answer an entry over a closed connection.
        OnMain(() => FailPending("Disconnected"));
    }

    public void EmitJoinEvent(string eventID, Action? action = null)
    {
        Debug("Joining VS Event: " + eventID);
        Emit("join_event", new EventIdPayload(eventID ?? ""));
    }

    public void EmitLeaveEvent(string eventID, Action? action = null)
    {
        Debug("Leaving VS Event: " + eventID);
        Emit("leave_event", new EventIdPayload(eventID ?? ""));
    }

    public void EmitDerbyEntry(string eventID, string RoosterID, Action<bool, DerbyIOEntryUpdate?>? action)
    {
        var entry = new DerbyIOEntry { roosterIds = RoosterID ?? "", playerId = PlayerId, EventID = eventID ?? "" };
        if (!Emit("input", entry))
        {
            // Nothing went out, so no status will answer this registration.
            action?.Invoke(false, null);
            return;
        }
        PendingDerbyEntry = entry;
        answerDeadline = Time.RealTime + AnswerTimeoutSeconds;
        if (action != null) _onNewDerbyEntry = action;
    }

    /// <summary>
    /// A status answers the pending entry unless it names another derby or another player; a server that names
    /// neither has its first status taken as the answer.
    /// </summary>
    public static bool IsAnswerTo(DerbyIOEntryUpdate update, DerbyIOEntry pending)
        => (string.IsNullOrEmpty(update.EventID) || update.EventID == pending.EventID)
           && (string.IsNullOrEmpty(update.PlayerId) || update.PlayerId == pending.playerId);

    protected override void Update()
    {
        if (PendingDerbyEntry != null && Time.RealTime >= answerDeadline) FailPending(NoAnswerText);
    }

    void FailPending(string message)
    {
        if (PendingDerbyEntry == null) return;
        NetLog.Normal("derby: entry for " + PendingDerbyEntry.EventID + " failed: " + message);
        PendingDerbyEntry = null;
        var done = _onNewDerbyEntry;
        _onNewDerbyEntry = null;
        done?.Invoke(false, new DerbyIOEntryUpdate { Success = false, Message = message });
    }

    sealed record EventIdPayload(string EventID);

    void OnStatus(SocketEvent e)
    {
        var raw = SocketLog.Read<DerbyIORawEntryUpdate>(e, ClientName);
        var update = raw?.s;
        if (update == null) return;
        if (PendingDerbyEntry is { } pending && IsAnswerTo(update, pending))
        {
            PendingDerbyEntry = null;
            var done = _onNewDerbyEntry;
            _onNewDerbyEntry = null;
            done?.Invoke(true, update);
        }
        _onDerbyEntryUpdate?.Invoke(update);
    }
}
