// Events, matches, bets, payouts, the fight tracker and history, watched fights, derby registrations, quick fights.
public partial class KarselApiHandler
{
    /// <summary>
    /// Naming DataResponse as the reply type lets GetTyped hand on the record from its trial parse,
    /// so a long event list is normally read once.
    /// </summary>
    public void GetAllEvents(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/events", Token(), callback);

    /// <summary>
    /// The event id's key differs between endpoints: eid here, eventId in GetEventsByMatchNumber,
    /// GetTopMatches and GetPopularMatches. Keep each as it is, since the server matches pairs by
    /// name.
    /// </summary>
    public void GetEventBetSetting(string eventId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/events/event-settings", Q().Add("eid", eventId).Add("token", _accessToken), callback);

    /// <summary>
    /// The number is sent as afterMatchNo, so it is a position to continue from and not the match
    /// wanted.
    /// </summary>
    public void GetEventsByMatchNumber(string eventId, int matchNumber, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/event-matches", Q().Add("eventId", eventId).Add("afterMatchNo", matchNumber).Add("token", _accessToken), callback);

    /// <summary>
    /// The match id goes out as matchId here and in GetMatchResult, but as mid in the bet, payout
    /// and tracker calls.
    /// </summary>
    public void GetMatchDetail(string matchId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/match-details", Q().Add("matchId", matchId).Add("token", _accessToken), callback);

    public void GetMatchResult(string matchId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/match-result", Q().Add("matchId", matchId).Add("token", _accessToken), callback);

    public void GetTopMatches(string eventId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/match/top", Q().Add("eventId", eventId).Add("token", _accessToken), callback);

    public void GetPopularMatches(string eventId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/match/popular", Q().Add("eventId", eventId).Add("token", _accessToken), callback);

    /// <summary>Whether the player joined an event; not on the interface and not called by the game.</summary>
    public void GetEventMatchJoined(string eventId, Action<bool, XSimpleResponse?>? callback)
        => GetTyped("/v1/player/check-event-joined", Q().Add("eid", eventId).Add("token", _accessToken), callback);

    public void PostJoinEvent(string eventId, Action<bool, XSimpleResponse?>? callback)
        => PostRecord("/v1/player/player-join-event", Q().Add("eid", eventId).Add("token", _accessToken), callback);

    /// <summary>The first bet on a match; the body is read as a <see cref="DataResponse"/> and handed over as its envelope.</summary>
    public void PostBetMatch(string matchId, Action<bool, XSimpleResponse?>? callback)
        => PostRecord<DataResponse>("/v1/match-join", Q().Add("mid", matchId).Add("token", _accessToken),
            callback == null ? null : (ok, reply) => callback(ok, reply));

    /// <summary>
    /// The amount goes out as the coin pair, and the match id as mid. PostBetMatch sends no amount,
    /// so a stake has to come through this call.
    /// </summary>
    public void PostUpdateCoin(string matchId, int amount, Action<bool, SingleData?>? callback)
        => PostRecord("/v1/player/update-coin", Q().Add("coin", amount).Add("mid", matchId).Add("token", _accessToken), callback);

    /// <summary>
    /// PostMatchHistory sends its DELETE to this same path, so reading the tracker and removing a
    /// fight from it share a lane key.
    /// </summary>
    public void GetPlayerOngoing(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/ongoing", Token(), callback);

    /// <summary>Removes a fight from the tracker: the only DELETE; a 2xx answer is success, any other status a failure.</summary>
    public void PostMatchHistory(string matchId, Action<bool, XSimpleResponse?>? callback)
        => DeleteRecord("/v1/ongoing", Q().Add("mid", matchId).Add("token", _accessToken), callback);

    /// <summary>
    /// Claims for one match, while PostClaimAllPayout takes an event id; the two have separate
    /// paths and lanes.
    /// </summary>
    public void PostClaimPayout(string matchId, Action<bool, DataResponse?>? callback)
        => PostRecord("/v1/payout/claim", Q().Add("mid", matchId).Add("token", _accessToken), callback);

    public void PostClaimAllPayout(string eventId, Action<bool, DataResponse?>? callback)
        => PostRecord("/v1/payout/claim-all", Q().Add("eid", eventId).Add("token", _accessToken), callback);

    /// <summary>
    /// Takes no event or match id: the token alone says whose payouts are meant.
    /// </summary>
    public void PostHideAllClaimed(Action<bool, ResultResponse?>? callback)
        => PostRecord("/v1/hide-all-claimed-payout", Token(), callback);

    public void GetAllMatchHistory(int limit, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/all-match-history", Token().Add("limit", limit), callback);

    /// <summary>
    /// Reports skipped fights as well as watched ones: is_skipped is 1 when skipped is true and 0
    /// otherwise.
    /// </summary>
    public void PostWatchedMatch(string matchId, bool skipped, Action<bool, XSimpleResponse?>? callback)
        => PostRecord("/v1/skinmanager/player-match-log", Token().Add("mid", matchId).Add("is_skipped", skipped), callback);

    public void GetRegisterEventDetails(string? eventId, Action<bool, DataResponse?>? callback)
    {
        var q = Token();
        // A null or empty id leaves the pair out, so the server sees a request without an event;
        // Add would have sent "eid=" with an empty value.
        if (!string.IsNullOrEmpty(eventId)) q.Add("eid", eventId);
        GetTyped("/v1/event/rooster-derbies", q, callback);
    }

    public void GetRegisterEventSummary(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/player/event-summary", Token(), callback);

    public void GetRegisteredUserRooster(string eventId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/player/player-join-derby", Q().Add("eid", eventId).Add("token", _accessToken), callback);

    /// <summary>
    /// Ids a and b become "roosters[0]=a&amp;roosters[1]=b" in the URL, and their order sets the
    /// index; a null or empty list adds no pair. The header is set after the POST is created, and
    /// this call alone in the class's endpoint methods passes one.
    /// </summary>
    public void PostRegisterRooster(string eventId, IReadOnlyList<string> roosterIds, Action<bool, SingleIntData?>? callback)
        => PostRecord("/v1/player/enter-derby", Q().Add("eid", eventId).Add("token", _accessToken).Roosters(roosterIds), callback,
            headers: [new("Content-Type", "application/json")]);

    /// <summary>The rooster ids travel as one comma-separated <c>chickenid</c> value.</summary>
    public void PostEnterRoosters(string eventId, IReadOnlyList<string> roosterIds, Action<bool, DataResponse?>? callback)
        => PostRecord("/v1/player/enter-chicken", Token().Add("eid", eventId).Add("chickenid", string.Join(",", roosterIds ?? [])), callback);

    /// <summary>
    /// The body has to read as a RewardObject before it is accepted: if that trial parse throws,
    /// the callback gets false and a failure record with the exception's message. When the trial
    /// object is not itself a DataResponse, the adaptor parses the body a second time to get the
    /// reply.
    /// </summary>
    public void GetQuickFightTemplates(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/quick-fight/templates", Token(), callback, trial: typeof(RewardObject));

    /// <summary>
    /// The reply is for one template; GetPlayerQueuedFights takes no id and asks with the token
    /// alone.
    /// </summary>
    public void GetPlayerQuickFights(string templateId, Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/match/player-generated-matches", Q().Add("templateId", templateId).Add("token", _accessToken), callback);

    public void GetPlayerQueuedFights(Action<bool, DataResponse?>? callback)
        => GetTyped("/v1/quick-fight/queued-matches", Token(), callback);

    public void PostRegisterQuickFight(string templateId, IReadOnlyList<string> roosterIds, string? itemCode, Action<bool, XSimpleResponse?>? callback)
    {
        // Uses the same indexed form as PostRegisterRooster, but without a header. The pairs keep
        // the order in which they are added: token, template, roosters, then the optional item.
        var q = Token().Add("templateId", templateId).Roosters(roosterIds);
        // The item is optional: null or empty sends no itemCode pair at all, so the server is not
        // handed a blank code.
        if (!string.IsNullOrEmpty(itemCode)) q.Add("itemCode", itemCode);
        PostRecord("/v1/quick-fight/register", q, callback);
    }
}
