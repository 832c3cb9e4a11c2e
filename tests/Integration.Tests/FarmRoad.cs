using Engine;
using Engine.UI;
using Talonvale.Farm;

namespace Integration.Tests;

/// <summary>
/// The road into the farm as a player takes it: sign-in, the main menu past its calendars, the Farm card, and the map
/// taking input; and out again, so the next test's farm registers its own root.
/// </summary>
static class FarmRoad
{
    /// <summary>
    /// Signs in (which starts the devserver afresh), runs <paramref name="beforeFarm"/> (the place to change the farm on
    /// the server), taps the Farm card and waits for the map.
    /// </summary>
    public static RealStart Enter(DevServer server, Action? beforeFarm = null)
    {
        var start = new RealStart(server).ToMainMenu().PastCalendars();
        beforeFarm?.Invoke();
        start.Host.Click(MainMenuScene.Entries["btn_Farm"]);
        start.Expect(() => FarmStateHandler.Instance is { currentState: FarmState.View } && FarmAppController.Instance != null
            && !LoadingScreen.IsOpen && FarmRepository.Instance?.server?.player.playerName.Length > 0,
            $"the farm's map never came up: state {FarmStateHandler.Instance?.currentState}, loading {LoadingScreen.IsOpen}, dialog {DialogBox.IsOpen}", 30);
        start.Host.RunFor(0.5);
        return start;
    }

    /// <summary>
    /// Ends the run. A disposed host destroys nothing, and the farm's components keep the first of their kind
    /// registered: the farm root and the task runner go first.
    /// </summary>
    public static void Leave(RealStart? start)
    {
        if (start == null) return;
        if (FarmComponentManager.Instance is { } root && root.IsAlive()) EngineObject.Destroy(root.GameObject);
        if (StaticTaskRunner.runner is { } runner && runner.IsAlive()) EngineObject.Destroy(runner.GameObject);
        start.Host.Step();
        start.Dispose();
    }
}
