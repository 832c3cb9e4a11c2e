using System.Numerics;

namespace Engine.UI;

public enum SwipeDirection { Left, Right, Up, Down }

/// <summary>Receives the drag of a touch that started on it or on an object below it (scroll views).</summary>
public interface IDragHandler
{
    void OnDragStart(Vector2 pointer);
    void OnDrag(Vector2 delta);
    void OnDragEnd(Vector2 velocity);
}

/// <summary>Receives the mouse wheel while the pointer is over it or an object below it.</summary>
public interface IScrollHandler
{
    void OnScroll(float delta);
}

/// <summary>
/// The part of an object that takes touches: a box (the widget on the same object, or <see cref="Size"/>) or a polygon.
/// The top-most enabled area under the pointer gets the touch; disabling the component makes touches pass through.
/// </summary>
public sealed class TouchArea : Component
{
    /// <summary>Box size; null takes the rectangle of the widget on the same object.</summary>
    public Vector2? Size { get; set; }
    /// <summary>Moves the box from the object's position (box centre when <see cref="Size"/> is set).</summary>
    public Vector2 Offset { get; set; }
    /// <summary>Polygon corners in local space; when set it replaces the box.</summary>
    public Vector2[]? Polygon { get; set; }
    /// <summary>0..31; queries and the router only see areas whose layer bit is in their mask.</summary>
    public int Layer { get; set; }
    /// <summary>Order among the areas of one panel; null takes the depth of the widget on the same object.</summary>
    public int? Depth { get; set; }

    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    public event Action<bool>? Pressed;
    public event Action? Clicked;
    /// <summary>The touch stayed down without moving for the hold time.</summary>
    public event Action? Held;
    public event Action? DragStarted;
    public event Action<Vector2>? Dragged;
    public event Action? DragEnded;
    public event Action<SwipeDirection>? Swiped;
    public event Action<bool>? Hovered;

    internal int SortDepth => Depth ?? GetComponent<Widget>()?.Depth ?? 0;

    /// <summary>The touchable rectangle on screen (a polygon's bounds).</summary>
    public UIRect WorldRect
    {
        get
        {
            var m = Transform.LocalToWorld;
            if (Polygon is { Length: > 0 } poly)
            {
                float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
                foreach (var p in poly)
                {
                    var w = Vector2.Transform(p, m);
                    l = MathF.Min(l, w.X); r = MathF.Max(r, w.X); t = MathF.Min(t, w.Y); b = MathF.Max(b, w.Y);
                }
                return UIRect.FromEdges(l, t, r, b);
            }
            return UIMath.Bounds(m, LocalBox);
        }
    }

    UIRect LocalBox
    {
        get
        {
            if (Size is { } s) return UIRect.FromCenter(Offset, s);
            var w = GetComponent<Widget>();
            return w != null ? w.LocalRect.Offset(Offset) : UIRect.FromCenter(Offset, Vector2.Zero);
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var p = Vector2.Transform(screenPoint, inv);
        if (Polygon is { Length: >= 3 } poly) return InPolygon(poly, p);
        return LocalBox.Contains(p);
    }

    static bool InPolygon(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    internal void RaisePressed(bool down) { IsPressed = down; Safe(() => Pressed?.Invoke(down)); }
    internal void RaiseClicked() => Safe(() => Clicked?.Invoke());
    internal void RaiseHeld() => Safe(() => Held?.Invoke());
    internal void RaiseDragStarted() => Safe(() => DragStarted?.Invoke());
    internal void RaiseDragged(Vector2 d) => Safe(() => Dragged?.Invoke(d));
    internal void RaiseDragEnded() => Safe(() => DragEnded?.Invoke());
    internal void RaiseSwiped(SwipeDirection d) => Safe(() => Swiped?.Invoke(d));
    internal void RaiseHovered(bool h) { IsHovered = h; Safe(() => Hovered?.Invoke(h)); }

    /// <summary>Lets code (and tests) click the area as if touched: the press, release and click events in order.</summary>
    public void SimulateClick()
    {
        if (!IsActiveAndEnabled) return;
        RaisePressed(true);
        RaisePressed(false);
        RaiseClicked();
    }

    void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, $"touch handler on {GameObjectOrNull?.Name}"); }
    }

    protected internal override void OnDisable()
    {
        if (IsPressed) RaisePressed(false);
        if (IsHovered) RaiseHovered(false);
    }
}
