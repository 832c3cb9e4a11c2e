using System.Globalization;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The browser tab: one event's matches as cards, plain or in hour groups when sorted by time, a first page at once
/// and further pages while the player scrolls to the bottom, and the backyard loop that puts the next match in the
/// place of a finished one.
/// </summary>
public partial class FightView
{
    public const string BrowserTitle = "Fight Browser", TrackerTitle = "Fight Tracker";
    public const string NoMatchesText = "No matches available.";
    public const string EndOfListText = "End of {0}.";
    public const float LazyLoadAt = 0.78f;

    /// <summary>A page is being added.</summary>
    public bool isLazyLoading;

    // ---------------------------------------------------------------- a flat list (first page only)

    /// <summary>The event's matches as plain cards, one per record, the first still to come selected.</summary>
    public void ShowCards(EventSelector ev, List<MatchSelector> matches)
    {
        CleanCards();
        if (sv_Cards == null || CardTemplate == null) return;
        FightMainUI(matches.Count == 0);
        for (int i = 0; i < matches.Count; i++) AddCard(matches[i], ev, ev.Category, i.ToString(CultureInfo.InvariantCulture));
        TableReposition();
        ResetScroll();
        var first = cards.FirstOrDefault(c => c.ms != null && !(ServerSettings.CurrentServerTime >= c.ms.MatchStart)) ?? cards.FirstOrDefault();
        if (first == null) return;
        SelectCard(first);
        ScrollToCard(cards.IndexOf(first));
    }

    // ---------------------------------------------------------------- the browser

    public void FightBrowser()
    {
        Title(BrowserTitle);
        if (Model?.eventSelected is { } ev) ShowEventTitle(ev);
        MarkSort(Model?.sorting ?? MSSortBy.Time);
        FightButtons(true);
        FightMainUI(false);
        DisplayBrowser();
    }

    void MarkSort(MSSortBy sort)
    {
        foreach (var (s, b) in sortButtons)
        {
            b.NormalColor = s == sort ? Palette.Yellow : Palette.PanelRaised;
            b.HoverColor = s == sort ? Palette.Yellow : Palette.PanelRaised.Lighten(0.1f);
            b.LabelColor = s == sort ? Palette.DarkText : Palette.Text;
            if (b.Label != null) b.Label.Color = b.LabelColor;
        }
    }

    public void ChangeSorting(MSSortBy sort)
    {
        ResetScroll();
        if (Model is not { } m) return;
        m.sorting = sort;
        if (sort == MSSortBy.Entries) return;
        MarkSort(sort);
        DisplayBrowser();
    }

    List<MatchSelector> CurrentList(FightModel m) => m.sorting switch
    {
        MSSortBy.TotalPot => m.TopMatches,
        MSSortBy.Popular => m.PopularMatches,
        _ => m.AllMatches,
    };

    /// <summary>The hour heading of a match: its start as "h tt".</summary>
    public static string HourLabel(MatchSelector ms) => ms.MatchStart.ToString("h tt", CultureInfo.InvariantCulture);

    /// <summary>The first page: 2 backyard matches or 10 others, in hour groups when sorted by time.</summary>
    public void DisplayBrowser()
    {
        if (Model is not { } m) return;
        var list = CurrentList(m);
        CleanCards();
        isLazyLoading = false;
        if (Fight?.controller is { } c) c.pageRetries = 0;
        FightMainUI(list.Count == 0);
        if (list.Count == 0) return;
        var ev = m.eventSelected;
        var category = ev?.Category ?? CategoryState.None;
        var tracker = GameData.Instance?.PlayerTracker.FirstOrDefault(t => t.EventID == ev?.EventID);
        int last = EventPageCategory == CategoryState.Backyard ? 1 : 9;
        // Come by a fight's link: the first page reaches down to that fight, so it can be shown selected.
        if (GameData.Instance is { scene: SceneState.Linking, MatchID.Length: > 0 } linking)
            last = Math.Max(last, list.FindIndex(x => x.MatchID == linking.MatchID));
        string label = HourLabel(list[0]);
        var run = new List<MatchSelector>();
        int p = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var ms = list[i];
            if (tracker != null) ms.hasBet = tracker.Matches.Any(x => x.MatchID == ms.MatchID);
            if (m.sorting != MSSortBy.Time) AddCard(ms, ev, category, i.ToString(CultureInfo.InvariantCulture));
            else if (HourLabel(ms) == label) run.Add(ms);
            else
            {
                CloseRun(run, p);
                run = [ms];
                label = HourLabel(ms);
                p = i;
            }
            m.currentLastIndex = i;
            if (i == last) break;
        }
        if (m.sorting == MSSortBy.Time && run.Count > 0) m.lastTime = CloseRun(run, p);
        TableReposition();
        StartDefaultCard();
        CheckIfSharedLink();
        isLazyLoading = false;
    }

    /// <summary>A new hour group after the last one, holding the run's matches as cards.</summary>
    ByTimeInfo? CloseRun(List<MatchSelector> run, int startsAt)
    {
        if (run.Count == 0 || TimeGroupTemplate == null) return null;
        var group = TimeGroupTemplate(Column());
        group.GameObject.Name = startsAt.ToString(CultureInfo.InvariantCulture);
        group.MatchSelections = run.ToList();
        group.startsAt = startsAt;
        group.Time = HourLabel(run[0]);
        go_ByCard.Add(group);
        group.DisplayCards(this);
        if (Model is { } m) m.lastTime = group;
        return group;
    }

    /// <summary>The scroll bar moved: near the bottom of a time-sorted, non-backyard browser the next page is added.</summary>
    public void DragToBottom(float value)
    {
        if (isLazyLoading || PageNow != MenuState.FightBrowserMenu || value < LazyLoadAt) return;
        if (EventPageCategory == CategoryState.Backyard || Model?.sorting != MSSortBy.Time) return;
        LazyLoading();
    }

    /// <summary>Adds a page: from the matches already downloaded, or from the server when every one has its card.</summary>
    public void LazyLoading() => Fight?.controller?.NextPage();

    /// <summary>Shows up to 11 more downloaded matches, continuing the last hour group where their hour is the same.</summary>
    public void LoadMatchCards()
    {
        if (Model is not { } m) return;
        isLazyLoading = false;
        int s = cards.Count;
        m.currentLastIndex = s;
        var all = m.AllMatches;
        if (s >= all.Count)
        {
            m.isLoadingMatches = false;
            MoreMatchLoader(false);
            AndroidToast.Instance?.ShowToast(string.Format(CultureInfo.InvariantCulture, EndOfListText,
                (m.eventSelected?.Category ?? CategoryState.None).ToString()));
            return;
        }
        var ev = m.eventSelected;
        bool anyGroups = m.AllPlayerMatches.Count > 0;
        int end = Math.Min(all.Count - 1, s + 10);
        for (int i = s; i <= end; i++)
        {
            var ms = all[i];
            if (anyGroups) ms.hasBet = m.AllPlayerMatches.Any(g => g.Matches.Any(x => x.MatchID == ms.MatchID));
            m.currentLastIndex = i;
        }
        // The new matches, split by hour: the first run continues the last group when its hour is the same.
        var page = all.Skip(s).Take(end - s + 1).ToList();
        int at = s;
        while (page.Count > 0)
        {
            string label = HourLabel(page[0]);
            var run = page.TakeWhile(x => HourLabel(x) == label).ToList();
            page = page.Skip(run.Count).ToList();
            if (m.lastTime is { } lt && lt.IsAlive() && lt.Time == label) lt.AddCards(this, run);
            else CloseRun(run, at);
            at += run.Count;
        }
        if (MenuManager.Instance is { } menu) menu.WaitForAction(1.5, UpdateLazyLoadPosition);
        else UpdateLazyLoadPosition();
        TableReposition();
    }

    public void UpdateLazyLoadPosition()
    {
        if (Model is { } m) m.isLoadingMatches = false;
        TableReposition();
        MoreMatchLoader(false);
        isLazyLoading = false;
    }

    /// <summary>
    /// The backyard loop: a finished match's card always leaves, the first match without a card takes its place,
    /// and the card now at its place is selected. The list runs dry only when the event has no match left.
    /// </summary>
    public void RemoveBackyard(int orderId)
    {
        if (Model is not { } m) return;
        var card = cards.FirstOrDefault(c => c.OrderID == orderId);
        if (card == null) return;
        int at = cards.IndexOf(card);
        var gone = card.ms;
        RemoveCard(card);
        if (gone != null) m.AllMatches.Remove(gone);
        var next = m.AllMatches.FirstOrDefault(x => cards.All(c => !ReferenceEquals(c.ms, x)));
        if (next != null) AddBackyardCard(m, next);
        foreach (var g in go_ByCard.ToList())
        {
            if (g.Cards.Count > 0) continue;
            go_ByCard.Remove(g);
            EngineObject.Destroy(g.GameObject);
        }
        TableReposition();
        if (cards.Count > 0) SelectCard(cards[Math.Clamp(at, 0, cards.Count - 1)]);
    }

    void AddBackyardCard(FightModel m, MatchSelector next)
    {
        var ev = m.eventSelected;
        var added = AddCard(next, ev, ev?.Category ?? CategoryState.Backyard, cards.Count.ToString(CultureInfo.InvariantCulture));
        if (m.sorting == MSSortBy.Time && m.lastTime is { } lt && lt.IsAlive()) lt.Cards.Add(added);
    }

    /// <summary>
    /// Matches the server added to the event since the list was read: new ones (by id, never the one just watched)
    /// join the list; while the list shows fewer than two cards the first of them get cards.
    /// </summary>
    public void AppendMatches(List<MatchSelector> fresh, string watched)
    {
        if (Model is not { } m || Fight?.controller?.TakeNewMatches(fresh, watched) is not { Count: > 0 }) return;
        bool any = false;
        foreach (var x in m.AllMatches.Where(x => cards.All(c => !ReferenceEquals(c.ms, x))).ToList())
        {
            if (cards.Count >= (EventPageCategory == CategoryState.Backyard ? 2 : 10)) break;
            AddBackyardCard(m, x);
            any = true;
        }
        if (!any) return;
        TableReposition();
        if (currentMatchInfo == null && cards.Count > 0) SelectCard(cards[0]);
    }
}

/// <summary>One hour group of the time-sorted browser.</summary>
public class ByTimeInfo : FightGroupRow
{
    public List<MatchSelector> MatchSelections = new();
    public Label? lbl_Title;
    public string Time = "";
    public int lastIndex, startsNext;
    public bool removedMatch;

    public void DisplayCards(FightView view)
    {
        if (lbl_Title != null) lbl_Title.Text = Time;
        var ev = FightElement.Fight?.model?.eventSelected;
        foreach (var ms in MatchSelections)
            Cards.Add(view.AddCard(ms, ev, ev?.Category ?? CategoryState.None, "No. " + ms.MatchNumber));
        lastIndex = MatchSelections.Count;
    }

    /// <summary>More matches of the same hour: their cards join this group.</summary>
    public void AddCards(FightView view, List<MatchSelector> more)
    {
        startsNext = startsAt + lastIndex;
        var ev = FightElement.Fight?.model?.eventSelected;
        foreach (var ms in more)
        {
            MatchSelections.Add(ms);
            Cards.Add(view.AddCard(ms, ev, ev?.Category ?? CategoryState.None, "No. " + ms.MatchNumber));
        }
        lastIndex = MatchSelections.Count;
        removedMatch = false;
    }

    public void RemoveMatchInList()
    {
        if (MatchSelections.Count == 0) return;
        MatchSelections.RemoveAt(0);
        removedMatch = true;
        lastIndex = MatchSelections.Count;
    }
}
