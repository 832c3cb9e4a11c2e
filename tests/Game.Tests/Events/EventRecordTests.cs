/*
 * Checks how event JSON becomes the objects the screens use. Each event test deserializes a small
 * event, builds an EventSelector card or a GFRegister record from it, and compares the derived
 * values with literals. A further test fills GFRegister directly from JSON to pin its key names,
 * and the last runs EventHandOver against a temporary folder. The tests share only the Read helper
 * and the Cards table, so they can run in any order.
 */
using VORNClassification;

namespace Game.Tests.Events;

public class EventRecordTests
{
    /// <summary>
    /// The extra members are spliced in after Name, so the string must start with a comma.
    /// </summary>
    static Event Read(string members) => Helper.FromJson<Event>("{\"Id\":\"e1\",\"Name\":\"Night HIDE Derby\"" + members + "}")!;

    /// <summary>
    /// The match count is half of EntryCount in whole numbers, padded to two digits: "9" gives 4,
    /// shown as "04", and "250" gives "125". A missing roster size also becomes 1, a joined player
    /// counts as paid despite a fee of 50, and an empty category falls back to Backyard.
    /// </summary>
    public static TheoryData<string, int, bool, string, CategoryState, EventPhase> Cards => new()
    {
        // A roster size of 0 still makes one slot on the card; a free event is paid whatever the server says.
        { ",\"RoosterEntryCount\":0,\"EntranceFee\":0,\"IsPlayerJoined\":false,\"EntryCount\":\"9\",\"Category\":\"Derby\"", 1, true, "04", CategoryState.Derby, EventPhase.BettingPhase },
        { ",\"RoosterEntryCount\":3,\"EntranceFee\":50,\"IsPlayerJoined\":false,\"EntryCount\":\"250\",\"Category\":\"Events\"", 3, false, "125", CategoryState.Events, EventPhase.BettingPhase },
        { ",\"EntranceFee\":50,\"IsPlayerJoined\":true,\"EntryCount\":\"\",\"Category\":\"\"", 1, true, "", CategoryState.Backyard, EventPhase.BettingPhase },
        // A quick-fight template is always a registration card; any event with a registration start is one too.
        { ",\"Category\":\"Quick Fight\",\"EntryCount\":\"24\"", 1, true, "12", CategoryState.QuickFight, EventPhase.RegisterPhase },
        { ",\"Category\":\"Derby\",\"EntryStartDate\":\"2026-01-01 10:00:00\",\"EntryEndDate\":\"2026-01-02 10:00:00\"", 1, true, "", CategoryState.Derby, EventPhase.RegisterPhase },
    };

    [Theory, MemberData(nameof(Cards))]
    public void A_card_takes_its_slots_fee_flag_match_count_category_and_phase_from_the_event(string members, int roster, bool paid,
        string matches, CategoryState category, EventPhase phase)
    {
        var card = new EventSelector(Read(members));
        Assert.Equal((roster, paid, matches, category, phase), (card.RosterCount, card.PaidFee, card.NumberOfMatches, card.Category, card.Phase));
        Assert.DoesNotContain("HIDE", card.DisplayName, StringComparison.Ordinal);
        // An empty count is "not known", never a parse failure.
        Assert.Equal(matches.Length == 0 ? null : int.Parse(matches), card.MatchCountValue);
    }

    [Fact]
    public void Reward_tiers_follow_the_ranking_and_unranked_tiers_come_first()
    {
        // X is missing from Ranking, so it leads EventRewards but is left out of
        // EventRewardsOrder.
        var e = Read(",\"Reward\":{\"B\":[{\"Code\":\"GLD_COIN\",\"Qty\":5}],\"A\":[],\"X\":[]},\"Ranking\":[{\"Name\":\"B\"},{\"Name\":\"A\"}]");
        var card = new EventSelector(e);
        Assert.Equal(["X", "B", "A"], card.EventRewards.Select(r => r.Name));
        Assert.Equal(["B", "A"], card.EventRewardsOrder.Select(r => r.Name));

        // The template's registration record keeps the same order, but its slot counts come straight from the event.
        var reg = new GFRegister(e);
        // This event carries no roster or slot counts, so all three stay 0 here, whereas the card
        // raises a roster of 0 to 1.
        Assert.Equal(["X", "B", "A"], reg.EventRewards!.Select(r => r.Name));
        Assert.Equal((0, 0, 0), (reg.RosterCount, reg.MaxSlot, reg.RemainingSlot));
    }

    [Fact]
    public void A_registration_record_reads_the_servers_wire_keys()
    {
        var reg = Helper.FromJson<GFRegister>("{\"Id\":\"ev-200\",\"Name\":\"Derby Night\",\"NoOfChicken\":3,\"Slot\":6,\"AmountPerEntry\":500,"
            + "\"RemainingSlot\":4,\"ItemCode\":\"TKT01\",\"ItemQty\":2,\"EntryEndDate\":\"2026-12-27 19:10:44\",\"isUserRegister\":true}")!;
        // The numbers all differ, so two keys bound to each other's property would fail here.
        Assert.Equal(("ev-200", "Derby Night", 3, 6, 500, 4, "TKT01", 2, true),
            (reg.EventID, reg.EventName, reg.RosterCount, reg.MaxSlot, reg.EachRoosterFee, reg.RemainingSlot, reg.ItemCode, reg.ItemQty, reg.isUserRegister));
        // The JSON has no total: 3 roosters at 500 each make 1500, and the 6 slots play no part.
        Assert.Equal(1500, reg.Fee);
        Assert.Equal(new DateTime(2026, 12, 27, 19, 10, 44), reg.EntryEndDate);
    }

    [Fact]
    public void A_broken_or_misplaced_hand_over_file_is_set_aside_and_never_read()
    {
        string folder = Directory.CreateTempSubdirectory("handover").FullName;
        try
        {
            string path = EventHandOver.PathIn(folder);
            File.WriteAllText(path, "not json");
            Assert.Null(EventHandOver.Read(folder));
            Assert.False(File.Exists(path));

            // A folder where the file belongs is moved aside, and the next write goes through.
            Directory.CreateDirectory(path);
            // Write has to clear the directory from the path first. Only directories are counted
            // below, so the earlier broken text file cannot add to the single match.
            Assert.True(EventHandOver.Write(new EventSelector { EventID = "e1" }, folder));
            Assert.Equal("e1", EventHandOver.Read(folder)!.EventID);
            Assert.Single(Directory.GetDirectories(folder), d => d.Contains(".broken-", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
