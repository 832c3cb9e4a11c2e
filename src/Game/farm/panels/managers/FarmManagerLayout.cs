using System.Numerics;
using Engine;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>
    /// The card of the two managers, which show no building: wider than a building panel's and centred under the
    /// header, in three bands: the title band (title and a line under it), the content region, and the button row
    /// (Back at its left; the manager's own buttons at its right, placed with <see cref="ActionCentre"/>). It hands back
    /// the same <see cref="FarmPanelCard"/> as <see cref="FarmPanelLayout.Build"/>; content coordinates are local to the
    /// content region's centre, within <see cref="ContentSize"/>.
    /// </summary>
    public static class FarmManagerLayout
    {
        const float W = Theme.ScreenWidth, H = Theme.ScreenHeight, M = Theme.SafeMargin;

        public static readonly Vector2 CardSize = new(1000, H - FarmRouterBuilder.HeaderHeight - 2 * M);
        public static readonly Vector2 CardCentre = new(W / 2, FarmRouterBuilder.HeaderHeight + (H - FarmRouterBuilder.HeaderHeight) / 2);

        public const float TitleBand = 100, ButtonBand = 64, Gap = 8, Inset = 20;

        public static readonly Vector2 ContentSize = new(CardSize.X - 2 * Inset, CardSize.Y - TitleBand - ButtonBand - 2 * Gap);
        public static readonly Vector2 ButtonSize = FarmPanelLayout.ButtonSize;

        static float CardTop => CardCentre.Y - CardSize.Y / 2;
        static float CardBottom => CardCentre.Y + CardSize.Y / 2;
        public static float ButtonRowY => CardBottom - ButtonBand / 2;
        public static Vector2 ContentCentre => new(CardCentre.X, CardTop + TitleBand + Gap + ContentSize.Y / 2);

        /// <summary>The screen centre of the <paramref name="fromRight"/>-th button from the row's right end (0 is the last).</summary>
        public static Vector2 ActionCentre(int fromRight)
            => new(CardCentre.X + CardSize.X / 2 - Inset - ButtonSize.X / 2 - fromRight * (ButtonSize.X + 16), ButtonRowY);

        /// <summary>A manager's card on the panel layer, hidden: title, the line under it, the band rules, Back and the empty content region.</summary>
        public static FarmPanelCard Build(Component ui, string name, string titleText)
        {
            var panel = ui.Panel(name, Vector2.Zero, depth: 5);
            var card = panel.Box("Card", CardCentre, CardSize, Palette.Panel, Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
            card.AddComponent<TouchArea>();    // a tap on the card is not a tap on the map beneath it
            card.Box("Accent", new(0, -CardSize.Y / 2 + 3), new(CardSize.X - 24, 4), Palette.Yellow, 2, depth: 1);
            float left = -CardSize.X / 2 + Inset + 8, top = -CardSize.Y / 2;
            var title = card.Label("lbl_Title", titleText, new(left, top + 40), Theme.FontTitle, Palette.Text, TextAlign.Left, bold: true, depth: 2);
            var line = card.Label("lbl_Level", "", new(left, top + 76), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 2);
            Rule(card, top + TitleBand);
            Rule(card, CardSize.Y / 2 - ButtonBand - Gap / 2);
            var back = card.Button("btn_Back", "Back", At(new(CardCentre.X - CardSize.X / 2 + Inset + ButtonSize.X / 2, ButtonRowY)), ButtonSize,
                null, ButtonStyle.Secondary, depth: 2);
            var content = card.Child("Content", At(ContentCentre));
            panel.GameObject.SetActive(false);
            return new FarmPanelCard(panel, card, title, line, back, content, ContentSize);
        }

        /// <summary>
        /// The well at the content region's left that holds a manager's thumbnails: a vertical scroll view
        /// <paramref name="width"/> wide and as tall as the region, its content's origin at its top-left corner.
        /// </summary>
        public static ScrollView ThumbnailWell(GameObject region, Vector2 regionSize, float width)
        {
            var well = region.Box("Well", new(-regionSize.X / 2 + width / 2, 0), new(width, regionSize.Y), Palette.Deep, Theme.PanelCorner,
                depth: 1, outline: Palette.PanelBorder);
            return well.ScrollView("Scroll", Vector2.Zero, new(width - 8, regionSize.Y - 8), ScrollMovement.Vertical, depth: 2);
        }

        /// <summary>
        /// A thumbnail card under <paramref name="parent"/>, its origin at its centre: a round portrait in its upper
        /// part, room for a line at its foot, and the whole card a toggle of <paramref name="group"/>, lit while on.
        /// </summary>
        public static (GameObject Root, Box Card, Sprite Portrait, Engine.UI.Toggle Toggle) PortraitCard(GameObject parent, string name, Vector2 size, int group)
        {
            var root = parent.Child(name);
            var card = root.Box("Card", Vector2.Zero, size, Palette.PanelRaised, 10, depth: 2, outline: Palette.PanelBorder);
            var frame = card.Box("PortraitFrame", new(0, -12), new(76, 76), Palette.Deep, 38, depth: 3);
            frame.Round = true;
            BreedPictures.Register();
            var portrait = frame.Sprite("spr_Portrait", GameIcons.RoosterHead, Vector2.Zero, new(64, 64), depth: 4);
            var t = card.AddComponent<Engine.UI.Toggle>();
            t.Group = group;
            t.Background = card;
            t.OnColor = Palette.Blue;
            t.OffColor = Palette.PanelRaised;
            t.TouchArea.Size = size;
            return (root, card, portrait, t);
        }

        /// <summary>A screen point in the card's own coordinates.</summary>
        public static Vector2 At(Vector2 screen) => screen - CardCentre;

        static void Rule(Box card, float y) => card.Box("Rule", new(0, y), new(CardSize.X - 2 * Inset, 2), Palette.PanelBorder, depth: 1);
    }
}
