using Engine;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// A training pen's panel: the inspected pen's countdown and every kind's stored points, the inspect-and-upgrade
    /// block and the list of the kind's pens. While the panel is open the pen's point task runs and its per-second
    /// countdown is passed on to the view; the four kinds differ only in their types.
    /// </summary>
    public abstract class FarmControllerTrainingPen<TPlaced, TPen, TList> : FarmBuildingPanelController, IFarmControllerTrainingFacility
        where TPlaced : FarmObject
        where TPen : FarmTrainingPen, new()
        where TList : SOFarmTrainingPens<TPen>
    {
        /// <summary>The kind's collection, as the router hands it over.</summary>
        public TList? PenListModel;
        public FarmViewTrainingFacility? TrainingFacilityView;
        /// <summary>The pen's point task while the panel runs it.</summary>
        public Coroutine? energyRoutine;

        /// <summary>The pen's seconds to its next point, passed on as the pen sends them.</summary>
        public event EventHandler<float>? OnCurrentTimeUpdate;

        /// <summary>The pen the panel shows.</summary>
        public TPlaced? PenModel => building as TPlaced;
        public FarmViewInspectUpgrade? InspectUpgradeView => inspectView;
        public FarmViewBuildingList? BuildingListView => buildingList;

        /// <summary>The pen model whose countdown is relayed; kept so the relay is taken off the same one.</summary>
        TPen? subscribed;

        TPen? Pen => PenModel?.Data as TPen;

        /// <summary>
        /// The common upgrade without the farm-level check (the server judges it) and without pop-up. On the server's
        /// success the pen's model goes up a level too (<see cref="RaiseLevel"/>).
        /// </summary>
        protected override FarmUpgradeVariant Variant => FarmUpgradeVariant.TrainingPen.Then(RaiseLevel);

        /// <summary>A pen's placed building lifts itself to the inspect layer when tapped.</summary>
        protected override bool LiftsBuilding => false;

        /// <summary>The pen's point task and its relay, then the shared views and the pen's own.</summary>
        protected override void StartController()
        {
            PenListModel = Models.GetModel<TList>();
            TrainingFacilityView = Views.GetView<FarmViewTrainingFacility>();
            GenerateTrainingPoints();
            SubscribeToTrainingEvents();
            base.StartController();
            TrainingFacilityView?.Initialize(this);
        }

        /// <summary>Restarts the pen's point task while it has room; a full pen makes no points.</summary>
        public void GenerateTrainingPoints()
        {
            var pen = Pen;
            if (pen == null || pen.energy == pen.maxEnergy) return;
            StaticTaskRunner.Stop(energyRoutine);
            energyRoutine = StaticTaskRunner.Start(pen.GenerateTrainingPoints());
        }

        public void SubscribeToTrainingEvents()
        {
            UnsubscribeTrainingEvents();
            subscribed = Pen;
            if (subscribed != null) subscribed.OnEnergyTimeUpdate += ListenerTrainingEvents;
        }

        // Every start subscribes again, so each stop takes the relay off: a panel opened twice relays each second once.
        void UnsubscribeTrainingEvents()
        {
            if (subscribed != null) subscribed.OnEnergyTimeUpdate -= ListenerTrainingEvents;
            subscribed = null;
        }

        void ListenerTrainingEvents(object? sender, float seconds) => OnCurrentTimeUpdate?.Invoke(sender, seconds);

        public override void Deinitialize()
        {
            StaticTaskRunner.Stop(energyRoutine);
            energyRoutine = null;
            UnsubscribeTrainingEvents();
            TrainingFacilityView?.Deinitialize();
            base.Deinitialize();
        }

        public int GetEnergy() => Pen?.energy ?? 0;
        public int GetMaxEnergy() => Pen?.maxEnergy ?? 0;

        /// <summary>The stored points of all pens of each kind, as the farm's server data holds them now.</summary>
        public TrainingPoints GetPoints()
        {
            var server = FarmRepository.Instance?.server;
            if (server == null) return default;
            return new TrainingPoints(server.flyPens.GetTotalPoints(), server.roundPens.GetTotalPoints(),
                server.squarePens.GetTotalPoints(), server.scratchPens.GetTotalPoints());
        }

        /// <summary>Moves the panel to another pen of the same kind; any other building is no target.</summary>
        public override void ChangeTarget(FarmObject target)
        {
            if (target is TPlaced) base.ChangeTarget(target);
        }

        /// <summary>
        /// The pen's model one level up after the server's success, so the inspect block offers the next step and the
        /// pen counts with its new level's limit and interval; a pen that was full has room again and starts filling.
        /// The header's level line follows.
        /// </summary>
        void RaiseLevel(FarmObject upgraded, int newLevel)
        {
            if (upgraded.Data is not TPen pen || pen.level >= newLevel) return;
            pen.Upgrade(null);
            if (!ReferenceEquals(upgraded, PenModel)) return;
            GenerateTrainingPoints();
            TrainingFacilityView?.ShowHeading();
            TrainingFacilityView?.ListenerOnTimeUpdate(pen, pen.energy >= pen.maxEnergy ? 0 : pen.currentTime);
            // The header shows the inspected pen's level; a pen's upgrade raises no inspect event, so it is told here.
            (FarmAppController.Instance?.headerController?.controllerReference as FarmControllerHeader)?.UpdateLevel(pen.level);
        }
    }

    public class FarmControllerFlyPen : FarmControllerTrainingPen<FarmObjectFlyPen, FarmFlyPen, SOFarmFlyPens>
    {
        public FarmObjectFlyPen? FlyPenModel => PenModel;
        public SOFarmFlyPens? FlyPenListModel => PenListModel;
    }

    public class FarmControllerRoundPen : FarmControllerTrainingPen<FarmObjectRoundPen, FarmRoundPen, SOFarmRoundPens>
    {
        public FarmObjectRoundPen? RoundPenModel => PenModel;
        public SOFarmRoundPens? RoundPenListModel => PenListModel;
    }

    public class FarmControllerScratchPen : FarmControllerTrainingPen<FarmObjectScratchPen, FarmScratchPen, SOFarmScratchPens>
    {
        public FarmObjectScratchPen? ScratchPenModel => PenModel;
        public SOFarmScratchPens? ScratchPenListModel => PenListModel;
    }

    public class FarmControllerSquarePen : FarmControllerTrainingPen<FarmObjectSquarePen, FarmSquarePen, SOFarmSquarePens>
    {
        public FarmObjectSquarePen? SquarePenModel => PenModel;
        public SOFarmSquarePens? SquarePenListModel => PenListModel;
    }
}
