namespace Quillmere.AOT.Platform;

/// <summary>
/// Remembers the content set that last ran successfully, to fall back on when a newer one does not load. A set is named by its slot: the
/// local path of its runtime manifest.
/// </summary>
public interface ILastKnownGoodStore
{
    /// <summary>Chooses a stored set that is compatible with the request.</summary>
    Task<LkgSelectionResult> SelectAsync(LkgSelectionRequest request, CancellationToken cancellationToken);

    /// <summary>Makes a running set the active one.</summary>
    Task<LkgPromotionResult> PromoteAsync(LkgPromotionRequest request, CancellationToken cancellationToken);

    /// <summary>Counts an attempt to boot a set, and blocks a set that keeps failing.</summary>
    Task<LkgBootGuardResult> RecordBootAttemptAsync(LkgBootAttempt request, CancellationToken cancellationToken);
}
