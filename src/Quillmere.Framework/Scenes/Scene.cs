namespace Quillmere.Framework;

/// <summary>One load of a scene: loading the same scene again gives another instance with another handle.</summary>
public sealed class Scene
{
    private static int lastHandle;

    internal Scene(string path) => Path = path;

    public int Handle { get; } = ++lastHandle;

    public string Path { get; }

    /// <summary>The path's file name without its extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>False before the scene is activated and after it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>A retained scene outlives single-scene loads; only <see cref="SceneDirector.Unload"/> ends it.</summary>
    public bool IsRetained { get; set; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    internal List<SceneObject> RootList { get; } = [];

    public override string ToString() => Name;

    internal void DestroyObjects()
    {
        IsLoaded = false;
        while (RootList is [var root, ..])
            root.DestroyNow();
    }
}
