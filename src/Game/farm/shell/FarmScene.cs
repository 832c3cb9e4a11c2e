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

        public static void Build(Scene scene)
        {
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
            // ---- end of the pieces ----

            var manager = root.AddComponent<FarmManager>();
            manager.components = c;
            cleanup.manager = manager;
            manager.farmOnly = Runtime.Current.Settings.GetBool("farm.farmOnly");
            root.SetActive(true);
        }
    }
}
