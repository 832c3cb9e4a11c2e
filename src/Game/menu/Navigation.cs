/*
 * Runs the main menu's side bar and its settings window. The manager registers itself with
 * ScreenModule, and view and controller find each other through it; the view takes the clicks and
 * hands them to the calendar, leaderboard, shop, inventory and page modules, while the controller
 * sets the dots, stores the video choice and starts the logout. A clicked bar button keeps its
 * selected look until ResetRadio clears the bar and checks the dots again. Opening the settings
 * sets the video toggles from the stored choice, with settingFromStore raised so that the
 * controller does not take this for the player's own change.
 */
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The side bar's element: every part of the module reaches the manager through <see cref="Nav"/>.</summary>
public class NavigationElement : Component
{
    /// <summary>
    /// Looked up on each read instead of being cached, so callers have to allow for null when no
    /// manager is found.
    /// </summary>
    public static NavigationManager? Nav => ScreenModule.Find<NavigationManager>();
}

public class NavigationManager : NavigationElement
{
    /// <summary>
    /// Nav, and with it the lookups of Model, Controller and View below, depends on this
    /// registration; OnDestroy takes it back.
    /// </summary>
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public NavigationModel? model;
    public NavigationView? view;
    public NavigationController? controller;

    /// <summary>Times the dots were refreshed in this visit.</summary>
    public int dotsRefreshed;

    /// <summary>The calendar and inventory modules call this when their state changes; so does the menu's start.</summary>
    public void RefreshDots()
    {
        // Counts the request even when no controller is set, so a higher number does not prove
        // that a dot changed.
        dotsRefreshed++;
        controller?.CheckNavNotification();
    }
}

public class NavigationModel : NavigationElement
{
    /// <summary>The game's page on the social network (scene data).</summary>
    public string VoRNFacebookPage = "https://www.facebook.com/";
    /// <summary>Colour of a selected bar button (scene data).</summary>
    public Rgba rightPanelActive = Palette.Yellow;
}

/// <summary>The bar, its dots and the settings window with the music switch, video quality, credits, logout and quit.</summary>
public class NavigationView : NavigationElement, IMusicControl
{
    public const string navBGUnselected = "Button11_Gray", navBGSelected = "Button11_Yellow";
    public const string LogoutTitle = "Logout", LogoutText = "Are you sure you want to logout?";
    public const string BrowserText = "This will open an external browser on your device. Continue?";
    public const string QuitTitle = "Quitting", QuitText = "Are you sure you want to quit?";
    /// <summary>
    /// Distance of the label from the centre of the switch; SwitchMusic picks the sign.
    /// </summary>
    const float MusicLabelShift = 16;
    public static readonly Rgba MusicOnColor = Rgba.Hex("#0098F8"), MusicOffColor = Rgba.Hex("#808080");

    public GameObject? SettingWindow;
    public Label? VersionNumber;
    public TweenPosition? pos_musicSwitch;
    public Label? lbl_musicSwitch;
    public Widget? spr_musicSwitch;
    public Button? btn_musicSwitch;
    public Toggle? tgl_Low, tgl_Med;
    public TweenPosition? tp_Credits;
    public Button? Calendar, Leaderboards, PlayerInventory, Shop, RoosterInventory, Settings;
    public Sprite? BtnBG_Calendar, BtnBG_Leaderboards, BtnBG_PlayerInventory;
    public GameObject? dot_Calendar, dot_Inventory;
    public UIAnimation? settingAnim;

    /// <summary>
    /// The state last given to SwitchMusic; LabelMusicChange reads it to choose the text.
    /// </summary>
    public bool bgm = true;
    /// <summary>
    /// Set by the first SwitchVideo and not cleared in this class, so reopening the settings leaves
    /// the toggles as the player last set them.
    /// </summary>
    public bool callOnce;

    /// <summary>
    /// The bar's click handlers return early while this holds, so no screen opens under the web
    /// view. Without a menu manager or web manager it counts as closed.
    /// </summary>
    static bool WebViewOpen => MenuManager.Instance?.WebMng?.isOpenWebView == true;
    static PlaySFX? Sfx => GameData.Instance?.SFX;
    static NavigationModel? Model => Nav?.model;
    static NavigationController? Controller => Nav?.controller;

    public bool IsSettingsShowing => SettingWindow != null && SettingWindow.ActiveSelf;

    protected override void Start()
    {
        var music = AudioManager.Instance;
        // The handler asks for the audio manager again at click time, so it does not hold on to
        // the one found here.
        if (btn_musicSwitch != null && music != null) btn_musicSwitch.OnClick.Add(() => AudioManager.Instance?.BGMOnOff());
        // Without an audio manager the switch shows as on. The order matters: SwitchMusic stores
        // the state and blanks the label, then LabelMusicChange fills it in.
        SwitchMusic(music?.bgmOn ?? true);
        LabelMusicChange();
    }

    // ---------------------------------------------------------------- bar buttons

    void Select(Sprite? background, Button? button)
    {
        // Only adds the selected look and leaves other buttons alone; ResetRadio is what takes it
        // off. Without a model the background still changes but the button colour does not.
        if (background != null) background.SpriteName = navBGSelected;
        if (button != null && Model is { } m) button.NormalColor = m.rightPanelActive;
    }

    public void CalendarClicked()
    {
        if (WebViewOpen) return;
        Select(BtnBG_Calendar, Calendar);
        RewardCalendarElement.Calendar?.controller?.OpenCalendar();
    }

    public void LeaderboardClicked()
    {
        if (WebViewOpen) return;
        Select(BtnBG_Leaderboards, Leaderboards);
        // Prefers the leaderboard module's own list and falls back to the page controller when
        // that module or its controller is absent.
        if (LeaderboardElement.Leaderboard?.controller is { } boards) boards.OpenLeaderboardsList();
        else PageElement.Page?.controller?.LeaderboardMenu();
    }

    public void InventoryClicked()
    {
        if (WebViewOpen) return;
        Select(BtnBG_PlayerInventory, PlayerInventory);
        GlobalUIManager.Instance?.InventoryMng?.controller?.OpenInventory();
    }

    public void ShopClicked()
    {
        if (WebViewOpen) return;
        ShopElement.Shop?.controller?.ShowShop();
    }

    public void BarterCliked()
    {
        if (WebViewOpen) return;
        ShopElement.Shop?.controller?.ShowBarter();
    }

    public void RoosterClicked()
    {
        if (WebViewOpen) return;
        RoosterElement.Rooster?.controller?.RoosterInventory();
        Sfx?.GeneralSFX();
    }

    public void SettingClicked()
    {
        if (WebViewOpen) return;
        if (Settings != null && Model is { } m) Settings.NormalColor = m.rightPanelActive;
        OpenSettings();
        Sfx?.GeneralSFX();
    }

    // Ads have no desktop equivalent: the ads manager counts the request and the buttons stay usable under a web view.
    public void OpenRewardAds() => VideoAdsManager.Instance?.AddCount();
    public void OpenFullAds() => VideoAdsManager.Instance?.AddCount();
    public void OpenBottomAds() => VideoAdsManager.Instance?.AddCount();

    // ---------------------------------------------------------------- settings window

    public void OpenSettings()
    {
        SettingWindow?.SetActive(true);
        settingAnim?.Play("ShowWindow");
        if (VersionNumber != null) VersionNumber.Text = "V." + (ServerSettings.Current?.VersionNumber ?? "");
        // A missing store counts as 1, which selects the medium toggle.
        SwitchVideo(GameData.Instance?.StoreAccount?.storedVideoSetting ?? 1);
    }

    /// <summary>Only the first call in a visit of the menu sets the toggles; later changes come from the toggles themselves.</summary>
    public void SwitchVideo(int quality)
    {
        if (callOnce) return;
        callOnce = true;
        // The toggle's own set, so it draws itself; the stored choice is not stored again.
        settingFromStore = true;
        // The finally block lowers the flag even if setting a toggle throws; left raised, it would
        // make ChangeQuality ignore every later choice of the player.
        try
        {
            // Any value but 0 selects medium: 1 and 2 both set tgl_Med, 0 sets tgl_Low.
            if (quality != 0) tgl_Med?.Set(true);
            else tgl_Low?.Set(true);
        }
        finally { settingFromStore = false; }
    }

    /// <summary>The toggles are being set from the stored choice, not by the player.</summary>
    public bool settingFromStore;

    public void CloseSettings()
    {
        Sfx?.CloseSFX();
        settingAnim?.Play("HideWindow");
        SettingWindow?.SetActive(false);
        ResetRadio();
    }

    public void ResetRadio()
    {
        // The dots are checked here too, so closing a screen that calls this also picks up rewards
        // claimed meanwhile.
        Controller?.CheckNavNotification();
        var grey = GlobalUIManager.Instance?.LightGray ?? Palette.LightGray;
        // Resets the whole group, so no record of the selected button is needed; unassigned ones
        // are skipped.
        foreach (var b in new[] { Calendar, Leaderboards, PlayerInventory, RoosterInventory })
            if (b != null) b.NormalColor = grey;
        foreach (var s in new[] { BtnBG_Calendar, BtnBG_Leaderboards, BtnBG_PlayerInventory })
            if (s != null) s.SpriteName = navBGUnselected;
    }

    public void LogoutConfirm()
    {
        // Hidden before the question appears; OpenSettings goes along as the second choice's
        // action to bring the window back.
        SettingWindow?.SetActive(false);
        Sfx?.GeneralSFX();
        GlobalUIManager.Instance?.DisplayPopUp(LogoutTitle, LogoutText, () => Controller?.Logout(), OpenSettings, "Yes", "No");
    }

    public void FacebookPageConfirmation()
    {
        Sfx?.GeneralSFX();
        // The settings window stays active during this question; FacebookPage hides it after
        // opening the browser.
        GlobalUIManager.Instance?.DisplayPopUp("", BrowserText, FacebookPage, OpenSettings, "Yes", "No");
    }

    public void FacebookPage()
    {
        DesktopBrowser.Open(Model?.VoRNFacebookPage ?? "");
        SettingWindow?.SetActive(false);
    }

    public void QuitConfirmation()
    {
        Sfx?.GeneralSFX();
        // The second choice needs no action, since nothing was hidden before asking.
        GlobalUIManager.Instance?.DisplayPopUp(QuitTitle, QuitText, () => MenuManager.Instance?.controller?.QuitApp(), null, "Yes", "No");
    }

    public void OpenCredits()
    {
        PageElement.Page?.view?.CreditsMenu();
        CloseSettings();
        ResetRadio();
        if (tp_Credits != null)
        {
            // CloseCredits disables the tween wherever it stands, so it is enabled and rewound
            // before playing; otherwise a second visit could pick up midway.
            tp_Credits.Enabled = true;
            tp_Credits.ResetToBeginning();
            tp_Credits.PlayForward();
        }
    }

    public void CloseCredits()
    {
        PageElement.Page?.view?.MainMenu();
        if (tp_Credits != null) tp_Credits.Enabled = false;
    }

    // ---------------------------------------------------------------- music switch

    public void SwitchMusic(bool on)
    {
        bgm = on;
        // Forward leads to the off position, reverse back to on.
        if (on) pos_musicSwitch?.PlayReverse();
        else pos_musicSwitch?.PlayForward();
        if (lbl_musicSwitch != null)
        {
            lbl_musicSwitch.Align = on ? TextAlign.Right : TextAlign.Left;
            // The label keeps to the side the knob leaves free.
            lbl_musicSwitch.Transform.LocalPosition = new System.Numerics.Vector3(on ? -MusicLabelShift : MusicLabelShift, 0, 0);
            // Stays blank until LabelMusicChange runs, so that call has to come after this one.
            lbl_musicSwitch.Text = "";
        }
        if (spr_musicSwitch != null) spr_musicSwitch.Color = on ? MusicOnColor : MusicOffColor;
    }

    public void LabelMusicChange()
    {
        if (lbl_musicSwitch != null) lbl_musicSwitch.Text = bgm ? "ON" : "OFF";
    }
}

public class NavigationController : NavigationElement
{
    static NavigationView? View => Nav?.view;

    public void CheckNavNotification()
    {
        if (View is not { } v) return;
        // Comparing with true turns a missing module into a hidden dot.
        v.dot_Calendar?.SetActive(RewardCalendarElement.Calendar?.controller?.hasUnclaimedRewards() == true);
        v.dot_Inventory?.SetActive(GlobalUIManager.Instance?.InventoryMng?.controller?.hasUnclaimBundle() == true);
    }

    /// <summary>The video toggles' choice: the one named "med" stores 1, any other 0.</summary>
    public void ChangeQuality(GameObject toggle)
    {
        // SwitchVideo is setting the toggles itself: no sound, and nothing to save.
        if (View?.settingFromStore == true) return;
        // The match is exact and case-sensitive, so renaming the toggle object to "Med" would
        // store 0.
        int quality = toggle.Name == "med" ? 1 : 0;
        GameData.Instance?.SFX?.GeneralSFX();
        GameData.Instance?.StoreAccount?.SaveVideoQuality(quality);
    }

    public void Logout()
    {
        // Raised before the shell logs out, because the menu manager's reconnect hold reads this
        // flag; set later, a connection dropped by the logout could start a reconnect run.
        if (MenuManager.Instance?.model is { } m) m.isLoggingOut = true;
        GlobalUIManager.Instance?.Logout();
    }
}
