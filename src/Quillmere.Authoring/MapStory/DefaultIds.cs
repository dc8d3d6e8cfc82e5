namespace Quillmere.Authoring.MapStory;

/// <summary>The identifiers with which new records start, so that a new map, stage, story and actor fit together.</summary>
internal static class DefaultIds
{
    public const string Map = "map_story_local";
    public const string Stage = "stage_grid_local";
    public const string Story = "story_stage_local_001";
    public const string Cast = "cast_actor";
    public const string ActorPath = "path_actor";
    public const string IdleAction = "idle";
    public const string MoveAction = "move";
}
