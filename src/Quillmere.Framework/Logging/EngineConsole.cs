namespace Quillmere.Framework;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}

public sealed record LogEntry(LogLevel Level, string Message, string StackTrace = "");

/// <summary>The engine's console: one line of output for each entry. Safe on any thread.</summary>
public sealed class EngineConsole
{
    private readonly TextWriter output;

    internal EngineConsole(TextWriter output) => this.output = TextWriter.Synchronized(output);

    /// <summary>Raised for every entry, on whichever thread wrote it.</summary>
    public event Action<LogEntry>? Logged;

    /// <summary>Whoever wrote the entry, its text is shown cleaned: line endings, control characters and bidirectional marks.</summary>
    public void Write(LogEntry entry)
    {
        entry = entry with { Message = ShownText.Clean(entry.Message, "\n"), StackTrace = ShownText.Clean(entry.StackTrace, "\n") };
        try
        {
            output.WriteLine(ToLine(entry));
        }
        catch (IOException)
        {
            // A full disk or a closed pipe behind the output is no reason to fail whoever was logging.
        }

        Logged?.Invoke(entry);
    }

    private static string ToLine(LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Info => "info ",
            LogLevel.Warning => "warn ",
            _ => "error",
        };
        var text = entry.StackTrace.Length == 0 ? entry.Message : $"{entry.Message}\n{entry.StackTrace}";
        return $"{level} {text.Replace("\n", " | ", StringComparison.Ordinal)}";
    }
}
