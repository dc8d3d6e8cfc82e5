/*
 * Defines the 'publish' command, which writes a release into a folder for a given origin. The
 * parsers check the arguments first; then Publish fills the gaps from ReleaseOptions, lets Site do
 * the writing and prints a summary.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Quillmere.Sandbox.Publishing;

namespace Quillmere.Sandbox.Commands;

internal sealed class PublishCommand : Command
{
    private readonly Option<string> folder = CommonOptions.Folder("--out", "Where package.zip and www/ are written.");

    private readonly Option<string> origin = new("--origin")
    {
        HelpName = "URL",
        Description = "Where www/ will be served, such as http://127.0.0.1:8080.",
        Required = true,
        CustomParser = ParseOrigin,
    };

    /// <summary>
    /// This and the two options below are null when left out. Their defaults come from
    /// ReleaseOptions, so the help texts must be kept in step with it by hand.
    /// </summary>
    private readonly Option<int?> version = CommonOptions.Number("--version", "N", "The content version. [default: 1]", 1, 999_999_999);

    private readonly Option<int?> bundles =
        CommonOptions.Number("--bundles", "N", "Filler bundles that the launcher must download. [default: 0]", 0, 100_000);

    /// <summary>
    /// The upper limit is 1 TiB, or 2^37 words of noise. Filler starts each bundle 2^40 counter
    /// steps after the one before, so the counter ranges of two bundles cannot overlap.
    /// </summary>
    private readonly Option<long?> bundleSize =
        CommonOptions.Number("--bundle-size", "BYTES", "Incompressible bytes in each filler bundle. [default: 1 MiB]", 1, 1L << 40);

    public PublishCommand(TextWriter output)
        : base("publish", "Writes an application package, and a static tree that any web server can serve.")
    {
        folder.Required = true;
        foreach (var option in new Option[] { folder, origin, version, bundles, bundleSize }) Add(option);
        // Publish is synchronous and takes no token. WaitAsync lets the command end on an
        // interrupt, although the writing may still be going on in its thread.
        SetAction((arguments, stop) => Task.Run(() => Publish(arguments, output), stop).WaitAsync(stop));
    }

    private void Publish(ParseResult arguments, TextWriter output)
    {
        var defaults = new ReleaseOptions();
        var site = new Site(arguments.GetRequiredValue(folder), arguments.GetRequiredValue(origin));
        var release = site.Publish(new ReleaseOptions
        {
            Version = arguments.GetValue(version) ?? defaults.Version,
            FillerBundles = arguments.GetValue(bundles) ?? defaults.FillerBundles,
            FillerBundleSize = arguments.GetValue(bundleSize) ?? defaults.FillerBundleSize,
        });
        var size = $"{release.Files.Count} files, {release.Files.Sum(file => file.SizeBytes)} bytes";
        output.WriteLine($"Published release {release.Version} for {site.Origin} in {site.Folder}: {size}.");
    }

    private static string? ParseOrigin(ArgumentResult argument) =>
        Uri.TryCreate(argument.Tokens[0].Value, UriKind.Absolute, out var uri)
        && uri is { Scheme: "http" or "https", UserInfo: "", PathAndQuery: "/", Fragment: "" }
            ? uri.GetLeftPart(UriPartial.Authority)
            : CommonOptions.Refuse<string>(argument, "--origin", "an http or https URL without a path");
}
