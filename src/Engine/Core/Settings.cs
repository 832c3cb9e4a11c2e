/*
 * Settings are held as one JSON tree, built by merging up to three files in rising priority. Load
 * reads each file and merges it over the earlier ones; Node then walks a dotted path through the
 * result, and Get converts what it finds or returns the caller's fallback. The typed getters all
 * go through Get, while Set changes the tree in memory.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Values a scene editor would hold (addresses, ports, switches, key material): the packaged "settings.json",
/// laid over by one in the data folder and then by an explicit config file. Keys are dotted paths ("net.apiProd").
/// A missing or broken file is skipped with a warning.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";
    // Enums may be written by name, as a person editing the file would.
    static readonly JsonSerializerOptions readOptions = new() { PropertyNameCaseInsensitive = true, Converters = { new JsonStringEnumConverter() } };

    readonly JsonObject root;

    /// <summary>
    /// The object is kept, not copied, so Set writes into the one passed in.
    /// </summary>
    public Settings(JsonObject root) { this.root = root; }

    public static Settings Empty => new(new JsonObject());

    public static Settings Load(AppFolders folders, string? configFile = null)
    {
        var root = new JsonObject();
        Merge(root, ReadFile(Path.Combine(folders.AssetsPath, FileName), required: false));
        Merge(root, ReadFile(Path.Combine(folders.DataPath, FileName), required: false));
        // A file named explicitly is expected to exist, so its absence is logged; the other two
        // may be missing silently.
        if (configFile != null) Merge(root, ReadFile(configFile, required: true));
        return new Settings(root);
    }

    /// <summary>
    /// Valid JSON that is not an object gives empty settings, but malformed text throws, unlike in
    /// Load.
    /// </summary>
    public static Settings FromJson(string json) => new((JsonNode.Parse(json) as JsonObject) ?? new JsonObject());

    static JsonObject? ReadFile(string path, bool required)
    {
        if (!File.Exists(path))
        {
            if (required) Log.Warning($"settings file {path} not found; using the other settings");
            return null;
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is JsonObject o) return o;
            Log.Warning($"settings file {path} does not hold a JSON object; ignored");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings file {path} is unreadable ({ex.Message}); ignored");
        }
        return null;
    }

    /// <summary>
    /// Objects merge key by key, while arrays and plain values are replaced whole:
    /// {"net":{"a":1,"b":2}} overlaid with {"net":{"b":3}} gives a = 1, b = 3. An explicit null
    /// overrides too, and then reads as missing.
    /// </summary>
    static void Merge(JsonObject into, JsonObject? from)
    {
        if (from == null) return;
        foreach (var (k, v) in from.ToList())
        {
            if (v is JsonObject vo && into[k] is JsonObject io) Merge(io, vo);
            else into[k] = v?.DeepClone();
        }
    }

    /// <summary>
    /// Returns null for a missing key, for a stored null and for a path that runs through a plain
    /// value. Key matching is case-sensitive here; the case-insensitive option affects just the
    /// members of types that Get deserializes.
    /// </summary>
    public JsonNode? Node(string path)
    {
        JsonNode? n = root;
        foreach (var part in path.Split('.'))
        {
            if (n is not JsonObject o || !o.TryGetPropertyValue(part, out n)) return null;
        }
        return n;
    }

    public bool Has(string path) => Node(path) != null;

    public T Get<T>(string path, T fallback)
    {
        var n = Node(path);
        if (n == null) return fallback;
        // Conversion is strict: a port written as "80" in quotes fails for GetInt, logs a warning
        // and gives the fallback.
        try { return n.Deserialize<T>(readOptions) ?? fallback; }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"setting {path} has the wrong type ({ex.Message}); using its default");
            return fallback;
        }
    }

    public string GetString(string path, string fallback = "") => Get(path, fallback);
    public int GetInt(string path, int fallback = 0) => Get(path, fallback);
    public bool GetBool(string path, bool fallback = false) => Get(path, fallback);
    public double GetDouble(string path, double fallback = 0) => Get(path, fallback);

    /// <summary>Sets a value in memory (tests, developer options); never written back to a file.</summary>
    public void Set(string path, JsonNode? value)
    {
        var parts = path.Split('.');
        JsonObject o = root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            // Missing steps of the path are created, and a plain value in the way is replaced:
            // with a = 5, setting "a.b" to 1 turns a into {"b":1}.
            if (o[parts[i]] is not JsonObject next) { next = new JsonObject(); o[parts[i]] = next; }
            o = next;
        }
        // The node becomes part of this tree, so one that already has a parent makes the
        // assignment throw.
        o[parts[^1]] = value;
    }
}
