/*
 * Converts numbers, bools, dates and enums between JSON and .NET, more tolerantly on reading than
 * on writing. AddTo puts one converter per number type, one for bool, one for DateTime and a
 * factory for enums into an options list, and the serializer then picks among them by the type it
 * needs. Each Read starts on the value's own token and either returns a value or throws a
 * JsonException whose text comes from TokenText. No state is kept between calls; a number
 * converter holds only its parse style.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Converters for the plain value types of server records. The built-in ones throw on a JSON null into an int
/// or bool and (for custom converters) ignore the numbers-from-strings option, so these read both themselves.
/// </summary>
internal static class LenientValueConverters
{
    /// <summary>
    /// Must run while the options can still change: FieldJson calls it before MakeReadOnly.
    /// Converters in this list take precedence over the serializer's built-in ones.
    /// </summary>
    public static void AddTo(IList<JsonConverter> converters)
    {
        // The Integer style takes a sign but no decimal point or exponent, so 1.0 or 1e3 does not
        // fit an int.
        converters.Add(new LenientNumber<int>(NumberStyles.Integer));
        converters.Add(new LenientNumber<long>(NumberStyles.Integer));
        converters.Add(new LenientNumber<short>(NumberStyles.Integer));
        converters.Add(new LenientNumber<byte>(NumberStyles.Integer));
        converters.Add(new LenientNumber<sbyte>(NumberStyles.Integer));
        converters.Add(new LenientNumber<uint>(NumberStyles.Integer));
        converters.Add(new LenientNumber<ulong>(NumberStyles.Integer));
        converters.Add(new LenientNumber<ushort>(NumberStyles.Integer));
        // The Float style adds the decimal point and exponent, but no thousands separators.
        converters.Add(new LenientNumber<float>(NumberStyles.Float));
        converters.Add(new LenientNumber<double>(NumberStyles.Float));
        converters.Add(new LenientNumber<decimal>(NumberStyles.Float));
        converters.Add(new LenientBool());
        converters.Add(new LenientDateTime());
        converters.Add(new LenientEnumFactory());
    }
}

internal sealed class LenientNumber<T>(NumberStyles style) : JsonConverter<T> where T : struct, INumber<T>
{
    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return default;
            case JsonTokenType.Number:
            {
                // A token split over several buffer segments has no single span, so its bytes are
                // first joined in an array.
                ReadOnlySpan<byte> span = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
                if (T.TryParse(span, style, CultureInfo.InvariantCulture, out var v)) return v;
                break;
            }
            case JsonTokenType.String:
            {
                string s = reader.GetString() ?? "";
                // Out-of-range or blank text fails here rather than becoming 0: "300" for a byte
                // ends in the exception below.
                if (T.TryParse(s.AsSpan().Trim(), style, CultureInfo.InvariantCulture, out var v)) return v;
                break;
            }
        }
        throw new JsonException($"cannot read {TokenText(ref reader)} as {typeof(T).Name}");
    }

    /// <summary>
    /// WriteNumberValue has no generic overload, hence the type tests and casts through object.
    /// Only short, ushort, byte and sbyte reach the last branch, and all their values fit in a
    /// long; a fraction would be cut off there, and a large ulong would overflow.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (typeof(T) == typeof(int)) writer.WriteNumberValue((int)(object)value);
        else if (typeof(T) == typeof(long)) writer.WriteNumberValue((long)(object)value);
        else if (typeof(T) == typeof(double)) writer.WriteNumberValue((double)(object)value);
        else if (typeof(T) == typeof(float)) writer.WriteNumberValue((float)(object)value);
        else if (typeof(T) == typeof(decimal)) writer.WriteNumberValue((decimal)(object)value);
        else if (typeof(T) == typeof(uint)) writer.WriteNumberValue((uint)(object)value);
        else if (typeof(T) == typeof(ulong)) writer.WriteNumberValue((ulong)(object)value);
        else writer.WriteNumberValue(long.CreateChecked(value));
    }

    /// <summary>
    /// Gives the token's raw bytes in quotes, with escapes left undecoded, or the token type's name
    /// for other tokens. It does not depend on T, so the other converters call it through
    /// LenientNumber&lt;int&gt;.
    /// </summary>
    internal static string TokenText(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String or JsonTokenType.Number => $"\"{System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan)}\"",
        _ => reader.TokenType.ToString(),
    };
}

internal sealed class LenientBool : JsonConverter<bool>
{
    public override bool HandleNull => true;

    public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True: return true;
            case JsonTokenType.False:
            case JsonTokenType.Null: return false;
            // Case and surrounding white space are ignored, but 1 and "1" are no bools and end in
            // the exception.
            case JsonTokenType.String when bool.TryParse(reader.GetString(), out var b): return b;
        }
        throw new JsonException($"cannot read {LenientNumber<int>.TokenText(ref reader)} as Boolean");
    }

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
}

internal sealed class LenientDateTime : JsonConverter<DateTime>
{
    public override bool HandleNull => true;

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return default;
        if (reader.TokenType == JsonTokenType.String)
        {
            // ISO 8601 text is tried first. TryGetDateTime throws on a token that is not a string,
            // so the type check must come before it.
            if (reader.TryGetDateTime(out var iso)) return iso;
            // The servers also send dates as "yyyy-MM-dd HH:mm:ss" and similar.
            if (DateTime.TryParse(reader.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var d)) return d;
        }
        throw new JsonException($"cannot read {LenientNumber<int>.TokenText(ref reader)} as DateTime");
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}

internal sealed class LenientEnumFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    /// <summary>
    /// Needs LenientEnum to keep a parameterless constructor, since Activator calls it by
    /// reflection.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        => (JsonConverter)Activator.CreateInstance(typeof(LenientEnum<>).MakeGenericType(typeToConvert))!;
}

/// <summary>Enums are written as their numbers; read from a number, a numeric string or a name (any case).</summary>
internal sealed class LenientEnum<T> : JsonConverter<T> where T : struct, Enum
{
    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return default;
            // A fraction or a number beyond long fails the guard and throws. The number need not
            // belong to a declared member.
            case JsonTokenType.Number when reader.TryGetInt64(out long n):
                return (T)Enum.ToObject(typeof(T), n);
            // Comma-separated names are combined: members worth 1 and 2 give 3.
            case JsonTokenType.String when Enum.TryParse<T>(reader.GetString(), ignoreCase: true, out var v):
                return v;
        }
        throw new JsonException($"cannot read {LenientNumber<int>.TokenText(ref reader)} as {typeof(T).Name}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        => writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
}
