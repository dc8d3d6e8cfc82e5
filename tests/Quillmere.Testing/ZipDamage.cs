using System.Buffers.Binary;
using System.Text;

namespace Quillmere.Testing;

/// <summary>Damage that a zip file can carry in its headers, where the zip reader believes it.</summary>
public static class ZipDamage
{
    private const uint CentralEntrySignature = 0x02014b50;
    private const uint EndSignature = 0x06054b50;
    private const int EndBytes = 22;

    /// <summary>
    /// States a shorter length for a stored entry, in both of its headers. What it holds stays, and its stream still yields all of it.
    /// </summary>
    public static void UnderstateLength(string zipPath, string entryName, int statedLength)
    {
        var zip = File.ReadAllBytes(zipPath);
        var central = CentralEntryOf(zip, entryName);
        if (BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(central + 10)) != 0)
            throw new ArgumentException($"{entryName} is compressed; only a stored entry yields more than it states.", nameof(entryName));

        var local = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(central + 42));
        BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(central + 24), (uint)statedLength);
        BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(local + 22), (uint)statedLength);
        File.WriteAllBytes(zipPath, zip);
    }

    private static int CentralEntryOf(byte[] zip, string entryName)
    {
        var end = zip.Length - EndBytes;
        if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end)) != EndSignature)
            throw new ArgumentException("The zip ends in a comment, which this does not read.", nameof(zip));

        var at = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end + 16));
        while (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at)) == CentralEntrySignature)
        {
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 28));
            var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 30));
            var commentLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 32));
            if (Encoding.UTF8.GetString(zip, at + 46, nameLength) == entryName)
                return at;

            at += 46 + nameLength + extraLength + commentLength;
        }

        throw new ArgumentException($"The zip holds no {entryName}.", nameof(entryName));
    }
}
