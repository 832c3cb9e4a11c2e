/*
 * Receives server notices over a socket: InitializeHandler opens the connection, and each
 * "notification" event is parsed and passed to whichever handler is set at that moment.
 */
using Engine;

public delegate void OnNotificationUpdate(SocketIONotif notif);

/// <summary>The notification server's client: server notices addressed to players, handed to one handler on the main thread.</summary>
public class KarselNotifIOClient : SocketClientBase
{
    /// <summary>
    /// Volatile because the open and close callbacks write it, and they can run off the main
    /// thread.
    /// </summary>
    volatile bool authenticated;
    OnNotificationUpdate? _notif;

    public bool Authenticated { get => authenticated; private set => authenticated = value; }

    /// <summary>The single notification handler; setting it replaces the earlier one.</summary>
    public OnNotificationUpdate? Notification { get => _notif; set => _notif = value; }

    protected override string ClientName => "notification";

    public void InitializeHandler() => Open();

    public void QuitHandler()
    {
        // Cleared here because a connection stopped through Close does not report back through
        // OnClose.
        Authenticated = false;
        Close();
    }

    protected override IEnumerable<(string Event, Action<SocketEvent> Reaction)> Handlers()
    {
        yield return ("notification", OnNotification);
    }

    protected override void OnOpen()
    {
        Debug("User is connected to Notification Socket");
        Authenticated = true;
    }

    protected override void OnClose(string reason)
    {
        Debug("User is disconnected to Notification Socket");
        Authenticated = false;
    }

    void OnNotification(SocketEvent e)
    {
        // Testing the switch first spares the token stripping when logging is off.
        if (NetLog.On) NetLog.Normal("Socket: " + SocketLog.WithoutToken(e.Json));
        var notif = SocketLog.Read<SocketIONotif>(e, ClientName);
        // An unreadable payload is dropped, and a notice arriving while no handler is set is lost,
        // not queued.
        if (notif != null) _notif?.Invoke(notif);
    }
}
