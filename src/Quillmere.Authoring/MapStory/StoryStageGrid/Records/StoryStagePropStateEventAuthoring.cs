/*
 * Records which parts of a prop's state change at one instant of a segment. Cell, rotation,
 * visibility and skin are exposed raw, so their flags must be tested first. Scale, interactivity,
 * navigation blocking and state id return null while their flag is off.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>A change of a prop's state at one instant. Each flag says whether the value after it is applied.</summary>
public sealed class StoryStagePropStateEventAuthoring
{
    [field: Stored] public string? EventId { get; }
    [field: Stored] public string? PropId { get; }
    [field: Stored] public string? SegmentId { get; }
    [field: Stored, Limits(0)] public int TimelineStartMs { get; }
    [field: Stored] public bool HasGridPosition { get; }
    [field: Stored] public GridCell GridPosition { get; }
    [field: Stored] public bool HasRotation { get; }
    [field: Stored] public Vector3 RotationEuler { get; }
    [field: Stored] public bool HasVisibility { get; }
    /// <summary>
    /// Reads true on an event that does not touch visibility, so it counts only together with
    /// HasVisibility.
    /// </summary>
    [field: Stored] public bool Visible { get; } = true;
    [field: Stored] public bool HasSkin { get; }
    [field: Stored] public string? SkinId { get; }
    [field: Stored] public bool HasScale { get; }
    [Stored] private readonly Vector3 scale = Vector3.One;
    [field: Stored] public bool HasInteractive { get; }
    [Stored] private readonly bool interactive = false;
    [field: Stored] public bool HasBlocksNavigation { get; }
    [Stored] private readonly bool blocksNavigation = false;
    [field: Stored] public bool HasStateId { get; }
    [Stored] private readonly string? stateId = null;

    /// <summary>
    /// Without the flag the stored Vector3.One stays hidden, so it cannot be taken for an order to
    /// reset the scale.
    /// </summary>
    public Vector3? Scale => HasScale ? scale : null;

    public bool? Interactive => HasInteractive ? interactive : null;

    public bool? BlocksNavigation => HasBlocksNavigation ? blocksNavigation : null;

    /// <summary>
    /// Null has two causes here: the flag is off, or it is on and no id is stored. HasStateId tells
    /// them apart.
    /// </summary>
    public string? StateId => HasStateId ? stateId : null;
}
