/*
 * Assembles the map's scene objects and wires its components, leaving the spawning to later
 * routines. The tile mapper and the object builder receive the same tile map data, and the manager
 * and its data handler keep references to these pieces. The map gallery then reaches them through
 * the manager, running CreateTileMap to its end before CreateObjects.
 */
using System.Numerics;
using Engine;
using Engine.Render2D;

namespace Talonvale.Farm
{
    /// <summary>Builds the map's part of "NewFarm": the farm's ground, the tile and grid parents, and the map's components.</summary>
    public static class FarmMap
    {
        /// <summary>
        /// The manager's ui and farmData must be set before this call, since both are read here
        /// without a null check.
        /// </summary>
        public static void Build(FarmComponentManager c)
        {
            FarmArt.Register();
            FarmMapLook.EnsurePictures();
            var map = new GameObject("FarmMap", c.GameObject);
            int size = FarmMapLook.MapLength + 1;
            var tileSize = new Vector2(FarmMapLook.TileWidth, FarmMapLook.TileHeight);

            // The farm's ground: a diamond two tiles wider than the grid all round, centred on the world's origin. Its
            // picture's bounds are the farm's extent, which the camera's pan bounds come from.
            var area = new GameObject("FarmArea", map).AddComponent<SpriteRenderer2D>();
            area.SpriteName = FarmMapLook.GroundSprite;
            area.PixelsPerUnit = FarmMapLook.PixelsPerUnit;
            area.SortingLayer = FarmMapLook.LayerGround;
            area.SortingOrder = -1000;
            // Two extra tiles on each side add four to the span, so a grid 20 tiles across would
            // get ground 24 across.
            float groundTiles = size + 4;
            float groundW = FarmMapLook.GroundPixelsWide / FarmMapLook.PixelsPerUnit, groundH = FarmMapLook.GroundPixelsHigh / FarmMapLook.PixelsPerUnit;
            // Dividing by the picture's unscaled size in units turns the wanted span into a scale
            // factor, so a picture of other dimensions still covers the same tiles.
            area.Transform.LocalScale = new Vector3(groundTiles * FarmMapLook.TileWidth / groundW, groundTiles * FarmMapLook.TileHeight / groundH, 1);

            var tiles = new GameObject("Tiles", map);
            tiles.Transform.Position = FarmTileMapper.CentredOrigin(size, size, tileSize);
            var grid = new GameObject("Grid", map);
            var buildings = new GameObject("Buildings", map);
            // Parented to the interface's world layer, so switching off or moving the map object
            // does not carry it along.
            var buildingUI = new GameObject("BuildingUI", c.ui.world.GameObject);

            var data = map.AddComponent<FarmTileMapData>();
            data.farmArea = area;
            var objects = map.AddComponent<FarmObjectData>();
            var mapper = map.AddComponent<FarmTileMapper>();
            mapper.pref = FarmMapLook.Tile;
            mapper.gridParent = tiles.Transform;
            mapper.gridLineTemplate = FarmMapLook.GridLineTemplate;
            mapper.gridLineParent = grid.Transform;
            mapper.mapData = data;
            mapper.tileSprite = FarmMapLook.GrassAt;
            var builder = map.AddComponent<FarmObjectBuilder>();
            builder._buildingParent = buildings.Transform;
            builder.buildingUIParent = buildingUI.Transform;
            builder.farmData = c.farmData.SOHandler;
            builder.tileMap = data;
            builder.farmObjects = objects;

            c.farmData.tileMap = data;
            c.farmData.farmObjects = objects;
            c.tileMapper = mapper;
            c.buildingMaker = builder;
        }
    }
}
