/*
 * Runs window events and host messages through the platform lifecycle classes and checks which
 * changes reach the service. The engine-level tests start a TestEngine, obtain the service from
 * PlatformLifecycleRuntimeHost and drive it by window or by message. The router tests need no
 * engine: they join a PlatformLifecycleEventRouter to a passive service and read its LastEvent.
 */
using Quillmere.Framework.Hosting;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class LifecycleTests
{
    [Fact]
    public void Window_events_and_host_messages_become_one_stream_without_repeats()
    {
        using var test = new TestEngine();
        var service = PlatformLifecycleRuntimeHost.GetOrCreate(() => false);
        var host = test.Engine.Scenes.Find<PlatformLifecycleRuntimeHost>()!.Owner;
        var seen = new List<string>();
        // IsBackgrounded is read inside the handler, so each entry also proves that the state was
        // already updated when the event went out.
        service.Changed += change => seen.Add($"{change.Kind} {change.ReasonCode} {service.IsBackgrounded}");

        test.Window.Send(new WindowEvent.MinimizedChanged(true));
        test.Window.Send(new WindowEvent.MinimizedChanged(true));
        test.Window.Send(new WindowEvent.LowMemory());
        test.Window.Send(new WindowEvent.MinimizedChanged(false));
        // The first OnHostShow adds nothing to the expected list, because the window has just
        // resumed and the service is already in the foreground.
        foreach (var message in (string[])["OnHostShow", "OnHostHide", "OnHostMemoryWarning", "OnHostShow"])
            test.Engine.Messages.Send($"Quillmere Platform Lifecycle {host.Id}", message, "");
        test.Step();

        Assert.Equal(
            [
                "Pause unity_pause True", "MemoryWarning unity_low_memory True", "Resume unity_resume False",
                "HostHide wechat_hide True", "MemoryWarning wechat_memory_warning True", "HostShow wechat_show False",
            ],
            seen);
    }

    [Fact]
    public void Events_are_inert_until_the_first_screen_and_never_again()
    {
        var (service, isBeforeFirstScreen) = (new PassivePlatformLifecycleService(), true);
        var router = new PlatformLifecycleEventRouter(service, () => isBeforeFirstScreen);

        bool IsInertWhen(bool answer)
        {
            isBeforeFirstScreen = answer;
            router.OnEngineMemoryWarning();
            return service.LastEvent.IsInertBeforeFirstScreen;
        }

        // ToList runs the answers in order against the same router. The third answer is true again
        // yet yields false, so one false answer settles the matter for good.
        Assert.Equal([true, false, false], new[] { true, false, true }.Select(IsInertWhen).ToList());
    }

    [Fact]
    public void A_host_that_reports_memory_warnings_silences_those_of_the_engine()
    {
        var service = new PassivePlatformLifecycleService();
        var router = new PlatformLifecycleEventRouter(service, isBeforeFirstScreen: null);
        router.SetHostCapabilities(PlatformLifecycleHostCapabilities.MemoryWarning);

        router.OnEngineMemoryWarning();

        // This is the reason code that the new service started with; the warning has left no
        // trace.
        Assert.Equal("platform_bootstrap_minimal", service.LastEvent.ReasonCode);
    }

    [Fact]
    public void One_host_serves_across_scenes_with_the_latest_query_until_it_is_destroyed()
    {
        using var test = new TestEngine();
        var service = PlatformLifecycleRuntimeHost.GetOrCreate(() => true);
        test.Engine.Scenes.Register("next", () => { });
        test.Engine.Scenes.Load("next");
        test.Step();

        // The second call returns the same service but replaces the query, which is why the pause
        // below is not inert although the first query answers true.
        Assert.Same(service, PlatformLifecycleRuntimeHost.GetOrCreate(() => false));
        test.Window.Send(new WindowEvent.MinimizedChanged(true));
        test.Engine.Scenes.Find<PlatformLifecycleRuntimeHost>()!.Destroy();
        test.Step();
        // Sent after the host is gone, so unity_pause must remain the last event.
        test.Window.Send(new WindowEvent.LowMemory());
        test.Step();

        Assert.Equal(("unity_pause", false), (service.LastEvent.ReasonCode, service.LastEvent.IsInertBeforeFirstScreen));
        Assert.NotSame(service, PlatformLifecycleRuntimeHost.GetOrCreate(null));
    }
}
