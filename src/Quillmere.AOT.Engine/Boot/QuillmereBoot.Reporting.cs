using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Platform;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    private static readonly string[] BackendFailureWords =
    [
        "Backend startup blocked", "AOT release bootstrap preflight failed",
        "backend_runtime_config_missing", "backend_api_base_url_missing",
    ];

    private static readonly string[] UnavailableContentWords =
        ["runtime_content_entry", "hotupdate_manifest_sha256", "runtime_resources_base", "runtime_download_profile"];

    private static readonly string[] FailedProofWords =
        ["runtime manifest changed after this APK was built", "runtime manifest sha256 mismatch", "SHA256 mismatch for"];

    internal static void ReportStartupProgress(IServiceRegistry? services, string stageCode, string message, float progress)
    {
        if (services is not null && services.TryGet<IStartupProgressReporter>(out var reporter))
        {
            reporter.Report(new StartupProgressReport(stageCode, message, progress, detail: ""));
            return;
        }

        if (!string.IsNullOrWhiteSpace(message))
            AotLoadingStatusView.SetGlobalStatus(message);
        AotLoadingStatusView.SetGlobalProgress(progress);
    }

    internal static void RecordMarker(IServiceRegistry? services, StartupMarkerCode code, string resultCode, string errorCode)
    {
        if (services is not null && services.TryGet<IPlatformDiagnosticsService>(out var diagnostics))
            diagnostics.RecordMarker(new StartupMarker(code, PlatformTime.UnixNowMs(), ProfileId: "", resultCode, errorCode));
    }

    /// <summary>The localized text for a failure; the player never reads an exception's message. The path has no influence.</summary>
    internal static string CreateUserFacingFailureStatus(Exception? failure, string? packageManifestPath = null)
    {
        var cause = failure?.GetBaseException();
        var reason = cause?.Message ?? "";
        var key = cause switch
        {
            StartupAccessDirectory.Failure access => access.TextKey,
            StartupProcessRestartRequiredException => "update.reopen",
            _ when Mentions("reloading placeholder assembly is not supported") => "update.reopen",
            _ when Mentions(UnavailableContentWords) => "error.unavailable",
            // By name, because the type belongs to the gameplay module.
            _ when cause?.GetType().Name == "BackendHttpException" || Mentions(BackendFailureWords) => "error.network",
            _ when Mentions(FailedProofWords) => "error.verify",
            _ when Mentions("Failed to load bytes from") => "error.download",
            _ => null,
        };
        return key is null ? UpdateText.ForFailure(reason) : UpdateText.Get(key);

        bool Mentions(params string[] words) => words.Any(word => reason.Contains(word, StringComparison.OrdinalIgnoreCase));
    }

    internal static void PresentProcessRestart(StartupProcessRestartRequiredException failure)
    {
        Log.Warning(EngineQuillLogger.Prefix + failure.Message);
        AotLoadingRetryService.ShowTerminalFailure(CreateUserFacingFailureStatus(failure));
    }

    private static string DescribePackageManifestContext(string packageManifestPath) => $"manifestPath={packageManifestPath}";
}
