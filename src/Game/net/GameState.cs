using System.Text;
using System.Text.RegularExpressions;

/// <summary>
/// What the account and the save files read and clear of the run's game state. The game state itself composes the
/// features' lists and so sits above the servers' clients; it implements this so they never name it.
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
