/*
 * Builds two fighter designs once, then plays them against each other through two different
 * simulators. Both benchmarks read the same designs and reseed the static EssRandom on entry, so
 * one invocation's random state does not carry into the next. Each returns a sum over its fights,
 * which keeps the results in use so the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Essentials;
using Talonvale.Tooling;

namespace Bench;

/// <summary>
/// 10,000 simulated fights of the match calculator between two two-card designs: the rule-based fight the batch report
/// runs, and the ailment-aware fight, each from a fixed seed.
/// </summary>
[MemoryDiagnoser]
public class MatchCalculatorBench
{
    public const int Fights = 10_000;
    Gamecock blue = new(), red = new();

    /// <summary>
    /// Leaving out the ailments gives an empty array, not null. Move(2, 4, 0, 16, 62, 4, 3) sets
    /// EnemyDamage to 3, while naming ailments skips mitigates and leaves it 0.
    /// </summary>
    static GCMove Move(int id, int ver, int ini, int dmg, int acc, int dodge, int mitigates = 0, params GCAilment[] ailments) => new()
    {
        UniqueId = id, Name = "M" + id, AnimationId = id, Verticality = ver, BaseInitiative = ini, BaseDamage = dmg,
        BaseAccuracy = acc, BaseDodge = dodge, EnemyDamage = mitigates, PossibleAilments = ailments,
    };

    [GlobalSetup]
    public void Setup()
    {
        var bleed = new GCAilment { UniqueId = 1, Name = "Bleed", Weight = 30, Duration = 3, DamagePerRound = 3 };
        blue = new Gamecock
        {
            UniqueId = "blue",
            MoveCards =
            [
                new GCMoveCard { Name = "Rush", Weight = 6, Move1 = Move(1, 6, 8, 24, 58, 6, ailments: bleed), Move2 = Move(2, 4, 0, 16, 62, 4, 3) },
                new GCMoveCard { Name = "Counter", Weight = 4, Move1 = Move(3, 5, 6, 20, 60, 8), Move2 = Move(4, 3, 0, 14, 66, 5) },
            ],
        };
        red = new Gamecock
        {
            UniqueId = "red",
            MoveCards =
            [
                new GCMoveCard { Name = "Pressure", Weight = 5, Move1 = Move(11, 5, 7, 22, 60, 7), Move2 = Move(12, 3, 0, 15, 65, 6, 4) },
                new GCMoveCard { Name = "Evade", Weight = 5, Move1 = Move(13, 6, 5, 21, 57, 9), Move2 = Move(14, 4, 0, 17, 61, 5) },
            ],
        };
    }

    /// <summary>
    /// No OperationsPerInvoke is set, so the reported time covers the whole batch of 10,000 fights,
    /// and the ratio compares batches of equal size.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int RuleBasedFights()
    {
        EssRandom.Seed(1);
        int clashes = 0;
        for (int i = 0; i < Fights; i++) clashes += MatchResult.Simulate_(blue, red).Clashes!.Length;
        return clashes;
    }

    [Benchmark]
    public int AilmentAwareFights()
    {
        EssRandom.Seed(1);
        int rounds = 0;
        for (int i = 0; i < Fights; i++) rounds += KarselMatchCalculatorObject.Fight(blue, red, out _).Count;
        return rounds;
    }
}
