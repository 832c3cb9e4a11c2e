using System.Net;
using System.Net.Sockets;
using Engine;

namespace Integration.Tests;

/// <summary>A bare component that owns routines for the code under test.</summary>
public sealed class RoutineHost : Component { }

public static class Net
{
    /// <summary>A loopback port nothing listens on (taken and released at once), so connecting is refused.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static HeadlessHost Host(string? dataDir = null)
    {
        Log.ToConsole = false;
        return new HeadlessHost(dataDir);
    }

    /// <summary>A network hub on the devserver's ports in development mode, reading no settings.</summary>
    public static NetManager Hub(DevServer server, bool arena = false)
        => (NetManager)new GameObject("NetManager").AddComponent(new NetManager
        {
            ReadSettings = false,
            isProd = false,
            isArenaIncluded = arena,
            _devAPI = server.ApiBase,
            _devSocket = "http://127.0.0.1:",
            _bettingDevPort = server.Ports["betting"].ToString(),
            _chatDevPort = server.Ports["chat"].ToString(),
            _derbyDevPort = server.Ports["derby"].ToString(),
            _notifDevPort = server.Ports["notif"].ToString(),
        });

    /// <summary>
    /// The settings of a real start pointed at the devserver: its REST, socket and content addresses, bundle mode on,
    /// a short step time-out and the server's token-expired text.
    /// </summary>
    public static void UseDevServer(HeadlessHost host, DevServer server)
    {
        var s = host.Runtime.Settings;
        s.Set("net.devAPI", server.ApiBase);
        s.Set("net.farmDevAPI", server.FarmBase);
        s.Set("net.devSocket", "http://127.0.0.1:");
        foreach (var (key, port) in new[] { ("bettingDevPort", "betting"), ("chatDevPort", "chat"), ("derbyDevPort", "derby"), ("notifDevPort", "notif") })
            s.Set("net." + key, server.Ports[port].ToString());
        s.Set("splash.devLink", server.FilesBase + "/assetBundles/dev/dataList.karsel");
        s.Set("splash.bundleFolder", server.FilesBase + "/assetBundles/");
        s.Set("splash.assetBundleMode", true);
        s.Set("boot.stepTimeoutSeconds", 8);
        s.Set("game.tokenExpiredMessages", new System.Text.Json.Nodes.JsonArray("Token Expired"));
        // The first visit's announcement page covers the menu until it is closed; tests that want it set the path.
        s.Set("menu.announcementPath", "");
    }

    /// <summary>
    /// Waits until everything the server sent on each connection, in the order given, before it read a marker has
    /// arrived: the server answers its echo in order with its other traffic on that connection. For checks that
    /// something did NOT arrive, and for an other player's send that must have reached the server first.
    /// </summary>
    public static void RoundTrip(HeadlessHost host, params SocketIoConnection?[] connections)
    {
        foreach (var c in connections)
        {
            Assert.NotNull(c);
            Assert.True(c!.IsConnected, "the connection is not open");
            string marker = Guid.NewGuid().ToString("N");
            bool back = false;
            c.On("devserver_echo", e => back |= e.Json?.Contains(marker, StringComparison.Ordinal) == true);
            _ = c.EmitAsync("devserver_echo", new { marker });
            Assert.True(host.PumpUntil(() => back, 15), "the server did not echo the marker");
            c.Off("devserver_echo");
        }
    }

    /// <summary>
    /// Waits until nothing the client sent is still on its way: every request has its answer, so whatever the client
    /// asked for is in the devserver's request journal by now.
    /// </summary>
    public static void Quiet(HeadlessHost host)
        => Assert.True(host.PumpUntil(() => host.Runtime.Dispatcher.Awaiting(ReplyKind.Http) == 0 && host.Runtime.Dispatcher.Pending == 0, 15),
            "a request of the client stayed unanswered");

    /// <summary>Closes the hub's sockets and waits until they have closed.</summary>
    public static void CloseSockets(HeadlessHost host, NetManager? hub)
    {
        if (hub == null) return;
        hub.CloseHandlers();
        SocketClientBase?[] clients = [hub.BettingHandler, hub.ChatHandler, hub.DerbyHandler, hub.NotifHandler];
        host.PumpUntil(() => clients.All(c => c == null || c.Connection is not { IsConnected: true }), 5);
    }

    public static RoutineHost Component(string name = "net")
        => new GameObject(name).AddComponent<RoutineHost>();
}
