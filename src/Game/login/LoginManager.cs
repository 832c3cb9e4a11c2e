using System.Collections;
using Engine;
using VORNClassification;

/// <summary>
/// Base of the login screen's parts. <see cref="App"/> reads the screen's manager from the module registry on every
/// call, so a part never holds on to a manager of a scene that has gone.
/// </summary>
public abstract class LoginElement : Component
{
    public static LoginManager? App => ScreenModule.Find<LoginManager>();
}

/// <summary>The login screen's state: the visible page and the flags the sign-in and the boot sequence share.</summary>
public class LoginModel : LoginElement
{
    public AppState aState = AppState.Login;
    public List<EventSelector> EventCard = new();
    public bool isServerCheck;
    public bool isAppUpdated;
    public bool isLoadingFinished;
    /// <summary>Which store page the update button opens: the main store's, else the alternative one.</summary>
    public bool isGooglePlay = true;
    public bool isLoginingIn;
    public bool Error;
}

/// <summary>
/// What runs after a successful sign-in, on the loading view: the boot sequence (<see cref="BootSequence"/>), or a
/// test's own through <see cref="LoginController.ProgressFactory"/>.
/// </summary>
public interface ILoginProgress
{
    void Begin(LoginController controller);
}

/// <summary>The login screen's root: holds the model, view and controller, runs the start and the back key.</summary>
public class LoginManager : LoginElement
{
    public LoginModel? model;
    public LoginView? view;
    public LoginController? controller;
    /// <summary>The back key was handled less than 0.5 s ago.</summary>
    public bool isClicked;

    bool started;
    ServerSettings? wiredSettings;

    protected override void Update()
    {
        if (!started)
        {
            started = true;
            StartScreen();
        }
        if (Runtime.Current.Input.BackPressed && !isClicked) BackKey();
    }

    protected override void Awake() => ScreenModule.Register(this);

    protected override void OnDestroy()
    {
        ScreenModule.Unregister(this);
        Unwire();
        ShowCrowns(true);
    }

    /// <summary>Nobody is signed in here, so the global crown counters stay out of the way until the screen goes.</summary>
    static void ShowCrowns(bool show)
    {
        var counters = GlobalUIManager.Instance?.GoldenCrowns?.Transform.Parent?.GameObject;
        if (counters.IsAlive()) counters!.SetActive(show);
    }

    /// <summary>The screen's start: loader off, maintenance check, then the saved-token sign-in when an account is saved.</summary>
    public void StartScreen()
    {
        GlobalUIManager.Instance?.PlayLoading(false);
        ShowCrowns(false);
        Wire();
        var settings = ServerSettings.Current;
        if (settings == null || !settings.IsServerMaintenance || settings.ignoreServerMaintenance)
        {
            if (model != null) model.isServerCheck = true;
        }
        else view?.ShowMaintenance(settings.GetMaintenanceMessage());

        var store = StoreAccountData.Current;
        if (store == null) return;
        var account = AccountManager.Current;
        store.LoginChecker((_, _) =>
        {
            view?.ShowLoadingView();
            account?.CheckedSavedToken();
        });
    }

    /// <summary>The server settings' version checks report to this screen while it is loaded.</summary>
    void Wire()
    {
        var settings = ServerSettings.Current;
        if (settings == null || controller == null) return;
        wiredSettings = settings;
        settings.LoginFailed += OnLoginFailed;
        settings.AppVersionChecked += OnAppVersionChecked;
        settings.IsLoggingIn = () => model?.isLoginingIn == true;
    }

    void Unwire()
    {
        if (wiredSettings == null) return;
        wiredSettings.LoginFailed -= OnLoginFailed;
        wiredSettings.AppVersionChecked -= OnAppVersionChecked;
        wiredSettings.IsLoggingIn = null;
        wiredSettings = null;
    }

    void OnLoginFailed() => controller?.LoginFailed();

    void OnAppVersionChecked(bool current)
    {
        if (current) { if (model != null) model.isAppUpdated = true; }
        else view?.OpenUpdateWindow();
    }

    public void BackKey()
    {
        isClicked = true;
        StartCoroutine(ReleaseBack());
        var shell = GlobalUIManager.Instance;
        if (view != null && view.IsPrivacyPolicyOpen) view.ClosePrivacyPolicy();
        else if (shell != null && shell.isInformationHandlerOpen) shell.CloseInformationHandler();
        else if (model != null && controller != null)
        {
            switch (model.aState)
            {
                case AppState.ForgotPassword: controller.CloseForgetPassword(); break;
                case AppState.Register: controller.OpenLogin(); break;
                default:
                    if (view != null && !view.IsLoadingViewShown) view.OpenQuitApp();
                    break;
            }
        }
    }

    IEnumerator ReleaseBack()
    {
        yield return new WaitForSeconds(0.5);
        isClicked = false;
    }
}
