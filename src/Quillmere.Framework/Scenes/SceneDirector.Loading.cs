namespace Quillmere.Framework;

public sealed partial class SceneDirector
{
    private readonly List<(string Path, Action Build)> builtIn = [];
    private readonly List<SceneLoad> pendingLoads = [];

    /// <summary>Raised after a scene's components were created and before they start.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>The scenes built into the application; the engine starts with the first.</summary>
    public IReadOnlyList<string> BuiltInPaths => builtIn.ConvertAll(scene => scene.Path);

    /// <summary>Adds a built-in scene, whose objects <paramref name="build"/> creates.</summary>
    public void Register(string path, Action build) => builtIn.Add((path, build));

    /// <summary>Whether a built-in scene has this path or file name, ignoring case.</summary>
    public bool IsBuiltIn(string? nameOrPath) => IndexOfBuiltIn(nameOrPath) >= 0;

    /// <summary>Loads a built-in scene in the next frame, before any update or routine.</summary>
    public SceneLoad Load(string nameOrPath, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var index = IndexOfBuiltIn(nameOrPath);
        if (index < 0)
            throw new InvalidOperationException($"Scene '{nameOrPath}' is not built into the application.");
        return Load(builtIn[index].Path, builtIn[index].Build, mode);
    }

    /// <summary>Loads the scene that <paramref name="build"/> creates. If that throws, the loaded scenes stay as they are.</summary>
    public SceneLoad Load(string path, Action build, SceneLoadMode mode, bool activate = true)
    {
        var load = new SceneLoad(new Scene(path), build, mode, activate);
        pendingLoads.Add(load);
        return load;
    }

    /// <summary>Unloads a scene at the end of the frame, or gives up its pending load. Does nothing for a scene that is gone.</summary>
    public void Unload(Scene scene)
    {
        if (pendingLoads.Find(load => load.Scene == scene) is { } pending)
        {
            pendingLoads.Remove(pending);
            pending.Finish(loaded: false);
        }

        DestroyLater(() => Remove(scene));
    }

    internal bool HasLoadsDue => pendingLoads.Exists(static load => load.IsActivated);

    internal void RunPendingLoads()
    {
        var due = pendingLoads.FindAll(static load => load.IsActivated);
        due.Sort(static (a, b) => Nullable.Compare(a.Turn, b.Turn));
        foreach (var load in due)
        {
            if (pendingLoads.Remove(load))
                Perform(load);
        }
    }

    private void Perform(SceneLoad load)
    {
        if (TryBuild(load) is not { } createComponents)
            return;

        var replaced = load.Mode == SceneLoadMode.Single ? loaded.FindAll(scene => !scene.IsRetained) : [];
        load.Scene.IsLoaded = true;
        loaded.Add(load.Scene);
        if (load.Mode == SceneLoadMode.Single)
            Active = load.Scene;

        replaced.ForEach(Remove);
        createComponents();
        Log.Guard(() => SceneLoaded?.Invoke(load.Scene, load.Mode));
        load.Finish(loaded: true);
    }

    private Action? TryBuild(SceneLoad load)
    {
        sceneBeingBuilt = load.Scene;
        try
        {
            return Assemble(load.Build);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            load.Finish(loaded: false, exception);
            return null;
        }
        finally
        {
            sceneBeingBuilt = null;
        }
    }

    private void Remove(Scene scene)
    {
        if (!loaded.Remove(scene))
            return;

        if (loaded.Count == 0)
            loaded.Add(new Scene("") { IsLoaded = true });
        if (Active == scene)
            Active = loaded[0];
        scene.DestroyObjects();
    }

    private int IndexOfBuiltIn(string? nameOrPath) => builtIn.FindIndex(scene =>
        string.Equals(scene.Path, nameOrPath, StringComparison.OrdinalIgnoreCase)
        || string.Equals(Path.GetFileNameWithoutExtension(scene.Path), nameOrPath, StringComparison.OrdinalIgnoreCase));
}
