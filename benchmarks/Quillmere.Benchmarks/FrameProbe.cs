using Quillmere.Framework;

namespace Quillmere.Benchmarks;

/// <summary>
/// Frame times cannot be seen from outside, so the runtime slips this component into the unchanged launcher as a start-up hook.
/// It notes the time from each frame's start to the next one's while content is downloaded, and prints them at the end.
/// </summary>
internal sealed class FrameProbe : Component
{
    /// <summary>The loop rests until the frame is over, and the system wakes it with a millisecond's precision.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(1.0 / 60) + TimeSpan.FromMilliseconds(1);

    private const string Prefix = "@frames ";

    private List<float>? frames;

    public static void Install() => new Thread(() =>
    {
        SpinWait.SpinUntil(() => Engine.IsRunning);
        Engine.Current.MainThread.Post(_ => new SceneObject(nameof(FrameProbe)).Add<FrameProbe>().Owner.KeepAcrossScenes(), null);
    }).Start();

    public static IReadOnlyList<TimeSpan> Read(IEnumerable<string> output) =>
    [
        .. output.Where(line => line.StartsWith(Prefix, StringComparison.Ordinal))
            .SelectMany(line => line[Prefix.Length..].Split(' '))
            .Select(seconds => TimeSpan.FromSeconds(float.Parse(seconds))),
    ];

    protected override void OnCreate() => Engine.Current.Console.Logged += entry =>
    {
        if (entry.Message.Contains("stage=startup.download.progress"))
            frames ??= [];
        if (entry.Message.Contains("stage=startup.download.ready"))
            Console.WriteLine(Prefix + string.Join(' ', frames ?? []));
    };

    protected override void OnUpdate() => frames?.Add(Engine.Current.Time.Delta);
}
