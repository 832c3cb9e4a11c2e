using System.Numerics;

namespace Engine.UI;

public enum Arrangement { Horizontal, Vertical }

/// <summary>
/// Lays out its children, each kind of layout in its own way: on start, when asked, and whenever the children change
/// (one added, removed or switched on or off, or whatever else of a child the layout watches). <see cref="Pivot"/>
/// says which point of the whole block is at the object; <see cref="OnReposition"/> runs after every layout.
/// </summary>
public abstract class LayoutGroup : Component
{
    int lastSignature = -1;

    /// <summary>0,0 puts the block's top-left at the object (the default), 0.5,0.5 centres it.</summary>
    public Vector2 Pivot { get; set; }
    public bool HideInactive { get; set; } = true;
    public List<Action> OnReposition { get; set; } = new();
    public Vector2 BlockSize { get; protected set; }

    protected internal override void Start() => Reposition();
    protected internal override void LateUpdate() { if (Signature() != lastSignature) Reposition(); }

    int Signature()
    {
        var h = new HashCode();
        // By index: every layout checks this every frame, and the list's enumerator would be boxed.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            h.Add(go);
            // Cells of inactive children are kept: switching one on or off moves nothing.
            if (HideInactive) h.Add(go.ActiveSelf);
            Watch(ref h, go);
        }
        return h.ToHashCode();
    }

    /// <summary>Adds what else of a child moves the layout when it changes.</summary>
    protected virtual void Watch(ref HashCode h, GameObject child) { }

    /// <summary>The children laid out, in order.</summary>
    public List<Transform> Items() =>
        Transform.Children.Where(c => c.GameObject.IsAlive() && !c.GameObject.DestroyPending && (!HideInactive || c.GameObject.ActiveSelf)).ToList();

    public void Reposition()
    {
        lastSignature = Signature();
        Arrange(Items());
        foreach (var a in OnReposition.ToArray()) a();
    }

    /// <summary>Places the items and sets <see cref="BlockSize"/>.</summary>
    protected abstract void Arrange(List<Transform> items);

    /// <summary>A child already in its place is left alone: a move touches its whole tree.</summary>
    protected static void Place(Transform item, Vector2 p)
    {
        var at = new Vector3(p, item.LocalPosition.Z);
        if (item.LocalPosition != at) item.LocalPosition = at;
    }
}

/// <summary>
/// Places its active children in equal cells: along <see cref="Arrangement"/>, wrapping after <see cref="MaxPerLine"/>
/// (0: never). Children sit at cell centres.
/// </summary>
public sealed class Grid : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Arrangement Arrangement { get; set; } = Arrangement.Horizontal;
    public int MaxPerLine { get; set; }
    public Vector2 Spacing { get; set; }

    protected override void Arrange(List<Transform> items)
    {
        int n = items.Count;
        int per = MaxPerLine > 0 ? MaxPerLine : Math.Max(1, n);
        int lines = n == 0 ? 0 : (n + per - 1) / per;
        int along = Math.Min(n, per);
        var step = CellSize + Spacing;
        Vector2 block = Arrangement == Arrangement.Horizontal
            ? new(along * step.X - Spacing.X, lines * step.Y - Spacing.Y)
            : new(lines * step.X - Spacing.X, along * step.Y - Spacing.Y);
        if (n == 0) block = Vector2.Zero;
        BlockSize = block;
        var origin = -Pivot * block;
        for (int i = 0; i < n; i++)
        {
            int a = i % per, l = i / per;
            int col = Arrangement == Arrangement.Horizontal ? a : l;
            int row = Arrangement == Arrangement.Horizontal ? l : a;
            Place(items[i], origin + new Vector2(col * step.X + CellSize.X / 2, row * step.Y + CellSize.Y / 2));
        }
    }
}

/// <summary>
/// Places children of different sizes in rows of <see cref="Columns"/>: each column as wide as its widest child,
/// each row as tall as its tallest, with <see cref="Padding"/> around every child. Sizes come from the widget on each child.
/// </summary>
public sealed class Table : LayoutGroup
{
    public int Columns { get; set; } = 1;
    public Vector2 Padding { get; set; }
    /// <summary>Centre children in their cells; otherwise they sit at the cell's top-left.</summary>
    public bool CenterInCell { get; set; } = true;

    protected override void Watch(ref HashCode h, GameObject child)
    {
        var w = child.GetComponent<Widget>();
        if (w != null) h.Add(w.Size);
    }

    protected override void Arrange(List<Transform> items)
    {
        int cols = Math.Max(1, Columns);
        int rows = (items.Count + cols - 1) / cols;
        var sizes = items.Select(t => t.GameObject.GetComponent<Widget>()?.Size ?? Vector2.Zero).ToList();
        var colW = new float[cols];
        var rowH = new float[rows];
        for (int i = 0; i < items.Count; i++)
        {
            colW[i % cols] = MathF.Max(colW[i % cols], sizes[i].X + 2 * Padding.X);
            rowH[i / cols] = MathF.Max(rowH[i / cols], sizes[i].Y + 2 * Padding.Y);
        }
        var block = new Vector2(colW.Sum(), rowH.Sum());
        BlockSize = block;
        var origin = -Pivot * block;
        for (int i = 0; i < items.Count; i++)
        {
            int c = i % cols, r = i / cols;
            float x = origin.X + colW.Take(c).Sum(), y = origin.Y + rowH.Take(r).Sum();
            var w = items[i].GameObject.GetComponent<Widget>();
            var pivot = w?.Pivot ?? new Vector2(0.5f, 0.5f);
            Place(items[i], CenterInCell
                ? new Vector2(x + colW[c] / 2 + (pivot.X - 0.5f) * sizes[i].X, y + rowH[r] / 2 + (pivot.Y - 0.5f) * sizes[i].Y)
                : new Vector2(x + Padding.X + pivot.X * sizes[i].X, y + Padding.Y + pivot.Y * sizes[i].Y));
        }
    }
}

/// <summary>Where children narrower than the block sit across a <see cref="Stack"/>'s axis.</summary>
public enum StackAlign { Start, Center, End }

/// <summary>
/// A row or a column: its children one after another along <see cref="Arrangement"/>, each taking the room its own size
/// takes (a widget's size, a nested layout's block), <see cref="Spacing"/> between them and <see cref="Padding"/> around
/// the block; across the axis they line up by <see cref="Align"/>. A child that grows, shrinks, hides or shows moves the
/// ones after it, so builders never add up earlier widgets' heights by hand. Like every layout it first lays out on
/// start, so a builder whose places may be read before the stack's first frame (a panel opened and clicked at once)
/// calls <see cref="LayoutGroup.Reposition"/> once its children are in.
/// </summary>
public sealed class Stack : LayoutGroup
{
    public Arrangement Arrangement { get; set; } = Arrangement.Vertical;
    public float Spacing { get; set; }
    /// <summary>Room around the block: X on the left and right, Y above and below.</summary>
    public Vector2 Padding { get; set; }
    public StackAlign Align { get; set; } = StackAlign.Start;

    protected override void Watch(ref HashCode h, GameObject child)
    {
        var (size, pivot) = Measure(child);
        h.Add(size);
        h.Add(pivot);
    }

    /// <summary>The room a child takes and the point of it that its position names.</summary>
    static (Vector2 Size, Vector2 Pivot) Measure(GameObject child)
    {
        if (child.GetComponent<Widget>() is { } w) return (w.Size, w.Pivot);
        if (child.GetComponent<LayoutGroup>() is { } l) return (l.BlockSize, l.Pivot);
        return (Vector2.Zero, Vector2.Zero);
    }

    protected override void Arrange(List<Transform> items)
    {
        bool across = Arrangement == Arrangement.Horizontal;
        // Worked in (along, across) and turned back at the end, so rows and columns share one walk.
        Vector2 Turn(Vector2 v) => across ? v : new(v.Y, v.X);
        var measured = items.Select(t => Measure(t.GameObject)).ToList();
        var pad = Turn(Padding);
        float along = measured.Sum(m => Turn(m.Size).X) + Spacing * Math.Max(0, items.Count - 1);
        float cross = measured.Count == 0 ? 0 : measured.Max(m => Turn(m.Size).Y);
        var block = new Vector2(along, cross) + 2 * pad;
        BlockSize = Turn(block);
        var origin = Turn(-Pivot * BlockSize);
        float cursor = pad.X;
        for (int i = 0; i < items.Count; i++)
        {
            var size = Turn(measured[i].Size);
            var pivot = Turn(measured[i].Pivot);
            float offset = Align switch
            {
                StackAlign.Start => pad.Y,
                StackAlign.Center => (block.Y - size.Y) / 2,
                _ => block.Y - pad.Y - size.Y,
            };
            Place(items[i], Turn(origin + new Vector2(cursor + pivot.X * size.X, offset + pivot.Y * size.Y)));
            cursor += size.X + Spacing;
        }
    }
}

public enum ScreenEdge { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Keeps its object at a point of the screen's edge plus an offset (toolbars, back buttons, badges).</summary>
public sealed class Anchor : Component
{
    public ScreenEdge Edge { get; set; }
    public Vector2 Offset { get; set; }

    public static Vector2 PointOf(ScreenEdge e)
    {
        float x = ((int)e % 3) * Theme.ScreenWidth / 2, y = ((int)e / 3) * Theme.ScreenHeight / 2;
        return new Vector2(x, y);
    }

    public void Apply()
    {
        var p = PointOf(Edge) + Offset;
        Transform.Position = new Vector3(p, Transform.Position.Z);
    }

    protected internal override void Start() => Apply();
    protected internal override void LateUpdate() => Apply();

    /// <summary>Anchors an object to an edge; the offset is in from that edge (e.g. (24, 24) at the top-left).</summary>
    public static Anchor To(GameObject go, ScreenEdge edge, Vector2 offset)
    {
        var a = go.GetComponent<Anchor>() ?? go.AddComponent<Anchor>();
        a.Edge = edge; a.Offset = offset;
        a.Apply();
        return a;
    }
}

/// <summary>
/// A bar showing <see cref="Value"/> 0..1 (in <see cref="Steps"/> when set): a filled sprite's fill amount, or the
/// width of a foreground widget grown from its left edge.
/// </summary>
public class ProgressBar : Component
{
    float value;
    float fullWidth = -1;

    public Widget? Foreground { get; set; }
    /// <summary>Follows the value along the bar (a slider's knob).</summary>
    public Widget? Thumb { get; set; }
    /// <summary>Widget whose width the bar spans (for the thumb); default the widget on the same object.</summary>
    public Widget? Background { get; set; }
    /// <summary>Number of distinct values (2 or more snaps the value to steps; 0 or 1 is continuous).</summary>
    public int Steps { get; set; }
    public List<Action<float>> OnChange { get; set; } = new();

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (Steps > 1) v = MathF.Round(v * (Steps - 1)) / (Steps - 1);
            if (v == this.value) { Apply(); return; }
            this.value = v;
            Apply();
            foreach (var a in OnChange.ToArray())
            {
                try { a(v); }
                catch (Exception ex) { Log.Exception(ex, $"progress bar {Name} change"); }
            }
        }
    }

    protected internal override void Start() => Apply();

    public void Apply()
    {
        if (Foreground is Sprite { Type: SpriteType.Filled } s) s.FillAmount = value;
        else if (Foreground != null)
        {
            if (fullWidth < 0) fullWidth = Foreground.Width;
            Foreground.Pivot = new Vector2(0, Foreground.Pivot.Y);
            Foreground.Width = fullWidth * value;
            Foreground.GameObject.SetActive(value > 0.001f);
        }
        var bg = Background ?? GetComponent<Widget>();
        if (Thumb != null && bg != null)
        {
            var r = bg.LocalRect;
            var p = Thumb.LocalPosition;
            Thumb.LocalPosition = new Vector2(r.Left + r.Width * value, p.Y);
        }
    }
}

/// <summary>A progress bar the player drags: touching or dragging along it sets the value.</summary>
public sealed class Slider : ProgressBar
{
    TouchArea? touch;
    public TouchArea TouchArea => touch ??= GetComponent<TouchArea>() ?? GameObject.AddComponent<TouchArea>();

    protected internal override void Awake()
    {
        TouchArea.Pressed += down => { if (down) FromPointer(); };
        TouchArea.Dragged += _ => FromPointer();
    }

    void FromPointer()
    {
        var bg = Background ?? GetComponent<Widget>();
        if (bg == null) return;
        var r = bg.WorldRect;
        float x = GameObject.Runtime.Input.PointerPosition.X;
        Value = r.Width <= 0 ? 0 : (x - r.Left) / r.Width;
    }
}
