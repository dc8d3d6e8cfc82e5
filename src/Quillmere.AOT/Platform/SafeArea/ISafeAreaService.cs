namespace Quillmere.AOT.Platform;

/// <summary>The part of the screen that the host leaves uncovered.</summary>
public interface ISafeAreaService
{
    SafeAreaSnapshotDto Current { get; }

    event Action<SafeAreaSnapshotDto>? Changed;

    /// <summary>Measures again.</summary>
    void Refresh(string reasonCode);
}
