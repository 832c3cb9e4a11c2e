/*
 * Carries the event page from card list to arena, holding almost no data itself and reaching the
 * model, view, server and shell through static shortcuts that may be null. The usual path is
 * EventArenaButton, PayEntranceFee, MatchesToDownload, then DownloadMatches or
 * DownloadQuickFights, whose replies pass through UpdateEventMatches and SetupEventMatches before
 * the browser page opens. These steps share the model's currentEventSelected, so a reply puts its
 * own card back there before calling them. LiveBettingButton comes later and needs a card whose
 * PaidFee is set. Server answers arrive in callbacks, and the flags isClicked, isQFRefresh and the
 * card's joinCooldown keep repeated presses out while one is pending.
 */
using System.Globalization;
using Engine;
using VORNClassification;

/// <summary>
/// The event module's data flow: the card lists, entering an event (derby registration, the quick-fight page, or the
/// entrance fee and the download of the event's match cards into the fight page), the hand-over to the arena, the
/// bet settings, the quick-fight refresh and the bookkeeping after a derby entry.
/// </summary>
public class EventController : EventElement
{
    public const string PayTitle = "Pay Entrance Fee";
    public const string PaymentFailed = "Something went wrong in the payment. Please try again.";
    public const string NoMatchesText = "There seems to be a problem. Unable to download matches or no matches available.";
    public const string QuickFightCooldownText = "No matches available. Try again in a bit.";
    public const string NoQuickFightsText = "No matches available.";
    public const double QuickFightCooldownSeconds = 15;

    /// <summary>
    /// isClicked is one lock shared by PayEntranceFee and LiveBettingButton, so the arena cannot be
    /// entered while a payment waits for its reply. isQFRefresh is held from QFRefresh until a
    /// delay after OnQFRefreshFinished has passed.
    /// </summary>
    public bool isQFRefresh, isClicked, downloadingQF;

    /// <summary>How often the event page was drawn.</summary>
    public int Rebuilds { get; private set; }
    public bool QFRefreshing { get => isQFRefresh; set => isQFRefresh = value; }

    /// <summary>
    /// These shortcuts are evaluated anew on each access, so a callback sees the objects that exist
    /// when the reply arrives, not those from when the request was sent. Keep the null checks, or
    /// copy to a local when several steps must use the same object.
    /// </summary>
    static EventModel? Model => EventArena?.model;
    static EventView? View => EventArena?.view;
    static GameData? Data => GameData.Instance;
    static IKarselApiHandler? Api => NetManager.Instance?.ApiHandler;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;

    public void InitializeEvents()
    {
        var m = Model;
        // The old lists are emptied before GetData is called; clearing afterwards could wipe cards
        // that had already been delivered.
        m?.EventCard.Clear();
        m?.QuickFightCards.Clear();
        RegisterElement.Register?.model?.RegisterEvent.Clear();
        FightElement.Fight?.model?.AllPlayerMatches.Clear();
        Data?.Controller?.GetData();
    }

    public void InitializeEventArena(EventFromMenu from)
    {
        // Counted ahead of the view check, so a call made while there is no view raises the number
        // too.
        Rebuilds++;
        if (View is not { } v) return;
        // Both fields are set before DisplayEvents so that they are in place while the view draws.
        v.isInitialize = true;
        v.fromMenu = from;
        v.DisplayEvents();
    }

    public void UpdateEventArenas(List<EventSelector> cards)
    {
        // The same cards, in a list of the page's own: emptying the page's list must not empty the game state's.
        if (Model is { } m) m.EventCard = cards.ToList();
        if (PageElement.Page?.model?.mState == MenuState.EventMenu)
        {
            // Drawing and closing the loader happen while the event menu is the current page; on
            // another page the cards are just stored in the model.
            InitializeEventArena(EventFromMenu.None);
            Shell?.PlayLoading(false);
        }
    }

    /// <summary>Adds downloaded match cards to the selected event, one card per match id.</summary>
    public void UpdateEventMatches(List<MatchSelector> matches)
    {
        var card = Model?.currentEventSelected;
        if (card == null) return;
        card.MatchCard.AddRange(matches);
        // Add returns false for an id already seen, so the first card with an id stays and later
        // ones go. Holding A and B and adding B and C leaves A, B, C, with the older B kept. Cards
        // without an id count as the same empty id, so one of them survives.
        var seen = new HashSet<string>();
        card.MatchCard.RemoveAll(m => !seen.Add(m.MatchID ?? ""));
    }

    /// <summary>
    /// Hands the selected event to the fight page: the game state's selected event (<see cref="GameData.SavedEventDetails"/>
    /// and <see cref="GameData.EventID"/>) is the card whose <see cref="EventSelector.MatchCard"/> the page lists.
    /// </summary>
    public void SetupEventMatches(List<MatchSelector> matches)
    {
        // The argument is not what gets listed: the page works from the selected card's MatchCard.
        // A downloaded batch therefore has to go through UpdateEventMatches before this call.
        var card = Model?.currentEventSelected;
        if (card == null) return;
        if (Data is { } data)
        {
            data.SavedEventDetails = card;
            data.EventID = card.EventID;
        }
        // The settings are requested here without waiting, so the fight page can open before they
        // have arrived.
        GetBetSettings(card.EventID, card.MaximumBet);
        var data2 = Data;
        if (data2 != null && !data2.FromCinematic && data2.scene != SceneState.Linking)
            ChatElement.Chat?.controller?.AddEventRoom(card.EventID);
        _ = matches;
    }

    public void GetBetSettings(string eventID, int maxBet)
    {
        // An event whose setting is already stored is not requested again. A failed or empty reply
        // stores nothing, so the next SetupEventMatches for that event asks once more.
        if (Data is not { } data || data.BetSettingExist(eventID) || Api is not { } api) return;
        api.GetEventBetSetting(eventID, (ok, reply) =>
        {
            if (EventArena == null || !ok || reply is not { Success: true } || GameData.Instance is not { } d) return;
            string? text = reply.DataText();
            if (string.IsNullOrEmpty(text) || text == "[]") return;
            EventBetSetting? setting;
            try { setting = Helper.FromJson<EventBetSetting>(text); }
            catch (System.Text.Json.JsonException ex) { Log.Warning("bet setting unreadable: " + ex.Message); return; }
            // Checked a second time because two requests for the same event can be under way
            // together; without it the later reply would add a duplicate.
            if (setting == null || d.BetSettingExist(eventID)) return;
            // The event id and the maximum bet come from the caller and overwrite whatever the
            // reply held in those fields. The id is what later BetSettingExist checks are asked
            // about.
            setting.EventID = eventID;
            setting.EventMaxBetAmount = maxBet;
            d.EventBetSettings.Add(setting);
        });
    }

    // ---------------------------------------------------------------- entering an event

    /// <summary>The enter button: registration by category, or the entrance fee and then the event's matches.</summary>
    public void EventArenaButton()
    {
        var m = Model;
        if (m == null) return;
        // The card of the current widget takes precedence over an earlier selection, and the later
        // payment and download steps read it from the model.
        if (m.currentEvent?.es is { } chosen) m.currentEventSelected = chosen;
        var card = m.currentEventSelected;
        if (card == null) return;
        if (m.ePhase is EventPhase.UpcomingReg or EventPhase.UpcomingBet) return;
        var reg = m.currentEvent?.reg ?? new GFRegister();
        if (card.Phase == EventPhase.RegisterPhase)
        {
            // The card and the model must both be in the register phase. If they disagree, the
            // press does nothing and does not fall through to the fee.
            if (m.ePhase != EventPhase.RegisterPhase) return;
            if (card.Category == CategoryState.QuickFight)
            {
                PageElement.Page?.controller?.QuickFightMenu();
                QuickFightElement.QuickFight?.controller?.InitializeQuickFight(card, reg);
            }
            else
            {
                RegisterElement.Register?.controller?.RegisterInitialize(reg, m.currentEvent?.gf ?? []);
                PageElement.Page?.controller?.RegisterMenu();
            }
            return;
        }
        if (card.PaidFee) { MatchesToDownload(); return; }
        // The payment starts from the pop-up's callback, not here. The invariant culture fixes the
        // separator, so a fee of 12500 reads 12,500 whatever the device's language.
        Shell?.DisplayPopUp(PayTitle,
            "To enter this Arena, please pay [FFDE00]" + card.EntranceFee.ToString("n0", CultureInfo.InvariantCulture) + "[-]",
            PayEntranceFee, null, "Ok", "Cancel");
    }

    public void PayEntranceFee()
    {
        if (isClicked) return;
        var card = Model?.currentEventSelected;
        var account = AccountManager.Current;
        if (card == null) return;
        // The fee is read once, so the amount checked against the balance is also the one deducted
        // after the reply. With a fee of 500, a balance of 300 gives -200 and is refused, while
        // exactly 500 gives 0 and passes. A missing account counts as a balance of 0.
        int amount = card.EntranceFee;
        // Tested before the lock and the loader are set, so a refusal has nothing to undo.
        if (amount > 0 && BettingDownRefusal.RefuseWhileDown(Shell)) return;
        isClicked = true;
        Shell?.PlayTransparentLoader(true);
        // A free entry has nothing to check.
        if (amount > 0 && (account?.GoldenCrowns ?? 0) - amount < 0)
        {
            // An early exit from here on must release both the lock and the loader, otherwise
            // later presses would return at the first line.
            isClicked = false;
            Data?.SFX?.WrongInfoSFX();
            Shell?.ClosePopUp();
            Shell?.PlayTransparentLoader(false);
            Shell?.OpenCrownRelated(CurrencyType.GoldenCrowns, amount);
            return;
        }
        var api = Api;
        if (api == null) { isClicked = false; Shell?.PlayTransparentLoader(false); return; }
        api.PostJoinEvent(card.EventID, (ok, reply) =>
        {
            // Released before the reply is examined, because the expired-token branch hands
            // PayEntranceFee over again and a lock still held would make that second run return at
            // once.
            isClicked = false;
            Shell?.PlayTransparentLoader(false);
            if (!ok) { Shell?.DisplayStatusCode(reply?.Message); return; }
            if (reply is { Success: true })
            {
                // The account is looked up again since it may have been replaced while the request
                // was waiting. The local balance is lowered here by the fee, without reading a new
                // balance from the reply.
                var acc = AccountManager.Current;
                if (acc != null) acc.GoldenCrowns -= amount;
                Shell?.GoldenCrowns?.DeductCoins(amount, MenuManager.Instance?.view?.lbl_GoldenCrowns);
                Data?.SFX?.PayCrowns(amount);
                // From now on EventArenaButton skips the fee for this card, and LiveBettingButton
                // accepts it.
                card.PaidFee = true;
                MatchesToDownload();
                return;
            }
            if (GameData.Instance?.IsTokenExpired(reply?.Message) == true)
            {
                NetManager.Instance?.RefreshExpiredToken(PayEntranceFee);
                return;
            }
            Shell?.ClosePopUp();
            Shell?.DisplayErrorPopUp(PaymentFailed, "Error");
        });
    }

    public void MatchesToDownload()
    {
        var card = Model?.currentEventSelected;
        if (card == null) return;
        if (card.Category == CategoryState.QuickFight) DownloadQuickFights();
        else DownloadMatches();
    }

    /// <summary>
    /// The match cards of the selected event: from the cache when it holds five or more still to come or reaches the
    /// final match, otherwise those after the running match from the server.
    /// </summary>
    public void DownloadMatches()
    {
        var card = Model?.currentEventSelected;
        if (card == null) return;
        Shell?.PlayLoading(true);
        // Taken before started matches are removed, so the final match is still recognised once it
        // has begun. With cards 8, 9 and 10, a match count of 10 and all of them started, the list
        // becomes empty but last is still 10 and no request is sent. It reads the list's last
        // element, so it relies on the cards being in match order.
        int last = card.MatchCard.Count > 0 ? card.MatchCard[^1].MatchNumber : -1;
        if (card.MatchCard.Count > 0)
        {
            var now = ServerSettings.CurrentServerTime;
            card.MatchCard.RemoveAll(c => c.MatchStart < now);
        }
        // An empty match count means the count is not known: only a real final match number stops the download.
        if (card.MatchCard.Count > 4 || (card.MatchCountValue is int final && last == final))
        {
            // Five remaining cards are enough to get here; four lead to a request unless the final
            // match was reached.
            Shell?.PlayLoading(false);
            SetupEventMatches(card.MatchCard);
            PageElement.Page?.controller?.BrowserMenu();
            return;
        }
        var api = Api;
        if (api == null) { Shell?.PlayLoading(false); return; }
        // One below the view's current number: 7 sends 6, and a missing view sends -1.
        int after = (View?.currentMatchNumber ?? 0) - 1;
        api.GetEventsByMatchNumber(card.EventID, after, (ok, reply) => OnMatches(card, ok, reply));
    }

    void OnMatches(EventSelector card, bool ok, DataResponse? reply)
    {
        Shell?.PlayLoading(false);
        if (!ok || reply == null) { Shell?.DisplayStatusCode(reply?.Message); return; }
        if (!reply.Success && GameData.Instance?.IsTokenExpired(reply.Message) == true)
        {
            // The whole of DownloadMatches is handed over, so a retry goes through the cache check
            // again and uses the card selected at that time.
            NetManager.Instance?.RefreshExpiredToken(DownloadMatches);
            return;
        }
        // A refused, unreadable or empty reply all come back as an empty list, so the branch below
        // handles the three cases together.
        var cards = ReadMatches(reply);
        if (cards.Count == 0)
        {
            // The comparison is case-sensitive: a message with "Banned" gets the general text.
            if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) Shell?.DisplayErrorCode(reply);
            else Shell?.DisplayErrorPopUp(NoMatchesText, "Error");
            View?.ChangeEventButton(EventPhase.EmptyPhase);
            return;
        }
        // Removes repeated match numbers within this batch, keeping the first; UpdateEventMatches
        // then removes repeated ids against the cards already held.
        var seen = new HashSet<int>();
        cards.RemoveAll(c => !seen.Add(c.MatchNumber));
        // The player may have selected another event while the request ran. The two calls below
        // read the selection from the model, so without this the matches would be added to the
        // wrong card.
        if (Model is { } m) m.currentEventSelected = card;
        UpdateEventMatches(cards);
        SetupEventMatches(cards);
        PageElement.Page?.controller?.BrowserMenu();
    }

    static List<MatchSelector> ReadMatches(DataResponse reply)
    {
        string? text = reply.DataText();
        if (!reply.Success || text is null or "[]" or "null" || !DataController.TryRead<GFMatch>(reply, "event matches", out var matches)) return [];
        // Null entries in the list are dropped before a card is built from them.
        return matches.Where(m => m != null).Select(m => new MatchSelector(m)).ToList();
    }

    /// <summary>The generated matches of a quick-fight template, with a cool-down between downloads.</summary>
    public void DownloadQuickFights()
    {
        var card = Model?.currentEventSelected;
        if (card == null) return;
        if (card.joinCooldown) { AndroidToast.Instance?.ShowToast(QuickFightCooldownText); return; }
        var api = Api;
        if (api == null) return;
        // Set after the api check, since a return without a request would leave the card locked
        // with nothing to release it. While it is set, another press shows the toast instead of
        // sending a second request.
        card.joinCooldown = true;
        Shell?.PlayLoading(true);
        api.GetPlayerQuickFights(card.EventID, (ok, reply) =>
        {
            Shell?.PlayLoading(false);
            if (!ok || reply == null)
            {
                Shell?.DisplayStatusCode(reply?.Message);
                // A lost request must not lock the template for good: the same cool-down as an empty answer.
                ReleaseCooldown(card);
                return;
            }
            var cards = ReadMatches(reply);
            if (cards.Count == 0)
            {
                AndroidToast.Instance?.ShowToast(NoQuickFightsText);
                ReleaseCooldown(card);
                return;
            }
            if (Model is { } m) m.currentEventSelected = card;
            UpdateEventMatches(cards);
            SetupEventMatches(cards);
            // Success lifts the cool-down at once; the waiting time applies to failed and empty
            // answers.
            card.joinCooldown = false;
            PageElement.Page?.controller?.BrowserMenu();
        });
    }

    static void ReleaseCooldown(EventSelector card)
    {
        void Clear() => card.joinCooldown = false;
        // The delay needs an object that can run a timer: the menu first, then the shell. With
        // neither, the flag is cleared immediately, because no later call would do it.
        if (MenuManager.Instance is { } menu) menu.WaitForAction(QuickFightCooldownSeconds, Clear);
        else if (Shell is { } shell) shell.WaitForAction(QuickFightCooldownSeconds, Clear);
        else Clear();
    }

    /// <summary>The arena scene the last live-betting entry was for.</summary>
    public string EnteredArena { get; private set; } = "";

    /// <summary>
    /// The live-betting hand-over: the selected card is written for the arena, the arena's companion scenes (the
    /// betting room) are asked for, and the arena its arena name names loads in place of the menu.
    /// </summary>
    public void LiveBettingButton()
    {
        if (isClicked) return;
        var m = Model;
        if (m == null) return;
        MenuManager.Instance?.view?.PromotionalLoading(true);
        // IsAlive guards against a widget that has been destroyed while the model still refers to
        // it; in that case the earlier selection stands.
        if (m.currentEvent is { } widget && widget.IsAlive() && widget.es != null) m.currentEventSelected = widget.es;
        var card = m.currentEventSelected;
        if (card == null || !card.PaidFee) { MenuManager.Instance?.view?.PromotionalLoading(false); return; }
        isClicked = true;
        Api?.RequestDispatcher?.CancelAllRequest();
        // The card has to be written before the scene changes. If that fails, the lock and the
        // promotional loader are released so the player can try again, though the requests
        // cancelled above are not sent again.
        if (!EventHandOver.Write(card))
        {
            isClicked = false;
            MenuManager.Instance?.view?.PromotionalLoading(false);
            Shell?.DisplayErrorPopUp(HandOverFailedText, "Error");
            return;
        }
        AdditionalCoreLoader.Instance?.AddCores();
        if (Data is { } data) data.SavedEventDetails = card;
        var (arena, _) = DataController.ResolveArena(DataController.GetArenaName(card.ArenaName), SceneManager.CanLoad, SceneManager.LoadedSceneNames);
        EnteredArena = arena;
        Log.Info($"live betting on '{card.EventID}' in {arena}");
        // Clears the quick-fight locks directly instead of waiting for their timers, which may
        // have been started on the menu that is now being left.
        foreach (var qf in m.QuickFightCards) qf.joinCooldown = false;
        // isClicked stays set on this path, so further presses during the load are ignored.
        SceneManager.LoadScene(arena);
    }

    public const string HandOverFailedText = "Unable to open the arena. Please try again.";

    /// <summary>After a derby entry: the card, the registration records and the entered rosters learn of it.</summary>
    public void EventRegisterComplete(List<GameFowl> gf, int slot)
    {
        var register = RegisterElement.Register;
        var rm = register?.model;
        if (rm == null) return;
        var current = rm.currentRegEvent;
        var widget = Model?.currentEvent;
        // The widget is updated directly if it still exists and shows the event that was
        // registered for; otherwise the view is told, so that it can deal with a card that is not
        // the current one.
        if (current != null && widget?.es != null && current.EventID == widget.es.EventID && widget.IsAlive())
        {
            widget.gf.AddRange(gf);
            widget.reg.isUserRegister = true;
            widget.reg.RemainingSlot = slot;
            widget.Refresh();
        }
        else View?.NotCurrentEventSelected(gf, slot);
        // A separate test from the one above: this compares the registration record with RegID,
        // whatever the widget shows, so either branch here can follow either branch there.
        if (current != null && current.EventID == rm.RegID)
        {
            current.isUserRegister = true;
            current.RemainingSlot = slot;
        }
        else register?.controller?.NoRegID(slot);
        // The list is copied, so later changes to the caller's gf do not alter this record.
        rm.RegisteredGameFowl.Add(new RegisteredGameFowl { EventID = rm.RegID, GameFowls = gf.ToList() });
        register?.controller?.ReAddRooster(gf);
    }

    public void OpenRankingRewards()
    {
        var card = Model?.currentEventSelected ?? Model?.currentEvent?.es;
        if (card == null) return;
        MenuManager.Instance?.view?.OpenRewardsInfo(false, card.EventRewardsOrder, card.EventRewards);
    }

    /// <summary>The betting board of the selected card's event.</summary>
    public void OpenBettingLeaderboard()
    {
        // Prefers the current widget's card to the selection, the reverse of OpenRankingRewards,
        // so the two can open for different events when these differ.
        var card = Model?.currentEvent?.es ?? Model?.currentEventSelected;
        LeaderboardElement.Leaderboard?.controller?.FromEventBrowser(card?.LeaderboardDetail?.Id ?? "");
    }

    public void SortRegister() => SortPhase(EventPhase.RegisterPhase);
    public void SortBet() => SortPhase(EventPhase.BettingPhase);

    void SortPhase(EventPhase first) => View?.ChangePhase(first);

    public void SortTime() => View?.ChangeDetail(EventDetail.Time);
    public void SortPrize() => View?.ChangeDetail(EventDetail.Prize);
    public void SortType() => View?.ChangeDetail(EventDetail.Type);

    public void QFRefresh()
    {
        if (isQFRefresh) return;
        Data?.SFX?.GeneralSFX();
        // Stays set until OnQFRefreshFinished is called; until then further presses return at the
        // check above.
        isQFRefresh = true;
        View?.RefreshButton(true);
        Data?.Controller?.GetQFMatches("");
    }

    public void OnQFRefreshFinished()
    {
        View?.RefreshButton(false);
        // The button's look changes back at once, but the flag is held for five more seconds: a
        // press three seconds after finishing is still ignored. Without a shell to run the delay,
        // the flag clears immediately.
        if (Shell is { } shell) shell.WaitForAction(5, () => isQFRefresh = false);
        else isQFRefresh = false;
    }

    public void GoToFeaturedEvent() { }
}
