/*
 * Defines the 'serve' command, which opens a published folder and serves it until the token is
 * cancelled. The host listens first and is then given the site and the scenario; the messages come
 * last, because the real origin is known only once a port is bound.
 */
using System.CommandLine;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Publishing;
using Quillmere.Sandbox.Serving;

namespace Quillmere.Sandbox.Commands;

internal sealed class ServeCommand : Command
{
    private readonly Argument<string> folder = new("DIR") { Description = "A folder written by 'publish'." };
    private readonly Option<int?> port = CommonOptions.Port("0 takes any free port. [default: the port it was published for]");
    private readonly Option<Scenario> scenario = CommonOptions.ScenarioOption();

    public ServeCommand(TextWriter output) : base("serve", "Serves a published folder on loopback until it is interrupted.")
    {
        Add(folder);
        Add(port);
        Add(scenario);
        SetAction((arguments, stop) => ServeAsync(arguments, output, stop));
    }

    private async Task ServeAsync(ParseResult arguments, TextWriter output, CancellationToken stop)
    {
        var site = Site.Open(arguments.GetRequiredValue(folder));
        var played = arguments.GetRequiredValue(scenario);
        await using var host = await BackendHost.ListenAsync(site.WebRoot, arguments.GetValue(port) ?? new Uri(site.Origin).Port, output);
        host.Serve(site, played);

        if (played == Scenario.AppUpdate)
            output.WriteLine($"Start the launcher with {ThrowawayCertificate.TrustVariable}={host.ExportCertificate(site.Folder)}");
        // The origin was fixed when the release was published, so another port does not change the
        // addresses inside it.
        if (host.Origin != site.Origin) output.WriteLine($"Note that the package and the answers point at {site.Origin}.");
        output.WriteLine($"Serving '{played}' with release {site.Options.Version} at {host.Origin}");

        // An interrupt is the normal end here. Suppressing the exception lets the method return,
        // which disposes the host and avoids the 'Interrupted.' failure.
        await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }
}
