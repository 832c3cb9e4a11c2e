/*
 * Pins down the fight calculators with exact expected numbers. The ailment-aware fight is driven
 * either by ScriptedRandom, which supplies each roll in the order the fight draws it, or by a
 * fixed seed; the batch report and the mock fight use seeds or designs whose outcome does not
 * depend on luck. The random source is shared static state, so a test sets it just before the
 * fight it examines. Adding, removing or reordering a draw in the calculator shifts the later
 * scripted rolls and breaks these tests.
 */
using System.Text.Json;
using Essentials;
using Talonvale.Tooling;
using static Game.Tests.Tooling.Designs;

namespace Game.Tests.Tooling;

public sealed class CalculatorTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, so a fixed seed set in one does not carry over into the
    /// next.
    /// </summary>
    public void Dispose() => EssRandom.Seed(Environment.TickCount);

    // ---------------------------------------------------------------- the ailment-aware fight
    // Per round: both cards, r1, r2, then (when the moves meet) t1, t2, Blue's ailment rolls, Red's ailment rolls.

    [Fact]
    public void A_tie_of_the_move_rolls_gives_both_roosters_their_first_move()
    {
        var blue = Cock("blue", Move(1, ver: 5, dmg: 100, acc: 100), Move(2, ver: 5));
        var red = Cock("red", Move(3, ver: 5, dmg: 100, acc: 100), Move(4, ver: 5));
        // Two card rolls, the tied move rolls 40 and 40, then the two hit rolls. There are no
        // ailments, so six numbers complete the round.
        new ScriptedRandom(0, 0, 40, 40, 0, 0).Use();
        var rounds = KarselMatchCalculatorObject.Fight(blue, red, out string winner);
        Assert.Equal((1, 3), (rounds[0].BlueMatchMove!.MoveId, rounds[0].RedMatchMove!.MoveId));
        Assert.Equal(KarselMatchCalculatorObject.DrawWinner, winner);   // both fell in the same round
    }

    [Theory]
    [InlineData(100, 0, true)]    // every roll of 0..99 reaches 0
    [InlineData(0, 99, false)]    // no roll reaches 100
    [InlineData(30, 70, true)]
    [InlineData(30, 69, false)]
    public void An_ailment_is_inflicted_when_its_roll_reaches_100_minus_its_weight(int weight, int roll, bool inflicted)
    {
        // The arguments are id, weight, duration and damage per round.
        var poison = Ailment(7, weight, 3, 2);
        var blue = Cock("blue", Move(1, dmg: 1, acc: 100, ailments: poison), Move(2));
        // Red can neither hit nor hurt, so the health checked below changes only through Blue's
        // move and its ailment.
        var red = Cock("red", Move(3, dmg: 0, acc: 0), Move(4));
        // The last number is Blue's ailment roll. The script covers one round, which is why only
        // the first round is read.
        new ScriptedRandom(0, 0, 50, 10, 0, 0, roll).Use();
        var round = KarselMatchCalculatorObject.Fight(blue, red, out _)[0];
        // With weight 30 the threshold is 100 - 30 = 70, so a roll of 70 inflicts and 69 does not.
        Assert.Equal(inflicted ? [7] : Array.Empty<int>(), round.BlueMatchMove!.AilmentIds);
        // Red starts at 100, loses 1 to the hit and, if the ailment took hold, 2 more in the same
        // round: 97 or 99.
        Assert.Equal(inflicted ? 100 - 1 - 2 : 99, round.RedGamecockHealth);
    }

    [Fact]
    public void An_ailment_costs_its_damage_for_its_duration_counting_the_round_it_struck_and_a_new_strike_restarts_it()
    {
        var bleed = Ailment(9, 100, 2, 5);
        // The second move stands at height 20, out of Red's reach, so the script can choose by the
        // move rolls whether a round has a strike.
        var blue = Cock("blue", Move(1, dmg: 0, acc: 100, ailments: bleed), Move(2, ver: 20, dmg: 0));
        var red = Cock("red", Move(3, dmg: 0, acc: 0), Move(4, dmg: 0, acc: 0));
        new ScriptedRandom(
            0, 0, 50, 10, 0, 0, 0,   // 1: Blue's Move1 hits and bleeds Red: 5
            0, 0, 10, 50,            // 2: Blue's Move2 flies too high; the bleed ticks its second round: 5, then it ends
            0, 0, 10, 50,            // 3: nothing
            0, 0, 50, 10, 0, 0, 0,   // 4: bleeds again
            0, 0, 50, 10, 0, 0, 0,   // 5: struck again while active: restarts, still one bleed
            0, 0, 10, 50).Use();
        var r = KarselMatchCalculatorObject.Fight(blue, red, out _);
        // Both moves do no damage, so each drop of 5 is the bleed. Round 5 costs 5 and not 10,
        // which shows the new strike did not stack, and round 6 is the second round of the
        // restarted bleed.
        Assert.Equal([95, 90, 90, 85, 80, 75], r.Take(6).Select(x => x.RedGamecockHealth));
        var e = r[0].Events!.Single();
        Assert.Equal(("red", "ailment/health", "9", 2, 5), (e.GamecockId, e.Type, e.Payload!.Id, e.Payload.Duration, e.Payload.Damage));
        // The payload carries the rounds left, counting the current one: 2 when it strikes, 1 a
        // round later, then no event.
        Assert.Equal(1, r[1].Events!.Single().Payload!.Duration);
        Assert.Empty(r[2].Events!);
        Assert.Equal(2, r[4].Events!.Single().Payload!.Duration);   // restarted, not a second bleed
    }

    [Fact]
    public void An_ailment_of_one_round_ticks_once_in_the_round_it_struck()
    {
        var sting = Ailment(4, 100, 1, 3);
        var blue = Cock("blue", Move(1, dmg: 0, acc: 100, ailments: sting), Move(2, ver: 20));
        var red = Cock("red", Move(3, dmg: 0, acc: 0), Move(4, dmg: 0, acc: 0));
        // Seven rolls for the round that strikes and four for the next, in which the moves do not
        // meet and no hit or ailment rolls are drawn.
        new ScriptedRandom(0, 0, 50, 10, 0, 0, 0, 0, 0, 10, 50).Use();
        var r = KarselMatchCalculatorObject.Fight(blue, red, out _);
        Assert.Equal(1, r[0].Events!.Single().Payload!.Duration);
        // The sting took 100 to 97 in the first round; the same 97 a round later proves that it
        // has ended.
        Assert.Equal(97, r[1].RedGamecockHealth);
        Assert.Empty(r[1].Events!);
    }

    [Fact]
    public void A_fight_that_cannot_hurt_ends_as_a_draw_at_the_round_limit()
    {
        EssRandom.Seed(5);
        // Heights 0 and 8 are too far apart for either pair of moves to meet, so the 30 damage is
        // never dealt whatever the seed.
        var blue = Cock("blue", Move(1, ver: 0, dmg: 30, acc: 100), Move(2, ver: 0));
        var red = Cock("red", Move(3, ver: 8, dmg: 30, acc: 100), Move(4, ver: 8));
        var calc = new KarselMatchCalculatorObject { gamecockBlue = blue, gamecockRed = red };
        calc.Simulate();
        Assert.Equal(MatchResult.MaxClashes, calc.rounds.Count);
        // A draw is written as the text "-1" in the result, not as a number or a rooster's id.
        Assert.Equal("-1", JsonDocument.Parse(calc.result!).RootElement.GetProperty("MatchWinner").GetString());
        Assert.True(calc.ResultIsNotEmpty);
    }

    [Fact]
    public void The_same_seed_gives_the_same_ailment_aware_fight()
    {
        var blue = Cock("blue", Move(1, dmg: 12, acc: 60, ailments: Ailment(1, 40, 3, 4)), Move(2, dmg: 8, acc: 70));
        var red = Cock("red", Move(3, dmg: 15, acc: 55), Move(4, ver: 3, dmg: 10, acc: 65, ailments: Ailment(2, 60, 2, 3)));
        string Run()
        {
            // Seeding inside Run starts both fights from the same point of the random sequence.
            EssRandom.Seed(11);
            var rounds = KarselMatchCalculatorObject.Fight(blue, red, out string w);
            // Comparing the written text covers the content of each round, where comparing the
            // lists would compare references. The winner is appended because it is returned apart
            // from the rounds.
            return Engine.ServerJson.Write(rounds) + w;
        }
        Assert.Equal(Run(), Run());
    }

    // ---------------------------------------------------------------- the batch report

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void The_buttons_show_only_when_some_moves_of_the_two_decks_can_meet(int apart, bool meet)
    {
        var calc = new MatchCalculatorObject();
        calc.blue.Gamecock = Cock("blue", Move(1, ver: 1), Move(2, ver: 2));
        // Blue's moves are at 1 and 2. With 3 apart Red's are at 5 and 6, the nearest pair is 2
        // and 5, and nothing meets; with 2 apart the pair 2 and 4 does.
        calc.red.Gamecock = Cock("red", Move(3, ver: 2 + apart), Move(4, ver: 2 + apart + 1));
        Assert.Equal(meet, calc.VerticalityTest);
        // A design without moves has nothing that could meet.
        calc.red.Gamecock = Cock("red");
        Assert.False(calc.VerticalityTest);
    }

    [Fact]
    public void The_report_of_1000_fights_counts_wins_hits_damage_and_moves()
    {
        // Blue always hits for 50 and wins in two clashes; Red never hits.
        var calc = new MatchCalculatorObject();
        calc.blue.Gamecock = Cock("blue", Move(1, dmg: 50, acc: 100, mitigates: 4), Move(2, dmg: 50, acc: 100, mitigates: 4));
        // An accuracy of -1000 puts a hit out of reach of any roll, so Red's figures are exactly
        // zero and not merely small.
        calc.red.Gamecock = Cock("red", Move(3, dmg: 10, acc: -1000, mitigates: 0), Move(4, dmg: 10, acc: -1000, mitigates: 0));
        EssRandom.Seed(2);
        // The checks below go by line number, so a line added to the report moves them.
        var lines = calc.Simulate1000().Split('\n');
        Assert.Equal("Average number of Rounds: 2", lines[0]);
        Assert.Equal("Number of times Blue Won: 1000", lines[1]);
        Assert.Equal("Number of times Red Won: 0", lines[2]);
        Assert.Equal("Number of times match ended with a Draw: 0", lines[3]);
        Assert.Equal("Average Hit Rate of Blue: 1", lines[8]);
        Assert.Equal("Average Hit Rate of Red: 0", lines[9]);
        // 1000 fights of two clashes at 50 damage each make 100000.
        Assert.Equal("Total Damage Dealt by Blue: 100000", lines[10]);
        Assert.Equal("Total Damage Dealt by Red: 0", lines[11]);
        // Blue's two moves hit equally hard, so either name may be reported; the check stops after
        // the M.
        Assert.StartsWith("Highest Damaging Move of Blue: 50 Damage 'M", lines[12]);
        Assert.Equal("Highest Damage Mitigating Move of Blue: 0 Damage Mitigated 'none'", lines[16]);   // Red never hit
        Assert.Contains("Moves by Blue:\n\tM1: ", string.Join("\n", lines));
        Assert.Contains("\tM3: ", string.Join("\n", lines));
        Assert.EndsWith("\n\n\n", calc.Simulate1000());
    }

    [Fact]
    public void Two_designs_with_the_same_id_count_every_win_for_both()
    {
        var calc = new MatchCalculatorObject();
        // The win counters compare the winner's id with each design's id, so one win here matches
        // both sides and the two counts add up to 2000.
        calc.blue.Gamecock = Cock("same", Move(1, dmg: 100, acc: 100), Move(2, dmg: 100, acc: 100));
        calc.red.Gamecock = Cock("same", Move(3, dmg: 1, acc: -1000), Move(4, dmg: 1, acc: -1000));
        var lines = calc.Simulate1000().Split('\n');
        Assert.Equal("Number of times Blue Won: 1000", lines[1]);
        Assert.Equal("Number of times Red Won: 1000", lines[2]);
    }

    // ---------------------------------------------------------------- the random mock

    [Theory]
    [InlineData(80, 15)]
    [InlineData(95, 19)]
    [InlineData(5, 0)]
    [InlineData(100, 20)]
    public void The_mocks_damage_is_truncated_single_precision(int weight, int damage)
        => Assert.Equal(damage, MatchResult.MockDamage(weight));

    [Fact]
    public void A_mock_fight_repeats_with_its_seed_and_decides_only_after_a_clash()
    {
        var blue = Cock("blue", Move(1), Move(2));
        var red = Cock("red", Move(3), Move(4));
        // Forty seeds give varied fights, so the rules below are tested on more than one course of
        // events.
        for (int seed = 1; seed <= 40; seed++)
        {
            EssRandom.Seed(seed);
            var r = MatchResult.Simulate(blue, red);
            // Seeded again because the first fight used up numbers; without this the second would
            // go on from where the first stopped.
            EssRandom.Seed(seed);
            Assert.Equal(r.Logs, MatchResult.Simulate(blue, red).Logs);
            var kinds = r.Indexes!.Select(i => i.Type).ToList();
            int firstDecision = kinds.IndexOf("Decision");
            // IndexOf gives -1 for a kind that is missing. The second condition is needed because
            // a fight without any clash would otherwise pass with a decision at 0, which is
            // greater than -1.
            Assert.True(firstDecision > kinds.IndexOf("Clash") && kinds.IndexOf("Clash") >= 0, string.Join(",", kinds));
            // The last decision has to settle the fight and not send it into another round.
            Assert.NotEqual("Proceed", r.Decisions![^1].Decision);
            // A clash that leaves a rooster below 1 is followed by the decision.
            var downed = r.Clashes!.FirstOrDefault(c => c.BlueHp < 1 || c.RedHp < 1);
            // A clash's Index is its place in the whole sequence of rounds, so the entry right
            // after it is at Index + 1.
            if (downed != null) Assert.Equal("Decision", r.GetMatchRoundType(downed.Index + 1));
            Assert.All(r.Clashes!, c => Assert.InRange(c.Position!.Angle, 0, 360));
        }
    }
}
