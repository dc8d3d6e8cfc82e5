/*
 * Drives the boot component and its helpers through a test engine, up to the text that the player
 * sees. Tests that start the whole boot run in a child process, because the startup state is
 * shared by the process and would leak into other tests. They install the built-ins, start the
 * engine with the desktop hooks, and step it until an expected text appears.
 */
using System.Numerics;
using Quillmere.AOT.Backend;
using Quillmere.AOT.Boot;
using Quillmere.AOT.Services;
using Quillmere.AOT.Updates;
using Quillmere.Desktop;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Boot;

public sealed class BootComponentTests
{
    /// <summary>
    /// Wrappers are looked through: the last but one row is judged by its inner IOException,
    /// whatever the case of "MISMATCH". Two rows share the preflight prefix, so the code after the
    /// colon decides between unavailable and network.
    /// </summary>
    public static TheoryData<Exception, string> Failures => new()
    {
        { new AggregateException(new StartupAccessDirectory.Failure("access_servers_in_maintenance")), "error.maintenance" },
        { new StartupProcessRestartRequiredException(StartupRestartReason.RuntimeLoadFailed, "runtime_content_entry"), "update.reopen" },
        { new InvalidOperationException("AOT release bootstrap preflight failed: runtime_content_entry_invalid"), "error.unavailable" },
        { new InvalidOperationException("AOT release bootstrap preflight failed: bootstrap_blocked"), "error.network" },
        { new InvalidOperationException("outer", new IOException("sha256 MISMATCH for a.dll")), "error.verify" },
        { new IOException("Failed to load bytes from http://cdn.test/a"), "error.download" },
    };

    /// <summary>
    /// Exceptions cannot be stored as test case data, so the rows are enumerated when the test runs
    /// and not at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures), DisableDiscoveryEnumeration = true)]
    public void The_player_reads_a_text_for_the_innermost_cause(Exception failure, string key)
    {
        using var test = new TestEngine();
        DesktopApplication.InstallBuiltIns(test.Engine);

        Assert.Equal(UpdateText.Get(key), QuillmereBoot.CreateUserFacingFailureStatus(failure));
    }

    [Fact]
    public void An_exception_that_stops_the_start_is_logged_and_shown() => ChildProcess.Run(() =>
    {
        using var test = new TestEngine();
        DesktopApplication.InstallBuiltIns(test.Engine);
        // Has to be in place before Start, so that the boot meets the throwing host.
        test.Engine.Host.Activity = new BrokenActivity();

        test.Engine.Start(DesktopApplication.StartupHooks);

        test.RunUntil(() => test.Sees(UpdateText.Get("action.exit")));
        // On a collection this compares whole entries, so the logged message must be exactly this
        // text.
        Assert.Contains("NotSupportedException: broken host", test.Messages);
    });

    [Fact]
    public void Once_content_is_bound_a_stray_boot_component_asks_for_a_new_process() => ChildProcess.Run(() =>
    {
        using var test = new TestEngine();
        DesktopApplication.InstallBuiltIns(test.Engine);
        test.Engine.Start(DesktopApplication.StartupHooks);
        test.RunUntil(() => test.Sees(UpdateText.Get("login.start")));
        var boot = Assert.Single(test.Engine.Scenes.FindAll<QuillmereBoot>());
        // Shows that the first boot asked for no restart, so the request below can come only from
        // the second one.
        Assert.False(StartupProcessState.Shared.RestartRequested.IsCompleted);

        // Binding comes before the scene is loaded again. The loading scene brings a second boot
        // component, which must remove itself and leave the first alone.
        StartupProcessState.Shared.BindContent(new());
        test.Engine.Scenes.Load(QuillmereBoot.AotLoadingSceneName);
        test.Step(2);

        Assert.Equal("duplicate_boot", test.Await(StartupProcessState.Shared.RestartRequested).SourceCode);
        Assert.Equal([boot], test.Engine.Scenes.FindAll<QuillmereBoot>());
        Assert.True(test.Sees(UpdateText.Get("action.exit")));
    });

    /// <summary>
    /// The cap is 14 * 24 * 60 * 60 = 1,209,600 seconds. One second more is cut down to it, the cap
    /// itself stays, and a shorter expiry of 60 seconds is not raised.
    /// </summary>
    [Theory]
    [InlineData(1_209_601, 1_209_600)]
    [InlineData(1_209_600, 1_209_600)]
    [InlineData(60, 60)]
    public void Once_the_first_screen_shows_unused_bundles_are_kept_fourteen_days_at_most(int seconds, int kept) =>
        ChildProcess.Run(
            arguments =>
            {
                // The values reach the child process as text and are parsed there.
                using var test = new TestEngine();
                DesktopApplication.InstallBuiltIns(test.Engine);
                test.Engine.Assets.Cache.Expiry = TimeSpan.FromSeconds(int.Parse(arguments[0]));

                test.Engine.Start(DesktopApplication.StartupHooks);
                test.RunUntil(() => test.Sees(UpdateText.Get("login.start")));

                Assert.Equal(TimeSpan.FromSeconds(int.Parse(arguments[1])), test.Engine.Assets.Cache.Expiry);
            },
            seconds.ToString(),
            kept.ToString());

    [Fact]
    public void A_release_check_without_a_context_ends_as_missing_services() => ChildProcess.Run(() =>
    {
        using var test = new TestEngine();
        var boot = new SceneObject("boot").Add<QuillmereBoot>();
        var config = new BackendRuntimeConfig(null, null, null, null, null, null, null, null, null, null, 0, null, null, null, null, null);
        AotReleaseBootstrapPreflightResult? result = null;

        // The loop runs the steps and fails at the first wait. The answer must come through the
        // callback; without one, result stays null and the comparison below fails.
        foreach (var _ in boot.ResolveAotReleaseBootstrapPreflightWithPlayerRetry(null, config, new(), "", resolved => result = resolved))
            Assert.Fail("It waited.");

        Assert.Equal(("aot_preflight_services_missing", false), (result?.Reason, result?.Retryable));
    });

    [Fact]
    public void The_first_click_unlocks_audio_and_the_probe_leaves()
    {
        using var test = new TestEngine();
        var audio = new EngineAudioOutputPolicyService(startsUnlocked: false);
        var probe = AudioGestureUnlockProbe.Ensure(audio)!;
        // Frames without input must not unlock the audio, so the click below is what does it.
        test.Step(2);
        Assert.False(audio.Capability.IsUnlocked);

        test.Click(Vector2.One);

        Assert.True(audio.Capability.IsUnlocked);
        Assert.False(probe.IsAlive);
        // With the audio unlocked there is nothing to wait for, and no new probe is made.
        Assert.Null(AudioGestureUnlockProbe.Ensure(audio));
    }

    /// <summary>
    /// Throws from the splash query alone; the other members do nothing, so the failure has one
    /// source.
    /// </summary>
    private sealed class BrokenActivity : Framework.Hosting.IHostActivity
    {
        public bool IsNativeSplashActive() => throw new NotSupportedException("broken host");

        public void NotifyAotFirstScreenVisible() { }

        public bool ConsumeManualAccountLogin() => false;
    }
}
