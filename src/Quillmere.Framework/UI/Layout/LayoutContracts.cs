namespace Quillmere.Framework.UI;

/// <summary>A component that moves or sizes rectangles. Applied parents first, and again until nothing changes.</summary>
internal interface ILayoutRule
{
    void Apply();
}

/// <summary>A component that knows how much room its content wants.</summary>
internal interface IContentSize
{
    float PreferredWidth { get; }

    float PreferredHeight(float width);
}

/// <summary>The room a rectangle asks for: its <see cref="LayoutSize"/>, else its content's, else what it has.</summary>
internal static class Preferred
{
    public static float Width(UiRect box) =>
        Active<LayoutSize>(box) is { Width: >= 0 } given ? given.Width : Active<IContentSize>(box)?.PreferredWidth ?? box.Width;

    public static float Height(UiRect box, float width) =>
        Active<LayoutSize>(box) is { Height: >= 0 } given ? given.Height : Active<IContentSize>(box)?.PreferredHeight(width) ?? box.Height;

    private static T? Active<T>(UiRect box) where T : class =>
        box.Owner.Components.FirstOrDefault(component => component is T && component.Enabled) as T;
}
