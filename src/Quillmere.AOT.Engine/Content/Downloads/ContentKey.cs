using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>Names a content by its digest and size, whichever URL or manifest entry it came with.</summary>
internal static class ContentKey
{
    public static string Of(string? sha256, long sizeBytes) =>
        FormattableString.Invariant($"startup:{sha256?.ToLowerInvariant()}:{sizeBytes}");

    public static string Of(HotUpdateManifestFile file) => Of(file.sha256, file.sizeBytes);
}
