/*
 * Follows a press with the handlers found where it began, each the nearest enabled one from the
 * object hit up through its parents, so a button inside a list can serve both click and scroll.
 * MoveTo may turn the press into a drag, which ends the press early and rules out a click. Finish
 * with either End or Cancel, once, as each reports OnPressEnded when nothing was dragged.
 */
using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>One pointer from going down to coming up. It ends as a click, unless it moved far enough to drag a list.</summary>
internal sealed class Gesture
{
    private const float DragThresholdPixels = 10;

    private readonly IPressHandler? pressed;
    private readonly IClickHandler? clicked;
    private readonly IScrollHandler? scrolled;
    private Vector2 last;
    private bool dragging;

    private Gesture(Vector2 position)
    {
        last = position;
        pressed = HandlerAt<IPressHandler>(position);
        clicked = HandlerAt<IClickHandler>(position);
        scrolled = HandlerAt<IScrollHandler>(position);
    }

    public static Gesture Begin(Vector2 position)
    {
        var gesture = new Gesture(position);
        // Cleared before OnPress, so that a handler taking the focus there keeps it.
        Engine.Current.Ui.FocusedField = null;
        gesture.pressed?.OnPress(position);
        return gesture;
    }

    public static T? HandlerAt<T>(Vector2 position) where T : class
    {
        for (var node = Engine.Current.Ui.HitTest(position)?.Owner; node is not null; node = node.Parent)
        {
            if (node.Get<T>() is Component { Enabled: true } and T handler)
                return handler;
        }

        return null;
    }

    public void MoveTo(Vector2 position)
    {
        if (scrolled is not Component { IsActiveAndEnabled: true } || !float.IsFinite(position.X + position.Y))
            return;

        // Until a drag starts, last stays at the press point, so small moves add up: 4, 8, then 12
        // pixels away starts it.
        if (!dragging && Vector2.Distance(last, position) >= DragThresholdPixels)
        {
            dragging = true;
            pressed?.OnPressEnded();
        }

        if (dragging)
        {
            scrolled.OnDrag(last, position);
            last = position;
        }
    }

    public void End(Vector2 position)
    {
        // The release itself can cross the threshold, so it counts as a move before the click is
        // decided.
        MoveTo(position);
        Cancel();
        if (!dragging && clicked == HandlerAt<IClickHandler>(position))
            Log.Guard(() => clicked?.OnClick(position));
    }

    public void Cancel()
    {
        if (!dragging)
            pressed?.OnPressEnded();
    }
}
