namespace Quillmere.Framework.Hosting;

/// <summary>The operating system around the application.</summary>
public interface IHostSystem
{
    /// <summary>Whether the device is on a carrier's data network, which the player may pay for by volume.</summary>
    bool IsOnMobileData { get; }

    /// <summary>Hands a web or store URL to the application that handles it.</summary>
    /// <exception cref="HostException">The URL is of another kind, or nothing could open it.</exception>
    void OpenUrl(string url);
}
