using System.Numerics;
using Engine.UI;

namespace Engine.Render2D;

/// <summary>
/// A flat stage shown inside the UI: what <see cref="Camera"/> sees of the sprites and lines on <see cref="Stage"/>,
/// drawn at the widget's place and depth and clipped to it, so a show can run in a view of its own above the panels
/// while the world behind keeps its camera. Stage sprites never draw in the world's own view. Headless, the stage is
/// only state.
/// </summary>
public sealed class FlatStageView : StageWidget<FlatStageView>
{
    Camera2D? camera;

    /// <summary>The stage's camera: its place and size frame the view; it never becomes the world's live camera.</summary>
    public Camera2D? Camera
    {
        get => camera;
        set { camera = value; Bind(); }
    }

    int stage = 1;

    /// <summary>The stage the view shows (1 or above; 0 is the world's own).</summary>
    public int Stage
    {
        get => stage;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a stage view needs a stage of its own");
            stage = value;
            Bind();
        }
    }

    /// <summary>Drawn under the stage's sprites; none leaves what is below the view showing through.</summary>
    public Rgba? Background { get; set; }

    void Bind()
    {
        if (camera == null) return;
        camera.Stage = stage;
        if (Size.X > 0 && Size.Y > 0) camera.ScreenSize = Size;
    }

    protected override void OnSizeChanged() => Bind();

    private protected override List<FlatStageView> Shown => World2D.For(GameObject.Runtime).Stages;
}
