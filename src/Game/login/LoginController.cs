using System.Diagnostics;
using Engine;
using Essentials;
using VORNClassification;

/// <summary>The login screen's actions: sign-in, registration, password recovery, social login, pages, update and quit.</summary>
public class LoginController : LoginElement
{
    /// <summary>Builds what runs after a sign-in; the boot sequence replaces the stand-in.</summary>
    public static Func<ILoginProgress> ProgressFactory { get; private set; } = () => new BootSequence();

    /// <summary>Opens a web page (the store pages); the desktop asks the system's browser.</summary>
    public static Action<string> OpenUrl { get; private set; } = OpenInBrowser;

    /// <summary>Builds what runs after a sign-in with <paramref name="factory"/> until the scope ends.</summary>
    public static IDisposable OverrideProgress(Func<ILoginProgress> factory)
        => Hook.Swap(() => ProgressFactory, v => ProgressFactory = v, factory);

    /// <summary>Hands the web pages to <paramref name="open"/> in place of the browser until the scope ends.</summary>
    public static IDisposable OverrideOpenUrl(Action<string> open) => Hook.Swap(() => OpenUrl, v => OpenUrl = v, open);

    public ILoginProgress? Progress;

    // The boot sequence's step flags: false at start and after every reset.
    public bool wasEventsInitialized, wasCalendarInitialized, wasPlayerRoosterInitialized, wasInventoryInitialized,
        wasInboxInitialized, wasTrackerInitialized, wasShopInitialized;

    public void ResetStepFlags()
        => wasEventsInitialized = wasCalendarInitialized = wasPlayerRoosterInitialized = wasInventoryInitialized =
            wasInboxInitialized = wasTrackerInitialized = wasShopInitialized = false;

    /// <summary>The shop categories are in (the shop's reply).</summary>
    public void OnShopFinished()
    {
        wasShopInitialized = true;
        ShopElement.Shop?.view?.MainShopInitialize();
        ShopElement.Shop?.view?.BarterInitialized();
    }

    /// <summary>The fight tracker is in (the data loader's reply while the login screen is active).</summary>
    public void OnTrackerFinished() => wasTrackerInitialized = true;
    public FacebookManager? Facebook;
    public string StoreUrl = "", AltStoreUrl = "";

    /// <summary>Raised when a sign-in hands over to the loading view.</summary>
    public event Action? LoginProgressStarted;

    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    static PlaySFX? Sfx => GameData.Instance?.SFX;
    LoginManager? Manager => App;
    LoginModel? Model => Manager?.model;
    LoginView? View => Manager?.view;

    void Fail(string text)
    {
        Sfx?.WrongInfoSFX();
        Shell?.DisplayErrorPopUp(text, "Error");
    }

    // ---------------------------------------------------------------- sign-in

    public void Login()
    {
        var view = View;
        if (view == null) return;
        string name = view.input_LoginUsername?.Value ?? "", pass = view.input_LoginPassWord?.Value ?? "";
        if (name.Length == 0 && pass.Length == 0) { Fail("Username and Password are required."); return; }
        if (name.Length == 0) { Fail("Username is required."); return; }
        if (pass.Length == 0) { Fail("Password is required."); return; }
        VORNDebug.GetInstance()?.NormalLog("Logging in with a user name");
        var account = AccountManager.Current;
        if (account == null) { Log.Warning("sign-in without an account holder"); return; }
        account.UserLogin(name, pass);
    }

    public void Register()
    {
        var view = View;
        var account = AccountManager.Current;
        if (view == null || account == null) return;
        account.UserRegister(view);
    }

    public void FacebookBtn()
    {
        VORNDebug.GetInstance()?.NormalLog("Logging in with the social account");
        var fb = Facebook ?? Runtime.Current.FindObjectOfType<FacebookManager>();
        if (fb == null) { Log.Warning("social login is not part of this scene"); return; }
        fb.LogIn();
    }

    /// <summary>The hand-over after a sign-in: the socket addresses take the account's credentials, then the boot sequence starts.</summary>
    public void LoginProgress()
    {
        NetManager.Instance?.AppendCredentials();
        // Each sign-in runs a sequence of its own, so replies to an abandoned one never reach the new one.
        Progress = ProgressFactory();
        try { LoginProgressStarted?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "login progress listener"); }
        Progress.Begin(this);
    }

    /// <summary>The reset: the sequence stops, the saved account is wiped, the flags clear and the sign-in view returns.</summary>
    public void LoginFailed()
    {
        StopAllCoroutines();
        Progress = null;
        AccountLogin.Abandon();
        StoreAccountData.Current?.CheckFileExist();
        var model = Model;
        if (model != null)
        {
            model.isAppUpdated = false;
            model.isLoadingFinished = false;
            model.isLoginingIn = false;
        }
        ResetStepFlags();
        View?.CloseFailedLogin();
        NetManager.Instance?.CloseHandlers();
        ShopElement.Shop?.model?.ClearAllData();
    }

    // ---------------------------------------------------------------- pages

    public void OpenLogin() => TurnTo(AppState.Login, v => v.DisplaySigning(), () => Sfx?.CloseSFX());

    public void OpenRegister() => TurnTo(AppState.Register, null, () => Sfx?.GeneralSFX());

    public void OpenForgetPassword() => TurnTo(AppState.ForgotPassword, v => v.ShowResetStep(1), () => Sfx?.GeneralSFX());

    // Every page is reached the same way: the page made ready, the loader over it, its sound, the state, the turn.
    void TurnTo(AppState state, Action<LoginView>? prepare, Action sound)
    {
        var view = View;
        var model = Model;
        if (view == null || model == null) return;
        prepare?.Invoke(view);
        view.ShowLoading();
        sound();
        model.aState = state;
        view.PageTurn();
    }

    public void CloseForgetPassword()
    {
        var view = View;
        if (view == null) return;
        view.ShowResetStep(1);
        OpenLogin();
        view.ClearRecovery();
    }

    // ---------------------------------------------------------------- password recovery

    /// <summary>"username=" and the name, or "email=" and the e-mail when the name is empty; the value percent-encoded.</summary>
    public static string RecoveryPair(string userName, string email)
        => userName.Length > 0 ? "username=" + Uri.EscapeDataString(userName) : "email=" + Uri.EscapeDataString(email);

    public void ResetSendEmail()
    {
        var view = View;
        if (view == null) return;
        string name = view.input_ResetUsername?.Value ?? "", email = view.input_ResetEmail?.Value ?? "";
        if (name.Length == 0 && email.Length == 0)
        {
            Shell?.DisplayErrorPopUp("Please fill up either your username or email.", "Error");
            return;
        }
        var api = AccountManager.Current?.RestClient();
        if (api == null) { Shell?.DisplayStatusCode("no REST client"); return; }
        Shell?.PlayTransparentLoader(true);
        api.PostRecoveryCode(RecoveryPair(name, email), (ok, reply) =>
        {
            if (ok && reply != null && reply.Success) View?.ShowResetStep(2);
            else Shell?.DisplayStatusCode(reply?.Message);
            Shell?.PlayTransparentLoader(false);
        });
    }

    public void ResetConfirmPassowrd()
    {
        var view = View;
        if (view == null) return;
        string code = view.input_ResetCode?.Value ?? "", pass = view.input_ResetPass?.Value ?? "",
            confirm = view.input_ResetPassConfirm?.Value ?? "";
        string? problem =
            code.Length == 0 && pass.Length == 0 && confirm.Length == 0 ? "Please fill up all fields."
            : code.Length == 0 ? "Recovery Code is Empty"
            : pass.Length == 0 ? "Password is Empty"
            : confirm.Length == 0 ? "Confirm Password is Empty"
            : pass != confirm ? "Password doesn't match."
            : null;
        if (problem != null) { Shell?.DisplayErrorPopUp(problem, "Error"); return; }
        var api = AccountManager.Current?.RestClient();
        if (api == null) { Shell?.DisplayStatusCode("no REST client"); return; }
        Shell?.PlayTransparentLoader(true);
        string pair = RecoveryPair(view.input_ResetUsername?.Value ?? "", view.input_ResetEmail?.Value ?? "");
        api.PostChangePassword(pair, code, confirm, (ok, reply) =>
        {
            if (ok && reply != null && reply.Success)
                Shell?.DisplayErrorPopUp("Successfully reset your password.", "Password Reset", () => App?.controller?.OpenLogin());
            else Shell?.DisplayStatusCode(reply?.Message);
            Shell?.PlayTransparentLoader(false);
        });
    }

    // ---------------------------------------------------------------- update and quit

    public void UpdateApp()
    {
        string url = Model?.isGooglePlay != false ? StoreUrl : AltStoreUrl;
        if (string.IsNullOrEmpty(url)) { Log.Warning("no store page is set"); return; }
        OpenUrl(url);
    }

    public void QuitApp()
    {
        StoreAccountData.Current?.CheckFileExist();
        Runtime.Current.Quit();
    }

    static void OpenInBrowser(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("not a web address, not opened: " + url);
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("could not open the store page: " + ex.Message);
        }
    }
}
