/*
 * Builds live trees from a document in two passes: CreateTree makes all objects and components and
 * registers them by id, then FieldReader sets the fields and resolves ids through that table. Type
 * names are resolved once, at construction, and reused by each Create. Creation callbacks are run
 * last, when the references are in place.
 */
namespace Quillmere.Framework.Serialization;

/// <summary>
/// Creates the objects of a document, any number of times. A document that names anything but components is refused at once.
/// </summary>
internal sealed class ObjectFactory(ObjectDocument document, Func<string, Asset?>? findBundled)
{
    private readonly Dictionary<string, Type> types =
        document.Components.Select(component => component.Type ?? "").Distinct().ToDictionary(name => name, StoredTypes.Require<Component>);

    public IReadOnlyList<SceneObject> Create()
    {
        List<SceneObject> roots = [];
        var runCreationCallbacks = Engine.Current.Scenes.Assemble(() =>
        {
            // Belongs to one call, so that each instance refers to its own objects and not to
            // those of an earlier one.
            var targets = new Dictionary<int, object>();
            // AddRange runs the lazy query here, so the table is complete before any field is
            // read.
            roots.AddRange(document.Roots.Select(root => CreateTree(root, parent: null, targets)));

            var reader = new FieldReader(findBundled, targets);
            foreach (var stored in document.Components)
                reader.ReadInto(targets[stored.Id], stored.Fields);
        });
        runCreationCallbacks();
        return roots;
    }

    private SceneObject CreateTree(StoredObject stored, SceneObject? parent, Dictionary<int, object> targets)
    {
        var created = new SceneObject(stored.Name ?? "", parent)
        {
            Tag = stored.Tag ?? "",
            ActiveSelf = stored.Active,
            LocalPosition = stored.Position,
            LocalRotation = stored.Rotation,
            LocalScale = stored.Scale,
        };
        Register(stored.Id, created, targets);

        var described = new List<Component>();
        foreach (var storedComponent in stored.Components)
        {
            // It is already there if an earlier component brought it along as its companion.
            var type = types[storedComponent.Type];
            // Components already matched are left out, so a second stored component of the same
            // type gets its own instance. If A brings B along and the document lists A, then B,
            // the entry for B takes over the existing one; for B, B the second is added.
            var component = created.Components.Except(described).FirstOrDefault(other => other.GetType() == type) ?? created.Add(type);
            described.Add(component);
            component.Enabled = storedComponent.Enabled;
            Register(storedComponent.Id, component, targets);
        }

        foreach (var child in stored.Children)
            CreateTree(child, created, targets);
        return created;
    }

    /// <summary>
    /// Objects and components share one range of ids, so an object and a component with the same id
    /// clash as well.
    /// </summary>
    private static void Register(int id, object target, Dictionary<int, object> targets)
    {
        if (!targets.TryAdd(id, target))
            throw new InvalidDataException($"The document uses the id {id} twice.");
    }
}
