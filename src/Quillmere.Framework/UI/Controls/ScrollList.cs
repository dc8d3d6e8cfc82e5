using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>
/// Moves its content up and down by drag and wheel, within the content's parent: the viewport, which should have a
/// <see cref="ClipMask"/>. Only drawables on or below this object take the pointer for it, so give it a picture, if only a clear one.
/// </summary>
public sealed class ScrollList : UiComponent, IScrollHandler, ILayoutRule
{
    private const float UnitsPerNotch = 80;

    [Stored] private UiRect? content;

    private float offset;

    /// <summary>The list hangs it from the top of the viewport and gives it the viewport's width; its height is its own.</summary>
    public UiRect? Content { get => content; set => Set(ref content, value); }

    /// <summary>How far the top of the content lies above the top of the viewport.</summary>
    public float Offset { get => offset; set => Set(ref offset, Math.Clamp(value, 0, MaxOffset)); }

    private float MaxOffset => content?.Owner.Parent?.Get<UiRect>() is { } viewport ? MathF.Max(0, content.Height - viewport.Height) : 0;

    void IScrollHandler.OnDrag(Vector2 fromWindowPoint, Vector2 toWindowPoint) =>
        ScrollBy(Box.ToLocal(toWindowPoint).Y - Box.ToLocal(fromWindowPoint).Y);

    void IScrollHandler.OnWheel(Vector2 notches) => ScrollBy(-notches.Y * UnitsPerNotch);

    void ILayoutRule.Apply()
    {
        if (content is null)
            return;

        var height = content.Height;
        (content.MinAnchor, content.MaxAnchor, content.Pivot) = (Vector2.UnitY, Vector2.One, new Vector2(0.5f, 1));
        content.ExtraSize = new Vector2(0, height);

        // The content may have shrunk, or the viewport grown.
        Offset = offset;
        content.Position = new Vector2(0, offset);
    }

    private void ScrollBy(float units)
    {
        if (float.IsFinite(units))
            Offset += units;
    }
}
