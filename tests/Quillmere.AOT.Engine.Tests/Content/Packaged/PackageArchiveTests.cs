/*
 * Checks that two readers of a packaged zip, PackageArchive.Hash and PackageEntry.TryCopy, stop
 * early on an entry that is longer than its stated length. The test writes a package, falsifies
 * the length in it, and opens it twice through a RecordingStream that notes how far into the file
 * any read went. Both readers must refuse the entry and must have stopped at the same byte.
 */
using System.IO.Compression;
using Quillmere.AOT.Content;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

public sealed class PackageArchiveTests
{
    private const string Name = "files/long.bytes";
    private const int Stated = 10;

    // A stored entry's stream yields all that the zip holds there, whatever length it states. The one byte past that length shows the
    // entry damaged, and neither reader goes further, however high its limit.
    [Fact]
    public void A_file_that_holds_more_than_the_zip_states_is_read_one_byte_past_that_and_no_further()
    {
        using var folder = new TemporaryFolder();
        var path = folder["package.zip"];
        var content = new byte[200_000];
        // The fixed seed makes runs repeatable, and random bytes keep the search below from
        // matching anywhere but at the entry itself.
        new Random(7).NextBytes(content);
        SampleFile.WritePackage(path, null, (Name, content));
        ZipDamage.UnderstateLength(path, "assets/QuillmereContent/" + Name, Stated);
        // The content can be found in the raw file because the entry is stored uncompressed. If it
        // began at offset 100, the end would be 100 + 10 + 1 = 111, the position after the
        // eleventh byte.
        var end = File.ReadAllBytes(path).AsSpan().IndexOf(content) + Stated + 1;

        // Finding the entry reads the zip's directory, at its end; only what comes after counts.
        var hashedFile = new RecordingStream(File.OpenRead(path));
        using var archive = new PackageArchive(hashedFile);
        Assert.Equal(Stated, archive.LengthOf(Name));
        hashedFile.Furthest = 0;
        // The limit is the full 200,000 bytes, so it cannot be what stops the read.
        var hash = archive.Hash(Name, limit: content.Length, default);

        using var copiedFile = new RecordingStream(File.OpenRead(path));
        using var zip = new ZipArchive(copiedFile);
        var entry = zip.GetEntry("assets/QuillmereContent/" + Name)!;
        copiedFile.Furthest = 0;
        var copied = PackageEntry.TryCopy(entry, Stream.Null);

        // A null hash and a false copy are the two refusals. Equal positions prove that neither
        // reader buffered ahead.
        Assert.Equal((null, false, end, end), (hash, copied, hashedFile.Furthest, copiedFile.Furthest));
    }

    /// <summary>Remembers the furthest byte that any read reached.</summary>
    private sealed class RecordingStream(Stream inner) : Stream
    {
        public long Furthest { get; set; }

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        /// <summary>
        /// Forwards to the span overload, so reads through either one are recorded.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var count = inner.Read(buffer);
            // The position is taken after the read, so it is one past the last byte delivered. Max
            // keeps the record when the zip reader seeks back.
            Furthest = Math.Max(Furthest, inner.Position);
            return count;
        }

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the file stream. Leaving it open could keep the temporary folder
            // from being deleted.
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
