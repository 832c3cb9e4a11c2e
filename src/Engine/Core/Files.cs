namespace Engine;

/// <summary>The app's folders: the persistent data folder and the packaged assets beside the executable.</summary>
public sealed class AppFolders
{
    public const string AppName = "Talonvale";

    public AppFolders(string? dataDir = null, string? assetsDir = null)
    {
        DataPath = Path.GetFullPath(dataDir ?? DefaultDataPath());
        AssetsPath = Path.GetFullPath(assetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        try { Directory.CreateDirectory(DataPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot create data folder {DataPath}: {ex.Message}");
        }
    }

    public string DataPath { get; }
    public string AssetsPath { get; }

    public static string DefaultDataPath()
    {
        string? home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, AppName);
    }

    /// <summary>
    /// A path inside the data folder for a relative name; null when the name would leave the folder
    /// (absolute paths, "..", empty names).
    /// </summary>
    public string? DataFile(string relative) => Inside(DataPath, relative);

    public static string? Inside(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative)) return null;
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }
}

public static class AtomicFile
{
    /// <summary>Writes through a temporary file and a rename, so a crash never leaves half a file.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            ClearWay(path);
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    /// <summary>
    /// A folder standing where a file belongs is set aside (kept as name.broken-TIMESTAMP, with a warning), so the
    /// file can be written; nothing of the folder is lost.
    /// </summary>
    public static void ClearWay(string path)
    {
        if (!Directory.Exists(path)) return;
        try
        {
            string? aside = SetAside(path);
            Log.Warning($"a folder stood where the file {path} belongs; kept as {aside}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"a folder stands where the file {path} belongs and could not be moved: {ex.Message}");
        }
    }

    public static void WriteAllText(string path, string text)
        => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves an unreadable file aside (name.broken-TIMESTAMP) so it is kept for inspection but no longer read.</summary>
    public static string? MoveAside(string path)
    {
        try
        {
            return File.Exists(path) ? SetAside(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not move aside {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Renames the broken file or folder at <paramref name="path"/> to name.TAG-TIMESTAMP (UTC), so it is kept for
    /// inspection but neither read again nor in the way. A file replaces an earlier one set aside in the same second;
    /// a folder cannot replace one, so its stamp counts milliseconds. The new name; null when nothing stands there.
    /// The caller says what was set aside and why; a refused rename throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static string? SetAside(string path, string tag = "broken")
    {
        if (Directory.Exists(path))
        {
            string folder = Stamped(path, tag, "yyyyMMddHHmmssfff");
            Directory.Move(path, folder);
            return folder;
        }
        if (!File.Exists(path)) return null;
        string aside = Stamped(path, tag, "yyyyMMddHHmmss");
        File.Move(path, aside, overwrite: true);
        return aside;
    }

    // Gregorian digits whatever the player's culture, so the names sort by time.
    static string Stamped(string path, string tag, string format)
        => $"{path}.{tag}-{DateTime.UtcNow.ToString(format, System.Globalization.CultureInfo.InvariantCulture)}";
}
