/*
 * Records what changes for an actor at one instant of a segment: cell, rotation, visibility or
 * horizontal flip. Each value is exposed raw beside its flag, so a reader has to test the flag
 * first.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>A change of an actor's state at one instant. Each flag says whether the value after it is applied.</summary>
public sealed class StoryStageActorStateEventAuthoring
{
    [field: Stored] public string? EventId { get; }
    [field: Stored] public string? SegmentId { get; }
    [field: Stored] public int TimelineStartMs { get; }

    [field: Hint("启用时写入指定位置；未启用时继承此前位置。")]
    [field: Stored] public bool HasGridPosition { get; }

    /// <summary>
    /// The default cell is also a valid target, so only HasGridPosition tells an unset position
    /// from a real one.
    /// </summary>
    [field: Stored] public GridCell GridPosition { get; }

    [field: Hint("启用时写入指定 Euler 角；未启用时继承此前旋转。")]
    [field: Stored] public bool HasRotation { get; }

    [field: Stored] public Vector3 RotationEuler { get; }

    [field: Hint("启用时写入 Visible；未启用时继承此前显隐状态。")]
    [field: Stored] public bool HasVisibility { get; }

    /// <summary>
    /// True even while HasVisibility is false, and then it is no order to show the actor.
    /// </summary>
    [field: Stored] public bool Visible { get; } = true;

    [field: Hint("启用后在事件时刻设置 Flip X；之后的自动路径转向或其他事件仍可更新朝向。")]
    [field: Stored] public bool HasFlipX { get; }

    [field: Stored] public bool FlipX { get; }
}
