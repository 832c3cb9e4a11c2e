/*
 * Proves that scenes listed by a menu's loader are carried across the change to an arena. The
 * constructor registers small scenes on a HeadlessHost, and a SceneLoaded handler writes each name
 * into the shared list that the tests compare. Both tests follow one path: load the menu, call
 * AddCores while its loader exists, load an arena, then run the host so the queued scenes can
 * arrive.
 */
using Engine;

namespace Game.Tests.Arena;

/// <summary>The main menu's companion list goes in front of the arena's own, and each listed scene loads once, in that order.</summary>
public sealed class ArenaCompanionTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> loaded = new();

    public ArenaCompanionTests()
    {
        Log.ToConsole = false;
        foreach (var name in new[] { "A", "B", "C" }) host.Scenes.Register(name, _ => new GameObject(name + "Root"));
        host.Scenes.Register("Menu", _ => new GameObject("AdditionalCoreLoader").AddComponent<AdditionalCoreLoader>().AdditionalScenes = ["A"]);
        host.Scenes.Register("TestArena", _ => new GameObject("LoadAdditionalFunctionalities").AddComponent<LoadAdditionalFunctionalities>().AdditionalScenes = ["B", "C"]);
        // Subscribed before any test loads a scene, so the menu itself is the first name recorded.
        host.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_menus_companions_load_first_then_the_arenas_own_and_both_loaders_go()
    {
        host.LoadScene("Menu");
        AdditionalCoreLoader.Instance!.AddCores();
        // Pending is true between AddCores and the arena's arrival, and must be false again once
        // the lists are used up.
        Assert.True(AdditionalCoreLoader.Pending);
        host.Scenes.LoadScene("TestArena");
        host.RunFor(1);
        Assert.Equal(["Menu", "TestArena", "A", "B", "C"], loaded);
        Assert.Null(AdditionalCoreLoader.Instance);
        Assert.False(AdditionalCoreLoader.Pending);
        Assert.Null(Runtime.FindAny<LoadAdditionalFunctionalities>());
    }

    [Fact]
    public void An_arena_without_a_companion_loader_adds_nothing_and_the_menus_loader_still_goes()
    {
        host.Scenes.Register("BareArena", _ => new GameObject("Pit"));
        host.LoadScene("Menu");
        AdditionalCoreLoader.Instance!.AddCores();
        host.Scenes.LoadScene("BareArena");
        host.RunFor(1);
        Assert.Equal(["Menu", "BareArena"], loaded);
        Assert.Null(AdditionalCoreLoader.Instance);
    }
}
