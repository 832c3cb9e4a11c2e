using System.Numerics;

namespace Engine.UI;

public enum ScrollMovement { Vertical, Horizontal }

/// <summary>
/// A clipped window onto a content object that the player drags along one axis, with momentum after release and
/// a spring back when dragged past an end. <see cref="Value"/> is the scroll-bar position 0..1 (start to end).
/// Lives on an object with a clipping <see cref="Panel"/>; the content is a child object.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    Vector2 velocity;
    bool dragging;
    Transform? content;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;
    public Transform Content
    {
        get => content ??= (Transform.Find("Content") ?? new GameObject("Content", Transform).Transform);
        set => content = value;
    }
    /// <summary>How fast momentum fades (per second; higher stops sooner).</summary>
    public float MomentumDamping { get; set; } = 4f;
    /// <summary>How hard the content is pulled back inside (per second).</summary>
    public float SpringStrength { get; set; } = 13f;
    public bool Momentum { get; set; } = true;
    /// <summary>Dragging past an end moves the content by this share of the pointer's move.</summary>
    public float Rubber { get; set; } = 0.5f;
    public float WheelStep { get; set; } = 60f;
    public ProgressBar? ScrollBar { get; set; }
    public List<Action<float>> OnValueChanged { get; set; } = new();

    public Panel Panel => GetComponent<Panel>() ?? throw new InvalidOperationException("a scroll view needs a panel");
    public Vector2 ViewSize => Panel.ClipSize;
    public bool IsDragging => dragging;
    public bool IsMoving => dragging || velocity.LengthSquared() > 1f || Overshoot() != 0;

    protected internal override void Awake()
    {
        var panel = GetComponent<Panel>() ?? GameObject.AddComponent<Panel>();
        panel.Clipping = true;
        var area = GetComponent<TouchArea>() ?? GameObject.AddComponent<TouchArea>();
        area.Size ??= panel.ClipSize;
        area.Depth ??= -1000;
    }

    Transform? boundsOf;
    long boundsStamp;
    Vector3 boundsScale;
    Quaternion boundsRotation;
    UIRect bounds;

    /// <summary>Bounds of the content's widgets in the content's own space.</summary>
    public UIRect ContentBounds()
    {
        // Scrolling only moves the content, which leaves these bounds as they are: walk the rows again only when
        // something inside changed (or the content turned or scaled).
        var c = Content;
        if (c == boundsOf && c.HierarchyStamp == boundsStamp && c.LossyScale == boundsScale && c.Rotation == boundsRotation)
            return bounds;
        bounds = MeasureContent(c);
        boundsOf = c;
        boundsStamp = c.HierarchyStamp;
        boundsScale = c.LossyScale;
        boundsRotation = c.Rotation;
        return bounds;
    }

    static UIRect MeasureContent(Transform c)
    {
        var origin = c.Position;
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        foreach (var w in c.GameObject.GetComponentsInChildren<Widget>())
        {
            var rect = w.WorldRect;
            l = MathF.Min(l, rect.Left); t = MathF.Min(t, rect.Top); r = MathF.Max(r, rect.Right); b = MathF.Max(b, rect.Bottom);
        }
        if (l > r) return new UIRect(0, 0, 0, 0);
        var s = c.LossyScale;
        return UIRect.FromEdges((l - origin.X) / s.X, (t - origin.Y) / s.Y, (r - origin.X) / s.X, (b - origin.Y) / s.Y);
    }

    /// <summary>The content position range along the axis: (at start, at end).</summary>
    (float Start, float End) Range()
    {
        var view = UIRect.FromCenter(Panel.ClipOffset, ViewSize);
        var bounds = ContentBounds();
        if (Movement == ScrollMovement.Vertical)
        {
            float start = view.Top - bounds.Top;
            float end = view.Bottom - bounds.Bottom;
            return (start, MathF.Min(start, end));
        }
        else
        {
            float start = view.Left - bounds.Left;
            float end = view.Right - bounds.Right;
            return (start, MathF.Min(start, end));
        }
    }

    float Pos
    {
        get => Movement == ScrollMovement.Vertical ? Content.LocalPosition.Y : Content.LocalPosition.X;
        set
        {
            var p = Content.LocalPosition;
            Content.LocalPosition = Movement == ScrollMovement.Vertical ? p with { Y = value } : p with { X = value };
        }
    }

    float Overshoot()
    {
        var (start, end) = Range();
        float p = Pos;
        if (p > start) return p - start;
        if (p < end) return p - end;
        return 0;
    }

    /// <summary>Scroll-bar position: 0 at the start, 1 at the end (0 when everything fits).</summary>
    public float Value
    {
        get
        {
            var (start, end) = Range();
            return start - end <= 0.001f ? 0 : Math.Clamp((start - Pos) / (start - end), 0f, 1f);
        }
        set
        {
            var (start, end) = Range();
            Pos = start + (end - start) * Math.Clamp(value, 0f, 1f);
            velocity = Vector2.Zero;
            Changed();
        }
    }

    /// <summary>Back to the start with no motion.</summary>
    public void ResetPosition() => Value = 0;

    /// <summary>Makes the view taller or shorter with its top edge where it was, and goes back to the start.</summary>
    public void SetViewHeight(float height)
    {
        var panel = Panel;
        float old = panel.ClipSize.Y;
        if (height <= 0 || MathF.Abs(height - old) < 0.01f) return;
        Transform.LocalPosition += new Vector3(0, (height - old) / 2, 0);
        panel.ClipSize = panel.ClipSize with { Y = height };
        var area = GetComponent<TouchArea>();
        if (area != null) area.Size = panel.ClipSize;
        ResetPosition();
    }

    /// <summary>Scrolls so the child's top (left) edge is at the view's start, as far as the content allows.</summary>
    public void ScrollTo(Transform child)
    {
        var w = child.GameObject.GetComponent<Widget>();
        var (start, end) = Range();
        var view = UIRect.FromCenter(Panel.ClipOffset, ViewSize);
        var c = Content;
        var rect = w?.WorldRect ?? UIRect.FromCenter(new Vector2(child.Position.X, child.Position.Y), Vector2.Zero);
        float target = Movement == ScrollMovement.Vertical
            ? Pos - (rect.Top - (Transform.Position.Y + view.Top))
            : Pos - (rect.Left - (Transform.Position.X + view.Left));
        Pos = Math.Clamp(target, end, start);
        velocity = Vector2.Zero;
        _ = c;
        Changed();
    }

    public void OnDragStart(Vector2 pointer) { dragging = true; velocity = Vector2.Zero; }

    public void OnDrag(Vector2 delta)
    {
        float d = Movement == ScrollMovement.Vertical ? delta.Y : delta.X;
        if (Overshoot() != 0) d *= Rubber;
        Pos += d;
        Changed();
    }

    public void OnDragEnd(Vector2 v)
    {
        dragging = false;
        velocity = Momentum ? (Movement == ScrollMovement.Vertical ? new Vector2(0, v.Y) : new Vector2(v.X, 0)) : Vector2.Zero;
    }

    public void OnScroll(float delta)
    {
        var (start, end) = Range();
        Pos = Math.Clamp(Pos + delta * WheelStep, end, start);
        velocity = Vector2.Zero;
        Changed();
    }

    protected internal override void LateUpdate()
    {
        if (dragging) return;
        float dt = (float)GameObject.Runtime.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        bool moved = false;
        float v = Movement == ScrollMovement.Vertical ? velocity.Y : velocity.X;
        if (MathF.Abs(v) > 1f)
        {
            Pos += v * dt;
            velocity *= MathF.Exp(-MomentumDamping * dt);
            moved = true;
        }
        else velocity = Vector2.Zero;
        float over = Overshoot();
        if (over != 0)
        {
            // Past an end: momentum stops and a spring pulls the content back.
            velocity = Vector2.Zero;
            float k = 1 - MathF.Exp(-SpringStrength * dt);
            float back = MathF.Abs(over) < 0.5f ? over : over * k;
            Pos -= back;
            moved = true;
        }
        if (moved) Changed();
    }

    void Changed()
    {
        float v = Value;
        if (ScrollBar != null) ScrollBar.Value = v;
        foreach (var a in OnValueChanged.ToArray())
        {
            try { a(v); }
            catch (Exception ex) { Log.Exception(ex, $"scroll view {Name}"); }
        }
    }
}
