/*
 * Puts one hand-made message into the player's inbox, opens the real inbox page and reads the item
 * icons in the message's row and in its detail window. OpenPageWith does the setup and returns the
 * row; calling OpenInbox on that row then fills the window's icon list. Overlay turns the cover on
 * an icon into text, so a whole row can be compared as one string.
 */
using Game.Tests.MainMenu;
using VORNClassification;

namespace Game.Tests.Economy;

/// <summary>
/// The item icons of one message on the real inbox page: a row shows at most three (the third counting the rest),
/// the detail window at most eight, and a claimed message shows none in its row and the claimed look in the window.
/// </summary>
public sealed class InboxIconsTests : IDisposable
{
    readonly MainMenuRig rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetInboxVersion));
    InboxView View => InboxElement.Inbox!.view!;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The message is stored before the menu is entered. Line i carries code ITEM-i and quantity i
    /// + 1, so a quantity also shows which line an icon came from. The host runs one second past
    /// the row's entry time before the row is returned.
    /// </summary>
    InboxMsgInfo OpenPageWith(int lines, bool claimed)
    {
        rig.Data.PlayerInbox =
        [
            new InboxMessage(new InboxResponse
            {
                Id = "msg-1", SenderName = "Talonvale", Icon = "Gift", Type = "System", Title = "Rewards", Body = "For you",
                CreatedDate = "2026-05-01 10:00:00", ExpirationDate = "", IsClaimed = claimed,
                Details = Enumerable.Range(0, lines).Select(i => new ItemDetail($"ITEM-{i}", i + 1)).ToArray(),
            }),
        ];
        rig.Enter();
        var inbox = InboxElement.Inbox!;
        inbox.controller!.InitializePlayerInbox();
        inbox.controller.OpenInbox();
        rig.Host.RunFor(InboxMsgInfo.Duration + 1);
        return Assert.Single(View.go_InboxMessageSummary);
    }

    /// <summary>
    /// An inactive cover gives an empty string and an active one its text in brackets. "[]"
    /// therefore means a cover without a count, which is the claimed look.
    /// </summary>
    static string Overlay(InboxItemInfo icon) => icon.go_MoreThanThree!.ActiveSelf ? "[" + icon.lbl_AdditionalItems!.Text + "]" : "";

    /// <summary>
    /// The number on the third icon includes that icon's own item: 5 lines give 5 - 2 = 3 and 9
    /// lines give 9 - 2 = 7. Exactly three lines need no count.
    /// </summary>
    [Theory]
    [InlineData(2, "Item#0 Item#1", 2)]
    [InlineData(3, "Item#0 Item#1 Item#2", 3)]
    [InlineData(5, "Item#0 Item#1 Item#2[+3]", 5)]
    [InlineData(9, "Item#0 Item#1 Item#2[+7]", 8)]
    public void An_unclaimed_message_shows_three_icons_in_its_row_and_up_to_eight_in_its_window(int lines, string rowIcons, int windowIcons)
    {
        var row = OpenPageWith(lines, claimed: false);
        // Icons marked for destruction can still be among the children, so they are left out.
        var icons = row.InboxMsgParent!.Transform.Children.Where(c => !c.GameObject.DestroyPending)
            .Select(c => c.GameObject.GetComponent<InboxItemInfo>()!).ToList();
        Assert.Equal(rowIcons, string.Join(" ", icons.Select(i => i.GameObject.Name + Overlay(i))));

        row.OpenInbox();
        var window = View.go_InboxFullRewards;
        Assert.Equal(Enumerable.Range(0, windowIcons).Select(i => $"Item#{i}"), window.Select(i => i.GameObject.Name));
        // Quantities run from x1 in line order, so with nine lines it is the ninth that has no
        // icon.
        Assert.Equal(Enumerable.Range(1, windowIcons).Select(q => "x" + q), window.Select(i => i.lbl_Qty!.Text));
        Assert.All(window, i => Assert.Equal("", Overlay(i)));
        Assert.True(View.btn_ClaimItem!.ActiveSelf);
    }

    [Fact]
    public void A_claimed_message_shows_no_icons_in_its_row_and_the_claimed_look_in_its_window()
    {
        var row = OpenPageWith(4, claimed: true);
        Assert.DoesNotContain(row.InboxMsgParent!.Transform.Children, c => !c.GameObject.DestroyPending);

        row.OpenInbox();
        Assert.Equal(4, View.go_InboxFullRewards.Count);
        Assert.All(View.go_InboxFullRewards, i => Assert.Equal("[]", Overlay(i)));
        Assert.False(View.btn_ClaimItem!.ActiveSelf);

        // Opening it again builds the window anew rather than adding to it.
        View.CloseMessageFull();
        row.OpenInbox();
        // One frame runs before the count, and children waiting for destruction are skipped, so
        // only the icons of the second opening should remain.
        rig.Host.Step();
        Assert.Equal(4, View.go_InboxFullRewards.Count);
        Assert.Equal(4, View.InboxMsgDetailParent!.Transform.Children.Count(c => !c.GameObject.DestroyPending));
    }
}
