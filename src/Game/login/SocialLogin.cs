using System.Collections;
using System.Text.Json;
using Engine;

/// <summary>The read permissions the social login asks for, each sent as its name.</summary>
public enum FacebookPermissions { email, public_profile }

/// <summary>What the social SDK answers to a login: whether the player is signed in, and the social access token.</summary>
public sealed record SocialLoginResult(bool IsLoggedIn, string AccessToken, string Error = "");

/// <summary>
/// The social login SDK as the game uses it. Callbacks arrive on the main thread. The desktop build has no social
/// app on the device, so <see cref="DesktopSocialLogin"/> asks a provider over HTTP; tests script one.
/// </summary>
public interface ISocialLoginProvider
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete);
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);
    /// <summary>A profile query such as "/me?fields=first_name,last_name"; the callback gets the raw JSON text (null on failure).</summary>
    void Graph(string query, Action<string?> callback);
}

/// <summary>
/// Desktop stand-in for the social SDK: signs in the machine's social account at the provider's "/__social/login",
/// reads the profile at "/__social/me". Requests run as routines of <see cref="Host"/>; results come back on the main thread.
/// </summary>
public sealed class DesktopSocialLogin : ISocialLoginProvider
{
    string token = "";

    public DesktopSocialLogin(string providerUrl, Component host)
    {
        ProviderUrl = providerUrl.TrimEnd('/');
        Host = host;
    }

    public string ProviderUrl { get; }
    public Component Host { get; }
    public bool IsInitialized { get; private set; }
    public double TimeoutSeconds { get; set; } = 15;

    public void Init(Action onInitComplete)
    {
        IsInitialized = Uri.TryCreate(ProviderUrl, UriKind.Absolute, out _);
        if (!IsInitialized) Log.Warning("social login provider address is not usable: " + ProviderUrl);
        onInitComplete();
    }

    public void ActivateApp() { }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        if (!IsInitialized) { callback(new SocialLoginResult(false, "", "not initialised")); return; }
        string url = ProviderUrl + "/__social/login?scope=" + Uri.EscapeDataString(string.Join(",", permissions));
        Run(WebRequest.Post(url, Array.Empty<(string, string)>()), text =>
        {
            var result = new SocialLoginResult(false, "", "no reply");
            if (text != null)
            {
                try
                {
                    using var doc = JsonDocument.Parse(text);
                    var root = doc.RootElement;
                    bool loggedIn = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("logged_in", out var l) && l.ValueKind == JsonValueKind.True;
                    string access = loggedIn && root.TryGetProperty("access_token", out var t) ? t.GetString() ?? "" : "";
                    result = new SocialLoginResult(loggedIn && access.Length > 0, access,
                        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("error", out var e) ? e.ToString() : "");
                }
                catch (JsonException ex) { result = new SocialLoginResult(false, "", "unreadable reply: " + ex.Message); }
            }
            token = result.AccessToken;
            callback(result);
        });
    }

    public void Graph(string query, Action<string?> callback)
    {
        if (!IsInitialized || token.Length == 0) { callback(null); return; }
        string path = query.StartsWith('/') ? query : "/" + query;
        string sep = path.Contains('?') ? "&" : "?";
        Run(WebRequest.Get(ProviderUrl + "/__social" + path + sep + "access_token=" + Uri.EscapeDataString(token)), callback);
    }

    void Run(WebRequest request, Action<string?> done)
    {
        if (!Host.IsAlive()) { request.Dispose(); done(null); return; }
        Host.StartCoroutine(Send());
        IEnumerator Send()
        {
            using (request)
            {
                request.TimeoutSeconds = TimeoutSeconds;
                yield return request.Send();
                string? text = request.Succeeded ? request.Text : null;
                if (text == null) Log.Warning($"social provider request failed: {request.ResponseCode} {request.Error}");
                done(text);
            }
        }
    }
}

/// <summary>
/// The social sign-in of the login screen: the SDK login and profile query, then the game server's registration and
/// sign-in of that social identity (the account's social operations), ending in the same hand-over as a password sign-in.
/// </summary>
public class FacebookManager : Component
{
    public const string ProfileQuery = "/me?fields=first_name,last_name,middle_name,email";

    public string fbID = "", fName = "", mName = "", lName = "", fbToken = "";
    // Nothing fills these; they go out empty.
    public string phone = "", bday = "", languages = "";
    public List<string> allowedPermissions = new();
    public bool isClicked;

    /// <summary>The SDK; the login scene gives the desktop provider, tests a scripted one.</summary>
    public ISocialLoginProvider? Provider { get; set; }

    bool started;

    protected override void Awake()
    {
        allowedPermissions = Enum.GetNames<FacebookPermissions>().ToList();
    }

    protected override void Update()
    {
        if (started) return;
        started = true;
        Activate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Activate();
    }

    void Activate()
    {
        var sdk = Provider;
        if (sdk == null) return;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(() => { if (sdk.IsInitialized) sdk.ActivateApp(); });
    }

    public void LogIn()
    {
        if (isClicked) return;
        GameData.Instance?.SFX?.GeneralSFX();
        isClicked = true;
        var sdk = Provider;
        if (sdk == null || !sdk.IsInitialized)
        {
            OnLogIn(new SocialLoginResult(false, "", "social login is not available"));
            return;
        }
        sdk.LogInWithReadPermissions(allowedPermissions, OnLogIn);
    }

    public void OnLogIn(SocialLoginResult result)
    {
        if (result.IsLoggedIn)
        {
            fbToken = result.AccessToken;
            isClicked = false;
            GetUserDetails();
            return;
        }
        isClicked = false;
        if (!string.IsNullOrEmpty(result.Error)) Log.Info("social login not completed: " + result.Error);
        if (SceneManager.IsSceneLoaded(ServerSettings.LoginScene))
            GlobalUIManager.Instance?.DisplayErrorPopUp("Login Failed.", "", () => LoginElement.App?.view?.ClosePopUp());
    }

    public void GetUserDetails()
    {
        var sdk = Provider;
        if (sdk == null) return;
        sdk.Graph(ProfileQuery, UserDetailsCallback);
    }

    public void UserDetailsCallback(string? raw)
    {
        isClicked = false;
        if (!TryReadProfile(raw, out var id, out var first, out var middle, out var last))
        {
            Log.Warning("social profile unreadable: " + (raw ?? "(no reply)"));
            GlobalUIManager.Instance?.DisplayErrorPopUp("Login Failed.", "", () => LoginElement.App?.view?.ClosePopUp());
            return;
        }
        fbID = id;
        fName = first;
        // Each sign-in starts from its own profile: a missing middle name is empty, never an earlier player's.
        mName = middle ?? "";
        lName = last;
        var account = AccountManager.Current;
        if (account == null) { Log.Warning("social sign-in without an account holder"); return; }
        account.FacebookRegisterOrLogin(fbID, fbToken, fName, lName, this);
    }

    /// <summary>Reads "id", "first_name", "middle_name" (null when absent) and "last_name", each URI-unescaped.</summary>
    public static bool TryReadProfile(string? raw, out string id, out string first, out string? middle, out string last)
    {
        id = first = last = "";
        middle = null;
        if (string.IsNullOrWhiteSpace(raw)) return false;
        try
        {
            using var doc = JsonDocument.Parse(raw);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            string Text(string key) => root.TryGetProperty(key, out var v) ? Uri.UnescapeDataString(v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.ToString()) : "";
            id = Text("id");
            first = Text("first_name");
            last = Text("last_name");
            if (root.TryGetProperty("middle_name", out _)) middle = Text("middle_name");
            return id.Length > 0;
        }
        catch (JsonException) { return false; }
    }
}
