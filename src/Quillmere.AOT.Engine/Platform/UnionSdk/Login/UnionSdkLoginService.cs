using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using static Quillmere.Platform.UnionSdk.UnionSdkTaskUtility;

namespace Quillmere.Platform.UnionSdk;

/// <summary>
/// Initialises the SDK, logs in and out, and keeps the player's session. A second initialisation joins the first; a second login or logout
/// is refused. Nothing times out, and a token ends only its caller's wait. Safe on any thread.
/// </summary>
public sealed partial class UnionSdkLoginService : IUnionSdkLoginSessionService, ILoginAttemptSource, IPlatformAccountCenterService
{
    public const string BackendCode = UnionSdkStatus.BackendCode;

    private readonly Lock sync = new();
    private readonly IUnionSdkNativeBridge bridge;
    private TaskCompletionSource<DeferredPlatformServiceStatus>? pendingInitialization;
    private TaskCompletionSource<UnionSdkLoginSessionResult>? pendingLogin;
    private TaskCompletionSource<LoginFlowResult>? pendingLogout;
    private DeferredPlatformServiceStatus status = UnionSdkStatus.NotInitialized;
    private bool initialized;
    private bool accountSwitchPending;
    private bool loggedOut;
    private string currentSession = "";

    public UnionSdkLoginService(IUnionSdkNativeBridge bridge, IUnionSdkEventSource eventSource)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        ArgumentNullException.ThrowIfNull(eventSource);
        this.bridge = bridge;
        eventSource.EventReceived += OnEventReceived;
    }

    public event Action? LoginStarted;

    public event Action<LoginFlowResult>? LoginFinished;

    public event Action<LoginSessionEvent>? SessionChanged;

    public DeferredPlatformServiceStatus Status
    {
        get
        {
            lock (sync)
                return status;
        }
    }

    public Task<DeferredPlatformServiceStatus> InitializeAsync(CancellationToken cancellationToken)
    {
        lock (sync)
        {
            return initialized
                ? Task.FromResult(UnionSdkStatus.Ready)
                : (pendingInitialization ?? BeginInitialization()).Task.WithCancellation(cancellationToken);
        }
    }

    public Task<LoginFlowResult> LoginAsync(CancellationToken cancellationToken) =>
        LoginWithSessionAsync(cancellationToken).Select(login => login.Result);

    public Task<UnionSdkLoginSessionResult> LoginWithSessionAsync(CancellationToken cancellationToken)
    {
        TaskCompletionSource<UnionSdkLoginSessionResult> login;
        lock (sync)
        {
            if (Refusal(pendingLogin is not null, "unionSdkLoginAlreadyPending") is { } refused)
                return Task.FromResult(new UnionSdkLoginSessionResult(refused, ""));

            login = pendingLogin = NewCompletion<UnionSdkLoginSessionResult>();
            status = UnionSdkStatus.Pending();
        }

        AnnounceLoginStarted();
        if (bridge.Login() is { Accepted: false } refusal)
            CompleteLogin(LoginFlowResult.Failed(refusal.ErrorCode, refusal.Retryable));
        return login.Task.WithCancellation(cancellationToken);
    }

    public Task<LoginFlowResult> LogoutAsync(CancellationToken cancellationToken)
    {
        lock (sync)
        {
            if (Refusal(pendingLogout is not null, "unionSdkLogoutAlreadyPending") is { } refused)
                return Task.FromResult(refused);

            var logout = pendingLogout = NewCompletion<LoginFlowResult>();
            status = UnionSdkStatus.Pending();
            if (bridge.Logout() is { Accepted: false } refusal)
                CompleteLogout(LoginFlowResult.Failed(refusal.ErrorCode, refusal.Retryable));
            return logout.Task.WithCancellation(cancellationToken);
        }
    }

    public bool OpenAccountCenter()
    {
        lock (sync)
        {
            if (!initialized || string.IsNullOrWhiteSpace(currentSession))
                return false;
        }

        return bridge is IUnionSdkAccountCenterBridge center && center.OpenUserCenter().Accepted;
    }

    private TaskCompletionSource<DeferredPlatformServiceStatus> BeginInitialization()
    {
        var initialization = pendingInitialization = NewCompletion<DeferredPlatformServiceStatus>();
        status = UnionSdkStatus.Initializing;
        if (bridge.Initialize() is { Accepted: false } refusal)
            CompleteInitialization(UnionSdkStatus.Failed(refusal.ErrorCode, refusal.Retryable));
        return initialization;
    }

    private LoginFlowResult? Refusal(bool alreadyPending, string alreadyPendingCode) =>
        !initialized ? LoginFlowResult.Failed(UnionSdkCodes.NotInitialized, retryable: true)
        : alreadyPending ? LoginFlowResult.Failed(alreadyPendingCode, retryable: true)
        : null;

    // The login is already pending: an observer that threw here would leave it so for ever.
    private void AnnounceLoginStarted()
    {
        Log.Guard(() => StartupLaunchStages.Current?.Reach(LaunchStage.SdkLogin));
        foreach (var observer in Delegate.EnumerateInvocationList(LoginStarted))
            Log.Guard(observer);
    }

    private void AnnounceLoginFinished(LoginFlowResult result)
    {
        foreach (var observer in Delegate.EnumerateInvocationList(LoginFinished))
            Log.Guard(() => observer(result));
    }
}
