using System.Security.Cryptography;
using System.Text;
using Engine;

/// <summary>
/// Keeps secrets (the saved access token) unreadable at rest on this device: AES-GCM under a random key made once
/// per install and kept in a key file only the user may read (0600 on Unix). Protected text carries a prefix, so
/// text written before protection existed is recognised as clear and still read.
/// </summary>
public sealed class KeyStore
{
    public const string KeyFileName = "talonvale.keystore";
    public const string Prefix = "gcm1:";
    const int KeyBytes = 32, NonceBytes = 12, TagBytes = 16;
    static readonly byte[] Purpose = Encoding.UTF8.GetBytes("talonvale saved account token");

    readonly string keyPath;
    byte[]? key;

    public KeyStore(string dataPath)
    {
        keyPath = AppFolders.Inside(dataPath, KeyFileName) ?? throw new ArgumentException("data folder is not usable", nameof(dataPath));
    }

    public string KeyPath => keyPath;

    /// <summary>The key store of the running engine's data folder.</summary>
    public static KeyStore ForCurrentRun() => new(Runtime.Current.Folders.DataPath);

    public static bool IsProtected(string? text) => text != null && text.StartsWith(Prefix, StringComparison.Ordinal);

    public string Protect(string plain)
    {
        byte[] k = Key(create: true)!;
        byte[] nonce = RandomNumberGenerator.GetBytes(NonceBytes);
        byte[] data = Encoding.UTF8.GetBytes(plain ?? "");
        byte[] cipher = new byte[data.Length];
        byte[] tag = new byte[TagBytes];
        using (var gcm = new AesGcm(k, TagBytes)) gcm.Encrypt(nonce, data, cipher, tag, Purpose);
        return Prefix + Convert.ToBase64String([.. nonce, .. tag, .. cipher]);
    }

    /// <summary>
    /// The clear text of <paramref name="text"/>: protected text is opened with this install's key, clear text comes
    /// back as it is. False when protected text cannot be opened (another install's key, a lost key, damage).
    /// </summary>
    public bool TryUnprotect(string? text, out string plain)
    {
        plain = "";
        if (text == null) return true;
        if (!IsProtected(text)) { plain = text; return true; }
        byte[]? k = Key(create: false);
        if (k == null) return false;
        try
        {
            byte[] all = Convert.FromBase64String(text[Prefix.Length..]);
            if (all.Length < NonceBytes + TagBytes) return false;
            var nonce = all.AsSpan(0, NonceBytes);
            var tag = all.AsSpan(NonceBytes, TagBytes);
            var cipher = all.AsSpan(NonceBytes + TagBytes);
            byte[] data = new byte[cipher.Length];
            using (var gcm = new AesGcm(k, TagBytes)) gcm.Decrypt(nonce, cipher, tag, data, Purpose);
            plain = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    byte[]? Key(bool create)
    {
        if (key != null) return key;
        if (File.Exists(keyPath))
        {
            try
            {
                byte[] read = File.ReadAllBytes(keyPath);
                if (read.Length == KeyBytes)
                {
                    TightenPermissions();
                    return key = read;
                }
                Log.Warning($"key file {keyPath} has the wrong size; it is set aside");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"key file {keyPath} is unreadable ({ex.Message}); it is set aside");
            }
            AtomicFile.MoveAside(keyPath);
        }
        if (!create) return null;
        byte[] fresh = RandomNumberGenerator.GetBytes(KeyBytes);
        try { WriteKeyFile(fresh); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A data folder that refuses the key must not block the sign-in: the key serves this run only, so the
            // next start asks the player to sign in again.
            Log.Warning($"key file {keyPath} could not be written ({ex.Message}); the saved sign-in lasts this run only");
        }
        return key = fresh;
    }

    void WriteKeyFile(byte[] bytes)
    {
        string dir = Path.GetDirectoryName(keyPath)!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, $".{KeyFileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // The file is born private: there is no moment at which others could read the key.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            AtomicFile.ClearWay(keyPath);
            File.Move(tmp, keyPath, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    void TightenPermissions()
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var mode = File.GetUnixFileMode(keyPath);
        if ((mode & ~Private) == 0) return;
        Log.Warning($"key file {keyPath} was readable by others; access narrowed to its owner");
        File.SetUnixFileMode(keyPath, Private);
    }
}
