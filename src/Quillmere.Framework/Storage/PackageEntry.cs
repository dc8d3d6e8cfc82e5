using System.Buffers;
using System.IO.Compression;

namespace Quillmere.Framework;

/// <summary>Reads an entry of a zip package no further than the length that the zip states for it.</summary>
public static class PackageEntry
{
    private const int BlockBytes = 65_536;

    /// <summary>
    /// Copies an entry whole, but reads no further than one byte past its stated length or the limit, whichever is less: a stored
    /// entry yields whatever the zip puts there, whatever length it states. Answers false when that byte was there; the destination then
    /// holds what came before it. A negative limit is 0.
    /// </summary>
    public static bool TryCopy(ZipArchiveEntry entry, Stream destination, long limit = long.MaxValue) =>
        TryRead(entry, limit, destination.Write);

    /// <summary>
    /// Hands an entry to <paramref name="take"/> block by block, as <see cref="TryCopy"/> copies it. A block is valid only during its
    /// call.
    /// </summary>
    public static bool TryRead(ZipArchiveEntry entry, long limit, Action<ReadOnlySpan<byte>> take)
    {
        var remaining = Math.Min(entry.Length, Math.Max(0, limit));
        using var source = entry.Open();
        var block = ArrayPool<byte>.Shared.Rent(BlockBytes);
        try
        {
            while (remaining > 0 && source.Read(block, 0, (int)Math.Min(block.Length, remaining)) is > 0 and var count)
            {
                take(block.AsSpan(0, count));
                remaining -= count;
            }

            return remaining > 0 || source.ReadByte() < 0;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }
}
