/*
 * Checks two scene hand-overs against a headless host: the move from the global UI scene to the
 * login screen, and the helper that loads an extra scene. The constructor registers the game's
 * scenes before a test loads one, and Dispose releases the host afterwards.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Frame;

public class AdditionalScenesTests : IDisposable
{
    readonly HeadlessHost host;

    public AdditionalScenesTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Scenes);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void After_the_opening_the_global_scene_hands_on_the_chat_colour_and_moves_to_the_login_screen_in_its_first_frame()
    {
        SetupGlobalUI.MarkOpening();
        var seen = new List<string>();
        // Subscribed before the load, so the list records both scenes in the order they arrive.
        host.Scenes.SceneLoaded += (s, _) => seen.Add(s.Name);
        host.LoadScene(GameScenes.GlobalUI);
        Assert.Equal([GameScenes.GlobalUI, SetupGlobalUI.LoginScene], seen);
        Assert.Equal(SetupGlobalUI.LoginScene, host.Scenes.ActiveScene.Name);
        Assert.NotNull(GlobalUIManager.Instance);
        // No server colour known: the default stays.
        Assert.Equal(Rgba.White, GameData.Instance!.chatColor);
    }

    [Fact]
    public void The_loader_waits_until_its_scene_is_alone_then_adds_its_scene_and_removes_itself()
    {
        var added = 0;
        host.Scenes.Register("Base", _ => { });
        host.Scenes.Register("Other", _ => { });
        host.Scenes.Register("Extra", _ => { added++; });
        host.LoadScene("Base");
        host.Scenes.LoadScene("Other", LoadSceneMode.Additive);
        host.Step();
        var go = new GameObject("Loader");
        var loader = go.AddComponent<LoadAdditionalFunctionalities>();
        loader.AdditionalScenes.Add("Extra");
        // With "Other" still loaded beside "Base", five frames must pass without "Extra" being
        // built.
        host.Frames(5);
        Assert.Equal(0, added);
        host.Scenes.UnloadSceneAsync("Other");
        // Unloading "Other" frees the loader; the condition needs both the scene built and the
        // loader's object gone.
        Assert.True(host.RunUntil(() => added == 1 && !go.IsAlive(), 2));
        Assert.True(host.Scenes.IsLoaded("Extra"));
    }
}
