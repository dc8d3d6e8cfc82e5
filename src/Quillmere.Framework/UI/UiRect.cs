using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>
/// A rectangle placed in its parent's by two anchors (fractions of the parent, y upward) and a pivot (a fraction of itself).
/// It turns and scales about the pivot with its object's local rotation and scale; the object's local position plays no part.
/// </summary>
public sealed class UiRect : UiComponent
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Stored] private Vector2 minAnchor = Centre;
    [Stored] private Vector2 maxAnchor = Centre;
    [Stored] private Vector2 pivot = Centre;
    [Stored] private Vector2 position;
    [Stored] private Vector2 extraSize = new(100, 100);

    public Vector2 MinAnchor { get => minAnchor; set => Set(ref minAnchor, value); }

    public Vector2 MaxAnchor { get => maxAnchor; set => Set(ref maxAnchor, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>How far the pivot lies from the matching point between the anchors.</summary>
    public Vector2 Position { get => position; set => Set(ref position, value); }

    /// <summary>The size beyond the distance between the anchors: the whole size where they coincide.</summary>
    public Vector2 ExtraSize { get => extraSize; set => Set(ref extraSize, value); }

    /// <summary>How far the lower-left corner lies from the minimum anchor. Setting it leaves the opposite corner in place.</summary>
    public Vector2 MinOffset { get => position - extraSize * pivot; set => SetOffsets(value, MaxOffset); }

    /// <summary>How far the upper-right corner lies from the maximum anchor. Setting it leaves the opposite corner in place.</summary>
    public Vector2 MaxOffset { get => position + extraSize * (Vector2.One - pivot); set => SetOffsets(MinOffset, value); }

    /// <summary>The current size, whatever the anchors, before rotation and scale.</summary>
    public Vector2 Size { get => Area.Size; set => ExtraSize = value - AnchorSpan(ParentArea); }

    public float Width { get => Size.X; set => ExtraSize = extraSize with { X = value - AnchorSpan(ParentArea).X }; }

    public float Height { get => Size.Y; set => ExtraSize = extraSize with { Y = value - AnchorSpan(ParentArea).Y }; }

    /// <summary>The rectangle in its own space, whose origin is the pivot.</summary>
    public Rect Area => Owner.Get<Canvas>()?.Area ?? AreaIn(ParentArea);

    /// <summary>The smallest upright rectangle around this one, in window pixels from the lower-left corner.</summary>
    public Rect WindowBounds => Placement.Bounds;

    internal Placement Placement => Owner.Get<Canvas>()?.Placement ?? PlaceIn(Parent?.Placement ?? Placement.None);

    private UiRect? Parent => Owner.Parent?.GetInParents<UiRect>();

    private Rect ParentArea => Parent?.Area ?? default;

    /// <summary>Creates an object with a rectangle, 100 units square at the centre of its parent.</summary>
    public static UiRect Create(string name, SceneObject? parent = null) => new SceneObject(name, parent).Add<UiRect>();

    /// <summary>Covers the parent, less the given margins.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        (MinAnchor, MaxAnchor) = (Vector2.Zero, Vector2.One);
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return this;
    }

    /// <summary>Takes a fixed size, with both anchors and the pivot at <paramref name="anchor"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        MinAnchor = MaxAnchor = Pivot = anchor;
        (Position, ExtraSize) = (offset, size);
        return this;
    }

    public bool Contains(Vector2 windowPoint) => Placement.Contains(windowPoint);

    public Vector2 ToWindow(Vector2 localPoint) => Vector2.Transform(localPoint, Placement.ToWindow);

    public Vector2 ToLocal(Vector2 windowPoint) => Placement.ToLocal(windowPoint);

    internal Placement PlaceIn(Placement parent)
    {
        var corner = new Vector2(parent.Area.X, parent.Area.Y);
        var pivotInParent = corner + parent.Area.Size * minAnchor + AnchorSpan(parent.Area) * pivot + position;
        var (turn, scale) = (Owner.LocalRotation, Owner.LocalScale);
        var toParent = Matrix3x2.CreateScale(scale.X, scale.Y)
            * Matrix3x2.CreateRotation(2 * MathF.Atan2(turn.Z, turn.W))
            * Matrix3x2.CreateTranslation(pivotInParent);
        return new Placement(AreaIn(parent.Area), toParent * parent.ToWindow);
    }

    private Rect AreaIn(Rect parent)
    {
        var size = AnchorSpan(parent) + extraSize;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorSpan(Rect parent) => parent.Size * (maxAnchor - minAnchor);

    private void SetOffsets(Vector2 min, Vector2 max) => (ExtraSize, Position) = (max - min, min + (max - min) * pivot);
}
