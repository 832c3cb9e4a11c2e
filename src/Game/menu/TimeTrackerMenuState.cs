/*
 * Runs a logged time tracker while its object is enabled, starting only if the page controller's
 * previous screen matches the configured one; Start obtains the tracker, and enabling and
 * disabling then resume and stop it.
 */
using VORNClassification;

/// <summary>A page tracker: counts while its page is shown, and only when the page was entered from the given page.</summary>
public class TimeTrackerMenuState : SceneTimeTracker
{
    public MenuState PreviousStateTrigger;

    protected override void Start()
    {
        var master = TimeStatisticsMaster.Instance;
        // Without the master, tracker is not set here, so Counting and OnDisable return early on
        // null.
        if (master == null) return;
        Console = master.ShowDebug;
        var (t, _) = TimeTracker.Logged(DataID, OptionalName);
        tracker = t;
        if (Console) master.AddToTrackingConsole(t, OptionalName);
        master.Track(t, false);
        // An enable that came before the tracker existed did nothing, so counting is tried again
        // here.
        Counting();
    }

    protected override void OnEnable() => Counting();

    void Counting()
    {
        if (tracker == null || PageElement.Page?.controller?.prevScreen != PreviousStateTrigger) return;
        tracker.Tracking = true;
        tracker.TrackerTime.Start();
    }

    protected override void OnDisable()
    {
        if (tracker == null) return;
        tracker.Tracking = false;
        tracker.TrackerTime.Stop();
    }

    protected override void OnDestroy() => Ending()?.Wrap();
}
