// The least that a .NET program can do to put a word in a window: the baseline for the launcher's start-up.
using SDL;
using SkiaSharp;
using static SDL.SDL3;

unsafe
{
    SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0"u8);
    SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO);
    var window = SDL_CreateWindow("Quillmere"u8, 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE);
    var pixels = SDL_GetWindowSurface(window);

    using var surface = SKSurface.Create(new SKImageInfo(pixels->w, pixels->h, SKColorType.Bgra8888), pixels->pixels, pixels->pitch);
    using var font = new SKFont(SKTypeface.FromFamilyName("Noto Sans CJK SC"), 24);
    using var ink = new SKPaint();
    surface.Canvas.Clear(SKColors.Wheat);
    surface.Canvas.DrawText("Loading...", 270, 800, SKTextAlign.Center, font, ink);
    SDL_UpdateWindowSurface(window);

    SDL_Event next;
    while (SDL_WaitEvent(&next) && next.Type != SDL_EventType.SDL_EVENT_QUIT)
        SDL_UpdateWindowSurface(window);
}
