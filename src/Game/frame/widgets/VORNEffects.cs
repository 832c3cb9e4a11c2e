using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// On a grid inside a scroll view: the item nearest the view's centre grows, shifts, tints, comes forward and
/// opens its masks as it nears the centre, and goes back to its starting look when it leaves.
/// </summary>
public sealed class UIScaleOnCenter : Component
{
    /// <summary>Every item is built alike: read the starting values once, from the first item.</summary>
    public bool identicalItems;
    /// <summary>Move and scale the item's first child.</summary>
    public bool localTrans;
    public Vector3 scaleOffset;
    /// <summary>How far the first child moves across the scroll axis at the centre.</summary>
    public float positionOffset;
    /// <summary>Grow the clip of panels inside the item.</summary>
    public bool maskSize;
    public Vector2 maskSizeOffset;
    public bool tintChange;
    public Rgba tintOffset = Rgba.White;
    public Rgba tintDefault = Rgba.White;

    /// <summary>Starting look of one item's descendants (index order follows the descendant order).</summary>
    sealed class Start0
    {
        public Vector3 Position, Scale;
        public readonly List<int> WidgetDepth = new();
        public readonly List<Rgba> WidgetTint = new();
        public readonly List<Vector2> PanelSize = new();
        public readonly List<int> PanelDepth = new();
    }

    ScrollView? view;
    Grid? grid;
    float cellSize;
    bool horizontal;
    Vector2 panelCenter;
    Start0? shared;
    readonly Dictionary<Transform, Start0> starts = new();
    readonly HashSet<Transform> changed = new();
    Transform? lastCentred;

    public Transform? Centred => lastCentred;
    public bool IsChanged(Transform item) => changed.Contains(item);

    protected override void Start()
    {
        view = GameObject.GetComponentInParent<ScrollView>();
        grid = GetComponent<Grid>();
        if (view == null || grid == null)
        {
            Log.Warning($"UIScaleOnCenter on {Name} needs a {(view == null ? "ScrollView" : "Grid")}; removing it");
            Destroy(this);
            return;
        }
        horizontal = view.Movement == ScrollMovement.Horizontal;
        cellSize = horizontal ? grid.CellSize.X : grid.CellSize.Y;
        var clip = view.Panel.OwnClipRect ?? UIRect.FromCenter(Flat(view.Transform.Position), view.ViewSize);
        panelCenter = clip.Center;
        if (identicalItems && Transform.ChildCount > 0) shared = Record(Transform.GetChild(0));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static List<GameObject> Descendants(Transform item)
    {
        var list = new List<GameObject>();
        void Walk(Transform t) { foreach (var c in t.Children) { list.Add(c.GameObject); Walk(c); } }
        Walk(item);
        return list;
    }

    static Widget? Shaded(GameObject go) => (Widget?)go.GetComponent<Sprite>() ?? go.GetComponent<Box>();

    Start0 Record(Transform item)
    {
        var s = new Start0();
        var d = Descendants(item);
        if (localTrans && d.Count > 0) { s.Position = d[0].Transform.LocalPosition; s.Scale = d[0].Transform.LocalScale; }
        foreach (var go in d)
        {
            if (Shaded(go) is { } w) { s.WidgetDepth.Add(w.Depth); s.WidgetTint.Add(tintChange ? tintDefault : w.Color); }
            if (maskSize && go.GetComponent<Panel>() is { } p) { s.PanelSize.Add(p.ClipSize); s.PanelDepth.Add(p.Depth); }
        }
        return s;
    }

    // Without identical items each item keeps its own look from when it was first seen.
    Start0 StartOf(Transform item)
    {
        if (shared != null) return shared;
        if (!starts.TryGetValue(item, out var s)) starts[item] = s = Record(item);
        return s;
    }

    /// <summary>The item's offset from the view's centre along the scroll axis, in the view's units.</summary>
    float Offset(Transform item)
    {
        var p = Flat(item.Position) - panelCenter;
        var scale = view!.Transform.LossyScale;
        return horizontal ? p.X / MathF.Max(1e-6f, scale.X) : p.Y / MathF.Max(1e-6f, scale.Y);
    }

    protected override void Update()
    {
        if (view == null || grid == null || cellSize <= 0) return;
        float a = cellSize;
        foreach (var item in Transform.Children.ToArray())
        {
            if (!item.GameObject.ActiveSelf) continue;
            var start = StartOf(item);
            float d = MathF.Abs(Offset(item));
            if (d <= a / 2)
            {
                if (item != lastCentred) { lastCentred = item; changed.Add(item); }
                Apply(item, start, 1 - d / (a / 2));
            }
            else if (changed.Contains(item) && !(d >= a && d <= 1.5f * a))
            {
                Apply(item, start, 0);
                changed.Remove(item);
            }
        }
    }

    void Apply(Transform item, Start0 s, float e)
    {
        var d = Descendants(item);
        if (localTrans && d.Count > 0)
        {
            var t = d[0].Transform;
            var across = horizontal ? new Vector3(0, e * positionOffset, 0) : new Vector3(e * positionOffset, 0, 0);
            t.LocalPosition = s.Position + across;
            t.LocalScale = s.Scale + scaleOffset * e;
        }
        int wi = 0, pi = 0;
        int lift = (int)MathF.Round(10 * e);
        foreach (var go in d)
        {
            if (Shaded(go) is { } w && wi < s.WidgetDepth.Count)
            {
                w.Depth = s.WidgetDepth[wi] + lift;
                if (tintChange) w.Color = Rgba.Lerp(s.WidgetTint[wi], tintOffset, e);
                wi++;
            }
            if (maskSize && go.GetComponent<Panel>() is { } p && pi < s.PanelSize.Count)
            {
                p.ClipSize = s.PanelSize[pi] + maskSizeOffset * e;
                p.Depth = s.PanelDepth[pi] + lift;
                pi++;
            }
        }
    }
}

/// <summary>
/// Touch feedback that lives across scene loads: a pulse follows a held touch, and on release a feedback object
/// appears where the touch ended, turned along the drag, and plays "Tap".
/// </summary>
public sealed class Tap : Component
{
    public GameObject? TapAnimationObject;
    public GameObject? PulseObject;
    public UIAnimation? TapAnimator;
    /// <summary>Maps a screen point into the feedback objects' space; the UI's own screen space when null.</summary>
    public Func<Vector2, float, Vector3>? Reference;

    public Vector3 pressPosition;
    public Quaternion startRotation;
    public float constantDepth;

    /// <summary>Drags shorter than this count as taps (no turn).</summary>
    public const float TurnThreshold = 0.05f;
    /// <summary>Turns the feedback art so its drawn direction follows the drag.</summary>
    public const float ArtAngle = 155.15f;

    protected override void Start()
    {
        DontDestroyOnLoad(this);
        if (TapAnimationObject != null)
        {
            constantDepth = TapAnimationObject.Transform.Position.Z;
            startRotation = TapAnimationObject.Transform.LocalRotation;
        }
        PulseObject?.SetActive(false);
    }

    Vector3 ToWorld(Vector2 screen) => Reference?.Invoke(screen, constantDepth) ?? new Vector3(screen, constantDepth);

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        var p = input.PointerPosition;
        if (input.PointerPressed)
        {
            pressPosition = ToWorld(p);
            if (TapAnimationObject != null) TapAnimationObject.Transform.LocalRotation = startRotation;
        }
        if (input.PointerReleased)
        {
            var release = ToWorld(p);
            if (TapAnimationObject != null)
            {
                var t = TapAnimationObject.Transform;
                t.Position = release;
                var drag = release - pressPosition;
                float z = drag.Length() > TurnThreshold ? ScreenAngle(new Vector2(drag.X, drag.Y)) : 0;
                t.LocalEulerAngles = new Vector3(0, 0, z);
                TapAnimationObject.SetActive(true);
            }
            PulseObject?.SetActive(false);
            TapAnimator?.Play("Tap");
        }
        else if (input.PointerHeld && PulseObject != null)
        {
            PulseObject.SetActive(true);
            PulseObject.Transform.Position = ToWorld(p);
        }
    }

    /// <summary>
    /// The feedback object's turn for a drag on the y-down screen: the signed angle from up to the drag
    /// (anticlockwise as seen) less the art's own angle, as a rotation of this engine's UI (clockwise as seen).
    /// </summary>
    public static float ScreenAngle(Vector2 drag)
    {
        float seen = MathF.Atan2(-drag.X, -drag.Y) * 180f / MathF.PI;
        return -(seen - ArtAngle);
    }
}

/// <summary>
/// Points sprites back at the atlases that hold their images when it starts. Nothing here compiles shaders or
/// holds materials, so the nearest stale reference is a sprite naming an atlas that is not (or no longer) registered:
/// such a sprite drops the stale name and is found again by its sprite name.
/// </summary>
public sealed class ShaderReloader : Component
{
    /// <summary>How many sprites the last pass re-pointed.</summary>
    public int Reloaded { get; private set; }

    protected override void Start() => Reload();

    public int Reload()
    {
        int n = 0;
        foreach (var s in GameObject.GetComponentsInChildren<Sprite>(includeInactive: true))
        {
            if (s.Atlas == null || s.SpriteName == null) continue;
            if (Atlases.Get(s.Atlas)?.Has(s.SpriteName) == true) continue;
            var holder = Atlases.AtlasOf(s.SpriteName);
            if (holder == null) continue;
            s.Atlas = holder.Name;
            n++;
        }
        return Reloaded = n;
    }
}
