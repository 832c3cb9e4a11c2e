using Engine;

namespace Game.Tests.Frame;

/// <summary>A headless run with "GlobalUIScene" loaded (game state and shell) and an empty "LoginScreen" to go to.</summary>
public abstract class ShellFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly GlobalUIManager shell;
    protected readonly GameData data;

    protected ShellFixture()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Scenes);
        if (!host.Scenes.CanLoad("LoginScreen")) host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        host.LoadScene(GameScenes.GlobalUI);
        shell = GlobalUIManager.Instance!;
        data = GameData.Instance!;
    }

    public virtual void Dispose() => host.Dispose();
}
