/*
 * Describes one slot of the map: its identity, its extent and its list of visual states.
 * ResetForNewSlot and Reset both end in EnsureOneBinding, so after either call StateBindings has
 * at least one entry; before that it may be empty. ResetForNewSlot throws away the existing
 * bindings, whereas Reset keeps them and fills only gaps.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

public enum MapSlotType
{
    Repairable = 0,
    Decoratable = 1,
    Unlockable = 2,
    StoryProp = 3,
    StaticStateUnit = 4,
}

/// <summary>A place whose visual state changes during play.</summary>
[Menu("Quillmere/Map Story/Map Slot Authoring")]
public sealed class MapSlotAuthoring : AuthoringComponent
{
    private static readonly Vector2 DefaultPivot = new(0.5f, 0);
    private static readonly Rect DefaultBounds = new(-0.5f, -0.25f, 1, 0.5f);

    [field: Stored] public string? SlotId { get; private set; }
    [field: Stored] public string? DisplayName { get; private set; }
    [field: Stored] public MapSlotType SlotType { get; private set; }
    [field: Stored] public GridCell GridPosition { get; }
    [field: Stored] public Vector2 FootprintSize { get; private set; } = Vector2.One;
    [field: Stored] public Vector2 LocalPivot { get; private set; } = DefaultPivot;
    [field: Stored] public Rect LocalBounds { get; private set; } = DefaultBounds;
    [field: Stored] public bool WalkableBlock { get; private set; } = true;
    [field: Stored] public string? LinkedMarkerId { get; private set; }
    [Stored] private List<MapSlotStateBinding> stateBindings = [];
    [field: Stored] public string? Notes { get; private set; }

    /// <summary>
    /// This is the live list behind a read-only type, so a caller that holds it sees its entries go
    /// when ResetForNewSlot clears them.
    /// </summary>
    public IReadOnlyList<MapSlotStateBinding> StateBindings => stateBindings;

    /// <summary>Unlike a new composite or prop, a new slot keeps its grid position.</summary>
    public void ResetForNewSlot(string generatedSlotId)
    {
        SlotId = generatedSlotId;
        DisplayName = generatedSlotId;
        SlotType = MapSlotType.Repairable;
        LocalPivot = DefaultPivot;
        LocalBounds = DefaultBounds;
        FootprintSize = Vector2.One;
        WalkableBlock = true;
        LinkedMarkerId = "";
        Notes = "";
        // The list may be null here, which EnsureOneBinding also allows for. Clearing it first
        // brings the count to zero, so exactly one default binding follows.
        stateBindings?.Clear();
        EnsureOneBinding();
    }

    public override void Reset()
    {
        SlotId = SlotId.OrIfBlank("slot_001");
        // Needs the id repaired first: with both blank, SlotId has just become "slot_001" and the
        // name takes that too. In the other order the name would stay blank.
        DisplayName = DisplayName.OrIfBlank(SlotId);
        FootprintSize = FootprintSize.OrIfEmpty(Vector2.One);
        LocalBounds = LocalBounds.OrIfEmpty(DefaultBounds);
        EnsureOneBinding();
    }

    private void EnsureOneBinding()
    {
        if ((stateBindings ??= []).Count == 0)
            stateBindings.Add(MapSlotStateBinding.CreateDefault());
    }
}
