using System.Net.Http.Json;
using System.Text.Json;
using Engine;

namespace Integration.Tests;

/// <summary>
/// One signed-in client of the game against the devserver: a headless engine with the game state, an account and
/// the network hub pointed at the devserver's ports. The devserver is reset first, so every rig starts afresh.
/// </summary>
public sealed class GameSocketRig : IDisposable
{
    public HeadlessHost Host { get; }
    public NetManager Hub { get; }
    public AccountManager Account { get; }
    public GameData Data { get; }
    readonly DevServer server;

    public GameSocketRig(DevServer server, bool reset = true)
    {
        this.server = server;
        if (reset) server.Reset();
        Host = Net.Host();
        NetLog.Enabled = false;
        var stateObject = new GameObject("GameData");
        Data = stateObject.AddComponent<GameData>();
        Account = stateObject.AddComponent<AccountManager>();
        Data.Account = Account;
        Hub = Net.Hub(server);
    }

    public KarselSocketIoClient Betting => Hub.BettingHandler!;
    public KarselChatIoClient Chat => Hub.ChatHandler!;
    public KarselDerbyIoClient Derby => Hub.DerbyHandler!;
    public KarselNotifIOClient Notif => Hub.NotifHandler!;

    /// <summary>Signs in over HTTP and fills the account the way a sign-in does, then builds the socket addresses.</summary>
    public void SignIn(string username = "tester", string password = "tester123")
    {
        using var http = new HttpClient();
        var r = http.PostAsync($"{server.ApiBase}/login?username={username}&password={password}&isFB=0", null).GetAwaiter().GetResult();
        var data = r.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult().GetProperty("Data");
        Account.AccountID = data.GetProperty("AccountId").GetString()!;
        Account.PlayerID = data.GetProperty("PlayerId").GetString()!;
        Account.UserToken = data.GetProperty("Token").GetString()!;
        Account.IGN = data.GetProperty("Ign").GetString()!;
        Account.GoldenCrowns = data.GetProperty("CoinAmount").GetInt32();
        Hub.ApiHandler!.Authenticate(Account.AccountID, Account.UserToken);
        Hub.AppendCredentials();
    }

    public bool Pump(Func<bool> until, double seconds = 10) => Host.PumpUntil(until, seconds);

    /// <summary>Starts a client through the hub and waits until it is connected.</summary>
    public void Connect(Action start, SocketClientBase client)
    {
        start();
        Assert.True(Pump(() => client.IsClientConnected, 15), $"{client.GetType().Name} did not connect");
    }

    /// <summary>Waits until the connect attempt in flight has ended, one way or the other.</summary>
    public void WaitConnectAttempt(SocketClientBase client)
        => Assert.True(Pump(() => client.Connecting is { IsCompleted: true }, 25), "connect attempt did not end");

    /// <summary>Waits until what the servers sent on these connections, in this order, has arrived (see <see cref="Net.RoundTrip"/>).</summary>
    public void RoundTrip(params SocketIoConnection?[] connections) => Net.RoundTrip(Host, connections);

    public void Dispose()
    {
        Net.CloseSockets(Host, Hub);
        Host.Dispose();
        NetLog.Enabled = true;
    }
}

/// <summary>A second player beside the rig's client: a bare connection that records what it receives, raw.</summary>
public sealed class OtherPlayer : IDisposable
{
    public SocketIoConnection Connection { get; }
    public List<SocketEvent> Received { get; } = new();
    public string AccountId { get; }
    public string PlayerId { get; }
    public string Token { get; }

    public OtherPlayer(GameSocketRig rig, DevServer server, string socket, string[] events, string username = "rival", string password = "rival123")
        : this(rig.Host, server, socket, events, username, password) { }

    /// <summary>A second player whose events arrive through <paramref name="host"/>'s dispatcher.</summary>
    public OtherPlayer(HeadlessHost host, DevServer server, string socket, string[] events, string username = "rival", string password = "rival123")
    {
        using var http = new HttpClient();
        var r = http.PostAsync($"{server.ApiBase}/login?username={username}&password={password}&isFB=0", null).GetAwaiter().GetResult();
        var data = r.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult().GetProperty("Data");
        AccountId = data.GetProperty("AccountId").GetString()!;
        PlayerId = data.GetProperty("PlayerId").GetString()!;
        Token = data.GetProperty("Token").GetString()!;
        Connection = new SocketIoConnection(host.Runtime.Dispatcher);
        foreach (var e in events) Connection.On(e, Received.Add);
        var connect = Connection.ConnectAsync(SocketAddress.Create(server.SocketBase(socket),
            ("username", AccountId), ("token", Token), ("playerID", PlayerId)));
        Assert.True(host.PumpUntil(() => connect.IsCompleted && Connection.IsConnected, 15), $"{username} did not connect to {socket}");
    }

    public void Emit(string name, object payload) => _ = Connection.EmitAsync(name, payload);

    public List<SocketEvent> Of(string name) => Received.Where(e => e.Name == name).ToList();

    public void Dispose() => Connection.Dispose();
}
