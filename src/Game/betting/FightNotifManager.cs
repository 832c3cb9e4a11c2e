using Engine;

/// <summary>What the notifier's popup shows: a headline and a line, the same with a countdown, or nothing.</summary>
public enum FightNotifState { Default = 0, CountDown = 1, Null = 2 }

/// <summary>
/// The fight notifier: a small popup that follows the player through every scene and counts down to the next fight
/// the player has a stake in; its parts reach the manager through <see cref="FightNotif"/>, never by a search.
/// </summary>
public class FightNotifElement : Component
{
    static RunInstance<FightNotifManager> instance;

    /// <summary>The notifier of this run (set by the manager while it lives).</summary>
    public static FightNotifManager? FightNotif
    {
        get => instance.Get();
        set => instance.Set(value);
    }

    protected static FightNotifModel? NotifModel => FightNotif?.Model;
    protected static FightNotifView? NotifView => FightNotif?.View;
    protected static FightNotifController? NotifController => FightNotif?.Controller;
}

public class FightNotifManager : FightNotifElement
{
    public FightNotifModel? Model;
    public FightNotifView? View;
    public FightNotifController? Controller;

    protected override void Awake() => FightNotif = this;

    protected override void OnDestroy()
    {
        if (FightNotif == this) FightNotif = null;
    }
}
