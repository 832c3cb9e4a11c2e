using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm house's panel: what the next farm level adds and the inspect-and-upgrade block. Its upgrade is the
    /// farm level's: the farm player's level follows the farm house's. There is one farm house, so no building list.
    /// </summary>
    public class FarmControllerFarmHouse : FarmBuildingPanelController
    {
        public SOFarmHouse? FarmHouseData;
        public FarmHouseUI? FarmHouseView;

        public FarmObjectFarmHouse? FarmHouseModel => building as FarmObjectFarmHouse;
        public FarmViewInspectUpgrade? InspectUpgradeView => inspectView;

        protected override FarmUpgradeVariant Variant => FarmUpgradeVariant.FarmHouse;

        /// <summary>The farm house on the inspect layer, the inspect block, then the unlock rows.</summary>
        protected override void StartController()
        {
            FarmHouseData = Models.GetModel<SOFarmHouse>();
            FarmHouseView = Views.GetView<FarmHouseUI>();
            base.StartController();
            FarmHouseView?.Initialize(this);
        }

        public override void Deinitialize()
        {
            FarmHouseView?.Deinitialize();
            base.Deinitialize();
        }

        /// <summary>There is only one farm house.</summary>
        public override void ChangeTarget(FarmObject target) { }
    }
}
