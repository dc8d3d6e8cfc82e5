using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Quillmere.AOT.HotUpdate;

/// <summary>SHA-256 in its text form: computed as 64 lower-case hexadecimal digits, accepted and compared in either case.</summary>
public static class HashUtility
{
    private const int Sha256HexLength = 64;

    public static string ComputeSha256(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    /// <summary>Hashes from the stream's current position to its end.</summary>
    public static string ComputeSha256(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>Hashes the text's UTF-8 bytes, without a byte-order mark.</summary>
    public static string ComputeSha256OfText(string text) => ComputeSha256(Encoding.UTF8.GetBytes(text));

    /// <summary>Exactly 64 hexadecimal digits, with nothing around them.</summary>
    public static bool IsSha256([NotNullWhen(true)] string? value) =>
        value is { Length: Sha256HexLength } && value.All(char.IsAsciiHexDigit);

    public static bool DigestsMatch(string? left, string? right) => string.Equals(left, right, StringComparison.OrdinalIgnoreCase);
}
