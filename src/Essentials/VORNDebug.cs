using Engine;

namespace Essentials;

/// <summary>The switchable debug logger: lines reach the engine log only while it is switched on.</summary>
public sealed class VORNDebug : Singleton<VORNDebug>
{
    bool on;

    /// <summary>The switch of this logger; the latest one set is also <see cref="SwitchedOn"/>.</summary>
    public bool isDebugOn { get => on; set { on = value; SwitchedOn = value; } }

    /// <summary>
    /// The debug switch as last set, readable from any thread without a scene search (network threads log too).
    /// Off until a logger is switched on.
    /// </summary>
    public static bool SwitchedOn { get => Volatile.Read(ref switchedOn); private set => Volatile.Write(ref switchedOn, value); }
    static bool switchedOn;

    public static VORNDebug? GetInstance() => Runtime.Current.FindObjectOfType<VORNDebug>();

    public void NormalLog(string text) => Gate(isDebugOn, Log.Info, text);
    public void WarningLog(string text) => Gate(isDebugOn, Log.Warning, text);
    public void ErrorLog(string text) => Gate(isDebugOn, Log.Error, text);

    /// <summary>
    /// The one gate every switchable debug line passes, the network's and the farm's included: the text reaches
    /// <paramref name="sink"/> only while <paramref name="on"/>.
    /// </summary>
    public static void Gate(bool on, Action<string> sink, string text) { if (on) sink(text); }
    public bool IsDebug() => isDebugOn;
    public void SetDebug(bool on) => isDebugOn = on;
}
