using System.Numerics;
using Engine.Render2D;
using Engine.UI;
using Raylib_cs;
using Camera2D = Engine.Render2D.Camera2D;

namespace Engine.Render;

/// <summary>
/// Draws the flat world through its live camera into the current target, back to front in the world's sorted order,
/// with the atlas textures the UI renderer holds; and a flat stage through its view's camera into the view's
/// rectangle. Sprites wholly outside the view are skipped, so a large map costs what is on screen.
/// </summary>
public sealed class WorldRenderer2D
{
    readonly UIRenderer textures;
    readonly List<int> lineLayers = new();

    public WorldRenderer2D(UIRenderer textures) { this.textures = textures; }

    /// <summary>Sprites drawn in the last frame (the rest were out of view).</summary>
    public int LastDrawn { get; private set; }

    // OpenGL blend factors, as the UI renderer uses them: colours blend as usual, the target's alpha only grows.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public void Draw(Runtime runtime)
    {
        var world = World2D.For(runtime);
        var cam = world.LiveCamera;
        if (cam == null) return;
        LastDrawn = DrawView(world, cam, 0, new UIRect(0, 0, cam.ScreenSize.X, cam.ScreenSize.Y), cam.Background, 1f);
    }

    /// <summary>A stage view's picture at <paramref name="rect"/>, nothing while its camera is off; the caller has clipped the target to it.</summary>
    public void DrawStage(Runtime runtime, FlatStageView view, UIRect rect, float alpha)
    {
        if (view.Camera is not { IsActiveAndEnabled: true } cam || rect.IsEmpty) return;
        DrawView(World2D.For(runtime), cam, view.Stage, rect, view.Background, alpha);
    }

    int DrawView(World2D world, Camera2D cam, int stage, UIRect rect, Rgba? background, float alpha)
    {
        var screen = rect.Size;
        var offset = new Vector2(rect.X, rect.Y);
        var camPos = cam.Transform.Position;
        float size = cam.OrthographicSize, scale = screen.Y / (2f * size);
        var half = new Vector2(size * screen.X / screen.Y, size);
        Vector2 viewMin = new Vector2(camPos.X, camPos.Y) - half, viewMax = new Vector2(camPos.X, camPos.Y) + half;
        if (background is { } bg)
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), UIRenderer.ToRaylib(bg, alpha));

        lineLayers.Clear();
        foreach (var l in world.ActiveLines)
            if (l.Stage == stage && l.IsActiveAndEnabled && !lineLayers.Contains(l.SortingLayer)) lineLayers.Add(l.SortingLayer);
        lineLayers.Sort();
        int nextLineLayer = 0;

        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        int drawn = 0;
        var sprites = world.SortedSprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Stage != stage) continue;
            while (nextLineLayer < lineLayers.Count && lineLayers[nextLineLayer] < s.SortingLayer)
                DrawLines(world, stage, lineLayers[nextLineLayer++], camPos, size, screen, offset, alpha);
            if (s.Color.A <= 0.002f || s.Definition is not { Atlas: { } atlas } def) continue;
            var (min, max) = s.WorldBounds;
            if (max.X < viewMin.X || min.X > viewMax.X || max.Y < viewMin.Y || min.Y > viewMax.Y) continue;
            if (textures.TextureOf(atlas) is not { } tex) continue;
            var topLeft = offset + Camera2D.WorldToScreen(new Vector2(min.X, max.Y), camPos, size, screen);
            var dest = new Rectangle(topLeft.X, topLeft.Y, (max.X - min.X) * scale, (max.Y - min.Y) * scale);
            var src = new Rectangle(def.X, def.Y, s.FlipX ? -def.Width : def.Width, def.Height);
            Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, UIRenderer.ToRaylib(s.Color, alpha));
            drawn++;
        }
        while (nextLineLayer < lineLayers.Count) DrawLines(world, stage, lineLayers[nextLineLayer++], camPos, size, screen, offset, alpha);
        Raylib.EndBlendMode();
        return drawn;
    }

    static void DrawLines(World2D world, int stage, int layer, Vector3 camPos, float size, Vector2 screen, Vector2 offset, float alpha)
    {
        float scale = screen.Y / (2f * size);
        foreach (var l in world.ActiveLines)
        {
            if (!l.IsActiveAndEnabled || l.Stage != stage || l.SortingLayer != layer || l.Points.Length < 2) continue;
            var color = UIRenderer.ToRaylib(l.Color, alpha);
            float thick = MathF.Max(1f, l.Width * scale);
            var origin = l.Transform.Position;
            for (int k = 1; k < l.Points.Length; k++)
            {
                var a = offset + Camera2D.WorldToScreen(l.Points[k - 1] + new Vector2(origin.X, origin.Y), camPos, size, screen);
                var b = offset + Camera2D.WorldToScreen(l.Points[k] + new Vector2(origin.X, origin.Y), camPos, size, screen);
                Raylib.DrawLineEx(a, b, thick, color);
            }
        }
    }
}
