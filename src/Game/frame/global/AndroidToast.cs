using Engine;
using Engine.UI;

/// <summary>
/// Short notices. On the phone these were native toasts; here they show in the window, above everything,
/// for the native long duration. A new toast replaces the one on screen.
/// </summary>
public class AndroidToast : Component
{
    public const float LengthLong = 3.5f;

    static RunInstance<AndroidToast> instance;
    public static AndroidToast? Instance => instance.Get();

    public ShellToast? View;
    /// <summary>Every message shown, newest last (what a player would have seen).</summary>
    public readonly List<string> Shown = new();
    public string? Current { get; private set; }
    int shows;

    protected override void Awake()
    {
        instance.Set(this);
        EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    public void ShowToast(string message)
    {
        Current = message ?? "";
        Shown.Add(Current);
        int id = ++shows;
        View?.Show(Current);
        StartCoroutine(HideLater(id));
    }

    System.Collections.IEnumerator HideLater(int id)
    {
        yield return new WaitForSecondsRealtime(LengthLong);
        if (id == shows) CancelToast();
    }

    public void CancelToast()
    {
        Current = null;
        View?.Hide();
    }
}

/// <summary>The toast's look: a rounded dark pill near the bottom of the screen.</summary>
public class ShellToast : Component
{
    public Label? Text;
    public Box? Background;

    public void Show(string message)
    {
        GameObject.SetActive(true);
        if (Text != null) Text.Text = message;
        if (Background != null && Text != null)
            Background.Size = new(MathF.Max(200, Text.TextSize.X + 48), Text.TextSize.Y + 24);
        GetComponent<UIAnimation>()?.Play("Show");
    }

    public void Hide() => GameObject.SetActive(false);
}
