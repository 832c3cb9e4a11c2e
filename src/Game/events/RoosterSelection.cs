using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The rooster list's element: every part reaches the manager through <see cref="Rooster"/>.</summary>
public class RoosterElement : Component
{
    public static RoosterManager? Rooster => ScreenModule.Find<RoosterManager>();
}

public class RoosterManager : RoosterElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public RoosterModel? model;
    public RoosterView? view;
    public RoosterController? controller;
}

public class RoosterModel : Component
{
    /// <summary>The player's rooster list: the same list object as the game state's.</summary>
    public List<GameFowl> PlayerRoosters = new();
    public List<TeepeeGameFowl> PlayerRoostersTeepees = new();
    public GameFowl? currentGameFowl;
    public RoosterBreedInfo? currentSelectedRooster;
    public EntrySlotInfo? currentSelectedSlot;
    public MenuState RegistrationState = MenuState.RegisterMenu;
    public int currentOccupiedSlot;
    public int maxSlot;
    public bool isViewOnly = true;

    /// <summary>The teepee record of a rooster that lives in one; none for the others.</summary>
    public TeepeeGameFowl? TeepeeOf(GameFowl? g)
        => g == null || string.IsNullOrEmpty(g.BuildingId) ? null : PlayerRoostersTeepees.FirstOrDefault(t => t.Id == g.BuildingId);

    /// <summary>Dead in its teepee; a rooster whose teepee record is missing counts as alive.</summary>
    public bool IsDead(GameFowl? g) => TeepeeOf(g)?.IsDead == true;
}

/// <summary>
/// The rooster list and the entry selection: keeps the player's list ordered and numbered, rebuilds the tiles, fills
/// and empties the entry slots, hands a full selection to the derby or quick-fight page, and keeps the teepee
/// roosters so dead ones are refused.
/// </summary>
public class RoosterController : RoosterElement
{
    static RoosterModel? Model => Rooster?.model;
    static RoosterView? View => Rooster?.view;

    /// <summary>Breed ascending, then grade descending; equal roosters keep the order received.</summary>
    public static List<GameFowl> Sorted(IEnumerable<GameFowl> roosters)
        => roosters.OrderBy(g => g.Breed ?? "", StringComparer.Ordinal).ThenByDescending(g => g.Grade).ToList();

    public List<GameFowl> roosters => Model?.PlayerRoosters ?? new();

    public void RoosterInitialize()
    {
        if (Model is not { } m) return;
        m.PlayerRoosters = GameData.Instance?.PlayerRoosters ?? new();
        GetUpdatedTeepeeRoosters(null);
        if (m.PlayerRoosters.Count > 0) SetupGameFowlIndex();
    }

    public void AddRoosters(IEnumerable<GameFowl> gfs)
    {
        if (Model is not { } m) return;
        var list = Sorted(m.PlayerRoosters.Concat(gfs));
        m.PlayerRoosters = list;
        if (GameData.Instance is { } data) { data.PlayerRoosters = list; data.UpdatingLocalFile(); }
        SetupGameFowlIndex();
    }

    public void SetupGameFowlIndex()
    {
        var m = Model;
        if (m == null || m.PlayerRoosters.Count == 0) return;
        for (int i = 0; i < m.PlayerRoosters.Count; i++) m.PlayerRoosters[i].GFIndex = i;
        bool wasByGrade = View?.byGrade ?? true;
        View?.DisplayBreedSelection();
        if (PageElement.Page?.model?.mState == MenuState.RoosterSelectionMenu)
        {
            View?.ResetRoosterView();
            if (!wasByGrade) View?.ByBreed();
        }
    }

    public void RoosterInventory()
    {
        if (Model is not { } m) return;
        PageElement.Page?.controller?.RoosterSelectionMenu();
        m.isViewOnly = true;
        m.currentOccupiedSlot = 0;
        m.maxSlot = 0;
        ResetSlots();
        View?.ResetRoosterView();
    }

    void ResetSlots()
    {
        foreach (var s in View?.EntrySlots ?? []) s.SlotStatus(false);
    }

    /// <summary>Opens the page for an entry of <paramref name="roster"/> roosters, with the previous picks in their slots.</summary>
    public void SetupRoosterSelectionValues(int roster)
    {
        if (Model is not { } m) return;
        GetUpdatedTeepeeRoosters(null);
        m.isViewOnly = false;
        m.currentOccupiedSlot = 0;
        m.maxSlot = roster;
        View?.ResetRoosterView();
        SetupSlots();
    }

    void SetupSlots()
    {
        var m = Model;
        var v = View;
        if (m == null || v == null) return;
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
            var gradeTile = v.go_byGrade.FirstOrDefault(t => t.Rooster?.GFIndex == own.GFIndex);
            gradeTile?.SelectOrRemove(i, true);
            if (own.GFIndex < v.go_byBreed.Count) v.go_byBreed[own.GFIndex]?.SelectOrRemove(i, true);
            v.EntrySlots[i].InputRoosterChoice(own, gradeTile);
            placed++;
        }
        m.currentOccupiedSlot = placed;
        v.WriteCounts();
        v.ChangeMngButton();
        RemoveFromEntrySlot();
    }

    void RemoveFromEntrySlot()
    {
        var m = Model;
        foreach (var s in View?.EntrySlots ?? [])
            if (s.isOccupied && m != null && m.IsDead(s.OccupiedGameFowl)) s.RemoveThisSelection();
    }

    /// <summary>The select/done button: fills the first free slot with the inspected rooster, or confirms a full selection.</summary>
    public void SelectOrConfirm()
    {
        var m = Model;
        var v = View;
        if (m == null || v == null) return;
        if (v.fullRoster) { ConfirmRooster(); return; }
        if (m.currentGameFowl is not { } gf) return;
        GameData.Instance?.SFX?.GeneralSFX();
        var slot = v.EntrySlots.Take(m.maxSlot).FirstOrDefault(s => s.isSlotOpen && !s.isOccupied);
        if (slot == null) return;
        int index = v.EntrySlots.IndexOf(slot);
        var gradeTile = v.go_byGrade.FirstOrDefault(t => t.Rooster?.GFIndex == v.currentIndex);
        slot.InputRoosterChoice(gf, gradeTile ?? m.currentSelectedRooster);
        gradeTile?.SelectOrRemove(index, true);
        if (v.currentIndex < v.go_byBreed.Count) v.go_byBreed[v.currentIndex]?.SelectOrRemove(index, true);
        m.currentOccupiedSlot++;
        v.WriteCounts();
        v.ChangeMngButton();
        if (!v.fullRoster) v.btn_Select?.GameObject.SetActive(false);
    }

    /// <summary>Empties a slot of the selection page and puts its rooster back on offer.</summary>
    public void RemoveRooster(EntrySlotInfo slot)
    {
        var m = Model;
        var v = View;
        if (m == null || v == null) return;
        GameData.Instance?.SFX?.CloseSFX();
        var g = slot.OccupiedGameFowl;
        RoosterBreedInfo? gradeTile = null;
        if (g != null)
        {
            gradeTile = v.go_byGrade.FirstOrDefault(t => t.Rooster?.GFIndex == g.GFIndex);
            gradeTile?.SelectOrRemove(0, false);
            if (g.GFIndex < v.go_byBreed.Count) v.go_byBreed[g.GFIndex]?.SelectOrRemove(0, false);
        }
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
        var m = Model;
        var v = View;
        if (m == null || v == null || m.currentOccupiedSlot != m.maxSlot) return;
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

    public void RemoveRegisteredRoosterFromInventory(IEnumerable<string> roosterIDs)
    {
        var m = Model;
        if (m == null) return;
        var ids = roosterIDs.ToHashSet();
        if (View is { } v) { v.currentIndex = 0; v.reg_ParentSV?.ResetPosition(); }
        m.PlayerRoosters.RemoveAll(g => ids.Contains(g.Id ?? ""));
        if (m.PlayerRoosters.Count == 0) View?.ClearSelections();
        if (GameData.Instance is { } data)
        {
            data.PlayerRoosters = m.PlayerRoosters;
            data.Controller?.GetPlayerFights();
            data.UpdatingLocalFile();
        }
        SetupGameFowlIndex();
    }

    /// <summary>
    /// Refreshes the teepee roosters; the callback runs after any answer, <paramref name="failed"/> after a lost
    /// request. Only a refresh someone waits on (an entry's check) shows a lost request; the background refreshes at
    /// the menu's start and when a selection opens keep the last list quietly.
    /// </summary>
    public void GetUpdatedTeepeeRoosters(Action? callback, Action? failed = null)
    {
        var api = NetManager.Instance?.ApiHandler;
        if (api == null) { callback?.Invoke(); return; }
        api.GetTeepeeRoosters((ok, reply) =>
        {
            if (!ok)
            {
                if (callback != null) GlobalUIManager.Instance?.DisplayStatusCode(reply?.Message);
                failed?.Invoke();
                return;
            }
            if (reply is { Success: true } && reply.DataText() is not (null or "null") && Model is { } m
                && DataController.TryRead<TeepeeGameFowl>(reply, "teepee roosters", out var teepees))
                m.PlayerRoostersTeepees = teepees.Where(t => t != null).ToList();
            callback?.Invoke();
        });
    }
}
