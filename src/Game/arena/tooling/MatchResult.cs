/*
 * Holds the round-by-round record of a simulated fight and the two simulators that fill it.
 * Simulate_ plays by the move cards: it loops over DetermineRoundType and Clash, which changes the
 * health and initiative bonus kept in two FightingGamecock objects, and closes with one decision.
 * Simulate is a random mock that draws each round's kind from weights which the previous rounds
 * have shifted. Both number their rounds from 0 and store each round in the array of its kind,
 * with an entry in Indexes that tells which array to search.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Essentials;

namespace Talonvale.Tooling;

/// <summary>
/// The names end up in the record: Simulate_ stores kind.ToString() as the round's Type, and the
/// mock stores the same words from RoundKinds, so renaming a member changes the text. Null is only
/// the value before the first round and is never recorded.
/// </summary>
public enum MatchRoundType { Null = 0, Clash = 1, Decision = 2 }

public class MatchRoundIndex
{
    [JsonPropertyName("Idx")] public int Index { get; set; }
    [JsonPropertyName("Typ")] public string? Type { get; set; }
}

/// <summary>Where in the pit a round happens.</summary>
public class MatchRoundPosition
{
    /// <summary>
    /// The mock keeps Angle in degrees, Height between 0 and 4, and Radius as a share from 0 to 1
    /// that it multiplies by 10 for the logged point.
    /// </summary>
    [JsonPropertyName("Agl")] public int Angle { get; set; }
    [JsonPropertyName("Hgt")] public float Height { get; set; }
    [JsonPropertyName("Rad")] public float Radius { get; set; }

    /// <summary>
    /// The mock moves a single position object through the whole fight, so each record needs its
    /// own copy; otherwise they would all show the last place. A shallow clone is enough because
    /// the fields are plain numbers.
    /// </summary>
    public MatchRoundPosition Copy() => (MatchRoundPosition)MemberwiseClone();
}

public class MatchRound_Approach
{
    [JsonPropertyName("Idx")] public int Index { get; set; }
    [JsonPropertyName("Pos")] public MatchRoundPosition? Position { get; set; }
    [JsonPropertyName("BAc")] public string? BlueAction { get; set; }
    [JsonPropertyName("RAc")] public string? RedAction { get; set; }
}

public class MatchRound_Standstill : MatchRound_Approach { }

public class MatchRound_Decision
{
    [JsonPropertyName("Idx")] public int Index { get; set; }
    /// <summary>
    /// From Simulate_ this is a bare id or "Draw". In the mock the winner's id follows "(By Kill) "
    /// or "(By KO) ", and "Draw KO" or "Proceed" can appear too.
    /// </summary>
    [JsonPropertyName("Dec")] public string? Decision { get; set; }
}

/// <summary>One clash. The fields without a key are the designers' own and stay out of JSON text.</summary>
public class MatchRound_Clash
{
    [JsonPropertyName("Idx")] public int Index { get; set; }
    [JsonPropertyName("Pos")] public MatchRoundPosition? Position { get; set; }
    [JsonIgnore] public bool BlueInitiative { get; set; }
    [JsonPropertyName("BSu")] public bool BlueSuccess { get; set; }
    [JsonPropertyName("BHp")] public int BlueHp { get; set; }
    /// <summary>
    /// Simulate_ stores the computed amount even for a miss, and without the lower limit that
    /// guards the health, so it can be 0 or negative.
    /// </summary>
    [JsonPropertyName("BDa")] public int BlueDamage { get; set; }
    [JsonIgnore] public int BlueDamageMitigated { get; set; }
    [JsonIgnore] public int BlueInitiativeValue { get; set; }
    /// <summary>
    /// The scale depends on the simulator: Simulate_ stores 0.7 or 0.3, or 0 without contact, while
    /// the mock stores 0 to 100.
    /// </summary>
    [JsonPropertyName("BAW")] public float BlueAttackWeight { get; set; }
    [JsonIgnore] public string? BlueMove { get; set; }
    [JsonPropertyName("BPr")] public string? BluePre { get; set; }
    [JsonPropertyName("BAt")] public string? BlueAttack { get; set; }
    [JsonPropertyName("BHi")] public string? BlueHit { get; set; }
    [JsonPropertyName("BPo")] public string? BluePost { get; set; }
    [JsonIgnore] public bool RedInitiative { get; set; }
    [JsonPropertyName("RSu")] public bool RedSuccess { get; set; }
    [JsonPropertyName("RHp")] public int RedHp { get; set; }
    [JsonPropertyName("RDa")] public int RedDamage { get; set; }
    [JsonIgnore] public int RedDamageMitigated { get; set; }
    [JsonIgnore] public int RedInitiativeValue { get; set; }
    [JsonPropertyName("RAW")] public float RedAttackWeight { get; set; }
    [JsonIgnore] public string? RedMove { get; set; }
    [JsonPropertyName("RPr")] public string? RedPre { get; set; }
    [JsonPropertyName("RAt")] public string? RedAttack { get; set; }
    [JsonPropertyName("RHi")] public string? RedHit { get; set; }
    [JsonPropertyName("RPo")] public string? RedPost { get; set; }

    /// <summary>The moves Blue and Red used in this clash, for playing it back; not part of the record's JSON.</summary>
    [JsonIgnore] public GCMove? BlueMoveRecord { get; set; }
    [JsonIgnore] public GCMove? RedMoveRecord { get; set; }
}

/// <summary>
/// The designers' record of one simulated fight, round by round: approaches, clashes, decisions and standstills.
/// The first rooster is Blue, the second Red.
/// </summary>
public class MatchResult
{
    /// <summary>
    /// Read only by Simulate_; the mock and the ailment-aware fight start from a 100 of their own.
    /// At 0 or less the fight is a draw at once, without a clash.
    /// </summary>
    public static int GamecockStartingHp = 100;

    /// <summary>
    /// The most clashes one simulated fight runs; past it the fight is declared a draw, so two roosters that can never
    /// hurt each other still come to an end.
    /// </summary>
    public static int MaxClashes = 1000;

    public const string Draw = "Draw";
    public const string Proceed = "Proceed";

    [JsonPropertyName("AId")] public string? ArenaId { get; set; }
    [JsonPropertyName("DId")] public string? DerbyId { get; set; }
    [JsonPropertyName("FId")] public string? MatchId { get; set; }
    [JsonPropertyName("BId")] public string? BlueId { get; set; }
    [JsonPropertyName("RId")] public string? RedId { get; set; }
    [JsonPropertyName("StT")] public string? StartTime { get; set; }
    [JsonPropertyName("EnT")] public string? EndTime { get; set; }
    [JsonPropertyName("RIx")] public MatchRoundIndex[]? Indexes { get; set; }
    [JsonPropertyName("RAp")] public MatchRound_Approach[]? Approaches { get; set; }
    [JsonPropertyName("RCl")] public MatchRound_Clash[]? Clashes { get; set; }
    [JsonPropertyName("RDe")] public MatchRound_Decision[]? Decisions { get; set; }
    [JsonPropertyName("RSt")] public MatchRound_Standstill[]? Standstills { get; set; }
    [JsonIgnore] public string[]? Logs { get; set; }

    /// <summary>
    /// Rounds are found by Index, not by array position: after two approaches the first clash has
    /// Index 2 but sits at position 0. An unknown round gives an empty text here and null from the
    /// lookups below.
    /// </summary>
    public string GetMatchRoundType(int round) => Indexes?.FirstOrDefault(i => i.Index == round)?.Type ?? "";
    public MatchRound_Approach? GetMatchRoundApproach(int round) => Approaches?.FirstOrDefault(r => r.Index == round);
    public MatchRound_Clash? GetMatchRoundClash(int round) => Clashes?.FirstOrDefault(r => r.Index == round);
    public MatchRound_Decision? GetMatchRoundDecision(int round) => Decisions?.FirstOrDefault(r => r.Index == round);
    public MatchRound_Standstill? GetMatchRoundStandstill(int round) => Standstills?.FirstOrDefault(r => r.Index == round);

    /// <summary>The final decision's text: a winner's id, "Draw", or null when the fight has no decision.</summary>
    [JsonIgnore] public string? Outcome => Decisions is { Length: > 0 } d ? d[^1].Decision : null;

    static MatchRoundType DetermineRoundType(FightingGamecock blue, FightingGamecock red, MatchRoundType previous)
        => blue.Hp <= 0 || red.Hp <= 0 ? MatchRoundType.Decision : MatchRoundType.Clash;

    /// <summary>A random int from a to b, both ends included.</summary>
    static int Roll(int a, int b) => EssRandom.Range(a, b + 1);

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    static string F(string format, params object?[] args) => string.Format(Inv, format, args);

    /// <summary>The rule-based fight: clashes decided by the move cards until a rooster is down, then the decision.</summary>
    public static MatchResult Simulate_(Gamecock first, Gamecock second)
    {
        // Health and bonus live in these wrappers, so the designs stay unchanged and the same pair
        // can fight again, as a batch of 1000 does.
        var blue = new FightingGamecock(GamecockStartingHp, 0, new Vector3(0.5f, 0, 0), first);
        var red = new FightingGamecock(GamecockStartingHp, 0, new Vector3(-0.5f, 0, 0), second);
        var logs = new List<string>();
        var indexes = new List<MatchRoundIndex>();
        var clashes = new List<MatchRound_Clash>();
        var decisions = new List<MatchRound_Decision>();
        int n = 0;
        var kind = MatchRoundType.Null;
        while (true)
        {
            kind = DetermineRoundType(blue, red, kind);
            bool over = false;
            if (kind == MatchRoundType.Clash && clashes.Count >= MaxClashes) kind = MatchRoundType.Decision;
            if (kind == MatchRoundType.Clash)
            {
                var c = Clash(blue, red, n);
                logs.Add(F("Round #{0}:\nBlue Action (Success: {1} | Pre: {2} | Attack: {3} at {4}% | Hit: {5} at {6}% | Post: {7} | Damage: {8} | HP: {9})\nRed Action (Success: {10} | Pre: {11} | Attack: {12} at {13}% | Hit: {14} at {15}% | Post: {16} | Damage: {17} | HP: {18})",
                    n + 1, c.BlueSuccess, c.BluePre, c.BlueAttack, c.BlueAttackWeight, c.BlueHit, 100 - c.BlueAttackWeight, c.BluePost, c.BlueDamage, c.BlueHp,
                    c.RedSuccess, c.RedPre, c.RedAttack, c.RedAttackWeight, c.RedHit, 100 - c.RedAttackWeight, c.RedPost, c.RedDamage, c.RedHp));
                clashes.Add(c);
            }
            else
            {
                // The order matters: both down is tested before one down, or a double knock-out
                // would go to Red. The clash limit comes after, so a knock-out in the very last
                // clash still counts as a win.
                string decision = blue.Hp <= 0 && red.Hp <= 0 ? Draw
                    : blue.Hp <= 0 ? red.Gamecock.UniqueId ?? ""
                    : red.Hp <= 0 ? blue.Gamecock.UniqueId ?? ""
                    : clashes.Count >= MaxClashes ? Draw
                    : Proceed;
                decisions.Add(new MatchRound_Decision { Index = n, Decision = decision });
                logs.Add(F("Round #{0}:\nDecision: {1}", n + 1, decision));
                over = decision != Proceed;
            }
            // The decision takes a round of its own: three clashes give indexes 0 to 2 as Clash
            // and 3 as Decision.
            indexes.Add(new MatchRoundIndex { Index = n, Type = kind.ToString() });
            n++;
            if (over) break;
        }
        return new MatchResult
        {
            ArenaId = "ArenaId", DerbyId = "DerbyId", MatchId = "MatchId",
            BlueId = first.UniqueId, RedId = second.UniqueId,
            StartTime = "2018-01-01 00:00:00", EndTime = "2018-01-01 00:15:00",
            Indexes = indexes.ToArray(), Approaches = [], Clashes = clashes.ToArray(), Decisions = decisions.ToArray(), Standstills = [],
            Logs = logs.ToArray(),
        };
    }

    static MatchRound_Clash Clash(FightingGamecock blue, FightingGamecock red, int n)
    {
        var c = new MatchRound_Clash { Index = n };
        var blueCard = blue.Gamecock.RandomMoveCard();
        var redCard = red.Gamecock.RandomMoveCard();
        c.BlueInitiativeValue = Roll(1, 100) + blue.InitiativeBonus;
        c.RedInitiativeValue = Roll(1, 100) + red.InitiativeBonus;
        // A tie gives neither rooster the initiative, so both use Move2. Blue rolling 40 with a
        // bonus of 5 beats a Red roll of 44 without one.
        c.BlueInitiative = c.BlueInitiativeValue > c.RedInitiativeValue;
        c.RedInitiative = c.RedInitiativeValue > c.BlueInitiativeValue;
        var b = (c.BlueInitiative ? blueCard.Move1 : blueCard.Move2) ?? new GCMove();
        var r = (c.RedInitiative ? redCard.Move1 : redCard.Move2) ?? new GCMove();
        c.BlueMove = b.Name;
        c.RedMove = r.Name;
        // When the card has the move, this is the design's own object and not a copy, so changing
        // it would change the deck.
        c.BlueMoveRecord = b;
        c.RedMoveRecord = r;
        // Without contact the health is only copied, success stays false and damage 0. The
        // initiative bonuses carry over to the next clash, because only the other branch sets
        // them.
        if (Math.Abs(b.Verticality - r.Verticality) >= 3)
        {
            c.BlueHp = blue.Hp;
            c.RedHp = red.Hp;
        }
        else
        {
            // dB is what Blue deals and Red loses; in KarselMatchCalculatorObject.Fight the same
            // name means what Blue loses. Base damage 25 against an EnemyDamage of 5 gives 20, and
            // the 5 is recorded as Red's mitigation.
            int dB = b.BaseDamage - r.EnemyDamage;
            int dR = r.BaseDamage - b.EnemyDamage;
            c.BlueDamageMitigated = b.EnemyDamage;
            c.RedDamageMitigated = r.EnemyDamage;
            int rollBlue = Roll(1, 100);
            int rollRed = Roll(1, 100);
            // Accuracy 60 against dodge 10, with the Enemy values 0, gives a threshold of 50, so
            // rolls 50 to 100 hit; above 100 no roll can. Both hits are settled before health
            // changes, so a rooster that goes down still lands its blow and both can fall.
            bool blueHits = rollBlue >= HitThreshold(b, r);
            bool redHits = rollRed >= HitThreshold(r, b);
            if (blueHits && dB >= 1) red.Hp -= dB;
            if (redHits && dR >= 1) blue.Hp -= dR;
            // A hit takes the move's BaseInitiative into the next clash and a miss clears it. The
            // bonus is replaced, not added, so it doesn't pile up over several hits.
            blue.InitiativeBonus = blueHits ? b.BaseInitiative : 0;
            red.InitiativeBonus = redHits ? r.BaseInitiative : 0;
            c.BlueSuccess = blueHits;
            c.BlueHp = blue.Hp;
            c.BlueDamage = dB;
            c.BlueAttackWeight = c.BlueInitiative ? 0.7f : 0.3f;
            c.RedSuccess = redHits;
            c.RedHp = red.Hp;
            c.RedDamage = dR;
            c.RedAttackWeight = c.RedInitiative ? 0.7f : 0.3f;
        }
        c.BluePre = c.BlueAttack = c.BlueHit = c.BluePost = "TBD";
        c.RedPre = c.RedAttack = c.RedHit = c.RedPost = "TBD";
        return c;
    }

    /// <summary>The lowest hit roll (of 1..100) with which <paramref name="own"/> hits against <paramref name="other"/>.</summary>
    public static int HitThreshold(GCMove own, GCMove other)
        => 100 - own.BaseAccuracy - own.EnemyDodge + other.BaseDodge + other.EnemyAccuracy;

    static readonly string[] ApproachActions = ["Normal", "Stealthy", "Alert", "Limping"];
    static readonly string[] Attacks = ["Heavy Right Kick", "Heavy Left Kick", "Light Right Kick", "Light Left Kick", "Peck"];
    static readonly string[] Hits = ["Heavy Right Hit", "Heavy Left Hit", "Light Right Hit", "Light Left Hit", "Dodge"];
    static readonly string[] StandstillActions = ["Stare", "Flap", "Screech", "Kaw"];
    /// <summary>
    /// The order must match the weight array in Simulate, and the words must match its case labels:
    /// a word that fits no label would run as a decision.
    /// </summary>
    static readonly string[] RoundKinds = ["Approach", "Clash", "Decision", "Standstill"];

    static string V(Vector3 v) => F("({0}, {1}, {2})", v.X, v.Y, v.Z);
    static string Weights(float[] w) => F("Next Round Weights (Approach: {0}% | Clash: {1}% | Decision: {2}% | Standstill: {3}%)", w[0], w[1], w[2], w[3]);

    /// <summary>The random mock: round kinds from a table of weights that changes after every round.</summary>
    public static MatchResult Simulate(Gamecock first, Gamecock second)
    {
        // Weights for approach, clash, decision and standstill. Decision starts at 0 and only a
        // clash raises it, so the first decision comes after a clash.
        float[] w = [40, 30, 0, 30];
        var p = new MatchRoundPosition { Angle = Roll(0, 359), Height = 0, Radius = EssRandom.Range(0f, 1f) };
        var v = Vector3.Zero;
        int blueHp = 100, redHp = 100, c = 0, kB = 0, kR = 0, n = 0;
        var logs = new List<string>();
        var indexes = new List<MatchRoundIndex>();
        var approaches = new List<MatchRound_Approach>();
        var clashes = new List<MatchRound_Clash>();
        var decisions = new List<MatchRound_Decision>();
        var standstills = new List<MatchRound_Standstill>();
        // Reads p at the moment of the call, so it must run after the angle, height and radius
        // have changed. Rounds that don't move the roosters log the v from before.
        Vector3 Point() => Spherical.SphericalToCartesian(10 * p.Radius, 0, p.Angle * MathF.PI / 180f) + new Vector3(0, p.Height, 0);
        while (true)
        {
            string kind = EssRandom.WeightedChoice(RoundKinds, w);
            bool go = true;
            switch (kind)
            {
                case "Approach":
                    p.Angle = EssMath.Wrap(p.Angle + Roll(0, 30), 0, 360);
                    p.Height = 0;
                    p.Radius = Math.Clamp(p.Radius + EssRandom.Range(-0.2f, 0.2f), 0, 1);
                    v = Point();
                    approaches.Add(new MatchRound_Approach { Index = n, Position = p.Copy(), BlueAction = EssRandom.Choice(ApproachActions), RedAction = EssRandom.Choice(ApproachActions) });
                    // An approach makes a clash likelier: the opening 40, 30, 0, 30 becomes 32,
                    // 40, 0, 28.
                    w[0] -= 8; w[1] += 10; w[3] -= 2;
                    logs.Add(F("Round #{0}:\nPosition: {1}\nBlue Action: {2}\nRed Action: {3}\n", n + 1, V(v), approaches[^1].BlueAction, approaches[^1].RedAction) + Weights(w));
                    break;
                case "Standstill":
                    standstills.Add(new MatchRound_Standstill { Index = n, Position = p.Copy(), BlueAction = EssRandom.Choice(StandstillActions), RedAction = EssRandom.Choice(StandstillActions) });
                    // A standstill mostly lowers its own weight: the opening 40, 30, 0, 30 becomes
                    // 42, 34, 0, 24.
                    w[0] += 2; w[1] += 4; w[3] -= 6;
                    logs.Add(F("Round #{0}:\nPosition: {1}\nBlue Action: {2}\nRed Action: {3}\n", n + 1, V(v), standstills[^1].BlueAction, standstills[^1].RedAction) + Weights(w));
                    break;
                case "Clash":
                {
                    p.Angle = EssMath.Wrap(p.Angle + Roll(0, 10), 0, 360);
                    p.Height = EssRandom.Range(0f, 4f);
                    p.Radius = Math.Clamp(p.Radius + EssRandom.Range(-0.1f, 0.1f), 0, 1);
                    v = Point();
                    // The coin picks the stronger side. It gets 60 to 100 and the other side the
                    // rest up to 100: i = 15 gives 85 and 15. A higher weight means more damage
                    // dealt.
                    bool s = EssRandom.SplitChance();
                    int i = Roll(0, 40);
                    int wB = s ? 100 - i : i, wR = s ? i : 100 - i;
                    int dB = MockDamage(wB), dR = MockDamage(wR);
                    redHp -= dB;
                    blueHp -= dR;
                    var r = new MatchRound_Clash
                    {
                        Index = n, Position = p.Copy(),
                        BluePre = "PRE" + Roll(0, 4), BlueAttack = EssRandom.Choice(Attacks), BlueHit = EssRandom.Choice(Hits), BluePost = "POST" + Roll(0, 4),
                    };
                    r.RedPre = "PRE" + Roll(0, 4); r.RedAttack = EssRandom.Choice(Attacks); r.RedHit = EssRandom.Choice(Hits); r.RedPost = "POST" + Roll(0, 4);
                    r.BlueAttackWeight = wB; r.BlueHp = blueHp; r.BlueDamage = dB;
                    r.RedAttackWeight = wR; r.RedHp = redHp; r.RedDamage = dR;
                    clashes.Add(r);
                    // With a rooster down only the decision keeps a weight, so the next round ends
                    // the fight.
                    if (redHp < 1 || blueHp < 1) w = [0, 0, 100, 0];
                    else
                    {
                        // With healths 80 and 60 left, q is 60 / 3 = 20 and goes onto the decision
                        // weight, so damage brings decisions closer. Both healths are 1 to 100
                        // here, so q is never negative. Approach loses a and standstill q - a - b,
                        // while clash gains b, each with a small fixed step besides.
                        int q = (200 - redHp - blueHp) / 3;
                        float a = EssRandom.Range(0f, q);
                        float b = EssRandom.Range(0f, q - a);
                        w[0] -= a + 2; w[1] += b + 3; w[2] += q; w[3] -= q - a - b + 1;
                    }
                    // Blue's chance in percent of being knocked out. Health 62 gives 38 / 5 = 7,
                    // and c = 3 earlier decisions add 3 / 2 = 1, so 8; both divisions drop the
                    // remainder. The next decision reads the value set by the latest clash.
                    kB = (100 - blueHp) / 5 + c / 2;
                    kR = (100 - redHp) / 5 + c / 2;
                    logs.Add(F("Round #{0}:\nPosition: {1}\nBlue Action (Pre: {2} | Attack: {3} at {4}% | Hit: {5} at {6}% | Post: {7} | Damage: {8} | HP: {9} | Sudden-KO: {10}%)\nRed Action (Pre: {11} | Attack: {12} at {13}% | Hit: {14} at {15}% | Post: {16} | Damage: {17} | HP: {18} | Sudden-KO: {19}%)\n",
                        n + 1, V(v), r.BluePre, r.BlueAttack, wB, r.BlueHit, 100 - wB, r.BluePost, dB, blueHp, kB,
                        r.RedPre, r.RedAttack, wR, r.RedHit, 100 - wR, r.RedPost, dR, redHp, kR) + Weights(w));
                    break;
                }
                default:
                {
                    // A sudden knock-out chance may pass 100 late in a long fight: it then always strikes.
                    bool x = EssRandom.Chance(Math.Min(kB, 100f), 100f);
                    bool y = EssRandom.Chance(Math.Min(kR, 100f), 100f);
                    // Health comes first, so x and y count only while both roosters are up. x
                    // means Blue is knocked out, which is why it names Red's id.
                    string d = blueHp <= 0 && redHp <= 0 ? Draw
                        : blueHp <= 0 ? "(By Kill) " + second.UniqueId
                        : redHp <= 0 ? "(By Kill) " + first.UniqueId
                        : x && y ? "Draw KO"
                        : x ? "(By KO) " + second.UniqueId
                        : y ? "(By KO) " + first.UniqueId
                        : Proceed;
                    decisions.Add(new MatchRound_Decision { Index = n, Decision = d });
                    // Proceed sets the decision weight back to 0, so another clash must come
                    // before the next decision. The zeros after a final decision are only logged,
                    // because go then stops the loop before another draw.
                    w = d == Proceed ? [30, 40, 0, 30] : [0, 0, 0, 0];
                    logs.Add(F("Round #{0}:\nPosition: {1}\nDecision: {2}\n", n + 1, V(v), d) + Weights(w));
                    c++;
                    go = d == Proceed;
                    break;
                }
            }
            indexes.Add(new MatchRoundIndex { Index = n, Type = kind });
            n++;
            if (!go) break;
        }
        return new MatchResult
        {
            ArenaId = "ArenaId", DerbyId = "DerbyId", MatchId = "MatchId",
            BlueId = first.UniqueId, RedId = second.UniqueId,
            StartTime = "2018-01-01 00:00:00", EndTime = "2018-01-01 00:15:00",
            Indexes = indexes.ToArray(), Approaches = approaches.ToArray(), Clashes = clashes.ToArray(),
            Decisions = decisions.ToArray(), Standstills = standstills.ToArray(), Logs = logs.ToArray(),
        };
    }

    /// <summary>The mock's damage of an attack weight: single-precision, truncated (80 gives 15, not 16).</summary>
    public static int MockDamage(int weight)
    {
        // Keep the two single-precision steps: for 80 the first product lands just under 0.8, the
        // second just under 16, and the cast cuts it to 15. Folding the constants into one factor
        // may change such borderline results.
        float f = weight * 0.01f;
        f *= 20f;
        return (int)f;
    }
}
