using Engine;
using Engine.UI;

/// <summary>
/// One popup of the global shell: opened by activating it and playing "ShowWindow" on its card, closed by
/// "HideWindow", after which the whole popup (backdrop included) goes inactive.
/// <see cref="Shown"/> turns false the moment it starts closing, although the closing clip still runs.
/// </summary>
public sealed class ShellPopup
{
    public ShellPopup(GameObject root, UIAnimation anim)
    {
        Root = root;
        Anim = anim;
        var hide = anim.GetClip("HideWindow");
        hide?.Event(hide.Length, _ => { if (!Shown) Root.SetActive(false); });
    }

    public GameObject Root { get; }
    public UIAnimation Anim { get; }
    public bool Shown { get; private set; }

    public void Show()
    {
        Shown = true;
        Root.SetActive(true);
        Anim.Play("ShowWindow");
    }

    public void Hide()
    {
        if (!Shown) return;
        Shown = false;
        if (Root.ActiveInHierarchy) Anim.Play("HideWindow");
        else Root.SetActive(false);
    }
}
