using Engine;

/// <summary>
/// Server status, socket switches, version and cache version. So far only what the developer lock configures;
/// the status request and the clock come with the server-settings work.
/// </summary>
public class ServerSettings : Component
{
    public bool ignoreServerMaintenance;
    public string VersionNumber = "";
    public string CacheVersion = "";

    /// <summary>Server time minus local time, measured from the server-time reply.</summary>
    public static TimeSpan ClockOffset;

    /// <summary>The server's clock: local time plus the measured offset.</summary>
    public static DateTime CurrentServerTime => DateTime.Now + ClockOffset;
}
