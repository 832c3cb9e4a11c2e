/// <summary>The REST game server as the rest of the game sees it (the network hub owns the one instance).</summary>
public interface IKarselApiHandler
{
    /// <summary>
    /// Prefix of each endpoint's URL and of its lane key. Paths are appended as they stand and
    /// begin with a slash, so a base ending in one would give a double slash. Null is stored as an
    /// empty string, which Validate refuses.
    /// </summary>
    string BaseUrl { get; set; }
    string UserId { get; set; }
    /// <summary>
    /// Read while a request's URL is being built: a request already placed keeps the token it was
    /// built with, and a new value reaches later calls.
    /// </summary>
    string AccessToken { get; set; }
    bool BlockDownload { get; set; }
    /// <summary>
    /// While this is null, a request is dropped with an error in the log and its callback does not
    /// run.
    /// </summary>
    RequestManager? RequestDispatcher { get; set; }

    /// <summary>
    /// True when the base URL is not empty and the host component is alive and not about to be
    /// destroyed. Methods that check it return at once on false, without a callback, so a caller
    /// that waits for an answer needs to ask first.
    /// </summary>
    bool Validate();
    /// <summary>
    /// Takes a full URL: neither the base nor the token is added, and Validate is not asked. The
    /// URL doubles as the lane key, and a failure hands the callback null bytes.
    /// </summary>
    void DownloadTexture(string url, Action<bool, byte[]?>? callback);
    /// <summary>
    /// Stores both values for later requests and sends nothing itself; a null becomes an empty
    /// string.
    /// </summary>
    void Authenticate(string userId, string token);

    /// <summary>
    /// The flag reports transport, not the server's verdict: a refusal envelope can arrive with
    /// true and its own Success false, even at status 400, so callers check both. Status 429, an
    /// empty body or an unreadable reply gives false and a failure record.
    /// </summary>
    void GetAllEvents(Action<bool, DataResponse?>? callback);
    void GetMatchDetail(string matchId, Action<bool, DataResponse?>? callback);
    void GetMatchResult(string matchId, Action<bool, DataResponse?>? callback);
    void GetEventsByMatchNumber(string eventId, int matchNumber, Action<bool, DataResponse?>? callback);
    void GetAllMatchHistory(int limit, Action<bool, DataResponse?>? callback);
    void GetVersion(string appVersion, Action<bool, XSimpleResponse?>? callback);
    void GetServerStatus(Action<bool, ServerStatus?>? callback);
    void GetSignUpBonus(Action<bool, DataResponse?>? callback);
    void GetFeaturedLinks(Action<bool, DataResponse?>? callback);
    void GetRewardCalendar(Action<bool, DataResponse?>? callback);
    void GetPlayerInventory(Action<bool, DataResponse?>? callback);
    void GetBettingLBList(Action<bool, DataResponse?>? callback);
    void GetDerbyLBList(Action<bool, DataResponse?>? callback);
    void GetBettingLB(string leaderboardId, int limit, int offset, Action<bool, DataResponse?>? callback);
    void GetDerbyLB(string leaderboardId, Action<bool, DataResponse?>? callback);
    void GetDerbyPlayerRank(string leaderboardId, Action<bool, DataResponse?>? callback);
    void GetPlayerStats(Action<bool, DataResponse?>? callback);
    void GetTopMatches(string eventId, Action<bool, DataResponse?>? callback);
    void GetPopularMatches(string eventId, Action<bool, DataResponse?>? callback);
    void GetPlayerRoosters(Action<bool, DataResponse?>? callback);
    void GetRegisterEventDetails(string? eventId, Action<bool, DataResponse?>? callback);
    void GetRegisterEventSummary(Action<bool, DataResponse?>? callback);
    void GetRegisteredUserRooster(string eventId, Action<bool, DataResponse?>? callback);
    void GetPlayerOngoing(Action<bool, DataResponse?>? callback);
    void GetAllItems(Action<bool, DataResponse?>? callback);
    void GetGameFowlDetail(string roosterId, Action<bool, DataResponse?>? callback);
    /// <summary>
    /// The string is the unparsed body when the flag is true and an error description when it is
    /// false, so check the flag before comparing versions.
    /// </summary>
    void GetItemVersion(Action<bool, string?>? callback);
    void GetInboxVersion(Action<bool, string?>? callback);
    void GetPlayerInbox(Action<bool, DataResponse?>? callback);
    void GetPlayerInfo(Action<bool, DataResponse?>? callback);
    void GetEventBetSetting(string eventId, Action<bool, DataResponse?>? callback);
    void GetTeepeeRoosters(Action<bool, DataResponse?>? callback);
    void GetQuickFightTemplates(Action<bool, DataResponse?>? callback);
    void GetPlayerQuickFights(string templateId, Action<bool, DataResponse?>? callback);
    void GetPlayerQueuedFights(Action<bool, DataResponse?>? callback);
    void GetServerTime(Action<bool, string?>? callback);
    /// <summary>
    /// Sent even with a null callback, in which case the outcome of the claim is lost to the
    /// caller.
    /// </summary>
    void GetDerbyLeaderboardRewards(string eventId, Action<bool, XSimpleResponse?>? callback);
    void GetPlayerBloodline(Action<bool, DataResponse?>? callback);
    void GetUpgradeSettings(Action<bool, string?>? callback);
    void GetGameShop(Action<bool, DataResponse?>? callback);
    void GetShopItems(string subcategoryId, Action<bool, DataResponse?>? callback);

    void PostLogin(string userName, string password, bool isFacebook, Action<bool, DataResponse?>? callback);
    void PostFBLogin(string socialId, Action<bool, DataResponse?, XSimpleResponse?>? callback);
    void PostFBLogin(string socialId, string socialToken, Action<bool, DataResponse?, XSimpleResponse?>? callback);
    void PostRegister(string userName, string password, string email, string birthday, Action<bool, XSimpleResponse?>? callback);
    void PostFacebookRegister(string socialId, string socialToken, string firstName, string middleName, string lastName,
        string phoneNumber, string birthday, string? languages, Action<bool, XSimpleResponse?>? callback);
    void PostUpdateCoin(string matchId, int amount, Action<bool, SingleData?>? callback);
    void PostJoinEvent(string eventId, Action<bool, XSimpleResponse?>? callback);
    void PostClaimPayout(string matchId, Action<bool, DataResponse?>? callback);
    void PostClaimAllPayout(string eventId, Action<bool, DataResponse?>? callback);
    void PostClaimLoginReward(int amount, string date, Action<bool, XSimpleResponse?>? callback);
    /// <summary>
    /// Sends a DELETE despite its prefix. On a 2xx status the callback gets a record built on the
    /// client with Success true, not the server's body, so nothing else can be read from it.
    /// </summary>
    void PostMatchHistory(string matchId, Action<bool, XSimpleResponse?>? callback);
    void PostRefreshToken(Action<bool, SingleData?>? callback);
    void PostClaimSignUpBonus(Action<bool, DataResponse?>? callback);
    void PostHideAllClaimed(Action<bool, ResultResponse?>? callback);
    void PostRewardBonus(string calendarId, Action<bool, DataResponse?>? callback);
    void PostChangeIGN(string itemCode, string newName, Action<bool, ValueResponse?>? callback);
    void PostChangeAvatar(string avatarCode, Action<bool, DataResponse?>? callback);
    void PostClaimItem(string itemCode, Action<bool, ValueResponse?>? callback);
    /// <summary>
    /// Sends the ids as one joined value, while PostRegisterRooster and PostRegisterQuickFight
    /// number them as separate pairs; the forms are not interchangeable.
    /// </summary>
    void PostEnterRoosters(string eventId, IReadOnlyList<string> roosterIds, Action<bool, DataResponse?>? callback);
    void PostBetMatch(string matchId, Action<bool, XSimpleResponse?>? callback);
    void PostRegisterRooster(string eventId, IReadOnlyList<string> roosterIds, Action<bool, SingleIntData?>? callback);
    void PostClaimInbox(string messageId, Action<bool, XSimpleResponse?>? callback);
    void PostDeleteInbox(string messageId, Action<bool, XSimpleResponse?>? callback);
    void PostClaimAllInbox(Action<bool, XSimpleResponse?>? callback);
    void PostDeleteAllInbox(Action<bool, XSimpleResponse?>? callback);
    void PostClaimLeaderboard(string leaderboardId, Action<bool, XSimpleResponse?>? callback);
    void PostWatchedMatch(string matchId, bool skipped, Action<bool, XSimpleResponse?>? callback);
    void PostRegisterQuickFight(string templateId, IReadOnlyList<string> roosterIds, string? itemCode, Action<bool, XSimpleResponse?>? callback);
    void PostRecoveryCode(string pair, Action<bool, XSimpleResponse?>? callback);
    void PostChangePassword(string pair, string recoveryCode, string newPassword, Action<bool, XSimpleResponse?>? callback);
    void PostPurchase(string shopItemId, int quantity, Action<bool, DataResponse?>? callback);
}
