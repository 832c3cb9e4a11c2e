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

    public static RoutineHost Component(string name = "net")
        => new GameObject(name).AddComponent<RoutineHost>();
}
