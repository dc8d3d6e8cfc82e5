using Quillmere.Framework;

namespace Quillmere.Platform.SafeArea;

/// <summary>The service of a mini-game build. No host supplies its window information here, so the engine's safe area stands in.</summary>
public sealed class WeChatWindowSafeAreaService : ISafeAreaService
{
    internal const string PlatformName = "wechat_minigame";

    public WeChatWindowSafeAreaService() => Refresh();

    public event Action<SafeAreaSnapshot>? Changed;

    public SafeAreaSnapshot Current { get; private set; }

    public void Refresh()
    {
        var revision = Current.Revision + 1;
        Current = TryLoadHostSnapshot(out var fromHost, revision) ? fromHost : MeasureEngineWindow(revision);
        Changed?.Invoke(Current);
    }

    /// <summary>No host hands its window information to this build, so there is none to read.</summary>
    private static bool TryLoadHostSnapshot(out SafeAreaSnapshot snapshot, int revision)
    {
        snapshot = default;
        return false;
    }

    private static SafeAreaSnapshot MeasureEngineWindow(int revision)
    {
        var window = Engine.Current.Window;
        var size = new WindowSize(window.Width, window.Height);
        return SafeAreaSnapshotUtility.FromEngineSafeArea(PlatformName, window.SafeArea, size, "UnityScreenFallback", revision);
    }
}
