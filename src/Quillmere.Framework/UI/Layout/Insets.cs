namespace Quillmere.Framework.UI;

/// <summary>A distance inward from each edge of a rectangle.</summary>
public record struct Insets(float Left, float Bottom, float Right, float Top)
{
    public float Left = Left;
    public float Bottom = Bottom;
    public float Right = Right;
    public float Top = Top;

    public Insets(float all) : this(all, all, all, all)
    {
    }

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Bottom + Top;
}
