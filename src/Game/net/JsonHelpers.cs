using System.Text.Json;
using Engine;

/// <summary>JSON text of any record, for failure replies, log lines, stored texts and socket payloads.</summary>
public static class KarselExt
{
    /// <summary>Every member by the record's runtime type, nulls included; indented when <paramref name="formatted"/>.</summary>
    public static string ToJson(this object? value, bool formatted = false) => ServerJson.WriteObject(value, formatted);
}

/// <summary>Parses the text of a reply's payload into the record or list the caller expects.</summary>
public static class Helper
{
    /// <summary>Throws <see cref="JsonException"/> when the text is no JSON or does not fit <typeparamref name="T"/>; null for "null".</summary>
    public static T? FromJson<T>(string json) => ServerJson.Parse<T>(json);

    /// <summary>
    /// The records of a JSON array; throws like <see cref="FromJson{T}"/> (an object where an array belongs, for one).
    /// A null element is no record: it is skipped, so no caller meets it.
    /// </summary>
    public static T[]? FromJsonToArray<T>(string json) => WithoutNulls(ServerJson.Parse<T[]>(json));

    static T[]? WithoutNulls<T>(T[]? items)
    {
        if (items == null || default(T) != null || Array.IndexOf(items, default(T)) < 0) return items;
        Engine.Log.Warning($"a list of {typeof(T).Name} held null elements; they were skipped");
        return items.Where(i => i != null).ToArray();
    }

    /// <summary>
    /// The text of an any-value payload, ready to parse again: an object or array as JSON text, a string as its
    /// characters without quotes, a number or boolean as its text; null when there is no payload.
    /// </summary>
    public static string? DataText(JsonElement? data) => ServerJson.ValueText(data);

    /// <summary>The payload of a <see cref="DataResponse"/> as text (see <see cref="DataText(JsonElement?)"/>).</summary>
    public static string? DataText(this DataResponse reply) => ServerJson.ValueText(reply.Data);

    /// <summary>
    /// The payload of a <see cref="DataResponse"/> read as the records of a JSON array, as
    /// <see cref="FromJsonToArray{T}"/> reads its <see cref="DataText(DataResponse)"/>, but straight from the parsed
    /// reply (a big list is not written out and read again). Null when there is no payload; throws like
    /// <see cref="FromJsonToArray{T}"/>.
    /// </summary>
    public static T[]? DataArray<T>(this DataResponse reply) => WithoutNulls(ServerJson.ParseValue<T[]>(reply.Data));
}

/// <summary>Lists wrapped in an object with the single key "Items".</summary>
public static class JsonHelper
{
    /// <summary>Wraps the text of a bare JSON array as the value of "Items".</summary>
    public static string fixJson(string value) => "{\"Items\":" + value + "}";

    public static T[]? FromJson<T>(string json) => ServerJson.Parse<Wrapper<T>>(json)?.Items;

    public static string ToJson<T>(T[] array) => ServerJson.Write(new Wrapper<T> { Items = array }, indented: true);

    sealed class Wrapper<T>
    {
        public T[]? Items;
    }
}
