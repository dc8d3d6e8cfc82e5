using Quillmere.AOT.HotUpdate;
using Quillmere.Framework.Serialization;

namespace Quillmere.AOT.Boot;

public sealed partial class StartupEnvironmentSelectionService
{
    public const int MaximumEnvironmentCount = 16;
    public const string EditorCatalogAssetPath = "Assets/Editor/Quillmere/startup-test-environments.json";

    public StartupEnvironmentCatalog LoadCatalog() => throw new InvalidOperationException("legacy_test_environment_catalog_editor_only");

    /// <summary>Every entry of the result has a trimmed name and a normalised address, both its own.</summary>
    public static StartupEnvironmentCatalog ParseCatalog(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new ArgumentException("Startup environment catalog JSON is empty.", nameof(json));

        var catalog = ReadCatalog(json);
        if (catalog.environments is not { Length: > 0 } environments)
            throw new InvalidOperationException("Startup environment catalog has no environments.");
        if (environments.Length > MaximumEnvironmentCount)
        {
            throw new InvalidOperationException(
                $"Startup environment catalog exceeds the maximum environment count of {MaximumEnvironmentCount}.");
        }

        NormalizeEntries(environments);
        return catalog;
    }

    // Unlike a server's origin in the access directory, an address may have a path.
    public static string NormalizeAddress(string? address)
    {
        var normalized = address?.Trim().TrimEnd('/') ?? "";
        return RuntimeUrlUtility.TryParseAbsoluteUri(normalized, out var uri)
            && uri is { Scheme: "http" or "https", Host: not "", UserInfo: "", Query: "", Fragment: "" }
            ? normalized
            : throw new InvalidOperationException(
                "Startup environment address must be an absolute HTTP/HTTPS base address "
                + $"without credentials, query, or fragment: {address}.");
    }

    private static StartupEnvironmentCatalog ReadCatalog(string json)
    {
        try
        {
            return FieldSerializer.Populate(new StartupEnvironmentCatalog(), json);
        }
        catch (InvalidDataException error)
        {
            throw new InvalidOperationException("Startup environment catalog JSON is invalid.", error);
        }
    }

    private static void NormalizeEntries(StartupEnvironmentDefinition?[] environments)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var addresses = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (index, entry) in environments.Index())
        {
            if (entry is null)
                throw new InvalidOperationException($"Startup environment entry is null at index {index}.");

            entry.name = entry.name?.Trim() ?? "";
            entry.address = NormalizeAddress(entry.address);
            if (entry.name == "")
                throw new InvalidOperationException($"Startup environment name is empty at index {index}.");
            if (!names.Add(entry.name))
                throw new InvalidOperationException($"Startup environment name is duplicated: {entry.name}.");
            if (!addresses.Add(entry.address))
                throw new InvalidOperationException($"Startup environment address is duplicated: {entry.address}.");
        }
    }
}
