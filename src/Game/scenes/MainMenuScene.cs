/*
 * Assembles the main menu entirely in code: manager components on one side, pages and widgets on
 * the other, and the references that join them. Build creates an inactive root, fills it step by
 * step and wakes it at the end, so components find their fields set. The steps depend on one
 * another: the page module receives the pages, the main page fills Entries, and later steps look
 * up those buttons and the modules' views. Buttons find their controllers through static accessors
 * at click time. HeaderBinding ties the header to the shell while it is enabled, and MenuBadges
 * paints the farm badge pictures that the main page uses.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// Builds "MainMenu": the menu root and its modules, the header with the player and both balances, the main page
/// with its big entry buttons, and one titled page per destination of the page machine.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight, M = Theme.SafeMargin;
    const float HeaderHeight = 84;

    /// <summary>The entry buttons of the main page, by name, so tests and tools find them.</summary>
    public static readonly Dictionary<string, Button> Entries = new();

    /// <summary>
    /// The order of the calls matters, since each builder reads references that earlier ones stored
    /// in the page view, the menu or Entries. Many of those reads use the null-forgiving operator,
    /// so a step moved too early fails with a null reference and no clearer message.
    /// </summary>
    public static void Build(Scene scene)
    {
        MenuBadges.Register();
        GameIcons.Register();
        // Drops the buttons of an earlier build, which would otherwise stay reachable here after
        // their scene is gone.
        Entries.Clear();

        var rootObject = new GameObject("MenuManager");
        rootObject.SetActive(false);    // every reference is in place before the menu wakes
        var menu = rootObject.AddComponent<MenuManager>();
        menu.model = rootObject.AddComponent<MenuModel>();
        var view = rootObject.AddComponent<MenuView>();
        menu.view = view;
        menu.WebMng = rootObject.AddComponent<SampleWebView>();
        menu.LinkMng = rootObject.AddComponent<LinkManager>();
        menu.EventResultMng = rootObject.AddComponent<EventResultManager>();

        var ui = Ui.Root("MainMenuUI", UIRoot.Layers.Scene);
        // Hanging the UI below the inactive root keeps it asleep as well. HeaderBinding depends on
        // this: its OnEnable must not run before Bind has handed over the icons.
        ui.GameObject.Transform.SetParent(rootObject.Transform);
        ui.Backdrop(Palette.Deep, blocksTouches: false);

        // Comes first among the builders because its PageView is where the later ones store their
        // pages.
        var pages = BuildPageModule(rootObject, ui);
        menu.PageMng = pages;
        menu.PlayerGameFowl = BuildMainPage(ui, pages.view!, view);
        var header = BuildHeader(ui, view);
        BuildLaterPages(ui, pages);
        // The builders below take their views from the modules made here, such as ResultMng,
        // ProfileMng and HistoryMng, so this call has to stay above them. BuildLeaderboards and
        // BuildInbox also need Entries, which BuildMainPage has filled by now.
        BuildModules(rootObject, menu);
        BuildLeaderboards(ui, pages.view!, rootObject);
        MatchResultPage.Build(ui, pages.view!, menu.ResultMng!.view!);
        EventPages.Build(ui, pages.view!, menu, rootObject);
        // The menu keeps no reference to the FightManager, so it is searched for under the root.
        // Inactive objects must be included, because the whole tree is still switched off at this
        // point. The page itself comes from BuildLaterPages.
        FightPageScene.Build(pages.view!.page_FightMenu!, rootObject.GetComponentInChildren<FightManager>(includeInactive: true)!);
        BuildInbox(ui, pages.view!, rootObject);
        BuildRewardsWindow(ui, view);
        BuildPromotional(ui, view);
        CalendarWindows.Build(ui, rootObject);
        ProfilePage.Build(ui, pages.view!.page_PlayerMenu!, menu.ProfileMng!, view);
        FightHistoryPage.Build(menu.ProfileMng!.view!.page_PlayerHistory!, menu.HistoryMng!.view!);
        MenuPeripheryScene.Build(rootObject, ui, menu, pages.view!, header);

        // Added after the pages and modules, so that when the next line wakes the tree the
        // controller finds the complete menu.
        menu.controller = rootObject.AddComponent<MenuController>();
        rootObject.SetActive(true);
        new GameObject("AdditionalCoreLoader").AddComponent<AdditionalCoreLoader>();
        // The NetManager's flag wins when an instance exists, even if it is false; the setting is
        // read only when there is none. BuildMainPage uses the same test for the farm button, and
        // the two should agree.
        if (NetManager.Instance?.isFarmIncluded ?? Runtime.Current.Settings.GetBool("net.isFarmIncluded")) Talonvale.Farm.FarmArtWarmer.Build(rootObject);
    }

    // ---------------------------------------------------------------- modules

    static PageManager BuildPageModule(GameObject root, UIRoot ui)
    {
        // The manager and its three parts share one child object of the root, and the manager's
        // fields are set by hand while that object is still asleep.
        var go = new GameObject("PageManager", root);
        var page = go.AddComponent<PageManager>();
        page.model = go.AddComponent<PageModel>();
        page.view = go.AddComponent<PageView>();
        page.controller = go.AddComponent<PageController>();
        _ = ui;
        return page;
    }

    /// <summary>
    /// Each module becomes one child object with a manager and the parts it needs. Managers that
    /// the menu refers to are stored in its fields; the others are left for a search of the tree or
    /// their own static access.
    /// </summary>
    static void BuildModules(GameObject root, MenuManager menu)
    {
        // Adds the manager first and then lets fill attach and assign its parts. This is sound
        // only below an inactive root, where the manager does not wake between the two steps.
        T Module<T>(string name, Action<GameObject, T> fill) where T : Component, new()
        {
            var go = new GameObject(name, root);
            var m = go.AddComponent<T>();
            fill(go, m);
            return m;
        }
        menu.EventMng = Module<EventManager>("EventManager", (go, m) =>
        {
            m.model = go.AddComponent<EventModel>(); m.view = go.AddComponent<EventView>(); m.controller = go.AddComponent<EventController>();
        });
        Module<FightManager>("FightManager", (go, m) =>
        {
            m.model = go.AddComponent<FightModel>(); m.view = go.AddComponent<FightView>(); m.controller = go.AddComponent<FightController>();
        });
        Module<QuickFightManager>("QuickFightManager", (go, m) =>
        {
            m.model = go.AddComponent<QuickFightModel>(); m.view = go.AddComponent<QuickFightView>(); m.controller = go.AddComponent<QuickFightController>();
        });
        Module<RegisterManager>("RegisterManager", (go, m) =>
        {
            m.model = go.AddComponent<RegisterModel>(); m.view = go.AddComponent<RegisterView>(); m.controller = go.AddComponent<RegisterController>();
        });
        menu.ProfileMng = Module<ProfileManager>("ProfileManager", (go, m) =>
        {
            m.model = go.AddComponent<ProfileModel>(); m.view = go.AddComponent<ProfileView>(); m.controller = go.AddComponent<ProfileController>();
        });
        menu.ResultMng = Module<MatchResultManager>("MatchResultManager", (go, m) =>
        {
            m.model = go.AddComponent<MatchResultModel>(); m.view = go.AddComponent<MatchResultView>(); m.controller = go.AddComponent<MatchResultController>();
        });
        // This module has only a view and a controller. Its manager is not kept, so
        // BuildLeaderboards later finds the view by searching the root.
        Module<LeaderboardManager>("LeaderboardManager", (go, m) =>
        {
            m.view = go.AddComponent<LeaderboardView>(); m.controller = go.AddComponent<LeaderboardController>();
        });
        menu.HistoryMng = Module<HistoryManager>("HistoryManager", (go, m) =>
        {
            m.model = go.AddComponent<HistoryModel>(); m.view = go.AddComponent<HistoryView>(); m.controller = go.AddComponent<HistoryController>();
        });
        Module<RoosterManager>("RoosterManager", (go, m) =>
        {
            m.model = go.AddComponent<RoosterModel>(); m.view = go.AddComponent<RoosterView>(); m.controller = go.AddComponent<RoosterController>();
        });
        // The empty fill is deliberate in effect: the manager is the only component on its object.
        menu.NavMng = Module<NavigationManager>("NavigationManager", (_, _) => { });
        Module<ToolTipManager>("ToolTipManager", (go, m) =>
        {
            m.view = go.AddComponent<ToolTipView>(); m.controller = go.AddComponent<ToolTipController>();
        });
    }

    // ---------------------------------------------------------------- header

    static GameObject BuildHeader(UIRoot ui, MenuView view)
    {
        // Positions inside this panel are screen positions measured from the top left corner, so
        // half of HeaderHeight, 42, is the middle line of the bar.
        var header = ui.Panel("Header", Vector2.Zero, depth: 5);
        var bar = header.Box("Bar", new(W / 2, HeaderHeight / 2), new(W, HeaderHeight), Palette.Panel);
        bar.GradientBottom = Palette.Deep;
        header.Box("Edge", new(W / 2, HeaderHeight), new(W, 2), Palette.Yellow.WithAlpha(0.35f), depth: 1);

        // Avatar: a round frame in the crown colour around the player's emblem.
        var avatar = header.Box("Avatar", new(M + 30, HeaderHeight / 2), new(60, 60), Palette.Yellow, depth: 2);
        avatar.Round = true;
        var inner = avatar.GameObject.Box("Inner", Vector2.Zero, new(54, 54), Palette.PanelRaised, depth: 3);
        inner.Round = true;
        inner.GameObject.Sprite("Emblem", GameIcons.RoosterHead, Vector2.Zero, new(40, 40), depth: 4);

        view.lbl_PlayerName = header.Label("lbl_PlayerName", "Player", new(M + 74, HeaderHeight / 2 - 11), Theme.FontButton,
            Palette.Text, TextAlign.Left, bold: true, depth: 2);
        header.Label("lbl_Welcome", "Welcome back to the pit", new(M + 74, HeaderHeight / 2 + 15), Theme.FontFine,
            Palette.TextSecondary, TextAlign.Left, depth: 2);

        (Label, GameObject) Pill(string name, float x, string coin, Rgba accent)
        {
            var pill = header.Box(name, new(x, HeaderHeight / 2), new(210, 46), Palette.Deep, 23, depth: 2, outline: accent.WithAlpha(0.55f));
            // The coin sits on an object of its own because the caller needs that object, apart
            // from the pill, as the target it hands to HeaderBinding. The label is returned beside
            // it for the view.
            var icon = pill.GameObject.Child("Icon", new(-80, 0));
            icon.Sprite("Coin", coin, Vector2.Zero, new(38, 38), depth: 3);
            var amount = pill.Label("Amount", "0", new(88, 0), Theme.FontButton, accent, TextAlign.Right, bold: true, depth: 3);
            return (amount, icon);
        }
        // The centres are 230 apart and a pill is 210 wide, which leaves 20 between them. The
        // platinum pill ends at W - M - 55 and the add button starts at W - M - 52, so widening a
        // pill means moving its neighbours.
        var (gold, goldIcon) = Pill("GoldenCrowns", W - M - 390, GameIcons.GoldenCrowns, Palette.Yellow);
        var (plat, platIcon) = Pill("PlatinumCrowns", W - M - 160, GameIcons.PlatinumCrowns, Palette.Platinum);
        view.lbl_GoldenCrowns = gold;
        view.lbl_PlatinumCrowns = plat;
        var add = header.Button("btn_AddPlatinum", "+", new(W - M - 30, HeaderHeight / 2), new(44, 44),
            () => MenuManager.Instance?.controller?.PlatinumShop(), ButtonStyle.Success, Theme.FontButton, depth: 3);
        _ = add;

        // The header shows its own balances, so the shell's counters stand aside while the menu is up; they keep
        // running, invisible, so a roll still lands in these labels.
        header.AddComponent<HeaderBinding>().Bind(goldIcon, platIcon);
        return header.GameObject;
    }

    // ---------------------------------------------------------------- main page

    /// <summary>Where the player's rooster stands on the main page, and the reach of its spotlight.</summary>
    public static readonly Vector2 StageCentre = new(360, 315);
    /// <summary>
    /// Around StageCentre this covers x from 200 to 520 and y from 155 to 475, so the spotlight
    /// stays clear of the entry buttons, which begin at x = 560.
    /// </summary>
    public const float SpotRadius = 160;

    /// <summary>
    /// Builds two panels, the stage at depth 0 and the entry buttons above it at depth 1, and
    /// stores both in the page view. The returned component is the one Build keeps as the menu's
    /// PlayerGameFowl.
    /// </summary>
    static BreedsSelectionInfo BuildMainPage(UIRoot ui, PageView pages, MenuView view)
    {
        // The flat stand-in for the 3D background: a lit pit behind the player's rooster.
        var bg = ui.Panel("page_MainMenu3DBG", Vector2.Zero, depth: 0);
        // The stage keeps clear of the featured box (top left) and the navigation bar (bottom): both sit over this page.
        var spot = bg.Box("Spotlight", StageCentre, new(2 * SpotRadius, 2 * SpotRadius), Palette.PanelRaised.WithAlpha(0.55f), depth: 1);
        spot.Round = true;
        var ring = bg.Box("Ring", StageCentre, new(300, 300), Palette.Panel, depth: 2, outline: Palette.Yellow.WithAlpha(0.45f));
        ring.Round = true;
        ring.OutlineWidth = 4;
        var rooster = bg.GameObject.Child("Rooster3D", StageCentre + new Vector2(0, -25));
        rooster.Sprite("Emblem", GameIcons.RoosterHead, Vector2.Zero, new(190, 190), depth: 3);
        var fowl = bg.AddComponent<BreedsSelectionInfo>();
        fowl.Rooster3D = rooster;
        fowl.lbl_Breed = bg.Label("lbl_Breed", "Gamefowl", StageCentre + new Vector2(0, 120), Theme.FontTitle, Palette.Text, bold: true, depth: 3);
        bg.Label("lbl_BreedCaption", "YOUR BLOODLINE", StageCentre + new Vector2(0, 88), Theme.FontFine, Palette.Yellow, bold: true, depth: 3);
        // Sets the state for no chosen breed. It follows the assignments of Rooster3D and
        // lbl_Breed so that the call finds them in place.
        fowl.SetBreed("");
        pages.page_MainMenu3DBG = bg.GameObject;

        var main = ui.Panel("page_MainMenu", Vector2.Zero, depth: 1);
        pages.page_MainMenu = main.GameObject;

        float left = 560, right = W - M, gap = 18;
        float width = right - left;
        // Makes one card-shaped button, records it in Entries under its object name and returns
        // it. Positions inside the card are offsets from its centre, and the height alone decides
        // between the large and the small layout.
        Button Entry(string name, string title, string subtitle, string icon, Vector2 centre, Vector2 size, Rgba fill,
            Rgba text, Action click)
        {
            // Only a card in the plain panel colour gets an outline; coloured cards stand out
            // without one.
            var card = main.Box(name, centre, size, fill, Theme.PanelCorner, depth: 2, shadow: true,
                outline: fill == Palette.Panel ? Palette.PanelBorder : null);
            card.GradientBottom = fill.Darken(0.18f);
            // The limit lies between the two heights in use, 190 and 150. A new height on the
            // other side of 160 would change the icon size, the title font and the text offsets
            // together.
            bool big = size.Y > 160;
            float iconSize = big ? 72 : 48;
            // Adding half the icon's width puts its left edge 24 inside the card at either size.
            // Icons with colours of their own are tinted white to keep them, while the rest take
            // the text colour.
            card.GameObject.Sprite("Icon", icon, new(-size.X / 2 + 24 + iconSize / 2, big ? -18 : -14), new(iconSize, iconSize),
                GameIcons.IsColoured(icon) ? Rgba.White : text, depth: 3);
            // Measured up from the bottom edge: the title's y is 95 - 52 = 43 on a large card and
            // 75 - 42 = 33 on a small one, with the subtitle 28 or 24 below it.
            card.Label("Title", title, new(-size.X / 2 + 22, size.Y / 2 - (big ? 52 : 42)), big ? Theme.FontTitle : Theme.FontButton,
                text, TextAlign.Left, bold: true, depth: 3);
            card.Label("Subtitle", subtitle, new(-size.X / 2 + 22, size.Y / 2 - (big ? 24 : 18)), Theme.FontFine,
                text.WithAlpha(0.75f), TextAlign.Left, depth: 3);
            var b = card.AddComponent<Button>();
            b.OnClick.Add(click);
            // Assigning by key means that a second entry with the same name replaces the first
            // instead of throwing.
            Entries[name] = b;
            return b;
        }

        // The centre of the top row: 84 + 28 + 95 = 207. The 95 is half of bigH, so a change to
        // bigH needs a change here to keep the gap of 28 below the header.
        float rowBig = HeaderHeight + 28 + 95;
        float bigH = 190, smallH = 150;
        // After the gap is taken off, Events gets 60 percent of the width and Quick Fight the
        // rest, so the pair always fills the row exactly.
        float evW = (width - gap) * 0.6f, qfW = width - gap - evW;
        // P and V are functions, not stored values, so each click asks for the current instance.
        // At build time the menu is still asleep, and a value read now could stay null for good.
        PageController? P() => PageElement.Page?.controller;
        MenuView? V() => MenuManager.Instance?.view;
        Entry("btn_Events", "Events", "Derbies and scheduled fights", GameIcons.Trophy,
            new(left + evW / 2, rowBig), new(evW, bigH), Palette.Blue, Palette.Text, () => V()?.ArenaMenu());
        Entry("btn_QuickFight", "Quick Fight", "Jump into live betting", GameIcons.Star,
            new(right - qfW / 2, rowBig), new(qfW, bigH), Palette.Yellow, Palette.DarkText, () => V()?.QuickFightMenu());

        // Three columns share what two gaps leave. For instance, a width of 636 gives columns of
        // (636 - 36) / 3 = 200, and X(1) is then 560 + 100 + 218 = 878.
        float cw = (width - 2 * gap) / 3;
        // Rows are placed by their centres, hence the half heights: row2 is 207 + 95 + 18 + 75 =
        // 395 and row3 is 395 + 150 + 18 = 563.
        float row2 = rowBig + bigH / 2 + gap + smallH / 2, row3 = row2 + smallH + gap;
        float X(int i) => left + cw / 2 + i * (cw + gap);
        Entry("btn_FightTracker", "Fight Tracker", "Your ongoing fights", GameIcons.Clock, new(X(0), row2), new(cw, smallH),
            Palette.Panel, Palette.Text, () => P()?.TrackerMenu());
        Entry("btn_Leaderboards", "Leaderboards", "Top bettors and derbies", GameIcons.Crown, new(X(1), row2), new(cw, smallH),
            Palette.Panel, Palette.Text, () => LeaderboardElement.Leaderboard?.controller?.OpenLeaderboardsList());
        Entry("btn_Inbox", "Inbox", "Messages and rewards", GameIcons.Gift, new(X(2), row2), new(cw, smallH),
            Palette.Panel, Palette.Text, () => InboxElement.Inbox?.controller?.OpenInbox());
        Entry("btn_Player", "Player", "Profile and history", GameIcons.RoosterHead, new(X(0), row3), new(cw, smallH),
            Palette.Panel, Palette.Text, () => P()?.PlayerMenu());
        // Read once while building, so a later change of the flag does not repaint the card. It
        // chooses only the subtitle and the colour; the click calls FarmMenu in both cases.
        bool farmOpen = NetManager.Instance?.isFarmIncluded ?? Runtime.Current.Settings.GetBool("net.isFarmIncluded");
        var farm = Entry("btn_Farm", "Farm", farmOpen ? "Breed and raise roosters" : PageNotes.FarmClosedCard, GameIcons.Egg, new(X(1), row3), new(cw, smallH),
            farmOpen ? Palette.Green : Palette.Panel, Palette.Text, () => V()?.FarmMenu());
        Entry("btn_Shop", "Shop", "Crowns, items and bundles", GameIcons.Crown, new(X(2), row3), new(cw, smallH),
            Palette.Red, Palette.Text, () => ShopElement.Shop?.controller?.ShowShop());

        // The farm's badges sit on the farm button's top edge.
        var badges = farm.GameObject.Child("grid_NotificationParent", new(cw / 2 - 20, -smallH / 2 + 22));
        var grid = badges.AddComponent<Grid>();
        grid.CellSize = new(30, 30);
        // The pivot is at the right middle, so the row of badges stays fixed near the card's right
        // edge and grows to the left.
        grid.Pivot = new(1, 0.5f);
        view.grid_NotificationParent = grid;
        Sprite Badge(string name)
        {
            // Starts on the blank picture and inactive, so a badge shows nothing until a state is
            // set. The grid decides the position, which is why zero is passed.
            var s = badges.Sprite(name, MenuBadges.NoState, Vector2.Zero, new(26, 26), depth: 5);
            s.GameObject.SetActive(false);
            return s;
        }
        view.spr_NotifBreedingPen = Badge("spr_NotifBreedingPen");
        view.spr_NotifHatchery = Badge("spr_NotifHatchery");
        view.spr_NotifAppraisal = Badge("spr_NotifAppraisal");
        view.spr_NotifAppraisalBuff = Badge("spr_NotifAppraisalBuff");
        view.spr_NotifTeepee = Badge("spr_NotifTeepee");
        view.spr_NotifTeepeeBuff = Badge("spr_NotifTeepeeBuff");
        return fowl;
    }

    // ---------------------------------------------------------------- later pages

    static void BuildLaterPages(UIRoot ui, PageManager pages)
    {
        // The pages made below differ only in name, texts and back action, so one local function
        // builds their frame. Each is stored in the page view, where BuildPageModule's controller
        // and the later builders can reach it.
        var v = pages.view!;
        PageController? P() => PageElement.Page?.controller;
        GameObject Page(string name, string title, string note, Action back)
        {
            var panel = ui.Panel(name, Vector2.Zero, depth: 2);
            // The card ends above the shell's clock line.
            float top = HeaderHeight + 20, bottom = H - 48;
            var card = panel.Box("Card", new(W / 2, (top + bottom) / 2), new(W - 2 * M, bottom - top), Palette.Panel,
                Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
            // The card's children are placed from its centre, so its top edge is minus half its
            // height. The button, title and rule are all measured down from here.
            float cardTop = -(bottom - top) / 2;
            // With a width of 140 and a centre 90 from the card's left side, the button starts 20
            // inside it.
            card.Button("btn_Back", "Back", new(-(W - 2 * M) / 2 + 90, cardTop + 44), new(140, Theme.SecondaryButtonHeight), back,
                ButtonStyle.Secondary);
            card.Label("Title", title, new(0, cardTop + 44), Theme.FontTitle, Palette.Text, bold: true, depth: 2);
            card.Box("Rule", new(0, cardTop + 86), new(W - 2 * M - 48, 2), Palette.PanelBorder, depth: 1);
            card.Label("Note", note, new(0, 20), Theme.FontBody, Palette.TextSecondary, depth: 2);
            // Pages start hidden, so the menu opens on the main page alone.
            panel.GameObject.SetActive(false);
            return panel.GameObject;
        }
        // Pages whose screens are not built yet say what the start loaded for them.
        void Loaded(GameObject page, Func<string> text)
        {
            var note = page.AddComponent<PageNote>();
            // The page was switched off when it was built, so the search has to include inactive
            // objects. The label is picked by the name "Note" given in Page; First throws if that
            // name no longer matches.
            note.Label = page.GetComponentsInChildren<Label>(true).First(l => l.Name == "Note");
            // Handed over as a function so that the text can be worked out after the build, when
            // the data may have arrived.
            note.Text = text;
        }
        // The two fight pages have back actions of their own, while the others return straight to
        // the main menu.
        v.page_FightMenu = Page("page_FightMenu", "Fights", "", () => P()?.BackFromFightMenu());
        v.page_CreditsMenu = Page("page_CreditsMenu", "Credits", "Talonvale", () => P()?.MainMenu());
        v.page_QuickFightMenu = Page("page_QuickFightMenu", "Quick Fight", "Quick fights appear here.", () => P()?.BackFromQuickFight());
        Loaded(v.page_QuickFightMenu, PageNotes.QuickFights);
        v.page_PlayerMenu = Page("page_PlayerMenu", "Player", "Your profile and fight history.", () => P()?.MainMenu());
    }

    /// <summary>
    /// Builds the inbox module by hand in the same shape as BuildModules, then its page and the dot
    /// on its entry button. It must run after BuildMainPage: without the entry the dot is silently
    /// left out.
    /// </summary>
    static void BuildInbox(UIRoot ui, PageView pages, GameObject root)
    {
        var go = new GameObject("InboxManager", root);
        var inbox = go.AddComponent<InboxManager>();
        inbox.model = go.AddComponent<InboxModel>();
        inbox.view = go.AddComponent<InboxView>();
        inbox.controller = go.AddComponent<InboxController>();
        pages.page_InboxMenu = InboxPage.Build(ui, inbox.view, () => PageElement.Page?.controller?.MainMenu());
        // The inbox button's red dot.
        if (Entries.TryGetValue("btn_Inbox", out var button))
        {
            // Placed 18 in from the right and top edges, whatever the button's size. On a card of
            // 200 by 150 that is x = 82, y = -57.
            var dot = button.GameObject.Box("go_InboxNotif", new(button.GetComponent<Box>()!.Size.X / 2 - 18, -button.GetComponent<Box>()!.Size.Y / 2 + 18),
                new(18, 18), Palette.Red, 9, depth: 5);
            dot.Round = true;
            dot.GameObject.SetActive(false);
            inbox.view.go_InboxNotif = dot.GameObject;
        }
    }

    /// <summary>
    /// The manager was not kept by BuildModules, so the view is found in the still inactive tree.
    /// The dot is added only if the main page has registered its button.
    /// </summary>
    static void BuildLeaderboards(UIRoot ui, PageView pages, GameObject root)
    {
        var view = root.GetComponentInChildren<LeaderboardView>(includeInactive: true)!;
        pages.page_LeaderboardsMenu = LeaderboardPage.Build(ui, view);
        if (Entries.TryGetValue("btn_Leaderboards", out var button)) LeaderboardPage.Dot(view, button);
    }

    static void BuildRewardsWindow(UIRoot ui, MenuView view)
    {
        var card = ui.Window("go_RewardsWindow", new(680, 540), null, depth: 20);
        view.lbl_RewardsTitle = card.Label("lbl_RewardsTitle", "", new(0, -230), Theme.FontTitle, Palette.Yellow, bold: true, depth: 2);
        var rows = card.GameObject.Child("go_RewardsParent", new(0, -180));
        var grid = rows.AddComponent<Grid>();
        grid.Arrangement = Arrangement.Vertical;
        grid.CellSize = new(580, 100);
        // The pivot is at the top middle, so rows fill downwards from y = -180 and the first stays
        // put however many follow.
        grid.Pivot = new(0.5f, 0);
        view.go_RewardsParent = rows;
        view.grid_Rewards = grid;
        // A factory instead of a stored prefab: each call builds a fresh row under the given
        // parent and returns it with its LBRewardInfo fields set. The texts start empty for the
        // caller to fill.
        view.RewardRowTemplate = parent =>
        {
            var row = parent.Box("Row", Vector2.Zero, new(580, 94), Palette.PanelRaised, 10).GameObject;
            var info = row.AddComponent<LBRewardInfo>();
            info.spr_Icon = row.Sprite("spr_Icon", GameIcons.Trophy, new(-250, 0), new(48, 48), depth: 2);
            info.lbl_Name = row.Label("lbl_Name", "", new(-216, -14), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 2);
            info.lbl_RankFromTo = row.Label("lbl_RankFromTo", "", new(-216, 16), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
            var items = row.Child("Parent", new(-50, 0));
            var g = items.AddComponent<Grid>();
            g.CellSize = new(86, 86);
            // The pivot is at the left middle, so reward icons line up to the right from x = -50.
            // Three of them take 258 and end at 208, inside the row's half width of 290.
            g.Pivot = new(0, 0.5f);
            info.Parent = g;
            info.Template = InboxPage.Icon;
            return row;
        };
        view.go_RewardsLinking = card.Button("go_RewardsLinking", "Leaderboard", new(-120, 220), new(200, Theme.SecondaryButtonHeight),
            () => EventElement.EventArena?.controller?.OpenBettingLeaderboard(), ButtonStyle.Secondary).GameObject;
        card.Button("btn_Close", "Close", new(120, 220), new(200, Theme.PrimaryButtonHeight), () => MenuManager.Instance?.view?.CloseRewardInfo());
        view.rewardAnim = card.AddComponent<UIAnimation>();
        // The animation sits on the content card, but the window is shown and hidden through its
        // parent, which also holds the frame around that card.
        view.go_RewardsWindow = card.Transform.Parent!.GameObject;
        view.go_RewardsWindow.SetActive(false);
    }

    /// <summary>
    /// Depth 30 puts this picture above the header at 5 and the rewards window at 20, so it covers
    /// them while it is shown.
    /// </summary>
    static void BuildPromotional(UIRoot ui, MenuView view)
    {
        var panel = ui.Panel("PromotionalImage", Vector2.Zero, depth: 30);
        panel.Backdrop(Palette.Deep);
        // A picture of the promotional set across the whole screen, its tip on a band along the bottom, and a
        // turning mark that says the fight is on its way.
        view.spr_Promotional = panel.Sprite("spr_Promotional", PromotionalArt.FaceOff, new(W / 2, H / 2), new(W, H), depth: 1);
        // The band is 120 high and centred 60 above the bottom, so it ends at the screen's edge
        // and the yellow line at H - 120 lies on its top.
        panel.Box("TipBand", new(W / 2, H - 60), new(W, 120), Palette.Deep.WithAlpha(0.82f), depth: 2);
        panel.Box("TipEdge", new(W / 2, H - 120), new(W, 3), Palette.Yellow, depth: 3);
        // Shifted 90 to the left and limited to a width of 900 to leave the right end of the band
        // to the spinner and its caption.
        view.lbl_Tips = panel.Label("lbl_Tips", "", new(W / 2 - 90, H - 60), Theme.FontBody, Palette.Text, width: 900, depth: 3);
        panel.Spinner("Spinner", new(W - 150, H - 72), 40, Palette.Yellow, depth: 3);
        panel.Label("Loading", "LOADING THE FIGHT", new(W - 150, H - 34), Theme.FontFine, Palette.TextSecondary, bold: true, depth: 3);
        view.PromotionalImage = panel.GameObject;
        panel.GameObject.SetActive(false);
    }
}

/// <summary>While the menu's header is up it takes the crown bursts and the shell's counters stand aside.</summary>
public sealed class HeaderBinding : Component
{
    /// <summary>
    /// The icons are set by Bind and kept for the component's life. The panel is looked up in
    /// OnEnable and let go in OnDisable.
    /// </summary>
    GameObject? golden, platinum;
    Panel? shellCounters;

    /// <summary>
    /// Only stores the icons, so it has to run before OnEnable publishes them. If it ran while
    /// enabled, HeaderIcons would keep the old objects and OnDisable, comparing with the new ones,
    /// would not clear them.
    /// </summary>
    public void Bind(GameObject goldenIcon, GameObject platinumIcon) { golden = goldenIcon; platinum = platinumIcon; }

    protected override void OnEnable()
    {
        HeaderIcons.Golden = golden;
        HeaderIcons.Platinum = platinum;
        // Each step may be missing, for example when the scene runs without the shell. The result
        // is then null and there is nothing to hide.
        shellCounters = GlobalUIManager.Instance?.GoldenCrowns?.Transform.Parent?.GameObject.GetComponent<Panel>();
        if (shellCounters != null) shellCounters.Alpha = 0;
    }

    protected override void OnDisable()
    {
        // Clears a slot only if it still holds this header's icon. If a new header has been
        // enabled before this one goes, its icons stay in place.
        if (HeaderIcons.Golden == golden) HeaderIcons.Golden = null;
        if (HeaderIcons.Platinum == platinum) HeaderIcons.Platinum = null;
        // The shell may have been destroyed since OnEnable, so the stored panel is checked first.
        // Alpha returns to 1, not to a remembered value.
        if (shellCounters.IsAlive()) shellCounters!.Alpha = 1;
        shellCounters = null;
    }
}

/// <summary>The farm badges' pictures, painted in code: one coloured dot per farm state.</summary>
public static class MenuBadges
{
    /// <summary>
    /// NoState names a picture as well as a state: it is an ordinary atlas entry, and new badges
    /// are created with it.
    /// </summary>
    public const string AtlasName = "MenuBadges", NoState = "NoState";

    /// <summary>
    /// The names are the sprite names in the atlas, so code that sets a badge must use exactly
    /// these strings. Dead and CriticalHungry share one red and cannot be told apart by sight.
    /// </summary>
    static readonly (string Name, Rgba Colour)[] States =
    {
        ("BreedingPenReady", Palette.Green), ("HatcheryCooldown", Palette.Yellow), ("TeepeeEmpty", Palette.MidGray),
        ("Dead", Palette.Red), ("CriticalHungry", Palette.Red), ("CautionHungry", Rgba.Hex("#F08A24")),
        ("BrooderEmpty", Palette.MidGray), ("BrooderReady", Palette.Green), (NoState, Rgba.Clear),
    };

    /// <summary>
    /// Painting and registration both happen inside the Lazy, so they run once per process even
    /// though Register is called at each build of the menu.
    /// </summary>
    static readonly Lazy<Atlas> painted = new(() =>
    {
        var atlas = new Atlas(AtlasName);
        foreach (var (name, colour) in States)
            atlas.Add(name, 32, 32, c =>
            {
                // NoState has a clear colour, so its picture is added under its name but nothing
                // is drawn on it.
                if (colour.A <= 0) return;
                // Painted from the largest circle to the smallest, because each covers the one
                // before. Radii 15, 12 and 4 leave a dark rim 3 wide, the state's colour and a
                // light centre.
                c.Circle(new(16, 16), 15, Palette.Deep);
                c.Circle(new(16, 16), 12, colour);
                c.Circle(new(16, 16), 4, Palette.Text);
            });
        Atlases.Register(atlas);
        return atlas;
    });

    /// <summary>Paints and registers the atlas the first time it is asked for.</summary>
    public static void Register()
    {
        // Reading Value is what triggers the painting; the result is discarded because sprites
        // refer to the atlas by name.
        _ = painted.Value;
    }
}
