using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The fight screen's lists: the browser (plain, or in hour groups when sorted by time) with its paging, the tracker
/// groups, the queue, and the parts the three tabs share (card numbering, default card, re-selection). The cards
/// and group headings are rows of one column in the scroll view; only the rows in view stay active, and with a
/// <see cref="FaceTemplate"/> only they wear the widgets of a card, lent from a few faces that move along as the list
/// scrolls: a list's build and frame cost a screenful whatever the number of its matches.
/// </summary>
public partial class FightView
{
    public const string BrowserTitle = "Fight Browser", TrackerTitle = "Fight Tracker";
    public const string NoMatchesText = "No matches available.";
    public const string EndOfListText = "End of {0}.";
    /// <summary>A page request that failed in transport is tried again after 1, 2 and 4 s, then left to the next scroll.</summary>
    public static readonly double[] PageRetrySeconds = [1, 2, 4];
    public const float LazyLoadAt = 0.78f;

    // ---------------------------------------------------------------- widgets (set by the scene builder)

    public GameObject? go_FightUI, go_NoFightUI, go_TrackerLoader, go_ListLoader, go_MoreMatchLoader;
    public GameObject? go_Filters, go_ViewEvent, btn_Refresh;
    public Label? lbl_PageTitle, lbl_Empty, lbl_EventName;
    public TextureWidget? spr_Logo;
    public readonly List<(MSSortBy Sort, Button Button)> sortButtons = new();
    public ScrollView? sv_Cards;
    public Func<GameObject, MatchInfo>? CardTemplate;
    /// <summary>Builds a card's widgets under the given object; with it the list makes bare cards and lends them faces.</summary>
    public Func<GameObject, MatchCardFace>? FaceTemplate;
    public Func<GameObject, ByTimeInfo>? TimeGroupTemplate;
    public Func<GameObject, ByEventInfo>? EventGroupTemplate;
    public float cardSpacing = 112, headingHeight = 46;
    /// <summary>Room above the first row, so the badges on a card's top edge show.</summary>
    public float listTopMargin = 14;

    // ---------------------------------------------------------------- list state

    /// <summary>The match cards of the tab in display order; a card's <see cref="MatchInfo.OrderID"/> is its place here.</summary>
    public readonly List<MatchInfo> cards = new();
    /// <summary>The group headings of the tab, in order: hour groups in the browser, tracker groups in the tracker.</summary>
    public readonly List<FightGroupRow> go_ByCard = new();
    public bool isLazyLoading, refreshSpinning;
    public int pageRetries;
    float lastScrollValue;

    /// <summary>The rows as last laid out: object, the card when it is one, centre, and whether a closed group hides it.</summary>
    readonly List<(GameObject Go, MatchInfo? Card, float Y, bool Hidden)> layout = new();
    /// <summary>Faces taken back from cards that left the view, waiting (inactive, out of the list) to be lent again.</summary>
    readonly Stack<MatchCardFace> spareFaces = new();
    GameObject? faceShelf;
    /// <summary>More spare faces than this are destroyed: a screenful and a few, whatever the list once held.</summary>
    const int MaxSpareFaces = 24;

    static MenuState PageNow => PageElement.State ?? MenuState.MainMenu;
    static CategoryState EventPageCategory
        => EventElement.EventArena?.model?.cState ?? Fight?.model?.eventSelected?.Category ?? CategoryState.None;

    GameObject Column()
    {
        var content = sv_Cards!.Content;
        return content.Find("Rows")?.GameObject ?? content.GameObject.Child("Rows", new(sv_Cards.ViewSize.X / 2, 0));
    }

    // ---------------------------------------------------------------- tab frame

    /// <summary>The content frame, or the empty frame when the tab has nothing to list; the bet panel closes.</summary>
    public void FightMainUI(bool empty)
    {
        CloseBet(slide: false);
        go_NoFightUI?.SetActive(empty);
        go_FightUI?.SetActive(!empty);
        if (lbl_Empty != null) lbl_Empty.Text = empty ? NoMatchesText : "";
    }

    public void FightButtons(bool browser)
    {
        btn_Refresh?.SetActive(!browser);
        go_Filters?.SetActive(browser);
        go_ViewEvent?.SetActive(false);
    }

    public void RefreshButton(bool loading)
    {
        refreshSpinning = loading;
        if (btn_Refresh?.GetComponent<Button>() is { } b) b.TouchArea.Enabled = !loading;
        if (btn_Refresh?.GetComponent<Button>()?.Label is { } l) l.Text = loading ? "Refreshing..." : "Refresh";
    }

    public void TrackerLoader() => go_TrackerLoader?.SetActive(true);

    public void FightLoader(bool show, bool clean)
    {
        go_ListLoader?.SetActive(show);
        if (clean) CleanCards();
    }

    public void MoreMatchLoader(bool show) => go_MoreMatchLoader?.SetActive(show);

    /// <summary>Every row goes; the selected card is forgotten and the panel hides.</summary>
    public void CleanCards()
    {
        CloseBet(slide: false);
        foreach (var c in cards) DropCard(c);
        cards.Clear();
        foreach (var g in go_ByCard) if (g.IsAlive()) EngineObject.Destroy(g.GameObject);
        go_ByCard.Clear();
        layout.Clear();
        currentMatchInfo = null;
        go_Detail?.SetActive(false);
        TableReposition();
    }

    public void ClearCards() => CleanCards();

    public void ShowEmpty(string text)
    {
        CleanCards();
        if (lbl_Empty != null) lbl_Empty.Text = text;
    }

    public void ShowEventTitle(EventSelector ev)
    {
        if (lbl_EventName != null) lbl_EventName.Text = ev.EventName.Replace("HIDE", "", StringComparison.Ordinal).Trim();
    }

    void Title(string text)
    {
        if (lbl_PageTitle != null) lbl_PageTitle.Text = text;
    }

    // ---------------------------------------------------------------- rows and layout

    /// <summary>A new match card at the end of the tab's cards, numbered by its place.</summary>
    public MatchInfo AddCard(MatchSelector ms, EventSelector? ev, CategoryState category, string name) => NewCard(ms, null, ev, category, name);

    /// <summary>A queued rooster's card: the rooster waits for its match.</summary>
    public MatchInfo AddRoosterCard(GameFowl gf, EventSelector? ev, CategoryState category) => NewCard(null, gf, ev, category, "No. " + gf.Breed);

    MatchInfo NewCard(MatchSelector? ms, GameFowl? gf, EventSelector? ev, CategoryState category, string name)
    {
        MatchInfo card;
        if (FaceTemplate != null)
        {
            // A bare card, asleep until the layout finds it in view and lends it a face.
            var go = Column().Child(name);
            go.SetActive(false);
            card = go.AddComponent<MatchInfo>();
        }
        else card = CardTemplate!(Column());
        card.GameObject.Name = name;
        card.ms = ms;
        card.gf = gf;
        card.es = ev;
        card.category = category;
        card.OrderID = cards.Count;
        card.Bind();
        cards.Add(card);
        return card;
    }

    /// <summary>A card leaves the tab: it stops hearing its record and the hub, and its face goes back to the shelf.</summary>
    void DropCard(MatchInfo card)
    {
        card.Unbind();
        if (!card.IsAlive()) return;
        ShelveFace(card);
        EngineObject.Destroy(card.GameObject);
    }

    MatchCardFace? LendFace()
    {
        while (spareFaces.Count > 0)
        {
            var spare = spareFaces.Pop();
            if (spare.IsAlive()) return spare;
        }
        return FaceTemplate?.Invoke(Shelf());
    }

    void ShelveFace(MatchInfo card)
    {
        if (FaceTemplate == null || card.TakeOffFace() is not { } face || !face.IsAlive()) return;
        if (spareFaces.Count >= MaxSpareFaces) { EngineObject.Destroy(face.GameObject); return; }
        face.Transform.SetParent(Shelf().Transform);
        spareFaces.Push(face);
    }

    GameObject Shelf()
    {
        if (faceShelf.IsAlive()) return faceShelf!;
        faceShelf = GameObject.Child("SpareCardFaces");
        faceShelf.SetActive(false);
        return faceShelf;
    }

    /// <summary>Lays every row out again, top to bottom: headings, then the cards of open groups.</summary>
    public void TableReposition()
    {
        layout.Clear();
        if (sv_Cards == null) return;
        float y = listTopMargin;
        void Place(GameObject go, MatchInfo? card, float height, bool hidden)
        {
            if (hidden) { layout.Add((go, card, 0, true)); return; }
            float centre = y + height / 2;
            // Rows already in place are left alone: a move touches the row's whole tree.
            var at = new Vector3(0, centre, 0);
            if (go.Transform.LocalPosition != at) go.Transform.LocalPosition = at;
            layout.Add((go, card, centre, false));
            y += height;
        }
        if (go_ByCard.Count == 0)
        {
            foreach (var c in cards) Place(c.GameObject, c, cardSpacing, false);
        }
        else
        {
            var grouped = new HashSet<MatchInfo>();
            foreach (var g in go_ByCard)
            {
                Place(g.GameObject, null, headingHeight, false);
                foreach (var c in g.Cards) { Place(c.GameObject, c, cardSpacing, !g.isOpen); grouped.Add(c); }
            }
            foreach (var c in cards) if (!grouped.Contains(c)) Place(c.GameObject, c, cardSpacing, false);
        }
        SizeExtent(y - listTopMargin > 0 ? y + cardSpacing / 4 : 0);
        CullCards();
    }

    public float ListHeight { get; private set; }

    // An invisible box as tall as the whole list: the scroll range stays the list's while rows out of view sleep.
    Box? extent;

    void SizeExtent(float height)
    {
        if (sv_Cards == null) return;
        if (!extent.IsAlive()) extent = sv_Cards.Content.GameObject.Box("ListExtent", Vector2.Zero, Vector2.One, Rgba.Clear);
        ListHeight = height;
        extent!.Size = new(1, MathF.Max(1, height));
        extent.Transform.LocalPosition = new(sv_Cards.ViewSize.X / 2, height / 2, 0);
    }

    protected override void LateUpdate()
    {
        CullCards();
        if (sv_Cards != null && sv_Cards.Value != lastScrollValue)
        {
            lastScrollValue = sv_Cards.Value;
            DragToBottom(lastScrollValue);
        }
    }

    /// <summary>
    /// Only the rows in view (and one beyond each edge) and the selected card stay active: hundreds of cards cost a
    /// frame no more than a screenful does.
    /// </summary>
    public void CullCards()
    {
        if (sv_Cards == null || layout.Count == 0) return;
        float contentY = sv_Cards.Content.LocalPosition.Y;
        float half = sv_Cards.ViewSize.Y / 2 + cardSpacing * 1.5f;
        float top = -contentY - half, bottom = -contentY + half;
        foreach (var (go, card, y, hidden) in layout)
        {
            if (!go.IsAlive()) continue;
            bool want = !hidden && ((y >= top && y <= bottom) || (currentMatchInfo != null && ReferenceEquals(go, currentMatchInfo.GameObject)));
            if (card != null && FaceTemplate != null)
            {
                // The face goes on before the card wakes, so the card's first frame in view is drawn whole.
                if (want && card.Face == null && LendFace() is { } face) card.Wear(face);
                else if (!want && card.Face != null) { if (go.ActiveSelf) go.SetActive(false); ShelveFace(card); }
            }
            if (go.ActiveSelf != want) go.SetActive(want);
        }
    }

    /// <summary>Scrolls so the card sits at the top of the list, its top badges in view.</summary>
    public void ScrollToCard(int index)
    {
        if (sv_Cards == null || index < 0 || index >= cards.Count) return;
        float range = ListHeight - sv_Cards.ViewSize.Y;
        var y = layout.FirstOrDefault(r => ReferenceEquals(r.Go, cards[index].GameObject)).Y;
        sv_Cards.Value = range <= 0 ? 0 : Math.Clamp((y - listTopMargin - cardSpacing / 2) / range, 0f, 1f);
        lastScrollValue = sv_Cards.Value;
        CullCards();
    }

    void ResetScroll()
    {
        if (sv_Cards == null) return;
        sv_Cards.Value = 0;
        lastScrollValue = 0;
    }

    /// <summary>Every card's number is its place again.</summary>
    public void ReIndexFightCards()
    {
        for (int i = 0; i < cards.Count; i++) cards[i].OrderID = i;
    }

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
        pageRetries = 0;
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
    public void LazyLoading()
    {
        if (Model is not { } m || m.eventSelected is not { } ev) return;
        MoreMatchLoader(true);
        isLazyLoading = true;
        int lastNumber = m.AllMatches.Count > 0 ? m.AllMatches[^1].MatchNumber : 0;
        bool more = !m.listEnded && (ev.MatchCountValue is not int total || total != lastNumber);
        if (!more || cards.Count < m.AllMatches.Count) { LoadMatchCards(); return; }
        var api = NetManager.Instance?.ApiHandler;
        if (api == null) { EndPaging(); return; }
        if (ev.Category == CategoryState.QuickFight)
        {
            m.isLoadingMatches = true;
            api.GetPlayerQuickFights(ev.EventID, (ok, reply) => OnPage(ev, ok, reply, quickFight: true));
            return;
        }
        if (m.isLoadingMatches) return;
        if (m.currentLastIndex <= m.eventLastFight) { LoadMatchCards(); return; }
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
                menu.WaitForAction(wait, () => { if (ReferenceEquals(Model?.eventSelected, ev) && isLazyLoading) { isLazyLoading = false; LazyLoading(); } });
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
            if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) GlobalUIManager.Instance?.DisplayErrorCode(reply);
            EndPaging();
            return;
        }
        DataController.TryRead<GFMatch>(reply, "event matches", out var read);
        var added = AppendPage(m, ev, read);
        if (added.Count == 0)
        {
            m.listEnded = true;
            LoadMatchCards();
            return;
        }
        EventElement.EventArena?.controller?.UpdateEventMatches(added);
        m.eventLastFight = m.AllMatches.Count - 2;
        LoadMatchCards();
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
            if (!reply.Success && (reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) GlobalUIManager.Instance?.DisplayErrorCode(reply);
            AndroidToast.Instance?.ShowToast(NoMatchesText);
            EndPaging();
            return;
        }
        var added = AppendPage(m, ev, read);
        if (added.Count > 0) EventElement.EventArena?.controller?.UpdateEventMatches(added);
        m.eventLastFight = m.AllMatches.Count - 2;
        LoadMatchCards();
    }

    /// <summary>Appends a page's match records to the held ones, the first record of each match kept; answers the new ones.</summary>
    static List<MatchSelector> AppendPage(FightModel m, EventSelector ev, GFMatch[] read)
    {
        var fresh = read.Where(x => x != null).Select(x => new MatchSelector(x)).ToList();
        foreach (var x in fresh) x.EventID ??= ev.EventID;
        int before = m.AllMatches.Count;
        m.AllMatches = FightController.Distinct(m.AllMatches.Concat(fresh));
        return m.AllMatches.Skip(before).ToList();
    }

    /// <summary>The paging stops for now: both busy marks cleared and the page loader hidden.</summary>
    void EndPaging()
    {
        if (Model is { } m) m.isLoadingMatches = false;
        isLazyLoading = false;
        MoreMatchLoader(false);
    }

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

    // ---------------------------------------------------------------- default card and re-selection

    Coroutine? defaultCard;

    void StartDefaultCard()
    {
        if (defaultCard != null) StopCoroutine(defaultCard);
        if (IsActiveAndEnabled) defaultCard = StartCoroutine(DefaultCard());
        else SelectDefault();
    }

    public System.Collections.IEnumerator DefaultCard()
    {
        while (cards.Count == 0) yield return null;
        SelectDefault();
    }

    void SelectDefault()
    {
        if (cards.Count == 0) return;
        if (currentMatchInfo != null && currentMatchInfo.IsAlive()) currentMatchInfo.Activate(false);
        // The first card still to come (else the first): a finished match has no room to join and takes no bets.
        var pick = cards.FirstOrDefault(c => c.ms != null && !(ServerSettings.CurrentServerTime >= c.ms.MatchStart)) ?? cards[0];
        var data = GameData.Instance;
        // Back from a fight, or come by a shared fight's link (the event page has already taken the return's
        // flag by then): the card of that fight.
        bool linking = data is { scene: SceneState.Linking, MatchID.Length: > 0 };
        if (data is { FromCinematic: true } || linking)
        {
            var linked = cards.FirstOrDefault(c => c.ms?.MatchID == data!.MatchID);
            pick = linked ?? (linking ? pick : cards[0]);
            data!.FromCinematic = false;
            // The link's fight stays the one to show while the list is drawn again (the event's own list follows
            // the fight the link brought); leaving the browser forgets it.
            if (!linking) data.Controller?.StoreIDs("", "");
        }
        pick.Activate(true);
        TableReposition();
        // The first card keeps its group's heading in view.
        if (ReferenceEquals(pick, cards[0])) ResetScroll();
        else ScrollToCard(cards.IndexOf(pick));
    }

    public void ReActivate(int n)
    {
        if (cards.Count == 0) return;
        var pick = n >= 0 && n < cards.Count ? cards[n] : cards[0];
        SelectCard(pick);
        TableReposition();
    }

    public void SelectCard(MatchInfo card)
    {
        if (currentMatchInfo != null && !ReferenceEquals(currentMatchInfo, card) && currentMatchInfo.IsAlive()) currentMatchInfo.Activate(false);
        card.Activate(true);
    }

    public void CheckIfSharedLink()
    {
        var ev = Model?.eventSelected;
        if (GameData.Instance?.scene != SceneState.Linking || ev == null) return;
        if (EventElement.EventArena?.model?.EventCard.Any(e => e.EventID == ev.EventID) != true) return;
        go_ViewEvent?.SetActive(true);
        if (!string.IsNullOrEmpty(ev.ImageURL) && spr_Logo != null) GameData.Instance?.Img?.GetOrDownload(ev.ImageURL, spr_Logo);
    }

    /// <summary>A card leaves the tab; the one after it (else the one before) becomes the current card.</summary>
    public void RemoveCard(MatchInfo card)
    {
        int at = cards.IndexOf(card);
        if (at < 0) return;
        bool wasSelected = ReferenceEquals(currentMatchInfo, card);
        cards.RemoveAt(at);
        foreach (var g in go_ByCard) g.Cards.Remove(card);
        DropCard(card);
        ReIndexFightCards();
        TableReposition();
        if (wasSelected)
        {
            currentMatchInfo = null;
            if (cards.Count > 0) SelectCard(cards[Math.Min(at, cards.Count - 1)]);
            else go_Detail?.SetActive(false);
        }
        if (currentMatchInfo != null) ScrollToCard(cards.IndexOf(currentMatchInfo));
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
        if (Model is not { } m) return;
        var known = new HashSet<string>(m.AllMatches.Select(x => x.MatchID ?? "")) { watched };
        var added = fresh.Where(x => x != null && known.Add(x.MatchID ?? "")).ToList();
        if (added.Count == 0) return;
        m.AllMatches.AddRange(added);
        EventElement.EventArena?.controller?.UpdateEventMatches(added);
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

    // ---------------------------------------------------------------- the tracker

    public void FightTracker()
    {
        Title(TrackerTitle);
        if (lbl_EventName != null) lbl_EventName.Text = "Your bets and entries, by event";
        CleanCards();
        var groups = Model?.AllPlayerMatches ?? [];
        if (groups.Count == 0) { FightMainUI(true); go_TrackerLoader?.SetActive(false); if (lbl_Empty != null) lbl_Empty.Text = "No fights tracked yet."; }
        else { FightMainUI(false); DisplayTracker(); }
        FightButtons(false);
    }

    public void DisplayTracker()
    {
        if (Model is not { } m || EventGroupTemplate == null) return;
        int startsAt = 0;
        foreach (var group in m.AllPlayerMatches)
        {
            var card = EventGroupTemplate(Column());
            card.GameObject.Name = group.EventName;
            card.tracker = group;
            card.startsAt = startsAt;
            go_ByCard.Add(card);
            card.Setup(this);
            startsAt += group.isQueued ? group.Roosters.Count : group.Matches.Count;
        }
        TableReposition();
        go_TrackerLoader?.SetActive(false);
        StartDefaultCard();
    }

    /// <summary>The leaderboards answered: every group's status is worked out again.</summary>
    public void UpdateTrackers()
    {
        foreach (var g in go_ByCard) if (g is ByEventInfo e) e.CheckTracker();
    }

    public void CheckCollapsed()
    {
        if (go_ByCard.All(g => !g.isOpen)) go_TrackerLoader?.SetActive(false);
    }

    /// <summary>A closed group leaves the tab, the tracker lists and the player file; the last one leads back to the menu.</summary>
    public void RemoveTracker(FightTracker group)
    {
        if (Model is not { } m) return;
        bool hadCurrent = false;
        foreach (var ms in group.Matches)
        {
            var card = cards.FirstOrDefault(c => c.ms?.MatchID == ms.MatchID);
            if (card == null) continue;
            if (ReferenceEquals(card, currentMatchInfo)) { hadCurrent = true; currentMatchInfo = null; }
            cards.Remove(card);
            DropCard(card);
        }
        m.AllPlayerMatches.RemoveAll(g => g.EventID == group.EventID);
        GameData.Instance?.PlayerTracker.RemoveAll(g => g.EventID == group.EventID);
        var row = go_ByCard.OfType<ByEventInfo>().FirstOrDefault(g => g.tracker?.EventID == group.EventID);
        if (row != null) { go_ByCard.Remove(row); EngineObject.Destroy(row.GameObject); }
        if (go_ByCard.Count == 0) Fight?.controller?.ReturnToMainMenu();
        else
        {
            ReIndexFightCards();
            TableReposition();
            if (hadCurrent) ReActivate(0);
        }
        GameData.Instance?.UpdatingLocalFile();
        FightLoader(false, false);
    }

    /// <summary>After one match was closed: a group left without matches goes too.</summary>
    public void CheckIfInsideBy(string eventId, string matchId)
    {
        if (Model is not { } m) return;
        var group = m.AllPlayerMatches.FirstOrDefault(g => g.EventID == eventId);
        if (group != null && group.Matches.Count == 0)
        {
            m.AllPlayerMatches.Remove(group);
            var row = go_ByCard.OfType<ByEventInfo>().FirstOrDefault(g => g.tracker?.EventID == eventId);
            if (row != null) { go_ByCard.Remove(row); EngineObject.Destroy(row.GameObject); }
        }
        TableReposition();
        FightLoader(false, false);
    }

    /// <summary>The entry-count badge of a group: 3 and 6 have their own, every other count the single one.</summary>
    public static string RoosterEntryCount(int count) => count switch { 3 => "EntryCount_3", 6 => "EntryCount_6", _ => "EntryCount_1" };

    // ---------------------------------------------------------------- the queue

    public void FightQueue()
    {
        // The open template's name: its queued groups carry it.
        Title("Queued - " + (Model?.QueuedMatches.FirstOrDefault()?.EventName ?? ""));
        CleanCards();
        var groups = Model?.QueuedMatches ?? [];
        if (groups.Count == 0) FightMainUI(true);
        else { FightMainUI(false); DisplayQueue(); }
        FightButtons(false);
    }

    public void DisplayQueue()
    {
        if (Model is not { } m) return;
        foreach (var group in m.QueuedMatches)
        {
            var ev = group.ToEventSelector();
            if (group.isQueued) foreach (var gf in group.Roosters) AddRoosterCard(gf, ev, group.Category);
            else foreach (var ms in group.Matches) AddCard(ms, ev, group.Category, "No. " + ms.MatchNumber).ms!.hasBet = true;
        }
        TableReposition();
        StartDefaultCard();
    }
}

/// <summary>A group heading in the fight screen's list: its cards follow it and hide while it is closed.</summary>
public abstract class FightGroupRow : Component
{
    public readonly List<MatchInfo> Cards = new();
    public int startsAt;
    public bool isOpen = true;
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

/// <summary>One tracker group's heading: event, status, entry badge, the taking-part mark and the delete button.</summary>
public class ByEventInfo : FightGroupRow
{
    public FightTracker? tracker;
    public EventSelector? es;
    public TextureWidget? spr_Logo;
    public Label? lbl_Name, lbl_Status, spr_EntryCount, lbl_Toggle;
    public GameObject? go_IndicatorRegistered, go_DerbyRewardAvailable, go_Delete;
    /// <summary>The derby board badge; its sprite is "DerbyLBClaimed" or "DerbyLBUnclaimed".</summary>
    public GameObject? spr_DerbyLB;
    public Label? lbl_DerbyLB;
    public string derbyLBSprite = "";
    public bool twentyfourhrs, isEventFinished, hasPlayerGameFowlRegistered, downloadDerbyLB;

    static DateTime Now => ServerSettings.CurrentServerTime;

    public void Setup(FightView view)
    {
        if (tracker == null) return;
        if (!string.IsNullOrEmpty(tracker.EventImageURL) && spr_Logo != null) GameData.Instance?.Img?.GetOrDownload(tracker.EventImageURL, spr_Logo);
        twentyfourhrs = Now >= tracker.EndTime.AddDays(1);
        if (lbl_Name != null) lbl_Name.Text = tracker.EventName.Replace("HIDE", "", StringComparison.Ordinal);
        if (spr_EntryCount != null) spr_EntryCount.Text = "x" + FightView.RoosterEntryCount(tracker.EntryCount)[^1];
        string ign = AccountManager.Current?.IGN ?? "";
        hasPlayerGameFowlRegistered = !tracker.isQueued && ign.Length > 0
            && tracker.Matches.Any(m => m.MeronInformation?.Breeder == ign || m.WalaInformation?.Breeder == ign);
        go_IndicatorRegistered?.SetActive(hasPlayerGameFowlRegistered || tracker.isQueued);
        es = tracker.ToEventSelector();
        CheckTracker();
        DisplayCards(view);
        // A group starts closed once its cards are placed, but the first one stays open so the tab is not bare.
        isOpen = startsAt == 0;
        Toggled();
    }

    public void DisplayCards(FightView view)
    {
        if (tracker == null) return;
        if (tracker.isQueued)
            foreach (var gf in tracker.Roosters) Cards.Add(view.AddRoosterCard(gf, es, tracker.Category));
        else
            foreach (var ms in tracker.Matches)
            {
                // One card a match in the tab, however often a group came to hold it.
                if (view.cards.Any(c => c.ms?.MatchID == ms.MatchID)) continue;
                var card = view.AddCard(ms, es, tracker.Category, "No. " + ms.MatchNumber);
                ms.hasBet = ms.MeronBetAmount > 0 || ms.WalaBetAmount > 0 || ms.hasBet;
                card.tracker = GameObject;
                Cards.Add(card);
            }
    }

    public void CheckTracker()
    {
        if (tracker == null) return;
        isEventFinished = tracker.IsFinished(Now);
        if (lbl_Status != null) lbl_Status.Text = EventStatus();
        if (isEventFinished) LeaderboardStatus();
        else
        {
            go_Delete?.SetActive(false);
            go_DerbyRewardAvailable?.SetActive(false);
            spr_DerbyLB?.SetActive(false);
        }
    }

    public string EventStatus()
    {
        if (tracker == null) return "";
        bool finished = tracker.IsFinished(Now);
        if (!twentyfourhrs && hasPlayerGameFowlRegistered && finished) return "Result Available";
        if (finished) return "Finished";
        if (!tracker.isQueued) return "Ongoing";
        return tracker.Category switch { CategoryState.QuickFight => "Matching", CategoryState.Derby => "Registered", _ => "Ongoing" };
    }

    /// <summary>
    /// The derby board's badge, the reward mark and the delete button of a finished group. Without a board for the
    /// event the boards are fetched once; if the board is still missing after that, the marks stay as they were.
    /// </summary>
    public void LeaderboardStatus()
    {
        if (tracker == null) return;
        var board = LeaderboardElement.Leaderboard?.model.LeaderboardSelection.FirstOrDefault(b => b.IsFor(tracker.EventID));
        bool a = board != null;
        bool t = twentyfourhrs;
        if (!t && a) t = !board!.isClaimable;
        if (a || t)
        {
            bool mine = hasPlayerGameFowlRegistered;
            derbyLBSprite = t && isEventFinished ? "DerbyLBClaimed" : "DerbyLBUnclaimed";
            spr_DerbyLB?.SetActive(mine);
            if (lbl_DerbyLB != null) lbl_DerbyLB.Text = derbyLBSprite == "DerbyLBClaimed" ? "BOARD \u2713" : "BOARD";
            go_DerbyRewardAvailable?.SetActive(a && !t && mine && isEventFinished && tracker.Matches.All(m => m.isRewardClaim));
            go_Delete?.SetActive((t || !mine) && isEventFinished);
        }
        else if (!downloadDerbyLB)
        {
            downloadDerbyLB = true;
            LeaderboardElement.Leaderboard?.controller?.RefreshDerbyLB();
        }
        else downloadDerbyLB = false;
    }

    /// <summary>The badge was tapped: the event's derby board, for a player who takes part.</summary>
    public void DerbyLeaderboard()
    {
        if (hasPlayerGameFowlRegistered) LeaderboardElement.Leaderboard?.controller?.FromFightTracker(this);
    }

    /// <summary>The derby reward was claimed on the boards: the board is no longer claimable.</summary>
    public void OnSuccessLBClaimFinished()
    {
        if (tracker != null)
            foreach (var b in LeaderboardElement.Leaderboard?.model.LeaderboardSelection ?? [])
                if (b.IsFor(tracker.EventID)) b.isClaimable = false;
        CheckTracker();
    }

    public void OnClick()
    {
        isOpen = !isOpen;
        Toggled();
        GameData.Instance?.SFX?.GeneralSFX();
        FightElement.Fight?.view?.TableReposition();
    }

    void Toggled()
    {
        if (lbl_Toggle != null) lbl_Toggle.Text = isOpen ? "\u25B2" : "\u25BC";
    }

    public void Remove()
    {
        GameData.Instance?.SFX?.GeneralSFX();
        if (tracker != null) FightElement.Fight?.controller?.RemoveTracker(tracker);
    }
}
