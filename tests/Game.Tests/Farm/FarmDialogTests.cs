using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.UI;
using Game.Tests.MainMenu;
using Talonvale.Farm;
using Talonvale.Farm.Base;
using Talonvale.Farm.Rooster;

namespace Game.Tests.Farm;

/// <summary>
/// A farm server on the loopback that takes connections and never answers, so a farm start waits on its first
/// request for as long as a test looks at the farm; or, made closed, one that refuses every connection.
/// </summary>
public sealed class SilentFarmServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<TcpClient> held = new();
    readonly CancellationTokenSource stop = new();

    public SilentFarmServer(bool refuse = false)
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        if (refuse) { listener.Stop(); return; }
        _ = Task.Run(async () =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var client = await listener.AcceptTcpClientAsync(stop.Token);
                    lock (held) held.Add(client);
                }
            }
            catch (Exception) { }
        });
    }

    public int Port { get; }
    public string Address => $"http://127.0.0.1:{Port}/";

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); } catch (SocketException) { }
        lock (held) foreach (var c in held) c.Dispose();
    }
}

/// <summary>
/// The farm entered as a player enters it: the real main menu after a sign-in, a tap on its Farm card, the "NewFarm"
/// scene its builder makes. The farm server takes the start's first request and never answers, so the start waits
/// under its loading screen and the farm's modal screens can be looked at on the real scene; with a refusing server
/// the start fails as a dead server makes it fail.
/// </summary>
public sealed class FarmDialogRig : IDisposable
{
    public readonly MainMenuRig Menu;
    public readonly SilentFarmServer Server;

    public FarmDialogRig(bool refusingServer = false)
    {
        Server = new SilentFarmServer(refusingServer);
        Menu = new MainMenuRig();
        Menu.Hub._farmDevAPI = Server.Address;
        Menu.Enter();
        Host.Click(MainMenuScene.Entries["btn_Farm"]);
        Assert.True(Host.RunUntil(() => Host.Scenes.IsLoaded(FarmScene.Name) && FarmManager.Instance != null, 3), "the Farm card did not open the farm");
        Host.RunFor(0.5);
    }

    public HeadlessHost Host => Menu.Host;
    public Runtime Runtime => Host.Runtime;

    /// <summary>The labels on show, as the player reads them.</summary>
    public static string Text(Label? l) => l != null && l.GameObject.ActiveInHierarchy ? l.Text : "";

    public static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;

    /// <summary>Lets a window's opening clip run, so its buttons take touches where they are drawn.</summary>
    public void Settle() => Host.RunFor(0.3);

    public void Dispose()
    {
        try
        {
            // The farm's roots keep their static registration until their scene ends: the farm goes first, so the
            // next test's farm registers its own.
            FarmStateMachineTests.UnloadFarm(Host);
            Menu.Dispose();
        }
        finally { Server.Dispose(); }
    }
}

/// <summary>
/// The farm's dialog, rooster dialog, wait and loading screens and the upgrade pop-up on the real farm scene: the
/// texts and buttons of each mode, what each way of closing runs, a dialog put up over another, and a start whose
/// server is dead ending in the farm's own error dialog above the loading screen and a way back to the main menu.
/// </summary>
public sealed class FarmDialogTests : IDisposable
{
    readonly FarmDialogRig rig = new();
    readonly List<string> ran = new();

    public FarmDialogTests() => Constants.RestoreBuiltIn();

    public void Dispose()
    {
        Constants.RestoreBuiltIn();
        rig.Dispose();
    }

    FarmDialogBoxUI Box => DialogBox.dialogBox!;
    Action Note(string what) => () => ran.Add(what);

    /// <summary>The visible buttons of the dialog, left to right, by their labels.</summary>
    string[] Buttons() => new[] { Box.btnLink, Box.btnCancel, Box.btnConfirm }
        .Where(FarmDialogRig.Shown).OrderBy(b => b!.Transform.Position.X).Select(b => b!.Label!.Text).ToArray();

    public static TheoryData<string, string[], bool> Modes => new()
    {
        { "confirm", ["Cancel", "Ok"], false },
        { "info", ["Ok"], false },
        { "error", ["Ok"], true },
        { "link", ["Go to Brooder", "Ok"], false },
    };

    [Theory, MemberData(nameof(Modes))]
    public void Each_mode_shows_its_header_message_and_buttons(string mode, string[] buttons, bool errorColour)
    {
        Assert.False(DialogBox.IsOpen);
        bool shown = mode switch
        {
            "confirm" => DialogBox.CreateConfirm("Exit Farm", "Go back to main menu?", "Ok", "Cancel"),
            "info" => DialogBox.CreateInfo("Upgrade", "Max grade reached.", "Ok"),
            "error" => DialogBox.CreateError("Action Failed", "Not enough golden crowns.", "Ok"),
            _ => DialogBox.CreateInfoLink("Action Failed", "Brooder has no feed.", "Go to Brooder", "Ok"),
        };
        rig.Settle();
        Assert.True(shown && DialogBox.IsOpen);
        Assert.Equal(buttons, Buttons());
        Assert.NotEqual("", FarmDialogRig.Text(Box.header));
        Assert.NotEqual("", FarmDialogRig.Text(Box.message));
        Assert.Equal(errorColour ? Palette.Red : Palette.Text, Box.header!.Color);
        // The dialog lies in the farm's dialog layer, takes the input and draws above the start's loading screen.
        Assert.Same(FarmComponentManager.Instance!.ui.dialogs.GameObject, Box.Transform.Parent!.GameObject);
        Assert.True(UISystem.For(rig.Runtime).TakesInput(Box.btnConfirm!));
        Assert.True(LoadingScreen.IsOpen);
        var drawn = UISystem.For(rig.Runtime).DrawList.Select(d => d.Widget).ToList();
        Assert.True(drawn.IndexOf(Box.btnConfirm!.GetComponent<Widget>()!) > drawn.IndexOf(LoadingScreen.loading!.message!));
    }

    public static TheoryData<string, string[]> ConfirmCloses => new()
    {
        // Confirming runs the confirm action and then closes, which runs the cancel action: the exit action.
        { "confirm", ["confirm", "cancel"] },
        { "cancel", ["cancel"] },
        { "back key", ["cancel"] },
    };

    [Theory, MemberData(nameof(ConfirmCloses))]
    public void A_confirm_dialog_runs_its_cancel_action_on_every_close(string how, string[] expected)
    {
        DialogBox.CreateConfirm("Exit Farm", "Go back to main menu?", "Ok", "Cancel", Note("confirm"), Note("cancel"));
        rig.Settle();
        Close(how);
        Assert.Equal(expected, ran);
        Assert.False(DialogBox.IsOpen);
        // Its buttons hold nothing more: a late tap on the fading card runs nothing again.
        Assert.Empty(Box.btnConfirm!.OnClick);
        Assert.Empty(Box.btnCancel!.OnClick);
    }

    void Close(string how)
    {
        switch (how)
        {
            case "confirm": rig.Host.Click(Box.btnConfirm!); break;
            case "cancel": rig.Host.Click(Box.btnCancel!); break;
            case "link": rig.Host.Click(Box.btnLink!); break;
            default: rig.Host.Press(Key.Escape); break;
        }
        rig.Host.Step();
    }

    [Theory]
    [InlineData("link", new[] { "link", "confirm" })]
    [InlineData("confirm", new[] { "confirm" })]
    [InlineData("back key", new[] { "confirm" })]
    public void A_link_dialog_runs_its_confirm_action_on_every_close(string how, string[] expected)
    {
        DialogBox.CreateInfoLink("Action Failed", "Brooder has no feed.", "Go to Brooder", "Ok", Note("link"), Note("confirm"));
        rig.Settle();
        Close(how);
        Assert.Equal(expected, ran);
        Assert.False(DialogBox.IsOpen);
    }

    [Theory]
    [InlineData("confirm")]
    [InlineData("back key")]
    public void An_info_or_error_dialog_runs_its_action_once_however_it_closes(string how)
    {
        DialogBox.CreateError("Network Error", "Connection refused", "Ok", Note("ok"));
        rig.Settle();
        Close(how);
        rig.Host.Press(Key.Escape);
        Assert.Equal(["ok"], ran);
    }

    [Fact]
    public void A_dialog_shown_over_an_open_one_replaces_it_and_only_the_new_actions_run()
    {
        DialogBox.CreateConfirm("Exit Farm", "Go back to main menu?", "Ok", "Cancel", Note("old confirm"), Note("old cancel"));
        rig.Settle();
        DialogBox.CreateConfirm("Sell", "Sell this rooster?", "Sell", "Keep", Note("new confirm"), Note("new cancel"));
        rig.Settle();
        Assert.Equal(("Sell", "Sell this rooster?"), (Box.header!.Text, Box.message!.Text));
        rig.Host.Click(Box.btnConfirm!);
        Assert.Equal(["new confirm", "new cancel"], ran);
    }

    [Theory]
    [InlineData("confirm action")]
    [InlineData("exit action")]
    public void An_action_that_puts_up_the_next_dialog_leaves_that_dialog_open_with_its_own_action(string which)
    {
        // A check in a confirm action that fails shows its error at once, and an error's closing action may show the
        // next message; the old dialog's close must neither run the new one's action nor take it off the screen.
        Action next = () => { ran.Add(which); DialogBox.CreateError("Action Failed", "Not enough golden crowns.", "Ok", Note("error closed")); };
        if (which == "confirm action") DialogBox.CreateConfirm("Upgrade", "Upgrade the Brooder?", "Ok", "Cancel", next, Note("cancel"));
        else DialogBox.CreateInfo("Upgrade", "Max grade reached.", "Ok", next);
        rig.Settle();
        rig.Host.Click(Box.btnConfirm!);
        rig.Settle();
        Assert.Equal([which], ran);
        Assert.True(DialogBox.IsOpen);
        Assert.Equal("Action Failed", Box.header!.Text);
        Assert.Equal(["Ok"], Buttons());
        rig.Host.Click(Box.btnConfirm!);
        Assert.Equal([which, "error closed"], ran);
        Assert.False(DialogBox.IsOpen);
    }

    [Fact]
    public void Confirming_an_exit_runs_the_cancel_action_after_the_exit_has_begun()
    {
        // The exit confirm's cancel action re-applies the map's camera preset; run after a confirm it finds the farm
        // already in its exit state, with the exit task's first step (cameras off, "Exiting") run at once, so it must
        // look at the state and leave the cameras alone.
        var states = FarmStateHandler.Instance!;
        (FarmState State, bool Loading, string Text)? atCancel = null;
        DialogBox.CreateConfirm("Exit Farm", "Go back to main menu?", "Ok", "Cancel",
            () => states.ChangeState(FarmState.Exit),
            () => atCancel = (states.currentState, LoadingScreen.IsOpen, LoadingScreen.loading!.message!.Text));
        rig.Settle();
        rig.Host.Click(Box.btnConfirm!);
        Assert.Equal((FarmState.Exit, true, FarmStateHandler.ExitingText), atCancel);
    }

    [Fact]
    public void SomeStuff_runs_once_the_widget_exists_and_before_it_is_filled_and_shown()
    {
        DialogBox.CreateInfo("First", "made the widget", "Ok");
        DialogBox.dialogBox!.Close();
        rig.Settle();
        (bool Exists, bool Open, string Header)? seen = null;
        DialogBox.CreateInfo("Upgrade", "Max grade reached.", "Ok", SomeStuff: () => seen = (DialogBox.dialogBox != null, DialogBox.IsOpen, Box.header!.Text));
        Assert.Equal((true, false, "First"), seen);
        Assert.Equal("Upgrade", Box.header!.Text);

        // On the very first call the widget is made before SomeStuff runs.
        EngineObject.Destroy(DialogBox.dialogBox!.GameObject);
        rig.Host.Step();
        bool madeFirst = false;
        DialogBoxRoosterInfo.Display(null, "Rooster", "Ok", SomeStuff: () => madeFirst = DialogBoxRoosterInfo.dialogBox != null && !DialogBoxRoosterInfo.IsOpen);
        Assert.True(madeFirst);
        Assert.True(DialogBox.CreateInfo("Again", "a new widget", "Ok") && DialogBox.IsOpen);
    }

    [Fact]
    public void The_wait_screen_walks_its_dots_every_fifth_of_a_second_and_stops_when_closed()
    {
        WaitScreen.Create("Breeding");
        var label = WaitScreen.loading!.message!;
        var seen = new List<string>();
        for (int i = 0; i < 9; i++)
        {
            seen.Add(label.Text);
            rig.Host.RunFor(FarmWaitScreenUI.DotSeconds, 0.01);
        }
        string[] cycle = ["Breeding", "  Breeding .", "    Breeding . .", "      Breeding . . ."];
        Assert.Equal(cycle.Concat(cycle).Append("Breeding"), seen);
        // The wait screen blocks the farm but not the back key's own handling.
        Assert.True(FarmDialogRig.Shown(WaitScreen.loading));
        Assert.False(DialogBox.IsOpen);

        WaitScreen.Close();
        string last = label.Text;
        rig.Host.RunFor(1);
        Assert.Equal(last, label.Text);
        Assert.False(FarmDialogRig.Shown(WaitScreen.loading));

        // Shown again with another verb, the dots start over from it.
        WaitScreen.Create("Claiming your breeding points");
        rig.Host.RunFor(0.25, 0.01);
        Assert.Equal("  Claiming your breeding points .", label.Text);
    }

    [Fact]
    public void Closing_screens_that_never_showed_does_nothing_and_makes_no_widget()
    {
        WaitScreen.Close();
        UpgradePopUp.Close();
        // A widget left from an earlier farm scene counts as none.
        Assert.False(FarmModalWidgets.Live(WaitScreen.loading));
        Assert.False(FarmModalWidgets.Live(UpgradePopUp.popup));
        Assert.False(DialogBoxRoosterInfo.IsOpen);
        Assert.False(DialogBox.IsOpen);
    }

    [Fact]
    public void The_loading_screen_shows_the_step_and_closes_with_its_tasks()
    {
        // The start is waiting on its server, under the first step's text.
        Assert.True(LoadingScreen.IsOpen);
        Assert.Equal(FarmManager.InitiatingText, LoadingScreen.loading!.message!.Text);
        Assert.False(UISystem.For(rig.Runtime).TakesInput(FarmComponentManager.Instance!.ui.panels));
        LoadingScreen.Display("Reloading");
        Assert.Equal("Reloading", LoadingScreen.loading.message.Text);
        LoadingScreen.Close();
        Assert.False(LoadingScreen.IsOpen);
        Assert.True(UISystem.For(rig.Runtime).TakesInput(FarmComponentManager.Instance!.ui.panels));
    }

    public static TheoryData<int, string[]> FarmHouseUnlocks => new()
    {
        // Built-in limits: breeding pens 2/4/6, hatcheries 1/2/2, brooders 1/2/3, teepees 6/12/18, bloodlines 1/1/1.
        { 2, ["Breeding Pens +2", "Hatcheries +1", "Brooders +1", "Teepees +6"] },
        { 3, ["Breeding Pens +2", "Brooders +1", "Teepees +6"] },
        // Level 1 against itself (a level outside the tables counts as level 1): nothing grows, no row shows.
        { 1, [] },
    };

    [Theory, MemberData(nameof(FarmHouseUnlocks))]
    public void A_farm_house_upgrade_lists_only_what_the_new_level_unlocks(int level, string[] rows)
    {
        UpgradePopUp.Create(FarmObjectType.FarmHouse, "Farm House", level);
        var p = UpgradePopUp.popup!;
        rig.Host.Step();
        Assert.Equal($"Farm House Lvl {level}", p.buildingName!.Text);
        Assert.Equal($"FarmHouse{level}", p.buildingSprite!.SpriteName);
        Assert.True(p.animator!.IsPlaying(FarmUpgradePopUpUI.FarmHouseState));
        Assert.Equal(rows, Rows(p));
    }

    static string[] Rows(FarmUpgradePopUpUI p) => new[] { p.breedingPen, p.hatchery, p.brooder, p.teepee, p.bloodline }
        .Where(FarmDialogRig.Shown).Select(r => r!.name!.Text + " " + r.value!.Text).ToArray();

    [Fact]
    public void Another_buildings_upgrade_keeps_the_rows_as_they_were_out_of_sight_and_plays_the_default_state()
    {
        UpgradePopUp.Create(FarmObjectType.FarmHouse, "Farm House", 2);
        var p = UpgradePopUp.popup!;
        string before = p.teepee!.value!.Text;
        UpgradePopUp.Create(FarmObjectType.Hatchery, "Hatchery", 3);
        rig.Host.Step();
        Assert.Equal(("Hatchery Lvl 3", "Hatchery3"), (p.buildingName!.Text, p.buildingSprite!.SpriteName));
        Assert.True(p.animator!.IsPlaying(FarmUpgradePopUpUI.DefaultState));
        Assert.Equal(before, p.teepee.value.Text);
        // The farm house's unlocks are not a hatchery's: the rows stay as they were, hidden with their table.
        Assert.Empty(Rows(p));
        rig.Settle();
        rig.Host.Click(p.close!);
        rig.Host.RunFor(0.3);
        Assert.False(p.IsShown);
        Assert.False(FarmDialogRig.Shown(p));
    }

    static FarmRooster Rooster(string id, string teepee = "") => new()
    {
        id = id, breed = "Kelso", breeder = "Kristoffer", grade = 4, potential = 7, weight = 20, teepee = teepee,
        primaryStats = new FarmRoosterPrimaryStats(11, 12, 13, 14, 15),
    };

    [Fact]
    public void The_rooster_dialog_shows_the_card_and_runs_its_action_once_on_the_back_key()
    {
        DialogBoxRoosterInfo.Display(Rooster("r-1"), "Conditioning Successful", "Ok", Note("ok"));
        rig.Settle();
        var d = DialogBoxRoosterInfo.dialogBox!;
        var card = d.roosterInfo!;
        Assert.True(DialogBoxRoosterInfo.IsOpen);
        Assert.Equal(("Conditioning Successful", "Ok"), (d.header!.Text, d.confirmBtnLabel!.Text));
        // Weight 20 reads (20 - 1) * 0.026530614 + 1.4 = 1.904...; a rooster of the totebox has no teepee number.
        Assert.Equal(("Kelso", "Kristoffer", "1.9", "4", "7", FarmRoosterUI.NoTeepee),
            (card._breed!.Text, card._breeder!.Text, card._weight!.Text, card._grade!.Text, card._potential!.Text, card._teepeeNumber!.Text));
        Assert.Equal(["11", "12", "13", "14", "15"], new[] { card._agility, card._strength, card._toughness, card._intellect, card._gameness }.Select(l => l!.Text));
        rig.Host.Press(Key.Escape);
        rig.Host.Press(Key.Escape);
        Assert.Equal(["ok"], ran);
        Assert.False(DialogBoxRoosterInfo.IsOpen);

        // A rooster without an id shows no card.
        DialogBoxRoosterInfo.Display(Rooster(""), "Rooster", "Ok");
        Assert.False(FarmDialogRig.Shown(card));
    }

    [Fact]
    public void A_back_key_press_that_opened_a_dialog_does_not_close_it_on_its_release()
    {
        // A back handler acting on the press puts up the exit confirm; the same key's release must leave it up.
        rig.Host.Input.KeyDown(Key.Escape);
        rig.Host.Step();
        DialogBox.CreateConfirm("Exit Farm", "Go back to main menu?", "Ok", "Cancel", Note("confirm"), Note("cancel"));
        rig.Host.Input.KeyUp(Key.Escape);
        rig.Host.Step();
        rig.Host.Step();
        Assert.True(DialogBox.IsOpen);
        Assert.Empty(ran);
    }

    [Fact]
    public void The_fight_notifier_keeps_out_of_sight_while_the_farm_loading_screen_shows()
    {
        var notif = FightNotifElement.FightNotif!;
        var start = ServerSettings.CurrentServerTime;
        using var clock = ServerSettings.OverrideClock(() => start.AddSeconds(rig.Runtime.Time.RealTime));
        notif.Model!.AddToList(new MatchSelector
        {
            MatchID = "m", EventID = "ev-1", MatchNumber = 5, MatchStart = ServerSettings.CurrentServerTime.AddSeconds(20),
            StartDate = ServerSettings.CurrentServerTime.AddMinutes(-10), Duration = "10",
        }, false);
        rig.Host.RunFor(3);
        Assert.True(LoadingScreen.IsOpen);
        Assert.False(notif.View!.NotifDisplayed());

        // Once the farm is on its map the countdown shows.
        LoadingScreen.Close();
        rig.Host.RunFor(3);
        Assert.True(notif.View.NotifDisplayed());
    }
}

/// <summary>A start whose farm server refuses every connection, entered through the Farm card.</summary>
public sealed class FarmDeadServerDialogTests : IDisposable
{
    readonly FarmDialogRig rig = new(refusingServer: true);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_dead_farm_server_ends_in_the_farms_error_dialog_above_the_loading_screen_and_its_Ok_leads_to_the_main_menu()
    {
        // The refusal comes over a real socket, in wall time: game time alone would run past it on a busy machine.
        Assert.True(rig.Host.PumpUntil(() => DialogBox.IsOpen, 15), "no farm error dialog for a dead farm server");
        var box = DialogBox.dialogBox!;
        Assert.Equal(FarmAPIHandler.NetworkErrorHeader, box.header!.Text);
        Assert.Equal(FarmAPIHandler.NetworkErrorButton, box.confirmBtnLabel!.Text);
        Assert.NotEqual("", box.message!.Text);
        // The game's own error popup stays shut: the farm says it in its own dialog.
        Assert.False(rig.Menu.Shell.ErrorPopUp!.Shown);
        rig.Settle();
        Assert.True(UISystem.For(rig.Runtime).TakesInput(box.btnConfirm!));

        rig.Host.Click(box.btnConfirm!);
        Assert.True(rig.Host.RunUntil(() => rig.Host.Scenes.IsLoaded(MainMenuScene.Name) && !rig.Host.Scenes.IsLoaded(FarmScene.Name), 15),
            "the error's Ok did not lead back to the main menu");
        rig.Host.Step();
        // The farm's widgets went with its scene; outside the farm an error reaches the game's popup again.
        Assert.False(DialogBox.IsOpen);
        Assert.False(LoadingScreen.IsOpen);
        bool closed = false;
        FarmAPIHandler.CreateError("Network Error", "later", "Ok", () => closed = true);
        Assert.True(rig.Menu.Shell.ErrorPopUp!.Shown);
        rig.Menu.Shell.CloseErrorPopUp();
        Assert.True(closed);
    }
}

/// <summary>Draws each of the farm's modal screens over the farm scene in a real window and keeps the frames.</summary>
public class FarmDialogScreenshotTests
{
    static string ShotsDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Talonvale.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screens");
    }

    /// <summary>Each screen and a text of it that must be drawn where its label is.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "confirm", "Go back to main menu?" }, { "info", "Max grade reached." }, { "error", "Action Failed" },
        { "link", "Go to Brooder" }, { "rooster", "Conditioning Successful" }, { "wait", "Claiming your breeding points" },
        { "loading", FarmManager.InitiatingText }, { "upgrade", "Farm House Lvl 2" }, { "upgrade-brooder", "Brooder Lvl 3" },
    };

    [WindowTheory]
    [MemberData(nameof(Kinds))]
    public void Farm_modal_screen_renders_over_the_farm(string kind, string text)
    {
        Shots.Mark area;
        Log.ToConsole = false;
        Constants.RestoreBuiltIn();
        string shot = Path.Combine(ShotsDir(), $"farm-{kind}.png");
        using var server = new SilentFarmServer();
        using (var host = new HeadlessHost(realClock: true))
        {
            GameScenes.RegisterAll(host.Scenes);
            var hub = new GameObject("NetManager").AddComponent<NetManager>();
            hub._farmDevAPI = server.Address;
            host.LoadScene(GameScenes.GlobalUI);
            host.Scenes.LoadScene(FarmScene.Name);
            Assert.True(host.RunUntil(() => LoadingScreen.IsOpen, 5), "the farm start showed no loading screen");
            if (kind != "loading") LoadingScreen.Close();
            switch (kind)
            {
                case "confirm": DialogBox.CreateConfirm("Exit Farm", "Go back to main menu?", "Ok", "Cancel"); break;
                case "info": DialogBox.CreateInfo("Upgrade", "Max grade reached.", "Ok"); break;
                case "error": DialogBox.CreateError("Action Failed", "Not enough golden crowns.", "Ok"); break;
                case "link": DialogBox.CreateInfoLink("Action Failed", "Brooder has no feed.", "Go to Brooder", "Ok"); break;
                case "rooster":
                    DialogBoxRoosterInfo.Display(new FarmRooster
                    {
                        id = "r-1", breed = "Kelso", breeder = "Kristoffer", grade = 4, potential = 7, weight = 20,
                        primaryStats = new FarmRoosterPrimaryStats(11, 12, 13, 14, 15),
                    }, "Conditioning Successful", "Ok");
                    break;
                case "wait": WaitScreen.Create("Claiming your breeding points"); break;
                case "upgrade": UpgradePopUp.Create(FarmObjectType.FarmHouse, "Farm House", 2); break;
                case "upgrade-brooder": UpgradePopUp.Create(FarmObjectType.Brooder, "Brooder", 3); break;
            }
            var window = new WindowHost(host.Runtime, "farm dialogs");
            Assert.Equal(0, window.Run(maxFrames: 40, screenshotPath: shot));
            area = Shots.Text(host.Runtime, text);
            FarmStateMachineTests.UnloadFarm(host);
        }
        Shots.AssertDrawn(shot, area);
    }
}
