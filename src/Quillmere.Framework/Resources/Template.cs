namespace Quillmere.Framework;

/// <summary>A recipe for a tree of objects: <paramref name="build"/> creates it, sets its bindings and returns its root.</summary>
public sealed class Template(Func<SceneObject> build) : Asset
{
    /// <summary>Creates the tree. Its creation callbacks run before this returns, after every binding is set.</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        SceneObject root = null!;
        var createComponents = Engine.Current.Scenes.Assemble(() =>
        {
            root = build();
            if (parent is not null)
                root.SetParent(parent);
        });
        createComponents();
        return root;
    }
}
