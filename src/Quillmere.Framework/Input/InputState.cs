using System.Numerics;
using Quillmere.Framework.Hosting;

namespace Quillmere.Framework;

/// <summary>The keys that edit text, as opposed to typing it.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
}

/// <summary>The raw input of this frame. Positions are window pixels from the lower left; only the primary mouse button counts.</summary>
public sealed class InputState
{
    private readonly List<Touch> touches = [];
    private readonly List<WindowEvent> typing = [];

    public Vector2 MousePosition { get; private set; }

    public bool MouseHeld { get; private set; }

    public bool MousePressed { get; private set; }

    public bool MouseReleased { get; private set; }

    public Vector2 Scroll { get; private set; }

    /// <summary>A finger is listed up to and including the frame in which it is lifted.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>This frame's <see cref="WindowEvent.TextTyped"/> and <see cref="WindowEvent.KeyPressed"/>, in order.</summary>
    public IReadOnlyList<WindowEvent> Typing => typing;

    internal bool HasPointerTransition => MousePressed || MouseReleased || touches.Exists(static touch => touch.Phase != TouchPhase.Held);

    internal void BeginFrame()
    {
        (MousePressed, MouseReleased, Scroll) = (false, false, Vector2.Zero);
        typing.Clear();
        touches.RemoveAll(static touch => touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled);
        for (var index = 0; index < touches.Count; index++)
            touches[index] = touches[index] with { Phase = TouchPhase.Held };
    }

    internal void Apply(WindowEvent windowEvent)
    {
        switch (windowEvent)
        {
            case WindowEvent.MouseMoved(var position):
                MousePosition = position;
                break;
            case WindowEvent.MouseButton(var position, var down):
                (MousePosition, MouseHeld, MousePressed, MouseReleased) = (position, down, down, !down);
                break;
            case WindowEvent.WheelTurned(var notches):
                Scroll += notches;
                break;
            case WindowEvent.TouchChanged(var touch):
                Track(touch);
                break;
            case WindowEvent.TextTyped or WindowEvent.KeyPressed:
                typing.Add(windowEvent);
                break;
        }
    }

    private void Track(Touch touch)
    {
        var index = touches.FindIndex(known => known.FingerId == touch.FingerId);
        if (index < 0)
            touches.Add(touch);
        else
            touches[index] = touch;
    }
}
