/*
 * Builds the backend's documents as plain objects, which the caller turns into JSON. Servers lists
 * where a player can go, and Session describes an account. RunRelease, Blocked and Reinstall are
 * the alternative outcomes of the release check, told apart by UpdateAction. Nothing is kept
 * between calls, so a document depends only on its arguments and on constants.
 */
using Quillmere.AOT.Services;
using Quillmere.Sandbox.Publishing;

namespace Quillmere.Sandbox.Backend;

/// <summary>The documents that the backend answers with, whether from a published file or on request.</summary>
internal static class Answers
{
    public const string DataMode = "cdn";

    private const string ContractVersion = "release-contract/v1";
    private const string Open = "open";
    private const string Maintenance = "maintenance";

    /// <summary>
    /// The version and profile of the question are repeated in the answer, so a list fits only the
    /// question it was built for.
    /// </summary>
    public static object Servers(string origin, string appVersion, string accessProfile, bool inMaintenance = false)
    {
        var status = inMaintenance ? Maintenance : Open;
        List<Server> servers = [new("main", "Sandbox", origin, status, SortOrder: 1, Recommended: true)];
        if (accessProfile == ReleaseOptions.QaProfile)
        {
            servers.Add(new("staging", "Sandbox staging", OtherLoopbackName(origin), status, SortOrder: 2));
            // Stays in maintenance whatever the flag says, so the QA list also has a server that
            // cannot be entered.
            servers.Add(new("nightly", "Sandbox nightly", "http://nightly.invalid", Maintenance, SortOrder: 3));
        }

        return new { revision = 1, appVersion, accessProfile, defaultServerId = inMaintenance ? "" : servers[0].ServerId, servers };
    }

    /// <summary>
    /// One release number serves as the hot update, resource and config version: release 3 gives
    /// "3" for all three. The application's own versions come from AppBuild.
    /// </summary>
    public static object RunRelease(string origin, PublishedRelease release)
    {
        var paths = new ReleasePaths(release.Version);
        var version = $"{release.Version}";
        // Members written without a name take that of the constant or property, so renaming
        // ContractVersion, for example, would rename a field of the document.
        return new
        {
            ContractVersion,
            AppBuild.ProtocolVersion,
            UpdateAction = "forceHotUpdate",
            TargetVersions = new
            {
                AppVersion = AppBuild.First.Version,
                AppBuild.AotVersion,
                HotUpdateVersion = version,
                ResourceVersion = version,
                ConfigVersion = version,
                AppBuild.ConfigSchemaVersion,
                AppBuild.ProtocolVersion,
            },
            RuntimeContent = new
            {
                CdnBaseUrl = origin,
                ManifestPath = paths.Manifest,
                ResourcesPath = ReleasePaths.Resources,
                ManifestSha256 = release.ManifestFile.Sha256,
                DataMode,
            },
            ConfigContent = new
            {
                CdnBaseUrl = origin,
                ContentPath = paths.Config,
                ManifestPath = paths.ConfigManifest,
                release.ConfigContent.ManifestSha256,
            },
        };
    }

    public static object Blocked() => new { ContractVersion, UpdateAction = "blocked", ReasonCode = "sandbox_blocked" };

    /// <summary>
    /// The store address appears twice, under StoreUrls and inside appUpdate, both from the same
    /// descriptor.
    /// </summary>
    public static object Reinstall(AppUpdateDescriptor appUpdate) => new
    {
        ContractVersion,
        UpdateAction = "forceReinstall",
        TargetVersions = new { AppVersion = AppBuild.Updated.Version },
        StoreUrls = new { appUpdate.storeUrl },
        appUpdate,
    };

    /// <summary>
    /// "mara" gets the display name "Mara". The account must not be empty, because its first
    /// character is read.
    /// </summary>
    public static object Session(string account) =>
        new { AccountId = account, DisplayName = char.ToUpperInvariant(account[0]) + account[1..] };

    // No two servers of a list may share an origin, so the second one is this same server under its other name.
    private static string OtherLoopbackName(string origin)
    {
        var uri = new Uri(origin);
        return $"{uri.Scheme}://{(uri.Host == "localhost" ? "127.0.0.1" : "localhost")}:{uri.Port}";
    }

    private sealed record Server(string ServerId, string Name, string ApiBaseUrl, string Status, int SortOrder, bool Recommended = false);
}
