namespace Quillmere.AOT.Services;

public interface IStartupProgressReporter
{
    /// <summary>Shows the report on the loading screen and logs it.</summary>
    void Report(StartupProgressReport report);
}
