/*
 * Describes an axis-aligned area by its lower left corner and size.
 */
using System.Numerics;

namespace Quillmere.Framework;

/// <summary>A rectangle from its lower left corner; y points upward.</summary>
[Stored]
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public static Rect FromEdges(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// Lower and left edges count as inside, upper and right ones do not: (0, 0, 10, 10) holds (0,
    /// 0) but not (10, 5). Zero width or height holds nothing.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;
}
