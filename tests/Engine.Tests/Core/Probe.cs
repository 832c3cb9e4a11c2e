/*
 * Gives the engine tests their common ground: a fresh headless host per test and a component that
 * records its callbacks. EngineTest clears the journal before it builds the host, and xUnit calls
 * Dispose after the test. The journal is static and shared by the probes, so tests that read it
 * must not overlap in time.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = new();
    public string Tag = "";
    public Action<Probe>? OnUpdate;
    string Id => Tag.Length > 0 ? Tag : GameObject.Name;

    protected override void Awake() => Journal.Add($"{Id}.Awake");
    protected override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    protected override void Start() => Journal.Add($"{Id}.Start");
    /// <summary>
    /// The entry is written before the hook runs, so it stands even if the hook throws.
    /// </summary>
    protected override void Update() { Journal.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");
    protected override void FixedUpdate() => Journal.Add($"{Id}.Fixed");
    protected override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}

/// <summary>A component with nothing of its own, to run routines on.</summary>
public sealed class Host : Component { }

public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected EngineTest()
    {
        Log.ToConsole = false;
        Probe.Journal.Clear();
        host = new HeadlessHost();
    }

    protected List<string> Journal => Probe.Journal;

    protected List<string> Drain()
    {
        // Copied first, because clearing empties the very list that Journal exposes.
        var copy = Probe.Journal.ToList();
        Probe.Journal.Clear();
        return copy;
    }

    public virtual void Dispose() => host.Dispose();
}
