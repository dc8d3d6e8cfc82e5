namespace Quillmere.AOT.Services;

public interface IStartupLoginInteraction
{
    /// <summary>After a cancelled or failed login, completes when the player asks to log in again. Callable from any thread.</summary>
    Task WaitForLoginRetryAsync(bool cancelledByUser, CancellationToken cancellationToken);
}
