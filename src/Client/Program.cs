/*
 * Starts the game client from a command line, either in a window or as a paced loop without one.
 * Main turns the arguments into a ClientOptions, builds the engine on a worker while the window
 * opens on the calling thread, and joins the two before any frame runs. The resulting Runtime is
 * owned by Main, which disposes it on return and passes it to one of two run methods, whose result
 * becomes the process exit code. Failures before that point have their own codes: 2 for bad
 * arguments or an unknown scene, 3 for no display, 1 for a window that did not open.
 */
using Engine;

namespace Client;

public static class Program
{
    public static int Main(string[] args)
    {
        ClientOptions options;
        try { options = ClientOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(ClientOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(ClientOptions.Usage); return 0; }

        // Headless short-circuits the test, so the display is not probed at all in that mode.
        if (!options.Headless && !WindowHost.CheckDisplay(out string reason))
        {
            Console.Error.WriteLine($"Talonvale needs a display to open its window: {reason}");
            Console.Error.WriteLine("Run it under a desktop session, under `xvfb-run -a`, or with --headless.");
            return 3;
        }

        // Opening the window under a software renderer takes a good part of a second: the engine (log, settings,
        // preferences, the scene list) is made on a worker meanwhile.
        var making = Task.Run(() => Start(options));
        bool windowOpen = options.Headless || WindowHost.OpenWindow("Talonvale", fontsAhead: GameScenes.OpeningFonts);
        // Waits for the worker even when the window failed to open, so a finished engine is still
        // disposed; GetResult rethrows a worker's exception unwrapped.
        using var runtime = making.GetAwaiter().GetResult();
        if (runtime == null) return 2;
        if (!windowOpen) return 1;

        int code = options.Headless ? RunHeadless(runtime, options.Frames) : RunWindow(runtime, options);
        Log.Info($"Talonvale stopped (exit code {code})");
        Log.CloseFile();
        return code;
    }

    /// <summary>The engine with the game's scenes and the first one queued; null (with a message) for an unknown scene.</summary>
    static Runtime? Start(ClientOptions options)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataDir = options.DataDir,
            ConfigFile = options.ConfigFile,
        });
        Log.Info($"Talonvale starting; data folder {runtime.Folders.DataPath}");
        GameScenes.RegisterAll(runtime.Scenes);
        string first = options.Scene ?? GameScenes.First;
        // Scenes must be registered before this test. On failure the runtime is disposed here,
        // because the caller only receives null.
        if (!runtime.Scenes.CanLoad(first))
        {
            Console.Error.WriteLine($"unknown scene '{first}'; known: {string.Join(", ", runtime.Scenes.RegisteredNames)}");
            runtime.Dispose();
            return null;
        }
        runtime.Scenes.LoadScene(first);
        GameScenes.Prepare();
        return runtime;
    }

    static int RunWindow(Runtime runtime, ClientOptions options)
    {
        var host = new WindowHost(runtime, "Talonvale") { IdleFps = runtime.Settings.GetInt("window.idleFps", 1) };
        return host.Run(options.Frames, options.Screenshot);
    }

    /// <summary>Frames at 60 per second of real time with no window; the game runs exactly as in the window.</summary>
    static int RunHeadless(Runtime runtime, int? frames)
    {
        // Without a frame limit Ctrl+C is the way out: cancelling the default kill lets the loop
        // see QuitRequested and reach Shutdown.
        if (frames == null) Console.CancelKeyPress += (_, e) => { e.Cancel = true; runtime.Quit(); };
        var frameTime = TimeSpan.FromSeconds(1.0 / 60);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (long n = 0; frames == null || n < frames; n++)
        {
            runtime.Tick();
            if (runtime.QuitRequested) break;
            // Each deadline counts from the start, not from the previous frame, so sleep errors
            // don't add up. For n = 2 the frame is due at 50 ms; at 58 ms elapsed there is no
            // sleep, and the next frame waits only until about 66.7 ms.
            var due = frameTime * (n + 1) - watch.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        runtime.Shutdown();
        return runtime.ExitCode;
    }
}

public sealed class ClientOptions
{
    public const string Usage =
        "usage: Talonvale [--data-dir DIR] [--config FILE] [--scene NAME] [--headless] [--frames N] [--screenshot FILE.png]";

    public string? DataDir { get; private set; }
    public string? ConfigFile { get; private set; }
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit; Parse lets only values of 1 or more through.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Help { get; private set; }

    public static ClientOptions Parse(string[] args)
    {
        var o = new ClientOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not read again as an option. When
            // nothing follows, the index is unmoved and the message names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--config": o.ConfigFile = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    o.Frames = int.TryParse(Value(), out int n) && n > 0 ? n : throw new ArgumentException("--frames needs a positive number");
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "-h" or "--help": o.Help = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Checked after the loop so that the order of the options doesn't matter.
        if (o.Screenshot != null && o.Frames == null) throw new ArgumentException("--screenshot needs --frames");
        if (o.Screenshot != null && o.Headless) throw new ArgumentException("--screenshot needs the window (drop --headless)");
        return o;
    }
}
