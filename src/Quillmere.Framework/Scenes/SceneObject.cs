using System.Numerics;
using Quillmere.Framework.Serialization;

namespace Quillmere.Framework;

/// <summary>A named node of a scene that carries components.</summary>
public sealed partial class SceneObject
{
    private static int lastId;

    private readonly List<Component> components = [];

    /// <summary>
    /// Creates an object under <paramref name="parent"/>, or else at the top of the scene being built or the active scene.
    /// </summary>
    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Director = Engine.Current.Scenes;
        Link(parent, Director.SceneForNewObjects);
        Director.NoteCreated(this);
    }

    /// <summary>Unique in the process.</summary>
    public int Id { get; } = ++lastId;

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>True until the end of the frame in which the object is destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set => Change(ref field, value); } = Quaternion.Identity;

    public Vector3 LocalScale { get; set => Change(ref field, value); } = Vector3.One;

    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LocalScale)
        * Matrix4x4.CreateFromQuaternion(LocalRotation)
        * Matrix4x4.CreateTranslation(LocalPosition)
        * (Parent?.LocalToWorld ?? Matrix4x4.Identity);

    public IReadOnlyList<Component> Components => components;

    internal SceneDirector Director { get; }

    /// <summary>Adds a component. <paramref name="configure"/> runs before its creation callback.</summary>
    public T Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        Attach(component, () => configure?.Invoke(component));
        return component;
    }

    public Component Add(Type componentType)
    {
        if (!componentType.IsSubclassOf(typeof(Component)))
            throw new ArgumentException($"{componentType.FullName} is not a component.", nameof(componentType));

        var component = (Component)Activator.CreateInstance(componentType, nonPublic: true)!;
        Attach(component, static () => { });
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
                return match;
        }

        return null;
    }

    public T GetOrAdd<T>() where T : Component, new() => Get<T>() ?? Add<T>();

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public IEnumerable<T> GetAllInTree<T>(bool includeInactive = false) =>
        SelfAndDescendants().Where(node => includeInactive || node.ActiveInHierarchy).SelectMany(node => node.components.OfType<T>());

    /// <summary>The nearest <typeparamref name="T"/> on this object or above it.</summary>
    public T? GetInParents<T>() where T : class => Get<T>() ?? Parent?.GetInParents<T>();

    /// <summary>Creates another tree like this one, as a template would: with its stored fields and none of its other state.</summary>
    public SceneObject Copy(SceneObject? parent = null) => new Template(() => ObjectCopier.Copy(this)).Instantiate(parent);

    /// <summary>Destroys the object, its components and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsAlive)
            Director.DestroyLater(DestroyNow);
    }

    /// <summary>Deactivates the object now, so that nothing sees or finds it any more, and destroys it.</summary>
    public void Discard()
    {
        ActiveSelf = false;
        Destroy();
    }

    public override string ToString() => Name;

    internal void MarkChanged() => Director.Revision++;

    internal void Detach(Component component)
    {
        components.Remove(component);
        MarkChanged();
        Director.Components.NoteRemoval();
    }

    internal void DestroyNow()
    {
        if (!IsAlive)
            return;

        IsAlive = false;
        foreach (var component in components.ToArray())
            component.DestroyNow();
        foreach (var child in children.ToArray())
            child.DestroyNow();
        Siblings.Remove(this);
    }

    private void Change<T>(ref T current, T value) where T : IEquatable<T>
    {
        if (!current.Equals(value))
            MarkChanged();
        current = value;
    }

    private void Attach(Component component, Action configure)
    {
        ObjectDisposedException.ThrowIf(!IsAlive, this);
        if (component.IsOnePerObject && components.Exists(component.GetType().IsInstanceOfType))
            throw new InvalidOperationException($"'{Name}' already has a {component.GetType().Name}.");
        if (component.Companion is { } companion && !components.Exists(companion.IsInstanceOfType))
            Add(companion);

        component.Attach(this);
        components.Add(component);
        configure();
        Director.Components.Add(component);
    }
}
