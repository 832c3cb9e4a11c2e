/*
 * Runs the farm repository's request chains in two ways: FarmRepositoryTests sends them to a
 * running dev server, while FarmRepositoryReplyTests hands parsed reply text straight to the
 * repository's Apply methods. In the first class a test calls SignedIn, may bend the server with
 * Fault or ChangeFarm, starts a chain, and pumps frames through Run until a callback or a dialog
 * shows up; Settle then gives stray requests time to appear. Queue labels collect in sent and
 * dialogs in dialogs, and the assertions read them beside the models. Both classes swap the static
 * FarmAPIHandler.CreateError and listen to the static log, so Dispose has to undo both. They share
 * one collection, which keeps xUnit from running them in parallel.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

namespace Integration.Tests;

/// <summary>
/// The farm repository's loading chains against the devserver's farm server, after a real sign-in: each chain's
/// requests in their order, each reply in its model before the next request leaves, and the failure path of a chain
/// whose reply is refused, broken or incomplete.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmRepositoryTests : IDisposable
{
    readonly DevServer server;
    readonly RealStart start;
    readonly List<string> log = new();
    readonly List<(string Header, string Message)> dialogs = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the handler in force
    /// before SignedIn puts the recorder in its place. Dispose writes it back.
    /// </summary>
    readonly Action<string, string, string, Action?> oldCreateError = FarmAPIHandler.CreateError;
    /// <summary>
    /// Counts the requests to leave the farm. A failure that the caller handles must leave it at 0;
    /// closing the farm's own error dialog raises it to 1.
    /// </summary>
    int exits;

    /// <summary>
    /// Both this and repo stay null until SignedIn assigns them, so a test must call SignedIn
    /// before it uses either one or LoadBuildings.
    /// </summary>
    SOFarmData data = null!;
    SOFarmRepositoryServer repo = null!;

    // The queue's labels in the order they entered it, with what the models held when each one appeared.
    readonly List<string> sent = new();
    /// <summary>
    /// Filled only when Run is given modelsNow. The label can serve as the key because sent takes a
    /// label once.
    /// </summary>
    readonly Dictionary<string, string> seenWhen = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so sent, dialogs and log start empty. The server
    /// is passed in and outlives the test, so whatever a test changes there has to be reset in
    /// Dispose.
    /// </summary>
    public FarmRepositoryTests(DevServer server)
    {
        this.server = server;
        Log.ToConsole = false;
        // The Constants tables are static and a settings reply changes what they answer, so they
        // are put back both before and after a test. Otherwise the caps one test loaded could
        // decide the result of the next.
        Constants.RestoreBuiltIn();
        start = new RealStart(server);
        Log.Logged += OnLog;
        FarmAPIHandler.ExitRequested += OnExit;
    }

    public void Dispose()
    {
        // The handlers come off before the start is torn down, so nothing logged or raised during
        // teardown reaches this instance. The server's faults are cleared afterwards, because a
        // fault that no request used up would hit a later test.
        FarmAPIHandler.ExitRequested -= OnExit;
        FarmAPIHandler.CreateError = oldCreateError;
        Log.Logged -= OnLog;
        start.Dispose();
        server.ClearFaults();
        server.Reset();
        Constants.RestoreBuiltIn();
    }

    /// <summary>
    /// Readers of the list take the same lock, so a message logged from another thread cannot
    /// change it while an assertion walks through it.
    /// </summary>
    void OnLog(LogEntry e) { lock (log) log.Add(e.Message); }
    void OnExit() => exits++;

    /// <summary>Signed in and in the main menu, with a farm repository over a fresh farm data asset, as the farm scene makes it.</summary>
    void SignedIn(bool recordDialogs = true)
    {
        start.ToMainMenu();
        // FarmSettings goes into the repository a few lines below, so the wait makes sure the
        // sign-in has filled it first. The start test later checks that the repository holds this
        // very instance.
        start.Expect(() => GameData.Instance?.FarmSettings?.UpgradeSettingsRaw is { Length: > 0 }, "the sign-in stored no upgrade settings");
        FarmAPIHandler.Initialize();
        data = new SOFarmData();
        var repository = new GameObject("[Farm Repository]").AddComponent<FarmRepository>();
        repository.Use(data, GameData.Instance!.FarmSettings);
        repo = repository.server!;
        // The recorder keeps the header and message and does not call onClose, so nothing that
        // depends on closing a dialog happens. Pass false to keep the real popup, as the test that
        // closes it does.
        if (recordDialogs)
            FarmAPIHandler.CreateError = (header, message, button, onClose) => dialogs.Add((header, message));
    }

    /// <summary>Pumps frames until <paramref name="until"/>, noting every label that enters the farm queue.</summary>
    void Run(Func<bool> until, string what, Func<string>? modelsNow = null, double seconds = 20)
        => start.Expect(() =>
        {
            // The queue is read before until is evaluated, so the check that ends the wait still
            // notes what is queued at that moment. With no request handler there is nothing to
            // note. ToList makes the loop walk over a copy.
            foreach (var entry in FWebRequest.requestHandler?.c.ToList() ?? [])
            {
                // A request can stay queued over several checks, so a label already noted is
                // skipped; the first test is just a shortcut for the latest one. As a result sent
                // holds distinct labels in the order of their first appearance, and a repeated
                // request adds no second entry.
                if (sent.Count > 0 && sent[^1] == entry.name) continue;
                if (sent.Contains(entry.name)) continue;
                sent.Add(entry.name);
                // Taken at the first sighting of a request, this snapshot shows which earlier
                // replies had already reached their models. The order assertions of the start test
                // rest on it.
                if (modelsNow != null) seenWhen[entry.name] = modelsNow();
            }
            return until();
        }, what, seconds);

    /// <summary>Waits until the queue is empty and a few frames more, so that any request a chain wrongly sent shows.</summary>
    void Settle()
    {
        Run(() => FWebRequest.pendingWebRequest == 0, "the farm queue never drained");
        // The condition holds at once, but every call still reads the queue first, so a request
        // that comes late lands in sent, where the assertions on the exact list catch it.
        for (int i = 0; i < 10; i++) Run(() => true, "");
    }

    /// <summary>
    /// Gives the server's own view of the account, so that a test can compare the models with it
    /// instead of with copied values. Clone detaches the element from its JsonDocument, so it stays
    /// usable on its own.
    /// </summary>
    JsonElement ServerFarm()
    {
        using var http = new HttpClient();
        var doc = JsonDocument.Parse(http.GetStringAsync(server.ApiBase + "/__dev/farm?username=tester").GetAwaiter().GetResult());
        return doc.RootElement.GetProperty("Data").Clone();
    }

    void ChangeFarm(string json)
    {
        using var http = new HttpClient();
        using var r = http.PostAsync(server.ApiBase + "/__dev/farm?username=tester", new StringContent(json, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        // A rejected change throws here, so a test cannot go on against a farm that was not set up
        // as it expects.
        r.EnsureSuccessStatusCode();
    }

    /// <summary>The farm server's next reply on that path misbehaves.</summary>
    void Fault(string path, string kind) => server.AdminPost($"/__dev/fault?path={Uri.EscapeDataString("/" + path)}&kind={kind}");

    /// <summary>Runs a chain that has both callbacks until it ends, and a few frames more.</summary>
    (bool Completed, string? Error) Ended(Action<Action, Action<string>> chain, string what)
    {
        string? error = null;
        bool completed = false;
        chain(() => completed = true, e => error = e);
        Run(() => error != null || completed, what);
        // The result is built only after settling, so a chain that wrongly ran both callbacks, one
        // a little after the other, shows up with both values set.
        Settle();
        return (completed, error);
    }

    /// <summary>
    /// Puts a farm in place for tests that need one beforehand, and fails at once if that load did
    /// not complete, so a later assertion is not blamed for it.
    /// </summary>
    void LoadBuildings() => Assert.True(Ended(repo.GetBuildings, "the buildings chain never ended").Completed);

    /// <summary>
    /// Keeps the order of the server's list, so comparing against it checks the order of the
    /// buildings as well as their ids.
    /// </summary>
    static List<string> Ids(JsonElement list) => list.EnumerateArray().Select(b => b.GetProperty("Id").GetString()!).ToList();

    // ---------------------------------------------------------------- the start's chains in order

    [Fact]
    public void The_farm_starts_chains_ask_in_their_fixed_order_and_fill_the_models_of_tester_each_reply_before_the_next_request()
    {
        SignedIn();
        var expected = ServerFarm();
        var farm = expected.GetProperty("Farm");
        string Models() => $"house {data.buildings.farmHouse.Building.id}; pens {repo.breedingPens.Buildings.Count}; "
            + $"regimens {repo.regimens.regimens.Count}; requirements {repo.upgradeData.upgradeRequirements.Length}; "
            + $"tree {repo.upgradeData.farmHouseTree.Count}; breeds {repo.breeds.b.Count}; "
            + $"yield {repo.appraisal.yieldData.TotalHatchlings}; capacity {repo.appraisal.capacity}";

        // The farm start's order: the server time first, then buildings, brooder, settings, roosters, bloodlines.
        server.ClearFarmRequests();
        // Has to come first, as it accounts for the server time request that is expected ahead of
        // the buildings. The server's request list was cleared just before, so the sign-in's
        // traffic does not count.
        FGameData.InitializeGameInfo(data, FarmAPIHandler.ServerTime);
        var steps = new List<string>();
        // Each later chain starts inside the completion callback of the one before, so the nesting
        // itself fixes the order. A failure callback adds its own entry and starts nothing
        // further.
        repo.GetBuildings(() =>
        {
            steps.Add("buildings");
            // Comes before GetBrooder because the brooder replies fill this same appraisal;
            // clearing it later would work against what they loaded.
            repo.appraisal.ClearData();
            repo.GetBrooder(() =>
            {
                steps.Add("brooder");
                repo.GetSettings(() =>
                {
                    steps.Add("settings");
                    // Needs the buildings to be loaded, since the farm's roosters are taken from
                    // the teepees. It sends no request, so nothing for it appears in sent between
                    // the upgrade tree and the starting breeds.
                    repo.GetAllRoosters(GameData.Instance!.PlayerRoosters);
                    repo.GetBloodlines(() => steps.Add("bloodlines"), () => steps.Add("no bloodline"));
                }, e => steps.Add("settings failed: " + e));
            });
        }, e => steps.Add("buildings failed: " + e));
        // If the buildings or settings chain fails, the count stays below four and the wait runs
        // out. Ending in "no bloodline" would also make four, which the comparison of the steps
        // below catches.
        Run(() => steps.Count == 4, "the chains did not all complete", Models);
        Settle();

        Assert.Equal(["buildings", "brooder", "settings", "bloodlines"], steps);
        // Nine requests: one for the time, one for the buildings, two for the brooder, three for
        // the settings and two for the bloodlines.
        Assert.Equal([Constants.URI.ServerTime, Constants.URI.InitiateFarm, Constants.URI.BrooderYield, Constants.URI.BrooderFeedStatus,
            Constants.URI.Condition, Constants.URI.UpgradeRequirements, Constants.URI.UpgradeTree,
            Constants.URI.StartingBreed, Constants.URI.PlayerBloodline], sent);
        // Each request entered the queue only once the previous reply was in its model.
        Assert.Equal("house ; pens 0; regimens 0; requirements 0; tree 0; breeds 0; yield 0; capacity 0", seenWhen[Constants.URI.InitiateFarm]);
        Assert.StartsWith("house fh-1; pens 2;", seenWhen[Constants.URI.BrooderYield]);
        // The yield of 15 agrees with the 10 queued and 5 ready checked further down. Capacity is
        // set by now too, so both belong to the step before the feed status is asked for.
        Assert.EndsWith("yield 15; capacity " + Constants.Brooder.GetCapacity(1), seenWhen[Constants.URI.BrooderFeedStatus]);
        Assert.Contains("regimens 3; requirements 0;", seenWhen[Constants.URI.UpgradeRequirements]);
        Assert.Contains("requirements 10; tree 0;", seenWhen[Constants.URI.UpgradeTree]);
        Assert.Contains("breeds 11;", seenWhen[Constants.URI.PlayerBloodline]);
        Assert.Empty(dialogs);
        // The farm server received them in the same order, the brooder yield for no bloodline in particular.
        var received = server.FarmRequests().Select(r => r.Url).ToList();
        // Cuts the query off to compare bare paths. A request without a query would make IndexOf
        // return -1 and the slice throw, which fails the test as well.
        Assert.Equal(sent.Select(p => "/" + p), received.Select(u => u[..u.IndexOf('?')]));
        // Index 2 is the brooder yield, after the server time and the buildings. The request names
        // no bloodline, yet the reply selects one, bl-1, as checked below.
        Assert.EndsWith("&bloodlineId=", received[2]);

        // The buildings, kind by kind, in the server's order.
        Assert.Equal(("fh-1", 2), (data.buildings.farmHouse.Building.id, data.buildings.farmHouse.Building.level));
        Assert.Equal(Ids(farm.GetProperty("BreedingFacility")), repo.hatcheries.Buildings.Select(b => b.id));
        Assert.Equal(Ids(farm.GetProperty("BreedingPen")), repo.breedingPens.Buildings.Select(b => b.id));
        Assert.Equal(Ids(farm.GetProperty("Brooder")), repo.brooders.Buildings.Select(b => b.id));
        Assert.Equal(Ids(farm.GetProperty("TeepeeList")), repo.teepees.Buildings.Select(b => b.id));
        // Training pens of all kinds arrive in one wire list, Generic, and are told apart by their
        // code. With no list per kind to compare against, the expected ids are written out.
        Assert.Equal(["fp-7"], repo.flyPens.Buildings.Select(b => b.id));
        Assert.Equal(["rp-8"], repo.roundPens.Buildings.Select(b => b.id));
        Assert.Equal(["cp-9"], repo.scratchPens.Buildings.Select(b => b.id));
        Assert.Equal(["qp-10"], repo.squarePens.Buildings.Select(b => b.id));
        Assert.Equal(5, repo.GetBuildingCount(FarmObjectType.Teepee));

        // Brooder, settings and bloodlines.
        Assert.Equal((10, 5), (repo.appraisal.yieldData.totalQueued, repo.appraisal.yieldData.totalReady));
        Assert.Equal("bl-1", repo.appraisal.yieldData.selectedBloodline);
        Assert.Equal(expected.GetProperty("Brooder").GetProperty("Feed").GetProperty("FeedCode").GetString(), repo.appraisal.feedData.feed.FeedCode);
        Assert.Equal(["rg-1", "rg-2", "rg-3"], repo.regimens.regimens.Select(r => r.Id));
        Assert.Equal("Farm House Level 2", Assert.Single(repo.upgradeData.farmHouseTree, t => t.level == 2).code);
        var houseRows = repo.variables.FarmHouse;
        Assert.NotEmpty(houseRows);
        // After the settings chain Constants answers from the loaded rows: the cap for level 2
        // must equal FarmMaxEnergy in the server's row for level 2.
        Assert.Equal(houseRows.Single(r => r.Level == 2).FarmMaxEnergy, Constants.FarmHouse.GetMaxBreedingPoints(2));
        Assert.Same(GameData.Instance!.FarmSettings, repo.variables);
        Assert.Same(repo.variables, repo.upgradeSettings);
        Assert.Equal(["bl-1", "bl-2"], repo.breeds.bloodlines.Select(l => l.bloodlineId));
        Assert.Equal(["Kelso", "Sweater"], repo.breeds.bloodlines.Select(l => l.breedName));

        // The teepees' roosters, in teepee order: the empty teepee adds none, the dead rooster is still housed.
        Assert.Equal(["r-006", "r-008", "fr-1", "fr-2"], repo.roosters.XfarmRoosters.Select(r => r.id));
        Assert.Same(repo.teepees.GetTeepee("tp-1")!.rooster, repo.roosters.XfarmRoosters[0]);
        // These two roosters live in teepees, so they must not be listed in the tote box a second
        // time.
        Assert.DoesNotContain(repo.roosters.XtoteBoxRoosters, r => r.id is "r-006" or "r-008");

        // The repository and the farm data asset hold the very same models.
        Assert.Same(data.player, repo.player);
        Assert.Same(data.brooders, repo.brooders);
        Assert.Same(data.appraisal, repo.appraisal);
        Assert.Same(data.breeds, repo.breeds);
        Assert.Same(data.roosters, repo.roosters);
        Assert.Same(data.settings, repo.variables);
    }

    [Fact]
    public void A_player_without_bloodlines_ends_the_bloodline_chain_in_no_bloodline()
    {
        SignedIn();
        // The change is made after the sign-in and before the chain, which asks for the bloodlines
        // when it runs. The starting breeds are a separate request, so all 11 still load.
        ChangeFarm("""{"Bloodlines": []}""");
        var steps = new List<string>();
        repo.GetBloodlines(() => steps.Add("bloodlines"), () => steps.Add("no bloodline"));
        Run(() => steps.Count > 0, "the bloodline chain never ended");
        Settle();
        Assert.Equal(["no bloodline"], steps);
        Assert.Empty(repo.breeds.bloodlines);
        Assert.Equal(11, repo.breeds.b.Count);
    }

    // ---------------------------------------------------------------- failure paths

    /// <summary>
    /// A farm state that is refused, empty, of another shape or no JSON at all: the caller's failure path with a
    /// reason, no collection touched, nothing thrown inside the queue's callback, and the chain's later requests unsent.
    /// </summary>
    [Theory]
    [InlineData("refusal", "Refused by a test fault")]
    [InlineData("nodata", SOFarmRepositoryServer.NoFarmState)]
    [InlineData("nulls", FarmAPIHandler.UnreadableReply)]
    [InlineData("nonjson", FarmAPIHandler.UnreadableReply)]
    [InlineData("500", "500")]
    public void A_buildings_reply_that_cannot_be_loaded_goes_to_the_failure_path_and_keeps_the_farm(string fault, string reason)
    {
        SignedIn();
        LoadBuildings();   // a farm loaded before: a broken reload must not empty it
        // Holds the list instance itself. Assert.Same below then fails if the broken reload put in
        // a new list, even one with equal content.
        var pens = repo.breedingPens.Buildings;

        // Set only after the first load, because a fault hits the next reply on its path and would
        // otherwise spoil the farm that has to survive.
        Fault(Constants.URI.InitiateFarm, fault);
        var (completed, error) = Ended(repo.GetBuildings, "the buildings chain never ended");

        Assert.False(completed);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(reason, error);
        Assert.Same(pens, repo.breedingPens.Buildings);
        Assert.Equal("fh-1", repo.farmHouse.Building.id);
        lock (log) Assert.DoesNotContain(log, l => l.Contains("callback failed"));
        Assert.Equal(0, exits);
    }

    [Fact]
    public void A_refused_buildings_reply_without_a_handler_shows_the_farms_error_dialog_and_leaves_the_farm_when_closed()
    {
        SignedIn(recordDialogs: false);
        Fault(Constants.URI.InitiateFarm, "refusal");
        bool completed = false;
        // The null failure callback is the point here: with nobody to take the error, the
        // repository shows the dialog itself. Leaving the farm hangs on closing it, so exits is 0
        // while it is open and 1 afterwards.
        repo.GetBuildings(() => completed = true, null);
        var shell = start.Shell;
        Run(() => shell.isErrorPopUpOpen, "no error dialog");
        Assert.Equal("Network Error", shell.lbl_ErrorTitle!.Text);
        Assert.NotEmpty(shell.lbl_ErrorDescription!.Text);
        Assert.Equal(0, exits);
        shell.CloseErrorPopUp();
        Assert.Equal(1, exits);
        Assert.False(completed);
        Assert.Empty(repo.breedingPens.Buildings);
    }

    /// <summary>A refusal at any step of the settings chain stops it there: the caller's failure path, the later requests unsent, the tables unchanged.</summary>
    [Theory]
    [InlineData(Constants.URI.Condition, 1)]
    [InlineData(Constants.URI.UpgradeRequirements, 2)]
    [InlineData(Constants.URI.UpgradeTree, 3)]
    public void A_refused_settings_step_stops_the_chain_at_its_failure_path(string path, int requestsSent)
    {
        SignedIn();
        // Read before the chain runs, while Constants still has the built-in tables the
        // constructor restored, so the last assertion can show that a stopped chain left them
        // alone.
        int builtInCap = Constants.FarmHouse.GetMaxBreedingPoints(2);
        Fault(path, "refusal");
        var (completed, error) = Ended(repo.GetSettings, "the settings chain never ended");

        Assert.False(completed);
        Assert.False(string.IsNullOrEmpty(error));
        // The refused request counts as sent. With UpgradeRequirements and 2, the queue must have
        // seen Condition and UpgradeRequirements but not UpgradeTree. In the case with 3, two
        // replies were accepted before the refusal and the cap must still not move.
        Assert.Equal(new[] { Constants.URI.Condition, Constants.URI.UpgradeRequirements, Constants.URI.UpgradeTree }.Take(requestsSent), sent);
        Assert.Equal(builtInCap, Constants.FarmHouse.GetMaxBreedingPoints(2));
    }

    [Theory]
    [InlineData("refusal", "")]
    [InlineData("nodata", SOFarmRepositoryServer.NoFeedStatus)]
    public void A_refused_or_empty_brooder_feed_status_shows_Error_and_stops_without_telling_the_caller(string fault, string message)
    {
        SignedIn();
        Fault(Constants.URI.BrooderFeedStatus, fault);
        bool completed = false;
        repo.GetBrooder(() => completed = true);
        // GetBrooder takes no failure callback, so the dialog is the one sign that the chain has
        // ended; waiting for completed would run out of time.
        Run(() => dialogs.Count > 0, "no error dialog");
        Settle();

        var (header, shown) = Assert.Single(dialogs);
        Assert.Equal("Error", header);
        Assert.NotEmpty(shown);
        Assert.Contains(message, shown);
        Assert.False(completed);
        Assert.Equal(15, repo.appraisal.yieldData.TotalHatchlings);   // the yield before it stays
        Assert.Equal([Constants.URI.BrooderYield, Constants.URI.BrooderFeedStatus], sent);
    }

    [Fact]
    public void A_refused_brooder_yield_keeps_the_yield_and_the_chain_goes_on_to_the_feed()
    {
        SignedIn();
        // The capacity checked below depends on a brooder of level 1, so the buildings must be
        // loaded first. The yield has not been loaded before, so keeping it means it stays at 0.
        // Unlike a refused feed status, a refused yield neither stops the chain nor shows a
        // dialog.
        LoadBuildings();
        Fault(Constants.URI.BrooderYield, "refusal");
        bool completed = false;
        repo.GetBrooder(() => completed = true);
        Run(() => completed, "the brooder chain never completed");
        Assert.Equal(0, repo.appraisal.yieldData.TotalHatchlings);
        Assert.Equal(Constants.Brooder.GetCapacity(1), repo.appraisal.capacity);
        Assert.Equal("FEED01", repo.appraisal.feedData.feed.FeedCode);
        Assert.Empty(dialogs);
    }

    [Fact]
    public void A_refused_bloodline_list_shows_Action_Failed_and_runs_neither_callback()
    {
        SignedIn();
        Fault(Constants.URI.PlayerBloodline, "refusal");
        var steps = new List<string>();
        repo.GetBloodlines(() => steps.Add("bloodlines"), () => steps.Add("no bloodline"));
        // The two callbacks stand for having bloodlines and having none, so a refusal fits neither
        // and is reported through the dialog alone.
        Run(() => dialogs.Count > 0, "no error dialog");
        Settle();

        var (header, shown) = Assert.Single(dialogs);
        Assert.Equal("Action Failed", header);
        Assert.NotEmpty(shown);
        Assert.Empty(steps);
        Assert.Equal(11, repo.breeds.b.Count);   // the starting breeds before it were kept
    }
}

/// <summary>
/// The chains' handling of replies the stand-in server cannot be made to send (a refusal with its own message, a farm
/// state without one of its lists, hostile counts), read from their wire text the way the farm client reads them.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmRepositoryReplyTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order they are written, so the host exists before repo is
    /// created. Dispose takes it down last.
    /// </summary>
    readonly HeadlessHost host = Net.Host();
    readonly List<string> log = new();
    readonly List<(string Header, string Message)> dialogs = new();
    readonly Action<string, string, string, Action?> oldCreateError = FarmAPIHandler.CreateError;
    /// <summary>
    /// Created directly, with no component, data asset or sign-in behind it. The tests call its
    /// Apply methods themselves, so no request is needed.
    /// </summary>
    readonly SOFarmRepositoryServer repo = new();

    public FarmRepositoryReplyTests()
    {
        Log.Logged += OnLog;
        // Some tests put their own recorder over this one to see the button text or to mix dialogs
        // with callbacks. Dispose writes back the handler captured at the start, so they need no
        // clean-up of their own.
        FarmAPIHandler.CreateError = (header, message, button, onClose) => dialogs.Add((header, message));
    }

    public void Dispose()
    {
        FarmAPIHandler.CreateError = oldCreateError;
        Log.Logged -= OnLog;
        host.Dispose();
    }

    void OnLog(LogEntry e) { lock (log) log.Add(e.Message); }

    static T Read<T>(string json) => FWebRequest.ParseData<T>(json, false)!;

    const string House = """{"Id":"fh-1","Type":"FARM_HOUSE","Level":2,"Energy":30,"MaxEnergy":144}""";

    /// <summary>
    /// Passing null leaves a list out of the JSON altogether, while "[]" sends it empty. The
    /// difference matters: a missing list makes the state unloadable, but empty hatchery, brooder,
    /// teepee and training pen lists are accepted. The defaults, one house and one pen, therefore
    /// load.
    /// </summary>
    static string State(string? house = "[" + House + "]", string? pens = """[{"Id":"bp-1","Level":1,"Energy":3,"MaxEnergy":12,"EnergyInterval":10}]""",
        string? hatcheries = "[]", string? brooders = "[]", string? teepees = "[]", string? generic = "[]")
    {
        var parts = new List<string>();
        if (house != null) parts.Add($"\"FarmHouse\":{house}");
        if (pens != null) parts.Add($"\"BreedingPen\":{pens}");
        if (hatcheries != null) parts.Add($"\"BreedingFacility\":{hatcheries}");
        if (brooders != null) parts.Add($"\"Brooder\":{brooders}");
        if (teepees != null) parts.Add($"\"TeepeeList\":{teepees}");
        if (generic != null) parts.Add($"\"Generic\":{generic}");
        return "{\"Success\":true,\"ErrorCode\":\"\",\"Message\":\"\",\"Data\":{" + string.Join(",", parts) + "}}";
    }

    (bool Completed, List<string> Errors) Apply(string json)
    {
        bool completed = false;
        // A list rather than a single string, so that a failure path called twice is noticed by
        // Assert.Single.
        var errors = new List<string>();
        // The outcome is there as soon as ApplyBuildings returns, with no frames to pump, so the
        // results can be read on the next line.
        repo.ApplyBuildings(Read<XFarmResponse<XFarmInitializeFarmData>>(json), () => completed = true, errors.Add);
        return (completed, errors);
    }

    /// <summary>
    /// Pairs a reply with text its error must contain. Missing lists are named together in one
    /// message: without brooders and teepees it has to read "no brooders, teepees". For the farm
    /// house, presence is not enough, as an empty list or one holding just null also counts as no
    /// house.
    /// </summary>
    public static TheoryData<string, string> UnloadableStates => new()
    {
        { """{"Success":false,"ErrorCode":"NO_FARM","Message":"Farm closed for repairs","Data":null}""", "Farm closed for repairs" },
        { """{"Success":false,"ErrorCode":"NO_FARM","Message":"","Data":null}""", SOFarmRepositoryServer.NoFarmState },
        { """{"Success":true,"ErrorCode":"","Message":"","Data":null}""", SOFarmRepositoryServer.NoFarmState },
        { """{"Success":true}""", SOFarmRepositoryServer.NoFarmState },
        { State(generic: null), "no training pens" },
        { State(teepees: null, brooders: null), "no brooders, teepees" },
        { State(house: "[]"), "no farm house" },
        { State(house: "[null]"), "no farm house" },
        { State(house: null, pens: null, hatcheries: null), "no farm house, hatcheries, breeding pens" },
    };

    /// <summary>A farm state refused or without one of its lists: the failure path with the reason, and the farm loaded before stays whole.</summary>
    [Theory]
    [MemberData(nameof(UnloadableStates))]
    public void A_farm_state_refused_or_incomplete_goes_to_the_failure_path_and_changes_no_collection(string json, string reason)
    {
        // A good farm goes in first, so the failing state that follows has something it could
        // damage.
        Assert.True(Apply(State()).Completed);
        var pens = repo.breedingPens.Buildings;

        var (completed, errors) = Apply(json);

        Assert.False(completed);
        Assert.Contains(reason, Assert.Single(errors));
        Assert.Same(pens, repo.breedingPens.Buildings);
        Assert.Equal(("fh-1", 2), (repo.farmHouse.Building.id, repo.farmHouse.Building.level));
        lock (log) Assert.Contains(log, l => l.StartsWith("the farm state cannot be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_farm_state_without_a_handler_shows_the_network_error_with_the_servers_message()
    {
        var shown = new List<(string, string, string)>();
        FarmAPIHandler.CreateError = (header, message, button, onClose) => shown.Add((header, message, button));
        // Both callbacks are null and the reply has no Data either. The server's message must
        // still be the text shown, ahead of any complaint about the missing farm state.
        repo.ApplyBuildings(Read<XFarmResponse<XFarmInitializeFarmData>>("""{"Success":false,"ErrorCode":"X","Message":"Farm closed"}"""), null, null);
        Assert.Equal([("Network Error", "Farm closed", "Ok")], shown);
    }

    /// <summary>Hostile values inside a state that has all its lists: loaded, with each one clamped or left out and logged.</summary>
    [Fact]
    public void Hostile_buildings_are_clamped_or_left_out_with_a_log_line()
    {
        // House: fh-1 is kept and fh-2 logged as surplus. Pens: of four entries one stays, the
        // first bp-1, with level -3 raised to 1 and energy -5 and interval -10 raised to 0; the
        // repeated id, the entry without an id and the null drop out. Training pens: fp-1 loads
        // with its charge of -2 and its NaN interval both turned into 0, while DANCE_PEN and
        // round_pen match no kind and make up the 2 in the last log line.
        var (completed, errors) = Apply(State(
            house: "[" + House + """,{"Id":"fh-2","Level":9}]""",
            pens: """[{"Id":"bp-1","Level":-3,"Energy":-5,"MaxEnergy":12,"EnergyInterval":-10},{"Id":"bp-1","Level":1},{"Id":"","Level":1},null]""",
            generic: """[{"Id":"fp-1","Code":"FLY_PEN","Level":1,"Charge":-2,"ChargeInterval":"NaN"},{"Id":"xp-1","Code":"DANCE_PEN","Level":1},{"Id":"rp-1","Code":"round_pen","Level":1}]"""));

        Assert.True(completed);
        Assert.Empty(errors);
        Assert.Equal("fh-1", repo.farmHouse.Building.id);
        var pen = Assert.Single(repo.breedingPens.Buildings);
        Assert.Equal((1, 0, 0f), (pen.level, pen.energy, pen.interval));
        var flyPen = Assert.Single(repo.flyPens.Buildings);
        Assert.Equal((0, 0f), (flyPen.energy, flyPen.chargeInterval));
        Assert.Empty(repo.roundPens.Buildings);   // a code matches exactly, case included
        Assert.Equal(1, repo.GetBuildingCount(FarmObjectType.BreedingPen));
        lock (log)
        {
            Assert.Contains(log, l => l.Contains("more than one farm house"));
            Assert.Contains(log, l => l.Contains("a second BreedingPen with the id bp-1"));
            Assert.Contains(log, l => l.Contains("without an id"));
            Assert.Contains(log, l => l.Contains("came with level -3"));
            Assert.Contains(log, l => l.Contains("energy came as -5"));
            Assert.Contains(log, l => l.Contains("chargeInterval came as NaN"));
            Assert.Contains(log, l => l.Contains("2 training pen(s) of no known kind"));
        }
    }

    /// <summary>
    /// The farm house counts as one even before a load, because it is held as a single building and
    /// not as a list. The cast brings in a bare number as the kind, which must give 0 and not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(FarmObjectType.FarmHouse, 1)]
    [InlineData(FarmObjectType.Teepee, 0)]
    [InlineData(FarmObjectType.Infirmary, 0)]
    [InlineData(FarmObjectType.Decoration, 0)]
    [InlineData(FarmObjectType.Debris, 0)]
    [InlineData((FarmObjectType)42, 0)]
    public void The_building_count_before_any_farm_is_loaded(FarmObjectType kind, int count)
        => Assert.Equal(count, repo.GetBuildingCount(kind));

    [Fact]
    public void The_farm_rooster_list_holds_the_teepees_own_roosters_in_teepee_order()
    {
        Assert.True(Apply(State(teepees: """[{"Id":"tp-1","Level":1,"Rooster":{"Id":"r-1","Breed":"Kelso","Grade":3}},{"Id":"tp-2","Level":1},{"Id":"tp-3","Level":1,"Rooster":{"Id":"r-3","Breed":"Asil"}}]""")).Completed);
        // A selection left over from before; GetAllRoosters has to clear it, as the last assertion
        // checks.
        repo.roosters.lastSelected = new Talonvale.Farm.Rooster.FarmRooster { id = "old" };

        // r-1 carries a BuildingId, so it stays out of the tote box, while r-9 has none and goes
        // in. r-3 is missing from this list but still counts as a farm rooster, because the farm
        // list is built from the teepees.
        repo.GetAllRoosters([new GameFowl { Id = "r-9", Breed = "Radio" }, new GameFowl { Id = "r-1", Breed = "Kelso", BuildingId = "tp-1" }]);

        Assert.Equal(["r-1", "r-3"], repo.roosters.XfarmRoosters.Select(r => r.id));
        Assert.Same(repo.teepees.GetTeepee("tp-1")!.rooster, repo.roosters.XfarmRoosters[0]);
        Assert.Same(repo.teepees.GetTeepee("tp-3")!.rooster, repo.roosters.XfarmRoosters[1]);
        Assert.Equal(["r-9"], repo.roosters.XtoteBoxRoosters.Select(r => r.id));
        Assert.Null(repo.roosters.lastSelected);
    }

    /// <summary>
    /// An empty list, a null and a missing Data all mean that the player has no bloodline. Only the
    /// refusal leads to a dialog.
    /// </summary>
    public static TheoryData<string, string[]> BloodlineReplies => new()
    {
        { """{"Success":true,"Data":[{"Id":"bl-1","Breed":"Kelso","Name":"Kelso line"}]}""", ["complete"] },
        { """{"Success":true,"Data":[]}""", ["no bloodline"] },
        { """{"Success":true,"Data":null}""", ["no bloodline"] },
        { """{"Success":true}""", ["no bloodline"] },
        { """{"Success":false,"ErrorCode":"DOWN","Message":"Try later"}""", ["dialog Action Failed: Try later"] },
    };

    [Theory]
    [MemberData(nameof(BloodlineReplies))]
    public void The_player_bloodline_reply_ends_the_chain(string json, string[] outcome)
    {
        var seen = new List<string>();
        // Dialogs and callbacks go into the same list, so comparing it as a whole shows that the
        // expected outcome happened once and no other happened beside it.
        FarmAPIHandler.CreateError = (header, message, button, onClose) => seen.Add($"dialog {header}: {message}");
        repo.ApplyBloodlines(Read<XFarmResponseArray<XFarmPlayerBreed>>(json), () => seen.Add("complete"), () => seen.Add("no bloodline"));
        Assert.Equal(outcome, seen);
    }

    [Theory]
    [InlineData("""{"Success":false,"ErrorCode":"FEED","Message":"Feed store closed"}""", "Feed store closed")]
    [InlineData("""{"Success":true,"Data":null}""", SOFarmRepositoryServer.NoFeedStatus)]
    public void A_refused_or_empty_feed_status_shows_Error_and_the_brooder_chain_stops(string json, string message)
    {
        bool completed = false;
        repo.ApplyBrooderFeed(Read<XFarmResponse<XFarmBrooderFeed>>(json), () => completed = true);
        // Exactly one dialog is allowed. A refusal shows the server's own message, and an accepted
        // reply with null Data shows NoFeedStatus instead.
        Assert.Equal([("Error", message)], dialogs);
        Assert.False(completed);
    }

    [Fact]
    public void A_second_repository_in_the_scene_removes_itself_and_leaves_the_first_registered()
    {
        // The order of creation decides: the component added first holds Instance, and the later
        // one has to go. Its removal is checked only after two frames have run.
        var first = new GameObject("[Farm Repository]").AddComponent<FarmRepository>();
        var second = new GameObject("[Farm Repository 2]").AddComponent<FarmRepository>();
        host.Frames(2);
        Assert.Same(first, FarmRepository.Instance);
        Assert.False(second.IsAlive());
        Assert.True(first.IsAlive());
    }
}
