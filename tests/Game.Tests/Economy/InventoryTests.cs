/*
 * Runs the inventory controller and its view over the real shell, with a fake server API that
 * answers claims from replies queued by each test. The constructor builds a small item catalogue;
 * Hold then puts stacks straight into the player data, OpenInventory builds the slots and Select
 * clicks one. OpenInventoryItem acts on the selected stack: it sends a claim at once for crown
 * boxes and VIP tokens, while a tote box first opens a show whose tap sends the claim. A reply
 * must be queued before the press or tap that uses it, and Dispose verifies the fake API after
 * each test.
 */
using System.Numerics;
using Engine.UI;
using Engine;
using Game.Tests.Frame;
using Game.Tests.Support;

namespace Game.Tests.Economy;

/// <summary>The global UI's inventory, headless over the real shell: the grid, the action button, gains, deductions, claim replies and the tote-box show.</summary>
public sealed class InventoryTests : ShellFixture
{
    InventoryManager Inv => shell.InventoryMng!;
    InventoryController C => Inv.controller!;
    InventoryView V => Inv.view!;
    readonly FakeApi api;

    public InventoryTests()
    {
        api = FakeApi.OnNewHub();
        // The entries differ in what the action button looks at. TKT01 and TKT02 share a group but
        // not a category, EVENT_PASS_0001 is general and usable yet gets no button, and AV010 is
        // an avatar, whose gain is looked for in the avatar list.
        data.AllItems = new List<GameItem>
        {
            new() { Code = "GC500", CodeGroup = "Golden Crown Box", Name = "Crown Chest", AltName = "500", Category = "General", IsVisible = true, IsUsable = true },
            new() { Code = "VIP7", CodeGroup = "VIP Token", Name = "VIP Token", AltName = "7", Category = "General", IsVisible = true, IsUsable = true },
            new() { Code = "TB01", CodeGroup = "Tote Box", Name = "Tote Box", AltName = "1", Category = "General", IsVisible = true, IsUsable = true },
            new() { Code = "TKT01", CodeGroup = "Ticket", Name = "Ticket", Category = "Registration", IsVisible = true, IsUsable = true },
            new() { Code = "TKT02", CodeGroup = "Ticket", Name = "Old Ticket", Category = "Other", IsVisible = true, IsUsable = true },
            new() { Code = "EVENT_PASS_0001", CodeGroup = "Pass", Name = "Pass", Category = "General", IsVisible = true, IsUsable = true },
            new() { Code = "HIDDEN", CodeGroup = "Pass", Name = "Hidden", Category = "General", IsVisible = false, IsUsable = true },
            new() { Code = "AV010", CodeGroup = "Avatar", Name = "Avatar", Category = "Avatar", IsVisible = true },
        };
        // Applied after the catalogue is filled, since it works from the data object that holds
        // it.
        ItemTables.Apply(data);
        host.RunFor(0.1);
    }

    public override void Dispose()
    {
        // Verify may throw, and the shell must still be torn down, hence the finally.
        try { api.Verify(); }
        finally { base.Dispose(); }
    }

    /// <summary>
    /// Adds a stack directly, without going through the controller. The tests call it before
    /// opening the inventory, and calling it twice with one code would add two stacks rather than
    /// raise the first.
    /// </summary>
    void Hold(string code, int qty) => data.PlayerInventory.Add(new PlayerInventory(data.ReturnItemInformation(code), new ItemDetail(code, qty)));
    /// <summary>
    /// Gives 0 both for a missing stack and for a stack of zero, so tests about removal ask
    /// PlayerHasItem instead.
    /// </summary>
    int Held(string code) => data.PlayerInventory.FirstOrDefault(s => s.Code == code)?.Qty ?? 0;

    /// <summary>
    /// Clicks the first slot with this code as a player would. It throws when there is no such
    /// slot, so the inventory must be open and the item visible in it.
    /// </summary>
    InventorySlotInfo Select(string code)
    {
        var slot = V.Slots.First(s => s.inventory?.Code == code);
        slot.OnClick();
        return slot;
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, 5)]      // taking more than is held leaves nothing, never a negative stack
    public void A_deduction_to_zero_or_below_removes_the_stack(int held, int taken)
    {
        Hold("TKT01", held);
        C.BarterItems("TKT01", taken);
        Assert.False(data.PlayerHasItem("TKT01"));
        C.AquiredInventoryItem("TKT01", 2, false);
        Assert.Equal(2, Held("TKT01"));     // a later gain starts a new stack
    }

    [Fact]
    public void Gains_add_or_set_and_items_outside_the_catalogue_or_the_stacks_change_nothing()
    {
        Hold("TKT01", 3);
        // 3 - 1 + 4 = 6 with the last argument false, which adds; with true the quantity is set,
        // so the 6 becomes 1 and not 7.
        C.BarterItems("TKT01", 1);
        C.AquiredInventoryItem("TKT01", 4, false);
        Assert.Equal(6, Held("TKT01"));
        C.AquiredInventoryItem("TKT01", 1, true);
        Assert.Equal(1, Held("TKT01"));
        C.BarterItems("NOT_HELD", 1);
        C.AquiredInventoryItem("NOT_IN_CATALOGUE", 2, false);
        Assert.Equal(["TKT01"], data.PlayerInventory.Select(s => s.Code));
        C.AquiredInventoryItem("AV010", 1, false);
        Assert.Contains("AV010", data.AquiredAvatars);
    }

    [Fact]
    public void The_grid_stops_at_fifty_slots_and_hidden_stacks_keep_their_place()
    {
        // The sort names are padded to three digits so that their text order is also their number
        // order. One of the 55 stacks is hidden, which leaves 54 visible and still more than the
        // limit of 50.
        for (int i = 0; i < 55; i++)
            data.PlayerInventory.Add(new PlayerInventory { Code = "S" + i, CodeGroup = "Pass", SortName = i.ToString("D3"), isVisible = i != 1 });
        C.OpenInventory();
        Assert.Equal(50, V.Slots.Count);
        // A slot's name keeps the stack's place among all stacks, so the hidden one leaves a gap
        // at 1, while Index counts only the slots shown and has no gap.
        Assert.Equal(["0", "2", "3"], V.Slots.Take(3).Select(s => s.Name));
        Assert.Equal(Enumerable.Range(0, 50), V.Slots.Select(s => s.Index));
    }

    [Fact]
    public void The_action_button_opens_general_items_and_uses_tickets_in_the_registration_picker()
    {
        Hold("GC500", 1);
        Hold("EVENT_PASS_0001", 1);
        Hold("TKT01", 1);
        Hold("TKT02", 1);
        C.OpenInventory();
        Select("GC500");
        Assert.True(V.btn_OpenItem!.GameObject.ActiveSelf);
        Assert.Equal("Open", V.lbl_OpenItem!.Text);
        Select("EVENT_PASS_0001");
        Assert.False(V.btn_OpenItem.GameObject.ActiveSelf);
        Select("TKT01");
        Assert.False(V.btn_OpenItem.GameObject.ActiveSelf);     // a registration item is not opened from the full inventory
        C.CloseInventory();

        // Both tickets are listed although only TKT01 is in the Registration category; the
        // category decides which of them gets the Use button.
        C.OpenFilteredInventory("Registration", "Ticket", -1);
        Assert.Equal(["TKT01", "TKT02"], V.Slots.Select(s => s.inventory!.Code));
        Select("TKT02");
        Assert.False(V.btn_OpenItem.GameObject.ActiveSelf);
        Select("TKT01");
        Assert.Equal("Use", V.lbl_OpenItem.Text);
        Assert.True(Inv.model!.isUser);
    }

    const string Claim = nameof(IKarselApiHandler.PostClaimItem);

    /// <summary>Presses the action button on the selected stack and lets the claim's reply arrive.</summary>
    void PressClaim()
    {
        // The press sets isClicked at once and the reply clears it, so the flag marks a claim in
        // flight. The reply must already be queued, or the wait of at most one second fails.
        C.OpenInventoryItem();
        Assert.True(C.isClicked);
        Assert.True(host.RunUntil(() => !C.isClicked, 1), "the claim did not answer");
    }

    [Fact]
    public void A_crown_claim_sets_the_balance_to_the_servers_total_and_takes_one_box()
    {
        data.Account!.GoldenCrowns = 1_000;
        Hold("GC500", 2);
        C.OpenInventory();
        var slot = Select("GC500");
        // UpdatedValue is the new total and not the gain: the balance goes from 1,000 to 1,500,
        // not to 2,500.
        api.Answer(Claim, "{\"Success\":true,\"ItemCodeGroup\":\"Golden Crown Box\",\"UpdatedValue\":1500}");
        PressClaim();
        Assert.Equal(["GC500"], api.Requests.Select(r => (string?)r.Args[0]));
        Assert.Equal(1_500, data.Account.GoldenCrowns);
        Assert.Equal(1, Held("GC500"));
        // The slot selected before the claim is updated in place, so the same object shows the new
        // quantity.
        Assert.Equal("x1", slot.lbl_Qty!.Text);
        Assert.Equal("Total Golden Crowns: [FFDE00]1,500[-].", shell.lbl_ItemPopUpMsg!.Text);
        Assert.False(shell.isTransparentLoaderActive);
        shell.CloseSingleItemPopUp();

        // A refusal changes nothing; the last box goes with its slot.
        api.Answer(Claim, "{\"Success\":false,\"Message\":\"no\"}");
        PressClaim();
        Assert.Equal(1, Held("GC500"));
        // The stack is down to one, so this claim removes both the stack and its slot.
        api.Answer(Claim, "{\"Success\":true,\"ItemCodeGroup\":\"Golden Crown Box\",\"UpdatedValue\":2000}");
        PressClaim();
        Assert.False(data.PlayerHasItem("GC500"));
        Assert.DoesNotContain(slot, V.Slots);
    }

    [Fact]
    public void A_second_press_while_a_claim_is_out_sends_nothing()
    {
        Hold("GC500", 2);
        C.OpenInventory();
        Select("GC500");
        // Holding the reply keeps the claim in flight until Release, so the second press surely
        // falls inside it.
        var reply = api.Answer(Claim, "{\"Success\":true,\"ItemCodeGroup\":\"Golden Crown Box\",\"UpdatedValue\":1500}").Hold();
        C.OpenInventoryItem();
        host.Frames(3);
        C.OpenInventoryItem();
        Assert.Equal(1, api.Count(Claim));
        reply.Release();
        Assert.True(host.RunUntil(() => !C.isClicked, 1));
        // Two boxes less one: the press that was ignored took nothing either.
        Assert.Equal(1, Held("GC500"));
    }

    [Fact]
    public void A_vip_claim_says_granted_the_first_time_and_extended_after()
    {
        Hold("VIP7", 3);
        C.OpenInventory();
        Select("VIP7");
        // A granted VIP asks the calendars again for the VIP rewards.
        api.Ignore(nameof(IKarselApiHandler.GetRewardCalendar));
        // The reply carries no number of days; the 7 in the messages matches the item's
        // alternative name in the catalogue.
        const string vip = "{\"Success\":true,\"ItemCodeGroup\":\"VIP Token\"}";
        api.Answer(Claim, vip);
        api.Answer(Claim, vip);
        PressClaim();
        Assert.Equal("VIP status granted for 7 days.", shell.lbl_ItemPopUpMsg!.Text);
        Assert.True(Inv.model!.claimedItem);
        PressClaim();
        Assert.Equal("Extended VIP status for 7 days.", shell.lbl_ItemPopUpMsg.Text);
        // The third claim fails and takes nothing, so of three tokens the two successful claims
        // leave one.
        api.Fail(Claim);
        PressClaim();
        Assert.Equal(InventoryController.ClaimFailedText, shell.lbl_ErrorDescription!.Text);
        Assert.Equal(1, Held("VIP7"));
    }

    [Fact]
    public void The_tote_show_forgets_an_earlier_opening_so_a_failed_claim_shows_no_old_cards()
    {
        Hold("TB01", 2);
        C.OpenInventory();
        Select("TB01");
        var show = shell.ToteBoxMng!;
        // For a tote box this opens the show and sends no claim yet. Touch is allowed only once
        // the box has landed, so the test waits for that before tapping.
        C.OpenInventoryItem();
        Assert.True(show.IsOpen);
        Assert.True(host.RunUntil(() => show.allowTouch, 2), "the box never landed");
        api.Answer(Claim, "{\"Success\":true,\"Data\":[{\"Id\":\"won-1\",\"Breed\":\"Kelso\",\"Grade\":2}]}");
        show.OpenToClaim();      // the first tap sends the claim
        Assert.True(host.RunUntil(() => !C.isClicked, 1), "the claim did not answer");
        Assert.Single(show.lootboxItems);
        Assert.Equal(1, Held("TB01"));
        Assert.Contains(data.PlayerRoosters, r => r.Id == "won-1");
        show.Close();

        C.OpenInventoryItem();
        // The card won in the first round must be gone as soon as the show opens again, before any
        // new claim.
        Assert.Empty(show.lootboxItems);
        show.OpenToClaim();      // still dropping: nothing happens, nothing is sent
        // The one request counted here is from the first round.
        Assert.Equal(1, api.Count(Claim));
        Assert.True(host.RunUntil(() => show.allowTouch, 2), "the box never landed");
        api.Answer(Claim, "{\"Success\":false}");
        show.OpenToClaim();
        // Runs long enough for the refusal to arrive and the show to settle. The box is then kept,
        // no card appears and the error text is shown.
        host.RunFor(2.5);
        Assert.True(Inv.model!.onClaimedItemFinished);
        Assert.Equal(InventoryController.ClaimFailedText, shell.lbl_ErrorDescription!.Text);
        Assert.True(show.canClaim);
        Assert.Empty(show.rewardGrid!.GameObject.GetComponentsInChildren<LootboxReward>());
        Assert.Equal(1, Held("TB01"));
        // The claim is finished by now, so this tap closes the show instead of sending another; no
        // further reply is queued for it.
        show.OpenToClaim();
        host.RunFor(0.1);
        Assert.False(show.IsOpen);
        Assert.False(shell.isTransparentLoaderActive);
    }

    [Fact]
    public void Selecting_another_slot_or_closing_the_inventory_closes_a_running_show()
    {
        Hold("TB01", 1);
        Hold("GC500", 1);
        C.OpenInventory();
        Select("TB01");
        C.OpenInventoryItem();
        Assert.True(shell.ToteBoxMng!.IsOpen);
        Select("GC500");
        Assert.False(shell.ToteBoxMng.IsOpen);
        Select("TB01");
        C.OpenInventoryItem();
        C.CloseInventory();
        Assert.False(shell.ToteBoxMng.IsOpen);
        Assert.False(V.IsOpen);
    }

    [Fact]
    public void The_detail_panel_with_nothing_selected_shows_a_prompt_not_an_empty_disc()
    {
        Hold("TKT01", 1);
        C.OpenInventory();
        // Opening the inventory selects nothing by itself, so the glow and picture stay off until
        // a slot is clicked.
        Assert.False(V.imageGlow!.ActiveSelf);
        Assert.False(V.spr_Image!.GameObject.ActiveSelf);
        Assert.True(V.emptyPrompt!.ActiveSelf);
        Select("TKT01");
        Assert.True(V.imageGlow.ActiveSelf);
        Assert.False(V.emptyPrompt.ActiveSelf);
    }

    [Fact]
    public void The_tote_show_stages_its_crate_in_3D_over_the_inventory_and_keeps_its_hints_on_screen()
    {
        Hold("TB01", 1);
        C.OpenInventory();
        Select("TB01");
        var show = shell.ToteBoxMng!;
        C.OpenInventoryItem();
        var world = Engine.Render3D.World3D.Current;
        var stage = Assert.Single(world.ActiveStages);
        Assert.True(stage.Transform.IsChildOf(show.Window!.Transform));
        // The stage's camera draws only its own layer: the world behind keeps its camera.
        Assert.NotSame(stage.Camera, world.LiveCamera);
        var crate = show.box!.GetComponentsInChildren<Engine.Render3D.MeshRenderer>();
        Assert.NotEmpty(crate);
        Assert.All(crate, r => Assert.Equal(stage.Layer, r.Layer));
        // The window behind must not show through the show's backdrop.
        Assert.Equal(1f, show.WindowBG!.GetComponent<Box>()!.Color.A);

        // The crate's body starts more than 3 units up and comes to rest at about 0, which is when
        // touch is allowed.
        var body = show.box.Transform.Find("Crate")!;
        Assert.True(body.LocalPosition.Y > 3, "the crate should wait above the view");
        Assert.True(host.RunUntil(() => show.allowTouch, 3), "the box never landed");
        Assert.InRange(body.LocalPosition.Y, -0.01f, 0.01f);
        var hint = show.tapHint!.GetComponent<Label>()!;
        Assert.True(hint.IsActiveAndEnabled);
        var r = hint.WorldRect;
        Assert.True(r.Y >= 0 && r.Bottom <= Theme.ScreenHeight, $"the hint runs off the screen: {r}");

        var front = body.Find("Front")!;
        // Taken before the box opens, as the resting pose to compare with afterwards.
        var rest = front.LocalRotation;
        var sparks = show.particleOpen!.GetComponent<Engine.Render3D.ParticleSystem>()!;
        api.Answer(Claim, "{\"Success\":true,\"Data\":[{\"Id\":\"won-1\",\"Breed\":\"Kelso\",\"Grade\":2}]}");
        show.OpenToClaim();
        Assert.False(show.tapHint.ActiveSelf);
        Assert.True(host.RunUntil(() => show.reward!.ActiveSelf, 3), "the box never opened");
        // The dot product of two unit rotations is the cosine of half the angle between them.
        // Below 0.9 means the front has turned by more than about 52 degrees, so a slight shake
        // would not pass.
        Assert.True(Quaternion.Dot(rest, front.LocalRotation) < 0.9f, "the crate's sides should have fallen open");
        Assert.True(sparks.Emitted > 0, "no burst");
        show.Close();
        // Closing takes the stage away at once, with no further frame run in between.
        Assert.Empty(world.ActiveStages);
    }
}
