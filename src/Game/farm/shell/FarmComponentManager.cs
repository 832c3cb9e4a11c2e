using Engine;

namespace Talonvale.Farm
{
    /// <summary>The farm scene's root, referencing the farm's components; absent outside the farm.</summary>
    public class FarmComponentManager : Component
    {
        public static FarmComponentManager? Instance { get; private set; }

        public FarmCameraHandler? cameraHandler;
        public SOFarmData farmData = new();
        public FarmInventoryUI? inventory;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }
    }

    /// <summary>The farm camera; its settings follow the farm state machine's current state.</summary>
    public class FarmCameraHandler : Component
    {
        /// <summary>How often the camera went back to the current state's settings.</summary>
        public int settingsRestored;

        public void SettingsBasedOnCurrentState() => settingsRestored++;
    }
}
