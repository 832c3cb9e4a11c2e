/*
 * Walks one registered player through the farm's first bloodline choice and back to the menu, then
 * starts a second client and signs in again. CardNow is compared at three stops: before the
 * choice, after the return and after the new sign-in. The field start holds whichever client is
 * current, so Host and Dispose follow the switch.
 */
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.View;

namespace Integration.Tests;

/// <summary>
/// The main menu's "YOUR BLOODLINE" card around a new player's first farm visit: the bloodline picked in the farm's
/// bloodline manager, the way back to the menu, and the next sign-in.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmBloodlineMenuCardTests(DevServer server) : IDisposable
{
    const string Name = "card_farmer", Password = "secret12";
    RealStart? start;
    HeadlessHost Host => start!.Host;
    static FarmViewBloodlineManager Bloodlines => (FarmViewBloodlineManager)FarmAppView.Instance!.bloodlineManager!;

    public void Dispose()
    {
        FarmRoad.Leave(start);
        server.Reset();
    }

    /// <summary>
    /// Looked up on each call, so after a scene change it reads the new menu's card.
    /// </summary>
    static BreedsSelectionInfo Card => MenuManager.Instance!.PlayerGameFowl!;

    (string breed, string shown, string game) CardNow() => (Card.breed, Card.lbl_Breed!.Text, GameData.Instance!.PlayerBloodline);

    /// <summary>
    /// A loaded scene is not enough: Instance must also be the manager found in the running scene,
    /// or CardNow could read a stale menu.
    /// </summary>
    bool MenuWoken() => Host.Scenes.IsLoaded(MainMenuScene.Name) && !Host.Scenes.IsLoaded(FarmScene.Name)
        && MenuManager.Instance is { } m && ReferenceEquals(m, Host.Runtime.FindObjectOfType<MenuManager>());

    [Fact]
    public void A_first_bloodline_picked_on_the_farm_is_on_the_server_and_on_the_card_from_the_next_sign_in()
    {
        start = FarmRoad.RegisterToMainMenu(new RealStart(server), Name, Password, "Card Farmer");
        // With no bloodline, breed and game value are empty while the label still reads
        // "Gamefowl".
        Assert.Equal(("", "Gamefowl", ""), CardNow());

        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        start.Expect(() => FarmStateHandler.Instance is { currentState: FarmState.BloodlineManager } && !LoadingScreen.IsOpen
            && Bloodlines.GameObject.ActiveSelf, $"the bloodline manager never opened: state {FarmStateHandler.Instance?.currentState}", 30);
        Host.RunFor(0.2);
        Host.Click(Bloodlines.Thumbnails.Single(t => t.breed!.BreedName == "Radio").toggle!);
        Host.Click(Bloodlines.btnUnlock!);
        start.Expect(() => FarmStateHandler.Instance!.currentState == FarmState.View, "the first bloodline never brought the map back");
        // Kept before the exit, so the wait below cannot pass on the earlier menu.
        var old = MenuManager.Instance;

        FarmStateHandler.Instance!.ChangeState(FarmState.Exit);
        start.Expect(() => MenuWoken() && !ReferenceEquals(old, MenuManager.Instance), "the farm never led back to the main menu", 20);
        Host.Frames(3);
        // The farm hands back its roosters, its golden balance, the badges and the bloodline chosen there.
        Assert.Equal(("Radio", "Radio", "Radio"), CardNow());

        // The first client goes before its replacement starts; reset: false then keeps the
        // registered account and its bloodline for the second sign-in.
        FarmRoad.Leave(start);
        start = new RealStart(server, reset: false).ToMainMenu(Name, Password);
        start.Expect(() => GameData.Instance!.PlayerBloodline.Length > 0, "the sign-in never read the bloodline");
        Host.Frames(2);
        start.Expect(MenuWoken, "no main menu");
        Assert.Equal(("Radio", "Radio", "Radio"), CardNow());
    }
}
