using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>Makes its rectangle the smallest of a given shape that covers its parent. The pivot decides which side is cut off.</summary>
public sealed class CoverParent : UiComponent, ILayoutRule
{
    [Stored] private float aspectRatio = 1;

    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get => aspectRatio; set => Set(ref aspectRatio, value); }

    void ILayoutRule.Apply()
    {
        if (aspectRatio > 0 && Owner.Parent?.Get<UiRect>() is { Size: var parent })
        {
            var height = MathF.Max(parent.Y, parent.X / aspectRatio);
            Box.Place(Box.Pivot, Vector2.Zero, new Vector2(height * aspectRatio, height));
        }
    }
}
