namespace Quillmere.Framework.Hosting;

/// <summary>What the device offers the application. A service that the device lacks is null.</summary>
public sealed class HostServices
{
    public IHostActivity? Activity { get; set; }

    public IHostAgreements? Agreements { get; set; }

    public IHostCrashReporting? CrashReporting { get; set; }

    public IHostDeviceId? DeviceId { get; set; }

    public IHostHaptics? Haptics { get; set; }

    public IHostSupport? Support { get; set; }

    public IHostAppUpdate? AppUpdate { get; set; }

    public IHostCutouts? Cutouts { get; set; }

    public IHostPublisherSdk? PublisherSdk { get; set; }

    public IHostRestart? Restart { get; set; }

    public IHostSystem? System { get; set; }

    public IHostVideo? Video { get; set; }
}

/// <summary>A failure on the host's side of any host interface.</summary>
public sealed class HostException(string message, Exception? inner = null) : Exception(message, inner);
