using Engine.Render;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

/// <summary>
/// What the window does ahead of time to start faster (under xvfb-run in CI): fonts rasterised on workers and
/// painted atlases uploaded in spare frames must end up exactly as the ones made on first use.
/// </summary>
public class WindowStartupTests
{
    [WindowFact]
    public void A_font_rasterised_ahead_is_the_font_loaded_on_first_use()
    {
        Log.ToConsole = false;
        Assert.True(WindowHost.OpenWindow("fonts", 320, 180));
        try
        {
            var files = RaylibFonts.FindFiles();
            using var onUse = new RaylibFonts(files);
            using var ahead = new RaylibFonts(files);
            // Two sizes ahead, only one of them used: the other is freed with the fonts.
            ahead.RasteriseAhead([(true, 64f), (false, 20f)]);
            var a = ahead.FontFor(true, 64);
            var b = onUse.FontFor(true, 64);
            Assert.True(a.Texture.Id != 0, "no texture for the font rasterised ahead");
            Assert.Equal((b.BaseSize, b.GlyphCount, b.GlyphPadding), (a.BaseSize, a.GlyphCount, a.GlyphPadding));
            Assert.Equal((b.Texture.Width, b.Texture.Height), (a.Texture.Width, a.Texture.Height));
            foreach (int cp in "TALONVALE Breed, bet. ₱€…")
            {
                var (ra, rb) = (Raylib.GetGlyphAtlasRec(a, cp), Raylib.GetGlyphAtlasRec(b, cp));
                Assert.Equal((rb.X, rb.Y, rb.Width, rb.Height), (ra.X, ra.Y, ra.Width, ra.Height));
                Assert.Equal(Raylib.GetGlyphInfo(b, cp).AdvanceX, Raylib.GetGlyphInfo(a, cp).AdvanceX);
            }
            foreach (char c in "TALONVALE Breed, bet")
                Assert.Equal(onUse.Advance(c, 64, true), ahead.Advance(c, 64, true));
        }
        finally { Raylib.CloseWindow(); }
    }

    [WindowFact]
    public void A_painted_atlas_is_uploaded_once_its_copy_let_go_and_uploaded_again_only_when_a_sprite_is_added()
    {
        Log.ToConsole = false;
        Assert.True(WindowHost.OpenWindow("atlas", 320, 180));
        try
        {
            using var fonts = new RaylibFonts(RaylibFonts.FindFiles());
            using var renderer = new UIRenderer(fonts);
            // Whatever the engine registered itself goes first.
            while (renderer.UploadOnePaintedAtlas()) { }
            var atlas = new Atlas("StartupTest-" + Guid.NewGuid().ToString("N")[..8]);
            atlas.Add("Dot", 8, 8, c => c.Fill(_ => -1f, Rgba.White));
            Atlases.Register(atlas);
            // Not painted yet: nothing to upload, and asking does not paint it.
            Assert.False(renderer.UploadOnePaintedAtlas());
            Assert.False(atlas.IsPainted);
            _ = atlas.Pixels;
            Assert.True(renderer.UploadOnePaintedAtlas());
            // The texture holds them now: the painted copy goes, and nothing paints it again.
            Assert.False(atlas.IsPainted);
            Assert.False(renderer.UploadOnePaintedAtlas());
            Assert.False(atlas.IsPainted);
            atlas.Add("Square", 16, 16, c => c.Fill(_ => -1f, Rgba.Black));
            _ = atlas.Pixels;
            Assert.True(renderer.UploadOnePaintedAtlas());
            Assert.False(renderer.UploadOnePaintedAtlas());
        }
        finally { Raylib.CloseWindow(); }
    }
}
