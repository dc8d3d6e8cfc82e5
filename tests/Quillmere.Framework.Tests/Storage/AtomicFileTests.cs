using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Storage;

public sealed class AtomicFileTests
{
    [Fact]
    public void A_sweep_removes_what_a_killed_write_left_and_nothing_that_others_named()
    {
        using var folder = new TemporaryFolder();
        var temporary = AtomicFile.TemporaryPathBeside(folder["sub/entry"]);
        string[] leftovers = [AtomicFile.TemporaryPathBeside(folder["entry"]), temporary, AtomicFile.BackupPathFor(temporary)];
        string[] kept = [folder[".save.bak"], folder[".x.tmp"], folder["entry.tmp"], folder[$".{new string('g', 32)}.tmp"], folder["sub/entry"]];
        foreach (var file in leftovers.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "half");
        }

        AtomicFile.DeleteLeftovers(folder.Path, recursive: true);

        Assert.DoesNotContain(leftovers, File.Exists);
        Assert.All(kept, file => Assert.True(File.Exists(file), file));
    }
}
