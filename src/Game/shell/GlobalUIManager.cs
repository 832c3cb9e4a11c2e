using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Essentials;
using VORNClassification;

/// <summary>
/// The UI layer that stays on screen across every scene after start-up: popups with their stored actions,
/// loaders, the ticker, the crown counters, the server clock, the palette, delays that outlive a scene, logout and reload.
/// </summary>
public class GlobalUIManager : FSSingleton<GlobalUIManager>
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Scene references, filled by the scene builder.
    public CrownsBehaviour? GoldenCrowns, PlatinumCrowns;
    public GameObject? go_GoldenCrowns, go_PlatinumCrowns;
    public Label? lbl_GoldenCrowns, lbl_PlatinumCrowns;
    public Label? lbl_GlobalServerTimer;
    public GameObject? go_Ticker;
    public Label? lbl_Ticker;
    public Widget? spr_TickerBG;

    public ShellPopup? PopUpWindow, OkPopUp, ErrorPopUp, ItemPopupWindow;
    public Label? lbl_PopUpTitle, lbl_PopUpDescrip, lbl_PopUpPositive, lbl_PopUpNegative;
    public Label? lbl_OkPopUpTitle, lbl_OkPopUpDescrip;
    public Label? lbl_ErrorTitle, lbl_ErrorDescription;
    public Label? lbl_ItemPopUpTitle, lbl_ItemPopUpMsg;
    public Sprite? spr_ItemPopUp;
    public Button? btn_ItemPopUpOk;

    public GameObject? go_ItemInfoWindow;
    public Grid? ItemInfoParent;
    public Label? lbl_ItemInfoTitle;
    public Button? btn_ResponseOk;
    /// <summary>Builds one row of the item-list window under the given parent.</summary>
    public Func<GameObject, ItemDetail, int, GameObject>? ItemRowTemplate;
    public float ItemRowDelay = 0.08f;

    public GameObject? go_Loader;
    public Tweener? ta_LoaderReloadBtn;
    public GameObject? go_OverlayLoader;
    public GameObject? Layer2Camera;
    public GameObject? ChatWindow;
    public ShellToast? Toast;

    // The shared palette other screens read.
    public Rgba Blue = Palette.Blue, Yellow = Palette.Yellow, Red = Palette.Red, Green = Palette.Green,
        DarkGray = Palette.DarkGray, MidGray = Palette.MidGray, LightGray = Palette.LightGray;

    // Run-time state.
    public Action? positiveAction, negativeAction, okAction, errorAction;
    public bool isShopFromInventory;
    bool clockShown;
    int tickerShows;

    /// <summary>
    /// An information element is up. Computed from what is shown, so a popup still open under one that just closed
    /// keeps it true (the back key and the chat's touch handlers read it).
    /// </summary>
    public bool isInformationHandlerOpen =>
        Is(PopUpWindow) || Is(OkPopUp) || Is(ErrorPopUp) || Is(ItemPopupWindow) || isTickerActive;

    static bool Is(ShellPopup? p) => p != null && p.Shown;

    public bool isPopUpOpen => Is(PopUpWindow);
    public bool isOkPopUpOpen => Is(OkPopUp);
    public bool isErrorPopUpOpen => Is(ErrorPopUp);
    public bool isSingleItemOpen => Is(ItemPopupWindow);
    public bool isMoreInfoOpen => go_ItemInfoWindow != null && go_ItemInfoWindow.ActiveSelf;
    public bool isLoaderActive => go_Loader != null && go_Loader.ActiveSelf;
    public bool isTickerActive => go_Ticker != null && go_Ticker.ActiveSelf;
    public bool isTransparentLoaderActive => go_OverlayLoader != null && go_OverlayLoader.ActiveSelf;

    // ---- confirm popup ----

    public void DisplayPopUp(string title, string description, Action? positive, Action? negative,
        string positiveLabel = "OK", string negativeLabel = "Cancel")
    {
        if (lbl_PopUpTitle != null) lbl_PopUpTitle.Text = string.IsNullOrEmpty(title) ? "Confirmation" : title;
        if (lbl_PopUpDescrip != null) lbl_PopUpDescrip.Text = description ?? "";
        if (lbl_PopUpPositive != null) lbl_PopUpPositive.Text = positiveLabel ?? "";
        if (lbl_PopUpNegative != null) lbl_PopUpNegative.Text = negativeLabel ?? "";
        positiveAction = positive;
        negativeAction = negative;
        confirmOpens++;
        PopUpWindow?.Show();
    }

    public void PositiveActionPopup()
    {
        var action = positiveAction;
        if (action == null) return;
        ClosePopUp();
        Sfx?.GeneralSFX();
        int before = confirmOpens;
        action();
        // An action that opened the confirm popup again has stored the new popup's action: keep it.
        if (confirmOpens == before) positiveAction = null;
    }

    int confirmOpens;

    public void NegativeActionPopup()
    {
        Sfx?.CloseSFX();
        ClosePopUp();
        var action = negativeAction;
        negativeAction = null;
        action?.Invoke();
    }

    public void ClosePopUp() => PopUpWindow?.Hide();

    // ---- OK, error and single-item popups ----

    public void DisplayOkPopUp(string description, string title = "", Action? action = null)
    {
        if (lbl_OkPopUpTitle != null) lbl_OkPopUpTitle.Text = title ?? "";
        if (lbl_OkPopUpDescrip != null) lbl_OkPopUpDescrip.Text = description ?? "";
        okAction = action;
        OkPopUp?.Show();
    }

    public void CloseOkPopUp()
    {
        Sfx?.CloseSFX();
        OkPopUp?.Hide();
        RunAndClear(ref okAction);
    }

    public void DisplayErrorPopUp(string description, string title = "Error", Action? action = null)
    {
        if (lbl_ErrorTitle != null) lbl_ErrorTitle.Text = title ?? "";
        if (lbl_ErrorDescription != null) lbl_ErrorDescription.Text = description ?? "";
        errorAction = action;
        ErrorPopUp?.Show();
    }

    public void CloseErrorPopUp()
    {
        Sfx?.CloseSFX();
        ErrorPopUp?.Hide();
        RunAndClear(ref errorAction);
    }

    public void DisplaySingleItemPopUp(string title, string itemCode, string message, Action? action = null)
    {
        if (lbl_ItemPopUpTitle != null) lbl_ItemPopUpTitle.Text = title ?? "";
        if (lbl_ItemPopUpMsg != null) lbl_ItemPopUpMsg.Text = message ?? "";
        if (spr_ItemPopUp != null) spr_ItemPopUp.SpriteName = GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(itemCode));
        okAction = action;
        ItemPopupWindow?.Show();
    }

    public void CloseSingleItemPopUp()
    {
        Sfx?.CloseSFX();
        ItemPopupWindow?.Hide();
        AnimateCrowns(btn_ItemPopUpOk?.Transform);
        RunAndClear(ref okAction);
    }

    static void RunAndClear(ref Action? slot)
    {
        var action = slot;
        slot = null;
        action?.Invoke();
    }

    // ---- item-list window ----

    public void OpenItemInfo(string title, IReadOnlyList<ItemDetail> items)
    {
        if (go_ItemInfoWindow == null) return;
        go_ItemInfoWindow.SetActive(true);
        go_ItemInfoWindow.GetComponent<UIAnimation>()?.Play("ShowWindow");
        if (lbl_ItemInfoTitle != null) lbl_ItemInfoTitle.Text = title ?? "";
        if (ItemInfoParent != null)
            foreach (var row in ItemInfoParent.Transform.Children.ToArray()) EngineObject.Destroy(row.GameObject);
        if (itemRows != null) StopCoroutine(itemRows);
        itemRows = StartCoroutine(AddItemRows(items.ToList()));
    }

    Coroutine? itemRows;

    IEnumerator AddItemRows(List<ItemDetail> items)
    {
        if (ItemInfoParent == null || ItemRowTemplate == null) yield break;
        yield return null;   // the rows destroyed above go at the end of this frame
        for (int i = 0; i < items.Count; i++)
        {
            var row = ItemRowTemplate(ItemInfoParent.GameObject, items[i], i);
            row.Name = "Item#" + i;
            ItemInfoParent.Reposition();
            yield return new WaitForSeconds(ItemRowDelay);
        }
    }

    public void CloseItemInfo()
    {
        Sfx?.CloseSFX();
        if (itemRows != null) { StopCoroutine(itemRows); itemRows = null; }
        var anim = go_ItemInfoWindow?.GetComponent<UIAnimation>();
        if (anim != null && go_ItemInfoWindow!.ActiveInHierarchy) anim.Play("HideWindow");
        else go_ItemInfoWindow?.SetActive(false);
        if (lbl_ItemInfoTitle != null) lbl_ItemInfoTitle.Text = "[WINDOW TITLE]";
        AnimateCrowns(btn_ResponseOk?.Transform);
    }

    /// <summary>The back key's close: one element per call, in a fixed order of precedence.</summary>
    public void CloseInformationHandler()
    {
        if (Is(ErrorPopUp)) CloseErrorPopUp();
        else if (Is(PopUpWindow)) NegativeActionPopup();
        else if (isTickerActive) DisplayTicker(false, 0, "");
        else if (Is(ItemPopupWindow)) CloseSingleItemPopUp();
        else if (Is(OkPopUp)) CloseOkPopUp();
    }

    // ---- error texts ----

    /// <summary>The text for a failure message, by the first code or phrase it contains.</summary>
    public static string StatusText(string? message)
    {
        message ??= "";
        if (message.Contains("404")) return "Apologies, you shouldn't have found this.";
        if (message.Contains("500")) return "Please contact system administrator.";
        if (message.Contains("429")) return "Something hiccupped. Please try again.";
        if (message.Contains("Invalid Credentials")) return "Username and/or password is invalid";
        return "We're unable to get a response, please check your connection.";
    }

    public void DisplayStatusCode(string? message, Action? action = null)
        => DisplayErrorPopUp(StatusText(message), "Error", action);

    /// <summary>A banned or suspended account, from the refusal's `Data` {Date, Note}.</summary>
    public void DisplayErrorCode(DataResponse reply)
    {
        ErrorLogin? info = null;
        string? data = reply.DataText();
        if (!string.IsNullOrEmpty(data))
        {
            try { info = Helper.FromJson<ErrorLogin>(data); }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Warning($"ban details unreadable: {ex.Message}");
            }
        }
        info ??= new ErrorLogin();
        var (title, text) = BanText(info.Date, info.Note ?? "");
        bool onLogin = SceneManager.GetActiveScene().Name == "LoginScreen";
        DisplayErrorPopUp(text, title, onLogin ? null : Logout);
    }

    public static (string Title, string Text) BanText(DateTime date, string note)
    {
        if (date.ToString("yyyy-MM-dd HH:mm:ss", Inv).Contains("9999"))
            return ("Account Banned",
                "Your account has been [FFDE00]BANNED.[-] Feel free to contact our customer support.\n\n[i]" + note + "[/i]");
        return ("Account Suspended", string.Format(Inv,
            "Your account has been [FFDE00]SUSPENDED[-] until [FFDE00]{0:MMMM dd, yyyy}.[-] Feel free to contact our customer support.\n[i]{1}[/i]",
            date, note));
    }

    /// <summary>"Insufficient Funds" for a price the player's balance of that currency does not cover.</summary>
    public void OpenCrownRelated(CurrencyType currency, long price)
    {
        var account = AccountManager.Current;
        long golden = account?.GoldenCrowns ?? 0, platinum = account?.PlatinumCrowns ?? 0;
        DisplayErrorPopUp(InsufficientText(currency, price, golden, platinum), "Insufficient Funds");
    }

    public static string InsufficientText(CurrencyType currency, long price, long golden, long platinum)
    {
        bool plat = currency == CurrencyType.PlatinumCrowns;
        long balance = plat ? platinum : golden;
        string have = plat
            ? string.Format(Inv, "[50FAFA]{0:n0}[-] Platinum Crowns.", platinum)
            : string.Format(Inv, "[FFDE00]{0:n0}[-] Golden Crowns.", golden);
        return string.Format(Inv, "You only have {0} You need [E40000]{1:n0}[-] more.", have, price - balance);
    }

    // ---- loaders, layers, chat, shop ----

    public void PlayLoading(bool show)
    {
        go_Loader?.SetActive(show);
        if (ta_LoaderReloadBtn == null) return;
        if (show) { ta_LoaderReloadBtn.ResetToBeginning(); ta_LoaderReloadBtn.PlayForward(); }
        else ta_LoaderReloadBtn.ResetToBeginning();
    }

    public void PlayTransparentLoader(bool show) => go_OverlayLoader?.SetActive(show);
    public void ActiveLayer2Camera(bool show) => Layer2Camera?.SetActive(show);
    public void ChatUI(bool show) => ChatWindow?.SetActive(show);

    /// <summary>Inventory and shop windows of the economy screens, when they exist.</summary>
    public GameObject? InventoryWindow, ShopWindow;
    /// <summary>The shop root, kept with the global UI.</summary>
    public ShopManager? ShopMng;

    /// <summary>The inventory module and the two opening shows, kept with the shell so every scene shares them.</summary>
    public InventoryManager? InventoryMng;
    public ToteboxOpen? ToteBoxMng;
    public Package3DManager? PackageMng;

    public void OpenShopInInventory()
    {
        InventoryWindow?.SetActive(false);
        isShopFromInventory = true;
        ShopWindow?.SetActive(true);
    }

    public void CloseShopInInventory()
    {
        if (isShopFromInventory) InventoryWindow?.SetActive(true);
        isShopFromInventory = false;
    }

    // ---- ticker ----

    public void DisplayTicker(bool show, int duration, string description, bool animatedEllipses = false)
    {
        go_Ticker?.SetActive(show);
        if (lbl_Ticker != null)
        {
            lbl_Ticker.Text = description ?? "";
            if (spr_TickerBG != null) spr_TickerBG.Height = lbl_Ticker.TextSize.Y + 24;
        }
        int show_ = ++tickerShows;
        if (show && duration >= 1)
            // A later ticker supersedes this call's pending hide, so it is never cut short by an older one.
            WaitForAction(duration, () => { if (tickerShows == show_) DisplayTicker(false, 0, lbl_Ticker?.Text ?? ""); });
    }

    // ---- crowns ----

    // The shell's counters outlive every scene; each new scene (an arena after the menu) shows the account's balance.
    protected override void Start() => Runtime.Current.Scenes.ActiveSceneChanged += OnSceneChanged;

    protected override void OnDestroy()
    {
        if (Runtime.HasCurrent) Runtime.Current.Scenes.ActiveSceneChanged -= OnSceneChanged;
        base.OnDestroy();
    }

    void OnSceneChanged(Scene from, Scene to) => UpdateCrownsLabel();

    public void UpdateCrownsLabel()
    {
        var account = AccountManager.Current;
        if (lbl_GoldenCrowns != null) lbl_GoldenCrowns.Text = Amount(FarmCrowns.GoldenOverride ?? account?.GoldenCrowns ?? 0);
        if (lbl_PlatinumCrowns != null) lbl_PlatinumCrowns.Text = Amount(account?.PlatinumCrowns ?? 0);
    }

    public static string Amount(long value) => value.ToString("n0", Inv);

    public void UpdateGoldenCrownsLabel(int amount, bool add, Label? label = null)
    {
        if (add) GoldenCrowns?.CoinsValue(amount, label);
        else GoldenCrowns?.DeductCoins(amount, label);
        if (label != null) label.Text = Amount(AccountManager.Current?.GoldenCrowns ?? 0);
    }

    public void UpdatePlatinumCrownsLabel(int amount, bool add, Label? label = null)
    {
        if (add) AddPlatinumCrowns(amount);
        else PlatinumCrowns?.DeductCoins(amount, label);
        if (label != null) label.Text = Amount(AccountManager.Current?.PlatinumCrowns ?? 0);
    }

    public void AddPlatinumCrowns(int amount) => PlatinumCrowns?.CoinsValue(amount, null);

    public void AnimateCrowns(Transform? origin)
    {
        GoldenCrowns?.BoomCoins(origin);
        PlatinumCrowns?.BoomCoins(origin);
    }

    public void SetupCrownsAnimationValues()
    {
        GoldenCrowns?.SetUpCurrentValue();
        PlatinumCrowns?.SetUpCurrentValue();
    }

    // ---- clock, delays, colours ----

    public void DisplayServerTime()
    {
        clockShown = true;
        lbl_GlobalServerTimer?.GameObject.SetActive(true);
    }

    public bool isServerTimeShown => clockShown;

    /// <summary>Hides the clock until the next sign-in shows it again.</summary>
    public void HideServerTime()
    {
        clockShown = false;
        lbl_GlobalServerTimer?.GameObject.SetActive(false);
    }

    long clockSecond = long.MinValue;

    protected override void Update()
    {
        if (lbl_GlobalServerTimer == null) return;
        // The text changes once a second: write it then, not sixty times.
        var now = ServerSettings.CurrentServerTime;
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second == clockSecond && lbl_GlobalServerTimer.Text.Length > 0) return;
        clockSecond = second;
        lbl_GlobalServerTimer.Text = now.ToString("h:mm:ss tt", Inv);
    }

    /// <summary>Runs the action after that many seconds of game time, on the shell, which outlives every scene.</summary>
    public Coroutine WaitForAction(double seconds, Action action) => After(seconds, action);

    static readonly Dictionary<string, string> ColorNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "FF0000", ["cyan"] = "00FFFF", ["blue"] = "0000FF", ["darkblue"] = "0000A0", ["lightblue"] = "ADD8E6",
        ["purple"] = "800080", ["yellow"] = "FFFF00", ["lime"] = "00FF00", ["fuchsia"] = "FF00FF", ["white"] = "FFFFFF",
        ["silver"] = "C0C0C0", ["grey"] = "808080", ["gray"] = "808080", ["black"] = "000000", ["orange"] = "FFA500",
        ["brown"] = "A52A2A", ["maroon"] = "800000", ["green"] = "008000", ["olive"] = "808000", ["navy"] = "000080",
        ["teal"] = "008080", ["aqua"] = "00FFFF", ["magenta"] = "FF00FF",
    };

    /// <summary>An HTML colour ("#RRGGBB", "#RRGGBBAA" or a colour name); white when it does not parse.</summary>
    public static Rgba HexToColor(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Rgba.White;
        text = text.Trim();
        if (ColorNames.TryGetValue(text, out var named)) text = "#" + named;
        if (text.Length is 7 or 9 && text[0] == '#' && Rgba.TryHex(text.AsSpan(1), out var c)) return c;
        return Rgba.White;
    }

    // ---- sign-out and reload ----

    public void Logout()
    {
        ChatUI(false);
        Sfx?.CloseSFX();
        PlayLoading(true);
        // Connections and pending requests go first, so no late reply can restore the session being wiped.
        NetManager.Instance?.CloseHandlers();
        NetManager.Instance?.CancelAllRequests();
        GameData.Instance?.StoreAccount?.DeleteData();
        GameData.Instance?.Push?.ResetPushData(false);
        GameData.Instance?.Controller?.ResetEventData();
        AudioManager.Instance?.SelectMode("LogIn", 1f);
        LogoutHooks?.Invoke();
        WaitForAction(0.5, () =>
        {
            NetManager.Instance?.CancelAllRequests();
            // The clock belongs to the session: the sign-in page keeps its version label in that corner.
            HideServerTime();
            SceneManager.LoadScene("LoginScreen");
        });
    }

    /// <summary>Screens that keep their own data (chat window, shop) clear it here when the player signs out.</summary>
    public static event Action? LogoutHooks;

    public void Reload()
    {
        var data = GameData.Instance;
        if (SceneManager.IsSceneLoaded("MainMenu"))
        {
            if (data != null) { data.scene = SceneState.MainMenu; data.FromCinematic = false; data.isReloaded = true; }
            AudioManager.Instance?.SelectMode("Default", 0f);
            SceneManager.LoadScene("MainMenu");
        }
        else if (SceneManager.IsSceneLoaded("LoginScreen"))
        {
            if (data != null) data.scene = SceneState.Login;
            SceneManager.LoadScene("LoginScreen");
        }
    }

    static PlaySFX? Sfx => GameData.Instance?.SFX;
}

/// <summary>While the farm runs its player model owns the balances the counters show; null outside the farm.</summary>
public static class FarmCrowns
{
    public static long? GoldenOverride => Farm is { } f ? f.Player?.Crowns ?? f.Manager.goldenCrowns : null;
    public static long? PlatinumOverride => Farm is { } f ? f.Player?.Platinum ?? f.Manager.platinum : null;

    // Until the start chain has made the farm player, the balances the farm took from the account.
    static (Talonvale.Farm.FarmManager Manager, Talonvale.Farm.SOFarmPlayer? Player)? Farm
        => Talonvale.Farm.FarmManager.Instance is { } m
            ? (m, m.playerReady ? Talonvale.Farm.FarmComponentManager.Instance?.farmData?.SOHandler.player : null)
            : null;
}
