namespace Quillmere.AOT.Updates;

// A player never reads a reason code or a stage name. In both tables the first match wins.
public static partial class UpdateText
{
    public static string ForFailure(string? reason) => Get((reason ?? "").ToLowerInvariant() switch
    {
        var code when Mentions(code, "maintenance") => "error.maintenance",
        var code when Mentions(code, "storage", "disk_full", "quota") => "error.storage",
        var code when Mentions(code, "integrity", "sha256", "corrupt") => "error.verify",
        var code when Mentions(code, "network", "timeout", "connection") => "error.network",
        var code when Mentions(code, "download") => "error.download",
        var code when Mentions(code, "reinstall", "policy_blocked") => "update.required",
        var code when Mentions(code, "restart", "reentry") => "update.reopen",
        _ => "error.retry",
    });

    public static string ForStage(string? stage) => Get((stage ?? "").ToLowerInvariant() switch
    {
        var code when code == "scene.ready" || Mentions(code, "enter") => "start.enter",
        "runtime.load" or "startup.initialize" => "start.loading",
        var code when code.StartsWith("access.", StringComparison.Ordinal) => "start.check",
        var code when Mentions(code, "download") => "download.running",
        var code when Mentions(code, "bootstrap", "check", "plan") => "start.check",
        var code when Mentions(code, "auth", "connect", "login") => "start.connect",
        var code when Mentions(code, "sync", "hydrate") => "start.sync",
        _ => "start.prepare",
    });

    /// <summary>A free status string as a catalog text: itself if it is one, else the nearest failure or stage text.</summary>
    public static string SafeLegacyStatus(string? status)
    {
        if (status is not null && (Loaded.Current.HasText(status) || Loaded.Fallback.HasText(status)))
            return status;

        return Mentions((status ?? "").ToLowerInvariant(), "fail", "error", "exception") ? ForFailure(status) : ForStage(status);
    }

    private static bool Mentions(string code, params string[] words) => words.Any(code.Contains);
}
