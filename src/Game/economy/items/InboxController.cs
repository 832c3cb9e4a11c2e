/*
 * Carries out the player's inbox actions: loading the list, claiming, deleting and jumping to a
 * messaged fight. Claims and deletes share one path: check isRequesting, raise the overlay and
 * flag, call the server, change the model and view in the reply, then clear both in a finally
 * block. The model and GameData hold the same message list once InitializePlayerInbox or
 * GetPlayerInbox has run, so a removal through one shows in the other. Read marks live apart from
 * that list, as ids in PlayerReadInbox, and MarkRead puts them back on the messages after a load.
 */
using System.Collections;
using System.Globalization;
using Engine;
using VORNClassification;

public class InboxController : InboxElement
{
    public const string FailedText = "Something went wrong!";

    /// <summary>
    /// isRequesting keeps claims and deletes from overlapping one another; gettingInbox guards the
    /// download alone, and ClaimAll waits on it.
    /// </summary>
    public bool isRequesting, gettingInbox;

    /// <summary>
    /// Looked up again at each use, so a reply that arrives after the page is gone finds null and
    /// skips the view work.
    /// </summary>
    static InboxModel? Model => Inbox?.model;
    static InboxView? View => Inbox?.view;
    static PlaySFX? Sfx => GameData.Instance?.SFX;
    static IKarselApiHandler? Api => NetManager.Instance?.ApiHandler;
    static void Toast(string text) => AndroidToast.Instance?.ShowToast(text);
    static void Overlay(bool on) => GlobalUIManager.Instance?.PlayTransparentLoader(on);

    public void InitializePlayerInbox()
    {
        var data = GameData.Instance;
        if (data != null) ItemTables.Apply(data);
        if (View?.IsMessageFullActive() == true) View.CloseMessageFull();
        if (Model is not { } m || data == null) return;
        // Assigns the list itself, not a copy, so later RemoveAll calls on the model shorten
        // GameData's list too.
        m.PlayerInbox = data.PlayerInbox;
        MarkRead(m, data);
    }

    /// <summary>
    /// Turns messages to Read but not back to Unread, so a message that arrives already read stays
    /// so. The notification is on while at least one message is unread: with three messages and two
    /// of their ids stored, the third keeps it on unless it was read already.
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
            // Cleared before any early return, and before the token refresh is handed
            // GetPlayerInbox as its retry; with the flag still up, that retry would return at the
            // guard.
            gettingInbox = false;
            var data = GameData.Instance;
            if (!ok || reply is not { Success: true } || data == null)
            {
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
            // OfType drops null entries from the reply. The messages are new objects, so read
            // marks set on the old ones are lost until MarkRead runs; GameData gets the list even
            // when there is no model to show it.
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
    /// System wins whenever it has a message; Reward is chosen when System has none. Two Reward
    /// messages alone open Reward, while an empty or missing list opens System.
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
        // Needs a selected row whose message has a non-empty id. The row and message are captured
        // here, so a selection that changes during the request does not redirect the reply.
        if (isRequesting || Model?.currentInbox is not { msg: { InboxID.Length: > 0 } msg } row || Api is not { } api) return;
        Sfx?.GeneralSFX();
        Overlay(true);
        isRequesting = true;
        api.PostClaimInbox(msg.InboxID, (ok, reply) =>
        {
            try
            {
                if (!ok || reply is not { Success: true }) { Toast(FailedText); return; }
                View?.InboxResponseWindow(true, false);
                // The row may have been destroyed while the request ran. A living row clears its
                // own dot and icons and calls MarkClaimed itself; otherwise the message alone is
                // marked, so the claim is still recorded.
                if (row.IsAlive()) row.ClaimedItem(); else MarkClaimed(msg);
                View?.InboxButtonAll();
                foreach (var icon in View?.go_InboxFullRewards ?? new()) icon.SetClaimed(true);
            }
            finally { isRequesting = false; Overlay(false); }
        });
    }

    /// <summary>
    /// Shared by the claim reply and the row's ClaimedItem. The Claimed state also decides what
    /// DeleteAllInboxMessage takes out of the list.
    /// </summary>
    internal static void MarkClaimed(InboxMessage msg)
    {
        msg.iMsgState = InboxMessageState.Read;
        msg.iItemState = InboxItemState.Claimed;
        View?.btn_ClaimItem?.SetActive(false);
    }

    public void ClaimAllInboxItem()
    {
        if (isRequesting || Api is not { } api) return;
        Sfx?.GeneralSFX();
        // Raises gettingInbox before the coroutine starts, so its first wait covers this download,
        // or one already running.
        GetPlayerInbox();
        Overlay(true);
        isRequesting = true;
        StartCoroutine(ClaimAll(api));
    }

    /// <summary>
    /// Refreshes and redraws the list before asking the server to claim. A failed download still
    /// ends the first wait, so the claim then goes ahead with the old list on show.
    /// </summary>
    IEnumerator ClaimAll(IKarselApiHandler api)
    {
        if (Model is { } m) m.redisplayingInbox = true;
        yield return new WaitUntil(() => !gettingInbox);
        View?.DisplayPlayerInbox(Model?.cState ?? InboxSender.System);
        // Holds the claim back until the redisplay flag drops. A missing model counts as done,
        // because null != true holds.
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
        // Id and position are copied before the call, since the selected row can change before the
        // reply comes.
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
                // The position dates from before the request, so it is checked against the present
                // row count: position 4 with four rows left is skipped. The object is discarded
                // before RemoveAt, which shifts the later rows into its slot.
                if (View is { } v && order >= 0 && order < v.go_InboxMessageSummary.Count)
                {
                    Discard(v.go_InboxMessageSummary[order].GameObject);
                    v.go_InboxMessageSummary.RemoveAt(order);
                }
                GameData.Instance?.PlayerReadInbox.Remove(id);
                View?.CloseMessageFull();
                View?.DisplayPlayerInbox(m?.cState ?? InboxSender.System);
                View?.InboxButtonAll();
            }
            finally { isRequesting = false; Overlay(false); }
        });
    }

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
                // Removes claimed messages and keeps those in another item state: of five messages
                // with two claimed, three stay. This must come before the kept ids are gathered
                // below, or the deleted ids would count as kept.
                m?.PlayerInbox.RemoveAll(x => x.iItemState == InboxItemState.Claimed);
                if (data != null && m != null)
                {
                    // The messages that stay keep their read marks; only the deleted messages' ids go.
                    var kept = m.PlayerInbox.Select(x => x.InboxID).ToHashSet();
                    data.PlayerReadInbox.RemoveAll(id => !kept.Contains(id));
                    data.UpdatingLocalFile();
                }
                // The tab is picked after the removal, so a System tab that has just emptied gives
                // way to Reward if messages remain there.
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
        // Without a loaded fight no prompt opens; DownloadMatchResult in the message row is what
        // fetches one.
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
        // The scene state, ids and fight card are stored before the page calls below, so they are
        // in place when the jump runs. Null ids become empty strings.
        data.scene = SceneState.Linking;
        data.FromCinematic = true;
        data.EventID = fight.EventID ?? "";
        data.MatchID = fight.MatchID ?? "";
        data.SavedEventDetails = fight.ToEventCard();
        data.SavedMatches.Add(new MatchSelector(fight));
        View?.CloseMessageFull();
        PageElement.Page?.controller?.SkipToMatches();
        PageElement.Page?.controller?.BrowserMenu();
        MainMenuLoaded.Menu?.WaitForAction(0.5, () => GlobalUIManager.Instance?.PlayLoading(false));
    }
}
