/*
 * Drives the inbox on screen: the rows of one sender, the window of a single message and the
 * window that reveals claimed rewards. DisplayPlayerInbox replaces the rows through a routine that
 * adds them one at a time, while LateUpdate puts rows out of view to sleep. DisplayMessageFull
 * records the open row in the model; InboxResponseWindow reads it from there, or merges the
 * unclaimed messages, and passes the lines to RewardRoutine. That routine shows the lines, adds
 * items to the inventory and then refreshes balance, dot and buttons. InboxPage.Build must have
 * supplied the widgets and templates first.
 */
using System.Numerics;
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

public class InboxView : InboxElement
{
    public GameObject? go_InboxNotif;
    public Grid? InboxParent;
    public ScrollView? InboxSV;
    public Func<GameObject, InboxMsgInfo>? RowTemplate;
    public Func<GameObject, InboxItemInfo>? ItemTemplate;
    public Func<GameObject, InboxRewardSummaryInfo>? RewardTemplate;
    public readonly List<InboxMsgInfo> go_InboxMessageSummary = new();
    public readonly List<InboxTabInfo> go_InboxTabs = new();
    public InboxTabInfo? currentTab;
    public Grid? ButtonParent;
    public GameObject? btn_ClaimAll, btn_DeleteAll;
    public Label? lbl_Empty;

    public ShellPopup? detailWindow, responseWindow;
    public GameObject? go_InboxMsgDetailWindow, go_InboxResponseWindow;
    public TextureWidget? spr_SenderThumbnail;
    public Sprite? spr_SenderAvatar;
    public Label? lbl_Sender, lbl_Title, lbl_Content, lbl_ExpirationDate;
    public GameObject? btn_ClaimItem;
    public Grid? InboxMsgDetailParent;
    public readonly List<InboxItemInfo> go_InboxFullRewards = new();
    public GameObject? go_InboxMatchDetail;
    public Label? lbl_MatchResultMeron, lbl_MatchResultWala, lbl_MatchResultWinner, lbl_MatchResultRewards;
    public VORNButton? btn_ViewFight;
    public Grid? go_InboxResponseParent;
    /// <summary>Holds the response rows between the title and OK: a long claim scrolls instead of running over OK.</summary>
    public ScrollView? responseScroll;
    public Button? btn_responseOk;

    Coroutine? rowRoutine;
    /// <summary>An invisible box as tall as all the rows: the list scrolls its whole length while rows out of view sleep.</summary>
    public Box? RowsExtent;

    /// <summary>The rows go, with the routine still adding them, and the memory they held goes back.</summary>
    public void ReleaseRows()
    {
        // Stopped first, or the routine would go on adding rows to a hidden page. The model's flag
        // is cleared below because the stopped routine no longer gets to do it.
        if (rowRoutine != null) StopCoroutine(rowRoutine);
        rowRoutine = null;
        if (go_InboxMessageSummary.Count == 0) return;
        foreach (var row in go_InboxMessageSummary) if (row.IsAlive()) Destroy(row.GameObject);
        go_InboxMessageSummary.Clear();
        SizeExtent();
        if (Model is { } m) { m.currentInbox = null; m.redisplayingInbox = false; }
        Runtime.Current.ReleaseUnusedMemory();
    }

    void SizeExtent()
    {
        if (RowsExtent == null || InboxParent == null) return;
        // 20 rows of 104 without spacing give 2080. The box is placed by its centre, h / 2 below
        // the grid's origin, so it covers just the rows; the minimum of 1 keeps it from having no
        // height when the list is empty.
        float h = go_InboxMessageSummary.Count * (InboxParent.CellSize.Y + InboxParent.Spacing.Y);
        RowsExtent.Size = new(1, MathF.Max(1, h));
        RowsExtent.Transform.LocalPosition = InboxParent.Transform.LocalPosition + new Vector3(1, h / 2, 0);
    }

    protected override void LateUpdate() => CullRows();

    /// <summary>Only the rows in view, and one beyond each edge, stay awake: a long inbox scrolls like a short one.</summary>
    void CullRows()
    {
        if (RowsExtent == null || InboxSV == null || InboxParent == null || go_InboxMessageSummary.Count == 0) return;
        float cell = InboxParent.CellSize.Y + InboxParent.Spacing.Y;
        // The grid's y as seen from the middle of the view; adding a row's own y tells how far
        // that row is from the middle, with positive values below.
        float offset = InboxSV.Content.LocalPosition.Y + InboxParent.Transform.LocalPosition.Y - InboxSV.Panel.ClipOffset.Y;
        // With a view 400 high and cells of 104 this is 200 + 156 = 356: half a cell to clear the
        // edge and a whole one to spare, so rows wake before they scroll in.
        float half = InboxSV.ViewSize.Y / 2 + cell * 1.5f;
        foreach (var row in go_InboxMessageSummary)
        {
            if (!row.IsAlive()) continue;
            float y = offset + row.Transform.LocalPosition.Y;
            bool want = y >= -half && y <= half;
            if (row.GameObject.ActiveSelf != want) row.GameObject.SetActive(want);
        }
    }

    static InboxModel? Model => Inbox?.model;

    public bool IsMessageFullActive() => detailWindow?.Shown == true;
    public bool IsInboxResponseActive() => responseWindow?.Shown == true;
    public void Notification(bool show) => go_InboxNotif?.SetActive(show);

    /// <summary>
    /// Both tests look at the whole inbox, not the current tab. A message counts for Delete All
    /// only once it is claimed, and with no model both buttons are hidden.
    /// </summary>
    public void InboxButtonAll()
    {
        var list = Model?.PlayerInbox ?? new();
        btn_ClaimAll?.SetActive(list.Any(m => m.iItemState == InboxItemState.Unclaimed));
        btn_DeleteAll?.SetActive(list.Any(m => m.iItemState == InboxItemState.Claimed));
        ButtonParent?.Reposition();
    }

    /// <summary>
    /// Called by a tab for its own category. The old rows are dropped and the extent shrinks at
    /// once, so the scroll range does not stay that of the previous tab while the new rows come in.
    /// </summary>
    public void DisplayPlayerInbox(InboxSender category)
    {
        var m = Model;
        if (m == null) return;
        InboxSV?.ResetPosition();
        foreach (var tab in go_InboxTabs) tab.SetActive(tab.category == category);
        currentTab = go_InboxTabs.FirstOrDefault(t => t.category == category);
        m.cState = category;
        foreach (var row in go_InboxMessageSummary) Discard(row.GameObject);
        go_InboxMessageSummary.Clear();
        SizeExtent();
        // A new display ends the rows an earlier one was still adding, so the two never mix.
        if (rowRoutine != null) StopCoroutine(rowRoutine);
        // ToList takes a copy, so the inbox may gain or lose messages while the routine is still
        // waiting between rows.
        rowRoutine = StartCoroutine(AddRows(m.PlayerInbox.Where(x => x.iSender == category).ToList()));
    }

    IEnumerator AddRows(List<InboxMessage> messages)
    {
        var m = Model;
        lbl_Empty?.GameObject.SetActive(messages.Count == 0);
        if (messages.Count == 0 || InboxParent == null || RowTemplate == null)
        {
            if (m != null) m.redisplayingInbox = false;
            yield break;
        }
        for (int i = 0; i < messages.Count; i++)
        {
            var row = RowTemplate(InboxParent.GameObject);
            row.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Msg#{0} Title: {1}", i, messages[i].Title);
            row.OrderID = i;
            row.msg = messages[i];
            row.Show();
            go_InboxMessageSummary.Add(row);
            // The order matters: Reposition gives the new row its place, SizeExtent needs it
            // counted, and CullRows reads its place to put it to sleep at once if it is out of
            // view.
            InboxParent.Reposition();
            SizeExtent();
            CullRows();
            yield return new WaitForSeconds(InboxMsgInfo.Duration);
        }
        if (m != null) m.redisplayingInbox = false;
        InboxSV?.ResetPosition();
        rowRoutine = null;
    }

    /// <summary>The detail window of a row's message.</summary>
    public void DisplayMessageFull(InboxMsgInfo row)
    {
        var m = Model;
        if (m == null || row.msg is not { } msg) return;
        // InboxResponseWindow takes the message of a single claim from here, so it must still be
        // set when that window is shown.
        m.currentInbox = row;
        detailWindow?.Show();
        SenderPicture(msg.Thumbnail, spr_SenderThumbnail, spr_SenderAvatar);
        if (lbl_Sender != null) lbl_Sender.Text = msg.Sender;
        if (lbl_Title != null) lbl_Title.Text = msg.Title;
        if (lbl_Content != null) lbl_Content.Text = msg.Content;
        if (lbl_ExpirationDate != null) lbl_ExpirationDate.Text = InboxModel.ExpiryOf(msg.ExpirationDate);
        btn_ClaimItem?.SetActive(msg.iItemState == InboxItemState.Unclaimed);
        // The detailed lines are stored back in the message, so a single claim made from this
        // window passes them on without looking them up again.
        if (GameData.Instance is { } data) msg.Items = data.UpdateItemDetails(msg.Items);
        foreach (var icon in go_InboxFullRewards) Discard(icon.GameObject);
        go_InboxFullRewards.Clear();
        if (InboxMsgDetailParent != null && ItemTemplate != null)
            for (int i = 0; i < msg.Items.Count && i < 8; i++)
                go_InboxFullRewards.Add(InboxItemInfo.Add(ItemTemplate, InboxMsgDetailParent.GameObject, i, msg.Items[i],
                    claimed: msg.iItemState == InboxItemState.Claimed));
        InboxMsgDetailParent?.Reposition();
    }

    /// <summary>A picture from an address, or a sprite by name. Only http and https addresses of a sane length are fetched.</summary>
    public static void SenderPicture(string thumbnail, TextureWidget? picture, Sprite? sprite)
    {
        bool address = thumbnail.Contains("http", StringComparison.Ordinal);
        picture?.GameObject.SetActive(address);
        sprite?.GameObject.SetActive(!address);
        if (address)
        {
            // Clears the last sender's image, which would otherwise stay visible while the new one
            // loads or when the address is refused.
            if (picture != null) picture.ImageBytes = null;
            if (InboxIcons.Accepted(thumbnail)) GameData.Instance?.Img?.GetOrDownload(thumbnail, picture);
            else Log.Warning("inbox picture address refused (only http or https, at most " + InboxIcons.MaxAddressLength + " characters)");
        }
        else if (sprite != null) sprite.SpriteName = GameIcons.OrUnknown(thumbnail);
    }

    public void DisplayMessageMatchResult(EventSharedFight fight)
    {
        var m = Model;
        if (m == null) return;
        m.currentMatchResult = fight;
        go_InboxMatchDetail?.SetActive(true);
        var inv = CultureInfo.InvariantCulture;
        int meron = fight.MeronBet ?? 0, wala = fight.WalaBet ?? 0;
        if (lbl_MatchResultMeron != null) lbl_MatchResultMeron.Text = string.Format(inv, "{0:n0}", meron);
        if (lbl_MatchResultWala != null) lbl_MatchResultWala.Text = string.Format(inv, "{0:n0}", wala);
        string winner = fight.MatchWinner ?? "";
        if (lbl_MatchResultWinner != null) lbl_MatchResultWinner.Text = winner == "meron" ? "Meron Wins" : winner == "wala" ? "Wala Wins" : "Draw";
        // A draw, which is any winner other than meron or wala and also none, shows the sum of
        // both bets: 500 on meron and 200 on wala give 700. Otherwise only the winning side's
        // result counts, with a missing value as 0.
        int rewards = winner == "meron" ? fight.MeronResult ?? 0 : winner == "wala" ? fight.WalaResult ?? 0 : meron + wala;
        if (lbl_MatchResultRewards != null) lbl_MatchResultRewards.Text = string.Format(inv, "{0:n0}", rewards);
    }

    public void CloseMessageFull()
    {
        GameData.Instance?.SFX?.CloseSFX();
        detailWindow?.Hide();
        spr_SenderThumbnail?.GameObject.SetActive(false);
        spr_SenderAvatar?.GameObject.SetActive(false);
        go_InboxMatchDetail?.SetActive(false);
        btn_ViewFight?.ActiveBtn(false);
        // With the row forgotten, InboxResponseWindow finds no lines for a single claim, so that
        // call has to come before this one.
        if (Model is { } m) { m.currentInbox = null; m.currentMatchResult = null; }
    }

    /// <summary>Shows the response window for the open message (or every unclaimed message), or hides it.</summary>
    public void InboxResponseWindow(bool show, bool all)
    {
        var m = Model;
        if (!show)
        {
            responseWindow?.Hide();
            GlobalUIManager.Instance?.AnimateCrowns(btn_responseOk?.Transform);
            return;
        }
        responseWindow?.Show();
        responseScroll?.ResetPosition();
        if (go_InboxResponseParent != null) DiscardChildren(go_InboxResponseParent.Transform);
        if (m == null) return;
        if (all)
        {
            // One line per code: 3 and 2 of the same item in two messages become 5. The sums go
            // into new ItemDetail objects, so the messages keep their own quantities.
            var merged = new List<ItemDetail>();
            foreach (var msg in m.PlayerInbox.Where(x => x.iItemState == InboxItemState.Unclaimed))
                foreach (var line in msg.Items)
                {
                    var same = merged.FirstOrDefault(x => x.Code == line.Code);
                    if (same != null) same.Qty += line.Qty;
                    else merged.Add(new ItemDetail(line.Code ?? "", line.Qty));
                }
            // Started before the states change below, since the routine marks the rows whose
            // message is still unclaimed.
            StartCoroutine(RewardRoutine(merged, all: true));
            // The filter runs while the loop changes states; that works because just the messages
            // change, not the list.
            foreach (var msg in m.PlayerInbox.Where(x => x.iItemState == InboxItemState.Unclaimed)) msg.iItemState = InboxItemState.Claimed;
        }
        else if (m.currentInbox?.msg is { } open)
            // The lines are taken now: closing the detail window mid-show must not lose what the claim granted.
            StartCoroutine(RewardRoutine(open.Items.ToList(), all: false));
        go_InboxResponseParent?.Reposition();
    }

    IEnumerator RewardRoutine(List<ItemDetail> lines, bool all)
    {
        var data = GameData.Instance;
        if (all && data != null)
        {
            // Merged lines carry just a code and a quantity and need their details here; a single
            // message's lines got theirs when it was opened.
            lines = data.UpdateItemDetails(lines);
            foreach (var row in go_InboxMessageSummary)
                if (row.IsAlive() && row.msg is { iItemState: InboxItemState.Unclaimed }) row.ClaimedItem();
        }
        var inventory = InventoryElement.Inventory?.controller;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Without a grid or template no row is made, but the item below is still added.
            if (go_InboxResponseParent != null && RewardTemplate != null)
            {
                var row = RewardTemplate(go_InboxResponseParent.GameObject);
                row.GameObject.Name = "Item#" + i.ToString(CultureInfo.InvariantCulture);
                row.item = line;
                row.Show();
                go_InboxResponseParent.Reposition();
            }
            string code = line.Code ?? "";
            // Crowns come with the balance read back below; an item shows in the inventory at once.
            if (data == null || !data.IsConsumableCrowns(code)) inventory?.AquiredInventoryItem(code, line.Qty, false);
            // Spreads the lines out; the steps after the loop, and with them the dot and the
            // buttons, wait until the last line is shown.
            yield return new WaitForSeconds(InboxRewardSummaryInfo.Duration);
        }
        Notification(Model?.PlayerInbox.Any(x => x.iItemState == InboxItemState.Unclaimed) == true);
        // The balance and the stacks are the server's: the lines are what the message listed, not what was granted.
        Holdings.ReadBack();
        InboxButtonAll();
    }
}
