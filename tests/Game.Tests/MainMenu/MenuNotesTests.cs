/*
 * Starts the menu with events already loaded, or with the farm switched off, and checks the notes
 * the player gets in place of a page. Enter fills the data before the rig starts the menu and
 * keeps the rig in a field, so that Dispose can end it even when an assertion fails.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Game.Tests.MainMenu;

/// <summary>Cards and pages that wait for their screens say what the start loaded, and a switched-off farm says it is closed.</summary>
public sealed class MenuNotesTests : IDisposable
{
    MainMenuRig? rig;

    public void Dispose() => rig?.Dispose();

    MainMenuRig Enter(bool farm = true, bool loaded = true)
    {
        rig = new MainMenuRig(farm: farm);
        if (loaded)
        {
            var data = rig.Data;
            data.EventCard.AddRange([new EventSelector { EventID = "e1", Phase = EventPhase.RegisterPhase },
                new EventSelector { EventID = "e2", Phase = EventPhase.RegisterPhase }]);
            data.Controller!.BettingQF.Add(new EventSelector { EventID = "qf-1", Phase = EventPhase.BettingPhase });
        }
        rig.Enter();
        return rig;
    }

    [Fact]
    public void Quick_fight_without_a_betting_event_or_derby_says_none_is_available()
    {
        // The loaded data holds two events still in registration and qf-1 in the betting phase,
        // whose fee is not marked as paid. The press still ends in the toast.
        var r = Enter();
        r.Host.Click(r.Entry("btn_QuickFight"));
        r.Host.Step();
        Assert.Equal(MenuState.MainMenu, r.State);
        Assert.Equal(EventView.NoEvents, AndroidToast.Instance!.Current);
    }

    [Fact]
    public void A_switched_off_farm_says_it_is_not_open_on_its_card_and_when_pressed()
    {
        // Two different texts are expected: one stands on the card from the start, the other
        // appears as a toast on the press, and the farm scene must not load.
        var r = Enter(farm: false);
        var card = r.Entry("btn_Farm").GameObject;
        Assert.Contains(card.GetComponentsInChildren<Label>(), l => l.Text == PageNotes.FarmClosedCard);
        r.Host.Click(r.Entry("btn_Farm"));
        r.Host.RunFor(0.5);
        Assert.False(r.Host.Scenes.IsLoaded(PageController.FarmScene));
        Assert.Equal(PageNotes.FarmClosed, AndroidToast.Instance!.Current);
    }
}
