/*
 * Runs pairs of rooster designs through two fight simulators and turns the outcomes into text.
 * MatchCalculatorObject hands each fight to MatchResult.Simulate_, and Report condenses a list of
 * such results into rows. KarselMatchCalculatorObject has its own loop in Fight: a round draws
 * cards, settles the blows, lets Inflict put ailments on the rooster that was hit, then lets Tick
 * charge them. The two paths have the limit MatchResult.MaxClashes in common, and Fight writes out
 * the same hit arithmetic as MatchResult.HitThreshold.
 */
using System.Globalization;
using System.Text;
using Essentials;
using Essentials.ExtensionMethods;

namespace Talonvale.Tooling;

/// <summary>Pits two designs against each other in the rule-based simulator, once or 1000 times with a report.</summary>
public sealed class MatchCalculatorObject
{
    public const int BatchSize = 1000;

    /// <summary>
    /// Fights read the deck in Gamecock.MoveCards, so edits to the card objects take effect only
    /// after GamecockObject.LoadMoveCards has rebuilt that deck.
    /// </summary>
    public GamecockObject blue = new();
    public GamecockObject red = new();

    /// <summary>Some move of Blue's deck and some move of Red's can meet (their heights differ by 2 or less).</summary>
    public bool VerticalityTest
    {
        get
        {
            var b = Heights(blue.Gamecock);
            var r = Heights(red.Gamecock);
            // The 2 mirrors MatchResult.Clash, where a difference of 3 or more means no contact:
            // heights 5 and 3 meet, 5 and 2 don't. Change the two together.
            return b.Any(x => r.Any(y => Math.Abs(x - y) <= 2));
        }
    }

    static List<int> Heights(Gamecock g)
    {
        var cards = g.MoveCards ?? [];
        return cards.Select(c => c.Move1).Concat(cards.Select(c => c.Move2))
            .Where(m => m != null).Select(m => m!.Verticality).Distinct().ToList();
    }

    /// <summary>
    /// The underscore matters: Simulate_ is the rule-based fight, while MatchResult.Simulate is the
    /// random mock, which never looks at the decks.
    /// </summary>
    public MatchResult Simulate() => MatchResult.Simulate_(blue.Gamecock, red.Gamecock);

    /// <summary>1000 fights and the report of their statistics.</summary>
    public string Simulate1000() => Report(Enumerable.Range(0, BatchSize).Select(_ => Simulate()).ToList(), blue.Gamecock, red.Gamecock);

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    static string F(string format, params object?[] args) => string.Format(Inv, format, args);

    /// <summary>The statistics report of a batch of rule-based fights, one row per line.</summary>
    public static string Report(IReadOnlyList<MatchResult> results, Gamecock blue, Gamecock red)
    {
        // Expects results straight from Simulate_. Initiative, mitigation and move names are left
        // out of JSON, so reloaded results would count as zero or missing. Wins are counted by
        // comparing the decision with the bare id, which the mock's "(By KO) " prefix would not
        // match.
        var clashes = results.SelectMany(r => r.Clashes ?? []).ToList();
        var decisions = results.SelectMany(r => r.Decisions ?? []).ToList();
        int all = clashes.Count;
        // Damage and mitigation are summed over hits only, because a clash record holds the
        // computed damage even for a miss. Blue's mitigation comes from Red's hits: it is what
        // Blue's move took off Red's blow.
        var blueHits = clashes.Where(c => c.BlueSuccess).ToList();
        var redHits = clashes.Where(c => c.RedSuccess).ToList();
        // The earliest of the greatest: a later clash wins only with a strictly greater value.
        static MatchRound_Clash? Top(List<MatchRound_Clash> list, Func<MatchRound_Clash, int> value)
        {
            MatchRound_Clash? best = null;
            foreach (var c in list) if (best == null || value(c) > value(best)) best = c;
            return best;
        }
        static string Mean(double sum, int count) => (count == 0 ? double.NaN : sum / count).ToString(Inv);
        // A fraction, not a percentage: 450 hits in 900 clashes give 0.5. Without the cast the
        // integer division would cut it to 0. With no clashes the result is NaN and nothing is
        // thrown.
        string Rate(int part, int whole) => ((float)part / whole).ToString(Inv);

        var lines = new List<string>
        {
            F("Average number of Rounds: {0}", results.Count == 0 ? double.NaN : results.Average(r => (double)(r.Clashes?.Length ?? 0))),
            F("Number of times Blue Won: {0}", decisions.Count(d => d.Decision == blue.UniqueId)),
            F("Number of times Red Won: {0}", decisions.Count(d => d.Decision == red.UniqueId)),
            F("Number of times match ended with a Draw: {0}", decisions.Count(d => d.Decision == MatchResult.Draw)),
            F("Number of times Blue gained Initiative: {0}", clashes.Count(c => c.BlueInitiative)),
            F("Number of times Red gained Initiative: {0}", clashes.Count(c => c.RedInitiative)),
            "Average Initiative Value of Blue: " + Mean(clashes.Sum(c => (double)c.BlueInitiativeValue), all),
            "Average Initiative Value of Red: " + Mean(clashes.Sum(c => (double)c.RedInitiativeValue), all),
            "Average Hit Rate of Blue: " + Rate(blueHits.Count, all),
            "Average Hit Rate of Red: " + Rate(redHits.Count, all),
            F("Total Damage Dealt by Blue: {0}", blueHits.Sum(c => c.BlueDamage)),
            F("Total Damage Dealt by Red: {0}", redHits.Sum(c => c.RedDamage)),
            TopLine("Highest Damaging Move of Blue: {0} Damage '{1}'", Top(blueHits, c => c.BlueDamage), c => c.BlueDamage, c => c.BlueMove),
            TopLine("Highest Damaging Move of Red: {0} Damage '{1}'", Top(redHits, c => c.RedDamage), c => c.RedDamage, c => c.RedMove),
            F("Total Damage Mitigated by Blue: {0}", redHits.Sum(c => c.BlueDamageMitigated)),
            F("Total Damage Mitigated by Red: {0}", blueHits.Sum(c => c.RedDamageMitigated)),
            TopLine("Highest Damage Mitigating Move of Blue: {0} Damage Mitigated '{1}'", Top(redHits, c => c.BlueDamageMitigated), c => c.BlueDamageMitigated, c => c.BlueMove),
            TopLine("Highest Damage Mitigating Move of Red: {0} Damage Mitigated '{1}'", Top(blueHits, c => c.RedDamageMitigated), c => c.RedDamageMitigated, c => c.RedMove),
            MovesRow("Moves by Blue:", blue, clashes, c => c.BlueMove, c => c.BlueSuccess),
            MovesRow("Moves by Red:", red, clashes, c => c.RedMove, c => c.RedSuccess),
            "\n\n\n",
        };
        return string.Join("\n", lines);
    }

    // A rooster that never hit (or was never hit) has no clash to show: the row says so instead of a made-up value.
    static string TopLine(string format, MatchRound_Clash? c, Func<MatchRound_Clash, int> value, Func<MatchRound_Clash, string?> move)
        => c == null ? F(format, 0, "none") : F(format, value(c), move(c));

    static string MovesRow(string heading, Gamecock g, List<MatchRound_Clash> clashes, Func<MatchRound_Clash, string?> move, Func<MatchRound_Clash, bool> hit)
    {
        var cards = g.MoveCards ?? [];
        var names = cards.Select(c => c.Move1?.Name).Concat(cards.Select(c => c.Move2?.Name)).Distinct().ToList();
        var sb = new StringBuilder(heading);
        foreach (var name in names)
        {
            // 200 uses in 800 clashes with 100 hits print 0.25 and 0.5. A move that never came up
            // prints NaN as its success rate. Moves with the same name share one row.
            int used = clashes.Count(c => move(c) == name);
            int hits = clashes.Count(c => move(c) == name && hit(c));
            sb.Append(F("\n\t{0}: {1} with Success Rate of: {2}", name, (float)used / clashes.Count, (float)hits / used));
        }
        return sb.ToString();
    }
}

/// <summary>Pits two designs against each other with the ailment-aware fight rules and keeps the outcome's JSON text.</summary>
public sealed class KarselMatchCalculatorObject
{
    public Gamecock gamecockBlue = new();
    public Gamecock gamecockRed = new();
    /// <summary>
    /// Set only by Simulate; calling Simulate1 directly replaces the rounds but leaves this text as
    /// it was.
    /// </summary>
    public string? result;
    /// <summary>The round records of the last fight (the returned JSON carries only the winner).</summary>
    public List<GCMatchRound> rounds = new();

    public bool ResultIsNotEmpty => !EMString.IsNullOrEmpty(result);

    public const string AilmentEvent = "ailment/health";
    public const string DrawWinner = "-1";

    public void Simulate() => result = Simulate1(gamecockBlue, gamecockRed);

    public string Simulate1(Gamecock first, Gamecock second)
    {
        rounds = Fight(first, second, out string winner);
        return new GCMatchData { WinnerID = winner }.ToJson(formatted: true);
    }

    /// <summary>One ailment-aware fight: its rounds, and the winner's id or "-1" for a draw.</summary>
    public static List<GCMatchRound> Fight(Gamecock first, Gamecock second, out string winner)
    {
        // Fixed at 100 here; changing MatchResult.GamecockStartingHp doesn't affect this fight.
        int blueHp = 100, redHp = 100;
        var onBlue = new List<GCAilment>();
        var onRed = new List<GCAilment>();
        var rounds = new List<GCMatchRound>();
        while (blueHp > 0 && redHp > 0 && rounds.Count < MatchResult.MaxClashes)
        {
            var blueIds = new List<int>();
            var redIds = new List<int>();
            var events = new List<GCMatchEvent>();
            var blueCard = first.RandomMoveCard();
            var redCard = second.RandomMoveCard();
            int r1 = EssRandom.Range(0, 100), r2 = EssRandom.Range(0, 100);
            // Equal rolls give both roosters their Move1, unlike MatchResult.Clash, where a tie
            // gives both Move2. A missing move becomes an empty one with height, damage and
            // accuracy 0.
            var a = (r1 >= r2 ? blueCard.Move1 : blueCard.Move2) ?? new GCMove();
            var b = (r2 >= r1 ? redCard.Move1 : redCard.Move2) ?? new GCMove();
            int dR = 0, dB = 0;
            bool blueHit = false, redHit = false;
            if (Math.Abs(a.Verticality - b.Verticality) <= 2)
            {
                // dR is what Red loses and dB what Blue loses, the reverse of the naming in
                // MatchResult.Clash; b is Red's move here. Base damage 25 against an EnemyDamage
                // of 5 leaves 20.
                dR = a.BaseDamage - b.EnemyDamage;
                dB = b.BaseDamage - a.EnemyDamage;
                int t1 = EssRandom.Range(0, 100), t2 = EssRandom.Range(0, 100);
                // Accuracy 60 against dodge 10, with the Enemy values 0, gives a threshold of 50,
                // so rolls 50 to 99 hit. Both hits are settled before any health changes, so the
                // order of the sides gives no advantage.
                blueHit = t1 >= 100 - a.BaseAccuracy - a.EnemyDodge + b.BaseDodge + b.EnemyAccuracy;
                redHit = t2 >= 100 - b.BaseAccuracy - b.EnemyDodge + a.BaseDodge + a.EnemyAccuracy;
                if (blueHit) Inflict(a, onRed, blueIds);
                // Amounts below 1 are skipped, since subtracting a negative one would heal the
                // rooster that was hit.
                if (redHit && dB >= 1) blueHp -= dB;
                if (blueHit && dR >= 1) redHp -= dR;
                if (redHit) Inflict(b, onBlue, redIds);
            }
            // Damage holds the computed value whether or not the blow landed, so read it together
            // with Success. It stays 0 when the heights were too far apart.
            var blueMove = new GCMatchMove { MoveId = a.UniqueId, Success = blueHit, Damage = dR, Height = a.Verticality, AilmentIds = blueIds.ToArray() };
            var redMove = new GCMatchMove { MoveId = b.UniqueId, Success = redHit, Damage = dB, Height = b.Verticality, AilmentIds = redIds.ToArray() };
            // Ailments are charged after the blows, so one inflicted this round already costs
            // health now, and it can turn a win into a draw.
            blueHp -= Tick(onBlue, first.UniqueId, events);
            redHp -= Tick(onRed, second.UniqueId, events);
            rounds.Add(new GCMatchRound
            {
                BlueGamecockHealth = blueHp, RedGamecockHealth = redHp, BlueMatchMove = blueMove, RedMatchMove = redMove, Events = events.ToArray(),
            });
        }
        winner = blueHp > 0 && redHp > 0 ? DrawWinner   // stopped at the round limit
            : blueHp > 0 ? first.UniqueId ?? ""
            : redHp > 0 ? second.UniqueId ?? ""
            : DrawWinner;
        return rounds;
    }

    /// <summary>A hit's ailments, each with its own roll; one already active on the sufferer restarts.</summary>
    static void Inflict(GCMove move, List<GCAilment> sufferer, List<int> ids)
    {
        foreach (var ailment in move.PossibleAilments ?? [])
        {
            // Weight 30 skips rolls 0 to 69 and inflicts on 70 to 99; weight 0 never inflicts and
            // 100 always does.
            if (EssRandom.Range(0, 100) < 100 - ailment.Weight) continue;
            ids.Add(ailment.UniqueId);
            // Matched by id, so the same ailment never stacks; a second hit only refills its
            // counter.
            var active = sufferer.FirstOrDefault(x => x.UniqueId == ailment.UniqueId);
            if (active != null) active.Reset();
            else
            {
                // The sufferer carries its own copy, so one design fighting itself never shares a counter.
                var copy = GCAilment.DeepCopy(ailment);
                // DeepCopy leaves the counter at 0, so without this the ailment would end at its
                // first Tick.
                copy.Reset();
                sufferer.Add(copy);
            }
        }
    }

    /// <summary>Every active ailment costs its damage and counts down; spent ones leave the list. Answers the health lost.</summary>
    static int Tick(List<GCAilment> active, string? sufferer, List<GCMatchEvent> events)
    {
        int lost = 0;
        var spent = new List<int>();
        for (int i = 0; i < active.Count; i++)
        {
            var a = active[i];
            // The event shows the rounds left before this one is counted off. Duration 3 with
            // damage 5 gives events with 3, 2 and 1 and costs 15 in all, because the last round is
            // still charged.
            events.Add(new GCMatchEvent
            {
                GamecockId = sufferer, Type = AilmentEvent,
                Payload = new GCMatchPayload { Id = a.UniqueId.ToString(CultureInfo.InvariantCulture), Duration = a.DurationCounter, Damage = a.DamagePerRound },
            });
            a.IncrementCounter();
            if (!a.IsActive()) { a.Reset(); spent.Add(i); }
            lost += a.DamagePerRound;
        }
        // Backwards, because each removal shifts later entries down: with 0 and 2 spent, removing
        // 0 first would move the other to index 1.
        for (int k = spent.Count - 1; k >= 0; k--) active.RemoveAt(spent[k]);
        return lost;
    }
}
