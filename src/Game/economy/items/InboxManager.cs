using Engine;

// The inbox page of the main menu: tabs by sender, message rows, the detail window with its items and match, and the
// response window that lists what a claim granted, one row after another.

public class InboxElement : Component
{
    public static InboxManager? Inbox => ScreenModule.Find<InboxManager>();

    /// <summary>Hidden at once, gone at the end of the frame: a row or icon on its way out neither shows nor takes a tap meanwhile.</summary>
    protected static void Discard(GameObject part)
    {
        part.SetActive(false);
        Destroy(part);
    }

    protected static void DiscardChildren(Transform parent)
    {
        foreach (var child in parent.Children.ToArray()) Discard(child.GameObject);
    }
}

public class InboxManager : InboxElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public InboxModel? model;
    public InboxView? view;
    public InboxController? controller;
}
