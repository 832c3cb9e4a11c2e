using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>A scroll view of 1,000 rows (label + sprite + button): one frame of layout, routing and draw-order collection, and label re-measuring.</summary>
[MemoryDiagnoser]
public class UiScrollViewBenchmark
{
    HeadlessHost host = null!;
    ScrollView view = null!;
    Grid grid = null!;
    List<Label> labels = new();
    int n;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        host.Scenes.Register("Bench", _ =>
        {
            var root = Ui.Root("Root");
            view = root.ScrollView("List", new(640, 360), new(600, 600));
            grid = view.Content.GameObject.AddComponent<Grid>();
            grid.CellSize = new(600, 64);
            grid.Arrangement = Arrangement.Vertical;
            for (int i = 0; i < 1000; i++)
            {
                var row = view.Content.GameObject.Child($"Row{i}");
                row.Sprite("Icon", "circle", new(-260, 0), new(40, 40));
                labels.Add(row.Label("Name", $"Fight #{i} Derby {i % 7}", new(-220, 0), align: TextAlign.Left));
                row.Button("Bet", "Bet", new(240, 0), new(90, 40), fontSize: 18);
            }
        });
        host.LoadScene("Bench");
        host.Input.MovePointer(new Vector2(640, 360));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame while the list scrolls: every component's update, touch routing and the draw list.</summary>
    [Benchmark]
    public int FrameWhileScrolling()
    {
        view.OnDrag(new Vector2(0, (n++ & 1) == 0 ? -3 : 3));
        host.Step();
        return UISystem.For(host.Runtime).DrawList.Count;
    }

    /// <summary>Placing all 1,000 rows again.</summary>
    [Benchmark]
    public void GridReposition() => grid.Reposition();

    /// <summary>Changing the text of all 1,000 labels (each is measured again).</summary>
    [Benchmark]
    public void RemeasureAllLabels()
    {
        n++;
        for (int i = 0; i < labels.Count; i++) labels[i].Text = (n & 1) == 0 ? "Fight A wins by KO" : "Fight B wins by KO";
    }

    /// <summary>Reading every label's layout when nothing changed (the cache).</summary>
    [Benchmark]
    public float CachedLayouts()
    {
        float w = 0;
        for (int i = 0; i < labels.Count; i++) w += labels[i].Layout.Width;
        return w;
    }
}
