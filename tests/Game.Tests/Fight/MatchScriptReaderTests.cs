/*
 * Follows a match reply from its JSON text to the rounds a fight plays. The helpers wrap a script
 * in a reply, or change one fixture script, and store the result in the game state before the
 * arena scene is loaded, because the scene builds its rounds from what it finds there. Three
 * outcomes are kept apart: a reply that cannot be played ends the match at once with no rounds,
 * numbers that are readable but out of range are clamped and played, and a good script gives one
 * round per clash. Further tests cover stuck rounds, a second match in one scene, and the texts
 * shown.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Talonvale.CinematicDirector;

namespace Game.Tests.Fight;

public class MatchScriptReaderTests
{
    /// <summary>Stores a reply as the data loader would and opens an arena's fight scene on it.</summary>
    static FightRig OpenArena(string kMatchJson)
    {
        // The rig comes first because it loads the global shell, and GameData.Instance is read
        // right after it.
        var rig = new FightRig();
        var data = GameData.Instance!;
        data.fightData = new GCMatchData { WinnerID = "meron" };
        data.kMatchJSON = kMatchJson;
        data.match = new MatchSelector { MatchID = "m-1" };
        // The three fields above have to be set by now: Load builds the scene and steps one frame,
        // in which an unreadable script already ends the match.
        return rig.Load("BackyardArena_OG");
    }

    static string Reply(string? scriptText)
    {
        // The script travels as a string inside the result, which is itself the Data element of
        // the reply, so it is escaped once more than the rest. Clone detaches that element from
        // the JsonDocument it was parsed in.
        var result = new GCMatchData { Success = true, WinnerID = "meron", MatchScriptString = scriptText };
        return new DataResponse { Success = true, Data = JsonDocument.Parse(result.ToJson()).RootElement.Clone() }.ToJson();
    }

    /// <summary>
    /// Each case is a label and a complete reply, failing at a different depth: the reply, the
    /// script text, or a single value in it. DeepClone is needed for the repeated clash because a
    /// JsonNode can have just one parent. 1e39 is valid JSON but larger than a float can hold.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "no Data", new DataResponse { Success = true }.ToJson() },
        { "no reply at all", "" },
        { "reply not JSON", "<html>502</html>" },
        { "no script", Reply(null) },
        { "script not JSON", Reply("{\"mmr\":") },
        // A script without clashes once left the match waiting for a round that never came.
        { "no clashes", Reply("{\"mmr\":50,\"cla\":[]}") },
        { "clashes missing", Reply("{\"mmr\":50}") },
        // A script far beyond any fight is refused before its rounds are built.
        { "over the clash cap", Reply(Poisoned(s => s["cla"] = new JsonArray(Enumerable.Range(0, CDJSONTestData.MaxClashes + 1)
            .Select(_ => s["cla"]![0]!.DeepClone()).ToArray()))) },
        { "NaN as text", Reply(Poisoned(s => s["cla"]![1]!["lnd"] = "NaN")) },
        { "Infinity as text", Reply(Poisoned(s => s["cla"]![0]!["wla"]!["ini"] = "-Infinity")) },
        { "beyond a float", Reply(Poisoned(s => s["cla"]![2]!["mrn"]!["hth"] = JsonNode.Parse("1e39"))) },
        { "disposition not a number", Reply(Poisoned(s => s["mds"] = "NaN")) },
    };

    /// <summary>The knockout fixture's script with one change.</summary>
    static string Poisoned(Action<JsonNode> change)
    {
        // The script goes through text into a loose JSON tree, where a numeric field can be given
        // a string or a huge number that the typed class could not hold. Parsing anew on each call
        // keeps one case's change out of the next.
        var script = JsonNode.Parse(FieldJson.Write(FightFixtures.Script("knockout")))!;
        change(script);
        return script.ToJsonString();
    }

    /// <summary>
    /// These values can all be read, unlike those of Unplayable: 3.4e38 still fits a float. The
    /// second item is the bare script, which the test wraps in a reply.
    /// </summary>
    public static TheoryData<string, string> OutOfRange => new()
    {
        { "landing far beyond the pit", Poisoned(s => { foreach (var c in s["cla"]!.AsArray()) { c!["lnd"] = 3.4e38; c["ldz"] = -3.4e38; c["ldy"] = 1e30; } }) },
        { "morale at the ends of an int", Poisoned(s => { s["mmr"] = int.MaxValue; s["wmr"] = int.MinValue; }) },
        { "health of 1e30 and damage of int.MinValue", Poisoned(s => { foreach (var c in s["cla"]!.AsArray()) { c!["mrn"]!["hth"] = 1e30; c["wla"]!["dmg"] = int.MinValue; } }) },
        { "a yaw of many turns", Poisoned(s => s["cla"]![0]!["nay"] = 1e20) },
    };

    [Theory, MemberData(nameof(OutOfRange))]
    public void Numbers_out_of_range_are_brought_into_the_pit_and_the_health_range_and_the_fight_ends(string why, string script)
    {
        using var rig = OpenArena(Reply(script));
        rig.UntilPreMatch();
        // Reaching the panel without a finish shows the script was accepted, since UntilPreMatch
        // also returns when the match has ended.
        Assert.False(rig.Finished, why);
        foreach (var r in rig.Manager.md.matchData)
        {
            // The landing values are kept as 0..100 and not as world positions, so 3.4e38 must end
            // within that range.
            Assert.All(new[] { r.landingAreaXPos, r.landingAreaZPos, r.landingAreaYRot }, v => Assert.InRange(v, 0f, 100f));
            Assert.InRange(r.nextClashAreaYRot, -360f, 360f);
            Assert.All(new[] { r.Cock1Morale, r.Cock2Morale }, v => Assert.InRange(v, 0f, 100f));
            Assert.All(new[] { r.Cock1Health, r.Cock2Health }, v => Assert.InRange(v, -CDRoundData.HealthLimit, CDRoundData.HealthLimit));
            // Damage has zero as its lower limit, unlike health, which may be negative;
            // int.MinValue must not turn into healing.
            Assert.All(new[] { r.Cock1Damage, r.Cock2Damage }, v => Assert.InRange(v, 0, CDRoundData.HealthLimit));
        }
        rig.PressStart();
        Assert.True(rig.PlayUntilFinished(120), $"{why}: the fight never ended");
        // The knockout fixture has four rounds. Distinct counts each round once even if its
        // completion is logged more than once.
        Assert.Equal(4, rig.Mc.phaseLog.Where(p => p.Phase == "Complete").Select(p => p.Round).Distinct().Count());
    }

    [Fact]
    public void A_round_that_never_completes_is_given_up_and_the_fight_still_ends()
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        // The second round's approach is stopped whenever it runs, so it never reports back: the round would wait
        // for it for ever.
        rig.PressStart();
        CDRound? stuck = null;
        Assert.True(rig.PlayUntilFinished(240, stopWhen: () =>
        {
            // The hook runs before each step, and currentRound counts from zero, so 1 is the
            // second round. Returning false lets play go on, as true would end PlayUntilFinished
            // early and pass the assertion without a finished fight.
            if (rig.Mc.currentRound == 1 && rig.Mc.rounds[1] is { Phase: "Approach" } r) (stuck = r).ClearRoutines();
            return false;
        }), "the fight never ended");
        // Stuck is set just when the hook caught the approach, so a run that never reached that
        // phase fails here too.
        Assert.True(stuck!.roundComplete);
        Assert.Equal(3, rig.Mc.currentRound);
    }

    [Theory, MemberData(nameof(Unplayable))]
    public void A_reply_without_a_playable_script_ends_the_match_at_once_and_never_plays_the_test_rounds(string why, string reply)
    {
        using var rig = OpenArena(reply);
        // Half a second goes on past the first frame, so a second call of the finish listener
        // would show in FinishCount.
        rig.Host.RunFor(0.5);
        Assert.True(rig.Finished, why);
        Assert.Equal(1, rig.FinishCount);
        Assert.Contains(CinematicDirector_MatchData.LoadFailedToast, AndroidToast.Instance!.Shown);
        Assert.Empty(rig.Manager.md.matchData);
        Assert.Empty(rig.Mc.rounds);
        Assert.NotEmpty(rig.Manager.md.testDataO!.rounds);   // there were offline rounds to fall back to
        Assert.False(rig.PreMatchShown);
    }

    [Fact]
    public void Each_clash_becomes_one_round_with_the_match_wide_values_repeated_and_the_numbers_clamped()
    {
        // The second clash leaves out naz, mpa and crt and has a field the reader does not know,
        // yet must still give a round. The first holds values beyond both ends of their ranges.
        const string script = """
            {"mmr":70,"mds":150,"wmr":30,"wds":-5,"sca":12,"cla":[
              {"lnd":10,"ldz":20,"ldy":30,"naz":40,"nay":90,
               "mrn":{"mpa":101,"ini":0,"mov":"5","crt":true,"dmg":18,"hit":true,"hth":100},
               "wla":{"mpa":26,"ini":55,"mov":"12","crt":false,"dmg":0,"hit":false,"hth":82}},
              {"lnd":60,"ldz":70,"ldy":80,"nay":45,"unknown":1,
               "mrn":{"ini":12.5,"mov":"17","dmg":0,"hit":false,"hth":75},
               "wla":{"ini":40,"mov":"1","dmg":25,"hit":true,"hth":82}}]}
            """;
        using var rig = OpenArena(Reply(script));
        rig.Host.RunFor(0.5);
        Assert.False(rig.Finished);
        var rounds = rig.Manager.md.matchData;
        Assert.Equal(2, rounds.Count);
        Assert.Equal(2, rig.Mc.rounds.Count);
        var (a, b) = (rounds[0], rounds[1]);
        // The match-wide 150 and -5 come out as 1 and 0, the two ends of that range, and both
        // rounds must carry the same four values.
        Assert.Equal((70f, 30f, 1f, 0f), (a.Cock1Morale, a.Cock2Morale, a.Cock1AGD, a.Cock2AGD));
        Assert.Equal((70f, 30f, 1f, 0f), (b.Cock1Morale, b.Cock2Morale, b.Cock1AGD, b.Cock2AGD));
        Assert.Equal((1f, 40f), (a.Cock1Initiative, a.Cock2Initiative));      // 0 -> 1, 55 -> 40
        Assert.Equal((12.5f, 40f), (b.Cock1Initiative, b.Cock2Initiative));
        Assert.Equal((100f, 82f, 75f, 82f), (a.Cock1Health, a.Cock2Health, b.Cock1Health, b.Cock2Health));
        Assert.Equal((18, true, true), (a.Cock1Damage, a.Cock1MoveSuccess, a.Cock1Critical));
        Assert.Equal((10f, 20f, 30f, 90f), (a.landingAreaXPos, a.landingAreaZPos, a.landingAreaYRot, a.nextClashAreaYRot));
        // Round objects carry the clash geometry and their own behaviour copies: the counter, the ground dodge,
        // and for the unknown move "17" the catalogue's default.
        var r0 = rig.Mc.rounds[0];
        // The id 101 is passed on unclamped; the pre-animation picker ignores ids above 100
        // itself.
        Assert.Equal((101, 26, 90f), (r0.cock1PreanimID, r0.cock2PreanimID, r0.nextClashAreaYRot));
        Assert.Equal(("atk_cad", "dgd_gd"), (r0.cock1Attack.behaviourId, r0.cock2Attack.behaviourId));
        Assert.Equal(rig.Manager.behaviourList.defaultBehaviour!.behaviourId, rig.Mc.rounds[1].cock1Attack.behaviourId);
        // Two rounds with eight behaviours each make 16 separate objects. A shared one would let a
        // choice made for one round, such as its pre-animation, carry over into another round or
        // the catalogue.
        var copies = rig.Mc.rounds.SelectMany(r => new[] { r.cock1Approach, r.cock2Approach, r.cock1PreAnim, r.cock2PreAnim, r.cock1Attack, r.cock2Attack, r.cock1Repo, r.cock2Repo }).ToList();
        Assert.Equal(16, copies.Distinct().Count());
        Assert.DoesNotContain(copies, c => rig.Manager.behaviourList.cockBehaviours.Contains(c));
    }

    [Fact]
    public void A_second_match_in_the_same_scene_keeps_no_round_of_the_first()
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        Assert.Equal(4, rig.Mc.rounds.Count);
        // The new result replaces the stored one while the scene stays open, and
        // InstantiateObjects builds the rounds again from it. Rounds merely added to the old ones
        // would give 4 + 2 = 6.
        FightFixtures.Store("tight");
        rig.Manager.InstantiateObjects();
        Assert.Equal(2, rig.Manager.md.matchData.Count);
        Assert.Equal(2, rig.Mc.rounds.Count);
        // A health of -5 in the last round shows the values come from the second match, and that
        // health below zero is kept.
        Assert.Equal(-5f, rig.Manager.md.matchData[1].Cock2Health);
    }

    [Theory]
    [InlineData("meron", "", 0)]
    [InlineData("wala", "", 1)]
    [InlineData("cancelled", "", 2)]     // any other winner is the draw
    [InlineData("meron", "wala", 1)]     // the match card's own winner stands
    public void The_banner_names_the_card_winner_or_else_the_scripts(string scriptWinner, string cardWinner, int text)
    {
        using var rig = new FightRig().Open("draw").UntilPreMatch();
        rig.Data.fightData!.WinnerID = scriptWinner;
        rig.Data.match!.Winner = cardWinner;
        // The panel came up on the fixture's own values, so it is filled again once both winners
        // have been changed, and before the fight starts.
        rig.Manager.ui!.DisplayUI();
        rig.PressStart();
        Assert.True(rig.PlayUntilFinished());
        Assert.Equal(text, rig.Mc.banner!.shownIndex);
    }

    [Fact]
    public void The_pre_match_panel_shows_the_card()
    {
        using var rig = new FightRig().Open("knockout").UntilPreMatch();
        var ui = rig.Manager.ui!;
        Assert.Equal("[E40000]124[-][C2C2C2]-[-]50", ui.Odds!.Text);   // 1.234 and 0.5, each times 100 and rounded up
        Assert.Equal(("Kelso", "Grey"), (ui.MeronBreedName!.Text, ui.WalaBreedName!.Text));
        Assert.Equal("meron", rig.Data.match!.Winner);
    }
}
