using Quillmere.Framework;

namespace Quillmere.Platform;

/// <summary>The launcher's one source of time stamps. Safe on any thread.</summary>
public static class PlatformTime
{
    public static long UnixNowMs() => (Engine.IsRunning ? Engine.Current.Clock : TimeProvider.System).GetUtcNow().ToUnixTimeMilliseconds();
}
