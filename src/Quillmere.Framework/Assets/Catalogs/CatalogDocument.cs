using System.Text.Json.Serialization;

namespace Quillmere.Framework.Assets;

/// <summary>A catalog as it is written; docs/content-formats.md describes it.</summary>
internal sealed record CatalogDocument(
    string Format,
    [property: JsonPropertyName("m_InternalIdPrefixes")] List<string> InternalIdPrefixes,
    [property: JsonPropertyName("m_InternalIds")] List<string> InternalIds,
    List<CatalogBundle> Bundles,
    List<CatalogAsset> Assets)
{
    public const string CurrentFormat = "quillmere-catalog/v1";
}

// Both name their internal id by index, so that every id stands in the one list that the launcher inspects.
internal sealed record CatalogBundle(string Name, int Id, long Size, string Sha256, List<string> Keys, List<string> Dependencies);

internal sealed record CatalogAsset(int Id, string Type, string Bundle, List<string> Keys);

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(CatalogDocument))]
internal sealed partial class CatalogJson : JsonSerializerContext;
