using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;

namespace Quillmere.HotUpdate.Account;

/// <summary>Ends the session when the login provider's account is no longer the one that the game signed in with.</summary>
internal sealed class AccountWatcher(GameSession game)
{
    /// <summary>Call it after the sign-in, whose own announcement is no change.</summary>
    public static void Start(GameSession game)
    {
        var watcher = new AccountWatcher(game);
        var login = game.Services.Get<ILoginService>();

        // The login service lives as long as the process, and would go on calling a session that has ended.
        login.SessionChanged += watcher.OnSessionChanged;
        game.Services.Get<IStartupSessionResetRegistry>().Register(() => login.SessionChanged -= watcher.OnSessionChanged);
    }

    // Async void, so that the engine logs an unexpected failure. A discarded task would hide it.
    private async void OnSessionChanged(LoginSessionEvent change)
    {
        try
        {
            if (change.Kind == LoginSessionEventKind.SessionSuperseded)
                await game.Services.Get<IGameAccountInteraction>().ConfirmSessionSupersededAsync(game.Ended);

            await game.Services.Get<IStartupRestartService>().RequestRestartAsync(ReasonFor(change), "sample_account_changed", game.Ended);
        }
        catch (Exception end) when (end is StartupProcessRestartRequiredException || game.Ended.IsCancellationRequested)
        {
            // This is how a restart request succeeds: the launcher has taken over.
        }
    }

    // Standby is remembered: until someone has signed in by hand, even a new process asks for an account.
    private static StartupRestartReason ReasonFor(LoginSessionEvent change) =>
        change.Kind is LoginSessionEventKind.LoggedOut or LoginSessionEventKind.SessionSuperseded
            ? StartupRestartReason.AccountStandby
            : StartupRestartReason.AccountChanged;
}
