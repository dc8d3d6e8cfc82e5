/*
 * Tests the two ways of updating the app itself: a described official package and an external
 * link. A descriptor is validated in a fixed order, strategy, target, then artifact, and the first
 * fault gives the reason code. Links are sorted into safe or not, and safe ones into package
 * downloads or other pages. A generated test ties the two answers together.
 */
using CsCheck;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Tests.Services;

public class AppUpdateTests
{
    private const string BadTarget = "app_update_target_invalid";
    private const string BadArtifact = "app_update_artifact_invalid";

    /// <summary>
    /// Maps a readable name to one edit of a valid descriptor, because InlineData can carry a
    /// string but no delegate. Two entries break two things at once to fix the order of the checks:
    /// with neither target nor artifact, the target is blamed. The entries ending in a line feed
    /// matter because "$" in a .NET pattern also matches before a final "\n".
    /// </summary>
    private static readonly Dictionary<string, Action<AppUpdateDescriptor>> Changes = new()
    {
        ["none"] = _ => { },
        ["strategy in capitals, no target"] = d => (d.strategy, d.target) = ("ANDROID_OFFICIAL_APK", null),
        ["no target, no artifact"] = d => (d.target, d.artifact) = (null, null),
        ["blank app version"] = d => d.target!.appVersion = " ",
        ["no version name"] = d => d.target!.versionName = null,
        ["version code 0"] = d => d.target!.versionCode = 0,
        ["package of one segment"] = d => d.target!.packageName = "game",
        ["package segment starts with a digit"] = d => d.target!.packageName = "com.1game",
        ["package ends in a line feed"] = d => d.target!.packageName += "\n",
        ["no artifact"] = d => d.artifact = null,
        ["plain http"] = d => d.artifact!.url = "http://cdn.example/game.apk",
        ["size 0"] = d => d.artifact!.sizeBytes = 0,
        ["short digest"] = d => d.artifact!.sha256 = new string('a', 63),
        ["certificate digest ends in a line feed"] = d => d.artifact!.signingCertSha256 += "\n",
    };

    [Theory]
    [InlineData("none", "")]
    [InlineData("strategy in capitals, no target", "app_update_strategy_unsupported")]
    [InlineData("no target, no artifact", BadTarget)]
    [InlineData("blank app version", BadTarget)]
    [InlineData("no version name", BadTarget)]
    [InlineData("version code 0", BadTarget)]
    [InlineData("package of one segment", BadTarget)]
    [InlineData("package segment starts with a digit", BadTarget)]
    [InlineData("package ends in a line feed", BadTarget)]
    [InlineData("no artifact", BadArtifact)]
    [InlineData("plain http", BadArtifact)]
    [InlineData("size 0", BadArtifact)]
    [InlineData("short digest", BadArtifact)]
    [InlineData("certificate digest ends in a line feed", BadArtifact)]
    public void An_official_package_is_refused_for_its_first_fault(string change, string expectedReason)
    {
        // Valid as it stands, which the "none" row confirms, and close to the limits: a size of 1,
        // a scheme in capitals, a digest in capitals, and a package name with a digit and an
        // underscore.
        var descriptor = new AppUpdateDescriptor
        {
            strategy = AppUpdateStrategies.AndroidOfficialApk,
            target = new() { appVersion = "1.2", versionName = "1.2.0", versionCode = 12, packageName = "com.example.game_2" },
            artifact = new() { url = "HTTPS://cdn.example/a.apk", sizeBytes = 1, sha256 = new('a', 64), signingCertSha256 = new('B', 64) },
        };
        // Runs after the descriptor is complete, since most edits reach into target or artifact. A
        // name missing from the table throws here.
        Changes[change](descriptor);

        Assert.Equal(expectedReason == "", descriptor.IsValidOfficialApk(out var reason));
        // The reason must be empty on success, not merely unused.
        Assert.Equal(expectedReason, reason);
    }

    /// <summary>
    /// A package link must be http or https and have a path ending in ".apk" in any case. A query
    /// is ignored, so "Game.APK?v=2" counts and "get?file=game.apk" does not. Store links are safe
    /// but never packages, even with such a path. Hosts under "invalid" are refused despite
    /// capitals and a final dot, and "market:details" fails for want of a host.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/Game.APK?v=2", true, true)]
    [InlineData("http://cdn.example/game.apk.sig", true, false)]
    [InlineData("https://cdn.example/get?file=game.apk", true, false)]
    [InlineData("MARKET://details/game.apk?id=com.example", true, false)]
    [InlineData("itms-apps://apps.example/id1", true, false)]
    [InlineData("https://cdn.INVALID./game.apk", false, false)]
    [InlineData("file://host/game.apk", false, false)]
    [InlineData("/sdcard/game.apk", false, false)]
    [InlineData("market:details", false, false)]
    [InlineData("//\u200e", false, false)]
    [InlineData(null, false, false)]
    public void External_links_are_classified(string? link, bool safe, bool package) =>
        Assert.Equal((safe, package), (StartupExternalUpdatePolicy.IsSafeUrl(link), StartupExternalUpdatePolicy.IsApkDownloadUrl(link)));

    /// <summary>
    /// The fallback is used only when the preferred link is refused, and it has to be safe as well;
    /// otherwise the result is empty, not null.
    /// </summary>
    [Theory]
    [InlineData("https://a.example", "https://b.example", "https://a.example")]
    [InlineData("https://a.invalid", "https://b.example", "https://b.example")]
    [InlineData("https://a.invalid", null, "")]
    public void The_first_safe_link_is_selected(string preferred, string? fallback, string selected) =>
        Assert.Equal(selected, StartupExternalUpdatePolicy.SelectUrl(preferred, fallback));

    [Fact]
    public void Junk_links_get_an_answer_and_only_safe_ones_count_as_packages()
    {
        // Known beginnings and the fixed ".apk" ending bring random text close to a package link,
        // so the property is tested on more than plain refusals.
        string[] starts = ["", "https://", "market://", "file:"];

        // The upper bound is inclusive, hence the minus one.
        Gen.Select(Gen.Int[0, starts.Length - 1], Gen.String, (start, rest) => $"{starts[start]}{rest}.apk")
            .Sample(link => !StartupExternalUpdatePolicy.IsApkDownloadUrl(link) || StartupExternalUpdatePolicy.IsSafeUrl(link), iter: 2000);
    }
}
