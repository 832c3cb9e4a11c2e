using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle in the virtual screen space (y grows downwards).</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static UIRect FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    public static UIRect FromEdges(float l, float t, float r, float b) => new(l, t, Math.Max(0, r - l), Math.Max(0, b - t));

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public UIRect Intersect(UIRect o) =>
        FromEdges(Math.Max(Left, o.Left), Math.Max(Top, o.Top), Math.Min(Right, o.Right), Math.Min(Bottom, o.Bottom));

    public UIRect Offset(Vector2 d) => new(X + d.X, Y + d.Y, Width, Height);
    public UIRect Inflate(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    public static readonly UIRect Screen = new(0, 0, Theme.ScreenWidth, Theme.ScreenHeight);
}

/// <summary>
/// Something the UI draws: a rectangle of <see cref="Size"/> around the object's position, placed by <see cref="Pivot"/>
/// (0,0 top-left, 0.5,0.5 centre). Widgets hold state only; the window host's renderer reads them and draws.
/// Draw order inside a panel: <see cref="Depth"/>, then order in the tree.
/// </summary>
public abstract class Widget : Component
{
    Vector2 size = new(100, 100);
    Vector2 pivot = new(0.5f, 0.5f);
    Rgba color = Rgba.White;
    int depth;

    public Vector2 Size { get => size; set { if (size != value) { size = value; OnSizeChanged(); Changed(); GeometryChanged(); } } }
    public float Width { get => size.X; set => Size = new Vector2(value, size.Y); }
    public float Height { get => size.Y; set => Size = new Vector2(size.X, value); }
    public Vector2 Pivot { get => pivot; set { pivot = value; Changed(); GeometryChanged(); } }
    public int Depth { get => depth; set { depth = value; Changed(); } }

    /// <summary>Tint; its alpha multiplies with the panels above.</summary>
    public Rgba Color { get => color; set { color = value; Changed(); } }
    public float Alpha { get => color.A; set => Color = color.WithAlpha(value); }

    /// <summary>Counts changes that affect how the widget looks; the renderer and caches compare it.</summary>
    public int Version { get; private set; }
    protected void Changed() => Version++;
    void GeometryChanged() => GameObjectOrNull?.Transform.MarkHierarchyChanged();
    protected virtual void OnSizeChanged() { }

    /// <summary>Position of the pivot in the parent's space.</summary>
    public Vector2 LocalPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Where the pivot is on screen.</summary>
    public Vector2 WorldPosition
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public UIRect LocalRect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The screen rectangle that holds the widget (the bounds of its transformed corners).</summary>
    public UIRect WorldRect => UIMath.Bounds(Transform.LocalToWorld, LocalRect);

    /// <summary>The nearest panel at or above this object.</summary>
    public Panel? Panel => GameObject.GetComponentInParent<Panel>();

    /// <summary>Alpha after every panel above has multiplied in.</summary>
    public float FinalAlpha => color.A * (Panel?.FinalAlpha ?? 1f);
}

static class UIMath
{
    public static UIRect Bounds(Matrix4x4 m, UIRect r)
    {
        // Skip the corner work for the common unrotated case.
        if (m.M12 == 0 && m.M21 == 0)
        {
            float x0 = r.Left * m.M11 + m.M41, x1 = r.Right * m.M11 + m.M41;
            float y0 = r.Top * m.M22 + m.M42, y1 = r.Bottom * m.M22 + m.M42;
            return UIRect.FromEdges(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.Left, r.Top), m);
        c[1] = Vector2.Transform(new Vector2(r.Right, r.Top), m);
        c[2] = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        c[3] = Vector2.Transform(new Vector2(r.Left, r.Bottom), m);
        float l = c[0].X, t = c[0].Y, rr = c[0].X, b = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            l = MathF.Min(l, c[i].X); rr = MathF.Max(rr, c[i].X);
            t = MathF.Min(t, c[i].Y); b = MathF.Max(b, c[i].Y);
        }
        return UIRect.FromEdges(l, t, rr, b);
    }

    /// <summary>Uniform scale of a matrix along x (what sizes of text and corners follow).</summary>
    public static float ScaleOf(Matrix4x4 m) => new Vector2(m.M11, m.M12).Length();
}

/// <summary>
/// Groups widgets: panels draw in <see cref="Depth"/> order among their sibling panels, always above the widgets of the
/// panel they sit in; alpha multiplies down the tree; with <see cref="Clipping"/> nothing outside the clip rectangle is
/// drawn or touched.
/// </summary>
public sealed class Panel : Component
{
    float alpha = 1f;
    public int Depth { get; set; }
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Clipping { get; set; }
    /// <summary>Size of the clip rectangle, centred on the object's position plus <see cref="ClipOffset"/>.</summary>
    public Vector2 ClipSize { get; set; } = new(Theme.ScreenWidth, Theme.ScreenHeight);
    /// <summary>Moves the clip rectangle; scroll views move the content one way and this the other.</summary>
    public Vector2 ClipOffset { get; set; }

    public Panel? ParentPanel => Transform.Parent?.GameObject.GetComponentInParent<Panel>();

    public float FinalAlpha
    {
        get
        {
            float a = alpha;
            for (var p = ParentPanel; p != null; p = p.ParentPanel) a *= p.alpha;
            return a;
        }
    }

    /// <summary>This panel's own clip rectangle on screen, or null when it does not clip.</summary>
    public UIRect? OwnClipRect =>
        Clipping ? UIMath.Bounds(Transform.LocalToWorld, UIRect.FromCenter(ClipOffset, ClipSize)) : null;

    /// <summary>The area that stays visible: own clip intersected with every clipping panel above.</summary>
    public UIRect? FinalClipRect
    {
        get
        {
            UIRect? r = OwnClipRect;
            for (var p = ParentPanel; p != null; p = p.ParentPanel)
            {
                var o = p.OwnClipRect;
                if (o == null) continue;
                r = r == null ? o : r.Value.Intersect(o.Value);
            }
            return r;
        }
    }
}
