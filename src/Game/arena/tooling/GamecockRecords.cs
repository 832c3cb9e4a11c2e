using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Essentials;

namespace Talonvale.Tooling;

// The fight designers' records of a rooster and of what happened in one round of a simulated fight. Every property
// is stored under its short key. The live game never reads them: the server computes real fights.

/// <summary>The design record of one fighting rooster.</summary>
public class Gamecock
{
    [JsonPropertyName("uId")] public string? UniqueId { get; set; }
    [JsonPropertyName("bId")] public string? BreedId { get; set; }
    [JsonPropertyName("nam")] public string? Name { get; set; }
    [JsonPropertyName("brn")] public string? BreedName { get; set; }
    [JsonPropertyName("brd")] public string? BreederName { get; set; }
    [JsonPropertyName("sty")] public GCStyle? Style { get; set; }
    [JsonPropertyName("att")] public GCAttributes? Attributes { get; set; }
    [JsonPropertyName("mvc")] public GCMoveCard[]? MoveCards { get; set; }

    /// <summary>One card of the deck, drawn with the chance of its weight.</summary>
    public GCMoveCard RandomMoveCard()
    {
        var cards = MoveCards ?? [];
        var weights = new int[cards.Length];
        for (int i = 0; i < cards.Length; i++) weights[i] = cards[i].Weight;
        return EssRandom.WeightedChoice(cards, weights);
    }

    /// <summary>Reads a design from its JSON text (the form the designers keep in files).</summary>
    public static Gamecock FromJson(string json)
        => ServerJson.Parse<Gamecock>(json) ?? throw new System.Text.Json.JsonException("the design is null");
}

/// <summary>Looks: each text names a look variant.</summary>
public class GCStyle
{
    [JsonPropertyName("leg")] public string? LegStation { get; set; }
    [JsonPropertyName("cmb")] public string? Comb { get; set; }
    [JsonPropertyName("hck")] public string? Hackle { get; set; }
    [JsonPropertyName("wng")] public string? Wing { get; set; }
    [JsonPropertyName("sdd")] public string? Saddle { get; set; }
    [JsonPropertyName("shk")] public string? Shank { get; set; }
    [JsonPropertyName("tai")] public string? Tail { get; set; }
}

/// <summary>Attribute scores; no simulator reads them.</summary>
public class GCAttributes
{
    [JsonPropertyName("fpk")] public int FightingPeak { get; set; }
    [JsonPropertyName("gam")] public int Gameness { get; set; }
    [JsonPropertyName("int")] public int Intellect { get; set; }
    [JsonPropertyName("pow")] public int Power { get; set; }
    [JsonPropertyName("cut")] public int Cut { get; set; }
    [JsonPropertyName("spa")] public int SpeedAerial { get; set; }
    [JsonPropertyName("spg")] public int SpeedGround { get; set; }
    [JsonPropertyName("ped")] public int Pedigree { get; set; }
    [JsonPropertyName("ins")] public int Instinct { get; set; }
    [JsonPropertyName("bwg")] public int BaseWeight { get; set; }
}

/// <summary>A card of the deck: the move used with the initiative and the one used without it.</summary>
public class GCMoveCard
{
    [JsonPropertyName("nam")] public string? Name { get; set; }
    [JsonPropertyName("wgt")] public int Weight { get; set; }
    [JsonPropertyName("mv1")] public GCMove? Move1 { get; set; }
    [JsonPropertyName("mv2")] public GCMove? Move2 { get; set; }
}

/// <summary>One move with its fight numbers; the Enemy values act on the opponent's roll or damage in the same clash.</summary>
public class GCMove
{
    [JsonPropertyName("uId")] public int UniqueId { get; set; }
    [JsonPropertyName("nam")] public string? Name { get; set; }
    [JsonPropertyName("aId")] public int AnimationId { get; set; }
    [JsonPropertyName("ver")] public int Verticality { get; set; }
    [JsonPropertyName("bin")] public int BaseInitiative { get; set; }
    [JsonPropertyName("bda")] public int BaseDamage { get; set; }
    [JsonPropertyName("bac")] public int BaseAccuracy { get; set; }
    [JsonPropertyName("bdg")] public int BaseDodge { get; set; }
    [JsonPropertyName("ein")] public int EnemyInitiative { get; set; }
    [JsonPropertyName("eda")] public int EnemyDamage { get; set; }
    [JsonPropertyName("eac")] public int EnemyAccuracy { get; set; }
    [JsonPropertyName("edg")] public int EnemyDodge { get; set; }
    [JsonPropertyName("pai")] public GCAilment[]? PossibleAilments { get; set; }

    /// <summary>A move sharing nothing with the source: its ailments are copied one by one.</summary>
    public static GCMove DeepCopy(GCMove move)
    {
        var copy = (GCMove)move.MemberwiseClone();
        // A move made without an ailment list copies as one without ailments.
        copy.PossibleAilments = (move.PossibleAilments ?? []).Select(GCAilment.DeepCopy).ToArray();
        return copy;
    }
}

/// <summary>An effect that costs health every round while it lasts.</summary>
public class GCAilment
{
    [JsonPropertyName("uId")] public int UniqueId { get; set; }
    [JsonPropertyName("nam")] public string? Name { get; set; }
    /// <summary>Chance in percent that a hit inflicts it.</summary>
    [JsonPropertyName("wgt")] public int Weight { get; set; }
    [JsonPropertyName("dur")] public int Duration { get; set; }
    [JsonPropertyName("dpr")] public int DamagePerRound { get; set; }
    /// <summary>Rounds left: fight state, not a design value.</summary>
    [JsonIgnore] public int DurationCounter { get; set; }

    public static GCAilment DeepCopy(GCAilment a) => new()
    {
        UniqueId = a.UniqueId, Name = a.Name, Weight = a.Weight, Duration = a.Duration, DamagePerRound = a.DamagePerRound,
    };

    /// <summary>One round passes: the counter goes down.</summary>
    public void IncrementCounter() => DurationCounter--;
    public bool IsActive() => DurationCounter > 0;
    public void Reset() => DurationCounter = Duration;
}

/// <summary>One round of an ailment-aware simulated fight: both healths after it, the two moves and the round's events.</summary>
public class GCMatchRound
{
    [JsonPropertyName("gc1Health")] public int BlueGamecockHealth { get; set; }
    [JsonPropertyName("gc2Health")] public int RedGamecockHealth { get; set; }
    [JsonPropertyName("gc1FM")] public GCMatchMove? BlueMatchMove { get; set; }
    [JsonPropertyName("gc2FM")] public GCMatchMove? RedMatchMove { get; set; }
    [JsonPropertyName("gcFEvents")] public GCMatchEvent[]? Events { get; set; }

    public static GCMatchRound? FromJson(string json) => ServerJson.Parse<GCMatchRound>(json);
}

public class GCMatchMove
{
    [JsonPropertyName("moveId")] public int MoveId { get; set; }
    [JsonPropertyName("success")] public bool Success { get; set; }
    [JsonPropertyName("critical")] public bool Critical { get; set; }
    [JsonPropertyName("damage")] public int Damage { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    [JsonPropertyName("ailmentIds")] public int[]? AilmentIds { get; set; }
}

public class GCMatchEvent
{
    [JsonPropertyName("gcId")] public string? GamecockId { get; set; }
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("payload")] public GCMatchPayload? Payload { get; set; }
}

public class GCMatchPayload
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("duration")] public int Duration { get; set; }
    [JsonPropertyName("damage")] public int Damage { get; set; }
}

/// <summary>A rooster inside one rule-based simulated fight.</summary>
public sealed class FightingGamecock
{
    public int Hp { get; set; }
    public int InitiativeBonus { get; set; }
    public Vector3 Position { get; }
    public Gamecock Gamecock { get; }
    public bool IsAlive => Hp > 0;

    public FightingGamecock(int hp, int initiativeBonus, Vector3 position, Gamecock gamecock)
    {
        Hp = hp;
        InitiativeBonus = initiativeBonus;
        Position = position;
        Gamecock = gamecock;
    }
}

/// <summary>A move as a designer edits it.</summary>
public sealed class GCMoveObject
{
    public GCMove Move { get; set; } = new();
}

/// <summary>A move card as a designer edits it, its two moves as move objects.</summary>
public sealed class GCMoveCardObject
{
    public string? Name { get; set; }
    public int Weight { get; set; }
    public GCMoveObject Move1 { get; set; } = new();
    public GCMoveObject Move2 { get; set; } = new();
}

/// <summary>A rooster's design with the card objects its deck is built from.</summary>
public sealed class GamecockObject
{
    public Gamecock Gamecock { get; set; } = new();
    public List<GCMoveCardObject> MoveCards { get; set; } = new();

    /// <summary>Placeholder values: a fresh identity, generic names and looks, all scores 10 and a one-card deck.</summary>
    public void Autofill()
    {
        var g = Gamecock;
        g.UniqueId = Guid.NewGuid().ToString();
        g.Name = g.UniqueId;
        g.BreedId = "BREEDID";
        g.BreedName = "BREED";
        g.BreederName = "BREEDER";
        g.Style = new GCStyle
        {
            LegStation = "LEGSTATION", Comb = "COMB", Hackle = "HACKLE", Wing = "WING", Saddle = "SADDLE", Shank = "SHANK", Tail = "TAIL",
        };
        g.Attributes = new GCAttributes
        {
            FightingPeak = 10, Gameness = 10, Intellect = 10, Power = 10, Cut = 10,
            SpeedAerial = 10, SpeedGround = 10, Pedigree = 10, Instinct = 10, BaseWeight = 10,
        };
        g.MoveCards =
        [
            new GCMoveCard
            {
                Name = "MOVECARD", Weight = 10,
                Move1 = new GCMove { UniqueId = 1, Name = "MOVESUPERIOR", AnimationId = 1, Verticality = 5, BaseInitiative = 5, BaseDamage = 25, BaseAccuracy = 60, BaseDodge = 10 },
                Move2 = new GCMove { UniqueId = 2, Name = "MOVEINFERIOR", AnimationId = 2, Verticality = 4, BaseInitiative = 0, BaseDamage = 20, BaseAccuracy = 60, BaseDodge = 10 },
            },
        ];
    }

    /// <summary>The deck from the card objects, copied so the design shares no move or ailment with them.</summary>
    public void LoadMoveCards()
    {
        Gamecock.MoveCards = MoveCards.Select(c => new GCMoveCard
        {
            Name = c.Name, Weight = c.Weight, Move1 = GCMove.DeepCopy(c.Move1.Move), Move2 = GCMove.DeepCopy(c.Move2.Move),
        }).ToArray();
    }
}
