using System.Numerics;
using System.Text;

namespace Engine.UI;

public enum ButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A touch area with looks for normal, hover, pressed and disabled (colours and, optionally, sprite names of the
/// target sprite), and a click list. Disabling the button disables its touch area; a disabled touch area shows the
/// disabled look.
/// </summary>
public sealed class Button : Component
{
    TouchArea? touch;
    Widget? target;
    bool nudged;
    ButtonState shown = (ButtonState)(-1);
    bool colorsSet;
    Rgba normal, hover, pressed, disabled;

    /// <summary>The widget whose colour (and sprite) shows the state; default the widget on the same object.</summary>
    public Widget? Target { get => target ??= GetComponent<Widget>(); set { target = value; shown = (ButtonState)(-1); } }
    public Rgba NormalColor { get { EnsureColors(); return normal; } set { normal = value; colorsSet = true; Refresh(); } }
    public Rgba HoverColor { get { EnsureColors(); return hover; } set { EnsureColors(); hover = value; Refresh(); } }
    public Rgba PressedColor { get { EnsureColors(); return pressed; } set { EnsureColors(); pressed = value; Refresh(); } }
    public Rgba DisabledColor { get { EnsureColors(); return disabled; } set { EnsureColors(); disabled = value; Refresh(); } }
    public string? NormalSprite { get; set; }
    public string? HoverSprite { get; set; }
    public string? PressedSprite { get; set; }
    public string? DisabledSprite { get; set; }
    /// <summary>Label whose colour turns <see cref="DisabledLabelColor"/> while disabled.</summary>
    public Label? Label { get; set; }
    public Rgba LabelColor { get; set; } = Palette.Text;
    public Rgba DisabledLabelColor { get; set; } = Palette.LightGray;
    /// <summary>Move the button down a little while pressed.</summary>
    public bool NudgeOnPress { get; set; } = true;

    /// <summary>Called in order on a click; the list can be replaced as a whole.</summary>
    public List<Action> OnClick { get; set; } = new();
    public event Action<bool>? Pressed;

    public TouchArea TouchArea => touch ??= GetComponent<TouchArea>() ?? GameObject.AddComponent<TouchArea>();

    /// <summary>Whether the button takes touches (its touch area's enable flag).</summary>
    public bool IsEnabled
    {
        get => TouchArea.Enabled;
        set { TouchArea.Enabled = value; EnabledWrites++; Refresh(); }
    }

    /// <summary>Counts writes of <see cref="IsEnabled"/>, so a helper can tell whether someone else changed it since.</summary>
    public int EnabledWrites { get; private set; }

    public ButtonState State =>
        !TouchArea.Enabled ? ButtonState.Disabled
        : TouchArea.IsPressed ? ButtonState.Pressed
        : TouchArea.IsHovered ? ButtonState.Hover
        : ButtonState.Normal;

    protected internal override void Awake()
    {
        var t = TouchArea;
        t.Pressed += OnPressed;
        t.Clicked += OnClicked;
        t.Hovered += _ => Refresh();
    }

    protected internal override void Start() => Refresh();
    protected internal override void LateUpdate() { if (State != shown) Refresh(); }
    protected internal override void OnDisable() => Unnudge();

    void EnsureColors()
    {
        if (colorsSet) return;
        colorsSet = true;
        normal = Target?.Color ?? Rgba.White;
        hover = normal.Lighten(0.08f);
        pressed = normal.Darken(Theme.PressedDarken);
        disabled = Palette.DarkGray;
    }

    void OnPressed(bool down)
    {
        if (down && NudgeOnPress && !nudged) { nudged = true; Transform.LocalPosition += new Vector3(0, Theme.PressedNudge, 0); }
        if (!down) Unnudge();
        Refresh();
        try { Pressed?.Invoke(down); }
        catch (Exception ex) { Log.Exception(ex, $"button {Name} press"); }
    }

    void Unnudge()
    {
        if (!nudged) return;
        nudged = false;
        if (GameObjectOrNull != null) Transform.LocalPosition -= new Vector3(0, Theme.PressedNudge, 0);
    }

    void OnClicked()
    {
        if (!TouchArea.Enabled) return;
        foreach (var a in OnClick.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, $"button {Name} click"); }
        }
    }

    /// <summary>Clicks the button from code (or a test): the click list runs when the button is enabled.</summary>
    public void Click() { if (IsActiveAndEnabled && TouchArea.IsActiveAndEnabled) OnClicked(); }

    /// <summary>Puts the current state's look on the target.</summary>
    public void Refresh()
    {
        if (GameObjectOrNull == null) return;
        EnsureColors();
        var s = State;
        shown = s;
        if (s == ButtonState.Disabled) Unnudge();
        var t = Target;
        if (t != null)
        {
            var c = s switch { ButtonState.Hover => hover, ButtonState.Pressed => pressed, ButtonState.Disabled => disabled, _ => normal };
            t.Color = c;
            if (t is Sprite sp)
            {
                string? name = s switch
                {
                    ButtonState.Hover => HoverSprite ?? NormalSprite,
                    ButtonState.Pressed => PressedSprite ?? NormalSprite,
                    ButtonState.Disabled => DisabledSprite ?? NormalSprite,
                    _ => NormalSprite,
                };
                if (name != null) sp.SpriteName = name;
            }
        }
        if (Label != null) Label.Color = s == ButtonState.Disabled ? DisabledLabelColor : LabelColor;
    }
}

/// <summary>An on/off control; toggles that share a non-zero <see cref="Group"/> behave as radio buttons.</summary>
public sealed class Toggle : Component
{
    bool value;
    TouchArea? touch;

    public int Group { get; set; }
    /// <summary>In a group, whether tapping the chosen toggle may turn it off.</summary>
    public bool AllowNone { get; set; }
    /// <summary>Shown while the toggle is on.</summary>
    public GameObject? Checkmark { get; set; }
    /// <summary>Coloured by state when set (on: <see cref="OnColor"/>, off: <see cref="OffColor"/>).</summary>
    public Widget? Background { get; set; }
    public Rgba OnColor { get; set; } = Palette.Yellow;
    public Rgba OffColor { get; set; } = Palette.DarkGray;
    public List<Action<bool>> OnChange { get; set; } = new();

    public TouchArea TouchArea => touch ??= GetComponent<TouchArea>() ?? GameObject.AddComponent<TouchArea>();

    public bool Value { get => value; set => Set(value); }

    protected internal override void Awake()
    {
        TouchArea.Clicked += Tap;
        Apply();
    }

    protected internal override void OnEnable() { var s = UISystem.For(GameObject.Runtime); if (!s.Toggles.Contains(this)) s.Toggles.Add(this); }
    protected internal override void OnDestroy() => UISystem.For(GameObject.Runtime).Toggles.Remove(this);

    void Tap()
    {
        if (Group != 0 && value && !AllowNone) return;
        Set(!value);
    }

    /// <summary>Sets the value; <paramref name="notify"/> false changes it without calling <see cref="OnChange"/>.</summary>
    public void Set(bool v, bool notify = true)
    {
        if (v == value) { Apply(); return; }
        value = v;
        if (v && Group != 0 && GameObjectOrNull != null)
            foreach (var other in UISystem.For(GameObject.Runtime).Toggles.ToArray())
                if (other != this && other.Group == Group && other.IsAlive() && other.value) other.Set(false, notify);
        Apply();
        if (!notify) return;
        foreach (var a in OnChange.ToArray())
        {
            try { a(v); }
            catch (Exception ex) { Log.Exception(ex, $"toggle {Name} change"); }
        }
    }

    void Apply()
    {
        Checkmark?.SetActive(value);
        if (Background != null) Background.Color = value ? OnColor : OffColor;
    }
}

/// <summary>
/// Text entry shown through a label: focus by touch, caret, typing, backspace and delete, arrows, home and end,
/// password masking, a character limit, change and submit events, and multi-line entry when asked.
/// </summary>
public sealed class TextInput : Component
{
    string value = "";
    int caret;
    TouchArea? touch;

    public Label? Label { get; set; }
    public string Placeholder { get; set; } = "";
    public Rgba TextColor { get; set; } = Palette.Text;
    public Rgba PlaceholderColor { get; set; } = Palette.TextDisabled;
    /// <summary>Most characters the value may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    public bool Password { get; set; }
    public char PasswordChar { get; set; } = '•';
    /// <summary>Enter adds a line break instead of submitting.</summary>
    public bool MultiLine { get; set; }
    /// <summary>Called with the new value after every change by typing or by <see cref="Value"/>.</summary>
    public List<Action<string>> OnChange { get; set; } = new();
    /// <summary>Called with the value when Enter is pressed on a single-line input.</summary>
    public List<Action<string>> OnSubmit { get; set; } = new();

    public TouchArea TouchArea => touch ??= GetComponent<TouchArea>() ?? GameObject.AddComponent<TouchArea>();

    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (!MultiLine) value = value.Replace("\r", "").Replace("\n", "");
            if (value == this.value) return;
            this.value = value;
            anchor = -1;
            caret = Math.Min(caret, value.Length);
            UpdateLabel();
            Notify();
        }
    }

    public int Caret { get => caret; set { caret = Math.Clamp(value, 0, this.value.Length); UpdateLabel(); } }

    public bool Focused => GameObjectOrNull != null && UISystem.For(GameObject.Runtime).Focused == this;

    protected internal override void Awake() { _ = TouchArea; }
    protected internal override void Start() => UpdateLabel();

    public void Focus() => UISystem.For(GameObject.Runtime).Focus(this);
    public void Unfocus() { if (Focused) UISystem.For(GameObject.Runtime).Focus(null); }

    internal void FocusChanged(bool focused)
    {
        if (focused) caret = value.Length;
        anchor = -1;
        UpdateLabel();
    }

    protected internal override void OnDisable() => Unfocus();

    protected internal override void Update()
    {
        if (!Focused) return;
        // A popup over this field takes the keys.
        if (!UISystem.For(GameObject.Runtime).TakesInput(this)) return;
        Edit(GameObject.Runtime.Input);
    }

    // Apart from Update, so the state its helpers share is only set up for the field that has the keys.
    void Edit(InputState input)
    {
        var text = new StringBuilder(value);
        int c = caret, a = anchor;
        bool changed = false;
        bool Selected() => a >= 0 && a != c;

        void DeleteSelection()
        {
            if (!Selected()) return;
            int from = Math.Min(a, c), to = Math.Max(a, c);
            text.Remove(from, to - from);
            c = from;
            a = -1;
            changed = true;
        }

        void Insert(string s)
        {
            foreach (char ch in s)
            {
                if (ch == '\r' || ch == '\n') { if (!MultiLine) continue; }
                else if (char.IsControl(ch)) continue;
                DeleteSelection();
                if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
                text.Insert(c++, ch);
                changed = true;
            }
        }

        if (input.TypedText.Length > 0)
        {
            Insert(input.TypedText);
            input.ConsumeText();
        }
        if (input.Control)
        {
            if (Take(input, Key.A)) { a = 0; c = text.Length; }
            // A password never leaves its field.
            if (Take(input, Key.C) && Selected() && !Password)
                GameObject.Runtime.Clipboard.SetText(text.ToString(Math.Min(a, c), Math.Abs(c - a)));
            if (Take(input, Key.V) && GameObject.Runtime.Clipboard.GetText() is { Length: > 0 } pasted) Insert(pasted);
        }
        if (Take(input, Key.Backspace))
        {
            if (Selected()) DeleteSelection();
            else if (c > 0)
            {
                int n = c >= 2 && char.IsLowSurrogate(text[c - 1]) ? 2 : 1;
                text.Remove(c - n, n); c -= n; changed = true;
            }
        }
        if (Take(input, Key.Delete))
        {
            if (Selected()) DeleteSelection();
            else if (c < text.Length) { text.Remove(c, char.IsHighSurrogate(text[c]) && c + 1 < text.Length ? 2 : 1); changed = true; }
        }
        if (Take(input, Key.Left)) { c = Selected() ? Math.Min(a, c) : Math.Max(0, c - 1); a = -1; }
        if (Take(input, Key.Right)) { c = Selected() ? Math.Max(a, c) : Math.Min(text.Length, c + 1); a = -1; }
        if (Take(input, Key.Home)) { c = 0; a = -1; }
        if (Take(input, Key.End)) { c = text.Length; a = -1; }
        bool enter = Take(input, Key.Enter);
        if (enter && MultiLine)
        {
            DeleteSelection();
            if (CharacterLimit == 0 || text.Length < CharacterLimit) { text.Insert(c++, '\n'); changed = true; }
        }
        if (enter && !MultiLine) a = -1;
        caret = c;
        anchor = a;
        if (changed)
        {
            value = text.ToString();
            Notify();
        }
        UpdateLabel();
        if (enter && !MultiLine)
        {
            foreach (var act in OnSubmit.ToArray())
            {
                try { act(value); }
                catch (Exception ex) { Log.Exception(ex, $"input {Name} submit"); }
            }
        }
    }

    // A key this field acted on is used up for the frame, so a field focused by it does not act on it too.
    static bool Take(InputState input, Key key)
    {
        if (!input.GetKeyDown(key)) return false;
        input.Consume(key);
        return true;
    }

    int anchor = -1;

    /// <summary>Whether some text is selected (Ctrl+A selects all; typing, paste and delete replace it).</summary>
    public bool HasSelection => anchor >= 0 && anchor != caret && anchor <= value.Length;

    (int From, int To) SelectionRange => (Math.Min(anchor, caret), Math.Max(anchor, caret));

    /// <summary>The selected text ("" when nothing is selected).</summary>
    public string SelectedText => HasSelection ? value[SelectionRange.From..SelectionRange.To] : "";

    /// <summary>Selects the whole value, as Ctrl+A does.</summary>
    public void SelectAll() { anchor = 0; caret = value.Length; UpdateLabel(); }

    void Notify()
    {
        foreach (var a in OnChange.ToArray())
        {
            try { a(value); }
            catch (Exception ex) { Log.Exception(ex, $"input {Name} change"); }
        }
    }

    /// <summary>What the label shows: the placeholder, the masked value, or the value.</summary>
    public string DisplayText => value.Length == 0 && !Focused ? Placeholder : Password ? new string(PasswordChar, value.Length) : value;

    void UpdateLabel()
    {
        var l = Label;
        if (l == null) return;
        l.SupportMarkup = false;
        l.Text = DisplayText;
        l.Color = value.Length == 0 && !Focused ? PlaceholderColor : TextColor;
        l.CaretIndex = Focused ? caret : -1;
        (l.SelectionStart, l.SelectionEnd) = Focused && HasSelection ? SelectionRange : (0, 0);
        Slide(l);
    }

    /// <summary>
    /// Width of the strip a single line shows (0: the line is never slid). The label moves left by as much as keeps
    /// the caret inside the strip, and no further than the line's end needs; unfocused, the line shows from its start.
    /// </summary>
    public float ViewWidth { get; set; }
    /// <summary>How far the line is slid left now.</summary>
    public float ScrollOffset => scroll;
    float scroll, labelHome = float.NaN;

    void Slide(Label l)
    {
        if (MultiLine || ViewWidth <= 0) return;
        if (float.IsNaN(labelHome)) labelHome = l.Transform.LocalPosition.X;
        string shown = l.Text;
        if (!Focused || shown.Length == 0) scroll = 0;
        else
        {
            float caretX = UIFonts.Measure(shown.AsSpan(0, Math.Clamp(caret, 0, shown.Length)), l.FontSize, l.Bold);
            float total = UIFonts.Measure(shown, l.FontSize, l.Bold);
            if (caretX - scroll > ViewWidth) scroll = caretX - ViewWidth;
            if (caretX - scroll < 0) scroll = caretX;
            scroll = Math.Clamp(scroll, 0, Math.Max(0, total - ViewWidth));
        }
        var p = l.Transform.LocalPosition;
        l.Transform.LocalPosition = new System.Numerics.Vector3(labelHome - scroll, p.Y, p.Z);
    }
}
