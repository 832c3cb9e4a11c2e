/*
 * Drives the shared devserver's farm service with blocking HTTP calls and checks its replies, the
 * costs it takes and the farm it stores. xUnit builds the class anew for each test case, so the
 * constructor's reset and sign-in give each case the seeded farm and a live token. Farm requests
 * go through Call, which hands back status and body as they come; Read and Post sit on it, demand
 * a 200 and parse the reply. Admin, with SetFarm and AdvanceClock on top, arranges state through
 * the game server's address instead. Records already read are snapshots, so a test reads the farm
 * again to see a change.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Talonvale.Farm.JSONContainers;

namespace Integration.Tests;

/// <summary>
/// The stand-in farm server over plain HTTP: its replies read into the client's farm records, its own checks and
/// refusals, and its state moving on the farm clock (advanced through the admin path, never waited for).
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmServerTests : IDisposable
{
    readonly DevServer server;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// Not readonly: the seed test resets the server in mid-test and has to sign in again, and Read
    /// picks the new token up from here.
    /// </summary>
    string token;

    /// <summary>
    /// The sign-in follows the reset so that the token belongs to the state the test runs on.
    /// </summary>
    public FarmServerTests(DevServer server)
    {
        this.server = server;
        server.Reset();
        token = server.Login();
    }

    /// <summary>
    /// The server is shared by the collection, so spent gold, an advanced clock or an unused
    /// scripted fault must not reach the next test.
    /// </summary>
    public void Dispose()
    {
        server.Reset();
        http.Dispose();
    }

    string FarmBase => $"http://127.0.0.1:{server.Ports["farm"]}/";

    (HttpStatusCode Status, string Body) Call(string path, string query = "", bool post = false, string? as_token = null)
    {
        // Only a null as_token falls back to the signed-in account; an empty string is sent as an
        // empty token, which the refused-token cases rely on. The token is escaped here but the
        // query is appended as written, so callers do their own percent-encoding.
        string url = $"{FarmBase}{path}?token={Uri.EscapeDataString(as_token ?? token)}{(query.Length > 0 ? "&" + query : "")}";
        // Parameters travel in the query for a POST too; the form holds one filler field.
        using var r = post
            ? http.PostAsync(url, new FormUrlEncodedContent([new("post", "true")])).GetAwaiter().GetResult()
            : http.GetAsync(url).GetAwaiter().GetResult();
        // The status is returned unchecked so that tests can look at a 401 or a 500 themselves.
        return (r.StatusCode, r.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>
    /// For replies the farm server answers with 200. That includes refusals by its rules, which
    /// come as 200 with Success false, so the caller still has to check Success. Token errors and
    /// scripted faults have other statuses or bodies and go through Call.
    /// </summary>
    T Read<T>(string path, string query = "", bool post = false) where T : XFarmResponse
    {
        var (status, body) = Call(path, query, post);
        Assert.Equal(HttpStatusCode.OK, status);
        return ServerJson.Parse<T>(body)!;
    }

    /// <summary>
    /// Asks the server afresh on each call and fails with the server's own message if it refuses.
    /// It reads with the token field, so another account's farm has to be fetched through Call.
    /// </summary>
    XFarmInitializeFarmData Farm()
    {
        var r = Read<XFarmResponse<XFarmInitializeFarmData>>("api/v1/farm/initiate-farm");
        Assert.True(r.Success, r.Message);
        return r.Data!;
    }

    /// <summary>
    /// Data is a plain string here; for a new building or a first bloodline it is the new id.
    /// </summary>
    XFarmResponse<string> Post(string path, string query) => Read<XFarmResponse<string>>(path, query, post: true);

    /// <summary>
    /// Talks to the game server's address, not the farm's, and sends no token: the account is named
    /// in the query. Any status outside 2xx fails the test with the body as its message, so calls
    /// meant to be rejected use PostRaw. A reply without Data gives a default element, which
    /// callers that only set state ignore.
    /// </summary>
    JsonElement Admin(string pathAndQuery, string? json = null, bool post = true)
    {
        using var r = post
            ? http.PostAsync(server.ApiBase + pathAndQuery, new StringContent(json ?? "", Encoding.UTF8, "application/json")).GetAwaiter().GetResult()
            : http.GetAsync(server.ApiBase + pathAndQuery).GetAwaiter().GetResult();
        var body = r.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, body);
        var root = JsonDocument.Parse(body).RootElement;
        return root.TryGetProperty("Data", out var data) ? data.Clone() : default;
    }

    /// <summary>
    /// GetStringAsync throws on a status outside 2xx, so a refused request ends the test here.
    /// </summary>
    string GetText(string url) => http.GetStringAsync(url).GetAwaiter().GetResult();

    /// <summary>
    /// Gives back only the status and asserts nothing, which lets a test expect a 400.
    /// </summary>
    HttpStatusCode PostRaw(string url, string body)
    {
        using var r = http.PostAsync(url, new StringContent(body, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        return r.StatusCode;
    }

    /// <summary>
    /// The JSON is a partial change, not a whole farm: what it leaves out keeps its value. Setting
    /// only the gold balance, for instance, leaves bp-2 in place to be upgraded afterwards.
    /// </summary>
    void SetFarm(string json, string user = "tester") => Admin($"/__dev/farm?username={user}", json);
    /// <summary>
    /// Moves the clock forward by this much from where it stands, so successive calls add up.
    /// </summary>
    void AdvanceClock(int seconds) => Admin($"/__dev/farm-clock?seconds={seconds}");
    /// <summary>
    /// The account's CoinAmount is the same balance that SetFarm writes as Balances.Golden.
    /// </summary>
    int Golden() => server.Account("tester").GetProperty("CoinAmount").GetInt32();
    /// <summary>
    /// An item with no line in the inventory counts as 0, the same as a line with quantity 0.
    /// </summary>
    int Qty(string code) => server.Account("tester").GetProperty("Inventory").EnumerateArray()
        .Where(l => l.GetProperty("Code").GetString() == code).Select(l => l.GetProperty("Qty").GetInt32()).FirstOrDefault();

    /// <summary>
    /// Other tests pick their buildings out of this seed by state or by fixed id, so a change to
    /// the seed that fails here is likely to break them as well.
    /// </summary>
    [Fact]
    public void The_seed_farm_holds_every_kind_of_building_in_the_states_the_badges_need()
    {
        var farm = Farm();
        Assert.Equal(2, farm.House!.Level);
        foreach (var code in new[] { XFarmInitializeFarmData.FlyPenCode, XFarmInitializeFarmData.RoundPenCode, XFarmInitializeFarmData.ScratchPenCode, XFarmInitializeFarmData.SquarePenCode })
            Assert.Single(farm.PensOf(code));
        // The check on MaxEnergy keeps a pen at 0 of 0 from passing as a full one.
        Assert.Contains(farm.BreedingPen!, p => p.Energy == p.MaxEnergy && p.MaxEnergy > 0);
        Assert.Contains(farm.BreedingPen!, p => p.Energy < p.MaxEnergy);
        // An empty Cooldown marks an idle hatchery, ready to breed; any other text means it is
        // still cooling.
        Assert.Contains(farm.BreedingFacility!, h => h.Cooldown == "");
        Assert.Contains(farm.BreedingFacility!, h => h.Cooldown != "");
        Assert.Single(farm.Brooder!);
        var teepees = farm.TeepeeList!;
        // Four states are needed at once: empty, dead, alive with feed, and alive without feed.
        // Death is tested apart from hunger because the last two differ only in Feeds.
        Assert.Contains(teepees, t => t.Rooster == null);
        Assert.Contains(teepees, t => t.Rooster != null && t.isDead);
        Assert.Contains(teepees, t => t.Rooster != null && !t.isDead && t.Hunger.Feeds > 0);
        Assert.Contains(teepees, t => t.Rooster != null && !t.isDead && t.Hunger.Feeds == 0);
        // The game's own teepee records are the farm's: the rooster the game knows in tp-1 lives there on the farm.
        Assert.Equal("r-006", teepees.Single(t => t.Id == "tp-1").Rooster!.Id);
        // Every teepee rooster is in the account's rooster list, the farm-bred ones included.
        var list = JsonDocument.Parse(GetText($"{server.ApiBase}/v1/player-roosters?token={token}")).RootElement.GetProperty("Data")
            .EnumerateArray().Select(r => r.GetProperty("Id").GetString()).ToList();
        Assert.All(teepees.Where(t => t.Rooster != null), t => Assert.Contains(t.Rooster!.Id, list));

        var yield = Read<XFarmResponse<XFarmBrooderYieldData>>("api/v1/farm/brooder-yield", "bloodlineId=").Data!;
        // Pending hatchlings and a rate above zero are what the clock test needs to see some
        // become ready.
        Assert.True(yield.TotalPending > 0 && yield.Rate > 0);
        var feed = Read<XFarmResponse<XFarmBrooderFeed>>("api/v1/farm/brooder-feed-status").Data!;
        Assert.True(feed.Feeds > 0 && feed.Rate > 0);
        var tree = Read<XFarmResponseArray<XFarmUpgradeTree>>("api/v1/farm/building-upgrade-tree").Data!;
        // Codes begin with the building's name, so the rows are matched by prefix. The gold
        // requirement matters because the building test reads its price from the HAS_GOLD entry.
        foreach (var name in new[] { "Breeding Pen", "Hatchery", "Brooder", "Teepee", "Fly Pen", "Round Pen", "Scratch Pen", "Square Pen" })
            Assert.Contains(tree, r => r.code!.StartsWith(name) && r.level == 1 && r.requirement!.Any(q => q.Code == "HAS_GOLD"));
        Assert.NotEmpty(Read<XFarmResponseArray<XFarmUpgradeRequirements>>("api/v1/farm/upgrade-requirements").Data!);
        Assert.NotEmpty(Read<XFarmResponseArray<XFarmConditioningList>>("api/v1/farm/condition").Data!);
    }

    /// <summary>
    /// The token field stays with the tester account throughout, so the new account's requests go
    /// through Call with its own token and are parsed by hand instead of through Read.
    /// </summary>
    [Fact]
    public void A_new_account_starts_with_one_building_of_each_kind_and_picks_its_first_bloodline_from_the_starting_breeds()
    {
        Assert.Equal(HttpStatusCode.OK, PostRaw($"{server.ApiBase}/register?username=farmnew1&password=secret123&email=farmnew1@example.com", ""));
        string mine = server.Login("farmnew1", "secret123");
        var (_, body) = Call("api/v1/farm/initiate-farm", as_token: mine);
        var farm = ServerJson.Parse<XFarmResponse<XFarmInitializeFarmData>>(body)!.Data!;
        // A level-1 farm builds nothing new, so the first visit starts with what its road needs: a full breeding pen,
        // a hatchery, a brooder, one empty teepee and full training pens, and feeds for the brooder and the teepee.
        Assert.Equal(1, farm.House!.Level);
        var pen = Assert.Single(farm.BreedingPen!);
        Assert.Equal(pen.MaxEnergy, pen.Energy);
        Assert.Single(farm.BreedingFacility!);
        Assert.Single(farm.Brooder!);
        Assert.Null(Assert.Single(farm.TeepeeList!).Rooster);
        // Sorted first, so the server's order does not matter; comparing whole lists also rules
        // out a missing, doubled or extra pen.
        Assert.Equal(["FLY_PEN", "ROUND_PEN", "SCRATCH_PEN", "SQUARE_PEN"], farm.Generic!.Select(g => g.Type).Order());
        Assert.All(farm.Generic!, g => Assert.Equal(g.MaxCharge, g.Charge));
        // ToDictionary throws on a repeated key, so this also demands a single inventory line for
        // each item code.
        var inventory = server.Economy("farmnew1").GetProperty("Inventory").EnumerateArray()
            .ToDictionary(l => l.GetProperty("Code").GetString()!, l => l.GetProperty("Qty").GetInt32());
        Assert.True(inventory.GetValueOrDefault("FEED01") > 0 && inventory.GetValueOrDefault("TEEPEE_FEED_A") > 0, string.Join(",", inventory.Keys));
        Assert.Empty(ServerJson.Parse<XFarmResponseArray<XFarmPlayerBreed>>(Call("api/v1/farm/player-bloodline", as_token: mine).Body)!.Data!);

        // The named breeds must be offered; the check allows others beside them.
        var breeds = ServerJson.Parse<XFarmResponseArray<XFarmPlayerBreed>>(Call("api/v1/farm/starting-breed", as_token: mine).Body)!.Data!;
        foreach (var name in new[] { "Roundhead", "Mcrae", "Albany", "Radio", "Sweater", "Asil", "Clarets", "Kelso", "Brown Red", "Lemon 84", "Grey (Hatch)" })
            Assert.Contains(breeds, b => b.Name == name);

        // The first pick takes breeds[0] and the second breeds[1]. Asking for the same breed twice
        // could be refused as already owned, which would say nothing about the limit on
        // bloodlines.
        var added = ServerJson.Parse<XFarmResponse<string>>(Call("api/v1/farm/add-starter-breed", "bid=" + breeds[0].Id, post: true, as_token: mine).Body)!;
        Assert.True(added.Success, added.Message);
        // A level-1 farm holds one bloodline.
        var second = ServerJson.Parse<XFarmResponse<string>>(Call("api/v1/farm/add-starter-breed", "bid=" + breeds[1].Id, post: true, as_token: mine).Body)!;
        Assert.False(second.Success);
        Assert.Equal("Upgrade your farm house to own more bloodlines", second.Message);
        var lines = ServerJson.Parse<XFarmResponseArray<XFarmPlayerBreed>>(Call("api/v1/farm/player-bloodline", as_token: mine).Body)!.Data!;
        Assert.Equal(breeds[0].Name, Assert.Single(lines).Breed);
        // The game server answers the same bloodlines at sign-in.
        var game = JsonDocument.Parse(GetText($"{server.ApiBase}/v1/farm/player-bloodline?token={mine}"));
        // The add request answered with the new bloodline's id, so equal ids show that both
        // servers report the same record, not merely the same breed.
        Assert.Equal(added.Data, game.RootElement.GetProperty("Data")[0].GetProperty("Id").GetString());
    }

    /// <summary>
    /// Ties the settings the client downloads to the values the farm server works with, by finding
    /// the seeded farm's own limits among the rows.
    /// </summary>
    [Fact]
    public void The_upgrade_settings_of_the_game_server_are_the_farm_servers_rows()
    {
        var text = GetText($"{server.ApiBase}/v1/farm/upgrade-settings?token={token}");
        // This reply is a bare array without the Success and Data envelope, so it is parsed
        // directly.
        var rows = ServerJson.Parse<XFarmUpgradeSettings[]>(text)!;
        var farm = Farm();
        // The seeded farm house is at level 2, so its MaxEnergy has to equal the level-2 row's
        // cap; the first breeding pen is compared with the level-1 row in the same way.
        Assert.Contains(rows, r => r.Type == farm.House!.Type && r.Level == 2 && r.FarmMaxEnergy == farm.House.MaxEnergy);
        Assert.Contains(rows, r => r.Type == farm.BreedingPen![0].Type && r.Level == 1 && r.PenLimit == farm.BreedingPen[0].MaxEnergy);
        // Every training pen produces at every level: an interval of 0 would fill it at once or never.
        var training = rows.Where(r => r.Type is "FLY_PEN" or "ROUND_PEN" or "SCRATCH_PEN" or "SQUARE_PEN").ToList();
        // Twelve rows over four pen types make three levels each when evenly split. The count is
        // also needed because Assert.All passes on an empty list.
        Assert.Equal(12, training.Count);
        Assert.All(training, r => Assert.True(r.TrainingChargeInterval > 0, $"{r.Name} produces nothing"));
    }

    /// <summary>
    /// An unknown token and an empty one get the same answer. The 401 still carries a JSON body,
    /// but Read would stop at the status, hence Call.
    /// </summary>
    [Theory]
    [InlineData("not-a-token", "Invalid token")]
    [InlineData("", "Invalid token")]
    public void A_request_without_a_live_token_is_refused_as_the_game_server_refuses_it(string bad, string message)
    {
        var (status, body) = Call("api/v1/farm/initiate-farm", as_token: bad);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        var r = ServerJson.Parse<XFarmResponse>(body)!;
        Assert.False(r.Success);
        Assert.Equal(message, r.Message);
    }

    [Fact]
    public void An_expired_token_gets_the_game_servers_expiry_answer()
    {
        // The token is still recognised after this, only too old: the answer differs from the
        // "Invalid token" an unknown one gets.
        server.ExpireTokens();
        var (status, body) = Call("api/v1/server-time");
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal("Token Expired", ServerJson.Parse<XFarmResponse>(body)!.Message);
    }

    [Fact]
    public void The_server_time_is_the_bare_farm_time_text_and_follows_the_farm_clock()
    {
        // The body is the time itself and not JSON, so it is taken as raw text.
        var (_, before) = Call("api/v1/server-time");
        // The hour may have one digit or two, which is what the H in the parse format below
        // accepts.
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{1,2}:\d{2}:\d{2}$"), before);
        AdvanceClock(7200);
        var (_, after) = Call("api/v1/server-time");
        var gap = DateTime.ParseExact(after, "yyyy-MM-dd H:mm:ss", null) - DateTime.ParseExact(before, "yyyy-MM-dd H:mm:ss", null);
        // The clock keeps running between the two reads, so up to five seconds more than the 7200
        // are allowed; less would mean the advance was not applied in full.
        Assert.InRange(gap.TotalSeconds, 7200, 7205);
    }

    [Fact]
    public void Points_cooldowns_feed_and_hatchlings_move_on_the_farm_clock()
    {
        var start = Farm();
        // Single also demands that the seed has exactly one part-filled pen and one cooling
        // hatchery, so there is no doubt which one is followed.
        var filling = start.BreedingPen!.Single(p => p.Energy < p.MaxEnergy);
        var cooling = start.BreedingFacility!.Single(h => h.Cooldown != "");
        var fed = start.TeepeeList!.Single(t => t.Id == "tp-1");
        var yield0 = Read<XFarmResponse<XFarmBrooderYieldData>>("api/v1/farm/brooder-yield", "bloodlineId=").Data!;

        // EnergyInterval is the minutes for one point, so this is the time for two. With an
        // interval of 10 it would be 10 * 60 * 2 = 1200 seconds.
        AdvanceClock(filling.EnergyInterval * 60 * 2);
        var later = Farm();
        // A pen stops at its maximum: one at 19 of 20 would gain one point here, not two.
        Assert.Equal(Math.Min(filling.MaxEnergy, filling.Energy + 2), later.BreedingPen!.Single(p => p.Id == filling.Id).Energy);
        Assert.Equal("", later.BreedingFacility!.Single(h => h.Id == cooling.Id).Cooldown);
        Assert.True(later.TeepeeList!.Single(t => t.Id == "tp-1").Hunger.Feeds < fed.Hunger.Feeds);
        var yield1 = Read<XFarmResponse<XFarmBrooderYieldData>>("api/v1/farm/brooder-yield", "bloodlineId=").Data!;
        Assert.True(yield1.TotalReady > yield0.TotalReady);
        // Growth only moves hatchlings from pending to ready. If 5 become ready, pending falls by
        // 5 and the sum stays as it was.
        Assert.Equal(yield0.TotalReady + yield0.TotalPending, yield1.TotalReady + yield1.TotalPending);

        // Growth stands still without feed: the brooder's feed runs out and nothing more gets ready.
        AdvanceClock(3 * 24 * 3600);
        // Taken after the three days, when the feed is gone, to be compared with the count a
        // further day later.
        var starved = Read<XFarmResponse<XFarmBrooderYieldData>>("api/v1/farm/brooder-yield", "bloodlineId=").Data!;
        AdvanceClock(24 * 3600);
        Assert.Equal(starved.TotalReady, Read<XFarmResponse<XFarmBrooderYieldData>>("api/v1/farm/brooder-yield", "bloodlineId=").Data!.TotalReady);
        Assert.Equal(0, Read<XFarmResponse<XFarmBrooderFeed>>("api/v1/farm/brooder-feed-status").Data!.Feeds);
        // A rooster left without feed long enough dies, and the game server's entry checks see it too.
        Assert.True(Farm().TeepeeList!.Single(t => t.Id == "tp-1").isDead);
    }

    [Fact]
    public void Successes_change_the_farm_and_take_their_costs()
    {
        var farm = Farm();
        // A full pen makes the claim's size known beforehand: its whole MaxEnergy goes to the farm
        // house, which must have room for it.
        var full = farm.BreedingPen!.Single(p => p.Energy == p.MaxEnergy);
        int points = farm.House!.Energy;
        var claim = Post("api/v1/farm/add-energy", "buildingId=" + full.Id);
        Assert.True(claim.Success, claim.Message);
        Assert.Equal(points + full.MaxEnergy, Farm().House!.Energy);

        int gold = Golden();
        var tree = Read<XFarmResponseArray<XFarmUpgradeTree>>("api/v1/farm/building-upgrade-tree").Data!;
        // Without a bid the request puts up a new building from a level-1 row; with one it
        // upgrades the building named.
        var buildPen = tree.Single(r => r.code!.StartsWith("Breeding Pen") && r.level == 1);
        var built = Post("api/v1/farm/build-upgrade", "uid=" + buildPen.id);
        Assert.True(built.Success, built.Message);
        // Value1 of the HAS_GOLD requirement is the price, so the expected balance follows the
        // server's own table.
        Assert.Equal(gold - buildPen.requirement!.Single(q => q.Code == "HAS_GOLD").Value1, Golden());
        Assert.Contains(Farm().BreedingPen!, p => p.Id == built.Data);

        int boosters = Qty("PEN_BOOSTER_STD");
        Assert.True(Post("api/v1/farm/pen-booster", $"buildingId={full.Id}&itemCode=PEN_BOOSTER_STD").Success);
        Assert.Equal(boosters - 1, Qty("PEN_BOOSTER_STD"));
        Assert.NotNull(Farm().BreedingPen!.Single(p => p.Id == full.Id).BoostEnd);

        var bloodline = Read<XFarmResponseArray<XFarmPlayerBreed>>("api/v1/farm/player-bloodline").Data![0].Id;
        // Taken from the farm read at the start, which still holds: the clock has not been
        // advanced and this hatchery has not been used.
        var idle = farm.BreedingFacility!.Single(h => h.Cooldown == "");
        var bred = Read<XFarmResponse<XFarmCreateYield>>("api/v1/farm/create-yield", $"bloodlineId={bloodline}&buildingId={idle.Id}&val=1&boosterCode=", post: true);
        Assert.True(bred.Success, bred.Message);
        // The yield is rolled, so only its range is fixed; val=1 picks a breeding option and is
        // not an amount.
        Assert.InRange(bred.Data!.Yield, 21, 25);
        Assert.Equal(bred.Data.FacilityCooldown, Farm().BreedingFacility!.Single(h => h.Id == idle.Id).Cooldown);

        // An appraisal of ten costs ceil(10 x 1.4) crowns; the conditioning's coin amount sits beside Success.
        gold = Golden();
        var brooder = farm.Brooder![0].Id;
        // Five hatchlings are appraised here, so the cost is 5 x 1.4 = 7 crowns, the amount taken
        // from the balance below.
        var appraised = Read<XFarmResponse<XFarmBrooderReturn>>("api/v1/farm/appraise", $"val=5&buildingId={brooder}&bloodlineId={bloodline}&itemCode=&itemQty=", post: true);
        Assert.True(appraised.Success, appraised.Message);
        Assert.Equal(gold - 7, Golden());
        var s = appraised.Data!.Session!;
        // The appraised hatchlings are split over six grade counters and the hens, so together
        // they must come to the five asked for.
        Assert.Equal(5, s.s0 + s.s1 + s.s2 + s.s3 + s.s4 + s.s5 + s.hen);
        Assert.Equal(1, appraised.Data.AppraiseCount);

        gold = Golden();
        var regimen = Read<XFarmResponseArray<XFarmConditioningList>>("api/v1/farm/condition").Data![0];
        // r-006 is the rooster living in tp-1, which is why the result is looked up in that
        // teepee. The rooster stores the regimen's name, not its id.
        var conditioned = Read<XFarmResponseUpdatedCoin>("api/v1/farm/condition-rooster", $"conditionId={regimen.Id}&roosterId=r-006", post: true);
        Assert.True(conditioned.Success, conditioned.Message);
        Assert.Equal(gold - regimen.Price, conditioned.UpdatedCoinAmount);
        Assert.Equal(regimen.Name, Farm().TeepeeList!.Single(t => t.Id == "tp-1").Rooster!.Conditioning);
    }

    /// <summary>
    /// The ids are the seed's. Each case is meant to fail one particular check, so the exact
    /// message matters: for the breeding option, -1 and 5 are refused as no option, while 4 is a
    /// valid one that costs more points than the farm has.
    /// </summary>
    [Theory]
    [InlineData("api/v1/farm/add-energy", "buildingId=bp-404", "This breeding pen is not on your farm")]
    [InlineData("api/v1/farm/move-building", "buildingId=bp-2&x=NaN&y=0", "The position must be whole tile numbers")]
    [InlineData("api/v1/farm/move-building", "buildingId=bp-2&x=1.5&y=0", "The position must be whole tile numbers")]
    [InlineData("api/v1/farm/move-building", "buildingId=bp-2&x=-1&y=0", "The building does not fit there")]
    [InlineData("api/v1/farm/move-building", "buildingId=bp-2&x=29&y=0", "The building does not fit there")]
    [InlineData("api/v1/farm/move-building", "buildingId=bp-2&x=14&y=14", "That place is taken")]
    [InlineData("api/v1/farm/build-upgrade", "uid=ut-2-1", "Your farm level allows 2 of this building. Upgrade your farm house to build more")]
    [InlineData("api/v1/farm/build-upgrade", "bid=bp-2&uid=ut-1-3", "This upgrade is not the next level of the building")]
    [InlineData("api/v1/farm/build-upgrade", "bid=ht-4&uid=ut-1-2", "This upgrade is for another kind of building")]
    [InlineData("api/v1/farm/build-upgrade", "uid=nope", "Unknown upgrade")]
    [InlineData("api/v1/farm/create-yield", "bloodlineId=bl-1&buildingId=ht-5&val=0&boosterCode=", "The hatchery is still cooling down")]
    [InlineData("api/v1/farm/create-yield", "bloodlineId=bl-1&buildingId=ht-4&val=-1&boosterCode=", "Choose one of the breeding options")]
    [InlineData("api/v1/farm/create-yield", "bloodlineId=bl-1&buildingId=ht-4&val=5&boosterCode=", "Choose one of the breeding options")]
    [InlineData("api/v1/farm/create-yield", "bloodlineId=bl-9&buildingId=ht-4&val=0&boosterCode=", "You do not own this bloodline")]
    [InlineData("api/v1/farm/create-yield", "bloodlineId=bl-1&buildingId=ht-4&val=4&boosterCode=", "Not enough breeding points")]
    [InlineData("api/v1/farm/pen-booster", "buildingId=bp-2&itemCode=FEED01", "This item is not a pen booster")]
    [InlineData("api/v1/farm/upgrade-rooster", "buildingId=tp-2", "This gamefowl has died")]
    [InlineData("api/v1/farm/upgrade-rooster", "buildingId=tp-13", "This teepee is empty")]
    [InlineData("api/v1/farm/upgrade-rooster", "buildingId=tp-11", "No Feed. Equip a feed to enhance!")]
    [InlineData("api/v1/farm/add-teepee-feed", "bid=tp-1&itemCode=PEN_BOOSTER_STD", "This item is not a rooster feed")]
    [InlineData("api/v1/farm/appraise", "val=1.5&buildingId=br-6&bloodlineId=bl-1&itemCode=&itemQty=", "Choose how many hatchlings to appraise")]
    [InlineData("api/v1/farm/appraise", "val=999&buildingId=br-6&bloodlineId=bl-1&itemCode=&itemQty=", "Not enough hatchlings are ready")]
    [InlineData("api/v1/farm/claim-hatchlings", "s0=0&s1=0&s2=0&s3=0&s4=0&s5=0", "There is no appraisal to claim")]
    [InlineData("api/v1/farm/condition-rooster", "conditionId=rg-404&roosterId=r-006", "Unknown regimen")]
    [InlineData("api/v1/farm/condition-rooster", "conditionId=rg-1&roosterId=r-001", "This gamefowl is not in your teepees")]
    [InlineData("api/v1/farm/delete-rooster", "rid=r-404", "This gamefowl is not in your teepees")]
    [InlineData("api/v1/farm/delete-rooster", "rid=r-006", "Only a dead gamefowl can be removed")]
    [InlineData("api/v1/farm/add-starter-breed", "bid=sb-08", "You already own this bloodline")]
    [InlineData("api/v1/farm/select-bloodline", "bid=bl-404", "You do not own this bloodline")]
    [InlineData("api/v1/claim-item", "itemCode=TKT01", "This item cannot be used on the farm")]
    public void The_servers_own_checks_refuse_with_a_text_the_panel_shows(string path, string query, string message)
    {
        // The whole farm is kept as text and compared after the refusal. Strip first cuts the
        // values that move with the clock, since even an untouched farm would differ in them
        // between two reads; a listed key goes with its quoted or numeric value.
        var before = Admin("/__dev/farm?username=tester", post: false).GetRawText();
        var r = Post(path, query);
        Assert.False(r.Success);
        Assert.Equal(message, r.Message);
        Assert.False(string.IsNullOrEmpty(r.ErrorCode));
        // A refusal changes nothing of the player's.
        Assert.Equal(Strip(before), Strip(Admin("/__dev/farm?username=tester", post: false).GetRawText()));
    }

    /// <summary>The farm as read, without the parts that follow the clock between two reads.</summary>
    static string Strip(string text) => Regex.Replace(text, @"""(Now|LastUpdated|LastUpdatedDate|EstimatedHungerTime|Feeds|ElapsedTime|NormalElapsedTime)"":(""[^""]*""|[-0-9.e]+)", "");

    /// <summary>
    /// Each step sets up the farm so that one requirement is missing, then checks which message
    /// comes back. The steps build on each other, as SetFarm leaves earlier changes in place.
    /// </summary>
    [Fact]
    public void Balances_item_stacks_farm_level_and_grade_are_checked_before_anything_changes()
    {
        SetFarm("""{ "Balances": { "Golden": 10 } }""");
        var tree = Read<XFarmResponseArray<XFarmUpgradeTree>>("api/v1/farm/building-upgrade-tree").Data!;
        var r = Post("api/v1/farm/build-upgrade", "uid=" + tree.Single(t => t.code!.StartsWith("Teepee") && t.level == 1).id);
        Assert.Equal("Not enough Golden Crowns", r.Message);
        Assert.Equal(10, Golden());

        // Gold is made plentiful so that the next refusal cannot come from the price.
        SetFarm("""{ "Balances": { "Golden": 100000 } }""");
        Assert.True(Post("api/v1/farm/build-upgrade", "bid=bp-2&uid=ut-1-2").Success);
        // bp-2 has just reached level 2, so ut-1-3 is its proper next step and passes that check;
        // what stops it is the farm house, which is at level 2 in the seed.
        Assert.Equal("Requires farm level 3", Post("api/v1/farm/build-upgrade", "bid=bp-2&uid=ut-1-3").Message);
        Assert.Equal(2, Farm().BreedingPen!.Single(p => p.Id == "bp-2").Level);

        // The player's store of breeding points is full: a claim has no room.
        SetFarm("""{ "Energy": 216 }""");
        Assert.Equal("Breeding points are full.", Post("api/v1/farm/add-energy", "buildingId=bp-2").Message);

        // The supplement is taken away while the next line gives the teepee charge and feed, so
        // that the missing item is what gets refused.
        Admin("/__dev/item?username=tester&code=TEEPEE_SUPP_STD&qty=0");
        SetFarm("""{ "Buildings": [ { "Id": "tp-1", "Charge": 6, "Feeds": 10 } ] }""");
        Assert.Equal("You do not have this supplement", Post("api/v1/farm/upgrade-rooster", "buildingId=tp-1&itemCode=TEEPEE_SUPP_STD").Message);
        SetFarm("""{ "Buildings": [ { "Id": "tp-1", "RoosterGrade": 10 } ] }""");
        Assert.Equal("This gamefowl is at its highest grade", Post("api/v1/farm/upgrade-rooster", "buildingId=tp-1").Message);
        SetFarm("""{ "Buildings": [ { "Id": "tp-1", "RoosterGrade": 3, "Charge": 0 } ] }""");
        Assert.Equal("The teepee has no charge yet", Post("api/v1/farm/upgrade-rooster", "buildingId=tp-1").Message);
        // The grade set just before is still 3, so the refused upgrade did not raise it.
        Assert.Equal(3, Farm().TeepeeList!.Single(t => t.Id == "tp-1").Rooster!.Grade);
    }

    [Fact]
    public void The_same_seed_gives_the_same_rolls()
    {
        (int, string) Run()
        {
            // Both runs must begin from the same state and make the same requests in the same
            // order, since the appraisal is rolled after the breeding. The new sign-in replaces
            // the token field that Read uses.
            server.Reset();
            token = server.Login();
            SetFarm("""{ "Seed": 42, "Energy": 100 }""");
            var bred = Read<XFarmResponse<XFarmCreateYield>>("api/v1/farm/create-yield", "bloodlineId=bl-1&buildingId=ht-4&val=3&boosterCode=", post: true);
            Assert.True(bred.Success, bred.Message);
            var appraised = Read<XFarmResponse<XFarmBrooderReturn>>("api/v1/farm/appraise", "val=5&buildingId=br-6&bloodlineId=bl-1&itemCode=&itemQty=", post: true);
            // The session is turned into JSON so that the tuples compare its counts as text and
            // not two separate objects.
            return (bred.Data!.Yield, JsonSerializer.Serialize(appraised.Data!.Session));
        }
        var first = Run();
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// The first case decodes to bl-2, an owned bloodline. The second decodes to the single value
    /// "bl-2&amp;bid=bl-1", which is no bloodline's id; a server that decoded before splitting the
    /// query would find an owned id in it and succeed.
    /// </summary>
    [Theory]
    [InlineData("bl%2D2", true, "")]
    [InlineData("bl-2%26bid%3Dbl-1", false, "You do not own this bloodline")]
    [InlineData("%3Cscript%3Ealert(1)%3C%2Fscript%3E", false, "You do not own this bloodline")]
    public void Query_values_are_read_percent_decoded_and_a_smuggled_key_stays_part_of_the_value(string bid, bool ok, string message)
    {
        var r = Post("api/v1/farm/select-bloodline", "bid=" + bid);
        Assert.Equal(ok, r.Success);
        Assert.Equal(message, r.Message);
        var selected = Admin("/__dev/farm?username=tester", post: false).GetProperty("Brooder").GetProperty("SelectedBloodlineId").GetString();
        // bl-1 is the seed's selection, so a refused request has to leave it in place.
        Assert.Equal(ok ? "bl-2" : "bl-1", selected);
    }

    [Fact]
    public void Scripted_faults_apply_to_farm_paths()
    {
        // A fault is used up by one request: the first call gets the 500, the second the
        // unparsable body, and the third, with nothing scripted, a normal reply.
        server.Fault("/api/v1/farm/get-teepees", "500");
        Assert.Equal(HttpStatusCode.InternalServerError, Call("api/v1/farm/get-teepees").Status);
        server.Fault("/api/v1/farm/get-teepees", "nonjson");
        Assert.Throws<JsonException>(() => ServerJson.Parse<XFarmResponse>(Call("api/v1/farm/get-teepees").Body));
        var (status, body) = Call("api/v1/farm/get-teepees");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(ServerJson.Parse<XFarmResponseArray<XFarmTeepee>>(body)!.Success);
    }

    [Fact]
    public void A_farm_set_through_the_admin_path_is_what_the_farm_server_answers()
    {
        // An unknown id with a Kind adds a building, while a known id changes just the fields
        // given. Pending is 0 so that nothing can grow and the 9 ready hatchlings stay 9 while the
        // clock runs.
        SetFarm("""{ "Buildings": [ { "Kind": 4, "Id": "tp-new", "RoosterId": "r-001", "Feeds": 5 }, { "Id": "bp-3", "Energy": 7 } ], "Brooder": { "Batches": [ { "BloodlineId": "bl-2", "Ready": 9, "Pending": 0 } ] } }""");
        var farm = Farm();
        Assert.Equal("r-001", farm.TeepeeList!.Single(t => t.Id == "tp-new").Rooster!.Id);
        Assert.Equal(7, farm.BreedingPen!.Single(p => p.Id == "bp-3").Energy);
        Assert.Equal(9, Read<XFarmResponse<XFarmBrooderYieldData>>("api/v1/farm/brooder-yield", "bloodlineId=bl-2").Data!.TotalReady);

        // Broken JSON and a negative amount are both turned down with a 400; PostRaw is used
        // because Admin would fail the test on that status.
        Assert.Equal(HttpStatusCode.BadRequest, PostRaw(server.ApiBase + "/__dev/farm?username=tester", "{ not json"));
        Assert.Equal(HttpStatusCode.BadRequest, PostRaw(server.ApiBase + "/__dev/farm?username=tester", """{ "Energy": -3 }"""));
    }
}
