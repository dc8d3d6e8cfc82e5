namespace Quillmere.Desktop.Screens;

internal static class TypeSize
{
    public const float Title = 42;
    public const float Heading = 34;
    public const float Button = 32;
    public const float Body = 29;
    public const float Caption = 24;
}

internal static class Spacing
{
    public const float Tight = 8;
    public const float Small = 16;
    public const float Medium = 24;
    public const float Large = 40;

    /// <summary>From the edge of a panel's rectangle to its content: clears the shadow, the frame and the corner ornaments.</summary>
    public const float PanelInset = 76;

    /// <summary>From the top of a panel's rectangle to the content below its header.</summary>
    public const float PanelHeader = 228;
}

internal static class Radius
{
    public const float Control = 12;
    public const float Button = 28;
    public const float Panel = 30;
}

internal static class ControlSize
{
    public const float ButtonHeight = 96;
    public const float FieldHeight = 76;

    /// <summary>What a finger can hit; the box that is drawn is smaller.</summary>
    public const float TickBox = 64;
    public const float CloseButton = 80;
}

/// <summary>Which screen lies over which. The gameplay module's own canvases stay below all of them.</summary>
internal static class ScreenOrder
{
    public const int Loading = 20000;
    public const int Curtain = 21000;
    public const int ServerPicker = 22000;
    public const int Reconnect = 23000;
    public const int Dialog = 24000;
    public const int HostSheet = 25000;
}
