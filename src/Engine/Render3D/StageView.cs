using Engine.UI;

namespace Engine.Render3D;

/// <summary>
/// A small 3D stage shown inside the UI: what <see cref="Camera"/> sees of the renderers, lights and billboards on
/// <see cref="Layer"/>, drawn at the widget's place and depth, so a popup can hold lit 3D objects above the windows
/// below it while the world behind keeps its own camera. The window host draws each shown stage into a picture of
/// the widget's size before the frame's UI; headless, the stage is only state.
/// </summary>
public sealed class StageView : StageWidget<StageView>
{
    Camera3D? camera;
    int layer = MeshRenderer.FirstStageLayer;

    /// <summary>The stage's camera: it draws only this stage's layer and never becomes the world's live camera.</summary>
    public Camera3D? Camera
    {
        get => camera;
        set { camera = value; Bind(); }
    }

    /// <summary>The layer the stage's renderers, lights and billboards are on (<see cref="MeshRenderer.FirstStageLayer"/> or above).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < MeshRenderer.FirstStageLayer) throw new ArgumentOutOfRangeException(nameof(value), "a stage needs a layer of its own");
            layer = value;
            Bind();
        }
    }

    /// <summary>The colour the stage clears to; clear by default, so the UI below shows through around the objects.</summary>
    public Rgba Background { get; set; } = Rgba.Clear;

    void Bind()
    {
        if (camera == null) return;
        camera.StageLayer = layer;
        if (Size.X > 0 && Size.Y > 0) camera.Aspect = Size.X / Size.Y;
    }

    protected override void OnSizeChanged() => Bind();

    private protected override List<StageView> Shown => World3D.For(GameObject.Runtime).Stages;
}
