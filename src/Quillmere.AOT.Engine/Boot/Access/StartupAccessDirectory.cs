/*
 * Runs one directory lookup from configuration to validated Route. DiscoverAsync builds the
 * request, sends it with at most one retry, parses the body and validates the result, so a Route
 * that it returns has passed ValidateRoute. Problems in any step surface as a Failure with a code,
 * while cancellation passes through as OperationCanceledException. The instance holds only its
 * transport and keeps nothing between calls.
 */
using System.Text;
using System.Text.Json;
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.Boot;

/// <summary>Asks the access directory for the game servers of this build's version and access profile.</summary>
public sealed partial class StartupAccessDirectory(IBackendHttpTransport transport)
{
    public const string Normal = "normal";
    public const string Qa = "qa";
    public const string Editor = "editor";

    /// <summary>
    /// Counts the first attempt too, so 2 means a single retry.
    /// </summary>
    private const int MaxAttempts = 2;

    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(300);

    /// <summary>
    /// Hides the constructor parameter of the same name, so the methods read this null-checked
    /// field.
    /// </summary>
    private readonly IBackendHttpTransport transport = transport ?? throw new ArgumentNullException(nameof(transport));

    /// <exception cref="Failure">For everything that is expected to go wrong.</exception>
    public async Task<Route> DiscoverAsync(RuntimeHotUpdateManifestConfig config, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(config);
        var request = BuildRequest(config);
        var response = await SendWithOneRetryAsync(request, ct);
        var route = Parse(response);
        ValidateRoute(route, config.clientVersion, config.accessProfile, IsReleaseBuild(config));
        return route;
    }

    private static BackendHttpRequest BuildRequest(RuntimeHotUpdateManifestConfig config)
    {
        // Checked before anything is sent, so a badly configured build fails without a network
        // call or a retry. Release builds need https here.
        if (!IsValidOrigin(config.directoryBaseUrl, IsReleaseBuild(config)) || !IsValidProfile(config.accessProfile))
            throw new Failure("access_build_config_invalid");

        // The timeout is held between 1 and 30 seconds: a configured 0 becomes 1, and 60 becomes
        // 30.
        return new BackendHttpRequest(
            "GET",
            RequestUrl(config.directoryBaseUrl, config.clientVersion, config.accessProfile),
            body: null,
            new Dictionary<string, string> { ["Accept"] = "application/json", ["Cache-Control"] = "no-store" },
            Math.Clamp(config.backendTimeoutSeconds, 1, 30),
            DownloadLimits.AccessDirectoryBytes);
    }

    private async Task<BackendHttpResponse> SendWithOneRetryAsync(BackendHttpRequest request, CancellationToken ct)
    {
        // The loop needs no condition, as it ends by return or throw. A failure on attempt 1 waits
        // 300 ms and tries again; on attempt 2 the filter no longer matches and the failure
        // reaches the caller.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await SendAsync(request, ct);
            }
            catch (Failure) when (attempt < MaxAttempts)
            {
                // Waits on the engine's clock, and cancelling ends the wait at once.
                await Task.Delay(RetryDelay, Engine.Current.Clock, ct);
            }
        }
    }

    private async Task<BackendHttpResponse> SendAsync(BackendHttpRequest request, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        StartupLaunchStages.Current?.Reach(LaunchStage.ServerList);

        BackendHttpResponse? response;
        try
        {
            response = await transport.SendAsync(request);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            // Whatever the transport throws becomes one retryable code, except cancellation, which
            // must not be retried or reported as a network fault.
            throw new Failure("access_network_unavailable", retryable: true);
        }

        // The transport is not given the token, so a cancellation during the request is noticed
        // only here, and the answer is then dropped.
        ct.ThrowIfCancellationRequested();
        return response is null || BackendStatus.IsTransient(response.StatusCode)
            ? throw new Failure("access_directory_unavailable", retryable: true)
            : response;
    }

    private static Route? Parse(BackendHttpResponse response)
    {
        // Parsing happens after the retry loop, so a 404 is not asked again here; the flag only
        // informs the caller.
        if (response.StatusCode == 404)
            throw new Failure(Failure.RouteNotFound, retryable: true);
        // Tested before the status, so an oversized answer gets its own code even when it is not a
        // 200. A body of exactly the limit passes.
        if (response.Error == BackendHttpResponse.ResponseTooLarge || response.Body.Length > DownloadLimits.AccessDirectoryBytes)
            throw new Failure("access_response_too_large");
        // A 403, for example, ends as access_directory_http_403. Transient statuses such as 503
        // have already been thrown by SendAsync.
        if (response is not { StatusCode: 200, IsSuccessStatusCode: true })
            throw new Failure($"access_directory_http_{response.StatusCode}");

        try
        {
            // A body of the JSON literal null gives a null Route, which ValidateRoute then
            // refuses.
            return JsonSerializer.Deserialize(Encoding.UTF8.GetString(response.Body), RouteJson.Default.Route);
        }
        catch (JsonException)
        {
            throw new Failure(Failure.ResponseInvalid);
        }
    }
}
