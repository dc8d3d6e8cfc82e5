using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;

namespace Quillmere.Platform.UnionSdk;

/// <summary>
/// Brings the SDK up behind the loading screen, once per boot session. All callers share one run, which the token of the caller who
/// started it can cancel. A success is kept for later callers; after anything else but a required restart, the next caller starts afresh.
/// </summary>
public sealed partial class UnionSdkDeferredStartupCoordinator : IDeferredLoginStartupService
{
    public const string BackendCode = UnionSdkStatus.BackendCode;
    public const string ProviderCode = "unionsdk";

    public static readonly TimeSpan DefaultSessionExchangeWaitTimeout = TimeSpan.FromSeconds(30);

    private readonly Lock sync = new();
    private readonly IServiceRegistry services;
    private readonly IUnionSdkLoginSessionService loginService;
    private readonly IPlatformDiagnosticsService diagnostics;
    private readonly TimeSpan sessionExchangeWaitTimeout;
    private TaskCompletionSource<DeferredLoginStartupResult>? pending;
    private DeferredPlatformServiceStatus status = UnionSdkStatus.NotInitialized;
    private DeferredLoginStartupResult? completedResult;

    public UnionSdkDeferredStartupCoordinator(
        IServiceRegistry services,
        IUnionSdkLoginSessionService loginService,
        IPlatformDiagnosticsService diagnostics,
        TimeSpan? sessionExchangeWaitTimeout = null)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
        this.loginService = loginService ?? throw new ArgumentNullException(nameof(loginService));
        this.diagnostics = diagnostics ?? throw new ArgumentNullException(nameof(diagnostics));
        this.sessionExchangeWaitTimeout = sessionExchangeWaitTimeout ?? DefaultSessionExchangeWaitTimeout;
        if (sessionExchangeWaitTimeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(sessionExchangeWaitTimeout));
    }

    public DeferredPlatformServiceStatus Status
    {
        get
        {
            lock (sync)
                return status;
        }

        private set
        {
            lock (sync)
                status = value;
        }
    }

    public Task<DeferredLoginStartupResult> StartDuringLoadingAsync(
        DeferredLoginStartupRequest request, CancellationToken cancellationToken)
    {
        TaskCompletionSource<DeferredLoginStartupResult> run;
        lock (sync)
        {
            if (completedResult is { Succeeded: true } success)
                return Task.FromResult(success);
            if (pending is not null)
                return pending.Task.WithCancellation(cancellationToken);
            run = pending = UnionSdkTaskUtility.NewCompletion<DeferredLoginStartupResult>();
        }

        _ = ExecuteAsync(run, request, cancellationToken);
        return run.Task.WithCancellation(cancellationToken);
    }

    private async Task ExecuteAsync(
        TaskCompletionSource<DeferredLoginStartupResult> run, DeferredLoginStartupRequest request, CancellationToken token)
    {
        try
        {
            Complete(run, await ExecuteCoreAsync(request, token));
        }
        catch (StartupProcessRestartRequiredException restart)
        {
            // The run stays pending, so that every later caller gets the same error.
            Status = UnionSdkStatus.RestartRequired;
            run.SetException(restart);
        }
        catch (OperationCanceledException cancellation)
        {
            lock (sync)
                (status, pending) = (UnionSdkStatus.Failed("unionSdkDeferredStartupCancelled", retryable: true), null);
            run.SetCanceled(cancellation.CancellationToken);
        }
        catch (Exception)
        {
            Complete(run, FailAfterStart("unionSdkDeferredStartupFailed", retryable: true));
        }
    }

    private void Complete(TaskCompletionSource<DeferredLoginStartupResult> run, DeferredLoginStartupResult result)
    {
        lock (sync)
            (completedResult, pending) = (result, null);
        run.SetResult(result);
    }

    private DeferredLoginStartupResult Succeed()
    {
        Status = UnionSdkStatus.Ready;
        Record(StartupMarkerCode.DeferredSdkInitCompleted, "succeeded");
        return new DeferredLoginStartupResult(Succeeded: true, Blocked: false, "", Retryable: false);
    }

    private DeferredLoginStartupResult Block(string errorCode, bool retryable)
    {
        Status = UnionSdkStatus.Blocked(errorCode, retryable);
        Record(StartupMarkerCode.PrivacyGateBlocked, FlowCode, errorCode);
        return DeferredLoginStartupResult.BlockedByPolicy(errorCode, retryable);
    }

    private DeferredLoginStartupResult FailAfterStart(string errorCode, bool retryable)
    {
        Status = UnionSdkStatus.Failed(errorCode, retryable);
        Record(StartupMarkerCode.DeferredSdkInitCompleted, "failed", errorCode);
        return DeferredLoginStartupResult.Failed(errorCode, retryable);
    }

    private void Record(StartupMarkerCode code, string resultCode, string errorCode = "") =>
        diagnostics.RecordMarker(new StartupMarker(code, PlatformTime.UnixNowMs(), "", resultCode, errorCode));
}
