namespace Quillmere.Framework;

public enum SceneLoadMode
{
    /// <summary>The scene replaces the loaded ones and becomes the active scene.</summary>
    Single,

    /// <summary>The scene joins the loaded ones.</summary>
    Additive,
}

/// <summary>A requested scene load. One that is held back affects nothing, and blocks no other load, until it is activated.</summary>
public sealed class SceneLoad
{
    private static long lastTurn;

    private readonly TaskCompletionSource<bool> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoad(Scene scene, Action build, SceneLoadMode mode, bool activate)
    {
        (Scene, Build, Mode) = (scene, build, mode);
        if (activate)
            Activate();
    }

    public Scene Scene { get; }

    public SceneLoadMode Mode { get; }

    public bool IsActivated => Turn is not null;

    /// <summary>True once the scene is loaded; false when it was unloaded first or could not be built. Never faults.</summary>
    public Task<bool> Completion => completion.Task;

    /// <summary>Why the scene could not be built.</summary>
    public Exception? Failure { get; private set; }

    internal Action Build { get; }

    /// <summary>Loads take place in the order of their activation, so the scene asked for last is the one that stays.</summary>
    internal long? Turn { get; private set; }

    /// <summary>Lets a held-back load take place in the next frame.</summary>
    public void Activate() => Turn ??= ++lastTurn;

    internal void Finish(bool loaded, Exception? failure = null)
    {
        Failure = failure;
        completion.TrySetResult(loaded);
    }
}
