using Quillmere.Framework.Assets;
using Quillmere.Framework.Serialization;

namespace Quillmere.Sandbox.Content;

/// <param name="Group">One of the launcher's canonical content groups.</param>
/// <param name="Labels">Catalog keys of the bundle as a whole. They put it into those required sets that name one of them.</param>
public sealed record ContentBundle(string Name, string Group, IReadOnlyList<string> Labels, params IReadOnlyList<ContentAsset> Assets)
{
    /// <summary>The names of the bundles that its assets refer to.</summary>
    public IReadOnlyList<string> Dependencies { get; init; } = [];

    /// <summary>It also ships inside the application package.</summary>
    public bool IsPacked { get; init; }
}

/// <param name="Key">What the game loads it by.</param>
/// <param name="Path">Its place in the bundle, by which other assets refer to it.</param>
public sealed record ContentAsset(string Key, string Path, Action<BundleWriter> AddTo)
{
    public static ContentAsset Scene(string key, string path, ObjectDocument scene) =>
        new(key, path, bundle => bundle.AddScene(path, scene));

    public static ContentAsset Template(string key, string path, ObjectDocument template) =>
        new(key, path, bundle => bundle.AddTemplate(path, template));

    public static ContentAsset Text(string key, string path, string text) => new(key, path, bundle => bundle.AddText(path, text));

    public static ContentAsset Image(string key, string path, byte[] file) => new(key, path, bundle => bundle.AddBytes(path, file));
}
