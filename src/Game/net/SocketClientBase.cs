using Engine;

/// <summary>
/// The on/off switches of the socket servers, from the server settings. Until the server-settings component owns
/// them they answer "on"; whoever reads the server's reply sets these.
/// </summary>
public static class SocketSwitches
{
    public static Func<bool> Betting { get; internal set; } = () => true;
    public static Func<bool> Chat { get; internal set; } = () => true;
    public static Func<bool> Derby { get; internal set; } = () => true;

    /// <summary>Replaces the switches given (the others stay) until the scope ends.</summary>
    public static IDisposable Override(Func<bool>? betting = null, Func<bool>? chat = null, Func<bool>? derby = null)
        => Hook.All(
            Hook.Swap(() => Betting, v => Betting = v, betting ?? Betting),
            Hook.Swap(() => Chat, v => Chat = v, chat ?? Chat),
            Hook.Swap(() => Derby, v => Derby = v, derby ?? Derby));
}

/// <summary>
/// What the game's four socket clients share: one connection, the address the hub gives, the connected flag, and
/// start and stop. Event handlers live in the connection's table by name, so starting again replaces them rather
/// than adding a second set, and a fresh connect closes the earlier connection first.
/// "open" and "close" arrive on the receiving thread; everything registered with <see cref="Handle"/> runs on the main thread.
/// </summary>
public abstract class SocketClientBase : Component
{
    volatile SocketIoConnection? connection;
    volatile bool isClientConnected;

    /// <summary>The address as the hub built it, for log lines and display (credentials masked when logged).</summary>
    public string Uri { get; set; } = "";
    /// <summary>Where to connect: the same address with its query values unescaped, handed to the library as they are.</summary>
    public SocketAddress? Address { get; set; }

    public bool IsClientConnected { get => isClientConnected; protected set => isClientConnected = value; }

    /// <summary>The running connection, or null before the first start; tests read it.</summary>
    public SocketIoConnection? Connection => connection;

    /// <summary>The last connect attempt, so callers (and tests) can wait on it: true once open, false when it failed.</summary>
    public Task<bool>? Connecting { get; private set; }

    /// <summary>The last connect attempt ended without a connection (refused, unreachable, timed out).</summary>
    public bool ConnectFailed => Connecting is { IsCompletedSuccessfully: true, Result: false };

    protected abstract string ClientName { get; }

    /// <summary>The events this client listens to, with their main-thread reactions.</summary>
    protected abstract IEnumerable<(string Event, Action<SocketEvent> Reaction)> Handlers();

    /// <summary>
    /// Receiving thread, before an event is handed to the main thread: a client may read the payload here (into
    /// <see cref="SocketEvent.Prepared"/>) and say what earlier events of its kind it supersedes. Never throws.
    /// </summary>
    protected virtual Supersede? Prepare(SocketEvent e) => null;

    /// <summary>Receiving thread: the connection opened.</summary>
    protected abstract void OnOpen();
    /// <summary>Receiving thread: the connection closed or a connect failed.</summary>
    protected abstract void OnClose(string reason);

    /// <summary>Registers the handlers and opens the connection to <see cref="Address"/>.</summary>
    protected void Open()
    {
        if (Address == null)
        {
            NetLog.Error($"{ClientName}: no address to connect to; sign in first");
            return;
        }
        var c = EnsureConnection();
        foreach (var (name, reaction) in Handlers()) c.On(name, reaction, Prepare);
        NetLog.Normal($"{ClientName}: connecting to {Address.ToLogString("token")}");
        Connecting = c.ConnectAsync(Address);
    }

    /// <summary>Unregisters every handler and closes the connection.</summary>
    protected void Close()
    {
        IsClientConnected = false;
        var old = connection;
        if (old == null) return;
        // The next start gets a connection of its own: a close still finishing here can never end the new one.
        connection = null;
        old.ClearHandlers();
        _ = old.CloseAsync();
    }

    SocketIoConnection EnsureConnection()
    {
        if (connection != null) return connection;
        var c = new SocketIoConnection(Runtime.Current.Dispatcher)
        {
            MaxMessageBytes = Runtime.Current.Settings.Get("net.socketMaxMessageBytes", SocketIoConnection.DefaultMaxMessageBytes),
        };
        c.Opened += () => { if (!ReferenceEquals(connection, c)) return; IsClientConnected = true; Guard(OnOpen); };
        c.Closed += reason =>
        {
            // A stop followed at once by a start reports the old connection's close late; the new one is already open.
            if (!ReferenceEquals(connection, c) || c.IsConnected) return;
            IsClientConnected = false;
            Guard(() => OnClose(reason));
        };
        c.Errored += error => NetLog.Error($"{ClientName}: {error}");
        connection = c;
        return c;
    }

    /// <summary>Sends one payload; false (and nothing sent) while the connection is not open.</summary>
    protected bool Emit(string eventName, object payload)
    {
        if (connection == null || !connection.IsConnected) return false;
        _ = connection.EmitAsync(eventName, payload);
        return true;
    }

    /// <summary>Hands work to the main thread from the receiving thread.</summary>
    protected static void OnMain(Action action)
    {
        if (Runtime.HasCurrent) Runtime.Current.Dispatcher.Post(action);
        else action();
    }

    void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, $"{ClientName}: connection reaction failed"); }
    }

    protected static string AccountId => AccountManager.Current?.AccountID ?? "";
    protected static string AccessToken => AccountManager.Current?.UserToken ?? "";
    protected static string PlayerId => AccountManager.Current?.PlayerID ?? "";

    protected static void Debug(string line) => NetLog.Normal(line);

    /// <summary>A payload's log line, built only while network lines are written: a flood must not pay for it.</summary>
    protected static void DebugPayload(string prefix, string? json) { if (NetLog.On) NetLog.Normal(prefix + SocketLog.WithoutToken(json)); }
    protected static void DebugPayload(string prefix, object payload) { if (NetLog.On) NetLog.Normal(prefix + SocketLog.WithoutToken(payload)); }

    protected override void OnDestroy()
    {
        connection?.Dispose();
        connection = null;
        IsClientConnected = false;
    }
}
