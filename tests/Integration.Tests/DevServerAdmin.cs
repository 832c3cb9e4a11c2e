using System.Net.Http.Json;

namespace Integration.Tests;

/// <summary>Admin calls the socket tests need beyond the fixture's own.</summary>
public static class DevServerAdmin
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public static void AdminPost(this DevServer server, string pathAndQuery)
    {
        using var r = http.PostAsync(server.ApiBase + pathAndQuery, null).GetAwaiter().GetResult();
        r.EnsureSuccessStatusCode();
    }

    public static void ClearFaults(this DevServer server) => server.AdminPost("/__dev/faults/clear");

    /// <summary>The requests the farm server received since the last clear, as (method, raw path and query).</summary>
    public static List<(string Method, string Url)> FarmRequests(this DevServer server)
        => http.GetFromJsonAsync<System.Text.Json.JsonElement>(server.ApiBase + "/__dev/farm-requests")
            .GetAwaiter().GetResult().GetProperty("Data").EnumerateArray()
            .Select(e => (e.GetProperty("method").GetString()!, e.GetProperty("url").GetString()!)).ToList();

    public static void ClearFarmRequests(this DevServer server)
        => http.GetAsync(server.ApiBase + "/__dev/farm-requests?clear=1").GetAwaiter().GetResult().EnsureSuccessStatusCode();

    /// <summary>The economy of an account as the server holds it: balances, VIP days, inventory, roosters, inbox.</summary>
    public static System.Text.Json.JsonElement Economy(this DevServer server, string username = "tester")
        => http.GetFromJsonAsync<System.Text.Json.JsonElement>(server.ApiBase + "/__dev/economy?username=" + username)
            .GetAwaiter().GetResult().GetProperty("Data");
}
