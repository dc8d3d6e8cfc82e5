namespace Quillmere.AOT.Backend;

/// <summary>How the backend knows this device and this installation.</summary>
public sealed class BackendDeviceIdentity(string? deviceId, string? installId, string? source)
{
    public string DeviceId { get; } = deviceId?.Trim() ?? "";
    public string InstallId { get; } = installId?.Trim() ?? "";

    /// <summary>Where <see cref="DeviceId"/> came from: the host platform, or the install id standing in for it.</summary>
    public string Source { get; } = source?.Trim() ?? "";

    public bool IsValid => DeviceId.Length > 0 && InstallId.Length > 0;
}
