using System.Numerics;

namespace Engine.UI;

/// <summary>Pointer and key gestures for headless runs: each feeds input events and steps the frames a real touch takes.</summary>
public static class UITesting
{
    /// <summary>Centre of a widget's (or touch area's) rectangle on screen.</summary>
    public static Vector2 CenterOf(Component c) => c switch
    {
        Widget w => w.WorldRect.Center,
        TouchArea t => t.WorldRect.Center,
        _ => c.GetComponent<Widget>()?.WorldRect.Center ?? c.GetComponent<TouchArea>()?.WorldRect.Center
             ?? new Vector2(c.Transform.Position.X, c.Transform.Position.Y),
    };

    public static void Click(this HeadlessHost host, Vector2 at)
    {
        host.Input.MovePointer(at);
        host.Input.PointerDown(at);
        host.Step();
        host.Input.PointerUp(at);
        host.Step();
    }

    /// <summary>Touches the centre of a widget and releases it.</summary>
    public static void Click(this HeadlessHost host, Component target) => host.Click(CenterOf(target));

    /// <summary>Presses at a point, keeps it down for <paramref name="seconds"/> of clock time, and releases.</summary>
    public static void Hold(this HeadlessHost host, Vector2 at, double seconds, double? dt = null)
    {
        host.Input.MovePointer(at);
        host.Input.PointerDown(at);
        host.Step(dt);
        host.RunFor(seconds, dt);
        host.Input.PointerUp(at);
        host.Step(dt);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames, releases.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int steps = 10, double? dt = null, bool release = true)
    {
        host.Input.MovePointer(from);
        host.Input.PointerDown(from);
        host.Step(dt);
        for (int i = 1; i <= steps; i++)
        {
            host.Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            host.Step(dt);
        }
        if (!release) return;
        host.Input.PointerUp(to);
        host.Step(dt);
    }

    /// <summary>Types text into whatever input has focus, one frame.</summary>
    public static void Type(this HeadlessHost host, string text)
    {
        host.Input.TypeText(text);
        host.Step();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public static void Press(this HeadlessHost host, Key key)
    {
        host.Input.KeyDown(key);
        host.Step();
        host.Input.KeyUp(key);
        host.Step();
    }
}
