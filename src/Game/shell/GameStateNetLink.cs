/*
 * Registers itself as the receiver of the server clients' game-state calls from Awake until it is
 * destroyed, and passes each call on to the game data or the shell. The data is looked up anew at
 * each call, so while there is none the calls change nothing and a token counts as not expired.
 */
using Engine;

/// <summary>
/// The game state's side of what the server clients hand on: it sits on the game-state object and answers for it
/// and for the shell.
/// </summary>
public class GameStateNetLink : Component, INetGameState
{
    GameData? Data => GetComponent<GameData>() ?? GameData.Instance;

    protected override void Awake() => NetGameState.Register(this);

    protected override void OnDestroy() => NetGameState.Unregister(this);

    public bool IsTokenExpired(string? message) => Data?.IsTokenExpired(message) == true;

    public void UpgradeSettingsArrived(string raw)
    {
        var data = Data;
        if (data == null) return;
        data.FarmSettings ??= new SOFarmSettings();
        data.FarmSettings.UpgradeSettingsRaw = raw;
    }

    public void StoredCatalogueCurrent(ItemData stored) => Data?.AllItems.AddRange(stored.AllItems);

    public void OwnBetConfirmed(string matchId)
    {
        var data = Data;
        if (data == null) return;
        // Event cards are searched before quick fights, and a match found in neither leaves the
        // flags untouched.
        var card = data.EventCard.FirstOrDefault(c => c.MatchCard.Any(m => m.MatchID == matchId))
                   ?? data.QuickFightCard.FirstOrDefault(c => c.MatchCard.Any(m => m.MatchID == matchId));
        var match = card?.MatchCard.FirstOrDefault(m => m.MatchID == matchId);
        if (match == null) return;
        match.hasBet = true;
        match.isBetting = false;
    }

    public void RoomsLeft() => Data?.Push?.ResetPushData(true);

    public void SessionRefused() => GlobalUIManager.Instance?.Logout();
}
