using System.IO.Compression;
using System.Text;
using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Mutation.Tests;

/// <summary>
/// A published release in which one document can be replaced. The documents above it are then sealed again with its new digest and
/// size, so that a mutant gets past the proof to the code behind it.
/// </summary>
internal sealed class ServedDocuments : IDisposable
{
    public const string ConfigurationEntry = "assets/Resources/Quillmere/runtime-hotupdate-manifest-config.json";
    public const string IndexEntry = "assets/QuillmereContent/content-index.json";

    private readonly Dictionary<string, byte[]> published = [];

    /// <param name="packsBundles">A process with packed bundles holds on to its first manifest, and refuses every other.</param>
    public ServedDocuments(bool packsBundles = false)
    {
        Sandbox = new TestSandbox(new ReleaseOptions { Pack = packsBundles ? null : _ => false });
        var documents = Sandbox.Release.Files.Select(file => file.Path).Concat([ReleasePaths.Servers, ReleasePaths.Bootstrap]);
        foreach (var path in documents)
            published[path] = File.ReadAllBytes(Sandbox.Server.FileOf(path));
        foreach (var entry in (string[])[ConfigurationEntry, IndexEntry])
            published[entry] = Unzip(Sandbox.PackagePath, name => name == entry);

        // The answers are then served from their files, as a plain web server would.
        Sandbox.Server.Backend = (context, serve) => serve(context);
    }

    public TestSandbox Sandbox { get; }

    public static byte[] Unzip(string zipFile, Func<string, bool> isEntry)
    {
        using var zip = ZipFile.OpenRead(zipFile);
        using var content = zip.Entries.Single(entry => isEntry(entry.FullName)).Open();
        using var bytes = new MemoryStream();
        content.CopyTo(bytes);
        return bytes.ToArray();
    }

    public string PathOf(string document) => document switch
    {
        "directory" => ReleasePaths.Servers,
        "preflight" => ReleasePaths.Bootstrap,
        "bootstrap configuration" => ConfigurationEntry,
        "content index" => IndexEntry,
        _ => Sandbox.Release.FileOfType(document).Path,
    };

    public byte[] Published(string path) => published[path];

    public void Replace(string path, byte[] content)
    {
        if (path is ConfigurationEntry or IndexEntry)
        {
            ReplaceInPackage(path, content);
            return;
        }

        Sandbox.Server.Put(path, content);
        Sandbox.Server.ClearRequests();
        if (Sandbox.Release.Files.FirstOrDefault(file => file.Path == path) is not { } file)
            return;

        var above = file.Type.EndsWith("_manifest", StringComparison.Ordinal) ? ReleasePaths.Bootstrap : Sandbox.Release.ManifestFile.Path;
        Replace(above, Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(published[above])
            .Replace(file.Sha256, HashUtility.ComputeSha256(content))
            .Replace($"\"sizeBytes\": {file.SizeBytes},", $"\"sizeBytes\": {content.Length},")));
    }

    public void Dispose() => Sandbox.Dispose();

    private void ReplaceInPackage(string entry, byte[] content)
    {
        var copy = Sandbox.PackagePath + ".new";
        File.Copy(Sandbox.PackagePath, copy);
        using (var zip = ZipFile.Open(copy, ZipArchiveMode.Update))
        using (var stream = zip.GetEntry(entry)!.Open())
        {
            stream.SetLength(0);
            stream.Write(content);
        }

        File.Move(copy, Sandbox.PackagePath, overwrite: true);
    }
}
