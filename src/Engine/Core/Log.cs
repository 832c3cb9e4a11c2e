using System.Diagnostics;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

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

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string? context = null)
        => Write(LogLevel.Error, context is null ? ex.ToString() : $"{context}: {ex}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.Now);
        Action<LogEntry>? listeners;
        lock (gate)
        {
            listeners = Logged;
            // Colour tags are for the in-game log window (the listeners); the console and the file get plain text.
            string line = $"{entry.Time:HH:mm:ss.fff} [{Tag(level)}] {Plain(message)}";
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

    static string Tag(LogLevel l) => l switch { LogLevel.Info => "I", LogLevel.Warning => "W", _ => "E" };
}
