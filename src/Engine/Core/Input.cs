using System.Numerics;

namespace Engine;

public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    PageUp, PageDown, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, A, C, V, X, Z,
    T, Equal, P,
}

/// <summary>
/// The frame's input as the game sees it. Hosts (and tests) feed events between frames; each frame takes them in order,
/// holding back a second change of the pointer button for the next frame so a quick click is never lost.
/// The pointer is in the 1280 x 720 virtual space; the Escape key stands for the phone's back key.
/// </summary>
public sealed class InputState
{
    abstract record Event;
    sealed record PointerMove(Vector2 Position) : Event;
    sealed record PointerButton(bool Down, Vector2 Position) : Event;
    sealed record KeyChange(Key Key, bool Down) : Event;
    sealed record Text(string Value) : Event;
    sealed record Scroll(float Delta) : Event;

    readonly Queue<Event> pending = new();
    readonly object gate = new();
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> pressed = new();
    readonly HashSet<Key> released = new();
    readonly System.Text.StringBuilder typed = new();
    readonly HashSet<Key> keysChanged = new();

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);
    public bool BackPressed => pressed.Contains(Key.Escape);
    public bool Control => held.Contains(Key.LeftControl) || held.Contains(Key.RightControl);
    public bool Shift => held.Contains(Key.LeftShift) || held.Contains(Key.RightShift);

    /// <summary>
    /// The key press (or release) has been acted on: for the rest of the frame nobody else sees it (the Enter that
    /// moved focus to the next field must not also submit that field).
    /// </summary>
    public void Consume(Key k) { pressed.Remove(k); released.Remove(k); }

    /// <summary>The frame's typed text has gone into a field; a field that takes focus later in the frame gets none of it.</summary>
    public void ConsumeText() => TypedText = "";

    public void MovePointer(Vector2 position) { lock (gate) pending.Enqueue(new PointerMove(position)); }
    public void PointerDown(Vector2 position) { lock (gate) pending.Enqueue(new PointerButton(true, position)); }
    public void PointerUp(Vector2 position) { lock (gate) pending.Enqueue(new PointerButton(false, position)); }
    public void KeyDown(Key key) { lock (gate) pending.Enqueue(new KeyChange(key, true)); }
    public void KeyUp(Key key) { lock (gate) pending.Enqueue(new KeyChange(key, false)); }
    public void TypeText(string text) { if (!string.IsNullOrEmpty(text)) lock (gate) pending.Enqueue(new Text(text)); }
    public void AddScroll(float delta) { lock (gate) pending.Enqueue(new Scroll(delta)); }

    /// <summary>A key press and release delivered over the next two frames.</summary>
    public void TapKey(Key key) { KeyDown(key); KeyUp(key); }

    internal void BeginFrame()
    {
        Vector2 before = PointerPosition;
        PointerPressed = PointerReleased = false;
        pressed.Clear(); released.Clear();
        typed.Clear();
        ScrollDelta = 0;
        bool buttonChanged = false;
        var keysChanged = this.keysChanged;
        keysChanged.Clear();
        lock (gate)
        {
            while (pending.Count > 0)
            {
                var e = pending.Peek();
                if (e is PointerButton && buttonChanged) break;
                if (e is KeyChange kc && keysChanged.Contains(kc.Key)) break;
                pending.Dequeue();
                switch (e)
                {
                    case PointerMove m: PointerPosition = m.Position; break;
                    case PointerButton b:
                        PointerPosition = b.Position;
                        if (b.Down != PointerHeld)
                        {
                            PointerHeld = b.Down;
                            if (b.Down) PointerPressed = true; else PointerReleased = true;
                            buttonChanged = true;
                        }
                        break;
                    case KeyChange k:
                        keysChanged.Add(k.Key);
                        if (k.Down) { if (held.Add(k.Key)) pressed.Add(k.Key); }
                        else if (held.Remove(k.Key)) released.Add(k.Key);
                        break;
                    case Text t: typed.Append(t.Value); break;
                    case Scroll s: ScrollDelta += s.Delta; break;
                }
            }
        }
        TypedText = typed.ToString();
        PointerDelta = before.X < 0 ? Vector2.Zero : PointerPosition - before;
    }
}

/// <summary>Static access to the running engine's input.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool BackPressed => S.BackPressed;
}

/// <summary>The system clipboard's text, as the game sees it.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard of the running engine alone: the headless host and tests use it, the window host the system's.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string? text;
    public string? GetText() => text;
    public void SetText(string value) => text = value;
}
