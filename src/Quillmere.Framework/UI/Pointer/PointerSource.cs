using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>Where a <see cref="PointerModule"/> reads the mouse and the touches: the engine's raw input, unless overridden.</summary>
public class PointerSource : Component
{
    public virtual Vector2 MousePosition => Input.MousePosition;

    public virtual Vector2 MouseScrollDelta => Input.Scroll;

    public virtual bool MousePressed => Input.MousePressed;

    public virtual bool MouseHeld => Input.MouseHeld;

    public virtual int TouchCount => Input.Touches.Count;

    private static InputState Input => Engine.Current.Input;

    public virtual Touch GetTouch(int index) => Input.Touches[index];
}
