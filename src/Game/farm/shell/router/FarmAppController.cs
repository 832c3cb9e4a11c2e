using Engine;

// STAND-IN until the panel router lands: its owner replaces this whole file with the real router (same class name and
// openers). It only records the panel last asked for.

namespace Talonvale.Farm
{
    public class FarmAppController : Component
    {
        public static FarmAppController? Instance { get; private set; }

        /// <summary>The panel last opened ("View" for the map).</summary>
        public string opened = "";
        public int opens;

        protected override void Awake() => Instance = this;
        protected override void OnDestroy() { if (Instance == this) Instance = null; }

        void Open(string name) { opened = name; opens++; }
        public void FarmView() => Open("View");
        public void OpenBuild() => Open("Build");
        public void OpenAppraisal() => Open("Appraisal");
        public void OpenFarmHouse() => Open("FarmHouse");
        public void OpenBreedingPen() => Open("BreedingPen");
        public void OpenHatchery() => Open("Hatchery");
        public void OpenTeepee() => Open("Teepee");
        public void OpenFlyPen() => Open("FlyPen");
        public void OpenScratchPen() => Open("ScratchPen");
        public void OpenSquarePen() => Open("SquarePen");
        public void OpenRoundPen() => Open("RoundPen");
        public void OpenConditioning() => Open("Conditioning");
        public void OpenRoosterManager(Talonvale.Farm.Events.FarmCustomEventArgs? filter = null) => Open("RoosterManager");
        public void OpenBloodlineManager() => Open("BloodlineManager");

        /// <summary>Builds the router on the farm root.</summary>
        public static void Build(FarmComponentManager components) => components.GameObject.AddComponent<FarmAppController>();
    }
}
