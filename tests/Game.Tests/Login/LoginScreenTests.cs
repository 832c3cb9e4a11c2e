/*
 * Checks the sign-in, registration, recovery, back key, social login and loading-view rules on a
 * host without a window. xUnit builds the class anew for each test case, so each one starts with a
 * fresh host, the shell scene loaded before the login scene, and a scripted social SDK in place of
 * the real one. Tests act through clicks and keys or call the controller and view directly, then
 * read the outcome from labels and flags. Problems show in a shell popup, except on the
 * registration form, which has its own error label.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Game.Tests.Login;

/// <summary>A social SDK whose answers the test decides.</summary>
sealed class ScriptedSocialLogin : ISocialLoginProvider
{
    public bool IsInitialized { get; set; } = true;
    public int Logins, Queries;
    /// <summary>
    /// Held rather than run, so a login stays in progress until the test invokes it. A further
    /// login request replaces it.
    /// </summary>
    public Action<SocialLoginResult>? PendingLogin;
    public string? Profile;

    /// <summary>
    /// Completes before it returns, so a caller sees no waiting phase.
    /// </summary>
    public void Init(Action onInitComplete) { IsInitialized = true; onInitComplete(); }
    public void ActivateApp() { }
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        // Counted before the permissions are checked. The check depends on order as well: the same
        // two names the other way round would fail the test.
        Logins++;
        Assert.Equal(["email", "public_profile"], permissions);
        PendingLogin = callback;
    }
    public void Graph(string query, Action<string?> callback)
    {
        Queries++;
        Assert.Equal(FacebookManager.ProfileQuery, query);
        // Answers inside the call, so once a test has run PendingLogin the profile has been dealt
        // with and can be asserted on the next line. Profile is passed on as it is, null included.
        callback(Profile);
    }
}

/// <summary>The login screen headless: what it checks before sending anything, its pages, back key and social steps.</summary>
public sealed class LoginScreenTests : IDisposable
{
    readonly HeadlessHost host;
    readonly ScriptedSocialLogin social = new();
    readonly IDisposable provider;

    public LoginScreenTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Scenes);
        // In place before the login scene loads, so a provider asked for during loading is already
        // the scripted one.
        provider = LoginScene.OverrideProvider(_ => social);
        host.LoadScene(GameScenes.GlobalUI);
        host.LoadScene(LoginScene.Name);
        host.RunFor(0.3);
    }

    public void Dispose()
    {
        // The override was made through a static call, so it is ended here rather than left
        // standing for the next test.
        provider.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// This and the login element below are reached through statics, so these shortcuts hold only
    /// once the constructor has loaded both scenes.
    /// </summary>
    GlobalUIManager Shell => GlobalUIManager.Instance!;
    LoginManager App => LoginElement.App!;
    LoginView View => App.view!;
    LoginController C => App.controller!;

    /// <summary>
    /// The page limits the search, so a button of the same name on another page is not picked. A
    /// name that is missing throws here instead of giving null.
    /// </summary>
    static Button Button(GameObject page, string name) => page.GetComponentsInChildren<Button>().First(b => b.Name == name);

    [Fact]
    public void The_screen_starts_on_the_sign_in_page_with_the_counters_hidden()
    {
        Assert.Equal(AppState.Login, App.model!.aState);
        Assert.True(View.go_LoginPage!.ActiveInHierarchy);
        Assert.False(View.go_RegisterPage!.ActiveInHierarchy);
        Assert.False(View.IsLoadingViewShown);
        Assert.True(App.model.isServerCheck);
        Assert.False(Shell.GoldenCrowns!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("", "", "Username and Password are required.")]
    [InlineData("", "secret", "Username is required.")]
    [InlineData("tester", "", "Password is required.")]
    public void Sign_in_checks_both_fields_before_anything_is_sent(string name, string password, string text)
    {
        // The click gives the field the keys, so the text that follows lands in it.
        host.Click(View.input_LoginUsername!);
        host.Type(name);
        host.Click(View.input_LoginPassWord!);
        host.Type(password);
        host.Click(Button(View.go_LoginPage!, "SignIn"));
        Assert.True(Shell.isErrorPopUpOpen);
        Assert.Equal(("Error", text), (Shell.lbl_ErrorTitle!.Text, Shell.lbl_ErrorDescription!.Text));
        // The loader staying off stands for "nothing was sent".
        Assert.False(Shell.isLoaderActive);
    }

    [Theory]
    [InlineData("", "abcde", "abcde", "", "Password need to be at least 6 characters.")]
    [InlineData("breeder", "abcdef", "abcdeg", "a@b.c", "Password mismatch.")]
    [InlineData("   ", "abcdef", "abcdef", "a@b.c", "Username Field is Required.")]
    [InlineData("breeder", "      ", "      ", "a@b.c", "Password Field is Required.")]
    [InlineData("breeder", "abcdef", "abcdef", " ", "Email Field is Required.")]
    public void Registration_checks_in_order_and_writes_the_first_problem_under_the_form(string user, string pass, string confirm, string email, string text)
    {
        C.OpenRegister();
        host.RunFor(0.3);
        View.input_RegisterUser!.Value = user;
        View.input_RegisterPass!.Value = pass;
        View.input_RegisterPassConfirm!.Value = confirm;
        View.input_Email!.Value = email;
        host.Click(Button(View.go_RegisterPage!, "SignUp"));
        // The rows fix the order of the checks. In the first, the name and e-mail are empty too,
        // yet the five-character password is what gets reported. Six spaces pass the length check
        // and match their confirmation, so only the blank check stops them.
        Assert.Equal(text, View.lbl_RegisterError!.Text);
        Assert.False(Shell.isLoaderActive);
        Assert.False(Shell.isErrorPopUpOpen);
    }

    [Fact]
    public void The_birthday_picker_fills_the_three_labels_and_an_unpicked_birthday_is_empty()
    {
        C.OpenRegister();
        host.RunFor(0.3);
        // Before a pick the result is an empty string, not the text of the three labels joined.
        Assert.Equal("", View.Birthday());
        // The year is a label, so the click goes to the box on its parent.
        host.Click(View.input_BYear!.Transform.Parent!.GameObject.GetComponent<Box>()!);
        Assert.True(View.DatePicker!.GameObject.ActiveSelf);
        View.DatePicker.Step(0, -6);
        View.DatePicker.Step(1, 1);
        View.DatePicker.Step(2, -1);
        View.DatePicker.Done();
        // 1994 is not a leap year, so 28 is the last day its February has. Month and day are
        // padded to two digits.
        Assert.Equal(("1994", "02", "28"), (View.input_BYear.Text, View.input_BMonth!.Text, View.input_BDay!.Text));
        Assert.Equal("1994-02-28", View.Birthday());
        Assert.False(View.DatePicker.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("", "", "", "Please fill up all fields.")]
    [InlineData("", "pass12", "pass12", "Recovery Code is Empty")]
    [InlineData("123456", "", "pass12", "Password is Empty")]
    [InlineData("123456", "pass12", "", "Confirm Password is Empty")]
    [InlineData("123456", "pass12", "pass13", "Password doesn't match.")]
    public void The_new_password_step_checks_its_fields(string code, string pass, string confirm, string text)
    {
        C.OpenForgetPassword();
        // Opens the code and password step directly, with no recovery mail requested first.
        View.ShowResetStep(2);
        View.input_ResetCode!.Value = code;
        View.input_ResetPass!.Value = pass;
        View.input_ResetPassConfirm!.Value = confirm;
        C.ResetConfirmPassowrd();
        // A row with one password empty is also a mismatch, so those rows show that emptiness is
        // reported ahead of it.
        Assert.Equal(("Error", text), (Shell.lbl_ErrorTitle!.Text, Shell.lbl_ErrorDescription!.Text));
        Assert.False(Shell.isTransparentLoaderActive);
    }

    [Fact]
    public void Recovery_needs_a_name_or_an_e_mail_and_builds_its_pair_from_one_of_them()
    {
        C.OpenForgetPassword();
        C.ResetSendEmail();
        Assert.Equal("Please fill up either your username or email.", Shell.lbl_ErrorDescription!.Text);
        // The value is percent-encoded: a bare "+" in form data reads as a space, and a bare "&"
        // would begin another pair.
        Assert.Equal("email=a%2Bb%40c.d", LoginController.RecoveryPair("", "a+b@c.d"));
        // With both given, the username is used and the e-mail is left out.
        Assert.Equal("username=tes%26ter", LoginController.RecoveryPair("tes&ter", "x@y.z"));
    }

    [Fact]
    public void The_back_key_walks_back_to_sign_in_then_asks_to_quit_and_waits_half_a_second_between_presses()
    {
        C.OpenForgetPassword();
        host.RunFor(0.3);
        View.input_ResetUsername!.Value = "tester";
        host.Press(Key.Escape);
        Assert.Equal(AppState.Login, App.model!.aState);
        // Leaving the recovery page also empties what was typed there.
        Assert.Equal("", View.input_ResetUsername.Value);
        // The flag stays set during the wait after a press, which is why the next Escape opens no
        // popup. Running 0.6 seconds outlasts the half second.
        Assert.True(App.isClicked);
        host.Press(Key.Escape);
        Assert.False(Shell.isPopUpOpen);
        host.RunFor(0.6);

        host.Press(Key.Escape);
        Assert.True(Shell.isPopUpOpen);
        Assert.Equal(("Quitting", "Are you sure you want to quit?", "Yes", "No"),
            (Shell.lbl_PopUpTitle!.Text, Shell.lbl_PopUpDescrip!.Text, Shell.lbl_PopUpPositive!.Text, Shell.lbl_PopUpNegative!.Text));
        host.RunFor(0.6);
        host.Press(Key.Escape);
        Assert.False(Shell.isPopUpOpen);
        // Escape on the open question closes it and does not count as "Yes".
        Assert.False(host.Runtime.QuitRequested);

        // While the loading view shows, the back key on the sign-in page does nothing.
        host.RunFor(0.6);
        // The wait has run out by now, so the ignored press below is due to the loading view
        // alone.
        View.ShowLoadingView();
        host.Press(Key.Escape);
        Assert.False(Shell.isPopUpOpen);
    }

    [Fact]
    public void A_second_social_tap_during_the_sdk_login_is_ignored_and_a_cancelled_login_says_so()
    {
        C.FacebookBtn();
        C.FacebookBtn();
        Assert.Equal(1, social.Logins);
        social.PendingLogin!(new SocialLoginResult(false, "", "cancelled"));
        Assert.False(C.Facebook!.isClicked);
        // The SDK's own text, "cancelled", is not what the player sees.
        Assert.Equal(("", "Login Failed."), (Shell.lbl_ErrorTitle!.Text, Shell.lbl_ErrorDescription!.Text));
        // The cleared flag lets a new attempt through, so the count reaches 2.
        C.FacebookBtn();
        Assert.Equal(2, social.Logins);
    }

    [Fact]
    public void Each_social_profile_is_read_afresh_and_an_unreadable_one_fails_the_login()
    {
        var fb = C.Facebook!;
        Assert.Equal(["email", "public_profile"], fb.allowedPermissions);
        Assert.True(FacebookManager.TryReadProfile("{\"id\":\"fb%2F1\",\"first_name\":\"Ana\",\"middle_name\":\"Reyes\",\"last_name\":\"Cruz\"}",
            out var id, out var first, out var middle, out var last));
        // The id arrives percent-encoded and is decoded: "fb%2F1" becomes "fb/1".
        Assert.Equal(("fb/1", "Ana", "Reyes", "Cruz"), (id, first, middle, last));
        Assert.True(FacebookManager.TryReadProfile("{\"id\":\"2\",\"first_name\":\"Ben\",\"last_name\":\"Lim\"}", out _, out _, out middle, out _));
        // A missing middle name is no failure; it comes back as null.
        Assert.Null(middle);

        // Planted as a leftover of an earlier profile. The next one has no middle name, so the
        // field must end up empty, not "Reyes".
        fb.mName = "Reyes";
        social.Profile = "{\"id\":\"2\",\"first_name\":\"Ben\",\"last_name\":\"Lim\"}";
        C.FacebookBtn();
        social.PendingLogin!(new SocialLoginResult(true, "social-token"));
        Assert.Equal(("2", "Ben", "", "Lim", "social-token"), (fb.fbID, fb.fName, fb.mName, fb.lName, fb.fbToken));

        // The SDK login itself succeeds here; only the profile text, which is not JSON, makes it
        // fail.
        social.Profile = "<html>";
        C.FacebookBtn();
        social.PendingLogin!(new SocialLoginResult(true, "t2"));
        Assert.Equal("Login Failed.", Shell.lbl_ErrorDescription!.Text);
        Assert.False(fb.isClicked);
    }

    [Fact]
    public void A_failed_step_reset_by_a_popup_close_wipes_the_saved_account_and_returns_to_sign_in()
    {
        var account = GameData.Instance!.Account!;
        account.AccountID = "acc-9";
        account.UserToken = "tok";
        GameData.Instance.StoreAccount!.SaveData();
        string file = Path.Combine(host.Runtime.Folders.DataPath, "talonvale.karsel");
        // Checked first, so that the file's absence at the end means it was deleted.
        Assert.True(File.Exists(file));
        View.OnLoginFinished();
        Assert.True(App.model!.isLoginingIn && View.IsLoadingViewShown);

        // Without the error flag, closing a popup leaves the loading view up. The same call with
        // the flag set does the reset.
        View.ClosePopUp();
        Assert.True(View.IsLoadingViewShown);
        App.model.Error = true;
        View.ClosePopUp();
        Assert.False(App.model.Error || App.model.isLoginingIn);
        Assert.True(View.SigningObj!.ActiveSelf);
        Assert.False(File.Exists(file));
    }
}
