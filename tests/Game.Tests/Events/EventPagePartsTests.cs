/*
 * Builds a single registration line by hand in an entered main menu and checks its sprite and
 * text, once with a breed and once without an entry.
 */
using Engine;
using Engine.UI;
using Game.Tests.MainMenu;

namespace Game.Tests.Events;

/// <summary>The registration line of the event page.</summary>
public sealed class EventPagePartsTests : IDisposable
{
    readonly MainMenuRig rig = new();

    public EventPagePartsTests()
    {
        // The breed's image is registered before Enter; it is what turns "Kelso" into the sprite
        // name "Breed_Kelso".
        rig.Data.BreedImages.Add(new ImageBreed { BreedName = "Kelso", BreedImageNames = new BreedCodes { Original = "Breed_Kelso" } });
        rig.Enter();
    }

    public void Dispose() => rig.Dispose();

    GFRegisterInfo Line(GameFowlEntry? entry)
    {
        var go = new GameObject("line");
        var info = go.AddComponent<GFRegisterInfo>();
        // The entry and both widgets are assigned before the step, so they are in place when the
        // line first draws itself.
        info.GFEntry = entry;
        info.spr_Breed = go.AddComponent<Sprite>();
        info.lbl_Breed = new GameObject("lbl", go).AddComponent<Label>();
        rig.Host.Step();
        return info;
    }

    [Fact]
    public void A_registration_line_shows_its_breed_or_asks_for_a_rooster()
    {
        var filled = Line(new GameFowlEntry { Breed = "Kelso" });
        Assert.Equal(("Breed_Kelso", "Kelso"), (filled.spr_Breed!.SpriteName, filled.lbl_Breed!.Text));
        var empty = Line(null);
        Assert.Equal((GFRegisterInfo.EmptySprite, GFRegisterInfo.EmptyText), (empty.spr_Breed!.SpriteName, empty.lbl_Breed!.Text));
    }
}
