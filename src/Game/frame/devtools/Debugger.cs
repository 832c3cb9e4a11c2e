using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The engine's log kinds as the developer tools number them.</summary>
public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>One logged line and when (seconds of real time since the start) it was written.</summary>
public readonly record struct LogMessage(string condition, string stackTrace, LogType type, float time)
{
    public string timeStamp => Stamp(time);

    public static string Stamp(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s:{3:D2}ms", (int)t.TotalHours, t.Minutes, t.Seconds, t.Milliseconds);
    }

    public static LogType KindOf(LogLevel level) => level switch
    {
        LogLevel.Error => LogType.Error,
        LogLevel.Warning => LogType.Warning,
        _ => LogType.Log,
    };

    public static Rgba Colour(LogType type) => type switch
    {
        LogType.Error => Palette.Red,
        LogType.Assert => Rgba.Hex("#00FFFF"),
        LogType.Warning => Palette.Yellow,
        LogType.Exception => Rgba.Hex("#FF00FF"),
        _ => Rgba.White,
    };

    /// <summary>The lines a list shows: with collapse on, a line equal to the one just before it (text and trace) is left out.</summary>
    public static IEnumerable<LogMessage> Shown(IReadOnlyList<LogMessage> lines, bool collapse)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            if (collapse && i > 0 && lines[i].condition == lines[i - 1].condition && lines[i].stackTrace == lines[i - 1].stackTrace) continue;
            yield return lines[i];
        }
    }
}

/// <summary>
/// The developer log window: collapsed, a "Debugger" button and the frame rate in the top right corner; open, every
/// line the app logs, coloured by kind, with Clear, Collapse, Compact/Detailed and Minimize. It exists only once the
/// developer options were confirmed at the start (<see cref="Install"/>).
/// </summary>
public class Debugger : Component
{
    public const int MaxLines = 5000;
    /// <summary>Rows the open window draws: the newest lines, so a long run stays cheap to show.</summary>
    public const int MaxRowsShown = 300;

    public float fpsUpdateInterval = 0.5f;
    public bool showDebugger;
    public bool collapse = true;
    public bool showLogDetails = true;
    public readonly List<LogMessage> logMessages = new();
    public float fpsAccumulatedFPS, fps, fpsIntervalTimeLeft = 0.5f;
    public int fpsAccumulatedFrames;
    public string fpsString = "";

    public UIRect debuggerWindowButtonClear, debuggerWindowButtonCollapse, debuggerWindowButtonDetailed, debuggerWindowButtonMinimize,
        debuggerWindowSizeMax, debuggerWindowSizeMin, fpsBoxSizeMin;

    readonly object gate = new();
    readonly List<LogMessage> incoming = new();
    bool dirty = true;
    GameObject? closedView, openView;
    Label? fpsLabel;
    Button? detailButton;
    ScrollView? list;

    /// <summary>Sets the window up once; the developer options call it when they are confirmed.</summary>
    public static Debugger Install()
    {
        var existing = Runtime.FindAny<Debugger>();
        if (existing != null) return existing;
        var root = Ui.Root("Debugger", UIRoot.Layers.Debug);
        DontDestroyOnLoad(root.GameObject);
        return root.AddComponent<AppDebugger>();
    }

    protected override void Awake()
    {
        float W = Theme.ScreenWidth, H = Theme.ScreenHeight;
        debuggerWindowButtonClear = new(2, 20, 0.2f * W, 0.05f * H);
        debuggerWindowButtonCollapse = new(0.2f * W + 22, 20, 0.2f * W, 0.05f * H);
        debuggerWindowButtonDetailed = new(0.4f * W + 42, 20, 0.2f * W, 0.05f * H);
        debuggerWindowButtonMinimize = new(W - 0.2f * W - 2, 20, 0.2f * W, 0.05f * H);
        debuggerWindowSizeMax = new(0, 0, W, H);
        debuggerWindowSizeMin = new(W - 0.2f * W - 2, 2, 0.2f * W, 0.05f * H);
        fpsBoxSizeMin = new(W - 0.2f * W - 2, 0.05f * H + 4, 0.2f * W, 0.05f * H);
        fpsIntervalTimeLeft = fpsUpdateInterval;
        BuildViews();
    }

    protected override void OnEnable()
    {
        Log.Logged += Capture;
        Log.CaptureStackTraces = true;
    }

    protected override void OnDisable()
    {
        Log.Logged -= Capture;
        Log.CaptureStackTraces = false;
    }

    // The log is written from any thread; lines wait here for the main thread.
    void Capture(LogEntry entry)
    {
        var kind = entry.IsException ? LogType.Exception : LogMessage.KindOf(entry.Level);
        lock (gate) incoming.Add(new LogMessage(entry.Message, entry.StackTrace.TrimEnd(), kind, 0));
    }

    protected override void Update()
    {
        lock (gate)
        {
            if (incoming.Count > 0)
            {
                float now = (float)Time.RealTime;
                foreach (var m in incoming) logMessages.Add(m with { time = now });
                incoming.Clear();
                if (logMessages.Count > MaxLines) logMessages.RemoveRange(0, logMessages.Count - MaxLines);
                dirty = true;
            }
        }
        CountFrame(Time.UnscaledDeltaTime, (float)Time.TimeScale);
        if (fpsLabel != null)
        {
            fpsLabel.Text = fpsString;
            fpsLabel.Color = FpsColour(fps);
        }
        if (showDebugger && dirty) FillList();
    }

    /// <summary>One frame of the frame-rate count: the box's text changes once per interval.</summary>
    public void CountFrame(float frameTime, float timeScale)
    {
        if (frameTime <= 0) return;
        fpsIntervalTimeLeft -= frameTime;
        fpsAccumulatedFPS += timeScale / frameTime;
        fpsAccumulatedFrames++;
        if (fpsIntervalTimeLeft > 0) return;
        fps = fpsAccumulatedFPS / fpsAccumulatedFrames;
        fpsString = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
        fpsAccumulatedFPS = 0;
        fpsAccumulatedFrames = 0;
        fpsIntervalTimeLeft = fpsUpdateInterval;
    }

    public static Rgba FpsColour(float fps) => fps > 30 ? Palette.Green : fps > 20 ? Palette.Yellow : Palette.Red;

    // ---------------------------------------------------------------- the window

    public void Open() { showDebugger = true; dirty = true; Show(); }
    public void Minimize() { showDebugger = false; Show(); }
    public void Clear() { logMessages.Clear(); dirty = true; }
    public void FlipCollapse() { collapse = !collapse; dirty = true; }

    public void FlipDetails()
    {
        showLogDetails = !showLogDetails;
        dirty = true;
        if (detailButton?.Label != null) detailButton.Label.Text = showLogDetails ? "Compact" : "Detailed";
    }

    /// <summary>Room for buttons a subclass adds above the list.</summary>
    protected virtual void CustomDebuggerButtons(GameObject parent, float y) { }

    void Show()
    {
        closedView?.SetActive(!showDebugger);
        openView?.SetActive(showDebugger);
        if (showDebugger) FillList();
    }

    static Vector2 Centre(UIRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
    static Vector2 Size(UIRect r) => new(r.Width, r.Height);

    void BuildViews()
    {
        var closed = this.Panel("Closed", Vector2.Zero, depth: 0);
        closed.Button("btn_Debugger", "Debugger", Centre(debuggerWindowSizeMin), Size(debuggerWindowSizeMin), Open, ButtonStyle.Secondary, Theme.FontBody);
        var box = closed.Box("FpsBox", Centre(fpsBoxSizeMin), Size(fpsBoxSizeMin), Palette.Deep.WithAlpha(0.85f), 8);
        fpsLabel = box.Label("Fps", "", Vector2.Zero, Theme.FontBody, Palette.Green, bold: true, depth: 1);
        closedView = closed.GameObject;

        var open = this.Panel("Open", Vector2.Zero, depth: 1);
        open.Box("Window", Centre(debuggerWindowSizeMax), Size(debuggerWindowSizeMax), Palette.Deep.WithAlpha(0.96f)).AddComponent<TouchArea>();
        open.Label("Title", "Debugger", new(Theme.ScreenWidth / 2, 8), Theme.FontFine, Palette.TextSecondary, depth: 2);
        open.Button("btn_Clear", "Clear", Centre(debuggerWindowButtonClear), Size(debuggerWindowButtonClear), Clear, ButtonStyle.Secondary, Theme.FontBody, depth: 2);
        open.Button("btn_Collapse", "Collapse", Centre(debuggerWindowButtonCollapse), Size(debuggerWindowButtonCollapse), FlipCollapse, ButtonStyle.Secondary, Theme.FontBody, depth: 2);
        detailButton = open.Button("btn_Detailed", "Compact", Centre(debuggerWindowButtonDetailed), Size(debuggerWindowButtonDetailed), FlipDetails, ButtonStyle.Secondary, Theme.FontBody, depth: 2);
        open.Button("btn_Minimize", "Minimize", Centre(debuggerWindowButtonMinimize), Size(debuggerWindowButtonMinimize), Minimize, ButtonStyle.Secondary, Theme.FontBody, depth: 2);
        float top = 0.05f * Theme.ScreenHeight + 52;
        CustomDebuggerButtons(open.GameObject, top);
        list = open.ScrollView("List", new(Theme.ScreenWidth / 2, (top + Theme.ScreenHeight) / 2), new(Theme.ScreenWidth - 24, Theme.ScreenHeight - top - 8), depth: 2);
        openView = open.GameObject;
        Show();
    }

    /// <summary>The rows of the open window, newest last.</summary>
    public IReadOnlyList<Label> Rows => list == null ? [] : list.Content.GameObject.GetComponentsInChildren<Label>(true);

    void FillList()
    {
        dirty = false;
        if (list == null) return;
        foreach (var child in list.Content.Children.ToList()) Destroy(child.GameObject);
        var shown = LogMessage.Shown(logMessages, collapse).ToList();
        float y = 0, width = Theme.ScreenWidth - 48;
        foreach (var m in shown.Skip(Math.Max(0, shown.Count - MaxRowsShown)))
        {
            var row = list.Content.GameObject.Label("Line", "|||  " + m.condition, new(0, y), Theme.FontFine, LogMessage.Colour(m.type),
                TextAlign.Left, width: width, depth: 3, pivot: Vector2.Zero);
            row.SupportMarkup = false;
            y += row.Size.Y + 2;
            if (showLogDetails)
            {
                // The font has no tab: the stamp is set off with blanks.
                var detail = list.Content.GameObject.Label("Detail", "at    (" + m.timeStamp + ")" + (m.stackTrace.Length > 0 ? " " + m.stackTrace : ""),
                    new(0, y), Theme.FontFine - 2, Rgba.White, TextAlign.Left, width: width, depth: 3, pivot: Vector2.Zero);
                detail.SupportMarkup = false;
                y += detail.Size.Y + 2;
            }
            list.Content.GameObject.Box("Separator", new(width / 2, y), new(width, 1), Palette.PanelBorder, depth: 3);
            y += 4;
        }
    }
}

/// <summary>The app's own log window; it adds no buttons of its own.</summary>
public class AppDebugger : Debugger { }
