using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Render;

/// <summary>
/// Draws the UI trees of a runtime with Raylib, back to front, into the current render target (the 1280 x 720
/// virtual screen). Owns the atlas and downloaded-image textures it uploads; dispose it on the main thread before
/// the window closes.
/// </summary>
public sealed unsafe class UIRenderer : IDisposable
{
    readonly RaylibFonts fonts;
    readonly Dictionary<Atlas, (Texture2D Tex, int Version)> atlasTextures = new();
    readonly Dictionary<TextureWidget, ImageSlot> images = new();
    readonly HashSet<string> missingSprites = new();
    readonly List<TextureWidget> deadImages = new();
    UIRect? currentClip;
    bool disposed;

    sealed class ImageSlot
    {
        public int Version = -1;
        public Texture2D Texture;
        public bool HasTexture;
        public Task<Image>? Pending;
        public int PendingVersion;
        // The drawn size the picture was brought down to, when it was larger; zero when it is kept whole.
        public int FitWidth, FitHeight;
        // Written by the decoding task, read once it has completed.
        public bool PendingFitted;
    }

    public UIRenderer(RaylibFonts fonts)
    {
        this.fonts = fonts;
        _ = BuiltinAtlas.Atlas;
    }

    /// <summary>The picture the host drew of a stage view this frame (none before its first).</summary>
    public Func<Render3D.StageView, Texture2D?>? StagePicture { get; set; }

    /// <summary>Atlas and downloaded-image textures held on the GPU now.</summary>
    public int AtlasTextureCount => atlasTextures.Count;
    public int ImageTextureCount => images.Count;

    public static RColor ToRaylib(Rgba c, float alpha = 1f) => new(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)MathF.Round(c.A * alpha * 255f), 0, 255));

    // OpenGL blend factors.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public void Draw(Runtime runtime)
    {
        var ui = UISystem.For(runtime);
        var items = ui.DrawList;
        currentClip = null;
        // Colours blend as usual, but the target's alpha only grows: with the plain blend every translucent draw
        // (shadows, backdrops, soft edges) lowered it, and the window then showed those pixels darker than drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Alpha <= 0.002f) continue;
            SetClip(item.Clip);
            if (item.Clip is { IsEmpty: true }) continue;
            bool turned = false;
            try
            {
                var w = item.Widget;
                var frame = Frame(w.Transform.LocalToWorld, w.LocalRect);
                var r = frame.Rect;
                if (frame.Degrees != 0)
                {
                    // Turned widgets draw unturned around their pivot with the turn on the drawing matrix.
                    turned = true;
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(frame.Origin.X, frame.Origin.Y, 0);
                    Rlgl.Rotatef(frame.Degrees, 0, 0, 1);
                }
                switch (w)
                {
                    case Box b: DrawBox(b, r, item.Alpha); break;
                    case Label l: DrawLabel(l, r, item.Alpha, runtime.Time.RealTime); break;
                    case Sprite s: DrawSprite(s, r, item.Alpha); break;
                    case TextureWidget t: DrawImage(t, r, item.Alpha); break;
                    case Render3D.StageView v: DrawStage(v, r, item.Alpha); break;
                    case Render2D.FlatStageView f: DrawFlatStage(runtime, f, r, item.Alpha); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, $"drawing {item.Widget.GetType().Name} {item.Widget.GameObjectOrNull?.Name}"); }
            finally { if (turned) Rlgl.PopMatrix(); }
        }
        SetClip(null);
        Raylib.EndBlendMode();
        ReleaseDeadImages();
    }

    void SetClip(UIRect? clip)
    {
        if (clip == currentClip) return;
        if (currentClip != null) Raylib.EndScissorMode();
        currentClip = clip;
        if (clip is { } c)
        {
            int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
            Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Right) - x), Math.Max(0, (int)MathF.Ceiling(c.Bottom) - y));
        }
    }

    // ------------------------------------------------------------------ boxes

    /// <summary>
    /// Where to draw a widget: for an unturned one its screen rectangle (no turn); for a turned one its rectangle at
    /// its scale around the pivot, the pivot's screen point and the turn in degrees (clockwise on screen).
    /// </summary>
    public static (UIRect Rect, Vector2 Origin, float Degrees) Frame(Matrix4x4 m, UIRect local)
    {
        if (m.M12 == 0 && m.M21 == 0) return (UIMath.Bounds(m, local), Vector2.Zero, 0);
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        float deg = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        // A mirrored matrix turns the other way round its y axis.
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (det < 0) sy = -sy;
        var r = UIRect.FromEdges(MathF.Min(local.Left * sx, local.Right * sx), MathF.Min(local.Top * sy, local.Bottom * sy),
            MathF.Max(local.Left * sx, local.Right * sx), MathF.Max(local.Top * sy, local.Bottom * sy));
        return (r, new Vector2(m.M41, m.M42), deg);
    }

    void DrawBox(Box b, UIRect r, float alpha)
    {
        if (r.IsEmpty) return;
        float scale = UIMath.ScaleOf(b.Transform.LocalToWorld);
        float radius = b.Round ? MathF.Min(r.Width, r.Height) / 2 : b.CornerRadius * scale;
        if (b.Shadow) DrawShadow(r.Offset(b.ShadowOffset * scale), radius, b.ShadowColor, alpha);
        if (b.Round)
        {
            DrawAtlasSprite(BuiltinAtlas.Circle, r, b.Color.WithAlpha(1), alpha, false);
            if (b.OutlineColor is { } oc) DrawAtlasSprite(BuiltinAtlas.CircleOutline, r, oc, alpha * oc.A, false);
            return;
        }
        int rr = BuiltinAtlas.NearestRadius(radius);
        if (b.Color.A > 0)
        {
            if (rr == 0)
            {
                var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
                if (b.GradientBottom is { } bottom) Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), ToRaylib(b.Color.WithAlpha(1), alpha), ToRaylib(bottom.WithAlpha(1), alpha * bottom.A));
                else Raylib.DrawRectangleRec(rect, ToRaylib(b.Color.WithAlpha(1), alpha));
            }
            else if (b.GradientBottom != null)
            {
                // The shade sprite runs from white to 84% grey, so the tint gives a soft top-to-bottom shade.
                DrawAtlasSprite(rr == 0 ? BuiltinAtlas.White : BuiltinAtlas.Shade(rr), r, b.Color.WithAlpha(1), alpha, rr != 0);
            }
            else DrawAtlasSprite(rr == 0 ? BuiltinAtlas.White : BuiltinAtlas.Fill(rr), r, b.Color.WithAlpha(1), alpha, rr != 0);
        }
        if (b.OutlineColor is { } o)
        {
            if (rr == 0) Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), b.OutlineWidth, ToRaylib(o, alpha));
            else DrawAtlasSprite(BuiltinAtlas.Outline(rr), r, o, alpha * o.A, true);
        }
    }

    void DrawShadow(UIRect r, float radius, Rgba color, float alpha)
    {
        int rr = Math.Max(2, BuiltinAtlas.NearestRadius(radius));
        DrawAtlasSprite(BuiltinAtlas.ShadowOf(rr), r.Inflate(BuiltinAtlas.ShadowBlur), color, alpha * color.A, true);
    }

    void DrawAtlasSprite(string name, UIRect dest, Rgba tint, float alpha, bool sliced)
    {
        var def = Atlases.Find(name, BuiltinAtlas.Name);
        if (def == null) return;
        DrawDef(def, dest, tint, alpha, sliced ? SpriteType.Sliced : SpriteType.Simple, SpriteFlip.None);
    }

    // ------------------------------------------------------------------ sprites

    /// <summary>
    /// Uploads one atlas whose pixels are painted and have no texture yet; false when none is left. The window host
    /// calls it in frames with time to spare: uploading the game's icons with their mipmaps takes tens of
    /// milliseconds, which the first screen that draws an icon would otherwise spend between two frames.
    /// </summary>
    public bool UploadOnePaintedAtlas()
    {
        var all = Atlases.All;
        for (int i = 0; i < all.Count; i++)
        {
            var atlas = all[i];
            if (!atlas.IsPainted || HasCurrentTexture(atlas, out _)) continue;
            AtlasTexture(atlas);
            return true;
        }
        return false;
    }

    /// <summary>A texture of the atlas's current version, no sprite added since: it draws without the pixels.</summary>
    bool HasCurrentTexture(Atlas atlas, out Texture2D tex)
    {
        bool held = atlasTextures.TryGetValue(atlas, out var t);
        tex = t.Tex;
        return held && t.Version == atlas.Version && !atlas.Stale;
    }

    /// <summary>The atlas's texture (uploaded now when it has none of its current version): the flat world draws from the same ones.</summary>
    public Texture2D? TextureOf(Atlas atlas) => AtlasTexture(atlas);

    Texture2D? AtlasTexture(Atlas atlas)
    {
        // The pixels are let go once uploaded; reading them again paints a new version.
        if (HasCurrentTexture(atlas, out var current)) return current;
        var pixels = atlas.Pixels;
        if (atlasTextures.TryGetValue(atlas, out var old)) Raylib.UnloadTexture(old.Tex);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        // Mipmaps keep icons drawn well below their painted size smooth instead of grainy.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        atlasTextures[atlas] = (tex, atlas.Version);
        atlas.ReleasePixels();
        return tex;
    }

    void DrawSprite(Sprite s, UIRect r, float alpha)
    {
        if (r.IsEmpty) return;
        var def = s.Definition;
        if (def == null)
        {
            if (s.SpriteName != null && missingSprites.Add(s.SpriteName)) Log.Warning($"sprite \"{s.SpriteName}\" is in no atlas");
            DrawAtlasSprite(BuiltinAtlas.Fill(8), r, Palette.MidGray.WithAlpha(s.Color.A), alpha, true);
            return;
        }
        if (s.Type == SpriteType.Filled) { DrawFilled(s, def, r, alpha); return; }
        DrawDef(def, r, s.Color.WithAlpha(1), alpha, s.Type, s.Flip);
    }

    static Rectangle SourceRect(SpriteDef def, SpriteFlip flip)
    {
        var src = new Rectangle(def.X, def.Y, def.Width, def.Height);
        if ((flip & SpriteFlip.Horizontal) != 0) src.Width = -src.Width;
        if ((flip & SpriteFlip.Vertical) != 0) src.Height = -src.Height;
        return src;
    }

    void DrawDef(SpriteDef def, UIRect dest, Rgba tint, float alpha, SpriteType type, SpriteFlip flip)
    {
        var tex = AtlasTexture(def.Atlas!);
        if (tex == null) return;
        var color = ToRaylib(tint.WithAlpha(1), alpha);
        var d = new Rectangle(dest.X, dest.Y, dest.Width, dest.Height);
        if (type == SpriteType.Sliced && !def.Borders.IsZero)
        {
            var b = def.Borders;
            // Borders larger than half the target would overlap; shrink them together.
            float k = MathF.Min(1f, MathF.Min(dest.Width / Math.Max(1, b.Left + b.Right), dest.Height / Math.Max(1, b.Top + b.Bottom)));
            if (k < 1f)
            {
                // Scale the whole patch down so corners stay round on small boxes.
                var scaled = new Rectangle(0, 0, dest.Width / k, dest.Height / k);
                Rlgl.PushMatrix();
                Rlgl.Translatef(dest.X, dest.Y, 0);
                Rlgl.Scalef(k, k, 1);
                Raylib.DrawTextureNPatch(tex.Value, Patch(def), scaled, Vector2.Zero, 0, color);
                Rlgl.PopMatrix();
                return;
            }
            Raylib.DrawTextureNPatch(tex.Value, Patch(def), d, Vector2.Zero, 0, color);
            return;
        }
        Raylib.DrawTexturePro(tex.Value, SourceRect(def, flip), d, Vector2.Zero, 0, color);
    }

    static NPatchInfo Patch(SpriteDef def) => new()
    {
        Source = new Rectangle(def.X, def.Y, def.Width, def.Height),
        Left = def.Borders.Left, Top = def.Borders.Top, Right = def.Borders.Right, Bottom = def.Borders.Bottom,
        Layout = NPatchLayout.NinePatch,
    };

    void DrawFilled(Sprite s, SpriteDef def, UIRect r, float alpha)
    {
        var tex = AtlasTexture(def.Atlas!);
        if (tex == null) return;
        float f = s.FillAmount;
        if (f <= 0) return;
        var color = ToRaylib(s.Color.WithAlpha(1), alpha);
        switch (s.FillDirection)
        {
            case FillDirection.Horizontal:
            {
                float w = r.Width * f, sw = def.Width * f;
                var src = s.InvertFill ? new Rectangle(def.X + def.Width - sw, def.Y, sw, def.Height) : new Rectangle(def.X, def.Y, sw, def.Height);
                var dst = s.InvertFill ? new Rectangle(r.Right - w, r.Y, w, r.Height) : new Rectangle(r.X, r.Y, w, r.Height);
                Raylib.DrawTexturePro(tex.Value, src, dst, Vector2.Zero, 0, color);
                break;
            }
            case FillDirection.Vertical:
            {
                float h = r.Height * f, sh = def.Height * f;
                // Vertical fills grow from the bottom; inverted ones from the top.
                var src = s.InvertFill ? new Rectangle(def.X, def.Y, def.Width, sh) : new Rectangle(def.X, def.Y + def.Height - sh, def.Width, sh);
                var dst = s.InvertFill ? new Rectangle(r.X, r.Y, r.Width, h) : new Rectangle(r.X, r.Bottom - h, r.Width, h);
                Raylib.DrawTexturePro(tex.Value, src, dst, Vector2.Zero, 0, color);
                break;
            }
            case FillDirection.Radial360:
            {
                // A pie over the image's box, clockwise from the top (counter-clockwise when inverted).
                var c = r.Center;
                float radius = MathF.Min(r.Width, r.Height) / 2;
                float start = -90, sweep = 360 * f;
                if (s.InvertFill) { Raylib.DrawCircleSector(c, radius, start - sweep, start, 48, color); }
                else Raylib.DrawCircleSector(c, radius, start, start + sweep, 48, color);
                break;
            }
        }
    }

    // ------------------------------------------------------------------ text

    void DrawLabel(Label l, UIRect r, float alpha, double realTime)
    {
        l.EnsureLayout();
        var layout = l.Layout;
        float scale = UIMath.ScaleOf(l.Transform.LocalToWorld);
        float size = layout.FontSize * scale;
        float lh = layout.LineHeight * scale;
        float textH = layout.Lines.Count * lh;
        float y0 = l.VerticalAlign switch
        {
            VerticalAlign.Top => r.Top,
            VerticalAlign.Bottom => r.Bottom - textH,
            _ => r.Top + (r.Height - textH) / 2,
        };
        if (l.SelectionEnd > l.SelectionStart)
        {
            var (x0, line0) = CaretPosition(l, layout, scale, l.SelectionStart);
            var (x1, line1) = CaretPosition(l, layout, scale, l.SelectionEnd);
            for (int line = line0; line <= line1; line++)
            {
                float lx = LineX(l, layout.Lines[line], r, scale);
                float from = line == line0 ? x0 : 0, to = line == line1 ? x1 : layout.Lines[line].Width * scale;
                Raylib.DrawRectangleRec(new Rectangle(lx + from, y0 + line * lh, MathF.Max(0, to - from), lh), ToRaylib(Palette.Blue.WithAlpha(0.45f), alpha));
            }
        }
        if (l.Shadow) DrawLines(l, layout, r, y0 + 2 * scale, 1.5f * scale, size, lh, scale, alpha * l.ShadowColor.A, l.ShadowColor.WithAlpha(1));
        DrawLines(l, layout, r, y0, 0, size, lh, scale, alpha, null);

        if (l.CaretIndex >= 0 && (realTime % 1.0) < 0.55)
        {
            var (cx, line) = CaretPosition(l, layout, scale, l.CaretIndex);
            float lx = LineX(l, layout.Lines[line], r, scale);
            float cy = y0 + line * lh + (lh - size) / 2;
            Raylib.DrawRectangleRec(new Rectangle(lx + cx, cy, MathF.Max(2, 2 * scale), size), ToRaylib(Palette.Yellow, alpha));
        }
    }

    float LineX(Label l, TextLine line, UIRect r, float scale) => l.Align switch
    {
        TextAlign.Left => r.Left,
        TextAlign.Right => r.Right - line.Width * scale,
        _ => r.Left + (r.Width - line.Width * scale) / 2,
    };

    (float X, int Line) CaretPosition(Label l, TextLayout layout, float scale, int index)
    {
        int idx = Math.Min(index, layout.Plain.Length);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            bool last = i == layout.Lines.Count - 1;
            if (idx <= line.Start + line.Length || last)
            {
                int upto = Math.Clamp(idx - line.Start, 0, line.Length);
                float w = UIFonts.Measure(layout.Plain.AsSpan(line.Start, upto), layout.FontSize, l.Bold) * scale;
                return (Math.Min(w, line.Width * scale), i);
            }
        }
        return (0, 0);
    }

    void DrawLines(Label l, TextLayout layout, UIRect r, float y0, float dx, float size, float lh, float scale, float alpha, Rgba? over)
    {
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            float x0 = LineX(l, line, r, scale) + dx;
            float y = y0 + li * lh + (lh - size) / 2;
            foreach (var run in line.Runs)
            {
                bool bold = l.Bold || (run.Style & TextStyle.Bold) != 0;
                var font = fonts.FontFor(bold, size);
                Rgba c = over ?? run.Color?.WithAlpha(1) ?? l.Color.WithAlpha(1);
                float a = alpha * (over == null ? run.Color?.A ?? 1f : 1f);
                var rc = ToRaylib(c, a);
                float x = x0 + run.X * scale;
                var cps = run.Codepoints;
                for (int k = 0; k < cps.Length; k++)
                {
                    int cp = cps[k];
                    if (InlineIcons.SpriteFor(cp) is { } icon)
                    {
                        // Shadows draw the icon's outline in the shadow colour; the icon itself keeps its own colours.
                        float side = size * InlineIcons.SizeEm;
                        if (Atlases.Find(icon) is { } def)
                            DrawDef(def, new UIRect(MathF.Round(x), MathF.Round(y + (size - side) / 2), side, side), over ?? Rgba.White, a, SpriteType.Simple, SpriteFlip.None);
                    }
                    else if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, rc);
                    x += UIFonts.Advance(cp, layout.FontSize, bold) * scale;
                }
                float thick = MathF.Max(1, size / 14);
                if ((run.Style & TextStyle.Underline) != 0 || run.Url != null)
                    Raylib.DrawRectangleRec(new Rectangle(x0 + run.X * scale, y + size * 0.92f, run.Width * scale, thick), rc);
                if ((run.Style & TextStyle.Strike) != 0)
                    Raylib.DrawRectangleRec(new Rectangle(x0 + run.X * scale, y + size * 0.52f, run.Width * scale, thick), rc);
            }
        }
    }

    // ------------------------------------------------------------------ 3D stages

    /// <summary>A stage's picture is premultiplied (see the world renderer), so it lays over with the premultiplied blend.</summary>
    void DrawStage(Render3D.StageView v, UIRect r, float alpha)
    {
        if (r.IsEmpty || StagePicture?.Invoke(v) is not { } tex) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        byte a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        // Render textures are stored bottom-up: a negative source height flips it.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, new RColor(a, a, a, a));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // ------------------------------------------------------------------ flat stages

    WorldRenderer2D? flatStages;

    /// <summary>A flat stage draws straight into the frame at its place, clipped to it (and to its panel's clip).</summary>
    void DrawFlatStage(Runtime runtime, Render2D.FlatStageView v, UIRect r, float alpha)
    {
        if (r.IsEmpty) return;
        var outer = currentClip;
        var clip = outer is { } c ? c.Intersect(r) : r;
        if (clip.IsEmpty) return;
        SetClip(clip);
        try { (flatStages ??= new WorldRenderer2D(this)).DrawStage(runtime, v, r, alpha); }
        finally
        {
            SetClip(outer);
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
    }

    // ------------------------------------------------------------------ downloaded images

    void DrawImage(TextureWidget t, UIRect r, float alpha)
    {
        if (!images.TryGetValue(t, out var slot)) images[t] = slot = new ImageSlot();
        var bytes = t.ImageBytes;
        // A picture brought down to a smaller place is decoded again when its place grows well past it.
        bool outgrown = slot.FitWidth > 0 && (r.Width > slot.FitWidth * 1.25f || r.Height > slot.FitHeight * 1.25f);
        if ((slot.Version != t.ImageVersion || outgrown) && slot.Pending == null && bytes != null)
        {
            slot.PendingVersion = t.ImageVersion;
            if (PictureHeader.Refusal(bytes) is { } why)
            {
                // Refused by its header: the decoder never spends what a picture bomb states.
                slot.Version = t.ImageVersion;
                if (slot.HasTexture) { Raylib.UnloadTexture(slot.Texture); slot.HasTexture = false; }
                slot.FitWidth = slot.FitHeight = 0;
                if (!t.DecodeFailed) Log.Warning($"image on {t.GameObjectOrNull?.Name} refused: {why}");
                t.DecodeFailed = true;
            }
            else
            {
                // Decoding is CPU work only; the upload to the GPU waits for the main thread.
                string ext = bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : ".png";
                int placeW = (int)MathF.Ceiling(r.Width), placeH = (int)MathF.Ceiling(r.Height);
                slot.FitWidth = slot.FitHeight = 0;
                var target = slot;
                slot.Pending = Task.Run(() =>
                {
                    var img = DecodeToFit(ext, bytes, placeW, placeH, out bool fitted);
                    target.PendingFitted = fitted;
                    return img;
                });
            }
        }
        if (slot.Pending is { IsCompleted: true } done)
        {
            slot.Pending = null;
            slot.Version = slot.PendingVersion;
            if (slot.HasTexture) { Raylib.UnloadTexture(slot.Texture); slot.HasTexture = false; }
            if (done.IsCompletedSuccessfully && Raylib.IsImageValid(done.Result))
            {
                var img = done.Result;
                if (slot.PendingFitted) (slot.FitWidth, slot.FitHeight) = (img.Width, img.Height);
                slot.Texture = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
                Raylib.SetTextureFilter(slot.Texture, TextureFilter.Bilinear);
                slot.HasTexture = true;
                t.DecodeFailed = false;
            }
            else
            {
                if (!t.DecodeFailed) Log.Warning($"image on {t.GameObjectOrNull?.Name} could not be decoded");
                t.DecodeFailed = true;
            }
        }
        if (!slot.HasTexture)
        {
            DrawAtlasSprite(BuiltinAtlas.Fill(8), r, Palette.PanelRaised, alpha, true);
            return;
        }
        var tex = slot.Texture;
        var dst = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (t.PreserveAspect && tex.Height > 0 && r.Height > 0)
        {
            float ia = (float)tex.Width / tex.Height, ra = r.Width / r.Height;
            if (ia > ra) { float h = r.Width / ia; dst = new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
            else { float w = r.Height * ia; dst = new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
        }
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if ((t.Flip & SpriteFlip.Horizontal) != 0) src.Width = -src.Width;
        if ((t.Flip & SpriteFlip.Vertical) != 0) src.Height = -src.Height;
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, ToRaylib(t.Color.WithAlpha(1), alpha));
    }

    /// <summary>
    /// Decodes a picture and, when it is larger than the place it is drawn in, brings it down to the smallest size that
    /// still covers that place: a texture never holds more pixels than the screen shows of it.
    /// </summary>
    static Image DecodeToFit(string ext, byte[] bytes, int placeWidth, int placeHeight, out bool fitted)
    {
        fitted = false;
        var img = Raylib.LoadImageFromMemory(ext, bytes);
        if (!Raylib.IsImageValid(img)) return img;
        var (w, h) = PictureHeader.FitSize(img.Width, img.Height, placeWidth, placeHeight);
        if (w == img.Width && h == img.Height) return img;
        Raylib.ImageResize(ref img, w, h);
        fitted = true;
        return img;
    }

    void ReleaseDeadImages()
    {
        if (images.Count == 0) return;
        deadImages.Clear();
        foreach (var (w, _) in images) if (!w.IsAlive()) deadImages.Add(w);
        foreach (var w in deadImages)
        {
            var slot = images[w];
            if (slot.Pending != null) continue; // unload once the decode has finished
            if (slot.HasTexture) Raylib.UnloadTexture(slot.Texture);
            images.Remove(w);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (currentClip != null) { Raylib.EndScissorMode(); currentClip = null; }
        foreach (var (tex, _) in atlasTextures.Values) Raylib.UnloadTexture(tex);
        atlasTextures.Clear();
        foreach (var slot in images.Values)
        {
            if (slot.HasTexture) Raylib.UnloadTexture(slot.Texture);
            if (slot.Pending != null)
            {
                try { if (slot.Pending.Wait(2000) && slot.Pending.IsCompletedSuccessfully) Raylib.UnloadImage(slot.Pending.Result); }
                catch (AggregateException) { }
            }
        }
        images.Clear();
    }
}
