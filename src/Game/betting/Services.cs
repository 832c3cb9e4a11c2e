using Engine;

/// <summary>The data loader on the game-state object. So far only the resets the shell calls at sign-out.</summary>
public class DataController : Component
{
    public void ResetEventData()
    {
        var data = GameData.Instance;
        if (data == null) return;
        data.EventCard.Clear();
        data.QuickFightCard.Clear();
        data.RegisteredDetails.Clear();
        data.EventBetSettings.Clear();
    }
}

/// <summary>Membership of betting match rooms. So far only the reset the shell calls at sign-out.</summary>
public class PushMatches : Component
{
    public readonly HashSet<string> Joined = new();

    public void ResetPushData(bool soft)
    {
        _ = soft;
        Joined.Clear();
    }
}
