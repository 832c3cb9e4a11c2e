/*
 * Holds the login screen's widgets, which LoginScene assigns, and changes what is visible by
 * switching whole objects on and off. What to show comes from the LoginModel, while actions go to
 * the LoginController and messages to the shared popup shell. Widgets and shell may be null, and
 * the methods then skip that part. The birthday makes a round trip: OpenDatePicker hands the
 * current labels to BirthdayPicker as a dashed date, and the picker's Done returns a slashed one
 * to DisplayBirthday, which fills the labels again.
 */
using System.Collections;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The login screen's widgets and what they show: pages, the sign-in and loading views, popups of the screen.</summary>
public class LoginView : LoginElement
{
    public GameObject? go_LoginPage, go_RegisterPage, go_ForgotPasswordPage;
    public GameObject? SigningObj, LoadingObj;
    public ProgressBar? bar;
    public Label? lbl_LoadingTips;
    public TextInput? input_LoginUsername, input_LoginPassWord;
    public TextInput? input_RegisterUser, input_RegisterPass, input_RegisterPassConfirm, input_Email;
    /// <summary>
    /// The text of these labels is the stored birthday; there is no separate value behind them.
    /// </summary>
    public Label? input_BYear, input_BMonth, input_BDay;
    public Label? lbl_RegisterError;
    public GameObject? go_Step01, go_Step02;
    public TextInput? input_ResetUsername, input_ResetEmail, input_ResetCode, input_ResetPass, input_ResetPassConfirm;
    public GameObject? PrivacyPolicy;
    /// <summary>The desktop's date picker for the birthday (a phone uses its own).</summary>
    public BirthdayPicker? DatePicker;

    public const string LoadingTips = "Please wait while the app pulls data from the server";

    /// <summary>
    /// These properties look their target up on each use, so a manager that appears or goes away
    /// later is noticed.
    /// </summary>
    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    static PlaySFX? Sfx => GameData.Instance?.SFX;
    LoginModel? Model => App?.model;
    LoginController? Controller => App?.controller;

    public bool IsPrivacyPolicyOpen => PrivacyPolicy != null && PrivacyPolicy.ActiveSelf;
    public bool IsLoadingViewShown => LoadingObj != null && LoadingObj.ActiveSelf;

    protected override void Start()
    {
        if (bar != null) bar.Value = 0;
    }

    // ---------------------------------------------------------------- pages and views

    /// <summary>Shows exactly the page of the model's state.</summary>
    public void PageTurn()
    {
        // Without a model the sign-in page is shown.
        var state = Model?.aState ?? AppState.Login;
        go_LoginPage?.SetActive(state == AppState.Login);
        go_RegisterPage?.SetActive(state == AppState.Register);
        go_ForgotPasswordPage?.SetActive(state == AppState.ForgotPassword);
    }

    /// <summary>A short flash of the full-screen loader while a page turns.</summary>
    public void ShowLoading()
    {
        var shell = Shell;
        if (shell == null) return;
        shell.PlayLoading(true);
        // The delayed call keeps the shell that was switched on, so the same one is switched off
        // after 0.2 even if the instance has changed.
        shell.WaitForAction(0.2, () => shell.PlayLoading(false));
    }

    public void DisplaySigning()
    {
        SigningObj?.SetActive(true);
        LoadingObj?.SetActive(false);
    }

    public void ShowLoadingView()
    {
        SigningObj?.SetActive(false);
        LoadingObj?.SetActive(true);
    }

    /// <summary>
    /// Steps are 1 and 2; another number hides both.
    /// </summary>
    public void ShowResetStep(int step)
    {
        go_Step01?.SetActive(step == 1);
        go_Step02?.SetActive(step == 2);
    }

    public void SetFocusToPassword() => input_LoginPassWord?.Focus();

    public void OpenPrivacyPolicy()
    {
        Sfx?.GeneralSFX();
        PrivacyPolicy?.SetActive(true);
        PrivacyPolicy?.GetComponentInChildren<UIAnimation>()?.Play("ShowWindow");
    }

    public void ClosePrivacyPolicy()
    {
        Sfx?.CloseSFX();
        PrivacyPolicy?.SetActive(false);
    }

    // ---------------------------------------------------------------- hand-over and failures

    public void OnLoginFinished()
    {
        // The bar and tip are reset before the view appears, so no leftovers of an earlier attempt
        // show. The model's flag is set before LoginProgress, which therefore starts with it
        // already true.
        if (bar != null) bar.Value = 0;
        if (lbl_LoadingTips != null) lbl_LoadingTips.Text = LoadingTips;
        ShowLoadingView();
        var model = Model;
        if (model != null) model.isLoginingIn = true;
        Controller?.LoginProgress();
    }

    /// <summary>
    /// The popup's callback looks up App when it runs, not now, so it does nothing if the login
    /// screen is gone by then.
    /// </summary>
    public void ShowMaintenance(string message)
        => Shell?.DisplayErrorPopUp(message, "Server Maintenance", () => App?.controller?.QuitApp());

    public void OpenUpdateWindow()
    {
        Sfx?.WrongInfoSFX();
        Shell?.DisplayErrorPopUp("Update Available.", "New", () => App?.controller?.UpdateApp());
    }

    public void OpenFailedLogin()
    {
        Sfx?.WrongInfoSFX();
        Shell?.DisplayErrorPopUp("Something went wrong with fetching your saved account. \n \n Please re-login.", "Login Failed",
            () => App?.view?.CloseFailedLogin());
    }

    /// <summary>
    /// Undoes a started hand-over: loader off, bar at zero, sign-in view back, then the server
    /// status is requested again.
    /// </summary>
    public void CloseFailedLogin()
    {
        Shell?.PlayLoading(false);
        if (bar != null) bar.Value = 0;
        DisplaySigning();
        ServerSettings.Current?.GetServerStatus();
    }

    /// <summary>A popup's close on this screen: a failed step resets the sign-in, anything else stays as it is.</summary>
    public void ClosePopUp()
    {
        var model = Model;
        if (model == null || !model.Error) return;
        // LoginFailed runs while Error is still set. Clearing it afterwards makes a further close
        // do nothing until another step fails.
        Controller?.LoginFailed();
        model.Error = false;
    }

    public void OpenQuitApp()
        => Shell?.DisplayPopUp("Quitting", "Are you sure you want to quit?", () => App?.controller?.QuitApp(), null, "Yes", "No");

    // ---------------------------------------------------------------- registration fields

    /// <summary>Year, month and day from the picker's "yyyy/MM/dd" into the three birthday labels.</summary>
    public void DisplayBirthday(string picked)
    {
        var parts = (picked ?? "").Split('/');
        // Fewer than three parts leaves the labels untouched. "2001/04/09" gives 2001, 04 and 09
        // in the normal text colour, replacing the dimmed placeholders.
        if (parts.Length < 3) { Log.Warning("birthday not in year/month/day form: " + picked); return; }
        if (input_BYear != null) { input_BYear.Text = parts[0]; input_BYear.Color = Palette.Text; }
        if (input_BMonth != null) { input_BMonth.Text = parts[1]; input_BMonth.Color = Palette.Text; }
        if (input_BDay != null) { input_BDay.Text = parts[2]; input_BDay.Color = Palette.Text; }
    }

    /// <summary>"yyyy-MM-dd" from the labels, or empty while any of them still shows its placeholder.</summary>
    public string Birthday()
    {
        // A missing label counts as its placeholder, so the result is empty rather than a partial
        // date.
        string y = input_BYear?.Text ?? AccountLogin.YearPlaceholder, m = input_BMonth?.Text ?? AccountLogin.MonthPlaceholder,
            d = input_BDay?.Text ?? AccountLogin.DayPlaceholder;
        if (y == AccountLogin.YearPlaceholder || m == AccountLogin.MonthPlaceholder || d == AccountLogin.DayPlaceholder) return "";
        return y + "-" + m + "-" + d;
    }

    /// <summary>
    /// Also empties the sign-in page's user name and password. The placeholders must come back
    /// exactly, since Birthday recognises an unset date by them.
    /// </summary>
    public void ClearRegistration()
    {
        foreach (var input in new[] { input_RegisterUser, input_RegisterPass, input_RegisterPassConfirm, input_Email, input_LoginUsername, input_LoginPassWord })
            if (input != null) input.Value = "";
        if (input_BYear != null) { input_BYear.Text = AccountLogin.YearPlaceholder; input_BYear.Color = Palette.TextDisabled; }
        if (input_BMonth != null) { input_BMonth.Text = AccountLogin.MonthPlaceholder; input_BMonth.Color = Palette.TextDisabled; }
        if (input_BDay != null) { input_BDay.Text = AccountLogin.DayPlaceholder; input_BDay.Color = Palette.TextDisabled; }
    }

    public void ClearRecovery()
    {
        foreach (var input in new[] { input_ResetUsername, input_ResetEmail, input_ResetCode, input_ResetPass, input_ResetPassConfirm })
            if (input != null) input.Value = "";
    }

    public void OpenDatePicker()
    {
        Sfx?.GeneralSFX();
        // With no full birthday chosen this passes an empty string, and the picker then keeps its
        // own values.
        DatePicker?.Open(Birthday());
    }
}

/// <summary>A small year, month and day picker; "Done" hands "yyyy/MM/dd" to the view.</summary>
public class BirthdayPicker : Component
{
    public Label? lbl_Year, lbl_Month, lbl_Day;
    /// <summary>
    /// The first opening starts from 2000-01-01. Later ones without a chosen birthday continue from
    /// the last stepped values, since Close does not reset them.
    /// </summary>
    public int Year = 2000, Month = 1, Day = 1;
    public Action<string>? Picked;

    public void Open(string current)
    {
        // Only an exact yyyy-MM-dd replaces the fields; anything else, including empty, leaves
        // them as they are.
        if (DateTime.TryParseExact(current, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out var d))
            (Year, Month, Day) = (d.Year, d.Month, d.Day);
        Show();
        GameObject.SetActive(true);
        GameObject.GetComponentInChildren<UIAnimation>()?.Play("ShowWindow");
    }

    public void Close() => GameObject.SetActive(false);

    public void Step(int field, int delta)
    {
        int maxYear = DateTime.Today.Year;
        switch (field)
        {
            // The year stops at 1900 and at the current year instead of wrapping.
            case 0: Year = Math.Clamp(Year + delta, 1900, maxYear); break;
            // Works zero-based so the month wraps: 12 up gives (11 + 1 + 12) % 12 + 1 = 1, and 1
            // down gives 12. The added 12 keeps the remainder from going negative, as C# would
            // otherwise return for -1.
            case 1: Month = (Month - 1 + delta + 12) % 12 + 1; break;
            default: Day = (Day - 1 + delta + 31) % 31 + 1; break;
        }
        // Keeps the date valid after any change: January 31 stepped to February becomes 28, or 29
        // in a leap year. April 1 stepped down first wraps to 31 and is then cut to 30.
        Day = Math.Min(Day, DateTime.DaysInMonth(Year, Month));
        Show();
    }

    public void Done()
    {
        Close();
        // Zero padding keeps the parts at four and two digits, so the labels joined with dashes
        // can be parsed again by Open.
        Picked?.Invoke($"{Year:0000}/{Month:00}/{Day:00}");
    }

    void Show()
    {
        if (lbl_Year != null) lbl_Year.Text = Year.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);
        if (lbl_Month != null) lbl_Month.Text = Month.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        if (lbl_Day != null) lbl_Day.Text = Day.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
