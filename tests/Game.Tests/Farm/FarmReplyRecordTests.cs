/*
 * Feeds sample farm replies, written as JSON text, to Helper and checks that each value lands in
 * the expected member of its record. One large farm state covers the building kinds together,
 * while the Replies table pairs smaller replies with their own checks, and one theory runs them by
 * key. The remaining tests pin what callers rely on at the edges: missing or null parts, key
 * casing, pen filtering, malformed replies and conversion to the farm's own rows. Nothing contacts
 * a server, and the tests share only read-only fixtures, so they can run in any order.
 */
using System.Text.Json;
using Talonvale.Farm.JSONContainers;

namespace Game.Tests.Farm;

/// <summary>Farm server replies read through the game's JSON helper, shaped as the farm server sends them.</summary>
public class FarmReplyRecordTests
{
    /// <summary>
    /// Neighbouring numbers within a record mostly differ, so a value read into the wrong member
    /// fails an assertion. Generic mixes three pen codes on purpose, because the pens are told
    /// apart by Code alone. Changing a value here means changing its expected twin in
    /// FarmStateReadsEveryBuildingKind.
    /// </summary>
    const string FarmState = """
        {"Success":true,"ErrorCode":null,"Message":"","Data":{
          "Generic":[
            {"Id":"fp1","Type":"t-fly","Name":"Fly Pen","Code":"FLY_PEN","Group":"PEN","Level":2,"PrestigePoint":5,"X":4,"Y":7,
             "Charge":3,"MaxCharge":10,"ChargeInterval":12.5,"LastUpdatedDate":"2026-12-28 9:05:00"},
            {"Id":"rp1","Code":"ROUND_PEN","Level":1},
            {"Id":"sq1","Code":"SQUARE_PEN","Level":1}],
          "FarmHouse":[{"Id":"h1","Type":"t-house","Name":"Farm House","Code":"FARM_HOUSE","Level":3,"X":10,"Y":11,
                        "MaxEnergy":200,"Energy":45}],
          "TeepeeList":[{"Id":"tp1","Level":1,"Charge":2,"MaxCharge":5,"ChargeInterval":3600,
             "LastUpdatedDate":"2026-12-28 13:00:00","isDead":true,
             "Rooster":{"Id":"r9","Breeder":"tester","Breed":"Kelso","A":11,"S":12,"T":13,"I":14,"G":15,"Weight":2.25,
                        "Conditioning":"Sprint","Grade":7,"Potential":3,"GeneticLevel":2,"Building":"tp1","UpgradeCount":4,
                        "HungerStack":1,"HungerStackDeduction":2},
             "Hunger":{"FeedCode":"FEED_CORN","Feeds":40.5,"Rate":0.25,"EstimatedHungerTime":"2026-12-29 1:00:00","TotalHungerTime":162}}],
          "BreedingFacility":[{"Id":"hy1","Level":2,"X":1,"Y":2,"Cooldown":"2026-12-28 14:10:00"}],
          "BreedingPen":[{"Id":"bp1","Level":1,"Energy":6,"MaxEnergy":12,"EnergyInterval":10,"Multiplier":"1.5",
             "BoostStart":"2026-12-28 13:00:00","BoostEnd":"2026-12-28 15:00:00","TotalTime":600,"TotalBoostedTime":120,
             "LastUpdatedDate":"2026-12-28 13:30:00"}],
          "Brooder":[{"Id":"br1","Type":"t-brooder","Level":2,"Code":"BROODER","X":3,"Y":9,"SelectedBloodlineId":"bl2",
             "Capacity":30,"Session":{"s0":1,"s1":2,"s2":3,"s3":4,"s4":5,"s5":6,"hen":7},"AppraisalCount":3}]
        }}
        """;

    /// <summary>
    /// Walks one reply from the envelope down to the nested rooster, hunger and session records.
    /// The assertions run in sequence, so the first mismatch hides the ones after it.
    /// </summary>
    [Fact]
    public void FarmStateReadsEveryBuildingKind()
    {
        // The ! marks only silence the compiler's null warnings; they check nothing at run time.
        var d = Helper.FromJson<XFarmResponse<XFarmInitializeFarmData>>(FarmState)!.Data!;

        // Assert.Single both demands exactly one match and returns it. Generic holds three pens,
        // so this passes only if PensOf leaves out the round and square ones.
        var fly = Assert.Single(d.PensOf(XFarmInitializeFarmData.FlyPenCode));
        // Tuples compare position by position, so the expected values must stay in the same order
        // as the members on the right.
        Assert.Equal(("fp1", "t-fly", "Fly Pen", "PEN", 2, 5, 4, 7), (fly.Id, fly.Type, fly.Name, fly.Group, fly.Level, fly.PrestigePoint, fly.X, fly.Y));
        // The timestamp is kept as the server's text: its hour is the single digit 9, and the
        // comparison would fail if it were reformatted to 09.
        Assert.Equal((3, 10, 12.5f, "2026-12-28 9:05:00"), (fly.Charge, fly.MaxCharge, fly.ChargeInterval, fly.LastUpdatedDate));

        // The server sends the farm house as a list, and House exposes its single entry directly.
        var house = d.House!;
        Assert.Equal(("h1", 3, 200, 45, 10, 11), (house.Id, house.Level, house.MaxEnergy, house.Energy, house.X, house.Y));

        var tp = Assert.Single(d.TeepeeList!);
        // The dead flag belongs to the teepee and not to the rooster: here it is true while a full
        // Rooster record is still present.
        Assert.Equal((2, 5, 3600, true), (tp.Charge, tp.MaxCharge, tp.ChargeInterval, tp.isDead));
        var r = tp.Rooster!;
        Assert.Equal(("r9", "tester", "Kelso", "Sprint", "tp1"), (r.Id, r.Breeder, r.Breed, r.Conditioning, r.Building));
        Assert.Equal((11, 12, 13, 14, 15), (r.A, r.S, r.T, r.I, r.G));
        Assert.Equal((2.25f, 7, 3, 2, 4, 1, 2), (r.Weight, r.Grade, r.Potential, r.GeneticLevel, r.UpgradeCount, r.HungerStack, r.HungerStackDeduction));
        // Hunger is used without a null check because the record is there even when the reply has
        // none; ATeepeeWithoutRoosterOrHungerIsEmptyWithAnEmptyHungerRecord holds that rule. The
        // sample figures agree with one another: 40.5 feeds / 0.25 rate = 162.
        Assert.Equal(("FEED_CORN", 40.5f, 0.25f, "2026-12-29 1:00:00", 162f),
            (tp.Hunger.FeedCode, tp.Hunger.Feeds, tp.Hunger.Rate, tp.Hunger.EstimatedHungerTime, tp.Hunger.TotalHungerTime));

        var hy = Assert.Single(d.BreedingFacility!);
        Assert.Equal(("hy1", 2, 1, 2, "2026-12-28 14:10:00"), (hy.Id, hy.Level, hy.X, hy.Y, hy.Cooldown));

        var bp = Assert.Single(d.BreedingPen!);
        // Multiplier is text in this record because the reply quotes it, whereas the brooder yield
        // sends a bare number that is read as a float.
        Assert.Equal((6, 12, 10, "1.5", 600, 120), (bp.Energy, bp.MaxEnergy, bp.EnergyInterval, bp.Multiplier, bp.TotalTime, bp.TotalBoostedTime));
        Assert.Equal(("2026-12-28 13:00:00", "2026-12-28 15:00:00", "2026-12-28 13:30:00"), (bp.BoostStart, bp.BoostEnd, bp.LastUpdatedDate));

        var br = Assert.Single(d.Brooder!);
        Assert.Equal(("br1", "t-brooder", 2, "BROODER", 3, 9, "bl2", 30), (br.Id, br.Type, br.Level, br.Code, br.X, br.Y, br.SelectedBloodlineId, br.Capacity));
        // Appraisals carries the reply's AppraisalCount as a plain number, giving 0 when the count
        // is missing or null.
        Assert.Equal(3, br.Appraisals);
        var s = br.Session!;
        // Each slot holds its index plus one (s0 is 1, s5 is 6) and hen is 7, so slots shifted by
        // one or swapped would show up.
        Assert.Equal((1, 2, 3, 4, 5, 6, 7), (s.s0, s.s1, s.s2, s.s3, s.s4, s.s5, s.hen));
    }

    /// <summary>One reply of each other record kind, and what must come out of it.</summary>
    static readonly Dictionary<string, (string Json, Action<string> Check)> Replies = new()
    {
        ["brooder yield"] = ("""
            {"Success":true,"Data":{"List":[{"Id":"b1","BloodlineId":"bl1","Ready":2,"Pending":5,"Death":1,
              "LastUpdated":"2026-12-28 13:00:00","ElapsedTime":300.5,"NormalElapsedTime":250}],
              "TotalReady":2,"TotalPending":5,"TotalDeaths":1,"Rate":1.5,"Multiplier":2,"LastUpdated":"2026-12-28 13:01:00"}}
            """, j =>
        {
            // Totals and list entries both carry LastUpdated, one minute apart here (13:01 against
            // 13:00), so reading the one in place of the other fails.
            var d = Helper.FromJson<XFarmResponse<XFarmBrooderYieldData>>(j)!.Data!;
            Assert.Equal((2, 5, 1, 1.5f, 2f, "2026-12-28 13:01:00"), (d.TotalReady, d.TotalPending, d.TotalDeaths, d.Rate, d.Multiplier, d.LastUpdated));
            var b = Assert.Single(d.List!);
            Assert.Equal(("b1", "bl1", 2, 5, 1, "2026-12-28 13:00:00", 300.5f, 250f),
                (b.Id, b.BloodlineId, b.Ready, b.Pending, b.Death, b.LastUpdated, b.ElapsedTime, b.NormalElapsedTime));
        }),
        ["brooder feed"] = ("""
            {"Success":true,"Data":{"FeedCode":"FEED_MASH","Feeds":12.5,"Rate":0.01,"Multiplier":1.25,
              "EstimatedHungerTime":"2026-12-28 20:00:00","TotalHungerTime":1250}}
            """, j =>
        {
            // Exact float comparison works because the JSON 0.01 and the literal 0.01f round to
            // the same float. The total again equals feeds / rate, 12.5 / 0.01 = 1250, with
            // Multiplier playing no part in it.
            var f = Helper.FromJson<XFarmResponse<XFarmBrooderFeed>>(j)!.Data!;
            Assert.Equal(("FEED_MASH", 12.5f, 0.01f, 1.25f, "2026-12-28 20:00:00", 1250f),
                (f.FeedCode, f.Feeds, f.Rate, f.Multiplier, f.EstimatedHungerTime, f.TotalHungerTime));
        }),
        ["appraise"] = ("""
            {"Success":true,"Data":{"UpdatedCoinAmount":900,"TotalCoinAmount":1000,"AppraiseCount":2,
              "Session":{"s0":0,"s1":1,"s2":0,"s3":0,"s4":0,"s5":1,"hen":3}}}
            """, j =>
        {
            // This reply spells its count AppraiseCount, while a brooder in the farm state spells
            // it AppraisalCount. The two keys are not interchangeable.
            var a = Helper.FromJson<XFarmResponse<XFarmBrooderReturn>>(j)!.Data!;
            Assert.Equal((900, 1000, 2, 1, 1, 3), (a.UpdatedCoinAmount, a.TotalCoinAmount, a.AppraiseCount, a.Session!.s1, a.Session.s5, a.Session.hen));
        }),
        ["claim hatchlings"] = ("""{"Success":true,"Data":{"UpdatedCoinAmount":75,"Session":{"s2":4}}}""", j =>
        {
            // The coin amount sits inside Data here. The "condition rooster" reply is the opposite
            // case: its amount is taken from the top level, 1350, and the 1 nested in Data is
            // passed over.
            var c = Helper.FromJson<XFarmResponse<XFarmBrooderClaim>>(j)!.Data!;
            Assert.Equal((75, 4), (c.UpdatedCoinAmount, c.Session!.s2));
        }),
        ["create yield"] = ("""{"Success":true,"Data":{"Yield":6,"FacilityCooldown":"2026-12-28 16:00:00"}}""", j =>
        {
            var y = Helper.FromJson<XFarmResponse<XFarmCreateYield>>(j)!.Data!;
            Assert.Equal((6, "2026-12-28 16:00:00"), (y.Yield, y.FacilityCooldown));
        }),
        ["rooster detail"] = ("""{"Success":true,"Data":{"Id":"r1","Breed":"Hatch","A":5,"G":9,"Weight":1.75,"Grade":10,"Food":"x"}}""", j =>
        {
            // The rooster is Data itself here, not nested in a teepee, and a reply that sends only
            // some of its keys still parses.
            var r = Helper.FromJson<XFarmResponse<XFarmTeepeeRooster>>(j)!.Data!;
            Assert.Equal(("r1", "Hatch", 5, 9, 1.75f, 10, "x"), (r.Id, r.Breed, r.A, r.G, r.Weight, r.Grade, r.Food));
        }),
        ["text data"] = ("""{"Success":true,"Data":"Rooster moved"}""", j =>
            Assert.Equal("Rooster moved", Helper.FromJson<XFarmResponse<string>>(j)!.Data)),
        ["refusal"] = ("""{"Success":false,"ErrorCode":"E_NO_GOLD","Message":"Not enough golden crowns","Data":null}""", j =>
        {
            // A refusal is a well-formed reply, so it parses without an exception. Callers have to
            // look at Success before touching Data, which is null here.
            var r = Helper.FromJson<XFarmResponse<XFarmCreateYield>>(j)!;
            Assert.Equal((false, "E_NO_GOLD", "Not enough golden crowns"), (r.Success, r.ErrorCode, r.Message));
            Assert.Null(r.Data);
        }),
        ["upgrade requirements"] = ("""{"Success":true,"Data":[{"code":"HAS_GOLD","id":"u1","description":"Needs gold"}]}""", j =>
        {
            // When Data is a JSON array the envelope is XFarmResponseArray; XFarmResponse is for a
            // single value.
            var u = Assert.Single(Helper.FromJson<XFarmResponseArray<XFarmUpgradeRequirements>>(j)!.Data!);
            Assert.Equal(("HAS_GOLD", "u1", "Needs gold"), (u.code, u.id, u.description));
        }),
        ["upgrade tree"] = ("""
            {"Success":true,"Data":[{"code":"Teepee 2","id":"t2","parent":"t1","level":2,"type":"tp","is_hidden":1,
              "requirement":[{"Code":"HAS_GOLD","Value1":500,"Value2":null,"FarmLevel":2},{"Code":"TEEPEE_LESS_THAN","Value1":3}]}]}
            """, j =>
        {
            var t = Assert.Single(Helper.FromJson<XFarmResponseArray<XFarmUpgradeTree>>(j)!.Data!);
            Assert.Equal(("Teepee 2", "t2", "t1", 2, "tp", 1), (t.code, t.id, t.parent, t.level, t.type, t.is_hidden));
            Assert.Equal(2, t.requirement!.Length);
            // Value2 is null in the JSON yet comes out as 0. System.Text.Json by default refuses
            // null for a plain int, so this result depends on null being handled explicitly.
            Assert.Equal(("HAS_GOLD", 500, 0, 2), (t.requirement[0].Code, t.requirement[0].Value1, t.requirement[0].Value2, t.requirement[0].FarmLevel));
            // A missing FarmLevel also becomes 0, so a reader cannot tell it from a level of 0
            // that was sent.
            Assert.Equal(("TEEPEE_LESS_THAN", 3, 0), (t.requirement[1].Code, t.requirement[1].Value1, t.requirement[1].FarmLevel));
            // The requirement code must match an enum member's name exactly, letter case included,
            // since this overload of TryParse is case-sensitive. Renaming a member would break the
            // link to the server's codes.
            Assert.True(Enum.TryParse<XFarmRequirements>(t.requirement[1].Code, out var kind));
            // Pins the member's number as well as its name, so reordering the enum in a way that
            // shifts its values fails here.
            Assert.Equal(5, (int)kind);
        }),
        ["player bloodlines"] = ("""
            {"Success":true,"Data":[{"Id":"bl1","Breed":"Kelso","Name":"Red Kelso","A":1,"S":2,"T":3,"I":4,"G":5},{"Id":"bl2"}]}
            """, j =>
        {
            var b = Helper.FromJson<XFarmResponseArray<XFarmPlayerBreed>>(j)!.Data!;
            // Checks that the server's order is kept and that an entry with nothing but an Id is
            // still read.
            Assert.Equal(["bl1", "bl2"], b.Select(x => x.Id));
            Assert.Equal(("Kelso", "Red Kelso", 1, 2, 3, 4, 5), (b[0].Breed, b[0].Name, b[0].A, b[0].S, b[0].T, b[0].I, b[0].G));
        }),
        ["regimens"] = ("""
            {"Success":true,"Data":[{"Id":"c1","Name":"Sprint","Agility":3,"Strength":1,"Toughness":0,"Intellect":2,"Gameness":4,
              "FlyPen":10,"SquarePen":20,"ScratchPen":30,"RoundPen":40,"Price":150}]}
            """, j =>
        {
            var c = Assert.Single(Helper.FromJson<XFarmResponseArray<XFarmConditioningList>>(j)!.Data!);
            Assert.Equal(("c1", "Sprint", 3, 1, 0, 2, 4), (c.Id, c.Name, c.Agility, c.Strength, c.Toughness, c.Intellect, c.Gameness));
            Assert.Equal((10, 20, 30, 40, 150), (c.FlyPen, c.SquarePen, c.ScratchPen, c.RoundPen, c.Price));
        }),
        ["teepee list"] = ("""{"Success":true,"Data":[{"Id":"tp1","Charge":1},{"Id":"tp2","Rooster":{"Id":"r2"}}]}""", j =>
        {
            var t = Helper.FromJson<XFarmResponseArray<XFarmTeepee>>(j)!.Data!;
            // The first teepee has no Rooster key, so the ?. yields null for it, while the second
            // reaches "r2".
            Assert.Equal((null, "r2"), (t[0].Rooster?.Id, t[1].Rooster?.Id));
        }),
        ["condition rooster"] = ("""{"Success":true,"UpdatedCoinAmount":1350,"Data":{"UpdatedCoinAmount":1}}""", j =>
            Assert.Equal(1350, Helper.FromJson<XFarmResponseUpdatedCoin>(j)!.UpdatedCoinAmount)),
        ["upgrade settings"] = ("""
            [{"Name":"Teepee","Id":"s1","Type":"tp","Level":2,"PenChargeInterval":60,"PenLimit":4,"BrooderInterval":600.5,
              "TrainingChargeInterval":30.25,"FarmMaxEnergy":300,"PrestigeLimit":7,"CrownLimit":9000,"BreedingPointsLimit":50,
              "TeepeeInterval":3600.5,"TeepeeLimit":6,"FarmBloodlineLimit":3,"BrooderLimit":40}]
            """, j =>
        {
            // The settings arrive as a bare array with no Success or Data around it, hence
            // FromJsonToArray in place of the envelope types.
            var s = Assert.Single(Helper.FromJsonToArray<XFarmUpgradeSettings>(j)!);
            Assert.Equal(("Teepee", "s1", "tp", 2, 60, 4), (s.Name, s.Id, s.Type, s.Level, s.PenChargeInterval, s.PenLimit));
            Assert.Equal((600.5f, 30.25f, 300, 7, 9000, 50), (s.BrooderInterval, s.TrainingChargeInterval, s.FarmMaxEnergy, s.PrestigeLimit, s.CrownLimit, s.BreedingPointsLimit));
            Assert.Equal((3600.5f, 6, 3, 40), (s.TeepeeInterval, s.TeepeeLimit, s.FarmBloodlineLimit, s.BrooderLimit));
        }),
    };

    /// <summary>
    /// Hands out only the keys, because plain strings let the test runner list and name each case,
    /// which it could not do with the delegates. A new entry in Replies becomes a test case without
    /// further wiring.
    /// </summary>
    public static TheoryData<string> ReplyKinds => new(Replies.Keys);

    [Theory]
    [MemberData(nameof(ReplyKinds))]
    public void EachReplyKindReadsItsFields(string kind)
    {
        // The key leads back to the JSON and its check; the check does both the parsing and the
        // asserting, as each kind needs its own record type.
        var (json, check) = Replies[kind];
        check(json);
    }

    [Fact]
    public void TrainingPensSplitByExactCodeInServerOrder()
    {
        // The farm data stands alone here, without the reply envelope. It includes a lower-case
        // code, an unknown code, a null entry and a pen with no Code, none of which may match or
        // throw.
        const string json = """
            {"Generic":[{"Id":"a","Code":"FLY_PEN"},{"Id":"b","Code":"ROUND_PEN"},{"Id":"c","Code":"fly_pen"},
                        {"Id":"d","Code":"ROUND_PEN"},{"Id":"e","Code":"BARN"},null,{"Id":"f"}]}
            """;
        var d = Helper.FromJson<XFarmInitializeFarmData>(json)!;
        Assert.Equal(["a"], d.PensOf(XFarmInitializeFarmData.FlyPenCode).Select(p => p.Id));
        // Both round pens come back in the order sent, b before d, although other entries lie
        // between them.
        Assert.Equal(["b", "d"], d.PensOf(XFarmInitializeFarmData.RoundPenCode).Select(p => p.Id));
        // A code without pens gives an empty sequence and not null, so callers can loop over the
        // result directly.
        Assert.Empty(d.PensOf(XFarmInitializeFarmData.ScratchPenCode));
        Assert.Empty(d.PensOf(XFarmInitializeFarmData.SquarePenCode));
    }

    /// <summary>
    /// The three cases are missing keys, keys set to null, and a house list that is present but
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"Generic":null,"FarmHouse":null,"TeepeeList":null,"BreedingFacility":null,"BreedingPen":null,"Brooder":null}""")]
    [InlineData("""{"FarmHouse":[]}""")]
    public void AFarmStateWithoutListsHasNoBuildingsAndNoHouse(string json)
    {
        var d = Helper.FromJson<XFarmInitializeFarmData>(json)!;
        // An empty FarmHouse list must give null as well; taking its first element unguarded would
        // throw.
        Assert.Null(d.House);
        Assert.Empty(d.PensOf(XFarmInitializeFarmData.FlyPenCode));
        // Unlike PensOf, the list members themselves stay null when the reply leaves them out, so
        // code that loops over them needs its own null check.
        Assert.Null(d.TeepeeList);
        Assert.Null(d.Brooder);
    }

    /// <summary>
    /// Both cases matter: a default set by an initializer survives a missing key, but an explicit
    /// null in the JSON would normally overwrite it.
    /// </summary>
    [Theory]
    [InlineData("""{"Id":"t"}""")]
    [InlineData("""{"Id":"t","Rooster":null,"Hunger":null}""")]
    public void ATeepeeWithoutRoosterOrHungerIsEmptyWithAnEmptyHungerRecord(string json)
    {
        var t = Helper.FromJson<XFarmTeepee>(json)!;
        Assert.Null(t.Rooster);
        Assert.False(t.isDead);
        Assert.NotNull(t.Hunger);
        Assert.Equal((null, 0f, 0f), (t.Hunger.FeedCode, t.Hunger.Feeds, t.Hunger.Rate));
    }

    /// <summary>
    /// A missing count and a null one both mean 0, and the third case shows that a count that was
    /// sent is not lost to that default.
    /// </summary>
    [Theory]
    [InlineData("""{"Id":"b"}""", 0)]
    [InlineData("""{"Id":"b","AppraisalCount":null,"Session":null}""", 0)]
    [InlineData("""{"Id":"b","AppraisalCount":4}""", 4)]
    public void ABrooderWithoutCountOrSessionHasNoAppraisalsAndNoSession(string json, int appraisals)
    {
        var b = Helper.FromJson<XFarmBrooder>(json)!;
        Assert.Equal(appraisals, b.Appraisals);
        Assert.Null(b.Session);
    }

    /// <summary>
    /// Cooldown is never null for a hatchery that has none, whether the key is missing or null, so
    /// callers can use the text without a null check.
    /// </summary>
    [Theory]
    [InlineData("""{"Id":"h"}""")]
    [InlineData("""{"Id":"h","Cooldown":null}""")]
    public void AHatcheryWithoutCooldownHasEmptyText(string json)
        => Assert.Equal("", Helper.FromJson<XFarmHatchery>(json)!.Cooldown);

    /// <summary>
    /// System.Text.Json matches keys case-sensitively by default, so this holds only while Helper
    /// reads them case-insensitively. The last case also shows that an unknown key, Extra, is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"Success":true,"ErrorCode":"x","Message":"ok","Data":{"Yield":3}}""")]
    [InlineData("""{"success":true,"errorcode":"x","message":"ok","data":{"yield":3}}""")]
    [InlineData("""{"SUCCESS":true,"ERRORCODE":"x","MESSAGE":"ok","DATA":{"YIELD":3},"Extra":[1,2]}""")]
    public void KeysReadRegardlessOfLetterCase(string json)
    {
        var r = Helper.FromJson<XFarmResponse<XFarmCreateYield>>(json)!;
        Assert.Equal((true, "x", "ok", 3), (r.Success, r.ErrorCode, r.Message, r.Data!.Yield));
    }

    [Fact]
    public void AnEmptyReplyLeavesEveryMemberAtItsDefault()
    {
        var r = Helper.FromJson<XFarmResponseArray<XFarmTeepee>>("{}")!;
        // Success defaults to false, so an empty object looks like a refusal with no code or
        // message, not like a success without data.
        Assert.Equal((false, null, null, null), (r.Success, r.ErrorCode, r.Message, (object?)r.Data));
        Assert.Equal(0, Helper.FromJson<XFarmResponseUpdatedCoin>("{}")!.UpdatedCoinAmount);
    }

    /// <summary>Replies that do not fit their record throw the parse error a caller's failure path catches.</summary>
    [Theory]
    [InlineData("""{"Success":true,"Data":{"Generic":{"Id":"a"}}}""")]
    [InlineData("""{"Success":true,"Data":{"FarmHouse":[{"Level":"high"}]}}""")]
    [InlineData("""{"Success":true,"Data":{"Brooder":[{"AppraisalCount":"many"}]}}""")]
    [InlineData("""{"Success":true,"Data":{"TeepeeList":[{"Hunger":[]}]}}""")]
    [InlineData("""{"Success":"maybe","Data":{}}""")]
    [InlineData("""{"Success":true,"Data":[]}""")]
    [InlineData("""{"Success":true,"Data":{"BreedingPen":[{"Energy":1""")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void AReplyOfTheWrongShapeIsAParseError(string json)
        => Assert.ThrowsAny<JsonException>(() => Helper.FromJson<XFarmResponse<XFarmInitializeFarmData>>(json));

    [Fact]
    public void BreedRecordsConvertToTheFarmsRowsStatByStat()
    {
        // The values 1 to 5 follow the order A, S, T, I, G, so two stats crossed in the conversion
        // would show up in the row.
        var starter = Helper.FromJson<XFarmStarterBreed>("""{"Id":"sb1","Type":"x","Name":"Kelso","A":1,"S":2,"T":3,"I":4,"G":5}""")!;
        var row = starter.ToFarmRoosterBreed();
        Assert.Equal(("sb1", "Kelso"), (row.Id, row.BreedName));
        Assert.Equal((1, 2, 3, 4, 5), (row.BaseAgility, row.BaseStrength, row.BaseToughness, row.BaseIntellect, row.BaseGameness));

        // A bloodline's breed is its Breed; its Name is the line's own name.
        var line = new XFarmPlayerBreed { Id = "bl7", Breed = "Hatch", Name = "Blue Hatch" }.ToPlayerBloodline();
        // The record's Id becomes bloodlineId and its Breed becomes breedName; breedId is not
        // filled from either of them.
        Assert.Equal(("bl7", "Hatch", ""), (line.bloodlineId, line.breedName, line.breedId));
    }
}
