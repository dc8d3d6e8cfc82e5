using System.Numerics;
using Quillmere.Framework.Hosting;
using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Loop;

public sealed class FrameTests
{
    private readonly List<string> journal = [];

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var probe = Probe.Create("a", journal);
        probe.StartRoutine(NoteNextFrame());
        probe.Owner.Destroy();
        engine.Scenes.Load("extra", () => journal.Add("scene"), SceneLoadMode.Additive);
        engine.MainThread.Post(_ => journal.Add("posted"), null);
        engine.Messages.Send("a", nameof(Probe.OnHostSays), "hello");
        test.Window.Send(new WindowEvent.FocusChanged(false));
        Assert.Equal(["a create", "a enable"], journal);

        test.Step();

        Assert.Equal(
            ["a focus False", "a message hello", "posted", "scene", "a start", "a update", "routine", "a late", "a disable", "a destroy"],
            journal.Skip(2));

        IEnumerable<Wait> NoteNextFrame()
        {
            yield return Wait.NextFrame;
            journal.Add("routine");
        }
    }

    [Fact]
    public void Waiting_for_the_end_of_the_frame_resumes_after_all_its_phases()
    {
        using var test = new TestEngine();
        Probe.Create("a", journal);
        _ = NoteTwoFrameEndsAsync();

        test.Step();

        Assert.Equal(["a late", "frame end"], journal[^2..]);

        async Task NoteTwoFrameEndsAsync()
        {
            await test.Engine.WhenFrameEnds();
            journal.Add("frame end");
            await test.Engine.WhenFrameEnds();
            journal.Add("next frame end");
        }
    }

    [Fact]
    public void A_yielding_loop_gets_one_turn_a_frame_and_worker_results_resume_on_the_main_thread()
    {
        using var test = new TestEngine();
        var turns = 0;
        _ = SpinAsync();

        test.Step(3);

        Assert.Equal(3, turns);
        Assert.True(test.Await(ResumeAfterWorkerAsync()));

        async Task SpinAsync()
        {
            for (; ; turns++)
                await Task.Yield();
        }

        async Task<bool> ResumeAfterWorkerAsync()
        {
            await Task.Run(() => Thread.Yield());
            return test.Engine.IsMainThread;
        }
    }

    // Each situation arises late in a frame, after the routines, as it would in the running loop. What it leaves decides whether
    // the loop rests.
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("a routine waits for the next frame", false)]
    [InlineData("a routine waits for the next frame at once", true)]
    [InlineData("a routine's task ended", true)]
    [InlineData("a routine's task runs on", false)]
    [InlineData("a routine waits for time", false)]
    [InlineData("a scene load is asked for", true)]
    [InlineData("a scene load is held back", false)]
    [InlineData("a host message is queued", true)]
    [InlineData("a callback posted work", true)]
    [InlineData("a loop yields", false)]
    public void The_next_frame_follows_at_once_only_when_work_waits_for_it(string situation, bool isDue)
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var probe = Probe.Create("a", journal);
        var task = new TaskCompletionSource();
        probe.On["late"] = _ => Arise();
        if (situation == "a loop yields")
            _ = SpinAsync();
        else if (situation is "a routine's task ended" or "a routine's task runs on")
            probe.StartRoutine(WaitFor(Wait.For(task.Task)));
        test.Step();

        Assert.Equal(isDue, engine.HasWorkDue);

        void Arise()
        {
            probe.On.Remove("late");
            switch (situation)
            {
                case "a routine waits for the next frame":
                    probe.StartRoutine(WaitFor(Wait.NextFrame));
                    break;
                case "a routine waits for the next frame at once":
                    probe.StartRoutine(WaitFor(Wait.NextFrameAtOnce));
                    break;
                case "a routine's task ended":
                    task.SetResult();
                    break;
                case "a routine waits for time":
                    probe.StartRoutine(WaitFor(Wait.Seconds(0.5)));
                    break;
                case "a scene load is asked for" or "a scene load is held back":
                    engine.Scenes.Load("extra", () => { }, SceneLoadMode.Additive, activate: situation == "a scene load is asked for");
                    break;
                case "a host message is queued":
                    engine.Messages.Send("a", nameof(Probe.OnHostSays), "hello");
                    break;
                case "a callback posted work":
                    engine.MainThread.Post(_ => journal.Add("posted"), null);
                    break;
            }
        }

        static IEnumerable<Wait> WaitFor(Wait wait)
        {
            yield return wait;
        }

        static async Task SpinAsync()
        {
            while (true)
                await Task.Yield();
        }
    }

    [Fact]
    public void The_running_loop_leaves_drawing_to_the_last_of_frames_that_follow_each_other_within_one_interval()
    {
        // The fake clock stands still, so every frame comes within the first one's interval.
        using var test = new TestEngine();
        var engine = test.Engine;
        var drawn = new List<int>();
        WatchDrawing();
        Probe.Create("a", journal).StartRoutine(FourFramesAndQuit());

        engine.Run();

        Assert.Equal([1, 4], drawn);

        void WatchDrawing() => engine.WhenFrameEnds().ContinueWith(
            _ =>
            {
                drawn.Add(engine.Time.Frame);
                WatchDrawing();
            },
            TaskContinuationOptions.ExecuteSynchronously);

        IEnumerable<Wait> FourFramesAndQuit()
        {
            for (var frame = 0; frame < 4; frame++)
                yield return Wait.NextFrameAtOnce;
            engine.Quit();
        }
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_seen_as_a_press_and_then_a_release()
    {
        using var test = new TestEngine();
        var input = test.Engine.Input;
        test.Window.Click(new Vector2(3, 4));

        test.Step();
        Assert.Equal((true, true, false), (input.MousePressed, input.MouseHeld, input.MouseReleased));
        test.Step();
        Assert.Equal((false, false, true), (input.MousePressed, input.MouseHeld, input.MouseReleased));
        Assert.Equal(new Vector2(3, 4), input.MousePosition);
    }

    [Fact]
    public void The_loop_runs_hooks_before_the_first_scene_and_ends_when_the_window_closes()
    {
        using var test = new TestEngine();
        test.Engine.Scenes.Register("Scenes/first.scene", () => Probe.Create("a", journal, configure: probe => probe.On["start"] = _ =>
        {
            test.Window.Send(new WindowEvent.MinimizedChanged(true));
            test.Window.Send(new WindowEvent.CloseRequested());
        }));

        test.Engine.Start(() => throw new InvalidOperationException("bad hook"), () => journal.Add("hook"));
        test.Engine.Run();

        Assert.Equal(["hook", "a create"], journal.Take(2));
        Assert.Contains("a pause True", journal);
        Assert.Equal("a quit", journal[^1]);
    }

    [Fact]
    public void A_host_message_that_fails_or_has_no_receiver_is_only_logged_and_on_one_line()
    {
        using var test = new TestEngine();
        Probe.Create("a", journal).On["message x"] = _ => throw new FormatException("two\nlines");
        test.Engine.Messages.Send("a", nameof(Probe.OnHostSays), "x");
        test.Engine.Messages.Send("nobody", nameof(Probe.OnHostSays), "x");

        test.Step();

        Assert.Equal([LogLevel.Exception, LogLevel.Warning], test.Entries.Select(entry => entry.Level));
        Assert.Equal(2, test.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
