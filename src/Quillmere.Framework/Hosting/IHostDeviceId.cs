namespace Quillmere.Framework.Hosting;

/// <summary>The id under which the host's analytics know this device.</summary>
public interface IHostDeviceId
{
    /// <summary>Blank while none is known.</summary>
    string? GetDeviceId();

    /// <summary>Replaces the id and answers the new one.</summary>
    string? ResetDeviceId();
}
