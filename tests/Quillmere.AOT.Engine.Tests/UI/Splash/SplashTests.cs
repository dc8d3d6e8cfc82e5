/*
 * Checks both ways AotStartupSplashPlayer shows a splash: waiting for one that the host activity
 * draws, and playing the engine's own video followed by a notice picture. ScriptedVideo stands in
 * for the decoder, so a test decides when a frame arrives and when the video ends. Colours tell
 * the layers apart, and the log must stay empty unless something fails to load.
 */
using System.IO.Compression;
using Quillmere.AOT.UI.Splash;
using Quillmere.Desktop.Host;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;
using Quillmere.Testing;
using SkiaSharp;

namespace Quillmere.Launcher.Tests.UI.Splash;

public sealed class SplashTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so the ticks add up to whole seconds without error
    /// and the waited time can be compared for equality.
    /// </summary>
    private static readonly TimeSpan Tick = TimeSpan.FromSeconds(0.125);

    /// <summary>
    /// A splash of 60 seconds is cut off at 16. With null the host call throws, which ends the wait
    /// at zero seconds and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(60, 16)]
    [InlineData(null, 0)]
    public void The_wait_ends_with_the_hosts_splash_at_the_limit_or_when_the_host_fails(int? splashSeconds, int waitedSeconds)
    {
        using var test = new TestEngine();
        var time = test.Engine.Time;
        bool ShowsSplash() => time.Seconds < (splashSeconds ?? throw new HostException("No such method."));
        test.Engine.Host.Activity = new ScriptedActivity { ShowsSplash = ShowsSplash };

        // A routine needs a component to run on, and the listener serves only as that here.
        var wait = new SceneObject("Boot").Add<AudioListener>().StartRoutine(AotStartupSplashPlayer.PlayAndWait());
        test.RunUntil(() => wait.IsDone, Tick);

        Assert.Equal(waitedSeconds, time.Seconds);
        Assert.Empty(test.Messages);
    }

    [Fact]
    public void The_engines_own_splash_shows_the_video_then_the_notice_and_goes()
    {
        using var test = new TestEngine();
        var video = new ScriptedVideo();
        test.Engine.Host.Video = video;
        PackNotice(test, SKColors.Lime);
        // One pixel near the corner shows which layer covers the window: red or blue for the
        // video, lime for the notice.
        SKColor Corner() => test.Window.Pixels.GetPixel(2, 2);

        var player = AotStartupSplashPlayer.Play();
        Sprite? SpriteOf(string layer) => player.Owner.GetAllInTree<Picture>().Single(picture => picture.Owner.Name == layer).Sprite;
        test.Step();
        var frames = new List<Sprite?>();
        foreach (var color in new[] { SKColors.Red, SKColors.Blue })
        {
            video.Show(color);
            test.Step();
            Assert.Equal(color, Corner());
            frames.Add(SpriteOf("Video"));
        }

        video.End();
        test.RunUntil(() => Corner() == SKColors.Lime, Tick);
        // Fetched while the player is alive, since its objects are gone later. The sprite must
        // then be dead as well, or the picture would outlive the splash.
        var notice = SpriteOf("HealthBulletin")!;
        test.RunUntil(() => !player.IsAlive, Tick);
        Assert.True(video.IsDisposed);
        // Both frames were shown through one sprite, so a new frame updates the picture and does
        // not create another.
        Assert.Same(frames[0], Assert.Single(frames.Distinct()));
        Assert.False(notice.IsAlive);
        Assert.Empty(test.Messages);
    }

    [Fact]
    public void Without_a_decoder_and_a_notice_it_warns_and_goes()
    {
        using var test = new TestEngine();
        // Neither a working decoder nor a packed notice is there. Each failure gives one warning,
        // in playing order, and the splash still removes itself so that startup can go on.
        test.Engine.Host.Video = new NoVideo();

        var player = AotStartupSplashPlayer.Play();
        test.RunUntil(() => !player.IsAlive);

        Assert.Collection(
            test.Messages,
            line => Assert.StartsWith("[Quillmere][StartupSplash] Startup video playback failed: ", line),
            line => Assert.StartsWith("[Quillmere][StartupSplash] Health bulletin load failed: ", line));
    }

    /// <summary>
    /// Writes a 4 by 4 picture into the package under the path the splash reads. The using
    /// declarations are released in reverse order, so the entry closes before the archive, which
    /// completes the file only when disposed. Creating the archive fails if the package already
    /// exists.
    /// </summary>
    private static void PackNotice(TestEngine test, SKColor color)
    {
        using var image = new SKBitmap(4, 4);
        image.Erase(color);
        using var package = ZipFile.Open(test.Engine.App.PackageFile, ZipArchiveMode.Create);
        using var entry = package.CreateEntry("assets/Splash/healthBulletin.png").Open();
        image.Encode(entry, SKEncodedImageFormat.Png, 100);
    }

    /// <summary>
    /// Plays both the host and its player: CreatePlayer returns the same object, so the test can
    /// raise the player's events directly.
    /// </summary>
    private sealed class ScriptedVideo : IHostVideo, IVideoPlayer
    {
        private SKBitmap? target;

        public event Action? FrameReady;

        public event Action? Finished;

        public event Action<string>? Failed { add { } remove { } }

        public SKSizeI? PreparedSize { get; private set; }

        public bool IsDisposed { get; private set; }

        public IVideoPlayer CreatePlayer() => this;

        public void Prepare(string location) => PreparedSize = new SKSizeI(32, 18);

        public void Play(SKBitmap target) => this.target = target;

        public void Dispose() => IsDisposed = true;

        public void End() => Finished?.Invoke();

        /// <summary>
        /// Works only after Play has supplied the bitmap. It paints before raising the event, so a
        /// listener that reads the bitmap at once finds the new frame.
        /// </summary>
        public void Show(SKColor color)
        {
            target!.Erase(color);
            FrameReady?.Invoke();
        }
    }
}
