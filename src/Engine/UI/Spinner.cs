using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns its object round and round on real time (a loader keeps turning while the game is paused or slowed).
/// With <see cref="Steps"/> it jumps between that many positions per turn, like a ticking spinner.
/// </summary>
public sealed class Spinner : Component
{
    float angle;

    /// <summary>Clockwise on screen; negative turns the other way.</summary>
    public float DegreesPerSecond { get; set; } = 300f;
    /// <summary>0 turns smoothly; otherwise the number of positions per turn.</summary>
    public int Steps { get; set; }
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>The smooth angle (before stepping), 0..360.</summary>
    public float Angle => angle;

    protected internal override void OnEnable() => Apply();

    protected internal override void Update()
    {
        var t = GameObject.Runtime.Time;
        float dt = (float)(IgnoreTimeScale ? t.UnscaledDeltaTime : t.DeltaTime);
        angle = ((angle + DegreesPerSecond * dt) % 360f + 360f) % 360f;
        Apply();
    }

    void Apply()
    {
        float shown = angle;
        if (Steps > 0) { float step = 360f / Steps; shown = MathF.Floor(angle / step) * step; }
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, shown * MathF.PI / 180f);
    }
}

public static partial class Ui
{
    /// <summary>A turning loader ring of <paramref name="size"/>, tinted <paramref name="color"/> (yellow by default).</summary>
    public static Spinner Spinner(this Component parent, string name, Vector2 at, float size = 48, Rgba? color = null, int depth = 5)
    {
        _ = BuiltinAtlas.Atlas;
        var s = parent.Sprite(name, BuiltinAtlas.Spinner, at, new Vector2(size, size), color ?? Palette.Yellow, depth: depth);
        return s.AddComponent<Spinner>();
    }

    /// <summary>
    /// A loader: a dimmed full-screen panel that takes touches, a spinner and a caption, shown until the caller hides
    /// the returned panel's object.
    /// </summary>
    public static Panel Loader(this Component root, string caption = "Loading…", int depth = 40)
    {
        var panel = root.Panel("Loader", Vector2.Zero, depth);
        panel.Backdrop(new Rgba(0, 0, 0, 0.55f));
        var card = panel.Box("Card", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2), new(240, 150), Palette.Panel,
            Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
        card.Spinner("Spinner", new(0, -18), 56);
        card.Label("Caption", caption, new(0, 44), Theme.FontBody, Palette.TextSecondary);
        return panel;
    }
}
