namespace Parcelio;

/// <summary>A signed file's bytes and its signature file's, as read together and verified.</summary>
public sealed record SignedFile(byte[] Bytes, byte[] Signature);
