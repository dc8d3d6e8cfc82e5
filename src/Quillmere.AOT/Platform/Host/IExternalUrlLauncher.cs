namespace Quillmere.AOT.Platform;

/// <summary>Opens a link outside the app: a store page, an update download, an agreement text.</summary>
public interface IExternalUrlLauncher
{
    /// <summary>True when the link was handed to the system. Never throws.</summary>
    bool TryOpen(string? url);
}
