using System.Numerics;

namespace Quillmere.Framework;

public enum TouchPhase
{
    Began,
    Held,
    Ended,
    Cancelled,
}

/// <summary>One finger on the screen, in window pixels from the lower left.</summary>
public readonly record struct Touch(long FingerId, Vector2 Position, TouchPhase Phase);
