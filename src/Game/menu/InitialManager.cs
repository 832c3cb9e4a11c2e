using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The first visit after sign-in: a new player names themselves, the sign-up bonus is claimed once, and the
/// announcement page opens unless the player chose, less than 12 hours ago, not to see it again.
/// </summary>
public class InitialManager : Component
{
    public const string BonusFailedText = "Something went wrong. Try Again.";
    public const string NameTakenText = "Name taken", NameInvalidText = "Username is invalid";
    public const string NameTakenReply = "Someone is already using this ign", NameNotAllowedReply = "Name is not allowed";
    public const string NameItem = "IGN_TOKEN";
    /// <summary>The one format the stored announcement time is written and read in, whatever the machine's culture.</summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    public static readonly TimeSpan AnnouncementQuiet = TimeSpan.FromHours(12);

    public GameObject? SignUpBonusWindow, InitialIGNWindow;
    public Label? lbl_BonusAmount, lbl_IGNWarning, lbl_IGNCount;
    public TextInput? input_IGN;
    public UIAnimation? ignAnim, bonusAnim;

    /// <summary>Times the reward calendars were set up in this visit.</summary>
    public int CalendarsSetUp { get; private set; }


    static GameData? Data => GameData.Instance;
    static AccountManager? Account => AccountManager.Current;
    static IKarselApiHandler? Api => NetManager.Instance?.ApiHandler;

    public bool IsSignUpBonusOpen => SignUpBonusWindow != null && SignUpBonusWindow.ActiveSelf;
    public bool IsIGNWindowOpen => InitialIGNWindow != null && InitialIGNWindow.ActiveSelf;

    protected override void Start()
    {
        if (input_IGN != null) input_IGN.OnChange.Add(_ => IGNCount());
        IGNCount();
        if (Data != null && Data.scene != SceneState.Login)
        {
            Calendars();
            return;
        }
        CheckIGN();
        ClaimSignUpBonus();
        AnnouncementPopUp();
    }

    void Calendars()
    {
        CalendarsSetUp++;
        RewardCalendarElement.Calendar?.controller?.SetupCalendar();
    }

    public void CheckIGN()
    {
        bool needed = string.IsNullOrEmpty(Account?.IGN);
        InitialIGNWindow?.SetActive(needed);
        ignAnim?.Play(needed ? "ShowWindow" : "HideWindow");
    }

    public void ClaimSignUpBonus()
    {
        var account = Account;
        if (account == null || !string.IsNullOrEmpty(account.SignUpBonusClaimDate))
        {
            Calendars();
            return;
        }
        var api = Api;
        if (api == null) return;
        api.PostClaimSignUpBonus((ok, reply) =>
        {
            if (!this.IsAlive()) return;
            if (!ok || reply == null)
            {
                GlobalUIManager.Instance?.DisplayErrorPopUp(BonusFailedText, "Error");
                return;
            }
            // The walk through the calendars waits for the bonus window to close, so it runs once and the
            // window is not opened beneath a calendar; without a window it starts now.
            if (reply.Success)
            {
                ShowNewBalance(reply);
                SignUpBonusWindow?.SetActive(true);
            }
            else Calendars();
        });
        bonusAnim?.Play("ShowWindow");
    }

    /// <summary>The bonus is already in the balance the server answered; the header shows that balance, not the old one.</summary>
    static void ShowNewBalance(DataResponse reply)
    {
        if (reply.Data is not { ValueKind: System.Text.Json.JsonValueKind.Object } data || Account is not { } account) return;
        if (!data.TryGetProperty("CoinAmount", out var coins) || !coins.TryGetInt32(out int balance)) return;
        account.GoldenCrowns = balance;
        MenuManager.Instance?.view?.UpdateMoney();
        GlobalUIManager.Instance?.SetupCrownsAnimationValues();
    }

    public void AnnouncementPopUp()
    {
        var view = MenuManager.Instance?.view;
        view?.NewsCheckmark(false);
        // A build without an announcement page has nothing to open at the first visit.
        if (string.IsNullOrEmpty(MenuManager.Instance?.WebMng?.announcementUrl)) return;
        var store = Data?.StoreAccount;
        string stored = store?.storedAnnouncementTime ?? "";
        if (stored.Length == 0)
        {
            view?.NewsMenu();
            return;
        }
        // A stored time that cannot be read counts as lapsed: the page shows and the choice is cleared.
        bool readable = TryReadTime(stored, out var chosen);
        if (!readable || ServerNow - chosen >= AnnouncementQuiet)
        {
            if (store != null) store.storedAnnouncementTime = "";
            view?.NewsMenu();
            store?.SaveData();
            return;
        }
        view?.NewsCheckmark(true);
    }

    static DateTime ServerNow => ServerSettings.CurrentServerTime;

    public static string WriteTime(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static bool TryReadTime(string text, out DateTime time)
        => DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    // ---------------------------------------------------------------- name window

    public void IGNCount()
    {
        if (lbl_IGNCount != null) lbl_IGNCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/20", input_IGN?.Value.Length ?? 0);
    }

    public void ConfirmIGN()
    {
        var api = Api;
        if (api == null || input_IGN == null) return;
        var shell = GlobalUIManager.Instance;
        shell?.PlayTransparentLoader(true);
        string name = RemoveMarkup(input_IGN.Value);
        api.PostChangeIGN(NameItem, name, (ok, reply) =>
        {
            GlobalUIManager.Instance?.PlayTransparentLoader(false);
            if (!ok || reply == null || !this.IsAlive()) return;
            if (reply.Success)
            {
                if (lbl_IGNWarning != null) lbl_IGNWarning.Text = "";
                if (Account is { } account) account.IGN = name;
                MenuManager.Instance?.view?.UpdateMoney();
                InitialIGNWindow?.SetActive(false);
                ignAnim?.Play("HideWindow");
                input_IGN.Value = "";
                IGNCount();
                return;
            }
            string? warning = reply.Message switch
            {
                NameTakenReply => NameTakenText,
                NameNotAllowedReply => NameInvalidText,
                _ => null,
            };
            if (warning != null && lbl_IGNWarning != null) lbl_IGNWarning.Text = warning;
        });
    }


    /// <summary>The chat's markup tags ("[b]", "[ff0000]", "[-]", "[url=...]") taken out of a text.</summary>
    public static string RemoveMarkup(string? text) => ChatController.RemoveBBCode(text ?? "");

    // ---------------------------------------------------------------- bonus window

    public void CloseSignUpBonus()
    {
        bool wasOpen = IsSignUpBonusOpen;
        Data?.Controller?.GetPlayerInventory();
        SignUpBonusWindow?.SetActive(false);
        if (wasOpen) Calendars();
        bonusAnim?.Play("HideWindow");
    }
}
