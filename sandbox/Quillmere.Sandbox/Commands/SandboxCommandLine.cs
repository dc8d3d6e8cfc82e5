/*
 * Parses the arguments, runs the chosen command and turns the outcome into an exit code. Parse
 * errors are reported before anything runs and give 2; an interrupt or an expected failure gives
 * 1, with a single line on the error stream. Help is the library's own text, followed by the
 * scenarios where they apply.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.ComponentModel;
using Quillmere.Sandbox.Backend;

namespace Quillmere.Sandbox.Commands;

internal static class SandboxCommandLine
{
    private const int Failed = 1;
    private const int BadArguments = 2;

    public static async Task<int> RunAsync(string[] arguments, TextWriter output, TextWriter errors, CancellationToken stop)
    {
        var root = new Command("quillmere-sandbox", "Stands in for the services around the Quillmere launcher.")
        {
            new HelpOption { Action = new HelpWithScenarios() },
            new PublishCommand(output),
            new ServeCommand(output),
            new PlayCommand(output),
        };
        var parsed = root.Parse(arguments);
        // Handled here rather than by InvokeAsync, so that only the first error is shown, in this
        // program's format.
        if (parsed.Action is ParseErrorAction) return Refuse(errors, $"{parsed.Errors[0].Message} See --help.", BadArguments);

        try
        {
            // With the library's exception handler off, failures reach the catch clauses below.
            // Without a termination timeout the library leaves Ctrl+C alone, and stopping is up to
            // the caller's token.
            var invocation = new InvocationConfiguration
            {
                Output = output,
                Error = errors,
                EnableDefaultExceptionHandler = false,
                ProcessTerminationTimeout = null,
            };
            return await parsed.InvokeAsync(invocation, stop);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return Refuse(errors, "Interrupted.", Failed);
        }
        catch (Exception error) when (error is SandboxException or IOException or UnauthorizedAccessException or Win32Exception)
        {
            // Other exception types pass through to the caller with their stack trace.
            return Refuse(errors, error.Message, Failed);
        }
    }

    private static int Refuse(TextWriter errors, string reason, int exitCode)
    {
        errors.WriteLine($"quillmere-sandbox: {reason}");
        return exitCode;
    }

    private sealed class HelpWithScenarios : SynchronousCommandLineAction
    {
        /// <summary>
        /// Lets 'publish --help' work although the required --out and --origin are missing.
        /// </summary>
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parsed)
        {
            var exitCode = new HelpAction().Invoke(parsed);
            // Publishing takes no scenario, so its help ends without the list.
            if (parsed.CommandResult.Command is PublishCommand) return exitCode;

            var output = parsed.InvocationConfiguration.Output;
            output.WriteLine("Scenarios:");
            foreach (var scenario in Scenario.All) output.WriteLine($"  {scenario.Name,-22}{scenario.Summary}");
            return exitCode;
        }
    }
}
