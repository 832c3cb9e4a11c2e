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

    /// <summary>The farm player's balances; setting one raises the farm's update event so its counters follow.</summary>
    public class SOFarmPlayer : Talonvale.Farm.Model.FarmModel
    {
        long crowns, platinum;
        public event Action<long>? CrownsChanged, PlatinumChanged;

        public long Crowns { get => crowns; set { crowns = value; CrownsChanged?.Invoke(value); } }
        public long Platinum { get => platinum; set { platinum = value; PlatinumChanged?.Invoke(value); } }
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
