using System.Diagnostics;
using System.Reflection;

namespace Quillmere.Testing;

/// <summary>Runs test code in a process of its own, for state that lasts as long as a process does.</summary>
public static class ChildProcess
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(Campaign.Size(shortForm: 2, longForm: 15));

    /// <summary>Runs a static method or a lambda that captures nothing, and fails the test if it fails. Returns its output.</summary>
    public static string Run(Action body) => Finish(Start(body));

    /// <inheritdoc cref="Run(Action)"/>
    public static string Run(Action<string[]> body, params string[] arguments) => Finish(Start(body, arguments));

    /// <summary>Starts the body and leaves the process, with its output redirected, to the caller.</summary>
    public static Process Start(Delegate body, params string[] arguments)
    {
        var command = Command(body, arguments);
        command.RedirectStandardOutput = command.RedirectStandardError = true;
        return Process.Start(command)!;
    }

    /// <summary>The command that runs the body.</summary>
    public static ProcessStartInfo Command(Delegate body, params string[] arguments)
    {
        var type = body.Method.DeclaringType!;
        if (body.Target is not null && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length > 0)
            throw new ArgumentException("Captured variables cannot reach a child process; pass them as arguments.", nameof(body));

        // The body may lie in a library, so the child is given this process's own list of dependencies.
        var dependencies = ((string)AppContext.GetData("APP_CONTEXT_DEPS_FILES")!).Split(';')[0];
        string[] command =
        [
            "exec",
            "--runtimeconfig", dependencies.Replace(".deps.json", ".runtimeconfig.json"),
            "--depsfile", dependencies,
            typeof(ChildProcess).Assembly.Location,
            type.Assembly.GetName().Name!, body.Method.MetadataToken.ToString(), .. arguments,
        ];
        return new ProcessStartInfo("dotnet", command);
    }

    private static string Finish(Process process)
    {
        using (process)
        {
            var (output, errors) = (ReadToEnd(process.StandardOutput), ReadToEnd(process.StandardError));
            if (!process.WaitForExit(Patience))
                process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"The child process ended with {process.ExitCode}.\n{errors.Result}\n{output.Result}");
            return output.Result;
        }
    }

    private static Task<string> ReadToEnd(StreamReader reader) => Task.Run(reader.ReadToEndAsync);

    private static int Main(string[] args)
    {
        var method = Assembly.Load(args[0]).ManifestModule.ResolveMethod(int.Parse(args[1]))!;
        var target = method.IsStatic ? null : Activator.CreateInstance(method.DeclaringType!, nonPublic: true);
        try
        {
            method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, method.GetParameters() is [] ? [] : [args[2..]], null);
            return 0;
        }
        catch (Exception exception)
        {
            Console.Error.WriteLine(exception);
            return 1;
        }
    }
}
