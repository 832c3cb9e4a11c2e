using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Base;

namespace Integration.Tests;

/// <summary>
/// The farm entered as a player enters it, from the main menu's Farm card after a real sign-in, against the
/// devserver's farm server: the start chain's loading texts and requests in their order, the models it fills, the
/// exit that writes the farm's results back and returns to the main menu, and a refused step that ends in its dialog.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmStartTests : IDisposable
{
    readonly DevServer server;
    readonly RealStart start;
    readonly List<string> texts = new();
    readonly List<string> log = new();

    void OnLog(LogEntry e) { lock (log) log.Add(e.Level + " " + e.Message); }

    /// <summary>The last log lines, for a failure's message.</summary>
    string Tail() { lock (log) return string.Join("\n", log.TakeLast(25)); }

    public FarmStartTests(DevServer server)
    {
        this.server = server;
        Log.ToConsole = false;
        Constants.RestoreBuiltIn();
        start = new RealStart(server);
        Log.Logged += OnLog;
    }

    public void Dispose()
    {
        Log.Logged -= OnLog;
        if (start.Host.Scenes.IsLoaded(FarmScene.Name))
        {
            // The farm's statics are let go with its scene, so the next test's farm registers its own.
            start.Host.Scenes.UnloadSceneAsync(FarmScene.Name);
            start.Host.Frames(3);
        }
        start.Dispose();
        server.ClearFaults();
        server.Reset();
        Constants.RestoreBuiltIn();
    }

    void Fault(string path, string kind) => server.AdminPost($"/__dev/fault?path={Uri.EscapeDataString("/" + path)}&kind={kind}");

    /// <summary>Signed in, past the calendars, then a tap on the Farm card.</summary>
    void EnterFarm((string Path, string Kind)? fault = null)
    {
        start.ToMainMenu().PastCalendars();
        // Set once in the menu: the sign-in's own farm fetch would take it otherwise.
        if (fault is { } f) Fault(f.Path, f.Kind);
        server.ClearFarmRequests();
        start.Host.Click(MainMenuScene.Entries["btn_Farm"]);
        start.Expect(() => start.Host.Scenes.IsLoaded(FarmScene.Name), "the Farm card did not open the farm");
    }

    /// <summary>Pumps until the condition, noting each loading text as it shows.</summary>
    bool Watch(Func<bool> until, double seconds = 20) => start.Pump(() =>
    {
        if (LoadingScreen.IsOpen && LoadingScreen.loading?.message?.Text is { } t && (texts.Count == 0 || texts[^1] != t)) texts.Add(t);
        return until();
    }, seconds);

    static bool OnMap => FarmManager.Instance is { startSeconds: >= 0 } && !LoadingScreen.IsOpen
        && FarmStateHandler.Instance?.currentState == FarmState.View;

    /// <summary>The header of the farm dialog on show; null when none shows.</summary>
    static string? Dialog => DialogBox.IsOpen ? DialogBox.dialogBox!.header!.Text : null;

    /// <summary>Presses the shown dialog's button once its opening has played.</summary>
    void PressOk()
    {
        start.Host.RunFor(0.3);
        start.Host.Click(DialogBox.dialogBox!.btnConfirm!);
    }

    static string Path(string url) => url.Split('?')[0].TrimStart('/');

    [Fact]
    public void The_Farm_card_runs_the_start_chain_in_order_fills_the_models_and_ends_on_the_map()
    {
        EnterFarm();
        Assert.True(Watch(() => OnMap && FWebRequest.pendingWebRequest == 0), $"the farm never reached its map view; texts {string.Join(",", texts)}; log:\n{Tail()}");

        Assert.Equal([FarmManager.InitiatingText, FarmManager.SettingsText, FarmManager.CreatingText], texts);
        var paths = server.FarmRequests().Where(r => !r.Url.StartsWith("/__dev")).Select(r => Path(r.Url)).ToList();
        Assert.Equal(
        [
            Constants.URI.ServerTime, Constants.URI.InitiateFarm, Constants.URI.BrooderYield, Constants.URI.BrooderFeedStatus,
            Constants.URI.Condition, Constants.URI.UpgradeRequirements, Constants.URI.UpgradeTree,
            Constants.URI.StartingBreed, Constants.URI.PlayerBloodline,
        ], paths);

        var data = FarmComponentManager.Instance!.farmData.SOHandler;
        Assert.True(FGameData.HasClock && FGameData.gameInfo!.Time.Year > 2000, "the farm clock has no server time");
        Assert.Equal("fh-1", data.buildings.farmHouse.Building.id);
        Assert.Equal(2, data.buildings.breedingPens.Buildings.Count);
        Assert.Equal(5, data.buildings.teepees.Buildings.Count);
        // The map was built and every building of the farm placed on it before the map view.
        var placed = FarmComponentManager.Instance!.farmData.farmObjects!;
        Assert.Equal(15, placed.allBuildings.Count);
        Assert.NotNull(FarmComponentManager.Instance!.farmData.tileMap!.data);
        Assert.NotEmpty(data.tables.bloodlineInfo.table!);
        Assert.Equal(data.tables.bloodlineInfo.table!.Length, data.breeds.breeds.Count);
        Assert.Equal(2, data.breeds.bloodlines.Count);
        Assert.Equal(AccountManager.Current!.IGN, data.player.playerName);
        Assert.Equal(AccountManager.Current!.GoldenCrowns, data.player.Crowns);
        // The game's counters show the farm player's balances while the farm runs, and the account's once it has ended.
        data.player.Crowns = 4321;
        Assert.Equal(4321, FarmCrowns.GoldenOverride);
    }

    [Fact]
    public void Leaving_writes_a_farm_balance_of_0_back_and_returns_to_the_main_menu()
    {
        EnterFarm();
        Assert.True(Watch(() => OnMap && FWebRequest.pendingWebRequest == 0), $"the farm never reached its map view; texts {string.Join(",", texts)}; log:\n{Tail()}");
        var account = AccountManager.Current!;
        Assert.True(account.GoldenCrowns > 0);
        var farm = FarmComponentManager.Instance!.farmData.SOHandler;
        farm.player.Crowns = 0;   // everything spent on the farm

        FarmStateHandler.Instance!.ChangeState(FarmState.Exit);
        Assert.Equal(FarmState.Exit, FarmStateHandler.Instance.currentState);
        Assert.True(Watch(() => start.Host.Scenes.IsLoaded(MainMenuScene.Name)), "the exit never reached the main menu");

        Assert.Contains(FarmStateHandler.ExitingText, texts);
        Assert.False(start.Host.Scenes.IsLoaded(FarmScene.Name));
        Assert.Null(FarmManager.Instance);
        Assert.Null(FarmCrowns.GoldenOverride);
        Assert.Equal(0, account.GoldenCrowns);
        // The teepee roosters the farm brought along are in the game's rooster list.
        Assert.Contains(GameData.Instance!.PlayerRoosters, r => r.Id == "fr-1");
    }

    [Theory]
    [InlineData(Constants.URI.InitiateFarm, "500")]
    [InlineData(Constants.URI.InitiateFarm, "nonjson")]
    [InlineData(Constants.URI.UpgradeTree, "refusal")]
    public void A_failed_buildings_or_settings_step_ends_in_Network_Error_and_leaves_the_farm(string path, string kind)
    {
        EnterFarm(fault: (path, kind));
        int golden = AccountManager.Current!.GoldenCrowns;
        Assert.True(Watch(() => Dialog != null), $"no dialog for the failed step; texts {string.Join(",", texts)}; log:\n{Tail()}");
        Assert.Equal(FarmAPIHandler.NetworkErrorHeader, Dialog);
        Assert.True(FarmManager.Instance!.startSeconds < 0, "the farm opened its map on a failed step");

        PressOk();
        Assert.True(Watch(() => start.Host.Scenes.IsLoaded(MainMenuScene.Name)), "closing the dialog did not lead back to the main menu");
        Assert.False(LoadingScreen.IsOpen);
        // A farm left before it had loaded writes nothing back: its empty player would zero the balance.
        Assert.Equal(golden, AccountManager.Current!.GoldenCrowns);
    }

    [Fact]
    public void A_refused_brooder_feed_status_shows_Error_then_the_farm_opens_with_an_empty_feed()
    {
        EnterFarm(fault: (Constants.URI.BrooderFeedStatus, "refusal"));
        Assert.True(Watch(() => Dialog != null), "no dialog for the refused feed status");
        Assert.Equal(SOFarmRepositoryServer.BrooderErrorHeader, Dialog);

        PressOk();
        Assert.True(Watch(() => OnMap), "the start stayed on its loading screen after the refused feed status");
        Assert.Equal(0, FarmComponentManager.Instance!.farmData.SOHandler.appraisal.feedData.feed.Feeds);
    }
}
