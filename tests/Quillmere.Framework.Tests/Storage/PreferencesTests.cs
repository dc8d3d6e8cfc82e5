using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Storage;

public sealed class PreferencesTests
{
    [Fact]
    public void Saved_values_are_there_at_the_next_launch()
    {
        using var data = new TemporaryFolder();
        using (var first = Launch(data.Path))
        {
            var preferences = first.Engine.Preferences;
            preferences.SetString("name", "墨 \"quill\"");
            preferences.SetInt("count", -3);
            preferences.SetInt("gone", 1);
            preferences.Delete("gone");
            Assert.True(preferences.Save());
        }

        using var second = Launch(data.Path);
        var read = second.Engine.Preferences;
        Assert.Equal(("墨 \"quill\"", -3, false), (read.GetString("name"), read.GetInt("count"), read.Has("gone")));
        Assert.Equal(7, read.GetInt("name", 7));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\": \"cut")]
    [InlineData("[1]")]
    [InlineData("{\"a\": 1, \"b\": {}}")]
    [InlineData("{\"a\": 1.5}")]
    public void A_damaged_file_is_set_aside_with_a_warning(string content)
    {
        using var data = new TemporaryFolder();
        File.WriteAllText(data[Preferences.FileName], content);

        using var test = Launch(data.Path);

        Assert.False(test.Engine.Preferences.Has("a"));
        Assert.StartsWith("warn", test.Output.ToString());
        Assert.Equal(content, File.ReadAllText(data[$"{Preferences.FileName}.unreadable-1"]));
    }

    [Fact]
    public void A_kill_during_a_save_leaves_a_whole_file()
    {
        using var data = new TemporaryFolder();
        for (var round = 1; round <= 4; round++)
        {
            using (var saver = ChildProcess.Start(SaveForEver, data.Path))
            {
                for (var saves = 0; saves < round * 3; saves++)
                    Assert.NotNull(saver.StandardOutput.ReadLine());
                saver.Kill();
                saver.WaitForExit();
            }

            using var test = Launch(data.Path);
            var preferences = test.Engine.Preferences;
            Assert.Equal(Filler(preferences.GetInt("save", -1)), preferences.GetString("filler"));
            Assert.Equal([data[Preferences.FileName]], Directory.GetFiles(data.Path));
        }
    }

    private static void SaveForEver(string[] arguments)
    {
        var test = Launch(arguments[0]);
        test.Folder.Dispose();
        for (var save = 0; save < 100_000; save++)
        {
            test.Engine.Preferences.SetInt("save", save);
            test.Engine.Preferences.SetString("filler", Filler(save));
            Console.WriteLine(test.Engine.Preferences.Save());
        }
    }

    private static string Filler(int save) => new((char)('b' + save % 20), 200_000);

    private static TestEngine Launch(string dataFolder) => new(app => app with { DataFolder = dataFolder });
}
