using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>Builds the camera's part of "NewFarm": the farm camera with its event component, the presets and the touch hub.</summary>
    public static class FarmCameraRig
    {
        /// <summary>Where the camera starts: the whole middle of the farm, close enough for the badges.</summary>
        public const float StartSize = 2.9f;

        public static void Build(FarmComponentManager c)
        {
            var go = new GameObject("FarmCamera", c.GameObject);
            go.Transform.Position = new Vector3(0, 0, -10);
            var view = go.AddComponent<Camera2D>();
            view.OrthographicSize = StartSize;
            view.Background = Rgba.Hex("#2F5A2A");
            var events = go.AddComponent<PointerEvents2D>();
            events.Camera = view;
            var cam = go.AddComponent<FarmCamera>();
            cam.thisCamera = view;
            cam.uiCam = events;
            cam.farmArea = c.farmData.tileMap?.farmArea;
            cam.farmObjects = c.farmData.farmObjects;

            // The dimming behind an inspected building: it covers the view, under the inspect layer.
            var bg = new GameObject("SortingBG", go);
            var dim = bg.AddComponent<SpriteRenderer2D>();
            dim.SpriteName = BuiltinAtlas.White;
            dim.Color = new Rgba(0, 0, 0, 0.55f);
            dim.SortingLayer = FarmMapLook.LayerSelected - 1;
            dim.PixelsPerUnit = 1;
            bg.Transform.LocalScale = new Vector3(400, 400, 1);
            bg.SetActive(false);
            cam.sortingBG = bg;

            var handler = c.GameObject.AddComponent<FarmCameraHandler>();
            handler.farmCamera = cam;
            handler.gameCamera = events;
            handler.uiCamera = c.GameObject.AddComponent<FarmInterfaceEvents>();
            c.cameraHandler = handler;

            var touch = c.GameObject.AddComponent<FarmTouchHandler>();
            touch.viewTouch = c.GameObject.AddComponent<FarmViewTouch>();
            c.buildTouchHandler = go.AddComponent<FarmBuildTouch>();
            touch.buildTouch = c.buildTouchHandler;
            touch.EnableBuildTouch(false);
            c.touchHandler = touch;
        }
    }
}
