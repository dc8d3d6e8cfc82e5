using System.Text.Json.Nodes;

namespace Quillmere.Framework.Serialization;

/// <summary>Stands for an asset in a document that is written without having the asset at hand.</summary>
public sealed class AssetReference
{
    private readonly string key;
    private readonly string path;

    private AssetReference(string key, string path) => (this.key, this.path) = (key, path);

    public static AssetReference BuiltIn(string resourcePath) => new(References.BuiltInKey, resourcePath);

    /// <summary>An asset in the same bundle or in one that it depends on.</summary>
    public static AssetReference Bundled(string bundlePath) => new(References.BundledKey, bundlePath);

    internal JsonObject ToJson() => new() { [key] = path };
}

/// <summary>A reference is a JSON object with one of these keys, none of which can be a field's name.</summary>
internal static class References
{
    public const string IdKey = "$id";
    public const string BuiltInKey = "$builtIn";
    public const string BundledKey = "$bundled";

    public static JsonObject ToId(int id) => new() { [IdKey] = id };

    public static IEnumerable<string> BundledPathsIn(JsonNode? node) => node switch
    {
        JsonObject fields when fields[BundledKey] is { } path => [PathIn(path)],
        JsonObject fields => fields.SelectMany(field => BundledPathsIn(field.Value)),
        JsonArray items => items.SelectMany(BundledPathsIn),
        _ => [],
    };

    private static string PathIn(JsonNode path)
    {
        try
        {
            return path.GetValue<string>();
        }
        catch (InvalidOperationException error)
        {
            throw new InvalidDataException($"A reference to a bundled asset holds no path: {error.Message}", error);
        }
    }
}
