using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine;

/// <summary>
/// The selected event card handed from the main menu to the arena: "eventSelectorTemp.stmp" in the data folder, one
/// JSON object without whitespace written field by field. Dates, optional values and events are not written, so the
/// card read back has the earliest date in every date field; the banner is written as a reference to a runtime
/// object that nothing reads. The file is only ever read from the data folder, and a broken one is deleted with a log
/// line: the arena then simply has no card.
/// </summary>
public static class EventHandOver
{
    public const string FileName = "eventSelectorTemp.stmp";

    static string DataFolder => Runtime.Current.Folders.DataPath;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>Writes the card, replacing an earlier file; false (with a log line) when the file cannot be written.</summary>
    public static bool Write(EventSelector card, string? dataFolder = null)
    {
        ArgumentNullException.ThrowIfNull(card);
        string path = PathIn(dataFolder ?? DataFolder);
        try
        {
            SetAsideFolder(path);
            AtomicFile.WriteAllText(path, ToText(card));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"event hand-over not written: {ex.Message}");
            return false;
        }
    }

    /// <summary>The card in the file, or none: no file, or a broken one (which is deleted).</summary>
    public static EventSelector? Read(string? dataFolder = null)
    {
        string path = PathIn(dataFolder ?? DataFolder);
        if (Directory.Exists(path)) { SetAsideFolder(path); return null; }
        if (!File.Exists(path)) return null;
        try
        {
            var card = Helper.FromJson<EventSelector>(File.ReadAllText(path, Encoding.UTF8));
            if (card != null) return card;
            Log.Warning("event hand-over file holds no card; deleted");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException
                                       or DecoderFallbackException)
        {
            Log.Warning($"event hand-over file is broken ({ex.Message}); deleted");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"event hand-over file unreadable ({ex.Message}); deleted");
        }
        Delete(dataFolder);
        return null;
    }

    public static void Delete(string? dataFolder = null)
    {
        string path = PathIn(dataFolder ?? DataFolder);
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"event hand-over not deleted: {ex.Message}"); }
    }

    // A folder where the file belongs would block every hand-over; it is moved aside, never deleted with its contents.
    static void SetAsideFolder(string path)
    {
        if (!Directory.Exists(path)) return;
        string? aside = AtomicFile.SetAside(path);
        Log.Warning($"a folder stood where the event hand-over belongs; moved to {aside}");
    }

    // ---------------------------------------------------------------- the field writer

    /// <summary>The card as the hand-over file holds it.</summary>
    public static string ToText(EventSelector card)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false, SkipValidation = false }))
            WriteRecord(w, card, typeof(EventSelector));
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static IEnumerable<PropertyInfo> Fields(Type type)
        => type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.MetadataToken);

    static void WriteRecord(Utf8JsonWriter w, object? value, Type type)
    {
        value ??= Activator.CreateInstance(type);
        w.WriteStartObject();
        foreach (var p in Fields(type))
        {
            var t = p.PropertyType;
            if (t == typeof(DateTime) || Nullable.GetUnderlyingType(t) != null || t == typeof(JsonElement)) continue;
            w.WritePropertyName(p.Name);
            if (p.Name == nameof(EventSelector.Emblem) && t == typeof(object))
            {
                var image = p.GetValue(value);
                w.WriteStartObject();
                w.WriteNumber("instanceID", image == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(image));
                w.WriteEndObject();
                continue;
            }
            WriteValue(w, p.GetValue(value), t);
        }
        w.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter w, object? v, Type t)
    {
        if (t == typeof(string)) { w.WriteStringValue((string?)v ?? ""); return; }
        if (t == typeof(bool)) { w.WriteBooleanValue((bool)v!); return; }
        if (t.IsEnum) { w.WriteNumberValue(Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)); return; }
        if (t == typeof(int)) { w.WriteNumberValue((int)v!); return; }
        if (t == typeof(long)) { w.WriteNumberValue((long)v!); return; }
        if (t == typeof(float)) { w.WriteNumberValue((float)v!); return; }
        if (t == typeof(double)) { w.WriteNumberValue((double)v!); return; }
        var element = t.IsArray ? t.GetElementType()
            : t.IsGenericType && typeof(IList).IsAssignableFrom(t) ? t.GetGenericArguments()[0] : null;
        if (element != null)
        {
            w.WriteStartArray();
            foreach (var item in (IEnumerable?)v ?? Array.Empty<object>()) WriteValue(w, item, element);
            w.WriteEndArray();
            return;
        }
        WriteRecord(w, v, t);
    }
}
