using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Platform.Bugly;

/// <summary>Holds the host's crash reporter from the first initialisation until disposal. A host without one counts as disabled.</summary>
internal sealed class AndroidBuglyBridge : IBuglyBridge
{
    private IHostCrashReporting? host;

    public BuglyInitializationResult Initialize() => (host ??= Engine.Current.Host.CrashReporting)?.Initialize() switch
    {
        null or CrashReportingState.Disabled => BuglyInitializationResult.Disabled,
        CrashReportingState.WaitingForConsent => BuglyInitializationResult.WaitingForConsent,
        CrashReportingState.Ready => BuglyInitializationResult.Ready,
        _ => BuglyInitializationResult.Failed,
    };

    public void SetContext(string key, string value) => host?.SetContext(key, value);

    public void ReportException(string name, string message, string stack) => host?.ReportException(name, message, stack);

    public void Dispose() => host = null;
}
