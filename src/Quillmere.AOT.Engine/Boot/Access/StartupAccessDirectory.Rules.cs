/*
 * Checks what goes into and comes out of a directory request, and derives the values that depend
 * on the chosen server, without I/O or stored state. DiscoverAsync checks the configured origin
 * and profile, builds the address with RequestUrl, and hands the parsed answer to ValidateRoute.
 * Once a server is chosen, SelectedIdentity and SelectConfig turn it into a digest and a game
 * configuration. IsReleaseBuild decides whether plain http is refused. The predicates only answer,
 * while RequestUrl, ValidateRoute and SelectConfig throw a Failure.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Boot;

public sealed partial class StartupAccessDirectory
{
    /// <summary>
    /// Inclusive: 64 servers pass and 65 make the whole answer invalid.
    /// </summary>
    private const int MaxServers = 64;
    private const int MaxServerNameLength = 128;
    private const int MaxOriginLength = 2048;

    /// <summary>The form of an access profile, which is that of a server id too.</summary>
    [GeneratedRegex(@"\A[a-z][a-z0-9_-]{0,31}\z")]
    public static partial Regex ProfileId { get; }

    public static bool HasDirectory([NotNullWhen(true)] RuntimeHotUpdateManifestConfig? config) =>
        !string.IsNullOrWhiteSpace(config?.directoryBaseUrl);

    public static bool IsValidProfile([NotNullWhen(true)] string? profile) => profile is not null && ProfileId.IsMatch(profile);

    /// <summary>
    /// Exact match, so null, "normal" and "QA" take the directory's default instead of the picker.
    /// </summary>
    public static bool UsesServerPicker(string? profile) => profile is Qa or Editor;

    /// <summary>A scheme, a host and perhaps a port, with nothing around or after them.</summary>
    public static bool IsValidOrigin([NotNullWhen(true)] string? value, bool requireHttps) =>
        value is { Length: <= MaxOriginLength }
        && Texts.HasExactValue(value)
        && !value.EndsWith('/')
        && !value.AsSpan().ContainsAny('?', '#')
        && RuntimeUrlUtility.TryParseAbsoluteUri(value, out var uri)
        && (uri.Scheme == "https" || (uri.Scheme == "http" && !requireHttps))
        && uri is { UserInfo: "", AbsolutePath: "" or "/", Host: not "" };

    public static bool IsReleaseBuild(RuntimeHotUpdateManifestConfig? config) => IsReleaseBuild(config?.buildEnv, config?.channel);

    public static string RequestUrl(string directoryOrigin, string? appVersion, string? profile)
    {
        // A wildcard version, or one with a separator or space, is refused rather than escaped, so
        // the directory is asked about one concrete version.
        if (!IsValidProfile(profile) || string.IsNullOrWhiteSpace(appVersion) || appVersion == "*"
            || appVersion.AsSpan().ContainsAny(@"?#/\ "))
            throw new Failure("access_request_invalid");

        // Version "1.2.0" with profile "qa" gives the query appVersion=1.2.0&accessProfile=qa.
        var query = $"appVersion={Uri.EscapeDataString(appVersion)}&accessProfile={Uri.EscapeDataString(profile)}";
        return $"{directoryOrigin.TrimEnd('/')}/v1/servers?{query}";
    }

    /// <summary>A list with no open server and no default is valid: it says that all are in maintenance.</summary>
    public static void ValidateRoute([NotNull] Route? route, string? appVersion, string? profile, bool requireHttps)
    {
        // The answer must repeat the version and profile that were asked for, so one meant for
        // another build is refused. One bad server fails the whole list. Ids differ by exact case,
        // but addresses that differ only in case count as duplicates. An empty list passes here.
        if (route is not { revision: > 0, servers: { Length: <= MaxServers } servers }
            || route.appVersion != appVersion
            || route.accessProfile != profile
            || !servers.All(server => IsValidServer(server, requireHttps))
            || !AreDistinct(servers, server => server.serverId, StringComparer.Ordinal)
            || !AreDistinct(servers, server => server.apiBaseUrl, StringComparer.OrdinalIgnoreCase))
        {
            throw new Failure(Failure.ResponseInvalid);
        }

        // A named default must exist and be open, and it may be left out only when no server is
        // open. After this method, HasOpenServer therefore implies an open Default.
        var namesDefault = !string.IsNullOrEmpty(route.defaultServerId);
        if (namesDefault && route.Default is not { IsOpen: true })
            throw new Failure("access_default_invalid");
        if (!namesDefault && route.HasOpenServer)
            throw new Failure("access_default_missing");
    }

    /// <summary>What stored content is anchored to: when it changes, the content belongs to another server.</summary>
    public static string SelectedIdentity(RuntimeHotUpdateManifestConfig config, Server server) =>
        DigestOf(config.directoryBaseUrl, config.accessProfile, config.clientVersion, server.serverId, server.apiBaseUrl);

    public static RuntimeHotUpdateManifestConfig SelectConfig(RuntimeHotUpdateManifestConfig? config, Server? server)
    {
        // Checked here again because this method is public and can be given a server that did not
        // pass ValidateRoute.
        if (config is null || server is not { IsOpen: true })
            throw new Failure("access_server_unavailable");
        if (!IsValidOrigin(server.apiBaseUrl, IsReleaseBuild(config)))
            throw new Failure("access_server_url_invalid");
        // Server id "s1" becomes backend profile id "access-s1". The base configuration stays as
        // it was, since the result is a copy.
        return config.WithSelectedGameServer(server.apiBaseUrl, $"access-{server.serverId}", "access-directory");
    }

    internal static bool IsReleaseBuild(string? buildEnv, string? channel)
    {
        // Null counts as empty and case is ignored, but spaces are not trimmed.
        var (environment, track) = (buildEnv?.ToLowerInvariant() ?? "", channel?.ToLowerInvariant() ?? "");
        // Either value is enough: environment "qa" with channel "ios-prod" is a release build. The
        // two lists differ, as a bare "release" or "production" counts only as an environment, not
        // as a channel.
        return environment is "release" or "prod" or "production" || track == "prod" || HasReleaseSuffix(environment)
            || HasReleaseSuffix(track);

        static bool HasReleaseSuffix(string value) =>
            value.EndsWith("-prod", StringComparison.Ordinal) || value.EndsWith("-release", StringComparison.Ordinal);
    }

    /// <summary>
    /// Null parts become empty but keep their place, so "a", null, "b" is hashed as "a||b".
    /// Changing the order or number of parts changes the digest, and with it the stored identities
    /// and keys built from it.
    /// </summary>
    internal static string DigestOf(params string?[] parts) => HashUtility.ComputeSha256OfText(string.Join('|', parts));

    /// <summary>
    /// The length pattern also rejects a null name, and a status other than these two fails the
    /// server.
    /// </summary>
    private static bool IsValidServer(Server? server, bool requireHttps) =>
        server is { name.Length: <= MaxServerNameLength, status: "open" or "maintenance", serverId: not null }
        && Texts.HasExactValue(server.name)
        && ProfileId.IsMatch(server.serverId)
        && IsValidOrigin(server.apiBaseUrl, requireHttps);

    /// <summary>
    /// OfType drops null entries, so a list that holds one is never distinct: three entries with
    /// one null give at most 2, not 3.
    /// </summary>
    private static bool AreDistinct(Server?[] servers, Func<Server, string?> key, StringComparer comparer) =>
        servers.OfType<Server>().DistinctBy(key, comparer).Count() == servers.Length;
}
