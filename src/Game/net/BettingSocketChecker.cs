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
    /// <summary>Clears the main menu's reconnecting mark, when a main menu exists.</summary>
    public static Action? ClearMenuReconnecting;
    /// <summary>Shows the error popup (text, title, OK action); the global UI shell's error popup unless replaced.</summary>
    public Action<string, string, Action>? ShowPopup;

    public float deltaTime, disconnectTime;
    public bool enableTimer = true;

    /// <summary>The client watched; the hub's betting client unless set.</summary>
    public KarselSocketIoClient? Client;

    protected override void Update()
    {
        if (!enableTimer) return;
        float dt = Time.DeltaTime;
        if (deltaTime < Frequency)
        {
            deltaTime += dt;
            if (deltaTime < Frequency) return;
        }
        var client = Client ?? NetManager.Instance?.BettingHandler;
        if (client != null && client.IsClientConnected)
        {
            deltaTime = 0;
            disconnectTime = 0;
            return;
        }
        disconnectTime += dt;
        if (disconnectTime < DisconnectionThreshold) return;
        enableTimer = false;
        GameObject.SetActive(false);
        var show = ShowPopup ?? ((text, title, ok) => GlobalUIManager.Instance?.DisplayErrorPopUp(text, title, ok));
        show(Message, "", OnReconnect);
    }

    void OnReconnect()
    {
        NetManager.Instance?.ReInitializeConnection();
        ClearMenuReconnecting?.Invoke();
        backToMenu?.Invoke();
    }
}
