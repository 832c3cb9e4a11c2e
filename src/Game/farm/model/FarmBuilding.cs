using Engine;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Model;

// The common base of every building model and the design-time assets of each building kind.

namespace Talonvale.Farm
{
    /// <summary>
    /// One building of the farm: the fields every kind shares. Each kind derives from it and reads its own server
    /// record; a placed building on the map holds a reference to its model.
    /// </summary>
    public class FarmBuildingData : IFarmModel
    {
        /// <summary>The server's building id; every building request sends it back.</summary>
        public string id = "";
        public string name = "";
        /// <summary>The building's main tile on the map.</summary>
        public int xPos, yPos;
        /// <summary>From 1.</summary>
        public int level = 1;
        /// <summary>The footprint in tiles; set for a building added locally, 0 for one loaded from the server.</summary>
        public int size;
        public FarmObjectType type;

        /// <summary>Raised with the building as sender and its new level.</summary>
        public event EventHandler<int>? OnUpgrade;

        /// <summary>Fills the model from its server record; each kind reads its own.</summary>
        public virtual void Initialize(object? data) { }

        /// <summary>One level up. The base ignores the settings row; kinds that take values from it override this.</summary>
        public virtual void Upgrade(XFarmUpgradeSettings? row)
        {
            level++;
            OnUpgrade?.Invoke(this, level);
        }

        /// <summary>
        /// The head every record carries. A missing id or name reads as empty text and a level below 1 as level 1
        /// (with a log line), so the per-level lookups and the requests never see them.
        /// </summary>
        protected void ReadHead(IXFarmBuilding record, FarmObjectType kind)
        {
            id = record.Id ?? "";
            name = record.Name ?? "";
            level = record.Level;
            xPos = record.X;
            yPos = record.Y;
            type = kind;
            if (level < 1)
            {
                Log.Warning($"farm building {id} ({kind}) came with level {level}; read as level 1");
                level = 1;
            }
        }

        /// <summary>Whether <paramref name="data"/> is this kind's record; anything else is logged and left unread.</summary>
        protected bool Expect<TRecord>(object? data, out TRecord record) where TRecord : class
        {
            if (data is TRecord r) { record = r; return true; }
            Log.Warning($"farm {GetType().Name} was given {(data == null ? "no record" : data.GetType().Name)}; it keeps its values");
            record = null!;
            return false;
        }

        /// <summary>A count the server sent below 0 is none.</summary>
        protected int NotNegative(int value, string what)
        {
            if (value >= 0) return value;
            Log.Warning($"farm building {id}: {what} came as {value}; read as 0");
            return 0;
        }

        /// <summary>A time or amount that is no number, infinite or below 0 is 0.</summary>
        protected float NotNegative(float value, string what)
        {
            if (float.IsFinite(value) && value >= 0) return value;
            Log.Warning($"farm building {id}: {what} came as {value}; read as 0");
            return 0;
        }

        /// <summary>The farm clock now; the earliest date while no clock runs.</summary>
        protected static DateTime ClockNow => FGameData.HasClock ? FGameData.gameInfo!.Time : DateTime.MinValue;

        /// <summary>The farm clock's text.</summary>
        protected static string ClockText => FGameData.HasClock ? FGameData.gameInfo!.GameTime : FUtility.FormatGeneral(DateTime.MinValue);

        /// <summary>Seconds from the farm clock to a time in the server's exact form; another form reads as the earliest date.</summary>
        protected static float SecondsUntil(string? serverTime)
            => (float)(FNetwork.ParseServerTime(serverTime) - ClockNow).TotalSeconds;
    }

    /// <summary>The design-time assets of one building kind.</summary>
    public class FarmBuildingAssets
    {
        /// <summary>The template of the placed building; the map spawns copies of it.</summary>
        public GameObject? buildingTemplate;
        /// <summary>The sprite name of the kind in the interface.</summary>
        public string spriteUI = "";
        /// <summary>One picture per level, level 1 first.</summary>
        public string[] sprites = [];
        public FarmObjectType farmObjectType;
        /// <summary>Offered in the build shop; overwritten from the building table.</summary>
        public bool shop;
        public string description = "";
        public string upgradeDescription = "";
        /// <summary>The footprint's edge in tiles.</summary>
        public int tileSize = 1;
        public string typeId = "";

        /// <summary>The picture of a level; the first one for a level below 1 or past the pictures, none without pictures.</summary>
        public string? GetBuildingSprite(int level)
        {
            if (sprites.Length == 0) return null;
            return level >= 1 && level <= sprites.Length ? sprites[level - 1] : sprites[0];
        }
    }

    /// <summary>
    /// The assets of the nine building kinds, farm house first. The footprints are the farm server's: the farm house
    /// 4 tiles a side, the teepee 2, every other kind 3.
    /// </summary>
    public class SOFarmObjectInfo
    {
        public FarmBuildingAssets farmHouseAssets = Authored(FarmObjectType.FarmHouse, 4, shop: false);
        public FarmBuildingAssets breedingPenAssets = Authored(FarmObjectType.BreedingPen, 3, shop: true);
        /// <summary>The hatchery's.</summary>
        public FarmBuildingAssets breedingFacilityAssets = Authored(FarmObjectType.Hatchery, 3, shop: true);
        public FarmBuildingAssets brooderAssets = Authored(FarmObjectType.Brooder, 3, shop: true);
        public FarmBuildingAssets teepeeeAssets = Authored(FarmObjectType.Teepee, 2, shop: true);
        public FarmBuildingAssets flyPenAssets = Authored(FarmObjectType.FlyPen, 3, shop: true);
        public FarmBuildingAssets roundPenAssets = Authored(FarmObjectType.RoundPen, 3, shop: true);
        public FarmBuildingAssets scratchPenAssets = Authored(FarmObjectType.ScratchPen, 3, shop: true);
        public FarmBuildingAssets squarePenAssets = Authored(FarmObjectType.SquarePen, 3, shop: true);

        FarmBuildingAssets[] ByKind =>
        [
            farmHouseAssets, breedingPenAssets, breedingFacilityAssets, brooderAssets, teepeeeAssets,
            flyPenAssets, roundPenAssets, scratchPenAssets, squarePenAssets,
        ];

        /// <summary>
        /// Copies the building table's shop flag and texts into the assets of each row's kind, in row order, so the
        /// last row of a kind wins. Rows of kinds without assets (9 and up, or no kind at all) are skipped.
        /// </summary>
        public void Initialize(IEnumerable<(int type, bool shop, string? description, string? upgradeDescription)>? rows)
        {
            if (rows == null) { Log.Warning("the farm's building table is missing; the building texts stay as authored"); return; }
            var assets = ByKind;
            foreach (var (type, shop, description, upgradeDescription) in rows)
            {
                if (type < 0 || type >= assets.Length) continue;
                var a = assets[type];
                a.shop = shop;
                a.description = description ?? "";
                a.upgradeDescription = upgradeDescription ?? "";
            }
        }

        /// <summary>The assets of a kind 1 to 8; the farm house's for the farm house and for any other value.</summary>
        public FarmBuildingAssets GetAssets(FarmObjectType kind)
            => kind >= FarmObjectType.BreedingPen && kind <= FarmObjectType.SquarePen ? ByKind[(int)kind] : farmHouseAssets;

        /// <summary>The server's id of each kind as authored, until a farm state names the real ones.</summary>
        public static string AuthoredTypeId(FarmObjectType kind) => kind switch
        {
            FarmObjectType.FarmHouse => "FARM_HOUSE",
            FarmObjectType.BreedingPen => "BREEDING_PEN",
            FarmObjectType.Hatchery => "BREEDING_FACILITY",
            FarmObjectType.Brooder => "BROODER",
            FarmObjectType.Teepee => "TEEPEE",
            FarmObjectType.FlyPen => XFarmInitializeFarmData.FlyPenCode,
            FarmObjectType.RoundPen => XFarmInitializeFarmData.RoundPenCode,
            FarmObjectType.ScratchPen => XFarmInitializeFarmData.ScratchPenCode,
            FarmObjectType.SquarePen => XFarmInitializeFarmData.SquarePenCode,
            _ => "",
        };

        // The pictures are painted in code (the farm's art atlas); a picture's name is the kind's name and the level,
        // as the upgrade pop-up and the build shop name them (FarmHouse3, BreedingPen1), three levels a kind.
        static FarmBuildingAssets Authored(FarmObjectType kind, int tileSize, bool shop)
        {
            string key = kind.ToString();
            return new FarmBuildingAssets
            {
                farmObjectType = kind,
                spriteUI = key + "1",
                sprites = [key + "1", key + "2", key + "3"],
                tileSize = tileSize,
                shop = shop,
                typeId = AuthoredTypeId(kind),
            };
        }
    }

    /// <summary>The farm's data assets in one place; its references are the very objects the repository holds.</summary>
    public partial class SOFarmData
    {
        SOFarmSettings settingsAsset = new();

        /// <summary>The nine building collections; the upgrade settings are split by their kinds' type ids.</summary>
        public readonly FarmBuildingCollections buildings = new();
        public SOFarmBrooders brooders => buildings.brooders;
        public SOFarmObjectInfo buildingInfo = new();
        public SOFarmObjectBuild upgradeTree = new();

        public SOFarmData() => settingsAsset.KindTypeIds = buildings;

        /// <summary>The settings asset; whichever one is set here splits its rows by this farm's type ids.</summary>
        public SOFarmSettings settings
        {
            get => settingsAsset;
            set
            {
                settingsAsset = value ?? new SOFarmSettings();
                settingsAsset.KindTypeIds = buildings;
            }
        }
    }
}
