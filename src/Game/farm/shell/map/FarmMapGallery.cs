using System.Collections;
using System.Numerics;
using Engine;

namespace Talonvale.Farm
{
    /// <summary>
    /// A farm map without a farm server, for looking at and timing: the scene's own map and camera pieces over a full
    /// farm (every kind at the most a top-level farm holds: 1 farm house, 6 breeding pens, 2 hatcheries, 3 brooders,
    /// 18 teepees and the four training pens), every badge showing.
    /// </summary>
    public static class FarmMapGallery
    {
        public static readonly (FarmObjectType Kind, int Count)[] FullFarm =
        [
            (FarmObjectType.FarmHouse, 1), (FarmObjectType.BreedingPen, 6), (FarmObjectType.Hatchery, 2), (FarmObjectType.Brooder, 3),
            (FarmObjectType.Teepee, 18), (FarmObjectType.FlyPen, 1), (FarmObjectType.RoundPen, 1), (FarmObjectType.ScratchPen, 1),
            (FarmObjectType.SquarePen, 1),
        ];

        /// <summary>Builds the map, the camera and a full farm's models; the buildings spawn over the next frames.</summary>
        public static FarmComponentManager Build(Scene scene)
        {
            var root = new GameObject("FarmComponentManager");
            root.SetActive(false);
            var c = root.AddComponent<FarmComponentManager>();
            c.ui = FarmLayers.Build(root);
            c.farmData = root.AddComponent<FarmDataHandler>();
            FarmMap.Build(c);
            FarmCameraRig.Build(c);
            Fill(c.farmData.SOHandler);
            root.AddComponent<FarmMapGalleryStart>().components = c;
            root.SetActive(true);
            return c;
        }

        /// <summary>The full farm's models, each kind on the first free footprint of its size (the farm house in the middle).</summary>
        public static void Fill(SOFarmData data)
        {
            int n = FarmMapLook.MapLength + 1;
            var plan = new FarmTileMap(n, n, Vector2.One);
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++) plan.tiles.Add(new FarmTile(i, j, Vector3.Zero, null));
            int id = 0;
            foreach (var (kind, count) in FullFarm)
                for (int k = 0; k < count; k++)
                {
                    int size = data.buildingInfo.GetAssets(kind).tileSize;
                    var spot = kind == FarmObjectType.FarmHouse ? plan.GetTiles(plan.GetTile(13, 13), size) : plan.GetFreeTiles(size);
                    if (spot.Count == 0) continue;
                    foreach (var t in spot) t.isOccupied = true;
                    var model = new FarmBuildingData
                    {
                        id = $"g{++id}", name = kind.ToString(), type = kind, level = 1 + k % 3,
                        xPos = spot[0].gridPositionX, yPos = spot[0].gridPositionY,
                    };
                    var b = data.buildings;
                    switch (kind)
                    {
                        case FarmObjectType.FarmHouse:
                            var h = b.farmHouse.Building;
                            (h.id, h.xPos, h.yPos, h.level) = (model.id, model.xPos, model.yPos, 3);
                            break;
                        case FarmObjectType.BreedingPen: b.breedingPens.AddBuilding(model); break;
                        case FarmObjectType.Hatchery: b.hatcheries.AddBuilding(model); break;
                        case FarmObjectType.Brooder: b.brooders.AddBuilding(model); break;
                        case FarmObjectType.Teepee: b.teepees.AddBuilding(model); break;
                        case FarmObjectType.FlyPen: b.flyPens.AddBuilding(model); break;
                        case FarmObjectType.RoundPen: b.roundPens.AddBuilding(model); break;
                        case FarmObjectType.ScratchPen: b.scratchPens.AddBuilding(model); break;
                        case FarmObjectType.SquarePen: b.squarePens.AddBuilding(model); break;
                    }
                }
        }

        /// <summary>Whether the gallery's buildings have spawned.</summary>
        public static bool Ready(FarmComponentManager c) => c.GetComponent<FarmMapGalleryStart>() is { done: true };
    }

    /// <summary>Runs the map's two waiting routines as the farm start does, then puts a badge on every building.</summary>
    public class FarmMapGalleryStart : Component
    {
        public FarmComponentManager? components;
        public bool done;

        protected override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            var c = components!;
            yield return c.tileMapper!.StartCoroutine(c.tileMapper.CreateTileMap());
            yield return c.buildingMaker!.StartCoroutine(c.buildingMaker.CreateObjects());
            string[] states = ["FarmHouseUpgrade", "BreedingPen", "HatcheryIdle", "Hungry2", "Hungry1", "BreedingPen"];
            var objects = c.farmData.farmObjects!;
            foreach (var b in objects.allBuildings)
                b.Notification?.Play(states[Math.Min((int)b.Data!.type, states.Length - 1)]);
            objects.ToggleBuildingBubble(true);
            c.cameraHandler?.UseViewSettings();
            done = true;
        }
    }
}
