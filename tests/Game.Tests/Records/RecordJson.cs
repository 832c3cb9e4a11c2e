using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Tests.Records;

/// <summary>The reading rules server data is parsed with, until the shared options are merged in.</summary>
static class RecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options)!;
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
