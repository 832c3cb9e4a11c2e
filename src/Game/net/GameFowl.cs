using System.Text.Json.Serialization;

/// <summary>A rooster as the game server describes it: the player's own, either side of a match, a tracker entry.</summary>
public class GameFowl
{
    int baseA, baseS, baseT, baseI, baseG;

    /// <summary>Position in the player's rooster list; the client numbers the list itself.</summary>
    public int GFIndex { get; set; }
    public string? Id { get; set; }
    public string? Breeder { get; set; }
    public string? Breed { get; set; }
    public string? BreederPortrait { get; set; }
    [JsonPropertyName("IsVip")] public bool BreederVIP { get; set; }

    public int BaseA { get => baseA; set => baseA = value; }
    public int BaseS { get => baseS; set => baseS = value; }
    public int BaseT { get => baseT; set => baseT = value; }
    public int BaseI { get => baseI; set => baseI = value; }
    public int BaseG { get => baseG; set => baseG = value; }

    public int A { get; set; }
    public int S { get; set; }
    public int T { get; set; }
    public int I { get; set; }
    public int G { get; set; }

    public float Weight { get; set; }
    public string? Conditioning { get; set; }
    public string? Food { get; set; }
    public int Grade { get; set; }
    public int Potential { get; set; }
    public int Genetic { get; set; }
    public string? BuildingId { get; set; }
    public int UpgradeCount { get; set; }
    public int HungerStack { get; set; }
    public int HungerStackDeduction { get; set; }
    public string? EstimatedHungerTime { get; set; }
    public int TotalHungerTime { get; set; }

    // The fight stats follow the current stats on every read. The setters exist so a stat sent by the
    // server is accepted and dropped, while writing a rooster out still carries the computed values.
    // All arithmetic stays in single precision so the numbers match what the server and the views show.

    public float Initiative { get => FightValues.Initiative(A, G); set { } }
    public float Morale { get => FightValues.Morale(I, G); set { } }
    public float Power { get => FightValues.Power(S); set { } }
    public float Speed { get => FightValues.Speed(A, G); set { } }
    public float Accuracy { get => FightValues.Accuracy(A, I); set { } }
    public float Defense { get => FightValues.Defense(A, I); set { } }
    public float Health { get => FightValues.Health(T); set { } }
    public float MinDamage { get => FightValues.MinDamage(A, S); set { } }
    public float MaxDamage { get => FightValues.MaxDamage(A, S); set { } }
    public float Cutting { get => FightValues.Cutting(A, G); set { } }

    float _initiative() => Initiative;
    float _morale() => Morale;
    float _power() => Power;
    float _speed() => Speed;
    float _accuracy() => Accuracy;
    float _defense() => Defense;
    float _health() => Health;
    float _min() => MinDamage;
    float _max() => MaxDamage;
    float _cutting() => Cutting;

    /// <summary>The ten fight stats in display order, for views that list them.</summary>
    internal float[] FightStats() =>
        [_initiative(), _morale(), _power(), _speed(), _accuracy(), _defense(), _health(), _min(), _max(), _cutting()];
}
