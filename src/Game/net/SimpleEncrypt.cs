using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The small string cipher: AES-256-CBC with PKCS#7 padding, the key derived from a pass phrase by
/// <see cref="PassPhraseKey"/>, a fixed initialisation vector from the settings. Text in, Base64 out.
/// </summary>
public static class SimpleEncrypt
{
    public const int keysize = 256;

    /// <summary>The 16-character initialisation vector every use shares; a setting of the client.</summary>
    public static string initVector = "";

    public static string EncryptString(string plainText, string passPhrase) => EncryptString(plainText, passPhrase, initVector);

    /// <summary>The same cipher with another file's own initialisation vector.</summary>
    public static string EncryptString(string plainText, string passPhrase, string vector)
    {
        using var aes = Create(passPhrase, vector);
        byte[] cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), aes.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>Throws <see cref="FormatException"/> or <see cref="CryptographicException"/> for text that is not a cipher text of this pass phrase.</summary>
    public static string DecryptString(string cipherText, string passPhrase) => DecryptString(cipherText, passPhrase, initVector);

    public static string DecryptString(string cipherText, string passPhrase, string vector)
    {
        using var aes = Create(passPhrase, vector);
        byte[] plain = aes.DecryptCbc(Convert.FromBase64String(cipherText.Trim()), aes.IV, PaddingMode.PKCS7);
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
    }

    /// <summary>
    /// Loads the native cipher and hash code once, ahead of the first real use: on a cold start that costs tens of
    /// milliseconds, which the play-time file's first read would otherwise add to the splash's first frame.
    /// </summary>
    public static void Prepare()
    {
        using var aes = Aes.Create();
        aes.Key = PassPhraseKey.Derive("prepare"u8.ToArray(), 2, keysize / 8);
        aes.EncryptCbc(new byte[16], new byte[16], PaddingMode.PKCS7);
    }

    static Aes Create(string passPhrase, string vector)
    {
        byte[] iv = Encoding.UTF8.GetBytes(vector ?? "");
        if (iv.Length != 16) throw new CryptographicException("the cipher's initialisation vector setting must be 16 bytes");
        var aes = Aes.Create();
        aes.Key = PassPhraseKey.Derive(Encoding.UTF8.GetBytes(passPhrase), 100, keysize / 8);
        aes.IV = iv;
        return aes;
    }
}

/// <summary>
/// The password-derived-bytes generator the stored files were written with (SHA-1, no salt), kept byte-exact
/// so those files stay readable: base = SHA-1 applied (iterations - 1) times to the pass phrase;
/// block 0 = SHA-1(base); block k = SHA-1(decimal k + base); output = the blocks in order.
/// </summary>
public static class PassPhraseKey
{
    public static byte[] Derive(byte[] passPhrase, int iterations, int length)
    {
        if (iterations < 2) throw new ArgumentOutOfRangeException(nameof(iterations));
        byte[] baseHash = SHA1.HashData(passPhrase);
        for (int i = 1; i < iterations - 1; i++) baseHash = SHA1.HashData(baseHash);
        var output = new List<byte>(length + 20);
        output.AddRange(SHA1.HashData(baseHash));
        for (int k = 1; output.Count < length; k++)
        {
            byte[] prefix = Encoding.ASCII.GetBytes(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            output.AddRange(SHA1.HashData([.. prefix, .. baseHash]));
        }
        return output.GetRange(0, length).ToArray();
    }
}
