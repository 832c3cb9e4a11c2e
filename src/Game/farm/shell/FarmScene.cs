using Engine;

namespace Talonvale.Farm
{
    /// <summary>
    /// Builds "NewFarm": the farm root with its references, the farm data and repository over one data asset, the
    /// state machine, the interface layers, each piece of the farm, and last the manager that starts the farm once the
    /// scene has loaded.
    /// </summary>
    public static class FarmScene
    {
        public const string Name = PageController.FarmScene;

        public static void Register(SceneSystem scenes) => scenes.Register(Name, Build);

        /// <summary>When the farm was last asked for (the Farm card's tap), for the start's timing; 0 when not.</summary>
        public static long AskedAt { get; private set; }

        public static void MarkAsked() => AskedAt = System.Diagnostics.Stopwatch.GetTimestamp();

        public static void Build(Scene scene)
        {
            // The farm's pictures are painted on workers while the start's requests are out, not in its first frame.
            FarmArt.Prepare();
            var root = new GameObject("FarmComponentManager");
            root.SetActive(false);   // every reference is in place before the farm wakes
            var c = root.AddComponent<FarmComponentManager>();
            c.ui = FarmLayers.Build(root);
            c.farmData = root.AddComponent<FarmDataHandler>();
            c.stateHandler = root.AddComponent<FarmStateHandler>();
            c.inventory = root.AddComponent<FarmInventoryUI>();

            var repository = new GameObject("FarmRepository", root).AddComponent<FarmRepository>();
            repository.Use(c.farmData.SOHandler, GameData.Instance?.FarmSettings);
            var cleanup = new GameObject("FarmCleanup", root).AddComponent<FarmCleanup>();

            // ---- the farm's pieces: one line each, in this order (the map before the camera that frames it) ----
            FarmMap.Build(c);
            FarmCameraRig.Build(c);
            FarmAppController.Build(c);
            FarmDialogHookup.Build(c);
            FarmUnwired.Build(c);
            FarmSlotMachine.Build(c);
            // ---- end of the pieces ----

            var manager = root.AddComponent<FarmManager>();
            manager.components = c;
            cleanup.manager = manager;
            manager.farmOnly = Runtime.Current.Settings.GetBool("farm.farmOnly");
            root.SetActive(true);
        }
    }

    /// <summary>
    /// Paints the farm's pictures on workers a little after the main menu has opened, so the Farm card's tap finds
    /// them ready: painted at the farm's start they held its first frames (and its first replies) for over a second.
    /// </summary>
    public class FarmArtWarmer : Component
    {
        public const double DelaySeconds = 2;

        /// <summary>Added to the main menu when the farm is switched on.</summary>
        public static void Build(GameObject menuRoot) => new GameObject("FarmArtWarmer", menuRoot).AddComponent<FarmArtWarmer>();

        protected override void Start() => StartCoroutine(Warm());

        System.Collections.IEnumerator Warm()
        {
            yield return new WaitForSecondsRealtime(DelaySeconds);
            FarmArt.Prepare();
        }
    }
}
