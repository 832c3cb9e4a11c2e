using System.Numerics;
using Engine;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>
    /// The one layout every building panel uses: a card at the screen's right under the header, in bands from top to
    /// bottom: the title band (name and level line), the panel's own content region, the building-list strip, the
    /// inspect-and-upgrade block, and the button row (Back at its left, Upgrade at its right).
    /// <para>
    /// A panel builds its view with <see cref="Build"/>: it gets the card with title, level line and Back, and an empty
    /// <see cref="FarmPanelCard.content"/> object whose origin is the centre of the content region. The panel puts its
    /// own widgets there, in content-local coordinates, within <see cref="FarmPanelCard.contentSize"/>
    /// (<see cref="ContentWidth"/> x <see cref="ContentHeight"/> with the building list; the farm house, which has no
    /// list, gets <see cref="ContentHeightWithoutList"/>). Use depths 2 and up inside the card (the card is 0, its rules 1).
    /// The list strip, the inspect block and Upgrade belong to the shared views, which draw themselves at the same
    /// place over every panel's card; a panel never builds into those bands.
    /// </para>
    /// </summary>
    public static class FarmPanelLayout
    {
        const float W = Theme.ScreenWidth, H = Theme.ScreenHeight, M = Theme.SafeMargin;

        /// <summary>The card: right of the map, under the header, so the focused building stays in view left of it.</summary>
        public static readonly Vector2 CardSize = new(460, 600);
        public static readonly Vector2 CardCentre = new(W - M - CardSize.X / 2, FarmRouterBuilder.HeaderHeight + (H - FarmRouterBuilder.HeaderHeight) / 2);

        /// <summary>Band heights, top to bottom (the gaps between bands hold the 2-pixel rules).</summary>
        public const float TitleBand = 100, ListBand = 96, InspectBand = 84, ButtonBand = 64, Gap = 8, Inset = 20;

        public const float ContentWidth = 460 - 2 * Inset;
        public const float ContentHeight = 600 - TitleBand - ListBand - InspectBand - ButtonBand - 3 * Gap;
        public const float ContentHeightWithoutList = ContentHeight + ListBand + Gap;

        static float CardTop => CardCentre.Y - CardSize.Y / 2;
        static float CardBottom => CardCentre.Y + CardSize.Y / 2;

        /// <summary>The screen centre of the button row, the inspect block and the list strip.</summary>
        public static float ButtonRowY => CardBottom - ButtonBand / 2;
        public static float InspectTop => CardBottom - ButtonBand - Gap - InspectBand;
        public static Vector2 InspectCentre => new(CardCentre.X, InspectTop + InspectBand / 2);
        public static float ListTop => InspectTop - Gap - ListBand;
        public static Vector2 ListCentre => new(CardCentre.X, ListTop + ListBand / 2);
        public static Vector2 ListSize => new(CardSize.X - 2 * Inset, ListBand);

        /// <summary>The buttons of the row: Back at the left, Upgrade at the right.</summary>
        public static readonly Vector2 ButtonSize = new(196, Theme.SecondaryButtonHeight);
        public static Vector2 BackCentre => new(CardCentre.X - CardSize.X / 2 + Inset + ButtonSize.X / 2, ButtonRowY);
        public static Vector2 UpgradeCentre => new(CardCentre.X + CardSize.X / 2 - Inset - ButtonSize.X / 2, ButtonRowY);

        /// <summary>The content region's screen centre and size.</summary>
        public static Vector2 ContentCentre(bool withList)
            => new(CardCentre.X, CardTop + TitleBand + Gap / 2 + (withList ? ContentHeight : ContentHeightWithoutList) / 2);

        public static Vector2 ContentSize(bool withList) => new(ContentWidth, withList ? ContentHeight : ContentHeightWithoutList);

        /// <summary>
        /// A building panel's card on the panel layer, hidden: title, level line, the band rules, Back and the empty
        /// content region. <paramref name="withList"/> is false only for the farm house.
        /// </summary>
        public static FarmPanelCard Build(Component ui, string name, bool withList = true)
        {
            var panel = ui.Panel(name, Vector2.Zero, depth: 5);
            var card = panel.Box("Card", CardCentre, CardSize, Palette.Panel, Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
            card.AddComponent<TouchArea>();    // a tap on the card is not a tap on the map beneath it
            card.Box("Accent", new(0, -CardSize.Y / 2 + 3), new(CardSize.X - 24, 4), Palette.Yellow, 2, depth: 1);
            float left = -CardSize.X / 2 + Inset + 8, top = -CardSize.Y / 2;
            var title = card.Label("lbl_Title", "", new(left, top + 40), Theme.FontTitle, Palette.Text, TextAlign.Left, bold: true, depth: 2);
            var level = card.Label("lbl_Level", "", new(left, top + 76), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 2);
            Rule(card, top + TitleBand);
            if (withList) Rule(card, ListTop - CardTop - Gap / 2);
            Rule(card, InspectTop - CardTop - Gap / 2);
            var back = card.Button("btn_Back", "Back", BackCentre - CardCentre, ButtonSize, null, ButtonStyle.Secondary, depth: 2);
            var content = card.Child("Content", ContentCentre(withList) - CardCentre);
            panel.GameObject.SetActive(false);
            return new FarmPanelCard(panel, card, title, level, back, content, ContentSize(withList));
        }

        /// <summary>
        /// A view on a card: the panels' art registered first (the views draw from it), then the card that
        /// <paramref name="build"/> makes (this layout's or the managers'), with the view attached to its root.
        /// </summary>
        public static (FarmPanelCard Card, TView View) Open<TView>(Func<FarmPanelCard> build) where TView : Component, new()
        {
            FarmPanelArt.Register();
            var card = build();
            return (card, card.panel.AddComponent<TView>());
        }

        /// <summary>Every panel's Back goes where the header's back button goes.</summary>
        public static void BackToHeader(Button? back) => back?.OnClick.Add(() => FarmAppController.Instance?.HeaderBackButton());

        static void Rule(Box card, float y) => card.Box("Rule", new(0, y), new(CardSize.X - 2 * Inset, 2), Palette.PanelBorder, depth: 1);
    }

    /// <summary>What <see cref="FarmPanelLayout.Build"/> hands a panel: its root, card, title and level labels, Back, and the content region.</summary>
    public sealed record FarmPanelCard(Panel panel, Box card, Label title, Label level, Button back, GameObject content, Vector2 contentSize);
}
