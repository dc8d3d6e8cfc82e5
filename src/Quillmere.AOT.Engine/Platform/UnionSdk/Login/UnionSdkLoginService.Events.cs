using Quillmere.AOT.Platform;
using static Quillmere.Platform.UnionSdk.UnionSdkTaskUtility;

namespace Quillmere.Platform.UnionSdk;

public sealed partial class UnionSdkLoginService
{
    private static readonly LoginFlowResult Success = new(Succeeded: true, Cancelled: false, "", Retryable: false);

    private static string BuildErrorCode(string operation, UnionSdkEventPayload payload) =>
        payload.WithCodeSuffix($"unionSdk{operation}{(payload.Status == UnionSdkEventStatus.Cancelled ? "Cancelled" : "Failed")}");

    private static bool ContainsSwitchReason(string reason) => reason.Contains("switch", StringComparison.OrdinalIgnoreCase);

    private static bool IsSuperseded(string reason) => reason.Trim().Equals("IN_ANOTHER_PLACE_LOGIN", StringComparison.OrdinalIgnoreCase);

    private static DeferredPlatformServiceStatus StatusAfter(LoginFlowResult result) => result switch
    {
        { Succeeded: true } => UnionSdkStatus.Ready,
        { Cancelled: true } => UnionSdkStatus.Pending(),
        _ => UnionSdkStatus.Failed(result.ErrorCode, result.Retryable),
    };

    private void OnEventReceived(UnionSdkEventPayload payload)
    {
        switch (payload.Kind, payload.Status)
        {
            case (UnionSdkEventKind.Initialize, UnionSdkEventStatus.Succeeded):
                CompleteInitialization(UnionSdkStatus.Ready);
                break;
            case (UnionSdkEventKind.Initialize, _):
                CompleteInitialization(UnionSdkStatus.Failed(BuildErrorCode("Init", payload), retryable: true));
                break;
            case (UnionSdkEventKind.Login, UnionSdkEventStatus.Succeeded) when !string.IsNullOrWhiteSpace(payload.Data):
                HandleLogin(session: payload.Data);
                break;
            case (UnionSdkEventKind.Login, UnionSdkEventStatus.Cancelled):
                CompleteLogin(LoginFlowResult.CancelledByUser(UnionSdkCodes.LoginCancelled));
                break;
            case (UnionSdkEventKind.Login, _):
                CompleteLogin(LoginFlowResult.Failed(BuildErrorCode("Login", payload), retryable: true));
                break;
            case (UnionSdkEventKind.Logout, UnionSdkEventStatus.Succeeded):
                HandleLogout(reason: payload.Data);
                break;
            case (UnionSdkEventKind.Logout, _):
                CompleteLogout(LoginFlowResult.Failed(BuildErrorCode("Logout", payload), retryable: true));
                break;
        }
    }

    private void HandleLogin(string session)
    {
        bool switched;
        lock (sync)
        {
            // The late answer to a login that a logout has already ended.
            if (loggedOut && pendingLogin is null)
                return;

            switched = accountSwitchPending;
            (accountSwitchPending, loggedOut, currentSession) = (false, false, session);
        }

        CompleteLogin(Success, session);
        if (switched)
            Announce(LoginSessionEventKind.AccountSwitched, "unionSdkAccountSwitched");
        else
            Announce(LoginSessionEventKind.LoggedIn, "unionSdkLoginSucceeded");
    }

    private void HandleLogout(string reason)
    {
        var switching = ContainsSwitchReason(reason);
        lock (sync)
        {
            (accountSwitchPending, loggedOut, currentSession) = (switching, true, "");

            // The one waiter ended under the lock, so that no login answer slips in between; its LoginFinished handlers run there too.
            if (pendingLogin is not null)
                CompleteLogin(LoginFlowResult.CancelledByUser("unionSdkLoggedOut"));
        }

        CompleteLogout(Success);
        if (IsSuperseded(reason))
            Announce(LoginSessionEventKind.SessionSuperseded, "unionSdkSessionSuperseded");
        else if (switching)
            Announce(LoginSessionEventKind.AccountSwitchRequested, "unionSdkAccountSwitchRequested");
        else
            Announce(LoginSessionEventKind.LoggedOut, "unionSdkLogoutSucceeded");
    }

    private void Announce(LoginSessionEventKind kind, string reasonCode) =>
        SessionChanged?.Invoke(new LoginSessionEvent(kind, reasonCode, PlatformTime.UnixNowMs()));

    private void CompleteInitialization(DeferredPlatformServiceStatus outcome)
    {
        TaskCompletionSource<DeferredPlatformServiceStatus>? initialization;
        lock (sync)
        {
            // Set with the status, so that no login sees the one without the other.
            initialized = outcome.State == DeferredPlatformServiceState.Ready;
            initialization = Settle(ref pendingInitialization, outcome);
        }

        initialization?.SetResult(outcome);
    }

    private void CompleteLogin(LoginFlowResult result, string session = "")
    {
        if (Settle(ref pendingLogin, StatusAfter(result)) is not { } login)
            return;
        AnnounceLoginFinished(result);
        login.SetResult(new UnionSdkLoginSessionResult(result, session));
    }

    private void CompleteLogout(LoginFlowResult result) => Settle(ref pendingLogout, StatusAfter(result))?.SetResult(result);

    /// <summary>Sets the status, whether or not anyone asked, and returns the request that was waiting in the slot.</summary>
    private TaskCompletionSource<T>? Settle<T>(ref TaskCompletionSource<T>? slot, DeferredPlatformServiceStatus outcome)
    {
        lock (sync)
        {
            status = outcome;
            return Take(ref slot);
        }
    }
}
