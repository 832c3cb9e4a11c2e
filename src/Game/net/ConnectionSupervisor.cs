using System.Collections;
using Engine;

/// <summary>Where the betting connection stands, as the supervisor publishes it.</summary>
public enum ConnectionState
{
    /// <summary>Not started, stopped, or lost with no reconnect run under way.</summary>
    Offline,
    /// <summary>Started outside a reconnect run and not open yet.</summary>
    Connecting,
    Connected,
    /// <summary>A reconnect run is under way; <see cref="ConnectionStatus.Try"/> counts its tries from 1.</summary>
    Reconnecting,
    /// <summary>A reconnect run used all its tries; only a retry starts another.</summary>
    GaveUp,
}

/// <summary>The state with its try count (0 outside a reconnect run).</summary>
public readonly record struct ConnectionStatus(ConnectionState State, int Try = 0)
{
    public override string ToString() => State == ConnectionState.Reconnecting ? $"{State} {Try}" : State.ToString();
}

/// <summary>
/// The one owner of the betting connection's recovery: the reconnect runs (tries a few seconds apart, then giving up
/// until a retry), the restart of the companion sockets that went down with the servers, and the counting of the
/// arena's watchdog. Screens never drive the loop: they subscribe to <see cref="StateChanged"/> and show it.
/// Lives beside the network hub, so a run goes on across scene loads.
/// </summary>
public class ConnectionSupervisor : Component
{
    public const int ReconnectTries = 5;
    public const double ReconnectWait = 5;

    static RunInstance<ConnectionSupervisor> instance;
    public static ConnectionSupervisor? Instance => instance.Get();

    public ConnectionStatus Status { get; private set; }
    public ConnectionState State => Status.State;
    public bool IsReconnecting => State == ConnectionState.Reconnecting;

    /// <summary>Every change of state, with the state before and after, in the order they happen (main thread).</summary>
    public event Action<ConnectionStatus, ConnectionStatus>? StateChanged;

    /// <summary>While this answers true no reconnect run starts (the player is signing out).</summary>
    public Func<bool>? HoldReconnect { get; set; }

    NetManager? hub;
    KarselSocketIoClient? watched;
    Coroutine? run;

    KarselSocketIoClient? Betting => hub?.BettingHandler ?? NetManager.Instance?.BettingHandler;
    NetManager? Hub => hub ?? NetManager.Instance;

    public bool IsBettingConnected => Betting?.IsClientConnected == true;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy()
    {
        instance.Clear(this);
        Unwatch();
    }

    /// <summary>Takes the hub's betting client under watch: its opens and closes move the state outside a run.</summary>
    public void Supervise(NetManager network)
    {
        hub = network;
        Unwatch();
        watched = network.BettingHandler;
        if (watched == null) return;
        watched.Connected += OnOpened;
        watched.Disconnected += OnClosed;
    }

    void Unwatch()
    {
        if (watched == null) return;
        watched.Connected -= OnOpened;
        watched.Disconnected -= OnClosed;
        watched = null;
    }

    void Set(ConnectionStatus next)
    {
        var before = Status;
        if (before == next) return;
        Status = next;
        StateChanged?.Invoke(before, next);
    }

    // A run judges the connection only at the end of each wait, so an open in between does not end it early.
    void OnOpened() { if (!IsReconnecting) Set(new(ConnectionState.Connected)); }

    void OnClosed() { if (State is ConnectionState.Connected or ConnectionState.Connecting) Set(new(ConnectionState.Offline)); }

    /// <summary>
    /// The hub started the betting client (<paramref name="connecting"/> is its connect, none when its switch is
    /// off). Outside a run that is a plain connect: a refused one ends offline, since a refusal reports no close; one
    /// that took over from a run hands back to a fresh run.
    /// </summary>
    internal void BettingStarted(Task<bool>? connecting)
    {
        if (IsReconnecting || connecting == null) return;
        bool resume = takingOver;
        takingOver = false;
        Set(new(ConnectionState.Connecting));
        var dispatcher = Runtime.Current.Dispatcher;
        connecting.ContinueWith(t => dispatcher.Post(() =>
        {
            if (t.Result || !ReferenceEquals(Betting?.Connecting, connecting) || State != ConnectionState.Connecting) return;
            Set(new(ConnectionState.Offline));
            if (resume) Reconnect();
        }), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    bool takingOver;

    // ---------------------------------------------------------------- reconnect runs

    /// <summary>
    /// Starts a reconnect run unless one is under way or the run is held: up to <see cref="ReconnectTries"/> starts of
    /// the betting client, <see cref="ReconnectWait"/> s of game time apart, judged after each wait. Answers the run,
    /// or null when none started.
    /// </summary>
    public Coroutine? Reconnect()
    {
        if (IsReconnecting || HoldReconnect?.Invoke() == true) return null;
        run = StartCoroutine(Run());
        return run;
    }

    /// <summary>The offer after giving up was taken: the betting client is stopped and a fresh run starts.</summary>
    public Coroutine? Retry()
    {
        Betting?.QuitHandler();
        return Reconnect();
    }

    IEnumerator Run()
    {
        for (int attempt = 1; attempt <= ReconnectTries; attempt++)
        {
            Set(new(ConnectionState.Reconnecting, attempt));
            Hub?.InitializeBettingHandler();
            yield return new WaitForSeconds(ReconnectWait);
            if (IsBettingConnected)
            {
                run = null;
                Set(new(ConnectionState.Connected));
                RestartDroppedCompanions();
                yield break;
            }
        }
        run = null;
        Set(new(ConnectionState.GaveUp));
    }

    /// <summary>Ends a run under way without judging it; the state follows the betting client as it is now.</summary>
    public void EndRun()
    {
        if (run != null) StopCoroutine(run);
        run = null;
        if (!IsReconnecting) return;
        Set(new(IsBettingConnected ? ConnectionState.Connected : ConnectionState.Offline));
    }

    /// <summary>
    /// The betting client stops and starts again at once. A run under way gives way to this connect, and takes over
    /// again from its first try when the connect is refused.
    /// </summary>
    public void Restart()
    {
        bool wasRunning = IsReconnecting;
        if (run != null) StopCoroutine(run);
        run = null;
        if (IsReconnecting || State == ConnectionState.GaveUp) Set(new(ConnectionState.Offline));
        var hubNow = Hub;
        Betting?.QuitHandler();
        takingOver = wasRunning;
        hubNow?.InitializeBettingHandler();
        takingOver = false;
    }

    // ---------------------------------------------------------------- companion sockets

    /// <summary>
    /// After the betting server came back: the chat, derby and notification clients that were started and have
    /// dropped meanwhile start again (they went down with the same servers, and nothing else brings them back).
    /// </summary>
    public void RestartDroppedCompanions()
    {
        var h = Hub;
        if (h == null) return;
        if (h.ChatHandler is { IsClientConnected: false, Address: not null }) h.InitializeChatHandler();
        if (h.DerbyHandler is { IsClientConnected: false, Address: not null }) h.InitializeDerbyHandler();
        if (h.NotifHandler is { IsClientConnected: false, Address: not null }) h.InitializeNotificationHandler();
    }

    /// <summary>Back from the background: every client that dropped meanwhile starts again, betting first.</summary>
    public void RestartDroppedAll()
    {
        var h = Hub;
        if (h == null) return;
        if (h.BettingHandler is { IsClientConnected: false }) h.InitializeBettingHandler();
        if (h.ChatHandler is { IsClientConnected: false }) h.InitializeChatHandler();
        if (h.DerbyHandler is { IsClientConnected: false }) h.InitializeDerbyHandler();
        if (h.NotifHandler is { IsClientConnected: false }) h.InitializeNotificationHandler();
    }

    // ---------------------------------------------------------------- the arena's watchdog

    /// <summary>
    /// One frame of a watchdog's count: once <paramref name="watch"/>'s check interval has passed, a connected client
    /// resets both counts and a lost one adds the frame to the disconnection time. True on the frame the
    /// disconnection time reaches the threshold; the watch then stops counting.
    /// </summary>
    public static bool StepWatch(BettingSocketChecker watch, float frameTime, bool connected)
    {
        if (!watch.enableTimer) return false;
        if (watch.deltaTime < watch.Frequency)
        {
            watch.deltaTime += frameTime;
            if (watch.deltaTime < watch.Frequency) return false;
        }
        if (connected)
        {
            watch.deltaTime = 0;
            watch.disconnectTime = 0;
            return false;
        }
        watch.disconnectTime += frameTime;
        if (watch.disconnectTime < watch.DisconnectionThreshold) return false;
        watch.enableTimer = false;
        return true;
    }

    /// <summary>
    /// The betting server should be answering but its socket is down: a room entered now would never join, so nothing
    /// is paid for one. False when there is nothing to watch (no client, no sign-in, the server's switch off).
    /// </summary>
    public static bool BettingIsDown()
    {
        var client = NetManager.Instance?.BettingHandler;
        if (client == null || client.Address == null || ServerSettings.Current is { IsBettingSocketOn: false }) return false;
        return !client.IsClientConnected;
    }
}
