using System.Numerics;

namespace Engine.UI;

/// <summary>A filled rectangle with rounded corners, an optional outline, a vertical gradient and a drop shadow.</summary>
public sealed class Box : Widget
{
    public float CornerRadius { get; set; }
    public Rgba? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2;
    /// <summary>When set, the bottom colour of a top-to-bottom gradient (the top is <see cref="Widget.Color"/>).</summary>
    public Rgba? GradientBottom { get; set; }
    public bool Shadow { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(0, Theme.ShadowOffset);
    public Rgba ShadowColor { get; set; } = Palette.Shadow;
    /// <summary>Draw as an ellipse (round badges, avatars, dots).</summary>
    public bool Round { get; set; }
}

public enum SpriteType { Simple, Sliced, Filled, Tiled }
public enum FillDirection { Horizontal, Vertical, Radial360 }
[Flags] public enum SpriteFlip { None = 0, Horizontal = 1, Vertical = 2, Both = 3 }

/// <summary>
/// An image from a named atlas, tinted by its colour. Sliced sprites keep their borders at size while the middle
/// stretches; filled sprites show only <see cref="FillAmount"/> of the image (bars, timers, radial cool-downs).
/// </summary>
public sealed class Sprite : Widget
{
    string? spriteName;
    string? atlas;
    float fill = 1f;

    /// <summary>The atlas to look in; null finds the first atlas that holds <see cref="SpriteName"/>.</summary>
    public string? Atlas { get => atlas; set { atlas = value; Changed(); } }
    public string? SpriteName { get => spriteName; set { if (spriteName != value) { spriteName = value; Changed(); } } }
    public SpriteType Type { get; set; } = SpriteType.Simple;
    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;
    public float FillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    /// <summary>Fills from the other end (right to left, top to bottom, counter-clockwise).</summary>
    public bool InvertFill { get; set; }
    public SpriteFlip Flip { get; set; }

    /// <summary>The definition this sprite shows, or null when no registered atlas has the name.</summary>
    public SpriteDef? Definition => spriteName == null ? null : Atlases.Find(spriteName, atlas);

    /// <summary>Makes the widget the size of the sprite's image.</summary>
    public void MakePixelPerfect()
    {
        var d = Definition;
        if (d != null) Size = new Vector2(d.Width, d.Height);
    }
}

/// <summary>Shows an image given as encoded bytes (PNG, JPG): downloaded avatars and banners.</summary>
public sealed class TextureWidget : Widget
{
    byte[]? bytes;

    /// <summary>The encoded image; the window host decodes it off the main thread and uploads it on the main thread.</summary>
    public byte[]? ImageBytes { get => bytes; set { bytes = value; ImageVersion++; Changed(); } }
    public int ImageVersion { get; private set; }
    /// <summary>Keep the image's aspect inside the widget instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
    public SpriteFlip Flip { get; set; }
    /// <summary>Set by the window host when the bytes could not be decoded.</summary>
    public bool DecodeFailed { get; set; }
}
