using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.Framework;
using static Quillmere.AOT.Services.StartupRestartReason;

namespace Quillmere.AOT.Boot;

/// <summary>
/// Starts over in the cheapest way that works: a new session, else a new process, else a dialog asking the player to reopen.
/// </summary>
internal sealed class StartupRestartService(
    StartupProcessState processState,
    Action<StartupProcessRestartRequiredException> present,
    Func<StartupRestartReason, string?, bool>? tryBeginInProcessSessionReset) : IStartupRestartService
{
    private readonly StartupProcessState processState = processState ?? throw new ArgumentNullException(nameof(processState));
    private readonly Action<StartupProcessRestartRequiredException> present = present ?? throw new ArgumentNullException(nameof(present));

    public static bool IsInProcessResettableReason(StartupRestartReason reason) =>
        reason is AccountChanged or LocalDataCleared or AccountStandby;

    public Task RequestRestartAsync(StartupRestartReason reason, string? source, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
            return Task.FromCanceled(cancellationToken);
        if (TryResetInProcess(reason, source))
            return Task.FromException(new StartupProcessRestartRequiredException(reason, source));

        var restart = processState.RequestRestart(reason, source);
        if (reason is AccountStandby or LocalDataCleared || (reason == AccountChanged && processState.RequiresFreshAccountLogin))
            MarkOrClearAccountStandby(reason);
        if (!TryRestartThroughHost(reason))
            present(restart);
        return Task.FromException(restart);
    }

    /// <summary>Marks the account as standing by for a return to login; any other reason takes the mark away.</summary>
    private static void MarkOrClearAccountStandby(StartupRestartReason reason)
    {
        if (reason == AccountStandby)
            MarkAccountStandby();
        else
            ClearAccountStandby();
    }

    private static void MarkAccountStandby()
    {
        var preferences = Engine.Current.Preferences;
        preferences.SetInt(StartupProcessState.AccountStandbyKey, 1);
        preferences.Save();
    }

    internal static void ClearAccountStandby()
    {
        var preferences = Engine.Current.Preferences;
        preferences.Delete(StartupProcessState.AccountStandbyKey);
        preferences.Save();
    }

    private bool TryResetInProcess(StartupRestartReason reason, string? source)
    {
        if (!IsInProcessResettableReason(reason) || tryBeginInProcessSessionReset is null)
            return false;

        MarkOrClearAccountStandby(reason);
        return tryBeginInProcessSessionReset(reason, source);
    }

    private static bool TryRestartThroughHost(StartupRestartReason reason)
    {
        if (reason != ContentSelectionChanged && !IsInProcessResettableReason(reason))
            return false;
        if (Engine.Current.Host is not { Activity: not null, Restart: { } host })
            return false;

        try
        {
            if (reason == AccountStandby && !StartupAgreementRow.HasSavedAcceptance)
                host.ShowAccountStandby();
            else
                host.Restart();
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
