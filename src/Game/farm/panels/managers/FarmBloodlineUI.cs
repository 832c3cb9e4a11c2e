using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Tables;

namespace Talonvale.Farm.View
{
    /// <summary>A bloodline as the older bloodline list shows it: id, breed name, the five stats and whether the player has it.</summary>
    public class Bloodline
    {
        public string? Id, Name;
        public int A, S, T, I, G;
        public bool isUnlocked;
    }

    /// <summary>
    /// The older bloodline list with its card. No panel opens it; a screen that does must set <see cref="Instance"/>
    /// before an entry is tapped, since the entries find their card through it.
    /// </summary>
    public class FarmBloodlineUI : Component
    {
        public enum BloodlineState { ViewOnly = 0, SelectOnly = 1, UnlockOnly = 2 }

        public const string BreederPrefix = "Bloodline Owner: ", EntryNameFormat = "Msg#{0} Title: {1}";

        static RunInstance<FarmBloodlineUI> instance;
        public static FarmBloodlineUI? Instance { get => instance.Get(); set => instance.Set(value); }

        public BloodlineState state;
        public Grid? grid;
        public ScrollView? scrollView;
        public Func<GameObject, BloodlineInfo>? entryTemplate;
        public GameObject? card;
        public Sprite? sprBreed;
        public Label? lblName, lblOwner, lblA, lblS, lblT, lblI, lblG;
        public Button? btnSelect, btnUnlock;

        BloodlineInfo? current;
        readonly List<BloodlineInfo> entries = new();
        public IReadOnlyList<BloodlineInfo> Entries => entries;
        public BloodlineInfo? Current => current;

        public void DisplayBloodlines()
        {
            foreach (var e in entries) if (e.IsAlive()) EngineObject.Destroy(e.GameObject);
            entries.Clear();
            current = null;
        }

        /// <summary>Adds one entry per bloodline, each after the one before has had its tween's time; the first is made active.</summary>
        public IEnumerator OnDisplayBloodlines(IList<Bloodline> list)
        {
            if (grid == null || entryTemplate == null) yield break;
            for (int i = 0; i < list.Count; i++)
            {
                var entry = entryTemplate(grid.GameObject);
                entry.GameObject.Name = string.Format(CultureInfo.InvariantCulture, EntryNameFormat, i, list[i].Name);
                entry.Setup(list[i], i);
                entries.Add(entry);
                grid.Reposition();
                yield return new WaitForSeconds(entry.Duration);
                if (i == 0) entry.OnClick();
            }
            scrollView?.ResetPosition();
        }

        /// <summary>The card of the bloodline, its buttons by the list's state; the entry before it goes inactive.</summary>
        public void DisplayBloodlineInfo(Bloodline bloodline, BloodlineInfo entry)
        {
            if (current != null && current != entry && current.IsAlive()) current.Active(false);
            current = entry;
            card?.SetActive(true);
            btnSelect?.GameObject.SetActive(state == BloodlineState.SelectOnly && bloodline.isUnlocked);
            btnUnlock?.GameObject.SetActive(state == BloodlineState.UnlockOnly && !bloodline.isUnlocked);
            if (sprBreed != null && GameData.Instance is { } data)
                sprBreed.SpriteName = data.CheckBreed(bloodline.Name ?? "").BreedImageNames?.Original ?? sprBreed.SpriteName;
            Set(lblName, bloodline.Name);
            Set(lblOwner, BreederPrefix + (AccountManager.Instance?.IGN ?? ""));
            Set(lblA, bloodline.A.ToString(CultureInfo.InvariantCulture));
            Set(lblS, bloodline.S.ToString(CultureInfo.InvariantCulture));
            Set(lblT, bloodline.T.ToString(CultureInfo.InvariantCulture));
            Set(lblI, bloodline.I.ToString(CultureInfo.InvariantCulture));
            Set(lblG, bloodline.G.ToString(CultureInfo.InvariantCulture));
        }

        public void Deinitialize() => GameObject.SetActive(false);

        static void Set(Label? label, string? text) { if (label != null) label.Text = text ?? ""; }

        /// <summary>The list and its card under <paramref name="parent"/>, hidden.</summary>
        public static FarmBloodlineUI Build(GameObject parent, Vector2 at)
        {
            var root = parent.Box("FarmBloodlineUI", at, new(760, 420), Palette.Panel, Theme.PanelCorner, depth: 1, outline: Palette.PanelBorder);
            var ui = root.AddComponent<FarmBloodlineUI>();
            var scroll = root.ScrollView("Scroll", new(-250, 0), new(240, 400), ScrollMovement.Vertical, depth: 2);
            ui.scrollView = scroll;
            ui.grid = scroll.Content.GameObject.Child("Grid", new(0, 0)).AddComponent<Grid>();
            ui.grid.CellSize = BloodlineInfo.Size;
            ui.grid.MaxPerLine = 1;
            ui.grid.Spacing = new(0, 4);
            ui.entryTemplate = BloodlineInfo.Build;
            var card = root.Box("Card", new(130, 0), new(480, 400), Palette.Deep, Theme.PanelCorner, depth: 2);
            ui.card = card.GameObject;
            BreedPictures.Register();
            ui.sprBreed = card.Sprite("spr_Breed", GameIcons.RoosterHead, new(-150, -90), new(150, 150), depth: 3);
            ui.lblName = card.Label("lbl_Name", "", new(-50, -140), Theme.FontTitle, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
            ui.lblOwner = card.Label("lbl_Owner", "", new(-50, -100), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            Label Stat(string caption, float y)
            {
                card.Label("lbl_" + caption + "Caption", caption, new(-200, y), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
                return card.Label("lbl_" + caption, "", new(0, y), Theme.FontBody, Palette.Text, TextAlign.Right, bold: true, depth: 3);
            }
            (ui.lblA, ui.lblS, ui.lblT, ui.lblI, ui.lblG) = (Stat("A", 10), Stat("S", 42), Stat("T", 74), Stat("I", 106), Stat("G", 138));
            ui.btnSelect = card.Button("btn_Select", "Select", new(140, 160), new(160, Theme.SecondaryButtonHeight), null, ButtonStyle.Primary, depth: 3);
            ui.btnUnlock = card.Button("btn_Unlock", "Unlock", new(140, 160), new(160, Theme.SecondaryButtonHeight), null, ButtonStyle.Primary, depth: 3);
            card.GameObject.SetActive(false);
            root.GameObject.SetActive(false);
            return ui;
        }
    }

    /// <summary>One entry of the older bloodline list: the breed's item picture, its name, greyed while locked.</summary>
    public class BloodlineInfo : Component
    {
        public static readonly Vector2 Size = new(230, 64);
        public static readonly Rgba LockedTint = Palette.MidGray;

        public Sprite? sprBreed;
        public Label? lblName;
        public GameObject? highlight;
        public Bloodline? bloodline;
        public int order;
        public bool isActive;
        /// <summary>The entry's scale tween time: the list waits this long before the next entry.</summary>
        public float Duration = 0.15f;

        public void Setup(Bloodline bloodline, int orderIndex)
        {
            this.bloodline = bloodline;
            order = orderIndex;
            if (sprBreed != null)
            {
                sprBreed.SpriteName = GameData.Instance?.ReturnAtlasName(bloodline.Name ?? "") ?? sprBreed.SpriteName;
                sprBreed.Color = bloodline.isUnlocked ? Rgba.White : LockedTint;
            }
            if (lblName != null) lblName.Text = bloodline.Name ?? "";
            Active(false);
        }

        public void Active(bool shown)
        {
            isActive = shown;
            highlight?.SetActive(shown);
            if (lblName != null) lblName.Color = shown ? Palette.DarkText : Palette.Text;
        }

        /// <summary>A tap on an inactive entry makes it the active one and shows its bloodline in the list's card.</summary>
        public void OnClick()
        {
            if (isActive || bloodline == null) return;
            Active(true);
            FarmBloodlineUI.Instance?.DisplayBloodlineInfo(bloodline, this);
        }

        public static BloodlineInfo Build(GameObject parent)
        {
            var root = parent.Child("BloodlineInfo");
            var hl = root.Box("Highlight", Vector2.Zero, Size, Palette.Yellow, 10, depth: 2);
            var bg = root.Box("Entry", Vector2.Zero, Size - new Vector2(4, 4), Palette.PanelRaised, 10, depth: 1);
            var ui = root.AddComponent<BloodlineInfo>();
            ui.highlight = hl.GameObject;
            ui.sprBreed = bg.Sprite("spr_Breed", GameIcons.RoosterHead, new(-Size.X / 2 + 34, 0), new(52, 52), depth: 3);
            ui.lblName = bg.Label("lbl_Name", "", new(-Size.X / 2 + 72, 0), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 3);
            bg.AddComponent<Button>().OnClick.Add(ui.OnClick);
            hl.GameObject.SetActive(false);
            return ui;
        }
    }

    /// <summary>A breed row of the older creation screen: name and portrait, and a toggle whose change is only read.</summary>
    public class FarmSelectedBloodlineUI : Component
    {
        public Label? lblName;
        public Sprite? sprPortrait;
        public Engine.UI.Toggle? toggle;
        public FarmCreateBloodlineUI? creator;
        public FarmRoosterBreed? breed;
        public bool lastValue;

        public void Initialize(FarmCreateBloodlineUI? creator, FarmRoosterBreed breed)
        {
            this.creator = creator;
            this.breed = breed;
            if (lblName != null) lblName.Text = breed.BreedName ?? "";
            if (sprPortrait != null) sprPortrait.SpriteName = FarmRoosterUI.Portrait(breed.BreedName);
            if (toggle == null) return;
            toggle.OnChange.Clear();
            toggle.OnChange.Add(_ => lastValue = toggle.Value);
        }
    }

    /// <summary>The older creation screen's widgets: the breed list, the five stats, nine derived stats, select and expand; no behaviour of its own.</summary>
    public class FarmCreateBloodlineUI : Component
    {
        public Grid? breedList;
        public Label? lblAgility, lblStrength, lblToughness, lblIntellect, lblGameness;
        public Label?[] derivedStats = new Label?[9];
        public Button? btnSelect, btnExpand;
    }
}
