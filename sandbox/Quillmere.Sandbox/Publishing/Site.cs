using System.Text.Json;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Sandbox.Publishing;

/// <summary>A folder that releases are published into: the application package, and a web root to be served at one origin.</summary>
/// <param name="origin">Scheme, host and port, without a trailing slash.</param>
public sealed class Site(string folder, string origin)
{
    private const string RecordName = "site.json";

    public string Folder { get; } = Path.GetFullPath(folder);

    public string Origin => origin;

    public string WebRoot => WebRootOf(Folder);

    public string PackagePath => Path.Join(Folder, "package.zip");

    /// <summary>What the current release was published with.</summary>
    public ReleaseOptions Options { get; private set; } = new();

    public ReleasePaths Paths => new(Options.Version);

    /// <summary>The release that this instance published last.</summary>
    public PublishedRelease? Latest { get; private set; }

    public static string WebRootOf(string folder) => Path.Join(folder, "www");

    /// <summary>Opens a folder that was published earlier.</summary>
    public static Site Open(string folder)
    {
        try
        {
            var record = JsonSerializer.Deserialize<SiteRecord>(File.ReadAllBytes(Path.Join(folder, RecordName)), Json.Options);
            return record is { Origin: not null, Options: not null }
                ? new Site(folder, record.Origin) { Options = record.Options }
                : throw new JsonException();
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException or JsonException)
        {
            throw new SandboxException($"'{folder}' holds no published release. Write one with 'quillmere-sandbox publish'.", error);
        }
    }

    /// <summary>Adds a release and makes it the current one. Earlier releases stay, as they would on a content network.</summary>
    public PublishedRelease Publish(ReleaseOptions options)
    {
        Latest = new ReleasePublisher(this, options).Publish();
        Options = options;
        File.WriteAllBytes(Path.Join(Folder, RecordName), Json.ToBytes(new SiteRecord(Origin, options)));
        return Latest;
    }

    public string UrlOf(string path) => $"{Origin}/{path}";

    public string FileOf(string path) => Path.Join(WebRoot, path);

    internal PublishedFile Put(string id, string type, string path, byte[] content)
    {
        Put(path, content);
        return new PublishedFile(id, type, path, content.Length, HashUtility.ComputeSha256(content));
    }

    internal void Put(string path, byte[] content)
    {
        using var draft = new DraftFile(Folder);
        draft.Stream.Write(content);
        draft.MoveTo(FileOf(path));
    }

    private sealed record SiteRecord(string? Origin, ReleaseOptions? Options);
}
