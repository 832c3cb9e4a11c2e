/*
 * Exercises the choice of roosters and the registration that follows it, on a real main menu whose
 * data is filled before Enter. Four roosters serve the tests, one of them housed in a teepee. The
 * selection tests go through OpenFor, which hands earlier picks to the register model and then
 * opens the rooster page with a number of slots; confirming a full set passes the picks back to
 * that model. The entry tests call the register controller directly and read the popup in the
 * shell to learn where the entry stopped.
 */
using Engine;
using Engine.UI;
using VORNClassification;
using Game.Tests.MainMenu;

namespace Game.Tests.Events;

/// <summary>The rooster page and the derby page on the real main menu (its server is a closed port).</summary>
public sealed class EntrySelectionTests : IDisposable
{
    readonly MainMenuRig rig = new();

    public EntrySelectionTests()
    {
        // The roosters are given out of order on purpose, and three breeds with four different
        // grades make the two orderings differ. Rooster "c" carries BuildingId "tp-1", the link to
        // a teepee record that one test marks as dead.
        rig.Data.PlayerRoosters = RoosterOrder.Sorted(
        [
            new GameFowl { Id = "a", Breed = "Kelso", Grade = 3, Weight = 2, Conditioning = "Peak" },
            new GameFowl { Id = "b", Breed = "Hatch", Grade = 4, Weight = 2, Conditioning = "Peak" },
            new GameFowl { Id = "c", Breed = "Kelso", Grade = 5, Weight = 2, Conditioning = "Peak", BuildingId = "tp-1" },
            new GameFowl { Id = "d", Breed = "Albany", Grade = 1, Weight = 2, Conditioning = "Peak" },
        ]);
        rig.Enter();
    }

    public void Dispose() => rig.Dispose();

    static RoosterManager Rooster => RoosterElement.Rooster!;
    static RegisterManager Register => RegisterElement.Register!;

    [Fact]
    public void The_list_is_ordered_by_breed_then_grade_and_the_tiles_by_grade_then_breed()
    {
        // Breeds run alphabetically and the higher grade comes first within one: Albany d, Hatch
        // b, then Kelso c (grade 5) before Kelso a (grade 3). By grade alone the order is 5, 4, 3,
        // 1, so c, b, a, d.
        Assert.Equal(["d", "b", "c", "a"], rig.Data.PlayerRoosters.Select(g => g.Id));
        Assert.Equal([0, 1, 2, 3], rig.Data.PlayerRoosters.Select(g => g.GFIndex));
        Assert.Equal(["c", "b", "a", "d"], Rooster.view!.go_byGrade.Select(t => t.Rooster!.Id));
    }

    [Fact]
    public void The_list_runs_to_the_pages_foot_alone_and_stops_above_the_entry_slots_in_a_registration()
    {
        var v = Rooster.view!;
        Rooster.controller!.RoosterInventory();
        rig.Host.Step();
        var card = PageElement.Page!.view!.page_RoosterSelectionMenu!.Transform.Find("Card")!.GameObject.GetComponent<Box>()!.WorldRect;
        var list = v.reg_ParentSV!.Panel.FinalClipRect!.Value;
        Assert.True(card.Bottom - list.Bottom < 40, $"the list {list} stops far above its page's foot {card.Bottom}");

        // The same list is measured again after a registration with three slots opens, since its
        // clip rectangle has to shrink to end above the slots' top edge.
        OpenFor(3);
        list = v.reg_ParentSV.Panel.FinalClipRect!.Value;
        var slots = v.EntrySlots.Select(s => s.GameObject.GetComponentInChildren<Box>()!.WorldRect).ToList();
        Assert.All(slots, s => Assert.True(list.Bottom <= s.Y, $"the list {list} runs over an entry slot {s}"));
    }

    [Theory]
    [InlineData("PEN2", "Pen (Lv. 2)")]
    [InlineData("TIX", "Ticket")]
    public void A_required_farm_item_carries_its_level_on_the_derby_and_quick_fight_pages(string code, string shown)
    {
        // Both items have a level above one, but only the Breeding Pen shows it; the Registration
        // ticket stays plain "Ticket" despite its level 3.
        rig.Data.AllItems.Add(new GameItem { Code = "PEN2", AltName = "Pen", Name = "Breeding Pen", Category = "Breeding Pen", Level = 2 });
        rig.Data.AllItems.Add(new GameItem { Code = "TIX", AltName = "Ticket", Name = "Entry Ticket", Category = "Registration", Level = 3 });
        // Applied after both items are added, so that the tables built from the data include them.
        ItemTables.Apply(rig.Data);

        Register.view!.RegistrationReq(new GFRegister { ItemCode = code, ItemQty = 1, RosterCount = 1 });
        Assert.Equal(shown, Register.view.lbl_ReqItem!.Text);

        var quick = QuickFightElement.QuickFight!;
        quick.model!.Settings = new QuickFightSettings { ItemCode = code, ReqQty = 1 };
        quick.view!.RegistrationReq();
        Assert.Equal(shown, quick.view.lbl_ReqItem!.Text);
    }

    /// <summary>
    /// Opens the rooster page as a registration would. The earlier picks and the RegisterMenu state
    /// are set before SetupRoosterSelectionValues, which lays out the given number of slots from
    /// them; the step then lets the page draw.
    /// </summary>
    void OpenFor(int roster, params GameFowl?[] previous)
    {
        Register.model!.CurrentRoosterEntry = previous.Select(g => g!).ToList();
        PageElement.Page!.controller!.RegisterMenu();
        Rooster.model!.RegistrationState = MenuState.RegisterMenu;
        PageElement.Page!.controller!.RoosterSelectionMenu();
        Rooster.controller!.SetupRoosterSelectionValues(roster);
        rig.Host.Step();
    }

    [Fact]
    public void Only_the_previous_picks_still_owned_fill_slots_so_Done_waits_for_the_empty_one()
    {
        // The picks are new objects that carry only an Id, so they have to be matched to the owned
        // roosters by Id. "gone" matches none and leaves slot two empty, which gives two occupied
        // slots out of three.
        OpenFor(3, new GameFowl { Id = "a" }, new GameFowl { Id = "gone" }, new GameFowl { Id = "b" });
        var v = Rooster.view!;
        Assert.Equal([true, false, true], v.EntrySlots.Take(3).Select(s => s.isOccupied));
        Assert.Equal(2, Rooster.model!.currentOccupiedSlot);
        Assert.False(v.fullRoster);
        Assert.Equal("Select", v.lbl_Select!.Text);

        // The free slot takes the inspected rooster; only then does the button read "Done" and hand the picks over.
        v.go_byGrade.Single(t => t.Rooster!.Id == "d").OnClick();
        // The first call puts d into the free middle slot, the second confirms. That is why the
        // result reads a, d, b and not a, b, d.
        Rooster.controller!.SelectOrConfirm();
        Assert.Equal("Done", v.lbl_Select.Text);
        Rooster.controller.SelectOrConfirm();
        Assert.Equal(MenuState.RegisterMenu, rig.State);
        Assert.Equal(["a", "d", "b"], Register.model!.CurrentRoosterEntry.Select(g => g.Id));
    }

    [Fact]
    public void A_previous_pick_that_died_in_its_teepee_is_swept_from_its_slot()
    {
        // The dead teepee shares its Id with the BuildingId of rooster c, and it must be known
        // before OpenFor fills the slots. Of the picks c and a, only a keeps its place, so the
        // occupied count is 1.
        Rooster.model!.PlayerRoostersTeepees = [new TeepeeGameFowl { Id = "tp-1", IsDead = true }];
        OpenFor(2, new GameFowl { Id = "c" }, new GameFowl { Id = "a" });
        Assert.Equal([false, true], Rooster.view!.EntrySlots.Take(2).Select(s => s.isOccupied));
        Assert.Equal(1, Rooster.model.currentOccupiedSlot);
        Assert.Equal("Select", Rooster.view.lbl_Select!.Text);
        // A dead rooster never gets the select button.
        Rooster.view.go_byGrade.Single(t => t.Rooster!.Id == "c").OnClick();
        Assert.False(Rooster.view.btn_Select!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With a RosterCount of 3, a fee of 500 costs 1500. A balance of exactly 1500 is refused and
    /// 1501 passes, so a paid entry must leave at least one crown over, while for the item owning
    /// exactly the needed quantity is enough.
    /// </summary>
    public static TheoryData<int, int, string, int, int, string?> Checks => new()
    {
        // fee per rooster, balance, item, needed, owned -> the popup that stops the entry (null: it is sent)
        { 500, 1500, "", 0, 0, "Insufficient Funds" },
        { 500, 1501, "", 0, 0, null },
        { 0, 0, "", 0, 0, null },          // a free entry needs no crowns at all
        { 0, 10, "TKT01", 2, 1, "Insufficient Requirements" },
        { 0, 10, "TKT01", 2, 2, null },
    };

    [Theory, MemberData(nameof(Checks))]
    public void An_entry_checks_the_crowns_then_the_item_before_it_is_sent(int perRooster, int balance, string item, int needed, int owned, string? refusal)
    {
        rig.Data.Account!.GoldenCrowns = balance;
        rig.Data.AllItems = [new GameItem { Code = "TKT01", Name = "Mega Event Ticket" }];
        rig.Data.PlayerInventory = owned > 0 ? [new PlayerInventory { Code = "TKT01", Qty = owned }] : [];
        var reg = new GFRegister { EventID = "ev-200", RosterCount = 3, MaxSlot = 6, EachRoosterFee = perRooster, ItemCode = item, ItemQty = needed };
        Register.controller!.RegisterInitialize(reg, []);
        // The first three roosters are d, b and c, and c drops out for its BuildingId, so two
        // picks remain. The fee still follows the RosterCount of 3: two picks would cost 1000, and
        // the 1500 case would not be refused.
        Register.model!.CurrentRoosterEntry = rig.Data.PlayerRoosters.Take(3).Where(g => g.BuildingId == null).ToList();

        Register.controller.RegisterRooster();
        rig.Host.RunFor(0.3);

        // The derby socket is not connected here, so an entry that was sent ends with the status text.
        string title = rig.Shell.lbl_ErrorTitle!.Text;
        if (refusal == null) Assert.Equal("Error", title);
        else Assert.Equal(refusal, title);
        if (refusal == "Insufficient Requirements")
            Assert.Equal("Insufficient requirements, need 2 x Mega Event Ticket", rig.Shell.lbl_ErrorDescription!.Text);
        // Whether refused or sent, the attempt must release its flag, or the next one could be
        // taken for a running registration. The balance also stays as it was.
        Assert.False(Register.controller.isRegistering);
        Assert.Equal(balance, rig.Data.Account.GoldenCrowns);
    }

    [Fact]
    public void A_rooster_without_its_weight_asks_for_its_details_again_after_a_failure()
    {
        var tile = Rooster.view!.go_byGrade.Single(t => t.Rooster!.Id == "d");
        // A weight of zero marks the details as missing, which makes the tile fetch them when it
        // is shown.
        tile.Rooster!.Weight = 0;
        const string details = nameof(IKarselApiHandler.GetGameFowlDetail);
        rig.Api.Fail(details);
        // Two failures are queued, one for each fetch. The first must free isGettingInfo within a
        // second; hiding and showing the tile then has to start the second, so two requests for
        // "d" are logged.
        rig.Api.Fail(details).Hold();
        tile.ShowActive(true);
        Assert.True(tile.isGettingInfo);
        Assert.True(rig.Host.RunUntil(() => !tile.isGettingInfo, 1), "the failed fetch was not released");
        tile.ShowActive(false);
        tile.ShowActive(true);
        Assert.True(tile.isGettingInfo);
        Assert.Equal(["d", "d"], rig.Api.Requests.Where(r => r.Method == details).Select(r => (string?)r.Args[0]));
    }

    [Fact]
    public void Rooster_ids_travel_in_slot_order_between_hashes()
    {
        Assert.Equal("#a1#,#b2#", RegisterController.RoosterIds(["a1", "b2"]));
        Assert.Equal("#a1#", RegisterController.RoosterIds(["a1"]));
    }
}
