using Engine.UI;

// The farm's per-level rules. Entry i of a table belongs to level i + 1; the built-in values hold until the farm
// applies the server's upgrade settings, which overwrite some tables whole.

namespace Talonvale.Farm.Base
{
    public static class Constants
    {
        /// <summary>Entry level − 1 of a table; a level below 1 or past the table counts as level 1.</summary>
        internal static T Entry<T>(T[] table, int level)
        {
            if (table.Length == 0) return default!;
            if (level < 1 || level > table.Length) level = 1;
            return table[level - 1];
        }

        /// <summary>Puts every table back to its built-in values (a fresh run of the farm's rules).</summary>
        public static void RestoreBuiltIn()
        {
            FarmHouse.Restore();
            Brooder.Restore();
            Teepee.Restore();
            FlyPen.Restore();
            RoundPen.Restore();
            ScratchPen.Restore();
            SquarePen.Restore();
        }

        public static class FarmHouse
        {
            public const string Name = "Farm House";
            public static int[] MaxBreedingPoints = [144, 144, 144];
            public static int[] MaxBloodline = [1, 1, 1];

            public static int GetMaxBreedingPoints(int level) => Entry(MaxBreedingPoints, level);
            public static int GetMaxBloodline(int level) => Entry(MaxBloodline, level);
            public static void SetMaxBreedingPoints(int[] table) => MaxBreedingPoints = table;
            public static void SetMaxBloodline(int[] table) => MaxBloodline = table;

            internal static void Restore()
            {
                MaxBreedingPoints = [144, 144, 144];
                MaxBloodline = [1, 1, 1];
            }
        }

        public static class BreedingPen
        {
            public const string Name = "Breeding Pen";
            public static readonly int[] Limit = [2, 4, 6];
            public static int GetLimit(int level) => Entry(Limit, level);
        }

        public static class Hatchery
        {
            public const string Name = "Hatchery";
            public static readonly int[] Limit = [1, 2, 2];
            public static int GetLimit(int level) => Entry(Limit, level);

            /// <summary>One breeding choice: hatchlings from <paramref name="min"/> to <paramref name="max"/>,
            /// <paramref name="time"/> seconds of cooldown, <paramref name="cost"/> breeding points.</summary>
            public sealed record Yield(int min, int max, int time, int cost)
            {
                public string GetEstimate() => $"{min}-{max}";
                public Yield BoostCooldown(int boostedTime) => this with { time = boostedTime };
                public Yield BoostMin() => this with { min = max };
            }

            public static readonly Yield Yield0 = new(13, 13, 600, 6);
            public static readonly Yield Yield1 = new(21, 25, 1800, 12);
            public static readonly Yield Yield2 = new(58, 75, 7200, 36);
            public static readonly Yield Yield3 = new(88, 125, 14400, 60);
            public static readonly Yield Yield4 = new(165, 300, 43200, 144);
        }

        public static class Brooder
        {
            public const string Name = "Brooder";
            public static readonly int[] Limit = [1, 2, 3];
            public static int[] Capacity = [200, 400, 600];

            public static int GetLimit(int level) => Entry(Limit, level);
            public static int GetCapacity(int level) => Entry(Capacity, level);
            public static void SetCapacity(int[] table) => Capacity = table;
            internal static void Restore() => Capacity = [200, 400, 600];
        }

        public static class Teepee
        {
            public const string Name = "Teepee";
            public const int MaxCharge = 6;
            public const int MaxUpgradeAttempt = 20;
            public const int MaxRoosterGrade = 10;
            public const string ChargeColor = "#81EB11";
            public const string NoChargeColor = "#444444";
            public static readonly int[] Limit = [6, 12, 18];
            public static float[] Interval = [14400, 14400, 1800];

            public static int GetLimit(int level) => Entry(Limit, level);
            public static float GetInterval(int level) => Entry(Interval, level);
            public static void SetInterval(float[] table) => Interval = table;
            internal static void Restore() => Interval = [14400, 14400, 1800];
        }

        // The four training-pen kinds share their built-in tables; each kind's are replaced on their own. They have
        // no getter: the placed pens read entry level − 1 directly.
        public sealed class TrainingPen(string name, string color)
        {
            public readonly string Name = name;
            public readonly string Color = color;
            public int[] MaxEnergy = [8, 8, 100];
            public float[] Interval = [600, 480, 0];

            public void SetMaxEnergy(int[] table) => MaxEnergy = table;
            public void SetInterval(float[] table) => Interval = table;
            internal void Restore() { MaxEnergy = [8, 8, 100]; Interval = [600, 480, 0]; }
        }

        public static readonly TrainingPen FlyPen = new("Fly Pen", "#A2FA1F");
        public static readonly TrainingPen RoundPen = new("Round Pen", "#FF2FC9");
        public static readonly TrainingPen ScratchPen = new("Scratch Pen", "#FF5A47");
        public static readonly TrainingPen SquarePen = new("Square Pen", "#FF8700");

        /// <summary>
        /// Charging by an interval of seconds per point. An interval of 0 or below (the training pens' top level has
        /// 0) or one that is no number means the building does not charge: no points, no progress, never full, so a
        /// timer neither fills at once nor carries NaN into its counters.
        /// </summary>
        public static class Charge
        {
            public static bool Runs(float interval) => float.IsFinite(interval) && interval > 0;

            /// <summary>Whole points earned over <paramref name="elapsedSeconds"/>; 0 when the interval does not run.</summary>
            public static int PointsIn(double elapsedSeconds, float interval)
            {
                if (!Runs(interval) || !double.IsFinite(elapsedSeconds) || elapsedSeconds <= 0) return 0;
                double points = Math.Floor(elapsedSeconds / interval);
                return points >= int.MaxValue ? int.MaxValue : (int)points;
            }

            /// <summary>How far the current point has come, 0 to 1; 0 when the interval does not run.</summary>
            public static float Progress(double elapsedSeconds, float interval)
            {
                if (!Runs(interval) || !double.IsFinite(elapsedSeconds) || elapsedSeconds <= 0) return 0;
                double rest = elapsedSeconds % interval;
                return (float)(rest / interval);
            }

            /// <summary>Seconds until the next point; infinite when the interval does not run.</summary>
            public static double SecondsToNext(double elapsedSeconds, float interval)
            {
                if (!Runs(interval)) return double.PositiveInfinity;
                if (!double.IsFinite(elapsedSeconds) || elapsedSeconds <= 0) return interval;
                return interval - elapsedSeconds % interval;
            }
        }

        public static class BuildingList
        {
            public static readonly string[] BuildingColorByLevel =
                ["#808080", "#FFFFFF", "#03FC20", "#5203FC", "#FC03A9", "#FC8C03", "#CAFC03", "#FC0303"];

            /// <summary>The level's colour; white when its text does not parse.</summary>
            public static Rgba GetBuildingColor(int level)
                => ServerSettings.TryParseHtmlColour(Entry(BuildingColorByLevel, level), out var c) ? c : Rgba.White;
        }

        public static class Selection
        {
            public const float HatchlingValue = 1.4f;
            public const int HenSellValue = 30;
        }

        public static class Settings
        {
            public const float WebRequestDelay = 0;
            public const string FileName = "vornset";
            public const string FileType = "farm";
        }

        /// <summary>The farm server's paths and default addresses; the REST client puts an address before a path.</summary>
        public static class URI
        {
            // The network hub holds the addresses; the client settings may name others.
            public const string TestServer = NetManager.FarmTestServer;
            public const string ProductionServer = NetManager.FarmProductionServer;
            public const string Feedback = "https://talonvale.example/farm-feedback";

            public const string ServerTime = "api/v1/server-time";
            public const string InitiateFarm = "api/v1/farm/initiate-farm";
            public const string UpgradeRequirements = "api/v1/farm/upgrade-requirements";
            public const string UpgradeTree = "api/v1/farm/building-upgrade-tree";
            public const string UpgradeSettings = "api/v1/farm/upgrade-settings";
            public const string BrooderYield = "api/v1/farm/brooder-yield";
            public const string StartingBreed = "api/v1/farm/starting-breed";
            public const string PlayerBloodline = "api/v1/farm/player-bloodline";
            public const string BrooderFeedStatus = "api/v1/farm/brooder-feed-status";
            public const string RoosterDetail = "api/v1/rooster-detail";
            public const string Condition = "api/v1/farm/condition";
            public const string GetTeepees = "api/v1/farm/get-teepees";
            public const string AddStarterBreed = "api/v1/farm/add-starter-breed";
            public const string ClaimItem = "api/v1/claim-item";
            public const string MoveBuilding = "api/v1/farm/move-building";
            public const string BuildUpgrade = "api/v1/farm/build-upgrade";
            public const string AddEnergy = "api/v1/farm/add-energy";
            public const string PenBooster = "api/v1/farm/pen-booster";
            public const string CreateYield = "api/v1/farm/create-yield";
            public const string SelectBloodline = "api/v1/farm/select-bloodline";
            public const string DeleteRooster = "api/v1/farm/delete-rooster";
            public const string AddTeepeeFeed = "api/v1/farm/add-teepee-feed";
            public const string UpgradeRooster = "api/v1/farm/upgrade-rooster";
            public const string Appraise = "api/v1/farm/appraise";
            public const string ClaimHatchlings = "api/v1/farm/claim-hatchlings";
            public const string ConditionRooster = "api/v1/farm/condition-rooster";
            public const string SellRooster = "api/v1/farm/sell-rooster";
        }

        public static class FilePath
        {
            public const string EnhanceTable = "EnhanceTable.txt";
            public const string BloodlineData = "BloodlineData.txt";
            public const string BuildingData = "BuildingData.txt";
            public const string HatchlingData = "HatchlingData.txt";
        }

        public static class BuildMode
        {
            public const string Free = "#54FF00";
            public const string Blocked = "#FF1300";
        }

        public static class Message
        {
            public const string Full = "Full";
            public const string NoHatchlings = "No Hatchlings";
            public const string NoFeed = "No Feed. Equip a feed to enhance!";
            public const string NoSupplement = "No Supplement. Equip a supplement to enhance!";
            public const string ClaimingGamefowls = "Claiming Gamefowls";
            public const string Conditioning =
                "Proceeding will ready the gamefowl for derbies. You will not be able to enhance it further. Continue with conditioning?";
        }

        /// <summary>The display names of the kinds 0 to 8 in kind order; upgrade-tree codes begin with them.</summary>
        public static readonly string[] KindNames =
        [
            FarmHouse.Name, BreedingPen.Name, Hatchery.Name, Brooder.Name, Teepee.Name,
            FlyPen.Name, RoundPen.Name, ScratchPen.Name, SquarePen.Name,
        ];
    }
}
