/*
 * Supplies players whose Prepare and Play both end in the Failed event, so callers take their
 * ordinary failure path on a host without video.
 */
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using SkiaSharp;

namespace Quillmere.Desktop.Host;

/// <summary>The desktop has no video decoder, so every clip fails.</summary>
internal sealed class NoVideo : IHostVideo
{
    public IVideoPlayer CreatePlayer() => new FailingPlayer();

    private sealed class FailingPlayer : IVideoPlayer
    {
        /// <summary>
        /// The empty accessors drop the handlers, as this event is never raised.
        /// </summary>
        public event Action? FrameReady { add { } remove { } }

        public event Action? Finished { add { } remove { } }

        public event Action<string>? Failed;

        public SKSizeI? PreparedSize => null;

        public void Prepare(string location) => ReportFailure();

        public void Play(SKBitmap target) => ReportFailure();

        public void Dispose() => Failed = null;

        /// <summary>
        /// Posted, so the handler does not run inside Prepare or Play. Failed is read when the post
        /// runs, and a player disposed by then stays silent.
        /// </summary>
        private void ReportFailure() => Engine.Current.MainThread.Post(_ => Failed?.Invoke("This host has no video decoder."), null);
    }
}
