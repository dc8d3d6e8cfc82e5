/*
 * Describes one story: its ids, titles, entry conditions, priority and optional opening view.
 * Validate normalizes texts and numbers in place. SetInitialCameraViewport creates or updates the
 * opening view, and the camera record itself checks the numbers. A null InitialCamera means that
 * the story has no view of its own.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>One story.</summary>
public sealed class StoryStageStoryAuthoring
{
    [field: Stored] public string? StoryId { get; private set; } = DefaultIds.Story;
    [field: Stored] public string? MapId { get; private set; } = DefaultIds.Map;
    [field: Stored] public string? TitleKey { get; private set; }

    [field: Hint("编辑器中的自定义剧情名称，不修改剧情 ID 或本地化 key。")]
    [field: Stored] public string? DisplayName { get; private set; }

    [field: Hint("常驻循环剧情的任务气泡挂载目标：本剧情内的演员实例 CastId，空表示沿用旧 Progress 气泡演员。")]
    [field: Stored] public string? BubbleCastId { get; }

    [field: Stored] public IReadOnlyList<string> Tags { get; } = [];

    [field: Hint("剧情开场镜头；未设置时使用地图初始镜头，后续时间轴镜头照常覆盖。")]
    [field: Stored] public StoryStageInitialCameraAuthoring? InitialCamera { get; private set; }

    [field: Stored, Hidden] public string? PlaceholderSnapshotJson { get; }
    [field: Stored] public string? EntryConditionIds { get; private set; }
    [field: Stored] public int Priority { get; private set; } = 100;
    [field: Stored, Limits(1)] public int Revision { get; private set; } = 1;
    [field: Stored] public string? Notes { get; }

    /// <param name="fallbackMapId">Not applied: a blank identifier stays blank rather than tie the story to a map by guesswork.</param>
    public void Validate(string? fallbackMapId)
    {
        StoryId ??= "";
        MapId ??= "";
        // The three texts here are trimmed as well, while the ids above keep any surrounding
        // blanks.
        TitleKey = TitleKey.TrimmedOr("");
        DisplayName = DisplayName.TrimmedOr("");
        EntryConditionIds = EntryConditionIds.TrimmedOr("");
        Priority = Math.Max(0, Priority);
        // Revisions count from 1, so a stored 0 or -3 becomes 1, while Priority may go down to 0.
        Revision = Math.Max(1, Revision);
    }

    public void SetInitialCameraViewport(Vector2 worldCenter, float orthographicHalfHeight)
    {
        // Kept only once accepted: merely having a camera changes how the story opens.
        var camera = InitialCamera ?? new StoryStageInitialCameraAuthoring();
        // Throws on unusable numbers. A story without a camera then still has none, and an
        // existing camera keeps its former view.
        camera.SetViewport(worldCenter, orthographicHalfHeight);
        InitialCamera = camera;
    }
}

/// <summary>The view with which a story opens.</summary>
public sealed class StoryStageInitialCameraAuthoring
{
    [field: Stored] public Vector2 Center { get; private set; }
    /// <summary>
    /// Half of the visible height in world units, so the default of 6 shows 12 units from bottom to
    /// top.
    /// </summary>
    [field: Stored, Limits(0.001)] public float HalfHeight { get; private set; } = 6;

    public void SetViewport(Vector2 worldCenter, float orthographicHalfHeight)
    {
        // The finite test is needed besides the comparison below: NaN <= 0 is false, so NaN would
        // otherwise pass, as would positive infinity.
        var isFinite = float.IsFinite(worldCenter.X) && float.IsFinite(worldCenter.Y) && float.IsFinite(orthographicHalfHeight);
        // Checks come before the assignment, so center and height change together or not at all.
        // The exception names the height even when the center is at fault.
        if (!isFinite || orthographicHalfHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(orthographicHalfHeight), "invalid_story_camera_viewport");

        (Center, HalfHeight) = (worldCenter, orthographicHalfHeight);
    }
}
