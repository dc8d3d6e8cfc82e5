/*
 * Passes each request first to the interceptor of the scenario being played, which can answer it,
 * wrap it or let it through to AnswerAsync. That method handles what depends on the question and
 * leaves the rest to the file server. Play swaps the interceptor while requests may be running; a
 * request reads the volatile field once and finishes with the scenario it started with.
 */
using Microsoft.AspNetCore.Http;
using Quillmere.Sandbox.Publishing;
using Quillmere.Sandbox.Serving;

namespace Quillmere.Sandbox.Backend;

/// <summary>What the published files cannot do: answers that depend on the question, and the scenario being played.</summary>
/// <param name="secureOrigin">Where the same requests arrive over https, which an application update demands.</param>
public sealed class SandboxBackend(Site site, string secureOrigin)
{
    private volatile Interceptor scenario = (context, serve) => serve(context);

    internal Site Site => site;

    internal UpdatedApp UpdatedApp { get; } = new(site, secureOrigin);

    /// <summary>Plays a scenario from its beginning, first publishing whatever it needs.</summary>
    public void Play(Scenario next)
    {
        // The profile returns to normal here, so a QA package does not outlast its scenario. The
        // version is kept: after new-release has gone from 1 to 2, the next scenario still serves
        // 2.
        var release = next.Release(site.Options with { AccessProfile = ReleaseOptions.NormalProfile });
        if (release != site.Options) site.Publish(release);
        // Set after publishing, so the new interceptor never runs against the old release. Begin
        // is called on each play, which starts any count afresh.
        scenario = next.Begin(this);
    }

    public Task HandleAsync(HttpContext context, RequestDelegate serve) => scenario(context, passed => AnswerAsync(passed, serve));

    internal Task AnswerServersAsync(HttpContext context, bool inMaintenance)
    {
        var (appVersion, accessProfile) = ServersQuestion(context);
        return context.AnswerAsync(Answers.Servers(site.Origin, appVersion, accessProfile, inMaintenance));
    }

    /// <summary>
    /// The server list exists as a file for one version and profile only. That question falls
    /// through to the file, and any other gets a list built for it.
    /// </summary>
    private async Task AnswerAsync(HttpContext context, RequestDelegate serve) => await (context.SitePath() switch
    {
        ReleasePaths.Servers when ServersQuestion(context) != PublishedQuestion => AnswerServersAsync(context, inMaintenance: false),
        ReleasePaths.Bootstrap when await UpdatedApp.IsAskingAsync(context) => context.AnswerAsync(UpdatedApp.BootstrapAnswer()),
        ReleasePaths.Session => SessionExchange.AnswerAsync(context),
        var path when path == UpdatedApp.ManifestPath => SendAsync(context, UpdatedApp.Manifest()),
        var path when path == UpdatedApp.PackagePath => SendAsync(context, UpdatedApp.Package()),
        _ => serve(context),
    });

    private (string AppVersion, string AccessProfile) PublishedQuestion => (AppBuild.First.Version, site.Options.AccessProfile);

    /// <summary>
    /// A missing parameter counts as the published value, so a request without a query gets the
    /// file.
    /// </summary>
    private (string AppVersion, string AccessProfile) ServersQuestion(HttpContext context) => (
        context.Request.Query["appVersion"].FirstOrDefault() ?? PublishedQuestion.AppVersion,
        context.Request.Query["accessProfile"].FirstOrDefault() ?? PublishedQuestion.AccessProfile);

    /// <summary>
    /// Ranges let a client fetch part of the file, as when it resumes a download.
    /// </summary>
    private static Task SendAsync(HttpContext context, byte[] file) =>
        Results.Bytes(file, enableRangeProcessing: true).ExecuteAsync(context);
}
