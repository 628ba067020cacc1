/*
 * Pins the format of encrypted message bodies: AES in ECB mode with PKCS7 padding, under a text
 * key whose UTF-8 bytes are used directly. Encryption goes through TcpClient or BodyCipher, and
 * the results are checked against the platform's own AES or by decrypting again. Keys of a wrong
 * length must be refused.
 */
using System.Security.Cryptography;
using System.Text;
using Norvale.TCP;

namespace Host.Tests.Net;

public sealed class BodyCipherTests
{
    // Test keys only: the client has no key of its own.
    const string Key16 = "test-key-16bytes";
    const string Key24 = "test-key-of-24-bytes-abc";
    const string Key32 = "test-key-of-thirty-two-bytes-abc";

    [Theory]
    [InlineData(Key16, 0, 16)]
    [InlineData(Key16, 15, 16)]
    [InlineData(Key16, 16, 32)]
    [InlineData(Key16, 20, 32)]
    [InlineData(Key24, 31, 32)]
    [InlineData(Key32, 32, 48)]
    [InlineData(Key32, 1024, 1040)]
    public void Bodies_are_AES_ECB_with_PKCS7_padding(string key, int plainLength, int cipherLength)
    {
        // The bytes follow a pattern that does not repeat within 256 places, so lost or swapped
        // blocks would show.
        var plain = new byte[plainLength];
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i] = (byte)(i * 7 + 1);
        }

        var cipher = TcpClient.Encrypt(plain, key);

        // Padding adds 1 to 16 bytes, a full block when the length already fits: 15 gives 16, 16
        // gives 32, and 0 gives 16.
        Assert.Equal(cipherLength, cipher.Length);
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        Assert.Equal(plain, aes.DecryptEcb(cipher, PaddingMode.PKCS7));
    }

    [Fact]
    public void Equal_plain_blocks_give_equal_cipher_blocks()
    {
        // ECB is the server's choice; this pins the known weakness rather than hiding it.
        var cipher = BodyCipher.Encrypt(new byte[32], Key16);
        // The two zero blocks are compared; the third block of the output holds just padding.
        Assert.Equal(cipher.AsSpan(0, 16).ToArray(), cipher.AsSpan(16, 16).ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("fifteen-bytes!!")]
    [InlineData("twenty-byte-key-text")]
    [InlineData("a-key-of-thirty-three-bytes-long!")]
    [InlineData("\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9")]
    public void Keys_whose_UTF8_form_is_not_16_24_or_32_bytes_are_refused_without_showing_them(string key)
    {
        // The keys are 0, 15, 20, 33 and 18 bytes long; the last is nine letters of two bytes
        // each.
        var error = Assert.Throws<ArgumentException>(() => TcpClient.Encrypt(new byte[16], key));
        Assert.False(BodyCipher.IsValidKey(key));
        // An empty string is contained in every text, so the check on the message would fail for
        // it.
        if (key.Length > 0)
        {
            Assert.DoesNotContain(key, error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_key_counts_in_UTF8_bytes_not_characters()
    {
        // Eight two-byte letters make a 16-byte key.
        string key = new('\u00E9', 8);
        Assert.True(BodyCipher.IsValidKey(key));
        Assert.Equal(new byte[5], BodyCipher.Decrypt(TcpClient.Encrypt(new byte[5], key), key));
    }

    [Fact]
    public void Switching_keys_encrypts_with_the_new_key()
    {
        var first = TcpClient.Encrypt(new byte[16], Key16);
        var second = TcpClient.Encrypt(new byte[16], Key32);

        Assert.NotEqual(first, second);
        // Decrypting the first body after the second key was used shows that neither call left its
        // key behind for the other.
        Assert.Equal(new byte[16], BodyCipher.Decrypt(first, Key16));
        Assert.Equal(new byte[16], BodyCipher.Decrypt(second, Key32));
    }
}
