/*
 * Checks EncryptionUtils from the outside: which bad arguments it refuses and logs, what its
 * cipher text is made of, and that keys it generates can be used at once. The fixed Key and IV
 * serve most tests, and the framework's own Aes class stands on the other side in two of them, so
 * the format is not judged only by the code under test. The last two tests cover IPValidator,
 * which shares nothing with the rest. LogLines comes from EngineTest and starts empty for each
 * test, so exact error counts can be asserted.
 */
using System.Security.Cryptography;
using Tervalo.Core.Runtime.Utils;

namespace Core.Tests;

public sealed class EncryptionTests : EngineTest
{
    /// <summary>
    /// Bytes 1 to 32, with an IV of bytes 100 to 115 below; no two bytes within an array are equal,
    /// so swapped or dropped bytes would change the result.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    private static readonly byte[] IV = Enumerable.Range(100, 16).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Columns are text, key length, IV length and message. A length of 0 stands for a null array.
    /// AES itself allows keys of 16 and 24 bytes, yet both are expected to be refused here.
    /// </summary>
    public static TheoryData<string?, int, int, string> BadEncryptArguments => new()
    {
        { "", 16, 16, "String to encrypt is null or empty!" }, // text is tested before the key
        { null, 32, 16, "String to encrypt is null or empty!" },
        { "x", 16, 16, "Encryption key is null or has illegal length!" },
        { "x", 24, 16, "Encryption key is null or has illegal length!" },
        { "x", 0, 16, "Encryption key is null or has illegal length!" },
        { "x", 32, 32, "Encryption IV is null or has illegal length!" },
        { "x", 32, 0, "Encryption IV is null or has illegal length!" },
    };

    [Theory]
    [MemberData(nameof(BadEncryptArguments))]
    public void Bad_encrypt_arguments_log_and_throw_the_same_message(string? text, int keyLength, int ivLength, string message)
    {
        byte[]? key = keyLength == 0 ? null : new byte[keyLength];
        byte[]? iv = ivLength == 0 ? null : new byte[ivLength];
        var error = Assert.Throws<ArgumentException>(() => EncryptionUtils.EncryptString(text, key, iv));
        // Exact equality also means the exception carries no parameter name, since
        // ArgumentException would append that name to Message.
        Assert.Equal(message, error.Message);
        Assert.Equal(new[] { message }, LogLines.Errors);
    }

    [Fact]
    public void Bad_decrypt_arguments_log_and_throw()
    {
        var error = Assert.Throws<ArgumentException>(() => EncryptionUtils.DecryptBytes(Array.Empty<byte>(), Key, IV));
        Assert.Equal("Byte[] to decrypt is null or empty!", error.Message);
        // 31 bytes is one short of the accepted length, which catches a check that only tests for
        // null or empty.
        error = Assert.Throws<ArgumentException>(() => EncryptionUtils.DecryptBytes(new byte[16], new byte[31], IV));
        Assert.Equal("Encryption key is null or has illegal length!", error.Message);
        error = Assert.Throws<ArgumentException>(() => EncryptionUtils.DecryptBytes(new byte[16], Key, null));
        Assert.Equal("Encryption IV is null or has illegal length!", error.Message);
        // The log is not cleared between the calls, so three entries mean one per throw.
        Assert.Equal(3, LogLines.Errors.Count());
    }

    /// <summary>
    /// PKCS7 pads even a full block: 15 bytes grow to 16, but 16 bytes grow to 32. The last row has
    /// 11 characters that take 19 bytes in UTF-8, so it needs two blocks.
    /// </summary>
    [Theory]
    [InlineData("a", 16)]
    [InlineData("fifteen bytes!!", 16)]
    [InlineData("sixteen bytes!!!", 32)]
    [InlineData("Grüße, 地下 ⛏", 32)]
    public void Round_trip_with_pkcs7_block_sizes(string text, int cipherLength)
    {
        byte[] cipher = EncryptionUtils.EncryptString(text, Key, IV);
        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(text, EncryptionUtils.DecryptBytes(cipher, Key, IV));
    }

    [Fact]
    public void Cipher_is_aes_cbc_pkcs7_without_bom()
    {
        byte[] cipher = EncryptionUtils.EncryptString("hello", Key, IV);
        using var aes = Aes.Create();
        aes.Key = Key;
        byte[] plain = aes.DecryptCbc(cipher, IV, PaddingMode.PKCS7);
        // A byte order mark would put three more bytes in front of these five.
        Assert.Equal("hello"u8.ToArray(), plain);
    }

    [Fact]
    public void Decrypt_honours_a_byte_order_mark()
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        // EF BB BF is the UTF-8 byte order mark; it must be dropped from the decoded text.
        byte[] cipher = aes.EncryptCbc(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k' }, IV, PaddingMode.PKCS7);
        Assert.Equal("ok", EncryptionUtils.DecryptBytes(cipher, Key, IV));
    }

    [Fact]
    public void Wrong_key_or_damaged_bytes_raise_the_cryptographic_error()
    {
        byte[] cipher = EncryptionUtils.EncryptString("secret text", Key, IV);
        byte[] otherKey = Key.Select(b => (byte)(b ^ 0x5A)).ToArray();
        // CBC has no integrity check, so a wrong key shows only as broken padding, which random
        // output would pass about once in 256 times. Key, IV and text are fixed, so the outcome is
        // the same on each run; changing any of them can change it.
        Assert.ThrowsAny<CryptographicException>(() => EncryptionUtils.DecryptBytes(cipher, otherKey, IV));
        // 15 bytes is not a whole block, so this fails whatever the key is.
        Assert.ThrowsAny<CryptographicException>(() => EncryptionUtils.DecryptBytes(cipher[..15], Key, IV));
    }

    [Fact]
    public void Generated_keys_are_fresh_and_the_right_size()
    {
        EncryptionUtils.GenerateAesKeyAndIV(out byte[] key1, out byte[] iv1);
        EncryptionUtils.GenerateAesKeyAndIV(out byte[] key2, out byte[] iv2);
        Assert.Equal(32, key1.Length);
        Assert.Equal(16, iv1.Length);
        Assert.NotEqual(key1, key2);
        Assert.NotEqual(iv1, iv2);
        Assert.Equal("round trip", EncryptionUtils.DecryptBytes(EncryptionUtils.EncryptString("round trip", key1, iv1), key1, iv1));
    }

    [Theory]
    [InlineData("192.168.1.1", true)]
    [InlineData("255.255.255.255", true)]
    [InlineData("001.1.1.1", true)]
    [InlineData("1.2.3.4.5", true)]
    [InlineData("server at 10.0.0.1 is up", true)]
    [InlineData("256.1.1.1", false)]
    [InlineData("1.1.1.256", false)]
    [InlineData("999.1.1.1", false)]
    [InlineData("1.2.3", false)]
    [InlineData("a1.2.3.4b", false)]
    [InlineData("", false)]
    public void Address_validator_finds_a_dotted_quad(string text, bool expected)
    {
        Assert.Equal(expected, IPValidator.IsValidIPAddress(text));
    }

    [Fact]
    public void Address_validator_rejects_null_with_an_argument_error()
    {
        Assert.Throws<ArgumentNullException>(() => IPValidator.IsValidIPAddress(null!));
    }
}
