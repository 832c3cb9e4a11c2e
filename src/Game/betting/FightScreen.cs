using Engine;
using VORNClassification;

/// <summary>The fight screen's element: every part reaches the manager through <see cref="Fight"/>.</summary>
public class FightElement : Component
{
    public static FightManager? Fight => ScreenModule.Find<FightManager>();
}

public class FightManager : FightElement
{
    public FightModel? model;
    public FightView? view;
    public FightController? controller;
}

/// <summary>
/// The fight screen's lists. A match can sit in several lists as separate records; each is updated by itself.
/// Derives from the engine component directly: the arena's loop reads it without the fight screen's accessor.
/// </summary>
public class FightModel : Component
{
    public List<FightTracker> AllPlayerMatches = new();
    public List<MatchSelector> AllMatches = new();
    public List<MatchSelector> TopMatches = new();
    public List<MatchSelector> PopularMatches = new();
    public List<FightTracker> QueuedMatches = new();
    public List<string> PopularMatchesID = new();
    public int currentLastIndex;
    public int eventLastFight;
    public MSSortBy sorting;
    public EventSelector? eventSelected;
    public MatchSelector? fightSelected;
    public bool isLoadingMatches;
    public bool isTracker, isQueue;
}

/// <summary>
/// Odds and the live update path of the fight screen, and (until the fight browser lands) the loading of the
/// selected event's matches into the fight page.
/// </summary>
public class FightController : FightElement
{
    static FightModel? Model => Fight?.model;
    static FightView? View => Fight?.view;

    // ---------------------------------------------------------------- odds

    /// <summary>Sets both odds of <paramref name="ms"/> from all players' totals and the event's bet setting; changes nothing when it cannot.</summary>
    public void ComputeRatio(string id, MatchSelector ms, int meronTotalBet, int walaTotalBet)
    {
        if (meronTotalBet + walaTotalBet <= 0) return;
        var setting = GameData.Instance?.EventBetSettings.FirstOrDefault(s => s.EventID == id);
        if (setting == null) return;
        (ms.MeronRatio, ms.WalaRatio) = Odds(setting, meronTotalBet, walaTotalBet);
    }

    /// <summary>
    /// The odds of both sides in single precision, the additions grouped as the server groups them, rounded to two
    /// decimals with halves to even. A side whose denominator is 0 has no odds (NaN), never an infinite payout.
    /// </summary>
    public static (float Meron, float Wala) Odds(EventBetSetting s, int meronTotal, int walaTotal)
    {
        float m = s.PrebetMultiplier ?? 0, im = s.InviMeronPrebet ?? 0, iw = s.InviWalaPrebet ?? 0, h = s.HouseCut ?? 0;
        int max = s.EventMaxBetAmount;
        float pool = (im + (m * max + meronTotal)) + (iw + (m * max + walaTotal));
        pool = pool - h * pool;
        // An absent multiplier counts 0 in the pool but keeps the maximum in both denominators.
        float p = s.PrebetMultiplier is { } pm && pm < 1 ? 0 : max;
        return (Round(pool, p + meronTotal), Round(pool, p + walaTotal));
    }

    static float Round(float pool, float denominator)
    {
        if (denominator == 0) return float.NaN;
        float q = pool / denominator;
        if (!float.IsFinite(q)) return float.NaN;
        return (float)(Math.Round((double)q * 100, MidpointRounding.ToEven) / 100);
    }

    /// <summary>The odds as the amounts panel shows them: a dash without odds, "0" at or below 0, else ratio × 100 rounded up.</summary>
    public static string OddsText(float ratio)
    {
        if (float.IsNaN(ratio)) return "\u2014";
        if (ratio <= 0) return "0";
        return ((int)MathF.Ceiling(ratio * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- live updates

    /// <summary>One update of totals (and, for the player's own bet, own stakes) into every list that holds the match.</summary>
    public void UpdateMatches(MatchSelector matchUpdate, bool userBet)
    {
        var model = Model;
        if (model == null || matchUpdate == null) return;
        string? id = matchUpdate.MatchID;

        void Apply(MatchSelector r, string eventId)
        {
            ComputeRatio(eventId, r, matchUpdate.MeronTotalBets, matchUpdate.WalaTotalBets);
            matchUpdate.MeronRatio = r.MeronRatio;
            matchUpdate.WalaRatio = r.WalaRatio;
            r.MatchUpdate(matchUpdate, userBet);
        }

        if (Find(model.AllMatches, id) is { } a) Apply(a, a.EventID ?? "");
        if (FindInGroups(model.AllPlayerMatches, id) is { } t) Apply(t.Record, t.Group.EventID);
        if (Find(model.TopMatches, id) is { } top) Apply(top, top.EventID ?? "");
        if (Find(model.PopularMatches, id) is { } pop) Apply(pop, pop.EventID ?? "");
        if (PageElement.Page?.model?.mState == MenuState.FightQueueMenu && FindInGroups(model.QueuedMatches, id) is { } q)
            Apply(q.Record, q.Group.EventID);
        if (model.fightSelected != null && model.fightSelected.MatchID == id) View?.DisplayAmounts();
    }

    static MatchSelector? Find(List<MatchSelector> list, string? id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].MatchID == id) return list[i];
        return null;
    }

    /// <summary>The first group holding the match and its first record with the id; groups without matches are passed over.</summary>
    static (FightTracker Group, MatchSelector Record)? FindInGroups(List<FightTracker> groups, string? id)
    {
        foreach (var g in groups)
            if (Find(g.Matches, id) is { } r) return (g, r);
        return null;
    }

    /// <summary>Puts a match the player has just bet on into its event's tracker group, or reloads the tracker without one.</summary>
    public void UpdateFightTracker(string eID, MatchSelector ms)
    {
        var model = Model;
        if (model == null || ms == null) return;
        var group = model.AllPlayerMatches.FirstOrDefault(g => g.EventID == eID);
        if (group == null)
        {
            GameData.Instance?.Controller?.GetPlayerFights();
            return;
        }
        int i = group.Matches.FindIndex(m => m.MatchID == ms.MatchID);
        if (i >= 0) { group.Matches[i] = ms; return; }
        group.Matches.Add(ms);
        // Stable: equal numbers keep their order.
        var ordered = group.Matches.OrderBy(m => m.MatchNumber).ToList();
        group.Matches.Clear();
        group.Matches.AddRange(ordered);
    }

    // ---------------------------------------------------------------- the page's lifecycle

    public void TrackerInitialize()
    {
        if (Model is { } m) { m.isTracker = true; m.isQueue = false; }
        View?.go_TrackerLoader?.SetActive(false);
    }

    public void QueuedInitialize()
    {
        if (Model is { } m) { m.isTracker = false; m.isQueue = true; }
    }

    /// <summary>The screen is left: its lists empty, its cards go, the bet panel closes without a slide.</summary>
    public void ResetFightList()
    {
        if (Model is not { } m) return;
        m.isTracker = false;
        m.isQueue = false;
        m.AllMatches.Clear();
        m.TopMatches.Clear();
        m.PopularMatches.Clear();
        m.PopularMatchesID.Clear();
        m.fightSelected = null;
        m.eventLastFight = 0;
        View?.ClearCards();
    }

    public void OnGetPlayerFightsFinished()
    {
        if (Model is { } m && GameData.Instance is { } data) m.AllPlayerMatches = data.PlayerTracker.ToList();
    }

    /// <summary>A claimed card leaves its lists and the screen.</summary>
    public void RemoveFight(string eventId, string matchId, int orderId)
    {
        if (Model is not { } m) return;
        m.AllPlayerMatches.FirstOrDefault(g => g.EventID == eventId)?.Matches.RemoveAll(x => x.MatchID == matchId);
        m.AllMatches.RemoveAll(x => x.MatchID == matchId);
        if (View?.cards.FirstOrDefault(c => c.OrderID == orderId && c.ms?.MatchID == matchId) is { } card) View.RemoveCard(card);
    }

    public void ReturnToMainMenu() => PageElement.Page?.controller?.MainMenu();

    /// <summary>The event whose matches the fight page lists: the one picked on the event page, else the first card with bets.</summary>
    public static EventSelector? SelectedEvent()
        => EventElement.EventArena?.model?.currentEventSelected
           ?? GameData.Instance?.EventCard.FirstOrDefault(e => e.MaximumBet > 0);

    /// <summary>Another event's matches on the fight page: the rooms of the one on show are left first.</summary>
    public void SelectEvent(EventSelector ev)
    {
        if (ev == null) return;
        GameData.Instance?.Push?.LeavingEventMatches();
        if (EventElement.EventArena?.model is { } em) em.currentEventSelected = ev;
        // Another event's fights are the browser's; the page coming back on screen lists them.
        if (PageElement.Page?.model?.mState != MenuState.FightBrowserMenu && PageElement.Page?.view is { } pages) pages.BrowserMenu();
        else ShowEvent(ev);
    }

    /// <summary>Loads the selected event's bet setting and matches and lists them as cards, the first one selected.</summary>
    public void ShowSelectedEvent()
    {
        if (SelectedEvent() is { } ev) ShowEvent(ev);
        else View?.ShowEmpty(EventView.NoEvents);
    }

    void ShowEvent(EventSelector ev)
    {
        var model = Model;
        var api = NetManager.Instance?.ApiHandler;
        if (model == null || api == null) return;
        model.eventSelected = ev;
        model.fightSelected = null;
        model.isLoadingMatches = true;
        View?.MinMaxForEvent(ev.MinimumBet, ev.MaximumBet);
        View?.ShowEventTitle(ev);
        View?.FightLoader(true, true);

        api.GetEventBetSetting(ev.EventID, (ok, reply) =>
        {
            if (!ok || reply?.Success != true) return;
            var setting = ReadOne<EventBetSetting>(reply, "event bet setting");
            if (setting == null || GameData.Instance is not { } data) return;
            setting.EventID ??= ev.EventID;
            data.EventBetSettings.RemoveAll(s => s.EventID == setting.EventID);
            data.EventBetSettings.Add(setting);
        });
        api.GetPopularMatches(ev.EventID, (ok, reply) =>
        {
            if (!ok || reply?.Success != true) return;
            if (DataController.TryRead<string>(reply, "popular matches", out var ids)) InputPopularMatchesToList(ids.ToList());
        });
        api.GetEventsByMatchNumber(ev.EventID, 0, (ok, reply) =>
        {
            if (Model is not { } m || !ReferenceEquals(m.eventSelected, ev)) return;
            m.isLoadingMatches = false;
            View?.FightLoader(false, false);
            if (!ok || reply == null)
            {
                GlobalUIManager.Instance?.DisplayStatusCode(reply?.Message);
                return;
            }
            if (reply.Success != true)
            {
                if (GameData.Instance?.IsTokenExpired(reply.Message) == true) NetManager.Instance?.RefreshExpiredToken(ShowSelectedEvent);
                else GlobalUIManager.Instance?.DisplayStatusCode(reply.Message);
                return;
            }
            DataController.TryRead<GFMatch>(reply, "event matches", out var read);
            var matches = read.Select(x => new MatchSelector(x))
                .GroupBy(x => x.MatchID).Select(g => g.First()).OrderBy(x => x.MatchStart).ToList();
            m.AllMatches = matches;
            m.eventLastFight = matches.Count - 2;
            m.PopularMatches = matches.Where(x => m.PopularMatchesID.Contains(x.MatchID ?? "")).ToList();
            // The event card holds the same records, so the betting client's total reaches the card on show.
            ev.MatchCard = matches;
            View?.ShowCards(ev, matches);
        });
    }

    /// <summary>The reply's payload as one record; a payload that does not fit is logged and read as nothing.</summary>
    internal static T? ReadOne<T>(DataResponse reply, string what) where T : class
    {
        string? text = reply.DataText();
        if (string.IsNullOrEmpty(text)) return null;
        try { return Helper.FromJson<T>(text); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"{what} reply unreadable: {ex.Message}");
            return null;
        }
    }

    /// <summary>The popular match ids replace the last ones; the cards redraw their badges.</summary>
    public void InputPopularMatchesToList(List<string> ids)
    {
        if (Model is not { } m) return;
        m.PopularMatchesID = ids.ToList();
        m.PopularMatches = m.AllMatches.Where(x => ids.Contains(x.MatchID ?? "")).ToList();
        BetSystem.PopularFight();
    }
}
