namespace Quillmere.AOT.Services;

/// <summary>The reconnecting overlay and the disconnected dialog. Each is owned by the <c>onDisplaced</c> it was shown with.</summary>
public interface IRuntimeNetworkDisconnectPromptService
{
    /// <summary>The last start-up dialog was closed.</summary>
    event Action ModalDismissed;

    bool IsAnyModalVisible { get; }

    void ShowReconnecting(Action? onDisplaced);

    void ShowDisconnected(Action? onRetry, Action? onDisplaced);

    /// <summary>Closes the dialog and the overlay only if they belong to this owner; null closes nothing.</summary>
    void Dismiss(Action? expectedOwner);
}
