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
    /// <summary>Shows the error popup (text, title, OK action); the global UI shell's error popup unless replaced.</summary>
    public Action<string, string, Action>? ShowPopup;

    public float deltaTime, disconnectTime;
    public bool enableTimer = true;

    /// <summary>The client watched; the hub's betting client unless set.</summary>
    public KarselSocketIoClient? Client;

    /// <summary>
    /// The betting server should be answering but its socket is down (the menu is still reconnecting): a room entered
    /// now would never join, so nothing is paid for one.
    /// </summary>
    public static bool BettingIsDown()
    {
        var client = NetManager.Instance?.BettingHandler;
        if (client == null || client.Address == null || ServerSettings.Current is { IsBettingSocketOn: false }) return false;
        return !client.IsClientConnected;
    }

    /// <summary>Refuses a payment for a room while <see cref="BettingIsDown"/>; true when it did.</summary>
    public static bool RefuseWhileDown(GlobalUIManager? shell)
    {
        if (!BettingIsDown()) return false;
        shell?.ClosePopUp();
        shell?.PlayTransparentLoader(false);
        shell?.DisplayErrorPopUp(Message, "");
        return true;
    }

    protected override void Update()
    {
        if (!enableTimer) return;
        var client = Client ?? NetManager.Instance?.BettingHandler;
        // Nothing to watch: a run without a betting client, one never given the server's address (no sign-in), or a
        // server that keeps its betting socket switched off.
        if (client == null) return;
        if (Client == null && (client.Address == null || ServerSettings.Current is { IsBettingSocketOn: false })) return;
        float dt = Time.DeltaTime;
        if (deltaTime < Frequency)
        {
            deltaTime += dt;
            if (deltaTime < Frequency) return;
        }
        if (client.IsClientConnected)
        {
            deltaTime = 0;
            disconnectTime = 0;
            return;
        }
        disconnectTime += dt;
        if (disconnectTime < DisconnectionThreshold) return;
        enableTimer = false;
        GameObject.SetActive(false);
        if (ShowPopup != null) { ShowPopup(Message, "", OnReconnect); return; }
        var shell = GlobalUIManager.Instance;
        // A loader left up by a wait the lost server will never end would cover the popup's OK.
        shell?.PlayLoading(false);
        shell?.PlayTransparentLoader(false);
        MenuManager.Instance?.view?.PromotionalLoading(false);
        shell?.DisplayErrorPopUp(Message, "", OnReconnect);
    }

    void OnReconnect()
    {
        NetManager.Instance?.ReInitializeConnection();
        if (MenuManager.Instance?.model is { } menu) menu.isReconnecting = false;
        backToMenu?.Invoke();
    }
}
