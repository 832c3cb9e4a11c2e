using Engine;

/// <summary>
/// The device's saved data. So far only the sign-out wipe of what exists; the account, catalogue and
/// player files come with the local-files work.
/// </summary>
public class StoreAccountData : Component
{
    public static StoreAccountData? Instance { get; private set; }

    protected override void Update() => Instance ??= this;

    public void DeleteData()
    {
        Preferences.DeleteAll();
        GameData.Instance?.ClearGameData();
        GameData.Instance?.Account?.ClearData();
    }

    /// <summary>Writes the per-account player file.</summary>
    public void SavePlayerData() { }
}
