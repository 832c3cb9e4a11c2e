using Engine;

/// <summary>
/// A test that opens a real window. Without a display it is reported as skipped, with the reason, instead of
/// passing without having looked at anything.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.CheckDisplay(out string reason)) Skip = reason;
    }
}

/// <summary>A table of window cases; skipped without a display, as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.CheckDisplay(out string reason)) Skip = reason;
    }
}

/// <summary>
/// The test hosts keep the sound device shut. They open and close many windows a process, and the sound library's
/// start-up on a machine without a sound card, beside those windows, has ended test processes with a segfault; no
/// test listens to the sound card (the mix itself is tested without it).
/// </summary>
static class TestHostAudio
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void KeepTheSoundDeviceShut() => Engine.Audio.AudioDevice.Enabled = false;
}
