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
}
