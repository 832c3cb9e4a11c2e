/*
 * Writes a value's text to the engine log at one of three levels, with "Null" for a null value.
 */
using Engine;

namespace Essentials.ExtensionMethods;

public static class EMEngineDebug
{
    public static void DebugLog(this object? value) => Log.Info(value?.ToString() ?? "Null");
    public static void DebugLogWarning(this object? value) => Log.Warning(value?.ToString() ?? "Null");
    public static void DebugLogError(this object? value) => Log.Error(value?.ToString() ?? "Null");
}
