using System.Collections;
using Engine;
using Talonvale.CinematicDirector;
using VORNClassification;

// The card's stretch of the watch loop: setting up, betting on the first card and taking it, and the schedule
// reads that keep the cards' start times true while the loop waits on them.
public partial class NextMatchIterator
{
    IEnumerator SettingUp()
    {
        StartCoroutine(Wiring());
        var shell = GlobalUIManager.Instance;
        shell?.PlayLoading(true);
        MenuManager.Instance?.view?.PromotionalLoading(true);
        GameData.Instance?.Push?.StopAllCoroutines();
        if (PageElement.Page?.model is { } pages) pages.mState = MenuState.FightBrowserMenu;
        State = 0;
        foreach (var s in Runtime.Current.Scenes.LoadedScenes.Where(s => s.Name.Contains("Core", StringComparison.Ordinal)).ToList())
            yield return null;
        while ((CineSceneManager = Runtime.FindAny<CinematicDirectorSceneManager>()) == null) yield return null;
        CineSceneManager.Ready = false;
        Fight?.cm?.SwitchToIdle();
        CineSceneManager.InitUI();

        yield return new WaitUntil(() => EventSelectorHolder.Instance?.es is { EventID.Length: > 0 });
        string eventId = EventSelectorHolder.Instance!.es!.EventID;
        if (CustomMatchResult.Instance is { } result) result.AutomationDuration = PostFightAutoDuration;
        ChatElement.Chat?.controller?.AddEventRoom(eventId);
        shell?.ChatUI(true);
        ChatElement.Chat?.view?.ShowArenaTab(true);
        ChatElement.Chat?.controller?.ShowArenaTab();
        yield return new WaitForSeconds(0.5);

        yield return new WaitUntil(() => Browser?.model?.AllMatches.Count > 0 && Browser.view?.cards.Count > 0);
        activation = StartCoroutine(Activation());
        FillPanel(FirstCard!);
        if (customBackButton?.Header is { } header) header.Text = HeaderText;
        StartCoroutine(FollowSchedule());
        yield return WatchPhase.Betting;
    }

    /// <summary>
    /// Waits until the first card's betting is over. The server may have moved the match since its card was read, so
    /// a countdown that ran out is confirmed by a fresh read of the schedule; a match moved later keeps its card and
    /// the wait goes on. A read that fails or does not come in time leaves the card's own start to decide.
    /// </summary>
    IEnumerator Betting()
    {
        while (true)
        {
            yield return new WaitUntil(() => FirstCard is { } f && IsFinished(f));
            yield return FreshSchedule();
            if (FirstCard is { } first && IsFinished(first)) break;
        }
        yield return WatchPhase.TakingCard;
    }

    IEnumerator TakingCard()
    {
        TakeCard();
        yield return new WaitForSeconds(1.5);
        yield return WatchPhase.Polling;
    }

    /// <summary>
    /// The first card's betting is over: it becomes the watched match and always leaves the browser, whose next
    /// unwatched match takes its place; more of the event's matches are asked for while few are left.
    /// </summary>
    void TakeCard()
    {
        var first = FirstCard!;
        previousMatchID = first.MatchID ?? "";
        ms = first;
        int at = Browser?.view?.cards.FindIndex(c => ReferenceEquals(c.ms, first)) ?? -1;
        if (at >= 0) Browser!.view!.RemoveBackyard(Browser.view.cards[at].OrderID);
        else Browser?.model?.AllMatches.Remove(first);
        TopUp();
        AudioManager.Instance?.SelectMode("MusicOff", 2.5f);
        HideBetting();
        // A fight already under way is joined: the cover says so while its script is fetched, not an empty pit.
        if (ServerSeconds(first) > JoinMarginSeconds) JoinCover?.SetActive(true);
        FreeViewButton?.SetActive(false);
        SetBackButton(backButtonToBet);
        Fight?.cm?.SwitchToIdle();
    }

    /// <summary>Asks the server for the event's matches after the last one the browser holds, unless that is underway.</summary>
    public void TopUp()
    {
        var fight = Browser;
        var ev = fight?.model?.eventSelected ?? EventSelectorHolder.Instance?.es;
        var api = NetManager.Instance?.ApiHandler;
        if (fight?.model is not { } m || ev == null || api == null || toppingUp) return;
        int last = Math.Max(m.AllMatches.Select(x => x.MatchNumber).DefaultIfEmpty(0).Max(), ms?.MatchNumber ?? 0);
        toppingUp = true;
        api.GetEventsByMatchNumber(ev.EventID, last, (ok, reply) =>
        {
            toppingUp = false;
            if (!this.IsAlive() || !ok || reply is not { Success: true }) return;
            DataController.TryRead<GFMatch>(reply, "event matches", out var read);
            fight.view?.AppendMatches(Cards(read, ev.EventID), watched: previousMatchID);
        });
    }

    // ---------------------------------------------------------------- the server's schedule

    /// <summary>Reads the schedule and waits for the answer, at most <see cref="ConfirmSeconds"/>.</summary>
    IEnumerator FreshSchedule()
    {
        bool read = false;
        ReadSchedule(() => read = true);
        double waited = 0;
        while (!read && waited < ConfirmSeconds) { waited += Time.UnscaledDeltaTime; yield return null; }
    }

    IEnumerator FollowSchedule()
    {
        while (true)
        {
            yield return new WaitForSeconds(ScheduleSeconds);
            ReadSchedule();
        }
    }

    /// <summary>
    /// Reads the event's matches from the browser's first one on: moved start times reach the cards (and the watched
    /// match), new matches join the list. <paramref name="then"/> runs once the answer is in, whatever it was.
    /// </summary>
    public void ReadSchedule(Action? then = null)
    {
        if (then != null) scheduleRead.Add(then);
        if (readingSchedule) return;
        var model = Browser?.model;
        var ev = model?.eventSelected ?? EventSelectorHolder.Instance?.es;
        var api = NetManager.Instance?.ApiHandler;
        if (model == null || ev == null || api == null || ev.Category == CategoryState.QuickFight) { ScheduleAnswered(); return; }
        var numbers = model.AllMatches.Select(x => x.MatchNumber).ToList();
        if (ms != null) numbers.Add(ms.MatchNumber);
        int after = Math.Max(0, numbers.DefaultIfEmpty(1).Min() - 1);
        readingSchedule = true;
        api.GetEventsByMatchNumber(ev.EventID, after, (ok, reply) =>
        {
            readingSchedule = false;
            if (!this.IsAlive()) return;
            if (ok && reply is { Success: true } && DataController.TryRead<GFMatch>(reply, "event matches", out var read))
            {
                ScheduleReads++;
                ApplySchedule(Cards(read, ev.EventID));
            }
            ScheduleAnswered();
        });
    }

    /// <summary>The cards of an event-matches answer, each knowing its event.</summary>
    static List<MatchSelector> Cards(IEnumerable<GFMatch?> read, string eventId)
    {
        var cards = read.Where(x => x != null).Select(x => new MatchSelector(x!)).ToList();
        foreach (var x in cards) x.EventID ??= eventId;
        return cards;
    }

    void ScheduleAnswered()
    {
        var waiting = scheduleRead.ToList();
        scheduleRead.Clear();
        foreach (var a in waiting) a();
    }

    void ApplySchedule(List<MatchSelector> fresh)
    {
        var model = Browser?.model;
        var view = Browser?.view;
        if (model == null) return;
        var now = ServerSettings.CurrentServerTime;
        foreach (var f in fresh)
        {
            var known = model.AllMatches.FirstOrDefault(x => x.MatchID == f.MatchID) ?? (ms?.MatchID == f.MatchID ? ms : null);
            if (known == null || f.StartDate == DateTime.MinValue || known.MatchStart == f.MatchStart) continue;
            known.StartDate = f.StartDate;
            known.Duration = f.Duration;
            known.MatchStart = f.MatchStart;
            known.isFinished = now >= known.MatchStart;
            MatchesMoved++;
            view?.cards.FirstOrDefault(c => c.IsAlive() && ReferenceEquals(c.ms, known))?.Rescheduled();
        }
        // A match the server decided while the player watched another is over: it leaves the list so the loop goes
        // on with the fight running now or the next one open for bets, never replaying it. An event with nothing
        // else left keeps it, so its last fight is still shown.
        var decided = fresh.Where(x => !string.IsNullOrEmpty(x.Winner)).Select(x => x.MatchID).ToHashSet();
        if (model.AllMatches.Any(x => !decided.Contains(x.MatchID)))
        {
            foreach (var gone in model.AllMatches.Where(x => decided.Contains(x.MatchID) && !ReferenceEquals(x, ms)).ToList())
            {
                var card = view?.cards.FirstOrDefault(c => c.IsAlive() && ReferenceEquals(c.ms, gone));
                if (card != null) view!.RemoveBackyard(card.OrderID);
                else model.AllMatches.Remove(gone);
            }
        }
        // New matches to come join the list.
        view?.AppendMatches(fresh.Where(x => x.MatchStart > now || string.IsNullOrEmpty(x.Winner)).ToList(), previousMatchID);
    }
}
