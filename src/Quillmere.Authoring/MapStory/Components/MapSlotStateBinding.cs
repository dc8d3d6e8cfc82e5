using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>One visual state of a slot.</summary>
public sealed class MapSlotStateBinding
{
    [field: Stored] public string? StateId { get; } = "default";
    [field: Stored] public string? DisplayName { get; } = "默认";
    [field: Stored] public Template? PreviewTemplate { get; }
    [field: Stored] public string? ResourceIdHint { get; }
    [field: Stored] public bool EmptyState { get; }
    [field: Stored] public bool InitialVisible { get; } = true;
    [field: Stored] public bool PersistentCandidate { get; }
    [field: Stored] public string? Notes { get; }

    public static MapSlotStateBinding CreateDefault() => new();

    /// <summary>Whether the state is meant to show something, yet names neither a preview nor a resource.</summary>
    public bool MissingResourceDescription() =>
        !EmptyState && PreviewTemplate is not { IsAlive: true } && string.IsNullOrWhiteSpace(ResourceIdHint);
}
