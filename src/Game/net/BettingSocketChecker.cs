using Engine;

/// <summary>
/// The arena's betting-connection watchdog: once the check interval has passed while the betting client is not
/// connected, it counts the time down to the threshold, then stops, hides its object and offers a reconnect that
/// returns to the main menu.
/// </summary>
public class BettingSocketChecker : Component
{
    public const string Message = "Something went wrong. Please reconnect.";

    public float Frequency = 1f;
    public float DisconnectionThreshold = 5f;
    /// <summary>The scene's way back to the main menu.</summary>
    public Action? backToMenu;
    /// <summary>
    /// Shows the error popup (text, title, OK action): the arena that builds the watchdog shows it on the global
    /// shell, clearing whatever loader would cover its OK.
    /// </summary>
    public Action<string, string, Action>? ShowPopup;

    public float deltaTime, disconnectTime;
    public bool enableTimer = true;

    /// <summary>The client watched; the hub's betting client unless set.</summary>
    public KarselSocketIoClient? Client;

    protected override void Update()
    {
        if (!enableTimer) return;
        var client = Client ?? NetManager.Instance?.BettingHandler;
        // Nothing to watch: a run without a betting client, one never given the server's address (no sign-in), or a
        // server that keeps its betting socket switched off.
        if (client == null) return;
        if (Client == null && (client.Address == null || ServerSettings.Current is { IsBettingSocketOn: false })) return;
        if (!ConnectionSupervisor.StepWatch(this, Time.DeltaTime, client.IsClientConnected)) return;
        GameObject.SetActive(false);
        if (ShowPopup != null) ShowPopup(Message, "", OnReconnect);
        else Log.Warning("the betting watchdog has nothing to tell the player with");
    }

    /// <summary>
    /// The popup's OK: the betting client starts over (a menu's reconnect run under way gives way to it, so the
    /// menu is no longer reconnecting), and the arena goes back to the main menu.
    /// </summary>
    void OnReconnect()
    {
        NetManager.Instance?.ReInitializeConnection();
        ConnectionSupervisor.Instance?.EndRun();
        backToMenu?.Invoke();
    }
}
