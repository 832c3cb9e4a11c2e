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

    /// <summary>
    /// The run's toast, built once on its own layer: the first scene's content download may need it before the
    /// global UI shell exists, and it outlives every scene load.
    /// </summary>
    public static AndroidToast Build()
    {
        var existing = Instance ?? Runtime.Current.FindObjectOfType<AndroidToast>(includeInactive: true);
        if (existing != null) return existing;
        var root = Ui.Root("GlobalToast", UIRoot.Layers.Toast);
        var panel = root.Panel("Toast", new(Theme.ScreenWidth / 2, Theme.ScreenHeight - 90));
        var view = panel.AddComponent<ShellToast>();
        view.Background = panel.Box("Background", System.Numerics.Vector2.Zero, new(300, 48), new Rgba(0.05f, 0.07f, 0.12f, 0.92f), 24, shadow: true);
        view.Text = panel.Label("Text", "", System.Numerics.Vector2.Zero, Theme.FontBody, Palette.Text, width: 760, depth: 2);
        panel.AddComponent<UIAnimation>();
        panel.GameObject.SetActive(false);
        var toast = root.GameObject.AddComponent<AndroidToast>();
        toast.View = view;
        return toast;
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
