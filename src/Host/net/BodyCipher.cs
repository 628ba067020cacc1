using System.Security.Cryptography;
using System.Text;

namespace Norvale.TCP;

/// <summary>
/// The cipher of bodies sent with mark code 1: AES in ECB mode with PKCS#7 padding, keyed by the UTF-8
/// bytes of a text the scripts hand over (16, 24 or 32 bytes). The server's protocol fixes this
/// choice, weaknesses included: equal plain blocks give equal cipher blocks, nothing detects
/// tampering, and the server's own bodies are never encrypted. No key is built in.
/// </summary>
public static class BodyCipher
{
    static readonly object s_gate = new();
    static string? s_key;
    static Aes? s_aes;

    /// <summary>16 × (⌊n / 16⌋ + 1) bytes for n plain bytes: a whole padding block when n is a multiple of 16.</summary>
    public static byte[] Encrypt(byte[] plain, string key)
    {
        ArgumentNullException.ThrowIfNull(plain);
        lock (s_gate)
        {
            return AesFor(key).EncryptEcb(plain, PaddingMode.PKCS7);
        }
    }

    /// <summary>The reverse, for the loopback server and the tests; the client never decrypts.</summary>
    public static byte[] Decrypt(byte[] cipher, string key)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        lock (s_gate)
        {
            return AesFor(key).DecryptEcb(cipher, PaddingMode.PKCS7);
        }
    }

    /// <summary>Whether the UTF-8 form of <paramref name="key"/> has an AES key size.</summary>
    public static bool IsValidKey(string? key)
    {
        if (key is null)
        {
            return false;
        }
        int count = Encoding.UTF8.GetByteCount(key);
        return count == 16 || count == 24 || count == 32;
    }

    // Key schedules are kept for the last key, since the scripts use one key for a whole session.
    // The key never appears in an error text.
    static Aes AesFor(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (s_aes is not null && string.Equals(s_key, key, StringComparison.Ordinal))
        {
            return s_aes;
        }
        var bytes = Encoding.UTF8.GetBytes(key);
        try
        {
            if (bytes.Length != 16 && bytes.Length != 24 && bytes.Length != 32)
            {
                throw new ArgumentException("The body key must be 16, 24 or 32 bytes of UTF-8; this one has " + bytes.Length + ".", nameof(key));
            }
            var aes = Aes.Create();
            aes.Key = bytes;
            s_aes?.Dispose();
            s_aes = aes;
            s_key = key;
            return aes;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(bytes);
        }
    }
}
