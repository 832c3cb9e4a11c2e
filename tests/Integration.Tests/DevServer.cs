using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;

namespace Integration.Tests;

/// <summary>
/// The devserver, started once for the test run on free loopback ports and stopped at its end.
/// Needs Node on PATH (or NODE set to its path) and devserver/node_modules (run "npm ci" in devserver/).
/// </summary>
public sealed class DevServer : IDisposable
{
    readonly Process process;
    readonly HttpClient admin = new() { Timeout = TimeSpan.FromSeconds(10) };

    public DevServer()
    {
        string root = FindRepoRoot();
        string dir = Path.Combine(root, "devserver");
        if (!Directory.Exists(Path.Combine(dir, "node_modules", "socket.io")))
            throw new InvalidOperationException($"devserver dependencies are missing: run `npm ci` in {dir} before the integration tests");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("NODE") ?? "node")
        {
            WorkingDirectory = dir,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "server.js", "--port", "0", "--quiet", "--exit-with-stdin" }) psi.ArgumentList.Add(a);
        try { process = Process.Start(psi) ?? throw new InvalidOperationException("node did not start"); }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("cannot start node for the devserver (install Node 20 or set NODE): " + ex.Message, ex);
        }
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is null)
        {
            Stop();
            throw new InvalidOperationException("devserver did not report its ports: " + string.Join("\n", errors));
        }
        Ports = JsonSerializer.Deserialize<Dictionary<string, int>>(line.Result)!;
    }

    readonly List<string> errors = new();

    public IReadOnlyDictionary<string, int> Ports { get; }
    public string ApiBase => $"http://127.0.0.1:{Ports["api"]}";
    public string FilesBase => $"http://127.0.0.1:{Ports["files"]}";
    public string SocketBase(string name) => $"http://127.0.0.1:{Ports[name]}";

    public static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Talonvale.slnx"))) return d.FullName;
        throw new InvalidOperationException("Talonvale.slnx not found above " + AppContext.BaseDirectory);
    }

    public void Reset() => Post("/__dev/reset");
    public void ClearRequests() => Post("/__dev/requests/clear");
    public void ExpireTokens() => Post("/__dev/expire-tokens");

    /// <summary>
    /// The next <paramref name="count"/> replies to <paramref name="path"/> (whose URL holds <paramref name="match"/>, when
    /// given) misbehave (429, 500, 404, empty, refuse, slow, hold, nonjson, refusal); "hold" keeps a request unanswered until
    /// <see cref="Release"/>.
    /// </summary>
    public void Fault(string path, string kind, int count = 1, int ms = 3000, string match = "")
        => Post($"/__dev/fault?path={Uri.EscapeDataString(path)}&kind={kind}&count={count}&ms={ms}&match={Uri.EscapeDataString(match)}");

    /// <summary>Lets every request held by a "hold" fault go on to its answer.</summary>
    public void Release() => Post("/__dev/faults/release");

    /// <summary>The requests the game server received since the last clear, as (method, raw URL).</summary>
    public List<(string Method, string Url)> Requests()
    {
        var doc = admin.GetFromJsonAsync<JsonElement>(ApiBase + "/__dev/requests").GetAwaiter().GetResult();
        return doc.GetProperty("Data").EnumerateArray()
            .Select(e => (e.GetProperty("method").GetString()!, e.GetProperty("url").GetString()!)).ToList();
    }

    public JsonElement Account(string username)
        => admin.GetFromJsonAsync<JsonElement>(ApiBase + "/__dev/account?username=" + username).GetAwaiter().GetResult().GetProperty("Data");

    public string? RecoveryCode(string username)
        => admin.GetFromJsonAsync<JsonElement>(ApiBase + "/__dev/recovery-code?username=" + username).GetAwaiter().GetResult().GetProperty("Data").GetString();

    /// <summary>Signs in over plain HTTP (outside the client under test) and answers the token.</summary>
    public string Login(string username = "tester", string password = "tester123")
    {
        var r = admin.PostAsync($"{ApiBase}/login?username={username}&password={password}&isFB=0", null).GetAwaiter().GetResult();
        var doc = r.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult();
        return doc.GetProperty("Data").GetProperty("Token").GetString()!;
    }

    void Post(string pathAndQuery)
    {
        using var r = admin.PostAsync(ApiBase + pathAndQuery, null).GetAwaiter().GetResult();
        r.EnsureSuccessStatusCode();
    }

    void Stop()
    {
        try { process.StandardInput.Close(); } catch (IOException) { } catch (InvalidOperationException) { }
        try
        {
            if (!process.WaitForExit(3000)) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
        admin.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DevServerCollection : ICollectionFixture<DevServer>
{
    public const string Name = "devserver";
}
