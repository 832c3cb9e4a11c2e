using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// Roosters raised on the farm in the rest of the game, after a real sign-in against the stand-in: a hatchling kept
/// from an appraisal is in the account's rooster list with its breed picture, grade and stats, and can be entered in
/// a derby; one removed on the farm is gone from the list, and one dead in its teepee is covered and refused.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmRoostersInGameTests : IDisposable
{
    readonly DevServer server;
    readonly RealStart start;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly string token;

    public FarmRoostersInGameTests(DevServer server)
    {
        this.server = server;
        // The start resets the server: the farm is changed after that and before the sign-in reads the roosters.
        start = new RealStart(server);
        token = server.Login();
    }

    public void Dispose()
    {
        start.Dispose();
        http.Dispose();
        server.Reset();
    }

    JsonElement Farm(string path, string query, bool post = true)
    {
        string url = $"{server.FarmBase}{path}?token={Uri.EscapeDataString(token)}&{query}";
        using var r = post ? http.PostAsync(url, new FormUrlEncodedContent([new("post", "true")])).GetAwaiter().GetResult()
            : http.GetAsync(url).GetAwaiter().GetResult();
        var root = JsonDocument.Parse(r.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.Clone();
        Assert.True(root.GetProperty("Success").GetBoolean(), $"{path}: {root.GetProperty("Message")}");
        return root.GetProperty("Data");
    }

    JsonElement Game(string path, string query = "")
        => http.GetFromJsonAsync<JsonElement>($"{server.ApiBase}{path}?token={Uri.EscapeDataString(token)}&{query}").GetAwaiter().GetResult().GetProperty("Data");


    static RoosterManager Roosters => RoosterElement.Rooster!;
    static MenuState Page => PageElement.Page!.model!.mState;

    /// <summary>Keeps one grade-3 hatchling of an appraisal of the Kelso bloodline and conditions it; answers its id.</summary>
    string KeepAndCondition()
    {
        server.SetFarm("""{ "Brooder": { "Session": { "s3": 1, "hen": 2 } } }""");
        Farm("api/v1/farm/claim-hatchlings", "s0=0&s1=0&s2=0&s3=1&s4=0&s5=0");
        var teepee = Farm("api/v1/farm/get-teepees", "buildingId=tp-13", post: false)[0];
        string id = teepee.GetProperty("Rooster").GetProperty("Id").GetString()!;
        Farm("api/v1/farm/condition-rooster", "conditionId=rg-1&roosterId=" + id);
        // Three hours on the farm's clock, unfed since the claim. The game's clock moves with it, the derbies' dates do
        // not: the derby is opened again for the entry, and the client must see it open too.
        server.AdminPost("/__dev/farm-clock?seconds=10800");
        server.AdminPost("/__dev/event-phase?eid=ev-200&phase=registration");
        return id;
    }

    void OpenDerby(string eventId)
    {
        PageElement.Page!.controller!.EventMenu();
        var view = EventElement.EventArena!.view!;
        start.Expect(() => Page == MenuState.EventMenu && view.go_Events.Any(w => w.es!.EventID == eventId), "the event page never showed " + eventId);
        start.Expect(() => start.Hub.DerbyHandler?.IsClientConnected == true, "the derby socket never connected");
        view.go_Events.Single(w => w.es!.EventID == eventId).DisplayDetails(true);
        EventElement.EventArena!.controller!.EventArenaButton();
        Assert.Equal(MenuState.RegisterMenu, Page);
        RegisterElement.Register!.view!.EntryReg[0].OnClick();
        Assert.Equal(MenuState.RoosterSelectionMenu, Page);
    }

    RoosterBreedInfo Inspect(string id)
    {
        var tile = Roosters.view!.go_byGrade.Single(t => t.Rooster!.Id == id);
        tile.OnClick();
        return tile;
    }

    [Fact]
    public void A_hatchling_kept_on_the_farm_is_in_the_rooster_list_with_its_picture_and_stats_and_is_entered_in_a_derby()
    {
        string id = KeepAndCondition();
        // The game's list and the farm's teepee read the one record.
        var game = Game("/v1/player-roosters").EnumerateArray().Single(r => r.GetProperty("Id").GetString() == id);
        var farm = Farm("api/v1/farm/get-teepees", "buildingId=tp-13", post: false)[0].GetProperty("Rooster");
        foreach (var key in new[] { "Breed", "Grade", "Potential", "A", "S", "T", "I", "G", "Weight", "Conditioning", "UpgradeCount" })
            Assert.Equal(farm.GetProperty(key).ToString(), game.GetProperty(key).ToString());
        Assert.Equal("tp-13", game.GetProperty("BuildingId").GetString());

        start.ToMainMenu().PastCalendars();
        var own = GameData.Instance!.PlayerRoosters.Single(r => r.Id == id);
        Assert.Equal(("Kelso", 0, 3, "Peak", "tp-13"), (own.Breed, own.Grade, own.Potential, own.Conditioning, own.BuildingId));

        Roosters.controller!.RoosterInventory();
        var view = Roosters.view!;
        Inspect(id);
        Assert.Equal(("Kelso", "0", "Breed_Kelso"), (view.lbl_Breed!.Text, view.lbl_Grade!.Text, view.spr_Breed!.SpriteName));
        Assert.Equal([own.A, own.S, own.T, own.I, own.G], new[] { view.lbl_Agi, view.lbl_Str, view.lbl_Tou, view.lbl_Int, view.lbl_Gam }.Select(l => int.Parse(l!.Text)));
        Assert.True(view.go_SourceTeepee!.ActiveSelf && view.go_Conditioning!.ActiveSelf);
        // Kept unfed, it has been hungry since the claim.
        Assert.Equal("Hungry", view.lbl_RoosterState!.Text);
        Assert.Contains(view.breedGroups.Single(g => g.Breed == "Kelso").gf_Breeds, g => g.Id == id);

        // A derby of three: two of the game's roosters and the farm's.
        OpenDerby("ev-200");
        foreach (var pick in new[] { "r-001", "r-002", id })
        {
            Inspect(pick);
            Assert.True(view.btn_Select!.GameObject.ActiveSelf, $"{pick} cannot be picked");
            Roosters.controller!.SelectOrConfirm();
        }
        Roosters.controller!.SelectOrConfirm();
        Assert.Equal(MenuState.RegisterMenu, Page);
        var slot = RegisterElement.Register!.view!.EntryReg[2];
        Assert.Equal(("G0", "Kelso", "Breed_Kelso"), (slot.lbl_Grade!.Text, slot.lbl_Breed!.Text, slot.spr_Rooster!.SpriteName));

        RegisterElement.Register!.controller!.CheckRegisterRooster();
        start.Expect(() => RegisterElement.Register!.model!.isUserRegistered, "the entry with the farm rooster was not accepted");
        Assert.DoesNotContain(GameData.Instance!.PlayerRoosters, r => r.Id == id);
        Assert.DoesNotContain(server.Economy().GetProperty("Roosters").EnumerateArray(), r => r.GetString() == id);
    }

    [Fact]
    public void A_dead_rooster_removed_on_the_farm_leaves_the_list_and_one_left_dead_in_its_teepee_is_covered_and_refused()
    {
        server.SetFarm("""
            { "Buildings": [
                { "Id": "tp-13", "Rooster": { "Id": "fr-gone", "Breed": "Asil", "Grade": 2, "Conditioning": "Peak" }, "Dead": true },
                { "Id": "tp-20", "Kind": 4, "Rooster": { "Id": "fr-dead", "Breed": "Radio", "Grade": 1, "Conditioning": "Peak" }, "HungrySeconds": 90000 } ] }
            """);
        Farm("api/v1/farm/delete-rooster", "rid=fr-gone");

        start.ToMainMenu().PastCalendars();
        var list = GameData.Instance!.PlayerRoosters;
        Assert.DoesNotContain(list, r => r.Id == "fr-gone");
        Assert.Equal("tp-20", list.Single(r => r.Id == "fr-dead").BuildingId);

        OpenDerby("ev-200");
        start.Expect(() => Roosters.model!.IsDead(list.Single(r => r.Id == "fr-dead")), "the dead rooster's teepee record never arrived");
        var tile = Inspect("fr-dead");
        var view = Roosters.view!;
        Assert.Equal(("Radio", "Breed_Radio"), (view.lbl_Breed!.Text, view.spr_Breed!.SpriteName));
        Assert.True(tile.unconditionedGO!.ActiveSelf, "the dead rooster's tile is not covered");
        Assert.Equal("Dead", view.lbl_RoosterState!.Text);
        Assert.False(view.btn_Select!.GameObject.ActiveSelf, "a dead rooster can be picked");
    }
}
