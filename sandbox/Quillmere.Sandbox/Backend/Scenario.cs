/*
 * Describes each situation by two functions. Release derives the options to publish from the
 * current ones, and Begin returns the interceptor that sees requests ahead of the backend's usual
 * answers. SandboxBackend.Play calls Release, publishes if the options changed, then calls Begin.
 * The scenarios are shared static objects, so whatever one has to remember lives in the closure
 * that Begin creates, not in a field. An interceptor answers the requests it cares about and hands
 * the others to serve.
 */
using Microsoft.AspNetCore.Http;
using Quillmere.AOT.Services;
using Quillmere.Sandbox.Publishing;
using Quillmere.Sandbox.Serving;

namespace Quillmere.Sandbox.Backend;

/// <summary>One situation that a launcher can find its backend in.</summary>
public sealed class Scenario
{
    private const string StorePath = "store";

    public static readonly Scenario Normal = new("normal", "everything works");

    /// <summary>
    /// Counts from the current version, so playing it twice goes from 1 to 2 to 3.
    /// </summary>
    public static readonly Scenario NewRelease = new("new-release", "publishes the next content version, in which a few files differ")
    {
        Release = options => options with { Version = options.Version + 1 },
    };

    public static readonly Scenario Maintenance = new("maintenance", "every server is in maintenance until the player retries")
    {
        Begin = CloseServersOnce,
    };

    public static readonly Scenario Blocked = new("blocked", "the release check refuses this installation")
    {
        Begin = _ => RefuseBootstrap,
    };

    public static readonly Scenario StoreUpdate = new("store-update", "the application must be updated from a store page")
    {
        Begin = SendToStore,
    };

    /// <summary>
    /// Describe is handed over as a function and runs for each outdated request, not when the
    /// scenario begins.
    /// </summary>
    public static readonly Scenario AppUpdate = new("app-update", "the application downloads its successor and restarts on it")
    {
        Begin = backend => DemandUpdate(backend.UpdatedApp.Describe),
    };

    public static readonly Scenario ManifestUnreachable =
        new("manifest-unreachable", "the runtime manifest is unavailable; content that has run before starts anyway")
        {
            Begin = WithholdManifest,
        };

    public static readonly Scenario CorruptContent = new("corrupt-content", "every assembly and bundle arrives damaged, and never runs")
    {
        Begin = _ => BadNetwork.CorruptAsync,
        NeedsFirstInstall = true,
    };

    public static readonly Scenario SlowNetwork = new("slow-network", "answers come late and downloads trickle")
    {
        Begin = _ => BadNetwork.ThrottleAsync,
        NeedsFirstInstall = true,
    };

    public static readonly Scenario QaPicker = new("qa-picker", "publishes a QA package, whose player chooses among several servers")
    {
        Release = options => options with { AccessProfile = ReleaseOptions.QaProfile },
    };

    /// <summary>
    /// Must stay below the scenarios: static fields are initialised in the order of the text, and a
    /// list placed above them would hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<Scenario> All =
        [Normal, NewRelease, Maintenance, Blocked, StoreUpdate, AppUpdate, ManifestUnreachable, CorruptContent, SlowNetwork, QaPicker];

    private Scenario(string name, string summary) => (Name, Summary) = (name, summary);

    public string Name { get; }

    public string Summary { get; }

    /// <summary>It acts on downloads, so a launcher that has its content already would show nothing of it.</summary>
    internal bool NeedsFirstInstall { get; private init; }

    /// <summary>The release that it needs, given the current one.</summary>
    internal Func<ReleaseOptions, ReleaseOptions> Release { get; private init; } = options => options;

    /// <summary>
    /// Unless a scenario sets it, requests pass straight through.
    /// </summary>
    internal Func<SandboxBackend, Interceptor> Begin { get; private init; } = _ => (context, serve) => serve(context);

    public override string ToString() => Name;

    private static Interceptor CloseServersOnce(SandboxBackend backend)
    {
        // Belongs to one play. Requests can arrive together, hence the interlocked count. Other
        // paths do not raise it, because the path is compared first: the first request for the
        // list makes it 1 and finds the servers closed, the second makes it 2 and is served
        // normally.
        var asked = 0;
        return (context, serve) => context.SitePath() == ReleasePaths.Servers && Interlocked.Increment(ref asked) == 1
            ? backend.AnswerServersAsync(context, inMaintenance: true)
            : serve(context);
    }

    /// <summary>
    /// Holds no state, so Blocked can hand out the method itself.
    /// </summary>
    private static Task RefuseBootstrap(HttpContext context, RequestDelegate serve) =>
        context.SitePath() == ReleasePaths.Bootstrap ? context.AnswerAsync(Answers.Blocked()) : serve(context);

    private static Interceptor SendToStore(SandboxBackend backend)
    {
        // The store page is answered before this demand is consulted, so the address given to the
        // launcher leads somewhere in the sandbox.
        var demand = DemandUpdate(() => new() { strategy = AppUpdateStrategies.ExternalStore, storeUrl = backend.Site.UrlOf(StorePath) });
        return (context, serve) => context.SitePath() == StorePath
            ? Results.Text("A store would offer the new version here. The sandbox has none.\n").ExecuteAsync(context)
            : demand(context, serve);
    }

    /// <summary>
    /// Only the release check is intercepted, and only for an application that is not the updated
    /// one. The successor passes through to the backend's own answer; without that test it would be
    /// told to update again after every restart.
    /// </summary>
    private static Interceptor DemandUpdate(Func<AppUpdateDescriptor> update) => async (context, serve) =>
    {
        var isOutdated = context.SitePath() == ReleasePaths.Bootstrap && !await UpdatedApp.IsAskingAsync(context);
        await (isOutdated ? context.AnswerAsync(Answers.Reinstall(update())) : serve(context));
    };

    /// <summary>
    /// Covers the manifests of the published release and of the updated application. Both paths are
    /// read on each request rather than stored when the scenario begins. Everything else is served,
    /// so only the manifest is missing.
    /// </summary>
    private static Interceptor WithholdManifest(SandboxBackend backend) => (context, serve) =>
        context.SitePath() == backend.Site.Paths.Manifest || context.SitePath() == backend.UpdatedApp.ManifestPath
            ? Results.StatusCode(StatusCodes.Status503ServiceUnavailable).ExecuteAsync(context)
            : serve(context);
}
