using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Backend;

namespace Quillmere.Faults.Tests;

/// <summary>Where a device keeps what, and what must hold of it.</summary>
internal static class Stored
{
    public const string Bundles = "QuillmereBundleCache";
    public const string RuntimeCache = "QuillmereRuntimeFileCache";
    public const string RuntimeFiles = RuntimeCache + "/files";
    public const string Slots = "QuillmereLkg";
    public const string CatalogCopies = "QuillmereVerifiedCatalogs";

    public static string[] TemporaryFiles(this Device device) => device.StoredFiles(pattern: "*.tmp");

    /// <summary>The digests that the two caches hold. Fails if a file is not what its name says.</summary>
    public static HashSet<string> ProveCaches(this Device device)
    {
        var files = device.StoredFiles(Bundles).Concat(device.StoredFiles(RuntimeFiles)).Except(device.TemporaryFiles()).ToList();
        Assert.All(files, file => Assert.Equal(Path.GetFileName(file), HashUtility.ComputeSha256(File.ReadAllBytes(file))));
        return [.. files.Select(file => Path.GetFileName(file))];
    }

    /// <summary>The digests of the assemblies and bundles that were asked for. Manifests and the catalog are, at every start.</summary>
    public static IEnumerable<string> FetchedPayload(this Device device) => device.Sandbox.RequestedFiles
        .Where(file => file.Type is ManifestFileTypes.Assembly or ManifestFileTypes.Bundle)
        .Select(file => file.Sha256);

    /// <summary>Everything is in place: the game starts from its stored set alone.</summary>
    public static void AssertCanFallBack(this Device device)
    {
        device.Sandbox.Play(Scenario.ManifestUnreachable);
        device.Sandbox.Server.ClearRequests();
        using var launch = device.Launch();
        launch.PlayToHome();
        launch.Close();
        Assert.Empty(device.FetchedPayload());
    }
}
