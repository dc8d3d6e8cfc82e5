using System.Text.Json.Nodes;
using Quillmere.Framework.Hosting;

namespace Quillmere.Desktop.Host;

/// <summary>Appends each report with its context to a file in the data folder, one JSON object per line.</summary>
internal sealed class FileCrashReporting(string dataFolder, TimeProvider clock, Func<bool> hasConsent) : IHostCrashReporting
{
    public const string FileName = "crash-reports.jsonl";

    private readonly JsonObject context = [];

    public CrashReportingState Initialize() => hasConsent() ? CrashReportingState.Ready : CrashReportingState.WaitingForConsent;

    public void SetContext(string key, string value) => context[key] = value;

    public void ReportException(string name, string message, string stack)
    {
        // Consent can be withdrawn after the reporter became ready.
        if (!hasConsent())
            return;

        var report = new JsonObject
        {
            ["time"] = clock.GetUtcNow(),
            ["name"] = name,
            ["message"] = message,
            ["stack"] = stack,
            ["context"] = context.DeepClone(),
        };

        try
        {
            File.AppendAllText(Path.Combine(dataFolder, FileName), report.ToJsonString() + "\n");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new HostException("The crash report could not be written.", failure);
        }
    }
}
