/*
 * Assembles the farm's panel router and the screens it works with, in one pass. Build creates an
 * inactive holder, fills FarmAppView with the two bars built here and the panels their own classes
 * build, then gives the router one handler per panel and attaches the feedback form. Activating
 * the holder comes last, because its components wake then and expect their references to be set.
 * Both bars are laid out by hand from the screen size and safe margin and start hidden; their
 * buttons get no actions here, as the bars' controllers and views add them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.View;
using Panels = Talonvale.Farm.FarmAppController.FarmDataController;

namespace Talonvale.Farm
{
    /// <summary>
    /// Builds the farm's panel router: the header and overview bars, one titled frame per building and manager panel,
    /// a handler per panel, and the feedback form. The farm scene builder calls <see cref="Build"/> once.
    /// </summary>
    public static class FarmRouterBuilder
    {
        const float W = Theme.ScreenWidth, H = Theme.ScreenHeight, M = Theme.SafeMargin;
        /// <summary>
        /// Header contents are centred on half of this, and the edge line sits at its full height,
        /// so changing it moves them together.
        /// </summary>
        public const float HeaderHeight = 84;
        /// <summary>The card of a panel (<see cref="FarmPanelLayout"/>): right of the map, under the header, so the focused building stays in view.</summary>
        public static Vector2 FrameSize => FarmPanelLayout.CardSize;
        public static Vector2 FrameCentre => FarmPanelLayout.CardCentre;

        /// <summary>The setting that holds the feedback form's address.</summary>
        public const string FeedbackSetting = "net.farmFeedbackUrl";


        /// <summary>The router, its views and handlers under the farm root; the bars on the header layer, the frames on the panel layer.</summary>
        public static FarmAppController Build(FarmComponentManager c)
        {
            // Both icon sets are registered before any view is built, since the views refer to
            // their sprites by these names.
            GameIcons.Register();
            FarmArt.Register();
            Component bars = c.ui.header, ui = c.ui.panels;
            var holder = new GameObject("FarmAppController", c.GameObject);
            holder.SetActive(false);    // every handler has its controller before the handlers wake

            // Views are found through this component, so a new panel needs a field there, an
            // assignment here and a handler further down.
            var views = holder.AddComponent<FarmAppView>();
            views.headerView = Header(bars);
            views.overviewView = Overview(bars);
            views.breedingPenView = FarmViewBreedingPen.Build(ui);
            views.hatcheryView = FarmViewHatchery.Build(ui);
            views.appraisalView = FarmViewBrooder.Build(ui);
            views.farmHouse = FarmHouseUI.Build(ui, "FarmHouseView");
            views.teepeeView = FarmViewTeepee.Build(ui);
            // The four pens share one view builder, but each gets its own instance under its own
            // name.
            views.flyPen = FarmViewTrainingFacility.Build(ui, "FlyPenView");
            views.roundPen = FarmViewTrainingFacility.Build(ui, "RoundPenView");
            views.scratchPen = FarmViewTrainingFacility.Build(ui, "ScratchPenView");
            views.squarePen = FarmViewTrainingFacility.Build(ui, "SquarePenView");
            views.bloodlineManager = FarmViewBloodlineManager.Build(ui);
            views.conditioning = FarmViewConditioning.Build(ui);
            views.roosterManager = FarmViewRoosterManager.Build(ui);
            views.build = FarmViewBuild.Build(ui);
            // Shared by every building panel, drawn over its card in the layout's bands.
            views.inspectUpgrade = FarmViewInspectUpgrade.Build(ui);
            views.buildingList = FarmViewBuildingList.Build(ui);

            var router = holder.AddComponent<FarmAppController>();
            // Each handler sits on a child object of the holder; the panels' children are named
            // after their enum members, the two bars' after plain words.
            router.headerController = Handler<FarmControllerHeader>(holder, "Header");
            router.overviewController = Handler<FarmControllerOverview>(holder, "Overview");
            router.breedingPen = Handler<FarmControllerBreedingPen>(holder, Panels.BreedingPen.ToString());
            router.hatchery = Handler<FarmControllerHatchery>(holder, Panels.Hatchery.ToString());
            router.appraisal = Handler<FarmControllerAppraisal>(holder, Panels.Appraisal.ToString());
            router.farmHouse = Handler<FarmControllerFarmHouse>(holder, nameof(Panels.FarmHouse));
            router.teepee = Handler<FarmControllerTeepee>(holder, nameof(Panels.Teepee));
            router.flyPen = Handler<FarmControllerFlyPen>(holder, nameof(Panels.FlyPen));
            router.roundPen = Handler<FarmControllerRoundPen>(holder, nameof(Panels.RoundPen));
            router.scratchPen = Handler<FarmControllerScratchPen>(holder, nameof(Panels.ScratchPen));
            router.squarePen = Handler<FarmControllerSquarePen>(holder, nameof(Panels.SquarePen));
            router.bloodlineManager = Handler<FarmControllerBloodlineManager>(holder, nameof(Panels.BloodlineManager));
            router.conditioning = Handler<FarmControllerConditioning>(holder, nameof(Panels.Conditioning));
            router.roosterManager = Handler<FarmControllerRoosterManager>(holder, nameof(Panels.RoosterManager));
            router.build = Handler<FarmControllerBuild>(holder, Panels.Build.ToString());

            // Kept on the farm's component manager, where the overview bar's Feedback button looks
            // for it.
            c.webview = WebView(holder, c.ui.dialogs);
            // Has to stay after the assignments above: this wakes the view component, which then
            // publishes itself as the shared instance, and the handlers.
            holder.SetActive(true);
            return router;
        }

        /// <summary>The feedback form, its address from the settings, its window on the dialog layer.</summary>
        static FarmWebView WebView(GameObject holder, Component dialogs)
        {
            // The holder is still inactive, so the address and the window's parent are in place
            // before the component wakes.
            var web = holder.AddComponent<FarmWebView>();
            web.URL_Feedback = Runtime.Current.Settings.GetString(FeedbackSetting, "");
            web.windowParent = dialogs;
            return web;
        }

        /// <summary>
        /// Puts the controller and its handler on one new object and links them. The object's
        /// parent is inactive, so AddComponent does not wake either of them before
        /// controllerReference is set.
        /// </summary>
        static FarmMVCHandler Handler<T>(GameObject holder, string name) where T : FarmController, new()
        {
            var go = new GameObject(name, holder);
            var controller = go.AddComponent<T>();
            var handler = go.AddComponent<FarmMVCHandler>();
            handler.controllerReference = controller;
            return handler;
        }

        // ---------------------------------------------------------------- header

        static FarmViewHeader Header(Component ui)
        {
            // Placed at zero, so the positions of its children are screen coordinates.
            var header = ui.Panel("FarmHeader", Vector2.Zero, depth: 6);
            // Boxes are placed by their centre: at 42 with a height of 84 the bar covers 0 to 84,
            // right across the screen.
            var bar = header.Box("Bar", new(W / 2, HeaderHeight / 2), new(W, HeaderHeight), Palette.Panel.WithAlpha(0.94f));
            bar.GradientBottom = Palette.Deep.WithAlpha(0.94f);
            bar.AddComponent<TouchArea>();    // a tap on the bar is not a tap on the map beneath it
            header.Box("Edge", new(W / 2, HeaderHeight), new(W, 2), Palette.Yellow.WithAlpha(0.35f), depth: 1);
            var view = header.AddComponent<FarmViewHeader>();

            // Given no action here; the header controller adds the router's Back action through
            // SetBackButton.
            var back = header.Button("btn_Back", "", new(M + 28, HeaderHeight / 2), new(56, 56), null, ButtonStyle.Secondary, depth: 2);
            back.GameObject.Sprite("Icon", GameIcons.ChevronLeft, Vector2.Zero, new(30, 30), Palette.Text, depth: 4);
            view.back = back;

            view.playerName = header.Label("lbl_Name", "", new(M + 72, HeaderHeight / 2 - 12), Theme.FontButton, Palette.Text,
                TextAlign.Left, bold: true, depth: 2);
            view.playerLevel = header.Label("lbl_Level", "", new(M + 72, HeaderHeight / 2 + 16), Theme.FontFine, Palette.Yellow,
                TextAlign.Left, bold: true, depth: 2);

            // Half of the 46 height is 23, which gives the box fully round ends.
            Box Pill(string name, float x, float width, Rgba accent) =>
                header.Box(name, new(x, HeaderHeight / 2), new(width, 46), Palette.Deep, 23, depth: 2, outline: accent.WithAlpha(0.55f));

            // The right side is measured back from the safe margin. The points span 845 to 615
            // units from it, the gold 595 to 385, the platinum 375 to 165 and the shop button 136
            // to 0. Widening one of them means moving its neighbours.
            var bp = Pill("BreedingPoints", W - M - 730, 230, Palette.Blue);
            // An empty object holds the sprite, so point bursts have a transform to fly to
            // whatever the picture inside it is.
            view.bpIcon = bp.GameObject.Child("Icon", new(-90, 0)).Transform;
            view.bpIcon.GameObject.Sprite("Icon", FarmArt.IconBreedingPoints, Vector2.Zero, new(38, 38), depth: 3);
            view.breedingPoints = bp.Label("Amount", "", new(98, 0), Theme.FontBody, Palette.Text, TextAlign.Right, bold: true, depth: 3);
            // The points text carries inline colour tags such as [FFD700] and [-], which would
            // otherwise be shown as plain characters.
            view.breedingPoints.SupportMarkup = true;

            (Label, GameObject) Coin(string name, float x, string coin, Rgba accent)
            {
                // The label ends at 88 of the pill's half width of 105, the same 17 units from the
                // edge as in the points pill. The icon's object is returned too, because the crown
                // binding below needs it.
                var pill = Pill(name, x, 210, accent);
                var icon = pill.GameObject.Child("Icon", new(-80, 0));
                icon.Sprite("Coin", coin, Vector2.Zero, new(38, 38), depth: 3);
                return (pill.Label("Amount", "", new(88, 0), Theme.FontButton, accent, TextAlign.Right, bold: true, depth: 3), icon);
            }
            var (gold, goldIcon) = Coin("GoldenCrowns", W - M - 490, GameIcons.GoldenCrowns, Palette.Yellow);
            var (plat, platIcon) = Coin("PlatinumCrowns", W - M - 270, GameIcons.PlatinumCrowns, Palette.Platinum);
            view.goldenCrowns = gold;
            view.platinumCrowns = plat;
            view.shop = WithIcon(header.Button("btn_Shop", "Shop", new(W - M - 68, HeaderHeight / 2), new(136, Theme.SecondaryButtonHeight),
                null, ButtonStyle.Primary, depth: 2), FarmArt.IconShop);
            // The header shows the balances as the main menu's does: the game's crown counters roll into these labels
            // and their coin bursts fly to these icons, while the shell's own counters stand aside.
            header.AddComponent<HeaderBinding>().Bind(goldIcon, platIcon);
            // Build does not switch the header on again, so it stays hidden until other code shows
            // it.
            header.GameObject.SetActive(false);
            return view;
        }

        // ---------------------------------------------------------------- overview

        static FarmViewOverview Overview(Component ui)
        {
            var panel = ui.Panel("FarmOverview", Vector2.Zero, depth: 6);
            // The bar is 72 high, so taking off half of that rests its lower edge on the safe
            // margin.
            float y = H - M - 36;
            var bar = panel.Box("Bar", new(W / 2 + 40, y), new(900, 72), Palette.Panel.WithAlpha(0.94f), 36, shadow: true,
                outline: Palette.PanelBorder);
            // Catches taps between the buttons, which would otherwise reach the map below.
            bar.AddComponent<TouchArea>();
            var view = panel.AddComponent<FarmViewOverview>();
            // The bar's left edge, from its centre and half of its 900 width. It repeats the
            // numbers of the box above, so both have to change together.
            float x0 = W / 2 + 40 - 450;
            var tip = panel.Button("btn_Tooltips", "", new(x0 + 48, y), new(52, 52), null, ButtonStyle.Secondary, depth: 2);
            tip.GameObject.Sprite("Icon", FarmArt.IconHelp, Vector2.Zero, new(28, 28), Palette.Text, depth: 4);
            view.tooltips = tip;
            // The buttons are 148 wide and 156 apart, which leaves gaps of 8: the first covers 96
            // to 244 from the bar's left edge, the next 252 to 400, and the last ends at 868,
            // inside the 900.
            Button B(string name, string text, float x, ButtonStyle style, string icon) => WithIcon(
                panel.Button(name, text, new(x, y), new(148, Theme.SecondaryButtonHeight), null, style, Theme.FontFine + 1, depth: 2), icon);
            view.bloodline = B("btn_Bloodline", "Bloodlines", x0 + 170, ButtonStyle.Secondary, FarmArt.IconBloodline);
            view.conditioning = B("btn_Conditioning", "Conditioning", x0 + 326, ButtonStyle.Secondary, FarmArt.IconConditioning);
            view.roosters = B("btn_Roosters", "Roosters", x0 + 482, ButtonStyle.Secondary, FarmArt.IconRoosters);
            view.build = B("btn_Build", "Edit Farm", x0 + 638, ButtonStyle.Primary, FarmArt.IconBuild);
            view.feedback = B("btn_Feedback", "Feedback", x0 + 794, ButtonStyle.Accent, FarmArt.IconFeedback);
            panel.GameObject.SetActive(false);
            return view;
        }

        /// <summary>A coloured icon at the button's left, its label moved over to make room.</summary>
        static Button WithIcon(Button button, string icon)
        {
            // The button must carry a Box, whose width and depth place the icon.
            var box = button.GetComponent<Box>()!;
            // Counted from the button's centre: a 148 wide button gives -52, so the 30 wide icon
            // runs from -67 to -37, 7 units inside the edge.
            float left = -box.Size.X / 2 + 22;
            button.GameObject.Sprite("Icon", icon, new(left, 0), new(30, 30), depth: box.Depth + 2);
            // The shift balances the icon on the left; the label's other two coordinates are set
            // to zero. A button without a label just gets its icon.
            if (button.Label != null) button.Label.Transform.LocalPosition = new(17, 0, 0);
            return button;
        }
    }
}
