using System.Numerics;

namespace Engine.UI;

public enum ButtonStyle
{
    /// <summary>Filled yellow with dark text: the main action of a screen.</summary>
    Primary,
    /// <summary>Outlined, panel-coloured: other actions.</summary>
    Secondary,
    /// <summary>Filled red: destructive actions and the meron side.</summary>
    Danger,
    /// <summary>Filled blue: links and the wala side.</summary>
    Accent,
    /// <summary>Filled green: confirm, claim.</summary>
    Success,
}

/// <summary>
/// Short helpers to build screens in code. Positions are the widget's centre relative to its parent
/// (a root's children: screen coordinates, (640, 360) is the middle of the screen).
/// </summary>
public static partial class Ui
{
    /// <summary>A new UI tree in the scene being built, drawn in <paramref name="sortOrder"/> (see <see cref="UIRoot.Layers"/>).</summary>
    public static UIRoot Root(string name, int sortOrder = UIRoot.Layers.Scene)
    {
        var go = new GameObject(name);
        go.AddComponent<Panel>();
        var root = go.AddComponent<UIRoot>();
        root.SortOrder = sortOrder;
        return root;
    }

    public static GameObject Child(this GameObject parent, string name, Vector2 at = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        return go;
    }

    public static GameObject Child(this Component parent, string name, Vector2 at = default) => parent.GameObject.Child(name, at);

    /// <summary>A panel: its own draw layer above its parent's widgets, with its alpha and optional clipping.</summary>
    public static Panel Panel(this GameObject parent, string name, Vector2 at = default, int depth = 0, Vector2? clip = null)
    {
        var p = parent.Child(name, at).AddComponent<Panel>();
        p.Depth = depth;
        if (clip is { } c) { p.Clipping = true; p.ClipSize = c; }
        return p;
    }
    public static Panel Panel(this Component parent, string name, Vector2 at = default, int depth = 0, Vector2? clip = null)
        => parent.GameObject.Panel(name, at, depth, clip);

    public static Box Box(this GameObject parent, string name, Vector2 at, Vector2 size, Rgba? color = null,
        float corner = 0, int depth = 0, bool shadow = false, Rgba? outline = null)
    {
        var b = parent.Child(name, at).AddComponent<Box>();
        b.Size = size;
        b.Color = color ?? Palette.Panel;
        b.CornerRadius = corner;
        b.Depth = depth;
        b.Shadow = shadow;
        b.OutlineColor = outline;
        return b;
    }
    public static Box Box(this Component parent, string name, Vector2 at, Vector2 size, Rgba? color = null,
        float corner = 0, int depth = 0, bool shadow = false, Rgba? outline = null)
        => parent.GameObject.Box(name, at, size, color, corner, depth, shadow, outline);

    /// <summary>A full-screen box (backdrop of popups, background of scenes), placed at the screen's centre.</summary>
    public static Box Backdrop(this Component root, Rgba? color = null, bool blocksTouches = true)
    {
        var b = root.GameObject.Box("Backdrop", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2),
            new(Theme.ScreenWidth, Theme.ScreenHeight), color ?? Palette.Backdrop, depth: -100);
        if (blocksTouches)
        {
            // A backdrop that takes the touches is a dialog's: what yields to dialogs goes beneath it.
            b.AddComponent<TouchArea>();
            b.AddComponent<Cover>();
        }
        return b;
    }

    public static Sprite Sprite(this GameObject parent, string name, string sprite, Vector2 at, Vector2? size = null,
        Rgba? color = null, SpriteType type = SpriteType.Simple, int depth = 0)
    {
        var s = parent.Child(name, at).AddComponent<Sprite>();
        s.SpriteName = sprite;
        s.Type = type;
        s.Color = color ?? Rgba.White;
        s.Depth = depth;
        if (size is { } z) s.Size = z; else s.MakePixelPerfect();
        return s;
    }
    public static Sprite Sprite(this Component parent, string name, string sprite, Vector2 at, Vector2? size = null,
        Rgba? color = null, SpriteType type = SpriteType.Simple, int depth = 0)
        => parent.GameObject.Sprite(name, sprite, at, size, color, type, depth);

    public static Label Label(this GameObject parent, string name, string text, Vector2 at, float size = Theme.FontBody,
        Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false, float? width = null, int depth = 1,
        Vector2? pivot = null)
    {
        var go = parent.Child(name, at);
        var l = go.AddComponent<Label>();
        l.FontSize = size;
        l.Bold = bold;
        l.Color = color ?? Palette.Text;
        l.Align = align;
        l.Depth = depth;
        l.Pivot = pivot ?? align switch { TextAlign.Left => new(0, 0.5f), TextAlign.Right => new(1, 0.5f), _ => new(0.5f, 0.5f) };
        if (width is { } w) { l.Overflow = Overflow.ResizeHeight; l.Width = w; }
        l.Text = text;
        return l;
    }
    public static Label Label(this Component parent, string name, string text, Vector2 at, float size = Theme.FontBody,
        Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false, float? width = null, int depth = 1,
        Vector2? pivot = null)
        => parent.GameObject.Label(name, text, at, size, color, align, bold, width, depth, pivot);

    /// <summary>
    /// Makes the whole of <paramref name="target"/> one button that keeps still when pressed: a tile, a row or a tab
    /// whose own pieces already show what it is.
    /// </summary>
    public static Button Tappable(this Component target, Action onClick) => target.GameObject.Tappable(onClick);
    public static Button Tappable(this GameObject target, Action onClick)
    {
        var b = target.AddComponent<Button>();
        b.NudgeOnPress = false;
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A button with a rounded background and a centred label, in one of the game's styles.</summary>
    public static Button Button(this GameObject parent, string name, string text, Vector2 at, Vector2? size = null,
        Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, float fontSize = Theme.FontButton, int depth = 0)
    {
        float h = style == ButtonStyle.Secondary ? Theme.SecondaryButtonHeight : Theme.PrimaryButtonHeight;
        var sz = size ?? new Vector2(MathF.Max(160, UIFonts.Measure(text, fontSize, true) + 48), h);
        var (fill, textColor, outline) = StyleColors(style);
        var bg = parent.Box(name, at, sz, fill, Theme.ButtonCorner, depth, shadow: style != ButtonStyle.Secondary, outline: outline);
        if (style != ButtonStyle.Secondary) bg.GradientBottom = fill.Darken(0.12f);
        var label = bg.GameObject.Label("Label", text, Vector2.Zero, fontSize, textColor, bold: true, depth: depth + 1);
        var b = bg.AddComponent<Button>();
        b.Label = label;
        b.LabelColor = textColor;
        if (onClick != null) b.OnClick.Add(onClick);
        return b;
    }
    public static Button Button(this Component parent, string name, string text, Vector2 at, Vector2? size = null,
        Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, float fontSize = Theme.FontButton, int depth = 0)
        => parent.GameObject.Button(name, text, at, size, onClick, style, fontSize, depth);

    public static (Rgba Fill, Rgba Text, Rgba? Outline) StyleColors(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Palette.Yellow, Palette.DarkText, null),
        ButtonStyle.Secondary => (Palette.PanelRaised, Palette.Text, Palette.PanelBorder),
        ButtonStyle.Danger => (Palette.Red, Palette.Text, null),
        ButtonStyle.Accent => (Palette.Blue, Palette.Text, null),
        ButtonStyle.Success => (Palette.Green, Palette.Text, null),
        _ => (Palette.Yellow, Palette.DarkText, null),
    };

    /// <summary>A switch-style toggle: a rounded track with a knob and a caption on its left.</summary>
    public static Toggle Toggle(this GameObject parent, string name, string caption, Vector2 at, bool value = false,
        Action<bool>? onChange = null, float width = 360, int group = 0)
    {
        var row = parent.Child(name, at);
        var hit = row.AddComponent<Box>();
        hit.Size = new(width, 44);
        hit.Color = Rgba.Clear;
        row.Label("Caption", caption, new(-width / 2, 0), Theme.FontBody, align: TextAlign.Left);
        var track = row.Box("Track", new(width / 2 - 30, 0), new(60, 32), Palette.DarkGray, 16, depth: 1);
        var on = track.GameObject.Child("On");
        on.Box("Knob", new(14, 0), new(26, 26), Palette.Text, 13, depth: 3).Round = true;
        var off = track.GameObject.Child("Off");
        off.Box("Knob", new(-14, 0), new(26, 26), Palette.LightGray, 13, depth: 3).Round = true;
        var t = row.AddComponent<Toggle>();
        t.Group = group;
        t.Background = track;
        t.Checkmark = on;
        t.OnChange.Add(v => off.SetActive(!v));
        t.Set(value, notify: false);
        off.SetActive(!value);
        if (onChange != null) t.OnChange.Add(onChange);
        return t;
    }
    public static Toggle Toggle(this Component parent, string name, string caption, Vector2 at, bool value = false,
        Action<bool>? onChange = null, float width = 360, int group = 0)
        => parent.GameObject.Toggle(name, caption, at, value, onChange, width, group);

    /// <summary>A single-line text field with a rounded frame.</summary>
    public static TextInput Input(this GameObject parent, string name, Vector2 at, Vector2? size = null,
        string placeholder = "", bool password = false, int limit = 0, string value = "", bool multiLine = false)
    {
        var sz = size ?? new Vector2(360, 48);
        var frame = parent.Box(name, at, sz, Palette.Deep, 8, outline: Palette.PanelBorder);
        // A line longer than the field stays inside it: the text sits in a clipped strip and slides to keep the caret in view.
        var holder = multiLine ? frame.GameObject : frame.GameObject.Panel("TextClip", Vector2.Zero, 1, clip: new Vector2(sz.X - 24, sz.Y)).GameObject;
        var label = holder.Label("Text", "", new(-sz.X / 2 + 14, multiLine ? -sz.Y / 2 + 10 : 0), Theme.FontBody,
            align: TextAlign.Left, depth: 1, pivot: multiLine ? Vector2.Zero : null);
        label.SupportMarkup = false;
        if (multiLine) { label.Overflow = Overflow.ClampContent; label.Size = new(sz.X - 28, sz.Y - 20); label.VerticalAlign = VerticalAlign.Top; }
        var input = frame.AddComponent<TextInput>();
        input.Label = label;
        input.Placeholder = placeholder;
        input.Password = password;
        input.CharacterLimit = limit;
        input.MultiLine = multiLine;
        if (!multiLine) input.ViewWidth = sz.X - 30;
        input.Value = value;
        return input;
    }
    public static TextInput Input(this Component parent, string name, Vector2 at, Vector2? size = null,
        string placeholder = "", bool password = false, int limit = 0, string value = "", bool multiLine = false)
        => parent.GameObject.Input(name, at, size, placeholder, password, limit, value, multiLine);

    /// <summary>
    /// A popup window: its own panel at <paramref name="depth"/>, a dimmed backdrop that takes touches, a card with a
    /// shadow and a title. Returns the card; put the window's content under it (positions relative to its centre).
    /// </summary>
    public static Box Window(this Component root, string name, Vector2 size, string? title = null, int depth = 10,
        bool backdrop = true)
    {
        var panel = root.Panel(name, Vector2.Zero, depth);
        if (backdrop) panel.Backdrop();
        var card = panel.Box("Card", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2), size, Palette.Panel,
            Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
        card.AddComponent<TouchArea>();
        if (title != null)
            card.Label("Title", title, new(0, -size.Y / 2 + 36), Theme.FontTitle, bold: true);
        return card;
    }
}
