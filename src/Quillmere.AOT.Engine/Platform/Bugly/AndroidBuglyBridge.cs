using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Platform.Bugly;

/// <summary>
/// Holds the host's crash reporter from the first initialisation until disposal. A host without one fails as a host whose class is
/// missing would: reporting is unavailable, which is not the same as a reporter that was configured off.
/// </summary>
internal sealed class AndroidBuglyBridge : IBuglyBridge
{
    private IHostCrashReporting? host;

    public BuglyInitializationResult Initialize() => Reporter().Initialize() switch
    {
        CrashReportingState.Disabled => BuglyInitializationResult.Disabled,
        CrashReportingState.WaitingForConsent => BuglyInitializationResult.WaitingForConsent,
        CrashReportingState.Ready => BuglyInitializationResult.Ready,
        _ => BuglyInitializationResult.Failed,
    };

    private IHostCrashReporting Reporter() =>
        host ??= Engine.Current.Host.CrashReporting ?? throw new HostException("The host has no crash reporter.");

    public void SetContext(string key, string value) => host?.SetContext(key, value);

    public void ReportException(string name, string message, string stack) => host?.ReportException(name, message, stack);

    public void Dispose() => host = null;
}
