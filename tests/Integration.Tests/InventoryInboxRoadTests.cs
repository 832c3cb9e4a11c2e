using System.Text.Json;
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The inventory and the inbox as a player uses them after a real start against the devserver: a crown box claimed
/// and rolled into the balance, a tote box opened in its show, the per-account player file, the inbox's claims and
/// deletions, and the player file read back by the next start.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class InventoryInboxRoadTests : IDisposable
{
    readonly DevServer server;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "talonvale-economy-" + Guid.NewGuid().ToString("N")[..10]);
    RealStart? start;

    public InventoryInboxRoadTests(DevServer server) => this.server = server;

    public void Dispose()
    {
        start?.Dispose();
        server.Reset();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    HeadlessHost Host => start!.Host;
    GlobalUIManager Shell => GlobalUIManager.Instance!;
    InventoryView Inv => Shell.InventoryMng!.view!;
    GameData Data => GameData.Instance!;
    string PlayerFile => Path.Combine(dataDir, "vornpir-acc-1001.karsel");

    InventorySlotInfo Slot(string code) => Inv.Slots.First(s => s.inventory?.Code == code);
    int Held(string code) => Data.PlayerInventory.FirstOrDefault(s => s.Code == code)?.Qty ?? 0;

    void Select(string code)
    {
        Host.Click(Slot(code));
        Assert.Same(Slot(code), Shell.InventoryMng!.model!.activeSlot);
    }

    [Fact]
    public void A_crown_box_and_a_tote_box_open_from_the_menu_and_the_next_start_reads_the_player_file_back()
    {
        start = new RealStart(server, dataDir: dataDir).ToMainMenu().PastCalendars();
        var menu = MenuManager.Instance!;
        Host.Click(NavigationElement.Nav!.view!.PlayerInventory!);
        start.Expect(() => Inv.IsOpen && Inv.Slots.Count > 0, "inventory never opened");

        // A crown box: the popup names the new total, the account takes it and the header rolls to it on OK.
        Select("GC500");
        Assert.Equal("Open", Inv.lbl_OpenItem!.Text);
        Host.Click(Inv.btn_OpenItem!);
        Host.Click(Inv.btn_OpenItem!);     // a second tap before the reply is ignored
        start.Expect(() => Shell.isSingleItemOpen, "no claim popup");
        Assert.Equal("Opened Crown Chest", Shell.lbl_ItemPopUpTitle!.Text);
        Assert.Equal("Total Golden Crowns: [FFDE00]50,500[-].", Shell.lbl_ItemPopUpMsg!.Text);
        Assert.Equal(50_500, AccountManager.Current!.GoldenCrowns);
        Assert.Equal(1, Held("GC500"));
        Assert.Equal(50_500, server.Economy().GetProperty("CoinAmount").GetInt32());
        Shell.CloseSingleItemPopUp();
        start.Expect(() => menu.view!.lbl_GoldenCrowns!.Text == "50,500", "the header never rolled to the new balance");

        // A tote box: taps before the drop ends do nothing, the first accepted tap sends one claim, the card shows
        // the rooster won, which joins the player's list; the last tap collects and closes.
        int roosters = Data.PlayerRoosters.Count;
        Select("TB01");
        Host.Click(Inv.btn_OpenItem!);
        var show = Shell.ToteBoxMng!;
        Assert.True(show.IsOpen);
        show.OpenToClaim();
        Assert.False(show.allowTouch);
        start.Expect(() => show.allowTouch, "the box never landed");
        server.ClearRequests();
        show.OpenToClaim();
        show.OpenToClaim();
        start.Expect(() => show.canClaim, "the cards never showed");
        Assert.Single(server.Requests(), r => r.Url.StartsWith("/v1/claim-item", StringComparison.Ordinal));
        var card = Assert.Single(show.rewardGrid!.GameObject.GetComponentsInChildren<LootboxReward>());
        Assert.Equal(roosters + 1, Data.PlayerRoosters.Count);
        Assert.Contains(Data.PlayerRoosters, r => r.Id == card.lootboxReward!.Id);
        Assert.Equal(1, Held("TB01"));
        // A tap on the revealed card itself collects.
        Host.Click(card.border!);
        start.Expect(() => !show.IsOpen && show.receivedReward, "collecting did not close the show");

        // The player file holds what the game state holds, by name, with empty picture references.
        var file = JsonDocument.Parse(File.ReadAllText(PlayerFile)).RootElement.GetProperty("playerData");
        var stacks = file.GetProperty("PlayerInventory").EnumerateArray().ToList();
        Assert.Equal(1, stacks.Single(s => s.GetProperty("Code").GetString() == "GC500").GetProperty("Qty").GetInt32());
        Assert.Equal(JsonValueKind.Object, stacks[0].GetProperty("Image").ValueKind);
        Assert.Equal(roosters + 1, file.GetProperty("PlayerRoosters").GetArrayLength());

        // The next start on the same folder signs in with the saved account and takes the lists from the file.
        start.Dispose();
        start = new RealStart(server, dataDir: dataDir, reset: false);
        Host.LoadScene(GameScenes.First);
        start.Expect(() =>
        {
            if (Host.Runtime.FindObjectOfType<splashDownload>() is { DownloadPrompt.Shown: true } d) d.Pass();
            return Host.Scenes.IsLoaded(MainMenuScene.Name) && MenuManager.Instance?.controller?.AuthenticationDone == true;
        }, "the saved account never reached the main menu", 40);
        Assert.Equal(1, Held("GC500"));
        Assert.Equal(1, Held("TB01"));
        Assert.Equal(roosters + 1, Data.PlayerRoosters.Count);
    }

    [Fact]
    public void The_inbox_reads_claims_deletes_and_claims_all()
    {
        start = new RealStart(server, dataDir: dataDir).ToMainMenu().PastCalendars();
        var inbox = InboxElement.Inbox!;
        int golden = AccountManager.Current!.GoldenCrowns;
        inbox.controller!.OpenInbox();
        start.Expect(() => inbox.view!.go_InboxMessageSummary.Count > 0, "no rows");
        Assert.Equal(InboxSender.System, inbox.model!.cState);      // a System message exists, so its tab comes first
        Host.Click(inbox.view!.go_InboxTabs.First(t => t.category == InboxSender.Reward));
        start.Expect(() => inbox.view.go_InboxMessageSummary.Count == 3, "reward tab rows");

        // Reading marks it read and saves the id; claiming credits the crowns and the item once the rows have run.
        var welcome = inbox.view.go_InboxMessageSummary.First(r => r.msg!.InboxID == "msg-1");
        Host.Click(welcome);
        Assert.True(inbox.view.IsMessageFullActive());
        Assert.Contains("msg-1", Data.PlayerReadInbox);
        Assert.Contains("msg-1", File.ReadAllText(PlayerFile));
        int boxes = Held("TB01");
        Host.Click(inbox.view.btn_ClaimItem!.GetComponent<Button>()!);
        start.Expect(() => inbox.view.IsInboxResponseActive(), "no response window");
        // Closing the detail window mid-show still credits everything the claim granted.
        inbox.view.CloseMessageFull();
        start.Expect(() => Held("TB01") == boxes + 1 && AccountManager.Current.GoldenCrowns == golden + 500, "the claim was not credited");
        inbox.controller.CloseInboxResponse();

        // A claimed message can be deleted; its read mark goes with it.
        Host.RunFor(0.5);
        Host.Click(inbox.view.go_InboxMessageSummary.First(r => r.msg!.InboxID == "msg-1"));
        inbox.controller.DeleteInboxMessage();
        start.Expect(() => !inbox.model.PlayerInbox.Any(m => m.InboxID == "msg-1"), "not deleted");
        Assert.DoesNotContain("msg-1", Data.PlayerReadInbox);
        Assert.Contains("Successfully deleted inbox message", AndroidToast.Instance!.Shown);

        // Claim all merges equal codes across messages: 190 and 100 golden crowns give one row of 290.
        int before = AccountManager.Current.GoldenCrowns;
        inbox.controller.ClaimAllInboxItem();
        start.Expect(() => inbox.view.IsInboxResponseActive() && !inbox.controller.isRequesting, "claim-all never answered");
        start.Expect(() => AccountManager.Current.GoldenCrowns == before + 290, "claim-all crowns");
        var rows = inbox.view.go_InboxResponseParent!.GameObject.GetComponentsInChildren<InboxRewardSummaryInfo>();
        Assert.Contains(rows, r => r.lbl_Reward!.Text == "290 Golden Crowns");
        Assert.All(inbox.model.PlayerInbox, m => Assert.Equal(InboxItemState.Claimed, m.iItemState));
        inbox.controller.CloseInboxResponse();

        // Delete-all removes the claimed messages and keeps the read marks of those that stay.
        server.AdminPost("/__dev/inbox?username=tester&id=late-1&items=GOLDEN_CROWNS:5&title=Late");
        inbox.controller.GetPlayerInbox();
        start.Expect(() => inbox.model.PlayerInbox.Any(m => m.InboxID == "late-1"), "late message never arrived");
        Data.PlayerReadInbox.Add("late-1");
        inbox.controller.DeleteAllInboxMessage();
        start.Expect(() => !inbox.controller.isRequesting, "delete-all never answered");
        Assert.Equal(["late-1"], inbox.model.PlayerInbox.Select(m => m.InboxID));
        Assert.Equal(["late-1"], Data.PlayerReadInbox);
    }

    [Fact]
    public void A_claim_of_seven_lines_keeps_its_rows_clear_of_the_ok_button()
    {
        start = new RealStart(server, dataDir: dataDir).ToMainMenu().PastCalendars();
        var inbox = InboxElement.Inbox!;
        server.AdminPost("/__dev/inbox?username=tester&id=many-1&title=Many&items=GOLDEN_CROWNS:5,PLATINUM_CROWNS:5,TKT01:1,FEED01:2,TB01:1,IGN_TOKEN:1,SHARD_0001:3");
        inbox.controller!.GetPlayerInbox();
        start.Expect(() => inbox.model!.PlayerInbox.Any(m => m.InboxID == "many-1"), "the message never arrived");
        inbox.controller.OpenInbox();
        inbox.controller.ClaimAllInboxItem();
        start.Expect(() => inbox.view!.IsInboxResponseActive() && !inbox.controller.isRequesting, "claim-all never answered");
        Host.RunFor(3);
        var rows = inbox.view!.go_InboxResponseParent!.GameObject.GetComponentsInChildren<InboxRewardSummaryInfo>();
        Assert.True(rows.Count >= 7, $"only {rows.Count} rows");
        var ok = inbox.view.btn_responseOk!.GetComponent<Widget>()!.WorldRect;
        foreach (var row in rows)
        {
            // What of a row shows is what its clip leaves; none of it may reach the button.
            var box = row.GetComponent<Widget>()!;
            var shown = box.Panel?.FinalClipRect is { } clip ? box.WorldRect.Intersect(clip) : box.WorldRect;
            Assert.True(shown.IsEmpty || shown.Bottom <= ok.Y, $"a row shows at {shown}, over OK at {ok}");
        }
    }

    [Fact]
    public void An_inbox_reward_with_crown_chests_leaves_the_balance_and_the_stacks_the_servers()
    {
        start = new RealStart(server, dataDir: dataDir).ToMainMenu().PastCalendars();
        server.AdminPost("/__dev/inbox?username=tester&id=chest-1&items=GC500:2,GOLDEN_CROWNS:3&title=Chests");
        server.AdminPost("/__dev/inbox?username=tester&id=chest-2&items=PC50:1&title=Pouch");
        var inbox = InboxElement.Inbox!;
        inbox.controller!.GetPlayerInbox();
        start.Expect(() => inbox.model!.PlayerInbox.Count(m => m.InboxID.StartsWith("chest-")) == 2, "the messages never arrived");
        int chests = Held("GC500"), pouches = Held("PC50"), golden = AccountManager.Current!.GoldenCrowns;
        inbox.controller.OpenInbox();
        start.Expect(() => inbox.view!.go_InboxMessageSummary.Count > 0, "no rows");

        inbox.controller.ClaimAllInboxItem();
        start.Expect(() => inbox.view!.IsInboxResponseActive() && !inbox.controller.isRequesting, "claim-all never answered");
        var economy = server.Economy();
        start.Expect(() => AccountManager.Current.GoldenCrowns == economy.GetProperty("CoinAmount").GetInt32() && Held("GC500") == chests + 2,
            "the balance or the chests are not the server's");
        // The chests are items: the balance grew by the crowns alone, and each chest reads as one.
        Assert.True(AccountManager.Current.GoldenCrowns > golden);
        Assert.Equal(economy.GetProperty("PlatinumCoin").GetInt32(), AccountManager.Current.PlatinumCrowns);
        Assert.Equal(pouches + 1, Held("PC50"));
        var rows = inbox.view!.go_InboxResponseParent!.GameObject.GetComponentsInChildren<InboxRewardSummaryInfo>().Select(r => r.lbl_Reward!.Text).ToList();
        Assert.Contains("Crown Chest x 2", rows);
        Assert.Contains("Platinum Pouch x 1", rows);
        start.Expect(() => MenuManager.Instance!.view!.lbl_GoldenCrowns!.Text == GlobalUIManager.Amount(AccountManager.Current.GoldenCrowns),
            "the header never reached the server's balance");
    }
}
