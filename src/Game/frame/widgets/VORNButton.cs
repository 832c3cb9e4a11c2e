/*
 * Turns touches on a TouchArea into callbacks: a click runs the OnClicked list once, and a hold
 * runs the OnPressed list repeatedly. Awake subscribes to the area's two events, and OnPress
 * stores the press state in holding, which the Repeat coroutine polls to know when to end.
 * ActiveBtn and LoadingBtn share the area's Enabled flag, so whichever sets it last decides
 * whether touches register.
 */
using System.Collections;
using Engine;
using Engine.UI;

/// <summary>A button with active, inactive and loading looks, and a press-and-hold repeat.</summary>
public sealed class VORNButton : Component
{
    public Sprite? spr;
    public Label? lbl;
    public GameObject? loader;
    public List<Action>? OnClicked = new();
    public List<Action>? OnPressed;
    public bool holding;
    public bool isCustomSprite;
    public string? activeSprite, nonActiveSprite;
    public bool isCustomSpriteColor;
    public Rgba activeSpriteColor = Rgba.White;
    public Rgba nonActiveSpriteColor;
    public bool isCustomLabelColor;
    public Rgba activeLabel = Rgba.Black;
    public Rgba nonActiveLabel;
    TouchArea? area;

    /// <summary>
    /// Found or added on first use, so ActiveBtn does not depend on Awake having run.
    /// </summary>
    TouchArea Area => area ??= GetComponent<TouchArea>() ?? GameObject.AddComponent<TouchArea>();

    protected override void Awake()
    {
        Area.Clicked += OnClick;
        Area.Pressed += OnPress;
    }

    protected override void Start()
    {
        nonActiveSpriteColor = Palette.DarkGray;
        nonActiveLabel = Palette.LightGray;
    }

    public void ActiveBtn(bool show)
    {
        if (spr != null)
        {
            if (isCustomSprite) spr.SpriteName = show ? activeSprite : nonActiveSprite;
            spr.Color = show ? (isCustomSpriteColor ? activeSpriteColor : Rgba.White)
                             : (isCustomSpriteColor ? nonActiveSpriteColor : Palette.DarkGray);
        }
        if (lbl != null)
            lbl.Color = show ? (isCustomLabelColor ? activeLabel : Rgba.Black)
                             : (isCustomLabelColor ? nonActiveLabel : Palette.LightGray);
        Area.Enabled = show;
    }

    public void LoadingBtn(bool show, bool lookAfter)
    {
        if (loader == null) return;
        loader.SetActive(show);
        // Touches stay off while loading; on hiding, ActiveBtn sets the flag again from lookAfter.
        Area.Enabled = false;
        if (!show) ActiveBtn(lookAfter);
    }

    public void OnClick()
    {
        if (OnClicked == null) return;
        UISounds.PlayClick();
        // Iterates a copy, so a callback may add or remove entries without breaking the loop.
        foreach (var a in OnClicked.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, $"VORNButton {Name}"); }
        }
    }

    public void OnPress(bool pressed)
    {
        holding = pressed;
        if (pressed && OnPressed != null) StartCoroutine(Repeat());
    }

    IEnumerator Repeat()
    {
        Invoke();
        yield return new WaitForSeconds(1f);
        // Checked only after each wait: a release at 0.5 s gives one call, while a longer hold
        // fires at about 0, 1.0, 1.1 and 1.2 s.
        while (holding)
        {
            Invoke();
            yield return new WaitForSeconds(0.1f);
        }
        StopAllCoroutines();
    }

    void Invoke()
    {
        foreach (var a in OnPressed!.ToArray())
        {
            // Caught per callback, so one failure neither skips the rest nor ends the repeat.
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, $"VORNButton {Name} hold"); }
        }
    }
}
