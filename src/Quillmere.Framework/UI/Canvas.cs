using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>
/// The root of a UI tree. It covers the window, and its objects are drawn parents first, then children in order.
/// One unit is one pixel unless the object has a <see cref="UiScaler"/>.
/// </summary>
public sealed class Canvas : UiComponent
{
    [Stored] private int sortingOrder;

    /// <summary>A higher order lies on top and takes the pointer first; among equals, the canvas enabled last does.</summary>
    public int SortingOrder { get => sortingOrder; set => Set(ref sortingOrder, value); }

    public float PixelsPerUnit => Owner.Get<UiScaler>() is { Enabled: true } scaler ? scaler.PixelsPerUnit(WindowSize) : 1;

    internal Rect Area => Placement.Area;

    internal Placement Placement
    {
        get
        {
            var scale = PixelsPerUnit;
            var size = WindowSize / scale;
            return new Placement(new Rect(0, 0, size.X, size.Y), Matrix3x2.CreateScale(scale));
        }
    }

    private static Vector2 WindowSize => Vector2.Max(Vector2.One, new Vector2(Engine.Current.Window.Width, Engine.Current.Window.Height));

    protected override void OnCreate() => _ = Box;

    protected override void OnEnable() => Engine.Current.Ui.Add(this);

    protected override void OnDisable() => Engine.Current.Ui.Remove(this);
}
