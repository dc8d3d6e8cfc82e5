namespace Quillmere.AOT.Platform;

/// <summary>A host's own start-up page, shown above the engine until the launcher has something to show.</summary>
public interface IHostStartupOverlayService
{
    HostStartupOverlayState State { get; }

    /// <summary>The launcher's first screen is up, so the host may take its page away.</summary>
    void NotifyAotFirstScreenVisible();

    void HideAfterHandoff(string reasonCode);

    void ShowHostFallbackError(string errorCode);
}

public enum HostStartupOverlayState
{
    Unknown = 0,
    NotAvailable = 1,
    Visible = 2,
    HandoffPending = 3,
    Hidden = 4,
    Failed = 5,
}
