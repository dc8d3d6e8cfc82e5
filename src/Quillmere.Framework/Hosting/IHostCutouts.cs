namespace Quillmere.Framework.Hosting;

/// <summary>What the system itself knows of the display's cutout, for devices whose window does not report it.</summary>
public interface IHostCutouts
{
    /// <summary>The level of the system's programming interface.</summary>
    int ApiLevel { get; }

    /// <summary>Null when the display has no cutout, or the activity has no window yet.</summary>
    CutoutInsets? ReadSafeInsets();
}

/// <summary>How many pixels to keep clear at each edge of the window.</summary>
public readonly record struct CutoutInsets(int Left, int Top, int Right, int Bottom);
