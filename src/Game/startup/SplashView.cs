using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The splash's look, drawn in code: a crest and the title fading in over the deep background.</summary>
public static class SplashView
{
    const float TitleSize = Theme.FontBanner + 16, TaglineSize = Theme.FontButton;

    /// <summary>The font sizes the splash draws, which the client has rasterised while the window opens.</summary>
    public static readonly (bool Bold, float Size)[] Fonts = { (true, TitleSize), (false, TaglineSize) };

    public static void Build(GameObject splashObject, SplashAnimation anim)
    {
        var root = Ui.Root("SplashUI");
        root.GameObject.Transform.SetParent(splashObject.Transform);
        root.Backdrop(Palette.Deep, blocksTouches: false);
        var content = root.Panel("Content", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2));

        // Crest: a gold ring with a red comb shape on top, all from rounded boxes.
        var crest = content.GameObject.Child("Crest", new(0, -90));
        var ring = crest.Box("Ring", Vector2.Zero, new(150, 150), Palette.Yellow, 75);
        ring.Round = true;
        crest.Box("Inner", Vector2.Zero, new(124, 124), Palette.Panel, 62, depth: 1).Round = true;
        for (int i = 0; i < 3; i++)
            crest.Box("Comb" + i, new(-24 + i * 24, -28 - (i == 1 ? 10 : 0)), new(22, 34), Palette.Red, 11, depth: 2);
        crest.Box("Head", new(0, 8), new(54, 54), Palette.LightGray, 27, depth: 2).Round = true;
        crest.Box("Beak", new(34, 8), new(22, 12), Palette.Yellow, 4, depth: 3);
        crest.Box("Eye", new(10, 0), new(10, 10), Palette.Deep, 5, depth: 3).Round = true;
        crest.Box("Wattle", new(18, 36), new(14, 22), Palette.Red, 7, depth: 3);

        var title = content.Label("Title", "TALONVALE", new(0, 50), TitleSize, Palette.Yellow, bold: true);
        title.Shadow = true;
        content.Label("Tagline", "Breed. Bet. Battle.", new(0, 108), TaglineSize, Palette.TextSecondary);

        void Apply(SplashAnimation a)
        {
            content.Alpha = a.Alpha;
            content.Transform.LocalScale = new Vector3(a.Scale, a.Scale, 1);
        }
        content.Alpha = 0;
        anim.Changed += Apply;
    }
}
