using System.Runtime.CompilerServices;
using Quillmere.Framework;

namespace Quillmere.Benchmarks;

/// <summary>One frame, in milliseconds.</summary>
/// <param name="Time">From when it was due until it was drawn, so whatever delayed its start counts as well as its own work.</param>
/// <param name="Gap">From the start of the frame before it to its own.</param>
internal sealed record Frame(double Time, double Gap)
{
    public const double Budget = 1000.0 / 60;
}

/// <summary>
/// Frame times cannot be seen from outside, so the runtime slips this component into the unchanged launcher as a start-up hook.
/// It notes every frame while content is downloaded, and prints them at the end.
/// </summary>
internal sealed class FrameProbe : Component
{
    private const string Prefix = "@frame ";

    private readonly List<Frame> frames = [];
    private bool isDownloading;
    private int lastNoted;

    public static void Install() => new Thread(() =>
    {
        SpinWait.SpinUntil(() => Engine.IsRunning);
        Engine.Current.MainThread.Post(_ => new SceneObject(nameof(FrameProbe)).Add<FrameProbe>().Owner.KeepAcrossScenes(), null);
    }).Start();

    public static IReadOnlyList<Frame> Read(IEnumerable<string> output) =>
    [
        .. output.Where(line => line.StartsWith(Prefix, StringComparison.Ordinal))
            .Select(line => line.Split(' '))
            .Select(words => new Frame(double.Parse(words[1]), double.Parse(words[2]))),
    ];

    protected override void OnCreate() => Engine.Current.Console.Logged += entry =>
    {
        isDownloading |= entry.Message.Contains("stage=startup.download.progress");
        if (entry.Message.Contains("stage=startup.download.ready"))
            frames.ForEach(frame => Console.WriteLine($"{Prefix}{frame.Time} {frame.Gap}"));
    };

    protected override async void OnUpdate()
    {
        await Engine.Current.WhenFrameEnds();

        // A frame that leaves its drawing to a later one is noted with that one, once.
        var time = Engine.Current.Time;
        if (time.Frame == lastNoted)
            return;
        lastNoted = time.Frame;
        var (work, gap) = (1000 * (time.Seconds - StartOfFrame(time)), 1000 * time.Delta);
        var frame = new Frame(work + Math.Max(0, gap - Frame.Budget), gap);
        if (isDownloading)
            frames.Add(frame);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "frameStartSeconds")]
    private static extern ref double StartOfFrame(FrameTime time);
}
