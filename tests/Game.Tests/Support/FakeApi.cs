/*
 * Stands in for the REST client in tests: a test queues Reply objects, the game calls the
 * interface methods, and these forward their name, arguments and reply type to Take. Take records
 * the request, picks a reply and gives the dispatcher a Deliver coroutine, which waits a frame,
 * turns the reply into the wanted type through Read and runs the callback. The script, the ignored
 * names and the faults are state these steps share, and Verify judges it. So a test scripts first,
 * lets the game ask, runs frames, and calls Verify last.
 */
using System.Collections;
using System.Text.Json;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// A REST client that answers from a script instead of a server. Each reply a test gives answers the next request
/// of its method (or every one, when it repeats), a frame later, through request lanes like the real client's, so
/// busy flags, session checks, cancel-all and dropped lanes behave as they do against a server. A request nobody
/// scripted fails the test: it throws where it is made, and <see cref="Verify"/> names it again in case the game
/// caught the throw; so does a reply handler that threw, which the real client would only log.
/// </summary>
public sealed class FakeApi : IKarselApiHandler
{
    /// <summary>The text a failed transport hands on, as the real client's does for a refused connection.</summary>
    public const string TransportError = "Cannot connect to destination host";

    /// <summary>
    /// One entry of the script. The methods below set a flag or a filter and return the same
    /// object, so they chain in any order, as in Answer(...).For(...).Hold(). The test may keep the
    /// object to call Release later.
    /// </summary>
    public sealed class Reply
    {
        /// <summary>
        /// Compared with the request's name exactly; Add refuses a name the client interface does
        /// not have.
        /// </summary>
        internal string Method = "";
        /// <summary>
        /// Whether the transport worked, handed on as the callback's first argument. It is separate
        /// from the Success field inside the reply: AnswerData with success false still delivers
        /// true here.
        /// </summary>
        internal bool Ok = true;
        /// <summary>
        /// The reply's text, or the error text when Ok is false. Read uses it only when Value is
        /// null.
        /// </summary>
        internal string? Json;
        internal object? Value;
        /// <summary>
        /// Null fits any arguments. Otherwise it runs inside the game's own call, on the arguments
        /// in declaration order without the callback, so args[0] of GetShopItems is the subcategory
        /// id.
        /// </summary>
        internal Func<object?[], bool>? When;
        /// <summary>
        /// Held is polled while a request is in flight, so it can change after the request was
        /// made. Taken uses up a reply given for once; a repeating reply gets the mark too but
        /// stays available.
        /// </summary>
        internal bool Repeats, Held, Taken;

        /// <summary>Answers every request of the method, not only the next.</summary>
        public Reply Always() { Repeats = true; return this; }
        /// <summary>Takes the request but answers only after <see cref="Release"/>: the request stays in flight.</summary>
        public Reply Hold() { Held = true; return this; }
        /// <summary>
        /// Only clears the flag: the callback runs when the waiting coroutine next resumes, not
        /// inside this call. A held reply that repeats has one flag for its waiting requests, so
        /// they are let go together.
        /// </summary>
        public void Release() => Held = false;
        /// <summary>Answers only the requests whose arguments pass.</summary>
        public Reply For(Func<object?[], bool> when) { When = when; return this; }
    }

    /// <summary>
    /// Kept in the order given, because Take searches it by position. Used replies stay in the list
    /// and are only marked Taken.
    /// </summary>
    readonly List<Reply> script = new();
    /// <summary>
    /// Looked at only after no scripted reply fits, so a reply for an ignored method still answers.
    /// </summary>
    readonly HashSet<string> ignored = new();
    /// <summary>
    /// Messages gathered while the game runs, for faults whose exception may never reach the test.
    /// Verify reads them without clearing, so a second call reports them again.
    /// </summary>
    readonly List<string> faults = new();

    /// <param name="host">the component that runs the request lanes (the network hub in a real start)</param>
    public FakeApi(Component host)
    {
        // The same component decides in Validate whether requests are accepted and runs the lanes.
        // Assigning Host later changes only the first of these, since the dispatcher was built on
        // the constructor's argument.
        Host = host;
        RequestDispatcher = new RequestManager(host);
    }

    /// <summary>
    /// A network hub made as the first scene makes it, with this client in place of the real one; the screens that
    /// ask the hub for the REST client get this one.
    /// </summary>
    public static FakeApi OnNewHub()
    {
        // The hub has to exist before the client, because it is the component the lanes run on;
        // only then can the client be handed back to it.
        var hub = new GameObject("NetManager").AddComponent<NetManager>();
        var api = new FakeApi(hub);
        hub.UseApiHandler(api);
        return api;
    }

    public Component Host { get; set; }
    /// <summary>
    /// Used only as a prefix for the two strings Take gives the dispatcher; the reply itself comes
    /// from the script.
    /// </summary>
    public string BaseUrl { get; set; } = "http://fake.invalid";
    public string UserId { get; set; } = "";
    public string AccessToken { get; set; } = "";
    public bool BlockDownload { get; set; }
    public RequestManager? RequestDispatcher { get; set; }

    /// <summary>Every request made, in order, with its arguments.</summary>
    public List<(string Method, object?[] Args)> Requests { get; } = new();

    /// <summary>
    /// Counts what was recorded, whatever came of it: ignored and unscripted requests are included,
    /// and so are those made after the host was gone.
    /// </summary>
    public int Count(string method) => Requests.Count(r => r.Method == method);

    /// <summary>A reply the server would send: its JSON text is read into the callback's type as the real client reads it.</summary>
    public Reply Answer(string method, string json) => Add(new Reply { Method = method, Json = json });

    /// <summary>A reply with the data given: {"Success":true,"Message":"","Data":data}.</summary>
    public Reply AnswerData(string method, string data, bool success = true, string message = "")
        => Answer(method, $"{{\"Success\":{(success ? "true" : "false")},\"Message\":{JsonSerializer.Serialize(message)},\"Data\":{data}}}");

    /// <summary>A reply already read: the record the callback gets.</summary>
    public Reply Answer(string method, object value) => Add(new Reply { Method = method, Value = value });

    /// <summary>A transport failure: the callback gets false with the failure the real client builds.</summary>
    public Reply Fail(string method, string error = TransportError) => Add(new Reply { Method = method, Ok = false, Json = error });

    /// <summary>Requests the test does not look at: taken, never answered, never a fault.</summary>
    public FakeApi Ignore(params string[] methods)
    {
        // A name given twice is kept once. Names are not checked against the interface here as Add
        // does for replies, so nameof is the way to get them right.
        foreach (var m in methods) ignored.Add(m);
        return this;
    }

    /// <summary>
    /// The single way into the script for Answer and Fail. It returns the reply it was given so
    /// that the caller can go on to Always, Hold or For.
    /// </summary>
    Reply Add(Reply r)
    {
        // A misspelt name would never match a request and would surface only as a puzzling "never
        // asked" at the end. Throwing here points at the line of the test that scripted it, before
        // the reply enters the list.
        if (typeof(IKarselApiHandler).GetMethod(r.Method) == null) throw new ArgumentException("the REST client has no method " + r.Method);
        script.Add(r);
        return r;
    }

    /// <summary>Fails when a request went unscripted, a reply handler threw, or a reply given for once was never asked for.</summary>
    public void Verify()
    {
        // A repeating reply may go unused without complaint, since it is a standing answer. A held
        // reply counts as asked for once its request was made, even if it was never released.
        var unused = script.Where(r => !r.Repeats && !r.Taken).Select(r => "never asked: " + r.Method);
        // Deliver adds its faults only when frames run, so a reply still in flight cannot be
        // judged yet: run the frames before calling Verify.
        var all = faults.Concat(unused).ToList();
        // Everything goes into one message, faults first, for example "REST client script:
        // unscripted request GetAllItems(); never asked: GetGameShop".
        if (all.Count > 0) throw new Xunit.Sdk.XunitException("REST client script: " + string.Join("; ", all));
    }

    /// <summary>
    /// A host marked for destruction is refused as well as one already gone. The order matters:
    /// DestroyPending is read only when the host is alive.
    /// </summary>
    public bool Validate() => Host.IsAlive() && !Host.DestroyPending;

    /// <summary>
    /// Only stores the pair. It does not pass through Take, so it needs no script and leaves no
    /// entry in Requests.
    /// </summary>
    public void Authenticate(string userId, string token)
    {
        UserId = userId;
        AccessToken = token;
    }

    /// <summary>
    /// The path shared by the request methods. It either throws, returns without an answer, or
    /// queues one coroutine; it never runs the callback itself, so a caller can finish setting its
    /// state before the reply arrives.
    /// </summary>
    void Take(string method, object?[] args, Type replyType, Action<bool, object?> deliver)
    {
        // Recorded before any check, so Requests and Count also show requests that are then
        // refused, ignored or unscripted.
        Requests.Add((method, args));
        // Without a live host nothing is answered and nothing is a fault: the callback stays
        // silent and no reply is used up.
        if (!Validate()) return;
        // Replies for once come first, in the order given; then the latest reply that repeats, so a test can put its
        // own in front of a rig's standing one.
        bool Fits(Reply r) => r.Method == method && (r.When?.Invoke(args) ?? true);
        // With A once, B Always, C once and D Always scripted for one method, four requests get A,
        // C, D, D. B answers only where the filter of D turns the arguments down. Because a reply
        // for once is skipped when its own filter fails, a later one may overtake it and leave it
        // for a matching request.
        var reply = script.FirstOrDefault(r => !r.Repeats && !r.Taken && Fits(r)) ?? script.LastOrDefault(r => r.Repeats && Fits(r));
        // Nothing in the script fits, either because the method has no reply left or because the
        // filters rejected these arguments.
        if (reply == null)
        {
            // The callback is dropped for good, so whatever the game waits for after this request
            // does not happen.
            if (ignored.Contains(method)) return;
            // The arguments are part of the text, so that a reply whose filter did not match can
            // be told from a missing one: GetShopItems with "food" gives "unscripted request
            // GetShopItems(food)".
            string what = $"unscripted request {method}({string.Join(", ", args.Select(Show))})";
            // Stored before the throw, because code between here and the test may catch the
            // exception; Verify then still knows of it.
            faults.Add(what);
            throw new Xunit.Sdk.XunitException(what);
        }
        // Marked now and not on delivery. Two requests made in the same frame would otherwise both
        // find the same reply for once.
        reply.Taken = true;
        // The address with its arguments, unescaped: PostEnterRoosters with "e1" and the ids a and
        // b ends in "/PostEnterRoosters?e1&[a,b]". A method without arguments ends in a bare
        // question mark.
        string url = BaseUrl + "/" + method + "?" + string.Join("&", args.Select(Show));
        // The dispatcher gets the address without arguments, then the one with them. Calling
        // Deliver here only creates the iterator; none of its body runs until a lane steps it.
        // RequestDispatcher can be set from outside and must not be null by the time a scripted
        // request is made.
        RequestDispatcher!.RequestAction(BaseUrl + "/" + method, url, Deliver(reply, replyType, deliver));
    }

    /// <summary>
    /// Text for messages and addresses. The string case must stand before the IEnumerable one,
    /// since a string is a sequence of characters and "abc" would come out as "[a,b,c]". A null
    /// argument reads "null", but a null inside a list reads as nothing: "a" and null give "[a,]".
    /// </summary>
    static string Show(object? a) => a switch
    {
        null => "null",
        string s => s,
        IEnumerable e => "[" + string.Join(",", e.Cast<object?>()) + "]",
        _ => a.ToString() ?? "",
    };

    /// <summary>
    /// Runs as a coroutine in a request lane. It ends in one of three ways: the callback ran, the
    /// callback threw, or the reply could not be read; the last two leave a fault for Verify.
    /// </summary>
    IEnumerator Deliver(Reply reply, Type type, Action<bool, object?> deliver)
    {
        // At least one frame passes before the reply, so the game sees its request in flight even
        // when the answer is already known.
        yield return null;
        while (reply.Held) yield return null;
        object? value;
        // Read on delivery and not when scripted, because only the request knows the type its
        // callback wants.
        try { value = Read(reply, type); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            // This is how the test hears of scripted JSON that does not suit the method, for
            // example an array where an object is expected. Other kinds of exception are not
            // caught here.
            faults.Add($"the reply to {reply.Method} is not a {type.Name}: {ex.Message}");
            // The callback is not called at all in this case, neither with true nor with false.
            yield break;
        }
        // The reply was read before the callback is looked at, so a request made with a null
        // callback still has its JSON checked.
        try { deliver(reply.Ok, value); }
        catch (Exception ex)
        {
            // The real client logs a throwing callback and goes on; here it is the test's fault to report.
            faults.Add($"the handler of {reply.Method} threw {ex.GetType().Name}: {ex.Message}");
            // Logged as well as recorded, and not rethrown: the coroutine ends normally, and the
            // test fails when it calls Verify.
            Log.Exception(ex, "REST callback failed");
        }
    }

    /// <summary>
    /// Turns a scripted reply into what the callback takes. The order of the cases matters: a ready
    /// value wins over text, and plain text and bytes are settled before the failure case, which
    /// needs a type that can be created and cast to XSimpleResponse.
    /// </summary>
    static object? Read(Reply reply, Type type)
    {
        // The test's own object, not a copy, so a reply that repeats hands the same instance to
        // each request. If it is not of the callback's type, the cast in the request method turns
        // it into null.
        if (reply.Value != null) return reply.Value;
        // The text goes through as it stands, without JSON parsing: quotes written in the script
        // reach the callback. For a failure this is the error text.
        if (type == typeof(string)) return reply.Json;
        // Also taken by failures, so a failed download delivers false together with the bytes of
        // the error text.
        if (type == typeof(byte[])) return reply.Json == null ? null : System.Text.Encoding.UTF8.GetBytes(reply.Json);
        // A transport failure has no body to parse, so a reply object is built around the error
        // text. The callback can then read Message without a null check.
        if (!reply.Ok)
        {
            // Made as the requested type and not as a plain XSimpleResponse, since the request
            // method casts it once more and would otherwise pass null on. The type needs a public
            // constructor without parameters.
            var failure = (XSimpleResponse)Activator.CreateInstance(type)!;
            failure.Success = false;
            failure.Message = reply.Json ?? "";
            return failure;
        }
        // Missing text is read as the JSON literal null, which gives a null reply beside a true
        // flag. Bad text throws JsonException, which Deliver turns into a fault.
        return JsonSerializer.Deserialize(reply.Json ?? "null", type, ServerJson.Options);
    }

    // ---------------------------------------------------------------- the client's methods, each a request of its name

    public void DownloadTexture(string url, Action<bool, byte[]?>? callback)
        => Take(nameof(DownloadTexture), [url], typeof(byte[]), (ok, reply) => callback?.Invoke(ok, reply as byte[]));
    /// <summary>
    /// The pattern of the methods here: nameof ties the recorded name to the method, so a rename
    /// carries over to scripts that use nameof; the array holds the arguments in order without the
    /// callback; typeof must agree with the cast in the lambda, or the callback would get null.
    /// </summary>
    public void GetAllEvents(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetAllEvents), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetMatchDetail(string matchId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetMatchDetail), [matchId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetMatchResult(string matchId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetMatchResult), [matchId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    /// <summary>
    /// Numbers are boxed as they are, so a filter or an assertion has to read args[1] as an int,
    /// not as text.
    /// </summary>
    public void GetEventsByMatchNumber(string eventId, int matchNumber, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetEventsByMatchNumber), [eventId, matchNumber], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetAllMatchHistory(int limit, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetAllMatchHistory), [limit], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetVersion(string appVersion, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(GetVersion), [appVersion], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void GetServerStatus(Action<bool, ServerStatus?>? callback)
        => Take(nameof(GetServerStatus), [], typeof(ServerStatus), (ok, reply) => callback?.Invoke(ok, reply as ServerStatus));
    public void GetSignUpBonus(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetSignUpBonus), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetFeaturedLinks(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetFeaturedLinks), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetRewardCalendar(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetRewardCalendar), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetPlayerInventory(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetPlayerInventory), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetBettingLBList(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetBettingLBList), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetDerbyLBList(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetDerbyLBList), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    /// <summary>
    /// Tests reach these by position: args[0] is the leaderboard, args[1] the limit, args[2] the
    /// offset. Changing the order here breaks filters without a compile error.
    /// </summary>
    public void GetBettingLB(string leaderboardId, int limit, int offset, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetBettingLB), [leaderboardId, limit, offset], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetDerbyLB(string leaderboardId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetDerbyLB), [leaderboardId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetDerbyPlayerRank(string leaderboardId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetDerbyPlayerRank), [leaderboardId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetPlayerStats(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetPlayerStats), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetTopMatches(string eventId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetTopMatches), [eventId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetPopularMatches(string eventId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetPopularMatches), [eventId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetPlayerRoosters(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetPlayerRoosters), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    /// <summary>
    /// A null event id is recorded as null and shown as "null" in messages; it does not shorten the
    /// argument list.
    /// </summary>
    public void GetRegisterEventDetails(string? eventId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetRegisterEventDetails), [eventId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetRegisterEventSummary(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetRegisterEventSummary), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetRegisteredUserRooster(string eventId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetRegisteredUserRooster), [eventId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetPlayerOngoing(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetPlayerOngoing), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetAllItems(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetAllItems), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetGameFowlDetail(string roosterId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetGameFowlDetail), [roosterId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    /// <summary>
    /// The string type makes Read pass the scripted text on untouched, so a script gives the bare
    /// text here and not a quoted JSON string.
    /// </summary>
    public void GetItemVersion(Action<bool, string?>? callback)
        => Take(nameof(GetItemVersion), [], typeof(string), (ok, reply) => callback?.Invoke(ok, reply as string));
    public void GetInboxVersion(Action<bool, string?>? callback)
        => Take(nameof(GetInboxVersion), [], typeof(string), (ok, reply) => callback?.Invoke(ok, reply as string));
    public void GetPlayerInbox(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetPlayerInbox), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetPlayerInfo(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetPlayerInfo), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetEventBetSetting(string eventId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetEventBetSetting), [eventId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetTeepeeRoosters(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetTeepeeRoosters), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetQuickFightTemplates(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetQuickFightTemplates), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetPlayerQuickFights(string templateId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetPlayerQuickFights), [templateId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetPlayerQueuedFights(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetPlayerQueuedFights), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetServerTime(Action<bool, string?>? callback)
        => Take(nameof(GetServerTime), [], typeof(string), (ok, reply) => callback?.Invoke(ok, reply as string));
    public void GetDerbyLeaderboardRewards(string eventId, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(GetDerbyLeaderboardRewards), [eventId], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void GetPlayerBloodline(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetPlayerBloodline), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetUpgradeSettings(Action<bool, string?>? callback)
        => Take(nameof(GetUpgradeSettings), [], typeof(string), (ok, reply) => callback?.Invoke(ok, reply as string));
    public void GetGameShop(Action<bool, DataResponse?>? callback)
        => Take(nameof(GetGameShop), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void GetShopItems(string subcategoryId, Action<bool, DataResponse?>? callback)
        => Take(nameof(GetShopItems), [subcategoryId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void PostLogin(string userName, string password, bool isFacebook, Action<bool, DataResponse?>? callback)
        => Take(nameof(PostLogin), [userName, password, isFacebook], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    /// <summary>
    /// One reply object is offered under both types, and a cast that does not fit gives null for
    /// that argument.
    /// </summary>
    public void PostFBLogin(string socialId, Action<bool, DataResponse?, XSimpleResponse?>? callback)
        => Take(nameof(PostFBLogin), [socialId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse, reply as XSimpleResponse));
    /// <summary>
    /// Recorded under the same name as the overload above, so Count adds the two together; the
    /// number of arguments, one or two, tells them apart in Requests.
    /// </summary>
    public void PostFBLogin(string socialId, string socialToken, Action<bool, DataResponse?, XSimpleResponse?>? callback)
        => Take(nameof(PostFBLogin), [socialId, socialToken], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse, reply as XSimpleResponse));
    public void PostRegister(string userName, string password, string email, string birthday, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostRegister), [userName, password, email, birthday], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostFacebookRegister(string socialId, string socialToken, string firstName, string middleName, string lastName, string phoneNumber, string birthday, string? languages, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostFacebookRegister), [socialId, socialToken, firstName, middleName, lastName, phoneNumber, birthday, languages], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostUpdateCoin(string matchId, int amount, Action<bool, SingleData?>? callback)
        => Take(nameof(PostUpdateCoin), [matchId, amount], typeof(SingleData), (ok, reply) => callback?.Invoke(ok, reply as SingleData));
    public void PostJoinEvent(string eventId, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostJoinEvent), [eventId], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostClaimPayout(string matchId, Action<bool, DataResponse?>? callback)
        => Take(nameof(PostClaimPayout), [matchId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void PostClaimAllPayout(string eventId, Action<bool, DataResponse?>? callback)
        => Take(nameof(PostClaimAllPayout), [eventId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void PostClaimLoginReward(int amount, string date, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostClaimLoginReward), [amount, date], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostMatchHistory(string matchId, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostMatchHistory), [matchId], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostRefreshToken(Action<bool, SingleData?>? callback)
        => Take(nameof(PostRefreshToken), [], typeof(SingleData), (ok, reply) => callback?.Invoke(ok, reply as SingleData));
    public void PostClaimSignUpBonus(Action<bool, DataResponse?>? callback)
        => Take(nameof(PostClaimSignUpBonus), [], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void PostHideAllClaimed(Action<bool, ResultResponse?>? callback)
        => Take(nameof(PostHideAllClaimed), [], typeof(ResultResponse), (ok, reply) => callback?.Invoke(ok, reply as ResultResponse));
    public void PostRewardBonus(string calendarId, Action<bool, DataResponse?>? callback)
        => Take(nameof(PostRewardBonus), [calendarId], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void PostChangeIGN(string itemCode, string newName, Action<bool, ValueResponse?>? callback)
        => Take(nameof(PostChangeIGN), [itemCode, newName], typeof(ValueResponse), (ok, reply) => callback?.Invoke(ok, reply as ValueResponse));
    public void PostChangeAvatar(string avatarCode, Action<bool, DataResponse?>? callback)
        => Take(nameof(PostChangeAvatar), [avatarCode], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void PostClaimItem(string itemCode, Action<bool, ValueResponse?>? callback)
        => Take(nameof(PostClaimItem), [itemCode], typeof(ValueResponse), (ok, reply) => callback?.Invoke(ok, reply as ValueResponse));
    /// <summary>
    /// The list is recorded by reference. If the game changes it after the call, the recorded
    /// request shows the changed content.
    /// </summary>
    public void PostEnterRoosters(string eventId, IReadOnlyList<string> roosterIds, Action<bool, DataResponse?>? callback)
        => Take(nameof(PostEnterRoosters), [eventId, roosterIds], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
    public void PostBetMatch(string matchId, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostBetMatch), [matchId], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostRegisterRooster(string eventId, IReadOnlyList<string> roosterIds, Action<bool, SingleIntData?>? callback)
        => Take(nameof(PostRegisterRooster), [eventId, roosterIds], typeof(SingleIntData), (ok, reply) => callback?.Invoke(ok, reply as SingleIntData));
    public void PostClaimInbox(string messageId, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostClaimInbox), [messageId], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostDeleteInbox(string messageId, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostDeleteInbox), [messageId], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostClaimAllInbox(Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostClaimAllInbox), [], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostDeleteAllInbox(Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostDeleteAllInbox), [], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostClaimLeaderboard(string leaderboardId, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostClaimLeaderboard), [leaderboardId], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    /// <summary>
    /// The flag is boxed as a bool, and messages show it as "True" or "False".
    /// </summary>
    public void PostWatchedMatch(string matchId, bool skipped, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostWatchedMatch), [matchId, skipped], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    /// <summary>
    /// The item code may be null and still takes its place, so args always has three entries.
    /// </summary>
    public void PostRegisterQuickFight(string templateId, IReadOnlyList<string> roosterIds, string? itemCode, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostRegisterQuickFight), [templateId, roosterIds, itemCode], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostRecoveryCode(string pair, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostRecoveryCode), [pair], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostChangePassword(string pair, string recoveryCode, string newPassword, Action<bool, XSimpleResponse?>? callback)
        => Take(nameof(PostChangePassword), [pair, recoveryCode, newPassword], typeof(XSimpleResponse), (ok, reply) => callback?.Invoke(ok, reply as XSimpleResponse));
    public void PostPurchase(string shopItemId, int quantity, Action<bool, DataResponse?>? callback)
        => Take(nameof(PostPurchase), [shopItemId, quantity], typeof(DataResponse), (ok, reply) => callback?.Invoke(ok, reply as DataResponse));
}
