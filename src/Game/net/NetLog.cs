using System.Text.RegularExpressions;
using Engine;
using Essentials;

/// <summary>
/// Where the network layer writes its lines: requests, replies and socket traffic. They are written only while the
/// debug switch ("debug.logging", or the developer options) is on; secrets and personal fields never reach the log,
/// and a long body is cut so that logging a big reply costs no frame.
/// </summary>
public static partial class NetLog
{
    /// <summary>A kill switch for tests that want no network lines at all, whatever the debug switch says.</summary>
    public static bool Enabled { get; set; } = true;
    /// <summary>Tests that read the network lines switch them on here; null follows the debug switch.</summary>
    public static bool? Override { get; set; }
    public static Action<string> NormalLog { get; private set; } = Log.Info;
    public static Action<string> ErrorLog { get; private set; } = Log.Error;

    /// <summary>Sends the network lines to <paramref name="sink"/> until the scope ends.</summary>
    public static IDisposable Capture(Action<string> sink)
        => Hook.All(Hook.Swap(() => NormalLog, v => NormalLog = v, sink), Hook.Swap(() => ErrorLog, v => ErrorLog = v, sink));

    /// <summary>Characters of a body written to the log; the rest is counted, not written.</summary>
    public const int MaxBodyChars = 2000;

    public static bool On => Enabled && (Override ?? VORNDebug.SwitchedOn);

    public static void Normal(string text) => VORNDebug.Gate(On, NormalLog, text);
    public static void Error(string text) => VORNDebug.Gate(On, ErrorLog, text);

    /// <summary>Query keys and JSON members whose values are never logged: secrets and personal details.</summary>
    public const string PrivateKeys = "token|password|fbtoken|recoveryCode|email|bday|birthday|birthdate|fname|mname|lname|firstName|middleName|lastName|phone|mobile|languages|fbid";

    public static bool IsPrivateKey(string key) => PrivateKeyName().IsMatch(key);

    /// <summary>The URL with the values of secret and personal query keys hidden.</summary>
    public static string MaskUrl(string? url) => url is null ? "" : PrivatePair().Replace(url, "$1****");

    /// <summary>A reply body as it may be logged: cut to <see cref="MaxBodyChars"/>, personal and secret members hidden.</summary>
    public static string Body(string? body)
    {
        if (string.IsNullOrEmpty(body)) return "";
        string shown = body.Length > MaxBodyChars ? body[..MaxBodyChars] : body;
        shown = PrivateMember().Replace(shown, "$1\"****\"");
        return body.Length > MaxBodyChars ? $"{shown}… ({body.Length} characters)" : shown;
    }

    /// <summary>
    /// The server's refusal: a reply record whose <c>Success</c> is false. The envelope names it first, so only the
    /// start of the body is looked at.
    /// </summary>
    public static bool IsRefusal(string? body)
        => !string.IsNullOrEmpty(body) && RefusalStart().IsMatch(body.Length > 512 ? body[..512] : body);

    [GeneratedRegex(@"([?&](?:" + PrivateKeys + @")=)[^&#]*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex PrivatePair();

    [GeneratedRegex(@"^(?:" + PrivateKeys + @")$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex PrivateKeyName();

    [GeneratedRegex("(\"(?:" + PrivateKeys + ")\"\\s*:\\s*)(?:\"(?:[^\"\\\\]|\\\\.)*(?:\"|$)|-?[0-9][^,}\\]]*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex PrivateMember();

    [GeneratedRegex("^\\s*\\{[^{}\\[\\]]*?\"success\"\\s*:\\s*false", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex RefusalStart();
}
