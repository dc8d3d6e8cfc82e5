using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>A rectangle in a space of its own, and the way from that space to window pixels (y upward).</summary>
internal readonly record struct Placement(Rect Area, Matrix3x2 ToWindow)
{
    public static Placement None => new(default, Matrix3x2.Identity);

    /// <summary>Neither turned nor mirrored, so its edges can lie on whole pixels.</summary>
    public bool IsUpright => ToWindow is { M12: 0, M21: 0, M11: > 0, M22: > 0 };

    public Vector2 PixelsPerUnit => new(float.Hypot(ToWindow.M11, ToWindow.M12), float.Hypot(ToWindow.M21, ToWindow.M22));

    public Rect Bounds
    {
        get
        {
            var across = Vector2.TransformNormal(new Vector2(Area.Width, 0), ToWindow);
            var up = Vector2.TransformNormal(new Vector2(0, Area.Height), ToWindow);
            var size = Vector2.Abs(across) + Vector2.Abs(up);
            var min = Vector2.Transform(Area.Center, ToWindow) - size / 2;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Not a number where the scale is zero, which no rectangle contains.</summary>
    public Vector2 ToLocal(Vector2 windowPoint)
    {
        Matrix3x2.Invert(ToWindow, out var toLocal);
        return Vector2.Transform(windowPoint, toLocal);
    }

    public bool Contains(Vector2 windowPoint) => Area.Contains(ToLocal(windowPoint));
}
