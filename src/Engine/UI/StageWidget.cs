namespace Engine.UI;

/// <summary>
/// A widget that shows a stage of its own: its world lists it while it is shown, so the host draws the stage into
/// it, and forgets it when it is hidden or destroyed.
/// </summary>
public abstract class StageWidget<TSelf> : Widget where TSelf : StageWidget<TSelf>
{
    private protected abstract List<TSelf> Shown { get; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Shown.AddOnce((TSelf)this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Shown.Remove((TSelf)this);
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        Shown.Remove((TSelf)this);
    }
}
