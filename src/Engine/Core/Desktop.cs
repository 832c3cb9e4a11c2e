using System.Diagnostics;

namespace Engine;

/// <summary>
/// The system browser, for pages the game cannot show itself. Only https addresses leave the game; anything else is
/// refused with a log line, so a page address from data can never start a local program or open a file.
/// </summary>
public static class DesktopBrowser
{
    /// <summary>What actually starts the browser.</summary>
    public static Action<Uri> Launcher { get; private set; } = Launch;

    /// <summary>Puts a recorder in place of the browser until the scope ends.</summary>
    public static IDisposable Override(Action<Uri> launcher) => Hook.Swap(() => Launcher, v => Launcher = v, launcher);

    /// <summary>Whether the address is one the game would hand to the browser.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
        => Uri.TryCreate(url ?? "", UriKind.Absolute, out uri) && uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>Opens the address in the system browser; answers whether it was handed over.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warning("not an https address, not opened: " + url);
            return false;
        }
        try { Launcher(uri!); return true; }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("could not open the browser: " + ex.Message);
            return false;
        }
    }

    static void Launch(Uri uri)
    {
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        Process.Start(psi)?.Dispose();
    }
}

/// <summary>One reminder waiting to show, due at a real time of the engine.</summary>
public sealed record LocalNotification(string Title, string Text, double DueRealTime);

/// <summary>
/// Local notifications on the desktop: a reminder is kept until its time comes on the engine's real clock, then shown
/// through notify-send when the machine has it, else written to the log. <see cref="Poll"/> runs once a frame.
/// </summary>
public sealed class LocalNotifications
{
    static LocalNotifications? current;
    public static LocalNotifications Current { get => current ??= new LocalNotifications(); set => current = value; }

    readonly List<LocalNotification> pending = new();

    public IReadOnlyList<LocalNotification> Pending => pending;
    /// <summary>Every reminder that has shown in this run, in order.</summary>
    public List<LocalNotification> Shown { get; } = new();
    /// <summary>What puts a due reminder on screen; tests may replace it.</summary>
    public Action<LocalNotification> Presenter { get; set; } = Present;

    static double Now => Runtime.HasCurrent ? Runtime.Current.Time.RealTime : 0;

    public void Send(double delaySeconds, string title, string text)
        => pending.Add(new LocalNotification(title, text, Now + Math.Max(0, delaySeconds)));

    public void CancelAll() => pending.Clear();

    public void Poll()
    {
        double now = Now;
        for (int i = 0; i < pending.Count;)
        {
            var n = pending[i];
            if (n.DueRealTime > now) { i++; continue; }
            pending.RemoveAt(i);
            Shown.Add(n);
            try { Presenter(n); }
            catch (Exception ex) { Log.Warning("notification not shown: " + ex.Message); }
        }
    }

    static string? notifySend;
    static bool looked;

    static void Present(LocalNotification n)
    {
        Log.Info($"notification: {n.Title} - {n.Text}");
        if (!looked)
        {
            looked = true;
            notifySend = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                .Select(d => Path.Combine(d, "notify-send")).FirstOrDefault(File.Exists);
        }
        if (notifySend == null) return;
        var psi = new ProcessStartInfo(notifySend) { UseShellExecute = false };
        psi.ArgumentList.Add(n.Title);
        psi.ArgumentList.Add(n.Text);
        Process.Start(psi)?.Dispose();
    }
}
