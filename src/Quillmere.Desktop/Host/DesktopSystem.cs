using Quillmere.AOT.HotUpdate;
using Quillmere.Framework.Hosting;
using static SDL.SDL3;

namespace Quillmere.Desktop.Host;

internal sealed class DesktopSystem : IHostSystem
{
    // Any other scheme could make the system open a file or run a program.
    private static readonly string[] OpenableSchemes = ["http://", "https://", "market://", "itms-apps://", "itms-appss://"];

    public bool IsOnMobileData => false;

    public void OpenUrl(string url)
    {
        if (!IsOpenable(url))
            throw new HostException("Only web and store URLs are opened.");

        // SDL hands the URL to the system's opener as one argument; no shell sees it.
        if (!SDL_OpenURL(url))
            throw new HostException($"The URL could not be opened: {SDL_GetError()}");
    }

    // The text itself is tested, since that is what the system gets: the URL parser forgives leading blanks and control characters.
    private static bool IsOpenable(string url) =>
        OpenableSchemes.Any(scheme => url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        && !url.Any(char.IsControl)
        && RuntimeUrlUtility.TryParseAbsoluteUri(url, out _);
}
