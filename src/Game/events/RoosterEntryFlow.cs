using System.Globalization;
using VORNClassification;

/// <summary>
/// The entry half of the rooster page, for a derby or a quick fight: opens the slots with the previous picks in them,
/// sweeps out roosters that died in their teepee, fills and empties slots, and hands a full selection to the page it
/// was opened for. The controller's entry operations run here; the list upkeep stays with the controller.
/// </summary>
public sealed class RoosterEntryFlow
{
    readonly RoosterModel m;
    readonly RoosterView v;

    RoosterEntryFlow(RoosterModel model, RoosterView view) { m = model; v = view; }

    /// <summary>The flow of the scene's rooster page; none while its model or view is missing.</summary>
    public static RoosterEntryFlow? Current
        => RoosterElement.Rooster is { model: { } model, view: { } view } ? new(model, view) : null;

    /// <summary>Closes every slot, as the read-only inventory shows them.</summary>
    public void ResetSlots()
    {
        foreach (var s in v.EntrySlots) s.SlotStatus(false);
    }

    /// <summary>Opens the first <c>maxSlot</c> slots and puts the previous entry's roosters back into them.</summary>
    public void SetupSlots()
    {
        ResetSlots();
        for (int i = 0; i < m.maxSlot && i < v.EntrySlots.Count; i++) v.EntrySlots[i].SlotStatus(true);
        var previous = m.RegistrationState switch
        {
            MenuState.RegisterMenu when m.PlayerRoosters.Count > 0 => RegisterElement.Register?.model?.CurrentRoosterEntry,
            MenuState.QuickFightMenu => QuickFightElement.QuickFight?.model?.CurrentRoosterEntry,
            _ => null,
        } ?? [];
        // Only the picks actually placed count: a rooster no longer in the list leaves its slot empty.
        int placed = 0;
        for (int i = 0; i < previous.Count && i < m.maxSlot && i < v.EntrySlots.Count; i++)
        {
            var g = previous[i];
            if (g == null || string.IsNullOrEmpty(g.Id)) continue;
            var own = m.PlayerRoosters.FirstOrDefault(r => r.Id == g.Id);
            if (own == null) continue;
            v.MarkEntered(own.GFIndex, i, true);
            v.EntrySlots[i].InputRoosterChoice(own, v.GradeTileOf(own.GFIndex));
            placed++;
        }
        m.currentOccupiedSlot = placed;
        v.WriteCounts();
        v.ChangeMngButton();
        RemoveFromEntrySlot();
    }

    void RemoveFromEntrySlot()
    {
        foreach (var s in v.EntrySlots)
            if (s.isOccupied && m.IsDead(s.OccupiedGameFowl)) s.RemoveThisSelection();
    }

    /// <summary>The select/done button: fills the first free slot with the inspected rooster, or confirms a full selection.</summary>
    public void SelectOrConfirm()
    {
        if (v.fullRoster) { ConfirmRooster(); return; }
        if (m.currentGameFowl is not { } gf) return;
        GameData.Instance?.SFX?.GeneralSFX();
        var slot = v.EntrySlots.Take(m.maxSlot).FirstOrDefault(s => s.isSlotOpen && !s.isOccupied);
        if (slot == null) return;
        slot.InputRoosterChoice(gf, v.GradeTileOf(v.currentIndex) ?? m.currentSelectedRooster);
        v.MarkEntered(v.currentIndex, v.EntrySlots.IndexOf(slot), true);
        m.currentOccupiedSlot++;
        v.WriteCounts();
        v.ChangeMngButton();
        if (!v.fullRoster) v.btn_Select?.GameObject.SetActive(false);
    }

    /// <summary>Empties a slot of the selection page and puts its rooster back on offer.</summary>
    public void RemoveRooster(EntrySlotInfo slot)
    {
        GameData.Instance?.SFX?.CloseSFX();
        if (slot.OccupiedGameFowl is { } g) v.MarkEntered(g.GFIndex, 0, false);
        if (m.currentSelectedSlot == slot)
        {
            if (slot.SelectedRooster is { isActive: true, isSelected: false }) v.btn_Select?.GameObject.SetActive(true);
            slot.Deactivate();
            m.currentSelectedSlot = null;
        }
        else if (slot.SelectedRooster != null && slot.SelectedRooster == m.currentSelectedRooster && slot.SelectedRooster is { isActive: true, isSelected: false })
        {
            v.btn_Select?.GameObject.SetActive(true);
        }
        if (!v.go_byGrade.Any(t => t.isActive) && !v.go_byBreed.Any(t => t?.isActive == true)) v.go_byGrade.FirstOrDefault()?.Reactivate();
        slot.SlotStatus(true);
        m.currentOccupiedSlot = Math.Max(0, m.currentOccupiedSlot - 1);
        v.WriteCounts();
        v.ChangeMngButton();
        if (m.currentSelectedRooster?.isSelected == true) v.btn_Select?.GameObject.SetActive(false);
    }

    /// <summary>Hands a full selection, in slot order, to the derby or quick-fight page.</summary>
    public void ConfirmRooster()
    {
        if (m.currentOccupiedSlot != m.maxSlot) return;
        var picks = v.EntrySlots.Take(m.maxSlot).Where(s => s.isOccupied && s.OccupiedGameFowl != null).Select(s => s.OccupiedGameFowl!).ToList();
        var count = m.maxSlot.ToString(CultureInfo.InvariantCulture);
        if (m.RegistrationState == MenuState.RegisterMenu)
        {
            RegisterElement.Register?.controller?.UpdatePickedRoosters(picks);
            PageElement.Page?.controller?.RegisterMenu();
            var rv = RegisterElement.Register?.view;
            if (rv?.lbl_RegisteredCount != null) rv.lbl_RegisteredCount.Text = count;
            rv?.EnableRegisterButton(true);
        }
        else if (m.RegistrationState == MenuState.QuickFightMenu)
        {
            PageElement.Page?.controller?.QuickFightMenu();
            QuickFightElement.QuickFight?.controller?.UpdatePickedGameFowls(picks);
        }
    }
}
