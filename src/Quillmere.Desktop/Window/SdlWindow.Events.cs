/*
 * Turns SDL's event queue into the framework's window events, one for each call of TakeEvent.
 * Translate picks the case for an SDL event, and its helpers convert positions from SDL's units,
 * counted from the top, into pixels counted from the bottom. Two pieces of the window's state are
 * kept current on the way: Width and Height, which those conversions rely on, and isMinimized,
 * which filters out repeated notices.
 */
using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using SDL;
using static SDL.SDL3;
using static SDL.SDL_EventType;

namespace Quillmere.Desktop.Window;

internal sealed unsafe partial class SdlWindow
{
    public WindowEvent? TakeEvent()
    {
        SDL_Event next;
        while (SDL_PollEvent(&next))
        {
            // The size is measured before translating, so that a caller told of lost content
            // already reads the new Width and Height, and later pointer positions are flipped with
            // the right height.
            if (next.Type is SDL_EVENT_WINDOW_RESIZED or SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED)
                MeasureSize();
            // An event without a counterpart is dropped and the loop goes on, so null from this
            // method means that the queue is empty.
            if (Translate(next) is { } windowEvent)
                return windowEvent;
        }

        return null;
    }

    private WindowEvent? Translate(SDL_Event e) => e.Type switch
    {
        SDL_EVENT_MOUSE_MOTION => new WindowEvent.MouseMoved(ToPixels(e.motion.x, e.motion.y)),
        SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == SDL_BUTTON_LEFT =>
            new WindowEvent.MouseButton(ToPixels(e.button.x, e.button.y), e.button.down),
        SDL_EVENT_MOUSE_WHEEL => new WindowEvent.WheelTurned(new Vector2(e.wheel.x, e.wheel.y)),
        SDL_EVENT_FINGER_DOWN => ToTouch(e.tfinger, TouchPhase.Began),
        SDL_EVENT_FINGER_MOTION => ToTouch(e.tfinger, TouchPhase.Held),
        SDL_EVENT_FINGER_UP => ToTouch(e.tfinger, TouchPhase.Ended),
        SDL_EVENT_FINGER_CANCELED => ToTouch(e.tfinger, TouchPhase.Cancelled),
        SDL_EVENT_TEXT_INPUT when e.text.GetText() is { } text => new WindowEvent.TextTyped(text),
        SDL_EVENT_KEY_DOWN when ToEditKey(e.key.key) is { } key => new WindowEvent.KeyPressed(key),
        SDL_EVENT_WINDOW_FOCUS_GAINED => new WindowEvent.FocusChanged(true),
        SDL_EVENT_WINDOW_FOCUS_LOST => new WindowEvent.FocusChanged(false),
        SDL_EVENT_WINDOW_MINIMIZED => SetMinimized(true),
        SDL_EVENT_WINDOW_RESTORED or SDL_EVENT_WINDOW_MAXIMIZED => SetMinimized(false),
        SDL_EVENT_WINDOW_EXPOSED or SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED => new WindowEvent.ContentLost(),
        SDL_EVENT_LOW_MEMORY => new WindowEvent.LowMemory(),
        SDL_EVENT_WINDOW_CLOSE_REQUESTED or SDL_EVENT_QUIT => new WindowEvent.CloseRequested(),
        _ => null,
    };

    // A window is also "restored" when it stops being maximised, which is no return from the background.
    private WindowEvent? SetMinimized(bool minimized)
    {
        if (isMinimized == minimized)
            return null;
        isMinimized = minimized;
        return new WindowEvent.MinimizedChanged(minimized);
    }

    // SDL counts in points from the upper left, and a dense display has several pixels to the point.
    private Vector2 ToPixels(float x, float y)
    {
        var density = SDL_GetWindowPixelDensity(window);
        // The y axis is flipped after scaling: with a density of 2 and a Height of 1920, 100
        // points from the top become 1920 - 200 = 1720.
        return new Vector2(x * density, Height - y * density);
    }

    /// <summary>
    /// Finger positions come as fractions of the window, so they are multiplied by its pixel size
    /// and need no density.
    /// </summary>
    private WindowEvent.TouchChanged ToTouch(SDL_TouchFingerEvent finger, TouchPhase phase) =>
        new(new Touch((long)finger.fingerID, new Vector2(finger.x * Width, (1 - finger.y) * Height), phase));

    /// <summary>
    /// Null for other keys fails the guard in Translate, so they raise no event here; typed
    /// characters arrive as text input instead.
    /// </summary>
    private static EditKey? ToEditKey(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_BACKSPACE => EditKey.Backspace,
        SDL_Keycode.SDLK_DELETE => EditKey.Delete,
        SDL_Keycode.SDLK_LEFT => EditKey.Left,
        SDL_Keycode.SDLK_RIGHT => EditKey.Right,
        SDL_Keycode.SDLK_HOME => EditKey.Home,
        SDL_Keycode.SDLK_END => EditKey.End,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => EditKey.Enter,
        _ => null,
    };
}
