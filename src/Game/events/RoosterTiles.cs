/*
 * Builds the tiles of the rooster list and turns activity on them into inspections in the view.
 * The view creates each tile and gives it a rooster; a breed group fills itself by asking the view
 * for one tile per rooster. Activating a tile passes its rooster to the view's stats panel, lights
 * the tile and, if needed, requests the missing details. A rooster's by-grade and by-breed tiles
 * hold the same GameFowl object, so figures loaded through one serve both.
 */
using System.Globalization;
using Engine;
using Engine.UI;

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

    /// <summary>
    /// Relies on the view having sized go_byBreed to the player's list and on GFIndex being
    /// numbered, because each new tile is stored at its rooster's GFIndex.
    /// </summary>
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
        // Seven roosters need two rows, so the height becomes 2 * 150 + 50 = 350; with six or
        // fewer GroupHeight gives null and the size is left alone.
        if (RoosterOrder.GroupHeight(gf_Breeds.Count) is float h && widget != null) widget.Size = new(widget.Size.X, h);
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
        if (Rooster != null) ShowFace(Rooster, lbl_Grade, lbl_Breed, spr_Rooster);
    }

    /// <summary>Grade, breed and breed picture of a rooster, as a tile and an entry slot both show them.</summary>
    internal static void ShowFace(GameFowl g, Label? grade, Label? breed, Sprite? picture)
    {
        if (grade != null) grade.Text = "G" + g.Grade.ToString(CultureInfo.InvariantCulture);
        if (breed != null) breed.Text = g.Breed ?? "";
        var data = GameData.Instance;
        if (picture != null && data != null && data.BreedImages.Count > 0)
            picture.SpriteName = data.CheckBreed(g.Breed ?? "").BreedImageNames?.Original ?? picture.SpriteName;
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
        // Must come before ShowActive(true): the view first unlights the previously inspected
        // tile, which may be this very one.
        View?.DisplayInspectRooster(Rooster, this, isSelected);
        ShowActive(true);
    }

    public void ShowActive(bool show)
    {
        isActive = show;
        activeGO?.SetActive(show);
        // A weight of zero is taken to mean that the details have not been loaded, so lighting
        // such a tile requests them, one request at a time.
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
            // A failed or unreadable answer clears the flag so that a later activation asks again;
            // after a good answer it stays set.
            if (detail == null) { isGettingInfo = false; return; }
            (g.A, g.S, g.T, g.I, g.G, g.Weight, g.Potential) = (detail.A, detail.S, detail.T, detail.I, detail.G, detail.Weight, detail.Potential);
            GameData.Instance?.UpdatingLocalFile();
            // The tile may be gone or unlit by the time the answer arrives, so only the panel
            // refresh depends on it; the figures are stored either way.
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
        // After a slot was deselected above, Reactivate has already lit this tile, so the click
        // ends here instead of inspecting it twice.
        if (isActive || Rooster == null) return;
        GameData.Instance?.SFX?.GeneralSFX();
        View?.DisplayInspectRooster(Rooster, this, isSelected);
        ShowActive(true);
    }

    public void ConditioningStatus(bool show)
    {
        // The page may call this before Start has run, so the teepee record is looked up here too.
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
