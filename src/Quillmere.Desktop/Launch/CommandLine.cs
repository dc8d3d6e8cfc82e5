/*
 * Turns the command line into LaunchOptions or a LaunchException with one line for the user. Parse
 * lets System.CommandLine split the arguments and find errors, then checks the values itself: none
 * may be blank, and a size must have two sides within the limits. An omitted option stays null,
 * except for the data folder, which gets a default.
 */
using System.CommandLine;
using System.Drawing;

namespace Quillmere.Desktop.Launch;

/// <summary>The device that the launcher runs on. What is null is taken from the system.</summary>
internal sealed record LaunchOptions(string PackageFile, string DataFolder, Size? Size, string? Locale);

internal static class CommandLine
{
    private const int SmallestSide = 120;
    private const int LargestSide = 8192;

    /// <summary>Null when the arguments asked for help or the version, which has then been printed.</summary>
    /// <exception cref="LaunchException">An argument is wrong or missing.</exception>
    public static LaunchOptions? Parse(string[] args)
    {
        var package = NewOption("--package", "FILE", "The application package: a zip with the bootstrap configuration and packed content.");
        var data = NewOption("--data", "DIR", "Where preferences and downloads are kept. Default: Quillmere in your local data folder.");
        var size = NewOption("--size", "WxH", "The window's size, such as 540x960. Default: portrait, fitted to the display.");
        var locale = NewOption("--locale", "TAG", "The device's language, such as ja-JP. Default: the system's.");
        package.Required = true;

        var command = new RootCommand("Starts Quillmere in a window. The console goes to standard output.") { package, data, size, locale };
        // Without a replacer, an argument that begins with @ is taken literally and not as the
        // name of a file with more arguments.
        var parsed = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors is [var error, ..])
            throw new LaunchException($"{error.Message} See --help.");
        // The root command is given no action of its own, so one found here belongs to a built-in
        // option such as --help.
        if (parsed.Action is not null)
        {
            parsed.Invoke();
            return null;
        }

        // The package is required and errors have been thrown by now, so its value is not null.
        return new LaunchOptions(
            ValueOf(package)!, ValueOf(data) ?? DefaultDataFolder(), ValueOf(size) is { } text ? ParseSize(text) : null, ValueOf(locale));

        // Null means that the option was not given. A value that is given but blank, as in --data
        // "", is an error and does not fall back to the default.
        string? ValueOf(Option<string> option) => parsed.GetValue(option) switch
        {
            { } value when string.IsNullOrWhiteSpace(value) => throw new LaunchException($"{option.Name} needs a value."),
            var value => value,
        };
    }

    private static Option<string> NewOption(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description };

    /// <summary>
    /// The pattern needs exactly two parts: 540x960 gives 540 and 960, while 540 and 540x960x2 are
    /// refused. Both limits are themselves allowed, so 120x8192 passes and 119x960 does not.
    /// </summary>
    private static Size ParseSize(string text) =>
        text.Split('x', 'X') is [var left, var right] && TryParseSide(left, out var width) && TryParseSide(right, out var height)
            ? new Size(width, height)
            : throw new LaunchException($"--size must be WxH with sides from {SmallestSide} to {LargestSide}, not '{text}'.");

    private static bool TryParseSide(string text, out int side) =>
        int.TryParse(text, out side) && side is >= SmallestSide and <= LargestSide;

    /// <summary>
    /// DoNotVerify returns the path even if the folder does not exist yet. Otherwise the result
    /// would be empty and the default a folder relative to the working directory.
    /// </summary>
    private static string DefaultDataFolder() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "Quillmere");
}
