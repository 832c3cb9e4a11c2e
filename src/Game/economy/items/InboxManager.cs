using Engine;

// The inbox page of the main menu: tabs by sender, message rows, the detail window with its items and match, and the
// response window that lists what a claim granted, one row after another.

public class InboxElement : Component
{
    public static InboxManager? Inbox => ScreenModule.Find<InboxManager>();
}

public class InboxManager : InboxElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public InboxModel? model;
    public InboxView? view;
    public InboxController? controller;
}
