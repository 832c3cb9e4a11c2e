using Engine;

/// <summary>
/// The announcer's chat lines: an announcement goes on the ticker for 15 s; "/logout_all" and
/// "/logout_one ACCOUNT" sign clients out. Only lines the chat server marks as the announcer's reach here.
/// </summary>
public class GMCommands : Component
{
    static RunInstance<GMCommands> instance;
    public static GMCommands? Instance => instance.Get();

    public string _logoutOne = "/logout_one";
    public string _logoutAll = "/logout_all";
    public int index;
    public string command = "";
    public string? value;

    protected override void Start() => instance.Set(this);

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    public void ParseCommands(string line)
    {
        line ??= "";
        var shell = GlobalUIManager.Instance;
        if (!line.StartsWith('/'))
        {
            shell?.DisplayTicker(true, 15, line);
            return;
        }
        index = line.IndexOf(' ');
        if (index < 0) { command = line; value = null; }
        else { command = line[..index]; value = line[(index + 1)..]; }

        if (command == _logoutAll) shell?.Logout();
        else if (command == _logoutOne && value != null && value == AccountManager.Current?.AccountID) shell?.Logout();
    }

    /// <summary>
    /// Hands a general-room chat line to the command parser when the server marked its sender as the announcer;
    /// true when it did (the line is then not shown as chat). Flags a client could set itself never count.
    /// </summary>
    public static bool TryHandleAnnouncerLine(string? eventRoom, bool senderMarkedByServer, string text)
    {
        if (!string.IsNullOrEmpty(eventRoom) || !senderMarkedByServer) return false;
        var gm = Instance ?? Runtime.Current.FindObjectOfType<GMCommands>();
        gm?.ParseCommands(text);
        return gm != null;
    }
}
