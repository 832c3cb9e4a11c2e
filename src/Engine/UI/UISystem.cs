using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Top of a UI tree in the 1280 x 720 virtual space. Trees draw in <see cref="SortOrder"/> (then load order):
/// scene UI, global UI, popups, loaders, toasts.
/// </summary>
public sealed class UIRoot : Component
{
    public static class Layers
    {
        public const int World = -100, Scene = 0, Global = 100, Popup = 200, Loader = 300, Toast = 400, Debug = 500;
    }

    public int SortOrder { get; set; }
    /// <summary>
    /// Draws (and takes touches) just beneath the lowest shown <see cref="Cover"/> of the other roots at or below
    /// its order, while there is one: a root of small global pieces that must not show through a dialog's dimming
    /// or a full page (nor through the page when a dialog of a higher root is over it), and above the scene's own
    /// screens otherwise.
    /// </summary>
    public bool UnderCovers { get; set; }
    internal int Sequence;
    static int nextSequence;

    public Panel Panel => GetComponent<Panel>() ?? GameObject.AddComponent<Panel>();

    protected internal override void Awake()
    {
        Sequence = nextSequence++;
        if (GetComponent<Panel>() == null) GameObject.AddComponent<Panel>();
    }

    protected internal override void OnEnable() => UISystem.For(GameObject.Runtime).Add(this);
    protected internal override void OnDisable() => UISystem.For(GameObject.Runtime).Remove(this);
    protected internal override void Update() => UISystem.For(GameObject.Runtime).RouteOnce();
}

/// <summary>
/// Marks a popup: while it is shown, touches, keys and focus reach only what is inside its object; a field behind it
/// loses focus and gets it back when the popup goes. Of several shown, the one in the top-most root opened last counts.
/// </summary>
public sealed class Modal : ShownMark<Modal>
{
    private protected override List<Modal> Shown => UISystem.For(GameObject.Runtime).Modals;
}

/// <summary>
/// Marks what covers everything beneath it: a dialog's dimmed backdrop, a full page. Roots that draw
/// <see cref="UIRoot.UnderCovers"/> go beneath the panel it lies in.
/// </summary>
public sealed class Cover : ShownMark<Cover>
{
    private protected override List<Cover> Shown => UISystem.For(GameObject.Runtime).Covers;
}

/// <summary>
/// A mark the UI system lists while it is enabled, numbered in the order the marks of its kind were shown, so the
/// one shown last can win.
/// </summary>
public abstract class ShownMark<TSelf> : Component where TSelf : ShownMark<TSelf>
{
    static int nextSequence;
    internal int Sequence;

    private protected abstract List<TSelf> Shown { get; }

    protected internal override void OnEnable()
    {
        Sequence = ++nextSequence;
        Shown.Add((TSelf)this);
    }

    protected internal override void OnDisable() => Shown.Remove((TSelf)this);
}

/// <summary>One widget to draw, with the clip and alpha its panels give it.</summary>
public readonly record struct DrawItem(Widget Widget, UIRect? Clip, float Alpha);

/// <summary>
/// The UI of one running engine: the roots, the draw order, and the touch router (press, release, click, hold, drag,
/// swipe, hover, wheel) that sends the pointer to the top-most touch area under it.
/// </summary>
public sealed class UISystem
{
    static readonly ConditionalWeakTable<Runtime, UISystem> systems = new();

    public static UISystem For(Runtime runtime) => systems.GetValue(runtime, static r => new UISystem(r));
    public static UISystem Current => For(Runtime.Current);

    readonly Runtime runtime;
    readonly List<UIRoot> roots = new();
    readonly List<DrawItem> drawItems = new();
    readonly List<(TouchArea Area, UIRect? Clip)> touchItems = new();
    readonly List<(Widget W, int Seq)> widgetScratch = new();
    readonly List<(TouchArea T, int Seq)> touchScratch = new();
    readonly List<(Panel P, int Seq)> panelScratch = new();
    internal readonly List<Toggle> Toggles = new();
    internal readonly List<Modal> Modals = new();
    internal readonly List<Cover> Covers = new();
    /// <summary>Animations playing a closing clip; the panels they close take no touches meanwhile.</summary>
    internal readonly List<UIAnimation> Closing = new();
    readonly HashSet<Panel> closingPanels = new();
    /// <summary>Roots drawn beneath a cover this frame, by the panel they go under.</summary>
    readonly List<(Panel Host, UIRoot Guest)> underCovers = new();
    readonly HashSet<UIRoot> guestsDrawn = new();
    TextInput? focusBehindModal;
    long routedFrame = -1;
    long collectedFrame = -1;
    int seq;

    UISystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Pointer movement (virtual units) before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 8f;
    /// <summary>Seconds a still press takes to count as press-and-hold.</summary>
    public float HoldTime { get; set; } = 0.5f;
    /// <summary>A drag released at this speed (units per second) or more, over at least <see cref="SwipeMinDistance"/>, is a swipe.</summary>
    public float SwipeMinSpeed { get; set; } = 400f;
    public float SwipeMinDistance { get; set; } = 60f;
    /// <summary>Layers the router delivers to.</summary>
    public int EventMask { get; set; } = ~0;

    public TextInput? Focused { get; private set; }
    /// <summary>The area the current touch started on.</summary>
    public TouchArea? PressedArea { get; private set; }
    public TouchArea? HoveredArea { get; private set; }
    /// <summary>True while the pointer is over a touch area (so world input under the UI can ignore it).</summary>
    public bool PointerOverUI { get; private set; }
    public bool IsDragging => dragging;

    internal void Add(UIRoot r) { if (!roots.Contains(r)) roots.Add(r); }
    internal void Remove(UIRoot r) => roots.Remove(r);
    public IReadOnlyList<UIRoot> Roots => roots;

    /// <summary>The popup that takes all input now, or null.</summary>
    public Modal? TopModal
    {
        get
        {
            Modal? top = null;
            int topOrder = 0;
            foreach (var m in Modals)
            {
                if (!m.IsActiveAndEnabled) continue;
                // A popup on its way out holds no input: the press that follows its close reaches what it uncovers.
                if (closingPanels.Count > 0 && m.GameObject.GetComponentInParent<Panel>() is { } p && closingPanels.Contains(p)) continue;
                int order = m.GameObject.GetComponentInParent<UIRoot>()?.SortOrder ?? 0;
                if (top == null || order > topOrder || (order == topOrder && m.Sequence > top.Sequence)) { top = m; topOrder = order; }
            }
            return top;
        }
    }

    /// <summary>Whether keys and touches may reach <paramref name="c"/>: no popup is shown, or it is inside the top one.</summary>
    public bool TakesInput(Component c)
    {
        var m = TopModal;
        return m == null || (c.GameObjectOrNull != null && c.Transform.IsChildOf(m.Transform));
    }

    /// <summary>
    /// Moves focus to the next (or previous) field in reading order, top to bottom then left to right, among the fields
    /// that take input now; from no field, to the first (or last). False when there is no field to go to.
    /// </summary>
    public bool FocusNext(bool backwards = false)
    {
        var fields = runtime.FindObjectsOfType<TextInput>()
            .Where(t => t.IsActiveAndEnabled && t.TouchArea.IsActiveAndEnabled && TakesInput(t))
            .Select(t => (Field: t, Rect: t.TouchArea.WorldRect))
            .OrderBy(f => MathF.Round(f.Rect.Top)).ThenBy(f => f.Rect.Left)
            .Select(f => f.Field).ToList();
        if (fields.Count == 0) return false;
        int at = Focused == null ? -1 : fields.IndexOf(Focused);
        int next = at < 0 ? (backwards ? fields.Count - 1 : 0) : (at + (backwards ? fields.Count - 1 : 1)) % fields.Count;
        Focus(fields[next]);
        return true;
    }

    public void Focus(TextInput? input)
    {
        if (Focused == input) return;
        var old = Focused;
        Focused = input;
        old?.FocusChanged(false);
        input?.FocusChanged(true);
    }

    // ---------------------------------------------------------------- draw order

    /// <summary>The widgets to draw this frame, back to front.</summary>
    public IReadOnlyList<DrawItem> DrawList { get { Collect(); return drawItems; } }

    /// <summary>Touch areas, back to front (the last one that hits is the top-most).</summary>
    public IReadOnlyList<(TouchArea Area, UIRect? Clip)> TouchList { get { Collect(); return touchItems; } }

    /// <summary>Rebuilds the draw and touch order (once a frame unless <paramref name="force"/>).</summary>
    public void Collect(bool force = false)
    {
        long frame = runtime.Time.FrameCount;
        if (!force && collectedFrame == frame && frame != 0) return;
        collectedFrame = frame;
        drawItems.Clear();
        touchItems.Clear();
        seq = 0;
        roots.RemoveAll(static r => !r.IsAlive());
        roots.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
        underCovers.Clear();
        closingPanels.Clear();
        foreach (var a in Closing)
            if (a.IsAlive() && a.IsClosing && a.GameObject.GetComponentInParent<Panel>() is { } closing) closingPanels.Add(closing);
        foreach (var root in roots)
            if (root.UnderCovers && root.IsActiveAndEnabled && LowestCoverPanel(root) is { } host) underCovers.Add((host, root));
        foreach (var root in roots)
        {
            if (!root.IsActiveAndEnabled || Hosted(root)) continue;
            VisitRoot(root);
        }
        // A cover whose panel was not drawn (a panel above it switched off) hides nothing: its guests draw last.
        foreach (var (host, guest) in underCovers)
            if (!guestsDrawn.Contains(guest)) VisitRoot(guest);
        guestsDrawn.Clear();
    }

    void VisitRoot(UIRoot root)
    {
        var panel = root.GetComponent<Panel>();
        if (panel == null || !panel.Enabled) return;
        VisitPanel(panel, panel.OwnClipRect, panel.Alpha, touchable: true);
    }

    bool Hosted(UIRoot root)
    {
        foreach (var (_, guest) in underCovers) if (guest == root) return true;
        return false;
    }

    /// <summary>
    /// The panel of the lowest shown cover in the other roots at or below <paramref name="root"/>'s order (the
    /// lowest root, then the first shown), or null. Beneath the top-most one instead, a piece would show over a
    /// full page whenever a dialog of a higher root opened above that page.
    /// </summary>
    Panel? LowestCoverPanel(UIRoot root)
    {
        Cover? low = null;
        UIRoot? lowRoot = null;
        foreach (var c in Covers)
        {
            if (!c.IsActiveAndEnabled || !c.GameObject.ActiveInHierarchy) continue;
            var r = c.GameObject.GetComponentInParent<UIRoot>();
            if (r == null || r == root || r.SortOrder > root.SortOrder || !r.IsActiveAndEnabled) continue;
            if (low == null || r.SortOrder < lowRoot!.SortOrder || (r.SortOrder == lowRoot.SortOrder &&
                (r.Sequence < lowRoot.Sequence || (r == lowRoot && DrawsFirst(c, low)))))
            { low = c; lowRoot = r; }
        }
        return low?.GameObject.GetComponentInParent<Panel>();
    }

    static readonly List<Panel> chainA = new(), chainB = new();

    /// <summary>
    /// Of two covers in one root, whether <paramref name="a"/> draws first: panels draw by depth among their
    /// siblings, so the first panels where their chains part decide; the same panel, the one shown first.
    /// </summary>
    static bool DrawsFirst(Cover a, Cover b)
    {
        Chain(a, chainA);
        Chain(b, chainB);
        int n = Math.Min(chainA.Count, chainB.Count);
        for (int i = 0; i < n; i++)
            if (chainA[i] != chainB[i]) return chainA[i].Depth != chainB[i].Depth ? chainA[i].Depth < chainB[i].Depth : a.Sequence < b.Sequence;
        return a.Sequence < b.Sequence;
    }

    static void Chain(Cover c, List<Panel> into)
    {
        into.Clear();
        for (var p = c.GameObject.GetComponentInParent<Panel>(); p != null; p = p.ParentPanel) into.Add(p);
        into.Reverse();
    }

    void VisitPanel(Panel panel, UIRect? clip, float alpha, bool touchable)
    {
        // A window on its way out (its closing clip still fading it) lets the touches through to what it uncovers.
        if (closingPanels.Count > 0 && closingPanels.Contains(panel)) touchable = false;
        // A root that goes under this panel comes first, so the panel's backdrop covers it.
        if (underCovers.Count > 0)
            foreach (var (host, guest) in underCovers)
                if (host == panel && guestsDrawn.Add(guest)) VisitRoot(guest);
        int wStart = widgetScratch.Count, tStart = touchScratch.Count, pStart = panelScratch.Count;
        Gather(panel.GameObject, panel);
        int wCount = widgetScratch.Count - wStart, tCount = touchScratch.Count - tStart, pCount = panelScratch.Count - pStart;

        SortByDepth(widgetScratch, wStart, wCount, static e => e.W.Depth, WidgetOrder.Instance);
        for (int i = wStart; i < wStart + wCount; i++)
        {
            var w = widgetScratch[i].W;
            drawItems.Add(new DrawItem(w, clip, alpha * w.Color.A));
        }
        SortByDepth(touchScratch, tStart, tCount, static e => e.T.SortDepth, TouchOrder.Instance);
        if (touchable)
            for (int i = tStart; i < tStart + tCount; i++) touchItems.Add((touchScratch[i].T, clip));
        SortByDepth(panelScratch, pStart, pCount, static e => e.P.Depth, PanelOrder.Instance);
        widgetScratch.RemoveRange(wStart, wCount);
        touchScratch.RemoveRange(tStart, tCount);
        // The child panels stay in the scratch list while they are visited (each visit takes back what it adds
        // after them), so a frame allocates no list per panel.
        for (int i = pStart; i < pStart + pCount; i++)
        {
            var child = panelScratch[i].P;
            var own = child.OwnClipRect;
            UIRect? c = own == null ? clip : clip == null ? own : clip.Value.Intersect(own.Value);
            VisitPanel(child, c, alpha * child.Alpha, touchable);
        }
        panelScratch.RemoveRange(pStart, pCount);
    }

    void Gather(GameObject go, Panel owner)
    {
        // By index: this runs for every object on screen every frame, and the list's enumerator would be boxed.
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.Destroyed) continue;
            if (c is Widget w) widgetScratch.Add((w, seq++));
            else if (c is TouchArea t) touchScratch.Add((t, seq++));
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.Destroyed) continue;
            var p = child.GetComponent<Panel>();
            if (p != null && p != owner)
            {
                if (p.Enabled) panelScratch.Add((p, seq++));
                continue;
            }
            Gather(child, owner);
        }
    }

    int[] depthScratch = new int[64];

    /// <summary>
    /// Orders a range by depth, keeping tree order among equal depths (what the comparers say). A panel's widgets use
    /// a handful of depths, so a stable pass per distinct depth beats a general sort of thousands of rows; many
    /// distinct depths fall back to the comparer.
    /// </summary>
    void SortByDepth<T>(List<T> list, int start, int count, Func<T, int> depthOf, IComparer<T> order)
    {
        if (count < 2) return;
        if (depthScratch.Length < count) depthScratch = new int[Math.Max(count, depthScratch.Length * 2)];
        var depths = depthScratch;
        Span<int> distinct = stackalloc int[8];
        int kinds = 0;
        bool sorted = true;
        for (int i = 0; i < count; i++)
        {
            int d = depthOf(list[start + i]);
            depths[i] = d;
            if (i > 0 && d < depths[i - 1]) sorted = false;
            if (kinds <= distinct.Length && distinct[..Math.Min(kinds, distinct.Length)].IndexOf(d) < 0)
            {
                if (kinds < distinct.Length) distinct[kinds] = d;
                kinds++;
            }
        }
        if (sorted) return;
        if (kinds > distinct.Length) { list.Sort(start, count, order); return; }
        distinct[..kinds].Sort();
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(start, copy, 0, count);
        int w = start;
        foreach (int d in distinct[..kinds])
            for (int i = 0; i < count; i++)
                if (depths[i] == d) list[w++] = copy[i];
        System.Buffers.ArrayPool<T>.Shared.Return(copy, clearArray: true);
    }

    sealed class WidgetOrder : IComparer<(Widget W, int Seq)>
    {
        public static readonly WidgetOrder Instance = new();
        public int Compare((Widget W, int Seq) a, (Widget W, int Seq) b)
            => a.W.Depth != b.W.Depth ? a.W.Depth.CompareTo(b.W.Depth) : a.Seq.CompareTo(b.Seq);
    }
    sealed class TouchOrder : IComparer<(TouchArea T, int Seq)>
    {
        public static readonly TouchOrder Instance = new();
        public int Compare((TouchArea T, int Seq) a, (TouchArea T, int Seq) b)
        {
            int da = a.T.SortDepth, db = b.T.SortDepth;
            return da != db ? da.CompareTo(db) : a.Seq.CompareTo(b.Seq);
        }
    }
    sealed class PanelOrder : IComparer<(Panel P, int Seq)>
    {
        public static readonly PanelOrder Instance = new();
        public int Compare((Panel P, int Seq) a, (Panel P, int Seq) b)
            => a.P.Depth != b.P.Depth ? a.P.Depth.CompareTo(b.P.Depth) : a.Seq.CompareTo(b.Seq);
    }

    // ---------------------------------------------------------------- hit tests

    /// <summary>The top-most enabled touch area at a screen point whose layer is in <paramref name="layerMask"/>.</summary>
    public TouchArea? Raycast(Vector2 point, int layerMask = ~0)
    {
        var list = TouchList;
        var modal = TopModal;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var (area, clip) = list[i];
            if (!area.IsActiveAndEnabled || (layerMask & (1 << (area.Layer & 31))) == 0) continue;
            if (modal != null && !area.Transform.IsChildOf(modal.Transform)) continue;
            if (clip is { } c && !c.Contains(point)) continue;
            if (area.Contains(point)) return area;
        }
        return null;
    }

    // ---------------------------------------------------------------- routing

    Vector2 pressPoint, lastPoint;
    double pressTime, lastMoveTime;
    bool dragging, holdSent;
    IDragHandler? dragHandler;
    Vector2 velocity;

    internal void RouteOnce()
    {
        long frame = runtime.Time.FrameCount;
        if (routedFrame == frame) return;
        routedFrame = frame;
        Route();
    }

    void Route()
    {
        var input = runtime.Input;
        double now = runtime.Time.RealTime;
        float dt = (float)Math.Max(runtime.Time.UnscaledDeltaTime, 1e-4);
        Vector2 p = input.PointerPosition;
        Collect(force: true);
        KeepFocusInsideModal();
        var top = p.X < 0 ? null : Raycast(p, EventMask);
        PointerOverUI = top != null;

        if (input.PointerPressed)
        {
            SetHover(null);
            PressedArea = top;
            pressPoint = lastPoint = p;
            pressTime = lastMoveTime = now;
            dragging = holdSent = false;
            dragHandler = null;
            velocity = Vector2.Zero;
            Focus(top?.GetComponent<TextInput>());
            top?.RaisePressed(true);
        }
        else if (input.PointerHeld && PressedArea != null)
        {
            var area = PressedArea;
            Vector2 delta = p - lastPoint;
            if (!dragging && Vector2.Distance(p, pressPoint) >= DragThreshold)
            {
                dragging = true;
                area.RaiseDragStarted();
                dragHandler = FindDragHandler(area.GameObject);
                SafeDrag(DragPhase.Start, p);
                delta = p - pressPoint;
            }
            if (dragging && delta != Vector2.Zero)
            {
                velocity = Vector2.Lerp(velocity, delta / dt, 0.5f);
                lastMoveTime = now;
                area.RaiseDragged(delta);
                SafeDrag(DragPhase.Move, delta);
            }
            if (!dragging && !holdSent && now - pressTime >= HoldTime)
            {
                holdSent = true;
                area.RaiseHeld();
            }
            lastPoint = p;
        }

        if (input.PointerReleased)
        {
            var area = PressedArea;
            PressedArea = null;
            if (area != null && area.IsAlive())
            {
                area.RaisePressed(false);
                if (dragging)
                {
                    // A drag that stopped before release carries no speed.
                    if (now - lastMoveTime > 0.1) velocity = Vector2.Zero;
                    area.RaiseDragEnded();
                    SafeDrag(DragPhase.End, velocity);
                    var total = p - pressPoint;
                    double duration = Math.Max(now - pressTime, 1e-3);
                    if (total.Length() >= SwipeMinDistance && total.Length() / duration >= SwipeMinSpeed)
                        area.RaiseSwiped(MathF.Abs(total.X) >= MathF.Abs(total.Y)
                            ? (total.X > 0 ? SwipeDirection.Right : SwipeDirection.Left)
                            : (total.Y > 0 ? SwipeDirection.Down : SwipeDirection.Up));
                }
                else if (top == area || StillOn(area, top)) area.RaiseClicked();
            }
            dragging = false;
            dragHandler = null;
        }

        if (!input.PointerHeld && !input.PointerReleased) SetHover(top);

        if (input.GetKeyDown(Key.Tab) && FocusNext(backwards: input.Shift)) input.Consume(Key.Tab);

        if (input.ScrollDelta != 0 && top != null)
        {
            for (var t = top.Transform; t != null; t = t.Parent)
            {
                var h = t.GameObject.GetComponents<IScrollHandler>().FirstOrDefault();
                if (h != null) { h.OnScroll(input.ScrollDelta); break; }
            }
        }
    }

    /// <summary>
    /// A press released without a drag whose area moved from under the pointer meanwhile: a button sinks a little
    /// while held, a window grows as it opens. The pointer is still on what holds the area (its card, its row), so
    /// the player released where they pressed and the click counts; over anything else (or nothing) it does not.
    /// </summary>
    bool StillOn(TouchArea area, TouchArea? top)
        => top != null && area.IsActiveAndEnabled && TakesInput(area) && area.Transform.IsChildOf(top.Transform);

    // A popup takes the focus from the field behind it; when the last popup goes, that field has it again.
    void KeepFocusInsideModal()
    {
        if (Focused != null && !TakesInput(Focused))
        {
            focusBehindModal = Focused;
            Focus(null);
        }
        else if (focusBehindModal != null && TopModal == null)
        {
            var back = focusBehindModal;
            focusBehindModal = null;
            if (Focused == null && back.IsAlive() && back.IsActiveAndEnabled) Focus(back);
        }
    }

    static IDragHandler? FindDragHandler(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is IDragHandler h && c.IsActiveAndEnabled) return h;
        return null;
    }

    void SetHover(TouchArea? area)
    {
        if (HoveredArea == area) return;
        var old = HoveredArea;
        HoveredArea = area;
        if (old.IsAlive()) old!.RaiseHovered(false);
        area?.RaiseHovered(true);
    }

    enum DragPhase { Start, Move, End }

    // No lambda here: one that captured the pointer would be allocated on every routed frame.
    void SafeDrag(DragPhase phase, Vector2 value)
    {
        var h = dragHandler;
        if (h == null) return;
        try
        {
            switch (phase)
            {
                case DragPhase.Start: h.OnDragStart(value); break;
                case DragPhase.Move: h.OnDrag(value); break;
                default: h.OnDragEnd(value); break;
            }
        }
        catch (Exception ex) { Log.Exception(ex, "drag handler"); }
    }
}
