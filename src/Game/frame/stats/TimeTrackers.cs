using System.Collections;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>Which field of the play-time record a tracker feeds.</summary>
public enum DataID { Total = 0, Login = 1, MainMenu = 2, Farm = 3, MatchMenu = 4, InspectMenu = 5, OGBMenu = 6 }

/// <summary>A stopwatch on the engine's real clock, so a manual clock in tests moves it exactly.</summary>
public sealed class RealTimeStopwatch
{
    double startedAt, banked;
    public bool IsRunning { get; private set; }

    static double Now => Runtime.HasCurrent ? Runtime.Current.Time.RealTime : 0;

    public TimeSpan Elapsed => TimeSpan.FromSeconds(banked + (IsRunning ? Now - startedAt : 0));

    public void Start()
    {
        if (IsRunning) return;
        startedAt = Now;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        banked += Now - startedAt;
        IsRunning = false;
    }

    public void Reset() { banked = 0; startedAt = Now; }
}

/// <summary>Measures time spent in one area of the app; its time goes to one field of the record.</summary>
public sealed class TimeTracker(DataID id)
{
    public readonly RealTimeStopwatch TrackerTime = new();
    public readonly string ID = Guid.NewGuid().ToString();
    public DataID TrackID = id;
    public bool Tracking;
    public bool Terminate;
    public readonly List<Action> OnEnd = new();

    /// <summary>The stopwatch starts; a routine on the host wraps the tracker up once <see cref="Terminate"/> is set.</summary>
    public void Record(Component host)
    {
        TrackerTime.Start();
        host.StartCoroutine(Watch());
    }

    IEnumerator Watch()
    {
        yield return new WaitUntil(() => Terminate);
        Wrap();
    }

    public void Wrap()
    {
        TrackerTime.Stop();
        foreach (var a in OnEnd.ToList()) a();
    }

    /// <summary>A tracker that logs its name (or the active scene's) and its seconds when it ends.</summary>
    public static (TimeTracker Tracker, string Name) Logged(DataID id, string optionalName)
    {
        var t = new TimeTracker(id);
        string name = optionalName.Length > 0 ? optionalName : SceneManager.GetActiveScene()?.Name ?? "";
        t.OnEnd.Add(() => Log.Info($"{name}: {t.TrackerTime.Elapsed.TotalSeconds}"));
        return (t, name);
    }

    public void SaveData(TimeData record) => record.Add(TrackID, (float)TrackerTime.Elapsed.TotalSeconds);

    /// <summary>After its time reached the record the stopwatch starts from zero, running on when the tracker is counting.</summary>
    public void ResetStopwatch()
    {
        TrackerTime.Stop();
        TrackerTime.Reset();
        if (Tracking) TrackerTime.Start();
    }
}

/// <summary>One entry of the on-screen tracker list.</summary>
public sealed class TimeTrackerDebug(string name, Label? text, TimeTracker tracker)
{
    public string Name = name;
    public Label? SelfText = text;
    public TimeTracker SelfTracker = tracker;
    public float TotalSessionTime;
}

/// <summary>What the scene and page trackers share; without a statistics master they remove themselves.</summary>
public abstract class SceneTimeTracker : Component
{
    public DataID DataID;
    public string OptionalName = "";
    public bool Console;
    public TimeTracker? tracker;

    protected override void Awake()
    {
        if (TimeStatisticsMaster.Instance == null) Destroy(this);
    }

    /// <summary>On destruction the tracker's last time goes to the record as it ends.</summary>
    protected TimeTracker? Ending()
    {
        if (tracker == null) return null;
        var t = tracker;
        var master = TimeStatisticsMaster.Instance;
        if (master != null) t.OnEnd.Add(() => t.SaveData(master.TrackedData));
        return t;
    }
}

/// <summary>A scene tracker: counts while its object is enabled, adds its time when destroyed.</summary>
public class TrackerTrigger : SceneTimeTracker
{
    public readonly List<Action<TrackerTrigger>> Initialize = new();

    protected override void Start()
    {
        var master = TimeStatisticsMaster.Instance;
        if (master == null) return;
        Console = master.ShowDebug;
        foreach (var a in Initialize.ToList()) a(this);
        var (t, name) = TimeTracker.Logged(DataID, OptionalName);
        tracker = t;
        if (Console) master.AddToTrackingConsole(t, name);
        master.Track(t);
    }

    protected override void OnEnable()
    {
        if (tracker == null || tracker.TrackerTime.IsRunning) return;
        tracker.Tracking = true;
        tracker.TrackerTime.Start();
    }

    protected override void OnDisable()
    {
        if (tracker == null) return;
        tracker.TrackerTime.Stop();
        tracker.Tracking = false;
    }

    protected override void OnDestroy()
    {
        if (Ending() is { } t) t.Terminate = true;
    }
}

/// <summary>Waits until an object is shown (or hidden), then starts a scene tracker in its place.</summary>
public class TrackerTriggerWaitOnObject : Component
{
    public GameObject? ObjectInQuestion;
    /// <summary>True waits until the object is shown, false until it is hidden.</summary>
    public bool WaitUntilShown = true;
    public DataID DataID;
    public bool Console;

    protected override void Awake()
    {
        if (TimeStatisticsMaster.Instance == null) Destroy(GameObject);
    }

    protected override void Start() => StartCoroutine(Wait());

    IEnumerator Wait()
    {
        yield return new WaitUntil(() => ObjectInQuestion != null && ObjectInQuestion.ActiveInHierarchy == WaitUntilShown);
        var go = new GameObject("tracker");
        go.SetActive(false);
        var trigger = go.AddComponent<TrackerTrigger>();
        var id = DataID;
        trigger.Initialize.Add(t => t.DataID = id);
        go.SetActive(true);
        Destroy(GameObject);
    }
}
