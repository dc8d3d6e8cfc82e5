using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.AOT.UI.Splash;

/// <summary>The hand-over from the host's own splash to the first screen of the engine.</summary>
public sealed partial class AotStartupSplashPlayer : Component
{
    public const string VideoStreamingAssetsRelativePath = "Splash/logo.mp4";
    public const string ImageStreamingAssetsRelativePath = "Splash/healthBulletin.png";
    public const float PrepareTimeoutSeconds = 12;
    public const float PlaybackTimeoutSeconds = 12;
    public const float ImageFadeInDurationSeconds = 0.5f;
    public const float ImageDisplayDurationSeconds = 1.5f;
    public const int SplashCanvasSortingOrder = 32767;

    private const float WaitLimitSeconds = PlaybackTimeoutSeconds + ImageFadeInDurationSeconds + ImageDisplayDurationSeconds + 2;
    private const double PollSeconds = 0.1;

    private static AotStartupSplashPlayer? activePlayer;

    /// <summary>Whether the host still shows its splash. A host that cannot say shows none.</summary>
    public static bool IsActive
    {
        get
        {
            try
            {
                return Engine.Current.Host.Activity?.IsNativeSplashActive() ?? false;
            }
            catch (HostException)
            {
                return false;
            }
        }
    }

    /// <summary>Whether the engine's own splash was declined for this launch.</summary>
    internal static bool IsPlaybackSkipped { get; private set; }

    private static double Now => Engine.Current.Time.Seconds;

    public static void NotifyAotFirstScreenVisible()
    {
        try
        {
            Engine.Current.Host.Activity?.NotifyAotFirstScreenVisible();
        }
        catch (HostException)
        {
            // At worst the splash stays, and the wait for it has a limit.
        }
    }

    /// <summary>Waits until the host's splash has gone, but no longer than a whole splash takes.</summary>
    public static IEnumerable<Wait> PlayAndWait()
    {
        var deadline = Now + WaitLimitSeconds;
        var poll = Wait.Seconds(PollSeconds);
        while (IsActive && Now < deadline)
            yield return poll;
        IsPlaybackSkipped = false;
    }

    /// <summary>Always false: the host plays the splash in this build, so the engine's own is never started.</summary>
    public static bool TryPlay() => false;

    public static void SkipNextPlayback()
    {
        IsPlaybackSkipped = true;
        StopActive();
    }

    public static void StopActive() => activePlayer?.Finish();

    /// <summary>Has no effect, since <see cref="TryPlay"/> never plays.</summary>
    public static void SetPlaybackEnabledForTests(bool enabled)
    {
    }
}
