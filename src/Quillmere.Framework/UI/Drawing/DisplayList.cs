using System.Numerics;
using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>How one drawable looks on the screen: two equal values give the same pixels. Pixels count from the top left.</summary>
/// <param name="Ink">The painted part of the drawable's space.</param>
/// <param name="Pixels">The window pixels that the ink covers.</param>
/// <param name="Clip">The window pixels that its masks leave.</param>
internal sealed record DisplayItem(
    Drawable Drawable, int ContentVersion, Placement Box, Placement Ink, SKRectI Pixels, SKRectI Clip, Color Tint, bool TakesPointer)
{
    public SKRectI VisiblePixels => Tint.A > 0 ? SKRectI.Intersect(Pixels, Clip) : SKRectI.Empty;

    public bool IsVisible => VisiblePixels is { Width: > 0, Height: > 0 };
}

/// <summary>The canvases flattened into what is shown, back to front. Drawing and the pointer both go by it.</summary>
internal sealed class DisplayList
{
    private readonly List<DisplayItem> items = [];

    public IReadOnlyList<DisplayItem> Items => items;

    public SKRectI Window { get; private init; }

    public static DisplayList Of(IEnumerable<Canvas> backToFront, int width, int height)
    {
        var list = new DisplayList { Window = SKRectI.Create(width, height) };
        foreach (var canvas in backToFront)
            list.Add(canvas.Owner, new Inherited(canvas.Placement, list.Window, Color.White, TakesPointer: true));

        return list;
    }

    public Drawable? HitTest(Vector2 point)
    {
        var (x, y) = (point.X, Window.Height - point.Y);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.TakesPointer && ((SKRect)item.Clip).Contains(x, y) && item.Box.Contains(point))
                return item.Drawable;
        }

        return null;
    }

    /// <summary>The smallest rectangle around every pixel that may differ from what <paramref name="before"/> drew.</summary>
    public SKRectI ChangedSince(DisplayList before)
    {
        if (before.Window != Window)
            return Window;

        // What kept its look can still have changed places in the order.
        var kept = items.Intersect(before.items).ToList();
        var reordered = kept.Zip(before.items.Intersect(kept)).Where(pair => pair.First != pair.Second).Select(pair => pair.First);
        return items.Except(kept).Concat(before.items.Except(kept)).Concat(reordered)
            .Where(item => item.IsVisible)
            .Select(item => item.VisiblePixels)
            .DefaultIfEmpty()
            .Aggregate(SKRectI.Union);
    }

    private void Add(SceneObject node, Inherited state)
    {
        if (node.Get<Canvas>() is null && node.Get<UiComponent>() is { } ui)
            state = state with { Box = ui.Box.PlaceIn(state.Box) };

        for (var i = 0; i < node.Components.Count; i++)
        {
            state = node.Components[i] switch
            {
                { Enabled: false } => state,
                ClipMask => state with { Clip = SKRectI.Intersect(state.Clip, PixelsOf(state.Box)) },
                Button button => state with { Tint = state.Tint * button.Tint },
                UiGroup group => state with
                {
                    Tint = state.Tint with { A = state.Tint.A * group.Alpha },
                    TakesPointer = state.TakesPointer && group.TakesPointer,
                },
                _ => state,
            };
        }

        if (node.Get<Drawable>() is { Enabled: true } drawable)
            Add(drawable, state);

        for (var i = 0; i < node.Children.Count; i++)
        {
            // A canvas inside another is a tree of its own, with its own place in the order.
            if (node.Children[i] is { ActiveSelf: true } child && child.Get<Canvas>() is null)
                Add(child, state);
        }
    }

    private void Add(Drawable drawable, Inherited state)
    {
        var ink = state.Box with { Area = drawable.Ink(state.Box.Area) };
        var pixels = PixelsOf(ink);
        if (state.Clip.IntersectsWith(pixels) || state.Clip.IntersectsWith(PixelsOf(state.Box)))
        {
            var (tint, takesPointer) = (state.Tint * drawable.Tint, state.TakesPointer && drawable.TakesPointer);
            items.Add(new DisplayItem(drawable, drawable.ContentVersion, state.Box, ink, pixels, state.Clip, tint, takesPointer));
        }
    }

    private SKRectI PixelsOf(Placement placement)
    {
        if (placement.Area is not { Width: > 0, Height: > 0 })
            return SKRectI.Empty;

        var bounds = placement.Bounds;
        var top = Window.Height - bounds.YMax;
        var pixels = new SKRectI(Snap(bounds.X), Snap(top), Snap(bounds.XMax), Snap(top + bounds.Height));

        // A turned image has soft edges that reach a little further.
        return placement.IsUpright ? pixels : SKRectI.Inflate(pixels, 1, 1);
    }

    // Just under a half, so that edges which meet at a half pixel go the same way despite rounding errors.
    private static int Snap(float pixels) => (int)MathF.Floor(pixels + 0.49f);

    private readonly record struct Inherited(Placement Box, SKRectI Clip, Color Tint, bool TakesPointer);
}
