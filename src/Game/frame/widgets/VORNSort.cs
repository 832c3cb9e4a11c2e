/*
 * Keeps one button of a sort group active and runs the callbacks attached to sort buttons and
 * tabs. The group registers its child buttons at start; a tap then goes through OnClick to
 * Activate, which has the group deactivate the previous button before the callbacks run. Tabs
 * belong to no group: a tap only runs their callbacks, and their selected state changes through
 * Active.
 */
using Engine;
using Engine.UI;

/// <summary>A radio group of sort buttons: exactly one is active; its children register when the group starts.</summary>
public sealed class VORNSortBy : Component
{
    public List<VORNSortButton> children = new();
    public VORNSortButton? current;

    protected override void Start() => Setup();

    public void Setup()
    {
        // A list that already holds a button, from an earlier run or a direct UpdateList call,
        // skips the scan, so defaults are not clicked twice.
        if (children.Count != 0) return;
        foreach (var t in Transform.Children.ToArray())
        {
            var b = t.GameObject.GetComponent<VORNSortButton>();
            if (b != null) UpdateList(b);
        }
    }

    public void UpdateList(VORNSortButton button)
    {
        if (!children.Contains(button)) children.Add(button);
        // Must precede OnClick, which only logs a warning and returns while Sort is null.
        button.Sort = this;
        if (button.isDefault) button.OnClick();
        else button.Deactivate();
    }

    internal void Switch(VORNSortButton to)
    {
        // Activating the current button again must not deactivate it, hence the second test.
        if (current != null && current != to) current.Deactivate();
        current = to;
    }
}

public sealed class VORNSortButton : Component
{
    public UIAnimation? anim;
    public GameObject? Label;
    public GameObject? go;
    public bool isReversable, isDefault, isActive;
    public List<Action> onClick = new();
    public bool isCustomAnimName;
    public string ShowAnimationName = "Show", HideAnimationName = "Hide";
    public bool isCustomLabelColor;
    public Rgba activeLabel = Rgba.White;
    public Rgba nonActiveLabel = Rgba.Gray;
    public VORNSortBy? Sort;

    protected override void Awake()
    {
        var area = GetComponent<TouchArea>() ?? GameObject.AddComponent<TouchArea>();
        area.Clicked += OnClick;
    }

    public void Setup(VORNSortBy group) => group.UpdateList(this);

    public void OnClick()
    {
        if (Sort == null) { Log.Warning("Sort Button NEEDS the SortBy as its Parent Component!"); return; }
        if (isActive) return;
        UISounds.PlayClick();
        Activate();
    }

    public void Activate()
    {
        isActive = true;
        anim?.Play(isCustomAnimName ? ShowAnimationName : "Show");
        SetLabel(isCustomLabelColor ? activeLabel : Rgba.White);
        // With isReversable false, go shows while the button is active; with true, it shows while
        // inactive.
        go?.SetActive(!isReversable);
        Sort?.Switch(this);
        // Iterating a copy lets a callback change the list, and the catch inside the loop lets the
        // remaining callbacks run after one throws.
        foreach (var a in onClick.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, $"sort button {Name}"); }
        }
    }

    public void Deactivate()
    {
        isActive = false;
        anim?.Play(isCustomAnimName ? HideAnimationName : "Hide");
        SetLabel(isCustomLabelColor ? nonActiveLabel : Rgba.Gray);
        go?.SetActive(isReversable);
    }

    void SetLabel(Rgba c)
    {
        var l = Label?.GetComponent<Label>();
        if (l != null) l.Color = c;
    }
}

/// <summary>A tab: its "unselected" cover shows while it is not the active tab; tapping an inactive tab runs its event.</summary>
public sealed class VORNTab : Component
{
    public GameObject? UnSelected;
    public bool isActive;
    public List<Action> myEvent = new();

    protected override void Awake()
    {
        var area = GetComponent<TouchArea>() ?? GameObject.AddComponent<TouchArea>();
        area.Clicked += OnClick;
    }

    public void Active(bool active)
    {
        isActive = active;
        UnSelected?.SetActive(!active);
    }

    public void OnClick()
    {
        // Running the events does not set isActive, so taps keep running them until Active(true)
        // is called.
        if (isActive) return;
        foreach (var a in myEvent.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, $"tab {Name}"); }
        }
    }
}
