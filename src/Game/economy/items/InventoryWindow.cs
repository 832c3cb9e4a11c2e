using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the global UI's inventory window, tote-box show and package show onto the shell, so every scene opens the
/// same inventory.
/// </summary>
public static class InventoryWindow
{
    public const int Layer = UIRoot.Layers.Global + 50, ShowLayer = UIRoot.Layers.Global + 60;
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight;

    public static InventoryManager Build(GlobalUIManager shell)
    {
        ItemTables.Register();
        var root = Ui.Root("GlobalInventory", Layer);
        root.GameObject.Transform.SetParent(shell.GameObject.Transform);

        var go = new GameObject("InventoryManager", root.GameObject);
        var mng = go.AddComponent<InventoryManager>();
        mng.model = go.AddComponent<InventoryModel>();
        var view = mng.view = go.AddComponent<InventoryView>();
        mng.controller = go.AddComponent<InventoryController>();
        shell.InventoryMng = mng;
        BuildWindow(root, view);

        var shows = Ui.Root("GlobalUnboxing", ShowLayer);
        shows.GameObject.Transform.SetParent(shell.GameObject.Transform);
        shell.ToteBoxMng = BuildTote(shows);
        shell.PackageMng = BuildPackage(shows);
        return mng;
    }

    static void BuildWindow(UIRoot root, InventoryView view)
    {
        var card = root.Window("InventoryWindow", new(1120, 620), "Inventory", depth: 1);
        var panel = card.Transform.Parent!.GameObject;
        view.InventoryMainGO = panel;
        view.window = new ShellPopup(panel, card.AddComponent<UIAnimation>());
        card.Button("btn_Close", "Close", new(470, -266), new(130, Theme.SecondaryButtonHeight),
            () => InventoryElement.Inventory?.controller?.CloseInventory(), ButtonStyle.Secondary);

        // The grid of stacks, left; five per row in a scroll view.
        var listBg = card.Box("ListBackground", new(-200, 30), new(680, 500), Palette.Deep, 12, depth: 1, outline: Palette.PanelBorder);
        _ = listBg;
        var scroll = card.ScrollView("Scroll", new(-200, 30), new(660, 480), depth: 2);
        view.scroll = scroll;
        var grid = scroll.Content.GameObject.AddComponent<Grid>();
        grid.CellSize = new(128, 128);
        grid.MaxPerLine = 5;
        grid.Pivot = new(0, 0);
        grid.Transform.LocalPosition += new Vector3(10, 10, 0);
        view.grid = grid;
        view.SlotTemplate = Slot;
        view.lbl_Empty = card.Label("lbl_Empty", "Your inventory is empty.", new(-200, 30), Theme.FontBody, Palette.TextSecondary, depth: 3);

        // The detail panel, right.
        card.Box("DetailBackground", new(345, 30), new(370, 500), Palette.PanelRaised, 12, depth: 1, outline: Palette.PanelBorder);
        card.Box("ImageGlow", new(345, -130), new(150, 150), Palette.Panel, 75, depth: 2).Round = true;
        view.spr_Image = card.Sprite("spr_Image", GameIcons.Unknown, new(345, -130), new(112, 112), depth: 3);
        view.lbl_itemName = card.Label("lbl_itemName", "", new(345, -30), Theme.FontButton, Palette.Yellow, bold: true, width: 330, depth: 3);
        var descrip = card.Label("lbl_itemDescrip", "", new(345, 10), Theme.FontFine, Palette.Text, width: 330, depth: 3,
            pivot: new(0.5f, 0));
        descrip.Overflow = Overflow.ShrinkContent;
        descrip.VerticalAlign = VerticalAlign.Top;
        descrip.Size = new(330, InventoryView.DescriptionTall);
        view.lbl_itemDescrip = descrip;
        var open = card.Button("btn_OpenItem", "Open", new(345, 230), new(240, Theme.PrimaryButtonHeight),
            () => InventoryElement.Inventory?.controller?.OpenInventoryItem(), depth: 3);
        view.btn_OpenItem = open;
        view.lbl_OpenItem = open.Label;
        open.GameObject.SetActive(false);
        view.ShowDetail("Default", "", "");
        panel.SetActive(false);
    }

    static InventorySlotInfo Slot(GameObject parent)
    {
        var tile = parent.Box("Slot", Vector2.Zero, new(116, 116), Palette.PanelRaised, 12, depth: 3, outline: Palette.PanelBorder);
        var slot = tile.AddComponent<InventorySlotInfo>();
        var selected = tile.GameObject.Box("go_Selected", Vector2.Zero, new(122, 122), Palette.Yellow.WithAlpha(0.12f), 14, depth: 4, outline: Palette.Yellow);
        selected.OutlineWidth = 3;
        slot.go_Selected = selected.GameObject;
        selected.GameObject.SetActive(false);
        slot.Icon = tile.GameObject.Sprite("Icon", GameIcons.Unknown, new(0, -10), new(70, 70), depth: 5);
        slot.lbl_Qty = tile.GameObject.Label("lbl_Qty", "", new(48, 42), Theme.FontFine, Palette.Text, TextAlign.Right, bold: true, depth: 6);
        var dot = tile.GameObject.Box("go_Indicator", new(46, -46), new(16, 16), Palette.Red, 8, depth: 6);
        dot.Round = true;
        slot.go_Indicator = dot.GameObject;
        dot.GameObject.SetActive(false);
        var b = tile.AddComponent<Button>();
        b.NudgeOnPress = false;
        b.OnClick.Add(slot.OnClick);
        return slot;
    }

    // ---------------------------------------------------------------- the opening shows

    static void AddShowClips(UIAnimation boxAnim, UIAnimation platformAnim)
    {
        boxAnim.Add(new UIClip("Drop", 0.55f).Track(ClipProperty.OffsetY, Ease.OutBounce, (0, -420f), (0.55f, 0f)));
        boxAnim.Add(new UIClip("Wiggle", 0.6f).Track(ClipProperty.Rotation, Ease.Linear,
            (0, 0f), (0.1f, 9f), (0.2f, -9f), (0.3f, 12f), (0.4f, -12f), (0.5f, 6f), (0.6f, 0f)));
        boxAnim.Add(new UIClip("Open", 0.35f)
            .Track(ClipProperty.Scale, Ease.OutQuad, (0, 1f), (0.15f, 1.25f), (0.35f, 1.6f))
            .Track(ClipProperty.Alpha, Ease.InQuad, (0, 1f), (0.35f, 0f)));
        platformAnim.Add(new UIClip("LootBoxEntry", 0.01f).Track(ClipProperty.Alpha, Ease.Linear, (0, 0f), (0.01f, 0f)));
        platformAnim.Add(new UIClip("FadeIn", 0.25f).Track(ClipProperty.Alpha, Ease.OutQuad, (0, 0f), (0.25f, 1f)));
    }

    /// <summary>The parts both shows share: backdrop, platform, box, glows, tap area and the reward group.</summary>
    static void BuildShow(UnboxingShow show, Panel window, string title, string hint, out Box body, out Box lid)
    {
        show.Window = window.GameObject;
        var bg = window.Backdrop(Palette.Deep.WithAlpha(0.94f));
        show.WindowBG = bg.GameObject;
        window.Label("Title", title, new(W / 2, 80), Theme.FontBanner, Palette.Yellow, bold: true, depth: 2);

        var platformPanel = window.Panel("Platform", new(W / 2, 470), depth: 1);
        var disc = platformPanel.Box("Disc", Vector2.Zero, new(420, 90), Palette.PanelRaised, 45, depth: 1, outline: Palette.Yellow.WithAlpha(0.5f));
        disc.GradientBottom = Palette.Panel;
        show.platform = platformPanel.GameObject;
        show.platformAnimator = platformPanel.AddComponent<UIAnimation>();

        var idle = window.Panel("particleIdle", new(W / 2, 360), depth: 1);
        // A spotlight column over the platform and a soft glow behind the box, while it waits for the tap.
        idle.Box("Beam1", new(0, -40), new(300, 560), Palette.Yellow.WithAlpha(0.05f), 150, depth: 0);
        idle.Box("Beam2", new(0, -40), new(150, 560), Palette.Yellow.WithAlpha(0.06f), 75, depth: 0);
        var halo = idle.Box("Dust", new(0, 30), new(300, 300), Palette.Yellow.WithAlpha(0.08f), 150, depth: 0);
        halo.Round = true;
        show.particleIdle = idle.GameObject;
        var drop = window.Panel("particleDrop", new(W / 2, 470), depth: 2);
        drop.Box("Dust", Vector2.Zero, new(360, 40), Palette.LightGray.WithAlpha(0.25f), 20, depth: 0);
        show.particleDrop = drop.GameObject;
        var burst = window.Panel("particleOpen", new(W / 2, 380), depth: 3);
        var flash = burst.Box("Flash", Vector2.Zero, new(320, 320), Palette.Yellow.WithAlpha(0.35f), 160, depth: 0);
        flash.Round = true;
        show.particleOpen = burst.GameObject;

        var boxPanel = window.Panel("Box", new(W / 2, 390), depth: 4);
        body = boxPanel.Box("Body", new(0, 20), new(220, 150), Palette.LightGray, 14, depth: 1, shadow: true, outline: Palette.Deep.WithAlpha(0.5f));
        lid = boxPanel.Box("Lid", new(0, -62), new(250, 44), Palette.MidGray, 10, depth: 2, outline: Palette.Deep.WithAlpha(0.5f));
        boxPanel.Box("Latch", new(0, 0), new(44, 34), Palette.YellowPressed, 6, depth: 3);
        boxPanel.Label("Hint", hint, new(0, 270), Theme.FontBody, Palette.TextSecondary, depth: 5);
        show.box = boxPanel.GameObject;
        show.boxAnimator = boxPanel.AddComponent<UIAnimation>();
        AddShowClips(show.boxAnimator, show.platformAnimator);

        var tap = window.GameObject.Child("InviButton", new(W / 2, H / 2));
        var area = tap.AddComponent<TouchArea>();
        area.Size = new(W, H);
        var tapButton = tap.AddComponent<Button>();
        tapButton.NudgeOnPress = false;
        tapButton.OnClick.Add(show.OpenToClaim);
        show.InviButton = tap;

        var rewardPanel = window.Panel("Reward", new(W / 2, 360), depth: 5);
        rewardPanel.Label("Collect", "Tap to collect", new(0, 290), Theme.FontBody, Palette.TextSecondary, depth: 1);
        var grid = rewardPanel.Child("rewardUIParent").AddComponent<Grid>();
        grid.CellSize = new(230, 300);
        grid.Pivot = new(0.5f, 0.5f);
        show.rewardGrid = grid;
        show.reward = rewardPanel.GameObject;
        rewardPanel.GameObject.SetActive(false);
        window.GameObject.SetActive(false);
    }

    static ToteboxOpen BuildTote(UIRoot root)
    {
        var window = root.Panel("ToteBoxWindow", Vector2.Zero, depth: 1);
        var show = window.AddComponent<ToteboxOpen>();
        BuildShow(show, window, "Tote Box", "Tap the box to open it", out var body, out var lid);
        show.boxBody = body;
        show.boxLid = lid;
        show.CardTemplate = RoosterCard;
        return show;
    }

    static Package3DManager BuildPackage(UIRoot root)
    {
        var window = root.Panel("ShopPackageWindow", Vector2.Zero, depth: 2);
        var show = window.AddComponent<Package3DManager>();
        BuildShow(show, window, "Package", "Tap the package to open it", out var body, out var lid);
        body.Color = Palette.Red;
        body.GradientBottom = Palette.Red.Darken(0.2f);
        lid.Color = Palette.Red.Darken(0.15f);
        show.RowTemplate = PackageRow;
        return show;
    }

    static LootboxReward RoosterCard(GameObject parent)
    {
        var cardPanel = parent.Panel("Card", Vector2.Zero, depth: 1);
        var card = cardPanel.AddComponent<LootboxReward>();
        var ray = cardPanel.Box("Ray", new(0, -40), new(200, 200), Palette.LightGray.WithAlpha(0.4f), 30, depth: 0);
        card.ray = ray;
        var glow = cardPanel.Box("Glow", new(0, -40), new(190, 190), Palette.LightGray.WithAlpha(0.3f), 95, depth: 1);
        glow.Round = true;
        card.glow = glow;
        var frame = cardPanel.Box("Border", Vector2.Zero, new(210, 280), Palette.Panel, 14, depth: 2, shadow: true, outline: Palette.LightGray);
        frame.OutlineWidth = 3;
        card.border = frame;
        card.cockPortrait = cardPanel.Sprite("cockPortrait", GameIcons.RoosterHead, new(0, -50), new(130, 130), depth: 3);
        card.cockBreed = cardPanel.Label("cockBreed", "", new(0, 50), Theme.FontButton, Palette.Text, bold: true, depth: 3);
        cardPanel.Label("GradeCaption", "Grade", new(0, 88), Theme.FontFine, Palette.TextSecondary, depth: 3);
        card.cockGeneticLevel = cardPanel.Label("cockGeneticLevel", "", new(0, 115), Theme.FontTitle, Palette.Yellow, bold: true, depth: 3);
        var pop = TweenScale.Begin(cardPanel.GameObject, 0.2f, Vector3.One);
        pop.From = new Vector3(0.6f, 0.6f, 1);
        pop.Ease = Ease.OutBack;
        return card;
    }

    static PackageItemsInfo PackageRow(GameObject parent)
    {
        var tile = parent.Box("Row", Vector2.Zero, new(200, 240), Palette.Panel, 14, depth: 2, shadow: true, outline: Palette.Yellow.WithAlpha(0.6f));
        var row = tile.AddComponent<PackageItemsInfo>();
        row.spr_Icon = tile.GameObject.Sprite("spr_Icon", GameIcons.Unknown, new(0, -40), new(100, 100), depth: 3);
        row.lbl_ItemName = tile.GameObject.Label("lbl_ItemName", "", new(0, 40), Theme.FontBody, Palette.Text, bold: true, width: 180, depth: 3);
        row.lbl_ItemQty = tile.GameObject.Label("lbl_ItemQty", "", new(0, 90), Theme.FontTitle, Palette.Yellow, bold: true, depth: 3);
        return row;
    }
}
