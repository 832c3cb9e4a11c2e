using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// One regimen of the conditioning panel: its name, the five stats it adds and the training points it takes from
    /// each pen kind (a kind it takes none from is left out). The whole row is a toggle of the regimens' group, so
    /// one regimen is chosen at a time.
    /// </summary>
    public class FarmRegimenUI : Component
    {
        /// <summary>The regimens' toggle group.</summary>
        public const int RegimenGroup = 4;
        public static readonly Vector2 Size = new(412, 56);

        public FarmRegimen? _regimen;
        public FarmViewConditioning? _conditioning;
        public Label? _name, _agility, _strength, _toughness, _intellect, _gameness;
        public Label? _flyPenPoints, _roundPenPoints, _scratchPenPoints, _squarePenPoints;
        /// <summary>The row object of each required amount; hidden when the regimen takes none of that kind.</summary>
        public GameObject? _flyPenRow, _roundPenRow, _scratchPenRow, _squarePenRow;
        public Table? _pointsTable;
        public Toggle? _toggle;

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public void Initialize(FarmRegimen regimen, FarmViewConditioning? conditioning)
        {
            _regimen = regimen;
            _conditioning = conditioning;
            Set(_name, regimen.regimenName);
            Set(_agility, Added(regimen.addedAgility));
            Set(_strength, Added(regimen.addedStrength));
            Set(_toughness, Added(regimen.addedToughness));
            Set(_intellect, Added(regimen.addedIntellect));
            Set(_gameness, Added(regimen.addedGameness));
            Required(_flyPenRow, _flyPenPoints, regimen.requiredFlyPenPoints);
            Required(_roundPenRow, _roundPenPoints, regimen.requiredRoundPenPoints);
            Required(_scratchPenRow, _scratchPenPoints, regimen.requiredScratchPenPoints);
            Required(_squarePenRow, _squarePenPoints, regimen.requiredSquarePenPoints);
            _pointsTable?.Reposition();
            if (_toggle != null)
            {
                _toggle.OnChange.Clear();
                _toggle.OnChange.Add(OnToggle);
            }
        }

        /// <summary>Forgets the panel; the row no longer answers its toggle.</summary>
        public void Clear()
        {
            _toggle?.OnChange.Clear();
            _conditioning = null;
        }

        // The group turns the other rows off as this one comes on; only the one that came on chooses.
        void OnToggle(bool on)
        {
            if (on && _regimen != null) _conditioning?.SelectRegimen(_regimen);
        }

        static string Added(int value) => (value > 0 ? "+" : "") + value.ToString(Inv);

        static void Required(GameObject? row, Label? label, int points)
        {
            Set(label, points.ToString(Inv));
            row?.SetActive(points != 0);
        }

        static void Set(Label? label, string? text) { if (label != null) label.Text = text ?? ""; }

        static readonly (string Name, string Caption, Rgba Ink)[] Stats =
        [
            ("Agility", "AGI", Palette.Green), ("Strength", "STR", Palette.Red), ("Toughness", "TGH", Palette.Platinum),
            ("Intellect", "INT", Palette.Blue), ("Gameness", "GAM", Palette.Yellow),
        ];

        /// <summary>A row under <paramref name="parent"/>, its top-left at <paramref name="at"/>; the view fills it.</summary>
        public static FarmRegimenUI Build(GameObject parent, string name, Vector2 at)
        {
            FarmTrainingPenArt.Register();
            var row = parent.Box(name, at + Size / 2, Size, Palette.PanelRaised, Theme.ButtonCorner, depth: 4, outline: Palette.PanelBorder);
            var ui = row.AddComponent<FarmRegimenUI>();
            float left = -Size.X / 2, right = Size.X / 2;
            ui._name = row.Label("lbl_Name", "", new(left + 14, -11), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 6);

            var stats = new Label[Stats.Length];
            for (int i = 0; i < Stats.Length; i++)
            {
                var (stat, caption, ink) = Stats[i];
                float x = left + 14 + i * 48;
                row.Label("lbl_" + stat + "Caption", caption, new(x, 12), Theme.FontFine - 4, Palette.TextSecondary, TextAlign.Left, depth: 6);
                stats[i] = row.Label("lbl_" + stat, "", new(x + 25, 12), Theme.FontFine, ink, TextAlign.Left, bold: true, depth: 6);
            }
            (ui._agility, ui._strength, ui._toughness, ui._intellect, ui._gameness) = (stats[0], stats[1], stats[2], stats[3], stats[4]);

            // The points it takes, two to a line, each with its pen's glyph in the pen's colour.
            var table = row.Child("tbl_Points", new(right - 72, 0)).AddComponent<Table>();
            table.Columns = 2;
            table.Padding = new(2, 1);
            table.Pivot = new(0.5f, 0.5f);
            (GameObject, Label) Chip(FarmObjectType kind)
            {
                var accent = FarmViewTrainingFacility.EnergyColor(kind) ?? Palette.Text;
                var chip = table.Box("Row_" + kind, Vector2.Zero, new(62, 22), Palette.Deep, 11, depth: 5, outline: accent.WithAlpha(0.5f));
                var glyph = chip.Sprite("Glyph", kind.ToString(), new(-17, 0), new(18, 18), accent, depth: 6);
                glyph.Atlas = FarmTrainingPenArt.AtlasName;
                var value = chip.Label("lbl_Points", "0", new(8, 0), Theme.FontFine, Palette.Text, bold: true, depth: 6);
                return (chip.GameObject, value);
            }
            (ui._flyPenRow, ui._flyPenPoints) = Chip(FarmObjectType.FlyPen);
            (ui._roundPenRow, ui._roundPenPoints) = Chip(FarmObjectType.RoundPen);
            (ui._scratchPenRow, ui._scratchPenPoints) = Chip(FarmObjectType.ScratchPen);
            (ui._squarePenRow, ui._squarePenPoints) = Chip(FarmObjectType.SquarePen);
            ui._pointsTable = table;

            var t = row.AddComponent<Toggle>();
            t.Group = RegimenGroup;
            t.Background = row;
            t.OnColor = Palette.Blue.WithAlpha(0.55f);
            t.OffColor = Palette.PanelRaised;
            t.TouchArea.Size = Size;
            ui._toggle = t;
            return ui;
        }
    }

    /// <summary>
    /// A trainer of the conditioning panel's trainers table: a trainer, a portrait and a toggle of its own group. The
    /// panel holds the table but fills none, so a trainer row changes nothing.
    /// </summary>
    public class FarmSelectedTrainerUI : Component
    {
        public const int TrainerGroup = 3;

        public string? _trainer;
        public Sprite? _portrait;
        public Toggle? _toggle;

        public void Initialize(string trainer, string portrait)
        {
            _trainer = trainer;
            if (_portrait != null) _portrait.SpriteName = portrait;
            if (_toggle == null) return;
            _toggle.OnChange.Clear();
            _toggle.OnChange.Add(_ => { });
        }
    }
}
