namespace Quillmere.AOT.Platform;

/// <summary>An area that the host covers, in pixels and as fractions of the screen.</summary>
/// <param name="BlocksInput">Touches there do not reach the game.</param>
public readonly record struct HostObstructionRectDto(
    HostObstructionKind Kind,
    int XPx,
    int YPx,
    int WidthPx,
    int HeightPx,
    float NormalizedX,
    float NormalizedY,
    float NormalizedWidth,
    float NormalizedHeight,
    bool BlocksInput,
    SafeAreaSource Source,
    long CapturedAtUnixMs);

public enum HostObstructionKind
{
    Unknown = 0,
    TopInset = 1,
    BottomInset = 2,
    LeftInset = 3,
    RightInset = 4,
    FloatingMenu = 5,
    GestureIndicator = 6,
    Cutout = 7,
    Keyboard = 8,
    HostOverlay = 9,
}
