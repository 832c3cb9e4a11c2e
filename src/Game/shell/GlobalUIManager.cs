using System.Globalization;
using Engine;
using Engine.UI;
using Essentials;

/// <summary>
/// The UI layer that stays on screen across every scene after start-up: popups with their stored actions,
/// loaders, the ticker, the crown counters, the server clock, the palette, delays that outlive a scene, logout and reload.
/// This file holds what the shell keeps: its scene references, its state and its own frame; the windows it opens,
/// the failure texts, the crown counters and the sign-out each have a file of their own beside it.
/// </summary>
public partial class GlobalUIManager : FSSingleton<GlobalUIManager>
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

    /// <summary>Inventory and shop windows of the economy screens, when they exist.</summary>
    public GameObject? InventoryWindow, ShopWindow;
    /// <summary>The shop root, kept with the global UI.</summary>
    public ShopManager? ShopMng;

    /// <summary>The inventory module and the two opening shows, kept with the shell so every scene shares them.</summary>
    public InventoryManager? InventoryMng;
    public ToteboxOpen? ToteBoxMng;
    public Package3DManager? PackageMng;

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

    // The shell's counters outlive every scene; each new scene (an arena after the menu) shows the account's balance.
    protected override void Start() => Runtime.Current.Scenes.ActiveSceneChanged += OnSceneChanged;

    protected override void OnDestroy()
    {
        if (Runtime.HasCurrent) Runtime.Current.Scenes.ActiveSceneChanged -= OnSceneChanged;
        base.OnDestroy();
    }

    void OnSceneChanged(Scene from, Scene to) => UpdateCrownsLabel();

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

    static PlaySFX? Sfx => GameData.Instance?.SFX;
}
