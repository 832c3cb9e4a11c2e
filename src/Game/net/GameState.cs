using Engine;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>
/// What the servers' clients, the account and the save files read of the run's game state and hand on to it (and
/// through it to the shell). The game state composes the features' lists and so sits above them; it implements this
/// and registers itself for the run (<see cref="GameState"/>), so they never name it.
/// </summary>
public interface IGameState
{
    AccountManager? Account { get; }
    StoreAccountData? StoreAccount { get; }

    /// <summary>The pictures known by name, downloaded or read from the cache file.</summary>
    List<ImageData> CachedImages { get; }

    /// <summary>Whether the state holds the player data that the player file saves.</summary>
    bool HoldsPlayerData { get; }

    /// <summary>The player file's text (the rooster, stack and read-inbox lists), or null when no player data is held.</summary>
    string? PlayerFileText();

    /// <summary>
    /// Takes a player file's text into the player data (a list it lacks stays as it was) and from there into the
    /// state; false, with nothing changed, when the text is not a player file.
    /// </summary>
    bool ReadPlayerFile(string text);

    /// <summary>Forgets the player's downloaded lists, as a sign-out or a cleared cache does.</summary>
    void ClearGameData();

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

/// <summary>The run's registered <see cref="IGameState"/>.</summary>
public static class GameState
{
    static RunInstance<Component> state;

    /// <summary>The game state of this run, or none (tools and tests without one).</summary>
    public static IGameState? Current => state.Get() as IGameState;

    /// <summary>Registers the component that is the game state, for this run.</summary>
    public static void Register<T>(T component) where T : Component, IGameState => state.Set(component);

    public static void Unregister(Component component) => state.Clear(component);
}

/// <summary>Texts as the servers send them, made fit to show.</summary>
public static class ServerText
{
    static readonly Regex NotPlain = new(@"[^\d\w[\].@*_ -]", RegexOptions.Compiled);
    static readonly Regex Spaces = new(" {2,}", RegexOptions.Compiled);

    /// <summary>In-game names from the server, cleaned of everything but letters, digits and a few marks.</summary>
    public static string Plain(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        string kept = NotPlain.Replace(text, "");
        return Spaces.Replace(kept.Normalize(NormalizationForm.FormKC), " ");
    }
}
