/*
 * Build creates one object holding the calendar manager, model, view and controller, then fills
 * the view's fields with the widgets of the list and monthly windows, both left hidden. List
 * tiles, day tiles and sponsored windows are handed over as functions: each call builds a new one
 * under the given parent and returns its component with the widget references set. The shared
 * windows' buttons look up the controller when clicked, while a sponsored window's buttons call
 * that window itself. Widgets in the cards of scaled height get their vertical place from
 * Anchored, as a distance from the top or bottom edge.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the reward calendars' module into the main menu: the calendar list window, the monthly window with its
/// day grid, the parent of the sponsored windows and the templates of list tiles, day tiles and sponsored windows.
/// </summary>
public static class CalendarWindows
{
    public const float MonthlyGridTop = 104, SponsorGridTop = 196;
    /// <summary>
    /// A 112 day tile in a 124 cell leaves a gap of 12. Seven cells take 868 of the window's 980,
    /// so a wider cell or an eighth column soon runs out of room.
    /// </summary>
    const float Cell = 124, Day = 112;
    const float WindowWidth = 980;

    /// <summary>
    /// The view is completely wired before the manager is returned. The three parts are added to
    /// the same object as the manager, which holds a reference to each.
    /// </summary>
    public static RewardCalendarManager Build(UIRoot ui, GameObject root)
    {
        var go = new GameObject("RewardCalendarManager", root);
        var mng = go.AddComponent<RewardCalendarManager>();
        mng.model = go.AddComponent<RewardCalendarModel>();
        var view = mng.view = go.AddComponent<RewardCalendarView>();
        mng.controller = go.AddComponent<RewardCalendarController>();
        BuildList(ui, view);
        BuildMonthly(ui, view);
        // Depth 24 puts sponsored windows over the list (22) and the monthly window (23). The
        // panel sits at zero because Sponsor centres its card with full screen coordinates.
        var sponsors = ui.Panel("SCParent", Vector2.Zero, depth: 24);
        view.SCParent = sponsors.GameObject;
        // Only the functions are stored here; no sponsored window or day tile exists until one of
        // them is called.
        view.SponsorTemplate = Sponsor;
        view.DayTemplate = DayTile;
        return mng;
    }

    static void BuildList(UIRoot ui, RewardCalendarView view)
    {
        var card = ui.Window("RewardCalendarWindow", new(760, 540), "Reward Calendars", depth: 22);
        // Window returns the card, while its parent is the whole window. The parent is what gets
        // switched on and off, so whatever surrounds the card goes with it; the animation
        // component sits on the card alone.
        view.RewardCalendarWindow = card.Transform.Parent!.GameObject;
        view.calendarAnim = new ShellPopup(view.RewardCalendarWindow, card.AddComponent<UIAnimation>());
        // The controller is looked up at the click, not now, so the button can be built before the
        // calendar element is available; without one the click does nothing.
        card.Button("btn_Close", "Close", new(300, -234), new(120, Theme.SecondaryButtonHeight),
            () => RewardCalendarElement.Calendar?.controller?.CloseCalendar(), ButtonStyle.Secondary, depth: 3);
        var sv = card.ScrollView("RCSV", new(0, 30), new(680, 420), depth: 2);
        view.RCSV = sv;
        var grid = sv.Content.GameObject.AddComponent<Grid>();
        grid.Arrangement = Arrangement.Vertical;
        // A cell is as wide as the scroll view. The 660 by 84 tile inside it leaves 20 across and
        // 12 between rows, so change these sizes together.
        grid.CellSize = new(680, 96);
        grid.Pivot = Vector2.Zero;
        view.RCGrid = grid;
        view.TileTemplate = ListTile;
        view.Label_EmptyCalendar = card.Label("Label_EmptyCalendar", "No reward calendars at the moment.", new(0, 30),
            Theme.FontBody, Palette.TextSecondary, depth: 3);
        // The reference is kept while the label is hidden, so that an empty list can switch it on.
        view.Label_EmptyCalendar.GameObject.SetActive(false);
        view.RewardCalendarWindow.SetActive(false);
    }

    /// <summary>
    /// Builds one row of the list. Places are measured from the tile's centre, so x runs from -330
    /// to 330: the icon frame covers -318 to -254 and the title starts at -236.
    /// </summary>
    static RewardCalendarInfo ListTile(GameObject parent)
    {
        var box = parent.Box("Tile", Vector2.Zero, new(660, 84), Palette.PanelRaised, 12, depth: 3, outline: Palette.PanelBorder);
        var tile = box.AddComponent<RewardCalendarInfo>();
        var frame = box.GameObject.Box("IconFrame", new(-286, 0), new(64, 64), Palette.Deep, 10, depth: 4);
        frame.GameObject.Sprite("Glyph", GameIcons.Gift, Vector2.Zero, new(44, 44), Palette.Yellow, depth: 5);
        var tex = frame.GameObject.Child("icon").AddComponent<TextureWidget>();
        tex.Size = new(64, 64);
        tex.Depth = 6;
        // The picture lies over the gift glyph at the same centre but starts invisible, so the
        // glyph shows until the alpha is raised.
        tex.Alpha = 0;
        tile.icon = tex;
        tile.lbl_Title = box.GameObject.Label("lbl_Title", "", new(-236, 0), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 4);
        box.GameObject.Sprite("Chevron", GameIcons.ChevronRight, new(296, 0), new(28, 28), Palette.TextSecondary, depth: 4);
        var dot = box.GameObject.Box("dot_Notif", new(316, -30), new(18, 18), Palette.Red, 9, depth: 6);
        dot.Round = true;
        tile.dot_Notif = dot.GameObject;
        var b = box.AddComponent<Button>();
        // The handler is bound to this tile, so a click anywhere on the row acts on the calendar
        // that row holds.
        b.OnClick.Add(tile.ShowSingleSponsorCalendar);
        return tile;
    }

    static void BuildMonthly(UIRoot ui, RewardCalendarView view)
    {
        // The height is scaled, so fixed offsets from the centre would drift away from the edges.
        // The title, subtitle and buttons are therefore anchored, and the zero y they are created
        // with is only provisional.
        var card = ui.Window("MonthlyCalendarWindow", new(WindowWidth, 470 * RewardCalendarView.HeightScale), null, depth: 23);
        view.MonthlyCalendarWindow = card.Transform.Parent!.GameObject;
        view.monthlyAnim = new ShellPopup(view.MonthlyCalendarWindow, card.AddComponent<UIAnimation>());
        view.spr_MonthlyBG = card;
        card.GradientBottom = Palette.Deep;
        view.lbl_MCTitle = Anchored(card.Label("lbl_MCTitle", "", new(0, 0), Theme.FontTitle, Palette.Yellow, bold: true, depth: 3), top: 38);
        view.lbl_MCSubtitle = Anchored(card.Label("lbl_MCSubtitle", "", new(0, 0), Theme.FontFine, Palette.TextSecondary, depth: 3), top: 74);
        // Centred at x 410 and 120 wide, the button ends at 470, which is 20 short of the card's
        // right edge at 490.
        Anchored(card.Button("btn_Close", "Close", new(WindowWidth / 2 - 80, 0), new(120, Theme.SecondaryButtonHeight),
            () => RewardCalendarElement.Calendar?.controller?.CloseMonthlyCalendar(), ButtonStyle.Secondary, depth: 3), top: 38);
        var grid = card.Grid("MCParent", Vector2.Zero, new(Cell, Cell), perLine: 7);
        grid.Pivot = new(0.5f, 0);
        view.MCGrid = grid;
        view.MC_btnClaim = Anchored(card.Button("MC_btnClaim", "Claim", Vector2.Zero, new(240, Theme.PrimaryButtonHeight),
            () => RewardCalendarElement.Calendar?.controller?.PostMonthlyBonus(), ButtonStyle.Primary, depth: 3), bottom: 42);
        view.MonthlyCalendarWindow.SetActive(false);
    }

    /// <summary>
    /// Attaches the edge distance and returns the same widget, so the call can wrap a creation
    /// inside an assignment. NaN marks the edge that was not given, which leaves 0 usable as a real
    /// distance; code reading it must test with IsNaN, as NaN equals nothing.
    /// </summary>
    static T Anchored<T>(T widget, float top = float.NaN, float bottom = float.NaN) where T : Component
    {
        var a = widget.GameObject.AddComponent<CalendarAnchor>();
        a.FromTop = top;
        a.FromBottom = bottom;
        return widget;
    }

    /// <summary>
    /// Each call makes a full window with its own backdrop, card, grid and buttons, so several
    /// sponsors can exist side by side, unlike the single monthly window.
    /// </summary>
    static SponsoredCalendarInfo Sponsor(GameObject parent)
    {
        var panel = parent.Panel("Sponsored", Vector2.Zero, depth: 0);
        panel.Backdrop();
        var card = panel.Box("Card", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2), new(WindowWidth, 710 * RewardCalendarView.HeightScale),
            Palette.Panel, Theme.PanelCorner, shadow: true, outline: Palette.Yellow.WithAlpha(0.6f));
        card.AddComponent<TouchArea>();
        card.GradientBottom = Palette.Deep;
        // The component sits on the panel, not the card, and the buttons below capture it, so each
        // closes or claims for its own window.
        var w = panel.AddComponent<SponsoredCalendarInfo>();
        w.BG = card;
        w.sponsorAnim = new ShellPopup(panel.GameObject, card.AddComponent<UIAnimation>());

        // The sponsor's banner: drawn here unless the calendar brings its own picture.
        var banner = Anchored(card.Box("Banner", Vector2.Zero, new(WindowWidth - 40, 64), Palette.Red, 12, depth: 2), top: 52);
        banner.GradientBottom = Palette.Red.Darken(0.35f);
        // The banner is 940 wide, so this comes to x = -430, 40 in from its left end.
        banner.GameObject.Sprite("Star", GameIcons.Star, new(-(WindowWidth - 40) / 2 + 40, 0), new(40, 40), Palette.Yellow, depth: 3);
        w.lbl_Logo = banner.GameObject.Label("lbl_Logo", "", new(0, 0), Theme.FontButton, Palette.Text, bold: true, depth: 3);
        var logo = banner.GameObject.Child("logo").AddComponent<TextureWidget>();
        logo.Size = new(WindowWidth - 40, 64);
        // The logo has the banner's full size and lies above the star and name at depth 3, so an
        // opaque picture covers them; at alpha 0 the drawn banner shows.
        logo.Depth = 4;
        logo.Alpha = 0;
        w.logo = logo;

        // The top distances grow from the banner's 52 through 112 and 144 to 172 for the
        // description, staying under SponsorGridTop at 196. Moving one means checking its
        // neighbours.
        w.lbl_SCTitle = Anchored(card.Label("lbl_SCTitle", "", Vector2.Zero, Theme.FontTitle, Palette.Yellow, bold: true, depth: 3), top: 112);
        w.lbl_SCSubtitle = Anchored(card.Label("lbl_SCSubtitle", "", Vector2.Zero, Theme.FontFine, Palette.TextSecondary, depth: 3), top: 144);
        w.lbl_SCDescription = Anchored(card.Label("lbl_SCDescription", "", Vector2.Zero, Theme.FontBody, Palette.Text, width: WindowWidth - 80, depth: 3), top: 172);
        // Beside the claim button: the banner takes the top edge.
        Anchored(card.Button("btn_Close", "Close", new(WindowWidth / 2 - 110, 0), new(160, Theme.SecondaryButtonHeight),
            () => w.CloseCalendar(), ButtonStyle.Secondary, depth: 5), bottom: 42);
        var grid = card.Grid("SCParent", Vector2.Zero, new(Cell, Cell), perLine: 7);
        grid.Pivot = new(0.5f, 0);
        w.SCParent = grid;
        w.btn_Claim = Anchored(card.Button("btn_Claim", "Claim", Vector2.Zero, new(240, Theme.PrimaryButtonHeight),
            w.ClaimReward, ButtonStyle.Primary, depth: 3), bottom: 42);
        return w;
    }

    /// <summary>
    /// Builds one day in layers: highlight at depth 2, tile at 3, contents at 4, finished overlay
    /// at 6 and its checkmark at 7. The order lets the overlay dim the contents while the mark
    /// stays bright.
    /// </summary>
    static CalendarBonusInfo DayTile(GameObject parent)
    {
        var box = parent.Box("Day", Vector2.Zero, new(Day, Day), Palette.PanelRaised, 12, depth: 3, outline: Palette.PanelBorder);
        var tile = box.AddComponent<CalendarBonusInfo>();
        // Six wider than the tile and behind it, so a rim of 3 shows on each side.
        var hot = box.GameObject.Box("HotBorder", Vector2.Zero, new(Day + 6, Day + 6), Palette.Yellow.WithAlpha(0.12f), 14, depth: 2, outline: Palette.Yellow);
        hot.OutlineWidth = 3;
        tile.HotBorder = hot.GameObject;
        tile.lbl_title = box.GameObject.Label("lbl_title", "", new(-Day / 2 + 10, -Day / 2 + 14), Theme.FontFine, Rgba.White, TextAlign.Left, bold: true, depth: 4);
        tile.spr_icon = box.GameObject.Sprite("spr_icon", GameIcons.Unknown, new(0, -4), new(52, 52), depth: 4);
        tile.lbl_reward = box.GameObject.Label("lbl_reward", "", new(0, Day / 2 - 18), Theme.FontBody, Palette.Text, bold: true, depth: 4);
        // The line's origin is at (48, -42), near the top right corner. The value ends there and
        // the caption ends 30 further left, so a long value would run into it.
        var vip = box.GameObject.Child("VipLine", new(Day / 2 - 8, -Day / 2 + 14));
        vip.Label("Caption", "VIP", new(-30, 0), 12, Palette.Yellow, TextAlign.Right, bold: true, depth: 4);
        tile.lbl_rewardVip = vip.Label("lbl_rewardVip", "", Vector2.Zero, 12, Palette.Yellow, TextAlign.Right, depth: 4);
        var done = box.GameObject.Box("FinishedOverlay", Vector2.Zero, new(Day, Day), Palette.Deep.WithAlpha(0.7f), 12, depth: 6);
        tile.FinishedOverlay = done.GameObject;
        // The checkmark is a child of the overlay, so switching the overlay on or off takes the
        // mark with it.
        tile.spr_Checkmark = done.GameObject.Sprite("spr_Checkmark", GameIcons.Check, Vector2.Zero, new(56, 56), Palette.Green, depth: 7);
        done.GameObject.SetActive(false);
        return tile;
    }
}
