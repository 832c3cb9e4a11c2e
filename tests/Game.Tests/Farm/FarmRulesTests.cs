/*
 * Checks the farm's per-level tables, their replacement from a settings text, the charge
 * arithmetic, and the sorting of upgrade-tree replies by building kind. In FarmRulesTests a
 * settings object splits the text's rows by type id and writes their values into the static
 * Constants tables, which the assertions read by level; the same rows stay on the object for
 * lookup by exact level. FarmUpgradeTreeTests parses a JSON reply and hands it to
 * SOFarmObjectBuild, whose lookups answer null or zero where nothing matches.
 */
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

namespace Game.Tests.Farm;

// The per-level tables are process-wide; every test here starts from the built-in values and puts them back.
[CollectionDefinition("farm rules", DisableParallelization = true)]
public class FarmRulesCollection { }

/// <summary>
/// xUnit builds a new instance for each test case, so the constructor and Dispose surround every
/// theory row as well as each fact.
/// </summary>
[Collection("farm rules")]
public class FarmRulesTests : IDisposable
{
    public FarmRulesTests() => Constants.RestoreBuiltIn();
    public void Dispose() => Constants.RestoreBuiltIn();

    sealed class TypeIds(Dictionary<FarmObjectType, string> ids) : IFarmKindTypeIds
    {
        public string? TypeIdOf(FarmObjectType kind) => ids.GetValueOrDefault(kind);
    }

    /// <summary>
    /// These ids are what the "Type" field of the settings rows is matched against; a row such as
    /// "t-unknown" finds no kind here.
    /// </summary>
    static SOFarmSettings Settings() => new()
    {
        KindTypeIds = new TypeIds(new()
        {
            [FarmObjectType.FarmHouse] = "t-house", [FarmObjectType.BreedingPen] = "t-bp", [FarmObjectType.Brooder] = "t-br",
            [FarmObjectType.Teepee] = "t-tp", [FarmObjectType.FlyPen] = "t-fly", [FarmObjectType.SquarePen] = "t-sq",
        }),
    };

    /// <summary>
    /// Levels count from 1. A level past either end answers with level 1's value: breeding pen 4
    /// and -2 both give 2, and capacity 9 gives 200, where capacity 2 gives 400.
    /// </summary>
    [Theory]
    [InlineData("breeding pen", 0, 2)]
    [InlineData("breeding pen", 1, 2)]
    [InlineData("breeding pen", 3, 6)]
    [InlineData("breeding pen", 4, 2)]
    [InlineData("breeding pen", -2, 2)]
    [InlineData("hatchery", 2, 2)]
    [InlineData("brooder", 3, 3)]
    [InlineData("teepee", 2, 12)]
    [InlineData("capacity", 2, 400)]
    [InlineData("capacity", 9, 200)]
    [InlineData("breeding points", 3, 144)]
    [InlineData("bloodline", 2, 1)]
    public void BuiltInTablesReadByLevelWithOutsideLevelsAsLevelOne(string table, int level, int expected)
    {
        // "bloodline" is read by the default arm, so a new table name needs its own arm or it
        // would silently read the bloodline limit.
        int got = table switch
        {
            "breeding pen" => Constants.BreedingPen.GetLimit(level),
            "hatchery" => Constants.Hatchery.GetLimit(level),
            "brooder" => Constants.Brooder.GetLimit(level),
            "teepee" => Constants.Teepee.GetLimit(level),
            "capacity" => Constants.Brooder.GetCapacity(level),
            "breeding points" => Constants.FarmHouse.GetMaxBreedingPoints(level),
            _ => Constants.FarmHouse.GetMaxBloodline(level),
        };
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(1, "808080")]
    [InlineData(3, "03FC20")]
    [InlineData(8, "FC0303")]
    [InlineData(9, "808080")]
    [InlineData(0, "808080")]
    public void LevelColoursParseFromTheirHtmlText(int level, string hex)
        => Assert.Equal(Rgba.Hex(hex), Constants.BuildingList.GetBuildingColor(level));

    public static TheoryData<int, int, int, int, int, string> Yields => new()
    {
        { 0, 13, 13, 600, 6, "13-13" },
        { 1, 21, 25, 1800, 12, "21-25" },
        { 2, 58, 75, 7200, 36, "58-75" },
        { 3, 88, 125, 14400, 60, "88-125" },
        { 4, 165, 300, 43200, 144, "165-300" },
    };

    [Theory]
    [MemberData(nameof(Yields))]
    public void HatcheryChoicesAndTheirBoosts(int choice, int min, int max, int time, int cost, string estimate)
    {
        var y = new[] { Constants.Hatchery.Yield0, Constants.Hatchery.Yield1, Constants.Hatchery.Yield2,
                        Constants.Hatchery.Yield3, Constants.Hatchery.Yield4 }[choice];
        Assert.Equal((min, max, time, cost), (y.min, y.max, y.time, y.cost));
        Assert.Equal(estimate, y.GetEstimate());

        // This boost lifts min up to max and leaves time and cost alone: choice 2 goes from 58-75
        // to 75-75.
        var special = y.BoostMin();
        Assert.Equal($"{max}-{max}", special.GetEstimate());
        Assert.Equal((time, cost), (special.time, special.cost));

        // The time becomes the given 300 whatever the choice started with, 600 for choice 0 or
        // 43200 for choice 4; the yield and the cost stay.
        var standard = y.BoostCooldown(5 * 60);
        Assert.Equal((min, max, 300, cost), (standard.min, standard.max, standard.time, standard.cost));
        Assert.Equal(time, y.time); // the choice itself is not changed by a boost
    }

    // An interval of 0 (the training pens' top level) or below, or one that is no number, must not fill a
    // building at once nor put NaN into its counters.
    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(float.NaN)]
    public void AnIntervalThatDoesNotRunEarnsNothing(float interval)
    {
        // All four answers have to agree on a stopped building. NaN needs care in the guard: every
        // ordered comparison with it is false, so a test for interval <= 0 alone would let it
        // through.
        Assert.False(Constants.Charge.Runs(interval));
        Assert.Equal(0, Constants.Charge.PointsIn(3600, interval));
        Assert.Equal(0f, Constants.Charge.Progress(3600, interval));
        // Infinity, not 0, because 0 would mean that the next point is due now.
        Assert.Equal(double.PositiveInfinity, Constants.Charge.SecondsToNext(3600, interval));
    }

    [Fact]
    public void TheBuiltInTopPenLevelDoesNotCharge()
    {
        float top = Constants.FlyPen.Interval[2];
        Assert.Equal(0f, top);
        Assert.Equal(0, Constants.Charge.PointsIn(10_000, top));
    }

    /// <summary>
    /// 1500 s at one point per 600 s is 2.5 intervals: 2 whole points, progress 0.5 and 300 s to
    /// go. Landing exactly on the interval counts the point and starts over, so 480 of 480 leaves
    /// progress 0 and a full 480 s to wait.
    /// </summary>
    [Theory]
    [InlineData(600f, 1500, 2, 0.5f, 300)]
    [InlineData(480f, 480, 1, 0f, 480)]
    [InlineData(1800f, 0, 0, 0f, 1800)]
    public void AnIntervalThatRunsCountsWholePoints(float interval, double elapsed, int points, float progress, double toNext)
    {
        Assert.Equal(points, Constants.Charge.PointsIn(elapsed, interval));
        Assert.Equal(progress, Constants.Charge.Progress(elapsed, interval), 4);
        Assert.Equal(toNext, Constants.Charge.SecondsToNext(elapsed, interval), 4);
    }

    /// <summary>
    /// Eight rows with the kinds mixed together. Teepee and SquarePen have type ids but no rows,
    /// and the second fly pen level has an interval of 0, which must be stored as it is.
    /// </summary>
    const string SettingsText = """
        [
          {"Type":"t-house","Level":1,"FarmMaxEnergy":150,"FarmBloodlineLimit":2},
          {"Type":"t-br","Level":1,"BrooderLimit":250},
          {"Type":"t-house","Level":2,"FarmMaxEnergy":300,"FarmBloodlineLimit":3},
          {"Type":"t-br","Level":2,"BrooderLimit":500},
          {"Type":"t-bp","Level":1,"PenLimit":12},
          {"Type":"t-fly","Level":1,"PenLimit":10,"TrainingChargeInterval":300},
          {"Type":"t-fly","Level":2,"PenLimit":20,"TrainingChargeInterval":0},
          {"Type":"t-unknown","Level":1,"BrooderLimit":9999}
        ]
        """;

    [Fact]
    public void SettingsSplitByKindAndReplaceOnlyTheTablesTheyCarry()
    {
        var s = Settings();
        s.SetUpgradeSettings(SettingsText);

        Assert.Equal(8, s.UpgradeSettings.Length);
        Assert.Equal([1, 2], s.FarmHouse.Select(r => r.Level));
        Assert.Single(s.BreedingPens);
        Assert.Empty(s.Teepee);

        Assert.Equal(500, Constants.Brooder.GetCapacity(2));
        Assert.Equal(250, Constants.Brooder.GetCapacity(3)); // outside the two-entry table
        Assert.Equal([150, 300], Constants.FarmHouse.MaxBreedingPoints);
        Assert.Equal([2, 3], Constants.FarmHouse.MaxBloodline);
        Assert.Equal([300f, 0f], Constants.FlyPen.Interval);
        Assert.Equal([10, 20], Constants.FlyPen.MaxEnergy);

        // kinds without rows keep their tables
        Assert.Equal([14400f, 14400f, 1800f], Constants.Teepee.Interval);
        Assert.Equal([600f, 480f, 0f], Constants.RoundPen.Interval);
        Assert.Equal([8, 8, 100], Constants.SquarePen.MaxEnergy);

        Assert.Equal(12, s.GetBreedingPen(1)!.PenLimit);
        Assert.Equal(300, s.GetFarmHouse(2)!.FarmMaxEnergy);
        // The row getters match the level exactly and answer null for a missing one, unlike the
        // tables, which fall back to level 1.
        Assert.Null(s.GetFarmHouse(3));
        Assert.Null(s.GetTeepee(1));
    }

    [Fact]
    public void RowsOutOfLevelOrderFillTablesByPositionButRowGettersMatchTheLevel()
    {
        var s = Settings();
        // The level 2 row stands first, so its 500 lands in the first table slot and is read as
        // level 1. GetBrooder searches by the row's own Level and still finds 250.
        s.SetUpgradeSettings("""[{"Type":"t-br","Level":2,"BrooderLimit":500},{"Type":"t-br","Level":1,"BrooderLimit":250}]""");
        Assert.Equal(500, Constants.Brooder.GetCapacity(1));
        Assert.Equal(250, s.GetBrooder(1)!.BrooderLimit);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"Success":true}""")]
    [InlineData("[{\"Type\":\"t-br\",")]
    [InlineData("null")]
    public void SettingsThatDoNotReadKeepTheTablesAndDoNotThrow(string text)
    {
        var s = Settings();
        // Good settings go in first so that "kept" can be told from "reset": level 2 has a
        // capacity of 500 here and 400 in the built-in table.
        s.SetUpgradeSettings(SettingsText);
        s.SetUpgradeSettings(text);
        Assert.Equal(500, Constants.Brooder.GetCapacity(2));
        Assert.Equal(2, s.Brooder.Count);
    }

    [Fact]
    public void SettingsFileRoundTripsAndAnEmptyAssetSavesNothing()
    {
        string folder = Path.Combine(Path.GetTempPath(), "farm-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var lines = new List<string>();
        void Listen(LogEntry e) => lines.Add(e.Message);
        Log.Logged += Listen;
        try
        {
            new SOFarmSettings { DataFolder = folder }.Save();
            Assert.Contains("Nothing to save", lines);
            Assert.False(File.Exists(Path.Combine(folder, "vornset.farm")));

            bool failed = false;
            // The callback is Load's failure path. It has run by the time Load returns, since the
            // flag is checked on the next line.
            new SOFarmSettings { DataFolder = folder }.Load(() => failed = true);
            Assert.True(failed);
            Assert.Contains("NO FILE", lines);

            var s = Settings();
            s.DataFolder = folder;
            s.UpgradeSettingsRaw = SettingsText;
            s.SetUpgradeSettings(SettingsText);
            s.Save();
            Assert.True(File.Exists(Path.Combine(folder, "vornset.farm")));

            // No type ids are set on this object, yet its rows must come back sorted by kind.
            var back = new SOFarmSettings { DataFolder = folder };
            failed = false;
            back.Load(() => failed = true);
            Assert.False(failed);
            Assert.Contains("Loading...", lines);
            Assert.Equal(SettingsText, back.UpgradeSettingsRaw);
            Assert.Equal(500, back.GetBrooder(2)!.BrooderLimit);
            Assert.Equal(2, back.FarmHouse.Count);

            // A file that exists but does not parse reports through the same callback instead of
            // throwing.
            File.WriteAllText(Path.Combine(folder, "vornset.farm"), "{ broken");
            failed = false;
            new SOFarmSettings { DataFolder = folder }.Load(() => failed = true);
            Assert.True(failed);
        }
        finally
        {
            // Log.Logged is static and would go on holding this listener after the test, so it
            // comes off even when an assertion fails.
            Log.Logged -= Listen;
            Directory.Delete(folder, true);
        }
    }
}

public class FarmUpgradeTreeTests
{
    static XFarmResponseArray<XFarmUpgradeTree> Reply(string json) => Helper.FromJson<XFarmResponseArray<XFarmUpgradeTree>>(json)!;

    /// <summary>
    /// The number in a code repeats the level and the words before it name the kind. Levels come as
    /// 3, 1, 2; an unknown kind, a null code and a null row are mixed in and must not stop the rest
    /// from being read.
    /// </summary>
    const string Tree = """
        {"Success":true,"Data":[
          {"code":"Breeding Pen 3","level":3,"requirement":[{"Code":"HAS_GOLD","Value1":900,"FarmLevel":2}]},
          {"code":"Breeding Pen 1","level":1,"requirement":[
             {"Code":"HAS_GOLD","Value1":100,"FarmLevel":1},
             {"Code":"PEN_LESS_THAN","Value1":2,"FarmLevel":1},
             {"Code":"PEN_LESS_THAN","Value1":4,"FarmLevel":2},
             {"Code":"PEN_LESS_THAN","Value1":6,"FarmLevel":3}]},
          {"code":"Breeding Pen 2","level":2},
          {"code":"Teepee 1","level":1,"requirement":[{"Code":"TEEPEE_LESS_THAN","Value1":6,"FarmLevel":null}]},
          {"code":"Windmill 1","level":1},
          {"code":null,"level":1},
          null
        ]}
        """;

    [Fact]
    public void RowsGoToTheirKindInLevelOrderAndUnknownCodesAreDropped()
    {
        var build = new SOFarmObjectBuild();
        build.SetTree(Reply(Tree));

        Assert.Equal([1, 2, 3], build.breedingPenTree.Select(r => r.level));
        Assert.Single(build.teepeeTree);
        Assert.Empty(build.farmHouseTree);
        Assert.Equal("Breeding Pen 2", build.GetTree(FarmObjectType.BreedingPen, 2)!.code);
        Assert.Null(build.GetTree(FarmObjectType.BreedingPen, 4));
        Assert.Null(build.GetTree(FarmObjectType.Infirmary, 1));

        var lines = new List<string>();
        void Listen(LogEntry e) => lines.Add(e.Message);
        Log.Logged += Listen;
        try { Assert.Null(build.GetTree(FarmObjectType.BreedingPen, 0)); }
        finally { Log.Logged -= Listen; }
        Assert.Contains("Invalid level", lines);

        // A new reply replaces the old lists rather than adding to them, and a failed one with
        // null Data leaves them empty.
        build.SetTree(Reply("""{"Success":false,"Data":null}"""));
        Assert.Empty(build.breedingPenTree);
    }

    [Fact]
    public void RequirementsAnswerTheirAmountAndLevelAndZeroWhenAbsent()
    {
        var build = new SOFarmObjectBuild();
        build.SetTree(Reply(Tree));
        var first = build.GetTree(FarmObjectType.BreedingPen, 1)!;

        // Without a level GetReq takes the requirement by kind alone; with one it needs an equal
        // FarmLevel, so PEN_LESS_THAN gives 4 for level 2, 6 for level 3 and 0 for level 4.
        Assert.Equal(100, first.GetReq(XFarmRequirements.HAS_GOLD));
        Assert.Equal(1, first.GetReqLevel(XFarmRequirements.HAS_GOLD));
        Assert.Equal(4, first.GetReq(XFarmRequirements.PEN_LESS_THAN, 2));
        Assert.Equal(6, first.GetReq(XFarmRequirements.PEN_LESS_THAN, 3));
        Assert.Equal(0, first.GetReq(XFarmRequirements.PEN_LESS_THAN, 4));
        Assert.Equal(0, first.GetReq(XFarmRequirements.TEEPEE_LESS_THAN));
        // The FarmLevel of this requirement is null in the reply and reads as 0.
        Assert.Equal(0, build.GetTree(FarmObjectType.Teepee, 1)!.GetReqLevel(XFarmRequirements.TEEPEE_LESS_THAN));

        // This row came without any requirement field, so each kind must answer 0 and not fail on
        // a missing list.
        var bare = build.GetTree(FarmObjectType.BreedingPen, 2)!;
        foreach (var kind in Enum.GetValues<XFarmRequirements>())
            Assert.Equal((0, 0, 0), (bare.GetReq(kind), bare.GetReqLevel(kind), bare.GetReq(kind, 1)));
    }

    [Theory]
    [InlineData(FarmObjectType.FarmHouse, XFarmRequirements.PEN_LESS_THAN)]
    [InlineData(FarmObjectType.BreedingPen, XFarmRequirements.PEN_LESS_THAN)]
    [InlineData(FarmObjectType.Hatchery, XFarmRequirements.BREEDING_FACILITY_LESS_THAN)]
    [InlineData(FarmObjectType.Brooder, XFarmRequirements.BROODER_LESS_THAN)]
    [InlineData(FarmObjectType.Teepee, XFarmRequirements.TEEPEE_LESS_THAN)]
    [InlineData(FarmObjectType.FlyPen, XFarmRequirements.PEN_LESS_THAN)]
    [InlineData(FarmObjectType.SquarePen, XFarmRequirements.PEN_LESS_THAN)]
    public void BuildingLimitKindPerBuildingKind(FarmObjectType kind, XFarmRequirements expected)
        => Assert.Equal(expected, XFarmUpgradeTree.GetBuildingRequirement(kind));
}
