/*
 * Plays a video and then a still image over a black background, and removes itself. Play stops the
 * active player, builds the layers and starts PlaySequence, which waits for PlayVideo, if the host
 * has video, then for ShowHealthBulletin, and calls Finish. The video's events set flags or paint
 * a frame, while the routine polls those flags against time limits, so a failed or stalled video
 * still gives way to the image. Finish and OnDestroy share one clean-up, Release, which acts only
 * while activePlayer is this player.
 */
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.AOT.UI.Splash;

// The engine's own splash, for a host without one: a logo video, then a health notice. This build never starts it.
public sealed partial class AotStartupSplashPlayer
{
    private const string Channel = "[Quillmere][StartupSplash] ";
    private const int MinVideoSide = 16;

    private Picture videoImage = null!;
    private Picture splashImage = null!;
    private IVideoPlayer? videoPlayer;
    private SKBitmap? renderTexture;
    private Sprite? healthBulletin;
    private bool playbackFinished;
    private bool playbackFailed;

    internal static AotStartupSplashPlayer Play()
    {
        StopActive();
        var root = new SceneObject(nameof(AotStartupSplashPlayer));
        root.KeepAcrossScenes();

        // Set before the view is built, because Release does nothing for a player that is not the
        // active one.
        var player = activePlayer = root.Add<AotStartupSplashPlayer>();
        player.BuildView();
        // An exception in the sequence also ends in Finish, so a broken splash does not stay on
        // screen.
        player.StartRoutine(player.PlaySequence(), onFailure: _ => player.Finish());
        return player;
    }

    protected override void OnDestroy() => Release();

    private static string PackedAsset(string relativePath) => $"{Engine.Current.App.PackedAssetsRoot.TrimEnd('/', '\\')}/{relativePath}";

    /// <summary>
    /// The deadline is fixed when the wait is created. The wait does not tell whether the condition
    /// or the deadline ended it, so PlayVideo checks its flags again afterwards.
    /// </summary>
    private static Wait Until(Func<bool> isOver, float limitSeconds)
    {
        var deadline = Now + limitSeconds;
        return Wait.Until(() => isOver() || Now >= deadline);
    }

    /// <summary>
    /// The sprite's height must not be zero, as it divides the width. Video frames are at least
    /// MinVideoSide high, and the bulletin's size is checked before it gets here.
    /// </summary>
    private static void Show(Picture picture, Sprite sprite)
    {
        picture.Sprite = sprite;
        picture.Owner.GetOrAdd<CoverParent>().AspectRatio = sprite.Size.X / sprite.Size.Y;
        picture.Enabled = true;
    }

    private void BuildView()
    {
        Owner.Add<Canvas>().SortingOrder = SplashCanvasSortingOrder;
        QuillmereCanvasScalerPolicy.ApplyPortraitReference(Owner.Add<UiScaler>());
        AddLayer("Background", Color.Black);
        videoImage = AddLayer("Video", Color.White);
        videoImage.Enabled = false;
        splashImage = AddLayer("HealthBulletin", Color.White with { A = 0 });
    }

    private Picture AddLayer(string name, Color color) =>
        UiRect.Create(name, Owner).Stretch().Owner.Add<Picture>(picture => picture.Color = color);

    private IEnumerable<Wait> PlaySequence()
    {
        // The field is assigned before PlayVideo runs its first step, so Release can dispose the
        // player however early the sequence stops.
        if (Engine.Current.Host.Video is { } video)
            yield return Wait.For(PlayVideo(videoPlayer = video.CreatePlayer()));
        yield return Wait.For(ShowHealthBulletin());
        Finish();
    }

    private IEnumerable<Wait> PlayVideo(IVideoPlayer player)
    {
        // The handlers are attached before Prepare, so a failure reported during preparation is
        // not missed.
        player.FrameReady += OnFrameReady;
        player.Finished += OnFinished;
        player.Failed += OnFailed;
        player.Prepare(PackedAsset(VideoStreamingAssetsRelativePath));
        yield return Until(() => player.PreparedSize is not null || playbackFailed, PrepareTimeoutSeconds);
        // No size means either a failure, which OnFailed has already logged, or a timeout, which
        // is logged here. Both end only the video part, and the sequence goes on.
        if (player.PreparedSize is not { } size)
        {
            if (!playbackFailed)
                Log.Warning(Channel + "Startup video preparation timed out.");
            yield break;
        }

        // The bitmap is stored before Play is entered, so OnFrameReady finds it from the first
        // frame on. Each side is at least 16: a video of 640 by 8 gets a bitmap of 640 by 16.
        player.Play(renderTexture = new SKBitmap(Math.Max(MinVideoSide, size.Width), Math.Max(MinVideoSide, size.Height)));
        yield return Until(() => playbackFinished || playbackFailed, PlaybackTimeoutSeconds);
        if (!playbackFinished && !playbackFailed)
            Log.Warning(Channel + "Startup video playback timed out.");
    }

    // The first frame makes the one sprite, which draws whatever the texture holds; a later frame only has it painted again.
    private void OnFrameReady()
    {
        if (renderTexture is not { } texture)
            return;
        if (videoImage.Sprite is not null)
        {
            videoImage.Refresh();
            return;
        }

        var frame = Sprite.Drawn(
            texture.Width, texture.Height, canvas => canvas.DrawBitmap(texture, 0, 0, new SKSamplingOptions(SKFilterMode.Linear)));
        frame.Name = "AotStartupSplashRenderTexture";
        Show(videoImage, frame);
    }

    private void OnFinished() => playbackFinished = true;

    private void OnFailed(string message)
    {
        playbackFailed = true;
        Log.Warning($"{Channel}Startup video playback failed: {message}");
    }

    /// <summary>
    /// Every failure to load or decode is only logged, and the sequence then reaches Finish. The
    /// decoded sprite is stored before its size is tested, so Release disposes an empty one as
    /// well.
    /// </summary>
    private IEnumerable<Wait> ShowHealthBulletin()
    {
        var file = Engine.Current.Assets.ReadLocalFileAsync(PackedAsset(ImageStreamingAssetsRelativePath));
        yield return Wait.For(file);
        if (!file.IsCompletedSuccessfully)
            Log.Warning($"{Channel}Health bulletin load failed: {file.Exception?.GetBaseException().Message}");
        else if ((healthBulletin = Sprite.Decode(file.Result)) is { Size: { X: > 0, Y: > 0 } } image)
            yield return Wait.For(FadeInAndHold(image));
        else
            Log.Warning(Channel + "Health bulletin decoded to an empty texture.");
    }

    /// <summary>
    /// Opacity follows the elapsed share of the fade, 0.5 at half time. The loop stops before that
    /// share reaches 1, so full white is set afterwards; a duration of zero skips the loop and its
    /// division.
    /// </summary>
    private IEnumerable<Wait> FadeInAndHold(Sprite image)
    {
        Show(splashImage, image);
        for (var elapsed = 0f; elapsed < ImageFadeInDurationSeconds; elapsed += Engine.Current.Time.Delta)
        {
            splashImage.Color = Color.White with { A = elapsed / ImageFadeInDurationSeconds };
            yield return Wait.NextFrame;
        }

        splashImage.Color = Color.White;
        // The video's last frame stays visible under the fading image and is hidden only once the
        // image is fully opaque.
        videoImage.Owner.ActiveSelf = false;
        yield return Wait.Seconds(ImageDisplayDurationSeconds);
    }

    private void Finish()
    {
        Release();
        Owner.Destroy();
    }

    private void Release()
    {
        // Finish calls Release and then destroys the owner, whose OnDestroy calls it again; the
        // second call stops here. The check also keeps an old player from clearing the
        // activePlayer of a newer one.
        if (activePlayer != this)
            return;

        activePlayer = null;
        StopRoutines();
        Owner.Get<Canvas>()?.Enabled = false;
        videoPlayer?.FrameReady -= OnFrameReady;
        videoPlayer?.Finished -= OnFinished;
        videoPlayer?.Failed -= OnFailed;
        videoPlayer?.Dispose();
        // The pictures let go of their sprites before the bitmap and the bulletin are disposed,
        // since the video's sprite draws straight from that bitmap.
        videoImage.Sprite = splashImage.Sprite = null;
        renderTexture?.Dispose();
        healthBulletin?.Dispose();
    }
}
