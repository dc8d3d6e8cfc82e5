using System.Diagnostics;
using System.Globalization;
using Quillmere.AOT.UI.Loading;
using Quillmere.Framework;

namespace Quillmere.Benchmarks;

/// <summary>A console line or a screen, counted in frames and milliseconds from the first screen.</summary>
internal sealed record Milestone(string Text, int Frames, double Milliseconds);

/// <summary>
/// Slipped into the launcher beside <see cref="FrameProbe"/>: notes the frame and the time of every console line, of the first drawing
/// of the loading screen, and of the first drawing without it once the game is ready, and then prints them. It posts nothing to the
/// main thread, so that it adds no work to the frames that it counts.
/// </summary>
internal sealed class StageProbe : Component
{
    public const string FirstScreen = "the first screen drawn";
    public const string HomeDrawn = "the home scene drawn";

    private const string Prefix = "@stage ";

    private static readonly List<(int Frame, long Time, string Text)> Notes = [];

    private bool firstScreenDrawn;
    private bool homeIsReady;

    public static void Install() => new Thread(() =>
    {
        SpinWait.SpinUntil(() => Engine.IsRunning);
        var engine = Engine.Current;
        engine.Console.Logged += entry => Note(engine.Time.Frame, entry.Message);
        engine.MainThread.Post(_ => new SceneObject(nameof(StageProbe)).Add<StageProbe>().Owner.KeepAcrossScenes(), null);
    }).Start();

    /// <summary>The milestones of one launch, from the first screen on.</summary>
    public static IReadOnlyList<Milestone> Read(IEnumerable<string> output)
    {
        var notes = output.Where(line => line.StartsWith(Prefix, StringComparison.Ordinal))
            .Select(line => line[Prefix.Length..].Split(' ', 3))
            .Select(words => (Frame: int.Parse(words[0]), Time: double.Parse(words[1], CultureInfo.InvariantCulture), Text: words[2]))
            .ToList();
        var first = notes.First(note => note.Text == FirstScreen);
        return
        [
            .. notes.SkipWhile(note => note != first)
                .Select(note => new Milestone(note.Text, note.Frame - first.Frame, note.Time - first.Time)),
        ];
    }

    protected override void OnLateUpdate()
    {
        lock (Notes)
            homeIsReady |= Notes.Exists(note => note.Text.Contains(Stage.HomeIsReady, StringComparison.Ordinal));

        // What is seen here is what this frame draws: only destruction, which hides nothing more, comes between.
        var frame = Engine.Current.Time.Frame;
        var loadingScreenShown = AotLoadingStatusView.IsVisible;
        if (loadingScreenShown && !firstScreenDrawn)
        {
            firstScreenDrawn = true;
            AfterDrawing(() => Note(frame, FirstScreen));
        }
        else if (!loadingScreenShown && homeIsReady)
        {
            Enabled = false;
            AfterDrawing(() =>
            {
                Note(frame, HomeDrawn);
                Print();
            });
        }
    }

    private static void Note(int frame, string text)
    {
        lock (Notes)
            Notes.Add((frame, Stopwatch.GetTimestamp(), text.ReplaceLineEndings(" ")));
    }

    private static void Print()
    {
        lock (Notes)
        {
            foreach (var (frame, time, text) in Notes)
            {
                var milliseconds = Stopwatch.GetElapsedTime(0, time).TotalMilliseconds;
                Console.WriteLine(FormattableString.Invariant($"{Prefix}{frame} {milliseconds:F3} {text}"));
            }
        }
    }

    // Inside the end of the frame, once it has drawn, without a turn through the main thread's queue.
    private static void AfterDrawing(Action action) =>
        Engine.Current.WhenFrameEnds().ContinueWith(_ => action(), TaskContinuationOptions.ExecuteSynchronously);
}
