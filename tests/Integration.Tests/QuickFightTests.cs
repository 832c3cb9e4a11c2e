/*
 * Plays the quick-fight flows through the client's own views and controllers, then compares what
 * the client holds with what the dev server recorded. The constructor loads events, quick fights
 * and roosters, waits for the sockets and only then draws the event page, because the tests start
 * by tapping its cards. Replies and pushed messages are awaited by pumping the rig, so a test
 * waits for a condition before it asserts on the result. Requests are cleared just before the step
 * under test, which lets the tests count posts or prove that none was made.
 */
using System.Text.Json;
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// Quick-fight entry, the Quick Fight card's fee and the event page's derby rooms, on the real main menu against the
/// devserver (REST, the derby and notification sockets, the live match cycle).
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class QuickFightEntryTests : IDisposable
{
    readonly DevServer server;
    readonly MainMenuRig rig;

    public QuickFightEntryTests(DevServer server)
    {
        this.server = server;
        rig = new MainMenuRig(server);
        var data = GameData.Instance!;
        // Client and server start from the same balance, so the later checks can expect the same
        // figure on both sides.
        rig.Account.GoldenCrowns = ServerCrowns;
        data.Controller!.GetAllEvents();
        data.Controller.GetQuickFights();
        Assert.True(rig.Pump(() => data.EventCard.Count > 0 && data.QuickFightCard.Count > 0), "events and quick fights did not arrive");
        bool roosters = false;
        // The reply is sorted before it is stored, and the flag is set last, so the wait below
        // ends only once the list is in place.
        rig.Hub.ApiHandler!.GetPlayerRoosters((ok, reply) =>
        {
            data.PlayerRoosters = RoosterOrder.Sorted(Helper.FromJsonToArray<GameFowl>(reply!.DataText()!)!);
            roosters = true;
        });
        Assert.True(rig.Pump(() => roosters));
        // Later steps rely on messages over these two sockets, and the notification one must be
        // authenticated as well as connected.
        Assert.True(rig.Pump(() => rig.Hub.DerbyHandler?.IsClientConnected == true && rig.Hub.NotifHandler?.Authenticated == true, 15),
            "derby or notification socket did not connect");
        EventElement.EventArena!.controller!.InitializeEvents();
        RoosterElement.Rooster!.controller!.RoosterInitialize();
        PageElement.Page!.controller!.EventMenu();
        Assert.True(rig.Pump(() => PageElement.Page!.model!.mState == MenuState.EventMenu && EventElement.EventArena!.view!.go_Events.Count > 0),
            "the event page did not draw its cards");
    }

    public void Dispose()
    {
        server.ClearFaults();
        rig.Dispose();
    }

    static EventView View => EventElement.EventArena!.view!;
    static QuickFightManager QF => QuickFightElement.QuickFight!;
    static MenuState Page => PageElement.Page!.model!.mState;
    /// <summary>
    /// Asks the server again on each read, so it shows the server's own record and not the client's
    /// copy.
    /// </summary>
    int ServerCrowns => server.Account("tester").GetProperty("CoinAmount").GetInt32();
    /// <summary>
    /// An item the account has no line for counts as 0.
    /// </summary>
    int ServerQty(string code)
        => server.Account("tester").GetProperty("Inventory").EnumerateArray().Where(l => l.GetProperty("Code").GetString() == code)
            .Select(l => l.GetProperty("Qty").GetInt32()).FirstOrDefault();

    /// <summary>Opens the quick-fight page from the template's card and fills its slot with the rooster.</summary>
    void OpenAndPick(string roosterId)
    {
        // The template has a card for each of several phases under one EventID, so the phase is
        // needed to find the one that takes entries.
        var card = View.go_Events.First(w => w.es!.EventID == "qf-1" && w.es.Phase == EventPhase.RegisterPhase);
        card.OnClick();
        EventElement.EventArena!.controller!.EventArenaButton();
        Assert.Equal(MenuState.QuickFightMenu, Page);
        QF.view!.EntryReg[0].OnClick();
        Assert.Equal(MenuState.RoosterSelectionMenu, Page);
        var rooster = RoosterElement.Rooster!;
        // Single fails the test if the rooster is missing from the list or is listed twice.
        rooster.view!.go_byGrade.Single(t => t.Rooster!.Id == roosterId).OnClick();
        // Called twice, once to select the tapped rooster and once to confirm it; the page and the
        // slot are checked only after the second call.
        rooster.controller!.SelectOrConfirm();
        rooster.controller.SelectOrConfirm();
        Assert.Equal(MenuState.QuickFightMenu, Page);
        Assert.Equal([roosterId], QF.model!.CurrentRoosterEntry.Select(g => g.Id));
    }

    [Fact]
    public void An_entry_with_a_bonus_item_pays_uses_the_item_and_its_generated_matches_arrive_with_the_notice()
    {
        // The tickets are given to the server and to the client's lists separately, since nothing
        // here reloads the inventory. Removing old lines first leaves a single TKT01 line with a
        // quantity of 2.
        server.AdminPost("/__dev/item?username=tester&code=TKT01&qty=2");
        GameData.Instance!.PlayerInventory.RemoveAll(i => i.Code == "TKT01");
        GameData.Instance.PlayerInventory.Add(new PlayerInventory { Code = "TKT01", CodeGroup = "Ticket", Category = "Registration", Qty = 2, isVisible = true, isUsable = true });
        GameData.Instance.AllItems.Add(new GameItem { Code = "TKT01", CodeGroup = "Ticket", Name = "Mega Event Ticket", FarmValue = "2" });
        OpenAndPick("r-001");
        var slot = QF.model!.info_ItemEquip!;
        // The slot's empty state, with nothing to remove yet; the same labels are compared again
        // once the ticket is equipped.
        Assert.Equal(("Equip", "", "Equip Bonus Item", false),
            (slot.spr_Icon!.SpriteName, slot.lbl_EquipItemName!.Text, slot.lbl_EquipItemDescrip!.Text, slot.go_Remove!.ActiveSelf));
        // A tap on the bonus slot opens the shared inventory on the tickets; "Use" equips the one chosen.
        slot.GetComponent<Button>()!.Click();
        var inventory = rig.Shell.InventoryMng!;
        Assert.True(rig.Pump(() => inventory.view!.IsOpen && inventory.view.Slots.Count > 0), "the inventory never opened on the tickets");
        Assert.All(inventory.view!.Slots, s => Assert.Equal("Ticket", s.inventory?.CodeGroup));
        rig.Host.RunFor(0.5);   // the window's opening tween
        rig.Host.Click(inventory.view.Slots.First(s => s.inventory?.Code == "TKT01"));
        rig.Host.Click(inventory.view.btn_OpenItem!);
        Assert.Equal("TKT01", QF.controller!.EquippedItemCode);
        Assert.False(inventory.view.IsOpen);
        Assert.Equal(("Mega Event Ticket", "Reward Bonus X 2", true), (slot.lbl_EquipItemName.Text, slot.lbl_EquipItemDescrip.Text, slot.go_Remove.ActiveSelf));
        // Each prize row must show one bonus for each of its rewards.
        Assert.All(QF.view!.info_Prizes, row => Assert.Equal(row.rewardItems!.Rewards!.Length, row.bonusItems.Count));
        server.ClearRequests();
        // A second client listens for the notice that goes to everyone. It is connected before the
        // entry is posted so that it cannot miss it.
        using var watcher = new OtherPlayer(rig.Host, server, "notif", ["notification"]);

        QF.controller.CheckRegisterRooster();
        QF.controller.CheckRegisterRooster();   // a second press while the first is on its way posts nothing
        Assert.True(rig.Pump(() => QF.model!.isPlayerRegistered), "the entry was not accepted");

        var posts = server.Requests().Where(r => r.Url.StartsWith("/v1/quick-fight/register", StringComparison.Ordinal)).ToList();
        Assert.Single(posts);
        Assert.Contains("templateId=qf-1", posts[0].Url);
        // Brackets may appear in the address raw or escaped, so both forms are brought to the
        // escaped one before comparing.
        Assert.Contains("roosters%5B0%5D=r-001", posts[0].Url.Replace("[", "%5B").Replace("]", "%5D"));
        Assert.EndsWith("itemCode=TKT01", posts[0].Url);
        Assert.Equal((49950, 49950), (ServerCrowns, rig.Account.GoldenCrowns));
        // One of the two tickets is used up, on the server and in the client's inventory alike.
        Assert.Equal((1, 1), (ServerQty("TKT01"), GameData.Instance.ReturnQtyOfItem("TKT01")));
        Assert.Equal("TKT01", QF.controller.EquippedItemCode);
        // An entered rooster leaves the player's list, so it is no longer there to be picked for
        // another fight.
        Assert.DoesNotContain(GameData.Instance.PlayerRoosters, g => g.Id == "r-001");
        Assert.True(QF.view.btn_Refresh!.GameObject.ActiveSelf);

        // The server pairs the rooster in the live cycle and tells everyone; the client downloads the template's matches.
        Assert.True(rig.Pump(() => watcher.Of("notification").Count > 0), "no qf_update notice");
        var notice = watcher.Of("notification")[0].Read<SocketIONotif>()!;
        Assert.Equal(("qf_update", "qf-1"), (notice.action, notice.ActionId));
        Assert.Contains("ply-1001", notice.data!);
        // The generated matches belong to the template's betting card, not to the registration
        // card the entry was made from.
        var betting = GameData.Instance.QuickFightCard.Single(c => c.EventID == "qf-1" && c.Phase == EventPhase.BettingPhase);
        Assert.True(rig.Pump(() => betting.MatchCard.Any(m => m.MeronInformation?.Id == "r-001")), "the generated match did not arrive");

        // Once entered, the slot no longer opens the selection.
        QF.view.EntryReg[0].OnClick();
        Assert.Equal(MenuState.QuickFightMenu, Page);
    }

    /// <summary>
    /// Each case sets up one obstacle, posts the entry directly to get the server's refusal, then
    /// goes through the page and expects the same text without any post.
    /// </summary>
    [Theory]
    [InlineData("balance", "Insufficient Funds")]
    [InlineData("item", "Insufficient requirements, need 1 x Mega Event Ticket")]
    [InlineData("dead", "It seems like one of your gamefowl is dead. Please reselect.")]
    public void The_client_refuses_what_the_server_refuses_with_the_same_text(string fault, string text)
    {
        string rooster = fault == "dead" ? "r-008" : "r-001";
        // The balance is lowered on both sides, because the page checks the client's figure and
        // the direct post the server's.
        if (fault == "balance") { server.AdminPost("/__dev/balance?username=tester&golden=50"); rig.Account.GoldenCrowns = 50; }
        if (fault == "item")
        {
            // The template is made to demand one ticket, and the player's tickets are taken away
            // on the server and in the client.
            server.AdminPost("/__dev/quick-fight-item?templateId=qf-1&item=TKT01&qty=1");
            server.AdminPost("/__dev/item?username=tester&code=TKT01&qty=0");
            GameData.Instance!.PlayerInventory.RemoveAll(i => i.Code == "TKT01");
        }
        // The item catalogue, as the sign-in loads it.
        GameData.Instance!.AllItems.Add(new GameItem { Code = "TKT01", CodeGroup = "Ticket", Name = "Mega Event Ticket", AltName = "Ticket" });

        // The server's own answer when the client's checks are passed by.
        XSimpleResponse? direct = null;
        // Calling the handler skips the page's checks, so this answer is the server's alone.
        rig.Hub.ApiHandler!.PostRegisterQuickFight("qf-1", [rooster], null, (_, r) => direct = r);
        Assert.True(rig.Pump(() => direct != null));
        Assert.Equal((false, text), (direct!.Success, direct.Message));

        // The page refuses before posting (the template's item comes with a fresh list).
        if (fault == "item") { GameData.Instance!.Controller!.GetQuickFights(); rig.Pump(() => GameData.Instance.QuickFightCard.Any(c => c.ItemCodeReq == "TKT01")); }
        // The cards are drawn again so that OpenAndPick taps widgets built from the current lists.
        EventElement.EventArena!.controller!.InitializeEvents();
        EventElement.EventArena.controller.InitializeEventArena(EventFromMenu.None);
        if (fault != "dead") OpenAndPick(rooster);
        else
        {
            // r-008 cannot be picked on the list (it is dead); it died after it was picked.
            server.AdminPost("/__dev/teepee?username=tester&rooster=r-006&dead=0");
            OpenAndPick("r-006");
            // Only the server is told of the death, after the slot is filled; marked dead any
            // earlier, the rooster could not have been picked.
            server.AdminPost("/__dev/teepee?username=tester&rooster=r-006&dead=1");
        }
        // The direct post above went to the same address, and left in the list it would fail the
        // check that the page posted nothing.
        server.ClearRequests();
        QF.controller!.CheckRegisterRooster();
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen), "no refusal shown");
        Net.Quiet(rig.Host);
        // Funds: the shell's own "Insufficient Funds" window; the others say the server's text.
        Assert.Equal(text, fault == "balance" ? rig.Shell.lbl_ErrorTitle!.Text : rig.Shell.lbl_ErrorDescription!.Text);
        Assert.DoesNotContain(server.Requests(), r => r.Url.StartsWith("/v1/quick-fight/register", StringComparison.Ordinal));
        // The press guard must be released after a refusal, or the player could not try again.
        Assert.False(QF.controller.isClicked);
        Assert.False(QF.model!.isPlayerRegistered);
        // A dead rooster is taken out of its slot, while after the other refusals the pick stays
        // for another attempt.
        if (fault == "dead") Assert.False(QF.view!.EntryReg[0].isOccupied);
        else Assert.Single(QF.model.CurrentRoosterEntry);
    }

    [Fact]
    public void The_quick_fight_cards_fee_is_paid_once_however_often_it_is_tapped_and_its_arena_opens()
    {
        View.SetQuickFight();
        var quick = EventElement.EventArena!.model!.QuickEvent!;
        Assert.Equal("ev-300", quick.EventID);       // the first betting "Events" card; nothing is paid yet
        Assert.False(quick.PaidFee);
        // This only opens the question about the fee; the payment is made by PayEntranceFee below.
        View.GoToQuickFight();
        Assert.True(rig.Shell.isPopUpOpen);
        Assert.Equal("To enter Mega Event, please pay [FFDE00]1,000[-]", rig.Shell.lbl_PopUpDescrip!.Text);
        server.ClearRequests();

        // Both calls run without pumping in between, so the second comes before the first has been
        // answered.
        View.PayEntranceFee("ev-300", 1000);
        View.PayEntranceFee("ev-300", 1000);
        // The wait covers both the scene change and the arrival of the fights, hence the longer
        // limit.
        Assert.True(rig.Pump(() => SceneManager.GetActiveScene().Name == "MegaArena" && FightElement.Fight?.model?.AllMatches.Count > 0, 20),
            "the arena's fights did not open");
        // One payment of 1,000 leaves 49,000; a second charge would show here as 48,000.
        Assert.Equal((49000, 49000), (ServerCrowns, rig.Account.GoldenCrowns));
        Assert.Single(server.Requests(), r => r.Url.StartsWith("/v1/player/player-join-event", StringComparison.Ordinal));
        Assert.True(GameData.Instance!.EventCard.Single(c => c.EventID == "ev-300").PaidFee);
        // The saved event must be the one just paid for, and the arena's fights below must all
        // belong to it.
        Assert.Equal("ev-300", GameData.Instance.SavedEventDetails!.EventID);
        Assert.All(FightElement.Fight!.model!.AllMatches, m => Assert.Equal("ev-300", m.EventID));
    }

    [Fact]
    public void A_redraw_leaves_the_derby_room_of_the_selected_card()
    {
        using var rival = new OtherPlayer(rig.Host, server, "derby", ["status"]);
        // Collects the entry updates this client receives; the list must still be empty at the
        // end.
        var seen = new List<DerbyIOEntryUpdate>();
        rig.Hub.DerbyHandler!.OnDerbyEntryUpdate += seen.Add;
        // Tapping the card joins the derby's room, which the widget remembers in isJoinedReg.
        View.go_Events.Single(w => w.es!.EventID == "ev-600").OnClick();
        Assert.True(View.go_Events.Single(w => w.es!.EventID == "ev-600").isJoinedReg);
        var derby = rig.Hub.DerbyHandler.Connection;
        // A round trip on the same connection lets the join be handled before the page is redrawn.
        Net.RoundTrip(rig.Host, derby);

        // The page is drawn again for a return from a fight page whose event is not on it, so no card is selected
        // (and none deselected): the destroyed widget still leaves its derby's room.
        GameData.Instance!.SavedEventDetails = null;
        EventElement.EventArena!.controller!.InitializeEventArena(EventFromMenu.Betting);
        // The leave must have reached the server before the rival enters, or the update could
        // still be delivered to this client.
        Net.RoundTrip(rig.Host, derby);
        rival.Emit("input", new DerbyIOEntry { EventID = "ev-600", roosterIds = "#r-003#", playerId = rival.PlayerId });
        Assert.True(rig.Host.PumpUntil(() => rival.Of("status").Count > 0, 10), "the rival's entry was not answered");
        var answer = rival.Of("status")[0].Read<DerbyIORawEntryUpdate>()!.s!;
        // The entry has to be accepted, since a refused one would give the room no update and the
        // empty list would prove nothing.
        Assert.True(answer.Success, answer.Message);
        // One more round trip gives an update sent to this client time to arrive, so the empty
        // list is not just a matter of checking too soon.
        Net.RoundTrip(rig.Host, derby);
        Assert.Empty(seen);
    }

    [Fact]
    public void The_player_s_event_summaries_reach_the_registration_module()
    {
        var results = MenuManager.Instance!.EventResultMng!;
        // Cleared first, so that a count above zero can only come from the load started here.
        RegisterElement.Register!.model!.AllPlayerRoosterEntry.Clear();
        results.GetSummary();
        Assert.True(rig.Pump(() => RegisterElement.Register!.model!.AllPlayerRoosterEntry.Count > 0), "no summaries arrived");
        // The registration module must hold one entry for each summary, not merely some of them.
        Assert.Equal(results.EventSummaries.Count, RegisterElement.Register!.model!.AllPlayerRoosterEntry.Count);
    }
}
