/*
 * Preference changes live in a dictionary guarded by one lock, and a dirty flag records that
 * memory is ahead of the disk. The constructor fills the dictionary from disk; after that the
 * getters and setters touch memory alone. Runtime calls SaveIfDirty at the end of a tick and Save
 * at shutdown, so several changes in a frame cost one write. The static class forwards to the
 * store of the current runtime.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The key-value preference store: int, float and text values under string keys, kept in one JSON file
/// written atomically. An unreadable file is moved aside with a warning and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    enum Kind { Int, Float, Text }
    /// <summary>
    /// The field matching Kind carries the value; the others hold zero or null. Int is a long and
    /// Float a double, so an int or float widens into them without loss and narrows back unchanged.
    /// </summary>
    readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    /// <summary>
    /// Set under the lock by any change, cleared when Save takes its snapshot, and set again if the
    /// write fails.
    /// </summary>
    bool dirty;

    public PreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var e)) return fallback;
            // Kinds are not converted into each other: after SetFloat("x", 2), GetInt("x", 5)
            // returns 5, just as for a missing key.
            return e.Kind switch { Kind.Int => (int)e.Int, _ => fallback };
        }
    }

    public float GetFloat(string key, float fallback = 0)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var e)) return fallback;
            return e.Kind switch { Kind.Float => (float)e.Float, _ => fallback };
        }
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var e)) return fallback;
            return e.Kind == Kind.Text ? e.Text ?? "" : fallback;
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    /// <summary>
    /// The list is a copy, so a caller can delete keys while walking it.
    /// </summary>
    public IReadOnlyList<string> Keys { get { lock (gate) return values.Keys.ToList(); } }

    public void DeleteKey(string key)
    {
        // Deleting an absent key leaves the flag alone and so causes no write.
        lock (gate) if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate) { if (values.Count > 0) dirty = true; values.Clear(); }
    }

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) { values[key] = e; dirty = true; }
    }

    public void SaveIfDirty()
    {
        if (dirty) Save();
    }

    public void Save()
    {
        string json;
        lock (gate)
        {
            var root = new JsonObject();
            foreach (var (k, e) in values)
                root[k] = e.Kind switch
                {
                    Kind.Int => new JsonObject { ["int"] = e.Int },
                    Kind.Float => new JsonObject { ["float"] = e.Float },
                    _ => new JsonObject { ["text"] = e.Text },
                };
            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            // Cleared in the same lock as the snapshot: a Set that arrives while the file is being
            // written marks the store dirty again and reaches the next save.
            dirty = false;
        }
        // The write runs outside the lock so that getters don't wait for the disk. On failure the
        // flag goes back up, and the next SaveIfDirty tries again.
        try { AtomicFile.WriteAllText(FilePath, json); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences could not be saved to {FilePath}: {ex.Message}");
            lock (gate) dirty = true;
        }
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("not a JSON object");
            foreach (var (k, node) in root)
            {
                if (node is not JsonObject o) throw new JsonException($"bad entry {k}");
                // An entry is an object whose property name gives its kind, such as {"int": 3}. A
                // value of the wrong type throws and rejects the whole file.
                if (o["int"] is JsonValue i) values[k] = new Entry(Kind.Int, i.GetValue<long>(), 0, null);
                else if (o["float"] is JsonValue f) values[k] = new Entry(Kind.Float, 0, f.GetValue<double>(), null);
                else if (o["text"] is JsonValue t) values[k] = new Entry(Kind.Text, 0, 0, t.GetValue<string>());
                else throw new JsonException($"bad entry {k}");
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
        {
            // Entries read before the bad one are dropped too, so the store never starts half
            // filled.
            values.Clear();
            string? aside = AtomicFile.MoveAside(FilePath);
            Log.Warning($"preferences file {FilePath} was unreadable ({ex.Message}); starting with defaults{(aside != null ? $", old file kept as {aside}" : "")}");
        }
    }
}

/// <summary>Static access to the running engine's preference store.</summary>
public static class Preferences
{
    /// <summary>
    /// Looked up on each call, so the facade follows a change of runtime; with none running,
    /// Current throws.
    /// </summary>
    static PreferenceStore S => Runtime.Current.Preferences;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
