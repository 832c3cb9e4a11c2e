using System.Text;
using System.Text.Json;

namespace Integration.Tests;

/// <summary>The devserver's farm admin path: a farm as the server holds it, and changes to it, for any account.</summary>
public static class DevServerFarmAdmin
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>The farm as the server holds it now (its <c>Data</c>).</summary>
    public static JsonElement ServerFarm(this DevServer server, string username = "tester") => Call(server, username, null);

    /// <summary>Changes the farm with the admin path's JSON body (buildings, balances, bloodlines, brooder).</summary>
    public static void SetFarm(this DevServer server, string json, string username = "tester") => Call(server, username, json);

    /// <summary>The stored points (training pens) or charges (teepees) of one building as the server holds them now.</summary>
    public static int ServerCharge(this DevServer server, string buildingId, string username = "tester")
        => server.ServerFarm(username).GetProperty("Farm").EnumerateObject()
            .Where(p => p.Value.ValueKind == JsonValueKind.Array).SelectMany(p => p.Value.EnumerateArray())
            .First(b => b.TryGetProperty("Id", out var i) && i.GetString() == buildingId).GetProperty("Charge").GetInt32();

    static JsonElement Call(DevServer server, string username, string? json)
    {
        string url = server.ApiBase + "/__dev/farm?username=" + Uri.EscapeDataString(username);
        using var r = json != null
            ? http.PostAsync(url, new StringContent(json, Encoding.UTF8, "application/json")).GetAwaiter().GetResult()
            : http.GetAsync(url).GetAwaiter().GetResult();
        var body = r.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, body);
        var root = JsonDocument.Parse(body).RootElement;
        return root.TryGetProperty("Data", out var data) ? data.Clone() : root.Clone();
    }
}
