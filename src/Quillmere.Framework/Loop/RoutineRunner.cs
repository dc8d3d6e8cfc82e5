namespace Quillmere.Framework;

/// <summary>Resumes the running routines once a frame, in the order they were started.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> running = [];

    public void Start(Routine routine)
    {
        running.Add(routine);
        routine.Resume();
    }

    public bool AnyDue => running.Exists(static routine => routine.IsDue);

    public void StopAllOf(Component owner)
    {
        foreach (var routine in running.FindAll(routine => routine.Owner == owner))
            routine.Stop();
    }

    public void Resume()
    {
        for (int index = 0, count = running.Count; index < count; index++)
            running[index].Resume();
        running.RemoveAll(static routine => routine.IsDone);
    }
}
