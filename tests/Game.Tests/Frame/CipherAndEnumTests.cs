/*
 * Pins down the string cipher and the numeric values of stored enums. Key derivation is compared
 * with the .NET class and with a hand-built SHA-1 chain, and the cipher text is then opened with
 * plain AES using that same derived key. A change to the derivation, the vector or an enum number
 * would make existing data unreadable or give it another meaning.
 */
using System.Security.Cryptography;
using System.Text;
using VORNClassification;

namespace Game.Tests.Frame;

public class CipherAndEnumTests
{
    /// <summary>
    /// The vector is static state that the cipher tests depend on; its 16 ASCII characters give the
    /// 16 bytes of one AES block.
    /// </summary>
    public CipherAndEnumTests() { SimpleEncrypt.initVector = "4829173650284617"; }

    [Theory]
    [InlineData("secret phrase", 32)]
    [InlineData("KarselVornDeveloperLockPhrase", 32)]
    [InlineData("a", 60)]
    public void Key_derivation_matches_the_runtime_password_derive_bytes(string phrase, int length)
    {
#pragma warning disable SYSLIB0041, SYSLIB0021
        // A null salt and 100 iterations must match the arguments of Derive. Length 60 needs three
        // 20-byte SHA-1 blocks, so it also covers the numbered later blocks.
        using var reference = new PasswordDeriveBytes(Encoding.UTF8.GetBytes(phrase), null, "SHA1", 100);
        byte[] expected = reference.GetBytes(length);
#pragma warning restore SYSLIB0041, SYSLIB0021
        Assert.Equal(expected, PassPhraseKey.Derive(Encoding.UTF8.GetBytes(phrase), 100, length));
    }

    [Fact]
    public void Key_is_block_zero_then_twelve_bytes_of_block_one()
    {
        byte[] pass = Encoding.UTF8.GetBytes("pass");
        byte[] h = SHA1.HashData(pass);
        // One hash before the loop and 98 inside make 99; the hash for block0 is the hundredth.
        for (int i = 1; i < 99; i++) h = SHA1.HashData(h);
        byte[] block0 = SHA1.HashData(h);
        byte[] block1 = SHA1.HashData([.. Encoding.ASCII.GetBytes("1"), .. h]);
        // 20 bytes of block0 plus 12 of block1 make the 32-byte key.
        Assert.Equal([.. block0, .. block1.Take(12)], PassPhraseKey.Derive(pass, 100, 32));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain text")]
    [InlineData("{\"Name\":\"k\",\"FirstData\":[\"a\",\"b\"]} ₱ ünïcode")]
    public void Cipher_round_trips_and_rejects_the_wrong_phrase(string text)
    {
        string c = SimpleEncrypt.EncryptString(text, "right");
        Assert.Equal(text, SimpleEncrypt.DecryptString(c, "right"));
        Assert.NotEqual(text, Decrypt(c, "wrong"));
    }

    static string? Decrypt(string c, string phrase)
    {
        // A wrong phrase may throw or return garbage; null stands for the throw, so both outcomes
        // satisfy the caller.
        try { return SimpleEncrypt.DecryptString(c, phrase); }
        catch (Exception ex) when (ex is CryptographicException or FormatException or ArgumentException) { return null; }
    }

    [Fact]
    public void Cipher_output_is_aes_cbc_with_the_settings_vector()
    {
        string c = SimpleEncrypt.EncryptString("hello", "right");
        using var aes = Aes.Create();
        aes.Key = PassPhraseKey.Derive(Encoding.UTF8.GetBytes("right"), 100, 32);
        byte[] plain = aes.DecryptCbc(Convert.FromBase64String(c), Encoding.UTF8.GetBytes("4829173650284617"));
        Assert.Equal("hello", Encoding.UTF8.GetString(plain));
    }

    [Theory]
    [InlineData(typeof(SceneState), "MainMenu", 1)]
    [InlineData(typeof(SceneState), "Farm", 6)]
    [InlineData(typeof(CategoryState), "QuickFight", 4)]
    [InlineData(typeof(CurrencyType), "PlatinumCrowns", 1)]
    [InlineData(typeof(MenuState), "QuickFightMenu", 16)]
    [InlineData(typeof(MenuState), "Menu", 17)]
    [InlineData(typeof(EventPhase), "None", 7)]
    [InlineData(typeof(ShopLayout), "BR_ONE", 4)]
    [InlineData(typeof(FeaturedPage), "FarmShop", 4)]
    public void Stored_numeric_values_stay_fixed(Type type, string member, int value)
        => Assert.Equal(value, (int)Enum.Parse(type, member));
}
