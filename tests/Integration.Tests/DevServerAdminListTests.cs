/*
 * Holds the devserver's admin listing to its JavaScript sources and to its live answers, in both
 * directions. One test scans the sources for quoted admin paths and looks them up in the listing;
 * another requests each listed path on the server it names. Both read the listing through
 * Listing(). The last test checks how the VIP switch combines its parameters. The tests share one
 * server, so those that change the account put it back with Reset.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Integration.Tests;

/// <summary>
/// The devserver's admin listing (GET /__dev/) against the paths it really answers. A server of its own: the test
/// calls every path, resets and bans included.
/// </summary>
public sealed partial class DevServerAdminListTests(DevServer server) : IClassFixture<DevServer>
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    sealed record Listed(string Path, string Method, string Server, string About, string[] Params);

    /// <summary>
    /// GetProperty throws on a missing key, so an entry lacking one of the five fields fails here
    /// and not in the calling test. Only the parameter names are kept from the params object.
    /// </summary>
    async Task<List<Listed>> Listing()
    {
        using var r = await http.GetAsync(server.ApiBase + "/__dev/");
        Assert.Equal(200, (int)r.StatusCode);
        Assert.StartsWith("application/json", r.Content.Headers.ContentType?.ToString());
        var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
        Assert.True(doc.GetProperty("Success").GetBoolean());
        return doc.GetProperty("Data").EnumerateArray().Select(e => new Listed(
            e.GetProperty("path").GetString()!, e.GetProperty("method").GetString()!, e.GetProperty("server").GetString()!,
            e.GetProperty("about").GetString()!, e.GetProperty("params").EnumerateObject().Select(p => p.Name).ToArray())).ToList();
    }

    /// <summary>
    /// Group 1 ends at the first character outside the class, so '/__dev/farm?username=' yields
    /// /__dev/farm, and a template such as `/__dev/x/${id}` yields the prefix /__dev/x/.
    /// </summary>
    [GeneratedRegex(@"['""`](/__dev/[A-Za-z0-9/_-]*)")]
    private static partial Regex DevPathLiteral();

    [Fact]
    public async Task Every_admin_path_in_the_devserver_sources_is_listed_once_with_what_it_does()
    {
        var listed = await Listing();
        // The key joins server and path, so api and files may both list the same path, but one
        // server may not list it twice, even under different methods.
        Assert.Equal(listed.Count, listed.Select(l => l.Server + " " + l.Path).Distinct().Count());
        Assert.All(listed, l => Assert.False(string.IsNullOrWhiteSpace(l.About), l.Path + " has no description"));
        Assert.All(listed, l => Assert.Contains(l.Server, new[] { "api", "files" }));

        // Any quoted admin path in the code (a branch answering one outside the table would hold one) must be listed;
        // a literal ending in "/" is a prefix check and must lead to listed paths.
        string dir = Path.Combine(DevServer.FindRepoRoot(), "devserver");
        var sources = Directory.GetFiles(Path.Combine(dir, "lib"), "*.js").Append(Path.Combine(dir, "server.js"));
        var inCode = sources.SelectMany(f => DevPathLiteral().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).ToHashSet();
        // A known path proves the scan found something; with an empty set the loop below would
        // pass without checking anything.
        Assert.Contains("/__dev/match/advance", inCode);
        var paths = listed.Select(l => l.Path).ToHashSet();
        foreach (string p in inCode)
        {
            if (p.EndsWith('/')) Assert.True(paths.Any(l => l.StartsWith(p)), $"{p} leads to no listed path");
            else Assert.True(paths.Contains(p), $"{p} is answered but not listed by GET /__dev/");
        }
    }

    [Fact]
    public async Task Every_listed_path_is_answered_on_its_server_and_an_unlisted_one_is_not()
    {
        var listed = await Listing();
        foreach (var l in listed)
        {
            string url = (l.Server == "files" ? server.FilesBase : server.ApiBase) + l.Path;
            using var request = new HttpRequestMessage(new HttpMethod(l.Method), url);
            if (l.Method == "POST") request.Content = new StringContent("");
            using var r = await http.SendAsync(request);
            string body = await r.Content.ReadAsStringAsync();
            // Without its parameters a path may refuse, but as itself, never as a path nobody answers.
            Assert.DoesNotMatch("unknown (content )?admin path", body);
            Assert.True(body.Length == 0 || body.TrimStart()[0] == '{', $"{l.Path} answered {body}");
        }
        using var unknown = await http.PostAsync(server.ApiBase + "/__dev/no-such-switch", null);
        Assert.Equal(404, (int)unknown.StatusCode);
        Assert.Contains("unknown admin path", await unknown.Content.ReadAsStringAsync());
        server.Reset();
    }

    [Theory]
    [InlineData("vip=1", true, 0)]
    [InlineData("days=3", true, 3)]
    [InlineData("days=3&vip=0", true, 3)]
    [InlineData("vip=0", false, 0)]
    public void The_vip_switch_takes_a_flag_or_a_number_of_days(string query, bool vip, int daysLeft)
    {
        // Setting days=0 first gives the rows a common start. The rows then show that days decides
        // when both parameters are sent, and that vip=1 alone turns VIP on with zero days left.
        server.Reset();
        server.AdminPost("/__dev/vip?username=tester&days=0");
        server.AdminPost("/__dev/vip?username=tester&" + query);
        var economy = server.Economy();
        Assert.Equal(vip, economy.GetProperty("IsVip").GetBoolean());
        Assert.Equal(daysLeft, economy.GetProperty("VipDaysLeft").GetInt32());
    }
}
