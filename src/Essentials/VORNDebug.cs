using Engine;

namespace Essentials;

/// <summary>The switchable debug logger: lines reach the engine log only while it is switched on.</summary>
public sealed class VORNDebug : Singleton<VORNDebug>
{
    public bool isDebugOn;

    public static VORNDebug? GetInstance() => Runtime.Current.FindObjectOfType<VORNDebug>();

    public void NormalLog(string text) { if (isDebugOn) Log.Info(text); }
    public void WarningLog(string text) { if (isDebugOn) Log.Warning(text); }
    public void ErrorLog(string text) { if (isDebugOn) Log.Error(text); }
    public bool IsDebug() => isDebugOn;
    public void SetDebug(bool on) => isDebugOn = on;
}
