using Engine;
using Essentials;

/// <summary>
/// The network hub, alive for the whole run: the network configuration (feature switches, production flag, the REST
/// and socket addresses), the REST client, and the four socket clients with their addresses built from the signed-in
/// account. Every other part reaches it through <see cref="FSSingleton{T}.Instance"/>.
/// </summary>
public class NetManager : FSSingleton<NetManager>
{
    public const string SocketPath = "/socket.io/?EIO=4&transport=websocket";

    // Configuration: values of the scene (read from the "net" settings when the hub is created).
    public bool isArenaIncluded;
    public bool isFarmIncluded;
    public bool isProd;
    public string _devAPI = "", _prodAPI = "";
    public string _devSocket = "", _prodSocket = "";
    public string _bettingDevPort = "", _bettingPort = "";
    public string _chatDevPort = "", _chatPort = "";
    public string _derbyDevPort = "", _derbyPort = "";
    public string _notifDevPort = "", _notifPort = "";
    /// <summary>The farm server's default addresses; the stand-in farm server listens on the port after the game server's.</summary>
    public const string FarmTestServer = "http://127.0.0.1:8601/", FarmProductionServer = "https://farm.talonvale.example/";
    public string _farmDevAPI = FarmTestServer, _farmProdAPI = FarmProductionServer;
    public KarselSocketIoClient? _bettingHandler;
    public KarselChatIoClient? _chatHandler;
    public KarselDerbyIoClient? _derbyHandler;
    public KarselNotifIOClient? _notifHandler;
    ConnectionSupervisor? _supervisor;

    /// <summary>Off for a hub whose values were set by hand (tests); the settings then leave them alone.</summary>
    public bool ReadSettings = true;

    // State.
    string _apiUri = "";
    string _socketHost = "";
    readonly string _toSocket = SocketPath;
    string _bettingUri = "", _chatUri = "", _derbyUri = "", _notifUri = "";
    SocketAddress? _bettingAddress, _chatAddress, _derbyAddress, _notifAddress;
    IKarselApiHandler? _apiHandler;
    bool _initialized;

    /// <summary>Set when the app goes to the background; the resume check clears it.</summary>
    public bool isCalledOnPause;

    /// <summary>The REST client the hub built (tests may give one).</summary>
    public IKarselApiHandler? ApiHandler { get => _apiHandler; set => _apiHandler = value; }
    public KarselSocketIoClient? BettingHandler => _bettingHandler;
    public KarselChatIoClient? ChatHandler => _chatHandler;
    public KarselDerbyIoClient? DerbyHandler => _derbyHandler;
    public KarselNotifIOClient? NotifHandler => _notifHandler;
    /// <summary>The owner of the betting connection's recovery, beside the clients.</summary>
    public ConnectionSupervisor? Supervisor => _supervisor;
    public string ApiUrl => _apiUri;
    public string SocketHost => _socketHost;
    public bool Initialized => _initialized;
    public bool IsProduction => isProd;
    /// <summary>The farm server's base address: the production or the test one, by the production flag.</summary>
    public string FarmApiUrl => isProd ? _farmProdAPI : _farmDevAPI;
    public void SetProduction(bool value) => isProd = value;

    public string BettingUri => _bettingUri;
    public string ChatUri => _chatUri;
    public string DerbyUri => _derbyUri;
    public string NotifUri => _notifUri;
    public SocketAddress? BettingAddress => _bettingAddress;
    public SocketAddress? ChatAddress => _chatAddress;
    public SocketAddress? DerbyAddress => _derbyAddress;
    public SocketAddress? NotifAddress => _notifAddress;

    /// <summary>The REST client's request lanes.</summary>
    public RequestManager? Requests => _apiHandler?.RequestDispatcher;

    /// <summary>
    /// After a token refresh the server accepted, with the account id and the new token: the account store saves
    /// the account file again here.
    /// </summary>
    public static event Action<string, string>? TokenRefreshed;

    protected override void OnDeserialize()
    {
        if (!ReadSettings || !Runtime.HasCurrent) return;
        var s = Runtime.Current.Settings;
        if (!s.Has("net")) return;
        isArenaIncluded = s.Get("net.isArenaIncluded", isArenaIncluded);
        isFarmIncluded = s.Get("net.isFarmIncluded", isFarmIncluded);
        isProd = s.Get("net.isProd", isProd);
        _devAPI = s.Get("net.devAPI", _devAPI);
        _prodAPI = s.Get("net.prodAPI", _prodAPI);
        _devSocket = s.Get("net.devSocket", _devSocket);
        _prodSocket = s.Get("net.prodSocket", _prodSocket);
        _bettingDevPort = s.Get("net.bettingDevPort", _bettingDevPort);
        _bettingPort = s.Get("net.bettingPort", _bettingPort);
        _chatDevPort = s.Get("net.chatDevPort", _chatDevPort);
        _chatPort = s.Get("net.chatPort", _chatPort);
        _derbyDevPort = s.Get("net.derbyDevPort", _derbyDevPort);
        _derbyPort = s.Get("net.derbyPort", _derbyPort);
        _notifDevPort = s.Get("net.notifDevPort", _notifDevPort);
        _notifPort = s.Get("net.notifPort", _notifPort);
        _farmDevAPI = s.Get("net.farmDevAPI", _farmDevAPI);
        _farmProdAPI = s.Get("net.farmProdAPI", _farmProdAPI);
    }

    protected override void ClaimInstance()
    {
        base.ClaimInstance();
        if (!IsInstance) return;
        _bettingHandler ??= Beside<KarselSocketIoClient>("BettingSocket");
        _chatHandler ??= Beside<KarselChatIoClient>("ChatSocket");
        _derbyHandler ??= Beside<KarselDerbyIoClient>("DerbySocket");
        _notifHandler ??= Beside<KarselNotifIOClient>("NotificationSocket");
        _supervisor ??= Beside<ConnectionSupervisor>("ConnectionSupervisor");
        _supervisor.Supervise(this);
        Initialize();
        WireServerSettings();
    }

    /// <summary>
    /// The server settings decide which sockets may start and react to a lost betting connection through this hub;
    /// without server settings (tools, tests) every socket may start.
    /// </summary>
    void WireServerSettings()
    {
        SocketSwitches.Betting = () => ServerSettings.Current?.IsBettingSocketOn ?? true;
        SocketSwitches.Chat = () => ServerSettings.Current?.IsChatSocketOn ?? true;
        SocketSwitches.Derby = () => ServerSettings.Current?.IsDerbySocketOn ?? true;
        // A real start builds the hub before the server settings; they then wire themselves to it when they start.
        ServerSettings.Current?.UseHub(this);
    }

    T Beside<T>(string name) where T : Component, new()
        => new GameObject(name, GameObject).AddComponent<T>();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CloseHandlers();
    }

    // ---------------------------------------------------------------- initialisation

    public void Initialize()
    {
        if (_initialized) return;
        if (isProd)
        {
            _apiUri = _prodAPI;
            _socketHost = _prodSocket;
        }
        else
        {
            _apiUri = _devAPI;
            _socketHost = _devSocket;
            _bettingPort = _bettingDevPort;
            _chatPort = _chatDevPort;
            _derbyPort = _derbyDevPort;
            _notifPort = _notifDevPort;
        }
        _initialized = InitializeApiHandler();
        if (!_initialized) NetLog.Error("The REST client is not usable: no server address or no live host");
    }

    public bool InitializeApiHandler()
    {
        _apiHandler ??= new KarselApiHandler(_apiUri, this);
        if (_apiHandler is KarselApiHandler k)
        {
            k.BaseUrl = _apiUri;
            k.Host = this;
            k.RequestDispatcher = new RequestManager(this);
        }
        return _apiHandler.Validate();
    }

    /// <summary>
    /// The REST client of the hub that has one. A reloaded first scene builds a second hub, which stays a disabled
    /// duplicate without a client; a scene search alone may find that one.
    /// </summary>
    public static IKarselApiHandler? LiveApi
        => Runtime.Current.FindObjectsOfType<NetManager>(includeInactive: true).FirstOrDefault(n => n._apiHandler != null)?._apiHandler;

    /// <summary>Puts a REST client in place of the hub's own (tests, tools).</summary>
    public void UseApiHandler(IKarselApiHandler handler) => _apiHandler = handler;

    // ---------------------------------------------------------------- addresses

    /// <summary>
    /// Builds the four socket addresses from the account as it is now. The text form is the plain concatenation the
    /// servers document; the connection itself gets the values as they are and the socket library escapes them, so an
    /// id or token holding '&amp;', '=' or '%' still arrives intact.
    /// </summary>
    public void AppendCredentials()
    {
        var account = AccountManager.Current;
        string id = account?.AccountID ?? "", token = account?.UserToken ?? "", player = account?.PlayerID ?? "";

        _bettingUri = _socketHost + _bettingPort + _toSocket + "&username=" + id + "&token=" + token + "&playerID=" + player;
        _chatUri = _socketHost + _chatPort + _toSocket + "&username=" + id + "&token=" + token + "&playerID=" + player;
        _derbyUri = _socketHost + _derbyPort + _toSocket + "&playerID=" + player + "&username=" + id + "&token=" + token;
        _notifUri = _socketHost + _notifPort + _toSocket;

        _bettingAddress = Address(_bettingPort, ("username", id), ("token", token), ("playerID", player));
        _chatAddress = Address(_chatPort, ("username", id), ("token", token), ("playerID", player));
        _derbyAddress = Address(_derbyPort, ("playerID", player), ("username", id), ("token", token));
        _notifAddress = Address(_notifPort);
    }

    SocketAddress? Address(string port, params (string Key, string Value)[] query)
    {
        string baseAddress = _socketHost + port;
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out _))
        {
            NetLog.Error("Socket address is not usable: " + baseAddress);
            return null;
        }
        return SocketAddress.Create(baseAddress, query);
    }

    // ---------------------------------------------------------------- starting and stopping

    public void InitializeBettingHandler()
    {
        if (_bettingHandler == null) return;
        Give(_bettingHandler, _bettingUri, _bettingAddress);
        var earlier = _bettingHandler.Connecting;
        _bettingHandler.InitializeHandler();
        // No new connect when the server's switch is off or there is no address: nothing to supervise then.
        var connect = _bettingHandler.Connecting;
        _supervisor?.BettingStarted(ReferenceEquals(connect, earlier) ? null : connect);
    }

    public void InitializeChatHandler()
    {
        if (_chatHandler == null) return;
        Give(_chatHandler, _chatUri, _chatAddress);
        _chatHandler.InitializeHandler();
    }

    public void InitializeDerbyHandler()
    {
        if (_derbyHandler == null) return;
        Give(_derbyHandler, _derbyUri, _derbyAddress);
        _derbyHandler.InitializeHandler();
    }

    public void InitializeNotificationHandler()
    {
        if (_notifHandler == null) return;
        Give(_notifHandler, _notifUri, _notifAddress);
        _notifHandler.InitializeHandler();
    }

    static void Give(SocketClientBase client, string uri, SocketAddress? address)
    {
        client.Uri = uri;
        client.Address = address;
    }

    public void CloseHandlers()
    {
        if (_bettingHandler.IsAlive()) _bettingHandler!.QuitHandler();
        if (_chatHandler.IsAlive()) _chatHandler!.QuitHandler();
        if (_derbyHandler.IsAlive()) _derbyHandler!.QuitHandler();
        if (_notifHandler.IsAlive()) _notifHandler!.QuitHandler();
    }

    public void CancelAllRequests()
    {
        Requests?.CancelAllRequest();
        // A refresh dropped from its lane never answers; the next one must be sent, not wait for it.
        refreshWaiters.Clear();
    }

    /// <summary>The betting client stops and starts again; a reconnect run under way gives way to it.</summary>
    public void ReInitializeConnection()
    {
        Log.Info("ReInitializeConnection");
        if (_supervisor != null) { _supervisor.Restart(); return; }
        _bettingHandler?.QuitHandler();
        InitializeBettingHandler();
    }

    /// <summary>After a return from the background: every client that dropped meanwhile starts again.</summary>
    public void CheckSocketConnection()
    {
        if (!isCalledOnPause) return;
        _supervisor?.RestartDroppedAll();
        isCalledOnPause = false;
    }

    /// <summary>The companion sockets that dropped with the betting server start again.</summary>
    public void RestartDroppedCompanions() => _supervisor?.RestartDroppedCompanions();

    // ---------------------------------------------------------------- token refresh

    /// <summary>
    /// Asks the server for a fresh access token. Accepted: the account, the REST client and the socket addresses take
    /// it, then <paramref name="callback"/> runs (callers pass the step that met the expired token). Refused: sign-out.
    /// Failed in transport: <paramref name="onFailure"/> gets the reason and nothing else changes.
    /// </summary>
    public void RefreshExpiredToken(Action? callback, Action<string>? onFailure = null)
    {
        if (_apiHandler == null)
        {
            onFailure?.Invoke("no REST client");
            return;
        }
        // One refresh at a time: the server retires the old token with the first, so a second one sent with it
        // would be refused and sign the player out. Requests that met the expired token meanwhile wait for it.
        // A refresh dropped unanswered (a cancelled lane) holds nobody back.
        if (!RefreshInFlight) refreshWaiters.Clear();
        refreshWaiters.Add((callback, onFailure));
        if (refreshWaiters.Count > 1) return;
        _apiHandler.PostRefreshToken((ok, reply) =>
        {
            var waiters = refreshWaiters.ToList();
            refreshWaiters.Clear();
            if (!ok)
            {
                NetLog.Error("Token refresh failed: " + (reply?.Message ?? ""));
                foreach (var (_, failed) in waiters) failed?.Invoke(reply?.Message ?? "");
                return;
            }
            if (reply == null || !reply.Success || string.IsNullOrEmpty(reply.Data))
            {
                GameState.Current?.SessionRefused();
                return;
            }
            var account = AccountManager.Current;
            // The account keeps the new token, the REST client is authenticated with it and the account file saved.
            account?.UpdateToken(reply.Data);
            string id = account?.AccountID ?? "";
            _apiHandler.Authenticate(id, reply.Data);
            // Sockets started from now on must present the new token.
            AppendCredentials();
            TokenRefreshed?.Invoke(id, reply.Data);
            foreach (var (then, _) in waiters) then?.Invoke();
        });
    }

    readonly List<(Action? Then, Action<string>? Failed)> refreshWaiters = new();

    bool RefreshInFlight => _apiHandler?.RequestDispatcher?.Requests.Any(l => l.BaseURL == _apiHandler.BaseUrl + "/refresh-token") == true;
}
