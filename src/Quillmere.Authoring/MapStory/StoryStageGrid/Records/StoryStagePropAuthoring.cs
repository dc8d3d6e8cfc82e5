/*
 * Describes a prop as a story first places it: cell, rotation, scale, sorting, skins and optional
 * overrides. The record offers getters only. Two settings pair a stored value with a flag and are
 * read through nullable properties, which return null while the flag is off.
 */
using System.Numerics;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>A prop that a story places on the stage.</summary>
public sealed class StoryStagePropAuthoring
{
    [field: Stored] public string? PropId { get; }
    [field: Stored] public string? DisplayName { get; }
    /// <summary>
    /// One rather than the type's default of zero, which would shrink an unconfigured prop to
    /// nothing.
    /// </summary>
    [field: Stored] public Vector3 InitialScale { get; } = Vector3.One;
    [field: Stored] public string? SortingLayerName { get; }
    [field: Stored] public int SortingOrder { get; }
    [field: Stored] public bool HasBlocksNavigation { get; }
    [Stored] private readonly bool blocksNavigation = false;
    [field: Stored] public bool StateControlled { get; } = true;
    [field: Stored] public string? InitialStateId { get; }
    [field: Stored] public IReadOnlyList<string> StateTags { get; } = [];
    [field: Stored] public IReadOnlyList<string> InteractionTags { get; } = [];
    [field: Stored] public Vector3 FocusOffset { get; }
    [field: Stored] public string? Notes { get; }
    [field: Stored] public string? StoryId { get; }
    [field: Stored] public GridCell GridPosition { get; }
    [field: Stored] public Vector3 InitialRotationEuler { get; }
    [field: Stored] public bool HasInitialVisibility { get; }
    [Stored] private readonly bool initialVisible = true;
    [field: Stored] public string? InitialSkinId { get; }
    [field: Stored] public IReadOnlyList<StoryStagePropSkinAuthoring> Skins { get; } = [];

    /// <summary>
    /// False means that the prop leaves the way open by explicit choice, and null means that the
    /// story does not say.
    /// </summary>
    public bool? BlocksNavigation => HasBlocksNavigation ? blocksNavigation : null;

    /// <summary>
    /// The stored value starts as true, yet this stays null until HasInitialVisibility is set.
    /// </summary>
    public bool? InitialVisible => HasInitialVisibility ? initialVisible : null;
}

/// <summary>
/// Pairs a skin id with the resource that belongs to it.
/// </summary>
public sealed class StoryStagePropSkinAuthoring
{
    [field: Stored] public string? SkinId { get; }
    [field: Stored] public string? ResourceId { get; }
}
