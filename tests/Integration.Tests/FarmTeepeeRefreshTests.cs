/*
 * Drives a single teepee refresh against a port where nothing answers and checks what the player
 * is left with. The constructor loads the global UI scene, whose manager holds the error dialog,
 * and swaps the static wait-screen delegates for recorders. The test starts the refresh and pumps
 * frames until the dialog opens. Dispose puts the old delegates back, since they outlive the test.
 */
using Engine;
using Talonvale.Farm;
using Talonvale.Farm.JSONContainers;

namespace Integration.Tests;

/// <summary>
/// Refreshing the teepees over the farm client. The farm client is process-wide, so this shares the devserver
/// collection with the other farm client tests and runs apart from them.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmTeepeeRefreshTests : IDisposable
{
    readonly HeadlessHost host = Net.Host();
    readonly List<string> waits = new();
    readonly Action<string> oldShow = FarmWaitScreen.Show;
    readonly Action oldClose = FarmWaitScreen.Close;

    public FarmTeepeeRefreshTests(DevServer server)
    {
        server.Reset();
        GameScenes.RegisterAll(host.Scenes);
        host.LoadScene(GameScenes.GlobalUI);
        host.Step();
        FarmWaitScreen.Show = text => waits.Add("show " + text);
        FarmWaitScreen.Close = () => waits.Add("close");
    }

    public void Dispose()
    {
        FarmWaitScreen.Show = oldShow;
        FarmWaitScreen.Close = oldClose;
        host.Dispose();
    }

    [Fact]
    public void A_refresh_that_cannot_reach_the_server_shows_the_network_error_and_keeps_every_teepee()
    {
        FarmAPIHandler.Initialize($"http://127.0.0.1:{Net.ClosedPort()}/", "tok");
        var teepees = new SOFarmTeepees();
        teepees.Initialize([new XFarmTeepee { Id = "tp-1", Level = 2, Charge = 4, MaxCharge = 6, ChargeInterval = 1800 }]);
        var kept = teepees.Buildings[0];
        int completed = 0;

        teepees.UpdateTeepees(() => completed++);
        // Checked before a frame is pumped, so the wait screen has to be shown inside the
        // UpdateTeepees call itself.
        Assert.Equal(["show Claiming"], waits);
        var shell = GlobalUIManager.Instance!;
        Assert.True(host.PumpUntil(() => shell.isErrorPopUpOpen, 15), "no network error dialog");

        Assert.Equal("Network Error", shell.lbl_ErrorTitle!.Text);
        Assert.Equal(0, completed);
        // The same object, not an equal one: a failed refresh must not rebuild the list, and its
        // completion callback stays uncalled.
        Assert.Same(kept, Assert.Single(teepees.Buildings));
        Assert.Equal((2, 4), (kept.level, kept.charge));
        Assert.Equal(0, FWebRequest.pendingWebRequest);
    }
}
