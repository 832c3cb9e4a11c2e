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
    Process process;
    readonly HttpClient admin = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly string? sessionsFile;

    readonly string[] extraArgs = [];

    public DevServer() : this(null, []) { }

    /// <summary>
    /// A server of the caller's own that can be ended and started again on the same ports. Sign-ins outlive a restart
    /// (the server keeps its sessions in a file, as a real server keeps them in its database), so a client signed in
    /// before <see cref="Kill"/> is still signed in after <see cref="Restart"/>.
    /// </summary>
    /// <param name="extraArgs">further devserver options (a short socket heartbeat, for example)</param>
    public static DevServer Restartable(params string[] extraArgs)
        => new(Path.Combine(Path.GetTempPath(), $"talonvale-sessions-{Guid.NewGuid():N}.json"), extraArgs);

    DevServer(string? sessionsFile, string[] extraArgs)
    {
        this.sessionsFile = sessionsFile;
        this.extraArgs = extraArgs;
        (process, Ports) = Launch(["--port", "0"]);
    }

    (Process, Dictionary<string, int>) Launch(IEnumerable<string> portArgs)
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
        var args = new List<string> { "server.js" };
        args.AddRange(portArgs);
        args.AddRange(["--bettors", "0", "--quiet", "--exit-with-stdin"]);
        args.AddRange(extraArgs);
        if (sessionsFile != null) args.AddRange(["--sessions", sessionsFile]);
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi) ?? throw new InvalidOperationException("node did not start"); }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("cannot start node for the devserver (install Node 20 or set NODE): " + ex.Message, ex);
        }
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is null)
        {
            Stop(p);
            throw new InvalidOperationException("devserver did not report its ports: " + string.Join("\n", errors));
        }
        return (p, JsonSerializer.Deserialize<Dictionary<string, int>>(line.Result)!);
    }

    /// <summary>Ends the server process at once, the way a crash or a power cut does: no goodbye to any client.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
    }

    /// <summary>Sends the server process a signal by name ("TERM" to stop it, "STOP" to freeze it).</summary>
    public void Signal(string name)
    {
        using var k = Process.Start("kill", ["-" + name, process.Id.ToString()]);
        k.WaitForExit();
    }

    /// <summary>A new server process on the same ports as before.</summary>
    public void Restart()
    {
        Kill();
        process.Dispose();
        var args = Ports.SelectMany(p => new[] { $"--{p.Key}-port", p.Value.ToString() });
        // A port the old process held may take a moment to be free again.
        for (int attempt = 0; ; attempt++)
        {
            try { (process, _) = Launch(args); return; }
            catch (InvalidOperationException) when (attempt < 20) { Thread.Sleep(100); }
        }
    }

    readonly List<string> errors = new();

    public IReadOnlyDictionary<string, int> Ports { get; }
    public string ApiBase => $"http://127.0.0.1:{Ports["api"]}";
    /// <summary>The farm server's base address, ending with a slash as the farm client keeps it.</summary>
    public string FarmBase => $"http://127.0.0.1:{Ports["farm"]}/";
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

    static void Stop(Process p)
    {
        try { p.StandardInput.Close(); } catch (IOException) { } catch (InvalidOperationException) { }
        try
        {
            if (!p.WaitForExit(3000)) p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Stop(process);
        process.Dispose();
        admin.Dispose();
        if (sessionsFile != null) try { File.Delete(sessionsFile); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class DevServerCollection : ICollectionFixture<DevServer>
{
    public const string Name = "devserver";
}
