/*
 * Puts the kit's widgets on one screen, where their look and behaviour can be tried by hand.
 * Register hands the scene system a callback that runs Build, which lays out four titled cards
 * through Card and then a popup on a root of its own. Children of a card are placed from the
 * card's centre, with y growing downwards. Click handlers report by writing to one shared status
 * label, so that label is created before the groups whose lambdas capture it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A developer scene that shows every widget of the kit and the game's own widgets.</summary>
public static class GalleryScene
{
    public const string Name = "WidgetGallery";

    public static void Register(SceneSystem scenes) => scenes.Register(Name, _ => Build());

    static void Build()
    {
        var root = Ui.Root("Gallery");
        var bg = root.Box("Background", new(640, 360), new(1280, 720), Palette.PanelRaised.Darken(0.35f));
        bg.GradientBottom = Palette.Deep;
        root.Label("Title", "Widget Gallery", new(Theme.SafeMargin, 44), Theme.FontTitle, bold: true, align: TextAlign.Left);
        var status = root.Label("Status", "Tap anything", new(1044, 44), Theme.FontBody, Palette.TextSecondary, TextAlign.Right);

        // Buttons column.
        var card = Card(root, "Buttons", new(176, 300), new(304, 380));
        card.Button("Primary", "PLAY", new(0, -110), new(240, 56), () => status.Text = "Primary clicked");
        card.Button("Secondary", "Settings", new(0, -44), new(240, 44), () => status.Text = "Secondary clicked", ButtonStyle.Secondary);
        card.Button("Meron", "MERON", new(-62, 20), new(116, 48), () => status.Text = "[E0413A]Meron[-]", ButtonStyle.Danger, 20);
        card.Button("Wala", "WALA", new(62, 20), new(116, 48), () => status.Text = "[2F7DE1]Wala[-]", ButtonStyle.Accent, 20);
        var off = card.Button("Disabled", "Claimed", new(0, 84), new(240, 48), style: ButtonStyle.Success, fontSize: 20);
        off.IsEnabled = false;
        var cd = card.Button("Cooldown", "Cool-down 2 s", new(0, 144), new(240, 44), style: ButtonStyle.Secondary, fontSize: 20);
        var cool = cd.AddComponent<ButtonCooldown>();
        cool.Cooldown = 2f;
        // The button's own click starts its cool-down, so the two seconds run from the press and
        // no outside code has to trigger them.
        cd.OnClick.Add(cool.CoolDown);

        // Inputs and toggles.
        var form = Card(root, "Forms", new(504, 300), new(320, 380));
        form.Input("User", new(0, -120), new(272, 48), "User name");
        form.Input("Password", new(0, -62), new(272, 48), "Password", password: true, value: "secret");
        form.Toggle("Music", "Music", new(0, 0), true, width: 272);
        form.Toggle("Sound", "Sound effects", new(0, 48), false, width: 272);
        form.Label("SliderCaption", "Bet amount", new(-136, 98), Theme.FontFine, Palette.TextSecondary, TextAlign.Left);
        // The text is written by hand to match the slider's starting value of 0.5, which the
        // handler below would show as 500. Change the start value or the factor of 1000 and this
        // literal must follow.
        var amount = form.Label("Amount", "₱ 500", new(136, 98), Theme.FontFine, Palette.Yellow, TextAlign.Right, bold: true);
        var slider = form.Slider("Bet", new(0, 130), 260, 0.5f, steps: 11);
        slider.OnChange.Add(v => amount.Text = $"₱ {v * 1000:n0}");
        var bar = form.ProgressBar("Progress", new(0, 166), new(272, 20), 0.65f);
        var tween = bar.Foreground!.AddComponent<TweenWidth>();
        // The tween is attached but switched off, so the bar stays at the 0.65 it was built with.
        _ = tween; tween.Enabled = false;

        // A scroll view of match rows.
        var listCard = Card(root, "Matches", new(920, 300), new(440, 380));
        var sv = listCard.ScrollView("List", new(0, 20), new(408, 300));
        var grid = sv.Content.GameObject.AddComponent<Grid>();
        // Rows are 60 high in cells of 68, which leaves 8 between neighbours. Twelve cells need
        // 816 against a view height of 300, so the list has something to scroll.
        grid.CellSize = new(408, 68);
        grid.Arrangement = Arrangement.Vertical;
        for (int i = 0; i < 12; i++)
        {
            var row = sv.Content.GameObject.Box($"Row{i}", Vector2.Zero, new(396, 60), Palette.Panel, 10, outline: Palette.PanelBorder);
            row.Box("Edge", new(-192, 0), new(6, 44), i % 2 == 0 ? Palette.Red : Palette.Blue, 3, depth: 1);
            // Integer division groups the rows by four: i = 0 to 3 gives Derby 1, 4 to 7 Derby 2
            // and 8 to 11 Derby 3.
            row.Label("Name", $"Fight #{101 + i}  [A9B4C6]Derby {1 + i / 4}[-]", new(-176, -10), Theme.FontBody, align: TextAlign.Left, bold: true);
            row.Label("Odds", $"Odds 1:{1.5 + i * 0.1:0.0}", new(-176, 14), Theme.FontFine, Palette.TextSecondary, TextAlign.Left);
            // The lambda needs a copy per row. A for loop has one i for all its passes, so
            // capturing i itself would make each button report fight #113 once the loop has ended.
            int n = i;
            row.Button("Bet", "Bet", new(150, 0), new(80, 40), () => status.Text = $"Bet on fight #{101 + n}", fontSize: 18);
        }

        // Sort group, tabs, badges and markup along the bottom.
        var strip = Card(root, "Sort and text", new(640, 600), new(1232, 150));
        var sort = strip.Child("Sort", new(-420, 10)).AddComponent<VORNSortBy>();
        string[] names = { "Newest", "Odds", "Pot" };
        for (int i = 0; i < names.Length; i++)
        {
            var b = sort.GameObject.Box(names[i], new(-120 + i * 120, 0), new(112, 40), Palette.PanelRaised, 20, outline: Palette.PanelBorder);
            var label = b.Label("Label", names[i], Vector2.Zero, 18, bold: true);
            var ind = b.Box("Active", Vector2.Zero, new(112, 40), Palette.Blue, 20, depth: 0);
            var sb = b.AddComponent<VORNSortButton>();
            // Only the first button, "Newest", is marked as the default.
            sb.Label = label.GameObject; sb.go = ind.GameObject; sb.isDefault = i == 0;
            // Copied for the lambda's sake: names[i] read at click time would use i = 3, one past
            // the end of the array.
            string n = names[i];
            sb.onClick.Add(() => status.Text = $"Sorted by {n}");
        }
        strip.Label("Markup", "Win [3CB371][b]+₱12,500[/b][-]  ·  Loss [E0413A]-₱800[-]  ·  [u]underline[/u]  ·  [s]strike[/s]  ·  [url=https://example.test]link[/url]",
            new(120, -20), Theme.FontBody, align: TextAlign.Center);
        var badge = strip.Box("Badge", new(-40, 40), new(28, 28), Palette.Red, 14);
        badge.Round = true;
        badge.Label("Count", "3", Vector2.Zero, 16, bold: true, depth: 2);
        strip.Label("Long", "A label that ends in an ellipsis when its text is far too long to fit in the space", new(300, 40), Theme.FontFine, Palette.TextSecondary);
        // Finds the label by the name given to it just above. The two strings must stay equal,
        // because a failed lookup is not handled and would throw here.
        var longLabel = strip.GameObject.Transform.Find("Long")!.GameObject.GetComponent<Label>()!;
        longLabel.Overflow = Overflow.Ellipsis;
        longLabel.Size = new(420, 24);
        var spinner = strip.Box("Loader", new(585, 40), new(36, 36), Palette.Yellow, 8);
        var rot = spinner.AddComponent<TweenRotation>();
        // A turn of 360 degrees about Z looks the same as no turn, which lets the loop start again
        // without a visible jump.
        rot.To = new Vector3(0, 0, 360); rot.Duration = 1.2f; rot.Style = LoopStyle.Loop;
        var pulse = strip.Box("Pulse", new(540, 40), new(24, 24), Palette.Green, 12);
        pulse.Round = true;
        var ta = pulse.AddComponent<TweenAlpha>();
        // PingPong runs back from 0.3 to 1 instead of snapping to full alpha at the end of each
        // pass.
        ta.From = 1; ta.To = 0.3f; ta.Duration = 0.6f; ta.Style = LoopStyle.PingPong;

        // A popup opened with the window animation.
        var popupRoot = Ui.Root("Popup", UIRoot.Layers.Popup);
        var win = popupRoot.Window("Confirm", new(460, 260), "Confirm bet");
        win.Label("Body", "Place [F5B82E]₱1,000[-] on [E0413A]MERON[-]?", new(0, -10), Theme.FontBody);
        // Window returns the inner content box, while its parent is the panel as a whole. The
        // animation and the active flag go on the parent so that the frame moves and hides
        // together with the content.
        var panel = win.GameObject.Transform.Parent!.GameObject;
        var anim = panel.AddComponent<UIAnimation>();
        win.Button("No", "Cancel", new(-100, 80), new(170, 48), () => anim.Play("HideWindow"), ButtonStyle.Secondary, 20);
        win.Button("Yes", "Confirm", new(100, 80), new(170, 48), () => { anim.Play("HideWindow"); status.Text = "Bet placed"; }, fontSize: 20);
        // Hidden once its parts are in place. The Open button does nothing but play "ShowWindow",
        // so bringing the panel back rests on that animation.
        panel.SetActive(false);
        root.Button("Open", "Open popup", new(1160, 44), new(180, 44), () => anim.Play("ShowWindow"), ButtonStyle.Accent, 20);
    }

    /// <summary>
    /// The title serves both as object name and, in capitals, as heading. The heading is measured
    /// from the card's top left corner: for a card 380 high its y is -190 + 22 = -168.
    /// </summary>
    static Box Card(UIRoot root, string title, Vector2 at, Vector2 size)
    {
        var card = root.Box(title, at, size, Palette.Panel, Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
        card.Label("Heading", title.ToUpperInvariant(), new(-size.X / 2 + Theme.CardPadding, -size.Y / 2 + 22), Theme.FontFine,
            Palette.TextSecondary, TextAlign.Left, bold: true);
        return card;
    }
}
