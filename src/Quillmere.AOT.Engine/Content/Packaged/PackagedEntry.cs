using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>A file that the content index lists.</summary>
/// <param name="Hash">The SHA-256 in lower case.</param>
/// <param name="RelativePath">Where the file lies below the content folder of the package.</param>
internal sealed record PackagedEntry(string Hash, long Size, string Type, string RelativePath)
{
    public static string Key(string hash, long size, string type) =>
        FormattableString.Invariant($"{hash.ToLowerInvariant()}:{size}:{type.ToLowerInvariant()}");

    public static bool ValidIdentity([NotNullWhen(true)] string? hash, long size, [NotNullWhen(true)] string? type) =>
        HashUtility.IsSha256(hash) && size >= 0 && !string.IsNullOrWhiteSpace(type);
}
