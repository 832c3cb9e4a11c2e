using Engine;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

/// <summary>
/// The server's id of each building kind, as the latest farm state names it. The upgrade settings are split by
/// these ids, so the farm state has to be loaded before the settings are applied.
/// </summary>
public interface IFarmKindTypeIds
{
    /// <summary>The type id of a kind 0 to 8; null when not known.</summary>
    string? TypeIdOf(FarmObjectType kind);
}

/// <summary>
/// The farm's upgrade settings: the raw text stored at sign-in, its rows split by building kind, and the per-level
/// tables of <see cref="Constants"/> overwritten from them.
/// </summary>
public class SOFarmSettings
{
    public string UpgradeSettingsRaw { get; set; } = "";
    public XFarmUpgradeSettings[] UpgradeSettings { get; set; } = [];

    public List<XFarmUpgradeSettings> FarmHouse { get; set; } = [];
    public List<XFarmUpgradeSettings> BreedingPens { get; set; } = [];
    public List<XFarmUpgradeSettings> Hatchery { get; set; } = [];
    public List<XFarmUpgradeSettings> Brooder { get; set; } = [];
    public List<XFarmUpgradeSettings> Teepee { get; set; } = [];
    public List<XFarmUpgradeSettings> FlyPen { get; set; } = [];
    public List<XFarmUpgradeSettings> RoundPen { get; set; } = [];
    public List<XFarmUpgradeSettings> ScratchPen { get; set; } = [];
    public List<XFarmUpgradeSettings> SquarePen { get; set; } = [];

    /// <summary>Where the kinds' type ids come from; the farm wires its building collections here.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IFarmKindTypeIds? KindTypeIds { get; set; }

    /// <summary>The folder of the settings file; the run's data folder unless set.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string? DataFolder { get; set; }

    List<XFarmUpgradeSettings>[] Lists => [FarmHouse, BreedingPens, Hatchery, Brooder, Teepee, FlyPen, RoundPen, ScratchPen, SquarePen];

    public void Initialize() => SetUpgradeSettings(UpgradeSettingsRaw);

    /// <summary>
    /// Parses the rows, splits them by kind and overwrites the per-level tables. Text that is missing or no array
    /// of rows changes nothing: the tables in force stay valid values.
    /// </summary>
    public void SetUpgradeSettings(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) { Log.Warning("farm upgrade settings are missing; the built-in tables stay"); return; }
        XFarmUpgradeSettings[]? rows;
        try { rows = Helper.FromJsonToArray<XFarmUpgradeSettings>(text); }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Warning($"farm upgrade settings do not read as a list of rows ({ex.Message}); the tables stay");
            return;
        }
        if (rows == null) { Log.Warning("farm upgrade settings are null; the tables stay"); return; }
        UpgradeSettings = rows;

        var lists = Lists;
        foreach (var list in lists) list.Clear();
        if (KindTypeIds == null) Log.Warning("farm upgrade settings arrived before the building kinds' ids; no table changes");
        for (int kind = 0; kind < lists.Length; kind++)
        {
            string? typeId = KindTypeIds?.TypeIdOf((FarmObjectType)kind);
            if (string.IsNullOrEmpty(typeId)) continue;
            foreach (var row in UpgradeSettings)
                if (row.Type == typeId) lists[kind].Add(row);
        }

        if (FarmHouse.Count > 0)
        {
            Constants.FarmHouse.SetMaxBreedingPoints(FarmHouse.Select(r => r.FarmMaxEnergy).ToArray());
            Constants.FarmHouse.SetMaxBloodline(FarmHouse.Select(r => r.FarmBloodlineLimit).ToArray());
        }
        if (Brooder.Count > 0) Constants.Brooder.SetCapacity(Brooder.Select(r => r.BrooderLimit).ToArray());
        if (Teepee.Count > 0) Constants.Teepee.SetInterval(Teepee.Select(r => r.TeepeeInterval).ToArray());
        foreach (var (penRows, pen) in new[] { (FlyPen, Constants.FlyPen), (RoundPen, Constants.RoundPen),
                                             (ScratchPen, Constants.ScratchPen), (SquarePen, Constants.SquarePen) })
        {
            if (penRows.Count == 0) continue;
            pen.SetInterval(penRows.Select(r => r.TrainingChargeInterval).ToArray());
            pen.SetMaxEnergy(penRows.Select(r => r.PenLimit).ToArray());
        }
    }

    static XFarmUpgradeSettings? RowOf(List<XFarmUpgradeSettings> list, int level) => list.FirstOrDefault(r => r.Level == level);

    public XFarmUpgradeSettings? GetFarmHouse(int level) => RowOf(FarmHouse, level);
    public XFarmUpgradeSettings? GetHatchery(int level) => RowOf(Hatchery, level);
    public XFarmUpgradeSettings? GetBreedingPen(int level) => RowOf(BreedingPens, level);
    public XFarmUpgradeSettings? GetBrooder(int level) => RowOf(Brooder, level);
    public XFarmUpgradeSettings? GetTeepee(int level) => RowOf(Teepee, level);

    // ---------------------------------------------------------------- settings file

    string FilePath => Path.Combine(DataFolder ?? Runtime.Current.Folders.DataPath,
        Constants.Settings.FileName + "." + Constants.Settings.FileType);

    public string DataToJSON() => ServerJson.Write(this, indented: true);

    public void ReadFromJson(string text)
    {
        var read = Helper.FromJson<SOFarmSettings>(text);
        if (read == null) return;
        UpgradeSettingsRaw = read.UpgradeSettingsRaw ?? "";
        UpgradeSettings = read.UpgradeSettings ?? [];
        var mine = Lists;
        var theirs = read.Lists;
        for (int i = 0; i < mine.Length; i++)
        {
            mine[i].Clear();
            if (theirs[i] != null) mine[i].AddRange(theirs[i].Where(r => r != null));
        }
    }

    public void Save()
    {
        if (string.IsNullOrEmpty(UpgradeSettingsRaw)) { Log.Info("Nothing to save"); return; }
        AtomicFile.WriteAllText(FilePath, DataToJSON());
    }

    /// <summary>Reads the settings file back; a file that does not read counts as none.</summary>
    public void Load(Action? onFail)
    {
        string path = FilePath;
        if (File.Exists(path))
        {
            try
            {
                ReadFromJson(File.ReadAllText(path));
                Log.Info("Loading...");
                return;
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException)
            {
                Log.Warning($"the farm settings file does not read: {ex.Message}");
            }
        }
        else Log.Info("NO FILE");
        onFail?.Invoke();
    }
}
