using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.UI;

namespace Engine.Render2D;

/// <summary>
/// The flat world of one runtime: sprites and lines on the x/y plane (y up), seen through an orthographic camera and
/// drawn behind the scene's UI. Components enter on enable and leave on disable; the draw order is kept sorted here,
/// so the window host and the pickers read the same order and nobody walks the object tree.
/// </summary>
public sealed class World2D
{
    static readonly ConditionalWeakTable<Runtime, World2D> worlds = new();

    public static World2D For(Runtime runtime) => worlds.GetValue(runtime, static _ => new World2D());
    public static World2D Current => For(Runtime.Current);

    internal readonly List<SpriteRenderer2D> Sprites = new();
    internal readonly List<LineRenderer2D> Lines = new();
    internal readonly List<Camera2D> Cameras = new();
    internal readonly List<PolygonCollider2D> Colliders = new();
    internal readonly List<FlatStageView> Stages = new();
    readonly List<SpriteRenderer2D> sorted = new();
    bool orderDirty = true;
    int nextSequence;

    /// <summary>The camera that draws the world: the enabled one with the highest priority (the later one on a tie); stage cameras never.</summary>
    public Camera2D? LiveCamera
    {
        get
        {
            Camera2D? best = null;
            foreach (var c in Cameras)
                if (c.Stage == 0 && c.IsActiveAndEnabled && (best == null || c.Priority >= best.Priority)) best = c;
            return best;
        }
    }

    public IReadOnlyList<LineRenderer2D> ActiveLines => Lines;
    /// <summary>The stage views shown now (enabled in an active tree).</summary>
    public IReadOnlyList<FlatStageView> ActiveStages => Stages;
    public IReadOnlyList<PolygonCollider2D> ActiveColliders => Colliders;

    /// <summary>The enabled sprites back to front: by sorting layer, then order in the layer, then the order they came in.</summary>
    public IReadOnlyList<SpriteRenderer2D> SortedSprites
    {
        get
        {
            if (orderDirty)
            {
                sorted.Clear();
                sorted.AddRange(Sprites);
                sorted.Sort(static (a, b) => a.SortKey.CompareTo(b.SortKey));
                orderDirty = false;
            }
            return sorted;
        }
    }

    internal void Enter(SpriteRenderer2D s)
    {
        if (Sprites.Contains(s)) return;
        s.Sequence = nextSequence++;
        Sprites.Add(s);
        orderDirty = true;
        Touch(s.Stage);
    }

    internal void Leave(SpriteRenderer2D s)
    {
        if (Sprites.Remove(s)) { orderDirty = true; Touch(s.Stage); }
    }

    internal void OrderChanged(int stage) { orderDirty = true; Touch(stage); }

    /// <summary>
    /// Bumped whenever what the world's own view shows changes (sprites in or out, their order, picture or colour);
    /// sprites on a stage leave it alone, as their views draw every frame anyway.
    /// </summary>
    public int Version { get; private set; }

    internal void Touch(int stage = 0)
    {
        if (stage == 0) Version++;
    }

    /// <summary>
    /// A number that changes when the drawn picture would: the world's <see cref="Version"/> and the live camera's
    /// place and size. The window host draws a still world only at its idle rate.
    /// </summary>
    public int Stamp
    {
        get
        {
            var cam = LiveCamera;
            if (cam == null) return Version;
            var p = cam.Transform.Position;
            return HashCode.Combine(Version, p.X, p.Y, cam.OrthographicSize, cam.Background);
        }
    }

    /// <summary>
    /// The collider under a world point whose layer is in <paramref name="layerMask"/> and that is drawn on top there:
    /// the one whose object's sprite sorts last (colliders without a sprite count as drawn first). None when nothing
    /// is hit.
    /// </summary>
    public PolygonCollider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        PolygonCollider2D? best = null;
        long bestKey = long.MinValue;
        foreach (var c in Colliders)
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << (c.Layer & 31))) == 0 || !c.OverlapPoint(point)) continue;
            long key = c.GetComponent<SpriteRenderer2D>() is { } s && s.IsActiveAndEnabled ? s.SortKey : long.MinValue + 1;
            if (best == null || key >= bestKey) { best = c; bestKey = key; }
        }
        return best;
    }
}

/// <summary>
/// An orthographic camera over the flat world: its object's x and y are the centre of the view, <see cref="OrthographicSize"/>
/// half the visible height in world units (smaller is closer). Screen points are in the 1280 x 720 virtual space, y down.
/// </summary>
public sealed class Camera2D : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public int Priority { get; set; }
    /// <summary>The stage the camera looks at: 0 is the world; a stage view sets its own.</summary>
    public int Stage { get; set; }
    /// <summary>The ground drawn where no sprite is; none leaves the frame's background.</summary>
    public Rgba? Background { get; set; }
    /// <summary>The screen the camera fills, in virtual units.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>World units per screen unit at the current size.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / ScreenSize.Y;

    /// <summary>The visible width and height in world units.</summary>
    public Vector2 ViewSize => new(2f * OrthographicSize * ScreenSize.X / ScreenSize.Y, 2f * OrthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Transform.Position, OrthographicSize, ScreenSize);

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y), Transform.Position, OrthographicSize, ScreenSize);

    public static Vector2 ScreenToWorld(Vector2 screen, Vector3 cameraPosition, float size, Vector2 screenSize)
    {
        float k = 2f * size / screenSize.Y;
        return new(cameraPosition.X + (screen.X - screenSize.X / 2) * k, cameraPosition.Y - (screen.Y - screenSize.Y / 2) * k);
    }

    public static Vector2 WorldToScreen(Vector2 world, Vector3 cameraPosition, float size, Vector2 screenSize)
    {
        float k = screenSize.Y / (2f * size);
        return new(screenSize.X / 2 + (world.X - cameraPosition.X) * k, screenSize.Y / 2 - (world.Y - cameraPosition.Y) * k);
    }

    /// <summary>The visible world rectangle: minimum and maximum corners.</summary>
    public (Vector2 Min, Vector2 Max) ViewBounds
    {
        get
        {
            var p = Transform.Position;
            var half = ViewSize / 2;
            return (new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half);
        }
    }

    protected internal override void OnEnable() => World2D.For(GameObject.Runtime).Cameras.AddOnce(this);
    protected internal override void OnDisable() => World2D.For(GameObject.Runtime).Cameras.Remove(this);
    protected internal override void OnDestroy() => World2D.For(GameObject.Runtime).Cameras.Remove(this);
}

/// <summary>
/// Draws one atlas sprite at its object's place in the flat world. Its size is the sprite's pixels over
/// <see cref="PixelsPerUnit"/>, times the object's scale; <see cref="Pivot"/> (0..1 of the sprite, y up) is the point
/// that sits on the object's position.
/// </summary>
public sealed class SpriteRenderer2D : Component
{
    string? spriteName;
    SpriteDef? def;
    int defVersion = -1;
    int sortingLayer, sortingOrder;

    public string? SpriteName
    {
        get => spriteName;
        set { if (spriteName != value) { spriteName = value; def = null; defVersion = -1; Changed(); } }
    }

    /// <summary>The sprite's atlas entry, looked up once; null while no registered atlas holds the name.</summary>
    public SpriteDef? Definition
    {
        get
        {
            if (spriteName == null) return null;
            if (def == null || defVersion != def.Atlas?.Version)
            {
                def = Atlases.Find(spriteName);
                defVersion = def?.Atlas?.Version ?? -1;
            }
            return def;
        }
    }

    Rgba color = Rgba.White;
    bool flipX;

    public Rgba Color { get => color; set { if (color != value) { color = value; Changed(); } } }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; set; } = 100f;
    /// <summary>The stage the sprite is drawn on: 0 is the world's own view, above it only a stage view's (<see cref="FlatStageView"/>).</summary>
    public int Stage
    {
        get => stage;
        set
        {
            if (stage == value) return;
            int was = stage;
            stage = value;
            if (IsActiveAndEnabled) { World2D.For(GameObject.Runtime).Touch(was); World2D.For(GameObject.Runtime).Touch(value); }
        }
    }
    int stage;
    public bool FlipX { get => flipX; set { if (flipX != value) { flipX = value; Changed(); } } }

    void Changed()
    {
        if (IsActiveAndEnabled) World2D.For(GameObject.Runtime).Touch(Stage);
    }

    /// <summary>Groups drawn one above the other; within a layer <see cref="SortingOrder"/> decides.</summary>
    public int SortingLayer
    {
        get => sortingLayer;
        set { if (sortingLayer != value) { sortingLayer = value; Reorder(); } }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder != value) { sortingOrder = value; Reorder(); } }
    }

    internal int Sequence;
    // Layer, order and arrival packed into one number: layers from −2048 to 2047, orders within ±8 million.
    internal long SortKey => ((long)(Math.Clamp(sortingLayer, -2048, 2047) + 2048) << 48)
        | ((long)(Math.Clamp(sortingOrder, -(1 << 23), (1 << 23) - 1) + (1 << 23)) << 24) | (uint)(Sequence & 0xFFFFFF);

    void Reorder()
    {
        if (IsActiveAndEnabled) World2D.For(GameObject.Runtime).OrderChanged(Stage);
    }

    /// <summary>The size in world units, the object's scale included; zero while the sprite is unknown.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var d = Definition;
            if (d == null) return Vector2.Zero;
            var s = Transform.LossyScale;
            return new Vector2(d.Width * MathF.Abs(s.X), d.Height * MathF.Abs(s.Y)) / PixelsPerUnit;
        }
    }

    /// <summary>The world rectangle the sprite covers: minimum and maximum corners (at the position itself while the sprite is unknown).</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var p = Transform.Position;
            var size = WorldSize;
            var min = new Vector2(p.X - size.X * Pivot.X, p.Y - size.Y * Pivot.Y);
            return (min, min + size);
        }
    }

    protected internal override void OnEnable() => World2D.For(GameObject.Runtime).Enter(this);
    protected internal override void OnDisable() => World2D.For(GameObject.Runtime).Leave(this);
    protected internal override void OnDestroy() => World2D.For(GameObject.Runtime).Leave(this);
}

/// <summary>A line from point to point in world units, drawn over the sprites of lower layers (see <see cref="SortingLayer"/>).</summary>
public sealed class LineRenderer2D : Component
{
    public Vector2[] Points { get; set; } = [];
    public float Width { get; set; } = 0.03f;
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>The stage the line is drawn on (see <see cref="SpriteRenderer2D.Stage"/>).</summary>
    public int Stage { get; set; }
    /// <summary>Lines draw after every sprite of this sorting layer and below, before those above.</summary>
    public int SortingLayer { get; set; }

    protected internal override void OnEnable() => World2D.For(GameObject.Runtime).Lines.AddOnce(this);
    protected internal override void OnDisable() => World2D.For(GameObject.Runtime).Lines.Remove(this);
    protected internal override void OnDestroy() => World2D.For(GameObject.Runtime).Lines.Remove(this);
}

/// <summary>
/// A shape that takes points of the flat world: one or more closed paths in the object's space (scaled and moved
/// with it, not turned), on a layer 0..31 that pickers filter by.
/// </summary>
public sealed class PolygonCollider2D : Component
{
    readonly List<Vector2[]> paths = new();

    public int Layer { get; set; }
    public int PathCount => paths.Count;
    public IReadOnlyList<Vector2[]> Paths => paths;

    public void SetPath(int index, Vector2[] points)
    {
        while (paths.Count <= index) paths.Add([]);
        paths[index] = points;
    }

    public void ClearPaths() => paths.Clear();

    /// <summary>Whether the world point lies inside any path (even-odd rule).</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        float sx = s.X == 0 ? 0 : 1 / s.X, sy = s.Y == 0 ? 0 : 1 / s.Y;
        var local = new Vector2((world.X - p.X) * sx, (world.Y - p.Y) * sy);
        foreach (var path in paths)
            if (Inside(path, local)) return true;
        return false;
    }

    static bool Inside(Vector2[] poly, Vector2 q)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    protected internal override void OnEnable() => World2D.For(GameObject.Runtime).Colliders.AddOnce(this);
    protected internal override void OnDisable() => World2D.For(GameObject.Runtime).Colliders.Remove(this);
    protected internal override void OnDestroy() => World2D.For(GameObject.Runtime).Colliders.Remove(this);
}

/// <summary>What an object with a collider hears from <see cref="PointerEvents2D"/>.</summary>
public interface IPointerHandler2D
{
    /// <summary>The pointer went down (true) or up again (false) after going down on this object.</summary>
    void OnPointerPress(bool pressed) { }
    /// <summary>Pressed and released on this object without dragging.</summary>
    void OnPointerClick() { }
}

/// <summary>
/// Hands the pointer to the flat world through a camera: presses and clicks reach the top-most collider under the
/// pointer whose layer is in <see cref="EventMask"/>, but only where no UI touch area (nor a popup) takes the pointer.
/// Disabled, it delivers nothing.
/// </summary>
public sealed class PointerEvents2D : Component
{
    PolygonCollider2D? pressed;
    Vector2 pressPoint;
    bool dragged;

    public Camera2D? Camera { get; set; }
    public int EventMask { get; set; } = ~0;
    /// <summary>Pointer travel (virtual units) that turns a press into a drag, which clicks nothing.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The current press went down over the world, not over the UI (false while nothing is pressed).</summary>
    public bool PressInWorld { get; private set; }

    /// <summary>The pointer is over the world now: no touch area and no popup takes it.</summary>
    public bool PointerOverWorld
    {
        get
        {
            var input = GameObject.Runtime.Input;
            var p = input.PointerPosition;
            if (p.X < 0) return false;
            var ui = UISystem.For(GameObject.Runtime);
            return ui.TopModal == null && ui.Raycast(p, ui.EventMask) == null;
        }
    }

    /// <summary>The collider under a screen point, through the camera and the mask.</summary>
    public PolygonCollider2D? Pick(Vector2 screen)
    {
        var cam = Camera ?? GetComponent<Camera2D>();
        if (cam == null) return null;
        return World2D.For(GameObject.Runtime).OverlapPoint(cam.ScreenToWorld(screen), EventMask);
    }

    protected internal override void Update()
    {
        var input = GameObject.Runtime.Input;
        var p = input.PointerPosition;
        if (input.PointerPressed)
        {
            PressInWorld = PointerOverWorld;
            pressed = PressInWorld ? Pick(p) : null;
            pressPoint = p;
            dragged = false;
            if (pressed != null) Send(pressed, h => h.OnPointerPress(true));
        }
        else if (input.PointerHeld && PressInWorld && Vector2.Distance(p, pressPoint) >= DragThreshold) dragged = true;

        if (input.PointerReleased)
        {
            var target = pressed;
            pressed = null;
            bool wasInWorld = PressInWorld;
            PressInWorld = false;
            if (target != null && target.IsAlive())
            {
                Send(target, h => h.OnPointerPress(false));
                if (wasInWorld && !dragged && Pick(p) == target) Send(target, h => h.OnPointerClick());
            }
        }
    }

    protected internal override void OnDisable()
    {
        pressed = null;
        PressInWorld = false;
    }

    static void Send(PolygonCollider2D target, Action<IPointerHandler2D> call)
    {
        foreach (var c in target.GameObject.Components.ToArray())
        {
            if (c is not IPointerHandler2D h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception ex) { Log.Exception(ex, $"pointer handler on {target.GameObject.Name}"); }
        }
    }
}
