/*
 * Fills one row of the inbox list and reacts when the player opens it. Show draws the row from
 * msg, which must be set first. OpenInbox records the message as read, starts the fight download
 * if the message names a match, and opens the detail window without waiting for the reply. A
 * downloaded fight is kept in ft, so opening the same row again needs no request.
 */
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>One message row: unread dot, sender picture, title, sender, expiry and up to three item icons.</summary>
public class InboxMsgInfo : InboxElement
{
    public const float Duration = 0.06f;

    /// <summary>
    /// The row's index in the view's go_InboxMessageSummary; deleting a message uses it to find the
    /// row to discard.
    /// </summary>
    public int OrderID;
    public InboxMessage? msg;
    public EventSharedFight? ft;
    public Grid? InboxMsgParent;
    public GameObject? go_InboxNotif;
    public TextureWidget? spr_SenderThumbnail;
    public Sprite? spr_SenderAvatar;
    public Label? lbl_Title, lbl_Sender, lbl_Expiration;

    public void Show()
    {
        if (msg == null) return;
        go_InboxNotif?.SetActive(msg.iMsgState == InboxMessageState.Unread);
        if (lbl_Title != null) lbl_Title.Text = msg.Title;
        if (lbl_Sender != null) lbl_Sender.Text = msg.Sender;
        if (lbl_Expiration != null) lbl_Expiration.Text = InboxModel.ExpiryOf(msg.ExpirationDate);
        InboxView.SenderPicture(msg.Thumbnail, spr_SenderThumbnail, spr_SenderAvatar);
        // The updated items are stored back on the message, so the icon loop and its count below
        // work from them.
        if (GameData.Instance is { } data) msg.Items = data.UpdateItemDetails(msg.Items);
        // Icons are for unclaimed messages. They are added without clearing earlier ones, so a
        // second Show on the same row would double them.
        if (msg.iItemState != InboxItemState.Unclaimed || InboxMsgParent == null || Inbox?.view?.ItemTemplate is not { } template) return;
        for (int i = 0; i < msg.Items.Count && i < 3; i++)
        {
            var icon = InboxItemInfo.Add(template, InboxMsgParent.GameObject, i, msg.Items[i], claimed: false);
            // The count includes the third item itself: five items give two plain icons and "+3"
            // on the third, while exactly three give no overlay.
            if (i == 2 && msg.Items.Count > 3) icon.More(msg.Items.Count - 2);
        }
        InboxMsgParent.Reposition();
    }

    public void OpenInbox()
    {
        GameData.Instance?.SFX?.GeneralSFX();
        if (msg == null) return;
        if (msg.iMsgState == InboxMessageState.Unread)
        {
            msg.iMsgState = InboxMessageState.Read;
            var data = GameData.Instance;
            // Keeps an id in the list once; deletion removes a single entry, so a duplicate would
            // outlive its message.
            if (data != null && !data.PlayerReadInbox.Contains(msg.InboxID)) data.PlayerReadInbox.Add(msg.InboxID);
            data?.UpdatingLocalFile();
            go_InboxNotif?.SetActive(false);
        }
        DownloadMatchResult();
        Inbox?.view?.DisplayMessageFull(this);
    }

    void DownloadMatchResult()
    {
        var view = Inbox?.view;
        if (msg == null || msg.MatchID.Length == 0) return;
        view?.go_InboxMatchDetail?.SetActive(true);
        view?.btn_ViewFight?.ActiveBtn(true);
        if (ft != null) { view?.DisplayMessageMatchResult(ft); return; }
        if (NetManager.Instance?.ApiHandler is not { } api) return;
        var shell = GlobalUIManager.Instance;
        shell?.PlayTransparentLoader(true);
        api.GetMatchDetail(msg.MatchID, (ok, reply) =>
        {
            try
            {
                if (!ok || reply == null) { view?.CloseMessageFull(); shell?.DisplayStatusCode(reply?.Message); return; }
                if (!reply.Success)
                {
                    // The match is case-sensitive: "banned" takes the error route, "Banned" the
                    // ordinary status one.
                    if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) shell?.DisplayErrorCode(reply);
                    else shell?.DisplayStatusCode(reply.Message);
                    view?.CloseMessageFull();
                    return;
                }
                if (!ServerJson.TryParse<EventSharedFight>(reply.DataText(), out var fight, out _) || fight == null)
                {
                    view?.CloseMessageFull();
                    shell?.DisplayStatusCode(reply.Message);
                    return;
                }
                // Set before the fight is cached, so later displays from ft carry it too.
                fight.IsClaimed = true;
                ft = fight;
                // The player may have opened another message meanwhile, or the row may be gone.
                // The fight is then cached but not drawn over the other message.
                if (this.IsAlive() && Inbox?.model?.currentInbox == this) view?.DisplayMessageMatchResult(fight);
            }
            finally { shell?.PlayTransparentLoader(false); }
        });
    }

    /// <summary>The claimed look: read, claimed, no dot, no item icons.</summary>
    public void ClaimedItem()
    {
        // The message outlives the row, so a rebuilt list shows it without icons.
        if (msg != null) InboxController.MarkClaimed(msg);
        go_InboxNotif?.SetActive(false);
        if (InboxMsgParent != null)
            DiscardChildren(InboxMsgParent.Transform);
    }
}
