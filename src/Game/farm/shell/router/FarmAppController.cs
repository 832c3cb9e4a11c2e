using Engine;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;
using Talonvale.Farm.Model;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm's panel router: it opens the panel the state machine asks for, one at a time, keeps the header and
    /// the overview of the map view, and decides what back does in every farm state. The back key (Escape) is tested
    /// here every frame and ends in the same back action as the header's back button.
    /// </summary>
    public class FarmAppController : Component
    {
        /// <summary>The panels, in the order the router's handlers are listed; not the order of <see cref="FarmState"/>.</summary>
        public enum FarmDataController
        {
            Header = 0, Overview = 1, BreedingPen = 2, Hatchery = 3, Appraisal = 4, FarmHouse = 5, Teepee = 6,
            FlyPen = 7, RoundPen = 8, ScratchPen = 9, SquarePen = 10, BloodlineManager = 11, Conditioning = 12,
            RoosterManager = 13, Build = 14,
        }

        public const string ExitHeader = "Exit Farm", ExitMessage = "Go back to main menu?", ExitConfirm = "Ok", ExitCancel = "Cancel";

        static RunInstance<FarmAppController> instance;
        public static FarmAppController? Instance => instance.Get();

        public FarmMVCHandler? headerController, overviewController, roosterManager, bloodlineManager, conditioning, build,
            appraisal, farmHouse, breedingPen, hatchery, teepee, flyPen, roundPen, squarePen, scratchPen;

        /// <summary>The open building or manager panel; never the header or the overview.</summary>
        public FarmMVCHandler? currentController;
        /// <summary>The panel that was current before the last change.</summary>
        public FarmMVCHandler? previousController;

        /// <summary>A building panel opened, moved to another building of its kind, or its building was upgraded.</summary>
        public event EventHandler<FarmObject>? OnBuildingInspect;
        /// <summary>The map view is shown.</summary>
        public event EventHandler<SOFarmPlayer>? OnFarmView;

        /// <summary>Set by the teepee and bloodline manager panels: their own back in those two states.</summary>
        public Action? BackBtnBloodlineManager;

        /// <summary>Builds the router with its bars, frames and handlers on the farm root.</summary>
        public static FarmAppController Build(FarmComponentManager components) => FarmRouterBuilder.Build(components);

        protected override void Awake() => instance.Set(this);

        protected override void Start() => FarmView();

        protected override void OnDisable()
        {
            OnBuildingInspect = null;
            OnFarmView = null;
        }

        protected override void OnDestroy()
        {
            instance.Clear(this);
        }

        // The phone's back key: one release closes one thing, the topmost first.
        protected override void Update()
        {
            if (Runtime.Current.Input.GetKeyUp(Key.Escape)) BackKey();
        }

        // A farm dialog closes itself on the same release of the back key, before or after this router in the frame;
        // what was up at the end of the last frame decides, so one release never closes a dialog and opens another.
        bool blockedLastFrame;
        protected override void LateUpdate() => blockedLastFrame = BackBlocked;

        /// <summary>What one release of the back key does in the farm.</summary>
        public void BackKey()
        {
            var web = FarmComponentManager.Instance?.webview;
            if (web != null && web.isOpenWebView) { web.CloseFeedbackForm(); return; }
            if (FarmStateHandler.CloseTopWindow()) return;
            if (blockedLastFrame) return;
            HeaderBackButton();
        }

        static FarmStateHandler? States => FarmStateHandler.Instance;
        static FarmCameraHandler? Camera => FarmComponentManager.Instance?.cameraHandler;
        static SOFarmRepositoryServer? Server => FarmRepository.Instance?.server;
        static FarmObject? Tapped => FarmComponentManager.Instance?.touchHandler?.lastTouchedObject;
        static FarmObjectData? Buildings => FarmComponentManager.Instance?.farmData?.farmObjects;
        static FarmAppView? Views => FarmAppView.Instance;

        // ---------------------------------------------------------------- map view and panels

        /// <summary>Back to the map: the open panel goes, the badges come back, the header and the overview show.</summary>
        public void FarmView()
        {
            DeinitializeCurrentController();
            Buildings?.ToggleBuildingBubble(true);
            var player = Server?.player;
            if (headerController is { isInitialized: true }) headerController.Controller?.Activate(true);
            else InitializeController(FarmDataController.Header, [Views?.headerView], [player], null);
            if (overviewController is { isInitialized: true }) overviewController.Controller?.Activate(true);
            else InitializeController(FarmDataController.Overview, [Views?.overviewView], [], null);
            if (player != null) OnFarmView?.Invoke(this, player);
        }

        public void OpenBreedingPen() => OpenBuilding(FarmDataController.BreedingPen, true, Views?.breedingPenView, Server?.breedingPens);
        public void OpenHatchery() => OpenBuilding(FarmDataController.Hatchery, true, Views?.hatcheryView, Server?.hatcheries);
        // The brooder's own badge stays hidden with the others: its panel shows what the badge would say.
        public void OpenAppraisal() => OpenBuilding(FarmDataController.Appraisal, false, Views?.appraisalView, Server?.appraisal, Server?.brooders);
        public void OpenFarmHouse() => OpenBuilding(FarmDataController.FarmHouse, true, Views?.farmHouse, Server?.farmHouse);
        public void OpenTeepee() => OpenBuilding(FarmDataController.Teepee, true, Views?.teepeeView, Server?.teepees);
        public void OpenFlyPen() => OpenBuilding(FarmDataController.FlyPen, true, Views?.flyPen, Server?.flyPens);
        public void OpenRoundPen() => OpenBuilding(FarmDataController.RoundPen, true, Views?.roundPen, Server?.roundPens);
        public void OpenScratchPen() => OpenBuilding(FarmDataController.ScratchPen, true, Views?.scratchPen, Server?.scratchPens);
        public void OpenSquarePen() => OpenBuilding(FarmDataController.SquarePen, true, Views?.squarePen, Server?.squarePens);

        public void OpenBloodlineManager() => OpenManager(FarmDataController.BloodlineManager, Views?.bloodlineManager, [], null);
        public void OpenConditioning() => OpenManager(FarmDataController.Conditioning, Views?.conditioning, [], null);
        public void OpenBuild() => OpenManager(FarmDataController.Build, Views?.build, [], null);
        public void OpenRoosterManager(FarmCustomEventArgs? filter = null)
            => OpenManager(FarmDataController.RoosterManager, Views?.roosterManager, [Server?.roosters], filter);

        void OpenBuilding(FarmDataController panel, bool reshowBadge, FarmView? view, params IFarmModel?[] models)
        {
            DeinitializeCurrentController();
            EnterMenu();
            var tapped = Tapped;
            if (reshowBadge) tapped?.Notification?.Toggle(true);
            // Every building panel shares the inspect-and-upgrade view; all but the farm house the building list too.
            var views = panel == FarmDataController.FarmHouse
                ? new IFarmView?[] { view, Views?.inspectUpgrade }
                : new IFarmView?[] { view, Views?.inspectUpgrade, Views?.buildingList };
            InitializeController(panel, views, [.. models, FarmObjectModel.Of(tapped)], null);
        }

        void OpenManager(FarmDataController panel, FarmView? view, IFarmModel?[] models, FarmCustomEventArgs? viewParams)
        {
            DeinitializeCurrentController();
            EnterMenu();
            InitializeController(panel, [view], models, viewParams);
        }

        /// <summary>
        /// Opens one panel's handler. The header and the overview are initialised beside the current panel; every
        /// other panel becomes the current one. A panel whose parts are missing opens nothing and announces nothing.
        /// </summary>
        public void InitializeController(FarmDataController controller, IFarmView?[] views, IFarmModel?[] models, FarmCustomEventArgs? viewParams)
        {
            SetPreviousController();
            DeinitializeCurrentController();
            // A view or model the scene lacks is missing, not an empty slot: the handler refuses the whole panel.
            IFarmView[]? v = views.Any(x => x == null) ? null : views.OfType<IFarmView>().ToArray();
            IFarmModel[]? m = models.Any(x => x == null) ? null : models.OfType<IFarmModel>().ToArray();
            switch (controller)
            {
                case FarmDataController.Overview:
                    overviewController?.Initialize(v, m, null);
                    return;
                case FarmDataController.BreedingPen or FarmDataController.Hatchery or FarmDataController.Appraisal
                    or FarmDataController.FarmHouse or FarmDataController.Teepee or FarmDataController.FlyPen
                    or FarmDataController.RoundPen or FarmDataController.ScratchPen or FarmDataController.SquarePen:
                    currentController = HandlerOf(controller)?.Initialize(v, m, null);
                    // The tapped building, as the opened panel holds it among its models.
                    if (FarmObjectModel.In(currentController?.controllerReference?.Models) is { } building)
                        RaiseOnBuildingInspect(building);
                    return;
                case FarmDataController.BloodlineManager or FarmDataController.Conditioning or FarmDataController.Build:
                    currentController = HandlerOf(controller)?.Initialize(v, m, null);
                    return;
                case FarmDataController.RoosterManager:
                    currentController = HandlerOf(controller)?.Initialize(v, m, viewParams);
                    return;
                default:
                    headerController?.Initialize(v, m, null);
                    return;
            }
        }

        public FarmMVCHandler? HandlerOf(FarmDataController controller) => controller switch
        {
            FarmDataController.Header => headerController,
            FarmDataController.Overview => overviewController,
            FarmDataController.BreedingPen => breedingPen,
            FarmDataController.Hatchery => hatchery,
            FarmDataController.Appraisal => appraisal,
            FarmDataController.FarmHouse => farmHouse,
            FarmDataController.Teepee => teepee,
            FarmDataController.FlyPen => flyPen,
            FarmDataController.RoundPen => roundPen,
            FarmDataController.ScratchPen => scratchPen,
            FarmDataController.SquarePen => squarePen,
            FarmDataController.BloodlineManager => bloodlineManager,
            FarmDataController.Conditioning => conditioning,
            FarmDataController.RoosterManager => roosterManager,
            FarmDataController.Build => build,
            _ => null,
        };

        /// <summary>A panel covers the map: the badges and the overview go; the header stays.</summary>
        public void EnterMenu()
        {
            Buildings?.ToggleBuildingBubble(false);
            overviewController?.Controller?.Activate(false);
        }

        public void DeinitializeCurrentController()
        {
            if (currentController == null) return;
            currentController.Controller?.Deinitialize();
            currentController = null;
        }

        public void SetPreviousController()
        {
            if (currentController != null) previousController = currentController;
        }

        public void RaiseOnBuildingInspect(FarmObject data) => OnBuildingInspect?.Invoke(this, data);

        // ---------------------------------------------------------------- back

        /// <summary>
        /// Whether a farm dialog, the loading screen or the ball-drop show is up; back waits for them (the wait screen does
        /// not stop it). Closing the brooder panel under the show left the show's result to a hidden panel and the map
        /// without its camera; a press on the show ends it instead.
        /// </summary>
        public static bool BackBlocked => DialogBox.IsOpen || DialogBoxRoosterInfo.IsOpen || LoadingScreen.IsOpen
            || FarmComponentManager.Instance?.slotMachine is { IsShowing: true };

        /// <summary>The back action of the header's button and of the back key, by the farm's state.</summary>
        public void HeaderBackButton()
        {
            if (BackBlocked) return;
            var states = States;
            if (states == null) return;
            switch (states.currentState)
            {
                case FarmState.View:
                    ExitConfirmation();
                    return;
                case FarmState.Appraisal or FarmState.BreedingPen or FarmState.Hatchery or FarmState.FlyPen
                    or FarmState.ScratchPen or FarmState.SquarePen or FarmState.RoundPen or FarmState.Conditioning:
                    DeinitializeCurrentController();
                    states.ChangeState(FarmState.View);
                    return;
                case FarmState.Teepee or FarmState.BloodlineManager when BackBtnBloodlineManager != null:
                    BackBtnBloodlineManager();
                    return;
                default:
                    DeinitializeCurrentController();
                    states.ReturnToPreviousState();
                    return;
            }
        }

        /// <summary>
        /// "Exit Farm". The dialog runs its cancel action whenever it closes, after a confirm too; once the exit has
        /// begun that action must not bring the map's cameras back, or the farm would take touches while it leaves.
        /// </summary>
        public void ExitConfirmation()
        {
            DialogBox.CreateConfirm(ExitHeader, ExitMessage, ExitConfirm, ExitCancel,
                OnConfirm: () =>
                {
                    DeinitializeCurrentController();
                    States?.ChangeState(FarmState.Exit);
                },
                OnCancel: () =>
                {
                    if (States?.currentState != FarmState.Exit) Camera?.UseViewSettings();
                },
                SomeStuff: () => Camera?.UseMenuSettings(false));
        }
    }
}
