/*
 * Assembles the shop's objects in code and wires them together. Build puts the manager, model,
 * view and controller on one GameObject, fills the model's tables from the settings, then lets
 * BuildPage and the overlay builders store their widgets in the view's fields. The card templates
 * go to the view as delegates; each returns a card with its references set and most texts blank,
 * for the card's component or the caller to fill. Page and window buttons look up ShopElement.Shop
 * at the moment of the tap, while a card's buttons call methods of that card's own component.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the global UI's shop: the shop root with its model, page and controller, the page with its tab rows and
/// content area, the purchase window, the currency choice and the avatar preview, and one template per card kind.
/// </summary>
public static class ShopWindow
{
    /// <summary>Above the scenes, under the global HUD (the crown counters stay in sight) and the inventory.</summary>
    public const int Layer = UIRoot.Layers.Global - 10, WindowLayer = UIRoot.Layers.Global - 5;
    const float W = Theme.ScreenWidth, H = Theme.ScreenHeight;
    /// <summary>
    /// Positions on the page grow downwards and boxes are placed by their centre, so the content
    /// area runs from y 192 to 708 and is placed at 192 + 258 = 450.
    /// </summary>
    public const float ContentWidth = 1232, ContentHeight = 516, ContentTop = 192;

    /// <summary>
    /// Static, so it outlives any one shop: a second Build finds it true and does not subscribe the
    /// logout handler again.
    /// </summary>
    static bool logoutHooked;

    /// <summary>
    /// The view has to exist before the page and the windows are built, because the builders write
    /// straight into its fields. The templates are assigned before the manager is returned, so a
    /// caller gets a view that can already make cards.
    /// </summary>
    public static ShopManager Build(GlobalUIManager shell)
    {
        GameIcons.Register();
        var root = Ui.Root("GlobalShop", Layer);
        root.GameObject.Transform.SetParent(shell.GameObject.Transform);
        var go = new GameObject("ShopManager", root.GameObject);
        var mng = go.AddComponent<ShopManager>();
        mng.model = go.AddComponent<ShopModel>();
        var view = mng.view = go.AddComponent<ShopView>();
        mng.controller = go.AddComponent<ShopController>();
        Configure(mng.model, Runtime.Current.Settings);
        BuildPage(root, view);
        // The windows get a root of their own on WindowLayer, five above the page's layer, so an
        // open window covers the page whatever depths the page's widgets use.
        var windows = Ui.Root("GlobalShopWindows", WindowLayer);
        windows.GameObject.Transform.SetParent(shell.GameObject.Transform);
        BuildPurchaseWindow(windows, view);
        BuildCurrencyChoice(windows, view);
        BuildAvatarPreview(windows, view);
        // These are method references, not cards: nothing is created until the view calls one with
        // a parent object.
        view.TabTemplate = TabButton;
        view.FeaturedTemplate = Featured;
        view.SubCatTemplate = SubCategory;
        view.VipTemplate = VipPage;
        view.BuyItemTemplate = ItemRow;
        view.BundleTemplate = Bundle;
        view.ItemsTemplate = ItemCard;
        view.PlatinumTemplate = PlatinumCard;
        if (!logoutHooked)
        {
            // Once per process: the hook reaches whichever shop the running game has.
            logoutHooked = true;
            GlobalUIManager.LogoutHooks += () => ShopElement.Shop?.model?.ClearAllData();
        }
        return mng;
    }

    /// <summary>The tables a scene would hold, from the settings.</summary>
    public static void Configure(ShopModel m, Settings s)
    {
        // The list settings pass an empty list as their default, so a missing key gives a table
        // without entries. The three tab settings below pass no default.
        m.ShopLayout = s.Get("shop.pageLayouts", new List<ImageItem>());
        m.BuyLayout = s.Get("shop.buyLayouts", new List<ImageItem>());
        m.FeaturedImage = s.Get("shop.featuredImages", new List<StringSprite>());
        m.TabIcons = s.Get("shop.tabIcons", new List<ImageItem>());
        m.Tab_Farm = new(s.GetString("shop.farmTab"));
        m.Tab_VipToken = new(s.GetString("shop.vipTokenTab"));
        m.Tab_Platinum = new(s.GetString("shop.platinumTab"));
    }

    // ---------------------------------------------------------------- page

    static void BuildPage(UIRoot root, ShopView view)
    {
        var page = root.Panel("ShopWindow", Vector2.Zero, depth: 1);
        view.ShopMainGO = page.GameObject;
        page.Backdrop(Palette.Deep);
        // Centred at y 40 and 80 high, the bar covers y 0 to 80. Its widgets are children of the
        // page rather than of the bar, so they carry a higher depth to draw over it.
        var header = page.Box("Header", new(W / 2, 40), new(W, 80), Palette.Panel, 0, depth: 1);
        header.GradientBottom = Palette.Deep;
        page.Button("btn_Back", "Back", new(Theme.SafeMargin + 60, 40), new(120, Theme.SecondaryButtonHeight),
            () => ShopElement.Shop?.view?.CloseShopWindows(), ButtonStyle.Secondary, depth: 2);
        view.lbl_PageTitle = page.Label("lbl_PageTitle", "Shop", new(Theme.SafeMargin + 140, 40), Theme.FontTitle, Palette.Yellow,
            TextAlign.Left, bold: true, depth: 3);
        page.Button("btn_SwitchShop", "Shop / Exchange", new(560, 40), new(220, Theme.SecondaryButtonHeight),
            () => ShopElement.Shop?.controller?.SwitchShop(), ButtonStyle.Secondary, Theme.FontBody, depth: 2);

        // Both pills are 190 wide. The platinum one is centred 95 inside the safe margin, so its
        // right edge lies exactly on it; the golden one ends 205 inside, which leaves a gap of 15
        // between them.
        Balance(page, "Golden", new(W - Theme.SafeMargin - 300, 40), GameIcons.GoldenCrowns, golden: true);
        Balance(page, "Platinum", new(W - Theme.SafeMargin - 95, 40), GameIcons.PlatinumCrowns, golden: false);

        var tabs = page.ScrollView("TabSV", new(W / 2, 112), new(ContentWidth, 60), ScrollMovement.Horizontal, depth: 2);
        view.TabSV = tabs;
        // Both tab tables share the scroll view and the same origin, so their tabs would overlap
        // if both were active; show one at a time.
        view.ShopTabParent = TabTable(tabs, "ShopTabParent");
        view.BarterTabParent = TabTable(tabs, "BarterTabParent");

        // The strip covers y 139 to 185, which ends 7 above the content area. Changing its height
        // or position means checking ContentTop as well.
        var bar = page.Box("go_VIPBar", new(W / 2, 162), new(ContentWidth, 46), Palette.Yellow, 10, depth: 2);
        bar.GradientBottom = Palette.YellowPressed;
        // Positions here count from the bar's centre, whose half width is 616. The button spans
        // 406 to 606, and the right-aligned caption ends at 376, 30 short of it.
        bar.Label("Caption", "VIP members' shop", new(ContentWidth / 2 - 240, 0), Theme.FontBody, Palette.DarkText, TextAlign.Right, bold: true, depth: 3);
        var buy = bar.Button("btn_BuyVip", "Become VIP", new(ContentWidth / 2 - 110, 0), new(200, 38),
            () => ShopElement.Shop?.view?.BuyVipToken(), ButtonStyle.Secondary, Theme.FontBody, depth: 4);
        view.go_VIPBar = bar.GameObject;
        view.btn_BuyVip = buy.GameObject;
        bar.GameObject.SetActive(false);
        // Title and countdown belong to the page, not to the VIP bar, so they stay when the bar is
        // hidden; depth 5 draws them over the bar at depth 2.
        view.lbl_TabTitle = page.Label("lbl_TabTitle", "", new(40, 162), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 5);
        view.lbl_TabCountdown = page.Label("lbl_TabCountdown", "", new(360, 162), Theme.FontBody, Palette.Text, TextAlign.Left, depth: 5);

        var content = page.ScrollView("ContentSV", new(W / 2, ContentTop + ContentHeight / 2), new(ContentWidth, ContentHeight), depth: 3);
        view.ContentSV = content;
        // The table and the grid are two layouts for the same scroll area. They start at nearly
        // the same point, so entries in both at once would cover each other.
        var table = content.Content.GameObject.Child("TableParent", new(16, 4)).AddComponent<Table>();
        table.Padding = new(0, 2.5f);
        view.TableParent = table;
        var grid = content.Content.GameObject.Child("GridParent", new(16, 0)).AddComponent<Grid>();
        // Cells are larger than the 224 by 238 item card, leaving gaps of 16 and 14. Five cells
        // take 1200, which with the offset of 16 ends at 1216, inside the content width of 1232.
        grid.CellSize = new(240, 252);
        grid.MaxPerLine = 5;
        view.GridParent = grid;

        // Centred on the content area and drawn above it (depth 6 against 3), so it can be
        // switched on without touching the cards below.
        var loader = page.Panel("go_ShopContentLoader", new(W / 2, ContentTop + ContentHeight / 2), depth: 6);
        loader.Spinner("Spinner", new(0, -20), 56, Palette.Yellow);
        loader.Label("Caption", "Loading…", new(0, 40), Theme.FontBody, Palette.TextSecondary);
        view.go_ShopContentLoader = loader.GameObject;
        loader.GameObject.SetActive(false);
        // Hidden only after everything in it is built; the view keeps the object as ShopMainGO,
        // the handle for showing the page.
        page.GameObject.SetActive(false);
    }

    /// <summary>
    /// The golden flag chooses the text colour and is passed on to ShopBalance, whereas the picture
    /// comes from coin alone. The caller has to keep the two in agreement. The amount reads "0"
    /// until something writes the label.
    /// </summary>
    static void Balance(Panel page, string name, Vector2 at, string coin, bool golden)
    {
        var pill = page.Box(name, at, new(190, 40), Palette.Deep.WithAlpha(0.85f), 20, depth: 2, outline: Palette.PanelBorder);
        pill.GameObject.Sprite("Coin", coin, new(-74, 0), new(32, 32), depth: 3);
        var label = pill.GameObject.Label("Amount", "0", new(80, 0), Theme.FontBody, golden ? Palette.Yellow : Palette.Platinum, TextAlign.Right, bold: true, depth: 3);
        var b = pill.AddComponent<ShopBalance>();
        b.label = label;
        b.golden = golden;
    }

    static Table TabTable(ScrollView sv, string name)
    {
        var t = sv.Content.GameObject.Child(name, new(4, 4)).AddComponent<Table>();
        // Keeps the tabs on one line that scrolls sideways: 64 fit, and a sixty-fifth would begin
        // a second row.
        t.Columns = 64;
        t.Padding = new(4, 0);
        return t;
    }

    // ---------------------------------------------------------------- purchase window and the other overlays

    static Box Overlay(UIRoot root, string name, Vector2 size, out GameObject panel)
    {
        // Gives back two objects with different uses: the card, to which the caller adds widgets,
        // and its parent as panel, which the view switches on and off. Hiding the parent hides the
        // card with everything around it.
        var card = root.Window(name, size, null, depth: 1);
        card.AddComponent<UIAnimation>();
        // Relies on root.Window placing the card under a parent; without one this line would
        // throw.
        panel = card.Transform.Parent!.GameObject;
        panel.SetActive(false);
        return card;
    }

    /// <summary>
    /// One window serves several kinds of purchase, so alternatives are built on top of each other:
    /// the item info, the special item and the contents grid in the middle, the coin price and the
    /// barter price at the bottom left. Item info, special item and barter price start hidden, and
    /// code that shows one has to hide its rivals.
    /// </summary>
    static void BuildPurchaseWindow(UIRoot root, ShopView v)
    {
        var card = Overlay(root, "PurchaseWindow", new(780, 540), out var panel);
        v.go_PurchaseConfirmation = panel;
        // Positions count from the card's centre, so the 780 by 540 card reaches 390 to each side
        // and 270 up and down. The title at -230 sits 40 below the top edge.
        v.lbl_BuyTitle = card.Label("lbl_BuyTitle", "", new(0, -230), Theme.FontTitle, Palette.Yellow, bold: true, width: 640, depth: 2);
        card.Button("btn_Close", "Close", new(292, 210), new(140, Theme.SecondaryButtonHeight),
            () => ShopElement.Shop?.view?.ClosePurchaseConfirmation(), ButtonStyle.Secondary, depth: 2);

        // The panel is itself shifted up by 40, which adds to its children's positions: the
        // picture frame at y -30 ends up at -70 on the card and covers -180 to 40.
        var info = card.Panel("go_ItemInfo", new(0, -40), depth: 1);
        v.go_ItemInfo = info.GameObject;
        v.spr_ItemBorder = Frame(info.Box("spr_ItemBorder", new(-230, -30), new(220, 220), Palette.Panel, 14, depth: 1, outline: Palette.PanelBorder));
        v.spr_ItemImage = info.Sprite("spr_ItemImage", GameIcons.Unknown, new(-230, -30), new(140, 140), depth: 2);
        v.lbl_ItemLvl = info.Label("lbl_ItemLvl", "", new(-320, -120), Theme.FontFine, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        v.lbl_ItemName = info.Label("lbl_ItemName", "", new(-90, -120), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 2);
        // With the pivot at its top left corner and the text aligned to the top, a longer
        // description grows downwards from y -95, away from the name at -120. It has about 105
        // before it meets the limit label or avatar type at y 10.
        var descrip = info.Label("lbl_ItemDescrip", "", new(-90, -95), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, width: 420, depth: 2,
            pivot: new(0, 0));
        descrip.VerticalAlign = VerticalAlign.Top;
        v.lbl_ItemDescrip = descrip;
        // Quantity details and avatar details take the same place, both starting with a label at
        // (-90, 10), so they are separate panels to be shown one at a time.
        var qty = info.Panel("go_ItemWithQty", Vector2.Zero, depth: 1);
        v.go_ItemWithQty = qty.GameObject;
        v.lbl_ItemLimit = qty.Label("lbl_ItemLimit", "", new(-90, 10), Theme.FontBody, Palette.Yellow, TextAlign.Left, depth: 2);
        v.lbl_ItemOwned = qty.Label("lbl_ItemOwned", "", new(-90, 40), Theme.FontBody, Palette.TextSecondary, TextAlign.Left, depth: 2);
        qty.Box("QtyBox", new(60, 100), new(110, 48), Palette.Deep, 10, depth: 1, outline: Palette.PanelBorder);
        v.lbl_ItemQty = qty.Label("lbl_ItemQty", "1", new(60, 100), Theme.FontButton, Palette.Text, bold: true, depth: 2);
        // The step buttons have a panel of their own, so they can be hidden while the quantity
        // stays in sight. The box covers x 5 to 115, with the buttons ending at -2 and starting at
        // 122, a gap of 7 on both sides.
        var step = qty.Panel("go_AddSubtract", Vector2.Zero, depth: 2);
        v.go_AddSubtract = step.GameObject;
        step.Button("btn_Subtract", "-", new(-30, 100), new(56, 48), () => ShopElement.Shop?.view?.SubtractQty(), ButtonStyle.Secondary, depth: 1);
        step.Button("btn_Add", "+", new(150, 100), new(56, 48), () => ShopElement.Shop?.view?.AddQty(), ButtonStyle.Secondary, depth: 1);
        var avatar = info.Panel("go_AvatarInfo", Vector2.Zero, depth: 1);
        v.go_AvatarInfo = avatar.GameObject;
        v.lbl_AvatarType = avatar.Label("lbl_AvatarType", "", new(-90, 10), Theme.FontBody, Palette.Text, TextAlign.Left, depth: 2);
        avatar.Button("btn_Preview", "Preview", new(20, 90), new(180, Theme.SecondaryButtonHeight),
            () => ShopElement.Shop?.controller?.AvatarPreview(""), ButtonStyle.Secondary, depth: 2);
        qty.GameObject.SetActive(false);
        avatar.GameObject.SetActive(false);
        info.GameObject.SetActive(false);

        var special = card.Panel("go_SpecialItem", new(0, -60), depth: 1);
        v.go_SpecialItem = special.GameObject;
        // A radius of half the side turns the square into a disc: 105 for 210. Change both
        // together, here and in the other glows.
        special.Box("Glow", new(0, -20), new(210, 210), Palette.Platinum.WithAlpha(0.15f), 105, depth: 1).Round = true;
        v.spr_PlatinumImage = special.Sprite("spr_PlatinumImage", GameIcons.Unknown, new(0, -20), new(170, 170), depth: 2);
        v.lbl_PlatinumName = special.Label("lbl_PlatinumName", "", new(0, 110), Theme.FontTitle, Palette.Platinum, bold: true, depth: 2);
        special.GameObject.SetActive(false);

        // Cells of 104 by 92 leave room around the 92 by 70 tile of ItemRow. Six across take 624
        // of the card's 780, and the centred pivot keeps a shorter line in the middle.
        var grid = card.Child("GridWindowParent", new(0, -60)).AddComponent<Grid>();
        grid.CellSize = new(104, 92);
        grid.MaxPerLine = 6;
        grid.Pivot = new(0.5f, 0.5f);
        v.GridWindowParent = grid;

        // Shares its position with go_Barter below: an offer is paid either in a currency or with
        // an item.
        var price = card.Panel("go_NonBarter", new(-330, 210), depth: 2);
        v.go_NonBarter = price.GameObject;
        v.spr_Currency = price.Sprite("spr_Currency", GameIcons.GoldenCrowns, new(0, 0), new(34, 34), depth: 1);
        v.lbl_ItemPrice = price.Label("lbl_ItemPrice", "", new(20, -2), Theme.FontTitle, Palette.Text, TextAlign.Left, bold: true, depth: 1);
        var barter = card.Panel("go_Barter", new(-330, 210), depth: 2);
        v.go_Barter = barter.GameObject;
        v.spr_BarterItem = barter.Sprite("spr_BarterItem", GameIcons.Unknown, new(0, 0), new(44, 44), depth: 1);
        v.lbl_BarterQty = barter.Label("lbl_BarterQty", "", new(30, -2), Theme.FontTitle, Palette.Text, TextAlign.Left, bold: true, depth: 1);
        v.lbl_BarterItemName = barter.Label("lbl_BarterItemName", "", new(-20, -40), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 1);
        v.lbl_BarterLvl = barter.Label("lbl_BarterLvl", "", new(240, -40), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 1);
        v.lbl_OwnedQty = barter.Label("lbl_OwnedQty", "", new(110, -40), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 1);
        barter.GameObject.SetActive(false);

        // The label is kept beside the button, so the caption can be changed without searching for
        // it. Its right edge at 200 leaves 22 before the Close button.
        var purchase = card.Button("btn_Purchase", "Purchase", new(80, 210), new(240, Theme.PrimaryButtonHeight),
            () => ShopElement.Shop?.controller?.Purchase(), depth: 3);
        v.btn_Purchase = purchase;
        v.lbl_PurchaseBtn = purchase.Label;
    }

    /// <summary>
    /// Prices and button texts start blank because they depend on the offer; ShopVipInfo.Purchase
    /// passes them to DisplayPreference in the order first price, second price, first button,
    /// second button. The left column is the first choice, so swapping the columns would need the
    /// callbacks swapped too.
    /// </summary>
    static void BuildCurrencyChoice(UIRoot root, ShopView v)
    {
        var card = Overlay(root, "CurrencyPreferenceWindow", new(600, 320), out var panel);
        v.go_CurrencyPreferenceWindow = panel;
        card.Label("Title", "Choose how to pay", new(0, -120), Theme.FontTitle, Palette.Yellow, bold: true, depth: 2);
        v.lbl_FirstCurrency = card.Label("lbl_FirstCurrency", "", new(-140, -30), Theme.FontButton, Palette.Text, bold: true, depth: 2);
        v.lbl_SecondCurrency = card.Label("lbl_SecondCurrency", "", new(140, -30), Theme.FontButton, Palette.Text, bold: true, depth: 2);
        var first = card.Button("btn_First", "", new(-140, 40), new(220, Theme.PrimaryButtonHeight), () => ShopElement.Shop?.view?.FirstCurrencyPreference(), depth: 2);
        var second = card.Button("btn_Second", "", new(140, 40), new(220, Theme.PrimaryButtonHeight), () => ShopElement.Shop?.view?.SecondCurrencyPreference(), depth: 2);
        v.lbl_FirstBtn = first.Label;
        v.lbl_SecondBtn = second.Label;
        card.Button("btn_Close", "Cancel", new(0, 120), new(160, Theme.SecondaryButtonHeight),
            () => ShopElement.Shop?.view?.CloseCurrencyPreference(), ButtonStyle.Secondary, depth: 2);
    }

    /// <summary>
    /// The picture of 280 lies centred on a disc of 320, which leaves a rim of 20 around it. It is
    /// an overlay of its own, so closing it goes through ClosePreview and leaves the purchase
    /// window's object alone.
    /// </summary>
    static void BuildAvatarPreview(UIRoot root, ShopView v)
    {
        var card = Overlay(root, "AvatarPreview", new(480, 480), out var panel);
        v.go_AvatarPreview = panel;
        card.Box("Glow", new(0, -30), new(320, 320), Palette.PanelRaised, 160, depth: 1).Round = true;
        v.spr_AvatarPreview = card.Sprite("spr_AvatarPreview", GameIcons.Unknown, new(0, -30), new(280, 280), depth: 2);
        card.Button("btn_Close", "Close", new(0, 190), new(160, Theme.SecondaryButtonHeight),
            () => ShopElement.Shop?.view?.ClosePreview(), ButtonStyle.Secondary, depth: 2);
    }

    // ---------------------------------------------------------------- card templates

    static ShopFrame Frame(Box box)
    {
        // The box is assigned before Set is called, so the frame already has something to style.
        // Callers may call Set again later with another style name, as ItemRow does.
        var f = box.AddComponent<ShopFrame>();
        f.box = box;
        f.Set("");
        return f;
    }

    /// <summary>
    /// Grows a card from 85% to full size in 0.2 seconds; OutBack runs slightly past full size
    /// before settling. The tweener is returned because ItemCard and ItemRow keep it in tp, while
    /// the other callers let it run and drop it.
    /// </summary>
    static Tweener Appear(GameObject go)
    {
        var pop = TweenScale.Begin(go, 0.2f, Vector3.One);
        pop.From = new Vector3(0.85f, 0.85f, 1);
        pop.Ease = Ease.OutBack;
        return pop;
    }

    static ShopTabInfo TabButton(GameObject parent)
    {
        var bg = parent.Box("Tab", Vector2.Zero, new(200, 50), Palette.PanelRaised, 10, depth: 3, outline: Palette.PanelBorder);
        var tab = bg.AddComponent<ShopTabInfo>();
        // The active colour sits on its own layer: the button tints only its own background.
        tab.spr_ButtonBG = bg.GameObject.Box("spr_ButtonBG", Vector2.Zero, new(200, 50), Palette.PanelRaised, 10, depth: 3);
        // The icon ends at x -63, and the name is centred 14 to the right of the middle to make
        // room for it.
        tab.spr_Icon = bg.GameObject.Sprite("spr_Icon", GameIcons.Unknown, new(-78, 0), new(30, 30), depth: 4);
        tab.lbl_TabName = bg.GameObject.Label("lbl_TabName", "", new(14, 0), Theme.FontBody, Palette.Text, bold: true, depth: 4);
        // The active mark covers y 20 to 24, just inside the tab's lower edge at 25. It starts
        // hidden, so a new tab looks inactive until its component says otherwise.
        var mark = bg.GameObject.Box("go_Active", new(0, 22), new(150, 4), Palette.Yellow, 2, depth: 5);
        tab.go_Active = mark.GameObject;
        mark.GameObject.SetActive(false);
        // The whole background takes the tap, and OnClick is bound to this tab's component, so
        // each tab reports itself.
        bg.Tappable(tab.OnClick);
        return tab;
    }

    static ShopSubCatInfo SubCategory(GameObject parent)
    {
        var frame = parent.Box("SubCategory", Vector2.Zero, new(1200, 324), Palette.Panel, 14, depth: 2, outline: Palette.PanelBorder);
        // With the pivot at the top centre, the children's y counts down from the top edge and the
        // frame can grow taller without moving its heading.
        frame.Pivot = new(0.5f, 0);
        var card = frame.AddComponent<ShopSubCatInfo>();
        card.spr_BorderBG = Frame(frame);
        card.lbl_SubName = frame.GameObject.Label("lbl_SubName", "", new(-576, 26), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 3);
        card.lbl_SubTimer = frame.GameObject.Label("lbl_SubTimer", "", new(-160, 26), Theme.FontBody, Palette.Text, TextAlign.Left, depth: 3);
        card.lbl_LimitReset = frame.GameObject.Label("lbl_LimitReset", "", new(576, 26), Theme.FontBody, Palette.TextSecondary, TextAlign.Right, depth: 3);
        // Table and grid begin at the same point, 56 below the top, so a subcategory should fill
        // one of them. The 1180 wide bundle row and a line of five 236 cells both run from -590 to
        // 590.
        var table = frame.GameObject.Child("TableParent", new(-590, 56)).AddComponent<Table>();
        table.Padding = new(2, 2);
        card.TableParent = table;
        var grid = frame.GameObject.Child("GridParent", new(-590, 56)).AddComponent<Grid>();
        // The frame's height of 324 holds one line of cells: 56 + 248 = 304, with 20 to spare. A
        // second line would end at 552 and needs a taller frame.
        grid.CellSize = new(236, 248);
        grid.MaxPerLine = 5;
        card.GridParent = grid;
        return card;
    }

    /// <summary>An entry card's framed background with its component.</summary>
    static (T Card, GameObject Go, ShopFrame Frame) EntryCard<T>(GameObject parent, string name, Vector2 size) where T : Component, new()
    {
        // The card's component and its ShopFrame end up on the same GameObject, so code holding
        // one can reach the other through GetComponent. The tuple is evaluated from left to right,
        // so the card's component is attached first.
        var frame = parent.Box(name, Vector2.Zero, size, Palette.PanelRaised, 12, depth: 4, shadow: true, outline: Palette.PanelBorder);
        return (frame.AddComponent<T>(), frame.GameObject, Frame(frame));
    }

    static ShopItemInfo ItemCard(GameObject parent)
    {
        var (card, go, frame) = EntryCard<ShopItemInfo>(parent, "Item", new(224, 238));
        card.spr_BorderBG = frame;
        go.Box("IconGlow", new(0, -58), new(96, 96), Palette.Deep.WithAlpha(0.5f), 48, depth: 5).Round = true;
        card.spr_Item = go.Sprite("spr_Item", GameIcons.Unknown, new(0, -58), new(80, 80), depth: 6);
        card.lbl_ItemLvl = go.Label("lbl_ItemLvl", "", new(-100, -104), Theme.FontFine, Palette.Text, TextAlign.Left, bold: true, depth: 7);
        // The quantity badge sits in its own panel, so an entry without a pack size can hide it as
        // a whole.
        var pack = go.Panel("go_VolPack", Vector2.Zero, depth: 1);
        card.go_VolPack = pack.GameObject;
        card.lbl_Qty = pack.Label("lbl_Qty", "", new(44, -22), Theme.FontBody, Palette.Yellow, bold: true, depth: 1);
        card.lbl_ItemName = go.Label("lbl_ItemName", "", new(0, 4), Theme.FontBody, Palette.Text, bold: true, depth: 6);
        // A long name shrinks to one line: wrapped onto two it rose into the picture above it.
        card.lbl_ItemName.Overflow = Overflow.ShrinkContent;
        // Shrinking needs fixed bounds to shrink into: 208 of the card's 224 leaves a margin of 8
        // on each side.
        card.lbl_ItemName.Size = new(208, 26);
        card.lbl_ItemLimit = go.Label("lbl_ItemLimit", "", new(0, 30), Theme.FontFine, Palette.TextSecondary, depth: 6);
        card.lbl_Amount = go.Label("lbl_Amount", "", new(0, 56), Theme.FontButton, Palette.Text, bold: true, depth: 6);
        // Takes the same place as lbl_Amount, since a card shows either a price or the item asked
        // in exchange.
        var barter = go.Panel("go_Barter", new(0, 56), depth: 1);
        card.go_Barter = barter.GameObject;
        card.spr_BarterItem = barter.Sprite("spr_BarterItem", GameIcons.Unknown, new(-22, 0), new(30, 30), depth: 1);
        card.lbl_BarterQuantity = barter.Label("lbl_BarterQuantity", "", new(0, 0), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 1);
        // The method is bound to this card, so the button needs no index or code to know which
        // entry it buys.
        var buy = go.Button("go_BtnBuy", "Buy", new(0, 94), new(170, 38), card.PurchaseItem, fontSize: Theme.FontBody, depth: 6);
        card.go_BtnBuy = buy.GameObject;
        card.tp = Appear(go);
        return card;
    }

    static ShopBundleInfo Bundle(GameObject parent)
    {
        var (card, go, frame) = EntryCard<ShopBundleInfo>(parent, "Bundle", new(1180, 125));
        card.spr_BundleBorder = frame;
        card.lbl_BundleName = go.Label("lbl_BundleName", "", new(-570, -38), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 5);
        // The left-middle pivot makes the tiles run to the right from x -570, level with the
        // bundle's name. To their right, the price ends at 250, Contents covers 275 to 405 and Buy
        // 425 to 575, so a long bundle runs towards the price.
        var grid = go.Child("ItemParent", new(-570, 16)).AddComponent<Grid>();
        grid.CellSize = new(100, 74);
        grid.Pivot = new(0, 0.5f);
        card.ItemParent = grid;
        // The card makes its own rows later and is given the template here, the same one the VIP
        // offers and the view's BuyItemTemplate use.
        card.ItemTemplate = ItemRow;
        card.lbl_BundleLimit = go.Label("lbl_BundleLimit", "", new(250, -38), Theme.FontBody, Palette.TextSecondary, TextAlign.Right, depth: 5);
        card.lbl_BundlePrice = go.Label("lbl_BundlePrice", "", new(250, 16), Theme.FontTitle, Palette.Text, TextAlign.Right, bold: true, depth: 5);
        go.Button("btn_Contents", "Contents", new(340, 16), new(130, Theme.SecondaryButtonHeight), card.MoreBundleInfo, ButtonStyle.Secondary, Theme.FontFine, depth: 5);
        card.btn_Purchase = go.Button("btn_Purchase", "Buy", new(500, 16), new(150, Theme.SecondaryButtonHeight), card.PurchaseBundle, depth: 5);
        Appear(go);
        return card;
    }

    /// <summary>A content row: an item by icon and quantity, or crowns by amount.</summary>
    internal static ItemInfo ItemRow(GameObject parent)
    {
        var tile = parent.Box("Row", Vector2.Zero, new(92, 70), Palette.Deep, 10, depth: 6, outline: Palette.PanelBorder);
        var row = tile.AddComponent<ItemInfo>();
        Frame(tile).Set("sh_Cont");
        // Set after the frame's style, so the tile ends up in this colour whatever the style did
        // to the box.
        tile.Color = Palette.Deep;
        var go = tile.GameObject;
        row.Icon = go.Sprite("Icon", GameIcons.Unknown, new(0, -10), new(40, 40), depth: 7);
        // The quantity panel and lbl_Amount lie on the same spot, so a row should fill or show
        // just one of them.
        var q = go.Panel("go_Qty", Vector2.Zero, depth: 1);
        row.go_Qty = q.GameObject;
        row.lbl_Qty = q.Label("lbl_Qty", "", new(0, 22), Theme.FontFine, Palette.Text, bold: true, depth: 1);
        row.lbl_Amount = go.Label("lbl_Amount", "", new(0, 22), Theme.FontFine, Palette.Yellow, bold: true, depth: 8);
        // The level tag sits in the tile's top-left corner, inside its edge.
        row.lbl_Lvl = go.Label("lbl_Lvl", "", new(-40, -24), Theme.FontFine - 3, Palette.Text, TextAlign.Left, bold: true, depth: 8);
        // The tip floats above the tile, whose top edge is at -35, and its depth of 9 is the
        // highest in the row. The label's own object serves as the tooltip, so one switch is
        // enough to show or hide it.
        row.lbl_Tip = go.Label("lbl_Tip", "", new(0, -50), Theme.FontFine, Palette.Text, depth: 9);
        row.go_Tooltip = row.lbl_Tip.GameObject;
        row.go_Tooltip.SetActive(false);
        row.tp = Appear(go);
        return row;
    }

    /// <summary>
    /// Uses a plain box without a ShopFrame, so its outline stays the platinum one set here. Two
    /// cards side by side take 1170 of the 1232 content width. The texts start at x -40, clear of
    /// the glow, which ends at -85.
    /// </summary>
    static ShopPlatinumInfo PlatinumCard(GameObject parent)
    {
        var frame = parent.Box("Platinum", Vector2.Zero, new(585, 220), Palette.PanelRaised, 14, depth: 4, shadow: true, outline: Palette.Platinum.WithAlpha(0.6f));
        frame.GradientBottom = Palette.Panel;
        var card = frame.AddComponent<ShopPlatinumInfo>();
        var go = frame.GameObject;
        go.Box("Glow", new(-170, 0), new(170, 170), Palette.Platinum.WithAlpha(0.12f), 85, depth: 5).Round = true;
        card.spr_ItemImage = go.Sprite("spr_ItemImage", GameIcons.Unknown, new(-170, 0), new(130, 130), depth: 6);
        card.lbl_ItemName = go.Label("lbl_ItemName", "", new(-40, -50), Theme.FontButton, Palette.Platinum, TextAlign.Left, bold: true, depth: 6);
        card.lbl_ItemPrice = go.Label("lbl_ItemPrice", "", new(-40, 0), Theme.FontTitle, Palette.Text, TextAlign.Left, bold: true, depth: 6);
        go.Button("btn_Buy", "Buy", new(60, 60), new(200, Theme.SecondaryButtonHeight), card.PurchaseItem, depth: 6);
        Appear(go);
        return card;
    }

    /// <summary>
    /// A banner without a button or an entry animation. The disc of 160 leaves a rim of 20 around
    /// the picture of 120; the picture and the large text are set later through the card, while the
    /// caption below them is fixed.
    /// </summary>
    static ShopFeaturedInfo Featured(GameObject parent)
    {
        var frame = parent.Box("Featured", Vector2.Zero, new(1200, 190), Palette.Blue, 16, depth: 2, shadow: true);
        frame.GradientBottom = Palette.Deep;
        var card = frame.AddComponent<ShopFeaturedInfo>();
        var go = frame.GameObject;
        go.Box("Ring", new(-470, 0), new(160, 160), Palette.Yellow.WithAlpha(0.18f), 80, depth: 3).Round = true;
        card.spr_Banner = go.Sprite("spr_Banner", GameIcons.Unknown, new(-470, 0), new(120, 120), depth: 4);
        card.lbl_Banner = go.Label("lbl_Banner", "", new(-360, -24), Theme.FontBanner, Palette.Yellow, TextAlign.Left, bold: true, depth: 4);
        go.Label("Caption", "New offers every day", new(-360, 36), Theme.FontButton, Palette.Text, TextAlign.Left, depth: 4);
        return card;
    }

    /// <summary>
    /// Each pair is an icon name followed by its text, and VipPage makes a row from each. Rows are
    /// 74 high with 12 between them from y -147, so three end at 99 and a fourth at 185; a fifth
    /// would end at 271, past the frame's edge at 235.
    /// </summary>
    static readonly StringString[] VipBenefits =
    {
        new(GameIcons.Star, "Share your fights with other players"),
        new(GameIcons.Lock, "Buy the entries of the VIP Exclusives tab"),
        new(GameIcons.Check, "No video ads"),
    };

    /// <summary>
    /// Returns the page with its grid and template but an empty Vip list. The caller has to fill
    /// that list before the page's Start, which sorts it and makes the cards.
    /// </summary>
    static ShopVipStatusInfo VipPage(GameObject parent)
    {
        var frame = parent.Box("Vip", Vector2.Zero, new(1200, 470), Palette.Panel, 16, depth: 2, outline: Palette.Yellow.WithAlpha(0.6f));
        var page = frame.AddComponent<ShopVipStatusInfo>();
        var go = frame.GameObject;
        go.Label("BenefitsTitle", "VIP Benefits", new(-570, -190), Theme.FontTitle, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
        var benefits = frame.Column("Benefits", new(-430, -147), spacing: 12, align: StackAlign.Center, pivot: new(0.5f, 0));
        for (int i = 0; i < VipBenefits.Length; i++)
        {
            var rowBox = benefits.Box("Benefit_" + i, Vector2.Zero, new(300, 74), Palette.PanelRaised, 12, depth: 3);
            var row = rowBox.AddComponent<ShopBenefitInfo>();
            row.info = VipBenefits[i];
            row.spr_Icon = rowBox.GameObject.Sprite("spr_Icon", GameIcons.Unknown, new(-118, 0), new(36, 36), Palette.Yellow, depth: 4);
            row.lbl_Description = rowBox.GameObject.Label("lbl_Description", "", new(-90, 0), Theme.FontFine, Palette.Text, TextAlign.Left, width: 220, depth: 4);
        }
        // Stacks the rows once they all exist; each was created at the same zero position.
        benefits.Reposition();
        // Offers run to the right from x -250, beside the benefits, which end at -280. Three cells
        // of 280 end at 590, inside the frame's edge at 600, so a fourth offer would not fit on
        // the line.
        var grid = go.Child("Parent", new(-250, 0)).AddComponent<Grid>();
        grid.CellSize = new(280, 440);
        grid.Pivot = new(0, 0.5f);
        page.Parent = grid;
        page.Template = VipOffer;
        return page;
    }

    static ShopVipInfo VipOffer(GameObject parent)
    {
        var frame = parent.Box("Offer", Vector2.Zero, new(264, 420), Palette.PanelRaised, 14, depth: 4, shadow: true, outline: Palette.Yellow);
        frame.GradientBottom = Palette.Panel;
        var card = frame.AddComponent<ShopVipInfo>();
        var go = frame.GameObject;
        go.Sprite("Crown", GameIcons.Crown, new(0, -160), new(52, 52), Palette.Yellow, depth: 5);
        card.lbl_Title = go.Label("lbl_Title", "", new(0, -112), Theme.FontButton, Palette.Text, bold: true, width: 240, depth: 5);
        // Centred between title and price, two lines of tiles cover y -90 to 70. A third would
        // stretch that to -130 to 110 and reach both texts, at -112 and 110.
        var grid = go.Child("ItemParent", new(0, -10)).AddComponent<Grid>();
        grid.CellSize = new(100, 80);
        grid.MaxPerLine = 2;
        grid.Pivot = new(0.5f, 0.5f);
        card.ItemParent = grid;
        card.ItemTemplate = ItemRow;
        card.lbl_Price = go.Label("lbl_Price", "", new(0, 110), Theme.FontButton, Palette.Text, bold: true, width: 250, depth: 5);
        // The same button serves one-price and two-price offers; ShopVipInfo.Purchase decides
        // whether the currency choice comes first.
        go.Button("btn_Buy", "Buy", new(0, 168), new(200, Theme.SecondaryButtonHeight), card.Purchase, depth: 5);
        return card;
    }
}
