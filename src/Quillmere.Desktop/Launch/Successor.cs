using System.ComponentModel;
using System.Diagnostics;
using Quillmere.Framework.Hosting;

namespace Quillmere.Desktop.Launch;

/// <summary>The process that takes over after a restart. It shares this one's standard streams and starts before this one ends.</summary>
internal static class Successor
{
    private const string Marker = "QUILLMERE_RESTARTED";

    private static readonly TimeSpan TimeForPredecessorToEnd = TimeSpan.FromSeconds(60);

    /// <summary>The command that started this process, whether as its own executable or as "dotnet quillmere.dll".</summary>
    public static ProcessStartInfo ThisProgram(string[] args)
    {
        var executable = Environment.ProcessPath ?? throw new HostException("This process does not know its own executable.");
        var isHostedByDotnet = Path.GetFileNameWithoutExtension(executable) == "dotnet";
        return new ProcessStartInfo(executable, isHostedByDotnet ? [typeof(Successor).Assembly.Location, .. args] : args);
    }

    /// <exception cref="HostException">The process could not be started.</exception>
    public static void Start(ProcessStartInfo command)
    {
        command.Environment[Marker] = "1";
        try
        {
            Process.Start(command)?.Dispose();
        }
        catch (Win32Exception exception)
        {
            throw new HostException($"A new process could not be started: {exception.Message}", exception);
        }
    }

    /// <summary>How long this process may wait for the data folder: not at all, unless it is a successor.</summary>
    public static TimeSpan ConsumePatience()
    {
        if (Environment.GetEnvironmentVariable(Marker) is null)
            return TimeSpan.Zero;

        Environment.SetEnvironmentVariable(Marker, null);
        return TimeForPredecessorToEnd;
    }
}
