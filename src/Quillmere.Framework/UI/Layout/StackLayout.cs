/*
 * Lines up children along one axis, and tells a parent stack or FitToContent how much room they
 * need. PreferredHeight and Apply share Measure, so a height reported for some width allows for
 * the same text wrapping as a layout at that width. Apply reckons from the top-left corner with y
 * downward; PlaceFromTopLeft turns that into a y-upward position.
 */
using System.Numerics;

namespace Quillmere.Framework.UI;

public enum StackDirection
{
    Down,
    Right,
}

/// <summary>Lines up its active children, each at the size it asks for (see <see cref="LayoutSize"/>).</summary>
public sealed class StackLayout : UiComponent, ILayoutRule, IContentSize
{
    [Stored] private StackDirection direction;
    [Stored] private float spacing;
    [Stored] private Insets padding;
    [Stored] private Vector2 alignment = new(0.5f, 1);
    [Stored] private bool stretchesChildren = true;

    public StackDirection Direction { get => direction; set => Set(ref direction, value); }

    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    public Insets Padding { get => padding; set => Set(ref padding, value); }

    /// <summary>Where the children gather when there is room to spare, like an anchor: (0.5, 1), the default, is the top centre.</summary>
    public Vector2 Alignment { get => alignment; set => Set(ref alignment, value); }

    /// <summary>Children take the full width of a column, or the full height of a row.</summary>
    public bool StretchesChildren { get => stretchesChildren; set => Set(ref stretchesChildren, value); }

    public float PreferredWidth
    {
        get
        {
            // Without children only the padding is left; Max would throw on an empty list but for
            // DefaultIfEmpty.
            var widths = Items().Select(Preferred.Width).ToList();
            return padding.Horizontal + (IsColumn ? widths.DefaultIfEmpty().Max() : EndToEnd(widths));
        }
    }

    private bool IsColumn => direction == StackDirection.Down;

    public float PreferredHeight(float width)
    {
        var heights = Measure(Items(), width - padding.Horizontal).Select(size => size.Y).ToList();
        return padding.Vertical + (IsColumn ? EndToEnd(heights) : heights.DefaultIfEmpty().Max());
    }

    void ILayoutRule.Apply()
    {
        var room = Box.Size - new Vector2(padding.Horizontal, padding.Vertical);
        var items = Items();
        var sizes = Measure(items, room.X);
        var length = EndToEnd(sizes.ConvertAll(size => IsColumn ? size.Y : size.X));
        var fromTopLeft = alignment with { Y = 1 - alignment.Y };
        // Alignment shares out the spare length: 60 of children in a column of 100 start at 0 when
        // alignment.Y is 1, and at 20 when it is 0.5. Children longer than the room make it
        // negative.
        var along = IsColumn ? (room.Y - length) * fromTopLeft.Y : (room.X - length) * fromTopLeft.X;

        foreach (var (item, wanted) in items.Zip(sizes))
        {
            // A row takes its full height here, after measuring; a column's full width has to be
            // known earlier, because heights follow from it.
            var size = !IsColumn && stretchesChildren ? wanted with { Y = room.Y } : wanted;
            var across = (room - size) * fromTopLeft;
            PlaceFromTopLeft(item, IsColumn ? across with { Y = along } : across with { X = along }, size);
            along += (IsColumn ? size.Y : size.X) + spacing;
        }
    }

    private List<UiRect> Items() =>
        [.. Owner.Children.Where(child => child.ActiveSelf).Select(child => child.Get<UiComponent>()?.Box).OfType<UiRect>()];

    // In a row that is too narrow, text gives way and wraps; what has a fixed size keeps it.
    private List<Vector2> Measure(List<UiRect> items, float room)
    {
        var widths = items.ConvertAll(item => IsColumn && stretchesChildren ? room : Preferred.Width(item));
        var excess = IsColumn ? 0 : MathF.Max(0, EndToEnd(widths) - room);
        var yielding = items.Zip(widths).Where(pair => CanWrap(pair.First)).Sum(pair => pair.Second);
        // Labels without a set width shrink by one ratio: a label of 80 beside a fixed 40 in a
        // room of 100 is 20 too long, so share is 0.75 and the label gets 60.
        var share = yielding > 0 ? MathF.Max(0, 1 - excess / yielding) : 1;

        return [.. items.Zip(widths, (item, wanted) =>
        {
            // The cap at room also holds a label inside a column that does not stretch, where
            // share is 1.
            var width = CanWrap(item) ? MathF.Min(wanted * share, room) : wanted;
            return new Vector2(width, Preferred.Height(item, width));
        })];
    }

    private static bool CanWrap(UiRect item) => item.Owner.Get<Label>() is not null && item.Owner.Get<LayoutSize>() is not { Width: >= 0 };

    private float EndToEnd(List<float> lengths) => lengths.Sum() + spacing * Math.Max(0, lengths.Count - 1);

    private void PlaceFromTopLeft(UiRect item, Vector2 corner, Vector2 size)
    {
        item.MinAnchor = item.MaxAnchor = Vector2.UnitY;
        item.ExtraSize = size;
        // The pivot counts from the bottom-left corner, so size.Y comes off first: padding 10,
        // corner (0, 20), size (50, 30) and a centred pivot give (35, -45).
        item.Position = new Vector2(padding.Left + corner.X, -padding.Top - corner.Y - size.Y) + size * item.Pivot;
    }
}
