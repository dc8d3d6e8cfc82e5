using System.Runtime.InteropServices;

namespace Quillmere.Sandbox.Content;

/// <summary>Bundles of noise that give a release the weight of a real game. They do not change with the content version.</summary>
internal static class Filler
{
    private const int BlockWords = 8 * 1024;

    /// <summary>Its label puts it into the home set, which must be on the device before the game starts.</summary>
    public static ContentBundle Bundle(int number, long size)
    {
        var path = $"Assets/Filler/{number}.bytes";
        var noise = new ContentAsset($"filler/{number}", path, bundle => bundle.AddBytes(path, stream => WriteNoise(stream, number, size)));
        return new ContentBundle($"filler-{number}", "remote_home", ["b_hu"], noise);
    }

    private static void WriteNoise(Stream stream, int seed, long size)
    {
        var block = new ulong[BlockWords];
        var bytes = MemoryMarshal.AsBytes(block.AsSpan());
        var counter = (ulong)seed << 40;
        for (var left = size; left > 0; left -= bytes.Length)
        {
            foreach (ref var word in block.AsSpan()) word = Scramble(++counter);
            stream.Write(bytes[..(int)Math.Min(left, bytes.Length)]);
        }
    }

    // A seeded Random would repeat as well, but takes many seconds for a gigabyte.
    private static ulong Scramble(ulong value)
    {
        value *= 0x9E3779B97F4A7C15;
        value = (value ^ value >> 30) * 0xBF58476D1CE4E5B9;
        value = (value ^ value >> 27) * 0x94D049BB133111EB;
        return value ^ value >> 31;
    }
}
