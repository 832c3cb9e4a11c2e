using Engine;

public delegate void OnDerbyEntryUpdate(DerbyIOEntryUpdate update);

/// <summary>The derby server's client: derby registrations and the live count of free slots, on the main thread.</summary>
public class KarselDerbyIoClient : SocketClientBase
{
    volatile bool authenticated;
    Action<bool, DerbyIOEntryUpdate?>? _onNewDerbyEntry;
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
        if (action != null) _onNewDerbyEntry = action;
    }

    sealed record EventIdPayload(string EventID);

    void OnStatus(SocketEvent e)
    {
        var raw = SocketLog.Read<DerbyIORawEntryUpdate>(e, ClientName);
        var update = raw?.s;
        if (update == null) return;
        PendingDerbyEntry = null;
        var done = _onNewDerbyEntry;
        _onNewDerbyEntry = null;
        done?.Invoke(true, update);
        _onDerbyEntryUpdate?.Invoke(update);
    }
}
