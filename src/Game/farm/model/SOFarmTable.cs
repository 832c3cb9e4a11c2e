using System.Collections;
using Engine;
using Talonvale.Farm.Base;

namespace Talonvale.Farm.Tables
{
    /// <summary>The stat gains of an enhancement, one row per grade the rooster has before it.</summary>
    public class EnhanceTable
    {
        public EnhanceAddedStats[] enhanceInfo = [];

        /// <summary>The row for a rooster of <paramref name="grade"/>; null past the table (grade 10 included).</summary>
        public EnhanceAddedStats? EntryFor(int grade)
            => enhanceInfo != null && grade >= 0 && grade < enhanceInfo.Length ? enhanceInfo[grade] : null;
    }

    public class EnhanceAddedStats
    {
        public int agility, strength, toughness, intellect, gameness;
        /// <summary>The chance in percent by the rooster's potential: entry potential − 1.</summary>
        public int[] chance = [];

        /// <summary>The chance for a rooster of <paramref name="potential"/>; 0 when the row has none for it.</summary>
        public int ChanceFor(int potential)
            => chance != null && potential >= 1 && potential <= chance.Length ? chance[potential - 1] : 0;
    }

    /// <summary>A building's texts; only the kind, the shop flag and the two descriptions are used.</summary>
    public class BuildingTable
    {
        public string? Id;
        public string? buildingName;
        public FarmObjectType type;
        public string? description, upgradeDescription;
        /// <summary>The build shop offers it.</summary>
        public bool shop;
        public int sizeX, sizeY;
    }

    /// <summary>Row 0 prices an unfit hatchling, rows 1 to 5 the grades 1 to 5.</summary>
    public class HatchlingTable
    {
        public int potential;
        /// <summary>Crowns for selling one hatchling of the row.</summary>
        public int sellValue;
    }

    /// <summary>
    /// One packaged design table: the file's text and the table read from it. A file that is missing or does not
    /// read leaves the fallback in <see cref="table"/>, so the farm never meets a null table, and says why in
    /// <see cref="error"/> and the log.
    /// </summary>
    public class FarmTableRead<T>(Func<T> fallback, Func<T, T>? tidy = null) where T : class
    {
        /// <summary>The folder of the farm's tables inside the packaged assets.</summary>
        public const string Folder = "farm";

        public string? assetData;
        public T? table;
        /// <summary>Why the last read gave the fallback; null after a good read.</summary>
        public string? error;
        string? fileName;

        /// <summary>Reads the file from the packaged assets and parses it.</summary>
        public IEnumerator LoadAssets(string fileName)
        {
            this.fileName = fileName;
            assetData = null;
            error = null;
            string? path = AppFolders.Inside(Runtime.Current.Folders.AssetsPath, Path.Combine(Folder, fileName));
            try
            {
                if (path == null || !File.Exists(path)) error = "the file is missing";
                else assetData = File.ReadAllText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
            }
            if (error == null) Initialize();
            else Fallback();
            yield break;
        }

        /// <summary>Parses <see cref="assetData"/> into <see cref="table"/>.</summary>
        public void Initialize()
        {
            error = null;
            try
            {
                var read = string.IsNullOrWhiteSpace(assetData) ? null : ServerJson.Parse<T>(assetData);
                if (read == null) error = "the file is empty";
                else table = tidy == null ? read : tidy(read);
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException)
            {
                error = "it is not a table of this kind: " + ex.Message;
            }
            if (error != null) Fallback();
        }

        void Fallback()
        {
            Log.Warning($"farm table {fileName ?? typeof(T).Name} does not read ({error}); the farm goes on without its rows");
            table = fallback();
        }
    }

    /// <summary>The four design tables the app ships with, read once per farm start.</summary>
    public class SOFarmTable
    {
        public readonly FarmTableRead<EnhanceTable> roosterEnhancement = new(() => new EnhanceTable(),
            t => { t.enhanceInfo = Rows(t.enhanceInfo); foreach (var r in t.enhanceInfo) r.chance ??= []; return t; });
        public readonly FarmTableRead<FarmRoosterBreed[]> bloodlineInfo = new(() => [], Rows);
        public readonly FarmTableRead<BuildingTable[]> buildingTable = new(() => [], Rows);
        /// <summary>Without its file, six rows that sell for nothing: the sale's six grades always have a row.</summary>
        public readonly FarmTableRead<HatchlingTable[]> hatchlingTable = new(
            () => Enumerable.Range(0, 6).Select(_ => new HatchlingTable()).ToArray(), Rows);

        /// <summary>The four tables, one after another, each read before the next starts.</summary>
        public IEnumerator LoadTables(Component runner)
        {
            yield return runner.StartCoroutine(roosterEnhancement.LoadAssets(Constants.FilePath.EnhanceTable));
            yield return runner.StartCoroutine(bloodlineInfo.LoadAssets(Constants.FilePath.BloodlineData));
            yield return runner.StartCoroutine(buildingTable.LoadAssets(Constants.FilePath.BuildingData));
            yield return runner.StartCoroutine(hatchlingTable.LoadAssets(Constants.FilePath.HatchlingData));
        }

        /// <summary>The tables that did not read, with why; empty when all four did.</summary>
        public IEnumerable<string> Failures()
        {
            if (roosterEnhancement.error is { } e) yield return $"{Constants.FilePath.EnhanceTable}: {e}";
            if (bloodlineInfo.error is { } b) yield return $"{Constants.FilePath.BloodlineData}: {b}";
            if (buildingTable.error is { } d) yield return $"{Constants.FilePath.BuildingData}: {d}";
            if (hatchlingTable.error is { } h) yield return $"{Constants.FilePath.HatchlingData}: {h}";
        }

        /// <summary>Crowns for one hatchling of <paramref name="row"/> (0 unfit, 1 to 5 the grades); 0 for a row the table lacks.</summary>
        public int SellValueOf(int row)
            => hatchlingTable.table is { } t && row >= 0 && row < t.Length ? t[row].sellValue : 0;

        static TRow[] Rows<TRow>(TRow[]? rows) where TRow : class => rows?.Where(r => r != null).ToArray() ?? [];
    }
}
