using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

/// <summary>
/// Initialises the engine's asset system once per process, and confines every location it resolves to the running content's root or
/// to the application's own folders.
/// </summary>
internal static class AssetDeliveryRuntime
{
    private static readonly AssetDeliveryInitializationState Initialization = new(StartupProcessState.Shared);

    private static bool internalIdTransformConfigured;
    private static AssetHandle<AssetLocator>? initializeHandle;
    private static string exactContentRoot = "";
    private static string exactPageAbsoluteUrl = "";
    private static IReadOnlyCollection<string> allowedLocalRoots = [];

    /// <param name="failureMessage">Only the first caller's is ever used.</param>
    /// <exception cref="StartupProcessRestartRequiredException">The initialisation failed, or a restart is pending.</exception>
    public static async Task InitializeAsync(string failureMessage)
    {
        if (exactContentRoot is "")
        {
            throw new InvalidOperationException(
                "Addressables initialization is blocked until the exact runtime content root is bound from Bootstrap.");
        }

        ConfigureInternalIdTransform();
        await Initialization.InitializeAsync(() => InitializeOnceAsync(failureMessage));
    }

    /// <summary>Loaded catalogs keep pointing at the root, so it can be bound again only to the same place.</summary>
    public static void BindExactContentRoot(string? resourcesBase, string? pageAbsoluteUrl)
    {
        var resolved = RuntimeUrlUtility.ResolvePageOriginRelativeUrl(resourcesBase, pageAbsoluteUrl);
        if (!RuntimeUrlUtility.TryParseAbsoluteUri(resolved, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            throw new InvalidOperationException(
                $"Addressables exact runtime content root must be an absolute http/https URL: {resourcesBase}");
        }

        var root = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        if (exactContentRoot is not "" && !exactContentRoot.Equals(root, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException(
                "Addressables exact runtime content root cannot change within the current process. "
                + $"current={exactContentRoot} requested={root}");
        }

        exactContentRoot = root;
        exactPageAbsoluteUrl = pageAbsoluteUrl ?? "";
        allowedLocalRoots = BuildAllowedLocalRoots(exactPageAbsoluteUrl);
        ConfigureInternalIdTransform();
    }

    private static async Task InitializeOnceAsync(string failureMessage)
    {
        var clock = Engine.Current.Clock;
        var started = clock.GetTimestamp();
        var outcome = "succeeded";
        try
        {
            // Never released: what it loaded serves the whole process.
            initializeHandle = Engine.Current.Assets.Initialize();
            await initializeHandle;
            if (initializeHandle.Error is OperationCanceledException cancellation) throw cancellation;
            initializeHandle.ResultOrThrow(failureMessage);
        }
        catch (Exception failure)
        {
            outcome = failure is OperationCanceledException ? "cancelled" : "failed";
            Log.Warning(
                "[Quillmere.StartupStage] stage=addressables.initialize.failure;"
                + $"error_type={failure.GetType().FullName};recovery=process_restart");
            throw new InvalidOperationException(failureMessage, failure);
        }
        finally
        {
            var elapsedMs = (long)clock.GetElapsedTime(started).TotalMilliseconds;
            Log.Info($"[Quillmere.StartupStage] stage=addressables.initialize;state={outcome};elapsed_ms={elapsedMs}");
        }
    }

    private static void ConfigureInternalIdTransform()
    {
        if (internalIdTransformConfigured) return;

        var assets = Engine.Current.Assets;
        var earlier = assets.IdTransform;
        assets.IdTransform = location => Transform(earlier is null ? location.InternalId : earlier(location));
        internalIdTransformConfigured = true;
    }

    // Installed only once a root is bound, and a bound root never changes: every id is confined to it.
    private static string Transform(string id) => PackagedBundleRouting.Resolve(
        AssetDeliveryRemoteResourceCatalogLoader.ResolveInternalIdWithinExactContentRoot(id, exactContentRoot, allowedLocalRoots));

    /// <summary>Each of the application's folders, in every spelling that an id may use for it.</summary>
    private static string[] BuildAllowedLocalRoots(string pageAbsoluteUrl)
    {
        var engine = Engine.Current;
        string[] folders = [engine.Assets.RuntimePath, engine.App.PackedAssetsRoot, engine.App.DataFolder];
        return
        [
            .. folders
                .SelectMany(path => new[] { path, RuntimeUrlUtility.ResolvePageOriginRelativeUrl(path, pageAbsoluteUrl), FileUriOf(path) })
                .Where(root => !string.IsNullOrWhiteSpace(root))
                .Select(root => RuntimeUrlUtility.NormalizeLocation(root).TrimEnd('/'))
                .Distinct(StringComparer.OrdinalIgnoreCase),
        ];
    }

    private static string FileUriOf(string path)
    {
        var location = Path.IsPathRooted(path) ? FileUri.FromPath(path) : path;
        return RuntimeUrlUtility.TryParseAbsoluteUri(location, out var uri) && uri.IsFile ? uri.AbsoluteUri : "";
    }
}
