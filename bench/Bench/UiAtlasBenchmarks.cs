using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Bench;

/// <summary>Start-up cost of the painted atlases: the engine's shapes and the game's icons, painted and packed from scratch.</summary>
[MemoryDiagnoser]
public class UiAtlasBenchmark
{
    [Benchmark]
    public int PaintGameIcons()
    {
        var a = new Atlas("bench-icons");
        foreach (var name in GameIcons.All)
        {
            var def = GameIcons.Atlas.Get(name)!;
            a.Add(name, def.Width, def.Height, def.Borders, def.Paint);
        }
        return a.Pixels.Length;
    }

    [Benchmark]
    public int PaintBuiltinShapes()
    {
        var a = new Atlas("bench-shapes");
        foreach (var def in BuiltinAtlas.Atlas.Sprites) a.Add(def.Name, def.Width, def.Height, def.Borders, def.Paint);
        return a.Pixels.Length;
    }
}
