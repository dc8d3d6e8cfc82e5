using Quillmere.AOT.HotUpdate;
using static Quillmere.AOT.Texts;

namespace Quillmere.Platform;

/// <summary>Names the copies in a slot. The names come from a downloaded manifest, so none may hold a path.</summary>
internal static class SlotFileNames
{
    private const int HashPartLength = 12;

    /// <summary>Such as "Game-Logic-dll-3f2a9c01b7de.dll".</summary>
    public static string MakeLocalFileName(HotUpdateManifestFile file)
    {
        var location = RuntimeUrlUtility.ResolveManifestFileLocation(file);
        var name = SanitizeFileName(FirstNonBlank(file.id, location, file.type));
        var hash = string.IsNullOrWhiteSpace(file.sha256) ? "nohash" : file.sha256[..Math.Min(HashPartLength, file.sha256.Length)];
        var extension = Path.GetExtension(FirstNonBlank(file.logicalPath, file.path, location).Split('?', '#')[0]);
        return $"{name}-{hash}{(extension is "" ? Path.GetExtension(file.type) : extension)}";
    }

    private static string SanitizeFileName(string value)
    {
        var name = string.Concat(value.Select(character => char.IsLetterOrDigit(character) ? character : '-')).Trim('-');
        return name is "" ? "file" : name;
    }
}
