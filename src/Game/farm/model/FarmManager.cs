using Engine;

// What the inventory and the shop need of the farm while the farm scene is not built: the farm's root is absent, so
// every caller takes its outside-the-farm path. The farm scene replaces these with its own.

namespace Talonvale.Farm
{
    /// <summary>The farm's state handler; present only while the farm scene runs.</summary>
    public class FarmManager : Component
    {
        public static FarmManager? Instance { get; private set; }

        public FarmComponentManager? components;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }
    }

    /// <summary>The farm's data holder: its state handler and the farm player.</summary>
    public class SOFarmHandler
    {
        public SOFarmPlayer player = new();
    }

    public partial class SOFarmData
    {
        public SOFarmHandler SOHandler = new();
    }
}
