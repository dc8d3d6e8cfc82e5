namespace Quillmere.AOT.Services;

public interface IStartupReinstallService
{
    /// <summary>Offers to reinstall the app from the link. When it completes, the caller checks the release again.</summary>
    Task RequestReinstallAsync(string? url, string? targetAppVersion, CancellationToken cancellationToken);
}

public interface IStartupAppUpdateService : IStartupReinstallService
{
    /// <summary>
    /// Offers an update: in the app for an official package, otherwise through <paramref name="legacyUrl"/>. When it completes, the
    /// caller checks the release again.
    /// </summary>
    Task RequestAppUpdateAsync(
        AppUpdateDescriptor? descriptor, string? legacyUrl, string? targetAppVersion, CancellationToken cancellationToken);
}
