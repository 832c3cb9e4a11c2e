/*
 * Checks how the farm's building models and collections take in server data, local additions,
 * teepee refreshes and upgrade settings, including malformed input. Most tests turn a JSON text
 * into a farm state, feed it to a collection's Initialize or apply method, and compare the
 * resulting models with hand-worked values. The code under test reads process-wide statics (the
 * game clock, the constants table, the dialog hook and the log), so the constructor sets them up
 * before a test and Dispose puts them back. The xUnit collection attribute keeps classes that
 * share those statics from running at the same time.
 */
using Engine;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Rooster.Breed;

namespace Game.Tests.Farm;

/// <summary>
/// The building models and their collections, filled from farm states as the server writes them, on a farm clock
/// that stands at 2024-03-05 7:00:09 (the engine's manual clock is never stepped, so it does not move).
/// </summary>
[Collection("FarmStatics")]
public sealed class FarmBuildingTests : IDisposable
{
    /// <summary>
    /// One second later than the text ClockReply is given, because the clock steps on by a second
    /// when it starts. The countdowns expected in the tests are worked out from this instant, so
    /// moving it means reworking them along with the times in the farm JSON.
    /// </summary>
    static readonly DateTime Now = new(2024, 3, 5, 7, 0, 9);

    readonly HeadlessHost host;
    /// <summary>
    /// Written by the log listener and read by Logged, both under a lock on the list itself.
    /// </summary>
    readonly List<string> log = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the very same delegate.
    /// </summary>
    readonly Action<LogEntry> listen;
    readonly List<(string Header, string Message)> dialogs = new();
    readonly Action<string, string, string, Action?> oldCreateError;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this setup runs before every one, and the
    /// log and dialog lists start out empty.
    /// </summary>
    public FarmBuildingTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        Constants.RestoreBuiltIn();
        // Cleared first, so that the clock asserted below can only have come from this
        // initialisation and not from an earlier test.
        FGameData.gameInfo = null;
        FGameData.InitializeGameInfo(new SOFarmData(), new ClockReply("2024-03-05 7:00:08"));   // the clock starts a second on
        Assert.Equal(Now, FGameData.gameInfo!.Time);
        listen = e => { lock (log) log.Add(e.Message); };
        Log.Logged += listen;
        oldCreateError = FarmAPIHandler.CreateError;
        // Failure dialogs are collected instead of shown; the last two arguments of the hook are
        // dropped.
        FarmAPIHandler.CreateError = (header, message, _, _) => dialogs.Add((header, message));
    }

    /// <summary>
    /// Undoes the static changes so that the next test class starts from the built-in values. The
    /// constants matter here because the upgrade settings test replaces the brooder capacity table.
    /// </summary>
    public void Dispose()
    {
        FarmAPIHandler.CreateError = oldCreateError;
        Log.Logged -= listen;
        FGameData.gameInfo = null;
        Constants.RestoreBuiltIn();
        host.Dispose();
    }

    /// <summary>
    /// Replies inside the call itself, so the game info is ready as soon as InitializeGameInfo
    /// returns and the constructor can assert its time at once.
    /// </summary>
    sealed class ClockReply(string text) : IFarmServerTime
    {
        public void GetServerTime(Action<string?> reply) => reply(text);
    }

    /// <summary>
    /// Case-sensitive search for a fragment in the messages gathered since the constructor
    /// subscribed. It can't tell which call logged a line: in a test that loads twice, a line from
    /// the first load counts too.
    /// </summary>
    bool Logged(string part) { lock (log) return log.Any(l => l.Contains(part, StringComparison.Ordinal)); }

    /// <summary>
    /// Wraps the bare farm JSON in a successful reply, so a state goes through the same
    /// deserialiser and envelope type as a server answer.
    /// </summary>
    static XFarmInitializeFarmData State(string json)
    {
        var reply = Helper.FromJson<XFarmResponse<XFarmInitializeFarmData>>("{\"Success\":true,\"Data\":" + json + "}");
        return reply!.Data!;
    }

    /// <summary>
    /// Takes the whole reply, unlike State, so that a test can set Success and Message itself.
    /// </summary>
    static XFarmResponseArray<XFarmTeepee> TeepeeReply(string json)
        => Helper.FromJson<XFarmResponseArray<XFarmTeepee>>(json)!;

    // A farm of every kind, as the farm server sends it: lists in the server's order, pens of four codes in one list.
    const string Farm = """
    {
      "FarmHouse": [ { "Id": "fh-1", "Type": "t-house", "Name": "Farm House", "Level": 2, "X": 10, "Y": 11, "Energy": 40, "MaxEnergy": 144 } ],
      "BreedingFacility": [ { "Id": "hy-1", "Type": "t-hatch", "Name": "Hatchery", "Level": 1, "X": 3, "Y": 4, "Cooldown": "2024-03-05 7:04:09" },
                            { "Id": "hy-2", "Type": "t-hatch", "Name": "Hatchery", "Level": 1, "X": 5, "Y": 4 } ],
      "BreedingPen": [ { "Id": "bp-1", "Type": "t-bp", "Name": "Breeding Pen", "Level": 1, "X": 1, "Y": 2, "Energy": 3, "MaxEnergy": 12,
                         "EnergyInterval": 10, "Multiplier": "1", "LastUpdatedDate": "2024-03-05 6:35:09" } ],
      "Brooder": [ { "Id": "br-1", "Type": "t-brood", "Level": 1, "Name": "Brooder", "X": 7, "Y": 7, "SelectedBloodlineId": "bl-1",
                     "Session": { "s0": 1, "s1": 2, "s2": 0, "s3": 0, "s4": 0, "s5": 1, "hen": 4 }, "AppraisalCount": 2 },
                   { "Id": "br-2", "Type": "t-brood", "Level": 3, "Name": "Brooder", "X": 9, "Y": 7, "AppraisalCount": null } ],
      "TeepeeList": [
        { "Id": "tp-1", "Type": "t-tp", "Name": "Teepee", "Level": 1, "X": 0, "Y": 9, "Charge": 3, "MaxCharge": 6, "ChargeInterval": 1800,
          "LastUpdatedDate": "2024-03-05 6:10:09", "Rooster": { "Id": "r-1", "Breed": "Hatch", "Grade": 4 } },
        { "Id": "tp-2", "Type": "t-tp", "Name": "Teepee", "Level": 1, "X": 2, "Y": 9, "Charge": 6, "MaxCharge": 6, "ChargeInterval": 1800 },
        { "Id": "tp-3", "Type": "t-tp", "Name": "Teepee", "Level": 2, "X": 4, "Y": 9, "Charge": 0, "MaxCharge": 6, "ChargeInterval": 1800,
          "LastUpdatedDate": "2024-03-05 7:00:09", "Rooster": { "Id": "r-3", "Grade": 10 } } ],
      "Generic": [
        { "Id": "fp-1", "Type": "t-fly", "Code": "FLY_PEN", "Name": "Fly Pen", "Level": 1, "X": 12, "Y": 1, "Charge": 5, "MaxCharge": 8, "ChargeInterval": 8,
          "LastUpdatedDate": "2024-03-05 6:59:09" },
        { "Id": "rp-1", "Type": "t-round", "Code": "ROUND_PEN", "Name": "Round Pen", "Level": 1, "X": 12, "Y": 3, "Charge": 2, "MaxCharge": 8, "ChargeInterval": 8 },
        { "Id": "fp-2", "Type": "t-fly", "Code": "FLY_PEN", "Name": "Fly Pen", "Level": 2, "X": 12, "Y": 5, "Charge": 4, "MaxCharge": 8, "ChargeInterval": 8 },
        { "Id": "sq-1", "Type": "t-sq", "Code": "SQUARE_PEN", "Name": "Square Pen", "Level": 1, "X": 14, "Y": 1, "Charge": 1, "MaxCharge": 8, "ChargeInterval": 8 } ]
    }
    """;

    /// <summary>
    /// Builds fresh collections on each call, so tests may change the result freely.
    /// </summary>
    static FarmBuildingCollections Loaded()
    {
        var farm = new FarmBuildingCollections();
        farm.Initialize(State(Farm));
        return farm;
    }

    // ---------------------------------------------------------------- loading

    [Fact]
    public void A_farm_state_fills_every_collection_in_the_servers_order_with_the_kinds_type_ids()
    {
        var farm = Loaded();
        Assert.Equal(("fh-1", 2, 40, 144, 10, 11), (farm.farmHouse.Building.id, farm.farmHouse.Building.level,
            farm.farmHouse.Building.energy, farm.farmHouse.Building.maxEnergy, farm.farmHouse.Building.xPos, farm.farmHouse.Building.yPos));
        Assert.Equal(["hy-1", "hy-2"], farm.hatcheries.Buildings.Select(b => b.id));
        Assert.Equal(["tp-1", "tp-2", "tp-3"], farm.teepees.Buildings.Select(b => b.id));
        Assert.Equal(["fp-1", "fp-2"], farm.flyPens.Buildings.Select(b => b.id));
        Assert.Equal(["rp-1"], farm.roundPens.Buildings.Select(b => b.id));
        Assert.Empty(farm.scratchPens.Buildings);
        // The type comes from the collection that holds the model; the record's own Type is the
        // server's text id, such as t-tp.
        Assert.All(farm.teepees.Buildings, t => Assert.Equal(FarmObjectType.Teepee, t.type));
        Assert.All(farm.squarePens.Buildings, t => Assert.Equal(FarmObjectType.SquarePen, t.type));
        Assert.Equal(0, farm.breedingPens.Buildings[0].size);   // loaded buildings carry no footprint

        // GetValues returns the kinds in order of their numbers, so the expected array is
        // positional. No scratch pen was loaded to supply an id, so that kind answers with its
        // code, SCRATCH_PEN, and the last three kinds give null. Adding or renumbering an enum
        // value shifts this array.
        var ids = Enum.GetValues<FarmObjectType>().Select(k => farm.TypeIdOf(k)).ToArray();
        Assert.Equal(new string?[] { "t-house", "t-bp", "t-hatch", "t-brood", "t-tp", "t-fly", "t-round", "SCRATCH_PEN", "t-sq", null, null, null }, ids);
    }

    /// <summary>
    /// Pens state their intervals in minutes and teepees in seconds: 10 becomes 600 and 8 becomes
    /// 480, but 1800 stays. A countdown is the interval less the time into the current one: the fly
    /// pen was updated 60 s ago, so 480 - 60 = 420; the teepee 3000 s ago, which is one full 1800
    /// plus 1200, so 1800 - 1200 = 600. With no time elapsed the whole interval is left.
    /// </summary>
    public static TheoryData<string, float> LoadedNumbers => new()
    {
        { "breeding pen interval, minutes to seconds", 600 },
        { "fly pen interval, minutes to seconds", 480 },
        { "fly pen countdown, 60 s into 480", 420 },
        { "round pen interval, minutes to seconds", 480 },
        { "hatchery countdown to 7:04:09", 240 },
        { "teepee countdown, 3000 s into 1800 s", 600 },
        { "teepee countdown, just charged", 1800 },
    };

    [Theory]
    [MemberData(nameof(LoadedNumbers))]
    public void Loading_converts_each_kinds_times_as_its_record_states_them(string what, float expected)
    {
        var farm = Loaded();
        // The labels double as keys, so a row's text must match its arm exactly. The default arm
        // serves the just-charged teepee, and a label without an arm would silently read that one
        // too.
        float got = what switch
        {
            "breeding pen interval, minutes to seconds" => farm.breedingPens.Buildings[0].interval,
            "fly pen interval, minutes to seconds" => farm.flyPens.Buildings[0].chargeInterval,
            "fly pen countdown, 60 s into 480" => farm.flyPens.Buildings[0].currentTime,
            "round pen interval, minutes to seconds" => farm.roundPens.Buildings[0].chargeInterval,
            "hatchery countdown to 7:04:09" => farm.hatcheries.Buildings[0].currentTime,
            "teepee countdown, 3000 s into 1800 s" => farm.teepees.Buildings[0].currentTime,
            _ => farm.teepees.Buildings[2].currentTime,
        };
        // Compared within half a second, since the countdowns are floats derived from clock
        // differences.
        Assert.Equal(expected, got, 0.5f);
    }

    [Fact]
    public void A_hatchery_without_a_cooldown_is_idle_and_a_pen_without_a_boost_end_gets_the_clocks_text()
    {
        var farm = Loaded();
        var idle = farm.hatcheries.GetHatchery("hy-2")!;
        Assert.Equal("", idle.cooldown);
        // A missing cooldown reads as one that ended long ago: a billion seconds is more than
        // thirty years.
        Assert.True(idle.currentTime < -1e9);
        var pen = farm.breedingPens.GetBreedingPen("bp-1")!;
        Assert.Equal(FGameData.gameInfo!.GameTime, pen.boostEnd);
        Assert.Equal(FGameData.gameInfo!.GameTime, pen.boostStart);
        Assert.True(pen.boostTimer <= 0);    // no boost ahead

        var brooder = farm.brooders.GetBrooder("br-1")!;
        // The total counts the hens along with the six stages: 1 + 2 + 0 + 0 + 0 + 1 + 4 = 8.
        Assert.Equal(("bl-1", 2, true, 8), (brooder.selectedBloodline, brooder.appraisalCount, brooder.session!.hasSession, brooder.session.GetTotal()));
        // An appraisal count of null in the JSON loads as 0, while a missing session stays null,
        // so callers must check the session before using it.
        Assert.Equal((0, null), (farm.brooders.GetBrooder("br-2")!.appraisalCount, farm.brooders.GetBrooder("br-2")!.session));
    }

    [Fact]
    public void A_state_without_teepees_empties_the_list_and_keeps_the_teepee_type_id_and_one_without_a_house_keeps_the_house()
    {
        var farm = Loaded();
        // The lists here are present but empty, which is not the same as absent: an empty list
        // clears its collection, while an absent one leaves it alone.
        farm.Initialize(State("""{ "FarmHouse": [], "BreedingFacility": [], "BreedingPen": [], "Brooder": [], "TeepeeList": [], "Generic": [] }"""));
        Assert.Empty(farm.teepees.Buildings);
        // With no record left to read a type id from, the last known one stays, so type lookups
        // still work on an emptied kind.
        Assert.Equal("t-tp", farm.teepees.TypeId);
        // The farm house is a single model and not a list, so there is nothing to empty: the
        // former house stays and the gap is logged.
        Assert.Equal("fh-1", farm.farmHouse.Building.id);
        Assert.Equal("t-house", farm.farmHouse.TypeId);
        Assert.True(Logged("no farm house"));
    }

    [Fact]
    public void Each_load_replaces_the_models_so_a_placed_buildings_old_model_is_not_changed_behind_it()
    {
        var farm = Loaded();
        var before = farm.teepees.Buildings[0];
        farm.Initialize(State(Farm));
        // A reference held across Initialize goes stale and has to be looked up again by id.
        // ApplyTeepees differs in that it updates the listed models in place.
        Assert.NotSame(before, farm.teepees.Buildings[0]);
        Assert.Equal(before.id, farm.teepees.Buildings[0].id);
    }

    // ---------------------------------------------------------------- lookups

    [Fact]
    public void Lookups_by_id_and_position_and_the_counts_over_a_kind()
    {
        var farm = Loaded();
        Assert.Same(farm.teepees.Buildings[2], farm.teepees.GetTeepee("tp-3"));
        Assert.Null(farm.teepees.GetTeepee("tp-9"));
        Assert.Null(farm.breedingPens.GetBreedingPen(null));
        // The index is zero-based, and an unknown or empty id gives -1, so a caller has to test
        // for that before adding one for display.
        Assert.Equal(2, farm.teepees.GetTeepeeIndex("tp-3"));   // shown on the map as teepee 3
        Assert.Equal(-1, farm.teepees.GetTeepeeIndex("tp-9"));
        Assert.Equal(-1, farm.teepees.GetTeepeeIndex(""));
        // Only tp-2 came without a rooster; its full charge plays no part in the count.
        Assert.Equal(1, farm.teepees.EmptyTeepees);
        // Sums the points of both fly pens, 5 + 4, whatever their level.
        Assert.Equal(9, farm.flyPens.GetTotalPoints());
        Assert.Equal(0, farm.scratchPens.GetTotalPoints());
    }

    /// <summary>
    /// With the built-in table a brooder holds 200 at level 1, 400 at level 2 and 600 at level 3.
    /// Levels 1 and 3 thus give 200 + 600 = 800, and 1 and 7 give 200 + 200 = 400. Level 0 also
    /// counts as level 1.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1, 3 }, 800)]
    [InlineData(new[] { 2, 2, 2 }, 1200)]
    [InlineData(new[] { 1, 7 }, 400)]      // a level past the table counts as level 1
    [InlineData(new[] { 0 }, 200)]
    public void Total_brooder_capacity_sums_each_brooders_level(int[] levels, int expected)
    {
        var brooders = new SOFarmBrooders();
        // The ids have to differ, because a load drops a record whose id is already listed.
        brooders.Initialize(levels.Select((l, i) => new XFarmBrooder { Id = $"br-{i}", Level = l }).ToArray());
        Assert.Equal(expected, brooders.GetTotalCapacity());
    }

    [Fact]
    public void The_selected_bloodline_goes_to_every_hatchery_that_has_none()
    {
        // Three cases: a has no bloodline, b has its own, and c has an object with an empty id.
        // The choice goes to a and c, so having a bloodline depends on the id and not merely on
        // the object being there.
        var hatcheries = new SOFarmHatcheries();
        hatcheries.Initialize([new XFarmHatchery { Id = "a" }, new XFarmHatchery { Id = "b" }, new XFarmHatchery { Id = "c" }]);
        var own = new FarmPlayerBloodline { bloodlineId = "bl-old" };
        hatcheries.GetHatchery("b")!.SetBloodline(own);
        hatcheries.GetHatchery("c")!.SetBloodline(new FarmPlayerBloodline { bloodlineId = "" });   // named but empty: none
        var chosen = new FarmPlayerBloodline { bloodlineId = "bl-new" };
        hatcheries.SetSelectedBloodline(chosen);
        Assert.Equal(new[] { "bl-new", "bl-old", "bl-new" }, hatcheries.Buildings.Select(h => h.bloodline!.bloodlineId));
        // Checks the reference too, so that b's bloodline was not swapped for a copy with the same
        // id.
        Assert.Same(own, hatcheries.GetHatchery("b")!.bloodline);
    }

    // ---------------------------------------------------------------- buildings added locally

    [Fact]
    public void A_new_building_takes_the_given_head_and_goes_to_the_end_of_its_list()
    {
        var farm = Loaded();
        // Size comes from the placement data and is kept here, whereas models loaded from the
        // server have a size of 0.
        var built = farm.teepees.AddBuilding(new FarmBuildingData
        { id = "tp-new", name = "Teepee", type = FarmObjectType.Teepee, xPos = 6, yPos = 9, level = 1, size = 2 })!;
        Assert.Same(built, farm.teepees.Buildings[^1]);
        Assert.Equal(("tp-new", "Teepee", 6, 9, 1, 2, FarmObjectType.Teepee), (built.id, built.name, built.xPos, built.yPos, built.level, built.size, built.type));
        Assert.Equal(3, farm.teepees.GetTeepeeIndex("tp-new"));
        // Up from one: the new teepee has no rooster and joins tp-2.
        Assert.Equal(2, farm.teepees.EmptyTeepees);
    }

    [Fact]
    public void A_new_breeding_pen_is_empty_of_twelve_with_the_interval_in_the_unit_of_loaded_pens()
    {
        var farm = Loaded();
        var pen = farm.breedingPens.AddBuilding(new FarmBuildingData { id = "bp-new", type = FarmObjectType.BreedingPen, level = 1, size = 2 })!;
        // The multiplier is a text in the model as it is in the server's record, hence the quoted
        // zero.
        Assert.Equal((0, 12, "0"), (pen.energy, pen.maxEnergy, pen.multiplier));
        Assert.Null(pen.lastUpdated);
        Assert.Null(pen.boostEnd);
        // A loaded pen with ten minutes a point holds 600 s; the new pen's ten minutes must be the same 600, or its
        // first point would come after ten seconds.
        Assert.Equal(farm.breedingPens.GetBreedingPen("bp-1")!.interval, pen.interval);
        Assert.Equal(600, pen.interval);
    }

    [Fact]
    public void A_new_teepee_is_full_at_the_teepees_maximum_and_charges_at_the_level_one_interval_from_now()
    {
        var farm = Loaded();
        var teepee = farm.teepees.AddBuilding(new FarmBuildingData { id = "tp-new", type = FarmObjectType.Teepee, level = 1 })!;
        // Compared with the constant and not a number, so a changed maximum does not break the
        // test. The interval below is fixed at 14400 s, which is four hours.
        Assert.Equal(Constants.Teepee.MaxCharge, teepee.charge);
        Assert.Equal(Constants.Teepee.MaxCharge, teepee.maxCharge);   // not 0, which would read as more charges than room
        Assert.Equal(14400, teepee.interval);
        // Stamped with the clock's current text, so the charge countdown has a starting point
        // before any server record arrives.
        Assert.Equal(FGameData.gameInfo!.GameTime, teepee.lastUpdated);
        Assert.NotNull(teepee.hunger);
        Assert.Equal(0, teepee.hunger.Feeds);
        Assert.False(teepee.HasRooster);
    }

    [Fact]
    public void A_new_hatchery_counts_down_from_minus_one_and_a_new_brooder_adds_its_capacity()
    {
        var farm = Loaded();
        var hatchery = farm.hatcheries.AddBuilding(new FarmBuildingData { id = "hy-new", type = FarmObjectType.Hatchery, level = 1 })!;
        // A new hatchery starts at -1 while a loaded idle one is far below that, so idleness shows
        // in the sign and not in the exact value.
        Assert.Equal(-1, hatchery.currentTime);
        Assert.Equal("", hatchery.cooldown);
        Assert.False(hatchery.HasBloodline);
        farm.brooders.AddBuilding(new FarmBuildingData { id = "br-new", type = FarmObjectType.Brooder, level = 1 });
        // The loaded brooders of levels 1 and 3 hold 200 + 600, and the new one of level 1 adds
        // 200.
        Assert.Equal(1000, farm.brooders.GetTotalCapacity());
    }

    [Fact]
    public void Adding_nothing_a_listed_id_or_another_kind_is_refused_or_corrected_with_a_log_line()
    {
        var farm = Loaded();
        Assert.Null(farm.teepees.AddBuilding(null));
        // An id already listed is refused with null and the list keeps its length, so callers must
        // be ready for a null result.
        Assert.Null(farm.teepees.AddBuilding(new FarmBuildingData { id = "tp-1", type = FarmObjectType.Teepee }));
        Assert.Equal(3, farm.teepees.Buildings.Count);
        Assert.True(Logged("already listed"));

        // A wrong kind or level does not refuse the building. It is added with the kind of its
        // collection and with level 0 raised to 1, and the mismatch is logged.
        var pen = farm.breedingPens.AddBuilding(new FarmBuildingData { id = "bp-2", type = FarmObjectType.Teepee, level = 0 })!;
        Assert.Equal((FarmObjectType.BreedingPen, 1), (pen.type, pen.level));
        Assert.True(Logged("it is a BreedingPen"));
    }

    // ---------------------------------------------------------------- hostile farm states

    [Fact]
    public void A_hostile_farm_state_loads_what_is_sound_and_logs_the_rest_without_throwing()
    {
        // A sound farm is loaded first so that the test can tell values that were replaced from
        // buildings that were kept.
        var farm = Loaded();
        farm.Initialize(State("""
        {
          "FarmHouse": [ null, { "Id": "fh-9", "Type": "t-house", "Level": -3, "Energy": -5, "MaxEnergy": "144" } ],
          "BreedingPen": [ { "Id": "bp-1", "Level": 1, "Energy": -2, "MaxEnergy": -12, "EnergyInterval": -10 },
                           { "Id": "bp-1", "Level": 2 }, null, { "Level": 1 }, { "Id": "", "Level": 1 } ],
          "Brooder": [ { "Id": "br-1", "Level": 1, "AppraisalCount": -4, "Session": { "s0": -1, "hen": 2 } } ],
          "TeepeeList": [ { "Id": "tp-1", "Charge": -1, "MaxCharge": -6, "ChargeInterval": -1800, "Hunger": null,
                            "Rooster": { "Id": "r-1" } },
                          { "Id": "tp-2", "Hunger": { "Feeds": "NaN", "Rate": "-Infinity", "TotalHungerTime": -1 } } ],
          "Generic": [ { "Id": "fp-1", "Code": "FLY_PEN", "Level": 1, "Charge": -3, "ChargeInterval": "NaN" },
                       { "Id": "fp-x", "Code": "fly_pen", "Level": 1 }, { "Id": "zz-1", "Code": "WARP_PEN", "Level": 1 }, null ]
        }
        """));

        var house = farm.farmHouse.Building;
        // The leading null is skipped and the next record used. Level -3 rises to 1, energy -5 to
        // 0, and a maximum sent as the text "144" is still read as a number.
        Assert.Equal(("fh-9", 1, 0, 144), (house.id, house.level, house.energy, house.maxEnergy));
        // Five entries leave one pen: the first bp-1 wins over its duplicate of level 2, and the
        // null, the missing id and the empty id are dropped.
        var pen = Assert.Single(farm.breedingPens.Buildings);
        Assert.Equal((1, 0, 0, 0f), (pen.level, pen.energy, pen.maxEnergy, pen.interval));
        var brooder = Assert.Single(farm.brooders.Buildings);
        // Session counts are corrected one by one: s0 goes from -1 to 0 while the two hens stay.
        Assert.Equal((0, 0, 2), (brooder.appraisalCount, brooder.session!.s0, brooder.session.hen));
        var teepee = farm.teepees.GetTeepee("tp-1")!;
        // A negative interval becomes 0, and the countdown must then be 0 as well, with no
        // division by the interval to spoil it.
        Assert.Equal((0, 0, 0f, 0f), (teepee.charge, teepee.maxCharge, teepee.interval, teepee.currentTime));
        // A hunger of null in the JSON still leaves an object on the model, so its readers need no
        // null check.
        Assert.NotNull(teepee.hunger);
        var fed = farm.teepees.GetTeepee("tp-2")!.hunger;
        // NaN and -Infinity arrive as texts and parse into real float values, so a plain check for
        // below zero would let NaN through; all three fields must end at 0.
        Assert.Equal((0f, 0f, 0f), (fed.Feeds, fed.Rate, fed.TotalHungerTime));
        // Pen codes are matched by exact case: fp-x with fly_pen is not taken as a fly pen, and
        // WARP_PEN fits no kind. The record's Charge lands in the model's energy.
        var fly = Assert.Single(farm.flyPens.Buildings);
        Assert.Equal((0, 0f, 0f), (fly.energy, fly.chargeInterval, fly.currentTime));
        // The lists the state left out keep their buildings: a broken reply does not empty the farm.
        Assert.Equal(["hy-1", "hy-2"], farm.hatcheries.Buildings.Select(h => h.id));

        // The logged numbers are the ones received, before correction or conversion: the interval
        // shows as -10 and not as 0 or -600.
        foreach (var line in new[] { "a second BreedingPen with the id bp-1", "without an id", "an empty BreedingPen record",
                                     "no list for Hatchery", "of no known kind", "came with level -3", "interval came as -10" })
            Assert.True(Logged(line), $"no log line saying \"{line}\"");
    }

    [Fact]
    public void No_state_or_a_state_without_training_pens_changes_nothing_of_what_it_does_not_hold()
    {
        var farm = Loaded();
        // A null state is ignored as a whole and leaves the loaded farm as it was.
        farm.Initialize(null);
        farm.Initialize(State("""{ "TeepeeList": [ { "Id": "tp-8", "Type": "t-tp2", "Level": 1 } ] }"""));
        Assert.Equal(["tp-8"], farm.teepees.Buildings.Select(t => t.id));
        // The type id follows the newest record, so it changes from t-tp to t-tp2.
        Assert.Equal("t-tp2", farm.teepees.TypeId);
        Assert.Equal(2, farm.flyPens.Buildings.Count);
        // One breeding pen and two brooders are still there, although the state had no list for
        // either.
        Assert.Equal(3, farm.breedingPens.Buildings.Count + farm.brooders.Buildings.Count);
        Assert.True(Logged("no training pens list"));
    }

    [Fact]
    public void A_model_given_another_kinds_record_keeps_its_values()
    {
        var teepee = Loaded().teepees.Buildings[0];
        // The model checks the record's type before reading any of it, so neither the foreign id
        // nor level 3 gets in. A null record changes nothing either.
        teepee.Initialize(new XFarmBreedingPen { Id = "bp-1", Level = 3 });
        teepee.Initialize(null);
        Assert.Equal(("tp-1", 1), (teepee.id, teepee.level));
        // The untyped entry point logs the runtime type of an argument it can't use and does not
        // throw.
        new SOFarmTeepees().Initialize((object)"not a list");
        Assert.True(Logged("was given XFarmBreedingPen"));
        Assert.True(Logged("was given String"));
    }

    // ---------------------------------------------------------------- refreshing the teepees

    [Fact]
    public void A_teepee_refresh_reloads_the_teepees_it_names_and_ignores_the_others()
    {
        var farm = Loaded();
        // A copy of the list, so that a model added, removed or replaced by the refresh shows up
        // as a difference below.
        var kept = farm.teepees.Buildings.ToArray();
        int completed = 0;
        // Three entries: tp-2 is reloaded, tp-77 is not on this farm and is ignored rather than
        // added, and the null is skipped. Completion is still reported, exactly once.
        farm.teepees.ApplyTeepees(TeepeeReply("""
        { "Success": true, "Data": [ { "Id": "tp-2", "Type": "t-tp", "Level": 2, "Charge": 1, "MaxCharge": 6, "ChargeInterval": 900,
                                        "Rooster": { "Id": "r-9" } },
                                      { "Id": "tp-77", "Level": 1, "Charge": 6 }, null ] }
        """), () => completed++);

        Assert.Equal(1, completed);
        Assert.Equal(kept, farm.teepees.Buildings);     // the same models: none added, none removed
        Assert.Equal((2, 1, 900f, true), (kept[1].level, kept[1].charge, kept[1].interval, kept[1].HasRooster));
        // The reply does not name tp-1, so it keeps its charge of 3 and its rooster.
        Assert.Equal((3, true), (kept[0].charge, kept[0].HasRooster));
        Assert.Empty(dialogs);
    }

    /// <summary>
    /// A refusal shows the server's own message; a success without a list shows the model's fixed
    /// one. In both cases the completion callback stays silent, so a caller can't rely on it to
    /// learn of a failure.
    /// </summary>
    [Theory]
    [InlineData("""{ "Success": false, "Message": "Teepees are resting" }""", "Teepees are resting")]
    [InlineData("""{ "Success": true }""", SOFarmTeepees.NoListMessage)]
    public void A_refused_or_empty_teepee_refresh_shows_why_and_changes_nothing(string json, string message)
    {
        var farm = Loaded();
        int completed = 0;
        farm.teepees.ApplyTeepees(TeepeeReply(json), () => completed++);
        // A null reply counts as a failure as well and opens the second dialog.
        farm.teepees.ApplyTeepees(null, () => completed++);
        Assert.Equal(0, completed);
        Assert.Equal(("Action Failed", message), dialogs[0]);
        Assert.Equal(2, dialogs.Count);
        Assert.Equal((3, 6), (farm.teepees.Buildings[0].charge, farm.teepees.Buildings[1].charge));
    }

    // ---------------------------------------------------------------- upgrade, regimens, assets, type ids

    [Fact]
    public void The_base_upgrade_raises_the_level_and_tells_its_listeners_the_new_one()
    {
        var house = Loaded().farmHouse.Building;
        var heard = new List<(object? Sender, int Level)>();
        house.OnUpgrade += (s, l) => heard.Add((s, l));
        // The settings' Level of 9 is not taken over: each call adds one, from 2 to 3 and then,
        // with null settings, to 4. Listeners are given the level after the rise.
        house.Upgrade(new XFarmUpgradeSettings { Level = 9, FarmMaxEnergy = 1 });
        house.Upgrade(null);
        Assert.Equal(new (object?, int)[] { (house, 3), (house, 4) }, heard);
        // The base upgrade leaves the energy alone.
        Assert.Equal(40, house.energy);
    }

    [Fact]
    public void Regimens_are_copied_by_name_in_order_and_a_negative_price_or_requirement_is_none()
    {
        var model = new SOFarmRegimens();
        // Left over from an earlier load; it must be gone afterwards, since Initialize replaces
        // the list and does not add to it.
        model.regimens.Add(new FarmRegimen { Id = "stale" });
        model.Initialize(Helper.FromJson<XFarmResponseArray<XFarmConditioningList>>("""
        { "Success": true, "Data": [
          { "Id": "c-1", "Name": "Sprints", "Agility": 3, "Strength": 1, "Toughness": 0, "Intellect": 2, "Gameness": 4,
            "FlyPen": 5, "RoundPen": 6, "ScratchPen": 7, "SquarePen": 8, "Price": 900 },
          null,
          { "Id": "c-2", "Name": "Rest", "Agility": -1, "FlyPen": -5, "Price": -100 } ] }
        """));
        var r = model.regimens;
        Assert.Equal(["c-1", "c-2"], r.Select(x => x.Id));
        Assert.Equal(("Sprints", 3, 1, 0, 2, 4), (r[0].regimenName, r[0].addedAgility, r[0].addedStrength, r[0].addedToughness, r[0].addedIntellect, r[0].addedGameness));
        Assert.Equal((5, 6, 7, 8, 900), (r[0].requiredFlyPenPoints, r[0].requiredRoundPenPoints, r[0].requiredScratchPenPoints, r[0].requiredSquarePenPoints, r[0].price));
        // A trait change may be negative and is kept at -1, whereas a requirement of -5 and a
        // price of -100 are raised to 0.
        Assert.Equal((-1, 0, 0), (r[1].addedAgility, r[1].requiredFlyPenPoints, r[1].price));

        // A failed reply without data also clears the list, unlike a refused teepee refresh, which
        // keeps what was there.
        model.Initialize(Helper.FromJson<XFarmResponseArray<XFarmConditioningList>>("""{ "Success": false }"""));
        Assert.Empty(model.regimens);
    }

    [Fact]
    public void Building_texts_come_from_the_table_rows_of_kinds_zero_to_eight_the_last_row_of_a_kind_winning()
    {
        var info = new SOFarmObjectInfo();
        // Each row holds the kind's number, the shop flag, the description and the upgrade text.
        // Kind 1 appears twice and the later row replaces the earlier one whole: its null upgrade
        // text becomes empty and does not fall back to "More points.". Rows 11 and -1 lie outside
        // 0 to 8 and are skipped.
        info.Initialize([(1, false, "Pens breed.", "More points."), (11, true, "Debris", "x"), (1, true, "Pens breed points.", null),
                         (4, true, "Teepees house.", "Faster charge."), (-1, true, "none", "none")]);
        Assert.Equal((true, "Pens breed points.", ""), (info.breedingPenAssets.shop, info.breedingPenAssets.description, info.breedingPenAssets.upgradeDescription));
        Assert.Equal("Teepees house.", info.GetAssets(FarmObjectType.Teepee).description);
        // Kinds without assets of their own, and numbers outside the enum, get the farm house's
        // assets and not null.
        Assert.Same(info.farmHouseAssets, info.GetAssets(FarmObjectType.Debris));
        Assert.Same(info.farmHouseAssets, info.GetAssets((FarmObjectType)(-4)));
        Assert.Same(info.squarePenAssets, info.GetAssets(FarmObjectType.SquarePen));
        // Shows that the skipped rows did not reach the farm house through that same fallback.
        Assert.Equal("", info.farmHouseAssets.description);
    }

    /// <summary>
    /// There are pictures for levels 1 to 3; 0 and 4 fall outside and get the first.
    /// </summary>
    [Theory]
    [InlineData(1, "Teepee1")]
    [InlineData(3, "Teepee3")]
    [InlineData(0, "Teepee1")]
    [InlineData(4, "Teepee1")]
    public void A_building_picture_is_its_levels_and_the_first_outside_the_pictures(int level, string sprite)
        => Assert.Equal(sprite, new SOFarmObjectInfo().teepeeeAssets.GetBuildingSprite(level));

    [Fact]
    public void The_upgrade_settings_split_by_the_type_ids_of_the_loaded_farm()
    {
        // Order matters: the farm is loaded first because its records supply the type ids, then
        // the settings are attached to the data, and only then does Initialize split the raw rows
        // by those ids.
        var data = new SOFarmData();
        data.buildings.Initialize(State(Farm));
        // Both paths lead to the same brooder collection, so a load through buildings shows in
        // data.brooders as well.
        Assert.Same(data.brooders, data.buildings.brooders);
        var settings = new SOFarmSettings
        {
            UpgradeSettingsRaw = """
            [ { "Type": "t-brood", "Level": 1, "BrooderLimit": 250 }, { "Type": "t-brood", "Level": 2, "BrooderLimit": 500 },
              { "Type": "BROODER", "Level": 1, "BrooderLimit": 9 }, { "Type": "t-bp", "Level": 2, "PenLimit": 18 } ]
            """,
        };
        data.settings = settings;       // the sign-in's settings asset takes this farm's type ids
        settings.Initialize();
        // The split writes the limits into the static constants, so they replace the built-in
        // capacities until RestoreBuiltIn runs.
        Assert.Equal(500, Constants.Brooder.GetCapacity(2));
        Assert.Equal(500, data.brooders.GetTotalCapacity());      // levels 1 and 3; 3 lies outside the two-row table: 250 each
        Assert.Equal(18, settings.GetBreedingPen(2)!.PenLimit);
    }
}
