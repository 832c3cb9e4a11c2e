/*
 * Builds the fight page's widgets in code and stores references to them in the FightView, wiring
 * taps to view, controller and card methods. Build is the entry point and runs the title, sort
 * bar, list, detail and bet panel steps in turn. The list step gives the view factory delegates
 * instead of finished cards, so cards, card faces and group headings are made later, on demand, by
 * the public methods here. Alternatives that share a spot are built together and many start
 * inactive, which leaves the choice of what shows to the code that holds the references.
 * FightPage, at the end, asks the controller for the selected event's matches when the page is
 * enabled in the browser state.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// Builds the main menu's fight page into its titled page: the event tabs, the selected event's match cards in a
/// scroll view, the selected match's amounts and countdown, and the bet entry panel that slides in over them.
/// </summary>
public static class FightPageScene
{
    /// <summary>
    /// Used to work out how far right the bet panel must move to leave the screen.
    /// </summary>
    const float W = Theme.ScreenWidth;
    /// <summary>
    /// Positions inside a card are measured from its centre with y growing downward, so a card runs
    /// from -272 to 272 across and from -50 to 50 down.
    /// </summary>
    public const float CardWidth = 544, CardHeight = 100;
    // The left edge of the status badge (centred at 204, 116 wide): the pot and stake lines end before it.
    const float StatusBadgeLeft = 204 - 116 / 2f;
    /// <summary>
    /// Centre and size give a list from x 48 to 608 and y 244 to 660. The detail panel runs from x
    /// 640 to 1232 and ends at the same y 660, so moving or resizing one means checking the other.
    /// </summary>
    static readonly Vector2 ListCentre = new(328, 452), ListSize = new(560, 416);
    static readonly Vector2 DetailCentre = new(936, 436);
    const float DetailWidth = 592, DetailHeight = 448;

    /// <summary>
    /// Needs the fight's view and controller already set and a Panel on the page, since none of the
    /// three is checked. Call it once per view: sortButtons and btn_BetCalc are added to, not
    /// replaced, so a second call would leave two sets in them.
    /// </summary>
    public static void Build(GameObject page, FightManager fight)
    {
        var view = fight.view!;
        var root = page.GetComponent<Panel>()!;
        page.AddComponent<FightPage>();
        // Searched before this page adds labels of its own, and left null when no label is named
        // Title.
        view.lbl_PageTitle = page.GetComponentsInChildren<Label>(true).FirstOrDefault(l => l.Name == "Title");

        view.lbl_EventName = root.Label("lbl_EventName", "", new(48, 214), Theme.FontButton, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        BuildSortBar(root, view, fight.controller!);
        BuildList(root, view);
        BuildDetail(root, view, fight.controller!);
        BuildBetPanel(root, view);
    }

    /// <summary>The browser's sort buttons and the tracker's refresh button share the place right of the title.</summary>
    static void BuildSortBar(Panel root, FightView view, FightController controller)
    {
        // The holder sits on the list's right edge, x 608, so the buttons inside it take negative
        // x positions and grow leftward from there.
        var filters = root.GameObject.Child("go_Filters", new(ListCentre.X + ListSize.X / 2, 214));
        view.go_Filters = filters;
        (string Text, MSSortBy Sort, Action Click)[] sorts =
            [("Time", MSSortBy.Time, controller.SortByTime), ("Popular", MSSortBy.Popular, controller.SortByPopular),
             ("Total Pot", MSSortBy.TotalPot, controller.SortByTotalPot)];
        float x = 0;
        // Runs from the last button to the first because x holds the right edge for the next one.
        // If Total Pot comes out 100 wide, its centre is -50 and Popular's right edge lands at
        // -108, after the gap of 8.
        for (int i = sorts.Length - 1; i >= 0; i--)
        {
            // The width follows the measured caption plus 14 of padding on each side, so a longer
            // caption pushes the buttons to its left further out.
            float w = UIFonts.Measure(sorts[i].Text, Theme.FontFine, true) + 28;
            var b = filters.Button("btn_Sort" + sorts[i].Sort, sorts[i].Text, new(x - w / 2, 0), new(w, 36), sorts[i].Click,
                ButtonStyle.Secondary, Theme.FontFine, depth: 3);
            // Inserting at the front undoes the backward loop, so the view's list reads Time,
            // Popular, Total Pot from left to right.
            view.sortButtons.Insert(0, (sorts[i].Sort, b));
            x -= w + 8;
        }
        // Centred 70 left of the list's edge and 140 wide, so it ends at x 608 just like the sort
        // buttons. They occupy the same spot, which is why this one starts hidden.
        var refresh = root.Button("btn_Refresh", "Refresh", new(ListCentre.X + ListSize.X / 2 - 70, 214), new(140, 36), controller.RefreshTracker,
            ButtonStyle.Secondary, Theme.FontFine, depth: 3);
        view.btn_Refresh = refresh.GameObject;
        refresh.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- card list

    static void BuildList(Panel root, FightView view)
    {
        // Eight larger than the scroll view in both directions and one depth behind it, which
        // shows as a rim of 4 around the list.
        var frame = root.Box("ListFrame", ListCentre, ListSize + new Vector2(8, 8), Palette.Deep, Theme.PanelCorner, depth: 2,
            outline: Palette.PanelBorder);
        _ = frame;
        var sv = root.ScrollView("sv_Cards", ListCentre, ListSize, depth: 3);
        view.sv_Cards = sv;
        // The distance from one card's centre to the next: 100 of card and 12 of gap, 112 in all.
        view.cardSpacing = CardHeight + 12;
        // These four are factories: each call builds a new object under the parent it is given. A
        // face has its own factory, apart from the card's, because a card wears a face and does
        // not contain the widgets itself.
        view.CardTemplate = parent => Card(parent);
        view.FaceTemplate = parent => CardFace(parent);
        view.TimeGroupTemplate = parent => HourHeading(parent);
        view.EventGroupTemplate = parent => TrackerHeading(parent);
        // Six more than the 40-high header box that TrackerHeading draws, which leaves a little
        // air around a heading.
        view.headingHeight = 46;
        view.lbl_Empty = root.Label("lbl_Empty", "", ListCentre, Theme.FontBody, Palette.TextSecondary, depth: 4);
        // Centred at y 640 and 32 high, it covers 624 to 656, just inside the list's bottom edge
        // at 660. Its depth of 8 keeps it above the scroll view.
        var more = root.Box("go_MoreMatchLoader", new(ListCentre.X, ListCentre.Y + ListSize.Y / 2 - 20), new(300, 32), Palette.Deep, 16, depth: 8,
            outline: Palette.PanelBorder);
        more.Label("Text", "Loading more matches...", Vector2.Zero, Theme.FontFine, Palette.Text, depth: 9);
        view.go_MoreMatchLoader = more.GameObject;
        more.GameObject.SetActive(false);
        var loader = root.Label("go_ListLoader", FightView.LoadingText, ListCentre, Theme.FontBody, Palette.TextSecondary, depth: 5);
        view.go_ListLoader = loader.GameObject;
        loader.GameObject.SetActive(false);
    }

    /// <summary>One match card wearing a face of its own: number, both roosters, start or result line, totals, own bet and the status badge.</summary>
    public static MatchInfo Card(GameObject parent)
    {
        // The MatchInfo lives on the outer object and its widgets on a child face, joined by Wear.
        // Code that needs a card's labels has to go through the face it is wearing.
        var info = parent.Child("MatchCard").AddComponent<MatchInfo>();
        info.Wear(CardFace(info.GameObject));
        return info;
    }

    /// <summary>The widgets of a match card, built under <paramref name="parent"/> for whichever card wears them.</summary>
    public static MatchCardFace CardFace(GameObject parent)
    {
        // Background, ring and pills hang directly from this object, while the two layouts,
        // go_Matched and go_Queued, are children beside them. Switching layouts therefore leaves
        // the ring and pills alone.
        var go = parent.Child("Face");
        var info = go.AddComponent<MatchCardFace>();
        var bg = go.Box("Background", Vector2.Zero, new(CardWidth, CardHeight), Palette.Panel, Theme.PanelCorner, depth: 0,
            outline: Palette.PanelBorder);
        // The tap goes to the face's own OnClick, so the handler stays with the face whichever
        // card wears it.
        bg.Tappable(info.OnClick);
        // The selection ring: a yellow card just larger than the card, behind it.
        var selected = go.Box("go_Selected", Vector2.Zero, new(CardWidth + 8, CardHeight + 8), Palette.Yellow, Theme.PanelCorner + 3, depth: -1);
        info.go_Selected = selected.GameObject;
        // Reached for each face that is built, so Register has to accept repeated calls.
        MatchCardClips.Register();
        info.anim_FightSelected = selected.AddComponent<UIAnimation>();
        selected.GameObject.SetActive(false);

        // The fight layout and the waiting-rooster layout overlap on the card and neither is
        // hidden here. Whoever fills the face must turn on one and turn off the other.
        var matched = go.Child("go_Matched");
        info.go_Matched = matched;
        info.go_Queued = QueuedRow(go);
        matched.Label("Caption", "FIGHT", new(-236, -28), Theme.FontFine, Palette.TextSecondary, bold: true, depth: 2);
        info.lbl_FightNo = matched.Label("lbl_FightNo", "000", new(-236, 4), Theme.FontTitle, Palette.Text, bold: true, depth: 2);

        (Sprite, Label, GameObject) Side(string name, float x, Rgba colour)
        {
            // Builds one rooster's disc, breed label and entry star. The sprite and star are
            // children of the disc, so their positions count from the disc's centre and they move
            // with it.
            var disc = matched.Box(name + "Disc", new(x, -14), new(50, 50), colour, depth: 2);
            disc.Round = true;
            var sprite = disc.GameObject.Sprite("spr_" + name + "Breed", GameIcons.RoosterHead, Vector2.Zero, new(38, 38), depth: 3);
            var breed = matched.Label("lbl_" + name + "Breed", "", new(x, 28), Theme.FontFine, Palette.TextSecondary, depth: 2);
            // At (20, -20) from the centre of a disc 50 across, the star sits on its upper right
            // rim. It stays hidden until the entry object that Side returns is activated.
            var entry = disc.GameObject.Sprite("go_" + name + "Entry", GameIcons.Star, new(20, -20), new(18, 18), Palette.Yellow, depth: 4);
            entry.GameObject.SetActive(false);
            return (sprite, breed, entry.GameObject);
        }
        (info.spr_MeronBreed, info.lbl_MeronBreed, info.go_MeronEntry) = Side("Meron", -160, Palette.Red);
        matched.Label("Vs", "VS", new(-112, -14), Theme.FontFine, Palette.TextSecondary, bold: true, depth: 2);
        (info.spr_WalaBreed, info.lbl_WalaBreed, info.go_WalaEntry) = Side("Wala", -64, Palette.Blue);

        // The three text lines start at x -14 and run right, toward the status badge.
        info.lbl_FightInfo = matched.Label("lbl_FightInfo", "", new(-14, -28), Theme.FontFine, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        info.lbl_Totals = matched.Label("lbl_Totals", "", new(-14, 0), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
        info.lbl_OwnBet = matched.Label("lbl_OwnBet", "", new(-14, 28), Theme.FontFine, Palette.Text, TextAlign.Left, depth: 2);
        // Two six-figure pots (or stakes) are wider than the room left of the status badge: they shrink rather than run under it.
        foreach (var line in new[] { info.lbl_Totals, info.lbl_OwnBet })
        {
            line.Overflow = Overflow.ShrinkContent;
            // The badge's left edge is 204 - 58 = 146. Stopping 4 short of it gives 142, and
            // starting from -14 makes the width 142 + 14 = 156. A change to the lines' x has to be
            // repeated in the 14 here.
            line.Size = new(StatusBadgeLeft - 4 + 14, 22);
        }

        // Covers x 146 to 262. StatusBadgeLeft repeats this centre and width, so change them
        // together or the pot and stake lines will be cut to the wrong length.
        var badge = matched.Box("spr_FightStatusBG", new(204, -18), new(116, 34), Palette.Text, 17, depth: 2);
        info.spr_FightStatusBG = badge;
        info.anim_FightStatus = badge.AddComponent<UIAnimation>();
        // The outlined badge is the badge's colour with the card's showing through inside.
        info.spr_FightStatusInner = badge.GameObject.Box("Inner", Vector2.Zero, new(112, 30), Palette.Panel, 15, depth: 2);
        info.lbl_FightStatus = badge.Label("lbl_FightStatus", MatchInfo.StatusOpen, Vector2.Zero, Theme.FontFine, Palette.Yellow, bold: true, depth: 3);
        info.lbl_Countdown = matched.Label("lbl_Countdown", "", new(204, 20), Theme.FontBody, Palette.Text, bold: true, depth: 2);

        GameObject Pill(string name, string text, Vector2 at, Rgba fill, Rgba ink)
        {
            // The width follows the caption measured at the same size, 13, and weight it is drawn
            // with, plus 9 on each side. Changing the font in one place alone would leave the text
            // off its pill.
            var pill = go.Box(name, at, new(UIFonts.Measure(text, 13, true) + 18, 20), fill, 10, depth: 4);
            pill.Label("Text", text, Vector2.Zero, 13, ink, bold: true, depth: 5);
            pill.GameObject.SetActive(false);
            return pill.GameObject;
        }
        // The pills are centred on the card's top or bottom edge, so half of their height of 20
        // reaches out into the gap of 12 between cards.
        info.go_PopularTag = Pill("go_PopularTag", "HOT", new(-CardWidth / 2 + 30, -CardHeight / 2), Palette.Red, Palette.Text);
        info.go_WithBet = Pill("go_WithBet", "MY BET", new(120, -CardHeight / 2), Palette.Yellow, Palette.DarkText);
        info.go_BettingError = Pill("go_BettingError", "BET FAILED", new(40, -CardHeight / 2), Palette.Red, Palette.Text);
        // CLAIM and CLAIMED share one position, so they must not be active together.
        info.go_ToClaim = Pill("go_ToClaim", "CLAIM", new(204, CardHeight / 2), Palette.Green, Palette.Text);
        info.go_Claimed = Pill("go_Claimed", "CLAIMED", new(204, CardHeight / 2), Palette.MidGray, Palette.Text);
        return info;
    }

    /// <summary>A waiting rooster's row inside its card: breed, breeder, grade, the five stats, weight and its marks.</summary>
    static GameObject QueuedRow(GameObject card)
    {
        // Built inside the card's face, with its own QueuedInfo holding the labels, so a waiting
        // rooster is filled in separately from the fight layout.
        var go = card.Child("go_Queued");
        var row = go.AddComponent<QueuedInfo>();
        var disc = go.Box("BreedDisc", new(-CardWidth / 2 + 44, -8), new(54, 54), Palette.Red, depth: 2);
        disc.Round = true;
        row.spr_Breed = disc.GameObject.Sprite("spr_Breed", GameIcons.RoosterHead, Vector2.Zero, new(40, 40), depth: 3);
        row.lbl_Breed = go.Label("lbl_Breed", "", new(-CardWidth / 2 + 44, 32), Theme.FontFine, Palette.TextSecondary, depth: 2);
        row.lbl_Breeder = go.Label("lbl_Breeder", "", new(-CardWidth / 2 + 86, -30), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        row.lbl_Grade = go.Label("lbl_Grade", "", new(-CardWidth / 2 + 86, -4), Theme.FontFine, Palette.Yellow, TextAlign.Left, bold: true, depth: 2);
        row.lbl_Wgt = go.Label("lbl_Wgt", "", new(-CardWidth / 2 + 86, 22), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
        // The order matters: the labels are created by index and then handed to lbl_Agi, lbl_Str,
        // lbl_Tou, lbl_Int and lbl_Gam in the same sequence. Reordering the letters alone would
        // put values under the wrong captions.
        string[] letters = ["A", "S", "T", "I", "G"];
        var stats = new Label[5];
        for (int i = 0; i < 5; i++)
        {
            // The columns are centred at -30, 16, 62, 108 and 154. The marks start at x 162, so
            // there is no room for a sixth column or a wider step.
            float x = -30 + i * 46;
            go.Label("Caption" + letters[i], letters[i], new(x, -14), Theme.FontFine, Palette.TextSecondary, bold: true, depth: 2);
            stats[i] = go.Label("lbl_" + letters[i], "", new(x, 10), Theme.FontBody, Palette.Text, bold: true, depth: 2);
        }
        (row.lbl_Agi, row.lbl_Str, row.lbl_Tou, row.lbl_Int, row.lbl_Gam) = (stats[0], stats[1], stats[2], stats[3], stats[4]);
        GameObject Mark(string name, string text, float y, Rgba fill)
        {
            // Marks share one column from x 162 to 262 and differ in y, which makes three rows
            // beside the stats.
            var pill = go.Box(name, new(CardWidth / 2 - 60, y), new(100, 20), fill, 10, depth: 2);
            pill.Label("Text", text, Vector2.Zero, 13, Palette.Text, bold: true, depth: 3);
            pill.GameObject.SetActive(false);
            return pill.GameObject;
        }
        // TEEPEE and TOTE BOX are drawn in the same row, so at most one of them should be active.
        row.go_SourceTeepee = Mark("go_SourceTeepee", "TEEPEE", -30, Palette.MidGray);
        row.go_SourceToteBox = Mark("go_SourceToteBox", "TOTE BOX", -30, Palette.MidGray);
        row.go_Conditioning = Mark("go_Conditioning", "CONDITIONED", -4, Palette.Green);
        row.go_Matched = Mark("go_Matched", "MATCHED", 22, Palette.Yellow);
        return go;
    }

    /// <summary>An hour group's heading: the hour and a rule across the column.</summary>
    public static ByTimeInfo HourHeading(GameObject parent)
    {
        var go = parent.Child("ByTime");
        var info = go.AddComponent<ByTimeInfo>();
        info.lbl_Title = go.Label("lbl_Title", "", new(-CardWidth / 2 + 6, 4), Theme.FontButton, Palette.Yellow, TextAlign.Left, bold: true, depth: 2);
        // Centred at 40 and 394 wide, the rule runs from -157 to 237. The title starts at -266,
        // which leaves it about 109 before it meets the line.
        go.Box("Rule", new(40, 6), new(CardWidth - 150, 2), Palette.PanelBorder, depth: 1);
        return info;
    }

    /// <summary>A tracker group's heading: event name, status, entry badge, taking-part mark, open arrow and close button.</summary>
    public static ByEventInfo TrackerHeading(GameObject parent)
    {
        var go = parent.Child("ByEvent");
        var info = go.AddComponent<ByEventInfo>();
        var bg = go.Box("Header", Vector2.Zero, new(CardWidth, 40), Palette.PanelRaised, 10, depth: 0, outline: Palette.PanelBorder);
        bg.Tappable(info.OnClick);
        info.lbl_Toggle = go.Label("lbl_Toggle", "\u25BC", new(-CardWidth / 2 + 24, 0), Theme.FontFine, Palette.TextSecondary, depth: 2);
        info.lbl_Name = go.Label("lbl_Name", "", new(-CardWidth / 2 + 70, 0), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        // The view of this badge is split: spr_EntryCount holds the text label inside the box, not
        // the box, so moving or hiding the whole badge means reaching the label's parent.
        var entry = go.Box("spr_EntryCount", new(0, 0), new(34, 24), Palette.Deep, 12, depth: 1);
        info.spr_EntryCount = entry.Label("Text", "x1", Vector2.Zero, Theme.FontFine, Palette.Text, bold: true, depth: 2);
        // Spans -233 to -211, between the arrow at -248 and the name, which starts at -202, so the
        // name need not move when the mark appears.
        var mark = go.Box("go_IndicatorRegistered", new(-CardWidth / 2 + 50, 0), new(22, 22), Palette.Green, 11, depth: 1);
        mark.Label("Text", "\u2713", Vector2.Zero, Theme.FontFine, Palette.Text, bold: true, depth: 2);
        info.go_IndicatorRegistered = mark.GameObject;
        mark.GameObject.SetActive(false);
        // A plain box given a Button component, which makes it tappable separately from the header
        // behind it, whose tap goes to OnClick.
        var board = go.Box("spr_DerbyLB", new(-64, 0), new(84, 24), Palette.Deep, 12, depth: 1, outline: Palette.Yellow);
        board.AddComponent<Button>().OnClick.Add(info.DerbyLeaderboard);
        info.spr_DerbyLB = board.GameObject;
        info.lbl_DerbyLB = board.Label("Text", "BOARD", Vector2.Zero, 13, Palette.Yellow, bold: true, depth: 2);
        board.GameObject.SetActive(false);
        // A child of the board button, so it cannot be seen while the button is hidden, whatever
        // its own active state. Its position puts it on the button's upper right corner.
        var reward = board.GameObject.Box("go_DerbyRewardAvailable", new(40, -12), new(14, 14), Palette.Red, 7, depth: 3);
        reward.Round = true;
        info.go_DerbyRewardAvailable = reward.GameObject;
        reward.GameObject.SetActive(false);
        // Right-aligned to end at x 160, leaving 20 before the close button's left edge at 180, so
        // longer status text grows leftward.
        info.lbl_Status = go.Label("lbl_Status", "", new(CardWidth / 2 - 112, 0), Theme.FontFine, Palette.Yellow, TextAlign.Right, bold: true, depth: 2);
        var close = go.Button("go_Delete", "Close", new(CardWidth / 2 - 50, 0), new(84, 30), info.Remove, ButtonStyle.Danger, Theme.FontFine, depth: 3);
        info.go_Delete = close.GameObject;
        close.GameObject.SetActive(false);
        return info;
    }

    // ---------------------------------------------------------------- the selected match

    static void BuildDetail(Panel root, FightView view, FightController controller)
    {
        var panel = root.Box("go_Detail", DetailCentre, new(DetailWidth, DetailHeight), Palette.PanelRaised, Theme.PanelCorner,
            depth: 2, outline: Palette.PanelBorder);
        view.go_Detail = panel.GameObject;
        // Offsets from the panel's centre: top is -224, left -276 and right 276, the last two with
        // a margin of 20. Rows below are given as distances down from top.
        float top = -DetailHeight / 2, left = -DetailWidth / 2 + 20, right = DetailWidth / 2 - 20;
        view.lbl_FightNumber = panel.Label("lbl_FightNumber", "", new(left, top + 26), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        view.lbl_FightDate = panel.Label("lbl_FightDate", "", new(right, top + 26), Theme.FontFine, Palette.TextSecondary, TextAlign.Right, depth: 3);
        view.lbl_HouseRules = panel.Label("lbl_HouseRules", "", new(left, top + 56), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
        view.lbl_CountdownStatus = panel.Label("lbl_CountdownStatus", FightView.LoadingText, new(0, top + 24), Theme.FontFine,
            Palette.TextSecondary, bold: true, depth: 3);
        view.lbl_Countdown = panel.Label("lbl_Countdown", "", new(0, top + 56), Theme.FontTitle, Palette.Yellow, bold: true, depth: 3);
        view.lbl_Connection = panel.Label("lbl_Connection", "", new(right, top + 56), Theme.FontFine, Palette.TextSecondary, TextAlign.Right, depth: 3);

        string[] letters = ["A", "S", "T", "I", "G"];
        (Label Breed, Label Name, Label Bet, Label Payout, Label Odds, Label Hide, GameObject Mine) Column(string side, float x, Rgba colour,
            Label?[] stats, ProgressBar?[] bars)
        {
            // Column builds one side's half of the panel. At 262 wide around x -142 or 142, the
            // halves cover -273 to -11 and 11 to 273, and x - 126 and x + 126 are the text margins
            // within each.
            var head = panel.Box(side + "Head", new(x, top + 92), new(262, 30), colour, 10, depth: 3);
            head.Label("Title", side.ToUpperInvariant(), Vector2.Zero, Theme.FontBody, Palette.Text, bold: true, depth: 4);
            var mine = head.Box("go_" + side + "Indicator", new(112, 0), new(24, 20), Palette.Yellow, 10, depth: 4);
            mine.Label("Text", "ME", Vector2.Zero, 11, Palette.DarkText, bold: true, depth: 5);
            mine.GameObject.SetActive(false);
            var name = panel.Label("lbl_" + side + "PlayerName", "", new(x - 126, top + 118), Theme.FontFine, Palette.Text, TextAlign.Left, bold: true, depth: 3);
            var breed = panel.Label("lbl_" + side + "Breed", "", new(x + 126, top + 118), Theme.FontFine, Palette.TextSecondary, TextAlign.Right, depth: 3);
            // Fills the view's own arrays in place, so they must already exist with at least five
            // slots. Index 0 to 4 follows the order of letters.
            for (int i = 0; i < 5; i++)
            {
                float y = top + 140 + i * 20;
                panel.Label(side + "Stat" + letters[i], letters[i], new(x - 126, y), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, bold: true, depth: 3);
                // Runs from x - 100 to x + 96, between the letter on the left and the value on the
                // right. The name takes the side's first letter, as in bar_MA for Meron and bar_WA
                // for Wala.
                var bar = panel.ProgressBar("bar_" + side[0] + letters[i], new(x - 2, y), new(196, 12), 0, colour);
                // Above the panel it sits on.
                if (bar.GetComponent<Box>() is { } track) track.Depth = 3;
                // The fill goes one depth above its track, since at the same or a lower depth the
                // track could cover it. A bar without a foreground is left as it is.
                if (bar.Foreground != null) bar.Foreground.Depth = 4;
                bars[i] = bar;
                stats[i] = panel.Label("lbl_" + side[0] + letters[i], "", new(x + 126, y), Theme.FontFine, Palette.Text, TextAlign.Right, bold: true, depth: 3);
            }
            // Centred on the third of the five stat rows, at top + 140 + 2 * 20, so one large text
            // can stand in for the whole block.
            var hide = panel.Label("lbl_" + side + "HideStats", "", new(x, top + 180), Theme.FontTitle + 8, Palette.TextSecondary, bold: true, depth: 4);
            Label Row(string caption, float y)
            {
                panel.Label(side + caption, caption, new(x - 126, y), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
                // The object's name drops the caption's spaces, so "Your bet" on the Meron side
                // becomes lbl_MeronYourbet. Rewording a caption therefore renames the object as
                // well.
                return panel.Label("lbl_" + side + caption.Replace(" ", ""), "0", new(x + 126, y), Theme.FontBody, Palette.Text,
                    TextAlign.Right, bold: true, depth: 3);
            }
            // The order must match the view fields on the left of both calls below. Breed, name
            // and the amounts are all labels, so a swap would still compile and show values in the
            // wrong places.
            return (breed, name, Row("Your bet", top + 246), Row("Payout", top + 270), Row("Odds", top + 294), hide, mine.GameObject);
        }
        (view.lbl_MeronBreed, view.lbl_MeronPlayerName, view.lbl_MeronBet, view.lbl_MeronPayout, view.lbl_MeronOdds, view.lbl_MeronHideStats,
            view.go_MeronIndicator) = Column("Meron", -142, Palette.Red, view.lbl_MeronStats, view.bar_MeronStats);
        (view.lbl_WalaBreed, view.lbl_WalaPlayerName, view.lbl_WalaBet, view.lbl_WalaPayout, view.lbl_WalaOdds, view.lbl_WalaHideStats,
            view.go_WalaIndicator) = Column("Wala", 142, Palette.Blue, view.lbl_WalaStats, view.bar_WalaStats);
        panel.Label("PotCaption", "TOTAL POT", new(0, top + 322), Theme.FontFine, Palette.TextSecondary, bold: true, depth: 3);
        view.lbl_TotalPot = panel.Label("lbl_TotalPot", "\u00A4 0", new(0, top + 346), Theme.FontButton, Palette.Yellow, bold: true, depth: 3);

        // Adds its sheet at depth 6 and above, so it covers the columns, which go no higher than
        // 5.
        BuildInspect(panel, view, top);

        var result = panel.Box("spr_FightResult", new(0, top + 376), new(300, 26), Palette.Yellow, 13, depth: 3);
        view.spr_FightResult = result;
        view.lbl_FightResult = result.Label("lbl_FightResult", "", Vector2.Zero, Theme.FontFine, Palette.DarkText, bold: true, depth: 4);
        result.GameObject.SetActive(false);
        view.btn_Share = panel.Button("btn_Share", "Share", new(left + 55, top + 346), new(110, 34), controller.ShareFight,
            ButtonStyle.Secondary, Theme.FontFine, depth: 3).GameObject;
        // The live and replay buttons fill the same place at the panel's right margin and both
        // start hidden, so show at most one.
        view.btn_WatchLive = panel.Button("btn_WatchLive", "Watch Live", new(right - 65, top + 346), new(130, 34), controller.WatchReplay,
            ButtonStyle.Accent, Theme.FontFine, depth: 3).GameObject;
        view.btn_WatchReplay = panel.Button("btn_WatchReplay", "Watch Fight", new(right - 65, top + 346), new(130, 34), controller.WatchReplay,
            ButtonStyle.Accent, Theme.FontFine, depth: 3).GameObject;
        view.btn_WatchLive.SetActive(false);
        view.btn_WatchReplay.SetActive(false);

        // Centred 32 above the panel's bottom edge. The claim button is placed at the same height
        // and overlaps both side buttons, so it starts hidden and must not be shown along with
        // them.
        var sides = panel.GameObject.Child("go_SideButtons", new(0, DetailHeight / 2 - 32));
        view.go_SideButtons = sides;
        var meron = sides.Button("btn_MeronEnterBet", "Enter Bet", new(-142, 0), new(262, 46), view.OpenMeronBet, ButtonStyle.Danger, depth: 3);
        var wala = sides.Button("btn_WalaEnterBet", "Enter Bet", new(142, 0), new(262, 46), view.OpenWalaBet, ButtonStyle.Accent, depth: 3);
        view.lbl_MeronEnterBet = meron.Label;
        view.lbl_WalaEnterBet = wala.Label;
        var claim = panel.Button("btn_Claim", "Claim Payout", new(0, DetailHeight / 2 - 32), new(300, 46), view.ClaimSelected,
            ButtonStyle.Success, depth: 3);
        view.btn_Claim = claim.GameObject;
        claim.GameObject.SetActive(false);
        // Hidden until a match is there to show. The active states set above belong to the
        // children and take effect once the panel itself is activated.
        panel.GameObject.SetActive(false);
    }

    /// <summary>The inspect toggle and the panel of derived stats it lays over the stat bars and amounts.</summary>
    static void BuildInspect(Box panel, FightView view, float top)
    {
        // Stays outside the sheet, as a child of the panel, so it remains available to close the
        // sheet it opened.
        var toggle = panel.Box("go_InspectButton", new(-DetailWidth / 2 + 110, top + 316), new(190, 24), Palette.Deep, 12, depth: 3);
        toggle.Tappable(view.OpenCloseInspect);
        view.go_InspectButton = toggle.GameObject;
        view.tr_Arrow = toggle.Label("tr_Arrow", "\u25BC", new(-80, 0), Theme.FontFine, Palette.Yellow, depth: 4);
        view.lbl_InspectStatus = toggle.Label("lbl_InspectStatus", FightView.InspectOpenText, new(8, 0), Theme.FontFine, Palette.Text, bold: true, depth: 4);

        const float rowH = 19;
        // Ten rows of 19 plus 16 of padding make it 206 high, from top + 103 to top + 309. That
        // hides the stat bars and the bet, payout and odds rows while the total pot, from top +
        // 322 down, stays visible.
        var sheet = panel.Box("tp_SecondaryStats", new(0, top + 206), new(DetailWidth - 16, 10 * rowH + 16), Palette.PanelRaised, 10, depth: 6,
            outline: Palette.PanelBorder);
        view.tp_SecondaryStats = sheet.GameObject;
        // The centre of the first row: half the rows' total height up, then half a row down, which
        // is -95 + 9.5 = -85.5. The tenth row ends up at 85.5.
        float y0 = -(10 * rowH) / 2 + rowH / 2;
        // Centred midway between rows 8 and 9, counting from 0, and nearly two rows high, so it
        // forms one shared background for the last two rows on the Wala side.
        var block = sheet.Box("spr_WalaDmgCutting", new(142, y0 + 8.5f * rowH), new(220, 2 * rowH - 2), Palette.Deep, 8, depth: 7);
        view.spr_WalaDmgCutting = block.GameObject;
        // The loop follows InspectRows, but the sheet's height and y0 assume ten rows, so adding a
        // row name means changing both. The view's label arrays need a slot for each row.
        for (int i = 0; i < FightView.InspectRows.Length; i++)
        {
            float y = y0 + i * rowH;
            sheet.Label("Caption" + FightView.InspectRows[i], FightView.InspectRows[i], new(0, y), Theme.FontFine, Palette.TextSecondary, bold: true, depth: 8);
            // The first seven rows get a background box on each side, kept for the view by index.
            // The background arrays therefore need seven slots, fewer than the label arrays.
            if (i < 7)
            {
                view.spr_MeronSecondaryBG[i] = sheet.Box("spr_Meron" + FightView.InspectRows[i] + "BG", new(-142, y), new(220, rowH - 2), Palette.Deep, 8, depth: 7);
                view.spr_WalaSecondaryBG[i] = sheet.Box("spr_Wala" + FightView.InspectRows[i] + "BG", new(142, y), new(220, rowH - 2), Palette.Deep, 8, depth: 7);
            }
            view.lbl_MeronSecondary[i] = sheet.Label("lbl_Meron" + FightView.InspectRows[i], "", new(-142, y), Theme.FontFine, Palette.Text, bold: true, depth: 9);
            view.lbl_WalaSecondary[i] = sheet.Label("lbl_Wala" + FightView.InspectRows[i], "", new(142, y), Theme.FontFine, Palette.Text, bold: true, depth: 9);
        }
        // Starts closed, in agreement with the toggle's InspectOpenText caption.
        sheet.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- bet entry panel

    static void BuildBetPanel(Panel root, FightView view)
    {
        // The resting place is 40 below the detail panel's centre, so the bet panel covers its
        // middle and lower part when open.
        var shown = new Vector3(DetailCentre.X, DetailCentre.Y + 40, 0);
        var panel = root.Panel("go_BetPanel", new(shown.X, shown.Y), depth: 6);
        view.go_BetPanel = panel.GameObject;
        view.betPanelShown = shown;
        // Moves the panel right by W - 600. Its centre is then at W + 336 and, being 576 wide, its
        // left edge at W + 48, fully past the screen's right side. The result holds for any screen
        // width.
        view.betPanelHidden = shown + new Vector3(W - DetailCentre.X + DetailWidth / 2 + 40, 0, 0);
        Vector2 size = new(DetailWidth - 16, 228);
        view.spr_BettingBG = panel.Box("spr_BettingBG", Vector2.Zero, size, Palette.Deep, Theme.PanelCorner, depth: 0, shadow: true,
            outline: Palette.PanelBorder);
        // A strip of 44 along the top edge, kept by the view apart from the background. Its red
        // matches the Meron text that the title starts with.
        view.spr_BetSideBG = panel.Box("spr_BetSideBG", new(0, -size.Y / 2 + 22), new(size.X, 44), Palette.Red, Theme.PanelCorner, depth: 1);
        view.lbl_BetSide = panel.Label("lbl_BetSide", "Meron | Enter Bet", new(-size.X / 2 + 20, -size.Y / 2 + 22), Theme.FontButton,
            Palette.Text, TextAlign.Left, bold: true, depth: 2);
        panel.Button("btn_CloseBet", "\u2715", new(size.X / 2 - 28, -size.Y / 2 + 22), new(36, 32), view.CloseBet, ButtonStyle.Secondary,
            Theme.FontBody, depth: 2);
        view.spr_BetInputBG = panel.Box("spr_BetInputBG", new(0, -40), new(size.X - 40, 50), Palette.PanelRaised, 10, depth: 1);
        panel.Sprite("Coin", GameIcons.GoldenCrowns, new(-size.X / 2 + 50, -40), new(34, 34), depth: 2);
        view.lbl_BetAmount = panel.Label("lbl_BetAmount", "0", new(0, -40), Theme.FontTitle + 4, Palette.Text, bold: true, depth: 2);

        var minMax = panel.GameObject.Child("go_MinMaxBetting", new(0, 22));
        view.go_MinMaxBetting = minMax;
        var kinds = new[] { Denomination.OnePercent, Denomination.TwoPercent, Denomination.FivePercent, Denomination.TenPercent,
            Denomination.TwentyPercent, Denomination.Max };
        // Six buttons and five gaps of 8 fill the 536 left inside margins of 20: (576 - 40 - 40) /
        // 6 is about 82.7. The 6 and 5 are written out, so adding a kind means changing them too.
        float bw = (size.X - 40 - 5 * 8) / 6;
        for (int i = 0; i < kinds.Length; i++)
        {
            float x = -size.X / 2 + 20 + bw / 2 + i * (bw + 8);
            // The BetIncrementInfo is made first, on a holder object, because the button needs its
            // OnClick as handler. Its fields are filled in after that, well before a tap can use
            // them.
            var inc = minMax.Child("btn_BetCalc" + i, new(x, 0)).AddComponent<BetIncrementInfo>();
            var b = inc.GameObject.Button("Button", "0", Vector2.Zero, new(bw, 42), inc.OnClick, ButtonStyle.Danger, Theme.FontBody, depth: 2);
            inc.increment = kinds[i];
            inc.lbl = b.Label;
            inc.button = b;
            inc.background = b.GetComponent<Box>();
            // Added from the smallest share to Max, so an index in this list matches the buttons
            // from left to right.
            view.btn_BetCalc.Add(inc);
        }
        // Takes the same place as the row of amount buttons and starts hidden, which makes the
        // amount buttons the default. Show one or the other.
        var aon = panel.GameObject.Child("go_AllOrNothingBetting", new(0, 22));
        view.go_AllOrNothingBetting = aon;
        view.lbl_AONAmount = aon.Label("lbl_AONAmount", "", Vector2.Zero, Theme.FontFine, Palette.Text, width: size.X - 60, depth: 2);
        aon.SetActive(false);

        panel.Button("btn_ResetBet", "Reset", new(-130, 80), new(220, 40), view.ResetBet, ButtonStyle.Secondary, depth: 2);
        panel.Button("btn_ConfirmBet", "Confirm", new(130, 80), new(220, 44), view.ConfirmBet, ButtonStyle.Primary, depth: 2);
        // Starts both off screen and inactive, so opening it takes two things: activating the
        // object and moving it to betPanelShown.
        panel.GameObject.Transform.LocalPosition = view.betPanelHidden;
        panel.GameObject.SetActive(false);
    }
}

/// <summary>The fight page lists the selected event's matches whenever it comes on screen as the browser.</summary>
public sealed class FightPage : Component
{
    protected override void OnEnable()
    {
        // Runs each time the component is enabled. A missing page or model makes the comparison
        // false, and a missing fight or controller skips the call, so enabling too early does
        // nothing. The menu state must already be FightBrowserMenu at that moment, because it is
        // not checked again later.
        if (PageElement.Page?.model?.mState == MenuState.FightBrowserMenu) FightElement.Fight?.controller?.ShowSelectedEvent();
    }
}
