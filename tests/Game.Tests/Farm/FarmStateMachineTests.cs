/*
 * Runs the farm scene in a headless host and checks when it changes state, leaves, reloads or
 * refuses to start. FarmStateMachineTests enters through the main menu, lets the start fail, then
 * drives the live FarmStateHandler and measures exits on the host's clock. FarmDeveloperStartTests
 * loads the scene directly, so its settings have to be written before the load. The handler, the
 * request queue, the dialog and the developer switch are static, so what one test leaves there can
 * reach the next unless its teardown runs.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Game.Tests.MainMenu;
using Talonvale.Farm;

namespace Game.Tests.Farm;

/// <summary>
/// The farm's state machine in the real "NewFarm" scene, entered from the main menu's Farm card of the real menu rig
/// (the game server a scripted client, the farm server unreachable, so the start ends in its error dialog), stepped
/// on the manual clock: the states' records, the exit's timing over the request queue, resume and duplicates.
/// </summary>
public sealed class FarmStateMachineTests : IDisposable
{
    readonly MainMenuRig rig = new();
    /// <summary>
    /// The balance before the farm opens, compared again after the exit.
    /// </summary>
    readonly int golden;

    /// <summary>
    /// Looked up on each use because a reload of the scene puts a new handler in its place.
    /// </summary>
    FarmStateHandler States => FarmStateHandler.Instance!;

    public FarmStateMachineTests()
    {
        rig.Enter();
        golden = rig.Data.Account!.GoldenCrowns;
        rig.Host.Click(rig.Entry("btn_Farm"));
        // Waiting for the empty queue as well as the dialog matters: a request left over from the
        // start would lengthen the exits timed below.
        Assert.True(rig.Host.PumpUntil(() => DialogBox.IsOpen && FWebRequest.pendingWebRequest == 0, 15),
            "the start against an unreachable farm server did not end in its error dialog");
        Assert.True(rig.Host.Scenes.IsLoaded(FarmScene.Name));
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Ends the farm's scene, so the next test's farm registers its own statics.</summary>
    internal static void UnloadFarm(HeadlessHost host)
    {
        if (!host.Scenes.IsLoaded(FarmScene.Name)) return;
        host.Scenes.UnloadSceneAsync(FarmScene.Name);
        // The unload is asynchronous, so a few frames have to pass before the scene is gone.
        host.Frames(3);
    }

    static IEnumerator Answered(double seconds) { yield return new WaitForSeconds(seconds); }

    /// <summary>
    /// Yields forever, so a request made of it never leaves the queue by itself.
    /// </summary>
    static IEnumerator Hangs() { while (true) yield return null; }

    /// <summary>Clock seconds from now until the main menu is loaded again; -1 when it is not within the limit.</summary>
    double SecondsUntilMainMenu(double limit = 20)
    {
        double start = rig.Host.Clock.Now;
        bool back = rig.Host.RunUntil(() => rig.Host.Scenes.IsLoaded(MainMenuScene.Name), limit, 0.05);
        // -1 fails the range checks and the > 0 check alike, so a farm that never leaves cannot
        // pass as a quick exit.
        return back ? rig.Host.Clock.Now - start : -1;
    }

    [Theory]
    // state entered from View, then what current and previous are
    [InlineData(FarmState.Hatchery, FarmState.Hatchery, FarmState.View)]
    [InlineData(FarmState.Build, FarmState.Build, FarmState.View)]
    [InlineData(FarmState.RoosterManager, FarmState.RoosterManager, FarmState.View)]
    [InlineData(FarmState.Inspect, FarmState.Inspect, FarmState.View)]
    [InlineData(FarmState.CreateBloodline, FarmState.CreateBloodline, FarmState.View)]
    [InlineData(FarmState.View, FarmState.View, FarmState.View)]
    public void Changing_state_records_the_new_state_and_the_one_before(FarmState state, FarmState current, FarmState previous)
    {
        // Going to View first gives each case the same starting point whatever the failed start
        // left behind.
        States.ChangeState(FarmState.View);
        States.ChangeState(state);
        Assert.Equal(current, States.currentState);
        Assert.Equal(previous, States.previousState);
    }

    [Fact]
    public void Entering_the_current_state_again_keeps_the_previous_one_and_back_returns_to_it()
    {
        States.ChangeState(FarmState.View);
        States.ChangeState(FarmState.BloodlineManager);
        States.ChangeState(FarmState.Hatchery);
        // Were the repeat recorded, previousState would become Hatchery too and going back would
        // lead nowhere.
        States.ChangeState(FarmState.Hatchery);
        Assert.Equal((FarmState.Hatchery, FarmState.BloodlineManager), (States.currentState, States.previousState));

        States.ReturnToPreviousState();
        Assert.Equal((FarmState.BloodlineManager, FarmState.Hatchery), (States.currentState, States.previousState));
    }

    [Fact]
    public void The_exit_waits_a_second_then_leaves_as_soon_as_the_queue_is_empty()
    {
        // The queue runs its requests one after another, so three of 0.8 s need 2.4 s. That is
        // past the first second, and the queue decides the time; side by side they would finish
        // within it and the exit would come at about 1 s.
        for (int i = 0; i < 3; i++) FWebRequest.requestHandler!.AddRequest("slow", Answered(0.8));
        States.ChangeState(FarmState.Exit);
        Assert.Equal(FarmState.Exit, States.currentState);
        Assert.True(LoadingScreen.IsOpen);
        Assert.Equal(FarmStateHandler.ExitingText, LoadingScreen.loading!.message!.Text);

        double took = SecondsUntilMainMenu();
        Assert.InRange(took, 2.4, 3.3);
        Assert.False(rig.Host.Scenes.IsLoaded(FarmScene.Name));
        Assert.Null(FarmStateHandler.Instance);
        // The farm never loaded its player: nothing of it is written over the account's balance.
        Assert.Equal(golden, rig.Data.Account!.GoldenCrowns);
    }

    [Fact]
    public void An_empty_queue_still_waits_the_first_second()
    {
        States.ChangeState(FarmState.Exit);
        Assert.InRange(SecondsUntilMainMenu(), 0.95, 1.2);
    }

    [Fact]
    public void A_request_that_hangs_holds_the_exit_for_the_second_and_the_ten_second_cap()
    {
        FWebRequest.requestHandler!.AddRequest("hangs", Hangs());
        States.ChangeState(FarmState.Exit);
        Assert.InRange(SecondsUntilMainMenu(), 10.95, 11.2);
    }

    [Fact]
    public void Two_exits_in_a_row_leave_once()
    {
        int loads = 0;
        void Count(Scene s, LoadSceneMode _) { if (s.Name == MainMenuScene.Name) loads++; }
        rig.Host.Scenes.SceneLoaded += Count;
        // Both calls come before any time passes, so the second meets an exit already under way.
        States.ChangeState(FarmState.Exit);
        States.ChangeState(FarmState.Exit);
        Assert.True(SecondsUntilMainMenu() > 0);
        // Long enough for a second exit, with its wait of 1 s, to load the menu again and be
        // counted.
        rig.Host.RunFor(2);
        rig.Host.Scenes.SceneLoaded -= Count;
        Assert.Equal(1, loads);
    }

    [Fact]
    public void Resuming_the_app_reloads_the_farm_with_a_fresh_clock()
    {
        // The objects themselves are kept, since a reloaded farm has the same scene name and only
        // a new reference shows the reload.
        var clock = FGameData.gameInfo;
        var scene = rig.Host.Scenes.GetLoaded(FarmScene.Name);
        rig.Host.Runtime.SetPaused(true);
        rig.Host.RunFor(0.5);
        Assert.Same(scene, rig.Host.Scenes.GetLoaded(FarmScene.Name));   // going to the background changes nothing

        rig.Host.Runtime.SetPaused(false);
        Assert.Equal(FarmStateHandler.ReloadingText, LoadingScreen.loading!.message!.Text);
        // Both halves are needed: midway through the reload the old scene may be gone while the
        // new one has not loaded yet.
        Assert.True(rig.Host.RunUntil(() => !ReferenceEquals(scene, rig.Host.Scenes.GetLoaded(FarmScene.Name))
            && rig.Host.Scenes.IsLoaded(FarmScene.Name), 3, 0.05), "the farm was not loaded again");
        Assert.Equal(FarmState.View, States.currentState);
        Assert.True(FGameData.HasClock);
        Assert.NotSame(clock, FGameData.gameInfo);
    }

    [Fact]
    public void A_second_state_handler_in_the_scene_removes_itself_and_keeps_the_first()
    {
        var first = States;
        var extra = new GameObject("ExtraStates").AddComponent<FarmStateHandler>();
        rig.Host.Step();
        Assert.Same(first, FarmStateHandler.Instance);
        Assert.False(extra.IsAlive());
    }
}

/// <summary>
/// The developer's farm start without an account: its player and token come from the settings, and only with the
/// developer options on; nothing of the kind is built in.
/// </summary>
public sealed class FarmDeveloperStartTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly bool oldDevOptions = DebugModeChecker.DeveloperOptionsOn;

    public FarmDeveloperStartTests()
    {
        Log.ToConsole = false;
        var s = host.Runtime.Settings;
        s.Set("net.farmDevAPI", "http://127.0.0.1:9/");
        GameScenes.RegisterAll(host.Scenes);
        // Clears a token another test may have left in the static handler, so the empty token
        // checked later comes from this start.
        FarmAPIHandler.Initialize("", "");
    }

    public void Dispose()
    {
        DebugModeChecker.DeveloperOptionsOn = oldDevOptions;
        FarmStateMachineTests.UnloadFarm(host);
        host.Dispose();
    }

    [Fact]
    public void Without_the_developer_options_a_farm_without_account_is_refused_before_any_request()
    {
        DebugModeChecker.DeveloperOptionsOn = false;
        // A token is present, so the refusal can only come from the developer options being off.
        host.Runtime.Settings.Set("farm.dev.token", "dev-token");
        host.LoadScene(FarmScene.Name);

        Assert.True(FarmManager.Instance!.farmOnly);
        Assert.True(DialogBox.IsOpen, "no dialog says why the farm did not start");
        Assert.Equal((FarmManager.NoAccountHeader, FarmManager.NoAccountMessage),
            (DialogBox.dialogBox!.header!.Text, DialogBox.dialogBox.message!.Text));
        Assert.Equal("", FarmAPIHandler.Token);
        Assert.Equal(0, FWebRequest.pendingWebRequest);
    }

    [Fact]
    public void With_the_developer_options_the_farm_takes_its_player_and_token_from_the_settings()
    {
        DebugModeChecker.DeveloperOptionsOn = true;
        var s = host.Runtime.Settings;
        // The start reads these while the scene loads; the crowns are stored as text and come out
        // as the number 700.
        s.Set("farm.dev.token", "dev-token");
        s.Set("farm.dev.ign", "Dev Farmer");
        s.Set("farm.dev.goldenCrowns", "700");
        host.LoadScene(FarmScene.Name);

        var farm = FarmManager.Instance!;
        Assert.False(DialogBox.IsOpen);
        Assert.Equal(("Dev Farmer", 700), (farm.ign, farm.goldenCrowns));
        Assert.Equal("dev-token", FarmAPIHandler.Token);
        Assert.Equal("http://127.0.0.1:9/", FarmAPIHandler.Environment);
    }

    [Fact]
    public void The_packaged_settings_hold_no_farm_credential()
    {
        // Reads the settings as the host loaded them: the constructor only overrides the address.
        Assert.Equal("", host.Runtime.Settings.GetString("farm.dev.token"));
        Assert.False(host.Runtime.Settings.GetBool("farm.farmOnly"));
    }
}
