/*
 * Drives the browser, tracker and queue tabs of the fight page, along with sorting, closing,
 * sharing and watching matches. Methods change the lists and selection on the shared model, then
 * tell the view what to show. Most server work continues in callbacks that look the model, view
 * and page up again, because the player may have moved on before the reply arrives. The browser's
 * path runs from ShowSelectedEvent, which finds or fetches matches, through BrowserInitialize,
 * which empties the old lists and fills the new ones. ResetFightList is the shared clean-up, run
 * before new matches are stored and when the page is left.
 */
using System.Globalization;
using Engine;
using VORNClassification;

/// <summary>Opening the fight screen's tabs, sorting, closing groups and matches, sharing and watching.</summary>
public partial class FightController
{
    public const string NotInQuickFightText = "Not available in quick fight";
    public const string NoTopText = "No Top Matches Available for this Arena...";
    public const string TopFailedText = "Something went wrong with getting the top matches, please try again later.";
    public const string ShareSpamText = "To avoid spamming, we've input a [b]5 second[/b] delay in sharing.";
    public const string NoMatchSelectedText = "No Match Selected.";
    public const string EventGoneText = "Event no longer available.";
    public const string CloseFailedText = "Unable to close the fight. Please try again.";

    /// <summary>A share was sent less than 5 s ago.</summary>
    public bool isSharing;

    /// <summary>
    /// These four look their target up at each use instead of keeping it, so a callback that runs
    /// late reaches the instance present at that moment. Callers use ?. because any of them can be
    /// null.
    /// </summary>
    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    static PlaySFX? Sfx => GameData.Instance?.SFX;
    /// <summary>
    /// Without a page the state reads as the main menu, so the checks for the browser, tracker and
    /// queue pages all fail.
    /// </summary>
    static MenuState PageState => PageElement.Page?.model?.mState ?? MenuState.MainMenu;
    static IKarselApiHandler? Api => NetManager.Instance?.ApiHandler;

    // ---------------------------------------------------------------- opening the tabs

    /// <summary>The event whose matches the browser lists: the one picked on the event page, else the last one watched.</summary>
    public static EventSelector? SelectedEvent()
        => EventElement.EventArena?.model?.currentEventSelected ?? GameData.Instance?.SavedEventDetails;

    /// <summary>
    /// The fight page came on screen as the browser: the selected event's downloaded matches are listed, or its first
    /// page is fetched when none are (back from a fight the matches saved before leaving are used).
    /// </summary>
    public void ShowSelectedEvent()
    {
        var ev = SelectedEvent();
        if (ev == null) { View?.FightMainUI(true); return; }
        var data = GameData.Instance;
        // The saved matches count only when they belong to the selected event; otherwise another
        // event's matches would be listed under its name.
        if (data is { FromCinematic: true, SavedMatches.Count: > 0 } && data.SavedEventDetails?.EventID == ev.EventID)
        {
            BrowserInitialize(ev, data.SavedMatches.ToList());
            return;
        }
        if (ev.MatchCard.Count > 0) { BrowserInitialize(ev, ev.MatchCard); return; }
        var api = Api;
        if (api == null) return;
        View?.FightLoader(true, true);
        api.GetEventsByMatchNumber(ev.EventID, 0, (ok, reply) =>
        {
            View?.FightLoader(false, false);
            if (!ok || reply == null) { Shell?.DisplayStatusCode(reply?.Message); return; }
            if (!reply.Success)
            {
                // An expired token hands this whole method over as the action to run again, so the
                // retry starts by reading the selected event afresh.
                if (GameData.Instance?.IsTokenExpired(reply.Message) == true) NetManager.Instance?.RefreshExpiredToken(ShowSelectedEvent);
                else if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) Shell?.DisplayErrorCode(reply);
                else Shell?.DisplayStatusCode(reply.Message);
                return;
            }
            DataController.TryRead<GFMatch>(reply, "event matches", out var read);
            var list = read.Where(x => x != null).Select(x => new MatchSelector(x)).ToList();
            // The page is kept on the event even when the player has left the browser meanwhile,
            // so the next opening finds MatchCard filled and skips the request. Only the drawing
            // depends on still being on the browser page.
            ev.MatchCard.AddRange(list);
            if (PageState == MenuState.FightBrowserMenu) BrowserInitialize(ev, ev.MatchCard);
        });
    }

    /// <summary>Opens the browser for an event with its downloaded matches.</summary>
    public void BrowserInitialize(EventSelector ev, List<MatchSelector> matches)
    {
        if (Model is not { } m || ev == null) return;
        // The list handed in may be the model's own, which the reset empties.
        var given = (matches ?? []).ToList();
        m.currentLastIndex = 0;
        m.eventSelected = ev;
        // The reset clears AllMatches in place, so it has to run after the copy above and before
        // the new list is stored. Moved below the assignment, it would empty the list just built.
        ResetFightList();
        m.eventSelected = ev;
        m.listEnded = false;
        // The request reads eventSelected, so the event must be set first. Its reply picks records
        // out of AllMatches, which the next line fills.
        if (GameData.Instance?.scene != SceneState.Linking) GetPopularMatches();
        // The sort is stable, so matches with the same start keep the order they came in. The
        // result is a new list, which leaves the event's own MatchCard in its order.
        m.AllMatches = Distinct(given).OrderBy(x => x.MatchStart).ToList();
        // UpdateMatches looks up the bet setting by each record's own EventID; a record without
        // one would find no setting and keep its old odds. An id already present is kept.
        foreach (var x in m.AllMatches) x.EventID ??= ev.EventID;
        // This is the index of the last match but one: 10 matches give 8. One match gives -1 and
        // an empty list -2, so the value is not always a valid index.
        m.eventLastFight = m.AllMatches.Count - 2;
        View?.MinMaxForEvent(ev.MinimumBet, ev.MaximumBet);
        EnsureBetSetting(ev);
        m.sorting = MSSortBy.Time;
        MenuManager.Instance?.view?.UpdateMoney();
        View?.FightBrowser();
    }

    /// <summary>The first record of each match id, in order.</summary>
    public static List<MatchSelector> Distinct(IEnumerable<MatchSelector> matches)
    {
        // Add answers false for an id already seen, which drops the later record: ids 4, 7, 4
        // leave the first 4 and the 7. Null ids count as one shared empty id, so only the first
        // match without an id stays.
        var seen = new HashSet<string>();
        return matches.Where(x => x != null && seen.Add(x.MatchID ?? "")).ToList();
    }

    /// <summary>The odds need the event's bet setting: it is fetched once when the game state has none.</summary>
    static void EnsureBetSetting(EventSelector ev)
    {
        if (GameData.Instance is not { } data || data.BetSettingExist(ev.EventID)) return;
        Api?.GetEventBetSetting(ev.EventID, (ok, reply) =>
        {
            // A failed request is passed over quietly: ComputeRatio finds no setting and leaves
            // the odds as they are.
            if (!ok || reply?.Success != true) return;
            var setting = ReadOne<EventBetSetting>(reply, "event bet setting");
            if (setting == null || GameData.Instance is not { } d) return;
            // BetSettingOf searches by EventID, so a setting that arrives without one takes the id
            // it was requested for.
            setting.EventID ??= ev.EventID;
            // Checked again because opening the event twice before the first reply sends two
            // requests; the second reply must not add a duplicate.
            if (!d.BetSettingExist(setting.EventID)) d.EventBetSettings.Add(setting);
        });
    }

    public void GetPopularMatches()
    {
        // The tracker mixes matches of several events, so there is no single event to ask about on
        // that page.
        if (PageState == MenuState.FightTrackerMenu || Model?.eventSelected is not { } ev) return;
        Api?.GetPopularMatches(ev.EventID, (ok, reply) =>
        {
            if (!ok || reply == null) { Shell?.DisplayStatusCode(reply?.Message); return; }
            if (reply.Success)
            {
                // A reply for an event the player has since left is dropped. The comparison is by
                // object, so a different instance with the same id also counts as another event.
                if (!ReferenceEquals(Model?.eventSelected, ev)) return;
                if (DataController.TryRead<string>(reply, "popular matches", out var ids) && Model is { } m)
                {
                    m.PopularMatchesID = ids.Where(x => x != null).ToList();
                    InputPopularMatchesToList();
                }
            }
            else if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) Shell?.DisplayErrorCode(reply);
        });
    }

    /// <summary>The popular list holds the browser's own records of the popular ids, in the server's order.</summary>
    public void InputPopularMatchesToList()
    {
        if (Model is not { } m) return;
        m.PopularMatches.Clear();
        // Ids the browser does not hold are skipped: popular ids 7, 3, 9 with only 3 and 7 listed
        // give 7, then 3. The records are shared with AllMatches, not copied.
        foreach (var id in m.PopularMatchesID)
            if (m.AllMatches.FirstOrDefault(x => x.MatchID == id) is { } record) m.PopularMatches.Add(record);
        BetSystem.PopularFight();
    }

    /// <summary>Compatibility with callers that hand the ids over directly.</summary>
    public void InputPopularMatchesToList(List<string> ids)
    {
        if (Model is not { } m) return;
        m.PopularMatchesID = ids.ToList();
        InputPopularMatchesToList();
    }

    // ---------------------------------------------------------------- sorting

    static bool QuickFightPage => (EventElement.EventArena?.model?.cState ?? Fight?.model?.eventSelected?.Category) == CategoryState.QuickFight;

    public void SortByTime()
    {
        // Choosing the sorting already in force does nothing, not even the button sound.
        if (Model is not { } m || m.sorting == MSSortBy.Time) return;
        Sfx?.GeneralSFX();
        View?.ChangeSorting(MSSortBy.Time);
    }

    public void SortByPopular()
    {
        if (Model is not { } m || m.sorting == MSSortBy.Popular) return;
        // The category open on the event page decides, and the selected event's own category
        // counts only when the event page gives none. The check comes before the sound and leaves
        // the sorting unchanged.
        if (QuickFightPage) { AndroidToast.Instance?.ShowToast(NotInQuickFightText); return; }
        Sfx?.GeneralSFX();
        View?.ChangeSorting(MSSortBy.Popular);
    }

    public void SortByTotalPot()
    {
        if (Model is not { } m || m.sorting == MSSortBy.TotalPot) return;
        if (QuickFightPage) { AndroidToast.Instance?.ShowToast(NotInQuickFightText); return; }
        Sfx?.GeneralSFX();
        // Top matches already downloaded are used again without a request. ResetFightList empties
        // them, so opening another event fetches its own.
        if (m.TopMatches.Count > 0) { ResetInSort(); View?.ChangeSorting(MSSortBy.TotalPot); return; }
        var ev = m.eventSelected;
        var api = Api;
        if (ev == null || api == null) return;
        Shell?.PlayTransparentLoader(true);
        // Each way through this callback has to take the loader down again: after the list is
        // shown, when nothing usable came, and on failure. A new early return must do the same.
        api.GetTopMatches(ev.EventID, (ok, reply) =>
        {
            if (ok && reply is { Success: true })
            {
                DataController.TryRead<GFMatch>(reply, "top matches", out var read);
                // An empty answer, or one for an event no longer selected, leaves the present
                // sorting and list untouched.
                if (read.Length > 0 && Model is { } mm && ReferenceEquals(mm.eventSelected, ev))
                {
                    mm.TopMatches = read.Where(x => x != null).Select(x => new MatchSelector(x)).ToList();
                    foreach (var x in mm.TopMatches) x.EventID ??= ev.EventID;
                    ResetInSort();
                    View?.ChangeSorting(MSSortBy.TotalPot);
                    // With a menu present the loader stays up a little longer, over the change of
                    // sorting; without one nothing could run the delayed action, so it goes at
                    // once.
                    if (MenuManager.Instance is { } menu) menu.WaitForAction(1, () => Shell?.PlayTransparentLoader(false));
                    else Shell?.PlayTransparentLoader(false);
                    return;
                }
                Shell?.PlayTransparentLoader(false);
                return;
            }
            // The two texts separate a request that got through but was not granted from one that
            // failed altogether.
            Shell?.DisplayErrorPopUp(ok ? NoTopText : TopFailedText, "Error");
            Shell?.PlayTransparentLoader(false);
        });
    }

    /// <summary>
    /// Drops the position and the selection but keeps the lists, unlike ResetFightList, because a
    /// change of sorting still needs the downloaded matches.
    /// </summary>
    public void ResetInSort()
    {
        if (Model is not { } m) return;
        m.currentLastIndex = 0;
        m.fightSelected = null;
    }

    // ---------------------------------------------------------------- tracker and queue

    public void TrackerInitialize()
    {
        if (Model is { } m) { m.isTracker = true; m.isQueue = false; }
        View?.FightTracker();
        View?.ChangeSorting(MSSortBy.Entries);
    }

    public void QueuedInitialize()
    {
        if (Model is { } m) { m.isTracker = false; m.isQueue = true; }
        // The queue is rebuilt from the tracker's groups before the view is told to show it.
        GetQueueFights(QuickFightElement.QuickFight?.model?.QFID ?? "");
        View?.ResetFightView();
        View?.FightQueue();
        View?.ChangeSorting(MSSortBy.Entries);
    }

    public void GetQueueFights(string templateId)
    {
        if (Model is not { } m) return;
        // A new list holding the same group objects as AllPlayerMatches: a match removed from a
        // group disappears from both, while removing a whole group from one list leaves it in the
        // other.
        m.QueuedMatches = m.AllPlayerMatches.Where(g => g.TemplateID == templateId).ToList();
    }

    public void RefreshTracker()
    {
        Sfx?.GeneralSFX();
        View?.RefreshButton(true);
        GameData.Instance?.Controller?.GetPlayerFights();
    }

    public void OnGetPlayerFightsFinished()
    {
        if (Model is not { } m || GameData.Instance is not { } data) return;
        // The list is copied but its groups are shared with PlayerTracker. Clearing one list
        // therefore does not clear the other, which is why ReturnToMainMenu clears both.
        m.AllPlayerMatches = data.PlayerTracker.ToList();
        // On other pages just the tracker's list is replaced and nothing is drawn. The quick-fight
        // page also gets its queue rebuilt, without switching to the queue view.
        switch (PageState)
        {
            case MenuState.FightTrackerMenu: TrackerInitialize(); MenuManager.Instance?.LoadingScreen(); break;
            case MenuState.FightQueueMenu: QueuedInitialize(); MenuManager.Instance?.LoadingScreen(); break;
            case MenuState.QuickFightMenu: GetQueueFights(QuickFightElement.QuickFight?.model?.QFID ?? ""); break;
        }
    }

    // ---------------------------------------------------------------- closing groups and matches

    /// <summary>
    /// Closes a tracker group: with payouts still due the server claims them all and closes the group; otherwise each
    /// match leaves the server's ongoing list and the group closes once every removal was answered. A refused or
    /// failed request leaves the group in place.
    /// </summary>
    public void RemoveTracker(FightTracker group)
    {
        var api = Api;
        if (group == null || api == null) return;
        View?.FightLoader(true, false);
        // A group with nothing claimable, or with every match already claimed, is not due and
        // takes the match-by-match way below.
        bool due = group.Matches.Any(x => x.canClaimReward) && group.Matches.Any(x => !x.isRewardClaim);
        // The marker is cut from the name for the messages only; the group keeps its EventName.
        string name = group.EventName.Replace("HIDE", "", StringComparison.Ordinal).Trim();
        if (due)
        {
            api.PostClaimAllPayout(group.EventID, (ok, reply) =>
            {
                if (ok && reply is { Success: true })
                {
                    ApplyClaimAll(reply);
                    View?.RemoveTracker(group);
                    Shell?.DisplayOkPopUp("Your winnings has been sent to your inbox. " + name + " has been closed in the Fight Tracker.",
                        "Claim and Close", () => InboxElement.Inbox?.controller?.GetPlayerInbox());
                }
                View?.FightLoader(false, false);
            });
            return;
        }
        var ids = group.Matches.Select(x => x.MatchID ?? "").ToList();
        // A group without matches sends no request, so no callback would ever close it; it is
        // closed here directly.
        if (ids.Count == 0)
        {
            View?.RemoveTracker(group);
            Shell?.DisplayOkPopUp("Successfully closed " + name + " from the Fight Tracker.", "Close Event");
            return;
        }
        // Both variables are shared by all the callbacks. With three matches the count goes 3, 2,
        // 1, 0, and only the reply that brings it to 0 closes the group or reports the failure.
        // One failed removal is enough to keep the group, though the other requests still run.
        int waiting = ids.Count;
        bool failed = false;
        foreach (var id in ids)
        {
            api.PostMatchHistory(id, (ok, reply) =>
            {
                if (!ok || reply?.Success != true) failed = true;
                if (--waiting > 0) return;
                if (failed)
                {
                    View?.FightLoader(false, false);
                    Shell?.DisplayStatusCode(reply?.Message ?? CloseFailedText);
                    return;
                }
                View?.RemoveTracker(group);
                Shell?.DisplayOkPopUp("Successfully closed " + name + " from the Fight Tracker.", "Close Event");
            });
        }
    }

    /// <summary>The balance the claim-all reply carries becomes the account's.</summary>
    static void ApplyClaimAll(DataResponse reply)
    {
        var all = ReadOne<ClaimAllPayout>(reply, "claim-all");
        // An unreadable payload or a total of 0 or less leaves the balance as it was.
        if (all == null || all.Total <= 0) return;
        CrownRoll.Receive(all.Total, all.CoinAmount);
    }

    /// <summary>
    /// A claimed match leaves the tracker: the card goes once the server has taken it off the ongoing list; a refusal
    /// or a failed request keeps the card and says so.
    /// </summary>
    public void RemoveFight(string eventId, string matchId, int orderId)
    {
        var api = Api;
        if (Model is not { } m || api == null) return;
        View?.FightLoader(true, false);
        api.PostMatchHistory(matchId, (ok, reply) =>
        {
            if (!ok || reply?.Success != true)
            {
                View?.FightLoader(false, false);
                Shell?.DisplayStatusCode(reply?.Message ?? CloseFailedText);
                return;
            }
            HistoryElement.History?.controller?.StoreSingleHistory();
            if (Model is not { } mm) return;
            // The match leaves its group but the group stays in the list, even when this was its
            // last match.
            mm.AllPlayerMatches.FirstOrDefault(g => g.Matches.Any(x => x.MatchID == matchId))?.Matches.RemoveAll(x => x.MatchID == matchId);
            mm.AllMatches.RemoveAll(x => x.MatchID == matchId);
            var view = View;
            if (view == null) return;
            // The card with both the order number and the match is preferred, since one match may
            // have several cards. If the order no longer agrees, the first card of the match is
            // taken.
            var card = view.cards.FirstOrDefault(c => c.OrderID == orderId && c.ms?.MatchID == matchId)
                       ?? view.cards.FirstOrDefault(c => c.ms?.MatchID == matchId);
            if (card != null) view.RemoveCard(card);
            if (view.cards.Count > 0)
            {
                view.CheckIfInsideBy(eventId, matchId);
                view.ReIndexFightCards();
            }
            else
            {
                view.CheckIfInsideBy(eventId, matchId);
                // Only the tracker page is left when its last card goes; the queue page stays
                // open, empty.
                if (PageState == MenuState.FightTrackerMenu) ReturnToMainMenu();
            }
            view.FightLoader(false, false);
        });
    }

    public void ReturnToMainMenu()
    {
        // Both lists must go: OnGetPlayerFightsFinished copies PlayerTracker into the model, so
        // groups left there would come back.
        if (Model is { } m) m.AllPlayerMatches.Clear();
        GameData.Instance?.PlayerTracker.Clear();
        MenuManager.Instance?.ReturningSFX();
        PageElement.Page?.controller?.BackFromFightMenu();
        ResetFightList();
        View?.FightLoader(false, true);
    }

    /// <summary>The screen is left: its lists empty, its cards go, the bet panel closes without a slide.</summary>
    public void ResetFightList()
    {
        if (Model is not { } m) return;
        m.isTracker = false;
        m.isQueue = false;
        // The lists are emptied in place, so whoever holds the same list object sees it empty too;
        // matches needed later must be copied first, as WatchReplay does. AllPlayerMatches,
        // eventSelected and sorting are not touched.
        m.AllMatches.Clear();
        m.TopMatches.Clear();
        m.PopularMatches.Clear();
        m.PopularMatchesID.Clear();
        m.QueuedMatches.Clear();
        m.currentLastIndex = 0;
        m.fightSelected = null;
        m.eventLastFight = 0;
        m.isLoadingMatches = false;
        View?.ResetFightView();
        View?.ClearCards();
    }

    // ---------------------------------------------------------------- event navigation

    public void ViewEvent()
    {
        // SelectedEvent falls back to the saved details, so they are cleared to keep the event
        // last watched from being chosen again.
        if (GameData.Instance is { } data) { data.scene = SceneState.MainMenu; data.SavedEventDetails = null; }
        MenuManager.Instance?.ReturningSFX();
        MenuManager.Instance?.LoadingScreen();
        PageElement.Page?.controller?.EventMenu();
        GameData.Instance?.Push?.LeavingEventMatches();
        ResetFightList();
    }

    public void ForwardToEvent()
    {
        var ev = Model?.eventSelected;
        if (ev == null || string.IsNullOrEmpty(ev.EventID)) { Shell?.DisplayErrorPopUp(NoMatchSelectedText, "Error"); return; }
        // Comparing with true makes a missing event page count the same as an event that is not on
        // it: both end in the message.
        if (EventElement.EventArena?.model?.EventCard.Any(e => e.EventID == ev.EventID) != true)
        {
            Shell?.DisplayErrorPopUp(EventGoneText, "Error");
            return;
        }
        MenuManager.Instance?.LoadingScreen();
        if (PageElement.Page?.model is { } pm) pm.mState = MenuState.FightBrowserMenu;
        PageElement.Page?.controller?.EventMenu();
        GameData.Instance?.Push?.LeavingEventMatches();
        ResetFightList();
    }

    // ---------------------------------------------------------------- sharing

    public void ShareFight()
    {
        Sfx?.GeneralSFX();
        // The delay is checked before the VIP status, so a repeated tap gets the spam message and
        // no second confirmation.
        if (isSharing) { Shell?.DisplayErrorPopUp(ShareSpamText, "Error"); return; }
        if (AccountManager.Current?.isUserVip != true)
        {
            Shell?.DisplayPopUp("VIP Feature Only", "Use a VIP Token to share your fights in chat!",
                () => ShopElement.Shop?.controller?.ShowVipStatusTab(), null, "Shop", "Cancel");
            return;
        }
        int number = Model?.fightSelected?.MatchNumber ?? 0;
        Shell?.DisplayPopUp("Confirm to Share Fight", string.Format(CultureInfo.InvariantCulture, "Please confirm to share Fight no.{0} to chat.", number),
            ConfirmedShareFight, null, "Confirm", "Cancel");
    }

    public void ConfirmedShareFight()
    {
        Sfx?.GeneralSFX();
        // The selection is read again on confirming, so the match shared is the one selected now.
        // With none selected it returns before the delay starts.
        var ev = Model?.eventSelected;
        var ms = Model?.fightSelected;
        if (ev == null || ms == null) return;
        isSharing = true;
        var share = new RawShare
        {
            Message = "Shareable Match Link", ei = ev.EventID, name = ev.EventName, mi = ms.MatchID ?? "",
            num = ms.MatchNumber.ToString(CultureInfo.InvariantCulture),
        };
        ChatElement.Chat?.controller?.SendShareLink(share.ToJson());
        // Lowers the flag after 5 seconds, which lets ShareFight through again.
        Shell?.WaitForAction(5, () => isSharing = false);
    }

    // ---------------------------------------------------------------- watching

    /// <summary>The watch button: the page the player leaves is recorded, then the match's script is fetched.</summary>
    public void WatchReplay()
    {
        Sfx?.GeneralSFX();
        var data = GameData.Instance;
        var ev = Model?.eventSelected;
        var x = Model?.fightSelected;
        if (data == null || ev == null || x == null) return;
        data.SavedMatches.Clear();
        if (PageState == MenuState.FightBrowserMenu)
        {
            data.scene = SceneState.Browser;
            // A copy, because ResetFightList empties AllMatches in place and ShowSelectedEvent
            // needs these matches on the way back. From the tracker or queue nothing is saved, and
            // the browser then uses MatchCard or a fetch.
            data.SavedMatches = (Model?.AllMatches ?? []).ToList();
        }
        else data.scene = SceneState.Tracker;
        // ShowSelectedEvent compares this event's id with the selected one before it uses the
        // saved matches, so both have to be stored together.
        data.SavedEventDetails = ev;
        data.Controller?.CallMatchData(x.MatchID ?? "", ev, x, false);
        data.Controller?.StoreIDs(ev.EventID, x.MatchID ?? "");
    }
}

/// <summary>The claim-all reply's payload: the claimed lines, their sum and the new balance.</summary>
public class ClaimAllPayout
{
    public MatchPayout[]? Claimed { get; set; }
    public int Total { get; set; }
    /// <summary>
    /// Null when the reply carries no balance; ApplyClaimAll passes it on to CrownRoll as it is,
    /// together with the total.
    /// </summary>
    public long? CoinAmount { get; set; }
}

/// <summary>A fight shared to the chat: the event and the match a tap on the line leads to.</summary>
public class RawShare : XSimpleResponse
{
    /// <summary>
    /// ConfirmedShareFight fills the event, its name, the match and the number as text; code and
    /// fee keep their defaults there.
    /// </summary>
    public string? code;
    public string? ei;
    public string? name;
    public string? mi;
    public string? num;
    public int fee;
}
