/*
 * Downloads the player's messages, draws them as rows by sender, and claims or deletes them
 * through the server. InboxController fills the list in GameData and InboxModel, InboxView turns
 * one tab of it into rows a step at a time, and opening a row puts it in currentInbox, which
 * claiming, deleting and the response window then read. Claims and deletes share one busy flag and
 * change the list and its item states after a successful reply, while read marks are kept locally
 * by message id. Messages have to be loaded through InitializePlayerInbox or GetPlayerInbox before
 * a display has anything to draw. InboxItemInfo, InboxRewardSummaryInfo, CrownLine and
 * ItemLineView turn an item code and quantity into icons and text.
 */
using System.Numerics;
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

// The inbox page of the main menu: tabs by sender, message rows, the detail window with its items and match, and the
// response window that lists what a claim granted, one row after another.

public class InboxElement : Component
{
    /// <summary>
    /// Looked up at each use and possibly null, so the page's parts reach one another through it
    /// with null checks instead of holding references.
    /// </summary>
    public static InboxManager? Inbox => ScreenModule.Find<InboxManager>();
}

/// <summary>
/// Makes the page findable: while it is registered, the Inbox property leads here and on to the
/// three parts below, which are assigned from outside this class.
/// </summary>
public class InboxManager : InboxElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public InboxModel? model;
    public InboxView? view;
    public InboxController? controller;
}

/// <summary>
/// The state that view and controller share. It holds data and two waiting points, and calls
/// nothing on the view itself.
/// </summary>
public class InboxModel : InboxElement
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The tab last displayed; claim-all and a single delete redraw this tab so the player stays
    /// where they were.
    /// </summary>
    public InboxSender cState = InboxSender.System;
    /// <summary>
    /// Replaced as a whole from GameData.PlayerInbox at each initialisation or download, so
    /// messages held by rows drawn earlier are then out of date until the tab is displayed again.
    /// </summary>
    public List<InboxMessage> PlayerInbox = new();
    /// <summary>
    /// The row whose message the detail window shows. DisplayMessageFull sets it, CloseMessageFull
    /// and ReleaseRows clear it, and while it is null a single claim or delete does nothing.
    /// </summary>
    public InboxMsgInfo? currentInbox;
    /// <summary>
    /// The fight of the open message, once its result has been displayed; ViewFight and OpenLink do
    /// nothing while it is null.
    /// </summary>
    public EventSharedFight? currentMatchResult;
    /// <summary>
    /// Raised by ClaimAll before it redraws the tab and lowered by AddRows when the rows are
    /// complete. Whatever ends the rows early must lower it too, or ClaimAll keeps waiting.
    /// </summary>
    public bool redisplayingInbox;

    /// <summary>The expiry text of a date against the server clock.</summary>
    public static string ExpiresIn(string date, DateTime? now = null)
    {
        var at = GFMatch.ParseDate(date);
        // Without a given time the server clock counts, not the device's. Days, Hours and Minutes
        // are the truncated parts of the span, not totals, so one unit is shown: 1 day 23 hours
        // reads "1 Day", and 3 hours 40 minutes reads "3 Hours".
        var span = at - (now ?? ServerSettings.CurrentServerTime);
        int d = span.Days, h = span.Hours, m = span.Minutes;
        if (d == 1) return "Expires in 1 Day";
        if (d <= 0 && h >= 1) return string.Format(Inv, "Expires in {0} Hours", h);
        if (d >= 2) return string.Format(Inv, "Expires in {0} Days", d);
        return string.Format(Inv, "Expires in {0} Mins", m);
    }
}

/// <summary>
/// Owns the row and icon objects: it creates them through the templates, keeps them in lists and
/// destroys them before drawing anew.
/// </summary>
public class InboxView : InboxElement
{
    public GameObject? go_InboxNotif;
    public Grid? InboxParent;
    public ScrollView? InboxSV;
    /// <summary>
    /// The three templates are factories that build a widget under the given parent. A null one
    /// leaves its list without widgets and the rest of the page works on.
    /// </summary>
    public Func<GameObject, InboxMsgInfo>? RowTemplate;
    public Func<GameObject, InboxItemInfo>? ItemTemplate;
    public Func<GameObject, InboxRewardSummaryInfo>? RewardTemplate;
    /// <summary>
    /// The rows of the displayed tab in drawing order. A row's OrderID is its index here, which
    /// DeleteInboxMessage relies on.
    /// </summary>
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
    /// <summary>
    /// The item icons of the detail window, kept so that a successful claim can mark each of them
    /// as claimed.
    /// </summary>
    public readonly List<InboxItemInfo> go_InboxFullRewards = new();
    public GameObject? go_InboxMatchDetail;
    public Label? lbl_MatchResultMeron, lbl_MatchResultWala, lbl_MatchResultWinner, lbl_MatchResultRewards;
    public VORNButton? btn_ViewFight;
    public Grid? go_InboxResponseParent;
    /// <summary>Holds the response rows between the title and OK: a long claim scrolls instead of running over OK.</summary>
    public ScrollView? responseScroll;
    public Button? btn_responseOk;

    /// <summary>
    /// The AddRows run in progress, held so that a new display or a release can stop it.
    /// </summary>
    Coroutine? rowRoutine;
    /// <summary>An invisible box as tall as all the rows: the list scrolls its whole length while rows out of view sleep.</summary>
    public Box? RowsExtent;

    /// <summary>The rows go, with the routine still adding them, and the memory they held goes back.</summary>
    public void ReleaseRows()
    {
        // Stopped before the list is cleared; a routine still running would add fresh rows to the
        // emptied list.
        if (rowRoutine != null) StopCoroutine(rowRoutine);
        rowRoutine = null;
        if (go_InboxMessageSummary.Count == 0) return;
        foreach (var row in go_InboxMessageSummary) if (row.IsAlive()) Destroy(row.GameObject);
        go_InboxMessageSummary.Clear();
        SizeExtent();
        // The open row has just been destroyed, so the model must not keep it. Lowering
        // redisplayingInbox lets a waiting ClaimAll go on, since the stopped routine can no longer
        // do it.
        if (Model is { } m) { m.currentInbox = null; m.redisplayingInbox = false; }
        Runtime.Current.ReleaseUnusedMemory();
    }

    /// <summary>
    /// Must run after the number of rows changes. With a cell of 90 and a spacing of 10, 12 rows
    /// give a height of 1200 and a box placed 600 from the grid's origin; without rows the height
    /// is held at 1.
    /// </summary>
    void SizeExtent()
    {
        if (RowsExtent == null || InboxParent == null) return;
        float h = go_InboxMessageSummary.Count * (InboxParent.CellSize.Y + InboxParent.Spacing.Y);
        RowsExtent.Size = new(1, MathF.Max(1, h));
        RowsExtent.Transform.LocalPosition = InboxParent.Transform.LocalPosition + new Vector3(1, h / 2, 0);
    }

    /// <summary>
    /// Runs every frame because scrolling moves the content without any call into this class.
    /// </summary>
    protected override void LateUpdate() => CullRows();

    /// <summary>Only the rows in view, and one beyond each edge, stay awake: a long inbox scrolls like a short one.</summary>
    void CullRows()
    {
        if (RowsExtent == null || InboxSV == null || InboxParent == null || go_InboxMessageSummary.Count == 0) return;
        float cell = InboxParent.CellSize.Y + InboxParent.Spacing.Y;
        // Content and grid position less the clip offset; adding a row's own position gives its
        // distance from the middle of the visible area.
        float offset = InboxSV.Content.LocalPosition.Y + InboxParent.Transform.LocalPosition.Y - InboxSV.Panel.ClipOffset.Y;
        // Half the view plus one and a half cells. For a view of 600 and a cell of 100 the limit
        // is 450, so a row at 440 is awake and one at 460 asleep.
        float half = InboxSV.ViewSize.Y / 2 + cell * 1.5f;
        foreach (var row in go_InboxMessageSummary)
        {
            if (!row.IsAlive()) continue;
            float y = offset + row.Transform.LocalPosition.Y;
            bool want = y >= -half && y <= half;
            // Switched on a change alone, so rows that keep their state cost no SetActive call in
            // each frame.
            if (row.GameObject.ActiveSelf != want) row.GameObject.SetActive(want);
        }
    }

    static InboxModel? Model => Inbox?.model;

    public bool IsMessageFullActive() => detailWindow?.Shown == true;
    public bool IsInboxResponseActive() => responseWindow?.Shown == true;
    public void Notification(bool show) => go_InboxNotif?.SetActive(show);

    /// <summary>
    /// Looks at the whole inbox and not just the displayed tab, so claim-all can show while the
    /// open tab has nothing to claim. Call it after item states or the list have changed; the grid
    /// then closes the gap a hidden button leaves.
    /// </summary>
    public void InboxButtonAll()
    {
        var list = Model?.PlayerInbox ?? new();
        btn_ClaimAll?.SetActive(list.Any(m => m.iItemState == InboxItemState.Unclaimed));
        btn_DeleteAll?.SetActive(list.Any(m => m.iItemState == InboxItemState.Claimed));
        ButtonParent?.Reposition();
    }

    /// <summary>
    /// Throws the current rows away and builds the tab again from the model's list. This is also
    /// how rows get hold of the new message objects after a download.
    /// </summary>
    public void DisplayPlayerInbox(InboxSender category)
    {
        var m = Model;
        if (m == null) return;
        InboxSV?.ResetPosition();
        foreach (var tab in go_InboxTabs) tab.SetActive(tab.category == category);
        currentTab = go_InboxTabs.FirstOrDefault(t => t.category == category);
        m.cState = category;
        // Hidden before being destroyed, so an old row is out of sight at once even if its
        // destruction comes later.
        foreach (var row in go_InboxMessageSummary) { row.GameObject.SetActive(false); Destroy(row.GameObject); }
        go_InboxMessageSummary.Clear();
        SizeExtent();
        // A new display ends the rows an earlier one was still adding, so the two never mix.
        if (rowRoutine != null) StopCoroutine(rowRoutine);
        // The messages are copied into a list of their own, because the routine spreads over many
        // frames while a delete or a download may change PlayerInbox.
        rowRoutine = StartCoroutine(AddRows(m.PlayerInbox.Where(x => x.iSender == category).ToList()));
    }

    /// <summary>
    /// Adds one row per InboxMsgInfo.Duration, so 10 messages take about 0.6 seconds. Both ways out
    /// lower redisplayingInbox, which ClaimAll waits for.
    /// </summary>
    IEnumerator AddRows(List<InboxMessage> messages)
    {
        var m = Model;
        lbl_Empty?.GameObject.SetActive(messages.Count == 0);
        if (messages.Count == 0 || InboxParent == null || RowTemplate == null)
        {
            // An empty tab counts as fully displayed; leaving the flag up here would hold ClaimAll
            // forever.
            if (m != null) m.redisplayingInbox = false;
            yield break;
        }
        for (int i = 0; i < messages.Count; i++)
        {
            var row = RowTemplate(InboxParent.GameObject);
            row.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Msg#{0} Title: {1}", i, messages[i].Title);
            row.OrderID = i;
            // The message has to be set before Show, which draws nothing without one.
            row.msg = messages[i];
            row.Show();
            go_InboxMessageSummary.Add(row);
            InboxParent.Reposition();
            SizeExtent();
            // Puts a row that lies beyond the view to sleep right away instead of leaving it to
            // the next LateUpdate.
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
        // A match result that arrives later is compared with this row, so it is not drawn over
        // another message's window.
        m.currentInbox = row;
        detailWindow?.Show();
        SenderPicture(msg.Thumbnail, spr_SenderThumbnail, spr_SenderAvatar);
        if (lbl_Sender != null) lbl_Sender.Text = msg.Sender;
        if (lbl_Title != null) lbl_Title.Text = msg.Title;
        if (lbl_Content != null) lbl_Content.Text = msg.Content;
        if (lbl_ExpirationDate != null) lbl_ExpirationDate.Text = msg.ExpirationDate.Length > 0 ? InboxModel.ExpiresIn(msg.ExpirationDate) : "";
        btn_ClaimItem?.SetActive(msg.iItemState == InboxItemState.Unclaimed);
        if (GameData.Instance is { } data) msg.Items = data.UpdateItemDetails(msg.Items);
        foreach (var icon in go_InboxFullRewards) { icon.GameObject.SetActive(false); Destroy(icon.GameObject); }
        go_InboxFullRewards.Clear();
        // At most eight icons are shown: of 10 lines the last two are left out here, though the
        // response window lists all of them after a claim.
        if (InboxMsgDetailParent != null && ItemTemplate != null)
            for (int i = 0; i < msg.Items.Count && i < 8; i++)
            {
                var icon = ItemTemplate(InboxMsgDetailParent.GameObject);
                icon.GameObject.Name = "Item#" + i.ToString(CultureInfo.InvariantCulture);
                icon.item = msg.Items[i];
                // Set ahead of Show, which applies the claimed look from it.
                icon.isClaimed = msg.iItemState == InboxItemState.Claimed;
                icon.Show();
                go_InboxFullRewards.Add(icon);
            }
        InboxMsgDetailParent?.Reposition();
    }

    /// <summary>A picture from an address, or a sprite by name. Only http and https addresses of a sane length are fetched.</summary>
    public static void SenderPicture(string thumbnail, TextureWidget? picture, Sprite? sprite)
    {
        // Any text containing "http" is handled as an address and anything else as a sprite name;
        // just one of the two widgets is visible at a time.
        bool address = thumbnail.Contains("http", StringComparison.Ordinal);
        picture?.GameObject.SetActive(address);
        sprite?.GameObject.SetActive(!address);
        if (address)
        {
            // Clears the earlier picture first, so a refused or slow address does not leave
            // another sender's image standing.
            if (picture != null) picture.ImageBytes = null;
            if (InboxIcons.Accepted(thumbnail)) GameData.Instance?.Img?.GetOrDownload(thumbnail, picture);
            else Log.Warning("inbox picture address refused (only http or https, at most " + InboxIcons.MaxAddressLength + " characters)");
        }
        else if (sprite != null) sprite.SpriteName = GameIcons.OrUnknown(thumbnail);
    }

    /// <summary>
    /// Fills the match part of the detail window and records the fight, which is what enables
    /// ViewFight. Missing bets and results count as 0.
    /// </summary>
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
        // The payout comes from the winning side's result. Any other winner value is a draw and
        // shows both stakes together: bets of 500 and 300 give 800.
        int rewards = winner == "meron" ? fight.MeronResult ?? 0 : winner == "wala" ? fight.WalaResult ?? 0 : meron + wala;
        if (lbl_MatchResultRewards != null) lbl_MatchResultRewards.Text = string.Format(inv, "{0:n0}", rewards);
    }

    /// <summary>
    /// Besides hiding the window this resets the match widgets, because DisplayMessageFull does not
    /// touch them and the next message may have no match. It also drops the open row and fight, so
    /// callers must take what they still need beforehand.
    /// </summary>
    public void CloseMessageFull()
    {
        GameData.Instance?.SFX?.CloseSFX();
        detailWindow?.Hide();
        spr_SenderThumbnail?.GameObject.SetActive(false);
        spr_SenderAvatar?.GameObject.SetActive(false);
        go_InboxMatchDetail?.SetActive(false);
        btn_ViewFight?.ActiveBtn(false);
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
        // Removes the rows of the previous claim. The children are copied to an array since
        // destroying them may change the collection being walked.
        if (go_InboxResponseParent != null)
            foreach (var child in go_InboxResponseParent.Transform.Children.ToArray()) { child.GameObject.SetActive(false); Destroy(child.GameObject); }
        if (m == null) return;
        if (all)
        {
            // Sums equal codes over all unclaimed messages into new ItemDetail objects, so the
            // messages' own quantities stay as they are. Lines A x 2, B x 1 and A x 3 become A x 5
            // and B x 1.
            var merged = new List<ItemDetail>();
            foreach (var msg in m.PlayerInbox.Where(x => x.iItemState == InboxItemState.Unclaimed))
                foreach (var line in msg.Items)
                {
                    var same = merged.FirstOrDefault(x => x.Code == line.Code);
                    if (same != null) same.Qty += line.Qty;
                    else merged.Add(new ItemDetail(line.Code ?? "", line.Qty));
                }
            StartCoroutine(RewardRoutine(merged, all: true));
            // Has to follow the start of the routine, whose opening step picks the rows whose
            // message is still Unclaimed. This pass covers the messages of other tabs, which have
            // no row.
            foreach (var msg in m.PlayerInbox.Where(x => x.iItemState == InboxItemState.Unclaimed)) msg.iItemState = InboxItemState.Claimed;
        }
        else if (m.currentInbox?.msg is { } open)
            // The lines are taken now: closing the detail window mid-show must not lose what the claim granted.
            StartCoroutine(RewardRoutine(open.Items.ToList(), all: false));
        go_InboxResponseParent?.Reposition();
    }

    /// <summary>
    /// Lists one line per InboxRewardSummaryInfo.Duration, so 10 lines take about 1.2 seconds, and
    /// then brings the notification dot, the holdings and the buttons up to date.
    /// </summary>
    IEnumerator RewardRoutine(List<ItemDetail> lines, bool all)
    {
        var data = GameData.Instance;
        if (all && data != null)
        {
            // Merged lines carry just a code and a quantity, so they pass through the item details
            // here; a single message's lines already did so when it was opened.
            lines = data.UpdateItemDetails(lines);
            foreach (var row in go_InboxMessageSummary)
                if (row.IsAlive() && row.msg is { iItemState: InboxItemState.Unclaimed }) row.ClaimedItem();
        }
        var inventory = InventoryElement.Inventory?.controller;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Without a parent or template no row is drawn, but the inventory below is still told
            // about the item.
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
            yield return new WaitForSeconds(InboxRewardSummaryInfo.Duration);
        }
        Notification(Model?.PlayerInbox.Any(x => x.iItemState == InboxItemState.Unclaimed) == true);
        // The balance and the stacks are the server's: the lines are what the message listed, not what was granted.
        Holdings.ReadBack();
        InboxButtonAll();
    }
}

/// <summary>
/// Handles the player's commands and the server's replies. Its commands return without effect when
/// there is no API handler.
/// </summary>
public class InboxController : InboxElement
{
    public const string FailedText = "Something went wrong!";

    /// <summary>
    /// isRequesting admits one claim or delete at a time and is lowered when the reply has been
    /// handled. gettingInbox guards the download alone, so that ClaimAll can hold the first flag
    /// while it waits for the second.
    /// </summary>
    public bool isRequesting, gettingInbox;

    static InboxModel? Model => Inbox?.model;
    static InboxView? View => Inbox?.view;
    static PlaySFX? Sfx => GameData.Instance?.SFX;
    static IKarselApiHandler? Api => NetManager.Instance?.ApiHandler;
    static void Toast(string text) => AndroidToast.Instance?.ShowToast(text);
    static void Overlay(bool on) => GlobalUIManager.Instance?.PlayTransparentLoader(on);

    /// <summary>
    /// Shows what GameData already holds, without a request to the server. An open message is
    /// closed first because its row belongs to the earlier list.
    /// </summary>
    public void InitializePlayerInbox()
    {
        var data = GameData.Instance;
        if (data != null) ItemTables.Apply(data);
        if (View?.IsMessageFullActive() == true) View.CloseMessageFull();
        if (Model is not { } m || data == null) return;
        m.PlayerInbox = data.PlayerInbox;
        MarkRead(m, data);
    }

    /// <summary>
    /// Message objects are built anew at each download, so the read state is put back from the
    /// locally kept ids. The dot set here stands for unread messages, whereas RewardRoutine sets it
    /// by unclaimed items.
    /// </summary>
    static void MarkRead(InboxModel m, GameData data)
    {
        foreach (var msg in m.PlayerInbox)
            if (data.PlayerReadInbox.Contains(msg.InboxID)) msg.iMsgState = InboxMessageState.Read;
        View?.Notification(m.PlayerInbox.Any(x => x.iMsgState == InboxMessageState.Unread));
    }

    /// <summary>Downloads the list again; one download at a time, and a failure changes nothing.</summary>
    public void GetPlayerInbox()
    {
        if (gettingInbox || Api is not { } api) return;
        gettingInbox = true;
        api.GetPlayerInbox((ok, reply) =>
        {
            // Lowered before any return: ClaimAll waits for it, and the retry after a token
            // refresh would otherwise be turned away by the check above.
            gettingInbox = false;
            var data = GameData.Instance;
            if (!ok || reply is not { Success: true } || data == null)
            {
                // An expired token hands this method to the refresh so that the download can be
                // repeated; other failures are logged and the current list stays.
                if (ok && reply != null && data != null && data.IsTokenExpired(reply.Message)) NetManager.Instance?.RefreshExpiredToken(GetPlayerInbox);
                else Log.Info("inbox not reloaded: " + (reply?.Message ?? "no reply"));
                return;
            }
            string? text = reply.DataText();
            if (string.IsNullOrEmpty(text)) return;
            if (!ServerJson.TryParse<List<InboxResponse?>>(text, out var list, out var error) || list == null)
            {
                Log.Warning("inbox reply unreadable: " + error);
                return;
            }
            // Null entries in the reply are dropped. This makes a new list, so the model must be
            // pointed to it below, or it would go on editing the old one.
            data.PlayerInbox = list.OfType<InboxResponse>().Select(r => new InboxMessage(r)).ToList();
            if (Model is { } m)
            {
                m.PlayerInbox = data.PlayerInbox;
                MarkRead(m, data);
            }
        });
    }

    public void OpenInbox()
    {
        View?.InboxButtonAll();
        PageElement.Page?.controller?.InboxMenu();
        View?.DisplayPlayerInbox(FirstTab());
    }

    /// <summary>
    /// Picks System if it has messages, otherwise Reward if that has some, and falls back to System
    /// for an empty inbox. With 0 System and 3 Reward messages the page opens on Reward.
    /// </summary>
    static InboxSender FirstTab()
    {
        var list = Model?.PlayerInbox ?? new();
        if (list.Any(x => x.iSender == InboxSender.System)) return InboxSender.System;
        if (list.Any(x => x.iSender == InboxSender.Reward)) return InboxSender.Reward;
        return InboxSender.System;
    }

    public void CloseInboxResponse()
    {
        Sfx?.CloseSFX();
        View?.InboxResponseWindow(false, false);
    }

    public void ClaimInboxItem()
    {
        // Needs an open message with a non-empty id and no pending claim or delete. The row and
        // message are captured here, so the reply marks what was claimed even if the selection has
        // changed since.
        if (isRequesting || Model?.currentInbox is not { msg: { InboxID.Length: > 0 } msg } row || Api is not { } api) return;
        Sfx?.GeneralSFX();
        Overlay(true);
        isRequesting = true;
        api.PostClaimInbox(msg.InboxID, (ok, reply) =>
        {
            // The finally block lowers the flag and the overlay on each way out, the failure
            // return included; otherwise one failed claim would block all later claims and
            // deletes.
            try
            {
                if (!ok || reply is not { Success: true }) { Toast(FailedText); return; }
                View?.InboxResponseWindow(true, false);
                // The row may have been destroyed by a tab change while the request ran; then the
                // message alone is marked. ClaimedItem calls MarkClaimed itself.
                if (row.IsAlive()) row.ClaimedItem(); else MarkClaimed(msg);
                View?.InboxButtonAll();
                foreach (var icon in View?.go_InboxFullRewards ?? new()) icon.SetClaimed(true);
            }
            finally { isRequesting = false; Overlay(false); }
        });
    }

    /// <summary>
    /// Shared by the controller and the rows, so that read state, item state and the detail
    /// window's claim button change together.
    /// </summary>
    internal static void MarkClaimed(InboxMessage msg)
    {
        msg.iMsgState = InboxMessageState.Read;
        msg.iItemState = InboxItemState.Claimed;
        View?.btn_ClaimItem?.SetActive(false);
    }

    /// <summary>
    /// Reloads the list before claiming, so the rewards shown come from current messages. If a
    /// download is already running, GetPlayerInbox returns at once and ClaimAll waits for that one.
    /// The busy flag stays up through all the waits.
    /// </summary>
    public void ClaimAllInboxItem()
    {
        if (isRequesting || Api is not { } api) return;
        Sfx?.GeneralSFX();
        GetPlayerInbox();
        Overlay(true);
        isRequesting = true;
        StartCoroutine(ClaimAll(api));
    }

    IEnumerator ClaimAll(IKarselApiHandler api)
    {
        if (Model is { } m) m.redisplayingInbox = true;
        // Also ends when the download fails, since the flag is lowered then too; the claim goes on
        // with the list on hand.
        yield return new WaitUntil(() => !gettingInbox);
        // The visible rows still hold messages from before the download. They are rebuilt so that
        // marking a row as claimed reaches the objects in the current list.
        View?.DisplayPlayerInbox(Model?.cState ?? InboxSender.System);
        // Written as "not true" so that the wait ends as well when the page and its model are
        // gone.
        yield return new WaitUntil(() => Model?.redisplayingInbox != true);
        yield return new WaitForSeconds(0.02);
        api.PostClaimAllInbox((ok, reply) =>
        {
            try
            {
                if (!ok || reply is not { Success: true }) { Toast(FailedText); return; }
                View?.InboxResponseWindow(true, true);
                View?.InboxButtonAll();
            }
            finally { isRequesting = false; Overlay(false); }
        });
    }

    public void DeleteInboxMessage()
    {
        if (isRequesting || Model?.currentInbox is not { msg: { InboxID.Length: > 0 } msg } row || Api is not { } api) return;
        Sfx?.GeneralSFX();
        Overlay(true);
        isRequesting = true;
        // Id and position are taken before the request, because CloseMessageFull clears the open
        // row during the reply.
        string id = msg.InboxID;
        int order = row.OrderID;
        api.PostDeleteInbox(id, (ok, reply) =>
        {
            try
            {
                if (!ok || reply is not { Success: true }) { Toast(FailedText); return; }
                Toast("Successfully deleted inbox message");
                var m = Model;
                m?.PlayerInbox.RemoveAll(x => x.InboxID == id);
                // The rows may have been redrawn while the request ran, so the index is checked
                // against the present list. The redisplay below then gives the remaining rows
                // matching OrderIDs again.
                if (View is { } v && order >= 0 && order < v.go_InboxMessageSummary.Count)
                {
                    var gone = v.go_InboxMessageSummary[order];
                    v.go_InboxMessageSummary.RemoveAt(order);
                    gone.GameObject.SetActive(false);
                    Destroy(gone.GameObject);
                }
                GameData.Instance?.PlayerReadInbox.Remove(id);
                View?.CloseMessageFull();
                View?.DisplayPlayerInbox(m?.cState ?? InboxSender.System);
                View?.InboxButtonAll();
            }
            finally { isRequesting = false; Overlay(false); }
        });
    }

    /// <summary>
    /// Asks first; the deletion itself runs as the action of the "Yes" button.
    /// </summary>
    public void OpenDeleteAllPrompt()
    {
        Sfx?.GeneralSFX();
        GlobalUIManager.Instance?.DisplayPopUp("Confirmation", "Are you sure you want to Delete all Messages?",
            DeleteAllInboxMessage, null, "Yes", "No");
    }

    public void DeleteAllInboxMessage()
    {
        if (isRequesting || Api is not { } api) return;
        Overlay(true);
        isRequesting = true;
        api.PostDeleteAllInbox((ok, reply) =>
        {
            try
            {
                if (!ok || reply is not { Success: true }) { Toast(FailedText); return; }
                Toast("Successfully deleted all inbox message");
                var data = GameData.Instance;
                var m = Model;
                // Messages in the Claimed state go and all others stay, the same test by which
                // InboxButtonAll shows the delete-all button.
                m?.PlayerInbox.RemoveAll(x => x.iItemState == InboxItemState.Claimed);
                if (data != null && m != null)
                {
                    // The messages that stay keep their read marks; only the deleted messages' ids go.
                    var kept = m.PlayerInbox.Select(x => x.InboxID).ToHashSet();
                    // With read ids a, b, c and remaining messages b and d, just b is kept.
                    data.PlayerReadInbox.RemoveAll(id => !kept.Contains(id));
                    data.UpdatingLocalFile();
                }
                // The tab that was open may have lost all its messages, so the first tab with
                // content is chosen anew.
                View?.DisplayPlayerInbox(FirstTab());
                GlobalUIManager.Instance?.ClosePopUp();
                View?.InboxButtonAll();
            }
            finally { isRequesting = false; Overlay(false); }
        });
    }

    public void ViewFight()
    {
        Sfx?.GeneralSFX();
        if (Model?.currentMatchResult is not { } fight) return;
        string text = "Are you sure you want to view fight " + "\n"
            + string.Format(CultureInfo.InvariantCulture, " [81EB11][u]{0} | no.{1}[/u][-]", fight.EventName, fight.MatchNumber);
        GlobalUIManager.Instance?.DisplayPopUp("View Fight", text, OpenLink, null, "Confirm", "Cancel");
    }

    /// <summary>
    /// Goes to the messaged fight: the event page jumps to its match list. The fight screens are not built yet, so
    /// the menu's fight page is where that jump lands, with the fight's event and match card kept for it.
    /// </summary>
    public void OpenLink()
    {
        var data = GameData.Instance;
        if (Model?.currentMatchResult is not { } fight || data == null) return;
        GlobalUIManager.Instance?.PlayLoading(true);
        // The link state is written before the page calls below, so the fight is in place when the
        // page changes.
        data.scene = SceneState.Linking;
        data.FromCinematic = true;
        data.EventID = fight.EventID ?? "";
        data.MatchID = fight.MatchID ?? "";
        data.SavedEventDetails = fight.ToEventCard();
        data.SavedMatches.Add(new MatchSelector(fight));
        View?.CloseMessageFull();
        PageElement.Page?.controller?.SkipToMatches();
        PageElement.Page?.controller?.BrowserMenu();
        // Takes down the loading screen raised above after half a second, through the menu and not
        // this component.
        MainMenuLoaded.Menu?.WaitForAction(0.5, () => GlobalUIManager.Instance?.PlayLoading(false));
    }
}

/// <summary>Which inbox picture addresses are fetched: http or https only, of a bounded length.</summary>
public static class InboxIcons
{
    public const int MaxAddressLength = 2048;

    /// <summary>
    /// Empty text, a relative path, another scheme such as ftp, or a missing host is refused. A
    /// length of 2048 passes and 2049 does not.
    /// </summary>
    public static bool Accepted(string? address)
        => !string.IsNullOrEmpty(address) && address.Length <= MaxAddressLength
           && Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);
}

/// <summary>One message row: unread dot, sender picture, title, sender, expiry and up to three item icons.</summary>
public class InboxMsgInfo : InboxElement
{
    /// <summary>
    /// Seconds that AddRows waits between two rows.
    /// </summary>
    public const float Duration = 0.06f;

    /// <summary>
    /// Index of this row in the view's list when it was drawn; it holds until the tab is drawn
    /// again.
    /// </summary>
    public int OrderID;
    public InboxMessage? msg;
    /// <summary>
    /// The match result once downloaded, so opening the row again needs no second request. It goes
    /// with the row at the next redisplay.
    /// </summary>
    public EventSharedFight? ft;
    public Grid? InboxMsgParent;
    public GameObject? go_InboxNotif;
    public TextureWidget? spr_SenderThumbnail;
    public Sprite? spr_SenderAvatar;
    public Label? lbl_Title, lbl_Sender, lbl_Expiration;

    /// <summary>
    /// Meant for one call on a fresh row with msg set: icons are added without removing earlier
    /// ones, so a second call would double them.
    /// </summary>
    public void Show()
    {
        if (msg == null) return;
        go_InboxNotif?.SetActive(msg.iMsgState == InboxMessageState.Unread);
        if (lbl_Title != null) lbl_Title.Text = msg.Title;
        if (lbl_Sender != null) lbl_Sender.Text = msg.Sender;
        if (lbl_Expiration != null) lbl_Expiration.Text = msg.ExpirationDate.Length > 0 ? InboxModel.ExpiresIn(msg.ExpirationDate) : "";
        InboxView.SenderPicture(msg.Thumbnail, spr_SenderThumbnail, spr_SenderAvatar);
        if (GameData.Instance is { } data) msg.Items = data.UpdateItemDetails(msg.Items);
        // Item icons stand for something still to claim, so a row drawn after its claim looks like
        // one that ClaimedItem has cleared.
        if (msg.iItemState != InboxItemState.Unclaimed || InboxMsgParent == null || Inbox?.view?.ItemTemplate is not { } template) return;
        for (int i = 0; i < msg.Items.Count && i < 3; i++)
        {
            var icon = template(InboxMsgParent.GameObject);
            icon.GameObject.Name = "Item#" + i.ToString(CultureInfo.InvariantCulture);
            icon.item = msg.Items[i];
            icon.Show();
            // The overlay covers the third icon, so the count includes that one: 5 lines show two
            // plain icons and "+3", while exactly 3 lines show no overlay.
            if (i == 2 && msg.Items.Count > 3) icon.More(msg.Items.Count - 2);
        }
        InboxMsgParent.Reposition();
    }

    /// <summary>
    /// Marks the message read at its first opening and saves the id locally, which MarkRead uses
    /// after the next download. The match result is requested before the detail window is filled.
    /// </summary>
    public void OpenInbox()
    {
        GameData.Instance?.SFX?.GeneralSFX();
        if (msg == null) return;
        if (msg.iMsgState == InboxMessageState.Unread)
        {
            msg.iMsgState = InboxMessageState.Read;
            var data = GameData.Instance;
            if (data != null && !data.PlayerReadInbox.Contains(msg.InboxID)) data.PlayerReadInbox.Add(msg.InboxID);
            data?.UpdatingLocalFile();
            go_InboxNotif?.SetActive(false);
        }
        DownloadMatchResult();
        Inbox?.view?.DisplayMessageFull(this);
    }

    /// <summary>
    /// Does nothing for a message without a match id. Otherwise it shows the stored result, or
    /// fetches it and closes the detail window when the reply fails or cannot be read.
    /// </summary>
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
                    // A refusal mentioning "banned" goes to the error display with the whole
                    // reply; other refusals show just their message.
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
                fight.IsClaimed = true;
                // Kept on the row even if the player has moved on; it is displayed only while this
                // row is still the open one.
                ft = fight;
                if (this.IsAlive() && Inbox?.model?.currentInbox == this) view?.DisplayMessageMatchResult(fight);
            }
            finally { shell?.PlayTransparentLoader(false); }
        });
    }

    /// <summary>The claimed look: read, claimed, no dot, no item icons.</summary>
    public void ClaimedItem()
    {
        if (msg != null) InboxController.MarkClaimed(msg);
        go_InboxNotif?.SetActive(false);
        if (InboxMsgParent != null)
            foreach (var child in InboxMsgParent.Transform.Children.ToArray()) { child.GameObject.SetActive(false); Destroy(child.GameObject); }
    }
}

/// <summary>The icon of one item line: crowns show their amount, items their icon, quantity and level.</summary>
public class InboxItemInfo : InboxElement
{
    public ItemDetail? item;
    /// <summary>
    /// Both are read by Show, so set them before calling it.
    /// </summary>
    public bool isClaimed, isBonus;
    public Sprite? Icon;
    public Label? lbl_Qty, lbl_Lvl, lbl_Amount, lbl_Tip, lbl_AdditionalItems;
    public GameObject? go_Qty, go_Tooltip, go_MoreThanThree, go_Bonus;

    /// <summary>
    /// A missing item is drawn as an empty code with quantity 0.
    /// </summary>
    public void Show()
    {
        ItemLineView.Fill(item?.Code ?? "", item?.Qty ?? 0, Icon, go_Qty, lbl_Qty, lbl_Lvl, lbl_Amount, lbl_Tip);
        SetClaimed(isClaimed);
        go_Bonus?.SetActive(isBonus);
    }

    /// <summary>
    /// Uses the same overlay as More, with its text emptied. Passing false stores the flag but does
    /// not take a shown overlay away.
    /// </summary>
    public void SetClaimed(bool claimed)
    {
        isClaimed = claimed;
        if (!claimed) return;
        go_MoreThanThree?.SetActive(true);
        if (lbl_AdditionalItems != null) lbl_AdditionalItems.Text = "";
    }

    /// <summary>The third icon of a row with more lines: the overlay counts the rest.</summary>
    public void More(int count)
    {
        go_MoreThanThree?.SetActive(true);
        if (lbl_AdditionalItems != null) lbl_AdditionalItems.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The tip is visible only while the icon is held down.
    /// </summary>
    public void OnPress(bool down) => go_Tooltip?.SetActive(down);
}

/// <summary>A tab of the inbox: active shows its mark with dark text.</summary>
public class InboxTabInfo : InboxElement
{
    public InboxSender category;
    public bool isActive;
    public Label? lbl_Category;
    public GameObject? go_Active;

    protected override void Start()
    {
        if (lbl_Category != null) lbl_Category.Text = category.ToString();
    }

    /// <summary>
    /// DisplayPlayerInbox calls this for every tab, which is what keeps the highlight on the tab of
    /// the displayed category.
    /// </summary>
    public void SetActive(bool on)
    {
        isActive = on;
        go_Active?.SetActive(on);
        if (lbl_Category != null) lbl_Category.Color = on ? Palette.DarkText : Palette.Text;
    }

    /// <summary>
    /// A click on the active tab is ignored, which spares a rebuild of the same rows. The highlight
    /// itself moves in DisplayPlayerInbox.
    /// </summary>
    public void OnClick()
    {
        if (isActive) return;
        GameData.Instance?.SFX?.GeneralSFX();
        Inbox?.view?.DisplayPlayerInbox(category);
    }
}

/// <summary>One row of the response window: crowns by amount, items by name and quantity.</summary>
public class InboxRewardSummaryInfo : InboxElement
{
    /// <summary>
    /// Seconds that RewardRoutine waits between two reward rows.
    /// </summary>
    public const float Duration = 0.12f;

    public ItemDetail? item;
    public Sprite? spr_Icon;
    public Label? lbl_Reward;

    public void Show()
    {
        var data = GameData.Instance;
        string code = item?.Code ?? "";
        int qty = item?.Qty ?? 0;
        // Crowns are tried first, because they read as an amount and not as name and quantity.
        if (CrownLine.Of(code, qty) is { } crown)
        {
            if (spr_Icon != null) spr_Icon.SpriteName = crown.Sprite;
            if (lbl_Reward != null) lbl_Reward.Text = crown.Text;
            return;
        }
        var catalogue = data?.ReturnItemInformation(code);
        // Items of the "VIP Token" group take a fixed sprite instead of the atlas name looked up
        // by code.
        if (spr_Icon != null)
            spr_Icon.SpriteName = catalogue?.CodeGroup == "VIP Token" ? "VIP_Token" : GameIcons.OrUnknown(data?.ReturnAtlasName(code));
        // A code missing from the catalogue is shown as it stands, for example "ABC x 3".
        if (lbl_Reward != null) lbl_Reward.Text = string.Format(CultureInfo.InvariantCulture, "{0} x {1}", catalogue?.Name ?? code, qty);
    }
}

/// <summary>How a crown line of a reward list reads: its icon, its coloured amount and its text.</summary>
public sealed record CrownLine(string Sprite, string Amount, string Text)
{
    /// <summary>The crown form of a line, or null when its code is no crown item.</summary>
    public static CrownLine? Of(string code, int qty)
    {
        var data = GameData.Instance;
        // Null also results when there is no game data, so callers then go on to their item form
        // and must cope with missing data there.
        if (data == null || !data.IsConsumableCrowns(code)) return null;
        var inv = CultureInfo.InvariantCulture;
        // Every currency other than GoldenCrowns is shown as platinum.
        bool plat = data.CrownCurrency(code) != CurrencyType.GoldenCrowns;
        // For 1500 golden crowns Amount is "[FFDE00]1,500[-]" and Text is "1,500 Golden Crowns";
        // the invariant culture keeps the comma on every device.
        return new CrownLine(GameIcons.OrUnknown(data.ReturnAtlasName(code)),
            (plat ? "[50FAFA]" : "[FFDE00]") + string.Format(inv, "{0:n0}[-]", qty),
            string.Format(inv, "{0:n0} ", qty) + (plat ? "Platinum Crowns" : "Golden Crowns"));
    }
}

/// <summary>The icon widgets of one item line, as every reward list shows them.</summary>
public static class ItemLineView
{
    /// <summary>Crowns show their coloured amount; an item its icon, "x" and quantity, its level when it is a farm item, and its name as the tip.</summary>
    public static void Fill(string code, int qty, Sprite? icon, GameObject? qtyGroup, Label? qtyLabel, Label? level, Label? amount, Label? tip)
    {
        var data = GameData.Instance;
        var inv = CultureInfo.InvariantCulture;
        if (CrownLine.Of(code, qty) is { } crown)
        {
            // Each branch blanks the widgets that belong to the other, so an icon filled a second
            // time keeps nothing from its former item.
            qtyGroup?.SetActive(false);
            if (level != null) level.Text = "";
            if (icon != null) icon.SpriteName = crown.Sprite;
            if (amount != null) amount.Text = crown.Amount;
            if (tip != null) tip.Text = crown.Text;
            return;
        }
        var catalogue = data?.ReturnItemInformation(code);
        qtyGroup?.SetActive(true);
        if (amount != null) amount.Text = "";
        if (icon != null) icon.SpriteName = GameIcons.OrUnknown(data?.ReturnAtlasName(code));
        if (qtyLabel != null) qtyLabel.Text = "x" + qty.ToString(inv);
        // A catalogue entry can only have come from data, so data is not null once catalogue is
        // not.
        if (level != null) level.Text = catalogue != null && data!.IsFarmItem(catalogue.Category ?? "") ? string.Format(inv, "Lv. {0}", catalogue.Level) : "";
        if (tip != null) tip.Text = catalogue?.Name ?? code;
    }
}
