/*
 * Draws the rooster page from the shared model and holds the lists, current index and button state
 * that tiles and entry slots work with. DisplayBreedSelection rebuilds the tiles, ResetRoosterView
 * prepares the page as it opens, and an inspection runs through DisplayInspectRooster into
 * ReDisplayRoosterStats. GFIndex ties a rooster to its tile in either list, so the roosters must
 * be numbered before a rebuild. The number of filled slots lives in the model: code that changes
 * it calls WriteCounts and ChangeMngButton afterwards to bring the page into line.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The rooster page: tiles by grade or by breed, the inspected rooster's stats, and the entry slots.</summary>
public class RoosterView : RoosterElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public ScrollView? reg_ParentSV;
    public Transform? reg_ByGradeParent, reg_ByBreedParent;
    public Grid? grid_ByGrade, grid_ByBreed;
    /// <summary>
    /// Both templates turn an empty GameObject into a finished component; while one is missing, its
    /// tiles or groups are not built.
    /// </summary>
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
    /// <summary>
    /// The position in this list is the slot number, and a selection is handed over in this order.
    /// </summary>
    public List<EntrySlotInfo> EntrySlots = new();

    public readonly List<RoosterBreedInfo> go_byGrade = new();
    /// <summary>
    /// Indexed by GFIndex, with null where a rooster has no by-breed tile.
    /// </summary>
    public List<RoosterBreedInfo?> go_byBreed = new();
    public readonly List<ByBreedInfo> breedGroups = new();
    /// <summary>
    /// The GFIndex of the inspected rooster, used to find its tile again when the order is switched
    /// or the rooster is entered.
    /// </summary>
    public int currentIndex;
    public bool byGrade = true;
    /// <summary>
    /// Decides what the select button does: false fills a free slot, true confirms the selection.
    /// It is only as fresh as the last ChangeMngButton call.
    /// </summary>
    public bool fullRoster;

    static RoosterModel? Model => Rooster?.model;

    static void Set(Label? l, string text) { if (l != null) l.Text = text; }

    public void ClearSelections()
    {
        go_byGrade.Clear();
        breedGroups.Clear();
        // ToList takes a snapshot of the children, so destroying them cannot disturb the loop.
        foreach (var parent in new[] { reg_ByGradeParent, reg_ByBreedParent })
            foreach (var child in parent?.Children.ToList() ?? []) Destroy(child.GameObject);
        // One empty place per rooster, so that groups can store tiles by GFIndex in whatever order
        // they are built; three roosters give three nulls.
        go_byBreed = Enumerable.Repeat<RoosterBreedInfo?>(null, Model?.PlayerRoosters.Count ?? 0).ToList();
    }

    /// <summary>Rebuilds both lists from the numbered rooster list.</summary>
    public void DisplayBreedSelection()
    {
        var m = Model;
        if (m == null) return;
        ClearSelections();
        var byGradeOrder = RoosterOrder.ByGrade(m.PlayerRoosters);
        for (int i = 0; i < byGradeOrder.Count; i++)
        {
            var tile = NewTile(reg_ByGradeParent, byGradeOrder[i]);
            if (tile == null) continue;
            // Only the highest-graded rooster's tile gets this mark, which makes it inspect itself
            // when it starts.
            tile.isFirstGO = i == 0;
            go_byGrade.Add(tile);
        }
        grid_ByGrade?.Reposition();
        // Groups follow the breed records, so a rooster whose breed has no record gets a by-grade
        // tile only and its place in go_byBreed stays null.
        if (reg_ByBreedParent != null && ByBreedTemplate != null)
            foreach (var (breed, roosters) in RoosterOrder.BreedGroups(m.PlayerRoosters, GameData.Instance?.BreedImages ?? []))
            {
                var holder = new GameObject(breed, reg_ByBreedParent.GameObject);
                var group = ByBreedTemplate(holder);
                group.Breed = breed;
                group.gf_Breeds = roosters;
                group.ForceStart(this);
                breedGroups.Add(group);
            }
        // Comes after the loop because ForceStart may have changed the heights of the groups being
        // laid out.
        grid_ByBreed?.Reposition();
    }

    internal RoosterBreedInfo? NewTile(Transform? parent, GameFowl g)
    {
        if (parent == null || RoosterBreedTemplate == null) return null;
        var holder = new GameObject($"{g.Breed}_{g.GFIndex}", parent.GameObject);
        var tile = RoosterBreedTemplate(holder);
        tile.Rooster = g;
        // Fills in the face at once, without waiting for the tile's Start.
        tile.Show();
        return tile;
    }

    /// <summary>Title, overlay, button, entered marks and counts for the page as it opens.</summary>
    public void ResetRoosterView()
    {
        var m = Model;
        if (m == null) return;
        var prev = PageElement.Page?.controller?.prevScreen;
        // The title follows the screen the player came from, while the slots and the button below
        // follow isViewOnly.
        Set(lbl_PageTitle, prev switch
        {
            MenuState.RegisterMenu => "Rooster Derby Selection",
            MenuState.QuickFightMenu => "Quick Fight Selection",
            _ => "Rooster Inventory",
        });
        go_Slots?.SetActive(!m.isViewOnly);
        // Without the entry slots under it the list runs down to the page's foot.
        reg_ParentSV?.SetViewHeight(m.isViewOnly ? ListHeightAlone : ListHeightWithSlots);
        // An empty list has nothing to mark or inspect, so the page shows its overlay and
        // placeholder texts and stops here.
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
        // Entered marks from an earlier visit are wiped in both lists; for an entry, SetupSlots
        // must therefore run after this method to mark the previous picks again.
        foreach (var t in go_byGrade) t.SelectOrRemove(0, false);
        foreach (var t in go_byBreed) t?.SelectOrRemove(0, false);
        // Setting the flag to the opposite value gets past the early return in SwitchOrder, so the
        // by-grade list is shown and its tile inspected even if it was already in front.
        byGrade = false;
        ByGrade();
        currentIndex = 0;
        WriteCounts();
        Set(lbl_BreederName, AccountManager.Current?.IGN ?? "");
        // Living roosters without conditioning are covered only when the page is open for an
        // entry; dead ones stay covered in the inventory too.
        foreach (var t in go_byGrade.Concat(go_byBreed.OfType<RoosterBreedInfo>())) t.ConditioningStatus(!m.isViewOnly);
        reg_ParentSV?.ResetPosition();
    }

    public void WriteCounts()
    {
        var m = Model;
        Set(lbl_CurrentEntryCount, (m?.currentOccupiedSlot ?? 0).ToString(Inv));
        Set(lbl_MaxEntryCount, (m?.maxSlot ?? 0).ToString(Inv));
    }

    /// <summary>The by-grade tile of the rooster numbered <paramref name="gfIndex"/>.</summary>
    public RoosterBreedInfo? GradeTileOf(int gfIndex) => go_byGrade.FirstOrDefault(t => t.Rooster?.GFIndex == gfIndex);

    /// <summary>The by-breed tile of the rooster numbered <paramref name="gfIndex"/>: that list is indexed by it.</summary>
    public RoosterBreedInfo? BreedTileOf(int gfIndex) => gfIndex >= 0 && gfIndex < go_byBreed.Count ? go_byBreed[gfIndex] : null;

    /// <summary>Marks (or clears) both tiles of a rooster as entered in <paramref name="slot"/>.</summary>
    public void MarkEntered(int gfIndex, int slot, bool entered)
    {
        // Both tiles are marked together so that the mark survives a change of order; a missing
        // tile is skipped.
        GradeTileOf(gfIndex)?.SelectOrRemove(slot, entered);
        BreedTileOf(gfIndex)?.SelectOrRemove(slot, entered);
    }

    public void ByGrade() => SwitchOrder(true);
    public void ByBreed() => SwitchOrder(false);

    void SwitchOrder(bool grade)
    {
        // Returns early only when the flag and the by-grade list's actual visibility both match
        // the request; a missing parent counts as visible.
        if (byGrade == grade && (reg_ByGradeParent?.GameObject.ActiveSelf ?? true) == grade) return;
        byGrade = grade;
        reg_ByGradeParent?.GameObject.SetActive(grade);
        reg_ByBreedParent?.GameObject.SetActive(!grade);
        Set(lbl_Sort, grade ? "By Grade" : "By Breed");
        if (!grade) grid_ByBreed?.Reposition();
        reg_ParentSV?.ResetPosition();
        var m = Model;
        // Unlights the tile in the list being left, before the same rooster's tile is looked up in
        // the other one.
        m?.currentSelectedRooster?.ShowActive(false);
        if (m == null || m.PlayerRoosters.Count == 0) return;
        var tile = grade ? GradeTileOf(currentIndex) : BreedTileOf(currentIndex);
        // A rooster without a by-breed tile leaves nothing lit, and the stats panel keeps what it
        // showed.
        if (tile == null) return;
        // The highlighted tile is also the inspected one, so the select button always acts on what is shown.
        tile.Reactivate();
    }

    public void ChangeMngButton()
    {
        var m = Model;
        if (m == null) return;
        // With three slots, two filled gives "Select" and three filled gives "Done".
        fullRoster = m.currentOccupiedSlot >= m.maxSlot;
        Set(lbl_Select, fullRoster ? "Done" : "Select");
    }

    public void ShowRMLoading(bool show) => go_RMLoading?.SetActive(show);

    /// <summary>Shows a rooster's stats; <paramref name="entered"/> tells whether it already fills a slot.</summary>
    public void DisplayInspectRooster(GameFowl gf, RoosterBreedInfo? rb, bool entered)
    {
        var m = Model;
        if (m == null) return;
        // The old tile has to be unlit before the model forgets it. The new tile is not lit here;
        // callers do that with ShowActive(true).
        m.currentSelectedRooster?.ShowActive(false);
        m.currentGameFowl = gf;
        m.currentSelectedRooster = rb;
        currentIndex = gf.GFIndex;
        ReDisplayRoosterStats(gf, m.TeepeeOf(gf), entered);
    }

    /// <summary>
    /// Rewrites the panel without touching the selection, so a tile can call it again once its
    /// details have arrived. A null teepee counts as alive.
    /// </summary>
    public void ReDisplayRoosterStats(GameFowl gf, TeepeeGameFowl? teepee, bool entered)
    {
        var m = Model;
        if (m == null) return;
        bool eligible = !m.isViewOnly && !string.IsNullOrEmpty(gf.Conditioning) && teepee?.IsDead != true;
        // While slots are free the button is hidden for a rooster already entered, so it cannot be
        // picked twice. Once all are filled the button means "Done" and shows for an entered
        // rooster as well: with three slots, an entered one hides it at two filled and shows it at
        // three.
        bool show = eligible && (m.currentOccupiedSlot >= m.maxSlot || !entered);
        if (eligible && m.currentOccupiedSlot >= m.maxSlot) ChangeMngButton();
        btn_Select?.GameObject.SetActive(show);
        var data = GameData.Instance;
        // Unlike a tile, which keeps its picture, the panel blanks it when the breed has no
        // original image.
        if (spr_Breed != null && data != null && data.BreedImages.Count > 0) spr_Breed.SpriteName = data.CheckBreed(gf.Breed ?? "").BreedImageNames?.Original ?? "";
        Set(lbl_Grade, gf.Grade.ToString(Inv));
        Set(lbl_Breed, gf.Breed ?? "");
        Set(lbl_Wgt, GameData.ComputeWeight(gf.Weight));
        Set(lbl_Agi, gf.A.ToString(Inv));
        Set(lbl_Str, gf.S.ToString(Inv));
        Set(lbl_Tou, gf.T.ToString(Inv));
        Set(lbl_Int, gf.I.ToString(Inv));
        Set(lbl_Gam, gf.G.ToString(Inv));
        Set(lbl_Acc, RoosterStatText.Stat(gf.Accuracy));
        Set(lbl_Init, RoosterStatText.Stat(gf.Initiative));
        Set(lbl_Def, RoosterStatText.Stat(gf.Defense));
        Set(lbl_Hea, RoosterStatText.Stat(gf.Health));
        Set(lbl_Pow, RoosterStatText.Stat(gf.Power));
        Set(lbl_Spd, RoosterStatText.Stat(gf.Speed));
        Set(lbl_Mora, RoosterStatText.Stat(gf.Morale));
        // Each end is rounded half to even on its own, so 2.5 and 3.5 read "2-4".
        Set(lbl_Dmg, RoosterStatText.Stat(gf.MinDamage) + "-" + RoosterStatText.Stat(gf.MaxDamage));
        string state = RoosterStatText.HungerState(teepee);
        // An empty state means no hunger notice, so the label is hidden as well as emptied.
        lbl_RoosterState?.GameObject.SetActive(state.Length > 0);
        Set(lbl_RoosterState, RoosterStatText.HungerWord(state));
        var (whole, part) = RoosterStatText.CuttingLabels(gf.Cutting);
        Set(lbl_Cut, whole);
        Set(lbl_CutPer, part);
        go_Conditioning?.SetActive(!string.IsNullOrEmpty(gf.Conditioning));
        // Exactly one source is shown: the teepee when the rooster has a building id, the tote box
        // when that id is null or empty.
        go_SourceTeepee?.SetActive(!string.IsNullOrEmpty(gf.BuildingId));
        go_SourceToteBox?.SetActive(string.IsNullOrEmpty(gf.BuildingId));
    }
}
