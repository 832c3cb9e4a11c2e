/*
 * Builds the profile's controls in code and hands them to ProfileView and ProfileModel, whose
 * fields are how other code reaches them afterwards. ProfilePage.Build is the entry: it registers
 * the portraits' atlas, fills the page's "Card" box, then binds the header and creates the name
 * and avatar windows, which start hidden. Buttons and inputs hold no controller; they look it up
 * through ProfileElement.Profile when they fire. AvatarTile is stored as a template, so avatar
 * tiles are made later by whoever calls it. AvatarAtlas paints the portraits and borders once and
 * registers them under one atlas.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;
using static Engine.UI.Canvas;

/// <summary>
/// Builds the profile onto the main menu's player page (avatar, name, VIP badge, the statistics, records and history
/// tabs), the name and avatar windows, and ties the header's avatar to the module.
/// </summary>
public static class ProfilePage
{
    /// <summary>
    /// Needs the profile's view and model to be set and the page to hold a Box named "Card",
    /// inactive ones included; First throws when there is none. A second call on the same page
    /// would add a second set of controls and point the view at the new one.
    /// </summary>
    public static void Build(UIRoot ui, GameObject page, ProfileManager profile, MenuView menuView)
    {
        // Comes before the first sprite is created, because sprites here are given names from this
        // atlas, such as b_0001 in the header.
        AvatarAtlas.Register();
        var v = profile.view!;
        var m = profile.model!;
        var card = page.GetComponentsInChildren<Box>(true).First(b => b.Name == "Card");
        // Hides the notes already on the card. This has to run before the records page is built
        // below, since that page adds a label also named "Note" which must stay visible.
        foreach (var l in card.GameObject.GetComponentsInChildren<Label>(true).Where(l => l.Name == "Note")) l.GameObject.SetActive(false);
        // Looked up at click time, so the page can be built before the controller exists; a click
        // without one does nothing.
        ProfileController? C() => ProfileElement.Profile?.controller;

        // The player, left.
        var ring = card.Box("AvatarFrame", new(-400, -70), new(176, 176), Palette.Deep, depth: 2);
        ring.Round = true;
        // Frame, portrait and border share one centre and are stacked by depth 2, 3 and 4, so the
        // 176 wide border lies over the edge of the 150 wide portrait.
        v.spr_Avatar = card.Sprite("spr_Avatar", ProfileModel.NoAvatar, new(-400, -70), new(150, 150), depth: 3);
        v.spr_AvatarBorder = card.Sprite("spr_AvatarBorder", m.Border_Normal, new(-400, -70), new(176, 176), depth: 4);
        var badge = card.Box("go_PlayerVipIndicator", new(-330, -140), new(70, 32), Palette.Yellow, 16, depth: 5);
        badge.Label("Text", "VIP", Vector2.Zero, Theme.FontFine, Palette.DarkText, bold: true, depth: 6);
        v.go_PlayerVipIndicator = badge.GameObject;
        v.lbl_PlayerName = card.Label("lbl_PlayerName", "", new(-400, 46), Theme.FontTitle, Palette.Text, bold: true, depth: 3);
        card.Button("btn_ChangeAvatar", "Change Avatar", new(-400, 120), new(250, Theme.SecondaryButtonHeight),
            () => C()?.OpenAvatarWindow(), ButtonStyle.Secondary, Theme.FontBody, depth: 3);
        card.Button("btn_ChangeName", "Change Name", new(-400, 176), new(250, Theme.SecondaryButtonHeight),
            () => C()?.OpenIGNWindow(), ButtonStyle.Secondary, Theme.FontBody, depth: 3);
        card.Box("Divider", new(-170, 40), new(2, 380), Palette.PanelBorder, depth: 1);

        // The tabs, right.
        var tabs = card.Row("Tabs", new(-100, -170), spacing: 20, pivot: new(0, 0.5f));
        // The buttons are keyed by the MenuState they stand for. Statistics starts in the accent
        // style because its page is the one left active below, while records and history are
        // switched off.
        v.tabButtons[MenuState.PlayerMenu] = tabs.Button("btn_StatsTab", "Statistics", Vector2.Zero, new(180, Theme.SecondaryButtonHeight),
            () => C()?.PlayerStatsTab(), ButtonStyle.Accent, Theme.FontBody, depth: 3);
        v.tabButtons[MenuState.PlayerRecords] = tabs.Button("btn_RecordsTab", "Records", Vector2.Zero, new(180, Theme.SecondaryButtonHeight),
            () => C()?.PlayerRecordsTab(), ButtonStyle.Secondary, Theme.FontBody, depth: 3);
        v.tabButtons[MenuState.PlayerHistory] = tabs.Button("btn_HistoryTab", "History", Vector2.Zero, new(180, Theme.SecondaryButtonHeight),
            () => C()?.PlayerHistoryTab(), ButtonStyle.Secondary, Theme.FontBody, depth: 3);
        // The buttons were added at zero; the row gives them their places once they are all in it.
        tabs.Reposition();

        // The page is the column of stat rows, its top edge's middle under the tabs.
        var stats = card.Column("page_PlayerStats", new(200, -130), spacing: 8, align: StackAlign.Center, pivot: new(0.5f, 0));
        v.page_PlayerStats = stats.GameObject;
        // Adds one caption and value line and returns the value label, the part that changes
        // later. In a 720 wide row the texts sit at -340 and 340 from the middle, which leaves 20
        // at either end.
        Label Row(string caption, string name)
        {
            var row = stats.Box("Row_" + name, Vector2.Zero, new(720, 44), Palette.PanelRaised, 10, depth: 2);
            row.Label("Caption", caption, new(-340, 0), Theme.FontBody, Palette.TextSecondary, TextAlign.Left, depth: 3);
            return row.Label(name, "", new(340, 0), Theme.FontBody, Palette.Yellow, TextAlign.Right, bold: true, depth: 3);
        }
        v.lbl_PlayerVipExpiration = Row("VIP", "lbl_PlayerVipExpiration");
        v.lbl_PlayerAccountAge = Row("Account age", "lbl_PlayerAccountAge");
        v.lbl_LargestWeekly = Row("Largest weekly pot won", "lbl_LargestWeekly");
        v.lbl_TotalWeekly = Row("Winnings this week", "lbl_TotalWeekly");
        v.lbl_TotalWinnings = Row("Career winnings", "lbl_TotalWinnings");
        v.lbl_LargestWinnings = Row("Largest win", "lbl_LargestWinnings");
        v.lbl_LargestBet = Row("Highest bet", "lbl_LargestBet");
        // Seven rows of 44 with gaps of 8 make a column 356 high, growing down from -130 because
        // the pivot is at the top.
        stats.Reposition();

        var records = card.GameObject.Child("page_PlayerLogs");
        records.Label("Note", "Your match records appear here.", new(200, 40), Theme.FontBody, Palette.TextSecondary, depth: 3);
        records.SetActive(false);
        v.page_PlayerLogs = records;
        var history = card.GameObject.Child("page_PlayerHistory");
        history.SetActive(false);
        v.page_PlayerHistory = history;

        BindHeader(ui, v, menuView);
        BuildNameWindow(ui, v, m);
        BuildAvatarWindow(ui, v);
    }

    /// <summary>The header's round avatar shows the player's portrait and border, and its name label is the profile's.</summary>
    static void BindHeader(UIRoot header, ProfileView v, MenuView menuView)
    {
        // The view shares the menu's own label, so a name written to lbl_Username shows in the
        // header with no copying. It is bound before the frame is searched for, and so works in a
        // header without an avatar box.
        v.lbl_Username = menuView.lbl_PlayerName;
        var frame = header.GameObject.GetComponentsInChildren<Box>(true).FirstOrDefault(b => b.Name == "Avatar");
        // Without the box the two header sprites stay unset in the view.
        if (frame == null) return;
        foreach (var s in frame.GameObject.GetComponentsInChildren<Sprite>(true).Where(s => s.Name == "Emblem")) s.GameObject.SetActive(false);
        v.spr_MainMenuAvatar = frame.Sprite("spr_MainMenuAvatar", ProfileModel.NoAvatar, Vector2.Zero, new(54, 54), depth: 4);
        v.spr_MainMenuAvatarBorder = frame.Sprite("spr_MainMenuAvatarBorder", "b_0001", Vector2.Zero, new(62, 62), depth: 5);
    }

    /// <summary>
    /// Builds the window that asks for a new name. The input goes to the model, while its touch
    /// area and the labels go to the view, so code that changes this window has to look in both.
    /// </summary>
    static void BuildNameWindow(UIRoot ui, ProfileView v, ProfileModel m)
    {
        var card = ui.Window("IGNWindow", new(640, 430), "Change Name", depth: 30);
        // Window returns the inner card. The popup takes the card's parent as the object to show
        // and hide, and the animation sits on the card itself.
        var root = card.Transform.Parent!.GameObject;
        v.ignWindow = new ShellPopup(root, card.AddComponent<UIAnimation>());
        ProfileController? C() => ProfileElement.Profile?.controller;
        v.lbl_TokenQuantity = card.Label("lbl_TokenQuantity", "", new(0, -120), Theme.FontBody, Palette.TextSecondary, depth: 2);
        // Input, character count and Change button hang under this object, so one switch hides
        // them together. The token count, error text, Get Tokens and Close stay on the card and
        // remain visible.
        var change = card.GameObject.Child("go_AvailableToChange");
        v.go_AvailableToChange = change;
        var input = change.Input("input_NewName", new(0, -50), new(440, 52), "New in-game name", limit: ProfileController.NameLimit);
        input.OnChange.Add(text => C()?.CheckIGNValidation(text));
        // Enter sends the name, as it signs in on the login page and sends a line in the chat.
        input.OnSubmit.Add(_ => C()?.ChangeIGN());
        m.input_NewName = input;
        v.bc_InputIGN = input.TouchArea;
        v.lbl_CharacterCount = change.Label("lbl_CharacterCount", "0/20", new(250, -50), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
        change.Button("btn_Change", "Change", new(0, 40), new(220, Theme.PrimaryButtonHeight), () => C()?.ChangeIGN(), depth: 2);
        v.lbl_Error = card.Label("lbl_Error", "", new(0, 96), Theme.FontBody, Palette.Red, bold: true, depth: 2);
        card.Button("btn_Shop", "Get Tokens", new(-120, 160), new(200, Theme.SecondaryButtonHeight), () => C()?.GoToShopFromIGN(),
            ButtonStyle.Secondary, Theme.FontBody, depth: 2);
        card.Button("btn_Close", "Close", new(120, 160), new(200, Theme.SecondaryButtonHeight), () => C()?.CloseIGNWindow(),
            ButtonStyle.Secondary, Theme.FontBody, depth: 2);
        // Switched off last, once the window is complete, so it waits unseen until it is opened.
        root.SetActive(false);
    }

    static void BuildAvatarWindow(UIRoot ui, ProfileView v)
    {
        var card = ui.Window("AvatarWindow", new(780, 480), "Choose Avatar", depth: 30);
        var root = card.Transform.Parent!.GameObject;
        v.avatarWindow = new ShellPopup(root, card.AddComponent<UIAnimation>());
        ProfileController? C() => ProfileElement.Profile?.controller;
        // Six cells of 112 make 672, which leaves 54 at either side of the 780 wide window. The
        // pivot set next keeps the top edge in place while lines are added below.
        var grid = card.Grid("AvatarParent", new(0, -150), new(112, 112), perLine: 6);
        grid.Pivot = new(0.5f, 0);
        v.AvatarParent = grid;
        v.AvatarTemplate = AvatarTile;
        card.Button("btn_UseAvatar", "Use Avatar", new(-120, 190), new(220, Theme.PrimaryButtonHeight), () => C()?.ChangeAvatar(), depth: 2);
        card.Button("btn_Close", "Close", new(120, 190), new(220, Theme.SecondaryButtonHeight), () => C()?.CloseAvatarWindow(),
            ButtonStyle.Secondary, Theme.FontBody, depth: 2);
        root.SetActive(false);
    }

    /// <summary>
    /// Makes one tile under the given parent, with a placeholder portrait and no selection. The
    /// caller fills in the returned AvatarInfo.
    /// </summary>
    static AvatarInfo AvatarTile(GameObject parent)
    {
        var box = parent.Box("Avatar", Vector2.Zero, new(100, 100), Palette.PanelRaised, 50, depth: 3);
        box.Round = true;
        var tile = box.AddComponent<AvatarInfo>();
        tile.icon = box.GameObject.Sprite("icon", ProfileModel.NoAvatar, Vector2.Zero, new(90, 90), depth: 4);
        // At 108 the mark is wider than the 100 wide tile, so its yellow outline shows around the
        // portrait. Corner radius 54 is half the width, as 50 is for the tile.
        var mark = box.GameObject.Box("go_Selected", Vector2.Zero, new(108, 108), Palette.Yellow.WithAlpha(0.15f), 54, depth: 5, outline: Palette.Yellow);
        mark.Round = true;
        mark.OutlineWidth = 4;
        tile.go_Selected = mark.GameObject;
        mark.GameObject.SetActive(false);
        // Tiles grow in as the window fills.
        var grow = box.AddComponent<UIAnimation>();
        // Scale runs from 0.6 at time 0 to 1 at TweenSeconds; the OutBack ease overshoots a little
        // before it settles.
        grow.Add(new UIClip("Grow", tile.TweenSeconds).Track(ClipProperty.Scale, Ease.OutBack, (0, 0.6f), (tile.TweenSeconds, 1f)));
        grow.Play("Grow");
        var b = box.AddComponent<Button>();
        b.OnClick.Add(tile.OnClick);
        return tile;
    }
}

/// <summary>The player portraits and their two borders, painted in code: a coloured disc with a rooster's head.</summary>
public static class AvatarAtlas
{
    public const string AtlasName = "PlayerAvatars";

    /// <summary>
    /// A row gives the picture's name, its disc colour and its comb colour. A new portrait needs
    /// just a row here, except that the golden head is chosen by the name a_0010 below.
    /// </summary>
    static readonly (string Name, Rgba Back, Rgba Comb)[] Portraits =
    {
        ("a_0000", Palette.MidGray, Palette.LightGray), ("a_0001", Palette.Blue, Palette.Red), ("a_0002", Palette.Green, Palette.Red),
        ("a_0003", Rgba.Hex("#7A3CC8"), Palette.Red), ("a_0004", Rgba.Hex("#F08A24"), Palette.Red), ("a_0010", Palette.Yellow, Palette.Red),
    };

    /// <summary>
    /// Lazy runs this once, at the first read of Value, so repeated calls to Register neither
    /// repaint nor register a second atlas.
    /// </summary>
    static readonly Lazy<Atlas> painted = new(() =>
    {
        var a = new Atlas(AtlasName);
        foreach (var (name, back, comb) in Portraits) a.Add(name, 96, 96, c => Portrait(c, back, comb, name == "a_0010"));
        a.Add("b_0001", 112, 112, c => c.Ring(new(56, 56), 54, 6, Palette.LightGray));
        a.Add("b_0002", 112, 112, c =>
        {
            c.Ring(new(56, 56), 54, 8, Palette.Yellow);
            c.Ring(new(56, 56), 47, 2, Palette.YellowPressed);
        });
        Atlases.Register(a);
        return a;
    });

    /// <summary>Paints and registers the atlas the first time it is asked for.</summary>
    public static void Register()
    {
        _ = painted.Value;
    }

    /// <summary>
    /// Paints on a 96 by 96 canvas from back to front, later shapes covering earlier ones. The
    /// darker disc of radius 46 under the one of 42 leaves a rim 4 wide, and the comb comes before
    /// the head so that the head hides its lower part.
    /// </summary>
    static void Portrait(Canvas c, Rgba back, Rgba comb, bool golden)
    {
        c.Circle(new(48, 48), 46, back.Darken(0.25f));
        c.Circle(new(48, 48), 42, back);
        var head = golden ? Palette.Yellow.Lighten(0.25f) : Rgba.Hex("#E9E1D0");
        // Comb, head, beak, wattle and eye.
        c.Fill(p => MathF.Min(CircleSdf(p, new(38, 26), 8), MathF.Min(CircleSdf(p, new(49, 22), 9), CircleSdf(p, new(60, 27), 7))), comb);
        // The smaller of two signed distances joins the shapes: a point is filled when it lies
        // inside either. At (48, 60) the circle gives 12 - 20 = -8, which is inside.
        c.Fill(p => MathF.Min(CircleSdf(p, new(48, 48), 20), RoundedRectSdf(p, new UIRect(34, 52, 26, 30), 10)), head);
        c.Polygon(Palette.Yellow.Darken(0.1f), new(66, 44), new(82, 50), new(66, 56));
        c.Fill(p => EllipseSdf(p, new(62, 64), new(6, 9)), comb);
        c.Circle(new(54, 44), 4, Palette.Deep);
        c.Circle(new(55, 43), 1.5f, Palette.Text);
    }
}
