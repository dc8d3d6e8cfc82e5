using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>Records which manifest entry each stored file was committed for. Keeps its order and finds a key without a scan.</summary>
internal sealed partial class RuntimeFileIndex
{
    private readonly LinkedList<CacheEntry> entries = [];

    // We write one entry per key, but a document on disk may hold more.
    private readonly Dictionary<string, List<LinkedListNode<CacheEntry>>> nodesByKey = new(StringComparer.Ordinal);

    public RuntimeFileIndex(IEnumerable<CacheEntry> initialEntries)
    {
        foreach (var entry in initialEntries)
            Append(entry);
    }

    public IReadOnlyCollection<CacheEntry> Entries => entries;

    public static RuntimeFileIndex Parse(string json) =>
        new(JsonSerializer.Deserialize(json, CacheIndexJson.Default.CacheIndex)?.Entries?.OfType<CacheEntry>() ?? []);

    // Written as the engine writes its documents: names and paths in other scripts stay readable.
    private static readonly CacheIndexJson Json = new(new JsonSerializerOptions(CacheIndexJson.Default.Options)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    public byte[] ToUtf8Json() => JsonSerializer.SerializeToUtf8Bytes(new CacheIndex([.. entries]), Json.CacheIndex);

    public IEnumerable<CacheEntry> EntriesOf(string fileKey) =>
        nodesByKey.TryGetValue(fileKey, out var nodes) ? nodes.Select(node => node.Value) : [];

    public void Upsert(CacheEntry entry)
    {
        if (nodesByKey.TryGetValue(entry.FileKey ?? "", out var nodes))
            nodes[0].Value = entry;
        else
            Append(entry);
    }

    public void Remove(string fileKey)
    {
        if (nodesByKey.Remove(fileKey, out var nodes))
            nodes.ForEach(entries.Remove);
    }

    private void Append(CacheEntry entry)
    {
        var fileKey = entry.FileKey ?? "";
        nodesByKey.TryAdd(fileKey, []);
        nodesByKey[fileKey].Add(entries.AddLast(entry));
    }

    internal sealed record CacheEntry(
        string? FileKey = "",
        string? FileId = "",
        string? LogicalPath = "",
        string? Type = "",
        string? Sha256 = "",
        long SizeBytes = 0,
        string? LocalFileName = "",
        long VerifiedAtUnixMs = 0)
    {
        [JsonIgnore]
        public string? StoredName => string.IsNullOrWhiteSpace(LocalFileName) ? Sha256 : LocalFileName;

        public bool Describes(HotUpdateManifestFile file) => file.HasIdentity(Type, Sha256, SizeBytes);
    }

    private sealed record CacheIndex(List<CacheEntry?>? Entries);

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
    [JsonSerializable(typeof(CacheIndex))]
    private sealed partial class CacheIndexJson : JsonSerializerContext;
}
