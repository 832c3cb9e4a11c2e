/*
 * Keeps what one slot shows in step with the rooster it holds. SlotStatus opens or closes the slot
 * and empties it, InputRoosterChoice fills it, and OnClick picks its action from the current menu
 * state, because the widget is shared between pages. A slot has to be opened before it is filled,
 * or its clicks are ignored.
 */
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>One entry slot: the same widget serves the rooster page, the derby page and the quick-fight page.</summary>
public class EntrySlotInfo : Component
{
    public GameFowl? OccupiedGameFowl;
    /// <summary>
    /// The selection tile the rooster came from; null when the derby page fills the slot.
    /// </summary>
    public RoosterBreedInfo? SelectedRooster;
    public GameObject? CloseSlot, OpenSlot, Filled, Empty, activeGO;
    public Label? lbl_Grade, lbl_Breed;
    public Sprite? spr_Rooster;
    public bool isOccupied, isSlotOpen;

    /// <summary>
    /// Empties the slot in either case, so calling it with the current state is the way to clear an
    /// open slot.
    /// </summary>
    public void SlotStatus(bool open)
    {
        OpenSlot?.SetActive(open);
        CloseSlot?.SetActive(!open);
        Filled?.SetActive(false);
        Empty?.SetActive(open);
        isOccupied = false;
        OccupiedGameFowl = null;
        SelectedRooster = null;
        isSlotOpen = open;
    }

    public void InputRoosterChoice(GameFowl gf, RoosterBreedInfo? tile)
    {
        OccupiedGameFowl = gf;
        SelectedRooster = tile;
        RoosterBreedInfo.ShowFace(gf, lbl_Grade, lbl_Breed, spr_Rooster);
        Filled?.SetActive(true);
        Empty?.SetActive(false);
        isOccupied = true;
    }

    /// <summary>
    /// Decided by membership in the rooster page's slot list, not by the menu state.
    /// </summary>
    bool OnRoosterPage => RoosterElement.Rooster?.view?.EntrySlots.Contains(this) == true;

    /// <summary>
    /// Off the rooster page this clears the widget alone; the caller has to take the rooster out of
    /// its own list, as CheckTeepeeRoosters does.
    /// </summary>
    public void RemoveThisSelection()
    {
        if (OnRoosterPage) RoosterEntryFlow.Current?.RemoveRooster(this);
        else SlotStatus(isSlotOpen);
    }

    public void OnClick()
    {
        if (!isSlotOpen) return;
        switch (PageElement.Page?.model?.mState)
        {
            case MenuState.RoosterSelectionMenu:
                if (!isOccupied || OccupiedGameFowl == null || RoosterElement.Rooster?.model is not { } m) return;
                // The old slot is unmarked first, since Activate overwrites currentSelectedSlot;
                // clicking the selected slot again leaves it marked.
                m.currentSelectedSlot?.Deactivate();
                Activate();
                RoosterElement.Rooster?.view?.DisplayInspectRooster(OccupiedGameFowl, SelectedRooster, true);
                GameData.Instance?.SFX?.GeneralSFX();
                break;
            case MenuState.RegisterMenu:
                if (RegisterElement.Register?.model?.isUserRegistered != true) RegisterElement.Register?.controller?.PickRoosters();
                break;
            case MenuState.QuickFightMenu:
                if (QuickFightElement.QuickFight?.model?.isPlayerRegistered != true) QuickFightElement.QuickFight?.controller?.PickGameFowls();
                break;
        }
    }

    public void Activate()
    {
        if (RoosterElement.Rooster?.model is { } m) m.currentSelectedSlot = this;
        activeGO?.SetActive(true);
    }

    /// <summary>
    /// Hides the mark only; currentSelectedSlot still points to its last slot.
    /// </summary>
    public void Deactivate() => activeGO?.SetActive(false);
}
