using Engine;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Model;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm house's panel: what the next farm level adds and the inspect-and-upgrade block. Its upgrade is the
    /// farm level's: the farm player's level follows the farm house's. There is one farm house, so no building list.
    /// </summary>
    public class FarmControllerFarmHouse : FarmController, IFarmControllerInspect
    {
        public FarmObjectFarmHouse? FarmHouseModel;
        public SOFarmHouse? FarmHouseData;
        public FarmHouseUI? FarmHouseView;
        public FarmViewInspectUpgrade? InspectUpgradeView;

        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            base.Initialize(views, models, viewParams);
            FarmHouseModel = FarmObjectModel.In(Models) as FarmObjectFarmHouse;
            FarmHouseData = Models.GetModel<SOFarmHouse>();
            FarmHouseView = Views.GetView<FarmHouseUI>();
            InspectUpgradeView = Views.GetView<FarmViewInspectUpgrade>();
            StartController();
        }

        public void StartController()
        {
            FarmHouseModel?.SetInspectSortingLayer(true);
            InspectUpgradeView?.Initialize(this);
            FarmHouseView?.Initialize(this);
        }

        public override void Deinitialize()
        {
            if (FarmHouseModel != null && FarmHouseModel.IsAlive()) FarmHouseModel.SetInspectSortingLayer(false);
            FarmHouseView?.Deinitialize();
            InspectUpgradeView?.Deinitialize();
        }

        public FarmObject? GetObject() => FarmHouseModel;
        public FarmObjectData? Buildings() => FarmPanelReads.Buildings;
        public FarmBuildingAssets? BuildingAssets() => FarmPanelReads.Assets(FarmHouseModel);
        public XFarmUpgradeTree? GetUpgradeTree() => FarmPanelReads.NextStep(FarmHouseModel);

        /// <summary>There is only one farm house.</summary>
        public void ChangeTarget(FarmObject target) { }

        public void UpgradeBuilding(Action? onComplete) => FarmUpgradeFlow.Upgrade(this, FarmUpgradeVariant.FarmHouse, onComplete);
    }
}
