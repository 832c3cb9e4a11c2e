using System.Collections;
using System.Numerics;
using Engine;

namespace Talonvale.Farm
{
    /// <summary>The scene's list of spawned buildings, by kind; the panels find buildings here.</summary>
    public class FarmObjectData : Component
    {
        public List<FarmObject> allBuildings = new();
        public FarmObjectFarmHouse? farmHouse;
        public List<FarmObjectTeepee> teepees = new();
        public List<FarmObjectBreedingPen> breedingPens = new();
        public List<FarmObjectHatchery> hatcheries = new();
        public List<FarmObjectBrooder> brooders = new();
        public List<FarmObjectFlyPen> flyPens = new();
        public List<FarmObjectRoundPen> roundPens = new();
        public List<FarmObjectScratchPen> scratchPens = new();
        public List<FarmObjectSquarePen> squarePens = new();
        public string _logPrefix = "Farm_Objects";
        public bool _displayLogs;

        /// <summary>Registers by the model's kind; a building of another class than its kind's fails as a cast does.</summary>
        public void AddBuilding(FarmObject farmObject)
        {
            switch (farmObject.Data?.type)
            {
                case FarmObjectType.FarmHouse: farmHouse = (FarmObjectFarmHouse)farmObject; break;
                case FarmObjectType.BreedingPen: breedingPens.Add((FarmObjectBreedingPen)farmObject); break;
                case FarmObjectType.Hatchery: hatcheries.Add((FarmObjectHatchery)farmObject); break;
                case FarmObjectType.Brooder: brooders.Add((FarmObjectBrooder)farmObject); break;
                case FarmObjectType.Teepee: teepees.Add((FarmObjectTeepee)farmObject); break;
                case FarmObjectType.FlyPen: flyPens.Add((FarmObjectFlyPen)farmObject); break;
                case FarmObjectType.RoundPen: roundPens.Add((FarmObjectRoundPen)farmObject); break;
                case FarmObjectType.ScratchPen: scratchPens.Add((FarmObjectScratchPen)farmObject); break;
                case FarmObjectType.SquarePen: squarePens.Add((FarmObjectSquarePen)farmObject); break;
            }
        }

        /// <summary>Shows or hides the badges of the farm house, pens, hatcheries, brooders and teepees; the training pens keep theirs.</summary>
        public void ToggleBuildingBubble(bool active)
        {
            farmHouse?.Notification?.Toggle(active);
            foreach (var b in breedingPens) b.Notification?.Toggle(active);
            foreach (var b in hatcheries) b.Notification?.Toggle(active);
            foreach (var b in brooders) b.Notification?.Toggle(active);
            foreach (var b in teepees) b.Notification?.Toggle(active);
        }
    }

    /// <summary>Spawns the farm's buildings on their tiles from the building models.</summary>
    public class FarmObjectBuilder : Component
    {
        public Transform? buildingUIParent;
        /// <summary>The template reference the scene keeps; spawning makes each kind from <see cref="templates"/>.</summary>
        public GameObject? buildingTemplate;
        public Transform? _buildingParent;
        public string _logPrefix = "Farm_Builder";
        public bool displayLogs;

        /// <summary>The scene's pieces the builder works with.</summary>
        public SOFarmData? farmData;
        public FarmTileMapData? tileMap;
        public FarmObjectData? farmObjects;
        /// <summary>The template of each kind: what the kind's assets name as their building template.</summary>
        public Func<FarmObjectType, FarmTemplate?> templates = kind => parent => FarmMapLook.Building(kind, parent);

        public IEnumerator CreateObjects()
        {
            var b = farmData?.buildings;
            var assets = farmData?.buildingInfo;
            if (b != null && assets != null)
            {
                var models = new List<FarmBuildingData> { b.farmHouse.Building };
                models.AddRange(b.breedingPens.Buildings);
                models.AddRange(b.hatcheries.Buildings);
                models.AddRange(b.brooders.Buildings);
                models.AddRange(b.teepees.Buildings);
                models.AddRange(b.flyPens.Buildings);
                models.AddRange(b.roundPens.Buildings);
                models.AddRange(b.scratchPens.Buildings);
                models.AddRange(b.squarePens.Buildings);
                foreach (var model in models)
                {
                    // One building the map cannot hold (a position off the grid) is left out and said so; the rest spawn.
                    try
                    {
                        var o = CreateObject(model, assets.GetAssets(model.type));
                        if (o != null) farmObjects?.AddBuilding(o);
                    }
                    catch (ArgumentOutOfRangeException)
                    {
                        Log.Warning($"farm building {model.id} ({model.type}) stands at ({model.xPos}, {model.yPos}), off the map; it is not shown");
                    }
                }
                Log.Info($"farm map: {farmObjects?.allBuildings.Count ?? 0} of {models.Count} buildings placed");
            }
            yield return null;
        }

        public FarmObject? CreateObject(FarmBuildingData model, FarmBuildingAssets assets)
        {
            var map = tileMap?.data ?? throw new InvalidOperationException("the farm map is not built");
            // Checked before anything is made: a building off the grid would otherwise leave a half-placed object behind.
            var main = map.GetTile(model.xPos, model.yPos);
            var parent = _buildingParent ?? Transform;
            var template = templates(model.type);
            if (template == null) return null;
            var go = template(parent);
            var o = go.GetComponent<FarmObject>();
            if (o == null)
            {
                Destroy(go);
                return null;
            }
            o.Initialize(model);
            o.SetProperties(assets.tileSize);
            o.SetTile(main);
            o.SetSprite(assets.GetBuildingSprite(model.level)).SetColliderShape();
            o.SetTile(map.GetTiles(main, o.Size));
            FDebug.Log(string.Format("Built: {2}\nId: {0}\nSize: {1}\nMain tile: [{3},{4}]", model.id, o.Size, model.name,
                o.OccupiedTile?.gridPositionX, o.OccupiedTile?.gridPositionY), _logPrefix, displayLogs);
            farmObjects?.allBuildings.Add(o);
            return o;
        }

        /// <summary>A building bought in the build shop: its model joins its collection, then it spawns like the others.</summary>
        public FarmObject CreateFarmObject(FarmObjectType kind, string objectId, Vector2 position)
        {
            var assets = farmData?.buildingInfo.GetAssets(kind) ?? new SOFarmObjectInfo().GetAssets(kind);
            var model = new FarmBuildingData
            {
                id = objectId, name = kind.ToString(), level = 1, type = kind, size = assets.tileSize,
                xPos = (int)MathF.Truncate(position.X), yPos = (int)MathF.Truncate(position.Y),
            };
            var b = farmData?.buildings;
            FarmBuildingData? stored = kind switch
            {
                FarmObjectType.BreedingPen => b?.breedingPens.AddBuilding(model),
                FarmObjectType.Hatchery => b?.hatcheries.AddBuilding(model),
                FarmObjectType.Brooder => b?.brooders.AddBuilding(model),
                FarmObjectType.Teepee => b?.teepees.AddBuilding(model),
                _ => null,
            };
            var o = stored != null ? CreateObject(stored, assets) : null;
            if (o == null)
            {
                Log.Info("NULL FARM OBJECT!");
                throw new ArgumentException("Farm object cannot be null!", "_f");
            }
            farmObjects?.AddBuilding(o);
            return o;
        }
    }
}
