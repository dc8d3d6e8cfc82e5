/*
 * Polls one source per Dispatch and drives a Gesture for each finger, keyed by its id, and one for
 * the mouse, from Begin through MoveTo to End or Cancel. Hovering and the wheel bypass gestures
 * and go straight to the handler under the mouse. Gestures and the hovered handler outlast a
 * frame, so losing focus or being disabled cancels them.
 */
using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>Turns the mouse and touches into hovers, clicks, drags and scrolling.</summary>
public sealed class PointerModule : InputModule
{
    private readonly PointerSource rawInput = new();
    private readonly Dictionary<long, Gesture> fingers = [];
    private Gesture? mouse;
    private IHoverHandler? hovered;

    /// <summary>Read in place of the engine's raw input for as long as it is alive.</summary>
    public PointerSource? SourceOverride { get; set; }

    protected internal override void Dispatch()
    {
        var source = SourceOverride is { IsAlive: true } ? SourceOverride : rawInput;
        for (var index = 0; index < source.TouchCount; index++)
            Follow(source.GetTouch(index));

        // Some systems echo a touch as a mouse, which would click twice.
        if (source.TouchCount == 0)
            FollowMouse(source);
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused)
            CancelAll();
    }

    protected override void OnDisable() => CancelAll();

    private void Follow(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began)
        {
            // An id that begins again while its gesture is open would overwrite it, leaving it
            // neither ended nor cancelled.
            fingers.GetValueOrDefault(touch.FingerId)?.Cancel();
            fingers[touch.FingerId] = Gesture.Begin(touch.Position);
        }
        else if (touch.Phase == TouchPhase.Held)
        {
            fingers.GetValueOrDefault(touch.FingerId)?.MoveTo(touch.Position);
        }
        else if (fingers.Remove(touch.FingerId, out var lifted))
        {
            if (touch.Phase == TouchPhase.Ended)
                lifted.End(touch.Position);
            else
                lifted.Cancel();
        }
    }

    /// <summary>
    /// Not called while there are touches, so the hover and an open mouse gesture stay as they were
    /// until a frame without any.
    /// </summary>
    private void FollowMouse(PointerSource source)
    {
        var position = source.MousePosition;
        Hover(Gesture.HandlerAt<IHoverHandler>(position));

        if (source.MouseScrollDelta is var notches && notches != Vector2.Zero)
            Gesture.HandlerAt<IScrollHandler>(position)?.OnWheel(notches);

        if (source.MousePressed)
        {
            mouse?.Cancel();
            mouse = Gesture.Begin(position);
        }

        // A button pressed and already up again skips MoveTo, so its gesture begins and ends
        // within this one call.
        if (source.MouseHeld)
        {
            mouse?.MoveTo(position);
        }
        else if (mouse is { } released)
        {
            // Cleared first, so that a CancelAll reached from within End finds no mouse gesture to
            // cancel.
            mouse = null;
            released.End(position);
        }
    }

    private void Hover(IHoverHandler? handler)
    {
        if (handler == hovered)
            return;
        hovered?.OnHover(false);
        hovered = handler;
        hovered?.OnHover(true);
    }

    private void CancelAll()
    {
        Hover(null);
        mouse?.Cancel();
        mouse = null;
        foreach (var finger in fingers.Values)
            finger.Cancel();
        fingers.Clear();
    }
}
