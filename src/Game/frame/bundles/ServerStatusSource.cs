using Engine;
using Engine.UI;

/// <summary>What the content download and the global UI scene read of the server status.</summary>
public interface IServerStatus
{
    bool CheckingServer { get; }
    bool ServerCheckSuccess { get; }
    bool IsServerMaintenance { get; }
    string GetMaintenanceMessage();
    void GetServerStatus();
    /// <summary>The server's chat colour; null while none is known.</summary>
    Rgba? ChatColor { get; }
}

/// <summary>The scene's <see cref="ServerSettings"/> (inactive until the developer lock lets the start go on).</summary>
public sealed class ServerSettingsStatus : IServerStatus
{
    readonly Func<ServerSettings?> find;

    public ServerSettingsStatus(Func<ServerSettings?>? find = null)
        => this.find = find ?? (() => ServerSettings.Current);

    // Without server settings (tools, tests of the download alone) nothing is pending and nothing is known.
    public bool CheckingServer => find()?.CheckingServer ?? false;
    public bool ServerCheckSuccess => find()?.ServerCheckSuccess ?? true;
    public bool IsServerMaintenance => find()?.IsServerMaintenance ?? false;
    public string GetMaintenanceMessage() => find()?.GetMaintenanceMessage() ?? "";
    public void GetServerStatus() => find()?.GetServerStatus();
    public Rgba? ChatColor => find()?.chatClr;
}
