/*
 * Exercises the source that serves content packed into the application's zip, described by a JSON
 * index. Most tests write a package, initialize a source on it through Open, and then ask for
 * files by digest, length and type. Offering a location is a cheap check, while reading also
 * proves the hash, and a file that fails yields null. A bad index is handled differently from a
 * bad file: it disables the whole source and leaves one message, which the tests compare exactly.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.AOT.Content;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

public sealed class PackagedContentSourceTests
{
    private const string Disabled = "[Quillmere.PackagedContent] source_disabled;reason=";

    private static readonly SampleFile Catalog = new("catalog", "catalog");
    private static readonly SampleFile Code = new("code");

    /// <summary>
    /// Each edit spoils an index that is otherwise valid and lists Catalog first and Code second,
    /// so files[1] is Code. The trailing line feed catches a pattern whose end anchor tolerates
    /// one. The alias lists the catalog's bytes a second time, under another id and with a type
    /// that differs only in letter case. The padding alone takes 8 MiB, so the rest of the index
    /// pushes it over that size.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonObject>> Defects = new()
    {
        ["format"] = index => index["formatVersion"] = "quillmere-embedded-content/v2",
        ["platform in lower case"] = index => index["platform"] = "android",
        ["unknown mode"] = index => index["mode"] = "Full",
        ["remote mode with files"] = index => index["mode"] = "remote",
        ["content id with a line feed"] = index => index["packageContentId"] = new string('a', 64) + "\n",
        ["no file list"] = index => index.Remove("files"),
        ["null file"] = index => index["files"]!.AsArray().Add(null),
        ["repeated id"] = index => index["files"]![1]!["id"] = Catalog.Id,
        ["negative size"] = index => index["files"]![1]!["sizeBytes"] = -1,
        ["foreign path of an absent file"] = index => index["files"]![1]!["relativePath"] = "../identity.json",
        ["alias"] = index => index["files"]![1] = (Catalog with { Id = "alias", Type = "Catalog" }).IndexEntry,
        ["over 8 MiB"] = index => index["padding"] = new string(' ', 8 * 1024 * 1024),
    };

    /// <summary>
    /// Rows carry only the names, and the test looks the edit up again by name.
    /// </summary>
    public static TheoryData<string> DefectNames => [.. Defects.Keys];

    [Fact]
    public void A_packed_file_is_located_read_and_hashed_only_once()
    {
        using var test = new TestEngine();
        using var source = Open(test, SampleFile.IndexOf(Catalog).ToJsonString(), (Catalog.PackedPath, Catalog.Bytes));

        // The digest and the type are given in upper case, unlike in the index, and still have to
        // match.
        Assert.True(source.TryGetLocation(Catalog.Sha256.ToUpperInvariant(), Catalog.Bytes.Length, "CATALOG", out var location));
        Assert.Equal($"{test.Engine.App.PackedAssetsRoot}/QuillmereContent/{Catalog.PackedPath}", location);
        Assert.All(test.Await(Task.WhenAll(Read(source, Catalog), Read(source, Catalog))), bytes => Assert.Equal(Catalog.Bytes, bytes));
        // Two reads at the same time each deliver the bytes, but share one proof. For a file of N
        // bytes, N are verified and 2N are read.
        Assert.Equal((Catalog.Bytes.Length, 2 * Catalog.Bytes.Length), (source.VerifiedBytes, source.ReadBytes));
        Assert.Equal(new string('A', 64), source.PackageContentId);
    }

    [Fact]
    public void An_index_may_begin_with_a_byte_order_mark()
    {
        using var test = new TestEngine();
        using var source = Open(test, '\uFEFF' + SampleFile.IndexOf(Catalog).ToJsonString(), (Catalog.PackedPath, Catalog.Bytes));

        Assert.True(IsOffered(source, Catalog));
    }

    [Fact]
    public void Absent_resized_and_damaged_files_are_not_served()
    {
        using var test = new TestEngine();
        var absent = new SampleFile("absent");
        var index = SampleFile.IndexOf(Catalog, Code, absent).ToJsonString();
        // The damaged catalog keeps its stated length, the code loses its first byte, and the
        // third file is in the index but not in the package.
        using var source = Open(test, index, (Catalog.PackedPath, Catalog.Damaged), (Code.PackedPath, Code.Bytes[1..]));
        SampleFile[] files = [Catalog, Code, absent];

        // Before any read only presence and length are known, so the damaged catalog is still
        // offered. Reading it finds the wrong hash, and from then on it is refused as well.
        Assert.Equal([Catalog], files.Where(file => IsOffered(source, file)));
        Assert.All(files, file => Assert.Null(test.Await(Read(source, file))));
        Assert.False(IsOffered(source, Catalog));
        // Faults in single files are not reported as a disabled source.
        Assert.Empty(test.Messages);
    }

    /// <summary>
    /// The first row is refused for its type although it is tiny, the second for being one byte
    /// over 64 MiB. Verification still goes through all the bytes of both, since it does not have
    /// to return them.
    /// </summary>
    [Theory]
    [InlineData("bundle", 10)]
    [InlineData("assembly", 64 * 1024 * 1024 + 1)]
    public void Bundles_and_large_files_are_proven_but_not_read(string type, int size)
    {
        using var test = new TestEngine();
        var file = new SampleFile("streamed", new byte[size], type);
        using var source = Open(test, SampleFile.IndexOf(file).ToJsonString(), (file.PackedPath, file.Bytes));

        var failure = Assert.Throws<InvalidOperationException>(() => test.Await(Read(source, file)));

        Assert.Equal("bundle_or_large_file_requires_streaming_provider", failure.Message);
        Assert.True(test.Await(source.VerifyAsync(file.Sha256, size, type, default)));
        Assert.Equal(size, source.VerifiedBytes);
    }

    [Theory]
    [MemberData(nameof(DefectNames))]
    public void One_defect_in_the_index_disables_the_whole_source(string defect)
    {
        using var test = new TestEngine();
        var index = SampleFile.IndexOf(Catalog, Code);
        Defects[defect](index);
        var aliasPath = (Catalog with { Type = "Catalog" }).PackedPath;

        // The catalog is packed intact, and so is the path the alias would use. Only Code is
        // absent, and that alone does not disable a source, so the null read below must come from
        // the defect.
        using var source = Open(test, index.ToJsonString(), (Catalog.PackedPath, Catalog.Bytes), (aliasPath, Catalog.Bytes));

        Assert.Null(test.Await(Read(source, Catalog)));
        Assert.Equal([Disabled + nameof(InvalidDataException)], test.Messages);
    }

    /// <summary>
    /// Text that the parser rejects, such as a lone brace, is reported with the parser's own
    /// exception. The word null is valid JSON but yields no document, so it is refused afterwards
    /// as invalid data.
    /// </summary>
    [Theory]
    [InlineData("", nameof(JsonException))]
    [InlineData(" \r\n\t", nameof(JsonException))]
    [InlineData("\uFEFF", nameof(JsonException))]
    [InlineData("{", nameof(JsonException))]
    [InlineData("null", nameof(InvalidDataException))]
    public void An_index_that_is_no_document_disables_the_source_with_the_reader_s_own_failure(string index, string reason)
    {
        using var test = new TestEngine();

        using var source = Open(test, index, (Catalog.PackedPath, Catalog.Bytes));

        Assert.Null(test.Await(Read(source, Catalog)));
        Assert.Equal([Disabled + reason], test.Messages);
    }

    [Fact]
    public void An_index_that_holds_more_than_the_zip_states_is_read_no_further_and_disables_the_source() => ChildProcess.Run(() =>
    {
        const int trailing = 32 * 1024 * 1024;
        using var test = new TestEngine();
        var index = SampleFile.IndexOf(Catalog).ToJsonString();
        // Blanks after the stated index: a reader that went on would still parse it and accept it.
        SampleFile.WritePackage(test.Engine.App.PackageFile, index + new string(' ', trailing), (Catalog.PackedPath, Catalog.Bytes));
        // The length is counted in characters, which equals the bytes in the zip only while the
        // index is plain ASCII.
        ZipDamage.UnderstateLength(test.Engine.App.PackageFile, "assets/QuillmereContent/content-index.json", index.Length);
        // The count covers the whole process, so tests running alongside would add to it. That is
        // why this test has a child process to itself.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        using var source = PackagedContentSource.CreateForCurrentPlayer();
        test.Await(source.InitializeAsync(default));

        // The bound is a quarter of 32 MiB, so 8 MiB. Buffering the trailing blanks would exceed
        // it several times over.
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore, 0, trailing / 4);
        Assert.Null(test.Await(Read(source, Catalog)));
        Assert.Equal([Disabled + nameof(InvalidDataException)], test.Messages);
    });

    [Fact]
    public void A_package_without_an_index_is_empty_and_a_missing_package_only_warns()
    {
        using var test = new TestEngine();
        using var unindexed = Open(test, index: null, (Catalog.PackedPath, Catalog.Bytes));
        using var pathless = new PackagedContentSource("", null);
        using var missing = new PackagedContentSource(test.Folder["missing.zip"], null);

        Assert.All([unindexed, pathless, missing], source => Assert.Null(test.Await(Read(source, Catalog))));
        // Three sources return nothing, but only the one whose package file is missing leaves a
        // message.
        Assert.Equal([Disabled + nameof(FileNotFoundException)], test.Messages);
    }

    [Fact]
    public void A_cancelled_index_read_stays_cancelled_and_a_disposed_source_refuses()
    {
        using var test = new TestEngine();
        var source = Open(test, SampleFile.IndexOf(Catalog).ToJsonString(), (Catalog.PackedPath, Catalog.Bytes));
        using var cancelled = PackagedContentSource.CreateForCurrentPlayer();

        // The first call decides the outcome and its task is kept. A later call with a live token
        // gets the same cancelled task and does not start the read again.
        Assert.Same(cancelled.InitializeAsync(new CancellationToken(canceled: true)), cancelled.InitializeAsync(default));
        // Cancellation reaches the reader as such and is not turned into a disabled source that
        // answers null.
        Assert.ThrowsAny<OperationCanceledException>(() => test.Await(Read(cancelled, Catalog)));

        source.Dispose();
        // Disposing twice must do no harm. Afterwards a location query just answers false, while a
        // read throws.
        source.Dispose();
        Assert.False(IsOffered(source, Catalog));
        Assert.Equal("PackagedContentSource", Assert.Throws<ObjectDisposedException>(() => test.Await(Read(source, Catalog))).ObjectName);
    }

    private static PackagedContentSource Open(TestEngine test, string? index, params (string, byte[])[] entries)
    {
        // The package must be in place before the source is created and initialized. A null index
        // writes a package that has none.
        SampleFile.WritePackage(test.Engine.App.PackageFile, index, entries);
        var source = PackagedContentSource.CreateForCurrentPlayer();
        // Initialization is awaited here because TryGetLocation is synchronous and can answer only
        // from an index already read.
        test.Await(source.InitializeAsync(default));
        return source;
    }

    /// <summary>
    /// Files are asked for by digest, length and type, not by id or path, so a test can query a
    /// file that was never packed.
    /// </summary>
    private static Task<byte[]?> Read(PackagedContentSource source, SampleFile file) =>
        source.ReadAsync(file.Sha256, file.Bytes.Length, file.Type, default);

    private static bool IsOffered(PackagedContentSource source, SampleFile file) =>
        source.TryGetLocation(file.Sha256, file.Bytes.Length, file.Type, out _);
}
