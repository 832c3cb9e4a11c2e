using Engine;
using Talonvale.Farm;
using Talonvale.Farm.Base;

namespace Integration.Tests;

/// <summary>What the sign-in leaves for the farm: the upgrade settings as the farm reads them, and the player's bloodline.</summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmSignInTests : IDisposable
{
    readonly RealStart start;

    public FarmSignInTests(DevServer server)
    {
        Log.ToConsole = false;
        Constants.RestoreBuiltIn();
        start = new RealStart(server);
    }

    public void Dispose()
    {
        start.Dispose();
        Constants.RestoreBuiltIn();
    }

    [Fact]
    public void TheSignInKeepsTheBreedOfTheFirstBloodlineNotTheLinesName()
    {
        start.ToMainMenu();
        var data = GameData.Instance!;
        start.Expect(() => data.PlayerBloodline != "", "the bloodline never arrived");
        // The seed account's first bloodline is the "Kelso line" of the breed Kelso.
        Assert.Equal("Kelso", data.PlayerBloodline);
    }

    [Fact]
    public void TheUpgradeSettingsTheSignInStoresAreWhatTheFarmApplies()
    {
        var warnings = new List<string>();
        void Capture(LogEntry e) { if (e.Level >= LogLevel.Warning) lock (warnings) warnings.Add(e.Message); }
        Log.Logged += Capture;
        try
        {
            start.ToMainMenu();
            var settings = GameData.Instance!.FarmSettings!;
            start.Expect(() => !string.IsNullOrEmpty(settings.UpgradeSettingsRaw), "the upgrade settings never arrived");
            // The farm data points the settings at the building kinds' ids before they are split by kind.
            var farm = new SOFarmData { settings = settings };
            farm.settings.Initialize();
            lock (warnings) Assert.DoesNotContain(warnings, w => w.Contains("upgrade settings"));
            Assert.NotEmpty(settings.FarmHouse);
            Assert.NotEmpty(settings.Teepee);
            Assert.NotEmpty(settings.FlyPen);
            Assert.Equal(settings.FarmHouse.Select(r => r.FarmMaxEnergy), Constants.FarmHouse.MaxBreedingPoints);
        }
        finally { Log.Logged -= Capture; }
    }
}
