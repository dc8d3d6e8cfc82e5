using System.Security.Cryptography;

namespace Quillmere.Framework.Assets;

/// <summary>The size and SHA-256 that identify a bundle's bytes.</summary>
public sealed record BundleDigest
{
    public BundleDigest(long size, string sha256)
    {
        // The digest becomes a file name, so nothing else may pass for one.
        if (!IsWellFormed(size, sha256))
            throw new ArgumentException($"A bundle needs a positive size and 64 hexadecimal digits, not {size} and '{sha256}'.");

        Size = size;
        Sha256 = sha256.ToLowerInvariant();
    }

    public long Size { get; }

    /// <summary>In lower case.</summary>
    public string Sha256 { get; }

    public static BundleDigest Of(ReadOnlySpan<byte> bytes) => new(bytes.Length, Convert.ToHexString(SHA256.HashData(bytes)));

    internal static bool IsWellFormed(long size, string? sha256) => size > 0 && sha256?.Length == 64 && sha256.All(char.IsAsciiHexDigit);

    internal bool Matches(Stream stream) => stream.Length == Size && Convert.ToHexStringLower(SHA256.HashData(stream)) == Sha256;
}
