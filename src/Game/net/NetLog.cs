using System.Text.RegularExpressions;
using Engine;

/// <summary>
/// Where the network layer writes its lines. Until the app's switchable debug logger exists this goes straight to
/// the engine log; the logger replaces <see cref="NormalLog"/> and <see cref="ErrorLog"/> (and owns <see cref="Enabled"/>).
/// </summary>
public static partial class NetLog
{
    public static bool Enabled { get; set; } = true;
    public static Action<string> NormalLog { get; set; } = Log.Info;
    public static Action<string> ErrorLog { get; set; } = Log.Error;

    public static void Normal(string text) { if (Enabled) NormalLog(text); }
    public static void Error(string text) { if (Enabled) ErrorLog(text); }

    /// <summary>The URL with the values of token, password, fbtoken and recoveryCode hidden.</summary>
    public static string MaskUrl(string? url) => url is null ? "" : SecretPair().Replace(url, "$1****");

    [GeneratedRegex(@"([?&](?:token|password|fbtoken|recoveryCode)=)[^&#]*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretPair();
}
