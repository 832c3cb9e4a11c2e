using Engine;

// STAND-IN until the farm camera lands: its owner replaces this whole file with the real camera (same class name and
// methods). It only records which preset the state machine asked for.

namespace Talonvale.Farm
{
    /// <summary>The farm camera; its settings follow the farm state machine's current state.</summary>
    public class FarmCameraHandler : Component
    {
        /// <summary>How often the camera went back to the current state's settings.</summary>
        public int settingsRestored;

        /// <summary>The preset last applied: "View", "Build", "Menu", "MenuNoBG" or "Off".</summary>
        public string preset = "";

        public void SettingsBasedOnCurrentState() => settingsRestored++;
        public void UseViewSettings() => preset = "View";
        public void UseBuildSettings() => preset = "Build";
        public void UseMenuSettings(bool enableSortingBG) => preset = enableSortingBG ? "Menu" : "MenuNoBG";
        public void DisableGameCameras() => preset = "Off";
    }
}
