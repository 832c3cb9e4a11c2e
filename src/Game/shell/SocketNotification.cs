using Engine;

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
