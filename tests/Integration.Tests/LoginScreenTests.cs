/*
 * Drives the login screen in a headless host against a development server and checks both ends:
 * what the shell and the view show, and which requests the server logged. The constructor puts the
 * server back to its start state and loads the global UI; a test then calls OpenLogin or
 * SignInAndRestart, acts through clicks, typed text or controller calls, and pumps the host until
 * a condition holds. Replies arrive over later frames, so an assertion about a result has to
 * follow a wait. The server outlives a single test, so Dispose resets it again after passwords,
 * names or tokens have been changed.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>The login screen against the devserver: every way in, and the refusals and failures on the way.</summary>
[Collection(DevServerCollection.Name)]
public sealed class LoginScreenTests : IDisposable
{
    /// <summary>
    /// Handed in by the test collection and shared by the tests in it, which xUnit runs one after
    /// another; state left on it would reach the next test.
    /// </summary>
    readonly DevServer server;
    readonly HeadlessHost host = Net.Host();
    /// <summary>
    /// Takes the addresses passed to the controller's open-URL hook, so a test can compare them
    /// instead of a browser opening.
    /// </summary>
    readonly List<string> opened = new();
    readonly IDisposable hooks;
    /// <summary>
    /// Null until the first OpenLogin, so a test that uses it directly must open the screen first.
    /// </summary>
    KarselApiHandler api = null!;

    /// <summary>
    /// Runs anew for each test case, since xUnit builds a fresh instance every time. The overrides
    /// go in before any test loads the login scene, and the social provider is built on the
    /// devserver's address so that its sign-ins are answered there.
    /// </summary>
    public LoginScreenTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        server.ClearRequests();
        GameScenes.RegisterAll(host.Scenes);
        hooks = Hook.All(LoginController.OverrideOpenUrl(opened.Add),
            LoginScene.OverrideProvider(fb => new DesktopSocialLogin(server.ApiBase, fb)));
        host.LoadScene(GameScenes.GlobalUI);
    }

    public void Dispose()
    {
        // The overrides come off before the host goes, so they cannot carry over into another test
        // class.
        hooks.Dispose();
        host.Dispose();
        server.Reset();
    }

    /// <summary>
    /// These accessors look up the current instance on every read. After a scene load, App and View
    /// therefore mean the new screen; a test that compares across a load must keep its own
    /// reference.
    /// </summary>
    GlobalUIManager Shell => GlobalUIManager.Instance!;
    AccountManager Account => GameData.Instance!.Account!;
    StoreAccountData Store => GameData.Instance!.StoreAccount!;
    LoginManager App => LoginElement.App!;
    LoginView View => App.view!;
    /// <summary>
    /// Tests take the presence of this file as the sign that an account is saved.
    /// </summary>
    string AccountFile => Path.Combine(host.Runtime.Folders.DataPath, "talonvale.karsel");

    /// <summary>Loads the login screen with a REST client on the devserver; the client's routines run on the game state.</summary>
    void OpenLogin()
    {
        // The client is created once per test and kept over repeated calls, so its token can be
        // compared with the account's later. It is assigned before the scene loads because a saved
        // account starts sending requests as soon as the screen starts.
        api ??= new KarselApiHandler(server.ApiBase, GameData.Instance!);
        Account.Api = api;
        host.LoadScene(LoginScene.Name);
        host.Step();
    }

    /// <summary>
    /// Fails the test with the given text when the condition does not hold within 10 seconds.
    /// </summary>
    void Pump(Func<bool> until, string what) => Assert.True(host.PumpUntil(until, 10), what);

    /// <summary>
    /// The click comes first because Type names no target: the text goes to the input that has the
    /// focus.
    /// </summary>
    void TypeInto(TextInput input, string text)
    {
        host.Click(input);
        host.Type(text);
    }

    /// <summary>
    /// Returns right after the click, before any reply; the caller has to pump for the outcome it
    /// expects.
    /// </summary>
    void SignIn(string name, string password)
    {
        TypeInto(View.input_LoginUsername!, name);
        TypeInto(View.input_LoginPassWord!, password);
        host.Click(Button(View.go_LoginPage!, "SignIn"));
    }

    /// <summary>
    /// Throws when the page has no button of that name, so a renamed button fails here and not in a
    /// later wait.
    /// </summary>
    static Button Button(GameObject page, string name)
        => page.GetComponentsInChildren<Button>().First(b => b.Name == name);

    /// <summary>
    /// Needs the popup open and the title equal, so another error popup does not end the wait. The
    /// popup stays open; tests that go on must close it.
    /// </summary>
    void WaitForError(string title)
        => Pump(() => Shell.isErrorPopUpOpen && Shell.lbl_ErrorTitle!.Text == title, $"no \"{title}\" popup; shown: {Shell.lbl_ErrorTitle?.Text} / {Shell.lbl_ErrorDescription?.Text}");

    [Fact]
    public void Name_and_password_sign_in_saves_the_account_and_hands_over_to_the_loading_view()
    {
        OpenLogin();
        int started = 0;
        // Subscribed before the sign-in so that no event is missed; the count of 1 below also
        // rules out a second start.
        App.controller!.LoginProgressStarted += () => started++;
        SignIn("tester", "tester123");
        Pump(() => App.model!.isLoginingIn, "sign-in never handed over");
        Assert.Equal(1, started);
        Assert.Equal("acc-1001", Account.AccountID);
        Assert.False(string.IsNullOrEmpty(Account.UserToken));
        // Later requests are sent with the client's token, so it has to match the one stored on
        // the account.
        Assert.Equal(Account.UserToken, api.AccessToken);
        Assert.True(View.IsLoadingViewShown);
        Assert.False(View.SigningObj!.ActiveSelf);
        Assert.Equal("Checking Server Availability...", View.lbl_LoadingTips!.Text);   // the boot sequence took over at once
        Assert.True(File.Exists(AccountFile));
        // The saved file must not contain the token as plain text.
        Assert.DoesNotContain(Account.UserToken, File.ReadAllText(AccountFile));
        Assert.False(Shell.isLoaderActive);
        // Assert.Single fails on a repeated request as well as on a missing one, and returns the
        // match for the checks below.
        var login = Assert.Single(server.Requests(), r => r.Url.StartsWith("/login"));
        Assert.Equal("POST", login.Method);
        Assert.Contains("username=tester", login.Url);
        // The flag tells the two routes apart: the password sign-in sends isFB=0, the social one
        // isFB=1.
        Assert.Contains("isFB=0", login.Url);
    }

    /// <summary>
    /// Each row gives a name, a password, the popup's title and a part of its body. The body is
    /// compared as raw label text, so the suspended row includes the bracketed colour codes around
    /// the date.
    /// </summary>
    [Theory]
    [InlineData("tester", "wrong-password", "Error", "Username and/or password is invalid")]
    [InlineData("banned", "banned123", "Account Banned", "BANNED")]
    [InlineData("suspended", "suspended123", "Account Suspended", "SUSPENDED[-] until [FFDE00]January 01, 2099")]
    public void A_refused_sign_in_shows_its_popup_and_stays_on_the_sign_in_view(string name, string password, string title, string text)
    {
        OpenLogin();
        SignIn(name, password);
        WaitForError(title);
        Assert.Contains(text, Shell.lbl_ErrorDescription!.Text);
        Assert.False(App.model!.isLoginingIn);
        Assert.True(View.SigningObj!.ActiveSelf);
        // A refusal must save nothing, or the next start would try the refused account.
        Assert.False(File.Exists(AccountFile));
        Assert.False(Shell.isLoaderActive);
    }

    /// <summary>Signs in once with the password, then starts the screen again as the next run would: with the saved account read.</summary>
    void SignInAndRestart()
    {
        // LoadData brings the file just written into Store, which the next scene start reads. The
        // client's credentials and the request log are then replaced, so that what a test sees
        // afterwards comes from the saved account alone. The caller still has to load the login
        // scene itself.
        OpenLogin();
        SignIn("tester", "tester123");
        Pump(() => App.model!.isLoginingIn, "first sign-in never handed over");
        Store.LoadData();
        Assert.False(string.IsNullOrEmpty(Store.storedUserToken));
        api.Authenticate("", "");
        server.ClearRequests();
    }

    [Fact]
    public void A_saved_token_signs_in_at_start_without_the_sign_in_page()
    {
        SignInAndRestart();
        // Clears what the first sign-in left in memory, so the account id checked below can only
        // come from the new sign-in.
        Account.ClearData();
        host.LoadScene(LoginScene.Name);
        Pump(() => App.model!.isLoginingIn, "saved-token sign-in never handed over");
        Assert.Equal("acc-1001", Account.AccountID);
        // A saved token is proven by fetching the player with it; the password route's /login must
        // not appear.
        Assert.Contains(server.Requests(), r => r.Method == "GET" && r.Url.StartsWith("/v1/player/?token="));
        Assert.DoesNotContain(server.Requests(), r => r.Url.StartsWith("/login"));
    }

    [Fact]
    public void An_expired_saved_token_is_refreshed_and_the_new_one_saved()
    {
        SignInAndRestart();
        // Copied before the scene loads, because the refresh overwrites the stored token.
        string old = Store.storedUserToken;
        server.ExpireTokens();
        host.LoadScene(LoginScene.Name);
        Pump(() => App.model!.isLoginingIn, "sign-in after the refresh never handed over");
        Assert.NotEqual(old, Account.UserToken);
        // The new token has to reach the store too, or the next start would send the expired one
        // again.
        Assert.Equal(Account.UserToken, Store.storedUserToken);
        Assert.Contains(server.Requests(), r => r.Url.StartsWith("/refresh-token"));
    }

    [Fact]
    public void A_saved_token_the_server_refuses_wipes_the_account_and_asks_to_sign_in_again()
    {
        SignInAndRestart();
        // Set after the file has been read, so the coming scene start works with this token.
        Store.storedUserToken = " ";
        host.LoadScene(LoginScene.Name);
        Pump(() => Shell.isErrorPopUpOpen, "no popup");
        Assert.Equal("Authentication Error, please try again.", Shell.lbl_ErrorDescription!.Text);
        // A blank token is refreshed before any player request.
        Assert.Equal("/refresh-token", server.Requests()[0].Url.Split('?')[0]);
        Assert.DoesNotContain(server.Requests(), r => r.Url.StartsWith("/v1/player"));
        // An outright refusal deletes the account file; the test after this one shows that a
        // temporary failure keeps it.
        Assert.False(File.Exists(AccountFile));
        Assert.True(View.SigningObj!.ActiveSelf);
        Assert.False(App.model!.isLoginingIn);
    }

    [Fact]
    public void A_saved_token_sign_in_that_cannot_reach_the_server_keeps_the_account_and_offers_a_retry()
    {
        SignInAndRestart();
        // Only one player request fails, so the first start ends in the popup and the retry gets
        // through.
        server.Fault("/v1/player", "429", count: 1);
        host.LoadScene(LoginScene.Name);
        // The retry choice is the two-button popup, which has its own flag, apart from
        // isErrorPopUpOpen.
        Pump(() => Shell.isPopUpOpen, $"no retry popup: error {Shell.isErrorPopUpOpen} {Shell.lbl_ErrorDescription?.Text} logging {App.model!.isLoginingIn} {string.Join(",", server.Requests().Select(r => r.Url.Split('?')[0]))}");
        Assert.Equal("Something hiccupped. Please try again.", Shell.lbl_PopUpDescrip!.Text);
        Assert.Equal("Retry", Shell.lbl_PopUpPositive!.Text);
        Assert.True(File.Exists(AccountFile));
        Assert.True(App.model!.Error);
        // The positive button repeats the sign-in with the account still saved, and success must
        // also clear Error.
        Shell.PositiveActionPopup();
        Pump(() => App.model!.isLoginingIn, "the retry never signed in");
        Assert.False(App.model!.Error);

        // Closing instead returns to the sign-in view, the account still saved.
        server.Fault("/v1/player", "429", count: 1);
        // The first fault is used up by now, so another was armed to make this start fail in the
        // same way.
        host.LoadScene(LoginScene.Name);
        Pump(() => Shell.isPopUpOpen, "no retry popup the second time");
        Shell.NegativeActionPopup();
        host.Step();
        Assert.True(View.SigningObj!.ActiveSelf);
        Assert.False(View.IsLoadingViewShown);
        Assert.True(File.Exists(AccountFile));
    }

    [Fact]
    public void Maintenance_shows_its_message_and_closing_it_quits()
    {
        // The maintenance state is set before the ServerSettings component exists, so the first
        // status it fetches already carries it.
        server.AdminPost("/__dev/server-setting?is_server_maintenance=1&maintenance_message=Sweeping%20the%20pit");
        var settings = new GameObject("ServerSettings").AddComponent<ServerSettings>();
        settings.Api = new KarselApiHandler(server.ApiBase, settings);
        host.Step();
        // The login screen opens only once the status is known; opened earlier, it would not yet
        // have the maintenance answer.
        Pump(() => !settings.CheckingServer, "status never arrived");
        OpenLogin();
        WaitForError("Server Maintenance");
        Assert.Equal("Sweeping the pit", Shell.lbl_ErrorDescription!.Text);
        Assert.False(App.model!.isServerCheck);
        // There is no way on from this popup: closing it requests that the application quit.
        Shell.CloseErrorPopUp();
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void During_maintenance_the_saved_account_start_waits_behind_the_popup_and_no_time_out_replaces_it()
    {
        SignInAndRestart();
        // Shortens the boot step limit to 2 seconds, so the 6-second run below lasts three times
        // as long as the limit and a time-out would have had room to show.
        host.Runtime.Settings.Set("boot.stepTimeoutSeconds", 2);
        server.AdminPost("/__dev/server-setting?is_server_maintenance=1&maintenance_message=Sweeping%20the%20pit");
        var settings = new GameObject("ServerSettings").AddComponent<ServerSettings>();
        settings.Api = api;
        host.Step();
        // Waits for the maintenance flag as well, since a finished check alone does not show what
        // the server answered.
        Pump(() => !settings.CheckingServer && settings.IsServerMaintenance, "status never arrived");
        host.LoadScene(LoginScene.Name);
        Pump(() => App.model!.isLoginingIn, "the saved-token sign-in never handed over");
        WaitForError("Server Maintenance");
        host.RunFor(6);
        Assert.Equal("Server Maintenance", Shell.lbl_ErrorTitle!.Text);
        Assert.Equal("Sweeping the pit", Shell.lbl_ErrorDescription!.Text);
        // The boot sequence has not moved past its first step while the popup is up.
        Assert.Equal("Checking Server Availability...", View.lbl_LoadingTips!.Text);
    }

    [Fact]
    public void A_sign_in_reply_with_an_unreadable_player_record_fails_with_its_message()
    {
        OpenLogin();
        // Here a reply does arrive but its record cannot be read; the screen must end as after a
        // failed request, with the loader gone and sign-in possible again.
        server.Fault("/login", "surrogate");
        SignIn("tester", "tester123");
        WaitForError("Error");
        Assert.Equal("We're unable to get a response, please check your connection.", Shell.lbl_ErrorDescription!.Text);
        Assert.False(App.model!.isLoginingIn);
        Assert.False(Shell.isLoaderActive);
    }

    [Fact]
    public void A_sign_in_reply_that_arrives_after_a_reload_is_dropped()
    {
        OpenLogin();
        // Holds the reply back for 700 ms, which leaves time to reload the screen while the
        // request is still open.
        server.Fault("/login", "slow", ms: 700);
        SignIn("tester", "tester123");
        host.Step();
        Shell.Reload();
        host.Step();
        // Taken after the reload, so the Same check below shows that the late reply did not cause
        // another one.
        var reloaded = App;
        // An empty request list means the reply has come in. The three frames after it give a
        // stale callback the chance to act before the checks that nothing happened.
        Pump(() => api.RequestDispatcher!.Requests.Count == 0, "the slow sign-in never answered");
        host.Frames(3);
        Assert.Same(reloaded, App);
        // Proves the request really went out; without it the checks below would also pass if
        // nothing had been sent.
        Assert.Contains(server.Requests(), r => r.Url.StartsWith("/login"));
        Assert.False(App.model!.isLoginingIn);
        Assert.False(View.IsLoadingViewShown);
        Assert.True(View.SigningObj!.ActiveSelf);
        Assert.False(File.Exists(AccountFile));
        Assert.Equal("", Account.AccountID);
    }

    [Fact]
    public void An_old_app_version_opens_the_update_popup_whose_button_opens_the_store_page()
    {
        var settings = new GameObject("ServerSettings").AddComponent<ServerSettings>();
        settings.Api = new KarselApiHandler(server.ApiBase, settings);
        host.Step();
        OpenLogin();
        // A version below the server's must raise the popup, and one far above it, 99.0.0 further
        // down, must be accepted.
        settings.VersionNumber = "0.0.1";
        settings.CheckVersionNumber();
        WaitForError("New");
        Assert.Equal("Update Available.", Shell.lbl_ErrorDescription!.Text);
        Assert.False(App.model!.isAppUpdated);
        Shell.CloseErrorPopUp();
        // Comparing the whole list proves that one address was opened, once, and that it is the
        // store page.
        Assert.Equal([App.controller!.StoreUrl], opened);

        settings.VersionNumber = "99.0.0";
        settings.CheckVersionNumber();
        Pump(() => App.model!.isAppUpdated, "a current version was never accepted");
    }

    [Fact]
    public void Registration_creates_an_account_that_can_sign_in_and_a_taken_name_shows_the_server_message()
    {
        OpenLogin();
        host.Click(Button(View.go_LoginPage!, "OpenRegister"));
        host.RunFor(0.3);   // the page turn's loader flash takes touches meanwhile
        Assert.Equal(AppState.Register, App.model!.aState);
        Assert.True(View.go_RegisterPage!.ActiveSelf);

        // This name belongs to a seed account, so the server refuses it. The message appears on
        // the page's own error label, and the other fields stay filled for the second attempt.
        TypeInto(View.input_RegisterUser!, "tester");
        TypeInto(View.input_Email!, "someone@example.com");
        TypeInto(View.input_RegisterPass!, "secret12");
        TypeInto(View.input_RegisterPassConfirm!, "secret12");
        host.Click(Button(View.go_RegisterPage!, "SignUp"));
        Pump(() => View.lbl_RegisterError!.Text.Length > 0, "no server message");
        Assert.Equal("Username or e-mail already taken", View.lbl_RegisterError!.Text);

        View.input_RegisterUser!.Value = "new_breeder";
        // The date goes in with slashes and must be sent with dashes: 1994/07/21 becomes
        // bday=1994-07-21.
        View.DisplayBirthday("1994/07/21");
        // Drops the refused attempt from the log, so that Assert.Single below sees the second
        // /register alone.
        server.ClearRequests();
        host.Click(Button(View.go_RegisterPage!, "SignUp"));
        Pump(() => Shell.isOkPopUpOpen && Shell.lbl_OkPopUpTitle!.Text == "New Account", "no welcome popup");
        Assert.Equal("Thank you for signing up!", Shell.lbl_OkPopUpDescrip!.Text);
        Assert.False(Shell.isErrorPopUpOpen, "the welcome is not an error");
        Assert.Equal(AppState.Login, App.model!.aState);
        // The form is emptied after success, and the year label is back to its YYYY prompt.
        Assert.Equal("", View.input_RegisterUser!.Value);
        Assert.Equal("YYYY", View.input_BYear!.Text);
        var register = Assert.Single(server.Requests(), r => r.Url.StartsWith("/register"));
        Assert.Contains("bday=1994-07-21", register.Url);
        // Signs in straight at the server, past the screen, to prove that the account exists with
        // the typed password.
        Assert.False(string.IsNullOrEmpty(server.Login("new_breeder", "secret12")));
    }

    [Fact]
    public void Password_reset_sends_a_code_and_the_new_password_works()
    {
        OpenLogin();
        host.Click(Button(View.go_LoginPage!, "ForgotPassword"));
        host.RunFor(0.3);
        Assert.True(View.go_ForgotPasswordPage!.ActiveSelf);
        Assert.True(View.go_Step01!.ActiveSelf);
        TypeInto(View.input_ResetUsername!, "tester");
        host.Click(Button(View.go_Step01!, "SendCode"));
        Pump(() => View.go_Step02!.ActiveSelf, "step 2 never shown");
        Assert.False(Shell.isTransparentLoaderActive);
        // Read from the server in place of a message to the player. The code exists only after the
        // request, hence the wait for step 2 before it.
        string code = server.RecoveryCode("tester")!;

        TypeInto(View.input_ResetCode!, code);
        TypeInto(View.input_ResetPass!, "fresh-pass1");
        TypeInto(View.input_ResetPassConfirm!, "fresh-pass1");
        host.Click(Button(View.go_Step02!, "Confirm"));
        // Success is also reported through the error popup, under its own title; closing it is
        // what leads back to the sign-in page.
        WaitForError("Password Reset");
        Assert.Equal("Successfully reset your password.", Shell.lbl_ErrorDescription!.Text);
        Shell.CloseErrorPopUp();
        Assert.Equal(AppState.Login, App.model!.aState);
        Assert.False(string.IsNullOrEmpty(server.Login("tester", "fresh-pass1")));
    }

    [Fact]
    public void A_wrong_recovery_code_shows_the_failure_text_and_an_unknown_account_gets_no_code()
    {
        OpenLogin();
        // Calls the controller directly, so no button press or page turn has to be waited for.
        App.controller!.OpenForgetPassword();
        View.input_ResetEmail!.Value = "nobody@example.com";
        App.controller.ResetSendEmail();
        WaitForError("Error");
        Assert.False(View.go_Step02!.ActiveSelf);
        // The address is escaped in the query, so @ arrives as %40.
        Assert.Contains(server.Requests(), r => r.Url.StartsWith("/generate-password-code?email=nobody%40example.com"));
        Shell.CloseErrorPopUp();

        // The e-mail is emptied so that the username is what identifies the account this time.
        View.input_ResetEmail.Value = "";
        View.input_ResetUsername!.Value = "tester";
        App.controller.ResetSendEmail();
        Pump(() => View.go_Step02!.ActiveSelf, "step 2 never shown");
        View.input_ResetCode!.Value = "000000x";
        View.input_ResetPass!.Value = View.input_ResetPassConfirm!.Value = "fresh-pass1";
        App.controller.ResetConfirmPassowrd();
        WaitForError("Error");
        Assert.Equal(GlobalUIManager.StatusText("Invalid recovery code"), Shell.lbl_ErrorDescription!.Text);
        // The old password still works, so the wrong code changed nothing on the server.
        Assert.False(string.IsNullOrEmpty(server.Login("tester", "tester123")));
    }

    [Fact]
    public void Social_sign_in_registers_a_new_identity_then_signs_it_in_and_later_signs_in_again()
    {
        server.AdminPost("/__dev/social?id=fb-777&first_name=Ana&middle_name=Reyes&last_name=Cruz&email=ana@example.com");
        OpenLogin();
        host.Click(Button(View.go_LoginPage!, "Facebook"));
        Pump(() => App.model!.isLoginingIn, "social sign-in never handed over");
        var fb = App.controller!.Facebook!;
        Assert.Equal(("fb-777", "Ana", "Reyes", "Cruz"), (fb.fbID, fb.fName, fb.mName, fb.lName));
        // The shown name joins first and last name only; the middle name is sent to the server as
        // mname but left out here.
        Assert.Equal("Ana Cruz", Account.IGN);
        Assert.Same(fb, Account.FB);
        var requests = server.Requests().Where(r => r.Url.StartsWith("/register") || r.Url.StartsWith("/login")).ToList();
        // A social sign-in sends both requests in this order: registration first, then the login
        // with the same id.
        Assert.Equal(2, requests.Count);
        Assert.StartsWith("/register?fname=Ana&fbid=fb-777&mname=Reyes&lname=Cruz&isFB=1&fbtoken=", requests[0].Url);
        Assert.StartsWith("/login?fbid=fb-777&isFB=1&fbtoken=", requests[1].Url);
        string accountId = Account.AccountID;

        // The next run: the registration is refused as already done and the sign-in follows all the same.
        server.AdminPost("/__dev/social?id=fb-777&first_name=Ana&last_name=Cruz");
        Account.ClearData();
        host.LoadScene(LoginScene.Name);
        App.controller!.FacebookBtn();
        Pump(() => App.model!.isLoginingIn, "second social sign-in never handed over");
        Assert.Equal(accountId, Account.AccountID);
        Assert.Equal("", App.controller!.Facebook!.mName);
    }

    /// <summary>
    /// The server answers "user not found" to the given number of logins. With 1, the first login
    /// fails, the screen registers again and the second login succeeds. With 2, the second login
    /// fails too and the error is shown. Both rows end at the same four requests, which proves that
    /// the repeat happens once and does not loop.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_user_not_found_answer_registers_again_once(int times, bool signsIn)
    {
        server.AdminPost($"/__dev/social-user-not-found?count={times}");
        OpenLogin();
        App.controller!.FacebookBtn();
        if (signsIn) Pump(() => App.model!.isLoginingIn, "never signed in after registering again");
        else WaitForError("Error");
        Assert.Equal(signsIn, App.model!.isLoginingIn);
        var requests = server.Requests().Select(r => r.Url.Split('?')[0]).Where(p => p is "/register" or "/login").ToList();
        Assert.Equal(["/register", "/login", "/register", "/login"], requests);
        Assert.False(Shell.isLoaderActive);
    }

    [Fact]
    public void A_social_login_the_player_cancels_shows_login_failed_and_a_bare_social_id_signs_nobody_in()
    {
        server.AdminPost("/__dev/social?id=fb-1&first_name=X&deny=1");
        OpenLogin();
        App.controller!.FacebookBtn();
        // This popup has an empty title, so the wait matches on that and the text is checked
        // separately.
        WaitForError("");
        Assert.Equal("Login Failed.", Shell.lbl_ErrorDescription!.Text);
        Assert.False(App.controller.Facebook!.isClicked);
        // A cancelled login must stop before the game server is asked for anything.
        Assert.DoesNotContain(server.Requests(), r => r.Url.StartsWith("/register") || r.Url.StartsWith("/login"));

        bool done = false;
        DataResponse? reply = null;
        // Skips the provider and sends only an id. The reply is stored before done is set, so it
        // is there when the wait ends.
        api.PostFBLogin("100200300", (ok, r, _) => { reply = r; done = true; });
        Pump(() => done, "no reply");
        Assert.False(reply!.Success);
    }
}
