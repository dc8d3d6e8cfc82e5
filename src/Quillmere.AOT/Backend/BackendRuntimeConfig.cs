namespace Quillmere.AOT.Backend;

/// <summary>How one boot session talks to the backend. Every text is trimmed and never null.</summary>
/// <remarks>Deliberately not a record: a generated <c>ToString</c> would print the signing key and the token.</remarks>
public sealed class BackendRuntimeConfig(
    string? apiBaseUrl,
    string? profileId,
    string? source,
    string? platform,
    string? host,
    string? channel,
    string? clientVersion,
    string? buildEnv,
    string? requestSignatureKey,
    string? internalRequestToken,
    int timeoutSeconds,
    string? deviceId,
    string? installId,
    string? locale,
    string? accessProfile,
    string? editorPlayerIdOverride)
{
    /// <summary>Stored with a last-known-good content set and expected when the set is read back.</summary>
    public const string AuthorityContractVersion = "remote-authoritative-v1";

    private const int DefaultTimeoutSeconds = 15;

    /// <summary>A configuration without an internal request token.</summary>
    public BackendRuntimeConfig(
        string? apiBaseUrl,
        string? profileId,
        string? source,
        string? platform,
        string? host,
        string? channel,
        string? clientVersion,
        string? buildEnv,
        string? requestSignatureKey,
        int timeoutSeconds,
        string? deviceId,
        string? installId,
        string? locale,
        string? accessProfile,
        string? editorPlayerIdOverride)
        : this(apiBaseUrl, profileId, source, platform, host, channel, clientVersion, buildEnv, requestSignatureKey,
            internalRequestToken: "", timeoutSeconds, deviceId, installId, locale, accessProfile, editorPlayerIdOverride)
    {
    }

    public string ApiBaseUrl { get; } = Trimmed(apiBaseUrl);
    public string ProfileId { get; } = Trimmed(profileId);

    /// <summary>Where the configuration came from, for diagnostics.</summary>
    public string Source { get; } = Trimmed(source);

    public string Platform { get; } = Trimmed(platform);

    /// <summary>The host kind of the build, not a network host.</summary>
    public string Host { get; } = Trimmed(host);

    public string Channel { get; } = Trimmed(channel);
    public string ClientVersion { get; } = Trimmed(clientVersion);
    public string BuildEnv { get; } = Trimmed(buildEnv);

    /// <summary>Signs requests to development backends; empty otherwise.</summary>
    public string RequestSignatureKey { get; } = Trimmed(requestSignatureKey);

    /// <summary>Admits internal requests to development backends; empty otherwise.</summary>
    public string InternalRequestToken { get; } = Trimmed(internalRequestToken);

    /// <summary>Always at least 1.</summary>
    public int TimeoutSeconds { get; } = timeoutSeconds > 0 ? timeoutSeconds : DefaultTimeoutSeconds;

    /// <summary>Overrides the device's own id when not empty.</summary>
    public string DeviceId { get; } = Trimmed(deviceId);

    /// <summary>Overrides the installation's own id when not empty.</summary>
    public string InstallId { get; } = Trimmed(installId);

    public string Locale { get; } = Trimmed(locale);
    public string AccessProfile { get; } = Trimmed(accessProfile);
    public string EditorPlayerIdOverride { get; } = Trimmed(editorPlayerIdOverride);

    public bool HasApiBaseUrl => ApiBaseUrl.Length > 0;

    private static string Trimmed(string? value) => value?.Trim() ?? "";
}
