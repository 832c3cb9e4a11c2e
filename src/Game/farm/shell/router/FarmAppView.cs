using Engine;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>The view object of every farm panel; the inspect-and-upgrade view and the building list serve every building panel.</summary>
    public class FarmAppView : Component
    {
        static RunInstance<FarmAppView> instance;
        public static FarmAppView? Instance => instance.Get();

        public FarmView? roosterManager, bloodlineManager, appraisalView, farmHouse, breedingPenView, hatcheryView, teepeeView,
            flyPen, roundPen, scratchPen, squarePen, conditioning, build, headerView, overviewView, inspectUpgrade;
        public FarmView? buildingList;

        protected override void Awake() => instance.Set(this);

        protected override void OnDestroy()
        {
            instance.Clear(this);
        }
    }
}
