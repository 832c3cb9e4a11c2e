using Engine;

namespace Integration.Tests;

/// <summary>
/// The connection supervisor's published states over the real main menu, with the devserver's betting socket dropped
/// and its handshakes refused.
/// </summary>
[Collection(DevServerCollection.Name)]
public class ConnectionSupervisorTests(DevServer server)
{
    sealed class Recorder
    {
        public readonly List<(ConnectionStatus State, double At)> Seen = new();
        public Recorder(ConnectionSupervisor supervisor) => supervisor.StateChanged += (_, now) => Seen.Add((now, Time.GameTime));
        public string States => string.Join(", ", Seen.Select(s => s.State.ToString()));
        /// <summary>A run has ended since recording began.</summary>
        public bool Ended => Seen.Count > 0 && Seen[^1].State.State is ConnectionState.Connected or ConnectionState.GaveUp;
    }

    static string Tries(int count, string end)
        => string.Join(", ", Enumerable.Range(1, count).Select(i => $"Reconnecting {i}").Append(end));

    [Theory]
    [InlineData(0, 1, "Connected")]
    [InlineData(2, 3, "Connected")]
    [InlineData(100, 5, "GaveUp")]
    public void A_drop_publishes_one_state_per_try_5_s_apart_and_ends_connected_or_given_up(int refused, int tries, string end)
    {
        using var rig = new MainMenuRig(server);
        var supervisor = rig.Hub.Supervisor!;
        Assert.Equal(ConnectionState.Connected, supervisor.State);
        var seen = new Recorder(supervisor);
        if (refused > 0) rig.RefuseHandshakes(refused);
        rig.DropBetting();
        Assert.True(rig.Pump(() => seen.Ended, 40), seen.States);

        Assert.Equal("Offline, " + Tries(tries, end), seen.States);
        var tryTimes = seen.Seen.Where(s => s.State.State == ConnectionState.Reconnecting).Select(s => s.At).ToList();
        for (int i = 1; i < tryTimes.Count; i++) Assert.InRange(tryTimes[i] - tryTimes[i - 1], 4.95, 5.2);
        // The run is judged at the end of its last wait, not when the socket opens.
        Assert.InRange(seen.Seen[^1].At - tryTimes[^1], 4.95, 5.2);
        Assert.Equal(tries, rig.Starts.Count);
        Assert.Equal(end == "GaveUp", rig.Shell.isErrorPopUpOpen);
    }

    [Fact]
    public void A_run_that_connected_on_its_third_try_leaves_the_next_run_counting_from_one()
    {
        using var rig = new MainMenuRig(server);
        var supervisor = rig.Hub.Supervisor!;
        rig.RefuseHandshakes(2);
        rig.DropBetting();
        Assert.True(rig.Pump(() => supervisor.Status == new ConnectionStatus(ConnectionState.Reconnecting, 3), 20));
        Assert.True(rig.Pump(() => supervisor.State == ConnectionState.Connected, 10));

        var seen = new Recorder(supervisor);
        rig.RefuseHandshakes(1);
        rig.DropBetting();
        Assert.True(rig.Pump(() => seen.Ended, 20), seen.States);
        Assert.Equal("Offline, " + Tries(2, "Connected"), seen.States);
    }

    [Fact]
    public void The_offer_after_giving_up_starts_a_fresh_run_from_its_first_try()
    {
        using var rig = new MainMenuRig(server);
        var supervisor = rig.Hub.Supervisor!;
        rig.RefuseHandshakes(100);
        rig.DropBetting();
        Assert.True(rig.Pump(() => supervisor.State == ConnectionState.GaveUp, 40));
        // Giving up is an end: without the player's OK nothing tries again.
        int starts = rig.Starts.Count;
        rig.Host.RunFor(11);
        Assert.Equal(starts, rig.Starts.Count);
        Assert.Equal(ConnectionState.GaveUp, supervisor.State);

        server.ClearFaults();
        var seen = new Recorder(supervisor);
        rig.Shell.CloseErrorPopUp();
        Assert.True(rig.Pump(() => seen.Ended, 20), seen.States);
        Assert.Equal(Tries(1, "Connected"), seen.States);
        Assert.False(rig.Shell.isTickerActive);
    }

    [Theory]
    // The restart connects: the run is over and nothing more is tried.
    [InlineData(0, "Offline, Connecting, Connected")]
    // The restart is refused too: its loss starts a fresh run from its first try, and the old run stays ended.
    [InlineData(1, "Offline, Connecting, Offline, Reconnecting 1, Connected")]
    // The fresh run's first try fails as well: it alone goes on trying; the old run, whose wait ends first, is gone.
    [InlineData(2, "Offline, Connecting, Offline, Reconnecting 1, Reconnecting 2, Connected")]
    public void A_restart_during_a_run_ends_that_run(int refused, string states)
    {
        using var rig = new MainMenuRig(server);
        var supervisor = rig.Hub.Supervisor!;
        rig.RefuseHandshakes(100);
        rig.DropBetting();
        Assert.True(rig.Pump(() => supervisor.Status == new ConnectionStatus(ConnectionState.Reconnecting, 2), 20));
        // The second try's handshake has been refused, so the fault set next meets the restart's.
        Assert.True(rig.Pump(() => rig.Betting.ConnectFailed, 10));

        server.ClearFaults();
        if (refused > 0) rig.RefuseHandshakes(refused);
        var seen = new Recorder(supervisor);
        rig.Hub.ReInitializeConnection();
        Assert.False(rig.Model.isReconnecting);
        Assert.True(rig.Pump(() => seen.Ended, 20), seen.States);
        // Longer than what was left of the old run: one still counting would publish its tries and could give up.
        rig.Host.RunFor(25);
        Assert.Equal(states, seen.States);
        Assert.False(rig.Shell.isErrorPopUpOpen);
        Assert.True(rig.Betting.IsClientConnected);
        Assert.False(rig.Shell.isTickerActive, "the run's ticker outlived the connection");
    }
}
