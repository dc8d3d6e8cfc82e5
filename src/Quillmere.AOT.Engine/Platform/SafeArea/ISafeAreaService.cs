namespace Quillmere.Platform.SafeArea;

/// <summary>
/// The safe area as the launcher's own views see it. The gameplay module gets the contract of the same name, through
/// <see cref="SafeAreaContractAdapter"/>.
/// </summary>
public interface ISafeAreaService
{
    SafeAreaSnapshot Current { get; }

    /// <summary>Raised after every refresh, whether or not the values differ.</summary>
    event Action<SafeAreaSnapshot>? Changed;

    /// <summary>Measures again. Nothing else does, not even a resized window.</summary>
    void Refresh();
}
