using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// The one set of JSON rules for data that comes from or goes to the game's servers.
/// Reading: keys match exactly, then regardless of case; missing keys leave defaults; unknown keys are ignored;
/// numbers may arrive as strings; a JSON null into a plain value type (int, bool, enum, date) leaves its default.
/// Writing: every member in declaration order (so payloads whose key order matters keep it), nulls as null,
/// compact or indented.
/// </summary>
public static class ServerJson
{
    /// <summary>Options for reading server data and for compact writing.</summary>
    public static JsonSerializerOptions Options { get; } = Create(indented: false);

    /// <summary>The same rules, writing indented text.</summary>
    public static JsonSerializerOptions Indented { get; } = Create(indented: true);

    static JsonSerializerOptions Create(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = indented,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { BaseMembersFirst } },
        };
        LenientValueConverters.AddTo(o.Converters);
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>
    /// Left alone, System.Text.Json writes a derived record's own members before its base's; the servers' payloads list
    /// the base (the reply envelope) first, so members are ordered by how far up the hierarchy they are declared.
    /// An explicit [JsonPropertyOrder] still wins within its level.
    /// </summary>
    static void BaseMembersFirst(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        for (int i = 0; i < info.Properties.Count; i++)
        {
            var p = info.Properties[i];
            int depth = 0;
            if (p.AttributeProvider is System.Reflection.MemberInfo m)
                for (var t = m.DeclaringType?.BaseType; t != null; t = t.BaseType) depth++;
            p.Order = depth * 100_000 + p.Order * 1_000 + i;
        }
    }

    /// <summary>Parses <paramref name="json"/> into <typeparamref name="T"/>; throws <see cref="JsonException"/> on text that is no JSON or does not fit.</summary>
    public static T? Parse<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static object? Parse(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    /// <summary>Parses without throwing; false (and the parse error's message) for text that does not fit.</summary>
    public static bool TryParse<T>(string? json, out T? value, out string? error)
    {
        value = default;
        error = null;
        if (json is null) { error = "no text"; return false; }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads an any-value member as <typeparamref name="T"/> with the same rules as <see cref="Parse{T}(string)"/> on its
    /// <see cref="ValueText"/>, without writing the value out as text first: a string is parsed as the JSON it holds,
    /// an object, array, number or boolean straight from the parsed reply; default for JSON null or no value.
    /// Throws <see cref="JsonException"/> like <see cref="Parse{T}(string)"/>.
    /// </summary>
    public static T? ParseValue<T>(JsonElement? value)
    {
        if (value is not { } e) return default;
        return e.ValueKind switch
        {
            JsonValueKind.Undefined or JsonValueKind.Null => default,
            JsonValueKind.String => Parse<T>(e.GetString()!),
            _ => e.Deserialize<T>(Options),
        };
    }

    public static string Write<T>(T value, bool indented = false)
        => JsonSerializer.Serialize(value, indented ? Indented : Options);

    /// <summary>Writes an object by its runtime type, so a derived record writes all of its members.</summary>
    public static string WriteObject(object? value, bool indented = false)
        => value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), indented ? Indented : Options);

    /// <summary>
    /// The text a caller parses again from an any-value member: an object or array as its JSON text,
    /// a string as its own characters (no quotes), a number or boolean as its text; null for JSON null or no value.
    /// </summary>
    public static string? ValueText(JsonElement? value, bool indented = false)
    {
        if (value is not { } e) return null;
        return e.ValueKind switch
        {
            JsonValueKind.Undefined or JsonValueKind.Null => null,
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Object or JsonValueKind.Array => indented ? JsonSerializer.Serialize(e, Indented) : e.GetRawText(),
            _ => e.GetRawText(),
        };
    }
}
