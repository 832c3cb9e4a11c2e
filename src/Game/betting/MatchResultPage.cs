/*
 * Builds the match result screen once as a hidden panel with two child pages on the same card, and
 * hands references to its parts to the caller's objects. Build creates the frame, has BuildResult
 * fill the result page and BuildReward the bet page, then lays one transparent button over both.
 * Side and Stake are the templates for the two roosters and the two stakes; they return the
 * changeable widgets through out parameters that land in the view's fields. Labels for match data
 * start empty, so nothing here reads a match; the page objects go to PageView and the widgets to
 * MatchResultView.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the match result page of "MainMenu": the result (both roosters, who won, the odds) and the bet result
/// (stakes, winnings, final payout) over one tap area that moves the screen on.
/// </summary>
public static class MatchResultPage
{
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight, M = Theme.SafeMargin;
    /// <summary>
    /// Top and Bottom are the card's edges, with y growing downward. The card's height is therefore
    /// H - 152 and its centre lies at H / 2 + 28, slightly below mid-screen. The tap area repeats
    /// the same expressions, so both follow a change made here.
    /// </summary>
    const float Top = 104, Bottom = H - 48;

    public static void Build(UIRoot ui, PageView pages, MatchResultView view)
    {
        var panel = ui.Panel("page_ResultMenu", Vector2.Zero, depth: 2);
        panel.Box("Card", new(W / 2, (Top + Bottom) / 2), new(W - 2 * M, Bottom - Top), Palette.Panel, Theme.PanelCorner,
            shadow: true, outline: Palette.PanelBorder);
        pages.page_ResultMenu = panel.GameObject;

        var winner = panel.GameObject.Child("page_ResultWinner");
        BuildResult(winner, view);
        pages.page_ResultWinner = winner;

        var next = panel.GameObject.Child("page_ResultNext");
        BuildReward(next, view);
        pages.page_ResultNext = next;
        // The result page stays active and the bet page starts off, so showing the panel reveals
        // the result first; with both on, their contents would overlap.
        next.SetActive(false);

        view.lbl_ResultTip = panel.Label("lbl_ResultTip", MatchResultView.TapToContinue, new(W / 2, Bottom - 34), Theme.FontBody,
            Palette.TextSecondary, depth: 4);
        // The whole card is the tap area: one tap moves the screen on.
        var tap = panel.Box("TapArea", new(W / 2, (Top + Bottom) / 2), new(W - 2 * M, Bottom - Top), Rgba.Clear, depth: 6);
        // The button must stay invisible while covering everything: its box has a higher depth
        // than the texts, and both colours are clear so that hovering doesn't tint the card.
        var button = tap.AddComponent<Button>();
        button.NudgeOnPress = false;
        button.NormalColor = Rgba.Clear;
        button.HoverColor = Rgba.Clear;
        // The target is looked up at each tap instead of capturing the view passed in; if any link
        // is null, the tap does nothing.
        button.OnClick.Add(() => MatchResultElement.Result?.view?.ContinueResult());
        panel.GameObject.SetActive(false);
    }

    static void BuildResult(GameObject page, MatchResultView view)
    {
        // The event's banner, with its name standing in until the picture has arrived.
        view.lbl_EventName = page.Label("lbl_EventName", "", new(W / 2, Top + 40), Theme.FontButton, Palette.Yellow, bold: true,
            width: 300, depth: 3);
        // Shares the centre of the name label but sits one depth higher, so the picture covers the
        // name. PreserveAspect keeps a banner of other proportions undistorted within 220 by 60.
        var logo = page.Child("spr_Logo", new(W / 2, Top + 40));
        var tex = logo.AddComponent<TextureWidget>();
        tex.Size = new(220, 60);
        tex.Depth = 4;
        tex.PreserveAspect = true;
        PictureOverFallback.Over(tex, view.lbl_EventName.GameObject);
        view.spr_Logo = tex;
        page.Label("Caption", "FIGHT", new(W / 2, Top + 120), Theme.FontFine, Palette.Yellow, bold: true, depth: 3);
        view.lbl_MatchNumber = page.Label("lbl_MatchNumber", "", new(W / 2, Top + 160), Theme.FontBanner, Palette.Text, bold: true, depth: 3);
        page.Label("Versus", "VS", new(W / 2, 400), Theme.FontBanner, Palette.TextSecondary, bold: true, depth: 3);

        Side(page, "Meron", 330, Palette.Red, out view.MeronSideImage, out view.lbl_MeronSide, out view.lbl_MeronBreed,
            out view.lbl_MeronBreeder, out view.lbl_MeronWeight, out view.lbl_MeronOdds);
        // Mirrors the Meron panel: both centres lie 330 from their own screen edge, so each
        // 400-wide panel starts 130 in from it.
        Side(page, "Wala", W - 330, Palette.Blue, out view.WalaSideImage, out view.lbl_WalaSide, out view.lbl_WalaBreed,
            out view.lbl_WalaBreeder, out view.lbl_WalaWeight, out view.lbl_WalaOdds);
    }

    /// <summary>
    /// Offsets inside are relative to the panel's centre, so x alone places a whole side: the
    /// weight at y 176 lands at 390 + 176 = 566, above the panel's lower edge at 590. The side text
    /// also forms the object names, for example "lbl_MeronOdds". The out arguments require the
    /// view's members to remain fields, since C# can't pass a property that way.
    /// </summary>
    static void Side(GameObject page, string side, float x, Rgba accent, out Sprite? image, out Label? result, out Label? breed,
        out Label? breeder, out Label? weight, out Label? odds)
    {
        var edge = page.Box(side + "Edge", new(x, 390), new(400, 400), Palette.PanelRaised, Theme.PanelCorner, depth: 2, outline: accent.WithAlpha(0.7f));
        edge.OutlineWidth = 3;
        edge.Label("Side", side.ToUpperInvariant(), new(0, -170), Theme.FontButton, accent, bold: true, depth: 3);
        image = edge.GameObject.Sprite("SideImage", GameIcons.RoosterHead, new(0, -66), new(140, 140), depth: 3);
        result = edge.Label("lbl_" + side + "Side", "", new(0, 36), Theme.FontBanner, Palette.Yellow, bold: true, depth: 3);
        breed = edge.Label("lbl_" + side + "Breed", "", new(0, 84), Theme.FontButton, Palette.Text, bold: true, depth: 3);
        breeder = edge.Label("lbl_" + side + "Breeder", "", new(0, 112), Theme.FontFine, Palette.TextSecondary, depth: 3);
        edge.Label("WeightCaption", "WEIGHT", new(-90, 150), Theme.FontFine, Palette.TextSecondary, depth: 3);
        weight = edge.Label("lbl_" + side + "Weight", "", new(-90, 176), Theme.FontBody, Palette.Text, bold: true, depth: 3);
        edge.Label("OddsCaption", "ODDS", new(90, 150), Theme.FontFine, Palette.TextSecondary, depth: 3);
        odds = edge.Label("lbl_" + side + "Odds", "", new(90, 176), Theme.FontBody, Palette.Yellow, bold: true, depth: 3);
    }

    static void BuildReward(GameObject page, MatchResultView view)
    {
        page.Label("Title", "Bet Result", new(W / 2, Top + 50), Theme.FontTitle, Palette.Text, bold: true, depth: 3);
        // The side panels sit at (-300, 180) and (300, 180) from here; a single stake centres its panel.
        var overall = page.Child("Overall", new(W / 2, 160));
        view.OverallMeron = Stake(overall, "Meron", MatchResultView.MeronHome, Palette.Red, out view.lbl_MeronBet,
            out view.MeronWinnings, out view.lbl_MeronWinnings);
        view.OverallWala = Stake(overall, "Wala", MatchResultView.WalaHome, Palette.Blue, out view.lbl_WalaBet,
            out view.WalaWinnings, out view.lbl_WalaWinnings);

        // Spans y 510 to 610. The stake cards, centred at 160 + 180 = 340 and 230 high, end at
        // 455, which leaves a gap of 55.
        var payout = page.Box("FinalPayout", new(W / 2, 560), new(520, 100), Palette.Deep, Theme.PanelCorner, depth: 2,
            outline: Palette.Yellow.WithAlpha(0.6f));
        payout.Label("Caption", "FINAL PAYOUT", new(0, -26), Theme.FontFine, Palette.Yellow, bold: true, depth: 3);
        payout.GameObject.Sprite("Coin", GameIcons.GoldenCrowns, new(-120, 16), new(36, 36), depth: 3);
        view.lbl_FinalPayout = payout.Label("lbl_FinalPayout", "", new(20, 16), Theme.FontBanner, Palette.Yellow, bold: true, depth: 3);
    }

    /// <summary>
    /// Returns a bare holder with the card at its origin, so moving or hiding the holder takes the
    /// whole stake along. Only X and Y of the home position are used.
    /// </summary>
    static GameObject Stake(GameObject parent, string side, Vector3 at, Rgba accent, out Label? bet, out GameObject? winningsRow, out Label? winnings)
    {
        var holder = parent.Child("Overall" + side, new(at.X, at.Y));
        var box = holder.Box("Card", Vector2.Zero, new(420, 230), Palette.PanelRaised, Theme.PanelCorner, depth: 2, outline: accent.WithAlpha(0.7f));
        box.OutlineWidth = 3;
        box.Label("Side", side.ToUpperInvariant() + " BET", new(0, -80), Theme.FontButton, accent, bold: true, depth: 3);
        bet = box.Label("lbl_" + side + "Bet", "", new(0, -24), Theme.FontBanner, Palette.Text, bold: true, depth: 3);
        // Caption and amount share this row object, so switching it off hides both while the stake
        // above stays visible.
        winningsRow = box.GameObject.Child(side + "Winnings", new(0, 52));
        winningsRow.Label("Caption", "WINNINGS", new(0, -12), Theme.FontFine, Palette.TextSecondary, depth: 3);
        winnings = winningsRow.Label("lbl_" + side + "Winnings", "", new(0, 16), Theme.FontButton, Palette.Green, bold: true, depth: 3);
        return holder;
    }
}
