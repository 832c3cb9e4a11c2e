using Engine;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>The view object of every farm panel; the inspect-and-upgrade view and the building list serve every building panel.</summary>
    public class FarmAppView : Component
    {
        public static FarmAppView? Instance { get; private set; }

        public FarmView? roosterManager, bloodlineManager, appraisalView, farmHouse, breedingPenView, hatcheryView, teepeeView,
            flyPen, roundPen, scratchPen, squarePen, conditioning, build, headerView, overviewView, inspectUpgrade;
        public FarmView? buildingList;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (ReferenceEquals(Instance, this)) Instance = null;
        }
    }
}
