/*
 * Assembles in code the objects that last across scenes: the game-state object with its service
 * components, and the global UI shell with its widgets. BuildScene runs the chain, game state
 * first and shell after it. Build finds or makes the shell, hangs the UI layers under it and
 * passes it to helpers that create widgets, store them in the shell's public fields and wire
 * buttons to the shell's methods. Popups, ticker, clock and loaders start inactive, and the shell
 * shows them later. No state is kept here: BuildGameState and Build look for an existing object
 * first, so a repeated call returns that one.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>Builds "GlobalUIScene": the game state with its services, the music, and the global UI shell's widgets.</summary>
public static class GlobalUIView
{
    public static void BuildScene(Scene scene)
    {
        BuildGameState();
        // The game state's sounds; found, never created, by the lookup.
        AudioManager.SfxLookup = () => Runtime.FindAny<GameData>()?.SFX ?? Runtime.FindAny<PlaySFX>();
        // The music object comes after the lookup is set, so the audio manager has it from its
        // first moment.
        new GameObject("Music").AddComponent<AudioManager>();
        Build();
        // Added last, when the game state and the finished shell both exist.
        new GameObject("SetupGlobalUI").AddComponent<SetupGlobalUI>();
    }

    /// <summary>The scene-persistent game-state object and the services that share it.</summary>
    public static GameData BuildGameState()
    {
        // An existing game state is returned as it is: no second set of services is added, and its
        // tables are not read again.
        var existing = Runtime.Current.FindObjectOfType<GameData>();
        if (existing != null) return existing;
        var go = new GameObject("GameData");
        var data = go.AddComponent<GameData>();
        data.Account = go.AddComponent<AccountManager>();
        data.StoreAccount = go.AddComponent<StoreAccountData>();
        data.Controller = go.AddComponent<DataController>();
        data.Push = go.AddComponent<PushMatches>();
        data.Time = go.AddComponent<ModifiedDateTime>();
        data.Img = go.AddComponent<StoreDownloadImages>();
        data.Data_Inventory = go.AddComponent<VORNPlayerData>();
        data.FarmSettings = new SOFarmSettings();
        data.SFX = go.AddComponent<PlaySFX>();
        data.Promotions = PromotionalArt.AddTo(go);
        go.AddComponent<SocketNotification>();
        // Only the tables are filled here; Configure does not touch the components attached above,
        // which is why PrepareTables can run it on an object that has none.
        Configure(data, Runtime.Current.Settings);
        return data;
    }

    /// <summary>
    /// Reads the tables once into a throwaway game state, so the JSON code for their types is ready before the global
    /// scene is built (tens of milliseconds on first use); the client calls it on its worker while the window opens.
    /// </summary>
    public static void PrepareTables(Settings s) => Configure(new GameData(), s);

    /// <summary>The lookup tables a scene editor would hold, from the settings; an absent table stays empty.</summary>
    public static void Configure(GameData data, Settings s)
    {
        // Writes go to the instance passed in and nowhere else, so filling a throwaway object
        // leaves the live game state alone. A missing list key falls back to a new empty list, not
        // null.
        data.msgToken = s.Get("game.tokenExpiredMessages", new List<string>());
        data.GameItemOrder = s.Get("game.itemOrder", new List<string>());
        data.FarmItemCategories = s.Get("game.farmItemCategories", new List<string>());
        data.ConsumableCrowns = s.Get("game.consumableCrowns", new List<ConsumableCrown>());
        data.ItemImagesCode = s.Get("game.itemImages", new List<ImageItem>());
        data.BreedImages = s.Get("game.breedImages", new List<ImageBreed>());
        data.sprBackyard = s.GetString("game.bannerFallbacks.backyard");
        data.sprDerby = s.GetString("game.bannerFallbacks.derby");
        data.sprSpecial = s.GetString("game.bannerFallbacks.special");
    }

    /// <summary>
    /// Returns the one shell with its widgets in place, completing a bare shell if one was made
    /// earlier.
    /// </summary>
    public static GlobalUIManager Build()
    {
        GameIcons.Register();
        // Code that ran before this scene (the splash and its download) may have asked for the shell already, which
        // made a bare one; the widgets go onto that one, so there is never a second, silently disabled shell.
        var shell = Runtime.Current.FindObjectOfType<GlobalUIManager>(includeInactive: true);
        // ErrorPopUp doubles as the "already built" mark: BuildError sets it, and a bare shell
        // still has null there. Without this test a second call would stack another full set of
        // layers on the same shell.
        if (shell != null && shell.ErrorPopUp != null) return shell;
        shell ??= new GameObject("GlobalUIManager").AddComponent<GlobalUIManager>();
        var shellObject = shell.GameObject;
        // A shell found bare may already carry this component, so it is added only when absent.
        if (shellObject.GetComponent<GMCommands>() == null) shellObject.AddComponent<GMCommands>();

        // Creates a UI root as a child of the shell object, so the layer shares the shell's
        // lifetime and does not go with a scene.
        UIRoot Layer(string name, int order)
        {
            var root = Ui.Root(name, order);
            root.GameObject.Transform.SetParent(shellObject.Transform);
            return root;
        }

        var hud = Layer("GlobalHUD", UIRoot.Layers.Global);
        BuildCrowns(shell, hud);
        BuildClock(shell, hud);
        BuildTicker(shell, hud);

        var popups = Layer("GlobalPopups", UIRoot.Layers.Popup);
        BuildConfirm(shell, popups);
        BuildOk(shell, popups);
        BuildError(shell, popups);
        BuildSingleItem(shell, popups);
        BuildItemList(shell, popups);
        // A window built without a view leaves null in the shell's field, so readers of
        // InventoryWindow and ShopWindow have to allow for that.
        shell.InventoryWindow = InventoryWindow.Build(shell).view?.InventoryMainGO;
        shell.ShopMng = ShopWindow.Build(shell);
        shell.ShopWindow = shell.ShopMng.view?.ShopMainGO;
        shell.ChatWindow = ChatWindow.Build(shell);

        BuildLoaders(shell, Layer("GlobalLoaders", UIRoot.Layers.Loader));
        shell.Toast = AndroidToast.Build().View;
        // The ads live with the shell, so the main menu, the arenas and the farm share one count.
        new GameObject("VideoAdsManager", shell.GameObject).AddComponent<VideoAdsManager>();
        FightNotifPopup.Build();
        return shell;
    }

    static void BuildCrowns(GlobalUIManager shell, UIRoot hud)
    {
        // The bar's origin is at the right safe margin, so the counters use negative X. With pills
        // 190 wide, centres at -305 and -95 span -400 to -210 and -190 to 0: a gap of 20, and a
        // right edge flush with the margin.
        var bar = hud.Panel("Crowns", new(Theme.ScreenWidth - Theme.SafeMargin, Theme.SafeMargin + 22));
        (Label, GameObject, CrownsBehaviour) Counter(string name, float x, CurrencyType currency)
        {
            var pill = bar.Box(name, new(x, 0), new(190, 40), Palette.Deep.WithAlpha(0.85f), 20, outline: Palette.PanelBorder);
            // The icon has a child object of its own because the shell's field and the counter's
            // target both refer to it as a GameObject.
            var icon = pill.GameObject.Child("Icon", new(-74, 0));
            icon.Sprite("Coin", currency == CurrencyType.GoldenCrowns ? GameIcons.GoldenCrowns : GameIcons.PlatinumCrowns,
                Vector2.Zero, new(34, 34), depth: 1);
            var label = pill.Label("Amount", "0", new(80, 0), Theme.FontBody, Palette.Text, TextAlign.Right, bold: true, depth: 2);
            var counter = pill.AddComponent<CrownsBehaviour>();
            counter.currency = currency;
            counter.parent = hud.GameObject;
            // The amount label is handed to the shell instead of the counter, whose own label
            // field stays null.
            counter.lbl_DisplayValue = null;
            return (label, icon, counter);
        }
        var (gl, gi, gc) = Counter("Golden", -305, CurrencyType.GoldenCrowns);
        var (pl, pi, pc) = Counter("Platinum", -95, CurrencyType.PlatinumCrowns);
        shell.lbl_GoldenCrowns = gl; shell.go_GoldenCrowns = gi; shell.GoldenCrowns = gc;
        shell.lbl_PlatinumCrowns = pl; shell.go_PlatinumCrowns = pi; shell.PlatinumCrowns = pc;
        gc.target = gi; pc.target = pi;
    }

    static void BuildClock(GlobalUIManager shell, UIRoot hud)
    {
        var clock = hud.Label("ServerClock", "", new(Theme.SafeMargin, Theme.ScreenHeight - Theme.SafeMargin - 6),
            Theme.FontFine, Palette.TextSecondary, TextAlign.Left);
        // Hidden until DisplayServerTime activates it. The shell's Update runs on another object
        // and writes the text even while the label is hidden; the empty starting text makes it
        // write on its first pass.
        clock.GameObject.SetActive(false);
        shell.lbl_GlobalServerTimer = clock;
    }

    static void BuildTicker(GlobalUIManager shell, UIRoot hud)
    {
        var ticker = hud.Panel("Ticker", new(Theme.ScreenWidth / 2, 96), depth: 5);
        var bg = ticker.Box("Background", Vector2.Zero, new(820, 48), Palette.Deep.WithAlpha(0.92f), 14,
            shadow: true, outline: Palette.Yellow.WithAlpha(0.6f));
        var label = ticker.Label("Text", "", Vector2.Zero, Theme.FontBody, Palette.Text, width: 780, depth: 2);
        // The shell derives isTickerActive from this object's active flag, and
        // isInformationHandlerOpen from that, so a ticker left active would count as an open
        // information element.
        ticker.GameObject.SetActive(false);
        shell.go_Ticker = ticker.GameObject;
        shell.lbl_Ticker = label;
        shell.spr_TickerBG = bg;
    }

    /// <summary>
    /// Shared frame of the four ShellPopup windows. The animation sits on the card while activation
    /// works on the card's parent panel, so the backdrop appears and disappears with the popup but
    /// does not move with the clip.
    /// </summary>
    static (ShellPopup Popup, Box Card) Popup(UIRoot root, string name, Vector2 size, string title, out Label titleLabel)
    {
        var card = root.Window(name, size, title);
        // Relies on the window having a child named "Title" even for an empty caption, as the OK
        // and single-item popups pass one.
        titleLabel = card.GameObject.Transform.Find("Title")!.GameObject.GetComponent<Label>()!;
        var anim = card.AddComponent<UIAnimation>();
        var panelObject = card.Transform.Parent!.GameObject;
        panelObject.AddComponent<Modal>();
        // Matches ShellPopup.Shown, which starts false. The animation must already be attached,
        // since the ShellPopup constructor takes its "HideWindow" clip to deactivate the panel at
        // the clip's end.
        panelObject.SetActive(false);
        return (new ShellPopup(panelObject, anim), card);
    }

    static Label Description(Box card, float y, float width, float height)
    {
        var text = card.Label("Description", "", new(0, y), Theme.FontBody, Palette.Text, width: width, depth: 2);
        // Long text shrinks to fit the fixed size set below instead of running over the buttons.
        text.Overflow = Overflow.ShrinkContent;
        text.Size = new(width, height);
        return text;
    }

    static void BuildConfirm(GlobalUIManager shell, UIRoot root)
    {
        var (popup, card) = Popup(root, "PopUpWindow", new(640, 360), "Confirmation", out var title);
        shell.PopUpWindow = popup;
        shell.lbl_PopUpTitle = title;
        shell.lbl_PopUpDescrip = Description(card, -10, 560, 160);
        // Both buttons are wired once, to fixed shell methods. What differs between confirmations
        // lives on the shell: its stored actions and the captions kept below.
        var no = card.Button("Negative", "Cancel", new(-140, 120), new(240, Theme.SecondaryButtonHeight),
            shell.NegativeActionPopup, ButtonStyle.Secondary);
        var yes = card.Button("Positive", "OK", new(140, 120), new(240, Theme.PrimaryButtonHeight), shell.PositiveActionPopup);
        shell.lbl_PopUpNegative = no.Label;
        shell.lbl_PopUpPositive = yes.Label;
    }

    static void BuildOk(GlobalUIManager shell, UIRoot root)
    {
        var (popup, card) = Popup(root, "OkPopUp", new(600, 340), "", out var title);
        shell.OkPopUp = popup;
        shell.lbl_OkPopUpTitle = title;
        shell.lbl_OkPopUpDescrip = Description(card, -10, 520, 150);
        // The button is not kept, so its caption stays "OK" whatever the popup says.
        card.Button("Ok", "OK", new(0, 115), new(240, Theme.PrimaryButtonHeight), shell.CloseOkPopUp);
    }

    static void BuildError(GlobalUIManager shell, UIRoot root)
    {
        var (popup, card) = Popup(root, "ErrorPopUp", new(620, 360), "Error", out var title);
        shell.ErrorPopUp = popup;
        title.Color = Palette.Red;
        shell.lbl_ErrorTitle = title;
        shell.lbl_ErrorDescription = Description(card, -5, 540, 170);
        card.Button("Ok", "OK", new(0, 125), new(240, Theme.PrimaryButtonHeight), shell.CloseErrorPopUp, ButtonStyle.Danger);
    }

    static void BuildSingleItem(GlobalUIManager shell, UIRoot root)
    {
        var (popup, card) = Popup(root, "ItemPopupWindow", new(560, 440), "", out var title);
        shell.ItemPopupWindow = popup;
        shell.lbl_ItemPopUpTitle = title;
        // A corner radius of 75 on a 150 square gives a circle; depth 1 puts it behind the item
        // sprite at depth 2.
        card.Box("Glow", new(0, -60), new(150, 150), Palette.PanelRaised, 75, depth: 1).Round = true;
        shell.spr_ItemPopUp = card.Sprite("Item", "Unknown", new(0, -60), new(110, 110), depth: 2);
        shell.lbl_ItemPopUpMsg = Description(card, 60, 480, 70);
        shell.btn_ItemPopUpOk = card.Button("Ok", "OK", new(0, 160), new(240, Theme.PrimaryButtonHeight), shell.CloseSingleItemPopUp);
    }

    /// <summary>
    /// Unlike the other popups this window has no ShellPopup: the shell reads its active flag
    /// through isMoreInfoOpen, and isInformationHandlerOpen does not count it.
    /// </summary>
    static void BuildItemList(GlobalUIManager shell, UIRoot root)
    {
        var card = root.Window("ItemInfoWindow", new(760, 520), "[WINDOW TITLE]");
        var window = card.Transform.Parent!.GameObject;
        window.AddComponent<Modal>();
        card.AddComponent<UIAnimation>();
        shell.go_ItemInfoWindow = window;
        shell.lbl_ItemInfoTitle = card.GameObject.Transform.Find("Title")!.GameObject.GetComponent<Label>();
        // Five columns of 140 take 700 of the card's 760, hence the start at -350; tiles of 130
        // leave 10 between neighbours.
        var grid = card.Grid("Items", new(-350, -150), new(140, 140), perLine: 5);
        shell.ItemInfoParent = grid;
        shell.ItemRowTemplate = ItemRow;
        shell.btn_ResponseOk = card.Button("Ok", "OK", new(0, 200), new(240, Theme.PrimaryButtonHeight), shell.CloseItemInfo);
        window.SetActive(false);
    }

    /// <summary>One item of the item-list window: an icon tile with the quantity under it, popping in.</summary>
    static GameObject ItemRow(GameObject parent, ItemDetail item, int index)
    {
        var tile = parent.Box("Item", Vector2.Zero, new(130, 130), Palette.PanelRaised, 12, depth: 1, outline: Palette.PanelBorder);
        // A null code is looked up as an empty string, and without a game state OrUnknown receives
        // null in place of a name.
        string sprite = GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(item.Code ?? ""));
        tile.GameObject.Sprite("Icon", sprite, new(0, -14), new(72, 72), depth: 2);
        tile.GameObject.Label("Qty", "x" + GlobalUIManager.Amount(item.Qty), new(0, 44), Theme.FontFine, Palette.Yellow, bold: true, depth: 2);
        var pop = TweenScale.Begin(tile.GameObject, 0.15f, Vector3.One);
        // Set after Begin so the tile grows from 0.6 instead of its current scale; OutBack carries
        // it slightly past 1 before it settles.
        pop.From = new Vector3(0.6f, 0.6f, 1);
        pop.Ease = Ease.OutBack;
        return tile.GameObject;
    }

    static void BuildLoaders(GlobalUIManager shell, UIRoot root)
    {
        // While a loader shows, a request is on its way: keys must not send it again from a field behind.
        var loader = root.Panel("Loader", Vector2.Zero, depth: 10);
        loader.AddComponent<Modal>();
        loader.Backdrop(Palette.Deep.WithAlpha(0.92f));
        var centre = loader.GameObject.Child("Centre", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2));
        for (int i = 0; i < 8; i++)
        {
            // Eight dots stand 45 degrees apart on a circle of radius 34 centred 40 above the
            // middle. Dot 0 is at (34, -40) with alpha 0.25, dot 2 at (0, -6) with about 0.46, and
            // dot 7 is fully opaque, which gives a fading trail.
            float a = i * MathF.Tau / 8;
            var dot = centre.Box("Dot" + i, new(MathF.Cos(a) * 34, MathF.Sin(a) * 34 - 40), new(14, 14),
                Palette.Yellow.WithAlpha(0.25f + 0.75f * i / 7f), 7, depth: 1);
            dot.Round = true;
        }
        centre.Label("Text", "Loading...", new(0, 30), Theme.FontButton, Palette.Text, bold: true, depth: 1);
        var reload = centre.Button("Reload", "Reload", new(0, 110), new(220, Theme.SecondaryButtonHeight), shell.Reload, ButtonStyle.Secondary);
        var fade = reload.GameObject.AddComponent<TweenAlpha>();
        // The reload button stays invisible for 8 seconds and is fully visible at 8.4, so a load
        // of ordinary length does not offer it.
        fade.From = 0; fade.To = 1; fade.Delay = 8f; fade.Duration = 0.4f;
        // Applies the starting alpha of 0 at once; otherwise the button could show during the
        // delay.
        fade.ResetToBeginning();
        shell.ta_LoaderReloadBtn = fade;
        loader.GameObject.SetActive(false);
        shell.go_Loader = loader.GameObject;

        var overlay = root.Panel("OverlayLoader", Vector2.Zero, depth: 5);
        overlay.AddComponent<Modal>();
        // Nothing is drawn, so the screen behind stays visible while the Modal component still
        // holds input back.
        overlay.Backdrop(Rgba.Clear);
        overlay.GameObject.SetActive(false);
        shell.go_OverlayLoader = overlay.GameObject;
    }
}
