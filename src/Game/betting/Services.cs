using Engine;

/// <summary>Membership of betting match rooms. So far only the reset the shell calls at sign-out.</summary>
public class PushMatches : Component
{
    public readonly HashSet<string> Joined = new();

    /// <summary>Leaves the match rooms of the open event (the betting socket work sends the leave).</summary>
    public void LeavingEventMatches() => Joined.Clear();

    public void ResetPushData(bool soft)
    {
        Joined.Clear();
    }
}
