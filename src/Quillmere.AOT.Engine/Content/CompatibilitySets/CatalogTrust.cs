using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework.Assets;

namespace Quillmere.AOT.Content;

/// <summary>Checks that every location in a content catalog stays within the resources root or the application's own paths.</summary>
internal static partial class CatalogTrust
{
    public static bool HasTrustedCatalogInternalIds(byte[] catalogBytes, string resourcesBase) =>
        Read(catalogBytes) is { InternalIds: { } ids } catalog
        && ids.All(id => Expand(id ?? "", catalog.InternalIdPrefixes) is { } location && IsTrusted(location, resourcesBase));

    private static AssetDeliveryCatalogPayload? Read(byte[] bytes)
    {
        try
        {
            return ContentJson.Read(bytes, Context.Default.AssetDeliveryCatalogPayload);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>An id such as "2#home.bundle" stands for prefix 2 followed by the name. Null when there is no such prefix.</summary>
    private static string? Expand(string id, List<string?>? prefixes)
    {
        var separator = id.LastIndexOf('#');
        if (separator < 0) return id;

        var namesAPrefix = int.TryParse(id.AsSpan(0, separator), NumberStyles.None, CultureInfo.InvariantCulture, out var index);
        if (prefixes is null or []) return namesAPrefix ? null : id;
        return namesAPrefix && prefixes.ElementAtOrDefault(index) is { Length: > 0 } prefix ? prefix + id[(separator + 1)..] : null;
    }

    private static bool IsTrusted(string internalId, string resourcesBase)
    {
        var location = RuntimeUrlUtility.NormalizeLocation(internalId);
        if (location is "") return true;
        if (AssetPaths.Placeholders.FirstOrDefault(token => location.StartsWith(token, StringComparison.Ordinal)) is { } placeholder)
            return !StepsUp(location[placeholder.Length..]);

        if (HoldsUnresolvedToken(location) || location.StartsWith('/') || RuntimeUrlUtility.IsWindowsRootedPath(location)) return false;
        if (StartsWithAny(location, StringComparison.OrdinalIgnoreCase, "http://", "https://"))
            return HttpUrl.IsWithin(location, resourcesBase);
        if (StartsWithAny(location, StringComparison.Ordinal, "Assets/", "Packages/")) return !StepsUp(location);
        if (RuntimeUrlUtility.TryParseAbsoluteUri(location, out _) || location.Contains("://", StringComparison.Ordinal)) return false;
        return ResolvesWithin(location, resourcesBase);
    }

    // Unescaped first, because the path may end up in a URL, where "%2e%2e" steps up as well.
    private static bool StepsUp(string path) => Uri.UnescapeDataString(path).Split('/', '\\', '?', '#').Contains("..");

    private static bool HoldsUnresolvedToken(string location) =>
        RuntimeUrlPreflightPolicy.ContainsForbiddenToken(location, out _) || RuntimeUrlPreflightPolicy.TryFindProfileToken(location, out _);

    private static bool ResolvesWithin(string relative, string root) =>
        Uri.TryCreate(root.EndsWith('/') ? root : $"{root}/", UriKind.Absolute, out var folder)
        && Uri.TryCreate(folder, relative, out var resolved)
        && HttpUrl.IsWithin(resolved.AbsoluteUri, root);

    private static bool StartsWithAny(string text, StringComparison comparison, params string[] prefixes) =>
        prefixes.Any(prefix => text.StartsWith(prefix, comparison));

    private sealed record AssetDeliveryCatalogPayload(
        [property: JsonPropertyName("m_InternalIdPrefixes")] List<string?>? InternalIdPrefixes,
        [property: JsonPropertyName("m_InternalIds")] List<string?>? InternalIds);

    [JsonSerializable(typeof(AssetDeliveryCatalogPayload))]
    private sealed partial class Context : JsonSerializerContext;
}
