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
}
