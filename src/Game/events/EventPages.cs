/*
 * Builds four main-menu pages in code: the event list, the quick-fight entry, the derby
 * registration and the rooster page, plus a shortcut band on the main menu's Quick Fight card.
 * Build is the way in: it finds the managers under the menu root, creates their pages and stores
 * the page objects in the PageView. The page methods take card, title and back button from Frame,
 * then assign the remaining widgets to fields of the module's view, which fills them later. Lists
 * are handed over as template functions that make one card or tile on request. No event data is
 * read here, and most click handlers look up their controller or view when pressed.
 */
using VORNClassification;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The main menu's event pages: the event list with the selected card's info panel, the derby registration page and
/// the rooster page with its entry slots. Each builder places widgets and hands them to its module's view.
/// </summary>
public static class EventPages
{
    /// <summary>
    /// W - 2 * M is the width of the page card, so its left and right edges lie at minus and plus
    /// half of that in card coordinates. The page methods repeat this expression to measure their
    /// columns from an edge.
    /// </summary>
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight, M = Theme.SafeMargin;
    /// <summary>
    /// The card fills the band between these two screen heights. Its children are placed from its
    /// centre with y growing downwards, so negative y values lie in the upper half.
    /// </summary>
    const float Top = 104, Bottom = H - 48;
    /// <summary>
    /// The number of slot widgets made for an entry row, whatever the event allows. Six fit the row
    /// at both sizes in use; raising the number widens the row on both sides of its centre.
    /// </summary>
    const int MaxSlots = 6;

    /// <summary>
    /// Needs menu.EventMng with its view already set, and the quick-fight, register and rooster
    /// managers attached to direct children of root. A missing manager makes First throw, so the
    /// menu's modules have to be created before this runs.
    /// </summary>
    public static void Build(UIRoot ui, PageView pages, MenuManager menu, GameObject root)
    {
        var events = menu.EventMng!;
        pages.page_EventMenu = EventPage(ui, events.view!);
        // Only the direct children of root are searched, not deeper descendants. The manager
        // itself is passed on, not just its view, because the quick-fight page also stores its
        // item slot in the manager's model.
        var quick = root.Transform.Children.Select(c => c.GameObject.GetComponent<QuickFightManager>()).First(q => q != null)!;
        // A quick-fight page may already be registered. It is destroyed before the field is
        // overwritten, since the reference to the old page would be lost afterwards and its object
        // would stay in the scene.
        if (pages.page_QuickFightMenu != null) GameObject.Destroy(pages.page_QuickFightMenu);
        pages.page_QuickFightMenu = QuickFightPage(ui, quick);
        // The band is attached to a button that the main menu scene has registered by name, so
        // that scene must have been built first. Without the entry no band is made and the view's
        // quick-arena fields are not assigned here.
        if (MainMenuScene.Entries.TryGetValue("btn_QuickFight", out var shortcut)) QuickArena(shortcut, events.view!);
        var register = RegisterElementOf(root);
        pages.page_RegisterMenu = RegisterPage(ui, register.view!);
        var rooster = root.Transform.Children.Select(c => c.GameObject.GetComponent<RoosterManager>()).First(r => r != null)!;
        pages.page_RoosterSelectionMenu = RoosterPage(ui, rooster.view!);
    }

    /// <summary>
    /// Gives back the manager component, not the static RegisterElement holder that the click
    /// handlers use. It looks at root's direct children and throws when none of them carries the
    /// component.
    /// </summary>
    static RegisterManager RegisterElementOf(GameObject root)
        => root.Transform.Children.Select(c => c.GameObject.GetComponent<RegisterManager>()).First(r => r != null)!;

    /// <summary>
    /// Read afresh on each call, so a handler may be wired before the page controller exists. While
    /// there is none, the ?. in the callers turns the click into nothing.
    /// </summary>
    static PageController? P() => PageElement.Page?.controller;

    /// <summary>The page's card with a back button and a title; returns the card box (origin at its centre).</summary>
    static (Panel Page, Box Card, Label Title) Frame(UIRoot ui, string name, string title, Action back)
    {
        // The panel sits at the screen's origin and the card inside it at the middle of the band,
        // so what a page adds to the card uses card coordinates, not screen coordinates.
        var panel = ui.Panel(name, Vector2.Zero, depth: 2);
        var card = panel.Box("Card", new(W / 2, (Top + Bottom) / 2), new(W - 2 * M, Bottom - Top), Palette.Panel,
            Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
        // Half the card's height, negated, is its top edge. The back button, title and rule hang
        // from it, so they keep their distance to the edge when the band changes, while the pages'
        // own rows are fixed offsets from the centre.
        float cardTop = -(Bottom - Top) / 2;
        // The centre lies 90 in from the card's left edge and the button is 140 wide, so 20 units
        // of margin remain.
        card.Button("btn_Back", "Back", new(-(W - 2 * M) / 2 + 90, cardTop + 38), new(140, Theme.SecondaryButtonHeight), back,
            ButtonStyle.Secondary);
        var label = card.Label("Title", title, new(0, cardTop + 38), Theme.FontTitle, Palette.Text, bold: true, depth: 2);
        card.Box("Rule", new(0, cardTop + 74), new(W - 2 * M - 48, 2), Palette.PanelBorder, depth: 1);
        // Pages start hidden, so building them one after another shows none of them. Making a page
        // visible is left to the code that switches pages.
        panel.GameObject.SetActive(false);
        return (panel, card, label);
    }

    /// <summary>
    /// The "Required item" row of an entry page: "NONE" when the entry asks for no item, else the item, the quantity
    /// asked and how many the player owns.
    /// </summary>
    static (Label none, GameObject row, Label item, Label qty, Label owned) RequiredItem(Box card, Vector2 at)
    {
        Caption(card, "Required item", at);
        // The "none" label and the item row start at the same point, 170 right of the caption, so
        // they are alternatives and the view has to show one at a time. Both begin with empty
        // texts, so nothing overlaps before the first fill.
        var value = at + new Vector2(170, 0);
        var none = card.Label("lbl_NoReqItem", "", value, Theme.FontBody, Palette.Text, TextAlign.Left, depth: 3);
        // The three item labels hang under one object, so the view can switch the whole row with a
        // single SetActive. Their offsets of 0, 200 and 280 count from the row, not from the card.
        var row = card.GameObject.Child("go_ReqItem", value);
        var item = row.Label("lbl_ReqItem", "", Vector2.Zero, Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        var qty = row.Label("lbl_ReqQty", "", new(200, 0), Theme.FontBody, Palette.Yellow, TextAlign.Left, depth: 3);
        var owned = row.Label("lbl_ItemOwned", "", new(280, 0), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
        return (none, row, item, qty, owned);
    }

    /// <summary>
    /// The caption text becomes part of the object's name, so rewording a caption also renames its
    /// object.
    /// </summary>
    static Label Caption(Component parent, string text, Vector2 at, TextAlign align = TextAlign.Left)
        => parent.Label("Caption_" + text, text, at, Theme.FontFine, Palette.TextSecondary, align, depth: 3);

    // ---------------------------------------------------------------- the event list

    static GameObject EventPage(UIRoot ui, EventView v)
    {
        var (page, card, _) = Frame(ui, "page_EventMenu", "Events", () => P()?.MainMenu());
        v.pnl_PanelObj = page.GameObject;
        // The list's centre is the card's left edge plus a margin of 24 plus half the list's
        // width. The filters get the list's left edge instead, because they lay out their buttons
        // rightwards from there.
        float listW = 740, listH = 390;
        float listX = -(W - 2 * M) / 2 + 24 + listW / 2;
        Filters(card, v, new(listX - listW / 2, -184));
        // At centre 70 and height 390 the list reaches from -125 to 265. The sort buttons above it
        // are centred at -184 + 42 = -142 and 32 high, so they end at -126, just clear of the
        // list.
        var sv = card.ScrollView("sv_Events", new(listX, 70), new(listW, listH), depth: 2);
        var grid = sv.Content.GameObject.AddComponent<Grid>();
        grid.Arrangement = Arrangement.Vertical;
        // Cells are 104 high and cards 94, which leaves a gap of 10 between neighbours. Change the
        // two together, or the cards will overlap or drift apart.
        grid.CellSize = new(listW, 104);
        grid.Pivot = new(0, 0);
        v.sv_Events = sv;
        v.grid_Events = grid;
        v.EventParent = sv.Content;
        // The view calls this with a fresh holder for each card. Cards are 740 - 16 = 724 wide, so
        // the selection frame, 6 wider at 730, still fits inside the list.
        v.CardTemplate = holder => EventCard(holder, listW - 16);
        // Placed over the middle of the list and hidden at first, so the page does not claim there
        // are no events before the list has been read.
        v.lbl_Empty = card.Label("lbl_Empty", EventView.NoEvents, new(listX, 70), Theme.FontBody,
            Palette.TextSecondary, depth: 3);
        v.lbl_Empty.GameObject.SetActive(false);

        // The info panel of the selected card.
        float ix = (W - 2 * M) / 2 - 24 - 220;
        // The centre is 24 + 220 in from the card's right edge, and 220 is half the panel's width,
        // so a margin of 24 remains. At y 30 and height 470 its bottom is 265, level with the
        // bottom of the list.
        var info = card.Box("go_Info", new(ix, 30), new(440, 470), Palette.PanelRaised, Theme.PanelCorner, depth: 2);
        v.go_Info = info.GameObject;
        // The panel's left edge is at -220, so the text column starts 20 inside it. Values stand
        // at fixed distances from this column, so a longer caption needs a larger offset.
        float left = -200;
        v.lbl_InfoTitle = info.Label("lbl_InfoTitle", "", new(left, -205), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, width: 300, depth: 3);
        v.spr_InfoStatus = info.Box("spr_InfoStatus", new(150, -205), new(100, 30), Palette.Green, 15, depth: 3);
        v.lbl_InfoStatus = v.spr_InfoStatus.Label("lbl_InfoStatus", "", Vector2.Zero, Theme.FontFine, Palette.DarkText, bold: true, depth: 4);
        v.lbl_InfoDescrip = info.Label("lbl_InfoDescrip", "", new(left, -160), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, width: 400, depth: 3,
            pivot: new(0, 0));
        Caption(info, "Schedule", new(left, -110));
        v.lbl_InfoSchedule = info.Label("lbl_InfoSchedule", "", new(left + 110, -110), Theme.FontFine, Palette.Text, TextAlign.Left, depth: 3);
        Caption(info, "Bets", new(left, -80));
        v.lbl_InfoMin = info.Label("lbl_InfoMin", "", new(left + 110, -80), Theme.FontFine, Palette.Text, TextAlign.Left, depth: 3);
        v.lbl_InfoMax = info.Label("lbl_InfoMax", "", new(left + 220, -80), Theme.FontFine, Palette.Text, TextAlign.Left, depth: 3);
        Caption(info, "Grand prize", new(left, -50));
        v.lbl_InfoGrandPrize = info.Label("lbl_InfoGrandPrize", "", new(left + 110, -50), Theme.FontFine, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        info.Button("btn_Leaderboard", "Leaderboard", new(125, -50), new(150, 36),
            () => EventElement.EventArena?.controller?.OpenBettingLeaderboard(), ButtonStyle.Secondary, Theme.FontFine, depth: 3);

        // This row and the registration row below occupy the same place, one for the entrance fee
        // of bettors and one for the fee of entrants. The view switches whole rows, and their
        // children use row coordinates, hence y 0.
        var bet = info.GameObject.Child("go_InfoBetFee", new(0, -10));
        v.go_InfoBetFee = bet;
        bet.Label("Caption", "Entrance fee", new(left, 0), Theme.FontBody, Palette.TextSecondary, TextAlign.Left, depth: 3);
        v.lbl_InfoEntranceFee = bet.Label("lbl_InfoEntranceFee", "", new(left + 170, 0), Theme.FontButton, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        // Starts at the same point as the fee amount, so the two texts would print over each
        // other. One of them has to be empty or hidden whenever the other is shown.
        v.lbl_InfoFreePaid = bet.Label("lbl_InfoFreePaid", "", new(left + 170, 0), Theme.FontButton, Palette.Green, TextAlign.Left, bold: true, depth: 3);
        var reg = info.GameObject.Child("go_InfoRegFee", new(0, -10));
        v.go_InfoRegFee = reg;
        reg.Label("Caption", "Registration fee", new(left, 0), Theme.FontBody, Palette.TextSecondary, TextAlign.Left, depth: 3);
        v.lbl_InfoRegistrationFee = reg.Label("lbl_InfoRegistrationFee", "", new(left + 190, 0), Theme.FontButton, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        v.lbl_InfoSlots = info.Label("lbl_InfoSlots", "", new(left, 30), Theme.FontBody, Palette.Green, TextAlign.Left, bold: true, depth: 3);
        v.lbl_InfoPhaseTitle = info.Label("lbl_InfoPhaseTitle", "", new(left, 65), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
        v.lbl_InfoPhaseDateTime = info.Label("lbl_InfoPhaseDateTime", "", new(left, 90), Theme.FontBody, Palette.Text, TextAlign.Left, depth: 3);
        info.Button("btn_Rewards", "Rewards", new(-100, 175), new(180, Theme.SecondaryButtonHeight),
            () => EventElement.EventArena?.controller?.OpenRankingRewards(), ButtonStyle.Secondary, depth: 3);
        v.btn_Event = info.Button("btn_Event", "Bet", new(100, 175), new(180, Theme.PrimaryButtonHeight),
            () => EventElement.EventArena?.controller?.EventArenaButton(), depth: 3);
        // The button's own label is kept as well, because its "Bet" is only the starting text and
        // the view can replace it without rebuilding the button.
        v.lbl_btnEvent = v.btn_Event.Label;
        // Same position and size as btn_Event, so it can take the button's place without moving
        // anything. It is a plain box without a click handler, and a change to the button's place
        // or size must be repeated here.
        v.blr_btnEvent = info.Box("blr_btnEvent", new(100, 175), new(180, Theme.PrimaryButtonHeight), v.DarkGreen, Theme.ButtonCorner, depth: 3);
        v.blr_btnEvent.Label("Label", "Soon", Vector2.Zero, Theme.FontButton, Palette.TextSecondary, bold: true, depth: 4);
        v.blr_btnEvent.GameObject.SetActive(false);
        // Above the enter button with room for its shadow and its press, beside the countdown's short line.
        v.btn_Live = info.Button("btn_Live", EventView.LiveText, new(100, 112), new(180, Theme.SecondaryButtonHeight),
            () => EventElement.EventArena?.view?.EnterLiveBetting(), ButtonStyle.Secondary, depth: 3);
        // Hidden until ShowLiveButton is given the betting phase; any other phase hides it again.
        v.btn_Live.GameObject.SetActive(false);
        return page.GameObject;
    }

    /// <summary>The category filters, the phase and detail sorts, the quick-fight-only button and the refresh button.</summary>
    static void Filters(Box card, EventView v, Vector2 at)
    {
        var row = card.GameObject.Child("Filters", at);
        (string Text, CategoryState Cat)[] cats =
            [("Backyard", CategoryState.Backyard), ("Derby", CategoryState.Derby), ("Event", CategoryState.Events), ("Quick Fight", CategoryState.QuickFight)];
        // Buttons are 116 wide and 124 apart, leaving gaps of 8. The first is centred at 58, so it
        // starts exactly at the row's left end, and the fourth, centred at 58 + 3 * 124 = 430,
        // ends at 488.
        for (int i = 0; i < cats.Length; i++)
        {
            var box = row.Box("Filter_" + cats[i].Text, new(58 + i * 124, 0), new(116, 36), Palette.Deep, 18, depth: 3, outline: Palette.Green);
            var f = box.AddComponent<CategoryFilterInfo>();
            f.cState = cats[i].Cat;
            f.box = box;
            f.lbl = box.Label("lbl", cats[i].Text, Vector2.Zero, Theme.FontFine, Palette.Green, bold: true, depth: 4);
            // All categories start switched on, so a new list is unfiltered. The flag is set
            // together with the box and label, before the filter joins the view's list.
            f.isActive = true;
            box.Tappable(f.OnClick);
            v.CategorySorting.Add(f);
        }
        // The offset 4 * 124 steps past the four category buttons. With a centre of 566 and a
        // width of 130 this button spans 501 to 631, and the refresh button follows from 644 to
        // 688. A fifth category would need both moved.
        row.Button("btn_QuickFightOnly", "Quick fights only", new(4 * 124 + 70, 0), new(130, 36), () => EventElement.EventArena?.view?.QuickFightOnly(),
            ButtonStyle.Secondary, Theme.FontFine, depth: 3);
        v.btn_Refresh = row.Button("btn_Refresh", "", new(4 * 124 + 170, 0), new(44, 36), () => EventElement.EventArena?.controller?.QFRefresh(),
            ButtonStyle.Secondary, depth: 3);
        // The clock sits on a child object of its own that carries the spinner, so the icon can
        // turn while the button stays still. The spinner is disabled at first and has to be
        // enabled by whoever starts a refresh.
        var icon = v.btn_Refresh.GameObject.Child("spr_RefreshIcon");
        icon.Sprite("Icon", GameIcons.Clock, Vector2.Zero, new(24, 24), Palette.Text, depth: 4);
        v.spr_RefreshIcon = icon.AddComponent<Spinner>();
        v.spr_RefreshIcon.Enabled = false;

        VORNSortBy Group(string name, Vector2 pos, (string Text, Action Click)[] buttons, List<VORNSortButton> into)
        {
            // The given position is the centre of the first button, not the group's left edge.
            // Buttons are 106 wide and 112 apart, so "Time", centred at 410, spans 357 to 463 and
            // "Type", centred at 634, ends at 687.
            var group = row.Child(name, pos).AddComponent<VORNSortBy>();
            for (int i = 0; i < buttons.Length; i++)
            {
                var b = group.GameObject.Box(buttons[i].Text, new(i * 112, 0), new(106, 32), Palette.PanelRaised, 16, depth: 3, outline: Palette.PanelBorder);
                // The label has depth 5 so that it stays readable above the blue "Active" box at
                // depth 4, which covers the whole button when it is shown.
                var label = b.Label("Label", buttons[i].Text, Vector2.Zero, Theme.FontFine, bold: true, depth: 5);
                var on = b.Box("Active", Vector2.Zero, new(106, 32), Palette.Blue, 16, depth: 4);
                var sb = b.AddComponent<VORNSortButton>();
                sb.Label = label.GameObject;
                sb.go = on.GameObject;
                // The first button of a group is its default, which makes "Registration" and
                // "Time" the starting sorts. Reordering the arrays below therefore changes the
                // initial order of the list too.
                sb.isDefault = i == 0;
                // The action is read from the array now, not when the button is clicked, so the
                // changing loop index cannot reach the handler.
                sb.onClick.Add(buttons[i].Click);
                into.Add(sb);
            }
            return group;
        }
        EventController? C() => EventElement.EventArena?.controller;
        row.Label("Caption_Sort", "First", new(0, 42), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
        Group("PhaseSorting", new(96, 42), [("Registration", () => C()?.SortRegister()), ("Betting", () => C()?.SortBet())], v.PhaseSorting);
        row.Label("Caption_By", "By", new(330, 42), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
        Group("DetailSorting", new(410, 42), [("Time", () => C()?.SortTime()), ("Prize", () => C()?.SortPrize()), ("Type", () => C()?.SortType())],
            v.DetailSorting);
    }

    /// <summary>
    /// The quick-arena shortcut on the main menu's Quick Fight card: a band over the card's picture with the chosen
    /// event's name and category icon, in the colour of its arena. Without an event the band is hidden.
    /// </summary>
    static void QuickArena(Button entry, EventView v)
    {
        var card = entry.GameObject;
        // The band leaves 12 free on both sides of the card. If the button has no Box to measure,
        // a width of 270 is assumed, which gives a band of 246.
        float w = (card.GetComponent<Box>()?.Size.X ?? 270) - 24;
        var band = card.Box("spr_QuickArenaBG", new(0, -42), new(w, 72), Rgba.Hex("#2F5FA0"), 12, depth: 5, outline: Palette.Text.WithAlpha(0.25f));
        v.spr_QuickArenaBG = band;
        // Looks for a direct child named exactly "Icon", so the name is a contract with the code
        // that builds the menu button. The field is null when there is no such child.
        v.go_QuickArenaPicture = card.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "Icon")?.GameObject;
        // The colours carry no names and can be told apart only by position, so keep their order
        // and number in step with the view code that picks one.
        v.quickArenaSpriteList = [Rgba.Hex("#6B4A22"), Rgba.Hex("#8E2C2C"), Rgba.Hex("#2F5FA0"), Rgba.Hex("#6A3F96")];
        v.spr_QuickArenaIcon = band.Sprite("spr_QuickArenaIcon", GameIcons.Star, new(-w / 2 + 32, 0), new(40, 40), depth: 6);
        v.tex_QuickArenaBanner = Banner(band.GameObject, "tex_QuickArenaBanner", new(-w / 2 + 32, 0), new(48, 48), 6);
        band.Label("lbl_Caption", "LIVE NOW", new(-w / 2 + 62, -14), Theme.FontFine, Palette.Yellow, TextAlign.Left, bold: true, depth: 6);
        // With a band of 246 the text starts at -123 + 62 = -61 and may be 246 - 74 = 172 wide,
        // ending at 111. That leaves 12 before the right edge.
        v.lbl_QuickArenaLabel = band.Label("lbl_QuickArenaLabel", "", new(-w / 2 + 62, 12), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true,
            width: w - 74, depth: 6);
        band.GameObject.SetActive(false);
    }

    /// <summary>
    /// Serves as the list's card template. It creates the widgets with empty texts and ties them to
    /// an EventInfo on the same holder, which then stands for the card and takes its clicks.
    /// </summary>
    static EventInfo EventCard(GameObject holder, float width)
    {
        // A grid places each cell's object at the cell's centre.
        var box = holder.Box("Card", Vector2.Zero, new(width, 94), Palette.PanelRaised, Theme.PanelCorner, depth: 3,
            outline: Palette.PanelBorder);
        var info = holder.AddComponent<EventInfo>();
        info.spr_Phase = box.Box("spr_Phase", new(-width / 2 + 6, 0), new(8, 78), Palette.Green, 4, depth: 4);
        // The frame is 6 larger than the card in both directions and lies one depth below it, so
        // just a rim of 3 shows around the selected card and the content is not tinted.
        info.go_Active = box.Box("go_Active", Vector2.Zero, new(width + 6, 100), Palette.Yellow.WithAlpha(0.12f), Theme.PanelCorner + 2, depth: 2,
            outline: Palette.Yellow).GameObject;
        info.go_Active.SetActive(false);
        info.spr_Category = box.Sprite("spr_Category", GameIcons.Trophy, new(-width / 2 + 60, 0), new(52, 52), depth: 5);
        info.spr_Icon = Banner(box.GameObject, "spr_Icon", new(-width / 2 + 60, 0), new(84, 76), 5, over: info.spr_Category.GameObject);
        info.lbl_Title = box.Label("lbl_Title", "", new(-width / 2 + 112, -18), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 5);
        info.lbl_Phase = box.Label("lbl_Phase", "", new(-width / 2 + 112, 18), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 5);
        info.lbl_Fee = box.Label("lbl_Fee", "", new(width / 2 - 20, -18), Theme.FontBody, Palette.Yellow, TextAlign.Right, bold: true, depth: 5);
        info.lbl_EventTime = box.Label("lbl_EventTime", "", new(width / 2 - 20, 18), Theme.FontFine, Palette.TextSecondary, TextAlign.Right, depth: 5);
        box.Tappable(info.OnClick);
        return info;
    }

    /// <summary>
    /// A picture downloaded from the server, kept in its aspect. Hidden until its owner shows it, or, given a stand-in
    /// to go <paramref name="over"/>, shown in the stand-in's place once it has a picture that decodes.
    /// </summary>
    static TextureWidget Banner(GameObject parent, string name, Vector2 at, Vector2 size, int depth, GameObject? over = null)
    {
        var holder = parent.Child(name, at);
        var tex = holder.AddComponent<TextureWidget>();
        tex.Size = size;
        tex.Depth = depth;
        tex.PreserveAspect = true;
        if (over != null) PictureOverFallback.Over(tex, over);
        else holder.SetActive(false);
        return tex;
    }

    // ---------------------------------------------------------------- entry slots

    static List<EntrySlotInfo> Slots(Component parent, Vector2 centre, float size)
    {
        var list = new List<EntrySlotInfo>();
        // Worked for size 110: 6 * 110 + 5 * 14 = 730, so the first centre is -365 + 55 = -310 and
        // each next one is 124 further, up to 310. The row is thus centred on the given point.
        float gap = 14, total = MaxSlots * size + (MaxSlots - 1) * gap;
        for (int i = 0; i < MaxSlots; i++)
        {
            var at = centre + new Vector2(-total / 2 + size / 2 + i * (size + gap), 0);
            var holder = parent.GameObject.Child("EntrySlot_" + i, at);
            var slot = holder.AddComponent<EntrySlotInfo>();
            // Closed and open look are two boxes in the same place. SlotStatus decides between
            // them, and it is called at the end of the loop body, once the slot's widgets have
            // been assigned.
            slot.CloseSlot = holder.Box("CloseSlot", Vector2.Zero, new(size, size), Palette.Deep.WithAlpha(0.6f), 10, depth: 3).GameObject;
            var open = holder.Box("OpenSlot", Vector2.Zero, new(size, size), Palette.Deep, 10, depth: 3, outline: Palette.PanelBorder);
            slot.OpenSlot = open.GameObject;
            slot.Empty = open.Label("Empty", "Add Rooster", Vector2.Zero, Theme.FontFine, Palette.TextSecondary, depth: 4).GameObject;
            // "Filled" groups the tint, emblem, breed and grade, so a slot changes between empty
            // and filled by switching two objects, this one and the "Add Rooster" label.
            var filled = open.GameObject.Child("Filled");
            slot.Filled = filled;
            filled.Box("Fill", Vector2.Zero, new(size - 8, size - 8), Palette.Blue.WithAlpha(0.35f), 8, depth: 4);
            slot.spr_Rooster = filled.Sprite("Emblem", GameIcons.RoosterHead, new(0, -14), new(44, 44), depth: 5);
            slot.lbl_Breed = filled.Label("lbl_Breed", "", new(0, 22), Theme.FontFine, Palette.Text, bold: true, depth: 5);
            slot.lbl_Grade = filled.Label("lbl_Grade", "", new(size / 2 - 18, -size / 2 + 14), Theme.FontFine, Palette.Yellow, bold: true, depth: 5);
            // The yellow ring extends 4 beyond the slot on each side and has the highest depth in
            // the slot, so it stays visible whether the slot is empty or filled.
            var active = holder.Box("activeGO", Vector2.Zero, new(size + 8, size + 8), Palette.Yellow.WithAlpha(0.1f), 12, depth: 9, outline: Palette.Yellow);
            active.OutlineWidth = 3;
            slot.activeGO = active.GameObject;
            slot.activeGO.SetActive(false);
            open.Tappable(slot.OnClick);
            slot.SlotStatus(false);
            list.Add(slot);
        }
        return list;
    }

    /// <summary>The entry pages' Register button: a box with its label and a loader that turns while the entry is sent.</summary>
    // The entry pages (derby registration, quick fight) share their lower half: the roosters entered of the roster
    // with the entry slots, the prize list on the right, and the status line.
    static (Label Count, Label Roster, List<EntrySlotInfo> Slots) Entries(Box card, float left, string countName)
    {
        // The entered count is right-aligned up to left + 100 and the roster count starts at left
        // + 124, with the slash between them at 112. Both numbers therefore grow away from the
        // slash.
        Caption(card, "Roosters", new(left, 5));
        var count = card.Label(countName, "0", new(left + 100, 5), Theme.FontBody, Palette.Text, TextAlign.Right, bold: true, depth: 3);
        card.Label("Of", "/", new(left + 112, 5), Theme.FontBody, Palette.TextSecondary, depth: 3);
        var roster = card.Label("lbl_RosterCount", "0", new(left + 124, 5), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        return (count, roster, Slots(card, new(-120, 90), 110));
    }

    /// <summary>
    /// The distance from the card's right edge is measured to the box's centre. A value of 200 with
    /// a width of 340 leaves a margin of 30, and 210 with 380 leaves 20, so change the two
    /// arguments together.
    /// </summary>
    static (Transform Parent, Func<GameObject, LBRewardInfo> Template) Prizes(Box card, string name, float fromRight, float width)
    {
        var prizes = card.Box(name, new((W - 2 * M) / 2 - fromRight, -110), new(width, 170), Palette.PanelRaised, Theme.PanelCorner, depth: 2);
        float inset = -(width / 2 - 20);
        prizes.Label("Caption", "Prizes", new(inset, -62), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        var parent = prizes.GameObject.Child("PrizeParent", new(inset, -30));
        float tier = width - 40;
        // Returns where the tiers go and how to build one, and leaves the filling to the view. A
        // tier is 40 narrower than the box, for example 300 in a box of 340, which keeps 20 free
        // on both sides.
        return (parent.Transform, holder => LeaderboardPage.CompactTier(holder, tier));
    }

    static Label Status(Box card) => card.Label("lbl_Status", "", new(0, 165), Theme.FontBody, Palette.Green, bold: true, depth: 3);

    /// <summary>The Register button's look on an entry page: active and yellow, or inactive and grey.</summary>
    internal static void ShowRegisterActive(VORNButton? button, Box? box, bool show)
    {
        // The button's state and the box's colour are set separately, and either may be null and
        // is then skipped. Changing one without the other would let the look and the state
        // disagree.
        button?.ActiveBtn(show);
        if (box != null) box.Color = show ? Palette.Yellow : Palette.DarkGray;
    }

    /// <summary>
    /// The Register button's loading state; ending it leaves the button inactive until a selection is confirmed again.
    /// </summary>
    internal static void ShowRegisterLoading(VORNButton? button, Box? box, bool show)
    {
        // Starting to load leaves the box's colour alone, so a yellow button stays yellow while
        // its loader turns. Ending turns it grey, and it takes a ShowRegisterActive call with true
        // to make it yellow again.
        button?.LoadingBtn(show, false);
        if (!show && box != null) box.Color = Palette.DarkGray;
    }

    /// <summary>
    /// The caller chooses the starting colour: the derby page begins yellow, the quick-fight page
    /// grey. The box is returned beside the button because the two Show methods above recolour it
    /// directly.
    /// </summary>
    static (VORNButton, Box) RegisterButton(Box card, Rgba colour, Action click)
    {
        var box = card.Box("btn_Register", new(0, 215), new(260, Theme.PrimaryButtonHeight), colour, Theme.ButtonCorner, depth: 3, shadow: true);
        var label = box.Label("Label", "Register", Vector2.Zero, Theme.FontButton, Palette.DarkText, bold: true, depth: 4);
        var loader = box.GameObject.Child("loader", new(100, 0));
        loader.Sprite("Spin", GameIcons.Clock, Vector2.Zero, new(30, 30), Palette.DarkText, depth: 5);
        loader.AddComponent<Spinner>();
        loader.SetActive(false);
        var button = box.AddComponent<VORNButton>();
        button.lbl = label;
        button.loader = loader;
        // Turns on the button's own pair of label colours: dark text for the yellow active box,
        // light grey for the dark grey inactive one. Other box colours would need a matching pair.
        button.isCustomLabelColor = true;
        button.activeLabel = Palette.DarkText;
        button.nonActiveLabel = Palette.LightGray;
        button.OnClicked!.Add(click);
        return (button, box);
    }

    // ---------------------------------------------------------------- derby registration

    static GameObject RegisterPage(UIRoot ui, RegisterView v)
    {
        var (page, card, _) = Frame(ui, "page_RegisterMenu", "Derby Registration", () =>
        {
            // Back first calls the registration controller's ResetRegMenu and then changes to the
            // event page. The two calls are guarded separately, so the player can still leave when
            // the registration module is missing.
            RegisterElement.Register?.controller?.ResetRegMenu();
            P()?.EventMenu();
        });
        // Captions start 40 inside the card's left edge and their values 170 further right, the
        // same distance RequiredItem uses, so the rows form one column.
        float left = -(W - 2 * M) / 2 + 40;
        v.lbl_EventTitle = card.Label("lbl_EventTitle", "", new(left, -170), Theme.FontTitle, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        Caption(card, "Registration ends", new(left, -125));
        v.lbl_EndsAt = card.Label("lbl_EndsAt", "", new(left + 170, -125), Theme.FontBody, Palette.Text, TextAlign.Left, depth: 3);
        Caption(card, "Matches start", new(left, -95));
        v.lbl_StartsAt = card.Label("lbl_StartsAt", "", new(left + 170, -95), Theme.FontBody, Palette.Text, TextAlign.Left, depth: 3);
        Caption(card, "Registration fee", new(left, -65));
        v.lbl_RegisterFee = card.Label("lbl_RegisterFee", "", new(left + 170, -65), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        (v.lbl_NoReqItem, v.go_ReqItem, v.lbl_ReqItem, v.lbl_ReqQty, v.lbl_ItemOwned) = RequiredItem(card, new(left, -35));

        (v.lbl_RegisteredCount, v.lbl_RosterCount, v.EntryReg) = Entries(card, left, "lbl_RegisteredCount");
        (v.PrizeParent, v.PrizeTemplate) = Prizes(card, "Prizes", 200, 340);
        v.lbl_Status = Status(card);

        (v.btn_Register, v.box_Register) = RegisterButton(card, Palette.Yellow, () => RegisterElement.Register?.controller?.CheckRegisterRooster());
        return page.GameObject;
    }

    // ---------------------------------------------------------------- quick-fight entry

    static GameObject QuickFightPage(UIRoot ui, QuickFightManager qf)
    {
        var v = qf.view!;
        var (page, card, _) = Frame(ui, "page_QuickFightMenu", "Quick Fight", () => P()?.BackFromQuickFight());
        // Resolved at each click, like P(), so the page can be built before the static QuickFight
        // element is set.
        QuickFightController? C() => QuickFightElement.QuickFight?.controller;
        float left = -(W - 2 * M) / 2 + 40;
        v.lbl_Title = card.Label("lbl_Title", "", new(left, -170), Theme.FontTitle, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        v.lbl_Description = card.Label("lbl_Description", "", new(left, -135), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
        Caption(card, "Entry fee", new(left, -100));
        v.lbl_RegistrationFee = card.Label("lbl_RegistrationFee", "", new(left + 170, -100), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        (v.lbl_NoReqItem, v.go_ReqItem, v.lbl_ReqItem, v.lbl_ReqQty, v.lbl_ItemOwned) = RequiredItem(card, new(left, -70));

        Caption(card, "Bonus item", new(left, -35));
        // The box is 260 wide around left + 300, so it begins at left + 170 in line with the
        // values above it and ends at left + 430. The remove button, from left + 442, stands
        // outside it and does not share its tap area.
        var equip = card.Box("info_ItemEquip", new(left + 300, -35), new(260, 44), Palette.Deep, 18, depth: 3, outline: Palette.PanelBorder);
        var slot = equip.AddComponent<ItemEquipInfo>();
        slot.spr_Icon = equip.Sprite("spr_Icon", GameIcons.Equip, new(-108, 0), new(34, 34), depth: 4);
        slot.lbl_EquipItemName = equip.Label("lbl_EquipItemName", "", new(-84, -9), Theme.FontFine, Palette.Text, TextAlign.Left, bold: true, depth: 4);
        slot.lbl_EquipItemDescrip = equip.Label("lbl_EquipItemDescrip", "Equip Bonus Item", new(-84, ItemEquipInfo.DescriptionBelowName), Theme.FontFine, Palette.TextSecondary,
            TextAlign.Left, depth: 4);
        equip.Tappable(slot.OnClick);
        slot.go_Remove = card.Button("btn_RemoveItem", "x", new(left + 460, -35), new(36, 36), () => C()?.RemoveEquipItem(),
            ButtonStyle.Secondary, depth: 3).GameObject;
        // Puts the slot into its state without an item. It stands after the assignments of icon,
        // labels and remove button, so the slot has its widgets by then.
        slot.ChangeEquippedItem("");
        // The slot is stored in the model, not in the view, so item code reaches it from there.
        // This needs qf.model to exist already; a null model stops the build with an exception.
        qf.model!.info_ItemEquip = slot;

        (v.lbl_EntryCount, v.lbl_RosterCount, v.EntryReg) = Entries(card, left, "lbl_EntryCount");
        (v.PrizeParent, v.PrizeTemplate) = Prizes(card, "PrizeSV", 210, 380);
        v.lbl_Status = Status(card);

        (v.btn_Register, v.box_Register) = RegisterButton(card, Palette.DarkGray, () => C()?.CheckRegisterRooster());
        // Stands at x 300, mirroring "My queue" at -300 around the Register button. It starts
        // hidden, as there is nothing to enter again on a fresh page.
        v.btn_Refresh = card.Button("btn_Refresh", "Enter again", new(300, 215), new(200, Theme.SecondaryButtonHeight), () => C()?.RefreshEntry(),
            ButtonStyle.Secondary, depth: 3);
        v.btn_Refresh.GameObject.SetActive(false);
        v.btn_Queued = card.Button("btn_Queued", "My queue", new(-300, 215), new(200, Theme.SecondaryButtonHeight),
            () => P()?.QueuedMenu(), ButtonStyle.Secondary, depth: 3);
        return page.GameObject;
    }

    // ---------------------------------------------------------------- the rooster page

    static GameObject RoosterPage(UIRoot ui, RoosterView v)
    {
        var (page, card, title) = Frame(ui, "page_RoosterSelectionMenu", "Roosters", () => P()?.BackFromRoosterSelectionMenu());
        float cardW = W - 2 * M;
        // This is the one page that keeps the title label returned by Frame, so its view can
        // change the heading; the others discard it.
        v.lbl_PageTitle = title;
        float listW = 640;
        float lx = -cardW / 2 + 24 + listW / 2;
        card.Button("btn_ByGrade", "By Grade", new(lx - 110, -180), new(200, Theme.SecondaryButtonHeight),
            () => RoosterElement.Rooster?.view?.ByGrade(), ButtonStyle.Secondary, depth: 3);
        card.Button("btn_ByBreed", "By Breed", new(lx + 110, -180), new(200, Theme.SecondaryButtonHeight),
            () => RoosterElement.Rooster?.view?.ByBreed(), ButtonStyle.Secondary, depth: 3);
        // The starting text has to agree with the list that starts active, which is the one by
        // grade, since the breed list is switched off below.
        v.lbl_Sort = card.Label("lbl_Sort", "By Grade", new(lx + 290, -180), Theme.FontFine, Palette.Yellow, bold: true, depth: 3);
        // Starts at the height meant for a page with the entry slots, which lie below at y 200.
        // The scroll view is kept in the view beside the slots object, so list and strip can be
        // adjusted together.
        var sv = card.ScrollView("reg_ParentSV", new(lx, 0), new(listW, RoosterView.ListHeightWithSlots), depth: 2);
        v.reg_ParentSV = sv;
        var byGrade = sv.Content.GameObject.Child("reg_ByGradeParent", new(8, 8));
        v.grid_ByGrade = byGrade.AddComponent<Grid>();
        // Six cells of 104 make 624, and with the inset of 8 that is 632 of the list's 640. Tiles
        // are 96 by 100, so they stand 8 apart sideways and 10 apart vertically.
        v.grid_ByGrade.CellSize = new(104, 110);
        v.grid_ByGrade.MaxPerLine = 6;
        v.grid_ByGrade.Pivot = new(0, 0);
        v.reg_ByGradeParent = byGrade.Transform;
        // Both lists lie at the same place in one scroll area, so just one may be active at a
        // time. The breed list is switched off here to match the label's "By Grade".
        var byBreed = sv.Content.GameObject.Child("reg_ByBreedParent", new(8, 8));
        v.grid_ByBreed = byBreed.AddComponent<Grid>();
        v.grid_ByBreed.Arrangement = Arrangement.Vertical;
        v.grid_ByBreed.CellSize = new(620, 150);
        v.grid_ByBreed.Pivot = new(0, 0);
        v.reg_ByBreedParent = byBreed.Transform;
        byBreed.SetActive(false);
        v.RoosterBreedTemplate = RoosterTile;
        // Makes one breed's group: a frame, a title and an inner grid with the same cell size as
        // the grade list, so RoosterTile fits in both. The frame is 146 high in a cell of 150,
        // which leaves 4 between groups.
        v.ByBreedTemplate = holder =>
        {
            var group = holder.AddComponent<ByBreedInfo>();
            group.widget = holder.Box("Frame", Vector2.Zero, new(620, 146), Palette.Deep.WithAlpha(0.5f), 10, depth: 3);
            group.lbl_Title = holder.Label("lbl_Title", "", new(-300, -62), Theme.FontFine, Palette.Yellow, TextAlign.Left, bold: true, depth: 4);
            var tiles = holder.Child("Parent", new(-306, -48));
            group.grid = tiles.AddComponent<Grid>();
            group.grid.CellSize = new(104, 110);
            group.grid.MaxPerLine = 6;
            group.grid.Pivot = new(0, 0);
            group.Parent = tiles.Transform;
            return group;
        };
        v.EmptyOverlay = card.Label("EmptyOverlay", "You have no gamefowl yet.", new(lx, -15), Theme.FontBody, Palette.TextSecondary, depth: 4).GameObject;
        v.EmptyOverlay.SetActive(false);

        // The inspected rooster.
        float sx = cardW / 2 - 24 - 250;
        // With the centre 24 + 250 in from the card's right edge and a width of 500, the panel
        // keeps a margin of 24. It spans -200 to 140 vertically, which leaves the strip around y
        // 200 to the entry slots.
        var stats = card.Box("StatsUI", new(sx, -30), new(500, 340), Palette.PanelRaised, Theme.PanelCorner, depth: 2);
        v.StatsUI = stats.GameObject;
        v.spr_Breed = stats.Sprite("spr_Breed", GameIcons.RoosterHead, new(-190, -120), new(80, 80), depth: 3);
        v.lbl_Breed = stats.Label("lbl_Breed", "", new(-130, -140), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        v.lbl_BreederName = stats.Label("lbl_BreederName", "", new(-130, -108), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
        v.lbl_Grade = stats.Label("lbl_Grade", "", new(210, -140), Theme.FontButton, Palette.Yellow, TextAlign.Right, bold: true, depth: 3);
        v.lbl_Wgt = stats.Label("lbl_Wgt", "", new(210, -108), Theme.FontFine, Palette.Text, TextAlign.Right, depth: 3);
        v.lbl_RoosterState = stats.Label("lbl_RoosterState", "", new(210, -80), Theme.FontFine, Palette.Red, TextAlign.Right, bold: true, depth: 3);
        v.go_Conditioning = stats.Label("go_Conditioning", "Conditioned", new(-130, -80), Theme.FontFine, Palette.Green, TextAlign.Left, depth: 3).GameObject;
        // The two source labels occupy the same spot and both already hold their text, so the view
        // must show no more than one of them.
        v.go_SourceTeepee = stats.Label("go_SourceTeepee", "Teepee", new(0, -80), Theme.FontFine, Palette.Blue, TextAlign.Left, depth: 3).GameObject;
        v.go_SourceToteBox = stats.Label("go_SourceToteBox", "Tote box", new(0, -80), Theme.FontFine, Palette.Blue, TextAlign.Left, depth: 3).GameObject;
        Label Stat(string caption, string name, int col, int row)
        {
            // Columns are 150 apart and rows 30, and the value ends 120 right of its caption.
            // "Damage" at column 2, row 2 gets its caption at (80, 20) and its value ends at x
            // 200.
            var at = new Vector2(-220 + col * 150, -40 + row * 30);
            stats.Label("Cap_" + name, caption, at, Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            return stats.Label(name, "", at + new Vector2(120, 0), Theme.FontFine, Palette.Text, TextAlign.Right, bold: true, depth: 3);
        }
        v.lbl_Agi = Stat("Agility", "lbl_Agi", 0, 0);
        v.lbl_Str = Stat("Strength", "lbl_Str", 0, 1);
        v.lbl_Tou = Stat("Toughness", "lbl_Tou", 0, 2);
        v.lbl_Int = Stat("Intellect", "lbl_Int", 0, 3);
        v.lbl_Gam = Stat("Gameness", "lbl_Gam", 0, 4);
        v.lbl_Acc = Stat("Accuracy", "lbl_Acc", 1, 0);
        v.lbl_Init = Stat("Initiative", "lbl_Init", 1, 1);
        v.lbl_Def = Stat("Defense", "lbl_Def", 1, 2);
        v.lbl_Hea = Stat("Health", "lbl_Hea", 1, 3);
        v.lbl_Pow = Stat("Power", "lbl_Pow", 1, 4);
        v.lbl_Spd = Stat("Speed", "lbl_Spd", 2, 0);
        v.lbl_Mora = Stat("Morale", "lbl_Mora", 2, 1);
        v.lbl_Dmg = Stat("Damage", "lbl_Dmg", 2, 2);
        // Takes the grid's place for column 2, row 3, which is (80, 50), but is placed by hand
        // because it has two values: one right-aligned to 170 and one starting at 172, so they
        // read as a single figure.
        stats.Label("Cap_Cut", "Cutting", new(80, 50), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
        v.lbl_Cut = stats.Label("lbl_Cut", "", new(170, 50), Theme.FontFine, Palette.Text, TextAlign.Right, bold: true, depth: 3);
        v.lbl_CutPer = stats.Label("lbl_CutPer", "", new(172, 50), Theme.FontFine, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        // The loader stands at x 200, beside the Select button, which ends at 110. It is a sibling
        // of the button, so hiding or changing the button does not affect it.
        var load = stats.GameObject.Child("go_RMLoading", new(200, 128));
        load.Sprite("Spin", GameIcons.Clock, Vector2.Zero, new(32, 32), depth: 4);
        load.AddComponent<Spinner>();
        load.SetActive(false);
        v.go_RMLoading = load;
        // One button serves for selecting and for confirming, and the controller decides which
        // applies. Its label is kept so the wording can follow that state.
        v.btn_Select = stats.Button("btn_Select", "Select", new(0, 128), new(220, Theme.PrimaryButtonHeight),
            () => RoosterElement.Rooster?.controller?.SelectOrConfirm(), depth: 3);
        v.lbl_Select = v.btn_Select.Label;

        // The entry slots and their count.
        var slots = card.GameObject.Child("go_Slots", new(0, 200));
        v.go_Slots = slots;
        // The strip gets a panel of its own, which also serves as the Component that Slots needs
        // as its parent. The slots thereby become children of go_Slots and are shown or hidden
        // with it.
        var slotPanel = slots.AddComponent<Panel>();
        v.lbl_CurrentEntryCount = slots.Label("lbl_CurrentEntryCount", "0", new(-cardW / 2 + 70, 0), Theme.FontButton, Palette.Yellow, TextAlign.Right, bold: true, depth: 3);
        slots.Label("Of", "/", new(-cardW / 2 + 82, 0), Theme.FontButton, Palette.TextSecondary, depth: 3);
        v.lbl_MaxEntryCount = slots.Label("lbl_MaxEntryCount", "0", new(-cardW / 2 + 94, 0), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        // Size 96 gives a row of 6 * 96 + 5 * 14 = 646, centred at 60 and so spanning -263 to 383.
        // The shift to the right keeps it away from the count at the card's left end.
        v.EntrySlots = Slots(slotPanel, new(60, 0), 96);
        return page.GameObject;
    }

    /// <summary>
    /// Used for both the grade and the breed list. The widgets are tied to a RoosterBreedInfo on
    /// the holder, and the three state overlays start hidden, so a new tile looks available and
    /// unselected.
    /// </summary>
    static RoosterBreedInfo RoosterTile(GameObject holder)
    {
        var tile = holder.AddComponent<RoosterBreedInfo>();
        var box = holder.Box("Tile", Vector2.Zero, new(96, 100), Palette.Deep, 10, depth: 4, outline: Palette.PanelBorder);
        tile.spr_Rooster = box.Sprite("spr_Rooster", GameIcons.RoosterHead, new(0, -12), new(50, 50), depth: 5);
        tile.lbl_Breed = box.Label("lbl_Breed", "", new(0, 30), Theme.FontFine, Palette.Text, depth: 5);
        tile.lbl_Grade = box.Label("lbl_Grade", "", new(32, -38), Theme.FontFine, Palette.Yellow, bold: true, depth: 5);
        // The ring marking the active tile has depth 9, above the "Unavailable" cover at 7 and its
        // text at 8, so a covered tile can still be seen to be the active one.
        var active = box.Box("activeGO", Vector2.Zero, new(102, 106), Palette.Yellow.WithAlpha(0.1f), 12, depth: 9, outline: Palette.Yellow);
        active.OutlineWidth = 3;
        tile.activeGO = active.GameObject;
        tile.activeGO.SetActive(false);
        // The green marker sits in the upper left corner, opposite the grade, and is separate from
        // the ring, so a tile can be selected without being the active one.
        tile.selectedGO = box.Box("selectedGO", new(-30, -38), new(26, 26), Palette.Green, 13, depth: 6).GameObject;
        tile.selectedGO.SetActive(false);
        // The cover matches the tile's size and is partly transparent, so emblem, breed and grade
        // still show through dimly. It has no tap handler of its own; the tap is bound to the
        // tile's box.
        var cover = box.Box("unconditionedGO", Vector2.Zero, new(96, 100), Palette.Deep.WithAlpha(0.7f), 10, depth: 7);
        cover.Label("Text", "Unavailable", Vector2.Zero, Theme.FontFine, Palette.LightGray, depth: 8);
        tile.unconditionedGO = cover.GameObject;
        cover.GameObject.SetActive(false);
        box.Tappable(tile.OnClick);
        return tile;
    }
}
