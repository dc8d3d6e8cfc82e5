using System.Diagnostics;
using System.IO.Pipes;

namespace Quillmere.Sandbox.Playing;

/// <summary>
/// Runs the launcher through all its restarts. A restart is a new process that is not ours to wait for, but it inherits the pipe of
/// its standard output, so the launcher is running for exactly as long as that pipe is open.
/// </summary>
internal static class LauncherProcess
{
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);

    /// <summary>Looks beside this program as ./build.sh lays them out, and then as the development build does.</summary>
    public static string FindExecutable(string sandboxFolder)
    {
        var name = OperatingSystem.IsWindows() ? "quillmere.exe" : "quillmere";
        var configuration = new DirectoryInfo(sandboxFolder).Name;
        string[] folders = ["../app", $"../../Quillmere.Desktop/{configuration}"];
        return folders.Select(folder => Path.GetFullPath(Path.Join(sandboxFolder, folder, name))).FirstOrDefault(File.Exists)
            ?? throw new SandboxException("The launcher, 'quillmere', has not been built. Use ./run.sh, or run 'dotnet build' first.");
    }

    /// <returns>The exit code of the first process, or 0 if it was told to stop.</returns>
    public static async Task<int> RunAsync(ProcessStartInfo start, TextWriter console, CancellationToken stop)
    {
        start.RedirectStandardOutput = true;
        using var first = Process.Start(start)!;
        var running = RelayAsync(first.StandardOutput, console);
        try
        {
            await running.WaitAsync(stop);
            await first.WaitForExitAsync(stop);
            return first.ExitCode;
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            await StopAsync(first, running);
            return 0;
        }
    }

    private static async Task RelayAsync(StreamReader output, TextWriter console)
    {
        while (await output.ReadLineAsync() is { } line) console.WriteLine(line);
    }

    // Repeated, since a restart that is under way can start a successor just after the search.
    private static async Task StopAsync(Process first, Task running)
    {
        first.Kill(entireProcessTree: true);
        for (var waited = Stopwatch.StartNew(); !running.IsCompleted && waited.Elapsed < StopLimit;)
        {
            if (OperatingSystem.IsLinux()) KillWritersOf((PipeStream)first.StandardOutput.BaseStream);
            await Task.WhenAny(running, Task.Delay(100));
        }
    }

    // Only Linux tells who holds a pipe. Elsewhere a successor ends because the terminal sends Ctrl+C to it as well.
    private static void KillWritersOf(PipeStream pipe)
    {
        if (OpenFileOf(Environment.ProcessId, pipe.SafePipeHandle.DangerousGetHandle()) is not { } pipeName) return;
        foreach (var process in Process.GetProcesses())
        {
            using (process)
            {
                if (OpenFileOf(process.Id, descriptor: 1) == pipeName) process.Kill();
            }
        }
    }

    private static string? OpenFileOf(int processId, nint descriptor)
    {
        try
        {
            return new FileInfo($"/proc/{processId}/fd/{descriptor}").LinkTarget;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
