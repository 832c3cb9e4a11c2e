using Engine;

/// <summary>
/// The account's sign-in operations used by the login screen: the saved-token sign-in with its token refresh, the
/// password sign-in, registration, and the social registration and sign-in. Replies reach the screen through
/// <see cref="LoginElement.App"/>; failures reach the player through the global UI shell.
/// </summary>
public static class AccountLogin
{
    public const string SessionInvalidCode = "113";
    public const string SessionInvalidMessage = "You are logged in another device, session is invalid";

    /// <summary>The REST client the login screen uses: the account's own, else the network hub's.</summary>
    public static IKarselApiHandler? RestClient(this AccountManager account)
        => account.Api ?? NetManager.LiveApi;

    static GlobalUIManager? Shell => GlobalUIManager.Instance;
    static PlaySFX? Sfx => GameData.Instance?.SFX;
    static LoginView? View => LoginElement.App?.view;
    static LoginModel? Model => LoginElement.App?.model;

    static bool IsBanned(XSimpleResponse? reply) => reply?.Message?.Contains("banned", StringComparison.Ordinal) == true;

    // ---------------------------------------------------------------- which sign-in a reply belongs to

    /// <summary>The login screen that asked and the number of its attempt; a reply for another is dropped.</summary>
    public readonly record struct SignInTicket(LoginManager? Screen, int Attempt);

    static int attempt;

    /// <summary>A new sign-in: replies to every earlier one are dropped from now on.</summary>
    static SignInTicket NewAttempt() => new(LoginElement.App, ++attempt);

    static SignInTicket Ongoing => new(LoginElement.App, attempt);

    /// <summary>The player left the sign-in in progress (reset, reload): its late replies change nothing.</summary>
    public static void Abandon() => attempt++;

    /// <summary>True, with a log line, when the player left that sign-in: its screen is gone or a newer attempt began.</summary>
    static bool Left(SignInTicket ticket)
    {
        if (ticket.Attempt == attempt && ReferenceEquals(ticket.Screen, LoginElement.App) && (ticket.Screen == null || ticket.Screen.IsAlive()))
            return false;
        Log.Info("a sign-in reply arrived after the player left that sign-in; dropped");
        return true;
    }

    static XUser? ReadUser(DataResponse reply)
    {
        string? text = reply.DataText();
        if (string.IsNullOrEmpty(text)) return null;
        return ServerJson.TryParse<XUser>(text, out var user, out var error) && user != null ? user : LogUnreadable(error);
    }

    static XUser? LogUnreadable(string? error)
    {
        Log.Warning("sign-in reply holds no readable player record: " + error);
        return null;
    }

    // ---------------------------------------------------------------- saved token

    /// <summary>Signs in with the saved account's token; a blank token goes straight to a refresh.</summary>
    public static void CheckedSavedToken(this AccountManager account)
    {
        var store = StoreAccountData.Current;
        account.AccountID = store?.storedAccountID ?? "";
        account.UserToken = store?.storedUserToken ?? "";
        account.RestClient()?.Authenticate(account.AccountID, account.UserToken);
        refreshedThisSignIn = false;
        var ticket = NewAttempt();
        if (string.IsNullOrEmpty(account.UserToken) || account.UserToken == " ") account.RefreshToken(ticket);
        else account.GetAccountInfo(ticket);
    }

    // One refresh per saved-token sign-in: a server that accepts refreshes but refuses the player record would
    // otherwise keep the two requests going round for ever.
    static bool refreshedThisSignIn;

    public static void GetAccountInfo(this AccountManager account) => account.GetAccountInfo(Ongoing);

    static void GetAccountInfo(this AccountManager account, SignInTicket ticket)
    {
        var api = account.RestClient();
        if (api == null) { OfferRetry(account, "no REST client"); return; }
        api.GetPlayerInfo((ok, reply) =>
        {
            if (Left(ticket)) return;
            if (!ok || reply == null)
            {
                OfferRetry(account, reply?.Message);
                return;
            }
            if (reply.Success)
            {
                var user = ReadUser(reply);
                if (user == null) { OfferRetry(account, reply.Message); return; }
                account.PlayerInfo(user);
                View?.OnLoginFinished();
                return;
            }
            string message = reply.Message ?? "";
            if (message == SessionInvalidCode || message == SessionInvalidMessage)
            {
                StoreAccountData.Current?.DeleteData();
                View?.DisplaySigning();
                Shell?.DisplayErrorPopUp(SessionInvalidMessage + ".", "", () => View?.ClosePopUp());
                return;
            }
            if (IsBanned(reply))
            {
                Shell?.DisplayErrorCode(reply);
                return;
            }
            if (refreshedThisSignIn) { RefusedSavedAccount(); return; }
            account.RefreshToken(ticket);
        });
    }

    public static void RefreshToken(this AccountManager account) => account.RefreshToken(Ongoing);

    static void RefreshToken(this AccountManager account, SignInTicket ticket)
    {
        var api = account.RestClient();
        if (api == null || string.IsNullOrEmpty(api.AccessToken))
        {
            View?.OpenFailedLogin();
            return;
        }
        refreshedThisSignIn = true;
        api.PostRefreshToken((ok, reply) =>
        {
            if (Left(ticket)) return;
            if (!ok)
            {
                OfferRetry(account, reply?.Message);
                return;
            }
            if (reply == null || !reply.Success || string.IsNullOrEmpty(reply.Data))
            {
                RefusedSavedAccount();
                return;
            }
            account.UserToken = reply.Data;
            var store = StoreAccountData.Current;
            if (store != null) store.storedUserToken = reply.Data;
            api.Authenticate(account.AccountID, reply.Data);
            account.GetAccountInfo(ticket);
        });
    }

    static void RefusedSavedAccount()
    {
        StoreAccountData.Current?.DeleteData();
        View?.DisplaySigning();
        Shell?.DisplayErrorPopUp("Authentication Error, please try again.", "", () => View?.ClosePopUp());
    }

    /// <summary>
    /// The saved-token sign-in could not reach the server: the saved account stays (only a refusal signs the player
    /// out), the player may try again, and closing returns to the sign-in view.
    /// </summary>
    static void OfferRetry(AccountManager account, string? message)
    {
        var model = Model;
        if (model != null) model.Error = true;
        var shell = Shell;
        if (shell == null) { View?.DisplaySigning(); return; }
        shell.DisplayPopUp("Error", GlobalUIManager.StatusText(message),
            () => { if (Model is { } m) m.Error = false; account.CheckedSavedToken(); },
            () => { if (Model is { } m) m.Error = false; View?.CloseFailedLogin(); },
            "Retry", "Sign In");
    }

    // ---------------------------------------------------------------- name and password

    public static void UserLogin(this AccountManager account, string userName, string password)
    {
        var shell = Shell;
        shell?.PlayLoading(true);
        Sfx?.GeneralSFX();
        var api = account.RestClient();
        if (api == null) { shell?.PlayLoading(false); shell?.DisplayStatusCode("no REST client"); return; }
        var ticket = NewAttempt();
        api.PostLogin(userName, password, false, (ok, reply) =>
        {
            try
            {
                if (Left(ticket)) return;
                if (!ok || reply == null) { Shell?.DisplayStatusCode(reply?.Message); return; }
                if (reply.Success)
                {
                    var user = ReadUser(reply);
                    if (user != null) SignedIn(account, user);
                    // A record that is there but cannot be read is bad data: the player hears that the sign-in failed.
                    else if (!string.IsNullOrEmpty(reply.DataText())) Shell?.DisplayStatusCode(reply.Message);
                    return;
                }
                if (IsBanned(reply)) Shell?.DisplayErrorCode(reply);
                else Shell?.DisplayStatusCode(reply.Message);
            }
            finally { Shell?.PlayLoading(false); }
        });
    }

    /// <summary>The common end of a password or social sign-in: the account takes the record and the boot sequence starts.</summary>
    static void SignedIn(AccountManager account, XUser user)
    {
        account.PlayerInfo(user);
        View?.OnLoginFinished();
        var store = StoreAccountData.Current;
        if (store != null && store.CheckPlayerData()) store.LoadPlayerData();
    }

    // ---------------------------------------------------------------- registration

    public const string YearPlaceholder = "YYYY", MonthPlaceholder = "MM", DayPlaceholder = "DD";

    /// <summary>The registration's checks and request; the texts land in the register page's error label.</summary>
    public static void UserRegister(this AccountManager account, LoginView view)
    {
        var shell = Shell;
        shell?.PlayLoading(true);
        string user = view.input_RegisterUser?.Value ?? "", pass = view.input_RegisterPass?.Value ?? "",
            confirm = view.input_RegisterPassConfirm?.Value ?? "", email = view.input_Email?.Value ?? "";
        void Error(string text) { if (view.lbl_RegisterError != null) view.lbl_RegisterError.Text = text; }
        if (pass.Length < 6)
        {
            Error("Password need to be at least 6 characters.");
            shell?.PlayLoading(false);
            Sfx?.WrongInfoSFX();
            return;
        }
        if (pass != confirm)
        {
            Error("Password mismatch.");
            shell?.PlayLoading(false);
            Sfx?.WrongInfoSFX();
            return;
        }
        Error("");
        string? missing = string.IsNullOrWhiteSpace(user) ? "Username Field is Required."
            : string.IsNullOrWhiteSpace(pass) ? "Password Field is Required."
            : string.IsNullOrWhiteSpace(email) ? "Email Field is Required."
            : null;
        if (missing != null)
        {
            Sfx?.WrongInfoSFX();
            Error(missing);
        }
        else
        {
            var api = account.RestClient();
            if (api == null) shell?.DisplayStatusCode("no REST client");
            else api.PostRegister(user, pass, email, view.Birthday(), (ok, reply) =>
            {
                if (!ok || reply == null)
                {
                    Sfx?.WrongInfoSFX();
                    Shell?.DisplayStatusCode(reply?.Message);
                    return;
                }
                if (!reply.Success)
                {
                    Sfx?.WrongInfoSFX();
                    if (view.IsAlive() && view.lbl_RegisterError != null) view.lbl_RegisterError.Text = reply.Message ?? "";
                    return;
                }
                // A welcome, not a failure: it takes the plain popup rather than the error one.
                Shell?.DisplayOkPopUp("Thank you for signing up!", "New Account");
                if (!view.IsAlive()) return;
                LoginElement.App?.controller?.OpenLogin();
                Sfx?.GeneralSFX();
                view.ClearRegistration();
            });
        }
        shell?.PlayLoading(false);
    }

    // ---------------------------------------------------------------- social

    public static void FacebookRegisterOrLogin(this AccountManager account, string id, string token, string firstName, string lastName,
        FacebookManager social)
    {
        Shell?.PlayLoading(true);
        social.fbID = id;
        social.fbToken = token;
        social.fName = firstName;
        social.lName = lastName;
        account.FB = social;
        NewAttempt();
        account.FBRegister(social, reRegistered: false);
    }

    public static void FBRegister(this AccountManager account, FacebookManager social, bool reRegistered = false)
    {
        var shell = Shell;
        shell?.PlayLoading(true);
        var api = account.RestClient();
        if (api == null) { shell?.PlayLoading(false); shell?.DisplayStatusCode("no REST client"); return; }
        var ticket = Ongoing;
        api.PostFacebookRegister(social.fbID, social.fbToken, social.fName, social.mName, social.lName, social.phone, social.bday,
            social.languages, (ok, reply) =>
            {
                if (Left(ticket)) { Shell?.PlayLoading(false); return; }
                if (!ok)
                {
                    Shell?.DisplayStatusCode(reply?.Message);
                    Shell?.PlayLoading(false);
                    return;
                }
                // An identity that is already registered is refused here and signs in all the same.
                account.FBLogin(social, reRegistered);
            });
    }

    public static void FBLogin(this AccountManager account, FacebookManager social, bool reRegistered = false)
    {
        var shell = Shell;
        shell?.PlayLoading(true);
        var api = account.RestClient();
        if (api == null) { shell?.PlayLoading(false); shell?.DisplayStatusCode("no REST client"); return; }
        var ticket = Ongoing;
        api.PostFBLogin(social.fbID, social.fbToken, (ok, reply, simple) =>
        {
            bool again = false;
            try
            {
                if (Left(ticket)) return;
                if (!ok || reply == null)
                {
                    // Told apart from a reply that is not a record: a transport failure carries the same failure record twice.
                    Shell?.DisplayStatusCode((reply ?? simple)?.Message);
                    return;
                }
                string message = reply.Message ?? "";
                if (reply.Success && message.Contains("user_not_found", StringComparison.Ordinal))
                {
                    if (!reRegistered) { again = true; account.FBRegister(social, reRegistered: true); }
                    else Shell?.DisplayStatusCode(message);
                    return;
                }
                if (reply.Success)
                {
                    var user = ReadUser(reply);
                    if (user == null) { Shell?.DisplayStatusCode(message); return; }
                    SignedIn(account, user);
                    return;
                }
                if (IsBanned(reply)) Shell?.DisplayErrorCode(reply);
                else Shell?.DisplayStatusCode(message);
            }
            finally { if (!again) Shell?.PlayLoading(false); }
        });
    }
}
