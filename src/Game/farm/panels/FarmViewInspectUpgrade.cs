/*
 * Shows the price and the required farm level of the inspected building's next step, and passes a
 * press of Upgrade to the controller. Initialize stores the controller and fills the labels, while
 * SubscribeToEvents hooks the button and hands UpdateUpgradeInfo over as the completion callback,
 * so the block can refresh after an upgrade. The step's figures and the farm player are read
 * through FarmUpgradeFlow, the same source the upgrade's own checks use. This block changes no
 * crowns or levels itself.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// The inspect-and-upgrade block every building panel shares: what the next level brings, its cost and the farm
    /// level it needs, and Upgrade, enabled only when the step exists and the farm player meets both.
    /// </summary>
    public class FarmViewInspectUpgrade : FarmView
    {
        public const string MaxLevelText = "Building is at max level.", NoCostText = "-";
        /// <summary>
        /// Both are formatted with the invariant culture, so 12500 reads "12,500" whatever the
        /// device's language.
        /// </summary>
        public const string CostFormat = "{0:n0}", RequiredLevelFormat = "Farm Lvl. {0} is required";
        public const string UpgradeLabel = "Upgrade";

        public Label? upgradeDescription, upgradeCost, requiredLevel;
        public Button? upgradeButton;
        /// <summary>
        /// When null, no step is found, so the block shows the max-level text and a disabled
        /// button.
        /// </summary>
        public IFarmControllerInspect? controller;

        /// <summary>
        /// The controller is stored first because UpdateUpgradeInfo reads the building and its step
        /// from it.
        /// </summary>
        public override void Initialize(IFarmController controller)
        {
            this.controller = controller as IFarmControllerInspect;
            UpdateUpgradeInfo();
            base.Initialize(controller);
        }

        /// <summary>
        /// Clearing first keeps a repeated call from sending one press twice. The handler reads the
        /// controller at the press, so it follows a later Initialize.
        /// </summary>
        public override void SubscribeToEvents()
        {
            if (upgradeButton == null) return;
            upgradeButton.OnClick.Clear();
            upgradeButton.OnClick.Add(() => controller?.UpgradeBuilding(UpdateUpgradeInfo));
        }

        public override void UnsubscribeToEvents() => upgradeButton?.OnClick.Clear();

        /// <summary>Fills the labels and the button's state from the shown building's next step.</summary>
        public void UpdateUpgradeInfo()
        {
            var step = controller?.GetUpgradeTree();
            // Both are 0 without a step, which any player would meet; that is why hasStep is
            // tested separately below.
            int gold = FarmUpgradeFlow.Gold(step), req = FarmUpgradeFlow.RequiredFarmLevel(step);
            int level = controller?.GetObject()?.Data?.level ?? 0;
            var player = FarmUpgradeFlow.Player;
            bool hasStep = step != null;
            if (upgradeDescription != null)
                upgradeDescription.Text = hasStep ? controller?.BuildingAssets()?.upgradeDescription ?? "" : MaxLevelText;
            if (upgradeCost != null)
                upgradeCost.Text = hasStep ? string.Format(CultureInfo.InvariantCulture, CostFormat, gold) : NoCostText;
            // The text is left empty when the step asks no farm level or the building's level is 0
            // or unknown.
            if (requiredLevel != null)
                requiredLevel.Text = hasStep && level > 0 && req != 0 ? string.Format(CultureInfo.InvariantCulture, RequiredLevelFormat, req) : "";
            // A requirement the farm meets reads as a note, one it does not as a warning.
            if (requiredLevel != null) requiredLevel.Color = player != null && player.playerLevel >= req ? Palette.TextSecondary : Palette.Red;
            // All conditions must hold: at farm level 5 with 700 crowns, a step asking level 5 and
            // 800 crowns leaves the button disabled. Without a player it is disabled too.
            if (upgradeButton != null)
                upgradeButton.IsEnabled = hasStep && player != null && player.playerLevel >= req && player.crowns >= gold;
        }

        /// <summary>The block on the panel layer, over the cards, at the layout's inspect band and Upgrade's place.</summary>
        public static FarmViewInspectUpgrade Build(Component ui)
        {
            var panel = ui.Panel("InspectUpgradeView", Vector2.Zero, depth: 7);
            var view = panel.AddComponent<FarmViewInspectUpgrade>();
            var at = FarmPanelLayout.InspectCentre;
            // The left edge of the text: half a card's width back from the centre, then the card's
            // inset and 8 more.
            float left = at.X - FarmPanelLayout.CardSize.X / 2 + FarmPanelLayout.Inset + 8;
            float top = FarmPanelLayout.InspectTop;
            view.upgradeDescription = panel.Label("lbl_UpgradeDescription", "", new(left, top + 4), Theme.FontFine, Palette.TextSecondary,
                TextAlign.Left, width: FarmPanelLayout.ContentWidth - 16, depth: 2, pivot: new(0, 0));
            view.upgradeDescription.MaxLines = 2;
            // The icon, the cost and the required level share one row, 18 above the lower end of
            // the inspect band, so these offsets must change together.
            panel.Sprite("CostIcon", GameIcons.GoldenCrowns, new(left + 12, top + FarmPanelLayout.InspectBand - 18), new(24, 24), depth: 2);
            view.upgradeCost = panel.Label("lbl_UpgradeCost", "", new(left + 30, top + FarmPanelLayout.InspectBand - 18), Theme.FontBody,
                Palette.Yellow, TextAlign.Left, bold: true, depth: 2);
            // Aligned right from the content's right edge, so a longer text grows towards the cost
            // and not out of the card.
            view.requiredLevel = panel.Label("lbl_RequiredLevel", "", new(at.X + FarmPanelLayout.ContentWidth / 2 - 8,
                top + FarmPanelLayout.InspectBand - 18), Theme.FontFine, Palette.Red, TextAlign.Right, bold: true, depth: 2);
            view.upgradeButton = panel.Button("btn_Upgrade", UpgradeLabel, FarmPanelLayout.UpgradeCentre, FarmPanelLayout.ButtonSize, null,
                ButtonStyle.Primary, depth: 2);
            // The block starts hidden, and its labels stay empty until Initialize fills them.
            panel.GameObject.SetActive(false);
            return view;
        }
    }
}
