using Engine;
using Engine.UI;

/// <summary>
/// Disables a button for <see cref="Cooldown"/> seconds. Only a disable made by <see cref="CoolDown"/> is undone:
/// a button that other logic disabled meanwhile stays disabled.
/// </summary>
public sealed class ButtonCooldown : Component
{
    public float Cooldown = 1f;
    public Button? button;
    public float deltaTime;
    bool coolingDown;
    int writesAtDisable;

    protected override void Awake() => button ??= GetComponent<Button>();

    public bool IsCoolingDown => coolingDown;

    public void CoolDown()
    {
        if (button == null) return;
        button.IsEnabled = false;
        button.Refresh();
        coolingDown = true;
        writesAtDisable = button.EnabledWrites;
        deltaTime = 0;
    }

    protected override void Update()
    {
        if (button == null || !coolingDown) return;
        if (button.EnabledWrites != writesAtDisable)
        {
            // Other logic set the button's state meanwhile; that state stands.
            coolingDown = false;
            deltaTime = 0;
            return;
        }
        deltaTime += Time.DeltaTime;
        if (deltaTime >= Cooldown)
        {
            coolingDown = false;
            deltaTime = 0;
            button.IsEnabled = true;
            button.Refresh();
        }
    }
}
