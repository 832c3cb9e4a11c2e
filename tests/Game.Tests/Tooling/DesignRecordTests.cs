/*
 * Exercises the design records by themselves, without an engine host: reading and writing their
 * JSON keys, drawing a card by weight, copying bench cards into a rooster, filling in a
 * placeholder and running down an ailment. Records come either from JSON text or from the builders
 * in Designs. The card draw goes through the static EssRandom, so the draw test seeds it first and
 * Dispose reseeds it once a test is over.
 */
using Essentials;
using Talonvale.Tooling;
using static Game.Tests.Tooling.Designs;

namespace Game.Tests.Tooling;

public sealed class DesignRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so a fixed seed does
    /// not carry over into the next test.
    /// </summary>
    public void Dispose() => EssRandom.Seed(Environment.TickCount);

    /// <summary>
    /// The second move leaves out bin, bdg, the enemy figures and the ailment list, so the reader
    /// also has to accept a move with missing keys.
    /// </summary>
    const string DesignJson = """
        { "uId": "gc-7", "bId": "b-2", "nam": "Ace", "brn": "Kelso", "brd": "Del Rosario",
          "sty": { "leg": "L1", "cmb": "pea", "tai": "long" },
          "att": { "fpk": 9, "pow": 12, "bwg": 40 },
          "mvc": [ { "nam": "Rush", "wgt": 3,
                     "mv1": { "uId": 11, "nam": "Jump Kick", "aId": 5, "ver": 6, "bin": 4, "bda": 22, "bac": 55, "bdg": 5,
                              "ein": 1, "eda": 3, "eac": 2, "edg": 1,
                              "pai": [ { "uId": 3, "nam": "Bleed", "wgt": 40, "dur": 2, "dpr": 4 } ] },
                     "mv2": { "uId": 12, "nam": "Peck", "aId": 11, "ver": 1, "bda": 10, "bac": 70 } } ] }
        """;

    [Fact]
    public void A_design_reads_from_its_short_keys_and_writes_them_back_without_fight_state()
    {
        var g = Gamecock.FromJson(DesignJson);
        Assert.Equal(("gc-7", "Ace", "Kelso", "Del Rosario", "pea", 12, 40), (g.UniqueId, g.Name, g.BreedName, g.BreederName, g.Style!.Comb, g.Attributes!.Power, g.Attributes.BaseWeight));
        var m = g.MoveCards![0].Move1!;
        Assert.Equal((11, "Jump Kick", 5, 6, 4, 22, 55, 5, 1, 3, 2, 1),
            (m.UniqueId, m.Name, m.AnimationId, m.Verticality, m.BaseInitiative, m.BaseDamage, m.BaseAccuracy, m.BaseDodge, m.EnemyInitiative, m.EnemyDamage, m.EnemyAccuracy, m.EnemyDodge));
        Assert.Equal((3, 40, 2, 4), (m.PossibleAilments![0].UniqueId, m.PossibleAilments[0].Weight, m.PossibleAilments[0].Duration, m.PossibleAilments[0].DamagePerRound));
        // Gives the counter a value other than its default, so its absence from the JSON shows
        // that the field is left out and not merely skipped for being zero.
        m.PossibleAilments[0].DurationCounter = 2;
        string json = Engine.ServerJson.Write(g);
        Assert.Contains("\"mvc\":[", json);
        Assert.Contains("\"dpr\":4", json);
        Assert.DoesNotContain("DurationCounter", json);
        // Reading the written text and writing it again must give the same text, which also covers
        // written fields that the assertions above do not name.
        Assert.Equal(json, Engine.ServerJson.Write(Gamecock.FromJson(json)));
    }

    [Fact]
    public void A_round_record_reads_from_its_keys()
    {
        var r = GCMatchRound.FromJson("""{"gc1Health":80,"gc2Health":-3,"gc1FM":{"moveId":4,"success":true,"damage":12,"height":2,"ailmentIds":[3]},"gcFEvents":[{"gcId":"b","type":"ailment/health","payload":{"id":"3","duration":2,"damage":4}}]}""")!;
        // The gc1 keys land on Blue and the gc2 keys on Red. Health below zero is kept as it is
        // (-3), and the payload id is text while the ailment ids are numbers.
        Assert.Equal((80, -3, 4, true, 3, "3", 2), (r.BlueGamecockHealth, r.RedGamecockHealth, r.BlueMatchMove!.MoveId, r.BlueMatchMove.Success, r.BlueMatchMove.AilmentIds![0], r.Events![0].Payload!.Id, r.Events[0].Payload!.Duration));
    }

    [Fact]
    public void Cards_are_drawn_by_weight_and_a_deck_of_zero_weights_draws_its_last_card()
    {
        var a = Card(Move(1), Move(2), weight: 1);
        var b = Card(Move(3), Move(4), weight: 3);
        var deck = Cock("g", a, b);
        EssRandom.Seed(9);
        // Card b has 3 of the 4 weight units, so about 3000 of 4000 draws should be b. The
        // standard deviation is about 27, so a margin of 150 leaves ample room while still failing
        // an unweighted draw, which would give about 2000.
        int bs = Enumerable.Range(0, 4000).Count(_ => deck.RandomMoveCard() == b);
        Assert.InRange(bs, 2850, 3150);

        var zero = Cock("z", Card(Move(1), Move(2), 0), Card(Move(3), Move(4), 0));
        // Assert.Same demands the deck's own card object, so the draw must not hand out a copy.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Same(zero.MoveCards![1], zero.RandomMoveCard()));
        var one = Cock("o", a);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Same(a, one.RandomMoveCard()));
        // Only the start is compared, because ArgumentException adds the parameter name to its
        // message when it has one.
        Assert.StartsWith("Cannot be empty.", Assert.Throws<ArgumentException>(() => Cock("e").RandomMoveCard()).Message);
    }

    [Fact]
    public void Loaded_move_cards_share_no_move_or_ailment_with_the_card_objects()
    {
        var poison = Ailment(1, 50, 3, 2);
        poison.DurationCounter = 2;
        var card = new GCMoveCardObject { Name = "Rush", Weight = 4 };
        card.Move1.Move = Move(1, dmg: 20, ailments: poison);
        card.Move2.Move = new GCMove { UniqueId = 2, Name = "No list" };   // made without an ailment list
        var design = new GamecockObject { MoveCards = { card } };
        design.LoadMoveCards();

        // These edits come after loading. If the rooster shared the move or the ailment, the
        // checks below would see 99 and 9 instead of 20 and 3.
        card.Move1.Move.BaseDamage = 99;
        poison.Duration = 9;
        var loaded = design.Gamecock.MoveCards!.Single();
        Assert.Equal(("Rush", 4, 20), (loaded.Name, loaded.Weight, loaded.Move1!.BaseDamage));
        Assert.Equal(3, loaded.Move1.PossibleAilments![0].Duration);
        Assert.Equal(0, loaded.Move1.PossibleAilments[0].DurationCounter);   // fight state is not copied
        // A move without a list must load with an empty one, not null.
        Assert.Empty(loaded.Move2!.PossibleAilments!);
    }

    [Fact]
    public void Autofill_gives_a_fresh_identity_each_time_with_a_one_card_deck()
    {
        var o = new GamecockObject();
        o.Autofill();
        string first = o.Gamecock.UniqueId!;
        Assert.Equal(first, o.Gamecock.Name);
        Assert.Equal(36, first.Length);
        Assert.Equal(("MOVESUPERIOR", 5, 25, "MOVEINFERIOR", 4), (o.Gamecock.MoveCards![0].Move1!.Name, o.Gamecock.MoveCards[0].Move1!.Verticality,
            o.Gamecock.MoveCards[0].Move1!.BaseDamage, o.Gamecock.MoveCards[0].Move2!.Name, o.Gamecock.MoveCards[0].Move2!.Verticality));
        // Filling the same object again must replace the identity, and the name has to follow it.
        o.Autofill();
        Assert.NotEqual(first, o.Gamecock.UniqueId);
        Assert.Equal(o.Gamecock.UniqueId, o.Gamecock.Name);
    }

    [Fact]
    public void An_ailment_counts_down_to_inactive_and_a_reset_restarts_it()
    {
        var a = Ailment(1, 10, 2, 1);
        // Starts one step from the end: a single call makes the ailment inactive, and Reset then
        // takes the counter back to Duration, which is 2.
        a.DurationCounter = 1;
        a.IncrementCounter();
        Assert.False(a.IsActive());
        a.Reset();
        Assert.True(a.IsActive());
        Assert.Equal(2, a.DurationCounter);
    }
}
