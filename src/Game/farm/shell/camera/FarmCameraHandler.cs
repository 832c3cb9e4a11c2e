using Engine;
using Engine.Render2D;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>
    /// The interface's event switch: while disabled, no touch reaches any interface element (the farm's exit and
    /// reload, the ball-drop show). It lets the interface go again whenever it leaves the scene.
    /// </summary>
    public class FarmInterfaceEvents : Component
    {
        protected override void OnEnable() => UISystem.For(Runtime.Current).EventMask = ~0;
        protected override void OnDisable() => UISystem.For(Runtime.Current).EventMask = GameObject.Destroyed || DestroyPending ? ~0 : 0;
        protected override void OnDestroy() => UISystem.For(Runtime.Current).EventMask = ~0;
    }

    /// <summary>The camera and tap presets of each farm state: which event components deliver, to which layers.</summary>
    public class FarmCameraHandler : Component
    {
        public FarmCamera? farmCamera;
        public PointerEvents2D? gameCamera;
        public FarmInterfaceEvents? uiCamera;

        /// <summary>How often the camera went back to the current state's settings.</summary>
        public int settingsRestored;
        /// <summary>The preset last applied: "View", "Build", "Menu", "MenuNoBG", "On" or "Off".</summary>
        public string preset = "";

        const int MapLayers = (1 << FarmMapLook.HitFarmObject) | (1 << FarmMapLook.HitDefault);
        const int BuildLayers = 1 << FarmMapLook.HitFarmObject;

        public void UseViewSettings()
        {
            Events(true, true);
            if (gameCamera != null) gameCamera.EventMask = MapLayers;
            farmCamera?.EnableSortingBG(false);
            preset = "View";
        }

        public void UseBuildSettings()
        {
            Events(true, true);
            if (gameCamera != null) gameCamera.EventMask = BuildLayers;
            farmCamera?.EnableSortingBG(false);
            preset = "Build";
        }

        public void UseMenuSettings(bool enableSortingBG)
        {
            Events(false, true);
            farmCamera?.EnableSortingBG(enableSortingBG);
            preset = enableSortingBG ? "Menu" : "MenuNoBG";
        }

        public void EnableGameCameras()
        {
            Events(true, true);
            preset = "On";
        }

        public void DisableGameCameras()
        {
            Events(false, false);
            preset = "Off";
        }

        /// <summary>The map preset in the map view, the panel preset in the building panels; any other state keeps what it has.</summary>
        public void SettingsBasedOnCurrentState()
        {
            settingsRestored++;
            var state = FarmStateHandler.Instance?.currentState;
            if (state == FarmState.View) UseViewSettings();
            else if (state >= FarmState.Appraisal && state <= FarmState.RoundPen) UseMenuSettings(true);
        }

        void Events(bool game, bool ui)
        {
            if (gameCamera != null) gameCamera.Enabled = game;
            if (uiCamera != null) uiCamera.Enabled = ui;
        }
    }
}
