using System.Security.Cryptography;
using System.Text;
using Engine;

/// <summary>
/// The device's save files: JSON text, written whole through a temporary file and a rename; a file that exists but
/// cannot be read is set aside (kept for inspection) with a warning and counts as missing. File names that carry
/// server data are reduced to safe characters, and every path must stay inside the data folder.
/// </summary>
public static class LocalFiles
{
    const int MaxNameLength = 64;

    /// <summary>
    /// A file-name part made from outside text: letters, digits, '-' and '_' kept; anything else (or an over-long
    /// text) replaced by a short hash of the whole text, so two different ids never share a file.
    /// </summary>
    public static string SafeName(string? text)
    {
        text ??= "";
        bool plain = text.Length is > 0 and <= MaxNameLength && text.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_');
        if (plain) return text;
        var kept = new StringBuilder();
        foreach (char c in text)
        {
            if (kept.Length >= 24) break;
            if (c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_') kept.Append(c);
        }
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16].ToLowerInvariant();
        return (kept.Length > 0 ? kept + "_" : "") + hash;
    }

    /// <summary>The full path of a data-folder file, or null (with a warning) when the name would leave the folder.</summary>
    public static string? PathIn(string dataPath, string fileName)
    {
        string? path = AppFolders.Inside(dataPath, fileName);
        if (path == null) Log.Warning($"refused a save-file name outside the data folder: {fileName}");
        return path;
    }

    /// <summary>Reads a JSON file; false when it is missing or unreadable (an unreadable one is set aside).</summary>
    public static bool TryRead<T>(string? path, out T? value) where T : class
    {
        value = null;
        if (path == null || !File.Exists(path)) return false;
        string? text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"save file {path} could not be read ({ex.Message})");
            return false;
        }
        if (ServerJson.TryParse<T>(text, out var parsed, out string? error) && parsed != null)
        {
            value = parsed;
            return true;
        }
        SetAside(path, error ?? "empty");
        return false;
    }

    /// <summary>Sets an unreadable file aside so it is no longer read, and says so in the log.</summary>
    public static void SetAside(string path, string why)
    {
        string? aside = AtomicFile.MoveAside(path);
        Log.Warning($"save file {path} is unreadable ({why}); treated as missing{(aside != null ? $", kept as {aside}" : "")}");
    }

    /// <summary>Writes a record as JSON; false (with a warning) when the disk refuses.</summary>
    public static bool Write<T>(string? path, T value, bool indented = false)
    {
        if (path == null) return false;
        try
        {
            AtomicFile.WriteAllText(path, ServerJson.Write(value, indented));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"save file {path} could not be written ({ex.Message})");
            return false;
        }
    }

    public static void Delete(string? path)
    {
        if (path == null) return;
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"save file {path} could not be deleted ({ex.Message})");
        }
    }
}
