/*
 * Replaces unusable pointer readings before the UI sees them, by remembering the last finite mouse
 * and touch positions and falling back to the screen's centre. OnEnable installs it as the source
 * of the owner's PointerModule, if there is one.
 */
using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.UI.Input;

/// <summary>Some devices report positions that are infinite or not a number. The UI gets the last sound position instead.</summary>
internal sealed class FinitePointerBaseInput : PointerSource, IFinitePointerInput
{
    private Vector2? lastFiniteMousePosition;
    private Vector2? lastFiniteTouchPosition;

    public override Vector2 MousePosition
    {
        get
        {
            if (IsFinite(base.MousePosition))
                lastFiniteMousePosition = base.MousePosition;
            return lastFiniteMousePosition ?? ScreenCentre;
        }
    }

    /// <summary>
    /// Zero and not the last value, since repeating an old delta would scroll again.
    /// </summary>
    public override Vector2 MouseScrollDelta => IsFinite(base.MouseScrollDelta) ? base.MouseScrollDelta : Vector2.Zero;

    private static Vector2 ScreenCentre => Vector2.Max(Vector2.Zero, new(Engine.Current.Window.Width, Engine.Current.Window.Height)) / 2;

    public override Touch GetTouch(int index)
    {
        var touch = base.GetTouch(index);
        if (IsFinite(touch.Position))
            lastFiniteTouchPosition = touch.Position;
        // One remembered touch position serves all indexes; without one the mouse's is used, then
        // the centre.
        return touch with { Position = lastFiniteTouchPosition ?? lastFiniteMousePosition ?? ScreenCentre };
    }

    protected override void OnEnable() => Owner.Get<PointerModule>()?.SourceOverride = this;

    private static bool IsFinite(Vector2 value) => float.IsFinite(value.X) && float.IsFinite(value.Y);
}
