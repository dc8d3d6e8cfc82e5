namespace Quillmere.AOT.Platform;

/// <summary>How far the running host offers a capability.</summary>
public enum PlatformCapabilitySupportState
{
    Unknown = 0,
    NotInitialized = 1,
    Unsupported = 2,
    Supported = 3,
    Degraded = 4,
}
