using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The one list of match cards the three tabs fill: rows, their layout and culling, card numbering, the default card,
/// selection and removal. The cards and group headings are rows of one column in the scroll view; only the rows in
/// view stay active, and with a <see cref="FaceTemplate"/> only they wear the widgets of a card, lent from a few faces
/// that move along as the list scrolls: a list's build and frame cost a screenful whatever the number of its matches.
/// </summary>
public partial class FightView
{
    // ---------------------------------------------------------------- widgets and templates (set by the scene builder)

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
    float lastScrollValue;

    /// <summary>The rows as last laid out: object, the card when it is one, centre, and whether a closed group hides it.</summary>
    readonly List<(GameObject Go, MatchInfo? Card, float Y, bool Hidden)> layout = new();
    /// <summary>Faces taken back from cards that left the view, waiting (inactive, out of the list) to be lent again.</summary>
    readonly Stack<MatchCardFace> spareFaces = new();
    GameObject? faceShelf;
    /// <summary>More spare faces than this are destroyed: a screenful and a few, whatever the list once held.</summary>
    const int MaxSpareFaces = 24;

    GameObject Column()
    {
        var content = sv_Cards!.Content;
        return content.Find("Rows")?.GameObject ?? content.GameObject.Child("Rows", new(sv_Cards.ViewSize.X / 2, 0));
    }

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
}

/// <summary>A group heading in the fight screen's list: its cards follow it and hide while it is closed.</summary>
public abstract class FightGroupRow : Component
{
    public readonly List<MatchInfo> Cards = new();
    public int startsAt;
    public bool isOpen = true;
}
