/*
 * Turns a validated directory answer into one chosen server and the configuration that points to
 * it. ResolveAsync discovers the route, takes the default or shows the picker, and compares the
 * server's identity with the stored one. The caller must act on ServerChanged before calling
 * Commit, because Commit overwrites the stored identity and the next start would no longer see a
 * change. Both sides share the engine's Preferences, read afresh on each access.
 */
using Quillmere.AOT.Backend;
using Quillmere.AOT.UI.Loading;
using Quillmere.Framework;
using static Quillmere.AOT.Boot.StartupAccessDirectory;

namespace Quillmere.AOT.Boot;

/// <summary>Picks the game server: the directory's default, or a tester's choice.</summary>
public sealed class StartupAccessResolutionService
{
    public const string SelectedIdentityKey = "Quillmere.Access.SelectedIdentity";
    public const string PreferredKeyPrefix = "Quillmere.Access.Preferred.";
    public const string LastSpecifiedPlayerIdKey = "Quillmere.Startup.LastSpecifiedPlayerId";

    private static Preferences Preferences => Engine.Current.Preferences;

    /// <summary>Stores nothing; <see cref="Commit"/> does, once the caller has dealt with a changed server.</summary>
    public async Task<Resolution> ResolveAsync(
        RuntimeHotUpdateManifestConfig baseConfig, IBackendHttpTransport transport, CancellationToken ct)
    {
        var route = await new StartupAccessDirectory(transport).DiscoverAsync(baseConfig, ct);
        // Checked before the picker, so a tester is not shown a list in which nothing can be
        // chosen.
        if (!route.HasOpenServer)
            throw new Failure(Failure.ServersInMaintenance, retryable: true);

        var server = UsesServerPicker(baseConfig.accessProfile) ? await PickAsync(route, baseConfig, ct) : route.Default;
        // Validation already guarantees an open default at this point; the check matters for the
        // picker, whose answer may be null or a closed server.
        if (server is not { IsOpen: true })
            throw new Failure("access_selected_server_unavailable");

        var identity = SelectedIdentity(baseConfig, server);
        // On a first start nothing is stored that could equal the digest, so the server counts as
        // changed.
        var serverChanged = Preferences.GetString(SelectedIdentityKey) != identity;
        return new Resolution(SelectConfig(baseConfig, server), server, identity, serverChanged, PreferredKey(baseConfig));
    }

    public static void Commit(Resolution? resolution)
    {
        // A null resolution is caught here too, before anything is written.
        if (string.IsNullOrWhiteSpace(resolution?.Identity))
            throw new ArgumentException("Access selection is incomplete.", nameof(resolution));

        Preferences.SetString(SelectedIdentityKey, resolution.Identity);
        // The key depends on directory, version and profile, so each combination remembers its own
        // last server.
        Preferences.SetString(resolution.PreferredKey, resolution.Server.serverId);
        Preferences.Save();
    }

    // Stored keys rely on the upper case, and on this order of the parts, which is not the identity's.
    public static string PreferredKey(RuntimeHotUpdateManifestConfig config) =>
        PreferredKeyPrefix + DigestOf(config.directoryBaseUrl, config.clientVersion, config.accessProfile)[..16].ToUpperInvariant();

    private static async Task<Server?> PickAsync(Route route, RuntimeHotUpdateManifestConfig config, CancellationToken ct)
    {
        // Only the editor profile needs a device id in the picker; a QA build passes an empty one.
        var deviceId = config.accessProfile == Editor ? new StartupEnvironmentSelectionService().ResolveCurrentDeviceId(config) : "";
        var (lastServerId, lastPlayerId) = (Preferences.GetString(PreferredKey(config)), Preferences.GetString(LastSpecifiedPlayerIdKey));
        try
        {
            return (await StartupAccessServerSelectionView.ShowAsync(route, lastServerId, deviceId, lastPlayerId, ct)).Server;
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // Reached only when the view was cancelled while the caller's token was not. If the
            // token itself was cancelled, the original exception passes through.
            throw new Failure("access_selection_canceled", retryable: true);
        }
    }

    /// <param name="ServerChanged">The stored identity is another one, or there is none.</param>
    public sealed record Resolution(
        RuntimeHotUpdateManifestConfig Config, Server Server, string Identity, bool ServerChanged, string PreferredKey);
}
