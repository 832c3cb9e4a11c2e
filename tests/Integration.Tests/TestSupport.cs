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

    public static HeadlessHost Host()
    {
        Log.ToConsole = false;
        return new HeadlessHost();
    }

    public static RoutineHost Component(string name = "net")
        => new GameObject(name).AddComponent<RoutineHost>();
}
