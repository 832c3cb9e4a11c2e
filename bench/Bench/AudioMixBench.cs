using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;

/// <summary>Cost of mixing the thirteen music stems for the device, per 2048-frame stream buffer.</summary>
[MemoryDiagnoser]
public class AudioMixBench
{
    HeadlessHost host = null!;
    readonly float[] buffer = new float[2048];

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        host.Scenes.Register("Boot", _ => new GameObject("Music").AddComponent<AudioManager>());
        host.LoadScene("Boot");
        AudioManager.Instance!.SelectMode("HypeMusic", 0);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RenderStreamBuffer() => AudioSystem.Current.Render(buffer);
}
