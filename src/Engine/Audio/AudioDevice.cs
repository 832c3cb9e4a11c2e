using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The sound card, through Raylib. Only the window host opens it; until then (and always in headless
/// runs and tests) no Raylib audio call is made and the engine's audio stays silent.
/// </summary>
public static class AudioDevice
{
    const int BufferFrames = 2048;
    static AudioStream stream;
    static bool streamLoaded;
    static float[] buffer = new float[BufferFrames];

    static volatile bool ready;
    static Task? opening;

    public static bool IsReady { get => ready; private set => ready = value; }

    /// <summary>
    /// Opens the device on a worker thread: finding out that there is no sound card can take a good part of a second,
    /// which the window's first frames need not wait for. The game is silent until it is open.
    /// </summary>
    public static void StartInit()
    {
        if (IsReady || opening != null) return;
        opening = Task.Run(() => { TryInit(); });
    }

    /// <summary>Opens the default output device; false (with a log line) when there is none or Raylib cannot load.</summary>
    public static bool TryInit()
    {
        if (IsReady) return true;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("no audio device is ready; the game runs silent");
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream(AudioSystem.OutputRate, 32, 1);
            streamLoaded = true;
            Raylib.PlayAudioStream(stream);
            IsReady = true;
            Log.Info("audio device opened");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio is not available ({ex.Message}); the game runs silent");
            IsReady = false;
        }
        return IsReady;
    }

    public static void Close()
    {
        // A device still opening is closed once it is open, never left behind.
        try { opening?.Wait(); } catch (AggregateException) { }
        opening = null;
        if (!IsReady) return;
        IsReady = false;
        try
        {
            if (streamLoaded) Raylib.UnloadAudioStream(stream);
            streamLoaded = false;
            Raylib.CloseAudioDevice();
        }
        catch (Exception ex) { Log.Exception(ex, "closing the audio device"); }
    }

    /// <summary>Fills every stream buffer the device has played out with the next slice of the mix.</summary>
    internal static unsafe void Pump(AudioSystem system)
    {
        if (!IsReady || !streamLoaded) return;
        // Two sub-buffers at most need refilling; more would mean the frame took longer than the buffer.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            system.Render(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    /// <summary>Stops output at once (the app is closing).</summary>
    internal static void Silence()
    {
        if (IsReady && streamLoaded) Raylib.StopAudioStream(stream);
    }
}
