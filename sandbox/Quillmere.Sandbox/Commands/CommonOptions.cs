/*
 * Builds the command-line options that the commands share, each with a parser that checks its
 * value. A parser returns the value or calls Refuse, which records an error on the argument, so
 * that a bad value stops the run before a command's action starts.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Numerics;
using Quillmere.Sandbox.Backend;

namespace Quillmere.Sandbox.Commands;

internal static class CommonOptions
{
    public static Option<Scenario> ScenarioOption() => new("--scenario")
    {
        HelpName = "NAME",
        Description = "How the backend behaves; see the list below.",
        Arity = ArgumentArity.ExactlyOne,
        DefaultValueFactory = _ => Scenario.Normal,
        CustomParser = argument => Scenario.All.FirstOrDefault(scenario => scenario.Name == argument.Tokens[0].Value)
            ?? Refuse<Scenario>(argument, "--scenario", $"one of {string.Join(", ", Scenario.All)}"),
    };

    public static Option<int?> Port(string description) => Number("--port", "N", description, 0, (int)ushort.MaxValue);

    /// <summary>
    /// The result is nullable so that a command can tell an option left out from a given number and
    /// put its own default in. Both limits are allowed: a port of 65535 passes, while 65536 and
    /// 'abc' are refused.
    /// </summary>
    public static Option<T?> Number<T>(string name, string helpName, string description, T least, T most) where T : struct, INumber<T> =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = argument => T.TryParse(argument.Tokens[0].Value, null, out var number) && number >= least && number <= most
                ? number
                : Refuse<T?>(argument, name, $"a whole number from {least} to {most}"),
        };

    public static Option<string> Folder(string name, string description) => new(name)
    {
        HelpName = "DIR",
        Description = description,
        CustomParser = argument =>
            string.IsNullOrWhiteSpace(argument.Tokens[0].Value) ? Refuse<string>(argument, name, "a folder") : argument.Tokens[0].Value,
    };

    /// <summary>
    /// The default that it returns is never used as a value, because the recorded error makes
    /// SandboxCommandLine report the parse as failed.
    /// </summary>
    public static T? Refuse<T>(ArgumentResult argument, string option, string expected)
    {
        argument.AddError($"{option} must be {expected}, not '{argument.Tokens[0].Value}'.");
        return default;
    }
}
