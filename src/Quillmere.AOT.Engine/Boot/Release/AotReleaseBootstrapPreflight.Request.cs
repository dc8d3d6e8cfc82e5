/*
 * Posts the installed versions and the device identity to the bootstrap endpoint and parses the
 * answer. SendBootstrapAsync checks the base URL, sends what Describe builds and hands a
 * successful body to TryParse. Failures leave as AotReleaseBootstrapException with a reason and a
 * retry flag, which ResolveAsync turns into a failed result.
 */
using System.Text;
using System.Text.Json;
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Boot;

public sealed partial class AotReleaseBootstrapPreflight
{
    private async Task<AotReleaseBootstrapResponse> SendBootstrapAsync(
        HotUpdateManifest manifest, BackendDeviceIdentity identity, CancellationToken cancellationToken)
    {
        // An absolute URI may have another scheme, such as file, so the scheme is checked
        // separately from the parsing.
        if (!RuntimeUrlUtility.TryParseAbsoluteUri(runtimeConfig.ApiBaseUrl, out var origin) || origin.Scheme is not ("http" or "https"))
            throw new AotReleaseBootstrapException("backend_api_base_url_invalid");

        var request = new BackendHttpRequest(
            "POST",
            $"{runtimeConfig.ApiBaseUrl.TrimEnd('/')}/v1/bootstrap",
            JsonSerializer.SerializeToUtf8Bytes(Describe(manifest, identity), BootstrapJson.Default.AotReleaseBootstrapRequest),
            new Dictionary<string, string> { ["Accept"] = "application/json", ["Content-Type"] = "application/json" },
            runtimeConfig.TimeoutSeconds);

        StartupLaunchStages.Current?.Reach(LaunchStage.UpdateCheck);
        var response = await transport.SendAsync(request);
        // The transport is given no token, so a cancellation during the request is noticed only
        // here. It surfaces as aot_preflight_cancelled.
        cancellationToken.ThrowIfCancellationRequested();

        // An error page too long to read still has its status, which says whether a retry may help.
        if (response is { StatusCode: >= 200 and <= 299, Error: BackendHttpResponse.ResponseTooLarge })
            throw new AotReleaseBootstrapException("bootstrap_response_invalid");
        // A success status with an unreadable body is not retryable, unlike a transient HTTP
        // status.
        if (response is { IsSuccessStatusCode: true })
            return TryParse(response.Body) ?? throw new AotReleaseBootstrapException("bootstrap_response_invalid");

        // No response at all counts as status 0 and is reported as aot_preflight_http_0.
        var status = response?.StatusCode ?? 0;
        throw new AotReleaseBootstrapException($"aot_preflight_http_{status}", BackendStatus.IsTransient(status));
    }

    /// <summary>
    /// Configured values win over the manifest's, and both are trimmed. The AOT, protocol and
    /// schema versions are sent as they stand because HasValidInstalledVersionState has already
    /// vetted them.
    /// </summary>
    private AotReleaseBootstrapRequest Describe(HotUpdateManifest manifest, BackendDeviceIdentity identity) => new(
        ContractVersion,
        FirstNonEmpty(runtimeConfig.ClientVersion, manifest.clientVersion),
        manifest.aotVersion,
        FirstNonEmpty(runtimeConfig.Platform, manifest.platform),
        FirstNonEmpty(runtimeConfig.Channel, manifest.channel),
        FirstNonEmpty(runtimeConfig.AccessProfile, StartupAccessDirectory.Normal),
        manifest.protocolVersion,
        NullIfBlank(manifest.configVersion),
        manifest.configSchemaVersion,
        NullIfBlank(manifest.hotUpdateVersion),
        NullIfBlank(manifest.resourceVersion),
        identity.DeviceId,
        identity.InstallId,
        FirstNonEmpty(runtimeConfig.Locale, "en-US"));

    private static string? NullIfBlank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>
    /// Null stands for malformed JSON and also for a body that is the literal null, which
    /// deserializes without an exception; the caller rejects both alike.
    /// </summary>
    private static AotReleaseBootstrapResponse? TryParse(byte[] body)
    {
        try
        {
            return JsonSerializer.Deserialize(Encoding.UTF8.GetString(body), BootstrapJson.Default.AotReleaseBootstrapResponse);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
