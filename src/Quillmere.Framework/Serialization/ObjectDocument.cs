namespace Quillmere.Framework.Serialization;

/// <summary>A scene or a template as it is stored. It can be captured from live objects, or put together without an engine.</summary>
public sealed class ObjectDocument
{
    [Stored] private readonly List<StoredObject> objects = [];
    private int lastId;

    internal IReadOnlyList<StoredObject> Roots => objects;

    internal IEnumerable<StoredComponent> Components => objects.SelectMany(ComponentsBelow);

    /// <exception cref="InvalidOperationException">
    /// A field refers to an object outside these trees, or to an asset without a path.
    /// </exception>
    public static ObjectDocument Capture(params IEnumerable<SceneObject> roots)
    {
        var document = new ObjectDocument();
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component Live, StoredComponent Stored)>();
        foreach (var root in roots)
            Describe(root, document.Add(root.Name));

        var writer = new FieldWriter(ids);
        foreach (var (live, stored) in components)
            (stored.Enabled, stored.Fields) = (live.Enabled, writer.WriteFields(live));
        return document;

        void Describe(SceneObject live, StoredObject stored)
        {
            ids[live] = stored.Id;
            (stored.Tag, stored.Active) = (live.Tag, live.ActiveSelf);
            (stored.Position, stored.Rotation, stored.Scale) = (live.LocalPosition, live.LocalRotation, live.LocalScale);
            foreach (var component in live.Components)
            {
                components.Add((component, stored.Add(StoredTypes.NameOf(component.GetType()))));
                ids[component] = components[^1].Stored.Id;
            }

            foreach (var child in live.Children)
                Describe(child, stored.AddChild(child.Name));
        }
    }

    /// <exception cref="InvalidDataException">The text is not a stored scene or template.</exception>
    public static ObjectDocument Parse(string json)
    {
        var document = FieldSerializer.Populate(new ObjectDocument(), json);
        document.CheckParsed(document.objects);
        return document;
    }

    /// <summary>Adds a top-level object. A template has exactly one.</summary>
    public StoredObject Add(string name)
    {
        objects.Add(new StoredObject(this, name));
        return objects[^1];
    }

    public string ToJson() => FieldSerializer.ToJson(this);

    /// <summary>
    /// Creates the objects and returns their roots. Creation callbacks run after every field is set; a failure leaves nothing.
    /// </summary>
    /// <param name="findBundled">Finds the assets that the document refers to by bundle path.</param>
    public IReadOnlyList<SceneObject> Instantiate(Func<string, Asset?>? findBundled = null) =>
        new ObjectFactory(this, findBundled).Create();

    internal int NextId() => ++lastId;

    private static IEnumerable<StoredComponent> ComponentsBelow(StoredObject stored) =>
        stored.Components.Concat(stored.Children.SelectMany(ComponentsBelow));

    private void CheckParsed(List<StoredObject>? siblings)
    {
        foreach (var stored in RequireNoNull(siblings))
        {
            var componentIds = RequireNoNull(stored.Components).Select(component => component.RequireWhole().Id);
            lastId = componentIds.Append(stored.Id).Append(lastId).Max();
            CheckParsed(stored.Children);
        }
    }

    private static List<T> RequireNoNull<T>(List<T>? items) where T : class =>
        items is not null && items.TrueForAll(item => item is not null)
            ? items
            : throw new InvalidDataException($"The document has null where a {typeof(T).Name} belongs.");
}
