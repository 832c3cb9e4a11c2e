using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Rooster;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// One rooster of the rooster manager: its breed's portrait (grey for a dead rooster), its grade, and a toggle of
    /// the manager's toggle group, so one rooster is chosen at a time; choosing it hands the rooster on.
    /// </summary>
    public class FarmRoosterManagerItemUI : Component
    {
        /// <summary>The rooster manager's toggle group; no other toggles of the farm share it.</summary>
        public const int ToggleGroup = 2;
        public static readonly Vector2 Size = new(96, 112);
        public static readonly Rgba DeceasedTint = Palette.MidGray;

        public Label? lblGrade;
        public Sprite? sprPortrait;
        public Engine.UI.Toggle? toggle;
        public FarmRooster? rooster;
        Action<FarmRooster>? onClick;

        public void Initialize(FarmRooster rooster, Action<FarmRooster>? onClick)
        {
            this.rooster = rooster;
            this.onClick = onClick;
            if (lblGrade != null) lblGrade.Text = rooster.grade.ToString(CultureInfo.InvariantCulture);
            if (sprPortrait != null)
            {
                sprPortrait.SpriteName = FarmRoosterUI.Portrait(rooster.breed);
                sprPortrait.Color = rooster.status == FarmRoosterStatus.Deceased ? DeceasedTint : Rgba.White;
            }
            if (toggle == null) return;
            toggle.OnChange.Clear();
            toggle.OnChange.Add(Changed);
        }

        // The group turns the last choice off as this one comes on; only the one that came on is handed on.
        void Changed(bool on)
        {
            if (on && toggle is { Value: true } && rooster != null) onClick?.Invoke(rooster);
        }

        /// <summary>A thumbnail under <paramref name="parent"/>, its origin at its centre; the whole card is the toggle.</summary>
        public static FarmRoosterManagerItemUI Build(GameObject parent)
        {
            var (root, card, portrait, toggle) = FarmManagerLayout.PortraitCard(parent, "RoosterThumbnail", Size, ToggleGroup);
            var ui = root.AddComponent<FarmRoosterManagerItemUI>();
            ui.sprPortrait = portrait;
            ui.toggle = toggle;
            var badge = card.Box("Grade", new(0, Size.Y / 2 - 14), new(64, 22), Palette.Deep, 11, depth: 3, outline: Palette.Yellow.WithAlpha(0.7f));
            badge.Label("lbl_GradeCaption", "G", new(-18, 0), Theme.FontFine - 2, Palette.TextSecondary, bold: true, depth: 4);
            ui.lblGrade = badge.Label("lbl_Grade", "", new(8, 0), Theme.FontFine, Palette.Yellow, bold: true, depth: 4);
            return ui;
        }
    }

    /// <summary>
    /// The rooster manager's table of tables: the farm table with the totebox table under it, each a grid of
    /// thumbnails. Its order is the default one, the tables' order under it.
    /// </summary>
    public class FarmRoosterManagerCustomSort : Component
    {
        public const float TableGap = 12;

        /// <summary>The tables in the order they stack: the default sort, which keeps the children's order.</summary>
        public virtual IEnumerable<Grid> Sort(IEnumerable<Grid> tables) => tables;

        /// <summary>Lays each table out, then stacks them from the top, an empty one taking no room.</summary>
        public void Reposition()
        {
            float y = 0;
            var tables = Transform.Children.Select(c => c.GameObject.GetComponent<Grid>()).OfType<Grid>();
            foreach (var grid in Sort(tables.ToList()))
            {
                grid.Transform.LocalPosition = new Vector3(grid.Transform.LocalPosition.X, y, 0);
                grid.Reposition();
                if (grid.BlockSize.Y > 0) y += grid.BlockSize.Y + TableGap;
            }
            BlockHeight = Math.Max(0, y - TableGap);
        }

        public float BlockHeight { get; private set; }
    }
}
