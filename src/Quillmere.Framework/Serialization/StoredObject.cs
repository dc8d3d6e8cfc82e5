using System.Numerics;

namespace Quillmere.Framework.Serialization;

/// <summary>A <see cref="SceneObject"/> as it is stored.</summary>
public sealed class StoredObject
{
    private readonly ObjectDocument? document;

    internal StoredObject(ObjectDocument document, string name) => (this.document, Id, Name) = (document, document.NextId(), name);

    private StoredObject() => Name = "";

    [field: Stored] public int Id { get; }

    [field: Stored] public string Name { get; }

    [field: Stored] public string Tag { get; set; } = "";

    [field: Stored] public bool Active { get; set; } = true;

    [field: Stored] public Vector3 Position { get; set; }

    [field: Stored] public Quaternion Rotation { get; set; } = Quaternion.Identity;

    [field: Stored] public Vector3 Scale { get; set; } = Vector3.One;

    [field: Stored] internal List<StoredComponent> Components { get; } = [];

    [field: Stored] internal List<StoredObject> Children { get; } = [];

    // Only a document under construction hands out its objects.
    private ObjectDocument Document => document!;

    public StoredObject AddChild(string name)
    {
        Children.Add(new StoredObject(Document, name));
        return Children[^1];
    }

    public StoredComponent Add<T>() where T : Component => Add(StoredTypes.NameOf(typeof(T)));

    /// <param name="typeName">"Full.Name, Assembly". The type need not be loaded.</param>
    public StoredComponent Add(string typeName)
    {
        Components.Add(new StoredComponent(typeName) { Id = Document.NextId() });
        return Components[^1];
    }
}
