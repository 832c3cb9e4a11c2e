using Engine;
using Engine.UI;
using Talonvale.Farm;

namespace Integration.Tests;

/// <summary>
/// A new player's first way into the farm: an account made on the real login screen, named on its first main menu,
/// then the Farm card. Without a bloodline the farm opens on the bloodline manager, over a farm that holds one
/// building of every kind and the starter feeds.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmNewPlayerStartTests(DevServer server) : IDisposable
{
    readonly RealStart start = new(server);

    public void Dispose()
    {
        FarmRoad.Leave(start);
        server.Reset();
    }

    HeadlessHost Host => start.Host;

    [Fact]
    public void A_new_account_enters_a_farm_with_a_building_of_each_kind_and_is_given_the_bloodline_manager()
    {
        FarmRoad.RegisterToMainMenu(start, "first_farmer", "secret12", "First Farmer");

        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        start.Expect(() => FarmStateHandler.Instance?.currentState == FarmState.BloodlineManager && !LoadingScreen.IsOpen,
            $"the farm did not open on the bloodline manager: state {FarmStateHandler.Instance?.currentState}, dialog {DialogBox.IsOpen}", 30);
        var router = FarmAppController.Instance!;
        Assert.Same(router.bloodlineManager, router.currentController);

        var farm = FarmComponentManager.Instance!.farmData.SOHandler;
        Assert.Empty(farm.breeds.bloodlines);
        Assert.NotEmpty(farm.breeds.b);
        Assert.Equal("First Farmer", farm.player.playerName);
        var b = farm.buildings;
        Assert.Equal(1, b.farmHouse.Building.level);
        Assert.Equal([1, 1, 1, 1], new[] { b.breedingPens.Buildings.Count, b.hatcheries.Buildings.Count, b.brooders.Buildings.Count, b.teepees.Buildings.Count });
        Assert.Equal([1, 1, 1, 1], new[] { b.flyPens.Buildings.Count, b.roundPens.Buildings.Count, b.scratchPens.Buildings.Count, b.squarePens.Buildings.Count });
    }
}
