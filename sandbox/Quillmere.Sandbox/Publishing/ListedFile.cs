using Quillmere.AOT.HotUpdate;

namespace Quillmere.Sandbox.Publishing;

/// <summary>A published file with its entry in the runtime manifest.</summary>
internal sealed record ListedFile(PublishedFile File, HotUpdateManifestFile Entry)
{
    /// <summary>Lists a file as required, at its place below the folder that the launcher resolves it against.</summary>
    public static ListedFile Under(string root, PublishedFile file, string group)
    {
        var location = file.Path[(root.Length + 1)..];
        return new ListedFile(file, new HotUpdateManifestFile
        {
            id = file.Id,
            type = file.Type,
            logicalPath = location,
            url = location,
            sizeBytes = file.SizeBytes,
            sha256 = file.Sha256,
            addressablesGroup = group,
            required = true,
        });
    }
}
