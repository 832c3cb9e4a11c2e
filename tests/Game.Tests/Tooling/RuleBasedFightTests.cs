/*
 * Pins down the rules of MatchResult.Simulate_, mostly by reading single clashes of a fight. Tests
 * of one rule install a ScriptedRandom as the library's generator and lay out the draws; the
 * others seed EssRandom or use moves whose result does not depend on the rolls. The scripts rely
 * on the order of draws: Blue's card, Red's card, Blue's initiative, Red's initiative and then,
 * only if the moves meet, Blue's and Red's hit rolls. A change to that order shifts every later
 * value in a script.
 */
using Essentials;
using Talonvale.Tooling;
using static Game.Tests.Tooling.Designs;

namespace Game.Tests.Tooling;

public sealed class RuleBasedFightTests : IDisposable
{
    /// <summary>
    /// Both a scripted generator and a fixed seed live in the static EssRandom, so it is reseeded
    /// after each test.
    /// </summary>
    public void Dispose() => EssRandom.Seed(Environment.TickCount);

    // One clash's draws: both cards (one-card decks, weight 10), both initiative rolls, then both hit rolls.
    static MatchRound_Clash FirstClash(Gamecock blue, Gamecock red, params int[] draws)
    {
        new ScriptedRandom(draws).Use();
        // Simulate_ plays the whole fight, not just one clash. Once the script is used up, each
        // draw gives the lowest value of its range, so the later clashes still run, and only the
        // first is looked at.
        return MatchResult.Simulate_(blue, red).Clashes![0];
    }

    [Fact]
    public void The_same_seed_gives_the_same_fight_and_another_seed_another()
    {
        // Blue has two cards with weights 10 and 5, so the seed decides the cards as well as the
        // rolls.
        var blue = Cock("blue", Card(Move(1, ver: 5, dmg: 25, acc: 60, ini: 5), Move(2, ver: 4, dmg: 20, acc: 55)), Card(Move(3, ver: 2, dmg: 30, acc: 40), Move(4, ver: 6, dmg: 10, acc: 70), 5));
        var red = Cock("red", Card(Move(5, ver: 4, dmg: 22, acc: 65, mitigates: 5), Move(6, ver: 3, dmg: 18, acc: 60)));
        string Run(int seed)
        {
            EssRandom.Seed(seed);
            var r = MatchResult.Simulate_(blue, red);
            return string.Join("\n", r.Logs!) + "\n" + r.Outcome;
        }
        // Both runs use the same two roosters, so state left on them by the first fight could also
        // break this equality.
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }

    [Theory]
    [InlineData(60, 30, true, false)]    // the higher roll holds the initiative and uses Move1
    [InlineData(30, 60, false, true)]
    [InlineData(50, 50, false, false)]   // a tie: nobody holds it, both use Move2
    public void Initiative_picks_the_move_of_the_card(int blueRoll, int redRoll, bool blueInitiative, bool redInitiative)
    {
        var blue = Cock("blue", Move(1), Move(2));
        var red = Cock("red", Move(3), Move(4));
        // No hit rolls are laid out. They come out as the lowest value and both moves miss, which
        // does not touch the figures checked here.
        var c = FirstClash(blue, red, 0, 0, blueRoll, redRoll);
        Assert.Equal(blueInitiative, c.BlueInitiative);
        Assert.Equal(redInitiative, c.RedInitiative);
        Assert.Equal(blueInitiative ? "M1" : "M2", c.BlueMove);
        Assert.Equal(redInitiative ? "M3" : "M4", c.RedMove);
        Assert.Equal(blueRoll, c.BlueInitiativeValue);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-2, true)]
    [InlineData(3, false)]
    [InlineData(-7, false)]
    public void Moves_meet_only_when_their_heights_differ_by_two_or_less(int heightDifference, bool meet)
    {
        // Both always hit when they meet (accuracy 100: every roll of 1..100 reaches the threshold 0).
        var blue = Cock("blue", Move(1, ver: 5 + heightDifference, acc: 100), Move(2, ver: 5 + heightDifference, acc: 100));
        // Red stays at height 5 while Blue moves around it. A difference of -7 puts Blue at -2, so
        // only the distance counts, not the sign of a height.
        var red = Cock("red", Move(3, ver: 5, acc: 100), Move(4, ver: 5, acc: 100));
        // The two closing 1s are the hit rolls; when the moves do not meet, the first clash leaves
        // them undrawn.
        var c = FirstClash(blue, red, 0, 0, 50, 50, 1, 1);
        Assert.Equal(meet, c.BlueSuccess && c.RedSuccess);
        Assert.Equal(meet ? 80 : 100, c.BlueHp);
        Assert.Equal(meet ? 80 : 100, c.RedHp);
        Assert.Equal(meet ? 20 : 0, c.BlueDamage);
    }

    /// <summary>
    /// The fifth row, worked through: 100 - 60 - 0 + 15 + 5 = 60, so a roll of 60 just hits.
    /// </summary>
    [Theory]
    // threshold = 100 - accuracy - own enemy dodge + other's dodge + other's enemy accuracy; the roll must reach it
    [InlineData(60, 0, 0, 0, 40, true)]
    [InlineData(60, 0, 0, 0, 39, false)]
    [InlineData(60, 10, 0, 0, 30, true)]    // the move's own enemy dodge lowers it
    [InlineData(60, 0, 15, 0, 54, false)]   // the other's dodge raises it
    [InlineData(60, 0, 15, 5, 60, true)]    // and so does the other's enemy accuracy
    [InlineData(0, 0, 0, 0, 100, true)]     // a roll of 100 always reaches 100
    public void A_hit_needs_the_roll_to_reach_the_miss_threshold(int accuracy, int ownEnemyDodge, int otherDodge, int otherEnemyAccuracy, int roll, bool hits)
    {
        // One move fills both places on the card, so it is played whoever holds the initiative.
        // Red has accuracy 0 and rolls 1 against a threshold of 100, so only Blue can land a hit.
        var b = Move(1, acc: accuracy, enemyDodge: ownEnemyDodge);
        var r = Move(2, acc: 0, dodge: otherDodge, enemyAcc: otherEnemyAccuracy);
        var c = FirstClash(Cock("blue", b, b), Cock("red", r, r), 0, 0, 50, 50, roll, 1);
        Assert.Equal(hits, c.BlueSuccess);
        Assert.Equal(hits ? 80 : 100, c.RedHp);
    }

    [Theory]
    [InlineData(20, 5, 15, 85)]
    [InlineData(20, 20, 0, 100)]    // mitigated to nothing: the hit changes no health, the figure still shows
    [InlineData(20, 30, -10, 100)]  // never heals
    public void The_other_moves_enemy_damage_mitigates_a_hit(int damage, int mitigation, int figure, int redHpAfter)
    {
        var b = Move(1, dmg: damage, acc: 100);
        // Red's own attack misses, yet its enemy damage still lowers Blue's hit: mitigation does
        // not depend on Red's success.
        var r = Move(2, dmg: 0, acc: 0, mitigates: mitigation);
        var c = FirstClash(Cock("blue", b, b), Cock("red", r, r), 0, 0, 50, 50, 1, 1);
        Assert.True(c.BlueSuccess);
        // The reported damage is the plain difference and may go below zero (20 - 30 = -10), while
        // the health lost stops at zero.
        Assert.Equal(figure, c.BlueDamage);
        // Mitigation is reported in full, 30 in the last row, even where it exceeds the damage of
        // the hit.
        Assert.Equal(mitigation, c.RedDamageMitigated);
        Assert.Equal(redHpAfter, c.RedHp);
    }

    [Fact]
    public void A_hit_earns_the_moves_initiative_bonus_a_miss_loses_it_and_a_clash_that_does_not_meet_keeps_it()
    {
        // Blue: Move1 meets Red and carries a bonus of 30; Move2 flies 4 bands above Red's moves. Blue hits from 50 up.
        var blue = Cock("blue", Move(1, ver: 5, acc: 50, dmg: 1, ini: 30), Move(2, ver: 9, acc: 100, dmg: 1));
        // Damage of 1 on both sides keeps the roosters standing through the four scripted clashes,
        // and with accuracy 0 Red misses on its rolls of 1.
        var red = Cock("red", Move(3, ver: 5, acc: 0, dmg: 1), Move(4, ver: 5, acc: 0, dmg: 1));
        new ScriptedRandom(
            0, 0, 60, 50, 60, 1,     // 1: Blue holds the initiative, plays Move1 and hits: bonus 30
            0, 0, 10, 50,            // 2: 10 + 30 < 50: Move2 does not meet, no hit roll is drawn
            0, 0, 25, 50, 10, 1,     // 3: 25 + 30 (kept) > 50: Move1 again, and a miss
            0, 0, 45, 50).Use();     // 4: 45 + 0: the miss took the bonus away
        var c = MatchResult.Simulate_(blue, red).Clashes!;
        Assert.Equal((60, true), (c[0].BlueInitiativeValue, c[0].BlueSuccess));
        // The reported initiative includes the bonus: 10 + 30 = 40, still below Red's 50, so Blue
        // falls back to Move2.
        Assert.Equal((40, "M2"), (c[1].BlueInitiativeValue, c[1].BlueMove));
        // The bonus counts for the clash in which it is lost: 25 + 30 = 55 wins Move1, and the
        // miss shows only in the next clash.
        Assert.Equal((55, "M1", false), (c[2].BlueInitiativeValue, c[2].BlueMove, c[2].BlueSuccess));
        Assert.Equal(45, c[3].BlueInitiativeValue);
    }

    [Fact]
    public void Two_knockouts_in_one_clash_are_a_draw_and_one_rooster_down_names_the_other()
    {
        // Accuracy 100 against no dodge gives a threshold of 0, and 100 damage takes the full
        // health, so each hit is a knockout and the draws do not matter.
        var killer = Move(1, dmg: 100, acc: 100);
        var both = MatchResult.Simulate_(Cock("blue", killer, killer), Cock("red", killer, killer));
        Assert.Equal("Draw", both.Outcome);
        // The decision is an entry of its own after the last clash, so a fight over in one clash
        // has two entries.
        Assert.Equal(["Clash", "Decision"], both.Indexes!.Select(i => i.Type));

        // Even a lucky roll of 100 would cost Blue just 1 health, so Blue wins under any seed.
        var weak = Move(2, dmg: 1, acc: 0);
        EssRandom.Seed(7);
        var one = MatchResult.Simulate_(Cock("blue", killer, killer), Cock("red", weak, weak));
        Assert.Equal("blue", one.Outcome);
        Assert.Equal("Round #2:\nDecision: blue", one.Logs![^1]);
    }

    [Fact]
    public void Roosters_that_never_meet_end_in_a_draw_at_the_clash_limit()
    {
        // Had the moves met, two sure hits of 50 would have ended the fight, so reaching the limit
        // shows that no hit was scored.
        var low = Move(1, ver: 0, dmg: 50, acc: 100);
        var high = Move(2, ver: 9, dmg: 50, acc: 100);
        EssRandom.Seed(1);
        var r = MatchResult.Simulate_(Cock("blue", low, low), Cock("red", high, high));
        Assert.Equal(MatchResult.MaxClashes, r.Clashes!.Length);
        Assert.Equal("Draw", r.Outcome);
        Assert.All(r.Clashes, c => Assert.Equal(100, c.BlueHp));
    }

    [Fact]
    public void A_rooster_with_an_empty_deck_fails_at_the_first_clash()
    {
        // Blue's deck has no cards, so the fight ends with the same message as drawing from an
        // empty deck directly.
        var e = Assert.Throws<ArgumentException>(() => MatchResult.Simulate_(Cock("blue"), Cock("red", Move(1), Move(2))));
        Assert.StartsWith("Cannot be empty.", e.Message);
    }

    [Fact]
    public void The_json_text_carries_the_short_keys_and_leaves_the_designers_own_fields_out()
    {
        EssRandom.Seed(3);
        var r = MatchResult.Simulate_(Cock("blue", Move(1, acc: 90), Move(2, acc: 90)), Cock("red", Move(3, acc: 90), Move(4, acc: 90)));
        string json = Engine.ServerJson.Write(r);
        foreach (var key in new[] { "\"AId\":\"ArenaId\"", "\"BId\":\"blue\"", "\"StT\":\"2018-01-01 00:00:00\"", "\"RCl\"", "\"BSu\"", "\"RAW\"", "\"Dec\"" })
            Assert.Contains(key, json);
        // These names are searched without quotes, so longer keys that contain them, such as
        // BlueInitiativeValue, would be caught as well.
        foreach (var name in new[] { "BlueInitiative", "BlueMove", "DamageMitigated", "Logs", "InitiativeValue" })
            Assert.DoesNotContain(name, json);
        var back = Engine.ServerJson.Parse<MatchResult>(json)!;
        Assert.Equal(r.Clashes!.Length, back.Clashes!.Length);
        Assert.Equal(r.Outcome, back.Outcome);
        // The round index counts from zero, so Length - 1 is the closing decision.
        Assert.Equal("Decision", back.GetMatchRoundType(back.Indexes!.Length - 1));
        Assert.Null(back.GetMatchRoundApproach(0));
    }
}
