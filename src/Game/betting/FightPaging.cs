using Engine;
using VORNClassification;

/// <summary>
/// How the browser's list grows: further pages fetched from the server once every downloaded match has its card,
/// their replies, and matches the server added to the event while the arena's loop watched it.
/// </summary>
public partial class FightController
{
    /// <summary>A page request that failed in transport is tried again after 1, 2 and 4 s, then left to the next scroll.</summary>
    public static readonly double[] PageRetrySeconds = [1, 2, 4];

    /// <summary>How many times the page now asked for has been tried again; a new list starts the count afresh.</summary>
    public int pageRetries;

    /// <summary>Adds a page: from the matches already downloaded, or from the server when every one has its card.</summary>
    public void NextPage()
    {
        if (Model is not { } m || m.eventSelected is not { } ev || View is not { } view) return;
        view.MoreMatchLoader(true);
        view.isLazyLoading = true;
        int lastNumber = m.AllMatches.Count > 0 ? m.AllMatches[^1].MatchNumber : 0;
        bool more = !m.listEnded && (ev.MatchCountValue is not int total || total != lastNumber);
        if (!more || view.cards.Count < m.AllMatches.Count) { view.LoadMatchCards(); return; }
        var api = Api;
        if (api == null) { EndPaging(); return; }
        if (ev.Category == CategoryState.QuickFight)
        {
            m.isLoadingMatches = true;
            api.GetPlayerQuickFights(ev.EventID, (ok, reply) => OnPage(ev, ok, reply, quickFight: true));
            return;
        }
        if (m.isLoadingMatches) return;
        if (m.currentLastIndex <= m.eventLastFight) { view.LoadMatchCards(); return; }
        m.isLoadingMatches = true;
        api.GetEventsByMatchNumber(ev.EventID, lastNumber, (ok, reply) => OnPage(ev, ok, reply, quickFight: false));
    }

    /// <summary>
    /// A page's reply. A transport failure is tried again after a growing wait, a few times, then the loader goes and
    /// the next scroll may ask again; a refusal or an empty event page ends the paging with the loader hidden, so the
    /// list never waits for good.
    /// </summary>
    void OnPage(EventSelector ev, bool ok, DataResponse? reply, bool quickFight)
    {
        if (Model is not { } m || !ReferenceEquals(m.eventSelected, ev)) return;
        m.isLoadingMatches = false;
        if (!ok || reply == null)
        {
            if (pageRetries < PageRetrySeconds.Length && MenuManager.Instance is { } menu)
            {
                double wait = PageRetrySeconds[pageRetries++];
                menu.WaitForAction(wait, () =>
                {
                    if (ReferenceEquals(Model?.eventSelected, ev) && View is { isLazyLoading: true } view) { view.isLazyLoading = false; NextPage(); }
                });
                return;
            }
            pageRetries = 0;
            EndPaging();
            return;
        }
        pageRetries = 0;
        if (quickFight) { OnQuickFightPage(m, ev, reply); return; }
        if (!reply.Success)
        {
            if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) Shell?.DisplayErrorCode(reply);
            EndPaging();
            return;
        }
        DataController.TryRead<GFMatch>(reply, "event matches", out var read);
        var added = AppendPage(m, ev, read);
        if (added.Count == 0)
        {
            m.listEnded = true;
            View?.LoadMatchCards();
            return;
        }
        EventElement.EventArena?.controller?.UpdateEventMatches(added);
        m.eventLastFight = m.AllMatches.Count - 2;
        View?.LoadMatchCards();
    }

    /// <summary>
    /// A quick fight's page is the player's whole list asked again: what is already held is dropped and the rest shown.
    /// The list is never marked as ended, because players keep entering the template; only a reply without data
    /// (refused or empty) says so, and the next scroll asks again.
    /// </summary>
    void OnQuickFightPage(FightModel m, EventSelector ev, DataResponse reply)
    {
        if (!DataController.TryRead<GFMatch>(reply, "quick fight matches", out var read))
        {
            if (!reply.Success && (reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) Shell?.DisplayErrorCode(reply);
            AndroidToast.Instance?.ShowToast(FightView.NoMatchesText);
            EndPaging();
            return;
        }
        var added = AppendPage(m, ev, read);
        if (added.Count > 0) EventElement.EventArena?.controller?.UpdateEventMatches(added);
        m.eventLastFight = m.AllMatches.Count - 2;
        View?.LoadMatchCards();
    }

    /// <summary>Appends a page's match records to the held ones, the first record of each match kept; answers the new ones.</summary>
    static List<MatchSelector> AppendPage(FightModel m, EventSelector ev, GFMatch[] read)
    {
        var fresh = read.Where(x => x != null).Select(x => new MatchSelector(x)).ToList();
        foreach (var x in fresh) x.EventID ??= ev.EventID;
        int before = m.AllMatches.Count;
        m.AllMatches = Distinct(m.AllMatches.Concat(fresh));
        return m.AllMatches.Skip(before).ToList();
    }

    /// <summary>The paging stops for now: both busy marks cleared and the page loader hidden.</summary>
    void EndPaging()
    {
        if (Model is { } m) m.isLoadingMatches = false;
        if (View is not { } view) return;
        view.isLazyLoading = false;
        view.MoreMatchLoader(false);
    }

    /// <summary>
    /// Matches the server added to the event since the list was read join the list: new ones by id, never the one
    /// just watched. Answers the ones taken, which the event page learns of too.
    /// </summary>
    public List<MatchSelector> TakeNewMatches(List<MatchSelector> fresh, string watched)
    {
        if (Model is not { } m) return [];
        var known = new HashSet<string>(m.AllMatches.Select(x => x.MatchID ?? "")) { watched };
        var added = fresh.Where(x => x != null && known.Add(x.MatchID ?? "")).ToList();
        if (added.Count == 0) return added;
        m.AllMatches.AddRange(added);
        EventElement.EventArena?.controller?.UpdateEventMatches(added);
        return added;
    }
}
