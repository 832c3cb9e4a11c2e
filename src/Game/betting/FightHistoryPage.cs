/*
 * Lays out the fight-history tab once and stores its widgets in the HistoryView passed in. Build
 * makes the tab's panel and covers, then BuildList adds the scrolling list and BuildDetails the
 * card of the selected fight, with Side called once per rooster. No row is made at this point:
 * BuildList stores Row as the view's RowTemplate, which makes one row under a given parent when
 * called. Inside a row and the details card, positions count from the middle with y growing
 * downwards. Widgets that depend on a result start switched off.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the fight-history tab of the player page: the list of past fights on the left and the selected fight's
/// details on the right, under the page's History tab.
/// </summary>
public static class FightHistoryPage
{
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight;
    // Below the page's tab row, which stays in sight.
    const float ListX = 330, ListY = 465, ListW = 540, ListH = 380, RowH = 66;
    /// <summary>
    /// The details card is 580 wide around 930, so it spans 640 to 1220 and leaves 40 units after
    /// the list, which ends at 330 + 270 = 600. Both share the same middle height and ListH, so
    /// their top and bottom edges line up at 275 and 655.
    /// </summary>
    const float DetailX = 930, DetailY = 465;

    /// <summary>The tab goes inside the player page's history page, which the page's tabs show and hide.</summary>
    public static void Build(GameObject historyPage, HistoryView view)
    {
        // The history page must already have a parent; without one this line throws.
        var card = historyPage.Transform.Parent!.GameObject;
        // The card is centred on the page; the tab works in screen units from its top-left.
        var origin = -card.Transform.LocalPosition;
        // The negated card position cancels the card's own offset. With a card at (640, 360) the
        // panel goes to (-640, -360), so a child placed at (330, 465) lands on that screen point,
        // as long as the history page sits at the card's middle.
        var tab = historyPage.Panel("go_HistoryTab", new(origin.X, origin.Y), depth: 4).GameObject;
        // Covers the portrait column while the history is up; the tab row above stays in sight. The column's top (the
        // portrait and its VIP badge) rises beside the tab row, so it has a cover of its own up to the page's rule.
        tab.Box("Cover", new(W / 2, 462), new(W - 2 * Theme.SafeMargin - 24, 404), Palette.Panel, depth: 4);
        // Spans 192 to 262 downwards, while the main cover starts at 462 - 202 = 260; the overlap
        // of two units leaves no gap between them.
        tab.Box("CoverTop", new(278, 227), new(484, 70), Palette.Panel, depth: 4);
        BuildList(tab, view);
        BuildDetails(tab, view);
        view.go_HistoryTab = tab;
    }

    static void BuildList(GameObject tab, HistoryView view)
    {
        // Needs the Panel component that Build's call to historyPage.Panel put on the tab; a plain
        // GameObject would throw here.
        var sv = tab.GetComponent<Panel>()!.ScrollView("HistoryScroll", new(ListX, ListY), new(ListW, ListH), depth: 5);
        view.scroll = sv;
        var grid = sv.Content.GameObject.AddComponent<Grid>();
        grid.Arrangement = Arrangement.Vertical;
        // A cell is 72 high for a row of 66, which leaves six units between neighbouring rows.
        grid.CellSize = new(ListW, RowH + 6);
        view.historyParent = grid;
        view.lbl_noMatches = tab.Label("lbl_noMatches", "", new(ListX, ListY), Theme.FontButton, Palette.TextSecondary, depth: 6);
        // Only stored here, so the list stays empty until the template is called.
        view.RowTemplate = parent => Row(parent);
    }

    static HistoryInfo Row(GameObject parent)
    {
        // The middle of a 540 by 72 grid cell is (270, 36), so the row's children are placed
        // around the cell's centre. A change to the cell size must be followed here.
        var go = parent.Child("Row", new(ListW / 2, RowH / 2 + 3));
        var info = go.AddComponent<HistoryInfo>();
        var bg = go.Box("spr_HistoryBG", Vector2.Zero, new(ListW - 12, RowH), Palette.DarkGray, 10, depth: 6);
        info.spr_HistoryBG = bg;
        // The fill is clear and the size matches the background, so switching this on adds only a
        // yellow frame around the row.
        var active = go.Box("go_Active", Vector2.Zero, new(ListW - 12, RowH), Rgba.Clear, 10, depth: 7, outline: Palette.Yellow);
        active.OutlineWidth = 2;
        info.go_Active = active.GameObject;
        active.GameObject.SetActive(false);
        // The background's left edge: -270 + 6 = -264. From it the logo is centred at -230, the
        // divider at -198 and the texts start at -186. The event name's 230 units end at 44, just
        // short of the FIGHT column at 60.
        float left = -ListW / 2 + 6;
        info.logo = go.Sprite("logo", GameIcons.Star, new(left + 34, 0), new(44, 44), depth: 7);
        var picture = go.Child("logoPicture", new(left + 34, 0)).AddComponent<TextureWidget>();
        picture.Size = new(48, 48);
        picture.Depth = 7;
        picture.PreserveAspect = true;
        info.logoPicture = picture;
        // The picture and the star icon sit on the same spot; this pairs them, with the star as
        // the fallback.
        PictureOverFallback.Over(picture, info.logo.GameObject);
        info.spr_Divider = go.Box("spr_Divider", new(left + 66, 0), new(2, RowH - 16), Palette.PanelBorder, depth: 7);
        info.lbl_Category = go.Label("lbl_Category", "", new(left + 78, -14), Theme.FontFine, Palette.Yellow, TextAlign.Left, depth: 7);
        info.lbl_EventName = go.Label("lbl_EventName", "", new(left + 78, 12), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true,
            width: 230, depth: 7);
        go.Label("MatchCaption", "FIGHT", new(60, -14), Theme.FontFine, Palette.TextSecondary, depth: 7);
        info.lbl_MatchNo = go.Label("lbl_MatchNo", "", new(60, 12), Theme.FontBody, Palette.Text, bold: true, depth: 7);
        // The three result pills share one position and start hidden, so whoever fills the row
        // must switch on one at most.
        info.go_MeronWins = Pill(go, "go_MeronWins", "MERON", Palette.Red, new(128, 0));
        info.go_WalaWins = Pill(go, "go_WalaWins", "WALA", Palette.Blue, new(128, 0));
        info.go_Draw = Pill(go, "go_Draw", "DRAW", Palette.MidGray, new(128, 0));
        var joined = go.Child("go_PlayerJoined", new(ListW / 2 - 112, -18));
        info.spr_PlayerJoined = joined.Sprite("Mark", GameIcons.RoosterHead, Vector2.Zero, new(20, 20), Palette.Yellow, depth: 8);
        info.lbl_PlayerJoinedResult = joined.Label("lbl_PlayerJoinedResult", "", new(18, 0), Theme.FontFine, Palette.Text, bold: true, depth: 8);
        info.go_PlayerJoined = joined;
        info.lbl_Payout = go.Label("lbl_Payout", "", new(ListW / 2 - 22, 8), Theme.FontButton, Palette.Text, TextAlign.Right, bold: true, depth: 7);
        // The tap is taken by the background, which spans the row, and goes to this row's own
        // HistoryInfo.
        bg.Tappable(info.OnClick);
        var tween = go.AddComponent<TweenPosition>();
        tween.Duration = 0.06f;
        tween.Ease = Ease.OutCubic;
        // Stays off until other code enables it, so a new row does not move by itself.
        tween.Enabled = false;
        info.tp = tween;
        return info;
    }

    /// <summary>
    /// Returns the pill's GameObject already hidden; the text is its child, so one SetActive call
    /// shows or hides both.
    /// </summary>
    static GameObject Pill(GameObject row, string name, string text, Rgba colour, Vector2 at)
    {
        var pill = row.Box(name, at, new(74, 26), colour, 13, depth: 7);
        pill.Label("Text", text, Vector2.Zero, Theme.FontFine, Palette.Text, bold: true, depth: 8);
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    /// <summary>
    /// Sets both the plate's width and, less 16, the date label's, so the two stay in step.
    /// </summary>
    const float DatePlateWidth = 200;

    static void BuildDetails(GameObject tab, HistoryView view)
    {
        var details = tab.Box("go_HistoryDetails", new(DetailX, DetailY), new(580, ListH), Palette.PanelRaised, Theme.PanelCorner, depth: 5,
            outline: Palette.PanelBorder);
        view.go_HistoryDetails = details.GameObject;
        view.spr_LogoSprite = details.GameObject.Sprite("spr_LogoSprite", GameIcons.Star, new(-220, -150), new(60, 60), depth: 6);
        var logo = details.GameObject.Child("spr_Logo", new(-220, -150)).AddComponent<TextureWidget>();
        logo.Size = new(80, 64);
        logo.Depth = 6;
        logo.PreserveAspect = true;
        view.spr_Logo = logo;
        // Same pairing as in a row: the logo picture over the star icon at the same position.
        PictureOverFallback.Over(logo, view.spr_LogoSprite.GameObject);
        view.lbl_FightCategory = details.Label("lbl_FightCategory", "", new(-170, -178), Theme.FontFine, Palette.Yellow, TextAlign.Left, depth: 6);
        view.lbl_EventName = details.Label("lbl_EventName", "", new(-170, -152), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true,
            width: 300, depth: 6);
        details.Label("FightCaption", "FIGHT", new(200, -178), Theme.FontFine, Palette.TextSecondary, depth: 6);
        view.lbl_FightNumber = details.Label("lbl_FightNumber", "", new(200, -150), Theme.FontTitle, Palette.Text, bold: true, depth: 6);
        // The date is written in black (white for a draw) on a light plate of its own.
        // The plate leaves room for the WINS pills either side; a long date shrinks to its plate rather than run under them.
        details.Box("DatePlate", new(0, -112), new(DatePlateWidth, 26), Palette.LightGray, 13, depth: 6);
        var date = details.Label("lbl_FightDate", "", new(0, -112), Theme.FontFine, Rgba.Black, depth: 7);
        date.Overflow = Overflow.ShrinkContent;
        // The label gets 184 of the plate's 200 units, 8 free at each end; this size is the limit
        // the shrinking works to.
        date.Size = new(DatePlateWidth - 16, 24);
        view.lbl_FightDate = date;

        // The out arguments write straight into the view's fields, so their order must match
        // Side's parameters; several share a type, and a swap would compile unnoticed.
        Side(details, "Meron", -145, Palette.Red, out view.spr_MeronBreed, out view.spr_MeronBreeder, out view.lbl_MeronBreeder,
            out view.lbl_MeronRatio, out view.lbl_MeronBet, out view.go_MeronWins, out view.go_MeronSlash, out view.go_PlayerMeronJoined);
        Side(details, "Wala", 145, Palette.Blue, out view.spr_WalaBreed, out view.spr_WalaBreeder, out view.lbl_WalaBreeder,
            out view.lbl_WalaRatio, out view.lbl_WalaBet, out view.go_WalaWins, out view.go_WalaSlash, out view.go_PlayerWalaJoined);
        // Lies between the two columns rather than in either, because a draw belongs to neither
        // rooster.
        view.go_Draw = details.Box("go_Draw", new(0, 20), new(90, 30), Palette.MidGray, 15, depth: 8).GameObject;
        view.go_Draw.Label("Text", "DRAW", Vector2.Zero, Theme.FontFine, Palette.Text, bold: true, depth: 9);
        view.go_Draw.SetActive(false);

        details.Label("PayoutCaption", "NET RESULT", new(0, 150), Theme.FontFine, Palette.TextSecondary, depth: 6);
        view.lbl_Payout = details.Label("lbl_Payout", "", new(0, 180), Theme.FontTitle, Palette.Text, bold: true, depth: 6);
        // The whole card stays hidden until other code switches it on, so its empty labels are not
        // seen.
        details.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one rooster's column around x. The side's name goes into the widget names, so "Meron"
    /// gives "spr_MeronBreed" and "go_MeronWins", and its upper-case form is the heading.
    /// </summary>
    static void Side(Box details, string side, float x, Rgba accent, out Sprite? breed, out Sprite? avatar, out Label? breeder,
        out Label? ratio, out Label? bet, out GameObject? wins, out GameObject? slash, out GameObject? joined)
    {
        var column = details.GameObject.Child(side, new(x, 20));
        column.Label("Side", side.ToUpperInvariant(), new(0, -96), Theme.FontBody, accent, bold: true, depth: 6);
        breed = column.Sprite("spr_" + side + "Breed", GameIcons.RoosterHead, new(0, -40), new(84, 84), depth: 6);
        avatar = column.Sprite("spr_" + side + "Breeder", GameIcons.RoosterHead, new(-70, 18), new(28, 28), Palette.TextSecondary, depth: 6);
        breeder = column.Label("lbl_" + side + "Breeder", "", new(-50, 18), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 6);
        column.Label("OddsCaption", "ODDS", new(-50, 50), Theme.FontFine, Palette.TextSecondary, depth: 6);
        ratio = column.Label("lbl_" + side + "Ratio", "", new(-50, 74), Theme.FontBody, Palette.Yellow, bold: true, depth: 6);
        column.Label("BetCaption", "BET", new(50, 50), Theme.FontFine, Palette.TextSecondary, depth: 6);
        bet = column.Label("lbl_" + side + "Bet", "", new(50, 74), Theme.FontBody, Palette.Text, bold: true, depth: 6);
        // Set out from the column's middle, away from the date plate between the two columns.
        var w = column.Box("go_" + side + "Wins", new(MathF.Sign(x) * 30, -132), new(90, 28), Palette.Green, 14, depth: 7);
        w.Label("Text", "WINS", Vector2.Zero, Theme.FontFine, Palette.Text, bold: true, depth: 8);
        wins = w.GameObject;
        wins.SetActive(false);
        // Centred on the breed picture and drawn above it; the turn of 0.6 radians, about 34
        // degrees, makes the bar a slanted strike across the rooster.
        slash = column.Box("go_" + side + "Slash", new(0, -40), new(110, 6), Palette.LightGray, 3, depth: 8).GameObject;
        slash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f);
        slash.SetActive(false);
        joined = column.Box("go_Player" + side + "Joined", new(44, -76), new(22, 22), Palette.Yellow, 11, depth: 8).GameObject;
        joined.SetActive(false);
    }
}

