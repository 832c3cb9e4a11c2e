using System.Globalization;
using Engine;
using Talonvale.Farm.Base;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;
using Talonvale.Farm.Model;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>What the header offers the panels; the name and level setters are there for them, the farm calls none.</summary>
    public interface IFarmControllerHeader
    {
        void UpdateGoldenCrowns(object? sender, int amount);
        void UpdateBreedingoints(object? sender, int points);
        void UpdateName(string text);
        void UpdateLevel(int level);
    }

    /// <summary>
    /// The header bar over every farm screen: on the map the farm player's name and farm level, in a building panel
    /// that building's name and level; breeding points and both crown balances always. It is built once and never
    /// hidden.
    /// </summary>
    public class FarmControllerHeader : FarmController, IFarmControllerHeader
    {
        public SOFarmPlayer? playerModel;
        public FarmViewHeader? headerView;
        FarmAppController? router;

        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            base.Initialize(views, models, viewParams);
            headerView = Views.GetView<FarmViewHeader>();
            playerModel = Models.GetModel<SOFarmPlayer>();
            Subscribe();
            if (headerView == null) return;
            headerView.Controller = this;
            if (FarmAppController.Instance is { } r) headerView.SetBackButton(r.HeaderBackButton);
            headerView.Initialize(this);
        }

        public override void Deinitialize()
        {
            Unsubscribe();
            headerView?.Deinitialize();
        }

        protected override void OnDisable() => Unsubscribe();

        void Subscribe()
        {
            Unsubscribe();
            router = FarmAppController.Instance;
            if (router != null)
            {
                router.OnBuildingInspect += UpdateHeaderBuilding;
                router.OnFarmView += UpdateHeaderFarm;
            }
            if (playerModel != null)
            {
                playerModel.OnCrownsUpdate += UpdateGoldenCrowns;
                playerModel.OnPlatinumUpdate += UpdatePlatinumCrowns;
            }
        }

        void Unsubscribe()
        {
            if (router != null)
            {
                router.OnBuildingInspect -= UpdateHeaderBuilding;
                router.OnFarmView -= UpdateHeaderFarm;
            }
            router = null;
            if (playerModel != null)
            {
                playerModel.OnCrownsUpdate -= UpdateGoldenCrowns;
                playerModel.OnPlatinumUpdate -= UpdatePlatinumCrowns;
            }
        }

        public void UpdateHeaderBuilding(object? sender, FarmObject building)
        {
            if (headerView == null || building?.Data is not { } data) return;
            headerView.SetPlayerName(data.name);
            headerView.SetPlayerLevel(data.level);
        }

        public void UpdateHeaderFarm(object? sender, SOFarmPlayer player)
        {
            if (headerView == null || player == null) return;
            headerView.SetPlayerName(player.playerName);
            headerView.SetPlayerLevel(player.playerLevel);
            headerView.SetBreedingPoints(player.breedingPoints);
            headerView.SetGoldenCrowns(player.crowns);
            headerView.SetPlatinumCrowns(player.platinum);
        }

        public void UpdateGoldenCrowns(object? sender, int amount) => headerView?.SetGoldenCrowns(amount);
        public void UpdatePlatinumCrowns(object? sender, int amount) => headerView?.SetPlatinumCrowns(amount);
        public void UpdateBreedingoints(object? sender, int points) => headerView?.SetBreedingPoints(points);
        public void UpdateName(string text) => headerView?.SetPlayerName(text);
        public void UpdateLevel(int level) => headerView?.SetPlayerLevel(level);

        /// <summary>The shop over the farm, on its farm tab; the farm's cameras step back behind it.</summary>
        public void OpenShop()
        {
            FarmComponentManager.Instance?.cameraHandler?.UseMenuSettings(true);
            ShopElement.Shop?.controller?.ShowFarmShop();
        }
    }

    /// <summary>The header's widgets. The labels take inline colour markup (the breeding points are coloured).</summary>
    public class FarmViewHeader : FarmView
    {
        public const string LevelFormat = "Lvl {0}";
        public const string Gold = "FFD700", Blue = "2BBCF5";

        public Label? playerName, playerLevel, goldenCrowns, platinumCrowns, breedingPoints;
        public Button? shop, back;
        /// <summary>The breeding-point icon, where point bursts fly to.</summary>
        public Transform? bpIcon;
        public FarmControllerHeader? Controller;

        SOFarmPlayer? player;

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public void SetPlayerName(string text) { if (playerName != null) playerName.Text = text ?? ""; }

        public void SetPlayerLevel(int level) { if (playerLevel != null) playerLevel.Text = string.Format(Inv, LevelFormat, level); }

        public void SetGoldenCrowns(int amount) => Roll(goldenCrowns, amount, GlobalUIManager.Instance?.GoldenCrowns);
        public void SetPlatinumCrowns(int amount) => Roll(platinumCrowns, amount, GlobalUIManager.Instance?.PlatinumCrowns);

        /// <summary>Rewrites the points label with the farm player's maximum at the farm level.</summary>
        public void SetBreedingPoints(int points)
        {
            if (breedingPoints == null) return;
            var p = player ?? Controller?.playerModel;
            breedingPoints.Text = BreedingPointsText(points, p?.playerLevel ?? 1, p?.BreedingPointsHasExcess() == true);
        }

        /// <summary>The points in gold when they are over the level's cap, in blue otherwise, over the cap.</summary>
        public static string BreedingPointsText(int points, int level, bool excess)
        {
            string number = "[" + (excess ? Gold : Blue) + "]" + points.ToString(Inv) + "[-]";
            return string.Format(Inv, "{0} [" + Blue + "]/ {1}[-]", number, Constants.FarmHouse.GetMaxBreedingPoints(level));
        }

        public void SetBackButton(Action onClick) => back?.OnClick.Add(onClick);

        public override FarmCustomEventArgs GetElements() => new(bpIcon);

        public override void Initialize(IFarmController controller)
        {
            if (controller is FarmControllerHeader h) Controller = h;
            base.Initialize(controller);
        }

        public override void SubscribeToEvents()
        {
            UnsubscribeModel();
            player = Controller?.playerModel;
            if (player != null)
            {
                player.OnLevelUpdate += Refresh;
                player.OnBreedingPointsUpdate += Refresh;
            }
            shop?.OnClick.Add(OpenShop);
        }

        public override void UnsubscribeToEvents()
        {
            UnsubscribeModel();
            shop?.OnClick.Clear();
            back?.OnClick.Clear();
        }

        void UnsubscribeModel()
        {
            if (player == null) return;
            player.OnLevelUpdate -= Refresh;
            player.OnBreedingPointsUpdate -= Refresh;
            player = null;
        }

        void OpenShop() => Controller?.OpenShop();

        // Both the level and the points change the label: the cap follows the farm level.
        void Refresh(object? sender, int _) => SetBreedingPoints(player?.breedingPoints ?? 0);

        /// <summary>
        /// A balance rolls to its new amount on the game's own crown counter, which reads the farm player's balance
        /// while the farm runs; without the counter (or before it knows a balance) the label is simply written.
        /// </summary>
        static void Roll(Label? label, int amount, CrownsBehaviour? counter)
        {
            if (label == null) return;
            if (counter == null || !counter.IsAlive() || label.Text.Length == 0 || !label.GameObject.ActiveInHierarchy)
            {
                label.Text = GlobalUIManager.Amount(amount);
                if (counter != null && counter.IsAlive()) counter.currentValue = amount;
                return;
            }
            // A label that already reads the amount (the shell wrote it when the farm came up) has nothing to roll.
            if (!counter.rollingPoints && label.Text == GlobalUIManager.Amount(amount))
            {
                counter.currentValue = amount;
                return;
            }
            int shown = counter.currentValue;
            if (amount > shown)
            {
                counter.amount = amount - shown;
                counter.lbl_DisplayValue = label;
                counter.AddValue();
            }
            else if (amount < shown) counter.DeductCoins(shown - amount, label);
            else label.Text = GlobalUIManager.Amount(amount);
        }
    }
}
