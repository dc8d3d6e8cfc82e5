namespace Quillmere.Framework;

/// <summary>The loaded scenes and the objects in them.</summary>
public sealed partial class SceneDirector
{
    private readonly List<Scene> loaded = [new Scene("") { IsLoaded = true }];
    private readonly Queue<Action> pendingDestruction = new();
    private Scene? sceneBeingBuilt;
    private List<SceneObject>? assembled;

    internal SceneDirector(ComponentRunner components)
    {
        Components = components;
        Active = loaded[0];
    }

    /// <summary>
    /// In the order they were loaded. Before the first load, and after the last unload, there is one scene without a name.
    /// </summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene that receives new objects.</summary>
    public Scene Active { get; private set; }

    /// <summary>The top-level objects of the loaded scenes, then those kept across scenes.</summary>
    public IEnumerable<SceneObject> Roots => loaded.Append(Persistent).SelectMany(scene => scene.Roots);

    internal Scene Persistent { get; } = new("Persistent") { IsLoaded = true };

    internal ComponentRunner Components { get; }

    /// <summary>Grows with every change that may alter what is on the screen.</summary>
    internal long Revision { get; set; }

    internal Scene SceneForNewObjects => sceneBeingBuilt ?? Active;

    public IReadOnlyList<T> FindAll<T>(bool includeInactive = false) =>
        [.. Roots.SelectMany(root => root.GetAllInTree<T>(includeInactive))];

    public T? Find<T>() where T : class => FindAll<T>() is [var first, ..] ? first : null;

    /// <summary>The first active object of that name.</summary>
    public SceneObject? FindObject(string name) =>
        Roots.SelectMany(root => root.SelfAndDescendants()).FirstOrDefault(node => node.Name == name && node.ActiveInHierarchy);

    /// <summary>
    /// Runs <paramref name="build"/> with creation callbacks held back, and returns the call that lets them run.
    /// A build that throws leaves no object behind.
    /// </summary>
    internal Action Assemble(Action build)
    {
        var outer = assembled;
        var created = assembled = [];
        try
        {
            var create = Components.Assemble(build);
            outer?.AddRange(created);
            return create;
        }
        catch
        {
            created.ForEach(node => node.DestroyNow());
            throw;
        }
        finally
        {
            assembled = outer;
        }
    }

    internal void NoteCreated(SceneObject node) => assembled?.Add(node);

    internal void DestroyLater(Action destroy) => pendingDestruction.Enqueue(destroy);

    internal void RunPendingDestruction()
    {
        while (pendingDestruction.TryDequeue(out var destroy))
            destroy();
    }

    internal void DestroyEverything()
    {
        pendingLoads.ForEach(load => load.Finish(loaded: false));
        pendingLoads.Clear();
        while (Roots.FirstOrDefault() is { } root)
            root.DestroyNow();
    }
}
