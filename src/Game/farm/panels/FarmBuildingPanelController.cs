using Engine;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Model;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// What every building panel's controller shares, ready to derive from: the building it shows (from its models),
    /// the inspect reads, the upgrade through <see cref="FarmUpgradeFlow"/> with the kind's <see cref="Variant"/>, the
    /// shared views started with the panel and stopped with it, the building lifted above the panel's dimming while the
    /// panel is open, and the move to another building of the kind.
    /// <para>
    /// A panel overrides <see cref="StartController"/> to initialise its own view (calling the base for the shared
    /// views) and <see cref="Deinitialize"/> to stop its own tasks (calling the base last).
    /// </para>
    /// </summary>
    public abstract class FarmBuildingPanelController : FarmController, IFarmControllerInspect
    {
        /// <summary>The building the panel shows.</summary>
        protected FarmObject? building;
        protected FarmViewInspectUpgrade? inspectView;
        protected FarmViewBuildingList? buildingList;

        /// <summary>The kind's upgrade: farm-level check, pop-up title, extra step.</summary>
        protected abstract FarmUpgradeVariant Variant { get; }

        /// <summary>Whether the panel lifts its building to the inspect layer when it starts (the pens' buildings lift themselves on their tap).</summary>
        protected virtual bool LiftsBuilding => true;

        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            base.Initialize(views, models, viewParams);
            building = FarmObjectModel.In(Models);
            inspectView = Views.GetView<FarmViewInspectUpgrade>();
            buildingList = Views.GetView<FarmViewBuildingList>();
            StartController();
        }

        /// <summary>Starts the panel on <see cref="building"/>: lifts it and initialises the shared views.</summary>
        protected virtual void StartController()
        {
            if (LiftsBuilding) building?.SetInspectSortingLayer(true);
            inspectView?.Initialize(this);
            buildingList?.Initialize(this);
        }

        public override void Deinitialize()
        {
            if (building.IsAlive()) building!.SetInspectSortingLayer(false);
            inspectView?.Deinitialize();
            buildingList?.Deinitialize();
        }

        public FarmObject? GetObject() => building;
        public FarmObjectData? Buildings() => FarmPanelReads.Buildings;
        public FarmBuildingAssets? BuildingAssets() => FarmPanelReads.Assets(building);
        public XFarmUpgradeTree? GetUpgradeTree() => FarmPanelReads.NextStep(building);
        public virtual void UpgradeBuilding(Action? onComplete) => FarmUpgradeFlow.Upgrade(this, Variant, onComplete);

        /// <summary>
        /// Moves the open panel to another building of its kind: the panel stops, takes the target, refocuses the
        /// camera on it through its tap, starts again (which rebuilds the list with the target highlighted) and
        /// announces the target as inspected.
        /// </summary>
        public virtual void ChangeTarget(FarmObject target)
        {
            Deinitialize();
            building = target;
            Models.AddModel(FarmObjectModel.Of(target)!);
            target.OnClick();
            StartController();
            FarmAppController.Instance?.RaiseOnBuildingInspect(target);
        }
    }
}
