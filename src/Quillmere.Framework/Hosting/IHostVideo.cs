using SkiaSharp;

namespace Quillmere.Framework.Hosting;

public interface IHostVideo
{
    IVideoPlayer CreatePlayer();
}

/// <summary>
/// Plays one clip once, from its first frame, with its sound going straight to the device; a frame that comes late is skipped.
/// Events arrive on the main thread, never inside a call. Disposing stops the player and lets go of its clip and its target.
/// </summary>
public interface IVideoPlayer : IDisposable
{
    /// <summary>The target holds a new frame.</summary>
    event Action? FrameReady;

    event Action? Finished;

    event Action<string>? Failed;

    /// <summary>The size of the clip in pixels; null until it is prepared.</summary>
    SKSizeI? PreparedSize { get; }

    /// <param name="location">A file, or a location inside the application package.</param>
    void Prepare(string location);

    void Play(SKBitmap target);
}
