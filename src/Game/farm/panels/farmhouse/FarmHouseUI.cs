using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Base;
using Talonvale.Farm.Controller;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm house's own part of its panel: what the next farm level adds (more breeding pens, hatcheries,
    /// brooders, teepees and bloodlines), one row per unlock that grows, and a line when the farm is at its top level.
    /// The rows follow the farm house's level as it changes.
    /// </summary>
    public class FarmHouseUI : FarmView
    {
        public const string MaxedText = "Current Farm level is maxed.";

        public Label? title, level;
        public Button? back;
        public Grid? itemTable;
        public FarmUpgradePopUpItem? breedingPen, hatchery, brooder, teepee, bloodline;
        public Label? _maxed;
        public FarmControllerFarmHouse? controller;

        /// <summary>The farm house's model whose level changes the panel listens to.</summary>
        FarmBuildingData? listened;

        IEnumerable<FarmUpgradePopUpItem> Items => new[] { breedingPen, hatchery, brooder, teepee, bloodline }.OfType<FarmUpgradePopUpItem>();

        public override void Initialize(IFarmController controller)
        {
            this.controller = controller as FarmControllerFarmHouse;
            UpdateNextUpgrades();
            base.Initialize(controller);
        }

        public override void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            listened = controller?.FarmHouseData?.Building;
            if (listened != null) listened.OnUpgrade += OnUpgrade;
            FarmPanelLayout.BackToHeader(back);
        }

        public override void UnsubscribeToEvents()
        {
            if (listened != null) listened.OnUpgrade -= OnUpgrade;
            listened = null;
            back?.OnClick.Clear();
        }

        void OnUpgrade(object? sender, int newLevel) => UpdateNextUpgrades();

        /// <summary>The farm house's level: its model's, or the placed farm house's when the model is not given.</summary>
        int Level => controller?.FarmHouseData?.Building.level ?? controller?.GetObject()?.Data?.level ?? 1;

        /// <summary>Each unlock's gain from this farm level to the next; a row that gains nothing hides.</summary>
        public void UpdateNextUpgrades()
        {
            int l = Level;
            var data = controller?.GetObject()?.Data ?? controller?.FarmHouseData?.Building;
            if (title != null) title.Text = data is { name.Length: > 0 } ? data.name : Constants.FarmHouse.Name;
            if (level != null) level.Text = string.Format(CultureInfo.InvariantCulture, FarmViewHeader.LevelFormat, l);

            FarmUpgradePopUpItem.ShowGains(l + 1, breedingPen, hatchery, brooder, teepee, bloodline);
            itemTable?.Reposition();
            if (_maxed != null) _maxed.Text = Items.Any(i => i.GameObject.ActiveSelf) ? "" : MaxedText;
        }

        // ---------------------------------------------------------------- layout

        /// <summary>The farm house panel's card, with no building list, and this view in its content region; hidden.</summary>
        public static FarmHouseUI Build(Component ui, string name)
        {
            var card = FarmPanelLayout.Build(ui, name, withList: false);
            var view = card.panel.AddComponent<FarmHouseUI>();
            view.title = card.title;
            view.level = card.level;
            view.back = card.back;

            var c = card.content;
            float w = card.contentSize.X, h = card.contentSize.Y, top = -h / 2, left = -w / 2;
            c.Sprite("Icon", FarmArt.IconFarmLevel, new(left + 18, top + 22), new(30, 30), depth: 2);
            c.Label("lbl_Heading", "Next farm level unlocks", new(left + 42, top + 22), Theme.FontButton, Palette.Text, TextAlign.Left,
                bold: true, depth: 2);

            const float rowHeight = 40, rowGap = 8;
            // Grids and bars hang off a component: the card, at the content region's place.
            var o = new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y);
            view.itemTable = card.card.Grid("Items", o + new Vector2(0, top + 52), new(380, rowHeight), perLine: 1, spacing: new Vector2(0, rowGap));
            view.itemTable.Pivot = new(0.5f, 0);
            var rows = view.itemTable.GameObject;
            var unlocks = FarmUpgradePopUpItem.BuildUnlocks(rows);
            (view.breedingPen, view.hatchery, view.brooder, view.teepee, view.bloodline) = (unlocks[0], unlocks[1], unlocks[2], unlocks[3], unlocks[4]);
            view._maxed = c.Label("lbl_Maxed", "", new(0, top + 52 + 2.5f * (rowHeight + rowGap)), Theme.FontBody, Palette.Yellow,
                bold: true, depth: 2);
            return view;
        }
    }
}
