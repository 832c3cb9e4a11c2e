using Engine;

public delegate void OnNotificationUpdate(SocketIONotif notif);

/// <summary>The notification server's client: server notices addressed to players, handed to one handler on the main thread.</summary>
public class KarselNotifIOClient : SocketClientBase
{
    volatile bool authenticated;
    OnNotificationUpdate? _notif;

    public bool Authenticated { get => authenticated; private set => authenticated = value; }

    /// <summary>The single notification handler; setting it replaces the earlier one.</summary>
    public OnNotificationUpdate? Notification { get => _notif; set => _notif = value; }

    protected override string ClientName => "notification";

    public void InitializeHandler() => Open();

    public void QuitHandler()
    {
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
        if (NetLog.On) NetLog.Normal("Socket: " + SocketLog.WithoutToken(e.Json));
        var notif = SocketLog.Read<SocketIONotif>(e, ClientName);
        if (notif != null) _notif?.Invoke(notif);
    }
}

/// <summary>What a notification refreshes; the data loader and the inbox screen answer these.</summary>
public interface INotificationTargets
{
    void GetQFMatches(string templateId);
    void GetPlayerFights();
    void GetPlayerInbox();
}

/// <summary>The game's own refreshes: the data loader for quick fights and the tracker, the inbox screen for the inbox.</summary>
public sealed class GameNotificationTargets : INotificationTargets
{
    public void GetQFMatches(string templateId) => GameData.Instance?.Controller?.GetQFMatches(templateId);
    public void GetPlayerFights() => GameData.Instance?.Controller?.GetPlayerFights();
    public void GetPlayerInbox() => InboxElement.Inbox?.controller?.GetPlayerInbox();
}

/// <summary>
/// Turns server notifications into refreshes of the quick-fight matches, the fight tracker and the inbox. It lives on
/// the game-state object, so notifications are handled in every scene, not only in the main menu.
/// </summary>
public class SocketNotification : Component
{
    public INotificationTargets? Targets = new GameNotificationTargets();

    protected override void Start()
    {
        // Looked up, never created: a hub made here would not be the one the start configures.
        var client = Runtime.Current.FindObjectOfType<NetManager>(includeInactive: true)?.NotifHandler;
        if (client != null) client.Notification = OnNotification;
    }

    public void OnNotification(SocketIONotif notif)
    {
        if (notif.action == "qf_update") Targets?.GetQFMatches(notif.ActionId ?? "");
        string me = AccountManager.Current?.PlayerID ?? "";
        if (me.Length == 0 || notif.data == null) return;
        foreach (var id in notif.data)
        {
            if (id != me) continue;
            switch (notif.action)
            {
                case "qf_update":
                    AndroidToast.Instance?.ShowToast("Your fight tracker has been updated.");
                    Targets?.GetPlayerFights();
                    break;
                case "inbox_update":
                    AndroidToast.Instance?.ShowToast("Your inbox has been updated.");
                    if (SceneManager.GetActiveScene()?.Name == "MainMenu") Targets?.GetPlayerInbox();
                    break;
                default:
                    NetLog.Normal("No Action Update Available: " + notif.action);
                    break;
            }
        }
    }
}
