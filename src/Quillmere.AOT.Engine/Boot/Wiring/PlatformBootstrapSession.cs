using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>The platform services that the boot itself talks to.</summary>
public sealed class PlatformBootstrapSession(
    IPlatformDiagnosticsService diagnostics, StartupStabilityReporter stabilityReporter, IHostStartupOverlayService hostStartupOverlay)
    : IDisposable
{
    public IPlatformDiagnosticsService Diagnostics { get; } = diagnostics ?? throw new ArgumentNullException(nameof(diagnostics));

    public StartupStabilityReporter StabilityReporter { get; } =
        stabilityReporter ?? throw new ArgumentNullException(nameof(stabilityReporter));

    public IHostStartupOverlayService HostStartupOverlay { get; } =
        hostStartupOverlay ?? throw new ArgumentNullException(nameof(hostStartupOverlay));

    public void Dispose()
    {
        // The services outlive the boot: the gameplay module may still hold them.
    }
}
