/*
 * Lays out the fight page, hands its widgets to FightView, and keeps the event tabs in step with
 * the event data. Build runs against a page that already carries a Panel and a FightManager whose
 * view is set; BettingCoreScene calls it for the arena's betting overlay. Match cards are not made
 * up front: the view receives Card as a factory and calls for them itself. At run time FightPage
 * rebuilds the tabs and asks the fight controller for the selected event, and a tab press goes to
 * that same controller.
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
    const float W = Theme.ScreenWidth;
    /// <summary>
    /// A card is 16 narrower than the list, leaving 8 on each side, of which the selection ring
    /// takes 4.
    /// </summary>
    public const float CardWidth = 544, CardHeight = 100;
    static readonly Vector2 ListCentre = new(328, 452), ListSize = new(560, 416);
    /// <summary>
    /// The list spans x 48 to 608 and this panel 640 to 1232, so widening either one eats into the
    /// 32 between them.
    /// </summary>
    static readonly Vector2 DetailCentre = new(936, 436);
    const float DetailWidth = 592, DetailHeight = 448;

    public static void Build(GameObject page, FightManager fight)
    {
        var view = fight.view!;
        var root = page.GetComponent<Panel>()!;
        var tabs = page.AddComponent<FightPageTabs>();
        // The parent marks the right end of the tab row; Rebuild lays tabs leftwards from it. It
        // is set before FightPage is added, because that component's OnEnable calls Rebuild, which
        // draws nothing while Parent is null.
        tabs.Parent = root.GameObject.Child("EventTabs", new(W - 48, 148));
        page.AddComponent<FightPage>();

        view.lbl_EventName = root.Label("lbl_EventName", "", new(48, 214), Theme.FontButton, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        BuildList(root, view);
        BuildDetail(root, view);
        BuildBetPanel(root, view);
    }

    // ---------------------------------------------------------------- card list

    static void BuildList(Panel root, FightView view)
    {
        var frame = root.Box("ListFrame", ListCentre, ListSize + new Vector2(8, 8), Palette.Deep, Theme.PanelCorner, depth: 2,
            outline: Palette.PanelBorder);
        _ = frame;
        var sv = root.ScrollView("sv_Cards", ListCentre, ListSize, depth: 3);
        view.sv_Cards = sv;
        // The pitch is 112, which leaves 12 between cards: room for the ring's 4 and for the 10 a
        // pill hangs over the edge.
        view.cardSpacing = CardHeight + 12;
        view.CardTemplate = parent => Card(parent);
        view.lbl_Empty = root.Label("lbl_Empty", "", ListCentre, Theme.FontBody, Palette.TextSecondary, depth: 4);
        // Shares its centre with the empty-list text and lies one depth above it. It starts
        // hidden, so the view has to switch it on while loading.
        var loader = root.Label("go_ListLoader", FightView.LoadingText, ListCentre, Theme.FontBody, Palette.TextSecondary, depth: 5);
        view.go_ListLoader = loader.GameObject;
        loader.GameObject.SetActive(false);
    }

    /// <summary>One match card: number, both roosters, start or result line, totals, own bet and the status badge.</summary>
    public static MatchInfo Card(GameObject parent)
    {
        // MatchInfo is added first because the button below binds to its OnClick. The texts set
        // here are placeholders until the card is given a match.
        var go = parent.Child("MatchCard");
        var info = go.AddComponent<MatchInfo>();
        var bg = go.Box("Background", Vector2.Zero, new(CardWidth, CardHeight), Palette.Panel, Theme.PanelCorner, depth: 0,
            outline: Palette.PanelBorder);
        // The button sits on the background, which is a sibling of the card's contents and not
        // their parent, so moving the button's object would not carry the labels along.
        var button = bg.AddComponent<Button>();
        button.NudgeOnPress = false;
        button.OnClick.Add(info.OnClick);
        // The selection ring: a yellow card just larger than the card, behind it.
        var selected = go.Box("go_Selected", Vector2.Zero, new(CardWidth + 8, CardHeight + 8), Palette.Yellow, Theme.PanelCorner + 3, depth: -1);
        info.go_Selected = selected.GameObject;
        selected.GameObject.SetActive(false);

        // The fight's own contents hang under this group and vanish with it. The pills further
        // down hang on the card itself, so they must be hidden one by one.
        var matched = go.Child("go_Matched");
        info.go_Matched = matched;
        info.go_Queued = go.Child("go_Queued");
        matched.Label("Caption", "FIGHT", new(-236, -28), Theme.FontFine, Palette.TextSecondary, bold: true, depth: 2);
        info.lbl_FightNo = matched.Label("lbl_FightNo", "000", new(-236, 4), Theme.FontTitle, Palette.Text, bold: true, depth: 2);

        (Sprite, Label, GameObject) Side(string name, float x, Rgba colour)
        {
            // The picture and the star hang on the disc and use its centre as origin: for Meron at
            // x -160 the star's (20, -20) lands at (-140, -34) on the card. The breed label hangs
            // on the group instead, so it takes card positions.
            var disc = matched.Box(name + "Disc", new(x, -14), new(50, 50), colour, depth: 2);
            disc.Round = true;
            var sprite = disc.GameObject.Sprite("spr_" + name + "Breed", GameIcons.RoosterHead, Vector2.Zero, new(38, 38), depth: 3);
            var breed = matched.Label("lbl_" + name + "Breed", "", new(x, 28), Theme.FontFine, Palette.TextSecondary, depth: 2);
            var entry = disc.GameObject.Sprite("go_" + name + "Entry", GameIcons.Star, new(20, -20), new(18, 18), Palette.Yellow, depth: 4);
            entry.GameObject.SetActive(false);
            return (sprite, breed, entry.GameObject);
        }
        (info.spr_MeronBreed, info.lbl_MeronBreed, info.go_MeronEntry) = Side("Meron", -160, Palette.Red);
        // -112 is midway between the discs at -160 and -64; move it with them.
        matched.Label("Vs", "VS", new(-112, -14), Theme.FontFine, Palette.TextSecondary, bold: true, depth: 2);
        (info.spr_WalaBreed, info.lbl_WalaBreed, info.go_WalaEntry) = Side("Wala", -64, Palette.Blue);

        info.lbl_FightInfo = matched.Label("lbl_FightInfo", "", new(-14, -28), Theme.FontFine, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        info.lbl_Totals = matched.Label("lbl_Totals", "", new(-14, 0), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
        info.lbl_OwnBet = matched.Label("lbl_OwnBet", "", new(-14, 28), Theme.FontFine, Palette.Text, TextAlign.Left, depth: 2);

        // Radius 17 is half the height, which rounds the ends fully. The inner box is 4 smaller
        // each way, so 2 of the badge's colour remains as a rim.
        var badge = matched.Box("spr_FightStatusBG", new(204, -18), new(116, 34), Palette.Text, 17, depth: 2);
        info.spr_FightStatusBG = badge;
        // The outlined badge is the badge's colour with the card's showing through inside.
        info.spr_FightStatusInner = badge.GameObject.Box("Inner", Vector2.Zero, new(112, 30), Palette.Panel, 15, depth: 2);
        info.lbl_FightStatus = badge.Label("lbl_FightStatus", MatchInfo.StatusOpen, Vector2.Zero, Theme.FontFine, Palette.Yellow, bold: true, depth: 3);
        info.lbl_Countdown = matched.Label("lbl_Countdown", "", new(204, 20), Theme.FontBody, Palette.Text, bold: true, depth: 2);

        GameObject Pill(string name, string text, Vector2 at, Rgba fill, Rgba ink)
        {
            // The width is the text measured at size 13 bold plus 9 on each side, so the size must
            // match the label's below. Callers centre a pill on the card's top or bottom edge,
            // where half of its 20 hangs over.
            var pill = go.Box(name, at, new(UIFonts.Measure(text, 13, true) + 18, 20), fill, 10, depth: 4);
            pill.Label("Text", text, Vector2.Zero, 13, ink, bold: true, depth: 5);
            pill.GameObject.SetActive(false);
            return pill.GameObject;
        }
        info.go_PopularTag = Pill("go_PopularTag", "HOT", new(-CardWidth / 2 + 30, -CardHeight / 2), Palette.Red, Palette.Text);
        info.go_WithBet = Pill("go_WithBet", "MY BET", new(120, -CardHeight / 2), Palette.Yellow, Palette.DarkText);
        info.go_BettingError = Pill("go_BettingError", "BET FAILED", new(40, -CardHeight / 2), Palette.Red, Palette.Text);
        info.go_ToClaim = Pill("go_ToClaim", "CLAIM", new(204, CardHeight / 2), Palette.Green, Palette.Text);
        // Takes the same spot as the CLAIM pill, so the two would overlap if shown together.
        info.go_Claimed = Pill("go_Claimed", "CLAIMED", new(204, CardHeight / 2), Palette.MidGray, Palette.Text);
        return info;
    }

    // ---------------------------------------------------------------- the selected match

    static void BuildDetail(Panel root, FightView view)
    {
        var panel = root.Box("go_Detail", DetailCentre, new(DetailWidth, DetailHeight), Palette.PanelRaised, Theme.PanelCorner,
            depth: 2, outline: Palette.PanelBorder);
        view.go_Detail = panel.GameObject;
        // Offsets count from the panel's centre, so the top edge is -224 and the fight number's
        // line lies at -194.
        float top = -DetailHeight / 2;
        view.lbl_FightNumber = panel.Label("lbl_FightNumber", "", new(-DetailWidth / 2 + 20, top + 30), Theme.FontButton, Palette.Text,
            TextAlign.Left, bold: true, depth: 3);
        view.lbl_FightDate = panel.Label("lbl_FightDate", "", new(DetailWidth / 2 - 20, top + 30), Theme.FontFine, Palette.TextSecondary,
            TextAlign.Right, depth: 3);
        view.lbl_CountdownStatus = panel.Label("lbl_CountdownStatus", FightView.LoadingText, new(0, top + 68), Theme.FontFine,
            Palette.TextSecondary, bold: true, depth: 3);
        view.lbl_Countdown = panel.Label("lbl_Countdown", "", new(0, top + 102), Theme.FontBanner - 8, Palette.Yellow, bold: true, depth: 3);
        view.lbl_Connection = panel.Label("lbl_Connection", "", new(0, top + 138), Theme.FontFine, Palette.TextSecondary, depth: 3);

        // Comes to -46, which puts the three rows at 20, 50 and 80 and the pot's amount at 144.
        // The buttons below begin at 158, so another row of 30 would mean moving the pot and
        // buttons too.
        float colTop = top + 178;
        (Label Breed, Label Bet, Label Payout, Label Odds) Column(string side, float x, Rgba colour)
        {
            var head = panel.Box(side + "Head", new(x, colTop), new(262, 36), colour, 10, depth: 3);
            head.Label("Title", side.ToUpperInvariant(), Vector2.Zero, Theme.FontBody, Palette.Text, bold: true, depth: 4);
            var breed = panel.Label("lbl_" + side + "Breed", "", new(x, colTop + 34), Theme.FontFine, Palette.TextSecondary, depth: 3);
            Label Row(string caption, float y)
            {
                panel.Label(side + caption, caption, new(x - 120, y), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
                // Only the value label is returned; the caption never changes. Spaces are dropped
                // for the object's name, so "Your bet" on Meron's side gives "lbl_MeronYourbet".
                return panel.Label("lbl_" + side + caption.Replace(" ", ""), "0", new(x + 120, y), Theme.FontBody, Palette.Text,
                    TextAlign.Right, bold: true, depth: 3);
            }
            // The order must match the field lists assigned below. All four are labels, so a swap
            // would still compile and show amounts in the wrong rows.
            return (breed, Row("Your bet", colTop + 66), Row("Payout", colTop + 96), Row("Odds", colTop + 126));
        }
        (view.lbl_MeronBreed, view.lbl_MeronBet, view.lbl_MeronPayout, view.lbl_MeronOdds) = Column("Meron", -142, Palette.Red);
        (view.lbl_WalaBreed, view.lbl_WalaBet, view.lbl_WalaPayout, view.lbl_WalaOdds) = Column("Wala", 142, Palette.Blue);
        panel.Label("PotCaption", "TOTAL POT", new(0, colTop + 164), Theme.FontFine, Palette.TextSecondary, bold: true, depth: 3);
        view.lbl_TotalPot = panel.Label("lbl_TotalPot", "\u00A4 0", new(0, colTop + 190), Theme.FontButton, Palette.Yellow, bold: true, depth: 3);

        var sides = panel.GameObject.Child("go_SideButtons", new(0, DetailHeight / 2 - 40));
        view.go_SideButtons = sides;
        // Centred at 142 and 262 wide like the column heads, so each button lines up under its
        // side.
        var meron = sides.Button("btn_MeronEnterBet", "Enter Bet", new(-142, 0), new(262, 52), view.OpenMeronBet, ButtonStyle.Danger, depth: 3);
        var wala = sides.Button("btn_WalaEnterBet", "Enter Bet", new(142, 0), new(262, 52), view.OpenWalaBet, ButtonStyle.Accent, depth: 3);
        view.lbl_MeronEnterBet = meron.Label;
        view.lbl_WalaEnterBet = wala.Label;
        // Lies on the same row as the two side buttons and overlaps both, so it starts hidden and
        // is meant to take their place, not join them.
        var claim = panel.Button("btn_Claim", "Claim Payout", new(0, DetailHeight / 2 - 40), new(300, 52), view.ClaimSelected,
            ButtonStyle.Success, depth: 3);
        view.btn_Claim = claim.GameObject;
        claim.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- bet entry panel

    static void BuildBetPanel(Panel root, FightView view)
    {
        // Lowered by 40 to y 476, the 228-high panel covers y 362 to 590. The countdown above
        // stays visible, and so do the Enter Bet buttons, which start at 594.
        var shown = new Vector3(DetailCentre.X, DetailCentre.Y + 40, 0);
        var panel = root.Panel("go_BetPanel", new(shown.X, shown.Y), depth: 6);
        view.go_BetPanel = panel.GameObject;
        view.betPanelShown = shown;
        // Far enough right to clear the screen: at a width of 1280 the shift is 680, so the centre
        // goes to 1616 and the left edge, 288 before it, to 1328.
        view.betPanelHidden = shown + new Vector3(W - DetailCentre.X + DetailWidth / 2 + 40, 0, 0);
        Vector2 size = new(DetailWidth - 16, 228);
        view.spr_BettingBG = panel.Box("spr_BettingBG", Vector2.Zero, size, Palette.Deep, Theme.PanelCorner, depth: 0, shadow: true,
            outline: Palette.PanelBorder);
        // The strip is 44 high, so a centre 22 below the panel's top edge makes it sit flush with
        // that edge.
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
        // The order here fixes the buttons' order on screen, the numbers in their names and their
        // places in btn_BetCalc.
        var kinds = new[] { Denomination.OnePercent, Denomination.TwoPercent, Denomination.FivePercent, Denomination.TenPercent,
            Denomination.TwentyPercent, Denomination.Max };
        // Six buttons with five gaps of 8 inside margins of 20: (576 - 40 - 40) / 6 is about 82.7.
        // The 5 and 6 are written out, so they must change if a kind is added or removed.
        float bw = (size.X - 40 - 5 * 8) / 6;
        for (int i = 0; i < kinds.Length; i++)
        {
            // The first centre is about -226.7 and each next one 90.7 further, so the row runs
            // from -268 to 268 and fills the margins exactly.
            float x = -size.X / 2 + 20 + bw / 2 + i * (bw + 8);
            // The increment component goes on a holder object first, so the button made inside it
            // can bind to its OnClick.
            var inc = minMax.Child("btn_BetCalc" + i, new(x, 0)).AddComponent<BetIncrementInfo>();
            var b = inc.GameObject.Button("Button", "0", Vector2.Zero, new(bw, 42), inc.OnClick, ButtonStyle.Danger, Theme.FontBody, depth: 2);
            inc.increment = kinds[i];
            inc.lbl = b.Label;
            inc.button = b;
            inc.background = b.GetComponent<Box>();
            view.btn_BetCalc.Add(inc);
        }
        // Occupies the same place as the row of increments. It starts hidden, which makes the
        // increments the default mode.
        var aon = panel.GameObject.Child("go_AllOrNothingBetting", new(0, 22));
        view.go_AllOrNothingBetting = aon;
        view.lbl_AONAmount = aon.Label("lbl_AONAmount", "", Vector2.Zero, Theme.FontFine, Palette.Text, width: size.X - 60, depth: 2);
        aon.SetActive(false);

        panel.Button("btn_ResetBet", "Reset", new(-130, 80), new(220, 40), view.ResetBet, ButtonStyle.Secondary, depth: 2);
        panel.Button("btn_ConfirmBet", "Confirm", new(130, 80), new(220, 44), view.ConfirmBet, ButtonStyle.Primary, depth: 2);
        // Starts both off screen and inactive, so opening it takes switching it on as well as
        // moving it to betPanelShown.
        panel.GameObject.Transform.LocalPosition = view.betPanelHidden;
        panel.GameObject.SetActive(false);
    }
}

/// <summary>The fight page asks for the selected event's matches whenever it comes on screen.</summary>
public sealed class FightPage : Component
{
    protected override void OnEnable()
    {
        // Runs at each enable, so tabs follow changes in the event list made while the page was
        // hidden. A missing tab component, manager or controller just skips its step.
        GetComponent<FightPageTabs>()?.Rebuild();
        FightElement.Fight?.controller?.ShowSelectedEvent();
    }
}

/// <summary>One tab per event with bets, so the player can change the event whose fights are listed.</summary>
public sealed class FightPageTabs : Component
{
    public GameObject? Parent;
    /// <summary>
    /// Kept in the events' order, left to right, although the tabs are created from the right.
    /// </summary>
    public readonly List<Button> Tabs = new();

    public void Rebuild()
    {
        // Tabs may already have been destroyed elsewhere, hence the check. Clearing the list
        // afterwards drops the dead references before new tabs are added.
        foreach (var t in Tabs) if (t.IsAlive()) EngineObject.Destroy(t.GameObject);
        Tabs.Clear();
        // The old tabs are gone by now, so without a parent the row simply stays empty.
        if (Parent == null) return;
        // Takes the first four events that accept bets, in list order; later ones get no tab. With
        // no game data or no list the result is empty.
        var events = (GameData.Instance?.EventCard ?? []).Where(e => e.MaximumBet > 0).Take(4).ToList();
        float x = 0;
        // Goes from the last event to the first while x moves left, so the row is right-aligned
        // and still reads in order. With widths 140 and 200, the second tab is centred at -100, x
        // becomes -210, and the first is centred at -280.
        for (int i = events.Count - 1; i >= 0; i--)
        {
            var ev = events[i];
            // Removes the marker from the shown name only, wherever it stands and in capitals
            // only: "Derby HIDE" becomes "Derby". The event itself is untouched.
            string name = ev.EventName.Replace("HIDE", "", StringComparison.Ordinal).Trim();
            // The text gets 16 on each side, and short names still get a tab of 140.
            float w = MathF.Max(140, UIFonts.Measure(name, Theme.FontFine, true) + 32);
            // ev is declared inside the loop, so each tab's handler keeps its own event.
            var b = Parent.Button("tab_" + ev.EventID, name, new(x - w / 2, 0), new(w, 40), () => Pick(ev), ButtonStyle.Secondary,
                Theme.FontFine, depth: 3);
            Tabs.Insert(0, b);
            x -= w + 10;
        }
    }

    void Pick(EventSelector ev)
    {
        // The click sounds even when no controller is there to take the choice. The tabs are not
        // rebuilt here; that happens at the page's next enable.
        GameData.Instance?.SFX?.GeneralSFX();
        FightElement.Fight?.controller?.SelectEvent(ev);
    }
}
