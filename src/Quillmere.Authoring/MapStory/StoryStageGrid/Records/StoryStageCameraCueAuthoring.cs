/*
 * Describes one camera instruction: what to aim at or follow, an optional start and end position,
 * an effect and its timing. Target mode and effect are stored as text, and their properties return
 * a normalized spelling at each read, so readers get the same answer before and after Validate.
 * Validate writes that spelling back and also clears null ids and clamps the times.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>An instruction to the camera on the timeline.</summary>
public sealed class StoryStageCameraCueAuthoring
{
    private const string DefaultTargetMode = "Legacy";
    private const string DefaultEffect = "None";
    private const string DefaultEasing = "linear";

    /// <summary>
    /// Spellings here are the ones handed to readers. Entries must differ by more than case, since
    /// the first match wins.
    /// </summary>
    private static readonly string[] TargetModes = [DefaultTargetMode, "Marker", "Actor", "ActorPath", "Position"];
    private static readonly string[] Effects = [DefaultEffect, "Focus", "Blackout"];

    [field: Stored] public string? TargetObjectKey { get; }
    [Stored] private string? targetMode = DefaultTargetMode;
    [field: Stored] public string? FollowPathId { get; private set; }
    [field: Stored] public bool HasPositionFrom { get; }
    [Stored] private readonly Vector3 positionFrom = Vector3.Zero;
    [field: Stored] public bool HasPositionTo { get; }
    [Stored] private readonly Vector3 positionTo = Vector3.Zero;
    [Stored] private string? effect = DefaultEffect;
    [field: Stored] public float FocusScale { get; } = 1;
    [field: Stored] public int FadeInMs { get; }
    [field: Stored] public int FadeOutMs { get; }
    [field: Stored] public float Intensity { get; } = 1;
    [field: Stored] public bool RestoreOnEnd { get; } = true;
    [field: Stored] public string? CueId { get; private set; }
    [field: Stored] public string? SegmentId { get; private set; }
    [field: Stored] public string? TargetMarkerId { get; private set; }
    [field: Stored] public string? FollowCastId { get; private set; }
    [field: Stored, Limits(0)] public int TimelineStartMs { get; private set; }
    [field: Stored, Limits(1)] public int DurationMs { get; private set; } = 800;
    [field: Stored] public string? Easing { get; private set; } = DefaultEasing;
    [field: Stored] public Vector2 FollowOffset { get; }
    [field: Stored] public bool ClampToMapBounds { get; } = true;

    /// <summary>A known mode in its proper spelling; any other as it was written, trimmed.</summary>
    public string TargetMode => NormalizeCameraChoice(targetMode, DefaultTargetMode, TargetModes);

    /// <summary>A known effect in its proper spelling; any other as it was written, trimmed.</summary>
    public string Effect => NormalizeCameraChoice(effect, DefaultEffect, Effects);

    /// <summary>
    /// Null when no start is given, so that an explicit Vector3.Zero remains a usable position.
    /// </summary>
    public Vector3? PositionFrom => HasPositionFrom ? positionFrom : null;

    public Vector3? PositionTo => HasPositionTo ? positionTo : null;

    public void Validate()
    {
        CueId ??= "";
        SegmentId ??= "";
        // Reads the normalizing property and stores its result in the raw field, so the stored
        // text becomes what readers already see.
        targetMode = TargetMode;
        FollowPathId ??= "";
        effect = Effect;
        TargetMarkerId ??= "";
        FollowCastId ??= "";
        // A start before the timeline moves to 0, and the next line raises an empty or negative
        // duration to 1.
        TimelineStartMs = Math.Max(0, TimelineStartMs);
        DurationMs = Math.Max(1, DurationMs);
        Easing = Easing.TrimmedOr(DefaultEasing);
    }

    private static string NormalizeCameraChoice(string? value, string fallback, string[] choices)
    {
        var written = value.TrimmedOr(fallback);
        // Case is ignored: " actorpath " gives "ActorPath" and a blank mode gives "Legacy". An
        // unknown "Orbit" matches nothing and comes back as "Orbit", so callers must handle values
        // outside the list.
        return choices.FirstOrDefault(choice => choice.Equals(written, StringComparison.OrdinalIgnoreCase), written);
    }
}
