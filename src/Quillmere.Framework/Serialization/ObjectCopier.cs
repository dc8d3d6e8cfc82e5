/*
 * Copies a tree in two passes that share one table from each original to its copy. CreateTree
 * first makes every object and component and records the pairs; CopyFields then fills the
 * components. The fields must wait for the whole tree, since a component near the root may refer
 * to one further down that has no copy before then.
 */
using System.Collections;
using System.Text.Json.Nodes;

namespace Quillmere.Framework.Serialization;

/// <summary>Copies a live tree by its stored fields. References into the tree lead into the copy; all others are kept.</summary>
internal sealed class ObjectCopier
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    public static SceneObject Copy(SceneObject original)
    {
        var copier = new ObjectCopier();
        var root = copier.CreateTree(original, parent: null);
        // Inactive objects are included because CreateTree has copied them too; without them their
        // components would keep default values.
        foreach (var component in original.GetAllInTree<Component>(includeInactive: true))
            copier.CopyFields(component, copier.copies[component]);
        return root;
    }

    private SceneObject CreateTree(SceneObject original, SceneObject? parent)
    {
        var copy = new SceneObject(original.Name, parent)
        {
            Tag = original.Tag,
            ActiveSelf = original.ActiveSelf,
            LocalPosition = original.LocalPosition,
            LocalRotation = original.LocalRotation,
            LocalScale = original.LocalScale,
        };
        copies[original] = copy;

        foreach (var component in original.Components)
        {
            var added = copy.Add(component.GetType());
            added.Enabled = component.Enabled;
            copies[component] = added;
        }

        foreach (var child in original.Children)
            CreateTree(child, copy);
        return copy;
    }

    /// <summary>
    /// Returns the target because a struct record arrives boxed: the fields are set inside that
    /// box, and the caller has to store it.
    /// </summary>
    private object CopyFields(object from, object to)
    {
        foreach (var field in StoredFields.Of(from.GetType()))
            field.Info.SetValue(to, CopyValue(field.Info.GetValue(from)));
        return to;
    }

    private object? CopyValue(object? value) => value is null ? null : StoredFields.KindOf(value.GetType()) switch
    {
        ValueKind.Reference => copies.GetValueOrDefault(value, value),
        ValueKind.Record => CopyFields(value, Activator.CreateInstance(value.GetType(), nonPublic: true)!),
        ValueKind.List => CopyList((IList)value),
        ValueKind.Json => ((JsonObject)value).DeepClone(),
        _ => value,
    };

    private IList CopyList(IList list)
    {
        // The shallow copy keeps the collection's type and length, so the loop replaces elements
        // in the copy alone. With A inside the tree and B outside, [A, B] becomes [copy of A, B].
        var copy = (IList)(list is Array array ? array.Clone() : Activator.CreateInstance(list.GetType(), list)!);
        for (var index = 0; index < copy.Count; index++)
            copy[index] = CopyValue(copy[index]);
        return copy;
    }
}
