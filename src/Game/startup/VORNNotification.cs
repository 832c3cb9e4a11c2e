using Engine;

/// <summary>
/// The app going to the background (on the desktop, the window being minimised) schedules one reminder four hours
/// ahead; coming back cancels it, restarts the sockets that dropped meanwhile, asks the server time again and, outside
/// the listed scenes, downloads the quick-fight matches again.
/// </summary>
public class VORNNotification : Component
{
    public const double ReminderDelaySeconds = 14_400;
    public const string ReminderTitle = "Don't miss out!";
    public const string ReminderText = "You might be missing some opportunities for some crowns!";

    static RunInstance<VORNNotification> instance;
    public static VORNNotification? Instance => instance.Get();

    /// <summary>Scenes in which coming back does not refresh the quick-fight matches.</summary>
    public List<string> ActiveSceneNames = new() { GameScenes.First, SetupGlobalUI.LoginScene };
    public bool notif;

    static LocalNotifications Notifications => LocalNotifications.Current;

    protected override void Awake()
    {
        instance.Set(this);
        DontDestroyOnLoad(GameObject);
        Notifications.CancelAll();
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    // The desktop has no notification service that holds a reminder for a closed app: the running app keeps it.
    protected override void Update() => Notifications.Poll();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            NoActivity();
            if (NetManager.Instance is { } hub) hub.isCalledOnPause = true;
            return;
        }
        if (notif)
        {
            Notifications.CancelAll();
            notif = false;
        }
        NetManager.Instance?.CheckSocketConnection();
        ServerSettings.Current?.GetServerTime();
        string scene = SceneManager.GetActiveScene()?.Name ?? "";
        if (!ActiveSceneNames.Contains(scene)) GameData.Instance?.Controller?.GetQFMatches("");
    }

    public void NoActivity()
    {
        if (notif) return;
        notif = true;
        Notifications.Send(ReminderDelaySeconds, ReminderTitle, ReminderText);
    }
}
