using System.Numerics;
using Engine.Render;
using Engine.UI;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Runs the engine in a Raylib window: the 1280 x 720 virtual screen is drawn into a render texture and letterboxed
/// into the resizable window; the mouse is the touch, Escape the phone's back key. All Raylib resources are made and
/// released here, on the main thread, before the window closes.
/// </summary>
public sealed class WindowHost
{
    public const int VirtualWidth = 1280, VirtualHeight = 720;

    static readonly (KeyboardKey Ray, Key Key)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Z, Key.Z),
        (KeyboardKey.T, Key.T), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.P, Key.P),
    };

    static readonly KeyboardKey[] Repeating = { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right };

    readonly Runtime runtime;
    readonly string title;
    Vector2 lastPointer = new(-1, -1);

    public WindowHost(Runtime runtime, string title)
    {
        this.runtime = runtime;
        this.title = title;
    }

    /// <summary>Window size at start; the window can be resized freely afterwards.</summary>
    public int InitialWidth { get; init; } = VirtualWidth;
    public int InitialHeight { get; init; } = VirtualHeight;
    public int TargetFps { get; init; } = 60;
    /// <summary>
    /// While nothing on screen changes (no input, no 3D world, the same UI as drawn last), the last picture stays up
    /// and is drawn anew only this often a second; the engine's frames still run at <see cref="TargetFps"/>, so the
    /// first change is drawn in the very next frame. 0 draws every frame.
    /// </summary>
    public int IdleFps { get; init; } = 1;

    /// <summary>Frames drawn so far; the frames run are counted by the engine's clock.</summary>
    public int DrawnFrames { get; private set; }


    /// <summary>Drawn into the virtual screen before the UI (the 3D world).</summary>
    public event Action? Draw3D;

    /// <summary>The frame's letterbox: where the virtual screen sits in the window and at what scale.</summary>
    public static (float Scale, Vector2 Offset) Letterbox(float windowWidth, float windowHeight)
    {
        float scale = MathF.Min(windowWidth / VirtualWidth, windowHeight / VirtualHeight);
        if (scale <= 0) scale = 1;
        var offset = new Vector2((windowWidth - VirtualWidth * scale) / 2, (windowHeight - VirtualHeight * scale) / 2);
        return (scale, offset);
    }

    /// <summary>A window position in virtual coordinates.</summary>
    public static Vector2 ToVirtual(Vector2 window, float windowWidth, float windowHeight)
    {
        var (scale, offset) = Letterbox(windowWidth, windowHeight);
        return (window - offset) / scale;
    }

    /// <summary>
    /// Whether a window can open. Raylib ends the process when it opens a window without a display, so this looks
    /// at the environment first.
    /// </summary>
    public static bool CheckDisplay(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { reason = ""; return true; }
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? w = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(x) || !string.IsNullOrWhiteSpace(w)) { reason = ""; return true; }
        reason = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a desktop session or xvfb-run -a, or use --headless)";
        return false;
    }

    /// <summary>
    /// Whether the local X server named by <paramref name="display"/> takes a connection, asked again for up to
    /// <paramref name="waitSeconds"/> while it is busy. Raylib ends the process when the display it is given does not
    /// answer, so a display that is set but gone (a virtual display that ended) must be found out before. Displays on
    /// another host, or none at all (Wayland), are left to the window system.
    /// </summary>
    public static bool DisplayAnswers(string? display, out string reason, double waitSeconds = 5)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || string.IsNullOrWhiteSpace(display) || !display.StartsWith(':')) return true;
        string number = display[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return true;
        string path = "/tmp/.X11-unix/X" + number;
        var until = DateTime.UtcNow.AddSeconds(Math.Max(0, waitSeconds));
        while (true)
        {
            try
            {
                using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix,
                    System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                return true;
            }
            catch (System.Net.Sockets.SocketException ex)
            {
                if (DateTime.UtcNow >= until)
                {
                    reason = $"the display {display} does not answer ({ex.SocketErrorCode}); is the X server (or xvfb-run) still running?";
                    return false;
                }
            }
            Thread.Sleep(100);
        }
    }

    static Task<RaylibFonts>? openingFonts;
    static bool graphicsLibraryHeld;

    /// <summary>
    /// Keeps the system's GL library loaded for the life of the process. Closing a window unloads it, while Raylib
    /// keeps the GL entry points it found the first time; when a later window's start-up fails (the display now and
    /// then refuses the window system), Raylib still sets up its graphics through those entry points, which then
    /// pointed into unloaded code and ended the process. Held, they stay valid and the failure is only a failure.
    /// </summary>
    static void HoldGraphicsLibrary()
    {
        if (graphicsLibraryHeld || !OperatingSystem.IsLinux()) return;
        graphicsLibraryHeld = true;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out _))
            Log.Warning("the GL library could not be held loaded");
    }

    /// <summary>
    /// Opens the window, unless it is open already. Under a software renderer this takes a good part of a second, so
    /// the client makes its engine on a worker meanwhile and only then builds a host to <see cref="Run"/> the window.
    /// False (with a log line) when there is no display or the window cannot open. Main thread only.
    /// <paramref name="fontsAhead"/> are the font sizes the first screen draws: they are rasterised meanwhile too.
    /// </summary>
    public static bool OpenWindow(string title, int width = VirtualWidth, int height = VirtualHeight,
        IReadOnlyList<(bool Bold, float Size)>? fontsAhead = null)
    {
        if (Raylib.IsWindowReady()) return true;
        if (!CheckDisplay(out string reason) || !DisplayAnswers(Environment.GetEnvironmentVariable("DISPLAY"), out reason))
        {
            Log.Error(reason);
            return false;
        }
        // Looking the fonts up runs processes: that overlaps with opening the window.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        openingFonts = Task.Run(() =>
        {
            var fonts = new RaylibFonts(RaylibFonts.FindFiles());
            if (fontsAhead != null) fonts.RasteriseAhead(fontsAhead);
            return fonts;
        });
        HoldGraphicsLibrary();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        for (int again = 1; again <= 2 && !Raylib.IsWindowReady(); again++)
        {
            Log.Warning("the window system did not start; trying again");
            Thread.Sleep(200);
            Raylib.InitWindow(width, height, title);
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        // Finding out that there is no sound card can take a while, so the device opens on a worker during the first
        // frames; the game is silent until it is open. Not while the window opens: the sound library's start-up beside
        // the window system's has crashed the process (a segfault in the sound library, the display refused).
        Audio.AudioDevice.StartInit();
        return true;
    }

    /// <summary>
    /// Opens the window and runs frames until it is closed, the game quits, or <paramref name="maxFrames"/> have run.
    /// With <paramref name="screenshotPath"/> the last frame is saved as a PNG. Returns the exit code
    /// (the game's own, or 1 when no window could open, 2 when the screenshot could not be written).
    /// </summary>
    public int Run(int? maxFrames = null, string? screenshotPath = null)
    {
        if (!OpenWindow(title, InitialWidth, InitialHeight)) return 1;
        // The engine may have been made on a worker while the window opened; its frames run on this thread.
        runtime.Dispatcher.MainThreadId = Environment.CurrentManagedThreadId;
        if (TargetFps > 0) Raylib.SetTargetFPS(TargetFps);
        var openedFonts = openingFonts ?? Task.Run(() => new RaylibFonts(RaylibFonts.FindFiles()));
        openingFonts = null;

        var previousMetrics = UIFonts.Metrics;
        var previousClipboard = runtime.Clipboard;
        runtime.Clipboard = new SystemClipboard();
        RaylibFonts? fonts = null;
        UIRenderer? renderer = null;
        RenderTexture2D target = default;
        bool haveTarget = false;
        int exit = 0;
        runtime.Render += OnRender;
        runtime.Scenes.ActiveSceneChanged += OnSceneChanged;
        runtime.MemoryReleaseRequested += OnMemoryReleaseRequested;
        try
        {
            fonts = openedFonts.GetAwaiter().GetResult();
            UIFonts.Metrics = fonts;
            renderer = new UIRenderer(fonts);
            target = Raylib.LoadRenderTexture(VirtualWidth, VirtualHeight);
            haveTarget = true;
            mainTarget = target;
            renderer.StagePicture = StagePicture;
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            bool memoryLog = runtime.Settings.GetBool("debug.memoryLog");
            double nextMemoryLog = 0;

            int frames = 0;
            var pace = System.Diagnostics.Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && (maxFrames == null || frames < maxFrames))
            {
                double frameStart = pace.Elapsed.TotalSeconds;
                drewThisFrame = false;
                drawNow = PollInput() | PollPause() | frames == 0 | (maxFrames != null && frames == maxFrames - 1);
                currentRenderer = renderer;
                currentTarget = target;
                runtime.Tick();
                currentRenderer = null;

                if (drewThisFrame)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    var (scale, offset) = Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    // Render textures are stored bottom-up: a negative source height flips it.
                    Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, VirtualWidth, -VirtualHeight),
                        new Rectangle(offset.X, offset.Y, VirtualWidth * scale, VirtualHeight * scale), Vector2.Zero, 0, Color.White);
                    Raylib.EndDrawing();
                    DrawnFrames++;
                    if (Raylib.GetFrameTime() < SpareFrameSeconds && renderer.UploadOnePaintedAtlas()) forceDraw = true;
                }
                else
                {
                    // The picture on screen is still right: the window's events are read and the frame's time passes
                    // asleep, not spent drawing the same picture with every core.
                    Raylib.PollInputEvents();
                    if (TargetFps > 0)
                    {
                        int ms = (int)((frameStart + 1.0 / TargetFps - pace.Elapsed.TotalSeconds) * 1000);
                        if (ms > 0) Thread.Sleep(ms);
                    }
                }
                frames++;
                framesSoFar = frames;
                if (trimAtFrame == frames) MemoryTrim.AfterSceneChange();
                MemoryTrim.Tick(runtime.Time.RealTime);
                if (memoryLog && runtime.Time.RealTime >= nextMemoryLog)
                {
                    nextMemoryLog = runtime.Time.RealTime + 60;
                    Log.Info($"{MemoryTrim.Describe()}; gpu meshes {world3D?.MeshCount ?? 0}, textures {world3D?.TextureCount ?? 0}, " +
                        $"ui atlases {renderer.AtlasTextureCount}, images {renderer.ImageTextureCount}; renderers {Render3D.World3D.For(runtime).ActiveRenderers.Count}; " +
                        $"frames drawn {DrawnFrames} of {frames}");
                }
            }
            if (screenshotPath != null && !SaveScreenshot(target, screenshotPath)) exit = 2;
            runtime.Shutdown();
        }
        finally
        {
            runtime.Render -= OnRender;
            runtime.Scenes.ActiveSceneChanged -= OnSceneChanged;
            runtime.MemoryReleaseRequested -= OnMemoryReleaseRequested;
            renderer?.Dispose();
            world3D?.Dispose();
            world3D = null;
            if (haveTarget) Raylib.UnloadRenderTexture(target);
            foreach (var st in stageTargets.Values) Raylib.UnloadRenderTexture(st);
            ReleaseWorldPicture();
            stageTargets.Clear();
            UIFonts.Metrics = previousMetrics;
            runtime.Clipboard = previousClipboard;
            fonts?.Dispose();
            Audio.AudioDevice.Close();
            Raylib.CloseWindow();
        }
        return exit != 0 ? exit : runtime.ExitCode;
    }

    // A frame that took less than this (work and wait) leaves time for uploading an atlas before the next one.
    const float SpareFrameSeconds = 0.025f;

    UIRenderer? currentRenderer;
    Render3D.WorldRenderer? world3D;
    WorldRenderer2D? world2D;
    int lastStamp2D;
    int trimAtFrame = -1, framesSoFar;

    // A new screen's first frames leave large temporary buffers behind; once they have run, they go back.
    void OnSceneChanged(Scene from, Scene to) => OnMemoryReleaseRequested();
    void OnMemoryReleaseRequested() => trimAtFrame = framesSoFar + 3;

    bool drewThisFrame, drawNow, forceDraw;
    int lastStamp, lastWidth, lastHeight;
    double lastDrawnAt = double.NegativeInfinity;

    /// <summary>
    /// Whether this frame must be drawn: something was pressed or moved, a 3D world, a 3D stage, a custom drawing or
    /// a flat stage is up (they move by themselves), the window changed, the UI differs from the last picture, or the idle rate is due.
    /// </summary>
    bool MustDraw()
    {
        double now = runtime.Time.RealTime;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int stamp = ScreenStamp.Of(UISystem.For(runtime), now);
        var flat = Render2D.World2D.For(runtime);
        int stamp2D = flat.LiveCamera != null ? flat.Stamp : 0;
        bool must = IdleFps <= 0 || drawNow || forceDraw || stamp != lastStamp || stamp2D != lastStamp2D || w != lastWidth || h != lastHeight
            || flat.ActiveStages.Count > 0
            || Render3D.World3D.For(runtime) is { } world && (world.LiveCamera != null || world.ActiveStages.Count > 0) || Draw3D != null
            || now - lastDrawnAt >= 1.0 / IdleFps;
        lastStamp = stamp;
        lastStamp2D = stamp2D;
        (lastWidth, lastHeight) = (w, h);
        if (must) { lastDrawnAt = now; forceDraw = false; }
        return must;
    }

    void OnRender()
    {
        if (currentRenderer == null) return;
        // A click shorter than a frame (press and release between two polls of the window) leaves no trace in the
        // button state the window keeps; a slow frame (a popup's first, a loaded machine) lost such clicks. The
        // events that came in while the frame updated are taken here as well, before the long part, the drawing
        // (and outside the target's texture mode, which a window event may reset).
        Raylib.PollInputEvents();
        if (PollInput()) drawNow = true;
        if (!MustDraw()) return;
        drewThisFrame = true;
        Raylib.BeginTextureMode(currentTarget);
        Raylib.ClearBackground(UIRenderer.ToRaylib(Palette.Deep));
        try { DrawFrame(); }
        finally { Raylib.EndTextureMode(); }
    }

    RenderTexture2D currentTarget;

    void DrawFrame()
    {
        try
        {
            // Made when a camera first draws: its shaders compile then, not in the splash's first frame.
            var world = Render3D.World3D.For(runtime);
            if (world3D == null && (world.LiveCamera != null || world.ActiveStages.Count > 0)) world3D = new Render3D.WorldRenderer();
            DrawStages(world);
            world3D?.Draw(runtime);
            Draw3D?.Invoke();
        }
        catch (Exception ex) { Log.Exception(ex, "3D drawing"); }
        try
        {
            var flat = Render2D.World2D.For(runtime);
            if (flat.LiveCamera == null) ReleaseWorldPicture();
            else if (flat.ActiveStages.Count > 0) DrawWorldFromPicture(flat);
            else
            {
                ReleaseWorldPicture();
                (world2D ??= new WorldRenderer2D(currentRenderer!)).Draw(runtime);
            }
        }
        catch (Exception ex) { Log.Exception(ex, "2D world drawing"); }
        currentRenderer!.Draw(runtime);
    }

    RenderTexture2D mainTarget;
    readonly Dictionary<Render3D.StageView, RenderTexture2D> stageTargets = new();
    RenderTexture2D worldPicture;
    bool haveWorldPicture;
    int worldPictureStamp;

    double worldPictureAt = double.NegativeInfinity;

    /// <summary>Times a second at most the world behind a shown flat stage is drawn again (see <see cref="DrawWorldFromPicture"/>).</summary>
    public int WorldBehindStageFps { get; init; } = 2;

    /// <summary>
    /// While a flat stage is shown (a show over the world, drawn every frame) the world behind it is drawn into a
    /// picture and laid down from it, drawn again only when its stamp changed, at most <see cref="WorldBehindStageFps"/>
    /// times a second (its animations step at that rate meanwhile): under software GL a full map behind the show cost
    /// more than the show.
    /// </summary>
    void DrawWorldFromPicture(Render2D.World2D flat)
    {
        int stamp = flat.Stamp;
        double now = runtime.Time.RealTime;
        if (!haveWorldPicture || stamp != worldPictureStamp && now - worldPictureAt >= 1.0 / Math.Max(1, WorldBehindStageFps))
        {
            worldPictureAt = now;
            if (!haveWorldPicture)
            {
                worldPicture = Raylib.LoadRenderTexture(VirtualWidth, VirtualHeight);
                Raylib.SetTextureFilter(worldPicture.Texture, TextureFilter.Bilinear);
                haveWorldPicture = true;
            }
            Raylib.EndTextureMode();
            try
            {
                Raylib.BeginTextureMode(worldPicture);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                try { (world2D ??= new WorldRenderer2D(currentRenderer!)).Draw(runtime); }
                finally { Raylib.EndTextureMode(); }
            }
            finally { Raylib.BeginTextureMode(mainTarget); }
            worldPictureStamp = stamp;
        }
        // Render textures are stored bottom-up: a negative source height flips it.
        Raylib.DrawTexturePro(worldPicture.Texture, new Rectangle(0, 0, VirtualWidth, -VirtualHeight),
            new Rectangle(0, 0, VirtualWidth, VirtualHeight), System.Numerics.Vector2.Zero, 0, Color.White);
    }

    void ReleaseWorldPicture()
    {
        if (!haveWorldPicture) return;
        Raylib.UnloadRenderTexture(worldPicture);
        haveWorldPicture = false;
    }

    /// <summary>
    /// Each shown stage view into a picture of its own before the frame's UI draws it in its place. The frame's target
    /// is left and taken up again (taking it up does not clear it), as nothing of the frame is drawn yet.
    /// </summary>
    void DrawStages(Render3D.World3D world)
    {
        foreach (var (view, rt) in stageTargets.Where(kv => !world.ActiveStages.Contains(kv.Key)).ToList())
        {
            Raylib.UnloadRenderTexture(rt);
            stageTargets.Remove(view);
        }
        if (world.ActiveStages.Count == 0 || world3D == null) return;
        Raylib.EndTextureMode();
        try
        {
            foreach (var view in world.ActiveStages)
            {
                int w = Math.Clamp((int)MathF.Ceiling(view.Size.X), 1, VirtualWidth), h = Math.Clamp((int)MathF.Ceiling(view.Size.Y), 1, VirtualHeight);
                if (stageTargets.TryGetValue(view, out var rt) && (rt.Texture.Width != w || rt.Texture.Height != h))
                {
                    Raylib.UnloadRenderTexture(rt);
                    stageTargets.Remove(view);
                }
                if (!stageTargets.TryGetValue(view, out rt))
                {
                    rt = Raylib.LoadRenderTexture(w, h);
                    Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
                    stageTargets[view] = rt;
                }
                Raylib.BeginTextureMode(rt);
                Raylib.ClearBackground(UIRenderer.ToRaylib(view.Background));
                try { world3D.DrawStage(view); }
                finally { Raylib.EndTextureMode(); }
            }
        }
        finally { Raylib.BeginTextureMode(mainTarget); }
    }

    Texture2D? StagePicture(Render3D.StageView view) => stageTargets.TryGetValue(view, out var rt) ? rt.Texture : null;

    static bool SaveScreenshot(RenderTexture2D target, string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref img);
            // Translucent widgets leave alpha below 1 in the target; the screen shows it opaque, so the file must too.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"screenshot saved to {full}");
            else Log.Error($"could not write the screenshot {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }

    readonly HashSet<KeyboardKey> tapped = new();

    /// <summary>Hands the window's input to the engine; true when any arrived.</summary>
    bool PollInput()
    {
        bool any = false;
        var input = runtime.Input;
        var p = ToVirtual(Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (p != lastPointer) { input.MovePointer(p); lastPointer = p; any = true; }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { input.PointerDown(p); any = true; }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) { input.PointerUp(p); any = true; }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) { input.AddScroll(wheel); any = true; }
        // A key pressed and released between two polls (a quick tap while a frame runs long) never reads as down,
        // but the window's queue of presses has it: it arrives as a tap.
        int queued;
        while ((queued = Raylib.GetKeyPressed()) != 0) { tapped.Add((KeyboardKey)queued); any = true; }
        foreach (var (ray, key) in KeyMap)
        {
            if (Raylib.IsKeyPressed(ray)) { input.KeyDown(key); any = true; }
            else if (tapped.Contains(ray) && !Raylib.IsKeyDown(ray)) { input.TapKey(key); continue; }
            if (Raylib.IsKeyReleased(ray)) { input.KeyUp(key); any = true; }
        }
        tapped.Clear();
        foreach (var ray in Repeating)
            if (Raylib.IsKeyPressedRepeat(ray))
            {
                var key = KeyMap.First(k => k.Ray == ray).Key;
                input.KeyUp(key);
                input.KeyDown(key);
                any = true;
            }
        int cp;
        while ((cp = Raylib.GetCharPressed()) != 0)
        {
            if (cp < 32 || (cp >= 0xD800 && cp <= 0xDFFF) || cp > 0x10FFFF) continue;
            input.TypeText(char.ConvertFromUtf32(cp));
            any = true;
        }
        // A key held down keeps the frames coming: what it drives moves on every frame.
        return any || Raylib.IsMouseButtonDown(MouseButton.Left);
    }

    /// <summary>The desktop clipboard, through the window (main thread only, while the window is open).</summary>
    sealed class SystemClipboard : IClipboard
    {
        public string? GetText() => Raylib.GetClipboardText_();
        public void SetText(string text) => Raylib.SetClipboardText(text);
    }

    readonly WindowPause pause = new();

    /// <summary>True when the window was minimised or restored.</summary>
    bool PollPause()
    {
        if (pause.Poll(Raylib.IsWindowMinimized()) is not { } paused) return false;
        runtime.SetPaused(paused);
        return true;
    }
}

/// <summary>
/// When the desktop window counts as paused: while it is minimised. A window that only lost the focus is still on
/// screen (the player reads another window, or plays a second client beside it) and goes on as it was; counting that
/// as a pause would make every return of the focus redo the whole resume (sockets, clock, match downloads).
/// </summary>
public sealed class WindowPause
{
    bool minimised;

    /// <summary>The new pause state when it changed since the last poll, else null.</summary>
    public bool? Poll(bool minimisedNow)
    {
        if (minimisedNow == minimised) return null;
        minimised = minimisedNow;
        return minimised;
    }
}
