/*
 * Assembles three pieces of UI entirely in code and hands their parts to the components that run
 * them. Build is the entry point: it creates the inventory components, BuildWindow fills in the
 * view's handles, and BuildTote and BuildPackage each add a show component that BuildShow then
 * wires to a 3D stage. Slot, RoosterCard and PackageRow are passed on as factories, so tiles are
 * made later under whatever parent the caller supplies. Everything is left inactive, and behaviour
 * after that belongs to the receiving components.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the global UI's inventory window, tote-box show and package show onto the shell, so every scene opens the
/// same inventory.
/// </summary>
public static class InventoryWindow
{
    /// <summary>
    /// The shows sit ten layers above the inventory, so an opening show covers an inventory window
    /// that is still open.
    /// </summary>
    public const int Layer = UIRoot.Layers.Global + 50, ShowLayer = UIRoot.Layers.Global + 60;
    /// <summary>
    /// The show windows place their children from the top-left corner with y growing downwards, so
    /// W / 2 is the centre line and H - 60 is near the bottom edge. The inventory card instead
    /// measures from its own centre.
    /// </summary>
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight;

    /// <summary>
    /// Builds a new set of objects on each call and overwrites the shell's three manager
    /// references, so it is meant to run once per shell. Item tables are registered before any
    /// inventory component exists.
    /// </summary>
    public static InventoryManager Build(GlobalUIManager shell)
    {
        ItemTables.Register();
        var root = Ui.Root("GlobalInventory", Layer);
        root.GameObject.Transform.SetParent(shell.GameObject.Transform);

        var go = new GameObject("InventoryManager", root.GameObject);
        var mng = go.AddComponent<InventoryManager>();
        // The manager's model, view and controller stay unset until these assignments run, so
        // nothing may use them through the manager before then.
        mng.model = go.AddComponent<InventoryModel>();
        var view = mng.view = go.AddComponent<InventoryView>();
        mng.controller = go.AddComponent<InventoryController>();
        shell.InventoryMng = mng;
        BuildWindow(root, view);

        var shows = Ui.Root("GlobalUnboxing", ShowLayer);
        shows.GameObject.Transform.SetParent(shell.GameObject.Transform);
        shell.ToteBoxMng = BuildTote(shell.GameObject, shows);
        shell.PackageMng = BuildPackage(shell.GameObject, shows);
        return mng;
    }

    /// <summary>
    /// Creates the widgets and stores in the view the ones it must change later. A widget whose
    /// handle is not stored, such as the two backgrounds, stays as built.
    /// </summary>
    static void BuildWindow(UIRoot root, InventoryView view)
    {
        var card = root.Window("InventoryWindow", new(1120, 620), "Inventory", depth: 1);
        // The handle taken is the card's parent, not the card, so switching it off hides the card
        // together with anything else under that parent.
        var panel = card.Transform.Parent!.GameObject;
        view.InventoryMainGO = panel;
        view.window = new ShellPopup(panel, card.AddComponent<UIAnimation>());
        // The inventory is looked up when the button is tapped, not when it is built, and the tap
        // does nothing if the inventory or its controller is null.
        card.Button("btn_Close", "Close", new(470, -266), new(130, Theme.SecondaryButtonHeight),
            () => InventoryElement.Inventory?.controller?.CloseInventory(), ButtonStyle.Secondary);

        // The grid of stacks, left; five per row in a scroll view.
        var listBg = card.Box("ListBackground", new(-200, 30), new(680, 500), Palette.Deep, 12, depth: 1, outline: Palette.PanelBorder);
        _ = listBg;
        var scroll = card.ScrollView("Scroll", new(-200, 30), new(660, 480), depth: 2);
        view.scroll = scroll;
        var grid = scroll.Content.GameObject.AddComponent<Grid>();
        grid.CellSize = new(128, 128);
        // Five cells of 128 take 640, and the 10 offset below brings that to 650, just inside the
        // 660 wide scroll view. A larger cell or a sixth column would overflow it.
        grid.MaxPerLine = 5;
        grid.Pivot = new(0, 0);
        grid.Transform.LocalPosition += new Vector3(10, 10, 0);
        view.grid = grid;
        view.SlotTemplate = Slot;
        view.lbl_Empty = card.Label("lbl_Empty", "Your inventory is empty.", new(-200, 30), Theme.FontBody, Palette.TextSecondary, depth: 3);

        // The detail panel, right.
        card.Box("DetailBackground", new(345, 30), new(370, 500), Palette.PanelRaised, 12, depth: 1, outline: Palette.PanelBorder);
        var glow = card.Box("ImageGlow", new(345, -130), new(150, 150), Palette.Panel, 75, depth: 2);
        glow.Round = true;
        view.imageGlow = glow.GameObject;
        view.emptyPrompt = card.Label("lbl_SelectPrompt", "Select an item to see it here.", new(345, 30), Theme.FontBody, Palette.TextSecondary, width: 330, depth: 3).GameObject;
        view.spr_Image = card.Sprite("spr_Image", GameIcons.Unknown, new(345, -130), new(112, 112), depth: 3);
        view.lbl_itemName = card.Label("lbl_itemName", "", new(345, -30), Theme.FontButton, Palette.Yellow, bold: true, width: 330, depth: 3);
        // The pivot is on the top edge, so the text starts at y 10 and extends down towards the
        // Open button. The fixed size set below gives the shrink mode a height to fit long text
        // into.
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
        // Runs after the handles above are assigned, because the view can only show its blank
        // detail on widgets it already holds.
        view.ShowDetail("Default", "", "");
        panel.SetActive(false);
    }

    /// <summary>
    /// Makes one inventory tile with a blank quantity and with its highlight and indicator hidden;
    /// the caller fills in the rest through the returned component.
    /// </summary>
    static InventorySlotInfo Slot(GameObject parent)
    {
        var tile = parent.Box("Slot", Vector2.Zero, new(116, 116), Palette.PanelRaised, 12, depth: 3, outline: Palette.PanelBorder);
        var slot = tile.AddComponent<InventorySlotInfo>();
        // At 122 the highlight extends 3 past each side of the 116 tile, yet still fits the 128
        // grid cell, so neighbouring highlights do not overlap.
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
        tile.Tappable(slot.OnClick);
        return slot;
    }

    // ---------------------------------------------------------------- the opening shows

    /// <summary>
    /// The parts both shows share: an opaque backdrop (the inventory's title must not show through), the 3D stage with
    /// the pedestal, crate and effects, the hints, the tap area and the reward group over the stage.
    /// </summary>
    static UnboxingStage.Parts BuildShow(GameObject shell, UnboxingShow show, Panel window, string title, string hint, int layer, Rgba burstTint)
    {
        // The show component must already be on the window, since this only fills its fields. The
        // parts are returned so that each caller can finish what differs between the shows, such
        // as the crate's wood.
        show.Window = window.GameObject;
        var bg = window.Backdrop(Palette.Deep);
        bg.GradientBottom = Rgba.Hex("#070C16");
        show.WindowBG = bg.GameObject;

        var view = window.GameObject.Child("StageView", new(W / 2, H / 2)).AddComponent<Engine.Render3D.StageView>();
        view.Size = new(W, H);
        view.Depth = 1;
        var parts = UnboxingStage.Build(shell, view, layer, burstTint);
        show.stage = parts.Root;
        show.box = parts.Crate;
        show.boxAnimator = parts.CrateAnimator;
        show.platform = parts.Platform;
        show.platformAnimator = parts.PlatformAnimator;
        show.particleDrop = parts.DropDust;
        show.particleIdle = parts.Idle;
        show.particleOpen = parts.Burst;
        // A delegate rather than a copied value, so the idle motion follows later changes to the
        // show's flag.
        parts.IdleMotion.Looping = () => show.idleLooping;

        window.Label("Title", title, new(W / 2, 64), Theme.FontBanner, Palette.Yellow, bold: true, depth: 2);
        show.tapHint = window.Label("TapHint", hint, new(W / 2, H - 60), Theme.FontButton, Palette.Text, depth: 2).GameObject;

        // An invisible target covering the whole screen, so a tap anywhere reaches OpenToClaim.
        var tap = window.GameObject.Child("InviButton", new(W / 2, H / 2));
        var area = tap.AddComponent<TouchArea>();
        area.Size = new(W, H);
        tap.Tappable(show.OpenToClaim);
        show.InviButton = tap;

        var rewardPanel = window.Panel("Reward", new(W / 2, 350), depth: 5);
        var grid = rewardPanel.Child("rewardUIParent").AddComponent<Grid>();
        // Cells of 230 by 300 leave a gap of 20 around the 210 by 280 rooster card, and also hold
        // the 200 by 240 package row.
        grid.CellSize = new(230, 300);
        grid.Pivot = new(0.5f, 0.5f);
        show.rewardGrid = grid;
        show.reward = rewardPanel.GameObject;
        rewardPanel.GameObject.SetActive(false);
        show.collectHint = window.Label("CollectHint", "Tap to collect", new(W / 2, H - 60), Theme.FontButton, Palette.Text, depth: 6).GameObject;

        // The stage root is switched separately from the window, so both are turned off here and a
        // show has to turn both on.
        parts.Root.SetActive(false);
        window.GameObject.SetActive(false);
        return parts;
    }

    static ToteboxOpen BuildTote(GameObject shell, UIRoot root)
    {
        var window = root.Panel("ToteBoxWindow", Vector2.Zero, depth: 1);
        var show = window.AddComponent<ToteboxOpen>();
        var parts = BuildShow(shell, show, window, "Tote Box", "Tap the box to open it", ToteLayer, Rgba.Hex("#FFD24A"));
        // The tote show keeps the crate's wood so it can change the look later, whereas the
        // package crate gets its gold face once, at build time.
        show.toteBoxRarityTexture = parts.CrateWood;
        show.CardTemplate = RoosterCard;
        return show;
    }

    static Package3DManager BuildPackage(GameObject shell, UIRoot root)
    {
        var window = root.Panel("ShopPackageWindow", Vector2.Zero, depth: 2);
        var show = window.AddComponent<Package3DManager>();
        var parts = BuildShow(shell, show, window, "Package", "Tap the package to open it", PackageLayer, Rgba.Hex("#FF8A5A"));
        parts.CrateWood.Texture = UnboxingStage.CrateFace(UnboxingStage.CrateLook.Gold);
        show.RowTemplate = PackageRow;
        return show;
    }

    /// <summary>The stage layers of the two shows (the world's renderers are on 0 and 1).</summary>
    public const int ToteLayer = Engine.Render3D.MeshRenderer.FirstStageLayer, PackageLayer = ToteLayer + 1;

    /// <summary>
    /// Makes a reward card with empty breed and grade labels for the caller to fill. Depths rise
    /// from rays to glow, frame and then contents, so the frame covers the middle of the glow.
    /// </summary>
    static LootboxReward RoosterCard(GameObject parent)
    {
        var cardPanel = parent.Panel("Card", Vector2.Zero, depth: 1);
        var card = cardPanel.AddComponent<LootboxReward>();
        var ray = cardPanel.Sprite("Ray", GameIcons.RewardRays, new(0, -20), new(380, 380), depth: 0);
        card.ray = ray;
        var glow = cardPanel.Sprite("Glow", Engine.UI.BuiltinAtlas.Circle, new(0, -20), new(230, 230), depth: 1);
        card.glow = glow;
        var frame = cardPanel.Box("Border", Vector2.Zero, new(210, 280), Palette.Panel, 14, depth: 2, shadow: true, outline: Palette.LightGray);
        frame.OutlineWidth = 3;
        card.border = frame;
        card.cockPortrait = cardPanel.Sprite("cockPortrait", GameIcons.RoosterHead, new(0, -50), new(130, 130), depth: 3);
        card.cockBreed = cardPanel.Label("cockBreed", "", new(0, 50), Theme.FontButton, Palette.Text, bold: true, depth: 3);
        cardPanel.Label("GradeCaption", "Grade", new(0, 88), Theme.FontFine, Palette.TextSecondary, depth: 3);
        card.cockGeneticLevel = cardPanel.Label("cockGeneticLevel", "", new(0, 115), Theme.FontTitle, Palette.Yellow, bold: true, depth: 3);
        // The card grows from 60% to full size in 0.2 seconds, and OutBack carries it slightly
        // past full size before it settles. The z scale stays at 1.
        var pop = TweenScale.Begin(cardPanel.GameObject, 0.2f, Vector3.One);
        pop.From = new Vector3(0.6f, 0.6f, 1);
        pop.Ease = Ease.OutBack;
        return card;
    }

    /// <summary>
    /// Makes a package reward tile with blank name and quantity. The name's width of 180 leaves 10
    /// clear on each side of the 200 wide tile.
    /// </summary>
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
