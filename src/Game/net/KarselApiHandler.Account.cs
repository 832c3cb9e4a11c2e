/*
 * Builds the requests for signing in, registering, resetting a password, renewing the token, and
 * reading versions, server state and the player's record. Each method assembles a query and hands
 * it to PostRecord, GetTyped or GetText, which place the request in a lane and turn the answer
 * into the callback's arguments. The social sign-in places its request itself, because its
 * callback takes three arguments. Sign-in and registration skip the Validate check and carry no
 * access token. Nothing here stores a token from a reply: the caller has to set it before calls
 * that send one.
 */
using Engine;

// Sign-in, registration, password reset, token renewal, version, server status and clock, the player's own record.
public partial class KarselApiHandler
{
    /// <summary>
    /// Skips Validate, so the request is attempted, and answered, even where other calls would
    /// return silently. The reply's body is kept out of the log. The flag travels as 1 or 0: true
    /// gives isFB=1.
    /// </summary>
    public void PostLogin(string userName, string password, bool isFacebook, Action<bool, DataResponse?>? callback)
        => PostRecord("/login", Q().Add("username", userName).Add("password", password).Add("isFB", isFacebook),
            callback, validate: false, logBody: false);

    /// <summary>
    /// Social sign-in: (true, reply, null) when the body reads as a <see cref="DataResponse"/>; otherwise
    /// (false, null, the body read as the envelope); a transport failure gives (false, failure reply, failure reply).
    /// </summary>
    public void PostFBLogin(string socialId, Action<bool, DataResponse?, XSimpleResponse?>? callback)
        => PostFBLogin(socialId, "", callback);

    /// <summary>Social sign-in that proves the social id with the social access token, so a bare id signs nobody in.</summary>
    public void PostFBLogin(string socialId, string socialToken, Action<bool, DataResponse?, XSimpleResponse?>? callback)
    {
        var query = Q().Add("fbid", socialId).Add("isFB", true);
        // Leaves the pair out altogether when there is no social token; Add would otherwise write
        // "fbtoken=" with an empty value.
        if (!string.IsNullOrEmpty(socialToken)) query.Add("fbtoken", socialToken);
        string url = Url("/login", query);
        // Stops an exception in the caller's code from escaping into the request routine that is
        // running it; it is logged instead.
        void Call(bool ok, DataResponse? data, XSimpleResponse? simple)
        {
            if (callback == null) return;
            try { callback(ok, data, simple); }
            catch (Exception ex) { Log.Exception(ex, "social sign-in callback failed"); }
        }
        // Reads a text as the envelope, or else makes a failure record whose message is the parse
        // error, failing that the text itself. The result is thus not null, whatever came in.
        XSimpleResponse Simple(string? text)
            => ServerJson.TryParse<XSimpleResponse>(text, out var s, out var err) && s != null ? s : FailureRecord<XSimpleResponse>(err ?? text ?? "");
        // The same fallback for the fuller record, used on a transport failure, where the text is
        // the routine's own failure JSON and its message carries the error and response code.
        DataResponse Data(string? text)
            => ServerJson.TryParse<DataResponse>(text, out var d, out var err) && d != null ? d : FailureRecord<DataResponse>(err ?? text ?? "");

        // The lane key is a fixed text without the id, and it differs from PostLogin's "/login"
        // key, so the two sign-ins do not share a lane.
        Place(_baseUrl + "/login?fbid", url, postRequest(url,
            body =>
            {
                // A refusal that reads as a DataResponse takes this branch too, so ok being true
                // does not mean signed in: the caller has to look at the reply's Success.
                if (ServerJson.TryParse<DataResponse>(body, out var reply, out _) && reply != null) Call(true, reply, null);
                else Call(false, null, Simple(body));
            },
            text => Call(false, Data(text), Simple(text)),
            [], logBody: false));
    }

    /// <summary>
    /// Shares path and lane key with PostFacebookRegister; isFB=0 marks this form. The language is
    /// fixed here, while the social form accepts one.
    /// </summary>
    public void PostRegister(string userName, string password, string email, string birthday, Action<bool, XSimpleResponse?>? callback)
        => PostRecord("/register", Q().Add("username", userName).Add("email", email).Add("password", password).Add("bday", birthday)
            .Add("isFB", "0").Add("lang", "English"), callback, validate: false);

    /// <summary>
    /// A null name or phone number goes out as an empty value, such as "mname=", while a null or
    /// empty language becomes English.
    /// </summary>
    public void PostFacebookRegister(string socialId, string socialToken, string firstName, string middleName, string lastName,
        string phoneNumber, string birthday, string? languages, Action<bool, XSimpleResponse?>? callback)
        => PostRecord("/register", Q().Add("fname", firstName).Add("fbid", socialId).Add("mname", middleName).Add("lname", lastName)
            .Add("isFB", "1").Add("fbtoken", socialToken).Add("phone", phoneNumber).Add("bday", birthday)
            .Add("lang", string.IsNullOrEmpty(languages) ? "English" : languages), callback, validate: false);

    /// <param name="pair">"username=" or "email=" followed by the value, already percent-encoded by the caller</param>
    public void PostRecoveryCode(string pair, Action<bool, XSimpleResponse?>? callback)
        => PostRecord("/generate-password-code", Q().Raw(pair), callback);

    /// <summary>
    /// The pair goes in unchanged because it is already encoded: escaping it again would turn %40
    /// into %2540. The code and password are raw values and are encoded here.
    /// </summary>
    public void PostChangePassword(string pair, string recoveryCode, string newPassword, Action<bool, XSimpleResponse?>? callback)
        => PostRecord("/change-password", Q().Raw(pair).Add("recoveryCode", recoveryCode).Add("password", newPassword), callback);

    /// <summary>
    /// Sends the current token and leaves it in place; later calls use the old one until the caller
    /// sets AccessToken.
    /// </summary>
    public void PostRefreshToken(Action<bool, SingleData?>? callback)
        => PostRecord("/refresh-token", Token(), callback, logBody: false);

    public void GetVersion(string appVersion, Action<bool, XSimpleResponse?>? callback)
        => GetTyped("/should-update-version", Q().Add("ver", appVersion), callback);

    public void GetServerStatus(Action<bool, ServerStatus?>? callback)
        => GetTyped("/v1/server-setting", null, callback);

    /// <summary>
    /// Gives the body as plain text. A refusal envelope also arrives with true, even at status 400,
    /// so the text may be JSON instead of a time.
    /// </summary>
    public void GetServerTime(Action<bool, string?>? callback)
        => GetText("/v1/server-time", Token(), callback);

    public void GetItemVersion(Action<bool, string?>? callback)
        => GetText("/v1/item-version", null, callback);

    public void GetInboxVersion(Action<bool, string?>? callback)
        => GetText("/v1/player/last-inbox-date", Token(), callback);

    public void GetUpgradeSettings(Action<bool, string?>? callback)
        => GetText("/v1/farm/upgrade-settings", Token(), callback, validate: false);

    /// <summary>
    /// The path ends in a slash but the lane key is given without it, so changing the path does not
    /// move the lane.
    /// </summary>
    public void GetPlayerInfo(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/player/", Token(), callback, laneKey: "/v1/player", logBody: false);

    public void GetPlayerStats(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/player/player-stats", Token(), callback);

    /// <summary>
    /// Uses the same path and lane key as PostClaimItem; the extra new_ign pair is what sets a
    /// rename apart.
    /// </summary>
    public void PostChangeIGN(string itemCode, string newName, Action<bool, ValueResponse?>? callback)
        => PostRecord("/v1/claim-item", Q().Add("itemCode", itemCode).Add("new_ign", newName).Add("token", _accessToken), callback);

    public void PostChangeAvatar(string avatarCode, Action<bool, DataResponse?>? callback)
        => PostRecord("/v1/player/portrait", Q().Add("portrait", avatarCode).Add("token", _accessToken), callback);

    public void GetSignUpBonus(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/player/signup-bonus", Token(), callback);

    /// <summary>
    /// Claims at the path that GetSignUpBonus reads; the verb alone tells the two apart, and they
    /// share a lane key.
    /// </summary>
    public void PostClaimSignUpBonus(Action<bool, DataResponse?>? callback)
        => PostRecord("/v1/player/signup-bonus", Token(), callback);

    public void GetFeaturedLinks(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/featured-links", Token(), callback);
}
