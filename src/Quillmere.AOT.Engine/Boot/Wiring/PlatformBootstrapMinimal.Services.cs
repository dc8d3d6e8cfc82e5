using Quillmere.AOT.Boot;
using Quillmere.AOT.Platform;
using Quillmere.AOT.UI.Loading;

namespace Quillmere.Platform;

public static partial class PlatformBootstrapMinimal
{
    private sealed class PreferencesRuntimeManifestActivationService : IRuntimeManifestActivationService
    {
        public bool TrySetNextBootManifest(
            string manifestPath, string runtimeManifestHash, string compatibleSetFingerprint, int compatibleSetRequiredFileCount) =>
            QuillmereBoot.TrySetNextBootPackageManifestPath(
                manifestPath, runtimeManifestHash, compatibleSetFingerprint, compatibleSetRequiredFileCount);
    }

    /// <summary>A mini-game host shows a loading page of its own above the engine. Other hosts have only the state.</summary>
    private sealed class MinigameHostStartupOverlayService(IPlatformDiagnosticsService? diagnostics) : IHostStartupOverlayService
    {
        public HostStartupOverlayState State { get; private set; } = HostStartupOverlayState.Visible;

        public bool HasShownFirstScreen { get; private set; }

        public void NotifyAotFirstScreenVisible()
        {
            if (State == HostStartupOverlayState.Hidden)
                return;

            State = HostStartupOverlayState.HandoffPending;
            diagnostics?.RecordMarker(MarkerNow(StartupMarkerCode.AotFirstScreenVisible, "visible"));
            Hide();
        }

        public void HideAfterHandoff(string reasonCode) => Hide();

        public void ShowHostFallbackError(string errorCode) => State = HostStartupOverlayState.Failed;

        private void Hide()
        {
            MinigameHostLoadingBridge.HideLoadingPage();
            State = HostStartupOverlayState.Hidden;
            HasShownFirstScreen = true;
        }
    }
}
