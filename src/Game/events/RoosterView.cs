using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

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
