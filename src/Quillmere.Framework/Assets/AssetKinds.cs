/*
 * Sorts assets into kinds by file extension, names the type of each kind, and turns such names
 * back into runtime types.
 */
using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;

namespace Quillmere.Framework.Assets;

internal enum AssetKind
{
    Text,
    Image,
    Data,
    Template,
    Scene,
}

/// <summary>How a bundle and a catalog each say what an asset is.</summary>
internal static class AssetKinds
{
    private const string Untyped = "object";

    /// <summary>
    /// Case is ignored, and an unknown or missing extension counts as text.
    /// </summary>
    public static AssetKind Of(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" or ".jpg" or ".jpeg" or ".webp" => AssetKind.Image,
        ".data" => AssetKind.Data,
        ".template" => AssetKind.Template,
        ".scene" => AssetKind.Scene,
        _ => AssetKind.Text,
    };

    /// <summary>
    /// An extension can't tell which data class a file holds, so data gets the general name.
    /// </summary>
    public static string TypeNameOf(AssetKind kind) => kind == AssetKind.Data ? Untyped : kind.ToString().ToLowerInvariant();

    /// <summary>
    /// Other names are looked up among the stored data types, and an unknown one becomes plain
    /// object.
    /// </summary>
    public static Type TypeNamed(string name) => name switch
    {
        "text" => typeof(TextAsset),
        "image" => typeof(Sprite),
        "template" => typeof(Template),
        "scene" => typeof(CatalogScene),
        _ => StoredTypes.Find<DataAsset>(name) ?? typeof(object),
    };
}
