using System.Text.Json.Serialization;
using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Content;

namespace Quillmere.Sandbox.Publishing;

/// <summary>What goes into a release. The same options always give the same bytes.</summary>
public sealed record ReleaseOptions
{
    public const string NormalProfile = "normal";
    public const string QaProfile = "qa";

    /// <summary>The content version. Only the few files that state it differ from one version to the next.</summary>
    public int Version { get; init; } = 1;

    /// <summary>How many bundles of noise are added to what must be downloaded before the game starts.</summary>
    public int FillerBundles { get; init; }

    /// <summary>The bytes of noise in each filler bundle.</summary>
    public long FillerBundleSize { get; init; } = 1 << 20;

    /// <summary>The profile that the package asks the server directory for.</summary>
    public string AccessProfile { get; init; } = NormalProfile;

    [JsonIgnore]
    public GameModule Module { get; init; } = GameModule.Sample;

    /// <summary>The game's bundles for a content version.</summary>
    [JsonIgnore]
    public Func<int, IEnumerable<ContentBundle>> Bundles { get; init; } = SampleContent.Bundles;

    /// <summary>Chooses the files that are also packed into the application package, in place of the bundles marked as packed.</summary>
    [JsonIgnore]
    public Func<PublishedFile, bool>? Pack { get; init; }

    /// <summary>Changes the runtime manifest just before it is written and its digest announced.</summary>
    [JsonIgnore]
    public Action<HotUpdateManifest>? EditManifest { get; init; }
}
