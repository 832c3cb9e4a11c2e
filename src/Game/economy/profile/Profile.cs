/*
 * Runs the player's profile page: statistics fetched from the server, the avatar picker and the
 * paid name change. The manager registers itself with ScreenModule, and the other classes reach
 * the shared model, view and controller through it with null checks, so calls made while it is
 * absent do nothing. The controller handles clicks, sends requests and, once a reply succeeds,
 * writes the model and account before asking the view to redraw. The view mostly copies model
 * values into optional widgets, while avatar tiles record their own selection in the model for the
 * controller to use.
 */
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The profile statistics of GET "/v1/player/player-stats".</summary>
public class PlayerStats
{
    public string? AccountAge;
    public int LargestWeeklyPotWon;
    public int CurrentWeekWinnings;
    public int TotalCareerWinnings;
    /// <summary>
    /// This and HighestBet may be null, which the page shows just like zero, as "N/A".
    /// </summary>
    public int? LargestWon;
    public int? HighestBet;
    public int IgnTokenCount;
    public int VipDaysLeft;
    public int VipHoursLeft;
}

/// <summary>The player page's element: every part of the module reaches the manager through <see cref="Profile"/>.</summary>
public class ProfileElement : Component
{
    public static ProfileManager? Profile => ScreenModule.Find<ProfileManager>();
}

public class ProfileManager : ProfileElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    /// <summary>
    /// Nothing in this class fills these three; until they are set, the Model and View shortcuts
    /// below return null and their callers skip their work.
    /// </summary>
    public ProfileModel? model;
    public ProfileView? view;
    public ProfileController? controller;
}

public class ProfileModel : ProfileElement
{
    public const string NoAvatar = "a_0000";

    public string PlayerName = "";
    public string PlayerAvatar = NoAvatar;
    public TextInput? input_NewName;
    public PlayerStats? playerStats;
    /// <summary>
    /// Set by a tile's OnClick and reset whenever the tiles are rebuilt, because it points at a
    /// tile that is then destroyed.
    /// </summary>
    public AvatarInfo? selectedAvatar;
    public bool isChangeIGNOpen;
    /// <summary>
    /// Holds sprite names, not item codes, without duplicates; its order is the order of the tiles
    /// in the window.
    /// </summary>
    public List<string> AvailableAvatar = new();
    public string Border_Normal = "b_0001";
    public string Border_VIP = "b_0002";
}

/// <summary>
/// The profile's logic: statistics from the server, the owned avatars and the avatar change, and the in-game name
/// change that spends a name-change token.
/// </summary>
public class ProfileController : ProfileElement
{
    public const string NameToken = "IGN_TOKEN";
    public const int NameLimit = 20;

    /// <summary>
    /// In .NET \w covers letters and digits of any script plus the underscore, so accented letters
    /// survive; \s also lets tabs through.
    /// </summary>
    static readonly Regex NotNameChar = new(@"[^\w\-.\s]", RegexOptions.Compiled);

    /// <summary>Set while the name window waits for the statistics it needs for the token count.</summary>
    public bool statsForNameWindow;
    /// <summary>
    /// Each is true while its request is waiting for a reply, so a second press cannot send the
    /// same change twice.
    /// </summary>
    bool changingName, changingAvatar;
    /// <summary>
    /// The running tile fill, kept so that reopening or closing the window can stop it.
    /// </summary>
    Coroutine? layout;

    /// <summary>
    /// Looked up afresh on each use, so a reply that arrives after the page has gone finds null
    /// instead of a stale model.
    /// </summary>
    static ProfileModel? Model => Profile?.model;
    static ProfileView? View => Profile?.view;
    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    static void Click() => GameData.Instance?.SFX?.GeneralSFX();
    static void CloseSound() => GameData.Instance?.SFX?.CloseSFX();

    protected override void Start() => View?.UpdatePlayerProfile(AccountManager.Current?.IGN ?? "");

    // ---------------------------------------------------------------- tabs

    public void PlayerStatsTab() { Click(); View?.ChangeTab(MenuState.PlayerMenu); GetPlayerStats(); }
    public void PlayerRecordsTab() { Click(); View?.ChangeTab(MenuState.PlayerRecords); }

    /// <summary>The fight-history tab; the history list itself belongs to the history screen.</summary>
    public void PlayerHistoryTab()
    {
        Click();
        View?.ChangeTab(MenuState.PlayerHistory);
        HistoryElement.History?.controller?.OpenHistory();
    }

    // ---------------------------------------------------------------- statistics

    public void GetPlayerStats()
    {
        // No statistics are requested while a web view is open; the page keeps the figures it has.
        if (MenuManager.Instance?.WebMng?.isOpenWebView == true) return;
        var api = NetManager.LiveApi;
        if (api == null) return;
        api.GetPlayerStats((ok, reply) =>
        {
            if (!ok || reply == null) return;
            if (!reply.Success)
            {
                // The match is case-sensitive, so "banned" raises the error display but "Banned"
                // does not. Any other refusal ends silently and the old figures stay.
                if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) Shell?.DisplayErrorCode(reply);
                return;
            }
            // Empty data or text that does not parse leaves the previous statistics in place, so
            // the model never receives a half-read reply.
            if (reply.DataText() is not { Length: > 0 } text || !ServerJson.TryParse<PlayerStats>(text, out var stats, out _) || stats == null)
                return;
            if (Model is not { } m) return;
            m.playerStats = stats;
            View?.UpdateProfileStats(stats);
            // The name window opened before the first reply: it now learns how many tokens are left.
            if (statsForNameWindow && m.isChangeIGNOpen) View?.ShowTokenState(stats.IgnTokenCount);
            // Cleared even if the name window was closed meanwhile; otherwise a later, unrelated
            // statistics reply would still act as the answer to that window.
            statsForNameWindow = false;
        });
    }

    // ---------------------------------------------------------------- avatars

    static string SpriteOf(string code) => GameData.Instance?.ReturnCrowdAtlasName(code, true) ?? code.Replace("PLAYER_AVATAR", "a");

    /// <summary>
    /// Can be called repeatedly: sprites already listed are skipped, and missing game data counts
    /// as an empty list.
    /// </summary>
    public void GetPlayerInventoryAvatars()
    {
        foreach (var code in GameData.Instance?.AquiredAvatars ?? []) AddAvatarSprite(SpriteOf(code));
    }

    public void AddAquiredAvatar(string code)
    {
        // When game data gives no sprite name, SpriteOf falls back to replacing the prefix, so
        // "PLAYER_AVATAR_0003" becomes "a_0003".
        if (!string.IsNullOrEmpty(code)) AddAvatarSprite(SpriteOf(code));
    }

    static void AddAvatarSprite(string sprite)
    {
        if (Model is { } m && !string.IsNullOrEmpty(sprite) && !m.AvailableAvatar.Contains(sprite)) m.AvailableAvatar.Add(sprite);
    }

    public void OpenAvatarWindow()
    {
        var v = View;
        if (v == null) return;
        v.avatarWindow?.Show();
        Click();
        // Without this stop, opening the window again during a fill would leave two coroutines
        // adding tiles to the same grid.
        if (layout != null) StopCoroutine(layout);
        layout = StartCoroutine(DisplayAvatars());
    }

    IEnumerator DisplayAvatars()
    {
        var v = View;
        var m = Model;
        if (v?.AvatarParent == null || v.AvatarTemplate == null || m == null) yield break;
        // Walks a copy of the children, so that destroying them cannot disturb the enumeration.
        foreach (var child in v.AvatarParent.Transform.Children.ToList()) Destroy(child.GameObject);
        m.selectedAvatar = null;
        // The fill pauses between tiles, and AddAquiredAvatar may extend the list in that time,
        // which would make a direct enumeration throw. The copy avoids that; an avatar added
        // mid-fill appears at the next opening.
        foreach (var sprite in m.AvailableAvatar.ToList())
        {
            var tile = v.AvatarTemplate(v.AvatarParent.GameObject);
            tile.GameObject.Name = sprite;
            // The tile's Start picks its icon from this name, so it is set right after creation,
            // before the coroutine yields.
            tile.avatar = sprite;
            v.AvatarParent.Reposition();
            // With the default 0.2 s tween the wait is 0.1 s, so each tile starts when the one
            // before is halfway in, and ten tiles take about a second.
            yield return new WaitForSecondsRealtime(tile.TweenSeconds / 2);
        }
    }

    public void CloseAvatarWindow()
    {
        View?.avatarWindow?.Hide();
        if (layout != null) { StopCoroutine(layout); layout = null; }
        CloseSound();
    }

    /// <summary>The shop's avatar preview of the chosen tile.</summary>
    public void AvatarPreview()
    {
        if (Model?.selectedAvatar is not { } tile) return;
        // The shop's preview plays the click.
        ShopElement.Shop?.controller?.AvatarPreview(tile.avatar);
    }

    public void ChangeAvatar()
    {
        var m = Model;
        var chosen = m?.selectedAvatar;
        var api = NetManager.LiveApi;
        if (chosen == null || api == null || changingAvatar) return;
        changingAvatar = true;
        Shell?.PlayTransparentLoader(true);
        // Copied now because the player may pick another tile, or the tiles may be rebuilt, before
        // the reply comes; the reply must apply what was actually sent.
        string sprite = chosen.avatar;
        api.PostChangeAvatar(sprite, (ok, reply) =>
        {
            // Reset before the result is checked, so a failed request can be tried again.
            changingAvatar = false;
            Shell?.PlayTransparentLoader(false);
            if (!ok || reply is not { Success: true } || Model is not { } model) return;
            model.PlayerAvatar = sprite;
            // UpdatePlayerProfile reloads the avatar from the account, so without this the next
            // refresh would bring the old picture back.
            if (AccountManager.Current is { } account) account.AvatarCode = sprite;
            View?.UpdatePlayerAvatar();
            CloseAvatarWindow();
        });
    }

    // ---------------------------------------------------------------- the name change

    public void OpenIGNWindow()
    {
        var m = Model;
        var v = View;
        if (m == null || v == null) return;
        v.ignWindow?.Show();
        m.isChangeIGNOpen = true;
        Click();
        // Before the first statistics reply the count is unknown: the window starts at none and asks for it.
        int tokens = m.playerStats?.IgnTokenCount ?? 0;
        // The flag goes up before the request, so the reply finds it set whenever it arrives. If
        // statistics are already loaded, their count is used and nothing is requested.
        if (m.playerStats == null) { statsForNameWindow = true; GetPlayerStats(); }
        v.ShowTokenState(tokens);
        if (v.lbl_Error != null) v.lbl_Error.Text = "";
    }

    /// <summary>What the player types: only word characters, "-", "." and spaces stay, as plain text.</summary>
    public static string CleanName(string input) => GameData.ConvertToPlainText(NotNameChar.Replace(input ?? "", ""));

    /// <summary>
    /// Cleans the text and counts what is left: "Ann#1" loses the "#", and the counter shows
    /// "4/20". The field is written only when cleaning changed something, so clean text is left
    /// untouched.
    /// </summary>
    public void CheckIGNValidation(string input)
    {
        var m = Model;
        string clean = CleanName(input);
        if (m?.input_NewName is { } field && field.Value != clean) field.Value = clean;
        View?.ChangeLabelCount(clean.Length);
    }

    public void ChangeIGN()
    {
        var m = Model;
        var api = NetManager.LiveApi;
        if (m?.input_NewName == null || api == null || changingName) return;
        // Read once here, because closing the window empties the field while the reply still needs
        // the name that was sent.
        string name = ChatController.RemoveBBCode(m.input_NewName.Value).Trim();
        changingName = true;
        Shell?.PlayTransparentLoader(true);
        api.PostChangeIGN(NameToken, name, (ok, reply) =>
        {
            changingName = false;
            Shell?.PlayTransparentLoader(false);
            if (!ok || reply == null || Model is not { } model) return;
            var v = View;
            if (reply.Success)
            {
                if (AccountManager.Current is { } account) account.IGN = name;
                // Takes the count left from the server's reply instead of subtracting locally;
                // with no statistics loaded there is nothing to update.
                if (model.playerStats != null) model.playerStats.IgnTokenCount = reply.RemainingToken;
                InventoryElement.Inventory?.controller?.BarterItems(NameToken, 1);
                v?.UpdatePlayerProfile(name);
                MenuManager.Instance?.view?.UpdateMoney();
                CloseIGNWindow();
                return;
            }
            if (v?.lbl_Error == null) return;
            // Messages are compared as whole strings. Any other refusal leaves the label as it
            // was, and the window stays open for another try.
            if (reply.Message == "Someone is already using this ign") v.lbl_Error.Text = "Name Taken";
            else if (reply.Message == "Name is not allowed") v.lbl_Error.Text = "Username is invalid";
        });
    }

    /// <summary>
    /// Also the last step of a successful change. It empties the field and resets the counter, so
    /// the next opening starts blank.
    /// </summary>
    public void CloseIGNWindow()
    {
        var m = Model;
        View?.ignWindow?.Hide();
        if (m != null)
        {
            m.isChangeIGNOpen = false;
            if (m.input_NewName != null) m.input_NewName.Value = "";
        }
        View?.ChangeLabelCount(0);
        CloseSound();
    }

    public void GoToShopFromIGN()
    {
        ShopElement.Shop?.controller?.ShowShop();
        View?.ignWindow?.Hide();
        // BackKey trusts this flag, so leaving it set would make the next back press close a
        // window that is already hidden.
        if (Model is { } m) m.isChangeIGNOpen = false;
    }

    /// <summary>The back key on the profile: the name window, else the avatar window; answers whether it closed one.</summary>
    public bool BackKey()
    {
        // The name window comes first, so if both are open one press closes only that one. False
        // means nothing was open here.
        if (Model is { isChangeIGNOpen: true }) { CloseIGNWindow(); return true; }
        if (View?.avatarWindow?.Shown == true) { CloseAvatarWindow(); return true; }
        return false;
    }
}

/// <summary>The profile's widgets, on the main menu's player page and its header.</summary>
public class ProfileView : ProfileElement
{
    public GameObject? page_PlayerStats, page_PlayerLogs, page_PlayerHistory;
    public VORNSortButton? defaultBtn;
    public Sprite? spr_MainMenuAvatar, spr_MainMenuAvatarBorder;
    public Label? lbl_Username, lbl_PlayerName;
    public Sprite? spr_Avatar, spr_AvatarBorder;
    public Label? lbl_PlayerVipExpiration, lbl_PlayerAccountAge, lbl_LargestWeekly, lbl_TotalWeekly, lbl_TotalWinnings,
        lbl_LargestWinnings, lbl_LargestBet;
    public GameObject? go_PlayerVipIndicator;
    public ShellPopup? ignWindow;
    public Label? lbl_CharacterCount, lbl_TokenQuantity, lbl_Error;
    public GameObject? go_AvailableToChange;
    public TouchArea? bc_InputIGN;
    public ShellPopup? avatarWindow;
    public Grid? AvatarParent;
    /// <summary>
    /// Builds one tile under the given parent; while it or the grid is unset, the avatar window
    /// stays unfilled.
    /// </summary>
    public Func<GameObject, AvatarInfo>? AvatarTemplate;

    static ProfileModel? Model => Profile?.model;

    public void ShowProfile()
    {
        // With no default button the tab is switched directly and statistics are requested. An
        // inactive button is only activated, and an active one leaves the tab alone and just
        // refreshes the figures.
        if (defaultBtn == null) { ChangeTab(MenuState.PlayerMenu); Profile?.controller?.GetPlayerStats(); return; }
        if (!defaultBtn.isActive) defaultBtn.Activate();
        else Profile?.controller?.GetPlayerStats();
    }

    /// <summary>The tab buttons by the tab they show; the open one is filled.</summary>
    public Dictionary<MenuState, Button> tabButtons = new();

    public void ChangeTab(MenuState state)
    {
        // Each page is compared with the same state, so at most one of the three is visible, and a
        // state outside them hides all three.
        page_PlayerStats?.SetActive(state == MenuState.PlayerMenu);
        page_PlayerLogs?.SetActive(state == MenuState.PlayerRecords);
        page_PlayerHistory?.SetActive(state == MenuState.PlayerHistory);
        foreach (var (tab, button) in tabButtons)
        {
            bool open = tab == state;
            var (fill, _, outline) = Ui.StyleColors(open ? ButtonStyle.Accent : ButtonStyle.Secondary);
            button.NormalColor = fill;
            button.HoverColor = fill.Lighten(0.08f);
            button.PressedColor = fill.Darken(Theme.PressedDarken);
            if (button.GetComponent<Box>() is { } box)
            {
                box.OutlineColor = outline;
                // Null removes the gradient from a tab that was open before; otherwise it would
                // keep its old shading.
                box.GradientBottom = open ? fill.Darken(0.12f) : null;
            }
        }
    }

    public void UpdatePlayerProfile(string ign)
    {
        var m = Model;
        if (m == null) return;
        m.PlayerName = ign ?? "";
        // The account is the source here and overwrites the model's avatar, so a new avatar must
        // be stored there first.
        m.PlayerAvatar = AccountManager.Current?.AvatarCode ?? "";
        if (string.IsNullOrEmpty(m.PlayerAvatar)) m.PlayerAvatar = ProfileModel.NoAvatar;
        if (lbl_Username != null) lbl_Username.Text = m.PlayerName;
        if (lbl_PlayerName != null) lbl_PlayerName.Text = m.PlayerName;
        UpdateVipStatus();
        UpdatePlayerAvatar();
    }

    public void UpdateVipStatus()
    {
        // A missing account counts as not VIP, and a missing model gives an empty border name.
        var m = Model;
        bool vip = AccountManager.Current?.isUserVip == true;
        go_PlayerVipIndicator?.SetActive(vip);
        string border = m == null ? "" : vip ? m.Border_VIP : m.Border_Normal;
        if (spr_MainMenuAvatarBorder != null) spr_MainMenuAvatarBorder.SpriteName = border;
        if (spr_AvatarBorder != null) spr_AvatarBorder.SpriteName = border;
    }

    public void UpdatePlayerAvatar()
    {
        var m = Model;
        if (m == null) return;
        foreach (var s in new[] { spr_MainMenuAvatar, spr_Avatar })
        {
            if (s == null) continue;
            // The atlas is looked up per avatar, since the sprite name only makes sense within the
            // atlas that holds it.
            s.Atlas = GameData.Instance?.ReturnItemIconAtlas(m.PlayerAvatar)?.Name;
            s.SpriteName = m.PlayerAvatar;
        }
    }

    /// <summary>
    /// Zero reads "N/A" and 1234567 reads "1,234,567"; the invariant culture keeps the comma
    /// whatever the device's language.
    /// </summary>
    public static string Amount(int value) => value == 0 ? "N/A" : value.ToString("n0", CultureInfo.InvariantCulture);
    public static string Amount(int? value) => value is null or 0 ? "N/A" : Amount(value.Value);

    public void UpdateProfileStats(PlayerStats s)
    {
        if (lbl_PlayerAccountAge != null) lbl_PlayerAccountAge.Text = s.AccountAge ?? "";
        if (lbl_LargestWeekly != null) lbl_LargestWeekly.Text = Amount(s.LargestWeeklyPotWon);
        if (lbl_TotalWeekly != null) lbl_TotalWeekly.Text = Amount(s.CurrentWeekWinnings);
        if (lbl_TotalWinnings != null) lbl_TotalWinnings.Text = Amount(s.TotalCareerWinnings);
        if (lbl_LargestWinnings != null) lbl_LargestWinnings.Text = Amount(s.LargestWon);
        if (lbl_LargestBet != null) lbl_LargestBet.Text = Amount(s.HighestBet);
        // A player without VIP time has no VIP status to count down: "for 0d, 0hrs" would read as a VIP about to lapse.
        // The row reads "N/A" then, as the page's other empty figures do.
        if (lbl_PlayerVipExpiration != null)
            lbl_PlayerVipExpiration.Text = s.VipDaysLeft <= 0 && s.VipHoursLeft <= 0 ? "N/A"
                : string.Format(CultureInfo.InvariantCulture, "VIP status for {0}d, {1}hrs", s.VipDaysLeft, s.VipHoursLeft);
    }

    /// <summary>With no token left the name cannot be typed and the change part is hidden.</summary>
    public void ShowTokenState(int tokens)
    {
        // Zero or a negative count locks the input.
        bool can = tokens > 0;
        if (bc_InputIGN != null) bc_InputIGN.Enabled = can;
        go_AvailableToChange?.SetActive(can);
        if (lbl_TokenQuantity != null) lbl_TokenQuantity.Text = "Remaining change name : " + tokens.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Expects the length of the cleaned text, not of the raw input.
    /// </summary>
    public void ChangeLabelCount(int length)
    {
        if (lbl_CharacterCount != null)
            lbl_CharacterCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", length, ProfileController.NameLimit);
    }
}

/// <summary>One avatar tile of the avatar window.</summary>
public class AvatarInfo : ProfileElement
{
    public string avatar = "";
    public GameObject? go_Selected;
    public Sprite? icon;
    public bool isCurrent;
    /// <summary>The tile's scale-in time; half of it paces the window's filling.</summary>
    public float TweenSeconds = 0.2f;

    protected override void Start()
    {
        // A tile without an icon still works and can be selected; it just draws no picture.
        if (icon == null) return;
        icon.Atlas = GameData.Instance?.ReturnItemIconAtlas(avatar)?.Name;
        icon.SpriteName = avatar;
    }

    public void OnClick()
    {
        var m = Profile?.model;
        // Clicking the selected tile again changes nothing. Otherwise the old tile is unmarked
        // before the new one is stored, so one tile at a time is highlighted.
        if (m == null || m.selectedAvatar == this) return;
        m.selectedAvatar?.Unselect();
        go_Selected?.SetActive(true);
        isCurrent = true;
        m.selectedAvatar = this;
    }

    /// <summary>
    /// Changes only this tile's look and flag; the model's selection is left for the caller to
    /// replace.
    /// </summary>
    public void Unselect()
    {
        go_Selected?.SetActive(false);
        isCurrent = false;
    }
}
