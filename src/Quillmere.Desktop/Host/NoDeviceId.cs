using Quillmere.Framework.Hosting;

namespace Quillmere.Desktop.Host;

/// <summary>The desktop does not identify the machine; the launcher's install id serves instead.</summary>
internal sealed class NoDeviceId : IHostDeviceId
{
    public string? GetDeviceId() => null;

    public string? ResetDeviceId() => null;
}
