using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>One authored tooltip text.</summary>
[Serializable]
public sealed class ToolTipContainer
{
    public string Name = "";
    public string Description = "";
}

/// <summary>Base of the tooltip module's parts; <see cref="Instance"/> reads the module's manager from the module registry.</summary>
public abstract class ToolTipElement : Component
{
    /// <summary>The first active tooltip manager, read on every call (never cache it across scene changes).</summary>
    public static ToolTipManager? Instance => ScreenModule.Find<ToolTipManager>();
}

public sealed class ToolTipManager : ToolTipElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public ToolTipModel? model;
    public ToolTipView? view;
    public ToolTipController? controller;

    /// <summary>Layer of the touch areas that carry tooltips.</summary>
    public const int ToolTipLayer = 6;

    /// <summary>
    /// Builds the whole module under <paramref name="parent"/>: a light balloon with a tail, its label, the help-mode
    /// overlay and its "Done" button (at <paramref name="closeAt"/>, bottom right by default), and the model, view and
    /// controller wired to each other.
    /// </summary>
    public static ToolTipManager Create(Component parent, float threshold = 0.5f, Vector2? closeAt = null)
    {
        GameIcons.Register();
        var panel = parent.Panel("ToolTips", Vector2.Zero, depth: 50);
        var go = panel.GameObject;
        var manager = go.AddComponent<ToolTipManager>();
        var model = go.Child("Model").AddComponent<ToolTipModel>();
        var view = go.Child("View").AddComponent<ToolTipView>();
        var controller = go.Child("Controller").AddComponent<ToolTipController>();
        manager.model = model; manager.view = view; manager.controller = controller;
        controller.ToolTipThreshold = threshold;
        controller.ToolTippableLayerMask = 1 << ToolTipLayer;

        var overlay = view.GameObject.Box("Overlay", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2),
            new(Theme.ScreenWidth, Theme.ScreenHeight), new Rgba(0, 0, 0, 0.35f), depth: -10);
        view.Overlay = overlay.GameObject;
        var closePos = closeAt ?? new(Theme.ScreenWidth - Theme.SafeMargin - 70, Theme.ScreenHeight - Theme.SafeMargin - 22);
        var close = view.GameObject.Button("Close", "Done", closePos,
            new(140, 44), controller.AllTooltips, ButtonStyle.Secondary, 20, depth: 5);
        view.CloseButton = close.GameObject;

        // The balloon sits on its own panel above the help-mode objects.
        var balloonPanel = view.Panel("Balloon", Vector2.Zero, depth: 10);
        var bg = balloonPanel.Sprite("Balloon", BuiltinAtlas.Fill(12), new(Theme.ScreenWidth / 2, -200), new(200, 60),
            Palette.Text, SpriteType.Sliced);
        var shadow = bg.Sprite("Shadow", BuiltinAtlas.ShadowOf(12), new(0, Theme.ShadowOffset), new(220, 80), Palette.Shadow,
            SpriteType.Sliced, depth: -1);
        var tail = bg.Sprite("Tail", GameIcons.TooltipTail, new(0, 38), new(24, 14), Palette.Text, depth: 0);
        var label = bg.Label("Text", "", Vector2.Zero, Theme.FontBody, Palette.DarkText, depth: 2);
        label.SupportMarkup = true;
        view.ToolTipBG = bg.GameObject;
        view.BalloonSprite = bg;
        view.BalloonShadow = shadow;
        view.ToolLiteralTip = tail.GameObject;
        view.TailSprite = tail;
        view.ToolTipContent = label;
        bg.GameObject.SetActive(false);
        return manager;
    }
}

public sealed class ToolTipModel : ToolTipElement
{
    /// <summary>The help mode is on: markers show and holding opens no balloon.</summary>
    public bool tappingOpen;
    public ToolTipContainer[] ToolTipContainers = Array.Empty<ToolTipContainer>();

    /// <summary>Authoring aid: appends a placeholder entry.</summary>
    public void AddContainer() =>
        ToolTipContainers = ToolTipContainers.Append(new ToolTipContainer { Name = "Name here.", Description = "String that will appear in game" }).ToArray();

    /// <summary>Authoring aid: removes the last entry (nothing when empty).</summary>
    public void RemoveContainer()
    {
        if (ToolTipContainers.Length > 0) ToolTipContainers = ToolTipContainers[..^1];
    }
}

/// <summary>Marks an object as having a tooltip. The object needs a touch area on a layer of the controller's mask.</summary>
public sealed class ToolTippable : Component
{
    public float Delay = 0.5f;
    public string Content = "";
    public int SelectedContentIndex;
    public Vector3 ContainerOffset, TipOffset;
    public bool OffsetEnabled;
    /// <summary>Kept for authored data; it changes nothing.</summary>
    public int SelectedForceIndex;
    public bool ForceBelow;
    public bool OverrideVerticalEdgeCheck;
    /// <summary>The help-mode marker.</summary>
    public GameObject? Indicator;
    public bool isActive;
    /// <summary>Left out of the help mode's marker list.</summary>
    public bool alwaysShow;
    /// <summary>Use the controller's threshold instead of <see cref="Delay"/>.</summary>
    public bool DelaySync = true;

    /// <summary>The touch area the tooltip hangs on (the one on this object).</summary>
    public TouchArea? Area => GetComponent<TouchArea>();

    public void Display(bool show)
    {
        isActive = show;
        var c = ToolTipElement.Instance?.controller;
        if (c == null) return;
        if (show) c.DisplayToolTip(this);
        else c.HideToolTip();
    }

    public void SingleDisplay() => Display(!isActive);

    public void IndicatorDisplay(bool show) => Indicator?.SetActive(show);

    /// <summary>Copies the chosen authored text into <see cref="Content"/>; an index outside the list changes nothing.</summary>
    public void UpdateContent()
    {
        var list = ToolTipElement.Instance?.model?.ToolTipContainers;
        if (list == null || SelectedContentIndex < 0 || SelectedContentIndex >= list.Length)
        {
            Log.Warning($"tooltip on {Name}: no authored text at index {SelectedContentIndex}");
            return;
        }
        Content = list[SelectedContentIndex].Description;
    }

    /// <summary>Authored texts write a line break as a backslash and "n".</summary>
    public static string DisplayText(string content) => (content ?? "").Replace("\\n", "\n");
}

public sealed class ToolTipView : ToolTipElement
{
    /// <summary>The area balloons must stay inside, in screen units (the whole virtual screen by default).</summary>
    public UIRect Reference = UIRect.Screen;
    public Label? ToolTipContent;
    public GameObject? ToolTipBG;
    public GameObject? ToolLiteralTip;
    public GameObject? Overlay;
    public GameObject? CloseButton;
    public Widget? BalloonSprite;
    public Widget? BalloonShadow;
    public Widget? TailSprite;
    public List<ToolTippable> obj_ToolTips = new();
    /// <summary>Room around the text inside the balloon, and the widest a line runs before it wraps.</summary>
    public Vector2 Padding = new(20, 14);
    public float MaxTextWidth = 360;

    protected override void Start()
    {
        obj_ToolTips.Clear();
        foreach (var root in SceneSystemOf().ActiveScene.GetRootGameObjects())
            foreach (var t in root.GetComponentsInChildren<ToolTippable>(includeInactive: true))
                if (!t.alwaysShow) obj_ToolTips.Add(t);
        foreach (var t in obj_ToolTips) t.Indicator?.SetActive(false);
        CloseButton?.SetActive(false);
        Overlay?.SetActive(false);
        ToolTipBG?.SetActive(false);
    }

    SceneSystem SceneSystemOf() => Runtime.Current.Scenes;

    /// <summary>Shows or hides every listed marker, and the close button and overlay.</summary>
    public void DisplayToolTipIndicator(bool show)
    {
        foreach (var t in obj_ToolTips) if (t.IsAlive()) t.IndicatorDisplay(show);
        CloseButton?.SetActive(show);
        Overlay?.SetActive(show);
    }

    /// <summary>
    /// Puts the text in the label and fits the balloon around it (wrapping past <see cref="MaxTextWidth"/>); the tail
    /// stays anchored under the balloon's bottom edge.
    /// </summary>
    public void SetText(string text)
    {
        var l = ToolTipContent;
        if (l == null) return;
        l.Overflow = Overflow.ResizeFreely;
        l.Text = text;
        if (l.Width > MaxTextWidth) { l.Overflow = Overflow.ResizeHeight; l.Width = MaxTextWidth; }
        if (BalloonSprite == null) return;
        var size = text.Length == 0 ? Vector2.Zero : l.TextSize;
        BalloonSprite.Size = new Vector2(MathF.Max(48, size.X + 2 * Padding.X), MathF.Max(40, size.Y + 2 * Padding.Y));
        if (BalloonShadow != null) BalloonShadow.Size = BalloonSprite.Size + new Vector2(2 * BuiltinAtlas.ShadowBlur);
        if (ToolLiteralTip != null && TailSprite != null)
        {
            var p = ToolLiteralTip.Transform.LocalPosition;
            ToolLiteralTip.Transform.LocalPosition = p with { Y = (BalloonSprite.Height + TailSprite.Height) / 2 - 1 };
        }
    }

    /// <summary>Balloon hidden, label emptied, tail back in the middle and not flipped.</summary>
    public void ResetView()
    {
        ToolTipBG?.SetActive(false);
        SetText("");
        if (ToolLiteralTip != null)
        {
            var p = ToolLiteralTip.Transform.LocalPosition;
            ToolLiteralTip.Transform.LocalPosition = p with { X = 0 };
        }
        if (TailSprite is Sprite s) s.Flip = SpriteFlip.None;
    }
}

/// <summary>
/// Opens a balloon over an object after a touch is held on it, hides it on release, and runs the help mode that
/// shows a marker on every object with a tooltip.
/// </summary>
public sealed class ToolTipController : ToolTipElement
{
    public float ToolTipThreshold = 0.5f;
    public int ToolTippableLayerMask = 1 << ToolTipManager.ToolTipLayer;
    public float deltaTime;
    public bool show;
    public bool waitForNextFrame = true;
    public Vector3 hidePosition;
    /// <summary>The touch area the last touch went down on.</summary>
    public TouchArea? hit;
    public ToolTippable? detectedObject;
    Coroutine? placing;

    ToolTipManager? Manager => GetComponentInParentSafe();
    ToolTipManager? GetComponentInParentSafe() => GameObject.GetComponentInParent<ToolTipManager>() ?? Instance;
    ToolTipView? View => Manager?.view;
    ToolTipModel? Model => Manager?.model;

    protected override void Start()
    {
        var bg = View?.ToolTipBG;
        if (bg != null) hidePosition = bg.Transform.Position;
        deltaTime = 0;
        waitForNextFrame = true;
    }

    /// <summary>Flips the help mode.</summary>
    public void AllTooltips()
    {
        var model = Model;
        if (model == null) return;
        model.tappingOpen = !model.tappingOpen;
        View?.DisplayToolTipIndicator(model.tappingOpen);
        var farmTile = Tag.FindWithTag("FarmTile")?.GetComponent<TouchArea>();
        if (farmTile != null) farmTile.Enabled = !model.tappingOpen;
        if (model.tappingOpen) UISounds.PlayClick(); else UISounds.PlayClose();
    }

    TouchArea? Ray(Vector2 point) =>
        point.X < 0 ? null : UISystem.For(Runtime.Current).Raycast(point, ToolTippableLayerMask);

    protected override void Update()
    {
        if (Model is { tappingOpen: true }) return;
        var input = Runtime.Current.Input;
        if (input.PointerPressed)
        {
            var h = Ray(input.PointerPosition);
            if (h != null)
            {
                hit = h;
                detectedObject = h.GetComponent<ToolTippable>();
            }
        }
        if (input.PointerHeld && detectedObject != null) deltaTime += (float)Runtime.Current.Time.DeltaTime;
        if (input.PointerReleased)
        {
            deltaTime = 0;
            show = false;
            waitForNextFrame = true;
            MoveBalloonHome();
            ResetAll();
            detectedObject = null;
            return;
        }
        var obj = detectedObject;
        if (obj == null || !obj.IsAlive()) return;
        bool due = obj.DelaySync ? deltaTime >= ToolTipThreshold : deltaTime >= obj.Delay && !show;
        if (!due) return;
        View?.SetText(ToolTippable.DisplayText(obj.Content));
        if (waitForNextFrame)
        {
            View?.ToolTipBG?.SetActive(true);
            waitForNextFrame = false;
            return;
        }
        Place(obj, hit);
        show = true;
        detectedObject = null;
    }

    /// <summary>Shows the balloon of <paramref name="obj"/> at once (help-mode markers and other controls).</summary>
    public void DisplayToolTip(ToolTippable obj)
    {
        UISounds.PlayClick();
        ResetAll();
        var input = Runtime.Current.Input;
        var h = Ray(input.PointerPosition);
        if (h != null) hit = h;
        View?.SetText(ToolTippable.DisplayText(obj.Content));
        // A marker or control away from the object gives no hit on it; the object's own area measures it then.
        Place(obj, h ?? obj.Area);
    }

    public void HideToolTip()
    {
        // The page machine hides the tooltip on every page change: only a balloon that was up makes the close sound.
        bool wasUp = show || (View?.ToolTipBG?.ActiveSelf ?? false);
        show = false;
        if (wasUp) UISounds.PlayClose();
        MoveBalloonHome();
        ResetAll();
    }

    void MoveBalloonHome()
    {
        var bg = View?.ToolTipBG;
        if (bg != null) bg.Transform.Position = hidePosition;
    }

    void ResetAll()
    {
        if (placing != null) { StopCoroutine(placing); placing = null; RestoreColours(); }
        View?.ResetView();
    }

    Rgba balloonColour, tailColour;
    bool coloursHeld;

    void RestoreColours()
    {
        if (!coloursHeld) return;
        coloursHeld = false;
        var v = View;
        if (v?.BalloonSprite != null) v.BalloonSprite.Color = balloonColour;
        if (v?.TailSprite != null) v.TailSprite.Color = tailColour;
    }

    /// <summary>Places the balloon over (or under) the object; it settles at the end of this frame.</summary>
    public void Place(ToolTippable obj, TouchArea? collider)
    {
        var v = View;
        if (v?.ToolTipBG == null || v.BalloonSprite == null) return;
        float colliderH = collider?.WorldRect.Height ?? 0;
        float tailH = v.TailSprite?.WorldRect.Height ?? 0;
        float balloonH = v.BalloonSprite.WorldRect.Height;
        float rise = colliderH / 2 + balloonH / 2 + tailH;
        var objPos = obj.Transform.Position;
        var bg = v.ToolTipBG.Transform;
        // Screen y grows downwards, so "up" is -y.
        bg.Position = objPos + new Vector3(0, -rise, 0);
        if (placing != null) StopCoroutine(placing);
        placing = StartCoroutine(Settle(obj, colliderH, tailH, rise));
    }

    IEnumerator Settle(ToolTippable obj, float colliderH, float tailH, float rise)
    {
        var v = View!;
        var bgGo = v.ToolTipBG!;
        bgGo.SetActive(true);
        RestoreColours();
        balloonColour = v.BalloonSprite!.Color;
        tailColour = v.TailSprite?.Color ?? Rgba.White;
        coloursHeld = true;
        // Laid out but nearly invisible until it has found its place.
        v.BalloonSprite.Color = Rgba.White.WithAlpha(0.05f);
        if (v.TailSprite != null) v.TailSprite.Color = Rgba.White.WithAlpha(0.05f);
        yield return WaitForEndOfFrame.Instance;

        var (h, vert) = EdgeOverflow(v.BalloonSprite.WorldRect, v.Reference);
        bool below = obj.OverrideVerticalEdgeCheck ? obj.ForceBelow : vert != 0;
        var objPos = obj.Transform.Position;
        var bg = bgGo.Transform;
        if (below)
        {
            bg.Position = new Vector3(bg.Position.X, objPos.Y + rise, bg.Position.Z);
            if (v.ToolLiteralTip != null)
            {
                var tp = v.ToolLiteralTip.Transform.Position;
                v.ToolLiteralTip.Transform.Position = new Vector3(objPos.X, objPos.Y + (colliderH + tailH) / 2, tp.Z);
            }
            if (v.TailSprite is Sprite ts) ts.Flip = SpriteFlip.Vertical;
            vert = 0;
        }
        if (h != 0 || vert != 0)
        {
            // Positive vert means up; the tail moves back so it keeps pointing at the object.
            var shift = new Vector3(h, -vert, 0);
            bg.Position += shift;
            if (v.ToolLiteralTip != null) v.ToolLiteralTip.Transform.Position -= shift;
        }
        if (obj.OffsetEnabled)
        {
            bg.LocalPosition += obj.ContainerOffset;
            if (v.ToolLiteralTip != null) v.ToolLiteralTip.Transform.LocalPosition += obj.TipOffset;
        }
        placing = null;
        RestoreColours();
    }

    /// <summary>
    /// How far a rectangle must move to come back inside <paramref name="reference"/> sideways (h), and whether it
    /// crosses the top or bottom (v = 1). The last corner across a side edge decides h.
    /// </summary>
    public static (float H, float V) EdgeOverflow(UIRect rect, UIRect reference)
    {
        float h = 0, v = 0;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new(rect.Left, rect.Bottom);
        corners[1] = new(rect.Left, rect.Top);
        corners[2] = new(rect.Right, rect.Top);
        corners[3] = new(rect.Right, rect.Bottom);
        foreach (var c in corners)
        {
            float x = (c.X - reference.X) / reference.Width, y = (c.Y - reference.Y) / reference.Height;
            if (y <= 0 || y >= 1) v = 1;
            if (x >= 1) h = -(c.X - reference.Right);
            else if (x < 0) h = reference.Left - c.X;
        }
        return (h, v);
    }
}

public static class ToolTipBuilder
{
    /// <summary>
    /// Gives a widget a tooltip: a touch area on the tooltip layer, the text, and a help-mode marker at its top-right
    /// corner that opens the balloon when tapped.
    /// </summary>
    public static ToolTippable AddToolTip(this Widget target, string content, bool marker = true)
    {
        GameIcons.Register();
        var area = target.GetComponent<TouchArea>() ?? target.AddComponent<TouchArea>();
        area.Layer = ToolTipManager.ToolTipLayer;
        var tip = target.AddComponent<ToolTippable>();
        tip.Content = content;
        if (marker)
        {
            var r = target.LocalRect;
            var badge = target.GameObject.Box("ToolTipMarker", new(r.Right - 4, r.Top + 4), new(28, 28), Palette.Blue, 14, depth: 20,
                shadow: true, outline: Palette.Text);
            badge.Round = true;
            badge.Sprite("Icon", GameIcons.Info, Vector2.Zero, new(20, 20), Palette.Text, depth: 21);
            badge.AddComponent<TouchArea>().Clicked += tip.SingleDisplay;
            tip.Indicator = badge.GameObject;
            badge.GameObject.SetActive(false);
        }
        return tip;
    }
}
