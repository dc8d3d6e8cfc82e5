namespace Quillmere.AOT.Platform;

/// <summary>Sharing. This build offers only its status.</summary>
public interface IShareService
{
    DeferredPlatformServiceStatus Status { get; }
}
