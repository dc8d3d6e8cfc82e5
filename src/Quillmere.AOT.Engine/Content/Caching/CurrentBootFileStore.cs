using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>Keeps committed arrays in memory, for hosts that have no persistent storage.</summary>
internal sealed class CurrentBootFileStore : IRuntimeFileStore
{
    private readonly Dictionary<string, CurrentBootEntry> entries = new(StringComparer.Ordinal);

    public IStoredCopy? Find(HotUpdateManifestFile file)
    {
        if (entries.TryGetValue(file.ResolveEntryId(), out var entry) && file.HasIdentity(entry.Type, entry.Sha256, entry.Bytes.Length))
            return entry;

        Forget(file);
        return null;
    }

    public void Store(HotUpdateManifestFile file, byte[] bytes) =>
        entries[file.ResolveEntryId()] = new CurrentBootEntry(file.type ?? "", file.sha256 ?? "", bytes);

    public void Forget(HotUpdateManifestFile file) => entries.Remove(file.ResolveEntryId());

    private sealed record CurrentBootEntry(string Type, string Sha256, byte[] Bytes) : IStoredCopy
    {
        public byte[] Read() => Bytes;

        public byte[] ReadPrivate() => [.. Bytes];

        public Stream Open() => new MemoryStream(Bytes, writable: false);
    }
}
