using Engine;

/// <summary>Where the music switch is kept between runs (the account store's "BGM" setting).</summary>
public interface IMusicSetting
{
    /// <summary>A choice has been saved before.</summary>
    bool HasSetting { get; }
    /// <summary>The saved choice: music on.</summary>
    bool storedBGMSetting { get; }
    void SaveBGMSetting(bool on);
}

/// <summary>
/// The "BGM" preference read and written directly: 0 means music on, 1 music off. The account
/// store keeps the same key; it can take over by setting <see cref="AudioManager.MusicSetting"/>.
/// </summary>
public sealed class PreferenceMusicSetting : IMusicSetting
{
    public const string Key = "BGM";
    public bool HasSetting => Preferences.HasKey(Key);
    public bool storedBGMSetting => Preferences.GetInt(Key, 0) == 0;
    public void SaveBGMSetting(bool on) => Preferences.SetInt(Key, on ? 0 : 1);
}

/// <summary>A screen control that shows whether music is on (the navigation's music button).</summary>
public interface IMusicControl
{
    void SwitchMusic(bool on);
}

/// <summary>Runs an action after a delay in game time on an object that outlives scene loads (the global UI shell).</summary>
public interface IDelayedActions
{
    void WaitForAction(float seconds, Action action);
}
