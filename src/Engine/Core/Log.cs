using System.Diagnostics;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <param name="StackTrace">where the line was written from (an exception's own trace), when <see cref="Log.CaptureStackTraces"/> asks for it</param>
/// <param name="IsException">the line reports a caught exception</param>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time, string StackTrace = "", bool IsException = false);

/// <summary>
/// The engine log. Thread-safe: socket and worker threads write here too.
/// Listeners run on the writing thread.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;

    public static event Action<LogEntry>? Logged;

    /// <summary>Write lines to standard output. Tests turn this off to keep their output readable.</summary>
    public static bool ToConsole { get; set; } = true;

    public static LogLevel MinConsoleLevel { get; set; } = LogLevel.Info;

    public static string? FilePath { get { lock (gate) return filePath; } }

    /// <summary>
    /// Listeners get where each line was written from. Walking the stack costs more than the line itself, so only
    /// a listener that shows traces (the developer log window) turns it on, and only while it listens.
    /// </summary>
    public static bool CaptureStackTraces { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string? context = null)
    {
        // The console and the file keep the whole text; listeners get the first line as the message and the rest
        // (the trace, inner exceptions included) as the trace.
        string full = ex.ToString();
        int cut = full.IndexOf('\n');
        string head = cut < 0 ? full : full[..cut].TrimEnd('\r');
        string trace = cut < 0 ? ex.StackTrace ?? "" : full[(cut + 1)..];
        Write(LogLevel.Error, context is null ? head : $"{context}: {head}", trace, exception: true);
    }

    public static void Write(LogLevel level, string message) => Write(level, message, null, exception: false);

    static void Write(LogLevel level, string message, string? trace, bool exception)
    {
        trace ??= CaptureStackTraces && Logged != null ? CallerTrace() : "";
        var entry = new LogEntry(level, message, DateTime.Now, trace, exception);
        Action<LogEntry>? listeners;
        lock (gate)
        {
            listeners = Logged;
            // Colour tags are for the in-game log window (the listeners); the console and the file get plain text.
            string text = exception && trace.Length > 0 ? message + Environment.NewLine + trace : message;
            string line = $"{entry.Time:HH:mm:ss.fff} [{Tag(level)}] {Plain(text)}";
            if (ToConsole && level >= MinConsoleLevel)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            if (file != null)
            {
                try { file.WriteLine(line); }
                catch (IOException) { CloseFileLocked(); }
            }
        }
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<LogEntry>)d)(entry); }
            catch (Exception ex) { Debug.WriteLine($"log listener failed: {ex}"); }
        }
    }

    /// <summary>Appends every later line to <paramref name="path"/>; a file that cannot be opened leaves console logging only.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[W] cannot open log file {path}: {ex.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        try { file?.Dispose(); } catch (IOException) { }
        file = null;
        filePath = null;
    }

    static readonly System.Text.RegularExpressions.Regex ColourTag =
        new("</?color(?:=[^>]*)?>", System.Text.RegularExpressions.RegexOptions.Compiled | System.Text.RegularExpressions.RegexOptions.IgnoreCase);

    /// <summary>The message without its colour tags.</summary>
    public static string Plain(string message)
        => message.Contains("color", StringComparison.OrdinalIgnoreCase) ? ColourTag.Replace(message, "") : message;

    // The trace from the code that wrote the line: the log's own frames are left out.
    static string CallerTrace()
    {
        var frames = new StackTrace(1, fNeedFileInfo: false).GetFrames();
        int own = 0;
        while (own < frames.Length && frames[own].GetMethod()?.DeclaringType == typeof(Log)) own++;
        return new StackTrace(1 + own, fNeedFileInfo: true).ToString();
    }

    static string Tag(LogLevel l) => l switch { LogLevel.Info => "I", LogLevel.Warning => "W", _ => "E" };
}
