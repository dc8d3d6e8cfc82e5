namespace Quillmere.Framework;

public sealed partial class SceneObject
{
    private readonly List<SceneObject> children = [];
    private Scene rootScene = null!;

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public Scene Scene => Parent?.Scene ?? rootScene;

    public bool ActiveSelf
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            NotifyActivity();
        }
    } = true;

    public bool ActiveInHierarchy => IsAlive && ActiveSelf && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>The place among its siblings. In UI, a later sibling is drawn over an earlier one.</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            if (Siblings.Remove(this))
                Siblings.Insert(Math.Clamp(value, 0, Siblings.Count), this);
            MarkChanged();
        }
    }

    private List<SceneObject> Siblings => Parent?.children ?? rootScene.RootList;

    /// <summary>Makes this the last child of <paramref name="parent"/>, or a root of its scene. Local values are kept.</summary>
    public void SetParent(SceneObject? parent) => Move(parent, Scene);

    /// <summary>Makes this a root object that no scene load destroys.</summary>
    public void KeepAcrossScenes() => Move(null, Director.Persistent);

    /// <summary>The object at a path of child names such as "Panel/Title".</summary>
    public SceneObject? Find(string path) =>
        path.Split('/').Aggregate<string, SceneObject?>(this, (node, name) => node?.children.Find(child => child.Name == name));

    /// <summary>Depth first, parents before their children.</summary>
    public IReadOnlyList<SceneObject> SelfAndDescendants()
    {
        var nodes = new List<SceneObject>();
        Collect(nodes);
        return nodes;
    }

    private void Collect(List<SceneObject> nodes)
    {
        nodes.Add(this);
        foreach (var child in children)
            child.Collect(nodes);
    }

    private void Move(SceneObject? parent, Scene scene)
    {
        ObjectDisposedException.ThrowIf(!IsAlive, this);
        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
                throw new InvalidOperationException($"'{Name}' cannot be placed under itself.");
        }

        var (wasActive, formerSiblings) = (ActiveInHierarchy, Siblings);
        Link(parent, scene);
        formerSiblings.Remove(this);
        if (wasActive != ActiveInHierarchy)
            NotifyActivity();
    }

    private void Link(SceneObject? parent, Scene scene)
    {
        ObjectDisposedException.ThrowIf(parent is { IsAlive: false }, typeof(SceneObject));
        Parent = parent;
        rootScene = scene;
        Siblings.Add(this);
        MarkChanged();
    }

    private void NotifyActivity()
    {
        foreach (var component in GetAllInTree<Component>(includeInactive: true).ToArray())
            component.OwnerActivityChanged();
    }
}
