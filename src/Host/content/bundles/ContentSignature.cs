using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using Host.App;

namespace Parcelio;

/// <summary>
/// The publisher's signature of a content file: ECDSA on P-256 with SHA-256 over the file's exact
/// bytes, kept beside it in a file of the same name and ".sig" (docs/bundle-format.md). A signed
/// file is read whole, its bytes verified, and only those very bytes are parsed, so nothing can
/// change between the check and the use. Verification makes its own key object on each call, so it
/// may run on any thread.
/// </summary>
public static class ContentSignature
{
    public const string Extension = ".sig";

    public const string Algorithm = "ECDSA-P256-SHA256";

    /// <summary>Bound of a signature file: a real one is about 200 bytes.</summary>
    public const int MaxSignatureFileBytes = 4096;

    /// <summary>
    /// Bound of a signed file read into memory for checking. Versions lists and package lists are
    /// kilobytes; anything this large is not one.
    /// </summary>
    public const int MaxSignedFileBytes = 16 * 1024 * 1024;

    const int SignatureBytes = 64;
    const int KeyIdBytes = 8;

    static string? s_trustedKey = ContentPublicKey.Value;

    /// <summary>
    /// The key signed content must verify with: base64 of a P-256 SubjectPublicKeyInfo. It starts as
    /// the build setting; empty trusts nothing.
    /// </summary>
    public static string? TrustedKey
    {
        get => Volatile.Read(ref s_trustedKey);
        set => Volatile.Write(ref s_trustedKey, value);
    }

    /// <summary>The name of the signature file of a file.</summary>
    public static string SignaturePath(string path) => path + Extension;

    /// <summary>
    /// A short name of a public key for messages and for the signature file: the first 8 bytes of
    /// the SHA-256 of its SubjectPublicKeyInfo, in hex.
    /// </summary>
    public static string KeyId(ReadOnlySpan<byte> subjectPublicKeyInfo)
    {
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(subjectPublicKeyInfo, digest);
        return Convert.ToHexStringLower(digest[..KeyIdBytes]);
    }

    /// <summary>The signature file of <paramref name="data"/>, made with a P-256 private key.</summary>
    public static byte[] Create(ReadOnlySpan<byte> data, ECDsa signingKey)
    {
        ArgumentNullException.ThrowIfNull(signingKey);
        if (!IsP256(signingKey))
        {
            throw new ArgumentException("Content is signed with a P-256 key.", nameof(signingKey));
        }
        var signature = signingKey.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("algorithm", Algorithm);
            writer.WriteString("key", KeyId(signingKey.ExportSubjectPublicKeyInfo()));
            writer.WriteString("signature", Convert.ToBase64String(signature));
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Whether the signature file signs <paramref name="data"/> with the trusted key. The reason when
    /// not reads after the file's name ("versions.json" + " has a signature that does not match its bytes").
    /// </summary>
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signatureFile, out string error)
    {
        var trusted = TrustedKey;
        if (string.IsNullOrWhiteSpace(trusted))
        {
            error = "cannot be trusted: no publisher key is configured (" + ContentPublicKey.Variable + ")";
            return false;
        }
        return Verify(data, signatureFile, trusted, out error);
    }

    /// <summary>Whether the signature file signs <paramref name="data"/> with a public key given as the setting gives it.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signatureFile, string publicKey, out string error)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        byte[] spki;
        try
        {
            spki = Convert.FromBase64String(publicKey.Trim());
        }
        catch (FormatException)
        {
            error = "cannot be checked: the configured publisher key is not base64";
            return false;
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(spki, out int read);
            if (read != spki.Length || !IsP256(key))
            {
                error = "cannot be checked: the configured publisher key is not a P-256 public key";
                return false;
            }
        }
        catch (CryptographicException)
        {
            error = "cannot be checked: the configured publisher key is not a P-256 public key";
            return false;
        }
        return Verify(data, signatureFile, key, out error);
    }

    /// <summary>Whether the signature file signs <paramref name="data"/> with <paramref name="key"/>; the reason when not.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signatureFile, ECDsa key, out string error)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!TryParse(signatureFile, out var keyId, out var signature, out error))
        {
            return false;
        }
        var trustedId = KeyId(key.ExportSubjectPublicKeyInfo());
        if (keyId != trustedId)
        {
            error = "is signed with another key (" + keyId + ") than the publisher's (" + trustedId + ")";
            return false;
        }
        if (!key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
        {
            error = "has a signature that does not match its bytes";
            return false;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Reads a signed file and its signature and verifies them: Loaded with the file's bytes and its
    /// signature's, Missing when the file is not there, Refused with the reason when the signature is
    /// missing or does not verify, Unreadable when a read fails. Nothing is deleted or changed.
    /// </summary>
    public static JsonReadResult ReadVerified(string path, out SignedFile? file, out string error)
    {
        ArgumentNullException.ThrowIfNull(path);
        file = null;
        var name = Path.GetFileName(path);
        if (!File.Exists(path))
        {
            error = name + " is missing";
            return JsonReadResult.Missing;
        }
        var signaturePath = SignaturePath(path);
        byte[] bytes;
        byte[] signature;
        try
        {
            if (!File.Exists(signaturePath))
            {
                error = name + " is not signed (" + Path.GetFileName(signaturePath) + " is missing)";
                return JsonReadResult.Refused;
            }
            if (!TryReadBounded(path, MaxSignedFileBytes, out bytes) || !TryReadBounded(signaturePath, MaxSignatureFileBytes, out signature))
            {
                error = name + " or its signature is larger than any signed content file";
                return JsonReadResult.Refused;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "unable to read " + name + " or its signature: " + e.Message;
            return JsonReadResult.Unreadable;
        }
        if (!Verify(bytes, signature, out var reason))
        {
            error = name + " " + reason;
            return JsonReadResult.Refused;
        }
        error = string.Empty;
        file = new SignedFile(bytes, signature);
        return JsonReadResult.Loaded;
    }

    static bool TryParse(ReadOnlySpan<byte> signatureFile, out string keyId, out byte[] signature, out string error)
    {
        keyId = string.Empty;
        signature = [];
        if (signatureFile.Length > MaxSignatureFileBytes)
        {
            error = "has a signature file larger than any signature";
            return false;
        }
        try
        {
            var reader = new Utf8JsonReader(signatureFile);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("algorithm", out var algorithm) || algorithm.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("signature", out var value) || value.ValueKind != JsonValueKind.String)
            {
                error = "has a signature file without the algorithm, the key or the signature";
                return false;
            }
            if (algorithm.GetString() != Algorithm)
            {
                error = "is signed with another algorithm (" + algorithm.GetString() + ") than " + Algorithm;
                return false;
            }
            keyId = key.GetString() ?? string.Empty;
            if (!value.TryGetBytesFromBase64(out var bytes) || bytes.Length != SignatureBytes)
            {
                error = "has a signature that is not " + SignatureBytes + " bytes of base64";
                return false;
            }
            signature = bytes;
            error = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            error = "has an unreadable signature file: " + e.Message;
            return false;
        }
    }

    static bool TryReadBounded(string path, int limit, out byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (stream.Length > limit)
        {
            bytes = [];
            return false;
        }
        bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        // A file that grew while it was read is not the file that was measured.
        return stream.ReadByte() < 0;
    }

    static bool IsP256(ECDsa key)
    {
        var curve = key.ExportParameters(false).Curve;
        return key.KeySize == 256 && curve.IsNamed && curve.Oid.Value == ECCurve.NamedCurves.nistP256.Oid.Value;
    }
}
