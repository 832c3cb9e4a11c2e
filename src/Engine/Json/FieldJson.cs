using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The field-name reader and writer: keys map to public fields by exact, case-sensitive name; properties are left
/// out; unknown keys are ignored and missing keys leave 0, false or null; a JSON null into a value type leaves its
/// default. Files and texts the game writes itself (the match script, the hand-over file) use it.
/// </summary>
public static class FieldJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = false,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver
            {
                Modifiers = { FieldsOnly },
            },
        };
        LenientValueConverters.AddTo(o.Converters);
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    static void FieldsOnly(System.Text.Json.Serialization.Metadata.JsonTypeInfo info)
    {
        if (info.Kind != System.Text.Json.Serialization.Metadata.JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not System.Reflection.FieldInfo) info.Properties.RemoveAt(i);
    }

    /// <summary>Parses without throwing: false, with the parser's message, for text that is no JSON or does not fit.</summary>
    public static bool TryParse<T>(string? json, out T? value, out string? error) where T : class
    {
        value = null;
        error = null;
        if (string.IsNullOrEmpty(json)) { error = "no text"; return false; }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            if (value == null) error = "null";
            return value != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
