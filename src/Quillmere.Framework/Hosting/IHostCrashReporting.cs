namespace Quillmere.Framework.Hosting;

/// <summary>The host's crash reporter. It takes context and reports only once it has answered that it is ready.</summary>
public interface IHostCrashReporting
{
    /// <summary>May be asked again for as long as it waits for consent.</summary>
    CrashReportingState Initialize();

    /// <summary>Stores a value that goes with every later report.</summary>
    void SetContext(string key, string value);

    void ReportException(string name, string message, string stack);
}

public enum CrashReportingState
{
    Disabled = 0,
    WaitingForConsent = 1,
    Ready = 2,
    Failed = 3,
}
