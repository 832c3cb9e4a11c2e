using Essentials;
using Talonvale.Tooling;

namespace Game.Tests.Tooling;

/// <summary>Small design records for the simulators, and a generator whose draws a test lays out in advance.</summary>
public static class Designs
{
    public static GCMove Move(int id, int ver = 5, int dmg = 20, int acc = 50, int dodge = 0, int ini = 0,
        int mitigates = 0, int enemyAcc = 0, int enemyDodge = 0, int anim = 1, params GCAilment[] ailments) => new()
    {
        UniqueId = id, Name = "M" + id, AnimationId = anim, Verticality = ver, BaseDamage = dmg, BaseAccuracy = acc,
        BaseDodge = dodge, BaseInitiative = ini, EnemyDamage = mitigates, EnemyAccuracy = enemyAcc, EnemyDodge = enemyDodge,
        PossibleAilments = ailments,
    };

    public static GCMoveCard Card(GCMove move1, GCMove move2, int weight = 10) => new() { Name = "C" + move1.UniqueId, Weight = weight, Move1 = move1, Move2 = move2 };

    public static Gamecock Cock(string id, params GCMoveCard[] cards) => new() { UniqueId = id, Name = id, BreedName = "Kelso", MoveCards = cards };

    /// <summary>A rooster with one card: <paramref name="superior"/> with the initiative, <paramref name="inferior"/> without.</summary>
    public static Gamecock Cock(string id, GCMove superior, GCMove inferior) => Cock(id, Card(superior, inferior));

    public static GCAilment Ailment(int id, int weight, int duration, int perRound) => new() { UniqueId = id, Name = "A" + id, Weight = weight, Duration = duration, DamagePerRound = perRound };
}

/// <summary>
/// A generator that answers the draws a test lays out, in order, and checks each lies in the range asked; once the
/// list runs out it answers the lowest value of the range.
/// </summary>
public sealed class ScriptedRandom(params int[] draws) : Random
{
    readonly Queue<int> queue = new(draws);
    public int Left => queue.Count;

    public override int Next(int minValue, int maxValue)
    {
        if (queue.Count == 0) return minValue;
        int v = queue.Dequeue();
        Assert.True(v >= minValue && v < maxValue, $"scripted draw {v} is outside [{minValue}, {maxValue})");
        return v;
    }

    public override int Next() => queue.Count == 0 ? 0 : queue.Dequeue();

    /// <summary>Makes it the library's generator for the test.</summary>
    public ScriptedRandom Use() { EssRandom.Source = this; return this; }
}
