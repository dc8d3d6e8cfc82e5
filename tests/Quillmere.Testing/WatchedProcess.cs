using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quillmere.Testing;

/// <summary>A running process whose lines can be waited for, those of processes that inherit its streams included.</summary>
public sealed class WatchedProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly ConcurrentQueue<string> output = new();
    private readonly ConcurrentQueue<string> errors = new();
    private readonly Process process;
    private readonly Task streamsClosed;

    public WatchedProcess(ProcessStartInfo command)
    {
        command.RedirectStandardOutput = command.RedirectStandardError = true;
        process = Process.Start(command)!;
        streamsClosed = Task.WhenAll(Collect(process.StandardOutput, output), Collect(process.StandardError, errors));
    }

    public TimeSpan PollInterval { get; set; } = TimeSpan.FromMilliseconds(10);

    public int Id => process.Id;

    /// <summary>For a command that redirects its standard input.</summary>
    public StreamWriter Input => process.StandardInput;

    /// <summary>The process and its heirs are gone.</summary>
    public bool HasEnded => streamsClosed.IsCompleted;

    public IReadOnlyList<string> Output => [.. output];

    public IReadOnlyList<string> Errors => [.. errors];

    /// <summary>The first line of standard output that contains the text.</summary>
    public string WaitForLine(string text)
    {
        WaitUntil(() => output.Any(line => line.Contains(text)), $"a line with '{text}'");
        return output.First(line => line.Contains(text));
    }

    /// <summary>Waits for the process and its heirs to end, and returns its own exit code.</summary>
    public int WaitForExit()
    {
        WaitUntil(() => streamsClosed.IsCompleted, "the end");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Fails the test, showing all output, if the process ends or takes too long before the condition holds.</summary>
    public void WaitUntil(Func<bool> condition, string awaited)
    {
        for (var waited = Stopwatch.StartNew(); ; Thread.Sleep(PollInterval))
        {
            var isTooLate = streamsClosed.IsCompleted || waited.Elapsed > Patience;
            if (condition())
                return;
            if (isTooLate)
                Assert.Fail($"Waited in vain for {awaited}.\n{string.Join('\n', output.Concat(errors))}");
        }
    }

    /// <summary>SIGKILL, this instant: it spends no time looking for children.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    private static Task Collect(StreamReader stream, ConcurrentQueue<string> lines) => Task.Factory.StartNew(
        () =>
        {
            while (stream.ReadLine() is { } line)
                lines.Enqueue(line);
        },
        CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
