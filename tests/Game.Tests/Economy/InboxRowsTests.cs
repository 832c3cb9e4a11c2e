using Engine;
using Game.Tests.MainMenu;
using VORNClassification;

namespace Game.Tests.Economy;

/// <summary>The inbox page's rows with a long inbox: only those in view wake, and leaving the page gives them back.</summary>
public sealed class InboxRowsTests : IDisposable
{
    // Leaving the page asks the server whether the inbox changed; no test here looks at the answer.
    readonly MainMenuRig rig = new MainMenuRig().Unreachable(nameof(IKarselApiHandler.GetInboxVersion));
    InboxManager Inbox => InboxElement.Inbox!;
    List<InboxMsgInfo> Rows => Inbox.view!.go_InboxMessageSummary;

    public InboxRowsTests()
    {
        rig.Data.PlayerInbox = Enumerable.Range(0, 60).Select(i => new InboxMessage(new InboxResponse
        {
            Id = $"msg-{i}", SenderName = "Talonvale", Icon = "Gift", Type = "System", Title = $"Message {i}", Body = "Hello",
            CreatedDate = "2026-05-01 10:00:00", ExpirationDate = "", Details = i % 3 == 0 ? [new ItemDetail("GC500", 1)] : [],
        })).ToList();
        rig.Enter();
        Inbox.controller!.InitializePlayerInbox();
        Inbox.controller.OpenInbox();
        // One row after another, each after the previous one's entry.
        rig.Host.RunFor(60 * InboxMsgInfo.Duration + 1);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Only_the_rows_in_view_wake_and_the_list_still_scrolls_to_its_last_row()
    {
        Assert.Equal(60, Rows.Count);
        var awake = Rows.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.InRange(awake.Count, 3, 12);
        Assert.Contains(Rows[0], awake);

        var sv = Inbox.view!.InboxSV!;
        sv.Value = 1;
        rig.Host.Step();
        Assert.True(Rows[^1].GameObject.ActiveSelf);
        Assert.False(Rows[0].GameObject.ActiveSelf);
        // The rows kept their cells while asleep: the last one sits 59 cells below the first.
        float cell = Inbox.view.InboxParent!.CellSize.Y;
        Assert.Equal(59 * cell, Rows[^1].Transform.LocalPosition.Y - Rows[0].Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Leaving_the_page_gives_its_rows_back_and_coming_back_builds_them_again()
    {
        rig.Page.controller!.MainMenu();
        rig.Host.Step();
        Assert.Empty(Rows);
        Assert.Empty(rig.Host.Runtime.FindObjectsOfType<InboxMsgInfo>(includeInactive: true));
        Assert.Equal(60, Inbox.model!.PlayerInbox.Count);   // the messages themselves stay

        Inbox.controller!.OpenInbox();
        rig.Host.RunFor(60 * InboxMsgInfo.Duration + 1);
        Assert.Equal(60, Rows.Count);
        Assert.Equal(60, rig.Host.Runtime.FindObjectsOfType<InboxMsgInfo>(includeInactive: true).Count);
    }
}
