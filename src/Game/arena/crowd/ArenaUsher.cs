/// <summary>Seats the arena chat's senders in the stands (one per arena scene).</summary>
public class ArenaUsher : Engine.Component
{
    public static ArenaUsher? Instance { get; private set; }

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>An arena-room line arrived: its sender's avatar says it (seated first when new).</summary>
    public void PromptSpeak(ChatIOMessage data, string message) { }

    /// <summary>Seats the recent arena chat senders once per scene.</summary>
    public void HistoryFill() { }
}
