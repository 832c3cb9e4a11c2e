using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>A building moved in edit mode and the footprint it stood on before its first move there.</summary>
    public sealed record FarmBuildMovedObjects(FarmObject farmObject, List<FarmTile> previousTiles);

    /// <summary>
    /// Edit mode's dragging, on the farm camera's object: press on a building to lift it, drag it over the tiles
    /// (its footprint under the pointer tinted free or blocked), release to set it down there or send it home.
    /// Nothing reaches the server here: the moves are recorded and the build panel saves or discards them.
    /// </summary>
    public class FarmBuildTouch : Component
    {
        /// <summary>How far above the pointer's tile a lifted building floats, and how see-through it is.</summary>
        public const float LiftY = 0.8f, DraggedAlpha = 0.5f;
        /// <summary>A lifted building is drawn over every other one.</summary>
        public const int DraggedSortingOrder = 100;
        /// <summary>A tile out of the footprint goes back to its own picture.</summary>
        public static readonly Rgba Untinted = Rgba.White;

        public FarmObject? selectedObject;
        public FarmTile? selectedTileMain, previousTileMain, startingTile;
        public List<FarmTile> selectedTileOthers = new();
        bool _isPlacing;
        PolygonCollider2D? _hitData;
        readonly List<FarmBuildMovedObjects> _movedObjects = new();

        public bool IsPlacing => _isPlacing;
        /// <summary>The buildings moved since edit mode was entered, in the order of their first move; one record each.</summary>
        public IReadOnlyList<FarmBuildMovedObjects> MovedObjects => _movedObjects;

        static FarmComponentManager? C => FarmComponentManager.Instance;
        static PointerEvents2D? GameEvents => C?.cameraHandler?.gameCamera;
        static FarmTileMapData? MapData => C?.farmData.tileMap;

        protected override void Update()
        {
            var events = GameEvents;
            if (events == null || !events.IsActiveAndEnabled) return;
            var input = Runtime.Current.Input;
            if (input.PointerPressed && !_isPlacing)
            {
                Lift(events);
                return;
            }
            if (!_isPlacing) return;
            if (input.PointerHeld) Drag();
            if (input.PointerReleased) SetDown();
        }

        void Lift(PointerEvents2D events)
        {
            if (!FTouch.GetHitObjectMouse(FarmMapLook.HitFarmObject, out _hitData) || _hitData == null) return;
            if (_hitData.GetComponent<FarmObject>() == null) return;
            var building = SetSelectedObject(_hitData.GameObject);
            startingTile = building.OccupiedTile;
            building.RemoveOccupiedTiles();
            PlacementMode(true);
            events.EventMask = 1 << FarmMapLook.HitTile;
        }

        void Drag()
        {
            var map = MapData;
            var building = selectedObject;
            if (map?.data == null || building == null) return;
            if (!FTouch.GetHitObjectMouse(FarmMapLook.HitTile, out _hitData) || _hitData == null) return;
            var tile = SetSelectedTile(_hitData.GameObject);
            if (tile == null) return;
            selectedTileMain = tile;
            if (!ReferenceEquals(tile, previousTileMain))
            {
                ClearSelectedTileGroup();
                selectedTileOthers = map.data.GetTiles(tile, building.Size);
                FarmTileMap.SetTilesColor(selectedTileOthers, Fits(building) ? map.validPlacement : map.invalidPlacement);
                previousTileMain = tile;
            }
            building.Transform.Position = tile.worldPosition + new Vector3(0, LiftY, 0);
            building.SetAlpha(DraggedAlpha);
        }

        void SetDown()
        {
            var building = selectedObject;
            PlacementMode(false);
            if (building == null) return;
            // A press and release with no tile under the pointer in between moved nothing.
            if (selectedTileMain != null && !ReferenceEquals(startingTile, selectedTileMain)) AddToSave(building);
            if (Fits(building))
            {
                building.OccupiedTile?.RemoveOccupant();
                // The footprint is the list even for a one-tile building, so what it frees on its next lift is where it stands.
                building.SetTile(selectedTileOthers);
            }
            else SendHome(building);
            CancelPlacement(true);
        }

        /// <summary>The footprint under the pointer is whole and free.</summary>
        bool Fits(FarmObject building)
            => selectedTileMain != null && FarmTileMap.TilesValid(selectedTileOthers)
               && FarmTileMap.ObjectFit(selectedTileOthers.Count, building.Size);

        static void SendHome(FarmObject building)
        {
            var map = MapData?.data;
            if (map != null && building.OccupiedTile != null) building.SetTile(map.GetTiles(building.OccupiedTile, building.Size));
        }

        public void PlacementMode(bool allow)
        {
            _isPlacing = allow;
            if (FarmCamera.Main is { } cam) cam.allowPanning = !allow;
            if (C?.cameraHandler?.uiCamera is { } ui) ui.Enabled = !allow;
        }

        public FarmObject SetSelectedObject(GameObject go)
        {
            selectedObject = go.GetComponent<FarmObject>() ?? throw new ArgumentException($"{go.Name} is not a building", nameof(go));
            if (selectedObject.objectCollider != null) selectedObject.objectCollider.Enabled = false;
            selectedObject.SetSortingOrder(DraggedSortingOrder);
            return selectedObject;
        }

        public FarmTile? SetSelectedTile(GameObject go)
        {
            var marker = go.GetComponent<FarmObjectTile>();
            var map = MapData?.data;
            if (marker == null || map == null) return null;
            return map.GetTile(marker.x, marker.y);
        }

        public void ClearSelectedTileGroup() => FarmTileMap.SetTilesColor(selectedTileOthers, Untinted);

        public void AddToSave(FarmObject building)
        {
            foreach (var m in _movedObjects) if (ReferenceEquals(m.farmObject, building)) return;
            _movedObjects.Add(new FarmBuildMovedObjects(building, new List<FarmTile>(building.OccupiedTiles)));
        }

        /// <summary>Ends a drag; not valid, the building goes back to the footprint it was lifted from.</summary>
        public void CancelPlacement(bool valid)
        {
            if (!valid && selectedObject != null) SendHome(selectedObject);
            selectedObject?.SetAlpha(1);
            ClearSelectedTileGroup();
            ClearSelection();
            if (GameEvents is { } events) events.EventMask = 1 << FarmMapLook.HitFarmObject;
            PlacementMode(false);
        }

        public void ClearSelection()
        {
            selectedTileOthers = new List<FarmTile>();
            selectedTileMain = previousTileMain = startingTile = null;
            if (selectedObject?.objectCollider != null) selectedObject.objectCollider.Enabled = true;
            selectedObject = null;
        }

        public void ClearMovedObjects() => _movedObjects.Clear();
    }

    public partial class FarmComponentManager
    {
        public FarmBuildTouch? buildTouchHandler;
    }
}
