using Engine;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm scene's root: every farm component reaches the others through it. Absent outside the farm. Partial, so
    /// the farm's other pieces declare the references of their own components in files of their own.
    /// </summary>
    public partial class FarmComponentManager : Component
    {
        public static FarmComponentManager? Instance => instance.Get();
        static RunInstance<FarmComponentManager> instance;

        public FarmInventoryUI? inventory;
        public FarmTouchHandler? touchHandler;
        public FarmCameraHandler? cameraHandler;
        /// <summary>Kept as the scene has it; nothing sets or reads it (the farm reaches its manager as <see cref="Talonvale.Farm.FarmManager.Instance"/>).</summary>
        public FarmManager? FarmManager;
        public FarmTileMapper? tileMapper;
        public FarmObjectBuilder? buildingMaker;
        public FarmStateHandler? stateHandler;
        public FarmDataHandler farmData = null!;
        // Declared by their own pieces as they come (partial files of this class):
        //   webview (FarmWebView), viewTouchHandler (FarmViewTouch), buildTouchHandler (FarmBuildTouch),
        //   audioHandler (FarmAudioHandler), fx (FarmFX), slotMachine (FarmSlotMachine), appraisal (FarmControllerAppraisal).

        /// <summary>The farm's interface layers, bottom to top.</summary>
        public FarmLayers ui = null!;

        protected override void Awake() => FarmSceneInstance.Register(this, ref instance, "farm root");

        protected override void OnDestroy() => instance.Clear(this);
    }

    /// <summary>The farm scene's registered components: the first of a kind made in a scene stays its instance.</summary>
    public static class FarmSceneInstance
    {
        /// <summary>
        /// Registers <paramref name="me"/> as the instance unless another one lives (one destroyed with its scene, or
        /// left from an engine that has ended, is none): then it removes its own object and answers false.
        /// </summary>
        public static bool Register<T>(T me, ref RunInstance<T> instance, string what) where T : Component
        {
            if (instance.Get() is { DestroyPending: false } other && !ReferenceEquals(other, me))
            {
                Log.Warning($"a second {what} in the scene removes itself; the first stays registered");
                EngineObject.Destroy(me.GameObject);
                return false;
            }
            instance.Set(me);
            return true;
        }
    }

    /// <summary>The farm data the scene's components share: the data asset and the map's own data.</summary>
    public partial class FarmDataHandler : Component
    {
        public SOFarmData SOHandler = new();
        public FarmTileMapData? tileMap;
        public FarmObjectData? farmObjects;
        // bloodlineManager (FarmBloodlineManager) is declared by the bloodline manager's own piece.
    }

    /// <summary>
    /// The farm's interface roots, bottom to top: the world (the map and what follows it), the panels, the header and
    /// overview bars, the dialogs and loading screens.
    /// </summary>
    public sealed class FarmLayers
    {
        public const int World = UIRoot.Layers.World, Panels = UIRoot.Layers.Scene, Header = UIRoot.Layers.Scene + 10,
            Dialogs = UIRoot.Layers.Popup - 10;

        public UIRoot world = null!, panels = null!, header = null!, dialogs = null!;

        public static FarmLayers Build(GameObject root)
        {
            UIRoot Root(string name, int order)
            {
                var r = Ui.Root(name, order);
                r.GameObject.Transform.SetParent(root.Transform);
                return r;
            }
            return new FarmLayers
            {
                world = Root("FarmWorldUI", World),
                panels = Root("FarmPanelsUI", Panels),
                header = Root("FarmHeaderUI", Header),
                dialogs = Root("FarmDialogsUI", Dialogs),
            };
        }
    }
}
