using Talonvale.Farm.Controller;

namespace Talonvale.Farm
{
    /// <summary>
    /// A building panel's controller as the shared views see it: the building it shows, the farm's placed buildings,
    /// the kind's assets and next upgrade step, the upgrade and the move to another building of the kind.
    /// </summary>
    public interface IFarmControllerInspect : IFarmController
    {
        /// <summary>The placed building the panel shows.</summary>
        FarmObject? GetObject();
        /// <summary>The farm's placed-building lists.</summary>
        FarmObjectData? Buildings();
        /// <summary>The assets of the shown building's kind (one picture per level, the upgrade text).</summary>
        FarmBuildingAssets? BuildingAssets();
        /// <summary>The upgrade step to the shown building's next level; none at the top level.</summary>
        Talonvale.Farm.JSONContainers.XFarmUpgradeTree? GetUpgradeTree();
        /// <summary>Runs the upgrade; <paramref name="onComplete"/> follows a success.</summary>
        void UpgradeBuilding(Action? onComplete);
        /// <summary>Moves the open panel to another placed building of the same kind.</summary>
        void ChangeTarget(FarmObject target);
    }

    /// <summary>A training pen's controller: its countdown and the stored training points of every pen kind.</summary>
    public interface IFarmControllerTrainingFacility : IFarmController
    {
        /// <summary>Raised with the seconds left to the next point, every time the countdown moves.</summary>
        event EventHandler<float>? OnCurrentTimeUpdate;
        int GetEnergy();
        int GetMaxEnergy();
        TrainingPoints GetPoints();
    }

    /// <summary>The teepee's controller: feeding its rooster.</summary>
    public interface IFarmControllerFeed : IFarmController
    {
        void ConsumeFeed();
    }

    /// <summary>The stored training points of all pens of each kind.</summary>
    public readonly record struct TrainingPoints(int flyPen, int roundPen, int squarePen, int scratchPen);
}
