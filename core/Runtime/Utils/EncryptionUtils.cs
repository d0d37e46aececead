/*
 * Turns text into AES ciphertext and back with a key and IV that the caller must keep, since
 * neither is stored in the output. Both directions check their input first, then run a stream
 * chain over memory and pass the result through a static field. Bad arguments are logged and
 * thrown as ArgumentException by one shared helper.
 */
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Strata.Engine;

namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>
    /// AES-256 (CBC, PKCS#7) over UTF-8 text, with a caller-supplied key and IV.
    /// </summary>
    public static class EncryptionUtils
    {
        private const int KeyLength = 32;
        private const int IvLength = 16;

        /// <summary>
        /// Keeps the last ciphertext after the call; the caller receives this same array, not a
        /// copy.
        /// </summary>
        private static byte[]? auxVector;
        private static string auxString = string.Empty;

        public static byte[] EncryptString(string? toEncrypt, byte[]? aesKey, byte[]? aesIV)
        {
            if (string.IsNullOrEmpty(toEncrypt))
            {
                // Does not return, so the compiler treats the text as non-null below. The text is
                // checked before the key and IV, and its message wins when several are bad.
                Fail("String to encrypt is null or empty!");
            }
            CheckKeyAndIV(aesKey, aesIV);

            auxVector = null;
            using (Aes aes = Aes.Create())
            {
                aes.Key = aesKey;
                aes.IV = aesIV;
                using ICryptoTransform encryptor = aes.CreateEncryptor(aes.Key, aes.IV);
                using var memory = new MemoryStream();
                // This block must close before ToArray: disposing the writer flushes its
                // characters, then disposing the crypto stream writes the final padded block. Five
                // bytes of text give 16 bytes, and 16 give 32.
                using (var crypto = new CryptoStream(memory, encryptor, CryptoStreamMode.Write))
                using (var writer = new StreamWriter(crypto, new UTF8Encoding(false)))
                {
                    writer.Write(toEncrypt);
                }
                auxVector = memory.ToArray();
            }
            return auxVector;
        }

        public static string DecryptBytes(byte[]? toDecrypt, byte[]? aesKey, byte[]? aesIV)
        {
            if (toDecrypt == null || toDecrypt.Length == 0)
            {
                Fail("Byte[] to decrypt is null or empty!");
            }
            CheckKeyAndIV(aesKey, aesIV);

            auxString = string.Empty;
            using (Aes aes = Aes.Create())
            {
                aes.Key = aesKey;
                aes.IV = aesIV;
                using ICryptoTransform decryptor = aes.CreateDecryptor(aes.Key, aes.IV);
                using var memory = new MemoryStream(toDecrypt);
                using var crypto = new CryptoStream(memory, decryptor, CryptoStreamMode.Read);
                using var reader = new StreamReader(crypto, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                // Data that fails the padding check, as a wrong key usually causes, throws
                // CryptographicException here; it does not pass through Fail and is not logged.
                auxString = reader.ReadToEnd();
            }
            return auxString;
        }

        /// <summary>A fresh random 32-byte key and 16-byte IV from the cryptographic generator.</summary>
        public static void GenerateAesKeyAndIV(out byte[] aesKey, out byte[] aesIV)
        {
            using Aes aes = Aes.Create();
            // 32 * 8 = 256 bits. Set before Key is read, because changing the size discards the
            // current key.
            aes.KeySize = KeyLength * 8;
            aesKey = aes.Key;
            aesIV = aes.IV;
        }

        private static void CheckKeyAndIV([NotNull] byte[]? aesKey, [NotNull] byte[]? aesIV)
        {
            // AES also accepts 16 and 24 byte keys, but only 32 passes here.
            if (aesKey == null || aesKey.Length != KeyLength)
            {
                Fail("Encryption key is null or has illegal length!");
            }
            if (aesIV == null || aesIV.Length != IvLength)
            {
                Fail("Encryption IV is null or has illegal length!");
            }
        }

        [DoesNotReturn]
        private static void Fail(string message)
        {
            Log.Error(message);
            throw new ArgumentException(message);
        }
    }
}
