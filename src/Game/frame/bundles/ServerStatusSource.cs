using System.Reflection;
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

/// <summary>
/// Reads the status members of the scene's <see cref="ServerSettings"/> by name, so this code does not depend on which
/// of them the server-settings component has grown yet. A member it lacks reads as "no check pending, nothing known".
/// </summary>
public sealed class ServerSettingsStatus : IServerStatus
{
    static bool warned;
    readonly Func<ServerSettings?> find;

    public ServerSettingsStatus(Func<ServerSettings?>? find = null)
        => this.find = find ?? (() => Runtime.Current.FindObjectOfType<ServerSettings>(includeInactive: true));

    object? Read(string member)
    {
        var s = find();
        if (s == null) return null;
        var t = s.GetType();
        const BindingFlags F = BindingFlags.Public | BindingFlags.Instance;
        if (t.GetProperty(member, F) is { } p) return p.GetValue(s);
        if (t.GetField(member, F) is { } f) return f.GetValue(s);
        if (!warned) { warned = true; Log.Warning($"server settings have no {member}; the server status is not checked"); }
        return null;
    }

    bool Flag(string member, bool fallback) => Read(member) is bool b ? b : fallback;

    public bool CheckingServer => Flag(nameof(CheckingServer), false);
    public bool ServerCheckSuccess => Flag(nameof(ServerCheckSuccess), true);
    public bool IsServerMaintenance => Flag(nameof(IsServerMaintenance), false);

    public string GetMaintenanceMessage()
    {
        var s = find();
        return s?.GetType().GetMethod(nameof(GetMaintenanceMessage), Type.EmptyTypes)?.Invoke(s, null) as string ?? "";
    }

    public void GetServerStatus()
    {
        var s = find();
        s?.GetType().GetMethod(nameof(GetServerStatus), Type.EmptyTypes)?.Invoke(s, null);
    }

    public Rgba? ChatColor => Read("chatClr") switch
    {
        Rgba c => c,
        System.Numerics.Vector4 v => new Rgba(v.X, v.Y, v.Z, v.W),
        _ => null,
    };
}
