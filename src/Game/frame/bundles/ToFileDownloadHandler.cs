using System.Security.Cryptography;
using Engine;

/// <summary>
/// Streams one bundle download into "<c>filepath</c>.tmp" (the engine request writes the chunks as they arrive, so
/// nothing is held in memory) and turns the temporary file into the bundle only when the answer was a 2xx with the
/// announced length and, where the list gives one, the right hash. Anything else leaves no bundle file behind.
/// </summary>
public sealed class ToFileDownloadHandler
{
    public const int BufferSize = 65536;

    public ToFileDownloadHandler(string filepath)
    {
        this.filepath = filepath;
        TempPath = filepath + ".tmp";
    }

    readonly string filepath;
    public string FilePath => filepath;
    public string TempPath { get; }
    public bool canceled { get; private set; }
    /// <summary>The announced length; 0 while unknown.</summary>
    public ulong expected { get; private set; }
    public long received { get; private set; }

    /// <summary>Why <see cref="Complete"/> refused the file; empty after a good one.</summary>
    public string Failure { get; private set; } = "";

    /// <summary>The GET that writes the temporary file.</summary>
    public WebRequest Create(string url)
    {
        AtomicFile.ClearWay(TempPath);
        TryDelete(TempPath);
        return WebRequest.Download(url, TempPath);
    }

    public float Progress(WebRequest request)
    {
        long e = request.ExpectedBytes;
        return e > 0 ? Math.Clamp((float)request.DownloadedBytes / e, 0, 1) : 0;
    }

    /// <summary>
    /// After the request ended: checks the answer and moves the temporary file over the bundle file. The announced
    /// length is the answer's own "Content-Length", else <paramref name="headSize"/> when the size request gave one.
    /// </summary>
    /// <summary>The file's SHA-256 equals the hex text (any case).</summary>
    public static bool MatchesHash(string file, string hash)
    {
        using var s = File.OpenRead(file);
        return Convert.ToHexString(SHA256.HashData(s)).Equals(hash, StringComparison.OrdinalIgnoreCase);
    }

    public bool Complete(WebRequest request, ulong headSize, string? hash)
    {
        if (canceled) return Fail("the download was cancelled");
        if (!request.Succeeded || request.ResponseCode is < 200 or >= 300)
            return Fail($"the server answered {request.ResponseCode} {request.Error}".TrimEnd());
        if (!File.Exists(TempPath)) return Fail("no data arrived");
        received = new FileInfo(TempPath).Length;
        expected = request.ExpectedBytes > 0 ? (ulong)request.ExpectedBytes : headSize;
        if (expected > 0 && (ulong)received != expected)
            return Fail($"{received} of {expected} bytes arrived");
        if (!string.IsNullOrEmpty(hash))
        {
            if (!MatchesHash(TempPath, hash)) return Fail("the file does not match the list's hash");
        }
        try
        {
            AtomicFile.ClearWay(filepath);
            File.Move(TempPath, filepath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail("the bundle file could not be written: " + ex.Message);
        }
        Failure = "";
        return true;
    }

    public void Cancel()
    {
        canceled = true;
        TryDelete(TempPath);
    }

    /// <summary>A failed transfer whose cause was the disk, not the network.</summary>
    public static bool IsDiskFull(string? error)
        => error != null && (error.Contains("No space left", StringComparison.OrdinalIgnoreCase)
                             || error.Contains("disk full", StringComparison.OrdinalIgnoreCase)
                             || error.Contains("not enough space", StringComparison.OrdinalIgnoreCase));

    bool Fail(string why)
    {
        Failure = why;
        TryDelete(TempPath);
        return false;
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
