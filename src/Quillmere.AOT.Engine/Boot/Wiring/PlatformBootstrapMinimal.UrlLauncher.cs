using Quillmere.AOT.Platform;
using Quillmere.Framework;

namespace Quillmere.Platform;

public static partial class PlatformBootstrapMinimal
{
    /// <summary>One for the process: the start-up screens use it without going through a registry.</summary>
    internal static IExternalUrlLauncher ExternalUrlLauncher { get; } = new EngineExternalUrlLauncher();

    private sealed class EngineExternalUrlLauncher : IExternalUrlLauncher
    {
        public bool TryOpen(string? url)
        {
            try
            {
                if (string.IsNullOrWhiteSpace(url) || Engine.Current.Host.System is not { } system)
                    return false;

                system.OpenUrl(url);
                return true;
            }
            catch (Exception)
            {
                return false;
            }
        }
    }
}
