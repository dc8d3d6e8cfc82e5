/*
 * Checks that FileCrashReporting writes logged exceptions to a file in the data folder only while
 * consent is given. The crash reporting host is registered and started as in the launcher, then
 * errors are logged under changing consent and the file is read back.
 */
using System.Text.Json.Nodes;
using Quillmere.AOT.Services;
using Quillmere.Desktop.Host;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Platform.Bugly;
using Quillmere.Testing;

namespace Quillmere.Desktop.Tests.Host;

public sealed class FileCrashReportingTests
{
    [Fact]
    public void Errors_are_appended_with_their_context_only_while_the_player_consents()
    {
        using var test = new TestEngine();
        // The reporter gets a function that reads this variable, so a later change takes effect
        // without a new reporter.
        var consent = false;
        var services = new ServiceRegistry();
        test.Engine.Host.CrashReporting = new FileCrashReporting(test.Engine.App.DataFolder, test.Clock, () => consent);
        BuglyCrashReportingHost.Register(services, new LocalPlatformDiagnosticsService()).RecordMarker(default);
        BuglyCrashReportingHost.StartAfterFirstScreen(services);

        // Consent is off, on, on and off again, so just the two middle errors may be written.
        foreach (var (consents, message) in new[] { (false, "before"), (true, "two\nlines"), (true, "next"), (false, "withdrawn") })
        {
            consent = consents;
            test.Advance(TimeSpan.FromSeconds(1));
            Log.Exception(new IOException(message));
            test.Step();
        }

        // Each report has to fit on one line. The line break inside "two\nlines" must be escaped,
        // or parsing line by line would fail.
        var lines = File.ReadAllLines(Path.Combine(test.Engine.App.DataFolder, FileCrashReporting.FileName));
        var reports = lines.Select(line => JsonNode.Parse(line)!).ToList();
        Assert.Equal(["IOException: two\nlines", "IOException: next"], reports.Select(report => (string?)report["message"]));
        Assert.All(reports, report => Assert.Equal("AppLaunch", (string?)report["context"]!["startup_stage"]));
    }
}
