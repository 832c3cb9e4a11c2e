using System.Text.Json;
using Engine;

/// <summary>
/// The data loader of the signed-in game, on the game-state object: fills and refreshes the lists of
/// <see cref="GameData"/> from the REST game server (event cards with a poll every ten minutes, registration details,
/// quick fights and their matches, inventory, item catalogue, inbox version, fight tracker) and hands them to the
/// screens. Every reply arrives on the main thread. Each loader is a part of this class beside the feature it loads
/// for; this part holds what they share: the session, the reply handling, the sign-out.
/// </summary>
public partial class DataController : Component
{
    public const string LoginScene = "LoginScreen";
    public const string MenuScene = "MainMenu";

    // Bumped at sign-out so that a reply to an earlier account's request changes nothing.
    int session;
    internal int Session => session;

    IKarselApiHandler? api;

    /// <summary>The REST client: the network hub's unless one is set here.</summary>
    public IKarselApiHandler? Api
    {
        get => api ?? NetManager.Instance?.ApiHandler;
        set => api = value;
    }

    static GameData? Data => GameData.Instance;

    static bool InScene(string name) => Runtime.HasCurrent && SceneManager.GetActiveScene().Name == name;

    /// <summary>Copies the loaded lists into the screens (the callers empty theirs first).</summary>
    public void GetData()
    {
        if (Data is not { } data) return;
        if (EventElement.EventArena?.model is { } events)
        {
            events.EventCard.AddRange(data.EventCard);
            events.QuickFightCards.AddRange(data.QuickFightCard);
        }
        RegisterElement.Register?.model?.RegisterEvent.AddRange(data.RegisteredDetails);
        FightElement.Fight?.model?.AllPlayerMatches.AddRange(data.PlayerTracker);
        refreshFightNotifier();
    }

    // ------------------------------------------------------------------ sign-out and effects

    /// <summary>Sign-out: stops the poll and every waiting routine and empties the loaded lists.</summary>
    public void ResetEventData()
    {
        StopAllCoroutines();
        eventPoll = null;
        session++;
        // Their requests were cancelled with the rest: nothing will answer them now.
        isGettingEvents = isGettingRegisterDetails = isRequesting = false;
        QFChecker.Clear();
        BettingQF.Clear();
        ListEventIDs.Clear();
        templateRegistrations.Clear();
        if (Data is not { } data) return;
        data.EventCard.Clear();
        data.QuickFightCard.Clear();
        data.RegisteredDetails.Clear();
        data.EventBetSettings.Clear();
        data.ClearGameData();
    }

    public void DestroyBoomCoins()
    {
        var boom = Runtime.Current.Find("PF_MMBoom");
        if (boom == null) return;
        boom.Transform.SetParent(null);
        Destroy(boom);
    }

    protected override void Update() => ReleaseDropped();

    /// <summary>
    /// A request dropped before it ran (cancel-all, a replaced lane, a client that could not send) never answers,
    /// so its busy flag would hold for good: the poll would wait for ever and the inbox would not be asked again.
    /// A flag whose lane has gone without an answer is released.
    /// </summary>
    void ReleaseDropped()
    {
        if (!isGettingEvents && !isGettingRegisterDetails && !isRequesting) return;
        ReleaseDroppedFlags();
    }

    // Apart from the per-frame check, so the lookup's closure is made only while a request is pending.
    void ReleaseDroppedFlags()
    {
        var client = Api;
        var lanes = client?.RequestDispatcher?.Requests;
        if (client == null || lanes == null) return;
        bool Gone(string path) => !lanes.Any(l => l.BaseURL == client.BaseUrl + path);
        if (isGettingEvents && Gone(EventsPath)) { isGettingEvents = false; Log.Info("events request dropped; the poll goes on"); }
        if (isGettingRegisterDetails && Gone(RegisterPath)) isGettingRegisterDetails = false;
        if (isRequesting && Gone(InboxVersionPath)) isRequesting = false;
    }

    bool Ask(Action<IKarselApiHandler, Action<bool, DataResponse?>> send, Action<bool, DataResponse?> answer) =>
        Ask<DataResponse>(send, answer);

    /// <summary>
    /// Sends a request on the REST client; its answer is handed on only while the session that asked lasts, so a
    /// reply to an earlier account's request changes nothing. False when there is no client to ask.
    /// </summary>
    bool Ask<T>(Action<IKarselApiHandler, Action<bool, T?>> send, Action<bool, T?> answer) where T : class
    {
        if (Api is not { } client) return false;
        int asked = session;
        send(client, (ok, reply) => { if (asked == session) answer(ok, reply); });
        return true;
    }

    void RefreshToken(Action? followUp) => NetManager.Instance?.RefreshExpiredToken(followUp);

    /// <summary>True when the message means an expired token, which is then refreshed; <paramref name="again"/> runs with the new one.</summary>
    bool Expired(string? message, Action? again)
    {
        if (Data?.IsTokenExpired(message) != true) return false;
        RefreshToken(again);
        return true;
    }

    /// <summary>A payload text that carries nothing: absent, empty or the JSON null.</summary>
    static bool NoPayload(string? text) => string.IsNullOrEmpty(text) || text == "null";

    /// <summary>
    /// A refusal of the server met after sign-in: a ban shows the account's status; an expired or unknown token is
    /// refreshed and <paramref name="again"/> runs with the new one (a refused refresh signs out). False for any
    /// other refusal, which the caller handles.
    /// </summary>
    internal bool Refused(XSimpleResponse reply, Action again)
    {
        string message = reply.Message ?? "";
        if (message.Contains("banned", StringComparison.Ordinal))
        {
            if (reply is DataResponse d) GlobalUIManager.Instance?.DisplayErrorCode(d);
            return true;
        }
        int asked = session;
        return Expired(message, () => { if (asked == session) again(); });
    }

    /// <summary>The reply's payload as an array; a payload that does not fit is logged and read as nothing.</summary>
    internal static bool TryRead<T>(DataResponse reply, string what, out T[] items)
    {
        items = [];
        if (reply.Data is not { } data || data.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined
            || (data.ValueKind == JsonValueKind.String && string.IsNullOrEmpty(data.GetString())))
            return false;
        try
        {
            items = reply.DataArray<T>() ?? [];
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"{what} reply unreadable: {ex.Message}");
            return false;
        }
    }
}
