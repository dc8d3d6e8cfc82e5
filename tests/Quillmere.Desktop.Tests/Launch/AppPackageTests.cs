/*
 * Checks what AppPackage reads from a package: the client version and the JSON text resources,
 * within size limits. Each test writes a small zip with PackageFile and reads it back; one also
 * installs it to see what reaches the engine's resources.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.Desktop.Launch;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Desktop.Tests.Launch;

public sealed class AppPackageTests
{
    [Theory]
    [InlineData("""{"clientVersion":" 1.2.3 "}""", "1.2.3")]
    [InlineData("""{"clientVersion":7}""", "")]
    [InlineData("""{"clientVersion":null}""", "")]
    [InlineData("[]", "")]
    [InlineData("{ damaged", "")]
    public void The_bootstrap_configuration_gives_the_version_and_reaches_the_launcher_however_bad(string configuration, string version)
    {
        using var test = new TestEngine();
        var package = AppPackage.Read(PackageFile.Write(test.Engine.App.PackageFile, configuration));

        DesktopApplication.Install(test.Engine, package, startSuccessor: () => { });

        // The version is trimmed, and anything that is not a string in a readable object gives an
        // empty one instead of an error.
        Assert.Equal(version, package.Version);
        // The text is passed on unchanged even when damaged, which leaves it to the launcher to
        // deal with it.
        Assert.Equal(configuration, test.Engine.Resources.Load<TextAsset>(PackageFile.Configuration)?.Text);
    }

    [Fact]
    public void Only_the_json_files_under_resources_become_text_resources()
    {
        using var folder = new TemporaryFolder();
        // The image and the file outside Resources must be skipped, and the byte order mark must
        // not become part of the text.
        var file = PackageFile.Write(
            folder["package.zip"], "{}", ("assets/Resources/a/b.json", "\uFEFF灯"), ("assets/Resources/c.png", ""), ("assets/d.json", ""));

        // Keys lose the Resources prefix and the extension, so "assets/Resources/a/b.json" becomes
        // "a/b".
        var expected = new Dictionary<string, string> { ["a/b"] = "灯", [PackageFile.Configuration] = "{}" };
        Assert.Equal(expected, AppPackage.Read(file).TextResources);
    }

    [Fact]
    public void A_text_resource_may_fill_its_limit_and_one_byte_more_refuses_the_package()
    {
        using var folder = new TemporaryFolder();
        // An ASCII letter takes one byte in UTF-8, so the character count equals the byte limit
        // and one more letter exceeds it by one byte.
        var most = new string('x', DownloadLimits.PackageDocumentBytes);
        var fits = PackageFile.Write(folder["fits.zip"], "{}", ("assets/Resources/big.json", most));
        var over = PackageFile.Write(folder["over.zip"], "{}", ("assets/Resources/big.json", most + "x"));

        Assert.Equal(most, AppPackage.Read(fits).TextResources["big"]);
        var refusal = Assert.Throws<LaunchException>(() => AppPackage.Read(over));
        Assert.EndsWith($"exceeds the limit of {DownloadLimits.PackageDocumentBytes} bytes.", refusal.Message);
    }

    [Fact]
    public void A_text_resource_that_holds_more_than_the_zip_states_refuses_the_package()
    {
        using var folder = new TemporaryFolder();
        // The entry holds four bytes but will state two. Those two alone are valid JSON, so merely
        // cutting the text off there would hide the mismatch.
        var lying = PackageFile.Write(folder["lying.zip"], "{}", ("assets/Resources/a.json", "{}  "));
        ZipDamage.UnderstateLength(lying, "assets/Resources/a.json", 2);

        var refusal = Assert.Throws<LaunchException>(() => AppPackage.Read(lying));

        Assert.EndsWith("a.json, which is longer than the 2 bytes that the zip states.", refusal.Message);
    }
}
