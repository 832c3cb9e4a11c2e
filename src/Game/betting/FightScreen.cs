using Engine;
using VORNClassification;

/// <summary>The fight screen's element: every part reaches the manager through <see cref="Fight"/>.</summary>
public class FightElement : Component
{
    public static FightManager? Fight => ScreenModule.Find<FightManager>();
}

public class FightManager : FightElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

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
    /// <summary>The last hour group of the time-sorted browser.</summary>
    public ByTimeInfo? lastTime;
    /// <summary>The server answered an empty page: the event has no further matches for now.</summary>
    public bool listEnded;
}

/// <summary>
/// The fight screen's logic: odds and live updates, opening the browser, tracker and queue tabs and filling their
/// lists, the sort buttons, closing tracker groups and single matches with the server, sharing a fight to the chat,
/// and handing a match over for watching.
/// </summary>
public partial class FightController : FightElement
{
    static FightModel? Model => Fight?.model;
    static FightView? View => Fight?.view;

    // ---------------------------------------------------------------- odds

    /// <summary>Sets both odds of <paramref name="ms"/> from all players' totals and the event's bet setting; changes nothing when it cannot.</summary>
    public void ComputeRatio(string id, MatchSelector ms, int meronTotalBet, int walaTotalBet)
    {
        if (meronTotalBet + walaTotalBet <= 0) return;
        var setting = BetSettingOf(id);
        if (setting == null) return;
        (ms.MeronRatio, ms.WalaRatio) = Odds(setting, meronTotalBet, walaTotalBet);
    }

    /// <summary>
    /// The bet setting that prices an event's matches: the event's own, except that quick-fight matches are priced by
    /// the quick-fight screen's setting while that category is open on the event page.
    /// </summary>
    public static EventBetSetting? BetSettingOf(string? eventId)
    {
        if (EventElement.EventArena?.model?.cState == CategoryState.QuickFight && QuickFightElement.QuickFight?.model is { } qf)
            return qf.BetSettings;
        return GameData.Instance?.EventBetSettings.FirstOrDefault(s => s.EventID == eventId);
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

}
