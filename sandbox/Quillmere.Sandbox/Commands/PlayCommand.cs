/*
 * Defines the 'play' command, which turns its arguments into PlayOptions and hands them to a
 * PlaySession. The constructor registers the options, and Read takes their values back out of the
 * parse result when the action runs.
 */
using System.CommandLine;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Playing;

namespace Quillmere.Sandbox.Commands;

internal sealed class PlayCommand : Command
{
    private readonly Option<Scenario> scenario = CommonOptions.ScenarioOption();
    private readonly Option<int?> port = CommonOptions.Port($"0 takes any free port. [default: {BackendHost.DefaultPort}]");

    private readonly Option<string> data = CommonOptions.Folder(
        "--data", "The launcher's data folder. [default: the sandbox's own; an empty one for corrupt-content and slow-network]");

    /// <summary>
    /// Read passes these on as pairs of name and value, so an option added here needs no other
    /// change in this class.
    /// </summary>
    private readonly Option<string>[] deviceOptions =
    [
        new("--size") { HelpName = "WxH", Description = "The size of the window." },
        new("--locale") { HelpName = "TAG", Description = "The language of the device, such as ja-JP." },
    ];

    public PlayCommand(TextWriter output) : base("play", "Publishes a release, serves it and runs the launcher until its window closes.")
    {
        foreach (var option in (Option[])[scenario, port, data, .. deviceOptions]) Add(option);
        // The launcher is looked up before the session runs, so a missing build fails at once.
        SetAction((arguments, stop) =>
            new PlaySession(Read(arguments), LauncherProcess.FindExecutable(AppContext.BaseDirectory), output).RunAsync(stop));
    }

    /// <summary>
    /// An absent data folder stays null. Of the device options only those given are passed on:
    /// '--size 800x600' alone yields '--size', '800x600'.
    /// </summary>
    private PlayOptions Read(ParseResult arguments) => new(
        arguments.GetRequiredValue(scenario),
        arguments.GetValue(port) ?? BackendHost.DefaultPort,
        arguments.GetValue(data),
        [.. deviceOptions.SelectMany(option => arguments.GetValue(option) is { } value ? [option.Name, value] : Array.Empty<string>())]);
}
