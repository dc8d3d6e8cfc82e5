namespace Quillmere.AOT.Services;

/// <summary>Account texts and dialogs for the gameplay module. Keys are those of the localized start-up texts.</summary>
public interface IGameAccountInteraction
{
    string Text(string key);

    /// <summary>The key's text with the placeholder named <paramref name="parameter"/> replaced.</summary>
    string Format(string key, string parameter, string? value);

    string Duration(long seconds);

    /// <summary>A dialog with two buttons; true when the player confirms.</summary>
    Task<bool> ChooseAsync(string body, string confirmKey, string? cancelKey, CancellationToken cancellation);

    /// <summary>Completes when the player closes the notice.</summary>
    Task NoticeAsync(string key, CancellationToken cancellation);

    /// <summary>Tells the player that their session was taken over elsewhere.</summary>
    Task ConfirmSessionSupersededAsync(CancellationToken cancellation);

    /// <summary>A dialog without buttons, shown until <see cref="Dismiss"/>.</summary>
    void ShowBusy();

    void Dismiss();
}
