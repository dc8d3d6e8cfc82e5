namespace Quillmere.Framework.UI;

/// <summary>The size its object asks of a layout, in place of its content's. A negative value leaves that side to the content.</summary>
public sealed class LayoutSize : UiComponent
{
    [Stored] private float width = -1;
    [Stored] private float height = -1;

    public float Width { get => width; set => Set(ref width, value); }

    public float Height { get => height; set => Set(ref height, value); }
}
