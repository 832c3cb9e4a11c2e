using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// One module lookup on the loaded main menu (the global scene, the menu and all its pages): the page machine, which
/// most reads ask for, and the fight screen.
/// </summary>
[MemoryDiagnoser]
public class ModuleLookupBench
{
    Engine.HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = FightPage.MainMenuHost();
        host.RunFor(1);
        if (PageElement.Page == null || FightElement.Fight == null) throw new InvalidOperationException("the main menu has no page or fight module");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public PageManager? PageRead() => PageElement.Page;

    [Benchmark]
    public FightManager? FightRead() => FightElement.Fight;
}
