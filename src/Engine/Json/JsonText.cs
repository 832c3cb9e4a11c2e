using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Repairs and limits for JSON text that comes from a peer we do not trust.</summary>
public static class JsonText
{
    /// <summary>
    /// The text with every escaped surrogate that is not half of a pair (a high one not followed by a low one, a low
    /// one without a high one before it) written as U+FFFD. A string holding one cannot be read or written as text,
    /// so one such character would otherwise cost the whole payload. The text itself comes back when it has none.
    /// </summary>
    public static string MendLoneSurrogates(string json)
    {
        if (json.IndexOf("\\u", StringComparison.Ordinal) < 0) return json;
        StringBuilder? sb = null;
        int copied = 0;
        // From the first backslash, escape by escape: the "\\u" found above may be an escaped backslash and a "u".
        int i = json.IndexOf('\\');
        while (i < json.Length)
        {
            char c = json[i];
            if (c != '\\' || i + 1 >= json.Length) { i++; continue; }
            if (json[i + 1] != 'u') { i += 2; continue; }   // \" \\ \n ...: the next character is taken whole
            if (!TryUnit(json, i, out char unit)) { i += 2; continue; }
            if (char.IsHighSurrogate(unit) && TryUnit(json, i + 6, out char low) && char.IsLowSurrogate(low))
            {
                i += 12;
                continue;
            }
            if (char.IsSurrogate(unit))
            {
                sb ??= new StringBuilder(json.Length);
                sb.Append(json, copied, i - copied).Append("\\uFFFD");
                copied = i + 6;
            }
            i += 6;
        }
        if (sb == null) return json;
        sb.Append(json, copied, json.Length - copied);
        return sb.ToString();
    }

    static bool TryUnit(string s, int at, out char unit)
    {
        unit = '\0';
        if (at + 6 > s.Length || s[at] != '\\' || s[at + 1] != 'u') return false;
        if (!ushort.TryParse(s.AsSpan(at + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort v)) return false;
        unit = (char)v;
        return true;
    }
}

/// <summary>
/// Reads a JSON array into a list of at most <c>cap</c> entries: further elements are skipped unread, and a null
/// element (or one that does not fit <typeparamref name="T"/>) is no entry. A hostile peer's list of a hundred
/// thousand elements then costs a skim of its bytes, not a hundred thousand records.
/// </summary>
public class CappedListConverter<T>(int cap) : JsonConverter<List<T>>
{
    public int Cap { get; } = cap;

    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) { reader.Skip(); return null; }
        var list = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null) continue;
            if (list.Count >= Cap) { reader.Skip(); continue; }
            var copy = reader;
            try
            {
                var item = JsonSerializer.Deserialize<T>(ref reader, options);
                if (item != null) list.Add(item);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                // One element that does not fit costs only itself.
                reader = copy;
                reader.Skip();
            }
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        => JsonSerializer.Serialize(writer, value, options);
}

/// <summary>
/// Reads a JSON array into a list, refusing one of more than <c>limit</c> elements: reading stops at the first element
/// past the limit with a <see cref="JsonException"/>, so a list far beyond any real one is never built.
/// </summary>
public class LimitedListConverter<T>(int limit) : JsonConverter<List<T>>
{
    public int Limit { get; } = limit;

    /// <remarks>A null element stays in the list as null, as the plain reader leaves it.</remarks>
    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected a list, found {reader.TokenType}");
        var list = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (list.Count >= Limit) throw new JsonException($"a list of more than {Limit} entries");
            list.Add(JsonSerializer.Deserialize<T>(ref reader, options)!);
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        => JsonSerializer.Serialize(writer, value, options);
}

/// <summary>
/// Reads a JSON array into an array without null elements: a null is no entry, so no reader of the records meets
/// one. Elements otherwise read as the plain reader reads them.
/// </summary>
public class NoNullsArrayConverter<T> : JsonConverter<T[]> where T : class
{
    public override T[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected a list, found {reader.TokenType}");
        var list = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null) continue;
            if (JsonSerializer.Deserialize<T>(ref reader, options) is { } item) list.Add(item);
        }
        return list.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options)
        => JsonSerializer.Serialize(writer, value, options);
}
