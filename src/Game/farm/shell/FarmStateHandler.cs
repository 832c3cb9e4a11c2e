using System.Collections;
using Engine;
using VORNClassification;
using Talonvale.Farm.Events;

namespace Talonvale.Farm
{
    /// <summary>The farm's states: the map, edit mode, one per panel, the managers, and leaving.</summary>
    public enum FarmState
    {
        View = 0, Build = 1, Appraisal = 2, FarmHouse = 3, BreedingPen = 4, Hatchery = 5, Teepee = 6, FlyPen = 7,
        ScratchPen = 8, SquarePen = 9, RoundPen = 10, Inspect = 11, Conditioning = 12, RoosterManager = 13,
        BloodlineManager = 14, CreateBloodline = 15, Exit = 16,
    }

    /// <summary>
    /// Holds the farm's state. Entering a state sets up the camera and touch input and opens its panel through the
    /// router; entering Exit leaves the farm once the farm's requests are answered (or after a time cap).
    /// </summary>
    public class FarmStateHandler : Component
    {
        public static FarmStateHandler? Instance => instance.Get();
        static RunInstance<FarmStateHandler> instance;

        public const string ExitingText = "Exiting", ReloadingText = "Reloading";
        /// <summary>What the exit waits before it looks at the request queue.</summary>
        public const double ExitDelaySeconds = 1;

        public FarmState currentState, previousState;
        /// <summary>Off: the panel router handles the back key, so one key release is handled once.</summary>
        public bool allowBackButton;

        FarmComponentManager? C => FarmComponentManager.Instance;
        FarmCameraHandler? Camera => C?.cameraHandler;
        static FarmAppController? Router => FarmAppController.Instance;

        protected override void Awake()
        {
            if (FarmSceneInstance.Register(this, ref instance, "farm state handler"))
                FarmAPIHandler.ExitRequested += OnExitRequested;
        }

        protected override void OnDestroy()
        {
            if (!instance.Clear(this)) return;
            FarmAPIHandler.ExitRequested -= OnExitRequested;
        }

        void OnExitRequested() => ChangeState(FarmState.Exit);

        // ---------------------------------------------------------------- states

        public void ChangeState(FarmState state, FarmCustomEventArgs? args = null)
        {
            Enter(state, args);
            if (state == currentState) return;
            previousState = currentState;
            currentState = state;
        }

        public void ReturnToPreviousState() => ChangeState(previousState);

        void Enter(FarmState state, FarmCustomEventArgs? args)
        {
            switch (state)
            {
                case FarmState.View: View(); break;
                case FarmState.Build: Build(); break;
                case FarmState.Appraisal: Appraisal(); break;
                case FarmState.FarmHouse: FarmHouse(); break;
                case FarmState.BreedingPen: BreedingPen(); break;
                case FarmState.Hatchery: Hatchery(); break;
                case FarmState.Teepee: Teepee(); break;
                case FarmState.FlyPen: FlyPen(); break;
                case FarmState.ScratchPen: ScratchPen(); break;
                case FarmState.SquarePen: SquarePen(); break;
                case FarmState.RoundPen: RoundPen(); break;
                case FarmState.Conditioning: Conditioning(); break;
                case FarmState.RoosterManager: RoosterManager(args); break;
                case FarmState.BloodlineManager: BloodlineManager(); break;
                case FarmState.Exit: StaticTaskRunner.Start(ExitFarm()); break;
                // Inspect and CreateBloodline are only recorded.
            }
        }

        public void View()
        {
            Router?.FarmView();
            C?.touchHandler?.EnableBuildTouch(false);
            Camera?.UseViewSettings();
            C?.farmData.tileMap?.data?.ToggleGrid(false);
        }

        public void Build()
        {
            C?.touchHandler?.EnableBuildTouch(true);
            Camera?.UseBuildSettings();
            C?.farmData.tileMap?.data?.ToggleGrid(true);
            Router?.OpenBuild();
        }

        /// <summary>The set-up every panel state shares: the camera's panel preset, no dragging of buildings.</summary>
        public void Inspect()
        {
            Camera?.UseMenuSettings(true);
            C?.touchHandler?.EnableBuildTouch(false);
        }

        public void Appraisal() { Inspect(); Router?.OpenAppraisal(); }
        public void FarmHouse() { Inspect(); Router?.OpenFarmHouse(); }
        public void BreedingPen() { Inspect(); Router?.OpenBreedingPen(); }
        public void Hatchery() { Inspect(); Router?.OpenHatchery(); }
        public void Teepee() { Inspect(); Router?.OpenTeepee(); }
        public void FlyPen() { Inspect(); Router?.OpenFlyPen(); }
        public void ScratchPen() { Inspect(); Router?.OpenScratchPen(); }
        public void SquarePen() { Inspect(); Router?.OpenSquarePen(); }
        public void RoundPen() { Inspect(); Router?.OpenRoundPen(); }
        public void Conditioning() { Inspect(); Router?.OpenConditioning(); }
        public void RoosterManager(FarmCustomEventArgs? args = null) { Inspect(); Router?.OpenRoosterManager(args); }
        public void BloodlineManager() { Inspect(); Router?.OpenBloodlineManager(); }

        // ---------------------------------------------------------------- leaving and reloading

        IEnumerator ExitFarm()
        {
            Camera?.DisableGameCameras();
            LoadingScreen.Display(ExitingText);
            yield return new WaitForSecondsRealtime(ExitDelaySeconds);
            if (FWebRequest.pendingWebRequest > 0) Log.Info("Waiting " + FWebRequest.pendingWebRequest);
            // What the server has not answered within the cap is dropped with the scene.
            yield return FWebRequest.WaitForDrain(FWebRequest.DrainCapSeconds);
            EndFarm();
        }

        /// <summary>Stops every farm task and timer (the exit's own included) and goes back to the main menu.</summary>
        public void EndFarm()
        {
            StaticTaskRunner.StopAll();
            GlobalUIManager.Instance?.ChatUI(false);
            if (GameData.Instance is { } data) data.scene = SceneState.MainMenu;
            SceneManager.LoadScene(MainMenuScene.Name);
            AudioManager.Instance?.SelectMode("Default", 1f);
        }

        public void Reload() => StaticTaskRunner.Start(ReloadFarm());

        IEnumerator ReloadFarm()
        {
            Camera?.DisableGameCameras();
            LoadingScreen.Display(ReloadingText);
            yield return new WaitForSecondsRealtime(ExitDelaySeconds);
            while (FWebRequest.pendingWebRequest > 0)
            {
                Log.Info("Waiting " + FWebRequest.pendingWebRequest);
                yield return null;
            }
            StaticTaskRunner.StopAll();
            GlobalUIManager.Instance?.ChatUI(false);
            SceneManager.LoadScene(FarmScene.Name);
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused) Reload();
        }

        // ---------------------------------------------------------------- back key

        protected override void Update()
        {
            if (!allowBackButton || !Input.GetKeyDown(Key.Escape)) return;
            CloseTopWindow();
        }

        /// <summary>Closes the first open of: an information pop-up, the shop's windows, the inventory. True when one closed.</summary>
        public static bool CloseTopWindow()
        {
            var shell = GlobalUIManager.Instance;
            if (shell?.isInformationHandlerOpen == true) { shell.CloseInformationHandler(); return true; }
            if (ShopElement.Shop is { view: { } shop } && (shop.ShopMainGO is { ActiveInHierarchy: true }
                || ShopElement.Shop.model?.isAvatarPreview == true)) { shop.CloseShopWindows(); return true; }
            if (shell?.InventoryMng?.view is { IsOpen: true }) { shell.InventoryMng.controller?.CloseInventory(); return true; }
            return false;
        }
    }
}
