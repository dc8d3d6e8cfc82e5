namespace Quillmere.Framework.UI;

/// <summary>Sizes its rectangle to the label or the stack on the same object. By default only the height follows.</summary>
public sealed class FitToContent : UiComponent, ILayoutRule
{
    [Stored] private bool fitsWidth;
    [Stored] private bool fitsHeight = true;

    public bool FitsWidth { get => fitsWidth; set => Set(ref fitsWidth, value); }

    public bool FitsHeight { get => fitsHeight; set => Set(ref fitsHeight, value); }

    void ILayoutRule.Apply()
    {
        if (fitsWidth)
            Box.Width = Preferred.Width(Box);

        if (fitsHeight)
            Box.Height = Preferred.Height(Box, Box.Width);
    }
}
