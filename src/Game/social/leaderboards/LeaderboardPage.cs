/*
 * Builds the leaderboard screens as widget trees with their handlers wired, and leaves data and
 * showing to other components. Build fills a LeaderboardView with the tabs, two scroll lists, an
 * entry template and two ranking windows, while Dot adds a notification mark to an existing
 * button. Templates are stored as functions, so a component such as LeaderboardRankingWindow can
 * make a row when it has data, set its item and then call Show. Build and Window hand back their
 * objects inactive. Inside a box, positions are measured from its centre with y growing downwards,
 * so negative offsets lie up and left.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>Builds the main menu's leaderboards page and the two ranking windows onto the leaderboards module.</summary>
public static class LeaderboardPage
{
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight, M = Theme.SafeMargin;
    const float Top = 104, Bottom = H - 48;
    const float WinW = 940, WinH = 640;

    /// <summary>
    /// Looked up at the moment of the click rather than stored while building, so the page can be
    /// built before the leaderboards module exists; until then the Back button does nothing.
    /// </summary>
    static LeaderboardController? C() => LeaderboardElement.Leaderboard?.controller;

    /// <summary>The page object; the windows go onto the same UI above every page, so the event page and the tracker open them too.</summary>
    public static GameObject Build(UIRoot ui, LeaderboardView view)
    {
        ItemTables.Register();
        var panel = ui.Panel("page_LeaderboardsMenu", Vector2.Zero, depth: 2);
        // The card is placed by its centre, so its top edge is at -h / 2 in its own coordinates; h
        // comes to the screen height less 152 (104 above and 48 below).
        float cardW = W - 2 * M, h = Bottom - Top, cardTop = -h / 2;
        var card = panel.Box("Card", new(W / 2, (Top + Bottom) / 2), new(cardW, h), Palette.Panel, Theme.PanelCorner,
            shadow: true, outline: Palette.PanelBorder);
        card.Button("btn_Back", "Back", new(-cardW / 2 + 90, cardTop + 44), new(140, Theme.SecondaryButtonHeight),
            () => C()?.CloseLeaderboardsList(), ButtonStyle.Secondary);
        card.Label("Title", "Leaderboards", new(-cardW / 2 + 190, cardTop + 44), Theme.FontTitle, Palette.Text, TextAlign.Left, bold: true, depth: 2);

        var tabs = card.Row("Tabs", new(35, cardTop + 22), spacing: 20);
        foreach (var (category, caption) in new[] { (LeaderboardsCategory.Betting, "Betting"), (LeaderboardsCategory.Derby, "Derby") })
        {
            // The tabs are created on top of one another at zero; the Reposition call after the
            // loop spreads them along the row.
            var tabBox = tabs.Box("Tab_" + caption, Vector2.Zero, new(170, 44), Palette.PanelRaised, 10, depth: 2, outline: Palette.PanelBorder);
            var active = tabBox.GameObject.Box("go_Active", Vector2.Zero, new(170, 44), Palette.Yellow, 10, depth: 3);
            var tab = tabBox.AddComponent<LeaderboardsTabInfo>();
            tab.category = category;
            tab.go_Active = active.GameObject;
            tab.lbl_Category = tabBox.GameObject.Label("lbl_Category", caption, Vector2.Zero, Theme.FontBody, Palette.Text, bold: true, depth: 4);
            var dot = tabBox.GameObject.Box("go_Notif", new(78, -18), new(16, 16), Palette.Red, 8, depth: 5);
            dot.Round = true;
            tab.go_Notif = dot.GameObject;
            // Both marks start hidden, so neither tab looks selected or carries a dot until other
            // code switches go_Active or go_Notif on.
            dot.GameObject.SetActive(false);
            active.GameObject.SetActive(false);
            tabBox.AddComponent<Button>().OnClick.Add(tab.OnClick);
            view.Tabs.Add(tab);
        }
        tabs.Reposition();
        card.Box("Rule", new(0, cardTop + 86), new(cardW - 48, 2), Palette.PanelBorder, depth: 1);

        // With the list centred at y 46, a height of h - 120 puts its top at cardTop + 106, which
        // is 20 under the rule, and its bottom 14 above the card's lower edge. Change the offset
        // and the height together.
        float listW = cardW - 48, listH = h - 120;
        (ScrollView, Grid) List(string name)
        {
            var sv = card.ScrollView(name, new(0, 46), new(listW, listH), depth: 3);
            var grid = sv.Content.GameObject.AddComponent<Grid>();
            grid.Arrangement = Arrangement.Horizontal;
            grid.MaxPerLine = 2;
            // Two cells share the list's width. An entry is 16 narrower than its cell and 104 high
            // in a cell of 118, which leaves the gaps between entries.
            grid.CellSize = new(listW / 2, 118);
            grid.Pivot = new(0, 0);
            return (sv, grid);
        }
        (view.LBBettingSV, view.LBBettingListParent) = List("LBBettingSV");
        (view.LBDerbySV, view.LBDerbyListParent) = List("LBDerbySV");
        // Both lists occupy the same rectangle, so one has to be hidden while the other shows;
        // betting is the one left visible here.
        view.LBDerbySV.GameObject.SetActive(false);
        // The width is captured here, so whoever fills a list passes just the parent object and
        // gets back an entry sized for the two columns.
        view.LBListTemplate = parent => Entry(parent, listW / 2 - 16);
        view.lbl_Empty = card.Label("lbl_Empty", "", new(0, 46), Theme.FontBody, Palette.TextSecondary, depth: 4);
        view.lbl_Empty.GameObject.SetActive(false);

        view.Betting = Window(ui, "LBBettingWindow", LeaderboardsCategory.Betting);
        view.Derby = Window(ui, "LBDerbyWindow", LeaderboardsCategory.Derby);
        // Deactivated after the whole tree is wired. The ranking windows are not children of this
        // panel, so switching the page on or off leaves them as they are.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>The overall leaderboard dot, on the main page's Leaderboards button.</summary>
    public static void Dot(LeaderboardView view, Button button)
    {
        // The button must already carry a Box, since the dot is placed from its size: on a 200 by
        // 60 button the centre falls at (82, -12), 18 in from the top right corner.
        var size = button.GetComponent<Box>()!.Size;
        var dot = button.GameObject.Box("LBNotif", new(size.X / 2 - 18, -size.Y / 2 + 18), new(18, 18), Palette.Red, 9, depth: 5);
        dot.Round = true;
        dot.GameObject.SetActive(false);
        view.LBNotif = dot.GameObject;
    }

    /// <summary>
    /// A prize tier on one line, for pages with little room: its name on the left and a small chip per item (bonus
    /// chips carry a green plus).
    /// </summary>
    public static LBRewardInfo CompactTier(GameObject holder, float width)
    {
        // Has the shape LBRewardInfo.Rows expects of a template once a width is bound: the caller
        // sets reward and rewardItems on the result and then calls Show. No tier icon or rank
        // range is made, and Show skips those null fields.
        var info = holder.AddComponent<LBRewardInfo>();
        info.lbl_Name = holder.Label("lbl_Name", "", new(0, 0), Theme.FontFine, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        var chips = holder.Child("Parent", new(110, 0));
        var g = chips.AddComponent<Grid>();
        g.CellSize = new(62, 44);
        g.Pivot = new(0, 0.5f);
        info.Parent = g;
        // Passed as a function because the number of chips is known only when LBRewardInfo adds
        // its rows; it calls this once per item, for normal and bonus rows alike.
        info.Template = ItemChip;
        _ = width;
        return info;
    }

    /// <summary>One reward item as a small chip: its icon and amount or quantity.</summary>
    public static InboxItemInfo ItemChip(GameObject parent)
    {
        var (chip, info, qty) = InboxPage.ItemTile(parent, new(58, 42), 8, new(0, -7), 22);
        info.lbl_Qty = qty.Label("lbl_Qty", "", new(0, 12), 12, Palette.Text, bold: true, depth: 5);
        info.lbl_Amount = chip.GameObject.Label("lbl_Amount", "", new(0, 12), 12, Palette.Yellow, bold: true, depth: 5);
        var bonus = chip.GameObject.Box("go_Bonus", new(22, -14), new(14, 14), Palette.Green, 7, depth: 6);
        bonus.Round = true;
        // The plus is a child of the green disc, so switching go_Bonus on or off carries both.
        bonus.GameObject.Label("Plus", "+", Vector2.Zero, 12, Palette.Text, bold: true, depth: 7);
        info.go_Bonus = bonus.GameObject;
        bonus.GameObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// Builds one board's tile for the lists. The texts are empty and the dot is hidden; the
    /// LeaderboardsInfo returned holds the references needed to fill them.
    /// </summary>
    static LeaderboardsInfo Entry(GameObject parent, float width)
    {
        const float h = 104;
        var row = parent.Box("Entry", Vector2.Zero, new(width, h), Palette.PanelRaised, 12, depth: 1, outline: Palette.PanelBorder);
        var info = row.AddComponent<LeaderboardsInfo>();
        float left = -width / 2;
        row.GameObject.Box("Edge", new(left + 3, 0), new(6, h), Palette.Yellow.WithAlpha(0.7f), 3, depth: 2);
        var frame = row.GameObject.Box("Frame", new(left + 60, 0), new(76, 76), Palette.Panel, 38, depth: 2);
        frame.Round = true;
        row.GameObject.Sprite("Trophy", GameIcons.Trophy, new(left + 60, 0), new(52, 52), depth: 3);
        // The picture lies above the trophy (depth 4 over 3) at the same centre, so the trophy
        // serves as the background where no picture is drawn.
        var picture = row.GameObject.Child("spr_Image", new(left + 60, 0));
        info.spr_Image = picture.AddComponent<TextureWidget>();
        info.spr_Image.Size = new(72, 72);
        info.spr_Image.Depth = 4;
        info.lbl_Title = row.GameObject.Label("lbl_Title", "", new(left + 112, -18), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        info.lbl_Date = row.GameObject.Label("lbl_Date", "", new(left + 112, 18), Theme.FontBody, Palette.TextSecondary, TextAlign.Left, depth: 3);
        row.GameObject.Label("RankCaption", "YOUR RANK", new(width / 2 - 70, -30), 14, Palette.TextSecondary, bold: true, depth: 3);
        row.GameObject.Box("RankBase", new(width / 2 - 70, 10), new(96, 44), Palette.Deep, 22, depth: 2);
        info.spr_RankBG = row.GameObject.Box("spr_RankBG", new(width / 2 - 70, 10), new(96, 44), Palette.DarkGray, 22, depth: 3);
        info.lbl_Rank = row.GameObject.Label("lbl_Rank", "", new(width / 2 - 70, 10), Theme.FontButton, Palette.Text, bold: true, depth: 4);
        var dot = row.GameObject.Box("go_notif", new(width / 2 - 14, -h / 2 + 14), new(18, 18), Palette.Red, 9, depth: 5);
        dot.Round = true;
        info.go_notif = dot.GameObject;
        dot.GameObject.SetActive(false);
        row.Tappable(info.OnClick);
        return info;
    }

    /// <summary>
    /// Builds one ranking window and returns its component, hidden. The category fixes the icon,
    /// captions and score labels for good, so a window made for betting boards has no derby labels,
    /// and the reverse.
    /// </summary>
    static LeaderboardRankingWindow Window(UIRoot ui, string name, LeaderboardsCategory category)
    {
        bool derby = category == LeaderboardsCategory.Derby;
        var card = ui.Window(name, new(WinW, WinH), null, depth: 18);
        // The component sits on the card's parent, not on the card, so that hiding the root hides
        // the whole window while the animation runs on the card alone.
        var root = card.Transform.Parent!.GameObject;
        var w = root.AddComponent<LeaderboardRankingWindow>();
        w.cat = category;
        w.anim = card.AddComponent<UIAnimation>();
        // Needs w.anim to be set first. With a popup present, OpenWindow and CloseWindow go
        // through it instead of their fallback, which toggles the object directly.
        w.popup = new ShellPopup(root, w.anim);
        // The card's top left corner seen from its centre, here (-470, -320); the header positions
        // below are offsets from it.
        float left = -WinW / 2, top = -WinH / 2;

        var frame = card.Box("IconFrame", new(left + 64, top + 60), new(80, 80), Palette.PanelRaised, 40, depth: 1);
        frame.Round = true;
        // Stays visible for a board without an image: OpenWindow then switches off spr_Icon, which
        // otherwise covers this sprite from depth 3.
        card.Sprite("Trophy", derby ? GameIcons.RoosterHead : GameIcons.Trophy, new(left + 64, top + 60), new(54, 54), depth: 2);
        var icon = card.Child("spr_Icon", new(left + 64, top + 60));
        w.spr_Icon = icon.AddComponent<TextureWidget>();
        w.spr_Icon.Size = new(76, 76);
        w.spr_Icon.Depth = 3;
        card.Label("Kind", derby ? "DERBY LEADERBOARD" : "BETTING LEADERBOARD", new(left + 120, top + 34), Theme.FontFine,
            derby ? Palette.Green : Palette.Yellow, TextAlign.Left, bold: true, depth: 2);
        w.lbl_LBTitle = card.Label("lbl_LBTitle", "", new(left + 120, top + 62), Theme.FontTitle, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        w.lbl_LBDate = card.Label("lbl_LBDate", "", new(left + 120, top + 94), Theme.FontBody, Palette.TextSecondary, TextAlign.Left, depth: 2);
        card.Button("btn_Rewards", "Rewards", new(WinW / 2 - 250, top + 56), new(150, Theme.SecondaryButtonHeight),
            () => w.OpenRewardPopUp(), ButtonStyle.Secondary, Theme.FontBody, depth: 2);
        card.Button("btn_Close", "Close", new(WinW / 2 - 90, top + 56), new(130, Theme.SecondaryButtonHeight),
            () => w.CloseWindow(), ButtonStyle.Secondary, Theme.FontBody, depth: 2);

        // Column heads.
        float rowsTop = top + 128, rowW = WinW - 60;
        string score = derby ? "POINTS" : "CROWNS GAINED";
        card.Label("HeadRank", "RANK", new(left + 70, rowsTop), 14, Palette.TextSecondary, bold: true, depth: 2);
        card.Label("HeadPlayer", "PLAYER", new(left + 180, rowsTop), 14, Palette.TextSecondary, TextAlign.Left, bold: true, depth: 2);
        if (derby) card.Label("HeadWLD", "W / L / D", new(WinW / 2 - 320, rowsTop), 14, Palette.TextSecondary, bold: true, depth: 2);
        card.Label("HeadScore", score, new(WinW / 2 - 50, rowsTop), 14, Palette.TextSecondary, TextAlign.Right, bold: true, depth: 2);

        float listH = 300;
        // From top = -320, rowsTop is -192 and the list spans y -176 to 124. The standing box
        // below is centred at 172 and 72 high, so it begins at 136, 12 under the list. About five
        // rows of 58 fit before scrolling.
        var sv = card.ScrollView("svLB", new(0, rowsTop + 16 + listH / 2), new(rowW, listH), depth: 3);
        w.svLB = sv;
        var grid = sv.Content.GameObject.AddComponent<Grid>();
        grid.Arrangement = Arrangement.Vertical;
        grid.CellSize = new(rowW, 58);
        grid.Pivot = new(0, 0);
        w.LBParent = grid;
        // AddRows in the window calls this per ranked player, then sets rank and calls Show, so a
        // row is blank only between those steps.
        w.LBTemplate = parent => Row(parent, rowW - 12, derby);

        // The player's own standing.
        float standY = rowsTop + 16 + listH + 48;
        var stand = card.Box("CurrentRank", new(0, standY), new(rowW, 72), Palette.Deep, 12, depth: 1, outline: Palette.Yellow.WithAlpha(0.55f));
        stand.GameObject.Label("You", "YOU", new(-rowW / 2 + 62, -25), 12, Palette.Yellow, bold: true, depth: 2);
        stand.GameObject.Box("NumberBase", new(-rowW / 2 + 62, 6), new(72, 40), Palette.PanelRaised, 20, depth: 2);
        // Lies exactly over NumberBase. ShowStanding disables this coloured box when the player
        // has no numeric rank, and the plain base then remains behind "1000+".
        w.currentRank_NumberBG = stand.GameObject.Box("currentRank_NumberBG", new(-rowW / 2 + 62, 6), new(72, 40), Palette.DarkGray, 20, depth: 3);
        w.currentRank_Number = stand.GameObject.Label("currentRank_Number", "", new(-rowW / 2 + 62, 6), Theme.FontBody, Palette.Text, bold: true, depth: 4);
        (w.currentRank_Border, w.currentRank_Icon) = Avatar(stand.GameObject, "currentRank_Border", "currentRank_Icon", new(-rowW / 2 + 140, 0), 56, 48, 40);
        w.currentRank_Name = stand.GameObject.Label("currentRank_Name", "", new(-rowW / 2 + 182, 0), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        // The name is text a player chose, so markup is switched off and any tags in it are shown
        // as typed.
        w.currentRank_Name.SupportMarkup = false;
        if (derby)
            (w.currentRank_WLD, w.currentRank_DPoints) = DerbyScore(stand.GameObject, "currentRank_WLD", "currentRank_DPoints", rowW / 2 - 20);
        else w.currentRank_GCGained = CrownsGained(stand.GameObject, "currentRank_GCGained", rowW / 2 - 20);

        // The claim: the items of the player's tier, then the button.
        float claimY = standY + 80;
        // The items run from the left towards the claim button, whose left edge is at 220: seven
        // cells of 88 take 616 of the 654 units between.
        var items = card.Child("playerRewardParent", new(-rowW / 2 + 6, claimY));
        var ig = items.AddComponent<Grid>();
        ig.CellSize = new(88, 88);
        ig.Pivot = new(0, 0.5f);
        w.playerRewardParent = ig;
        w.playerRewardTemplate = InboxPage.Icon;
        // Kept as a GameObject because DisplayClaimButton shows and hides the whole button, not
        // just its label or colour.
        w.btnClaim = card.Button("btnClaim", "Claim Reward", new(rowW / 2 - 110, claimY), new(220, Theme.PrimaryButtonHeight),
            () => w.Claim(), ButtonStyle.Success, depth: 2).GameObject;
        w.btnClaim.SetActive(false);
        root.SetActive(false);
        return w;
    }

    // A standing's score at the row's right end: a derby's wins, losses and draws with its points, or a betting
    // board's crowns gained.
    static (Label WinsLossesDraws, Label Points) DerbyScore(GameObject row, string wldName, string pointsName, float right)
        => (row.Label(wldName, "", new(right - 270, 0), Theme.FontBody, Palette.Text, bold: true, depth: 3),
            row.Label(pointsName, "", new(right, 0), Theme.FontButton, Palette.Green, TextAlign.Right, bold: true, depth: 3));

    static Label CrownsGained(GameObject row, string name, float right)
        => row.Label(name, "", new(right, 0), Theme.FontButton, Palette.Yellow, TextAlign.Right, bold: true, depth: 3);

    /// <summary>A player's round picture: the ring, the disc behind the picture, the picture.</summary>
    static (Box Ring, Sprite Picture) Avatar(GameObject row, string ringName, string pictureName, Vector2 at, float ring, float disc, float picture)
    {
        // The three sizes must decrease, since each layer covers the middle of the one beneath:
        // 44, 38 and 32 leave a ring 3 wide and 3 of disc around the picture. Half the side as
        // corner radius makes a circle.
        var border = row.Box(ringName, at, new(ring, ring), Palette.PanelBorder, ring / 2, depth: 2);
        border.Round = true;
        row.Box("AvatarBack", at, new(disc, disc), Palette.Panel, disc / 2, depth: 3).Round = true;
        // The rooster is the starting sprite. In a ranking row Show replaces it, while
        // ShowStanding leaves it alone when the player's portrait is empty.
        return (border, row.Sprite(pictureName, GameIcons.RoosterHead, at, new(picture, picture), depth: 4));
    }

    static LBRankingRow Row(GameObject parent, float width, bool derby)
    {
        var row = parent.Box("Row", Vector2.Zero, new(width, 52), Palette.PanelRaised, 10, depth: 1);
        // The two subclasses add no behaviour. LBRankingRow.Show fills whichever score labels are
        // not null, so the labels created further down decide what the row displays.
        LBRankingRow info = derby ? row.AddComponent<LBDerbyRankingInfo>() : row.AddComponent<LBBettingRankingInfo>();
        float left = -width / 2;
        // Larger than the number's pill by 8 at the sides and 6 above and below, so it shows as a
        // glow around it; Show turns it on for ranks 1 to 3.
        var shine = row.GameObject.Box("rankShine", new(left + 64, 0), new(80, 48), Palette.Yellow.WithAlpha(0.18f), 24, depth: 2);
        info.rankShine = shine.GameObject;
        info.rankNumberBG = row.GameObject.Box("rankNumberBG", new(left + 64, 0), new(64, 36), Palette.DarkGray, 18, depth: 3);
        info.rankNumber = row.GameObject.Label("rankNumber", "", new(left + 64, 0), Theme.FontBody, Palette.Text, bold: true, depth: 4);
        (info.userAvatarBorder, info.userAvatar) = Avatar(row.GameObject, "userAvatarBorder", "userAvatar", new(left + 140, 0), 44, 38, 32);
        info.userName = row.GameObject.Label("userName", "", new(left + 174, 0), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        info.userName.SupportMarkup = false;
        if (derby) (info.userWLD, info.userDP) = DerbyScore(row.GameObject, "userWLD", "userDP", width / 2 - 44);
        else info.userGCGained = CrownsGained(row.GameObject, "userGCGained", width / 2 - 44);
        // No tp is set here, so Duration falls back to RowDuration, 0.08 seconds, and a board of
        // ten rows takes roughly 0.7 seconds to reach its last one.
        return info;
    }
}
