using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Loop;

public sealed class RoutineTests
{
    private readonly List<string> journal = [];

    [Fact]
    public void Routines_nest_and_wait_for_time_tasks_and_each_other()
    {
        using var test = new TestEngine();
        var owner = Probe.Create("a", []);
        var signal = new TaskCompletionSource();
        var first = owner.StartRoutine(Outer());
        owner.StartRoutine(Note(Wait.For(first), "follower"));
        Assert.Equal(["finished task costs no frame"], journal);

        test.Advance(TimeSpan.FromSeconds(0.49));
        Assert.Single(journal);
        test.Advance(TimeSpan.FromSeconds(0.02));
        Assert.Equal("slept", journal[^1]);

        signal.SetException(new IOException());
        test.Step();
        Assert.Equal(["slept", "task ended", "follower"], journal.Skip(1));

        IEnumerable<Wait> Outer()
        {
            yield return Wait.For(Note(Wait.For(Task.CompletedTask), "finished task costs no frame"));
            yield return Wait.For(Note(Wait.Seconds(0.5), "slept"));
            yield return Wait.For(Note(Wait.For(signal.Task), "task ended"));
        }
    }

    [Fact]
    public void An_exception_is_logged_and_ends_the_whole_chain()
    {
        using var test = new TestEngine();
        var routine = Probe.Create("a", []).StartRoutine(Guarded(Wait.For(Failing())), failure => journal.Add(failure.Message));

        test.Step(2);

        Assert.True(routine.IsDone);
        Assert.Equal(["unwound", "broken"], journal);
        Assert.Equal(["IOException: broken"], test.Messages);

        static IEnumerable<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new IOException("broken");
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop from inside")]
    public void A_routine_stops_with_its_owner(string how)
    {
        using var test = new TestEngine();
        var parent = new SceneObject("parent");
        var owner = Probe.Create("a", [], parent);
        var routine = owner.StartRoutine(Guarded(Wait.For(End())));

        test.Step(5);

        Assert.True(routine.IsDone);
        Assert.Equal(["unwound"], journal);

        IEnumerable<Wait> End()
        {
            yield return Wait.NextFrame;
            Action end = how switch
            {
                "destroy" => parent.Destroy,
                "deactivate" => () => parent.ActiveSelf = false,
                _ => owner.StopRoutines,
            };
            end();
            yield return Wait.NextFrame;
        }
    }

    private IEnumerable<Wait> Note(Wait wait, string text)
    {
        yield return wait;
        journal.Add(text);
    }

    private IEnumerable<Wait> Guarded(Wait wait)
    {
        try
        {
            yield return wait;
            journal.Add("continued");
        }
        finally
        {
            journal.Add("unwound");
        }
    }
}
