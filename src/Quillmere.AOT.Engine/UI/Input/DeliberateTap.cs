using System.Numerics;
using Quillmere.Framework;

namespace Quillmere.AOT.UI.Input;

/// <summary>
/// Tells a tap anywhere on the screen from the leftovers of another gesture: a finger that was already down, the second half of a
/// double click, or the click that brought the window forward. A press counts only after a pause and with the pointer seen released.
/// </summary>
internal sealed class DeliberateTap
{
    private const double PauseSeconds = 0.25;
    private const int PauseFrames = 2;

    private bool loginPointerArmed;
    private double loginInputNotBefore;
    private int loginWaitFrame;

    private static FrameTime Time => Engine.Current.Time;

    public void Reset() => (loginPointerArmed, loginInputNotBefore, loginWaitFrame) = (false, Time.Seconds + PauseSeconds, Time.Frame);

    /// <summary>Reads this frame's input. Call it once a frame.</summary>
    /// <param name="isOverControl">Whether a press at a window position is meant for something else.</param>
    /// <param name="blocked">Something covers the screen.</param>
    public bool HappensNow(Func<Vector2, bool> isOverControl, bool blocked)
    {
        var input = Engine.Current.Input;
        var presses = Presses(input).ToList();
        if (input.Touches.Count > 1 || presses.Any(isOverControl))
            Reset();

        var held = input.MouseHeld || input.Touches.Count > 0;
        return ProcessLoginPointer(held, pressed: presses.Count > 0, available: Engine.Current.HasFocus && !blocked);
    }

    private static IEnumerable<Vector2> Presses(InputState input)
    {
        if (input.MousePressed)
            yield return input.MousePosition;
        foreach (var touch in input.Touches.Where(touch => touch.Phase == TouchPhase.Began))
            yield return touch.Position;
    }

    private bool ProcessLoginPointer(bool held, bool pressed, bool available)
    {
        var listening = available && Time.Seconds >= loginInputNotBefore && Time.Frame >= loginWaitFrame + PauseFrames;
        var tapped = listening && loginPointerArmed && pressed;
        loginPointerArmed = listening && !pressed && (loginPointerArmed || !held);
        return tapped;
    }
}
