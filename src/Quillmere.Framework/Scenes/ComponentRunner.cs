namespace Quillmere.Framework;

/// <summary>Gives every live component its callbacks, in execution order.</summary>
internal sealed class ComponentRunner
{
    private readonly List<Component> live = [];
    private Component[]? ordered;
    private List<Component>? awaitingCreation;

    private Component[] Ordered => ordered ??= Order();

    public void Add(Component component)
    {
        live.Add(component);
        ordered = null;
        if (awaitingCreation is null)
            component.Create();
        else
            awaitingCreation.Add(component);
    }

    public void NoteRemoval() => ordered = null;

    /// <summary>
    /// Holds back the creation callbacks of whatever <paramref name="build"/> adds, and returns the call that lets them run.
    /// Inside another assembly, they wait for that one.
    /// </summary>
    public Action Assemble(Action build)
    {
        var outer = awaitingCreation;
        var added = awaitingCreation = [];
        try
        {
            build();
        }
        finally
        {
            awaitingCreation = outer;
        }

        if (outer is not null)
            return () => outer.AddRange(added);
        return () => added.OrderBy(component => component.ExecutionOrder).ToList().ForEach(component => component.Create());
    }

    public void Update()
    {
        ForEach(static component => component.StartIfDue());
        ForEach(static component => component.Update());
    }

    public void LateUpdate() => ForEach(static component => component.LateUpdate());

    public void NotifyFocus(bool focused) => ForEach(component => component.NotifyFocus(focused));

    public void NotifyPause(bool paused) => ForEach(component => component.NotifyPause(paused));

    public void NotifyQuit() => ForEach(static component => component.NotifyQuit());

    private void ForEach(Action<Component> callback) => Array.ForEach(Ordered, callback);

    private Component[] Order()
    {
        live.RemoveAll(static component => !component.IsAlive);
        return [.. live.OrderBy(static component => component.ExecutionOrder)];
    }
}
