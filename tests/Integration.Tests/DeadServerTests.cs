using Engine;

namespace Integration.Tests;

public sealed class DeadServerProbe : IDisposable
{
    readonly DevServer server = new(keepSessions: true, "--ping-interval", "400", "--ping-timeout", "400");
    public void Dispose() => server.Dispose();

    [Theory]
    [InlineData("TERM")]
    [InlineData("STOP")]
    public void Probe(string sig)
    {
        using var run = new RealStart(server).ToMainMenu();
        Log.ToConsole = true;
        NetLog.Enabled = true;
        run.Pump(() => false, 3);
        server.Signal(sig);
        run.Expect(() => !run.Betting.IsClientConnected, "close not seen", 80);
        run.Expect(() => run.Model.isReconnecting, "no reconnect", 5);
        run.Expect(() => run.Ticker == MenuView.ReconnectingText, "no ticker", 5);
    }
}
