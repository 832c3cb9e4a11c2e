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

/// <summary>The rooster page: tiles by grade or by breed, the inspected rooster's stats, and the entry slots.</summary>
public class RoosterView : RoosterElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    public const float GroupRowHeight = 150, GroupExtra = 50;

    public ScrollView? reg_ParentSV;
    public Transform? reg_ByGradeParent, reg_ByBreedParent;
    public Grid? grid_ByGrade, grid_ByBreed;
    public Func<GameObject, RoosterBreedInfo>? RoosterBreedTemplate;
    public Func<GameObject, ByBreedInfo>? ByBreedTemplate;
    public GameObject? StatsUI, EmptyOverlay, go_RMLoading, go_Conditioning, go_SourceTeepee, go_SourceToteBox;
    public Label? lbl_PageTitle, lbl_CurrentEntryCount, lbl_MaxEntryCount, lbl_Grade, lbl_BreederName, lbl_Breed, lbl_Wgt,
        lbl_Agi, lbl_Str, lbl_Tou, lbl_Int, lbl_Gam, lbl_Acc, lbl_Init, lbl_Def, lbl_Hea, lbl_Pow, lbl_Spd, lbl_Mora, lbl_Dmg,
        lbl_Cut, lbl_CutPer, lbl_RoosterState, lbl_Sort;
    public Sprite? spr_Breed;
    public Button? btn_Select;
    public Label? lbl_Select;
    public GameObject? go_Slots;
    /// <summary>The list's height above the entry slots, and alone on the page.</summary>
    public const float ListHeightWithSlots = 290, ListHeightAlone = 416;
    public List<EntrySlotInfo> EntrySlots = new();

    public readonly List<RoosterBreedInfo> go_byGrade = new();
    public List<RoosterBreedInfo?> go_byBreed = new();
    public readonly List<ByBreedInfo> breedGroups = new();
    public int currentIndex;
    public bool byGrade = true;
    public bool fullRoster;

    static RoosterModel? Model => Rooster?.model;

    static void Set(Label? l, string text) { if (l != null) l.Text = text; }

    public void ClearSelections()
    {
        go_byGrade.Clear();
        breedGroups.Clear();
        foreach (var parent in new[] { reg_ByGradeParent, reg_ByBreedParent })
            foreach (var child in parent?.Children.ToList() ?? []) Destroy(child.GameObject);
        go_byBreed = Enumerable.Repeat<RoosterBreedInfo?>(null, Model?.PlayerRoosters.Count ?? 0).ToList();
    }

    /// <summary>Rebuilds both lists from the numbered rooster list.</summary>
    public void DisplayBreedSelection()
    {
        var m = Model;
        if (m == null) return;
        ClearSelections();
        // By grade: grade descending, then breed; equal roosters keep the list's order.
        var byGradeOrder = m.PlayerRoosters.OrderByDescending(g => g.Grade).ThenBy(g => g.Breed ?? "", StringComparer.Ordinal).ToList();
        for (int i = 0; i < byGradeOrder.Count; i++)
        {
            var tile = NewTile(reg_ByGradeParent, byGradeOrder[i]);
            if (tile == null) continue;
            tile.isFirstGO = i == 0;
            go_byGrade.Add(tile);
        }
        grid_ByGrade?.Reposition();
        foreach (var breed in GameData.Instance?.BreedImages ?? [])
        {
            var roosters = m.PlayerRoosters.Where(g => g.Breed == breed.BreedName).ToList();
            if (roosters.Count == 0 || reg_ByBreedParent == null || ByBreedTemplate == null) continue;
            var holder = new GameObject(breed.BreedName ?? "", reg_ByBreedParent.GameObject);
            var group = ByBreedTemplate(holder);
            group.Breed = breed.BreedName ?? "";
            group.gf_Breeds = roosters;
            group.ForceStart(this);
            breedGroups.Add(group);
        }
        grid_ByBreed?.Reposition();
    }

    internal RoosterBreedInfo? NewTile(Transform? parent, GameFowl g)
    {
        if (parent == null || RoosterBreedTemplate == null) return null;
        var holder = new GameObject($"{g.Breed}_{g.GFIndex}", parent.GameObject);
        var tile = RoosterBreedTemplate(holder);
        tile.Rooster = g;
        tile.Show();
        return tile;
    }

    /// <summary>The frame height of a breed group: six tiles to a row; up to six keep the template's height.</summary>
    public static float? GroupHeight(int roosters)
        => roosters / 6f > 1 ? (int)Math.Ceiling(roosters / 6.0) * GroupRowHeight + GroupExtra : null;

    /// <summary>Title, overlay, button, entered marks and counts for the page as it opens.</summary>
    public void ResetRoosterView()
    {
        var m = Model;
        if (m == null) return;
        var prev = PageElement.Page?.controller?.prevScreen;
        Set(lbl_PageTitle, prev switch
        {
            MenuState.RegisterMenu => "Rooster Derby Selection",
            MenuState.QuickFightMenu => "Quick Fight Selection",
            _ => "Rooster Inventory",
        });
        go_Slots?.SetActive(!m.isViewOnly);
        // Without the entry slots under it the list runs down to the page's foot.
        reg_ParentSV?.SetViewHeight(m.isViewOnly ? ListHeightAlone : ListHeightWithSlots);
        if (m.PlayerRoosters.Count == 0)
        {
            StatsUI?.SetActive(false);
            EmptyOverlay?.SetActive(true);
            Set(lbl_BreederName, "No gamefowl selected.");
            Set(lbl_Breed, "N/A");
            Set(lbl_Wgt, "N/A");
            btn_Select?.GameObject.SetActive(false);
            return;
        }
        StatsUI?.SetActive(true);
        EmptyOverlay?.SetActive(false);
        btn_Select?.GameObject.SetActive(!m.isViewOnly);
        foreach (var t in go_byGrade) t.SelectOrRemove(0, false);
        foreach (var t in go_byBreed) t?.SelectOrRemove(0, false);
        byGrade = false;
        ByGrade();
        currentIndex = 0;
        WriteCounts();
        Set(lbl_BreederName, AccountManager.Current?.IGN ?? "");
        foreach (var t in go_byGrade.Concat(go_byBreed.OfType<RoosterBreedInfo>())) t.ConditioningStatus(!m.isViewOnly);
        reg_ParentSV?.ResetPosition();
    }

    public void WriteCounts()
    {
        var m = Model;
        Set(lbl_CurrentEntryCount, (m?.currentOccupiedSlot ?? 0).ToString(Inv));
        Set(lbl_MaxEntryCount, (m?.maxSlot ?? 0).ToString(Inv));
    }

    public void ByGrade() => SwitchOrder(true);
    public void ByBreed() => SwitchOrder(false);

    void SwitchOrder(bool grade)
    {
        if (byGrade == grade && (reg_ByGradeParent?.GameObject.ActiveSelf ?? true) == grade) return;
        byGrade = grade;
        reg_ByGradeParent?.GameObject.SetActive(grade);
        reg_ByBreedParent?.GameObject.SetActive(!grade);
        Set(lbl_Sort, grade ? "By Grade" : "By Breed");
        if (!grade) grid_ByBreed?.Reposition();
        reg_ParentSV?.ResetPosition();
        var m = Model;
        m?.currentSelectedRooster?.ShowActive(false);
        if (m == null || m.PlayerRoosters.Count == 0) return;
        var tile = grade ? go_byGrade.FirstOrDefault(t => t.Rooster?.GFIndex == currentIndex)
            : currentIndex < go_byBreed.Count ? go_byBreed[currentIndex] : null;
        if (tile == null) return;
        // The highlighted tile is also the inspected one, so the select button always acts on what is shown.
        tile.Reactivate();
    }

    public void ChangeMngButton()
    {
        var m = Model;
        if (m == null) return;
        fullRoster = m.currentOccupiedSlot >= m.maxSlot;
        Set(lbl_Select, fullRoster ? "Done" : "Select");
    }

    public void ShowRMLoading(bool show) => go_RMLoading?.SetActive(show);

    /// <summary>Shows a rooster's stats; <paramref name="entered"/> tells whether it already fills a slot.</summary>
    public void DisplayInspectRooster(GameFowl gf, RoosterBreedInfo? rb, bool entered)
    {
        var m = Model;
        if (m == null) return;
        m.currentSelectedRooster?.ShowActive(false);
        m.currentGameFowl = gf;
        m.currentSelectedRooster = rb;
        currentIndex = gf.GFIndex;
        ReDisplayRoosterStats(gf, m.TeepeeOf(gf), entered);
    }

    public void ReDisplayRoosterStats(GameFowl gf, TeepeeGameFowl? teepee, bool entered)
    {
        var m = Model;
        if (m == null) return;
        bool eligible = !m.isViewOnly && !string.IsNullOrEmpty(gf.Conditioning) && teepee?.IsDead != true;
        bool show = eligible && (m.currentOccupiedSlot >= m.maxSlot || !entered);
        if (eligible && m.currentOccupiedSlot >= m.maxSlot) ChangeMngButton();
        btn_Select?.GameObject.SetActive(show);
        var data = GameData.Instance;
        if (spr_Breed != null && data != null && data.BreedImages.Count > 0) spr_Breed.SpriteName = data.CheckBreed(gf.Breed ?? "").BreedImageNames?.Original ?? "";
        Set(lbl_Grade, gf.Grade.ToString(Inv));
        Set(lbl_Breed, gf.Breed ?? "");
        Set(lbl_Wgt, GameData.ComputeWeight(gf.Weight));
        Set(lbl_Agi, gf.A.ToString(Inv));
        Set(lbl_Str, gf.S.ToString(Inv));
        Set(lbl_Tou, gf.T.ToString(Inv));
        Set(lbl_Int, gf.I.ToString(Inv));
        Set(lbl_Gam, gf.G.ToString(Inv));
        Set(lbl_Acc, Stat(gf.Accuracy));
        Set(lbl_Init, Stat(gf.Initiative));
        Set(lbl_Def, Stat(gf.Defense));
        Set(lbl_Hea, Stat(gf.Health));
        Set(lbl_Pow, Stat(gf.Power));
        Set(lbl_Spd, Stat(gf.Speed));
        Set(lbl_Mora, Stat(gf.Morale));
        Set(lbl_Dmg, Stat(gf.MinDamage) + "-" + Stat(gf.MaxDamage));
        string state = HungerState(teepee);
        lbl_RoosterState?.GameObject.SetActive(state.Length > 0);
        Set(lbl_RoosterState, state switch { "Notify_Dead" => "Dead", "Notify_Starving" => "Starving", "Notify_Hungry" => "Hungry", _ => "" });
        var (whole, part) = CuttingLabels(gf.Cutting);
        Set(lbl_Cut, whole);
        Set(lbl_CutPer, part);
        go_Conditioning?.SetActive(!string.IsNullOrEmpty(gf.Conditioning));
        go_SourceTeepee?.SetActive(!string.IsNullOrEmpty(gf.BuildingId));
        go_SourceToteBox?.SetActive(string.IsNullOrEmpty(gf.BuildingId));
    }

    /// <summary>A derived stat rounded half to even (2.5 shows 2, 3.5 shows 4).</summary>
    public static string Stat(float value) => Math.Round(value, MidpointRounding.ToEven).ToString(Inv);

    /// <summary>The hunger sprite of a teepee rooster; empty when none shows.</summary>
    public static string HungerState(TeepeeGameFowl? teepee)
    {
        int t = teepee?.Hunger?.TotalHungerTime ?? 0;
        if (teepee == null || t <= 0) return "";
        if (teepee.IsDead) return "Notify_Dead";
        return t <= 43200 ? "Notify_Hungry" : "Notify_Starving";
    }

    /// <summary>The cutting value in two labels: 3 gives "3." and "00%", 12.5 gives "12." and "5%".</summary>
    public static (string Whole, string Part) CuttingLabels(float cutting)
    {
        string text = cutting.ToString("#.##", Inv);
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        string whole = dot < 0 ? text : text[..dot];
        string part = dot < 0 ? "00" : text[(dot + 1)..];
        return (whole + ".", part + "%");
    }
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

/// <summary>One breed group of the by-breed list.</summary>
public class ByBreedInfo : Component
{
    public string Breed = "";
    public List<GameFowl> gf_Breeds = new();
    public List<RoosterBreedInfo> go_RoosterBreeds = new();
    public Transform? Parent;
    public Grid? grid;
    public Label? lbl_Title;
    public Box? widget;

    public void ForceStart(RoosterView view)
    {
        if (lbl_Title != null) lbl_Title.Text = Breed;
        foreach (var g in gf_Breeds)
        {
            var tile = view.NewTile(Parent, g);
            if (tile == null) continue;
            go_RoosterBreeds.Add(tile);
            if (g.GFIndex < view.go_byBreed.Count) view.go_byBreed[g.GFIndex] = tile;
        }
        grid?.Reposition();
        if (RoosterView.GroupHeight(gf_Breeds.Count) is float h && widget != null) widget.Size = new(widget.Size.X, h);
    }
}

/// <summary>One rooster tile: grade and breed, the inspection highlight, the entered mark and the dead or unconditioned cover.</summary>
public class RoosterBreedInfo : Component
{
    public GameFowl? Rooster;
    public TeepeeGameFowl? Teepee;
    public int occupiedSlot;
    public bool isActive, isSelected, isGettingInfo, isFirstGO;
    public Label? lbl_Grade, lbl_Breed;
    public Sprite? spr_Rooster;
    public GameObject? activeGO, selectedGO, unconditionedGO;
    bool started;

    static RoosterModel? Model => RoosterElement.Rooster?.model;
    static RoosterView? View => RoosterElement.Rooster?.view;

    public bool isRoosterOccupiedSlot => isSelected;

    public void Show()
    {
        if (Rooster == null) return;
        if (lbl_Grade != null) lbl_Grade.Text = "G" + Rooster.Grade.ToString(CultureInfo.InvariantCulture);
        if (lbl_Breed != null) lbl_Breed.Text = Rooster.Breed ?? "";
        var data = GameData.Instance;
        if (spr_Rooster != null && data != null && data.BreedImages.Count > 0)
            spr_Rooster.SpriteName = data.CheckBreed(Rooster.Breed ?? "").BreedImageNames?.Original ?? spr_Rooster.SpriteName;
    }

    protected override void Start()
    {
        started = true;
        Show();
        Teepee = Model?.TeepeeOf(Rooster);
        // A dead rooster is covered; the unconditioned cover is the page's to set, so it is left as it is.
        if (Teepee?.IsDead == true) unconditionedGO?.SetActive(true);
        if (isFirstGO) Reactivate();
    }

    public void Reactivate()
    {
        if (Rooster == null) return;
        View?.DisplayInspectRooster(Rooster, this, isSelected);
        ShowActive(true);
    }

    public void ShowActive(bool show)
    {
        isActive = show;
        activeGO?.SetActive(show);
        if (!show || Rooster is not { Weight: 0 } g || isGettingInfo) return;
        var api = NetManager.Instance?.ApiHandler;
        if (api == null) return;
        isGettingInfo = true;
        View?.ShowRMLoading(true);
        api.GetGameFowlDetail(g.Id ?? "", (ok, reply) =>
        {
            View?.ShowRMLoading(false);
            GameFowl? detail = null;
            string? text = reply?.DataText();
            if (ok && reply is { Success: true } && !string.IsNullOrEmpty(text) && text != "null")
            {
                try { detail = Helper.FromJson<GameFowl>(text); }
                catch (System.Text.Json.JsonException ex) { Log.Warning("rooster details unreadable: " + ex.Message); }
            }
            if (detail == null) { isGettingInfo = false; return; }
            (g.A, g.S, g.T, g.I, g.G, g.Weight, g.Potential) = (detail.A, detail.S, detail.T, detail.I, detail.G, detail.Weight, detail.Potential);
            GameData.Instance?.UpdatingLocalFile();
            if (this.IsAlive() && isActive) View?.ReDisplayRoosterStats(g, Teepee, isSelected);
        });
    }

    public void OnClick()
    {
        var m = Model;
        if (m?.currentSelectedSlot is { } slot)
        {
            GameData.Instance?.SFX?.GeneralSFX();
            slot.Deactivate();
            m.currentSelectedSlot = null;
            Reactivate();
        }
        if (isActive || Rooster == null) return;
        GameData.Instance?.SFX?.GeneralSFX();
        View?.DisplayInspectRooster(Rooster, this, isSelected);
        ShowActive(true);
    }

    public void ConditioningStatus(bool show)
    {
        if (!started) Teepee = Model?.TeepeeOf(Rooster);
        if (Teepee?.IsDead == true) { unconditionedGO?.SetActive(true); return; }
        unconditionedGO?.SetActive(show && string.IsNullOrEmpty(Rooster?.Conditioning));
    }

    public void SelectOrRemove(int slot, bool select)
    {
        occupiedSlot = slot;
        isSelected = select;
        selectedGO?.SetActive(select);
    }
}

/// <summary>One entry slot: the same widget serves the rooster page, the derby page and the quick-fight page.</summary>
public class EntrySlotInfo : Component
{
    public GameFowl? OccupiedGameFowl;
    public RoosterBreedInfo? SelectedRooster;
    public GameObject? CloseSlot, OpenSlot, Filled, Empty, activeGO;
    public Label? lbl_Grade, lbl_Breed;
    public Sprite? spr_Rooster;
    public bool isOccupied, isSlotOpen;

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
        if (lbl_Grade != null) lbl_Grade.Text = "G" + gf.Grade.ToString(CultureInfo.InvariantCulture);
        if (lbl_Breed != null) lbl_Breed.Text = gf.Breed ?? "";
        var data = GameData.Instance;
        if (spr_Rooster != null && data != null && data.BreedImages.Count > 0)
            spr_Rooster.SpriteName = data.CheckBreed(gf.Breed ?? "").BreedImageNames?.Original ?? spr_Rooster.SpriteName;
        Filled?.SetActive(true);
        Empty?.SetActive(false);
        isOccupied = true;
    }

    bool OnRoosterPage => RoosterElement.Rooster?.view?.EntrySlots.Contains(this) == true;

    public void RemoveThisSelection()
    {
        if (OnRoosterPage) RoosterElement.Rooster?.controller?.RemoveRooster(this);
        else SlotStatus(isSlotOpen);
    }

    public void OnClick()
    {
        if (!isSlotOpen) return;
        switch (PageElement.Page?.model?.mState)
        {
            case MenuState.RoosterSelectionMenu:
                if (!isOccupied || OccupiedGameFowl == null || RoosterElement.Rooster?.model is not { } m) return;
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

    public void Deactivate() => activeGO?.SetActive(false);
}
