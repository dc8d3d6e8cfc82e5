using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Text.RegularExpressions;

namespace Quillmere.AOT.HotUpdate;

/// <summary>The tests that decide whether a URL, a host or a piece of manifest text may be trusted. None of them throws.</summary>
public static partial class RuntimeUrlPreflightPolicy
{
    /// <summary>Leftovers of a developer's local hosting set-up.</summary>
    public static readonly IReadOnlyList<string> RuntimeForbiddenTokens =
        ["HostingServicePort", "PrivateIpAddress", "ServerData/[BuildTarget]"];

    /// <summary>For build tools: what no published artifact may contain.</summary>
    public static readonly IReadOnlyList<string> GeneratedArtifactAlwaysForbiddenTokens =
    [
        "HostingServicePort", "PrivateIpAddress", "file://", "ServerData/[BuildTarget]",
        "HotUpdatePackage/", "RemoteResources/", "latest/", "active/",
    ];

    private static readonly string[] LocalDevelopmentDataModes = ["local-dev", "develop", "dev", "local", "smoke"];

    // Uri.Host keeps the brackets of an IPv6 literal.
    private static readonly string[] LocalHosts = ["localhost", "127.0.0.1", "[::1]"];

    [GeneratedRegex(@"\[[A-Za-z0-9_.]+\]|\{[A-Za-z0-9_.:/\\-]+\}")]
    private static partial Regex ProfileTokenRegex { get; }

    public static bool ContainsForbiddenToken(string? value, out string token)
    {
        token = RuntimeForbiddenTokens.FirstOrDefault(forbidden => Contains(value, forbidden), "");
        return token.Length > 0;
    }

    /// <summary>Finds a build-profile placeholder that was never replaced, such as "[BuildTarget]" or "{Profile.Name}".</summary>
    public static bool TryFindProfileToken(string? value, out string token)
    {
        token = ProfileTokenRegex.Match(value ?? "").Value;
        return token.Length > 0;
    }

    /// <summary>Errs on the strict side: any mention of "release" or "prod" counts.</summary>
    public static bool IsStrictReleaseValue(string? value) => Contains(value, "release") || Contains(value, "prod");

    public static bool IsStrictReleaseManifest(HotUpdateManifest manifest) =>
        IsStrictReleaseValue(manifest.channel) || IsStrictReleaseValue(manifest.dataMode);

    public static bool IsLocalDevelopmentDataMode(string? value) =>
        LocalDevelopmentDataModes.Contains(value?.Trim(), StringComparer.OrdinalIgnoreCase);

    public static bool IsLocalOrPrivateHttpUrl(Uri? uri) =>
        uri is { IsAbsoluteUri: true, Scheme: "http" or "https" }
        && (LocalHosts.Contains(uri.Host, StringComparer.OrdinalIgnoreCase) || IsPrivateIPv4(uri.Host));

    /// <summary>
    /// An entry is a host, "*." and a domain (every host below it, but not the domain itself), or an absolute URL (its scheme and host).
    /// </summary>
    public static bool IsHostAllowed(Uri? uri, string? allowlistEntry)
    {
        if (uri is not { IsAbsoluteUri: true } || string.IsNullOrWhiteSpace(allowlistEntry)) return false;

        var entry = allowlistEntry.Trim();
        if (RuntimeUrlUtility.TryParseAbsoluteUri(entry, out var entryUri))
        {
            if (entryUri.Scheme != uri.Scheme) return false;
            entry = entryUri.Host;
        }

        return entry is ['*', '.', ..]
            ? IsBelow(uri.Host, dottedDomain: entry[1..])
            : uri.Host.Equals(entry, StringComparison.OrdinalIgnoreCase);
    }

    public static bool IsAllowedScheme(Uri? uri, string? scheme) =>
        uri is { IsAbsoluteUri: true } && uri.Scheme.Equals(scheme?.Trim(), StringComparison.OrdinalIgnoreCase);

    public static bool IsAllowedByAnyScheme(Uri? uri, IEnumerable<string?>? schemes) =>
        schemes is not null && schemes.Any(scheme => IsAllowedScheme(uri, scheme));

    private static bool Contains([NotNullWhen(true)] string? value, string word) =>
        value is not null && value.Contains(word, StringComparison.OrdinalIgnoreCase);

    private static bool IsBelow(string host, string dottedDomain) =>
        host.Length > dottedDomain.Length && host.EndsWith(dottedDomain, StringComparison.OrdinalIgnoreCase);

    private static bool IsPrivateIPv4(string host) =>
        IPAddress.TryParse(host, out var address)
        && address.GetAddressBytes() is [10, _, _, _] or [172, >= 16 and <= 31, _, _] or [192, 168, _, _];
}
