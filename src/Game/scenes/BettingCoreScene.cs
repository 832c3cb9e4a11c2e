/*
 * Assembles the live-betting scene as one object tree whose root stays inactive until the last
 * line of Build, so the modules, widgets and references are joined before anything wakes. Build
 * makes the manager modules first, because the fight page is built against the FightManager, then
 * the watch loop that the panel builders fill with references. The helpers return no widgets: they
 * write them into fields of the loop, the free-view button's holder or the result component.
 * FightScene registers this scene together with the arenas.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds "BettingCore", the arena's betting room loaded beside the arena for live betting: the fight browser and
/// bet panel, the next-match panel, the back and free-view buttons, the result windows, the event hand-over and the
/// watch loop that walks the event's matches.
/// </summary>
public static class BettingCoreScene
{
    public const string Name = "BettingCore";
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight;

    public static void Register(SceneSystem scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        // Icons are registered before the first sprite below refers to one.
        GameIcons.Register();
        var root = new GameObject("BettingCore");
        root.SetActive(false);   // every reference is in place before the loop wakes

        var ui = Ui.Root("BettingCoreUI", UIRoot.Layers.Scene);
        // Hanging the UI under the inactive root lets the one SetActive(true) at the end cover the
        // widgets as well as the modules.
        ui.GameObject.Transform.SetParent(root.Transform);

        // Of the three modules only this one is kept in a variable: the fight page builder needs
        // its view, which the callback assigns.
        var fight = Module<FightManager>(root, "FightManager", (go, m) =>
        {
            m.model = go.AddComponent<FightModel>(); m.view = go.AddComponent<FightView>(); m.controller = go.AddComponent<FightController>();
        });
        Module<EventManager>(root, "EventManager", (go, m) =>
        {
            m.model = go.AddComponent<EventModel>(); m.view = go.AddComponent<EventView>(); m.controller = go.AddComponent<EventController>();
        });
        Module<ChatManager>(root, "ChatManager", (go, m) =>
        {
            m.model = go.AddComponent<ChatModel>(); m.view = go.AddComponent<ChatView>(); m.controller = go.AddComponent<ChatController>();
        });

        var loop = root.AddComponent<NextMatchIterator>();
        var exit = new GameObject("BackToMenu", root).AddComponent<BackToMenu>();
        // The loop and the back key share this one BackToMenu. FightScene's betting watchdog also
        // prefers the loop's copy over its own while it is alive, so replacing it here changes
        // that exit too.
        loop.BackToMenuObject = exit;

        // The betting interface: the browser and the bet panel, out of the way in the drone view.
        var page = ui.Panel("page_ArenaBetting", Vector2.Zero, depth: 2);
        page.AddComponent<OpenArenaTabByDefault>();
        // Positions are centres, so 420 with height 520 spans y 160 to 680. The fight page's list
        // frame ends at 664 and its detail panel at 660, both inside the card.
        var card = page.Box("Card", new(W / 2, 420), new(W - 2 * Theme.SafeMargin, 520), Palette.Panel.WithAlpha(0.9f), Theme.PanelCorner,
            shadow: true, outline: Palette.PanelBorder);
        _ = card;
        // Needs the Panel on the page object and a non-null view on the manager; both exist by
        // now.
        FightPageScene.Build(page.GameObject, fight);
        loop.BettingInterface = page.GameObject;

        BuildNextMatchPanel(ui, loop);
        BuildJoinCover(ui, loop);
        // No handler is passed and the list is cleared, so this builder binds no action to the
        // button. It is handed to the loop and to the key component instead. Depth 8 puts it over
        // the join cover, which uses 6 and 7.
        var back = ui.Button("btn_ArenaBack", "Back", new(Theme.SafeMargin + 70, 40), new(140, Theme.SecondaryButtonHeight), null,
            ButtonStyle.Secondary, depth: 8);
        back.OnClick.Clear();
        loop.BackButton = back;
        var backKey = root.AddComponent<BackButtonBettingCore>();
        backKey.actualButton = back;
        backKey.backToMenu = exit;

        BuildFreeView(ui, root);
        BuildResultWindows(ui, root);

        var holder = root.AddComponent<EventSelectorHolder>();
        // The same page object the loop holds as BettingInterface, so both act on one window and
        // hiding it through either affects the other.
        holder.MatchWindow = page.GameObject;
        root.AddComponent<NMFunctionReset>();
        root.SetActive(true);
    }

    /// <summary>
    /// Adds the manager to a new child of the root, then lets the callback put model, view and
    /// controller on that same child. The manager exists before its fields are filled, so this
    /// relies on the root still being inactive.
    /// </summary>
    static T Module<T>(GameObject root, string name, Action<GameObject, T> fill) where T : Component, new()
    {
        var go = new GameObject(name, root);
        var m = go.AddComponent<T>();
        fill(go, m);
        return m;
    }

    static void BuildNextMatchPanel(UIRoot ui, NextMatchIterator loop)
    {
        var panel = ui.Panel("NextMatch", Vector2.Zero, depth: 6);
        loop.NextMatchPanel = panel.GameObject;
        var bar = panel.Box("Bar", new(W / 2, 108), new(620, 76), Palette.Deep.WithAlpha(0.92f), 18, shadow: true, outline: Palette.Yellow.WithAlpha(0.5f));
        // Offsets are from the bar's centre. The bar reaches 310 to each side, and a band centred
        // at 230 and 160 wide runs from 150 to 310, flush with the bar's end.
        bar.Box("MeronBand", new(-230, 0), new(160, 76), Palette.Red.WithAlpha(0.35f), 18, depth: 1);
        bar.Box("WalaBand", new(230, 0), new(160, 76), Palette.Blue.WithAlpha(0.35f), 18, depth: 1);
        bar.Label("Caption", "NEXT MATCH", new(0, -22), Theme.FontFine, Palette.Yellow, bold: true, depth: 2);
        loop.FightNumber = bar.Label("FightNumber", "", new(0, 10), Theme.FontTitle, Palette.Text, bold: true, depth: 2);
        loop.MeronSprite = bar.GameObject.Sprite("MeronSprite", GameIcons.RoosterHead, new(-270, 0), new(44, 44), depth: 2);
        loop.WalaSprite = bar.GameObject.Sprite("WalaSprite", GameIcons.RoosterHead, new(270, 0), new(44, 44), depth: 2);
        // Right-aligned text ends at -130 and its mirror starts at 130, so long names grow
        // outwards and leave the fight number free. The rooster pictures begin at 248, which gives
        // a name about 118 units.
        loop.MeronBreeder = bar.Label("MeronBreeder", "", new(-130, 0), Theme.FontBody, Palette.Text, TextAlign.Right, bold: true, depth: 2);
        loop.WalaBreeder = bar.Label("WalaBreeder", "", new(130, 0), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 2);
    }

    /// <summary>The cover over a fight joined late while it catches up with the server.</summary>
    static void BuildJoinCover(UIRoot ui, NextMatchIterator loop)
    {
        // Drawn with the back button's own layer and beneath it; it takes no touches, so Back and Escape still answer.
        var cover = ui.Box("JoinCover", new(W / 2, H / 2), new(W, H), Palette.Deep, depth: 6);
        // The icon gets a child of its own so that the Spinner acts on it and not on the text.
        var spin = cover.GameObject.Child("Spin", new(0, -50));
        spin.Sprite("Icon", GameIcons.Clock, Vector2.Zero, new(56, 56), Palette.Yellow, depth: 7);
        spin.AddComponent<Spinner>();
        cover.Label("Text", NextMatchIterator.JoiningText, new(0, 30), Theme.FontTitle, Palette.Text, bold: true, depth: 7);
        cover.GameObject.SetActive(false);
        loop.JoinCover = cover.GameObject;
    }

    /// <summary>The free-view button of the drone view: back to betting, with the fight's countdown on it.</summary>
    static void BuildFreeView(UIRoot ui, GameObject root)
    {
        var button = ui.Button("btn_FreeView", "", new(W - Theme.SafeMargin - 130, H - 70), new(240, 76), null, ButtonStyle.Primary, depth: 8);
        var holder = button.AddComponent<BackButtonLabelHolder>();
        // After the clear, the holder's OnPress is the button's one handler; the holder has to be
        // added first to bind it.
        button.OnClick.Clear();
        button.OnClick.Add(holder.OnPress);
        // The button's own label stays blank because the two labels below, at -16 and 12, take its
        // place.
        if (button.Label != null) button.Label.Text = "";
        holder.Header = button.Label("Header", "", new(0, -16), Theme.FontFine, Palette.DarkText, bold: true, depth: 9);
        holder.Timer = button.Label("Timer", "", new(0, 12), Theme.FontButton, Palette.DarkText, bold: true, depth: 9);
        // Shown on entering the drone view, hidden again by its own press.
        button.AddComponent<ObjectEnabler>();
        var cooldown = button.AddComponent<ButtonCooldown>();
        cooldown.button = button;
        cooldown.Cooldown = 1;
        _ = root;
    }

    static void BuildResultWindows(UIRoot ui, GameObject root)
    {
        var result = root.AddComponent<CustomMatchResult>();
        var window = ui.Window("ArenaResult", new(640, 360), "Match Result", depth: 30);
        window.Tappable(result.Next);
        // The toggled object is the window's parent, not the window itself, so whatever else hangs
        // there is hidden with it. The parent must exist at this point.
        result.MatchResultWindow = window.Transform.Parent!.GameObject;

        var cock = window.GameObject.Child("CockResult");
        result.CockMatchResultWindow = cock;
        result.lbl_EventMatch = cock.Label("EventMatch", "", new(0, -90), Theme.FontBody, Palette.TextSecondary);
        result.lbl_Winner = cock.Label("Winner", "", new(0, -30), Theme.FontBanner, Palette.Yellow, bold: true);
        result.lbl_MeronBreeder = cock.Label("MeronBreeder", "", new(-150, 50), Theme.FontButton, Palette.Red, bold: true);
        cock.Label("Vs", "VS", new(0, 50), Theme.FontButton, Palette.TextSecondary, bold: true);
        result.lbl_WalaBreeder = cock.Label("WalaBreeder", "", new(150, 50), Theme.FontButton, Palette.Blue, bold: true);

        var bet = window.GameObject.Child("BetResult");
        result.BetResultWindow = bet;
        bet.Label("Caption", "YOUR BETS", new(0, -100), Theme.FontFine, Palette.Yellow, bold: true);
        result.lbl_MeronBet = bet.Label("MeronBet", "", new(-140, -56), Theme.FontButton, Palette.Red, bold: true);
        result.lbl_WalaBet = bet.Label("WalaBet", "", new(140, -56), Theme.FontButton, Palette.Blue, bold: true);
        result.lbl_Winnings = bet.Label("Winnings", "", new(0, 0), Theme.FontButton, Palette.Text, bold: true);
        result.lbl_FinalPayout = bet.Label("FinalPayout", "", new(0, 60), Theme.FontTitle, Palette.Yellow, bold: true);
        // Both groups share the window's middle. The match result is left active and the bets
        // inactive, so the window first opens on the match result.
        bet.SetActive(false);
        result.MatchResultWindow.SetActive(false);
    }
}
