/*
 * Checks that the client's own pen counting and the farm server agree after the same stretch of
 * farm time. The constructor logs in against a reset dev server and waits for a running farm
 * clock; LoadFarm turns a server reply into a new set of building models. A test starts the
 * models' tasks on the static runner, lets RunBoth move both clocks, then loads the farm again and
 * compares energy and timestamps. Game data and the task runner are static, so set-up and Dispose
 * both clear them.
 */
using System.Text;
using Engine;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

namespace Integration.Tests;

/// <summary>
/// The pens' own reckoning between loads against the farm server's: the client runs its pen tasks for some
/// seconds of its farm clock, the server's farm clock is moved on by as much (admin path), and the farm state loaded
/// again must hold what the client counted.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmPenServerTests : IDisposable
{
    readonly DevServer server;
    readonly HeadlessHost host = Net.Host();
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Static leftovers are cleared before the scene loads, and the login comes before the game
    /// info, whose clock is fed from FarmAPIHandler.ServerTime. That clock reads DateTime.MinValue
    /// until a server time arrives, hence the wait at the end.
    /// </summary>
    public FarmPenServerTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        Constants.RestoreBuiltIn();
        FWebRequest.requestHandler = null;
        FGameData.gameInfo = null;
        StaticTaskRunner.runner = null;
        GameScenes.RegisterAll(host.Scenes);
        host.LoadScene(GameScenes.GlobalUI);
        host.Step();
        FarmAPIHandler.Initialize(server.FarmBase, server.Login());
        FGameData.InitializeGameInfo(new SOFarmData(), FarmAPIHandler.ServerTime);
        Pump(() => FGameData.gameInfo!.Time != DateTime.MinValue, "the farm clock never got the server's time");
    }

    public void Dispose()
    {
        StaticTaskRunner.StopAll();
        StaticTaskRunner.runner = null;
        FGameData.gameInfo = null;
        http.Dispose();
        host.Dispose();
        server.Reset();
    }

    void Pump(Func<bool> until, string what) => Assert.True(host.PumpUntil(until, 15), what);

    static DateTime Clock => FGameData.gameInfo!.Time;

    /// <summary>
    /// Builds new collections on each call, so pens from an earlier load keep the client's count
    /// and can be held against the server's.
    /// </summary>
    FarmBuildingCollections LoadFarm()
    {
        XFarmResponse<XFarmInitializeFarmData>? reply = null;
        FarmAPIHandler.InitializeFarm(r => reply = r);
        Pump(() => reply != null, "no farm state");
        Assert.True(reply!.Success, reply.Message);
        var farm = new FarmBuildingCollections();
        farm.Initialize(reply.Data);
        return farm;
    }

    /// <summary>Runs the client's farm clock and then moves the server's farm clock on by the same whole seconds.</summary>
    void RunBoth(double seconds)
    {
        var from = Clock;
        host.RunFor(seconds, 0.25);
        // Measured on the clock itself, because quarter-second steps need not land exactly on the
        // requested time: 1400.25 seconds passed are sent as 1400.
        int passed = (int)Math.Round((Clock - from).TotalSeconds);
        Admin($"/__dev/farm-clock?seconds={passed}");
    }

    void Admin(string pathAndQuery, string body = "")
    {
        using var r = http.PostAsync(server.ApiBase + pathAndQuery, new StringContent(body, Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, r.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    static void SameTime(string? expected, string? actual, string what)
    {
        double apart = (FUtility.ParseGeneral(expected) - FUtility.ParseGeneral(actual)).TotalSeconds;
        Assert.True(Math.Abs(apart) <= 2, $"{what}: the server says {expected}, the client {actual}");
    }

    [Fact]
    public void A_breeding_pen_and_a_fly_pen_count_the_points_the_server_counts()
    {
        // The seed farm's fly pen stands full; two points in it leave it room to fill.
        string flyId = LoadFarm().flyPens.Buildings.Single().id;
        Admin("/__dev/farm?username=tester", $$"""{ "Buildings": [ { "Id": "{{flyId}}", "Energy": 2 } ] }""");
        var farm = LoadFarm();
        // At least four free points, so the pen does not stop at its maximum before the two
        // awaited points are made.
        var pen = farm.breedingPens.Buildings.First(p => p.energy < p.maxEnergy - 3);
        var fly = farm.flyPens.Buildings.Single();
        Assert.Equal(600, fly.chargeInterval);      // the server's ten minutes
        StaticTaskRunner.Start(pen.GenerateBreedingPoints());
        StaticTaskRunner.Start(fly.GenerateTrainingPoints());
        var before = (pen.energy, fly.energy);

        // 1400 seconds hold two whole fly pen intervals of 600 with 200 left over, so small clock
        // differences cannot add or lose a point.
        RunBoth(1400);

        // This local is the newly loaded farm and hides the DevServer field of the same name.
        var server = LoadFarm();
        Assert.True(pen.energy >= before.Item1 + 2 && fly.energy == before.Item2 + 2, $"points made: {pen.energy}, {fly.energy}");
        Assert.Equal(server.breedingPens.GetBreedingPen(pen.id)!.energy, pen.energy);
        SameTime(server.breedingPens.GetBreedingPen(pen.id)!.lastUpdated, pen.lastUpdated, "the last point");
        Assert.Equal(server.flyPens.Buildings.Single().energy, fly.energy);
    }

    [Fact]
    public void A_boost_the_server_accepts_ends_when_the_servers_does_and_halves_the_same_intervals()
    {
        var farm = LoadFarm();
        var pen = farm.breedingPens.Buildings.First(p => p.energy < p.maxEnergy - 2);
        StaticTaskRunner.Start(pen.GenerateBreedingPoints());
        // Lets a point get under way first, so the boost lands in the middle of an interval.
        RunBoth(30);
        pen.SetBooster(new PlayerInventory
        {
            Code = "PEN_BOOSTER_STD", Name = "Pen Booster", CodeGroup = "Pen Booster", Type = "Standard", FarmValue = "120", Qty = 3,
        });

        XFarmResponse<string>? reply = null;
        FarmAPIHandler.BoostBreedingPen(pen.id, pen.booster!.Code!, r => reply = r);
        Pump(() => reply != null, "no reply to the boost");
        Assert.True(reply!.Success, reply.Message);
        pen.SetBoostEnd();
        pen.Boost();
        StaticTaskRunner.Start(pen.BoostExpireTimer());
        SameTime(reply.Data, pen.boostEnd, "the boost's end");
        // The booster's FarmValue of 120 is minutes: 120 * 60 = 7200 seconds, less up to three
        // spent since the boost began.
        Assert.InRange(pen.boostTimer, 7197, 7200);
        int before = pen.energy;

        // Finishes the running point, then adds one and a half boosted intervals. With an interval
        // of 600 that is 450 seconds: the second point comes after 300, and the 150 left over are
        // too few for a third.
        RunBoth(pen.currentTime + pen.interval * 0.5 * 1.5);

        var server = LoadFarm().breedingPens.GetBreedingPen(pen.id)!;
        Assert.Equal(before + 2, pen.energy);
        Assert.Equal(server.energy, pen.energy);
        SameTime(server.lastUpdated, pen.lastUpdated, "the last boosted point");
        Assert.True(server.IsBoosted);
        Assert.InRange(server.boostTimer - pen.boostTimer, -2, 2);
    }
}
