/*
 * Tests the farm part of the game: rooster fight values and enhancement, the design tables read
 * from asset files, the farm player's balances, breeds and bloodlines, and the copying of roosters
 * between the game's list and the farm's. xUnit builds a new instance for each case, so the
 * constructor and Dispose run around each theory row and give it a fresh headless host, an empty
 * warning list and the built-in constants. Most tests build their farm objects directly through
 * the small static helpers. The table tests go through LoadTables instead, which steps a coroutine
 * on the current host and so reads from whichever assets directory that host was given.
 */
using System.Collections;
using Engine;
using Talonvale.CinematicDirector;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.Rooster.Breed;
using Talonvale.Farm.Tables;

namespace Game.Tests.Farm;

// The farm player's caps read the process-wide per-level tables, so these share the farm rules' collection.
[Collection("farm rules")]
public class FarmPlayerAndRoosterTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the corrupt-table test disposes this host and puts one over a
    /// temporary folder in its place; Dispose then closes whichever host is current.
    /// </summary>
    HeadlessHost host;
    readonly List<string> warnings = [];

    /// <summary>
    /// Constants are restored before the host starts, so a case begins from the built-in tables
    /// even if earlier code in the process replaced them.
    /// </summary>
    public FarmPlayerAndRoosterTests()
    {
        Log.ToConsole = false;
        Constants.RestoreBuiltIn();
        host = new HeadlessHost(assetsDir: PackagedAssets);
        Log.Logged += Keep;
    }

    /// <summary>
    /// Log.Logged outlives the test instance, so the handler has to be removed, or later cases
    /// would still add to this instance's list. It goes before the host is disposed, so nothing
    /// logged during shutdown is collected. The constants are put back last for whatever runs next
    /// in the process.
    /// </summary>
    public void Dispose()
    {
        Log.Logged -= Keep;
        host.Dispose();
        Constants.RestoreBuiltIn();
    }

    /// <summary>
    /// Keeps only warnings and worse, for the tests that assert on a logged message. The lock keeps
    /// two additions from running at once, since List is not built for concurrent writes.
    /// </summary>
    void Keep(LogEntry e) { if (e.Level >= LogLevel.Warning) lock (warnings) warnings.Add(e.Message); }

    /// <summary>
    /// Walks up from the test output folder to the first directory holding the solution file and
    /// takes the client's real assets from there, so the result does not depend on the build
    /// configuration or working directory. If no parent holds that file, dir ends as null and
    /// reading FullName throws.
    /// </summary>
    static string PackagedAssets
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "src", "Client", "assets");
        }
    }

    /// <summary>
    /// The arguments run agility, strength, toughness, intellect, gameness, the same order as the
    /// theory rows and the stats constructor. Keep that order, as five ints in the wrong places
    /// would still compile.
    /// </summary>
    static FarmRooster Rooster(int a, int s, int t, int i, int g, int grade = 0)
        => new() { id = "r1", grade = grade, primaryStats = new FarmRoosterPrimaryStats(a, s, t, i, g) };

    static FarmRoosterBreed Breed(int a, int s, int t, int i, int g)
        => new() { BaseAgility = a, BaseStrength = s, BaseToughness = t, BaseIntellect = i, BaseGameness = g };

    /// <summary>
    /// Attribute arguments must be constants, so a theory row names its value as a string and this
    /// switch reads it. Roosters and breeds both pass as FarmFightValues. A misspelt name throws,
    /// so a wrong row fails instead of comparing something else.
    /// </summary>
    static float Value(FarmFightValues v, string name) => name switch
    {
        "Initiative" => v.Initiative, "Morale" => v.Morale, "Power" => v.Power, "Speed" => v.Speed,
        "Accuracy" => v.Accuracy, "Defense" => v.Defense, "Health" => v.Health, "MinDamage" => v.MinDamage,
        "MaxDamage" => v.MaxDamage, "Cutting" => v.Cutting, _ => throw new ArgumentException(name),
    };

    // ---------------------------------------------------------------- fight values and weight

    [Theory]
    // No agility: every value led by agility is 0, but strength alone still gives power.
    [InlineData(0, 5, 0, 0, 0, "Power", 5.8f)]
    [InlineData(0, 5, 0, 0, 0, "Initiative", 0f)]
    [InlineData(0, 5, 0, 0, 0, "Speed", 0f)]
    [InlineData(0, 5, 0, 0, 0, "Accuracy", 0f)]
    [InlineData(0, 5, 0, 0, 0, "Defense", 0f)]
    [InlineData(0, 5, 0, 0, 0, "MinDamage", 0f)]
    [InlineData(0, 5, 0, 0, 0, "MaxDamage", 0f)]
    [InlineData(0, 5, 0, 0, 0, "Cutting", 0f)]
    // Agility with no strength: no minimum damage, a flat 5 at most.
    [InlineData(10, 0, 0, 0, 0, "MinDamage", 0f)]
    [InlineData(10, 0, 0, 0, 0, "MaxDamage", 5f)]
    [InlineData(10, 0, 4, 4, 6, "Defense", 6.6f)]
    [InlineData(10, 0, 4, 4, 6, "Initiative", 4.04f)]
    [InlineData(10, 0, 4, 4, 6, "Speed", 4.8f)]
    [InlineData(10, 0, 4, 4, 6, "Cutting", 7.2f)]
    [InlineData(10, 0, 4, 4, 6, "Accuracy", 29.6f)]
    [InlineData(10, 0, 4, 4, 6, "Morale", 10f)]
    [InlineData(10, 0, 4, 4, 6, "Health", 18f)]
    [InlineData(10, 5, 0, 0, 0, "MaxDamage", 10.8f)]
    [InlineData(10, 5, 0, 0, 0, "Health", 0f)]
    [InlineData(10, 5, 0, 3, 0, "Morale", 0f)]
    public void FightValuesFollowTheStatsForRoostersAndBreedsAlike(int a, int s, int t, int i, int g, string value, float expected)
    {
        // The same five numbers go in once as a rooster's primary stats and once as a breed's base
        // stats, and both must agree with the row to four decimal places. The rows fit together:
        // strength 5 alone gives Power 5.8, and agility 10 with strength 5 gives MaxDamage 10.8,
        // which is the flat 5 plus that 5.8.
        Assert.Equal(expected, Value(Rooster(a, s, t, i, g), value), 4);
        Assert.Equal(expected, Value(Breed(a, s, t, i, g), value), 4);
    }

    /// <summary>
    /// Guards against the farm's formulas and the game's drifting apart: a change to one side only
    /// fails here. The second row has zero strength and gameness, so the zero cases are compared
    /// too.
    /// </summary>
    [Theory]
    [InlineData(40, 35, 30, 25, 45)]
    [InlineData(7, 0, 3, 9, 0)]
    [InlineData(1, 99, 1, 50, 2)]
    public void TheFarmShowsTheSameFightValuesAsTheGameForOneRooster(int a, int s, int t, int i, int g)
    {
        var fowl = new GameFowl { A = a, S = s, T = t, I = i, G = g };
        var farm = Rooster(a, s, t, i, g);
        // Both arrays list the ten values in the same order, and the floats are compared exactly,
        // without a tolerance. A value added to one array must be added at the same place in the
        // other.
        Assert.Equal(
            new[] { fowl.Initiative, fowl.Morale, fowl.Power, fowl.Speed, fowl.Accuracy, fowl.Defense, fowl.Health, fowl.MinDamage, fowl.MaxDamage, fowl.Cutting },
            new[] { farm.Initiative, farm.Morale, farm.Power, farm.Speed, farm.Accuracy, farm.Defense, farm.Health, farm.MinDamage, farm.MaxDamage, farm.Cutting });
    }

    /// <summary>
    /// The shown weight is linear across these rows: raw 1 gives 1.4 and raw 50 gives 2.7, so the
    /// midpoint 25.5 gives 1.4 + 0.65 = 2.05.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.4f)]
    [InlineData(50f, 2.7f)]
    [InlineData(25.5f, 2.05f)]
    public void TheShownWeightGrowsFromOnePointFour(float raw, float shown) => Assert.Equal(shown, FarmRooster.ComputeWeight(raw), 4);

    // ---------------------------------------------------------------- enhancement

    static EnhanceTable Table(int rows) => new()
    {
        enhanceInfo = Enumerable.Range(0, rows)
            .Select(g => new EnhanceAddedStats { agility = g + 1, strength = 2, toughness = 3, intellect = 4, gameness = 5, chance = [60, 70] })
            .ToArray(),
    };

    /// <summary>
    /// The row is picked by the grade before the raise, and row g of Table adds g + 1 agility. At
    /// grade 4 that is 10 + 5 = 15 and the new grade is 5; at grade 9 it is 10 + 10 = 20, and
    /// reaching grade 10 turns the status to MaxGrade. A failed attempt leaves stats and grade
    /// alone.
    /// </summary>
    [Theory]
    // grade, success → stats after (agility only differs by row), grade, attempts, status
    [InlineData(0, true, 11, 1, FarmRoosterStatus.Normal)]
    [InlineData(4, true, 15, 5, FarmRoosterStatus.Normal)]
    [InlineData(9, true, 20, 10, FarmRoosterStatus.MaxGrade)]
    [InlineData(3, false, 10, 3, FarmRoosterStatus.Normal)]
    public void AnEnhanceReplyAddsTheGradesRowOnSuccessAndCountsEveryAttempt(int grade, bool success, int agility, int newGrade, FarmRoosterStatus status)
    {
        var rooster = Rooster(10, 10, 10, 10, 10, grade);
        rooster.enhanceAttempts = 2;
        FarmCustomEventArgs? raised = null;
        rooster.OnRoosterEnhanced += (sender, e) => { Assert.Same(rooster, sender); raised = e; };

        // True means the reply was processed, not that the enhancement succeeded: the row with
        // success false expects true here as well.
        Assert.True(rooster.Enhance(Table(10), success));

        var st = rooster.primaryStats;
        // Only agility varies by row; the other columns add a fixed 2, 3, 4 and 5, so a success
        // turns 10 into 12, 13, 14 and 15. Distinct amounts make swapped columns show up.
        Assert.Equal((agility, success ? 12 : 10, success ? 13 : 10, success ? 14 : 10, success ? 15 : 10),
            (st.agility, st.strength, st.toughness, st.intellect, st.gameness));
        // Attempts start at 2 and must end at 3 whether or not the attempt succeeded.
        Assert.Equal((newGrade, 3, status), (rooster.grade, rooster.enhanceAttempts, rooster.status));
        Assert.NotNull(raised);
        // The event is raised on failure too, and its arguments are positional: the stats, the
        // grade after the attempt, then the attempt count. Reordering them breaks handlers that
        // read by index.
        Assert.Equal(new object?[] { st, newGrade, 3 }, raised!.Args);
    }

    /// <summary>
    /// Refusal covers a grade past the last row, a negative grade and an empty table. With 3 rows
    /// the valid grades are 0 to 2, so grade 5 has no entry.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]   // the top grade: the table's ten rows end at grade 9
    [InlineData(5, 3)]     // a short table
    [InlineData(-1, 10)]
    [InlineData(2, 0)]
    public void AnEnhanceOfAGradeTheTableLacksIsRefusedWithNothingChanged(int grade, int rows)
    {
        var rooster = Rooster(10, 10, 10, 10, 10, grade);
        bool raised = false;
        rooster.OnRoosterEnhanced += (_, _) => raised = true;

        // Both calls pass success as true, so only the missing row, or the missing table in the
        // second call, can be the reason for the refusal.
        Assert.False(rooster.Enhance(Table(rows), success: true));
        Assert.False(rooster.Enhance(null, success: true));

        // A refused call is not an attempt: the counter stays at 0, the stats and grade keep their
        // values, and no event is raised. The logged warning is the only trace besides the false
        // result.
        Assert.Equal((grade, 0, 10, false), (rooster.grade, rooster.enhanceAttempts, rooster.primaryStats.agility, raised));
        Assert.Contains(warnings, w => w.Contains("not enhanced"));
    }

    /// <summary>
    /// Conditioning adds to the existing stats, so 1 + 10 gives 11 and 5 + 50 gives 55, and stores
    /// the regimen's name on the rooster. ResetStats, in contrast, overwrites: agility becomes 9,
    /// not 20.
    /// </summary>
    [Fact]
    public void ARegimenAddsItsStatsAndMarksTheRoosterConditioned()
    {
        var rooster = Rooster(1, 2, 3, 4, 5);
        rooster.Condition(new FarmRegimen { regimenName = "Peak", addedAgility = 10, addedStrength = 20, addedToughness = 30, addedIntellect = 40, addedGameness = 50 });
        var st = rooster.primaryStats;
        Assert.Equal((11, 22, 33, 44, 55, "Peak", FarmRoosterStatus.Conditioned),
            (st.agility, st.strength, st.toughness, st.intellect, st.gameness, rooster.conditioning, rooster.status));

        // The rooster manager's refresh from the server replaces the stats whole.
        rooster.ResetStats(new FarmRoosterPrimaryStats(9, 8, 7, 6, 5));
        Assert.Equal((9, 5), (rooster.primaryStats.agility, rooster.primaryStats.gameness));
    }

    /// <summary>
    /// The checks run in a fixed order: death first, then a non-empty conditioning, then the top
    /// grade, and Normal if none applies. The first row meets all three conditions and must still
    /// come out Deceased; the second meets two and must be Conditioned.
    /// </summary>
    [Theory]
    [InlineData(true, "Peak", 10, FarmRoosterStatus.Deceased)]
    [InlineData(false, "Peak", 10, FarmRoosterStatus.Conditioned)]
    [InlineData(false, "", 10, FarmRoosterStatus.MaxGrade)]
    [InlineData(false, null, 9, FarmRoosterStatus.Normal)]
    public void ARoosterReadFromItsTeepeeTakesItsStatusInOrder(bool dead, string? conditioning, int grade, FarmRoosterStatus status)
    {
        var rooster = new FarmRooster { conditioning = conditioning, grade = grade };
        rooster.SetStatusOnLoad(dead);
        Assert.Equal(status, rooster.status);
    }

    [Fact]
    public void ATeepeeRecordFillsTheRoosterButLeavesItsStatusAndPlaces()
    {
        // Status and both indexes start at values other than their defaults, so an update that
        // overwrote or cleared them would be caught. The record carries Conditioning "Peak", yet
        // the status must stay Deceased: working it out is left to SetStatusOnLoad.
        var rooster = new FarmRooster { status = FarmRoosterStatus.Deceased, index = 4, localIndex = 2 };
        rooster.UpdateRooster(new XFarmTeepeeRooster
        {
            Id = "r9", Breed = "Kelso", Breeder = "tester", Grade = 3, Potential = 4, Weight = 12.5f, A = 1, S = 2, T = 3, I = 4, G = 5,
            Conditioning = "Peak", Building = "tp-1", UpgradeCount = 6, HungerStack = 7, HungerStackDeduction = 8, Food = "corn", GeneticLevel = 9,
        });
        Assert.Equal(("r9", "Kelso", "tester", 3, 4, 12.5f), (rooster.id, rooster.breed, rooster.breeder, rooster.grade, rooster.potential, rooster.weight));
        Assert.Equal((1, 2, 3, 4, 5), (rooster.primaryStats.agility, rooster.primaryStats.strength, rooster.primaryStats.toughness,
            rooster.primaryStats.intellect, rooster.primaryStats.gameness));
        // Three names change on the way in: Building lands in teepee, UpgradeCount in
        // enhanceAttempts, and Conditioning keeps its text.
        Assert.Equal(("Peak", "tp-1", 6, 7, 8), (rooster.conditioning, rooster.teepee, rooster.enhanceAttempts, rooster.hungerStack, rooster.hungerStackDeduction));
        Assert.Equal((FarmRoosterStatus.Deceased, 4, 2), (rooster.status, rooster.index, rooster.localIndex));
    }

    // ---------------------------------------------------------------- the design tables

    /// <summary>A host component to run the table routine on, stepped until the routine ends.</summary>
    sealed class Runner : Component { }

    /// <summary>
    /// Reads the four tables through the current host. The coroutine only moves on while the host
    /// is pumped, so PumpUntil both drives it and limits the wait, and a routine that never ends
    /// fails the test here. Swap the host before calling this to read other files.
    /// </summary>
    SOFarmTable LoadTables()
    {
        var runner = new GameObject("FarmManager").AddComponent<Runner>();
        var tables = new SOFarmTable();
        var routine = runner.StartCoroutine(tables.LoadTables(runner));
        Assert.True(host.PumpUntil(() => routine.IsDone, 5), "the tables never finished reading");
        return tables;
    }

    [Fact]
    public void ThePackagedTablesMakeAPlayableFarm()
    {
        var t = LoadTables();

        // Checked first because a table that fails to read can fall back to empty rows, and
        // Assert.All passes on an empty collection, so some checks below would otherwise hold
        // without testing anything.
        Assert.Empty(t.Failures());
        var enhance = t.roosterEnhancement.table!;
        Assert.Equal(10, enhance.enhanceInfo.Length);
        Assert.All(enhance.enhanceInfo, r => Assert.True(r.agility + r.strength + r.toughness + r.intellect + r.gameness > 0));
        Assert.All(enhance.enhanceInfo, r => Assert.All(r.chance, c => Assert.InRange(c, 1, 100)));
        // Ten rows serve grades 0 to 9, so the top grade must have no entry; that is what makes a
        // further enhancement be refused.
        Assert.Null(enhance.EntryFor(Constants.Teepee.MaxRoosterGrade));

        // Every breed the game paints a rooster of, and every breed with a farm portrait, has its row.
        var names = t.bloodlineInfo.table!.Select(b => b.BreedName).ToHashSet();
        Assert.All(BreedSkins.Palettes, p => Assert.Contains(p.Breed, names));
        Assert.All(Breeds.PortraitNames, n => Assert.Contains(n, names));
        Assert.All(t.bloodlineInfo.table!, b => Assert.False(string.IsNullOrWhiteSpace(b.Description)));
        // names is a set, so equal counts mean no breed name occurs twice in the table.
        Assert.Equal(names.Count, t.bloodlineInfo.table!.Length);

        // Sorting the types and comparing them with 0 to 8 requires exactly one row for each: a
        // missing type, a duplicate or an extra one all fail.
        Assert.Equal(Enumerable.Range(0, 9).Select(k => (FarmObjectType)k), t.buildingTable.table!.Select(b => b.type).Order());
        Assert.All(t.buildingTable.table!, b => Assert.False(string.IsNullOrWhiteSpace(b.description) || string.IsNullOrWhiteSpace(b.upgradeDescription)));
        Assert.False(t.buildingTable.table!.Single(b => b.type == FarmObjectType.FarmHouse).shop);

        Assert.Equal(6, t.hatchlingTable.table!.Length);
        // Six rows are indexed 0 to 5, so 5 is the last one with a value, and asking for 6 gives 0
        // instead of throwing.
        Assert.Equal(30, t.SellValueOf(5));
        Assert.Equal(0, t.SellValueOf(6));
    }

    /// <summary>
    /// assetData is set by hand and Initialize parses it, so no file or coroutine is involved.
    /// </summary>
    [Fact]
    public void TableKeysReadInAnyLetterCaseAndComputedBreedValuesAreIgnored()
    {
        var enhance = new FarmTableRead<EnhanceTable>(() => new())
        {
            assetData = """{"EnhanceInfo":[{"AGILITY":3,"Chance":[40,50]},{"strength":2}]}""",
        };
        enhance.Initialize();
        // ChanceFor counts potential from 1: with [40, 50], potential 2 reads the second entry,
        // 50.
        Assert.Equal((3, 50, 2), (enhance.table!.enhanceInfo[0].agility, enhance.table.enhanceInfo[0].ChanceFor(2), enhance.table.enhanceInfo[1].strength));
        Assert.Equal(0, enhance.table.enhanceInfo[0].ChanceFor(3));   // a potential past the row has no chance

        var breeds = new FarmTableRead<FarmRoosterBreed[]>(() => [])
        {
            assetData = """[{"breedname":"Kelso","baseagility":10,"BaseStrength":0,"MaxDamage":99,"Power":99}]""",
        };
        breeds.Initialize();
        // MaxDamage and Power are worked out from the base stats, so the 99s in the JSON must have
        // no effect. Agility 10 with strength 0 gives the flat 5 and no power.
        Assert.Equal(("Kelso", 5f, 0f), (breeds.table![0].BreedName, breeds.table[0].MaxDamage, breeds.table[0].Power));
    }

    /// <summary>
    /// Each of the four files fails in its own way: JSON cut off midway, an object where an array
    /// is expected, an empty file, and no file at all. The host is replaced because the tables come
    /// from its assets directory.
    /// </summary>
    [Fact]
    public void ACorruptOrMissingTableIsLoggedAndLeavesSafeRows()
    {
        string assets = Path.Combine(Path.GetTempPath(), "farm-tables-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(assets, FarmTableRead<EnhanceTable>.Folder));
        File.WriteAllText(Path.Combine(assets, "farm", "EnhanceTable.txt"), """{"enhanceInfo":[{"agility":""");
        File.WriteAllText(Path.Combine(assets, "farm", "BuildingData.txt"), """{"type":4}""");
        File.WriteAllText(Path.Combine(assets, "farm", "HatchlingData.txt"), "");
        // BloodlineData.txt is missing.
        host.Dispose();
        host = new HeadlessHost(assetsDir: assets);
        SOFarmTable t;
        // The folder can go as soon as LoadTables returns, since the routine has finished reading
        // by then. The finally block removes it even when loading fails an assertion.
        try { t = LoadTables(); }
        finally { Directory.Delete(assets, recursive: true); }

        Assert.Equal(4, t.Failures().Count());
        Assert.Contains(t.Failures(), f => f.StartsWith("BloodlineData.txt: the file is missing"));
        Assert.Contains(warnings, w => w.Contains("EnhanceTable.txt") && w.Contains("does not read"));
        Assert.Empty(t.roosterEnhancement.table!.enhanceInfo);
        Assert.Empty(t.bloodlineInfo.table!);
        Assert.Empty(t.buildingTable.table!);
        // The hatchling table keeps six rows even though its file is empty, unlike the other
        // three, but a sell value read from it is 0.
        Assert.Equal(6, t.hatchlingTable.table!.Length);
        Assert.Equal(0, t.SellValueOf(3));

        // With no rows an enhancement is refused, not an error.
        Assert.False(Rooster(1, 1, 1, 1, 1).Enhance(t.roosterEnhancement.table, success: true));
    }

    // ---------------------------------------------------------------- the farm player

    [Fact]
    public void TheFarmPlayerRaisesEachBalanceWithItsNewValue()
    {
        // Handlers are attached before Initialize so that its own events are recorded. It raises
        // crowns and then platinum, but neither points nor level, as the expected list shows.
        var player = new SOFarmPlayer();
        var seen = new List<(string, object?, int)>();
        player.OnCrownsUpdate += (s, e) => seen.Add(("crowns", s, e));
        player.OnPlatinumUpdate += (s, e) => seen.Add(("platinum", s, e));
        player.OnBreedingPointsUpdate += (s, e) => seen.Add(("points", s, e));
        player.OnLevelUpdate += (s, e) => seen.Add(("level", s, e));

        var house = new FarmHouse();
        house.Initialize(new XFarmMain { Id = "fh", Level = 2, Energy = 3, MaxEnergy = 144 });
        player.Initialize(house, "tester", 1200, 30);
        player.BreedingPoints = 3;          // written straight, no event: the header keeps its value
        player.AddBreedingPoints(-5);
        player.UpdateLevel(3);
        player.Crowns -= 200;

        // Crowns end at 1200 - 200 = 1000. Points end at 3 - 5 = -2, so a negative balance is kept
        // and not clamped to zero.
        Assert.Equal(("tester", 1000, 30, -2, 3), (player.playerName, player.Crowns, player.Platinum, player.BreedingPoints, player.playerLevel));
        Assert.Equal(new (string, object?, int)[]
        {
            ("crowns", player, 1200), ("platinum", player, 30), ("points", player, -2), ("level", player, 3), ("crowns", player, 1000),
        }, seen);

        // Unload detaches the handlers: the two assignments after it would otherwise bring the
        // count from 5 to 7.
        player.Unload();
        player.Crowns = 5;
        player.Platinum = 5;
        Assert.Equal(5, seen.Count);
    }

    /// <summary>
    /// Space is the cap less the points and may go below zero. The cap is 144 in these rows, so 100
    /// points leave 44, 144 leave 0 and 150 leave -6. Standing exactly at the cap is not an excess.
    /// </summary>
    [Theory]
    [InlineData(1, 100, false, 44)]
    [InlineData(2, 144, false, 0)]
    [InlineData(3, 150, true, -6)]
    [InlineData(7, 150, true, -6)]   // a level past the table counts as level 1
    public void BreedingPointRoomIsTheFarmLevelsCapLessThePoints(int level, int points, bool excess, int space)
    {
        var player = new SOFarmPlayer();
        player.Initialize("tester", 0, 0, level, points);
        Assert.Equal((excess, space), (player.BreedingPointsHasExcess(), player.GetBreedingPointSpace()));
    }

    /// <summary>
    /// Only the golden balance is handed over, and only when it is zero or more. The farm holds 5
    /// platinum here, yet the account must keep its 70.
    /// </summary>
    [Theory]
    [InlineData(4000, 4000)]
    [InlineData(0, 0)]        // every crown spent on the farm: the account must not keep its old balance
    [InlineData(-10, 2500)]   // a miscount is not taken
    public void LeavingTheFarmHandsTheGoldenBalanceToTheAccount(int farmCrowns, int accountAfter)
    {
        var data = GlobalUIView.BuildGameState();
        var account = data.Account!;
        (account.GoldenCrowns, account.PlatinumCrowns) = (2500, 70);
        var player = new SOFarmPlayer();
        player.Initialize("tester", farmCrowns, 5, 1, 0);

        FarmWriteBack.ToGame(new SOPlayerRoosters(), player, data, account);

        Assert.Equal((accountAfter, 70), (account.GoldenCrowns, account.PlatinumCrowns));
    }

    // ---------------------------------------------------------------- breeds and bloodlines

    static SOFarmBreeds BreedsWithStarters()
    {
        var breeds = new SOFarmBreeds();
        // Two table rows share the name Kelso on purpose: the first must win, giving the
        // description "patient". The reply below is marked unsuccessful and has a null entry; its
        // data is still used and the null is skipped.
        breeds.SetTable([new FarmRoosterBreed { BreedName = "Kelso", Description = "patient" }, new FarmRoosterBreed { BreedName = "Kelso", Description = "second" }]);
        breeds.SetBreed(Helper.FromJson<XFarmResponseArray<XFarmPlayerBreed>>("""
            {"Success":false,"Data":[{"Id":"sb1","Name":"Kelso","A":1,"S":2,"T":3,"I":4,"G":5},null,{"Id":"sb2","Name":"Asil"}]}
            """));
        return breeds;
    }

    [Fact]
    public void StartingBreedsTakeTheirDescriptionFromTheBreedTable()
    {
        // Asil has no row in the breed table, so its description is an empty string, not null.
        var breeds = BreedsWithStarters();
        Assert.Equal(new[] { ("sb1", "Kelso", "patient"), ("sb2", "Asil", "") }, breeds.b.Select(r => (r.Id!, r.BreedName!, r.Description!)));
        var kelso = breeds.GetBreedById("sb1")!;
        Assert.Equal((1, 2, 3, 4, 5), (kelso.BaseAgility, kelso.BaseStrength, kelso.BaseToughness, kelso.BaseIntellect, kelso.BaseGameness));
        Assert.Same(kelso, breeds.GetBreedByName("Kelso"));
        // The lookup by name is case-sensitive and gives null when nothing matches.
        Assert.Null(breeds.GetBreedByName("kelso"));

        // Null data empties the list, so breeds from an earlier reply do not linger.
        breeds.SetBreed(new XFarmResponseArray<XFarmPlayerBreed> { Data = null });
        Assert.Empty(breeds.b);
    }

    [Fact]
    public void ABloodlineFindsItsBreedByTheBreedItNamesNotByItsOwnName()
    {
        var breeds = BreedsWithStarters();
        // The second bloodline is the telling one: its own name, Asil, is a starting breed, while
        // the breed it names, Hatch, is not. Matching by its own name would wrongly link it to
        // sb2; the right result is an empty breed id.
        breeds.SetBloodlines(Helper.FromJsonToArray<XFarmPlayerBreed>("""
            [{"Id":"bl-1","Breed":"Kelso","Name":"Kelso line"},{"Id":"bl-2","Breed":"Hatch","Name":"Asil"}]
            """));

        Assert.Equal(new[] { ("bl-1", "Kelso", "sb1"), ("bl-2", "Hatch", "") },
            breeds.bloodlines.Select(l => (l.bloodlineId!, l.breedName!, l.breedId)));
        // HasBreed asks whether a bloodline is linked to the breed, not whether the breed is
        // listed: sb2 is listed but has no bloodline.
        Assert.True(breeds.HasBreed("sb1"));
        Assert.False(breeds.HasBreed("sb2"));
        Assert.Equal("Kelso", breeds.GetBloodlineBreedName("bl-1"));
        Assert.Null(breeds.GetBloodlineBreedName("bl-9"));
        Assert.Equal("bl-1", breeds.GetBloodlineByBreedId("sb1")?.bloodlineId);

        breeds.SetBloodlines(null);
        Assert.Empty(breeds.bloodlines);
    }

    /// <summary>
    /// Case and the full text both count: "kelso" does not match Kelso, and "Hatch" does not match
    /// "Grey (Hatch)". Anything unmatched, null included, gets ALBANY_IMG.
    /// </summary>
    [Theory]
    [InlineData("Roundhead", "ROUNDHEAD_IMG")]
    [InlineData("Brown Red", "BROWNRED_IMG")]
    [InlineData("Lemon 84", "LEMON_IMG")]
    [InlineData("Grey (Hatch)", "GREY_IMG")]
    [InlineData("kelso", "ALBANY_IMG")]
    [InlineData("Hatch", "ALBANY_IMG")]
    [InlineData(null, "ALBANY_IMG")]
    public void APortraitMatchesTheBreedNameExactly(string? breed, string sprite) => Assert.Equal(sprite, Breeds.GetPortrait(breed));

    // ---------------------------------------------------------------- the farm's roosters and the game's

    static List<GameFowl> GameRoosters() =>
    [
        new() { GFIndex = 0, Id = "g-1", Breed = "Kelso", A = 1, S = 2, T = 3, I = 4, G = 5, Grade = 2, Weight = 20, Potential = 3, Conditioning = "", UpgradeCount = 4 },
        new() { GFIndex = 1, Id = "g-2", Breed = "Hatch", BuildingId = "tp-1", A = 5, Grade = 3, Weight = 30, Potential = 4 },
        new() { GFIndex = 2, Id = "g-3", Breed = " ", A = 1 },
        new() { GFIndex = 3, Id = "g-4", Breed = "Grey", BuildingId = "tp-2", Weight = 25, Potential = 2 },
        new() { GFIndex = 4, Id = "g-5", Breed = "Albany", BuildingId = "" },
    ];

    /// <summary>
    /// Grade and agility vary by test; the rest is fixed. Weight 44 and potential 5 differ from
    /// every rooster in GameRoosters, so a test can tell which side a value came from.
    /// </summary>
    static FarmRooster Housed(string id, string teepee, int agility, int grade)
        => new() { id = id, breed = "Kelso", breeder = "tester", teepee = teepee, grade = grade, weight = 44, potential = 5,
                   conditioning = "Peak", primaryStats = new FarmRoosterPrimaryStats(agility, 6, 7, 8, 9) };

    [Fact]
    public void TheToteboxHoldsCopiesOfTheGameRoostersNoBuildingHouses()
    {
        var roosters = new SOPlayerRoosters();
        roosters.FilterRoosters(GameRoosters());

        // g-2 and g-4 live in teepees; g-3 has no breed to show.
        Assert.Equal(new[] { "g-1", "g-5" }, roosters.XtoteBoxRoosters.Select(r => r.id));
        var r1 = roosters.GetToteboxRooster("g-1")!;
        // The game rooster has an UpgradeCount of 4, but the copy's enhanceAttempts stays 0: the
        // count is not carried over.
        Assert.Equal((0, 0, "Kelso", 2, 20f, 3, "", 0, FarmRoosterStatus.Normal), (r1.index, r1.localIndex, r1.breed, r1.grade, r1.weight, r1.potential, r1.conditioning, r1.enhanceAttempts, r1.status));
        Assert.Equal((1, 2, 3, 4, 5), (r1.primaryStats.agility, r1.primaryStats.strength, r1.primaryStats.toughness, r1.primaryStats.intellect, r1.primaryStats.gameness));
        Assert.Null(r1.breeder);
        // index keeps the rooster's place in the game's list, 4, although it is only the second
        // entry in the totebox.
        Assert.Equal(4, roosters.GetToteboxRooster("g-5")!.index);

        roosters.FilterRoosters(null);
        Assert.Empty(roosters.XtoteBoxRoosters);
    }

    [Fact]
    public void LeavingTheFarmWritesTheTeepeeRoostersIntoTheGamesList()
    {
        var data = GlobalUIView.BuildGameState();
        data.PlayerRoosters = GameRoosters();
        var roosters = new SOPlayerRoosters();
        roosters.FilterRoosters(data.PlayerRoosters);
        // Clearing the farm list before filling it, as a teepee change does, must not count the
        // roosters as deleted.
        roosters.ClearFarmRoosters();
        roosters.AddFarmRooster(Housed("g-2", "tp-1", agility: 50, grade: 4));
        roosters.AddFarmRooster(Housed("new-1", "tp-3", agility: 11, grade: 1));
        roosters.GetToteboxRooster("g-1")!.grade = 9;   // totebox roosters are not written back

        var farm = new SOFarmData { roosters = roosters };
        farm.player.Crowns = 10;
        FarmWriteBack.ToGame(farm, data, data.Account);

        var list = data.PlayerRoosters;
        Assert.Equal(new[] { "g-1", "g-2", "g-3", "g-4", "g-5", "new-1" }, list.Select(g => g.Id));
        var known = list[1];
        Assert.Equal((50, 6, 7, 8, 9, "Peak", 4), (known.A, known.S, known.T, known.I, known.G, known.Conditioning, known.Grade));
        // The housed copy carries weight 44 and potential 5, and neither may replace the 30 and 4
        // of a rooster the game already knows. Only a rooster new to the game, such as new-1,
        // takes those from the farm.
        Assert.Equal((30f, 4, "tp-1"), (known.Weight, known.Potential, known.BuildingId));   // weight, potential and building stay
        var added = list[5];
        Assert.Equal((5, "Kelso", "tester", 44f, 1, 5, 11, "Peak", "tp-3"),
            (added.GFIndex, added.Breed, added.Breeder, added.Weight, added.Grade, added.Potential, added.A, added.Conditioning, added.BuildingId));
        // The totebox entry is a copy: its grade was set to 9 above, and the game's rooster must
        // still have 2.
        Assert.Equal(2, list[0].Grade);
        Assert.Equal(10, data.Account!.GoldenCrowns);
    }

    [Fact]
    public void ARoosterDeletedOnTheFarmLeavesTheGamesListOnReturn()
    {
        var data = GlobalUIView.BuildGameState();
        data.PlayerRoosters = GameRoosters();
        var roosters = new SOPlayerRoosters();
        roosters.FilterRoosters(data.PlayerRoosters);
        var dead = Housed("g-2", "tp-1", 5, 3);
        roosters.AddFarmRooster(dead);
        roosters.AddFarmRooster(Housed("g-4", "tp-2", 7, 2));
        roosters.lastSelected = dead;

        // The teepee panel removes a dead rooster: the teepee forgets its id, the list is pruned.
        dead.id = "";
        // The id is already blank when Prune runs, so the rooster itself no longer says which game
        // record to drop. The write-back relies on the id "g-2" having been kept from earlier.
        roosters.Prune();
        Assert.Equal(new[] { "g-4" }, roosters.XfarmRoosters.Select(r => r.id));

        // A teepee change rebuilds the farm list; the deletion is still known.
        roosters.ClearFarmRoosters();
        Assert.Null(roosters.lastSelected);
        roosters.AddFarmRooster(Housed("g-4", "tp-2", 7, 2));

        // g-4 is rebuilt and must survive, so being cleared from the farm list is not a deletion.
        roosters.AddRoosterToGameData(data.PlayerRoosters);

        Assert.Equal(new[] { "g-1", "g-3", "g-4", "g-5" }, data.PlayerRoosters.Select(g => g.Id));
        // Removing g-2 shifts the later roosters up, and GFIndex is renumbered to match the list
        // positions again. g-4 thus moves from 3 to 2, where its agility of 7 from the farm is
        // checked.
        Assert.Equal(new[] { 0, 1, 2, 3 }, data.PlayerRoosters.Select(g => g.GFIndex));
        Assert.Equal(7, data.PlayerRoosters[2].A);
    }

    [Fact]
    public void PruningDropsMissingEntriesAndRoostersWithoutAnId()
    {
        var roosters = new SOPlayerRoosters();
        roosters.AddFarmRooster(Housed("a", "tp-1", 1, 1));
        roosters.XfarmRoosters.Add(null!);
        roosters.AddFarmRooster(new FarmRooster { id = null });
        roosters.AddFarmRooster(Housed("b", "tp-2", 1, 1));
        // A null entry, a null id and, as in the test above, an empty id are all dropped, while
        // the remaining roosters keep their order.
        roosters.Prune();
        Assert.Equal(new[] { "a", "b" }, roosters.XfarmRoosters.Select(r => r.id));
        Assert.Same(roosters.XfarmRoosters[1], roosters.GetFarmRooster("b"));
        Assert.Null(roosters.GetFarmRooster("c"));
    }
}
