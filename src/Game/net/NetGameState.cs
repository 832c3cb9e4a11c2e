using Engine;

/// <summary>
/// What the server clients hand on to the game's state and shell: the network side names none of their types, so
/// the game state registers one of these for the run and the clients call it when they have something for it.
/// </summary>
public interface INetGameState
{
    /// <summary>Whether a refusal's message is one of the server's expired-token texts.</summary>
    bool IsTokenExpired(string? message);
    /// <summary>The farm's upgrade settings as the server sent them, unparsed.</summary>
    void UpgradeSettingsArrived(string raw);
    /// <summary>The item catalogue stored on the device is current: the game takes its items.</summary>
    void StoredCatalogueCurrent(ItemData stored);
    /// <summary>A bet total confirmed the player's own bet on this match: its card shows the bet placed.</summary>
    void OwnBetConfirmed(string matchId);
    /// <summary>A room left after a bet: the match rooms are soft-reset.</summary>
    void RoomsLeft();
    /// <summary>The server refused the session (a token refresh was turned down): the player signs out.</summary>
    void SessionRefused();
}

/// <summary>The run's registered <see cref="INetGameState"/>.</summary>
public static class NetGameState
{
    static RunInstance<Component> link;

    /// <summary>The game state of this run, or none (tools and tests without one).</summary>
    public static INetGameState? Current => link.Get() as INetGameState;

    /// <summary>Registers the component that answers for the game state, for this run.</summary>
    public static void Register<T>(T component) where T : Component, INetGameState => link.Set(component);

    public static void Unregister(Component component) => link.Clear(component);
}
