using Quillmere.AOT.Platform;

namespace Quillmere.Platform.SafeArea;

/// <summary>Serves the launcher's safe-area service to the gameplay module under the shared contract.</summary>
public sealed class SafeAreaContractAdapter : AOT.Platform.ISafeAreaService, IDisposable
{
    private ISafeAreaService? legacyService;

    public SafeAreaContractAdapter(ISafeAreaService legacyService)
    {
        ArgumentNullException.ThrowIfNull(legacyService);
        this.legacyService = legacyService;
        Current = SafeAreaSnapshotDtoConverter.ToDto(legacyService.Current);
        legacyService.Changed += OnChanged;
    }

    public event Action<SafeAreaSnapshotDto>? Changed;

    public SafeAreaSnapshotDto Current { get; private set; }

    public void Refresh(string reasonCode) => legacyService?.Refresh();

    /// <summary>Stops following the service. <see cref="Current"/> keeps its last value.</summary>
    public void Dispose()
    {
        legacyService?.Changed -= OnChanged;
        legacyService = null;
        Changed = null;
    }

    private void OnChanged(SafeAreaSnapshot snapshot)
    {
        if (legacyService is null)
            return;
        Current = SafeAreaSnapshotDtoConverter.ToDto(snapshot);
        Changed?.Invoke(Current);
    }
}
