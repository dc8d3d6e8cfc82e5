/*
 * Initialize comes first, and its result tells the service whether to ask again, start sending or
 * give up.
 */
namespace Quillmere.Platform.Bugly;

/// <summary>The calls into the host's crash reporter.</summary>
public interface IBuglyBridge : IDisposable
{
    BuglyInitializationResult Initialize();

    void SetContext(string key, string value);

    void ReportException(string name, string message, string stack);
}

public enum BuglyInitializationResult
{
    Disabled = 0,
    WaitingForConsent = 1,
    Ready = 2,
    Failed = 3,
}
