using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>Makes the drawables on and below its object clickable, and tints them all to show its state.</summary>
public sealed class Button : UiComponent, IClickHandler, IPressHandler, IHoverHandler
{
    [Stored] private bool interactable = true;
    [Stored] private Color hoverTint = new(0.94f, 0.94f, 0.94f);
    [Stored] private Color pressedTint = new(0.78f, 0.78f, 0.78f);
    [Stored] private Color disabledTint = new(0.8f, 0.8f, 0.8f, 0.55f);

    private bool hovered;
    private bool pressed;

    public event Action? Clicked;

    /// <summary>When false the button looks disabled and swallows clicks.</summary>
    public bool Interactable { get => interactable; set => Set(ref interactable, value); }

    public Color HoverTint { get => hoverTint; set => Set(ref hoverTint, value); }

    public Color PressedTint { get => pressedTint; set => Set(ref pressedTint, value); }

    public Color DisabledTint { get => disabledTint; set => Set(ref disabledTint, value); }

    internal Color Tint => !interactable ? disabledTint : pressed ? pressedTint : hovered ? hoverTint : Color.White;

    void IClickHandler.OnClick(Vector2 windowPoint)
    {
        if (interactable)
            Clicked?.Invoke();
    }

    void IPressHandler.OnPress(Vector2 windowPoint) => Set(ref pressed, true);

    void IPressHandler.OnPressEnded() => Set(ref pressed, false);

    void IHoverHandler.OnHover(bool isHovered) => Set(ref hovered, isHovered);
}
