/*
 * Registers the developer galleries and builds two of them itself: a page of widgets and a page of
 * icons, which link to each other by scene name. Both builders register the icon atlas, lay a
 * backdrop and fill panels made by Card, where positions count from the panel's centre. On the
 * widget page most controls report to one status label, so a tap can be checked at a glance.
 * Tooltips, the popup and the loader get UI roots of their own, so their layers and not their
 * build order decide how they stack against the page.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A developer scene that shows every widget of the kit and the game's own widgets.</summary>
public static class GalleryScene
{
    public const string Name = "WidgetGallery";
    public const string IconsName = "IconGallery";

    /// <summary>
    /// Makes the galleries known to the scene system; a scene is built when its callback runs, not
    /// here. The rooster gallery takes the callback's argument itself, while the others ignore it.
    /// </summary>
    public static void Register(SceneSystem scenes)
    {
        scenes.Register(Name, _ => Build());
        scenes.Register(IconsName, _ => BuildIcons());
        scenes.Register(RoosterGalleryScene.Name, RoosterGalleryScene.Build);
        scenes.Register(BreedGalleryScene.Name, _ => BreedGalleryScene.Build());
        FarmArtGalleryScene.Register(scenes);
    }

    static void Build()
    {
        // Comes first because the sprites below refer to their icons by name.
        GameIcons.Register();
        var root = Ui.Root("Gallery");
        var bg = root.Box("Background", new(640, 360), new(1280, 720), Palette.PanelRaised.Darken(0.35f));
        bg.GradientBottom = Palette.Deep;
        root.Label("Title", "Widget Gallery", new(Theme.SafeMargin, 44), Theme.FontTitle, bold: true, align: TextAlign.Left);
        var status = root.Label("Status", "Tap anything, hold for tooltips", new(290, 46), Theme.FontBody, Palette.TextSecondary, TextAlign.Left);
        // The tooltips sit ten layers below the toasts, so a toast can still cover them.
        var tips = ToolTipManager.Create(Ui.Root("ToolTips", UIRoot.Layers.Toast - 10), closeAt: new(720, 44));
        RoundIcon(root, "Settings", GameIcons.Gear, new(852, 44), Palette.PanelRaised, () => status.Text = "Settings");
        // The controller is looked up when the button is tapped, not while the page is being
        // built.
        RoundIcon(root, "Help", GameIcons.Info, new(904, 44), Palette.Blue, () => tips.controller!.AllTooltips());
        root.Button("Icons", "Icons", new(1000, 44), new(120, 44), () => SceneManager.LoadScene(IconsName), ButtonStyle.Secondary, 20);

        // Buttons column.
        var card = Card(root, "Buttons", new(176, 300), new(304, 380));
        card.Button("Primary", "PLAY", new(0, -110), new(240, 56), () => status.Text = "Primary clicked")
            .GetComponent<Box>()!.AddToolTip("Starts a quick fight.\\nHold any marked control for help.");
        card.Button("Secondary", "Settings", new(0, -44), new(240, 44), () => status.Text = "Secondary clicked", ButtonStyle.Secondary);
        // The hex code in brackets colours the text that follows and [-] ends the colour, so the
        // status line shows the side in its own shade.
        card.Button("Meron", "MERON", new(-62, 20), new(116, 48), () => status.Text = "[E0413A]Meron[-]", ButtonStyle.Danger, 20);
        card.Button("Wala", "WALA", new(62, 20), new(116, 48), () => status.Text = "[2F7DE1]Wala[-]", ButtonStyle.Accent, 20);
        var off = card.Button("Disabled", "Claimed", new(0, 84), new(240, 48), style: ButtonStyle.Success, fontSize: 20);
        // Shows the disabled look; the button has no click handler either.
        off.IsEnabled = false;
        var cd = card.Button("Cooldown", "Cool-down 2 s", new(0, 144), new(240, 44), style: ButtonStyle.Secondary, fontSize: 20);
        var cool = cd.AddComponent<ButtonCooldown>();
        cool.Cooldown = 2f;
        // The button's own click starts its rest. The two seconds set above match the caption and
        // must be changed together with it.
        cd.OnClick.Add(cool.CoolDown);

        // Inputs and toggles.
        var form = Card(root, "Forms", new(504, 300), new(320, 380));
        form.Input("User", new(0, -120), new(272, 48), "User name");
        form.Input("Password", new(0, -62), new(272, 48), "Password", password: true, value: "secret");
        form.Toggle("Music", "Music", new(0, 0), true, width: 272);
        form.Toggle("Sound", "Sound effects", new(0, 48), false, width: 272);
        form.Label("SliderCaption", "Bet amount", new(-136, 98), Theme.FontFine, Palette.TextSecondary, TextAlign.Left);
        var amount = form.Label("Amount", "₱ 500", new(136, 98), Theme.FontFine, Palette.Yellow, TextAlign.Right, bold: true);
        var slider = form.Slider("Bet", new(0, 130), 260, 0.5f, steps: 11);
        // The slider's value is a share of 1,000, so 0.5 reads ₱ 500 and 0.7 reads ₱ 700. The
        // handler is added after the slider is created with its start value, so the label's first
        // text is written by hand and has to agree with it.
        slider.OnChange.Add(v => amount.Text = $"₱ {v * 1000:n0}");
        var bar = form.ProgressBar("Progress", new(0, 166), new(272, 20), 0.65f);
        var tween = bar.Foreground!.AddComponent<TweenWidth>();
        // The tween is attached to the bar's foreground but switched off at once, so the bar rests
        // at its 0.65.
        _ = tween; tween.Enabled = false;

        // A scroll view of match rows.
        var listCard = Card(root, "Matches", new(978, 300), new(556, 380));
        var sv = listCard.ScrollView("List", new(0, 20), new(524, 300));
        // The grid gives the rows their places, which is why each row is created at zero. A cell
        // is 68 high and a row 60, leaving gaps of 8; twelve rows need 816 against the 300 of the
        // view, so the list has to scroll.
        var grid = sv.Content.GameObject.AddComponent<Grid>();
        grid.CellSize = new(524, 68);
        grid.Arrangement = Arrangement.Vertical;
        for (int i = 0; i < 12; i++)
        {
            var row = sv.Content.GameObject.Box($"Row{i}", Vector2.Zero, new(512, 60), Palette.Panel, 10, outline: Palette.PanelBorder);
            row.Box("Edge", new(-250, 0), new(6, 44), i % 2 == 0 ? Palette.Red : Palette.Blue, 3, depth: 1);
            // The integer division groups the fights by four: rows 0 to 3 show Derby 1, rows 4 to
            // 7 Derby 2 and rows 8 to 11 Derby 3.
            row.Label("Name", $"Fight #{101 + i}  [A9B4C6]Derby {1 + i / 4}[-]", new(-234, -10), Theme.FontBody, align: TextAlign.Left, bold: true);
            row.Label("Odds", $"Odds 1:{1.5 + i * 0.1:0.0}", new(-234, 14), Theme.FontFine, Palette.TextSecondary, TextAlign.Left);
            // Each row's handler needs its own copy. The loop has a single i that stands at 12
            // once it ends, so handlers using it would all report fight #113.
            int n = i;
            row.Button("Bet", "Bet", new(206, 0), new(80, 40), () => status.Text = $"Bet on fight #{101 + n}", fontSize: 18);
        }

        var live = listCard.Box("Live", new(232, -166), new(64, 26), Palette.Red, 6, depth: 3, shadow: true);
        // Tilts the tag by 8 degrees; its text is a child and is placed relative to it.
        live.Transform.LocalEulerAngles = new Vector3(0, 0, 8);
        live.Label("Text", "LIVE", Vector2.Zero, 15, bold: true, depth: 4);

        // Sort group, badges, amounts, markup and motion along the bottom.
        var strip = Card(root, "Sort and text", new(640, 600), new(1232, 150));
        // The group component sits on the parent, and each option below is a child with its own
        // sort button.
        var sort = strip.Child("Sort", new(-420, 36)).AddComponent<VORNSortBy>();
        string[] names = { "Newest", "Odds", "Pot" };
        for (int i = 0; i < names.Length; i++)
        {
            var b = sort.GameObject.Box(names[i], new(-120 + i * 120, 0), new(112, 40), Palette.PanelRaised, 20, outline: Palette.PanelBorder);
            var label = b.Label("Label", names[i], Vector2.Zero, 18, bold: true);
            var ind = b.Box("Active", Vector2.Zero, new(112, 40), Palette.Blue, 20, depth: 0);
            var sb = b.AddComponent<VORNSortButton>();
            // Only the first option, Newest, is marked as the default.
            sb.Label = label.GameObject; sb.go = ind.GameObject; sb.isDefault = i == 0;
            // Reads the name now, while i is valid. A handler that read names[i] on a tap would
            // find i at 3, past the end of the array.
            string n = names[i];
            sb.onClick.Add(() => status.Text = $"Sorted by {n}");
        }
        strip.Label("Markup", "Win [3CB371][b]+₱12,500[/b][-]  ·  Loss [E0413A]-₱800[-]  ·  [u]underline[/u]  ·  [s]strike[/s]  ·  [url=https://example.test]link[/url]",
            new(-576, -18), Theme.FontBody, align: TextAlign.Left);
        var badge = strip.Box("Badge", new(-248, 18), new(26, 26), Palette.Red, 13, depth: 3, outline: Palette.Panel);
        badge.Round = true;
        badge.Label("Count", "3", Vector2.Zero, 15, bold: true, depth: 4);
        // Amount returns the coin and not the number beside it, so the tooltip belongs to the
        // coin.
        var gold = Amount(strip, "Gold", GameIcons.GoldenCrowns, "12,500", Palette.Yellow, new(-184, 36));
        gold.AddToolTip("Golden Crowns: bet them on fights and win more.", marker: true);
        Amount(strip, "Platinum", GameIcons.PlatinumCrowns, "320", Palette.Platinum, new(-54, 36))
            .AddToolTip("Platinum Crowns: the premium currency.");
        var longLabel = strip.Label("Long", "A label that ends in an ellipsis when its text is far too long to fit in the space",
            new(40, 36), Theme.FontFine, Palette.TextSecondary, TextAlign.Left);
        // The ellipsis needs a limit to cut against, which the fixed size of 330 by 24 on the next
        // line gives.
        longLabel.Overflow = Overflow.Ellipsis;
        longLabel.Size = new(330, 24);
        var pulse = strip.Box("Pulse", new(430, 36), new(22, 22), Palette.Green, 11);
        pulse.Round = true;
        var ta = pulse.AddComponent<TweenAlpha>();
        // Fades from full to 30 percent in 0.6 seconds and back again, so one whole pulse lasts
        // 1.2 seconds.
        ta.From = 1; ta.To = 0.3f; ta.Duration = 0.6f; ta.Style = LoopStyle.PingPong;
        strip.Label("Online", "Online", new(448, 36), Theme.FontFine, Palette.Green, TextAlign.Left);
        strip.Spinner("Loader", new(560, 36), 40);

        // A popup opened with the window animation.
        var popupRoot = Ui.Root("Popup", UIRoot.Layers.Popup);
        var win = popupRoot.Window("Confirm", new(460, 260), "Confirm bet");
        win.Label("Body", "Place [F5B82E]₱1,000[-] on [E0413A]MERON[-]?", new(0, -10), Theme.FontBody);
        // Window returns an object inside the panel. The animation and the hiding go on its
        // parent, so that frame and content move and vanish together.
        var panel = win.GameObject.Transform.Parent!.GameObject;
        var anim = panel.AddComponent<UIAnimation>();
        win.Button("No", "Cancel", new(-100, 80), new(170, 48), () => anim.Play("HideWindow"), ButtonStyle.Secondary, 20);
        // Hides the popup and reports the bet to the page's status label; nothing is sent
        // anywhere.
        win.Button("Yes", "Confirm", new(100, 80), new(170, 48), () => { anim.Play("HideWindow"); status.Text = "Bet placed"; }, fontSize: 20);
        // Hidden only after its content and animation are in place. The Open button plays
        // ShowWindow without activating the panel itself, so that animation has to bring it back.
        panel.SetActive(false);
        root.Button("Open", "Open popup", new(1160, 44), new(180, 44), () => anim.Play("ShowWindow"), ButtonStyle.Accent, 20);
    }

    /// <summary>A coin icon with its amount beside it; the coin takes the tooltip.</summary>
    static Widget Amount(Component parent, string name, string coin, string amount, Rgba colour, Vector2 at)
    {
        var icon = parent.Sprite(name, coin, at, new(30, 30), depth: 2);
        parent.Label(name + "Amount", amount, at + new Vector2(22, 0), Theme.FontButton, colour, TextAlign.Left, bold: true);
        return icon;
    }

    /// <summary>A round button showing a white glyph.</summary>
    static Button RoundIcon(Component parent, string name, string icon, Vector2 at, Rgba fill, Action onClick, float size = 44)
    {
        // A corner radius of half the size turns the square box into a circle, and the glyph takes
        // 55 percent of it: about 24 in a button of 44.
        var bg = parent.Box(name, at, new(size, size), fill, size / 2, shadow: true, outline: Palette.PanelBorder);
        bg.Round = true;
        bg.Sprite("Icon", icon, Vector2.Zero, new(size * 0.55f, size * 0.55f), Palette.Text, depth: 1);
        var b = bg.AddComponent<Button>();
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>
    /// A titled panel. Callers place their content from its centre, so the heading is moved to the
    /// top left by half the size: on the 304 by 380 Buttons card it lies at y -190 + 22 = -168.
    /// </summary>
    static Box Card(Component root, string title, Vector2 at, Vector2 size)
    {
        var card = root.Box(title, at, size, Palette.Panel, Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
        card.Label("Heading", title.ToUpperInvariant(), new(-size.X / 2 + Theme.CardPadding, -size.Y / 2 + 22), Theme.FontFine,
            Palette.TextSecondary, TextAlign.Left, bold: true);
        return card;
    }

    static void BuildIcons()
    {
        GameIcons.Register();
        var root = Ui.Root("Icons");
        var bg = root.Box("Background", new(640, 360), new(1280, 720), Palette.PanelRaised.Darken(0.35f));
        bg.GradientBottom = Palette.Deep;
        var back = root.Box("Back", new(Theme.SafeMargin + 60, 44), new(120, 44), Palette.PanelRaised, Theme.ButtonCorner,
            outline: Palette.PanelBorder);
        back.Sprite("Chevron", GameIcons.ChevronLeft, new(-38, 0), new(22, 22), Palette.Text, depth: 1);
        back.Label("Label", "Back", new(10, 0), Theme.FontBody, bold: true);
        // Loads the widget gallery by name; its Icons button leads here in the same way.
        back.AddComponent<Button>().OnClick.Add(() => SceneManager.LoadScene(Name));
        root.Label("Title", "Icons", new(Theme.SafeMargin + 140, 44), Theme.FontTitle, bold: true, align: TextAlign.Left);

        var card = Card(root, "Icon atlas", new(640, 296), new(1232, 392));
        // Nine cells of 128 take 1,152 of the card's 1,232 width. A cell is 12 wider and 10 taller
        // than the tile in it, which makes the gaps.
        var grid = card.Grid("Grid", new(-576, -156), new(128, 116), perLine: 9);
        foreach (var name in GameIcons.All)
        {
            var tile = grid.GameObject.Box(name, Vector2.Zero, new(116, 106), Palette.PanelRaised, 12, outline: Palette.PanelBorder);
            // White leaves an icon that has its own colours as drawn; the single-colour glyphs
            // take the text colour instead.
            var tint = GameIcons.IsColoured(name) ? Rgba.White : Palette.Text;
            tile.Sprite("Icon", name, new(0, -12), new(56, 56), tint, depth: 1);
            tile.Label("Name", name, new(0, 36), 14, Palette.TextSecondary, depth: 1);
        }

        var uses = Card(root, "In use", new(640, 608), new(1232, 176));
        // Coins at the sizes screens use, and amounts with the crown glyph before them.
        float x = -580;
        foreach (int size in new[] { 16, 24, 32, 48, 72 })
        {
            // x is the left edge of the next coin, while sprites are placed by their centre, so
            // half the size is added. The 16 coin is centred at -572, the edge then moves on 28 to
            // -552, and the 24 coin is centred at -540.
            uses.Sprite($"Gold{size}", GameIcons.GoldenCrowns, new(x + size / 2f, 10), new(size, size), depth: 1);
            x += size + 12;
        }
        var crown = uses.Sprite("CrownGlyph", GameIcons.Crown, new(-300, -14), new(24, 24), Palette.Yellow, depth: 1);
        uses.Label("CrownAmount", "1,250,000", new(-284, -14), Theme.FontButton, Palette.Yellow, TextAlign.Left, bold: true);
        uses.Sprite("PlatGlyph", GameIcons.Crown, new(-300, 30), new(24, 24), Palette.Platinum, depth: 1);
        uses.Label("PlatAmount", "4.2K", new(-284, 30), Theme.FontButton, Palette.Platinum, TextAlign.Left, bold: true);
        _ = crown;

        // Glyphs on controls.
        RoundIcon(uses, "Close", GameIcons.Close, new(-60, 10), Palette.Red, () => { });
        // The two page arrows are boxes with a glyph and no Button, and the page number is fixed
        // text, so tapping them does nothing.
        var prev = uses.Box("Prev", new(10, 10), new(48, 48), Palette.PanelRaised, Theme.ButtonCorner, outline: Palette.PanelBorder);
        prev.Sprite("Icon", GameIcons.ChevronLeft, Vector2.Zero, new(24, 24), Palette.Text, depth: 1);
        uses.Label("Page", "2 / 5", new(68, 10), Theme.FontBody, bold: true);
        var next = uses.Box("Next", new(126, 10), new(48, 48), Palette.PanelRaised, Theme.ButtonCorner, outline: Palette.PanelBorder);
        next.Sprite("Icon", GameIcons.ChevronRight, Vector2.Zero, new(24, 24), Palette.Text, depth: 1);
        var locked = uses.Box("Locked", new(210, 10), new(72, 72), Palette.DarkGray, 12, outline: Palette.PanelBorder);
        // A locked item is shown by its picture at 35 percent opacity with a small lock over the
        // corner, at a higher depth so the egg cannot cover it.
        locked.Sprite("Egg", GameIcons.Egg, Vector2.Zero, new(52, 52), new Rgba(1, 1, 1, 0.35f), depth: 1);
        locked.Sprite("Lock", GameIcons.Lock, new(22, 22), new(24, 24), Palette.LightGray, depth: 2);
        var done = uses.Box("Done", new(300, 10), new(72, 72), Palette.Panel, 12, outline: Palette.Green);
        done.Sprite("Trophy", GameIcons.Trophy, Vector2.Zero, new(52, 52), depth: 1);
        var tick = done.Box("Tick", new(26, 26), new(26, 26), Palette.Green, 13, depth: 2);
        tick.Round = true;
        tick.Sprite("Icon", GameIcons.Check, Vector2.Zero, new(16, 16), Palette.Text, depth: 3);
        var timer = uses.Box("Timer", new(440, -14), new(150, 36), Palette.Deep, 18, outline: Palette.PanelBorder);
        timer.Sprite("Icon", GameIcons.Clock, new(-52, 0), new(20, 20), Palette.Yellow, depth: 1);
        // Sample text; no clock drives it.
        timer.Label("Left", "02:15:09", new(12, 0), Theme.FontBody, bold: true);

        var spinners = uses.Child("Spinners", new(440, 34));
        // A fully transparent box that shows nothing itself and only serves as the parent of the
        // two spinners.
        spinners.AddComponent<Box>().Color = Rgba.Clear;
        // The cast makes this call go through the Component type, while the stepped spinner below
        // is called on the Box itself.
        var smooth = ((Component)spinners.GetComponent<Box>()!).Spinner("Smooth", new(-50, 0), 36);
        _ = smooth;
        var stepped = spinners.GetComponent<Box>()!.Spinner("Stepped", new(0, 0), 36, Palette.Text);
        stepped.Steps = 12;
        var loaderRoot = Ui.Root("Loader", UIRoot.Layers.Loader);
        var loader = loaderRoot.Loader();
        // Starts hidden, so the page is visible until the button asks for the loader.
        loader.GameObject.SetActive(false);
        uses.Button("ShowLoader", "Loader 2 s", new(540, 34), new(120, 36), () =>
        {
            loader.GameObject.SetActive(true);
            // The coroutine belongs to the loader, so the loader is made active on the line
            // before.
            loader.StartCoroutine(HideAfter(loader.GameObject, 2f));
        }, ButtonStyle.Secondary, 16);
    }

    /// <summary>
    /// Waits the given seconds of real time, not game time, and then hides the object; the caller
    /// shows it beforehand.
    /// </summary>
    static System.Collections.IEnumerator HideAfter(GameObject go, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        go.SetActive(false);
    }
}
