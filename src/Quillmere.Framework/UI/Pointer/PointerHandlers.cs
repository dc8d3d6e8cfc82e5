using System.Numerics;

namespace Quillmere.Framework.UI;

// A pointer event goes to the nearest enabled component of the matching kind, on or above the topmost drawable under the pointer.

/// <summary>Hears the primary mouse button or a finger going down and up on it, with no drag between.</summary>
public interface IClickHandler
{
    void OnClick(Vector2 windowPoint);
}

internal interface IPressHandler
{
    void OnPress(Vector2 windowPoint);

    /// <summary>The press is over: released, cancelled, or turned into a drag.</summary>
    void OnPressEnded();
}

internal interface IHoverHandler
{
    void OnHover(bool hovered);
}

internal interface IScrollHandler
{
    void OnDrag(Vector2 fromWindowPoint, Vector2 toWindowPoint);

    void OnWheel(Vector2 notches);
}
