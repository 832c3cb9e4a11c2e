/*
 * Builds the parts of the main menu that surround its pages, entirely in code, and wires them to
 * managers that mostly exist already. Each step creates objects, adds components and stores the
 * references on a manager reached through MenuManager, which is how the rest of the menu finds
 * these windows, labels and tweens. Click handlers don't capture those managers: they look them up
 * when pressed, through MenuManager.Instance or NavigationElement.Nav, and do nothing if the
 * lookup gives null. Windows are built first and then switched off, so they wait hidden. Order
 * matters in two places: NavAtlas must be registered before the bar names its sprites, and the
 * navigation view must exist before the credits are attached to it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The main menu's surroundings: the navigation bar and its settings window, the first-visit windows, the news
/// button with the announcement frame, the featured-link window, and the components that watch the back key, the
/// chat gestures and the server's maintenance switch. Built by <see cref="MainMenuScene"/>, one line per part.
/// </summary>
public static class MenuPeripheryScene
{
    /// <summary>
    /// Positions grow to the right and downwards. Children of a box are placed from its centre, so
    /// the settings card's close button at (270, -240) lands in the top right of a 620 by 560 card.
    /// Full-screen panels are placed from the screen's top left corner instead, which is why W and
    /// H appear in their coordinates.
    /// </summary>
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight;

    /// <summary>
    /// Expects menu.NavMng, menu.WebMng, menu.LinkMng, menu.view and pages.page_MainMenu to be set
    /// beforehand: they are dereferenced with no null check, so a missing one throws here. InitMng
    /// and SettingsMng, by contrast, are created and assigned during this call. The credits and
    /// fight pages may be absent, and their parts are then skipped.
    /// </summary>
    public static void Build(GameObject root, UIRoot ui, MenuManager menu, PageView pages, GameObject header)
    {
        NavAtlas.Register();
        BuildNavigation(root, ui, menu, pages);
        // BuildNavigation assigns NavMng.view, so this call can't move above it.
        BuildCredits(pages, menu.NavMng!.view!);
        BuildFirstVisit(root, ui, menu);
        BuildNews(ui, menu, header);
        BuildFeaturedLinks(ui, menu, pages);
        // The settings window's "Clear Local Game Data" row is built before this assignment, which
        // works because the row reads SettingsMng only when it is clicked.
        menu.SettingsMng = root.AddComponent<SettingsManager>();
        root.AddComponent<AndroidBackbutton>();
        root.AddComponent<InputManager>();
        root.AddComponent<IdleTimer>();
        BuildTrackers(root, pages);
    }

    // Play time: the whole menu, and the fight page when it was entered from the event page.
    static void BuildTrackers(GameObject root, PageView pages)
    {
        // The object is inactive while the component is added, so DataID is already in place by
        // the time the tracker becomes active.
        var menu = new GameObject("MainMenuTracker", root);
        menu.SetActive(false);
        menu.AddComponent<TrackerTrigger>().DataID = DataID.MainMenu;
        menu.SetActive(true);
        if (pages.page_FightMenu is not { } fights) return;
        var tracker = fights.AddComponent<TimeTrackerMenuState>();
        tracker.DataID = DataID.MatchMenu;
        tracker.OptionalName = "Fights";
        tracker.PreviousStateTrigger = VORNClassification.MenuState.EventMenu;
    }

    public const string AtlasCheckScene = "AtlasSpriteChecker";

    /// <summary>Developer scenes: "AtlasSpriteChecker" builds the main menu and writes which atlas sprites it never shows.</summary>
    public static void RegisterTools(SceneSystem scenes)
        => scenes.Register(AtlasCheckScene, scene =>
        {
            // The menu has to be built first, since it is what the checker examines; the result
            // file takes its name from the menu scene, not from this one.
            MainMenuScene.Build(scene);
            new GameObject("AtlasSpriteChecker").AddComponent<SpriteChecker.AtlasSpriteChecker_CSV>().fileName = MainMenuScene.Name + ".csv";
        });

    // ---------------------------------------------------------------- navigation bar and settings

    static void BuildNavigation(GameObject root, UIRoot ui, MenuManager menu, PageView pages)
    {
        // The model, view and controller all go on the object that already carries the navigation
        // manager, and the manager keeps a reference to each.
        var go = menu.NavMng!.GameObject;
        var nav = menu.NavMng;
        nav.model = go.AddComponent<NavigationModel>();
        // The model's own value is passed as the default, so a build without this setting keeps
        // it.
        nav.model.VoRNFacebookPage = Runtime.Current.Settings.GetString("server.socialPageUrl", nav.model.VoRNFacebookPage);
        var view = nav.view = go.AddComponent<NavigationView>();
        var controller = nav.controller = go.AddComponent<NavigationController>();

        // The bar sits under the player's rooster on the main page.
        var bar = pages.page_MainMenu!.Child("NavigationBar", new(290, 628));
        bar.Box("BarBG", Vector2.Zero, new(520, 96), Palette.Panel.WithAlpha(0.92f), Theme.PanelCorner, depth: 3,
            outline: Palette.PanelBorder);
        (Button, Sprite) NavButton(int i, string name, string caption, string icon, Action click)
        {
            // Seven slots at a pitch of 72 are centred on the bar: index 0 gives -216, index 3
            // gives 0 and index 6 gives 216. With 60 wide buttons the outer edges reach 246,
            // inside the bar's half width of 260. An eighth button would need a new start or
            // pitch.
            var slot = bar.Child(name, new(-216 + i * 72, -8));
            var bg = slot.Sprite("BtnBG_" + name, NavigationView.navBGUnselected, Vector2.Zero, new(60, 60), depth: 4);
            // A fully transparent box takes the touch, the same size as the background and one
            // depth above it, so the visible sprite needs no button of its own.
            var hit = slot.Box("Hit", Vector2.Zero, new(60, 60), Palette.LightGray.WithAlpha(0.0f), depth: 5);
            // White leaves a coloured icon as it was painted, while a single-colour icon is tinted
            // with the text colour.
            slot.Sprite("Icon", icon, Vector2.Zero, new(34, 34), GameIcons.IsColoured(icon) ? Rgba.White : Palette.Text, depth: 6);
            slot.Label("Caption", caption, new(0, 40), Theme.FontFine - 3, Palette.TextSecondary, depth: 6);
            var b = hit.AddComponent<Button>();
            // The tint goes to the visible background, because the button's own box is transparent
            // and would show nothing.
            b.Target = bg;
            b.NormalColor = Palette.LightGray;
            b.OnClick.Add(click);
            return (b, bg);
        }
        // Looks the view up at each click instead of capturing the one built above, so a press
        // while no navigation is present is simply ignored.
        NavigationView? V() => NavigationElement.Nav?.view;
        (view.Calendar, view.BtnBG_Calendar) = NavButton(0, "Calendar", "Calendar", GameIcons.Calendar, () => V()?.CalendarClicked());
        (view.Leaderboards, view.BtnBG_Leaderboards) = NavButton(1, "Leaderboards", "Ranks", GameIcons.Trophy, () => V()?.LeaderboardClicked());
        (view.PlayerInventory, view.BtnBG_PlayerInventory) = NavButton(2, "PlayerInventory", "Items", GameIcons.Gift, () => V()?.InventoryClicked());
        (view.Shop, _) = NavButton(3, "Shop", "Shop", GameIcons.Crown, () => V()?.ShopClicked());
        // The view holds no field for this button, so the result is dropped; the click handler
        // passed in is all it needs.
        NavButton(4, "Barter", "Barter", GameIcons.Star, () => V()?.BarterCliked());
        (view.RoosterInventory, _) = NavButton(5, "RoosterInventory", "Roosters", GameIcons.RoosterHead, () => V()?.RoosterClicked());
        (view.Settings, _) = NavButton(6, "Settings", "Settings", GameIcons.Gear, () => V()?.SettingClicked());
        GameObject Dot(Button b)
        {
            // The button sits on the "Hit" box, so its parent is the slot, and the dot is placed
            // from the slot's centre. At (24, -24) it covers the background's top right corner,
            // and depth 7 puts it over the icon at 6.
            var dot = b.GameObject.Transform.Parent!.GameObject.Box("dot", new(24, -24), new(16, 16), Palette.Red, 8, depth: 7);
            dot.Round = true;
            dot.GameObject.SetActive(false);
            return dot.GameObject;
        }
        view.dot_Calendar = Dot(view.Calendar);
        // Dot names each object "dot", so the two are renamed to tell them apart.
        view.dot_Calendar.Name = "dot_Calendar";
        view.dot_Inventory = Dot(view.PlayerInventory);
        view.dot_Inventory.Name = "dot_Inventory";

        // The settings window.
        var card = ui.Window("SettingWindow", new(620, 560), "Settings", depth: 22);
        // Window returns the inner card, whose parent is the window as a whole. The parent is what
        // gets switched on and off, while the animation belongs to the card. The first-visit
        // windows follow the same pattern.
        view.SettingWindow = card.Transform.Parent!.GameObject;
        view.settingAnim = card.AddComponent<UIAnimation>();
        view.VersionNumber = card.Label("VersionNumber", "V.", new(0, 254), Theme.FontFine, Palette.TextSecondary, depth: 2);
        card.Button("btn_Close", "X", new(270, -240), new(48, 44), () => V()?.CloseSettings(), ButtonStyle.Secondary, depth: 2);

        card.Label("MusicCaption", "Music", new(-250, -160), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        var track = card.Box("spr_musicSwitch", new(180, -160), new(110, 44), NavigationView.MusicOnColor, 22, depth: 2);
        view.spr_musicSwitch = track;
        // On plays the slide in reverse, so its start is the right: the knob sits right when on, as switches do.
        var knob = track.GameObject.Box("Knob", new(33, 0), new(36, 36), Palette.Text, 18, depth: 4);
        knob.Round = true;
        var slide = knob.AddComponent<TweenPosition>();
        slide.From = new(33, 0, 0);
        slide.To = new(-33, 0, 0);
        slide.Duration = 0.15f;
        // Disabled so that building the window doesn't set the knob sliding. It rests at x = 33,
        // where its right edge at 51 leaves a gap of 4 inside the track's half width of 55.
        slide.Enabled = false;
        view.pos_musicSwitch = slide;
        view.lbl_musicSwitch = track.Label("lbl_musicSwitch", "ON", new(0, 0), Theme.FontBody, Palette.Text, bold: true, width: 60, depth: 3);
        // The label follows the end of the slide rather than the press, so the text changes once
        // the knob has arrived.
        slide.OnFinished.Add(() => NavigationElement.Nav?.view?.LabelMusicChange());
        // The touch sits on its own clear box: a button tints its target, and the track's colour says on or off.
        var hit = track.GameObject.Box("btn_musicSwitch", Vector2.Zero, new(110, 44), Rgba.Clear, depth: 5);
        view.btn_musicSwitch = hit.AddComponent<Button>();
        view.btn_musicSwitch.NudgeOnPress = false;
        view.btn_musicSwitch.NormalColor = Rgba.Clear;

        card.Label("VideoCaption", "Video quality", new(-250, -90), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        Toggle Quality(string name, string caption, float x)
        {
            // The toggle is created with a null callback because the handler refers to t, which
            // can't be used inside its own initialiser. The handler is added on the next line
            // instead.
            var t = card.Toggle(name, caption, new(x, -40), false, null, width: 220, group: 7);
            // Both qualities share group 7, and a toggle going off is ignored, so only the one
            // switched on requests a change. Its object, named "low" or "med", is what the
            // controller receives.
            t.OnChange.Add(on => { if (on) NavigationElement.Nav?.controller?.ChangeQuality(t.GameObject); });
            return t;
        }
        view.tgl_Low = Quality("low", "Low", -130);
        view.tgl_Med = Quality("med", "Medium", 130);

        // A running cursor for the rows below: they land at 40, 94 and 148, leaving 202 for the
        // Logout and Quit pair. Another row would push that pair to 256, close to the card's
        // bottom edge at 280.
        float y = 40;
        void Row(string name, string text, Action click, ButtonStyle style = ButtonStyle.Secondary)
        {
            card.Button(name, text, new(0, y), new(420, Theme.SecondaryButtonHeight), click, style, depth: 2);
            y += 54;
        }
        Row("btn_Credits", "Credits", () => V()?.OpenCredits());
        Row("btn_SocialPage", "Our Social Page", () => V()?.FacebookPageConfirmation());
        Row("btn_ClearData", "Clear Local Game Data", () => MenuManager.Instance?.SettingsMng?.OpenWindow());
        card.Button("btn_Logout", "Logout", new(-110, y), new(200, Theme.SecondaryButtonHeight), () => V()?.LogoutConfirm(), ButtonStyle.Danger, depth: 2);
        card.Button("btn_Quit", "Quit", new(110, y), new(200, Theme.SecondaryButtonHeight), () => V()?.QuitConfirmation(), ButtonStyle.Secondary, depth: 2);
        view.SettingWindow.SetActive(false);
        _ = root; _ = controller;
    }

    /// <summary>
    /// Picks the font size, colour and weight of a credits line. Name is the one kind that isn't
    /// bold, and Gap carries empty text but still takes up a full line of height.
    /// </summary>
    public enum CreditKind { Title, Heading, Name, Gap }
    const float CreditLineHeight = 34;

    /// <summary>
    /// The credits roll: who made the game, by craft, then the libraries and fonts it is built on with their
    /// licences, which their licences ask to be named.
    /// </summary>
    public static readonly (string Text, CreditKind Kind)[] CreditLines =
    {
        ("TALONVALE", CreditKind.Title), ("Raise champions. Rule the pit.", CreditKind.Name), ("", CreditKind.Gap),
        ("Game Design", CreditKind.Heading), ("The Talonvale team", CreditKind.Name), ("", CreditKind.Gap),
        ("Programming", CreditKind.Heading), ("Client, arena and farm: the Talonvale team", CreditKind.Name),
        ("Servers and tools: the Talonvale team", CreditKind.Name), ("", CreditKind.Gap),
        ("Art", CreditKind.Heading), ("Every rooster, pit and picture drawn in code", CreditKind.Name), ("", CreditKind.Gap),
        ("Music and Sound", CreditKind.Heading), ("Synthesised stems of the pit", CreditKind.Name), ("", CreditKind.Gap),
        ("Testing", CreditKind.Heading), ("Our breeders in the early rounds", CreditKind.Name), ("", CreditKind.Gap),
        ("Built With", CreditKind.Heading), ("raylib, by Ramon Santamaria and contributors (zlib licence)", CreditKind.Name),
        ("Raylib-cs, C# bindings for raylib (zlib licence)", CreditKind.Name),
        ("SocketIOClient for .NET (MIT licence)", CreditKind.Name), (".NET, by the .NET Foundation (MIT licence)", CreditKind.Name),
        ("DejaVu Sans fonts (Bitstream Vera licence)", CreditKind.Name), ("", CreditKind.Gap),
        ("Thank you for playing", CreditKind.Title),
    };

    /// <summary>
    /// Fills the credits page, if there is one, and gives the view the tween that rolls it. Without
    /// the page, tp_Credits is left unassigned.
    /// </summary>
    static void BuildCredits(PageView pages, NavigationView view)
    {
        var page = pages.page_CreditsMenu;
        if (page == null) return;
        // The lines roll up through a clipped window inside the page's card, in place of its note.
        foreach (var note in page.GetComponentsInChildren<Label>(true).Where(l => l.Name == "Note")) note.Text = "";
        const float clipHeight = 440;
        var clip = page.Panel("CreditsClip", new(W / 2, 430), depth: 3, clip: new(W - 120, clipHeight));
        // Starts at the clip's bottom edge, 220 below its centre, so the first line enters from
        // below and the later ones hang 34 apart beneath it.
        var roll = clip.GameObject.Child("tp_Credits", new(0, clipHeight / 2));
        var lines = CreditLines;
        for (int i = 0; i < lines.Length; i++)
        {
            var (text, kind) = lines[i];
            roll.Label("Line" + i, text, new(0, i * CreditLineHeight), kind switch { CreditKind.Title => Theme.FontTitle, CreditKind.Heading => Theme.FontButton, _ => Theme.FontBody },
                kind switch { CreditKind.Title => Palette.Yellow, CreditKind.Heading => Palette.TextSecondary, _ => Palette.Text }, bold: kind != CreditKind.Name, depth: 3);
        }
        var tween = roll.AddComponent<TweenPosition>();
        tween.From = new(0, clipHeight / 2, 0);
        // Ends once the whole text has passed the top edge. The 27 lines measure 27 * 34 = 918, so
        // the roll goes from 220 to -1138. The duration comes from the text height alone: 918 / 70
        // is about 13.1 seconds, and the minimum of 12 applies to lists of 24 lines or fewer.
        tween.To = new(0, -clipHeight / 2 - lines.Length * CreditLineHeight, 0);
        // An even pace whatever the length: about two lines a second.
        tween.Duration = Math.Max(12, lines.Length * CreditLineHeight / 70f);
        tween.Enabled = false;
        view.tp_Credits = tween;
        // The credits page's own back button leaves through the navigation's close.
        foreach (var b in page.GetComponentsInChildren<Button>(true).Where(b => b.Name == "btn_Back"))
        {
            // Clearing comes first because the page has already given the button its own action,
            // which would otherwise run alongside CloseCredits.
            b.OnClick.Clear();
            b.OnClick.Add(() => NavigationElement.Nav?.view?.CloseCredits());
        }
    }

    // ---------------------------------------------------------------- first visit

    static void BuildFirstVisit(GameObject root, UIRoot ui, MenuManager menu)
    {
        var init = root.AddComponent<InitialManager>();
        menu.InitMng = init;

        var name = ui.Window("InitialIGNWindow", new(620, 380), "Choose your name", depth: 24);
        init.InitialIGNWindow = name.Transform.Parent!.GameObject;
        init.ignAnim = name.AddComponent<UIAnimation>();
        name.Label("Hint", "This is the name other players see in the pit.", new(0, -100), Theme.FontBody, Palette.TextSecondary, depth: 2);
        // The limit of 20 is repeated in the "0/20" counter text below, so the two must change
        // together.
        init.input_IGN = name.Input("input_IGN", new(0, -30), new(440, 52), "Your name", limit: 20);
        // Submitting from the field and pressing Confirm both lead to ConfirmIGN, so the name goes
        // through the same path either way.
        init.input_IGN.OnSubmit.Add(_ => MenuManager.Instance?.InitMng?.ConfirmIGN());
        init.lbl_IGNCount = name.Label("lbl_IGNCount", "0/20", new(210, 14), Theme.FontFine, Palette.TextSecondary, TextAlign.Right, depth: 2);
        init.lbl_IGNWarning = name.Label("lbl_IGNWarning", "", new(0, 50), Theme.FontBody, Palette.Red, bold: true, depth: 2);
        name.Button("btn_ConfirmIGN", "Confirm", new(0, 130), new(240, Theme.PrimaryButtonHeight),
            () => MenuManager.Instance?.InitMng?.ConfirmIGN(), depth: 2);
        init.InitialIGNWindow.SetActive(false);

        // One depth below the name window's 24, so the name window is drawn in front if both are
        // open.
        var bonus = ui.Window("SignUpBonusWindow", new(560, 400), "Sign-up Bonus", depth: 23);
        init.SignUpBonusWindow = bonus.Transform.Parent!.GameObject;
        init.bonusAnim = bonus.AddComponent<UIAnimation>();
        bonus.Sprite("Crowns", GameIcons.GoldenCrowns, new(0, -50), new(110, 110), depth: 2);
        init.lbl_BonusAmount = bonus.Label("lbl_BonusAmount", "", new(0, 30), Theme.FontBanner, Palette.Yellow, bold: true, depth: 2);
        bonus.Label("Text", "Welcome to the pit! Your sign-up bonus is in your balance.", new(0, 70), Theme.FontBody, Palette.Text,
            width: 480, depth: 2);
        bonus.Button("btn_CloseBonus", "Collect", new(0, 150), new(220, Theme.PrimaryButtonHeight),
            () => MenuManager.Instance?.InitMng?.CloseSignUpBonus(), depth: 2);
        init.SignUpBonusWindow.SetActive(false);
    }

    // ---------------------------------------------------------------- news and the announcement frame

    static void BuildNews(UIRoot ui, MenuManager menu, GameObject header)
    {
        var web = menu.WebMng!;
        web.pageParent = ui.GameObject;
        var settings = Runtime.Current.Settings;
        // The address the network manager holds wins when it is present and not empty; otherwise
        // the development setting is used.
        string api = NetManager.Instance?.ApiUrl is { Length: > 0 } a ? a : settings.GetString("net.devAPI");
        // The pages live on the game server; an empty path means no page is set up for this build.
        string Page(string key) => settings.GetString(key) is { Length: > 0 } path ? api.TrimEnd('/') + path : "";
        // Only the base's trailing slash is trimmed, so the configured path must begin with one:
        // "base/" and "/news" give "base/news", whereas "news" would give "basenews".
        web.announcementUrl = Page("menu.announcementPath");
        web.reportViewUrl = Page("menu.reportPath");

        header.Button("News", "News", new(500, 42), new(120, Theme.SecondaryButtonHeight),
            () => MenuManager.Instance?.view?.NewsMenu(), ButtonStyle.Accent, Theme.FontBody, depth: 3);

        // Under the page: the choice not to see it again for a while.
        var frame = ui.Panel("announcementObject", Vector2.Zero, depth: WebPagePanel.PageDepth + 1);
        // The height is asked of SampleWebView instead of being fixed here, so the strip follows
        // the margin defined there. Boxes are placed by their centre, hence H - strip / 2: a strip
        // of 80 is centred 40 above the bottom edge and covers the last 80.
        float strip = SampleWebView.AnnouncementBottomMargin((int)H);
        frame.Box("Strip", new(W / 2, H - strip / 2), new(W, strip), Palette.Panel, depth: 0, outline: Palette.PanelBorder);
        // On the strip's right: the shell's clock keeps its corner on the left.
        float left = W - Theme.SafeMargin - 420;
        // Adding half the box's width puts its left edge exactly at left. The text starts at left
        // + 46, which is 14 past the box's right edge.
        var box = frame.Box("DontShow", new(left + 16, H - strip / 2), new(32, 32), Palette.Deep, 6, depth: 1,
            outline: Palette.Yellow);
        var tick = box.GameObject.Sprite("Checkmark", GameIcons.Check, Vector2.Zero, new(24, 24), Palette.Yellow, depth: 2);
        // Only the box carries a button, so pressing the text beside it does nothing.
        box.AddComponent<Button>().OnClick.Add(() => MenuManager.Instance?.view?.DontShowAnnouncementPopUp());
        frame.Label("DontShowText", "Don't show this again for 12 hours", new(left + 46, H - strip / 2), Theme.FontBody,
            Palette.Text, TextAlign.Left, depth: 1);
        // The view receives the tick so that it can show or hide it; it starts hidden, meaning
        // unticked.
        menu.view!.announceCheckmark = tick.GameObject;
        tick.GameObject.SetActive(false);
        web.announcementObject = frame.GameObject;
        frame.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- featured links

    static void BuildFeaturedLinks(UIRoot ui, MenuManager menu, PageView pages)
    {
        var links = menu.LinkMng!;
        var window = pages.page_MainMenu!.Child("FeaturedLinkWindow", new(118, 188));
        var card = window.Box("Card", Vector2.Zero, new(170, 160), Palette.Panel, Theme.PanelCorner, depth: 6, shadow: true,
            outline: Palette.Yellow.WithAlpha(0.6f));
        // Shifted 12 to the left to make room for the close button in the card's top right corner.
        card.Label("Caption", "FEATURED", new(-12, -62), Theme.FontFine, Palette.Yellow, bold: true, depth: 7);
        var info = window.AddComponent<LinkInfo>();
        var icon = card.Box("spr_Icon", new(0, 12), new(104, 104), Palette.PanelRaised, 16, depth: 7);
        info.spr_IconImage = icon.GameObject.Sprite("Image", GameIcons.Star, Vector2.Zero, new(76, 76), depth: 8);
        info.spr_Icon = icon.AddComponent<Button>();
        // Goes through the manager's FeaturedLink, which is assigned near the end of this method;
        // the lookup happens at the click, so the order does no harm.
        info.spr_Icon.OnClick.Add(() => MenuManager.Instance?.LinkMng?.FeaturedLink?.Jump());
        card.Button("btn_Close", "x", new(68, -62), new(32, 32), () => MenuManager.Instance?.LinkMng?.FeaturedLink?.Close(),
            ButtonStyle.Secondary, Theme.FontBody, depth: 8);
        info.anim = card.AddComponent<UIAnimation>();
        links.Window = window;
        links.FeaturedLink = info;
        window.SetActive(false);
        _ = ui;
    }
}

/// <summary>The bar buttons' backgrounds, painted in code: grey at rest, the crown yellow when selected.</summary>
public static class NavAtlas
{
    public const string AtlasName = "NavBar";

    /// <summary>
    /// Can be called each time the menu is built: once an atlas of this name is registered, later
    /// calls return at once and nothing is painted again. The sprites take their names from
    /// NavigationView's constants, the same ones the bar uses to ask for them.
    /// </summary>
    public static void Register()
    {
        {
            if (Atlases.Get(AtlasName) != null) return;
            var atlas = new Atlas(AtlasName);
            void Paint(string name, Rgba top, Rgba bottom) => atlas.Add(name, 64, 64, c =>
            {
                // A 60 by 60 square inset by 2 on each side fills the 64 by 64 cell (2 + 60 + 2),
                // leaving a clear margin around the rounded edge.
                c.RoundedRect(new UIRect(2, 2, 60, 60), 12, top, bottom);
                c.RoundedRectOutline(new UIRect(2, 2, 60, 60), 12, 2, Palette.PanelBorder);
            });
            Paint(NavigationView.navBGUnselected, Palette.PanelRaised, Palette.Panel);
            Paint(NavigationView.navBGSelected, Palette.Yellow, Palette.Yellow.Darken(0.2f));
            Atlases.Register(atlas);
        }
    }
}
